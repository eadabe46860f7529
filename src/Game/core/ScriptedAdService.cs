using Game.State;

namespace Game.Core;

/// <summary>
/// A bridge for tests and bots: records every call and decides whether a rewarded video was watched.
/// </summary>
public sealed class ScriptedAdService : IAdService, IRewardPanels
{
    // Room for a long flight's calls (a press of the landing button is a click ad), so that
    // recording them allocates nothing in steady frames.
    public List<string> Calls { get; } = new(1024);

    public List<int> ReportedStates { get; } = new();

    public List<(int State, string? Panel)> PanelsShown { get; } = new();

    /// <summary>Whether the next rewarded videos are watched to the end.</summary>
    public bool WatchVideos { get; set; } = true;

    public bool Rewards { get; set; } = true;

    public string ChannelName { get; set; } = Languages.InternationalChannel;

    public int ClickAds { get; private set; }

    public int VideosShown { get; private set; }

    public void ShowRewardedVideo(Action onRewarded)
    {
        VideosShown++;
        Calls.Add("ShowRewardedVideo");
        if (WatchVideos) onRewarded();
    }

    public bool RewardsEnabled()
    {
        Calls.Add("RewardsEnabled");
        return Rewards;
    }

    public void ReportAdState(int code)
    {
        Calls.Add($"ReportAdState {code}");
        ReportedStates.Add(code);
    }

    public void ShowClickAd()
    {
        ClickAds++;
        Calls.Add("ShowClickAd");
    }

    public string Channel()
    {
        Calls.Add("Channel");
        return ChannelName;
    }

    public void Show(int state, string? panelName)
    {
        Calls.Add($"RewardPanels.Show {state} {panelName}");
        PanelsShown.Add((state, panelName));
    }
}
