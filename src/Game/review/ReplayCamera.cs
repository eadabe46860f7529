using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Autopilot;
using Game.Core;

namespace Game.Review;

/// <summary>
/// The replay's fly-by camera (a camera drawn over the chase camera while it is active): while a
/// replay is shown it cuts between the chase camera and vantage points along the flight's route,
/// each a little ahead of the aircraft and off to one side, standing still and turning to follow
/// it past, until the aircraft is well by; then back to the chase camera for a while. It zooms as a
/// camera crew would: the aircraft fills about the same part of the picture far and near. It has no
/// part in the flight itself.
/// </summary>
public class ReplayCamera : Component
{
    /// <summary>Seconds of chase camera between two fly-bys.</summary>
    public float chaseSeconds = 6f;

    /// <summary>How far ahead along the route a vantage point stands, in seconds of the flight.</summary>
    public float aheadSeconds = 4f;

    /// <summary>The longest a fly-by lasts.</summary>
    public float flyBySeconds = 8f;

    /// <summary>Metres to the side of the route and above it, and the least height over the ground.</summary>
    public float side = 40f;
    public float above = 12f;
    public float clearance = 8f;

    /// <summary>Metres of the scene the picture's height spans around the aircraft, and the narrowest and widest view, in degrees.</summary>
    public float framed = 36f;
    public float narrowest = 8f;
    public float widest = 55f;

    [NonSerialized] private ReplaySession? _session;
    [NonSerialized] private FlightReview? _review;
    [NonSerialized] private double _cutAt;
    [NonSerialized] private bool _flyBy;
    [NonSerialized] private bool _passing;
    [NonSerialized] private int _cuts;
    [NonSerialized] private Vec3 _lastSeen;
    [NonSerialized] private Camera? _lens;

    /// <summary>The fly-by camera is the one drawn now.</summary>
    public bool FlyingBy => _flyBy;

    /// <summary>Once a frame (the replay's banner calls it: the camera's own object is inactive between fly-bys).</summary>
    internal void Follow()
    {
        _session ??= ReplaySession.Of(Runtime);
        _review ??= GetComponentInParent<FlightReview>();
        var now = Clock.TimeExact;
        if (!_session.Showing || _review == null || _review.ReleasedAt < 0)
        {
            Cut(false, now);
            return;
        }
        var plane = FindWithTag(Tags.Player);
        if (plane != null) _lastSeen = plane.Node.Position;
        if (!_flyBy)
        {
            if (now - _cutAt >= chaseSeconds && PlaceAhead(now)) Cut(true, now);
            return;
        }
        var toAircraft = _lastSeen - Node.Position;
        var distance = toAircraft.Length();
        if (distance < side * 2f) _passing = true;
        if (now - _cutAt >= flyBySeconds || _passing && distance > side * 4f)
        {
            Cut(false, now);
            return;
        }
        if (distance > 1e-3f) Node.Rotation = LookAlong(toAircraft / distance);
        Zoom(distance);
    }

    private void Zoom(float distance)
    {
        _lens ??= GetComponent<Camera>();
        if (_lens == null) return;
        var angle = 2f * MathF.Atan(framed * 0.5f / MathF.Max(distance, 1f)) * GameMath.Rad2Deg;
        _lens.fieldOfView = Math.Clamp(angle, narrowest, widest);
    }

    /// <summary>Stands the camera beside the route a few seconds ahead of the aircraft; false when the route has no more.</summary>
    private bool PlaceAhead(double now)
    {
        var path = _session!.Path;
        var t = (float)(now - _review!.ReleasedAt) + aheadSeconds;
        if (path.Count < 2 || t > path.Span) return false;
        path.Pose(t, out var spot, out _);
        path.Pose(t + 0.5f, out var further, out _);
        var along = further - spot;
        along.Y = 0f;
        if (along.LengthSquared() < 1e-4f) along = Vec3.UnitZ;
        along = Vec3.Normalize(along);
        // Alternate sides, so that two fly-bys running one after another do not look alike.
        var right = new Vec3(along.Z, 0f, -along.X) * ((_cuts & 1) == 0 ? 1f : -1f);
        var at = spot + right * side + Vec3.UnitY * above;
        at.Y = MathF.Max(at.Y, Ground.At(Runtime.Scene, at) + clearance);
        Node.Position = at;
        var look = _lastSeen - at;
        if (look.LengthSquared() > 1e-4f) Node.Rotation = LookAlong(Vec3.Normalize(look));
        Zoom(look.Length());
        return true;
    }

    private void Cut(bool flyBy, double now)
    {
        if (flyBy == _flyBy && SceneObject.ActiveSelf == flyBy) return;
        _flyBy = flyBy;
        _passing = false;
        _cutAt = now;
        if (flyBy) _cuts++;
        SceneObject.SetActive(flyBy);
    }

    /// <summary>A rotation whose forward axis is <paramref name="dir"/>, level (no roll).</summary>
    private static Quat LookAlong(Vec3 dir)
    {
        var yaw = MathF.Atan2(dir.X, dir.Z);
        var pitch = -MathF.Asin(Math.Clamp(dir.Y, -1f, 1f));
        return Quat.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }
}
