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
/// picture: horizontally from the left (origin 0) or right (origin 1), vertically from the bottom
/// (0) or top (1), or radially around the centre starting at the top (origin 2; 0 bottom, 1 left,
/// 3 right) and turning clockwise unless <see cref="fillClockwise"/> is off.
/// </summary>
public class Image : Graphic
{
    public string? sprite;
    public float fillAmount = 1f;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin = 2;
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
