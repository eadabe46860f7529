using Engine.Loop;
using Engine.SceneGraph;

namespace Engine.Audio;

/// <summary>
/// The sound of one runtime: sends the sources' voices to the back end, keeps their position on
/// the real clock, stops clips played once at their end, and applies the listener volume and the
/// pause. The desktop sets its device back end; headless runs record into <see cref="HeadlessAudioBackend"/>.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> _playing = new();
    private IAudioBackend _backend = new HeadlessAudioBackend();
    private float _listenerVolume = 1f;
    private float _masterVolume = 1f;
    private readonly float[] _groupVolumes = { 1f, 1f };
    private bool _paused;
    private int _nextVoice;
    private int _listeners;
    private int _enabledListeners;

    public static AudioSystem Of(Runtime rt) => rt.GetService<AudioSystem>() ?? rt.AddSystem(new AudioSystem());

    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            foreach (var s in _playing) _backend.Stop(s.Voice);
            _backend = value ?? new HeadlessAudioBackend();
            foreach (var s in _playing) StartVoice(s);
        }
    }

    /// <summary>The headless recorder when that is the back end, else null.</summary>
    public HeadlessAudioBackend? Recorder => _backend as HeadlessAudioBackend;

    /// <summary>The listener volume, 0..1, applied to every source.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            var v = Volume01(value);
            if (v == _listenerVolume) return;
            _listenerVolume = v;
            RefreshAll();
        }
    }

    /// <summary>The player's master volume, 0..1, over the listener volume (which the game's mute sets).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            var v = Volume01(value);
            if (v == _masterVolume) return;
            _masterVolume = v;
            RefreshAll();
        }
    }

    /// <summary>The volume, 0..1, of every source of <paramref name="group"/>.</summary>
    public float GroupVolume(SoundGroup group) => _groupVolumes[(int)group];

    public void SetGroupVolume(SoundGroup group, float volume)
    {
        var v = Volume01(volume);
        if (v == _groupVolumes[(int)group]) return;
        _groupVolumes[(int)group] = v;
        RefreshAll();
    }

    /// <summary>A volume as the system keeps it: 0..1, silence for no number.</summary>
    private static float Volume01(float v) => Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f);

    /// <summary>Pauses all sound (the window lost focus); playback positions stand still.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (value == _paused) return;
            _paused = value;
            _backend.SetPaused(value);
        }
    }

    /// <summary>The gain every source gets before its group's: the listener and master volumes, or silence when the scene's listeners are all off.</summary>
    public float Gain => _listeners > 0 && _enabledListeners == 0 ? 0f : _listenerVolume * _masterVolume;

    public int PlayingCount => _playing.Count;

    internal void Play(AudioSource s)
    {
        if (s.PlayingFlag) _backend.Stop(s.Voice);
        else _playing.Add(s);
        s.PlayingFlag = true;
        s.PlayTime = 0f;
        s.Voice = ++_nextVoice;
        StartVoice(s);
    }

    private void StartVoice(AudioSource s)
    {
        s.SentVolume = Volume(s);
        s.SentPitch = s.pitch;
        _backend.Play(s.Voice, s.clip!, s.loop, s.SentVolume, s.SentPitch, s.PlayTime);
    }

    internal void Stop(AudioSource s)
    {
        if (!s.PlayingFlag) return;
        s.PlayingFlag = false;
        _playing.Remove(s);
        _backend.Stop(s.Voice);
    }

    internal void PlayOneShot(AudioSource s, AudioClip clip, float volumeScale)
    {
        // A sound that starts while all sound stands still is not heard later.
        if (_paused) return;
        _backend.PlayOneShot(clip, Math.Clamp(s.volume * volumeScale, 0f, 1f) * Gain * _groupVolumes[(int)s.group], s.pitch);
    }

    private float Volume(AudioSource s) => Math.Clamp(s.volume, 0f, 1f) * Gain * _groupVolumes[(int)s.group];

    internal void ListenerCreated() { _listeners++; RefreshAll(); }

    internal void ListenerRemoved() { _listeners = Math.Max(0, _listeners - 1); RefreshAll(); }

    internal void ListenerEnabled(bool on)
    {
        _enabledListeners = Math.Max(0, _enabledListeners + (on ? 1 : -1));
        RefreshAll();
    }

    private void RefreshAll()
    {
        foreach (var s in _playing) Refresh(s);
    }

    private void Refresh(AudioSource s)
    {
        var v = Volume(s);
        if (v == s.SentVolume && s.pitch == s.SentPitch) return;
        s.SentVolume = v;
        s.SentPitch = s.pitch;
        _backend.Update(s.Voice, v, s.pitch);
    }

    public override void LateFrame()
    {
        var dt = _paused ? 0f : Runtime.Clock.UnscaledDeltaTime;
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (s.IsRemoved || s.clip == null) { Stop(s); continue; }
            s.PlayTime += dt * MathF.Max(0f, s.pitch);
            var length = _backend.ClipLength(s.clip) ?? s.clip.Length;
            if (length > 0f && s.PlayTime >= length)
            {
                if (s.loop) s.PlayTime %= length;
                else { Stop(s); continue; }
            }
            Refresh(s);
        }
    }

    public override void SceneUnloading(Scene scene)
    {
        for (var i = _playing.Count - 1; i >= 0; i--) Stop(_playing[i]);
        _listeners = 0;
        _enabledListeners = 0;
    }
}
