/*
 * Picks a benchmark by the first argument and passes the rest of the arguments to it. The named
 * commands are tested in turn and return from Main at once; anything that matches none of them
 * falls through to BenchmarkDotNet's switcher. The value returned becomes the process exit code.
 */
using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // With nothing after the command, args[1..] is an empty array, so the callee gets no null.
        if (args.Length > 0 && args[0] == "render") return RenderBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "report") return BenchReport.Run(args[1..]);
        if (args.Length > 0 && args[0] == "bare-window") return RenderBench.BareWindow();
        if (args.Length > 0 && args[0] == "startup") return BenchReport.Startup(args[1..]);
        if (args.Length > 0 && args[0] == "headless") return HeadlessBench.Run(args[1..]);
        // "physics": a quick Stopwatch report of the physics step.
        if (args.Length > 0 && args[0] == "physics")
        {
            PhysicsReport.Run();
            return 0;
        }
        if (args.Length > 0 && args[0] == "sprites") return RenderSprites.Run(args[1..]);
        if (args.Length > 0 && args[0] == "fuzz") return FuzzBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "kill") return KillBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "load") return SceneLoadBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "check-chain") return ContentCheckBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "soak") return AutopilotSoak.Run(args[1..]);
        if (args.Length > 0 && args[0] == "flying") return FlyingWindowBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "handling") return HandlingBench.Run(args[1..]);
        // Needs at least one argument after the name; without it the command falls through to the
        // switcher.
        if (args.Length > 1 && args[0] == "window-frame") return SoftwareGlBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "bare-frames") return SoftwareGlBench.Bare(args[1..]);
        // `window-frames SCENE,SCENE [game-side options]`: only the report's window-frame figures.
        if (args.Length > 1 && args[0] == "window-frames")
        {
            // "A,B --x" gives the scenes A and B and passes on "--x".
            Console.WriteLine($"worst: {BenchReport.WindowFrames(args[1].Split(',').ToList(), args[2..]):0.00}x");
            return 0;
        }
        if (args.Length > 1 && args[0] == "steady-bytes") return SteadyBytes.Run(args[1..]);
        if (args.Length > 0 && args[0] == "newcomer") return NewcomerBench.Run(args[1..]);
        // Gets the whole argument array, so BenchmarkDotNet's own options work unchanged.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
