using Desktop.Host;

namespace Desktop.Tests.Host;

/// <summary>--check-content over the content folder the game ships.</summary>
public sealed class ContentCheckCommandTests
{
    [Fact]
    public void The_shipped_content_passes_the_check()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = HostMain.Run(new[] { "--check-content" }, stdout, stderr);
        Assert.True(code == HostMain.ExitOk, stderr.ToString());
        Assert.StartsWith("Content is sound: ", stdout.ToString());
        Assert.Equal("", stderr.ToString());
    }

    [Fact]
    public void A_faulty_folder_fails_with_every_fault_named()
    {
        using var root = new TempFolder("check");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        File.WriteAllText(Path.Combine(root, "build.yaml"), "scenes: [Startup, Level1]\n");
        File.WriteAllText(Path.Combine(root, "scenes", "Startup.yaml"),
            "scene: Startup\nobjects:\n  - name: Sign\n    components:\n      - {type: Image, sprite: icon_paws}\n      - {type: MeshRenderer, mesh: hangar}\n      - {type: AudioSource, clip: moo}\n");
        var check = ContentCheckCommand.For(root);
        Assert.False(check.Run());
        var faults = string.Join('\n', check.Faults);
        Assert.Contains("build index 2 must be the scene 'Level2' (found nothing)", faults);
        Assert.Contains("build index 1 names the scene 'Level1', but there is no", faults);
        Assert.Contains("Startup.yaml: Sign: Image.sprite 'icon_paws' is not a known picture", faults);
        Assert.Contains("Startup.yaml: Sign: AudioSource.clip 'moo' is not a known sound", faults);
        Assert.DoesNotContain("mesh 'hangar'", faults);
    }
}
