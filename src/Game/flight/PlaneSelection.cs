using Engine.Physics;
using Engine.SceneGraph;
using Game.Core;
using Game.State;

namespace Game.Flight;

/// <summary>
/// Shows the aircraft model the player chose in the hangar (the settings key "Plane" indexes
/// <see cref="jetPlanes"/>), hides the others, and carries the cockpit buttons that act on it.
/// </summary>
public class PlaneSelection : Component
{
    public SceneObject?[] jetPlanes = Array.Empty<SceneObject?>();
    [NonSerialized] public SceneObject? player;

    protected override void OnCreate()
    {
        for (var i = 0; i < jetPlanes.Length; i++)
        {
            var plane = jetPlanes[i];
            if (plane == null) continue;
            if (i == Settings.GetInt(Keys.Plane))
            {
                plane.SetActive(true);
                player = plane;
            }
            else
            {
                plane.SetActive(false);
            }
        }
    }

    public void LandingStart()
    {
        AdService.ShowClickAd();
        ShownAircraft()?.StartLanding();
    }

    public void LandingStop() => ShownAircraft()?.StopLanding();

    public void LandingGearToggle() => ShownAircraft()?.ToggleLandingGear();

    public void DoubleSpeed()
    {
        var aircraft = ShownAircraft();
        if (aircraft == null) return;
        aircraft.maxSpeed = 200f;
        SetMass(4000f);
    }

    public void NormalSpeed()
    {
        var aircraft = ShownAircraft();
        if (aircraft == null) return;
        SetMass(6000f);
        aircraft.maxSpeed = 100f;
    }

    /// <summary>The flight controller of the shown aircraft, if one is shown.</summary>
    public AirplaneControl? ShownAircraft() => SceneObject.Exists(player) ? player!.GetComponent<AirplaneControl>() : null;

    private void SetMass(float mass)
    {
        var body = player!.GetComponent<PhysicsBody>();
        if (body != null) body.mass = mass;
    }
}
