/*
 * Runs the NavigationLab scene through GameHarness and checks its moving parts by their state
 * after a known number of frames. Most tests run a frame or more first so that scripts have
 * started, then set a value or press a key, and compare positions, material colours or drawn
 * labels. Frames last 0.02 s, and the fade figures are worked out from that.
 */
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Ambient;
using Game.Tests.Support;

namespace Game.Tests.Ambient;

/// <summary>The walkers, the drifting smoke, the fading fire and the test rigs of the developers' scene.</summary>
public sealed class AmbientTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so changes to the scene do not reach
    /// the next one.
    /// </summary>
    private readonly GameHarness _h = GameHarness.Load("NavigationLab");

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_walker_whose_waypoints_are_all_near_advances_one_a_frame_and_keeps_its_speed()
    {
        var walker = _h.Get<AIScript>("Hikers/Walker1");
        _h.Frame();
        walker.walkSpeed = 3;
        walker.waypointNo = 0;
        var at = walker.Node.Position;
        // Four waypoints land 5 ahead at sideways offsets of -6, -2, 2 and 6; the farthest is
        // about 7.8 away, which still counts as reached.
        for (var i = 0; i < walker.waypoints.Length; i++) walker.waypoints[i]!.Position = at + new Vec3(i * 4f - 6f, 0f, 5f);
        var seen = new List<int>();
        for (var f = 0; f < 6; f++)
        {
            _h.Frame();
            seen.Add(walker.waypointNo);
        }
        // The index moves one step a frame, even though several points are in reach, and wraps
        // from 3 to 0.
        Assert.Equal(new[] { 1, 2, 3, 0, 1, 2 }, seen);
        Assert.Equal(3, walker.walkSpeed);
    }

    [Fact]
    public void Walkers_walk_their_loop_on_the_ground_at_ten_a_second()
    {
        var walker = _h.Get<AIScript>("Hikers/Walker1");
        var start = walker.Node.Position;
        Assert.Equal(0, walker.walkSpeed);
        _h.Run(6f);
        Assert.Equal(10, walker.walkSpeed);
        var controller = _h.Get<CharacterController>("Hikers/Walker1");
        Assert.True(controller.isGrounded);
        // The ground there is flat at 6; the walker stands on it and has gone round the camp.
        Assert.InRange(walker.Node.Position.Y, 5.9f, 6.2f);
        Assert.True(Vec3.Distance(start, walker.Node.Position) > 5f);
        // Measures on the ground plane only: the walker stays within 60 of the point (-40, 40).
        Assert.InRange(new Vec2(walker.Node.Position.X + 40f, walker.Node.Position.Z - 40f).Length(), 0f, 60f);
    }

    private Material SmokeMaterial => _h.Get<ParticleEmitter>("DousedFire/Smoke").material;

    [Fact]
    public void Smoke_whose_alpha_starts_at_zero_drifts_but_is_never_removed()
    {
        _h.Frame();
        // Removal asks for an alpha below zero, so smoke that starts at exactly 0 neither fades
        // further nor goes.
        SmokeMaterial.SetColor(Material.TintColor, new Color4(1f, 1f, 1f, 0f));
        var smoke = _h.Object("DousedFire/Smoke").Node;
        var start = smoke.Position;
        _h.Run(30f);
        Assert.True(SceneObject.Exists(_h.Object("DousedFire").Node.SceneObject));
        Assert.Equal(0f, SmokeMaterial.GetColor(Material.TintColor).a);
        var target = _h.Object("DousedFire/Drift").Node.Position;
        // Over the 30 s the smoke must cover more than half of its way to the Drift object.
        Assert.True(Vec3.Distance(smoke.Position, target) < Vec3.Distance(start, target) * 0.5f);
    }

    [Fact]
    public void Smoke_is_removed_with_its_whole_effect_on_the_frame_its_alpha_drops_below_zero()
    {
        _h.Frame();
        var move = _h.Get<Move>("DousedFire/Smoke");
        // 0.04 a second at 0.02 s a frame: 0.0008 a frame, below zero on the 13th frame.
        Assert.Equal(0.04f, move.destroySpeed);
        // After 12 frames 0.01 - 0.0096 = 0.0004 is left, and the next step takes it to -0.0004.
        SmokeMaterial.SetColor(Material.TintColor, new Color4(0.5f, 0.5f, 0.5f, 0.01f));
        var stem = _h.Get<ParticleEmitter>("DousedFire/Smoke/Stem").material;
        var stemBefore = stem.GetColor(Material.TintColor).a;
        var root = _h.Object("DousedFire");
        _h.Frames(12);
        Assert.False(root.IsRemoved);
        Assert.Equal(0.5f, SmokeMaterial.GetColor(Material.TintColor).r);
        // The stem fades at its own rate of 0.07 a second, 0.0168 over the 12 frames.
        Assert.Equal(stemBefore - 12 * 0.07f * 0.02f, stem.GetColor(Material.TintColor).a, 4);
        _h.Frame();
        Assert.True(root.IsRemoved);
        Assert.Null(_h.Scene.FindByName("Fire"));
    }

    [Fact]
    public void The_fire_fades_its_second_material_below_zero_and_stays()
    {
        var fire = _h.Get<ParticleEmitter>("DousedFire/Fire");
        // Otherwise the smoke could remove the whole effect, fire included, before the 12 s are
        // over.
        _h.Get<Move>("DousedFire/Smoke").destroyEnabled = false;
        _h.Run(12f);
        // The expected alpha is -0.2: the fade runs on below zero and is not clamped.
        Assert.Equal(1f - 0.1f * 12f, fire.materials[1].GetColor(Material.TintColor).a, 2);
        Assert.Equal(1f, fire.materials[0].GetColor(Material.TintColor).a);
        Assert.False(fire.SceneObject.IsRemoved);
    }

    [Fact]
    public void The_jump_axis_pushes_the_crate_up()
    {
        // Two seconds let the crate settle, so the height read next is its resting height.
        _h.Run(2f);
        var crate = _h.Object("Crate").Node;
        var resting = crate.Position.Y;
        _h.PressKey(Key.Space);
        _h.Run(1f);
        Assert.True(crate.Position.Y > resting + 1f, $"the crate rose from {resting} to {crate.Position.Y}");
    }

    [Fact]
    public void The_roll_rig_rolls_left_when_A_and_D_are_both_held_and_W_stands_it_on_its_nose()
    {
        var block = _h.Object("RollBlock").Node;
        _h.Frame();
        var rig = _h.Get<TestingEulerAngles>("RollBlock");
        Assert.Equal(15f, rig.zRotaion, 2);
        _h.PressKey(Key.A);
        _h.PressKey(Key.D);
        _h.Frames(10);
        // A growing angle is a roll to the left, so A prevails over D.
        Assert.True(rig.zRotaion > 15.5f, $"rolled to {rig.zRotaion}");
        Assert.Equal(rig.zRotaion, block.EulerAngles.Z, 2);
        _h.ReleaseKey(Key.A);
        _h.ReleaseKey(Key.D);
        _h.PressKey(Key.W);
        _h.Frame();
        // Read after a first frame with W held, so the comparison below spans one frame: a quarter
        // turn nose down carries the up axis to where the nose pointed.
        var forward = block.Forward;
        _h.Frame();
        Assert.False(_h.Get<PhysicsBody>("RollBlock").useGravity);
        // Its up axis now points where its nose pointed.
        Assert.True(Vec3.Distance(forward, block.Up) < 1e-3f, $"up {block.Up}, forward was {forward}");
    }

    [Fact]
    public void Waypoint_marks_show_only_in_a_scene_with_an_authoring_view()
    {
        _h.Frame();
        _h.Rt.RunGuiPass();
        var labels = Engine.UI.GuiSystem.Of(_h.Rt).Commands.Where(c => c.Kind == Engine.UI.GuiCommandKind.Label).Select(c => c.Text).ToList();
        Assert.Contains("P1", labels);
        Assert.Contains("P4", labels);

        // A mark switched off is not drawn; without the authoring view none is.
        _h.Get<WaypointGizmos>("Hikers/Waypoints/P1").wayPointOn = false;
        _h.Frame();
        _h.Rt.RunGuiPass();
        var commands = Engine.UI.GuiSystem.Of(_h.Rt).Commands;
        Assert.DoesNotContain(commands, c => c.Text == "P1");
        // P2 shows that the pass still draws marks, so P1 is missing because of its own switch.
        Assert.Contains(commands, c => c.Text == "P2");

        // Removing the Authoring object takes away the view that the marks depend on.
        _h.Rt.Remove(_h.Object("Authoring"));
        _h.Frames(2);
        _h.Rt.RunGuiPass();
        Assert.DoesNotContain(Engine.UI.GuiSystem.Of(_h.Rt).Commands, c => c.Text is "P1" or "P2" or "P3" or "P4");
    }
}
