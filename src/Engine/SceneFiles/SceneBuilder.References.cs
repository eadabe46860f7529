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

    private bool TryReference(ContentNode node, Type type, Scope scope, ValueLabel label, out object? value)
    {
        value = null;
        SceneObject? obj;
        string shown;
        if (node is ContentMap map)
        {
            if (map.Count != 1 || Value(map, "prefab") is not ContentScalar { Value: { Length: > 0 } prefabName } prefabNode)
                return Wrong(scope, node, label, "a reference path or {prefab: NAME}");
            obj = Template(prefabName, prefabNode, scope);
            if (obj == null) return false;
            shown = $"prefab {prefabName}";
        }
        else if (node is ContentScalar { Value: var path } scalar)
        {
            if (path is null or "" or "null" && scalar.IsPlain) return true;
            obj = FindPath(path!, scope, node, label);
            if (obj == null) return false;
            shown = $"'{path}'";
        }
        else return Wrong(scope, node, label, "a reference path");

        if (type == typeof(SceneObject)) value = obj;
        else if (type == typeof(Node)) value = obj.Node;
        else
        {
            value = obj.GetComponent(type);
            if (value == null)
            {
                Fail(scope, node, $"{label}: {shown} has no {type.Name}");
                return false;
            }
        }
        return true;
    }

    private SceneObject? FindPath(string path, Scope scope, ContentNode at, ValueLabel label)
    {
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal))
        {
            if (!scope.IsPrefab || scope.Root == null)
            {
                Fail(scope, at, $"{label}: '~' paths start at a prefab's root and only work inside prefab files");
                return null;
            }
            if (path == "~") return scope.Root;
            return Walk(scope.Root, path[2..], path, scope, at, label);
        }
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        SceneObject? firstRoot = null;
        foreach (var r in _roots)
        {
            if (r.Name != rootName) continue;
            if (slash < 0) return r;
            firstRoot ??= r;
            if (r.Node.Find(path[(slash + 1)..]) is { } found) return found.SceneObject;
        }
        if (firstRoot == null)
        {
            Fail(scope, at, $"{label}: no object at '{path}': there is no root object '{rootName}'");
            return null;
        }
        return Walk(firstRoot, path[(slash + 1)..], path, scope, at, label);
    }

    /// <summary>Follows a path of child names, reporting the first name that is missing.</summary>
    private SceneObject? Walk(SceneObject from, string rest, string path, Scope scope, ContentNode at, ValueLabel label)
    {
        var node = from.Node;
        foreach (var part in rest.Split('/'))
        {
            Node? next = null;
            foreach (var c in node.Children)
            {
                if (c.Name == part) { next = c; break; }
            }
            if (next == null)
            {
                Fail(scope, at, $"{label}: no object at '{path}': '{PathOf(node.SceneObject)}' has no child '{part}'");
                return null;
            }
            node = next;
        }
        return node.SceneObject;
    }

    private static string PathOf(SceneObject obj)
    {
        var sb = new StringBuilder(obj.Name);
        for (var p = obj.Node.Parent; p != null; p = p.Parent) sb.Insert(0, p.Name + "/");
        return sb.ToString();
    }
}
