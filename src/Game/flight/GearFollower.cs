using Engine.Animation;
using Engine.SceneGraph;

namespace Game.Flight;

/// <summary>
/// A landing-gear leg that folds with the aircraft's gear: it copies the gear animator's "Open" to
/// its own animator, so one gear state (the one the aircraft reads) moves every leg.
/// </summary>
public class GearFollower : Component
{
    /// <summary>The gear animator the aircraft switches.</summary>
    public Animator? leader;

    [NonSerialized] private Animator? _own;

    protected override void OnCreate() => _own = GetComponent<Animator>();

    protected override void OnFrame()
    {
        if (!Exists(leader) || !Exists(_own)) return;
        var open = leader!.GetBool(AirplaneControl.GearOpen);
        if (_own!.GetBool(AirplaneControl.GearOpen) != open) _own.SetBool(AirplaneControl.GearOpen, open);
    }
}
