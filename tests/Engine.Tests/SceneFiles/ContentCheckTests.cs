/*
 * Runs the content check over small folders of YAML scenes and prefabs written by each test, and
 * compares the faults it lists with the exact file, line and column expected. A ContentFixture
 * holds the folder and its build list; the rules (known names, sounds, build order, placement,
 * companions) are chained onto a ContentCheck before Run, which returns false on faults or when
 * cancelled. Faults, ScenesChecked, PrefabsChecked and Stopped are read only after Run. The cases
 * cover inheritance between scenes, long chains of it, cancellation and a folder that passes.
 */
using Engine.Rendering;
using Engine.SceneFiles;

namespace Engine.Tests.SceneFiles;

/// <summary>The content check over a whole folder: the build list, every scene and prefab, the names they ask for.</summary>
public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// These names become the build list, in index order. 'Missing' is at index 2 and no test
    /// writes a scene for it, which gives the first test its fault about an absent scene; the lack
    /// of 'Menu' gives it the build order fault.
    /// </summary>
    private readonly ContentFixture _content = new("Start", "Level1", "Missing");

    /// <summary>
    /// xUnit creates a new instance of the class for each test and disposes it afterwards, so no
    /// test sees another's folder. Tests that need a different build list make and dispose their
    /// own fixture.
    /// </summary>
    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The shared rules: only the meshes 'cube' and 'boat' and the sound 'horn' are known, and the
    /// build list must name 'Menu'. Without an argument the check runs on the class's own folder.
    /// </summary>
    private ContentCheck Check(ContentFixture? content = null) => new ContentCheck((content ?? _content).Root)
        .Names(new NameRule("mesh", typeof(MeshRenderer), nameof(MeshRenderer.mesh), m => m is "cube" or "boat"))
        .Sounds(s => s == "horn")
        .BuildOrder(list => list.IndexOf("Menu") < 0 ? new[] { "there is no 'Menu'" } : Array.Empty<string>());

    [Fact]
    public void Every_fault_of_the_folder_is_listed_with_its_file()
    {
        // Each file carries one fault, except Start, which only brings in the faulty Buoy. Sandbox
        // is neither in the build list nor a base of another scene, so its fault shows that the
        // whole folder is searched.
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
        // Places are file:line:column, counted from one and pointing at the wrong value itself: in
        // Sandbox's fifth line 'rokc' begins at column 36.
        Assert.Contains("Sandbox.yaml:5:36: Rock: MeshRenderer.mesh 'rokc' is not a known mesh", faults);
        Assert.Contains("Base.yaml:5:35: Dock: LoaderProbe.clip 'hoot' is not a known sound", faults);
        Assert.Contains("Broken.yaml:5:14: unknown component type 'NoSuchThing'", faults);
        // A prefab's fault once, whether met in a scene or on its own.
        Assert.EndsWith("Buoy.yaml:5:34: Buoy: MeshRenderer.mesh 'buoy' is not a known mesh", Assert.Single(check.Faults, f => f.Contains("'buoy'", StringComparison.Ordinal)));
        // The build list's scenes come first, without the absent 'Missing'; Base and Sandbox,
        // which it does not name, follow.
        Assert.Equal(new[] { "Start", "Level1", "Base", "Sandbox" }, check.ScenesChecked);
        // A prefab that fails to load still counts as checked, and Broken comes before Buoy
        // although it was written after it.
        Assert.Equal(new[] { "Broken", "Buoy" }, check.PrefabsChecked);
    }

    [Fact]
    public void A_wrong_name_in_a_base_scene_is_named_once_at_the_base_files_line_not_at_the_levels_that_inherit_it()
    {
        using var content = new ContentFixture("Start", "Level1", "Level2", "Menu");
        content.Scene("Start", "scene: Start\n")
            .Scene("Menu", "scene: Menu\n")
            .Scene("Level1", "scene: Level1\nbase: LevelBase\nobjects:\n  - name: Pier\n")
            .Scene("Level2", "scene: Level2\nbase: LevelBase\n")
            .Scene("LevelBase", "scene: LevelBase\nobjects:\n  - name: Dock\n    components:\n      - {type: MeshRenderer, mesh: cube}\n      - {type: LoaderProbe, clip: hoot}\n  - name: Rock\n    components: [{type: MeshRenderer, mesh: rokc}]\n");
        var check = Check(content);
        Assert.False(check.Run());
        // Faults about the build list are set aside, so the count covers scene files only.
        // LevelBase is met through Level1, through Level2 and by itself, yet its two wrong names
        // must give two faults, not six.
        var faults = check.Faults.Where(f => !f.Contains("build.yaml", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, faults.Length);
        Assert.EndsWith("LevelBase.yaml:6:35: Dock: LoaderProbe.clip 'hoot' is not a known sound", Assert.Single(faults, f => f.Contains("'hoot'", StringComparison.Ordinal)));
        var rock = Assert.Single(faults, f => f.Contains("'rokc'", StringComparison.Ordinal));
        Assert.Contains("LevelBase.yaml:8:", rock);
        Assert.EndsWith(": Rock: MeshRenderer.mesh 'rokc' is not a known mesh", rock);
    }

    [Fact]
    public void A_long_chain_of_inherited_scenes_is_checked_scene_by_scene_as_each_would_load()
    {
        using var content = new ContentFixture("Start", "Menu");
        content.Scene("Start", "scene: Start\n").Scene("Menu", "scene: Menu\n");
        const int depth = 300;
        content.Scene("Chain0", "scene: Chain0\nobjects:\n  - name: Top\n    children: [{name: Lamp}]\n");
        for (var k = 1; k < depth; k++)
        {
            // Chain150's override is valid because Top/Lamp, inherited from Chain0, lasts until
            // Chain200 removes it. Chain201 then overrides the removed object, so it cannot be
            // built.
            var own = k switch
            {
                // Far down the chain, an override of the first scene's object, a wrong name, a removal and a stale path.
                150 => "overrides:\n  - {path: Top/Lamp, components: [{type: MeshRenderer, mesh: cube}]}\n",
                151 => "objects:\n  - name: Bad\n    components: [{type: MeshRenderer, mesh: rokc}]\n",
                200 => "remove: [Top/Lamp]\n",
                201 => "overrides:\n  - {path: Top/Lamp, active: false}\n",
                _ => $"objects:\n  - name: O{k}\n",
            };
            content.Scene($"Chain{k}", $"scene: Chain{k}\nbase: Chain{k - 1}\n{own}");
        }
        var check = Check(content);
        Assert.False(check.Run());
        // The 300 chain scenes plus Start and Menu; scenes that are checked no further are still
        // counted.
        Assert.Equal(depth + 2, check.ScenesChecked.Count);
        var faults = check.Faults.Where(f => !f.Contains("build.yaml", StringComparison.Ordinal)).ToArray();
        // One fault for Chain151, one for Chain201 and one for each heir from Chain202 to
        // Chain299: 2 + 98 = 100. Chain151's wrong name does not stop the scenes built on it, so
        // Chain152 to Chain200 add none.
        Assert.Equal(2 + depth - 202, faults.Length);
        Assert.Contains("Chain151.yaml:5:", faults[0]);
        Assert.EndsWith(": Bad: MeshRenderer.mesh 'rokc' is not a known mesh", faults[0]);
        Assert.Contains("Chain201.yaml:4:5: override 'Top/Lamp': no object at 'Top/Lamp': 'Top' has no child 'Lamp'", faults[1]);
        // The heirs of a scene that does not build are named, not built on it.
        Assert.EndsWith("Chain202.yaml: the scene builds on 'Chain201', which has faults (above); checked no further", faults[2]);
        Assert.EndsWith($"Chain{depth - 1}.yaml: the scene builds on 'Chain{depth - 2}', which has faults (above); checked no further", faults[^1]);
    }

    [Fact]
    public void A_cancelled_check_stops_and_says_so()
    {
        using var content = new ContentFixture("Start", "Menu");
        content.Scene("Start", "scene: Start\n").Scene("Menu", "scene: Menu\n");
        using var cancel = new CancellationTokenSource();
        // Cancelled before Run starts, so no timing is involved. Run returns false with an empty
        // fault list; Stopped is what tells this apart from a check that found faults.
        cancel.Cancel();
        var check = Check(content);
        Assert.False(check.Run(cancel.Token));
        Assert.True(check.Stopped);
        Assert.Empty(check.Faults);
    }

    [Fact]
    public void A_sound_folder_passes()
    {
        using var content = new ContentFixture("Start", "Menu");
        // Menu has nothing but its base, so this also covers a clean inherited scene. If the check
        // fails, the fault list becomes the assertion message.
        content.Scene("Start", "scene: Start\nobjects:\n  - {name: Boat, components: [{type: MeshRenderer, mesh: boat}, {type: LoaderProbe, clip: horn}]}\n")
            .Scene("Menu", "scene: Menu\nbase: Start\n");
        var check = new ContentCheck(content.Root).Names(new NameRule("mesh", typeof(MeshRenderer), nameof(MeshRenderer.mesh), m => m == "boat")).Sounds(s => s == "horn");
        Assert.True(check.Run(), string.Join('\n', check.Faults));
    }

    [Fact]
    public void A_tagged_object_under_a_group_and_a_component_without_its_companion_are_refused()
    {
        using var content = new ContentFixture("Start", "Menu");
        // Start breaks both rules: its tagged Plane stands under Group, and its MeshRenderer has
        // no Camera in the scene. Menu has the same Plane at the top and no MeshRenderer, so it
        // must stay out of the list.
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
