/*
 * Checks XInputMouseWatcher against a real X server: OwnXServer fakes button presses on a virtual
 * screen and the watcher, opened on the same display, must tell them. Do plays a short script of
 * presses, Sync makes sure the server has handled them, and Collect polls the watcher and gathers
 * its answers as text and a step count. Two further tests need no server: one opens a display that
 * should not exist, the other compares the event structs with the memory layout of the X
 * libraries.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Desktop.Input;
using static Desktop.Input.XInputMouseWatcher;

namespace Desktop.Tests.Input;

public class XInputMouseWatcherTests
{
    [XvfbFact]
    public void A_click_with_no_time_between_press_and_release_is_seen_whole_and_once()
    {
        using var x = new OwnXServer();
        using var watcher = Open(x);
        x.Click(1);
        x.Sync();
        Assert.Equal(("PR", 0), Collect(watcher, expectedChanges: 2));
    }

    /// <summary>
    /// Each case: which buttons the left and right ones are, what is done before the watcher opens
    /// ("p1": press button 1), what is done back to back after ("c4": click button 4, a wheel step
    /// up; "r1": release button 1; "L": make the mouse left-handed), and what the watcher tells (P
    /// pressed, R released; wheel steps).
    /// </summary>
    [XvfbFact]
    public void Buttons_and_wheel_steps_are_told_as_the_player_pressed_them()
    {
        // Wheel steps are a sum, so three up and one down give 3 - 1 = 2. Left-handed swaps
        // buttons 1 and 3, so "c3" tells PR and "c1" nothing. In the last case the release belongs
        // to a press the watcher never saw, so just the click after it is told.
        var cases = new (string Name, bool LeftHanded, string Before, string After, string Changes, int Steps)[]
        {
            ("two left clicks", false, "", "c1 c1", "PRPR", 0),
            ("a right click and a middle click", false, "", "c3 c2", "", 0),
            ("three wheel steps up and one down", false, "", "c4 c4 c4 c5", "", 2),
            ("a left-handed mouse's left button, which is its right one", true, "", "c1", "", 0),
            ("a left-handed mouse's right button, which is its left one", true, "", "c3", "PR", 0),
            ("a mouse made left-handed while the watcher is open", false, "", "L c3", "PR", 0),
            ("a press made before the watcher opened", false, "p1", "r1 c1", "PR", 0),
        };
        using var x = new OwnXServer();
        foreach (var (name, leftHanded, before, after, changes, steps) in cases)
        {
            // The cases share one server, and "L" leaves it left-handed, so the map is set anew
            // for each.
            x.MapButtons(leftHanded);
            Do(x, before);
            // Without this wait, "p1" could reach the server after the watcher opens and be told
            // as a press.
            x.Sync();
            using var watcher = Open(x);
            Do(x, after);
            x.Sync();
            var told = Collect(watcher, changes.Length);
            Assert.True((changes, steps) == told, $"{name}: told {told}, expected {(changes, steps)}");
        }
    }

    [Fact]
    public void Without_an_X_server_the_watcher_is_off_and_says_why()
    {
        Assert.Null(TryOpen(":4999", out var why));
        Assert.False(string.IsNullOrWhiteSpace(why));
    }

    [Fact]
    public void The_event_layouts_are_those_of_the_X_libraries_on_64_bit_systems()
    {
        // The numbers hold for 8-byte pointers; elsewhere the test passes without checking.
        if (IntPtr.Size != 8) return;
        // Xlib pads its event union to 24 longs, 24 * 8 = 192 bytes. A smaller struct would let
        // the library write past its end.
        Assert.Equal(192, Unsafe.SizeOf<XEvent>());
        Assert.Equal((40, 32, 36), (Unsafe.SizeOf<XGenericEvent>(), Offset<XGenericEvent>("Extension"), Offset<XGenericEvent>("EventType")));
        Assert.Equal((56, 40, 48), (Unsafe.SizeOf<XGenericEventCookie>(), Offset<XGenericEventCookie>("Cookie"), Offset<XGenericEventCookie>("Data")));
        Assert.Equal((96, 40, 56, 88), (Unsafe.SizeOf<XIRawEvent>(), Offset<XIRawEvent>("Time"), Offset<XIRawEvent>("Detail"), Offset<XIRawEvent>("RawValues")));
        Assert.Equal(40, Offset<XMappingEvent>("Request"));
        Assert.Equal((16, 4, 8), (Unsafe.SizeOf<XIEventMask>(), Offset<XIEventMask>("MaskLength"), Offset<XIEventMask>("Mask")));
    }

    /// <summary>
    /// Fields are found by name, so renaming one in the struct makes OffsetOf throw until the
    /// string here follows.
    /// </summary>
    private static int Offset<T>(string field) => (int)Marshal.OffsetOf<T>(field);

    private static XInputMouseWatcher Open(OwnXServer x) =>
        TryOpen(x.Display, out var why) ?? throw new Xunit.Sdk.XunitException($"the watcher did not open on the test's X screen: {why}");

    private static void Do(OwnXServer x, string acts)
    {
        foreach (var act in acts.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (act == "L")
            {
                x.MapButtons(leftHanded: true);
                continue;
            }
            // One digit only: '4' - '0' is 4.
            var button = act[1] - '0';
            if (act[0] == 'c') x.Click(button);
            else x.Button(button, press: act[0] == 'p');
        }
    }

    /// <summary>
    /// What the watcher tells until it has told <paramref name="expectedChanges"/> changes (10 s at
    /// most), and over a fifth of a second more, in which nothing more should come.
    /// </summary>
    private static (string Changes, int Steps) Collect(XInputMouseWatcher watcher, int expectedChanges)
    {
        var changes = "";
        var steps = 0;
        var buffer = new bool[16];
        var clock = Stopwatch.StartNew();
        var until = TimeSpan.FromSeconds(10);
        while (clock.Elapsed < until)
        {
            var n = watcher.Take(buffer, out var s);
            steps += s;
            for (var i = 0; i < n; i++) changes += buffer[i] ? "P" : "R";
            // The deadline moves once, from 10 s to 0.2 s after the last expected change; the
            // comparison with 10 s keeps later rounds from pushing it on. With 0 changes expected
            // it moves in the first round, so wheel steps have 0.2 s to arrive.
            if (changes.Length >= expectedChanges && until == TimeSpan.FromSeconds(10)) until = clock.Elapsed + TimeSpan.FromSeconds(0.2);
            Thread.Sleep(5);
        }
        return (changes, steps);
    }
}
