using System.Diagnostics;
using Engine.Loop;
using Game.Core;

namespace Desktop.Bridge;

/// <summary>
/// Opens outside addresses with the desktop's own opener: only http and https addresses, passed as
/// one argument to the opener program, never through a shell.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    private readonly Log _log;
    private readonly Func<ProcessStartInfo, bool> _start;

    public DesktopLinkOpener(Log log, Func<ProcessStartInfo, bool>? start = null)
    {
        _log = log;
        _start = start ?? StartProcess;
    }

    public bool Open(string address)
    {
        if (!Links.IsWebAddress(address))
        {
            _log.Warning($"Not opening '{address}': only http and https addresses are opened.");
            return false;
        }
        var info = new ProcessStartInfo(OpenerProgram()) { UseShellExecute = false };
        info.ArgumentList.Add(address);
        try
        {
            return _start(info);
        }
        catch (Exception e)
        {
            _log.Warning($"Could not open '{address}' with {info.FileName}: {e.Message}");
            return false;
        }
    }

    private static string OpenerProgram() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }
}
