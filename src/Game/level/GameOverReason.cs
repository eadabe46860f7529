using Engine.SceneGraph;
using Engine.UI;
using Game.State;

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

    /// <summary>The sentence the panel shows, in the player's language.</summary>
    public static string Sentence(GameOverCause cause, bool chinese) => cause switch
    {
        GameOverCause.Crashed => chinese ? "飞机坠毁了。" : "The aircraft crashed.",
        GameOverCause.Sank => chinese ? "飞机落入水中沉没了。" : "The aircraft went down in the water.",
        GameOverCause.TimeUp => chinese ? "时间到了。" : "The time ran out.",
        GameOverCause.RestrictedZone => chinese ? "飞机闯入了禁飞区。" : "The aircraft flew into a restricted zone.",
        _ => "",
    };
}

/// <summary>The game-over panel's line that says why the flight ended.</summary>
public class GameOverReasonText : Component
{
    [NonSerialized] private Text? _text;
    [NonSerialized] private GameOverCause _shown = (GameOverCause)(-1);

    protected override void OnCreate() => _text = GetComponent<Text>();

    protected override void OnLateFrame()
    {
        var cause = GameOverReason.Current;
        if (cause == _shown || _text == null) return;
        _shown = cause;
        _text.text = GameOverReason.Sentence(cause, Settings.GetString(Keys.Lang) == Languages.Chinese);
    }
}
