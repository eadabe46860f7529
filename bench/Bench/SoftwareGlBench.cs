using System.Diagnostics;
using System.Globalization;
using Desktop.Host;
using Desktop.Rendering;
using Desktop.Rendering.Ui;
using Desktop.Window;
using Engine.UI;
using Raylib_cs;

namespace Bench;

/// <summary>
/// `Bench window-frame SCENE [--frames N] [--size WxH]`: one level's game frame (loop, 3D world,
/// interface) in a window opened as the game opens its own, a few seconds into play, against a bare
/// raylib window of the same size that only clears and presents, opened right after it in the same
/// process. Prints `window-frame SCENE GAME_MS BARE_MS RENDERER` for the report to read.
/// </summary>
public static class SoftwareGlBench
{
    public static int Run(string[] args)
    {
        var scene = args[0];
        var frames = 120;
        int width = 1280, height = 720;
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--size":
                    var parts = args[++i].Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var game = GameFrames(scene, frames, width, height, out var driver);
        var bare = BareFrames(frames, width, height);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window-frame {scene} {game:0.000} {bare:0.000} {driver}"));
        return 0;
    }

    private static double GameFrames(string scene, int frames, int width, int height, out string driver)
    {
        if (!WindowSetup.Open(width, height, "window frame bench", vsync: false)) throw new InvalidOperationException("no window");
        Raylib.SetTargetFPS(0);
        driver = GraphicsDriver.Renderer() ?? "unknown";
        var dir = Path.Combine(Path.GetTempPath(), "if-window-frame-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        var rt = BenchReport.Boot(scene, dir, out _);
        ScreenInfo.Of(rt).Size = new Vec2(width, height);
        var renderer = new SceneRenderer(rt.Log);
        var font = RenderBench.GameFont(rt);
        var ui = new UiRenderer(rt.Log, font);
        try
        {
            for (var i = 0; i < 400; i++)
            {
                rt.Frame(0.02f);
                rt.RunGuiPass();
            }
            for (var i = 0; i < 10; i++) RenderBench.GameFrame(rt, renderer, ui, width);
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++) RenderBench.GameFrame(rt, renderer, ui, width);
            return sw.Elapsed.TotalMilliseconds / frames;
        }
        finally
        {
            ui.Dispose();
            font.Dispose();
            renderer.Dispose();
            GameBoot.Shutdown(rt);
            Raylib.CloseWindow();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A plain raylib window (no multisampling, no vsync) that clears and presents.</summary>
    private static double BareFrames(int frames, int width, int height)
    {
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(width, height, "bare window");
        Raylib.SetTargetFPS(0);
        try
        {
            for (var i = 0; i < 10; i++) ClearAndPresent();
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++) ClearAndPresent();
            return sw.Elapsed.TotalMilliseconds / frames;
        }
        finally
        {
            Raylib.CloseWindow();
        }

        static void ClearAndPresent()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
        }
    }
}
