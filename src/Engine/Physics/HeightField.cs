namespace Engine.Physics;

/// <summary>
/// A regular grid of terrain heights: <see cref="SamplesX"/> by <see cref="SamplesZ"/> samples spaced
/// <see cref="CellSize"/> apart, sample (0, 0) at <see cref="Origin"/>, heights measured up from
/// Origin.Y. Each cell is split along its (x0, z0)-(x1, z1) diagonal into two flat triangles; height
/// and normal sampling follow those triangles, so what is drawn and what is solid can agree exactly.
/// </summary>
public sealed class HeightField
{
    private readonly float[] _heights;
    private float _min;
    private float _max;
    private bool _rangeKnown;

    public HeightField(int samplesX, int samplesZ, float cellSize, Vec3 origin, float[]? heights = null)
    {
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentOutOfRangeException(nameof(samplesX), "A height field needs at least 2 x 2 samples.");
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), "The cell size must be a positive number.");
        if (heights != null && heights.Length != samplesX * samplesZ)
            throw new ArgumentException($"Expected {samplesX * samplesZ} heights, got {heights.Length}.", nameof(heights));
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        CellSize = cellSize;
        Origin = origin;
        _heights = heights ?? new float[samplesX * samplesZ];
        for (var i = 0; i < _heights.Length; i++)
        {
            if (!float.IsFinite(_heights[i])) _heights[i] = 0f;
        }
    }

    public int SamplesX { get; }

    public int SamplesZ { get; }

    public float CellSize { get; }

    /// <summary>World position of sample (0, 0) at height 0.</summary>
    public Vec3 Origin { get; }

    /// <summary>Extent along x, in world units.</summary>
    public float Width => (SamplesX - 1) * CellSize;

    /// <summary>Extent along z, in world units.</summary>
    public float Depth => (SamplesZ - 1) * CellSize;

    /// <summary>Counts changes of the heights, so colliders built from the field notice edits.</summary>
    public int Version { get; private set; }

    /// <summary>The height of a sample above Origin.Y.</summary>
    public float this[int x, int z]
    {
        get => _heights[z * SamplesX + x];
        set
        {
            _heights[z * SamplesX + x] = float.IsFinite(value) ? value : 0f;
            _rangeKnown = false;
            Version++;
        }
    }

    /// <summary>The lowest world height of the surface.</summary>
    public float MinHeight { get { EnsureRange(); return Origin.Y + _min; } }

    /// <summary>The highest world height of the surface.</summary>
    public float MaxHeight { get { EnsureRange(); return Origin.Y + _max; } }

    public bool Contains(float worldX, float worldZ)
    {
        var x = worldX - Origin.X;
        var z = worldZ - Origin.Z;
        return x >= 0f && z >= 0f && x <= Width && z <= Depth;
    }

    /// <summary>The world height of the surface; outside the grid the nearest edge is used.</summary>
    public float SampleHeight(float worldX, float worldZ)
    {
        Locate(worldX, worldZ, out var cx, out var cz, out var fx, out var fz);
        var h00 = this[cx, cz];
        var h10 = this[cx + 1, cz];
        var h01 = this[cx, cz + 1];
        var h11 = this[cx + 1, cz + 1];
        var h = fx >= fz
            ? h00 + fx * (h10 - h00) + fz * (h11 - h10)
            : h00 + fz * (h01 - h00) + fx * (h11 - h01);
        return Origin.Y + h;
    }

    /// <summary>The world height where the point lies over the grid; false outside it.</summary>
    public bool TryGetHeight(float worldX, float worldZ, out float height)
    {
        if (!Contains(worldX, worldZ)) { height = 0f; return false; }
        height = SampleHeight(worldX, worldZ);
        return true;
    }

    /// <summary>The upward unit normal of the surface triangle under the point (nearest edge outside).</summary>
    public Vec3 SampleNormal(float worldX, float worldZ)
    {
        Locate(worldX, worldZ, out var cx, out var cz, out var fx, out var fz);
        return TriangleNormal(cx, cz, fx >= fz ? 0 : 1);
    }

    /// <summary>The three world corners of triangle <paramref name="half"/> (0: x side, 1: z side) of a cell.</summary>
    internal void GetTriangle(int cx, int cz, int half, out Vec3 a, out Vec3 b, out Vec3 c)
    {
        a = Corner(cx, cz);
        c = Corner(cx + 1, cz + 1);
        b = half == 0 ? Corner(cx + 1, cz) : Corner(cx, cz + 1);
    }

    internal Vec3 TriangleNormal(int cx, int cz, int half)
    {
        var h00 = this[cx, cz];
        var h11 = this[cx + 1, cz + 1];
        float dx, dz;
        if (half == 0)
        {
            var h10 = this[cx + 1, cz];
            dx = (h10 - h00) / CellSize;
            dz = (h11 - h10) / CellSize;
        }
        else
        {
            var h01 = this[cx, cz + 1];
            dz = (h01 - h00) / CellSize;
            dx = (h11 - h01) / CellSize;
        }
        // Level: the vector is already of length one, and normalising it would give the same bits.
        if (dx == 0f && dz == 0f) return new Vec3(-dx, 1f, -dz);
        return Vec3.Normalize(new Vec3(-dx, 1f, -dz));
    }

    /// <summary>Whether a world x/z point lies over triangle <paramref name="half"/> of a cell (edges included).</summary>
    internal bool TriangleCovers(int cx, int cz, int half, float worldX, float worldZ)
    {
        var fx = (worldX - Origin.X) / CellSize - cx;
        var fz = (worldZ - Origin.Z) / CellSize - cz;
        if (!(fx >= 0f && fx <= 1f && fz >= 0f && fz <= 1f)) return false;
        return half == 0 ? fx >= fz : fx <= fz;
    }

    /// <summary>Lowest and highest world height of a cell's four corners.</summary>
    internal void CellRange(int cx, int cz, out float min, out float max)
    {
        var h00 = this[cx, cz];
        var h10 = this[cx + 1, cz];
        var h01 = this[cx, cz + 1];
        var h11 = this[cx + 1, cz + 1];
        min = Origin.Y + MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11));
        max = Origin.Y + MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11));
    }

    internal Vec3 Corner(int x, int z) => new(Origin.X + x * CellSize, Origin.Y + this[x, z], Origin.Z + z * CellSize);

    /// <summary>The cell index range (inclusive) covering a world x/z rectangle, clamped to the grid; false if it misses.</summary>
    internal bool CellRange(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        var fx0 = (minX - Origin.X) / CellSize;
        var fz0 = (minZ - Origin.Z) / CellSize;
        var fx1 = (maxX - Origin.X) / CellSize;
        var fz1 = (maxZ - Origin.Z) / CellSize;
        x0 = z0 = x1 = z1 = 0;
        if (fx1 < 0f || fz1 < 0f || fx0 > SamplesX - 1 || fz0 > SamplesZ - 1) return false;
        if (!float.IsFinite(fx0) || !float.IsFinite(fz0) || !float.IsFinite(fx1) || !float.IsFinite(fz1)) return false;
        x0 = Math.Clamp((int)MathF.Floor(fx0), 0, SamplesX - 2);
        z0 = Math.Clamp((int)MathF.Floor(fz0), 0, SamplesZ - 2);
        x1 = Math.Clamp((int)MathF.Floor(fx1), 0, SamplesX - 2);
        z1 = Math.Clamp((int)MathF.Floor(fz1), 0, SamplesZ - 2);
        return true;
    }

    private void Locate(float worldX, float worldZ, out int cx, out int cz, out float fx, out float fz)
    {
        var x = Math.Clamp((worldX - Origin.X) / CellSize, 0f, SamplesX - 1);
        var z = Math.Clamp((worldZ - Origin.Z) / CellSize, 0f, SamplesZ - 1);
        if (!float.IsFinite(x)) x = 0f;
        if (!float.IsFinite(z)) z = 0f;
        cx = Math.Min((int)x, SamplesX - 2);
        cz = Math.Min((int)z, SamplesZ - 2);
        fx = x - cx;
        fz = z - cz;
    }

    private void EnsureRange()
    {
        if (_rangeKnown) return;
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var h in _heights)
        {
            if (h < min) min = h;
            if (h > max) max = h;
        }
        _min = min;
        _max = max;
        _rangeKnown = true;
    }
}
