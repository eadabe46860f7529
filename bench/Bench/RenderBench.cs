using System.Diagnostics;
using System.Numerics;
using Desktop.Host;
using Desktop.Rendering;
using Desktop.Rendering.Ui;
using Desktop.Window;
using Engine.Assets;
using Engine.Loop;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Raylib_cs;

namespace Bench;

/// <summary>
/// `Bench render [--frames N] [--sky Day|Dusk|Night] [--weather Clear|Rain|Snow] [--size WxH] [--gallery YAW [--model N]]`:
/// frames per second of the busiest scene in a real window (no vsync), three ways: the whole game
/// frame (engine, 3D world, interface), the renderer alone, and raylib drawing the same meshes with
/// the same shader and no game around it. With `--screenshot FILE` it instead shows the scene in
/// the game window and saves one picture.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// Each option that is recognised consumes the next argument through ++i, so an option given
    /// last without its value throws IndexOutOfRangeException. Unrecognised arguments are skipped
    /// silently. Enum names are case-sensitive: "Day" parses, "day" throws.
    /// </summary>
    public static int Run(string[] args)
    {
        var options = new HostOptions { Width = 1280, Height = 720 };
        var sky = SkyKind.Day;
        var weather = WeatherKind.Clear;
        var frames = 200;
        float? gallery = null;
        var closeUp = -1;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--screenshot": options.Screenshot = args[++i]; break;
                // The invariant culture makes "2.5" mean two and a half whatever the machine's
                // locale.
                case "--after": options.After = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--sky": sky = Enum.Parse<SkyKind>(args[++i]); break;
                case "--weather": weather = Enum.Parse<WeatherKind>(args[++i]); break;
                case "--frames": frames = int.Parse(args[++i]); break;
                case "--gallery": gallery = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--model": closeUp = int.Parse(args[++i]); break;
                case "--size":
                    var parts = args[++i].Split('x');
                    options.Width = int.Parse(parts[0]);
                    options.Height = int.Parse(parts[1]);
                    break;
            }
        }
        // The gallery, its model number and --after only count together with --screenshot, since
        // Measure is not given them. When a gallery yaw is set, the sky and weather choices go
        // unused.
        if (options.Screenshot != null) return GameWindow.Run(options, () => gallery is { } yaw ? RenderScene.Gallery(yaw, closeUp) : RenderScene.Build(sky, weather));
        return Measure(options.Width, options.Height, frames, sky, weather);
    }

    /// <summary>
    /// Runs game, renderer and raylib blocks twice, in the same order, and averages the two rounds.
    /// The scene is built after the window is open, and its screen size is set by hand to match the
    /// window.
    /// </summary>
    private static int Measure(int width, int height, int frames, SkyKind sky, WeatherKind weather)
    {
        OpenWindow(width, height);
        var rt = RenderScene.Build(sky, weather);
        ScreenInfo.Of(rt).Size = new Vec2(width, height);
        var renderer = new SceneRenderer(rt.Log);
        var font = GameFont(rt);
        var ui = new UiRenderer(rt.Log, font);
        var cam = rt.Scene.FindWithTag("MainCamera")!.Node;
        var start = cam.Position;
        var t = 0;
        // The position depends only on the counter t, so resetting t replays the same path for
        // each variant. With 200 frames, call 100 gives k = 0.5: about 2.8 units sideways, 30 up
        // and 125 forward from the start, looking at a point 120 units further along Z at height
        // 5.
        void MoveCamera()
        {
            // A slow sweep along the runway and up, so culling and fill change from frame to frame.
            var k = t++ / (float)frames;
            cam.Position = start + new Vec3(MathF.Sin(k * 6f) * 20f, k * 60f, k * 250f);
            cam.LookAt(new Vec3(0, 5, cam.Position.Z + 120f));
        }

        // The 20 warm-up frames stay outside the clock and the allocation count, and t is set back
        // to zero afterwards so that the timed frames start at the beginning of the sweep.
        // Allocation is counted for the calling thread only.
        double Time(string what, Action frame)
        {
            t = 0;
            for (var i = 0; i < 20; i++) frame();
            t = 0;
            var alloc = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++) frame();
            sw.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - alloc;
            var ms = sw.Elapsed.TotalMilliseconds / frames;
            Console.WriteLine($"{what,-34} {ms,8:0.00} ms/frame {1000.0 / ms,8:0.0} fps   {bytes / (double)frames,8:0} bytes allocated/frame");
            return ms;
        }

        Console.WriteLine($"busiest scene at {width}x{height}, {sky}, {weather}, {frames} frames; GL: {Rlgl.GetVersion()}");
        Action gameFrame = () =>
        {
            MoveCamera();
            GameFrame(rt, renderer, ui, width);
        };
        var submit = new Stopwatch();
        Action renderFrame = () =>
        {
            MoveCamera();
            RendererFrame(rt, renderer, submit);
        };
        var game = Time("whole game frame (engine+3D+UI)", gameFrame);
        var render = Time("renderer only (3D world)", renderFrame);
        // The stopwatch runs inside the frame delegate, so it has also counted the 20 warm-up
        // frames; hence the divisor frames + 20. The reset that follows lets the raylib block
        // start from zero.
        var renderSubmit = submit.Elapsed.TotalMilliseconds / (frames + 20);
        submit.Reset();
        Console.WriteLine($"  last frame: {renderer.DrawCalls} draw calls, {renderer.Triangles} triangles");

        // The same meshes, transforms and shader, drawn straight through raylib.
        var draws = SameMeshes(rt, renderer);
        var material = renderer.Shaders.LitMaterial;
        double raw = 0;
        var rawFrame = () =>
        {
            MoveCamera();
            // The camera is rebuilt from the scene camera on each frame because MoveCamera has
            // just moved it. Target is the position plus the forward vector, which gives raylib
            // the same view direction.
            var p = SpaceConversion.ToRaylib(cam.Position);
            var c3 = new Camera3D { Position = p, Target = p + SpaceConversion.ToRaylib(cam.Forward), Up = Vector3.UnitY, FovY = 60f, Projection = CameraProjection.Perspective };
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Rlgl.SetClipPlanes(0.3, 5000);
            Raylib.BeginMode3D(c3);
            submit.Start();
            // With depth writes off, the sky leaves the depth buffer untouched, so the meshes
            // drawn after it cover it whatever their distance. Centring it on the camera keeps the
            // camera from ever moving towards its edge.
            Rlgl.DisableDepthMask();
            Raylib.DrawMesh(renderer.SkyMesh, renderer.Shaders.SkyMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(2500f) * Matrix4x4.CreateTranslation(p)));
            Rlgl.EnableDepthMask();
            foreach (var (mesh, transform) in draws) Raylib.DrawMesh(mesh, material, transform);
            // The sea follows the camera in steps of 100 units: X = 149 rounds to 100 and X = 151
            // to 200. The transpose turns the row-vector matrices of System.Numerics into the
            // layout raylib expects.
            Raylib.DrawMesh(renderer.SeaMesh, renderer.Shaders.SeaMaterial, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(MathF.Round(p.X / 100f) * 100f, 0f, MathF.Round(p.Z / 100f) * 100f)));
            // Flushing the batch before the stopwatch stops charges the queued draws to this
            // variant, as RendererFrame does for the renderer.
            Rlgl.DrawRenderBatchActive();
            submit.Stop();
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        };
        raw = Time("raylib alone, same meshes", rawFrame);
        var rawSubmit = submit.Elapsed.TotalMilliseconds / (frames + 20);
        Console.WriteLine($"  CPU time handing the frame to GL: renderer {renderSubmit:0.00} ms, raylib alone {rawSubmit:0.00} ms");
        // A second round, to see how steady the numbers are on this machine.
        game = (game + Time("whole game frame, again", gameFrame)) / 2;
        // This round still adds to submit, but renderSubmit and rawSubmit were already computed,
        // so the CPU figures describe the first round only.
        render = (render + Time("renderer only, again", renderFrame)) / 2;
        raw = (raw + Time("raylib alone, again", rawFrame)) / 2;
        Console.WriteLine($"  raylib alone: {draws.Count} meshes plus sky and sea, drawn without culling");
        Console.WriteLine($"renderer overhead over raylib alone: {render - raw:0.00} ms/frame; engine and interface on top: {game - render:0.00} ms/frame (means of both rounds)");
        ui.Dispose();
        font.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>What the renderer drew last frame, as raylib meshes with their raylib-space transforms.</summary>
    /// <summary>The bench's window: the game's multisampling, no frame cap, so a frame takes what it costs.</summary>
    internal static void OpenWindow(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads the configuration flags when the window is created, so they must be set
        // before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "render bench");
        Raylib.SetTargetFPS(0);
    }

    /// <summary>The game's font, holding every character of the content's texts.</summary>
    internal static UiFont GameFont(Runtime rt) =>
        new(UiFont.GameFontPath, Desktop.Assets.GameTexts.Codepoints(ContentLocator.Root, Array.Empty<string>()), rt.Log);

    /// <summary>One frame as the game's window runs it: the loop, the interface pass, the 3D world and the interface drawn.</summary>
    internal static void GameFrame(Runtime rt, SceneRenderer renderer, UiRenderer ui, int width)
    {
        rt.Frame(1f / 60f);
        rt.RunGuiPass();
        Raylib.BeginDrawing();
        renderer.Draw(rt, 1f / 60f);
        ui.Draw(rt, width);
        Raylib.EndDrawing();
    }

    /// <summary>The 3D world alone; <paramref name="submit"/> times the renderer's drawing, its last batch handed to the GPU included.</summary>
    private static void RendererFrame(Runtime rt, SceneRenderer renderer, Stopwatch submit)
    {
        // The engine loop is not run here, so game objects do not advance between these frames.
        // EndDrawing stays outside the stopwatch, which keeps the buffer swap out of the CPU time.
        Raylib.BeginDrawing();
        submit.Start();
        renderer.Draw(rt, 1f / 60f);
        Rlgl.DrawRenderBatchActive();
        submit.Stop();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Collects the static pieces, the clouds if there are any, and each active mesh renderer whose
    /// mesh the renderer can supply. The transforms are taken once, at the call, so later movement
    /// in the scene does not reach the list. Both callers let the renderer draw before they call
    /// this.
    /// </summary>
    private static List<(Mesh Mesh, Matrix4x4 Transform)> SameMeshes(Runtime rt, SceneRenderer renderer)
    {
        var draws = new List<(Mesh Mesh, Matrix4x4 Transform)>();
        foreach (var (mesh, transform) in renderer.Static.Pieces) draws.Add((mesh.Mesh, transform));
        if (renderer.Static.Clouds is { } clouds) draws.Add((clouds.Mesh.Mesh, clouds.Transform));
        var meshes = new List<MeshRenderer>();
        rt.Scene.FindComponents(meshes);
        foreach (var m in meshes)
        {
            var gpu = renderer.Meshes.Get(m.mesh);
            if (gpu != null && m.IsActiveAndEnabled) draws.Add((gpu.Mesh, SpaceConversion.ToRaylib(m.Node.LocalToWorld)));
        }
        return draws;
    }

    /// <summary>
    /// A level in the window at <paramref name="width"/> x <paramref name="height"/> (no vsync), a few
    /// seconds into play: the whole game frame with the draw calls and triangles it drew, then the
    /// renderer alone against raylib drawing the same visible set: the same meshes, colours, shaders
    /// and uniforms, culled against the same view, the see-through ones sorted, the sea with its depth
    /// picture, and the frame's pictures, shadows and particles. The two take turns
    /// <paramref name="runs"/> times; returns the median of the paired rounds' ratios.
    /// </summary>
    public static double CompareInLevel(string scene, int runs, int frames, int width = 1280, int height = 720)
    {
        OpenWindow(width, height);
        var dir = Path.Combine(Path.GetTempPath(), "if-render-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        var rt = BenchReport.Boot(scene, dir, out _);
        ScreenInfo.Of(rt).Size = new Vec2(width, height);
        var renderer = new SceneRenderer(rt.Log);
        var font = GameFont(rt);
        var ui = new UiRenderer(rt.Log, font);
        try
        {
            for (var i = 0; i < 400; i++)
            {
                rt.Frame(0.02f);
                rt.RunGuiPass();
            }
            return Compare(rt, renderer, ui, scene, runs, frames, width, height);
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

    private static double Compare(Runtime rt, SceneRenderer renderer, UiRenderer ui, string scene, int runs, int frames, int width, int height)
    {
        static double Time(int frames, Action frame, out double bytes)
        {
            for (var i = 0; i < 10; i++) frame();
            var alloc = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++) frame();
            sw.Stop();
            bytes = (GC.GetAllocatedBytesForCurrentThread() - alloc) / (double)frames;
            return sw.Elapsed.TotalMilliseconds / frames;
        }

        Action gameFrame = () => GameFrame(rt, renderer, ui, width);
        var game = Time(frames, gameFrame, out var gameBytes);
        var cam = renderer.ActiveCamera;
        if (cam == null)
        {
            Console.WriteLine($"window, {scene}: no camera, nothing drawn");
            return double.NaN;
        }
        var submit = new Stopwatch();
        Action renderFrame = () => RendererFrame(rt, renderer, submit);
        RendererFrame(rt, renderer, submit);
        var calls = renderer.DrawCalls;
        var triangles = renderer.Triangles;
        var raw = new RawFrame(rt, renderer, cam, submit);
        Action rawFrame = raw.Draw;
        rawFrame();
        var rendered = new List<double>();
        var rawMs = new List<double>();
        var ratios = new List<double>();
        double renderBytes = 0;
        var renderCpu = new List<double>();
        var rawCpu = new List<double>();
        // The two take turns frame by frame, so a busy moment on a shared machine falls on both alike.
        Time(10, renderFrame, out _);
        Time(10, rawFrame, out _);
        var clock = new Stopwatch();
        for (var r = 0; r < runs; r++)
        {
            double renderSum = 0, rawSum = 0, renderSubmit = 0, rawSubmit = 0;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                submit.Reset();
                clock.Restart();
                renderFrame();
                renderSum += clock.Elapsed.TotalMilliseconds;
                renderSubmit += submit.Elapsed.TotalMilliseconds;
                submit.Reset();
                clock.Restart();
                rawFrame();
                rawSum += clock.Elapsed.TotalMilliseconds;
                rawSubmit += submit.Elapsed.TotalMilliseconds;
            }
            renderBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            rendered.Add(renderSum / frames);
            rawMs.Add(rawSum / frames);
            renderCpu.Add(renderSubmit / frames);
            rawCpu.Add(rawSubmit / frames);
            ratios.Add(renderSum / rawSum);
        }
        var ratio = BenchReport.Median(ratios);
        Console.WriteLine($"window, {scene} (the busiest level), {width}x{height}, GL {Rlgl.GetVersion()}, {frames} frames of each a round, taking turns frame by frame:");
        Console.WriteLine($"  whole game frame {game:0.00} ms ({gameBytes:0} B/frame); the renderer drew {calls} draw calls, {triangles} triangles ({triangles * 3} vertices) a frame");
        Console.WriteLine($"  raylib alone drew {raw.DrawCalls} meshes ({raw.Triangles} triangles) of {raw.Candidates} (sky, static pieces, clouds, meshes, rings, sea), culled as the renderer does, plus the frame's pictures, shadows and particles");
        Console.WriteLine($"  renderer alone {BenchReport.Median(rendered):0.00} ms ({renderBytes:0} B per pair of frames), raylib alone {BenchReport.Median(rawMs):0.00} ms");
        Console.WriteLine($"  renderer / raylib: {string.Join(", ", ratios.Select(x => x.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)))}; median {ratio:0.000} ({(ratio - 1) * 100:+0.0;-0.0;0.0}%)");
        Console.WriteLine($"  CPU time handing a frame to GL: renderer {BenchReport.Median(renderCpu):0.000} ms, raylib alone {BenchReport.Median(rawCpu):0.000} ms");
        return ratio;
    }

    /// <summary>`Bench bare-window`: a bare Raylib-cs window that opens, draws one frame and closes (the start-up yardstick).</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "bare window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        // Printed only after EndDrawing has returned, so the line marks the moment the first frame
        // has been handed over for display.
        Console.WriteLine("first-frame");
        Raylib.CloseWindow();
        return 0;
    }
}
