using Game.Frontend;
using Game.Tests.Support;

namespace Game.Tests.Frontend;

/// <summary>Steady frames of the hangar allocate nothing: the main menu, and the level picker with its labels, counted in bytes.</summary>
public class HangarAllocationTests
{
    [Fact]
    public void TheHangarAllocatesNothingPerFrameOnItsMenus()
    {
        using var game = GameHarness.Load("Menu");
        game.Run(1f);
        AssertNoBytes(game, "main menu", 500);

        var menu = game.Get<MenuManger>("MenuUI");
        menu.ShowMenu(game.Get<Game.Level.Menu1>("MenuUI/LevelPicker"));
        menu.Level_selected(0);
        game.Run(1f);
        AssertNoBytes(game, "level picker", 500);
    }

    private static void AssertNoBytes(GameHarness game, string what, int frames) => FrameBytes.AssertNone(game, what, frames);
}
