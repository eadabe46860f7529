using Engine.SceneGraph;
using Engine.Settings;

namespace Engine.Loop;

/// <summary>
/// The game loop and everything a running scene needs: the clock, delayed calls, routines, the
/// settings store, the log and the platform systems. One instance runs one game; tests make many.
/// Frame order: physics steps (behaviour steps, systems' physics, contacts), frame hooks, due delayed
/// calls and routine steps, late hooks, systems' late work, the GUI pass, end-of-frame removal.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] private static Runtime? _current;

    private readonly HookList _frameHooks = new(Hook.Frame);
    private readonly HookList _physicsHooks = new(Hook.PhysicsStep);
    private readonly HookList _lateHooks = new(Hook.LateFrame);
    private readonly HookList _guiHooks = new(Hook.Gui);
    // Sized up front for what a level wakes, removes and times out in flight.
    private readonly List<Component> _pendingStart = new(64);
    private List<SceneObject> _removeObjects = new(32);
    private List<SceneObject> _removingObjects = new(32);
    private List<Component> _removeComponents = new(32);
    private List<Component> _removingComponents = new(32);
    private readonly List<(SceneObject Obj, double At)> _timedRemovals = new(32);
    private readonly TreeSnapshots<Component> _componentCopies = new();
    private readonly TreeSnapshots<Node> _childCopies = new();
    private readonly List<EngineSystem> _systems = new();
    private readonly List<int> _systemCursors = new();
    private readonly Dictionary<Type, object> _services = new();
    private double _fixedAccumulator;
    private Action? _pendingSceneSwitch;
    private Action? _beforeSceneSwitch;
    private bool _preparingSwitch;
    private bool _buildingSwitch;
    private bool _startsWaitForFrame;

    /// <param name="settings">The settings store; an in-memory one when null.</param>
    /// <param name="log">The log (the host opens its file first, so that the store's warnings reach it); a new one when null.</param>
    public Runtime(SettingsStore? settings = null, Log? log = null)
    {
        Clock = new FrameClock();
        Calls = new DelayedCalls(this);
        Routines = new RoutineScheduler(this);
        Log = log ?? new Log();
        Trace = new Trace(this);
        Settings = settings ?? SettingsStore.InMemory();
        Settings.Log = Log;
        Settings.Written += (k, v) => Trace.Event("setting", "key", k, "value", v);
        // Checked before the value is boxed: a lesson that freezes the game allocates nothing untraced.
        Clock.TimeScaleChanged += v =>
        {
            if (Trace.Enabled) Trace.Event("time-scale", "value", v);
        };
        Scene = new Scene(this, "", -1);
        _current = this;
    }

    /// <summary>The runtime running on this thread (for class-wide game code that has no component at hand).</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No game runtime is running on this thread.");

    public static Runtime? CurrentOrNull => _current;

    public FrameClock Clock { get; }

    public DelayedCalls Calls { get; }

    public RoutineScheduler Routines { get; }

    public Log Log { get; }

    public Trace Trace { get; }

    public SettingsStore Settings { get; }

    /// <summary>The running scene.</summary>
    public Scene Scene { get; private set; }

    public bool QuitRequested { get; private set; }

    private volatile bool _quitAsked;

    /// <summary>Maximum physics steps in one frame, so a long frame cannot run away.</summary>
    public int MaxStepsPerFrame { get; set; } = 20;

    public int LiveFrameHookCount => _frameHooks.Count;

    /// <summary>When set, the frames record where their time goes (benchmarks); null costs nothing.</summary>
    public FrameTimings? Timings { get; set; }

    // ---- services and systems -------------------------------------------------------------------

    /// <summary>The systems, in the order they run.</summary>
    internal IReadOnlyList<EngineSystem> Systems => _systems;

    /// <summary>Adds a system at its place in the <see cref="FrameOrder"/>, after the systems of the same place.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Runtime = this;
        var rank = FrameOrder.RankOf(system);
        var at = _systems.Count;
        while (at > 0 && FrameOrder.RankOf(_systems[at - 1]) > rank) at--;
        _systems.Insert(at, system);
        // A loop over the systems running now keeps its place: the new one runs in it only when it comes later.
        for (var k = 0; k < _systemCursors.Count; k++)
        {
            if (at <= _systemCursors[k]) _systemCursors[k]++;
        }
        SetService(system);
        return system;
    }

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Service<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"The game has no {typeof(T).Name} service.");

    /// <summary>Makes this runtime the current one for the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    // ---- scenes ---------------------------------------------------------------------------------

    /// <summary>Tears down the running scene and starts an empty one; the caller builds it and calls <see cref="FinishSceneBuild"/>.</summary>
    public Scene BeginScene(string name, int buildIndex)
    {
        var old = Scene;
        EachSystem((sys, _) => sys.SceneUnloading(old), 0f, guarded: false);
        foreach (var root in old.RootObjects.ToArray()) Teardown(root);
        _frameHooks.Clear();
        _physicsHooks.Clear();
        _lateHooks.Clear();
        _guiHooks.Clear();
        _pendingStart.Clear();
        _removeObjects.Clear();
        _removeComponents.Clear();
        _timedRemovals.Clear();
        Calls.Clear();
        Routines.Clear();
        Scene = new Scene(this, name, buildIndex);
        return Scene;
    }

    /// <summary>Adds a built object tree to the running scene without waking it.</summary>
    public void AddToScene(SceneObject root) => Scene.Add(root);

    /// <summary>Wakes every object of the freshly built scene in creation order, then tells the systems.</summary>
    public void FinishSceneBuild()
    {
        // The hooks of every type in the scene are looked up now, inactive objects too: an effect
        // first shown in flight (the streaks of a sharp turn) then wakes without a look-up.
        foreach (var o in Scene.AllObjects)
        {
            foreach (var c in o.Components) HookTable.For(c.GetType());
        }
        foreach (var root in Scene.RootObjects.ToArray())
        {
            if (root.ActiveInHierarchy) WakeTree(root);
        }
        EachSystem(static (sys, _) => sys.SceneLoaded(sys.Runtime.Scene), 0f, guarded: false);
        Trace.Event("scene-loaded", "name", Scene.Name, "index", Scene.BuildIndex);
    }

    /// <summary>Runs a scene switch at the end of the current frame (scene loads never cut a frame in half).</summary>
    public void RequestSceneSwitch(Action build) => _pendingSceneSwitch = build;

    /// <summary>Runs <paramref name="before"/> at the end of this frame right before the scene switch it asked for is built (and not at all without one).</summary>
    public void BeforeSceneSwitch(Action before) => _beforeSceneSwitch = before;

    // ---- coming back to a moment ----------------------------------------------------------------

    /// <summary>Where the loop stands now, between frames or at the end of one (<see cref="LoopMark"/>).</summary>
    public LoopMark MarkLoop()
    {
        var states = new List<(EngineSystem, object)>();
        foreach (var sys in _systems)
        {
            if (sys.Mark() is { } state) states.Add((sys, state));
        }
        // A scene built at the end of a frame starts there; one loaded between frames (the first) starts in its first frame.
        return new LoopMark(Clock.Read(), _fixedAccumulator, states.ToArray(), startsAtSwitch: _buildingSwitch);
    }

    /// <summary>The loop stands again where <paramref name="mark"/> found it: its clock, its physics step's carry and its systems' carried state.</summary>
    public void ReturnTo(LoopMark mark)
    {
        Clock.Return(mark.Clock);
        _fixedAccumulator = mark.FixedCarry;
        foreach (var (sys, state) in mark.Systems) sys.Return(state);
        if (_preparingSwitch) _startsWaitForFrame = !mark.StartsAtSwitch;
    }

    // ---- the frame ------------------------------------------------------------------------------

    /// <summary>A rerun of recorded frames under way: the host's frames go to it (<see cref="Loop.Rerun"/>).</summary>
    public Rerun? Rerun { get; internal set; }

    /// <summary>Runs one frame (while a <see cref="Loop.Rerun"/> is under way, the recorded frames due in its place). <paramref name="realDelta"/> is the real time since the last frame.</summary>
    public void Frame(float realDelta)
    {
        _current = this;
        if (Rerun is { } rerun)
        {
            rerun.HostFrame(realDelta);
            return;
        }
        RunFrame(realDelta);
    }

    /// <summary>Runs one frame of the game itself.</summary>
    internal void RunFrame(float realDelta)
    {
        _current = this;
        Clock.BeginFrame(realDelta);
        EachSystem(static (sys, _) => sys.BeginFrame(), 0f);

        _fixedAccumulator += Clock.FrameDeltaTime;
        var fdt = Clock.FixedDeltaTime;
        var steps = 0;
        while (_fixedAccumulator >= fdt && fdt > 0f)
        {
            _fixedAccumulator -= fdt;
            if (++steps > MaxStepsPerFrame) { _fixedAccumulator = 0; break; }
            RunPendingStarts();
            if (Timings != null) Timings.PhysicsSteps++;
            Clock.InFixedStep = true;
            try
            {
                RunHooks(_physicsHooks, Hook.PhysicsStep);
                EachSystem(static (sys, dt) => sys.PhysicsStep(dt), fdt);
            }
            finally
            {
                Clock.InFixedStep = false;
                Clock.FixedTime += fdt;
            }
        }

        RunPendingStarts();
        RunHooks(_frameHooks, Hook.Frame);
        var timings = Timings;
        var calls = timings != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        var callBytes = timings != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        Calls.RunDue();
        Routines.RunDue();
        if (timings != null)
        {
            timings.Behaviours += System.Diagnostics.Stopwatch.GetTimestamp() - calls;
            timings.BehaviourBytes += GC.GetAllocatedBytesForCurrentThread() - callBytes;
        }
        EachSystem(static (sys, _) => sys.AfterFrame(), 0f);
        RunHooks(_lateHooks, Hook.LateFrame);
        EachSystem(static (sys, _) => sys.LateFrame(), 0f);
        EndFrame();
        if (timings != null) timings.Frames++;
        if (_quitAsked) Quit();
    }

    /// <summary>
    /// Asks the game to quit as the player would, at the end of the current frame; safe from any
    /// thread (a signal handler). The host's loop sees <see cref="QuitRequested"/> and stops.
    /// </summary>
    public void RequestQuit() => _quitAsked = true;

    /// <summary>The immediate-mode GUI pass; the host calls it while drawing (headless hosts call it too).</summary>
    public void RunGuiPass() => RunHooks(_guiHooks, Hook.Gui);

    /// <summary>Frame cleanup; <see cref="Frame"/> calls it, hosts that draw call <see cref="RunGuiPass"/> before it.</summary>
    private void EndFrame()
    {
        var now = Clock.TimeExact;
        for (var i = _timedRemovals.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _timedRemovals[i];
            if (now >= at || obj.IsRemoved)
            {
                _timedRemovals.RemoveAt(i);
                if (!obj.IsRemoved) _removeObjects.Add(obj);
            }
        }
        // Removals asked for while these run wait for the next frame: the lists swap with spares.
        if (_removeComponents.Count > 0)
        {
            var list = _removeComponents;
            (_removeComponents, _removingComponents) = (_removingComponents, list);
            foreach (var c in list) RemoveNow(c);
            list.Clear();
        }
        if (_removeObjects.Count > 0)
        {
            var list = _removeObjects;
            (_removeObjects, _removingObjects) = (_removingObjects, list);
            foreach (var o in list) Teardown(o);
            list.Clear();
        }
        _frameHooks.Compact();
        _physicsHooks.Compact();
        _lateHooks.Compact();
        _guiHooks.Compact();
        Settings.SaveIfChanged();
        if (_pendingSceneSwitch != null)
        {
            var build = _pendingSceneSwitch;
            _pendingSceneSwitch = null;
            var before = _beforeSceneSwitch;
            _beforeSceneSwitch = null;
            _preparingSwitch = true;
            try
            {
                before?.Invoke();
            }
            finally
            {
                _preparingSwitch = false;
            }
            _buildingSwitch = true;
            try
            {
                build();
            }
            finally
            {
                _buildingSwitch = false;
            }
            // The new scene's components start before its first picture is drawn, so the player
            // never sees one frame of it as written in the file (every model shown, nothing chosen);
            // a scene run again from a mark starts as it did the first time.
            if (_startsWaitForFrame) _startsWaitForFrame = false;
            else RunPendingStarts();
        }
    }

    /// <summary>Runs the quit callbacks and saves the settings.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Rerun?.GiveUp("the game quits");
        foreach (var o in Scene.AllObjects.ToArray())
        {
            foreach (var c in o.Components.ToArray())
            {
                if (c.Live) Safe(c, "quit", static x => x.InvokeApplicationQuit());
            }
        }
        Settings.Save();
        Trace.Event("quit", "frame", Clock.FrameCount);
    }

    private void RunHooks(HookList list, Hook hook)
    {
        var timings = Timings;
        if (timings == null)
        {
            CallHooks(list, hook);
            return;
        }
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        CallHooks(list, hook);
        timings.Behaviours += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        timings.BehaviourBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
    }

    // Made with the runtime, not on first use: the first effect woken in flight allocates nothing.
    private static readonly Action<Component> CreateHook = static x => x.InvokeCreate();
    private static readonly Action<Component> EnableHook = static x => x.InvokeEnable();
    private static readonly Action<Component> DisableHook = static x => x.InvokeDisable();
    private static readonly Action<Component> StartHook = static x => x.InvokeStart();
    private static readonly Action<Component> RemovedHook = static x => x.InvokeRemoved();

    private static readonly string[] HookNames = ["frame", "step", "late frame", "gui"];

    private void CallHooks(HookList list, Hook hook)
    {
        var timings = Timings;
        var count = list.RawCount;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c == null || !c.Live) continue;
            var mark = FrameTimings.Mark(timings);
            try
            {
                switch (hook)
                {
                    case Hook.Frame: c.InvokeFrame(); break;
                    case Hook.PhysicsStep: c.InvokePhysicsStep(); break;
                    case Hook.LateFrame: c.InvokeLateFrame(); break;
                    case Hook.Gui: c.InvokeGui(); break;
                }
            }
            catch (Exception e)
            {
                Log.BehaviourFault(c, hook.ToString(), e);
            }
            FrameTimings.AddBehaviour(timings, c, HookNames[(int)hook], mark);
        }
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Starts may enable more components; they start in the same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (!c.Live || c.Started) continue;
            c.Started = true;
            Safe(c, "start", StartHook);
        }
        _pendingStart.RemoveAll(static c => c.Started || !c.Live);
    }

    /// <summary>
    /// Calls every system in <see cref="FrameOrder"/>. A system may be added while they run (a first
    /// sound played from a contact); a guarded call logs a fault and goes on to the next system.
    /// </summary>
    private void EachSystem(Action<EngineSystem, float> call, float arg, bool guarded = true)
    {
        var level = _systemCursors.Count;
        _systemCursors.Add(0);
        try
        {
            while (_systemCursors[level] < _systems.Count)
            {
                var system = _systems[_systemCursors[level]];
                if (guarded) SafeSystem(system, call, arg);
                else call(system, arg);
                _systemCursors[level]++;
            }
        }
        finally
        {
            _systemCursors.RemoveAt(level);
        }
    }

    private void SafeSystem(EngineSystem s, Action<EngineSystem, float> a, float dt)
    {
        var timings = Timings;
        var start = timings != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        var bytes = timings != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        try
        {
            a(s, dt);
            timings?.AddSystem(s, System.Diagnostics.Stopwatch.GetTimestamp() - start, GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
        catch (Exception e)
        {
            Log.SystemFault(s, e);
        }
    }

    /// <summary>Calls a component hook, logging a fault with the object and type instead of stopping the game.</summary>
    internal void Safe(Component c, string where, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.BehaviourFault(c, where, e);
        }
    }

    // ---- lifecycle ------------------------------------------------------------------------------

    internal void WakeComponent(Component c)
    {
        if (c.IsRemoved) return;
        if (!c.Awake)
        {
            c.Awake = true;
            Safe(c, "create", CreateHook);
        }
        if (c.Enabled && !c.Live && c.SceneObject.ActiveInHierarchy && !c.IsRemoved) EnableComponent(c);
    }

    private void WakeTree(SceneObject obj) => WalkTree(obj, wake: true);

    /// <summary>Wakes (or disables) an object's components, then its children's; woken children are only the active ones.</summary>
    private void WalkTree(SceneObject obj, bool wake)
    {
        var components = _componentCopies.Take(obj.Components);
        try
        {
            foreach (var c in components)
            {
                if (wake) WakeComponent(c);
                else DisableComponent(c);
            }
        }
        finally
        {
            _componentCopies.Give(components);
        }
        var children = _childCopies.Take(obj.Node.Children);
        try
        {
            foreach (var child in children)
            {
                if (!wake || child.SceneObject.ActiveSelf) WalkTree(child.SceneObject, wake);
            }
        }
        finally
        {
            _childCopies.Give(children);
        }
    }

    private void EnableComponent(Component c)
    {
        c.Live = true;
        var flags = HookTable.For(c.GetType());
        if (flags[0]) _frameHooks.Add(c);
        if (flags[1]) _physicsHooks.Add(c);
        if (flags[2]) _lateHooks.Add(c);
        if (flags[3]) _guiHooks.Add(c);
        if (!c.Started) _pendingStart.Add(c);
        Safe(c, "enable", EnableHook);
    }

    private void DisableComponent(Component c)
    {
        if (!c.Live) return;
        c.Live = false;
        _frameHooks.Remove(c);
        _physicsHooks.Remove(c);
        _lateHooks.Remove(c);
        _guiHooks.Remove(c);
        Safe(c, "disable", DisableHook);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Awake || c.IsRemoved) return;
        if (c.Enabled && c.SceneObject.ActiveInHierarchy) { if (!c.Live) EnableComponent(c); }
        else DisableComponent(c);
    }

    internal void OnHierarchyActiveChanged(SceneObject obj, bool active)
    {
        if (active) WakeTree(obj);
        else DisableTree(obj);
    }

    private void DisableTree(SceneObject obj) => WalkTree(obj, wake: false);

    // ---- spawning and removal -------------------------------------------------------------------

    /// <summary>An object added hidden (an effect built ahead) has its hooks looked up now, so that showing it later allocates nothing.</summary>
    private static void LookUpHooks(SceneObject obj)
    {
        foreach (var c in obj.Components) HookTable.For(c.GetType());
        foreach (var child in obj.Node.Children) LookUpHooks(child.SceneObject);
    }

    /// <summary>Copies a template (a prefab or any object) into the running scene at a pose; its creation and enable run at once.</summary>
    public SceneObject Spawn(SceneObject template, Vec3 position, Quat rotation)
    {
        var copy = ObjectCloner.Clone(template);
        copy.Node.LocalPosition = position;
        copy.Node.LocalRotation = rotation;
        Scene.Add(copy);
        if (copy.ActiveInHierarchy) WakeTree(copy);
        return copy;
    }

    /// <summary>Adds a new object built in code to the running scene and wakes it.</summary>
    public SceneObject Add(SceneObject obj, Node? parent = null)
    {
        if (parent != null) parent.AddChildUnsafe(obj.Node);
        Scene.Add(obj);
        if (obj.ActiveInHierarchy) WakeTree(obj);
        else LookUpHooks(obj);
        return obj;
    }

    public void Remove(SceneObject obj, float delay = 0f)
    {
        if (obj.IsRemoved) return;
        if (delay > 0f)
        {
            _timedRemovals.Add((obj, Clock.TimeExact + delay));
            return;
        }
        if (obj.IsRemovalPending) return;
        obj.IsRemovalPending = true;
        _removeObjects.Add(obj);
    }

    public void Remove(Component c)
    {
        if (c.IsRemoved || c.RemovalPending) return;
        c.RemovalPending = true;
        _removeComponents.Add(c);
    }

    private void RemoveNow(Component c)
    {
        if (c.IsRemoved) return;
        DisableComponent(c);
        Calls.CancelAll(c);
        Routines.StopOwnedBy(c);
        if (c.Awake) Safe(c, "remove", RemovedHook);
        c.IsRemoved = true;
        c.SceneObject.DetachComponent(c);
    }

    private void Teardown(SceneObject obj)
    {
        if (obj.IsRemoved) return;
        var children = _childCopies.Take(obj.Node.Children);
        try
        {
            foreach (var child in children) Teardown(child.SceneObject);
        }
        finally
        {
            _childCopies.Give(children);
        }
        var components = _componentCopies.Take(obj.Components);
        try
        {
            foreach (var c in components)
            {
                DisableComponent(c);
                Calls.CancelAll(c);
                Routines.StopOwnedBy(c);
                if (c.Awake) Safe(c, "remove", RemovedHook);
                c.IsRemoved = true;
            }
        }
        finally
        {
            _componentCopies.Give(components);
        }
        obj.IsRemoved = true;
        obj.Node.DetachFromParent();
        Scene.RemoveFromLists(obj);
    }
}
