using Desktop.Assets;
using Desktop.Audio;
using Engine.Assets;
using Engine.Rendering;
using Engine.Rendering.Meshes;
using Engine.SceneFiles;
using Engine.Scenery;
using Engine.UI;
using Game.State;

namespace Desktop.Host;

/// <summary>
/// <c>--check-content</c>: checks the content folder as the game would meet it (see
/// <see cref="ContentCheck"/>), with the names the desktop can draw and play and the game's build
/// order, prints every fault and a summary line, and exits 1 when anything is wrong.
/// </summary>
public static class ContentCheckCommand
{
    /// <summary>The check with every rule the shipped game holds its content to.</summary>
    public static ContentCheck For(string contentRoot) => new ContentCheck(contentRoot)
        .Names(new NameRule("mesh", typeof(MeshRenderer), nameof(MeshRenderer.mesh), MeshLibrary.Contains))
        .Names(new NameRule("picture", typeof(SpriteRenderer), nameof(SpriteRenderer.sprite), s => s == "ring" || IsPicture(s)))
        .Names(new NameRule("picture", typeof(Image), nameof(Image.sprite), IsPicture))
        .Sounds(s => SoundSynth.BaseName(s) != null)
        .TopLevel(Game.Core.Tags.Player)
        .Needs(typeof(Game.Flight.gameOverBlock), typeof(Game.Level.GameManager), "only the flag-driven level driver reads its flag")
        .BuildOrder(list => LevelNumbering.BuildOrderFaults(list.Scenes));

    // The level's map is drawn from its terrain when the level starts.
    private static bool IsPicture(string name) => SpritePictures.Contains(name) || name == TerrainMap.SpriteName;

    public static int Run(TextWriter stdout, TextWriter stderr)
    {
        var root = ContentLocator.Root;
        var check = For(root);
        var ok = check.Run();
        foreach (var fault in check.Faults) stderr.WriteLine(fault);
        var summary = $"{check.ScenesChecked.Count} scenes and {check.PrefabsChecked.Count} prefabs in {ContentLocator.Display(root)}";
        if (ok) stdout.WriteLine($"Content is sound: {summary}.");
        else stdout.WriteLine($"Content has {check.Faults.Count} fault{(check.Faults.Count == 1 ? "" : "s")}: {summary}.");
        return ok ? HostMain.ExitOk : HostMain.ExitFailed;
    }
}
