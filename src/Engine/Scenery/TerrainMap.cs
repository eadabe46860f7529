using Engine.Core;
using Engine.Rendering;
using Engine.Rendering.Meshes;

namespace Engine.Scenery;

/// <summary>
/// The level's map as a picture seen from straight above: sea shaded by depth, beaches, grass,
/// rock, forests and the static pieces (runways, light grey), covering the terrain's square, under
/// the scene's <see cref="GroundCover"/> (white under snow, darker after rain, a grey winter sea). Row 0 is the north edge (largest z),
/// column 0 the west edge (smallest x). Interface pictures name it <see cref="SpriteName"/>.
/// </summary>
public static class TerrainMap
{
    /// <summary>The picture name of the running scene's map (an <c>Image.sprite</c> or a GUI style's background).</summary>
    public const string SpriteName = "terrain_map";

    private static readonly Color4 DeepSea = Palette.Hex(0x0E5C6E);
    private static readonly Color4 ShallowSea = Palette.Hex(0x36B3B8);
    private static readonly Color4 PieceGrey = Palette.Hex(0xB9BCC2);
    private static readonly Color4 WinterDeep = Palette.Hex(0x3D5563);
    private static readonly Color4 WinterShallow = Palette.Hex(0x7A97A0);
    private static readonly Color4 SnowForest = Palette.Hex(0x6F8574);

    /// <summary>RGBA pixels, <paramref name="pixels"/> a side, of the terrain and what lies on it.</summary>
    public static byte[] Render(Terrain terrain, IReadOnlyList<IStaticPiece> pieces, IReadOnlyList<Forest> forests, float seaLevel, int pixels, GroundCover? cover = null)
    {
        var on = cover ?? GroundCover.Bare;
        var deep = on.Snow ? WinterDeep : DeepSea;
        var shallow = on.Snow ? WinterShallow : ShallowSea;
        var rgba = new byte[pixels * pixels * 4];
        var o = terrain.Node.Position;
        var size = terrain.size;
        var cell = size / pixels;
        var west = o.X - size / 2f;
        var north = o.Z + size / 2f;
        // Heights of the drawn grid at every pixel first (the picture matches the ground as drawn),
        // so the shading reads its neighbours instead of sampling again.
        var heights = terrain.Heights;
        var h = new float[pixels * pixels];
        for (var row = 0; row < pixels; row++)
        {
            for (var col = 0; col < pixels; col++)
                h[row * pixels + col] = heights.SampleHeight(west + (col + 0.5f) * cell, north - (row + 0.5f) * cell) - seaLevel;
        }
        for (var row = 0; row < pixels; row++)
        {
            var z = north - (row + 0.5f) * cell;
            for (var col = 0; col < pixels; col++)
            {
                var x = west + (col + 0.5f) * cell;
                var here = h[row * pixels + col];
                var c = here < 0f ? Color4.Lerp(shallow, deep, Math.Clamp(-here / 18f, 0f, 1f)) : LandColor(here, forests, x, z, on);
                if (here >= 0f)
                {
                    // Light from the north-west, so the hills read as hills.
                    var nw = h[Math.Max(row - 1, 0) * pixels + Math.Max(col - 1, 0)];
                    var se = h[Math.Min(row + 1, pixels - 1) * pixels + Math.Min(col + 1, pixels - 1)];
                    var shade = Math.Clamp(1f + (nw - se) / (2f * cell) * 1.5f, 0.75f, 1.2f);
                    c = new Color4(c.r * shade, c.g * shade, c.b * shade, 1f);
                }
                for (var p = 0; p < pieces.Count; p++)
                {
                    if (pieces[p].ShowsOnMap(x, z)) c = PieceGrey;
                }
                var i = (row * pixels + col) * 4;
                rgba[i] = ToByte(c.r);
                rgba[i + 1] = ToByte(c.g);
                rgba[i + 2] = ToByte(c.b);
                rgba[i + 3] = 255;
            }
        }
        return rgba;
    }

    private static Color4 LandColor(float h, IReadOnlyList<Forest> forests, float x, float z, in GroundCover cover)
    {
        Color4 c;
        if (h < 1.2f) c = Palette.Sand;
        else if (h > 40f) c = Color4.Lerp(Palette.GrassDark, Palette.Rock, Math.Clamp((h - 40f) / 30f, 0f, 0.8f));
        else c = Color4.Lerp(Palette.Grass, Palette.GrassDark, Math.Clamp(h / 40f, 0f, 1f));
        var snowy = cover.SnowAt(h, 0.5f);
        c = cover.Over(c, h, 0f, 0.5f);
        if (h <= 2f) return c;
        var trees = snowy ? SnowForest : Palette.Forest;
        for (var i = 0; i < forests.Count; i++)
        {
            var f = forests[i];
            var d = new Vec2(x - f.Node.Position.X, z - f.Node.Position.Z).Length();
            if (d < f.radius) c = Color4.Lerp(c, trees, 0.6f * Math.Clamp((f.radius - d) / 60f, 0f, 1f));
        }
        return c;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
