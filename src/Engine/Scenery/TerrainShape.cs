using Engine.Core;

namespace Engine.Scenery;

/// <summary>One island of the terrain: a hill whose coast runs about <see cref="radius"/> metres from its centre.</summary>
public sealed class TerrainIsland
{
    /// <summary>Centre on the map: x and z in metres, from the terrain's centre.</summary>
    public Vec2 centre;
    public float radius = 400f;
    /// <summary>Height of the highest hills above the sea.</summary>
    public float height = 60f;
    public int seed = 1;
}

/// <summary>A level rectangle cut into the terrain (a runway and its shoulders, an apron).</summary>
public sealed class TerrainFlat
{
    /// <summary>Centre on the map: x and z in metres, from the terrain's centre.</summary>
    public Vec2 centre;
    /// <summary>Extent along the heading and across it.</summary>
    public float length = 900f;
    public float width = 80f;
    /// <summary>Compass heading of the long side in degrees (0: along +z, 90: along +x).</summary>
    public float heading;
    public float height = 2f;
    /// <summary>How far the ground blends from the flat back to the hills.</summary>
    public float margin = 40f;
}

/// <summary>
/// The height of the ground anywhere on the map, from islands and flattened areas: a sea floor
/// with hills rising from it, a gentle beach ring at the coast, and level areas for runways.
/// Pure and deterministic: the renderer, the physics and the tests read the same heights.
/// </summary>
public sealed class TerrainShape
{
    private const float BeachHeight = 1.4f;
    private readonly IslandTerms[] _islands;
    private readonly FlatTerms[] _flats;

    public TerrainShape(IReadOnlyList<TerrainIsland> islands, IReadOnlyList<TerrainFlat> flats, float seaFloor)
    {
        SeaFloor = seaFloor;
        _islands = new IslandTerms[islands.Count];
        for (var i = 0; i < islands.Count; i++) _islands[i] = new IslandTerms(islands[i]);
        _flats = new FlatTerms[flats.Count];
        for (var i = 0; i < flats.Count; i++) _flats[i] = new FlatTerms(flats[i]);
    }

    public float SeaFloor { get; }

    /// <summary>Ground height at map position (x, z), metres above the sea level 0.</summary>
    public float HeightAt(float x, float z)
    {
        var h = SeaFloor;
        foreach (ref readonly var isl in _islands.AsSpan()) h = MathF.Max(h, isl.HeightAt(x, z, SeaFloor));
        foreach (ref readonly var f in _flats.AsSpan())
        {
            var w = f.Weight(x, z);
            if (w > 0f) h += (f.Height - h) * w;
        }
        return h;
    }

    /// <summary>True where a flattened area shapes the ground at all (its margin included).</summary>
    public bool ShapedByFlat(float x, float z)
    {
        foreach (ref readonly var f in _flats.AsSpan())
        {
            if (f.Weight(x, z) > 0f) return true;
        }
        return false;
    }

    /// <summary>True where a flattened area covers the point fully (no trees there).</summary>
    public bool IsOnFlat(float x, float z, float extra = 0f)
    {
        foreach (ref readonly var f in _flats.AsSpan())
        {
            if (f.Inside(x, z, extra)) return true;
        }
        return false;
    }

    /// <summary>The steepness at a point: 0 level, 1 at 45 degrees.</summary>
    public float SlopeAt(float x, float z)
    {
        const float e = 2f;
        var dx = HeightAt(x + e, z) - HeightAt(x - e, z);
        var dz = HeightAt(x, z + e) - HeightAt(x, z - e);
        return MathF.Sqrt(dx * dx + dz * dz) / (2f * e);
    }

    private readonly struct IslandTerms
    {
        private readonly Vec2 _centre;
        private readonly float _radius;
        private readonly float _height;
        private readonly float _p1, _p2, _p3, _p4;
        private readonly int _seed;

        public IslandTerms(TerrainIsland i)
        {
            _centre = i.centre;
            _radius = MathF.Max(1f, i.radius);
            _height = MathF.Max(BeachHeight + 1f, i.height);
            _seed = i.seed;
            _p1 = Noise.Hash01(i.seed, 11) * MathF.Tau;
            _p2 = Noise.Hash01(i.seed, 12) * MathF.Tau;
            _p3 = Noise.Hash01(i.seed, 13) * MathF.Tau;
            _p4 = Noise.Hash01(i.seed, 14) * MathF.Tau;
        }

        public float HeightAt(float x, float z, float seaFloor)
        {
            var dx = x - _centre.X;
            var dz = z - _centre.Y;
            var dist = MathF.Sqrt(dx * dx + dz * dz);
            if (dist > _radius * 2.2f) return seaFloor;
            var angle = MathF.Atan2(dz, dx);
            // A wobbly coast: a few angular harmonics with per-island phases.
            var wobble = 0.12f * MathF.Sin(2f * angle + _p1) + 0.08f * MathF.Sin(3f * angle + _p2) + 0.05f * MathF.Sin(5f * angle + _p3) + 0.03f * MathF.Sin(7f * angle + _p4);
            var d = dist / (_radius * (1f + wobble));
            if (d >= 1f) return seaFloor * Smooth(1f, 1.55f, d);
            var u = 1f - d;
            var beach = BeachHeight * Smooth(0f, 0.1f, u);
            var inland = Smooth(0.08f, 1f, u);
            var hills = (_height - BeachHeight) * MathF.Pow(inland, 1.3f);
            var bumps = (Noise.Fbm(x * 0.006f, z * 0.006f, _seed) - 0.5f) * 0.45f * _height * Smooth(0.12f, 0.45f, u);
            return beach + MathF.Max(0f, hills + bumps);
        }
    }

    private readonly struct FlatTerms
    {
        private readonly Vec2 _centre;
        private readonly Vec2 _along;
        private readonly float _halfLength, _halfWidth, _margin;
        // A box on the map's axes around the flat and its margin, a metre wider: outside it the flat
        // has no weight, which a look at two numbers tells (most of the map lies outside every flat).
        private readonly Vec2 _reach;

        public FlatTerms(TerrainFlat f)
        {
            _centre = f.centre;
            var a = f.heading * GameMath.Deg2Rad;
            _along = new Vec2(MathF.Sin(a), MathF.Cos(a));
            _halfLength = f.length * 0.5f;
            _halfWidth = f.width * 0.5f;
            _margin = MathF.Max(0.01f, f.margin);
            Height = f.height;
            var l = MathF.Abs(_halfLength) + _margin;
            var w = MathF.Abs(_halfWidth) + _margin;
            _reach = new Vec2(
                MathF.Abs(_along.X) * l + MathF.Abs(_along.Y) * w,
                MathF.Abs(_along.Y) * l + MathF.Abs(_along.X) * w) * 1.001f + Vec2.One;
        }

        public float Height { get; }

        private (float Along, float Across) Local(float x, float z)
        {
            var p = new Vec2(x, z) - _centre;
            return (MathF.Abs(Vec2.Dot(p, _along)), MathF.Abs(p.X * _along.Y - p.Y * _along.X));
        }

        public float Weight(float x, float z)
        {
            if (MathF.Abs(x - _centre.X) > _reach.X || MathF.Abs(z - _centre.Y) > _reach.Y) return 0f;
            var (a, c) = Local(x, z);
            var outA = MathF.Max(0f, a - _halfLength);
            var outC = MathF.Max(0f, c - _halfWidth);
            var outside = MathF.Sqrt(outA * outA + outC * outC);
            return 1f - Smooth(0f, _margin, outside);
        }

        public bool Inside(float x, float z, float extra)
        {
            var (a, c) = Local(x, z);
            return a <= _halfLength + extra && c <= _halfWidth + extra;
        }
    }

    private static float Smooth(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
