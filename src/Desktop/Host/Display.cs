using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace Desktop.Host;

/// <summary>
/// Whether the window can open: on Linux and the BSDs the game needs an X display whose server
/// answers (a Wayland session offers one through XWayland). Checked before the windowing library
/// starts, because without a display it ends the whole process.
/// </summary>
public static class Display
{
    /// <summary>Why no window can open here, or null when a display is there (or the system is not checked).</summary>
    public static string? WhyNone()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        // Most displays are the local socket: asked of the C library first, since the network
        // classes take about 10 ms to load, all of it before the window can open.
        if (OperatingSystem.IsLinux() && Read(display, out var host, out var n) == null && IsLocal(host))
        {
            var path = LocalPath(n);
            if (LocalAnswers(path) || LocalAnswers("\0" + path)) return null;
        }
        return AskedOverNetwork(display);
    }

    // Kept apart so that the network classes load only when this is called.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string? AskedOverNetwork(string? display) => WhyNone(display, Answers);

    /// <summary>Why the X display named <paramref name="display"/> cannot be used, asking <paramref name="answers"/> whether a server listens.</summary>
    public static string? WhyNone(string? display, Func<EndPoint, bool> answers)
    {
        if (Read(display, out var host, out var n) is { } bad) return bad;
        // ":N" and "unix:N" are the local socket (a file, or on Linux its abstract twin); any other host is TCP.
        if (IsLocal(host))
        {
            var path = LocalPath(n);
            if (answers(new UnixDomainSocketEndPoint(path)) || (OperatingSystem.IsLinux() && answers(new UnixDomainSocketEndPoint("\0" + path))))
                return null;
            return $"no X server answers on DISPLAY '{display}'";
        }
        return answers(new DnsEndPoint(host, 6000 + n)) ? null : $"no X server answers on DISPLAY '{display}'";
    }

    /// <summary>The host and number of a display name like "host:N.S", or why it is not one.</summary>
    private static string? Read(string? display, out string host, out int n)
    {
        host = "";
        n = 0;
        if (string.IsNullOrWhiteSpace(display)) return "DISPLAY is not set";
        var colon = display.LastIndexOf(':');
        var dot = colon < 0 ? -1 : display.IndexOf('.', colon);
        var number = colon < 0 ? "" : dot < 0 ? display[(colon + 1)..] : display[(colon + 1)..dot];
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out n) || n > 10000)
            return $"DISPLAY '{display}' is not a display name like ':0'";
        host = display[..colon];
        return null;
    }

    private static bool IsLocal(string host) => host.Length == 0 || host == "unix";

    private static string LocalPath(int n) => $"/tmp/.X11-unix/X{n}";

    private static bool Answers(EndPoint endPoint)
    {
        try
        {
            var unix = endPoint is UnixDomainSocketEndPoint;
            using var socket = unix ? new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) : new Socket(SocketType.Stream, ProtocolType.Tcp);
            var connect = socket.ConnectAsync(endPoint);
            return connect.Wait(TimeSpan.FromSeconds(2)) && socket.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException or IOException)
        {
            return false;
        }
    }

    /// <summary>Whether the local socket at <paramref name="path"/> (an abstract name when it starts with a zero) takes a connection.</summary>
    internal static unsafe bool LocalAnswers(string path)
    {
        const int unixFamily = 1, stream = 1, closeOnExec = 0x80000, pathRoom = 108;
        Span<byte> address = stackalloc byte[2 + pathRoom];
        address.Clear();
        if (Encoding.UTF8.GetByteCount(path) >= pathRoom) return false;
        address[0] = unixFamily; // the family is a native-endian short
        var length = Encoding.UTF8.GetBytes(path, address[2..]);
        // A path ends with its terminating zero; an abstract name is exactly its bytes.
        var size = 2 + length + (path.StartsWith('\0') ? 0 : 1);
        int fd;
        try
        {
            fd = socket(unixFamily, stream | closeOnExec, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        if (fd < 0) return false;
        try
        {
            fixed (byte* a = address) return connect(fd, a, size) == 0;
        }
        finally
        {
            _ = close(fd);
        }
    }

    [DllImport("libc.so.6")]
    private static extern int socket(int domain, int type, int protocol);

    [DllImport("libc.so.6")]
    private static extern unsafe int connect(int fd, byte* address, int length);

    [DllImport("libc.so.6")]
    private static extern int close(int fd);

}
