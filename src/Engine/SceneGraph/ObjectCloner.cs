/*
 * Cloning runs in two passes that share one map from each source object, node and component to its
 * copy. The first pass, CopyTree, walks the tree from parent to child, builds the bare copies and
 * fills the map. The second, CopyFields, sets the component fields by reflection and passes each
 * value through Remap, which looks references up in that map. The map must be complete before any
 * field is set, because a field may point at any part of the tree. Field lists are cached per
 * type, under a lock.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.Assets;

namespace Engine.SceneGraph;

/// <summary>
/// Copies an object tree with its components and their values. References that point inside the
/// copied tree are redirected to the copies; references outside it are kept. Fields marked
/// [NonSerialized] are run-time state and start fresh in the copy.
/// </summary>
public static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(SceneObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, null, map);
        foreach (var (from, to) in map)
        {
            if (from is Component src) CopyFields(src, (Component)to, map);
        }
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, Node? parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag };
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Node.LocalPosition = src.Node.LocalPosition;
        dst.Node.LocalRotation = src.Node.LocalRotation;
        dst.Node.LocalScale = src.Node.LocalScale;
        // Linking leaves the local pose set above as it is, and adding children in source order
        // keeps their sibling order.
        parent?.AddChildUnsafe(dst.Node);
        map[src] = dst;
        map[src.Node] = dst.Node;
        foreach (var c in src.Components)
        {
            // A removed component gets no map entry, so a reference to it still points at the
            // source's component.
            if (c.IsRemoved) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            // The enabled flag lies in Component, which FieldsOf leaves out, so it is carried over
            // here. Before attaching there is no owner, so the setter notifies no runtime.
            cc.Enabled = c.Enabled;
            dst.AttachComponent(cc, wake: false);
            map[c] = cc;
        }
        foreach (var child in src.Node.Children) CopyTree(child.SceneObject, dst.Node, map);
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            f.SetValue(dst, Remap(f.GetValue(src), map));
        }
        // Only this component's own fields are sure to be set by now; others in the copy may still
        // await theirs.
        if (dst is ICloneAware aware) aware.AfterClone(src);
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case SceneObject or Node or Component:
                // If A's field holds its child B, the copy of A gets the copy of B; an object
                // outside the tree has no entry and is returned itself.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array arr when NeedsRemap(arr.GetType().GetElementType()!):
                var a2 = Array.CreateInstanceFromArrayType(arr.GetType(), arr.Length);
                for (var i = 0; i < arr.Length; i++) a2.SetValue(Remap(arr.GetValue(i), map), i);
                return a2;
            case IList list when value.GetType() is { IsGenericType: true } listType && listType.GetGenericTypeDefinition() == typeof(List<>) && NeedsRemap(listType.GetGenericArguments()[0]):
                var l2 = SceneLists.New(value.GetType());
                foreach (var item in list) l2.Add(Remap(item, map));
                return l2;
            default:
                // Other reference values, such as a List<string>, are shared between source and
                // copy.
                return value;
        }
    }

    private static bool NeedsRemap(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Node).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            // Reflection on a derived type omits private fields of its bases, so each level is
            // read separately. Stopping at Component protects the copy's owner and run-time flags.
            for (var t = type; t != null && t != typeof(Component); t = EngineAssemblies.Kept(t).BaseType)
            {
                foreach (var f in EngineAssemblies.Kept(t).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    list.Add(f);
                }
            }
            fields = list.ToArray();
            FieldCache[type] = fields;
            return fields;
        }
    }
}

/// <summary>A component that must fix up its own state after being copied from a template.</summary>
public interface ICloneAware
{
    void AfterClone(Component source);
}
