using Engine.Animation;
using Engine.SceneGraph;
using Game.Flight;

namespace Game.Level;

/// <summary>
/// The objective popup's three moments, shared by both level drivers: shown, sliding away, gone
/// (the aircraft is released then). Each driver keeps its own operations of these names, since
/// delayed calls reach them by name.
/// </summary>
internal static class ObjectivePopup
{
    public const string On = "On";

    public static void Open(SceneObject? popup, Animator? animator)
    {
        popup?.SetActive(true);
        if (Component.Exists(animator)) animator!.SetBool(On, true);
    }

    public static void StartClosing(Animator? animator)
    {
        if (Component.Exists(animator)) animator!.SetBool(On, false);
    }

    /// <summary>The popup is gone; the aircraft ignored its controls until now.</summary>
    public static void Close(SceneObject? popup, AirplaneControl? aircraft)
    {
        if (aircraft != null) aircraft.missionObjective = false;
        popup?.SetActive(false);
    }
}
