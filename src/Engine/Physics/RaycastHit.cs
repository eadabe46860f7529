namespace Engine.Physics;

/// <summary>What a ray met: the point, the surface normal there, the distance along the ray and the collider.</summary>
public readonly record struct RaycastHit(Vec3 Point, Vec3 Normal, float Distance, Collider Collider)
{
    /// <summary>The body the collider rides on, or null for static ground.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;
}
