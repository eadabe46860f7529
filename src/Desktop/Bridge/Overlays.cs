/*
 * Builds three overlays in code: the sponsor card, the reward offer and the busy indicator. Each
 * builder makes a root with its own canvas, hangs a card with its widgets under it, and adds the
 * finished tree to the runtime in one go. The two overlays with buttons also carry a component on
 * the root: its widget fields are filled first, then the root is added, and Begin comes last.
 * Nothing is remembered between calls, so the caller holds what is returned and decides how many
 * overlays may be open.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Loop;
using Engine.SceneGraph;
using Engine.UI;
using Game.Core;
using Game.Frontend;

namespace Desktop.Bridge;

/// <summary>
/// Builds the stand-in's overlays from the engine's UI widgets: a canvas above the game's own, a
/// dimmed backdrop that takes every click, and a card that pops in like the game's panels.
/// </summary>
internal static class Overlays
{
    /// <summary>Above every canvas of the game.</summary>
    public const int SortingOrder = 1000;

    /// <summary>
    /// Slightly see-through; the busy indicator gets it through the Card overload that takes no
    /// colour. OpaqueCardColour is the same shade with full alpha.
    /// </summary>
    private static readonly Color4 CardColour = new(0.07f, 0.09f, 0.13f, 0.92f);
    private static readonly Color4 OfferBackdrop = new(0f, 0f, 0f, 0.7f);
    private static readonly Color4 SponsorBackdrop = new(0f, 0f, 0f, 0.8f);
    private static readonly Color4 OpaqueCardColour = new(0.07f, 0.09f, 0.13f, 1f);
    private static readonly Color4 ButtonColour = new(0.16f, 0.5f, 0.86f, 1f);
    private static readonly Color4 QuietButtonColour = new(0.3f, 0.33f, 0.38f, 1f);

    public static SponsorCard SponsorCard(Runtime rt, float seconds, Action onRewarded)
    {
        var words = Wording();
        // The card stands for a video: opaque, over a dark screen, so nothing of the game shows through.
        var root = Screen("SponsorCard", SponsorBackdrop);
        var card = Card(root, new Vec2(680f, 380f), OpaqueCardColour);
        Label(card, "Title", words.SponsorTitle, 34, new Vec2(0f, 130f), new Vec2(600f, 50f));
        Label(card, "Body", words.SponsorMessage, 26, new Vec2(0f, 50f), new Vec2(600f, 80f));
        // Starts empty because Begin writes the first number itself, before it returns.
        var countdown = Label(card, "Countdown", "", 56, new Vec2(0f, -50f), new Vec2(200f, 80f));
        var close = ButtonWith(card, "Close", words.Close, new Vec2(0f, -140f), new Vec2(220f, 64f), QuietButtonColour);
        var component = root.AddComponent<SponsorCard>();
        // Both fields must be set before Begin: it subscribes to the close button only if there is
        // one, and the countdown is skipped while its text is null.
        component.countdownText = countdown;
        component.closeButton = close;
        rt.Add(root);
        // Begin comes after the root is added because it uses the component's Runtime and Clock.
        // It also freezes play, so the card is complete by then.
        component.Begin(seconds, onRewarded);
        return component;
    }

    /// <summary>
    /// The panel name serves twice, as the root object's name and as the name in the offer's trace
    /// events. The offer closes itself before it runs the watch action, so that action may open a
    /// sponsor card at once.
    /// </summary>
    public static RewardOffer RewardOffer(Runtime rt, string panelName, string text, Action watch)
    {
        var words = Wording();
        // Opaque over a dimmed game, so the menu's words behind never show through the offer.
        var root = Screen(panelName, OfferBackdrop);
        var card = Card(root, new Vec2(640f, 320f), OpaqueCardColour);
        Label(card, "Offer", text, 30, new Vec2(0f, 60f), new Vec2(560f, 120f));
        // The button centres lie 260 apart and each button is 220 wide, which leaves a gap of 40
        // between them.
        var watchButton = ButtonWith(card, "Watch", words.Watch, new Vec2(-130f, -90f), new Vec2(220f, 72f), ButtonColour);
        var dismiss = ButtonWith(card, "NotNow", words.NotNow, new Vec2(130f, -90f), new Vec2(220f, 72f), QuietButtonColour);
        var component = root.AddComponent<RewardOffer>();
        component.watchButton = watchButton;
        component.dismissButton = dismiss;
        rt.Add(root);
        component.Begin(panelName, watch);
        return component;
    }

    /// <summary>
    /// Makes its root without Screen, so there is no backdrop and the game around the card stays
    /// undimmed. It has no button or timer of its own: it stays until the caller removes the
    /// returned root or the scene goes.
    /// </summary>
    public static SceneObject Busy(Runtime rt)
    {
        var root = new SceneObject("BusyIndicator");
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var card = Card(root, new Vec2(260f, 220f));
        var mark = Child(card, "Mark");
        Place(mark, new Vec2(0f, 25f), new Vec2(70f, 70f));
        var picture = mark.AddComponent<Image>();
        picture.sprite = "icon_restart";
        picture.color = Color4.White;
        // The spinner sits on the mark alone; the label is the mark's sibling, so it does not turn
        // with it.
        mark.AddComponent<Spinner>();
        Label(card, "Label", Wording().PleaseWait, 26, new Vec2(0f, -60f), new Vec2(240f, 40f));
        rt.Add(root);
        return root;
    }

    /// <summary>The game's words for the overlays, in the interface language.</summary>
    private static OverlayWording Wording() => OverlayWording.Current(LocalizationManager.GetInstance);

    /// <summary>
    /// Returns a root that is not yet in the runtime; the caller adds it once the card is built.
    /// The backdrop is made here so that it comes before the card among the root's children.
    /// </summary>
    private static SceneObject Screen(string name, Color4 backdropColour)
    {
        var root = new SceneObject(name);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var backdrop = Child(root, "Backdrop");
        Stretch(backdrop);
        var dim = backdrop.AddComponent<Image>();
        dim.sprite = "panel_square";
        dim.color = backdropColour;
        return root;
    }

    private static SceneObject Card(SceneObject root, Vec2 size) => Card(root, size, CardColour);

    private static SceneObject Card(SceneObject root, Vec2 size, Color4 colour)
    {
        var card = Child(root, "Card");
        Place(card, Vec2.Zero, size);
        var picture = card.AddComponent<Image>();
        picture.sprite = "panel";
        picture.color = colour;
        card.AddComponent<CanvasGroup>();
        var anim = card.AddComponent<Animator>();
        // The controller and its parameter are set before the root joins the runtime, so On is
        // already true when the animator first runs.
        anim.controller = "Panel";
        anim.parameters.Add("On=true");
        return card;
    }

    private static Text Label(SceneObject parent, string name, string text, int size, Vec2 position, Vec2 box)
    {
        var obj = Child(parent, name);
        Place(obj, position, box);
        var label = obj.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = Color4.White;
        label.alignment = TextAnchor.MiddleCenter;
        // Text must not catch the pointer, or a button's caption would take the clicks meant for
        // the button under it.
        label.raycastTarget = false;
        return label;
    }

    private static Button ButtonWith(SceneObject parent, string name, string caption, Vec2 position, Vec2 size, Color4 colour)
    {
        var obj = Child(parent, name);
        Place(obj, position, size);
        var picture = obj.AddComponent<Image>();
        picture.sprite = "button";
        picture.color = colour;
        var button = obj.AddComponent<Button>();
        var label = Label(obj, "Caption", caption, 28, Vec2.Zero, size);
        // Replaces the rectangle that Label has just placed, so the caption follows the button's
        // own size.
        Stretch(label.SceneObject);
        return button;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        // The child keeps its local pose, so a new object starts at its parent's origin wherever
        // the parent is.
        child.Node.SetParent(parent.Node, keepWorldPose: false);
        return child;
    }

    private static void Place(SceneObject obj, Vec2 position, Vec2 size)
    {
        var r = RectTransform.On(obj);
        r.anchoredPosition = position;
        r.sizeDelta = size;
    }

    /// <summary>
    /// Ties the corners to the parent's corners. The size is then a difference from the parent's,
    /// so it must be zeroed: a caption left at 220 by 64 on a button of that size would come out at
    /// 440 by 128.
    /// </summary>
    private static void Stretch(SceneObject obj)
    {
        var r = RectTransform.On(obj);
        r.anchorMin = Vec2.Zero;
        r.anchorMax = Vec2.One;
        r.sizeDelta = Vec2.Zero;
        r.anchoredPosition = Vec2.Zero;
    }
}
