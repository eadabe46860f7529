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
        _texture = Upload(TerrainMap.Render(terrain, world.Pieces, world.Forests, rt.Scene.Environment.seaLevel, Pixels));
        return _texture;
    }

    private static unsafe Texture2D Upload(byte[] rgba)
    {
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            var img = new Image { Data = p, Width = Pixels, Height = Pixels, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private void Release()
    {
        if (_texture is { } t) Raylib.UnloadTexture(t);
        _texture = null;
    }

    public void Dispose() => Release();
}
