/*
 * Collects the codepoints a font can draw, so that a caller can test characters with Contains.
 * Read loads a file and hands its bytes to Parse, which finds the 'cmap' table in the font's table
 * directory, walks its subtable records and passes each Unicode one to ReadFormat4 or
 * ReadFormat12. Both readers add to one shared set, so the result is the union of the subtables
 * read, and a character counts only if it maps to a glyph other than 0, the missing-glyph shape.
 */
using System.Buffers.Binary;

namespace Desktop.Assets;

/// <summary>
/// Reads which characters a TrueType or OpenType font file has glyphs for, from its 'cmap' table
/// (the Unicode subtables of format 4 and 12). Managed and headless: tests check the shipped font
/// against every text the game shows without opening a window.
/// </summary>
public sealed class TrueTypeCmap
{
    private readonly HashSet<int> _codepoints = new();

    private TrueTypeCmap() { }

    public int Count => _codepoints.Count;

    public bool Contains(int codepoint) => _codepoints.Contains(codepoint);

    public static TrueTypeCmap Read(string path) => Parse(File.ReadAllBytes(path), path);

    public static TrueTypeCmap Parse(ReadOnlySpan<byte> font, string name = "font")
    {
        if (font.Length < 12) throw new InvalidDataException($"{name}: too short to be a font file.");
        var tag = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (tag == 0x74746366) throw new InvalidDataException($"{name}: a font collection (.ttc); the game needs a single-face font file.");
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        var cmapOffset = -1;
        for (var i = 0; i < numTables; i++)
        {
            // Directory records are 16 bytes each and start after the 12-byte header; the table's
            // offset from the start of the font sits at byte 8 of its record.
            var rec = font.Slice(12 + 16 * i, 16);
            if (BinaryPrimitives.ReadUInt32BigEndian(rec) == 0x636D6170) cmapOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
        }
        if (cmapOffset < 0) throw new InvalidDataException($"{name}: no 'cmap' table.");
        var cmap = font[cmapOffset..];
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        var result = new TrueTypeCmap();
        // Set by a subtable of a supported format, even one that adds no codepoints, so a
        // successful parse can still have a Count of 0.
        var found = false;
        for (var i = 0; i < subtables; i++)
        {
            var rec = cmap.Slice(4 + 8 * i, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the basic
            // plane and 10 the full range. Other encodings number characters differently and would
            // put false codepoints in the set.
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            var sub = cmap[(int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..])..];
            int format = BinaryPrimitives.ReadUInt16BigEndian(sub);
            if (format == 4) { ReadFormat4(sub, result._codepoints); found = true; }
            else if (format == 12) { ReadFormat12(sub, result._codepoints); found = true; }
        }
        if (!found) throw new InvalidDataException($"{name}: no Unicode character map of format 4 or 12.");
        return result;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> t, HashSet<int> into)
    {
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(t[6..]);
        var segs = segX2 / 2;
        var ends = t[14..];
        // Two padding bytes follow the end codes, hence 16 here and not 14. With two segments
        // (segX2 = 4) the ends are at 14, starts at 20, deltas at 24 and range offsets at 28.
        var starts = t[(16 + segX2)..];
        var deltas = t[(16 + 2 * segX2)..];
        var rangeOffsets = t[(16 + 3 * segX2)..];
        for (var s = 0; s < segs; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(ends[(2 * s)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(starts[(2 * s)..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(deltas[(2 * s)..]);
            int ro = BinaryPrimitives.ReadUInt16BigEndian(rangeOffsets[(2 * s)..]);
            // 0xFFFF is left out because format 4 uses it for its closing segment, not for a
            // character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // A range offset counts bytes from its own position in the table. With segX2 =
                    // 4, s = 1 and ro = 2, the first character's glyph is at 16 + 12 + 2 + 2 = 32,
                    // just past the range offsets.
                    var at = 16 + 3 * segX2 + 2 * s + ro + 2 * (c - start);
                    if (at + 2 > t.Length) continue;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(t[at..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) into.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> t, HashSet<int> into)
    {
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(t[12..]);
        for (var g = 0; g < groups; g++)
        {
            var rec = t.Slice(16 + 12 * g, 12);
            var start = (int)BinaryPrimitives.ReadUInt32BigEndian(rec);
            var end = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            var glyph = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            for (var c = start; c <= end; c++, glyph++)
            {
                // The glyph number rises with the codepoint, so a group starting at glyph 0 loses
                // only its first character.
                if (glyph != 0) into.Add(c);
            }
        }
    }
}
