/*
 * Starts the built game under the dotnet host with its output redirected, so tests can check its
 * exit code and text. Run wraps Start for games that end by themselves; a caller of Start owns the
 * process and must read both pipes and dispose it.
 */
using System.Diagnostics;

namespace Game.Tests.Host;

/// <summary>Runs the built game (IslandFlight.dll beside the tests) as a child process.</summary>
internal static class HostProcess
{
    public static string HostDll => typeof(Desktop.Host.HostMain).Assembly.Location;

    public static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The dll goes first because dotnet takes it as the program and passes the rest on to it.
        info.ArgumentList.Add(HostDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    /// <summary>Runs to the end (at most a minute); the exit code and both outputs.</summary>
    public static (int Code, string Out, string Err) Run(params string[] args)
    {
        using var p = Start(args);
        // Errors are read in the background while output is read here; reading one pipe after the
        // other could block a child that fills the second.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not stop");
        }
        return (p.ExitCode, output, err.Result);
    }

    /// <summary>
    /// The GUID keeps tests from sharing a folder; deleting it is left to the caller.
    /// </summary>
    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "if-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
