using System.Numerics;
using Desktop.Rendering;
using Engine.Core;
using Engine.Rendering.Meshes;
using Engine.SceneGraph;
using Raylib_cs;

namespace Desktop.Tests.Rendering;

public class SpaceConversionTests
{
    [Fact]
    public void A_transformed_mesh_lands_where_the_game_places_it_with_its_fronts_outside()
    {
        var node = new SceneObject("n").Node;
        node.LocalPosition = new Vec3(10, 5, -20);
        node.LocalEulerAngles = new Vec3(20, 35, -15);
        node.LocalScale = new Vec3(2, 1, 3);
        var game = node.LocalToWorld;
        var b = new MeshBuilder();
        b.Box(new Vec3(0.3f, 0.2f, 0.1f), Vec3.One, Color4.White);
        var mesh = b.Build();

        var n = mesh.Positions.Length;
        var pos = new Vector3[n];
        var nrm = new Vector3[n];
        var col = new Color[n];
        SpaceConversion.Fill(mesh, pos, nrm, col);
        // raylib multiplies column vectors: world = M * v; as System.Numerics row maths that is v * transpose(M).
        var m = Matrix4x4.Transpose(SpaceConversion.ToRaylib(game));

        for (var i = 0; i < n; i += 3)
        {
            // Same points: the converted vertex under the converted matrix is the converted world point.
            for (var k = 0; k < 3; k++)
            {
                var expected = SpaceConversion.ToRaylib(Vector3.Transform(mesh.Positions[OriginalIndex(i + k)], game));
                var actual = Vector3.Transform(pos[i + k], m);
                Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"vertex {i + k}: {actual} != {expected}");
            }
            // Counter-clockwise triangles (raylib's front faces) point along the converted normal.
            var a = Vector3.Transform(pos[i], m);
            var bb = Vector3.Transform(pos[i + 1], m);
            var c = Vector3.Transform(pos[i + 2], m);
            var front = Vector3.Cross(bb - a, c - a);
            var worldNormal = SpaceConversion.ToRaylib(Vector3.TransformNormal(mesh.Normals[i], game));
            Assert.True(Vector3.Dot(front, worldNormal) > 0f, $"triangle {i / 3} turned inside out");
        }
    }

    [Fact]
    public void Game_forward_is_raylib_minus_z_and_back() =>
        Assert.Equal(new Vec3(1, 2, 3), SpaceConversion.ToGame(SpaceConversion.ToRaylib(new Vec3(1, 2, 3))));

    // Fill writes a, c, b for every a, b, c.
    private static int OriginalIndex(int i) => (i % 3) switch { 1 => i + 1, 2 => i - 1, _ => i };
}
