using Engine.Input;
using Engine.Loop;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// The keyboard's and the gamepad's way through the buttons of panels marked with a
/// <see cref="ButtonPanel"/>. Each frame, before the behaviours run, the panel on top (the highest
/// canvas among the marked panels that are shown and take input; on one canvas the one opened last,
/// so a question opened over a menu has the keys until it closes) holds the focus on one of its
/// usable buttons: its main button when it opens. Arrow keys and the left stick move the focus to
/// the nearest usable button in that direction; the opposite direction right after goes back to the
/// button it came from (the way there is the way back, whatever stands nearer), Tab (Shift+Tab) to the next (previous) in reading
/// order, and Return or the gamepad's A clicks it, through the same click a finger makes and only
/// if a finger could reach it. While a canvas is drawn above the panel's own (an offer, a sponsor
/// card), the keys leave the panel alone. <see cref="UiSystem"/> draws the focused button highlighted.
/// </summary>
public sealed class KeyboardFocus : EngineSystem
{
    /// <summary>How far the stick must lean to move the focus (once per lean).</summary>
    public const float StickLean = 0.5f;

    private readonly List<ButtonPanel> _panels = new();
    private readonly List<Button> _buttons = new();
    private InputState _input = null!;
    private UiSystem _ui = null!;
    private ButtonPanel? _panel;
    private Vec2 _stickBefore;
    private int _openings;
    private bool _padABefore;

    /// <summary>The last move: from which button to which, in which direction; the opposite one goes back (a click in between changes nothing of it).</summary>
    private Button? _cameFrom;
    private Button? _cameTo;
    private Vec2 _cameWay;

    public static KeyboardFocus Of(Runtime rt)
    {
        var s = rt.GetService<KeyboardFocus>();
        if (s != null) return s;
        var ui = UiSystem.Of(rt);
        s = rt.GetService<KeyboardFocus>();
        if (s != null) return s;
        s = rt.AddSystem(new KeyboardFocus());
        s._ui = ui;
        s._input = InputState.Of(rt);
        return s;
    }

    /// <summary>The button the keys work now, or null when no marked panel is open.</summary>
    public Button? Focused { get; private set; }

    /// <summary>The panel that holds the focus, or null.</summary>
    public ButtonPanel? Panel => _panel;

    internal void Add(ButtonPanel panel)
    {
        if (!_panels.Contains(panel)) _panels.Add(panel);
    }

    internal void Remove(ButtonPanel panel)
    {
        _panels.Remove(panel);
        if (_panel == panel) Leave();
    }

    public override void SceneUnloading(Scene scene) => Leave();

    // The stick's lean and the A button carry over from one frame (and one scene) into the next.
    internal override object? Mark() => (_stickBefore, _padABefore);

    internal override void Return(object mark) => (_stickBefore, _padABefore) = ((Vec2, bool))mark;

    public override void BeginFrame()
    {
        var stick = new Vec2(_input.GetPad(PadInput.LeftStickX), _input.GetPad(PadInput.LeftStickY));
        var padA = _input.GetPad(PadInput.FaceDown) > 0.5f;
        var leanX = Lean(stick.X, _stickBefore.X);
        var leanY = Lean(stick.Y, _stickBefore.Y);
        var pressA = padA && !_padABefore;
        _stickBefore = stick;
        _padABefore = padA;
        if (_panels.Count == 0)
        {
            Leave();
            return;
        }

        var top = TopPanel();
        if (top != _panel)
        {
            _panel = top;
            Focused = null;
            _cameFrom = null;
            if (top != null) CollectButtons(top);
            Focused = top == null ? null : Usable(top.mainButton) ? top.mainButton : FirstInReadingOrder();
        }
        if (_panel == null || _panel.keysHeld) return;
        if (!Usable(Focused))
        {
            CollectButtons(_panel);
            Focused = Usable(_panel.mainButton) ? _panel.mainButton : FirstInReadingOrder();
        }

        var dx = leanX + (_input.GetKeyDown(Key.RightArrow) ? 1 : 0) - (_input.GetKeyDown(Key.LeftArrow) ? 1 : 0);
        var dy = leanY + (_input.GetKeyDown(Key.UpArrow) ? 1 : 0) - (_input.GetKeyDown(Key.DownArrow) ? 1 : 0);
        var tab = _input.GetKeyDown(Key.Tab);
        var press = _input.GetKeyDown(Key.Return) || pressA;
        if (dx == 0 && dy == 0 && !tab && !press) return;

        CollectButtons(_panel);
        if (tab)
        {
            _cameFrom = null;
            Focused = InReadingOrder(Focused, _input.GetKey(Key.LeftShift) || _input.GetKey(Key.RightShift) ? -1 : 1);
        }
        else if (dx != 0 || dy != 0) Move(new Vec2(Math.Sign(dx), Math.Sign(dy)));
        if (press && Focused != null && _ui.Reaches(Focused)) Focused.Click();
    }

    /// <summary>One step in <paramref name="way"/>: back to where the last step came from when it goes the opposite way, else to the nearest button that way.</summary>
    private void Move(Vec2 way)
    {
        var from = Focused;
        var back = _cameFrom != null && from == _cameTo && way == -_cameWay && _buttons.Contains(_cameFrom);
        Focused = back ? _cameFrom : Toward(from, way);
        _cameFrom = Focused != from ? from : null;
        _cameTo = Focused;
        _cameWay = way;
    }

    private static int Lean(float now, float before) =>
        now >= StickLean && before < StickLean ? 1 : now <= -StickLean && before > -StickLean ? -1 : 0;

    private void Leave()
    {
        _panel = null;
        Focused = null;
        _cameFrom = null;
    }

    /// <summary>The marked panel on the highest canvas among those shown and taking input; the later one on a tie.</summary>
    private ButtonPanel? TopPanel()
    {
        ButtonPanel? best = null;
        var bestOrder = int.MinValue;
        for (var i = 0; i < _panels.Count; i++)
        {
            var p = _panels[i];
            var open = !p.IsRemoved && p.SceneObject.ActiveInHierarchy && UiGroups.GroupsAllowInteraction(p);
            if (open && !p.WasOpen) p.OpenedAt = ++_openings;
            p.WasOpen = open;
            if (!open) continue;
            var order = CanvasOrder(p.Node);
            if (order < bestOrder || (order == bestOrder && best != null && p.OpenedAt < best.OpenedAt)) continue;
            best = p;
            bestOrder = order;
        }
        // A canvas drawn above the panel's (the host's offer or sponsor card) has the player's attention.
        var canvases = _ui.Canvases;
        for (var i = 0; best != null && i < canvases.Count; i++)
        {
            if (canvases[i].IsActiveAndEnabled && canvases[i].sortingOrder > bestOrder) return null;
        }
        return best;
    }

    private static int CanvasOrder(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (n.SceneObject.GetComponent<Canvas>() is { } c) return c.sortingOrder;
        }
        return 0;
    }

    private static bool Usable(Button? b) =>
        b != null && !b.IsRemoved && b.SceneObject.ActiveInHierarchy && b.IsInteractable();

    private void CollectButtons(ButtonPanel panel)
    {
        _buttons.Clear();
        Collect(panel.Node);
    }

    private void Collect(Node node)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveSelf || obj.IsRemoved) return;
        if (obj.GetComponent<Button>() is { } b && Usable(b)) _buttons.Add(b);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }

    private static Vec2 Centre(Button b)
    {
        var r = RectTransform.On(b.SceneObject);
        return r.LocalToScreen(r.rect.center);
    }

    /// <summary>Reading order: top to bottom (screen y is up), then left to right, rows within a few pixels taken as one.</summary>
    private static int Compare(Vec2 a, Vec2 b)
    {
        if (MathF.Abs(a.Y - b.Y) > 8f) return a.Y > b.Y ? -1 : 1;
        return a.X.CompareTo(b.X);
    }

    private Button? FirstInReadingOrder()
    {
        Button? first = null;
        var at = Vec2.Zero;
        for (var i = 0; i < _buttons.Count; i++)
        {
            var c = Centre(_buttons[i]);
            if (first != null && Compare(c, at) >= 0) continue;
            first = _buttons[i];
            at = c;
        }
        return first;
    }

    /// <summary>The next (or, with <paramref name="step"/> -1, the previous) button in reading order, round the end.</summary>
    private Button? InReadingOrder(Button? from, int step)
    {
        if (from == null || !_buttons.Contains(from)) return FirstInReadingOrder();
        var here = Centre(from);
        Button? next = null, wrap = null;
        Vec2 nextAt = default, wrapAt = default;
        for (var i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (b == from) continue;
            var c = Centre(b);
            var order = Compare(c, here) * step;
            if (order > 0 && (next == null || Compare(c, nextAt) * step < 0)) { next = b; nextAt = c; }
            if (order < 0 && (wrap == null || Compare(c, wrapAt) * step < 0)) { wrap = b; wrapAt = c; }
        }
        return next ?? wrap ?? from;
    }

    /// <summary>The nearest button whose centre lies within 60 degrees of <paramref name="direction"/>; the focus stays without one.</summary>
    private Button? Toward(Button? from, Vec2 direction)
    {
        if (from == null || !_buttons.Contains(from)) return FirstInReadingOrder();
        var here = Centre(from);
        var way = Vec2.Normalize(direction);
        Button? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (b == from) continue;
            var d = Centre(b) - here;
            var along = Vec2.Dot(d, way);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * way.Y - d.Y * way.X);
            if (across > along * 1.8f) continue;
            var score = along + 2f * across;
            if (score >= bestScore) continue;
            best = b;
            bestScore = score;
        }
        return best ?? from;
    }
}
