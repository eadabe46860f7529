/*
 * Holds the fixed table of motion and appearance that ParticleRenderer reads when it spawns, steps
 * and draws a particle. A particle stores only its kind's alternate flag, not the look itself, so
 * the same kind and flag must give the same row for its whole life. Flame and smoke of one fire or
 * explosion are two rows that differ in blending, which is why they are drawn in separate passes.
 */
using Engine.Core;
using Engine.Rendering;

namespace Desktop.Rendering;

/// <summary>How each kind of particle moves and looks; sizes are metres for an emitter of size 1.</summary>
internal readonly record struct ParticleLook(
    float Life, float Speed, float Spread, float Up, float Gravity, float Drag, float StartSize, float EndSize,
    Color4 StartColor, Color4 EndColor, bool Additive, float Stretch)
{
    /// <summary>
    /// Gravity is subtracted from the upward speed, so a negative value makes smoke and flames rise
    /// faster. Rain has no gravity or drag: it falls steadily at 22, about 26 metres in its nominal
    /// 1.2 seconds. A kind without its own row gets a motionless white puff that shrinks and fades.
    /// </summary>
    public static ParticleLook Of(ParticleKind kind, bool alternate) => kind switch
    {
        ParticleKind.ExhaustSmoke => new(1.6f, 1.5f, 0.35f, 0.6f, 0f, 0.6f, 0.35f, 2.2f, new(0.82f, 0.82f, 0.84f, 0.45f), new(0.9f, 0.9f, 0.92f, 0f), false, 0f),
        ParticleKind.TouchdownSmoke => new(1.3f, 2.5f, 1f, 0.8f, 0f, 1.6f, 0.6f, 3.4f, new(0.92f, 0.92f, 0.9f, 0.75f), new(0.95f, 0.95f, 0.95f, 0f), false, 0f),
        ParticleKind.Explosion => alternate
            ? new(3.2f, 6f, 1f, 3f, -0.6f, 1.2f, 0.7f, 2.4f, new(0.22f, 0.2f, 0.2f, 0.85f), new(0.35f, 0.33f, 0.32f, 0f), false, 0f)
            : new(0.9f, 14f, 1f, 2f, 0f, 2.5f, 0.6f, 1.6f, new(1f, 0.62f, 0.25f, 0.6f), new(0.75f, 0.18f, 0.04f, 0f), true, 0f),
        ParticleKind.WaterSplash => new(1.3f, 4.5f, 1f, 8f, 9.8f, 0.2f, 0.35f, 1.3f, new(0.92f, 0.97f, 1f, 0.55f), new(0.85f, 0.93f, 1f, 0f), false, 0f),
        ParticleKind.Fire => alternate
            ? new(2.6f, 0.6f, 0.6f, 3.5f, -0.5f, 0.4f, 1.6f, 5.5f, new(0.28f, 0.26f, 0.25f, 0.55f), new(0.4f, 0.4f, 0.4f, 0f), false, 0f)
            : new(1.0f, 0.8f, 0.6f, 3.5f, -1f, 0.3f, 1.8f, 0.4f, new(1f, 0.7f, 0.28f, 0.65f), new(0.85f, 0.18f, 0.04f, 0f), true, 0f),
        ParticleKind.WaterCurtain => new(1.6f, 1.2f, 0.5f, -3f, 9.8f, 0.3f, 1.1f, 3.4f, new(0.88f, 0.95f, 1f, 0.85f), new(0.85f, 0.93f, 1f, 0f), false, 0.5f),
        ParticleKind.Rain => new(1.2f, 0f, 0f, -22f, 0f, 0f, 0.05f, 0.05f, new(0.75f, 0.8f, 0.9f, 0.55f), new(0.75f, 0.8f, 0.9f, 0.55f), false, 1f),
        ParticleKind.Smoke => new(5f, 0.5f, 0.5f, 2.2f, -0.15f, 0.25f, 2.2f, 7.5f, new(0.5f, 0.5f, 0.52f, 0.5f), new(0.72f, 0.72f, 0.74f, 0f), false, 0f),
        ParticleKind.Snow => new(6f, 0.3f, 1f, -1.5f, 0f, 0f, 0.14f, 0.14f, new(1f, 1f, 1f, 0.9f), new(1f, 1f, 1f, 0.9f), false, 0f),
        _ => new(1.2f, 0f, 0f, 0f, 0f, 0f, 0.25f, 0.05f, new(1f, 1f, 1f, 0.8f), new(1f, 1f, 1f, 0f), false, 0f),
    };

    /// <summary>Kinds that mix two looks (flame and smoke).</summary>
    public static bool HasAlternate(ParticleKind kind) => kind is ParticleKind.Explosion or ParticleKind.Fire;
}
