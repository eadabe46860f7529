using System.Numerics;

namespace Desktop.Rendering.Ui;

/// <summary>
/// Cuts a four-cornered shape to an axis-aligned rectangle, and to a circle (as a polygon of
/// <see cref="CircleSides"/> sides around it, within half a pixel of it at the sizes the interface
/// draws). Each corner is (x, y) with two more values (z, w: a picture's coordinates) carried along
/// the cut edges.
/// </summary>
internal static class QuadClip
{
    public const int CircleSides = 48;

    /// <summary>The most corners a cut shape can have (four, and one more per side cut).</summary>
    public const int Most = 4 + 4 + CircleSides;

    /// <summary>
    /// The shape a-b-c-d (in order round its edge) within <paramref name="min"/>..<paramref name="max"/>
    /// and, when <paramref name="circle"/>'s radius (z) is not negative, within that circle; written to
    /// <paramref name="result"/> (at least <see cref="Most"/> long) in the same order. Returns its
    /// corner count (under 3 when nothing of it is left), or -1 when the shape lies wholly inside
    /// (nothing is cut or written).
    /// </summary>
    public static int Clip(Vector4 a, Vector4 b, Vector4 c, Vector4 d, Vector2 min, Vector2 max, Vector3 circle, Span<Vector4> result)
    {
        Span<Vector4> from = stackalloc Vector4[Most];
        from[0] = a;
        from[1] = b;
        from[2] = c;
        from[3] = d;
        var inside = true;
        for (var i = 0; i < 4; i++)
        {
            var p = from[i];
            if (p.X < min.X || p.Y < min.Y || p.X > max.X || p.Y > max.Y) inside = false;
            if (circle.Z >= 0f && Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(circle.X, circle.Y)) > circle.Z) inside = false;
        }
        if (inside) return -1;
        var n = Edge(from, 4, result, new Vector2(-1f, 0f), -min.X);
        n = Edge(result, n, from, new Vector2(1f, 0f), max.X);
        n = Edge(from, n, result, new Vector2(0f, -1f), -min.Y);
        n = Edge(result, n, from, new Vector2(0f, 1f), max.Y);
        if (circle.Z >= 0f)
        {
            // Sides touching the circle from outside, so nothing within it is lost.
            var centre = new Vector2(circle.X, circle.Y);
            for (var k = 0; k < CircleSides && n >= 3; k++)
            {
                var angle = MathF.Tau * k / CircleSides;
                var normal = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                n = Edge(from, n, result, normal, Vector2.Dot(normal, centre) + circle.Z);
                result[..n].CopyTo(from);
            }
        }
        from[..n].CopyTo(result);
        return n;
    }

    /// <summary>One side of the cut: keeps the part of the shape where dot(corner, <paramref name="normal"/>) is at most <paramref name="offset"/>.</summary>
    private static int Edge(ReadOnlySpan<Vector4> from, int n, Span<Vector4> to, Vector2 normal, float offset)
    {
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            var p = from[i];
            var q = from[(i + 1) % n];
            var pv = p.X * normal.X + p.Y * normal.Y - offset;
            var qv = q.X * normal.X + q.Y * normal.Y - offset;
            if (pv <= 0f) to[count++] = p;
            // A crossing (not a corner lying on the side, which is kept as it is).
            if ((pv <= 0f) != (qv <= 0f) && (pv <= 0f ? pv : qv) != 0f) to[count++] = Vector4.Lerp(p, q, pv / (pv - qv));
        }
        return count;
    }
}
