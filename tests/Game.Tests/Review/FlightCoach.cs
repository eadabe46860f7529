using Engine.Input;
using Game.Autopilot;
using Game.Core;
using Game.Flight;
using Game.Tests.Support;

namespace Game.Tests.Review;

/// <summary>
/// The autopilot's hands with a keen pilot's habits on top, through the player's own controls: the
/// boost held on the long legs (more than 2.5 km from the destination, fast enough not to stall),
/// and the stick pulled back while the landing button drops the aircraft (a flare), so it touches
/// down softly. What a clean, quick flight at the keys does.
/// </summary>
internal sealed class FlightCoach : IInputSource, IInputSink
{
    private readonly GameHarness _game;
    private readonly IInputSource _autopilot;
    private IInputSink _sink = null!;
    private bool _land, _boost, _flaring;
    private float _stickY;

    public FlightCoach(GameHarness game)
    {
        _game = game;
        _autopilot = new AutopilotInput(game.Rt, game.Input);
    }

    /// <summary>How far back the stick goes in the flare (-1 all the way).</summary>
    public float Flare { get; init; } = -1f;

    public void Poll(IInputSink sink)
    {
        _sink = sink;
        _autopilot.Poll(this);
        var plane = _game.Scene.FindWithTag(Tags.Player)?.GetComponent<AirplaneControl>();
        var boost = plane != null && plane.flying && !_land && FarFromTheEnd(plane);
        if (boost != _boost) sink.Axis(GameControls.Speed, (_boost = boost) ? 1f : 0f);
        var flaring = plane != null && plane.flying && _land;
        if (flaring || flaring != _flaring) sink.Axis(GameControls.StickY, flaring ? Flare : _stickY);
        _flaring = flaring;
    }

    private bool FarFromTheEnd(AirplaneControl plane)
    {
        var airport = _game.Scene.FindWithTag(Tags.DestinationAirport);
        if (airport == null) return false;
        var d = airport.Node.Position - plane.Node.Position;
        d.Y = 0f;
        return d.Length() > 2500f && plane.normalizedSpeed > 0.45f;
    }

    public Vec2 WindowSize => _sink.WindowSize;

    public float Time => _sink.Time;

    public void KeyDown(Key key) => _sink.KeyDown(key);

    public void KeyUp(Key key) => _sink.KeyUp(key);

    public void PointerDown(int pointer, Vec2 windowPosition) => _sink.PointerDown(pointer, windowPosition);

    public void PointerMove(int pointer, Vec2 windowPosition) => _sink.PointerMove(pointer, windowPosition);

    public void PointerUp(int pointer, Vec2 windowPosition) => _sink.PointerUp(pointer, windowPosition);

    public void Axis(string name, float value)
    {
        if (name == GameControls.Land) _land = value > 0.5f;
        if (name == GameControls.StickY)
        {
            _stickY = value;
            if (_flaring) return;
        }
        _sink.Axis(name, value);
    }

    public void Pad(PadInput input, float value) => _sink.Pad(input, value);

    public void Wheel(float delta) => _sink.Wheel(delta);
}
