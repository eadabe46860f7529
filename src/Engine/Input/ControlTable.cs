namespace Engine.Input;

/// <summary>The gamepad's inputs, as a source reports them: sticks -1..1, triggers and buttons 0..1.</summary>
public enum PadInput
{
    None,
    LeftStickX,
    /// <summary>The left stick pushed up reads 1.</summary>
    LeftStickY,
    RightTrigger,
    LeftTrigger,
    LeftBumper,
    RightBumper,
    FaceUp,
    FaceDown,
    FaceLeft,
    FaceRight,
    Start,
}

/// <summary>One named control: its positive and negative keys and gamepad inputs.</summary>
public sealed record ControlBinding(string Axis, Key[] Positive, Key[] Negative, PadInput PadPositive = PadInput.None, PadInput PadNegative = PadInput.None);

/// <summary>
/// The key-binding table: every named control the game reads through <see cref="InputState.GetAxis"/>
/// with the keys and gamepad inputs that work it. Keys give ±1 (both directions cancel), the gamepad
/// adds its analogue value, and the sum is clamped to -1..1.
/// </summary>
public sealed class ControlTable
{
    public static readonly ControlTable Empty = new(Array.Empty<ControlBinding>());

    private readonly Dictionary<string, ControlBinding> _byAxis = new(StringComparer.Ordinal);

    public ControlTable(IReadOnlyList<ControlBinding> bindings)
    {
        Bindings = bindings;
        foreach (var b in bindings)
        {
            if (!_byAxis.TryAdd(b.Axis, b)) throw new ArgumentException($"The control '{b.Axis}' is bound twice.", nameof(bindings));
        }
    }

    public IReadOnlyList<ControlBinding> Bindings { get; }

    public ControlBinding? Find(string axis) => _byAxis.TryGetValue(axis, out var b) ? b : null;

    /// <summary>The control's value from the held keys and the gamepad's inputs.</summary>
    public static float Evaluate(ControlBinding b, Func<Key, bool> held, Func<PadInput, float> pad)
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
        if (b.PadPositive != PadInput.None) v += pad(b.PadPositive);
        if (b.PadNegative != PadInput.None) v -= pad(b.PadNegative);
        return Math.Clamp(v, -1f, 1f);
    }
}
