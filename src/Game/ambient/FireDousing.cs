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
    [NonSerialized] private readonly List<SceneObject?> _smokes = new();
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
            // The flames' tint is written now as it reads, so the fade's first frame adds no entry.
            if (fire.materials[1] is { } flames) flames.SetColor(Material.TintColor, flames.GetColor(Material.TintColor));
            var fade = fire.GetComponent<FireFade>() ?? fire.SceneObject.AddComponent<FireFade>();
            fade.destroySpeed = flameFade;
            fade.destroyEnabled = false;
            _fades.Add(fade);
            _smokes.Add(smoke != null ? BuildSmoke(fade) : null);
        }
    }

    /// <summary>
    /// The smoke of one fire, copied now and kept hidden until the water falls: the frame the fire
    /// goes out then copies nothing (the copy wakes as a fresh spawn would).
    /// </summary>
    private SceneObject BuildSmoke(FireFade over)
    {
        var copy = ObjectCloner.Clone(smoke!);
        copy.SetActive(false);
        copy.Node.LocalPosition = over.Node.Position;
        copy.Node.LocalRotation = Quat.Identity;
        Runtime.Add(copy);
        var fire = over.GetComponent<ParticleEmitter>();
        if (fire == null || smokeMadeFor <= 0f) return copy;
        _puffs.Clear();
        copy.GetComponentsInChildren(_puffs, includeInactive: true);
        foreach (var puff in _puffs) puff.size *= fire.size / smokeMadeFor;
        _puffs.Clear();
        return copy;
    }

    protected override void OnFrame()
    {
        if (_doused || goal == null || goal.waterFall == null || !goal.waterFall.ActiveInHierarchy) return;
        _doused = true;
        for (var i = 0; i < _fades.Count; i++)
        {
            if (!Exists(_fades[i])) continue;
            _fades[i].destroyEnabled = true;
            if (_smokes[i] is { IsRemoved: false } column) column.SetActive(true);
        }
    }
}
