using System.Numerics;
using Desktop.Assets;
using Engine.Assets;
using Engine.Loop;
using Raylib_cs;

namespace Desktop.Rendering.Ui;

/// <summary>
/// The game's one font (Latin and Chinese) as glyph atlases at a few sizes, holding exactly the
/// characters the game shows. A character met for the first time is added by rebuilding the atlases
/// at the end of the frame; one the font lacks is skipped (never a missing-glyph box) and logged once.
/// Measuring and drawing go glyph by glyph: nothing is allocated per frame.
/// </summary>
public sealed class UiFont : IDisposable
{
    private static readonly int[] AtlasSizes = { 24, 48, 96 };
    private readonly byte[] _fileData;
    private readonly TrueTypeCmap _cmap;
    private readonly Log? _log;
    private readonly SortedSet<int> _wanted;
    private readonly HashSet<int> _reportedMissing = new();
    private readonly Atlas[] _atlases = new Atlas[AtlasSizes.Length];
    private bool _rebuild;

    /// <summary>The interface font shipped in content/ (it covers both languages).</summary>
    public static string GameFontPath => Path.Combine(ContentLocator.Root, "fonts", "WenQuanYiMicroHei.ttf");

    public UiFont(string path, IEnumerable<int> codepoints, Log? log)
        : this(Prepare(path, codepoints), log)
    {
    }

    /// <summary>The atlases of a font read by <see cref="Prepare"/> (this part needs the window).</summary>
    public UiFont(Source source, Log? log)
    {
        _log = log;
        _fileData = source.FileData;
        _cmap = source.Cmap;
        _wanted = source.Wanted;
        Build();
    }

    /// <summary>The font file, its character map and the characters it will hold; needs no window, so it may run while one opens.</summary>
    public static Source Prepare(string path, IEnumerable<int> codepoints)
    {
        var data = File.ReadAllBytes(path);
        var cmap = TrueTypeCmap.Parse(data, path);
        var wanted = new SortedSet<int>();
        foreach (var c in codepoints)
        {
            if (cmap.Contains(c)) wanted.Add(c);
        }
        return new Source(data, cmap, wanted);
    }

    public sealed record Source(byte[] FileData, TrueTypeCmap Cmap, SortedSet<int> Wanted);

    public int GlyphCount => _wanted.Count;

    /// <summary>Rebuilds the atlases if new characters came up this frame.</summary>
    public void EndFrame()
    {
        if (!_rebuild) return;
        _rebuild = false;
        Unload();
        Build();
    }

    private void Build()
    {
        var cps = _wanted.ToArray();
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            var font = Raylib.LoadFontFromMemory(".ttf", _fileData, AtlasSizes[i], cps, cps.Length);
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            var index = new Dictionary<int, int>(cps.Length);
            unsafe
            {
                for (var g = 0; g < font.GlyphCount; g++) index[font.Glyphs[g].Value] = g;
            }
            _atlases[i] = new Atlas(font, index, AtlasSizes[i]);
        }
    }

    /// <summary>The atlas to draw text of this pixel size with: the smallest that is not smaller.</summary>
    private Atlas Pick(float size)
    {
        foreach (var a in _atlases)
        {
            if (a.Size >= size * 0.95f) return a;
        }
        return _atlases[^1];
    }

    /// <summary>The advance of one character at a pixel size, or -1 when the font cannot draw it.</summary>
    public float Advance(int codepoint, float size)
    {
        var a = _atlases[^1];
        if (!Has(a, codepoint)) return codepoint == ' ' ? size * 0.3f : -1f;
        return a.AdvanceOf(codepoint) * size / a.Size;
    }

    private bool Has(Atlas a, int codepoint)
    {
        if (a.Index.ContainsKey(codepoint)) return true;
        if (_cmap.Contains(codepoint))
        {
            if (_wanted.Add(codepoint)) _rebuild = true;
        }
        else if (codepoint > 32 && _reportedMissing.Add(codepoint))
        {
            _log?.Warning($"The font has no glyph for U+{codepoint:X4}; it is left out.");
        }
        return false;
    }

    public void DrawGlyph(int codepoint, Vector2 position, float size, Color color)
    {
        var a = Pick(size);
        if (!a.Index.ContainsKey(codepoint)) return;
        Raylib.DrawTextCodepoint(a.Font, codepoint, position, size, color);
    }

    private void Unload()
    {
        foreach (var a in _atlases)
        {
            if (a != null) Raylib.UnloadFont(a.Font);
        }
    }

    public void Dispose() => Unload();

    private sealed class Atlas
    {
        public Atlas(Font font, Dictionary<int, int> index, int size)
        {
            Font = font;
            Index = index;
            Size = size;
        }

        public Font Font { get; }

        public Dictionary<int, int> Index { get; }

        public int Size { get; }

        public unsafe float AdvanceOf(int codepoint)
        {
            var g = Index[codepoint];
            var adv = Font.Glyphs[g].AdvanceX;
            return adv != 0 ? adv : Font.Recs[g].Width;
        }
    }
}
