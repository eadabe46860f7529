using Engine.Assets;
using Engine.Input;
using Engine.Loop;
using Engine.SceneFiles;
using Engine.SceneGraph;
using Engine.Settings;
using Engine.UI;
using Game.Core;
using Game.Flight;
using Game.Frontend;
using Game.Level;
using Game.State;

namespace Game.Tests.Support;

/// <summary>
/// A headless game for tests: a runtime with an in-memory settings store and a scripted monetization
/// bridge, a scene loaded from content/ or built in code, and frames stepped through the real loop.
/// Disposing tears the scene down (so class-wide subscriptions leave) and resets the class-wide state
/// that outlives a scene.
/// </summary>
internal sealed class GameHarness : IDisposable
{
    /// <summary>The frame length tests step by: one physics step per frame.</summary>
    public const float FrameSeconds = 0.02f;

    public readonly Runtime Rt;
    public readonly ScriptedAdService Ads = new();
    public readonly StringWriter TraceOut = new();

    /// <summary>Keys, axes and pointer for the next frames; changes reach the game at the next frame.</summary>
    public readonly ScriptedInput Input = new();

    private GameHarness(Action<SettingsStore>? settings, SettingsStore? store = null)
    {
        ResetClassState();
        Rt = new Runtime(store);
        Rt.Log.EchoToConsole = false;
        Rt.Trace.Output = TraceOut;
        Rt.Trace.Enabled = true;
        Rt.SetService<IAdService>(Ads);
        Rt.SetService<IRewardPanels>(Ads);
        InputState.Of(Rt).Source = Input;
        GameControls.Install(InputState.Of(Rt));
        UiSystem.Of(Rt);
        settings?.Invoke(Rt.Settings);
        // As the host does at start: the options the settings hold.
        PlayerOptions.Of(Rt);
    }

    /// <summary>An empty scene that the test fills with <see cref="Add"/> and then <see cref="Start"/>s.</summary>
    public static GameHarness Empty(string sceneName = "Test", int buildIndex = 0, Action<SettingsStore>? settings = null)
    {
        var h = new GameHarness(settings);
        h.Rt.BeginScene(sceneName, buildIndex);
        return h;
    }

    /// <summary>The scene <paramref name="sceneName"/> from the game's content folder, woken and ready to step.</summary>
    public static GameHarness Load(string sceneName, Action<SettingsStore>? settings = null) => Load(sceneName, null, settings);

    /// <summary>As <see cref="Load(string, Action{SettingsStore})"/>, the game keeping its settings in <paramref name="store"/> (a file, to see them kept across a restart).</summary>
    public static GameHarness Load(string sceneName, SettingsStore? store, Action<SettingsStore>? settings = null)
    {
        var h = new GameHarness(settings, store);
        var loader = h.Rt.AddSystem(new SceneLoader(ContentLocator.Root, BuildList.Load(ContentLocator.Root)));
        if (!loader.LoadNow(sceneName)) throw new InvalidOperationException(loader.LastError);
        return h;
    }

    public SettingsStore Settings => Rt.Settings;

    public Scene Scene => Rt.Scene;

    public FrameClock Clock => Rt.Clock;

    /// <summary>Adds a root object built in code to the scene under construction (not woken yet).</summary>
    public SceneObject Add(SceneObject root)
    {
        Rt.AddToScene(root);
        return root;
    }

    /// <summary>Wakes every object added so far, in the order they were added.</summary>
    public void Start() => Rt.FinishSceneBuild();

    public void Frames(int count, float dt = FrameSeconds)
    {
        for (var i = 0; i < count; i++) Rt.Frame(dt);
    }

    public void Frame(float dt = FrameSeconds) => Rt.Frame(dt);

    /// <summary>Runs <paramref name="seconds"/> of frames of <paramref name="dt"/> real seconds.</summary>
    public void Run(float seconds, float dt = FrameSeconds) => Frames((int)MathF.Round(seconds / dt), dt);

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="maxSeconds"/> pass; true when it held.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds, float dt = FrameSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / dt);
        for (var i = 0; i < frames; i++)
        {
            if (done()) return true;
            Rt.Frame(dt);
        }
        return done();
    }

    public InputState InputState => InputState.Of(Rt);

    public UiSystem Ui => UiSystem.Of(Rt);

    /// <summary>Presses a key; it is down from the next frame until <see cref="ReleaseKey"/>.</summary>
    public void PressKey(Key key) => Input.Press(key);

    public void ReleaseKey(Key key) => Input.Release(key);

    /// <summary>Pointer at a screen point (pixels, origin bottom-left, y up), delivered at the next frame.</summary>
    public void PointerDown(Vec2 screen) => Input.PointerDown(Ui.ScreenToWindow(screen));

    public void PointerMove(Vec2 screen) => Input.PointerMove(Ui.ScreenToWindow(screen));

    public void PointerUp(Vec2 screen) => Input.PointerUp(Ui.ScreenToWindow(screen));

    /// <summary>The screen point at the centre of a widget's rectangle.</summary>
    public static Vec2 CentreOf(SceneObject widget)
    {
        var r = RectTransform.On(widget);
        return r.LocalToScreen(r.rect.center);
    }

    /// <summary>A finger's tap on the centre of the widget at <paramref name="path"/>, then the 0.4 s a panel takes to pop in and take clicks.</summary>
    public void Tap(string path)
    {
        var at = CentreOf(Object(path));
        PointerDown(at);
        Frame();
        PointerUp(at);
        Frame();
        Run(0.4f);
    }

    /// <summary>The object at a path of names from a root, active or not; fails the test when absent.</summary>
    public SceneObject Object(string path) =>
        Scene.FindByPath(path) ?? throw new InvalidOperationException($"The scene '{Scene.Name}' has no object '{path}'.");

    public T Get<T>(string path) where T : class =>
        Object(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}.");

    /// <summary>Trace lines of one kind ("event", "setting", "time-scale" ...).</summary>
    public string[] TraceLines(string kind) =>
        TraceOut.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains(' ' + kind + ' ')).ToArray();

    public void Dispose()
    {
        Rt.BeginScene("", -1);
        ResetClassState();
    }

    /// <summary>Class-wide state of the game that a scene change does not reset.</summary>
    private static void ResetClassState() => ClassState.Reset();
}
