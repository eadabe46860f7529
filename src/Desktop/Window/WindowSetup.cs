using Raylib_cs;

namespace Desktop.Window;

/// <summary>Opens the game's window: resizable, multisampled where the display has such surfaces.</summary>
internal static class WindowSetup
{
    /// <summary>Opens the window; false when none could be opened. <paramref name="vsync"/> off lets a benchmark's frames take what they cost.</summary>
    public static bool Open(int width, int height, string title, bool vsync = true)
    {
        var plain = ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0);
        Raylib.SetConfigFlags(plain | ConfigFlags.Msaa4xHint);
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
