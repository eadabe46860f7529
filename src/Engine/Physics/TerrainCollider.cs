using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// Static ground made of a <see cref="HeightField"/>: its own <see cref="Field"/>, or else the heights of
/// an <see cref="IHeightSource"/> on the same object (the drawn terrain). The field is placed by its own
/// world <see cref="HeightField.Origin"/>; the object's pose is not applied. The terrain is always
/// static and never a trigger. It is solid below its surface down to <see cref="thickness"/>.
/// </summary>
public class TerrainCollider : Collider
{
    /// <summary>Heights set directly; when null, a sibling <see cref="IHeightSource"/> supplies them.</summary>
    public HeightField? Field;

    /// <summary>How far below the surface the ground is solid (so fast bodies cannot slip under it).</summary>
    public float thickness = 20f;

    [NonSerialized] internal HeightFieldProxy? Proxy;
    [NonSerialized] private HeightField? _builtField;
    [NonSerialized] private int _builtVersion;

    /// <summary>The heights in use: <see cref="Field"/>, or the sibling source's.</summary>
    public HeightField? Heights => Field ?? GetComponent<IHeightSource>()?.Heights;

    internal override bool IsConvex => false;

    internal override RigidBodyShape? CreatePrimitive(Vec3 worldScale) => null;

    internal bool NeedsRebuild
    {
        get
        {
            var f = Heights;
            return f != _builtField || (f != null && f.Version != _builtVersion);
        }
    }

    internal void AddTo(PhysicsWorld world)
    {
        var field = Heights;
        _builtField = field;
        _builtVersion = field?.Version ?? 0;
        if (field == null) return;
        Proxy = new HeightFieldProxy(world, this, field, MathF.Max(thickness, 0.5f));
        world.Solver.DynamicTree.AddProxy(Proxy, false);
    }

    internal void RemoveFrom(PhysicsWorld world)
    {
        if (Proxy == null) return;
        world.Solver.DynamicTree.RemoveProxy(Proxy);
        Proxy = null;
    }
}
