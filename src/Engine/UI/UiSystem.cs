using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Loop;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// The UI of one runtime: canvases, pointer routing and the list of what to draw.
/// Pointer routing runs at the start of every frame, after input is read: the topmost element
/// under a pointer (later siblings above earlier ones, canvases by sorting order) takes the press;
/// the object that handles the press keeps receiving drag and release even when the pointer
/// leaves it. Elements under a canvas group that does not block raycasts are passed through.
/// The draw list is rebuilt after the animators, at the end of every frame.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    public static readonly Vec2 DefaultSpriteSize = new(100f, 100f);

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<UiDrawItem> _draw = new();
    private readonly List<UiMaskArea> _masks = new();
    private readonly List<HitEntry> _hits = new();
    private readonly List<UiMaskArea> _hitMasks = new();
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly Dictionary<string, Vec2> _spriteSizes = new(StringComparer.Ordinal);
    private ScreenInfo _screen = null!;
    private InputState _input = null!;
    private int _canvasSerial;
    private bool _drawStale;
    private static int s_passes;

    private struct HitEntry
    {
        public SceneObject Object;
        public RectTransform Rect;
        public bool Blocks;
        public int Mask;
    }

    public static UiSystem Of(Runtime rt)
    {
        var s = rt.GetService<UiSystem>();
        if (s != null) return s;
        var input = InputState.Of(rt);
        Animation.AnimationSystem.Of(rt);
        s = rt.AddSystem(new UiSystem());
        s._screen = ScreenInfo.Of(rt);
        s._input = input;
        return s;
    }

    /// <summary>The window size in pixels; the host sets it (headless default 1280 x 720).</summary>
    public Vec2 ScreenSize
    {
        get => _screen.Size;
        set => _screen.Size = value;
    }

    /// <summary>Pointer movement (pixels) before a press on a widget inside a draggable view becomes a drag.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>Picture sizes in pixels for native sizing; the host fills it from the loaded pictures.</summary>
    public IDictionary<string, Vec2> SpriteSizes => _spriteSizes;

    public Vec2 SpriteSize(string? sprite) =>
        sprite != null && _spriteSizes.TryGetValue(sprite, out var s) ? s : DefaultSpriteSize;

    /// <summary>What to draw, in order, as of the end of the last frame (built when first asked for, so a game nobody draws builds none).</summary>
    public IReadOnlyList<UiDrawItem> DrawList
    {
        get
        {
            if (_drawStale || _layoutDue) BuildDrawList();
            return _draw;
        }
    }

    public IReadOnlyList<UiMaskArea> Masks
    {
        get
        {
            if (_drawStale || _layoutDue) BuildDrawList();
            return _masks;
        }
    }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public Vec2 WindowToScreen(Vec2 window) => _screen.WindowToScreen(window);

    public Vec2 ScreenToWindow(Vec2 screen) => _screen.ScreenToWindow(screen);

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.EnableSerial = ++_canvasSerial;
        _canvases.Add(c);
        _canvasChanges++;
    }

    internal void RemoveCanvas(Canvas c)
    {
        _canvases.Remove(c);
        _canvasChanges++;
    }

    public override void SceneUnloading(Scene scene)
    {
        foreach (var p in _pointers.Values) Reset(p);
    }

    // ---- pointer routing ------------------------------------------------------------------------

    public override void BeginFrame()
    {
        var count = _input.touchCount;
        if (count == 0) return;
        LayOutIfDue();
        CollectHits();
        for (var i = 0; i < count; i++)
        {
            var t = _input.GetTouch(i);
            if (t.synthetic) continue;
            if (!_pointers.TryGetValue(t.fingerId, out var data))
            {
                data = new PointerEventData { pointerId = t.fingerId };
                _pointers[t.fingerId] = data;
            }
            switch (t.phase)
            {
                case TouchPhase.Began: Down(data, t.position); break;
                case TouchPhase.Moved: Move(data, t.position); break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (t.position != data.position) Move(data, t.position);
                    Up(data, t.position);
                    break;
            }
        }
    }

    /// <summary>
    /// Whether a press at the centre of the widget would reach it: the widget is shown, every canvas
    /// group above lets input through, and nothing drawn over it takes the pointer first. Keys and
    /// gamepads work a widget only when a finger could.
    /// </summary>
    public bool Reaches(Component widget)
    {
        if (!Component.Exists(widget) || !widget.SceneObject.ActiveInHierarchy || !UiGroups.GroupsAllowInteraction(widget)) return false;
        LayOutIfDue();
        var rect = RectTransform.On(widget.SceneObject);
        var hit = Raycast(rect.LocalToScreen(rect.rect.center));
        for (var n = hit?.Node; n != null; n = n.Parent)
        {
            if (n == widget.Node) return true;
        }
        return false;
    }

    /// <summary>The topmost object under a screen point that takes the pointer, or null.</summary>
    public SceneObject? Raycast(Vec2 screenPoint)
    {
        LayOutIfDue();
        CollectHits();
        return RaycastCollected(screenPoint);
    }

    private SceneObject? RaycastCollected(Vec2 p)
    {
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            var h = _hits[i];
            if (!h.Blocks) continue;
            if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(h.Rect, p, out var local)) continue;
            if (!h.Rect.rect.Contains(local)) continue;
            if (h.Mask >= 0 && !InsideMask(_hitMasks, h.Mask, p)) continue;
            return h.Object;
        }
        return null;
    }

    private static bool InsideMask(List<UiMaskArea> masks, int index, Vec2 p)
    {
        for (var m = index; m >= 0; m = masks[m].Parent)
        {
            var area = masks[m];
            if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area.Rect, p, out var local)) return false;
            var r = area.Rect.rect;
            if (area.Circular)
            {
                var radius = MathF.Min(r.width, r.height) * 0.5f;
                if (Vec2.DistanceSquared(local, r.center) > radius * radius) return false;
            }
            else if (!r.Contains(local)) return false;
        }
        return true;
    }

    private void Down(PointerEventData d, Vec2 p)
    {
        Reset(d);
        d.position = p;
        d.pressPosition = p;
        d.delta = Vec2.Zero;
        d.eligibleForClick = true;
        var hit = RaycastCollected(p);
        d.pointerCurrentRaycast = hit;
        if (hit == null) return;
        var press = FindHandler<IPointerDownHandler>(hit) ?? FindHandler<IPointerClickHandler>(hit);
        d.pointerPress = press;
        d.pointerDrag = FindHandler<IDragHandler>(hit);
        if (press != null) Execute<IPointerDownHandler>(press, d, static (h, e) => h.OnPointerDown(e));
    }

    private void Move(PointerEventData d, Vec2 p)
    {
        d.delta = p - d.position;
        d.position = p;
        if (d.pointerDrag == null || d.pointerDrag.IsRemoved) return;
        if (!d.dragging)
        {
            // A widget that drags itself follows at once; a press inside a draggable view waits for a real move.
            var threshold = d.pointerDrag == d.pointerPress ? 0f : DragThreshold;
            if (Vec2.DistanceSquared(p, d.pressPosition) < threshold * threshold || p == d.pressPosition) return;
            Execute<IBeginDragHandler>(d.pointerDrag, d, static (h, e) => h.OnBeginDrag(e));
            d.dragging = true;
            d.eligibleForClick = false; // a drag is never also a click
        }
        if (d.pointerPress != null && d.pointerPress != d.pointerDrag)
        {
            Execute<IPointerUpHandler>(d.pointerPress, d, static (h, e) => h.OnPointerUp(e));
            d.eligibleForClick = false;
            d.pointerPress = null;
        }
        Execute<IDragHandler>(d.pointerDrag, d, static (h, e) => h.OnDrag(e));
    }

    private void Up(PointerEventData d, Vec2 p)
    {
        d.position = p;
        var hit = RaycastCollected(p);
        d.pointerCurrentRaycast = hit;
        if (d.pointerPress != null)
        {
            var press = d.pointerPress;
            Execute<IPointerUpHandler>(press, d, static (h, e) => h.OnPointerUp(e));
            var click = hit != null ? FindHandler<IPointerClickHandler>(hit) : null;
            if (d.eligibleForClick && click == press)
                Execute<IPointerClickHandler>(press, d, static (h, e) => h.OnPointerClick(e));
        }
        if (d.dragging && d.pointerDrag != null)
            Execute<IEndDragHandler>(d.pointerDrag, d, static (h, e) => h.OnEndDrag(e));
        Reset(d);
    }

    private static void Reset(PointerEventData d)
    {
        d.pointerPress = null;
        d.pointerDrag = null;
        d.dragging = false;
        d.eligibleForClick = false;
    }

    /// <summary>The object, from <paramref name="start"/> upwards, with a live component handling T.</summary>
    private static SceneObject? FindHandler<T>(SceneObject start) where T : class
    {
        for (var n = start.Node; n != null; n = n.Parent)
        {
            var comps = n.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return n.SceneObject;
            }
        }
        return null;
    }

    /// <summary>Calls the handler on every live component of the object that implements it.</summary>
    private void Execute<T>(SceneObject obj, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                call(h, d);
            }
            catch (Exception e)
            {
                Runtime.Log.BehaviourFault(comps[i], typeof(T).Name, e);
            }
        }
    }

    // ---- traversal --------------------------------------------------------------------------------

    private void SortCanvases()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (!c.rectTransform.IsCanvasRoot(out _)) continue;
            var i = _sorted.Count;
            while (i > 0 && (_sorted[i - 1].sortingOrder > c.sortingOrder
                             || (_sorted[i - 1].sortingOrder == c.sortingOrder && _sorted[i - 1].EnableSerial > c.EnableSerial))) i--;
            _sorted.Insert(i, c);
        }
    }

    /// <summary>A number for one pass over the UI (never 0, which stands for a look-up outside a pass).</summary>
    private static int NextPass()
    {
        var pass = Interlocked.Increment(ref s_passes);
        return pass != 0 ? pass : Interlocked.Increment(ref s_passes);
    }

    private void CollectHits()
    {
        _hits.Clear();
        _hitMasks.Clear();
        SortCanvases();
        var pass = NextPass();
        foreach (var c in _sorted) Visit(c.Node, 1f, true, true, -1, forDrawing: false, pass);
    }

    /// <summary>
    /// After the animators: the layout of every shown rectangle is brought up to date (only what
    /// changed is worked out again) and the nodes follow it; the draw list waits until it is asked for.
    /// </summary>
    public override void LateFrame()
    {
        _drawStale = true;
        if (!LayoutEveryFrame)
        {
            _layoutDue = true;
            return;
        }
        LayOut();
    }

    /// <summary>
    /// True (the start): the layout is brought up to date after every frame, as a window that draws
    /// every frame needs. False: it waits until something asks for it (the draw list, a hit test, a
    /// pointer), so a headless run that nothing draws does no layout work.
    /// </summary>
    public bool LayoutEveryFrame { get; set; } = true;

    private bool _layoutDue;

    private void LayOutIfDue()
    {
        if (!_layoutDue) return;
        _layoutDue = false;
        LayOut();
    }

    private void LayOut()
    {
        var pass = NextPass();
        SortCanvases();
        foreach (var c in _sorted) SyncCanvasNode(c, pass);
        // The shown rectangles are found again only when the scene's tree or the canvases changed.
        var scene = Runtime.Scene;
        if (scene != _placedScene || scene.HierarchyVersion != _placedHierarchy || _canvasChanges != _placedCanvasChanges)
        {
            _placed.Clear();
            foreach (var c in _sorted) CollectShown(c.Node, _placed);
            _placedScene = scene;
            _placedHierarchy = scene.HierarchyVersion;
            _placedCanvasChanges = _canvasChanges;
        }
        foreach (var rect in _placed)
        {
            if (!rect.IsRemoved) rect.PlaceNode(pass);
        }
    }

    private readonly List<RectTransform> _placed = new();
    private Scene? _placedScene;
    private int _placedHierarchy;
    private int _canvasChanges;
    private int _placedCanvasChanges = -1;

    /// <summary>Rebuilds <see cref="DrawList"/> and <see cref="Masks"/> from the current UI.</summary>
    public void BuildDrawList()
    {
        LayOutIfDue();
        _drawStale = false;
        _draw.Clear();
        _masks.Clear();
        SortCanvases();
        var pass = NextPass();
        foreach (var c in _sorted)
        {
            SyncCanvasNode(c, pass);
            Visit(c.Node, 1f, true, true, -1, forDrawing: true, pass);
        }
    }

    /// <summary>The canvas node sits at its pivot on the screen at the canvas scale, so node positions read as pixels.</summary>
    private static void SyncCanvasNode(Canvas c, int pass)
    {
        var rect = c.rectTransform;
        var s = rect.WorldIn(pass).M11;
        var at = new Vec3(rect.pivot * RectTransform.ScreenSizeOf(rect), 0f);
        var node = c.Node;
        if (node.LocalPosition != at) node.LocalPosition = at;
        if (node.LocalScale != new Vec3(s, s, s)) node.LocalScale = new Vec3(s, s, s);
    }

    /// <summary>The rectangles of the active objects under a canvas, as the draw pass meets them.</summary>
    private static void CollectShown(Node node, List<RectTransform> into)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveSelf || obj.IsRemoved) return;
        var rect = RectOf(obj);
        if (rect == null) return;
        into.Add(rect);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) CollectShown(children[i], into);
    }

    private static RectTransform? RectOf(SceneObject obj)
    {
        var comps = obj.Components;
        RectTransform? rect = null;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectTransform r && !r.IsRemoved) rect = r;
        }
        return rect;
    }

    private void Visit(Node node, float alpha, bool interactable, bool blocks, int mask, bool forDrawing, int pass)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveSelf || obj.IsRemoved) return;
        var comps = obj.Components;
        RectTransform? rect = null;
        Mask? ownMask = null;
        var hittable = false;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsRemoved) continue;
            switch (c)
            {
                case RectTransform r: rect = r; break;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    if (g.ignoreParentGroups) { alpha = g.alpha; interactable = g.interactable; blocks = g.blocksRaycasts; }
                    else { alpha *= g.alpha; interactable &= g.interactable; blocks &= g.blocksRaycasts; }
                    break;
                case Mask m when m.IsActiveAndEnabled: ownMask = m; break;
            }
            if (c is IRaycastTarget t && c.IsActiveAndEnabled && t.IsRaycastTarget) hittable = true;
        }
        if (rect == null) return;
        if (forDrawing)
        {
            rect.PlaceNode(pass);
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
                if (ownMask != null && g.SceneObject == ownMask.SceneObject && !ownMask.showMaskGraphic) continue;
                AddDrawItem(g, rect, alpha, interactable, mask, pass);
            }
        }
        else if (hittable)
        {
            _hits.Add(new HitEntry { Object = obj, Rect = rect, Blocks = blocks, Mask = mask });
        }
        var childMask = mask;
        if (ownMask != null)
        {
            var list = forDrawing ? _masks : _hitMasks;
            list.Add(MakeMaskArea(ownMask, rect, mask, list, pass));
            childMask = list.Count - 1;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], alpha, interactable, blocks, childMask, forDrawing, pass);
    }

    private static UiMaskArea MakeMaskArea(Mask m, RectTransform rect, int parent, List<UiMaskArea> list, int pass)
    {
        Span<Vec2> c = stackalloc Vec2[4];
        rect.GetWorldCorners(c, pass);
        var min = Vec2.Min(Vec2.Min(c[0], c[1]), Vec2.Min(c[2], c[3]));
        var max = Vec2.Max(Vec2.Max(c[0], c[1]), Vec2.Max(c[2], c[3]));
        var bounds = Rect.MinMax(min.X, min.Y, max.X, max.Y);
        if (parent >= 0) bounds = Rect.Intersect(bounds, list[parent].ScreenBounds);
        var r = rect.RectIn(pass);
        var m3 = rect.WorldIn(pass);
        var center = Vector2.Transform(r.center, m3);
        var scale = new Vec2(m3.M11, m3.M12).Length();
        return new UiMaskArea
        {
            Mask = m,
            Rect = rect,
            Circular = m.circular,
            Parent = parent,
            ScreenBounds = bounds,
            Center = center,
            Radius = MathF.Min(r.width, r.height) * 0.5f * scale,
        };
    }

    private void AddDrawItem(Graphic g, RectTransform rect, float alpha, bool groupInteractable, int mask, int pass)
    {
        Span<Vec2> c = stackalloc Vec2[4];
        rect.GetWorldCorners(c, pass);
        var color = g.color;
        color = color with { a = color.a * alpha };
        color = Tint(g, color, groupInteractable, Runtime.GetService<KeyboardFocus>()?.Focused);
        var m = rect.WorldIn(pass);
        _draw.Add(new UiDrawItem
        {
            Graphic = g,
            Color = color,
            BottomLeft = c[0],
            TopLeft = c[1],
            TopRight = c[2],
            BottomRight = c[3],
            Scale = new Vec2(m.M11, m.M12).Length(),
            MaskIndex = mask,
        });
    }

    /// <summary>The colour a button with the keyboard's focus is drawn towards.</summary>
    public static readonly Color4 FocusColour = new(1f, 0.84f, 0.3f, 1f);

    // A pressed button darkens, a disabled one fades, the one the keys work glows gold, so the
    // player sees what can be used and what Return presses.
    private static Color4 Tint(Graphic g, Color4 color, bool groupInteractable, Button? focused)
    {
        var button = g.SceneObject.GetComponent<Button>();
        bool usable;
        var pressed = false;
        if (button != null) { usable = button.interactable && groupInteractable; pressed = button.IsPressed; }
        else if (g.SceneObject.GetComponent<Slider>() is { } slider) usable = slider.interactable && groupInteractable;
        else return color;
        if (!usable) return new Color4(color.r * 0.78f, color.g * 0.78f, color.b * 0.78f, color.a * 0.5f);
        if (pressed) return new Color4(color.r * 0.78f, color.g * 0.78f, color.b * 0.78f, color.a);
        if (button != null && button == focused)
        {
            const float glow = 0.6f;
            return new Color4(
                color.r + (FocusColour.r - color.r) * glow,
                color.g + (FocusColour.g - color.g) * glow,
                color.b + (FocusColour.b - color.b) * glow,
                MathF.Max(color.a, 0.9f));
        }
        return color;
    }
}
