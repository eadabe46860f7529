/*
 * Records input during a run, replays the file in a second run and compares the two traces as
 * text, in some tests the aircraft's position too. Most runs are built in this process:
 * GameBoot.Create makes the game, InputFiles.Install attaches the recorder or the replay, frames
 * are run, then InputFiles.Close comes before GameBoot.Shutdown. Keys come from scripted sources,
 * timed either by the clock or by host frame. Each run keeps its own settings folder under the
 * shared temporary one, so that no saved setting passes from a recording to its replay.
 */
using Desktop.Host;
using Desktop.Input;
using Engine.Input;

namespace Desktop.Tests.Host;

/// <summary>A player's run is reproduced headless: the recorded input, replayed, gives the same trace.</summary>
public sealed class RecordReplayTests : IDisposable
{
    private readonly TempFolder _dir = new("host");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_headless_replay_gives_the_trace_of_the_recorded_run()
    {
        var file = Path.Combine(_dir, "flight.input");
        var recorded = RecordedRun(file);
        // Without these two checks a run in which the pause never happened would still match its
        // replay, and the comparison below would prove little.
        Assert.Contains("panel name=PausePanel state=open", recorded);
        Assert.Contains("panel name=PausePanel state=closed", recorded);
        Assert.StartsWith(InputRecordFormat.Header, File.ReadAllText(file));

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // RecordedRun has already used the language table in this process; without the reset the
        // second trace could differ in its setting lines.
        AsInAFreshProcess();
        var code = HostMain.Run(new[]
        {
            "--headless", "--scene", "Sandbox", "--seconds", "2", "--frame-time", "0.02", "--trace",
            "--settings-dir", Path.Combine(_dir, "replay"), "--replay", file,
        }, stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        Assert.Equal(recorded, stdout.ToString());
    }

    [Fact]
    public void Recording_a_headless_run_without_devices_writes_its_frames_and_no_change()
    {
        var stdout = new StringWriter();
        var code = HostMain.Run(new[]
        {
            "--headless", "--scene", "Sandbox", "--seconds", "2", "--frame-time", "0.02", "--trace",
            "--settings-dir", Path.Combine(_dir, "plain"), "--record", Path.Combine(_dir, "empty.input"),
        }, stdout, new StringWriter());
        Assert.Equal(0, code);
        Assert.DoesNotContain("PausePanel state=open", stdout.ToString());
        // The bindings in force, the frames of the run, and nothing that came in them.
        var lines = File.ReadAllLines(Path.Combine(_dir, "empty.input"));
        Assert.Equal(InputRecordFormat.Header, lines[0]);
        // The option lines follow the header directly; their number is counted rather than fixed,
        // so the frame count below holds when bindings are added.
        var options = lines.Skip(1).TakeWhile(l => l.StartsWith("option ", StringComparison.Ordinal)).ToArray();
        Assert.Contains("option options.keys.land Space", options);
        // 2 seconds at 0.02 make 100 frames; the header and the option lines are taken off the
        // total first.
        Assert.Equal(100, lines.Length - 1 - options.Length);
        Assert.All(lines.Skip(1 + options.Length), l => Assert.Equal("frame 0.02", l));
    }

    [Fact]
    public void A_run_recorded_with_the_uneven_frames_of_a_window_replays_with_replay_alone_to_the_same_trace_and_position()
    {
        var file = Path.Combine(_dir, "window.input");
        var options = new HostOptions { Headless = true, Scene = "Level2", Trace = true, SettingsDir = Path.Combine(_dir, "window"), Record = file };
        var trace = new StringWriter();
        AsInAFreshProcess();
        var rt = GameBoot.Create(options, trace);
        // The scene is started by hand here because the test drives the frames itself instead of
        // leaving them to HeadlessHost.Run.
        Assert.True(GameBoot.StartSceneLoaded(rt));
        // The autopilot flies (its hands are recorded), the player pauses for a while; frames of 8 to 40 ms, as a busy window gives.
        InputFiles.Install(rt, options.Record, null, new TimedKeys((9.5f, Key.Escape, true), (9.6f, Key.Escape, false), (11f, Key.Escape, true), (11.05f, Key.Escape, false)), autopilot: true);
        // A fixed seed gives the same uneven frame times in each test run, so a failure can be
        // repeated.
        var random = new Random(23);
        for (var frame = 0; frame < 1500; frame++)
        {
            // The first frame takes no time; the later ones take 0.008 plus up to 0.032 seconds. A
            // draw of 0.5, for example, gives 0.024.
            rt.Frame(frame == 0 ? 0f : 0.008f + (float)random.NextDouble() * 0.032f);
            rt.RunGuiPass();
        }
        // Read before Close and Shutdown, while the scene still holds the player.
        var recordedAt = rt.Scene.FindWithTag("Player")!.Node.Position;
        InputFiles.Close(rt);
        GameBoot.Shutdown(rt);
        var recorded = trace.ToString();
        Assert.Contains("panel name=PausePanel state=open", recorded);
        // Guards against an aircraft that stayed near the origin, whose position would match after
        // any replay.
        Assert.True(recordedAt.Length() > 100f, $"the aircraft flew: {recordedAt}");

        // --replay and nothing else about time.
        var replay = new HostOptions { Headless = true, Scene = "Level2", Trace = true, SettingsDir = Path.Combine(_dir, "replayed"), Replay = file };
        var replayTrace = new StringWriter();
        AsInAFreshProcess();
        var again = GameBoot.Create(replay, replayTrace);
        Assert.True(InputFiles.Install(again, null, replay.Replay, null));
        // Stops a replay that does not end by itself after two minutes; the frame count below then
        // fails instead of the test hanging.
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        var frames = HeadlessHost.Run(again, replay, bound.Token);
        var replayedAt = again.Scene.FindWithTag("Player")!.Node.Position;
        InputFiles.Close(again);
        GameBoot.Shutdown(again);
        // The replay must run as many frames as the loop above, one for each recorded frame, with
        // none added at the end.
        Assert.Equal(1500, frames);
        Assert.Equal(recorded, replayTrace.ToString());
        // Exact equality, with no tolerance: the replay has to repeat the same arithmetic step for
        // step.
        Assert.Equal(recordedAt, replayedAt);
    }

    /// <summary>Keys pressed and released at given host frames (polls), as a player's devices report them whatever the game's clock says.</summary>
    private sealed class FramedKeys : IInputSource
    {
        /// <summary>
        /// Must be in ascending frame order, since Poll looks at the head alone; a later frame in
        /// front would hold back the ones behind it.
        /// </summary>
        private readonly Queue<(int Frame, Key Key, bool Down)> _changes;
        /// <summary>
        /// Number of polls finished so far, so the first poll is frame 0.
        /// </summary>
        private int _poll;

        public FramedKeys(IEnumerable<(int Frame, Key Key, bool Down)> changes) => _changes = new(changes);

        public void Poll(IInputSink sink)
        {
            // Sends every change that is due, so several in one frame go out together and in queue
            // order. At poll 950 the release of S goes out and then the press of W.
            while (_changes.Count > 0 && _changes.Peek().Frame <= _poll)
            {
                var (_, key, down) = _changes.Dequeue();
                if (down) sink.KeyDown(key);
                else sink.KeyUp(key);
            }
            _poll++;
        }
    }

    [Fact]
    public void A_session_with_an_instant_replay_in_it_replays_to_the_same_trace_and_position()
    {
        // Level3 at the keys: throttle up, climb, dive into the island; on the game-over card the right
        // arrow and Return start the replay, Space cuts it short, the left arrow and Return try again,
        // and the next try takes off. Host frames of 8 to 40 ms, as a busy window gives.
        var file = Path.Combine(_dir, "replayed-session.input");
        var keys = new List<(int, Key, bool)>();
        // Presses a key and lets it go three frames later: Tap(1800, ...) gives a press at 1800
        // and a release at 1803.
        void Tap(int frame, Key key)
        {
            keys.Add((frame, key, true));
            keys.Add((frame + 3, key, false));
        }
        // Left Shift stays down from frame 300 to 1700. S is held from 650 to 950, and W takes
        // over from 950 until 1700.
        keys.Add((300, Key.LeftShift, true));
        keys.Add((650, Key.S, true));
        keys.Add((950, Key.S, false));
        keys.Add((950, Key.W, true));
        keys.Add((1700, Key.W, false));
        keys.Add((1700, Key.LeftShift, false));
        Tap(1800, Key.RightArrow);
        Tap(1850, Key.Return);
        Tap(2100, Key.Space);
        Tap(2200, Key.LeftArrow);
        Tap(2250, Key.Return);
        // Never released in the script: the key is still down when the run ends at frame 3000.
        keys.Add((2600, Key.LeftShift, true));
        const int Frames = 3000;
        var options = new HostOptions { Headless = true, Scene = "Level3", Trace = true, SettingsDir = Path.Combine(_dir, "session"), Record = file };
        var trace = new StringWriter();
        AsInAFreshProcess();
        var rt = GameBoot.Create(options, trace);
        Assert.True(GameBoot.StartSceneLoaded(rt));
        // OrderBy is stable, so changes with the same frame number keep the order in which they
        // were added.
        InputFiles.Install(rt, options.Record, null, new FramedKeys(keys.OrderBy(k => k.Item1)));
        // Another fixed seed, for the same reason as in the test above; the script's frame numbers
        // were laid out against the frame times it yields.
        var random = new Random(29);
        for (var frame = 0; frame < Frames; frame++)
        {
            rt.Frame(frame == 0 ? 0f : 0.008f + (float)random.NextDouble() * 0.032f);
            rt.RunGuiPass();
        }
        var recordedAt = rt.Scene.FindWithTag("Player")!.Node.Position;
        InputFiles.Close(rt);
        GameBoot.Shutdown(rt);
        var recorded = trace.ToString();
        // On failure the trace is shown without its setting lines, which leaves the panel and
        // scene events readable.
        Assert.True(recorded.Contains("panel name=GameOverPanel state=open", StringComparison.Ordinal), string.Join("\n", recorded.Split('\n').Where(l => !l.Contains("setting", StringComparison.Ordinal))));
        Assert.Contains("replay state=start from=start", recorded);
        Assert.Contains("replay state=end", recorded);
        // One load from the start and one from trying again. A session that never got past the
        // game-over card would show a single one.
        Assert.Equal(2, recorded.Split('\n').Count(l => l.Contains("scene-loaded name=Level3", StringComparison.Ordinal)));

        var replay = new HostOptions { Headless = true, Scene = "Level3", Trace = true, SettingsDir = Path.Combine(_dir, "session-replayed"), Replay = file };
        var replayTrace = new StringWriter();
        AsInAFreshProcess();
        var again = GameBoot.Create(replay, replayTrace);
        Assert.True(InputFiles.Install(again, null, replay.Replay, null), "the recording could not be read");
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        var frames = HeadlessHost.Run(again, replay, bound.Token);
        var replayedAt = again.Scene.FindWithTag("Player")!.Node.Position;
        InputFiles.Close(again);
        GameBoot.Shutdown(again);
        Assert.Equal(Frames, frames);
        Assert.Equal(recorded, replayTrace.ToString());
        Assert.Equal(recordedAt, replayedAt);
    }

    [Fact]
    public void Recording_onto_a_full_disk_stops_with_one_error_while_play_goes_on_and_the_run_ends_with_1()
    {
        // The two runs differ in their settings folder and in --record, so any difference in the
        // trace comes from the recording.
        string[] Args(string name) => new[]
        {
            "--headless", "--scene", "Level2", "--autopilot", "--seconds", "125", "--frame-time", "0.02", "--trace",
            "--settings-dir", Path.Combine(_dir, name),
        };
        // Each run in a process of its own, as a player starts them.
        var plain = HostProcess.Run(Args("plain"));
        Assert.True(plain.Code == HostMain.ExitOk, plain.Err);

        // Opening /dev/full works but each write to it fails as on a full disk, so the error comes
        // while the game is already running.
        var (code, full, err) = HostProcess.Run(Args("full").Concat(new[] { "--record", "/dev/full" }).ToArray());
        Assert.True(code == HostMain.ExitFailed, $"exit {code}\n{err}");
        Assert.Contains("the recording /dev/full stopped before the end of the run", err);
        // The autopilot's flight went on as without the recording.
        Assert.Equal(plain.Out, full);
        // Shows that the flight got far enough to change Cash, well after the recording had
        // stopped at frame 1.
        Assert.Contains("setting key=Cash value=500", full);
        var log = File.ReadAllLines(Path.Combine(_dir, "full", "islandflight.log"));
        // One error for the whole run: a recorder that tried again each frame would fill the log
        // with thousands.
        Assert.Single(log, l => l.Contains("[Error]"));
        Assert.Single(log, l => l.Contains("Recording /dev/full stopped at frame 1"));
    }

    [Fact]
    public void A_recording_of_the_first_version_still_replays_by_its_times()
    {
        var file = Path.Combine(_dir, "old.input");
        // Version 1 has no frame lines, just times, so the frame length has to come from
        // --frame-time. At 0.02 the press at 0.5 falls about 25 frames in.
        File.WriteAllText(file, "# island-flight input 1\n0.5 key-down Escape\n0.56 key-up Escape\n");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = HostMain.Run(new[]
        {
            "--headless", "--scene", "Sandbox", "--seconds", "1", "--frame-time", "0.02", "--trace",
            "--settings-dir", Path.Combine(_dir, "old"), "--replay", file,
        }, stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        Assert.Contains("panel name=PausePanel state=open", stdout.ToString());
    }

    /// <summary>Two seconds of the sandbox with a pause and a resume, recorded as the window records a player.</summary>
    private string RecordedRun(string file)
    {
        var options = new HostOptions
        {
            Headless = true,
            Scene = "Sandbox",
            Seconds = 2f,
            FrameTime = 0.02f,
            Trace = true,
            SettingsDir = Path.Combine(_dir, "record"),
            Record = file,
        };
        var trace = new StringWriter();
        AsInAFreshProcess();
        var rt = GameBoot.Create(options, trace);
        Assert.True(GameBoot.StartSceneLoaded(rt));
        // Escape goes down at 0.5 to pause and at 1.2 to resume. Each press lasts 0.06 seconds,
        // three frames of 0.02.
        InputFiles.Install(rt, options.Record, null, new TimedKeys((0.5f, Key.Escape, true), (0.56f, Key.Escape, false), (1.2f, Key.Escape, true), (1.26f, Key.Escape, false)));
        // Needs no time limit of its own: Seconds and FrameTime in the options end the run.
        HeadlessHost.Run(rt, options, CancellationToken.None);
        InputFiles.Close(rt);
        GameBoot.Shutdown(rt);
        return trace.ToString();
    }

    /// <summary>
    /// The language table is made once a process, by the first game (which writes the language into
    /// its fresh settings): each run compared here starts as the first game of a process would,
    /// whichever tests ran in this process before.
    /// </summary>
    private static void AsInAFreshProcess() => Game.Frontend.LocalizationManager.ResetForNewGame();
}
