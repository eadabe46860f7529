using Desktop.Host;
using Engine.Settings;

namespace Desktop.Tests.Host;

/// <summary>Two copies of the game on one data folder: the one that runs first owns it; the second says so and leaves it alone.</summary>
public sealed class TwoCopiesTests : IDisposable
{
    private readonly TempFolder _dir = new("host");

    public void Dispose() => _dir.Dispose();

    private string Settings => Path.Combine(_dir, "settings.txt");

    private static readonly string[] Sandbox = { "--headless", "--scene", "Sandbox", "--frame-time", "0.02" };

    [Fact]
    public async Task A_second_copy_on_the_same_data_folder_says_which_folder_is_taken_and_exits_1()
    {
        File.WriteAllText(Settings, "settings 1\ni Cash 700\ni Next 1\nend\n");
        using var first = HostProcess.Start(Sandbox.Concat(new[] { "--trace", "--settings-dir", _dir }).ToArray());
        var firstErr = first.StandardError.ReadToEndAsync();
        try
        {
            Assert.StartsWith("trace t=0.000 frame=0 scene-loaded name=Sandbox", first.StandardOutput.ReadLine());
            // The first copy saves its own settings when it likes: held still, it cannot while the second runs.
            Assert.True(HostProcess.Suspend(first));
            var log = File.ReadAllText(Path.Combine(_dir, "islandflight.log"));
            var settings = File.ReadAllText(Settings);

            var (code, output, err) = HostProcess.Run(Sandbox.Concat(new[] { "--seconds", "0.5", "--settings-dir", _dir }).ToArray());
            Assert.True(code == HostMain.ExitFailed, $"exit {code}\n{output}\n{err}");
            Assert.Contains($"another copy of Island Flight is running with the data folder {_dir.Path} (process {first.Id})", err);
            // The first copy's log is still its own, and the second wrote nothing.
            Assert.False(File.Exists(Path.Combine(_dir, "islandflight.previous.log")));
            Assert.StartsWith(log, File.ReadAllText(Path.Combine(_dir, "islandflight.log")));
            Assert.Equal(settings, File.ReadAllText(Settings));

            Assert.True(HostProcess.Resume(first));
            Assert.True(HostProcess.Terminate(first));
            first.StandardOutput.ReadToEnd();
            Assert.True(first.WaitForExit(20_000), "the first copy did not stop");
            Assert.True(first.ExitCode == HostMain.ExitOk, await firstErr);
            var kept = SettingsStore.Open(Settings);
            Assert.Equal(700, kept.GetInt("Cash"));
            Assert.Equal(0, kept.GetInt("Next"));
        }
        finally
        {
            // A failed check leaves no copy running (it runs until told to stop).
            if (!first.HasExited)
            {
                HostProcess.Resume(first);
                first.Kill(entireProcessTree: true);
            }
        }
    }

    [Fact]
    public void A_copy_killed_outright_leaves_the_folder_free_for_the_next_one()
    {
        using (var killed = HostProcess.Start(Sandbox.Concat(new[] { "--trace", "--settings-dir", _dir }).ToArray()))
        {
            Assert.StartsWith("trace t=0.000", killed.StandardOutput.ReadLine());
            killed.Kill();
            killed.WaitForExit();
        }
        Assert.True(File.Exists(Path.Combine(_dir, DataFolderLock.FileName)));
        var (code, output, err) = HostProcess.Run(Sandbox.Concat(new[] { "--seconds", "0.2", "--settings-dir", _dir }).ToArray());
        Assert.True(code == HostMain.ExitOk, $"exit {code}\n{output}\n{err}");
    }

}
