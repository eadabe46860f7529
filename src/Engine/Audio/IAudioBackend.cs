namespace Engine.Audio;

/// <summary>
/// Plays the sounds: the desktop's sound device, or the headless recorder. Volumes are final
/// (source volume x listener volume), 0..1; pitch 1 is normal speed. A voice is one source's
/// playing clip; one-shots play on their own and cannot be stopped.
/// </summary>
public interface IAudioBackend
{
    void Play(int voice, AudioClip clip, bool loop, float volume, float pitch, float startTime);

    void Update(int voice, float volume, float pitch);

    void Stop(int voice);

    void PlayOneShot(AudioClip clip, float volume, float pitch);

    /// <summary>Pauses or resumes everything (window focus).</summary>
    void SetPaused(bool paused);

    /// <summary>The clip's length in seconds when the back end knows it (loaded samples).</summary>
    float? ClipLength(AudioClip clip);
}

public enum AudioEventKind { Play, Update, Stop, OneShot, Pause, Resume }

/// <summary>One thing the headless back end was asked to do.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, int Voice, string Clip, float Volume, float Pitch, bool Loop);

/// <summary>A back end without a device that records what it was asked to play, for tests and bots.</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    // Room for the kept events is taken once, at the first event (under the large-object size), so a
    // long run never grows the list again while it plays.
    private const int KeptEvents = 2048;
    private readonly List<AudioEvent> _events = new();
    private readonly Dictionary<int, AudioEvent> _voices = new();

    /// <summary>What was asked, oldest first; a long run keeps only the latest two thousand or so.</summary>
    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>Voices playing now, with their latest volume and pitch.</summary>
    public IReadOnlyDictionary<int, AudioEvent> Voices => _voices;

    public bool Paused { get; private set; }

    /// <summary>Clip lengths to report, by name (others are unknown).</summary>
    public Dictionary<string, float> Lengths { get; } = new(StringComparer.Ordinal);

    public void Clear() => _events.Clear();

    private void Record(AudioEvent e)
    {
        if (_events.Capacity < KeptEvents) _events.Capacity = KeptEvents;
        if (_events.Count >= KeptEvents) _events.RemoveRange(0, KeptEvents / 4);
        _events.Add(e);
    }

    public void Play(int voice, AudioClip clip, bool loop, float volume, float pitch, float startTime)
    {
        var e = new AudioEvent(AudioEventKind.Play, voice, clip.Name, volume, pitch, loop);
        Record(e);
        _voices[voice] = e;
    }

    public void Update(int voice, float volume, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        var e = v with { Kind = AudioEventKind.Update, Volume = volume, Pitch = pitch };
        Record(e);
        _voices[voice] = e;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Record(v with { Kind = AudioEventKind.Stop });
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch) =>
        Record(new AudioEvent(AudioEventKind.OneShot, 0, clip.Name, volume, pitch, false));

    public void SetPaused(bool paused)
    {
        Paused = paused;
        Record(new AudioEvent(paused ? AudioEventKind.Pause : AudioEventKind.Resume, 0, "", 0f, 0f, false));
    }

    public float? ClipLength(AudioClip clip) => Lengths.TryGetValue(clip.Name, out var l) ? l : null;
}
