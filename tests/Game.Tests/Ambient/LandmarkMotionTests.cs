/*
 * The shipped levels are loaded in a GameHarness and run frame by frame while the positions of
 * moving landmarks are sampled. Distances and angles are divided by or scaled to the time shown on
 * the game's own clock, so the checks do not depend on an assumed frame length.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Scenery;
using Game.Tests.Support;

namespace Game.Tests.Ambient;

/// <summary>The landmarks that move, in the levels as shipped: boats sail round their loops on the water, turbines turn.</summary>
public sealed class LandmarkMotionTests
{
    [Theory]
    [InlineData("Level3", "Harbour1")]
    [InlineData("Level14", "Harbour1")]
    public void The_harbour_boats_sail_round_their_loops_at_their_speed_bow_first_and_on_the_water(string level, string harbour)
    {
        using var game = GameHarness.Load(level);
        game.Frame();
        var terrain = game.Get<Terrain>("Terrain");
        var sea = game.Scene.Environment.seaLevel;
        // One game serves all three boats in turn, so each is measured over its own later stretch
        // of time.
        foreach (var (boat, speed) in new[] { ("Boat1", 7f), ("Boat2", 9f), ("Boat3", 6f) })
        {
            var node = game.Object($"{harbour}/{boat}").Node;
            var travelled = 0f;
            var before = node.Position;
            var t0 = game.Clock.Time;
            // Half a minute of game time, a look every quarter second: on the water all the way, nose along its way.
            for (var i = 0; i < 120; i++)
            {
                game.Frames(12);
                var now = node.Position;
                // Height is left out of the step; it is checked separately, as it must stay
                // constant.
                var step = new Vec3(now.X - before.X, 0f, now.Z - before.Z);
                Assert.True(terrain.HeightAt(now.X, now.Z) < sea, $"{level} {boat} ran aground at ({now.X:0}, {now.Z:0})");
                Assert.Equal(before.Y, now.Y, 3);
                // A dot product of 0.97 allows about 14 degrees between course and bow. Very short
                // steps are skipped because their direction is unreliable.
                if (step.Length() > 0.1f) Assert.True(Vec3.Dot(Vec3.Normalize(step), node.Forward) > 0.97f, $"{level} {boat} sails sideways");
                travelled += step.Length();
                before = now;
            }
            Assert.True(game.Clock.Time - t0 > 28f, "the level's clock runs from the start");
            // Straight steps cut the curves of the loop and measure slightly short, so the range
            // reaches further down than up: 6.65 to 7.14 for a speed of 7.
            Assert.InRange(travelled / (game.Clock.Time - t0), speed * 0.95f, speed * 1.02f);
        }
    }

    [Fact]
    public void The_wind_turbines_rotors_turn_about_their_hubs_in_game_time()
    {
        using var game = GameHarness.Load("Level8");
        game.Frame();
        foreach (var turbine in new[] { "Turbine1", "Turbine2", "Turbine3" })
        {
            var rotor = game.Object($"{turbine}/Rotor").Node;
            var hub = rotor.Position;
            var blade = rotor.Up;
            var t0 = game.Clock.Time;
            game.Run(1f);
            Assert.True(game.Clock.Time - t0 > 0.9f, "the level's clock runs from the start");
            // The clamp stops rounding from pushing the dot product past 1, where Acos gives NaN.
            // Acos only tells angles up to 180 degrees apart, which about 55 in one second stays
            // well within.
            var turned = MathF.Acos(Math.Clamp(Vec3.Dot(blade, rotor.Up), -1f, 1f)) * GameMath.Rad2Deg;
            Assert.InRange(turned, 55f * (game.Clock.Time - t0) * 0.95f, 55f * (game.Clock.Time - t0) * 1.05f);
            // Turning must not shift the rotor, so its position is compared exactly.
            Assert.Equal(hub, rotor.Position);
            Assert.Equal(55f, game.Get<Rotor>($"{turbine}/Rotor").speed);
        }
    }
}
