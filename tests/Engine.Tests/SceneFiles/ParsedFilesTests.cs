/*
 * Checks that reading a YAML file again hands back the same parsed object while its bytes are
 * unchanged, and a new one after an edit. The second test goes through SceneFile.Load, where two
 * loads of one level must not share scene objects, and where an edit to the base must reach a
 * level whose own file was not touched.
 */
using Engine.SceneFiles;

namespace Engine.Tests.SceneFiles;

/// <summary>A file read again is parsed once while it stays the same, and again as soon as it changes.</summary>
public sealed class ParsedFilesTests : IDisposable
{
    private readonly ContentFixture _content = new("Level");

    public void Dispose() => _content.Dispose();

    [Fact]
    public void An_unchanged_file_is_parsed_once_and_a_changed_one_again()
    {
        var path = _content.ScenePath("Base");
        File.WriteAllText(path, "scene: Base\nobjects:\n  - name: A1\n");
        var first = YamlFile.Read(path);
        Assert.Same(first, YamlFile.Read(path));

        // Same length, so only the bytes tell the two apart.
        File.WriteAllText(path, "scene: Base\nobjects:\n  - name: B2\n");
        var changed = YamlFile.Read(path);
        Assert.NotSame(first, changed);
        var objects = (ContentList)changed.Root.Get("objects")!;
        Assert.Equal("B2", ((ContentScalar)((ContentMap)objects.Items[0]).Get("name")!).Value);
    }

    [Fact]
    public void Levels_that_share_a_base_each_get_their_own_objects_and_see_the_base_change()
    {
        _content.Scene("Base", "scene: Base\nobjects:\n  - name: Runway\n    position: [0, 1, 0]\n");
        _content.Scene("Level", "scene: Level\nbase: Base\noverrides:\n  - path: Runway\n    position: [5, 1, 0]\n");
        var one = SceneFile.Load(_content.Root, "Level");
        var two = SceneFile.Load(_content.Root, "Level");
        Assert.NotSame(one.Roots[0], two.Roots[0]);
        // The base puts Runway at x = 0; the 5 comes from the override, which must hold on a
        // repeated load too.
        Assert.Equal(new Vec3(5, 1, 0), two.Roots[0].Node.LocalPosition);

        _content.Scene("Base", "scene: Base\nobjects:\n  - name: Runway\n    position: [0, 1, 0]\n  - name: Tower\n");
        Assert.Equal(new[] { "Runway", "Tower" }, SceneFile.Load(_content.Root, "Level").Roots.Select(r => r.Name));

        _content.Scene("Base", "scene: Base\nobjects:\n  - name: Runway\n    position: [0, 1, 0\n");
        var e = Assert.Throws<SceneFileException>(() => SceneFile.Load(_content.Root, "Level"));
        Assert.Contains("Base.yaml:5:1: YAML syntax", e.Message);
    }
}
