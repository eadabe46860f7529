using Engine.Assets;
using Engine.Loop;
using Game.Core;
using Game.State;

namespace Game.Frontend;

/// <summary>
/// The interface language and the string table, one for the program's life: created on first use,
/// it reads "My/lang" once and, when the settings have no "lang" yet, picks the language by the
/// distribution channel ("en" on the international one, "zh" on the others).
/// </summary>
public sealed class LocalizationManager
{
    public const string chinese = Languages.Chinese;
    public const string english = Languages.English;

    /// <summary>Where the table lives under the content folder.</summary>
    public const string TablePath = "My/lang";

    private static LocalizationManager? _instance;

    /// <summary>Key to Chinese text.</summary>
    public readonly Dictionary<string, string> dic1 = new(StringComparer.Ordinal);

    /// <summary>Key to English text.</summary>
    public readonly Dictionary<string, string> dic2 = new(StringComparer.Ordinal);

    private readonly string _file;
    private readonly HashSet<string> _missingReported = new(StringComparer.Ordinal);

    private LocalizationManager(LangTable? table, string file, string? error, Log? log)
    {
        _file = file;
        if (table == null)
        {
            Refuse(log, error!);
            return;
        }
        foreach (var (k, v) in table.Chinese) dic1.Add(k, v);
        foreach (var (k, v) in table.English) dic2.Add(k, v);
    }

    /// <summary>The current language code; "zh" until the settings say otherwise.</summary>
    public string language { get; private set; } = chinese;

    /// <summary>False when the table could not be used: labels then show their keys.</summary>
    public bool TableLoaded { get; private set; } = true;

    public static LocalizationManager GetInstance => _instance ?? Create(null, null);

    public void setLang(string lan)
    {
        language = lan;
        Runtime.CurrentOrNull?.Settings.SetString(Keys.Lang, lan);
    }

    /// <summary>The text of <paramref name="key"/> in the current language (English for any code but "zh"); null when absent, the key itself when the table was refused.</summary>
    public string? GetValue(string key)
    {
        if (!TableLoaded) return key;
        var dic = language == chinese ? dic1 : dic2;
        return dic.TryGetValue(key, out var text) ? text : null;
    }

    /// <summary>
    /// A text the game's code writes: the table's text of <paramref name="key"/> in the current
    /// language, or <paramref name="english"/> when the table lacks the key or was refused (a
    /// read-out never shows a bare key).
    /// </summary>
    public string GetValue(string key, string english) => TableLoaded ? GetValue(key) ?? english : english;

    /// <summary>
    /// A text picked by an explicit language code, as the mission and lesson texts are: the Chinese
    /// text for "zh", the English for "en", null for any other code. A key the table lacks gives null
    /// too, and the log names the table file and the key, once a key.
    /// </summary>
    public string? TextIn(string lang, string key)
    {
        var dic = lang == chinese ? dic1 : lang == english ? dic2 : null;
        if (dic == null || !TableLoaded) return null;
        if (dic.TryGetValue(key, out var text)) return text;
        ReportMissing(key, "the text stays as the scene wrote it");
        return null;
    }

    /// <summary>A label's text: the table's text of <paramref name="key"/> in the current language, or "" when the table lacks it (the log names the table file and the key, once a key).</summary>
    public string LabelText(string key)
    {
        var text = GetValue(key);
        if (text != null) return text;
        ReportMissing(key, "its labels stay empty");
        return "";
    }

    private void ReportMissing(string key, string consequence)
    {
        if (_missingReported.Add(key)) Runtime.CurrentOrNull?.Log.Warning($"{_file}: the table has no record '{key}'; {consequence}");
    }

    /// <summary>Forgets the manager, so the next use reads the table and the settings again (a new game in tests).</summary>
    internal static void ResetForNewGame() => _instance = null;

    /// <summary>Makes the manager from <paramref name="text"/> instead of the content's table (tests).</summary>
    internal static LocalizationManager UseTable(string text, string file) => Create(text, file);

    private static LocalizationManager Create(string? text, string? file)
    {
        var rt = Runtime.Current;
        LangTable? table;
        string? error;
        if (text == null)
        {
            var path = ContentLocator.PathOf(TablePath);
            file = ContentLocator.Display(path);
            table = LangTable.Read(path, file, out error);
        }
        else
        {
            table = LangTable.Parse(text, file!, out error);
        }
        var manager = new LocalizationManager(table, file!, error, rt.Log);
        _instance = manager;
        var settings = rt.Settings;
        if (!settings.HasKey(Keys.Lang))
            settings.SetString(Keys.Lang, Languages.FirstFor(AdService.Channel()));
        manager.setLang(settings.GetString(Keys.Lang));
        return manager;
    }

    private void Refuse(Log? log, string message)
    {
        TableLoaded = false;
        log?.Error($"The language table is not used, labels show their keys:\n{message}");
    }
}
