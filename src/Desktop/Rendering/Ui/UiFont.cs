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

    /// <summary>
    /// The font with atlases baked ahead by <see cref="Bake"/> for the source's characters (uploading
    /// them needs the window). The largest atlas, the only big upload, waits for the second frame:
    /// until then large text is drawn from the next size down, with the same layout.
    /// </summary>
    public UiFont(Source source, BakedAtlas[]? baked, Log? log)
    {
        Log = log;
        _fileData = source.FileData;
        _cmap = source.Cmap;
        _wanted = source.Wanted;
        Build(baked, deferLargest: baked != null);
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

        /// <summary>A character's advance at a pixel size, as the drawn text lays it out (-1 when the atlas lacks it); needs no window.</summary>
        internal float Advance(int codepoint, float size)
        {
            for (var i = 0; i < Count; i++)
            {
                if (Glyphs[i].Value != codepoint) continue;
                var adv = Glyphs[i].AdvanceX;
                return (adv != 0 ? adv : Recs[i].Width) * size / Size;
            }
            return codepoint == ' ' ? size * 0.3f : -1f;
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
        var baked = new BakedAtlas?[AtlasSizes.Length];
        try
        {
            Parallel.For(0, AtlasSizes.Length, i => baked[i] = BakeOne(source.FileData, cps, AtlasSizes[i]));
        }
        catch (AggregateException e)
        {
            // The caller hears of a bad font as from one bake (it goes on without text); the sizes made are freed.
            foreach (var b in baked) b?.Free();
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
            throw;
        }
        return baked!;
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
        // The packer sizes the picture in powers of two and fills it from the top: the empty rows
        // below the last glyphs are cut off (half the bytes to upload at the larger sizes).
        var used = 0f;
        for (var i = 0; i < cps.Length; i++) used = MathF.Max(used, recs[i].Y + recs[i].Height);
        var height = Math.Min(picture.Height, (int)MathF.Ceiling(used) + GlyphPadding);
        if (height < picture.Height) Raylib.ImageCrop(&picture, new Rectangle(0, 0, picture.Width, height));
        Raylib.ImageMipmaps(&picture);
        return new BakedAtlas(size, glyphs, recs, cps.Length, picture);
    }

    // The library's own padding around each glyph of a font atlas.
    private const int GlyphPadding = 4;

    public int GlyphCount => _wanted.Count;

    /// <summary>Where a character the font lacks is reported (the game's log once it has booted).</summary>
    public Log? Log { get; set; }

    /// <summary>Rebuilds the atlases if new characters came up this frame; uploads an atlas that waited for the first frame to be shown.</summary>
    public void EndFrame()
    {
        if (_waitingFrames > 0 && --_waitingFrames == 0)
        {
            foreach (var a in _atlases) a.Upload();
        }
        if (!_rebuild) return;
        _rebuild = false;
        Unload();
        Build(null, deferLargest: false);
    }

    // Frames to end before the waiting atlas is uploaded: the first one is shown without it.
    private int _waitingFrames;

    private void Build(BakedAtlas[]? baked, bool deferLargest)
    {
        baked ??= Bake(new Source(_fileData, _cmap, _wanted));
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            _atlases[i] = new Atlas(baked[i]);
            if (!deferLargest || i < AtlasSizes.Length - 1) _atlases[i].Upload();
        }
        _waitingFrames = deferLargest ? 2 : 0;
    }

    /// <summary>The atlas to draw text of this pixel size with: the smallest on the GPU that is not smaller, else the largest on it.</summary>
    private Atlas Pick(float size)
    {
        Atlas? largest = null;
        foreach (var a in _atlases)
        {
            if (!a.Uploaded) continue;
            if (a.Size >= size * 0.95f) return a;
            largest = a;
        }
        return largest ?? _atlases[0];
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
        foreach (var a in _atlases) a?.Unload();
    }

    public void Dispose() => Unload();

    /// <summary>One size: the glyphs' metrics from the start, the texture once uploaded.</summary>
    private sealed unsafe class Atlas
    {
        private Font _font;
        private BakedAtlas? _waiting;

        public Atlas(BakedAtlas baked)
        {
            _font = new Font
            {
                BaseSize = baked.Size,
                GlyphCount = baked.Count,
                GlyphPadding = GlyphPadding,
                Glyphs = baked.Glyphs,
                Recs = baked.Recs,
            };
            _waiting = baked;
            Index = new Dictionary<int, int>(baked.Count);
            for (var g = 0; g < baked.Count; g++) Index[baked.Glyphs[g].Value] = g;
            Size = baked.Size;
        }

        public Font Font => _font;

        public Dictionary<int, int> Index { get; }

        public int Size { get; }

        public bool Uploaded => _waiting == null;

        public void Upload()
        {
            if (_waiting is not { } baked) return;
            _waiting = null;
            _font.Texture = Raylib.LoadTextureFromImage(baked.Picture);
            Raylib.UnloadImage(baked.Picture);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        }

        public void Unload()
        {
            if (_waiting is { } baked)
            {
                // Never uploaded: there is no texture, only the baked data to free.
                _waiting = null;
                baked.Free();
                return;
            }
            Raylib.UnloadFont(_font);
        }

        public unsafe float AdvanceOf(int codepoint)
        {
            var g = Index[codepoint];
            var adv = Font.Glyphs[g].AdvanceX;
            return adv != 0 ? adv : Font.Recs[g].Width;
        }
    }
}
