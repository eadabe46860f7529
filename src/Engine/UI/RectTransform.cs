using System.Numerics;
using Engine.Loop;
using Engine.SceneGraph;

namespace Engine.UI;

public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// The layout of a UI object inside its parent's rectangle. Local units are y-up: the rectangle
/// spans <see cref="rect"/> around the pivot. The anchors are fractions of the parent's rectangle;
/// <see cref="anchoredPosition"/> places the pivot relative to the anchors' reference point and
/// <see cref="sizeDelta"/> is the size beyond the anchors' span. Rotation and scale are the node's.
/// A rectangle's screen position is its pivot in screen points (pixels, origin bottom-left, y up).
/// A root object carrying a <see cref="Canvas"/> covers the whole screen at the canvas scale; a root
/// rectangle without a canvas lays out against the screen at scale 1.
/// </summary>
public sealed class RectTransform : Component
{
    public Vec2 anchorMin = new(0.5f, 0.5f);
    public Vec2 anchorMax = new(0.5f, 0.5f);
    public Vec2 pivot = new(0.5f, 0.5f);
    public Vec2 anchoredPosition;
    public Vec2 sizeDelta = new(100f, 100f);

    /// <summary>The node's local scale.</summary>
    public Vec3 localScale
    {
        get => Node.LocalScale;
        set => Node.LocalScale = value;
    }

    /// <summary>The node's local rotation; UI rotates about z (positive turns anticlockwise on screen).</summary>
    public Quat localRotation
    {
        get => Node.LocalRotation;
        set => Node.LocalRotation = value;
    }

    /// <summary>The node's local Euler angles in degrees, read in 0..360.</summary>
    public Vec3 localEulerAngles
    {
        get => Node.LocalEulerAngles;
        set => Node.LocalEulerAngles = value;
    }

    /// <summary>World Euler angles in degrees (canvases are never rotated, so these are screen angles).</summary>
    public Vec3 eulerAngles
    {
        get => Node.EulerAngles;
        set => Node.EulerAngles = value;
    }

    /// <summary>The rectangle in its own units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            Layout(0, out var size, out _);
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in own units.</summary>
    public Vec2 Size
    {
        get
        {
            Layout(0, out var size, out _);
            return size;
        }
    }

    /// <summary>The pivot's screen position in pixels (origin bottom-left, y up).</summary>
    public Vec2 position
    {
        get
        {
            Layout(0, out _, out var world);
            return world.Translation;
        }
        set
        {
            ResolveParent(out var parentSize, out var parentPivot, out var parentWorld);
            if (!Matrix3x2.Invert(parentWorld, out var inv)) return;
            var local = Vector2.Transform(value, inv);
            anchoredPosition = local - AnchorReference(parentSize, parentPivot);
        }
    }

    /// <summary>The rectangle of the parent object, or null at a root.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            Link();
            return _parentRect;
        }
    }

    /// <summary>The canvas this rectangle is drawn on: the one on its root, or null.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var n = Node; n != null; n = n.Parent)
            {
                var c = n.SceneObject.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>Local-to-screen transform (row vectors: screen = local x matrix).</summary>
    public Matrix3x2 LocalToScreenMatrix
    {
        get
        {
            Layout(0, out _, out var world);
            return world;
        }
    }

    /// <summary>A point in own units (relative to the pivot) in screen points.</summary>
    public Vec2 LocalToScreen(Vec2 local) => Vector2.Transform(local, LocalToScreenMatrix);

    /// <summary>Screen corners in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vec2> corners) => GetWorldCorners(corners, 0);

    internal void GetWorldCorners(Span<Vec2> corners, int pass)
    {
        Layout(pass, out var size, out var world);
        var x0 = -pivot.X * size.X;
        var y0 = -pivot.Y * size.Y;
        corners[0] = Vector2.Transform(new Vec2(x0, y0), world);
        corners[1] = Vector2.Transform(new Vec2(x0, y0 + size.Y), world);
        corners[2] = Vector2.Transform(new Vec2(x0 + size.X, y0 + size.Y), world);
        corners[3] = Vector2.Transform(new Vec2(x0 + size.X, y0), world);
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        ResolveParent(out var parentSize, out _, out _);
        if (axis == RectAxis.Horizontal) sizeDelta.X = size - (anchorMax.X - anchorMin.X) * parentSize.X;
        else sizeDelta.Y = size - (anchorMax.Y - anchorMin.Y) * parentSize.Y;
    }

    /// <summary>The pivot's position in the parent's own units (relative to the parent's pivot).</summary>
    public Vec2 LocalPositionInParent
    {
        get
        {
            ResolveParent(out var parentSize, out var parentPivot, out _);
            return AnchorReference(parentSize, parentPivot) + anchoredPosition;
        }
    }

    /// <summary>The rectangle as of a UI pass.</summary>
    internal Rect RectIn(int pass)
    {
        Layout(pass, out var size, out _);
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>The local-to-screen transform as of a UI pass.</summary>
    internal Matrix3x2 WorldIn(int pass)
    {
        Layout(pass, out _, out var world);
        return world;
    }

    internal bool IsCanvasRoot(out Canvas? canvas)
    {
        Link();
        canvas = _canvas;
        return _parentRect == null && canvas != null;
    }

    // ---- the layout, kept between look-ups ------------------------------------------------------
    // A rectangle keeps its size and local-to-screen transform with the inputs they came from (its
    // own fields and node, its parent's layout, the screen and the canvas), and works them out again
    // only when one of those changed. The UI system's passes check each rectangle once per pass,
    // since no game code runs inside a pass; every other look-up checks the chain up to the canvas.

    [NonSerialized] private Node? _linkedParent;
    [NonSerialized] private int _linkedVersion = -1;
    [NonSerialized] private int _linkedParentVersion = -1;
    [NonSerialized] private RectTransform? _parentRect;
    [NonSerialized] private Scene? _linkedScene;
    [NonSerialized] private int _linkedHierarchy;
    [NonSerialized] private Canvas? _canvas;
    [NonSerialized] private bool _laidOut;
    [NonSerialized] private int _checkedPass;
    [NonSerialized] private Vec2 _inAnchorMin, _inAnchorMax, _inPivot, _inAnchored, _inSizeDelta, _inScreen, _inReference;
    [NonSerialized] private float _inMatch, _inConstant;
    [NonSerialized] private bool _inScaleWithScreen;
    [NonSerialized] private int _inPose;
    [NonSerialized] private int _inParentStamp;
    [NonSerialized] private Vec2 _size;
    [NonSerialized] private Matrix3x2 _world;

    /// <summary>Counts the changes of this rectangle's layout (children compare it to their own copy).</summary>
    [NonSerialized] internal int LayoutStamp;

    /// <summary>The parent's rectangle and this object's canvas, looked up again only when components or the parent changed.</summary>
    private void Link()
    {
        var obj = SceneObject;
        // Nothing in the scene's tree changed (parents, components, removals all count): still linked.
        var scene = obj.Scene;
        if (scene != null && scene == _linkedScene && scene.HierarchyVersion == _linkedHierarchy) return;
        var parent = Node.Parent;
        var parentVersion = parent?.SceneObject.ComponentsVersion ?? 0;
        if (parent != _linkedParent || obj.ComponentsVersion != _linkedVersion || parentVersion != _linkedParentVersion
            || _parentRect is { IsRemoved: true } || _canvas is { IsRemoved: true })
        {
            _linkedParent = parent;
            _linkedVersion = obj.ComponentsVersion;
            _linkedParentVersion = parentVersion;
            _parentRect = parent?.SceneObject.GetComponent<RectTransform>();
            _canvas = _parentRect == null ? obj.GetComponent<Canvas>() : null;
            _laidOut = false;
        }
        _linkedScene = scene;
        _linkedHierarchy = scene?.HierarchyVersion ?? 0;
    }

    /// <summary>
    /// Own size and local-to-screen transform. <paramref name="pass"/> is the UI system's pass
    /// (a rectangle checked in it already is up to date), or 0 for a look-up from game code.
    /// </summary>
    internal void Layout(int pass, out Vec2 size, out Matrix3x2 world)
    {
        if (pass != 0 && pass == _checkedPass)
        {
            size = _size;
            world = _world;
            return;
        }
        Link();
        if (_parentRect == null) LayOutRoot();
        else
        {
            _parentRect.Layout(pass, out var parentSize, out var parentWorld);
            if (!_laidOut || _parentRect.LayoutStamp != _inParentStamp || !SameInputs())
            {
                LayOut(parentSize, _parentRect.pivot, parentWorld);
                _inParentStamp = _parentRect.LayoutStamp;
            }
        }
        _checkedPass = pass;
        size = _size;
        world = _world;
    }

    /// <summary>A canvas covers the screen at its scale; a root rectangle without one lays out against the screen at scale 1.</summary>
    private void LayOutRoot()
    {
        var screen = ScreenSizeOf(this);
        var c = _canvas;
        if (_laidOut && screen == _inScreen && SameInputs()
            && (c == null || (c.referenceResolution == _inReference && c.matchWidthOrHeight == _inMatch
                              && c.scaleWithScreenSize == _inScaleWithScreen && c.constantScale == _inConstant
                              && ScreenInfo.InterfaceScaleOf(c) == _inInterfaceScale))) return;
        _inScreen = screen;
        if (c == null)
        {
            LayOut(screen, Vec2.Zero, Matrix3x2.Identity);
            return;
        }
        _inReference = c.referenceResolution;
        _inMatch = c.matchWidthOrHeight;
        _inScaleWithScreen = c.scaleWithScreenSize;
        _inConstant = c.constantScale;
        _inInterfaceScale = ScreenInfo.InterfaceScaleOf(c);
        var s = c.ScaleFactor;
        KeepInputs();
        _size = s > 0f ? screen / s : Vec2.Zero;
        _world = Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(pivot * screen);
        LayoutStamp++;
    }

    private void LayOut(Vec2 parentSize, Vec2 parentPivot, Matrix3x2 parentWorld)
    {
        KeepInputs();
        _size = (anchorMax - anchorMin) * parentSize + sizeDelta;
        var local = AnchorReference(parentSize, parentPivot) + anchoredPosition;
        _world = LocalMatrix(local) * parentWorld;
        LayoutStamp++;
    }

    private bool SameInputs() =>
        anchorMin == _inAnchorMin && anchorMax == _inAnchorMax && pivot == _inPivot && anchoredPosition == _inAnchored
        && sizeDelta == _inSizeDelta && Node.PoseVersion == _inPose;

    private void KeepInputs()
    {
        _inAnchorMin = anchorMin;
        _inAnchorMax = anchorMax;
        _inPivot = pivot;
        _inAnchored = anchoredPosition;
        _inSizeDelta = sizeDelta;
        _inPose = Node.PoseVersion;
        _laidOut = true;
    }

    /// <summary>
    /// Puts the node where the layout puts the pivot, in the parent's units, so that node positions
    /// read as screen positions; a move of its own does not count as a change of the layout.
    /// </summary>
    internal void PlaceNode(int pass)
    {
        Layout(pass, out _, out _);
        var parent = _parentRect;
        if (parent == null || Node.Parent == null) return;
        // Nothing to do while neither layout nor the node changed since the node was last placed.
        if (_placedStamp == LayoutStamp && _placedParentStamp == parent.LayoutStamp && _placedPose == Node.PoseVersion && _placedUnder == parent) return;
        parent.Layout(pass, out var parentSize, out _);
        var lp = AnchorReference(parentSize, parent.pivot) + anchoredPosition;
        var current = Node.LocalPosition;
        if (current.X != lp.X || current.Y != lp.Y)
        {
            var own = _laidOut && Node.PoseVersion == _inPose;
            Node.LocalPosition = new Vec3(lp, current.Z);
            if (own) _inPose = Node.PoseVersion;
        }
        _placedStamp = LayoutStamp;
        _placedParentStamp = parent.LayoutStamp;
        _placedPose = Node.PoseVersion;
        _placedUnder = parent;
    }

    [NonSerialized] private int _placedStamp = -1, _placedParentStamp = -1, _placedPose = -1;
    [NonSerialized] private RectTransform? _placedUnder;

    private void ResolveParent(out Vec2 parentSize, out Vec2 parentPivot, out Matrix3x2 parentWorld)
    {
        Link();
        var parent = _parentRect;
        if (parent == null)
        {
            parentSize = ScreenSizeOf(this);
            parentPivot = Vec2.Zero;
            parentWorld = Matrix3x2.Identity;
            return;
        }
        parent.Layout(0, out parentSize, out parentWorld);
        parentPivot = parent.pivot;
    }

    private Vec2 AnchorReference(Vec2 parentSize, Vec2 parentPivot)
    {
        var parentMin = -parentPivot * parentSize;
        var a0 = parentMin + anchorMin * parentSize;
        var a1 = parentMin + anchorMax * parentSize;
        return a0 + (a1 - a0) * pivot;
    }

    private Matrix3x2 LocalMatrix(Vec2 translation)
    {
        var q = Node.LocalRotation;
        var s = Node.LocalScale;
        var r = Vec3.Transform(Vec3.UnitX, q);
        var u = Vec3.Transform(Vec3.UnitY, q);
        return new Matrix3x2(r.X * s.X, r.Y * s.X, u.X * s.Y, u.Y * s.Y, translation.X, translation.Y);
    }

    internal static Vec2 ScreenSizeOf(Component c)
    {
        if (c is RectTransform rect) return rect.ScreenSize();
        var rt = c.SceneObject.Scene?.Runtime ?? Runtime.CurrentOrNull;
        return rt != null ? ScreenInfo.Of(rt).Size : new Vec2(1280f, 720f);
    }

    // The screen of the rectangle's game, kept once the rectangle is in a scene (it never changes game):
    // layout asks for it every frame.
    [NonSerialized] private ScreenInfo? _screen;
    [NonSerialized] private float _inInterfaceScale = 1f;

    private Vec2 ScreenSize()
    {
        if (_screen != null) return _screen.Size;
        var rt = SceneObject.Scene?.Runtime;
        if (rt == null) return Runtime.CurrentOrNull is { } current ? ScreenInfo.Of(current).Size : new Vec2(1280f, 720f);
        _screen = ScreenInfo.Of(rt);
        return _screen.Size;
    }

    /// <summary>The rectangle on an object, added with default layout when missing.</summary>
    public static RectTransform On(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
}
