using Engine.Physics;
using Engine.SceneGraph;
using Game.Core;
using Game.Flight;
using Game.Level;

namespace Game.Missions;

/// <summary>
/// The trigger volume over an airport's runway. Every aircraft collider that enters hands the
/// touchdown to the aircraft (a landing or a crash) and then records this airport's tag for the
/// level controller; in the training level the destination airport also opens the stopping step.
/// </summary>
public class AirportDetection : Component
{
    public const string TrainingScene = "Level1";

    /// <summary>The training level's tutorial (its step machine); unset in every other level.</summary>
    public TutorialScript? tut;

    [NonSerialized] public bool touch;

    protected override void OnStart() => touch = false;

    protected override void OnTriggerEnter(Collider other)
    {
        var root = other.Node.Root.SceneObject;
        var aircraft = root.GetComponent<AirplaneControl>();
        Runtime.Log.Info($"Airport {Tag} touched by {root.Name}");
        if (aircraft == null) return;

        aircraft.touchGround = true;
        aircraft.Land();
        // After the touchdown request, so its handlers still see the airport touched before.
        GameplayControl.airportID = Tag;

        if (Tag == Tags.DestinationAirport && Runtime.Scene.Name == TrainingScene && !touch && Exists(tut))
        {
            touch = true;
            tut!.StoppingTutorial();
        }
    }
}
