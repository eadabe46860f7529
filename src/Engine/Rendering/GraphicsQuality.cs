using Engine.Loop;

namespace Engine.Rendering;

/// <summary>
/// The engine's graphics quality level of one running game: 0 low, 1 medium, 2 high (the start).
/// It is not kept between runs. Lower levels draw fewer trees, clouds and particles, Low draws the
/// ground from a grid of half the resolution and leaves out the ground shadows; a change applies at once (the world is rebuilt on the next frame).
/// </summary>
public sealed class GraphicsQuality
{
    public const int Low = 0;
    public const int Medium = 1;
    public const int High = 2;

    public int Level { get; private set; } = High;

    /// <summary>Raised with the new level when it changes.</summary>
    public event Action<int>? Changed;

    public static GraphicsQuality Of(Runtime rt) => rt.GetService<GraphicsQuality>() ?? Create(rt);

    // Apart from Of: the lambda's capture of the runtime would cost an allocation on every call there.
    private static GraphicsQuality Create(Runtime rt)
    {
        var q = new GraphicsQuality();
        rt.SetService(q);
        q.Changed += level =>
        {
            RenderWorld.Of(rt).StaticVersion++;
            rt.Trace.Event("graphics-quality", "level", level);
        };
        return q;
    }

    /// <summary>Sets the level (clamped to 0..2).</summary>
    public void SetLevel(int level)
    {
        level = Math.Clamp(level, Low, High);
        if (level == Level) return;
        Level = level;
        Changed?.Invoke(level);
    }

    /// <summary>
    /// True when the window is drawn on the processor (no graphics card): there every vertex costs,
    /// and each level draws 40% of its trees, clouds and particles, the trees plainer. Set by the host
    /// before the world is first drawn.
    /// </summary>
    public bool DrawnOnProcessor { get; set; }

    /// <summary>The share of trees, clouds and particles drawn at this level.</summary>
    public float Density => (Level switch { Low => 0.35f, Medium => 0.65f, _ => 1f }) * (DrawnOnProcessor ? 0.4f : 1f);

    public bool GroundShadows => Level > Low;

    /// <summary>The share of the terrain's grid resolution drawn at this level (the ground's shape for physics stays whole).</summary>
    public float TerrainDetail => Level == Low ? 0.5f : 1f;
}
