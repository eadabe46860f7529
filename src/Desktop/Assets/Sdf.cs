namespace Desktop.Assets;

/// <summary>Signed distances of simple 2D shapes (negative inside), for anti-aliased pictures drawn in code.</summary>
internal static class Sdf
{
    public static float Circle(Vec2 p, Vec2 c, float r) => (p - c).Length() - r;

    public static float Ring(Vec2 p, Vec2 c, float r, float halfWidth) => MathF.Abs((p - c).Length() - r) - halfWidth;

    /// <summary>A rounded box centred at <paramref name="c"/> with half size <paramref name="h"/> and corner radius <paramref name="r"/>.</summary>
    public static float Box(Vec2 p, Vec2 c, Vec2 h, float r)
    {
        var q = Vec2.Abs(p - c) - h + new Vec2(r);
        return Vec2.Max(q, Vec2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>A capsule from a to b of radius r.</summary>
    public static float Segment(Vec2 p, Vec2 a, Vec2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vec2.Dot(pa, ba) / MathF.Max(Vec2.Dot(ba, ba), 1e-9f), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>Any simple polygon (either winding).</summary>
    public static float Polygon(Vec2 p, ReadOnlySpan<Vec2> v)
    {
        var d = Vec2.Dot(p - v[0], p - v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vec2.Dot(w, e) / Vec2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vec2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>An arc of a ring: the part whose angle lies in [from, to] degrees, 0 pointing down the picture (+y), 90 right, 180 up.</summary>
    public static float Arc(Vec2 p, Vec2 c, float r, float halfWidth, float fromDeg, float toDeg)
    {
        var d = p - c;
        var ang = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
        if (ang < 0f) ang += 360f;
        var ring = Ring(p, c, r, halfWidth);
        if (ang >= fromDeg && ang <= toDeg) return ring;
        // Outside the sweep: distance to the nearer end cap.
        Vec2 End(float deg)
        {
            var a = deg * MathF.PI / 180f;
            return c + new Vec2(MathF.Sin(a), MathF.Cos(a)) * r;
        }
        return MathF.Min(Circle(p, End(fromDeg), halfWidth), Circle(p, End(toDeg), halfWidth));
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Subtract(float a, float b) => MathF.Max(a, -b);
}
