/*
 * Each test puts a settings file in some awkward state on disk, opens a SettingsStore on it and
 * checks three things: the values served, the files left in the folder and the lines logged. The
 * file is text with a header, one typed entry per line and a closing end line. Where a file cannot
 * be used in full, the store either leaves it untouched or keeps a copy beside it under a broken
 * name. The last tests cover saving by two stores at once and leftovers from interrupted saves.
 */
using System.Text;
using Engine.Loop;
using Engine.Settings;

namespace Engine.Tests.Settings;

/// <summary>Files the store could not read, or read wrongly: the player's progress is never replaced or lost, and the log says what happened.</summary>
public sealed class SettingsFaultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so folder and log start empty and the counts of
    /// files and log lines below belong to one test alone.
    /// </summary>
    private readonly TempFolder _dir = new("settings");
    private readonly Log _log = new() { EchoToConsole = false };


    public void Dispose() => _dir.Dispose();

    private string FilePath => Path.Combine(_dir, "settings.txt");

    private const string Progress = "settings 1\ni Cash 4200\ni levelscleared 7\ns lang en\nend\n";

    [Fact]
    public void A_file_that_cannot_be_read_is_never_replaced_and_the_run_plays_without_saving()
    {
        File.WriteAllText(FilePath, Progress);
        // The third argument stands in for reading the file, so a denied read can be produced
        // without changing permissions on disk.
        var store = SettingsStore.Open(FilePath, _log, _ => throw new UnauthorizedAccessException("Access to the path is denied."));
        Assert.Contains(_log.Lines, l => l.Contains("[Warning]") && l.Contains(FilePath) && l.Contains("not saved"));

        store.SetInt("Cash", 1);
        store.SaveIfChanged();
        // Both ways of saving are tried after a change. Either one writing would replace progress
        // the store had not managed to read.
        store.Save();
        Assert.Equal(Progress, File.ReadAllText(FilePath));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp*"));
        // The new value still works in memory for the rest of the run.
        Assert.Equal(1, store.GetInt("Cash"));
    }

    [Fact]
    public void A_huge_file_is_kept_aside_without_being_read()
    {
        using (var fs = new FileStream(FilePath, FileMode.Create))
        {
            fs.Write(Encoding.UTF8.GetBytes(Progress));
            // Lengthens the file to one byte over the limit. Its start is still valid progress, so
            // only the size can be the reason for refusing it.
            fs.SetLength(SettingsStore.MaxFileBytes + 1);
        }
        // This reader throws if it is called, so the size has to be checked before any reading.
        var store = SettingsStore.Open(FilePath, _log, _ => throw new InvalidOperationException("read whole"));
        Assert.False(store.HasKey("Cash"));
        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.txt.broken-*"));
        // The full length shows that the file was set aside whole, not cut down to the limit.
        Assert.Equal(SettingsStore.MaxFileBytes + 1, new FileInfo(aside).Length);
        Assert.Contains(_log.Lines, l => l.Contains("[Warning]") && l.Contains("larger than 16 MB"));
    }

    [Fact]
    public void Each_broken_file_kept_aside_keeps_its_own_copy()
    {
        // The three rounds follow each other quickly, so names that depended only on a coarse time
        // could collide and overwrite an earlier copy.
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(FilePath, $"not a settings file {i}\n");
            SettingsStore.Open(FilePath, _log);
        }
        // Directory listings have no promised order, so the contents are sorted before comparing.
        var copies = Directory.GetFiles(_dir, "settings.txt.broken-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "not a settings file 0\n", "not a settings file 1\n", "not a settings file 2\n" }, copies);
    }

    [Fact]
    public void A_linked_settings_file_is_written_through_to_its_target()
    {
        var real = Path.Combine(_dir, "synced", "settings.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, Progress);
        File.CreateSymbolicLink(FilePath, real);

        var store = SettingsStore.Open(FilePath, _log);
        Assert.Equal(4200, store.GetInt("Cash"));
        store.SetInt("Cash", 5000);
        store.Save();

        // Renaming a temporary file over the link would turn it into an ordinary file and leave
        // the target stale. The link must survive, and the target must hold the new value.
        Assert.NotNull(new FileInfo(FilePath).LinkTarget);
        Assert.Equal(5000, SettingsStore.Open(real, _log).GetInt("Cash"));
        // The search includes subfolders because a temporary file could be left beside the target
        // instead of beside the link.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp*", SearchOption.AllDirectories));
    }

    [Fact]
    public void An_entry_that_is_not_utf8_is_logged_with_its_line_and_the_other_values_are_kept()
    {
        var bytes = new List<byte>(Encoding.UTF8.GetBytes("settings 1\ni Cash 4200\ns name Pil"));
        bytes.AddRange(new byte[] { 0xC3, 0x28, 0xFF });
        bytes.AddRange(Encoding.UTF8.GetBytes("t\ns lang en\nend\n"));
        File.WriteAllBytes(FilePath, bytes.ToArray());

        var store = SettingsStore.Open(FilePath, _log);
        Assert.Equal(4200, store.GetInt("Cash"));
        Assert.Equal("en", store.GetString("lang"));
        Assert.False(store.HasKey("name"));
        Assert.Single(_log.Lines, l => l.Contains("[Warning]") && l.Contains("line 3") && l.Contains("UTF-8"));

        // The file as it was stays beside the store, so the entry is not lost when the store saves.
        var copy = Assert.Single(Directory.GetFiles(_dir, "settings.txt.broken-*"));
        Assert.Equal(bytes, File.ReadAllBytes(copy));
        store.SetInt("Cash", 1);
        store.Save();
        // U+FFFD is what a lenient decoder puts in place of bad bytes. Finding it here would mean
        // the damaged name had been saved back in altered form.
        Assert.DoesNotContain("\uFFFD", File.ReadAllText(FilePath));
    }

    [Fact]
    public void Reading_a_key_as_the_wrong_kind_is_logged_once_with_its_line()
    {
        File.WriteAllText(FilePath, "settings 1\ni Cash 4200\ns levelscleared seven\nend\n");
        var store = SettingsStore.Open(FilePath, _log);
        Assert.Equal(0, store.GetInt("levelscleared"));
        // The second read gives the same default but must not add a second warning.
        Assert.Equal(0, store.GetInt("levelscleared"));
        Assert.Equal("", store.GetString("Cash"));
        Assert.Single(_log.Lines, l => l.Contains("[Warning]") && l.Contains("'levelscleared'") && l.Contains("line 3") && l.Contains("seven"));
        Assert.Single(_log.Lines, l => l.Contains("[Warning]") && l.Contains("'Cash'") && l.Contains("line 2"));
        // The failed read as a string left the number itself intact.
        Assert.Equal(4200, store.GetInt("Cash"));
        Assert.Equal(0, store.GetInt("absent"));
        // Two lines in all: opening the file logged nothing, and an absent key yields 0 without a
        // warning.
        Assert.Equal(2, _log.Lines.Count);
    }

    [Fact]
    public async Task Two_stores_saving_one_file_at_the_same_moment_never_leave_it_empty_or_torn()
    {
        // Two copies of the game whose data folders link to one file: each save renames a whole file.
        File.WriteAllText(FilePath, Progress);
        var stores = new[] { SettingsStore.Open(FilePath, _log), SettingsStore.Open(FilePath, _log) };
        var faults = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var done = new CancellationTokenSource();
        var reader = Task.Run(() =>
        {
            // The check on reads gives at least one pass even if the writers finish before this
            // task starts.
            for (var reads = 0; !done.IsCancellationRequested || reads == 0; reads++)
            {
                var text = File.ReadAllText(FilePath);
                if (!SettingsStore.TryParse(text, out var ints, out _, out var error)) faults.Enqueue($"read {reads}: {error}: \"{text}\"");
                else if (ints.GetValueOrDefault("round") * 7 != ints.GetValueOrDefault("check")) faults.Enqueue($"read {reads}: round and check differ");
            }
        });
        Parallel.For(0, 2, who =>
        {
            for (var round = 1; round <= 400; round++)
            {
                stores[who].SetInt("round", round);
                stores[who].SetInt("check", round * 7);
                // The filler differs by writer and grows each round, so the file's length keeps
                // changing and a partial overwrite would leave a visible tail.
                stores[who].SetString("filler", new string((char)('a' + who), 4096 + round));
                stores[who].Save();
            }
        });
        done.Cancel();
        // Awaiting the reader brings out any exception it met and makes the list of faults
        // complete before it is checked.
        await reader;
        Assert.Empty(faults);
        Assert.DoesNotContain(_log.Lines, l => l.Contains("[Error]"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp*"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_run_is_cleared_away_at_the_next_start()
    {
        File.WriteAllText(FilePath, Progress);
        // Process ids above the system's limit (4194304) are never running.
        var left = new[] { FilePath + ".tmp", FilePath + ".tmp-4194305-3" };
        foreach (var f in left) File.WriteAllText(f, "settings 1\ni Ca");
        // This name carries the id of the running test process, so it counts as a save under way
        // and must be left alone.
        var mine = FilePath + $".tmp-{Environment.ProcessId}-999999";
        File.WriteAllText(mine, "in the middle of a save");
        Assert.Equal(4200, SettingsStore.Open(FilePath, _log).GetInt("Cash"));
        Assert.All(left, f => Assert.False(File.Exists(f), f));
        Assert.True(File.Exists(mine));
        File.Delete(mine);
    }
}
