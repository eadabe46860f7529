using Engine;
using Engine.UI;
using Game.Core;
using Game.State;

namespace Desktop.Bridge;

/// <summary>Builds the stand-in's overlays from the engine's UI widgets, on top of the running scene.</summary>
internal static class Overlays
{
    public static SponsorCard SponsorCard(Runtime rt, float seconds, Action onRewarded)
    {
        var zh = rt.Settings.GetString(Keys.Lang) == Languages.Chinese;
        var root = Screen("SponsorCard");
        var card = Panel(root, "Card");
        Label(card, "Title", zh ? "赞助商" : "A word from our sponsor", 34);
        Label(card, "Body", zh ? "群岛航空：每天都有飞往每座岛屿的航班。" : "Island Air Charter: every island, every day.", 26);
        var countdown = Label(card, "Countdown", "", 48);
        var close = ButtonWith(card, "Close", zh ? "关闭" : "Close");
        var component = root.AddComponent<SponsorCard>();
        component.countdownText = countdown;
        component.closeButton = close;
        rt.Add(root);
        component.Begin(seconds, onRewarded);
        return component;
    }

    public static RewardOffer RewardOffer(Runtime rt, string panelName, string text, Action watch)
    {
        var zh = rt.Settings.GetString(Keys.Lang) == Languages.Chinese;
        var root = Screen(panelName);
        var card = Panel(root, "Card");
        Label(card, "Offer", text, 30);
        var watchButton = ButtonWith(card, "Watch", zh ? "观看" : "Watch");
        var dismiss = ButtonWith(card, "NotNow", zh ? "以后再说" : "Not now");
        var component = root.AddComponent<RewardOffer>();
        component.watchButton = watchButton;
        component.dismissButton = dismiss;
        rt.Add(root);
        component.Begin(panelName, watch);
        return component;
    }

    private static SceneObject Screen(string name)
    {
        var root = new SceneObject(name);
        root.AddComponent<Image>().color = new Color4(0f, 0f, 0f, 0.55f);
        return root;
    }

    private static SceneObject Panel(SceneObject parent, string name)
    {
        var panel = Child(parent, name);
        panel.AddComponent<Image>().color = new Color4(0.08f, 0.1f, 0.14f, 0.9f);
        return panel;
    }

    private static Text Label(SceneObject parent, string name, string text, int size)
    {
        var label = Child(parent, name).AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = Color4.White;
        return label;
    }

    private static Button ButtonWith(SceneObject parent, string name, string caption)
    {
        var obj = Child(parent, name);
        obj.AddComponent<Image>().color = new Color4(0.2f, 0.55f, 0.9f, 1f);
        var button = obj.AddComponent<Button>();
        Label(obj, "Caption", caption, 28);
        return button;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Node.SetParent(parent.Node, keepWorldPose: false);
        return child;
    }
}
