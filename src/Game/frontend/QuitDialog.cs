using Engine.Input;
using Engine.SceneGraph;
using Game.Level;

namespace Game.Frontend;

/// <summary>
/// The hangar's question before the game quits (prefabs/QuitDialog.yaml): Escape on the main menu
/// or its Quit button asks; "Quit" (the main button, so Return confirms) ends the game as closing
/// the window does, and "Cancel", Escape or the gamepad's B go back to the main menu.
/// </summary>
public class QuitDialog : Component
{
    /// <summary>The question's panel.</summary>
    public Menu1? panel;

    [NonSerialized] private long _askedOnFrame = -1;
    [NonSerialized] private bool _padBBefore;

    public bool IsAsking => Exists(panel) && panel!.isOpen;

    public void Ask()
    {
        if (!Exists(panel)) return;
        panel!.isOpen = true;
        _askedOnFrame = Clock.FrameCount;
    }

    public void Cancel()
    {
        if (Exists(panel)) panel!.isOpen = false;
    }

    public void Quit() => Runtime.RequestQuit();

    protected override void OnFrame()
    {
        var input = InputState.Of(Runtime);
        var padB = input.GetPad(PadInput.FaceRight) > 0.5f;
        var back = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace) || (padB && !_padBBefore);
        _padBBefore = padB;
        // The key that asked does not also answer.
        if (back && IsAsking && Clock.FrameCount != _askedOnFrame) Cancel();
    }
}
