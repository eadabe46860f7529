using Engine.SceneGraph;

namespace Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A slider whose value runs 0..1. Pressing or dragging on its track sets the value from the
/// pointer's place along the track (the handle's parent rectangle when a handle is set, else the
/// slider's own). Every change raises <see cref="ValueChanged"/> and runs <see cref="onValueChanged"/>;
/// every use (a press, a drag, a push from the keys through <see cref="Use"/>) runs <see cref="onUse"/>,
/// changed or not, so a slider already at its end still answers a hand on it. The fill and handle
/// rectangles follow the value through their anchors.
/// </summary>
public class Slider : Component, IPointerDownHandler, IDragHandler, IRaycastTarget
{
    public bool interactable = true;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public UiEvent onValueChanged = new();
    public UiEvent onUse = new();

    [NonSerialized] private float _value;

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            // Clamp lets NaN through, so it is dropped here. An unchanged value raises nothing, so
            // a listener may assign the same value again without looping.
            if (float.IsNaN(v) || v == _value) return;
            _value = v;
            // Done before the events, so listeners find the rectangles already moved.
            UpdateVisuals();
            ValueChanged?.Invoke(v);
            onValueChanged.Invoke(UiGroups.LogOf(this));
        }
    }

    public bool IsRaycastTarget => true;

    public bool IsInteractable() => interactable && UiGroups.GroupsAllowInteraction(this);

    protected override void OnCreate()
    {
        onValueChanged.Prepare();
        onUse.Prepare();
    }

    /// <summary>A hand on the slider (the pointer's, or the keys' push toward <paramref name="value"/>): sets the value, and tells <see cref="onUse"/>.</summary>
    public void Use(float value)
    {
        Value = value;
        onUse.Invoke(UiGroups.LogOf(this));
    }

    protected override void OnEnable() => UpdateVisuals();

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData.position);

    void IDragHandler.OnDrag(PointerEventData eventData) => SetFromPointer(eventData.position);

    private void SetFromPointer(Vec2 screenPoint)
    {
        if (!IsInteractable()) return;
        var track = handleRect?.ParentRect ?? RectTransform.On(SceneObject);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screenPoint, out var local)) return;
        var r = track.rect;
        var t = Horizontal
            ? (r.width > 0f ? (local.X - r.xMin) / r.width : 0f)
            : (r.height > 0f ? (local.Y - r.yMin) / r.height : 0f);
        if (Reversed) t = 1f - t;
        Use(t);
    }

    private bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        var axis = Horizontal ? 0 : 1;
        if (fillRect != null && !fillRect.IsRemoved)
        {
            var min = fillRect.anchorMin;
            var max = fillRect.anchorMax;
            // Reversed fills grow from the far end: a value of 0.3 spans anchors 0.7 to 1.
            if (Reversed) { Set(ref min, axis, 1f - _value); Set(ref max, axis, 1f); }
            else { Set(ref min, axis, 0f); Set(ref max, axis, _value); }
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null && !handleRect.IsRemoved)
        {
            // Both anchors get this one place, so the handle is pinned to a point along the axis;
            // the other axis keeps its anchors.
            var at = Reversed ? 1f - _value : _value;
            var min = handleRect.anchorMin;
            var max = handleRect.anchorMax;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    /// <summary>
    /// Takes the vector by reference because it is a value type and the caller's copy must change.
    /// </summary>
    private static void Set(ref Vec2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
