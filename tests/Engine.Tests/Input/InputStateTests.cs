/*
 * Drives InputState with scripted keys, axes, pad values and pointer moves, and checks what it
 * reports frame by frame. Events are queued on a ScriptedInput between frames; running a frame
 * polls that source, and the queries then answer for that frame until the next one. Most tests
 * here get their runtime, input state and script from Setup, while the UI test takes them from a
 * UiKit. The edge cases are presses shorter than a frame, touches made from the mouse, and the
 * pair of touches made from the wheel.
 */
using Engine.Input;
using Engine.Loop;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// The source has to be in place before the first frame, as the poll reads from it. Horizontal
    /// has keys for both directions and a stick; Jump has no negative keys, so an empty array is
    /// passed.
    /// </summary>
    private static (Runtime Rt, InputState Input, ScriptedInput Script) Setup()
    {
        var rt = Core.TestKit.NewRuntime();
        var input = InputState.Of(rt);
        input.Controls = new ControlTable(new ControlBinding[]
        {
            new("Horizontal", new[] { Key.D, Key.RightArrow }, new[] { Key.A, Key.LeftArrow }, PadInput.LeftStickX),
            new("Jump", new[] { Key.Space }, Array.Empty<Key>(), PadInput.FaceDown),
        });
        var script = new ScriptedInput();
        input.Source = script;
        return (rt, input, script);
    }

    [Fact]
    public void KeysAreDownOnceHeldThenUp()
    {
        var (rt, input, script) = Setup();
        script.Press(Key.Escape);
        rt.Frame(0.02f);
        Assert.True(input.GetKeyDown(Key.Escape) && input.GetKey(Key.Escape) && input.AnyKeyDown);
        // Nothing new is scripted, so the key stays held while its down edge, and AnyKeyDown with
        // it, lasts one frame only.
        rt.Frame(0.02f);
        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetKey(Key.Escape));
        Assert.False(input.AnyKeyDown);
        script.Release(Key.Escape);
        rt.Frame(0.02f);
        Assert.True(input.GetKeyUp(Key.Escape));
        Assert.False(input.GetKey(Key.Escape));
    }

    [Fact]
    public void AxesCombineKeysAndTheSource()
    {
        var (rt, input, script) = Setup();
        script.Press(Key.D);
        script.SetAxis("Throttle", 0.4f);
        rt.Frame(0.02f);
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        // Throttle is not in the control table; its value comes straight from the source.
        Assert.Equal(0.4f, input.GetAxis("Throttle"));
        script.Press(Key.LeftArrow);
        script.SetAxis("Horizontal", 0.5f);
        rt.Frame(0.02f);
        // D gives +1 and the left arrow -1, which cancel, so the source's 0.5 is all that remains.
        Assert.Equal(0.5f, input.GetAxis("Horizontal"));
        Assert.Equal(0f, input.GetAxis("Jump"));
    }

    [Fact]
    public void AKeyTappedInsideOneFrameIsHeldForThatFrameAndCountsOnce()
    {
        var (rt, input, script) = Setup();
        // Press and release both arrive before the poll. The press is reported in this frame and
        // the release is held over to the next, so code that looks once a frame can't miss the
        // tap.
        script.QuickTap(Key.Space);
        rt.Frame(0.02f);
        Assert.True(input.GetKeyDown(Key.Space) && input.GetKey(Key.Space));
        Assert.True(input.GetButtonDown("Jump"));
        rt.Frame(0.02f);
        Assert.True(input.GetKeyUp(Key.Space));
        Assert.False(input.GetKey(Key.Space) || input.GetButton("Jump") || input.GetButtonDown("Jump"));
        Assert.True(input.GetButtonUp("Jump"));
        rt.Frame(0.02f);
        Assert.False(input.GetKeyUp(Key.Space) || input.GetButtonUp("Jump"));
    }

    [Fact]
    public void TheGamepadWorksTheControlsOfTheTable()
    {
        var (rt, input, script) = Setup();
        script.SetPad(PadInput.LeftStickX, -0.4f);
        script.SetPad(PadInput.FaceDown, 1f);
        rt.Frame(0.02f);
        Assert.Equal(-0.4f, input.GetAxis("Horizontal"), 5);
        Assert.True(input.GetButtonDown("Jump"));
        script.Press(Key.D);
        rt.Frame(0.02f);
        // The stick is still at -0.4 and D adds 1, giving 0.6. FaceDown is still pressed too, so
        // Jump has no second down edge.
        Assert.Equal(0.6f, input.GetAxis("Horizontal"), 5);
        Assert.False(input.GetButtonDown("Jump"));
        // A name that is neither in the table nor set on the source reads as zero and does not
        // throw.
        Assert.Equal(0f, input.GetAxis("Unbound"));
    }

    [Fact]
    public void InputReadersRunAfterThePollAndBeforeThePhysicsSteps()
    {
        var (rt, input, script) = Setup();
        var order = new List<string>();
        var owner = new SceneObject("Reader").AddComponent<Core.Journal>();
        // The journal and the reader write to one list, so the order of their entries is the order
        // in which they ran.
        owner.Lines = order;
        rt.Add(owner.SceneObject);
        input.AddReader(owner, () => order.Add("read:" + input.GetKey(Key.W)));
        rt.Frame(0.02f);
        // W goes down just before the frame, so "read:True" shows that the poll came before the
        // reader within the same frame.
        script.Press(Key.W);
        order.Clear();
        rt.Frame(0.02f);
        Assert.Equal(new[] { "read:True", "j:step", "j:frame", "j:late" }, order);

        // Disabling the owner silences its reader along with its own callbacks.
        owner.Enabled = false;
        order.Clear();
        rt.Frame(0.02f);
        Assert.Empty(order);
    }

    [Fact]
    public void TouchPhasesPositionsAndDeltas()
    {
        var (rt, input, script) = Setup();
        // Window y runs down from the top and touch y runs up from the bottom: 720 - 700 = 20.
        script.PointerDown(new Vec2(100f, 700f)); // window pixels: 20 px above the bottom edge
        rt.Frame(0.1f);
        var t = input.GetTouch(0);
        Assert.Equal((TouchPhase.Began, new Vec2(100f, 20f)), (t.phase, t.position));
        Assert.True(input.AnyKeyDown && input.GetMouseButtonDown(0));
        rt.Frame(0.1f);
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).phase);
        script.PointerMove(new Vec2(130f, 660f));
        rt.Frame(0.1f);
        t = input.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, t.phase);
        // Window y fell from 700 to 660, so touch y rose from 20 to 60; the delta is (30, 40).
        Assert.Equal(new Vec2(30f, 40f), t.deltaPosition);
        Assert.Equal(0.2f, t.deltaTime, 4); // since it began, two frames ago
        script.PointerUp(new Vec2(130f, 660f));
        rt.Frame(0.1f);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).phase);
        Assert.True(input.GetMouseButtonUp(0));
        // An ended touch is reported for one frame and is gone in the next.
        rt.Frame(0.1f);
        Assert.Equal(0, input.touchCount);
    }

    [Fact]
    public void TapInsideOneFrameBeginsThenEndsOnTheNext()
    {
        var (rt, input, script) = Setup();
        script.PointerDown(new Vec2(10f, 10f));
        // The release waits a frame, as with a tapped key, so Began and Ended are both seen.
        script.PointerUp(new Vec2(10f, 10f));
        rt.Frame(0.02f);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).phase);
        rt.Frame(0.02f);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).phase);
    }

    [Fact]
    public void WheelStandsInForASpreadingPinch()
    {
        var (rt, input, script) = Setup();
        script.PointerMove(new Vec2(640f, 360f));
        script.Wheel(1f);
        rt.Frame(0.02f);
        Assert.Equal(2, input.touchCount);
        var a = input.GetTouch(0);
        var b = input.GetTouch(1);
        // Position less delta is where a finger was before the step, so the difference of the two
        // distances is how far the pinch spread.
        var before = Vec2.Distance(a.position - a.deltaPosition, b.position - b.deltaPosition);
        var after = Vec2.Distance(a.position, b.position);
        Assert.Equal(input.PinchPixelsPerWheelStep, after - before, 3);
        Assert.True(a.synthetic && b.synthetic);
        rt.Frame(0.02f);
        Assert.Equal(0, input.touchCount);
    }

    [Fact]
    public void UiIgnoresTheMadeUpPinchFingers()
    {
        var kit = new UI.UiKit();
        var button = kit.Widget<Button>("Button");
        var pressed = 0;
        button.Pressed += () => pressed++;
        kit.Input.PointerMove(new Vec2(640f, 360f));
        // The wheel yields two touches marked synthetic, as in the test above; the button must not
        // take either for a press.
        kit.Input.Wheel(2f);
        kit.Rt.Frame(0.02f);
        Assert.Equal(0, pressed);
    }
}
