using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Rendering.Meshes;
using Engine.SceneGraph;
using Engine.Scenery;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The parts of the world that do not move, built once per scene: terrain chunks, runways with
/// their lights, baked forests, a low sun's long shadows, and the sea-depth picture that tints the shallows. Building is in
/// two halves: a <see cref="Plan"/> made on the CPU (any thread: at start-up, while the window
/// opens) and its upload to the GPU.
/// </summary>
internal sealed class StaticWorld : IDisposable
{
    private const int DepthMapSize = 512;

    /// <summary>How far off (from the eye to a terrain piece's bounding sphere, metres) its coarser twin is drawn instead.</summary>
    internal const float FarGround = 700f;
    private readonly List<(GpuMesh Mesh, Vector3 Center, float Radius)> _pieces = new();
    private readonly List<Vector3> _lights = new();
    private int _builtVersion = -1;
    private RenderWorld? _builtFor;
    private Texture2D _depthMap;
    private bool _hasDepth;
    private Vector4 _depthRect;

    public List<Vector3> RunwayLights => _lights;

    /// <summary>Each built piece with the raylib transform it is drawn with (the benchmark redraws them bare).</summary>
    internal IEnumerable<(GpuMesh Mesh, Matrix4x4 Transform)> Pieces
    {
        get
        {
            for (var i = 0; i < _pieces.Count; i++) yield return (_chosen[i], _transforms[i]);
        }
    }

    /// <summary>The clouds' one mesh and its transform, when the sky has clouds (for the benchmark).</summary>
    internal (GpuMesh Mesh, Matrix4x4 Transform)? Clouds => _clouds != null ? (_clouds, _cloudTransform) : null;

    public int TriangleCount { get; private set; }

    /// <summary>Draw calls and triangles of the pieces the last <see cref="Draw"/> found in view (the clouds included).</summary>
    public int DrawnCalls { get; private set; }

    public long DrawnTriangles { get; private set; }

    /// <summary>Each built piece's bounding sphere in raylib space and whether it lies on the ground as a decal (for the benchmark).</summary>
    internal (Vector3 Center, float Radius, bool Decal) Bounds(int i) => (_pieces[i].Center, _pieces[i].Radius, _decal[i]);

    internal int PieceCount => _pieces.Count;

    internal Mesh PieceMesh(int i) => _pieces[i].Mesh.Mesh;

    internal Matrix4x4 PieceTransform(int i) => _transforms[i];

    internal int PieceTriangles(int i) => _pieces[i].Mesh.Triangles;

    internal Color4 CloudTint => _cloudTint;

    public void Update(RenderWorld world, SceneSettings env, GraphicsQuality quality)
    {
        if (ReferenceEquals(world, _builtFor) && world.StaticVersion == _builtVersion) return;
        Rebuild(world, env, quality);
    }

    /// <summary>A plan made ahead for the world; the first rebuild uses it if the world and the quality are still as it saw them.</summary>
    public void Offer(Plan plan)
    {
        _offered?.Dispose();
        _offered = plan;
    }

    private void Rebuild(RenderWorld world, SceneSettings env, GraphicsQuality quality)
    {
        var plan = _offered;
        _offered = null;
        if (plan == null || !plan.Fits(world, quality))
        {
            plan?.Dispose();
            plan = Prepare(world, env, quality);
        }
        Apply(plan);
    }

    /// <summary>The CPU half of a static world: its meshes filled, its lamps placed and its depth picture drawn, nothing uploaded yet.</summary>
    internal sealed class Plan : IDisposable
    {
        public Plan(RenderWorld world, GraphicsQuality quality)
        {
            World = world;
            Version = world.StaticVersion;
            Level = quality.Level;
            Density = quality.Density;
            OnProcessor = quality.DrawnOnProcessor;
        }

        public RenderWorld World { get; }

        public int Version { get; }

        public int Level { get; }

        public float Density { get; }

        public bool OnProcessor { get; }

        public List<(GpuMesh.Prepared Mesh, Matrix4x4 Transform, bool Decal)> Pieces { get; } = new();

        /// <summary>The coarser twin of a terrain piece (by its index in <see cref="Pieces"/>), drawn when it lies far off.</summary>
        public Dictionary<int, GpuMesh.Prepared> Far { get; } = new();

        public List<Vector3> Lights { get; } = new();

        public byte[]? Depth { get; set; }

        public Vector4 DepthRect { get; set; }

        public GpuMesh.Prepared? Clouds { get; set; }

        public GpuMesh.Prepared? Shadows { get; set; }

        public Color4 CloudTint { get; set; }

        public bool Fits(RenderWorld world, GraphicsQuality quality) =>
            ReferenceEquals(world, World) && world.StaticVersion == Version && quality.Level == Level && quality.Density == Density && quality.DrawnOnProcessor == OnProcessor;

        /// <summary>Frees the meshes that were not uploaded.</summary>
        public void Dispose()
        {
            foreach (var p in Pieces) p.Mesh.Dispose();
            Pieces.Clear();
            foreach (var f in Far.Values) f.Dispose();
            Far.Clear();
            Clouds?.Dispose();
            Clouds = null;
            Shadows?.Dispose();
            Shadows = null;
        }
    }

    /// <summary>Makes the CPU half of the world's static parts; touches no GPU state, so it may run on any thread while nothing else changes the world.</summary>
    public static Plan Prepare(RenderWorld world, SceneSettings env, GraphicsQuality quality)
    {
        var plan = new Plan(world, quality);
        var terrain = world.Terrains.Count > 0 ? world.Terrains[0] : null;
        var cover = GroundCover.Of(env, terrain);
        // On the processor, ground far off is drawn on a coarser grid, except where a runway or
        // another piece lies on it (a coarser grid would rise through it).
        var farBounds = new List<(int Index, Vec3 Min, Vec3 Max)>();
        foreach (var t in world.Terrains)
        {
            var o = t.Node.Position;
            var resolution = Math.Max(8, (int)MathF.Round(t.resolution * quality.TerrainDetail));
            foreach (var chunk in TerrainMesher.Build(t.Shape, t.size, resolution, env.seaLevel - o.Y, GroundCover.Of(env, t), far: quality.DrawnOnProcessor))
            {
                if (GpuMesh.Prepare(chunk.Mesh) is not { } mesh) continue;
                plan.Pieces.Add((mesh, Matrix4x4.CreateTranslation(o), false));
                if (chunk.Far != null && GpuMesh.Prepare(chunk.Far) is { } far)
                {
                    plan.Far[plan.Pieces.Count - 1] = far;
                    farBounds.Add((plan.Pieces.Count - 1, chunk.Min + o, chunk.Max + o));
                }
            }
        }
        var sun = SunShadows.Of(env, EnvironmentPalette.From(env).SunDirection);
        var cast = new List<ForestScatter.Tree>();
        var lamps = new List<Vec3>();
        foreach (var piece in world.Pieces)
        {
            var m = piece.Node.LocalToWorld;
            lamps.Clear();
            var built = piece.Build(lamps);
            foreach (var p in lamps) plan.Lights.Add(SpaceConversion.ToRaylib(Vector3.Transform(p, m)));
            if (built.TriangleCount > 0) KeepFull(plan, farBounds, built, m);
            if (GpuMesh.Prepare(built) is { } mesh) plan.Pieces.Add((mesh, m, true));
        }
        foreach (var f in world.Forests)
        {
            Func<float, float, float>? ground = terrain == null ? null : terrain.HeightAt;
            Func<float, float, bool>? blocked = terrain == null ? null : (x, z) => Covered(world, x, z);
            var trees = ForestScatter.Place(f, f.Node.Position, ground, blocked, env.seaLevel, (int)MathF.Ceiling(f.count * quality.Density));
            if (sun != null) cast.AddRange(trees);
            if (GpuMesh.Prepare(ForestScatter.Bake(trees, cover, env.seaLevel, lowDetail: quality.DrawnOnProcessor)) is { } mesh) plan.Pieces.Add((mesh, Matrix4x4.Identity, false));
        }
        if (sun is { } low && SunShadows.Build(cast, world.Meshes, terrain, Math.Max(8, (int)MathF.Round(terrain!.resolution * quality.TerrainDetail)), low) is { } shadows) plan.Shadows = GpuMesh.Prepare(shadows);
        if (terrain != null) DrawDepthMap(plan, terrain, env.seaLevel);
        if (env.sea && quality.Level > GraphicsQuality.Low) BuildClouds(plan, terrain, env, quality.Density);
        return plan;
    }

    /// <summary>Drops the coarser twin of every terrain piece that a laid piece (its mesh <paramref name="built"/> placed by <paramref name="m"/>) lies on, a margin around.</summary>
    private static void KeepFull(Plan plan, List<(int Index, Vec3 Min, Vec3 Max)> far, MeshData built, Matrix4x4 m)
    {
        const float Margin = 150f;
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        for (var c = 0; c < 8; c++)
        {
            var p = new Vector3((c & 1) == 0 ? built.BoundsMin.X : built.BoundsMax.X, (c & 2) == 0 ? built.BoundsMin.Y : built.BoundsMax.Y, (c & 4) == 0 ? built.BoundsMin.Z : built.BoundsMax.Z);
            var w = Vector3.Transform(p, m);
            x0 = MathF.Min(x0, w.X);
            z0 = MathF.Min(z0, w.Z);
            x1 = MathF.Max(x1, w.X);
            z1 = MathF.Max(z1, w.Z);
        }
        foreach (var (index, min, max) in far)
        {
            if (x0 - Margin > max.X || x1 + Margin < min.X || z0 - Margin > max.Z || z1 + Margin < min.Z) continue;
            if (plan.Far.Remove(index, out var twin)) twin.Dispose();
        }
    }

    /// <summary>Uploads a plan and draws with it from now on; the plan is spent.</summary>
    private void Apply(Plan plan)
    {
        Clear();
        _builtFor = plan.World;
        _builtVersion = plan.Version;
        foreach (var (mesh, transform, decal) in plan.Pieces) Add(mesh.Upload(), transform, decal);
        plan.Pieces.Clear();
        foreach (var (index, far) in plan.Far) _far[index] = far.Upload();
        plan.Far.Clear();
        _lights.AddRange(plan.Lights);
        if (plan.Depth != null) UploadDepthMap(plan.Depth, plan.DepthRect);
        if (plan.Shadows != null)
        {
            _sunShadows = plan.Shadows.Upload();
            plan.Shadows = null;
        }
        if (plan.Clouds != null)
        {
            _clouds = plan.Clouds.Upload();
            plan.Clouds = null;
            _cloudTransform = SpaceConversion.ToRaylib(Matrix4x4.Identity);
            _cloudTint = plan.CloudTint;
        }
    }

    /// <summary>Drifting-free cumulus over the map, more and greyer in rain or snow; one draw.</summary>
    private static void BuildClouds(Plan plan, Terrain? terrain, SceneSettings env, float density)
    {
        var cloud = MeshLibrary.TryGet("cloud");
        if (cloud == null) return;
        var centre = terrain?.Node.Position ?? Vec3.Zero;
        var count = (int)((env.weather == WeatherKind.Clear ? 34 : 80) * density);
        var b = new MeshBuilder();
        for (var i = 0; i < count; i++)
        {
            var a = Noise.Hash01(i, 1, 99) * MathF.Tau;
            var r = (0.15f + 0.85f * MathF.Sqrt(Noise.Hash01(i, 2, 99))) * 2600f;
            var pos = centre + new Vec3(MathF.Cos(a) * r, env.seaLevel + 260f + Noise.Hash01(i, 3, 99) * 220f, MathF.Sin(a) * r);
            var scale = 0.7f + Noise.Hash01(i, 4, 99) * 1.1f;
            b.Push(pos, GameMath.Euler(0, Noise.Hash01(i, 5, 99) * 360f, 0), new Vec3(scale, scale * (0.8f + Noise.Hash01(i, 6, 99) * 0.4f), scale));
            b.Append(cloud);
            b.Pop();
        }
        plan.Clouds = GpuMesh.Prepare(b.Build());
        plan.CloudTint = env.weather != WeatherKind.Clear ? new Color4(0.78f, 0.8f, 0.84f) : env.sky switch
        {
            SkyKind.Dusk => new Color4(1f, 0.82f, 0.74f),
            SkyKind.Morning => new Color4(1f, 0.92f, 0.84f),
            SkyKind.Night => new Color4(0.3f, 0.34f, 0.45f),
            _ => Color4.White,
        };
    }

    private readonly List<bool> _decal = new();
    private readonly List<GpuMesh?> _far = new();
    // The mesh each piece was last drawn with (its coarser twin when it lay far off).
    private readonly List<GpuMesh> _chosen = new();
    private Plan? _offered;
    private GpuMesh? _clouds;
    private GpuMesh? _sunShadows;
    private Matrix4x4 _cloudTransform;
    private Color4 _cloudTint;
    private readonly List<Matrix4x4> _transforms = new();
    private static readonly Matrix4x4 WorldSpace = SpaceConversion.ToRaylib(Matrix4x4.Identity);

    private void Add(GpuMesh mesh, Matrix4x4 gameTransform, bool decal = false)
    {
        var c = SpaceConversion.ToRaylib(Vector3.Transform(mesh.Center, gameTransform));
        var scale = gameTransform.GetScaleApprox();
        _pieces.Add((mesh, c, mesh.Radius * scale));
        _transforms.Add(SpaceConversion.ToRaylib(gameTransform));
        _decal.Add(decal);
        _far.Add(null);
        _chosen.Add(mesh);
        TriangleCount += mesh.Triangles;
    }

    private static bool Covered(RenderWorld world, float x, float z)
    {
        foreach (var piece in world.Pieces)
        {
            if (piece.Covers(x, z)) return true;
        }
        foreach (var t in world.Terrains)
        {
            var o = t.Node.Position;
            if (t.Shape.IsOnFlat(x - o.X, z - o.Z, 10f)) return true;
        }
        return false;
    }

    private static void DrawDepthMap(Plan plan, Terrain terrain, float seaLevel)
    {
        var o = terrain.Node.Position;
        var half = terrain.size / 2f;
        // The picture covers the terrain in raylib space: u along x, v along raylib z (= -game z).
        var minX = o.X - half;
        var minZr = -(o.Z + half);
        var pixels = new byte[DepthMapSize * DepthMapSize];
        // The drawn grid's heights (the shore the player sees), read between its samples.
        var heights = terrain.Heights;
        for (var v = 0; v < DepthMapSize; v++)
        {
            for (var u = 0; u < DepthMapSize; u++)
            {
                var rx = minX + (u + 0.5f) / DepthMapSize * terrain.size;
                var rz = minZr + (v + 0.5f) / DepthMapSize * terrain.size;
                var g = SpaceConversion.ToGame(new Vector3(rx, 0, rz));
                var depth = Math.Clamp(seaLevel - heights.SampleHeight(g.X, g.Z), 0f, 30f);
                pixels[v * DepthMapSize + u] = (byte)(depth / 30f * 255f);
            }
        }
        plan.Depth = pixels;
        plan.DepthRect = new Vector4(minX, minZr, terrain.size, terrain.size);
    }

    private void UploadDepthMap(byte[] pixels, Vector4 rect)
    {
        unsafe
        {
            fixed (byte* data = pixels)
            {
                var img = new Image { Data = data, Width = DepthMapSize, Height = DepthMapSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
                _depthMap = Raylib.LoadTextureFromImage(img);
            }
        }
        Raylib.SetTextureFilter(_depthMap, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_depthMap, TextureWrap.Clamp);
        _hasDepth = true;
        _depthRect = rect;
    }

    /// <summary>Draws the pieces in view, leaving out those wholly past <paramref name="fogEnd"/> from <paramref name="eye"/>.</summary>
    public unsafe void Draw(WorldShaders shaders, in Frustum frustum, Vector3 eye, float fogEnd = float.PositiveInfinity)
    {
        var mat = shaders.LitMaterial;
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        var calls = 0;
        long triangles = 0;
        for (var i = 0; i < _pieces.Count; i++)
        {
            var (mesh, c, r) = _pieces[i];
            var distance = Vector3.Distance(c, eye) - r;
            if (!frustum.SphereVisible(c, r) || distance > fogEnd) continue;
            if (_far[i] is { } far && distance > FarGround) mesh = far;
            _chosen[i] = mesh;
            if (_decal[i]) shaders.SetDepthBias(2e-6f);
            Raylib.DrawMesh(mesh.Mesh, mat, _transforms[i]);
            if (_decal[i]) shaders.SetDepthBias(0f);
            calls++;
            triangles += mesh.Triangles;
        }
        if (_sunShadows != null)
        {
            // Darkening the ground under them: see-through, never hiding what stands on them.
            Rlgl.DisableDepthMask();
            shaders.SetDepthBias(4e-6f);
            Raylib.DrawMesh(_sunShadows.Mesh, mat, WorldSpace);
            shaders.SetDepthBias(0f);
            Rlgl.EnableDepthMask();
            calls++;
            triangles += _sunShadows.Triangles;
        }
        DrawnCalls = calls;
        DrawnTriangles = triangles;
        if (_clouds != null)
        {
            DrawnCalls++;
            DrawnTriangles += _clouds.Triangles;
            // Soft-lit: the sun still shapes them, but they never go grey in their own shade.
            mat.Maps[(int)MaterialMapIndex.Albedo].Color = SpaceConversion.ToColor(_cloudTint);
            shaders.SetEmission(0.7f);
            Raylib.DrawMesh(_clouds.Mesh, mat, _cloudTransform);
            shaders.SetEmission(0f);
        }
    }

    public unsafe void BindSeaDepth(WorldShaders shaders)
    {
        shaders.SetSeaDepth(_hasDepth, _depthRect);
        shaders.SeaMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _hasDepth ? _depthMap : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private void Clear()
    {
        foreach (var p in _pieces) p.Mesh.Dispose();
        _pieces.Clear();
        foreach (var f in _far) f?.Dispose();
        _far.Clear();
        _chosen.Clear();
        _transforms.Clear();
        _decal.Clear();
        _lights.Clear();
        _clouds?.Dispose();
        _clouds = null;
        _sunShadows?.Dispose();
        _sunShadows = null;
        TriangleCount = 0;
        if (_hasDepth) Raylib.UnloadTexture(_depthMap);
        _hasDepth = false;
    }

    public void Dispose()
    {
        Clear();
        _offered?.Dispose();
        _offered = null;
    }
}

internal static class MatrixExtensions
{
    /// <summary>The largest axis scale of a transform (for bounding spheres).</summary>
    public static float GetScaleApprox(this Matrix4x4 m)
    {
        var sx = new Vector3(m.M11, m.M12, m.M13).Length();
        var sy = new Vector3(m.M21, m.M22, m.M23).Length();
        var sz = new Vector3(m.M31, m.M32, m.M33).Length();
        return MathF.Max(sx, MathF.Max(sy, sz));
    }
}
