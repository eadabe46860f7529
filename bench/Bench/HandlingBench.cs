/*
 * Boots the game anew for each flight, takes an aircraft up with scripted key presses, and prints
 * how its nose and its direction of travel answer a turn. Run goes through six planes, first with
 * Fly for each of two keys, then with Turn90. Both call Start, Climb, the manoeuvre and then Stop,
 * which also resets static game state so that one flight does not leak into the next. Time
 * advances only through Frame(Dt), so durations are simulated seconds, not wall time.
 */
using System.Globalization;
using Desktop.Host;
using Engine.Input;
using Engine.Loop;
using Engine.SceneFiles;
using Game.Flight;
using Game.Level;
using Game.State;

namespace Bench;

/// <summary>
/// How each aircraft answers the keys in the air, flown through the real game with key presses as a
/// player at the keyboard gives them: the turn key (E) and the bank key (D) held for a tap and for
/// longer, then let go. Per hold it prints the nose's turn at release, where nose and way point 6 s
/// later, the largest gap between the way and the nose (the lag of the way) and how long after the
/// release the way sits within 1 degree of the nose; then a 90-degree turn on the turn key and the
/// speed it leaves. `dotnet run -c Release --project bench/Bench -- handling [--level Level2] [--frame-time S]`.
/// </summary>
internal static class HandlingBench
{
    /// <summary>
    /// Seconds the key is held, flown in this order within one flight; 0 is handled apart, as a
    /// press and release before a single frame.
    /// </summary>
    private static readonly float[] Holds = { 0f, 0.3f, 0.6f, 1f, 2f, 4f, 6f };
    /// <summary>
    /// Simulated seconds per frame, set by --frame-time before the first flight. Frame counts are
    /// found by dividing by it, so it must be above zero; at 0.02 one second is 50 frames.
    /// </summary>
    private static float Dt = 0.02f;

    public static int Run(string[] args)
    {
        var scene = "Level2";
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--level" && i + 1 < args.Length) scene = args[++i];
            else if (args[i] == "--frame-time" && i + 1 < args.Length) Dt = float.Parse(args[++i], CultureInfo.InvariantCulture);
        }
        var dir = Path.Combine(Path.GetTempPath(), "islandflight-handling-" + Environment.ProcessId);
        Console.WriteLine($"handling in {scene}, frames of {Dt} s; a hold of 0 s is a tap inside one frame");
        Console.WriteLine("aircraft key hold(s) nose-at-release nose-after-6s way-after-6s max-lag way-on-nose(s) speed-after");
        var failed = 0;
        foreach (var key in new[] { Key.E, Key.D })
        {
            for (var plane = 0; plane < 6; plane++)
            {
                if (!Fly(dir, scene, plane, key)) failed++;
            }
        }
        Console.WriteLine("90-degree turn on E: aircraft seconds lowest-speed(share of top) speed-after(share) band");
        for (var plane = 0; plane < 6; plane++) Turn90(dir, scene, plane);
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Flies all the holds in one flight, so each starts from the heading and speed the one before
    /// it left. Returns false when the aircraft never got up or was lost, which ends its remaining
    /// holds and counts towards the exit code.
    /// </summary>
    private static bool Fly(string dir, string scene, int plane, Key key)
    {
        var rt = Start(dir, scene, plane, out var input, out var a);
        try
        {
            if (a == null || !Climb(rt, input, a)) return Report($"{plane} {key}: did not get airborne");
            foreach (var hold in Holds)
            {
                // Both headings are taken before the key goes down, since the printed turns are
                // relative to them; nose and way may already differ a little here.
                var nose0 = Heading(a.Node.Forward);
                var way0 = Heading(a.rigBody!.Velocity);
                input.Press(key);
                if (hold == 0f)
                {
                    // Press and release both come before the frame, so the game has to catch a key
                    // that is already up again when the frame runs.
                    input.Release(key);
                    rt.Frame(Dt);
                }
                else
                {
                    Frames(rt, hold);
                    input.Release(key);
                }
                // Lag is followed only from the release on; a gap that opens and closes during the
                // hold is not in this figure.
                var maxLag = 0f;
                var atRelease = Turned(nose0, Heading(a.Node.Forward));
                var settled = -1f;
                for (var f = 0; f < (int)(6f / Dt); f++)
                {
                    rt.Frame(Dt);
                    if (a.IsRemoved) return Report($"{plane} {key}: lost in the air");
                    var lag = MathF.Abs(Turned(Heading(a.rigBody!.Velocity), Heading(a.Node.Forward)));
                    maxLag = MathF.Max(maxLag, lag);
                    // Keeps the start of the latest unbroken stretch under 1 degree: leaving the
                    // band sets it back to -1, printed as "never" if it stays so. With frames of
                    // 0.02 s, a stretch that begins at f = 49 and lasts gives 50 * 0.02 = 1.00 s.
                    if (lag < 1f && settled < 0f) settled = (f + 1) * Dt;
                    else if (lag >= 1f) settled = -1f;
                }
                var nose6 = Turned(nose0, Heading(a.Node.Forward));
                var way6 = Turned(way0, Heading(a.rigBody!.Velocity));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{plane} {key} {hold:0.0} {atRelease:0.0} {nose6:0.0} {way6:0.0} {maxLag:0.0} {(settled < 0f ? "never" : settled.ToString("0.00", CultureInfo.InvariantCulture))} {a.normalizedSpeed:0.00}"));
                // Level out again before the next hold.
                Frames(rt, 2f);
            }
            return true;
        }
        finally
        {
            Stop(rt);
        }
    }

    /// <summary>
    /// Holds E until the nose has come round 90 degrees, then lets the aircraft fly on for 2 s
    /// before reading the speed it is left with.
    /// </summary>
    private static void Turn90(string dir, string scene, int plane)
    {
        var rt = Start(dir, scene, plane, out var input, out var a);
        try
        {
            if (a == null || !Climb(rt, input, a))
            {
                Report($"{plane}: did not get airborne");
                return;
            }
            var nose0 = Heading(a.Node.Forward);
            var lowest = a.normalizedSpeed;
            input.Press(Key.E);
            var t = 0f;
            // Ends on the turn, after 30 s, or when the aircraft is removed, so a plane that turns
            // too slowly still gets a line, with about 30 as its seconds.
            while (Turned(nose0, Heading(a.Node.Forward)) < 90f && t < 30f && !a.IsRemoved)
            {
                rt.Frame(Dt);
                t += Dt;
                lowest = MathF.Min(lowest, a.normalizedSpeed);
            }
            input.Release(Key.E);
            Frames(rt, 2f);
            lowest = MathF.Min(lowest, a.normalizedSpeed);
            // The limits belong to different bands: a speed equal to LowBand is red, one equal to
            // HighBand is green.
            var band = a.normalizedSpeed <= AirplaneControl.LowBand ? "red" : a.normalizedSpeed < AirplaneControl.HighBand ? "orange" : "green";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{plane} {t:0.0} {lowest:0.00} {a.normalizedSpeed:0.00} {band}"));
        }
        finally
        {
            Stop(rt);
        }
    }

    /// <summary>
    /// Boots the scene, stores the plane number and loads the scene again with that setting in
    /// place. The aircraft is null if the load failed or no active one was found; the runtime is
    /// returned even then, and the caller must pass it to Stop.
    /// </summary>
    private static Runtime Start(string dir, string scene, int plane, out ScriptedInput input, out AirplaneControl? aircraft)
    {
        var rt = BenchReport.Boot(scene, dir, out input);
        rt.Settings.SetInt(Keys.Plane, plane);
        aircraft = null;
        if (!SceneLoader.Of(rt).LoadNow(scene)) return rt;
        var all = new List<AirplaneControl>();
        rt.Scene.FindComponents(all);
        foreach (var a in all)
        {
            // The last active aircraft found wins, as the loop does not stop at the first.
            if (a.IsActiveAndEnabled) aircraft = a;
        }
        return rt;
    }

    /// <summary>Full throttle, a pull at take-off speed, a climb of 200 m, then keys off to settle.</summary>
    private static bool Climb(Runtime rt, ScriptedInput input, AirplaneControl a)
    {
        // Runs frames until the condition holds or the time is up. It tests before each frame and
        // once more after the last, so a condition met by the final frame still counts.
        bool Until(Func<bool> done, float seconds)
        {
            for (var i = 0; i < (int)(seconds / Dt); i++)
            {
                if (done()) return true;
                rt.Frame(Dt);
            }
            return done();
        }
        // This wait and the throttle wait ignore their result: on a timeout the climb goes on, and
        // reaching HighBand below decides whether the take-off worked.
        Until(() => !a.missionObjective, 15f);
        input.Press(Key.LeftShift);
        Until(() => a.slider != null && a.slider.Value >= 0.99f, 5f);
        input.Release(Key.LeftShift);
        if (!Until(() => a.normalizedSpeed >= AirplaneControl.HighBand, 30f)) return false;
        var start = a.Node.Position.Y;
        input.Press(Key.S);
        // Removal also ends the wait, to save flying out the 40 s; the return line then turns it
        // into a failure.
        var up = Until(() => a.IsRemoved || a.Node.Position.Y >= start + 200f, 40f);
        input.Release(Key.S);
        Frames(rt, 6f);
        return up && a.flying && !a.IsRemoved;
    }

    /// <summary>
    /// Rounds the count, so a quotient just under a whole number does not lose a frame: 0.3 s at
    /// 0.02 s is 15 frames.
    /// </summary>
    private static void Frames(Runtime rt, float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / Dt); i++) rt.Frame(Dt);
    }

    /// <summary>
    /// Ends the runtime, then clears the static fields, which outlive it and would otherwise greet
    /// the next flight in this process. Callers run it in a finally block, so failed flights are
    /// cleared up too.
    /// </summary>
    private static void Stop(Runtime rt)
    {
        GameBoot.Shutdown(rt);
        GameplayControl.instance = null;
        GameManager.LevelCleared = GameManager.GameOver = false;
        JoyStick.inputVector = Vec2.Zero;
    }

    /// <summary>
    /// Gives back false so that a caller can print the reason and fail in one statement.
    /// </summary>
    private static bool Report(string line)
    {
        Console.WriteLine(line);
        return false;
    }

    /// <summary>
    /// Degrees in the horizontal plane: 0 along +Z, 90 along +X, with height ignored.
    /// </summary>
    private static float Heading(Vec3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

    /// <summary>
    /// Signed shortest turn, brought into -180 to 180: from 170 to -170 the difference of -340
    /// becomes 20. A real turn of 200 degrees therefore reads as -160.
    /// </summary>
    private static float Turned(float from, float to)
    {
        var d = to - from;
        while (d > 180f) d -= 360f;
        while (d < -180f) d += 360f;
        return d;
    }
}
