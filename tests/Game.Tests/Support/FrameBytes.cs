using Engine.Loop;

namespace Game.Tests.Support;

/// <summary>
/// Counts the managed bytes that steady frames allocate (never their time): frames with the
/// immediate-mode GUI pass, after a warm-up, with the behaviours and systems that allocated named.
/// </summary>
internal static class FrameBytes
{
    public static void AssertNone(GameHarness game, string what, int frames)
    {
        var rt = game.Rt;
        var where = new FrameTimings { ByBehaviourType = true };
        rt.Timings = where;
        for (var i = 0; i < 50; i++) Frame(rt);
        where.Reset();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) Frame(rt);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        rt.Timings = null;
        var places = string.Join(", ", where.Systems.Where(s => s.Bytes > 0).Select(s => $"{s.System} {s.Bytes} B"));
        var behaviours = string.Join(", ", where.BehaviourTypeBytes.Select(b => $"{b.Behaviour} {b.Callback} {b.Bytes} B"));
        Assert.True(bytes == 0, $"{what}: {bytes} bytes in {frames} frames (behaviours {where.BehaviourBytes} B: {behaviours}; systems: {places})");
    }

    private static void Frame(Runtime rt)
    {
        rt.Frame(GameHarness.FrameSeconds);
        rt.RunGuiPass();
    }
}
