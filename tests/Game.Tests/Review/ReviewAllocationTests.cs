using Game.Autopilot;
using Game.Core;
using Game.Review;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Review;

/// <summary>
/// A level in flight with its ghost racing the aircraft allocates nothing per steady frame: the
/// replay's recording, the path's samples, the results' watch and the ghost's pose, counted in
/// bytes over a thousand frames (never in time).
/// </summary>
public sealed class ReviewAllocationTests : IDisposable
{
    private readonly TempFolder _folder = new("ghost-bytes");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_flight_with_the_ghost_on_allocates_nothing_per_frame()
    {
        var settings = Engine.Settings.SettingsStore.Open(Path.Combine(_folder, "settings.txt"));
        using var game = GameHarness.Load("Level2", settings, s => s.SetInt(Keys.Plane, 1));
        game.InputState.Source = new AutopilotInput(game.Rt, game.Input);
        Assert.True(game.RunUntil(() => game.Scene.FindComponent<FlightReview>()!.Result != null, 400f), "the first flight did not clear Level2");
        game.Run(1.5f);
        Assert.True(File.Exists(Path.Combine(_folder, GhostPath.FileName(2))), "the first flight left no ghost");

        Assert.True(Engine.SceneFiles.SceneLoader.Of(game.Rt).LoadNow("Level2"));
        foreach (var control in new[] { GameControls.StickX, GameControls.StickY, GameControls.Throttle, GameControls.Land, GameControls.Gear, GameControls.TurnRight })
            game.Input.SetAxis(control, 0f);
        var input = new AutopilotInput(game.Rt, game.Input);
        game.InputState.Source = input;
        game.Run(35f);
        Assert.True(input.Pilot.Aircraft is { flying: true }, "in the air");
        var ghost = game.Scene.FindComponent<GhostFlight>()!;
        Assert.True(ghost.Shown, "the ghost is not racing the aircraft");
        game.Rt.Trace.Enabled = false;
        FrameBytes.AssertNone(game, "Level2 with its ghost", 1000);
        Assert.True(ghost.Shown);
        Assert.True(ReplaySession.Of(game.Rt).Tape!.Recording, "the replay's recording stopped");
    }
}
