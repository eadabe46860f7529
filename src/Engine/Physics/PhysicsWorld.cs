using System.Reflection;
using Engine.Loop;
using Engine.SceneGraph;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The physics of one running game: bodies, colliders, wheels and the solver behind them. Installed
/// on first use (<see cref="Of"/>). Each physics step, after every behaviour's step: bodies whose node
/// was moved directly are moved there (velocity kept), then continuous forces, gravity, linear drag,
/// the wheels, the solver, the poses written back to the nodes, and finally the trigger and collision
/// callbacks of the pairs that began or ended in this step.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<WheelContact> _wheels = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly TriggerTracker _triggers;
    private readonly ContactTracker _contacts;
    private readonly ContactEvents _events;
    private readonly List<TerrainCollider> _terrains = new();
    private bool _topologyDirty;
    private int _seenWatchedMoves = -1;

    /// <summary>Counts every static collider built or taken out of the solver (answers about what is where compare it).</summary>
    internal int StaticVersion { get; private set; }
    private int _nextColliderId = 1;
    private bool _warnedNonFinite;

    public PhysicsWorld()
    {
        Solver = new World
        {
            Gravity = JVector.Zero,
            AllowDeactivation = false,
            SubstepCount = 2,
        };
        _events = new ContactEvents(this);
        _contacts = new ContactTracker(this, _events);
        _triggers = new TriggerTracker(this, _events);
        Solver.NarrowPhaseFilter = _contacts;
        Solver.BroadPhaseFilter = _contacts;
        Solver.DynamicTree.Filter = KeepsPair;
        ShrinkPairTable(Solver.DynamicTree);
        ReservePools(Solver);
    }

    /// <summary>
    /// The solver keeps what it takes apart (the islands of removed bodies, contact records, tree
    /// nodes) and its search lists in collections that start empty and grow as they fill: the first
    /// score target that vanishes in flight would grow them. They are sized now. They are the
    /// solver's own, so one not found is skipped.
    /// </summary>
    private static void ReservePools(World solver)
    {
        const BindingFlags own = BindingFlags.Instance | BindingFlags.NonPublic;
        Reserve(typeof(World).GetField("islandPool", own), solver, 64, static n => new Stack<Island>(n), static (s, n) => s.EnsureCapacity(n));
        Reserve(typeof(World).GetField("arbiterPool", own), solver, 64, static n => new Stack<Arbiter>(n), static (s, n) => s.EnsureCapacity(n));
        Reserve(typeof(DynamicTree).GetField("freeNodes", own), solver.DynamicTree, 256, static n => new Stack<int>(n), static (s, n) => s.EnsureCapacity(n));
        // Shared by a thread's worlds: the walk of a deep tree, and the search that splits an island.
        const BindingFlags shared = BindingFlags.Static | BindingFlags.NonPublic;
        Reserve(typeof(DynamicTree).GetField("_stack", shared), null, 256, static n => new Stack<int>(n), static (s, n) => s.EnsureCapacity(n));
        var islands = Type.GetType("Jitter2.Collision.IslandHelper, Jitter2");
        Reserve(islands?.GetField("leftSearchQueue", shared), null, 64, static n => new Queue<RigidBody>(n), static (q, n) => q.EnsureCapacity(n));
        Reserve(islands?.GetField("rightSearchQueue", shared), null, 64, static n => new Queue<RigidBody>(n), static (q, n) => q.EnsureCapacity(n));
        Reserve(islands?.GetField("visitedBodiesLeft", shared), null, 64, static n => new List<RigidBody>(n), static (l, n) => l.EnsureCapacity(n));
        Reserve(islands?.GetField("visitedBodiesRight", shared), null, 64, static n => new List<RigidBody>(n), static (l, n) => l.EnsureCapacity(n));
    }

    /// <summary>Gives the collection in <paramref name="field"/> room for <paramref name="capacity"/> items, making it if it is not there yet.</summary>
    private static void Reserve<T>(FieldInfo? field, object? owner, int capacity, Func<int, T> make, Action<T, int> grow) where T : class
    {
        if (field == null || field.FieldType != typeof(T)) return;
        if (field.GetValue(owner) is T collection) grow(collection, capacity);
        else field.SetValue(owner, make(capacity));
    }

    /// <summary>
    /// The solver keeps its candidate pairs in an open-addressed table of at least 16,384 slots and
    /// walks every slot twice a step: most of a step's time in a game with a handful of bodies. A new
    /// world starts it at 1,024 slots instead (enough for 512 pairs; past that the table grows back to
    /// its usual size by itself). The table is the solver's own, so this is skipped if it is not found.
    /// </summary>
    private static void ShrinkPairTable(DynamicTree tree)
    {
        const int slots = 1024;
        if (tree.HashSetInfo.Count != 0) return;
        var table = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(tree);
        var slotsField = Type.GetType("Jitter2.Collision.PairHashSet, Jitter2")?.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);
        if (table == null || slotsField == null || !slotsField.FieldType.IsArray || !slotsField.DeclaringType!.IsInstanceOfType(table)) return;
        slotsField.SetValue(table, Array.CreateInstanceFromArrayType(slotsField.FieldType, slots));
    }

    /// <summary>
    /// Which overlapping proxies the solver tracks as pairs: only those where something moves and no
    /// trigger takes part (triggers are found by sweeps). Static scenery never pairs with itself or the terrain.
    /// </summary>
    private bool KeepsPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!World.DefaultDynamicTreeFilter(a, b)) return false;
        return Moves(a) || Moves(b);
    }

    private bool Moves(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape) return false;
        var c = ColliderOf(shape);
        if (c != null && c.isTrigger) return false;
        var body = shape.RigidBody;
        return body != null && body.MotionType != MotionType.Static;
    }

    /// <summary>The physics world of a runtime, added the first time it is asked for.</summary>
    public static PhysicsWorld Of(Runtime runtime) =>
        runtime.GetService<PhysicsWorld>() ?? runtime.AddSystem(new PhysicsWorld());

    /// <summary>Acceleration applied each step to bodies with gravity on (units per second squared).</summary>
    public Vec3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    internal World Solver { get; }

    internal IReadOnlyList<PhysicsBody> Bodies => _bodies;

    internal IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Number of registered colliders (triggers included).</summary>
    public int ColliderCount => _colliders.Count;

    internal Collider? ColliderOf(RigidBodyShape shape) => _byShape.TryGetValue(shape.ShapeId, out var c) ? c : null;

    internal void LogFault(Component c, string where, Exception e) => Runtime.Log.BehaviourFault(c, where, e);

    // ---- registration ---------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.World = this;
        c.Registered = true;
        c.Id = _nextColliderId++;
        c.Owner = null;
        _colliders.Add(c);
        if (c is TerrainCollider t) _terrains.Add(t);
        _topologyDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered || c.World != this) return;
        DetachCollider(c);
        _colliders.Remove(c);
        if (c is TerrainCollider t) _terrains.Remove(t);
        _triggers.Forget(c);
        _contacts.Forget(c);
        c.Registered = false;
        c.Owner = null;
    }

    internal void Register(PhysicsBody b)
    {
        if (b.World == this) return;
        b.World = this;
        _bodies.Add(b);
        _topologyDirty = true;
    }

    internal void Unregister(PhysicsBody b)
    {
        if (b.World != this) return;
        b.KeepVelocities();
        foreach (var c in b.Colliders)
        {
            ForgetShape(c);
            c.Owner = null;
            c.SolverBody = null;
            c.Built = false;
        }
        b.Colliders.Clear();
        foreach (var w in b.Wheels) w.Owner = null;
        b.Wheels.Clear();
        if (b.SolverBody != null) Solver.Remove(b.SolverBody);
        b.SolverBody = null;
        b.World = null;
        _bodies.Remove(b);
        _topologyDirty = true;
    }

    internal void Register(WheelContact w)
    {
        if (w.World == this) return;
        w.World = this;
        _wheels.Add(w);
        _topologyDirty = true;
    }

    internal void Unregister(WheelContact w)
    {
        if (w.World != this) return;
        w.Owner?.Wheels.Remove(w);
        w.Owner = null;
        w.World = null;
        w.IsGrounded = false;
        _wheels.Remove(w);
    }

    /// <summary>Builds solver objects for everything registered since the last step.</summary>
    internal void Resolve()
    {
        if (!_topologyDirty) return;
        _topologyDirty = false;
        foreach (var b in _bodies)
        {
            if (b.SolverBody == null) CreateSolverBody(b);
        }
        foreach (var c in _colliders)
        {
            var owner = c is TerrainCollider ? null : c.FindOwner();
            if (owner != null && owner.World != this) owner = null;
            if (owner == c.Owner && c.Built) continue;
            DetachCollider(c);
            c.Owner = owner;
            if (owner != null)
            {
                owner.Colliders.Add(c);
                owner.ShapesDirty = true;
            }
            else
            {
                BuildStatic(c);
            }
        }
        foreach (var b in _bodies)
        {
            if (b.ShapesDirty) RebuildShapes(b);
        }
        foreach (var w in _wheels)
        {
            var owner = w.FindOwner();
            if (owner != null && owner.World != this) owner = null;
            if (owner == w.Owner) continue;
            w.Owner?.Wheels.Remove(w);
            w.Owner = owner;
            owner?.Wheels.Add(w);
        }
    }

    private void CreateSolverBody(PhysicsBody b)
    {
        var rb = Solver.CreateRigidBody();
        rb.Tag = b;
        rb.Damping = (0f, 0f);
        rb.AffectedByGravity = false;
        rb.EnableGyroscopicForces = false;
        var pos = b.Node.Position;
        var rot = b.Node.Rotation;
        rb.Position = JitterMath.IsFinite(pos) ? pos.ToJ() : JVector.Zero;
        rb.Orientation = JitterMath.IsFinite(rot) ? Quat.Normalize(rot).ToJ() : JQuaternion.Identity;
        rb.MotionType = b.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.AllowedMotion = b.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        rb.Velocity = b.StoredVelocity.ToJ();
        if (!b.freezeRotation) rb.AngularVelocity = b.StoredAngularVelocity.ToJ();
        rb.SetMassInertia(b.EffectiveMass);
        b.SolverBody = rb;
        b.BuiltKinematic = b.isKinematic;
        b.BuiltFrozen = b.freezeRotation;
        b.BuiltMass = b.mass;
        b.WrittenVersion = JitterMath.ChainVersion(b.Node);
        b.PreviousPosition = rb.Position;
        b.PreviousOrientation = rb.Orientation;
        b.ShapesDirty = true;
    }

    private void ForgetShape(Collider c)
    {
        if (c.Shape != null) _byShape.Remove(c.Shape.ShapeId);
        c.Shape = null;
    }

    /// <summary>Takes a collider's solver objects out of the world, wherever they are.</summary>
    private void DetachCollider(Collider c)
    {
        StaticVersion++;
        if (c.Watched)
        {
            Node.Watch(c.Node, -1);
            c.Watched = false;
        }
        if (c is TerrainCollider terrain) terrain.RemoveFrom(this);
        if (c.Owner != null)
        {
            var body = c.Owner;
            body.Colliders.Remove(c);
            if (c.Shape != null && body.SolverBody != null && c.Shape.RigidBody == body.SolverBody)
            {
                body.SolverBody.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                body.ShapesDirty = true;
                _topologyDirty = true;
            }
        }
        else if (c.SolverBody != null)
        {
            Solver.Remove(c.SolverBody);
        }
        ForgetShape(c);
        c.SolverBody = null;
        c.Owner = null;
        c.Built = false;
    }

    private void BuildStatic(Collider c)
    {
        StaticVersion++;
        c.Built = true;
        c.PoseStamp = JitterMath.ChainVersion(c.Node);
        Node.Watch(c.Node, 1);
        c.Watched = true;
        if (c is TerrainCollider terrain)
        {
            terrain.AddTo(this);
            return;
        }
        var prim = c.CreatePrimitive(c.Node.LossyScale);
        if (prim == null) return;
        var rb = Solver.CreateRigidBody();
        rb.Tag = c;
        rb.MotionType = MotionType.Static;
        _byShape[prim.ShapeId] = c;
        rb.AddShape(prim, MassInertiaUpdateMode.Preserve);
        var pos = c.Node.TransformPoint(c.center);
        var rot = c.Node.Rotation;
        rb.Position = JitterMath.IsFinite(pos) ? pos.ToJ() : JVector.Zero;
        rb.Orientation = JitterMath.IsFinite(rot) ? rot.ToJ() : JQuaternion.Identity;
        c.Shape = prim;
        c.SolverBody = rb;
    }

    private void RebuildShapes(PhysicsBody b)
    {
        b.ShapesDirty = false;
        var rb = b.SolverBody;
        if (rb == null) return;
        foreach (var c in b.Colliders) ForgetShape(c);
        rb.ClearShapes(MassInertiaUpdateMode.Preserve);
        // Solid shapes first: the mass spreads over them only; triggers ride along without weight.
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var c in b.Colliders)
            {
                if (c.isTrigger != (pass == 1) || !c.IsConvex) continue;
                var shape = MakeBodyShape(c, b);
                c.PoseStamp = JitterMath.ChainVersion(c.Node, b.Node);
                c.SolverBody = rb;
                c.Built = true;
                if (shape == null) continue;
                _byShape[shape.ShapeId] = c;
                c.Shape = shape;
                rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
            if (pass == 0) ApplyMass(b);
        }
    }

    private static RigidBodyShape? MakeBodyShape(Collider c, PhysicsBody b)
    {
        var scale = c.Node.LossyScale;
        var prim = c.CreatePrimitive(scale);
        if (prim == null) return null;
        c.BuiltScale = scale;
        RelativePose(c, b, out var rel, out var turned, out var m);
        if (rel.LengthSquared() < 1e-10f && !turned) return prim;
        return new TransformedShape(prim, rel.ToJ(), m);
    }

    /// <summary>A collider's place on its body, in the body's frame.</summary>
    private static void RelativePose(Collider c, PhysicsBody b, out Vec3 rel, out bool turned, out JMatrix m)
    {
        var invRot = Quat.Inverse(b.Node.Rotation);
        rel = Vec3.Transform(c.Node.TransformPoint(c.center) - b.Node.Position, invRot);
        var relRot = Quat.Normalize(Quat.Concatenate(c.Node.Rotation, invRot));
        turned = MathF.Abs(relRot.W) < 0.99999f;
        m = turned ? JMatrix.CreateFromQuaternion(relRot.ToJ()) : JMatrix.Identity;
    }

    /// <summary>
    /// Follows a child collider's new pose on its body by moving its shape in place (an airframe
    /// turned every step keeps its shape, its contacts and its place in the broad phase). False when
    /// the shape has to be built anew: a plain shape that now needs an offset, or a new scale.
    /// </summary>
    private static bool MoveBodyShape(Collider c, PhysicsBody b)
    {
        if (c.Shape is not TransformedShape moved || c.Node.LossyScale != c.BuiltScale) return false;
        RelativePose(c, b, out var rel, out _, out var m);
        moved.Translation = rel.ToJ();
        moved.Transformation = m;
        return true;
    }

    /// <summary>Mass and inertia from the solid shapes, scaled to the body's mass (triggers weigh nothing).</summary>
    private static void ApplyMass(PhysicsBody b)
    {
        var rb = b.SolverBody!;
        var mass = b.EffectiveMass;
        var sum = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        var shapeMass = 0f;
        foreach (var c in b.Colliders)
        {
            if (c.isTrigger || c.Shape is not { } s || s.RigidBody != rb) continue;
            s.CalculateMassInertia(out var inertia, out _, out var m);
            if (!(m > 0f) || !float.IsFinite(m)) continue;
            sum = JSymmetricMatrix.Add(in sum, in inertia);
            shapeMass += m;
        }
        if (shapeMass > 0f)
        {
            var scaled = JSymmetricMatrix.Multiply(in sum, mass / shapeMass);
            if (scaled.Determinant() > 1e-12f)
            {
                rb.SetMassInertia(in scaled, mass, false);
                b.BuiltMass = b.mass;
                return;
            }
        }
        var unit = JSymmetricMatrix.CreateScale(mass, mass, mass);
        rb.SetMassInertia(in unit, mass, false);
        b.BuiltMass = b.mass;
    }

    // ---- the step -------------------------------------------------------------------------------

    public override void PhysicsStep(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        Resolve();
        SyncFromScene();
        ApplyForces(dt);
        WheelSolver.Apply(this, _bodies, dt);
        foreach (var b in _bodies) b.RecordApproach();
        _contacts.BeginStep();
        Solver.Step(dt, false);
        WriteBackPoses();
        _triggers.Detect(_bodies);
        _contacts.EndStep();
        _events.Dispatch();
    }

    /// <summary>Moves solver objects where game code put their nodes, and picks up changed settings.</summary>
    private void SyncFromScene()
    {
        foreach (var b in _bodies)
        {
            var rb = b.SolverBody;
            if (rb == null) continue;
            if (b.isKinematic != b.BuiltKinematic)
            {
                rb.MotionType = b.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
                b.BuiltKinematic = b.isKinematic;
            }
            if (b.freezeRotation != b.BuiltFrozen)
            {
                rb.AllowedMotion = b.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
                if (b.freezeRotation) rb.AngularVelocity = JVector.Zero;
                b.BuiltFrozen = b.freezeRotation;
            }
            if (b.mass != b.BuiltMass) ApplyMass(b);
            var version = JitterMath.ChainVersion(b.Node);
            if (version != b.WrittenVersion)
            {
                var pos = b.Node.Position;
                var rot = b.Node.Rotation;
                if (JitterMath.IsFinite(pos)) rb.Position = pos.ToJ();
                if (JitterMath.IsFinite(rot)) rb.Orientation = Quat.Normalize(rot).ToJ();
                b.WrittenVersion = version;
            }
            var moved = false;
            foreach (var c in b.Colliders)
            {
                var stamp = JitterMath.ChainVersion(c.Node, b.Node);
                if (stamp == c.PoseStamp) continue;
                if (!MoveBodyShape(c, b)) { b.ShapesDirty = true; break; }
                c.PoseStamp = stamp;
                moved |= !c.isTrigger;
            }
            if (b.ShapesDirty) RebuildShapes(b);
            else if (moved) ApplyMass(b);
        }
        var rebuild = false;
        foreach (var t in _terrains) rebuild |= t.Owner == null && t.NeedsRebuild;
        // Static colliders are looked at only after one of their nodes, or a node above one, moved.
        if (!rebuild && Node.WatchedMoves == _seenWatchedMoves) return;
        foreach (var c in _colliders)
        {
            if (c.Owner != null) continue;
            if (JitterMath.ChainVersion(c.Node) == c.PoseStamp && !(c is TerrainCollider { NeedsRebuild: true })) continue;
            DetachCollider(c);
            BuildStatic(c);
        }
        _seenWatchedMoves = Node.WatchedMoves;
    }

    private void ApplyForces(float dt)
    {
        var g = Gravity;
        foreach (var b in _bodies)
        {
            var rb = b.SolverBody;
            if (rb == null) continue;
            var pending = b.PendingForce;
            b.PendingForce = Vec3.Zero;
            if (b.isKinematic) continue;
            var v = rb.Velocity.ToVec3();
            var force = b.constantForce + pending;
            if (JitterMath.IsFinite(force)) v += force / b.EffectiveMass * dt;
            if (b.useGravity && JitterMath.IsFinite(g)) v += g * dt;
            if (b.drag > 0f && float.IsFinite(b.drag)) v *= 1f / (1f + b.drag * dt);
            rb.Velocity = v.ToJ();
            if (!b.freezeRotation && b.angularDrag > 0f && float.IsFinite(b.angularDrag))
            {
                var w = rb.AngularVelocity.ToVec3() * (1f / (1f + b.angularDrag * dt));
                rb.AngularVelocity = w.ToJ();
            }
        }
    }

    private void WriteBackPoses()
    {
        foreach (var b in _bodies)
        {
            var rb = b.SolverBody;
            if (rb == null) continue;
            var pos = rb.Position.ToVec3();
            var rot = rb.Orientation.ToQuat();
            if (!JitterMath.IsFinite(pos) || !JitterMath.IsFinite(rot) || !JitterMath.IsFinite(rb.Velocity.ToVec3()))
            {
                // A blown-up body is put back where its node was, at rest, rather than poisoning the scene.
                if (!_warnedNonFinite)
                {
                    _warnedNonFinite = true;
                    Runtime.Log.Warning($"Physics body on '{b.Name}' became invalid and was reset.");
                }
                rb.Position = b.Node.Position.ToJ();
                rb.Orientation = b.Node.Rotation.ToJ();
                rb.Velocity = JVector.Zero;
                rb.AngularVelocity = JVector.Zero;
                continue;
            }
            b.Node.Position = pos;
            if (!b.freezeRotation) b.Node.Rotation = rot;
            b.WrittenVersion = JitterMath.ChainVersion(b.Node);
        }
    }

    public override void SceneUnloading(Scene scene) => _events.Clear();
}
