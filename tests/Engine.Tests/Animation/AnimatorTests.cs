/*
 * Drives animators through whole runtime frames and checks their state, pose and events.
 * TestAnimators supplies small two-state controllers that the tests pick by name, and Panel builds
 * an object with the parts a fading panel needs. A test sets a bool, runs frames of known length
 * and then reads the canvas group, the node or the PanelEnd counter. Much of it turns on which
 * clock an animator follows: the panels run on real time, the gear on game time.
 */
using Engine.Animation;
using Engine.Loop;
using Engine.SceneGraph;
using Engine.UI;
using static Engine.Animation.AnimatorControllers;

namespace Engine.Tests.Animation;

/// <summary>Counts the animation event calls it receives.</summary>
internal sealed class PanelEnd : Component
{
    public int Ended;

    /// <summary>
    /// Reached by name from the event text given to the animator, so the two spellings must stay
    /// the same.
    /// </summary>
    public void EndTutorialMessage() => Ended++;
}

/// <summary>
/// Controllers of the shapes the game uses, found by the engine like the game's own: a panel that
/// pops in and fades along its canvas group, and a gear leg that folds in game time.
/// </summary>
internal sealed class TestAnimators : IAnimatorControllerSource
{
    public IEnumerable<AnimatorController> Controllers => new[] { Pop("TestPanel", "isOpen"), Pop("TestPopup", "On"), Fold() };

    // Opens by growing to full size and fading in together, closes the other way; both in real time.
    private static AnimatorController Pop(string name, string parameter)
    {
        // Scale and alpha share their key times and values, so a half-open panel is also half
        // faded.
        AnimationClip Both(float from, float to) => Clip(0.3f, false,
            Track(AnimatedProperty.ScaleFactor, Ease.Linear, true, (0f, V(from)), (0.3f, V(to))),
            Track(AnimatedProperty.GroupAlpha, Ease.Linear, true, (0f, V(from)), (0.3f, V(to))));
        // The bool's starting value comes first, then the state and clip for false, then those for
        // true.
        var c = TwoState(name, parameter, false, "Closed", Both(1f, 0f), "Open", Both(0f, 1f));
        c.UnscaledByDefault = true;
        return c;
    }

    /// <summary>
    /// The bool starts true here, so the gear begins in Open. Zero degrees is the leg down and 90
    /// is folded.
    /// </summary>
    private static AnimatorController Fold() => TwoState("TestGear", "Open", true,
        "Closed", Clip(0.6f, false, Track(AnimatedProperty.FoldX, Ease.InOut, true, (0f, V(0f)), (0.6f, V(90f)))),
        "Open", Clip(0.6f, false, Track(AnimatedProperty.FoldX, Ease.InOut, true, (0f, V(90f)), (0.6f, V(0f)))));
}

public class AnimatorTests
{
    private static (Runtime Rt, Animator Anim, CanvasGroup Group) Panel(string controller, params string[] events)
    {
        var rt = Core.TestKit.NewRuntime();
        var obj = new SceneObject("Panel");
        obj.AddComponent<RectTransform>();
        var group = obj.AddComponent<CanvasGroup>();
        var anim = obj.AddComponent<Animator>();
        anim.controller = controller;
        anim.events.AddRange(events);
        obj.AddComponent<PanelEnd>();
        // Added last, when the controller name, events and components are all in place.
        rt.Add(obj);
        return (rt, anim, group);
    }

    [Fact]
    public void PanelOpensAndReportsItsStateWhileTheGameIsFrozen()
    {
        var (rt, anim, group) = Panel("TestPanel");
        rt.Frame(0.016f);
        Assert.True(anim.IsInState("Closed"));
        // The closing clip runs from 1 to 0, so an alpha of 0 on the first frame shows that the
        // first state begins at its end pose.
        Assert.Equal(0f, group.alpha);
        Assert.Equal(Vec3.Zero, anim.Node.LocalScale);

        // Game time all but stops here, so the motion below can only come from the real clock.
        rt.Clock.TimeScale = 1e-7f;
        anim.SetBool("isOpen", true);
        Assert.True(anim.IsInState("Closed")); // moves on the next update, not at the set
        rt.Frame(0.016f);
        Assert.True(anim.IsInState("Open"));
        Assert.Equal("Open", anim.CurrentStateName);
        // 20 frames of 0.016 make 0.32 s, just past the 0.3 s clip.
        for (var i = 0; i < 20; i++) rt.Frame(0.016f);
        Assert.Equal(1f, group.alpha, 3);
        Assert.Equal(1f, anim.Node.LocalScale.X, 3);

        anim.SetBool("isOpen", false);
        rt.Frame(0.016f);
        Assert.True(anim.IsInState("Closed"));
        Assert.True(group.alpha is > 0f and < 1f); // fading out from where it was, not jumping
    }

    [Fact]
    public void GameTimeAnimatorStandsStillWhileFrozen()
    {
        var rt = Core.TestKit.NewRuntime();
        var gear = new SceneObject("Gear");
        var anim = gear.AddComponent<Animator>();
        anim.controller = "TestGear";
        rt.Add(gear);
        rt.Frame(0.02f);
        Assert.True(anim.IsInState("Open")); // the gear starts down by default
        Assert.Equal(Quat.Identity, gear.Node.LocalRotation);
        rt.Clock.TimeScale = 1e-7f;
        anim.SetBool("Open", false);
        // 1.2 s of real time is only 0.00000012 s of game time. The state changes at once, but the
        // fold has hardly begun.
        for (var i = 0; i < 60; i++) rt.Frame(0.02f);
        Assert.True(anim.IsInState("Closed"));
        Assert.True(gear.Node.LocalEulerAngles.X < 1f);
        rt.Clock.TimeScale = 1f;
        // 0.8 s at normal speed outlasts the 0.6 s fold.
        for (var i = 0; i < 40; i++) rt.Frame(0.02f);
        Assert.Equal(90f, gear.Node.LocalEulerAngles.X, 1);
    }

    [Fact]
    public void StartingParametersPickTheFirstState()
    {
        var rt = Core.TestKit.NewRuntime();
        var gear = new SceneObject("Gear");
        var anim = gear.AddComponent<Animator>();
        anim.controller = "TestGear";
        // Parameters are given as text and must be set before the object is added, since they
        // decide the first state.
        anim.parameters.Add("Open=false");
        rt.Add(gear);
        rt.Frame(0.02f);
        Assert.True(anim.IsInState("Closed"));
        Assert.False(anim.GetBool("Open"));
        Assert.Equal(90f, gear.Node.LocalEulerAngles.X, 1);
    }

    [Fact]
    public void AnimationEventRunsOnceWhenTheClosingMotionEnds()
    {
        var (rt, anim, _) = Panel("TestPopup", "Closed@end:EndTutorialMessage");
        var ends = anim.SceneObject.GetComponent<PanelEnd>()!;
        rt.Frame(0.016f);
        Assert.Equal(0, ends.Ended); // the first state starts posed, without its events
        anim.SetBool("On", true);
        // 0.48 s lets the 0.3 s opening finish, so the closing starts from a fully open panel.
        for (var i = 0; i < 30; i++) rt.Frame(0.016f);
        anim.SetBool("On", false);
        rt.Frame(0.016f);
        // One frame into the closing motion its end is still far off, so the event must not have
        // run.
        Assert.Equal(0, ends.Ended);
        for (var i = 0; i < 30; i++) rt.Frame(0.016f);
        Assert.Equal(1, ends.Ended);
    }

    [Fact]
    public void UnknownControllerIsReportedAndLeavesTheBoolsWorking()
    {
        var (rt, anim, _) = Panel("NoSuchThing");
        anim.SetBool("On", true);
        rt.Frame(0.016f);
        Assert.True(anim.GetBool("On"));
        // With no controller there is no state to name, yet SetBool and GetBool still keep their
        // values.
        Assert.Equal("", anim.CurrentStateName);
        Assert.Contains(rt.Log.Lines, l => l.Contains("NoSuchThing"));
    }
}
