/*
 * Feeds MouseTracker scripted frames and checks that the clicks and wheel steps it tells are right
 * even where raylib's reading and the watcher disagree. ButtonRun.Frame turns words such as
 * "pressed PR" into a MouseReading and changes queued in FakeWatcher, then runs one frame of a
 * real Runtime. During that frame the input system calls ButtonRun.Poll, which passes the stored
 * reading to the tracker, and the button's Clicked event raises the count. The wheel test skips
 * the runtime and polls a tracker directly.
 */
using Desktop.Input;
using Engine.Input;
using Engine.Loop;
using Engine.SceneGraph;
using Engine.UI;

namespace Desktop.Tests.Input;

public class MouseTrackerTests
{
    /// <summary>
    /// Each frame is raylib's reading of the left button ("up", "pressed" or "held") and, after a
    /// space, what the watcher saw since the last frame (P a press, R a release); "focus lost" is a
    /// frame in which the window lost focus.
    /// </summary>
    [Theory]
    [InlineData("raylib saw a slow click", true, new[] { "pressed P", "held", "up R" }, 1)]
    [InlineData("raylib saw it, the watcher a frame late", true, new[] { "pressed", "held P", "up R" }, 1)]
    [InlineData("raylib saw it, the release reached the watcher a frame early", true, new[] { "pressed PR", "up" }, 1)]
    [InlineData("a press reached the watcher a frame before raylib", true, new[] { "up P", "pressed", "up R" }, 1)]
    [InlineData("raylib missed a click inside one frame", true, new[] { "up PR" }, 1)]
    [InlineData("two clicks inside one frame", true, new[] { "up PRPR" }, 2)]
    [InlineData("a click, then a press raylib saw, in one frame", true, new[] { "pressed PRP", "up R" }, 2)]
    [InlineData("the gap of a double click inside one frame", true, new[] { "pressed P", "held RP", "up R" }, 2)]
    [InlineData("three quick clicks over three frames", true, new[] { "up PR", "up PR", "up PR" }, 3)]
    [InlineData("a click the watcher saw while the mouse was not over the window", false, new[] { "up PR" }, 0)]
    public void Every_click_counts_once_however_quick(string why, bool overWindow, string[] frames, int clicks)
    {
        var run = new ButtonRun(new FakeWatcher());
        foreach (var frame in frames) run.Frame(frame, overWindow);
        // One frame can bring more clicks than the game is told in it, so empty frames let the
        // waiting ones come out: "up PRPR" needs them to reach 2. They would also show a click
        // counted twice.
        for (var i = 0; i < 8; i++) run.Frame("up", overWindow);
        Assert.True(clicks == run.Clicks, $"{why}: {run.Clicks} clicks, expected {clicks}");
        Assert.False(run.Tracker.Down, $"{why}: the button is still down");
    }

    [Fact]
    public void Without_a_watcher_the_clicks_raylib_saw_still_count()
    {
        var run = new ButtonRun(null);
        // The two "pressed" frames make the 2 clicks. The PR of the last frame goes nowhere, as
        // there is no watcher to queue it in.
        foreach (var frame in new[] { "pressed", "held", "up", "up", "pressed", "up", "up PR" }) run.Frame(frame, overWindow: true);
        Assert.Equal(2, run.Clicks);
    }

    [Fact]
    public void Losing_focus_releases_the_button_and_drops_the_waiting_clicks()
    {
        var run = new ButtonRun(new FakeWatcher());
        run.Frame("up PRPRPR", overWindow: true);
        // One of the three clicks has got through by now; the other two still wait and must not
        // come out in the eight frames after.
        run.Frame("focus lost", overWindow: true);
        for (var i = 0; i < 8; i++) run.Frame("up", overWindow: true);
        Assert.Equal(1, run.Clicks);
        // A press held through the loss of focus ends there; its release later is no second click.
        run.Frame("pressed P", overWindow: true);
        run.Frame("focus lost", overWindow: true);
        Assert.False(run.Tracker.Down);
        // Taken after the loss of focus, so the check holds whether or not the forced release
        // itself counts as a click.
        var clicks = run.Clicks;
        run.Frame("held", overWindow: true);
        run.Frame("up R", overWindow: true);
        for (var i = 0; i < 4; i++) run.Frame("up", overWindow: true);
        Assert.Equal(clicks, run.Clicks);
    }

    [Theory]
    [InlineData("the watcher counted every step raylib kept one of", true, true, 1f, 3, 3f)]
    [InlineData("a watcher that never heard anything leaves raylib's wheel", true, false, 1f, 0, 1f)]
    [InlineData("the mouse is not over the window", false, true, 1f, 2, 1f)]
    public void The_wheel_counts_every_step_of_a_frame(string why, bool overWindow, bool watcherHeard, float raylibWheel, int watchedSteps, float told)
    {
        var watcher = new FakeWatcher();
        var tracker = new MouseTracker(watcher);
        var sink = new ButtonRun(null).Sink;
        if (watcherHeard)
        {
            // A first poll with one step lets the tracker learn that this watcher hears the wheel.
            // The case that skips it has a watcher count of 0 and must get raylib's 1 step.
            watcher.Steps = 1;
            tracker.Poll(sink, new MouseReading(Vec2.Zero, false, false, 1f, true), out _);
        }
        watcher.Steps = watchedSteps;
        tracker.Poll(sink, new MouseReading(Vec2.Zero, false, false, raylibWheel, overWindow), out var wheel);
        Assert.True(told == wheel, $"{why}: {wheel} steps, expected {told}");
    }

    private sealed class FakeWatcher : IMouseWatcher
    {
        public readonly Queue<bool> Changes = new();
        public int Steps;

        /// <summary>
        /// Hands over what has gathered since the last call and empties it, so nothing is told
        /// twice. Changes that find no room in the span are dropped, not kept: five changes and a
        /// span of four lose the last.
        /// </summary>
        public int Take(Span<bool> leftButton, out int wheelSteps)
        {
            var n = 0;
            while (Changes.Count > 0 && n < leftButton.Length) leftButton[n++] = Changes.Dequeue();
            Changes.Clear();
            wheelSteps = Steps;
            Steps = 0;
            return n;
        }
    }

    /// <summary>A game with one button over the whole window, its input told through the tracker.</summary>
    private sealed class ButtonRun : IInputSource
    {
        public readonly MouseTracker Tracker;
        public readonly IInputSink Sink;
        public int Clicks;
        private readonly FakeWatcher? _watcher;
        private readonly Runtime _rt = new();
        private MouseReading _reading;
        private bool _focusLost;

        /// <summary>
        /// The button is as large as the screen, 1280 by 720, so the mouse at (640, 360) in Frame
        /// is on it.
        /// </summary>
        public ButtonRun(FakeWatcher? watcher)
        {
            _watcher = watcher;
            Tracker = new MouseTracker(watcher);
            _rt.Log.EchoToConsole = false;
            _rt.BeginScene("Test", 0);
            _rt.FinishSceneBuild();
            UiSystem.Of(_rt).ScreenSize = new Vec2(1280f, 720f);
            var input = InputState.Of(_rt);
            // Makes the runtime ask this object for input, which is how _rt.Frame comes to call
            // Poll.
            input.Source = this;
            Sink = input;
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            _rt.Add(canvas);
            var obj = new SceneObject("Button");
            obj.AddComponent<RectTransform>().sizeDelta = new Vec2(1280f, 720f);
            obj.AddComponent<Button>().Clicked += () => Clicks++;
            _rt.Add(obj, canvas.Node);
        }

        public void Frame(string frame, bool overWindow)
        {
            var parts = frame.Split(' ');
            _focusLost = frame == "focus lost";
            // Each letter is one change, true for a press: "PRP" queues true, false, true. This
            // and the reading must be set before _rt.Frame, which uses them up.
            foreach (var c in parts.Length > 1 ? parts[1] : "") _watcher?.Changes.Enqueue(c == 'P');
            _reading = new MouseReading(new Vec2(640f, 360f), parts[0] == "pressed", parts[0] != "up", 0f, overWindow);
            _rt.Frame(1f / 12f);
        }

        public void Poll(IInputSink sink)
        {
            if (_focusLost) Tracker.Release(sink, _reading.Position);
            else Tracker.Poll(sink, _reading, out _);
        }
    }
}
