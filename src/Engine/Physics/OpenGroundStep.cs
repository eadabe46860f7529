using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A character controller's usual step (lift by the step height, walk, settle back down onto the
/// ground) on open ground: nothing but the ground within the step's reach. Its push out of the ground
/// and its casts are worked out here over the few ground triangles under the step, with the same
/// arithmetic and the same exact shape tests as the ground's own queries, so the walker ends where
/// they would put it, bit for bit. What stays the same from one step to the next (the triangles,
/// their normals and prisms, the capsule's farthest points) is kept while the walker stays over the
/// same cells. A step that meets the ground on the way up or along it, is pushed out further than
/// the room allows or does not land on floor is left to the queries: nothing is changed then.
/// </summary>
internal sealed class OpenGroundStep
{
    /// <summary>Room for the triangles under a step: four cells (more is left to the queries).</summary>
    private const int MaxTriangles = 8;

    private const int PushPasses = 3;

    private static readonly JVector[] Axes =
    [
        new(-1f, 0f, 0f), new(1f, 0f, 0f), new(0f, -1f, 0f), new(0f, 1f, 0f), new(0f, 0f, -1f), new(0f, 0f, 1f),
    ];

    private readonly GroundTriangle[] _tris = new GroundTriangle[MaxTriangles];
    // The capsule's and the grown capsule's farthest points into each triangle, and along the six axes.
    private readonly JVector[] _low = new JVector[MaxTriangles];
    private readonly JVector[] _lowGrown = new JVector[MaxTriangles];
    // The lowest and highest of the farthest points along the six axes, for the capsule and the
    // grown one: added to a centre they give the bounds the ground's queries find (adding is
    // monotonic, so the least of the sums is the sum with the least).
    private JVector _extentLo, _extentHi, _grownLo, _grownHi;
    private SupportPrimitives.Capsule _capsule;
    private int _count;

    // What the kept triangles and points were worked out for.
    private HeightFieldProxy? _ground;
    private int _version, _x0, _z0, _x1, _z1;
    private float _radius = float.NaN, _halfLength, _skin;

    /// <summary>
    /// The step <paramref name="delta"/> (not rising, with a walk <paramref name="horizontal"/> of
    /// it) of an upright capsule centred at <paramref name="centre"/>, every query of which stays in
    /// the box <paramref name="lo"/>-<paramref name="hi"/>, where <paramref name="ground"/> is all
    /// there is. True with the capsule's new centre, landed, when it could be worked out here.
    /// </summary>
    public bool TryStep(HeightFieldProxy ground, Vec3 lo, Vec3 hi, Vec3 delta, Vec3 horizontal, float stepOffset,
        float radius, float halfLength, float skin, float floorY, float pushRoom, ref Vec3 centre)
    {
        if (!(delta.Y <= 0f) || !(stepOffset > 0f) || !(horizontal.LengthSquared() > 1e-12f)) return false;
        if (!ground.CellsWithin(lo.X, lo.Z, hi.X, hi.Z, out var x0, out var z0, out var x1, out var z1)) return false;
        Prepare(ground, x0, z0, x1, z1, radius, halfLength, skin);
        if (_count == 0) return false;
        var field = ground.Field;
        var thickness = ground.Thickness;

        // Out of the ground first, as far as the push would go.
        var pos = centre;
        if (!PushOut(ground, field, thickness, ref pos, radius + skin, halfLength, pushRoom)) return false;

        // Lift by the step height, then walk: neither may meet the ground.
        var before = pos.Y;
        var lift = new Vec3(0f, stepOffset, 0f);
        if (lift.Length() >= 1e-6f)
        {
            if (!PassesOverAll(pos, lift) && Cast(field, thickness, pos, lift, out _, out _) != Meets.Nothing) return false;
            pos += lift;
        }
        var climb = pos.Y - before;
        if (horizontal.Length() < 1e-6f) return false;
        if (!PassesOverAll(pos, horizontal) && Cast(field, thickness, pos, horizontal, out _, out _) != Meets.Nothing) return false;
        pos += horizontal;

        // Settle back down and fall: straight onto a face the capsule's lowest point is over.
        var fall = new Vec3(0f, -(climb + MathF.Max(-delta.Y, 0f)), 0f);
        var dist = fall.Length();
        if (!(dist >= 1e-6f)) return false;
        if (Cast(field, thickness, pos, fall, out var lambda, out var normal) != Meets.Face) return false;
        var n = -normal.ToVec3();
        var faceNormal = n.LengthSquared() > 1e-12f ? Vec3.Normalize(n) : Vec3.Zero;
        if (faceNormal.LengthSquared() < 1e-12f || !(faceNormal.Y >= floorY)) return false;
        var fraction = Math.Clamp(lambda, 0f, 1f);
        var dir = fall / dist;
        var travel = MathF.Max(fraction * dist - skin, 0f);
        pos += dir * travel;
        centre = pos;
        return true;
    }

    private void Prepare(HeightFieldProxy ground, int x0, int z0, int x1, int z1, float radius, float halfLength, float skin)
    {
        var version = ground.Field.Version;
        var sameCells = ground == _ground && version == _version && x0 == _x0 && z0 == _z0 && x1 == _x1 && z1 == _z1;
        var sameCapsule = radius == _radius && halfLength == _halfLength && skin == _skin;
        if (sameCells && sameCapsule) return;
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var grown = new SupportPrimitives.Capsule(radius + skin, halfLength);
        if (!sameCells)
        {
            _ground = ground;
            _version = version;
            (_x0, _z0, _x1, _z1) = (x0, z0, x1, z1);
            _count = ground.TrianglesIn(x0, z0, x1, z1, _tris);
        }
        for (var i = 0; i < _count; i++)
        {
            capsule.SupportMap(in _tris[i].Down, out _low[i]);
            grown.SupportMap(in _tris[i].Down, out _lowGrown[i]);
        }
        Extremes(in capsule, out _extentLo, out _extentHi);
        Extremes(in grown, out _grownLo, out _grownHi);
        _capsule = capsule;
        (_radius, _halfLength, _skin) = (radius, halfLength, skin);
    }

    private enum Meets { Nothing, Face, Unsure }

    /// <summary>The ground's cast of the capsule by <paramref name="motion"/>, as far as it goes without the exact shape test.</summary>
    private Meets Cast(HeightField field, float thickness, Vec3 centre, Vec3 motion, out float lambda, out JVector normal)
    {
        lambda = float.PositiveInfinity;
        normal = JVector.Zero;
        var pos = centre.ToJ();
        var sweep = motion.ToJ();
        var bmin = (pos + _extentLo).ToVec3();
        var bmax = (pos + _extentHi).ToVec3();
        var end = sweep.ToVec3();
        var lo = Vec3.Min(bmin, bmin + end);
        var hi = Vec3.Max(bmax, bmax + end);
        if (lo.Y > field.MaxHeight + HeightFieldProxy.TouchSlop) return Meets.Nothing;
        if (!field.CellRange(lo.X, lo.Z, hi.X, hi.Z, out var x0, out var z0, out var x1, out var z1)) return Meets.Nothing;
        if (!Kept(x0, z0, x1, z1)) return Meets.Unsure;
        var vertical = sweep.X == 0f && sweep.Z == 0f && sweep.Y < 0f;
        var found = false;
        for (var pass = vertical ? 0 : 1; pass < 2; pass++)
        {
            for (var i = 0; i < _count; i++)
            {
                ref readonly var t = ref _tris[i];
                if (t.Cx < x0 || t.Cx > x1 || t.Cz < z0 || t.Cz > z1) continue;
                if (lo.Y > t.CellMax + HeightFieldProxy.TouchSlop || hi.Y < t.CellMin - thickness) continue;
                var lowest = pos + _low[i];
                var clearance = JVector.Dot(lowest - t.Corner, t.Up);
                var approach = -JVector.Dot(sweep, t.Up);
                var direct = vertical && clearance >= 0f && field.TriangleCovers(t.Cx, t.Cz, t.Half, lowest.X, lowest.Z);
                if (direct != (pass == 0)) continue;
                if (clearance > HeightFieldProxy.TouchSlop && (approach <= 0f || clearance / approach >= MathF.Min(lambda, PhysicsWorld.SweepReach))) continue;
                if (!direct)
                {
                    // Near the face or off it: the exact shape test against the solid under it.
                    var still = JVector.Zero;
                    var ident = JQuaternion.Identity;
                    if (!NarrowPhase.Sweep(in _capsule, in t.Prism, in ident, in ident, in pos, in t.Centre, in sweep, in still,
                            out _, out _, out var hitNormal, out var lam)) continue;
                    if (lam >= lambda) continue;
                    found = true;
                    lambda = lam;
                    normal = lam > 0f ? hitNormal : t.Down;
                    continue;
                }
                var touch = clearance / approach;
                if (touch >= lambda) continue;
                lambda = touch;
                found = true;
                normal = t.Down;
            }
        }
        return found && !(lambda > PhysicsWorld.SweepReach) ? Meets.Face : Meets.Nothing;
    }

    /// <summary>
    /// The ground's push out of the capsule grown by the skin (a few passes, no further than
    /// <paramref name="room"/>); false when it would go further, which is left to the queries.
    /// </summary>
    private bool PushOut(HeightFieldProxy ground, HeightField field, float thickness, ref Vec3 centre, float inflated, float halfLength, float room)
    {
        if (NoneDeepAtAll(centre)) return true;
        var start = centre;
        var grown = new SupportPrimitives.Capsule(inflated, halfLength);
        var ori = JQuaternion.Identity;
        for (var pass = 0; pass < PushPasses; pass++)
        {
            var moved = centre - start;
            if (MathF.Abs(moved.X) > room || MathF.Abs(moved.Y) > room || MathF.Abs(moved.Z) > room) return false;
            var ext = new Vec3(inflated, inflated + halfLength, inflated);
            var box = new JBoundingBox((centre - ext).ToJ(), (centre + ext).ToJ());
            var bounds = ground.WorldBoundingBox;
            if (JBoundingBox.Disjoint(in bounds, in box)) return true;
            var pos = centre.ToJ();
            var lo = (pos + _grownLo).ToVec3();
            var hi = (pos + _grownHi).ToVec3();
            if (lo.Y > field.MaxHeight) return true;
            if (!field.CellRange(lo.X, lo.Z, hi.X, hi.Z, out var x0, out var z0, out var x1, out var z1)) return true;
            if (!Kept(x0, z0, x1, z1)) return false;
            var depth = PhysicsWorld.PushFloor;
            var push = Vec3.Zero;
            var found = false;
            for (var i = 0; i < _count; i++)
            {
                ref readonly var t = ref _tris[i];
                if (t.Cx < x0 || t.Cx > x1 || t.Cz < z0 || t.Cz > z1) continue;
                if (lo.Y > t.CellMax || hi.Y < t.CellMin - thickness) continue;
                var deepest = pos + _lowGrown[i];
                var d = JVector.Dot(t.PrismCorner - deepest, t.Up);
                if (d <= depth) continue;
                var ident = JQuaternion.Identity;
                if (!NarrowPhase.Overlap(in grown, in t.Prism, in ori, in ident, in pos, in t.Centre)) continue;
                depth = d;
                push = t.Up.ToVec3();
                found = true;
            }
            if (!found || depth <= PhysicsWorld.PushFloor) return true;
            centre += push * depth;
        }
        var pushed = centre - start;
        return MathF.Abs(pushed.X) <= room && MathF.Abs(pushed.Y) <= room && MathF.Abs(pushed.Z) <= room;
    }

    /// <summary>
    /// Whether the cheap tests alone pass every kept triangle over a cast that is not straight down
    /// (clear of its face and moving along or away from it, or reaching it only past the motion's
    /// end): then the cast, which visits some of them, meets nothing either.
    /// </summary>
    private bool PassesOverAll(Vec3 centre, Vec3 motion)
    {
        var pos = centre.ToJ();
        var sweep = motion.ToJ();
        for (var i = 0; i < _count; i++)
        {
            ref readonly var t = ref _tris[i];
            var clearance = JVector.Dot(pos + _low[i] - t.Corner, t.Up);
            var approach = -JVector.Dot(sweep, t.Up);
            if (!(clearance > HeightFieldProxy.TouchSlop && (approach <= 0f || clearance / approach >= PhysicsWorld.SweepReach))) return false;
        }
        return true;
    }

    /// <summary>Whether no kept triangle has the grown capsule deeper under its face than a push would bother with (then nothing is pushed).</summary>
    private bool NoneDeepAtAll(Vec3 centre)
    {
        var pos = centre.ToJ();
        for (var i = 0; i < _count; i++)
        {
            ref readonly var t = ref _tris[i];
            if (JVector.Dot(t.PrismCorner - (pos + _lowGrown[i]), t.Up) > PhysicsWorld.PushFloor) return false;
        }
        return true;
    }

    /// <summary>Whether a range of cells lies within the kept ones.</summary>
    private bool Kept(int x0, int z0, int x1, int z1) => x0 >= _x0 && z0 >= _z0 && x1 <= _x1 && z1 <= _z1;

    /// <summary>The least and greatest coordinates of a capsule's farthest points along the six axes.</summary>
    private static void Extremes(in SupportPrimitives.Capsule capsule, out JVector lo, out JVector hi)
    {
        var l = new Vec3(float.MaxValue);
        var h = new Vec3(float.MinValue);
        foreach (var axis in Axes)
        {
            capsule.SupportMap(in axis, out var p);
            var w = p.ToVec3();
            l = Vec3.Min(l, w);
            h = Vec3.Max(h, w);
        }
        lo = l.ToJ();
        hi = h.ToJ();
    }
}
