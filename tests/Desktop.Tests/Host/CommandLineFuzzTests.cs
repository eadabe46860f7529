/*
 * Feeds the command-line parser 2000 random lines drawn from a list of known options, malformed
 * ones and awkward values. Each line must give either a command without an error, or no command
 * and a message that speaks of an option or argument. An exception from the parser fails the test
 * by itself.
 */
using Desktop.Host;

namespace Desktop.Tests.Host;

public sealed class CommandLineFuzzTests
{
    private static readonly string[] Words =
    {
        "--headless", "--scene", "--seconds", "--frame-time", "--trace", "--settings-dir", "--fullscreen", "--width", "--height",
        "--screenshot", "--after", "--record", "--replay", "--autopilot", "--diagnostics", "--check-content", "--help", "-h", "-?",
        "--settings-stress", "--", "-", "--=", "--scene=", "--seconds=1", "--width=800", "--bogus", "headless", "Sandbox", "../etc",
        "0", "-1", "1e-45", "1e30", "NaN", "Infinity", "0.02", "800", "99999", "", " ", "=", "/proc/x.png", "/tmp", "a=b", "飞",
        "\0", "--frame-time=0.0001", "--seconds=1e7",
    };

    [Fact]
    public void Any_command_line_is_read_or_refused_with_a_message_never_a_crash()
    {
        // The fixed seed repeats the same lines on each run, so a failure can be reproduced.
        var random = new Random(16);
        var refused = 0;
        for (var n = 0; n < 2000; n++)
        {
            // The upper bound is exclusive, giving one to six words.
            var args = new string[random.Next(1, 7)];
            for (var i = 0; i < args.Length; i++) args[i] = Words[random.Next(Words.Length)];
            var command = CommandLine.Parse(args, out var error);
            if (command != null)
            {
                Assert.Null(error);
                continue;
            }
            refused++;
            Assert.False(string.IsNullOrWhiteSpace(error), string.Join(' ', args));
            Assert.True(error!.Contains("option", StringComparison.Ordinal) || error.Contains("argument", StringComparison.Ordinal) || error.Contains("--", StringComparison.Ordinal),
                $"'{string.Join(' ', args)}' was refused without naming the option: {error}");
        }
        // Both outcomes must occur at least once, or one set of assertions above would never have
        // run.
        Assert.InRange(refused, 1, 1999);
    }
}
