/*
 * Loads real levels, lets the walkers go for 12 seconds and checks that all three in the group are
 * at full speed, grounded and upright.
 */
using Game.Ambient;
using Game.Tests.Support;

namespace Game.Tests.Ambient;

/// <summary>The walkers the levels carry: hikers by the food-drop camps, people beside the destination runway.</summary>
public sealed class LevelWalkersTests
{
    [Theory]
    [InlineData("Level9", "Hikers")]
    [InlineData("Level13", "Hikers")]
    [InlineData("Level2", "Destination/AirportPeople")]
    [InlineData("Level14", "Destination/AirportPeople")]
    public void Walkers_go_round_their_loop_upright_on_the_ground(string level, string group)
    {
        using var h = GameHarness.Load(level);
        var start = h.Object(group + "/Walker1").Node.Position;
        h.Run(12f);
        foreach (var name in new[] { "Walker1", "Walker2", "Walker3" })
        {
            var walker = h.Get<AIScript>(group + "/" + name);
            Assert.Equal(10, walker.walkSpeed);
            Assert.True(h.Get<Engine.Physics.CharacterController>(group + "/" + name).isGrounded, $"{level} {name} stands on the ground");
            // An up axis with Y above 0.99 leans less than about 8 degrees.
            Assert.True(walker.Node.Up.Y > 0.99f, $"{level} {name} walks upright");
        }
        // Distance is measured for Walker1 alone; the others are checked for speed, footing and
        // posture.
        Assert.True(Vec3.Distance(start, h.Object(group + "/Walker1").Node.Position) > 5f);
    }
}
