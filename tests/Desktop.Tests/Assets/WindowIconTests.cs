/*
 * Checks the pixels of the window icon without opening a window. One test shrinks the 512 px
 * drawing by averaging square blocks and compares the result with the drawing made at the small
 * size; the other reads single pixels of the picture at its default size. Both take the picture as
 * rows of four bytes a pixel, red, green, blue and alpha. The comparison goes through
 * Premultiplied, so the colour stored in a clear pixel counts for nothing.
 */
using Desktop.Assets;

namespace Desktop.Tests.Assets;

public sealed class WindowIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(128)]
    public void The_icon_drawn_at_a_size_is_the_large_drawing_seen_from_further_away(int size)
    {
        // The menu icons are drawn afresh at each size: averaged down, the 512 px drawing gives the same picture.
        const int large = 512;
        var big = WindowIcon.Render(large);
        var small = WindowIcon.Render(size);
        Assert.Equal(size * size * 4, small.Length);
        var k = large / size;
        double sum = 0, worst = 0;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var averaged = new double[4];
                for (var v = 0; v < k; v++)
                {
                    for (var u = 0; u < k; u++)
                    {
                        // At size 16, k is 32, so small pixel (1, 0) gathers columns 32 to 63 of
                        // rows 0 to 31 of the large picture.
                        var i = ((y * k + v) * large + x * k + u) * 4;
                        for (var c = 0; c < 4; c++) averaged[c] += Premultiplied(big, i, c) / (k * k);
                    }
                }
                for (var c = 0; c < 4; c++)
                {
                    var d = Math.Abs(averaged[c] - Premultiplied(small, (y * size + x) * 4, c));
                    sum += d;
                    worst = Math.Max(worst, d);
                }
            }
        }
        var mean = sum / (size * size * 4);
        // The mean bounds the difference over the whole picture, while the worst value catches one
        // misplaced edge that the mean would hide.
        Assert.True(mean < 0.01 && worst < 0.25, $"{size} px: mean difference {mean:0.0000}, worst {worst:0.000} (of 1)");
    }

    [Fact]
    public void The_window_icon_is_an_opaque_sea_blue_tile_with_the_white_aircraft_at_its_centre_and_clear_corners()
    {
        var px = WindowIcon.Render();
        var n = SpritePictures.Size;
        byte At(int x, int y, int c) => px[(y * n + x) * 4 + c];
        Assert.Equal(0, At(0, 0, 3));
        Assert.Equal(0, At(n - 1, n - 1, 3));
        Assert.Equal((255, 255, 255, 255), (At(n / 2, n / 2, 0), At(n / 2, n / 2, 1), At(n / 2, n / 2, 2), At(n / 2, n / 2, 3)));
        // Beside the fuselage, between the wings and the tail: the sea.
        var (r, g, b, a) = (At(n / 4, n * 3 / 4, 0), At(n / 4, n * 3 / 4, 1), At(n / 4, n * 3 / 4, 2), At(n / 4, n * 3 / 4, 3));
        Assert.True(a == 255 && b > g && g > r, $"({r}, {g}, {b}, {a})");
    }

    /// <summary>
    /// Here i is the byte offset of the pixel's red value; a channel of 255 under alpha 51 gives
    /// 1.0 * 0.2 = 0.2.
    /// </summary>
    private static double Premultiplied(byte[] px, int i, int c) =>
        c == 3 ? px[i + 3] / 255.0 : px[i + c] / 255.0 * (px[i + 3] / 255.0);
}
