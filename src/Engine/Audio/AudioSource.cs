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

    public float Length { get; }

    public override string ToString() => Name;
}

/// <summary>A sound source on an object. (Skeleton: the audio layer fills in playback.)</summary>
public class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;
    public float volume = 1f;
    public float pitch = 1f;

    [NonSerialized] public bool IsPlaying;

    public virtual void Play() => IsPlaying = clip != null;

    public virtual void Stop() => IsPlaying = false;

    public virtual void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f) { }
}

/// <summary>The ears of the scene, usually on the main camera.</summary>
public class AudioListener : Component
{
    /// <summary>The global listener volume, 0..1.</summary>
    public static float Volume { get; set; } = 1f;
}
