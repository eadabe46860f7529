using Engine.Assets;
using Engine.SceneGraph;

namespace Engine.SceneFiles;

// Files that inherit: a scene or prefab file may name a base file of its own kind ("base: NAME").
// The base is built first, in its own file's scope (its faults name the base file); the file then
// removes objects of the base ("remove"), changes them by path ("overrides") and adds its own
// (a scene's "objects", a prefab's "root" overrides). A prefab instance removes and overrides the
// objects inside it the same way, by paths from its root. A component entry with "remove: true"
// takes that component off a base's or a prefab's object.
public sealed partial class SceneBuilder
{
    private static readonly string[] OverrideKeys = { "path", "name", "tag", "active", "position", "rotation", "scale", "components", "children" };
    private static readonly string[] RootOverrideKeys = { "name", "tag", "active", "position", "rotation", "scale", "components", "children" };

    private readonly HashSet<SceneObject> _removedObjects = new();
    private readonly HashSet<Component> _removedComponents = new();

    private void ReadBaseScene(ContentMap map, string name, Scope scope, SceneSettings environment, List<string> heirs)
    {
        if (Value(map, "base") is not { } baseNode) return;
        if (baseNode is not ContentScalar { Value: { Length: > 0 } baseName })
        {
            Fail(scope, baseNode, "'base' needs the name of a scene file");
            return;
        }
        heirs.Add(name);
        if (heirs.Contains(baseName))
        {
            Fail(scope, baseNode, $"base cycle: {string.Join(" -> ", heirs)} -> {baseName}");
            heirs.RemoveAt(heirs.Count - 1);
            return;
        }
        if (!ContentLocator.IsValidName(baseName))
            Fail(scope, baseNode, $"'{baseName}' is not a scene name (letters, digits, '_' and '-')");
        else
        {
            try
            {
                if (_prefabs.GetScene(baseName) is { } file)
                    ReadScene(file, baseName, new Scope(file.Path, isPrefab: false), environment, heirs);
                else
                    Fail(scope, baseNode, $"unknown base scene '{baseName}' (there is no {ContentLocator.Display(_prefabs.ScenePathOf(baseName))})");
            }
            catch (SceneFileException e)
            {
                _errors.AddRange(e.Errors);
            }
        }
        heirs.RemoveAt(heirs.Count - 1);
    }

    /// <summary>The root of a prefab that inherits: the base prefab's root, with this file's root overrides.</summary>
    private SceneObject? ReadBasePrefab(ContentMap map, ContentNode baseNode, Scope scope, Node? parent)
    {
        var file = NamedPrefab(baseNode, "base", scope, out var baseName);
        if (file == null) return null;
        var root = ReadPrefabWithin(file, baseName, parent);
        if (root == null) return null;
        scope.Root = root;
        if (Value(map, "root") is { } rootNode && !IsNull(rootNode))
        {
            if (rootNode is ContentMap rootMap) ApplyChanges(root, rootMap, RootOverrideKeys, scope, "the root's overrides");
            else Fail(scope, rootNode, "'root' of a prefab with a base is a mapping of overrides (name, components, children ...)");
        }
        return root;
    }

    /// <summary>"remove: [PATH, ...]": the objects (with everything under them) leave the file's base, or the prefab instance <paramref name="instance"/>.</summary>
    private void ApplyRemovals(ContentMap map, Scope scope, Scope? instance = null)
    {
        if (Value(map, "remove") is not { } list || IsNull(list)) return;
        if (instance == null && Value(map, "base") == null)
        {
            Fail(scope, list, "'remove' takes objects out of a base; this file has no 'base'");
            return;
        }
        var paths = instance ?? scope;
        foreach (var item in Items(list, scope, "remove"))
        {
            if (item is not ContentScalar { Value: { Length: > 0 } path })
            {
                Fail(scope, item, instance == null ? "'remove' lists reference paths of the base's objects" : "'remove' lists paths of the instance's objects ('~/NAME')");
                continue;
            }
            if (!InOwnPrefab(path, paths, item, "remove", instance != null) || FindPath(path, paths, item, "remove") is not { } obj) continue;
            if (paths.IsPrefab && obj == paths.Root)
            {
                Fail(scope, item, "remove: a prefab cannot remove its own root");
                continue;
            }
            if (obj.Node.Parent == null) _roots.Remove(obj);
            else obj.Node.DetachFromParent();
            _removedObjects.Add(obj);
        }
    }

    /// <summary>"overrides: [{path: PATH, ...}]": values set on objects of the base, or of the prefab instance <paramref name="instance"/>, found by path.</summary>
    private void ApplyOverrides(ContentMap map, Scope scope, Scope? instance = null)
    {
        if (Value(map, "overrides") is not { } list || IsNull(list)) return;
        if (instance == null && Value(map, "base") == null)
        {
            Fail(scope, list, "'overrides' change objects of a base; this file has no 'base'");
            return;
        }
        var paths = instance ?? scope;
        foreach (var item in Items(list, scope, "overrides"))
        {
            if (item is not ContentMap entry)
            {
                Fail(scope, item, "an override is a mapping: {path: PATH, components: [...], ...}");
                continue;
            }
            if (Value(entry, "path") is not ContentScalar { Value: { Length: > 0 } path })
            {
                Fail(scope, Value(entry, "path") ?? entry, "an override needs the 'path' of the object it changes");
                CheckKeys(entry, OverrideKeys, scope, "an override");
                continue;
            }
            if (InOwnPrefab(path, paths, entry, "overrides", instance != null) && FindPath(path, paths, entry, $"override '{path}'") is { } obj)
                ApplyChanges(obj, entry, OverrideKeys, scope, "an override");
            else
                CheckKeys(entry, OverrideKeys, scope, "an override");
        }
    }

    /// <summary>A prefab, and a prefab instance, change only what they hold: their paths start at their root.</summary>
    private bool InOwnPrefab(string path, Scope paths, ContentNode at, string what, bool instance)
    {
        if (!paths.IsPrefab || path == "~" || path.StartsWith("~/", StringComparison.Ordinal)) return true;
        Fail(paths, at, $"{what}: in {(instance ? "a prefab instance" : "a prefab file")} the paths start at its root ('~/{path}')");
        return false;
    }

    /// <summary>Pose, name and tag keys, component values (added when missing) and added children.</summary>
    private void ApplyChanges(SceneObject obj, ContentMap map, string[] allowed, Scope scope, string what)
    {
        CheckKeys(map, allowed, scope, what);
        ApplyObjectKeys(obj, map, scope);
        AddComponentsAndChildren(obj, map, scope, overrideExisting: true);
    }

    private void RemoveComponent(SceneObject obj, Component? component, Type type, ContentMap map, ContentNode removeNode, Scope scope, bool overriding)
    {
        if (!overriding)
        {
            Fail(scope, removeNode, "'remove' takes a component off a base's or a prefab's object; here it would remove one it adds");
            return;
        }
        if (!TryConvert(removeNode, typeof(bool), scope, $"{type.Name}.remove", out var remove) || !(bool)remove!) return;
        if (component == null)
        {
            Fail(scope, removeNode, $"'{obj.Name}' has no {type.Name} to remove");
            return;
        }
        foreach (var (k, _) in map.Entries)
        {
            if (k is ContentScalar { Value: not ("type" or "remove") })
                Fail(scope, k, $"a removed {type.Name} takes no values");
        }
        obj.DetachComponent(component);
        _removedComponents.Add(component);
    }

    /// <summary>A value queued for a component or object that an heir has since removed: it is not set.</summary>
    private bool IsDropped(object target)
    {
        if (_removedObjects.Count == 0 && _removedComponents.Count == 0) return false;
        if (target is not Component c) return false;
        if (_removedComponents.Contains(c)) return true;
        for (var n = c.SceneObject.Node; n != null; n = n.Parent)
        {
            if (_removedObjects.Contains(n.SceneObject)) return true;
        }
        return false;
    }
}
