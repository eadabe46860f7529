/*
 * Flies Level2 on the autopilot until the level is cleared and checks the texts shown by the
 * cockpit's ring read-out on the way, in English and in Chinese. A second test runs Level1 for
 * eight seconds and expects the ring row to stay hidden. The tests load their level into _game,
 * which Dispose releases after the test.
 */
using Engine.UI;
using Game.Autopilot;
using Game.Level;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Flight;

/// <summary>The cockpit's ring read-out, watched through whole flights of real levels.</summary>
public class RingCounterTests : IDisposable
{
    private GameHarness? _game;

    public void Dispose() => _game?.Dispose();

    /// <summary>Every text the read-out showed, in order, from the level's start to its clear.</summary>
    private List<string> FlyAndWatch(string scene, string language)
    {
        _game = GameHarness.Load(scene, s => s.SetString(Keys.Lang, language));
        var row = _game.Object("CockpitHUD/Rings");
        var value = _game.Get<Text>("CockpitHUD/Rings/Value");
        var seen = new List<string>();
        _game.InputState.Source = new AutopilotInput(_game.Rt, _game.Input);
        _game.RunUntil(() =>
        {
            // Runs as part of the stop condition. A text is stored only if it differs from the
            // last one stored, so a count that stays up for many frames gives one entry, and
            // nothing is read while the row is hidden.
            if (row.ActiveSelf && (seen.Count == 0 || seen[^1] != value.text)) seen.Add(value.text);
            return GameplayControl.instance?.levelClear == true;
        }, 400f);
        Assert.True(GameplayControl.instance?.levelClear, "cleared");
        return seen;
    }

    [Theory]
    [InlineData("en", new[] { "1 of 3", "2 of 3", "3 of 3", "ALL FLOWN" })]
    [InlineData("zh", new[] { "1 / 3", "2 / 3", "3 / 3", "全部飞过" })]
    public void ItCountsTheRingsOfTheRouteOneByOneInThePlayersLanguage(string language, string[] shown)
    {
        Assert.Equal(shown, FlyAndWatch("Level2", language));
        Assert.Equal(0, GameplayControl.rings);
    }

    [Fact]
    public void ALevelWithoutRingsHasNoRingRow()
    {
        _game = GameHarness.Load("Level1", s => s.SetString(Keys.Lang, "en"));
        _game.Run(8f);
        Assert.Equal(0, _game.Get<GameplayControl>("LevelUI").numberOfRings);
        Assert.False(_game.Object("CockpitHUD/Rings").ActiveSelf);
    }
}
