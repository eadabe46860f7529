using Game.Level;
using Game.Missions;
using Game.Tests.Support;

namespace Game.Tests.Missions;

/// <summary>A mission's goal reached with rings still to fly says why nothing happens, as the runway does.</summary>
public sealed class GoalNoticeTests
{
    [Theory]
    [InlineData("Level3")]
    [InlineData("Level5")]
    public void Reaching_the_goal_with_a_ring_missed_shows_the_rings_left_notice(string level)
    {
        using var game = GameHarness.Load(level, s => s.SetString(Game.State.Keys.Lang, "en"));
        game.Run(7f);
        var notice = game.Object("LevelUI/PlayHUD/RingsLeft");
        Assert.False(notice.ActiveSelf);
        var goal = game.Scene.FindComponent<BoatScript>()!;
        Assert.True(GameplayControl.rings > 0);

        // Into the goal's volume, well above the water and the trees.
        game.Object("Aircraft0").Node.Position = goal.Node.Position + new Vec3(0f, 60f, 0f);
        Assert.True(game.RunUntil(() => notice.ActiveSelf, 1f), "no word why the goal did nothing");
        Assert.Contains("still to fly", game.Get<Engine.UI.Text>("LevelUI/PlayHUD/RingsLeft/Text").text);
        Assert.False(GameplayControl.instance!.levelClear);
    }
}
