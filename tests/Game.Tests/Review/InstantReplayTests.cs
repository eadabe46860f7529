using Engine.Input;
using Engine.UI;
using Game.Core;
using Game.Level;
using Game.Review;
using Game.State;
using Game.Tests.Support;
using Xunit.Abstractions;

namespace Game.Tests.Review;

/// <summary>
/// The instant replay through the real loop: a flight flown at the keys or by the autopilot, its
/// replay from the card beside the level-clear or game-over panel, and what is left afterwards.
/// </summary>
public sealed class InstantReplayTests
{
    private readonly ITestOutputHelper _out;

    public InstantReplayTests(ITestOutputHelper output) => _out = output;

    /// <summary>Frame <paramref name="i"/>'s time: uneven, as a window gives them, or the tests' even ones.</summary>
    private static float FrameTime(int i, bool uneven) => !uneven ? GameHarness.FrameSeconds : (i % 3) switch { 0 => 0.013f, 1 => 0.027f, _ => 0.0171f };

    private static ReplaySession Session(GameHarness game) => ReplaySession.Of(game.Rt);

    private static FlightReview Review(GameHarness game) => game.Scene.FindComponent<FlightReview>()!;

    /// <summary>Runs frames of <paramref name="frameTime"/> until <paramref name="done"/> holds; false after <paramref name="maxFrames"/>.</summary>
    private static bool RunUntil(GameHarness game, Func<bool> done, int maxFrames, Func<int, float> frameTime)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            game.Frame(frameTime(i));
        }
        return done();
    }

    /// <summary>Level3 flown into the home island at the keys: full throttle, a climb, then the nose down into the ground; on to the game-over panel.</summary>
    private static void CrashOnTheIsland(GameHarness game, bool uneven)
    {
        var n = 0;
        void RunTo(float t)
        {
            while (game.Clock.Time < t) game.Frame(FrameTime(n++, uneven));
        }
        RunTo(7f);
        game.PressKey(Key.LeftShift);
        RunTo(14f);
        game.PressKey(Key.S);
        RunTo(20f);
        game.ReleaseKey(Key.S);
        game.PressKey(Key.W);
        Assert.True(RunUntil(game, () => Session(game).EndFrame >= 0, 6000, i => FrameTime(n + i, uneven)), "the aircraft never crashed into the game-over panel");
        game.ReleaseKey(Key.W);
        game.ReleaseKey(Key.LeftShift);
        game.Run(0.5f);
    }

    /// <summary>Clicks one of the card's replay buttons, then runs host frames until the replay is over.</summary>
    private static void Replay(GameHarness game, string button, Func<int, float>? hostFrames = null, int maxFrames = 20000)
    {
        game.Tap(button);
        Assert.True(Session(game).Replaying || game.TraceLines("replay").Length > 0, $"{button} started no replay");
        Assert.True(RunUntil(game, () => !Session(game).Replaying, maxFrames, hostFrames ?? (_ => GameHarness.FrameSeconds)), "the replay never ended");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_replay_of_a_crashed_Level3_flight_ends_at_the_same_wreck(bool unevenFrames)
    {
        using var game = GameHarness.Load("Level3", s => s.SetInt(Keys.MissionSelected, 2));
        CrashOnTheIsland(game, unevenFrames);
        var crash = Review(game).Result!.Value;
        var time = game.Clock.TimeExact;
        var frames = game.Clock.FrameCount;
        Assert.True(crash.LastSeen.Z > 500f, $"the aircraft came down at {crash.LastSeen}, not on its way out");

        // Host frames of another length than the flight's: the replay runs the recorded ones.
        Replay(game, "LevelUI/GameOverPanel/Results/Replay", i => FrameTime(i + 1, !unevenFrames));

        var again = Review(game).Result!.Value;
        var gap = (again.LastSeen - crash.LastSeen).Length();
        _out.WriteLine($"wreck {crash.LastSeen}, replayed {again.LastSeen}, {gap} m apart; {crash.Seconds} s and {again.Seconds} s");
        Assert.True(gap <= 1e-3f, $"the replayed flight came down {gap} m from the wreck ({crash.LastSeen} against {again.LastSeen})");
        Assert.Equal(crash.Seconds, again.Seconds);
        // The world stands where it stood when the button was clicked (two frames after these
        // readings, under the frozen panel): the same panel, the same clock.
        Assert.True(game.Scene.FindComponent<GameplayControl>()!.gameOver);
        Assert.Equal(frames + 2, game.Clock.FrameCount);
        Assert.True(Math.Abs(game.Clock.TimeExact - time) < 1e-5, $"the clock reads {game.Clock.TimeExact} s, not {time} s");
    }

    /// <summary>Level2 flown by the autopilot to its level-clear panel.</summary>
    private static void ClearLevel2(GameHarness game)
    {
        var flight = AutopilotFlight.Fly(game, 400f);
        Assert.True(flight.Cleared, $"the autopilot did not clear Level2: {flight}");
        Assert.True(game.RunUntil(() => Session(game).EndFrame >= 0, 5f), "the level-clear panel never opened");
        game.Run(1f);
    }

    private static void Level2Settings(Engine.Settings.SettingsStore s)
    {
        s.SetInt(Keys.Plane, 1);
        s.SetInt(Keys.MissionSelected, 1);
        s.SetInt(Keys.LevelsCleared, 1);
        s.SetInt(Keys.Cash, 120);
    }

    [Fact]
    public void A_replay_leaves_settings_txt_byte_for_byte_unchanged()
    {
        using var folder = new TempFolder("replay-settings");
        var file = Path.Combine(folder, "settings.txt");
        using var game = GameHarness.Load("Level2", Engine.Settings.SettingsStore.Open(file), Level2Settings);
        ClearLevel2(game);
        var before = File.ReadAllBytes(file);
        var saves = game.Settings.SaveCount;
        var cash = game.Settings.GetInt(Keys.Cash);
        Assert.Equal(620, cash);
        var written = game.TraceLines("setting").Length;

        var replay = Session(game);
        game.Tap("LevelUI/LevelClearPanel/Results/Replay");
        var shown = 0;
        var looked = false;
        Assert.True(RunUntil(game, () =>
        {
            if (replay.Showing) shown++;
            // Half way through, a look at the file and at what the replayed level reads.
            if (shown == 1500 && !looked)
            {
                looked = true;
                Assert.Equal(before, File.ReadAllBytes(file));
            }
            return !replay.Replaying;
        }, 20000, _ => GameHarness.FrameSeconds), "the replay never ended");
        Assert.True(looked && shown > 3000, $"the replay showed {shown} frames");
        game.Run(2f);

        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Equal(saves, game.Settings.SaveCount);
        Assert.Equal(cash, game.Settings.GetInt(Keys.Cash));
        Assert.Equal(2, game.Settings.GetInt(Keys.LevelsCleared));
        // The replayed clear wrote nothing the trace could see: the trace was quiet through it.
        Assert.Equal(written, game.TraceLines("setting").Length);
        Assert.Equal(2, game.TraceLines("replay").Length);
    }

    [Fact]
    public void Any_key_during_a_replay_goes_back_to_the_panel_as_it_was()
    {
        using var game = GameHarness.Load("Level2", Level2Settings);
        ClearLevel2(game);
        var level = game.Scene.FindComponent<GameplayControl>()!;
        var frames = game.Clock.FrameCount;
        game.Tap("LevelUI/LevelClearPanel/Results/Replay");
        Assert.True(Session(game).Showing, "the replay from the start was not on screen");
        var banner = game.Object("ReplayBanner/Banner");
        game.Run(3f);
        Assert.True(banner.ActiveInHierarchy, "the replay's banner is not shown");
        Assert.NotSame(level, game.Scene.FindComponent<GameplayControl>());

        game.PressKey(Key.Space);
        game.Frame();
        game.ReleaseKey(Key.Space);
        Assert.False(Session(game).Replaying, "a key did not end the replay");
        game.Frame();
        Assert.False(banner.ActiveInHierarchy, "the replay's banner is still up");
        var now = game.Scene.FindComponent<GameplayControl>()!;
        Assert.True(now.levelClear && now.panelHoldsPlay, "the level-clear panel is not back");
        Assert.Equal(frames + 3, game.Clock.FrameCount);
        Assert.Equal(620, game.Settings.GetInt(Keys.Cash));
        // The panel takes its keys again: Return goes on to the next level.
        game.PressKey(Key.Return);
        game.Frame();
        game.ReleaseKey(Key.Return);
        Assert.True(game.RunUntil(() => game.Scene.Name == "Level3", 5f), "Return on the panel after the replay did not go on to the next level");
    }

    [Fact]
    public void The_last_30_s_begin_30_s_of_game_time_before_the_panel()
    {
        using var game = GameHarness.Load("Level2", Level2Settings);
        ClearLevel2(game);
        var session = Session(game);
        var end = session.EndTime;
        game.PointerDown(GameHarness.CentreOf(game.Object("LevelUI/LevelClearPanel/Results/ReplayLast")));
        game.Frame();
        game.PointerUp(GameHarness.CentreOf(game.Object("LevelUI/LevelClearPanel/Results/ReplayLast")));
        game.Frame();
        Assert.True(session.Replaying);
        game.Frame();
        Assert.True(session.Showing, "the last 30 s are not on screen");
        var shownFrom = game.Clock.TimeExact - session.LevelStartTime;
        _out.WriteLine($"panel at {end:0.00} s, shown from {shownFrom:0.00} s");
        Assert.InRange(shownFrom, end - 30.05, end - 29.45);
        Assert.True(RunUntil(game, () => !session.Replaying, 3000, _ => GameHarness.FrameSeconds), "the last 30 s did not end by themselves");
    }

    /// <summary>The replay from the start: the chase camera, cut now and then for a fly-by that stands off the aircraft's path and turns to keep it in view.</summary>
    [Fact]
    public void The_replay_cuts_between_the_chase_camera_and_fly_bys_beside_the_route()
    {
        using var game = GameHarness.Load("Level2", Level2Settings);
        ClearLevel2(game);
        Assert.False(Review(game).flyBy!.SceneObject.ActiveSelf, "a fly-by camera is up outside a replay");
        var session = Session(game);
        game.Tap("LevelUI/LevelClearPanel/Results/Replay");
        int cuts = 0, flyByFrames = 0, chaseFrames = 0;
        var wasFlyingBy = false;
        float nearest = float.MaxValue, worstAim = 1f, narrowest = 180f, widest = 0f, worstFraming = 0f;
        Assert.True(RunUntil(game, () =>
        {
            if (!session.Showing) return !session.Replaying;
            var camera = Review(game).flyBy!;
            if (camera.FlyingBy)
            {
                Assert.True(camera.SceneObject.ActiveSelf, "the fly-by camera is not drawn");
                var aircraft = game.Scene.FindWithTag(Tags.Player)!.Node.Position;
                var toAircraft = aircraft - camera.Node.Position;
                nearest = MathF.Min(nearest, toAircraft.Length());
                var forward = Vec3.Transform(Vec3.UnitZ, camera.Node.Rotation);
                worstAim = MathF.Min(worstAim, Vec3.Dot(forward, Vec3.Normalize(toAircraft)));
                // Zoomed as a camera crew would: the picture spans about the same metres around the aircraft far and near.
                var fov = camera.GetComponent<Engine.Rendering.Camera>()!.fieldOfView;
                narrowest = MathF.Min(narrowest, fov);
                widest = MathF.Max(widest, fov);
                var spanned = 2f * toAircraft.Length() * MathF.Tan(fov * 0.5f * MathF.PI / 180f);
                if (fov > camera.narrowest + 0.01f && fov < camera.widest - 0.01f) worstFraming = MathF.Max(worstFraming, MathF.Abs(spanned / camera.framed - 1f));
                if (!wasFlyingBy) cuts++;
                flyByFrames++;
            }
            else
            {
                Assert.False(camera.SceneObject.ActiveSelf, "the fly-by camera is drawn over the chase camera between its cuts");
                chaseFrames++;
            }
            wasFlyingBy = camera.FlyingBy;
            return false;
        }, 20000, _ => GameHarness.FrameSeconds), "the replay never ended");
        _out.WriteLine($"{cuts} fly-bys, {flyByFrames} frames of them, {chaseFrames} of the chase camera; nearest {nearest:0.0} m, worst aim {worstAim:0.000}, view {narrowest:0.0} to {widest:0.0} degrees, framing off by {worstFraming:P1} at worst");
        Assert.True(cuts >= 4, $"{cuts} fly-bys in a replay of {session.EndTime:0} s");
        Assert.True(chaseFrames > flyByFrames / 2, $"{chaseFrames} chase frames, {flyByFrames} fly-by frames");
        Assert.True(nearest > 3f, $"a fly-by camera came {nearest:0.0} m from the aircraft");
        Assert.True(worstAim > 0.95f, $"a fly-by camera looked away from the aircraft (dot {worstAim:0.000})");
        Assert.True(widest - narrowest > 15f, $"the fly-by's view went from {narrowest:0.0} to {widest:0.0} degrees only");
        Assert.True(worstFraming < 0.02f, $"a fly-by's picture spanned {worstFraming:P1} more or less than its framing");
        Assert.False(Review(game).flyBy!.SceneObject.ActiveSelf, "the fly-by camera stayed up after the replay");
    }

    [Fact]
    public void The_keys_reach_the_replay_buttons_through_the_panel()
    {
        using var game = GameHarness.Load("Level2", Level2Settings);
        ClearLevel2(game);
        var focus = KeyboardFocus.Of(game.Rt);
        Assert.Same(game.Get<Button>("LevelUI/LevelClearPanel/Continue"), focus.Focused);
        game.PressKey(Key.RightArrow);
        game.Frame();
        game.ReleaseKey(Key.RightArrow);
        game.Run(0.2f);
        var replay = game.Get<Button>("LevelUI/LevelClearPanel/Results/Replay");
        Assert.True(focus.Focused == replay || focus.Focused == game.Get<Button>("LevelUI/LevelClearPanel/Results/ReplayLast"), $"the right arrow went to {focus.Focused?.Name}");
        if (focus.Focused != replay)
        {
            game.PressKey(Key.UpArrow);
            game.Frame();
            game.ReleaseKey(Key.UpArrow);
            game.Run(0.2f);
        }
        Assert.Same(replay, focus.Focused);
        game.PressKey(Key.Return);
        game.Frame();
        game.ReleaseKey(Key.Return);
        game.Frame();
        Assert.True(Session(game).Replaying, "Return on Replay started no replay");
    }

    /// <summary>A key pressed for a frame, then a fifth of a second for the game to act on it.</summary>
    private static void Key1(GameHarness game, Key key)
    {
        game.PressKey(key);
        game.Frame();
        game.ReleaseKey(key);
        game.Run(0.2f);
    }

    /// <summary>A level flown at the keys into the ground or the water (throttle up, a climb, the nose down), on to the game-over panel.</summary>
    private static void CrashAtTheKeys(GameHarness game)
    {
        game.Run(3f);
        Key1(game, Key.Return);
        game.PressKey(Key.LeftShift);
        game.Run(18f);
        game.PressKey(Key.S);
        game.Run(5f);
        game.ReleaseKey(Key.S);
        game.PressKey(Key.W);
        Assert.True(game.RunUntil(() => Session(game).EndFrame >= 0, 90f), $"{game.Scene.Name}: the aircraft never came down into the game-over panel");
        game.ReleaseKey(Key.W);
        game.ReleaseKey(Key.LeftShift);
        game.Run(1f);
    }

    /// <summary>What a flight left in the settings and, in the hangar, on the level picker: the cash, the levels cleared, the locks.</summary>
    private static string Kept(GameHarness game)
    {
        var s = game.Settings;
        var kept = $"cash {s.GetInt(Keys.Cash)}, cleared {s.GetInt(Keys.LevelsCleared)}, chosen {s.GetInt(Keys.MissionSelected)}, best {s.GetInt(Keys.BestTime(2))}/{s.GetInt(Keys.BestTime(7))}";
        if (game.Scene.Name != "Menu") return kept;
        var buttons = new List<Game.Frontend.LevelButton>();
        game.Scene.FindComponents(buttons);
        Assert.NotEmpty(buttons);
        var open = buttons.Where(b => !b.SceneObject.Node.Find("Lock")!.SceneObject.ActiveSelf).Select(b => b.levelIndex + 1).OrderBy(n => n);
        return $"{kept}, hangar cash {game.Scene.FindComponent<Game.Frontend.CashUpdate>()!.GetComponent<Text>()!.text}, open levels {string.Join(",", open)}";
    }

    /// <summary>
    /// The end panel's buttons after a replay do what they do without one, in the levels of both
    /// drivers (the level controller's, Levels 2 and 3; the flag-driven one's, Level 7): the keys'
    /// way from the panel to the card's Replay and back lands on the button it left ("Try again",
    /// "Next level"), and Return there loads the level it loads without the replay; "Main menu"
    /// leaves as it does without one. The cash, the levels cleared and the hangar's locks are the same.
    /// </summary>
    [Theory]
    [InlineData("Level3", false, "", "Level3")]
    [InlineData("Level7", false, "", "Level7")]
    [InlineData("Level3", false, "MainMenu", "Menu")]
    [InlineData("Level7", false, "MainMenu", "Menu")]
    [InlineData("Level2", true, "", "Level3")]
    [InlineData("Level7", true, "", "Level8")]
    [InlineData("Level2", true, "MainMenu", "Menu")]
    [InlineData("Level7", true, "MainMenu", "Menu")]
    public void After_a_replay_the_panels_buttons_go_where_they_go_without_one(string level, bool clear, string button, string loads)
    {
        var number = int.Parse(level["Level".Length..], System.Globalization.CultureInfo.InvariantCulture);
        string Session(bool replay)
        {
            using var game = GameHarness.Load(level, s =>
            {
                s.SetInt(Keys.MissionSelected, number - 1);
                s.SetInt(Keys.LevelsCleared, number - 1);
                s.SetInt(Keys.Cash, 120);
            });
            if (clear)
            {
                var flight = AutopilotFlight.Fly(game, 400f);
                Assert.True(flight.Cleared, $"the autopilot did not clear {level}: {flight}");
                Assert.True(game.RunUntil(() => InstantReplayTests.Session(game).EndFrame >= 0, 5f), "the level-clear panel never opened");
                game.InputState.Source = game.Input;
                game.Run(1f);
            }
            else CrashAtTheKeys(game);
            var focus = KeyboardFocus.Of(game.Rt);
            var main = focus.Focused;
            Assert.NotNull(main);
            var panel = clear ? "LevelClearPanel" : "GameOverPanel";
            Key1(game, Key.RightArrow);
            Assert.Same(game.Get<Button>($"LevelUI/{panel}/Results/Replay"), focus.Focused);
            var before = Kept(game);
            if (replay)
            {
                Key1(game, Key.Return);
                Assert.True(InstantReplayTests.Session(game).Showing, "Return on Replay showed no replay");
                game.Run(3f);
                Key1(game, Key.Space);
                Assert.False(InstantReplayTests.Session(game).Replaying, "Space did not end the replay");
                game.Run(1f);
                Assert.Same(game.Get<Button>($"LevelUI/{panel}/Results/Replay"), focus.Focused);
                Assert.Equal(before, Kept(game));
            }
            Key1(game, Key.LeftArrow);
            Assert.Equal(main!.Name, focus.Focused?.Name);
            if (button.Length == 0) Key1(game, Key.Return);
            else game.Tap($"LevelUI/{panel}/{button}");
            Assert.True(game.RunUntil(() => game.Scene.Name != level || game.TraceLines("scene-loaded").Length > 1, 10f), $"{focus.Focused?.Name} loaded nothing");
            game.Run(1f);
            Assert.Equal(loads, game.Scene.Name);
            return Kept(game);
        }
        var without = Session(replay: false);
        var with = Session(replay: true);
        _out.WriteLine($"without a replay: {without}\nwith one: {with}");
        Assert.Equal(without, with);
    }

    /// <summary>The alpha each graphic under <paramref name="path"/> is drawn with this frame (0 for one not drawn).</summary>
    private static float DrawnAlpha(GameHarness game, string path)
    {
        var root = game.Object(path).Node;
        var most = 0f;
        foreach (var d in game.Ui.DrawList)
        {
            for (var n = d.Graphic.SceneObject.Node; n != null; n = n.Parent)
            {
                if (n != root) continue;
                most = MathF.Max(most, d.Color.a);
                break;
            }
        }
        return most;
    }

    private static readonly string[] Controls =
    [
        "CockpitHUD/LeftButton", "CockpitHUD/RightButton", "CockpitHUD/Throttle", "CockpitHUD/Stick", "CockpitHUD/LandButton",
        "CockpitHUD/GearButton", "CockpitHUD/SpeedButton", "CockpitHUD/KeysHint", "LevelUI/PlayHUD/PauseButton",
    ];

    private static readonly string[] ReadOuts = ["CockpitHUD/Speedometer", "CockpitHUD/Height", "LevelUI/PlayHUD/Radar"];

    /// <summary>
    /// While the flight is shown again its controls are not drawn (the read-outs are, and the banner);
    /// they still take the recorded touches: a turn held on the screen's right button in the flight
    /// is held in the replay too, and the wreck comes down where it did. After the replay the screen
    /// draws what it drew before it.
    /// </summary>
    [Theory]
    [InlineData("Level3")]
    [InlineData("Level7")]
    public void A_replay_hides_the_flight_controls_and_still_flies_their_touches(string level)
    {
        using var game = GameHarness.Load(level);
        game.Run(3f);
        Key1(game, Key.Return);
        game.PressKey(Key.LeftShift);
        game.Run(18f);
        game.PressKey(Key.S);
        game.Run(2f);
        var turn = GameHarness.CentreOf(game.Object("CockpitHUD/RightButton"));
        game.PointerDown(turn);
        game.Run(1.5f);
        game.PointerUp(turn);
        game.Run(1.5f);
        game.ReleaseKey(Key.S);
        game.PressKey(Key.W);
        Assert.True(game.RunUntil(() => Session(game).EndFrame >= 0, 90f), "the aircraft never came down");
        game.ReleaseKey(Key.W);
        game.ReleaseKey(Key.LeftShift);
        game.Run(1f);
        var wreck = Review(game).Result!.Value.LastSeen;
        var before = Controls.Concat(ReadOuts).Select(p => (p, DrawnAlpha(game, p))).ToArray();

        game.Tap("LevelUI/GameOverPanel/Results/Replay");
        var shown = 0;
        var turned = false;
        Assert.True(RunUntil(game, () =>
        {
            if (!Session(game).Showing) return !Session(game).Replaying;
            // A frame or two in, the level's own first frames are past.
            if (++shown < 3) return false;
            foreach (var control in Controls) Assert.True(DrawnAlpha(game, control) == 0f, $"{control} is drawn during the replay");
            foreach (var readOut in ReadOuts) Assert.True(DrawnAlpha(game, readOut) > 0.5f, $"{readOut} is not drawn during the replay");
            Assert.True(DrawnAlpha(game, "ReplayBanner/Banner") > 0.5f, "the replay's banner is not drawn");
            turned |= game.Scene.FindWithTag(Tags.Player)?.GetComponent<Game.Flight.AirplaneControl>()?.right ?? false;
            return false;
        }, 20000, _ => GameHarness.FrameSeconds), "the replay never ended");
        Assert.True(shown > 1000, $"{shown} frames shown");
        Assert.True(turned, "the turn held on the screen's button was not held in the replay");
        game.Frame();

        var again = Review(game).Result!.Value.LastSeen;
        Assert.True((again - wreck).Length() <= 1e-3f, $"the replayed flight came down at {again}, not at {wreck}");
        foreach (var (path, alpha) in before) Assert.True(MathF.Abs(DrawnAlpha(game, path) - alpha) < 1e-4f, $"{path} is drawn at {DrawnAlpha(game, path)} after the replay, {alpha} before");
    }

    private static Rect Box(GameHarness game, string path)
    {
        var c = new Vec2[4];
        RectTransform.On(game.Object(path)).GetWorldCorners(c);
        var min = Vec2.Min(Vec2.Min(c[0], c[1]), Vec2.Min(c[2], c[3]));
        var max = Vec2.Max(Vec2.Max(c[0], c[1]), Vec2.Max(c[2], c[3]));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// The game-over card holds its few rows with the replay buttons right under them, no gap: its
    /// top is level with the panel's, the buttons follow the rings line, it ends a margin under the
    /// last one, and "Replay" stands beside "Try again", where the right arrow from it lands.
    /// </summary>
    [Theory]
    [InlineData("Level3", 800, 600)]
    [InlineData("Level3", 1280, 720)]
    [InlineData("Level7", 1280, 720)]
    public void The_game_over_card_stands_its_buttons_right_under_its_rows(string level, int width, int height)
    {
        using var game = GameHarness.Load(level);
        ScreenInfo.Of(game.Rt).Size = new Vec2(width, height);
        CrashAtTheKeys(game);
        const string card = "LevelUI/GameOverPanel/Results";
        var scale = game.Get<Canvas>("LevelUI").ScaleFactor;
        var panel = Box(game, "LevelUI/GameOverPanel");
        var whole = Box(game, card);
        var rings = Box(game, $"{card}/Rings");
        var replay = Box(game, $"{card}/Replay");
        var last = Box(game, $"{card}/ReplayLast");
        var restart = Box(game, "LevelUI/GameOverPanel/Restart");
        Assert.Equal(panel.yMax, whole.yMax, 1f);
        Assert.InRange((rings.yMin - replay.yMax) / scale, 10f, 40f);
        Assert.InRange((replay.yMin - last.yMax) / scale, 4f, 20f);
        Assert.InRange((last.yMin - whole.yMin) / scale, 10f, 40f);
        Assert.True(whole.xMax <= width && whole.yMin >= 0, $"the card {whole} leaves the {width}x{height} screen");
        Assert.True(MathF.Abs(replay.center.Y - restart.center.Y) < restart.height, $"Replay {replay} does not stand beside Try again {restart}");
        Key1(game, Key.RightArrow);
        Assert.Same(game.Get<Button>($"{card}/Replay"), KeyboardFocus.Of(game.Rt).Focused);
    }
}
