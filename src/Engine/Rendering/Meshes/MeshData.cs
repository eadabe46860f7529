using Engine.Core;

namespace Engine.Rendering.Meshes;

/// <summary>
/// A flat-shaded triangle mesh in the game's space (left-handed, y up, z forward): three vertices
/// per triangle, each with the face normal and a colour, so low-poly faces read as facets. The
/// winding is chosen so that cross(b - a, c - a) points out of the surface.
/// </summary>
public sealed class MeshData
{
    public MeshData(Vec3[] positions, Vec3[] normals, Color4[] colors)
    {
        if (positions.Length % 3 != 0) throw new ArgumentException("A triangle list needs a multiple of three vertices.", nameof(positions));
        if (normals.Length != positions.Length || colors.Length != positions.Length) throw new ArgumentException("Normals and colours must match the vertices.");
        Positions = positions;
        Normals = normals;
        Colors = colors;
        var min = new Vec3(float.MaxValue);
        var max = new Vec3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vec3.Min(min, p);
            max = Vec3.Max(max, p);
        }
        BoundsMin = positions.Length == 0 ? Vec3.Zero : min;
        BoundsMax = positions.Length == 0 ? Vec3.Zero : max;
    }

    public Vec3[] Positions { get; }

    public Vec3[] Normals { get; }

    public Color4[] Colors { get; }

    public int TriangleCount => Positions.Length / 3;

    public Vec3 BoundsMin { get; }

    public Vec3 BoundsMax { get; }

    public Vec3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>Half the diagonal of the bounds: a sphere around <see cref="BoundsCenter"/> holds every vertex.</summary>
    public float BoundingRadius => (BoundsMax - BoundsMin).Length() * 0.5f;
}
