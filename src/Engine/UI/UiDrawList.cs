using Engine.Core;

namespace Engine.UI;

/// <summary>
/// One UI element to draw this frame, in drawing order (later items above earlier ones).
/// Corners are screen points (origin bottom-left, y up): bottom-left, top-left, top-right,
/// bottom-right of the rectangle, after rotation and scale.
/// </summary>
public struct UiDrawItem
{
    public Graphic Graphic;
    /// <summary>The element's colour with the canvas groups' alpha and the widget's state tint applied.</summary>
    public Color4 Color;
    public Vec2 BottomLeft;
    public Vec2 TopLeft;
    public Vec2 TopRight;
    public Vec2 BottomRight;
    /// <summary>Screen pixels per own unit along the element's x axis (text size = font size x this).</summary>
    public float Scale;
    /// <summary>The innermost mask clipping this element (index into <see cref="UiSystem.Masks"/>), or -1.</summary>
    public int MaskIndex;
}

/// <summary>A clipping area this frame. Circular masks clip to the circle inscribed in the rectangle.</summary>
public struct UiMaskArea
{
    public Mask Mask;
    public RectTransform Rect;
    public bool Circular;
    /// <summary>The enclosing mask, or -1.</summary>
    public int Parent;
    /// <summary>Axis-aligned screen bounds of the mask, already cut by the enclosing masks.</summary>
    public Rect ScreenBounds;
    public Vec2 Center;
    /// <summary>Radius in screen pixels of a circular mask.</summary>
    public float Radius;
}
