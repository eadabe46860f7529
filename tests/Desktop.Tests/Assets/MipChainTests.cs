using Desktop.Assets;

namespace Desktop.Tests.Assets;

public class MipChainTests
{
    [Fact]
    public void Each_level_is_the_average_of_the_four_pixels_under_it_down_to_one_pixel()
    {
        // A 4x4 picture: the left half white and opaque, the right half black and clear.
        var px = new byte[4 * 4 * 4];
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 2; x++)
            {
                var i = (y * 4 + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = px[i + 3] = 255;
            }
        }

        var chain = MipChain.Rgba(px, 4);

        Assert.Equal(3, MipChain.Levels(4));
        Assert.Equal((16 + 4 + 1) * 4, chain.Length);
        Assert.Equal(px, chain[..64]);
        // 2x2: white on the left, clear on the right.
        Assert.Equal(new byte[] { 255, 255, 255, 255, 0, 0, 0, 0, 255, 255, 255, 255, 0, 0, 0, 0 }, chain[64..80]);
        // 1x1: half of each, rounded.
        Assert.Equal(new byte[] { 128, 128, 128, 128 }, chain[80..84]);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(128, 8)]
    public void A_square_of_a_power_of_two_has_one_level_per_halving(int size, int levels) =>
        Assert.Equal(levels, MipChain.Levels(size));

    [Fact]
    public void A_size_that_is_not_a_power_of_two_or_a_buffer_of_the_wrong_length_is_refused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Levels(96));
        Assert.Throws<ArgumentException>(() => MipChain.Rgba(new byte[10], 4));
    }
}
