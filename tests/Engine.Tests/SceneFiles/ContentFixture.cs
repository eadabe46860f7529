/*
 * Writes a small content folder for a test and can start a runtime on it. The constructor lays out
 * the folders and build.yaml, Scene and Prefab add files and return the fixture so that calls
 * chain, and Dispose passes on to the temporary folder.
 */
using Engine.Loop;

namespace Engine.Tests.SceneFiles;

/// <summary>A throw-away content folder with a build list, scene files and prefab files.</summary>
internal sealed class ContentFixture : IDisposable
{
    private readonly TempFolder _folder = new("content");

    public ContentFixture(params string[] buildList)
    {
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "prefabs"));
        // Names go into the YAML list unquoted, so they must be plain words. They need not have a
        // scene file.
        File.WriteAllText(Path.Combine(Root, "build.yaml"), "scenes: [" + string.Join(", ", buildList) + "]\n");
    }

    public string Root => _folder.Path;

    public string ScenePath(string name) => Path.Combine(Root, "scenes", name + ".yaml");

    public ContentFixture Scene(string name, string yaml)
    {
        // Writing the same name again replaces the earlier file.
        File.WriteAllText(ScenePath(name), yaml);
        return this;
    }

    public ContentFixture Prefab(string name, string yaml)
    {
        File.WriteAllText(Path.Combine(Root, "prefabs", name + ".yaml"), yaml);
        return this;
    }

    /// <summary>A runtime whose scene loader reads this folder, running an empty scene "Start".</summary>
    public (Runtime Rt, Engine.SceneFiles.SceneLoader Loader) NewRuntime()
    {
        var rt = new Runtime();
        rt.Log.EchoToConsole = false;
        // The build list is read here, once, while scene files may still be added before the
        // loader is asked for them.
        var loader = rt.AddSystem(new Engine.SceneFiles.SceneLoader(Root, Engine.SceneFiles.BuildList.Load(Root)));
        rt.BeginScene("Start", 0);
        rt.FinishSceneBuild();
        return (rt, loader);
    }

    public void Dispose() => _folder.Dispose();
}
