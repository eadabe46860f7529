/*
 * Runs the content check over the shipped folder, over a shipped copy with planted faults and over
 * tiny folders written by the tests. Most tests call ContentCheckCommand.For, then Run, and then
 * read Faults, since the list is filled by the run. String-table faults come from
 * StringTableFaults, which needs no run. Expected messages carry the file, line and often the
 * column, so the layout of the YAML strings below is part of each test. The last test starts the
 * check as a child process in order to signal it.
 */
using Desktop.Host;

namespace Desktop.Tests.Host;

/// <summary>--check-content over the content folder the game ships.</summary>
public sealed class ContentCheckCommandTests
{
    /// <summary>A content folder of its own, with its scenes and prefabs folders and the build list.</summary>
    private static TempFolder Content(string buildList)
    {
        // The caller owns the folder and disposes it. There is no string table in it unless the
        // test writes one.
        var root = new TempFolder("check");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        File.WriteAllText(Path.Combine(root, "build.yaml"), buildList);
        return root;
    }

    [Fact]
    public void The_shipped_content_passes_the_check()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Goes through the same entry point as the command line, which also covers the exit code
        // and the split between standard output and standard error.
        var code = HostMain.Run(new[] { "--check-content" }, stdout, stderr);
        Assert.True(code == HostMain.ExitOk, stderr.ToString());
        Assert.StartsWith("Content is sound: ", stdout.ToString());
        Assert.Equal("", stderr.ToString());
    }

    [Fact]
    public void A_faulty_folder_fails_with_every_fault_named()
    {
        // The list names Level1 at index 1, though no such scene file is written, and has nothing
        // at index 2, which gives one build fault of each kind.
        using var root = Content("scenes: [Startup, Level1]\n");
        File.WriteAllText(Path.Combine(root, "scenes", "Startup.yaml"),
            "scene: Startup\nobjects:\n  - name: Sign\n    components:\n      - {type: Image, sprite: icon_paws}\n      - {type: MeshRenderer, mesh: hangar}\n      - {type: AudioSource, clip: moo}\n");
        var check = ContentCheckCommand.For(root);
        Assert.False(check.Run());
        var faults = string.Join('\n', check.Faults);
        Assert.Contains("build index 2 must be the scene 'Level2' (found nothing)", faults);
        Assert.Contains("build index 1 names the scene 'Level1', but there is no", faults);
        Assert.Matches(@"Startup\.yaml:5:\d+: Sign: Image\.sprite 'icon_paws' is not a known picture", faults);
        Assert.Matches(@"Startup\.yaml:7:\d+: Sign: AudioSource\.clip 'moo' is not a known sound", faults);
        Assert.DoesNotContain("mesh 'hangar'", faults);
    }

    [Fact]
    public void Faults_planted_in_the_hangar_buttons_overrides_are_named_at_their_lines()
    {
        // Works on a copy because the scene file is rewritten below.
        using var root = ShippedContent.Copy();
        var menu = Path.Combine(root, "scenes", "Menu.yaml");
        var lines = File.ReadAllLines(menu);
        // The Play button's caption key misspelt, and the free-cash button's override aimed at a child it lacks.
        var key = Array.FindIndex(lines, l => l.Contains("{type: LocalizationText, key: play}", StringComparison.Ordinal));
        var path = Array.FindIndex(lines, l => l.Contains("{path: ~/Icon, components: [{type: Image, sprite: icon_coin}]}", StringComparison.Ordinal));
        // Both lines are found by their exact text. If the scene is reworded, this message says
        // so, instead of an index of -1 failing further down.
        Assert.True(key >= 0 && path >= 0, "the hangar's Play and FreeCash buttons are prefab instances with overrides");
        lines[key] = lines[key].Replace("key: play", "kee: play", StringComparison.Ordinal);
        lines[path] = lines[path].Replace("~/Icon", "~/Icn", StringComparison.Ordinal);
        File.WriteAllLines(menu, lines);

        var check = ContentCheckCommand.For(root);
        Assert.False(check.Run());
        var faults = string.Join('\n', check.Faults);
        // Array indexes and IndexOf start at 0 while faults count lines and columns from 1, hence
        // each + 1. The misspelt key is reported at the key itself, the bad path at the opening
        // brace of its override.
        var misspelt = $"Menu.yaml:{key + 1}:{lines[key].IndexOf("kee", StringComparison.Ordinal) + 1}: LocalizationText has no field 'kee'";
        var nowhere = $"Menu.yaml:{path + 1}:{lines[path].IndexOf('{') + 1}: override '~/Icn': no object at '~/Icn': 'MenuUI/MainMenu/FreeCash' has no child 'Icn'";
        Assert.True(faults.Contains(misspelt, StringComparison.Ordinal) && faults.Contains(nowhere, StringComparison.Ordinal), faults);
    }

    [Fact]
    public void A_label_or_mission_text_the_string_table_lacks_is_a_fault_and_so_is_a_broken_table()
    {
        using var root = Content("scenes: [Startup]\n");
        Directory.CreateDirectory(Path.Combine(root, "My"));
        File.WriteAllText(Path.Combine(root, "scenes", "Startup.yaml"),
            "scene: Startup\nobjects:\n  - name: Title\n    components:\n      - {type: Text, text: x}\n      - {type: LocalizationText, key: title}\n  - name: Other\n    components:\n      - {type: Text, text: y}\n      - {type: LocalizationText, key: no_such_label}\n");
        var lang = Path.Combine(root, "My", "lang");
        // The table holds title, which the first label uses, but neither no_such_label nor
        // objective_1, so one label and one mission text are missing.
        File.WriteAllText(lang, "title=海岛飞行=Island Flight\nobjective_0=学习=Learn\n");

        var check = ContentCheckCommand.For(root);
        // The result is not looked at, only the faults are: this bare folder breaks other rules as
        // well.
        check.Run();
        var faults = string.Join('\n', check.Faults);
        Assert.Matches(@"Startup\.yaml:10:\d+: Other: LocalizationText\.key 'no_such_label' is not a known string-table record", faults);
        Assert.DoesNotContain("'title'", faults);
        var table = ContentCheckCommand.StringTableFaults(root);
        Assert.Contains(table, f => f.EndsWith("lang: the table has no record 'objective_1' (a mission or lesson text)"));
        Assert.DoesNotContain(table, f => f.Contains("'objective_0'"));

        File.WriteAllText(lang, "title=海岛飞行=Island Flight\nbroken\n");
        // The text before the last "lang:" is the temporary folder's path, which differs from run
        // to run, so it is cut off. The list must hold exactly this one fault: a line that cannot
        // be read keeps the missing mission texts from being reported too.
        Assert.Equal(new[] { "lang:2: a record needs key=Chinese=English, this one has 1 field" }, ContentCheckCommand.StringTableFaults(root).Select(f => f[f.LastIndexOf("lang:", StringComparison.Ordinal)..]));

        // What would show as broken glyphs on the buttons fails the check, at its line.
        File.WriteAllBytes(lang, [.. "title=海岛飞行=Island Flight\nplay=开始=Pl"u8, 0xFF, .. "ay\n"u8]);
        Assert.Equal(new[] { "lang:2: the line is not UTF-8 text" }, ContentCheckCommand.StringTableFaults(root).Select(f => f[f.LastIndexOf("lang:", StringComparison.Ordinal)..]));
        File.WriteAllText(lang, "title=海岛飞行=Island Flight\nplay=开始=Pl\0ay\n");
        Assert.Equal(new[] { "lang:2: the line holds a control character (U+0000, NUL), not text" }, ContentCheckCommand.StringTableFaults(root).Select(f => f[f.LastIndexOf("lang:", StringComparison.Ordinal)..]));
    }

    [Fact]
    public void A_level_that_can_never_be_cleared_fails_the_check_at_its_place()
    {
        using var root = Content("scenes: [Startup]\n");
        File.WriteAllText(Path.Combine(root, "scenes", "Startup.yaml"), "scene: Startup\n");
        // Three rings asked for, two on the route, and no destination airport.
        File.WriteAllText(Path.Combine(root, "scenes", "Base.yaml"),
            "scene: Base\nobjects:\n  - name: LevelUI\n    components:\n      - {type: GameplayControl, numberOfRings: 1}\n"
            + "  - name: Route\n    components:\n      - {type: TotalCheckPoints, checkPoints: [Route/R1, Route/R2]}\n    children:\n"
            + "      - {name: R1, components: [{type: RingScript}]}\n      - {name: R2, components: [{type: RingScript}]}\n  - name: Stray\n    components: [{type: RingScript}]\n"
            + "  - name: Airport\n    tag: Airport2\n");
        File.WriteAllText(Path.Combine(root, "scenes", "Hard.yaml"),
            "scene: Hard\nbase: Base\nremove: [Airport]\noverrides:\n  - path: LevelUI\n    components:\n      - {type: GameplayControl, numberOfRings: 3}\n");
        // Rescue loses the airport as Hard does, but rescueLevel lifts the need for one, so this
        // scene must add no fault.
        File.WriteAllText(Path.Combine(root, "scenes", "Rescue.yaml"),
            "scene: Rescue\nbase: Base\nremove: [Airport]\noverrides:\n  - path: LevelUI\n    components:\n      - {type: GameplayControl, rescueLevel: true}\n");
        var check = ContentCheckCommand.For(root);
        check.Run();
        // Keeps the faults located in the scenes folder and drops the others this bare folder
        // gives, so that the count of 2 speaks for the levels alone.
        var faults = check.Faults.Where(f => f.Contains("scenes", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, faults.Length);
        Assert.Contains("Hard.yaml:7:", faults[0]);
        Assert.EndsWith(": LevelUI: GameplayControl.numberOfRings 3 asks for more rings than the 2 the scene's routes list: the level can never be cleared", faults[0]);
        Assert.Contains("Hard.yaml", faults[1]);
        Assert.EndsWith("LevelUI: the level clears only on landing at the destination airport, and the scene has no object tagged 'Airport2' (or set GameplayControl.rescueLevel)", faults[1]);
    }


    [Fact]
    public async Task A_long_check_stops_on_sigterm()
    {
        using var root = Content("scenes: [S0]\n");
        // Forty scenes of 30,000 objects each: several seconds of checking.
        var objects = "objects: [" + string.Join(", ", Enumerable.Range(0, 30_000).Select(i => $"{{name: O{i}}}")) + "]\n";
        // All forty scene files are checked although the build list names only S0, and that is
        // what makes the run long enough to interrupt.
        for (var k = 0; k < 40; k++) File.WriteAllText(Path.Combine(root, "scenes", $"S{k}.yaml"), $"scene: S{k}\n{objects}");
        using var p = HostProcess.Start(new Dictionary<string, string?> { ["ISLANDFLIGHT_CONTENT"] = root.Path }, "--check-content");
        // Both pipes are read from the start, since a child that fills an unread pipe would block
        // and never reach its exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        // Half a second lets the child get going. Had it already ended, the signal would prove
        // nothing, so that is checked first.
        Thread.Sleep(500);
        Assert.False(p.HasExited, "the check ended before the signal");
        Assert.True(HostProcess.Terminate(p));
        Assert.True(p.WaitForExit(20_000), "the check went on after SIGTERM");
        // An interrupted check counts as failed, and its closing line still has to reach standard
        // output.
        Assert.True(p.ExitCode == HostMain.ExitFailed, await err);
        Assert.StartsWith("Content check stopped before the end", await output);
    }
}
