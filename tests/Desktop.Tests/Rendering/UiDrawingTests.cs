/*
 * Checks the parts of drawing that can be computed without a window: text wrapping, sky palettes,
 * generated pictures, clipping by masks, far culling and the names in the content guide. The
 * clipping tests share one form: QuadClip.Clip gets four corners, a rectangle and a circle, writes
 * the remaining polygon into a buffer and returns its number of corners. Each corner is a Vector4
 * with the position in X and Y and the picture coordinates in Z and W.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Desktop.Assets;
using Desktop.Rendering;
using Desktop.Rendering.Ui;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering.Meshes;
using Engine.SceneGraph;

namespace Desktop.Tests.Rendering;

public class UiDrawingTests
{
    // Every character 10 px wide, a space 5.
    private static float Advance(int cp, float size) => cp == ' ' ? 5f : 10f;

    /// <summary>
    /// "land the" is 40 + 5 + 30 = 75 px wide; " plane" would add 55 and pass 100, so it moves to
    /// the next line. Three Chinese characters fill 30 px exactly and still fit. A word wider than
    /// the box is broken after every fifth character, at 50 px.
    /// </summary>
    [Theory]
    [InlineData("land the plane", 100f, new[] { "land the", "plane" })]
    [InlineData("飞机起飞了", 30f, new[] { "飞机起", "飞了" })]
    [InlineData("one\ntwo", 500f, new[] { "one", "two" })]
    [InlineData("averyveryverylongword", 50f, new[] { "avery", "veryv", "erylo", "ngwor", "d" })]
    public void Text_wraps_at_spaces_between_words_and_anywhere_between_chinese_characters(string text, float width, string[] lines)
    {
        var layout = new TextLayout();
        layout.Layout(text, 20f, width, wrap: true, Advance);
        // Start and End leave out the space or newline at which the line broke.
        Assert.Equal(lines, layout.Lines.Select(l => text[l.Start..l.End]).ToArray());
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width));
    }

    [Fact]
    public void A_night_sky_is_dark_with_stars_and_a_scene_colour_wins_over_the_sky()
    {
        var night = EnvironmentPalette.From(new SceneSettings { sky = SkyKind.Night });
        var day = EnvironmentPalette.From(new SceneSettings());
        Assert.True(night.Stars > 0f && day.Stars == 0f);
        Assert.True(night.Horizon.r + night.Horizon.g + night.Horizon.b < day.Horizon.r + day.Horizon.g + day.Horizon.b);
        Color4.TryParseHex("#8899aa", out var fog);
        // Fog colour and fog end are set over a dusk sky, so values taken from the sky's own
        // palette would fail.
        var custom = EnvironmentPalette.From(new SceneSettings { sky = SkyKind.Dusk, fogColor = fog, fogEnd = 1800 });
        Assert.Equal(fog, custom.Fog);
        Assert.Equal(1800f, custom.FogEnd);
    }

    [Fact]
    public void A_round_picture_is_opaque_in_the_middle_and_clear_in_the_corners()
    {
        var px = SpritePictures.Render("circle");
        // Four bytes a pixel, row after row, with the opacity as the fourth.
        int Alpha(int x, int y) => px[(y * SpritePictures.Size + x) * 4 + 3];
        Assert.Equal(255, Alpha(64, 64));
        Assert.Equal(0, Alpha(1, 1));
        // The edge is smooth: some pixels are neither clear nor opaque.
        Assert.Contains(Enumerable.Range(0, SpritePictures.Size * SpritePictures.Size), i => Alpha(i % SpritePictures.Size, i / SpritePictures.Size) is > 20 and < 235);
    }

    [Fact]
    public void A_picture_larger_than_its_mask_is_cut_to_the_mask_with_its_picture_coordinates()
    {
        // A 200 px square picture (s, t from 0 to 1) in a mask of its middle 100 px.
        var result = new Vector4[QuadClip.Most];
        var n = QuadClip.Clip(new(0, 0, 0, 0), new(0, 200, 0, 1), new(200, 200, 1, 1), new(200, 0, 1, 0), new(50, 50), new(150, 150), NoCircle, result);
        Assert.Equal(4, n);
        foreach (var v in result[..n])
        {
            Assert.True(Near(v.X, 50f) || Near(v.X, 150f), $"corner {v}");
            Assert.True(Near(v.Y, 50f) || Near(v.Y, 150f), $"corner {v}");
            // The picture coordinates are cut in step with the position: 50 / 200 = 0.25 and 150 /
            // 200 = 0.75. Left at 0 and 1, the whole picture would be squeezed into the mask.
            Assert.Equal(Near(v.X, 50f) ? 0.25f : 0.75f, v.Z, 4);
            Assert.Equal(Near(v.Y, 50f) ? 0.25f : 0.75f, v.W, 4);
        }

        static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;
    }

    [Theory]
    // A square of side 100 at (x, y), cut to (0, 0)-(100, 100): corners left, and the area kept.
    [InlineData(0f, 0f, -1, 10000f)]
    [InlineData(50f, 0f, 4, 5000f)]
    [InlineData(50f, 50f, 4, 2500f)]
    [InlineData(300f, 0f, 0, 0f)]
    public void A_picture_partly_outside_its_mask_keeps_only_what_lies_inside(float x, float y, int corners, float area)
    {
        var result = new Vector4[QuadClip.Most];
        var n = QuadClip.Clip(new(x, y, 0, 0), new(x, y + 100, 0, 1), new(x + 100, y + 100, 1, 1), new(x + 100, y, 1, 0), Vector2.Zero, new(100, 100), NoCircle, result);
        // -1 means that nothing was cut and the caller can draw the quad as it is; 0 means that
        // nothing is left.
        Assert.Equal(corners, n);
        var kept = 0f;
        // Adds up the triangles that fan out from corner 0. Four corners give two triangles; with
        // -1 or 0 the loop does not run.
        for (var i = 1; i + 1 < n; i++)
        {
            var a = result[i] - result[0];
            var b = result[i + 1] - result[0];
            kept += MathF.Abs(a.X * b.Y - a.Y * b.X) / 2f;
        }
        // For an uncut quad the buffer is not read, so the full 100 * 100 is put in.
        Assert.Equal(area, n < 0 ? 10000f : kept, 1);
    }

    [Fact]
    public void A_turned_picture_cut_by_its_mask_is_a_polygon_of_the_overlap()
    {
        // A diamond round (100, 100) reaching 100 px out, cut to its left half: a triangle.
        var result = new Vector4[QuadClip.Most];
        var n = QuadClip.Clip(new(0, 100, 0, 0.5f), new(100, 200, 0.5f, 1), new(200, 100, 1, 0.5f), new(100, 0, 0.5f, 0), Vector2.Zero, new(100, 200), NoCircle, result);
        // The cut runs exactly through the top and bottom corners, which must not be written
        // twice: (0, 100), (100, 200) and (100, 0) remain.
        Assert.Equal(3, n);
        Assert.All(result[..n], v => Assert.True(v.X <= 100f));
        Assert.Contains(result[..n], v => v.X == 0f && v.Y == 100f && v.Z == 0f);
    }

    [Fact]
    public void A_picture_under_a_round_mask_keeps_the_disc_with_its_picture_coordinates()
    {
        // A 200 px square picture under a round mask of radius 50 at its centre.
        var result = new Vector4[QuadClip.Most];
        // The rectangle reaches far past the picture on every side, so just the circle, given as
        // centre and radius, does the cutting.
        var n = QuadClip.Clip(new(0, 0, 0, 0), new(0, 200, 0, 1), new(200, 200, 1, 1), new(200, 0, 1, 0), new(-1000, -1000), new(1000, 1000), new Vector3(100, 100, 50), result);
        Assert.Equal(QuadClip.CircleSides, n);
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var v = result[i];
            var r = Vector2.Distance(new Vector2(v.X, v.Y), new Vector2(100, 100));
            // The corners lie on or slightly outside the circle, so the polygon covers the disc
            // and does not shave its edge.
            Assert.InRange(r, 50f, 50.2f);
            // The picture's coordinates follow the corners: s = x / 200, t = y / 200.
            Assert.Equal(v.X / 200f, v.Z, 3);
            Assert.Equal(v.Y / 200f, v.W, 3);
            var a = result[i] - result[0];
            // The last corner wraps round to corner 0, which gives a triangle of no area, as does
            // the first round.
            var b = result[(i + 1) % n] - result[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) / 2f;
        }
        // The disc's area is about 7854 square px; up to 1 % more is allowed for the corners
        // outside it.
        Assert.InRange(area, MathF.PI * 2500f, MathF.PI * 2500f * 1.01f);
    }

    /// <summary>
    /// A negative radius turns the round mask off, leaving just the rectangle.
    /// </summary>
    private static readonly Vector3 NoCircle = new(0, 0, -1);

    /// <summary>
    /// A mesh counts as in the fog by its nearest point: 2100 - 50 = 2050 is past 2000, 2100 - 200
    /// = 1900 is not. For size, 1 / 1500 is about 0.0007 and hidden, 2 / 1500 about 0.0013 and
    /// shown.
    /// </summary>
    [Theory]
    // Fog ending at 2000 m; meshes smaller than 0.001 of their distance are left out.
    [InlineData(1000f, 5f, false)]
    [InlineData(2100f, 50f, true)]
    [InlineData(2100f, 200f, false)]
    [InlineData(1500f, 1f, true)]
    [InlineData(1500f, 2f, false)]
    public void Far_culling_leaves_out_meshes_wholly_in_the_fog_or_too_small_to_see(float distance, float radius, bool hidden)
    {
        Assert.Equal(hidden, SceneRenderer.Hidden(new Vector3(0, 0, distance), radius, Vector3.Zero, 2000f, 0.001f));
    }

    [Fact]
    public void Every_mesh_and_picture_name_the_content_guide_lists_exists()
    {
        var guide = File.ReadAllText(Path.Combine(ContentLocator.Root, "README.md"));
        var meshes = Section(guide, "### Meshes", "### Aircraft");
        var pictures = Section(guide, "### UI pictures", "An unknown sprite");
        foreach (var name in Names(meshes))
        {
            if (name.StartsWith("MODEL.")) continue;
            Assert.True(MeshLibrary.Contains(name), $"mesh '{name}' is documented but missing");
        }
        foreach (var name in Names(pictures)) Assert.True(SpritePictures.Contains(name), $"picture '{name}' is documented but missing");
        // These two known names prove that the tables were really read; if Names found nothing,
        // the loops above would pass without checking anything.
        Assert.Contains("icon_pause", Names(pictures));
        Assert.Contains("PrivateJet4", Names(meshes));
    }

    /// <summary>
    /// Takes the text from one heading up to the next mark. If either is missing, the slice throws,
    /// so a reworded guide fails the test.
    /// </summary>
    private static string Section(string text, string from, string to)
    {
        var a = text.IndexOf(from, StringComparison.Ordinal);
        var b = text.IndexOf(to, a + 1, StringComparison.Ordinal);
        return text[a..b];
    }

    // Names in backticks in the first column of the tables.
    private static List<string> Names(string section) =>
        section.Split('\n').Where(l => l.StartsWith("| `")).SelectMany(l => Regex.Matches(l.Split('|')[1], "`([^`]+)`").Select(m => m.Groups[1].Value)).ToList();
}
