/*
 * Feeds the game replay files that are damaged, oversized or not plain files, and expects exit
 * code 1 with the exact place in the log. One theory covers them all: a few content values are
 * names for a special file that the switch builds, and any other value is written out as the
 * file's text. The game then runs on a worker task against a time limit, so that a blocked read
 * shows up as a failed check.
 */
using System.Runtime.InteropServices;
using Desktop.Host;

namespace Desktop.Tests.Host;

/// <summary>A --replay file that is no recording is refused with the file and the line, quickly and in little memory; nothing is waited on.</summary>
public sealed class ReplayFileTests : IDisposable
{
    private readonly TempFolder _dir = new("replay");

    public void Dispose() => _dir.Dispose();

    private const string Head = "# island-flight input 2\nframe 0\n";

    [Theory]
    [InlineData("a huge line", "FILE:3: the line is longer than 256 characters")]
    [InlineData("/dev/zero", "/dev/zero: the file is empty or is not a plain file (a FIFO or a device is not read)")]
    [InlineData("a FIFO", "FILE: the file is empty or is not a plain file (a FIFO or a device is not read)")]
    [InlineData("", "FILE: the file is empty or is not a plain file")]
    [InlineData("0.5 key-down Space\n", "FILE:1: not a recording: the first line is not \"# island-flight input 2\"")]
    [InlineData(Head + "0.01 axis Warp 1\n", "FILE:3: unknown control 'Warp'")]
    [InlineData(Head + "frame NaN\n", "FILE:3: bad frame time 'NaN'")]
    [InlineData(Head + "frame -0.5\n", "FILE:3: frame time -0.5 is out of range")]
    [InlineData(Head + "1e30 key-down Space\n", "FILE:3: time 1e30 is out of range")]
    [InlineData(Head + "0.01 axis Throttle 7\n", "FILE:3: axis value 7 is out of range")]
    [InlineData(Head + "0.01 pointer-down 0 1e12 5\n", "FILE:3: x 1e12 is out of range")]
    [InlineData(Head + "0.01 pointer-down 99 10 5\n", "FILE:3: bad pointer number '99'")]
    [InlineData(Head + "0.01 wheel 1e9\n", "FILE:3: wheel steps 1e9 is out of range")]
    [InlineData(Head + "0.01 key-down 32\n", "FILE:3: unknown key '32'")]
    [InlineData("# island-flight input 2\n0.01 key-down Space\n", "FILE:2: a change before the first frame")]
    [InlineData("larger than 64 MB", "FILE: the file is larger than 64 MB")]
    public async Task A_replay_file_that_is_no_recording_ends_the_run_with_1_and_the_place(string content, string message)
    {
        var file = Path.Combine(_dir, "flight.input");
        switch (content)
        {
            case "a huge line":
                // A million characters without a line break, far past the limit of 256, so the
                // reader has to give up in the middle of the line.
                File.WriteAllText(file, Head + new string('1', 1_000_000) + "\n");
                break;
            case "/dev/zero":
                file = "/dev/zero";
                break;
            case "a FIFO":
                // 0x1B6 is octal 666, read and write for everyone before the umask. Opening a FIFO
                // to read normally blocks until a writer comes, and none does here.
                Assert.Equal(0, mkfifo(file, 0x1B6));
                break;
            case "larger than 64 MB":
                using (var fs = new FileStream(file, FileMode.Create))
                {
                    fs.Write(System.Text.Encoding.ASCII.GetBytes(Head));
                    // Stretches the file to 65 MB, just over the limit, without writing that much
                    // data; the start is still a valid recording.
                    fs.SetLength(65L * 1024 * 1024);
                }
                break;
            default:
                File.WriteAllText(file, content);
                break;
        }
        var settings = Path.Combine(_dir, "settings");
        var stderr = new StringWriter();
        // Nothing may be waited on: a run that hangs fails here instead of holding the tests up.
        var run = Task.Run(() => HostMain.Run(new[] { "--headless", "--scene", "EngineTest", "--seconds", "0.2", "--replay", file, "--settings-dir", settings }, new StringWriter(), stderr));
        // WhenAny gives back the task that finished first, so this fails when the 30 second delay
        // wins.
        Assert.True(run == await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))), "the run did not end");
        Assert.Equal(HostMain.ExitFailed, await run);
        Assert.Contains("the input file could not be used", stderr.ToString());
        // FILE stands for the real path in the expected text; the /dev/zero row spells its path
        // out and is left unchanged.
        Assert.Contains(message.Replace("FILE", file), File.ReadAllText(Path.Combine(settings, "islandflight.log")));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
