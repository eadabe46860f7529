/*
 * Guards the direction of dependencies by two routes: reflection over the built assemblies, and
 * text scans of the checkout's content and sources. The scans gather every offender into a list
 * before asserting it is empty, so one failing run names them all. The content scan rests on a
 * regular expression that has its own test against sample YAML. The source scan finds the checkout
 * through `RepoRoot`, which the README test in this namespace uses too.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Engine.Assets;
using Engine.SceneGraph;

namespace Desktop.Tests.Architecture;

/// <summary>
/// The layers point one way, desktop to game to engine: the engine knows no game or desktop code,
/// the game never calls the window library, and the content names no desktop class.
/// </summary>
public partial class LayerTests
{
    private static readonly Assembly EngineAssembly = typeof(Component).Assembly;
    /// <summary>
    /// The interface serves only as a handle on its assembly; any type declared there would do.
    /// </summary>
    private static readonly Assembly GameAssembly = typeof(Game.Core.IAdService).Assembly;
    private static readonly Assembly DesktopAssembly = typeof(Desktop.Host.HostMain).Assembly;

    [Fact]
    public void The_engine_holds_and_references_no_game_desktop_or_window_code_and_the_game_no_desktop_or_window_code()
    {
        var forbidden = new[] { GameAssembly.GetName().Name, DesktopAssembly.GetName().Name, "Raylib-cs" };
        // Referenced assemblies are compared by simple name, so a version change does not matter.
        Assert.DoesNotContain(EngineAssembly.GetReferencedAssemblies(), r => forbidden.Contains(r.Name));
        Assert.DoesNotContain(GameAssembly.GetReferencedAssemblies(), r => r.Name == DesktopAssembly.GetName().Name || r.Name == "Raylib-cs");
        // Types without a namespace pass, and System and Microsoft ones are let through beside the
        // engine's own.
        Assert.DoesNotContain(EngineAssembly.GetTypes(), t => t.Namespace is { } ns && !ns.StartsWith("Engine", StringComparison.Ordinal) && !ns.StartsWith("System", StringComparison.Ordinal) && !ns.StartsWith("Microsoft", StringComparison.Ordinal));
    }

    [Fact]
    public void No_content_file_names_a_desktop_type()
    {
        var desktopNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in EngineAssemblies.TypesOf(DesktopAssembly))
        {
            // Content may write a type short or in full, as `Spinner` or
            // `Game.Flight.AirplaneControl`, so both forms are collected.
            desktopNames.Add(t.Name);
            if (t.FullName != null) desktopNames.Add(t.FullName);
        }
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(ContentLocator.Root, "*.yaml", SearchOption.AllDirectories))
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                foreach (Match m in NamedType().Matches(lines[i]))
                {
                    // Both alternatives of the expression fill the same group, so a component
                    // entry and a wired call are read alike.
                    var name = m.Groups["name"].Value;
                    if (desktopNames.Contains(name)) found.Add($"{Path.GetRelativePath(ContentLocator.Root, file)}:{i + 1}: {name}");
                }
            }
        }
        Assert.Empty(found);
    }

    [Fact]
    public void The_content_check_reads_component_types_and_wired_calls_as_the_loader_does()
    {
        const string yaml = "      - type: Spinner\n        onPress: [{target: HUD/Pause, call: Desktop.Bridge.RewardOffer.Dismiss, arg: true}]\n      - type: Game.Flight.AirplaneControl\n";
        // The greedy name gives back only its last segment to the call's operation:
        // `Desktop.Bridge.RewardOffer.Dismiss` yields `Desktop.Bridge.RewardOffer`.
        var names = yaml.Split('\n').SelectMany(l => NamedType().Matches(l)).Select(m => m.Groups["name"].Value);
        Assert.Equal(new[] { "Spinner", "Desktop.Bridge.RewardOffer", "Game.Flight.AirplaneControl" }, names);
    }

    [Fact]
    public void Every_source_file_sits_in_the_folder_of_its_namespace()
    {
        var wrong = new List<string>();
        foreach (var top in new[] { "src", "tests", "bench", "tools" })
        {
            var root = Path.Combine(RepoRoot, top);
            foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(root, file);
                var parts = relative.Split(Path.DirectorySeparatorChar);
                // Build folders can hold generated sources whose path says nothing about their
                // namespace.
                if (parts.Contains("bin") || parts.Contains("obj")) continue;
                var ns = Namespace().Match(File.ReadAllText(file));
                // A file that declares no namespace has nothing to compare.
                if (!ns.Success) continue;
                // Folders and namespaces match, case aside (the game's folders are lower-case): src/Game/flight is Game.Flight.
                var folder = string.Join('.', parts[..^1]);
                var name = ns.Groups[1].Value;
                // A namespace may go deeper than its folder but not stop short of it. The added
                // dot keeps `Game.Flights` from passing for the folder `Game/flight`.
                if (!name.Equals(folder, StringComparison.OrdinalIgnoreCase) && !name.StartsWith(folder + ".", StringComparison.OrdinalIgnoreCase))
                    wrong.Add($"{top}/{relative.Replace(Path.DirectorySeparatorChar, '/')}: namespace {name}");
            }
        }
        Assert.Empty(wrong);
    }

    /// <summary>The checkout the tests run from (the folder of IslandFlight.sln).</summary>
    internal static string RepoRoot
    {
        get
        {
            // Climbs from the test's output folder until the solution file appears; running past
            // the drive's root leaves null, which fails the calling test.
            var repo = new DirectoryInfo(AppContext.BaseDirectory);
            while (repo != null && !File.Exists(Path.Combine(repo.FullName, "IslandFlight.sln"))) repo = repo.Parent;
            Assert.NotNull(repo);
            return repo.FullName;
        }
    }

    /// <summary>
    /// Multiline lets the declaration follow using lines, but it must start its line; the first
    /// match counts.
    /// </summary>
    [GeneratedRegex(@"^namespace ([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    // A component entry (type: Name) or a wired call's type (call: Type.Operation).
    [GeneratedRegex(@"\btype:\s*(?<name>[A-Za-z_][\w.]*)|\bcall:\s*(?<name>[A-Za-z_][\w.]*)\.\w+")]
    private static partial Regex NamedType();
}
