/*
 * Loads a real scene, takes the size of one text box from it, and lays out each matching text of
 * the language table in that box with the widths of the baked game font. A text fails when its
 * wrapped lines together are higher than the box.
 */
using Desktop.Rendering.Ui;
using Engine.Assets;
using Engine.Loop;
using Engine.SceneFiles;
using Engine.UI;
using Game.Frontend;

namespace Desktop.Tests.Rendering;

/// <summary>Every level's objective and the closed-airspace warning, in both languages, fit their text boxes as the game's font draws them.</summary>
public sealed class ObjectiveFitTests
{
    [Theory]
    [InlineData("Level12", "LevelUI/PlayHUD/Objective/Text", "objective_")]
    [InlineData("Level7", "ZoneWarning/Text", "zone_warning")]
    [InlineData("Level11", "ZoneWarning/Text", "zone_warning")]
    public void Every_text_fits_its_box_in_both_languages(string scene, string path, string keys)
    {
        var rt = new Runtime();
        rt.Log.EchoToConsole = false;
        UiSystem.Of(rt);
        var loader = rt.AddSystem(new SceneLoader(ContentLocator.Root, BuildList.Load(ContentLocator.Root)));
        Assert.True(loader.LoadNow(scene), loader.LastError);
        var text = rt.Scene.FindByPath(path)!.GetComponent<Text>()!;
        var box = RectTransform.On(text.SceneObject).rect;

        var file = Path.Combine(ContentLocator.Root, "My", "lang");
        var table = LangTable.Parse(File.ReadAllText(file), file, out var error) ?? throw new InvalidDataException(error);
        // Keys are matched by their start, so "objective_" brings in the objectives of all levels,
        // measured against the one box of Level12.
        var texts = table.English.Where(e => e.Key.StartsWith(keys, StringComparison.Ordinal)).Select(e => e.Value)
            .Concat(table.Chinese.Where(e => e.Key.StartsWith(keys, StringComparison.Ordinal)).Select(e => e.Value))
            .ToArray();
        // A prefix that matches nothing would otherwise pass with no text measured.
        Assert.NotEmpty(texts);

        // The font is prepared with the characters of these texts, taken as runes so that one
        // outside the 16-bit range stays whole.
        var source = UiFont.Prepare(UiFont.GameFontPath, texts.SelectMany(t => t.EnumerateRunes()).Select(r => r.Value));
        var baked = UiFont.Bake(source);
        try
        {
            var atlas = baked[^1];
            var layout = new TextLayout();
            foreach (var line in texts)
            {
                layout.Layout(line, text.fontSize, box.width, wrap: true, atlas.Advance);
                var height = layout.Lines.Count * text.fontSize * TextLayout.LineHeight;
                Assert.True(height <= box.height, $"\"{line}\" takes {layout.Lines.Count} lines ({height:0} of {box.height:0})");
            }
        }
        finally
        {
            // Baked fonts are released by hand, also when a text does not fit and the assertion
            // throws.
            foreach (var b in baked) b.Free();
        }
    }
}
