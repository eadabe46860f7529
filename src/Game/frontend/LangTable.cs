namespace Game.Frontend;

/// <summary>
/// The interface's string table "My/lang": one record a line, key=Chinese=English; fields after
/// the third are ignored. A record with fewer than three fields or a repeated key refuses the whole
/// table (a half-built table would show some labels in the wrong place), naming the file and line.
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
            var fields = record.Split('=');
            var line = i + 1;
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
