using Engine.Assets;
using YamlDotNet.RepresentationModel;

namespace Engine.SceneFiles;

/// <summary>The scenes of the game in build order (content/build.yaml): a scene's build index is its position.</summary>
public sealed class BuildList
{
    private readonly string[] _scenes;

    public BuildList(IEnumerable<string> scenes) => _scenes = scenes.ToArray();

    public static BuildList Empty { get; } = new(Array.Empty<string>());

    public IReadOnlyList<string> Scenes => _scenes;

    public int Count => _scenes.Length;

    /// <summary>The build index of a scene, or -1 when the list does not name it.</summary>
    public int IndexOf(string name) => Array.IndexOf(_scenes, name);

    /// <summary>The scene at a build index, or null outside the list.</summary>
    public string? NameAt(int index) => index >= 0 && index < _scenes.Length ? _scenes[index] : null;

    /// <summary>Reads <c>build.yaml</c> under a content root; throws <see cref="SceneFileException"/> when it is bad.</summary>
    public static BuildList Load(string contentRoot) => Read(YamlFile.Read(ContentLocator.BuildListPath(contentRoot)));

    public static BuildList Read(YamlFile file)
    {
        var errors = new List<SceneFileError>();
        var names = new List<string>();
        foreach (var (k, v) in file.Root.Children)
        {
            if (k is not YamlScalarNode { Value: "scenes" })
            {
                errors.Add(new SceneFileError(file.Path, k.Start, $"unknown key '{(k as YamlScalarNode)?.Value}' in the build list (known: scenes)"));
                continue;
            }
            if (v is not YamlSequenceNode seq)
            {
                errors.Add(new SceneFileError(file.Path, v.Start, "'scenes' must be a list of scene names"));
                continue;
            }
            foreach (var item in seq.Children)
            {
                if (item is not YamlScalarNode { Value: { } name } || !ContentLocator.IsValidName(name))
                    errors.Add(new SceneFileError(file.Path, item.Start, "a scene name is a plain name (letters, digits, '_' and '-')"));
                else if (names.Contains(name))
                    errors.Add(new SceneFileError(file.Path, item.Start, $"'{name}' is listed twice"));
                else
                    names.Add(name);
            }
        }
        if (errors.Count > 0) throw new SceneFileException(errors);
        return new BuildList(names);
    }
}
