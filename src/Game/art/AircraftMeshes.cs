/*
 * Turns two tables of design numbers into aircraft meshes and into the mounting points that go
 * with them. The static constructor derives one layout per design and keeps it by model name for
 * Layout, while Register hands out mesh factories that build nothing until they are called. The
 * body builders and the LayoutOf overloads work out nose, wing tips and engine positions
 * separately from the same design, so a change of shape has to be made in both or the attached
 * parts drift off the body.
 */
using Engine.Core;
using Engine.Rendering.Meshes;

namespace Game.Art;

/// <summary>
/// The six aircraft models: three small propeller planes ("Skylark", "Heron", "Puffin") and three
/// private jets ("PrivateJet2", "PrivateJet3", "PrivateJet4"). Each has its body mesh NAME and the
/// separate moving parts NAME.Propeller (props only; spins about z), NAME.NoseStrut and
/// NAME.MainStrut (hinge at the origin, hanging down -y; fold by turning about x) and NAME.Wheel
/// (axle along x; turns about x).
/// </summary>
public static class AircraftMeshes
{
    /// <summary>
    /// Lengths are in metres. Span is the full width, but CabinHalfWidth and MainX are measured
    /// from the centre line and mirrored. HighWing also removes the dihedral and adds wing struts;
    /// Strut and Wheel serve the nose and main gear alike.
    /// </summary>
    private sealed record PropDesign(string Name, Color4 Main, Color4 Trim, bool HighWing, float Length, float Span, float Chord, float CabinHalfWidth,
        float CabinHalfHeight, float WingY, Vec3 NoseGear, float MainX, float MainZ, float GearY, float Strut, float Wheel, float PropRadius, int Blades);

    /// <summary>
    /// The nose and main struts have their own lengths so that the wheels can be brought level: on
    /// PrivateJet2 both reach 1.90 m below the origin, 0.70 + 0.88 + 0.32 at the nose and 0.75 +
    /// 0.83 + 0.32 at the main gear.
    /// </summary>
    private sealed record JetDesign(string Name, Color4 Main, Color4 Trim, float Length, float Radius, float Span, float RootChord, float TipChord,
        float Sweep, bool TTail, bool Winglets, Vec3 NoseGear, float MainX, float MainZ, float GearY, float NoseStrut, float MainStrut, float Wheel);

    /// <summary>
    /// The arguments are positional and mostly floats, so two swapped numbers still compile. Models
    /// repeats the names by hand, so a new row needs an entry there as well.
    /// </summary>
    private static readonly PropDesign[] Props =
    {
        new("Skylark", Palette.White, Palette.Red, true, 8.2f, 11f, 1.5f, 0.62f, 0.7f, 0.95f, new Vec3(0, -0.45f, 2.6f), 1.15f, 0.1f, -0.5f, 0.7f, 0.25f, 0.95f, 2),
        new("Heron", Palette.White, Palette.Blue, false, 8f, 10.4f, 1.55f, 0.6f, 0.66f, -0.38f, new Vec3(0, -0.42f, 2.5f), 1.55f, 0.05f, -0.45f, 0.65f, 0.22f, 0.9f, 3),
        new("Puffin", Palette.Yellow, Palette.Navy, false, 7f, 8.2f, 1.35f, 0.52f, 0.58f, -0.3f, new Vec3(0, -0.38f, 2.2f), 1.3f, 0.0f, -0.4f, 0.6f, 0.2f, 0.85f, 2),
    };

    private static readonly JetDesign[] Jets =
    {
        new("PrivateJet2", Palette.White, Palette.Navy, 15f, 0.95f, 14f, 3f, 1.1f, 2.2f, true, false, new Vec3(0, -0.7f, 4.8f), 1.6f, -0.9f, -0.75f, 0.88f, 0.83f, 0.32f),
        new("PrivateJet3", Palette.OffWhite, Palette.Gold, 16f, 1.0f, 15f, 3.2f, 1.0f, 2.6f, false, true, new Vec3(0, -0.72f, 5.2f), 1.7f, -1.0f, -0.78f, 0.9f, 0.85f, 0.33f),
        new("PrivateJet4", Palette.Metal, Palette.Red, 18f, 1.1f, 16.5f, 3.6f, 1.2f, 3.0f, true, true, new Vec3(0, -0.8f, 6.0f), 1.9f, -1.2f, -0.86f, 0.95f, 0.9f, 0.36f),
    };

    /// <summary>
    /// Keys are compared ordinally, so case matters. Filled in the static constructor and only read
    /// after that.
    /// </summary>
    private static readonly Dictionary<string, AircraftLayout> LayoutsByName = new(StringComparer.Ordinal);

    /// <summary>
    /// Static field initialisers run before this body, so both tables and the dictionary are ready
    /// when the loops use them.
    /// </summary>
    static AircraftMeshes()
    {
        foreach (var p in Props) LayoutsByName[p.Name] = LayoutOf(p);
        foreach (var j in Jets) LayoutsByName[j.Name] = LayoutOf(j);
    }

    /// <summary>The model names, small planes first.</summary>
    public static IReadOnlyList<string> Models { get; } = new[] { "Skylark", "Heron", "Puffin", "PrivateJet2", "PrivateJet3", "PrivateJet4" };

    /// <summary>
    /// Throws for an unknown name instead of returning null. Callers get the one stored record, and
    /// its Exhausts array is writable, so a change made to it would reach every later caller.
    /// </summary>
    public static AircraftLayout Layout(string model) =>
        LayoutsByName.TryGetValue(model, out var l) ? l : throw new KeyNotFoundException($"No aircraft model '{model}'.");

    /// <summary>
    /// Adds five entries per propeller plane and four per jet, which gets no Propeller entry. An
    /// entry already stored under the same name is replaced. Each factory holds the design rather
    /// than a finished mesh, so every call builds a new one.
    /// </summary>
    internal static void Register(Dictionary<string, Func<MeshData>> f)
    {
        foreach (var p in Props)
        {
            var d = p;
            f[d.Name] = () => PropBody(d);
            f[d.Name + ".Propeller"] = () => Propeller(d.PropRadius, d.Blades, d.Trim);
            f[d.Name + ".NoseStrut"] = () => Strut(d.Strut, d.Wheel);
            f[d.Name + ".MainStrut"] = () => Strut(d.Strut, d.Wheel);
            f[d.Name + ".Wheel"] = () => Wheel(d.Wheel);
        }
        foreach (var j in Jets)
        {
            var d = j;
            f[d.Name] = () => JetBody(d);
            f[d.Name + ".NoseStrut"] = () => Strut(d.NoseStrut, d.Wheel);
            f[d.Name + ".MainStrut"] = () => Strut(d.MainStrut, d.Wheel);
            f[d.Name + ".Wheel"] = () => Wheel(d.Wheel);
        }
    }

    private static AircraftLayout LayoutOf(PropDesign d)
    {
        var half = d.Span / 2f;
        // The 0.25 is the dihedral PropBody gives low wings and must stay equal to it: Heron's
        // tips lie at -0.38 + 0.25 = -0.13, Skylark's at the wing height of 0.95.
        var tipY = d.WingY + (d.HighWing ? 0f : 0.25f);
        // The propeller hub lies 0.15 m ahead of the nose that PropBody puts at 0.42 of the
        // length, for Skylark 3.444 + 0.15 = 3.594. The spinner cone starts 0.05 m behind the hub,
        // inside the cowling, which ends at nose + 0.12, so no gap shows.
        return new AircraftLayout(d.Name, false, d.NoseGear, new Vec3(-d.MainX, d.GearY, d.MainZ), new Vec3(d.MainX, d.GearY, d.MainZ),
            d.Strut, d.Strut, d.Wheel, new Vec3(0, 0.02f, d.Length * 0.42f + 0.15f), d.PropRadius,
            new Vec3(-half, tipY, 0.2f), new Vec3(half, tipY, 0.2f),
            new Vec3(0, 5f, -13f), new Vec3(0, 0.75f, 0.9f),
            new[] { new Vec3(0.35f, -0.35f, d.Length * 0.36f) }, d.Length, d.Span);
    }

    private static AircraftLayout LayoutOf(JetDesign d)
    {
        var half = d.Span / 2f;
        var wingY = -d.Radius * 0.55f;
        // Follows the wing in JetBody: 0.45 m of rise and the full sweep behind the wing root.
        // With winglets the point moves up another 0.9 m, close to the winglet's top.
        var tip = new Vec3(half, wingY + 0.45f + (d.Winglets ? 0.9f : 0f), -0.5f - d.Sweep);
        var nacZ = -d.Length * 0.3f;
        var nacLen = d.Length * 0.18f;
        // A jet has no propeller, hence the null hub and zero radius. The exhausts sit at the rear
        // ends of the two nacelles; for PrivateJet2 that is x = ±1.4 and z = -4.5 - 1.35 = -5.85.
        return new AircraftLayout(d.Name, true, d.NoseGear, new Vec3(-d.MainX, d.GearY, d.MainZ), new Vec3(d.MainX, d.GearY, d.MainZ),
            d.NoseStrut, d.MainStrut, d.Wheel, null, 0f,
            tip with { X = -half }, tip,
            new Vec3(0, 8f, -24f), new Vec3(0, 0.45f, d.Length * 0.38f),
            new[] { new Vec3(-(d.Radius + 0.45f), d.Radius * 0.45f, nacZ - nacLen / 2f), new Vec3(d.Radius + 0.45f, d.Radius * 0.45f, nacZ - nacLen / 2f) },
            d.Length, d.Span);
    }

    private static MeshData PropBody(PropDesign d)
    {
        var b = new MeshBuilder { ShadeJitter = 0.02f };
        var nose = d.Length * 0.42f;
        var tail = -d.Length * 0.58f;
        var w = d.CabinHalfWidth;
        var h = d.CabinHalfHeight;
        // Sections run from nose to tail, some at fixed distances and some scaled by length. They
        // stay in order only while tail + 0.6 lies behind -1.8, which needs a length above about
        // 4.14 m.
        var sections = new[]
        {
            new LoftSection(nose, w * 0.55f, h * 0.55f, 0.02f),
            new LoftSection(nose - 0.5f, w * 0.85f, h * 0.8f, 0.02f),
            new LoftSection(nose - 1.6f, w, h, 0.08f),
            new LoftSection(-0.6f, w, h * 1.02f, 0.1f),
            new LoftSection(-1.8f, w * 0.7f, h * 0.75f, 0.18f),
            new LoftSection(tail + 0.6f, w * 0.28f, h * 0.3f, 0.32f),
            new LoftSection(tail, w * 0.12f, h * 0.16f, 0.38f),
        };
        // Face i of the eight-sided body is centred (i + 1) x 45 degrees clockwise from the top, seen
        // from behind: 1 and 5 are the flanks, 0 and 6 the upper flanks. A trim stripe runs along the
        // flanks behind the cabin; the cabin windows sit on the upper flanks.
        b.Loft(sections, 8, d.Main, (k, i) =>
        {
            // The colour is chosen by k, the stretch between sections k and k + 1 counted from the
            // nose, and by face i.
            var flank = i is 1 or 5;
            var upperFlank = i is 0 or 6;
            if (k is 1 or 2 && upperFlank) return Palette.Glass;
            if (k >= 2 && flank) return d.Trim;
            return d.Main;
        });
        // Windscreen.
        b.Quad(new Vec3(-w * 0.8f, h * 0.55f, nose - 0.55f), new Vec3(w * 0.8f, h * 0.55f, nose - 0.55f), new Vec3(w * 0.75f, h * 1.0f, nose - 1.45f), new Vec3(-w * 0.75f, h * 1.0f, nose - 1.45f), Palette.Glass);
        // Wings.
        var half = d.Span / 2f;
        var wingZ = 0.35f;
        var dihedral = d.HighWing ? 0f : 0.25f;
        // The root starts inside the cabin wall to hide the joint, and the same 0.6 w is taken off
        // the length so that the tip lands at half the span: for Skylark 0.372 + 5.128 = 5.5.
        b.Wing(new Vec3(w * 0.6f, d.WingY, wingZ), half - w * 0.6f, d.Chord, d.Chord * 0.75f, 0.2f, 0.1f, dihedral, d.Main);
        // The negative length makes the wing grow towards -x, mirroring the right one.
        b.Wing(new Vec3(-w * 0.6f, d.WingY, wingZ), -(half - w * 0.6f), d.Chord, d.Chord * 0.75f, 0.2f, 0.1f, dihedral, d.Main);
        // Wing-tip trim.
        b.Box(new Vec3(half - 0.25f, d.WingY + dihedral, wingZ - 0.1f), new Vec3(0.5f, 0.22f, d.Chord * 0.78f), d.Trim);
        // Centred 0.25 m inboard and 0.5 m wide, so the trim ends flush with the tip; the dihedral
        // is added to keep it at the raised end of a low wing.
        b.Box(new Vec3(-half + 0.25f, d.WingY + dihedral, wingZ - 0.1f), new Vec3(0.5f, 0.22f, d.Chord * 0.78f), d.Trim);
        if (d.HighWing)
        {
            // Struts from the lower fuselage to the wing.
            b.Cylinder(new Vec3(w * 0.9f, -h * 0.5f, 0.3f), new Vec3(half * 0.5f, d.WingY - 0.05f, 0.3f), 0.04f, 5, Palette.Metal);
            b.Cylinder(new Vec3(-w * 0.9f, -h * 0.5f, 0.3f), new Vec3(-half * 0.5f, d.WingY - 0.05f, 0.3f), 0.04f, 5, Palette.Metal);
        }
        // Tail: stabiliser and fin.
        b.Wing(new Vec3(0, 0.38f, tail + 0.45f), d.Span * 0.17f, 0.9f, 0.55f, 0.1f, 0.2f, 0f, d.Main);
        b.Wing(new Vec3(0, 0.38f, tail + 0.45f), -d.Span * 0.17f, 0.9f, 0.55f, 0.1f, 0.2f, 0f, d.Main);
        // Wing builds along x, so a quarter turn about z stands the fin upright. Pop must follow,
        // or the cowling and belly parts would be turned as well.
        b.Push(new Vec3(0, 0.4f, tail + 0.5f), GameMath.Euler(0, 0, 90));
        b.Wing(Vec3.Zero, 1.35f, 1.2f, 0.6f, 0.1f, 0.55f, 0f, d.Trim);
        b.Pop();
        // Cowling and spinner base.
        b.Frustum(new Vec3(0, 0.02f, nose - 0.05f), new Vec3(0, 0.02f, nose + 0.12f), w * 0.55f, w * 0.42f, 8, d.Trim);
        // Gear fairing bumps on the belly.
        b.Box(new Vec3(0, -h * 0.95f, 0.1f), new Vec3(w * 1.2f, 0.12f, 0.9f), d.Main);
        return b.Build();
    }

    private static MeshData JetBody(JetDesign d)
    {
        var b = new MeshBuilder { ShadeJitter = 0.015f };
        var r = d.Radius;
        var nose = d.Length * 0.45f;
        var tail = -d.Length * 0.55f;
        var sections = new[]
        {
            new LoftSection(nose, 0.05f, 0.05f, -0.15f),
            new LoftSection(nose - 0.6f, r * 0.5f, r * 0.45f, -0.12f),
            new LoftSection(nose - 1.6f, r * 0.82f, r * 0.8f, -0.05f),
            new LoftSection(nose - 3.0f, r, r, 0f),
            new LoftSection(tail + d.Length * 0.35f, r, r, 0f),
            new LoftSection(tail + d.Length * 0.16f, r * 0.78f, r * 0.8f, 0.12f),
            new LoftSection(tail + 0.4f, r * 0.3f, r * 0.35f, 0.42f),
            new LoftSection(tail, r * 0.1f, r * 0.12f, 0.5f),
        };
        // Face i of the ten-sided body is centred (i + 1) x 36 degrees clockwise from the top, seen from
        // behind; faces i and 8 - i mirror each other, 9 is the top.
        b.Loft(sections, 10, d.Main, (k, i) =>
        {
            // Faces are listed in mirrored pairs, i with 8 - i, so both sides of the fuselage
            // match. A face missing from its pair would colour one side only.
            if (k == 1 && i is 0 or 1 or 7 or 8) return Palette.Glass;     // cockpit windows
            if (k == 3 && i is 1 or 7) return Palette.GlassLight;         // cabin window band
            if (k is 3 or 4 && i is 2 or 6) return d.Trim;                // cheat line
            return d.Main;
        });
        var half = d.Span / 2f;
        var wingY = -r * 0.55f;
        var wingZ = -0.5f;
        // As on the propeller planes, the root is sunk into the fuselage and its offset taken off
        // the length, which puts the tip at exactly half the span.
        b.Wing(new Vec3(r * 0.7f, wingY, wingZ), half - r * 0.7f, d.RootChord, d.TipChord, 0.28f, d.Sweep, 0.45f, d.Main);
        b.Wing(new Vec3(-r * 0.7f, wingY, wingZ), -(half - r * 0.7f), d.RootChord, d.TipChord, 0.28f, d.Sweep, 0.45f, d.Main);
        if (d.Winglets)
        {
            foreach (var s in new[] { 1f, -1f })
            {
                // The sign s flips both the angle and the length below, so each winglet rises and
                // leans 10 degrees outward. Its 0.95 m gives about 0.94 m of height and 0.16 m of
                // extra reach per side.
                b.Push(new Vec3(s * half, wingY + 0.45f, wingZ - d.Sweep), GameMath.Euler(0, 0, s * 80));
                b.Wing(Vec3.Zero, s * 0.95f, d.TipChord, d.TipChord * 0.5f, 0.08f, 0.5f, 0f, d.Trim);
                b.Pop();
            }
        }
        // Rear engines on pylons.
        var nacZ = -d.Length * 0.3f;
        var nacLen = d.Length * 0.18f;
        foreach (var s in new[] { 1f, -1f })
        {
            var c = new Vec3(s * (r + 0.45f), r * 0.45f, nacZ);
            b.Cylinder(c + new Vec3(0, 0, nacLen / 2f), c - new Vec3(0, 0, nacLen / 2f), 0.42f * r, 10, d.Main);
            // The dark intake stands 0.02 m proud of the nacelle's front face, so the two discs do
            // not share a plane and flicker.
            b.Cylinder(c + new Vec3(0, 0, nacLen / 2f + 0.02f), c + new Vec3(0, 0, nacLen / 2f - 0.2f), 0.36f * r, 10, Palette.DarkMetal);
            b.Box(new Vec3(s * (r * 0.75f), r * 0.4f, nacZ), new Vec3(0.5f, 0.12f, nacLen * 0.5f), d.Main);
            b.Box(c + new Vec3(0, 0, nacLen * 0.15f), new Vec3(0.86f * r, 0.1f, nacLen * 0.2f), d.Trim);
        }
        // Fin and stabiliser (on top of the fin for a T-tail).
        var finBase = new Vec3(0, r * 0.5f, tail + 1.6f);
        var finHeight = d.Length * 0.17f;
        b.Push(finBase, GameMath.Euler(0, 0, 90));
        b.Wing(Vec3.Zero, finHeight, 2.6f, 1.3f, 0.16f, 1.6f, 0f, d.Trim);
        b.Pop();
        // A T-tail takes its height from the fin's top, for PrivateJet2 0.475 + 2.55 = 3.025 m, so
        // it follows any change to finHeight. Otherwise the stabiliser sits on the rear fuselage
        // and further forward.
        var stabY = d.TTail ? finBase.Y + finHeight : r * 0.4f;
        var stabZ = d.TTail ? tail + 0.2f : tail + 1.4f;
        b.Wing(new Vec3(0, stabY, stabZ), d.Span * 0.22f, 1.6f, 0.8f, 0.12f, 0.8f, 0.1f, d.Main);
        b.Wing(new Vec3(0, stabY, stabZ), -d.Span * 0.22f, 1.6f, 0.8f, 0.12f, 0.8f, 0.1f, d.Main);
        // Belly fairing over the wing root.
        b.Box(new Vec3(0, -r * 0.8f, wingZ - 0.3f), new Vec3(r * 1.3f, 0.3f, d.RootChord * 1.1f), d.Main);
        return b.Build();
    }

    private static MeshData Propeller(float radius, int blades, Color4 tipColor)
    {
        var b = new MeshBuilder();
        b.Cone(new Vec3(0, 0, -0.05f), new Vec3(0, 0, 0.35f), 0.17f, 8, Palette.OffWhite);
        for (var i = 0; i < blades; i++)
        {
            // Spreads the blades evenly, at 0, 120 and 240 degrees for three. The float 360f keeps
            // the division from being cut to whole numbers.
            b.Push(Vec3.Zero, GameMath.Euler(0, 0, 360f * i / blades));
            // This inner frame pitches the blade by 18 degrees and is popped before the tip is
            // added, so the tip keeps only the blade's turn about the hub.
            b.Push(new Vec3(0, radius * 0.5f, 0), GameMath.Euler(0, 18, 0));
            b.Box(Vec3.Zero, new Vec3(0.16f, radius * 0.85f, 0.03f), Palette.Charcoal);
            b.Pop();
            // Covers 0.90 to 1.00 of the radius, overlapping the blade, which ends at 0.925, and
            // bringing the outer edge to the design's propeller radius.
            b.Box(new Vec3(0, radius * 0.95f, 0), new Vec3(0.15f, radius * 0.1f, 0.035f), tipColor);
            b.Pop();
        }
        return b.Build();
    }

    /// <summary>
    /// The hinge is at the origin and the axle at -length, the point where AircraftLayout places
    /// the wheel centre. The axle is 0.9 of the wheel radius wide, a little more than the wheel
    /// itself, so its ends show.
    /// </summary>
    private static MeshData Strut(float length, float wheel)
    {
        var b = new MeshBuilder();
        b.Cylinder(Vec3.Zero, new Vec3(0, -length, 0), 0.05f + wheel * 0.08f, 6, Palette.Metal);
        b.Box(new Vec3(0, -length, 0), new Vec3(wheel * 0.9f, 0.06f, 0.12f), Palette.DarkMetal);
        return b.Build();
    }

    private static MeshData Wheel(float radius)
    {
        var b = new MeshBuilder();
        var half = radius * 0.35f;
        b.Cylinder(new Vec3(-half, 0, 0), new Vec3(half, 0, 0), radius, 12, Palette.Rubber);
        // The hub is 0.01 m longer at each end than the tyre; with equal lengths its faces would
        // coincide with the tyre's sides.
        b.Cylinder(new Vec3(-half - 0.01f, 0, 0), new Vec3(half + 0.01f, 0, 0), radius * 0.5f, 8, Palette.Metal);
        return b.Build();
    }
}
