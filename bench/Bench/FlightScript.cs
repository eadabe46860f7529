using Engine.Input;
using Engine.Loop;
using Game.Core;
using Game.Flight;

namespace Bench;

/// <summary>
/// Flies the scene's aircraft with the player's input axes, as a player at the keyboard would:
/// waits out the briefing, opens the throttle, rotates in the high speed band, climbs a little and
/// levels off. The axes change only on the way up, so the measured frames after it see no input change.
/// </summary>
internal static class FlightScript
{
    /// <summary>Runs frames until the aircraft flies level; false when there is no aircraft or it never got up.</summary>
    public static bool TakeOff(Runtime rt, ScriptedInput input, float dt, out string what)
    {
        var aircraft = rt.Scene.FindComponent<AirplaneControl>();
        if (aircraft == null)
        {
            what = "no aircraft";
            return false;
        }
        var frames = 0;
        bool Run(Func<bool> done, float seconds)
        {
            var limit = (int)(seconds / dt);
            for (var i = 0; i < limit; i++)
            {
                if (done()) return true;
                rt.Frame(dt);
                rt.RunGuiPass();
                frames++;
            }
            return done();
        }
        Run(() => !aircraft.missionObjective && rt.Clock.Time > 7f, 15f);
        input.SetAxis(GameControls.Throttle, 1f);
        Run(() => aircraft.slider == null || aircraft.slider.Value >= 0.97f, 5f);
        input.SetAxis(GameControls.Throttle, 0f);
        var start = aircraft.Node.Position.Y;
        if (!Run(() => aircraft.normalizedSpeed >= AirplaneControl.HighBand, 30f))
        {
            what = "never reached take-off speed";
            return false;
        }
        input.SetAxis(GameControls.StickY, -1f);
        var climbed = Run(() => aircraft.IsRemoved || aircraft.Node.Position.Y >= start + 60f, 30f);
        input.SetAxis(GameControls.StickY, 0f);
        Run(() => false, 3f);
        what = $"airborne after {frames * dt:0} s at {aircraft.Node.Position.Y - start:0} m above the start";
        return climbed && aircraft.flying && !aircraft.IsRemoved;
    }

    /// <summary>Whether the scene's aircraft is still in the air.</summary>
    public static bool StillFlying(Runtime rt) => rt.Scene.FindComponent<AirplaneControl>() is { flying: true, IsRemoved: false };
}
