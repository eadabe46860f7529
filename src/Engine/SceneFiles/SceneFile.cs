using Engine.Assets;
using Engine.SceneGraph;

namespace Engine.SceneFiles;

/// <summary>
/// Entry points for scene and prefab files under a content root. Loading is two phases:
/// <see cref="Parse"/> reads the files (any thread), <see cref="ParsedScene.Build"/> makes the
/// objects (the main thread), and <see cref="BuiltScene.Activate"/> puts them in the runtime.
/// </summary>
public static class SceneFile
{
    /// <summary>Reads the scene file <c>scenes/NAME.yaml</c> and every prefab it names; throws <see cref="SceneFileException"/>.</summary>
    public static ParsedScene Parse(string contentRoot, string name)
    {
        var path = ContentLocator.ScenePath(contentRoot, name);
        if (!ContentLocator.IsValidName(name))
            throw new SceneFileException(new SceneFileError(path, 1, 1, $"'{name}' is not a scene name (letters, digits, '_' and '-')"));
        var file = YamlFile.Read(path);
        var prefabs = new PrefabLibrary(contentRoot);
        prefabs.Preload(file);
        prefabs.PreloadBases(file);
        return new ParsedScene(name, file, prefabs);
    }

    /// <summary>Reads and builds a scene in one go.</summary>
    public static BuiltScene Load(string contentRoot, string name) => Parse(contentRoot, name).Build();

    /// <summary>Builds the prefab <c>prefabs/NAME.yaml</c> as a template object outside any scene.</summary>
    public static SceneObject LoadPrefab(string contentRoot, string name)
    {
        var prefabs = new PrefabLibrary(contentRoot);
        if (!ContentLocator.IsValidName(name) || !File.Exists(prefabs.PathOf(name)))
            throw new SceneFileException(new SceneFileError(prefabs.PathOf(name), 1, 1, $"unknown prefab '{name}'"));
        return SceneBuilder.BuildPrefab(name, prefabs);
    }
}

/// <summary>A scene file and its prefabs, read and parsed, not yet built.</summary>
public sealed class ParsedScene
{
    internal ParsedScene(string name, YamlFile file, PrefabLibrary prefabs)
    {
        Name = name;
        File = file;
        Prefabs = prefabs;
    }

    public string Name { get; }

    public YamlFile File { get; }

    public PrefabLibrary Prefabs { get; }

    /// <summary>Builds the objects (fresh ones on every call); throws <see cref="SceneFileException"/> on any fault.</summary>
    public BuiltScene Build() => SceneBuilder.Build(File, Name, Prefabs);
}
