using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Loop;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// The windowing library's own messages (display, sound device, graphics driver) go to the game's
/// log and standard error like the game's own lines, never to standard output, which carries only
/// the trace. Before the game's log exists they go to standard error alone.
/// </summary>
internal static unsafe class NativeLog
{
    private static volatile Log? _log;

    /// <summary>Takes over the library's messages; <paramref name="log"/> may come later through <see cref="Target"/>.</summary>
    public static void Install(Log? log)
    {
        _log = log;
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    public static Log? Target
    {
        get => _log;
        set => _log = value;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            Write((TraceLogLevel)level, Logging.GetLogMessage(new IntPtr(text), new IntPtr(args)));
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException or IOException or ObjectDisposedException)
        {
            // A message that cannot be read is dropped: nothing may unwind into the library.
        }
    }

    internal static void Write(TraceLogLevel level, string message)
    {
        var line = "raylib: " + message.TrimEnd();
        var log = _log;
        if (log == null)
        {
            Console.Error.WriteLine(line);
            return;
        }
        switch (level)
        {
            case TraceLogLevel.Error or TraceLogLevel.Fatal: log.Error(line); break;
            case TraceLogLevel.Warning: log.Warning(line); break;
            default: log.Info(line); break;
        }
    }
}
