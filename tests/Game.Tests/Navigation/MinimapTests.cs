/*
 * Checks where two kinds of minimap put their icons. The immediate-mode maps are tested through
 * the draw commands of a GUI pass: a helper finds the map's group by its offset and reads the
 * boxes that follow it. The fixed map is tested through its rect transforms after ordinary frames.
 * Tests move objects first and step the game afterwards, since the results come from the last
 * frame.
 */
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;
using Game.Navigation;
using Game.Tests.Support;

namespace Game.Tests.Navigation;

/// <summary>The fixed map and the immediate-mode minimaps of the developers' scene, through the real loop.</summary>
public sealed class MinimapTests : IDisposable
{
    private readonly GameHarness _h = GameHarness.Load("NavigationLab");

    private const string TerrainMapName = Engine.Scenery.TerrainMap.SpriteName;

    public void Dispose() => _h.Dispose();

    /// <summary>One frame and its GUI pass; the commands the window would draw.</summary>
    private IReadOnlyList<GuiCommand> FrameWithGui()
    {
        // The frame has to come first so that the GUI pass draws from the positions the test has
        // just set.
        _h.Frame();
        _h.Rt.RunGuiPass();
        return GuiSystem.Of(_h.Rt).Commands;
    }

    /// <summary>
    /// Builds a minimap with default settings; its enemy is assigned before its own object joins
    /// the scene.
    /// </summary>
    private (MiniMapScript Map, Node Own, Node Other) AddDefaultMinimap()
    {
        var other = new SceneObject("Other");
        _h.Rt.Add(other);
        var own = new SceneObject("Own");
        var map = own.AddComponent<MiniMapScript>();
        map.enemy = other.Node;
        _h.Rt.Add(own);
        return (map, own.Node, other.Node);
    }

    /// <summary>The icon boxes drawn inside the group at the minimap's offset, relative to the group.</summary>
    private static Vec2[] IconCorners(IReadOnlyList<GuiCommand> cmds, MiniMapScript map)
    {
        // Single throws unless exactly one group sits at this offset, so another minimap drawn at
        // the same place would fail the test.
        var g = cmds.Single(c => c.Kind == GuiCommandKind.Group && c.Rect.x == map.mapOffSetX && c.Rect.y == map.mapOffSetY);
        var i = cmds.ToList().IndexOf(g);
        // Relies on draw order: the two commands right after the group are the icon boxes.
        // Subtracting the group's corner makes them relative to it.
        return new[] { cmds[i + 1], cmds[i + 2] }.Select(c => new Vec2(c.Rect.x - g.Rect.x, c.Rect.y - g.Rect.y)).ToArray();
    }

    [Fact]
    public void With_its_defaults_the_immediate_minimap_puts_the_map_centre_at_95_95_and_the_origin_at_minus_5_195()
    {
        // The expected numbers fit 0.2 pixels per world unit, a 5 pixel half icon and a flipped z:
        // x = 500 * 0.2 - 5 = 95 and y = 200 - 100 - 5 = 95, while the origin gives -5 and 200 - 0
        // - 5 = 195. The differing heights must not matter.
        var (map, own, other) = AddDefaultMinimap();
        own.Position = new Vec3(500f, 37f, 500f);
        other.Position = new Vec3(0f, -12f, 0f);
        var corners = IconCorners(FrameWithGui(), map);
        // The second object's box is drawn first, the own box over it.
        Assert.Equal(new Vec2(-5f, 195f), corners[0]);
        Assert.Equal(new Vec2(95f, 95f), corners[1]);
        Assert.Equal((95f, 95f, -5f, 195f), (map.playerMapX, map.playerMapZ, map.enemyMapX, map.enemyMapZ));

        // With the places swapped the corners swap too, because index 0 stays the other object's
        // box.
        own.Position = Vec3.Zero;
        other.Position = new Vec3(500f, 0f, 500f);
        corners = IconCorners(FrameWithGui(), map);
        Assert.Equal(new Vec2(95f, 95f), corners[0]);
        Assert.Equal(new Vec2(-5f, 195f), corners[1]);
    }

    [Fact]
    public void An_odd_icon_size_halves_by_whole_numbers()
    {
        var (map, own, _) = AddDefaultMinimap();
        map.iconSize = 11;
        own.Position = new Vec3(500f, 0f, 500f);
        var cmds = FrameWithGui();
        // 11 / 2 gives 5 in whole numbers; a half of 5.5 would move the corner to 94.5.
        Assert.Equal(5f, map.iconHalfSize);
        Assert.Equal(new Vec2(95f, 95f), IconCorners(cmds, map)[1]);
        var group = cmds.ToList().FindIndex(c => c.Kind == GuiCommandKind.Group && c.Rect.x == map.mapOffSetX);
        // The own box is the second after the group, and it is still drawn at the full 11 pixels.
        Assert.Equal(11f, cmds[group + 2].Rect.width);
    }

    [Fact]
    public void The_centred_minimap_of_the_scene_overrides_the_map_position_and_clips_to_its_group()
    {
        var map = _h.Get<MiniMapScript>("Aircraft");
        Assert.IsType<CentredMiniMapScript>(map);
        _h.Object("Aircraft").Node.Position = new Vec3(0f, 30f, 0f);
        var cmds = FrameWithGui();
        // World (0, 0) is the middle of its 200-unit map.
        Assert.Equal((95f, 95f), (map.playerMapX, map.playerMapZ));
        var group = cmds.ToList().FindIndex(c => c.Kind == GuiCommandKind.Group && c.Rect.x == map.mapOffSetX);
        Assert.Equal(TerrainMapName, cmds[group].Style.background);
        Assert.Equal(new Rect(map.mapOffSetX, map.mapOffSetY, 200f, 200f), cmds[group + 2].Clip);
    }

    [Fact]
    public void The_fixed_map_places_and_turns_icons_but_never_moves_itself()
    {
        var fixedMap = _h.Get<SimpleMiniMap>("LabHUD/FixedMap");
        var mapRect = fixedMap.miniMapRect!;
        _h.Frame();
        // Taken after one frame, so the comparison at the end covers only what moving the aircraft
        // and camera causes.
        var pose = (mapRect.anchoredPosition, mapRect.localEulerAngles);
        var plane = _h.Object("Aircraft").Node;
        plane.Position = new Vec3(500f, 90f, -250f);
        plane.Rotation = GameMath.Euler(0f, 30f, 0f);
        _h.Object("Main Camera").Node.Rotation = GameMath.Euler(0f, 120f, 0f);
        _h.Frame();
        // Map units per world metre over a 2000 m width: x = 500 lands a quarter of the map's
        // width right of centre, z = -250 an eighth below it.
        var s = mapRect.sizeDelta.X / 2000f;
        var icon = fixedMap.playerIcon!.rectTransform;
        Assert.Equal(500f * s, icon.anchoredPosition.X, 3);
        Assert.Equal(-250f * s, icon.anchoredPosition.Y, 3);
        // A heading of 30 degrees is clockwise but UI rotation counts counter-clockwise, so 360 -
        // 30 = 330. The camera's 120 degrees must not enter, or this would be 240.
        Assert.Equal(330f, icon.localEulerAngles.Z, 2);
        Assert.Equal(pose, (mapRect.anchoredPosition, mapRect.localEulerAngles));
    }
}
