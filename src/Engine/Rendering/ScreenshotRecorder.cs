namespace Engine.Rendering;

/// <summary>A screenshot service for headless runs and tests: it keeps what was asked and saves nothing.</summary>
public sealed class ScreenshotRecorder : IScreenshotService
{
    private readonly List<(string FileName, int Supersample)> _requests = new();

    /// <summary>Every capture asked for, oldest first.</summary>
    public IReadOnlyList<(string FileName, int Supersample)> Requests => _requests;

    public string Folder => "";

    public void Capture(string fileName, int supersample) => _requests.Add((fileName, supersample));
}
