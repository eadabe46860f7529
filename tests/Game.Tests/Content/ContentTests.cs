/*
 * Loads the scene and prefab files of the repository's content folder and reads the build list.
 * The file names found on disk become the theory rows, so a new YAML file is tested without any
 * change here. Scenes are also activated and run for one frame, while prefabs are only loaded as
 * templates.
 */
using Engine.Loop;
using Engine.SceneFiles;

namespace Game.Tests.Content;

/// <summary>The game's own content: every scene and prefab file in the repository loads without a fault.</summary>
public sealed class ContentTests
{
    /// <summary>
    /// Climbs from the test binaries' folder to the first parent holding the solution file, so it
    /// works from any build output depth inside the repository. Past the drive root the parent is
    /// null, the loop ends and it throws.
    /// </summary>
    internal static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "IslandFlight.sln"))) return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("the repository's content folder");
    }

    public static TheoryData<string> Scenes() => Names("scenes");

    public static TheoryData<string> Prefabs() => Names("prefabs");

    private static TheoryData<string> Names(string folder)
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(ContentRoot(), folder), "*.yaml").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_file_loads(string scene)
    {
        var rt = new Runtime();
        rt.Log.EchoToConsole = false;
        var built = SceneFile.Load(ContentRoot(), scene);
        built.Activate(rt, -1);
        rt.Frame(0.02f);
        Assert.Equal(scene, rt.Scene.Name);
        // Faults that are logged instead of thrown are caught here, and the joined lines become
        // the failure message.
        var errors = rt.Log.Lines.Where(l => l.Contains("[Error]")).ToArray();
        Assert.True(errors.Length == 0, string.Join('\n', errors));
    }

    [Theory]
    [MemberData(nameof(Prefabs))]
    public void Every_prefab_file_loads(string prefab)
    {
        var template = SceneFile.LoadPrefab(ContentRoot(), prefab);
        Assert.Null(template.Scene);
    }

    [Fact]
    public void The_build_list_reads()
    {
        var list = BuildList.Load(ContentRoot());
        // Level numbers double as build list indices: index 1 is Level1 and Level19 sits at 19.
        // Inserting a scene among the levels would break this.
        Assert.Equal("Level1", list.NameAt(1));
        Assert.Equal(19, list.IndexOf("Level19"));
        Assert.Contains("Menu", list.Scenes);
    }
}
