using Engine.Loop;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// Saves the next rendered frame as a PNG: at the window's size straight from the screen, or at a
/// multiple of it through an off-screen picture of that size (supersampling, crisper edges).
/// </summary>
internal sealed class ScreenshotService : IScreenshotService
{
    private readonly Log _log;
    private readonly Queue<(string Path, int Supersample)> _pending = new();

    public ScreenshotService(string folder, Log log)
    {
        Folder = folder;
        _log = log;
    }

    public string Folder { get; }

    /// <summary>The full path of the last saved picture.</summary>
    public string? LastSaved { get; private set; }

    public bool HasPending => _pending.Count > 0;

    public void Capture(string fileName, int supersample) =>
        _pending.Enqueue((Path.Combine(Folder, ScreenshotFolder.SafeFileName(fileName)), Math.Clamp(supersample, 1, 8)));

    /// <summary>Queues a picture to an exact path (the developer's command-line view).</summary>
    public void CaptureTo(string path, int supersample) => _pending.Enqueue((Path.GetFullPath(path), Math.Clamp(supersample, 1, 8)));

    /// <summary>Renders and saves every queued picture; <paramref name="draw"/> draws one whole frame at the given size.</summary>
    public void RunPending(int width, int height, Action<int, int> draw)
    {
        while (_pending.Count > 0)
        {
            var (path, ss) = _pending.Dequeue();
            try
            {
                Save(path, ss, width, height, draw);
            }
            catch (Exception e)
            {
                _log.Error($"Screenshot '{path}' failed: {e.Message}");
            }
        }
    }

    private void Save(string path, int ss, int width, int height, Action<int, int> draw)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var w = width * ss;
        var h = height * ss;
        var target = Raylib.LoadRenderTexture(w, h);
        if (!Raylib.IsRenderTextureValid(target))
        {
            _log.Error($"Screenshot '{path}': no off-screen picture of {w}x{h} could be made.");
            return;
        }
        Raylib.BeginTextureMode(target);
        draw(w, h);
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref img);
        // Blending leaves partial alpha in the colour buffer; a screenshot is opaque.
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        var ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        Raylib.UnloadRenderTexture(target);
        if (ok)
        {
            LastSaved = path;
            _log.Info($"Screenshot saved: {path} ({w}x{h})");
        }
        else _log.Error($"Screenshot '{path}' could not be written.");
    }
}
