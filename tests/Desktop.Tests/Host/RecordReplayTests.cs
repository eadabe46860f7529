/*
 * Checks that input recorded in one run and replayed in another gives the same trace, character
 * for character. RecordedRun builds the first run by hand from GameBoot, InputFiles and
 * HeadlessHost, because it has to slip in TimedKeys as the player's devices. The replay then goes
 * through HostMain.Run like a normal command line. The two traces can match only while scene,
 * length and frame time are the same in both.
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
        // The pause must really have opened and closed, or two runs in which nothing happened
        // would also compare equal.
        Assert.Contains("panel name=PausePanel state=open", recorded);
        Assert.Contains("panel name=PausePanel state=closed", recorded);
        Assert.StartsWith(InputRecordFormat.Header, File.ReadAllText(file));

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The replay gets a settings folder of its own, so nothing saved by the recorded run can
        // change how it starts.
        var code = HostMain.Run(new[]
        {
            "--headless", "--scene", "Sandbox", "--seconds", "2", "--frame-time", "0.02", "--trace",
            "--settings-dir", Path.Combine(_dir, "replay"), "--replay", file,
        }, stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        Assert.Equal(recorded, stdout.ToString());
    }

    [Fact]
    public void Recording_a_headless_run_without_devices_writes_an_empty_recording()
    {
        var stdout = new StringWriter();
        var code = HostMain.Run(new[]
        {
            "--headless", "--scene", "Sandbox", "--seconds", "2", "--frame-time", "0.02", "--trace",
            "--settings-dir", Path.Combine(_dir, "plain"), "--record", Path.Combine(_dir, "empty.input"),
        }, stdout, new StringWriter());
        Assert.Equal(0, code);
        Assert.DoesNotContain("PausePanel state=open", stdout.ToString());
        Assert.Equal(InputRecordFormat.Header, File.ReadAllText(Path.Combine(_dir, "empty.input")).Trim());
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
        var rt = GameBoot.Create(options, trace);
        Assert.True(GameBoot.StartSceneLoaded(rt));
        // Installed after the scene is loaded and before the first frame, so no polled frame is
        // missed. Escape is held from 0.5 to 0.56, three frames of 0.02; the first press opens the
        // pause panel and the second closes it.
        InputFiles.Install(rt, options.Record, null, new TimedKeys((0.5f, Key.Escape, true), (0.56f, Key.Escape, false), (1.2f, Key.Escape, true), (1.26f, Key.Escape, false)));
        HeadlessHost.Run(rt, options, CancellationToken.None);
        // The recording is closed before the method returns, since the caller reads and replays
        // the file straight away.
        InputFiles.Close(rt);
        GameBoot.Shutdown(rt);
        return trace.ToString();
    }

    /// <summary>Keys pressed and released at given real times, as a player's devices would report them.</summary>
    private sealed class TimedKeys : IInputSource
    {
        /// <summary>
        /// Only the head of the queue is looked at, so the changes must be given in order of time.
        /// </summary>
        private readonly Queue<(float At, Key Key, bool Down)> _changes;

        public TimedKeys(params (float At, Key Key, bool Down)[] changes) => _changes = new(changes);

        public void Poll(IInputSink sink)
        {
            // Adding up 0.02f steps can land a hair below 0.5, and the tolerance keeps the key
            // from slipping to the next frame. The loop delivers all changes that are due in one
            // poll.
            while (_changes.Count > 0 && _changes.Peek().At <= sink.Time + 1e-4f)
            {
                var (_, key, down) = _changes.Dequeue();
                if (down) sink.KeyDown(key);
                else sink.KeyUp(key);
            }
        }
    }
}
