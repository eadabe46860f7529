using Engine.Input;

namespace Desktop.Input;

/// <summary>
/// The keyboard and gamepad bindings of the game's controls, as named axes the game reads through
/// <see cref="InputState.GetAxis"/> (listed in content/README.md, "Input axes and buttons"):
/// "StickX", "StickY", "Throttle" run -1..1; the buttons "TurnLeft", "TurnRight", "Gear", "Land",
/// "Speed", "Pause" read 1 while held.
/// </summary>
public sealed class ControlBindings
{
    public enum Pad
    {
        None, LeftStickX, LeftStickYUp, RightTrigger, LeftTrigger,
        LeftBumper, RightBumper, FaceUp, FaceDown, FaceLeft, Start,
    }

    /// <summary>One control: its positive and negative keys and gamepad inputs.</summary>
    public sealed record Binding(string Axis, Key[] Positive, Key[] Negative, Pad PadPositive = Pad.None, Pad PadNegative = Pad.None);

    public static ControlBindings Default { get; } = new(new[]
    {
        new Binding("StickX", new[] { Key.D, Key.RightArrow }, new[] { Key.A, Key.LeftArrow }, Pad.LeftStickX),
        new Binding("StickY", new[] { Key.W, Key.UpArrow }, new[] { Key.S, Key.DownArrow }, Pad.LeftStickYUp),
        new Binding("Throttle", new[] { Key.LeftShift, Key.RightShift, Key.PageUp }, new[] { Key.LeftControl, Key.RightControl, Key.PageDown }, Pad.RightTrigger, Pad.LeftTrigger),
        new Binding("TurnLeft", new[] { Key.Q }, Array.Empty<Key>(), Pad.LeftBumper),
        new Binding("TurnRight", new[] { Key.E }, Array.Empty<Key>(), Pad.RightBumper),
        new Binding("Gear", new[] { Key.L }, Array.Empty<Key>(), Pad.FaceUp),
        new Binding("Land", new[] { Key.Space }, Array.Empty<Key>(), Pad.FaceDown),
        new Binding("Speed", new[] { Key.B }, Array.Empty<Key>(), Pad.FaceLeft),
        new Binding("Pause", new[] { Key.Escape, Key.P }, Array.Empty<Key>(), Pad.Start),
    });

    public ControlBindings(IReadOnlyList<Binding> bindings) => Bindings = bindings;

    public IReadOnlyList<Binding> Bindings { get; }

    /// <summary>Keys no control may take: the window's and the diagnostics overlay's.</summary>
    public static readonly Key[] Reserved = { Key.F11, Key.G, Key.F10, Key.R, Key.T };

    /// <summary>
    /// The axis value from the held keys and the gamepad: keys give ±1 (both directions cancel),
    /// the gamepad adds its analogue value, the sum is clamped to -1..1.
    /// </summary>
    public static float Evaluate(Binding b, Func<Key, bool> held, Func<Pad, float> pad)
    {
        var v = 0f;
        foreach (var k in b.Positive)
        {
            if (held(k)) { v += 1f; break; }
        }
        foreach (var k in b.Negative)
        {
            if (held(k)) { v -= 1f; break; }
        }
        if (b.PadPositive != Pad.None) v += pad(b.PadPositive);
        if (b.PadNegative != Pad.None) v -= pad(b.PadNegative);
        return Math.Clamp(v, -1f, 1f);
    }
}
