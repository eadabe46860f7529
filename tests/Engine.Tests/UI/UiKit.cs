/*
 * Sets up a running scene for UI tests and drives it without a window. The UiKit constructor opens
 * an empty scene, replaces the input source with a scripted one and adds the canvas, after which
 * Rect and Widget hang objects under it. Down, Move and Up hand a pointer event to the script and
 * then run one frame, so its effects can be checked as soon as they return. PointerJournal can sit
 * on an object to record the order in which events arrive.
 */
using Engine.Input;
using Engine.Loop;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless runtime with a canvas and scripted pointer input.</summary>
internal sealed class UiKit
{
    public readonly Runtime Rt;
    public readonly ScriptedInput Input = new();
    public readonly SceneObject CanvasObject;
    public readonly Canvas Canvas;

    public UiKit(float width = 1280f, float height = 720f)
    {
        Rt = new Runtime();
        Rt.Log.EchoToConsole = false;
        Rt.BeginScene("Test", 0);
        Rt.FinishSceneBuild();
        Ui.ScreenSize = new Vec2(width, height);
        InputState.Of(Rt).Source = Input;
        CanvasObject = new SceneObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        Rt.Add(CanvasObject);
    }

    public UiSystem Ui => UiSystem.Of(Rt);

    /// <summary>A child rectangle; <paramref name="configure"/> runs before it wakes.</summary>
    public RectTransform Rect(string name, SceneObject? parent = null, Vec2? size = null, Vec2? at = null, Action<SceneObject>? configure = null)
    {
        var obj = new SceneObject(name);
        var r = obj.AddComponent<RectTransform>();
        r.sizeDelta = size ?? new Vec2(100f, 100f);
        r.anchoredPosition = at ?? Vec2.Zero;
        configure?.Invoke(obj);
        // The object joins the scene last, with its size, position and extra components already in
        // place; without a parent it goes under the canvas.
        Rt.Add(obj, (parent ?? CanvasObject).Node);
        return r;
    }

    public T Widget<T>(string name, SceneObject? parent = null, Vec2? size = null, Vec2? at = null) where T : Component, new()
    {
        T? w = null;
        // Rect runs the callback before it returns, so w is set by the time the next line reads
        // it.
        Rect(name, parent, size, at, o => w = o.AddComponent<T>());
        return w!;
    }

    /// <summary>Screen point (y up) to the window pixels the input source speaks.</summary>
    public Vec2 Window(Vec2 screen) => Ui.ScreenToWindow(screen);

    /// <summary>
    /// Each pointer call costs 1/60 s of game time, which the drag speeds in tests depend on.
    /// </summary>
    public void Down(Vec2 screen) { Input.PointerDown(Window(screen)); Rt.Frame(1f / 60f); }

    public void Move(Vec2 screen) { Input.PointerMove(Window(screen)); Rt.Frame(1f / 60f); }

    public void Up(Vec2 screen) { Input.PointerUp(Window(screen)); Rt.Frame(1f / 60f); }
}

/// <summary>Writes every pointer event it receives into a shared list.</summary>
internal sealed class PointerJournal : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Lines = new();
    public string Label = "";

    public void OnPointerDown(PointerEventData e) => Lines.Add($"{Label}down");
    public void OnPointerUp(PointerEventData e) => Lines.Add($"{Label}up");
    public void OnPointerClick(PointerEventData e) => Lines.Add($"{Label}click");
    public void OnBeginDrag(PointerEventData e) => Lines.Add($"{Label}begin");
    public void OnDrag(PointerEventData e) => Lines.Add($"{Label}drag");
    public void OnEndDrag(PointerEventData e) => Lines.Add($"{Label}end");
}
