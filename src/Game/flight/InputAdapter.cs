using Engine.Input;
using Engine.SceneGraph;
using Engine.UI;
using Game.Autopilot;
using Game.Core;

namespace Game.Flight;

/// <summary>
/// The keyboard's and the gamepad's way into the level: the named controls of the key-binding
/// table work the on-screen widgets, through the same operations a finger calls (a button's press,
/// release or click, the stick's deflection, the throttle slider), right after the input is read
/// and before the physics step that reads them. A control works its widget only while a finger
/// could: under the pause, game-over and level-clear panels or a sponsor card the cockpit takes
/// nothing, and "Pause" works the pause button during play and the resume button on the pause panel.
/// A press that went through always gets its release; a key held on into play presses again.
/// Two things make the keys kinder to a newcomer than a finger on the glass: with the stick's keys
/// let go the aircraft flies straight and level along the way it is going (the commands would
/// otherwise drift back over seconds, and the skid of a turn and the way of a climb carry on long
/// after the nose is level), and in the air the throttle keys stop above the stall, so a key held
/// too long never empties the engine over the sea.
/// </summary>
public class InputAdapter : Component
{
    public Slider? throttle;
    public JoyStick? stick;
    public Button? landButton;
    public Button? gearButton;
    public Button? speedButton;
    public Button? leftButton;
    public Button? rightButton;
    public Button? pauseButton;
    public Button? resumeButton;

    /// <summary>Throttle change per second with the throttle control fully on.</summary>
    public float throttleRate = 0.6f;

    /// <summary>In the air the throttle control takes the slider no lower than this (the stall is at 0.3).</summary>
    public float flightThrottleFloor = 0.5f;

    /// <summary>
    /// How hard a let-go stick springs back: the bank or pitch, as a share of its full angle, below
    /// which the counter-deflection eases off in proportion (smaller is brisker; it never overshoots).
    /// </summary>
    public float centringBand = 0.15f;

    /// <summary>A skid (degrees between nose and way) that asks for the full yaw back, and the skid left when straight.</summary>
    public float skidForFullYaw = 10f;
    public float straightenedSkid = 0.5f;

    /// <summary>Nose-down degrees per m/s of climb while levelling off, at most <see cref="levelOffPitch"/>; the climb (m/s) left when level.</summary>
    public float pitchPerClimb = 1.5f;
    public float levelOffPitch = 15f;
    public float levelledClimb = 0.3f;

    [NonSerialized] private InputState? _input;
    [NonSerialized] private UiSystem? _ui;
    [NonSerialized] private Action? _read;
    [NonSerialized] private bool _stickFromKeys;
    [NonSerialized] private PlaneSelection? _planes;
    [NonSerialized] private bool _land, _speed, _left, _right;

    protected override void OnEnable()
    {
        _input = InputState.Of(Runtime);
        _ui = UiSystem.Of(Runtime);
        _planes = GetComponent<PlaneSelection>();
        _read ??= Read;
        _input.AddReader(this, _read);
    }

    protected override void OnDisable()
    {
        if (_read != null) _input?.RemoveReader(this, _read);
        ReleaseAll();
    }

    private void Read()
    {
        var input = _input!;
        if (input.GetButtonDown(GameControls.Pause))
        {
            if (Reaches(pauseButton))
            {
                pauseButton!.Click();
                // The cockpit closes with the play panel: nothing else goes through this frame.
                ReleaseAll();
                return;
            }
            if (Reaches(resumeButton)) resumeButton!.Click();
        }

        Hold(input, GameControls.Land, landButton, ref _land);
        Hold(input, GameControls.Speed, speedButton, ref _speed);
        Hold(input, GameControls.TurnLeft, leftButton, ref _left);
        Hold(input, GameControls.TurnRight, rightButton, ref _right);
        // A turn key let go in the air leaves a skid like a bank key does: the stick takes it out.
        if ((input.GetButtonUp(GameControls.TurnLeft) || input.GetButtonUp(GameControls.TurnRight)) && Aircraft() is { flying: true }) _stickFromKeys = true;
        if (input.GetButtonDown(GameControls.Gear) && Reaches(gearButton)) gearButton!.Click();
        Stick(input);
        Throttle(input);
    }

    private bool Reaches(Component? widget) => widget != null && _ui!.Reaches(widget);

    /// <summary>A hold-type button: pressed when its control goes down (if a finger could), released when it comes up.</summary>
    private void Hold(InputState input, string control, Button? button, ref bool pressed)
    {
        if (button == null) return;
        // Held, not only just pressed: a key still held when the pause ends works its button again.
        if (input.GetButton(control) && !pressed && !button.IsPressed && Reaches(button))
        {
            button.Press();
            pressed = button.IsPressed;
        }
        else if (pressed && !input.GetButton(control))
        {
            Release(button, ref pressed);
        }
    }

    private static void Release(Button? button, ref bool pressed)
    {
        if (pressed && Exists(button) && button!.IsPressed) button.Release();
        pressed = false;
    }

    // The keys own the stick from their first deflection until the aircraft they let go of flies
    // straight and level, so a mouse drag on the stick is left alone.
    private void Stick(InputState input)
    {
        var v = new Vec2(input.GetAxis(GameControls.StickX), input.GetAxis(GameControls.StickY));
        // Keys let go that do not own the stick leave it alone (and the look-up of what a press would
        // reach, a walk of the whole interface, is not made every frame).
        if (v == Vec2.Zero && !_stickFromKeys) return;
        var usable = stick != null && !stick.IsHeld && Reaches(stick);
        if (!usable)
        {
            // A finger on the stick owns it; under a panel the cockpit lets go.
            if (_stickFromKeys && !(stick?.IsHeld ?? false)) JoyStick.inputVector = Vec2.Zero;
            _stickFromKeys = false;
            return;
        }
        var aircraft = Aircraft();
        if (v.X == 0f) v.X = Straighten(aircraft);
        if (v.Y == 0f) v.Y = Level(aircraft);
        if (v.Length() > 1f) v = Vec2.Normalize(v);
        JoyStick.inputVector = v;
        _stickFromKeys = v != Vec2.Zero;
    }

    private AirplaneControl? Aircraft() => Exists(_planes) ? _planes!.ShownAircraft() : null;

    /// <summary>Below this speed (m/s) the aircraft has no way of its own to line up with.</summary>
    private const float MinimumWay = 5f;

    /// <summary>
    /// The stick's x with no bank key held. In the air the aircraft skids through a turn (its way
    /// lags its nose by up to some 25 degrees and swings on for seconds after), so the stick first
    /// turns the nose onto the way it is going, then centres: it flies on where the view looks.
    /// On the ground it only centres the wheels.
    /// </summary>
    private float Straighten(AirplaneControl? aircraft)
    {
        if (aircraft == null || aircraft.planeGoingDown || aircraft.alwaysUp || aircraft.maxSteerAngle <= 0f) return 0f;
        var body = aircraft.rigBody;
        if (aircraft.flying && Exists(body))
        {
            var way = body!.Velocity;
            way.Y = 0f;
            var nose = aircraft.Node.Forward;
            nose.Y = 0f;
            if (way.Length() > MinimumWay && nose.LengthSquared() > 1e-6f)
            {
                var skid = FlightGeometry.AngleBetween(way, nose);
                if (MathF.Abs(skid) > straightenedSkid)
                {
                    // Yaw back toward the way, with a lead for the steering's lag.
                    var wanted = Math.Clamp(-skid / skidForFullYaw, -1f, 1f);
                    var now = aircraft.steerAngle / aircraft.maxSteerAngle;
                    return Math.Clamp(wanted + (wanted - now) * 0.8f, -1f, 1f);
                }
            }
        }
        // The step snaps the steer to a centred stick within 0.1 degrees in the air, 1 on the ground.
        return Counter(aircraft.steerAngle, aircraft.maxSteerAngle, aircraft.flying ? 0.1f : 1f, -1f);
    }

    /// <summary>
    /// The stick's y with no pitch key held, in the air: there is no lift, so a climb or a dive
    /// goes on after the nose is level (the way tilts back only slowly); the stick pitches against
    /// the climb or sink until the way is level, then centres.
    /// </summary>
    private float Level(AirplaneControl? aircraft)
    {
        if (aircraft is not { flying: true, planeGoingDown: false, alwaysUp: false } || aircraft.maxTakeOffAngle <= 0f) return 0f;
        var climb = Exists(aircraft.rigBody) ? aircraft.rigBody!.Velocity.Y : 0f;
        float y;
        if (MathF.Abs(climb) > levelledClimb)
        {
            // Nose down against a climb, up against a sink (a positive pitch lowers the nose).
            var wanted = Math.Clamp(climb * pitchPerClimb, -levelOffPitch, levelOffPitch) / aircraft.maxTakeOffAngle;
            var now = aircraft.takeOffAngle / aircraft.maxTakeOffAngle;
            y = Math.Clamp(wanted + (wanted - now) * 0.8f, -1f, 1f);
        }
        else
        {
            y = Counter(aircraft.takeOffAngle, aircraft.maxTakeOffAngle, 0.1f, -1f);
        }
        // A pull never goes past half, where the wheels would take the stick for a take-off.
        return MathF.Max(y, -0.45f);
    }

    /// <summary>The stick that brings a command back to centre: against it, easing off in proportion near centre.</summary>
    private float Counter(float angle, float full, float snap, float minimum)
    {
        if (full <= 0f || MathF.Abs(angle) <= snap) return 0f;
        return Math.Clamp(-angle / (full * centringBand), minimum, 1f);
    }

    private void Throttle(InputState input)
    {
        var rate = input.GetAxis(GameControls.Throttle);
        if (rate == 0f || throttle == null || !throttle.IsInteractable() || !Reaches(throttle)) return;
        // Real time, so the throttle answers even while a training step holds the game still.
        var value = throttle.Value + rate * throttleRate * Clock.UnscaledDeltaTime;
        if (rate < 0f && Aircraft() is { flying: true }) value = MathF.Max(value, MathF.Min(throttle.Value, flightThrottleFloor));
        throttle.Value = value;
    }

    private void ReleaseAll()
    {
        Release(landButton, ref _land);
        Release(speedButton, ref _speed);
        Release(leftButton, ref _left);
        Release(rightButton, ref _right);
        if (_stickFromKeys)
        {
            JoyStick.inputVector = Vec2.Zero;
            _stickFromKeys = false;
        }
    }
}
