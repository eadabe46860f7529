using Engine.Input;
using Engine.Loop;
using Game.Core;

namespace Game.Autopilot;

/// <summary>
/// The autopilot's hands: an input source that passes the player's own devices through and, while
/// engaged, works the flight controls' named axes as a gamepad would. Only changes are sent, so
/// the player's keys still reach everything the autopilot leaves alone (pause, menus).
/// </summary>
public sealed class AutopilotInput : IInputSource
{
    private readonly Runtime _runtime;
    private readonly IInputSource? _player;
    private PilotControls _sent;
    private bool _gearHeld;
    private readonly PlayerWatch _watch;

    private readonly bool _replayed;

    /// <param name="replayed">
    /// the player's source is a recording, which holds the autopilot's own hands from the recorded
    /// run: the autopilot then never flies, and only the player's own keys, clicks and buttons in
    /// it count as taking a demonstration over
    /// </param>
    public AutopilotInput(Runtime runtime, IInputSource? player = null, Autopilot? pilot = null, bool engaged = true, bool replayed = false)
    {
        _runtime = runtime;
        _player = player;
        _replayed = replayed;
        _watch = new PlayerWatch { CountsControls = !replayed };
        Pilot = pilot ?? new Autopilot();
        Engaged = engaged;
    }

    public Autopilot Pilot { get; }

    /// <summary>The autopilot flies for the whole run (--autopilot); otherwise only during a demonstration flight.</summary>
    public bool Engaged { get; set; }

    /// <summary>The autopilot had the controls at the last frame (the cockpit's badge reads it).</summary>
    public static bool Flying { get; private set; }

    public void Poll(IInputSink sink)
    {
        _watch.Sink = sink;
        _watch.Touched = false;
        _player?.Poll(_watch);
        // A key or a click of the player's during a demonstration hands the aircraft over.
        if (_watch.Touched) DemoFlight.TakeOver(_runtime);
        DemoFlight.Watch(_runtime);
        Flying = Engaged || DemoFlight.Active;
        if (_replayed) return;
        if (!Flying)
        {
            Release(sink);
            return;
        }
        var c = Pilot.Fly(_runtime.Scene, _runtime.Clock.DeltaTime);
        Send(sink, GameControls.StickX, ref _sent.StickX, c.StickX);
        Send(sink, GameControls.StickY, ref _sent.StickY, c.StickY);
        Send(sink, GameControls.Throttle, ref _sent.Throttle, c.Throttle);
        if (c.Land != _sent.Land) sink.Axis(GameControls.Land, (_sent.Land = c.Land) ? 1f : 0f);
        // The gear button is a tap: down for one frame, up the next.
        var gear = c.Gear && !_gearHeld;
        if (gear != _sent.Gear) sink.Axis(GameControls.Gear, (_sent.Gear = gear) ? 1f : 0f);
        _gearHeld = gear;
        if (c.TurnRight != _sent.TurnRight) sink.Axis(GameControls.TurnRight, (_sent.TurnRight = c.TurnRight) ? 1f : 0f);
    }

    private void Release(IInputSink sink)
    {
        Send(sink, GameControls.StickX, ref _sent.StickX, 0f);
        Send(sink, GameControls.StickY, ref _sent.StickY, 0f);
        Send(sink, GameControls.Throttle, ref _sent.Throttle, 0f);
        if (_sent.Land) sink.Axis(GameControls.Land, 0f);
        if (_sent.Gear) sink.Axis(GameControls.Gear, 0f);
        if (_sent.TurnRight) sink.Axis(GameControls.TurnRight, 0f);
        _sent.Land = _sent.Gear = _sent.TurnRight = false;
    }

    private static void Send(IInputSink sink, string axis, ref float sent, float value)
    {
        if (MathF.Abs(value - sent) < 1e-3f && !(value == 0f && sent != 0f)) return;
        sent = value;
        sink.Axis(axis, value);
    }

    /// <summary>Passes the player's input on and notes whether a key or a button went down.</summary>
    private sealed class PlayerWatch : IInputSink
    {
        public IInputSink Sink = null!;
        public bool Touched;

        /// <summary>A named control pushed counts as the player's (a recording's are the autopilot's).</summary>
        public bool CountsControls = true;

        public Vec2 WindowSize => Sink.WindowSize;

        public float Time => Sink.Time;

        public void KeyDown(Key key)
        {
            Touched = true;
            Sink.KeyDown(key);
        }

        public void KeyUp(Key key) => Sink.KeyUp(key);

        public void PointerDown(int pointer, Vec2 windowPosition)
        {
            Touched = true;
            Sink.PointerDown(pointer, windowPosition);
        }

        public void PointerMove(int pointer, Vec2 windowPosition) => Sink.PointerMove(pointer, windowPosition);

        public void PointerUp(int pointer, Vec2 windowPosition) => Sink.PointerUp(pointer, windowPosition);

        public void Axis(string name, float value)
        {
            if (CountsControls && MathF.Abs(value) > 0.5f) Touched = true;
            Sink.Axis(name, value);
        }

        public void Pad(PadInput input, float value)
        {
            // A pressed button or a trigger pulled; a trigger at rest may read -1.
            if (value > 0.5f) Touched = true;
            Sink.Pad(input, value);
        }

        public void Wheel(float delta) => Sink.Wheel(delta);
    }
}
