using Engine.Input;
using Engine.Loop;
using Engine.SceneFiles;
using Engine.SceneGraph;

namespace Game.Level;

/// <summary>
/// The menu scene's stand-in until the hangar exists: unfreezes the game when the menu starts and
/// flies the first of <see cref="scenes"/> that the game's content has.
/// </summary>
public class MenuPlaceholder : Component
{
    /// <summary>The scenes "Fly" tries, in order.</summary>
    public List<string> scenes = new() { "Level1", "Sandbox" };

    // A level left through its frozen panels hands over a near-zero time scale.
    protected override void OnStart() => Clock.TimeScale = 1f;

    // Return or Space flies too, so the game starts without the mouse.
    protected override void OnFrame()
    {
        var input = InputState.Of(Runtime);
        if (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.Space)) Fly();
    }

    public void Fly()
    {
        var loader = SceneLoader.Of(Runtime);
        foreach (var name in scenes)
        {
            if (!File.Exists(Path.Combine(loader.ContentRoot, "scenes", name + ".yaml"))) continue;
            loader.LoadSceneAsync(name);
            return;
        }
        Runtime.Log.Warning($"Fly: none of the scenes {string.Join(", ", scenes)} is in the game's content.");
    }
}
