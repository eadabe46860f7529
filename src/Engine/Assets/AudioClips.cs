using System.Collections.Concurrent;
using Engine.Audio;

namespace Engine.Assets;

/// <summary>
/// The game's sounds by name: one shared <see cref="AudioClip"/> per name, so every scene and
/// behaviour that names "screech" plays the same clip. The audio back end fills in the samples.
/// </summary>
public static class AudioClips
{
    private static readonly ConcurrentDictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    public static AudioClip Get(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return Clips.GetOrAdd(name, static n => new AudioClip(n));
    }

    /// <summary>Every clip named so far (the audio back end loads or synthesises them).</summary>
    public static ICollection<AudioClip> All => Clips.Values;
}
