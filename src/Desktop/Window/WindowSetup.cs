using Raylib_cs;

namespace Desktop.Window;

/// <summary>Opens the game's window: resizable, multisampled where the display has such surfaces.</summary>
internal static class WindowSetup
{
    /// <summary>
    /// Opens the window, multisampled unless <paramref name="multisample"/> is false, and reads what
    /// draws it (<paramref name="driver"/>; <paramref name="software"/> when that is the processor).
    /// The window is not opened again when the guess was wrong: a virtual screen whose only client
    /// leaves starts over and refuses the next one for a moment.
    /// </summary>
    public static bool OpenAndProbe(int width, int height, string title, bool multisample, out string? driver, out bool software, bool vsync = true)
    {
        var opened = Open(width, height, title, vsync, multisample);
        driver = opened ? GraphicsDriver.Renderer() : null;
        software = GraphicsDriver.IsSoftware(driver);
        return opened;
    }

    /// <summary>Opens the window; false when none could be opened. <paramref name="vsync"/> off lets a benchmark's frames take what they cost.</summary>
    public static bool Open(int width, int height, string title, bool vsync = true, bool multisample = true)
    {
        var plain = ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0);
        Raylib.SetConfigFlags(plain | (multisample ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            // Some displays have no multisampled surfaces: try again with plain edges.
            Raylib.SetConfigFlags(plain);
            Raylib.InitWindow(width, height, title);
        }
        return Raylib.IsWindowReady();
    }
}
