using Game.Autopilot;
using Game.Flight;
using Game.Level;
using Game.Tests.Support;
using Xunit.Abstractions;

namespace Game.Tests.Autopilot;

/// <summary>The autopilot flies real levels through the real loop with the player's controls only.</summary>
public class AutopilotTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private GameHarness? _game;

    public AutopilotTests(ITestOutputHelper output) => _out = output;

    public void Dispose() => _game?.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void FliesTheSandboxToTheSecondAirportAndStops(int plane)
    {
        _game = GameHarness.Load("Sandbox", s => s.SetInt("Plane", plane));
        var input = new AutopilotInput(_game.Rt, _game.Input);
        _game.InputState.Source = input;
        var lastStage = (Game.Autopilot.Autopilot.Stage)(-1);
        var cleared = _game.RunUntil(() =>
        {
            var p = input.Pilot;
            if (p.Current != lastStage)
            {
                lastStage = p.Current;
                var pos = p.Aircraft?.Node.Position ?? default;
                _out.WriteLine($"t={_game.Clock.Time:0.0} {p.Current} at {pos.X:0},{pos.Y:0},{pos.Z:0} n={p.Aircraft?.normalizedSpeed:0.00}");
            }
            return _game.Get<GameplayControl>("LevelUI").levelClear || (_game.Clock.Time > 1f && p.Current == Game.Autopilot.Autopilot.Stage.NoAircraft);
        }, 300f);
        Assert.True(cleared && _game.Get<GameplayControl>("LevelUI").levelClear, $"cleared (stage {input.Pilot.Current}, t={_game.Clock.Time:0.0})");
        Assert.Equal("Airport2", GameplayControl.airportID);
    }
}
