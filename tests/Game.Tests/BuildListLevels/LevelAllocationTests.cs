using Game.Autopilot;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.BuildListLevels;

/// <summary>
/// Every level allocates nothing per steady frame in flight: the autopilot flies it past the
/// briefing and the take-off, then a thousand frames are counted in bytes (never in time), with
/// the countdown, the radar, the arrow, the rings, their events and the weather all running.
/// </summary>
public sealed class LevelAllocationTests
{
    [Theory]
    [MemberData(nameof(BuildListTests.LevelNumbers), MemberType = typeof(BuildListTests))]
    public void A_level_in_flight_allocates_nothing_per_frame(int level)
    {
        using var game = GameHarness.Load(LevelNumbering.SceneNameOfLevel(level));
        var input = new AutopilotInput(game.Rt, game.Input);
        game.InputState.Source = input;
        game.Run(35f);
        Assert.True(input.Pilot.Aircraft is { flying: true }, "in the air");
        // As a player runs the game: the event trace (--trace) writes a line per event, by design.
        game.Rt.Trace.Enabled = false;
        FrameBytes.AssertNone(game, $"Level{level}", 1000);
    }
}
