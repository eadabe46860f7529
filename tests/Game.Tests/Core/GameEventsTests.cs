/*
 * Pins down how GameEvents.Raise treats its subscribers: call order, a subscriber leaving during a
 * raise, and a null delegate. The subscriber test uses a static event of its own, so the game's
 * events are untouched.
 */
using Engine.Loop;
using Game.Core;

namespace Game.Tests.Core;

public class GameEventsTests
{
    private static event levelEvent? Requests;

    [Fact]
    public void SubscribersRunInOrderAndLeavingDuringARaiseIsSafe()
    {
        var heard = new List<string>();
        // Declared before the first handler because that lambda captures the variable, not its
        // value; it sees the real handler assigned below.
        levelEvent? second = null;
        levelEvent first = d =>
        {
            heard.Add($"first {d}");
            Requests -= second; // leaves during the raise: still hears this one, not the next
        };
        second = d => heard.Add($"second {d}");
        Requests += first;
        Requests += second;
        try
        {
            // The event is passed as an immutable delegate, so the removal made inside this raise
            // shows only when Requests is read again for the next one.
            GameEvents.Raise(Requests, "levelClearEvent", 0.5f);
            GameEvents.Raise(Requests, "levelClearEvent", 2f);
        }
        finally
        {
            Requests -= first;
        }
        Assert.Equal(new[] { "first 0.5", "second 0.5", "first 2" }, heard);
    }

    [Fact]
    public void RaisingWithNoSubscriberDoesNothingAndIsTraced()
    {
        var rt = new Runtime();
        rt.Log.EchoToConsole = false;
        var trace = new StringWriter();
        rt.Trace.Output = trace;
        rt.Trace.Enabled = true;
        // Even with nobody listening, each raise writes a trace line; an event without an argument
        // is traced with an empty one.
        SoundDelegate? none = null;
        GameEvents.Raise(none, "stopLevelSounds");
        GameEvents.Raise((levelEvent?)null, "gameOverEvent", 5f);
        var lines = trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("trace t=0.000 frame=0 event name=stopLevelSounds arg=\"\"", lines[0]);
        Assert.Equal("trace t=0.000 frame=0 event name=gameOverEvent arg=5", lines[1]);
    }
}
