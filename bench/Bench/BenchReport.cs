using System.Diagnostics;
using System.Globalization;
using Desktop.Host;
using Engine.Assets;
using Engine.Input;
using Engine.Loop;
using Engine.Physics;
using Engine.SceneFiles;
using Engine.UI;

namespace Bench;

/// <summary>
/// `Bench report [--runs N] [--seconds S] [--scenes A,B] [--no-window] [--frames N] [--program PATH]
/// [--steady-seconds S] [--tests-seconds T]`: the game's
/// speed figures, for the Sandbox and every level of the build list that exists (a missing one is
/// skipped with a word): the headless real-time ratio of the shipped program (a fresh process,
/// start-up included) and of the loop alone, bytes per steady frame idle and flying, physics,
/// behaviour and UI time per frame, scene load time and bytes; then, when a display is there, the
/// window's frame time, draw calls and triangles in the busiest level, the renderer against raw
/// raylib drawing the same meshes, and start-up against a bare window, each pair measured in
/// alternation in one run. Every figure is the median of the runs (at least three). The program
/// timed in fresh processes is the shipped one (published here first, see <see cref="ShippedProgram"/>),
/// or --program (another build).
/// It ends with the line `ratios: renderer R, world-first-frame W, software-gl G, headless-start H,
/// steady-bytes B, tests-seconds T`: the renderer against raw raylib on the same visible set (the
/// worse of 720p and 1080p), start to the first frame with the world against a bare window's first
/// frame, the worst level's window frame against a bare window that only clears and presents
/// (1280x720), a one-frame headless run against a .NET program that does nothing, the most managed
/// bytes a steady frame allocates in any scene over --steady-seconds (30,000 by default), and the
/// test suite's wall time (run here after a build, or --tests-seconds from a run just before).
/// </summary>
public static class BenchReport
{
    private const float FrameTime = 0.02f;

    public static int Run(string[] args)
    {
        var runs = 3;
        var seconds = 600f;
        var frames = 300;
        string[]? only = null;
        string? program = null;
        var window = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 };
        var steadySeconds = 30000f;
        double? testsSeconds = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs": runs = Math.Max(3, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--seconds": seconds = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--scenes": only = args[++i].Split(','); break;
                case "--no-window": window = false; break;
                case "--program": program = Path.GetFullPath(args[++i]); break;
                case "--steady-seconds": steadySeconds = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--tests-seconds": testsSeconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"report: unknown option {args[i]}");
                    return 2;
            }
        }
        program ??= ShippedProgram.Find();
        var settingsDir = Path.Combine(Path.GetTempPath(), "if-report-" + Environment.ProcessId);
        Directory.CreateDirectory(settingsDir);
        try
        {
            var scenes = only ?? ScenesToMeasure();
            Console.WriteLine($"Island Flight speed report: {runs} runs per figure (median), headless runs of {seconds:0} s at --frame-time {FrameTime}, {Environment.ProcessorCount} cores; program {program}");
            Console.WriteLine();
            Console.WriteLine($"{"scene",-10} {"x real",8} {"start ms",8} {"x loop",8} {"B idle",8} {"B fly",8} {"phys µs",8} {"behav µs",8} {"UI µs",8} {"load ms",8} {"load MB",8} {"objects",8}  flight");
            var busiest = (Name: "", Objects: -1);
            var measured = new List<string>();
            foreach (var scene in scenes)
            {
                if (!File.Exists(Path.Combine(ContentLocator.Root, "scenes", scene + ".yaml")))
                {
                    Console.WriteLine($"{scene,-10} skipped: no scene file yet");
                    continue;
                }
                measured.Add(scene);
                var row = MeasureScene(scene, runs, seconds, settingsDir, program);
                Console.WriteLine($"{scene,-10} {row.RealRatio,8:0} {row.StartMs,8:0} {row.LoopRatio,8:0} {row.IdleBytes,8:0.#} {Fly(row.FlyBytes),8} {row.PhysicsMicros,8:0.0} {row.BehaviourMicros,8:0.0} {row.UiMicros,8:0.0} {row.LoadMs,8:0.0} {row.LoadBytes / 1e6,8:0.0} {row.Objects,8}  {row.Flight}");
                Console.WriteLine($"{"",-10} a frame of the loop (last run): {row.Breakdown}");
                if (row.Objects > busiest.Objects) busiest = (scene, row.Objects);
            }
            Console.WriteLine("  x real: simulated seconds per wall second of `IslandFlight --headless --scene S --seconds S --frame-time 0.02` (fresh process, start-up included)");
            Console.WriteLine("  start: wall time of the same fresh process running one frame (what start-up and quitting take of x real)");
            Console.WriteLine("  x loop: the same frames in this process after the scene has loaded; B: managed bytes per frame over 1000 steady frames");
            Console.WriteLine("  phys: physics world per step; behav: behaviour hooks (steps, updates, late updates, calls, routines) per frame; UI: layout and pointer routing per frame (the layout waits, as headless)");
            Console.WriteLine();
            var headlessStart = measured.Count > 0 ? HeadlessStartCompare(runs, settingsDir, program, busiest.Name) : double.NaN;
            Console.WriteLine();
            var steadyLines = new List<string>();
            var steadyBytes = SteadyBytes.Measure(measured.ToArray(), steadySeconds, Math.Max(1, Environment.ProcessorCount / 4), steadyLines);
            Console.WriteLine($"managed bytes per steady frame over {steadySeconds:0} s of frames left alone (after the first 60 s), each scene in a process of its own:");
            foreach (var line in steadyLines) Console.WriteLine("  " + line["steady-bytes ".Length..]);
            double renderer = double.NaN, worldFirst = double.NaN, softwareGl = double.NaN;
            if (window && busiest.Objects >= 0)
            {
                Console.WriteLine();
                renderer = Math.Max(RenderBench.CompareInLevel(busiest.Name, runs, frames), RenderBench.CompareInLevel(busiest.Name, runs, frames, 1920, 1080));
                Console.WriteLine();
                worldFirst = StartupCompare(runs, settingsDir, program);
                Console.WriteLine();
                softwareGl = WindowFrames(measured);
            }
            else if (!window)
            {
                Console.WriteLine("No display: the window figures are skipped (run under xvfb-run -a -s \"-screen 0 1920x1080x24\").");
            }
            Console.WriteLine();
            var tests = testsSeconds ?? TestSuiteSeconds();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"ratios: renderer {renderer:0.000}, world-first-frame {worldFirst:0.00}, software-gl {softwareGl:0.00}, headless-start {headlessStart:0.00}, steady-bytes {steadyBytes:0.###}, tests-seconds {tests:0.0}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(settingsDir, recursive: true); } catch (IOException) { }
        }
    }

    private static string Fly(double? bytes) => bytes is { } b ? b.ToString("0.#", CultureInfo.InvariantCulture) : "-";

    /// <summary>The Sandbox, then every level named in the build list, in order.</summary>
    internal static string[] ScenesToMeasure()
    {
        var list = BuildList.Load(ContentLocator.Root);
        var scenes = new List<string> { "Sandbox" };
        foreach (var s in list.Scenes)
        {
            if (s.StartsWith("Level", StringComparison.Ordinal)) scenes.Add(s);
        }
        return scenes.ToArray();
    }

    private sealed record Row(double RealRatio, double StartMs, double LoopRatio, double IdleBytes, double? FlyBytes, double PhysicsMicros, double BehaviourMicros,
        double UiMicros, double LoadMs, double LoadBytes, int Objects, string Flight, string Breakdown);

    private static Row MeasureScene(string scene, int runs, float seconds, string settingsDir, string program)
    {
        var real = new List<double>();
        var start = new List<double>();
        var loop = new List<double>();
        var idle = new List<double>();
        var fly = new List<double>();
        var phys = new List<double>();
        var behav = new List<double>();
        var ui = new List<double>();
        var loadMs = new List<double>();
        var loadBytes = new List<double>();
        var objects = 0;
        var flight = "";
        var breakdown = "";
        for (var run = 0; run < runs; run++)
        {
            // A fresh process and the in-process loop take turns, so both see the same machine load.
            real.Add(seconds / ProcessSeconds(program, settingsDir, "--headless", "--scene", scene, "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
                "--frame-time", FrameTime.ToString(CultureInfo.InvariantCulture)));
            start.Add(1000 * ProcessSeconds(program, settingsDir, "--headless", "--scene", scene, "--seconds", FrameTime.ToString(CultureInfo.InvariantCulture),
                "--frame-time", FrameTime.ToString(CultureInfo.InvariantCulture)));

            var before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            var rt = Boot(scene, settingsDir, out _);
            sw.Stop();
            // As the headless program runs its frames: nothing draws the interface, so its layout waits until asked.
            UiSystem.Of(rt).LayoutEveryFrame = false;
            loadMs.Add(sw.Elapsed.TotalMilliseconds);
            loadBytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            objects = rt.Scene.AllObjects.Count;

            var steps = (int)MathF.Round(seconds / FrameTime);
            var timings = new FrameTimings();
            rt.Timings = timings;
            sw.Restart();
            for (var i = 0; i < steps && !rt.QuitRequested; i++) Frame(rt);
            sw.Stop();
            rt.Timings = null;
            breakdown = WhereTimeGoes(timings);
            loop.Add(seconds / sw.Elapsed.TotalSeconds);
            phys.Add(FrameTimings.Micros(timings.SystemTicks<PhysicsWorld>()) / Math.Max(1, timings.PhysicsSteps));
            behav.Add(FrameTimings.Micros(timings.Behaviours) / Math.Max(1, timings.Frames));
            ui.Add(FrameTimings.Micros(timings.SystemTicks<UiSystem>()) / Math.Max(1, timings.Frames));
            idle.Add(BytesPerFrame(rt, 1000));
            GameBoot.Shutdown(rt);

            var flyer = Boot(scene, settingsDir, out var input);
            if (FlightScript.TakeOff(flyer, input, FrameTime, out flight))
            {
                for (var i = 0; i < 100; i++) Frame(flyer);
                var where = new FrameTimings();
                flyer.Timings = where;
                for (var i = 0; i < 20; i++) Frame(flyer);
                where.Reset();
                var bytes = BytesPerFrame(flyer, 1000);
                flyer.Timings = null;
                if (bytes > 0) flight += ", bytes in " + WhereBytesGo(where);
                if (FlightScript.StillFlying(flyer)) fly.Add(bytes);
                else flight += ", down before the end of the measured frames";
            }
            GameBoot.Shutdown(flyer);
        }
        return new Row(Median(real), Median(start), Median(loop), Median(idle), fly.Count > 0 ? Median(fly) : null, Median(phys), Median(behav), Median(ui),
            Median(loadMs), Median(loadBytes), objects, flight, breakdown);
    }

    /// <summary>The game as the host builds it (log, settings, bridge), in a scratch data folder, with scripted input.</summary>
    internal static Runtime Boot(string scene, string settingsDir, out ScriptedInput input)
    {
        var dir = Path.Combine(settingsDir, "inproc");
        Directory.CreateDirectory(dir);
        File.Delete(Path.Combine(dir, "settings.txt"));
        // The boot's first log lines would go to the console before the echo can be turned off.
        var stderr = Console.Error;
        Console.SetError(TextWriter.Null);
        Runtime rt;
        try
        {
            rt = GameBoot.Create(new HostOptions { Headless = true, Scene = scene, SettingsDir = dir });
        }
        finally
        {
            Console.SetError(stderr);
        }
        rt.Log.EchoToConsole = false;
        input = new ScriptedInput();
        InputState.Of(rt).Source = input;
        return rt;
    }

    private static string WhereBytesGo(FrameTimings t)
    {
        var parts = new List<string>();
        if (t.BehaviourBytes > 0) parts.Add($"behaviours {t.BehaviourBytes / (double)t.Frames:0.#} B");
        foreach (var (system, _, bytes) in t.Systems)
        {
            if (bytes > 0) parts.Add($"{system} {bytes / (double)t.Frames:0.#} B");
        }
        return string.Join(", ", parts);
    }

    private static string WhereTimeGoes(FrameTimings t)
    {
        var parts = new List<string> { $"behaviours {FrameTimings.Micros(t.Behaviours) / t.Frames:0.0} µs" };
        foreach (var (system, ticks, _) in t.Systems.OrderByDescending(x => x.Ticks))
        {
            var us = FrameTimings.Micros(ticks) / t.Frames;
            if (us >= 0.05) parts.Add($"{system} {us:0.0} µs");
        }
        return string.Join(", ", parts);
    }

    private static void Frame(Runtime rt)
    {
        rt.Frame(FrameTime);
        rt.RunGuiPass();
    }

    private static double BytesPerFrame(Runtime rt, int frames)
    {
        for (var i = 0; i < 20; i++) Frame(rt);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) Frame(rt);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }

    /// <summary>Wall seconds of one run of a program (the game gets its own scratch data folder).</summary>
    internal static double ProcessSeconds(string program, string? settingsDir, params string[] args) => TimeProcess(program, settingsDir, null, args);

    /// <summary>Wall seconds until the program ends, or until it prints a line holding <paramref name="mark"/> when one is given.</summary>
    internal static double TimeProcess(string program, string? settingsDir, string? mark, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (settingsDir != null)
        {
            var dir = Path.Combine(settingsDir, "process");
            Directory.CreateDirectory(dir);
            File.Delete(Path.Combine(dir, "settings.txt"));
            psi.ArgumentList.Add("--settings-dir");
            psi.ArgumentList.Add(dir);
        }
        var sw = Stopwatch.StartNew();
        double? marked = null;
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (mark != null && marked == null && e.Data != null && e.Data.Contains(mark, StringComparison.Ordinal)) marked = sw.Elapsed.TotalSeconds;
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        sw.Stop();
        if (p.ExitCode != 0) Console.WriteLine($"  ({Path.GetFileName(program)} {string.Join(' ', args)} exited with {p.ExitCode})");
        if (mark != null && marked == null) Console.WriteLine($"  ({Path.GetFileName(program)} never printed '{mark}')");
        // A run that failed has no time worth a figure: the median of its figure reads NaN.
        if (p.ExitCode != 0 || (mark != null && marked == null)) return double.NaN;
        return marked ?? sw.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// `Bench startup [--runs N] [--program PATH] [--against PATH]`: only the start-up figure (needs a
    /// display); with --against, a second build of the game (an earlier one) takes its turn in each round too.
    /// </summary>
    public static int Startup(string[] args)
    {
        var runs = 7;
        string? program = null;
        string? against = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs": runs = Math.Max(3, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--program": program = Path.GetFullPath(args[++i]); break;
                case "--against": against = Path.GetFullPath(args[++i]); break;
                default:
                    Console.Error.WriteLine($"startup: unknown option {args[i]}");
                    return 2;
            }
        }
        program ??= ShippedProgram.Find();
        var settingsDir = Path.Combine(Path.GetTempPath(), "if-startup-" + Environment.ProcessId);
        Directory.CreateDirectory(settingsDir);
        try
        {
            StartupCompare(runs, settingsDir, program, against);
            return 0;
        }
        finally
        {
            try { Directory.Delete(settingsDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Start to the first menu frame that shows the world against a bare Raylib-cs window that opens and draws one frame, in alternation; returns the ratio of the medians.</summary>
    private static double StartupCompare(int runs, string settingsDir, string program, string? against = null)
    {
        var bare = new List<double>();
        var game = new List<double>();
        var other = new List<double>();
        var self = Path.Combine(AppContext.BaseDirectory, "Bench");
        for (var i = 0; i < runs; i++)
        {
            bare.Add(TimeProcess(self, null, "first-frame", "bare-window"));
            game.Add(TimeMenuStart(program, settingsDir));
            // Each program keeps its own data folder: a start-up code record is one program's own.
            if (against != null) other.Add(TimeMenuStart(against, Path.Combine(settingsDir, "against")));
        }
        var b = Median(bare);
        var g = Median(game);
        Console.WriteLine($"start-up to the first frame showing the world: game (Menu) {g * 1000:0} ms, bare Raylib-cs window {b * 1000:0} ms: {g / b:0.00}x (medians of {runs}, alternating; {program})");
        Console.WriteLine($"  game runs, ms: {Millis(game)} (the first start in a fresh data folder has no start-up code record yet)");
        Console.WriteLine($"  bare runs, ms: {Millis(bare)}");
        Console.WriteLine($"  ratio per round: {Ratios(game, bare)}");
        if (against != null)
        {
            var o = Median(other);
            Console.WriteLine($"  against {against}: {o * 1000:0} ms, {o / b:0.00}x the bare window; runs, ms: {Millis(other)}; ratio per round: {Ratios(other, bare)}");
        }
        return g / b;

        static string Millis(List<double> v) => string.Join(' ', v.Select(x => (x * 1000).ToString("0", CultureInfo.InvariantCulture)));
        static string Ratios(List<double> a, List<double> c) => string.Join(' ', a.Zip(c, (x, y) => (x / y).ToString("0.00", CultureInfo.InvariantCulture)));
    }

    /// <summary>A one-frame headless run of the game against a .NET program that does nothing, in alternation; returns the ratio of the medians.</summary>
    private static double HeadlessStartCompare(int runs, string settingsDir, string program, string scene)
    {
        var nothing = Path.Combine(AppContext.BaseDirectory, "DoNothing");
        var idle = new List<double>();
        var game = new List<double>();
        for (var i = 0; i < Math.Max(runs, 7); i++)
        {
            idle.Add(ProcessSeconds(nothing, null));
            game.Add(ProcessSeconds(program, settingsDir, "--headless", "--scene", scene, "--seconds", FrameTime.ToString(CultureInfo.InvariantCulture),
                "--frame-time", FrameTime.ToString(CultureInfo.InvariantCulture)));
        }
        var g = Median(game);
        var n = Median(idle);
        Console.WriteLine($"headless one-frame run ({scene}) {g * 1000:0} ms, a .NET program that does nothing {n * 1000:0} ms: {g / n:0.00}x (medians of {game.Count}, alternating)");
        Console.WriteLine($"  game runs, ms: {string.Join(' ', game.Select(x => (x * 1000).ToString("0", CultureInfo.InvariantCulture)))}; do-nothing runs, ms: {string.Join(' ', idle.Select(x => (x * 1000).ToString("0", CultureInfo.InvariantCulture)))}");
        return g / n;
    }

    /// <summary>
    /// Every level's window frame at 1280x720 against a bare window that clears and presents, each
    /// in a fresh process, in turns, three rounds a level; returns the worst level's median ratio.
    /// <paramref name="extra"/> options go to the game's side (to replay other settings).
    /// </summary>
    internal static double WindowFrames(List<string> scenes, string[]? extra = null)
    {
        var worst = 0.0;
        var driver = "";
        Console.WriteLine($"window frame at 1280x720 (loop, 3D world, interface; no vsync) against a bare window that clears and presents, fresh processes in turns, 3 rounds{(extra is { Length: > 0 } ? " (game side: " + string.Join(' ', extra) + ")" : "")}:");
        foreach (var scene in scenes)
        {
            var games = new List<double>();
            var bares = new List<double>();
            var ratios = new List<double>();
            for (var round = 0; round < 3; round++)
            {
                var g = ChildFigure(out var rest, new[] { "window-frame", scene }.Concat(extra ?? Array.Empty<string>()).ToArray());
                var b = ChildFigure(out _, "bare-frames");
                if (rest.Length > 0) driver = rest;
                games.Add(g);
                bares.Add(b);
                ratios.Add(g / b);
            }
            var ratio = Median(ratios);
            Console.WriteLine($"  {scene,-10} game {Median(games),7:0.00} ms, bare {Median(bares),6:0.00} ms: {ratio:0.00}x (rounds {string.Join(' ', ratios.Select(x => x.ToString("0.00", CultureInfo.InvariantCulture)))})");
            worst = double.IsNaN(worst) || double.IsNaN(ratio) ? double.NaN : Math.Max(worst, ratio);
        }
        Console.WriteLine($"  GL renderer: {driver}");
        return worst;
    }

    /// <summary>Runs the benchmark's own command in a fresh process; the figure its marked line gives (NaN when none), and the rest of that line.</summary>
    private static double ChildFigure(out string rest, params string[] args)
    {
        var psi = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Bench")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadToEnd().Split('\n').FirstOrDefault(l => l.StartsWith(args[0] + " ", StringComparison.Ordinal));
        p.WaitForExit();
        rest = "";
        if (line == null) return double.NaN;
        // "window-frame SCENE MS RENDERER..." or "bare-frames MS"
        var parts = line.Split(' ', args[0] == "window-frame" ? 4 : 2);
        var at = args[0] == "window-frame" ? 2 : 1;
        if (parts.Length > at + 1) rest = parts[at + 1];
        return double.Parse(parts[at], CultureInfo.InvariantCulture);
    }

    /// <summary>The test suite's wall time: the solution built first (not timed), then the README's `dotnet test IslandFlight.sln` (its build finds nothing to do).</summary>
    private static double TestSuiteSeconds()
    {
        var root = ShippedProgram.RepoRoot();
        if (root == null) return double.NaN;
        static int Dotnet(string root, string args)
        {
            var psi = new ProcessStartInfo("dotnet", args) { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            p.WaitForExit();
            return p.ExitCode;
        }
        if (Dotnet(root, "build IslandFlight.sln") != 0) return double.NaN;
        var sw = Stopwatch.StartNew();
        var code = Dotnet(root, "test IslandFlight.sln");
        sw.Stop();
        Console.WriteLine($"test suite: `dotnet test IslandFlight.sln` (built just before) {sw.Elapsed.TotalSeconds:0.0} s, exit {code}");
        return code == 0 ? sw.Elapsed.TotalSeconds : double.NaN;
    }

    private static double TimeMenuStart(string program, string settingsDir) =>
        TimeProcess(program, settingsDir, "first-frame", "--scene", "Menu", "--frame-time", "0.02", "--seconds", "0.1", "--trace");

    internal static double Median(List<double> values)
    {
        if (values.Count == 0 || values.Any(double.IsNaN)) return double.NaN;
        var sorted = values.OrderBy(v => v).ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
