using Engine.Input;
using Game.Flight;
using Game.Level;
using Game.Missions;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Level;

/// <summary>The flag-driven levels as a player meets them: the pause key both ways, and the score gates flown close to their frame.</summary>
public sealed class FlagLevelPlayTests
{
    private static bool IsOpen(GameHarness game, string panel) => game.Get<Menu1>("LevelUI/" + panel).isOpen;

    private static void Tap(GameHarness game, Key key)
    {
        game.PressKey(key);
        game.Frame();
        game.ReleaseKey(key);
        game.Run(0.5f);
    }

    [Theory]
    [InlineData("Level7", Key.P)]
    [InlineData("Level7", Key.Escape)]
    [InlineData("Level11", Key.P)]
    public void One_press_of_the_pause_key_pauses_and_the_next_resumes(string level, Key key)
    {
        using var game = GameHarness.Load(level);
        game.Run(7f);

        Tap(game, key);
        Assert.True(GameManager.GamePaused);
        Assert.True(IsOpen(game, "PausePanel"));
        Assert.Equal(GameManager.FrozenTimeScale, game.Clock.TimeScale);

        Tap(game, key);
        Assert.False(GameManager.GamePaused, "the second press did not resume");
        Assert.False(IsOpen(game, "PausePanel"));
        Assert.True(IsOpen(game, "PlayHUD"));
        Assert.Equal(1f, game.Clock.TimeScale);

        Tap(game, key);
        Assert.True(IsOpen(game, "PausePanel"), "a third press pauses again");
    }

    /// <summary>
    /// A gate flown through so close to its top bar that only the airframe meets it, the cabin
    /// passing over: it counts and vanishes. A gate flown well clear of stays, uncounted.
    /// </summary>
    [Fact]
    public void A_score_gate_met_by_the_airframe_alone_counts_and_a_missed_one_stays()
    {
        using var game = GameHarness.Load("Level7", s => s.SetInt(Keys.MissionSelected, 6));
        game.Run(7f);
        var pilot = new Pilot(game, game.Get<AirplaneControl>("Aircraft0"));
        Assert.True(pilot.TakeOffAndClimb(60f), "took off");
        game.Run(3f);
        Assert.Equal(4, scoringS.score);

        // Across the way 80 m ahead: the gate's top bar between the airframe's top and the cabin's trigger.
        var gate = game.Object("Route/Target1");
        var missed = game.Object("Route/Target2");
        var a = pilot.Aircraft.Node;
        var ahead = Vec3.Normalize(new Vec3(a.Forward.X, 0f, a.Forward.Z));
        var yaw = MathF.Atan2(ahead.X, ahead.Z) * 180f / MathF.PI;
        gate.Node.Position = a.Position + ahead * 80f - new Vec3(0f, 22f, 0f);
        gate.Node.EulerAngles = new Vec3(0f, yaw, 0f);
        missed.Node.Position = a.Position + ahead * 120f - new Vec3(0f, 40f, 0f);
        missed.Node.EulerAngles = new Vec3(0f, yaw, 0f);

        game.Run(4f);
        Assert.True(Vec3.Dot(a.Position - missed.Node.Position, ahead) > 20f, "the aircraft is past both gates");
        Assert.Equal(3, scoringS.score);
        Assert.False(gate.ActiveSelf, "the gate flown through stays up");
        Assert.True(missed.ActiveSelf, "the gate flown past vanished");
        Assert.False(missed.GetComponent<scoringS>()!.completed);
    }

    /// <summary>
    /// The closed-airspace warning waits for the objective popup, tells the rule for a few seconds,
    /// then shows only near a red zone, above the middle of the view where the aircraft is; the
    /// zones themselves are drawn red, lit by nothing that could grey them.
    /// </summary>
    [Theory]
    [InlineData("Level7", "Zone1")]
    [InlineData("Level11", "Zone1")]
    public void The_closed_airspace_warning_shows_while_it_matters_and_the_zones_read_red(string level, string zone)
    {
        using var game = GameHarness.Load(level);
        var words = game.Object("ZoneWarning/Text");
        var popup = game.Object("LevelUI/PlayHUD/Objective");
        Assert.True(game.RunUntil(() => popup.ActiveSelf, 3f));
        Assert.False(words.ActiveInHierarchy, "the warning shows under the objective popup");
        Assert.True(game.RunUntil(() => !popup.ActiveSelf, 8f));
        game.Frame();
        Assert.True(words.ActiveInHierarchy, "the rule is not told after the popup");
        var centre = GameHarness.CentreOf(words);
        Assert.True(centre.Y > game.Ui.ScreenSize.Y * 0.6f, $"the warning sits at {centre.Y} of {game.Ui.ScreenSize.Y}, over the aircraft");

        game.Run(8f);
        Assert.False(words.ActiveInHierarchy, "the warning stays up far from every zone");
        var red = game.Object(zone);
        var aircraft = game.Object("Aircraft0");
        aircraft.Node.Position = red.Node.TransformPoint(new Vec3(0f, 0f, 0.5f)) + new Vec3(0f, 0f, 100f);
        game.Frames(2);
        Assert.True(words.ActiveInHierarchy, "no warning 100 m from a red zone");

        var look = red.GetComponent<Engine.Rendering.MeshRenderer>()!;
        Assert.True(look.unlit && look.color.r > 0.9f && look.color.g < 0.15f && look.color.b < 0.15f && look.color.a >= 0.4f,
            $"zone colour {look.color} unlit {look.unlit}");
    }
}
