using Engine.Loop;
using Game.State;

namespace Game.Core;

/// <summary>The host's monetization bridge: rewarded videos, click adverts, advert states, the distribution channel.</summary>
public interface IAdService
{
    /// <summary>Shows a rewarded video; <paramref name="onRewarded"/> runs on the main thread only when it was watched to the end.</summary>
    void ShowRewardedVideo(Action onRewarded);

    bool RewardsEnabled();

    void ReportAdState(int code);

    void ShowClickAd();

    /// <summary>The distribution channel name ("overseas" for the international build).</summary>
    string Channel();
}

/// <summary>The bridge's reward offer panels; a watched video writes the panel's reward into the settings store.</summary>
public interface IRewardPanels
{
    void Show(int state, string? panelName);
}

/// <summary>The game's calls into the bridge, routed to the service the host installed in the runtime.</summary>
public static class AdService
{
    private static IAdService Bridge => Runtime.Current.GetService<IAdService>() ?? NoAds.Instance;

    /// <summary>While set (an instant replay runs a level's frames again), advert states and click adverts are not reported: the bridge heard them the first time.</summary>
    public static bool Quiet { get; set; }

    public static void ShowRewardedVideo(Action onRewarded) => Bridge.ShowRewardedVideo(onRewarded);

    public static bool RewardsEnabled() => Bridge.RewardsEnabled();

    public static void ReportAdState(int code)
    {
        if (!Quiet) Bridge.ReportAdState(code);
    }

    public static void ShowClickAd()
    {
        if (!Quiet) Bridge.ShowClickAd();
    }

    public static string Channel() => Bridge.Channel();
}

public static class RewardPanels
{
    public static void Show(int state, string? panelName) =>
        (Runtime.Current.GetService<IRewardPanels>() ?? NoAds.Instance).Show(state, panelName);
}

/// <summary>A bridge that offers nothing: no rewards, videos never watched.</summary>
public sealed class NoAds : IAdService, IRewardPanels
{
    public static readonly NoAds Instance = new();

    public void ShowRewardedVideo(Action onRewarded) { }
    public bool RewardsEnabled() => false;
    public void ReportAdState(int code) { }
    public void ShowClickAd() { }
    public string Channel() => Languages.InternationalChannel;
    public void Show(int state, string? panelName) { }
}
