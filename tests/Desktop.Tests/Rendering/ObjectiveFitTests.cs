using Desktop.Rendering.Ui;
using Engine.Assets;
using Engine.Loop;
using Engine.SceneFiles;
using Engine.UI;
using Game.Frontend;

namespace Desktop.Tests.Rendering;

/// <summary>Every level's objective, in both languages, fits the objective popup's text box as the game's font draws it.</summary>
public sealed class ObjectiveFitTests
{
    [Fact]
    public void Every_objective_text_fits_the_objective_popup_in_both_languages()
    {
        var rt = new Runtime();
        rt.Log.EchoToConsole = false;
        UiSystem.Of(rt);
        var loader = rt.AddSystem(new SceneLoader(ContentLocator.Root, BuildList.Load(ContentLocator.Root)));
        Assert.True(loader.LoadNow("Level12"), loader.LastError);
        var text = rt.Scene.FindByPath("LevelUI/PlayHUD/Objective/Text")!.GetComponent<Text>()!;
        var box = RectTransform.On(text.SceneObject).rect;

        var file = Path.Combine(ContentLocator.Root, "My", "lang");
        var table = LangTable.Parse(File.ReadAllText(file), file, out var error) ?? throw new InvalidDataException(error);
        var texts = table.English.Where(e => e.Key.StartsWith("objective_", StringComparison.Ordinal)).Select(e => e.Value)
            .Concat(table.Chinese.Where(e => e.Key.StartsWith("objective_", StringComparison.Ordinal)).Select(e => e.Value))
            .ToArray();
        Assert.NotEmpty(texts);

        var source = UiFont.Prepare(UiFont.GameFontPath, texts.SelectMany(t => t.EnumerateRunes()).Select(r => r.Value));
        var baked = UiFont.Bake(source);
        try
        {
            var atlas = baked[^1];
            var layout = new TextLayout();
            foreach (var objective in texts)
            {
                layout.Layout(objective, text.fontSize, box.width, wrap: true, atlas.Advance);
                var height = layout.Lines.Count * text.fontSize * TextLayout.LineHeight;
                Assert.True(height <= box.height, $"\"{objective}\" takes {layout.Lines.Count} lines ({height:0} of {box.height:0})");
            }
        }
        finally
        {
            foreach (var b in baked) b.Free();
        }
    }
}
