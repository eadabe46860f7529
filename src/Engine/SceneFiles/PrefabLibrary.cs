using Engine.Assets;

namespace Engine.SceneFiles;

/// <summary>
/// The prefab files of one scene load, and the base scenes it inherits from, each read once.
/// <see cref="Preload"/> reads every prefab a file names, so a background thread can do the file
/// work before the build on the main thread.
/// </summary>
public sealed class PrefabLibrary
{
    private readonly string _contentRoot;
    private readonly Dictionary<string, YamlFile?> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneFileException> _broken = new(StringComparer.Ordinal);
    private readonly Dictionary<string, YamlFile?> _scenes = new(StringComparer.Ordinal);

    public PrefabLibrary(string contentRoot) => _contentRoot = contentRoot;

    /// <summary>Told of every value the files of a build set, with its place (the content check reads the names there).</summary>
    public Action<FileValue>? ValueSet { get; set; }

    public string PathOf(string name) => ContentLocator.PrefabPath(_contentRoot, name);

    public string ScenePathOf(string name) => ContentLocator.ScenePath(_contentRoot, name);

    /// <summary>A base scene file, or null when there is no such file; a broken file throws its faults.</summary>
    public YamlFile? GetScene(string name)
    {
        if (_scenes.TryGetValue(name, out var file)) return file;
        var path = ScenePathOf(name);
        file = ContentLocator.IsValidName(name) && File.Exists(path) ? YamlFile.Read(path) : null;
        _scenes[name] = file;
        return file;
    }

    /// <summary>Reads the chain of base scenes of <paramref name="scene"/> and every prefab they name.</summary>
    public void PreloadBases(YamlFile scene)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var file = scene; file.Root.Get("base") is ContentScalar { Value: var name } && seen.Add(name);)
        {
            try
            {
                if (GetScene(name) is not { } next) return;
                file = next;
            }
            catch (SceneFileException)
            {
                return; // reported by the build, at the place that names the base
            }
            Preload(file);
        }
    }

    /// <summary>The parsed prefab, or null when no such file exists; a broken file throws its faults.</summary>
    public YamlFile? Get(string name)
    {
        if (_broken.TryGetValue(name, out var fault)) throw fault;
        if (_files.TryGetValue(name, out var file)) return file;
        var path = PathOf(name);
        if (!ContentLocator.IsValidName(name) || !File.Exists(path))
        {
            _files[name] = null;
            return null;
        }
        try
        {
            file = YamlFile.Read(path);
        }
        catch (SceneFileException e)
        {
            _broken[name] = e;
            throw;
        }
        _files[name] = file;
        return file;
    }

    /// <summary>Reads every prefab <paramref name="file"/> names, and the prefabs those name.</summary>
    public void Preload(YamlFile file)
    {
        var stack = new Stack<YamlFile>();
        stack.Push(file);
        while (stack.Count > 0)
        {
            foreach (var name in stack.Pop().PrefabNames)
            {
                if (_files.ContainsKey(name) || _broken.ContainsKey(name)) continue;
                try
                {
                    if (Get(name) is { } named) stack.Push(named);
                }
                catch (SceneFileException)
                {
                    // Reported by the build, at the place that names the prefab.
                }
            }
        }
    }
}
