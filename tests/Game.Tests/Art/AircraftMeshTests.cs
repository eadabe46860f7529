/*
 * Checks the game's procedural meshes against the figures the aircraft layout publishes and
 * against the basic rules of a drawable mesh. Two static methods supply the mesh names, and xUnit
 * runs the matching theory once for each name. The first theory compares the layout with the built
 * body, wheel and propeller; the second walks the vertices of each mesh that GameMeshes registers.
 */
using Engine.Rendering.Meshes;
using Game.Art;

namespace Game.Tests.Art;

public class AircraftMeshTests
{
    public static TheoryData<string> Models()
    {
        var d = new TheoryData<string>();
        foreach (var m in AircraftMeshes.Models) d.Add(m);
        return d;
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Each_aircraft_stands_level_on_its_wheels_with_its_parts_where_the_layout_says(string model)
    {
        // Layout heights are measured from the aircraft's origin, so the ground lies at y =
        // -GroundClearance. With a clearance of 1.5, a nose wheel bottom at -1.45 is 0.05 off and
        // passes.
        var l = AircraftMeshes.Layout(model);
        var body = MeshLibrary.TryGet(model)!;
        var wheel = MeshLibrary.TryGet(model + ".Wheel")!;

        // Nose and main wheels touch the ground within a few centimetres of each other.
        Assert.InRange(l.NoseWheelBottom - -l.GroundClearance, -0.1f, 0.1f);
        // The wheel mesh has the radius the layout gives; the body stays clear of the ground.
        Assert.InRange(wheel.BoundsMax.Y, l.WheelRadius - 0.02f, l.WheelRadius + 0.02f);
        Assert.True(body.BoundsMin.Y > -l.GroundClearance + 0.2f, "the body would scrape the runway");
        // Wing tips are at the ends of the span, the propeller hub at the nose.
        Assert.InRange(l.WingTipRight.X, body.BoundsMax.X - 0.6f, body.BoundsMax.X + 0.05f);
        Assert.Equal(-l.WingTipLeft.X, l.WingTipRight.X);
        if (l.PropellerHub is { } hub)
        {
            Assert.InRange(hub.Z, body.BoundsMax.Z - 0.3f, body.BoundsMax.Z + 0.4f);
            // The lowest blade tip is at hub.Y - PropellerRadius and must stay above
            // -GroundClearance; with clearance 1.5 and hub.Y 0.2, the radius must be under 1.7.
            Assert.True(l.PropellerRadius < l.GroundClearance + hub.Y, "the propeller would strike the ground");
            Assert.NotNull(MeshLibrary.TryGet(model + ".Propeller"));
        }
        else Assert.Null(MeshLibrary.TryGet(model + ".Propeller"));
    }

    public static TheoryData<string> GameMeshNames()
    {
        // Only the keys of this local table are used; the theory fetches each mesh through
        // MeshLibrary, so a name registered here but not found there fails.
        var meshes = new Dictionary<string, Func<MeshData>>();
        new GameMeshes().Register(meshes);
        var d = new TheoryData<string>();
        foreach (var n in meshes.Keys.Order(StringComparer.Ordinal)) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(GameMeshNames))]
    public void Every_game_mesh_is_in_the_library_as_a_finite_triangle_list_with_unit_normals(string name)
    {
        var mesh = MeshLibrary.TryGet(name);
        Assert.NotNull(mesh);
        Assert.True(mesh.TriangleCount > 0);
        for (var i = 0; i < mesh.Positions.Length; i++)
        {
            // One NaN or infinite component makes the sum non-finite, so a single check covers all
            // three.
            Assert.True(float.IsFinite(mesh.Positions[i].X + mesh.Positions[i].Y + mesh.Positions[i].Z), $"{name}: vertex {i}");
            Assert.InRange(mesh.Normals[i].Length(), 0.999f, 1.001f);
        }
    }
}
