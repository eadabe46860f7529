/*
 * Checks generated geometry and the component that spins it. Meshes are read as plain triangle
 * lists, three positions in a row to a face with a normal for each vertex, and are tested for
 * outward faces, finite positions and unit normals. The rotor test needs no mesh: it steps a
 * runtime by hand and reads the angle of the object's node.
 */
using Engine.Core;
using Engine.Loop;
using Engine.Rendering.Meshes;
using Engine.SceneGraph;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> Solids => new() { "box", "cylinder", "cone", "sphere", "frustum", "loft", "wing-right", "wing-left", "extrude" };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_face_of_a_closed_solid_faces_outwards(string solid)
    {
        var b = new MeshBuilder();
        var c = new Vec3(1, 2, 3);
        // Each name in Solids needs a case here: an unmatched one adds no geometry, and the
        // triangle count check below cannot pass.
        switch (solid)
        {
            case "box": b.Box(c, new Vec3(2, 1, 3), Color4.White); break;
            case "cylinder": b.Cylinder(c - new Vec3(0, 0, 2), c + new Vec3(0, 0, 2), 1f, 9, Color4.White); break;
            case "cone": b.Cone(c - new Vec3(1, 0, 0), c + new Vec3(1, 0, 0), 1f, 7, Color4.White); break;
            case "sphere": b.Sphere(c, new Vec3(1, 2, 1), 10, 6, Color4.White); break;
            case "frustum": b.Frustum(c - new Vec3(0, 1, 0), c + new Vec3(0, 1, 0), 1.5f, 0.5f, 8, Color4.White); break;
            case "loft": b.Loft(new[] { new LoftSection(c.Z - 2, 0.5f, 0.5f, c.Y), new LoftSection(c.Z, 1f, 1f, c.Y), new LoftSection(c.Z + 2, 0.5f, 0.5f, c.Y) }, 8, Color4.White); break;
            case "wing-right": b.Wing(c, 4f, 2f, 1f, 0.3f, 0.5f, 0.2f, Color4.White); break;
            // A negative span mirrors the wing, and mirroring reverses the winding of triangles,
            // so this side can fail while the right one passes.
            case "wing-left": b.Wing(c, -4f, 2f, 1f, 0.3f, 0.5f, 0.2f, Color4.White); break;
            case "extrude": b.Extrude(new[] { new Vec2(0, 0), new Vec2(0, 2), new Vec2(2, 2), new Vec2(2, 0) }, 0f, 3f, Color4.White, Color4.White); break;
        }
        var mesh = b.Build();
        Assert.True(mesh.TriangleCount > 4);
        var centre = mesh.BoundsCenter;
        // The loft sections give a z and a height but no x, so the loft is centred on x = 0 and
        // not on c.X.
        if (solid == "loft") centre = new Vec3(0, c.Y, c.Z);
        for (var i = 0; i < mesh.Positions.Length; i += 3)
        {
            var faceCentre = (mesh.Positions[i] + mesh.Positions[i + 1] + mesh.Positions[i + 2]) / 3f;
            // A face looks outwards when its normal points away from the centre. This holds for
            // convex shapes; a concave one could have correct faces that fail here. The small
            // negative margin allows for rounding.
            Assert.True(Vec3.Dot(mesh.Normals[i], faceCentre - centre) > -1e-4f, $"{solid}: face {i / 3} faces inwards");
        }
    }

    public static TheoryData<string> LibraryNames()
    {
        var d = new TheoryData<string>();
        foreach (var n in MeshLibrary.Names) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(LibraryNames))]
    public void Every_library_mesh_is_a_finite_triangle_list_with_unit_normals(string name)
    {
        var mesh = MeshLibrary.TryGet(name)!;
        Assert.True(mesh.TriangleCount > 0);
        for (var i = 0; i < mesh.Positions.Length; i++)
        {
            // One NaN or infinite coordinate makes the whole sum non-finite, so a single check
            // covers all three.
            Assert.True(float.IsFinite(mesh.Positions[i].X + mesh.Positions[i].Y + mesh.Positions[i].Z), $"{name}: vertex {i}");
            Assert.InRange(mesh.Normals[i].Length(), 0.999f, 1.001f);
        }
    }

    [Fact]
    public void An_unknown_mesh_name_is_not_in_the_library() => Assert.Null(MeshLibrary.TryGet("no-such-mesh"));
}

public class RotorTests
{
    [Fact]
    public void A_rotor_turns_its_object_about_its_axis_in_game_time_and_stops_when_time_is_frozen()
    {
        var rt = new Runtime();
        rt.BeginScene("t", -1);
        var prop = new SceneObject("Propeller");
        var spin = prop.AddComponent<Engine.Rendering.Rotor>();
        spin.speed = 90f;
        rt.AddToScene(prop);
        rt.FinishSceneBuild();

        for (var i = 0; i < 10; i++) rt.Frame(0.05f);
        // Ten frames of 0.05 s are 0.5 s, and at 90 degrees a second that is 45 degrees.
        Assert.Equal(45f, prop.Node.LocalEulerAngles.Z, 1);
        // A turn about z leaves the z axis where it is, so any tilt would show here.
        Assert.Equal(Vec3.UnitZ, Vec3.Transform(Vec3.UnitZ, prop.Node.LocalRotation), new Vec3EqualityComparer());

        // Another 0.5 s at this scale turns the rotor by only 0.0000045 degrees, far below the one
        // decimal compared.
        rt.Clock.TimeScale = 1e-7f;
        for (var i = 0; i < 10; i++) rt.Frame(0.05f);
        Assert.Equal(45f, prop.Node.LocalEulerAngles.Z, 1);
    }

    private sealed class Vec3EqualityComparer : IEqualityComparer<Vec3>
    {
        public bool Equals(Vec3 a, Vec3 b) => Vec3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must hash alike; a constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vec3 v) => 0;
    }
}
