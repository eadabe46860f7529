using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Loop;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>The controller decides: UI controllers run on unscaled time, others on game time.</summary>
    Auto,
    /// <summary>Game (scaled) time: stands still while the game is frozen.</summary>
    Normal,
    /// <summary>Real frame time: plays while the game is frozen (panels).</summary>
    UnscaledTime,
}

/// <summary>
/// An animation state machine with bool parameters and named states, animating its own object
/// and the objects below it. Animators advance at the end of every frame. A bool set now moves
/// the machine on its next update, and the current state's name reads the new state from the
/// frame the transition into it begins. The first state comes from the parameters' starting
/// values (the controller's defaults, overridden by <see cref="parameters"/>) and starts at its
/// end pose, so a panel that begins closed is hidden from the first frame.
/// <see cref="events"/> call operations on the object's components as a state's motion passes a
/// time: "Closed@end:EndTutorialMessage" or "Open@0.1:PlayWhoosh".
/// </summary>
public class Animator : Component, Engine.SceneFiles.ICheckedValues
{
    /// <summary>The controller's name (see <see cref="AnimatorControllers"/>).</summary>
    public string controller = "";

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Auto;

    public float speed = 1f;

    /// <summary>Starting values overriding the controller's defaults: "Open=false".</summary>
    public List<string> parameters = new();

    /// <summary>Calls at points of a state's motion: "State@seconds:Operation" or "State@end:Operation".</summary>
    public List<string> events = new();

    [NonSerialized] private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    [NonSerialized] private AnimatorController? _controller;
    [NonSerialized] private bool _prepared;
    [NonSerialized] private string _preparedFor = "";
    [NonSerialized] private bool _posed;
    [NonSerialized] private int _state = -1;
    [NonSerialized] private float _stateTime;
    [NonSerialized] private Binding[][] _bindings = Array.Empty<Binding[]>();
    [NonSerialized] private List<StateEvent>[] _events = Array.Empty<List<StateEvent>>();

    /// <summary>Raised with the new state's name when a transition begins.</summary>
    public event Action<string>? StateChanged;

    private sealed class Binding
    {
        public SceneObject? Target;
        public RectTransform? Rect;
        public CanvasGroup? Group;
        public Graphic? Graphic;
        public Vector4 Rest;
        public Quat RestRotation;
        public Vector4 Start;
        public Vector4 Last;
    }

    private sealed class StateEvent
    {
        public float Time;
        public bool AtEnd;
        public string Operation = "";
        public string Source = "";
    }

    /// <summary>The controller in use; setting it restarts the machine.</summary>
    public AnimatorController? Controller
    {
        get
        {
            Prepare();
            return _controller;
        }
        set
        {
            _controller = value;
            if (value != null) controller = value.Name;
            _prepared = false;
            _posed = false;
            Prepare();
        }
    }

    /// <summary>The current state's name on layer 0, or "" without a controller.</summary>
    public string CurrentStateName
    {
        get
        {
            Prepare();
            return _controller != null && _state >= 0 ? _controller.States[_state].Name : "";
        }
    }

    /// <summary>Seconds the current state has played.</summary>
    public float StateTime => _stateTime;

    public virtual void SetBool(string name, bool value)
    {
        Prepare();
        _bools[name] = value;
    }

    public virtual bool GetBool(string name)
    {
        Prepare();
        return _bools.TryGetValue(name, out var v) && v;
    }

    /// <summary>True when the current state on the layer is named <paramref name="stateName"/>.</summary>
    public virtual bool IsInState(string stateName, int layer = 0) => layer == 0 && CurrentStateName == stateName;

    public bool RunsUnscaled => updateMode == AnimatorUpdateMode.UnscaledTime
        || (updateMode == AnimatorUpdateMode.Auto && Controller is { UnscaledByDefault: true });

    protected override void OnEnable() => AnimationSystem.Of(Runtime).Add(this);

    protected override void OnDisable() => AnimationSystem.Of(Runtime).Remove(this);

    /// <summary>Takes the controller and the starting parameters, and picks the first state.</summary>
    private void Prepare()
    {
        if (_prepared && _preparedFor == controller) return;
        if (_prepared) _posed = false; // the scene named another controller after the first look
        _prepared = true;
        _preparedFor = controller;
        if (_controller == null || _controller.Name != controller)
        {
            _controller = controller.Length > 0 ? AnimatorControllers.Find(controller) : null;
            if (_controller == null && controller.Length > 0) LogOf()?.Error($"Animator on '{SceneObject?.Name}': no controller named '{controller}'.");
        }
        var keep = new Dictionary<string, bool>(_bools, StringComparer.Ordinal);
        _bools.Clear();
        if (_controller != null)
        {
            foreach (var (k, v) in _controller.Parameters) _bools[k] = v;
        }
        foreach (var p in parameters) ApplyParameter(p);
        _state = _controller == null ? -1 : EntryState(_controller);
        _stateTime = 0f;
        foreach (var (k, v) in keep) _bools[k] = v;
    }

    private void ApplyParameter(string entry)
    {
        if (ParseParameter(entry) is { } p) _bools[p.Name] = p.Value;
    }

    /// <summary>"NAME", "NAME=true" or "NAME=false"; null for anything else.</summary>
    private static (string Name, bool Value)? ParseParameter(string entry)
    {
        var eq = entry.IndexOf('=');
        var name = (eq < 0 ? entry : entry[..eq]).Trim();
        var value = true;
        if (name.Length == 0 || (eq >= 0 && !bool.TryParse(entry[(eq + 1)..].Trim(), out value))) return null;
        return (name, value);
    }

    /// <summary>The scene loader's check: a known controller, and starting values that are bools.</summary>
    public string? CheckValue(string field)
    {
        switch (field)
        {
            case nameof(controller):
                if (controller.Length == 0 || AnimatorControllers.Find(controller) != null) return null;
                return $"no animator controller named '{controller}' (known: {string.Join(", ", AnimatorControllers.Names.Order(StringComparer.Ordinal))})";
            case nameof(parameters):
                for (var i = 0; i < parameters.Count; i++)
                {
                    if (ParseParameter(parameters[i]) == null) return $"[{i}]: '{parameters[i]}' is not NAME=true or NAME=false";
                }
                return null;
            default:
                return null;
        }
    }

    private int EntryState(AnimatorController c)
    {
        foreach (var e in c.Entries)
        {
            if (Holds(e)) return c.IndexOf(e.To);
        }
        var i = c.IndexOf(c.DefaultState);
        return i >= 0 ? i : (c.States.Count > 0 ? 0 : -1);
    }

    private bool Holds(AnimatorTransition t)
    {
        foreach (var (p, v) in t.Conditions)
        {
            if ((_bools.TryGetValue(p, out var b) && b) != v) return false;
        }
        return true;
    }

    /// <summary>Advances the machine by <paramref name="deltaTime"/> seconds (the animation system calls it every frame).</summary>
    public void Advance(float deltaTime)
    {
        Prepare();
        var c = _controller;
        if (c == null || _state < 0) return;
        if (!_posed)
        {
            _posed = true;
            Bind(c);
            EnterState(_state);
            var first = c.States[_state].Clip;
            if (first is { Loop: false }) _stateTime = first.Duration;
            Apply();
        }
        foreach (var t in c.Transitions)
        {
            if (t.To == c.States[_state].Name) continue;
            if (t.From != "*" && t.From != c.States[_state].Name) continue;
            if (!Holds(t)) continue;
            var next = c.IndexOf(t.To);
            if (next < 0) continue;
            EnterState(next);
            StateChanged?.Invoke(t.To);
            break;
        }
        var before = _stateTime;
        _stateTime += deltaTime * speed;
        Apply();
        FireEvents(before, _stateTime);
    }

    private void EnterState(int state)
    {
        _state = state;
        _stateTime = 0f;
        var clip = _controller!.States[state].Clip;
        if (clip == null) return;
        var binds = _bindings[state];
        for (var i = 0; i < clip.Tracks.Count; i++)
        {
            var b = binds[i];
            if (b.Target != null) b.Start = Read(clip.Tracks[i].Property, b);
        }
    }

    private void Apply()
    {
        var clip = _controller!.States[_state].Clip;
        if (clip == null) return;
        var t = _stateTime;
        if (clip.Loop && clip.Duration > 0f) t %= clip.Duration;
        var binds = _bindings[_state];
        for (var i = 0; i < clip.Tracks.Count; i++)
        {
            var b = binds[i];
            if (b.Target == null || b.Target.IsRemoved) continue;
            var track = clip.Tracks[i];
            Write(track.Property, b, Evaluate(track, b, t));
        }
    }

    private static Vector4 Evaluate(AnimationTrack track, Binding b, float t)
    {
        var keys = track.Keys;
        if (keys.Length == 0) return b.Last;
        if (keys.Length == 1 || t <= keys[0].Time) return track.FromCurrent ? b.Start : keys[0].Value;
        for (var k = 1; k < keys.Length; k++)
        {
            if (t > keys[k].Time) continue;
            var from = k == 1 && track.FromCurrent ? b.Start : keys[k - 1].Value;
            var span = keys[k].Time - keys[k - 1].Time;
            var u = span > 0f ? (t - keys[k - 1].Time) / span : 1f;
            return Vector4.Lerp(from, keys[k].Value, Eased(track.Ease, u));
        }
        return keys[^1].Value;
    }

    private static float Eased(Ease ease, float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        switch (ease)
        {
            case Ease.In: return u * u;
            case Ease.Out: return 1f - (1f - u) * (1f - u);
            case Ease.InOut: return u * u * (3f - 2f * u);
            case Ease.OutBack:
                const float c1 = 1.70158f;
                const float c3 = c1 + 1f;
                var v = u - 1f;
                return 1f + c3 * v * v * v + c1 * v * v;
            default: return u;
        }
    }

    private static Vector4 Read(AnimatedProperty p, Binding b)
    {
        switch (p)
        {
            case AnimatedProperty.Active: return new Vector4(b.Target!.ActiveSelf ? 1f : 0f);
            case AnimatedProperty.LocalScale: return new Vector4(b.Target!.Node.LocalScale, 0f);
            case AnimatedProperty.AnchoredPosition: return b.Rect != null ? new Vector4(b.Rect.anchoredPosition, 0f, 0f) : Vector4.Zero;
            case AnimatedProperty.GroupAlpha: return new Vector4(b.Group?.alpha ?? 1f);
            case AnimatedProperty.GraphicAlpha: return new Vector4(b.Graphic?.color.a ?? 1f);
            case AnimatedProperty.GraphicColor:
                var c = b.Graphic?.color ?? Color4.White;
                return new Vector4(c.r, c.g, c.b, c.a);
            default: return b.Last; // relative properties continue from what was last applied
        }
    }

    // A pose that already holds the value is left alone, so a panel at rest does not count as moved
    // (the layout of what is under it stays as it was).
    private static void Write(AnimatedProperty p, Binding b, Vector4 v)
    {
        b.Last = v;
        var node = b.Target!.Node;
        switch (p)
        {
            case AnimatedProperty.Active: b.Target.SetActive(v.X > 0.5f); break;
            case AnimatedProperty.LocalScale: SetScale(node, new Vec3(v.X, v.Y, v.Z)); break;
            case AnimatedProperty.ScaleFactor: SetScale(node, new Vec3(b.Rest.X * v.X, b.Rest.Y * v.Y, b.Rest.Z * v.Z)); break;
            case AnimatedProperty.PositionOffset:
                var at = new Vec3(b.Rest.X + v.X, b.Rest.Y + v.Y, b.Rest.Z + v.Z);
                if (node.LocalPosition != at) node.LocalPosition = at;
                break;
            case AnimatedProperty.AnchoredOffset: if (b.Rect != null) b.Rect.anchoredPosition = new Vec2(b.Rest.X + v.X, b.Rest.Y + v.Y); break;
            case AnimatedProperty.AnchoredPosition: if (b.Rect != null) b.Rect.anchoredPosition = new Vec2(v.X, v.Y); break;
            case AnimatedProperty.GroupAlpha: if (b.Group != null) b.Group.alpha = Math.Clamp(v.X, 0f, 1f); break;
            case AnimatedProperty.GraphicAlpha: if (b.Graphic != null) b.Graphic.color = b.Graphic.color with { a = Math.Clamp(v.X, 0f, 1f) }; break;
            case AnimatedProperty.GraphicColor: if (b.Graphic != null) b.Graphic.color = new Color4(v.X, v.Y, v.Z, v.W); break;
            case AnimatedProperty.FoldX:
                var turn = Quat.Normalize(Quat.Concatenate(GameMath.AngleAxis(v.X, Vec3.UnitX), b.RestRotation));
                if (node.LocalRotation != turn) node.LocalRotation = turn;
                break;
        }
    }

    private static void SetScale(Node node, Vec3 scale)
    {
        if (node.LocalScale != scale) node.LocalScale = scale;
    }

    /// <summary>Finds each track's target and remembers the starting pose that relative tracks build on.</summary>
    private void Bind(AnimatorController c)
    {
        _bindings = new Binding[c.States.Count][];
        var rests = new Dictionary<(SceneObject, AnimatedProperty), Binding>();
        for (var s = 0; s < c.States.Count; s++)
        {
            var clip = c.States[s].Clip;
            var tracks = clip?.Tracks ?? new List<AnimationTrack>();
            _bindings[s] = new Binding[tracks.Count];
            for (var i = 0; i < tracks.Count; i++)
            {
                var track = tracks[i];
                var target = track.Path.Length == 0 ? SceneObject : SceneObject.Node.Find(track.Path)?.SceneObject;
                // Tracks of one property on one target share their starting pose, so states hand over smoothly.
                if (target != null && rests.TryGetValue((target, track.Property), out var shared))
                {
                    _bindings[s][i] = shared;
                    continue;
                }
                var b = new Binding { Target = target };
                if (target != null)
                {
                    b.Rect = target.GetComponent<RectTransform>();
                    b.Group = target.GetComponent<CanvasGroup>();
                    b.Graphic = target.GetComponent<Graphic>();
                    var n = target.Node;
                    b.RestRotation = n.LocalRotation;
                    b.Rest = track.Property switch
                    {
                        AnimatedProperty.ScaleFactor => new Vector4(n.LocalScale, 0f),
                        AnimatedProperty.PositionOffset => new Vector4(n.LocalPosition, 0f),
                        AnimatedProperty.AnchoredOffset => b.Rect != null ? new Vector4(b.Rect.anchoredPosition, 0f, 0f) : Vector4.Zero,
                        _ => Vector4.Zero,
                    };
                    b.Last = track.Property == AnimatedProperty.ScaleFactor ? Vector4.One : Read(track.Property, b);
                    rests[(target, track.Property)] = b;
                }
                _bindings[s][i] = b;
            }
        }
        BindEvents(c);
    }

    private void BindEvents(AnimatorController c)
    {
        _events = new List<StateEvent>[c.States.Count];
        for (var s = 0; s < c.States.Count; s++) _events[s] = new List<StateEvent>();
        foreach (var line in events)
        {
            var at = line.IndexOf('@');
            var colon = line.IndexOf(':', at + 1);
            var state = at > 0 ? c.IndexOf(line[..at].Trim()) : -1;
            if (at <= 0 || colon < 0 || state < 0)
            {
                LogOf()?.Error($"Animator on '{SceneObject.Name}': event \"{line}\" is not \"State@seconds:Operation\" with a state of '{c.Name}'.");
                continue;
            }
            var when = line[(at + 1)..colon].Trim();
            var e = new StateEvent { Operation = line[(colon + 1)..].Trim(), Source = line };
            if (when == "end") e.AtEnd = true;
            else if (!float.TryParse(when, NumberStyles.Float, CultureInfo.InvariantCulture, out e.Time))
            {
                LogOf()?.Error($"Animator on '{SceneObject.Name}': event \"{line}\" has no time.");
                continue;
            }
            _events[state].Add(e);
        }
    }

    private void FireEvents(float before, float after)
    {
        if (_state >= _events.Length) return;
        var list = _events[_state];
        if (list.Count == 0) return;
        var state = _state;
        var duration = _controller!.States[state].Clip?.Duration ?? 0f;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            var time = e.AtEnd ? duration : e.Time;
            var due = before == 0f ? time <= after : time > before && time <= after;
            if (!due) continue;
            CallOnObject(e.Operation);
            if (_state != state) return; // the call moved the machine on
        }
    }

    private void CallOnObject(string operation)
    {
        // By index over the components there now: a call may add one (removals wait for the frame's end).
        var comps = SceneObject.Components;
        var count = comps.Count;
        for (var i = 0; i < count && i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp == this || !comp.IsActiveAndEnabled) continue;
            var m = comp.GetType().GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (m == null) continue;
            try
            {
                m.Invoke(comp, null);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                LogOf()?.BehaviourFault(comp, $"animation event {operation}", e.InnerException);
            }
        }
    }

    private Log? LogOf() => SceneObject?.Scene?.Runtime.Log;
}
