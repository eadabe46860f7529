/*
 * Draws the renderer's picture without the renderer's own per-object work, to give a figure to
 * compare it with. The constructor sorts the world's meshes and sprites into three lists of
 * ready-made items, and Draw walks them each frame between the sky, static pieces, clouds and sea.
 * Meshes, shaders and static world are borrowed from the SceneRenderer, which must outlive this
 * object. Objects that move, appear or change colour after construction are still drawn as they
 * were.
 */
using System.Diagnostics;
using System.Numerics;
using Desktop.Rendering;
using Engine.Core;
using Engine.Loop;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;

namespace Bench;

/// <summary>
/// The renderer's picture drawn straight through raylib, as a program that knows its own objects
/// would draw it: the objects' meshes, colours and transforms listed once (nothing moves while the
/// benchmark draws), then each frame the same shaders and uniforms, the same view and clip planes,
/// the same sphere culling, the see-through meshes sorted back to front, the sea with its depth
/// picture, and the frame's pictures, shadows and particles (the renderer's own quads, as it
/// gathered them).
/// </summary>
internal sealed class RawFrame
{
    private readonly Runtime _rt;
    private readonly SceneRenderer _renderer;
    private readonly Camera _cam;
    /// <summary>
    /// Shared with the caller, who resets it and reads it; Draw only starts and stops it, so time
    /// adds up over frames.
    /// </summary>
    private readonly Stopwatch _submit;
    private readonly List<Item> _opaque = new();
    private readonly List<Item> _rings = new();
    private readonly List<Item> _seeThrough = new();
    /// <summary>
    /// Kept between frames so its storage is reused; Index points into _seeThrough.
    /// </summary>
    private readonly List<(float Distance, int Index)> _sorted = new();

    /// <summary>
    /// Transform and Center are in raylib space, and Radius already includes the object's scale, so
    /// culling needs no more matrix work.
    /// </summary>
    private readonly record struct Item(Mesh Mesh, Matrix4x4 Transform, Vector3 Center, float Radius, Color Color, float Emission, long Triangles, bool NoDepthWrite);

    public RawFrame(Runtime rt, SceneRenderer renderer, Camera cam, Stopwatch submit)
    {
        _rt = rt;
        _renderer = renderer;
        _cam = cam;
        _submit = submit;
        var world = RenderWorld.Of(rt);
        foreach (var r in world.Meshes)
        {
            var gpu = renderer.Meshes.Get(r.mesh);
            if (gpu == null) continue;
            var m = r.Node.LocalToWorld;
            var item = new Item(gpu.Mesh, SpaceConversion.ToRaylib(m), SpaceConversion.ToRaylib(Vector3.Transform(gpu.Center, m)), gpu.Radius * m.GetScaleApprox(),
                SpaceConversion.ToColor(r.color), r.unlit ? 1f : 0f, gpu.Triangles, false);
            // An alpha of 0.5 goes to the sorted list even if the mesh isn't marked transparent;
            // an alpha of 1 without the mark goes to the opaque one.
            if (r.transparent || r.color.a < 0.999f) _seeThrough.Add(item);
            else _opaque.Add(item);
        }
        var ring = renderer.Meshes.Get("ring")!;
        foreach (var s in world.Sprites)
        {
            // Sprites with a picture of their own are left to DrawExtras; listing them here would
            // draw them twice. The others, and "ring" itself, use the ring mesh.
            if (s.sprite != "ring" && Desktop.Assets.SpritePictures.Contains(s.sprite)) continue;
            // The size is applied before the node's transform, and depth takes the smaller side:
            // 20 by 10 is scaled 10 deep.
            var m = Matrix4x4.CreateScale(s.size.X, s.size.Y, MathF.Min(s.size.X, s.size.Y)) * s.Node.LocalToWorld;
            _rings.Add(new Item(ring.Mesh, SpaceConversion.ToRaylib(m), SpaceConversion.ToRaylib(m.Translation), ring.Radius * m.GetScaleApprox(),
                SpaceConversion.ToColor(s.color), 0.6f, ring.Triangles, s.color.a < 0.999f));
        }
    }

    /// <summary>Meshes drawn and their triangles, last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Leaves out the sky and whatever DrawExtras draws.
    /// </summary>
    public long Triangles { get; private set; }

    /// <summary>Everything that could be drawn: sky, static pieces, clouds, meshes, rings and sea.</summary>
    public int Candidates => 2 + _renderer.Static.PieceCount + (_renderer.Static.Clouds != null ? 1 : 0) + _opaque.Count + _seeThrough.Count + _rings.Count;

    public unsafe void Draw()
    {
        var env = _rt.Scene.Environment;
        var palette = EnvironmentPalette.From(env);
        var shaders = _renderer.Shaders;
        var c3 = SceneRenderer.View(_cam, out var near, out var far);
        var p = c3.Position;
        DrawCalls = 0;
        Triangles = 0;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(SpaceConversion.ToColor(palette.Fog));
        // Must come before BeginMode3D, which builds its projection from these planes.
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(c3);
        _submit.Start();
        // Read after BeginMode3D, when the camera's matrices are the current ones.
        var frustum = Frustum.From(Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview());
        shaders.SetFrame(palette, p, (float)Raylib.GetTime());

        // The sky goes first and leaves no depth, so everything later covers it. Culling is off
        // because the camera is inside the mesh.
        Rlgl.DisableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // System.Numerics keeps translation in the last row and raylib expects it in the last
        // column, hence the transpose.
        Raylib.DrawMesh(_renderer.SkyMesh, shaders.SkyMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(far * 0.5f) * Matrix4x4.CreateTranslation(p)));
        DrawCalls++;
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        var mat = shaders.LitMaterial;
        // Maps is a pointer, so this writes into the shared material although mat is a copy. White
        // clears the tint left by the last item drawn.
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        var world = _renderer.Static;
        for (var i = 0; i < world.PieceCount; i++)
        {
            var (center, radius, decal) = world.Bounds(i);
            if (!frustum.SphereVisible(center, radius)) continue;
            if (decal) shaders.SetDepthBias(2e-6f);
            Raylib.DrawMesh(world.PieceMesh(i), mat, world.PieceTransform(i));
            // Put back to zero, or the pieces after a decal would be shifted in depth as well.
            if (decal) shaders.SetDepthBias(0f);
            DrawCalls++;
            Triangles += world.PieceTriangles(i);
        }
        if (world.Clouds is { } clouds)
        {
            mat.Maps[(int)MaterialMapIndex.Albedo].Color = SpaceConversion.ToColor(world.CloudTint);
            shaders.SetEmission(0.7f);
            Raylib.DrawMesh(clouds.Mesh.Mesh, mat, clouds.Transform);
            shaders.SetEmission(0f);
            DrawCalls++;
            Triangles += clouds.Mesh.Triangles;
        }
        foreach (var item in _opaque)
        {
            if (frustum.SphereVisible(item.Center, item.Radius)) DrawOne(shaders, mat, item);
        }
        foreach (var item in _rings)
        {
            if (!frustum.SphereVisible(item.Center, item.Radius)) continue;
            // A see-through ring is still hidden by nearer things, but writes no depth that would
            // hide what is drawn behind it later.
            if (item.NoDepthWrite) Rlgl.DisableDepthMask();
            DrawOne(shaders, mat, item);
            if (item.NoDepthWrite) Rlgl.EnableDepthMask();
        }
        if (env.sea)
        {
            world.BindSeaDepth(shaders);
            var cell = _renderer.SeaCell;
            // The sea follows the camera in whole cells: with a cell of 100, a camera at X 260
            // puts it at 300.
            Raylib.DrawMesh(_renderer.SeaMesh, shaders.SeaMaterial,
                Matrix4x4.Transpose(Matrix4x4.CreateTranslation(MathF.Round(p.X / cell) * cell, env.seaLevel, MathF.Round(p.Z / cell) * cell)));
            DrawCalls++;
            Triangles += _renderer.SeaTriangles;
        }
        _sorted.Clear();
        for (var i = 0; i < _seeThrough.Count; i++)
        {
            var item = _seeThrough[i];
            if (frustum.SphereVisible(item.Center, item.Radius)) _sorted.Add((Vector3.DistanceSquared(item.Center, p), i));
        }
        if (_sorted.Count > 0)
        {
            // Farthest first, so nearer surfaces blend over those behind. Squared distances give
            // the same order without a square root.
            _sorted.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            foreach (var (_, i) in _sorted) DrawOne(shaders, mat, _seeThrough[i]);
            Rlgl.EnableDepthMask();
        }
        _renderer.DrawExtras(c3, palette);
        // Sends the quads still waiting in raylib's batch while the stopwatch runs; otherwise
        // EndMode3D would send them untimed.
        Rlgl.DrawRenderBatchActive();
        _submit.Stop();
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Expects emission to be zero on entry and leaves it so, which lets plain items skip both
    /// uniform writes.
    /// </summary>
    private unsafe void DrawOne(WorldShaders shaders, Raylib_cs.Material mat, in Item item)
    {
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = item.Color;
        if (item.Emission != 0f) shaders.SetEmission(item.Emission);
        Raylib.DrawMesh(item.Mesh, mat, item.Transform);
        if (item.Emission != 0f) shaders.SetEmission(0f);
        DrawCalls++;
        Triangles += item.Triangles;
    }
}
