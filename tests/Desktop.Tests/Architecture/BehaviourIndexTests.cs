using System.Reflection;
using System.Text.RegularExpressions;
using Engine.Assets;
using Engine.SceneGraph;

namespace Desktop.Tests.Architecture;

/// <summary>
/// src/Game/README.md is the index a newcomer looks behaviours up in: every behaviour class of the
/// game has its line under its own folder's heading, every class-wide event is listed with what it
/// links, and nothing is listed that the game no longer has.
/// </summary>
public partial class BehaviourIndexTests
{
    private static readonly Assembly GameAssembly = typeof(Game.Core.IAdService).Assembly;

    private static string GameReadme => Path.Combine(LayerTests.RepoRoot, "src", "Game", "README.md");

    /// <summary>The behaviours the page lists, by the folder heading ("## flight/ ...") they stand under.</summary>
    private static Dictionary<string, string> ListedBehaviours()
    {
        var listed = new Dictionary<string, string>(StringComparer.Ordinal);
        var folder = "";
        foreach (var line in File.ReadAllLines(GameReadme))
        {
            if (FolderHeading().Match(line) is { Success: true } heading) folder = heading.Groups[1].Value;
            else if (line.StartsWith("## ", StringComparison.Ordinal)) folder = "";
            else if (folder.Length > 0 && BehaviourLine().Match(line) is { Success: true } entry) listed[entry.Groups[1].Value] = folder;
        }
        return listed;
    }

    private static IEnumerable<Type> GameBehaviours() =>
        EngineAssemblies.TypesOf(GameAssembly).Where(t => t.IsClass && !t.IsAbstract && typeof(Component).IsAssignableFrom(t));

    [Fact]
    public void The_game_readme_lists_every_behaviour_under_its_folder_and_no_other()
    {
        var listed = ListedBehaviours();
        var faults = new List<string>();
        foreach (var type in GameBehaviours())
        {
            // Game.Flight lives in src/Game/flight.
            var folder = type.Namespace!["Game.".Length..].ToLowerInvariant();
            if (!listed.TryGetValue(type.Name, out var under)) faults.Add($"{type.FullName} has no line in src/Game/README.md (under '## {folder}/')");
            else if (under != folder) faults.Add($"{type.FullName} is listed under '{under}/', its folder is '{folder}/'");
        }
        var names = GameBehaviours().Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        faults.AddRange(listed.Keys.Where(n => !names.Contains(n)).Select(n => $"src/Game/README.md lists '{n}', which is no behaviour of the game"));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_game_readme_names_every_class_wide_event_with_its_class()
    {
        var text = File.ReadAllText(GameReadme);
        var events = EngineAssemblies.TypesOf(GameAssembly)
            .SelectMany(t => t.GetEvents(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly).Select(e => $"{t.Name}.{e.Name}"))
            .ToArray();
        Assert.NotEmpty(events);
        var missing = events.Where(e => !text.Contains($"`{e}`", StringComparison.Ordinal)).ToArray();
        Assert.True(missing.Length == 0, "src/Game/README.md does not name " + string.Join(", ", missing));
    }

    [GeneratedRegex(@"^## (\w+)/ \(Game\.\w+\)")]
    private static partial Regex FolderHeading();

    [GeneratedRegex(@"^- `(\w+)`: ")]
    private static partial Regex BehaviourLine();
}
