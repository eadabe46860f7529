using Engine.Input;
using Engine.Loop;
using Engine.SceneGraph;
using Engine.UI;

namespace Desktop.Bridge;

/// <summary>
/// A reward offer over the game: "Watch" runs a sponsor card for the reward, "Not now" closes it.
/// Without the mouse, Return or Space watches and Escape or Backspace says not now, as the hangar's keys do.
/// </summary>
public sealed class RewardOffer : Component
{
    [NonSerialized] public Button? watchButton;
    [NonSerialized] public Button? dismissButton;
    [NonSerialized] private Action? _watch;

    public string PanelName { get; private set; } = "";

    public void Begin(string panelName, Action watch)
    {
        PanelName = panelName;
        _watch = watch;
        if (watchButton != null) watchButton.Clicked += Watch;
        if (dismissButton != null) dismissButton.Clicked += Dismiss;
        Runtime.Trace.Event("reward-offer", "name", panelName, "state", "open");
    }

    protected override void OnFrame()
    {
        var input = InputState.Of(Runtime);
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace)) Dismiss();
        else if (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.Space)) Watch();
    }

    public void Watch()
    {
        var watch = _watch;
        if (watch == null) return;
        Close("watch");
        watch();
    }

    public void Dismiss() => Close("closed");

    private void Close(string how)
    {
        if (_watch == null) return;
        _watch = null;
        Runtime.Trace.Event("reward-offer", "name", PanelName, "state", how);
        Remove(SceneObject);
    }
}
