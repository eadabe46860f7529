using System.Globalization;
using System.Text.RegularExpressions;
using Engine.UI;
using Game.Autopilot;
using Game.Core;
using Game.Flight;
using Game.Frontend;
using Game.Level;
using Game.Review;
using Game.State;
using Game.Tests.Support;
using Xunit.Abstractions;

namespace Game.Tests.Review;

/// <summary>
/// The results of a cleared flight through the real loop: what the card and the trace say, the
/// medal each level's thresholds give, and the best time and medal the settings keep.
/// </summary>
public sealed class FlightResultsTests
{
    private readonly ITestOutputHelper _out;

    public FlightResultsTests(ITestOutputHelper output) => _out = output;

    private static void Level2Settings(Engine.Settings.SettingsStore s)
    {
        s.SetInt(Keys.Plane, 1);
        s.SetInt(Keys.MissionSelected, 1);
        s.SetInt(Keys.LevelsCleared, 1);
    }

    private static FlightReview Review(GameHarness game) => game.Scene.FindComponent<FlightReview>()!;

    private static string Label(GameHarness game, string path) => game.Get<Text>(path).text;

    [Fact]
    public void An_autopilot_flight_of_Level2_shows_its_time_rings_and_sink_rate()
    {
        using var game = GameHarness.Load("Level2", Level2Settings);
        game.InputState.Source = new AutopilotInput(game.Rt, game.Input);
        var level = game.Scene.FindComponent<GameplayControl>()!;
        AirplaneControl? plane = null;
        double released = -1, cleared = -1;
        var heights = new List<float>();
        var wasFlying = false;
        float? sink = null;
        Vec3 touchdown = default, stop = default;
        var stopped = false;
        // One physics step a frame: the heights are the aircraft's at the start of each step.
        Assert.True(game.RunUntil(() =>
        {
            plane ??= game.Scene.FindWithTag(Tags.Player)?.GetComponent<AirplaneControl>();
            if (plane == null) return false;
            var at = plane.Node.Position;
            heights.Add(at.Y);
            if (released < 0 && game.Clock.FrameCount > 0 && !plane.missionObjective) released = game.Clock.TimeExact;
            if (wasFlying && !plane.flying && sink == null)
            {
                sink = (heights[^6] - heights[^1]) / (5 * GameHarness.FrameSeconds);
                touchdown = at;
            }
            if (sink != null && !stopped && plane.normalizedSpeed == 0f)
            {
                stopped = true;
                stop = at;
            }
            wasFlying = plane.flying;
            if (level.levelClear && cleared < 0) cleared = game.Clock.TimeExact;
            return Review(game).Result != null;
        }, 400f), "the autopilot did not clear Level2");
        game.Run(1.5f);

        var r = Review(game).Result!.Value;
        _out.WriteLine($"{r}; watched: released at {released:0.00} s, cleared at {cleared:0.00} s, sink {sink:0.00} m/s");
        // The release is seen a frame later by the card than by the test (its delayed call runs after the frame's updates).
        Assert.InRange(r.Seconds, cleared - released - 0.03, cleared - released + 0.001);
        Assert.Equal((3, 3), (r.RingsFlown, r.RingsTotal));
        Assert.True(r.Landed);
        Assert.InRange(r.Sink, sink!.Value - 0.05f, sink.Value + 0.05f);
        // The landing button drops the aircraft at 20 m/s, and the autopilot keeps the nose level.
        Assert.InRange(r.Sink, AirplaneControl.LandingDropRate - 1f, AirplaneControl.LandingDropRate + 1f);
        Assert.InRange(r.Offset, 0f, 1f);
        var rolled = new Vec2(stop.X - touchdown.X, stop.Z - touchdown.Z).Length();
        Assert.InRange(r.Rollout, rolled - 1f, rolled + 5f);
        Assert.Equal(Medal.Silver, ReplaySession.Of(game.Rt).Medal);

        var line = Assert.Single(game.TraceLines("results"));
        var m = Regex.Match(line, @"^trace t=\S+ frame=\d+ results level=2 time=(\d+\.\d\d) rings=3 sink=(\d+\.\d\d) offset=(\d+\.\d\d) rollout=(\d+\.\d\d) medal=silver best=silver$");
        Assert.True(m.Success, line);
        Assert.Equal(r.Seconds, float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), 0.005f);
        Assert.Equal(r.Sink, float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), 0.005f);

        // The card beside the panel says the same, in words.
        Assert.Equal($"Flight time  {ResultTexts.TimeText(r.Seconds)}", Label(game, "LevelUI/LevelClearPanel/Results/Time"));
        Assert.Equal("Rings  3 / 3", Label(game, "LevelUI/LevelClearPanel/Results/Rings"));
        Assert.Equal($"Sink rate  {r.Sink:0.0} m/s", Label(game, "LevelUI/LevelClearPanel/Results/Sink"));
        Assert.Equal("Silver", Label(game, "LevelUI/LevelClearPanel/Results/Medal"));
        Assert.Equal("New best!", Label(game, "LevelUI/LevelClearPanel/Results/Best"));
        Assert.True(game.Object("LevelUI/LevelClearPanel/Results/Replay").ActiveInHierarchy);
    }

    /// <summary>A flag-driven level counts its score gates, and its card says gates.</summary>
    [Fact]
    public void A_flag_levels_card_counts_its_score_gates()
    {
        using var game = GameHarness.Load("Level7", s => s.SetInt(Keys.MissionSelected, 6));
        Assert.True(AutopilotFlight.Fly(game, 300f).Cleared);
        game.Run(1.5f);
        var r = Review(game).Result!.Value;
        Assert.Equal($"Gates  {r.RingsFlown} / {r.RingsTotal}", Label(game, "LevelUI/LevelClearPanel/Results/Rings"));
        Assert.True(r.RingsTotal > 0);
    }

    /// <summary>A rescue: no landing, so the trace has no sink rate, offset or roll-out.</summary>
    [Fact]
    public void A_rescue_has_no_landing_on_its_card_or_in_its_trace()
    {
        using var game = GameHarness.Load("Level3", s => s.SetInt(Keys.MissionSelected, 2));
        Assert.True(AutopilotFlight.Fly(game, 300f).Cleared);
        game.Run(1.5f);
        var line = Assert.Single(game.TraceLines("results"));
        Assert.Matches(@" results level=3 time=\d+\.\d\d rings=2 sink=none offset=none rollout=none medal=silver best=silver$", line);
        Assert.False(game.Object("LevelUI/LevelClearPanel/Results/Sink").ActiveSelf);
        Assert.False(game.Object("LevelUI/LevelClearPanel/Results/Rollout").ActiveSelf);
    }

    /// <summary>Flies Level2 again from its start with <paramref name="pilot"/>; the flight's results and the session's verdict on them.</summary>
    private static (FlightResult Result, ReplaySession Session) Fly(GameHarness game, Func<Engine.Input.IInputSource> pilot)
    {
        Assert.True(Engine.SceneFiles.SceneLoader.Of(game.Rt).LoadNow("Level2"));
        // The last flight's hands leave the controls: the landing button it held on the runway, its throttle.
        foreach (var control in new[] { GameControls.StickX, GameControls.StickY, GameControls.Throttle, GameControls.Land, GameControls.Gear, GameControls.TurnRight, GameControls.Speed })
            game.Input.SetAxis(control, 0f);
        game.InputState.Source = pilot();
        Assert.True(game.RunUntil(() => Review(game).Result != null, 400f), "the flight did not end");
        Assert.True(game.Scene.FindComponent<GameplayControl>()!.levelClear, $"the flight did not clear Level2: {Review(game).Result}");
        game.Run(1.5f);
        return (Review(game).Result!.Value, ReplaySession.Of(game.Rt));
    }

    [Fact]
    public void The_best_time_is_kept_and_only_improved()
    {
        using var game = GameHarness.Load("Level2", Level2Settings);
        var bestTime = Keys.BestTime(2);
        var bestMedal = Keys.BestMedal(2);

        var (first, s) = Fly(game, () => new AutopilotInput(game.Rt, game.Input));
        var firstMs = (int)MathF.Round(first.Seconds * 1000f);
        Assert.Equal(firstMs, game.Settings.GetInt(bestTime));
        Assert.Equal((int)Medal.Silver, game.Settings.GetInt(bestMedal));
        Assert.True(s.NewBestTime && s.NewBestMedal);

        // Slower: the autopilot takes the controls 8 s late. The best stays; the card says what it is.
        var (slower, s2) = Fly(game, () => new LateAutopilot(game, 8f));
        Assert.True(slower.Seconds > first.Seconds + 5f, $"{slower.Seconds} s after {first.Seconds} s");
        Assert.Equal(firstMs, game.Settings.GetInt(bestTime));
        Assert.Equal((int)Medal.Silver, game.Settings.GetInt(bestMedal));
        Assert.False(s2.NewBestTime || s2.NewBestMedal);
        Assert.Equal($"Best  {ResultTexts.TimeText(firstMs / 1000f)}  Silver", Label(game, "LevelUI/LevelClearPanel/Results/Best"));
        Assert.Equal(firstMs, (int)MathF.Round(s2.BestTime!.Value * 1000f));

        // Quicker, with the boost on the long legs and a flare at the touchdown: a new best, and gold.
        var (quick, s3) = Fly(game, () => new FlightCoach(game));
        _out.WriteLine($"first {first.Seconds:0.00} s, slower {slower.Seconds:0.00} s, quick {quick.Seconds:0.00} s (sink {quick.Sink:0.0} m/s)");
        Assert.True(quick.Seconds < first.Seconds);
        Assert.Equal(Medal.Gold, s3.Medal);
        Assert.Equal((int)MathF.Round(quick.Seconds * 1000f), game.Settings.GetInt(bestTime));
        Assert.Equal((int)Medal.Gold, game.Settings.GetInt(bestMedal));
        Assert.True(s3.NewBestTime && s3.NewBestMedal);
        Assert.Equal("New best!", Label(game, "LevelUI/LevelClearPanel/Results/Best"));

        // The plain flight again: gold and the quick time stay.
        Fly(game, () => new AutopilotInput(game.Rt, game.Input));
        Assert.Equal((int)MathF.Round(quick.Seconds * 1000f), game.Settings.GetInt(bestTime));
        Assert.Equal((int)Medal.Gold, game.Settings.GetInt(bestMedal));
    }

    /// <summary>A cleared flight's best, seen in the hangar: a star in the medal's colour on the level's button, the time and medal under the chosen level's preview.</summary>
    [Theory]
    [InlineData("en", "Best  {0}  Silver", "Not cleared yet")]
    [InlineData("zh", "最佳  {0}  银牌", "尚未完成")]
    public void The_hangar_shows_a_levels_best_on_its_button_and_in_its_details(string language, string bestLine, string notCleared)
    {
        using var game = GameHarness.Load("Level2", s => { Level2Settings(s); s.SetString(Keys.Lang, language); });
        game.InputState.Source = new AutopilotInput(game.Rt, game.Input);
        Assert.True(game.RunUntil(() => Review(game).Result != null, 400f), "the autopilot did not clear Level2");
        game.Run(1.5f);
        var ms = game.Settings.GetInt(Keys.BestTime(2));
        Assert.True(ms > 0);

        game.InputState.Source = game.Input;
        Assert.True(Engine.SceneFiles.SceneLoader.Of(game.Rt).LoadNow("Menu"));
        game.Run(0.5f);
        const string page = "MenuUI/LevelPicker/Pager/Content/Page1";
        var star = game.Get<Image>($"{page}/Level2/Medal");
        Assert.True(star.SceneObject.ActiveInHierarchy, "Level2's button shows no medal");
        Assert.Equal(game.Get<LevelButton>($"{page}/Level2").silver, star.color);
        Assert.False(game.Object($"{page}/Level1/Medal").ActiveSelf, "Level1, never cleared with a time, shows a medal");
        Assert.False(game.Object($"{page}/Level3/Medal").ActiveSelf);

        var menu = game.Get<MenuManger>("MenuUI");
        menu.Level_selected(1);
        game.Frame();
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, bestLine, ResultTexts.TimeText(ms / 1000f)), Label(game, "MenuUI/LevelPicker/Best"));
        menu.Level_selected(2);
        game.Frame();
        Assert.Equal(notCleared, Label(game, "MenuUI/LevelPicker/Best"));
    }

    /// <summary>The autopilot, engaged only some seconds after the aircraft is released.</summary>
    private sealed class LateAutopilot : Engine.Input.IInputSource
    {
        private readonly GameHarness _game;
        private readonly AutopilotInput _pilot;
        private readonly double _from;

        public LateAutopilot(GameHarness game, float late)
        {
            _game = game;
            _pilot = new AutopilotInput(game.Rt, game.Input, engaged: false);
            _from = game.Clock.TimeExact + 6f + late;
        }

        public void Poll(Engine.Input.IInputSink sink)
        {
            _pilot.Engaged = _game.Clock.TimeExact >= _from;
            _pilot.Poll(sink);
        }
    }
}
