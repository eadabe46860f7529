using Engine.Core;
using Engine.Loop;

namespace Engine.SceneGraph;

/// <summary>The objects of one loaded scene, with its name and build index.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _all = new();

    // Every object by tag, active or not, in creation order; made again on the first look-up after an
    // object came, went or changed its tag (the lists are kept, so that allocates nothing once made).
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private bool _byTagStale = true;

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Runtime Runtime { get; }

    public string Name { get; }

    public int BuildIndex { get; }

    /// <summary>Per-scene look and feel (sky, fog, sea); the renderer reads it, the scene file sets it.</summary>
    public SceneSettings Environment { get; } = new();

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Every object of the scene, active or not, in creation order.</summary>
    public IReadOnlyList<SceneObject> AllObjects => _all;

    /// <summary>Adds a new object (and its subtree) to the scene without waking it; the caller wakes it.</summary>
    /// <summary>Counts every change of which objects are in the scene, where they hang, whether they are active and what they carry (caches of the tree compare it).</summary>
    internal int HierarchyVersion;

    internal void Add(SceneObject obj)
    {
        HierarchyVersion++;
        _byTagStale = true;
        AddSubtree(obj);
        if (obj.Node.Parent == null) _roots.Add(obj);
    }

    private void AddSubtree(SceneObject obj)
    {
        obj.Scene = this;
        _all.Add(obj);
        foreach (var child in obj.Node.Children) AddSubtree(child.SceneObject);
    }

    internal void RemoveFromLists(SceneObject obj)
    {
        HierarchyVersion++;
        _byTagStale = true;
        _all.Remove(obj);
        _roots.Remove(obj);
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void OnParentChanged(SceneObject obj, Node? oldParent)
    {
        HierarchyVersion++;
        if (oldParent == null) _roots.Remove(obj);
        if (obj.Node.Parent == null && !_roots.Contains(obj)) _roots.Add(obj);
    }

    /// <summary>The first active object with this name, in creation order.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var o in _all)
        {
            if (o.Name == name && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    /// <summary>The first active object with this tag, in creation order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in Tagged(tag))
        {
            if (o.ActiveInHierarchy) return o;
        }
        return null;
    }

    /// <summary>Adds every active object with this tag to <paramref name="results"/>, in creation order.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        foreach (var o in Tagged(tag))
        {
            if (o.ActiveInHierarchy) results.Add(o);
        }
    }

    internal void TagsChanged() => _byTagStale = true;

    private List<SceneObject> Tagged(string tag)
    {
        if (_byTagStale)
        {
            foreach (var list in _byTag.Values) list.Clear();
            foreach (var o in _all)
            {
                if (!_byTag.TryGetValue(o.Tag, out var list)) _byTag.Add(o.Tag, list = new List<SceneObject>());
                list.Add(o);
            }
            _byTagStale = false;
        }
        return _byTag.TryGetValue(tag, out var found) ? found : NoObjects;
    }

    private static readonly List<SceneObject> NoObjects = new();

    /// <summary>Any object by path of names from a root ("Canvas/HUD/Throttle"), active or not.</summary>
    public SceneObject? FindByPath(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != rootName) continue;
            if (slash < 0) return r;
            var n = r.Node.Find(path[(slash + 1)..]);
            if (n != null) return n.SceneObject;
        }
        return null;
    }

    /// <summary>All active components of type T in the scene.</summary>
    public void FindComponents<T>(List<T> results) where T : class
    {
        foreach (var o in _all)
        {
            if (o.ActiveInHierarchy) o.GetComponents(results);
        }
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var o in _all)
        {
            if (!o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }
}

public enum SkyKind { Day, Dusk, Night, Morning }

public enum WeatherKind { Clear, Rain, Snow }

/// <summary>Scene-wide settings of the world's look.</summary>
public sealed class SceneSettings
{
    public SkyKind sky = SkyKind.Day;
    public WeatherKind weather = WeatherKind.Clear;
    public Color4 ambient = new(0.55f, 0.6f, 0.7f, 1f);
    public Vec3 sunDirection = Vec3.Normalize(new Vec3(-0.4f, -1f, 0.3f));
    public Color4 sunColor = new(1f, 0.96f, 0.88f, 1f);
    public Color4 fogColor = new(0.72f, 0.84f, 0.95f, 1f);
    public float fogStart = 400f;
    public float fogEnd = 2600f;
    public bool sea = true;
    public float seaLevel;
}
