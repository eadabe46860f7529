using Engine.Physics;

namespace Engine.Tests.Physics;

public class HeightFieldTests
{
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
        var f = new HeightField(2, 2, 1f, Vec3.Zero, new[] { float.NaN, 1f, 1f, 1f });
        Assert.Equal(0f, f[0, 0]);
        f[1, 1] = float.PositiveInfinity;
        Assert.Equal(0f, f[1, 1]);
    }
}
