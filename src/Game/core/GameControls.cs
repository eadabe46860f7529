using Engine.Input;

namespace Game.Core;

/// <summary>
/// The game's one key-binding table: the named controls that the keyboard and a gamepad work
/// (listed in content/README.md, "Input axes and buttons"). "StickX", "StickY" and "Throttle" run
/// -1..1; the buttons read 1 while held. "Horizontal", "Vertical" and "Jump" drive the scenes'
/// small keyboard-driven demonstration characters.
/// </summary>
public static class GameControls
{
    public const string StickX = "StickX";
    public const string StickY = "StickY";
    public const string Throttle = "Throttle";
    public const string TurnLeft = "TurnLeft";
    public const string TurnRight = "TurnRight";
    public const string Gear = "Gear";
    public const string Land = "Land";
    public const string Speed = "Speed";
    public const string Pause = "Pause";
    public const string Ghost = "Ghost";

    public static ControlTable Table { get; } = new(new ControlBinding[]
    {
        new(StickX, new[] { Key.D, Key.RightArrow }, new[] { Key.A, Key.LeftArrow }, PadInput.LeftStickX),
        new(StickY, new[] { Key.W, Key.UpArrow }, new[] { Key.S, Key.DownArrow }, PadInput.LeftStickY),
        new(Throttle, new[] { Key.LeftShift, Key.RightShift, Key.PageUp }, new[] { Key.LeftControl, Key.RightControl, Key.PageDown }, PadInput.RightTrigger, PadInput.LeftTrigger),
        new(TurnLeft, new[] { Key.Q }, Array.Empty<Key>(), PadInput.LeftBumper),
        new(TurnRight, new[] { Key.E }, Array.Empty<Key>(), PadInput.RightBumper),
        new(Gear, new[] { Key.L }, Array.Empty<Key>(), PadInput.FaceUp),
        new(Land, new[] { Key.Space }, Array.Empty<Key>(), PadInput.FaceDown),
        new(Speed, new[] { Key.B }, Array.Empty<Key>(), PadInput.FaceLeft),
        new(Pause, new[] { Key.Escape, Key.P }, Array.Empty<Key>(), PadInput.Start),
        new(Ghost, new[] { Key.H }, Array.Empty<Key>(), PadInput.FaceRight),
        new("Horizontal", new[] { Key.D, Key.RightArrow }, new[] { Key.A, Key.LeftArrow }, PadInput.LeftStickX),
        new("Vertical", new[] { Key.W, Key.UpArrow }, new[] { Key.S, Key.DownArrow }, PadInput.LeftStickY),
        new("Jump", new[] { Key.Space }, Array.Empty<Key>(), PadInput.FaceDown),
    });

    /// <summary>Keys no control may take: the window's and the diagnostics overlay's.</summary>
    public static readonly Key[] Reserved = { Key.F11, Key.G, Key.F10, Key.R, Key.T };

    /// <summary>Reads the game's controls from the table.</summary>
    public static void Install(InputState input) => input.Controls = Table;
}
