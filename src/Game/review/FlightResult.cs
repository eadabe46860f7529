namespace Game.Review;

/// <summary>A cleared flight's medal, from none to gold (the settings keep its number).</summary>
public enum Medal
{
    None = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
}

/// <summary>
/// What a cleared flight measured: its time from the release of the aircraft to the clear, the rings
/// (or score gates) flown of the route's, and of them the ones the level asks for (the training's
/// rings are a guide: it asks for none), and for a landing at the destination its sink rate at touchdown, its
/// distance from the runway's centre line there and its roll-out to a stop; and where the aircraft
/// was last seen (where it stood, or its wreck).
/// </summary>
public readonly record struct FlightResult(int Level, float Seconds, int RingsFlown, int RingsTotal, int RingsAsked, bool Landed, float Sink, float Offset, float Rollout, Vec3 LastSeen)
{
    /// <summary>Every ring the level asks for was flown.</summary>
    public bool AllRingsFlown => RingsFlown >= RingsAsked;

    /// <summary>The medal's word in traces and files: none, bronze, silver, gold.</summary>
    public static string Word(Medal medal) => medal switch
    {
        Medal.Bronze => "bronze",
        Medal.Silver => "silver",
        Medal.Gold => "gold",
        _ => "none",
    };
}
