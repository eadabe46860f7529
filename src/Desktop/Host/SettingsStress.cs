using Engine.Settings;


namespace Desktop.Host;

/// <summary>
/// A developer's check (hidden option --settings-stress DIR): saves the settings store in a loop
/// until the process is killed (or asked to stop), so a test can kill it in the middle of a save and check that the
/// file is whole. Each save writes "round", "check" = round * 7 and a long "filler" ending in the round.
/// </summary>
public static class SettingsStress
{
    public static int Run(string dir, TextWriter stdout, CancellationToken cancel = default)
    {
        var store = SettingsStore.Open(Path.Combine(dir, DataFolder.SettingsFileName));
        var filler = new string('x', 64 * 1024);
        var first = store.GetInt("round") + 1;
        for (var round = first; !cancel.IsCancellationRequested; round++)
        {
            store.SetInt("round", round);
            store.SetInt("check", round * 7);
            store.SetString("filler", filler + round.ToString(System.Globalization.CultureInfo.InvariantCulture));
            store.Save();
            if (round == first)
            {
                stdout.WriteLine("saving");
                stdout.Flush();
            }
        }
        // Ctrl+C or SIGTERM: the last save is whole, the loop ends.
        return 0;
    }
}
