using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Ray casts, shape casts and overlap queries against every collider in the world.</summary>
public sealed partial class PhysicsWorld
{
    // Room for what a tall box (a height ray down to the sea floor) meets, so that asking allocates nothing.
    private readonly List<IDynamicTreeProxy> _queryCandidates = new(256);
    private DynamicTree.RayCastFilterPre? _rayFilter;
    private DynamicTree.SweepCastFilterPre? _sweepFilter;
    private bool _queryIgnoreTriggers;
    private RigidBody? _queryIgnoreBody;

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/>; triggers are skipped unless
    /// <paramref name="hitTriggers"/> is set. A ray that starts inside a shape hits it at distance 0.
    /// </summary>
    public bool Raycast(Vec3 origin, Vec3 direction, float maxDistance, out RaycastHit hit, bool hitTriggers = false) =>
        Raycast(origin, direction, maxDistance, out hit, hitTriggers, null);

    /// <summary>As above, passing through the colliders of <paramref name="ignore"/> (a body looking down from itself).</summary>
    public bool Raycast(Vec3 origin, Vec3 direction, float maxDistance, out RaycastHit hit, bool hitTriggers, PhysicsBody? ignore)
    {
        hit = default;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || !(maxDistance > 0f)) return false;
        var len = direction.Length();
        if (len < 1e-9f) return false;
        var dir = direction / len;
        Resolve();
        _rayFilter ??= RayFilter;
        _queryIgnoreTriggers = !hitTriggers;
        _queryIgnoreBody = ignore?.SolverBody;
        var max = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        var found = Solver.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayFilter, null, out var proxy, out var normal, out var lambda);
        _queryIgnoreBody = null;
        var collider = found ? ColliderOfProxy(proxy) : null;
        if (collider == null) return false;
        hit = RayHit(origin, dir, normal, lambda, collider);
        return true;
    }

    /// <summary>A ray's hit from the solver's answer: the point along the ray, the surface's unit normal (back along the ray when it gave none).</summary>
    private static RaycastHit RayHit(Vec3 origin, Vec3 dir, JVector normal, float lambda, Collider collider)
    {
        var n = normal.ToVec3();
        if (n.LengthSquared() < 1e-12f) n = -dir;
        return new RaycastHit(origin + dir * lambda, Vec3.Normalize(n), lambda, collider);
    }

    /// <summary>Colliders overlapping a sphere, added to <paramref name="results"/>; returns how many were added.</summary>
    public int OverlapSphere(Vec3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        var support = new SupportPrimitives.Sphere(MathF.Max(radius, 0f));
        var ext = new Vec3(MathF.Max(radius, 0f));
        return Overlap(in support, center, Quat.Identity, center - ext, center + ext, results, includeTriggers);
    }

    /// <summary>Colliders overlapping a box (half extents, rotation), added to <paramref name="results"/>; returns how many were added.</summary>
    public int OverlapBox(Vec3 center, Vec3 halfExtents, Quat rotation, List<Collider> results, bool includeTriggers = true)
    {
        var half = Vec3.Abs(halfExtents);
        var support = new SupportPrimitives.Box(half.ToJ());
        // World box of the turned box: each world axis takes the sum of the turned half extents.
        var m = System.Numerics.Matrix4x4.CreateFromQuaternion(Quat.Normalize(rotation));
        var ext = new Vec3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return Overlap(in support, center, rotation, center - ext, center + ext, results, includeTriggers);
    }

    /// <summary>How far along its motion a shape cast looks: to the end of the motion and no further.</summary>
    internal const float SweepReach = 1f;

    /// <summary>
    /// Sweeps a capsule (axis along world y, <paramref name="halfLength"/> from the centre to each cap's
    /// centre) along <paramref name="motion"/>; the hit's distance is the fraction 0..1 of the motion
    /// covered before touching, times the motion's length. Triggers and <paramref name="ignore"/> are skipped.
    /// </summary>
    /// <remarks>
    /// With <paramref name="groundOnly"/> (from <see cref="OnlyGroundWithin"/> for a box the whole sweep
    /// stays in) the sweep goes straight to that ground instead of through the broad phase: same result.
    /// </remarks>
    internal bool CapsuleCast(Vec3 center, float radius, float halfLength, Vec3 motion, out RaycastHit hit, out float fraction, PhysicsBody? ignore = null,
        HeightFieldProxy? groundOnly = null)
    {
        hit = default;
        fraction = 1f;
        var len = motion.Length();
        if (len < 1e-7f) return false;
        Resolve();
        var ori = JQuaternion.Identity;
        var pos = center.ToJ();
        var dir = motion.ToJ();
        bool found;
        IDynamicTreeProxy? proxy;
        JVector pointB, normal;
        float lambda;
        if (groundOnly != null)
        {
            var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
            found = groundOnly.Sweep(in capsule, in ori, in pos, in dir, out _, out pointB, out normal, out lambda) && !(lambda > SweepReach);
            proxy = groundOnly;
        }
        else
        {
            _sweepFilter ??= SweepFilter;
            _queryIgnoreTriggers = true;
            _queryIgnoreBody = ignore?.SolverBody;
            found = Solver.DynamicTree.SweepCastCapsule(radius, halfLength, in ori, in pos, in dir, SweepReach,
                _sweepFilter, null, out proxy, out _, out pointB, out normal, out lambda);
            _queryIgnoreBody = null;
        }
        var collider = found ? ColliderOfProxy(proxy) : null;
        if (collider == null) return false;
        fraction = Math.Clamp(lambda, 0f, 1f);
        // The solver's normal points from the capsule into what it hit; callers want it out of the surface.
        var n = -normal.ToVec3();
        hit = new RaycastHit(pointB.ToVec3(), n.LengthSquared() > 1e-12f ? Vec3.Normalize(n) : Vec3.Zero, fraction * len, collider);
        return true;
    }

    /// <summary>
    /// The height field that is the only solid collider (triggers aside) whose bounds meet the box, or
    /// null when there is none or anything else is there too. A shape cast that stays inside the box can
    /// meet nothing but that ground, so it may skip the broad phase (a walker on open ground).
    /// </summary>
    internal HeightFieldProxy? OnlyGroundWithin(Vec3 lo, Vec3 hi) => OnlyGroundWithin(lo, hi, null, out _);

    /// <summary>As above, passing over the colliders of <paramref name="ignore"/>; <paramref name="anything"/> tells whether any collider at all (triggers aside) meets the box.</summary>
    private HeightFieldProxy? OnlyGroundWithin(Vec3 lo, Vec3 hi, PhysicsBody? ignore, out bool anything)
    {
        anything = true;
        if (!JitterMath.IsFinite(lo) || !JitterMath.IsFinite(hi)) return null;
        Resolve();
        _queryIgnoreTriggers = true;
        _queryIgnoreBody = ignore?.SolverBody;
        _queryCandidates.Clear();
        var sink = new QuerySink(_queryCandidates);
        var box = new JBoundingBox(lo.ToJ(), hi.ToJ());
        Solver.DynamicTree.Query(ref sink, in box);
        HeightFieldProxy? ground = null;
        var others = false;
        foreach (var proxy in _queryCandidates)
        {
            if (!Accepts(proxy)) continue;
            if (proxy is HeightFieldProxy field && ground == null) ground = field;
            else others = true;
        }
        _queryCandidates.Clear();
        _queryIgnoreBody = null;
        anything = others || ground != null;
        return others ? null : ground;
    }

    /// <summary>
    /// As <see cref="OnlyGroundWithin(Vec3, Vec3)"/>, for a caller asking again and again about boxes
    /// close to each other (a walker, every frame): the answer for a roomier box around the first one
    /// is kept in <paramref name="near"/> and given again while the box stays inside it, no static
    /// collider was built or taken away since, and no body's colliders come within
    /// <see cref="NearBodyMargin"/> of it. A box with something else near it is asked about as it is.
    /// </summary>
    internal HeightFieldProxy? OnlyGroundWithin(Vec3 lo, Vec3 hi, ref GroundNear near) => OnlyGroundWithin(lo, hi, ref near, null, out _);

    /// <summary>As above, passing over the colliders of <paramref name="ignore"/>; <paramref name="anything"/> as in the plain query.</summary>
    private HeightFieldProxy? OnlyGroundWithin(Vec3 lo, Vec3 hi, ref GroundNear near, PhysicsBody? ignore, out bool anything)
    {
        anything = true;
        if (!JitterMath.IsFinite(lo) || !JitterMath.IsFinite(hi)) return null;
        Resolve();
        var inside = near.StaticVersion == StaticVersion && Contains(near.Lo, near.Hi, lo, hi);
        if (inside && near.Ground != null && NoBodyNear(near.Lo, near.Hi, ignore)) return near.Ground;
        if (inside && near.Ground == null) return OnlyGroundWithin(lo, hi, ignore, out anything);
        var margin = new Vec3(NearRoom);
        var roomyLo = lo - margin;
        var roomyHi = hi + margin;
        var ground = OnlyGroundWithin(roomyLo, roomyHi, ignore, out var roomyAnything);
        if (!roomyAnything)
        {
            // Nothing at all around: nothing in the box either; not kept (what comes near is not watched for).
            near = default;
            anything = false;
            return null;
        }
        near = new GroundNear(ground != null && NoBodyNear(roomyLo, roomyHi, ignore) ? ground : null, roomyLo, roomyHi, StaticVersion);
        return ground ?? OnlyGroundWithin(lo, hi, ignore, out anything);
    }

    /// <summary>
    /// <see cref="Raycast(Vec3, Vec3, float, out RaycastHit, bool, PhysicsBody?)"/> without triggers, for a
    /// caller casting again and again about the same place (a wheel, every step): while only the ground
    /// is around the ray (kept in <paramref name="near"/>, as for <see cref="OnlyGroundWithin(Vec3, Vec3, ref GroundNear)"/>)
    /// the ray is cast against the ground alone, and with nothing around it meets nothing. The same hit.
    /// </summary>
    public bool Raycast(Vec3 origin, Vec3 direction, float maxDistance, out RaycastHit hit, PhysicsBody? ignore, ref GroundNear near)
    {
        hit = default;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || !(maxDistance > 0f)) return false;
        var len = direction.Length();
        if (len < 1e-9f) return false;
        var dir = direction / len;
        var max = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        var end = origin + dir * max;
        var ground = OnlyGroundWithin(Vec3.Min(origin, end), Vec3.Max(origin, end), ref near, ignore, out var anything);
        if (!anything) return false;
        if (ground == null) return Raycast(origin, direction, maxDistance, out hit, false, ignore);
        // As the broad phase's ray: the ground's own cast, taken when nearer than the ray's length.
        var o = origin.ToJ();
        var d = dir.ToJ();
        if (!ground.RayCast(in o, in d, out var normal, out var lambda) || !(lambda < max)) return false;
        hit = RayHit(origin, dir, normal, lambda, ground.Collider);
        return true;
    }

    /// <summary>How much roomier than the box asked about the kept box is.</summary>
    private const float NearRoom = 2f;

    /// <summary>How close a body's colliders may come to a kept box before it is asked about afresh (more than a fast body's solver bounds grow by in a step).</summary>
    private const float NearBodyMargin = 30f;

    private static bool Contains(Vec3 outerLo, Vec3 outerHi, Vec3 lo, Vec3 hi) =>
        lo.X >= outerLo.X && lo.Y >= outerLo.Y && lo.Z >= outerLo.Z && hi.X <= outerHi.X && hi.Y <= outerHi.Y && hi.Z <= outerHi.Z;

    /// <summary>Whether every body's colliders (but <paramref name="ignore"/>'s) stay further than <see cref="NearBodyMargin"/> from the box.</summary>
    private bool NoBodyNear(Vec3 lo, Vec3 hi, PhysicsBody? ignore)
    {
        var m = new JVector(NearBodyMargin);
        var box = new JBoundingBox(lo.ToJ() - m, hi.ToJ() + m);
        foreach (var b in _bodies)
        {
            if (b == ignore) continue;
            foreach (var c in b.Colliders)
            {
                var shape = c.Shape;
                if (shape == null) continue;
                var bounds = shape.WorldBoundingBox;
                if (!JBoundingBox.Disjoint(in bounds, in box)) return false;
            }
        }
        return true;
    }

    /// <summary>Overlaps no deeper than this are left as they are by a push out.</summary>
    internal const float PushFloor = 1e-5f;

    /// <summary>Pushes an upright capsule out of any solid collider it overlaps or touches, to a gap of <paramref name="gap"/> (a few passes).</summary>
    internal void Depenetrate(ref Vec3 center, float radius, float halfLength, float gap) =>
        Depenetrate(ref center, radius, halfLength, gap, null, 0f);

    /// <summary>
    /// As above; with <paramref name="groundOnly"/> (from <see cref="OnlyGroundWithin"/> for a box that
    /// holds the capsule pushed up to <paramref name="room"/> any way) the passes test that ground
    /// alone. False, with the capsule where it started, when a push went further than the room.
    /// </summary>
    internal bool Depenetrate(ref Vec3 center, float radius, float halfLength, float gap, HeightFieldProxy? groundOnly, float room)
    {
        Resolve();
        var start = center;
        // Tested a gap larger, so touching counts as overlap and pushing out leaves that gap.
        var inflated = radius + gap;
        var capsule = new SupportPrimitives.Capsule(inflated, halfLength);
        var ori = JQuaternion.Identity;
        for (var pass = 0; pass < 3; pass++)
        {
            var ext = new Vec3(inflated, inflated + halfLength, inflated);
            var box = new JBoundingBox((center - ext).ToJ(), (center + ext).ToJ());
            _queryCandidates.Clear();
            if (groundOnly == null)
            {
                var sink = new QuerySink(_queryCandidates);
                Solver.DynamicTree.Query(ref sink, in box);
            }
            else
            {
                var moved = center - start;
                if (MathF.Abs(moved.X) > room || MathF.Abs(moved.Y) > room || MathF.Abs(moved.Z) > room)
                {
                    center = start;
                    return false;
                }
                var bounds = groundOnly.WorldBoundingBox;
                if (!JBoundingBox.Disjoint(in bounds, in box)) _queryCandidates.Add(groundOnly);
            }
            var pos = center.ToJ();
            var push = Vec3.Zero;
            var deepest = 0f;
            foreach (var proxy in _queryCandidates)
            {
                if (proxy is HeightFieldProxy field)
                {
                    if (field.Penetration(in capsule, in ori, in pos, PushFloor, out var up, out var depth) && depth > deepest)
                    {
                        deepest = depth;
                        push = up;
                    }
                }
                else if (proxy is RigidBodyShape shape)
                {
                    var c = ColliderOf(shape);
                    if (c == null || c.isTrigger) continue;
                    var body = shape.RigidBody;
                    var bodyPos = body.Position;
                    var bodyOri = body.Orientation;
                    if (!NarrowPhase.MprEpa(in shape, in capsule, in bodyOri, in ori, in bodyPos, in pos, out _, out _, out var n, out var pen)) continue;
                    if (pen > deepest)
                    {
                        deepest = pen;
                        push = n.ToVec3(); // moves the capsule (shape B) out
                    }
                }
            }
            _queryCandidates.Clear();
            if (deepest <= PushFloor) return true;
            center += push * deepest;
        }
        if (groundOnly == null) return true;
        var pushed = center - start;
        if (MathF.Abs(pushed.X) <= room && MathF.Abs(pushed.Y) <= room && MathF.Abs(pushed.Z) <= room) return true;
        center = start;
        return false;
    }

    private int Overlap<T>(in T support, Vec3 center, Quat rotation, Vec3 lo, Vec3 hi, List<Collider> results, bool includeTriggers)
        where T : ISupportMappable
    {
        if (!JitterMath.IsFinite(center) || !JitterMath.IsFinite(lo) || !JitterMath.IsFinite(hi)) return 0;
        Resolve();
        var box = new JBoundingBox(lo.ToJ(), hi.ToJ());
        var pos = center.ToJ();
        var ori = Quat.Normalize(rotation).ToJ();
        _queryCandidates.Clear();
        var sink = new QuerySink(_queryCandidates);
        Solver.DynamicTree.Query(ref sink, in box);
        var added = 0;
        foreach (var proxy in _queryCandidates)
        {
            Collider? c = null;
            if (proxy is HeightFieldProxy field)
            {
                if (field.Overlaps(in support, in ori, in pos)) c = field.Collider;
            }
            else if (proxy is RigidBodyShape shape)
            {
                var owner = ColliderOf(shape);
                if (owner == null || (!includeTriggers && owner.isTrigger)) continue;
                var body = shape.RigidBody;
                var bodyPos = body.Position;
                var bodyOri = body.Orientation;
                if (NarrowPhase.Overlap(in support, in shape, in ori, in bodyOri, in pos, in bodyPos)) c = owner;
            }
            if (c == null || results.Contains(c)) continue;
            results.Add(c);
            added++;
        }
        _queryCandidates.Clear();
        return added;
    }

    private Collider? ColliderOfProxy(IDynamicTreeProxy? proxy) => proxy switch
    {
        HeightFieldProxy field => field.Collider,
        RigidBodyShape shape => ColliderOf(shape),
        _ => null,
    };

    private bool RayFilter(IDynamicTreeProxy proxy) => Accepts(proxy);

    private bool SweepFilter(IDynamicTreeProxy proxy) => Accepts(proxy);

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is HeightFieldProxy) return true;
        if (proxy is not RigidBodyShape shape) return false;
        var c = ColliderOf(shape);
        if (c == null) return false;
        if (_queryIgnoreTriggers && c.isTrigger) return false;
        return _queryIgnoreBody == null || shape.RigidBody != _queryIgnoreBody;
    }

    private readonly struct QuerySink : ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> _items;

        public QuerySink(List<IDynamicTreeProxy> items) => _items = items;

        public void Add(in IDynamicTreeProxy item) => _items.Add(item);
    }
}

/// <summary>
/// What a caller asking again and again about the same place keeps between its queries (a walker's
/// steps, a wheel's rays): the only ground in a box around them, or none, as of a version of the
/// static colliders. Start with the default; keep one per caller.
/// </summary>
public readonly struct GroundNear
{
    internal readonly HeightFieldProxy? Ground;
    internal readonly Vec3 Lo, Hi;
    internal readonly int StaticVersion;

    internal GroundNear(HeightFieldProxy? ground, Vec3 lo, Vec3 hi, int staticVersion)
    {
        Ground = ground;
        Lo = lo;
        Hi = hi;
        StaticVersion = staticVersion;
    }
}
