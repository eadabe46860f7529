using Desktop.Assets;
using Engine.Loop;
using Raylib_cs;

namespace Desktop.Rendering.Ui;

/// <summary>The interface pictures as GPU textures, made from <see cref="SpritePictures"/> on first use.</summary>
public sealed class SpriteLibrary : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Log? _log;

    // Pictures drawn ahead of their first use (while the window opens) with their mip chains, shared by every library.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> Drawn = new(StringComparer.Ordinal);

    public SpriteLibrary(Log? log) => _log = log;

    /// <summary>Draws every picture and its smaller levels now (needs no window, so it may run on another thread); textures made later use them.</summary>
    public static void DrawAhead()
    {
        foreach (var name in SpritePictures.Names) Drawn.GetOrAdd(name, RenderChain);
    }

    private static byte[] RenderChain(string name) => MipChain.Rgba(SpritePictures.Render(name), SpritePictures.Size);

    /// <summary>The texture of a picture, or null (drawn as a plain panel) for an unknown name.</summary>
    public Texture2D? Get(string name)
    {
        if (_textures.TryGetValue(name, out var t)) return t;
        if (!SpritePictures.Contains(name))
        {
            _log?.Warning($"No interface picture named '{name}'; drawing a plain panel instead.");
            _textures[name] = null;
            return null;
        }
        var tex = PictureTexture.UploadChain(Drawn.TryGetValue(name, out var chain) ? chain : RenderChain(name), SpritePictures.Size);
        _textures[name] = tex;
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            if (t is { } tex) Raylib.UnloadTexture(tex);
        }
        _textures.Clear();
    }

    /// <summary>Writes every picture side by side into one PNG (to look at them); needs no window.</summary>
    public static unsafe void ExportContactSheet(string path)
    {
        var names = SpritePictures.Names.ToList();
        const int cols = 8;
        var rows = (names.Count + cols - 1) / cols;
        var s = SpritePictures.Size;
        var sheet = Raylib.GenImageColor(cols * s, rows * s, new Color(40, 60, 80, 255));
        for (var i = 0; i < names.Count; i++)
        {
            var px = SpritePictures.Render(names[i]);
            fixed (byte* p = px)
            {
                var img = new Image { Data = p, Width = s, Height = s, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.ImageDraw(ref sheet, img, new Rectangle(0, 0, s, s), new Rectangle(i % cols * s, i / cols * s, s, s), Color.White);
            }
        }
        Raylib.ExportImage(sheet, path);
        Raylib.UnloadImage(sheet);
    }
}
