using Engine.Input;
using Engine.Loop;
using Game.Core;
using Game.Flight;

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

    public AutopilotInput(Runtime runtime, IInputSource? player = null, Autopilot? pilot = null)
    {
        _runtime = runtime;
        _player = player;
        Pilot = pilot ?? new Autopilot();
    }

    public Autopilot Pilot { get; }

    /// <summary>While false the player's devices alone drive the game.</summary>
    public bool Engaged { get; set; } = true;

    public void Poll(IInputSink sink)
    {
        _player?.Poll(sink);
        if (!Engaged)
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
}
