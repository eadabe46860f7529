namespace Game.Tests.Support;

/// <summary>Compass headings of directions seen from above, in degrees: 0 along +z, positive to the right.</summary>
internal static class Headings
{
    public static float Of(Vec3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

    /// <summary>The turn from one heading to another, -180..180, positive to the right.</summary>
    public static float Turned(float from, float to)
    {
        var a = to - from;
        while (a > 180f) a -= 360f;
        while (a < -180f) a += 360f;
        return a;
    }
}
