using System.Globalization;
using Engine.Loop;
using Engine.SceneGraph;
using Engine.UI;
using Game.Level;

namespace Desktop.Bridge;

/// <summary>
/// A sponsor card over the game: counts down in real time and rewards when it reaches the end;
/// closing it earlier, or leaving the scene, gives nothing. Play is frozen while it runs, as under a
/// video, and the time scale in force when it opened comes back when it closes (before the reward,
/// so a reward that changes the time scale has the last word).
/// </summary>
public sealed class SponsorCard : Component
{
    [NonSerialized] public Text? countdownText;
    [NonSerialized] public Button? closeButton;
    [NonSerialized] private Action? _onRewarded;
    [NonSerialized] private string[] _labels = Array.Empty<string>();
    [NonSerialized] private int _shown = -1;
    [NonSerialized] private float _scaleBefore = 1f;
    [NonSerialized] private bool _froze;

    public float Remaining { get; private set; }

    public bool Finished { get; private set; }

    public void Begin(float seconds, Action onRewarded)
    {
        Remaining = seconds;
        _onRewarded = onRewarded;
        var whole = (int)MathF.Ceiling(seconds);
        _labels = new string[whole + 1];
        for (var i = 0; i <= whole; i++) _labels[i] = i.ToString(CultureInfo.InvariantCulture);
        if (closeButton != null) closeButton.Clicked += Close;
        _scaleBefore = Clock.TimeScale;
        if (_scaleBefore > GameplayControl.FrozenTimeScale)
        {
            Clock.TimeScale = GameplayControl.FrozenTimeScale;
            _froze = true;
        }
        ShowRemaining();
        Runtime.Trace.Event("sponsor-card", "state", "open");
    }

    protected override void OnFrame()
    {
        if (Finished) return;
        Remaining -= Clock.UnscaledDeltaTime;
        if (Remaining > 0f)
        {
            ShowRemaining();
            return;
        }
        Remaining = 0f;
        Finished = true;
        var reward = _onRewarded;
        _onRewarded = null;
        Runtime.Trace.Event("sponsor-card", "state", "watched");
        Unfreeze();
        Remove(SceneObject);
        try
        {
            reward?.Invoke();
        }
        catch (Exception e)
        {
            Runtime.Log.Error($"The reward of a sponsor card failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    /// <summary>The close button: the card goes away and nothing is rewarded.</summary>
    public void Close()
    {
        if (Finished) return;
        Finished = true;
        _onRewarded = null;
        Runtime.Trace.Event("sponsor-card", "state", "closed");
        Unfreeze();
        Remove(SceneObject);
    }

    // A card taken away with its scene gives the time back too (the next scene sets its own).
    protected override void OnRemoved() => Unfreeze();

    /// <summary>Gives back the time scale of before the card, unless something else set one meanwhile.</summary>
    private void Unfreeze()
    {
        if (!_froze) return;
        _froze = false;
        if (Clock.TimeScale == GameplayControl.FrozenTimeScale) Clock.TimeScale = _scaleBefore;
    }

    private void ShowRemaining()
    {
        var whole = Math.Clamp((int)MathF.Ceiling(Remaining), 0, _labels.Length - 1);
        if (whole == _shown || countdownText == null) return;
        _shown = whole;
        countdownText.text = _labels[whole];
    }
}
