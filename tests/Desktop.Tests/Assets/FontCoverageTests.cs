/*
 * Checks that the shipped font can draw the characters the game shows, and tests the two helpers
 * this rests on. GameTexts gathers code points from a content folder and from the string literals
 * of the given assemblies, while TrueTypeCmap tells which code points a font maps. The first test
 * joins both over the real content and game code; the others give each helper inputs with a known
 * answer.
 */
using Desktop.Assets;
using Desktop.Rendering.Ui;
using Engine.Assets;

namespace Desktop.Tests.Assets;

public class FontCoverageTests
{
    private static string FontPath => UiFont.GameFontPath;

    [Fact]
    public void The_shipped_font_has_a_glyph_for_every_character_the_game_shows()
    {
        var cmap = TrueTypeCmap.Read(FontPath);
        var gameAssembly = typeof(global::Game.Core.GameEvents).Assembly.Location;
        var texts = GameTexts.Codepoints(ContentLocator.Root, new[] { gameAssembly });

        var missing = texts.Where(c => !cmap.Contains(c)).Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'").ToList();

        Assert.True(missing.Count == 0, "The font lacks: " + string.Join(", ", missing));
        // Without this, an empty collection would pass the check above with nothing tested.
        Assert.Contains('A', texts);
    }

    [Fact]
    public void Game_texts_collect_the_characters_of_content_files_but_not_of_fonts()
    {
        using var dir = new TempFolder("texts");
        Directory.CreateDirectory(Path.Combine(dir.Path, "My"));
        File.WriteAllText(Path.Combine(dir.Path, "My", "lang.txt"), "title=飞行=Flight\n");
        Directory.CreateDirectory(Path.Combine(dir.Path, "fonts"));
        File.WriteAllText(Path.Combine(dir.Path, "fonts", "notes.txt"), "龍");

        var texts = GameTexts.Codepoints(dir.Path, Array.Empty<string>());

        Assert.Contains('飞', texts);
        Assert.Contains('行', texts);
        Assert.DoesNotContain('龍', texts);
    }

    [Fact]
    public void Game_texts_read_pairs_of_surrogates_as_one_character_and_leave_out_controls_and_the_byte_order_mark()
    {
        using var dir = new TempFolder("texts");
        File.WriteAllText(Path.Combine(dir.Path, "a.yaml"), "\uFEFFtext: \"\U0001F600\t\u0085\u00E9\"\n");

        var texts = GameTexts.Codepoints(dir.Path, Array.Empty<string>());
        var alone = new SortedSet<int>();
        GameTexts.AddText(alone, "\U0001F600\u00E9\t\u0085");

        Assert.Contains(0x1F600, texts);
        Assert.Contains(0xE9, texts);
        // AddText adds just the characters of its text, and the sorted set puts 0xE9 first
        // although the emoji leads the string.
        Assert.Equal(new[] { 0xE9, 0x1F600 }, alone);
        // 0xD83D and 0xDE00 are the two surrogate halves of U+1F600; finding either would mean the
        // text was read char by char.
        foreach (var never in new[] { 0xFEFF, '\t', '\n', 0x85, 0xD83D, 0xDE00 }) Assert.DoesNotContain(never, texts);
        // The folder scan also returns the 95 printable ASCII characters, 32 to 126, and
        // GameTexts.Punctuation whatever the files hold, so this file adds only the last two code
        // points.
        Assert.Equal(Enumerable.Range(32, 95).Concat(new[] { 0xE9, 0x1F600 }).Concat(GameTexts.Punctuation.Select(c => (int)c)).Distinct().Order(), texts);
    }

    [Fact]
    public void Game_texts_include_the_string_literals_of_the_game_code()
    {
        var literals = GameTexts.StringLiterals(typeof(global::Game.Core.GameEvents).Assembly.Location).ToList();
        Assert.Contains("MainCamera", literals);
    }

    [Theory]
    [InlineData(0x41, true)]      // A
    [InlineData(0x98DE, true)]    // 飞
    [InlineData(0x3002, true)]    // 。
    [InlineData(0x1F600, false)]  // an emoji the font does not draw
    public void The_character_map_reader_tells_which_characters_the_font_has(int codepoint, bool expected) =>
        Assert.Equal(expected, TrueTypeCmap.Read(FontPath).Contains(codepoint));

    [Fact]
    public void A_font_collection_is_refused_with_a_clear_message()
    {
        // The tag "ttcf" opens a font collection; the other 60 bytes stay zero.
        var ttc = new byte[64];
        "ttcf"u8.CopyTo(ttc);
        var e = Assert.Throws<InvalidDataException>(() => TrueTypeCmap.Parse(ttc, "fonts/x.ttc"));
        Assert.Contains("fonts/x.ttc", e.Message);
    }
}
