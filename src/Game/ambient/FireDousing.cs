using Engine.Rendering;
using Engine.SceneGraph;
using Game.Missions;

namespace Game.Ambient;

/// <summary>
/// Puts a forest fire out when the water falls on it: once the fire goal on this object has let the
/// aircraft's water curtain fall, the flames of every fire under it fade (a <see cref="FireFade"/> on
/// each, its second material the flames) and a column of <see cref="smoke"/> rises from each and
/// drifts away.
/// </summary>
public class FireDousing : Component
{
    /// <summary>The fire goal; this object's own when unset.</summary>
    public BoatScript? goal;
    /// <summary>Template of the smoke that rises from a doused fire (content/prefabs/FireSmoke.yaml).</summary>
    public SceneObject? smoke;
    /// <summary>How fast the flames fade, alpha a second.</summary>
    public float flameFade = 0.3f;
    /// <summary>The fire size the smoke template is made for; bigger fires get bigger smoke.</summary>
    public float smokeMadeFor = 1.6f;

    [NonSerialized] private readonly List<ParticleEmitter> _emitters = new();
    [NonSerialized] private readonly List<FireFade> _fades = new();
    [NonSerialized] private readonly List<ParticleEmitter> _puffs = new();
    [NonSerialized] private bool _doused;

    /// <summary>Whether the water has fallen on this fire.</summary>
    public bool Doused => _doused;

    protected override void OnStart()
    {
        goal ??= GetComponent<BoatScript>();
        SceneObject.GetComponentsInChildren(_emitters);
        foreach (var fire in _emitters)
        {
            if (fire.kind != ParticleKind.Fire) continue;
            while (fire.materials.Count < 2) fire.materials.Add(new Material());
            var fade = fire.GetComponent<FireFade>() ?? fire.SceneObject.AddComponent<FireFade>();
            fade.destroySpeed = flameFade;
            fade.destroyEnabled = false;
            _fades.Add(fade);
        }
    }

    private void RaiseSmoke(FireFade over)
    {
        var copy = Spawn(smoke!, over.Node.Position, Quat.Identity);
        var fire = over.GetComponent<ParticleEmitter>();
        if (fire == null || smokeMadeFor <= 0f) return;
        _puffs.Clear();
        copy.GetComponentsInChildren(_puffs);
        foreach (var puff in _puffs) puff.size *= fire.size / smokeMadeFor;
    }

    protected override void OnFrame()
    {
        if (_doused || goal == null || goal.waterFall == null || !goal.waterFall.ActiveInHierarchy) return;
        _doused = true;
        foreach (var fade in _fades)
        {
            if (!Exists(fade)) continue;
            fade.destroyEnabled = true;
            if (smoke != null) RaiseSmoke(fade);
        }
    }
}
