/*
 * Runs the content check over small folders written for each test and compares its fault list with
 * the expected text. Faults of loading give file, line and column, while name and sound faults
 * give the file and the object. The rules for known meshes, sounds, build order, top-level tags
 * and companion components are passed in by the test, so the expected faults depend on both the
 * YAML and the rules chosen.
 */
using Engine.Rendering;
using Engine.SceneFiles;

namespace Engine.Tests.SceneFiles;

/// <summary>The content check over a whole folder: the build list, every scene and prefab, the names they ask for.</summary>
public sealed class ContentCheckTests : IDisposable
{
    private readonly ContentFixture _content = new("Start", "Level1", "Missing");

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Builds the check without running it. The rules accept only the meshes cube and boat and the
    /// sound horn, and want a Menu scene, which this class's build list lacks on purpose.
    /// </summary>
    private ContentCheck Check() => new ContentCheck(_content.Root)
        .Names(new NameRule("mesh", typeof(MeshRenderer), nameof(MeshRenderer.mesh), m => m is "cube" or "boat"))
        .Sounds(s => s == "horn")
        .BuildOrder(list => list.IndexOf("Menu") < 0 ? new[] { "there is no 'Menu'" } : Array.Empty<string>());

    [Fact]
    public void Every_fault_of_the_folder_is_listed_with_its_file()
    {
        // Each file carries one fault, except Start, which only places the faulty Buoy. Missing
        // gets no file although the build list names it, and Base and Sandbox are on disk but not
        // in the list.
        _content
            .Scene("Start", "scene: Start\nobjects:\n  - prefab: Buoy\n")
            .Scene("Level1", "scene: Level1\nbase: Base\noverrides:\n  - path: Dock/Post\n    active: false\n")
            .Scene("Base", "scene: Base\nobjects:\n  - name: Dock\n    components:\n      - {type: LoaderProbe, clip: hoot}\n")
            .Scene("Sandbox", "scene: Sandbox\nobjects:\n  - name: Rock\n    components:\n      - {type: MeshRenderer, mesh: rokc}\n")
            .Prefab("Buoy", "prefab: Buoy\nroot:\n  name: Buoy\n  components:\n    - {type: MeshRenderer, mesh: buoy}\n")
            .Prefab("Broken", "prefab: Broken\nroot:\n  name: B\n  components:\n    - {type: NoSuchThing}\n");

        var check = Check();
        Assert.False(check.Run());

        var faults = string.Join('\n', check.Faults);
        Assert.Contains("build.yaml: there is no 'Menu'", faults);
        Assert.Contains("build.yaml: build index 2 names the scene 'Missing', but there is no", faults);
        Assert.Contains("Level1.yaml:4:5: override 'Dock/Post': no object at 'Dock/Post': 'Dock' has no child 'Post'", faults);
        Assert.Contains("Sandbox.yaml: Rock: MeshRenderer.mesh 'rokc' is not a known mesh", faults);
        Assert.Contains("Base.yaml: Dock: LoaderProbe.clip 'hoot' is not a known sound", faults);
        // Column 14 is where the value NoSuchThing begins, not its key.
        Assert.Contains("Broken.yaml:5:14: unknown component type 'NoSuchThing'", faults);
        // A prefab's fault once, whether met in a scene or on its own.
        Assert.EndsWith("Buoy.yaml: Buoy: MeshRenderer.mesh 'buoy' is not a known mesh", Assert.Single(check.Faults, f => f.Contains("'buoy'", StringComparison.Ordinal)));
        // Scenes of the build list come first in its order, without the absent Missing; the others
        // follow by name.
        Assert.Equal(new[] { "Start", "Level1", "Base", "Sandbox" }, check.ScenesChecked);
        Assert.Equal(new[] { "Broken", "Buoy" }, check.PrefabsChecked);
    }

    [Fact]
    public void A_sound_folder_passes()
    {
        using var content = new ContentFixture("Start", "Menu");
        // Menu inherits everything from Start, so the boat and the horn must pass in the heir as
        // well.
        content.Scene("Start", "scene: Start\nobjects:\n  - {name: Boat, components: [{type: MeshRenderer, mesh: boat}, {type: LoaderProbe, clip: horn}]}\n")
            .Scene("Menu", "scene: Menu\nbase: Start\n");
        var check = new ContentCheck(content.Root).Names(new NameRule("mesh", typeof(MeshRenderer), nameof(MeshRenderer.mesh), m => m == "boat")).Sounds(s => s == "horn");
        Assert.True(check.Run(), string.Join('\n', check.Faults));
    }

    [Fact]
    public void A_tagged_object_under_a_group_and_a_component_without_its_companion_are_refused()
    {
        using var content = new ContentFixture("Start", "Menu");
        // The tagged Plane is under a group in Start but at the top in Menu, so only Start may be
        // blamed. Zone has a renderer in a scene without a camera.
        content.Scene("Start", "scene: Start\nobjects:\n  - name: Group\n    children:\n      - name: Plane\n        tag: Player\n  - name: Zone\n    components:\n      - {type: MeshRenderer, mesh: cube}\n")
            .Scene("Menu", "scene: Menu\nobjects:\n  - name: Plane\n    tag: Player\n");
        var check = new ContentCheck(content.Root)
            .TopLevel("Player")
            .Needs(typeof(MeshRenderer), typeof(Camera), "nothing draws it");
        Assert.False(check.Run());
        var faults = string.Join('\n', check.Faults);
        Assert.Contains("Start.yaml:5: Group/Plane: an object tagged 'Player' must stand at the top of the scene, not under 'Group'", faults);
        Assert.Contains("Start.yaml:7: Zone: a MeshRenderer needs a Camera in the scene (nothing draws it)", faults);
        Assert.DoesNotContain("Menu.yaml", faults);
    }
}
