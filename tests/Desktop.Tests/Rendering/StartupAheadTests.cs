/*
 * Checks the work that start-up does ahead of the window: baking font atlases and planning the
 * static world. The font tests call UiFont.Prepare and then UiFont.Bake, and inspect the pictures
 * in main memory. The world test boots the Menu scene, lets RenderAhead make its plan, and asks
 * whether the plan still fits after one frame and after a change of quality. No test opens a
 * window, so nothing here may need a graphics context.
 */
using Desktop.Host;
using Desktop.Rendering;
using Desktop.Rendering.Ui;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Tests.Rendering;

/// <summary>What start-up makes on other threads while the window opens, checked without a window.</summary>
public sealed class StartupAheadTests : IDisposable
{
    private readonly TempFolder _dir = new("host");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_font_atlases_baked_ahead_hold_every_character_asked_for_with_a_full_mip_chain_and_no_empty_rows()
    {
        var source = UiFont.Prepare(UiFont.GameFontPath, "Fly 飞行".EnumerateRunes().Select(r => r.Value));
        var baked = UiFont.Bake(source);
        try
        {
            Assert.Equal(new[] { 24, 48, 96 }, baked.Select(b => b.Size));
            foreach (var atlas in baked)
            {
                var picture = atlas.Picture;
                Assert.Equal(source.Wanted.Count, atlas.Count);
                // A full chain halves the longer side down to 1 pixel: 512 x 256 gives 1 + 9 = 10
                // levels.
                var levels = 1 + (int)Math.Log2(Math.Max(picture.Width, picture.Height));
                Assert.Equal(levels, picture.Mipmaps);
                // The set drops repeats. As it must equal the wanted characters, and the atlas
                // count must match theirs, no character can take up two places.
                var found = new SortedSet<int>();
                var lowest = 0f;
                for (var i = 0; i < atlas.Count; i++)
                {
                    var (cp, place) = atlas.GlyphAt(i);
                    found.Add(cp);
                    lowest = MathF.Max(lowest, place.Y + place.Height);
                    Assert.True(place.X >= 0 && place.Y >= 0 && place.X + place.Width <= picture.Width && place.Y + place.Height <= picture.Height, $"U+{cp:X4} lies outside the {picture.Width}x{picture.Height} atlas");
                    // Only this character is checked for ink, because the sample text also holds a
                    // space, whose place is rightly empty.
                    if (cp == '飞') Assert.True(Coverage(picture, place) > 0, "the glyph's place in the atlas is empty");
                }
                Assert.Equal(source.Wanted, found);
                // No empty rows are kept below the last glyphs (beyond the packing's padding).
                Assert.True(picture.Height <= lowest + 5, $"the {atlas.Size} px atlas is {picture.Height} px high for glyphs down to {lowest}");
            }
        }
        finally
        {
            // The pictures live in native memory that the garbage collector does not reclaim, so
            // they are freed even when a check fails.
            foreach (var b in baked) b.Free();
        }
    }

    [Fact]
    public void A_font_that_gives_no_glyphs_is_refused_as_bad_font_data_so_the_game_goes_on_without_text()
    {
        var source = UiFont.Prepare(UiFont.GameFontPath, "Fly".EnumerateRunes().Select(r => r.Value));
        // Only the file bytes are swapped; the wanted characters stay as prepared, so the refusal
        // can come only from the font data.
        var damaged = source with { FileData = new byte[4096] };
        var e = Assert.Throws<InvalidDataException>(() => UiFont.Bake(damaged));
        Assert.Contains("gave no glyphs", e.Message);
    }

    [Fact]
    public void The_hangars_world_filled_in_at_boot_is_still_the_one_drawn_after_the_first_frame()
    {
        var rt = GameBoot.Create(new HostOptions { SettingsDir = _dir, Scene = "Menu" });
        // Declared before the try, so on the way out the game is shut down first and the work made
        // ahead is disposed after it.
        using var ahead = RenderAhead.Start().With(rt);
        try
        {
            var plan = ahead.Static!;
            Assert.NotEmpty(plan.Pieces);
            Assert.NotNull(plan.Depth);
            Assert.Contains("hangar", ahead.Meshes.Keys);

            // The first frame wakes the scene (the runway levels its ground then, unless the
            // island already has that flat): the plan must still fit, or the window builds it again.
            rt.Frame(0.02f);
            var world = RenderWorld.Of(rt);
            var quality = GraphicsQuality.Of(rt);
            Assert.True(plan.Fits(world, quality), "the first frame changed the static world, so the plan made at boot is wasted");

            // Picks a level sure to differ from the current one: Low becomes High, anything else
            // becomes Low. A plan made for the old level must then be turned down.
            quality.SetLevel(quality.Level == GraphicsQuality.Low ? GraphicsQuality.High : GraphicsQuality.Low);
            Assert.False(plan.Fits(world, quality));
        }
        finally
        {
            GameBoot.Shutdown(rt);
        }
    }

    /// <summary>
    /// Adds up the alpha of the pixels in the glyph's rectangle, right and bottom edges excluded.
    /// Zero means that nothing was drawn there.
    /// </summary>
    private static int Coverage(Image picture, Rectangle place)
    {
        var sum = 0;
        for (var y = (int)place.Y; y < (int)(place.Y + place.Height); y++)
        {
            for (var x = (int)place.X; x < (int)(place.X + place.Width); x++) sum += Raylib.GetImageColor(picture, x, y).A;
        }
        return sum;
    }
}
