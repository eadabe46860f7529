using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box collider; <see cref="size"/> is the full extent in the object's own frame.</summary>
public class BoxCollider : Collider
{
    public Vec3 size = Vec3.One;

    internal override RigidBodyShape? CreatePrimitive(Vec3 worldScale)
    {
        var s = Vec3.Abs(size * worldScale);
        return new BoxShape(MathF.Max(s.X, MinExtent), MathF.Max(s.Y, MinExtent), MathF.Max(s.Z, MinExtent));
    }

    internal const float MinExtent = 1e-3f;
}

public class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override RigidBodyShape? CreatePrimitive(Vec3 worldScale)
    {
        var s = Vec3.Abs(worldScale);
        var r = MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return new SphereShape(MathF.Max(r, BoxCollider.MinExtent));
    }
}

/// <summary>A capsule along the object's own y axis; <see cref="height"/> is the full length, caps included.</summary>
public class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;

    internal override RigidBodyShape? CreatePrimitive(Vec3 worldScale)
    {
        var s = Vec3.Abs(worldScale);
        var r = MathF.Max(MathF.Abs(radius) * MathF.Max(s.X, s.Z), BoxCollider.MinExtent);
        var h = MathF.Abs(height) * s.Y;
        return new CapsuleShape(r, MathF.Max(h - 2f * r, 0f));
    }
}
