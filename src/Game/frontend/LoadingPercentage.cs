using System.Globalization;
using Engine.Loop;
using Engine.SceneFiles;
using Engine.SceneGraph;
using Engine.UI;
using Game.Level;

namespace Game.Frontend;

/// <summary>
/// A loading label: shows the whole percentage (rounded down) of a scene load that some screen
/// started and keeps in a class-wide handle. The bar picture beside it is read once, never moved.
/// </summary>
public abstract class LoadingPercentageLabel : Component
{
    // "0%" to "100%", made once: the label changes every frame of a load.
    private static readonly string[] Labels = MakeLabels();

    /// <summary>The last progress read, 0 to 1.</summary>
    [NonSerialized] public float Fill_Amount;

    public Text? _MyText;

    [NonSerialized] private int _shown = -1;

    /// <summary>The load this label follows, or null while none was started.</summary>
    protected abstract SceneLoadHandle? Followed { get; }

    /// <summary>The label for a progress of 0 to 1.</summary>
    public static string LabelFor(float progress) => Labels[Math.Clamp((int)MathF.Floor(progress * 100f), 0, 100)];

    protected override void OnStart()
    {
        Fill_Amount = 0f;
        _MyText ??= GetComponentInChildren<Text>(includeInactive: true);
        if (_MyText != null) _MyText.text = Labels[0];
        var bar = GetComponent<Image>();
        if (bar != null) Fill_Amount = bar.fillAmount;
    }

    protected override void OnFrame()
    {
        var handle = Followed;
        if (handle == null) return;
        Fill_Amount = handle.progress;
        var percent = Math.Clamp((int)MathF.Floor(Fill_Amount * 100f), 0, 100);
        if (_MyText != null) _MyText.text = Labels[percent];
        if (_shown < 0) Began();
        _shown = percent;
    }

    /// <summary>Called once, at the first frame that shows the load's progress.</summary>
    protected virtual void Began() { }

    private static string[] MakeLabels()
    {
        var labels = new string[101];
        for (var i = 0; i <= 100; i++) labels[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return labels;
    }
}

/// <summary>Follows the hangar's level load.</summary>
public class LoadingPercentage : LoadingPercentageLabel
{
    protected override SceneLoadHandle? Followed => MenuManger.async2;

    // One line a load: the log is not the place to follow its progress.
    protected override void Began() => Runtime.Log.Info("Fill: " + Fill_Amount.ToString(CultureInfo.InvariantCulture));
}

/// <summary>Follows the title screen's load.</summary>
public class LoadingPercentage1 : LoadingPercentageLabel
{
    protected override SceneLoadHandle? Followed => TaptoContinue.async1;
}

/// <summary>Follows the loads of a level's panels.</summary>
public class LoadingPercentage2 : LoadingPercentageLabel
{
    protected override SceneLoadHandle? Followed => gamplaymanager.async1;
}
