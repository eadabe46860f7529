using Desktop.Assets;
using Desktop.Audio;
using Desktop.Host;
using Desktop.Input;
using Desktop.Rendering;
using Desktop.Rendering.Ui;
using Engine.Assets;
using Engine.Audio;
using Engine.Loop;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// The game in a desktop window: opens a resizable, vsynced window (fullscreen on F11 or by
/// option), runs the loop (input into the engine, one engine frame, the 3D world, the canvas, the
/// immediate-mode GUI), takes screenshots, and shuts down cleanly (quit callbacks, settings saved).
/// </summary>
public static class GameWindow
{
    public const string Title = "Island Flight";

    /// <summary>Runs until the window closes or the game quits; returns the process exit code.</summary>
    public static int Run(HostOptions options, Func<Runtime> boot)
    {
        NativeLog.Install(null);
        // Opening the window takes the graphics driver a while: the game boots, and the font's atlases
        // and the interface pictures are made, on other threads meanwhile.
        var dataFolder = DataFolder.Resolve(options);
        var expectSoftware = SoftwareDrawing.Expected(dataFolder);
        // A window drawn on the processor: the world made ahead is made at the quality it will be drawn at.
        var booting = Task.Run(() => expectSoftware ? SoftwareDrawing.Prepare(boot()) : boot());
        var ahead = Task.Run(RenderAhead.Start);
        var aheadOfScene = Task.WhenAll(booting, ahead).ContinueWith(_ => ahead.Result.With(booting.Result), TaskContinuationOptions.OnlyOnRanToCompletion);
        // The sound device opens on its own thread too (a desktop's sound server may take a while).
        var opening = booting.ContinueWith(t => OpenSound(t.Result.Log), TaskContinuationOptions.OnlyOnRanToCompletion);
        var fontSource = Task.Run(() => PrepareFont(UiFont.GameFontPath));
        var pictures = Task.Run(SpriteLibrary.DrawAhead);
        var icon = Task.Run(() => WindowIcon.Render());
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var width = Math.Max(320, options.Width);
        var height = Math.Max(240, options.Height);
        var opened = WindowSetup.OpenAndProbe(width, height, Title, multisample: !expectSoftware, out var driver, out var software);
        if (opened) SoftwareDrawing.Remember(dataFolder, driver);
        if (!opened)
        {
            Console.Error.WriteLine("Island Flight: no window could be opened (is a display available?). Try --headless.");
            // The host ends the booted game as the player would, once nothing else reads it.
            Settle(booting);
            Settle(aheadOfScene);
            if (Opened(opening) is { } unused) unused.Dispose();
            return 1;
        }
        Raylib.SetWindowMinSize(640, 360);
        SetIcon(icon);
        // Escape is the game's pause key, never an instant exit.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) ToggleFullscreen();

        Runtime? rt = null;
        SceneRenderer? renderer = null;
        WorldShaders? shaders = null;
        RenderAhead? prepared = null;
        UiFont? font = null;
        UiRenderer? ui = null;
        RaylibAudioBackend? audio = null;
        try
        {
            // What needs the window but not the game is done while the game finishes booting.
            font = LoadFont(fontSource, out var fontFault);
            shaders = new WorldShaders(cheap: software);
            rt = booting.GetAwaiter().GetResult();
            // The scene's world is being filled in on another thread: the game waits for it before touching the runtime.
            prepared = Ahead(aheadOfScene, ahead, rt.Log);
            audio = Opened(opening);
            rt.MakeCurrent();
            if (fontFault != null) rt.Log.Error(fontFault);
            if (font != null) font.Log = rt.Log;
            NativeLog.Target = rt.Log;
            // The boot leaves the empty start-up scene when its scene could not be loaded.
            if (rt.Scene.Name.Length == 0 && rt.Scene.RootObjects.Count == 0)
            {
                Console.Error.WriteLine("Island Flight: the start scene could not be loaded (the log says why).");
                return 1;
            }
            var shots = new ScreenshotService(ScreenshotFolder.Resolve(Environment.GetEnvironmentVariable, dataFolder), rt.Log);
            rt.SetService<IScreenshotService>(shots);
            if (!InputFiles.Install(rt, options.Record, options.Replay, new RaylibInputSource(rt.Log), options.Autopilot))
            {
                Console.Error.WriteLine("Island Flight: the input file could not be used (the log says why).");
                return 1;
            }
            // The Display options, before the first frame (the command line's size and fullscreen win for this run).
            rt.SetService<Game.Core.IWindowOptions>(new WindowOptions(options.SizeGiven, options.Fullscreen));
            Game.Core.PlayerOptions.Of(rt).ApplyWindow();
            audio ??= new RaylibAudioBackend(rt.Log);
            AudioSystem.Of(rt).Backend = audio;
            var focused = true;
            renderer = new SceneRenderer(rt.Log, prepared, shaders);
            shaders = null;
            if (software) SoftwareDrawing.Apply(rt, renderer, driver!, multisampled: !expectSoftware);
            // The interface is shown at once; the island comes out of the haze over the first frames.
            renderer.OpenInHaze(0.4f);
            Settle(pictures);
            ui = new UiRenderer(rt.Log, font);
            var devShotDone = false;
            var elapsed = 0.0;
            long frames = 0;
            var first = true;
            var shown = false;
            var drawFaults = new DrawFaults(rt.Log);
            var runtime = rt;
            var r = renderer;
            var u = ui;
            Action<int, int> drawShot = (w, _) => drawFaults.Draw(runtime, r, u, 0f, w);
            // A replay runs the recorded frames (the window shows them as it can), then ends.
            var recorded = options.FrameTime == null ? InputFiles.Replay(rt) : null;
            if (recorded is { RecordsFrames: false }) recorded = null;
            while (!Raylib.WindowShouldClose() && !rt.QuitRequested)
            {
                var dt = first ? 0f : Raylib.GetFrameTime();
                first = false;
                if (options.FrameTime is { } fixedDt) dt = fixedDt;
                else if (recorded != null && !recorded.TryTakeFrame(out dt)) break;
                elapsed += dt;
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
                // The game falls silent while the player is in another window.
                if (Raylib.IsWindowFocused() != focused)
                {
                    focused = !focused;
                    AudioSystem.Of(rt).Paused = !focused;
                }
                Engine.UI.ScreenInfo.Of(rt).Size = new Vec2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

                rt.Frame(dt);
                rt.RunGuiPass();
                audio.Tick();

                if (options.Screenshot != null && !devShotDone && elapsed >= options.After)
                {
                    shots.CaptureTo(options.Screenshot, 1);
                    devShotDone = true;
                }
                if (shots.HasPending)
                {
                    shots.RunPending(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), drawShot);
                }
                Raylib.BeginDrawing();
                drawFaults.Draw(rt, renderer, ui, dt, Raylib.GetScreenWidth());
                Raylib.EndDrawing();
                // The first picture that shows the world (the island, the sea, the aircraft), not only the interface.
                if (!shown && renderer.DrewWorld)
                {
                    shown = true;
                    rt.Trace.Event("first-frame", "frame", rt.Clock.FrameCount);
                }
                if (devShotDone) break;
                // --seconds ends a windowed run too, after the frame that reaches it has been shown.
                frames++;
                if (options.FrameLimit is { } count ? frames >= count : options.Seconds is { } limit && elapsed >= limit - 1e-6) break;
            }
            // Quit callbacks and the settings now; the host closes the log after the window.
            rt.Quit();
            if (options.Screenshot != null && shots.LastSaved != Path.GetFullPath(options.Screenshot))
            {
                Console.Error.WriteLine($"Island Flight: the picture for --screenshot was not saved to {options.Screenshot} (the log says why).");
                return 1;
            }
            InputFiles.Close(rt);
            return HostMain.RecordingEnd(options, InputFiles.RecordingFailure(rt), Console.Error);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Island Flight stopped: {e.GetType().Name}: {e.Message}");
            rt?.Log.Error($"The game stopped: {e}");
            try
            {
                rt?.Quit();
            }
            catch (Exception)
            {
                // Quitting after a fault is best effort.
            }
            return 1;
        }
        finally
        {
            if (rt == null)
            {
                // A fault before the game was taken from its thread: the work started ahead ends before
                // the window closes (the host then shuts the booted game down), and what it made is freed.
                Settle(booting);
                Settle(aheadOfScene);
                audio ??= Opened(opening);
                if (ahead.IsCompletedSuccessfully) prepared ??= ahead.Result;
            }
            if (rt != null) InputFiles.Close(rt);
            if (rt != null) AudioSystem.Of(rt).Backend = new HeadlessAudioBackend();
            audio?.Dispose();
            ui?.Dispose();
            font?.Dispose();
            renderer?.Dispose();
            shaders?.Dispose();
            prepared?.Dispose();
            Raylib.CloseWindow();
            NativeLog.Target = null;
        }
    }

    /// <summary>Draws whole pictures (the 3D world, then the interface on top); a drawing fault is logged once per kind and the game goes on.</summary>
    private sealed class DrawFaults
    {
        private readonly Log _log;
        private readonly HashSet<string> _seen = new();

        public DrawFaults(Log log) => _log = log;

        public void Draw(Runtime rt, SceneRenderer renderer, UiRenderer ui, float dt, int width)
        {
            try
            {
                renderer.Draw(rt, dt);
            }
            catch (Exception e)
            {
                Report("world", e);
            }
            try
            {
                ui.Draw(rt, width);
            }
            catch (Exception e)
            {
                Report("interface", e);
            }
        }

        private void Report(string what, Exception e)
        {
            // Leave the batch in a usable state for the next part of the picture.
            Rlgl.DrawRenderBatchActive();
            if (_seen.Add(what + e.GetType().Name + e.Message)) _log.Error($"Drawing the {what} failed: {e}");
        }
    }

    /// <summary>The font file, the characters of every text the game shows, and its atlases baked for them (no window needed).</summary>
    private static (UiFont.Source Source, UiFont.BakedAtlas[] Atlases) PrepareFont(string path)
    {
        var dir = AppContext.BaseDirectory;
        var assemblies = new[] { "Game.dll", "Engine.dll", "IslandFlight.dll" }.Select(a => Path.Combine(dir, a));
        var source = UiFont.Prepare(path, GameTexts.Codepoints(ContentLocator.Root, assemblies));
        var atlases = UiFont.Bake(source);
        return (source, atlases);
    }

    /// <summary>The game's font with the glyphs of every text it shows; without it text is not drawn (and the log says why).</summary>
    private static UiFont? LoadFont(Task<(UiFont.Source Source, UiFont.BakedAtlas[] Atlases)> prepared, out string? fault)
    {
        fault = null;
        try
        {
            var (source, atlases) = prepared.GetAwaiter().GetResult();
            return new UiFont(source, atlases, null);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            fault = $"The font {UiFont.GameFontPath} could not be loaded ({e.Message}); text will not be drawn.";
            return null;
        }
    }

    /// <summary>The renderer's work made ahead for the booted scene, or only its sky and sea when that part failed (logged), or nothing.</summary>
    private static RenderAhead? Ahead(Task<RenderAhead> ofScene, Task<RenderAhead> start, Log log)
    {
        try
        {
            return ofScene.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The renderer builds the world itself on the first frame, and reports a fault there.
            if (e is not TaskCanceledException) log.Warning($"Preparing the start scene's world ahead failed ({e.Message}); it is built on the first frame.");
        }
        try
        {
            return start.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>Opens the sound device, the library's words about it going to the booted game's log.</summary>
    private static RaylibAudioBackend OpenSound(Log log)
    {
        NativeLog.Target = log;
        return new RaylibAudioBackend(log);
    }

    /// <summary>The sound back end opened ahead, or null when that failed (then it is opened here).</summary>
    private static RaylibAudioBackend? Opened(Task<RaylibAudioBackend> opening)
    {
        try
        {
            return opening.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>Waits for work started ahead; its fault, if any, shows where its result is used (or nowhere).</summary>
    private static void Settle(Task work)
    {
        try
        {
            work.Wait();
        }
        catch (AggregateException)
        {
            // The result's user reports the fault; a picture drawn ahead is drawn again on first use.
        }
    }

    /// <summary>The window's icon, drawn on another thread while the window opened; without it the window keeps the desktop's own.</summary>
    private static unsafe void SetIcon(Task<byte[]> drawn)
    {
        byte[] px;
        try
        {
            px = drawn.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return;
        }
        fixed (byte* p = px)
        {
            Raylib.SetWindowIcon(new Image { Data = p, Width = SpritePictures.Size, Height = SpritePictures.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    private static int _windowedWidth = 1280;
    private static int _windowedHeight = 720;

    /// <summary>Fullscreen at the monitor's size, and back to the window size the player had.</summary>
    internal static void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        }
    }
}
