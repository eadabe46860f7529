using System.Numerics;
using Engine.Animation;
using static Engine.Animation.AnimatorControllers;

namespace Game.Art;

/// <summary>
/// The game's animator controllers: "Panel" (bool "On"; states "Closed", "Open"), "Menu1Panel"
/// (bool "isOpen"; "Closed", "Open"), "LandingGear" (bool "Open", default true; "Closed", "Open"),
/// "Hint" (bool "On"; "Idle", "Pulsing"), "Objective" (bool "On"; "Closed", "Open").
/// </summary>
internal sealed class GameAnimators : IAnimatorControllerSource
{
    public IEnumerable<AnimatorController> Controllers => new[]
    {
        PanelLike("Panel", "On"),
        PanelLike("Menu1Panel", "isOpen"),
        LandingGear(),
        Hint(),
        Objective(),
    };

    // Panels pop in from nothing with a slight overshoot and shrink away, fading with their canvas group.
    private static AnimatorController PanelLike(string name, string parameter)
    {
        var open = Clip(0.25f, false,
            Track(AnimatedProperty.ScaleFactor, Ease.OutBack, true, (0f, V(0.6f)), (0.25f, V(1f))),
            Track(AnimatedProperty.GroupAlpha, Ease.Out, true, (0f, V(0f)), (0.2f, V(1f))));
        var closed = Clip(0.2f, false,
            Track(AnimatedProperty.ScaleFactor, Ease.In, true, (0f, V(1f)), (0.2f, V(0f))),
            Track(AnimatedProperty.GroupAlpha, Ease.In, true, (0f, V(1f)), (0.2f, V(0f))));
        var c = TwoState(name, parameter, false, "Closed", closed, "Open", open);
        c.UnscaledByDefault = true;
        return c;
    }

    // The gear swings back about its own x axis to fold and forward to hang down again.
    private static AnimatorController LandingGear()
    {
        var open = Clip(0.6f, false, Track(AnimatedProperty.FoldX, Ease.InOut, true, (0f, V(90f)), (0.6f, V(0f))));
        var closed = Clip(0.6f, false, Track(AnimatedProperty.FoldX, Ease.InOut, true, (0f, V(0f)), (0.6f, V(90f))));
        return TwoState("LandingGear", "Open", true, "Closed", closed, "Open", open);
    }

    // A highlight over a control: hidden while idle, pulsing in size and brightness while on.
    private static AnimatorController Hint()
    {
        var idle = Clip(0.2f, false,
            Track(AnimatedProperty.GraphicAlpha, Ease.Out, true, (0f, V(1f)), (0.2f, V(0f))),
            Track(AnimatedProperty.ScaleFactor, Ease.Out, true, (0f, V(1f)), (0.2f, V(1f))));
        var pulsing = Clip(0.8f, true,
            Track(AnimatedProperty.GraphicAlpha, Ease.InOut, false, (0f, V(0.35f)), (0.4f, V(1f)), (0.8f, V(0.35f))),
            Track(AnimatedProperty.ScaleFactor, Ease.InOut, false, (0f, V(1f)), (0.4f, V(1.12f)), (0.8f, V(1f))));
        var c = TwoState("Hint", "On", false, "Idle", idle, "Pulsing", pulsing);
        c.UnscaledByDefault = true;
        return c;
    }

    // The objective popup slides down from above the screen and back up, fading with its canvas group.
    private static AnimatorController Objective()
    {
        var away = new Vector4(0f, 800f, 0f, 0f);
        var open = Clip(0.35f, false,
            Track(AnimatedProperty.AnchoredOffset, Ease.Out, true, (0f, away), (0.35f, Vector4.Zero)),
            Track(AnimatedProperty.GroupAlpha, Ease.Out, true, (0f, V(0f)), (0.25f, V(1f))));
        var closed = Clip(0.35f, false,
            Track(AnimatedProperty.AnchoredOffset, Ease.In, true, (0f, Vector4.Zero), (0.35f, away)),
            Track(AnimatedProperty.GroupAlpha, Ease.In, true, (0f, V(1f)), (0.35f, V(0f))));
        var c = TwoState("Objective", "On", false, "Closed", closed, "Open", open);
        c.UnscaledByDefault = true;
        return c;
    }
}
