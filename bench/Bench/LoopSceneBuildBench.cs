using BenchmarkDotNet.Attributes;
using Engine.SceneFiles;

namespace Bench;

/// <summary>Reading and building a scene file of 5,000 objects (what a scene switch costs the main thread).</summary>
[MemoryDiagnoser]
public class LoopSceneBuildBench
{
    private string _root = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "if-bench-" + Guid.NewGuid().ToString("N"));
        SceneLoadBench.WriteBigScene(_root);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark]
    public ParsedScene Parse() => SceneFile.Parse(_root, "Big");

    [Benchmark]
    public BuiltScene ParseAndBuild() => SceneFile.Load(_root, "Big");
}
