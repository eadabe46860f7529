using System.Globalization;

namespace Game.Level;

/// <summary>
/// The countdown display "mm:ss": whole minutes and whole seconds of the time left, two digits at
/// least. Each text is built once and reused; the first one shown builds every shorter one too (a
/// countdown only goes down), so the running countdown allocates nothing.
/// </summary>
public sealed class CountdownText
{
    private const int CachedMinutes = 100;
    private readonly string?[] _cache = new string?[CachedMinutes * 60];
    private int _lastMinutes = -1, _lastSeconds = -1;
    private string _last = "";

    public string Format(float secondsLeft)
    {
        var minutes = (int)(secondsLeft / 60f);
        var seconds = (int)(secondsLeft % 60f);
        if (minutes == _lastMinutes && seconds == _lastSeconds) return _last;
        _lastMinutes = minutes;
        _lastSeconds = seconds;
        if (minutes < 0 || seconds < 0 || minutes >= CachedMinutes) return _last = Build(minutes, seconds);
        var slot = minutes * 60 + seconds;
        if (_cache[slot] == null) BuildUpTo(slot);
        return _last = _cache[slot]!;
    }

    private void BuildUpTo(int slot)
    {
        for (var i = 0; i <= slot; i++) _cache[i] ??= Build(i / 60, i % 60);
    }

    /// <summary>Builds every text from 00:00 up to <paramref name="maxSeconds"/> now, so none is built during play.</summary>
    public void Prepare(float maxSeconds)
    {
        var last = Math.Min((int)maxSeconds, CachedMinutes * 60 - 1);
        for (var slot = 0; slot <= last; slot++) _cache[slot] ??= Build(slot / 60, slot % 60);
    }

    private static string Build(int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
}
