using Game.Flight;
using Game.Tests.Support;

namespace Game.Tests.Flight;

/// <summary>A started game with one code-built aircraft, past its first frame and released from the briefing hold.</summary>
public abstract class FlightFixture : IDisposable
{
    internal readonly GameHarness Game;
    internal readonly AircraftRig Rig;
    internal readonly EventLog Events = new();

    internal FlightFixture(int plane = 0, Action<AirplaneControl>? configure = null, bool release = true)
    {
        Game = GameHarness.Empty(settings: s => s.SetInt("Plane", plane));
        Rig = new AircraftRig(Game, configure);
        Game.Start();
        Game.Frame();
        if (release) Rig.Release();
    }

    internal AirplaneControl Plane => Rig.Control;

    /// <summary>One frame with the aircraft moving forward at <paramref name="speed"/> when the step reads it.</summary>
    internal void StepAt(float speed)
    {
        Rig.SetForwardSpeed(speed);
        Game.Frame();
    }

    internal void StepsAt(float speed, int count)
    {
        for (var i = 0; i < count; i++) StepAt(speed);
    }

    public void Dispose()
    {
        Events.Dispose();
        Game.Dispose();
    }
}
