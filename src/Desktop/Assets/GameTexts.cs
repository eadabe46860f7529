using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Desktop.Assets;

/// <summary>
/// Every character the game can show: ASCII and common punctuation, the characters of the text
/// files under content/ (scenes, prefabs, the language table) and of every string literal compiled
/// into the game's assemblies. The font loads exactly these glyphs.
/// </summary>
public static class GameTexts
{
    /// <summary>Punctuation and symbols the interface uses in both languages.</summary>
    public const string Punctuation = "，。！？：；、“”‘’（）《》【】…—·％￥¥×÷°•→←↑↓★☆✓✕";

    public static SortedSet<int> Codepoints(string contentRoot, IEnumerable<string> assemblyPaths)
    {
        // Hundreds of thousands of characters, most of them seen before: one bit each until the end.
        var seen = new Seen();
        for (var c = 32; c < 127; c++) seen.Add(c);
        seen.AddText(Punctuation);
        if (Directory.Exists(contentRoot))
        {
            foreach (var file in Directory.EnumerateFiles(contentRoot, "*", SearchOption.AllDirectories))
            {
                var ext = Path.GetExtension(file).ToLowerInvariant();
                if (ext is ".yaml" or ".yml" or ".txt" or ".json" or ".csv" or "" && !file.Contains($"{Path.DirectorySeparatorChar}fonts{Path.DirectorySeparatorChar}"))
                {
                    try
                    {
                        seen.AddText(File.ReadAllText(file));
                    }
                    catch (IOException)
                    {
                        // A file that cannot be read has no characters to add.
                    }
                }
            }
        }
        foreach (var path in assemblyPaths)
        {
            foreach (var s in StringLiterals(path)) seen.AddText(s);
        }
        var set = seen.ToSet();
        set.Remove(0xFEFF);
        return set;
    }

    /// <summary>The string literals and string constants of a compiled assembly.</summary>
    public static IEnumerable<string> StringLiterals(string assemblyPath)
    {
        var list = new List<string>();
        if (!File.Exists(assemblyPath)) return list;
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        if (!pe.HasMetadata) return list;
        var md = pe.GetMetadataReader();
        var handle = MetadataTokens.UserStringHandle(1);
        while (!handle.IsNil)
        {
            list.Add(md.GetUserString(handle));
            handle = md.GetNextHandle(handle);
        }
        // String constants (const fields, default values) live in their own table.
        var constants = md.GetTableRowCount(TableIndex.Constant);
        for (var row = 1; row <= constants; row++)
        {
            var constant = md.GetConstant(MetadataTokens.ConstantHandle(row));
            if (constant.TypeCode != ConstantTypeCode.String) continue;
            var blob = md.GetBlobReader(constant.Value);
            list.Add(blob.ReadUTF16(blob.Length));
        }
        return list;
    }

    public static void AddText(ISet<int> set, string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (Next(text, ref i) is var cp and >= 0) set.Add(cp);
        }
    }

    /// <summary>The character at <paramref name="i"/> (moving past a surrogate pair), or -1 for one that is never drawn.</summary>
    private static int Next(string text, ref int i)
    {
        int cp = text[i];
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            cp = char.ConvertToUtf32(text[i], text[i + 1]);
            i++;
        }
        return cp >= 32 && !char.IsControl((char)Math.Min(cp, 0xFFFF)) && !(cp >= 0xD800 && cp <= 0xDFFF) ? cp : -1;
    }

    /// <summary>A set of characters as one bit each over the whole Unicode range.</summary>
    private sealed class Seen
    {
        private readonly ulong[] _bits = new ulong[(0x10FFFF >> 6) + 1];

        public void Add(int cp) => _bits[cp >> 6] |= 1UL << (cp & 63);

        public void AddText(string text)
        {
            for (var i = 0; i < text.Length; i++)
            {
                if (Next(text, ref i) is var cp and >= 0) Add(cp);
            }
        }

        public SortedSet<int> ToSet()
        {
            var list = new List<int>();
            for (var w = 0; w < _bits.Length; w++)
            {
                for (var word = _bits[w]; word != 0; word &= word - 1)
                    list.Add((w << 6) + System.Numerics.BitOperations.TrailingZeroCount(word));
            }
            return new SortedSet<int>(list);
        }
    }
}
