using System.Numerics;
using Desktop.Assets;
using Engine.Assets;
using Engine.Loop;
using Raylib_cs;

namespace Desktop.Rendering.Ui;

/// <summary>
/// The game's one font (Latin and Chinese) as glyph atlases at a few sizes, holding exactly the
/// characters the game shows. The atlas pictures (glyphs, packing, mipmaps) are made on the CPU and
/// need no window, so start-up bakes them while the window opens; only the upload waits for it.
/// A character met for the first time is added by rebuilding the atlases at the end of the frame;
/// one the font lacks is skipped (never a missing-glyph box) and logged once.
/// Measuring and drawing go glyph by glyph: nothing is allocated per frame.
/// </summary>
public sealed class UiFont : IDisposable
{
    private static readonly int[] AtlasSizes = { 24, 48, 96 };
    private readonly byte[] _fileData;
    private readonly TrueTypeCmap _cmap;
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
        : this(source, null, log)
    {
    }

    /// <summary>The font with atlases baked ahead by <see cref="Bake"/> for the source's characters (uploading them needs the window).</summary>
    public UiFont(Source source, BakedAtlas[]? baked, Log? log)
    {
        Log = log;
        _fileData = source.FileData;
        _cmap = source.Cmap;
        _wanted = source.Wanted;
        Build(baked);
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

    /// <summary>One atlas made on the CPU: its glyphs, their places and the mipmapped picture, in the library's memory until uploaded.</summary>
    public sealed unsafe class BakedAtlas
    {
        internal BakedAtlas(int size, GlyphInfo* glyphs, Rectangle* recs, int count, Image picture)
        {
            Size = size;
            Glyphs = glyphs;
            Recs = recs;
            Count = count;
            Picture = picture;
        }

        public int Size { get; }

        internal GlyphInfo* Glyphs { get; }

        internal Rectangle* Recs { get; }

        internal int Count { get; }

        internal Image Picture { get; }

        /// <summary>The character of the i-th glyph and its place in the picture.</summary>
        internal (int Codepoint, Rectangle Place) GlyphAt(int i)
        {
            if ((uint)i >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(i));
            return (Glyphs[i].Value, Recs[i]);
        }

        /// <summary>Frees an atlas that will not be uploaded.</summary>
        public void Free()
        {
            Raylib.UnloadFontData(Glyphs, Count);
            Raylib.MemFree(Recs);
            Raylib.UnloadImage(Picture);
        }
    }

    /// <summary>The atlases of every size for the source's characters, each on its own thread; needs no window.</summary>
    public static BakedAtlas[] Bake(Source source)
    {
        var cps = source.Wanted.ToArray();
        var baked = new BakedAtlas[AtlasSizes.Length];
        Parallel.For(0, AtlasSizes.Length, i => baked[i] = BakeOne(source.FileData, cps, AtlasSizes[i]));
        return baked;
    }

    private static unsafe BakedAtlas BakeOne(byte[] fileData, int[] cps, int size)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = fileData)
        fixed (int* points = cps)
        {
            glyphs = Raylib.LoadFontData(data, fileData.Length, size, points, cps.Length, FontType.Default);
        }
        if (glyphs == null) throw new InvalidDataException($"The font gave no glyphs at {size} px.");
        Rectangle* recs = null;
        var picture = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, size, GlyphPadding, 0);
        Raylib.ImageMipmaps(&picture);
        return new BakedAtlas(size, glyphs, recs, cps.Length, picture);
    }

    // The library's own padding around each glyph of a font atlas.
    private const int GlyphPadding = 4;

    public int GlyphCount => _wanted.Count;

    /// <summary>Where a character the font lacks is reported (the game's log once it has booted).</summary>
    public Log? Log { get; set; }

    /// <summary>Rebuilds the atlases if new characters came up this frame.</summary>
    public void EndFrame()
    {
        if (!_rebuild) return;
        _rebuild = false;
        Unload();
        Build(null);
    }

    private unsafe void Build(BakedAtlas[]? baked)
    {
        baked ??= Bake(new Source(_fileData, _cmap, _wanted));
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            var b = baked[i];
            var font = new Font
            {
                BaseSize = b.Size,
                GlyphCount = b.Count,
                GlyphPadding = GlyphPadding,
                Glyphs = b.Glyphs,
                Recs = b.Recs,
                Texture = Raylib.LoadTextureFromImage(b.Picture),
            };
            Raylib.UnloadImage(b.Picture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            var index = new Dictionary<int, int>(b.Count);
            for (var g = 0; g < font.GlyphCount; g++) index[font.Glyphs[g].Value] = g;
            _atlases[i] = new Atlas(font, index, b.Size);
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
            Log?.Warning($"The font has no glyph for U+{codepoint:X4}; it is left out.");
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
