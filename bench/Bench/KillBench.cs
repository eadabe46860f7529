using System.Diagnostics;
using System.Globalization;
using Engine.Loop;
using Engine.Settings;

namespace Bench;

/// <summary>
/// The settings store killed in the middle of its saves, through the real game process:
/// `dotnet run -c Release --project bench/Bench -- kill [--runs N]`. Each run starts the game's
/// saving loop (--settings-stress), kills it after a random 5 to 200 ms (SIGKILL, every third run
/// SIGTERM), and reads the file back: it must be whole, and hold a round no older than the last one read.
/// </summary>
public static class KillBench
{
    public static int Run(string[] args)
    {
        var runs = args.Length >= 2 && args[0] == "--runs" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
        var dir = Path.Combine(Path.GetTempPath(), "if-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "settings.txt");
        var game = typeof(Desktop.Host.HostMain).Assembly.Location;
        var random = new Random(4711);
        int whole = 0, corrupt = 0, lost = 0, brokenCopies = 0, lastRound = 0, terms = 0, stuck = 0;
        var clock = Stopwatch.StartNew();
        for (var run = 0; run < runs; run++)
        {
            var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            info.ArgumentList.Add(game);
            info.ArgumentList.Add("--settings-stress");
            info.ArgumentList.Add(dir);
            using var p = Process.Start(info)!;
            p.StandardOutput.ReadLine();
            Thread.Sleep(random.Next(5, 200));
            if (run % 3 == 2 && kill(p.Id, 15) == 0) terms++;
            else p.Kill();
            if (!p.WaitForExit(30_000))
            {
                p.Kill();
                stuck++;
            }

            var log = new Log { EchoToConsole = false };
            var store = SettingsStore.Open(path, log);
            var round = store.GetInt("round");
            var ok = log.Lines.Count == 0 && round * 7 == store.GetInt("check") && store.GetString("filler").EndsWith("x" + round, StringComparison.Ordinal);
            if (!ok) corrupt++;
            else if (round < lastRound) lost++;
            else whole++;
            brokenCopies += Directory.GetFiles(dir, "*.broken-*").Length;
            foreach (var f in Directory.GetFiles(dir, "*.broken-*")) File.Delete(f);
            lastRound = Math.Max(lastRound, round);
        }
        Console.WriteLine($"kill test: {runs} kills ({terms} by SIGTERM, {stuck} of those did not stop) in {clock.Elapsed.TotalSeconds:0} s; {whole} whole, {corrupt} corrupt, {lost} lost (an older round than before), {brokenCopies} files moved aside; last round {lastRound}");
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        return corrupt + lost + stuck == 0 ? 0 : 1;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
