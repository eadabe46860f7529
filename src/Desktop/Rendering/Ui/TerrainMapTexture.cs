using Engine.Loop;
using Engine.Rendering;
using Engine.Scenery;
using Raylib_cs;

namespace Desktop.Rendering.Ui;

/// <summary>The running scene's map picture (<see cref="TerrainMap"/>) as a texture, made again when the terrain changes.</summary>
internal sealed class TerrainMapTexture : IDisposable
{
    private const int Pixels = 512;
    private Texture2D? _texture;
    private Terrain? _terrain;
    private int _version = -1;

    /// <summary>The map of the scene's first terrain, or null when it has none.</summary>
    public Texture2D? Get(Runtime rt)
    {
        var world = RenderWorld.Of(rt);
        var terrain = Terrain.Find(rt);
        if (terrain == null) return null;
        if (terrain == _terrain && world.StaticVersion == _version && _texture != null) return _texture;
        _terrain = terrain;
        _version = world.StaticVersion;
        Release();
        var env = rt.Scene.Environment;
        _texture = PictureTexture.Upload(TerrainMap.Render(terrain, world.Pieces, world.Forests, env.seaLevel, Pixels, GroundCover.Of(env, terrain)), Pixels);
        return _texture;
    }

    private void Release()
    {
        if (_texture is { } t) Raylib.UnloadTexture(t);
        _texture = null;
    }

    public void Dispose() => Release();
}
