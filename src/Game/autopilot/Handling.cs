using Game.Flight;

namespace Game.Autopilot;

/// <summary>
/// How the autopilot works each control for what it wants: the stick's x for a heading, its y for a
/// climb or a descent, the throttle lever for a speed, and what the aircraft can do in a turn.
/// </summary>
internal static class Handling
{
    /// <summary>How much of the slide between path and nose the steering takes off.</summary>
    private const float SlideShare = 0.6f;

    /// <summary>Heading error, degrees, that asks for the full turn.</summary>
    private const float SteerGain = 16f;

    /// <summary>Stick x for the heading toward <paramref name="toAim"/>: a turn rate that eases in as the error closes.</summary>
    public static float Steer(AirplaneControl plane, Vec3 toAim)
    {
        // The aircraft slides a little after each turn before its path follows its nose: steer
        // the nose, with part of the slide taken off so the path closes on the aim too.
        var nose = FlightGeometry.Flat(plane.Node.Forward);
        var path = plane.rigBody != null ? FlightGeometry.Flat(plane.rigBody.Velocity) : Vec3.Zero;
        var slide = path.LengthSquared() > 25f ? FlightGeometry.AngleBetween(path, nose) : 0f;
        var error = FlightGeometry.AngleBetween(nose, FlightGeometry.Flat(toAim)) + SlideShare * slide;
        var wanted = Math.Clamp(error / SteerGain, -1f, 1f);
        var now = plane.maxSteerAngle != 0f ? plane.steerAngle / plane.maxSteerAngle : 0f;
        return Math.Clamp(wanted + (wanted - now) * 0.8f, -1f, 1f);
    }

    /// <summary>Stick y for the climb or descent that closes <paramref name="heightError"/>.</summary>
    public static float Pitch(AirplaneControl plane, float heightError, float climbRate)
    {
        var speed = MathF.Max(plane.normalizedSpeed * plane.maxSpeed, 10f);
        var wantedRate = Math.Clamp(heightError * 0.35f, -12f, 14f);
        var pitchUp = MathF.Atan2(wantedRate + (wantedRate - climbRate) * 0.6f, speed) * 180f / MathF.PI;
        if (plane.maxTakeOffAngle <= 0f) return 0f;
        return Math.Clamp(-pitchUp / plane.maxTakeOffAngle, -1f, 1f);
    }

    /// <summary>The throttle lever's direction toward <paramref name="wanted"/>.</summary>
    public static float Lever(AirplaneControl plane, float wanted)
    {
        if (plane.slider == null) return 0f;
        var gap = wanted - plane.slider.Value;
        return MathF.Abs(gap) <= 0.03f ? 0f : MathF.Sign(gap);
    }

    /// <summary>The radius of a full turn at the present speed, metres.</summary>
    public static float TurnRadius(AirplaneControl plane)
    {
        var speed = MathF.Max(plane.normalizedSpeed * plane.maxSpeed, 20f);
        var degreesPerSecond = plane.FullYawPerStep / plane.Clock.FixedDeltaTime;
        return speed / (degreesPerSecond * MathF.PI / 180f);
    }

    public static bool GearDown(AirplaneControl plane) =>
        plane.landingGearAnim == null || plane.landingGearAnim.GetBool(AirplaneControl.GearOpen);
}
