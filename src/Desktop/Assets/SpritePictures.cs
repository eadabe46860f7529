/*
 * Draws the interface's icons and panels on demand from signed distance functions, so no image
 * files are read. A table maps each name to a distance function, its stretch data and a fill
 * strength. Rendering looks the name up, samples the function once per pixel and turns the
 * distance into alpha, while the colour stays white throughout. Nothing rendered is cached: each
 * call computes a new buffer, and the shared tables are only read once static initialisation is
 * done.
 */
namespace Desktop.Assets;

/// <summary>
/// The interface's pictures, drawn in code as white shapes on transparent ground (the image colour
/// tints them): panels, buttons, the stick, icons, the speed gauge and the radar. Each is a square
/// of <see cref="Size"/> pixels; panels carry the border a nine-slice drawing keeps unstretched.
/// </summary>
public static class SpritePictures
{
    /// <summary>
    /// Shape coordinates are written in these units around a centre of (64, 64), so another value
    /// here would crop the drawings or leave them in one corner. Other output sizes go through the
    /// size argument of Render instead.
    /// </summary>
    public const int Size = 128;

    /// <summary>How a picture stretches: nine-slice panels keep their corners, the rest scale whole.</summary>
    public readonly record struct Info(bool NineSlice, int Border);

    /// <summary>
    /// Takes a point in shape units, y pointing down, and returns its distance from the outline.
    /// Values near zero must stay true distances for crisp shapes, because Render reads them as the
    /// width of the smoothed edge.
    /// </summary>
    private delegate float Shape(Vec2 p);

    /// <summary>
    /// Subtracting a number, as in the "- 3" after a polygon, moves the outline out by that many
    /// units and rounds its outer corners. A nine-slice border has to reach past the rounded
    /// corner: panel starts 2 units in and curves for 24, ending at 26 within its border of 32, and
    /// button ends at 32 within 36. Fill is a minimum alpha for the interior, 0 for none. The
    /// lambdas read C and the outline arrays only while rendering, so those fields can be declared
    /// further down.
    /// </summary>
    private static readonly Dictionary<string, (Shape Shape, Info Info, float Fill)> Shapes = new(StringComparer.Ordinal)
    {
        ["panel"] = (p => Sdf.Box(p, C, new Vec2(62), 24), new Info(true, 32), 0f),
        ["panel_square"] = (p => Sdf.Box(p, C, new Vec2(64), 0), new Info(true, 8), 0f),
        ["button"] = (p => Sdf.Box(p, C, new Vec2(62), 30), new Info(true, 36), 0f),
        ["button_round"] = (p => Sdf.Circle(p, C, 62), default, 0f),
        ["circle"] = (p => Sdf.Circle(p, C, 62), default, 0f),
        ["ring_thin"] = (p => Sdf.Ring(p, C, 58, 3), default, 0f),
        ["ring_thick"] = (p => Sdf.Ring(p, C, 54, 8), default, 0f),
        ["stick_base"] = (p => Sdf.Ring(p, C, 56, 5), default, 0.22f),
        ["stick_knob"] = (p => Sdf.Circle(p, C, 56), default, 0f),
        ["icon_pause"] = (p => Sdf.Union(Sdf.Box(p, new Vec2(46, 64), new Vec2(11, 36), 5), Sdf.Box(p, new Vec2(82, 64), new Vec2(11, 36), 5)), default, 0f),
        ["icon_play"] = (p => Sdf.Polygon(p, [new Vec2(40, 26), new Vec2(40, 102), new Vec2(100, 64)]) - 3, default, 0f),
        ["icon_next"] = (p => Sdf.Union(Sdf.Polygon(p, [new Vec2(30, 28), new Vec2(30, 100), new Vec2(84, 64)]) - 3, Sdf.Box(p, new Vec2(94, 64), new Vec2(7, 34), 3)), default, 0f),
        ["icon_land"] = (p => Sdf.Union(Sdf.Union(Sdf.Segment(p, new Vec2(64, 22), new Vec2(64, 66), 8), Sdf.Polygon(p, [new Vec2(38, 60), new Vec2(90, 60), new Vec2(64, 88)])), Sdf.Segment(p, new Vec2(24, 104), new Vec2(104, 104), 6)), default, 0f),
        ["icon_gear"] = (p => Sdf.Union(Sdf.Union(Sdf.Ring(p, new Vec2(64, 84), 24, 8), Sdf.Circle(p, new Vec2(64, 84), 7)), Sdf.Segment(p, new Vec2(64, 18), new Vec2(64, 52), 7)), default, 0f),
        ["icon_left"] = (p => Sdf.Union(Sdf.Polygon(p, [new Vec2(20, 64), new Vec2(60, 28), new Vec2(60, 100)]) - 2, Sdf.Box(p, new Vec2(80, 64), new Vec2(26, 11), 4)), default, 0f),
        ["icon_right"] = (p => Sdf.Union(Sdf.Polygon(p, [new Vec2(108, 64), new Vec2(68, 28), new Vec2(68, 100)]) - 2, Sdf.Box(p, new Vec2(48, 64), new Vec2(26, 11), 4)), default, 0f),
        ["icon_speed"] = (p => Sdf.Union(Sdf.Polygon(p, [new Vec2(22, 30), new Vec2(22, 98), new Vec2(64, 64)]) - 3, Sdf.Polygon(p, [new Vec2(62, 30), new Vec2(62, 98), new Vec2(104, 64)]) - 3), default, 0f),
        ["icon_restart"] = (p => Sdf.Union(Sdf.Arc(p, C, 36, 7, 60, 360), Sdf.Polygon(p, [new Vec2(78, 20), new Vec2(100, 50), new Vec2(66, 52)])), default, 0f),
        ["icon_home"] = (p => Sdf.Union(Sdf.Polygon(p, [new Vec2(64, 18), new Vec2(112, 62), new Vec2(16, 62)]), Sdf.Subtract(Sdf.Box(p, new Vec2(64, 84), new Vec2(32, 26), 3), Sdf.Box(p, new Vec2(64, 96), new Vec2(9, 16), 2))), default, 0f),
        ["icon_sound"] = (p => Sdf.Union(Speaker(p), Sdf.Union(Sdf.Arc(p, new Vec2(60, 64), 24, 5, 40, 140), Sdf.Arc(p, new Vec2(60, 64), 42, 5, 45, 135))), default, 0f),
        ["icon_mute"] = (p => Sdf.Union(Speaker(p), Sdf.Union(Sdf.Segment(p, new Vec2(78, 48), new Vec2(106, 80), 5), Sdf.Segment(p, new Vec2(106, 48), new Vec2(78, 80), 5))), default, 0f),
        ["icon_lock"] = (p => Sdf.Union(Sdf.Box(p, new Vec2(64, 84), new Vec2(34, 28), 6), MathF.Min(Sdf.Arc(p, new Vec2(64, 46), 22, 7, 90, 270), MathF.Min(Sdf.Segment(p, new Vec2(42, 46), new Vec2(42, 62), 7), Sdf.Segment(p, new Vec2(86, 46), new Vec2(86, 62), 7)))), default, 0f),
        ["icon_video"] = (p => Sdf.Union(Sdf.Box(p, new Vec2(54, 64), new Vec2(38, 28), 8), Sdf.Polygon(p, [new Vec2(94, 64), new Vec2(118, 44), new Vec2(118, 84)])), default, 0f),
        ["icon_close"] = (p => Sdf.Union(Sdf.Segment(p, new Vec2(30, 30), new Vec2(98, 98), 9), Sdf.Segment(p, new Vec2(98, 30), new Vec2(30, 98), 9)), default, 0f),
        ["icon_star"] = (p => Sdf.Polygon(p, StarPoints), default, 0f),
        ["icon_boat"] = (p => Sdf.Union(Sdf.Union(Sdf.Polygon(p, [new Vec2(14, 78), new Vec2(114, 78), new Vec2(96, 104), new Vec2(32, 104)]), Sdf.Segment(p, new Vec2(60, 20), new Vec2(60, 78), 5)), Sdf.Polygon(p, [new Vec2(68, 24), new Vec2(68, 70), new Vec2(104, 70)])), default, 0f),
        ["icon_flame"] = (p => Sdf.Subtract(Sdf.Union(Sdf.Union(Sdf.Circle(p, new Vec2(64, 86), 30), Sdf.Polygon(p, [new Vec2(62, 8), new Vec2(94, 80), new Vec2(34, 80)])), Sdf.Union(Sdf.Polygon(p, [new Vec2(24, 40), new Vec2(50, 76), new Vec2(34, 96)]), Sdf.Polygon(p, [new Vec2(104, 44), new Vec2(94, 96), new Vec2(78, 76)]))), Sdf.Union(Sdf.Circle(p, new Vec2(64, 98), 11), Sdf.Polygon(p, [new Vec2(66, 60), new Vec2(75, 98), new Vec2(53, 98)]))), default, 0f),
        ["icon_parcel"] = (p => Sdf.Union(Sdf.Subtract(Sdf.Box(p, new Vec2(64, 80), new Vec2(36, 30), 4), Sdf.Union(Sdf.Box(p, new Vec2(64, 80), new Vec2(4, 32), 0), Sdf.Box(p, new Vec2(64, 80), new Vec2(38, 4), 0))), Sdf.Arc(p, new Vec2(64, 48), 40, 5, 200, 340)), default, 0f),
        ["icon_globe"] = (p => Sdf.Union(Sdf.Union(Sdf.Ring(p, C, 48, 6), Sdf.Segment(p, new Vec2(18, 64), new Vec2(110, 64), 3)), Sdf.Union(Sdf.Segment(p, new Vec2(64, 18), new Vec2(64, 110), 3), Sdf.Ring(p, new Vec2(64, 64), 22, 3))), default, 0f),
        ["icon_coin"] = (p => Sdf.Subtract(Sdf.Circle(p, C, 56), Sdf.Ring(p, C, 40, 4)), default, 0f),
        ["speedometer"] = (p => Sdf.Arc(p, C, 52, 9, 45, 315), default, 0f),
        ["speed_needle"] = (p => Sdf.Polygon(p, [new Vec2(60, 68), new Vec2(64, 14), new Vec2(68, 68)]) - 1 is var n ? MathF.Min(n, Sdf.Circle(p, C, 8)) : 1f, default, 0f),
        ["radar_frame"] = (p => Sdf.Union(Sdf.Ring(p, C, 60, 3), MathF.Min(MathF.Min(Sdf.Segment(p, new Vec2(64, 4), new Vec2(64, 16), 2.5f), Sdf.Segment(p, new Vec2(64, 112), new Vec2(64, 124), 2.5f)), MathF.Min(Sdf.Segment(p, new Vec2(4, 64), new Vec2(16, 64), 2.5f), Sdf.Segment(p, new Vec2(112, 64), new Vec2(124, 64), 2.5f)))), default, 0.18f),
        ["radar_plane"] = (p => Sdf.Polygon(p, PlanePoints), default, 0f),
        ["radar_target"] = (p => Sdf.Union(Sdf.Circle(p, C, 26), Sdf.Ring(p, C, 50, 6)), default, 0f),
        ["radar_airport"] = (p => Sdf.Union(Sdf.Ring(p, C, 54, 7), Sdf.Box(p, C, new Vec2(11, 36), 3)), default, 0f),
        ["radar_ring"] = (p => Sdf.Ring(p, C, 48, 10), default, 0f),
        ["arrow"] = (p => Sdf.Union(Sdf.Polygon(p, [new Vec2(64, 10), new Vec2(112, 62), new Vec2(16, 62)]), Sdf.Box(p, new Vec2(64, 88), new Vec2(16, 32), 3)), default, 0f),
        ["glow"] = (p => ((p - C).Length() - 64f) * 0.25f, default, 0f),
    };

    /// <summary>
    /// Has to stay above StarPoints: static fields initialise in textual order and Star() adds C,
    /// so a later C would still be (0, 0) and centre the star on the picture's corner.
    /// </summary>
    private static readonly Vec2 C = new(64, 64);

    // Outlines made once, not for every pixel of their picture.
    private static readonly Vec2[] StarPoints = Star();
    private static readonly Vec2[] PlanePoints = Plane();

    public static IEnumerable<string> Names => Shapes.Keys;

    /// <summary>
    /// Case matters because the table compares ordinally: "Panel" is not found.
    /// </summary>
    public static bool Contains(string name) => Shapes.ContainsKey(name);

    /// <summary>
    /// An unknown name yields the default, no nine-slice and border 0, which looks the same as a
    /// whole-scaling icon; Render throws for such a name.
    /// </summary>
    public static Info InfoOf(string name) => Shapes.TryGetValue(name, out var s) ? s.Info : default;

    /// <summary>
    /// The picture as RGBA bytes, rows from the top: white, alpha from the shape's coverage (the
    /// inside of ring-like shapes gets the faint fill some pictures have). The shapes are drawn on a
    /// <see cref="Size"/>-pixel square; <paramref name="size"/> draws the same shape on a larger or
    /// smaller square, with edges as smooth as at its own size.
    /// </summary>
    public static byte[] Render(string name, int size = Size)
    {
        if (!Shapes.TryGetValue(name, out var s)) throw new KeyNotFoundException($"No picture named '{name}'.");
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), size, "A picture is at least one pixel wide.");
        var px = new byte[size * size * 4];
        // The glow's distance describes a soft falloff rather than an outline, so it takes its own
        // alpha formula below.
        var glow = name == "glow";
        // Shape units per pixel: the shapes' distances are in shape units, the edge is one pixel wide.
        var scale = (float)Size / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Sampling at pixel centres keeps symmetrical shapes symmetrical: at size 64 the
                // scale is 2, so the first and last columns sample x = 1 and x = 127, equally far
                // from 64.
                var p = new Vec2((x + 0.5f) * scale, (y + 0.5f) * scale);
                var d = s.Shape(p);
                // For outlines, dividing by scale turns the distance into pixels: a centre on the
                // outline gets 0.5, half a pixel inside gets 1 and half a pixel outside gets 0. At
                // size 256 the scale is 0.5, so d = -0.25 is already fully opaque.
                float a;
                // The glow's distance runs from -16 at the centre to 0 at radius 64, and squaring
                // makes it fade faster outwards: at radius 32, d is -8, the ratio 0.5 and the
                // alpha 0.25.
                if (glow) a = Math.Clamp(-d / 16f, 0f, 1f) is var g ? g * g : 0f;
                else a = Math.Clamp(0.5f - d / scale, 0f, 1f);
                // The fill stops abruptly at radius 58, which lies under the opaque part of the
                // rings that use it (51 to 61 for stick_base, 57 to 63 for radar_frame), so the
                // cut does not show at the shapes' own size. Taking the maximum keeps the ring
                // itself at full strength.
                if (s.Fill > 0f && (p - C).Length() < 58f) a = MathF.Max(a, s.Fill);
                var i = (y * size + x) * 4;
                // Colour is white even where alpha is 0, so filtering between neighbouring pixels
                // does not pull dark colour into the edges.
                px[i] = px[i + 1] = px[i + 2] = 255;
                // Adding 0.5 before the cast rounds to nearest: alpha 0.5 becomes 128, and 1
                // becomes 255 without overflowing.
                px[i + 3] = (byte)(a * 255f + 0.5f);
            }
        }
        return px;
    }

    /// <summary>
    /// The body and horn shared by the sound and mute icons. It ends at x = 64, which leaves the
    /// right half for the waves or the cross.
    /// </summary>
    private static float Speaker(Vec2 p) =>
        Sdf.Union(Sdf.Box(p, new Vec2(30, 64), new Vec2(12, 16), 2), Sdf.Polygon(p, [new Vec2(30, 56), new Vec2(64, 26), new Vec2(64, 102), new Vec2(30, 72)]));

    /// <summary>
    /// Builds a five-pointed star by alternating outer and inner corners, in the order Sdf.Polygon
    /// joins them.
    /// </summary>
    private static Vec2[] Star()
    {
        var v = new Vec2[10];
        for (var i = 0; i < 10; i++)
        {
            // Ten corners, 36 degrees apart, starting straight up because y is negated below.
            var a = MathF.PI * i / 5f;
            var r = i % 2 == 0 ? 58f : 24f;
            // The 4 units downwards balance the star vertically: its top tip lands at y = 10 and
            // its lower tips near 115, instead of 6 and 111.
            v[i] = C + new Vec2(MathF.Sin(a) * r, -MathF.Cos(a) * r + 4f);
        }
        return v;
    }

    /// <summary>
    /// The outline runs from the nose at the top down the right side and back up the left, mirrored
    /// about x = 64. Neighbouring entries become edges, so a point must be inserted in its place
    /// along the outline, together with its mirror image.
    /// </summary>
    private static Vec2[] Plane() => new[]
    {
        new Vec2(64, 10), new Vec2(72, 26), new Vec2(72, 54), new Vec2(116, 78), new Vec2(116, 90), new Vec2(72, 78),
        new Vec2(70, 102), new Vec2(88, 114), new Vec2(88, 122), new Vec2(64, 116), new Vec2(40, 122), new Vec2(40, 114),
        new Vec2(58, 102), new Vec2(56, 78), new Vec2(12, 90), new Vec2(12, 78), new Vec2(56, 54), new Vec2(56, 26),
    };
}
