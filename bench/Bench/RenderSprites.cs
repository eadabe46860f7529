using Desktop.Assets;
using Desktop.Rendering.Ui;

namespace Bench;

/// <summary>`Bench sprites FILE`: a contact sheet of the interface pictures (for looking at them).</summary>
public static class RenderSprites
{
    public static int Run(string[] args)
    {
        SpriteLibrary.ExportContactSheet(args.Length > 0 ? args[0] : "sprites.png");
        Console.WriteLine(string.Join(" ", SpritePictures.Names));
        return 0;
    }
}
