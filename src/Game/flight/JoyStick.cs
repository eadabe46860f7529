using Engine;
using Engine.UI;

namespace Game.Flight;

/// <summary>
/// The on-screen stick: a background widget with the knob as its first child. Dragging a pointer
/// over it sets <see cref="inputVector"/> (each axis -1..1, length at most 1); releasing returns it to (0, 0).
/// </summary>
public class JoyStick : Component
{
    /// <summary>The stick's deflection, read by the flight controller.</summary>
    public static Vec2 inputVector;

    [NonSerialized] public Image? bgIMG;
    [NonSerialized] public Image? stickIMG;

    protected override void OnCreate()
    {
        bgIMG = GetComponent<Image>();
        stickIMG = Node.ChildCount > 0 ? Node.GetChild(0).SceneObject.GetComponent<Image>() : null;
    }
}
