namespace Desktop.Window;

/// <summary>
/// Where screenshots go: the desktop's pictures folder (XDG_PICTURES_DIR, or ~/Pictures) in an
/// "IslandFlight" folder, or the game's data folder when there is no home.
/// </summary>
internal static class ScreenshotFolder
{
    public static string Resolve(Func<string, string?> env, string dataFolder)
    {
        var xdg = env("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "IslandFlight");
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrWhiteSpace(home) && Path.IsPathRooted(home)) return Path.Combine(home, "Pictures", "IslandFlight");
        return Path.Combine(dataFolder, "Screenshots");
    }

    /// <summary>Keeps only the file name part of what the game asks for, so a name never writes outside the folder.</summary>
    public static string SafeFileName(string fileName)
    {
        var name = Path.GetFileName(fileName.Replace('\\', '/'));
        if (string.IsNullOrWhiteSpace(name) || name is "." or "..") name = "ScreenShot.png";
        foreach (var c in Path.GetInvalidFileNameChars()) name = name.Replace(c, '_');
        if (!name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) name += ".png";
        return name;
    }
}
