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

    [NonSerialized] private InputState? _input;
    [NonSerialized] private UiSystem? _ui;
    [NonSerialized] private Action? _read;
    [NonSerialized] private bool _stickFromKeys;
    [NonSerialized] private bool _land, _speed, _left, _right;

    protected override void OnEnable()
    {
        _input = InputState.Of(Runtime);
        _ui = UiSystem.Of(Runtime);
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

    // The keys own the stick only while they deflect it, so a mouse drag on the stick is left alone.
    private void Stick(InputState input)
    {
        var v = new Vec2(input.GetAxis(GameControls.StickX), input.GetAxis(GameControls.StickY));
        if (v != Vec2.Zero && stick != null && !stick.IsHeld && Reaches(stick))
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
        var rate = input.GetAxis(GameControls.Throttle);
        if (rate == 0f || throttle == null || !throttle.IsInteractable() || !Reaches(throttle)) return;
        // Real time, so the throttle answers even while a training step holds the game still.
        throttle.Value += rate * throttleRate * Clock.UnscaledDeltaTime;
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
