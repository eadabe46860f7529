/*
 * Checks the parts of drawing that are plain computation and need no window: text wrapping, sky
 * palettes, generated pictures and the mesh and picture names. Wrapping is measured with a made-up
 * Advance, so the expected lines can be worked out by hand and do not depend on a font. The last
 * test reads the content guide and looks up the names from its tables in MeshLibrary and
 * SpritePictures, so guide and code have to change together.
 */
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
    /// With the widths from Advance, "land the" takes 40 + 5 + 30 = 75, and adding " plane" would
    /// make 130, over the limit of 100. Three Chinese characters take exactly 30, so a line may
    /// fill the width completely. A word too long for any line is cut after five letters, at 50.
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
        // Lines are ranges into the original text, and the space or line feed at a break belongs
        // to neither line.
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
        // Dusk is chosen so that there is a sky to override: the scene's own fog colour must come
        // through unchanged, together with its fog distance.
        var custom = EnvironmentPalette.From(new SceneSettings { sky = SkyKind.Dusk, fogColor = fog, fogEnd = 1800 });
        Assert.Equal(fog, custom.Fog);
        Assert.Equal(1800f, custom.FogEnd);
    }

    [Fact]
    public void A_round_picture_is_opaque_in_the_middle_and_clear_in_the_corners()
    {
        var px = SpritePictures.Render("circle");
        // Pixels are stored row by row with four bytes each, alpha last. Pixel (1, 1) therefore
        // has its alpha at (Size + 1) * 4 + 3.
        int Alpha(int x, int y) => px[(y * SpritePictures.Size + x) * 4 + 3];
        Assert.Equal(255, Alpha(64, 64));
        Assert.Equal(0, Alpha(1, 1));
        // The edge is smooth: some pixels are neither clear nor opaque.
        Assert.Contains(Enumerable.Range(0, SpritePictures.Size * SpritePictures.Size), i => Alpha(i % SpritePictures.Size, i / SpritePictures.Size) is > 20 and < 235);
    }

    [Fact]
    public void Every_mesh_and_picture_name_the_content_guide_lists_exists()
    {
        var guide = File.ReadAllText(Path.Combine(ContentLocator.Root, "README.md"));
        // The sections are found by these exact headings and words, so rewording them in the guide
        // breaks this test.
        var meshes = Section(guide, "### Meshes", "### Aircraft");
        var pictures = Section(guide, "### UI pictures", "An unknown sprite");
        foreach (var name in Names(meshes))
        {
            if (name.StartsWith("MODEL.")) continue;
            Assert.True(MeshLibrary.Contains(name), $"mesh '{name}' is documented but missing");
        }
        foreach (var name in Names(pictures)) Assert.True(SpritePictures.Contains(name), $"picture '{name}' is documented but missing");
        // Guards against an empty list: if the tables were no longer recognised, the loops above
        // would pass without checking a single name.
        Assert.Contains("icon_pause", Names(pictures));
        Assert.Contains("PrivateJet4", Names(meshes));
    }

    /// <summary>
    /// Returns the text from the first marker up to the next place where the second one occurs
    /// after it. If either is missing, IndexOf gives -1 and the slice throws, so a lost heading
    /// fails the test instead of yielding an empty section.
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
