using Engine.Rendering;
using Engine.SceneGraph;

namespace Game.Ambient;

/// <summary>
/// Fades a fire while <see cref="destroyEnabled"/> is set: the "_TintColor" alpha of its particle
/// renderer's second material (the flames) drops by <see cref="destroySpeed"/> a second. It never
/// stops at 0 and never removes the fire.
/// </summary>
public class FireFade : Component
{
    public float destroySpeed = 0.05f;
    public bool destroyEnabled;

    [NonSerialized] private ParticleEmitter? _fire;

    protected override void OnFrame()
    {
        if (!destroyEnabled) return;
        _fire ??= GetComponent<ParticleEmitter>();
        if (_fire == null || _fire.materials.Count < 2 || _fire.materials[1] is not { } flames) return;
        var c = flames.GetColor(Material.TintColor);
        flames.SetColor(Material.TintColor, c.WithAlpha(c.a - destroySpeed * Clock.DeltaTime));
    }
}
