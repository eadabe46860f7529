/*
 * Covers the normal life of SettingsStore: setting values, saving them, and reading them back
 * through a second store on the same path. It also checks when a save really writes, how damaged
 * or shortened files are turned away, and how failed saves are retried. A rejected file is
 * recognised by its absence from the original path, since opening moves it aside. Tests share no
 * files, as each instance has its own temporary folder.
 */
using Engine.Loop;
using Engine.Settings;

namespace Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _dir = new("settings");
    private readonly Log _log = new() { EchoToConsole = false };


    public void Dispose() => _dir.Dispose();

    private string FilePath => Path.Combine(_dir, "settings.txt");

    /// <summary>
    /// Reads the file anew on every call, so a second call stands for a restart of the game.
    /// </summary>
    private SettingsStore Open() => SettingsStore.Open(FilePath, _log);

    /// <summary>
    /// Picks both integer limits, a zero that must differ from an absent key, and a key containing
    /// the separator character.
    /// </summary>
    private static readonly (string Key, int Value)[] Ints =
    {
        ("levelscleared", 5), ("Cash", int.MaxValue), ("debt", int.MinValue), ("Next", 0), ("key with spaces", -1),
    };

    /// <summary>
    /// Values that could break a line-based format: real line breaks, literal backslash sequences
    /// that must not be unescaped, and a key and value that both spell the end marker. Keys must
    /// not repeat those in Ints, because a key holds one kind of value.
    /// </summary>
    private static readonly (string Key, string Value)[] Strings =
    {
        ("lang", "zh"), ("empty", ""), ("line breaks", "a\nb\r\nc\td"), ("escapes", "back\\slash \\s \\e"), ("unicode", "飞机 ✈"),
        ("end", "end"),
    };

    [Fact]
    public void Values_survive_a_restart_of_the_store()
    {
        var store = Open();
        foreach (var (k, v) in Ints) store.SetInt(k, v);
        foreach (var (k, v) in Strings) store.SetString(k, v);
        store.Save();

        var again = Open();
        foreach (var (k, v) in Ints) Assert.Equal(v, again.GetInt(k));
        foreach (var (k, v) in Strings) Assert.Equal(v, again.GetString(k));
        // Both hold the same value a missing key would return, so HasKey is what tells stored from
        // absent.
        Assert.True(again.HasKey("Next"));
        Assert.True(again.HasKey("empty"));
        Assert.False(again.HasKey("Plane"));
        Assert.Equal(0, again.GetInt("Plane"));
        Assert.Equal("", again.GetString("Plane"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_key_holds_one_kind_of_value_across_a_restart()
    {
        var store = Open();
        // Each key is set as one kind and then the other, in both directions. The later call must
        // remove the earlier kind, or both would come back after the restart.
        store.SetInt("lang", 3);
        store.SetString("lang", "en");
        store.SetString("vol", "loud");
        store.SetInt("vol", 1);
        store.Save();

        var again = Open();
        Assert.Equal("en", again.GetString("lang"));
        Assert.Equal(0, again.GetInt("lang"));
        Assert.Equal(1, again.GetInt("vol"));
        Assert.Equal("", again.GetString("vol"));
    }

    [Fact]
    public void The_file_is_written_only_when_a_value_changed()
    {
        var store = Open();
        store.SetInt("Cash", 500);
        store.SaveIfChanged();
        store.SetInt("Cash", 500);
        store.SetString("lang", "en");
        store.SetString("lang", "en");
        store.SaveIfChanged();
        store.SaveIfChanged();
        // The first save writes 500. Setting 500 again changes nothing, but the new lang does, so
        // the second save writes and the third finds nothing to do.
        Assert.Equal(2, store.SaveCount);
        Assert.False(store.HasUnsavedChanges);
    }

    /// <summary>
    /// The first column is just a label for failure messages; the second is the whole file text.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "garbage", "\u0001\u0002 not a settings file at all" },
        { "empty", "" },
        { "no end marker", "settings 1\ni Cash 500\n" },
        { "bad integer", "settings 1\ni Cash 5x0\nend\n" },
        { "malformed entry", "settings 1\nq Cash\nend\n" },
        { "text after the end", "settings 1\nend\ni Cash 1\n" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void An_unreadable_file_is_kept_aside_with_a_warning_and_the_game_starts_fresh(string fault, string text)
    {
        File.WriteAllText(FilePath, text);
        var store = Open();
        Assert.False(store.HasKey("Cash"), fault);
        Assert.False(File.Exists(FilePath), fault);
        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.txt.broken-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(_log.Lines, l => l.Contains("[Warning]") && l.Contains(FilePath) && l.Contains(Path.GetFileName(aside)));

        // After the bad file has been moved away, the path must be free for an ordinary save.
        store.SetInt("Cash", 7);
        store.Save();
        Assert.Equal(7, Open().GetInt("Cash"));
    }

    [Fact]
    public void A_file_cut_short_anywhere_is_rejected_or_read_whole()
    {
        var store = Open();
        foreach (var (k, v) in Ints) store.SetInt(k, v);
        foreach (var (k, v) in Strings) store.SetString(k, v);
        var full = store.Serialize();
        // Tries each shorter length, from an empty file to one lacking just the last character.
        // The end line is what lets the store tell a complete file from one cut between two
        // entries.
        for (var cut = 0; cut < full.Length; cut++)
        {
            File.WriteAllText(FilePath, full[..cut]);
            // Copies set aside by earlier rounds would otherwise pile up, one for nearly each cut.
            foreach (var f in Directory.GetFiles(_dir, "*.broken-*")) File.Delete(f);
            var read = Open();
            // A rejected file is moved, so its presence after opening means it was accepted.
            if (File.Exists(FilePath))
            {
                // Accepted: then every value is there (only the final newline can be missing).
                foreach (var (k, v) in Ints) Assert.Equal(v, read.GetInt(k));
                foreach (var (k, v) in Strings) Assert.Equal(v, read.GetString(k));
            }
            else
            {
                Assert.False(read.HasKey("levelscleared"), $"cut at {cut}");
            }
        }
    }

    [Fact]
    public void A_file_with_windows_line_ends_still_reads()
    {
        File.WriteAllText(FilePath, "settings 1\r\ni Cash 500\r\ns lang en\r\nend\r\n");
        var store = Open();
        Assert.Equal(500, store.GetInt("Cash"));
        Assert.Equal("en", store.GetString("lang"));
    }

    [Fact]
    public void A_failed_save_is_logged_once_and_tried_again_on_the_next_change()
    {
        var blocked = Path.Combine(_dir, "blocked");
        // A plain file stands where the parent folder should be, so creating settings.txt under it
        // must fail.
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = SettingsStore.Open(Path.Combine(blocked, "settings.txt"), _log);
        store.SetInt("Cash", 1);
        // Repeated calls without a new value must not retry or log again, though the change stays
        // marked as unsaved. The next SetInt allows one more attempt, hence two lines in total.
        for (var i = 0; i < 10; i++) store.SaveIfChanged();
        Assert.Single(_log.Lines, l => l.Contains("Could not save settings"));
        Assert.True(store.HasUnsavedChanges);

        store.SetInt("Cash", 2);
        store.SaveIfChanged();
        Assert.Equal(2, _log.Lines.Count(l => l.Contains("Could not save settings")));
    }
}
