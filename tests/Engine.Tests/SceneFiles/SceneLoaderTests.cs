/*
 * Tests how SceneLoader changes the running scene: at once with LoadNow, at the end of a frame
 * with LoadScene, and after a minimum time with LoadSceneAsync, whose handle reports progress and
 * outcome. StartRunning brings up the Start scene and runs one frame, and the tests then ask for
 * loads and advance the runtime by hand. The FrameCounter in Start shows whether the old scene
 * kept running, and the StartMarker in Field whether the new one has started.
 */
using Engine.Loop;
using Engine.SceneFiles;
using Engine.SceneGraph;
using Engine.Tests.Core;

namespace Engine.Tests.SceneFiles;

/// <summary>Counts the frames of whatever scene it is in, so a test sees that a scene keeps running.</summary>
public sealed class FrameCounter : Component
{
    /// <summary>
    /// Belongs to this component instance, so a reloaded scene counts from 0 again.
    /// </summary>
    [NonSerialized] public int frames;

    protected override void OnFrame() => frames++;
}

/// <summary>Notes that it has started.</summary>
public sealed class StartMarker : Component
{
    [NonSerialized] public bool started;

    protected override void OnStart() => started = true;
}

public sealed class SceneLoaderTests : IDisposable
{
    /// <summary>
    /// The order of the names is the build list: Start is index 0, Field 1 and Broken 2.
    /// </summary>
    private readonly ContentFixture _content = new("Start", "Field", "Broken");

    /// <summary>
    /// Broken is well-formed YAML that names a component type that does not exist, so it fails
    /// while the scene is being built and not in the parser.
    /// </summary>
    public SceneLoaderTests()
    {
        _content.Scene("Start", "scene: Start\nobjects:\n  - name: Counter\n    components: [{type: FrameCounter}]\n")
            .Scene("Field", "scene: Field\nobjects:\n  - name: Grass\n    components: [{type: StartMarker}]\n")
            .Scene("Broken", "scene: Broken\nobjects:\n  - name: A\n    components:\n      - type: Rocket\n");
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Leaves the counter at 1, because one frame has been run. Tests that run n more frames in the
    /// same scene therefore expect n + 1.
    /// </summary>
    private (Runtime Rt, SceneLoader Loader, FrameCounter Counter) StartRunning()
    {
        var (rt, loader) = _content.NewRuntime();
        Assert.True(loader.LoadNow("Start"));
        rt.Frame(0.02f);
        return (rt, loader, rt.Scene.FindComponent<FrameCounter>()!);
    }

    [Fact]
    public void Loading_by_name_or_index_switches_at_the_end_of_the_frame()
    {
        var (rt, loader, _) = StartRunning();
        loader.LoadScene("Field");
        // The request has been made, but the old scene stays active until the frame ends.
        Assert.Equal("Start", loader.ActiveSceneName);
        rt.Frame(0.02f);
        Assert.Equal("Field", loader.ActiveSceneName);
        Assert.Equal(1, loader.ActiveSceneBuildIndex);
        Assert.NotNull(rt.Scene.FindByName("Grass"));

        loader.LoadScene(0);
        rt.Frame(0.02f);
        Assert.Equal("Start", loader.ActiveSceneName);
        Assert.Equal(0, loader.ActiveSceneBuildIndex);
    }

    [Fact]
    public void A_new_scene_has_started_when_the_frame_that_switched_to_it_ends_so_its_first_picture_is_set_up()
    {
        var (rt, loader, _) = StartRunning();
        loader.LoadScene("Field");
        rt.Frame(0.02f);
        Assert.Equal("Field", loader.ActiveSceneName);
        // No frame was run after the switch, so OnStart must have been called within the switching
        // frame itself.
        Assert.True(rt.Scene.FindComponent<StartMarker>()!.started);
    }

    [Theory]
    [InlineData("Broken", "Broken.yaml:5:15: unknown component type 'Rocket'")]
    [InlineData("Nowhere", "Nowhere.yaml:1:1: the file does not exist")]
    [InlineData("../Start", "is not a scene name")]
    public void A_missing_or_broken_scene_is_logged_and_the_current_scene_runs_on(string scene, string expected)
    {
        var (rt, loader, counter) = StartRunning();
        loader.LoadScene(scene);
        rt.Frames(3);
        Assert.Equal("Start", loader.ActiveSceneName);
        // One frame from StartRunning plus these three: the failed load did not stop or restart
        // the scene.
        Assert.Equal(4, counter.frames);
        Assert.Contains(rt.Log.Lines, l => l.Contains("[Error] Cannot load scene") && l.Contains(expected));
    }

    [Fact]
    public void A_build_index_beyond_the_list_is_logged_and_ignored()
    {
        var (rt, loader, counter) = StartRunning();
        loader.LoadScene(23);
        // The plain call can report a bad index through the log alone; the async call also hands
        // back a handle, which must be marked as failed.
        var handle = loader.LoadSceneAsync(23);
        rt.Frames(30);
        Assert.Equal("Start", loader.ActiveSceneName);
        Assert.Equal(31, counter.frames);
        Assert.True(handle.Failed);
        Assert.Contains(rt.Log.Lines, l => l.Contains("no scene at build index 23: the build list has 3 scenes (0 to 2)"));
    }

    [Fact]
    public void A_scene_outside_the_build_list_reloads_itself_through_its_own_index()
    {
        // Workshop is written to disk but is not among the names given to the fixture, so it can
        // be loaded by name and has no place in the build list.
        _content.Scene("Workshop", "scene: Workshop\nobjects:\n  - name: Counter\n    components: [{type: FrameCounter}]\n");
        var (rt, loader) = _content.NewRuntime();
        Assert.True(loader.LoadNow("Workshop"));
        Assert.Equal(-1, loader.ActiveSceneBuildIndex);
        rt.Frames(3);
        var first = rt.Scene.FindComponent<FrameCounter>()!;

        // The active index is -1 here, and passing it back means reloading the current scene.
        // Thirty frames of 0.02 s make 0.6 s, well past the minimum loading time.
        var handle = loader.LoadSceneAsync(loader.ActiveSceneBuildIndex);
        rt.Frames(30);
        Assert.True(handle.isDone);
        Assert.Equal("Workshop", loader.ActiveSceneName);
        // The name is the same before and after, so a different counter object is the proof that a
        // reload took place.
        Assert.NotSame(first, rt.Scene.FindComponent<FrameCounter>());

        // From a scene in the list, -1 is no scene at all.
        Assert.True(loader.LoadNow("Start"));
        Assert.True(loader.LoadSceneAsync(-1).Failed);
    }

    [Fact]
    public void An_async_load_shows_rising_progress_for_at_least_the_minimum_time_then_switches()
    {
        var (rt, loader, _) = StartRunning();
        var handle = loader.LoadSceneAsync("Field");
        var seen = new List<float>();
        var frames = 0;
        // The limit of 100 frames ends the test if the load does not finish.
        while (!handle.isDone && frames < 100)
        {
            rt.Frame(0.02f);
            frames++;
            seen.Add(handle.progress);
            if (!handle.isDone) Assert.Equal("Start", loader.ActiveSceneName);
        }
        Assert.True(handle.isDone);
        Assert.Equal(1f, handle.progress);
        Assert.Equal("Field", loader.ActiveSceneName);
        Assert.Equal(1, loader.ActiveSceneBuildIndex);
        // 0.3 s of real time at 0.02 s a frame: the switch comes at the end of the 15th frame.
        Assert.Equal(15, frames);
        // One frame is 0.02 of 0.3 s, about 0.067 of the wait, so the first reading must be above
        // 0 and still below 0.1.
        Assert.True(seen[0] > 0f && seen[0] < 0.1f);
        for (var i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1], $"progress fell at frame {i}: {seen[i - 1]} -> {seen[i]}");
    }

    [Fact]
    public void A_broken_async_load_fails_its_handle_and_keeps_the_scene()
    {
        var (rt, loader, counter) = StartRunning();
        var handle = loader.LoadSceneAsync("Broken");
        rt.Frames(30);
        Assert.True(handle.Failed);
        // A failed load does not count as done, so code that waits for isDone alone would wait on;
        // it has to look at Failed too.
        Assert.False(handle.isDone);
        Assert.Contains("Broken.yaml:5:15", handle.Error);
        Assert.Equal("Start", loader.ActiveSceneName);
        Assert.Equal(31, counter.frames);
    }

    [Fact]
    public void A_load_asked_for_in_the_frame_an_async_load_finishes_wins()
    {
        var (rt, loader, _) = StartRunning();
        var handle = loader.LoadSceneAsync("Field");
        var (_, asker) = rt.AddJournal("Asker");
        // The -1 means not asked yet and keeps the action from asking again in a later frame.
        var askedAtFrame = -1L;
        asker.OnFrameAction = _ =>
        {
            // progress reaches 0.9 in the frame whose end switches scenes; ask for another one then.
            if (askedAtFrame < 0 && handle.progress >= 0.9f)
            {
                askedAtFrame = rt.Clock.FrameCount;
                loader.LoadScene("Start");
            }
        };
        rt.Frames(30);
        // Without this the test could pass without the second request having been made.
        Assert.True(askedAtFrame > 0);
        Assert.True(handle.Superseded);
        Assert.False(handle.isDone);
        Assert.Equal("Start", loader.ActiveSceneName);
        // Asker was added to the first Start scene at run time and is not in its file. Its absence
        // shows that Start was loaded afresh, which the scene name alone cannot tell.
        Assert.Null(rt.Scene.FindByName("Asker"));
    }

    [Fact]
    public void A_new_load_replaces_one_in_flight()
    {
        var (rt, loader, _) = StartRunning();
        var first = loader.LoadSceneAsync("Field");
        // Five frames are 0.1 s, less than the 0.3 s minimum, so the first load is still waiting
        // when the second is asked for.
        rt.Frames(5);
        var second = loader.LoadSceneAsync("Start");
        // Twenty frames are 0.4 s, enough for the second load to serve its own minimum time from
        // the start.
        rt.Frames(20);
        // The replaced handle ends as superseded and not as done, so whoever holds it can tell
        // that its scene did not come up.
        Assert.True(first.Superseded);
        Assert.False(first.isDone);
        Assert.True(second.isDone);
        Assert.Equal("Start", loader.ActiveSceneName);
    }
}
