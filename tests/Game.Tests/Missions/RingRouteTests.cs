/*
 * Flies a tagged probe through the five rings of the workshop route and checks the bookkeeping
 * that follows each pass. Three things have to move together: the static count of rings left, the
 * route's own counter of rings flown, and the open ring, which is the green one the arrow points
 * at. The tests step a frame before reading the starting state, then let MissionLab.FlyThrough
 * make each pass. The last test leaves the rings alone and follows the arrow's dial through pause
 * and resume.
 */
using Engine.Core;
using Engine.Rendering;
using Game.Level;
using Game.Missions;

namespace Game.Tests.Missions;

public class RingRouteTests
{
    /// <summary>
    /// Marks the ring to fly next; the others are red. The colours are compared exactly, so a
    /// blended or faded colour would fail.
    /// </summary>
    private static readonly Color4 Green = new(0f, 1f, 0f, 1f);
    private static readonly Color4 Red = new(1f, 0f, 0f, 1f);

    [Fact]
    public void RingsFlownInOrderCountDownLightTheNextRingAndHideTheEndMarker()
    {
        using var lab = new MissionLab();
        var game = lab.Game;
        game.Frame();
        var marker = game.Get<MeshRenderer>("Route/Cylinder");
        var arrow = game.Get<arroPoint>("Main Camera/Arrow");
        Assert.Equal(5, GameplayControl.rings);
        Assert.Equal(new[] { Green, Red, Red, Red, Red }, Enumerable.Range(0, 5).Select(lab.RingColour));
        Assert.Same(lab.Ring(0), arrow.checkPoints);
        // The end marker stands under the last ring.
        var last = lab.Ring(4).Node.Position;
        Assert.Equal(last.X, marker.Node.Position.X, 3);
        Assert.True(marker.Node.Position.Y < last.Y);

        // Each pass starts 30 units before the ring and covers about 72 in 0.6 s, so the probe is
        // well out the other side when the counts are read. For i = 0 they are 4 left and 1 flown,
        // for i = 4 they are 0 and 5.
        for (var i = 0; i < 5; i++)
        {
            lab.FlyThrough(lab.Ring(i));
            Assert.Equal(4 - i, GameplayControl.rings);
            Assert.Equal(i + 1, lab.Route.counter);
            // The last ring has no successor to light, so its outcome is checked after the loop.
            if (i < 4)
            {
                Assert.Equal(Green, lab.RingColour(i + 1));
                Assert.Equal(Red, lab.RingColour(i));
                Assert.True(lab.RingScript(i + 1).enter);
                Assert.Same(lab.Ring(i + 1), arrow.checkPoints);
                Assert.True(marker.Enabled);
            }
        }

        Assert.Equal(Red, lab.RingColour(4));
        Assert.False(marker.Enabled);
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(lab.RingScript(i).enter));
        // With no ring left to fly, the arrow shows the way to a goal.
        game.Frame();
        Assert.NotNull(arrow.checkPoints);
        Assert.Null(arrow.checkPoints!.GetComponent<RingScript>());
    }

    [Fact]
    public void AFirstPassThroughTheThirdRingCountsOnceAndOnlyTheSecondRingCountsNext()
    {
        using var lab = new MissionLab();
        lab.Game.Frame();

        lab.FlyThrough(lab.Ring(2));
        Assert.Equal(4, GameplayControl.rings);
        // The next ring follows from how many were flown, not from which one: one ring flown opens
        // the ring at index 1, although the pass went through index 2.
        Assert.Equal(1, lab.Route.counter);
        Assert.Equal(Green, lab.RingColour(1));
        Assert.Equal(new[] { false, true, false, false, false }, Enumerable.Range(0, 5).Select(i => lab.RingScript(i).enter));

        // The closed rings ignore the airframe; the green one counts and reopens the third.
        lab.FlyThrough(lab.Ring(2));
        lab.FlyThrough(lab.Ring(0));
        Assert.Equal(4, GameplayControl.rings);
        lab.FlyThrough(lab.Ring(1));
        Assert.Equal(3, GameplayControl.rings);
        Assert.True(lab.RingScript(2).enter);
        lab.FlyThrough(lab.Ring(2));
        // The third ring counts a second time because it was opened again: the count goes 5, 4, 3,
        // 2 over three passes that counted.
        Assert.Equal(2, GameplayControl.rings);
        Assert.Equal(3, lab.Route.counter);
    }

    [Fact]
    public void MoreRingsThanTheLevelCountsLeaveTheCountAtZero()
    {
        using var lab = new MissionLab();
        // Set before the first frame, which is when the count takes its starting value.
        lab.Game.Get<GameplayControl>("LevelUI").numberOfRings = 3;
        lab.Game.Frame();
        Assert.Equal(3, GameplayControl.rings);

        for (var i = 0; i < 5; i++) lab.FlyThrough(lab.Ring(i));

        // The count runs 3, 2, 1, 0 and then stays at 0 for the last two rings, while the route's
        // counter goes on to 5.
        Assert.Equal(0, GameplayControl.rings);
        Assert.Equal(5, lab.Route.counter);
    }

    [Fact]
    public void OnlyTheAirframeCountsARing()
    {
        using var lab = new MissionLab();
        lab.Game.Frame();

        // Same ring and same flight as a pass that counts; the tag is the one difference.
        lab.FlyThrough(lab.Ring(0), tag: "Player");

        Assert.Equal(5, GameplayControl.rings);
        Assert.Equal(0, lab.Route.counter);
    }

    [Fact]
    public void TheWayDialShowsWithThePlayHudAndFadesUnderThePausePanel()
    {
        using var lab = new MissionLab();
        var game = lab.Game;
        game.Run(1f);
        var dial = game.Get<Engine.UI.CanvasGroup>("Main Camera/Arrow/Dial");
        Assert.True(dial.SceneObject.ActiveInHierarchy);
        Assert.True(dial.alpha > 0.9f);

        game.Get<GameplayControl>("LevelUI").Pause();
        // The dial fades over several frames, so the test waits for the value instead of reading
        // it right after the call.
        Assert.True(game.RunUntil(() => dial.alpha == 0f, 1f));
        game.Get<GameplayControl>("LevelUI").Resume();
        Assert.True(game.RunUntil(() => dial.alpha > 0.9f, 1f));
    }
}
