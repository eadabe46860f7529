using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A terrain height field in the solver's broad phase. The solver hands every pair with a body shape
/// to <see cref="Collide"/>, which tests the shape against the cell triangles under it (each extruded
/// downwards into a solid prism) and registers the contacts itself; rays and sweeps walk the cells too.
/// Nothing here allocates per step.
/// </summary>
internal sealed class HeightFieldProxy : IDynamicTreeProxy, IRayCastable, ISweepTestable
{
    internal const float TouchSlop = 0.01f;

    private readonly PhysicsWorld _world;
    private readonly HeightField _field;
    private readonly ulong _baseId;

    public HeightFieldProxy(PhysicsWorld world, TerrainCollider collider, HeightField field, float thickness)
    {
        _world = world;
        Collider = collider;
        _field = field;
        Thickness = thickness;
        var cells = (long)(field.SamplesX - 1) * (field.SamplesZ - 1) * 2;
        _baseId = World_RequestIds(cells);
        WorldBoundingBox = new JBoundingBox(
            new JVector(field.Origin.X, field.MinHeight - thickness, field.Origin.Z),
            new JVector(field.Origin.X + field.Width, field.MaxHeight + 0.1f, field.Origin.Z + field.Depth));
    }

    public TerrainCollider Collider { get; }

    internal HeightField Field => _field;

    public float Thickness { get; }

    public int NodePtr { get; set; }

    public int SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; }

    private static ulong World_RequestIds(long count)
    {
        var n = (int)Math.Clamp(count, 1, int.MaxValue);
        return Jitter2.World.RequestId(n).Item1;
    }

    /// <summary>Contacts between one body shape and the triangles under it.</summary>
    public void Collide(IDynamicTreeProxy other, ContactTracker tracker)
    {
        if (other is not RigidBodyShape shape) return;
        var rb = shape.RigidBody;
        if (rb == null || rb.MotionType != MotionType.Dynamic) return;
        var collider = _world.ColliderOf(shape);
        if (collider == null || collider.isTrigger) return;
        var box = shape.WorldBoundingBox;
        if (box.Min.Y > _field.MaxHeight + TouchSlop) return;
        if (!_field.CellRange(box.Min.X, box.Min.Z, box.Max.X, box.Max.Z, out var x0, out var z0, out var x1, out var z1)) return;

        var ori = rb.Orientation;
        var pos = rb.Position;
        var ident = JQuaternion.Identity;
        for (var cz = z0; cz <= z1; cz++)
        {
            for (var cx = x0; cx <= x1; cx++)
            {
                _field.CellRange(cx, cz, out var min, out var max);
                if (box.Min.Y > max + TouchSlop || box.Max.Y < min - Thickness) continue;
                for (var half = 0; half < 2; half++)
                {
                    // The face normal, not the closest-feature one: the ground pushes straight out of its
                    // surface, so seams between cells never snag a sliding body. The plane test comes
                    // first because it is cheap and rejects nearly every triangle under a body in the air.
                    var up = _field.TriangleNormal(cx, cz, half).ToJ();
                    var down = -up;
                    var localDown = JVector.ConjugatedTransform(in down, in ori);
                    shape.SupportMap(in localDown, out var deepestLocal);
                    var deepest = pos + JVector.Transform(in deepestLocal, in ori);
                    var prism = MakePrism(cx, cz, half, out var centre);
                    var corner = prism.A + centre;
                    var depth = JVector.Dot(corner - deepest, up);
                    if (depth < -TouchSlop) continue;
                    if (!NarrowPhase.MprEpa(in shape, in prism, in ori, in ident, in pos, in centre,
                            out _, out _, out _, out _)) continue;
                    var onSurface = deepest + up * depth;
                    var manifold = default(CollisionManifold);
                    manifold.BuildManifold(shape, prism, in ori, in ident, in pos, in centre, in deepest, in onSurface, in down);
                    var id = _baseId + (ulong)((cz * (_field.SamplesX - 1) + cx) * 2 + half);
                    _world.Solver.RegisterContact(shape.ShapeId, id, rb, _world.Solver.NullBody, in down, ref manifold);
                    tracker.Touch(collider, Collider, onSurface.ToVec3(), down.ToVec3());
                }
            }
        }
    }

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var o = origin.ToVec3();
        var d = direction.ToVec3();
        var f = _field;
        if (f.Contains(o.X, o.Z))
        {
            var h = f.SampleHeight(o.X, o.Z);
            if (o.Y <= h && o.Y >= h - Thickness)
            {
                normal = f.SampleNormal(o.X, o.Z).ToJ();
                return true;
            }
        }
        // Clip the ray to the field's box.
        var bmin = WorldBoundingBox.Min.ToVec3();
        var bmax = WorldBoundingBox.Max.ToVec3();
        var t0 = 0f;
        var t1 = float.MaxValue;
        if (!Slab(o.X, d.X, bmin.X, bmax.X, ref t0, ref t1) || !Slab(o.Y, d.Y, bmin.Y, bmax.Y, ref t0, ref t1) ||
            !Slab(o.Z, d.Z, bmin.Z, bmax.Z, ref t0, ref t1)) return false;

        var cs = f.CellSize;
        var start = o + d * t0;
        var ix = Math.Clamp((int)MathF.Floor((start.X - f.Origin.X) / cs), 0, f.SamplesX - 2);
        var iz = Math.Clamp((int)MathF.Floor((start.Z - f.Origin.Z) / cs), 0, f.SamplesZ - 2);
        var stepX = d.X > 0f ? 1 : d.X < 0f ? -1 : 0;
        var stepZ = d.Z > 0f ? 1 : d.Z < 0f ? -1 : 0;
        var tDeltaX = stepX != 0 ? cs / MathF.Abs(d.X) : float.MaxValue;
        var tDeltaZ = stepZ != 0 ? cs / MathF.Abs(d.Z) : float.MaxValue;
        var tMaxX = stepX != 0 ? (f.Origin.X + (ix + (stepX > 0 ? 1 : 0)) * cs - o.X) / d.X : float.MaxValue;
        var tMaxZ = stepZ != 0 ? (f.Origin.Z + (iz + (stepZ > 0 ? 1 : 0)) * cs - o.Z) / d.Z : float.MaxValue;
        var tEnter = t0;
        var guard = f.SamplesX + f.SamplesZ + 4;
        while (guard-- > 0)
        {
            var tExit = MathF.Min(MathF.Min(tMaxX, tMaxZ), t1);
            f.CellRange(ix, iz, out var cmin, out var cmax);
            var ya = o.Y + d.Y * tEnter;
            var yb = o.Y + d.Y * tExit;
            if (MathF.Min(ya, yb) <= cmax + 1e-3f && MathF.Max(ya, yb) >= cmin - 1e-3f)
            {
                var best = float.MaxValue;
                var bestHalf = -1;
                for (var half = 0; half < 2; half++)
                {
                    f.GetTriangle(ix, iz, half, out var a, out var b, out var c);
                    if (RayTriangle(o, d, a, b, c, out var t) && t < best) { best = t; bestHalf = half; }
                }
                if (bestHalf >= 0)
                {
                    var n = f.TriangleNormal(ix, iz, bestHalf);
                    normal = (Vec3.Dot(n, d) > 0f ? -n : n).ToJ();
                    lambda = best;
                    return true;
                }
            }
            if (tExit >= t1) break;
            if (tMaxX < tMaxZ) { ix += stepX; tEnter = tMaxX; tMaxX += tDeltaX; }
            else { iz += stepZ; tEnter = tMaxZ; tMaxZ += tDeltaZ; }
            if (ix < 0 || iz < 0 || ix > f.SamplesX - 2 || iz > f.SamplesZ - 2) break;
        }
        return false;
    }

    public bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        pointA = pointB = normal = JVector.Zero;
        lambda = float.PositiveInfinity;
        var sup = support;
        var ori = orientation;
        var pos = position;
        var sw = sweep;
        Bounds(in sup, in ori, in pos, out var bmin, out var bmax, out var lowestKnown);
        var end = sw.ToVec3();
        var lo = Vec3.Min(bmin, bmin + end);
        var hi = Vec3.Max(bmax, bmax + end);
        if (lo.Y > _field.MaxHeight + TouchSlop) return false;
        if (!_field.CellRange(lo.X, lo.Z, hi.X, hi.Z, out var x0, out var z0, out var x1, out var z1)) return false;
        var ident = JQuaternion.Identity;
        var still = JVector.Zero;
        var vertical = sw.X == 0f && sw.Z == 0f && sw.Y < 0f;
        var turned = Turned(in ori);
        var found = false;
        // Falling straight down, the triangles under the lowest point go first (worked out directly),
        // so the hit they give lets the second pass pass over the rest of the ground.
        for (var pass = vertical ? 0 : 1; pass < 2; pass++)
        {
            for (var cz = z0; cz <= z1; cz++)
            {
                for (var cx = x0; cx <= x1; cx++)
                {
                    _field.CellRange(cx, cz, out var min, out var max);
                    if (lo.Y > max + TouchSlop || hi.Y < min - Thickness) continue;
                    for (var half = 0; half < 2; half++)
                    {
                        // The prism lies wholly under its triangle's plane, so the shape cannot meet it before
                        // its lowest point (along the plane's normal) reaches that plane: a prism it moves
                        // along or away from, reaches no sooner than a hit already found, or reaches only
                        // past the end of the sweep (no cast of the world asks further), is passed over.
                        var up = _field.TriangleNormal(cx, cz, half).ToJ();
                        var down = -up;
                        var lowest = lowestKnown.Along(in sup, in ori, in pos, in down, turned);
                        var clearance = JVector.Dot(lowest - _field.Corner(cx, cz).ToJ(), up);
                        var approach = -JVector.Dot(sw, up);
                        var direct = vertical && clearance >= 0f && _field.TriangleCovers(cx, cz, half, lowest.X, lowest.Z);
                        if (direct != (pass == 0)) continue;
                        if (clearance > TouchSlop && (approach <= 0f || clearance / approach >= MathF.Min(lambda, PhysicsWorld.SweepReach))) continue;
                        if (direct)
                        {
                            // Falling straight down onto the top face with the lowest point over it: the
                            // first touch is that point meeting the plane (the prism's sides are upright).
                            var touch = clearance / approach;
                            if (touch >= lambda) continue;
                            lambda = touch;
                            found = true;
                            pointA = lowest;
                            pointB = lowest + lambda * sw;
                            normal = down;
                            continue;
                        }
                        var prism = MakePrism(cx, cz, half, out var centre);
                        if (!NarrowPhase.Sweep(in sup, in prism, in ori, in ident, in pos, in centre, in sw, in still,
                                out var pa, out var pb, out var n, out var lam)) continue;
                        if (lam >= lambda) continue;
                        found = true;
                        lambda = lam;
                        pointA = pa;
                        pointB = pb;
                        normal = lam > 0f ? n : -up;
                    }
                }
            }
        }
        return found;
    }

    /// <summary>Whether a convex shape at a pose overlaps the ground.</summary>
    public bool Overlaps<T>(in T support, in JQuaternion orientation, in JVector position) where T : ISupportMappable
    {
        Bounds(in support, in orientation, in position, out var lo, out var hi, out _);
        if (lo.Y > _field.MaxHeight) return false;
        if (!_field.CellRange(lo.X, lo.Z, hi.X, hi.Z, out var x0, out var z0, out var x1, out var z1)) return false;
        var ident = JQuaternion.Identity;
        for (var cz = z0; cz <= z1; cz++)
        {
            for (var cx = x0; cx <= x1; cx++)
            {
                _field.CellRange(cx, cz, out var min, out var max);
                if (lo.Y > max || hi.Y < min - Thickness) continue;
                for (var half = 0; half < 2; half++)
                {
                    var prism = MakePrism(cx, cz, half, out var centre);
                    if (NarrowPhase.Overlap(in support, in prism, in orientation, in ident, in position, in centre)) return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// The deepest push out of the ground for a convex shape: true with the normal (out of the ground)
    /// and depth when it overlaps deeper than <paramref name="floor"/>. Shallower overlaps are not
    /// tested, since a push leaves them as they are.
    /// </summary>
    public bool Penetration<T>(in T support, in JQuaternion orientation, in JVector position, float floor, out Vec3 pushOut, out float depth)
        where T : ISupportMappable
    {
        pushOut = Vec3.UnitY;
        depth = MathF.Max(floor, 0f);
        Bounds(in support, in orientation, in position, out var lo, out var hi, out var lowestKnown);
        if (lo.Y > _field.MaxHeight) return false;
        if (!_field.CellRange(lo.X, lo.Z, hi.X, hi.Z, out var x0, out var z0, out var x1, out var z1)) return false;
        var ident = JQuaternion.Identity;
        var turned = Turned(in orientation);
        var found = false;
        for (var cz = z0; cz <= z1; cz++)
        {
            for (var cx = x0; cx <= x1; cx++)
            {
                _field.CellRange(cx, cz, out var min, out var max);
                if (lo.Y > max || hi.Y < min - Thickness) continue;
                for (var half = 0; half < 2; half++)
                {
                    // The depth under the triangle's plane first: it is cheap, and a shape that is not
                    // deeper than the deepest found so far (or than the floor) changes nothing.
                    var up = _field.TriangleNormal(cx, cz, half).ToJ();
                    var down = -up;
                    var deepest = lowestKnown.Along(in support, in orientation, in position, in down, turned);
                    var prism = MakePrism(cx, cz, half, out var centre);
                    var d = JVector.Dot(prism.A + centre - deepest, up);
                    if (d <= depth) continue;
                    if (!NarrowPhase.Overlap(in support, in prism, in orientation, in ident, in position, in centre)) continue;
                    depth = d;
                    pushOut = up.ToVec3();
                    found = true;
                }
            }
        }
        if (!found) depth = 0f;
        return found;
    }

    /// <summary>
    /// The cells under an x/z rectangle that lies wholly over the grid (inclusive index range); false
    /// when it leaves the grid.
    /// </summary>
    internal bool CellsWithin(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = z0 = x1 = z1 = 0;
        var f = _field;
        if (!f.Contains(minX, minZ) || !f.Contains(maxX, maxZ)) return false;
        return f.CellRange(minX, minZ, maxX, maxZ, out x0, out z0, out x1, out z1);
    }

    /// <summary>
    /// The triangles of a range of cells, in the order the sweeps visit them, each with what the
    /// sweeps and the push out of the ground work out for it first (its normal, a corner, its prism,
    /// its cell's height range). The count; 0 when there is not room for them all.
    /// </summary>
    internal int TrianglesIn(int x0, int z0, int x1, int z1, Span<GroundTriangle> into)
    {
        if ((x1 - x0 + 1) * (z1 - z0 + 1) * 2 > into.Length) return 0;
        var f = _field;
        var n = 0;
        for (var cz = z0; cz <= z1; cz++)
        {
            for (var cx = x0; cx <= x1; cx++)
            {
                f.CellRange(cx, cz, out var min, out var max);
                var corner = f.Corner(cx, cz).ToJ();
                for (var half = 0; half < 2; half++)
                {
                    var up = f.TriangleNormal(cx, cz, half).ToJ();
                    var prism = MakePrism(cx, cz, half, out var centre);
                    into[n++] = new GroundTriangle(cx, cz, half, min, max, up, corner, prism, centre);
                }
            }
        }
        return n;
    }

    private PrismSupport MakePrism(int cx, int cz, int half, out JVector centre)
    {
        _field.GetTriangle(cx, cz, half, out var a, out var b, out var c);
        var mid = (a + b + c) / 3f;
        centre = mid.ToJ();
        return new PrismSupport((a - mid).ToJ(), (b - mid).ToJ(), (c - mid).ToJ(), Thickness);
    }

    // Unturned (a walker's upright capsule): turning by the identity changes nothing, so it is skipped.
    private static bool Turned(in JQuaternion ori) => ori.X != 0f || ori.Y != 0f || ori.Z != 0f;

    /// <summary>The shape's world bounds, and its lowest point (straight down) as the first known farthest point.</summary>
    internal static void Bounds<T>(in T support, in JQuaternion ori, in JVector pos, out Vec3 lo, out Vec3 hi, out FarthestPoint lowest)
        where T : ISupportMappable
    {
        lo = new Vec3(float.MaxValue);
        hi = new Vec3(float.MinValue);
        lowest = default;
        var turned = Turned(in ori);
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var dir = axis == 0 ? new JVector(sign, 0, 0) : axis == 1 ? new JVector(0, sign, 0) : new JVector(0, 0, sign);
                var local = turned ? JVector.ConjugatedTransform(in dir, in ori) : dir;
                support.SupportMap(in local, out var s);
                var world = pos + (turned ? JVector.Transform(in s, in ori) : s);
                if (axis == 1 && sign < 0) lowest = new FarthestPoint(dir, world);
                var w = world.ToVec3();
                lo = Vec3.Min(lo, w);
                hi = Vec3.Max(hi, w);
            }
        }
    }

    private static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        var ta = (min - o) / d;
        var tb = (max - o) / d;
        if (ta > tb) (ta, tb) = (tb, ta);
        t0 = MathF.Max(t0, ta);
        t1 = MathF.Min(t1, tb);
        return t0 <= t1;
    }

    private static bool RayTriangle(Vec3 o, Vec3 d, Vec3 a, Vec3 b, Vec3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vec3.Cross(d, e2);
        var det = Vec3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1f / det;
        var tv = o - a;
        var u = Vec3.Dot(tv, p) * inv;
        if (u < -1e-5f || u > 1f + 1e-5f) return false;
        var q = Vec3.Cross(tv, e1);
        var v = Vec3.Dot(d, q) * inv;
        if (v < -1e-5f || u + v > 1f + 1e-5f) return false;
        t = Vec3.Dot(e2, q) * inv;
        return t >= 0f;
    }
}

/// <summary>
/// A shape's farthest point along the last direction asked, kept through one query: the triangles of
/// level ground share one normal (straight up, the same bits as the bounds' own downward direction),
/// so their deepest point is worked out once, by the same arithmetic, instead of once per triangle.
/// </summary>
internal struct FarthestPoint
{
    private JVector _direction;
    private JVector _point;
    private bool _known;

    public FarthestPoint(JVector direction, JVector point)
    {
        _direction = direction;
        _point = point;
        _known = true;
    }

    public JVector Along<T>(in T support, in JQuaternion ori, in JVector pos, in JVector direction, bool turned) where T : ISupportMappable
    {
        if (_known && Same(_direction.X, direction.X) && Same(_direction.Y, direction.Y) && Same(_direction.Z, direction.Z)) return _point;
        _direction = direction;
        _point = Farthest(in support, in ori, in pos, in direction, turned);
        _known = true;
        return _point;
    }

    /// <summary>The shape's farthest point along <paramref name="direction"/>, in the world.</summary>
    public static JVector Farthest<T>(in T support, in JQuaternion ori, in JVector pos, in JVector direction, bool turned) where T : ISupportMappable
    {
        if (!turned)
        {
            support.SupportMap(in direction, out var s);
            return pos + s;
        }
        var local = JVector.ConjugatedTransform(in direction, in ori);
        support.SupportMap(in local, out var sl);
        return pos + JVector.Transform(in sl, in ori);
    }

    // Bit for bit, so a zero's sign counts too.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}

/// <summary>One ground triangle as the ground's casts and push out see it (see <see cref="HeightFieldProxy.TrianglesIn"/>).</summary>
internal readonly struct GroundTriangle
{
    public readonly int Cx, Cz, Half;
    public readonly float CellMin, CellMax;
    /// <summary>The face's normal, out of the ground, and the way into it.</summary>
    public readonly JVector Up, Down;
    /// <summary>The cell's first corner, which the casts measure clearance from.</summary>
    public readonly JVector Corner;
    /// <summary>The solid under the face, about <see cref="Centre"/>.</summary>
    public readonly PrismSupport Prism;
    public readonly JVector Centre;
    /// <summary>The prism's first top corner, which the push out measures depth from.</summary>
    public readonly JVector PrismCorner;

    public GroundTriangle(int cx, int cz, int half, float cellMin, float cellMax, JVector up, JVector corner, PrismSupport prism, JVector centre)
    {
        Cx = cx;
        Cz = cz;
        Half = half;
        CellMin = cellMin;
        CellMax = cellMax;
        Up = up;
        Down = -up;
        Corner = corner;
        Prism = prism;
        Centre = centre;
        PrismCorner = prism.A + centre;
    }
}

/// <summary>A terrain triangle extruded straight down: a convex solid for the narrow phase.</summary>
internal readonly struct PrismSupport : ISupportMappable
{
    public readonly JVector A;
    public readonly JVector B;
    public readonly JVector C;
    private readonly float _depth;

    public PrismSupport(JVector a, JVector b, JVector c, float depth)
    {
        A = a;
        B = b;
        C = c;
        _depth = depth;
    }

    public void SupportMap(in JVector direction, out JVector result)
    {
        var da = JVector.Dot(A, direction);
        var db = JVector.Dot(B, direction);
        var dc = JVector.Dot(C, direction);
        result = da >= db ? (da >= dc ? A : C) : (db >= dc ? B : C);
        if (direction.Y < 0f) result.Y -= _depth;
    }

    public void GetCenter(out JVector point)
    {
        point = (A + B + C) * (1f / 3f);
        point.Y -= _depth * 0.5f;
    }
}
