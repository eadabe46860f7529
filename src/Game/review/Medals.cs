using Engine.SceneGraph;

namespace Game.Review;

/// <summary>
/// A level's medal thresholds (its scene file sets them on the FlightReview object): a cleared
/// flight earns the best medal whose time it beats, and a landing caps it by how it touched down:
/// harder than a medal's sink rate, or further off the centre line than its offset, and it earns at
/// most the medal below. A route flown with rings missed earns bronze at best.
/// </summary>
public class Medals : Component
{
    /// <summary>Flight times, in seconds, at most.</summary>
    public float gold;
    public float silver;
    public float bronze;

    /// <summary>
    /// Sink rate at touchdown (m/s) and distance from the runway's centre line (m), at most, for
    /// gold. The landing button drops the aircraft at 20 m/s; pulling the nose up as it drops (a
    /// flare) touches down softer.
    /// </summary>
    public float goldSink = 14f;
    public float goldOffset = 5f;

    /// <summary>The same for silver: the button's drop without a flare, a little off the centre line.</summary>
    public float silverSink = 22f;
    public float silverOffset = 12f;

    /// <summary>The medal <paramref name="flight"/> earns.</summary>
    public Medal Award(in FlightResult flight)
    {
        var medal = flight.Seconds <= gold ? Medal.Gold : flight.Seconds <= silver ? Medal.Silver : flight.Seconds <= bronze ? Medal.Bronze : Medal.None;
        if (flight.Landed)
        {
            if (flight.Sink > silverSink || flight.Offset > silverOffset) medal = Min(medal, Medal.Bronze);
            else if (flight.Sink > goldSink || flight.Offset > goldOffset) medal = Min(medal, Medal.Silver);
        }
        if (!flight.AllRingsFlown) medal = Min(medal, Medal.Bronze);
        return medal;
    }

    private static Medal Min(Medal a, Medal b) => a < b ? a : b;
}
