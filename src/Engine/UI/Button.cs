using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// A button: a click (press and release over it) runs <see cref="onClick"/>; hold-type controls use
/// <see cref="onPress"/> and <see cref="onRelease"/>. A button that is not interactable, or sits in
/// a canvas group that is not, ignores the pointer; a press it accepted always gets its release.
/// Scene-wired calls run first, then code listeners.
/// </summary>
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IRaycastTarget
{
    public bool interactable = true;
    public UiEvent onClick = new();
    public UiEvent onPress = new();
    public UiEvent onRelease = new();

    [NonSerialized] private bool _pressed;

    public event Action? Clicked;
    public event Action? Pressed;
    public event Action? Released;

    /// <summary>True while a press it accepted has not been released.</summary>
    public bool IsPressed => _pressed;

    public bool IsRaycastTarget => true;

    protected override void OnCreate()
    {
        onClick.Prepare();
        onPress.Prepare();
        onRelease.Prepare();
    }

    /// <summary>Own flag and every canvas group above allow input.</summary>
    public bool IsInteractable() => interactable && UiGroups.GroupsAllowInteraction(this);

    public void Click()
    {
        if (!IsInteractable()) return;
        onClick.Invoke(UiGroups.LogOf(this));
        Clicked?.Invoke();
    }

    public void Press()
    {
        if (!IsInteractable()) return;
        _pressed = true;
        onPress.Invoke(UiGroups.LogOf(this));
        Pressed?.Invoke();
    }

    public void Release()
    {
        if (!_pressed && !IsInteractable()) return;
        _pressed = false;
        onRelease.Invoke(UiGroups.LogOf(this));
        Released?.Invoke();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => Press();

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        if (_pressed) Release();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Click();

    // A hold-type control hidden while held must not stay held.
    protected override void OnDisable()
    {
        if (_pressed) Release();
    }
}
