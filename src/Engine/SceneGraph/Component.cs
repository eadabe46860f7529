using System.Diagnostics.CodeAnalysis;
using Engine.Loop;
using Engine.Physics;
using Engine.Settings;

namespace Engine.SceneGraph;

/// <summary>
/// Base of everything that lives on a scene object: the engine's own parts (bodies, colliders,
/// widgets, renderers) and the game's behaviours. The runtime calls the hooks in the frame order:
/// fixed steps (physics step hooks, then the physics world, then contact hooks), then the frame hooks,
/// then due delayed calls and routine steps, then the late hooks, then the immediate-mode GUI pass.
/// Fields marked [NonSerialized] are run-time state: copies made by spawning start without them.
/// Scene files, widget events, animation events and delayed calls reach a component's members by name:
/// every component class keeps them all, in a native build too.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
public abstract class Component
{
    [NonSerialized] private bool _enabled = true;
    [NonSerialized] internal bool Awake;
    [NonSerialized] internal bool Started;
    [NonSerialized] internal bool Live;
    [NonSerialized] internal bool RemovalPending;
    [NonSerialized] internal readonly int[] HookSlots = { -1, -1, -1, -1 };

    public SceneObject SceneObject { get; private set; } = null!;

    public Node Node => SceneObject.Node;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool IsRemoved { get; internal set; }

    /// <summary>The runtime this component's scene runs in; throws for a template outside any scene.</summary>
    public Runtime Runtime => SceneObject.Scene?.Runtime ?? throw new InvalidOperationException($"'{SceneObject.Name}' is not part of a running scene.");

    public FrameClock Clock => Runtime.Clock;

    public SettingsStore Settings => Runtime.Settings;

    /// <summary>Enabled components of active objects receive the frame and step hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.Scene?.Runtime.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    internal void Attach(SceneObject owner) => SceneObject = owner;

    /// <summary>True when the reference points at a component that still exists.</summary>
    public static bool Exists(Component? c) => c != null && !c.IsRemoved && !c.SceneObject.IsRemoved;

    // ---- hooks -------------------------------------------------------------------------------

    /// <summary>Once, when the object first becomes active in a running scene.</summary>
    protected virtual void OnCreate() { }

    protected virtual void OnEnable() { }

    protected virtual void OnDisable() { }

    /// <summary>Once, before the first frame or physics step after the component was first enabled.</summary>
    protected virtual void OnStart() { }

    protected virtual void OnFrame() { }

    protected virtual void OnPhysicsStep() { }

    protected virtual void OnLateFrame() { }

    /// <summary>The immediate-mode GUI pass, after drawing.</summary>
    protected virtual void OnGui() { }

    protected virtual void OnTriggerEnter(Collider other) { }

    protected virtual void OnTriggerExit(Collider other) { }

    protected virtual void OnCollisionBegin(Collision collision) { }

    protected virtual void OnApplicationQuit() { }

    /// <summary>When the component or its object is removed.</summary>
    protected virtual void OnRemoved() { }

    // ---- dispatch: the runtime and the platform systems call the hooks through these -----------

    internal void InvokeCreate() => OnCreate();
    internal void InvokeEnable() => OnEnable();
    internal void InvokeDisable() => OnDisable();
    internal void InvokeStart() => OnStart();
    internal void InvokeFrame() => OnFrame();
    internal void InvokePhysicsStep() => OnPhysicsStep();
    internal void InvokeLateFrame() => OnLateFrame();
    internal void InvokeGui() => OnGui();
    internal void InvokeApplicationQuit() => OnApplicationQuit();
    internal void InvokeRemoved() => OnRemoved();
    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);
    internal void InvokeCollisionBegin(Collision collision) => OnCollisionBegin(collision);

    // ---- conveniences for behaviours ---------------------------------------------------------

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>The first active object with this name in the running scene.</summary>
    public SceneObject? FindObject(string name) => Runtime.Scene.FindByName(name);

    /// <summary>The first active object with this tag in the running scene.</summary>
    public SceneObject? FindWithTag(string tag) => Runtime.Scene.FindWithTag(tag);

    public SceneObject Spawn(SceneObject template, Vec3 position, Quat rotation) => Runtime.Spawn(template, position, rotation);

    public SceneObject Spawn(SceneObject template) => Runtime.Spawn(template, template.Node.Position, template.Node.Rotation);

    /// <summary>Removes an object at the end of this frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Remove(SceneObject obj, float delay = 0f) => Runtime.Remove(obj, delay);

    /// <summary>Removes a component at the end of this frame.</summary>
    public void Remove(Component component) => Runtime.Remove(component);

    /// <summary>Calls this component's operation <paramref name="operation"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public void CallLater(string operation, float delay) => Runtime.Calls.Schedule(this, operation, delay, -1f);

    /// <summary>Calls the operation after <paramref name="delay"/> and then every <paramref name="interval"/> seconds.</summary>
    public void CallRepeating(string operation, float delay, float interval) => Runtime.Calls.Schedule(this, operation, delay, interval);

    /// <summary>
    /// Finds operations this component will call later, ahead of their first call (a lesson or a
    /// touchdown), which then allocates nothing; a name it does not have fails at once.
    /// </summary>
    protected void PrepareCalls(params string[] operations)
    {
        foreach (var operation in operations) DelayedCalls.Resolve(GetType(), operation);
    }

    public void CancelCall(string operation) => Runtime.Calls.Cancel(this, operation);

    public void CancelAllCalls() => Runtime.Calls.CancelAll(this);

    public bool IsCallPending(string operation) => Runtime.Calls.IsPending(this, operation);

    /// <summary>Starts a routine of steps; it runs its first step at once and ends with this component.</summary>
    public StepRoutine StartRoutine(IEnumerator<Wait> steps) => Runtime.Routines.Start(this, steps);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    public override string ToString() => $"{SceneObject?.Name}/{GetType().Name}";
}
