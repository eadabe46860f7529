using System.Globalization;
using Desktop.Host;
using Desktop.Rendering;
using Desktop.Rendering.Ui;
using Engine.Input;
using Engine.UI;
using Game.Autopilot;
using Game.State;
using Raylib_cs;

namespace Bench;

/// <summary>
/// `Bench flying [--levels 1,7,16] [--frames N] [--ghost]`: managed bytes per frame of levels in
/// flight in a real window, the loop and the drawing counted apart. The autopilot flies each level
/// past its take-off undrawn, then the whole game frame (loop, interface pass, 3D world, interface)
/// runs drawn: 200 frames of warm-up, then the counted ones. With --ghost, a first flight to the
/// clear (headless, undrawn) leaves the level's ghost, which then races the measured flight.
/// </summary>
public static class FlyingWindowBench
{
    private const int Width = 1280, Height = 720;
    private const float FrameTime = 1f / 60f;

    public static int Run(string[] args)
    {
        var levels = Enumerable.Range(1, LevelNumbering.LevelCount).ToList();
        var frames = 500;
        var ghost = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--levels" when i + 1 < args.Length:
                    levels = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList();
                    break;
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--ghost": ghost = true; break;
                default:
                    Console.Error.WriteLine($"flying: unknown option '{args[i]}' (known: --levels 1,2,3 --frames N --ghost)");
                    return 2;
            }
        }
        RenderBench.OpenWindow(Width, Height);
        var dir = Path.Combine(Path.GetTempPath(), "if-flying-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            Console.WriteLine($"levels in flight in a {Width}x{Height} window, {frames} frames counted after 200 drawn: managed bytes per frame{(ghost ? ", the best run's ghost racing" : "")}");
            Console.WriteLine($"{"level",-8} {"loop B",8} {"draw B",8}  (bytes over all counted frames)  flight");
            foreach (var level in levels)
            {
                if (ghost) LeaveGhost(LevelNumbering.SceneNameOfLevel(level), dir);
                Measure(LevelNumbering.SceneNameOfLevel(level), dir, frames, ghost);
            }
        }
        finally
        {
            Raylib.CloseWindow();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        return 0;
    }

    /// <summary>Flies the level to its clear undrawn, so that its ghost file is in the data folder for the measured flight.</summary>
    private static void LeaveGhost(string scene, string dir)
    {
        var rt = BenchReport.Boot(scene, dir, out var player);
        InputState.Of(rt).Source = new AutopilotInput(rt, player);
        var review = rt.Scene.FindComponent<Game.Review.FlightReview>();
        for (var i = 0; i < (int)(600f / FrameTime) && review is { Result: null }; i++) rt.Frame(FrameTime);
        if (review?.Result == null) Console.WriteLine($"{scene,-8} the first flight did not end: no ghost");
        GameBoot.Shutdown(rt);
    }

    private static void Measure(string scene, string dir, int frames, bool ghost)
    {
        var rt = BenchReport.Boot(scene, dir, out var player);
        if (ghost)
        {
            // The training shows its ghost from its second run on: the level again, as after a clear.
            rt.Settings.SetInt(Game.State.Keys.LevelsCleared, 1);
            Engine.SceneFiles.SceneLoader.Of(rt).LoadNow(scene);
        }
        ScreenInfo.Of(rt).Size = new Vec2(Width, Height);
        var pilot = new AutopilotInput(rt, player);
        InputState.Of(rt).Source = pilot;
        using var renderer = new SceneRenderer(rt.Log);
        using var font = RenderBench.GameFont(rt);
        using var ui = new UiRenderer(rt.Log, font);
        for (var i = 0; i < (int)(35f / FrameTime) && !(pilot.Pilot.Aircraft is { flying: true } && rt.Clock.Time > 25f); i++)
        {
            rt.Frame(FrameTime);
            rt.RunGuiPass();
        }
        for (var i = 0; i < 200; i++) RenderBench.GameFrame(rt, renderer, ui, Width);
        long loop = 0, draw = 0;
        // The first frames that allocated, kept in arrays made before counting.
        var at = new double[8];
        var loopAt = new long[8];
        var drawAt = new long[8];
        var worldAt = new long[8];
        var seen = 0;
        for (var i = 0; i < frames; i++)
        {
            var a = GC.GetAllocatedBytesForCurrentThread();
            rt.Frame(FrameTime);
            rt.RunGuiPass();
            var b = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            renderer.Draw(rt, FrameTime);
            var world = GC.GetAllocatedBytesForCurrentThread();
            ui.Draw(rt, Width);
            Raylib.EndDrawing();
            var c = GC.GetAllocatedBytesForCurrentThread();
            loop += b - a;
            draw += c - b;
            if ((b > a || c > b) && seen < at.Length)
            {
                at[seen] = rt.Clock.TimeExact;
                loopAt[seen] = b - a;
                worldAt[seen] = world - b;
                drawAt[seen++] = c - b;
            }
        }
        var state = pilot.Pilot.Aircraft is { flying: true } ? $"flying, {pilot.Pilot.Current}" : "not flying at the end";
        if (rt.Scene.FindComponent<Game.Review.GhostFlight>() is { } g) state += g.Shown ? ", ghost shown" : ", no ghost shown";
        Console.WriteLine($"{scene,-8} {loop / (double)frames,8:0.##} {draw / (double)frames,8:0.##}  ({loop} B, {draw} B)  {state}, t={rt.Clock.Time:0} s");
        for (var i = 0; i < seen; i++) Console.WriteLine($"{"",-8}   at t={at[i]:0.00} s: loop {loopAt[i]} B, drawing {drawAt[i]} B (the 3D world {worldAt[i]} B, the interface {drawAt[i] - worldAt[i]} B)");
        GameBoot.Shutdown(rt);
    }
}
