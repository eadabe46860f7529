namespace Engine.Physics;

/// <summary>A box collider; <see cref="size"/> is the full extent in the object's own frame.</summary>
public class BoxCollider : Collider
{
    public Vec3 size = Vec3.One;
}

public class SphereCollider : Collider
{
    public float radius = 0.5f;
}

/// <summary>A capsule along the object's own y axis.</summary>
public class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
}
