using System.Numerics;

namespace Desktop.Rendering;

/// <summary>The six planes of a camera's view volume in raylib space, for sphere culling.</summary>
internal struct Frustum
{
    private Vector4 _p0, _p1, _p2, _p3, _p4, _p5;

    /// <summary>From raylib's view-projection matrix (clip = M * v, element Mij in row i, column j).</summary>
    public static Frustum From(Matrix4x4 m)
    {
        var r0 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var r1 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var r2 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var r3 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        return new Frustum
        {
            _p0 = Norm(r3 + r0),
            _p1 = Norm(r3 - r0),
            _p2 = Norm(r3 + r1),
            _p3 = Norm(r3 - r1),
            _p4 = Norm(r3 + r2),
            _p5 = Norm(r3 - r2),
        };
    }

    public readonly bool SphereVisible(Vector3 c, float r) =>
        Dist(_p0, c) > -r && Dist(_p1, c) > -r && Dist(_p2, c) > -r && Dist(_p3, c) > -r && Dist(_p4, c) > -r && Dist(_p5, c) > -r;

    private static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    private static Vector4 Norm(Vector4 p)
    {
        var l = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
        return l > 0f ? p / l : p;
    }
}
