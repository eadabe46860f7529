using Engine.Loop;
using Game.Core;

namespace Desktop.Bridge;

/// <summary>Installs the desktop's stand-ins for the host facilities into a game runtime.</summary>
public static class DesktopBridge
{
    public static DesktopAdService Install(Runtime runtime)
    {
        var ads = new DesktopAdService(runtime);
        runtime.SetService<IAdService>(ads);
        runtime.SetService<IRewardPanels>(ads);
        runtime.SetService<ILinkOpener>(new DesktopLinkOpener(runtime.Log));
        runtime.SetService<IBusyIndicator>(new DesktopBusyIndicator(runtime));
        return ads;
    }
}
