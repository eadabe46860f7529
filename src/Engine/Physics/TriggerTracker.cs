using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Finds triggers entered and left in each step. Every collider riding on a body is swept from its
/// pose at the end of the last step to its pose now, so a fast body crossing a thin trigger within one
/// step still reports its enter (and, having left again, its leave in the same step).
/// </summary>
internal sealed class TriggerTracker
{
    private struct Pair
    {
        public Collider A;
        public Collider B;
        public int SeenStep;
    }

    /// <summary>A jump longer than this within one step is a teleport: nothing on the way is entered.</summary>
    public const float TeleportDistance = 100f;

    private readonly PhysicsWorld _world;
    private readonly ContactEvents _events;
    // Room for a level's overlaps from the start, so the first ring passes grow no table mid-flight.
    private readonly Dictionary<long, Pair> _inside = new(64);
    private readonly HashSet<long> _testedThisStep = new(64);
    private readonly List<long> _scratchKeys = new(64);
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private int _step;

    public TriggerTracker(PhysicsWorld world, ContactEvents events)
    {
        _world = world;
        _events = events;
        // One look-up now: the first one the unoptimised code makes fetches the pair type's Type
        // object, which would otherwise happen at the first trigger met in flight.
        _ = CollectionsMarshal.GetValueRefOrNullRef(_inside, 0L);
    }

    /// <summary>Pairs currently inside each other (for tests and diagnostics).</summary>
    public int InsideCount => _inside.Count;

    public void Detect(List<PhysicsBody> bodies)
    {
        _step++;
        _testedThisStep.Clear();
        foreach (var body in bodies)
        {
            var rb = body.SolverBody;
            if (rb == null) continue;
            foreach (var mover in body.Colliders)
            {
                if (mover.Shape != null) TestMover(body, mover);
            }
        }
        foreach (var body in bodies)
        {
            if (body.SolverBody == null) continue;
            body.PreviousPosition = body.SolverBody.Position;
            body.PreviousOrientation = body.SolverBody.Orientation;
        }
        _scratchKeys.Clear();
        foreach (var (key, pair) in _inside)
        {
            if (pair.SeenStep != _step) _scratchKeys.Add(key);
        }
        foreach (var key in _scratchKeys)
        {
            var pair = _inside[key];
            _inside.Remove(key);
            _events.TriggerExit(pair.A, pair.B);
        }
        _scratchKeys.Clear();
    }

    /// <summary>A collider left the world: its pairs end without a leave callback.</summary>
    public void Forget(Collider c)
    {
        _scratchKeys.Clear();
        foreach (var (key, pair) in _inside)
        {
            if (pair.A == c || pair.B == c) _scratchKeys.Add(key);
        }
        foreach (var key in _scratchKeys) _inside.Remove(key);
        _scratchKeys.Clear();
    }

    private void TestMover(PhysicsBody body, Collider mover)
    {
        var shape = mover.Shape!;
        var rb = body.SolverBody!;
        var pos = rb.Position;
        var ori = rb.Orientation;
        var prevPos = body.PreviousPosition;
        var prevOri = body.PreviousOrientation;
        shape.CalculateBoundingBox(in ori, in pos, out var now);
        var swept = now;
        if ((pos - prevPos).LengthSquared() < TeleportDistance * TeleportDistance)
        {
            shape.CalculateBoundingBox(in prevOri, in prevPos, out var before);
            swept = JBoundingBox.CreateMerged(in now, in before);
        }

        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world.Solver.DynamicTree.Query(ref sink, in swept);
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape otherShape || otherShape == shape) continue;
            var other = _world.ColliderOf(otherShape);
            if (other == null || other == mover || !(mover.isTrigger || other.isTrigger)) continue;
            if (other.Owner == body) continue;
            var key = ContactTracker.PairKey(mover.Id, other.Id);
            if (!_testedThisStep.Add(key)) continue;
            var otherBody = otherShape.RigidBody;
            var oPos = otherBody.Position;
            var oOri = otherBody.Orientation;
            var oPrevPos = other.Owner != null ? other.Owner.PreviousPosition : oPos;
            var oPrevOri = other.Owner != null ? other.Owner.PreviousOrientation : oOri;

            var overlapping = NarrowPhase.Overlap(in shape, in otherShape, in ori, in oOri, in pos, in oPos);
            var crossed = false;
            if (!overlapping)
            {
                var sweepA = pos - prevPos;
                var sweepB = oPos - oPrevPos;
                var travel = (sweepA - sweepB).LengthSquared();
                if (travel > 1e-12f && travel < TeleportDistance * TeleportDistance)
                {
                    crossed = NarrowPhase.Sweep(in shape, in otherShape, in prevOri, in oPrevOri, in prevPos, in oPrevPos,
                                  in sweepA, in sweepB, out _, out _, out _, out var lambda)
                              && lambda <= 1f;
                }
            }
            ref var existing = ref CollectionsMarshal.GetValueRefOrNullRef(_inside, key);
            var wasInside = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref existing);
            if (overlapping)
            {
                if (wasInside)
                {
                    existing.SeenStep = _step;
                }
                else
                {
                    _inside[key] = new Pair { A = other, B = mover, SeenStep = _step };
                    _events.TriggerEnter(other, mover);
                }
            }
            else if (crossed && !wasInside)
            {
                // Passed right through within this step.
                _events.TriggerEnter(other, mover);
                _events.TriggerExit(other, mover);
            }
        }
        _candidates.Clear();
    }

    private readonly struct ProxySink : ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> _items;

        public ProxySink(List<IDynamicTreeProxy> items) => _items = items;

        public void Add(in IDynamicTreeProxy item) => _items.Add(item);
    }
}
