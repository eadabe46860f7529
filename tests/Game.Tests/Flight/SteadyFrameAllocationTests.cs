using Game.Flight;
using Game.Tests.Support;

namespace Game.Tests.Flight;

/// <summary>
/// Steady frames allocate nothing on the managed heap: the sandbox standing on the runway, then in
/// level flight, a thousand frames each after warm-up, counted in bytes (never in time).
/// </summary>
public class SteadyFrameAllocationTests : IDisposable
{
    private readonly GameHarness _game = GameHarness.Load("Sandbox", s => s.SetInt("Plane", 0));

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheSandboxAllocatesNothingPerFrameStandingOrFlying()
    {
        var pilot = new Pilot(_game, _game.Get<AirplaneControl>("Aircraft0"));
        // Past the briefing, standing on the runway with the engine idle.
        _game.Run(8f);
        Assert.False(pilot.Aircraft.missionObjective);
        AssertNoBytes("standing", 1000);

        Assert.True(pilot.TakeOffAndClimb(150f), "took off and climbed");
        _game.Run(4f);
        Assert.True(pilot.Aircraft.flying);
        AssertNoBytes("flying", 1000);
        Assert.True(pilot.Aircraft.flying && !pilot.Lost, "still in the air after the measured frames");
    }

    private void AssertNoBytes(string what, int frames) => FrameBytes.AssertNone(_game, what, frames);
}
