using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;
using Game.Frontend;

namespace Game.Review;

/// <summary>
/// The results card beside the level-clear panel (prefabs/ResultsCard.yaml), or beside the
/// game-over panel with <see cref="afterGameOver"/>: the flight time, the rings flown, a landing's
/// sink rate, distance from the centre line and roll-out, the medal and the level's best ("New
/// best!" when this flight set it), and the two replay buttons ("Replay" from the start, "Last 30 s").
/// It sits under its panel, so the panel's keys and gamepad reach its buttons; it moves the panel
/// aside by half its width so the two stand centred together. Its texts are written when the
/// results or the language change, never in flight.
/// </summary>
public class ResultsCard : Component
{
    /// <summary>The card of the game-over panel: time and rings, no medal.</summary>
    public bool afterGameOver;

    /// <summary>Units between the panel's edge and the card.</summary>
    public float gap = 16f;

    /// <summary>Where the rows begin under the card's top edge, and their heights.</summary>
    public float rowsTop = -76f;
    public float rowHeight = 32f;
    public float medalHeight = 52f;
    public float medalGap = 14f;

    /// <summary>
    /// The replay buttons stand right under the last row and the card ends under them (the game-over
    /// card, whose few rows would leave a gap above buttons kept at the bottom); otherwise they keep
    /// their places at the card's foot.
    /// </summary>
    public bool fitToRows;

    /// <summary>With <see cref="fitToRows"/>: units between the last row and the first button, from one button's top to the next, and under the last.</summary>
    public float buttonsGap = 24f;
    public float buttonStep = 76f;
    public float bottomMargin = 24f;

    public Text? title;
    public Text? time;
    public Text? rings;
    public Text? sink;
    public Text? offset;
    public Text? rollout;
    public Text? medal;
    public Image? medalIcon;
    public Text? best;
    public Button? replay;
    public Button? replayLast;

    public Color4 gold = new(1f, 0.8f, 0.25f, 1f);
    public Color4 silver = new(0.82f, 0.86f, 0.9f, 1f);
    public Color4 bronze = new(0.85f, 0.55f, 0.3f, 1f);
    public Color4 noMedal = new(0.45f, 0.48f, 0.52f, 1f);
    public Color4 newBest = new(0.45f, 0.9f, 0.5f, 1f);
    public Color4 plain = new(0.85f, 0.9f, 0.95f, 1f);

    [NonSerialized] private ReplaySession _session = null!;
    [NonSerialized] private FlightReview? _review;
    [NonSerialized] private int _shownVersion = -1;
    [NonSerialized] private string? _shownLanguage;
    [NonSerialized] private bool _shownEnd;

    protected override void OnStart()
    {
        _session = ReplaySession.Of(Runtime);
        _review = Runtime.Scene.FindComponent<FlightReview>();
        // The panel and its card stand centred together.
        var panel = Node.Parent != null ? RectTransform.On(Node.Parent.SceneObject) : null;
        var card = RectTransform.On(SceneObject);
        if (panel != null && card != null)
        {
            var pos = panel.anchoredPosition;
            panel.anchoredPosition = new Vec2(pos.X - (card.sizeDelta.X + gap) * 0.5f, pos.Y);
        }
    }

    protected override void OnFrame()
    {
        var language = LocalizationManager.GetInstance.language;
        var end = _review?.EndSeen ?? false;
        if (_session.Version == _shownVersion && language == _shownLanguage && end == _shownEnd) return;
        _shownVersion = _session.Version;
        _shownLanguage = language;
        _shownEnd = end;
        Fill();
    }

    /// <summary>The "Replay" button: the flight from the level's start.</summary>
    public void ReplayFromStart() => _session.Play(fromStart: true);

    /// <summary>The "Last 30 s" button.</summary>
    public void ReplayLastSeconds() => _session.Play(fromStart: false);

    private void Fill()
    {
        var r = _session.Result;
        SetText(title, afterGameOver ? Words("results_title_lost", "Your flight") : Words("results_title", "Flight results"));
        SetText(time, r is { } t ? $"{Words("results_time", "Flight time")}  {TimeText(t.Seconds)}" : "");
        // The flag-driven levels count score gates, not rings.
        var gates = Runtime.Scene.FindComponent<Level.GameManager>() != null;
        var what = gates ? Words("results_gates", "Gates") : Words("results_rings", "Rings");
        SetText(rings, r is { } g ? $"{what}  {g.RingsFlown} / {g.RingsTotal}" : "");
        var landed = r is { Landed: true } && !afterGameOver;
        Show(sink, landed);
        Show(offset, landed);
        Show(rollout, landed);
        if (landed)
        {
            var l = r!.Value;
            SetText(sink, $"{Words("results_sink", "Sink rate")}  {Number(l.Sink, "0.0")} m/s");
            SetText(offset, $"{Words("results_offset", "Off the centre line")}  {Number(l.Offset, "0.0")} m");
            SetText(rollout, $"{Words("results_rollout", "Roll-out")}  {Number(l.Rollout, "0")} m");
        }
        var medals = !afterGameOver && r != null;
        Show(medal, medals);
        Show(medalIcon, medals);
        Show(best, medals);
        if (medals)
        {
            SetText(medal, MedalWord(_session.Medal));
            if (medal != null) medal.color = Tint(_session.Medal);
            if (medalIcon != null) medalIcon.color = Tint(_session.Medal);
            var isNew = _session.NewBestTime || _session.NewBestMedal;
            SetText(best, isNew ? Words("results_new_best", "New best!") : BestLine());
            if (best != null) best.color = isNew ? newBest : plain;
        }
        // Offered from the frame this run saw its end panel open, in the flight and in its replay alike:
        // the panel's keys meet the same buttons both times.
        var offered = _shownEnd && _session.CanReplay;
        Show(replay, offered);
        Show(replayLast, offered);
        Stack();
    }

    /// <summary>The rows shown stand one under the other below the title, none leaving a gap.</summary>
    private void Stack()
    {
        var y = rowsTop;
        y = Row(time, y, rowHeight);
        y = Row(rings, y, rowHeight);
        y = Row(sink, y, rowHeight);
        y = Row(offset, y, rowHeight);
        y = Row(rollout, y, rowHeight);
        if (medal != null && medal.SceneObject.ActiveSelf) y -= medalGap;
        var medalY = y;
        y = Row(medal, y, medalHeight);
        Row(medalIcon, medalY, medalHeight);
        y = Row(best, y, rowHeight);
        if (fitToRows) FitButtons(y);
    }

    /// <summary>The buttons under the rows ending at <paramref name="rowsEnd"/>, and the card's foot under them.</summary>
    private void FitButtons(float rowsEnd)
    {
        var top = rowsEnd - buttonsGap;
        var end = rowsEnd;
        FitButton(replay, ref top, ref end);
        FitButton(replayLast, ref top, ref end);
        var card = RectTransform.On(SceneObject);
        if (card != null) card.sizeDelta = new Vec2(card.sizeDelta.X, bottomMargin - end);
    }

    private void FitButton(Button? button, ref float top, ref float end)
    {
        if (button == null || !button.SceneObject.ActiveSelf) return;
        var r = RectTransform.On(button.SceneObject);
        r.anchorMin = r.anchorMax = new Vec2(0.5f, 1f);
        r.anchoredPosition = new Vec2(r.anchoredPosition.X, top - r.sizeDelta.Y * 0.5f);
        end = top - r.sizeDelta.Y;
        top -= buttonStep;
    }

    private static float Row(Component? row, float top, float height)
    {
        if (row == null || !row.SceneObject.ActiveSelf) return top;
        var r = RectTransform.On(row.SceneObject);
        r.anchoredPosition = new Vec2(r.anchoredPosition.X, top - height * 0.5f);
        return top - height;
    }

    private string BestLine()
    {
        var time = _session.BestTime is { } s ? TimeText(s) : "-";
        return $"{Words("results_best", "Best")}  {time}  {MedalWord(_session.BestMedal)}";
    }

    private Color4 Tint(Medal m) => m switch { Medal.Gold => gold, Medal.Silver => silver, Medal.Bronze => bronze, _ => noMedal };

    private static string Number(float v, string format) => ResultTexts.Number(v, format);

    private static string Words(string key, string english) => ResultTexts.Words(key, english);

    private static string MedalWord(Medal m) => ResultTexts.MedalWord(m);

    private static string TimeText(float seconds) => ResultTexts.TimeText(seconds);

    private static void SetText(Text? label, string text)
    {
        if (label != null) label.text = text;
    }

    private static void Show(Component? c, bool on)
    {
        if (c != null && c.SceneObject.ActiveSelf != on) c.SceneObject.SetActive(on);
    }
}
