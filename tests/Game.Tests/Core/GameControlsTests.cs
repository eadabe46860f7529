/*
 * Evaluates the game's control bindings with made-up key and gamepad states, so no input device or
 * game loop is needed. The two lookups passed to ControlTable.Evaluate stand for held keys and pad
 * readings. Single makes a test fail if an axis is missing or bound twice.
 */
using Engine.Input;
using Game.Core;

namespace Game.Tests.Core;

/// <summary>The game's key-binding table.</summary>
public class GameControlsTests
{
    /// <summary>
    /// Opposite keys cancel, as A with D gives 0, and two keys for the same direction still give 1,
    /// as both shifts do. G is expected to leave the Gear axis at 0.
    /// </summary>
    [Theory]
    [InlineData("StickX", new[] { Key.D }, 1f)]
    [InlineData("StickX", new[] { Key.LeftArrow }, -1f)]
    [InlineData("StickX", new[] { Key.A, Key.D }, 0f)]
    [InlineData("StickY", new[] { Key.UpArrow }, 1f)]
    [InlineData("Throttle", new[] { Key.PageDown }, -1f)]
    [InlineData("Throttle", new[] { Key.LeftShift, Key.RightShift }, 1f)]
    [InlineData("Land", new[] { Key.Space }, 1f)]
    [InlineData("Gear", new[] { Key.G }, 0f)]
    [InlineData("Pause", new[] { Key.Escape }, 1f)]
    [InlineData("Pause", new[] { Key.P }, 1f)]
    public void Keys_drive_the_named_control_axes(string axis, Key[] held, float expected)
    {
        var b = GameControls.Table.Bindings.Single(x => x.Axis == axis);
        Assert.Equal(expected, ControlTable.Evaluate(b, held.Contains, _ => 0f));
    }

    [Fact]
    public void A_gamepad_adds_to_the_keys_and_the_sum_stays_in_range()
    {
        var stick = GameControls.Table.Bindings.Single(x => x.Axis == "StickX");
        Assert.Equal(0.4f, ControlTable.Evaluate(stick, _ => false, p => p == PadInput.LeftStickX ? 0.4f : 0f), 5);
        // Key and pad together would make 1 + 0.7 = 1.7, which is limited to 1.
        Assert.Equal(1f, ControlTable.Evaluate(stick, k => k == Key.D, p => 0.7f));
    }

    [Fact]
    public void No_control_takes_the_window_or_diagnostics_keys()
    {
        foreach (var b in GameControls.Table.Bindings)
        {
            Assert.DoesNotContain(b.Positive, k => GameControls.Reserved.Contains(k));
            Assert.DoesNotContain(b.Negative, k => GameControls.Reserved.Contains(k));
        }
    }
}
