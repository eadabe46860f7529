using Desktop.Assets;
using Desktop.Audio;
using Engine.Assets;
using Engine.Rendering;
using Engine.Rendering.Meshes;
using Engine.SceneFiles;
using Engine.Scenery;
using Engine.UI;
using Game.Frontend;
using Game.Missions;
using Game.State;

namespace Desktop.Host;

/// <summary>
/// <c>--check-content</c>: checks the content folder as the game would meet it (see
/// <see cref="ContentCheck"/>), with the names the desktop can draw and play, the game's build
/// order and the string table (it reads, and has a record for every label and mission text), prints
/// every fault and a summary line, and exits 1 when anything is wrong.
/// </summary>
public static class ContentCheckCommand
{
    /// <summary>The check with every rule the shipped game holds its content to.</summary>
    public static ContentCheck For(string contentRoot)
    {
        var table = ReadTable(contentRoot, out _);
        return new ContentCheck(contentRoot)
            .Names(new NameRule("mesh", typeof(MeshRenderer), nameof(MeshRenderer.mesh), MeshLibrary.Contains))
            .Names(new NameRule("picture", typeof(SpriteRenderer), nameof(SpriteRenderer.sprite), s => s == "ring" || IsPicture(s)))
            .Names(new NameRule("picture", typeof(Image), nameof(Image.sprite), IsPicture))
            .Sounds(s => SoundSynth.BaseName(s) != null)
            .TopLevel(Game.Core.Tags.Player)
            .Needs(typeof(Game.Flight.gameOverBlock), typeof(Game.Level.GameManager), "only the flag-driven level driver reads its flag")
            .BuildOrder(list => LevelNumbering.BuildOrderFaults(list.Scenes))
            .SceneRule(Game.Level.WinnableLevel.Faults)
            .SceneRule(Game.Level.GroundedBuildings.Faults)
            .Names(new NameRule("string-table record", typeof(LocalizationText), nameof(LocalizationText.key), key => table == null || table.English.ContainsKey(key)));
    }

    /// <summary>The string table's own faults: it cannot be read or parsed (file and line), or it lacks a mission or lesson text.</summary>
    public static List<string> StringTableFaults(string contentRoot)
    {
        var faults = new List<string>();
        var table = ReadTable(contentRoot, out var error);
        if (table == null)
        {
            faults.Add(error!);
            return faults;
        }
        var file = ContentLocator.Display(TablePath(contentRoot));
        foreach (var key in MissionTexts.AllKeys)
        {
            if (!table.English.ContainsKey(key)) faults.Add($"{file}: the table has no record '{key}' (a mission or lesson text)");
        }
        return faults;
    }

    private static string TablePath(string contentRoot) => Path.Combine(contentRoot, LocalizationManager.TablePath);

    private static LangTable? ReadTable(string contentRoot, out string? error)
    {
        var path = TablePath(contentRoot);
        // Read as the game reads it: what the game refuses, the check names.
        return LangTable.Read(path, ContentLocator.Display(path), out error);
    }

    // The level's map is drawn from its terrain when the level starts.
    private static bool IsPicture(string name) => SpritePictures.Contains(name) || name == TerrainMap.SpriteName;

    public static int Run(TextWriter stdout, TextWriter stderr, CancellationToken cancel = default)
    {
        var root = ContentLocator.Root;
        var check = For(root);
        check.Run(cancel);
        var faults = check.Faults.Concat(StringTableFaults(root)).ToList();
        foreach (var fault in faults) stderr.WriteLine(fault);
        if (check.Stopped)
        {
            // Ctrl+C or SIGTERM: what was found so far, and no word that the content is sound.
            stdout.WriteLine($"Content check stopped before the end ({faults.Count} fault{(faults.Count == 1 ? "" : "s")} found so far) in {ContentLocator.Display(root)}.");
            return HostMain.ExitFailed;
        }
        var ok = faults.Count == 0;
        var summary = $"{check.ScenesChecked.Count} scenes, {check.PrefabsChecked.Count} prefabs and the string table in {ContentLocator.Display(root)}";
        if (ok) stdout.WriteLine($"Content is sound: {summary}.");
        else stdout.WriteLine($"Content has {faults.Count} fault{(faults.Count == 1 ? "" : "s")}: {summary}.");
        return ok ? HostMain.ExitOk : HostMain.ExitFailed;
    }
}
