using System.Diagnostics;

namespace Bench;

/// <summary>
/// The program the players get, for the figures timed in fresh processes: on Linux the checkout's
/// game published as release/build.sh publishes it (`dotnet publish src/Desktop -c Release -r
/// linux-x64`, native code), into a folder of the benchmark's own; elsewhere, or when that cannot be
/// made, the build beside the benchmark (said on the console).
/// </summary>
internal static class ShippedProgram
{
    public static string Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "IslandFlight");
        var root = RepoRoot();
        if (!OperatingSystem.IsLinux() || root == null)
        {
            Console.WriteLine($"(the shipped program cannot be published here: timing {beside})");
            return beside;
        }
        var output = Path.Combine(AppContext.BaseDirectory, "shipped");
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", "src/Desktop", "-c", "Release", "-r", "linux-x64", "-o", output, "-v", "quiet", "-nologo" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var said = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        var program = Path.Combine(output, "IslandFlight");
        if (p.ExitCode == 0 && File.Exists(program)) return program;
        Console.WriteLine($"(publishing the shipped program failed with {p.ExitCode}: timing {beside})\n{said.Result}{errors.Result}");
        return beside;
    }

    /// <summary>The checkout the benchmark was built in (the folder holding IslandFlight.sln), or null.</summary>
    public static string? RepoRoot()
    {
        var root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "IslandFlight.sln"))) root = Path.GetDirectoryName(root);
        return root;
    }
}
