using System.Diagnostics;
using System.Globalization;
using Desktop.Host;

namespace Bench;

/// <summary>
/// --check-content over chains of inherited scenes, each scene the base of the next and adding one
/// object: `dotnet run -c Release --project bench/Bench -- check-chain [--depth N]` times chains of
/// N / 8, N / 4, N / 2 and N scenes (default N = 10000). Each file is built once; what still grows
/// faster than the chain is the per-scene rules' walk over each scene's objects.
/// </summary>
public static class ContentCheckBench
{
    public static int Run(string[] args)
    {
        var depth = args.Length >= 2 && args[0] == "--depth" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10_000;
        foreach (var n in new[] { depth / 8, depth / 4, depth / 2, depth })
        {
            var root = Path.Combine(Path.GetTempPath(), "if-chain-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            Directory.CreateDirectory(Path.Combine(root, "prefabs"));
            File.WriteAllText(Path.Combine(root, "build.yaml"), "scenes: [C0]\n");
            File.WriteAllText(Path.Combine(root, "scenes", "C0.yaml"), "scene: C0\nobjects:\n  - name: O0\n");
            for (var k = 1; k < n; k++)
                File.WriteAllText(Path.Combine(root, "scenes", $"C{k}.yaml"), $"scene: C{k}\nbase: C{k - 1}\nobjects:\n  - name: O{k}\n    position: [{k}, 0, 0]\n");
            var check = ContentCheckCommand.For(root);
            var clock = Stopwatch.StartNew();
            check.Run();
            Console.WriteLine($"chain of {n} scenes: checked {check.ScenesChecked.Count} scenes in {clock.Elapsed.TotalSeconds:0.00} s");
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
        return 0;
    }
}
