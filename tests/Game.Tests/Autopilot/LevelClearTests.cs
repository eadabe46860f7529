using Engine.Assets;
using Game.Level;
using Game.State;
using Game.Tests.Support;
using Xunit.Abstractions;

namespace Game.Tests.Autopilot;

/// <summary>
/// Every level of the build list flown by the autopilot from its start to its level-clear panel,
/// headless through the real loop, with the progress a player would find written afterwards.
/// </summary>
public class LevelClearTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private GameHarness? _game;

    public LevelClearTests(ITestOutputHelper output) => _out = output;

    public void Dispose() => _game?.Dispose();

    /// <summary>Seconds left on the level's countdown, when it has one.</summary>
    private float? Countdown()
    {
        if (_game!.Scene.FindComponent<GameplayControl>() is { timedLevel: true } gc) return gc.timer;
        if (_game.Scene.FindComponent<Game.Missions.TimeCustom>() is { } tc) return tc.timeLeft;
        return null;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void TheAutopilotClearsTheLevel(int level)
    {
        // The aircraft the hangar offers after the level before: the big one after the levels on its list.
        var plane = LevelNumbering.ClearsToBigAircraft(level - 1) ? 1 : 0;
        _game = GameHarness.Load(LevelNumbering.SceneNameOfLevel(level), s =>
        {
            s.SetInt(Keys.Plane, plane);
            s.SetInt(Keys.MissionSelected, level - 1);
        });
        var countdown = Countdown();
        var flight = AutopilotFlight.Fly(_game, 600f, _out.WriteLine);
        var left = Countdown();
        _out.WriteLine($"Level{level}: {(flight.Cleared ? "cleared" : "NOT cleared")} in {flight.Seconds:0.0} s" +
                       (countdown is { } full ? $", {left:0.0} s of {full:0.0} s left on the countdown" : ""));
        Assert.True(flight.Cleared, $"Level{level}: {flight}");
        // A fair countdown: flown well, a quarter of it is left.
        if (countdown is { } total) Assert.True(left >= total / 4f, $"Level{level}: {left:0.0} s of {total:0.0} s left");

        // A cleared level's progress is written a moment after the panel's request.
        _game.Run(1.5f);
        Assert.Equal(level, _game.Settings.GetInt(Keys.LevelsCleared));
        // Whichever driver runs the level, the clear pays the same.
        Assert.Equal(500, _game.Settings.GetInt(Keys.Cash));
        Assert.Equal(level, _game.Settings.GetInt(Keys.CurrentLevel));
        Assert.Equal(LevelNumbering.ClearsToBigAircraft(level) ? 1 : 0, _game.Settings.GetInt(Keys.SmallPlane));
        // Paid once, however long the panel stays up.
        _game.Run(2f);
        Assert.Equal(500, _game.Settings.GetInt(Keys.Cash));

        // The level's medal thresholds give the autopilot's clean flight silver at least (gold is for a quicker pilot).
        var results = Game.Review.ReplaySession.Of(_game.Rt);
        _out.WriteLine($"Level{level}: {results.Result}, medal {results.Medal}");
        Assert.True(results.Medal >= Game.Review.Medal.Silver, $"Level{level}: the autopilot's flight earned {results.Medal} ({results.Result})");
        Assert.Matches($@" results level={level} time=\d+\.\d\d rings=\d+ sink=\S+ offset=\S+ rollout=\S+ medal=(silver|gold) best=(silver|gold)$", Assert.Single(_game.TraceLines("results")));
    }
}
