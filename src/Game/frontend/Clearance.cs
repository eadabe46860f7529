using Engine.SceneGraph;
using Game.Core;
using Game.Level;

namespace Game.Frontend;

/// <summary>
/// The skip-level button of a level: it shows up three seconds of game time after the start, and a
/// watched sponsor card clears the level as if it had been flown, rewards and progress included.
/// </summary>
public class Clearance : Component
{
    public const float ShowAfter = 3f;

    [NonSerialized] private Action? _onWatched;

    protected override void OnStart()
    {
        // Made once and reused for every click.
        _onWatched ??= Watched;
        SceneObject.SetActive(false);
        CallLater(nameof(Show), ShowAfter);
    }

    public void Show() => SceneObject.SetActive(true);

    public void ClickClearance() => AdService.ShowRewardedVideo(_onWatched ??= Watched);

    private static void Watched()
    {
        var level = GameplayControl.instance;
        if (level != null && Component.Exists(level)) level.Victory();
    }
}
