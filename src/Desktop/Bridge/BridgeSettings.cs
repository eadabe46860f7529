using Engine.Loop;
using Engine.Settings;
using Game.State;

namespace Desktop.Bridge;

/// <summary>
/// The desktop stand-in's settings, kept in the game's settings store:
/// <list type="bullet">
/// <item><c>bridge.rewards</c> (integer, default 1): 0 turns rewarded sponsor cards off.</item>
/// <item><c>bridge.channel</c> (string, default "overseas"): the distribution channel the game reports.</item>
/// <item><c>bridge.cardSeconds</c> (integer, default 5, 1 to 30): how long a sponsor card runs before it rewards.</item>
/// </list>
/// </summary>
public sealed class BridgeSettings
{
    public const string RewardsKey = "bridge.rewards";
    public const string ChannelKey = "bridge.channel";
    public const string CardSecondsKey = "bridge.cardSeconds";
    public const string DefaultChannel = Languages.InternationalChannel;
    public const int DefaultCardSeconds = 5;

    public bool RewardsEnabled { get; init; } = true;

    public string Channel { get; init; } = DefaultChannel;

    public float CardSeconds { get; init; } = DefaultCardSeconds;

    /// <summary>Reads the settings; a value out of range is named in the log and replaced by its default.</summary>
    public static BridgeSettings From(SettingsStore store, Log? log)
    {
        var seconds = store.GetInt(CardSecondsKey, DefaultCardSeconds);
        if (seconds is < 1 or > 30)
        {
            log?.Warning($"Settings: {CardSecondsKey} = {seconds} is outside 1 to 30 seconds; using {DefaultCardSeconds}.");
            seconds = DefaultCardSeconds;
        }
        var channel = store.GetString(ChannelKey, DefaultChannel);
        if (string.IsNullOrWhiteSpace(channel)) channel = DefaultChannel;
        return new BridgeSettings
        {
            RewardsEnabled = store.GetInt(RewardsKey, 1) != 0,
            Channel = channel,
            CardSeconds = seconds,
        };
    }
}
