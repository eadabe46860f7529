using System.Numerics;
using Engine.Core;
using Engine.Loop;
using Engine.Rendering;
using Engine.Rendering.Meshes;
using Engine.SceneGraph;
using Game.Art;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using Material = Raylib_cs.Material;

namespace Desktop.Rendering;

/// <summary>
/// Draws the running scene's 3D world through its top camera: sky dome, terrain and runways,
/// meshes, rings, the sea, see-through meshes back to front, then particles and runway lights.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private WorldShaders _shaders;
    private readonly MeshCache _meshes;
    private readonly StaticWorld _static = new();
    private readonly ParticleRenderer _particles;
    private GpuMesh _skyDome;
    private GpuMesh _seaGrid;
    private float _seaCell = SeaSize / SeaCells;
    private readonly GpuMesh _ring;
    private readonly List<Transparent> _transparent = new();
    // A comparison delegate made once: sorting with an IComparer wraps it in a new delegate every call.
    private static readonly Comparison<Transparent> FarthestFirst = static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    private readonly Dictionary<MeshRenderer, (string Name, GpuMesh? Mesh, AircraftLayout? Aircraft, float PropellerRadius)> _byRenderer = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Matrix4x4 World, float Radius, float Alpha)> _discs = new();
    private readonly List<(Vector3 Center, Vector3 Forward, Vector3 Right, float Alpha)> _shadows = new();
    private readonly List<SpriteRenderer> _flatSprites = new();
    private readonly Ui.SpriteLibrary _pictures;
    private static readonly HashSet<string> AircraftNames = new(AircraftMeshes.Models, StringComparer.Ordinal);
    private Scene? _scene;
    private const float SeaSize = 12000f;
    private const int SeaCells = 120;

    /// <summary>The sea grid's cell: the grid moves with the camera in whole cells.</summary>
    internal float SeaCell => _seaCell;

    /// <summary>
    /// The sea as a grid of 500 m cells instead of 100 m (1,152 triangles instead of 28,800), for a
    /// rasteriser on the processor: its shading is worked out per pixel, so only the swell's gentle
    /// rise and fall near the camera is drawn coarser.
    /// </summary>
    public void UseCoarseSea()
    {
        const int cells = 24;
        if (MathF.Abs(_seaCell - SeaSize / cells) < 0.01f) return;
        _seaGrid.Dispose();
        _seaGrid = GpuMesh.Prepare(SeaGrid(cells))!.Upload();
        _seaCell = SeaSize / cells;
    }

    /// <summary>Swaps in the cheap world shaders (lit per corner, the sky behind the ground), unless they are in use already.</summary>
    public void UseCheapShaders()
    {
        if (_shaders.Cheap) return;
        var cheap = new WorldShaders(cheap: true);
        if (!cheap.Valid)
        {
            cheap.Dispose();
            return;
        }
        _shaders.Dispose();
        _shaders = cheap;
        _skyDome.Dispose();
        _skyDome = GpuMesh.Upload(CheapSkyDome())!;
    }

    /// <summary>
    /// A renderer; <paramref name="ahead"/> holds meshes and the static world already filled on
    /// another thread, <paramref name="shaders"/> the world's shaders if they were compiled already
    /// (the renderer owns them from now on).
    /// </summary>
    public SceneRenderer(Log? log, RenderAhead? ahead = null, WorldShaders? shaders = null)
    {
        _shaders = shaders ?? new WorldShaders();
        if (!_shaders.Valid) log?.Error("A world shader failed to compile; the 3D view may be blank.");
        _meshes = new MeshCache(log);
        _pictures = new Ui.SpriteLibrary(log);
        _particles = new ParticleRenderer();
        // Uploading takes the sky and sea arrays over from the prepared set, so disposing that set
        // later does not free them again.
        _skyDome = (ahead?.Sky ?? GpuMesh.Prepare(SkyDome())!).Upload();
        _seaGrid = (ahead?.Sea ?? GpuMesh.Prepare(SeaGrid())!).Upload();
        if (ahead != null)
        {
            // The prepared meshes must be offered before the ring is fetched below, so that a ring
            // filled ahead is uploaded and not built a second time.
            var (plan, meshes) = ahead.Take();
            if (plan != null) _static.Offer(plan);
            _meshes.Offer(meshes);
        }
        _ring = _meshes.Get("ring")!;
    }

    /// <summary>Draw calls and triangles of the last frame (for the benchmark).</summary>
    public int DrawCalls { get; private set; }

    public long Triangles { get; private set; }

    internal StaticWorld Static => _static;

    internal Mesh SkyMesh => _skyDome.Mesh;

    internal Mesh SeaMesh => _seaGrid.Mesh;

    internal int SeaTriangles => _seaGrid.Triangles;

    internal WorldShaders Shaders => _shaders;

    internal MeshCache Meshes => _meshes;

    /// <summary>True when the last picture showed the world through a camera (not the haze alone).</summary>
    public bool DrewWorld { get; private set; }

    /// <summary>The camera drawn last frame, or null.</summary>
    public Camera? ActiveCamera { get; private set; }

    /// <summary>
    /// The share of the window's width and height the 3D world is drawn at (1: every pixel). Below
    /// one the world is drawn into a smaller picture and stretched over the window; the interface is
    /// drawn on top at the window's own size.
    /// </summary>
    public float Resolution { get; set; } = 1f;

    private RenderTexture2D _lowRes;

    /// <summary>
    /// Leaves out the meshes and static pieces the fog hides wholly, and meshes that would cover
    /// less than about a pixel (for a rasteriser on the processor, where every draw costs).
    /// </summary>
    public bool FarCulling { get; set; }

    // Below this many pixels across, a mesh is left out under far culling.
    private const float SmallestPixels = 1.5f;

    /// <summary>Draws the world over the whole target (the window, or a screenshot's picture).</summary>
    public void Draw(Runtime rt, float realDelta)
    {
        // A screenshot draws into its own picture at full size.
        if (Resolution >= 0.999f || Rlgl.GetActiveFramebuffer() != 0)
        {
            DrawWorld(rt, realDelta, Rlgl.GetFramebufferHeight());
            return;
        }
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var lw = Math.Max(1, (int)MathF.Round(w * Resolution));
        var lh = Math.Max(1, (int)MathF.Round(h * Resolution));
        if (_lowRes.Id == 0 || _lowRes.Texture.Width != lw || _lowRes.Texture.Height != lh)
        {
            if (_lowRes.Id != 0) Raylib.UnloadRenderTexture(_lowRes);
            _lowRes = Raylib.LoadRenderTexture(lw, lh);
            Raylib.SetTextureFilter(_lowRes.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_lowRes);
        try
        {
            DrawWorld(rt, realDelta, lh);
        }
        finally
        {
            Raylib.EndTextureMode();
        }
        // Copied over as it is: see-through things left the picture's own alpha below one.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_lowRes.Texture, new Rectangle(0, 0, lw, -lh), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private unsafe void DrawWorld(Runtime rt, float realDelta, int targetHeight)
    {
        var world = RenderWorld.Of(rt);
        var env = rt.Scene.Environment;
        if (!ReferenceEquals(rt.Scene, _scene))
        {
            _scene = rt.Scene;
            _byRenderer.Clear();
        }
        var palette = EnvironmentPalette.From(env);
        DrawCalls = 0;
        Triangles = 0;
        DrewWorld = false;
        Raylib.ClearBackground(SpaceConversion.ToColor(palette.Fog));
        var cam = PickCamera(world);
        ActiveCamera = cam;
        var quality = GraphicsQuality.Of(rt);
        _static.Update(world, env, quality);
        _particles.Density = quality.Density;
        _particles.Simulate(world, rt, realDelta, cam);
        if (cam == null) return;

        DrewWorld = true;
        var c3 = View(cam, out var near, out var far);
        var pos = c3.Position;
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(c3);
        var frustum = Frustum.From(Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview());
        _shaders.SetFrame(palette, pos, (float)Raylib.GetTime());

        // Sky: a dome around the camera, behind everything (the cheap shaders draw it after the ground).
        var skyScale = far * 0.5f;
        if (!_shaders.Cheap) DrawSky(pos, skyScale, depthTest: false);

        // Under far culling: the fog's end, and the size/distance below which a mesh is too small to draw.
        var fogEnd = FarCulling ? palette.FogEnd : float.PositiveInfinity;
        var smallest = FarCulling ? SmallestPixels * MathF.Tan(c3.FovY * 0.5f * MathF.PI / 180f) / Math.Max(1, targetHeight) : 0f;
        _static.Draw(_shaders, frustum, pos, fogEnd);
        DrawCalls += _static.DrawnCalls;
        Triangles += _static.DrawnTriangles;

        var mat = _shaders.LitMaterial;
        _transparent.Clear();
        _shadows.Clear();
        _discs.Clear();
        var terrain = world.Terrains.Count > 0 ? world.Terrains[0] : null;
        foreach (var r in world.Meshes)
        {
            var gpu = MeshOf(r, out var aircraft, out var propeller);
            if (gpu == null) continue;
            var m = r.Node.LocalToWorld;
            if (aircraft != null && quality.GroundShadows) AddShadow(r, aircraft, terrain, env);
            if (propeller > 0f) AddDisc(r, m, propeller);
            var center = SpaceConversion.ToRaylib(Vector3.Transform(gpu.Center, m));
            var radius = gpu.Radius * m.GetScaleApprox();
            if (!frustum.SphereVisible(center, radius)) continue;
            if (FarCulling && Hidden(center, radius, pos, fogEnd, smallest)) continue;
            if (r.transparent || r.color.a < 0.999f)
            {
                _transparent.Add(new Transparent(r, gpu, Vector3.DistanceSquared(center, pos)));
                continue;
            }
            DrawOne(mat, gpu, r.color, r.unlit ? 1f : 0f, SpaceConversion.ToRaylib(m));
        }

        // Rings: bright, slightly self-lit so their colour reads from afar. Other sprites are flat
        // pictures, drawn with the see-through things.
        _flatSprites.Clear();
        foreach (var s in world.Sprites)
        {
            if (s.sprite != "ring" && Desktop.Assets.SpritePictures.Contains(s.sprite))
            {
                _flatSprites.Add(s);
                continue;
            }
            var m = Matrix4x4.CreateScale(s.size.X, s.size.Y, MathF.Min(s.size.X, s.size.Y)) * s.Node.LocalToWorld;
            var center = SpaceConversion.ToRaylib(m.Translation);
            if (!frustum.SphereVisible(center, _ring.Radius * m.GetScaleApprox())) continue;
            if (s.color.a < 0.999f)
            {
                Rlgl.DisableDepthMask();
                DrawOne(mat, _ring, s.color, 0.6f, SpaceConversion.ToRaylib(m));
                Rlgl.EnableDepthMask();
            }
            else DrawOne(mat, _ring, s.color, 0.6f, SpaceConversion.ToRaylib(m));
        }

        if (env.sea)
        {
            _static.BindSeaDepth(_shaders);
            var cell = _seaCell;
            var sx = MathF.Round(pos.X / cell) * cell;
            var sz = MathF.Round(pos.Z / cell) * cell;
            Raylib.DrawMesh(_seaGrid.Mesh, _shaders.SeaMaterial, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(sx, env.seaLevel, sz)));
            DrawCalls++;
            Triangles += _seaGrid.Triangles;
        }

        if (_shaders.Cheap)
        {
            DrawSky(pos, skyScale, depthTest: true);
            DrawSun(pos, skyScale * 0.9f, palette);
        }

        if (_transparent.Count > 0)
        {
            _transparent.Sort(FarthestFirst);
            Rlgl.DisableDepthMask();
            foreach (var t in _transparent) DrawOne(mat, t.Mesh, t.Renderer.color, t.Renderer.unlit ? 1f : 0f, SpaceConversion.ToRaylib(t.Renderer.Node.LocalToWorld));
            Rlgl.EnableDepthMask();
        }

        DrawExtras(c3, palette);
        Raylib.EndMode3D();
        if (_hazeLeft > 0f)
        {
            DrawHaze(palette.Fog, HazeAtStart * _hazeLeft / _hazeSeconds);
            _hazeLeft -= realDelta;
        }
    }

    // The cheap sky's sun: a picture of its disc and near glow, this many radians from its centre to its edge.
    private const float SunPictureRadius = 0.375f;
    private const int SunPicturePixels = 256;
    private Texture2D _sunPicture;

    /// <summary>
    /// The sun's disc and near glow over the cheap sky, as the full sky shader draws them per pixel:
    /// a picture facing the camera in the sun's direction, added to what lies behind it.
    /// </summary>
    private void DrawSun(Vector3 eye, float distance, in EnvironmentPalette palette)
    {
        var to = Vector3.Normalize(SpaceConversion.ToRaylib(-palette.SunDirection));
        var glow = palette.Night ? Scale(palette.SunColor, 0.35f) : palette.SunColor;
        if (_sunPicture.Id == 0) _sunPicture = SunPicture();
        var side = Vector3.Cross(to, MathF.Abs(to.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY);
        side = Vector3.Normalize(side);
        var up = Vector3.Cross(side, to);
        var half = distance * MathF.Tan(SunPictureRadius);
        var centre = eye + to * distance;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_shaders.Sun);
        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(_sunPicture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(Channel(glow.r), Channel(glow.g), Channel(glow.b), 255);
        Corner(centre - side * half + up * half, 0f, 0f);
        Corner(centre - side * half - up * half, 0f, 1f);
        Corner(centre + side * half - up * half, 1f, 1f);
        Corner(centre + side * half + up * half, 1f, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        DrawCalls++;
        Triangles += 2;

        static void Corner(Vector3 p, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }

        static byte Channel(float c) => (byte)(Math.Clamp(c, 0f, 1f) * 255f);

        static Color4 Scale(Color4 c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
    }

    /// <summary>White with the sun's disc and near glow in its alpha, as the full sky shader works them out from the angle to the sun.</summary>
    private static unsafe Texture2D SunPicture()
    {
        const int n = SunPicturePixels;
        var pixels = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var dx = (x + 0.5f) / n * 2f - 1f;
                var dy = (y + 0.5f) / n * 2f - 1f;
                var s = MathF.Cos(MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy)) * SunPictureRadius);
                var disc = Math.Clamp((s - 0.9993f) / 0.0003f, 0f, 1f);
                disc = disc * disc * (3f - 2f * disc);
                var a = MathF.Min(1f, 0.6f * MathF.Pow(s, 64f) + 1.5f * disc);
                var i = (y * n + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255f);
            }
        }
        Texture2D tex;
        fixed (byte* data = pixels)
        {
            tex = Raylib.LoadTextureFromImage(new Image { Data = data, Width = n, Height = n, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>True when a sphere lies wholly past the fog's end, or is smaller than <paramref name="smallest"/> times its distance.</summary>
    internal static bool Hidden(Vector3 center, float radius, Vector3 eye, float fogEnd, float smallest)
    {
        var d = Vector3.Distance(center, eye);
        return d - radius > fogEnd || radius < smallest * d;
    }

    /// <summary>
    /// The sky dome around the camera. Drawn first it ignores depth and lies behind all; drawn with
    /// <paramref name="depthTest"/> after the ground it sits at the far plane and shades only what shows.
    /// </summary>
    private void DrawSky(Vector3 pos, float scale, bool depthTest)
    {
        Rlgl.DisableDepthMask();
        if (!depthTest) Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(_skyDome.Mesh, _shaders.SkyMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(pos)));
        DrawCalls++;
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The pictures in the world, the ground shadows, the particles and the runway lights, as this
    /// frame gathered them (the benchmark draws them again beside its own raylib frame).
    /// </summary>
    internal void DrawExtras(in Camera3D c3, in EnvironmentPalette palette)
    {
        _particles.ResetCounts();
        if (_flatSprites.Count > 0 || _discs.Count > 0) DrawFlatSprites();
        _particles.DrawShadows(_shadows);
        _particles.Draw(c3, palette, _static.RunwayLights);
        DrawCalls += _particles.Batches + (_flatSprites.Count > 0 || _discs.Count > 0 ? _flatSprites.Count + _discs.Count : 0);
        Triangles += 2L * (_particles.Quads + _flatSprites.Count + _discs.Count);
    }

    /// <summary>
    /// Opens the view in the sky's haze: the first picture shows the world faintly through it, and
    /// the world comes out of the haze over <paramref name="seconds"/>.
    /// </summary>
    public void OpenInHaze(float seconds)
    {
        _hazeSeconds = MathF.Max(0.01f, seconds);
        _hazeLeft = _hazeSeconds;
    }

    // The first picture already shows the island through the haze.
    private const float HazeAtStart = 0.6f;
    private float _hazeSeconds;
    private float _hazeLeft;

    /// <summary>The haze's colour over the whole view, <paramref name="share"/> (0..1) of the way to opaque, eased.</summary>
    private static void DrawHaze(Color4 fog, float share)
    {
        var t = Math.Clamp(share, 0f, 1f);
        var c = SpaceConversion.ToColor(fog);
        // Smooth easing with a gentle start and end: a share of 0.5 gives alpha 127, while 0.25
        // gives only 39.
        c.A = (byte)(t * t * (3f - 2f * t) * 255f);
        // The batch is flushed on both sides of the rectangle, so the depth test is off for it
        // alone.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Raylib.DrawRectangleRec(new Rectangle(-1f, -1f, 100_000f, 100_000f), c);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    /// <summary>Pictures standing in the world: a quad of the sprite's size in the object's x-y plane, seen from both sides.</summary>
    private void DrawFlatSprites()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Without the circle picture the propeller discs are left out and the sprites are still
        // drawn.
        if (_pictures.Get("circle") is { } disc)
        {
            foreach (var (m, radius, alpha) in _discs)
            {
                Rlgl.SetTexture(disc.Id);
                Rlgl.Begin(DrawMode.Quads);
                // AddDisc caps the alpha at 0.22, so this byte is at most 56.
                Rlgl.Color4ub(40, 40, 44, (byte)(alpha * 255f));
                Corner(m, -radius, radius, 0f, 0f);
                Corner(m, -radius, -radius, 0f, 1f);
                Corner(m, radius, -radius, 1f, 1f);
                Corner(m, radius, radius, 1f, 0f);
                Rlgl.End();
            }
        }
        foreach (var s in _flatSprites)
        {
            // A picture that cannot be had is skipped, leaving the others unaffected.
            if (_pictures.Get(s.sprite) is not { } tex) continue;
            var m = s.Node.LocalToWorld;
            var hx = s.size.X * 0.5f;
            var hy = s.size.Y * 0.5f;
            var c = SpaceConversion.ToColor(s.color);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Corner(m, -hx, hy, 0f, 0f);
            Corner(m, -hx, -hy, 0f, 1f);
            Corner(m, hx, -hy, 1f, 1f);
            Corner(m, hx, hy, 1f, 0f);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        static void Corner(in Matrix4x4 m, float x, float y, float u, float v)
        {
            // The corner is placed in the object's own plane, moved into the game's world, and
            // only then converted to raylib's space.
            var p = SpaceConversion.ToRaylib(Vector3.Transform(new Vector3(x, y, 0f), m));
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    private unsafe void DrawOne(Material mat, GpuMesh mesh, Color4 color, float emission, Matrix4x4 transform)
    {
        // The colour is written into the material map that all these draws share, so it has to be
        // set for each mesh.
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = SpaceConversion.ToColor(color);
        if (emission != 0f) _shaders.SetEmission(emission);
        Raylib.DrawMesh(mesh.Mesh, mat, transform);
        // Emission is put back to zero because a draw with none does not set it and would inherit
        // this glow.
        if (emission != 0f) _shaders.SetEmission(0f);
        DrawCalls++;
        Triangles += mesh.Triangles;
    }

    private GpuMesh? MeshOf(MeshRenderer r, out AircraftLayout? aircraft, out float propellerRadius)
    {
        // Comparing references is cheaper than comparing text. Another string with the same
        // letters merely repeats the lookup and gives the same answer.
        if (_byRenderer.TryGetValue(r, out var known) && ReferenceEquals(known.Name, r.mesh))
        {
            aircraft = known.Aircraft;
            propellerRadius = known.PropellerRadius;
            return known.Mesh;
        }
        var gpu = _meshes.Get(r.mesh);
        aircraft = AircraftNames.Contains(r.mesh) ? AircraftMeshes.Layout(r.mesh) : null;
        propellerRadius = 0f;
        const string prop = ".Propeller";
        // A propeller mesh is recognised by an aircraft model's name followed by this suffix; the
        // model's layout then supplies the radius. A radius of zero tells Draw that there is no
        // disc.
        if (r.mesh.EndsWith(prop, StringComparison.Ordinal) && AircraftNames.Contains(r.mesh[..^prop.Length]))
            propellerRadius = AircraftMeshes.Layout(r.mesh[..^prop.Length]).PropellerRadius;
        _byRenderer[r] = (r.mesh, gpu, aircraft, propellerRadius);
        return gpu;
    }

    /// <summary>A faint disc where a fast propeller turns, as the eye sees one.</summary>
    private void AddDisc(MeshRenderer r, in Matrix4x4 world, float radius)
    {
        var rotor = r.GetComponent<Rotor>();
        if (rotor == null || !rotor.IsActiveAndEnabled) return;
        var spin = MathF.Abs(rotor.speed);
        // The disc fades in above a speed of 360: at 720 its alpha is 0.12, and from 1020 on it
        // stays at 0.22. The absolute value treats both turning directions alike.
        if (spin < 360f) return;
        _discs.Add((world, radius, MathF.Min(0.22f, (spin - 360f) / 3000f)));
    }

    /// <summary>A soft dark patch on the ground under a low aircraft, so it reads as standing or flying low.</summary>
    private void AddShadow(MeshRenderer r, AircraftLayout layout, Engine.Scenery.Terrain? terrain, SceneSettings env)
    {
        const float fadeHeight = 60f;
        var p = r.Node.Position;
        // The ground is the higher of the sea and the terrain. With neither, the lowest float
        // remains as a marker and no shadow is made.
        var ground = env.sea ? env.seaLevel : float.MinValue;
        if (terrain != null) ground = MathF.Max(ground, terrain.HeightAt(p.X, p.Z));
        if (ground == float.MinValue) return;
        // Height is measured from the bottom of the aircraft, so one standing on the ground is at
        // about zero.
        var above = p.Y - layout.GroundClearance - ground;
        if (above > fadeHeight || above < -2f) return;
        var fwd = r.Node.Forward;
        var flat = new Vec3(fwd.X, 0f, fwd.Z);
        // An aircraft pointing straight up or down has no horizontal heading, so a fixed one is
        // used.
        flat = flat.LengthSquared() > 1e-6f ? Vec3.Normalize(flat) : Vec3.UnitZ;
        var right = new Vec3(flat.Z, 0f, -flat.X);
        var scale = r.Node.LossyScale.X;
        // Raised by 0.2 so that the patch does not flicker against the ground it lies on.
        var centre = new Vec3(p.X, ground + 0.2f, p.Z);
        // The patch follows length and wingspan, and its alpha falls with height: 0.42 on the
        // ground, 0.21 at 30, none at 60.
        _shadows.Add((SpaceConversion.ToRaylib(centre), SpaceConversion.ToRaylib(flat * layout.Length * 0.42f * scale), SpaceConversion.ToRaylib(right * layout.Wingspan * 0.5f * scale),
            0.42f * (1f - Math.Clamp(above / fadeHeight, 0f, 1f))));
    }

    /// <summary>The camera with the highest depth (the main camera wins a tie): each camera covers the whole window, so only the top one shows.</summary>
    /// <summary>
    /// The raylib view of a scene camera, with its clip planes kept sane (a near plane at zero or a
    /// far one before it would blank the picture).
    /// </summary>
    internal static Camera3D View(Camera cam, out float near, out float far)
    {
        var node = cam.Node;
        var pos = SpaceConversion.ToRaylib(node.Position);
        // A near plane of 0 becomes 0.05, and the far plane is kept at least 1 beyond it.
        near = MathF.Max(0.05f, cam.nearClip);
        far = MathF.Max(near + 1f, cam.farClip);
        return new Camera3D
        {
            Position = pos,
            Target = pos + SpaceConversion.ToRaylib(node.Forward),
            Up = SpaceConversion.ToRaylib(node.Up),
            FovY = Math.Clamp(cam.fieldOfView, 1f, 170f),
            Projection = CameraProjection.Perspective,
        };
    }

    private static Camera? PickCamera(RenderWorld world)
    {
        Camera? best = null;
        foreach (var c in world.Cameras)
        {
            // At equal depth the first camera found stays, unless a later one is tagged MainCamera
            // and it is not. An empty world gives null.
            if (best == null || c.depth > best.depth || (c.depth == best.depth && c.Tag == "MainCamera" && best.Tag != "MainCamera")) best = c;
        }
        return best;
    }

    /// <summary>
    /// Static and free of GPU calls, as is SeaGrid, so RenderAhead can build both before a window
    /// exists.
    /// </summary>
    internal static MeshData SkyDome()
    {
        var sky = new MeshBuilder();
        sky.Sphere(Vec3.Zero, Vec3.One, 32, 16, Color4.White);
        return sky.Build();
    }

    /// <summary>
    /// The cheap shaders' sky: its colour is worked out per corner, so its rings lie close where the
    /// colour changes fast (just over the horizon) and far apart overhead and below; few and large
    /// triangles, which a rasteriser on the processor handles for less.
    /// </summary>
    internal static MeshData CheapSkyDome()
    {
        ReadOnlySpan<float> rings = [-90f, -8f, 0f, 4f, 10f, 20f, 35f, 55f, 90f];
        const int segments = 16;
        var b = new MeshBuilder();
        for (var r = 0; r + 1 < rings.Length; r++)
        {
            var p0 = rings[r] * MathF.PI / 180f;
            var p1 = rings[r + 1] * MathF.PI / 180f;
            for (var i = 0; i < segments; i++)
            {
                var y0 = MathF.Tau * i / segments;
                var y1 = MathF.Tau * (i + 1) / segments;
                var a = P(p0, y0);
                var c = P(p1, y1);
                var d = P(p1, y0);
                if (r == 0) b.Triangle(a, c, d, Color4.White);
                else if (r + 2 == rings.Length) b.Triangle(a, P(p0, y1), d, Color4.White);
                else b.Quad(a, P(p0, y1), c, d, Color4.White);
            }
        }
        return b.Build();

        static Vec3 P(float pitch, float yaw) => new(MathF.Cos(pitch) * MathF.Sin(yaw), MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Cos(yaw));
    }

    internal static MeshData SeaGrid(int cells = SeaCells)
    {
        var b = new MeshBuilder();
        var cell = SeaSize / cells;
        var half = SeaSize / 2f;
        for (var j = 0; j < cells; j++)
        {
            for (var i = 0; i < cells; i++)
            {
                var x = -half + i * cell;
                var z = -half + j * cell;
                b.Quad(new Vec3(x, 0, z), new Vec3(x, 0, z + cell), new Vec3(x + cell, 0, z + cell), new Vec3(x + cell, 0, z), Color4.White);
            }
        }
        return b.Build();
    }

    public void Dispose()
    {
        if (_lowRes.Id != 0) Raylib.UnloadRenderTexture(_lowRes);
        if (_sunPicture.Id != 0) Raylib.UnloadTexture(_sunPicture);
        _particles.Dispose();
        _pictures.Dispose();
        _static.Dispose();
        _meshes.Dispose();
        _skyDome.Dispose();
        _seaGrid.Dispose();
        _shaders.Dispose();
    }

    /// <summary>
    /// The squared distance sorts in the same order as the distance and saves a square root.
    /// </summary>
    private readonly record struct Transparent(MeshRenderer Renderer, GpuMesh Mesh, float DistanceSquared);
}
