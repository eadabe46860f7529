using Game.Core;
using Game.Flight;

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
        if (!_game.RunUntil(() => Aircraft.normalizedSpeed >= AirplaneControl.HighBand, 20f)) return false;
        Stick(0f, -1f);
        TakeOffPoint = null;
        var climbed = _game.RunUntil(() =>
        {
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
            SteerTo(x, z);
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
            // Aim at a point a little past the centre, so the last metres keep the line.
            var aim = point + along * 40f;
            var p = Position;
            var toward = Vec3.Dot(aim - p, along) > 60f ? aim : point + along * 400f;
            SteerTo(toward.X, toward.Z);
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
    public bool LandAndStop(float runwayX, float descendAtZ, float maxSeconds = 90f)
    {
        var stopped = _game.RunUntil(() =>
        {
            if (Lost) return true;
            var p = Position;
            var vx = Aircraft.rigBody!.Velocity.X;
            if (!Aircraft.touchGround)
            {
                // Aim back at the runway's axis, easing off the sideways drift.
                SteerToward(Math.Clamp((runwayX - p.X) * 0.4f - vx * 1.5f, -25f, 25f));
                HoldLanding(p.Z >= descendAtZ);
                return false;
            }
            Stick(0f, 0f);
            HoldLanding(true);
            return Aircraft.touchGround && !Aircraft.flying && !Aircraft.running && Aircraft.normalizedSpeed == 0f;
        }, maxSeconds);
        return stopped && !Lost;
    }

    /// <summary>Sets the stick for this frame to turn toward the point (x, z).</summary>
    public void SteerTo(float x, float z)
    {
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
