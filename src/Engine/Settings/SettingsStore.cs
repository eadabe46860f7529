using System.Text;
using Engine.Loop;

namespace Engine.Settings;

/// <summary>
/// The persistent key/value store of 32-bit integers and strings. Reads see writes at once; the
/// file is replaced atomically (temporary file, flush to disk, rename) at the end of any frame in
/// which a value actually changed, and on quit. An unreadable file is moved aside with a warning
/// and the game starts fresh.
///
/// File format (UTF-8 text, one entry per line): <c>i KEY VALUE</c> for an integer and
/// <c>s KEY VALUE</c> for a string, keys and string values escaped (\\, \n, \r, \t, \s for a blank),
/// after a first line <c>settings 1</c>.
/// </summary>
public sealed class SettingsStore
{
    private const string Header = "settings 1";
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string? _path;
    private bool _dirty;
    private bool _saveFailed;

    private SettingsStore(string? path) => _path = path;

    public Log? Log { get; set; }

    /// <summary>The file behind the store; null for an in-memory store.</summary>
    public string? FilePath => _path;

    /// <summary>Raised after a write (key, new value), whether or not the value changed.</summary>
    public event Action<string, object>? Written;

    /// <summary>How many times the file has been written in this run.</summary>
    public int SaveCount { get; private set; }

    public static SettingsStore InMemory() => new(null);

    /// <summary>Opens the store kept in <paramref name="path"/>; a missing file is an empty store.</summary>
    public static SettingsStore Open(string path, Log? log = null)
    {
        var store = new SettingsStore(path) { Log = log };
        store.Load();
        return store;
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        // A key holds one kind of value: an integer written over a string replaces it.
        var replacedString = _strings.Remove(key);
        var changed = replacedString || !_ints.TryGetValue(key, out var old) || old != value;
        _ints[key] = value;
        if (changed) MarkChanged();
        Written?.Invoke(key, value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var replacedInt = _ints.Remove(key);
        var changed = replacedInt || !_strings.TryGetValue(key, out var old) || old != value;
        _strings[key] = value;
        if (changed) MarkChanged();
        Written?.Invoke(key, value);
    }

    public bool HasUnsavedChanges => _dirty;

    private void MarkChanged()
    {
        _dirty = true;
        _saveFailed = false;
    }

    /// <summary>Writes the file if a value changed since the last save (after a failed save: once a value changes again).</summary>
    public void SaveIfChanged()
    {
        if (_dirty && !_saveFailed) Save();
    }

    /// <summary>Replaces the file atomically with the current values.</summary>
    public void Save()
    {
        _dirty = false;
        if (_path == null) return;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(_path))!;
            Directory.CreateDirectory(dir);
            var tmp = _path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(Serialize());
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
            SaveCount++;
            _saveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept for the next change or the save on quit; not retried every frame.
            _dirty = true;
            _saveFailed = true;
            Log?.Error($"Could not save settings to {_path}: {e.Message}");
        }
    }

    /// <summary>The file's text for the current values, keys in a stable order.</summary>
    public string Serialize()
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        foreach (var k in _ints.Keys.Order(StringComparer.Ordinal))
            sb.Append("i ").Append(Escape(k)).Append(' ').Append(_ints[k].ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        foreach (var k in _strings.Keys.Order(StringComparer.Ordinal))
            sb.Append("s ").Append(Escape(k)).Append(' ').Append(Escape(_strings[k])).Append('\n');
        sb.Append("end\n");
        return sb.ToString();
    }

    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        string text;
        try
        {
            text = File.ReadAllText(_path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log?.Warning($"Could not read settings {_path}: {e.Message}; starting with defaults.");
            return;
        }
        if (!TryParse(text, out var ints, out var strings, out var error))
        {
            var aside = $"{_path}.broken-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try
            {
                File.Move(_path, aside, overwrite: true);
                Log?.Warning($"Settings file {_path} is unreadable ({error}); kept as {aside}, starting with defaults.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log?.Warning($"Settings file {_path} is unreadable ({error}) and could not be moved aside ({e.Message}); starting with defaults.");
            }
            return;
        }
        foreach (var (k, v) in ints) _ints[k] = v;
        foreach (var (k, v) in strings) _strings[k] = v;
    }

    internal static bool TryParse(string text, out Dictionary<string, int> ints, out Dictionary<string, string> strings, out string error)
    {
        ints = new(StringComparer.Ordinal);
        strings = new(StringComparer.Ordinal);
        // A file edited on another system may carry CR LF line ends; escaped values never hold a bare CR.
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        if (lines.Length == 0 || lines[0] != Header) { error = "line 1: not a settings file"; return false; }
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line == "end")
            {
                var trailing = i + 1 < lines.Length ? string.Join('\n', lines[(i + 1)..]) : "";
                error = trailing.Length == 0 ? "" : $"line {i + 2}: text after the end marker";
                return trailing.Length == 0;
            }
            var parts = line.Split(' ');
            if (parts.Length != 3 || (parts[0] != "i" && parts[0] != "s")) { error = $"line {i + 1}: malformed entry"; return false; }
            var key = Unescape(parts[1]);
            if (parts[0] == "i")
            {
                if (!int.TryParse(parts[2], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var v))
                {
                    error = $"line {i + 1}: \"{parts[2]}\" is not an integer";
                    return false;
                }
                ints[key] = v;
            }
            else strings[key] = Unescape(parts[2]);
        }
        error = "the file is cut short (no end marker)";
        return false;
    }

    private static string Escape(string s)
    {
        if (s.Length == 0) return "\\e";
        var sb = new StringBuilder(s.Length);
        foreach (var ch in s)
        {
            sb.Append(ch switch
            {
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                ' ' => "\\s",
                _ => ch.ToString(),
            });
        }
        return sb.ToString();
    }

    private static string Unescape(string s)
    {
        if (s == "\\e") return "";
        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] != '\\' || i == s.Length - 1) { sb.Append(s[i]); continue; }
            i++;
            sb.Append(s[i] switch { 'n' => '\n', 'r' => '\r', 't' => '\t', 's' => ' ', _ => s[i] });
        }
        return sb.ToString();
    }
}
