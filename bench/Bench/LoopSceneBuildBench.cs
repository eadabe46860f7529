using BenchmarkDotNet.Attributes;
using Engine.SceneFiles;

namespace Bench;

/// <summary>
/// Reading and building a scene (what a scene switch costs the main thread): a file of 5,000 objects
/// ("Big") and a level of the game, with the files parsed afresh, and with the files read before and
/// unchanged since.
/// </summary>
[MemoryDiagnoser]
public class LoopSceneBuildBench
{
    private string _big = null!;

    [Params("Big", "Level5")]
    public string Scene { get; set; } = "Big";

    private string Root => Scene == "Big" ? _big : Engine.Assets.ContentLocator.Root;

    [GlobalSetup]
    public void Setup()
    {
        _big = Path.Combine(Path.GetTempPath(), "if-bench-" + Guid.NewGuid().ToString("N"));
        SceneLoadBench.WriteBigScene(_big);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_big, recursive: true);

    [Benchmark]
    public ParsedScene Parse()
    {
        ParsedFiles.Clear();
        return SceneFile.Parse(Root, Scene);
    }

    [Benchmark]
    public BuiltScene ParseAndBuild()
    {
        ParsedFiles.Clear();
        return SceneFile.Load(Root, Scene);
    }

    [Benchmark]
    public BuiltScene BuildReadBefore() => SceneFile.Load(Root, Scene);
}
