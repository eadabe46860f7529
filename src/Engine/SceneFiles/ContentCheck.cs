using System.Reflection;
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

    public ContentCheck(string contentRoot) => _root = contentRoot;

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

    /// <summary>A rule about the build order; it returns the faults it sees.</summary>
    public ContentCheck BuildOrder(Func<BuildList, IEnumerable<string>> rule)
    {
        _orderRules.Add(rule);
        return this;
    }

    /// <summary>Checks everything; true when nothing is wrong.</summary>
    public bool Run()
    {
        _faults.Clear();
        _namesSeen.Clear();
        ScenesChecked.Clear();
        PrefabsChecked.Clear();
        var listPath = ContentLocator.Display(ContentLocator.BuildListPath(_root));
        BuildList? list = null;
        try
        {
            list = BuildList.Load(_root);
        }
        catch (SceneFileException e)
        {
            _faults.AddRange(e.Errors.Select(x => x.ToString()));
        }
        // Prefabs first: a name a prefab gets wrong is named against the prefab's file, once.
        foreach (var name in FileNames("prefabs")) CheckPrefab(name);
        if (list != null)
        {
            foreach (var rule in _orderRules)
            {
                foreach (var fault in rule(list)) _faults.Add($"{listPath}: {fault}");
            }
            for (var i = 0; i < list.Count; i++)
            {
                var name = list.Scenes[i];
                if (!File.Exists(ContentLocator.ScenePath(_root, name)))
                    _faults.Add($"{listPath}: build index {i} names the scene '{name}', but there is no {ContentLocator.Display(ContentLocator.ScenePath(_root, name))}");
                else CheckScene(name);
            }
        }
        foreach (var name in FileNames("scenes"))
        {
            if (list == null || list.IndexOf(name) < 0) CheckScene(name);
        }
        return _faults.Count == 0;
    }

    private IEnumerable<string> FileNames(string folder)
    {
        var dir = Path.Combine(_root, folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir, "*.yaml").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal);
    }

    private void CheckScene(string name)
    {
        ScenesChecked.Add(name);
        BuiltScene scene;
        try
        {
            scene = SceneFile.Load(_root, name);
        }
        catch (SceneFileException e)
        {
            _faults.AddRange(e.Errors.Select(x => x.ToString()));
            return;
        }
        var file = ContentLocator.Display(scene.File);
        foreach (var root in scene.Roots) CheckNames(root, file);
        CheckPlacement(scene, file);
        foreach (var (prefab, template) in scene.Templates) CheckNames(template, $"{file} (template {prefab})");
    }

    private void CheckPlacement(BuiltScene scene, string file)
    {
        var all = new List<SceneObject>();
        foreach (var root in scene.Roots) Collect(root, all);
        foreach (var obj in all)
        {
            if (obj.Node.Parent == null || !_topLevelTags.Contains(obj.Tag)) continue;
            _faults.Add($"{file}{LineOf(scene.File, obj.Name)}: {PathOf(obj)}: an object tagged '{obj.Tag}' must stand at the top of the scene, not under '{obj.Node.Parent.Name}'");
        }
        foreach (var (component, companion, why) in _companions)
        {
            var user = all.FirstOrDefault(o => o.Components.Any(component.IsInstanceOfType));
            if (user == null || all.Any(o => o.Components.Any(companion.IsInstanceOfType))) continue;
            _faults.Add($"{file}{LineOf(scene.File, user.Name)}: {PathOf(user)}: a {component.Name} needs a {companion.Name} in the scene ({why})");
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
            CheckNames(SceneFile.LoadPrefab(_root, name), ContentLocator.Display(ContentLocator.PrefabPath(_root, name)));
        }
        catch (SceneFileException e)
        {
            foreach (var fault in e.Errors.Select(x => x.ToString()))
            {
                if (!_faults.Contains(fault)) _faults.Add(fault);
            }
        }
    }

    private void CheckNames(SceneObject obj, string file)
    {
        foreach (var c in obj.Components)
        {
            foreach (var rule in _names)
            {
                if (!rule.Component.IsInstanceOfType(c) || Read(c, rule.Member) is not { Length: > 0 } value || rule.Known(value)) continue;
                NameFault(file, obj, $"{c.GetType().Name}.{rule.Member} '{value}' is not a known {rule.Kind}");
            }
            if (_knownSound != null) CheckSounds(c, obj, file);
        }
        foreach (var child in obj.Node.Children) CheckNames(child.SceneObject, file);
    }

    private void CheckSounds(Component c, SceneObject obj, string file)
    {
        foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.FieldType != typeof(AudioClip) || f.GetValue(c) is not AudioClip clip || _knownSound!(clip.Name)) continue;
            NameFault(file, obj, $"{c.GetType().Name}.{f.Name} '{clip.Name}' is not a known sound");
        }
    }

    /// <summary>A wrong name shows once, not again for every scene that holds the prefab with it.</summary>
    private void NameFault(string file, SceneObject obj, string what)
    {
        if (_namesSeen.Add($"{obj.Name}: {what}")) _faults.Add($"{file}: {PathOf(obj)}: {what}");
    }

    private static string? Read(Component c, string member)
    {
        var type = c.GetType();
        if (type.GetField(member, BindingFlags.Instance | BindingFlags.Public) is { } f) return f.GetValue(c) as string;
        return type.GetProperty(member, BindingFlags.Instance | BindingFlags.Public)?.GetValue(c) as string;
    }

    private static string PathOf(SceneObject obj)
    {
        var path = obj.Name;
        for (var p = obj.Node.Parent; p != null; p = p.Parent) path = p.Name + "/" + path;
        return path;
    }
}
