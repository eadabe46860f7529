using Engine.SceneGraph;
using Engine.UI;
using Game.Core;

namespace Game.Flight;

/// <summary>
/// The on-screen stick: a background widget with the knob as its first child. Dragging a pointer
/// that went down on it sets <see cref="inputVector"/> (each axis -1..1, length at most 1; with the
/// background's pivot at its centre its full width maps to -1..1) and moves the knob a third of the
/// way out; releasing returns both to the centre.
/// </summary>
public class JoyStick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The stick's deflection, read by the flight controller.</summary>
    public static Vec2 inputVector;

    [NonSerialized] public Image? bgIMG;
    [NonSerialized] public Image? stickIMG;

    /// <summary>A pointer that went down on the stick is holding it.</summary>
    [NonSerialized] private bool _held;

    /// <summary>A pointer is holding the stick (the keys leave it alone then).</summary>
    public bool IsHeld => _held;

    protected override void OnCreate()
    {
        bgIMG = GetComponent<Image>();
        stickIMG = Node.ChildCount > 0 ? Node.GetChild(0).SceneObject.GetComponent<Image>() : null;
    }

    // While no finger holds the stick, the knob shows the deflection the keyboard or gamepad gives.
    protected override void OnLateFrame()
    {
        if (_held || !Exists(bgIMG) || !Exists(stickIMG)) return;
        var size = bgIMG!.rectTransform.rect.size;
        stickIMG!.rectTransform.anchoredPosition = new Vec2(inputVector.X * size.X / 3f, inputVector.Y * size.Y / 3f);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!Exists(bgIMG)) return;
        var background = bgIMG!.rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(background, eventData.position, out var p)) return;
        var size = background.rect.size;
        if (size.X <= 0f || size.Y <= 0f) return;

        var v = new Vec2(p.X / size.X * 2f, p.Y / size.Y * 2f);
        if (v.Length() > 1f) v = Vec2.Normalize(v);
        inputVector = v;
        if (Exists(stickIMG)) stickIMG!.rectTransform.anchoredPosition = new Vec2(v.X * size.X / 3f, v.Y * size.Y / 3f);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _held = true;
        OnDrag(eventData);
        AdService.ShowClickAd();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _held = false;
        inputVector = Vec2.Zero;
        if (Exists(stickIMG)) stickIMG!.rectTransform.anchoredPosition = Vec2.Zero;
    }
}
