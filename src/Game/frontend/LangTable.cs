namespace Game.Frontend;

/// <summary>
/// The interface's string table "My/lang": UTF-8 text, one record a line, key=Chinese=English; fields
/// after the third are ignored. A record with fewer than three fields or a repeated key, a line that
/// is not UTF-8, a NUL or another control character, or a file over <see cref="MaxFileBytes"/> refuses
/// the whole table (a half-built table would show some labels in the wrong place, broken bytes would
/// show as broken glyphs), naming the file and line.
/// A carriage return before the line feed (a file saved on Windows) and a line feed after the last
/// record are tolerated. The two characters <c>\n</c> in a text stand for a line break (a label of
/// two lines).
/// </summary>
public sealed class LangTable
{
    private LangTable(Dictionary<string, string> chinese, Dictionary<string, string> english)
    {
        Chinese = chinese;
        English = english;
    }

    public IReadOnlyDictionary<string, string> Chinese { get; }

    public IReadOnlyDictionary<string, string> English { get; }

    /// <summary>The largest table read, as for the scene files (the game's is some 15 KB).</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>
    /// The table in the file at <paramref name="path"/> (<paramref name="file"/> in messages), or null
    /// with <paramref name="error"/> naming the file and, for a fault in a line, its number.
    /// </summary>
    public static LangTable? Read(string path, string file, out string? error)
    {
        byte[] bytes;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                error = $"{file}: the table is larger than {MaxFileBytes / (1024 * 1024)} MB";
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{file}: cannot read the string table: {e.Message}";
            return null;
        }
        var text = Decode(bytes, file, out error);
        return text == null ? null : Parse(text, file, out error);
    }

    /// <summary>The file's bytes as strict UTF-8 text (a leading byte-order mark dropped), or null with the first line that is not.</summary>
    public static string? Decode(byte[] bytes, string file, out string? error)
    {
        error = null;
        var strict = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try
        {
            return strict.GetString(bytes, start, bytes.Length - start);
        }
        catch (System.Text.DecoderFallbackException)
        {
            // The line of the first bad byte: whole lines before it decode, so count them.
            var line = 1;
            for (var i = start; i < bytes.Length; i++)
            {
                var end = Array.IndexOf(bytes, (byte)'\n', i);
                var stop = end < 0 ? bytes.Length : end;
                try
                {
                    strict.GetString(bytes, i, stop - i);
                }
                catch (System.Text.DecoderFallbackException)
                {
                    break;
                }
                if (end < 0) break;
                line++;
                i = end;
            }
            error = $"{file}:{line}: the line is not UTF-8 text";
            return null;
        }
    }

    /// <summary>The table parsed from <paramref name="text"/>, or null with <paramref name="error"/> naming <paramref name="file"/> and the line.</summary>
    public static LangTable? Parse(string text, string file, out string? error)
    {
        error = null;
        var zh = new Dictionary<string, string>(StringComparer.Ordinal);
        var en = new Dictionary<string, string>(StringComparer.Ordinal);
        var records = text.Split('\n');
        var count = records.Length;
        if (count > 1 && records[^1].Length == 0) count--;
        for (var i = 0; i < count; i++)
        {
            var record = records[i];
            if (record.EndsWith('\r')) record = record[..^1];
            var line = i + 1;
            var control = record.AsSpan().IndexOfAnyInRange('\0', '\u001f');
            if (control >= 0 && record[control] != '\t' || record.Contains('\u007f'))
            {
                var at = control >= 0 && record[control] != '\t' ? record[control] : '\u007f';
                error = $"{file}:{line}: the line holds a control character (U+{(int)at:X4}{(at == '\0' ? ", NUL" : "")}), not text";
                return null;
            }
            if (record.Contains('\uFFFD'))
            {
                error = $"{file}:{line}: the line holds U+FFFD, the mark of bytes that were not UTF-8 text";
                return null;
            }
            var fields = record.Split('=');
            if (fields.Length < 3)
            {
                error = $"{file}:{line}: a record needs key=Chinese=English, this one has {fields.Length} field{(fields.Length == 1 ? "" : "s")}";
                return null;
            }
            if (zh.ContainsKey(fields[0]))
            {
                error = $"{file}:{line}: the key '{fields[0]}' is already in the table";
                return null;
            }
            zh.Add(fields[0], LineBreaks(fields[1]));
            en.Add(fields[0], LineBreaks(fields[2]));
        }
        return new LangTable(zh, en);
    }

    private static string LineBreaks(string text) => text.Contains("\\n", StringComparison.Ordinal) ? text.Replace("\\n", "\n", StringComparison.Ordinal) : text;
}
