/*
 * Flies each chosen mix of level, aircraft and frame time in turn and reports how many were
 * cleared. Run reads the options, then calls Fly until a try succeeds or the tries run out,
 * keeping each failed try's reason for the row. Fly boots a fresh runtime, writes the settings,
 * loads the level, puts the pilot in as the input source and hands over to NewcomerFlight. Its
 * finally block shuts the game down and resets class state before the next try begins.
 */
using System.Diagnostics;
using System.Globalization;
using Desktop.Host;
using Engine.Input;
using Engine.Loop;
using Engine.SceneFiles;
using Game.Autopilot;
using Game.Flight;
using Game.Level;
using Game.Missions;
using Game.State;

namespace Bench;

/// <summary>
/// The newcomer pilot (keys only, 0.3 s to react, four decisions a second, the screen alone) flies
/// every level with every aircraft at frame times of 1/60 s and 1/12 s, headless through the real
/// game, with up to three tries each. One row a flight, then the count of flights cleared.
/// `dotnet run -c Release --project bench/Bench -- newcomer [--level N] [--plane P] [--frame-time S] [--watch]`
/// (--watch prints what the pilot sees about once a second).
/// </summary>
internal static class NewcomerBench
{
    /// <summary>
    /// The closing line of Run spells this number out as "three", so change both together.
    /// </summary>
    public const int Tries = 3;
    private const float TryLimit = 600f;

    public static int Run(string[] args)
    {
        var levels = Enumerable.Range(1, LevelNumbering.LevelCount).ToList();
        var planes = Enumerable.Range(0, 6).ToList();
        var frameTimes = new List<float> { 1f / 60f, 1f / 12f };
        // The process id keeps two runs at the same time out of each other's folder; the flights
        // of one run share it.
        var dir = Path.Combine(Path.GetTempPath(), "islandflight-newcomer-" + Environment.ProcessId);
        // Stopping one short of the end means args[++i] has a value to read, so an option left
        // last without one is ignored. "--watch" takes no value and is looked for separately, so
        // it may stand last.
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--level") levels = new List<int> { int.Parse(args[++i], CultureInfo.InvariantCulture) };
            else if (args[i] == "--plane") planes = new List<int> { int.Parse(args[++i], CultureInfo.InvariantCulture) };
            else if (args[i] == "--frame-time") frameTimes = new List<float> { float.Parse(args[++i], CultureInfo.InvariantCulture) };
        }
        if (args.Contains("--watch")) NewcomerFlight.Watch = WatchLine;
        var wall = Stopwatch.StartNew();
        var flights = 0;
        var cleared = 0;
        Console.WriteLine("level aircraft frame-time tries time(s) time-left(s) failed-tries");
        foreach (var level in levels)
        {
            foreach (var plane in planes)
            {
                foreach (var dt in frameTimes)
                {
                    flights++;
                    var failures = new List<string>();
                    NewcomerFlight.Outcome? won = null;
                    // Ends at the first cleared try, so failures holds just the tries before it.
                    for (var attempt = 1; attempt <= Tries && won == null; attempt++)
                    {
                        var o = Fly(dir, level, plane, dt, attempt);
                        if (o.Cleared) won = o;
                        else failures.Add(o.Why);
                    }
                    if (won != null) cleared++;
                    // Cleared after one failure gives 1 + 1 = 2 tries.
                    var tries = won != null ? failures.Count + 1 : Tries;
                    var time = won != null ? won.Value.Seconds.ToString("0", CultureInfo.InvariantCulture) : "-";
                    // A negative TimeLeft, like a flight that wasn't cleared, prints as "-".
                    var left = won is { TimeLeft: >= 0f } w ? w.TimeLeft.ToString("0", CultureInfo.InvariantCulture) : "-";
                    var why = failures.Count == 0 ? "-" : string.Join("; ", failures);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{level} {plane} 1/{MathF.Round(1f / dt):0} {(won != null ? tries.ToString(CultureInfo.InvariantCulture) : "not cleared")} {time} {left} {why}"));
                }
            }
        }
        Console.WriteLine($"({wall.Elapsed.TotalSeconds:0} s of wall time)");
        Console.WriteLine($"newcomer pilot: {cleared} of {flights} flights cleared within three tries");
        // The exit code is 0 only if each flight was cleared, so a script can test it.
        return cleared == flights ? 0 : 1;
    }

    private static readonly ScreenReader Eyes = new();

    private static void WatchLine(Runtime rt, AirplaneControl? a)
    {
        var v = Eyes.Read(rt);
        // With no aircraft, or one already removed, the position prints as the origin, and the
        // node isn't touched.
        var p = a != null && !a.IsRemoved ? a.Node.Position : Vec3.Zero;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  t {rt.Clock.Time:0} at ({p.X:0}, {p.Y:0}, {p.Z:0}) rings {GameplayControl.rings} dial {v.Bearing:0}/{v.Distance:0} mark {(v.Mark ? v.MarkAt.ToString() : "-")} target {(v.Target ? v.TargetAt.ToString() : "-")} h {v.Height:0} v {v.Speed:0} band {v.Band} guide '{v.Guide}' lesson '{v.Lesson}'"));
    }

    /// <summary>One try of a level from its start.</summary>
    internal static NewcomerFlight.Outcome Fly(string dir, int level, int plane, float dt, int attempt = 1)
    {
        var scene = LevelNumbering.SceneNameOfLevel(level);
        var rt = BenchReport.Boot(scene, dir, out _);
        try
        {
            rt.Settings.SetInt(Keys.Plane, plane);
            // The setting counts from zero: level 1 is stored as 0.
            rt.Settings.SetInt(Keys.MissionSelected, level - 1);
            rt.Settings.SetString(Keys.Lang, "en");
            // The settings are written before this load, so they are in place when the level is
            // built.
            if (!SceneLoader.Of(rt).LoadNow(scene)) return new NewcomerFlight.Outcome(false, 0f, -1f, "not loaded");
            // First tries share the number 0. Later ones get their own, repeatable from run to
            // run: level 3, plane 2, attempt 2 at 1/60 s gives 3000 + 200 + 20 + 1 = 3221, and
            // 3222 at 1/12 s.
            var input = new NewcomerInput(rt, new NewcomerPilot(attempt == 1 ? 0 : level * 1000 + plane * 100 + attempt * 10 + (dt < 0.05f ? 1 : 2)));
            InputState.Of(rt).Source = input;
            return NewcomerFlight.Run(rt, dt, TryLimit);
        }
        finally
        {
            // Runs after the early "not loaded" return and after an exception too.
            GameBoot.Shutdown(rt);
            ClassState.Reset();
        }
    }
}
