using Engine.Input;
using Engine.Loop;
using Engine.UI;
using Game.Autopilot;
using Game.Core;
using Game.Flight;
using Game.Review;
using Game.State;
using Game.Tests.Support;
using Xunit.Abstractions;

namespace Game.Tests.Review;

/// <summary>
/// The ghost of a level's best run through the real loop: kept in the data folder when a flight sets
/// the best time, read back at the next try and flown along the same path; hidden by the ghost key
/// or its settings key, absent from the training's first run; a file that is no ghost refused.
/// </summary>
public sealed class GhostTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly TempFolder _folder = new("ghost");

    public GhostTests(ITestOutputHelper output) => _out = output;

    public void Dispose() => _folder.Dispose();

    private string SettingsFile => Path.Combine(_folder, "settings.txt");

    private string GhostFile(int level) => Path.Combine(_folder, GhostPath.FileName(level));

    private static void Level2Settings(Engine.Settings.SettingsStore s)
    {
        s.SetInt(Keys.Plane, 1);
        s.SetInt(Keys.MissionSelected, 1);
        s.SetInt(Keys.LevelsCleared, 1);
    }

    private static GhostFlight Ghost(GameHarness game) => game.Scene.FindComponent<GhostFlight>()!;

    private static AirplaneControl? Aircraft(GameHarness game) => game.Scene.FindWithTag(Tags.Player)?.GetComponent<AirplaneControl>();

    /// <summary>Loads Level2 afresh (the last flight's controls let go) and gives the autopilot the controls.</summary>
    private static void Again(GameHarness game)
    {
        Assert.True(Engine.SceneFiles.SceneLoader.Of(game.Rt).LoadNow("Level2"));
        foreach (var control in new[] { GameControls.StickX, GameControls.StickY, GameControls.Throttle, GameControls.Land, GameControls.Gear, GameControls.TurnRight })
            game.Input.SetAxis(control, 0f);
        game.InputState.Source = new AutopilotInput(game.Rt, game.Input);
    }

    [Fact]
    public void The_ghost_file_is_read_back_and_its_path_followed()
    {
        using var game = GameHarness.Load("Level2", Engine.Settings.SettingsStore.Open(SettingsFile), Level2Settings);
        game.InputState.Source = new AutopilotInput(game.Rt, game.Input);
        Assert.Null(Ghost(game).Aircraft);
        // The flight as the test sees it, frame by frame from the release (one physics step a frame).
        var flown = new List<Vec3>();
        var review = game.Scene.FindComponent<FlightReview>()!;
        Assert.True(game.RunUntil(() =>
        {
            if (review.ReleasedAt >= 0 && Aircraft(game) is { } plane) flown.Add(plane.Node.Position);
            return review.Result != null;
        }, 400f));
        game.Run(1.5f);
        // The session's path starts again with the next try: a copy of this one.
        var run = new GhostPath();
        run.CopyFrom(ReplaySession.Of(game.Rt).Path);

        var file = new FileInfo(GhostFile(2));
        Assert.True(file.Exists, "the best run left no ghost in the data folder");
        _out.WriteLine($"ghost: {file.Length} bytes, {run.Count} samples over {run.Span} s");
        Assert.InRange(file.Length, 1000, 10_000);
        var read = new GhostPath();
        Assert.True(read.Load(file.FullName, 2, game.Rt.Log));
        Assert.Equal(run.Count, read.Count);
        Assert.Equal(1, read.Aircraft);
        Assert.Equal(review.Result!.Value.Seconds, read.Seconds);
        for (var i = 0; i < run.Count; i++)
        {
            Assert.Equal(run.PositionAt(i), read.PositionAt(i));
            Assert.True(Quat.Dot(run.AttitudeAt(i), read.AttitudeAt(i)) > 0.99999f, $"sample {i}: {run.AttitudeAt(i)} read back as {read.AttitudeAt(i)}");
        }

        // The next try: the ghost flies the best run, from the release on, where the aircraft flew then.
        Again(game);
        game.Frame();
        var ghost = Ghost(game);
        Assert.NotNull(ghost.Aircraft);
        Assert.Equal(run.Count, ghost.Path.Count);
        review = game.Scene.FindComponent<FlightReview>()!;
        var frame = 0;
        var worst = 0f;
        var sum = 0f;
        var shown = 0;
        Assert.True(game.RunUntil(() =>
        {
            if (review.ReleasedAt < 0) return false;
            if (ghost.Shown && frame < flown.Count)
            {
                shown++;
                var gap = (ghost.Aircraft!.Node.Position - flown[frame]).Length();
                worst = MathF.Max(worst, gap);
                sum += gap;
            }
            frame++;
            return review.Result != null;
        }, 400f));
        var mean = sum / Math.Max(1, shown);
        _out.WriteLine($"the ghost was shown {shown} frames, {mean:0.000} m on average and at most {worst:0.00} m from the first flight's place at its time");
        Assert.True(shown > flown.Count * 9 / 10, $"shown {shown} of {flown.Count} frames");
        // Between its samples half a second apart the ghost takes a smooth curve: the sharpest
        // change (the landing button's drop, the brakes) is where it strays most.
        Assert.True(worst < 2.5f && mean < 0.3f, $"the ghost strayed up to {worst} m ({mean} m on average) from the best run's path");
        // The flight is over: the ghost is gone from under the panel.
        game.Frame();
        Assert.False(ghost.Shown);
        Assert.False(ghost.Aircraft!.ActiveInHierarchy);
    }

    /// <summary>Writes a ghost file for <paramref name="level"/>: a straight flight north from the home runway.</summary>
    private void WriteStraightGhost(int level)
    {
        var path = new GhostPath { Level = level, Aircraft = 0, Seconds = 60f };
        for (var i = 0; i < 120; i++) path.Add(new Vec3(0f, 60f, -600f + i * 40f), Quat.Identity);
        Assert.True(path.Save(GhostFile(level), new Log { EchoToConsole = false }));
    }

    [Fact]
    public void The_ghost_key_hides_the_ghost_and_shows_it_again()
    {
        WriteStraightGhost(2);
        using var game = GameHarness.Load("Level2", Engine.Settings.SettingsStore.Open(SettingsFile), Level2Settings);
        var ghost = Ghost(game);
        game.Run(10f);
        Assert.True(ghost.Shown, "the ghost is not flying after the release");
        Assert.True(ghost.Aircraft!.ActiveInHierarchy);

        game.PressKey(Key.H);
        game.Frame();
        game.ReleaseKey(Key.H);
        game.Run(0.2f);
        Assert.False(ghost.Shown);
        Assert.False(ghost.Aircraft.ActiveInHierarchy);
        Assert.Equal(0, game.Settings.GetInt(PlayerOptions.Ghost.Key));

        game.PressKey(Key.H);
        game.Frame();
        game.ReleaseKey(Key.H);
        game.Run(0.2f);
        Assert.True(ghost.Shown);
        Assert.Equal(1, game.Settings.GetInt(PlayerOptions.Ghost.Key));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_training_flies_without_a_ghost_until_it_has_been_cleared(int levelsCleared, bool ghostShown)
    {
        WriteStraightGhost(1);
        using var game = GameHarness.Load("Level1", Engine.Settings.SettingsStore.Open(SettingsFile), s => s.SetInt(Keys.LevelsCleared, levelsCleared));
        game.Run(1f);
        Assert.Equal(ghostShown, Ghost(game).Aircraft != null);
    }

    private static void Tap(GameHarness game, Key key)
    {
        game.PressKey(key);
        game.Frame();
        game.ReleaseKey(key);
        game.Run(0.2f);
    }

    [Fact]
    public void The_options_ghost_line_hides_it_and_the_next_game_reads_it_off()
    {
        WriteStraightGhost(2);
        using (var game = GameHarness.Load("Level2", Engine.Settings.SettingsStore.Open(SettingsFile), Level2Settings))
        {
            game.Run(10f);
            Assert.True(Ghost(game).Shown, "the ghost is not flying after the release");
            Tap(game, Key.P);
            game.Tap("LevelUI/PausePanel/Options");
            game.Tap("LevelUI/OptionsPanel/Card/Tabs/Display");
            Assert.Equal("On", game.Get<Text>("LevelUI/OptionsPanel/Card/Display/Ghost/Value").text);
            game.Tap("LevelUI/OptionsPanel/Card/Display/Ghost/Less");
            Assert.Equal("Off", game.Get<Text>("LevelUI/OptionsPanel/Card/Display/Ghost/Value").text);
            Tap(game, Key.Escape);
            Tap(game, Key.P);
            game.Run(1f);
            Assert.False(Ghost(game).Shown);
            Assert.Equal(0, game.Settings.GetInt(PlayerOptions.Ghost.Key));
        }
        // The next game reads the option from the file: the ghost is there, hidden.
        using var next = GameHarness.Load("Level2", Engine.Settings.SettingsStore.Open(SettingsFile), Level2Settings);
        next.Run(12f);
        Assert.NotNull(Ghost(next).Aircraft);
        Assert.False(Ghost(next).Shown);
    }

    /// <summary>The ghost key pressed in flight is pressed again in the replay: the option ends as the player left it.</summary>
    [Fact]
    public void A_ghost_hidden_in_flight_is_still_hidden_after_its_replay()
    {
        WriteStraightGhost(2);
        using var game = GameHarness.Load("Level2", Engine.Settings.SettingsStore.Open(SettingsFile), Level2Settings);
        game.InputState.Source = new AutopilotInput(game.Rt, game.Input);
        game.Run(10f);
        Assert.True(Ghost(game).Shown, "the ghost is not flying after the release");
        Tap(game, Key.H);
        Assert.False(Ghost(game).Shown);
        var session = ReplaySession.Of(game.Rt);
        Assert.True(game.RunUntil(() => session.EndFrame >= 0, 400f), "the autopilot did not clear Level2");
        game.Run(1.5f);
        var file = File.ReadAllBytes(SettingsFile);

        game.Tap("LevelUI/LevelClearPanel/Results/Replay");
        Assert.True(session.Replaying, "Replay started no replay");
        Assert.True(game.RunUntil(() => !session.Replaying, 400f), "the replay never ended");
        game.Run(0.5f);
        Assert.Equal(0, PlayerOptions.Of(game.Rt)[PlayerOptions.Ghost]);
        Assert.Equal(0, game.Settings.GetInt(PlayerOptions.Ghost.Key));
        Assert.Equal(file, File.ReadAllBytes(SettingsFile));
    }

    public static TheoryData<string, Func<byte[], byte[]>, string> BadFiles() => new()
    {
        { "cut short", b => b[..40], "is" },
        { "not a ghost", b => "settings 1\ni Cash 500\ni levelscleared 3\ns lang en\nend\n"u8.ToArray(), "does not start with" },
        { "a sample changed", b => { var c = (byte[])b.Clone(); c[40] ^= 0x55; return c; }, "checksum" },
        { "another level's", b => Reframe(b, 8, BitConverter.GetBytes(5)), "level 5" },
        { "too many samples", b => Reframe(b, 24, BitConverter.GetBytes(100_000)), "100000 samples" },
        { "a position that is not a number", b => Reframe(b, 28, BitConverter.GetBytes(float.NaN)), "no position" },
        { "empty", b => Array.Empty<byte>(), "too short" },
    };

    /// <summary>Bytes with <paramref name="part"/> written at <paramref name="at"/>, the checksum made right again.</summary>
    private static byte[] Reframe(byte[] bytes, int at, byte[] part)
    {
        var c = (byte[])bytes.Clone();
        part.CopyTo(c, at);
        var h = 2166136261u;
        for (var i = 0; i < c.Length - 4; i++) h = (h ^ c[i]) * 16777619u;
        BitConverter.GetBytes(h).CopyTo(c, c.Length - 4);
        return c;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_ghost_file_that_is_no_ghost_is_refused_and_the_level_flies_on(string what, Func<byte[], byte[]> damage, string why)
    {
        WriteStraightGhost(2);
        var bytes = damage(File.ReadAllBytes(GhostFile(2)));
        File.WriteAllBytes(GhostFile(2), bytes);
        using var game = GameHarness.Load("Level2", Engine.Settings.SettingsStore.Open(SettingsFile), Level2Settings);
        game.Run(10f);
        Assert.Null(Ghost(game).Aircraft);
        var said = string.Join("\n", game.Rt.Log.Lines.Where(l => l.Contains("ghost")));
        Assert.True(said.Contains(GhostFile(2)) && said.Contains(why), $"{what}: the log says \"{said.Trim()}\"");
        // Left as it was for the next best run to replace.
        Assert.Equal(bytes, File.ReadAllBytes(GhostFile(2)));
    }
}
