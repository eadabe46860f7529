/*
 * Runs the content check over the shipped content through the program's entry point, and over
 * small temporary folders with known faults. The faulty cases look for each expected message and
 * also assert that valid entries beside them go unnamed, so a check that rejects everything would
 * fail too. The string table is tested both through the whole check and by itself.
 */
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
        // The error output serves as the failure message, so a failing run lists the faults.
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
        // Level1 stands at its right index 1, so the order faults start at index 2; it has no
        // scene file, which is a separate fault.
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

    [Fact]
    public void A_label_or_mission_text_the_string_table_lacks_is_a_fault_and_so_is_a_broken_table()
    {
        using var root = new TempFolder("check");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        Directory.CreateDirectory(Path.Combine(root, "My"));
        File.WriteAllText(Path.Combine(root, "build.yaml"), "scenes: [Startup]\n");
        File.WriteAllText(Path.Combine(root, "scenes", "Startup.yaml"),
            "scene: Startup\nobjects:\n  - name: Title\n    components:\n      - {type: Text, text: x}\n      - {type: LocalizationText, key: title}\n  - name: Other\n    components:\n      - {type: Text, text: y}\n      - {type: LocalizationText, key: no_such_label}\n");
        var lang = Path.Combine(root, "My", "lang");
        File.WriteAllText(lang, "title=海岛飞行=Island Flight\nobjective_0=学习=Learn\n");

        var check = ContentCheckCommand.For(root);
        // The result is not asserted, since this folder also lacks the levels in its build order;
        // only the label faults matter here.
        check.Run();
        var faults = string.Join('\n', check.Faults);
        Assert.Contains("Startup.yaml: Other: LocalizationText.key 'no_such_label' is not a known string-table record", faults);
        Assert.DoesNotContain("'title'", faults);
        var table = ContentCheckCommand.StringTableFaults(root);
        // The table holds objective_0 but not objective_1, so only the second may be reported.
        Assert.Contains(table, f => f.EndsWith("lang: the table has no record 'objective_1' (a mission or lesson text)"));
        Assert.DoesNotContain(table, f => f.Contains("'objective_0'"));

        File.WriteAllText(lang, "title=海岛飞行=Island Flight\nbroken\n");
        Assert.Equal(new[] { "lang:2: a record needs key=Chinese=English, this one has 1 field" }, ContentCheckCommand.StringTableFaults(root).Select(f => f[f.LastIndexOf("lang:", StringComparison.Ordinal)..]));
    }
}
