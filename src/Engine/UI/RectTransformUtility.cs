using System.Numerics;

namespace Engine.UI;

/// <summary>Conversions between screen points (pixels, origin bottom-left, y up) and rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The screen point in the rectangle's own units, relative to its pivot (rotation and scale
    /// undone). False, with <paramref name="local"/> zero, when the rectangle is squashed to nothing.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vec2 screenPoint, out Vec2 local)
    {
        local = Vec2.Zero;
        if (rect == null || rect.IsRemoved) return false;
        var m = rect.LocalToScreenMatrix;
        var det = m.GetDeterminant();
        if (!(MathF.Abs(det) > 1e-12f) || !Matrix3x2.Invert(m, out var inv)) return false;
        local = Vector2.Transform(screenPoint, inv);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    /// <summary>The same, taking a 3D position (its z is ignored).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vec3 screenPoint, out Vec2 local) =>
        ScreenPointToLocalPointInRectangle(rect, new Vec2(screenPoint.X, screenPoint.Y), out local);

    /// <summary>True when the screen point lies on the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vec2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.rect.Contains(local);
}
