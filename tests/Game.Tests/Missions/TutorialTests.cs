using Game.Core;
using Game.Flight;
using Game.Level;
using Game.Missions;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Missions;

/// <summary>The training level's lessons opened by its volumes and airport, and ended by a lost aircraft.</summary>
public class TutorialTests : IDisposable
{
    private readonly GameHarness _game = GameHarness.Load("Level1", s => s.SetString(Keys.Lang, "en"));
    private readonly EventLog _events = new();

    public void Dispose()
    {
        _events.Dispose();
        _game.Dispose();
    }

    private TutorialScript? _tutorial;

    /// <summary>
    /// Looked up once and then kept, so the conditions polled every frame reuse the reference, and
    /// it stays usable after the component has left the scene.
    /// </summary>
    private TutorialScript Tutorial => _tutorial ??= _game.Get<TutorialScript>("Tutorial");

    private AirplaneControl Aircraft => _game.Get<AirplaneControl>("Aircraft0");

    [Fact]
    public void The_landing_lesson_opens_only_once_lined_up_so_that_holding_land_sets_the_aircraft_down_on_the_runway()
    {
        var game = _game;
        _ = Tutorial;
        game.Run(0.5f);
        // An airframe that belongs to no aircraft crosses the whole approach (past the turn lesson's
        // volume): nothing opens.
        var volume = game.Object("LandingLesson");
        var probe = Movers.Add(game, "Airframe", AirplaneControl.AirframeTag, volume.Node.Position - new Vec3(0f, 0f, 1170f), new Vec3(0f, 0f, 420f));
        game.Run(6.5f);
        Assert.True(probe.Node.Position.Z > volume.Node.Position.Z + 1250f, $"probe at {probe.Node.Position}");
        Assert.False(Tutorial.landingTut);
        probe.SceneObject.SetActive(false);

        // What the lesson shows the moment it opens, and where the aircraft is then.
        var guide = game.Get<LandingGuide>("CockpitHUD");
        var opened = false;
        var linedUpAtOpening = false;
        var frozenAtOpening = false;
        var buttonsAtOpening = "";
        FrameWatch.Add(game, () =>
        {
            if (opened || !Tutorial.landingTut) return;
            opened = true;
            linedUpAtOpening = guide.WouldLand(Aircraft);
            frozenAtOpening = game.Clock.TimeScale == TutorialScript.Frozen;
            buttonsAtOpening = $"land {game.Get<Engine.UI.Button>("CockpitHUD/LandButton").interactable}, pause {game.Get<Engine.UI.Button>("LevelUI/PlayHUD/PauseButton").interactable}";
        });

        var pilot = new Pilot(game, Aircraft) { Lessons = Tutorial };
        var advice = game.Get<Engine.UI.Text>("CockpitHUD/LandingGuide/Text");
        Assert.True(pilot.TakeOffAndClimb(70f), "took off");
        if (!Aircraft.GearIsOpen) game.Get<PlaneSelection>("CockpitHUD").LandingGearToggle();
        // Across the approach at 45 degrees, gear down, low: inside the volume but not lined up.
        Assert.True(pilot.FlyTo(1100f, 2300f, radius: 60f, maxSeconds: 120f, altitude: 60f));
        Assert.True(pilot.FlyTo(-500f, 3100f, radius: 60f, maxSeconds: 60f, altitude: 60f));
        Assert.False(opened, "opened while crossing the approach");
        Assert.Equal("Line up with the runway", advice.text);

        // Round onto the line: the lesson opens as the path mark turns green, and from there the
        // land button held sets the aircraft down on the runway and brakes it to a stop.
        Assert.True(pilot.FlyTo(300f, 1100f, radius: 80f, maxSeconds: 60f, altitude: 60f));
        Assert.True(pilot.FlyTo(300f, 2000f, radius: 60f, maxSeconds: 60f, altitude: 60f));
        var landed = pilot.LandOnTheGreenMarkAndStop(300f, maxSeconds: 120f);
        Assert.True(landed, $"landed and stopped: at {Aircraft.Node.Position}, lost {pilot.Lost}, opened {opened}, touch {Aircraft.touchGround} flying {Aircraft.flying} n {Aircraft.normalizedSpeed} over {GameplayControl.instance?.gameOver}");
        Assert.True(opened, "the landing lesson never opened");
        Assert.True(linedUpAtOpening, "opened before holding land would land on the runway");
        Assert.True(frozenAtOpening, "play went on under the lesson");
        Assert.Equal("land True, pause False", buttonsAtOpening);
        var at = Aircraft.Node.Position;
        Assert.InRange(at.X, 285f, 315f);
        Assert.InRange(at.Z, 3700f, 5100f);
    }

    [Fact]
    public void A_throttle_already_full_when_its_lesson_opens_ends_the_lesson_on_the_throttle_key_all_the_same()
    {
        var game = _game;
        _ = Tutorial;
        var throttle = game.Get<Engine.UI.Slider>("CockpitHUD/Throttle");
        // The briefing over, the newcomer pushes the throttle full before the lesson asks for it.
        Assert.True(game.RunUntil(() => !Aircraft.missionObjective, 8f));
        game.PressKey(Engine.Input.Key.LeftShift);
        Assert.True(game.RunUntil(() => Tutorial.sliderTut, 10f), "the throttle lesson opened");
        Assert.Equal(1f, throttle.Value);
        Assert.Equal(TutorialScript.Frozen, game.Clock.TimeScale);
        // Still held, and pressed again: the throttle cannot go further, and the lesson ends.
        game.ReleaseKey(Engine.Input.Key.LeftShift);
        game.Frames(2);
        game.PressKey(Engine.Input.Key.LeftShift);
        Assert.True(game.RunUntil(() => !Tutorial.sliderTut, 0.5f), "the lesson waits for a throttle that cannot move");
        game.ReleaseKey(Engine.Input.Key.LeftShift);
        Assert.Equal(1f, game.Clock.TimeScale);
    }

    [Fact]
    public void ManyCollidersAtTheDestinationOpenTheStoppingLessonOnce()
    {
        var game = _game;
        // Long enough for the level to be running, yet before the throttle lesson at 8 s.
        game.Run(6.5f);
        var airport = game.Get<AirportDetection>("Destination/Airport2");
        var slab = airport.Node.Position;
        // The whole aircraft set down into the slab, wheels just off the runway: the airframe and the
        // cabin's trigger both enter.
        _ = Tutorial;
        var down = new Vec3(slab.X, slab.Y + 0.3f, slab.Z);
        Aircraft.Node.Position = down;
        Assert.True(game.RunUntil(() => Tutorial.landingTut, 0.2f));
        game.Frames(3);
        Assert.True(airport.touch);
        Assert.Equal(GameplayControl.DestinationAirport, GameplayControl.airportID);
        Assert.True(Aircraft.touchGround);
        Assert.Equal("Once on the ground reduce your speed to zero and use land button to apply brakes", game.Get<Engine.UI.Text>("TutorialUI/Panel/Message").text);

        // Ended by a direct call, so no input is held when the aircraft comes down again.
        Tutorial.EndLandingTutorial();
        Assert.False(Tutorial.landingTut);
        // Lifted 30 units clear of the slab for a few frames and put back, which makes the
        // colliders leave and enter a second time. The lesson must not open again.
        Aircraft.Node.Position = new Vec3(slab.X, slab.Y + 30f, slab.Z);
        game.Frames(3);
        Aircraft.Node.Position = down;
        game.Frames(3);
        Assert.False(Tutorial.landingTut);
        Assert.Equal(1f, game.Clock.TimeScale);
    }

    [Fact]
    public void ALostAircraftEndsTheLessonsWhereTheyStand()
    {
        var game = _game;
        // Fetched while the component still exists; the checks after the loss need the reference
        // to see that it was removed.
        var tutorial = Tutorial;
        game.Run(6.5f);
        // Into the sea, before the throttle lesson.
        Aircraft.Node.Position = new Vec3(0f, 11.5f, -1400f);
        Assert.True(game.RunUntil(() => _events.Blast.Count > 0, 0.5f));
        // One more frame lets the removal that follows the blast take effect.
        game.Frame();
        Assert.True(tutorial.IsRemoved);
        Assert.Null(game.Scene.FindComponent<TutorialScript>());
        // Runs past 12 s in all, beyond both the throttle lesson's time and the game-over panel,
        // so a lesson that survived would have shown itself.
        game.Run(6f);
        Assert.Contains(game.TraceLines("panel"), l => l.Contains("name=GameOverPanel state=open"));
        // No lesson froze the game (the throttle lesson was due at 8 s) or opened its panel: the only
        // freeze is the game-over panel's, 3 s after the sinking.
        var freezes = game.TraceLines("time-scale").Where(l => l.EndsWith("value=0.0000001")).ToArray();
        // Single fails on no freeze as well as on a second one, which is how a lesson's freeze
        // would be caught. The time is the second field of the trace line, without its first two
        // characters, and is parsed independently of the machine's culture.
        var at = float.Parse(freezes.Single().Split(' ')[1][2..], System.Globalization.CultureInfo.InvariantCulture);
        // The aircraft sinks shortly after 6.5 s and the panel follows 3 s later, so the freeze
        // falls a little after 9.5 s.
        Assert.InRange(at, 9.4f, 9.7f);
        Assert.False(game.Get<Engine.Animation.Animator>("TutorialUI/Panel").GetBool("On"));
    }

    [Fact]
    public void TheMouseEndsTheLessonsOnTheWidgetsThemselves()
    {
        var game = _game;
        var tutorial = Tutorial;
        Assert.True(game.RunUntil(() => tutorial.sliderTut, 8.2f));

        // A press on the throttle's track moves the slider and ends the throttle lesson.
        var throttle = game.Object("CockpitHUD/Throttle");
        var at = GameHarness.CentreOf(throttle);
        // Press and release are kept two frames apart, so the interface sees them as separate
        // events.
        game.PointerDown(at);
        game.Frames(2);
        game.PointerUp(at);
        game.Frames(2);
        Assert.False(tutorial.sliderTut);
        Assert.Equal(1f, game.Clock.TimeScale);

        // The turn lesson, opened whenever the scene asks for it, ends on a click of a turn button.
        tutorial.RightLeftTutorial();
        game.Frames(2);
        // Confirms that the lesson is open before the click, so the check that it ended means
        // something.
        Assert.True(tutorial.rightLeftTut);
        Assert.True(game.Get<Engine.Animation.Animator>("CockpitHUD/LeftButton/Hint").GetBool("On"));
        var left = GameHarness.CentreOf(game.Object("CockpitHUD/LeftButton"));
        game.PointerDown(left);
        game.Frames(2);
        game.PointerUp(left);
        game.Frames(2);
        Assert.False(tutorial.rightLeftTut);
        Assert.False(game.Get<Engine.Animation.Animator>("CockpitHUD/LeftButton/Hint").GetBool("On"));
        Assert.Equal(1f, game.Clock.TimeScale);
    }

    [Fact]
    public void TheGamepadEndsTheLessonsThroughTheSameControls()
    {
        var game = _game;
        var tutorial = Tutorial;
        Assert.True(game.RunUntil(() => tutorial.sliderTut, 8.2f));

        // Holds one pad control until the lesson ends, then lets go and waits a few frames, so
        // that a control still down cannot answer the next lesson. The time scale is read after
        // the release and must be back at 1.
        void Hold(Engine.Input.PadInput input, Func<bool> ended)
        {
            game.Input.SetPad(input, 1f);
            Assert.True(game.RunUntil(ended, 0.3f), input + " ended the lesson");
            game.Input.SetPad(input, 0f);
            game.Frames(3);
            Assert.Equal(1f, game.Clock.TimeScale);
        }

        // Each lesson has its own control: the right trigger moves the throttle, the right bumper
        // turns and the lower face button lands.
        Hold(Engine.Input.PadInput.RightTrigger, () => !tutorial.sliderTut);
        tutorial.RightLeftTutorial();
        game.Frames(2);
        Hold(Engine.Input.PadInput.RightBumper, () => !tutorial.rightLeftTut);
        tutorial.LandingTutorial();
        game.Frames(2);
        // Shows that the landing lesson has frozen the game before the button is pressed.
        Assert.Equal(TutorialScript.Frozen, game.Clock.TimeScale);
        Hold(Engine.Input.PadInput.FaceDown, () => !tutorial.landingTut);
    }
}
