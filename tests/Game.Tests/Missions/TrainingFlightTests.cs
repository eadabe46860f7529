using Engine.Animation;
using Engine.UI;
using Game.Flight;
using Game.Missions;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Missions;

/// <summary>The training level flown from its start to the level-clear panel, headless, answering every lesson.</summary>
public class TrainingFlightTests : IDisposable
{
    /// <summary>
    /// Filled by Start and not by a constructor, because the plane is a parameter of the test.
    /// Nothing below may be used before Start has run.
    /// </summary>
    private GameHarness _game = null!;
    private TutorialScript _tutorial = null!;
    private Pilot _pilot = null!;

    /// <summary>
    /// The plane number goes both into the settings the level loads with and into the name of the
    /// aircraft the pilot gets; the two must agree. The pilot starts without Lessons and so leaves
    /// them unanswered.
    /// </summary>
    private void Start(int plane)
    {
        _game = GameHarness.Load("Level1", s =>
        {
            s.SetString(Keys.Lang, "en");
            s.SetInt(Keys.Plane, plane);
        });
        _tutorial = _game.Get<TutorialScript>("Tutorial");
        _pilot = new Pilot(_game, _game.Get<AirplaneControl>("Aircraft" + plane));
    }

    /// <summary>
    /// The null check covers a test that failed before Start had loaded the game.
    /// </summary>
    public void Dispose() => _game?.Dispose();

    private Text Message => _game.Get<Text>("TutorialUI/Panel/Message");

    /// <summary>
    /// Needs both the active object and the animator's "On" flag, since an active panel may still
    /// be switched off by its animator.
    /// </summary>
    private bool PanelUp => _game.Object("TutorialUI/Panel").ActiveSelf && _game.Get<Animator>("TutorialUI/Panel").GetBool("On");

    private Button Pause => _game.Get<Button>("LevelUI/PlayHUD/PauseButton");

    private Button Land => _game.Get<Button>("CockpitHUD/LandButton");

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void AWholeTrainingFlightClearsTheLevelWithEveryLessonOnTheWay(int plane)
    {
        Start(plane);
        var game = _game;
        game.Run(7.9f);
        Assert.False(_tutorial.sliderTut);

        // The throttle lesson waits, however long, with the game held still.
        game.Run(0.2f);
        Assert.True(_tutorial.sliderTut);
        Assert.Equal(TutorialScript.Frozen, game.Clock.TimeScale);
        Assert.Equal("Use the slider to increase/decrease speed", Message.text);
        Assert.True(PanelUp);
        Assert.True(game.Object("CockpitHUD/Throttle/Hint").ActiveSelf);
        Assert.False(Pause.interactable || Land.interactable);
        game.Run(20f);
        Assert.True(_tutorial.sliderTut);
        Assert.Equal(TutorialScript.Frozen, game.Clock.TimeScale);

        // The keyboard's throttle ends it.
        _pilot.Lessons = _tutorial;
        Assert.True(_pilot.SetThrottle(0.2f));
        Assert.False(_tutorial.sliderTut);
        Assert.Equal(1f, game.Clock.TimeScale);
        Assert.False(game.Object("CockpitHUD/Throttle/Hint").ActiveSelf);
        Assert.True(Pause.interactable && Land.interactable);

        // The speedometer lesson, 2 s later, closes by itself after 5 real seconds.
        Assert.True(game.RunUntil(() => _tutorial.speedometerTut, 2.2f));
        Assert.Equal(TutorialScript.Frozen, game.Clock.TimeScale);
        Assert.True(game.Get<Animator>("CockpitHUD/Speedometer/Hint").GetBool("On"));
        var opened = game.Clock.RealtimeSinceStartup;
        Assert.True(game.RunUntil(() => !_tutorial.speedometerTut, 6f));
        Assert.InRange(game.Clock.RealtimeSinceStartup - opened, 4.99f, 5.03f);
        Assert.Equal(1f, game.Clock.TimeScale);

        Assert.True(_pilot.TakeOffAndClimb(70f), "took off");

        var route = game.Get<TotalCheckPoints>("Route");
        foreach (var ring in route.checkPoints)
        {
            Assert.True(_pilot.FlyThrough(ring!.Node.Position, ring.Node.Forward), "through " + ring.Name);
        }
        // Every ring flown through, in order.
        Assert.Equal(3, route.counter);
        // On the way the radar lesson (8 s after the speedometer) held the game nearly still.
        Assert.True(_tutorial.secondTut);
        Assert.Contains(game.TraceLines("time-scale"), l => l.EndsWith("value=0.00001"));
        Assert.False(game.Get<Engine.Rendering.MeshRenderer>("Route/Cylinder").Enabled);
        Assert.Contains("turn", _pilot.Answered);

        Assert.True(_pilot.SetThrottle(0.5f));
        Assert.True(_pilot.LandOnTheGreenMarkAndStop(300f, maxSeconds: 120f), "landed and stopped");
        Assert.Equal(new[] { "slider", "turn", "land" }, Lessons());
        Assert.True(game.Get<AirportDetection>("Destination/Airport2").touch);
        Assert.True(game.Object("Destination/ApproachLights").ActiveSelf);
        Assert.False(game.Object("Destination/Marker").ActiveSelf);

        Assert.True(game.RunUntil(() => game.TraceLines("panel").Any(l => l.Contains("name=LevelClearPanel state=open")), 3f));
        Assert.Equal(1, game.Settings.GetInt(Keys.LevelsCleared));
        Assert.Equal(500, game.Settings.GetInt(Keys.Cash));
        Assert.Equal(1, game.Settings.GetInt(Keys.CurrentLevel));
    }

    // Each lesson answered once; the landing key answers both the landing and the stopping lesson.
    private string[] Lessons() => _pilot.Answered.Where((a, i) => i == 0 || _pilot.Answered[i - 1] != a).ToArray();

    [Fact]
    public void ALandingThatMissedTheRingsStillClearsTheTrainingFlight()
    {
        Start(0);
        _pilot.Lessons = _tutorial;
        Assert.True(_game.RunUntil(() => _tutorial.sliderTut, 8.2f));
        Assert.True(_pilot.TakeOffAndClimb(110f), "took off");
        // Straight for the runway, high over the rings.
        Assert.True(_pilot.FlyTo(300f, 2600f, radius: 40f, maxSeconds: 120f, altitude: 120f));
        // Each ring passed high over was left behind, and the way arrow went on to the runway.
        var route = _game.Get<TotalCheckPoints>("Route");
        Assert.Equal(route.checkPoints.Length, route.counter);
        Assert.True(_pilot.SetThrottle(0.5f));
        Assert.True(_pilot.LandOnTheGreenMarkAndStop(300f, maxSeconds: 120f), "landed and stopped");
        Assert.True(_game.RunUntil(() => _game.TraceLines("panel").Any(l => l.Contains("name=LevelClearPanel state=open")), 3f));
        Assert.Equal(1, _game.Settings.GetInt(Keys.LevelsCleared));
    }
}
