/*
 * Exercises audio sources, listeners and the audio system against a headless back end that records
 * events and live voices. Setup gives a test its own runtime, a source with an engine clip and the
 * recorder; the test then plays, runs frames and reads what was recorded. The recorder's clip
 * lengths decide when a sound that does not loop is over. The last class covers an audio system
 * that comes into being in the middle of a frame.
 */
using Engine.Audio;
using Engine.Loop;
using Engine.SceneGraph;

namespace Engine.Tests.Audio;

public class AudioTests
{
    private static (Runtime Rt, AudioSource Source, HeadlessAudioBackend Rec) Setup(bool loop = true)
    {
        var rt = Core.TestKit.NewRuntime();
        var rec = AudioSystem.Of(rt).Recorder!;
        // The headless back end is told the length here; the one-shot test depends on these two
        // seconds.
        rec.Lengths["engine"] = 2f;
        var obj = new SceneObject("Plane");
        var source = obj.AddComponent<AudioSource>();
        source.clip = new AudioClip("engine");
        source.loop = loop;
        rt.Add(obj);
        return (rt, source, rec);
    }

    [Fact]
    public void PlayUpdatesAndStopReachTheBackEnd()
    {
        var (rt, source, rec) = Setup();
        source.volume = 0.8f;
        source.Play();
        Assert.True(source.IsPlaying);
        source.pitch = 1.5f;
        rt.Frame(0.02f);
        source.PlayOneShot(new AudioClip("screech"), 0.5f);
        source.Stop();
        Assert.False(source.IsPlaying);
        // The single Update comes from the one frame run after the pitch change. The one-shot is
        // recorded without ending the main voice, which Stop does.
        Assert.Equal(new[] { AudioEventKind.Play, AudioEventKind.Update, AudioEventKind.OneShot, AudioEventKind.Stop }, rec.Events.Select(e => e.Kind));
        Assert.Equal(("engine", 0.8f, 1f, true), (rec.Events[0].Clip, rec.Events[0].Volume, rec.Events[0].Pitch, rec.Events[0].Loop));
        Assert.Equal(1.5f, rec.Events[1].Pitch);
        // A one-shot is scaled by its source: 0.8 * 0.5 = 0.4.
        Assert.Equal(("screech", 0.4f), (rec.Events[2].Clip, rec.Events[2].Volume));
        Assert.Empty(rec.Voices);
    }

    [Fact]
    public void ClipPlayedOnceEndsOnTheRealClockEvenWhenTheGameIsFrozen()
    {
        var (rt, source, rec) = Setup(loop: false);
        rt.Clock.TimeScale = 1e-7f;
        source.Play();
        // Nine frames of 0.2 s reach 1.8 s, short of the clip's two; the tenth completes it.
        for (var i = 0; i < 9; i++) rt.Frame(0.2f);
        Assert.True(source.IsPlaying);
        Assert.Equal(1.8f, source.time, 3);
        rt.Frame(0.2f);
        Assert.False(source.IsPlaying);
        Assert.Equal(AudioEventKind.Stop, rec.Events[^1].Kind);
    }

    [Fact]
    public void ListenerVolumeBelongsToEachRuntimeAndListenersSwitchTheSound()
    {
        var (rtA, sourceA, recA) = Setup();
        var (rtB, _, _) = Setup();
        sourceA.Play();
        rtA.MakeCurrent();
        // The static property acts on whichever runtime is current, so the order of the
        // MakeCurrent calls matters here.
        AudioListener.Volume = 0.25f;
        rtB.MakeCurrent();
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(0.25f, AudioSystem.Of(rtA).ListenerVolume);
        // The voice was already playing when the volume changed, so the new level must reach live
        // voices too.
        Assert.Equal(0.25f, recA.Voices.Values.Single().Volume);

        var cam = new SceneObject("Camera");
        var listener = cam.AddComponent<AudioListener>();
        rtA.Add(cam);
        listener.Enabled = false;
        // Disabling the listener mutes the voice but does not stop it, so the stored 0.25 comes
        // back on enabling.
        Assert.Equal(0f, recA.Voices.Values.Single().Volume);
        listener.Enabled = true;
        Assert.Equal(0.25f, recA.Voices.Values.Single().Volume);
    }

    [Fact]
    public void PauseHoldsPlaybackAndDisabledSourcesStaySilent()
    {
        var (rt, source, rec) = Setup();
        source.Play();
        AudioSystem.Of(rt).Paused = true;
        rt.Frame(0.5f);
        Assert.Equal(0f, source.time);
        Assert.True(rec.Paused);
        AudioSystem.Of(rt).Paused = false;
        rt.Frame(0.25f);
        // Only the quarter second after the pause counts; the 0.5 s frame spent paused adds
        // nothing.
        Assert.Equal(0.25f, source.time, 4);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        // Play on a disabled source does nothing, and it does not throw.
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenTheObjectWakes()
    {
        var rt = Core.TestKit.NewRuntime();
        var obj = new SceneObject("Ambience");
        var source = obj.AddComponent<AudioSource>();
        source.clip = new AudioClip("waves");
        source.playOnAwake = true;
        // Switched off before it is added, so adding alone must not start the sound.
        obj.SetActive(false);
        rt.Add(obj);
        Assert.False(source.IsPlaying);
        obj.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal("waves", AudioSystem.Of(rt).Recorder!.Events.Single().Clip);
    }
}

/// <summary>A platform system whose step plays the game's first sound, as a contact callback would.</summary>
internal sealed class SoundOnStep : EngineSystem
{
    public AudioSource? Source;

    public override void PhysicsStep(float dt) => Source?.PlayOneShot(new AudioClip("bump"));
}

public class LazyAudioSystemTests
{
    [Fact]
    public void FirstSoundPlayedFromInsideAnotherSystemsStepKeepsTheFrameGoing()
    {
        var rt = Core.TestKit.NewRuntime();
        var obj = new SceneObject("Plane");
        var source = obj.AddComponent<AudioSource>();
        rt.Add(obj);
        // No audio system exists until a sound first needs one, which the next frames bring about
        // during a physics step.
        Assert.Null(rt.GetService<AudioSystem>());
        rt.AddSystem(new SoundOnStep { Source = source });
        rt.Frame(0.02f);
        rt.Frame(0.02f);
        // Each 0.02 s frame holds one physics step, so two bumps show that the system list growing
        // mid-pass neither lost nor repeated a step.
        Assert.Equal(2, AudioSystem.Of(rt).Recorder!.Events.Count(e => e.Clip == "bump"));
    }
}
