namespace Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// One finger (or the mouse's left button) this frame. Positions are screen points (pixels,
/// origin bottom-left, y up); <see cref="deltaPosition"/> is the movement since the last frame,
/// <see cref="deltaTime"/> the unscaled seconds since the touch last changed.
/// </summary>
public struct Touch
{
    public int fingerId;
    public Vec2 position;
    public Vec2 deltaPosition;
    public float deltaTime;
    public TouchPhase phase;
    /// <summary>Made up from the mouse wheel or a modifier drag to stand in for a second finger; the UI ignores it.</summary>
    public bool synthetic;
}
