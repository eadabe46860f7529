using Engine.Assets;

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
        for (var i = 0; i < file.Root.Count; i++)
        {
            var k = file.Root.KeyAt(i);
            if (k is not ContentScalar { Value: "scenes" })
            {
                errors.Add(new SceneFileError(file.Path, k, $"unknown key '{file.Root.KeyName(i)}' in the build list (known: scenes)"));
                continue;
            }
            var v = file.Root.ValueAt(i);
            if (v is not ContentList seq)
            {
                errors.Add(new SceneFileError(file.Path, v, "'scenes' must be a list of scene names"));
                continue;
            }
            foreach (var item in seq.Items)
            {
                if (item is not ContentScalar { Value: var name } || !ContentLocator.IsValidName(name))
                    errors.Add(new SceneFileError(file.Path, item, "a scene name is a plain name (letters, digits, '_' and '-')"));
                else if (names.Contains(name))
                    errors.Add(new SceneFileError(file.Path, item, $"'{name}' is listed twice"));
                else
                    names.Add(name);
            }
        }
        if (errors.Count > 0) throw new SceneFileException(errors);
        return new BuildList(names);
    }
}
