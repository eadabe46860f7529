using Game.Core;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// The Display options in the game's window: its size (while not fullscreen), fullscreen, vsync
/// and the frame-rate cap. Only what changed since the last time is done, so a new frame-rate cap
/// leaves a window the player has dragged to another size as it is. The first time (at start) the
/// command line's --width, --height and --fullscreen win over the options, for that run.
/// </summary>
internal sealed class WindowOptions : IWindowOptions
{
    private readonly bool _sizeGiven;
    private readonly bool _fullscreenGiven;
    private bool _started;
    private int _width, _height, _frameCap = -1;
    private bool _fullscreen, _vsync = true;

    public WindowOptions(bool sizeGiven, bool fullscreenGiven)
    {
        _sizeGiven = sizeGiven;
        _fullscreenGiven = fullscreenGiven;
        _width = Raylib.GetScreenWidth();
        _height = Raylib.GetScreenHeight();
        _fullscreen = Raylib.IsWindowFullscreen();
    }

    public bool Fullscreen => Raylib.IsWindowFullscreen();

    public void Apply(int width, int height, bool fullscreen, bool vsync, int frameCap)
    {
        if (!_started)
        {
            _started = true;
            if (_sizeGiven) (width, height) = (_width, _height);
            fullscreen |= _fullscreenGiven;
        }
        if (vsync != _vsync)
        {
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = vsync;
        }
        if (frameCap != _frameCap)
        {
            Raylib.SetTargetFPS(frameCap);
            _frameCap = frameCap;
        }
        if (fullscreen != Raylib.IsWindowFullscreen()) GameWindow.ToggleFullscreen();
        _fullscreen = fullscreen;
        if ((width != _width || height != _height) && !Raylib.IsWindowFullscreen())
        {
            Raylib.SetWindowSize(width, height);
            (_width, _height) = (width, height);
        }
    }
}
