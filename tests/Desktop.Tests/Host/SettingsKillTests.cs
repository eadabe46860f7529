/*
 * Kills a child process that is busy saving settings and checks that the file left behind is
 * whole. The four runs share one folder, so each starts from what the last one left and the stored
 * round must keep growing.
 */
using Engine.Loop;
using Engine.Settings;

namespace Desktop.Tests.Host;

public sealed class SettingsKillTests : IDisposable
{
    private readonly TempFolder _dir = new("host");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_process_killed_while_saving_leaves_a_whole_settings_file()
    {
        var path = Path.Combine(_dir, "settings.txt");
        var random = new Random(4711);
        var lastRound = 0;
        for (var run = 0; run < 4; run++)
        {
            using var p = HostProcess.Start("--settings-stress", _dir);
            Assert.Equal("saving", p.StandardOutput.ReadLine());
            // The fixed seed gives the same four delays, 20 to 149 ms, in each test run.
            Thread.Sleep(random.Next(20, 150));
            p.Kill();
            p.WaitForExit();

            var log = new Log { EchoToConsole = false };
            var store = SettingsStore.Open(path, log);
            Assert.Empty(log.Lines);
            Assert.Empty(Directory.GetFiles(_dir, "*.broken-*"));
            var round = store.GetInt("round");
            Assert.True(round > lastRound, $"run {run}: round {round} after {lastRound}");
            // The three values belong to one save: round 12 needs check 84 and a filler ending in
            // x12. A mismatch would mean a mix of two saves.
            Assert.Equal(round * 7, store.GetInt("check"));
            Assert.EndsWith("x" + round, store.GetString("filler"));
            lastRound = round;
        }
    }
}
