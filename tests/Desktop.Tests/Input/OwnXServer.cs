using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Tests.Input;

/// <summary>A test that needs a virtual X screen of its own; skipped where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (OwnXServer.XvfbPath() == null) Skip = "Xvfb is not installed";
    }
}

/// <summary>
/// A virtual X screen for one test, on a display number the server picks itself (so tests never
/// meet another screen on the machine), with the XTest extension to press the mouse's buttons
/// as the X server would see a person press them.
/// </summary>
internal sealed class OwnXServer : IDisposable
{
    private readonly Process _server;
    private IntPtr _faker;

    public string Display { get; }

    public OwnXServer()
    {
        var start = new ProcessStartInfo(XvfbPath() ?? throw new InvalidOperationException("Xvfb is not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd: the server takes the first free display and writes its number when it is ready.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        _server = Process.Start(start)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not say which display it took");
        }
        Display = ":" + line.Result.Trim();
        var name = Marshal.StringToCoTaskMemUTF8(Display);
        try
        {
            _faker = XOpenDisplay(name);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
        if (_faker == IntPtr.Zero) throw new InvalidOperationException($"the test's X screen {Display} does not answer");
    }

    public static string? XvfbPath()
    {
        if (!OperatingSystem.IsLinux()) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, "Xvfb");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>Presses (or releases) mouse button <paramref name="button"/> on the device, through XTest.</summary>
    public void Button(int button, bool press)
    {
        if (XTestFakeButtonEvent(_faker, (uint)button, press ? 1 : 0, 0) == 0) throw new InvalidOperationException("XTest refused a button");
    }

    /// <summary>A click with nothing between its press and its release.</summary>
    public void Click(int button)
    {
        Button(button, true);
        Button(button, false);
    }

    /// <summary>Makes the device's right button the left one and the left the right (left-handed), or puts them back.</summary>
    public void MapButtons(bool leftHanded)
    {
        var map = new byte[XGetPointerMapping(_faker, new byte[256], 256)];
        for (var i = 0; i < map.Length; i++) map[i] = (byte)(i + 1);
        if (leftHanded) (map[0], map[2]) = (map[2], map[0]);
        if (XSetPointerMapping(_faker, map, map.Length) != 0) throw new InvalidOperationException("the button map was refused");
    }

    /// <summary>Waits until the server has done everything asked of it so far.</summary>
    public void Sync() => XSync(_faker, 0);

    public void Dispose()
    {
        if (_faker != IntPtr.Zero) XCloseDisplay(_faker);
        _faker = IntPtr.Zero;
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _server.Dispose();
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libX11.so.6")]
    private static extern int XSetPointerMapping(IntPtr display, byte[] map, int count);

    [DllImport("libX11.so.6")]
    private static extern int XGetPointerMapping(IntPtr display, byte[] map, int count);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int press, nuint delay);
}
