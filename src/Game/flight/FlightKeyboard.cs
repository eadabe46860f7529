using Engine.Input;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.Flight;

/// <summary>
/// Flying with the keyboard or a gamepad: the host's named axes work the cockpit's own controls
/// through the operations the on-screen widgets call, so keys and mouse can be used together.
/// "StickX"/"StickY": the stick (while deflected; a mouse drag owns it otherwise); "Throttle": a
/// rate that moves the throttle slider; "TurnLeft"/"TurnRight": the turn buttons, held;
/// "Land": the landing button, held; "Gear": the landing-gear button; "Speed": the speed button, held.
/// </summary>
public class FlightKeyboard : Component
{
    public const string StickXAxis = "StickX";
    public const string StickYAxis = "StickY";
    public const string ThrottleAxis = "Throttle";
    public const string TurnLeftAxis = "TurnLeft";
    public const string TurnRightAxis = "TurnRight";
    public const string LandAxis = "Land";
    public const string GearAxis = "Gear";
    public const string SpeedAxis = "Speed";

    /// <summary>The cockpit's variant selector; its buttons act on the shown aircraft.</summary>
    public PlaneSelection? planeSelection;

    /// <summary>The throttle slider.</summary>
    public Slider? throttle;

    /// <summary>Throttle change per second with the throttle axis fully on.</summary>
    public float throttleRate = 0.6f;

    [NonSerialized] private bool _stickFromKeys;
    [NonSerialized] private bool _turnLeft, _turnRight, _land, _gear, _speed;

    protected override void OnFrame()
    {
        var input = InputState.Of(Runtime);
        Stick(input);
        Throttle(input);

        var aircraft = Aircraft();
        if (Rose(input, TurnRightAxis, ref _turnRight, out var right)) aircraft?.RotateRight();
        else if (right) aircraft?.StopRotation(true);
        if (Rose(input, TurnLeftAxis, ref _turnLeft, out var left)) aircraft?.RotateLeft();
        else if (left) aircraft?.StopRotation(false);

        var cockpit = Exists(planeSelection) ? planeSelection : null;
        if (Rose(input, LandAxis, ref _land, out var landFell)) cockpit?.LandingStart();
        else if (landFell) cockpit?.LandingStop();
        if (Rose(input, GearAxis, ref _gear, out _)) cockpit?.LandingGearToggle();
        if (Rose(input, SpeedAxis, ref _speed, out var speedFell)) cockpit?.DoubleSpeed();
        else if (speedFell) cockpit?.NormalSpeed();
    }

    /// <summary>True when the axis was pressed this frame; <paramref name="fell"/> when it was released.</summary>
    private static bool Rose(InputState input, string axis, ref bool held, out bool fell)
    {
        var now = input.GetAxis(axis) > 0.5f;
        var rose = now && !held;
        fell = !now && held;
        held = now;
        return rose;
    }

    // The keys own the stick only while they deflect it, so a mouse drag on the stick is left alone.
    private void Stick(InputState input)
    {
        var v = new Vec2(input.GetAxis(StickXAxis), input.GetAxis(StickYAxis));
        if (v != Vec2.Zero)
        {
            if (v.Length() > 1f) v = Vec2.Normalize(v);
            JoyStick.inputVector = v;
            _stickFromKeys = true;
        }
        else if (_stickFromKeys)
        {
            JoyStick.inputVector = Vec2.Zero;
            _stickFromKeys = false;
        }
    }

    private void Throttle(InputState input)
    {
        var rate = input.GetAxis(ThrottleAxis);
        if (rate == 0f || !Exists(throttle) || !throttle!.IsInteractable()) return;
        // Real time, so the throttle answers even while a training step holds the game still.
        throttle.Value += rate * throttleRate * Clock.UnscaledDeltaTime;
    }

    private AirplaneControl? Aircraft() =>
        Exists(planeSelection) && SceneObject.Exists(planeSelection!.player) ? planeSelection.player!.GetComponent<AirplaneControl>() : null;
}
