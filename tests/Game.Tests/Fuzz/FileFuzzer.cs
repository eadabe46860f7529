using System.Diagnostics;
using System.Text;
using Engine.Assets;
using Engine.Input;
using Engine.Loop;
using Engine.SceneFiles;
using Engine.Settings;
using Game.Frontend;

namespace Game.Tests.Fuzz;

public enum FuzzOutcome { Accepted, Rejected, Crashed, Hung }

/// <summary>One mutated file and what the game's reader made of it.</summary>
public sealed record FuzzCase(int Number, string Kind, string Source, FuzzOutcome Outcome, string Detail, byte[] Input);

/// <summary>
/// Mutates the game's own files (scenes, prefabs, the build list, the language table, a settings
/// file, an input recording) and feeds each to the reader the game uses. A reader must accept the file or refuse
/// it with the file and the place; any other exception is a crash, and a case that runs past its
/// time limit is a hang. Seeded: case N of a seed is the same file every time. Shared by the test
/// (a few hundred cases) and the bench's long run.
/// </summary>
public sealed class FileFuzzer : IDisposable
{
    private static readonly string[] Tokens =
    {
        "[", "]", "{", "}", ": ", "- ", ",", "&a ", "*a", "!!str ", "!!binary ", "|", ">", "'", "\"", "#", "\n", "\t", "~", "null",
        "1e999", "-1e999", "NaN", ".nan", ".inf", "-1", "0", "2147483648", "-2147483649", "99999999999999999999", "1e-45", "\\",
        "\u0000", "\uFFFD", "\r", "\r\n", "---\n", "...\n", "%YAML 1.2\n", "? ", "prefab: ", "type: ", "~/", "../", "/", "飞",
        "{prefab: LevelUI}", "{prefab: Nope}", "children: ", "components: ", "i ", "s ", "end\n", "\\s", "\\e",
    };

    private readonly string _root;
    private readonly List<(string Kind, string Path, byte[] Bytes)> _corpus = new();
    private readonly int _seed;

    public FileFuzzer(string contentRoot, int seed)
    {
        _seed = seed;
        _root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "if-fuzz-" + Guid.NewGuid().ToString("N"));
        Copy(contentRoot, _root);
        foreach (var f in Directory.GetFiles(System.IO.Path.Combine(_root, "scenes"), "*.yaml").Order(StringComparer.Ordinal))
            _corpus.Add(("scene", f, File.ReadAllBytes(f)));
        foreach (var f in Directory.GetFiles(System.IO.Path.Combine(_root, "prefabs"), "*.yaml").Order(StringComparer.Ordinal))
            _corpus.Add(("prefab", f, File.ReadAllBytes(f)));
        var build = ContentLocator.BuildListPath(_root);
        _corpus.Add(("build", build, File.ReadAllBytes(build)));
        var lang = System.IO.Path.Combine(_root, "My", "lang");
        if (File.Exists(lang)) _corpus.Add(("lang", lang, File.ReadAllBytes(lang)));
        _corpus.Add(("settings", System.IO.Path.Combine(_root, "settings.txt"), Encoding.UTF8.GetBytes(SampleSettings())));
        _corpus.Add(("replay", System.IO.Path.Combine(_root, "input.txt"), Encoding.UTF8.GetBytes(SampleRecording)));
    }

    /// <summary>The kinds of file in the corpus, each with how many files it has.</summary>
    public IReadOnlyDictionary<string, int> Kinds => _corpus.GroupBy(c => c.Kind).ToDictionary(g => g.Key, g => g.Count());

    /// <summary>Mutates and checks case <paramref name="number"/>; the reader gets <paramref name="limit"/> before it counts as hung.</summary>
    public FuzzCase Run(int number, TimeSpan limit)
    {
        var random = new Random(HashCode.Combine(_seed, number));
        // Every kind gets its turn, whatever the number of its files.
        var kinds = Kinds.Keys.Order(StringComparer.Ordinal).ToArray();
        var kind = kinds[number % kinds.Length];
        var pool = _corpus.Where(c => c.Kind == kind).ToArray();
        var (_, path, original) = pool[random.Next(pool.Length)];
        // Run scenes mostly get odd values in an intact file, so that they load and then run.
        var input = kind == "scene" && FramesPerScene > 0 && random.Next(4) != 0 ? MutateNumbers(original, random) : Mutate(original, random);
        var source = System.IO.Path.GetFileName(path);
        var check = Task.Factory.StartNew(() => Check(kind, path, input), TaskCreationOptions.LongRunning);
        FuzzCase result;
        if (!check.Wait(limit)) result = new FuzzCase(number, kind, source, FuzzOutcome.Hung, $"still running after {limit.TotalSeconds} s", input);
        else
        {
            var (outcome, detail) = check.Result;
            result = new FuzzCase(number, kind, source, outcome, detail, input);
        }
        // The next case starts from the game's own files again (a hung case keeps its file: its thread may still read it).
        if (result.Outcome != FuzzOutcome.Hung) Restore(kind, path, original);
        return result;
    }

    private static void Restore(string kind, string path, byte[] original)
    {
        if (kind is "settings" or "replay")
        {
            foreach (var f in Directory.GetFiles(System.IO.Path.GetDirectoryName(path)!, System.IO.Path.GetFileName(path) + "*")) File.Delete(f);
            return;
        }
        File.WriteAllBytes(path, original);
    }

    private (FuzzOutcome, string) Check(string kind, string path, byte[] input)
    {
        try
        {
            File.WriteAllBytes(path, input);
            return kind switch
            {
                "scene" => Scene(System.IO.Path.GetFileNameWithoutExtension(path)),
                "prefab" => Loaded(() => SceneFile.LoadPrefab(_root, System.IO.Path.GetFileNameWithoutExtension(path))),
                "build" => Loaded(() => BuildList.Load(_root)),
                "settings" => Settings(path),
                "replay" => Replay(path, input),
                "lang" => Lang(path, input),
                _ => (FuzzOutcome.Crashed, $"no reader for '{kind}'"),
            };
        }
        catch (Exception e)
        {
            return (FuzzOutcome.Crashed, Describe(e));
        }
    }

    /// <summary>
    /// Frames to run an accepted scene for (0: load only). The game must survive what the loader let
    /// through: a behaviour's fault is logged and the loop goes on, but nothing may escape a frame.
    /// </summary>
    public int FramesPerScene { get; set; }

    private (FuzzOutcome, string) Scene(string name)
    {
        BuiltScene? built = null;
        var loaded = Loaded(() => built = SceneFile.Load(_root, name));
        if (loaded.Item1 != FuzzOutcome.Accepted || FramesPerScene == 0) return loaded;
        var rt = new Runtime();
        rt.Log.EchoToConsole = false;
        built!.Activate(rt, -1);
        for (var i = 0; i < FramesPerScene; i++)
        {
            rt.Frame(0.02f);
            rt.RunGuiPass();
        }
        rt.Quit();
        return loaded;
    }

    private static (FuzzOutcome, string) Loaded(Func<object> load)
    {
        try
        {
            load();
            return (FuzzOutcome.Accepted, "");
        }
        catch (SceneFileException e)
        {
            if (e.Errors.Count == 0) return (FuzzOutcome.Crashed, "refused with no fault listed");
            foreach (var err in e.Errors)
            {
                if (err.Line < 1 || err.Column < 1 || err.File.Length == 0 || err.Reason.Length == 0)
                    return (FuzzOutcome.Crashed, $"a fault without its place: {err}");
            }
            if (e.Message.Contains("   at ", StringComparison.Ordinal)) return (FuzzOutcome.Crashed, $"a stack trace in the message:\n{e.Message}");
            return (FuzzOutcome.Rejected, e.Errors[0].ToString());
        }
    }

    /// <summary>The store opens anything; what it reads, it saves and reads back the same.</summary>
    private static (FuzzOutcome, string) Settings(string path)
    {
        var log = new Log { EchoToConsole = false };
        var store = SettingsStore.Open(path, log);
        var warnings = log.Lines.Where(l => l.Contains("[Warning]")).ToArray();
        if (!File.Exists(path) && warnings.Length == 0) return (FuzzOutcome.Crashed, "the file went away with no warning");
        if (warnings.Any(w => !w.Contains(path, StringComparison.Ordinal) && !w.Contains("line", StringComparison.Ordinal)))
            return (FuzzOutcome.Crashed, $"a warning that names neither the file nor the line: {warnings[0]}");
        store.SetInt("fuzz-round", 1);
        store.Save();
        var again = SettingsStore.Open(path, new Log { EchoToConsole = false });
        again.SetInt("fuzz-round", 1);
        if (again.Serialize() != store.Serialize()) return (FuzzOutcome.Crashed, "the values read back differ from the values saved");
        return warnings.Length == 0 ? (FuzzOutcome.Accepted, "") : (FuzzOutcome.Rejected, warnings[0]);
    }

    private static (FuzzOutcome, string) Replay(string path, byte[] input)
    {
        try
        {
            using var reader = new StreamReader(new MemoryStream(input), Encoding.UTF8);
            InputReplay.Parse(reader, path);
            return (FuzzOutcome.Accepted, "");
        }
        catch (FormatException e)
        {
            return e.Message.StartsWith(path + ":", StringComparison.Ordinal)
                ? (FuzzOutcome.Rejected, e.Message)
                : (FuzzOutcome.Crashed, $"refused without the file and line: {e.Message}");
        }
    }

    private static (FuzzOutcome, string) Lang(string path, byte[] input)
    {
        var table = LangTable.Parse(Encoding.UTF8.GetString(input), path, out var error);
        if (table != null) return (FuzzOutcome.Accepted, "");
        return error != null && System.Text.RegularExpressions.Regex.IsMatch(error, "^" + System.Text.RegularExpressions.Regex.Escape(path) + @":\d+: ")
            ? (FuzzOutcome.Rejected, error)
            : (FuzzOutcome.Crashed, $"refused without the file and line: {error}");
    }

    private static string Describe(Exception e)
    {
        var stack = (e.StackTrace ?? "").Split('\n').Take(6);
        return $"{e.GetType().Name}: {e.Message}\n{string.Join('\n', stack)}";
    }

    // ---- mutations ------------------------------------------------------------------------------

    /// <summary>One to four edits of the kinds a hand, a disk or a hostile file makes.</summary>
    public static byte[] Mutate(byte[] original, Random random)
    {
        var bytes = new List<byte>(original);
        var edits = 1 + random.Next(4);
        for (var i = 0; i < edits; i++)
        {
            var at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
            switch (random.Next(11))
            {
                case 0: // one byte changed, sometimes to one that is not UTF-8
                    if (bytes.Count > 0) bytes[at] = random.Next(4) == 0 ? (byte)random.Next(0x80, 0x100) : (byte)random.Next(0x20, 0x7F);
                    break;
                case 1:
                case 2: // a token that means something to a reader
                    bytes.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[random.Next(Tokens.Length)]));
                    break;
                case 3: // a span deleted
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(40)));
                    break;
                case 4: // cut short
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 5: // a line written twice
                    InsertLine(bytes, random, copy: true);
                    break;
                case 6: // a line moved
                    InsertLine(bytes, random, copy: false);
                    break;
                case 7: // a number made extreme
                    ReplaceNumber(bytes, random);
                    break;
                case 8: // indentation shifted
                    if (bytes.Count == 0) break;
                    var lineStart = bytes.LastIndexOf((byte)'\n', Math.Max(0, at - 1)) + 1;
                    if (random.Next(2) == 0) bytes.InsertRange(lineStart, "  "u8.ToArray());
                    else if (lineStart < bytes.Count && bytes[lineStart] == (byte)' ') bytes.RemoveAt(lineStart);
                    break;
                case 9: // deep nesting
                    bytes.InsertRange(at, Encoding.UTF8.GetBytes(new string(random.Next(2) == 0 ? '[' : '{', 1 + random.Next(400))));
                    break;
                default: // an alias chain
                    bytes.InsertRange(at, Encoding.UTF8.GetBytes($"\nz0: &z0 [1]\nz1: &z1 [*z0, *z0]\nz2: [*z1, *z1]\n"));
                    break;
            }
        }
        return bytes.ToArray();
    }

    /// <summary>Only numbers changed (one to six of them), to extremes: a file that still parses.</summary>
    public static byte[] MutateNumbers(byte[] original, Random random)
    {
        var bytes = new List<byte>(original);
        for (var i = 1 + random.Next(6); i > 0; i--) ReplaceNumber(bytes, random);
        return bytes.ToArray();
    }

    private static void InsertLine(List<byte> bytes, Random random, bool copy)
    {
        if (bytes.Count == 0) return;
        var a = random.Next(bytes.Count);
        var start = bytes.LastIndexOf((byte)'\n', Math.Max(0, a - 1)) + 1;
        var end = bytes.IndexOf((byte)'\n', a);
        end = end < 0 ? bytes.Count : end + 1;
        var line = bytes.GetRange(start, end - start);
        if (!copy) bytes.RemoveRange(start, end - start);
        var to = bytes.Count == 0 ? 0 : bytes.LastIndexOf((byte)'\n', random.Next(bytes.Count)) + 1;
        bytes.InsertRange(to, line);
    }

    private static void ReplaceNumber(List<byte> bytes, Random random)
    {
        var from = random.Next(Math.Max(1, bytes.Count));
        for (var i = from; i < bytes.Count; i++)
        {
            if (bytes[i] is < (byte)'0' or > (byte)'9') continue;
            var end = i;
            while (end < bytes.Count && (bytes[end] is >= (byte)'0' and <= (byte)'9' or (byte)'.')) end++;
            string[] extremes = { "1e999", "-1e999", "NaN", "2147483647", "-2147483648", "4294967296", "1e-45", "-0", "1e38", "340282356779733661637539395458142568448" };
            bytes.RemoveRange(i, end - i);
            bytes.InsertRange(i, Encoding.UTF8.GetBytes(extremes[random.Next(extremes.Length)]));
            return;
        }
    }

    // ---- corpus ---------------------------------------------------------------------------------

    private static string SampleSettings()
    {
        var store = SettingsStore.InMemory();
        foreach (var (k, v) in new[] { ("levelscleared", 7), ("MissionSelected", 6), ("Cash", 12500), ("Plane", 1), ("Next", 1), ("PrivateJet2", 1), ("vol", 1) })
            store.SetInt(k, v);
        store.SetString("lang", "zh");
        store.SetString("note", "two words\tand a line\nbreak \\ 飞机");
        return store.Serialize();
    }

    private const string SampleRecording = """
        # island-flight input 1
        0.0333 key-down Space
        0.05 pointer-down 0 640 360
        0.0667 pointer-move 0 652.5 360
        0.0833 pointer-up 0 652.5 360
        0.1 axis Throttle 0.5
        0.1167 wheel 1
        0.1333 key-up Space
        """;

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var sub in new[] { "scenes", "prefabs" })
        {
            Directory.CreateDirectory(System.IO.Path.Combine(to, sub));
            foreach (var f in Directory.GetFiles(System.IO.Path.Combine(from, sub), "*.yaml"))
                File.Copy(f, System.IO.Path.Combine(to, sub, System.IO.Path.GetFileName(f)));
        }
        File.Copy(ContentLocator.BuildListPath(from), ContentLocator.BuildListPath(to));
        var lang = System.IO.Path.Combine(from, "My", "lang");
        if (File.Exists(lang))
        {
            Directory.CreateDirectory(System.IO.Path.Combine(to, "My"));
            File.Copy(lang, System.IO.Path.Combine(to, "My", "lang"));
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Runs cases from <paramref name="first"/> until <paramref name="count"/> have run or <paramref name="budget"/> is spent.</summary>
    public List<FuzzCase> RunMany(int first, int count, TimeSpan budget, TimeSpan limit)
    {
        var results = new List<FuzzCase>();
        var clock = Stopwatch.StartNew();
        for (var n = first; n < first + count && clock.Elapsed < budget; n++) results.Add(Run(n, limit));
        return results;
    }
}
