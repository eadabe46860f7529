using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Tests.Host;

/// <summary>Runs the built game (IslandFlight.dll beside the tests) as a child process.</summary>
internal static class HostProcess
{
    public static string HostDll => typeof(Desktop.Host.HostMain).Assembly.Location;

    public static Process Start(params string[] args) => Start(new Dictionary<string, string?>(), args);

    /// <summary>Starts the game with some environment variables changed (a null value removes one).</summary>
    public static Process Start(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (k, v) in environment)
        {
            if (v == null) info.Environment.Remove(k);
            else info.Environment[k] = v;
        }
        info.ArgumentList.Add(HostDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    /// <summary>Runs to the end (at most a minute); the exit code and both outputs.</summary>
    public static (int Code, string Out, string Err) Run(params string[] args) => Run(new Dictionary<string, string?>(), args);

    public static (int Code, string Out, string Err) Run(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        using var p = Start(environment, args);
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not stop");
        }
        return (p.ExitCode, output, err.Result);
    }

    /// <summary>Sends SIGTERM, as a session that ends or a `kill` does; true when it was sent.</summary>
    public static bool Terminate(Process p) => kill(p.Id, 15) == 0;

    /// <summary>Holds the process still (SIGSTOP) until <see cref="Resume"/>: it writes nothing meanwhile.</summary>
    public static bool Suspend(Process p) => kill(p.Id, 19) == 0;

    public static bool Resume(Process p) => kill(p.Id, 18) == 0;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
