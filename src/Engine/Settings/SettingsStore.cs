using System.Text;
using Engine.Loop;

namespace Engine.Settings;

/// <summary>
/// The persistent key/value store of 32-bit integers and strings. Reads see writes at once; the
/// file is replaced atomically (a temporary file of the save's own, flushed to disk, renamed over
/// the file, the folder flushed) at the end of any frame in which a value actually changed, and on quit. An unreadable file is moved aside with a warning
/// and the game starts fresh; a file that exists but cannot be read is left as it is and the run
/// plays without saving. A linked file is written through to its target.
///
/// File format (UTF-8 text, one entry per line): <c>i KEY VALUE</c> for an integer and
/// <c>s KEY VALUE</c> for a string, keys and string values escaped (\\, \n, \r, \t, \s for a blank),
/// after a first line <c>settings 1</c>.
/// </summary>
public sealed class SettingsStore
{
    private const string Header = "settings 1";

    /// <summary>Between the file's name and "PID-N" in the name of a save's temporary file.</summary>
    private const string TempMark = ".tmp-";

    private static int _tempCount;

    /// <summary>The largest file read as settings.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _lineOf = new(StringComparer.Ordinal);
    private readonly HashSet<string> _wrongKindLogged = new(StringComparer.Ordinal);
    private readonly string? _path;
    private bool _dirty;
    private bool _saveFailed;
    private bool _unreadable;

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
    public static SettingsStore Open(string path, Log? log = null) => Open(path, log, File.ReadAllBytes);

    /// <summary>As <see cref="Open(string, Log)"/>, reading the file's bytes through <paramref name="read"/>.</summary>
    internal static SettingsStore Open(string path, Log? log, Func<string, byte[]> read)
    {
        var store = new SettingsStore(path) { Log = log };
        store.Load(read);
        return store;
    }

    /// <summary>The file could not be read at start: it is kept as it is and nothing is saved this run.</summary>
    public bool SavingDisabled => _unreadable;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (_ints.TryGetValue(key, out var v)) return v;
        if (_strings.TryGetValue(key, out var text)) WrongKind(key, $"the text \"{text}\", not a whole number", defaultValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (_strings.TryGetValue(key, out var v)) return v;
        if (_ints.TryGetValue(key, out var number)) WrongKind(key, $"the number {number}, not text", $"\"{defaultValue}\"");
        return defaultValue;
    }

    /// <summary>A key read as the other kind of value reads the default; said once per key, with its line in the file.</summary>
    private void WrongKind(string key, string holds, string reads)
    {
        if (!_wrongKindLogged.Add(key)) return;
        var where = _lineOf.TryGetValue(key, out var line) ? $" ({_path} line {line})" : "";
        Log?.Warning($"Settings key '{key}' holds {holds}{where}; it reads as {reads}.");
    }

    /// <summary>The values kept while writes are held (<see cref="HoldWrites"/>); null otherwise.</summary>
    private (Dictionary<string, int> Ints, Dictionary<string, string> Strings)? _kept;

    /// <summary>Writes are being held back from the file (a demonstration flight is on).</summary>
    public bool HoldingWrites => _kept != null;

    /// <summary>
    /// From now on writes are seen by every read but kept out of the file: a save (or the save on
    /// quit) writes the values as they were here, until <see cref="KeepHeldWrites"/> or <see cref="DropHeldWrites"/>.
    /// </summary>
    public void HoldWrites()
    {
        if (_kept != null) return;
        _kept = (new Dictionary<string, int>(_ints, StringComparer.Ordinal), new Dictionary<string, string>(_strings, StringComparer.Ordinal));
    }

    /// <summary>Every value of the store as it is now, to be read again later (<see cref="HoldWrites(SettingsValues)"/>).</summary>
    public SettingsValues Snapshot() => new(new Dictionary<string, int>(_ints, StringComparer.Ordinal), new Dictionary<string, string>(_strings, StringComparer.Ordinal));

    /// <summary>
    /// As <see cref="HoldWrites()"/>, and reads see the values of <paramref name="readsFrom"/> (a
    /// rerun of a level's frames meets the settings the level met) until the writes are dropped.
    /// Nothing happens while writes are already held.
    /// </summary>
    public void HoldWrites(SettingsValues readsFrom)
    {
        if (_kept != null) return;
        HoldWrites();
        Refill(_ints, readsFrom.Ints);
        Refill(_strings, readsFrom.Strings);
    }

    private static void Refill<T>(Dictionary<string, T> into, IReadOnlyDictionary<string, T> from)
    {
        into.Clear();
        foreach (var (k, v) in from) into[k] = v;
    }

    /// <summary>The writes held since <see cref="HoldWrites"/> become the store's own, saved as any write is.</summary>
    public void KeepHeldWrites()
    {
        if (_kept is not { } kept) return;
        _kept = null;
        if (!SameValues(kept.Ints, _ints) || !SameValues(kept.Strings, _strings)) MarkChanged();
    }

    /// <summary>The writes held since <see cref="HoldWrites"/> are forgotten: reads see the values as they were then.</summary>
    public void DropHeldWrites()
    {
        if (_kept is not { } kept) return;
        _kept = null;
        Refill(_ints, kept.Ints);
        Refill(_strings, kept.Strings);
    }

    private static bool SameValues<T>(Dictionary<string, T> a, Dictionary<string, T> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (k, v) in a)
        {
            if (!b.TryGetValue(k, out var other) || !EqualityComparer<T>.Default.Equals(v, other)) return false;
        }
        return true;
    }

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
        // Held writes change nothing the file keeps.
        if (_kept != null) return;
        _dirty = true;
        _saveFailed = false;
    }

    /// <summary>Writes the file if a value changed since the last save (after a failed save: once a value changes again).</summary>
    public void SaveIfChanged()
    {
        if (_dirty && !_saveFailed && !_unreadable) Save();
    }

    /// <summary>Replaces the file atomically with the current values.</summary>
    public void Save()
    {
        _dirty = false;
        if (_path == null || _unreadable) return;
        try
        {
            // A linked file is replaced at its target, so the link goes on pointing at the values.
            var target = Target(_path);
            var dir = Path.GetDirectoryName(target)!;
            Directory.CreateDirectory(dir);
            // A temporary file of this save's own: another copy of the game saving the same file at
            // the same moment (two data folders linked to one file) can never rename this one half written.
            var tmp = $"{target}{TempMark}{Environment.ProcessId}-{Interlocked.Increment(ref _tempCount)}";
            try
            {
                using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    var bytes = Encoding.UTF8.GetBytes(Serialize());
                    fs.Write(bytes);
                    fs.Flush(flushToDisk: true);
                }
                File.Move(tmp, target, overwrite: true);
            }
            catch
            {
                TryDelete(tmp);
                throw;
            }
            DurableFolder.Sync(dir);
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

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start to clear away.
        }
    }

    /// <summary>
    /// Temporary files that a killed run left beside the store: those of processes no longer
    /// running, and the shared name older versions used.
    /// </summary>
    private static void ClearLeftTemporaries(string target)
    {
        string[] found;
        try
        {
            found = Directory.GetFiles(Path.GetDirectoryName(target)!, Path.GetFileName(target) + ".tmp*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var file in found)
        {
            var rest = file[target.Length..];
            if (rest == ".tmp" || (rest.StartsWith(TempMark, StringComparison.Ordinal) && WriterGone(rest[TempMark.Length..]))) TryDelete(file);
        }
    }

    /// <summary>Whether the process named in a temporary file's "PID-N" ending is no longer running.</summary>
    private static bool WriterGone(string pidAndCount)
    {
        var dash = pidAndCount.IndexOf('-');
        if (dash <= 0 || !int.TryParse(pidAndCount.AsSpan(0, dash), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid)) return false;
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return process.HasExited;
        }
        catch (ArgumentException)
        {
            return true;
        }
        catch (InvalidOperationException)
        {
            return true;
        }
    }

    /// <summary>The file's text for the current values (while writes are held: the values kept), keys in a stable order.</summary>
    public string Serialize()
    {
        var ints = _kept?.Ints ?? _ints;
        var strings = _kept?.Strings ?? _strings;
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        foreach (var k in ints.Keys.Order(StringComparer.Ordinal))
            sb.Append("i ").Append(Escape(k)).Append(' ').Append(ints[k].ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        foreach (var k in strings.Keys.Order(StringComparer.Ordinal))
            sb.Append("s ").Append(Escape(k)).Append(' ').Append(Escape(strings[k])).Append('\n');
        sb.Append("end\n");
        return sb.ToString();
    }

    private void Load(Func<string, byte[]> read)
    {
        if (_path == null) return;
        var target = Target(_path);
        ClearLeftTemporaries(target);
        if (!File.Exists(target)) return;
        byte[] bytes;
        try
        {
            // A file this large is not the game's (a few hundred bytes): kept aside, never read whole into memory.
            if (new FileInfo(target).Length > MaxFileBytes)
            {
                var moved = MoveAside(target, copy: false, out var reason);
                Log?.Warning(moved != null
                    ? $"Settings file {_path} is larger than {MaxFileBytes / (1024 * 1024)} MB, not a settings file; kept as {moved}, starting with defaults."
                    : $"Settings file {_path} is larger than {MaxFileBytes / (1024 * 1024)} MB and could not be moved aside ({reason}); the file is left as it is and settings are not saved this run.");
                _unreadable = moved == null;
                return;
            }
            bytes = read(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Never replace what could not be read: it may hold the player's progress.
            _unreadable = true;
            Log?.Warning($"Could not read settings {_path}: {e.Message}; the file is left as it is and settings are not saved this run.");
            return;
        }
        var lines = DecodeLines(bytes, out var notText);
        if (!TryParse(lines, out var ints, out var strings, out var lineOf, out var error))
        {
            var aside = MoveAside(target, copy: false, out var why);
            Log?.Warning(aside != null
                ? $"Settings file {_path} is unreadable ({error}); kept as {aside}, starting with defaults."
                : $"Settings file {_path} is unreadable ({error}) and could not be moved aside ({why}); the file is left as it is and settings are not saved this run.");
            // What cannot be kept aside is not replaced either.
            _unreadable = aside == null;
            return;
        }
        if (notText.Count > 0)
        {
            // The entries are left out; the whole file stays beside the store, so nothing is lost.
            var aside = MoveAside(target, copy: true, out var why);
            var kept = aside != null ? $"the file as it was is kept as {aside}" : $"a copy could not be kept ({why})";
            Log?.Warning($"Settings file {_path}: line {string.Join(", ", notText)} is not UTF-8 text; the entry is left out, the other values are read, and {kept}.");
        }
        foreach (var (k, v) in ints) _ints[k] = v;
        foreach (var (k, v) in strings) _strings[k] = v;
        foreach (var (k, v) in lineOf) _lineOf[k] = v;
    }

    /// <summary>The file a path stands for: the final target of a link, else the path itself.</summary>
    private static string Target(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            return new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full;
        }
        catch (IOException)
        {
            // A loop of links: use the path as it stands.
            return full;
        }
    }

    /// <summary>Moves (or copies) a file to a name of its own, "NAME.broken-YYYYMMDDHHMMSS" then "-2", "-3" ...; null when that failed.</summary>
    private static string? MoveAside(string path, bool copy, out string why)
    {
        why = "";
        var stem = $"{path}.broken-{DateTime.UtcNow:yyyyMMddHHmmss}";
        for (var n = 1; n < 1000; n++)
        {
            var aside = n == 1 ? stem : $"{stem}-{n}";
            if (File.Exists(aside)) continue;
            try
            {
                if (copy) File.Copy(path, aside, overwrite: false);
                else File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                why = e.Message;
                if (!File.Exists(aside) || e is UnauthorizedAccessException) return null;
            }
        }
        return null;
    }

    /// <summary>The file's lines, each decoded as strict UTF-8; a line that is not (its number in <paramref name="notText"/>) is null.</summary>
    private static string?[] DecodeLines(byte[] bytes, out List<int> notText)
    {
        notText = new List<int>();
        var strict = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        var lines = new List<string?>();
        for (var i = start; ;)
        {
            var end = Array.IndexOf(bytes, (byte)'\n', i);
            var stop = end < 0 ? bytes.Length : end;
            var length = stop - i;
            // A file edited on another system may carry CR LF line ends; escaped values never hold a bare CR.
            if (length > 0 && bytes[stop - 1] == (byte)'\r' && end >= 0) length--;
            try
            {
                lines.Add(strict.GetString(bytes, i, length));
            }
            catch (DecoderFallbackException)
            {
                lines.Add(null);
                notText.Add(lines.Count);
            }
            if (end < 0) break;
            i = end + 1;
        }
        return lines.ToArray();
    }

    internal static bool TryParse(string text, out Dictionary<string, int> ints, out Dictionary<string, string> strings, out string error) =>
        TryParse(text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'), out ints, out strings, out _, out error);

    /// <summary>Reads the lines of a file; a line that is null (not text) is left out, its entry skipped.</summary>
    private static bool TryParse(string?[] lines, out Dictionary<string, int> ints, out Dictionary<string, string> strings, out Dictionary<string, int> lineOf, out string error)
    {
        ints = new(StringComparer.Ordinal);
        strings = new(StringComparer.Ordinal);
        lineOf = new(StringComparer.Ordinal);
        if (lines.Length == 0 || lines[0] != Header) { error = "line 1: not a settings file"; return false; }
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line == null) continue;
            if (line == "end")
            {
                var trailing = i + 1 < lines.Length && (i + 2 < lines.Length || lines[i + 1] is not "");
                error = trailing ? $"line {i + 2}: text after the end marker" : "";
                return !trailing;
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
                strings.Remove(key);
                ints[key] = v;
            }
            else
            {
                ints.Remove(key);
                strings[key] = Unescape(parts[2]);
            }
            lineOf[key] = i + 1;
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

/// <summary>The values of a settings store at one moment (<see cref="SettingsStore.Snapshot"/>).</summary>
public sealed class SettingsValues
{
    internal SettingsValues(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, string> strings)
    {
        Ints = ints;
        Strings = strings;
    }

    public IReadOnlyDictionary<string, int> Ints { get; }

    public IReadOnlyDictionary<string, string> Strings { get; }
}
