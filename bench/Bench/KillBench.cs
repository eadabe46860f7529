using System.Diagnostics;
using System.Globalization;
using Engine.Loop;
using Engine.Settings;

namespace Bench;

/// <summary>
/// The settings store killed in the middle of its saves, through the real game process:
/// `dotnet run -c Release --project bench/Bench -- kill [--runs N]`. Each run starts the game's
/// saving loop (--settings-stress), kills it after a random 5 to 200 ms (SIGKILL, every third run
/// SIGTERM), and reads the file back: it must be whole, and hold a round no older than the last one
/// read. Three series of N runs each:
/// one copy; two copies started at once on one data folder (one owns the folder and saves, the other
/// must say the folder is taken and end with 1; a lock a kill left stale would stop both); and two
/// copies at once on two folders whose settings files link to one file, both saving it, both killed.
/// </summary>
public static class KillBench
{
    private enum Copies { One, TwoOnOneFolder, TwoOnLinkedFiles }

    public static int Run(string[] args)
    {
        var runs = args.Length >= 2 && args[0] == "--runs" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
        var failed = 0;
        foreach (var copies in Enum.GetValues<Copies>()) failed += Series(copies, runs);
        return failed == 0 ? 0 : 1;
    }

    private static int Series(Copies copies, int runs)
    {
        var root = Path.Combine(Path.GetTempPath(), "if-kill-" + Guid.NewGuid().ToString("N"));
        var folders = copies == Copies.One ? new[] { root } : new[] { Path.Combine(root, "a"), Path.Combine(root, copies == Copies.TwoOnOneFolder ? "a" : "b") };
        foreach (var f in folders) Directory.CreateDirectory(f);
        var path = Path.Combine(folders[0], "settings.txt");
        if (copies == Copies.TwoOnLinkedFiles)
        {
            // One settings file that both folders' settings.txt point at.
            path = Path.Combine(root, "shared.txt");
            foreach (var f in folders) File.CreateSymbolicLink(Path.Combine(f, "settings.txt"), path);
        }
        var random = new Random(4711);
        int whole = 0, empty = 0, torn = 0, lost = 0, brokenCopies = 0, lastRound = 0, terms = 0, stuck = 0, refused = 0, wrongOwners = 0;
        var clock = Stopwatch.StartNew();
        for (var run = 0; run < runs; run++)
        {
            var started = folders.Select(Start).ToArray();
            var saving = started.Where(p => p.StandardOutput.ReadLine() == "saving").ToArray();
            Thread.Sleep(random.Next(5, 200));
            foreach (var p in saving)
            {
                if (run % 3 == 2 && kill(p.Id, 15) == 0) terms++;
                else p.Kill();
            }
            foreach (var p in started)
            {
                if (!p.WaitForExit(30_000))
                {
                    p.Kill();
                    stuck++;
                }
            }
            if (copies == Copies.TwoOnOneFolder)
            {
                // Exactly one copy owns the folder; the other ends at once, with 1 and the folder named.
                var others = started.Except(saving).ToArray();
                if (saving.Length != 1) wrongOwners++;
                refused += others.Count(p => p.ExitCode == 1 && p.StandardError.ReadToEnd().Contains("another copy of Island Flight is running with the data folder " + folders[0], StringComparison.Ordinal));
            }
            else if (saving.Length != started.Length)
            {
                wrongOwners++;
            }
            foreach (var p in started) p.Dispose();

            var bytes = File.Exists(path) ? new FileInfo(path).Length : 0;
            var log = new Log { EchoToConsole = false };
            var store = SettingsStore.Open(path, log);
            var round = store.GetInt("round");
            var ok = log.Lines.Count == 0 && round * 7 == store.GetInt("check") && store.GetString("filler").EndsWith("x" + round, StringComparison.Ordinal);
            if (bytes == 0) empty++;
            else if (!ok) torn++;
            else if (round < lastRound) lost++;
            else whole++;
            foreach (var f in folders.Append(root).Distinct())
            {
                foreach (var aside in Directory.GetFiles(f, "*.broken-*"))
                {
                    brokenCopies++;
                    File.Delete(aside);
                }
            }
            lastRound = Math.Max(lastRound, round);
        }
        var what = copies switch
        {
            Copies.One => "one copy",
            Copies.TwoOnOneFolder => $"two copies at once on one data folder ({runs - wrongOwners} runs with exactly one owner, {refused} second copies refused with exit 1 naming the folder)",
            _ => $"two copies at once on two folders linked to one file ({runs - wrongOwners} runs with both saving)",
        };
        Console.WriteLine($"kill test, {what}: {runs} runs ({terms} kills by SIGTERM, {stuck} copies did not stop) in {clock.Elapsed.TotalSeconds:0} s; "
            + $"{whole} whole, {empty} empty, {torn} torn, {lost} lost (an older round than before), {brokenCopies} files moved aside; last round {lastRound}");
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        var refusedAll = copies != Copies.TwoOnOneFolder || refused == runs;
        return empty + torn + lost + stuck + wrongOwners == 0 && refusedAll ? 0 : 1;
    }

    private static Process Start(string folder)
    {
        var game = typeof(Desktop.Host.HostMain).Assembly.Location;
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(game);
        info.ArgumentList.Add("--settings-stress");
        info.ArgumentList.Add(folder);
        return Process.Start(info)!;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
