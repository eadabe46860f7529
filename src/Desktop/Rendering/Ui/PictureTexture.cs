using Raylib_cs;

namespace Desktop.Rendering.Ui;

/// <summary>
/// A square RGBA picture drawn by the game as a GPU texture for the interface: mipmapped and
/// trilinear so it stays smooth at any panel size, clamped so its edges do not bleed.
/// </summary>
internal static class PictureTexture
{
    public static unsafe Texture2D Upload(byte[] rgba, int size)
    {
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            var img = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }
}
