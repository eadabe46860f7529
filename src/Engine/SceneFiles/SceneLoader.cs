using Engine.Assets;
using Engine.Loop;

namespace Engine.SceneFiles;

/// <summary>
/// Loads scenes by build index or by name. A load never cuts a frame in half: the new scene takes
/// over at the end of the frame. An asynchronous load reads its files on a background thread, moves
/// its handle's progress over at least <see cref="MinimumLoadSeconds"/> of real time (so a loading
/// panel is seen), then switches at the end of a frame on the main thread. A scene that is missing
/// or broken, or a build index outside the list, is logged with the file and place, and the current
/// scene goes on running.
/// </summary>
public sealed class SceneLoader : EngineSystem
{
    private Pending? _async;
    private SceneLoadHandle? _switching;

    public SceneLoader(string contentRoot, BuildList buildList)
    {
        ContentRoot = contentRoot;
        BuildList = buildList;
    }

    private sealed class Pending
    {
        public required SceneLoadHandle Handle;
        public required Task<ParsedScene> Parse;
        public double Elapsed;
    }

    public string ContentRoot { get; }

    public BuildList BuildList { get; }

    /// <summary>The shortest time an asynchronous load takes, in real seconds.</summary>
    public float MinimumLoadSeconds { get; set; } = 0.3f;

    public string ActiveSceneName => Runtime.Scene.Name;

    public int ActiveSceneBuildIndex => Runtime.Scene.BuildIndex;

    /// <summary>The message of the last load that failed, or null after a load that worked.</summary>
    public string? LastError { get; private set; }

    /// <summary>The loader of a runtime, installed on first use with the game's content folder and build list.</summary>
    public static SceneLoader Of(Runtime runtime)
    {
        var loader = runtime.GetService<SceneLoader>();
        if (loader != null) return loader;
        var root = ContentLocator.Root;
        BuildList list;
        try
        {
            list = BuildList.Load(root);
        }
        catch (SceneFileException e)
        {
            runtime.Log.Error($"The build list is unusable, no scene can be loaded by build index:\n{e.Message}");
            list = BuildList.Empty;
        }
        return runtime.AddSystem(new SceneLoader(root, list));
    }

    /// <summary>The loader of the runtime running on this thread.</summary>
    public static SceneLoader Current => Of(Runtime.Current);

    /// <summary>Switches to the scene at <paramref name="buildIndex"/> at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (NameAt(buildIndex) is { } name) LoadScene(name);
    }

    /// <summary>Switches to the scene <paramref name="name"/> at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        Supersede();
        var index = BuildList.IndexOf(name);
        Runtime.RequestSceneSwitch(() => Switch(name, index, null, null));
    }

    public SceneLoadHandle LoadSceneAsync(int buildIndex)
    {
        if (NameAt(buildIndex) is { } name) return LoadSceneAsync(name);
        return new SceneLoadHandle("", buildIndex) { Failed = true, Error = LastError };
    }

    /// <summary>Starts reading the scene in the background; it takes over at the end of a later frame.</summary>
    public SceneLoadHandle LoadSceneAsync(string name)
    {
        Supersede();
        var handle = new SceneLoadHandle(name, BuildList.IndexOf(name));
        var root = ContentRoot;
        _async = new Pending { Handle = handle, Parse = Task.Run(() => SceneFile.Parse(root, name)) };
        return handle;
    }

    /// <summary>Loads a scene at once, outside the frame (the host's first scene); false when it failed (logged).</summary>
    public bool LoadNow(string name)
    {
        Supersede();
        return Switch(name, BuildList.IndexOf(name), null, null);
    }

    public bool LoadNow(int buildIndex) => NameAt(buildIndex) is { } name && LoadNow(name);

    public override void BeginFrame()
    {
        var p = _async;
        if (p == null) return;
        p.Elapsed += Runtime.Clock.UnscaledDeltaTime;
        var min = Math.Max(MinimumLoadSeconds, 0f);
        var share = min <= 0f ? 1.0 : Math.Min(1.0, p.Elapsed / min);
        p.Handle.progress = (float)(0.9 * share);
        // A little slack so a fixed frame time that sums to the minimum in floats still counts.
        if (p.Elapsed + 1e-4 < min) return;
        p.Handle.progress = 0.9f;
        _async = null;
        FinishAsync(p);
    }

    // Kept apart from BeginFrame: the switch's closure would otherwise be allocated on every frame.
    private void FinishAsync(Pending p)
    {
        ParsedScene parsed;
        try
        {
            // The files are long read by now; waiting here keeps fixed-step runs deterministic.
            parsed = p.Parse.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Fail(p.Handle.SceneName, e, p.Handle);
            return;
        }
        _switching = p.Handle;
        Runtime.RequestSceneSwitch(() => Switch(parsed.Name, p.Handle.BuildIndex, parsed, p.Handle));
    }

    private string? NameAt(int buildIndex)
    {
        var name = BuildList.NameAt(buildIndex);
        if (name != null) return name;
        // A scene loaded by name from outside the build list has build index -1; asking for the
        // active build index there (a restart) means that scene itself.
        if (buildIndex < 0 && buildIndex == ActiveSceneBuildIndex && ActiveSceneName.Length > 0) return ActiveSceneName;
        LastError = $"There is no scene at build index {buildIndex}: the build list has {BuildList.Count} scenes (0 to {BuildList.Count - 1}); {Staying}.";
        Runtime.Log.Error(LastError);
        Runtime.Trace.Event("scene-failed", "index", buildIndex);
        return null;
    }

    private bool Switch(string name, int buildIndex, ParsedScene? parsed, SceneLoadHandle? handle)
    {
        if (handle != null && handle == _switching) _switching = null;
        BuiltScene built;
        try
        {
            parsed ??= SceneFile.Parse(ContentRoot, name);
            built = parsed.Build();
        }
        catch (Exception e)
        {
            Fail(name, e, handle);
            return false;
        }
        LastError = null;
        if (handle != null)
        {
            handle.progress = 1f;
            handle.isDone = true;
        }
        built.Activate(Runtime, buildIndex);
        return true;
    }

    private void Fail(string name, Exception e, SceneLoadHandle? handle)
    {
        var why = e is SceneFileException ? e.Message : $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}";
        LastError = $"Cannot load scene '{name}'; {Staying}:\n{why}";
        Runtime.Log.Error(LastError);
        Runtime.Trace.Event("scene-failed", "name", name);
        if (handle != null)
        {
            handle.Failed = true;
            handle.Error = why;
        }
    }

    private string Staying => Runtime.Scene.Name.Length == 0 ? "no scene is running" : $"staying in '{Runtime.Scene.Name}'";

    /// <summary>A new load wins over one still reading its files and over one waiting for the end of the frame.</summary>
    private void Supersede()
    {
        if (_switching != null)
        {
            _switching.Superseded = true;
            _switching = null;
        }
        if (_async == null) return;
        _async.Handle.Superseded = true;
        _async = null;
    }
}
