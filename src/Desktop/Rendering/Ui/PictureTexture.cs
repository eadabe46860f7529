using Desktop.Assets;
using Raylib_cs;

namespace Desktop.Rendering.Ui;

/// <summary>
/// A square RGBA picture drawn by the game as a GPU texture for the interface: mipmapped and
/// trilinear so it stays smooth at any panel size, clamped so its edges do not bleed. The smaller
/// levels come from <see cref="MipChain"/>, so the driver only copies them.
/// </summary>
internal static class PictureTexture
{
    public static Texture2D Upload(byte[] rgba, int size) => UploadChain(MipChain.Rgba(rgba, size), size);

    /// <summary>Uploads a picture with its levels as <see cref="MipChain.Rgba"/> made them.</summary>
    public static unsafe Texture2D UploadChain(byte[] chain, int size)
    {
        Texture2D tex;
        fixed (byte* p = chain)
        {
            var img = new Image { Data = p, Width = size, Height = size, Mipmaps = MipChain.Levels(size), Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }
}
