namespace Desktop.Assets;

/// <summary>
/// The game's icon: the radar's white aircraft on a rounded sea-blue tile. The window shows it at
/// <see cref="SpritePictures.Size"/> pixels; the release's menu icons are the same drawing at their sizes.
/// </summary>
public static class WindowIcon
{
    /// <summary>The icon as RGBA bytes, <paramref name="size"/> pixels square, rows from the top.</summary>
    public static byte[] Render(int size = SpritePictures.Size)
    {
        var tile = SpritePictures.Render("panel", size);
        var plane = SpritePictures.Render("radar_plane", size);
        var px = new byte[size * size * 4];
        for (var i = 0; i < size * size; i++)
        {
            var a = plane[i * 4 + 3] / 255f;
            // Sea blue, a little lighter towards the top.
            var y = i / size / (float)size;
            var r = 0.16f + 0.06f * (1f - y);
            var g = 0.5f + 0.12f * (1f - y);
            var b = 0.72f + 0.1f * (1f - y);
            px[i * 4] = (byte)(255f * (r + (1f - r) * a));
            px[i * 4 + 1] = (byte)(255f * (g + (1f - g) * a));
            px[i * 4 + 2] = (byte)(255f * (b + (1f - b) * a));
            px[i * 4 + 3] = tile[i * 4 + 3];
        }
        return px;
    }
}
