/*
 * Checks that a recording carries the key bindings it was made with. The first run has pause bound
 * to K in its settings file and records two presses of K; the second replays that file on a fresh
 * settings folder. The traces must match, K must be the pause key during the replay, and the
 * second player's settings file must not take the binding over.
 */
using Desktop.Host;
using Desktop.Input;
using Engine.Input;
using Engine.Settings;

namespace Desktop.Tests.Host;

/// <summary>A run played with rebound keys replays to the same trace on a game whose player kept the keys as they came.</summary>
public sealed class ReplayOptionsTests : IDisposable
{
    private readonly TempFolder _dir = new("replay-options");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_recording_made_with_pause_bound_to_K_replays_to_the_same_trace_where_K_is_bound_to_nothing()
    {
        var played = Path.Combine(_dir, "played");
        Directory.CreateDirectory(played);
        // The binding has to be on disk before GameBoot.Create, which is given nothing but the
        // folder.
        var store = SettingsStore.Open(Path.Combine(played, DataFolder.SettingsFileName));
        store.SetString("options.keys.pause", "K");
        store.Save();
        var file = Path.Combine(_dir, "rebound.input");

        var options = new HostOptions { Headless = true, Scene = "Level2", Trace = true, SettingsDir = played, Record = file, FrameTime = 0.02f, Seconds = 12f };
        var trace = new StringWriter();
        // Both runs share this process, so the language table is reset before each; otherwise just
        // the first would start as a new game.
        Game.Frontend.LocalizationManager.ResetForNewGame();
        var rt = GameBoot.Create(options, trace);
        // The first press of K, at 9.5 seconds, opens the pause panel and the second, at 10.5,
        // closes it.
        Assert.True(InputFiles.Install(rt, options.Record, null, new TimedKeys((9.5f, Key.K, true), (9.6f, Key.K, false), (10.5f, Key.K, true), (10.6f, Key.K, false))));
        using (var bound = new CancellationTokenSource(TimeSpan.FromSeconds(120))) HeadlessHost.Run(rt, options, bound.Token);
        InputFiles.Close(rt);
        GameBoot.Shutdown(rt);
        var recorded = trace.ToString();
        Assert.Contains("panel name=PausePanel state=open", recorded);
        Assert.Contains("panel name=PausePanel state=closed", recorded);
        // The replay depends on this line: nothing in the fresh folder ties K to the pause.
        Assert.Contains("option options.keys.pause K", File.ReadAllLines(file));

        // Another player's game: its settings keep Escape and P for the pause, and K does nothing.
        var replay = new HostOptions { Headless = true, Scene = "Level2", Trace = true, SettingsDir = Path.Combine(_dir, "fresh"), Replay = file, FrameTime = 0.02f, Seconds = 12f };
        var replayTrace = new StringWriter();
        Game.Frontend.LocalizationManager.ResetForNewGame();
        var again = GameBoot.Create(replay, replayTrace);
        Assert.True(InputFiles.Install(again, null, replay.Replay, null));
        using (var bound = new CancellationTokenSource(TimeSpan.FromSeconds(120))) HeadlessHost.Run(again, replay, bound.Token);
        // Read before Close and Shutdown, while the replay is still installed and its bindings are
        // in force.
        var pauseKeys = Engine.Input.InputState.Of(again).Controls.Find(Game.Core.GameControls.Pause)!.Positive;
        InputFiles.Close(again);
        GameBoot.Shutdown(again);
        Assert.Equal(recorded, replayTrace.ToString());
        Assert.Equal(new[] { Key.K }, pauseKeys);
        // The replaying player's own settings are left as they were.
        var kept = File.ReadAllText(Path.Combine(_dir, "fresh", DataFolder.SettingsFileName));
        // Read after Shutdown, so a binding written during the run or while closing would show
        // here.
        Assert.DoesNotContain("options.keys.pause", kept);
    }
}
