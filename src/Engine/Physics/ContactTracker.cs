using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Watches the solver's contact detection: keeps triggers out of the contact solution, hands terrain
/// pairs to the height field, and turns pairs of colliders that start touching into collision-begin
/// callbacks with their contact points.
/// </summary>
internal sealed class ContactTracker : INarrowPhaseFilter, IBroadPhaseFilter
{
    /// <summary>Contacts separated by more than this are predictions, not touches.</summary>
    private const float TouchSlop = 0.005f;

    private readonly record struct Record(Collider A, Collider B, Vec3 Point, Vec3 Normal);

    private readonly PhysicsWorld _world;
    private readonly ContactEvents _events;
    private readonly List<Record> _records = new();
    private readonly List<long> _scratchKeys = new();
    private HashSet<long> _previous = new();
    private HashSet<long> _current = new();
    private readonly HashSet<long> _begun = new();

    public ContactTracker(PhysicsWorld world, ContactEvents events)
    {
        _world = world;
        _events = events;
    }

    public static long PairKey(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Pairs touching at the end of the last step (for tests and diagnostics).</summary>
    public int TouchingCount => _previous.Count;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is HeightFieldProxy fieldA) { fieldA.Collide(proxyB, this); return false; }
        if (proxyB is HeightFieldProxy fieldB) { fieldB.Collide(proxyA, this); return false; }
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
        var ca = _world.ColliderOf(a);
        var cb = _world.ColliderOf(b);
        if (ca == null || cb == null) return false;
        return !ca.isTrigger && !cb.isTrigger;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var ca = _world.ColliderOf(shapeA);
        var cb = _world.ColliderOf(shapeB);
        if (ca == null || cb == null) return true;
        if (penetration >= -TouchSlop) Touch(ca, cb, ((pointA + pointB) * 0.5f).ToVec3(), normal.ToVec3());
        return true;
    }

    /// <summary>Notes that two colliders touch in this step; <paramref name="normal"/> points from a towards b.</summary>
    public void Touch(Collider a, Collider b, Vec3 point, Vec3 normal)
    {
        _current.Add(PairKey(a.Id, b.Id));
        _records.Add(new Record(a, b, point, normal));
    }

    public void BeginStep()
    {
        _current.Clear();
        _records.Clear();
    }

    public void EndStep()
    {
        _begun.Clear();
        for (var i = 0; i < _records.Count; i++)
        {
            var first = _records[i];
            var key = PairKey(first.A.Id, first.B.Id);
            if (_previous.Contains(key) || !_begun.Add(key)) continue;
            Begin(i, key);
        }
        (_previous, _current) = (_current, _previous);
        _records.Clear();
    }

    /// <summary>A collider left the world: its pairs end without callbacks.</summary>
    public void Forget(Collider c)
    {
        _scratchKeys.Clear();
        foreach (var key in _previous)
        {
            if ((int)(key >> 32) == c.Id || (int)(uint)key == c.Id) _scratchKeys.Add(key);
        }
        foreach (var key in _scratchKeys) _previous.Remove(key);
        _scratchKeys.Clear();
    }

    private void Begin(int firstIndex, long key)
    {
        var first = _records[firstIndex];
        var count = 0;
        for (var j = firstIndex; j < _records.Count; j++)
        {
            var r = _records[j];
            if (PairKey(r.A.Id, r.B.Id) == key) count++;
        }
        var pointsA = new ContactPoint[count];
        var pointsB = new ContactPoint[count];
        var n = 0;
        for (var j = firstIndex; j < _records.Count && n < count; j++)
        {
            var r = _records[j];
            if (PairKey(r.A.Id, r.B.Id) != key) continue;
            // Normalise to first.A -> first.B; each side's normal points away from the other collider.
            var towardsB = r.A == first.A ? r.Normal : -r.Normal;
            pointsA[n] = new ContactPoint(r.Point, -towardsB, first.A, first.B);
            pointsB[n] = new ContactPoint(r.Point, towardsB, first.B, first.A);
            n++;
        }
        var va = PointVelocity(first.A, first.Point);
        var vb = PointVelocity(first.B, first.Point);
        _events.CollisionBegin(
            new Collision(first.A, first.B, pointsA, va - vb),
            new Collision(first.B, first.A, pointsB, vb - va));
    }

    private static Vec3 PointVelocity(Collider c, Vec3 point) =>
        c.Owner != null ? c.Owner.ApproachVelocity(point) : Vec3.Zero;
}
