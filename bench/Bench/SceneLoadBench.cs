using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Assets;
using Engine.SceneFiles;

namespace Bench;

/// <summary>
/// `Bench load [--runs N] [--scenes A,B]`: what reading and building a scene costs the thread that
/// loads it, for the Sandbox, every level of the build list, the hangar and a generated scene of
/// 5,000 objects ("Big"). For each: the first load in this process (the loader's code still being
/// compiled for the first scene; files an earlier scene read are not parsed again), the median of N
/// loads with every file parsed afresh, and the median of N loads of files read before and unchanged
/// (what a restart or the next level costs), in milliseconds and managed bytes.
/// </summary>
public static class SceneLoadBench
{
    public static int Run(string[] args)
    {
        var runs = 9;
        string[]? only = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs": runs = Math.Max(3, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--scenes": only = args[++i].Split(','); break;
                default:
                    Console.Error.WriteLine($"load: unknown option {args[i]}");
                    return 2;
            }
        }
        var big = Path.Combine(Path.GetTempPath(), "if-load-" + Environment.ProcessId);
        WriteBigScene(big);
        try
        {
            var scenes = only ?? Scenes();
            Console.WriteLine($"Scene loads (read and build, no activation): first in this process, then medians of {runs}: files parsed afresh, files read before");
            Console.WriteLine($"{"scene",-10} {"first ms",9} {"first MB",9} {"fresh ms",9} {"fresh MB",9} {"again ms",9} {"again MB",9} {"objects",8}");
            foreach (var scene in scenes)
            {
                var root = scene == "Big" ? big : ContentLocator.Root;
                var (firstMs, firstBytes, objects) = Once(root, scene);
                var freshMs = new List<double>();
                var freshBytes = new List<double>();
                var againMs = new List<double>();
                var againBytes = new List<double>();
                for (var r = 0; r < runs; r++)
                {
                    // The two kinds take turns, so a busy moment of the machine falls on both.
                    ParsedFiles.Clear();
                    var (m, b, _) = Once(root, scene);
                    freshMs.Add(m);
                    freshBytes.Add(b);
                    (m, b, _) = Once(root, scene);
                    againMs.Add(m);
                    againBytes.Add(b);
                }
                Console.WriteLine($"{scene,-10} {firstMs,9:0.0} {firstBytes / 1e6,9:0.00} {Median(freshMs),9:0.00} {Median(freshBytes) / 1e6,9:0.000} {Median(againMs),9:0.00} {Median(againBytes) / 1e6,9:0.000} {objects,8}");
            }
        }
        finally
        {
            Directory.Delete(big, recursive: true);
        }
        return 0;
    }

    private static (double Ms, double Bytes, int Objects) Once(string root, string scene)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        var built = SceneFile.Load(root, scene);
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var objects = 0;
        foreach (var r in built.Roots) objects += Count(r.Node);
        return (sw.Elapsed.TotalMilliseconds, bytes, objects);
    }

    private static int Count(Engine.SceneGraph.Node node)
    {
        var n = 1;
        for (var i = 0; i < node.ChildCount; i++) n += Count(node.GetChild(i));
        return n;
    }

    private static string[] Scenes()
    {
        var list = new List<string> { "Sandbox" };
        var build = BuildList.Load(ContentLocator.Root);
        for (var i = 0; i < build.Count; i++)
        {
            var name = build.NameAt(i)!;
            if (name.StartsWith("Level", StringComparison.Ordinal) || name == "Menu") list.Add(name);
        }
        list.Add("Big");
        return list.ToArray();
    }

    /// <summary>A content folder holding the scene "Big": 5,000 objects, each with a pose and one component.</summary>
    public static void WriteBigScene(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        File.WriteAllText(Path.Combine(root, "build.yaml"), "scenes: [Big]\n");
        var sb = new StringBuilder("scene: Big\nobjects:\n");
        for (var i = 0; i < 5000; i++)
        {
            sb.Append("  - name: Spinner").Append(i).Append('\n')
              .Append("    position: [").Append(i % 100).Append(", 0, ").Append(i / 100).Append("]\n")
              .Append("    components:\n      - type: LoopSpinner\n        degreesPerSecond: 45\n");
        }
        File.WriteAllText(Path.Combine(root, "scenes", "Big.yaml"), sb.ToString());
    }

    private static double Median(List<double> xs)
    {
        xs.Sort();
        return xs.Count == 0 ? double.NaN : xs.Count % 2 == 1 ? xs[xs.Count / 2] : (xs[xs.Count / 2 - 1] + xs[xs.Count / 2]) / 2;
    }
}
