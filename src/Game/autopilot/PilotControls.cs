namespace Game.Autopilot;

/// <summary>
/// What the autopilot does with the player's controls in one frame: the stick's deflection, the
/// throttle lever's direction (-1 pulls it back, 1 pushes it forward, 0 leaves it), the landing
/// button held, a press of the landing-gear button, and the right turn button held.
/// </summary>
public struct PilotControls
{
    public float StickX;
    public float StickY;
    public float Throttle;
    public bool Land;
    public bool Gear;
    public bool TurnRight;

    public static PilotControls Neutral => default;
}
