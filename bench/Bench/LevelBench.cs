using BenchmarkDotNet.Attributes;
using Engine.Assets;
using Engine.Loop;
using Engine.SceneFiles;
using Game.Core;

namespace Bench;

/// <summary>
/// One frame of a timed level running the game's level interface (content/prefabs/LevelUI.yaml):
/// the countdown ticking on the play HUD, and the same level frozen under its pause panel.
/// The memory column is the managed allocation per frame; it should read 0 (or "-").
/// </summary>
[MemoryDiagnoser]
public class LevelBench
{
    private string _content = "";
    private Runtime _playing = null!;
    private Runtime _paused = null!;

    [GlobalSetup]
    public void Setup()
    {
        _content = Path.Combine(Path.GetTempPath(), "if-level-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        Directory.CreateDirectory(Path.Combine(_content, "prefabs"));
        File.WriteAllText(Path.Combine(_content, "build.yaml"), "scenes: [Startup, Level1]\n");
        File.Copy(ContentLocator.PathOf("prefabs/LevelUI.yaml"), Path.Combine(_content, "prefabs", "LevelUI.yaml"));
        File.WriteAllText(Path.Combine(_content, "scenes", "Level1.yaml"), """
            scene: Level1
            objects:
              - name: Aircraft
                tag: Player
              - prefab: LevelUI
                components:
                  - type: GameplayControl
                    timedLevel: true
                    timer: 100000
            """);
        _playing = NewLevel();
        _paused = NewLevel();
        _paused.Scene.FindComponent<Game.Level.GameplayControl>()!.Pause();
        for (var i = 0; i < 30; i++) _paused.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_content, recursive: true); } catch (IOException) { }
    }

    private Runtime NewLevel()
    {
        var rt = new Runtime();
        rt.Log.EchoToConsole = false;
        rt.SetService<IAdService>(NoAds.Instance);
        var loader = rt.AddSystem(new SceneLoader(_content, BuildList.Load(_content)));
        if (!loader.LoadNow("Level1")) throw new InvalidOperationException(loader.LastError);
        // Past the briefing, so every countdown text has been seen once per second of play.
        for (var i = 0; i < 600; i++) rt.Frame(1f / 60f);
        return rt;
    }

    [Benchmark]
    public void PlayingFrame()
    {
        _playing.MakeCurrent();
        _playing.Frame(1f / 60f);
    }

    [Benchmark]
    public void PausedFrame()
    {
        _paused.MakeCurrent();
        _paused.Frame(1f / 60f);
    }
}
