/*
 * Plays synthesized clips through raylib, keyed by the caller's voice numbers. The constructor
 * tries to open the device and records the result in Ready, which the playing methods check first.
 * Clip builds each sound once by name and keeps its native memory until Dispose, since voices and
 * one-shots borrow from it. Play, Update and Stop manage numbered voices, one-shots rotate through
 * channels held by the clip, and Tick must run regularly to keep loops fed and drop finished
 * voices.
 */
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Loop;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// The engine's sound through raylib's audio device. Clips are synthesized on first use
/// (<see cref="SoundSynth"/>); looping voices stream seamlessly, others play as sound aliases so
/// one clip can sound several times at once. Without a sound device everything is silent and
/// nothing fails.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Copies of one clip that can overlap as one-shots; a fifth reuses the channel of the first.
    /// </summary>
    private const int OneShotChannels = 4;
    private readonly Dictionary<string, ClipData> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Filled and emptied within one Tick, so that voices are not removed while the dictionary is
    /// being enumerated.
    /// </summary>
    private readonly List<int> _finished = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Log? _log;
    /// <summary>
    /// Remembered so that a voice started during a pause is held too.
    /// </summary>
    private bool _paused;

    public RaylibAudioBackend(Log? log)
    {
        _log = log;
        try
        {
            // Has to come before the device is opened, as that is when the library prints its
            // lines.
            AlsaMessages.Quiet();
            Raylib.InitAudioDevice();
            Ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            // A missing native library counts as having no device; other exceptions still reach
            // the caller.
            Ready = false;
        }
        if (!Ready) log?.Info("No sound device; the game plays silently.");
    }

    /// <summary>Whether a sound device is open (else the back end is silent).</summary>
    public bool Ready { get; }

    /// <summary>
    /// Counts numbered voices, not one-shots; a voice that has ended still counts until the next
    /// Tick.
    /// </summary>
    public int ActiveVoices => _voices.Count;

    public void Play(int voice, AudioClip clip, bool loop, float volume, float pitch, float startTime)
    {
        // A voice number holds one sound at a time, so the previous one is released first.
        Stop(voice);
        if (!Ready) return;
        var data = Clip(clip.Name);
        Voice v;
        if (loop)
        {
            // The stream decodes from data.Wav while it plays, so that buffer must outlive the
            // voice.
            var music = Raylib.LoadMusicStreamFromMemory((sbyte*)data.FileType, (byte*)data.Wav, data.WavLength);
            music.Looping = true;
            v = new Voice { IsMusic = true, Music = music };
            Raylib.PlayMusicStream(music);
            // Wraps the start into the clip: 7.5 s into a 2 s loop starts at 1.5 s. The 0.01 floor
            // avoids a zero divisor for an empty clip.
            if (startTime > 0f) Raylib.SeekMusicStream(music, startTime % MathF.Max(0.01f, data.Length));
        }
        else
        {
            // An alias shares the clip's samples but has its own position, volume and pitch.
            var alias = Raylib.LoadSoundAlias(data.Sound);
            v = new Voice { Sound = alias };
            Raylib.PlaySound(alias);
        }
        _voices[voice] = v;
        Apply(v, volume, pitch);
        if (_paused) Pause(v, true);
    }

    public void Update(int voice, float volume, float pitch)
    {
        // An unknown number is ignored, as when Tick has already dropped the voice.
        if (_voices.TryGetValue(voice, out var v)) Apply(v, volume, pitch);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Unload(v);
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        if (!Ready || volume <= 0f) return;
        var data = Clip(clip.Name);
        var s = data.Channels[data.NextChannel];
        // Moves on in a circle, 0, 1, 2, 3 and back to 0, so the channel used longest ago is taken
        // next.
        data.NextChannel = (data.NextChannel + 1) % OneShotChannels;
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(s, Math.Clamp(pitch, 0.05f, 4f));
        Raylib.PlaySound(s);
    }

    public void SetPaused(bool paused)
    {
        _paused = paused;
        if (!Ready) return;
        foreach (var v in _voices.Values) Pause(v, paused);
        foreach (var c in _clips.Values)
        {
            foreach (var s in c.Channels)
            {
                if (paused) Raylib.PauseSound(s);
                else Raylib.ResumeSound(s);
            }
        }
    }

    /// <summary>
    /// Works without a device too, because Clip sets the length before it checks Ready; the first
    /// call for a name synthesizes the clip.
    /// </summary>
    public float? ClipLength(AudioClip clip) => Clip(clip.Name).Length;

    /// <summary>Feeds the streams and forgets voices that played to their end; the window calls it every frame.</summary>
    public void Tick()
    {
        // raylib reports a paused sound as not playing, so running this during a pause would
        // discard every paused non-looping voice.
        if (!Ready || _paused) return;
        foreach (var (id, v) in _voices)
        {
            if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
            else if (!Raylib.IsSoundPlaying(v.Sound)) _finished.Add(id);
        }
        foreach (var id in _finished) Stop(id);
        _finished.Clear();
    }

    private ClipData Clip(string name)
    {
        if (_clips.TryGetValue(name, out var c)) return c;
        // An unknown name is only reported; synthesis still goes ahead with it.
        if (SoundSynth.BaseName(name) == null && _reported.Add(name)) _log?.Warning($"No sound named '{name}'; a soft blip plays instead.");
        var samples = SoundSynth.Make(name);
        c = new ClipData { Length = samples.Length / (float)SoundSynth.SampleRate };
        if (Ready)
        {
            var wav = WavFile.Encode(samples, SoundSynth.SampleRate);
            c.WavLength = wav.Length;
            // Unmanaged memory stays at one address, which raylib needs as it keeps reading from
            // the pointer after the call returns.
            c.Wav = (nint)NativeMemory.Alloc((nuint)wav.Length);
            Marshal.Copy(wav, 0, c.Wav, wav.Length);
            c.FileType = Marshal.StringToHGlobalAnsi(".wav");
            var wave = Raylib.LoadWaveFromMemory((sbyte*)c.FileType, (byte*)c.Wav, c.WavLength);
            c.Sound = Raylib.LoadSoundFromWave(wave);
            // The sound has its own copy of the samples by now, so the decoded wave can go.
            Raylib.UnloadWave(wave);
            for (var i = 0; i < OneShotChannels; i++) c.Channels[i] = Raylib.LoadSoundAlias(c.Sound);
        }
        // Clips made without a device are cached with Wav left at 0, which Dispose relies on.
        _clips[name] = c;
        return c;
    }

    private static void Apply(Voice v, float volume, float pitch)
    {
        // Out-of-range values are limited, not rejected: a pitch of 0 plays at 0.05.
        volume = Math.Clamp(volume, 0f, 1f);
        pitch = Math.Clamp(pitch, 0.05f, 4f);
        if (v.IsMusic)
        {
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPitch(v.Music, pitch);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPitch(v.Sound, pitch);
        }
    }

    private static void Pause(Voice v, bool paused)
    {
        if (v.IsMusic)
        {
            if (paused) Raylib.PauseMusicStream(v.Music);
            else Raylib.ResumeMusicStream(v.Music);
        }
        else if (paused) Raylib.PauseSound(v.Sound);
        else Raylib.ResumeSound(v.Sound);
    }

    /// <summary>
    /// Releases only the raylib side; callers take the voice out of _voices themselves.
    /// </summary>
    private static void Unload(Voice v)
    {
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void Dispose()
    {
        // Voices go first because they borrow from the clips; then each clip frees its aliases
        // before the sound they share, and the device closes last.
        foreach (var v in _voices.Values) Unload(v);
        _voices.Clear();
        foreach (var c in _clips.Values)
        {
            if (c.Wav == 0) continue;
            foreach (var s in c.Channels) Raylib.UnloadSoundAlias(s);
            Raylib.UnloadSound(c.Sound);
            // Each buffer goes back to the allocator it came from: NativeMemory for the bytes,
            // HGlobal for the file type string.
            NativeMemory.Free((void*)c.Wav);
            Marshal.FreeHGlobal(c.FileType);
        }
        _clips.Clear();
        if (Ready) Raylib.CloseAudioDevice();
    }

    private sealed class ClipData
    {
        public float Length;
        public nint Wav;
        public int WavLength;
        public nint FileType;
        public Sound Sound;
        public readonly Sound[] Channels = new Sound[OneShotChannels];
        public int NextChannel;
    }

    private sealed class Voice
    {
        /// <summary>
        /// Tells which of the two handles below is set; the other stays at its default and must not
        /// be passed to raylib.
        /// </summary>
        public bool IsMusic;
        public Music Music;
        public Sound Sound;
    }
}
