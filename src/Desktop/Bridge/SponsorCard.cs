using System.Globalization;
using Engine.Loop;
using Engine.SceneGraph;
using Engine.UI;

namespace Desktop.Bridge;

/// <summary>
/// A sponsor card over the game: counts down in real time (it runs while the game is frozen) and
/// rewards when it reaches the end; closing it earlier, or leaving the scene, gives nothing.
/// </summary>
public sealed class SponsorCard : Component
{
    [NonSerialized] public Text? countdownText;
    [NonSerialized] public Button? closeButton;
    [NonSerialized] private Action? _onRewarded;
    [NonSerialized] private string[] _labels = Array.Empty<string>();
    [NonSerialized] private int _shown = -1;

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
        Remove(SceneObject);
    }

    private void ShowRemaining()
    {
        var whole = Math.Clamp((int)MathF.Ceiling(Remaining), 0, _labels.Length - 1);
        if (whole == _shown || countdownText == null) return;
        _shown = whole;
        countdownText.text = _labels[whole];
    }
}
