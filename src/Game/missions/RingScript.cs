using Engine.Audio;
using Engine.Physics;
using Engine.SceneGraph;
using Game.Flight;
using Game.Level;

namespace Game.Missions;

/// <summary>
/// One ring of a route. The aircraft's airframe flying through it while it counts takes one ring off
/// the level's count, chimes, and moves the route on to its next ring.
/// </summary>
public class RingScript : Component
{
    public AudioSource? myAudio;
    public AudioClip? ringSound;

    /// <summary>The ring counts a pass; every ring counts until the route has seen its first pass.</summary>
    [NonSerialized] public bool enter = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!enter || other.Tag != AirplaneControl.AirframeTag) return;

        GameplayControl.rings -= 1;
        if (GameplayControl.rings < 0) GameplayControl.rings = 0;
        if (Exists(myAudio)) myAudio!.PlayOneShot(ringSound);
        GetComponentInParent<TotalCheckPoints>()?.UpdateCheckPoints();
        enter = false;
    }
}
