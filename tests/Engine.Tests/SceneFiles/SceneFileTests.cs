/*
 * Checks that a scene or prefab file is turned into the right objects, and that a bad one is
 * refused with a precise message. Most tests call LoadHarbour, which loads one large scene and its
 * prefab, and each then looks at a different side of the result: poses, component values,
 * references, prefab instances, waking and events. The tests pick roots by index, so the order of
 * objects in the Harbour text matters. BadFiles supplies small broken scenes, each with the
 * position and reason expected in the error.
 */
using Engine.Core;
using Engine.SceneFiles;
using Engine.SceneGraph;

namespace Engine.Tests.SceneFiles;

public sealed class SceneFileTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own fixture, because xUnit constructs the class anew for every case
    /// and disposes it afterwards.
    /// </summary>
    private readonly ContentFixture _content = new("Start", "Harbour");

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Sets many kinds of LoaderProbe field on one component of Boat. The roots are used by
    /// position: 0 is Boat, 1 Dock, 2 Buoy Left and 3 the unnamed Buoy, so a new object belongs at
    /// the end. Boat refers to Dock before Dock is defined, which keeps forward references under
    /// test.
    /// </summary>
    private const string Harbour = """
        scene: Harbour
        environment:
          sky: Night
          fogEnd: 1234
          fogColor: "#102030"
        objects:
          - name: Boat
            tag: Player
            position: [1, 2, 3]
            rotation: [0, 90, 0]
            scale: 2
            components:
              - type: LoaderProbe
                speed: 12.5
                count: -3
                flag: true
                label: "two words"
                mode: Cruise
                size: [4, 5]
                offset: [1, 0, -1]
                turn: [0, 180, 0]
                tint: [0.5, 0.25, 1]
                steps: [1, 2.5]
                ids: [7, 8, 9]
                other: Dock/Post              # defined further down: forward reference
                anchor: Dock
                peer: Dock/Post
                wheels: [Boat/Hull, Dock/Post]
                template: {prefab: Buoy}
                clip: horn
                clip2: horn
                optional: 4
                Level: 6
                targets:
                  - {node: Dock, icon: pin}
                onPress:
                  - {target: Dock/Post, call: LoaderProbe.Ping}
                  - {target: Dock/Post, call: LoaderProbe.Say, arg: ahoy}
                  - {target: Boat, call: LoaderProbe.Pick, arg: Dock/Post}
            children:
              - name: Hull
                active: false
          - name: Dock
            components:
              - type: LoaderProbe
                enabled: false
            children:
              - name: Post
                components:
                  - type: LoaderProbe
                    speed: 3
          - prefab: Buoy
            name: Buoy Left
            position: [-5, 0, 0]
          - prefab: Buoy
            position: [5, 0, 0]
            components:
              - type: LoaderProbe
                count: 99
        """;

    /// <summary>
    /// Holds both forms of the tilde path: ~/Light for a child and a bare ~ for the root itself.
    /// Because the prefab is used twice in the scene and once as a template, a path that left its
    /// own copy would be noticed.
    /// </summary>
    private const string Buoy = """
        prefab: Buoy
        root:
          name: Buoy
          tag: Float
          components:
            - type: LoaderProbe
              count: 1
              other: ~/Light
              anchor: ~
          children:
            - name: Light
        """;

    /// <summary>
    /// Adds the prefab as well as the scene before loading, since the scene names Buoy both as an
    /// instance and as a template. Each call builds a new scene, so tests may change what they get.
    /// </summary>
    private BuiltScene LoadHarbour()
    {
        _content.Scene("Harbour", Harbour).Prefab("Buoy", Buoy);
        return SceneFile.Load(_content.Root, "Harbour");
    }

    /// <summary>
    /// Covers values written in the file as well as the defaults of an object that leaves them out.
    /// </summary>
    [Fact]
    public void Objects_get_their_pose_tag_active_flag_and_children()
    {
        var scene = LoadHarbour();
        // Roots come in file order. The last instance gives no name and so takes the name of the
        // prefab's root, Buoy.
        Assert.Equal(new[] { "Boat", "Dock", "Buoy Left", "Buoy" }, scene.Roots.Select(r => r.Name));
        var boat = scene.Roots[0];
        Assert.Equal("Player", boat.Tag);
        Assert.Equal(new Vec3(1, 2, 3), boat.Node.LocalPosition);
        // Compared to three decimals, because the angle is read back from a rotation and may not
        // return as exactly 90.
        Assert.Equal(90f, boat.Node.LocalEulerAngles.Y, 3);
        // The file writes a single number, scale: 2, which is spread over all three axes.
        Assert.Equal(new Vec3(2, 2, 2), boat.Node.LocalScale);
        var hull = boat.Node.Find("Hull")!.SceneObject;
        Assert.False(hull.ActiveSelf);
        // Dock sets neither tag nor active, so these two checks pin the defaults: Untagged and
        // active.
        Assert.Equal("Untagged", scene.Roots[1].Tag);
        Assert.True(scene.Roots[1].ActiveSelf);
    }

    /// <summary>
    /// Compares each value on Boat with the text it was read from; every expected number here must
    /// follow an edit to Harbour.
    /// </summary>
    [Fact]
    public void Component_values_of_every_kind_are_set()
    {
        var scene = LoadHarbour();
        var p = scene.Roots[0].GetComponent<LoaderProbe>()!;
        Assert.Equal(12.5f, p.speed);
        Assert.Equal(-3, p.count);
        Assert.True(p.flag);
        Assert.Equal("two words", p.label);
        Assert.Equal(ProbeMode.Cruise, p.mode);
        Assert.Equal(new Vec2(4, 5), p.size);
        Assert.Equal(new Vec3(1, 0, -1), p.offset);
        // The file gives turn as three angles in degrees although the field is a quaternion, so
        // the check converts back and allows for rounding.
        Assert.Equal(180f, GameMath.ToEuler(p.turn).Y, 3);
        // The file lists three numbers for tint; the missing fourth, alpha, becomes 1.
        Assert.Equal(new Color4(0.5f, 0.25f, 1f, 1f), p.tint);
        Assert.Equal(new[] { 1f, 2.5f }, p.steps);
        Assert.Equal(new[] { 7, 8, 9 }, p.ids);
        Assert.Equal(4, p.optional);
        // Level is a property, not a field, so this shows that a file can set public properties
        // too.
        Assert.Equal(6, p.Level);
        // Read from Dock, whose component is written with enabled: false.
        Assert.False(scene.Roots[1].GetComponent<LoaderProbe>()!.Enabled);
        Assert.Equal(SkyKind.Night, scene.Environment.sky);
        Assert.Equal(1234f, scene.Environment.fogEnd);
        // The text "#102030" is read as three hexadecimal pairs, each divided by 255: 0x10 is 16,
        // so red is 16/255. Alpha is 1 when the text has no fourth pair.
        Assert.Equal(new Color4(0x10 / 255f, 0x20 / 255f, 0x30 / 255f, 1f), scene.Environment.fogColor);
    }

    /// <summary>
    /// The type of the field decides what a path yields. Dock/Post gives the object itself for
    /// other but its LoaderProbe for peer, and Dock gives a Node for anchor.
    /// </summary>
    [Fact]
    public void References_resolve_by_path_and_field_type_including_forward_ones()
    {
        var scene = LoadHarbour();
        var p = scene.Roots[0].GetComponent<LoaderProbe>()!;
        var dock = scene.Roots[1];
        var post = dock.Node.Find("Post")!.SceneObject;
        Assert.Same(post, p.other);
        Assert.Same(dock.Node, p.anchor);
        Assert.Same(post.GetComponent<LoaderProbe>(), p.peer);
        // The list keeps the order written in the file, and Boat/Hull shows that a component can
        // refer to a child of its own object.
        Assert.Equal(new[] { scene.Roots[0].Node.Find("Hull")!.SceneObject, post }, p.wheels);
        Assert.Same(dock.Node, Assert.Single(p.targets).node);
        Assert.Equal("pin", p.targets[0].icon);
        // Both fields name horn and must share one clip object, which is also the one that
        // AudioClips returns for that name below.
        Assert.Same(p.clip, p.clip2);
        Assert.Equal("horn", p.clip!.Name);
        Assert.Same(p.clip, Engine.Assets.AudioClips.Get("horn"));
    }

    /// <summary>
    /// Compares two instances of one prefab: the left changes only its name and position, the right
    /// also changes a component value.
    /// </summary>
    [Fact]
    public void Prefab_instances_take_overrides_and_tilde_paths_stay_inside_each_instance()
    {
        var scene = LoadHarbour();
        var left = scene.Roots[2];
        var right = scene.Roots[3];
        Assert.Equal("Float", left.Tag);
        Assert.Equal(new Vec3(-5, 0, 0), left.Node.LocalPosition);
        Assert.Equal("Buoy", right.Name);
        var lp = left.GetComponent<LoaderProbe>()!;
        var rp = right.GetComponent<LoaderProbe>()!;
        // The instance's LoaderProbe entry merges into the prefab's component of that type; adding
        // a second one would make this count two.
        Assert.Single(right.Components);
        Assert.Equal(1, lp.count);
        // The prefab says 1 and only the right instance says 99, so the left one must still read
        // 1.
        Assert.Equal(99, rp.count);
        // Each instance has its own Light. Identity is checked on both sides, since equal names
        // would hide a reference into the other instance.
        Assert.Same(left.Node.Find("Light")!.SceneObject, lp.other);
        Assert.Same(right.Node.Find("Light")!.SceneObject, rp.other);
        // A bare ~ in a Node field gives the node of the instance's own root.
        Assert.Same(left.Node, lp.anchor);
    }

    /// <summary>
    /// Follows the life of a component: loading fills the fields, activation and a frame wake the
    /// scene's objects, and spawning wakes a copy of the template while the template itself stays
    /// asleep.
    /// </summary>
    [Fact]
    public void Values_are_set_before_wake_and_the_template_never_runs_while_its_copies_do()
    {
        var (rt, _) = _content.NewRuntime();
        var scene = LoadHarbour();
        var p = scene.Roots[0].GetComponent<LoaderProbe>()!;
        var template = p.template!;
        // The template is kept out of the roots and listed under its prefab's name, so activating
        // the scene does not reach it as a root.
        Assert.DoesNotContain(template, scene.Roots);
        Assert.Same(template, scene.Templates["Buoy"]);

        scene.Activate(rt, 1);
        rt.Frame(0.02f);
        // speedAtCreate starts at -1 and is copied from speed inside OnCreate, so 12.5 proves that
        // the file's value was in place before the component woke.
        Assert.Equal(12.5f, p.speedAtCreate);
        Assert.Equal("Harbour", rt.Scene.Name);
        // created counts the calls to OnCreate; zero after a frame means the template was never
        // woken.
        Assert.Equal(0, template.GetComponent<LoaderProbe>()!.created);
        Assert.Null(template.Scene);

        var copy = rt.Spawn(template, new Vec3(0, 1, 0), Quat.Identity);
        var cp = copy.GetComponent<LoaderProbe>()!;
        Assert.Equal(1, cp.created);
        // The copy's reference must lead to the copy's own Light; still pointing at the template's
        // Light would tie the spawned object to one that is in no scene.
        Assert.Same(copy.Node.Find("Light")!.SceneObject, cp.other);
        // Checked again after the spawn, because copying must not wake the source either.
        Assert.Equal(0, template.GetComponent<LoaderProbe>()!.created);
    }

    /// <summary>
    /// Invokes the event directly on the loaded scene, without a runtime, and reads the calls that
    /// each probe recorded.
    /// </summary>
    [Fact]
    public void Widget_events_call_the_named_operation_with_the_argument()
    {
        var scene = LoadHarbour();
        var p = scene.Roots[0].GetComponent<LoaderProbe>()!;
        var post = scene.Roots[1].Node.Find("Post")!.SceneObject.GetComponent<LoaderProbe>()!;
        Assert.Equal(3, p.onPress.Bindings.Count);
        p.onPress.Invoke();
        // Two bindings target Dock/Post and run in file order: Ping takes no argument, Say
        // receives the text ahoy.
        Assert.Equal(new[] { "ping", "say ahoy" }, post.calls);
        // Pick is called on Boat with the path Dock/Post as its argument. The parameter is a
        // LoaderProbe, so the path is resolved to that component, whose name is Post.
        Assert.Equal(new[] { "pick Post" }, p.calls);
    }

    /// <summary>
    /// Loads the prefab without any scene file; the result belongs to no scene, yet its inner
    /// ~/Light reference is already resolved.
    /// </summary>
    [Fact]
    public void A_prefab_loads_on_its_own_as_a_template()
    {
        _content.Prefab("Buoy", Buoy);
        var buoy = SceneFile.LoadPrefab(_content.Root, "Buoy");
        Assert.Equal("Buoy", buoy.Name);
        Assert.Null(buoy.Scene);
        Assert.Same(buoy.Node.Find("Light")!.SceneObject, buoy.GetComponent<LoaderProbe>()!.other);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the YAML and the expected text. Text that
    /// starts with a colon is a position in Bad.yaml; the cycle row names another file. An unknown
    /// key is reported at the key and a bad value at the value: with eight spaces of indent, sped
    /// gives 6:9 while fast after "speed: " gives 6:16.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        {
            "YAML syntax",
            "scene: Bad\nobjects:\n  - name: A\n    position: [1, 2\n",
            ":5:1: YAML syntax:"
        },
        {
            "unknown component type",
            "scene: Bad\nobjects:\n  - name: A\n    components:\n      - type: Rocket\n",
            ":5:15: unknown component type 'Rocket'"
        },
        {
            "ambiguous component type",
            "scene: Bad\nobjects:\n  - name: A\n    components:\n      - type: TwinProbe\n",
            ":5:15: component type 'TwinProbe' is ambiguous: Engine.Tests.SceneFiles.Left.TwinProbe, Engine.Tests.SceneFiles.Right.TwinProbe"
        },
        {
            "unknown field",
            "scene: Bad\nobjects:\n  - name: A\n    components:\n      - type: LoaderProbe\n        sped: 3\n",
            ":6:9: LoaderProbe has no field 'sped'"
        },
        {
            "run-time state",
            "scene: Bad\nobjects:\n  - name: A\n    components:\n      - type: LoaderProbe\n        created: 3\n",
            ":6:9: LoaderProbe.created is run-time state"
        },
        {
            "wrong value type",
            "scene: Bad\nobjects:\n  - name: A\n    components:\n      - type: LoaderProbe\n        speed: fast\n",
            ":6:16: LoaderProbe.speed: expected a number, got 'fast'"
        },
        {
            "wrong enum name",
            "scene: Bad\nobjects:\n  - name: A\n    components:\n      - type: LoaderProbe\n        mode: Hover\n",
            ":6:15: LoaderProbe.mode: expected one of Idle, Cruise, Land, got 'Hover'"
        },
        {
            "unresolved reference path",
            "scene: Bad\nobjects:\n  - name: A\n    components:\n      - type: LoaderProbe\n        other: A/Wing\n",
            ":6:16: LoaderProbe.other: no object at 'A/Wing': 'A' has no child 'Wing'"
        },
        {
            "reference to an object without the component",
            "scene: Bad\nobjects:\n  - name: A\n    components:\n      - type: LoaderProbe\n        peer: B\n  - name: B\n",
            ":6:15: LoaderProbe.peer: 'B' has no LoaderProbe"
        },
        {
            "unknown prefab",
            "scene: Bad\nobjects:\n  - prefab: Ghost\n",
            ":3:13: unknown prefab 'Ghost'"
        },
        {
            "missing scene name",
            "objects:\n  - name: A\n",
            ":1:1: missing the scene name"
        },
        {
            "scene name not matching the file name",
            "scene: Good\nobjects: []\n",
            ":1:8: the scene is named 'Good' but its file is named 'Bad'"
        },
        {
            "prefab cycle",
            "scene: Bad\nobjects:\n  - prefab: Egg\n",
            "Chicken.yaml:5:15: prefab cycle: Egg -> Chicken -> Egg"
        },
        {
            "widget call to a missing operation",
            "scene: Bad\nobjects:\n  - name: A\n    components:\n      - type: LoaderProbe\n        onPress: [{target: A, call: LoaderProbe.Fly}]\n",
            ":6:37: LoaderProbe.onPress[0].call: LoaderProbe has no operation 'Fly' taking no argument"
        },
        {
            "a key written twice",
            "scene: Bad\nobjects:\n  - name: A\n    name: B\n",
            ":4:5: YAML syntax:"
        },
        {
            "a field type files cannot write",
            "scene: Bad\nobjects:\n  - name: A\n    components:\n      - type: LoaderProbe\n        lookup: {a: 1}\n",
            ":6:17: LoaderProbe.lookup: a Dictionary<String, Int32> cannot be written in a file"
        },
        {
            "a list of a struct that has no list code made ahead of time",
            "scene: Bad\nobjects:\n  - name: A\n    components:\n      - type: LoaderProbe\n        spots: [{x: 1}]\n",
            ":6:16: LoaderProbe.spots: a List<ProbeSpot> cannot be written in a file: make ProbeSpot a class, or name its list in SceneLists"
        },
        {
            "unknown key on an object",
            "scene: Bad\nobjects:\n  - name: A\n    positon: [0, 0, 0]\n",
            ":4:5: unknown key 'positon' in an object"
        },
    };

    /// <summary>
    /// Runs once per row of BadFiles, each time storing the row's text as the scene Bad.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_rejected_with_its_file_place_and_reason(string fault, string yaml, string expected)
    {
        // Egg and Chicken contain each other. They are present for every row, but only the cycle
        // row names one of them, and its error points into Chicken.yaml, where the second Egg
        // closes the loop.
        _content.Scene("Bad", yaml)
            .Prefab("Egg", "prefab: Egg\nroot:\n  name: Egg\n  children:\n    - prefab: Chicken\n")
            .Prefab("Chicken", "prefab: Chicken\nroot:\n  name: Chicken\n  children:\n    - prefab: Egg\n");
        var e = Assert.Throws<SceneFileException>(() => SceneFile.Load(_content.Root, "Bad"));
        // Puts the usual file name before a bare position, so the check covers file, line, column
        // and reason as one unbroken string.
        var file = expected.StartsWith(':') ? "Bad.yaml" : "";
        Assert.True(e.Message.Contains(file + expected, StringComparison.Ordinal), $"{fault}: expected '{file}{expected}' in:\n{e.Message}");
    }

    /// <summary>
    /// Loading must not stop at the first fault, so that an author sees all of them in one go.
    /// </summary>
    [Fact]
    public void Every_fault_of_a_file_is_reported_at_once()
    {
        _content.Scene("Bad", "scene: Bad\nobjects:\n  - name: A\n    components:\n      - type: LoaderProbe\n        speed: fast\n        sped: 1\n      - type: Rocket\n");
        var e = Assert.Throws<SceneFileException>(() => SceneFile.Load(_content.Root, "Bad"));
        // The three faults are the text fast for a number, the unknown field sped and the unknown
        // component type Rocket. The exact count also catches a fault reported twice.
        Assert.Equal(3, e.Errors.Count);
        Assert.All(e.Errors, err => Assert.EndsWith("Bad.yaml", err.File));
    }
}
