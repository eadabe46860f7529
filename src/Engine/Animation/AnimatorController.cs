namespace Engine.Animation;

/// <summary>What a track animates on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>The target's active flag (value x > 0.5 means active); stepped, not blended.</summary>
    Active,
    /// <summary>The node's local scale, absolute.</summary>
    LocalScale,
    /// <summary>A factor on the local scale the object had when the animator started.</summary>
    ScaleFactor,
    /// <summary>An offset from the node's starting local position.</summary>
    PositionOffset,
    /// <summary>An offset from the rectangle's starting anchored position.</summary>
    AnchoredOffset,
    /// <summary>The rectangle's anchored position, absolute.</summary>
    AnchoredPosition,
    /// <summary>The canvas group's alpha.</summary>
    GroupAlpha,
    /// <summary>The alpha of the picture's or text's colour (rgb kept).</summary>
    GraphicAlpha,
    /// <summary>The picture's or text's colour.</summary>
    GraphicColor,
    /// <summary>Degrees about the node's own x axis, on top of its starting rotation.</summary>
    FoldX,
}

public enum Ease { Linear, In, Out, InOut, OutBack }

/// <summary>One animated property: keys of (time in seconds, value), blended with an easing per segment.</summary>
public sealed class AnimationTrack
{
    /// <summary>Path of the target below the animator's object ("" for the object itself, "Gear/Left").</summary>
    public string Path = "";
    public AnimatedProperty Property;
    public (float Time, System.Numerics.Vector4 Value)[] Keys = Array.Empty<(float, System.Numerics.Vector4)>();
    /// <summary>The first key is replaced by the value the property has when the state begins (smooth reversals).</summary>
    public bool FromCurrent;
    public Ease Ease = Ease.InOut;
}

/// <summary>The motion of one state.</summary>
public sealed class AnimationClip
{
    public float Duration;
    public bool Loop;
    public List<AnimationTrack> Tracks { get; } = new();
}

public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip = null)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; }
}

/// <summary>Moves from one state to another when every condition holds (bool parameter equals value).</summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string from, string to, params (string Parameter, bool Value)[] conditions)
    {
        From = from;
        To = to;
        Conditions = conditions;
    }

    /// <summary>The source state's name, or "*" for any state.</summary>
    public string From { get; }

    public string To { get; }

    public (string Parameter, bool Value)[] Conditions { get; }
}

/// <summary>
/// A state machine: bool parameters with defaults, states with their motion, transitions, and an
/// entry rule that picks the first state from the parameters' starting values.
/// </summary>
public sealed class AnimatorController
{
    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    public Dictionary<string, bool> Parameters { get; } = new(StringComparer.Ordinal);

    public List<AnimatorState> States { get; } = new();

    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Entry rules tried in order; the first whose conditions hold names the first state.</summary>
    public List<AnimatorTransition> Entries { get; } = new();

    public string DefaultState { get; set; } = "";

    /// <summary>Whether animators with this controller run on unscaled time unless they say otherwise.</summary>
    public bool UnscaledByDefault { get; set; }

    public int IndexOf(string state)
    {
        for (var i = 0; i < States.Count; i++) if (States[i].Name == state) return i;
        return -1;
    }
}
