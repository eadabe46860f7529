/*
 * Each test wires a button's click to an operation named as component and method, clicks it and
 * looks at the target component or the runtime's log. Together they cover a target component that
 * is replaced, removed, faulty or lacks the operation, and the memory cost of repeated calls.
 * Wired builds the shared setup of a kit, a button and a target carrying a Journal and a Meter.
 */
using Engine.SceneGraph;
using Engine.Tests.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Calls wired to a widget in a scene file: found once, kept while the target stays the same.</summary>
public class WiredCallTests
{
    private sealed class Meter : Component
    {
        public float Total;

        public void Add(float amount) => Total += amount;
    }

    private static (UiKit Kit, Button Button, SceneObject Target) Wired(string call, object? argument = null)
    {
        var kit = new UiKit();
        var target = new SceneObject("Target");
        target.AddComponent<Journal>();
        target.AddComponent<Meter>();
        kit.Rt.Add(target);
        var button = kit.Widget<Button>("Button");
        // A null argument is taken to mean that the call has none, so a binding that passes null
        // cannot be made through this helper.
        button.onClick.Bindings.Add(new UiBinding { Target = target, Call = call, Argument = argument, HasArgument = argument != null });
        return (kit, button, target);
    }

    [Fact]
    public void A_replaced_component_hears_the_next_call_and_the_removed_one_does_not()
    {
        var (kit, button, target) = Wired("Journal.Ping");
        var first = target.GetComponent<Journal>()!;
        button.Click();
        Assert.Single(first.Lines, "j:ping");

        kit.Rt.Remove(first);
        // A frame runs after the removal so that it has taken effect before the next click.
        kit.Rt.Frame(0.02f);
        var second = target.AddComponent<Journal>();
        // The label begins this component's lines, which tells its ping from one by the first
        // Journal.
        second.Label = "k";
        button.Click();
        Assert.Single(first.Lines, "j:ping");
        Assert.Contains("k:ping", second.Lines);
    }

    [Fact]
    public void A_call_whose_component_was_taken_off_since_is_skipped_without_a_word()
    {
        var (kit, button, target) = Wired("Journal.Ping");
        button.Click();
        kit.Rt.Remove(target.GetComponent<Journal>()!);
        kit.Rt.Frame(0.02f);
        button.Click();
        button.Click();
        Assert.DoesNotContain(kit.Rt.Log.Lines, l => l.Contains("Widget call"));
    }

    [Fact]
    public void A_call_with_an_argument_runs_each_time_without_allocating()
    {
        var (_, button, target) = Wired("Meter.Add", 0.5f);
        // The first click is left out of the measurement, so one-time work such as finding the
        // operation is not counted.
        button.Click();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) button.Click();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // 101 clicks of 0.5 make 50.5, and such halves are exact in a float, so no tolerance is
        // needed.
        Assert.Equal(50.5f, target.GetComponent<Meter>()!.Total);
        Assert.Equal(0, bytes);
    }

    private sealed class Faulty : Component
    {
        public void Break() => throw new InvalidOperationException("the lever is stuck");
    }

    [Fact]
    public void A_fault_inside_the_operation_is_logged_with_where_it_happened_and_the_game_goes_on()
    {
        var (kit, button, target) = Wired("Faulty.Break");
        target.AddComponent<Faulty>();
        button.Click();
        var line = Assert.Single(kit.Rt.Log.Lines, l => l.Contains("Widget call Faulty.Break"));
        Assert.Contains("InvalidOperationException: the lever is stuck", line);
        // The log line's first row already names Faulty.Break, so the search starts at the first
        // line break, where the stack trace must name the method.
        Assert.Contains(nameof(Faulty.Break), line[line.IndexOf('\n')..]);
    }

    [Fact]
    public void A_call_to_a_missing_operation_is_reported_at_each_use()
    {
        var (kit, button, _) = Wired("Journal.Nothing");
        button.Click();
        button.Click();
        // Two clicks must give two reports: a missing operation is not silenced after the first.
        Assert.Equal(2, kit.Rt.Log.Lines.Count(l => l.Contains("Journal has no operation Nothing")));
    }
}
