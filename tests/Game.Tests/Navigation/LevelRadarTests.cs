/*
 * Checks the radar's targets, icons and map position by loading whole levels and stepping them
 * frame by frame. Each test changes the scene (route progress, a gate switched off, the aircraft
 * moved), runs at least one frame so the radar can react, then reads the result. A shared harness
 * holds the workshop scene, and the tests that need another level load a second harness of their
 * own and dispose of it themselves.
 */
using Engine.SceneGraph;
using Engine.UI;
using Game.Missions;
using Game.Navigation;
using Game.Tests.Support;

namespace Game.Tests.Navigation;

/// <summary>The level HUD's radar in a level with a ring route and mission goals (the missions workshop scene).</summary>
public sealed class LevelRadarTests : IDisposable
{
    private readonly GameHarness _h = GameHarness.Load("MissionLab");

    public void Dispose() => _h.Dispose();

    private MiniMapGTA Radar => _h.Get<MiniMapGTA>("LevelUI/PlayHUD/Radar/Clip/Map");

    /// <summary>
    /// Finds the node an icon tracks by looking up its image and matching it against the radar's
    /// targets. The result is null when no target uses that icon, and two targets sharing it would
    /// throw.
    /// </summary>
    private Node? TargetOf(string icon)
    {
        var image = _h.Get<Image>("LevelUI/PlayHUD/Radar/" + icon);
        return Radar.targets.SingleOrDefault(t => t.icon == image)?.transform;
    }

    [Fact]
    public void The_radar_follows_the_airport_the_next_ring_and_the_goal_and_drops_the_ring_after_the_last()
    {
        _h.Frame();
        Assert.Same(_h.Object("Airport2").Node, TargetOf("Airport"));
        var goal = _h.Scene.FindComponent<BoatScript>()!;
        Assert.Same(goal.Node, TargetOf("Goal"));
        // This node is fetched once and reused below, so the radar must move the same marker from
        // ring to ring, not swap in another.
        var marker = TargetOf("Ring")!;
        Assert.Equal(_h.Object("Route/Ring0").Node.Position, marker.Position);

        var route = _h.Get<TotalCheckPoints>("Route");
        route.UpdateCheckPoints();
        _h.Frame();
        Assert.Equal(_h.Object("Route/Ring1").Node.Position, marker.Position);

        // Starts at 1 because one update was already made above: with three rings, two more calls
        // make three, which passes the last.
        for (var i = 1; i < route.checkPoints.Length; i++) route.UpdateCheckPoints();
        _h.Frames(3);
        Assert.False(_h.Object("LevelUI/PlayHUD/Radar/Ring").ActiveSelf);
        Assert.True(_h.Object("LevelUI/PlayHUD/Radar/Airport").ActiveSelf);
    }

    [Fact]
    public void In_a_level_of_score_gates_the_ring_icon_shows_the_next_gate_still_to_fly()
    {
        using var level = GameHarness.Load("Level7");
        level.Frame();
        var radar = level.Get<MiniMapGTA>("LevelUI/PlayHUD/Radar/Clip/Map");
        var icon = level.Get<Image>("LevelUI/PlayHUD/Radar/Ring");
        var marker = radar.targets.Single(t => t.icon == icon).transform!;
        Assert.Equal(level.Object("Route/Target1").Node.Position, marker.Position);
        // Switching the gate off is enough to move the marker on; no route method is called.
        level.Object("Route/Target1").SetActive(false);
        level.Frame();
        Assert.Equal(level.Object("Route/Target2").Node.Position, marker.Position);
        Assert.True(icon.SceneObject.ActiveSelf);
    }

    /// <summary>Where nothing draws the interface (a headless run), the map does not follow the aircraft; where it is drawn, it does.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_map_follows_the_aircraft_only_where_the_interface_is_laid_out_every_frame(bool everyFrame)
    {
        _h.Ui.LayoutEveryFrame = everyFrame;
        _h.Frame();
        var map = RectTransform.On(Radar.SceneObject);
        var before = map.anchoredPosition;
        var player = Radar.player!;
        // A shift of 500 units over the ground (400 by 300), far beyond the 1-unit threshold
        // below.
        player.Position += new Vec3(400f, 0f, 300f);
        _h.Frame();
        if (everyFrame) Assert.True(Vec2.Distance(before, map.anchoredPosition) > 1f, $"the map stayed at {before}");
        else Assert.Equal(before, map.anchoredPosition);
    }

    [Fact]
    public void At_night_the_map_is_dimmed_and_the_icons_are_not()
    {
        using var night = GameHarness.Load("Level10");
        night.Frame();
        Assert.Equal(Engine.SceneGraph.SkyKind.Night, night.Scene.Environment.sky);
        Assert.InRange(night.Get<Image>("LevelUI/PlayHUD/Radar/Clip/Map").color.r, 0.5f, 0.7f);
        Assert.InRange(night.Get<Image>("LevelUI/PlayHUD/Radar/Backdrop").color.g, 0.15f, 0.25f);
        Assert.Equal(1f, night.Get<Image>("LevelUI/PlayHUD/Radar/Airport").color.r);
    }
}
