using System.Diagnostics.CodeAnalysis;
using Engine.Core;

namespace Engine.SceneGraph;

/// <summary>
/// A node of the scene: name, tag, active flag, components and its transform node.
/// Objects created outside a scene (prefab templates) never run; spawning copies them into a scene.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneObject(string name)
    {
        Name = name;
        Node = new Node(this);
    }

    public string Name { get; set; }

    /// <summary>The tag that lookups and contact filters use; "Untagged" by default.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            if (string.Equals(_tag, value, StringComparison.Ordinal)) return;
            _tag = value;
            Scene?.TagsChanged();
        }
    }

    private string _tag = "Untagged";

    public Node Node { get; }

    /// <summary>The scene this object lives in; null for a template that is not part of any scene.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsRemoved { get; internal set; }

    /// <summary>True once the object has been scheduled for removal at the end of the frame.</summary>
    public bool IsRemovalPending { get; internal set; }

    /// <summary>The components in order; walking them with foreach allocates nothing.</summary>
    public ReadOnlyItems<Component> Components => new(_components);

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors active, and part of a running scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsRemoved) return false;
            for (var n = Node; n != null; n = n.Parent)
            {
                if (!n.SceneObject._activeSelf) return false;
            }
            return true;
        }
    }

    internal int RootIndex => Scene?.RootIndexOf(this) ?? 0;

    /// <summary>True when the reference points at an object that still exists.</summary>
    public static bool Exists(SceneObject? obj) => obj != null && !obj.IsRemoved;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (Scene != null) Scene.HierarchyVersion++;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) Scene?.Runtime.OnHierarchyActiveChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    /// <summary>Attaches a component built elsewhere (the scene loader sets its values before it wakes).</summary>
    public void AttachComponent(Component c, bool wake = true)
    {
        if (c.SceneObject != null!) throw new InvalidOperationException("A component belongs to one object only.");
        c.Attach(this);
        _components.Add(c);
        ComponentsVersion++;
        if (Scene != null) Scene.HierarchyVersion++;
        if (wake && Scene != null && ActiveInHierarchy) Scene.Runtime.WakeComponent(c);
    }

    internal void DetachComponent(Component c)
    {
        _components.Remove(c);
        ComponentsVersion++;
        if (Scene != null) Scene.HierarchyVersion++;
    }

    /// <summary>Counts every component added or taken away (look-ups cached elsewhere compare it).</summary>
    internal int ComponentsVersion { get; private set; }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsRemoved) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsRemoved) return c;
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsRemoved) results.Add(t);
        }
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in Node.Children)
        {
            if (!includeInactive && !child.SceneObject._activeSelf) continue;
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        foreach (var child in Node.Children) child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first component of type T on this object or its nearest ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = Node; n != null; n = n.Parent)
        {
            var c = n.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void OnParentChanged(Node? oldParent)
    {
        Scene?.OnParentChanged(this, oldParent);
    }

    public override string ToString() => Name;
}
