namespace Engine.SceneFiles;

/// <summary>
/// The progress of an asynchronous scene load, for loading labels and bars: <see cref="progress"/>
/// runs from 0 to 1 and reaches 1 together with <see cref="isDone"/> when the new scene takes over.
/// A load that fails keeps its last progress and reports <see cref="Failed"/>.
/// </summary>
public sealed class SceneLoadHandle
{
    internal SceneLoadHandle(string sceneName, int buildIndex)
    {
        SceneName = sceneName;
        BuildIndex = buildIndex;
    }

    public string SceneName { get; }

    public int BuildIndex { get; }

    /// <summary>0 to 1.</summary>
    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    public bool Failed { get; internal set; }

    /// <summary>Why the load failed, with the file and place; null while it has not.</summary>
    public string? Error { get; internal set; }

    /// <summary>A later load replaced this one before it finished; it will not finish.</summary>
    public bool Superseded { get; internal set; }

    public override string ToString() => $"load {SceneName} {progress:0.00}{(isDone ? " done" : "")}{(Failed ? " failed" : "")}";
}
