using System.Numerics;
using Engine.Rendering.Meshes;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>A mesh uploaded to the GPU, with its bounding sphere in the game's space.</summary>
internal sealed class GpuMesh : IDisposable
{
    private Mesh _mesh;
    private bool _loaded;

    private GpuMesh(Mesh mesh, Vec3 center, float radius)
    {
        _mesh = mesh;
        _loaded = true;
        Center = center;
        Radius = radius;
    }

    public Mesh Mesh => _mesh;

    public Vec3 Center { get; }

    public float Radius { get; }

    public int Triangles => _mesh.TriangleCount;

    public static unsafe GpuMesh? Upload(MeshData data)
    {
        if (data.Positions.Length == 0) return null;
        var mesh = new Mesh(data.Positions.Length, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        SpaceConversion.Fill(data, mesh.VerticesAs<Vector3>(), mesh.NormalsAs<Vector3>(), mesh.ColorsAs<Color>());
        Raylib.UploadMesh(ref mesh, false);
        return new GpuMesh(mesh, data.BoundsCenter, data.BoundingRadius);
    }

    public void Dispose()
    {
        if (!_loaded) return;
        _loaded = false;
        Raylib.UnloadMesh(_mesh);
    }
}
