/*
 * Times whole game processes from outside and compares one program, A, with the others given, B
 * onwards. Run first measures long runs scene by scene, then hands the same programs and settings
 * folders to OneFrame, which sets a run of a single frame against an idle .NET process. In both,
 * the programs take turns within each round, so a machine that slows down over time burdens them
 * alike, and medians keep a single odd run from deciding the result.
 */
using System.Globalization;

namespace Bench;

/// <summary>
/// `Bench headless [--runs N] [--seconds S] [--scenes A,B] [--program PATH] [--against PATH ...]`:
/// the headless figures of the shipped program (or --program) against other builds of the game (an
/// earlier release), in one series: for every scene, a fresh process of each program in turn runs
/// S seconds (600 by default) at --frame-time 0.02, round after round; then a one-frame run of each
/// against a .NET program that does nothing, in turns as well. Medians of the runs (7 by default).
/// </summary>
public static class HeadlessBench
{
    /// <summary>
    /// Kept as text because it goes onto the command line as it stands; OneFrame also passes it as
    /// --seconds, which makes the run one frame long.
    /// </summary>
    private const string FrameTime = "0.02";

    public static int Run(string[] args)
    {
        var runs = 7;
        var seconds = 600f;
        string? program = null;
        string[]? scenes = null;
        var against = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // Fewer than 3 runs are raised to 3, so that the median can pass over one outlier.
                case "--runs": runs = Math.Max(3, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--seconds": seconds = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--scenes": scenes = args[++i].Split(','); break;
                case "--program": program = Path.GetFullPath(args[++i]); break;
                case "--against": against.Add(Path.GetFullPath(args[++i])); break;
                default:
                    Console.Error.WriteLine($"headless: unknown option {args[i]}");
                    return 2;
            }
        }
        // The shipped program is looked up only when --program was not given.
        program ??= ShippedProgram.Find();
        // The order fixes the letters: index 0 is A, and against[p] is programs[p + 1], printed as
        // 'B' + p. The ratio and worst arrays follow the index of against.
        var programs = new List<string> { program };
        programs.AddRange(against);
        var settingsDir = Path.Combine(Path.GetTempPath(), "if-headless-" + Environment.ProcessId);
        Directory.CreateDirectory(settingsDir);
        try
        {
            Console.WriteLine($"headless runs of {seconds:0} s at --frame-time {FrameTime}, fresh processes, the programs in turns, medians of {runs}; {Environment.ProcessorCount} cores");
            for (var p = 0; p < programs.Count; p++) Console.WriteLine($"  program {(char)('A' + p)}: {programs[p]}");
            var head = string.Concat(programs.Select((_, p) => $" {"x real " + (char)('A' + p),10}"));
            var vs = string.Concat(against.Select((_, p) => $" {"A / " + (char)('B' + p),8}"));
            Console.WriteLine($"{"scene",-10}{head}{vs}");
            // Written with the invariant culture, so a fraction reaches the game with a point
            // whatever the machine's locale.
            var text = seconds.ToString(CultureInfo.InvariantCulture);
            var worst = new double[against.Count];
            // Starts at infinity so that the first scene's ratio always replaces it.
            Array.Fill(worst, double.PositiveInfinity);
            foreach (var scene in scenes ?? BenchReport.ScenesToMeasure())
            {
                var real = programs.Select(_ => new List<double>()).ToArray();
                for (var run = 0; run < runs; run++)
                {
                    for (var p = 0; p < programs.Count; p++)
                    {
                        // Simulated seconds over wall seconds: 600 s finished in 2 s is 300. Each
                        // program has its own settings folder, named by its index, so builds do
                        // not read each other's settings, while rounds of the same program share
                        // one.
                        real[p].Add(seconds / BenchReport.ProcessSeconds(programs[p], Path.Combine(settingsDir, p.ToString(CultureInfo.InvariantCulture)),
                            "--headless", "--scene", scene, "--seconds", text, "--frame-time", FrameTime));
                    }
                }
                var medians = real.Select(BenchReport.Median).ToArray();
                // A's median over the other's, so above 1 means A is faster: 300 against 200 gives
                // 1.50. Without --against the array is empty and the column is left out.
                var ratios = medians.Skip(1).Select(m => medians[0] / m).ToArray();
                for (var p = 0; p < ratios.Length; p++) worst[p] = Math.Min(worst[p], ratios[p]);
                Console.WriteLine($"{scene,-10}{string.Concat(medians.Select(m => $" {m,10:0}"))}{string.Concat(ratios.Select(r => $" {r,8:0.00}"))}");
            }
            for (var p = 0; p < against.Count; p++) Console.WriteLine($"  the least A / {(char)('B' + p)} of any scene: {worst[p]:0.00}");
            Console.WriteLine("  x real: simulated seconds per wall second of `IslandFlight --headless --scene S --seconds S --frame-time 0.02` (start-up included)");
            Console.WriteLine();
            // Short runs scatter more in proportion, so at least 7 are made here even when --runs
            // asks for fewer.
            OneFrame(programs, Math.Max(runs, 7), settingsDir);
            return 0;
        }
        finally
        {
            // Runs after a failure as well; a folder that cannot be deleted is left behind rather
            // than hiding the result.
            try { Directory.Delete(settingsDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A one-frame headless run (Level11) of each program and a .NET program that does nothing, in turns.</summary>
    private static void OneFrame(List<string> programs, int runs, string settingsDir)
    {
        // The idle program is expected beside the bench's own binaries.
        var nothing = Path.Combine(AppContext.BaseDirectory, "DoNothing");
        var idle = new List<double>();
        var game = programs.Select(_ => new List<double>()).ToArray();
        for (var i = 0; i < runs; i++)
        {
            // Taken anew in every round, so the baseline meets the same machine conditions as the
            // games it is compared with.
            idle.Add(BenchReport.ProcessSeconds(nothing, null));
            for (var p = 0; p < programs.Count; p++)
            {
                game[p].Add(BenchReport.ProcessSeconds(programs[p], Path.Combine(settingsDir, p.ToString(CultureInfo.InvariantCulture)),
                    "--headless", "--scene", "Level11", "--seconds", FrameTime, "--frame-time", FrameTime));
            }
        }
        // The baseline in seconds, and the divisor for the factors below: 0.060 s idle and 0.150 s
        // for a game print as 150 ms and 2.50x.
        var n = BenchReport.Median(idle);
        Console.WriteLine($"one-frame headless run (Level11) against a .NET program that does nothing ({n * 1000:0} ms; runs, ms: {Millis(idle)}), medians of {runs}, in turns:");
        for (var p = 0; p < programs.Count; p++)
        {
            var g = BenchReport.Median(game[p]);
            Console.WriteLine($"  program {(char)('A' + p)}: {g * 1000:0} ms, {g / n:0.00}x; runs, ms: {Millis(game[p])}");
        }

        // Lists the single runs in whole milliseconds, in the order they were made, so the spread
        // behind a median can be seen.
        static string Millis(List<double> v) => string.Join(' ', v.Select(x => (x * 1000).ToString("0", CultureInfo.InvariantCulture)));
    }
}
