using Engine.SceneGraph;

namespace Engine.SceneFiles;

// A line of scenes, each the only heir of the one before it, built in one pass (the content check
// walks long chains of inherited scenes this way): each file is applied once, over the objects the
// scene before it built, as its own load would apply it over a fresh build of its bases. Building
// every scene of a chain of n on its own would read n * n / 2 files.
public sealed partial class SceneBuilder
{
    /// <summary>The builder goes on to an heir after its build: its value queue stays its own.</summary>
    private bool _buildsLine;

    private SceneSettings? _lineEnvironment;
    private string _lineScene = "";

    /// <summary>Builds a scene as <see cref="Build"/> does and keeps the builder, for <see cref="BuildHeir"/>; throws <see cref="SceneFileException"/> on any fault.</summary>
    public static BuiltScene BuildLineStart(YamlFile file, string expectedName, PrefabLibrary prefabs, out SceneBuilder line)
    {
        var b = new SceneBuilder(prefabs) { _buildsLine = true, _lineEnvironment = new SceneSettings() };
        line = b;
        var name = b.ReadScene(file, expectedName, new Scope(file.Path, isPrefab: false), b._lineEnvironment, new List<string>());
        return b.FinishLineStep(file, name);
    }

    /// <summary>
    /// Builds <paramref name="expectedName"/>, whose base is the scene this builder built last, by
    /// applying its file over that scene's objects; throws <see cref="SceneFileException"/> on any
    /// fault, after which the builder builds nothing more.
    /// </summary>
    public BuiltScene BuildHeir(YamlFile file, string expectedName)
    {
        if (_lineEnvironment == null || _lineScene.Length == 0) throw new InvalidOperationException("the line's last scene did not build");
        if (file.Root.Get("base") is not ContentScalar { Value: var baseName } || baseName != _lineScene)
            throw new InvalidOperationException($"'{expectedName}' does not build on '{_lineScene}'");
        _lineScene = "";
        _prefabs.Preload(file);
        var scope = new Scope(file.Path, isPrefab: false);
        var name = ReadSceneName(file.Root, expectedName, scope);
        ReadOwnPart(file.Root, scope, _lineEnvironment);
        return FinishLineStep(file, name);
    }

    private BuiltScene FinishLineStep(YamlFile file, string name)
    {
        RunPending();
        if (_errors.Count > 0) throw new SceneFileException(_errors.ToArray());
        _lineScene = name;
        return new BuiltScene(name, file.Path, _roots.ToArray(), _lineEnvironment!, new Dictionary<string, SceneObject>(_templates));
    }
}
