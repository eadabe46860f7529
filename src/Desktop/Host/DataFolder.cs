namespace Desktop.Host;

/// <summary>Where the game keeps the settings store and the log: --settings-dir, else the user's data folder.</summary>
public static class DataFolder
{
    public const string SettingsFileName = "settings.txt";
    public const string LogFileName = "islandflight.log";

    /// <summary>The folder: the option, else $XDG_DATA_HOME/IslandFlight, else ~/.local/share/IslandFlight (the platform's local data folder off Linux).</summary>
    public static string Resolve(HostOptions options)
    {
        if (!string.IsNullOrEmpty(options.SettingsDir)) return Path.GetFullPath(options.SettingsDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "IslandFlight");
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (!string.IsNullOrEmpty(home)) return Path.Combine(home, ".local", "share", "IslandFlight");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "IslandFlight");
    }
}
