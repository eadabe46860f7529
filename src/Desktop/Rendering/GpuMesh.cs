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

    public static GpuMesh? Upload(MeshData data) => Prepare(data)?.Upload();

    /// <summary>The mesh in raylib's vertex arrays, not yet uploaded: needs no window, so it may be made on another thread.</summary>
    public static Prepared? Prepare(MeshData data)
    {
        if (data.Positions.Length == 0) return null;
        var mesh = new Mesh(data.Positions.Length, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        SpaceConversion.Fill(data, mesh.VerticesAs<Vector3>(), mesh.NormalsAs<Vector3>(), mesh.ColorsAs<Color>());
        return new Prepared(mesh, data.BoundsCenter, data.BoundingRadius, data.TriangleCount);
    }

    /// <summary>A mesh filled on the CPU that the window uploads once (or frees, when it is not needed after all).</summary>
    public sealed class Prepared : IDisposable
    {
        private Mesh _mesh;
        private bool _owned = true;

        internal Prepared(Mesh mesh, Vec3 center, float radius, int triangles)
        {
            _mesh = mesh;
            Center = center;
            Radius = radius;
            Triangles = triangles;
        }

        public Vec3 Center { get; }

        public float Radius { get; }

        public int Triangles { get; }

        /// <summary>Hands the arrays to the GPU; the returned mesh owns them from now on.</summary>
        public GpuMesh Upload()
        {
            if (!_owned) throw new InvalidOperationException("This mesh has been uploaded or freed already.");
            _owned = false;
            Raylib.UploadMesh(ref _mesh, false);
            return new GpuMesh(_mesh, Center, Radius);
        }

        public void Dispose()
        {
            if (!_owned) return;
            _owned = false;
            // Never uploaded: only the CPU arrays are freed.
            Raylib.UnloadMesh(_mesh);
        }
    }

    public void Dispose()
    {
        if (!_loaded) return;
        _loaded = false;
        Raylib.UnloadMesh(_mesh);
    }
}
