using System.Numerics;
using Engine.Core;

namespace Engine.Rendering.Meshes;

/// <summary>
/// Builds low-poly meshes from simple solids (boxes, cylinders, cones, lofts, wings) under a stack
/// of transforms. Every face gets its own vertices and normal (flat shading) and a colour; a small
/// per-face shade jitter keeps large surfaces from looking like plastic.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vec3> _positions = new();
    private readonly List<Vec3> _normals = new();
    private readonly List<Color4> _colors = new();
    private readonly Stack<Matrix4x4> _stack = new();
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private uint _jitterState = 0x9E3779B9u;

    /// <summary>How much each face's brightness varies (0: none).</summary>
    public float ShadeJitter { get; set; }

    public int TriangleCount => _positions.Count / 3;

    /// <summary>Applies a transform (scale, then rotate, then translate) to everything added until <see cref="Pop"/>.</summary>
    public MeshBuilder Push(Vec3 translation, Quat rotation, Vec3 scale)
    {
        _stack.Push(_transform);
        _transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation) * _transform;
        return this;
    }

    public MeshBuilder Push(Vec3 translation) => Push(translation, Quat.Identity, Vec3.One);

    public MeshBuilder Push(Vec3 translation, Quat rotation) => Push(translation, rotation, Vec3.One);

    public MeshBuilder Pop()
    {
        _transform = _stack.Pop();
        return this;
    }

    /// <summary>One face; the outside is the side from which a, b, c run clockwise in the game's left-handed view (cross(b - a, c - a) points out).</summary>
    public void Triangle(Vec3 a, Vec3 b, Vec3 c, Color4 color)
    {
        a = Vec3.Transform(a, _transform);
        b = Vec3.Transform(b, _transform);
        c = Vec3.Transform(c, _transform);
        var n = Vec3.Cross(b - a, c - a);
        var len = n.Length();
        if (len < 1e-12f) return;
        n /= len;
        if (ShadeJitter > 0f) color = Shade(color, 1f + (NextJitter() - 0.5f) * 2f * ShadeJitter);
        _positions.Add(a); _positions.Add(b); _positions.Add(c);
        _normals.Add(n); _normals.Add(n); _normals.Add(n);
        _colors.Add(color); _colors.Add(color); _colors.Add(color);
    }

    /// <summary>A quad a-b-c-d in order around its edge (same orientation rule as <see cref="Triangle"/>).</summary>
    public void Quad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, Color4 color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>An axis-aligned box (in the current transform) around <paramref name="center"/>.</summary>
    public void Box(Vec3 center, Vec3 size, Color4 color) => Box(center, size, color, color);

    /// <summary>A box whose top face has its own colour (roofs, runway tops).</summary>
    public void Box(Vec3 center, Vec3 size, Color4 sides, Color4 top)
    {
        var h = size * 0.5f;
        Vec3 P(float x, float y, float z) => center + new Vec3(x * h.X, y * h.Y, z * h.Z);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), top);      // top (+y)
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), sides); // bottom
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), sides);     // front (+z)
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), sides); // back
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), sides);     // right (+x)
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), sides); // left
    }

    /// <summary>A closed cylinder (a prism with <paramref name="segments"/> sides) from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Cylinder(Vec3 from, Vec3 to, float radius, int segments, Color4 color, bool caps = true) =>
        Frustum(from, to, radius, radius, segments, color, caps);

    /// <summary>A cone from a base circle at <paramref name="from"/> to a point at <paramref name="to"/>.</summary>
    public void Cone(Vec3 from, Vec3 to, float radius, int segments, Color4 color) =>
        Frustum(from, to, radius, 0f, segments, color, true);

    /// <summary>A truncated cone; radii may be zero at one end.</summary>
    public void Frustum(Vec3 from, Vec3 to, float r0, float r1, int segments, Color4 color, bool caps = true)
    {
        var axis = to - from;
        if (axis.LengthSquared() < 1e-12f) return;
        var (u, v) = Basis(Vec3.Normalize(axis));
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var d0 = u * MathF.Cos(a0) + v * MathF.Sin(a0);
            var d1 = u * MathF.Cos(a1) + v * MathF.Sin(a1);
            var b0 = from + d0 * r0;
            var b1 = from + d1 * r0;
            var t0 = to + d0 * r1;
            var t1 = to + d1 * r1;
            if (r1 > 0f && r0 > 0f) Quad(b0, b1, t1, t0, color);
            else if (r1 <= 0f) Triangle(b0, b1, to, color);
            else Triangle(from, t1, t0, color);
            if (caps && r0 > 0f) Triangle(from, b1, b0, color);
            if (caps && r1 > 0f) Triangle(to, t0, t1, color);
        }
    }

    /// <summary>A low-poly sphere (latitude/longitude facets).</summary>
    public void Sphere(Vec3 center, Vec3 radii, int segments, int rings, Color4 color)
    {
        for (var r = 0; r < rings; r++)
        {
            var p0 = MathF.PI * r / rings - MathF.PI / 2f;
            var p1 = MathF.PI * (r + 1) / rings - MathF.PI / 2f;
            for (var s = 0; s < segments; s++)
            {
                var y0 = MathF.Tau * s / segments;
                var y1 = MathF.Tau * (s + 1) / segments;
                Vec3 P(float pitch, float yaw) => center + new Vec3(MathF.Cos(pitch) * MathF.Sin(yaw) * radii.X, MathF.Sin(pitch) * radii.Y, MathF.Cos(pitch) * MathF.Cos(yaw) * radii.Z);
                var a = P(p0, y0);
                var b = P(p0, y1);
                var c = P(p1, y1);
                var d = P(p1, y0);
                if (r == 0) Triangle(a, c, d, color);
                else if (r == rings - 1) Triangle(a, b, d, color);
                else Quad(a, b, c, d, color);
            }
        }
    }

    /// <summary>
    /// A body lofted through cross-sections along z (fuselages, hulls): each section is an ellipse-like
    /// ring of <paramref name="sides"/> points with its z, half width, half height and centre height.
    /// The ends are closed.
    /// </summary>
    public void Loft(IReadOnlyList<LoftSection> sections, int sides, Color4 color, Func<int, int, Color4>? faceColor = null)
    {
        Vec3 Ring(LoftSection s, int i)
        {
            var a = MathF.Tau * i / sides + MathF.PI / sides;
            return new Vec3(MathF.Sin(a) * s.HalfWidth, s.CenterY + MathF.Cos(a) * s.HalfHeight, s.Z);
        }
        for (var k = 0; k + 1 < sections.Count; k++)
        {
            for (var i = 0; i < sides; i++)
            {
                var c = faceColor?.Invoke(k, i) ?? color;
                var a0 = Ring(sections[k], i);
                var a1 = Ring(sections[k], i + 1);
                var b0 = Ring(sections[k + 1], i);
                var b1 = Ring(sections[k + 1], i + 1);
                Quad(a0, b0, b1, a1, c);
            }
        }
        var first = sections[0];
        var last = sections[^1];
        var fc = new Vec3(0, first.CenterY, first.Z);
        var lc = new Vec3(0, last.CenterY, last.Z);
        for (var i = 0; i < sides; i++)
        {
            Triangle(fc, Ring(first, i), Ring(first, i + 1), color);
            Triangle(lc, Ring(last, i + 1), Ring(last, i), color);
        }
    }

    /// <summary>
    /// A tapered flat wing from a root at <paramref name="root"/> out along +x (or -x when
    /// <paramref name="span"/> is negative), with sweep (tip moved back along -z) and dihedral (tip raised).
    /// </summary>
    public void Wing(Vec3 root, float span, float rootChord, float tipChord, float thickness, float sweep, float dihedral, Color4 color)
    {
        var side = MathF.Sign(span);
        var tip = root + new Vec3(span, dihedral, -sweep);
        var rt = thickness * 0.5f;
        var tt = rt * tipChord / MathF.Max(rootChord, 1e-3f);
        // Corners: leading/trailing edge, top/bottom, root/tip.
        var rlt = root + new Vec3(0, rt, rootChord * 0.5f);
        var rtt = root + new Vec3(0, rt * 0.4f, -rootChord * 0.5f);
        var rlb = root + new Vec3(0, -rt, rootChord * 0.5f);
        var rtb = root + new Vec3(0, -rt * 0.4f, -rootChord * 0.5f);
        var tlt = tip + new Vec3(0, tt, tipChord * 0.5f);
        var ttt = tip + new Vec3(0, tt * 0.4f, -tipChord * 0.5f);
        var tlb = tip + new Vec3(0, -tt, tipChord * 0.5f);
        var ttb = tip + new Vec3(0, -tt * 0.4f, -tipChord * 0.5f);
        if (side > 0)
        {
            Quad(rlt, tlt, ttt, rtt, color);  // top
            Quad(rlb, rtb, ttb, tlb, color);  // bottom
            Quad(rlb, tlb, tlt, rlt, color);  // leading edge
            Quad(rtb, rtt, ttt, ttb, color);  // trailing edge
            Quad(tlb, ttb, ttt, tlt, color);  // tip
            Quad(rlb, rlt, rtt, rtb, color);  // root
        }
        else
        {
            Quad(rlt, rtt, ttt, tlt, color);
            Quad(rlb, tlb, ttb, rtb, color);
            Quad(rlb, rlt, tlt, tlb, color);
            Quad(rtb, ttb, ttt, rtt, color);
            Quad(tlb, tlt, ttt, ttb, color);
            Quad(rlb, rtb, rtt, rlt, color);
        }
    }

    /// <summary>A prism extruded along y from a convex or concave outline given clockwise on the map (x right, z up the page).</summary>
    public void Extrude(IReadOnlyList<Vec2> outline, float bottom, float top, Color4 sides, Color4 cap)
    {
        var n = outline.Count;
        for (var i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            Quad(new Vec3(a.X, bottom, a.Y), new Vec3(b.X, bottom, b.Y), new Vec3(b.X, top, b.Y), new Vec3(a.X, top, a.Y), sides);
        }
        // Fan caps: fine for the convex outlines the buildings use.
        for (var i = 1; i + 1 < n; i++)
        {
            var a = outline[0];
            var b = outline[i];
            var c = outline[i + 1];
            Triangle(new Vec3(a.X, top, a.Y), new Vec3(b.X, top, b.Y), new Vec3(c.X, top, c.Y), cap);
            Triangle(new Vec3(a.X, bottom, a.Y), new Vec3(c.X, bottom, c.Y), new Vec3(b.X, bottom, b.Y), sides);
        }
    }

    /// <summary>Adds every face of another mesh under the current transform.</summary>
    public void Append(MeshData mesh, Color4? tint = null)
    {
        var p = mesh.Positions;
        for (var i = 0; i < p.Length; i += 3)
        {
            var c = mesh.Colors[i];
            if (tint is { } t) c = new Color4(c.r * t.r, c.g * t.g, c.b * t.b, c.a * t.a);
            var saved = ShadeJitter;
            ShadeJitter = 0f;
            Triangle(p[i], p[i + 1], p[i + 2], c);
            ShadeJitter = saved;
        }
    }

    public MeshData Build() => new(_positions.ToArray(), _normals.ToArray(), _colors.ToArray());

    public static Color4 Shade(Color4 c, float k) =>
        new(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f), c.a);

    /// <summary>Two unit vectors perpendicular to <paramref name="axis"/> and to each other, oriented so that (u, v, axis) turns the way the triangle rule expects.</summary>
    private static (Vec3 U, Vec3 V) Basis(Vec3 axis)
    {
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vec3.UnitY : Vec3.UnitX;
        var u = Vec3.Normalize(Vec3.Cross(helper, axis));
        var v = Vec3.Cross(axis, u);
        return (u, v);
    }

    private float NextJitter()
    {
        _jitterState ^= _jitterState << 13;
        _jitterState ^= _jitterState >> 17;
        _jitterState ^= _jitterState << 5;
        return (_jitterState & 0xFFFFFF) / (float)0x1000000;
    }
}

/// <summary>One cross-section of a lofted body.</summary>
public readonly record struct LoftSection(float Z, float HalfWidth, float HalfHeight, float CenterY = 0f);
