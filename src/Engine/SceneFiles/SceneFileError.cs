using Engine.Assets;
using YamlDotNet.Core;

namespace Engine.SceneFiles;

/// <summary>One fault in a scene or prefab file, at a place in it.</summary>
public sealed record SceneFileError(string File, long Line, long Column, string Reason)
{
    public SceneFileError(string file, Mark at, string reason)
        : this(file, at.Line, at.Column, reason)
    {
    }

    public SceneFileError(string file, ContentNode at, string reason)
        : this(file, at.Line, at.Column, reason)
    {
    }

    public override string ToString() => $"{ContentLocator.Display(File)}:{Line}:{Column}: {Reason}";
}

/// <summary>A scene or prefab file was rejected; <see cref="Errors"/> lists every fault found.</summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(IReadOnlyList<SceneFileError> errors)
        : base(string.Join('\n', errors))
    {
        Errors = errors;
    }

    public SceneFileException(SceneFileError error)
        : this(new[] { error })
    {
    }

    public IReadOnlyList<SceneFileError> Errors { get; }
}
