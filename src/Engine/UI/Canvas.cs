using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// A screen-space canvas on a root UI object. Its rectangle covers the window; every rectangle
/// under it is scaled from the reference resolution to the window size, matched between width
/// and height by <see cref="matchWidthOrHeight"/> (0 width, 1 height; 0.5 halfway on a log scale),
/// times the player's interface scale (<see cref="ScreenInfo.InterfaceScale"/>).
/// Canvases with a higher <see cref="sortingOrder"/> draw above and take the pointer first.
/// </summary>
public sealed class Canvas : Component
{
    public Vec2 referenceResolution = new(1280f, 720f);
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;

    /// <summary>False: a constant scale of <see cref="constantScale"/> instead of the reference match.</summary>
    public bool scaleWithScreenSize = true;
    public float constantScale = 1f;

    [NonSerialized] internal int EnableSerial;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!scaleWithScreenSize) return constantScale;
            var screen = RectTransform.ScreenSizeOf(this);
            if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
            var logW = MathF.Log(screen.X / referenceResolution.X);
            var logH = MathF.Log(screen.Y / referenceResolution.Y);
            var m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            return MathF.Exp(logW + (logH - logW) * m) * ScreenInfo.InterfaceScaleOf(this);
        }
    }

    public RectTransform rectTransform => RectTransform.On(SceneObject);

    protected override void OnCreate() => RectTransform.On(SceneObject);

    protected override void OnEnable() => UiSystem.Of(Runtime).AddCanvas(this);

    protected override void OnDisable() => UiSystem.Of(Runtime).RemoveCanvas(this);
}
