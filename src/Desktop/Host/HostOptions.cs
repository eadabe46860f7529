namespace Desktop.Host;

/// <summary>The command line of the game (see --help).</summary>
public sealed class HostOptions
{
    /// <summary>Run the real loop with no window and no audio device.</summary>
    public bool Headless;

    /// <summary>The scene to start in (name); null: the normal start-up scene.</summary>
    public string? Scene;

    /// <summary>Headless: stop after this many seconds of simulated real time; null: run until quit.</summary>
    public float? Seconds;

    /// <summary>A fixed frame delta, for deterministic runs.</summary>
    public float? FrameTime;

    /// <summary>
    /// With both <see cref="Seconds"/> and <see cref="FrameTime"/>: the frames that make up the
    /// seconds, round(S / frame time), and at least one (the float sum of the steps would fall a
    /// step short or over).
    /// </summary>
    public long? FrameLimit => Seconds is { } s && FrameTime is { } dt ? Math.Max(1L, (long)Math.Round(s / (double)dt, MidpointRounding.AwayFromZero)) : null;

    /// <summary>Print one trace line per notable event on standard output.</summary>
    public bool Trace;

    /// <summary>Folder of the settings store and the log (tests point it elsewhere).</summary>
    public string? SettingsDir;

    public bool Fullscreen;

    /// <summary>--width or --height was given: the window's size option is left alone for this run.</summary>
    public bool SizeGiven { get; set; }

    public int Width = 1280;

    public int Height = 720;

    /// <summary>Developer's view: save one picture of the scene to this file after <see cref="After"/> seconds, then quit.</summary>
    public string? Screenshot;

    public float After = 2f;

    /// <summary>Record the player's input to this file.</summary>
    public string? Record;

    /// <summary>Replay input from this file.</summary>
    public string? Replay;

    /// <summary>The autopilot flies every level with the player's controls (a demonstration, a soak run).</summary>
    public bool Autopilot;

    /// <summary>The developers' aids (frame-time overlay, screenshot and freeze keys) in the game's own levels too.</summary>
    public bool Diagnostics;
}
