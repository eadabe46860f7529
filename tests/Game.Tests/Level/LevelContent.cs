using Engine.Assets;
using Engine.SceneFiles;

namespace Game.Tests.Level;

/// <summary>
/// A throw-away content folder whose build list has the levels at their build indexes, a scene
/// "Beyond" at 20 (after the last level) and "Menu" at 21; each scene holds one object named after it.
/// "Level6" is a timed level with the game's own level interface (content/prefabs/LevelUI.yaml) and an aircraft.
/// </summary>
internal static class LevelContent
{
    private static readonly Lazy<string> Folder = new(Create);

    public static string Root => Folder.Value;

    public static SceneLoader NewLoader() => new(Root, BuildList.Load(Root)) { MinimumLoadSeconds = 0.1f };

    private static string Create()
    {
        var folder = new TempFolder("level");
        string root = folder;
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        var names = new List<string> { "Startup" };
        for (var n = 1; n <= 19; n++) names.Add("Level" + n);
        names.Add("Beyond");
        names.Add("Menu");
        File.WriteAllText(Path.Combine(root, "build.yaml"), "scenes: [" + string.Join(", ", names) + "]\n");
        foreach (var name in names)
            File.WriteAllText(Path.Combine(root, "scenes", name + ".yaml"), $"scene: {name}\nobjects:\n  - name: In{name}\n");
        // The level interface and the prefabs it is made of (the radar, the developers' aids, the buttons, the Options panel, the results card).
        foreach (var prefab in new[] { "LevelUI", "Radar", "Diagnostics", "MenuButton", "MenuIconButton", "PanelButton", "MenuTextButton", "OptionsPanel", "BindingRow", "OptionRow", "OptionSliderRow", "ResultsCard" })
            File.Copy(ContentLocator.PathOf($"prefabs/{prefab}.yaml"), Path.Combine(root, "prefabs", prefab + ".yaml"));
        File.AppendAllText(Path.Combine(root, "scenes", "Level6.yaml"), """
              - name: Aircraft
                tag: Player
              - prefab: LevelUI
                components:
                  - type: GameplayControl
                    numberOfRings: 0
                    timedLevel: true
                    timer: 75
              - name: Controls
                components:
                  - type: InputAdapter
                    pauseButton: LevelUI/PlayHUD/PauseButton
                    resumeButton: LevelUI/PausePanel/Resume

            """);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => folder.Dispose();
        return root;
    }
}
