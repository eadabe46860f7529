using System.Diagnostics;
using System.Globalization;
using Game.Tests.Fuzz;

namespace Bench;

/// <summary>
/// The long fuzz run: `dotnet run -c Release --project bench/Bench -- fuzz [--minutes M] [--seed S] [--frames F]`.
/// Mutates the game's files for M minutes (default 3) and reports runs, acceptances, refusals,
/// crashes and hangs per kind of file; every crash or hang is saved for replaying by its case number.
/// With --frames, every scene that loads is also run for F frames headless.
/// </summary>
public static class FuzzBench
{
    public static int Run(string[] args)
    {
        var minutes = 3.0;
        var seed = 1;
        var frames = 0;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--minutes") minutes = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed") seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        var content = Engine.Assets.ContentLocator.Root;
        var saved = Path.Combine(Path.GetTempPath(), $"if-fuzz-found-{seed}");
        Directory.CreateDirectory(saved);
        using var fuzzer = new FileFuzzer(content, seed) { FramesPerScene = frames };
        var counts = new Dictionary<(string, FuzzOutcome), int>();
        var clock = Stopwatch.StartNew();
        var n = 0;
        for (; clock.Elapsed.TotalMinutes < minutes; n++)
        {
            var r = fuzzer.Run(n, TimeSpan.FromSeconds(10));
            counts[(r.Kind, r.Outcome)] = counts.GetValueOrDefault((r.Kind, r.Outcome)) + 1;
            if (r.Outcome is FuzzOutcome.Crashed or FuzzOutcome.Hung)
            {
                File.WriteAllBytes(Path.Combine(saved, $"case-{n}-{r.Source}"), r.Input);
                Console.WriteLine($"case {n} {r.Kind} {r.Source}: {r.Outcome}: {r.Detail.Split('\n')[0]}");
            }
        }
        Console.WriteLine($"fuzz seed {seed}: {n} runs in {clock.Elapsed.TotalSeconds:0} s ({n / clock.Elapsed.TotalSeconds:0} a second), content {content}");
        Console.WriteLine($"{"kind",-10}{"runs",8}{"accepted",10}{"refused",10}{"crashes",9}{"hangs",7}");
        foreach (var kind in fuzzer.Kinds.Keys.Order(StringComparer.Ordinal))
        {
            int C(FuzzOutcome o) => counts.GetValueOrDefault((kind, o));
            var runs = C(FuzzOutcome.Accepted) + C(FuzzOutcome.Rejected) + C(FuzzOutcome.Crashed) + C(FuzzOutcome.Hung);
            Console.WriteLine($"{kind,-10}{runs,8}{C(FuzzOutcome.Accepted),10}{C(FuzzOutcome.Rejected),10}{C(FuzzOutcome.Crashed),9}{C(FuzzOutcome.Hung),7}");
        }
        var failures = counts.Where(c => c.Key.Item2 is FuzzOutcome.Crashed or FuzzOutcome.Hung).Sum(c => c.Value);
        if (failures > 0) Console.WriteLine($"{failures} failing cases saved in {saved}");
        return failures == 0 ? 0 : 1;
    }
}
