using Engine.Loop;
using Engine.SceneGraph;

namespace Engine.Audio;

/// <summary>A named sound; the host's audio back end supplies the samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length = 1f)
    {
        Name = name;
        Length = length;
    }

    public string Name { get; }

    /// <summary>Length in seconds when the back end does not know better.</summary>
    public float Length { get; }

    public override string ToString() => Name;
}

/// <summary>The mix a source's sound belongs to; each has a volume of its own (<see cref="AudioSystem.SetGroupVolume"/>).</summary>
public enum SoundGroup
{
    /// <summary>Clicks, splashes, blasts, voices: everything that is not a motor.</summary>
    Effects,

    /// <summary>A motor's running loop (the aircraft's engine).</summary>
    Engine,
}

/// <summary>
/// A sound source on an object: plays its clip (looping or once) at its volume and pitch, and
/// one-shot clips over it. Sound runs on real time, so it goes on while the game is frozen; the
/// listener volume, the master volume, its group's volume and the audio system's pause act on it.
/// </summary>
public class AudioSource : Component
{
    public AudioClip? clip;
    public SoundGroup group = SoundGroup.Effects;
    public bool loop;
    public bool playOnAwake;
    public float volume = 1f;
    public float pitch = 1f;

    [NonSerialized] internal int Voice;
    [NonSerialized] internal float PlayTime;
    [NonSerialized] internal float SentVolume = -1f;
    [NonSerialized] internal float SentPitch = -1f;
    [NonSerialized] private bool _playing;

    /// <summary>The clip is playing (a clip played once stops at its end). Setting it plays or stops.</summary>
    public bool IsPlaying
    {
        get => _playing;
        set
        {
            if (value) Play();
            else Stop();
        }
    }

    /// <summary>Playback position in seconds.</summary>
    public float time
    {
        get => PlayTime;
        set => PlayTime = Math.Max(0f, value);
    }

    internal bool PlayingFlag
    {
        get => _playing;
        set => _playing = value;
    }

    public virtual void Play()
    {
        // Like any part of an inactive object, a disabled source stays silent.
        if (clip == null || SceneObject?.Scene == null || !IsActiveAndEnabled) return;
        AudioSystem.Of(Runtime).Play(this);
    }

    public virtual void Stop()
    {
        if (!_playing || SceneObject?.Scene == null) return;
        AudioSystem.Of(Runtime).Stop(this);
    }

    public virtual void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || SceneObject?.Scene == null || !IsActiveAndEnabled) return;
        AudioSystem.Of(Runtime).PlayOneShot(this, oneShot, volumeScale);
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnRemoved() => Stop();
}

/// <summary>
/// The ears of the scene, usually on the main camera. While a scene has listeners but none is
/// enabled, it is silent. <see cref="Volume"/> is the running game's listener volume.
/// </summary>
public class AudioListener : Component
{
    private static float _fallbackVolume = 1f;

    /// <summary>The global listener volume, 0..1, of the game running on this thread.</summary>
    public static float Volume
    {
        get => Runtime.CurrentOrNull is { } rt ? AudioSystem.Of(rt).ListenerVolume : _fallbackVolume;
        set
        {
            if (Runtime.CurrentOrNull is { } rt) AudioSystem.Of(rt).ListenerVolume = value;
            else _fallbackVolume = Math.Clamp(value, 0f, 1f);
        }
    }

    protected override void OnCreate() => AudioSystem.Of(Runtime).ListenerCreated();

    protected override void OnEnable() => AudioSystem.Of(Runtime).ListenerEnabled(true);

    protected override void OnDisable() => AudioSystem.Of(Runtime).ListenerEnabled(false);

    protected override void OnRemoved() => AudioSystem.Of(Runtime).ListenerRemoved();
}
