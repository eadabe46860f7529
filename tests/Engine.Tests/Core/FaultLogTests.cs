/*
 * Checks that repeated faults and a failing log file neither flood the log nor stop the game.
 * Journal behaviours throw on purpose from their frame hook, and the tests count the lines the log
 * keeps in memory. The log's clock is replaced, so the once-a-second limit follows the test's own
 * time.
 */
using Engine.Loop;

namespace Engine.Tests.Core;

public sealed class FaultLogTests
{
    [Fact]
    public void A_behaviour_that_throws_every_frame_logs_its_stack_once_then_a_summary_at_most_each_second()
    {
        var rt = TestKit.NewRuntime();
        var now = 0.0;
        rt.Log.Clock = () => now;
        var (_, bad) = rt.AddJournal("Bad");
        var (_, other) = rt.AddJournal("Other");
        bad.OnFrameAction = _ => throw new InvalidOperationException("boom");
        other.OnFrameAction = _ => throw new ArgumentException("bang");

        for (var frame = 0; frame < 300; frame++)
        {
            rt.Frames(1);
            // 300 frames of a sixtieth make five seconds of log time, however fast the loop really
            // runs.
            now += 1.0 / 60.0;
        }
        // Closing writes out the repeats still waiting, without which the sum below would fall
        // short.
        rt.Log.Close();

        var bads = rt.Log.Lines.Where(l => l.Contains("Journal on 'Bad'")).ToArray();
        Assert.Contains("   at ", bads[0]);
        Assert.Contains("boom", bads[0]);
        Assert.All(bads.Skip(1), l => Assert.DoesNotContain("   at ", l));
        // Five seconds of faults: the first line, a summary per second, the rest when the log closes.
        Assert.InRange(bads.Length, 5, 7);
        var repeats = bads.Skip(1).Sum(l => int.Parse(System.Text.RegularExpressions.Regex.Match(l, @"(\d+) more times").Groups[1].Value));
        // 300 faults less the one logged in full.
        Assert.Equal(299, repeats);
        Assert.Contains(rt.Log.Lines, l => l.Contains("Journal on 'Other'") && l.Contains("bang") && l.Contains("   at "));
    }

    [Fact]
    public void A_log_file_on_a_full_disk_is_given_up_without_taking_the_game_down()
    {
        var log = new Log { EchoToConsole = false };
        // On Linux this device opens normally but fails writes as a full disk would.
        log.OpenFile("/dev/full");
        log.Error("the first line");
        log.Error("the second line");
        log.Close();
        Assert.Single(log.Lines, l => l.Contains("[Warning] The log file could not be written"));
        Assert.Contains(log.Lines, l => l.Contains("the second line"));
    }

    [Fact]
    public void A_new_kind_of_fault_on_the_same_behaviour_gets_its_own_stack()
    {
        var rt = TestKit.NewRuntime();
        rt.Log.Clock = () => 0.0;
        var (_, bad) = rt.AddJournal("Bad");
        var kind = 0;
        // The first three frames throw one type and the next three another. With the clock held at
        // zero, the second stack cannot be due to time passing.
        bad.OnFrameAction = _ => throw (kind++ < 3 ? new InvalidOperationException("first") : new NullReferenceException("second"));
        rt.Frames(6);
        Assert.Single(rt.Log.Lines, l => l.Contains("first") && l.Contains("   at "));
        Assert.Single(rt.Log.Lines, l => l.Contains("second") && l.Contains("   at "));
    }
}
