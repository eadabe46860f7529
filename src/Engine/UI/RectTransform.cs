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
            Resolve(out var size, out _);
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in own units.</summary>
    public Vec2 Size
    {
        get
        {
            Resolve(out var size, out _);
            return size;
        }
    }

    /// <summary>The pivot's screen position in pixels (origin bottom-left, y up).</summary>
    public Vec2 position
    {
        get
        {
            Resolve(out _, out var world);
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
    public RectTransform? ParentRect => Node.Parent?.SceneObject.GetComponent<RectTransform>();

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
            Resolve(out _, out var world);
            return world;
        }
    }

    /// <summary>A point in own units (relative to the pivot) in screen points.</summary>
    public Vec2 LocalToScreen(Vec2 local) => Vector2.Transform(local, LocalToScreenMatrix);

    /// <summary>Screen corners in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vec2> corners)
    {
        Resolve(out var size, out var world);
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

    internal bool IsCanvasRoot(out Canvas? canvas)
    {
        canvas = null;
        if (Node.Parent?.SceneObject.GetComponent<RectTransform>() != null) return false;
        canvas = SceneObject.GetComponent<Canvas>();
        return canvas != null;
    }

    /// <summary>Own size and local-to-screen transform, walking up the rectangle chain.</summary>
    internal void Resolve(out Vec2 size, out Matrix3x2 world)
    {
        if (IsCanvasRoot(out var canvas))
        {
            var screen = ScreenSizeOf(this);
            var s = canvas!.ScaleFactor;
            size = s > 0f ? screen / s : Vec2.Zero;
            world = Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(pivot * screen);
            return;
        }
        ResolveParent(out var parentSize, out var parentPivot, out var parentWorld);
        size = (anchorMax - anchorMin) * parentSize + sizeDelta;
        var local = AnchorReference(parentSize, parentPivot) + anchoredPosition;
        world = LocalMatrix(local) * parentWorld;
    }

    private void ResolveParent(out Vec2 parentSize, out Vec2 parentPivot, out Matrix3x2 parentWorld)
    {
        var parent = ParentRect;
        if (parent == null)
        {
            parentSize = ScreenSizeOf(this);
            parentPivot = Vec2.Zero;
            parentWorld = Matrix3x2.Identity;
            return;
        }
        parent.Resolve(out parentSize, out parentWorld);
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
        var rt = c.SceneObject.Scene?.Runtime ?? Runtime.CurrentOrNull;
        return rt != null ? ScreenInfo.Of(rt).Size : new Vec2(1280f, 720f);
    }

    /// <summary>The rectangle on an object, added with default layout when missing.</summary>
    public static RectTransform On(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
}
