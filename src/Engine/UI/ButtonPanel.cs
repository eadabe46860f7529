using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// Marks a panel whose buttons the keyboard and the gamepad work (see <see cref="KeyboardFocus"/>):
/// while the panel is shown and takes input, one of its buttons has the focus, drawn highlighted;
/// the arrow keys or the left stick move it to the nearest button that way, Tab and Shift+Tab go
/// through the buttons in reading order, and Return or the gamepad's A presses it. A panel declares
/// its main button in <see cref="mainButton"/>: the focus starts there each time the panel opens, so
/// Return at once presses it. Without one the focus starts on the first button in reading order.
/// </summary>
public class ButtonPanel : Component
{
    /// <summary>The button Return presses when the panel has just opened ("Try again", "Next level").</summary>
    public Button? mainButton;

    /// <summary>
    /// While set, the keys and the gamepad belong to the panel's own behaviour (a control being
    /// bound to a new key): the focus stays where it is, and nothing moves it or presses a button.
    /// </summary>
    [NonSerialized] public bool keysHeld;

    // When the panel last opened, in the order panels open: the later one has the keys.
    [NonSerialized] internal bool WasOpen;
    [NonSerialized] internal int OpenedAt;

    protected override void OnEnable() => KeyboardFocus.Of(Runtime).Add(this);

    protected override void OnDisable() => KeyboardFocus.Of(Runtime).Remove(this);
}
