/*
 * Guards against garbage in work that repeats during flight: switching object trees, scheduling
 * calls and dropping trigger colliders. Each test first does the work unmeasured, so that
 * first-run costs and growing buffers are out of the way, then compares the thread's allocated
 * bytes before and after many repeats. The counters prove that the measured work really took
 * place.
 */
using Engine.SceneGraph;

namespace Engine.Tests.Core;

/// <summary>What a level does over and over in flight allocates nothing once it has been done.</summary>
public class SteadyBytesTests
{
    private sealed class Counter : Component
    {
        public int Enables, Disables, Calls;
        public bool CallEachFrame;

        protected override void OnEnable() => Enables++;

        protected override void OnDisable() => Disables++;

        protected override void OnFrame()
        {
            // The call is scheduled by method name; nameof keeps that text right if Tick is
            // renamed. A zero delay still gives one call per frame.
            if (CallEachFrame) CallLater(nameof(Tick), 0f);
        }

        private void Tick() => Calls++;
    }

    [Fact]
    public void Turning_a_tree_on_and_off_runs_its_hooks_and_allocates_nothing()
    {
        var rt = TestKit.NewRuntime();
        var root = new SceneObject("Streaks");
        var counters = new List<Counter> { root.AddComponent<Counter>() };
        for (var i = 0; i < 3; i++)
        {
            var child = new SceneObject($"Streak{i}");
            counters.Add(child.AddComponent<Counter>());
            child.Node.SetParent(root.Node);
        }
        rt.Add(root);
        // One full off and on cycle before measuring; it also enters the totals checked below.
        root.SetActive(false);
        root.SetActive(true);
        rt.Frame(0.02f);

        // Once a frame, as the streaks of a turn come and go.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            root.SetActive(false);
            rt.Frame(0.02f);
            root.SetActive(true);
            rt.Frame(0.02f);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Enables are one on adding, one in the warm-up and 50 in the loop, so 52; disables lack
        // the one on adding, so 51.
        Assert.All(counters, c => Assert.Equal((52, 51), (c.Enables, c.Disables)));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_call_scheduled_every_frame_fires_every_frame_and_allocates_nothing()
    {
        var rt = TestKit.NewRuntime();
        var obj = new SceneObject("Caller");
        var counter = obj.AddComponent<Counter>();
        counter.CallEachFrame = true;
        rt.Add(obj);
        // Warm-up frames, whose calls are left out by the difference taken below.
        rt.Frames(5);

        var calls = counter.Calls;
        var before = GC.GetAllocatedBytesForCurrentThread();
        rt.Frames(100);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(100, counter.Calls - calls);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Score_targets_that_vanish_one_by_one_allocate_nothing()
    {
        var rt = TestKit.NewRuntime();
        var targets = new List<SceneObject>();
        for (var i = 0; i < 8; i++)
        {
            var target = new SceneObject($"Target{i}");
            target.Node.Position = new Vec3(i * 50f, 20f, 0f);
            target.AddComponent<Engine.Physics.BoxCollider>().isTrigger = true;
            rt.Add(target);
            targets.Add(target);
        }
        rt.Frames(3);
        // The first one also meets the code's first run; the solver's own stores grow after that.
        targets[0].SetActive(false);
        rt.Frames(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Starts at 1 because the first target was used up in the warm-up.
        for (var i = 1; i < targets.Count; i++)
        {
            targets[i].SetActive(false);
            rt.Frames(2);
        }
        // Read before the checks, because the query over the bodies would itself allocate.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // No body may keep a shape once its target is off, so all eight must have left the
        // solver's collision work.
        Assert.Equal(0, Engine.Physics.PhysicsWorld.Of(rt).Solver.RigidBodies.Count(b => b.Shapes.Count > 0));
        Assert.Equal(0, bytes);
    }
}
