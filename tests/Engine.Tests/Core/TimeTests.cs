/*
 * Checks that delayed calls, repeating calls, routines and physics steps follow the runtime's
 * scaled clock. A test schedules work on a Journal or a Lamp subclass, by method name or as a
 * routine, runs frames of known length and reads the list that the methods append to. Frame counts
 * are chosen so the due time falls just before or just after the last frame, or the assertion
 * leaves room for rounding.
 */
using Engine.Loop;
using Engine.SceneGraph;


namespace Engine.Tests.Core;

public class TimeTests
{
    [Fact]
    public void DelayedCallWaitsWhileFrozenAndFiresOnTime()
    {
        var rt = TestKit.NewRuntime();
        var (_, j) = rt.AddJournal("a");
        j.CallLater(nameof(Journal.Ping), 3f);
        rt.Clock.TimeScale = 0.0000001f;
        // Sixty real seconds at this scale come to 0.000006 s of scaled time, so the three-second
        // delay has hardly begun.
        rt.Frames(60 * 60, 1f / 60f); // a minute of frames
        Assert.DoesNotContain("a:ping", j.Lines);

        rt.Clock.TimeScale = 1f;
        // 179 frames make 2.983 s, just short of the delay; the two after them make 3.017 s and
        // must fire it exactly once.
        rt.Frames(179, 1f / 60f);
        Assert.DoesNotContain("a:ping", j.Lines);
        rt.Frames(2, 1f / 60f);
        Assert.Single(j.Lines, "a:ping");
    }

    [Fact]
    public void RepeatingCallsRepeatAndCancelByNameStopsThem()
    {
        var rt = TestKit.NewRuntime();
        var (_, j) = rt.AddJournal("a");
        j.CallRepeating(nameof(Journal.Ping), 0.1f, 0.1f);
        rt.Frames(50, 0.02f); // one second
        // Calls fall due at 0.1, 0.2 and so on up to 1.0 s. The tenth lands on the last frame,
        // where float rounding may push it out.
        Assert.InRange(j.Lines.Count(l => l == "a:ping"), 9, 10);
        j.CancelCall(nameof(Journal.Ping));
        j.Lines.Clear();
        rt.Frames(50, 0.02f);
        Assert.DoesNotContain("a:ping", j.Lines);
    }

    [Fact]
    public void RepeatingFasterThanTheFrameRunsOncePerFrame()
    {
        var rt = TestKit.NewRuntime();
        var (_, j) = rt.AddJournal("a");
        j.CallRepeating(nameof(Journal.Ping), 0f, 0.001f);
        rt.Frames(5, 0.1f);
        // A hundred intervals fit in one 0.1 s frame, yet the missed calls are not made up.
        Assert.Equal(5, j.Lines.Count(l => l == "a:ping"));
    }

    [Fact]
    public void AnUnknownOperationNameFailsAtOnce()
    {
        var rt = TestKit.NewRuntime();
        var (_, j) = rt.AddJournal("a");
        var e = Assert.Throws<MissingMethodException>(() => j.CallLater("NoSuchThing", 1f));
        Assert.Contains("NoSuchThing", e.Message);
    }

    private class Lamp : Component
    {
        public readonly List<string> Heard = new();

        /// <summary>
        /// Reflection on Beacon does not return a private method of its base class, so the lookup
        /// by name has to climb to Lamp.
        /// </summary>
        private void Dim() => Heard.Add("dim");

        protected virtual void Flash() => Heard.Add("flash");

        public int Count()
        {
            Heard.Add("count");
            return Heard.Count;
        }
    }

    private sealed class Beacon : Lamp
    {
        protected override void Flash() => Heard.Add("beacon flash");
    }

    [Fact]
    public void A_later_call_finds_a_base_class_operation_the_override_and_one_that_returns_a_value()
    {
        var rt = TestKit.NewRuntime();
        var obj = new SceneObject("Beacon");
        var beacon = obj.AddComponent<Beacon>();
        rt.Add(obj);
        beacon.CallLater("Dim", 0f);
        beacon.CallLater("Flash", 0f);
        beacon.CallLater(nameof(Lamp.Count), 0f);
        rt.Frames(2);
        // Calls due at the same moment run in the order they were made, and the override alone
        // answers to "Flash".
        Assert.Equal(new[] { "dim", "beacon flash", "count" }, beacon.Heard);
    }

    [Fact]
    public void NothingFiresForARemovedOwner()
    {
        var rt = TestKit.NewRuntime();
        var (obj, j) = rt.AddJournal("a");
        j.CallLater(nameof(Journal.Ping), 0.05f);
        j.Remove(obj);
        rt.Frames(10);
        Assert.DoesNotContain("a:ping", j.Lines);
    }

    [Fact]
    public void RoutineWaitStretchesWithTimeScaleAndDiesWithOwner()
    {
        var rt = TestKit.NewRuntime();
        var (obj, j) = rt.AddJournal("a");
        var log = new List<string>();
        IEnumerator<Wait> Steps()
        {
            log.Add("one");
            yield return Wait.For(1f);
            log.Add("two");
            yield return Wait.For(1f);
            log.Add("three");
        }
        var r = j.StartRoutine(Steps());
        // StartRoutine runs the body up to its first yield before it returns, with no frame in
        // between.
        Assert.Equal(new[] { "one" }, log);
        rt.Clock.TimeScale = 0.5f;
        rt.Frames(90, 0.02f); // 0.9 s of scaled time
        Assert.Equal(new[] { "one" }, log);
        // Twelve more frames add 0.12 s, which brings scaled time to 1.02 s and ends the first
        // wait.
        rt.Frames(12, 0.02f);
        Assert.Equal(new[] { "one", "two" }, log);
        j.Remove(obj);
        // This is 2 s of scaled time, twice the second wait, so only the removal can have kept
        // "three" out.
        rt.Frames(200, 0.02f);
        Assert.Equal(new[] { "one", "two" }, log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void FixedStepsFollowScaledTimeAndTheClockIsCapped()
    {
        var rt = TestKit.NewRuntime();
        var (_, j) = rt.AddJournal("a");
        rt.Frame(5f); // a hitch: capped at a third of a second
        // A third of a second holds 16.67 steps of 0.02 s. Real time is not capped and still takes
        // the full 5 s.
        Assert.InRange(j.Lines.Count(l => l == "a:step"), 16, 17);
        Assert.Equal(5f, rt.Clock.RealtimeSinceStartup, 3);
        j.Lines.Clear();
        rt.Clock.TimeScale = 0.00001f;
        // Ten real seconds add only 0.0001 s of scaled time, while real time runs on from 5 to 15
        // s.
        rt.Frames(600, 1f / 60f);
        Assert.DoesNotContain("a:step", j.Lines);
        Assert.Equal(15f, rt.Clock.RealtimeSinceStartup, 3);
    }
}
