using Engine.Loop;

namespace Engine.UI;

/// <summary>
/// The window size of one runtime, in pixels. The host sets it (headless: 1280 x 720).
/// Two coordinate spaces meet here:
/// screen points (what the game sees: touches, pointer events, rectangle positions) have their
/// origin at the bottom-left corner with y growing up; window points (what the host and the
/// immediate-mode GUI use) have their origin at the top-left corner with y growing down.
/// </summary>
public sealed class ScreenInfo
{
    public Vec2 Size { get; set; } = new(1280f, 720f);

    /// <summary>The player's interface scale (0.5..1) over every canvas scaled with the screen: a smaller interface leaves more of a large screen to the view.</summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set => _interfaceScale = Math.Clamp(float.IsNaN(value) ? 1f : value, MinInterfaceScale, 1f);
    }

    public const float MinInterfaceScale = 0.5f;

    private float _interfaceScale = 1f;

    /// <summary>The interface scale of the game a canvas is in (1 outside a running game).</summary>
    internal static float InterfaceScaleOf(SceneGraph.Component c) =>
        c.SceneObject?.Scene?.Runtime?.GetService<ScreenInfo>()?.InterfaceScale ?? 1f;

    public static ScreenInfo Of(Runtime rt)
    {
        var s = rt.GetService<ScreenInfo>();
        if (s != null) return s;
        s = new ScreenInfo();
        rt.SetService(s);
        return s;
    }

    public Vec2 WindowToScreen(Vec2 window) => new(window.X, Size.Y - window.Y);

    public Vec2 ScreenToWindow(Vec2 screen) => new(screen.X, Size.Y - screen.Y);
}

/// <summary>The running game's window size in whole pixels.</summary>
public static class Screen
{
    public static int Width => (int)Current.X;

    public static int Height => (int)Current.Y;

    private static Vec2 Current => Runtime.CurrentOrNull is { } rt ? ScreenInfo.Of(rt).Size : new Vec2(1280f, 720f);
}
