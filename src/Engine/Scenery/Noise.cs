namespace Engine.Scenery;

/// <summary>Deterministic hash and value noise for terrain, scatter and colour variation.</summary>
public static class Noise
{
    public static uint Hash(int a, int b, int seed = 0)
    {
        unchecked
        {
            var h = (uint)a * 0x8da6b343u ^ (uint)b * 0xd8163841u ^ (uint)seed * 0xcb1ab31fu;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            return h;
        }
    }

    /// <summary>A number in 0..1 from two integers.</summary>
    public static float Hash01(int a, int b, int seed = 0) => (Hash(a, b, seed) & 0xFFFFFF) / (float)0x1000000;

    /// <summary>Smooth value noise in 0..1.</summary>
    public static float Value(float x, float z, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var z0 = (int)MathF.Floor(z);
        var fx = x - x0;
        var fz = z - z0;
        fx = fx * fx * (3f - 2f * fx);
        fz = fz * fz * (3f - 2f * fz);
        var a = Hash01(x0, z0, seed);
        var b = Hash01(x0 + 1, z0, seed);
        var c = Hash01(x0, z0 + 1, seed);
        var d = Hash01(x0 + 1, z0 + 1, seed);
        return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
    }

    /// <summary>Three octaves of value noise, 0..1.</summary>
    public static float Fbm(float x, float z, int seed) =>
        (Value(x, z, seed) * 0.57f + Value(x * 2.03f, z * 2.03f, seed + 7) * 0.29f + Value(x * 4.1f, z * 4.1f, seed + 13) * 0.14f);
}
