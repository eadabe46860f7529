using Engine.Loop;
using Engine.SceneGraph;

namespace Engine.Physics;

/// <summary>
/// The trigger and collision callbacks found in one physics step, delivered after the solver in the
/// order they were found. Each side hears about the other collider: the collider's own object and,
/// when it rides on a body, the body's object. A throwing behaviour is logged and the rest still run.
/// </summary>
internal sealed class ContactEvents
{
    private enum Kind { TriggerEnter, TriggerExit, CollisionBegin }

    private readonly record struct Pending(Kind Kind, Collider A, Collider B, SceneObject? BodyA, SceneObject? BodyB, Collision? SideA, Collision? SideB);

    private readonly PhysicsWorld _world;
    // Sized for a step's events up front: the first contacts of a flight allocate nothing.
    private readonly List<Pending> _pending = new(64);
    private readonly List<Component> _components = new(64);

    public ContactEvents(PhysicsWorld world) => _world = world;

    public int PendingCount => _pending.Count;

    public void TriggerEnter(Collider a, Collider b) => Add(Kind.TriggerEnter, a, b, null, null);

    public void TriggerExit(Collider a, Collider b) => Add(Kind.TriggerExit, a, b, null, null);

    public void CollisionBegin(Collision sideA, Collision sideB) =>
        Add(Kind.CollisionBegin, sideA.ThisCollider, sideB.ThisCollider, sideA, sideB);

    // The body objects are taken now: a callback earlier in the list may detach a collider from its body.
    private void Add(Kind kind, Collider a, Collider b, Collision? sideA, Collision? sideB) =>
        _pending.Add(new Pending(kind, a, b, a.Owner?.SceneObject, b.Owner?.SceneObject, sideA, sideB));

    public void Clear() => _pending.Clear();

    public void Dispatch()
    {
        // Callbacks may cause more physics work (spawns, removals); events found meanwhile wait for their own step.
        var count = _pending.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _pending[i];
            DeliverToSide(e.Kind, e.A, e.BodyA, e.B, e.SideA);
            DeliverToSide(e.Kind, e.B, e.BodyB, e.A, e.SideB);
        }
        _pending.RemoveRange(0, Math.Min(count, _pending.Count));
    }

    private void DeliverToSide(Kind kind, Collider self, SceneObject? bodyObject, Collider other, Collision? collision)
    {
        var own = self.SceneObject;
        Deliver(own, kind, other, collision);
        if (bodyObject != null && bodyObject != own) Deliver(bodyObject, kind, other, collision);
    }

    private void Deliver(SceneObject target, Kind kind, Collider other, Collision? collision)
    {
        if (target.IsRemoved) return;
        _components.Clear();
        target.GetComponents(_components);
        foreach (var c in _components)
        {
            if (!c.IsActiveAndEnabled) continue;
            var mark = FrameTimings.Mark(_world.Runtime.Timings);
            try
            {
                switch (kind)
                {
                    case Kind.TriggerEnter: c.InvokeTriggerEnter(other); break;
                    case Kind.TriggerExit: c.InvokeTriggerExit(other); break;
                    case Kind.CollisionBegin: c.InvokeCollisionBegin(collision!); break;
                }
            }
            catch (Exception ex)
            {
                _world.LogFault(c, kind.ToString(), ex);
            }
            FrameTimings.AddBehaviour(_world.Runtime.Timings, c, "contact", mark);
        }
        _components.Clear();
    }
}
