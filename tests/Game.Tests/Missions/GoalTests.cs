using Game.Flight;
using Game.Level;
using Game.Tests.Support;

namespace Game.Tests.Missions;

/// <summary>The mission goals of the workshop scene, reached by the real aircraft flown with the player's controls.</summary>
public class GoalTests : IDisposable
{
    private readonly MissionLab _lab = new();
    private readonly EventLog _events = new();
    private readonly Pilot _pilot;

    public GoalTests()
    {
        _pilot = new Pilot(_lab.Game, _lab.Game.Get<AirplaneControl>("Aircraft0"));
        _lab.Game.Run(6.5f);
        Assert.True(_pilot.TakeOffAndClimb(100f), "took off");
    }

    public void Dispose()
    {
        _events.Dispose();
        _lab.Dispose();
    }

    private GameHarness Game => _lab.Game;

    private void FlyAllRings()
    {
        for (var i = 0; i < 5; i++) _lab.FlyThrough(_lab.Ring(i));
        Assert.Equal(0, GameplayControl.rings);
    }

    /// <summary>Flies toward the goal, 45 m over it, until the goal answers (or it is overflown); the time it answered.</summary>
    private float ReachGoal(string goal, float height = 45f)
    {
        var at = Game.Object(goal).Node.Position;
        var answered = Game.RunUntil(() =>
        {
            // Held frame after frame, as a player holds the keys toward it.
            _pilot.SteerTo(at.X, at.Z, at.Y + height);
            return _pilot.Aircraft.alwaysUp;
        }, 120f);
        _pilot.Stick(0f, 0f);
        Assert.True(answered, goal + " answered");
        return Game.Clock.Time;
    }

    /// <summary>Flies over the goal, 45 m over it, and on for a second.</summary>
    private void FlyOver(string goal)
    {
        var at = Game.Object(goal).Node.Position;
        Assert.True(_pilot.FlyTo(at.X, at.Z, radius: 30f, maxSeconds: 120f, altitude: at.Y + 45f), "reached " + goal);
        Game.Run(1f);
    }

    private SceneObjectState Effect(string name) => new(Game.Object("Aircraft0/Body/" + name).ActiveSelf);

    private readonly record struct SceneObjectState(bool Shown);

    [Fact]
    public void TheFireWithARingLeftShowsNothingAndAfterTheLastRingPoursWaterAndClearsThreeSecondsLater()
    {
        FlyOver("ForestFire");
        Assert.False(Effect("WaterFall").Shown);
        Game.Run(4f);
        Assert.Empty(_events.LevelClear);
        Assert.False(_pilot.Aircraft.alwaysUp);

        FlyAllRings();
        var fire = Game.Object("ForestFire").Node.Position;
        // Away and back over the fire: the goal does not disarm itself.
        Assert.True(_pilot.FlyTo(fire.X, fire.Z + 700f, radius: 60f, altitude: fire.Y + 45f));
        var reachedAt = ReachGoal("ForestFire");
        Assert.True(Effect("WaterFall").Shown);
        Assert.True(GameplayControl.stopTimer);
        Assert.True(Game.RunUntil(() => _events.LevelClear.Count > 0, 5f));
        Assert.InRange(Game.Clock.Time - reachedAt, 2.95f, 3.05f);
        Assert.Equal(0f, _events.LevelClear[0]);
        Game.Run(0.5f);
        Assert.Contains(Game.TraceLines("panel"), l => l.Contains("name=LevelClearPanel state=open"));
        Assert.Equal(500, Game.Settings.GetInt("Cash"));
        Assert.True(Effect("WaterFall").Shown);
    }

    [Fact]
    public void TheFoodDropLetsBothParcelsGoAndTheyFloatDownToTheGround()
    {
        FlyAllRings();
        // Wide of the boat, the lab's other goal, which lies near the straight way to the camp.
        Assert.True(_pilot.FlyTo(1600f, 1400f, radius: 80f, altitude: 100f));
        ReachGoal("FoodDropZone", height: 35f);
        Game.Run(0.5f);
        var food = Game.Object("Food");
        var food2 = Game.Object("Food2");
        Assert.True(food.ActiveSelf && food2.ActiveSelf);
        Assert.False(Effect("WaterFall").Shown);
        // Let go of the aircraft, they stay in the world as it climbs away.
        Assert.Null(food.Node.Parent);
        Assert.Null(food2.Node.Parent);
        // Down on the ground by the camp before the level-clear panel freezes the game.
        var camp = Game.Object("FoodDropZone").Node.Position;
        Assert.True(Game.RunUntil(() => food.Node.Position.Y < camp.Y + 3f && food2.Node.Position.Y < camp.Y + 3f, 2.4f), "came down");
        Assert.True(Vec2.Distance(new Vec2(food.Node.Position.X, food.Node.Position.Z), new Vec2(camp.X, camp.Z)) < 100f);
        Assert.Empty(_events.LevelClear);
        Assert.True(Game.RunUntil(() => _events.LevelClear.Count > 0, 2f));
    }

    [Fact]
    public void TheRescueBoatOnlyClearsTheLevel()
    {
        FlyAllRings();
        ReachGoal("RescueBoat");
        Assert.False(Effect("WaterFall").Shown);
        Assert.False(Game.Object("Aircraft0/Body/Food").ActiveSelf);
        Assert.True(Game.RunUntil(() => _events.LevelClear.Count > 0, 4f));
    }

    [Fact]
    public void A_pass_over_the_boat_at_the_rings_height_rescues_the_man_as_over_a_fire_or_the_hikers()
    {
        FlyAllRings();
        ReachGoal("RescueBoat", height: 100f);
        Assert.True(Game.RunUntil(() => _events.LevelClear.Count > 0, 4f));
    }

    [Fact]
    public void OnlyTheAirframeFiresAGoal()
    {
        FlyAllRings();
        _lab.FlyThrough(Game.Object("ForestFire"), tag: "Player");
        Assert.False(Effect("WaterFall").Shown);
        Assert.False(_pilot.Lost);
    }
}
