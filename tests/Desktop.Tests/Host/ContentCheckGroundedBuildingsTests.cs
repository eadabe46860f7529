/*
 * Moves three buildings of the base level up or down in a copy of the shipped content and reads
 * the faults the check gives. Two are moved by more than the 1 m allowed and must be named with
 * their distance; the third stays within it and must not appear. The edits rely on the exact text
 * of LevelBase.yaml, with each position on the line after the building's name.
 */
using Desktop.Host;

namespace Desktop.Tests.Host;

/// <summary>--check-content refuses a building that floats over or is buried in the ground under it.</summary>
public sealed class ContentCheckGroundedBuildingsTests
{
    [Fact]
    public void Buildings_planted_off_the_ground_of_the_base_level_are_named_at_their_lines()
    {
        using var root = ShippedContent.Copy();
        var path = Path.Combine(root, "scenes", "LevelBase.yaml");
        var lines = File.ReadAllLines(path);
        // Gives an index counted from 0, or -1 when the name is absent; the faults count lines
        // from 1.
        int Line(string name) => Array.FindIndex(lines, l => l.Trim() == $"- name: {name}");
        // The destination's terminal lifted 3 m, its tower sunk 2 m, its hangar lifted half a metre (within the 1 m allowed).
        var terminal = Line("Terminal");
        var tower = Line("Tower");
        var hangar = Line("Hangar2");
        Assert.True(terminal > 0 && tower > 0 && hangar > 0, "the base level holds the destination's buildings");
        lines[terminal + 1] = lines[terminal + 1].Replace("[150, 0, -150]", "[150, 3, -150]", StringComparison.Ordinal);
        lines[tower + 1] = lines[tower + 1].Replace("[150, 0, 0]", "[150, -2, 0]", StringComparison.Ordinal);
        lines[hangar + 1] = lines[hangar + 1].Replace("[150, 0, 250]", "[150, 0.5, 250]", StringComparison.Ordinal);
        // Replace leaves a line unchanged when the old position is not found, so these checks make
        // sure the edits took hold.
        Assert.Contains("3, -150]", lines[terminal + 1]);
        Assert.Contains("-2, 0]", lines[tower + 1]);
        Assert.Contains("0.5, 250]", lines[hangar + 1]);
        File.WriteAllLines(path, lines);

        var check = ContentCheckCommand.For(root);
        Assert.False(check.Run());
        var faults = string.Join('\n', check.Faults);
        Assert.Contains($"LevelBase.yaml:{terminal + 1}: Destination/Terminal: the terminal's base floats 3.0 m over the ground under it (more than 1 m)", faults);
        Assert.Contains($"LevelBase.yaml:{tower + 1}: Destination/Tower: the tower's base is buried 2.0 m under the ground under it (more than 1 m)", faults);
        Assert.DoesNotContain("Hangar2", faults);
    }
}
