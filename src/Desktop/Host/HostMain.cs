using Engine.Loop;

namespace Desktop.Host;

/// <summary>The game's entry: the command line, then the window or the headless loop.</summary>
public static class HostMain
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitBadCommandLine = 2;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, CancellationToken cancel = default)
    {
        var command = CommandLine.Parse(args, out var error);
        if (command == null)
        {
            stderr.WriteLine($"IslandFlight: {error}.");
            stderr.WriteLine("Run with --help to see the options.");
            return ExitBadCommandLine;
        }
        if (command.ShowHelp)
        {
            stdout.Write(CommandLine.HelpText());
            return ExitOk;
        }
        if (command.ShowVersion)
        {
            stdout.WriteLine(BuildInfo.Line);
            return ExitOk;
        }
        if (command.CheckContent) return ContentCheckCommand.Run(stdout, stderr, cancel);
        if (command.SettingsStressDir != null)
        {
            // The stress loop saves as the game does, so it owns the folder as the game does.
            using var stressed = Own(Path.GetFullPath(command.SettingsStressDir), stderr);
            return stressed == null ? ExitFailed : SettingsStress.Run(command.SettingsStressDir, stdout, cancel);
        }
        var options = command.Options;
        if (options.SettingsDir != null && UnusableFolder(options.SettingsDir) is { } why)
        {
            // Asked for by name: a run that would keep nothing there is not the run that was asked for.
            stderr.WriteLine($"IslandFlight: cannot keep the settings in --settings-dir {options.SettingsDir}: {why}.");
            return ExitFailed;
        }
        return options.Headless ? RunHeadless(options, stdout, stderr, cancel) : RunWindowed(options, stderr, cancel);
    }

    private static string? UnusableFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The run's hold on its data folder; null, with the message, when another running copy has it
    /// (<paramref name="inWindow"/>: shown in a small window too, for a player who started the game from a menu).
    /// </summary>
    private static DataFolderLock? Own(string folder, TextWriter stderr, bool inWindow = false)
    {
        var held = DataFolderLock.Take(folder, out var holder);
        if (held != null) return held;
        stderr.WriteLine($"IslandFlight: {DataFolderLock.TakenMessage(folder, holder)}.");
        if (inWindow) Window.NoticeWindow.Show(Window.GameWindow.Title, DataFolderLock.TakenNotice(folder, holder));
        return null;
    }

    private static int RunHeadless(HostOptions options, TextWriter stdout, TextWriter stderr, CancellationToken cancel)
    {
        // Before the log is opened: a second copy leaves the first one's log and settings alone.
        using var owned = Own(DataFolder.Resolve(options), stderr);
        if (owned == null) return ExitFailed;
        var rt = GameBoot.Create(options, stdout);
        if (!GameBoot.StartSceneLoaded(rt))
        {
            stderr.WriteLine($"IslandFlight: the start scene could not be loaded (see above); nothing to run.");
            GameBoot.Shutdown(rt);
            return ExitFailed;
        }
        if (!Input.InputFiles.Install(rt, options.Record, options.Replay, devices: null, options.Autopilot))
        {
            stderr.WriteLine("IslandFlight: the input file could not be used (see above); nothing to run.");
            GameBoot.Shutdown(rt);
            return ExitFailed;
        }
        string? recordingFailure;
        try
        {
            HeadlessHost.Run(rt, options, cancel);
        }
        finally
        {
            Input.InputFiles.Close(rt);
            recordingFailure = Input.InputFiles.RecordingFailure(rt);
            GameBoot.Shutdown(rt);
        }
        return RecordingEnd(options, recordingFailure, stderr);
    }

    /// <summary>A recording that stopped early (a full disk) is not the run that was asked for: the run went on, and ends with 1.</summary>
    internal static int RecordingEnd(HostOptions options, string? failure, TextWriter stderr)
    {
        if (failure == null) return ExitOk;
        stderr.WriteLine($"IslandFlight: the recording {options.Record} stopped before the end of the run ({failure}); the log says when.");
        return ExitFailed;
    }

    /// <summary>The game in its window (<see cref="Window.GameWindow"/>), booted once the window is on its way.</summary>
    private static int RunWindowed(HostOptions options, TextWriter stderr, CancellationToken cancel)
    {
        if (Display.WhyNone() is { } noDisplay)
        {
            // The windowing library would end the process on its own, with no word of why.
            stderr.WriteLine($"IslandFlight: there is no display to open the window on ({noDisplay}); run with --headless for a game with no window.");
            return ExitFailed;
        }
        using var owned = Own(DataFolder.Resolve(options), stderr, inWindow: true);
        if (owned == null) return ExitFailed;
        // Before the rest of start-up, so that it finds its code compiled ahead (and after the
        // display check, so that a run with no display leaves nothing in the data folder).
        StartupProfile.Start(DataFolder.Resolve(options));
        // The window boots the game once it is up; the game is shut down here when the window ends.
        Runtime? booted = null;
        Func<Runtime> boot = () =>
        {
            booted = GameBoot.Create(options);
            if (cancel.IsCancellationRequested) booted.RequestQuit();
            return booted;
        };
        // Ctrl+C or SIGTERM: the window's loop ends after the frame, through the quit path.
        using var onCancel = cancel.Register(() => booted?.RequestQuit());
        try
        {
            return Window.GameWindow.Run(options, boot);
        }
        finally
        {
            if (booted != null) GameBoot.Shutdown(booted);
        }
    }
}
