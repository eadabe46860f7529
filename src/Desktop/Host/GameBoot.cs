using Engine.Assets;
using Engine.Loop;
using Engine.SceneFiles;
using Engine.Settings;

namespace Desktop.Host;

/// <summary>
/// Builds a running game: the log file and the settings store in the data folder, the platform
/// services, then the start scene (--scene, else build index 0). The window and the headless host
/// both start the game through here, and end it with <see cref="Runtime.Quit"/> and <see cref="Shutdown"/>.
/// </summary>
public static class GameBoot
{
    /// <summary>The game's runtime with its start scene loaded; <see cref="StartSceneLoaded"/> tells whether that worked.</summary>
    public static Runtime Create(HostOptions options, TextWriter? traceOutput = null)
    {
        var log = new Log();
        var folder = DataFolder.Resolve(options);
        // The log's first line says which build this is: a player's log names the version it came from.
        var logFault = OpenLogFile(log, folder);
        log.Info($"{BuildInfo.Line} starting; data folder {folder}, content {ContentLocator.Root}.");
        if (logFault != null) log.Warning(logFault);
        SettingsStore settings;
        try
        {
            Directory.CreateDirectory(folder);
            settings = SettingsStore.Open(Path.Combine(folder, DataFolder.SettingsFileName), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Cannot use the data folder {folder}: {e.Message}; settings will not be kept this time.");
            settings = SettingsStore.InMemory();
        }
        var rt = new Runtime(settings, log);
        rt.Trace.Enabled = options.Trace;
        if (traceOutput != null) rt.Trace.Output = traceOutput;
        InstallServices(rt);
        rt.SetService(new Diagnostics { Everywhere = options.Diagnostics });
        var loader = SceneLoader.Of(rt);
        // A level named on the command line is the one chosen, as if in the hangar: its objective is its own.
        if (options.Scene != null) Game.State.LevelNumbering.RememberLevelLoaded(settings, loader.BuildList.IndexOf(options.Scene));
        rt.SetService(new StartScene(options.Scene != null ? loader.LoadNow(options.Scene) : loader.LoadNow(0)));
        return rt;
    }

    /// <summary>Whether the start scene of a runtime made by <see cref="Create"/> loaded.</summary>
    public static bool StartSceneLoaded(Runtime rt) => rt.GetService<StartScene>()?.Loaded ?? false;

    /// <summary>The monetization bridge (sponsor cards, reward offers), the link opener, the game's key bindings and the player's options.</summary>
    private static void InstallServices(Runtime rt)
    {
        Bridge.DesktopBridge.Install(rt);
        Game.Core.GameControls.Install(Engine.Input.InputState.Of(rt));
        // Before the start scene and its first frame: the bindings, the sound and the interface scale as the player left them.
        Game.Core.PlayerOptions.Of(rt);
    }

    /// <summary>Closes the log after <see cref="Runtime.Quit"/>.</summary>
    public static void Shutdown(Runtime rt)
    {
        rt.Quit();
        rt.Log.Info("Island Flight stopped.");
        rt.Log.Close();
    }

    /// <summary>Opens the log file in the data folder (making the folder); why it could not be, or null.</summary>
    private static string? OpenLogFile(Log log, string folder)
    {
        var path = Path.Combine(folder, DataFolder.LogFileName);
        try
        {
            Directory.CreateDirectory(folder);
            // The last run's log stays readable beside this one.
            if (File.Exists(path)) File.Move(path, Path.Combine(folder, "islandflight.previous.log"), overwrite: true);
            log.OpenFile(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Cannot write the log file {path}: {e.Message}; logging to the console only.";
        }
    }

    private sealed record StartScene(bool Loaded);
}
