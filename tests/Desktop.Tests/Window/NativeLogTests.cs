/*
 * Sends two messages through Raylib's own trace call and checks that they reach the game's log
 * with level and source in front.
 */
using Desktop.Window;
using Engine.Loop;
using Raylib_cs;

namespace Desktop.Tests.Window;

public sealed class NativeLogTests
{
    [Fact]
    public void The_window_librarys_warnings_go_to_the_games_log_not_to_standard_output()
    {
        var log = new Log { EchoToConsole = false };
        NativeLog.Install(log);
        try
        {
            Raylib.TraceLog(TraceLogLevel.Warning, "AUDIO: Failed to initialize playback device");
            Raylib.TraceLog(TraceLogLevel.Error, "GLFW: Failed to initialize GLFW");
        }
        finally
        {
            // The target is static, so it is cleared even after a failure; otherwise later native
            // messages would still go to this test's log.
            NativeLog.Target = null;
        }
        Assert.Contains(log.Lines, l => l.Contains("[Warning] raylib: AUDIO: Failed to initialize playback device"));
        Assert.Contains(log.Lines, l => l.Contains("[Error] raylib: GLFW: Failed to initialize GLFW"));
    }
}
