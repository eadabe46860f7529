using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Physics;

/// <summary>Which sides a <see cref="CharacterController.Move"/> touched something on.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it stops at solid colliders and slides along them,
/// climbs steps up to <see cref="stepOffset"/> and slopes up to <see cref="slopeLimit"/>, and is
/// grounded when the move ends standing on something. It has no body: forces and gravity do not act
/// on it and triggers do not stop it. The capsule's axis is the world's up axis; <see cref="center"/>
/// is in the object's own frame.
/// </summary>
public class CharacterController : Component
{
    public float radius = 0.5f;

    /// <summary>Full height of the capsule, caps included.</summary>
    public float height = 2f;

    public Vec3 center;

    /// <summary>Tallest ledge the capsule walks up without being told to climb.</summary>
    public float stepOffset = 0.3f;

    /// <summary>Steepest ground, in degrees, that counts as floor; steeper ground is a wall.</summary>
    public float slopeLimit = 45f;

    /// <summary>The gap kept to surfaces so the next move starts clear of them.</summary>
    public float skinWidth = 0.02f;

    /// <summary>The last move ended on ground.</summary>
    [NonSerialized] public bool isGrounded;

    /// <summary>What the last move touched.</summary>
    [NonSerialized] public CollisionFlags collisionFlags;

    private const int SlideIterations = 4;

    /// <summary>The ground under the last steps on open ground, kept for the next.</summary>
    [NonSerialized] private OpenGroundStep? _openGround;

    /// <summary>What is around the walker's last steps, kept for the next.</summary>
    [NonSerialized] private GroundNear _near;

    /// <summary>Room around a move's reach in the box whose contents decide how its casts are made.</summary>
    private const float BoxMargin = 0.1f;

    /// <summary>How far the push out of the ground at the start of a move may go with the move's queries kept to the ground.</summary>
    private const float PushRoom = 0.25f;

    /// <summary>Moves by <paramref name="delta"/> (world units), stopping at and sliding along what is in the way.</summary>
    public CollisionFlags Move(Vec3 delta)
    {
        collisionFlags = CollisionFlags.None;
        if (!JitterMath.IsFinite(delta)) return collisionFlags;
        var world = PhysicsWorld.Of(Runtime);
        var r = MathF.Max(radius, 0.01f);
        var halfLength = MathF.Max(height * 0.5f - r, 0f);
        var skin = Math.Clamp(skinWidth, 0.001f, r * 0.5f);
        var offset = Vec3.Transform(center, Node.Rotation);
        var pos = Node.Position + offset;
        var floorY = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * GameMath.Deg2Rad);
        var grounded = false;

        var horizontal = new Vec3(delta.X, 0f, delta.Z);
        // Every query of this move stays inside this box (a push out of the ground no further than
        // PushRoom, a slide no further than its motion): on open ground, with nothing else in it,
        // they go straight to the ground.
        var reach = horizontal.Length();
        var side = reach + r + skin + BoxMargin + PushRoom;
        var rise = MathF.Max(stepOffset, 0f) + reach;
        var boxLo = pos - new Vec3(side, halfLength + r + rise + MathF.Max(-delta.Y, 0f) + 2f * skin + BoxMargin + PushRoom, side);
        var boxHi = pos + new Vec3(side, halfLength + r + skin + rise + MathF.Max(delta.Y, 0f) + BoxMargin + PushRoom, side);
        var ground = world.OnlyGroundWithin(boxLo, boxHi, ref _near);
        if (ground != null && (_openGround ??= new OpenGroundStep()).TryStep(ground, boxLo, boxHi, delta, horizontal, stepOffset, r, halfLength, skin, floorY, PushRoom, ref pos))
        {
            // Open ground: the step landed on it, exactly where the casts below would put it.
            isGrounded = true;
            collisionFlags = CollisionFlags.Below;
            Node.Position = pos - offset;
            return collisionFlags;
        }
        if (ground == null || !world.Depenetrate(ref pos, r, halfLength, skin, ground, PushRoom))
        {
            ground = null;
            world.Depenetrate(ref pos, r, halfLength, skin);
        }
        var climb = 0f;
        if (horizontal.LengthSquared() > 1e-12f && stepOffset > 0f)
        {
            // Lift by the step height first, so a low ledge is walked over, then settle back down.
            var before = pos.Y;
            Slide(world, ref pos, new Vec3(0f, stepOffset, 0f), r, halfLength, skin, floorY, false, ref grounded, ref ground);
            climb = pos.Y - before;
        }
        if (horizontal.LengthSquared() > 1e-12f)
            Slide(world, ref pos, horizontal, r, halfLength, skin, floorY, true, ref grounded, ref ground);
        if (delta.Y > 0f)
            Slide(world, ref pos, new Vec3(0f, delta.Y, 0f), r, halfLength, skin, floorY, false, ref grounded, ref ground);
        var drop = climb + MathF.Max(-delta.Y, 0f);
        if (drop > 0f)
        {
            var landed = false;
            Slide(world, ref pos, new Vec3(0f, -drop, 0f), r, halfLength, skin, floorY, false, ref landed, ref ground);
            grounded |= landed;
        }
        if (!grounded)
        {
            // Standing on something within the skin counts as grounded.
            grounded = world.CapsuleCast(pos, r, halfLength, new Vec3(0f, -2f * skin, 0f), out var below, out _, null, ground) && below.Normal.Y >= floorY;
        }
        isGrounded = grounded;
        if (grounded) collisionFlags |= CollisionFlags.Below;
        Node.Position = pos - offset;
        return collisionFlags;
    }

    private void Slide(PhysicsWorld world, ref Vec3 pos, Vec3 motion, float r, float halfLength, float skin, float floorY, bool walking, ref bool grounded,
        ref HeightFieldProxy? ground)
    {
        var remaining = motion;
        for (var i = 0; i < SlideIterations; i++)
        {
            var dist = remaining.Length();
            if (dist < 1e-6f) return;
            if (!world.CapsuleCast(pos, r, halfLength, remaining, out var hit, out var fraction, null, ground))
            {
                pos += remaining;
                return;
            }
            var dir = remaining / dist;
            var travel = MathF.Max(fraction * dist - skin, 0f);
            pos += dir * travel;
            var n = hit.Normal;
            if (n.LengthSquared() < 1e-12f)
            {
                // Started touching or inside something: step clear of it and try again (a push may
                // leave the box the move's casts were known to stay in).
                world.Depenetrate(ref pos, r, halfLength, skin);
                ground = null;
                continue;
            }
            if (n.Y >= floorY) { grounded = true; collisionFlags |= CollisionFlags.Below; }
            else if (n.Y < -0.5f) collisionFlags |= CollisionFlags.Above;
            else collisionFlags |= CollisionFlags.Sides;
            // Rising or settling stops at what it meets, unless that is too steep to stand on.
            if (!walking && (n.Y >= floorY || n.Y < -0.5f)) return;
            var leftover = dir * (dist - travel);
            if (walking && n.Y < floorY)
            {
                // Too steep to walk on: treat it as an upright wall.
                var flat = new Vec3(n.X, 0f, n.Z);
                if (flat.LengthSquared() > 1e-8f) n = Vec3.Normalize(flat);
            }
            var into = Vec3.Dot(leftover, n);
            remaining = into < 0f ? leftover - n * into : leftover;
            if (walking && remaining.Y > 0f && n.Y < floorY) remaining.Y = 0f;
            if (Vec3.Dot(remaining, motion) <= 0f) return;
        }
    }
}
