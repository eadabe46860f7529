using System.Diagnostics;
using Engine.SceneGraph;

namespace Engine.Loop;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's log: lines go to standard error and, when a file is set, to the log file.
/// Tests read <see cref="Lines"/> to see what was reported. A fault that repeats (a behaviour that
/// throws every frame) is written once with its stack, then as a count at most once a second.
/// </summary>
public sealed class Log
{
    private readonly object _gate = new();
    private readonly List<string> _lines = new();
    private readonly Dictionary<(object Source, string Where, Type Error), Repeats> _repeats = new();
    private StreamWriter? _file;

    /// <summary>Faults of one source, place and exception type seen since the last line about them.</summary>
    private sealed class Repeats
    {
        public required string Who;
        public double LastLine;
        public int Count;
        public string LastMessage = "";
    }

    /// <summary>Real time in seconds, which spaces the summaries of repeated faults (tests set their own).</summary>
    public Func<double> Clock { get; set; } = static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public bool EchoToConsole { get; set; } = true;

    /// <summary>Everything logged in this run (bounded, oldest dropped first).</summary>
    public IReadOnlyList<string> Lines { get { lock (_gate) return _lines.ToArray(); } }

    public void OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>A behaviour threw: name the object and the type, keep the loop going.</summary>
    public void BehaviourFault(Component c, string where, Exception e) => Fault(c, where, e);

    /// <summary>An engine system threw; logged like a behaviour's fault.</summary>
    public void SystemFault(object system, Exception e) => Fault(system, "", e);

    private void Fault(object source, string where, Exception e)
    {
        var key = (source, where, e.GetType());
        var now = Clock();
        string line;
        lock (_gate)
        {
            if (_repeats.TryGetValue(key, out var r))
            {
                r.Count++;
                r.LastMessage = e.Message;
                if (now - r.LastLine < 1.0) return;
                line = Summary(r, now);
            }
            else
            {
                // Bounded: a flood of distinct faults starts the count afresh rather than growing forever.
                if (_repeats.Count >= 1024) _repeats.Clear();
                var who = source is Component c ? $"{c.GetType().Name} on '{c.SceneObject?.Name ?? "?"}' failed in {where}" : $"{source.GetType().Name} failed";
                _repeats[key] = new Repeats { Who = who, LastLine = now };
                line = $"{who}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}";
            }
        }
        Write(LogLevel.Error, line);
    }

    private static string Summary(Repeats r, double now)
    {
        var line = $"{r.Who} {r.Count} more times in the last {Math.Max(0.0, now - r.LastLine).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} s (last: {r.LastMessage}; the stack is logged at the first)";
        r.Count = 0;
        r.LastLine = now;
        return line;
    }

    public void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {message}";
        string? lost = null;
        lock (_gate)
        {
            _lines.Add(line);
            if (_lines.Count > 5000) _lines.RemoveRange(0, 1000);
            try
            {
                _file?.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk must not take the game down through its own log: the file is given up.
                lost = $"{DateTime.Now:HH:mm:ss.fff} [{LogLevel.Warning}] The log file could not be written ({e.Message}); logging to standard error only.";
                _lines.Add(lost);
                DropFile();
            }
        }
        if (EchoToConsole) Console.Error.WriteLine(line);
        if (lost != null) Console.Error.WriteLine(lost);
    }

    private void DropFile()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // What was buffered is lost with the file.
        }
    }

    public void Close()
    {
        var pending = new List<string>();
        lock (_gate)
        {
            var now = Clock();
            foreach (var r in _repeats.Values)
            {
                if (r.Count > 0) pending.Add(Summary(r, now));
            }
        }
        foreach (var line in pending) Write(LogLevel.Error, line);
        lock (_gate) DropFile();
    }
}
