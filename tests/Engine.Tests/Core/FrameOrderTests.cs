/*
 * Checks that the runtime keeps its systems in the fixed frame order however and whenever they are
 * added. The first test adds them out of order and compares the resulting list; the second adds
 * systems from inside a running BeginFrame pass and counts calls.
 */
using Engine.Animation;
using Engine.Audio;
using Engine.Input;
using Engine.Loop;
using Engine.Physics;
using Engine.SceneFiles;
using Engine.UI;

namespace Engine.Tests.Core;

public class FrameOrderTests
{
    /// <summary>A system of no fixed place that counts its calls and may bring in another system on its first frame.</summary>
    private sealed class Counting : EngineSystem
    {
        public int Begins;
        public Action<Runtime>? OnFirstBegin;

        public override void BeginFrame()
        {
            // The count rises before the callback runs, so the callback fires on the first frame
            // only.
            if (Begins++ == 0) OnFirstBegin?.Invoke(Runtime);
        }
    }

    [Fact]
    public void Systems_run_in_the_frame_order_whatever_order_they_were_first_used_in()
    {
        var rt = TestKit.NewRuntime();
        var mine = rt.AddSystem(new Counting());
        // Of adds the system on first use, so these lines set an order of arrival unlike the frame
        // order.
        AudioSystem.Of(rt);
        PhysicsWorld.Of(rt);
        GuiSystem.Of(rt);
        UiSystem.Of(rt);
        rt.AddSystem(new SceneLoader(Path.GetTempPath(), new BuildList(Array.Empty<string>())));

        var order = rt.Systems.Select(s => s.GetType()).ToArray();
        // A type missing from the fixed list goes to the end, although this one was added first.
        Assert.Equal(FrameOrder.Systems.Append(typeof(Counting)), order);
        Assert.Same(mine, rt.Systems[^1]);
        Assert.True(order.ToList().IndexOf(typeof(InputState)) < order.ToList().IndexOf(typeof(UiSystem)), "pointer routing reads this frame's input");
        Assert.True(order.ToList().IndexOf(typeof(AnimationSystem)) < order.ToList().IndexOf(typeof(UiSystem)), "the layout follows the animators' poses");
    }

    [Fact]
    public void A_system_first_used_while_the_systems_run_neither_repeats_nor_skips_the_running_one()
    {
        var rt = TestKit.NewRuntime();
        var late = new Counting();
        // The animation system goes in ahead of the running one and shifts its index, which could
        // make a plain index loop run it twice.
        var first = rt.AddSystem(new Counting { OnFirstBegin = r => { AnimationSystem.Of(r); r.AddSystem(late); } });
        rt.Frame(0.02f);
        Assert.Equal(1, first.Begins);
        // Added after the running one: it runs in the same pass.
        Assert.Equal(1, late.Begins);
        rt.Frame(0.02f);
        Assert.Equal(2, first.Begins);
        Assert.Equal(2, late.Begins);
        Assert.IsType<AnimationSystem>(rt.Systems[0]);
    }
}
