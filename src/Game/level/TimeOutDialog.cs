using Engine.SceneGraph;


namespace Game.Level;

/// <summary>
/// The time-out dialog goes away by itself once the countdown has been given more time, and stays
/// while a sponsor card was closed before its end, so the player can try again or give up.
/// </summary>
public class TimeOutDialog : Component
{
    public GameplayControl? control;

    protected override void OnFrame()
    {
        if (Exists(control) && control!.oneTime) SceneObject.SetActive(false);
    }
}
