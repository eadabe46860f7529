using System.Diagnostics;
using Desktop.Host;

namespace Desktop;

public static class Program
{
    /// <summary>How long the quit path has after the first Ctrl+C or SIGTERM before another one ends the process at once.</summary>
    private static readonly TimeSpan QuitGrace = TimeSpan.FromSeconds(2);

    public static int Main(string[] args)
    {
        ProgramAssemblies.Declare();
        using var cancel = new CancellationTokenSource();
        var sinceFirst = new Stopwatch();
        // The first Ctrl+C or SIGTERM (a session ending, `kill`) ends the run cleanly: quit callbacks,
        // settings saved. Signals sent together (a terminal and its session, a script's two kills)
        // must not cut that short: another one forces the exit only once the grace period is over.
        bool Forced()
        {
            lock (sinceFirst)
            {
                if (!cancel.IsCancellationRequested)
                {
                    sinceFirst.Start();
                    cancel.Cancel();
                    return false;
                }
                return sinceFirst.Elapsed >= QuitGrace;
            }
        }
        Console.CancelKeyPress += (_, e) => e.Cancel = !Forced();
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => c.Cancel = !Forced());
        return HostMain.Run(args, Console.Out, Console.Error, cancel.Token);
    }
}
