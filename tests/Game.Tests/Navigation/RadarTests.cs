/*
 * Checks the rotating radar's geometry: where target icons land, how they are held at the window's
 * edge, and what happens when tracked objects disappear. Tests place objects relative to the
 * player, step a frame, then compare icon positions with values worked out from the radar's own
 * sizes. Those sizes are read from the live scene through the properties below, so most
 * expectations follow the scene's layout instead of fixed pixels.
 */
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;
using Game.Navigation;
using Game.Tests.Support;

namespace Game.Tests.Navigation;

/// <summary>The developers' scene's radar, run through the real loop.</summary>
public sealed class RadarTests : IDisposable
{
    private readonly GameHarness _h = GameHarness.Load("NavigationLab");

    public void Dispose() => _h.Dispose();

    private MiniMapGTA Radar => _h.Get<MiniMapGTA>("LabHUD/Radar/Clip/Map");

    private Node Player => _h.Object("Aircraft").Node;

    private Node Camera => _h.Object("Main Camera").Node;

    /// <summary>Radar units per world metre: the map's width over the world width it covers.</summary>
    private float Scale => Radar.miniMapRect!.sizeDelta.X / Radar.terrainScale.X;

    /// <summary>
    /// Half the window's width, used as the circle's radius in radar units.
    /// </summary>
    private float Radius => Radar.viewArea!.sizeDelta.X * 0.5f;

    /// <summary>
    /// Positions are relative to the icon's anchor; the tests expect zero for a target at the
    /// player's place.
    /// </summary>
    private Vec2 IconOf(string name) => _h.Get<Image>("LabHUD/Radar/" + name).rectTransform.anchoredPosition;

    /// <summary>The player's icon in the window's own units, from its pivot.</summary>
    private Vec2 PlayerIconInWindow()
    {
        var icon = Radar.playerIcon!.rectTransform;
        // The icon and the window have different parents, so the icon's position is converted into
        // the window's space, and a failed conversion fails the test.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(Radar.viewArea!, icon.position, out var local));
        return local;
    }

    private static void Near(Vec2 expected, Vec2 actual, float tolerance = 0.01f)
    {
        // Compares by distance because scaling and rotation leave small rounding errors.
        Assert.True(Vec2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_target_on_the_rim_keeps_its_place_and_one_beyond_is_pulled_onto_the_circle_on_its_bearing()
    {
        _h.Frame();
        // Radius in radar units divided by units per metre gives metres, 400 in this scene.
        var metresToRim = Radius / Scale;
        var tower = _h.Object("Tower").Node;
        var buoy = _h.Object("FarBuoy").Node;

        // Camera heading 0: north is up on the radar.
        tower.Position = Player.Position + new Vec3(0f, 0f, metresToRim * 0.5f);
        buoy.Position = Player.Position + new Vec3(0f, 0f, metresToRim * 0.999f);
        _h.Frame();
        Near(new Vec2(0f, Radius * 0.5f), IconOf("Tower"));
        Near(new Vec2(0f, Radius * 0.999f), IconOf("Buoy"));

        // Exactly on the rim it stays; far out east-north-east it lands on the rim on its bearing.
        tower.Position = Player.Position + new Vec3(0f, 0f, metresToRim);
        // The offset (3, 4) has length 5, so the buoy is five radii out; dividing by 5 gives the
        // direction (0.6, 0.8) expected below.
        buoy.Position = Player.Position + new Vec3(3f, 0f, 4f) * metresToRim;
        _h.Frame();
        Near(new Vec2(0f, Radius), IconOf("Tower"));
        Near(new Vec2(0.6f, 0.8f) * Radius, IconOf("Buoy"));
    }

    [Fact]
    public void In_a_square_window_a_far_diagonal_target_sits_in_the_corner()
    {
        Radar.cirularView = false;
        _h.Frame();
        // Both axes exceed the window, so each is clamped to its own limit and the icon ends in
        // the upper left corner.
        _h.Object("FarBuoy").Node.Position = Player.Position + new Vec3(-8000f, 0f, 8000f);
        _h.Object("Tower").Node.Position = Player.Position + new Vec3(8000f, 0f, 10f);
        _h.Frame();
        var half = Radar.viewArea!.sizeDelta * 0.5f;
        Near(new Vec2(-half.X, half.Y), IconOf("Buoy"));
        // Clamped per axis: far east but level with the player is the middle of the right edge.
        Assert.Equal(half.X, IconOf("Tower").X, 3);
        // At a 400 m reach, 10 m north is only 2.5% of the half window, well under the 10%
        // allowed.
        Assert.True(IconOf("Tower").Y < half.Y * 0.1f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_player_icon_is_held_at_the_windows_point_for_each_invert_flag(bool invertX, bool invertY)
    {
        Radar.invertX_Axis = invertX;
        Radar.invertY_Axis = invertY;
        _h.Frame();
        var v = Radar.viewArea!.anchoredPosition;
        var w = Radar.viewArea.sizeDelta;
        // An unset flag subtracts half the window's size from its anchored position and a set flag
        // adds it, so inverting an axis moves the point by one full window size.
        var expected = new Vec2(v.X - w.X / 2f * (invertX ? -1f : 1f), v.Y - w.Y / 2f * (invertY ? -1f : 1f));
        Near(expected, PlayerIconInWindow());
        // Flying on does not move it.
        Player.Position += new Vec3(140f, 0f, 90f);
        _h.Frame();
        Near(expected, PlayerIconInWindow());
    }

    [Fact]
    public void Turning_the_camera_90_degrees_turns_the_map_and_leaves_the_player_icon_in_place()
    {
        _h.Object("Tower").Node.Position = Player.Position + new Vec3(0f, 0f, 100f);
        _h.Frame();
        var before = Radar.playerIcon!.rectTransform.position;
        Near(new Vec2(0f, 100f * Scale), IconOf("Tower"));

        // Only the 90 degree yaw should turn the map; the 24 degree pitch is there to show that it
        // has no effect.
        Camera.Rotation = GameMath.Euler(24f, 90f, 0f);
        _h.Frame();
        Assert.Equal(90f, Radar.miniMapRect!.localEulerAngles.Z, 3);
        Near(before, Radar.playerIcon.rectTransform.position);
        // Looking east, what lies north of the aircraft shows on the radar's left.
        Near(new Vec2(-100f * Scale, 0f), IconOf("Tower"));
    }

    [Fact]
    public void Height_is_ignored()
    {
        // 800 m straight up leaves no horizontal offset, so the icon must stay at the centre.
        _h.Object("Tower").Node.Position = Player.Position + new Vec3(0f, 800f, 0f);
        _h.Frame();
        Near(Vec2.Zero, IconOf("Tower"));
    }

    [Fact]
    public void A_destroyed_target_loses_its_icon_for_good_and_a_destroyed_player_leaves_the_radar_running()
    {
        _h.Frame();
        _h.Rt.Remove(_h.Object("Tower"));
        _h.Frames(2);
        var towerIcon = _h.Object("LabHUD/Radar/Tower");
        Assert.False(towerIcon.ActiveSelf);

        var buoy = _h.Object("FarBuoy").Node;
        _h.Rt.Remove(_h.Object("Aircraft"));
        _h.Frames(2);
        // Taken after the player is gone: from here the map must stay still while target icons go
        // on updating.
        var mapPose = Radar.miniMapRect!.anchoredPosition;
        buoy.Position = new Vec3(0f, 0f, 0f);
        // The buoy has moved but no frame has run, so this is still the icon's old position.
        var before = IconOf("Buoy");
        _h.Frames(3);
        Assert.Equal(mapPose, Radar.miniMapRect.anchoredPosition);
        Assert.NotEqual(before, IconOf("Buoy"));
        Assert.False(towerIcon.ActiveSelf);
        // The removed objects must not leave errors in the log either.
        Assert.DoesNotContain(_h.Rt.Log.Lines, l => l.Contains("MiniMapGTA") || l.Contains("Exception"));
    }

    [Fact]
    public void The_radar_fits_the_terrain_and_tracks_the_airport()
    {
        _h.Frame();
        // The lab's radar reaches 400 m to its rim over a 2000 m terrain.
        Assert.Equal(2000f, Radar.terrainScale.X);
        Assert.Equal(400f, Radius / Scale, 2);
        // The airport must be paired with its own icon, not merely be present in the list.
        Assert.Contains(Radar.targets, t => t.transform == _h.Object("Airport2").Node && t.icon == _h.Get<Image>("LabHUD/Radar/Airport"));
        Assert.Equal(3, Radar.targets.Length);
    }
}
