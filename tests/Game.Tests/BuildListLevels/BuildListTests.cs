using Engine.Assets;
using Engine.Rendering;
using Engine.SceneFiles;
using Game.Flight;
using Game.Level;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.BuildListLevels;

/// <summary>The shipped build list: every scene in it is built and woken, and the levels lead on to each other and to the hangar.</summary>
public sealed class BuildListTests
{
    public static TheoryData<int> BuildIndexes()
    {
        var data = new TheoryData<int>();
        var list = BuildList.Load(ContentLocator.Root);
        for (var i = 0; i < list.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(BuildIndexes))]
    public void Every_scene_of_the_build_list_builds_and_wakes_without_an_error(int buildIndex)
    {
        using var game = GameHarness.Load(BuildList.Load(ContentLocator.Root).NameAt(buildIndex)!);
        // Loaded by name, as the harness does; then again by its build index, as the game does.
        var loader = SceneLoader.Of(game.Rt);
        Assert.True(loader.LoadNow(buildIndex), loader.LastError);
        Assert.Equal(buildIndex, game.Scene.BuildIndex);
        // Two seconds of play (the start-up notice and the title card move on by themselves).
        game.Run(2f);
        var errors = game.Rt.Log.Lines.Where(l => l.Contains("[Error]", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, string.Join('\n', errors));
    }

    [Fact]
    public void The_build_order_has_the_levels_then_the_hangar_then_the_title()
    {
        var list = BuildList.Load(ContentLocator.Root);
        Assert.Empty(LevelNumbering.BuildOrderFaults(list.Scenes));
        Assert.Equal("Menu", list.NameAt(LevelNumbering.MenuBuildIndex));
        // The developers' scenes and the bases stay outside it.
        foreach (var name in new[] { "Sandbox", "Showcase", "LevelBase", "FlagLevelBase" }) Assert.Equal(-1, list.IndexOf(name));
    }

    public static TheoryData<int> LevelNumbers()
    {
        var data = new TheoryData<int>();
        for (var n = 1; n <= LevelNumbering.LevelCount; n++) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Every_level_carries_the_six_aircraft_in_the_hangars_order(int level)
    {
        var hangar = SceneFile.Load(ContentLocator.Root, LevelNumbering.MenuScene).Roots.Single(r => r.Name == "Models");
        var models = hangar.Node.Children.Select(c => c.Name).ToArray();
        var scene = SceneFile.Load(ContentLocator.Root, LevelNumbering.SceneNameOfLevel(level));
        PlaneSelection? selector = null;
        foreach (var root in scene.Roots) selector ??= root.GetComponent<PlaneSelection>();
        // Each variant draws the hangar's model of the same index, wearing the same look part for
        // part (the look prefab both use), and is a whole aircraft.
        var drawn = selector!.jetPlanes.Select(p => p!.Node.Find("Body/Look/Model")!.SceneObject.GetComponent<MeshRenderer>()!.mesh).ToArray();
        Assert.Equal(models, drawn);
        for (var i = 0; i < models.Length; i++)
            Assert.Equal(Parts(hangar.Node.GetChild(i)), Parts(selector.jetPlanes[i]!.Node.Find("Body/Look")!));
        Assert.All(selector.jetPlanes, p => Assert.Equal("Player", p!.Tag));
        Assert.All(selector.jetPlanes, p => Assert.NotNull(p!.GetComponent<AirplaneControl>()));
    }

    /// <summary>Every mesh drawn under <paramref name="look"/>, with each object on the way to it and its pose in its parent.</summary>
    private static string[] Parts(Engine.SceneGraph.Node look)
    {
        var renderers = new List<MeshRenderer>();
        look.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        return renderers.Select(r =>
        {
            var path = r.mesh;
            for (var n = r.SceneObject.Node; n != null && n != look; n = n.Parent) path = $"{n.Name} {n.LocalPosition} {n.LocalEulerAngles}/{path}";
            return path;
        }).Order(StringComparer.Ordinal).ToArray();
    }

    [Theory]
    [InlineData(18, "Level19", 18)]
    [InlineData(19, "Menu", 18)] // every level cleared: the hangar offers the last one
    public void Continue_goes_on_to_the_next_build_index_and_from_the_last_level_to_the_hangar(int level, string reached, int missionSelected)
    {
        using var game = GameHarness.Load("Level" + level, s => s.SetInt(Keys.MissionSelected, 3));
        game.Run(1f);
        var control = GameplayControl.instance!;
        control.Victory();
        control.Continue();
        game.Run(1f);
        Assert.Equal(reached, game.Scene.Name);
        Assert.Equal(level + 1, game.Scene.BuildIndex);
        Assert.Equal(1, game.Settings.GetInt(Keys.Next));
        // The level loaded is named as the chosen one; the hangar chooses the first level not cleared.
        Assert.Equal(missionSelected, game.Settings.GetInt(Keys.MissionSelected));
    }
}
