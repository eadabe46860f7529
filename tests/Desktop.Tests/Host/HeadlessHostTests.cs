/*
 * Covers the program from its command line to its shutdown, without a window. Tests of the exit
 * code or of messages go through HostMain.Run, or through HostProcess when a real child process is
 * wanted; the others call GameBoot.Create and look at the runtime it returns. Whatever Create
 * returns must go to GameBoot.Shutdown, which also writes the settings and the last trace line.
 * Tests that start a game keep their data in a temporary folder of their own, where the settings
 * and log files are read back.
 */
using System.Reflection;
using Desktop.Host;
using Engine.Settings;

namespace Desktop.Tests.Host;

public sealed class HeadlessHostTests : IDisposable
{
    private readonly TempFolder _dir = new("host");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_headless_game_traces_its_run_and_exits_cleanly()
    {
        // Half a second at 0.02 s a frame makes 25 frames, which is why the last trace line stands
        // at frame 25 and t=0.500.
        var (code, output, err) = HostProcess.Run("--headless", "--scene", "EngineTest", "--seconds", "0.5", "--frame-time", "0.02", "--trace", "--settings-dir", _dir);
        Assert.True(code == 0, $"exit {code}\n{err}");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("trace t=0.000 frame=0 scene-loaded name=EngineTest index=-1", lines[0]);
        Assert.Equal("trace t=0.500 frame=25 quit frame=25", lines[^1]);
        Assert.True(File.Exists(Path.Combine(_dir, "islandflight.log")));
    }

    /// <summary>
    /// The count is rounded to the nearest frame and is at least 1: 1 / 0.03 = 33.3 gives 33, 0.1 /
    /// 0.0167 = 5.99 gives 6, and 0.005 / 0.02 = 0.25 still gives 1.
    /// </summary>
    [Theory]
    [InlineData(600f, 0.02f, 30000)]
    [InlineData(1f, 0.03f, 33)]
    [InlineData(0.5f, 0.02f, 25)]
    [InlineData(0.1f, 0.0167f, 6)]
    [InlineData(0.005f, 0.02f, 1)]
    public void A_fixed_frame_time_runs_the_frames_that_make_up_the_seconds(float seconds, float frameTime, long frames)
    {
        var options = new HostOptions { Headless = true, Scene = "EngineTest", Seconds = seconds, FrameTime = frameTime, SettingsDir = _dir };
        var rt = GameBoot.Create(options, new StringWriter());
        try
        {
            Assert.True(GameBoot.StartSceneLoaded(rt));
            Assert.Equal(frames, HeadlessHost.Run(rt, options, CancellationToken.None));
            Assert.Equal(frames, rt.Clock.FrameCount);
        }
        finally
        {
            GameBoot.Shutdown(rt);
        }
    }

    [Fact]
    public void A_start_scene_that_cannot_load_ends_the_run_with_exit_code_1()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = HostMain.Run(new[] { "--headless", "--scene", "NoSuchScene", "--seconds", "1", "--settings-dir", _dir }, stdout, stderr);
        Assert.Equal(HostMain.ExitFailed, code);
        // Standard error gets the short message, while the log in the settings folder names the
        // missing file.
        Assert.Contains("start scene could not be loaded", stderr.ToString());
        Assert.Contains("NoSuchScene.yaml:1:1: the file does not exist", File.ReadAllText(Path.Combine(_dir, "islandflight.log")));
    }

    /// <summary>
    /// Each string is split at its spaces into arguments, so "--scene" alone is an option whose
    /// value is missing. The expected text is only part of the message, which must also point to
    /// --help.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--scene", "option --scene needs a value")]
    [InlineData("--scene ../../etc", "option --scene needs a scene name")]
    [InlineData("--seconds soon", "option --seconds needs a number of seconds, not 'soon'")]
    [InlineData("--frame-time 0", "option --frame-time must be above 0")]
    [InlineData("--frame-time -0.5", "option --frame-time must be above 0")]
    [InlineData("--width 10", "option --width must be between 320 and 16384")]
    [InlineData("--trace=yes", "option --trace takes no value")]
    [InlineData("--record a --replay b", "--record and --replay cannot be used together")]
    [InlineData("headless", "unexpected argument 'headless'")]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs the window")]
    public void A_bad_command_line_gets_a_clear_message_and_exit_code_2(string args, string message)
    {
        var stderr = new StringWriter();
        var code = HostMain.Run(args.Split(' '), new StringWriter(), stderr);
        Assert.Equal(HostMain.ExitBadCommandLine, code);
        Assert.Contains(message, stderr.ToString());
        Assert.Contains("--help", stderr.ToString());
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, HostMain.Run(new[] { "--help" }, stdout, new StringWriter()));
        var help = stdout.ToString();
        // Turns each public field of HostOptions into its option, FrameTime into --frame-time, so
        // a field added there fails this test until the help mentions it.
        foreach (var f in typeof(HostOptions).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var option = "--" + string.Concat(f.Name.Select((ch, i) => char.IsUpper(ch) && i > 0 ? "-" + char.ToLowerInvariant(ch) : char.ToLowerInvariant(ch).ToString()));
            Assert.Contains(option, help);
        }
        // This option is kept out of the help on purpose of the test: listing it would fail here.
        Assert.DoesNotContain("--settings-stress", help);
    }

    [Fact]
    public void The_version_option_prints_the_version_kept_in_the_repository_and_the_commit_built_from()
    {
        var (code, output, err) = HostProcess.Run("--version");
        Assert.True(code == 0, $"exit {code}\n{err}");
        // Climbs from the test's output folder to the one holding the solution, so the test has to
        // run from inside the repository.
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(repo.FullName, "IslandFlight.sln"))) repo = repo.Parent!;
        var version = File.ReadAllText(Path.Combine(repo.FullName, "VERSION")).Trim();
        // The version is escaped because its dots would otherwise match any character. The commit
        // is 12 hex digits, with -dirty after them if the build stamp carries it.
        Assert.Matches($"^Island Flight {System.Text.RegularExpressions.Regex.Escape(version)} \\(commit [0-9a-f]{{12}}(-dirty)?\\)\n$", output);
        Assert.Equal("", err);
    }

    /// <summary>
    /// The part after the plus sign is cut to 12 characters, but a -dirty ending survives the cut,
    /// and a commit shorter than that stays whole. A part that is empty or absent reads as
    /// "unknown".
    /// </summary>
    [Theory]
    [InlineData("0.1.0+18cc416fa7bed4f9fb45e17bf2294e4c13e4fc0d", "0.1.0", "18cc416fa7be")]
    [InlineData("0.1.0+18cc416fa7bed4f9fb45e17bf2294e4c13e4fc0d-dirty", "0.1.0", "18cc416fa7be-dirty")]
    [InlineData("1.2.0+abc", "1.2.0", "abc")]
    [InlineData("1.2.0", "1.2.0", "unknown")]
    [InlineData("1.2.0+", "1.2.0", "unknown")]
    [InlineData("", "unknown", "unknown")]
    [InlineData(null, "unknown", "unknown")]
    public void The_build_stamp_is_read_as_a_version_and_a_shortened_commit(string? stamp, string version, string commit)
    {
        Assert.Equal((version, commit), BuildInfo.Read(stamp));
    }

    [Fact]
    public void Options_are_read_into_the_host_options()
    {
        // Mixes the two ways of giving a value, --scene=Menu and --seconds 3, which must both be
        // understood.
        var command = CommandLine.Parse("--headless --scene=Menu --seconds 3 --frame-time 0.01 --trace --settings-dir /tmp/x --fullscreen --width 800 --height 600".Split(' '), out var error);
        Assert.Null(error);
        var o = command!.Options;
        Assert.True(o.Headless && o.Trace && o.Fullscreen);
        Assert.Equal("Menu", o.Scene);
        Assert.Equal(3f, o.Seconds);
        Assert.Equal(0.01f, o.FrameTime);
        Assert.Equal("/tmp/x", o.SettingsDir);
        Assert.Equal((800, 600), (o.Width, o.Height));
    }

    [Fact]
    public void A_level_named_on_the_command_line_is_the_chosen_one_on_a_fresh_data_folder()
    {
        // The objective popup shows the mission of the chosen level index ("MissionSelected"); level 2 is index 1.
        var rt = GameBoot.Create(new HostOptions { SettingsDir = _dir, Scene = "Level2" });
        try
        {
            Assert.True(GameBoot.StartSceneLoaded(rt));
            Assert.Equal(1, rt.Settings.GetInt("MissionSelected"));
        }
        finally
        {
            GameBoot.Shutdown(rt);
        }
        // Starting in Sandbox, which is no numbered level, must leave the earlier choice alone.
        // The file is opened again from disk after the shutdown, so the value seen is the one that
        // was saved.
        var sandbox = GameBoot.Create(new HostOptions { SettingsDir = _dir, Scene = "Sandbox" });
        GameBoot.Shutdown(sandbox);
        Assert.Equal(1, SettingsStore.Open(Path.Combine(_dir, "settings.txt")).GetInt("MissionSelected"));
    }

    [Fact]
    public void The_boot_keeps_settings_and_log_in_the_settings_folder_and_installs_the_bridge()
    {
        var trace = new StringWriter();
        var rt = GameBoot.Create(new HostOptions { SettingsDir = _dir, Scene = "EngineTest", Trace = true }, trace);
        Assert.True(GameBoot.StartSceneLoaded(rt));
        Assert.Equal(Path.Combine(_dir, "settings.txt"), rt.Settings.FilePath);
        Assert.IsType<Desktop.Bridge.DesktopAdService>(rt.GetService<Game.Core.IAdService>());
        // The one ad service answers for both interfaces.
        Assert.IsType<Desktop.Bridge.DesktopAdService>(rt.GetService<Game.Core.IRewardPanels>());
        Assert.Equal("EngineTest", Engine.SceneFiles.SceneLoader.Of(rt).ActiveSceneName);

        // This single frame moves the clock to 0.020 and frame 1, the stamp that all the later
        // trace lines carry.
        rt.Frame(0.02f);
        rt.Settings.SetInt("Cash", 500);
        // The trace must write this value out as 0.0000001 and not in exponent form.
        rt.Clock.TimeScale = 1e-7f;
        // The event has no listener here, and raising it must still leave a trace line.
        Game.Core.GameEvents.Raise((Game.Core.levelEvent?)null, "levelClearEvent", 2f);
        GameBoot.Shutdown(rt);

        // Read from a newly opened store, so the 500 must have reached the file by the end of
        // Shutdown.
        Assert.Equal(500, SettingsStore.Open(Path.Combine(_dir, "settings.txt")).GetInt("Cash"));
        Assert.Contains($"[Info] {BuildInfo.Line} starting; data folder", File.ReadLines(Path.Combine(_dir, "islandflight.log")).First());
        var lines = trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The whole trace is compared, in order, so any extra line written during boot, the frame
        // or shutdown fails the test.
        Assert.Equal(new[]
        {
            "trace t=0.000 frame=0 scene-loaded name=EngineTest index=-1",
            "trace t=0.020 frame=1 setting key=Cash value=500",
            "trace t=0.020 frame=1 time-scale value=0.0000001",
            "trace t=0.020 frame=1 event name=levelClearEvent arg=2",
            "trace t=0.020 frame=1 quit frame=1",
        }, lines);
    }
}
