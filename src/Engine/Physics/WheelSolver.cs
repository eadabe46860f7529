using Engine.Core;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Suspension and tyre forces of the ray-cast wheels, applied to their bodies as velocity changes
/// before the solver. Every push is bounded by what would stop the motion it resists, so stiff springs
/// or light bodies cannot blow up, and a bottomed-out wheel acts like a hard stop.
/// </summary>
internal static class WheelSolver
{
    /// <summary>Share of a bottomed-out overlap corrected per step.</summary>
    private const float BumpStopBias = 0.2f;

    public static void Apply(PhysicsWorld world, List<PhysicsBody> bodies, float dt)
    {
        foreach (var body in bodies)
        {
            if (body.Wheels.Count == 0) continue;
            var rb = body.SolverBody;
            var active = rb != null && !body.isKinematic && body.useGravity;
            var grounded = 0;
            foreach (var w in body.Wheels)
            {
                if (Probe(world, body, w)) grounded++;
            }
            if (!active || grounded == 0) continue;
            var motion = new Motion(rb!);
            foreach (var w in body.Wheels)
            {
                if (w.IsGrounded) Suspend(body, w, grounded, dt, ref motion);
            }
            if (!body.freezeRotation)
            {
                foreach (var w in body.Wheels)
                {
                    if (w.IsGrounded) Upright(body, w, grounded, dt, ref motion);
                }
            }
            // Tyre grip is solved like contact friction: a few passes with each wheel's impulse kept
            // within its limit, so the wheels share the work instead of fighting.
            foreach (var w in body.Wheels)
            {
                if (w.IsGrounded) PrepareGrip(body, w);
            }
            for (var pass = 0; pass < FrictionPasses; pass++)
            {
                foreach (var w in body.Wheels)
                {
                    if (w.IsGrounded) Grip(body, w, pass == 0, ref motion);
                }
            }
            motion.WriteBack(rb!);
            foreach (var w in body.Wheels)
            {
                if (!w.IsGrounded) continue;
                var r0 = MathF.Max(w.radius, 1e-3f);
                w.SpinAngle = GameMath.Wrap360(w.SpinAngle + w.RollingSpeed / r0 * dt * GameMath.Rad2Deg);
            }
        }
    }

    private const int FrictionPasses = 6;

    /// <summary>Casts the wheel's ray and records what it touches.</summary>
    private static bool Probe(PhysicsWorld world, PhysicsBody body, WheelContact w)
    {
        var length = MathF.Max(w.suspensionDistance, 0f) + MathF.Max(w.radius, 0f);
        var mount = w.Node.Position;
        var down = w.Node.Down;
        if (length > 0f && world.Raycast(mount, down, length, out var hit, body, ref w.Near))
        {
            w.IsGrounded = true;
            w.GroundPoint = hit.Point;
            w.GroundNormal = hit.Normal;
            w.GroundCollider = hit.Collider;
            w.Compression = length - hit.Distance;
            return true;
        }
        w.IsGrounded = false;
        w.GroundCollider = null;
        w.Compression = 0f;
        w.SuspensionForce = 0f;
        w.RollingSpeed = 0f;
        return false;
    }

    /// <summary>The spring and damper push at the mount, plus a hard stop when the wheel is bottomed out.</summary>
    private static void Suspend(PhysicsBody body, WheelContact w, int grounded, float dt, ref Motion motion)
    {
        var rb = body.SolverBody!;
        var invMass = 1f / body.EffectiveMass;
        var frozen = body.freezeRotation;
        var invInertia = rb.Data.InverseInertiaWorld;
        var r = w.GroundPoint - rb.Position.ToVec3();
        var up = w.Node.Up;
        var pointVelocity = PointVelocity(in motion, frozen, r);

        var mUp = EffectiveMass(invMass, in invInertia, frozen, r, up) / grounded;
        var compressionSpeed = -Vec3.Dot(pointVelocity, up);
        var springImpulse = MathF.Max(w.spring, 0f) * w.Compression * dt;
        var damperImpulse = MathF.Max(w.damper, 0f) * compressionSpeed * dt;
        // A damper may stop the compression, never reverse it.
        var damperLimit = MathF.Abs(compressionSpeed) * mUp;
        damperImpulse = Math.Clamp(damperImpulse, -damperLimit, damperLimit);
        var normalImpulse = MathF.Max(springImpulse + damperImpulse, 0f);
        var travel = MathF.Max(w.suspensionDistance, 0f);
        if (w.Compression > travel)
        {
            // Bottomed out: the rim is on the ground; stop sinking and lift out of the overlap.
            var wanted = compressionSpeed + (w.Compression - travel) * BumpStopBias / dt;
            var stop = wanted * mUp;
            if (stop > normalImpulse) normalImpulse = stop;
        }
        w.SuspensionForce = normalImpulse / dt;
        w.Load = normalImpulse * MathF.Max(Vec3.Dot(up, w.GroundNormal), 0f);
        ApplyImpulse(ref motion, frozen, invMass, in invInertia, r, up * normalImpulse);
    }

    /// <summary>
    /// A tyre has width: like one 2 x radius wide, a loaded wheel resists the body leaning over it
    /// (about the body's forward axis), so even wheels in a single line hold the body upright.
    /// </summary>
    private static void Upright(PhysicsBody body, WheelContact w, int grounded, float dt, ref Motion motion)
    {
        var stability = Math.Clamp(w.rollStability, 0f, 1f);
        if (stability <= 0f) return;
        var rb = body.SolverBody!;
        var invInertia = rb.Data.InverseInertiaWorld;
        var forward = body.Node.Forward;
        var lean = MathF.Asin(Math.Clamp(Vec3.Dot(Vec3.Cross(body.Node.Up, w.GroundNormal), forward), -1f, 1f));
        var omega = motion.Angular;
        var rollRate = Vec3.Dot(omega, forward);
        var axis = forward.ToJ();
        var k = JVector.Dot(axis, JVector.Transform(in axis, in invInertia));
        if (k < 1e-12f) return;
        var wanted = (lean * UprightBias / dt - rollRate) / k / grounded;
        var limit = w.Load * MathF.Max(w.radius, 0f) * stability;
        var angularImpulse = Math.Clamp(wanted, -limit, limit);
        var l = (forward * angularImpulse).ToJ();
        motion.SetAngular(omega + JVector.Transform(in l, in invInertia).ToVec3());
    }

    /// <summary>Share of a lean corrected per step by the tyres' width.</summary>
    private const float UprightBias = 0.1f;

    /// <summary>The tyre's frame for the grip passes: where grip acts, its rolling and side directions and the masses they meet.</summary>
    private static void PrepareGrip(PhysicsBody body, WheelContact w)
    {
        var rb = body.SolverBody!;
        var invMass = 1f / body.EffectiveMass;
        var frozen = body.freezeRotation;
        var invInertia = rb.Data.InverseInertiaWorld;
        var com = rb.Position.ToVec3();
        var up = w.Node.Up;
        // Grip acts between the contact and the centre of mass's height: at full roll stability cornering
        // turns the body without tipping it.
        var lift = Vec3.Dot(com - w.GroundPoint, up) * Math.Clamp(w.rollStability, 0f, 1f);
        var r = w.GroundPoint + up * lift - com;
        var normal = w.GroundNormal;
        var forward = w.RollingDirection;
        forward -= normal * Vec3.Dot(forward, normal);
        w.GripReady = forward.LengthSquared() >= 1e-8f;
        if (!w.GripReady) return;
        forward = Vec3.Normalize(forward);
        var side = Vec3.Normalize(Vec3.Cross(normal, forward));
        w.GripOffset = r;
        w.GripForward = forward;
        w.GripSide = side;
        w.GripSideMass = EffectiveMass(invMass, in invInertia, frozen, r, side);
        w.GripForwardMass = EffectiveMass(invMass, in invInertia, frozen, r, forward);
    }

    /// <summary>One pass of side grip and rolling resistance at a wheel, each kept within its share of the load.</summary>
    private static void Grip(PhysicsBody body, WheelContact w, bool first, ref Motion motion)
    {
        if (!w.GripReady) return;
        var rb = body.SolverBody!;
        var invMass = 1f / body.EffectiveMass;
        var frozen = body.freezeRotation;
        var invInertia = rb.Data.InverseInertiaWorld;
        var r = w.GripOffset;
        var forward = w.GripForward;
        var side = w.GripSide;
        var pointVelocity = PointVelocity(in motion, frozen, r);
        if (first)
        {
            w.SideImpulse = 0f;
            w.RollImpulse = 0f;
            w.RollingSpeed = Vec3.Dot(pointVelocity, forward);
        }

        var sideLimit = MathF.Max(w.sideFriction, 0f) * w.Load;
        var mSide = w.GripSideMass;
        var sideTotal = Math.Clamp(w.SideImpulse - Vec3.Dot(pointVelocity, side) * mSide, -sideLimit, sideLimit);
        var sideDelta = sideTotal - w.SideImpulse;
        w.SideImpulse = sideTotal;

        var rollLimit = MathF.Max(w.forwardFriction, 0f) * w.Load;
        var mForward = w.GripForwardMass;
        var rollTotal = Math.Clamp(w.RollImpulse - Vec3.Dot(pointVelocity, forward) * mForward, -rollLimit, rollLimit);
        var rollDelta = rollTotal - w.RollImpulse;
        w.RollImpulse = rollTotal;

        ApplyImpulse(ref motion, frozen, invMass, in invInertia, r, side * sideDelta + forward * rollDelta);
    }

    private static Vec3 PointVelocity(in Motion motion, bool frozen, Vec3 r)
    {
        var v = motion.Linear;
        return frozen ? v : v + Vec3.Cross(motion.Angular, r);
    }

    private static void ApplyImpulse(ref Motion motion, bool frozen, float invMass, in JSymmetricMatrix invInertia, Vec3 r, Vec3 impulse)
    {
        if (!JitterMath.IsFinite(impulse)) return;
        motion.SetLinear(motion.Linear + impulse * invMass);
        if (frozen) return;
        var torque = Vec3.Cross(r, impulse).ToJ();
        var dw = JVector.Transform(in torque, in invInertia).ToVec3();
        motion.SetAngular(motion.Angular + dw);
    }

    /// <summary>
    /// A body's velocities while its wheels work on them, set on the body once at the end instead of
    /// at each of the dozens of pushes a step (each set of the body's own checks its locks and wakes
    /// it). The same values: the body's linear motion is never locked, and its turning is locked only
    /// when its rotation is frozen, when the wheels leave it alone.
    /// </summary>
    private struct Motion
    {
        public Vec3 Linear;
        public Vec3 Angular;
        private bool _linearSet, _angularSet;

        public Motion(Jitter2.Dynamics.RigidBody rb)
        {
            Linear = rb.Velocity.ToVec3();
            Angular = rb.AngularVelocity.ToVec3();
            _linearSet = _angularSet = false;
        }

        public void SetLinear(Vec3 v)
        {
            Linear = v;
            _linearSet = true;
        }

        public void SetAngular(Vec3 w)
        {
            Angular = w;
            _angularSet = true;
        }

        public readonly void WriteBack(Jitter2.Dynamics.RigidBody rb)
        {
            if (_linearSet) rb.Velocity = Linear.ToJ();
            if (_angularSet) rb.AngularVelocity = Angular.ToJ();
        }
    }

    /// <summary>The mass a push along <paramref name="dir"/> at offset <paramref name="r"/> meets.</summary>
    private static float EffectiveMass(float invMass, in JSymmetricMatrix invInertia, bool frozen, Vec3 r, Vec3 dir)
    {
        var k = invMass;
        if (!frozen)
        {
            var rn = Vec3.Cross(r, dir).ToJ();
            var t = JVector.Transform(in rn, in invInertia);
            k += JVector.Dot(rn, t);
        }
        return k > 1e-12f ? 1f / k : 0f;
    }
}
