/*
 * Resolves references written in scene files to objects already built, by comparing names exactly
 * and case-sensitively. TryReference settles which object is meant and then narrows it to the
 * field's type, while FindPath does the name lookup and also serves the removals and overrides of
 * inheriting files. Paths are searched in _roots, or from scope.Root for "~", as these stand at
 * the time of the call, so the target must be attached before it is looked up. A failed lookup is
 * reported through Fail and comes back as null.
 */
using System.Text;
using Engine.SceneGraph;

namespace Engine.SceneFiles;

// References between objects: a path of names from a root object ("HUD/Throttle"), "~/..." from a
// prefab's own root, or {prefab: NAME} for a prefab template. The field's type decides what is
// taken: the object, its node, or its component of that type.
public sealed partial class SceneBuilder
{
    private static bool IsReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Node) || typeof(Component).IsAssignableFrom(type);

    /// <summary>
    /// True with a null value means the file asked for no object; false means nothing could be
    /// resolved.
    /// </summary>
    private bool TryReference(ContentNode node, Type type, Scope scope, ValueLabel label, out object? value)
    {
        value = null;
        SceneObject? obj;
        string name;
        var isPrefab = false;
        if (node is ContentMap map)
        {
            if (map.Count != 1 || Value(map, "prefab") is not ContentScalar { Value: { Length: > 0 } prefabName } prefabNode)
                return Wrong(scope, node, label, "a reference path or {prefab: NAME}");
            obj = Template(prefabName, prefabNode, scope);
            if (obj == null) return false;
            name = prefabName;
            isPrefab = true;
        }
        else if (node is ContentScalar { Value: var path } scalar)
        {
            // Only a plain scalar can mean null: a quoted "null" goes on to FindPath as the name
            // of an object.
            if (path is null or "" or "null" && scalar.IsPlain) return true;
            obj = FindPath(path!, scope, node, label);
            if (obj == null) return false;
            name = path!;
        }
        else return Wrong(scope, node, label, "a reference path");

        if (type == typeof(SceneObject)) value = obj;
        else if (type == typeof(Node)) value = obj.Node;
        else
        {
            value = obj.GetComponent(type);
            if (value == null)
            {
                Fail(scope, node, isPrefab ? $"{label}: prefab {name} has no {type.Name}" : $"{label}: '{name}' has no {type.Name}");
                return false;
            }
        }
        return true;
    }

    private SceneObject? FindPath(string path, Scope scope, ContentNode at, ValueLabel label)
    {
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal))
        {
            // Root is null until the prefab's root is known; ReadBasePrefab sets it before
            // applying overrides so that their "~" paths resolve.
            if (!scope.IsPrefab || scope.Root == null)
            {
                Fail(scope, at, $"{label}: '~' paths start at a prefab's root and only work inside prefab files");
                return null;
            }
            if (path == "~") return scope.Root;
            // Index 2 skips the "~/".
            return Walk(scope.Root, 2, path, scope, at, label);
        }
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);
        SceneObject? firstRoot = null;
        foreach (var r in _roots)
        {
            if (!rootName.SequenceEqual(r.Name)) continue;
            if (slash < 0) return r;
            // Root names may repeat, so a miss below one root doesn't end the search. With two
            // roots "HUD" of which only the second has a "Throttle", "HUD/Throttle" finds the
            // second. The first match is kept only for the error.
            firstRoot ??= r;
            if (Below(r.Node, path.AsSpan(slash + 1)) is { } found) return found.SceneObject;
        }
        if (firstRoot == null)
        {
            Fail(scope, at, $"{label}: no object at '{path}': there is no root object '{rootName}'");
            return null;
        }
        // Every root of this name has already missed, so this second pass is there to report where
        // the path breaks off.
        return Walk(firstRoot, slash + 1, path, scope, at, label);
    }

    /// <summary>The node at a path of child names below <paramref name="from"/>, or null; read in place, the path is not cut into new strings.</summary>
    private static Node? Below(Node from, ReadOnlySpan<char> rest)
    {
        var node = from;
        while (true)
        {
            // For "A/B" the cut is 1, so "A" is looked up and "B" remains; then the cut is -1 and
            // "B" is the last name. A trailing slash leaves an empty last name to match.
            var cut = rest.IndexOf('/');
            if (Child(node, cut < 0 ? rest : rest[..cut]) is not { } next) return null;
            if (cut < 0) return next;
            node = next;
            rest = rest[(cut + 1)..];
        }
    }

    private static Node? Child(Node node, ReadOnlySpan<char> name)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            var c = node.GetChild(i);
            // Among siblings of the same name the lowest index wins.
            if (name.SequenceEqual(c.Name)) return c;
        }
        return null;
    }

    /// <summary>Follows the path of child names from <paramref name="start"/> in <paramref name="path"/>, reporting the first name that is missing.</summary>
    private SceneObject? Walk(SceneObject from, int start, string path, Scope scope, ContentNode at, ValueLabel label)
    {
        var node = from.Node;
        var rest = path.AsSpan(start);
        while (true)
        {
            var cut = rest.IndexOf('/');
            var part = cut < 0 ? rest : rest[..cut];
            if (Child(node, part) is not { } next)
            {
                // The node is still the last one found, so the message names the parent that lacks
                // the child.
                Fail(scope, at, $"{label}: no object at '{path}': '{PathOf(node.SceneObject)}' has no child '{part}'");
                return null;
            }
            node = next;
            if (cut < 0) return node.SceneObject;
            rest = rest[(cut + 1)..];
        }
    }

    private static string PathOf(SceneObject obj)
    {
        var sb = new StringBuilder(obj.Name);
        // Climbs from the object to its root, putting each parent's name in front.
        for (var p = obj.Node.Parent; p != null; p = p.Parent) sb.Insert(0, p.Name + "/");
        return sb.ToString();
    }
}
