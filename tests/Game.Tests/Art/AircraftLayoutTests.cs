/*
 * Builds the content folder's prefabs, keeps those that draw an aircraft model, and measures where
 * their parts stand against AircraftMeshes.Layout for that model. A second check reads the table
 * rows of the content README and compares their numbers with the same layout, taken in a fixed
 * order. The layout is the reference both times, so a changed model has to be followed in the
 * prefabs and in the README.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Assets;
using Engine.Rendering;
using Engine.SceneFiles;
using Engine.SceneGraph;
using Game.Art;

namespace Game.Tests.Art;

/// <summary>
/// An aircraft's attachment points are the model's (<see cref="AircraftMeshes.Layout"/>): every
/// aircraft prefab puts its propeller, gear legs, wheels, wing-tip streaks and chase camera there,
/// and content/README.md lists the same numbers, so none of the three drifts from the others.
/// </summary>
public partial class AircraftLayoutTests
{
    /// <summary>
    /// Leaves room for numbers written with two decimals, which are off by at most 0.005: 1.234
    /// listed as 1.23 differs by 0.004 and passes, 1.22 differs by 0.014 and fails.
    /// </summary>
    private const float Tolerance = 0.006f;

    /// <summary>Every prefab that draws an aircraft: the flying aircraft and the looks they wear (which the hangar shows).</summary>
    public static TheoryData<string> AircraftPrefabs()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentLocator.Root, "prefabs"), "*.yaml").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var renderers = new List<MeshRenderer>();
            SceneBuilder.BuildPrefab(name, new PrefabLibrary(ContentLocator.Root)).GetComponentsInChildren(renderers, includeInactive: true);
            if (renderers.Any(r => AircraftMeshes.Models.Contains(r.mesh))) data.Add(name);
        }
        return data;
    }

    [Fact]
    public void The_content_has_flying_aircraft_and_looks_to_check()
    {
        // Names one aircraft of each kind that the scan must find, so a scan that lost a kind
        // fails here instead of quietly giving the theory fewer cases.
        var names = ((IEnumerable<object[]>)AircraftPrefabs()).Select(row => (string)row[0]).ToArray();
        Assert.Contains("AircraftSmall", names);
        Assert.Contains("SkylarkLook", names);
    }

    [Theory]
    [MemberData(nameof(AircraftPrefabs))]
    public void A_prefab_puts_the_aircraft_parts_at_the_models_attachment_points(string prefab)
    {
        var root = SceneBuilder.BuildPrefab(prefab, new PrefabLibrary(ContentLocator.Root));
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        var models = renderers.Where(r => AircraftMeshes.Models.Contains(r.mesh)).ToList();
        Assert.NotEmpty(models);
        foreach (var body in models)
        {
            var model = body.mesh;
            var l = AircraftMeshes.Layout(model);
            var space = body.SceneObject.Node;
            // Gives a part's position in the body's own space, the one the layout uses, so where
            // the body sits in the prefab does not matter.
            Vec3 At(SceneObject o) => space.InverseTransformPoint(o.Node.Position);
            SceneObject[] Parts(string mesh) => renderers.Where(r => r.mesh == mesh).Select(r => r.SceneObject).ToArray();

            var propellers = Parts(model + ".Propeller");
            // A model without a hub must have no propeller mesh in the prefab; one with a hub must
            // have exactly one.
            if (l.PropellerHub is { } hub) Near(hub, At(Assert.Single(propellers)), $"{prefab} {model} propeller");
            else Assert.Empty(propellers);

            var nose = Assert.Single(Parts(model + ".NoseStrut"));
            Near(l.NoseGear, At(nose), $"{prefab} {model} nose gear");
            Near(l.NoseWheel, At(WheelUnder(nose, model)), $"{prefab} {model} nose wheel");

            // Both struts share one mesh name, so only their X in the body's space tells them
            // apart: the smaller X is the left one.
            var mains = Parts(model + ".MainStrut").OrderBy(s => At(s).X).ToArray();
            Assert.Equal(2, mains.Length);
            Near(l.MainGearLeft, At(mains[0]), $"{prefab} {model} left main gear");
            Near(l.MainGearRight, At(mains[1]), $"{prefab} {model} right main gear");
            Near(l.MainWheelLeft, At(WheelUnder(mains[0], model)), $"{prefab} {model} left main wheel");
            Near(l.MainWheelRight, At(WheelUnder(mains[1], model)), $"{prefab} {model} right main wheel");

            // The wing-tip streaks and the chase camera belong to the flying aircraft, not to its look.
            if (root.GetComponent<Game.Flight.AirplaneControl>() == null) continue;
            var emitters = new List<ParticleEmitter>();
            root.GetComponentsInChildren(emitters, includeInactive: true);
            var tips = emitters.Where(e => e.kind == ParticleKind.Streaks).Select(e => At(e.SceneObject)).OrderBy(p => p.X).ToArray();
            Assert.Equal(2, tips.Length);
            Near(l.WingTipLeft, tips[0], $"{prefab} {model} left wing tip");
            Near(l.WingTipRight, tips[1], $"{prefab} {model} right wing tip");

            // Looks only at the root's direct children; Single throws when the camera point is
            // absent, nested deeper or doubled.
            var chase = root.Node.Children.Select(c => c.SceneObject).Single(o => o.Name == "CamPosition1");
            Near(l.ChaseCamera, At(chase), $"{prefab} {model} chase camera");
        }
    }

    [Fact]
    public void The_content_guide_lists_every_models_attachment_points()
    {
        // A line "| Name | text | 1.5 |" splits into an empty cell, the name at index 1, a cell
        // that is skipped, and the numbers from index 3 on. A model listed twice makes
        // ToDictionary throw.
        var rows = File.ReadAllLines(Path.Combine(ContentLocator.Root, "README.md"))
            .Select(line => line.Split('|', StringSplitOptions.TrimEntries))
            .Where(cells => cells.Length > 2 && AircraftMeshes.Models.Contains(cells[1]))
            .ToDictionary(cells => cells[1], cells => cells.Skip(3).SelectMany(c => Number().Matches(c)).Select(m => float.Parse(m.Value, CultureInfo.InvariantCulture)).ToArray());
        foreach (var model in AircraftMeshes.Models)
        {
            Assert.True(rows.ContainsKey(model), $"content/README.md has no row for {model}");
            var l = AircraftMeshes.Layout(model);
            // Must follow the README's column order, since numbers are matched by position alone.
            // A model with a propeller gives 30 numbers plus 3 for each exhaust; without one, 27
            // plus the exhausts.
            var expected = new List<float> { l.Length, l.Wingspan };
            void Add(Vec3 v) => expected.AddRange(new[] { v.X, v.Y, v.Z });
            Add(l.NoseGear);
            Add(l.MainGearLeft);
            Add(l.MainGearRight);
            expected.AddRange(new[] { l.NoseStrutLength, l.MainStrutLength, l.WheelRadius, l.GroundClearance });
            if (l.PropellerHub is { } hub) Add(hub);
            Add(l.WingTipLeft);
            Add(l.WingTipRight);
            foreach (var e in l.Exhausts) Add(e);
            Add(l.ChaseCamera);
            Add(l.CockpitCamera);
            var listed = rows[model];
            // Counts are compared first, because one missing number would shift the later ones and
            // could run the loop past the end of the row.
            Assert.True(expected.Count == listed.Length, $"{model}: content/README.md lists {listed.Length} numbers, the model has {expected.Count}");
            for (var i = 0; i < expected.Count; i++)
            {
                Assert.True(MathF.Abs(expected[i] - listed[i]) < Tolerance, $"{model}: number {i + 1} of the row is {listed[i]}, the model says {expected[i]}");
            }
        }
    }

    /// <summary>
    /// Searches below the given strut only, so a wheel hung under the wrong strut fails even if it
    /// stands in the right place.
    /// </summary>
    private static SceneObject WheelUnder(SceneObject strut, string model)
    {
        var wheels = new List<MeshRenderer>();
        strut.GetComponentsInChildren(wheels, includeInactive: true);
        return Assert.Single(wheels, w => w.mesh == model + ".Wheel").SceneObject;
    }

    private static void Near(Vec3 expected, Vec3 actual, string what) =>
        Assert.True(Vec3.Distance(expected, actual) < Tolerance, $"{what}: at {actual}, the model says {expected}");

    /// <summary>
    /// Reads "(-1.25, 0.4, 3)" as three numbers. A hyphen right before a digit counts as a minus,
    /// so "1-2" gives 1 and -2.
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?")]
    private static partial Regex Number();
}
