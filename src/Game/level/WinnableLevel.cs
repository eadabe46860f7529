using Engine.SceneFiles;
using Engine.SceneGraph;
using Game.Core;
using Game.Missions;

namespace Game.Level;

/// <summary>
/// The content check's rules of play for a level scene: content that loads but can never be
/// cleared. The level controller clears only when its ring count has run down to 0, so it may ask
/// for no more rings than the scene's routes hold; and a level that is not a rescue level clears only on
/// the destination airport, which the scene must hold.
/// </summary>
public static class WinnableLevel
{
    /// <summary>The faults of a built scene, whose objects are <paramref name="all"/>.</summary>
    public static IEnumerable<SceneFault> Faults(BuiltScene scene, IReadOnlyList<SceneObject> all)
    {
        // Once a route has counted its first pass only its next ring counts: the rings a level can
        // count are those its routes list (all the rings, in a scene without a route).
        var loose = 0;
        var routed = new HashSet<SceneObject>();
        var routes = false;
        var destination = false;
        foreach (var obj in all)
        {
            if (obj.GetComponent<RingScript>() != null) loose++;
            if (obj.Tag == Tags.DestinationAirport) destination = true;
            if (obj.GetComponent<TotalCheckPoints>() is not { } route) continue;
            routes = true;
            foreach (var ring in route.checkPoints)
            {
                if (ring?.GetComponent<RingScript>() != null) routed.Add(ring);
            }
        }
        var rings = routes ? routed.Count : loose;
        foreach (var obj in all)
        {
            if (obj.GetComponent<GameplayControl>() is not { } level) continue;
            if (level.numberOfRings > rings)
            {
                yield return new SceneFault(obj, $"GameplayControl.numberOfRings {level.numberOfRings} asks for more rings than the {rings} the scene's routes list: the level can never be cleared",
                    level, nameof(GameplayControl.numberOfRings));
            }
            if (!level.rescueLevel && !destination)
            {
                yield return new SceneFault(obj, $"the level clears only on landing at the destination airport, and the scene has no object tagged '{Tags.DestinationAirport}' (or set GameplayControl.rescueLevel)",
                    level, nameof(GameplayControl.rescueLevel));
            }
        }
    }
}
