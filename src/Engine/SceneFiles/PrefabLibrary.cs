using Engine.Assets;
using YamlDotNet.RepresentationModel;

namespace Engine.SceneFiles;

/// <summary>
/// The prefab files of one scene load, each read once. <see cref="Preload"/> reads every prefab a
/// file names, so a background thread can do the file work before the build on the main thread.
/// </summary>
public sealed class PrefabLibrary
{
    private readonly string _contentRoot;
    private readonly Dictionary<string, YamlFile?> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneFileException> _broken = new(StringComparer.Ordinal);

    public PrefabLibrary(string contentRoot) => _contentRoot = contentRoot;

    public string PathOf(string name) => ContentLocator.PrefabPath(_contentRoot, name);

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

    /// <summary>Reads every prefab named anywhere under <paramref name="node"/>, and the prefabs those name.</summary>
    public void Preload(YamlNode node)
    {
        var stack = new Stack<YamlNode>();
        stack.Push(node);
        while (stack.Count > 0)
        {
            switch (stack.Pop())
            {
                case YamlMappingNode map:
                    foreach (var (k, v) in map.Children)
                    {
                        if (k is YamlScalarNode { Value: "prefab" } && v is YamlScalarNode { Value: { } name } && !_files.ContainsKey(name) && !_broken.ContainsKey(name))
                        {
                            try
                            {
                                if (Get(name) is { } file) stack.Push(file.Root);
                            }
                            catch (SceneFileException)
                            {
                                // Reported by the build, at the place that names the prefab.
                            }
                        }
                        stack.Push(v);
                    }
                    break;
                case YamlSequenceNode seq:
                    foreach (var item in seq.Children) stack.Push(item);
                    break;
            }
        }
    }
}
