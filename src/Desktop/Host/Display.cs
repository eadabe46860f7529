using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Desktop.Host;

/// <summary>
/// Whether the window can open: on Linux and the BSDs the game needs an X display whose server
/// answers (a Wayland session offers one through XWayland). Checked before the windowing library
/// starts, because without a display it ends the whole process.
/// </summary>
public static class Display
{
    /// <summary>Why no window can open here, or null when a display is there (or the system is not checked).</summary>
    public static string? WhyNone() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? WhyNone(Environment.GetEnvironmentVariable("DISPLAY"), Answers) : null;

    /// <summary>Why the X display named <paramref name="display"/> cannot be used, asking <paramref name="answers"/> whether a server listens.</summary>
    public static string? WhyNone(string? display, Func<EndPoint, bool> answers)
    {
        if (string.IsNullOrWhiteSpace(display)) return "DISPLAY is not set";
        var colon = display.LastIndexOf(':');
        var dot = colon < 0 ? -1 : display.IndexOf('.', colon);
        var number = colon < 0 ? "" : dot < 0 ? display[(colon + 1)..] : display[(colon + 1)..dot];
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 10000)
            return $"DISPLAY '{display}' is not a display name like ':0'";
        var host = display[..colon];
        // ":N" and "unix:N" are the local socket (a file, or on Linux its abstract twin); any other host is TCP.
        if (host.Length == 0 || host == "unix")
        {
            var path = $"/tmp/.X11-unix/X{n}";
            if (answers(new UnixDomainSocketEndPoint(path)) || (OperatingSystem.IsLinux() && answers(new UnixDomainSocketEndPoint("\0" + path))))
                return null;
            return $"no X server answers on DISPLAY '{display}'";
        }
        return answers(new DnsEndPoint(host, 6000 + n)) ? null : $"no X server answers on DISPLAY '{display}'";
    }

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
}
