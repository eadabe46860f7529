using System.Text;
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
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "prefabs"));
        File.WriteAllText(Path.Combine(_root, "build.yaml"), "scenes: [Big]\n");
        var sb = new StringBuilder("scene: Big\nobjects:\n");
        for (var i = 0; i < 5000; i++)
        {
            sb.Append("  - name: Spinner").Append(i).Append('\n')
              .Append("    position: [").Append(i % 100).Append(", 0, ").Append(i / 100).Append("]\n")
              .Append("    components:\n      - type: LoopSpinner\n        degreesPerSecond: 45\n");
        }
        File.WriteAllText(Path.Combine(_root, "scenes", "Big.yaml"), sb.ToString());
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark]
    public ParsedScene Parse() => SceneFile.Parse(_root, "Big");

    [Benchmark]
    public BuiltScene ParseAndBuild() => SceneFile.Load(_root, "Big");
}
