namespace Game.Autopilot;

/// <summary>Level angles and lines, the way the autopilot measures headings.</summary>
internal static class FlightGeometry
{
    /// <summary>A point on the line through <paramref name="point"/> along <paramref name="axis"/>, ahead of the aircraft's foot on it.</summary>
    public static Vec3 AlongLine(Vec3 pos, Vec3 point, Vec3 axis, float lookAhead)
    {
        var a = Flat(axis);
        if (a.LengthSquared() < 1e-6f) return point;
        a = Vec3.Normalize(a);
        var s = Vec3.Dot(Flat(pos - point), a);
        // Far before the point, aim at the line ahead; near and past it, aim beyond the point.
        return point + a * (MathF.Min(s, 0f) + lookAhead);
    }

    /// <summary>Signed level angle in degrees from <paramref name="from"/> to <paramref name="to"/>, positive to the right.</summary>
    public static float AngleBetween(Vec3 from, Vec3 to)
    {
        var a = MathF.Atan2(to.X, to.Z) - MathF.Atan2(from.X, from.Z);
        a *= 180f / MathF.PI;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }

    public static Vec3 Flat(Vec3 v) => new(v.X, 0f, v.Z);
}
