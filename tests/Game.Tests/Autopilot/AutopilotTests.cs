/*
 * Flies each listed scene and plane with the autopilot and expects the flight to end in a clear
 * within the limit of 400 passed to it. xUnit makes a new instance for each row, so each flight
 * has its own harness, and Dispose also copes with a load that threw before the field was set.
 */
using Game.Tests.Support;
using Xunit.Abstractions;

namespace Game.Tests.Autopilot;

/// <summary>The autopilot flies real scenes through the real loop with the player's controls only.</summary>
public class AutopilotTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private GameHarness? _game;

    public AutopilotTests(ITestOutputHelper output) => _out = output;

    public void Dispose() => _game?.Dispose();

    [Theory]
    [InlineData("Sandbox", 0)]
    [InlineData("Sandbox", 1)]
    [InlineData("MissionLab", 0)]
    [InlineData("MissionLab", 1)]
    [InlineData("Level2", 3)]
    public void FliesTheSceneToItsClear(string scene, int plane)
    {
        _game = GameHarness.Load(scene, s => s.SetInt("Plane", plane));
        var flight = AutopilotFlight.Fly(_game, 400f, _out.WriteLine);
        Assert.True(flight.Cleared, flight.ToString());
    }
}
