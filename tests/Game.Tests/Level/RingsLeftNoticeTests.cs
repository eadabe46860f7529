using Game.Autopilot;
using Game.Level;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Level;

/// <summary>Landing at the destination with a ring still to fly says so, instead of nothing happening.</summary>
public sealed class RingsLeftNoticeTests
{
    [Theory]
    [InlineData("en", "1 ring still to fly: take off and follow the arrow")]
    [InlineData("zh", "还有 1 个圆环没有飞过：起飞，跟着箭头飞")]
    public void Landing_with_a_ring_still_to_fly_leaves_the_level_running_and_says_why(string lang, string message)
    {
        using var game = GameHarness.Load("Level2", s => s.SetString(Keys.Lang, lang));
        var input = new AutopilotInput(game.Rt, game.Input);
        game.InputState.Source = input;
        var control = game.Get<GameplayControl>("LevelUI");
        var notice = game.Object("LevelUI/PlayHUD/RingsLeft");

        // The autopilot flies every ring; the count is put back to one left, as if one was missed.
        Assert.True(game.RunUntil(() => GameplayControl.rings == 0 && input.Pilot.Target.Kind == TargetKind.Airport, 200f), "flew the rings");
        game.Run(3f);
        Assert.Equal(0, GameplayControl.rings);
        Assert.False(notice.ActiveSelf);
        GameplayControl.rings = 1;
        Assert.True(game.RunUntil(() => notice.ActiveSelf, 200f), "the notice shows after the landing");
        Assert.Equal(GameplayControl.DestinationAirport, GameplayControl.airportID);
        Assert.Equal(message, game.Get<Engine.UI.Text>("LevelUI/PlayHUD/RingsLeft/Text").text);
        game.Run(2f);
        Assert.False(control.levelClear || control.gameOver);

        // It goes a few seconds later; the level runs on for the player to take off again.
        Assert.True(game.RunUntil(() => !notice.ActiveSelf, 6f));
        Assert.False(control.levelClear || control.gameOver);
    }
}
