namespace Game.Core;

/// <summary>
/// The object tags the game's behaviours look for. Scene and prefab files write them as they stand
/// here, so a tag is renamed in content and here together.
/// </summary>
public static class Tags
{
    /// <summary>The root of the aircraft the player flies.</summary>
    public const string Player = "Player";

    /// <summary>The destination airport's trigger, where a level's flight lands.</summary>
    public const string DestinationAirport = "Airport2";

    /// <summary>What the way arrow may point at: the route's rings, the mission's goal, the destination marker.</summary>
    public const string CheckPoint = "CheckPoint";
}
