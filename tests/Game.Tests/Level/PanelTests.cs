/*
 * Checks how panels open and close on a bare runtime with hand-built objects: Menu under its
 * MenuManager, and Menu1, whose input follows its animator state. A test builds its objects, calls
 * the panel or runs frames, then reads the Animator bools, the CanvasGroup flags or the object's
 * active flag. Two tests also compare the panel events in the trace, which holds the order of
 * closing and opening as well as the end state.
 */
using Engine.Animation;
using Engine.Loop;
using Engine.SceneGraph;
using Engine.UI;
using Game.Level;

namespace Game.Tests.Level;

public class PanelTests
{
    /// <summary>
    /// The trace is switched on and sent to the caller's writer, because PanelLines reads the panel
    /// events back from there.
    /// </summary>
    private static Runtime NewScene(StringWriter trace)
    {
        var rt = new Runtime();
        rt.Log.EchoToConsole = false;
        rt.Trace.Output = trace;
        rt.Trace.Enabled = true;
        rt.BeginScene("Panels", 1);
        rt.FinishSceneBuild();
        return rt;
    }

    private static Menu AddMenu(Runtime rt, string name, bool animator, bool canvas)
    {
        var obj = new SceneObject(name);
        // The optional components go on before Menu and before the object joins the scene, so Menu
        // can find them whenever it looks.
        if (animator) obj.AddComponent<Animator>();
        if (canvas) obj.AddComponent<CanvasGroup>();
        var menu = obj.AddComponent<Menu>();
        rt.Add(obj);
        return menu;
    }

    /// <summary>
    /// Keeps what follows " panel " in a trace line. The 7 skipped characters are the word and its
    /// two spaces, so a line ending in " panel name=A state=open" gives "name=A state=open".
    /// </summary>
    private static string[] PanelLines(StringWriter trace) =>
        trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => l.Contains(" panel ")).Select(l => l[(l.IndexOf(" panel ") + 7)..]).ToArray();

    [Fact]
    public void ChangeMenuClosesTheOpenPanelAndOpensTheNext()
    {
        var trace = new StringWriter();
        var rt = NewScene(trace);
        var a = AddMenu(rt, "A", animator: true, canvas: true);
        var b = AddMenu(rt, "B", animator: true, canvas: true);
        var managerObj = new SceneObject("Menus");
        var manager = managerObj.AddComponent<MenuManager>();
        manager.defaultMenu = a;
        rt.Add(managerObj);
        rt.Frame(0.02f);
        Assert.Same(a, manager.currentMenu);

        manager.ChangeMenu(b);
        Assert.False(a.GetComponent<Animator>()!.GetBool("On"));
        Assert.False(a.GetComponent<CanvasGroup>()!.interactable);
        Assert.False(a.GetComponent<CanvasGroup>()!.blocksRaycasts);
        Assert.True(b.GetComponent<Animator>()!.GetBool("On"));
        Assert.True(b.GetComponent<CanvasGroup>()!.interactable);
        Assert.True(b.GetComponent<CanvasGroup>()!.blocksRaycasts);

        manager.ChangeMenu(b); // already open: closed and opened again
        Assert.True(b.GetComponent<CanvasGroup>()!.interactable);
        // The whole list is compared, so an extra event fails as surely as a missing one, and the
        // old panel must close before the new one opens.
        Assert.Equal(new[]
        {
            "name=A state=open",
            "name=A state=closed", "name=B state=open",
            "name=B state=closed", "name=B state=open",
        }, PanelLines(trace));
    }

    [Fact]
    public void AMenuWithoutAnimatorOrCanvasGroupTogglesItsObject()
    {
        var rt = NewScene(new StringWriter());
        var bare = AddMenu(rt, "Bare", animator: false, canvas: false);
        bare.Close();
        Assert.False(bare.SceneObject.ActiveSelf);
        bare.Open();
        Assert.True(bare.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AHiddenPanelWithAnAnimatorPlaysInWhenFirstOpened()
    {
        var rt = NewScene(new StringWriter());
        var obj = new SceneObject("Hidden");
        var anim = obj.AddComponent<Animator>();
        var menu = obj.AddComponent<Menu>();
        // Hidden before it joins the scene, so Open has to switch the object on as well as set the
        // animator's bool, with no frame run in between.
        obj.SetActive(false);
        rt.Add(obj);
        menu.Open();
        Assert.True(obj.ActiveSelf);
        Assert.True(anim.GetBool("On"));
    }

    [Fact]
    public void ChangeMenuToleratesNoPanel()
    {
        var rt = NewScene(new StringWriter());
        var a = AddMenu(rt, "A", animator: false, canvas: true);
        var managerObj = new SceneObject("Menus");
        var manager = managerObj.AddComponent<MenuManager>();
        rt.Add(managerObj);
        rt.Frame(0.02f); // no default panel
        Assert.Null(manager.currentMenu);
        manager.ChangeMenu(a);
        manager.ChangeMenu(null);
        Assert.False(a.GetComponent<CanvasGroup>()!.interactable);
        Assert.Null(manager.currentMenu);
    }

    [Fact]
    public void Menu1TakesInputOnlyInItsOpenStateEvenWhileFrozen()
    {
        var trace = new StringWriter();
        var rt = NewScene(trace);
        var obj = new SceneObject("Pause");
        obj.AddComponent<RectTransform>();
        var anim = obj.AddComponent<Animator>();
        anim.controller = "Menu1Panel";
        var group = obj.AddComponent<CanvasGroup>();
        var panel = obj.AddComponent<Menu1>();
        rt.Add(obj);
        rt.Frame(0.016f);
        Assert.False(group.interactable);
        // Game time now moves about 0.00000016 s per frame, so a panel that waited on scaled time
        // would not open within the two frames below.
        rt.Clock.TimeScale = 0.00001f;

        // Setting isOpen reaches the animator's bool at once, but the CanvasGroup waits for the
        // state itself. The panel update runs before the animator moves, so input follows one
        // frame after the state changes, both on opening and on closing.
        panel.isOpen = true;
        Assert.True(anim.GetBool("isOpen"));
        Assert.True(panel.isOpen);
        rt.Frame(0.016f); // the machine moves at the end of this frame
        Assert.False(group.interactable);
        rt.Frame(0.016f);
        Assert.True(group.interactable);
        Assert.True(group.blocksRaycasts);

        panel.isOpen = false;
        rt.Frame(0.016f); // still in "Open" while this frame's panel update runs
        Assert.True(group.interactable);
        rt.Frame(0.016f);
        Assert.False(group.interactable);
        Assert.False(group.blocksRaycasts);
        Assert.Equal(new[] { "name=Pause state=open", "name=Pause state=closed" }, PanelLines(trace));
    }
}
