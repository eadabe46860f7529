using Engine.Input;
using Engine.Loop;
using Game.Core;

namespace Game.Autopilot;

/// <summary>
/// The newcomer pilot's eyes and hands: every frame it looks at the screen as the last frame left
/// it, keeps what it saw for the reaction time, and at most four times a second lets the pilot
/// decide from the picture of at least 0.3 s before; then it presses and lets go of the keys of the
/// game's binding table (the first key of each control), as a player at the keyboard does.
/// </summary>
public sealed class NewcomerInput : IInputSource
{
    private readonly Runtime _runtime;
    private readonly ScreenReader _reader = new();
    private readonly ScreenView[] _seen = new ScreenView[512];
    private int _count;
    private int _next;
    private float _nextDecision;

    private readonly Key _right, _left, _up, _down, _faster, _slower, _land, _gear;
    private int _turn, _pitch, _throttle;
    private float _turnUntil = float.PositiveInfinity, _pitchUntil = float.PositiveInfinity;
    private bool _landHeld, _gearHeld;

    // When the turn keys went down and up, to tell how long the pilot has turned since a picture.
    private readonly List<(float At, int Turn)> _turns = new();

    public NewcomerInput(Runtime runtime, NewcomerPilot? pilot = null)
    {
        _runtime = runtime;
        Pilot = pilot ?? new NewcomerPilot();
        // The table in force: the player's own bindings and invert pitch, as the player would press them.
        var table = InputState.Of(runtime).Controls;
        _right = First(table, GameControls.TurnRight, true);
        _left = First(table, GameControls.TurnLeft, true);
        // A positive pitch lowers the nose: the stick's negative keys (S) raise it.
        _up = First(table, GameControls.StickY, false);
        _down = First(table, GameControls.StickY, true);
        _faster = First(table, GameControls.Throttle, true);
        _slower = First(table, GameControls.Throttle, false);
        _land = First(table, GameControls.Land, true);
        _gear = First(table, GameControls.Gear, true);
    }

    public NewcomerPilot Pilot { get; }

    /// <summary>Decisions made so far (at most four a second).</summary>
    public int Decisions { get; private set; }

    private static Key First(ControlTable table, string control, bool positive)
    {
        var b = table.Find(control) ?? GameControls.Table.Find(control) ?? throw new InvalidOperationException($"no control '{control}'");
        var keys = positive ? b.Positive : b.Negative;
        return keys.Length > 0 ? keys[0] : throw new InvalidOperationException($"no key for '{control}'");
    }

    public void Poll(IInputSink sink)
    {
        var view = _reader.Read(_runtime);
        var now = view.At;
        _seen[_next] = view;
        _next = (_next + 1) % _seen.Length;
        _count = Math.Min(_count + 1, _seen.Length);

        if (_gearHeld)
        {
            sink.KeyUp(_gear);
            _gearHeld = false;
        }
        if (_turn != 0 && now >= _turnUntil) SetTurn(sink, 0, now, float.PositiveInfinity);
        if (_pitch != 0 && now >= _pitchUntil) SetPitch(sink, 0, float.PositiveInfinity);
        if (now < _nextDecision) return;
        if (!Seen(now - Pilot.reaction, out var seen)) return;

        LearnTurnRate(seen);
        var hands = Pilot.Decide(seen, now, TurnedSince(seen.At, now));
        Decisions++;
        _nextDecision = now + Pilot.decisionEvery;
        SetTurn(sink, hands.Turn, now, hands.TurnFor > 0f ? now + hands.TurnFor : float.PositiveInfinity);
        SetPitch(sink, hands.Pitch, hands.PitchFor > 0f ? now + hands.PitchFor : float.PositiveInfinity);
        SetThrottle(sink, hands.Throttle);
        if (hands.Land != _landHeld)
        {
            _landHeld = hands.Land;
            if (_landHeld) sink.KeyDown(_land);
            else sink.KeyUp(_land);
        }
        if (hands.GearTap)
        {
            sink.KeyDown(_gear);
            _gearHeld = true;
        }
    }

    /// <summary>The latest picture seen at or before <paramref name="at"/>.</summary>
    private bool Seen(float at, out ScreenView view)
    {
        for (var i = 1; i <= _count; i++)
        {
            view = _seen[(_next - i + _seen.Length) % _seen.Length];
            if (view.At <= at) return true;
        }
        view = default;
        return false;
    }

    // A turn key held all the time between two pictures tells how fast the needle swings.
    private void LearnTurnRate(in ScreenView seen)
    {
        if (!Seen(seen.At - Pilot.decisionEvery, out var before) || !before.Dial || !seen.Dial) return;
        var span = seen.At - before.At;
        if (span < 0.2f) return;
        var held = TurnedSince(before.At, seen.At);
        if (MathF.Abs(MathF.Abs(held) - span) > 1e-3f) return;
        Pilot.LearnTurnRate(MathF.Abs(seen.Bearing - before.Bearing) / span);
    }

    /// <summary>Seconds a turn key was held between two moments, right positive.</summary>
    private float TurnedSince(float from, float to)
    {
        var total = 0f;
        var turn = 0;
        var since = from;
        foreach (var (at, t) in _turns)
        {
            if (at <= from)
            {
                turn = t;
                continue;
            }
            if (at >= to) break;
            total += turn * (at - since);
            since = at;
            turn = t;
        }
        return total + turn * (to - since);
    }

    private void SetTurn(IInputSink sink, int turn, float now, float until)
    {
        _turnUntil = until;
        if (turn == _turn) return;
        if (_turn != 0) sink.KeyUp(_turn > 0 ? _right : _left);
        _turn = turn;
        if (_turn != 0) sink.KeyDown(_turn > 0 ? _right : _left);
        _turns.Add((now, turn));
        // Keep the last few seconds only.
        if (_turns.Count > 64) _turns.RemoveRange(0, 32);
    }

    private void SetPitch(IInputSink sink, int pitch, float until)
    {
        _pitchUntil = until;
        if (pitch == _pitch) return;
        if (_pitch != 0) sink.KeyUp(_pitch > 0 ? _up : _down);
        _pitch = pitch;
        if (_pitch != 0) sink.KeyDown(_pitch > 0 ? _up : _down);
    }

    private void SetThrottle(IInputSink sink, int throttle)
    {
        if (throttle == _throttle) return;
        if (_throttle != 0) sink.KeyUp(_throttle > 0 ? _faster : _slower);
        _throttle = throttle;
        if (_throttle != 0) sink.KeyDown(_throttle > 0 ? _faster : _slower);
    }
}
