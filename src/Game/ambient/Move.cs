using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Game.Ambient;

/// <summary>
/// Smoke that drifts towards <see cref="target"/> (each frame covering frame time x speed of the
/// remaining way) and, once <see cref="destroyEnabled"/> is set, fades out on the "_TintColor" alpha
/// of its own particles and of its stem; the frame its own alpha drops below 0 it removes the root
/// object of its hierarchy, the whole effect.
/// </summary>
public class Move : Component
{
    public Node? target;
    public float speed;
    public ParticleEmitter? smokeStem;
    /// <summary>Fade of the effect's own particles, alpha a second.</summary>
    public float destroySpeed;
    /// <summary>Fade of the stem, alpha a second.</summary>
    public float destroySpeedStem;
    public bool destroyEnabled;

    [NonSerialized] private ParticleEmitter? _own;

    protected override void OnFrame()
    {
        var dt = Clock.DeltaTime;
        if (Node.Exists(target)) Node.Position = GameMath.Lerp(Node.Position, target.Position, dt * speed);
        if (!destroyEnabled) return;
        _own ??= GetComponent<ParticleEmitter>();
        if (_own == null) return;
        var stem = smokeStem != null && Component.Exists(smokeStem) ? smokeStem.material : null;
        var own = _own.material;
        var a = own.GetColor(Material.TintColor);
        var b = stem?.GetColor(Material.TintColor) ?? Color4.Clear;
        if (a.a > 0f) a = a.WithAlpha(a.a - destroySpeed * dt);
        if (b.a > 0f) b = b.WithAlpha(b.a - destroySpeedStem * dt);
        stem?.SetColor(Material.TintColor, b);
        own.SetColor(Material.TintColor, a);
        if (a.a < 0f) Remove(Node.Root.SceneObject);
    }
}
