using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// One pointer's event: positions in screen points (pixels, origin bottom-left, y up). The same
/// instance follows a pointer from press to release, so handlers may compare it between calls.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The pointer: 0 is the mouse's left button or the first touch.</summary>
    public int pointerId;
    public Vec2 position;
    /// <summary>Movement since the last event of this pointer.</summary>
    public Vec2 delta;
    public Vec2 pressPosition;
    /// <summary>The object that received the press (and will receive the release), or null.</summary>
    public SceneObject? pointerPress;
    /// <summary>The object that receives drag events, or null.</summary>
    public SceneObject? pointerDrag;
    /// <summary>The topmost object under the pointer when the event was made.</summary>
    public SceneObject? pointerCurrentRaycast;
    public bool dragging;
    public bool eligibleForClick;

    /// <summary>Screen-space canvases have no camera; kept for handlers written against one.</summary>
    public object? pressEventCamera => null;

    /// <summary>The pointer button (0 left).</summary>
    public int button => 0;
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>A component whose object the pointer can hit (over its rectangle).</summary>
public interface IRaycastTarget
{
    bool IsRaycastTarget { get; }
}
