using System.Diagnostics.CodeAnalysis;
using Engine.Assets;
using Engine.SceneGraph;

namespace Engine.SceneFiles;

/// <summary>
/// Builds the objects of a scene file (see content/README.md): objects with their pose, children and
/// components, component values by field name, references by path resolved once the whole scene
/// exists (so forward references work), prefab instances and prefab templates. Every fault is
/// collected with its file and place; a file with any fault is rejected whole.
/// </summary>
public sealed partial class SceneBuilder
{
    private const int MaxErrors = 50;

    /// <summary>The most objects one load builds: prefabs holding copies of prefabs multiply, and a few small files could otherwise ask for millions.</summary>
    public const int MaxObjects = 100_000;

    private int _objectCount;
    private static readonly string[] SceneKeys = { "scene", "base", "environment", "remove", "overrides", "objects" };
    private static readonly string[] PrefabKeys = { "prefab", "base", "root", "remove", "overrides" };
    private static readonly string[] ObjectKeys = { "name", "tag", "active", "position", "rotation", "scale", "components", "children" };
    private static readonly string[] InstanceKeys = { "prefab", "name", "tag", "active", "position", "rotation", "scale", "components", "children", "remove", "overrides" };

    private readonly PrefabLibrary _prefabs;
    private readonly List<SceneFileError> _errors = new();
    private readonly List<SceneObject> _roots = new();
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failedPrefabs = new(StringComparer.Ordinal);
    private readonly ValueQueue _queue;
    private readonly List<string> _instancing = new();

    private SceneBuilder(PrefabLibrary prefabs)
    {
        _prefabs = prefabs;
        // A builder started while another builds (a component's constructor loading a prefab) makes its own queue.
        _queue = t_queue ?? new ValueQueue();
        t_queue = null;
    }

    /// <summary>
    /// The values waiting to be set once every object exists, and which one is the latest for each
    /// field. Kept for the thread's next load, so that a load does not grow them from nothing.
    /// </summary>
    private sealed class ValueQueue
    {
        public readonly List<Assignment> Pending = new();
        public readonly Dictionary<(object Target, SettableMember Member), int> Latest = new();

        public void Clear()
        {
            Pending.Clear();
            Latest.Clear();
        }
    }

    [ThreadStatic]
    private static ValueQueue? t_queue;

    // A queue grown by a huge scene is let go rather than kept for the rest of the process.
    private const int LargestKeptQueue = 1 << 16;

    /// <summary>Where a file's paths start: a scene's roots, and for a prefab also its own root ("~/").</summary>
    private sealed class Scope
    {
        public Scope(string file, bool isPrefab)
        {
            File = file;
            IsPrefab = isPrefab;
        }

        public string File { get; }

        public bool IsPrefab { get; }

        public SceneObject? Root { get; set; }
    }

    /// <summary>A value to set once every object exists.</summary>
    private readonly record struct Assignment(object Target, SettableMember Member, ContentNode Value, Scope Scope, string Owner)
    {
        public ValueLabel Label => new(Owner, Member.Name);
    }

    /// <summary>Builds the scene <paramref name="expectedName"/> from its parsed file; throws <see cref="SceneFileException"/> on any fault.</summary>
    public static BuiltScene Build(YamlFile file, string expectedName, PrefabLibrary prefabs)
    {
        var b = new SceneBuilder(prefabs);
        var scope = new Scope(file.Path, isPrefab: false);
        var environment = new SceneSettings();
        var name = b.ReadScene(file, expectedName, scope, environment, new List<string>());
        b.RunPending();
        if (b._errors.Count > 0) throw new SceneFileException(b._errors);
        return new BuiltScene(name, file.Path, b._roots.ToArray(), environment, new Dictionary<string, SceneObject>(b._templates));
    }

    /// <summary>Builds a prefab on its own as a template object (not in any scene).</summary>
    public static SceneObject BuildPrefab(string name, PrefabLibrary prefabs)
    {
        var b = new SceneBuilder(prefabs);
        var template = b.Template(name, null, new Scope(prefabs.PathOf(name), isPrefab: true));
        b.RunPending();
        if (b._errors.Count > 0) throw new SceneFileException(b._errors);
        return template!;
    }

    /// <param name="heirs">the scenes that inherit from this one, innermost last (for base cycles)</param>
    private string ReadScene(YamlFile file, string expectedName, Scope scope, SceneSettings environment, List<string> heirs)
    {
        var map = file.Root;
        var name = ReadSceneName(map, expectedName, scope);
        // The base's objects and values come first; this file's values, removals, overrides and
        // objects then apply over them.
        ReadBaseScene(map, expectedName, scope, environment, heirs);
        ReadOwnPart(map, scope, environment);
        return name;
    }

    /// <summary>The scene file's keys and its name, which must be its file's.</summary>
    private string ReadSceneName(ContentMap map, string expectedName, Scope scope)
    {
        CheckKeys(map, SceneKeys, scope, "a scene file");
        if (Value(map, "scene") is not { } nameNode)
            Fail(scope, map, "missing the scene name ('scene: NAME' at the top)");
        else if (nameNode is not ContentScalar { Value: { Length: > 0 } given })
            Fail(scope, nameNode, "the scene name must be a plain name");
        else if (given != expectedName)
            Fail(scope, nameNode, $"the scene is named '{given}' but its file is named '{expectedName}'; they must match");
        else
            return given;
        return expectedName;
    }

    /// <summary>What a scene file adds over its base: its environment values, removals, overrides and objects.</summary>
    private void ReadOwnPart(ContentMap map, Scope scope, SceneSettings environment)
    {
        if (Value(map, "environment") is { } env && !IsNull(env))
        {
            if (env is ContentMap envMap) QueueMembers(environment, envMap, scope, "environment", skip: null);
            else Fail(scope, env, "'environment' must be a mapping of SceneSettings fields");
        }
        ApplyRemovals(map, scope);
        ApplyOverrides(map, scope);
        if (Value(map, "objects") is { } objects && !IsNull(objects))
        {
            if (objects is ContentList seq)
            {
                foreach (var item in seq.Items)
                {
                    if (BuildObject(item, scope, null) is { } root) _roots.Add(root);
                }
            }
            else Fail(scope, objects, "'objects' must be a list of objects");
        }
    }

    // ---- objects --------------------------------------------------------------------------------

    private SceneObject? BuildObject(ContentNode node, Scope scope, Node? parent)
    {
        if (node is not ContentMap map)
        {
            Fail(scope, node, "an object is a mapping (name, tag, components, children ...)");
            return null;
        }
        if (Value(map, "prefab") != null) return BuildInstance(map, scope, parent);
        if (++_objectCount > MaxObjects)
        {
            // Said once, at the object that went over; the rest of the load is skipped.
            if (_objectCount == MaxObjects + 1) Fail(scope, map, $"the scene builds more than {MaxObjects} objects (prefabs holding copies of prefabs multiply)");
            return null;
        }
        CheckKeys(map, ObjectKeys, scope, "an object");
        var nameNode = Value(map, "name");
        string name;
        if (nameNode is ContentScalar { Value: { Length: > 0 } n }) name = n;
        else
        {
            Fail(scope, nameNode ?? map, "an object needs a 'name'");
            name = "?";
        }
        var obj = new SceneObject(name);
        if (scope.IsPrefab && scope.Root == null) scope.Root = obj;
        parent?.AddChildUnsafe(obj.Node);
        ApplyObjectKeys(obj, map, scope);
        AddComponentsAndChildren(obj, map, scope, overrideExisting: false);
        return obj;
    }

    private SceneObject? BuildInstance(ContentMap map, Scope scope, Node? parent)
    {
        CheckKeys(map, InstanceKeys, scope, "a prefab instance");
        var file = NamedPrefab(Value(map, "prefab")!, "prefab", scope, out var name);
        if (file == null) return null;
        var root = ReadPrefabWithin(file, name, parent);
        if (root == null) return null;
        if (scope.IsPrefab && scope.Root == null) scope.Root = root;
        ApplyObjectKeys(root, map, scope);
        AddComponentsAndChildren(root, map, scope, overrideExisting: true);
        // The instance's removals and overrides find their objects inside it ("~/Caption"); the values
        // they set are the file's own, read like the rest of the file.
        var inside = new Scope(scope.File, isPrefab: true) { Root = root };
        ApplyRemovals(map, scope, inside);
        ApplyOverrides(map, scope, inside);
        return root;
    }

    /// <summary>The root object of a prefab file, built under <paramref name="parent"/>.</summary>
    private SceneObject? ReadPrefab(YamlFile file, string expectedName, Scope scope, Node? parent)
    {
        var map = file.Root;
        CheckKeys(map, PrefabKeys, scope, "a prefab file");
        var nameNode = Value(map, "prefab");
        if (nameNode == null) Fail(scope, map, "missing the prefab name ('prefab: NAME' at the top)");
        else if (nameNode is not ContentScalar { Value: { } given } || given != expectedName)
            Fail(scope, nameNode, $"the prefab is named '{(nameNode as ContentScalar)?.Value}' but its file is named '{expectedName}'; they must match");
        SceneObject? root;
        if (Value(map, "base") is { } baseNode) root = ReadBasePrefab(map, baseNode, scope, parent);
        else if (Value(map, "root") is not { } rootNode)
        {
            Fail(scope, map, "missing 'root:', the prefab's root object");
            return null;
        }
        else root = BuildObject(rootNode, scope, parent);
        if (root == null) return null;
        ApplyRemovals(map, scope);
        ApplyOverrides(map, scope);
        return root;
    }

    /// <summary>
    /// The prefab file named at <paramref name="nameNode"/> (the value of <paramref name="key"/>: an
    /// instance's 'prefab' or a prefab's 'base'), or null after reporting why: no name, a prefab that
    /// would contain itself through the ones being built, or no such file.
    /// </summary>
    private YamlFile? NamedPrefab(ContentNode nameNode, string key, Scope scope, out string name)
    {
        name = "";
        if (nameNode is not ContentScalar { Value: { Length: > 0 } named })
        {
            Fail(scope, nameNode, $"'{key}' needs the name of a prefab file");
            return null;
        }
        name = named;
        if (_instancing.Contains(name))
        {
            Fail(scope, nameNode, $"prefab cycle: {string.Join(" -> ", _instancing)} -> {name}");
            return null;
        }
        return Prefab(name, nameNode, scope);
    }

    /// <summary>A prefab file's root built under <paramref name="parent"/>, the prefab counted as being built while it is (for the cycle check).</summary>
    private SceneObject? ReadPrefabWithin(YamlFile file, string name, Node? parent)
    {
        _instancing.Add(name);
        var root = ReadPrefab(file, name, new Scope(file.Path, isPrefab: true), parent);
        _instancing.RemoveAt(_instancing.Count - 1);
        return root;
    }

    /// <summary>The parsed prefab file, or null after reporting why there is none.</summary>
    private YamlFile? Prefab(string name, ContentNode at, Scope scope)
    {
        if (!ContentLocator.IsValidName(name))
        {
            Fail(scope, at, $"'{name}' is not a prefab name (letters, digits, '_' and '-')");
            return null;
        }
        try
        {
            var file = _prefabs.Get(name);
            if (file == null) Fail(scope, at, $"unknown prefab '{name}' (there is no {ContentLocator.Display(_prefabs.PathOf(name))})");
            return file;
        }
        catch (SceneFileException e)
        {
            if (_failedPrefabs.Add(name)) _errors.AddRange(e.Errors);
            return null;
        }
    }

    /// <summary>The template built from a prefab for this load, built on first use.</summary>
    private SceneObject? Template(string name, ContentNode? at, Scope scope)
    {
        if (_templates.TryGetValue(name, out var existing)) return existing;
        if (_failedPrefabs.Contains(name)) return null;
        var file = at == null ? LoadPrefabDirect(name, scope) : Prefab(name, at, scope);
        if (file == null)
        {
            _failedPrefabs.Add(name);
            return null;
        }
        var root = ReadPrefabWithin(file, name, null);
        if (root == null)
        {
            _failedPrefabs.Add(name);
            return null;
        }
        _templates[name] = root;
        return root;
    }

    private YamlFile? LoadPrefabDirect(string name, Scope scope)
    {
        try
        {
            var file = _prefabs.Get(name);
            if (file == null) _errors.Add(new SceneFileError(scope.File, 1, 1, $"unknown prefab '{name}' (there is no {ContentLocator.Display(_prefabs.PathOf(name))})"));
            return file;
        }
        catch (SceneFileException e)
        {
            _errors.AddRange(e.Errors);
            return null;
        }
    }

    private void ApplyObjectKeys(SceneObject obj, ContentMap map, Scope scope)
    {
        foreach (var (k, v) in map.Entries)
        {
            var key = (k as ContentScalar)?.Value;
            switch (key)
            {
                case "name":
                    if (v is ContentScalar { Value: { Length: > 0 } n }) obj.Name = n;
                    else Fail(scope, v, "an object needs a 'name'");
                    break;
                case "tag":
                    if (v is ContentScalar { Value: { Length: > 0 } t }) obj.Tag = t;
                    else Fail(scope, v, "'tag' must be a plain name");
                    break;
                case "active":
                    if (TryConvert(v, typeof(bool), scope, "active", out var a)) obj.SetActive((bool)a!);
                    break;
                case "position":
                    if (TryVector3(v, scope, "position", out var p)) obj.Node.LocalPosition = p;
                    break;
                case "rotation":
                    if (TryVector3(v, scope, "rotation (Euler angles in degrees)", out var r)) obj.Node.LocalEulerAngles = r;
                    break;
                case "scale":
                    if (v is ContentScalar && TryNumber(v, single: true, scope, "scale", out var s)) obj.Node.LocalScale = new Vec3((float)s);
                    else if (v is not ContentScalar && TryVector3(v, scope, "scale", out var s3)) obj.Node.LocalScale = s3;
                    break;
            }
        }
    }

    /// <summary>An entry's components (changing those the object has when <paramref name="overrideExisting"/>) and its added children.</summary>
    private void AddComponentsAndChildren(SceneObject obj, ContentMap map, Scope scope, bool overrideExisting)
    {
        if (Value(map, "components") is { } comps)
        {
            foreach (var c in Items(comps, scope, "components")) AddComponent(obj, c, scope, overrideExisting);
        }
        if (Value(map, "children") is { } children)
        {
            foreach (var c in Items(children, scope, "children")) BuildObject(c, scope, obj.Node);
        }
    }

    // ---- components -----------------------------------------------------------------------------

    private void AddComponent(SceneObject obj, ContentNode node, Scope scope, bool overrideExisting)
    {
        if (node is not ContentMap map)
        {
            Fail(scope, node, "a component is a mapping with its 'type' and its values");
            return;
        }
        var typeNode = Value(map, "type");
        if (typeNode is not ContentScalar { Value: { Length: > 0 } typeName })
        {
            Fail(scope, typeNode ?? map, "a component needs its 'type' (the class name)");
            return;
        }
        var type = ComponentTypes.Find(typeName, out var error);
        if (type == null)
        {
            Fail(scope, typeNode, error!);
            return;
        }
        Component? component = null;
        if (overrideExisting)
        {
            foreach (var c in obj.Components)
            {
                if (c.GetType() == type) { component = c; break; }
            }
        }
        if (Value(map, "remove") is { } removeNode)
        {
            RemoveComponent(obj, component, type, map, removeNode, scope, overrideExisting);
            return;
        }
        if (component == null)
        {
            try
            {
                component = (Component)Activator.CreateInstance(type)!;
            }
            catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException or MemberAccessException)
            {
                var why = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner.Message : e.Message;
                Fail(scope, typeNode, $"cannot create a {type.Name}: {why}");
                return;
            }
            obj.AttachComponent(component, wake: false);
        }
        if (Value(map, "enabled") is { } enabledNode && TryConvert(enabledNode, typeof(bool), scope, $"{type.Name}.enabled", out var enabled))
            component.Enabled = (bool)enabled!;
        QueueMembers(component, map, scope, type.Name, skip: "type");
    }

    /// <summary>Finds each key's field and queues its value for after the build.</summary>
    private void QueueMembers(object target, ContentMap map, Scope scope, string owner, string? skip)
    {
        foreach (var (k, v) in map.Entries)
        {
            if (k is not ContentScalar { Value: { } key })
            {
                Fail(scope, k, "keys are plain names");
                continue;
            }
            if (key == skip || (skip != null && key is "enabled" or "remove")) continue;
            var member = MemberOf(EngineAssemblies.Kept(target.GetType()), key, k, scope, owner);
            if (member == null) continue;
            // A later value for the same field (an override, an heir) replaces an earlier one.
            _queue.Latest[(target, member)] = _queue.Pending.Count;
            _queue.Pending.Add(new Assignment(target, member, v, scope, owner));
        }
    }

    private SettableMember? MemberOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties)] Type type,
        string key, ContentNode at, Scope scope, string owner)
    {
        var member = SettableMember.Find(type, key);
        if (member == null)
        {
            Fail(scope, at, $"{owner} has no field '{key}'");
            return null;
        }
        if (member.IsRunTimeState)
        {
            Fail(scope, at, $"{owner}.{key} is run-time state, not a value a file sets");
            return null;
        }
        return member;
    }

    /// <summary>Sets the queued values; templates named by them are built (and queue their own) as they come.</summary>
    private void RunPending()
    {
        var pending = _queue.Pending;
        for (var i = 0; i < pending.Count && _errors.Count < MaxErrors; i++)
        {
            var a = pending[i];
            if (IsDropped(a.Target) || _queue.Latest[(a.Target, a.Member)] != i) continue;
            if (!TryConvert(a.Value, a.Member.Type, a.Scope, a.Label, out var value)) continue;
            if (a.Member.OutOfRange(value) is { } range)
            {
                Fail(a.Scope, a.Value, $"{a.Label}: {range}");
                continue;
            }
            try
            {
                a.Member.Set(a.Target, value);
            }
            catch (Exception e) when (e is System.Reflection.TargetInvocationException or ArgumentException)
            {
                var why = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner.Message : e.Message;
                Fail(a.Scope, a.Value, $"{a.Label}: the value was refused: {why}");
                continue;
            }
            if (a.Target is ICheckedValues checkedValues) CheckValue(checkedValues, a);
            _prefabs.ValueSet?.Invoke(new FileValue(a.Target, a.Member.Name, value, a.Scope.File, a.Value.Line, a.Value.Column));
        }
        var kept = pending.Capacity <= LargestKeptQueue && !_buildsLine;
        _queue.Clear();
        if (kept) t_queue = _queue;
    }

    /// <summary>Asks a component about a value it has rules for; a problem about one item ("[2]: ...") is reported at that item.</summary>
    private void CheckValue(ICheckedValues target, Assignment a)
    {
        string? problem;
        try
        {
            problem = target.CheckValue(a.Member.Name);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            problem = e.Message;
        }
        if (problem == null) return;
        var at = a.Value;
        if (problem.StartsWith('[') && a.Value is ContentList seq)
        {
            var close = problem.IndexOf(']');
            if (close > 1 && int.TryParse(problem.AsSpan(1, close - 1), out var index) && index >= 0 && index < seq.Count) at = seq.Items[index];
            Fail(a.Scope, at, a.Label.ToString() + problem);
            return;
        }
        Fail(a.Scope, at, $"{a.Label}: {problem}");
    }

    // ---- helpers --------------------------------------------------------------------------------

    private void Fail(Scope scope, ContentNode at, string reason)
    {
        if (_errors.Count < MaxErrors) _errors.Add(new SceneFileError(scope.File, at, reason));
    }

    private void CheckKeys(ContentMap map, string[] allowed, Scope scope, string what)
    {
        foreach (var (k, _) in map.Entries)
        {
            if (k is ContentScalar { Value: { } key } && Array.IndexOf(allowed, key) >= 0) continue;
            Fail(scope, k, $"unknown key '{(k as ContentScalar)?.Value}' in {what} (known: {string.Join(", ", allowed)})");
        }
    }

    /// <summary>The items of a list value (none for a null value), or none after reporting a value that is not a list.</summary>
    private ContentNode[] Items(ContentNode list, Scope scope, string what)
    {
        if (list is ContentList seq) return seq.Items;
        if (!IsNull(list)) Fail(scope, list, $"'{what}' must be a list");
        return Array.Empty<ContentNode>();
    }

    private static ContentNode? Value(ContentMap map, string key) => map.Get(key);

    /// <summary>A plain empty scalar, <c>null</c> or <c>~</c>.</summary>
    private static bool IsNull(ContentNode node) => node is ContentScalar { IsNull: true };
}
