using Engine.Assets;
using Engine.Audio;
using Engine.SceneGraph;

namespace Engine.SceneFiles;

/// <summary>A named thing a content file may ask for (a mesh, a picture, a sound) and the names that exist.</summary>
/// <param name="Kind">what the name is, for messages ("mesh")</param>
/// <param name="Component">the component type whose member holds the name (subtypes count)</param>
/// <param name="Member">the string field or property with the name</param>
/// <param name="Known">whether a name exists</param>
public sealed record NameRule(string Kind, Type Component, string Member, Func<string, bool> Known);

/// <summary>
/// Checks the whole content folder as the game will meet it: the build list, every scene it names
/// (the file exists, reads and builds, every reference resolves), every other scene and prefab file,
/// the names of meshes, pictures and sounds the objects ask for, and any rules the game adds about
/// the build order. Each fault is one line naming the file (and the place or object); nothing runs.
/// </summary>
public sealed class ContentCheck
{
    private readonly string _root;
    private readonly List<string> _faults = new();
    private readonly HashSet<string> _namesSeen = new(StringComparer.Ordinal);
    private readonly List<NameRule> _names = new();
    private readonly List<Func<BuildList, IEnumerable<string>>> _orderRules = new();
    private Func<string, bool>? _knownSound;
    private readonly List<string> _topLevelTags = new();
    private readonly List<(Type Component, Type Companion, string Why)> _companions = new();
    private readonly List<Func<BuiltScene, IReadOnlyList<SceneObject>, IEnumerable<SceneFault>>> _sceneRules = new();
    private readonly List<SceneObject> _objects = new();
    private readonly HashSet<string> _faultsSeen = new(StringComparer.Ordinal);

    /// <summary>Where the files set each value of the objects built last (a rule's fault is named at its value's place).</summary>
    private readonly Dictionary<(object Target, string Member), FileValue> _places = new();
    private PrefabLibrary _library;

    public ContentCheck(string contentRoot)
    {
        _root = contentRoot;
        _library = new PrefabLibrary(contentRoot);
    }

    /// <summary>The last <see cref="Run"/> was stopped before the end (a signal); its faults are those found until then.</summary>
    public bool Stopped { get; private set; }

    /// <summary>The faults found by the last <see cref="Run"/>, one per line.</summary>
    public IReadOnlyList<string> Faults => _faults;

    /// <summary>Scene files built by the last run (build list first, then the others).</summary>
    public List<string> ScenesChecked { get; } = new();

    public List<string> PrefabsChecked { get; } = new();

    public ContentCheck Names(NameRule rule)
    {
        _names.Add(rule);
        return this;
    }

    /// <summary>Every sound an <see cref="AudioClip"/> field names must be one of these.</summary>
    public ContentCheck Sounds(Func<string, bool> known)
    {
        _knownSound = known;
        return this;
    }

    /// <summary>
    /// Objects with this tag must stand at the top of a scene (not under another object): the game
    /// finds them as the root of their colliders' hierarchy.
    /// </summary>
    public ContentCheck TopLevel(string tag)
    {
        _topLevelTags.Add(tag);
        return this;
    }

    /// <summary>A scene with a <paramref name="component"/> must also have a <paramref name="companion"/>; <paramref name="why"/> ends the message.</summary>
    public ContentCheck Needs(Type component, Type companion, string why)
    {
        _companions.Add((component, companion, why));
        return this;
    }

    /// <summary>A rule about each built scene and all its objects (the game's own rules of play); it returns the faults it sees.</summary>
    public ContentCheck SceneRule(Func<BuiltScene, IReadOnlyList<SceneObject>, IEnumerable<SceneFault>> rule)
    {
        _sceneRules.Add(rule);
        return this;
    }

    /// <summary>A rule about the build order; it returns the faults it sees.</summary>
    public ContentCheck BuildOrder(Func<BuildList, IEnumerable<string>> rule)
    {
        _orderRules.Add(rule);
        return this;
    }

    /// <summary>Checks everything; true when nothing is wrong. A cancelled run stops between two files (<see cref="Stopped"/>).</summary>
    public bool Run(CancellationToken cancel = default)
    {
        _faults.Clear();
        _faultsSeen.Clear();
        _namesSeen.Clear();
        _places.Clear();
        ScenesChecked.Clear();
        PrefabsChecked.Clear();
        Stopped = false;
        if (cancel.IsCancellationRequested) return Stop();
        // One library for the whole check: each file is read once, and every value a file sets is seen with its place.
        _library = new PrefabLibrary(_root) { ValueSet = OnValue };
        var listPath = ContentLocator.Display(ContentLocator.BuildListPath(_root));
        BuildList? list = null;
        try
        {
            list = BuildList.Load(_root);
        }
        catch (SceneFileException e)
        {
            AddFaults(e);
        }
        // Prefabs first: a name a prefab gets wrong is named against the prefab's file, once.
        foreach (var name in FileNames("prefabs"))
        {
            if (cancel.IsCancellationRequested) return Stop();
            CheckPrefab(name);
        }
        var scenes = new List<string>();
        if (list != null)
        {
            foreach (var rule in _orderRules)
            {
                foreach (var fault in rule(list)) Add($"{listPath}: {fault}");
            }
            for (var i = 0; i < list.Count; i++)
            {
                var name = list.Scenes[i];
                if (!File.Exists(ContentLocator.ScenePath(_root, name)))
                    Add($"{listPath}: build index {i} names the scene '{name}', but there is no {ContentLocator.Display(ContentLocator.ScenePath(_root, name))}");
                else if (!scenes.Contains(name)) scenes.Add(name);
            }
        }
        foreach (var name in FileNames("scenes"))
        {
            if (list == null || list.IndexOf(name) < 0) scenes.Add(name);
        }
        ScenesChecked.AddRange(scenes);
        CheckScenes(scenes, cancel);
        return _faults.Count == 0 && !Stopped;
    }

    private bool Stop()
    {
        Stopped = true;
        return false;
    }

    private IEnumerable<string> FileNames(string folder)
    {
        var dir = Path.Combine(_root, folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir, "*.yaml").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal);
    }

    /// <summary>
    /// Builds every scene once. A scene that is the only heir of its base continues its base's
    /// line: its file is applied over the objects its base built, so a chain of n inherited scenes
    /// takes n file builds, not n * n / 2.
    /// </summary>
    private void CheckScenes(List<string> scenes, CancellationToken cancel)
    {
        var files = new Dictionary<string, YamlFile?>(StringComparer.Ordinal);
        var baseOf = new Dictionary<string, string?>(StringComparer.Ordinal);
        var heirs = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var name in scenes)
        {
            YamlFile? file = null;
            try
            {
                file = _library.GetScene(name);
            }
            catch (SceneFileException e)
            {
                AddFaults(e);
            }
            files[name] = file;
            baseOf[name] = file?.Root.Get("base") is ContentScalar { Value: { Length: > 0 } b } ? b : null;
        }
        foreach (var name in scenes)
        {
            if (baseOf[name] is not { } b || !files.ContainsKey(b)) continue;
            if (!heirs.TryGetValue(b, out var of)) heirs[b] = of = new List<string>();
            of.Add(name);
        }
        string? OnlyHeir(string name) => heirs.TryGetValue(name, out var of) && of.Count == 1 ? of[0] : null;
        var done = new HashSet<string>(StringComparer.Ordinal);
        // Lines start where a scene is not its base's only heir; what is left (a cycle of bases) is built on its own.
        foreach (var name in scenes.Where(n => baseOf[n] is not { } b || !files.ContainsKey(b) || OnlyHeir(b) != n).Concat(scenes))
        {
            if (done.Contains(name)) continue;
            if (cancel.IsCancellationRequested)
            {
                Stopped = true;
                return;
            }
            SceneBuilder? line = null;
            for (var at = name; at != null && done.Add(at); at = OnlyHeir(at))
            {
                if (cancel.IsCancellationRequested)
                {
                    Stopped = true;
                    return;
                }
                if (files[at] is not { } file)
                {
                    line = null;
                    continue;
                }
                var building = line;
                line = null;
                if (building == null && at != name)
                {
                    Add($"{ContentLocator.Display(file.Path)}: the scene builds on '{baseOf[at]}', which has faults (above); checked no further");
                    continue;
                }
                try
                {
                    if (building == null) _places.Clear();
                    var scene = building == null ? SceneBuilder.BuildLineStart(Prepared(file), at, _library, out building) : building.BuildHeir(file, at);
                    CheckBuilt(scene);
                    line = building;
                }
                catch (SceneFileException e)
                {
                    AddFaults(e);
                }
            }
        }
    }

    /// <summary>A scene file with every prefab it and its bases name read ahead, as a load reads them.</summary>
    private YamlFile Prepared(YamlFile file)
    {
        _library.Preload(file);
        _library.PreloadBases(file);
        return file;
    }

    private void CheckBuilt(BuiltScene scene)
    {
        var file = ContentLocator.Display(scene.File);
        // One walk of the scene's objects for every rule.
        _objects.Clear();
        foreach (var root in scene.Roots) Collect(root, _objects);
        CheckPlacement(scene, _objects, file);
        foreach (var rule in _sceneRules)
        {
            foreach (var fault in rule(scene, _objects))
            {
                var at = fault.Component != null && fault.Member != null && _places.TryGetValue((fault.Component, fault.Member), out var set)
                    ? $"{ContentLocator.Display(set.File)}:{set.Line}:{set.Column}"
                    : file + LineOf(scene.File, fault.Object.Name);
                Add($"{at}: {PathOf(fault.Object)}: {fault.Message}");
            }
        }
    }

    /// <summary>Objects tagged to stand at the top, and components without their companions, over one walk of the scene's objects.</summary>
    private void CheckPlacement(BuiltScene scene, IReadOnlyList<SceneObject> all, string file)
    {
        var users = new SceneObject?[_companions.Count];
        var companions = new bool[_companions.Count];
        foreach (var obj in all)
        {
            if (obj.Node.Parent != null && _topLevelTags.Contains(obj.Tag))
                Add($"{file}{LineOf(scene.File, obj.Name)}: {PathOf(obj)}: an object tagged '{obj.Tag}' must stand at the top of the scene, not under '{obj.Node.Parent.Name}'");
            if (_companions.Count == 0) continue;
            foreach (var c in obj.Components)
            {
                for (var i = 0; i < _companions.Count; i++)
                {
                    if (users[i] == null && _companions[i].Component.IsInstanceOfType(c)) users[i] = obj;
                    if (_companions[i].Companion.IsInstanceOfType(c)) companions[i] = true;
                }
            }
        }
        for (var i = 0; i < _companions.Count; i++)
        {
            if (users[i] is not { } user || companions[i]) continue;
            var (component, companion, why) = _companions[i];
            Add($"{file}{LineOf(scene.File, user.Name)}: {PathOf(user)}: a {component.Name} needs a {companion.Name} in the scene ({why})");
        }
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Node.Children) Collect(child.SceneObject, into);
    }

    /// <summary>":line" of the first line of the file that names the object, or "" when none does.</summary>
    private static string LineOf(string path, string name)
    {
        try
        {
            var lines = File.ReadAllLines(path);
            for (var i = 0; i < lines.Length; i++)
            {
                var t = lines[i].Trim().TrimStart('-').Trim();
                if (t == $"name: {name}" || t == $"name: \"{name}\"") return $":{i + 1}";
            }
        }
        catch (IOException)
        {
        }
        return "";
    }

    private void CheckPrefab(string name)
    {
        PrefabsChecked.Add(name);
        try
        {
            if (!ContentLocator.IsValidName(name) || !File.Exists(_library.PathOf(name)))
                throw new SceneFileException(new SceneFileError(_library.PathOf(name), 1, 1, $"unknown prefab '{name}'"));
            _places.Clear();
            SceneBuilder.BuildPrefab(name, _library);
        }
        catch (SceneFileException e)
        {
            AddFaults(e);
        }
    }

    /// <summary>Every value a file sets, at the moment it is set: a name it gets wrong is named at the line that wrote it (a base's, a prefab's), once.</summary>
    private void OnValue(FileValue set)
    {
        _places[(set.Target, set.Member)] = set;
        if (set.Target is not Component c) return;
        foreach (var rule in _names)
        {
            if (set.Member != rule.Member || !rule.Component.IsInstanceOfType(c) || set.Value is not string { Length: > 0 } value || rule.Known(value)) continue;
            NameFault(set, c.SceneObject, $"{c.GetType().Name}.{rule.Member} '{value}' is not a known {rule.Kind}");
        }
        if (_knownSound != null && set.Value is AudioClip clip && !_knownSound(clip.Name))
            NameFault(set, c.SceneObject, $"{c.GetType().Name}.{set.Member} '{clip.Name}' is not a known sound");
    }

    /// <summary>A wrong name shows once, at its place, not again for every scene that holds the base or the prefab with it.</summary>
    private void NameFault(FileValue set, SceneObject obj, string what)
    {
        var place = $"{ContentLocator.Display(set.File)}:{set.Line}:{set.Column}";
        if (_namesSeen.Add($"{place}: {what}")) Add($"{place}: {obj.Name}: {what}");
    }

    private void AddFaults(SceneFileException e)
    {
        foreach (var error in e.Errors) Add(error.ToString());
    }

    /// <summary>A fault once, however many scenes meet it (a base's, a prefab's).</summary>
    private void Add(string fault)
    {
        if (_faultsSeen.Add(fault)) _faults.Add(fault);
    }

    private static string PathOf(SceneObject obj)
    {
        var path = obj.Name;
        for (var p = obj.Node.Parent; p != null; p = p.Parent) path = p.Name + "/" + path;
        return path;
    }
}

/// <summary>A fault a scene rule sees: the object it is about and, when one value is at fault, its component and field (the fault is then named at the line that set it).</summary>
public readonly record struct SceneFault(SceneObject Object, string Message, Component? Component = null, string? Member = null);
