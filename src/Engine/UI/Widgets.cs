using Engine.Core;
using Engine.Loop;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>A text label (Chinese and English alike; the host's font carries both).</summary>
public class Text : Graphic
{
    public string text = "";
    public int fontSize = 28;
    public TextAnchor alignment = TextAnchor.UpperLeft;
}

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A picture tinted by its colour. Filled images show <see cref="fillAmount"/> (0..1) of the
/// picture: horizontally from the left (origin 0) or the right (1), vertically from the bottom (0)
/// or the top (1), or radially around the centre starting at the bottom (origin 0), right (1),
/// top (2) or left (3), turning clockwise on screen unless <see cref="fillClockwise"/> is off.
/// </summary>
public class Image : Graphic
{
    public string? sprite;
    public float fillAmount = 1f;
    public ImageType type = ImageType.Simple;

    /// <summary>The same as <see cref="type"/>, for scene files, where "type" names the component.</summary>
    public ImageType imageType
    {
        get => type;
        set => type = value;
    }

    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;

    /// <summary>Resizes the rectangle to the picture's size from the sprite size table.</summary>
    public void SetNativeSize()
    {
        var rt = SceneObject.Scene?.Runtime ?? Runtime.CurrentOrNull;
        var size = rt != null ? UiSystem.Of(rt).SpriteSize(sprite) : UiSystem.DefaultSpriteSize;
        var r = rectTransform;
        r.anchorMax = r.anchorMin;
        r.sizeDelta = size;
    }

    /// <summary>
    /// The visible part of the picture as a convex polygon (a triangle fan from the first point) in
    /// fractions of the rectangle, (0, 0) bottom-left to (1, 1) top-right; they double as picture
    /// coordinates. Returns the number of points written (up to 8; 0 when nothing shows).
    /// </summary>
    public int GetVisiblePolygon(Span<Vec2> points)
    {
        var f = type == ImageType.Filled ? Math.Clamp(fillAmount, 0f, 1f) : 1f;
        if (f <= 0f) return 0;
        if (type != ImageType.Filled || f >= 1f || fillMethod != FillMethod.Radial360)
        {
            float x0 = 0f, y0 = 0f, x1 = 1f, y1 = 1f;
            if (type == ImageType.Filled && fillMethod == FillMethod.Horizontal)
            {
                if (fillOrigin == 1) x0 = 1f - f;
                else x1 = f;
            }
            else if (type == ImageType.Filled && fillMethod == FillMethod.Vertical)
            {
                if (fillOrigin == 1) y0 = 1f - f;
                else y1 = f;
            }
            points[0] = new Vec2(x0, y0);
            points[1] = new Vec2(x0, y1);
            points[2] = new Vec2(x1, y1);
            points[3] = new Vec2(x1, y0);
            return 4;
        }
        // Radial: from the centre, sweep from the origin's edge round by fillAmount of a turn.
        var start = (fillOrigin & 3) switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        var sweep = f * 360f * (fillClockwise ? -1f : 1f);
        var n = 0;
        points[n++] = new Vec2(0.5f, 0.5f);
        points[n++] = OnEdge(start);
        // Corners sit at 45 + 90k degrees; add those the sweep passes.
        var step = fillClockwise ? -90f : 90f;
        var corner = fillClockwise ? MathF.Floor((start - 45f) / 90f) * 90f + 45f : MathF.Ceiling((start - 45f) / 90f) * 90f + 45f;
        if (corner == start) corner += step;
        while (fillClockwise ? corner > start + sweep : corner < start + sweep)
        {
            points[n++] = OnEdge(corner);
            corner += step;
        }
        points[n++] = OnEdge(start + sweep);
        return n;
    }

    private static Vec2 OnEdge(float degrees)
    {
        var a = degrees * GameMath.Deg2Rad;
        var d = new Vec2(MathF.Cos(a), MathF.Sin(a));
        var t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vec2(0.5f, 0.5f) + d * t;
    }
}

/// <summary>
/// Alpha, input and raycast switch of a panel and everything under it. Nested groups multiply
/// their alpha and combine their switches, unless a group ignores its parents.
/// </summary>
public class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}

/// <summary>
/// Clips the UI below it to its rectangle, or to the circle inscribed in it when
/// <see cref="circular"/>; it clips while enabled. The pointer only reaches clipped elements
/// inside the visible part.
/// </summary>
public class Mask : Component
{
    public bool circular;
    public bool showMaskGraphic = true;

    public RectTransform rectTransform => RectTransform.On(SceneObject);
}
