/*
 * Checks the height grid's arithmetic: interpolation over two triangles per cell, normals,
 * clamping outside the grid, and the handling of bad input. Most tests use the single cell built
 * by Cell, small enough to work out by hand. The last test walks a larger, partly level grid and
 * compares shortcut results with the general calculation bit by bit, through Bits.
 */
using Engine.Physics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

public class HeightFieldTests
{
    /// <summary>
    /// One cell, 2 units wide, covering x 10 to 12 and z 20 to 22. Stored heights are relative to
    /// the origin's y of 1, so a stored 4 at (1, 0) is read as 5 at world (12, 20).
    /// </summary>
    private static HeightField Cell(float h00, float h10, float h01, float h11)
    {
        var f = new HeightField(2, 2, 2f, new Vec3(10f, 1f, 20f));
        f[0, 0] = h00;
        f[1, 0] = h10;
        f[0, 1] = h01;
        f[1, 1] = h11;
        return f;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]    // corner (0, 0)
    [InlineData(2f, 0f, 4f)]    // corner (1, 0)
    [InlineData(2f, 2f, 8f)]    // corner (1, 1)
    [InlineData(0f, 2f, 2f)]    // corner (0, 1)
    [InlineData(1.5f, 0.5f, 4f)] // x side triangle: 0 + 0.75 * 4 + 0.25 * (8 - 4)
    [InlineData(0.5f, 1.5f, 3f)] // z side triangle: 0 + 0.75 * 2 + 0.25 * (8 - 2)
    public void HeightsFollowTheTwoTrianglesOfACell(float dx, float dz, float expected)
    {
        var f = Cell(0f, 4f, 2f, 8f);

        Assert.Equal(1f + expected, f.SampleHeight(10f + dx, 20f + dz), 4);
    }

    [Fact]
    public void NormalsPointUpAndAwayFromTheSlope()
    {
        var f = Cell(0f, 2f, 0f, 2f); // rises 1 per unit along x

        // The cell's centre lies on the diagonal shared by the two triangles. Both have the same
        // slope here, so the answer doesn't depend on which one is picked.
        var n = f.SampleNormal(11f, 21f);

        Assert.Equal(Vec3.Normalize(new Vec3(-1f, 1f, 0f)), n);
        Assert.Equal(1f, n.Length(), 5);
    }

    [Fact]
    public void OutsideTheGridHeightsClampToTheEdgeAndTryGetSaysSo()
    {
        var f = Cell(0f, 4f, 2f, 8f);

        Assert.False(f.TryGetHeight(0f, 0f, out _));
        Assert.True(f.TryGetHeight(11f, 21f, out var inside));
        Assert.Equal(f.SampleHeight(11f, 21f), inside);
        // A point far below both minimums clamps to corner (0, 0), whose world height is 0 + 1.
        Assert.Equal(f.SampleHeight(10f, 20f), f.SampleHeight(-100f, -100f));
        Assert.Equal(1f, f.MinHeight);
        Assert.Equal(9f, f.MaxHeight);
    }

    [Fact]
    public void BadGridsAreRefusedAndBadHeightsBecomeZero()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightField(1, 5, 1f, Vec3.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightField(2, 2, 0f, Vec3.Zero));
        Assert.Throws<ArgumentException>(() => new HeightField(2, 2, 1f, Vec3.Zero, new float[3]));
        // Non-finite heights are replaced on both ways in: the constructor's array here, the
        // indexer below.
        var f = new HeightField(2, 2, 1f, Vec3.Zero, new[] { float.NaN, 1f, 1f, 1f });
        Assert.Equal(0f, f[0, 0]);
        f[1, 1] = float.PositiveInfinity;
        Assert.Equal(0f, f[1, 1]);
    }

    /// <summary>
    /// Level ground's normal is the same bits as normalising its slope vector, and a shape's lowest
    /// point kept from its bounds is the same bits as its support along the ground's downward normal
    /// (the point the ground's queries reuse across level triangles), upright or turned.
    /// </summary>
    [Fact]
    public void LevelGroundShortcutsGiveTheSameBitsAsTheGeneralWorkings()
    {
        var field = new HeightField(6, 6, 3.5f, new Vec3(-4f, 2f, 7f));
        // Columns 0 to 2 share one height, so the cells with cx 0 and 1 are level: 2 x 5 cells x 2
        // halves = 20 triangles. The rest slope unevenly and exercise the general path.
        for (var z = 0; z < 6; z++)
            for (var x = 0; x < 6; x++)
                field[x, z] = x < 3 ? 1.25f : 0.7f * x - 0.3f * z + (x * z % 3) * 0.45f; // level on one side
        var level = 0;
        for (var cz = 0; cz < 5; cz++)
        {
            for (var cx = 0; cx < 5; cx++)
            {
                for (var half = 0; half < 2; half++)
                {
                    var n = field.TriangleNormal(cx, cz, half);
                    field.GetTriangle(cx, cz, half, out var a, out _, out _);
                    float h00 = field[cx, cz], h10 = field[cx + 1, cz], h01 = field[cx, cz + 1], h11 = field[cx + 1, cz + 1];
                    // Half 0 has corners (0,0), (1,0), (1,1), so its x slope comes from the z = 0
                    // edge and its z slope from the x = 1 edge. Half 1 goes through (0,1) and uses
                    // the opposite edges.
                    var slope = half == 0
                        ? new Vec3(-(h10 - h00) / field.CellSize, 1f, -(h11 - h10) / field.CellSize)
                        : new Vec3(-(h11 - h01) / field.CellSize, 1f, -(h01 - h00) / field.CellSize);
                    Assert.Equal(Bits(Vec3.Normalize(slope)), Bits(n));
                    if (n == Vec3.UnitY) level++;

                    var down = (-n).ToJ();
                    foreach (var ori in new[] { JQuaternion.Identity, JQuaternion.CreateRotationX(0.4f) * JQuaternion.CreateRotationZ(-1.1f) })
                    {
                        var capsule = new SupportPrimitives.Capsule(0.42f, 0.5f);
                        var pos = new JVector(a.X + 0.37f * cx, a.Y + 0.9f, a.Z + 0.61f * cz);
                        HeightFieldProxy.Bounds(in capsule, in ori, in pos, out _, out _, out var kept);
                        var turned = ori.X != 0f || ori.Y != 0f || ori.Z != 0f;
                        var general = FarthestPoint.Farthest(in capsule, in ori, in pos, in down, turned);
                        // Compared on sloping triangles too, so the point kept from the bounds
                        // must give the right answer for any downward normal, not just straight
                        // down.
                        Assert.Equal(Bits(general.ToVec3()), Bits(kept.Along(in capsule, in ori, in pos, in down, turned).ToVec3()));
                    }
                }
            }
        }
        // Guards the test itself: without enough level triangles the shortcut would go unchecked
        // and the comparisons above would prove little.
        Assert.True(level >= 10, $"{level} level triangles");
    }

    /// <summary>
    /// Compares raw bits because float equality treats 0 and -0 as equal, and negating a zero slope
    /// yields -0.
    /// </summary>
    private static (int, int, int) Bits(Vec3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
