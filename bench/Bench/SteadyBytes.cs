using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// `Bench steady-bytes SCENE [--seconds S]`: one level left alone for S seconds of frames (the
/// aircraft waits where it starts; countdowns run out and on below zero), headless in this process:
/// the managed bytes per frame over the run's second half (long past the level's end and its
/// panels), then over every frame after the first 60 s, and which frames allocated and where. Prints
/// `steady-bytes SCENE BYTES_PER_FRAME ...` for the report to read; the report runs the levels
/// side by side, each in a process of its own (the game's statics are per process).
/// </summary>
public static class SteadyBytes
{
    private const float FrameTime = 0.02f;
    private const float Warm = 60f;

    public static int Run(string[] args)
    {
        var scene = args[0];
        var seconds = 30000f;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--seconds") seconds = float.Parse(args[++i], CultureInfo.InvariantCulture);
        }
        var dir = Path.Combine(Path.GetTempPath(), "if-steady-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            var rt = BenchReport.Boot(scene, dir, out _);
            var warm = (int)MathF.Round(Warm / FrameTime);
            var total = (int)MathF.Round(seconds / FrameTime);
            var where = new Engine.Loop.FrameTimings { ByBehaviourType = true };
            // The timings' own first-frame setup falls in the warm-up, not in the measured frames.
            rt.Timings = where;
            for (var i = 0; i < warm && !rt.QuitRequested; i++) Frame(rt);
            where.Reset();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var half = total / 2;
            long atHalf = 0;
            var frames = 0;
            var allocating = 0;
            var firstAt = -1.0;
            for (var i = warm; i < total && !rt.QuitRequested; i++, frames++)
            {
                if (i == half) atHalf = GC.GetAllocatedBytesForCurrentThread();
                var was = GC.GetAllocatedBytesForCurrentThread();
                Frame(rt);
                if (GC.GetAllocatedBytesForCurrentThread() == was) continue;
                allocating++;
                if (firstAt < 0) firstAt = (i + 1) * FrameTime;
            }
            var end = GC.GetAllocatedBytesForCurrentThread();
            rt.Timings = null;
            var steady = (end - atHalf) / (double)Math.Max(1, total - half);
            var whole = (end - before) / (double)Math.Max(1, frames);
            var from = firstAt < 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"; {allocating} frames allocated, the first at t = {firstAt:0.00} s: {WhereBytesGo(where)}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"steady-bytes {scene} {steady:0.###} B/frame over the second half, {whole:0.###} B/frame over all {frames} frames after the first 60 s{from}"));
            Desktop.Host.GameBoot.Shutdown(rt);
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static string WhereBytesGo(Engine.Loop.FrameTimings t)
    {
        var parts = new List<string>();
        foreach (var (behaviour, callback, b) in t.BehaviourTypeBytes)
        {
            if (b > 0) parts.Add($"{behaviour}.{callback} {b} B");
        }
        foreach (var (system, _, b) in t.Systems)
        {
            if (b > 0) parts.Add($"{system} {b} B");
        }
        return string.Join(", ", parts);
    }

    private static void Frame(Engine.Loop.Runtime rt)
    {
        rt.Frame(FrameTime);
        rt.RunGuiPass();
    }

    /// <summary>Every scene's figure, <paramref name="parallel"/> processes at a time; the worst per-frame figure and each scene's line.</summary>
    public static double Measure(string[] scenes, float seconds, int parallel, List<string> lines)
    {
        var self = Path.Combine(AppContext.BaseDirectory, "Bench");
        var results = new string[scenes.Length];
        Parallel.For(0, scenes.Length, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
        {
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("steady-bytes");
            psi.ArgumentList.Add(scenes[i]);
            psi.ArgumentList.Add("--seconds");
            psi.ArgumentList.Add(seconds.ToString(CultureInfo.InvariantCulture));
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            results[i] = output.Split('\n').FirstOrDefault(l => l.StartsWith("steady-bytes ", StringComparison.Ordinal)) ?? $"steady-bytes {scenes[i]} NaN 0 (exit {p.ExitCode})";
        });
        var worst = 0.0;
        foreach (var line in results)
        {
            lines.Add(line);
            var v = double.Parse(line.Split(' ')[2], CultureInfo.InvariantCulture);
            worst = double.IsNaN(v) || double.IsNaN(worst) ? double.NaN : Math.Max(worst, v);
        }
        return worst;
    }
}
