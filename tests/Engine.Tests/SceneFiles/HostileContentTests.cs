/*
 * Feeds damaged or oversized YAML to SceneFile.Load and checks that it fails with a
 * SceneFileException that gives the place and the reason. Most tests go through Refused, which
 * writes the text as scene Bad and returns the exception, and then through Names, which checks its
 * message. The places are exact lines and columns of the YAML strings, so a change to the text of
 * a string moves the numbers expected. The last test loads good values, to show that the limits do
 * not refuse everything.
 */
using System.Text;
using Engine.SceneFiles;

namespace Engine.Tests.SceneFiles;

/// <summary>
/// Files that once took the game down or hung it, and values that only went wrong while running:
/// each is refused at load with the file, the place and what is wrong.
/// </summary>
public sealed class HostileContentTests : IDisposable
{
    private readonly ContentFixture _content = new("Start", "Bad");

    public void Dispose() => _content.Dispose();

    private SceneFileException Refused(string yaml)
    {
        _content.Scene("Bad", yaml);
        // Throws accepts this exact exception type only, so a parser or number exception that gets
        // through unwrapped fails the test.
        return Assert.Throws<SceneFileException>(() => SceneFile.Load(_content.Root, "Bad"));
    }

    private static void Names(SceneFileException e, string fileAndPlace, string reason)
    {
        Assert.True(e.Message.Contains(fileAndPlace, StringComparison.Ordinal) && e.Message.Contains(reason, StringComparison.Ordinal),
            $"expected '{fileAndPlace}' and '{reason}' in:\n{e.Message}");
        // Text of this form comes from a .NET stack trace, which has no place in a message about a
        // content file.
        Assert.DoesNotContain("   at ", e.Message);
    }

    /// <summary>
    /// The second entry opens two levels with each repeat, a mapping and a list, so 10,000 repeats
    /// are 20,000 levels. Nothing is closed, so the depth must be reported ahead of the missing
    /// brackets.
    /// </summary>
    public static TheoryData<string, string> DeepFiles => new()
    {
        { "flow lists", "scene: Bad\nobjects: " + new string('[', 50_000) + "\n" },
        { "nested children", "scene: Bad\nobjects:\n  - " + string.Concat(Enumerable.Repeat("{name: a, children: [", 10_000)) + "\n" },
    };

    [Theory]
    [MemberData(nameof(DeepFiles))]
    public void Nesting_beyond_the_limit_is_refused_before_the_parser_recurses(string what, string yaml)
    {
        var e = Refused(yaml);
        Assert.True(e.Message.Contains("Bad.yaml:") && e.Message.Contains("nested deeper than"), $"{what}:\n{e.Message}");
    }

    [Fact]
    public void A_deeply_nested_prefab_is_refused_with_the_prefab_file()
    {
        _content.Prefab("Tower", "prefab: Tower\nroot: " + new string('[', 20_000) + "\n");
        var e = Refused("scene: Bad\nobjects:\n  - prefab: Tower\n");
        Names(e, "Tower.yaml:2:", "nested deeper than");
    }

    [Fact]
    public void Doubling_aliases_are_refused_at_once()
    {
        var yaml = new StringBuilder("scene: Bad\nx0: &a0 [1, 2]\n");
        // Each line holds the one before it twice: a0 has 2 values, a1 has 4, a2 has 8, and a40
        // would have two to the forty-first.
        for (var i = 1; i <= 40; i++) yaml.Append($"x{i}: &a{i} [*a{i - 1}, *a{i - 1}]\n");
        // The counter covers this thread only, so tests running in parallel do not add to it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Refused(yaml.ToString());
        Names(e, "Bad.yaml:3:10:", "aliases");
        // Refused before anything is copied out: a few kilobytes, where following the aliases would
        // take two to the fortieth nodes (bytes, not time, so a busy machine cannot fail it).
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes < 10_000_000, $"allocated {bytes} bytes");
    }

    [Fact]
    public void Prefabs_that_multiply_each_other_are_refused_once_the_scene_grows_past_the_limit()
    {
        // Seven small files, each holding ten copies of the next: ten million objects.
        for (var level = 1; level <= 7; level++)
        {
            // P7 ends the chain without children, since a P8 would be an unknown prefab and so a
            // different fault. Level n stands for ten to the power n - 1 objects: 1 for P1, 10 for
            // P2, 1,000,000 for P7, and 1,111,111 together.
            var children = level == 7 ? "" : "  children:\n" + string.Concat(Enumerable.Repeat($"    - prefab: P{level + 1}\n", 10));
            _content.Prefab($"P{level}", $"prefab: P{level}\nroot:\n  name: P{level}\n{children}");
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Refused("scene: Bad\nobjects:\n  - prefab: P1\n");
        Assert.Contains($"more than {SceneBuilder.MaxObjects} objects", e.Message);
        // Any of the P files will do, because which of them passes the limit depends on the order
        // of building.
        Assert.Matches(@"P\d\.yaml:\d+:\d+: ", e.Message);
        // Refused once the limit is passed (about 30 MB of building), not after ten million objects
        // (bytes, not time, so a busy machine cannot fail it).
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes < 300_000_000, $"allocated {bytes} bytes");
    }

    [Fact]
    public void An_unclosed_list_names_the_file_and_place_in_a_scene_and_in_a_prefab()
    {
        const string body = "  name: Crate\n  position: [0, 5, -12\n  tag: Box\n";
        _content.Prefab("Crate", "prefab: Crate\nroot:\n" + body);
        var inPrefab = Refused("scene: Bad\nobjects:\n  - prefab: Crate\n");
        // The place is that of the opening bracket, not of the next line where the parser trips.
        // The same body is used in the scene below, two columns further in.
        Names(inPrefab, "Crate.yaml:4:13:", "YAML syntax: the '[' here is never closed");
        // These words begin the standard message of .NET's InvalidOperationException, which must
        // not reach the reader in place of the real cause.
        Assert.DoesNotContain("Operation is not valid", inPrefab.Message);

        var inScene = Refused("scene: Bad\nobjects:\n  - name: Crate\n    position: [0, 5, -12\n    tag: Box\n");
        Names(inScene, "Bad.yaml:4:15:", "YAML syntax: the '[' here is never closed");
        Assert.DoesNotContain("Operation is not valid", inScene.Message);
    }

    /// <summary>
    /// 1e300 fits a double but not a float, whose largest value is about 3.4e38, so the check must
    /// look at the value after narrowing. In lists the column and the index both point to the bad
    /// element: in [0, NaN, 0] that is index 1, column 21.
    /// </summary>
    public static TheoryData<string, string, string> ValuesThatFailWhileRunning => new()
    {
        { "        speed: 1e999\n", ":6:16:", "LoaderProbe.speed: expected a finite number, got '1e999'" },
        { "        speed: -Infinity\n", ":6:16:", "expected a finite number, got '-Infinity'" },
        { "        speed: 1e300\n", ":6:16:", "expected a finite number" },
        { "        offset: [0, NaN, 0]\n", ":6:21:", "LoaderProbe.offset[1]: expected a finite number, got 'NaN'" },
        { "        offset: [0, 1, .inf]\n", ":6:24:", "LoaderProbe.offset[2]: expected a finite number, got '.inf'" },
        { "        tint: [1, 1, Infinity]\n", ":6:22:", "LoaderProbe.tint[2]: expected a finite number" },
        { "        steps: [1, 1e999]\n", ":6:20:", "LoaderProbe.steps[1]: expected a finite number" },
    };

    [Theory]
    [MemberData(nameof(ValuesThatFailWhileRunning))]
    public void Numbers_must_be_finite(string line, string place, string reason)
    {
        var e = Refused("scene: Bad\nobjects:\n  - name: A\n    components:\n      - type: LoaderProbe\n" + line);
        Names(e, "Bad.yaml" + place, reason);
    }

    [Fact]
    public void The_position_of_an_object_must_be_finite_too()
    {
        var e = Refused("scene: Bad\nobjects:\n  - name: A\n    position: [0, 1e999, 0]\n");
        Names(e, "Bad.yaml:4:19:", "position[1]: expected a finite number, got '1e999'");
    }

    /// <summary>
    /// The expected text for Spinner stops at the opening of the known list, so that new
    /// controllers do not break it. On=maybe is paired with a controller that exists, which leaves
    /// the parameter as the only fault.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        { "Terrain", "        size: -4000\n", "Terrain.size: -4000 is out of range" },
        { "Terrain", "        resolution: 0\n", "Terrain.resolution: 0 is out of range" },
        { "Forest", "        count: 2000000000\n", "Forest.count: 2000000000 is out of range" },
        { "Forest", "        radius: -1\n", "Forest.radius: -1 is out of range" },
        { "Animator", "        controller: Spinner\n", "Animator.controller: no animator controller named 'Spinner' (known: " },
        { "Animator", "        parameters: [\"On=maybe\"]\n        controller: TestPopup\n", "Animator.parameters[0]: 'On=maybe' is not NAME=true or NAME=false" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Values_out_of_their_range_are_refused_at_load(string type, string lines, string reason)
    {
        var e = Refused($"scene: Bad\nobjects:\n  - name: A\n    components:\n      - type: {type}\n" + lines);
        Names(e, "Bad.yaml:6:", reason);
    }

    [Fact]
    public void Values_inside_their_range_load()
    {
        // The parameters show both accepted forms, a name with =true and a bare name.
        _content.Scene("Bad", "scene: Bad\nobjects:\n  - name: A\n    components:\n      - type: Terrain\n        size: 2000\n      - type: Forest\n        count: 300\n      - type: Animator\n        controller: TestPopup\n        parameters: [\"On=true\", Off]\n");
        var scene = SceneFile.Load(_content.Root, "Bad");
        Assert.Single(scene.Roots);
    }
}
