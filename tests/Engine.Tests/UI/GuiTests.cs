/*
 * Runs a small immediate-mode GUI and inspects the command list it leaves in GuiSystem.
 * GroupDrawer issues nested groups from OnGui, which RunGuiPass triggers after a Frame; a new
 * Frame empties the list again.
 */
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A minimap-like GUI: a group with a background and two icons, one of them hanging out of it.</summary>
internal sealed class GroupDrawer : Component
{
    public GuiStyle Map = new() { background = "map" };

    protected override void OnGui()
    {
        Gui.BeginGroup(new Rect(100f, 50f, 200f, 200f), Map);
        Gui.Box(new Rect(95f, 95f, 10f, 10f), "");
        // Reaches 50 units past the outer group on both axes, which makes the clip differ from the
        // group's own rectangle.
        Gui.BeginGroup(new Rect(150f, 150f, 100f, 100f));
        Gui.Label(new Rect(10f, 10f, 80f, 20f), "雷达");
        Gui.EndGroup();
        Gui.EndGroup();
        Gui.Label(new Rect(0f, 0f, Screen.Width, Screen.Height * 2 / 100), "16.7 ms (60 fps)");
    }
}

public class GuiTests
{
    [Fact]
    public void GroupsOffsetAndClipTheirChildren()
    {
        var kit = new UiKit(1920f, 1080f);
        var obj = new SceneObject("Minimap");
        obj.AddComponent<GroupDrawer>();
        kit.Rt.Add(obj);
        kit.Rt.Frame(0.016f);
        kit.Rt.RunGuiPass();
        var c = GuiSystem.Of(kit.Rt).Commands;
        Assert.Equal(new[] { GuiCommandKind.Group, GuiCommandKind.Box, GuiCommandKind.Group, GuiCommandKind.Label, GuiCommandKind.Label }, c.Select(x => x.Kind));
        Assert.Equal("map", c[0].Style.background);
        Assert.Equal(new Rect(0f, 0f, 1920f, 1080f), c[0].Clip);
        // Child positions add up: 100 + 95 = 195 and 50 + 95 = 145.
        Assert.Equal(new Rect(195f, 145f, 10f, 10f), c[1].Rect);
        Assert.Equal(new Rect(100f, 50f, 200f, 200f), c[1].Clip);
        // The inner group sticks out of the outer one: its children are cut to the overlap.
        Assert.Equal(new Rect(260f, 210f, 80f, 20f), c[3].Rect);
        // The inner group covers 250 to 350 by 200 to 300 and the outer one ends at 300 by 250,
        // leaving 50 by 50.
        Assert.Equal(new Rect(250f, 200f, 50f, 50f), c[3].Clip);
        Assert.Equal(new Rect(0f, 0f, 1920f, 21f), c[4].Rect);
        Assert.Equal(new Rect(0f, 0f, 1920f, 1080f), c[4].Clip);
    }

    [Fact]
    public void EachFrameStartsAFreshListAndStrayEndGroupIsIgnored()
    {
        var kit = new UiKit();
        var obj = new SceneObject("Minimap");
        obj.AddComponent<GroupDrawer>();
        kit.Rt.Add(obj);
        kit.Rt.Frame(0.016f);
        kit.Rt.RunGuiPass();
        kit.Rt.Frame(0.016f);
        Assert.Empty(GuiSystem.Of(kit.Rt).Commands);
        kit.Rt.RunGuiPass();
        // Both groups are already closed. Two extra calls add no command and share one log line.
        Gui.EndGroup();
        Gui.EndGroup();
        Assert.Equal(5, GuiSystem.Of(kit.Rt).Commands.Count);
        Assert.Single(kit.Rt.Log.Lines, l => l.Contains("EndGroup"));
    }
}
