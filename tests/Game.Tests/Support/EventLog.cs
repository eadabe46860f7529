/*
 * Collects the delays passed with the level-clear, game-over and blast events into one list each,
 * from construction until Dispose, so tests can check how often and with what delay each was
 * raised.
 */
using Game.Core;
using Game.Flight;

namespace Game.Tests.Support;

/// <summary>Listens to the aircraft's three class-wide events and records each raise with its delay.</summary>
internal sealed class EventLog : IDisposable
{
    public readonly List<float> LevelClear = new();
    public readonly List<float> GameOver = new();
    public readonly List<float> Blast = new();

    /// <summary>
    /// Kept in fields so that Dispose unsubscribes the same delegates that were subscribed.
    /// </summary>
    private readonly levelEvent _clear;
    private readonly levelEvent _over;
    private readonly levelEvent _blast;

    public EventLog()
    {
        _clear = LevelClear.Add;
        _over = GameOver.Add;
        _blast = Blast.Add;
        AirplaneControl.SubscribeLevelClear(_clear);
        AirplaneControl.SubscribeGameOver(_over);
        AirplaneControl.SubscribeBlast(_blast);
    }

    public void Dispose()
    {
        AirplaneControl.UnsubscribeLevelClear(_clear);
        AirplaneControl.UnsubscribeGameOver(_over);
        AirplaneControl.UnsubscribeBlast(_blast);
    }
}
