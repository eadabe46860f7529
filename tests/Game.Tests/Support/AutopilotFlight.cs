/*
 * Lets the autopilot fly a loaded scene and reports how the flight ended. The autopilot's input
 * replaces the game's input source, then frames run until a check, made before each frame and once
 * after the last, sees a clear, a loss or the time limit. Optional logging happens inside that
 * check.
 */
using Game.Autopilot;
using Game.Level;

namespace Game.Tests.Support;

/// <summary>One headless flight of a loaded scene by the autopilot, to its level-clear panel or its end.</summary>
internal sealed record AutopilotFlight(bool Cleared, bool Lost, float Seconds, Game.Autopilot.Autopilot.Stage Stage)
{
    /// <summary>Flies until the level-clear panel opens, the aircraft is lost, or <paramref name="maxSeconds"/> of game time pass.</summary>
    public static AutopilotFlight Fly(GameHarness game, float maxSeconds, Action<string>? log = null)
    {
        var input = new AutopilotInput(game.Rt, game.Input);
        game.InputState.Source = input;
        var pilot = input.Pilot;
        // Cast from -1 so that the first check counts as a change and logs the starting stage.
        var stage = (Game.Autopilot.Autopilot.Stage)(-1);
        var target = TargetKind.None;
        var seenAircraft = false;
        var lost = false;
        game.RunUntil(() =>
        {
            if (pilot.Current != stage || pilot.Target.Kind != target)
            {
                stage = pilot.Current;
                target = pilot.Target.Kind;
                var p = pilot.Aircraft?.Node.Position ?? default;
                log?.Invoke($"t={game.Clock.Time:0.0} {stage} -> {target} {pilot.Target.Object?.Name} at ({p.X:0}, {p.Y:0}, {p.Z:0}) n={pilot.Aircraft?.normalizedSpeed:0.00} rings={GameplayControl.rings}");
            }
            // At 0.02 s a frame this logs every 5 s, or every 0.5 s when AP_LOG is set.
            if (log != null && game.Clock.FrameCount % (Environment.GetEnvironmentVariable("AP_LOG") != null ? 25 : 250) == 0 && pilot.Aircraft != null)
            {
                var p = pilot.Aircraft.Node.Position;
                var d = pilot.Target.Position - p;
                log($"  t={game.Clock.Time:0.0} at ({p.X:0}, {p.Y:0}, {p.Z:0}) to target ({d.X:0}, {d.Y:0}, {d.Z:0}) n={pilot.Aircraft.normalizedSpeed:0.00} steer={pilot.Aircraft.steerAngle:0.0} x={Game.Flight.JoyStick.inputVector.X:0.00}");
            }
            // Having no aircraft counts as a loss only once one has been seen, so a late spawn
            // does not end the flight.
            seenAircraft |= pilot.Aircraft != null;
            lost = seenAircraft && pilot.Current == Game.Autopilot.Autopilot.Stage.NoAircraft;
            return lost || IsCleared();
        }, maxSeconds);
        // Running out of time leaves both Cleared and Lost false.
        return new AutopilotFlight(IsCleared(), lost, game.Clock.Time, pilot.Current);
    }

    private static bool IsCleared() =>
        (GameplayControl.instance?.levelClear ?? false) || GameManager.LevelCleared;
}
