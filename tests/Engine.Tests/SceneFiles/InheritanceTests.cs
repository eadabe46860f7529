/*
 * Checks how scene and prefab files merge with the files they inherit from. Each test hands YAML
 * text to _content, loads a scene from its root with SceneFile.Load and inspects the built
 * objects, so merging and reference lookup are tested together. The shared texts Base, Middle and
 * Buoy are the parents that the tests' own files change. Faults feeds the last test broken files,
 * each with the place and words its fault must carry. Some of those places lie inside Base and
 * Buoy, so these texts and the table must change together.
 */
using Engine.SceneFiles;
using Engine.SceneGraph;

namespace Engine.Tests.SceneFiles;

/// <summary>Scene and prefab files that inherit from a base file and change it with overrides.</summary>
public sealed class InheritanceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so files added by one case are
    /// not carried to the next through this field.
    /// </summary>
    private readonly ContentFixture _content = new("Start");

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Line positions in this text matter: a row of Faults expects the Controller's "other: Target"
    /// at 11:16, so a line added above it breaks that row. Controller and Scenery both refer to
    /// Target, which lets a test remove the object while a reference to it remains.
    /// </summary>
    private const string Base = """
        scene: Base
        environment:
          sky: Night
          fogEnd: 1234
        objects:
          - name: Controller
            components:
              - type: LoaderProbe
                count: 5
                label: base
                other: Target
          - name: Target
            position: [1, 2, 3]
          - name: Scenery
            components:
              - type: LoaderProbe
                other: Target
            children:
              - name: Tree
          - name: Hud
            children:
              - name: Timer
                components:
                  - type: LoaderProbe
                    speed: 1
                    flag: true
        """;

    /// <summary>
    /// Changes speed alone on a component that Base also gives a flag, so a merge that replaced the
    /// whole component would lose flag and be noticed.
    /// </summary>
    private const string Middle = """
        scene: Middle
        base: Base
        overrides:
          - path: Hud/Timer
            components:
              - {type: LoaderProbe, speed: 2}
        """;

    /// <summary>
    /// The root's reference to ~/Bell sits at 8:14, a position that Faults relies on. Bell comes
    /// after Light, and the tests compare child names in that order.
    /// </summary>
    private const string Buoy = """
        prefab: Buoy
        root:
          name: Buoy
          tag: Float
          components:
            - type: LoaderProbe
              count: 1
              other: ~/Bell
          children:
            - name: Light
              components:
                - type: LoaderProbe
                  label: white
            - name: Bell
              components:
                - type: LoaderProbe
        """;

    /// <summary>
    /// Single throws when no root or more than one has the name, so each lookup also checks that
    /// the merge left exactly one such root.
    /// </summary>
    private static SceneObject Root(BuiltScene s, string name) => s.Roots.Single(r => r.Name == name);

    /// <summary>
    /// Loads a chain of three files, Level over Middle over Base, and checks that each value comes
    /// from the nearest file that sets it.
    /// </summary>
    [Fact]
    public void A_scene_holds_only_what_differs_from_its_bases()
    {
        _content.Scene("Base", Base).Scene("Middle", Middle).Scene("Level", """
            scene: Level
            base: Middle
            environment:
              sky: Dusk
            remove: [Scenery, Target]
            overrides:
              - path: Controller
                components:
                  - {type: LoaderProbe, count: 9}
              - path: Hud/Timer
                active: false
                children:
                  - name: Digits
            objects:
              - name: Extra
              # Takes the place of the base's object of that name: the base's reference finds it.
              - name: Target
                position: [7, 8, 9]
            """);

        var scene = SceneFile.Load(_content.Root, "Level");

        // Inherited roots keep their base order and the file's own objects follow. Base gives
        // Controller, Target, Scenery, Hud; removing two leaves Controller, Hud; then Extra and
        // the new Target are appended.
        Assert.Equal(new[] { "Controller", "Hud", "Extra", "Target" }, scene.Roots.Select(r => r.Name));
        Assert.Equal(SkyKind.Dusk, scene.Environment.sky);
        // Level sets only sky, so fogEnd must come through from Base, two files up: the
        // environment merges key by key.
        Assert.Equal(1234f, scene.Environment.fogEnd);
        var controller = Root(scene, "Controller").GetComponent<LoaderProbe>()!;
        // The override turns Base's 5 into 9, while label, which it does not mention, stays as
        // Base wrote it.
        Assert.Equal(9, controller.count);
        Assert.Equal("base", controller.label);
        // Base's Target stood at (1, 2, 3). Finding (7, 8, 9) shows that the path is resolved
        // against the merged scene and not against the base alone.
        Assert.Equal(new Vec3(7, 8, 9), controller.other!.Node.LocalPosition);
        var timer = Root(scene, "Hud").Node.Find("Timer")!.SceneObject;
        // Level's override of Hud/Timer names no components, so the probe checked below must still
        // hold what Middle and Base gave it.
        Assert.False(timer.ActiveSelf);
        var probe = timer.GetComponent<LoaderProbe>()!;
        // Base says 1 and Middle says 2, so the nearer file wins; flag is written only in Base and
        // must survive both steps.
        Assert.Equal(2f, probe.speed);
        Assert.True(probe.flag);
        // The override's children list adds to the object: Timer had no children in Base, so
        // Digits is the only one.
        Assert.Equal("Digits", Assert.Single(timer.Node.Children).Name);
        // The base file loads as a scene of its own, untouched by its heirs.
        Assert.Equal(1f, SceneFile.Load(_content.Root, "Base").Roots.Single(r => r.Name == "Hud").Node.Find("Timer")!.SceneObject.GetComponent<LoaderProbe>()!.speed);
    }

    /// <summary>
    /// Puts the derived prefab to use in two ways, as an object placed in a scene and as a template
    /// held by a component field, and expects the same result from both.
    /// </summary>
    [Fact]
    public void A_prefab_inherits_a_prefab_and_its_instances_and_templates_carry_the_changes()
    {
        // RedBuoy must replace the root's other as well as remove Bell, because an inherited
        // reference to a removed object is a fault. TwinProbe is written with its namespace since
        // two component types share the short name.
        _content.Prefab("Buoy", Buoy).Prefab("RedBuoy", """
            prefab: RedBuoy
            base: Buoy
            root:
              name: Red Buoy
              components:
                # Replaces the base's value, which names the bell this file removes.
                - {type: LoaderProbe, count: 2, other: ~/Light}
              children:
                - name: Flag
            remove: [~/Bell]
            overrides:
              - path: ~/Light
                position: [0, 3, 0]
                components:
                  - {type: LoaderProbe, remove: true}
                  - {type: Engine.Tests.SceneFiles.Left.TwinProbe}
            """).Scene("Harbour", """
            scene: Harbour
            objects:
              - prefab: RedBuoy
                position: [5, 0, 0]
              - name: Spawner
                components:
                  - {type: LoaderProbe, template: {prefab: RedBuoy}}
            """);

        var scene = SceneFile.Load(_content.Root, "Harbour");
        var template = Root(scene, "Spawner").GetComponent<LoaderProbe>()!.template!;
        // The same checks run on the placed instance and on the template, so a change applied on
        // only one of the two paths fails here.
        foreach (var buoy in new[] { Root(scene, "Red Buoy"), template })
        {
            // RedBuoy renames the root but sets no tag, so this value can only come from Buoy.
            Assert.Equal("Float", buoy.Tag);
            var probe = buoy.GetComponent<LoaderProbe>()!;
            Assert.Equal(2, probe.count);
            var light = buoy.Node.Find("Light")!.SceneObject;
            // The path ~/Light is resolved within each copy: the light is looked up under this
            // buoy, so a reference leading into the other copy would fail the identity check.
            Assert.Same(light, probe.other);
            Assert.Equal(new Vec3(0, 3, 0), light.Node.LocalPosition);
            // One override both takes a component off and puts another on, so the Light loses its
            // LoaderProbe and gains the TwinProbe checked next.
            Assert.Null(light.GetComponent<LoaderProbe>());
            Assert.NotNull(light.GetComponent<Left.TwinProbe>());
            // Bell is gone and Flag, the derived file's own child, comes after the inherited
            // Light.
            Assert.Equal(new[] { "Light", "Flag" }, buoy.Node.Children.Select(c => c.Name));
        }
    }

    /// <summary>
    /// Uses Buoy changed in a scene, unchanged in the same scene, and changed again inside another
    /// prefab. All three share one source text, so a change written back to that source would show
    /// up in the plain instance.
    /// </summary>
    [Fact]
    public void A_prefab_instance_removes_and_overrides_the_objects_inside_it_and_leaves_other_instances_be()
    {
        _content.Prefab("Buoy", Buoy).Prefab("Marina", """
            prefab: Marina
            root:
              name: Marina
              children:
                # An instance inside a prefab: its paths start at the instance, its values are the prefab's.
                - prefab: Buoy
                  name: Harbour Buoy
                  components:
                    - {type: LoaderProbe, other: ~/Jetty}
                  remove: [~/Bell]
                  overrides:
                    - path: ~/Light
                      components:
                        - {type: LoaderProbe, label: green, other: ~/Jetty}
                - name: Jetty
            """).Scene("Harbour", """
            scene: Harbour
            objects:
              - prefab: Buoy
                name: Red Buoy
                components:
                  - {type: LoaderProbe, other: Pier}
                remove: [~/Bell]
                overrides:
                  - path: ~/Light
                    position: [0, 3, 0]
                    components:
                      - {type: LoaderProbe, label: red, other: Pier}
                    children:
                      - name: Lens
                  - path: ~
                    tag: Marker
              - prefab: Buoy
              - prefab: Marina
              - name: Spawner
                components:
                  - {type: LoaderProbe, template: {prefab: Marina}}
              - name: Pier
            """);

        var scene = SceneFile.Load(_content.Root, "Harbour");

        var red = Root(scene, "Red Buoy");
        // The override whose path is a bare ~ addresses the instance's own root, replacing the
        // prefab's Float.
        Assert.Equal("Marker", red.Tag);
        // Bell can be removed without a fault because the instance also points the root's other at
        // Pier, in place of ~/Bell.
        Assert.Equal(new[] { "Light" }, red.Node.Children.Select(c => c.Name));
        var light = red.Node.Find("Light")!.SceneObject;
        Assert.Equal(new Vec3(0, 3, 0), light.Node.LocalPosition);
        Assert.Equal("red", light.GetComponent<LoaderProbe>()!.label);
        // An instance written in a scene can refer to the scene's objects by plain path, even to
        // Pier, which is defined last.
        Assert.Same(Root(scene, "Pier"), light.GetComponent<LoaderProbe>()!.other);
        Assert.Equal("Lens", Assert.Single(light.Node.Children).Name);
        // The plain instance of the same prefab is as its file says.
        var plain = Root(scene, "Buoy");
        Assert.Equal("Float", plain.Tag);
        Assert.Equal(new[] { "Light", "Bell" }, plain.Node.Children.Select(c => c.Name));
        Assert.Equal("white", plain.Node.Find("Light")!.SceneObject.GetComponent<LoaderProbe>()!.label);
        // Checks the inherited ~/Bell by identity, so it must lead to this instance's own bell
        // although the red buoy's was removed.
        Assert.Same(plain.Node.Find("Bell")!.SceneObject, plain.GetComponent<LoaderProbe>()!.other);
        // A prefab holding a changed instance: its instances and its templates carry the changes.
        var template = Root(scene, "Spawner").GetComponent<LoaderProbe>()!.template!;
        // Marina is checked as a scene root and as a template, since the nested instance has to be
        // changed in both.
        foreach (var marina in new[] { Root(scene, "Marina"), template })
        {
            var buoy = marina.Node.Find("Harbour Buoy")!.SceneObject;
            var jetty = marina.Node.Find("Jetty")!.SceneObject;
            Assert.Equal(new[] { "Light" }, buoy.Node.Children.Select(c => c.Name));
            // Two starting points meet in the nested instance: the override path ~/Light starts at
            // Harbour Buoy, while the value ~/Jetty starts at Marina's root, where Jetty is a
            // sibling of the buoy.
            Assert.Same(jetty, buoy.GetComponent<LoaderProbe>()!.other);
            Assert.Equal("green", buoy.Node.Find("Light")!.SceneObject.GetComponent<LoaderProbe>()!.label);
            Assert.Same(jetty, buoy.Node.Find("Light")!.SceneObject.GetComponent<LoaderProbe>()!.other);
        }
    }

    /// <summary>
    /// Each row gives a file name, its text, the end of the reported file's path and the start of
    /// the message as line:column: reason, both counted from 1. In "scene: Level\nbase: Nowhere\n"
    /// the value follows the six characters "base: " on the second line, which gives 2:7. The
    /// reported file may be a parent instead of the file under test, when the parent's own
    /// reference is the one that no longer resolves.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults() => new()
    {
        // file, its text, the file the fault names, the place and the words
        { "Level", "scene: Level\nbase: Nowhere\n", "Level.yaml", "2:7: unknown base scene 'Nowhere'" },
        { "Level", "scene: Level\nbase: Level\n", "Level.yaml", "2:7: base cycle: Level -> Level" },
        { "Level", "scene: Level\nbase: Base\noverrides:\n  - path: Hud/Timr\n    active: false\n", "Level.yaml", "4:5: override 'Hud/Timr': no object at 'Hud/Timr': 'Hud' has no child 'Timr'" },
        { "Level", "scene: Level\nbase: Base\noverrides:\n  - active: false\n", "Level.yaml", "4:5: an override needs the 'path'" },
        { "Level", "scene: Level\nbase: Base\noverrides:\n  - path: Target\n    colour: red\n", "Level.yaml", "5:5: unknown key 'colour' in an override" },
        { "Level", "scene: Level\nbase: Base\noverrides:\n  - path: Target\n    components:\n      - {type: LoaderProbe, remove: true}\n", "Level.yaml", "6:37: 'Target' has no LoaderProbe to remove" },
        { "Level", "scene: Level\nbase: Base\noverrides:\n  - path: Controller\n    components:\n      - {type: LoaderProbe, count: lots}\n", "Level.yaml", "6:36: LoaderProbe.count: expected a whole number" },
        { "Level", "scene: Level\nbase: Base\nremove: [Hud/Clock]\n", "Level.yaml", "3:10: remove: no object at 'Hud/Clock'" },
        // The base's own reference to an object the heir removed: the base file, at its place.
        { "Level", "scene: Level\nbase: Base\nremove: [Target]\n", "Base.yaml", "11:16: LoaderProbe.other: no object at 'Target'" },
        { "Level", "scene: Level\nremove: [Target]\nobjects: []\n", "Level.yaml", "2:9: 'remove' takes objects out of a base; this file has no 'base'" },
        { "Level", "scene: Level\nobjects:\n  - name: A\n    components:\n      - {type: LoaderProbe, remove: true}\n", "Level.yaml", "5:37: 'remove' takes a component off a base's or a prefab's object" },
        { "Bad", "prefab: Bad\nbase: Missing\n", "Bad.yaml", "2:7: unknown prefab 'Missing'" },
        { "Bad", "prefab: Bad\nbase: Bad\n", "Bad.yaml", "2:7: prefab cycle: Bad -> Bad" },
        { "Bad", "prefab: Bad\nbase: Buoy\nremove: [Light]\n", "Bad.yaml", "3:10: remove: in a prefab file the paths start at its root ('~/Light')" },
        { "Bad", "prefab: Bad\nbase: Buoy\nroot: [1]\n", "Bad.yaml", "3:7: 'root' of a prefab with a base is a mapping of overrides" },
        // A prefab instance's removals and overrides: the file that holds the instance, at the place.
        { "Level", "scene: Level\nobjects:\n  - prefab: Buoy\n    overrides:\n      - path: ~/Lamp\n        active: false\n", "Level.yaml", "5:9: override '~/Lamp': no object at '~/Lamp': 'Buoy' has no child 'Lamp'" },
        { "Level", "scene: Level\nobjects:\n  - prefab: Buoy\n    overrides:\n      - path: Light\n", "Level.yaml", "5:9: overrides: in a prefab instance the paths start at its root ('~/Light')" },
        { "Level", "scene: Level\nobjects:\n  - prefab: Buoy\n    overrides:\n      - path: ~/Light\n        colour: red\n", "Level.yaml", "6:9: unknown key 'colour' in an override" },
        { "Level", "scene: Level\nobjects:\n  - prefab: Buoy\n    overrides:\n      - path: ~/Light\n        components:\n          - {type: LoaderProbe, labl: red}\n", "Level.yaml", "7:33: LoaderProbe has no field 'labl'" },
        { "Level", "scene: Level\nobjects:\n  - prefab: Buoy\n    overrides:\n      - path: ~/Light\n        components:\n          - {type: LoaderProbe, count: lots}\n", "Level.yaml", "7:40: LoaderProbe.count: expected a whole number" },
        { "Level", "scene: Level\nobjects:\n  - prefab: Buoy\n    remove: [~/Lamp]\n", "Level.yaml", "4:14: remove: no object at '~/Lamp'" },
        { "Level", "scene: Level\nobjects:\n  - prefab: Buoy\n    remove: [~]\n", "Level.yaml", "4:14: remove: a prefab cannot remove its own root" },
        // The prefab's own reference to an object its instance removed: the prefab file, at its place.
        { "Level", "scene: Level\nobjects:\n  - prefab: Buoy\n    remove: [~/Bell]\n", "Buoy.yaml", "8:14: LoaderProbe.other: no object at '~/Bell'" },
        { "Bad", "prefab: Bad\nroot:\n  name: Bad\n  children:\n    - prefab: Buoy\n      overrides:\n        - path: ~/Lamp\n", "Bad.yaml", "7:11: override '~/Lamp': no object at '~/Lamp'" },
    };

    /// <summary>
    /// Runs once for each row of Faults. The row's file is written beside valid Base and Buoy
    /// files, so the fault it names comes from the row's text or from its effect on a parent.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_base_or_override_names_the_file_line_and_column(string name, string text, string file, string fault)
    {
        _content.Scene("Base", Base).Prefab("Buoy", Buoy);
        // The text's first key decides the kind of file, so a prefab row must begin with exactly
        // "prefab:"; other text is stored as a scene.
        if (text.StartsWith("prefab:", StringComparison.Ordinal))
        {
            // SceneFile.Load takes a scene, so a prefab under test is reached through a small
            // scene that holds one instance of it.
            _content.Prefab(name, text).Scene("Harbour", $"scene: Harbour\nobjects:\n  - prefab: {name}\n");
            // From here on name means the scene to load. The expected file is held separately in
            // file, which still names the prefab.
            name = "Harbour";
        }
        else _content.Scene(name, text);

        var e = Assert.Throws<SceneFileException>(() => SceneFile.Load(_content.Root, name));

        // One matching error is enough, as a broken file may cause several: removing Target from
        // Base leaves two references to it unresolved. StartsWith lets a row give only the
        // beginning of a long message, and on failure the full error list is printed.
        Assert.True(
            e.Errors.Any(err => err.File.EndsWith(file, StringComparison.Ordinal) && $"{err.Line}:{err.Column}: {err.Reason}".StartsWith(fault, StringComparison.Ordinal)),
            string.Join('\n', e.Errors));
    }
}
