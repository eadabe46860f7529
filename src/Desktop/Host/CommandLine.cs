/*
 * Turns program arguments into a HostCommand by looking them up in a table of options that also
 * supplies the help text, so an entry added there is both parsed and listed. Parse walks the
 * arguments, TakeValue fetches a value and may step the shared index forward, and the entry's
 * Apply delegate checks and stores it. Validators reject a value by throwing FormatException,
 * which Parse turns into its error message. Rules that join several options run after the walk, so
 * the order in which they were typed does not matter.
 */
using System.Globalization;
using System.Text;

namespace Desktop.Host;

/// <summary>What the command line asks for: run the game, show the help, or a developer's tool.</summary>
public sealed class HostCommand
{
    public HostOptions Options { get; } = new();

    /// <summary>
    /// Setting this does not end parsing: the remaining arguments are still checked, so "--help
    /// --bogus" comes back as an error.
    /// </summary>
    public bool ShowHelp { get; set; }

    /// <summary>Developer's check of the settings store: save in a loop into this folder until killed.</summary>
    public string? SettingsStressDir { get; set; }

    /// <summary>--check-content: check the content folder and exit.</summary>
    public bool CheckContent { get; set; }

    /// <summary>--version: print the version and the commit the program was built from.</summary>
    public bool ShowVersion { get; set; }
}

/// <summary>Reads the command line into <see cref="HostOptions"/>; every fault gets a message that names the option.</summary>
public static class CommandLine
{
    /// <summary>
    /// A null Value marks a flag, whose Apply receives an empty string; otherwise Value is the
    /// placeholder shown in the help and an argument is required. Apply may throw only
    /// FormatException to refuse a value, because Parse catches nothing else.
    /// </summary>
    private sealed record Option(string Name, string? Value, string Help, Action<HostCommand, string> Apply);

    /// <summary>
    /// Array order is help order. Repeating an option runs Apply again, so the last value wins.
    /// SizeGiven records that a size was typed, even one equal to the default. --record and
    /// --replay are stored unchecked here and tested at the end of Parse.
    /// </summary>
    private static readonly Option[] Options =
    {
        new("--headless", null, "run the real game loop with no window and no sound device", (c, _) => c.Options.Headless = true),
        new("--scene", "NAME", "start in the scene NAME (default: build index 0)", (c, v) => c.Options.Scene = SceneName(v)),
        new("--seconds", "S", "stop after S seconds of frame time, then quit as the player would", (c, v) => c.Options.Seconds = Seconds("--seconds", v, 1e7f)),
        new("--frame-time", "S", "give every frame the same delta of S seconds (deterministic runs)", (c, v) => c.Options.FrameTime = Seconds("--frame-time", v, 1f, MinFrameTime)),
        new("--trace", null, "print a trace line per notable event on standard output (see README)", (c, _) => c.Options.Trace = true),
        new("--settings-dir", "DIR", "keep the settings store and the log in DIR instead of the data folder", (c, v) => c.Options.SettingsDir = Folder(v)),
        new("--fullscreen", null, "start in fullscreen (F11 toggles)", (c, _) => c.Options.Fullscreen = true),
        new("--width", "N", "window width in pixels (default 1280)", (c, v) => { c.Options.Width = Pixels("--width", v); c.Options.SizeGiven = true; }),
        new("--height", "N", "window height in pixels (default 720)", (c, v) => { c.Options.Height = Pixels("--height", v); c.Options.SizeGiven = true; }),
        new("--screenshot", "FILE", "save one picture of the game to FILE after --after seconds, then quit", (c, v) => c.Options.Screenshot = OutputFile("--screenshot", v)),
        new("--after", "S", "seconds before --screenshot is taken (default 2)", (c, v) => c.Options.After = Seconds("--after", v, 1e6f)),
        new("--record", "FILE", "record the player's input to FILE", (c, v) => c.Options.Record = v),
        new("--replay", "FILE", "replay the input recorded in FILE", (c, v) => c.Options.Replay = v),
        new("--autopilot", null, "let the autopilot fly: it takes off, flies the level's route and lands, with the player's controls", (c, _) => c.Options.Autopilot = true),
        new("--diagnostics", null, "show the frame-time overlay and take the screenshot keys (G, F10) in every level", (c, _) => c.Options.Diagnostics = true),
        new("--check-content", null, "check every scene, prefab and reference in content/, print the faults, exit 1 if any", (c, _) => c.CheckContent = true),
        new("--version", null, "print the version and the commit this program was built from", (c, _) => c.ShowVersion = true),
        new("--help", null, "show this help (also -h)", (c, _) => c.ShowHelp = true),
    };

    /// <summary>
    /// Matched by hand in Parse instead of through the table, which keeps it out of the help text.
    /// </summary>
    private const string SettingsStress = "--settings-stress";

    /// <summary>The shortest fixed frame: below it a run would need more frames than any machine runs.</summary>
    private const float MinFrameTime = 1e-4f;

    /// <summary>The most frames a fixed-frame run may take to reach --seconds or --after.</summary>
    private const double MaxFrames = 1e8;

    /// <summary>Parses <paramref name="args"/>; on a fault returns null and the message in <paramref name="error"/>.</summary>
    public static HostCommand? Parse(IReadOnlyList<string> args, out string? error)
    {
        var command = new HostCommand();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            // Splits "--width=800" at the first '=', so a value may itself contain '='. Requiring
            // eq > 2 leaves "--=x" whole, and it is then reported as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            if (arg is "-h" or "-?") arg = "--help";
            if (arg == SettingsStress)
            {
                if (!TakeValue(args, ref i, inline, arg, out var dir, out error)) return null;
                command.SettingsStressDir = dir;
                continue;
            }
            // The match is exact and case-sensitive; abbreviations such as "--head" are not
            // accepted.
            var option = Array.Find(Options, o => o.Name == arg);
            if (option == null)
            {
                error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}' (options start with --)";
                return null;
            }
            var value = "";
            if (option.Value != null)
            {
                if (!TakeValue(args, ref i, inline, arg, out value, out error)) return null;
            }
            else if (inline != null)
            {
                // Refuses "--trace=0", which would otherwise switch the flag on despite its value.
                error = $"option {arg} takes no value";
                return null;
            }
            try
            {
                option.Apply(command, value);
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        var o = command.Options;
        // Tested before the file checks below, so using both options reports the conflict rather
        // than a missing file.
        if (o.Record != null && o.Replay != null)
        {
            error = "--record and --replay cannot be used together";
            return null;
        }
        try
        {
            // Called for the exceptions alone; the returned path is already stored. With a
            // repeated option only the last path, the one kept, is checked.
            if (o.Record != null) OutputFile("--record", o.Record);
            if (o.Replay != null) InputFile("--replay", o.Replay);
        }
        catch (FormatException e)
        {
            error = e.Message;
            return null;
        }
        if (o.Headless && o.Screenshot != null)
        {
            error = "--screenshot needs the window; drop --headless";
            return null;
        }
        // The frame count can be foretold only when the delta is fixed. --after counts only if a
        // screenshot was asked for, and a fault in --seconds is reported first.
        if (o.FrameTime is { } dt)
        {
            error = TooManyFrames("--seconds", o.Seconds, dt) ?? (o.Screenshot != null ? TooManyFrames("--after", o.After, dt) : null);
            if (error != null) return null;
        }
        return command;
    }

    public static string HelpText()
    {
        var sb = new StringBuilder();
        sb.Append("Island Flight, a low-poly flight game.\n\n");
        sb.Append("Usage: island-flight [options] (from the sources: dotnet run --project src/Desktop -- [options])\n\nOptions:\n");
        foreach (var o in Options)
        {
            var left = o.Value == null ? o.Name : $"{o.Name} {o.Value}";
            // PadRight never cuts, so a name and placeholder of 22 characters or more would run
            // straight into the help text; "--settings-dir DIR" takes 18.
            sb.Append("  ").Append(left.PadRight(22)).Append(o.Help).Append('\n');
        }
        sb.Append("\nValues may also be written --option=value. Settings and the log live in the data folder\n");
        sb.Append("($XDG_DATA_HOME/IslandFlight, else ~/.local/share/IslandFlight) unless --settings-dir says otherwise.\n");
        sb.Append("Exit codes: 0 done, 1 the game could not start (or another copy runs with the data folder), 2 a bad command line.\n");
        return sb.ToString();
    }

    /// <summary>
    /// Takes the inline value if there is one, otherwise the next argument. A next argument
    /// starting with "--" counts as another option, so such a value must be written inline, as in
    /// "--record=--x". A single dash is let through: "--seconds -5" gets the range message from
    /// Seconds.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string? inline, string name, out string value, out string? error)
    {
        error = null;
        if (inline != null)
        {
            value = inline;
        }
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            // Moves the caller's index onto the value, so Parse's loop does not read it again as
            // an option.
            value = args[++i];
        }
        else
        {
            value = "";
            error = $"option {name} needs a value";
            return false;
        }
        // Catches both "--scene=" and an empty quoted argument.
        if (value.Length == 0)
        {
            error = $"option {name} needs a value";
            return false;
        }
        // Path.GetFullPath throws ArgumentException on a NUL, which Parse does not catch, so it
        // has to be stopped before the path checks.
        if (value.Contains('\0'))
        {
            error = $"option {name}: the value holds a NUL character";
            return false;
        }
        return true;
    }

    private static float Seconds(string name, string text, float max, float min = 0f)
    {
        // Invariant culture reads "0.5" alike on every machine and refuses "0,5". The finite test
        // turns away NaN and numbers too large for a float.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new FormatException($"option {name} needs a number of seconds, not '{text}'");
        if (v <= 0f || v > max)
            throw new FormatException($"option {name} must be above 0 and at most {max.ToString(CultureInfo.InvariantCulture)} seconds, not {text}");
        if (v < min)
            throw new FormatException($"option {name} must be at least {min.ToString(CultureInfo.InvariantCulture)} seconds, not {text}");
        return v;
    }

    /// <summary>
    /// Returns null when the run fits or no duration was given. For example, 1e7 seconds at 0.05 is
    /// about 2e8 frames and is refused, while at 0.25 it is 4e7 and passes.
    /// </summary>
    private static string? TooManyFrames(string name, float? seconds, float frameTime)
    {
        if (seconds is not { } s || s / (double)frameTime <= MaxFrames) return null;
        var f = CultureInfo.InvariantCulture;
        return $"{name} {s.ToString(f)} at --frame-time {frameTime.ToString(f)} would take {(s / (double)frameTime).ToString("0", f)} frames (at most {MaxFrames.ToString("0", f)})";
    }

    /// <summary>
    /// A folder that does not exist yet is accepted; only a clash with an existing file is refused.
    /// </summary>
    private static string Folder(string text)
    {
        if (File.Exists(text)) throw new FormatException($"option --settings-dir names a file, not a folder: '{text}'");
        return text;
    }

    /// <summary>A file the run will write, in a folder that exists, so the run cannot end with nothing written and report success.</summary>
    private static string OutputFile(string name, string text)
    {
        // The full path gives a bare "shot.png" the current directory as its folder. An existing
        // file is not refused.
        var folder = Path.GetDirectoryName(Path.GetFullPath(text));
        if (Directory.Exists(text)) throw new FormatException($"option {name} names a folder, not a file: '{text}'");
        if (folder != null && !Directory.Exists(folder)) throw new FormatException($"option {name}: the folder '{folder}' does not exist");
        return text;
    }

    /// <summary>A file the run reads, which must be there.</summary>
    private static string InputFile(string name, string text)
    {
        if (Directory.Exists(text)) throw new FormatException($"option {name} names a folder, not a file: '{text}'");
        if (!File.Exists(text)) throw new FormatException($"option {name}: there is no file '{text}'");
        return text;
    }

    private static int Pixels(string name, string text)
    {
        // NumberStyles.None admits digits only, so "-5", "+640" and " 640" fail here, as does a
        // number too big for an int. Both limits below are inclusive.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"option {name} needs a whole number of pixels, not '{text}'");
        if (v < 320 || v > 16384)
            throw new FormatException($"option {name} must be between 320 and 16384 pixels, not {v}");
        return v;
    }

    private static string SceneName(string text)
    {
        // Checks the form of the name only, not whether such a scene exists.
        if (!Engine.Assets.ContentLocator.IsValidName(text))
            throw new FormatException($"option --scene needs a scene name (letters, digits, '_' and '-'), not '{text}'");
        return text;
    }
}
