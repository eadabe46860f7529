using Engine.SceneGraph;
using Engine.UI;
using Game.Frontend;

namespace Game.Level;

/// <summary>Why a flight ended in a game over, so the game-over panel can say it.</summary>
public enum GameOverCause
{
    None,
    Crashed,
    Sank,
    TimeUp,
    RestrictedZone,
}

/// <summary>
/// The cause of the level's game over: the first one reported since the level started counts
/// (a crash, the water, the countdown given up, a restricted zone). Reset when a level starts.
/// </summary>
public static class GameOverReason
{
    public static GameOverCause Current { get; private set; }

    public static void Report(GameOverCause cause)
    {
        if (Current == GameOverCause.None) Current = cause;
    }

    public static void Reset() => Current = GameOverCause.None;

    /// <summary>The sentence the panel shows, in the interface language (English when the table lacks it).</summary>
    public static string Sentence(GameOverCause cause, LocalizationManager words) => cause switch
    {
        GameOverCause.Crashed => words.GetValue("over_crashed", "The aircraft crashed."),
        GameOverCause.Sank => words.GetValue("over_sank", "The aircraft went down in the water."),
        GameOverCause.TimeUp => words.GetValue("over_time_up", "The time ran out."),
        GameOverCause.RestrictedZone => words.GetValue("over_restricted", "The aircraft flew into a restricted zone."),
        _ => "",
    };
}

/// <summary>The game-over panel's line that says why the flight ended.</summary>
public class GameOverReasonText : Component
{
    [NonSerialized] private Text? _text;
    [NonSerialized] private GameOverCause _shown = (GameOverCause)(-1);
    [NonSerialized] private string? _language;

    protected override void OnCreate() => _text = GetComponent<Text>();

    protected override void OnLateFrame()
    {
        var cause = GameOverReason.Current;
        var words = LocalizationManager.GetInstance;
        if ((cause == _shown && words.language == _language) || _text == null) return;
        _shown = cause;
        _language = words.language;
        _text.text = GameOverReason.Sentence(cause, words);
    }
}
