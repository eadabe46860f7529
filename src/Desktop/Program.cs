using Desktop.Host;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        using var cancel = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // The first Ctrl+C ends the run cleanly (quit callbacks, settings saved); a second one kills it.
            if (cancel.IsCancellationRequested) return;
            e.Cancel = true;
            cancel.Cancel();
        };
        // A SIGTERM (a session ending, `kill`) takes the same clean road; a second one ends the process.
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
        {
            if (cancel.IsCancellationRequested) return;
            c.Cancel = true;
            cancel.Cancel();
        });
        return HostMain.Run(args, Console.Out, Console.Error, cancel.Token);
    }
}
