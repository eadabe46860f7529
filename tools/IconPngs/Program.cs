using Desktop.Assets;
using Raylib_cs;

namespace IconPngs;

/// <summary>
/// Writes the game's icon as PNG files in the layout of an icon theme, OUTDIR/NxN/apps/NAME.png, at
/// the sizes a desktop's menus and launchers ask for: the same drawing as the window's icon, drawn
/// afresh at each size (not scaled from one picture), saved by the window library's image writer.
/// </summary>
public static class Program
{
    private static readonly int[] Sizes = [16, 32, 48, 64, 128, 256, 512];

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine("Usage: IconPngs OUTDIR NAME   (writes OUTDIR/NxN/apps/NAME.png for N in " + string.Join(", ", Sizes) + ")");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        foreach (var size in Sizes)
        {
            var folder = Path.Combine(args[0], $"{size}x{size}", "apps");
            var file = Path.Combine(folder, args[1] + ".png");
            Directory.CreateDirectory(folder);
            if (!Write(WindowIcon.Render(size), size, file))
            {
                Console.Error.WriteLine($"IconPngs: could not write {file}.");
                return 1;
            }
            Console.WriteLine(file);
        }
        return 0;
    }

    private static unsafe bool Write(byte[] rgba, int size, string file)
    {
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(image, file);
        }
    }
}
