using Engine.Audio;

namespace Game.Tests.Support;

/// <summary>An audio source that remembers the one-shot clips it was asked to play.</summary>
internal sealed class RecordingAudioSource : AudioSource
{
    public readonly List<string> OneShots = new();

    public override void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        OneShots.Add(oneShot?.Name ?? "(none)");
        base.PlayOneShot(oneShot, volumeScale);
    }
}
