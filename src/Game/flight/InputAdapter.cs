using Engine.Input;
using Engine.SceneGraph;
using Engine.UI;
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
/// Three things make the keys kinder to a newcomer than a finger on the glass: in the air the bank
/// keys turn at the aircraft's full rate from the first moment (they hold the turn button of their
/// side and bank the airframe part way for the look), with the stick's keys let go the stick comes
/// back to centre at once (the commands would otherwise drift back over seconds), and in the air the
/// throttle keys stop above the stall, so a key held too long never empties the engine over the sea.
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

    /// <summary>In the air, a bank key (or the pad's stick past <see cref="bankTurns"/>) banks the airframe by this share of its full bank.</summary>
    public float bankShare = 0.5f;

    /// <summary>The stick's sideways deflection beyond which, in the air, it holds the turn button of its side.</summary>
    public float bankTurns = 0.5f;

    [NonSerialized] private InputState? _input;
    [NonSerialized] private UiSystem? _ui;
    [NonSerialized] private Action? _read;
    [NonSerialized] private bool _stickFromKeys;
    [NonSerialized] private PlaneSelection? _planes;
    [NonSerialized] private Held _land, _speed, _left, _right;
    [NonSerialized] private PlayerOptions? _options;
    // The keys' share of the stick on its way to full deflection (the player's stick response).
    [NonSerialized] private Vec2 _keyStick;

    /// <summary>A hold-type button the keys pressed, and the physics time at the press.</summary>
    private struct Held
    {
        public bool Pressed;
        public double At;
    }

    protected override void OnEnable()
    {
        _input = InputState.Of(Runtime);
        _ui = UiSystem.Of(Runtime);
        _planes = GetComponent<PlaneSelection>();
        _options = PlayerOptions.Of(Runtime);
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

        Hold(input.GetButton(GameControls.Land), landButton, ref _land);
        Hold(input.GetButton(GameControls.Speed), speedButton, ref _speed);
        // In the air the bank keys turn as the turn keys do, at the full rate while held.
        var bank = Aircraft() is { flying: true } ? input.GetAxis(GameControls.StickX) : 0f;
        var left = input.GetButton(GameControls.TurnLeft) || bank < -bankTurns;
        var right = input.GetButton(GameControls.TurnRight) || bank > bankTurns;
        // Let go before pressing: a turn button pressed while the other is held does nothing, so a
        // switch from one turn key to the other within one frame must release the first one first.
        if (!left) Hold(false, leftButton, ref _left);
        if (!right) Hold(false, rightButton, ref _right);
        // (A release that waits for its physics step holds the other press back a frame.)
        if (!_right.Pressed) Hold(left, leftButton, ref _left);
        if (!_left.Pressed) Hold(right, rightButton, ref _right);
        if (input.GetButtonDown(GameControls.Gear) && Reaches(gearButton)) gearButton!.Click();
        Stick(input);
        Throttle(input);
    }

    private bool Reaches(Component? widget) => widget != null && _ui!.Reaches(widget);

    /// <summary>
    /// A hold-type button: pressed while <paramref name="held"/> (if a finger could reach it),
    /// released when it ends, but never before a physics step has seen it: a tap that lasted one
    /// quick frame with no step in it still turns, lands or boosts for one step.
    /// </summary>
    private void Hold(bool held, Button? button, ref Held state)
    {
        if (button == null) return;
        // Held, not only just pressed: a key still held when the pause ends works its button again.
        if (held && !state.Pressed && !button.IsPressed && Reaches(button))
        {
            button.Press();
            state.Pressed = button.IsPressed;
            state.At = Clock.FixedTime;
        }
        else if (state.Pressed && !held && Clock.FixedTime != state.At)
        {
            Release(button, ref state);
        }
    }

    private static void Release(Button? button, ref Held state)
    {
        if (state.Pressed && Exists(button) && button!.IsPressed) button.Release();
        state.Pressed = false;
    }

    // The keys own the stick from their first deflection until the commands they let go of are back
    // at centre, so a mouse drag on the stick is left alone.
    private void Stick(InputState input)
    {
        var v = KeyStickRamp(input, new Vec2(input.GetAxis(GameControls.StickX), input.GetAxis(GameControls.StickY)));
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
        // A bank key whose turn button turns the aircraft banks the airframe only part way, for the look.
        if (aircraft is { flying: true } && (v.X < -bankTurns && _left.Pressed || v.X > bankTurns && _right.Pressed)) v.X = MathF.Sign(v.X) * bankShare;
        if (v.X == 0f) v.X = Centre(aircraft, aircraft?.steerAngle ?? 0f, aircraft?.maxSteerAngle ?? 0f);
        // The pitch back to level: never a pull past half, where the wheels would take the stick for
        // a take-off in a step that touches down.
        if (v.Y == 0f && aircraft is { flying: true }) v.Y = MathF.Max(Centre(aircraft, aircraft.takeOffAngle, aircraft.maxTakeOffAngle), -0.45f);
        if (v.Length() > 1f) v = Vec2.Normalize(v);
        JoyStick.inputVector = v;
        _stickFromKeys = v != Vec2.Zero;
    }

    /// <summary>
    /// The stick the controls ask for, with the keys' part moving to full deflection over the
    /// player's stick response (at once by default) and back to centre at once when let go; the
    /// gamepad's part is the pad's own.
    /// </summary>
    private Vec2 KeyStickRamp(InputState input, Vec2 asked)
    {
        var rise = (_options?[PlayerOptions.StickResponse] ?? 0) / 1000f;
        if (rise <= 0f) return asked;
        var keys = new Vec2(input.GetKeysAxis(GameControls.StickX), input.GetKeysAxis(GameControls.StickY));
        var step = Clock.UnscaledDeltaTime / rise;
        _keyStick = new Vec2(Toward(_keyStick.X, keys.X, step), Toward(_keyStick.Y, keys.Y, step));
        var pad = asked - keys;
        return new Vec2(Math.Clamp(_keyStick.X + pad.X, -1f, 1f), Math.Clamp(_keyStick.Y + pad.Y, -1f, 1f));
    }

    private static float Toward(float from, float to, float step)
    {
        if (to == 0f || MathF.Sign(to) != MathF.Sign(from)) from = 0f;
        return from < to ? MathF.Min(from + step, to) : MathF.Max(from - step, to);
    }

    private AirplaneControl? Aircraft() => Exists(_planes) ? _planes!.ShownAircraft() : null;

    /// <summary>
    /// The stick that brings a let-go command (the bank, or in the air the pitch) back to centre:
    /// against it, easing off in proportion near centre. While a stall or the climb after a goal
    /// holds the controls, the stick stays centred.
    /// </summary>
    private float Centre(AirplaneControl? aircraft, float angle, float full)
    {
        if (aircraft == null || aircraft.planeGoingDown || aircraft.alwaysUp || full <= 0f) return 0f;
        // The step snaps a command to a centred stick within 0.1 degrees in the air, 1 on the ground.
        if (MathF.Abs(angle) <= (aircraft.flying ? 0.1f : 1f)) return 0f;
        return Math.Clamp(-angle / (full * centringBand), -1f, 1f);
    }

    private void Throttle(InputState input)
    {
        var rate = input.GetAxis(GameControls.Throttle);
        if (rate == 0f || throttle == null || !throttle.IsInteractable() || !Reaches(throttle)) return;
        // Real time, so the throttle answers even while a training step holds the game still.
        var value = throttle.Value + rate * throttleRate * Clock.UnscaledDeltaTime;
        if (rate < 0f && Aircraft() is { flying: true }) value = MathF.Max(value, MathF.Min(throttle.Value, flightThrottleFloor));
        throttle.Use(value);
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
