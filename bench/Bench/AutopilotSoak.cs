using System.Diagnostics;
using System.Globalization;
using Desktop.Host;
using Engine.Input;
using Engine.SceneFiles;
using Game.Autopilot;
using Game.Level;
using Game.State;

namespace Bench;

/// <summary>
/// The soak run: the autopilot flies every level of the build list with every aircraft of the
/// hangar, at the steady frame time of the tests and at an uneven one (frames of 1/60 s and
/// 1/30 s in turn), headless through the real game. Prints one line a flight and a summary;
/// exits 1 when any flight failed. `dotnet run -c Release --project bench/Bench -- soak [--rounds N]`.
/// </summary>
internal static class AutopilotSoak
{
    private const float MaxSeconds = 600f;

    public static int Run(string[] args)
    {
        var rounds = 1;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length) rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
        }
        var dir = Path.Combine(Path.GetTempPath(), "islandflight-soak-" + Environment.ProcessId);
        var flights = 0;
        var failures = new List<string>();
        var wall = Stopwatch.StartNew();
        for (var round = 0; round < rounds; round++)
        {
            foreach (var uneven in new[] { false, true })
            {
                for (var level = 1; level <= LevelNumbering.LevelCount; level++)
                {
                    for (var plane = 0; plane < 6; plane++)
                    {
                        var line = Fly(dir, level, plane, uneven, out var ok);
                        flights++;
                        Console.WriteLine(line);
                        if (!ok) failures.Add(line);
                    }
                }
            }
        }
        Console.WriteLine($"soak: {flights} flights, {failures.Count} failed, {wall.Elapsed.TotalSeconds:0} s of wall time");
        foreach (var f in failures) Console.WriteLine("failed: " + f);
        return failures.Count == 0 ? 0 : 1;
    }

    private static string Fly(string dir, int level, int plane, bool uneven, out bool ok)
    {
        var scene = LevelNumbering.SceneNameOfLevel(level);
        var rt = BenchReport.Boot(scene, dir, out var devices);
        try
        {
            rt.Settings.SetInt(Keys.Plane, plane);
            rt.Settings.SetInt(Keys.MissionSelected, level - 1);
            if (!SceneLoader.Of(rt).LoadNow(scene))
            {
                ok = false;
                return $"{scene} plane {plane}: not loaded ({SceneLoader.Of(rt).LastError})";
            }
            var input = new AutopilotInput(rt, devices);
            InputState.Of(rt).Source = input;
            var frames = 0;
            var seen = false;
            while (rt.Clock.Time < MaxSeconds)
            {
                var dt = uneven ? (frames % 2 == 0 ? 1f / 60f : 1f / 30f) : 0.02f;
                rt.Frame(dt);
                frames++;
                seen |= input.Pilot.Aircraft != null;
                if (Cleared()) break;
                if (seen && input.Pilot.Current == Autopilot.Stage.NoAircraft) break;
            }
            ok = Cleared();
            var timing = uneven ? "uneven frames" : "0.02 s frames";
            return $"{scene} plane {plane} {timing}: {(ok ? "cleared" : "FAILED (" + input.Pilot.Current + ")")} at {rt.Clock.Time:0.0} s";
        }
        finally
        {
            GameBoot.Shutdown(rt);
            GameplayControl.instance = null;
            GameManager.LevelCleared = GameManager.GameOver = false;
        }
    }

    private static bool Cleared() => (GameplayControl.instance?.levelClear ?? false) || GameManager.LevelCleared;
}
