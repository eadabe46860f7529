using Game.Core;
using Game.Flight;
using Game.Missions;

namespace Game.Tests.Support;

/// <summary>
/// Flies the shown aircraft through the real loop with the host's input axes, as a player at the
/// keyboard would: throttle, stick, landing button. Each manoeuvre runs frames until it is done or
/// its time runs out, and says whether it got there.
/// </summary>
internal sealed class Pilot
{
    private readonly GameHarness _game;
    private float _stickX, _stickY;
    private bool _land;
    private float? _altitude;
    private float _lastY = float.NaN;

    public Pilot(GameHarness game, AirplaneControl aircraft)
    {
        _game = game;
        Aircraft = aircraft;
    }

    public AirplaneControl Aircraft { get; }

    /// <summary>
    /// The training level's lessons, when flying it: each manoeuvre answers an open lesson first, as
    /// a student would (a nudge of the throttle, a tap of a turn key, the landing key pressed anew),
    /// and leaves the controls alone for that frame.
    /// </summary>
    public TutorialScript? Lessons { get; set; }

    /// <summary>The lessons this pilot answered, in order ("slider", "turn", "land").</summary>
    public List<string> Answered { get; } = new();

    private int _tapFrames;
    private string? _tapAxis;

    /// <summary>Where the aircraft left the ground on its last take-off.</summary>
    public Vec3? TakeOffPoint { get; private set; }

    public Vec3 Position => Aircraft.Node.Position;

    public bool Lost => Aircraft.IsRemoved || Aircraft.SceneObject.IsRemoved;

    /// <summary>The heading in degrees, -180..180, 0 along +z, positive to the right.</summary>
    public float Heading
    {
        get
        {
            var f = Aircraft.Node.Forward;
            return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        }
    }

    public void Stick(float x, float y)
    {
        if (x != _stickX) _game.Input.SetAxis(GameControls.StickX, _stickX = x);
        if (y != _stickY) _game.Input.SetAxis(GameControls.StickY, _stickY = y);
    }

    public void HoldLanding(bool on)
    {
        if (on == _land) return;
        _land = on;
        _game.Input.SetAxis(GameControls.Land, on ? 1f : 0f);
    }

    /// <summary>Moves the throttle with its axis until the slider reads <paramref name="value"/> (within 0.03).</summary>
    public bool SetThrottle(float value, float maxSeconds = 3f)
    {
        var slider = Aircraft.slider!;
        var done = _game.RunUntil(() =>
        {
            if (AnswerLessons()) return false;
            var gap = value - slider.Value;
            _game.Input.SetAxis(GameControls.Throttle, MathF.Abs(gap) <= 0.03f ? 0f : MathF.Sign(gap));
            return MathF.Abs(gap) <= 0.03f;
        }, maxSeconds);
        _game.Input.SetAxis(GameControls.Throttle, 0f);
        _game.Frame();
        return done;
    }

    /// <summary>Full throttle down the runway, stick pulled once in the high band, climb to <paramref name="altitude"/>.</summary>
    public bool TakeOffAndClimb(float altitude, float maxSeconds = 40f)
    {
        SetThrottle(1f);
        if (!_game.RunUntil(() => !AnswerLessons() && Aircraft.normalizedSpeed >= AirplaneControl.HighBand, 20f)) return false;
        Stick(0f, -1f);
        TakeOffPoint = null;
        var climbed = _game.RunUntil(() =>
        {
            if (AnswerLessons()) return false;
            if (Aircraft.flying && TakeOffPoint == null) TakeOffPoint = Position;
            return Lost || Position.Y >= altitude;
        }, maxSeconds);
        Stick(0f, 0f);
        return climbed && !Lost;
    }

    /// <summary>
    /// Steers toward the point (x, z) until within <paramref name="radius"/>, at the present height or,
    /// given <paramref name="altitude"/>, climbing or descending to it with the stick on the way.
    /// </summary>
    public bool FlyTo(float x, float z, float radius = 120f, float maxSeconds = 90f, float? altitude = null)
    {
        _altitude = altitude;
        var arrived = _game.RunUntil(() =>
        {
            if (Lost) return true;
            if (AnswerLessons()) return false;
            SteerTo(x, z, altitude);
            return new Vec2(x - Position.X, z - Position.Z).Length() < radius;
        }, maxSeconds);
        _altitude = null;
        Stick(0f, 0f);
        return arrived && !Lost;
    }

    /// <summary>Flies through a point in space (a ring's centre): steers at it and holds its height until past it.</summary>
    public bool FlyThrough(Vec3 point, Vec3 along, float maxSeconds = 90f)
    {
        _altitude = point.Y;
        var passed = _game.RunUntil(() =>
        {
            if (Lost) return true;
            if (AnswerLessons()) return false;
            // Onto the ring's axis: the heading it asks for leans against the distance off the axis
            // and against the drift across it (the aircraft skids through a turn, so the drift lags the nose).
            var p = Position;
            var ahead = Vec3.Dot(point - p, along);
            var right = Vec3.Normalize(new Vec3(along.Z, 0f, -along.X));
            var offside = Vec3.Dot(p - point, right);
            var drift = Vec3.Dot(Aircraft.rigBody!.Velocity, right);
            var axis = MathF.Atan2(along.X, along.Z) * 180f / MathF.PI;
            var error = axis - Math.Clamp(0.5f * offside + 1.5f * drift, -40f, 40f) - Heading;
            if (error > 180f) error -= 360f;
            if (error < -180f) error += 360f;
            Stick(Math.Clamp(error / 12f, -1f, 1f), AltitudeStick());
            return Vec3.Dot(p - point, along) > 10f;
        }, maxSeconds);
        _altitude = null;
        Stick(0f, 0f);
        return passed && !Lost;
    }

    /// <summary>
    /// Lines up with a runway along +z at <paramref name="runwayX"/>, descends with the landing
    /// button from <paramref name="descendAtZ"/> on, holds it through touchdown to brake, and waits
    /// for the stop.
    /// </summary>
    public bool LandAndStop(float runwayX, float descendAtZ, float maxSeconds = 90f) =>
        LandAndStop(runwayX, () => Position.Z >= descendAtZ, maxSeconds);

    /// <summary>
    /// Lines up with a runway along +z at <paramref name="runwayX"/> and holds the landing button
    /// from the moment the cockpit's path mark turns green, as the landing guide says, through
    /// touchdown and on to the stop.
    /// </summary>
    public bool LandOnTheGreenMarkAndStop(float runwayX, float maxSeconds = 90f)
    {
        var marker = _game.Scene.FindComponent<PathMarker>()!;
        var mark = marker.marker!.SceneObject;
        var image = mark.GetComponent<Engine.UI.Image>()!;
        var held = false;
        return LandAndStop(runwayX, () => held |= mark.ActiveInHierarchy && image.color == marker.landsColor, maxSeconds);
    }

    private bool LandAndStop(float runwayX, Func<bool> descend, float maxSeconds)
    {
        var stopped = _game.RunUntil(() =>
        {
            if (Lost) return true;
            if (AnswerLessons()) return false;
            var p = Position;
            var vx = Aircraft.rigBody!.Velocity.X;
            if (!Aircraft.touchGround)
            {
                // Aim back at the runway's axis, easing off the sideways drift.
                SteerToward(Math.Clamp((runwayX - p.X) * 0.4f - vx * 1.5f, -25f, 25f));
                HoldLanding(descend());
                return false;
            }
            Stick(0f, 0f);
            HoldLanding(true);
            return Aircraft.touchGround && !Aircraft.flying && !Aircraft.running && Aircraft.normalizedSpeed == 0f;
        }, maxSeconds);
        return stopped && !Lost;
    }

    // True while answering a lesson this frame: the manoeuvre keeps its hands off the controls.
    private bool AnswerLessons()
    {
        if (_tapFrames > 0)
        {
            // A tap: the key held for two frames, then let go for one.
            _tapFrames--;
            _game.Input.SetAxis(_tapAxis!, _tapFrames > 0 ? 1f : 0f);
            if (_tapAxis == GameControls.Land) _land = _tapFrames > 0;
            return true;
        }
        var l = Lessons;
        if (l == null || !Engine.SceneGraph.Component.Exists(l)) return false;
        if (l.sliderTut)
        {
            Answered.Add("slider");
            Tap(GameControls.Throttle);
            return true;
        }
        if (l.rightLeftTut)
        {
            Answered.Add("turn");
            Tap(GameControls.TurnRight);
            return true;
        }
        if (l.landingTut && _game.Clock.TimeScale < 0.001f)
        {
            Answered.Add("land");
            if (_land)
            {
                // Held through the lesson's opening: let go first, then press anew.
                _land = false;
                _game.Input.SetAxis(GameControls.Land, 0f);
                return true;
            }
            Tap(GameControls.Land);
            return true;
        }
        return false;
    }

    private void Tap(string axis)
    {
        _tapAxis = axis;
        _tapFrames = 3;
        _game.Input.SetAxis(axis, 1f);
        if (axis == GameControls.Land) _land = true;
    }

    /// <summary>
    /// Sets the stick for this frame to turn toward the point (x, z), climbing or descending to
    /// <paramref name="altitude"/> when one is given (else level); the keys stay held into the next frame.
    /// </summary>
    public void SteerTo(float x, float z, float? altitude = null)
    {
        _altitude = altitude;
        var p = Position;
        SteerToward(MathF.Atan2(x - p.X, z - p.Z) * 180f / MathF.PI);
    }

    private void SteerToward(float heading)
    {
        var error = heading - Heading;
        if (error > 180f) error -= 360f;
        if (error < -180f) error += 360f;
        Stick(error > 1.5f ? 1f : error < -1.5f ? -1f : 0f, AltitudeStick());
    }

    // Stick up lowers the nose: below the height the stick comes down, and eases as the climb builds.
    private float AltitudeStick()
    {
        var y = Position.Y;
        var climb = float.IsNaN(_lastY) ? 0f : (y - _lastY) / GameHarness.FrameSeconds;
        _lastY = y;
        if (_altitude is not { } target) return 0f;
        return Math.Clamp(-0.03f * (target - y) + 0.06f * climb, -1f, 1f);
    }
}
