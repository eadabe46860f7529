namespace Desktop.Assets;

/// <summary>
/// The smaller copies of a square RGBA picture a texture samples from when drawn small, each half
/// the size of the one before (down to one pixel), made on the CPU with a 2x2 box filter so they
/// can be made on any thread and the graphics driver only copies them.
/// </summary>
public static class MipChain
{
    /// <summary>The number of levels of a picture <paramref name="size"/> pixels square (a power of two).</summary>
    public static int Levels(int size)
    {
        if (size <= 0 || (size & (size - 1)) != 0) throw new ArgumentException($"A mip chain needs a power-of-two size, not {size}.", nameof(size));
        var levels = 1;
        for (var s = size; s > 1; s >>= 1) levels++;
        return levels;
    }

    /// <summary>The picture followed by every smaller level, rows from the top, in one buffer.</summary>
    public static byte[] Rgba(byte[] rgba, int size)
    {
        var levels = Levels(size);
        if (rgba.Length != size * size * 4) throw new ArgumentException($"A {size}x{size} RGBA picture has {size * size * 4} bytes, not {rgba.Length}.", nameof(rgba));
        var total = 0;
        for (var s = size; s >= 1; s >>= 1) total += s * s * 4;
        var chain = new byte[total];
        Buffer.BlockCopy(rgba, 0, chain, 0, rgba.Length);
        var from = 0;
        var to = rgba.Length;
        for (int level = 1, s = size; level < levels; level++, s >>= 1)
        {
            var half = s >> 1;
            for (var y = 0; y < half; y++)
            {
                for (var x = 0; x < half; x++)
                {
                    var a = from + ((2 * y * s) + (2 * x)) * 4;
                    var b = a + s * 4;
                    var o = to + (y * half + x) * 4;
                    for (var c = 0; c < 4; c++)
                    {
                        chain[o + c] = (byte)((chain[a + c] + chain[a + 4 + c] + chain[b + c] + chain[b + 4 + c] + 2) >> 2);
                    }
                }
            }
            from = to;
            to += half * half * 4;
        }
        return chain;
    }
}
