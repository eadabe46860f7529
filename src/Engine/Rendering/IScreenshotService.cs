namespace Engine.Rendering;

/// <summary>Saves pictures of the game; the desktop host provides it (headless runs have none).</summary>
public interface IScreenshotService
{
    /// <summary>
    /// Saves the next rendered frame as a PNG named <paramref name="fileName"/> in the screenshot
    /// folder, rendered at <paramref name="supersample"/> times the window size.
    /// </summary>
    void Capture(string fileName, int supersample);

    /// <summary>The folder screenshots go to.</summary>
    string Folder { get; }
}
