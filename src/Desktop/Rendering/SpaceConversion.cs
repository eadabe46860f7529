using System.Numerics;
using Engine.Rendering.Meshes;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The one place where the game's left-handed space (x right, y up, z forward) becomes raylib's
/// right-handed space: z is mirrored. Points, directions, transforms and triangle lists all pass
/// through here; mirrored triangles have their winding reversed so their fronts stay outside.
/// </summary>
internal static class SpaceConversion
{
    public static Vector3 ToRaylib(Vec3 p) => new(p.X, p.Y, -p.Z);

    public static Vec3 ToGame(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>
    /// A game local-to-world matrix (row vectors, System.Numerics) as the matrix raylib's DrawMesh
    /// takes for vertices that were converted with <see cref="Fill"/>: mirror on both sides, then
    /// transpose into raylib's column-vector layout.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m)
    {
        var r = m;
        r.M13 = -r.M13;
        r.M23 = -r.M23;
        r.M43 = -r.M43;
        r.M31 = -r.M31;
        r.M32 = -r.M32;
        r.M34 = -r.M34;
        return Matrix4x4.Transpose(r);
    }

    /// <summary>Copies a game mesh into raylib vertex arrays: mirrored positions and normals, reversed winding.</summary>
    public static void Fill(MeshData mesh, Span<Vector3> positions, Span<Vector3> normals, Span<Color> colors)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var c = mesh.Colors;
        for (var i = 0; i < p.Length; i++)
        {
            // a, b, c -> a, c, b
            var src = (i % 3) switch { 1 => i + 1, 2 => i - 1, _ => i };
            positions[i] = ToRaylib(p[src]);
            normals[i] = ToRaylib(n[src]);
            colors[i] = ToColor(c[src]);
        }
    }

    public static Color ToColor(Engine.Core.Color4 c) =>
        new((byte)Math.Clamp(c.r * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.g * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.b * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.a * 255f + 0.5f, 0f, 255f));
}
