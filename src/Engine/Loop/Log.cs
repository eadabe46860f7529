using Engine.SceneGraph;

namespace Engine.Loop;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's log: lines go to standard error and, when a file is set, to the log file.
/// Tests read <see cref="Lines"/> to see what was reported.
/// </summary>
public sealed class Log
{
    private readonly object _gate = new();
    private readonly List<string> _lines = new();
    private StreamWriter? _file;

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
    public void BehaviourFault(Component c, string where, Exception e)
    {
        var obj = c.SceneObject?.Name ?? "?";
        Write(LogLevel.Error, $"{c.GetType().Name} on '{obj}' failed in {where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    public void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {message}";
        lock (_gate)
        {
            _lines.Add(line);
            if (_lines.Count > 5000) _lines.RemoveRange(0, 1000);
            _file?.WriteLine(line);
        }
        if (EchoToConsole) Console.Error.WriteLine(line);
    }

    public void Close()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
