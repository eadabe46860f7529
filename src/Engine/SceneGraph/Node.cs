using System.Diagnostics.CodeAnalysis;
using Engine.Core;

namespace Engine.SceneGraph;

/// <summary>
/// The transform of a scene object: local position, rotation and scale under a parent, and the
/// world pose derived from them. Children are kept in order, so "the first child" is well defined.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private Vec3 _localPosition;
    private Quat _localRotation = Quat.Identity;
    private Vec3 _localScale = Vec3.One;

    internal Node(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    /// <summary>True while <paramref name="node"/> is set and its object has not been removed (as <see cref="SceneObject.Exists"/>).</summary>
    public static bool Exists([NotNullWhen(true)] Node? node) => node != null && SceneObject.Exists(node.SceneObject);

    public string Name => SceneObject.Name;

    public Node? Parent { get; private set; }

    /// <summary>The children in order; walking them with foreach allocates nothing.</summary>
    public ReadOnlyItems<Node> Children => new(_children);

    public int ChildCount => _children.Count;

    /// <summary>Counts every change of this node's own pose; the physics layer uses it to notice direct moves.</summary>
    public int PoseVersion { get; private set; }

    // ---- watched poses: static colliders at or below a node ---------------------------------------
    // The physics layer checks its static colliders' poses only after one of their nodes (or an
    // ancestor) moved, instead of walking every collider's node chain every step.

    [ThreadStatic] private static int t_watchedMoves;

    /// <summary>Static colliders registered at or below this node.</summary>
    private int _watchers;

    /// <summary>Counts the pose and parent changes of watched nodes on this thread.</summary>
    internal static int WatchedMoves => t_watchedMoves;

    /// <summary>Adds (or with -1 removes) a watcher on a node and every node above it.</summary>
    internal static void Watch(Node node, int delta)
    {
        for (var n = node; n != null; n = n.Parent) n._watchers += delta;
        t_watchedMoves++;
    }

    private void Posed()
    {
        PoseVersion++;
        if (_watchers > 0) t_watchedMoves++;
    }

    /// <summary>Moves this node's watchers from its ancestors to a new parent's chain (null: none).</summary>
    private void CarryWatchers(Node? newParent)
    {
        if (_watchers == 0) return;
        for (var p = Parent; p != null; p = p.Parent) p._watchers -= _watchers;
        for (var p = newParent; p != null; p = p.Parent) p._watchers += _watchers;
        t_watchedMoves++;
    }

    public Node GetChild(int index) => _children[index];

    public Node Root
    {
        get
        {
            var n = this;
            while (n.Parent != null) n = n.Parent;
            return n;
        }
    }

    public Vec3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Posed(); }
    }

    public Quat LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quat.Normalize(value); Posed(); }
    }

    public Vec3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Posed(); }
    }

    /// <summary>Local Euler angles in degrees (pitch x, yaw y, roll z), read in 0..360.</summary>
    public Vec3 LocalEulerAngles
    {
        get => GameMath.ToEuler(_localRotation);
        set => LocalRotation = GameMath.Euler(value);
    }

    /// <summary>World Euler angles in degrees, read in 0..360.</summary>
    public Vec3 EulerAngles
    {
        get => GameMath.ToEuler(Rotation);
        set => Rotation = GameMath.Euler(value);
    }

    public Quat Rotation
    {
        get
        {
            var q = _localRotation;
            for (var p = Parent; p != null; p = p.Parent) q = Quat.Concatenate(q, p._localRotation);
            return q;
        }
        set
        {
            LocalRotation = Parent == null ? value : Quat.Concatenate(value, Quat.Inverse(Parent.Rotation));
        }
    }

    public Vec3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>The world scale, ignoring shear (product of the scales up the chain).</summary>
    public Vec3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p._localScale;
            return s;
        }
    }

    public Vec3 Forward => Vec3.Transform(Vec3.UnitZ, Rotation);
    public Vec3 Back => -Forward;
    public Vec3 Right => Vec3.Transform(Vec3.UnitX, Rotation);
    public Vec3 Left => -Right;
    public Vec3 Up => Vec3.Transform(Vec3.UnitY, Rotation);
    public Vec3 Down => -Up;

    /// <summary>The local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public System.Numerics.Matrix4x4 LocalToWorld
    {
        get
        {
            var m = System.Numerics.Matrix4x4.CreateScale(_localScale)
                    * System.Numerics.Matrix4x4.CreateFromQuaternion(_localRotation)
                    * System.Numerics.Matrix4x4.CreateTranslation(_localPosition);
            return Parent == null ? m : m * Parent.LocalToWorld;
        }
    }

    public Vec3 TransformPoint(Vec3 local)
    {
        var w = Vec3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent == null ? w : Parent.TransformPoint(w);
    }

    public Vec3 InverseTransformPoint(Vec3 world)
    {
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        var v = Vec3.Transform(p - _localPosition, Quat.Inverse(_localRotation));
        return new Vec3(Div(v.X, _localScale.X), Div(v.Y, _localScale.Y), Div(v.Z, _localScale.Z));
    }

    public Vec3 TransformDirection(Vec3 local) => Vec3.Transform(local, Rotation);

    public Vec3 InverseTransformDirection(Vec3 world) => Vec3.Transform(world, Quat.Inverse(Rotation));

    /// <summary>Moves along this node's own axes.</summary>
    public void Translate(Vec3 localDelta) => Position += TransformDirection(localDelta);

    public void TranslateWorld(Vec3 worldDelta) => Position += worldDelta;

    /// <summary>Turns about one of this node's own axes by <paramref name="degrees"/>.</summary>
    public void Rotate(Vec3 localAxis, float degrees) =>
        LocalRotation = Quat.Concatenate(GameMath.AngleAxis(degrees, localAxis), _localRotation);

    /// <summary>Turns by Euler angles taken in this node's own frame.</summary>
    public void Rotate(Vec3 eulerDegrees) =>
        LocalRotation = Quat.Concatenate(GameMath.Euler(eulerDegrees), _localRotation);

    public void LookAt(Vec3 worldTarget) => LookAt(worldTarget, Vec3.UnitY);

    public void LookAt(Vec3 worldTarget, Vec3 worldUp)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = GameMath.LookRotation(dir, worldUp);
    }

    public void LookAt(Node target) => LookAt(target.Position);

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            Node? next = null;
            foreach (var c in node._children)
            {
                if (c.Name == part) { next = c; break; }
            }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    public bool IsChildOf(Node other)
    {
        for (var n = this; n != null; n = n.Parent) if (n == other) return true;
        return false;
    }

    public int SiblingIndex => Parent == null ? SceneObject.RootIndex : Parent._children.IndexOf(this);

    /// <summary>Moves this node under <paramref name="parent"/> (null: to the root), keeping its world pose when asked.</summary>
    public void SetParent(Node? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        if (parent != null && parent.IsChildOf(this)) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'.");
        var pos = Position;
        var rot = Rotation;
        var oldParent = Parent;
        CarryWatchers(parent);
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorldPose)
        {
            Position = pos;
            Rotation = rot;
        }
        SceneObject.OnParentChanged(oldParent);
    }

    internal void AddChildUnsafe(Node child)
    {
        child.CarryWatchers(this);
        child.Parent = this;
        _children.Add(child);
    }

    internal void DetachFromParent()
    {
        CarryWatchers(null);
        Parent?._children.Remove(this);
        Parent = null;
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
