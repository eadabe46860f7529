using System.Globalization;
using Engine.Loop;
using Game.Flight;
using Game.Level;
using Game.Missions;

namespace Game.Autopilot;

/// <summary>
/// One try of the loaded level by whatever flies it (the newcomer pilot, in the bench and the
/// tests): frames of a fixed length until the level clears, the flight is lost, the countdown runs
/// out or the time limit passes; the outcome says which, and where.
/// </summary>
public static class NewcomerFlight
{
    public readonly record struct Outcome(bool Cleared, float Seconds, float TimeLeft, string Why);

    /// <summary>Called about once a second of the flight, for a look at how it goes.</summary>
    public static Action<Runtime, AirplaneControl?>? Watch { get; set; }

    public static Outcome Run(Runtime rt, float dt, float limit)
    {
        AirplaneControl? aircraft = null;
        var last = Vec3.Zero;
        var lostAt = -1f;
        // Real time too: a game held still (a lesson waiting for its control) must not run forever.
        while (rt.Clock.Time < limit && rt.Clock.RealtimeSinceStartup < limit * 1.5f)
        {
            rt.Frame(dt);
            if (Cleared()) return new Outcome(true, rt.Clock.Time, TimeLeft(rt), "");
            aircraft ??= Shown(rt);
            if (aircraft != null && !aircraft.IsRemoved && lostAt < 0f) last = aircraft.Node.Position;
            if (Watch != null && rt.Clock.FrameCount % (int)MathF.Max(1f, 1f / dt) == 0) Watch(rt, aircraft);
            var over = GameplayControl.instance is { gameOver: true } || GameManager.GameOver || TimeLeft(rt) is >= 0f and <= 0f;
            if (over || aircraft is { IsRemoved: true })
            {
                if (lostAt < 0f) lostAt = rt.Clock.Time;
                // The level controller takes a few seconds to say it is over; a lost flight never clears.
                if (rt.Clock.Time - lostAt > 6f) break;
            }
        }
        var why = GameOverReason.Current switch
        {
            GameOverCause.Crashed => "crashed",
            GameOverCause.Sank => "went into the sea",
            GameOverCause.TimeUp => "the countdown ran out",
            GameOverCause.RestrictedZone => "flew into a closed zone",
            _ => TimeLeft(rt) is >= 0f and <= 0f ? "the countdown ran out" : lostAt >= 0f ? "lost"
                : rt.Clock.Time < limit ? $"play held still from {rt.Clock.Time:0} s" : $"not done after {limit:0} s",
        };
        var rings = GameplayControl.instance != null ? $", {GameplayControl.rings} rings left" : "";
        return new Outcome(false, rt.Clock.Time, -1f, string.Create(CultureInfo.InvariantCulture,
            $"{why} at ({last.X:0}, {last.Y:0}, {last.Z:0}) after {(lostAt >= 0f ? lostAt : rt.Clock.Time):0} s{rings}"));
    }

    private static bool Cleared() => (GameplayControl.instance?.levelClear ?? false) || GameManager.LevelCleared;

    /// <summary>Seconds left on the level's countdown, or -1 for a level without one.</summary>
    private static float TimeLeft(Runtime rt)
    {
        var level = GameplayControl.instance;
        if (level != null) return level.timedLevel ? level.timer : -1f;
        var countdown = rt.Scene.FindComponent<TimeCustom>();
        return countdown != null ? MathF.Max(0f, countdown.timeLeft) : -1f;
    }

    private static AirplaneControl? Shown(Runtime rt)
    {
        var planes = rt.Scene.FindComponent<PlaneSelection>();
        return planes?.ShownAircraft();
    }
}
