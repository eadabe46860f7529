using Game.Frontend;

namespace Game.Core;

/// <summary>
/// The words of the host's overlays (the sponsor card, a reward offer's buttons, the busy
/// indicator) in the interface language; the host draws them.
/// </summary>
public sealed record OverlayWording(string SponsorTitle, string SponsorMessage, string Close, string Watch, string NotNow, string PleaseWait)
{
    public static readonly OverlayWording English = new(
        "A word from our sponsor", "Island Air Charter: every island, every day.", "Close", "Watch", "Not now", "Please wait…");

    /// <summary>The wording in the interface language; English for any word the table lacks.</summary>
    public static OverlayWording Current(LocalizationManager words) => new(
        words.GetValue("sponsor_title", English.SponsorTitle),
        words.GetValue("sponsor_message", English.SponsorMessage),
        words.GetValue("close", English.Close),
        words.GetValue("watch", English.Watch),
        words.GetValue("not_now", English.NotNow),
        words.GetValue("please_wait", English.PleaseWait));
}
