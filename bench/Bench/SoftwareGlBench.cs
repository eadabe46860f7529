using System.Diagnostics;
using System.Globalization;
using Desktop.Host;
using Desktop.Rendering;
using Desktop.Rendering.Ui;
using Desktop.Window;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Bench;

/// <summary>
/// `Bench window-frame SCENE [--frames N] [--size WxH] [--multisample on|off] [--resolution R] [--quality 0-2] [--parts world|ui] [--capture FILE.png]`:
/// one level's game frame (loop, 3D world, interface; no vsync) in a window opened as the game opens
/// its own, with the settings the game picks for what draws it, a few seconds into play; the options
/// override those settings (to measure what each costs). Prints `window-frame SCENE MS RENDERER`.
/// `Bench bare-frames [--frames N] [--size WxH]`: a plain raylib window (no multisampling, no vsync)
/// that only clears and presents; prints `bare-frames MS`. The report runs the two in turns, each
/// in a fresh process (the windowing library keeps a window's flags for the process's life).
/// </summary>
public static class SoftwareGlBench
{
    public static int Run(string[] args)
    {
        var scene = args[0];
        var o = Options.Parse(args[1..]);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var dir = Path.Combine(Path.GetTempPath(), "if-window-frame-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        var rt = BenchReport.Boot(scene, dir, out _);
        ScreenInfo.Of(rt).Size = new Vec2(o.Width, o.Height);
        var expected = GraphicsDriver.LikelySoftware(Environment.GetEnvironmentVariable, p => Directory.Exists(p) || File.Exists(p));
        if (!WindowSetup.OpenAndProbe(o.Width, o.Height, "window frame bench", o.Multisample ?? !expected, out var driver, out var software, vsync: false))
        {
            Console.Error.WriteLine("window-frame: no window");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        var renderer = new SceneRenderer(rt.Log);
        if (software) SoftwareDrawing.Apply(rt, renderer, driver!, multisampled: o.Multisample ?? !expected);
        if (o.Resolution is { } r) renderer.Resolution = r;
        if (o.Quality is { } q) GraphicsQuality.Of(rt).SetLevel(q);
        var font = RenderBench.GameFont(rt);
        var ui = new UiRenderer(rt.Log, font);
        try
        {
            for (var i = 0; i < 400; i++)
            {
                rt.Frame(0.02f);
                rt.RunGuiPass();
            }
            var split = new Stopwatch();
            // One part alone (its time handing work to GL timed apart), or the whole game frame.
            void Part(bool world, bool face)
            {
                rt.Frame(1f / 60f);
                rt.RunGuiPass();
                Raylib.BeginDrawing();
                split.Start();
                if (world) renderer.Draw(rt, 1f / 60f);
                else Raylib.ClearBackground(Color.SkyBlue);
                if (face) ui.Draw(rt, o.Width);
                split.Stop();
                Raylib.EndDrawing();
            }
            Action frame = o.Parts switch
            {
                "world" => () => Part(true, false),
                "ui" => () => Part(false, true),
                _ => () => Part(true, true),
            };
            for (var i = 0; i < 10; i++) frame();
            split.Reset();
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < o.Frames; i++) frame();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window-frame {scene} {sw.Elapsed.TotalMilliseconds / o.Frames:0.000} {driver ?? "unknown"}"));
            if (o.Capture != null)
            {
                // What the window shows, read back from its own picture (the game's screenshots draw anew at full size).
                RenderBench.GameFrame(rt, renderer, ui, o.Width);
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, o.Capture);
                Raylib.UnloadImage(image);
            }
            var pieces = Enumerable.Range(0, renderer.Static.PieceCount).Select(i => renderer.Static.PieceTriangles(i)).OrderByDescending(x => x).ToArray();
            Console.Error.WriteLine($"static pieces {pieces.Length}, triangles {pieces.Sum()}: {string.Join(' ', pieces.Take(12))}");
            Console.Error.WriteLine($"{o.Parts}: {split.Elapsed.TotalMilliseconds / o.Frames:0.00} ms a frame handing the drawing to GL, the rest of {sw.Elapsed.TotalMilliseconds / o.Frames:0.00} ms the loop and the present");
            Console.Error.WriteLine($"{renderer.DrawCalls} draw calls, {renderer.Triangles} triangles, quality {GraphicsQuality.Of(rt).Level}, resolution {renderer.Resolution}, {UiSystem.Of(rt).DrawList.Count} interface items");
            return 0;
        }
        finally
        {
            ui.Dispose();
            font.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
            GameBoot.Shutdown(rt);
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    public static int Bare(string[] args)
    {
        var o = Options.Parse(args);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(o.Width, o.Height, "bare window");
        Raylib.SetTargetFPS(0);
        try
        {
            for (var i = 0; i < 10; i++) ClearAndPresent();
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < o.Frames; i++) ClearAndPresent();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare-frames {sw.Elapsed.TotalMilliseconds / o.Frames:0.000}"));
            return 0;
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

    private sealed record Options(int Frames, int Width, int Height, bool? Multisample, float? Resolution, int? Quality, string Parts, string? Capture)
    {
        public static Options Parse(string[] args)
        {
            var o = new Options(60, 1280, 720, null, null, null, "both", null);
            for (var i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--frames": o = o with { Frames = int.Parse(args[++i], CultureInfo.InvariantCulture) }; break;
                    case "--resolution": o = o with { Resolution = float.Parse(args[++i], CultureInfo.InvariantCulture) }; break;
                    case "--multisample": o = o with { Multisample = args[++i] == "on" }; break;
                    case "--quality": o = o with { Quality = int.Parse(args[++i], CultureInfo.InvariantCulture) }; break;
                    case "--parts": o = o with { Parts = args[++i] }; break;
                    case "--capture": o = o with { Capture = Path.GetFullPath(args[++i]) }; break;
                    case "--size":
                        var parts = args[++i].Split('x');
                        o = o with { Width = int.Parse(parts[0], CultureInfo.InvariantCulture), Height = int.Parse(parts[1], CultureInfo.InvariantCulture) };
                        break;
                }
            }
            return o;
        }
    }
}
