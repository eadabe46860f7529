using System.Diagnostics;
using Engine.Loop;

namespace Desktop.Host;

/// <summary>
/// Runs the real game loop with no window and no sound device: frames of the measured real time
/// (paced to 60 a second), or of a fixed --frame-time as fast as the machine goes, or those of the
/// run a --replay recorded (as fast as the machine goes), until --seconds have passed, the game
/// quits, the recorded frames are all run, or the run is cancelled (Ctrl+C).
/// </summary>
public static class HeadlessHost
{
    private const double PacedFrame = 1.0 / 60.0;

    /// <summary>Runs frames until the end; returns the number of frames run.</summary>
    public static long Run(Runtime rt, HostOptions options, CancellationToken cancel)
    {
        // Nothing draws the interface here: its layout is worked out only when something asks
        // (a pointer, a key's reach test), unless the trace is read.
        if (!options.Trace) Engine.UI.UiSystem.Of(rt).LayoutEveryFrame = false;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        double total = 0;
        long frames = 0;
        // A recording's own frames make the recorded run again, window frame times and all.
        var recorded = options.FrameTime == null ? Input.InputFiles.Replay(rt) : null;
        if (recorded is { RecordsFrames: false }) recorded = null;
        while (!rt.QuitRequested && !cancel.IsCancellationRequested)
        {
            float dt;
            if (options.FrameTime is { } fixedDt)
            {
                dt = fixedDt;
            }
            else if (recorded != null)
            {
                if (!recorded.TryTakeFrame(out dt)) break;
            }
            else
            {
                var now = clock.Elapsed.TotalSeconds;
                var wait = PacedFrame - (now - last);
                if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait));
                now = clock.Elapsed.TotalSeconds;
                dt = (float)(now - last);
                last = now;
            }
            rt.Frame(dt);
            rt.RunGuiPass();
            frames++;
            total += dt;
            if (options.FrameLimit is { } count ? frames >= count : options.Seconds is { } limit && total >= limit - 1e-6) break;
        }
        return frames;
    }
}
