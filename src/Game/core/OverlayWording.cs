using Game.State;

namespace Game.Core;

/// <summary>
/// The words of the host's overlays (the sponsor card, a reward offer's buttons, the busy
/// indicator) in the interface language; the host draws them.
/// </summary>
public sealed record OverlayWording(string SponsorTitle, string SponsorMessage, string Close, string Watch, string NotNow, string PleaseWait)
{
    public static readonly OverlayWording English = new(
        "A word from our sponsor", "Island Air Charter: every island, every day.", "Close", "Watch", "Not now", "Please wait…");

    public static readonly OverlayWording Chinese = new(
        "赞助商", "群岛航空：每天都有飞往每座岛屿的航班。", "关闭", "观看", "以后再说", "请稍候…");

    /// <summary>The wording for the language stored under <see cref="Keys.Lang"/>.</summary>
    public static OverlayWording For(string language) => language == Languages.Chinese ? Chinese : English;
}
