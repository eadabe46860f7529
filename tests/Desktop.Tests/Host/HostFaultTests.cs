/*
 * Checks how the game ends when a run cannot start or is told to stop. The refusals and file
 * errors call HostMain.Run in this process with StringWriters for the outputs and compare the exit
 * code and the words. The display and signal tests start a child process through HostProcess,
 * because they need an environment or a signal of their own. The tests share one temporary folder,
 * which holds the settings, the log and the input files and goes away in Dispose.
 */
using Desktop.Host;
using Engine.Settings;

namespace Desktop.Tests.Host;

/// <summary>Command lines, signals and missing displays that once ended a run badly: each now ends with the right code and a clear word.</summary>
public sealed class HostFaultTests : IDisposable
{
    private readonly TempFolder _dir = new("host");

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("--headless --frame-time 1e-45 --seconds 0.5", "option --frame-time must be at least 0.0001")]
    [InlineData("--headless --frame-time 0.0001 --seconds 9000000", "--seconds 9000000 at --frame-time 0.0001 would take")]
    [InlineData("--screenshot /no/such/folder/shot.png", "option --screenshot: the folder '/no/such/folder' does not exist")]
    [InlineData("--settings-dir DIR/settings.txt", "option --settings-dir names a file")]
    [InlineData("--headless --replay DIR/none.txt", "option --replay: there is no file")]
    [InlineData("--headless --replay DIR", "option --replay names a folder")]
    [InlineData("--headless --record /no/such/folder/input.txt", "option --record: the folder '/no/such/folder' does not exist")]
    public void A_command_line_that_cannot_end_well_is_refused_with_exit_code_2(string args, string message)
    {
        // Gives the DIR/settings.txt row a real file to name where a folder is expected; the other
        // rows do not depend on it.
        File.WriteAllText(Path.Combine(_dir, "settings.txt"), "settings 1\nend\n");
        var stderr = new StringWriter();
        // DIR is filled in before the split on spaces, so the temporary path must hold no space or
        // it would fall apart into two arguments.
        var code = HostMain.Run(args.Replace("DIR", _dir).Split(' '), new StringWriter(), stderr);
        Assert.Equal(HostMain.ExitBadCommandLine, code);
        Assert.Contains(message, stderr.ToString());
    }

    [Fact]
    public void A_settings_folder_that_cannot_be_made_ends_the_run_with_exit_code_1()
    {
        var stderr = new StringWriter();
        // The kernel's /proc takes no new folders, even from root, so making this one fails
        // whoever runs the tests.
        var code = HostMain.Run(new[] { "--headless", "--scene", "EngineTest", "--seconds", "0.1", "--settings-dir", "/proc/if-settings" }, new StringWriter(), stderr);
        Assert.Equal(HostMain.ExitFailed, code);
        Assert.Contains("cannot keep the settings in --settings-dir /proc/if-settings", stderr.ToString());
    }

    [Fact]
    public void A_recording_with_a_bad_line_ends_the_run_with_exit_code_1_and_the_place()
    {
        var file = Path.Combine(_dir, "flight.input");
        File.WriteAllText(file, "# island-flight input 1\n0.5 key-down Warp\n");
        var stderr = new StringWriter();
        var code = HostMain.Run(new[] { "--headless", "--scene", "EngineTest", "--seconds", "0.2", "--frame-time", "0.02", "--replay", file, "--settings-dir", _dir }, new StringWriter(), stderr);
        Assert.Equal(HostMain.ExitFailed, code);
        Assert.Contains("the input file could not be used", stderr.ToString());
        // The general message goes to stderr, while the file, line and key are looked for in the
        // log inside the settings folder.
        Assert.Contains($"{file}:2: unknown key 'Warp'", File.ReadAllText(Path.Combine(_dir, "islandflight.log")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4711")]
    public void With_no_display_the_window_is_not_opened_and_the_message_names_headless(string? display)
    {
        // A null value removes the variable from the child, so WAYLAND_DISPLAY is gone in both
        // rows and DISPLAY is either missing or :4711.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var (code, output, err) = HostProcess.Run(env, "--scene", "EngineTest", "--settings-dir", _dir);
        Assert.True(code == HostMain.ExitFailed, $"exit {code}\n{output}\n{err}");
        Assert.Contains("no display", err);
        Assert.Contains("--headless", err);
    }


    [Theory]
    [InlineData(1)]
    // A second signal a moment later (a script's two kills) must not cut the quit path short.
    [InlineData(2)]
    public async Task Sigterm_ends_a_headless_run_through_the_quit_path(int signals)
    {
        var settings = Path.Combine(_dir, "settings.txt");
        // Next starts at 1 so that the 0 expected at the end can come from nothing but the run.
        File.WriteAllText(settings, "settings 1\ni Next 1\nend\n");
        using var p = HostProcess.Start("--headless", "--scene", "Sandbox", "--frame-time", "0.02", "--trace", "--settings-dir", _dir);
        // Drained in the background: a full stderr pipe would block the child while the test reads
        // stdout.
        var err = p.StandardError.ReadToEndAsync();
        // Blocks until the first trace line, so the signal is sent after the scene has loaded and
        // not during start-up.
        var first = p.StandardOutput.ReadLine();
        Assert.StartsWith("trace t=0.000 frame=0 scene-loaded name=Sandbox", first);
        for (var i = 0; i < signals; i++)
        {
            if (i > 0) Thread.Sleep(3);
            Assert.True(HostProcess.Terminate(p));
        }
        var rest = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(20_000), "the game did not stop");
        Assert.True(p.ExitCode == HostMain.ExitOk, $"exit {p.ExitCode}\n{await err}");
        var lines = rest.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(" quit frame=", lines[^1]);
        Assert.Contains(lines, l => l.Contains("setting key=Next value=0"));
        // Reopening the file shows that the value reached the disk and not just the trace.
        Assert.Equal(0, SettingsStore.Open(settings).GetInt("Next"));
    }
}
