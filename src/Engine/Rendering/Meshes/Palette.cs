/*
 * Holds the opaque colours that mesh code passes to MeshBuilder, each turned once from a 0xRRGGBB
 * number by Hex. The builder writes them into the vertices, so a colour changed here shows in each
 * mesh built with it, before any tint from the renderer.
 */
using Engine.Core;

namespace Engine.Rendering.Meshes;

/// <summary>The game's colours: saturated but soft, one place so every mesh agrees.</summary>
public static class Palette
{
    public static readonly Color4 Sand = Hex(0xE8D39A);
    public static readonly Color4 WetSand = Hex(0xC9B47C);
    public static readonly Color4 Grass = Hex(0x7CB342);
    public static readonly Color4 GrassDark = Hex(0x558B2F);
    public static readonly Color4 Forest = Hex(0x2E6B34);
    public static readonly Color4 ForestDark = Hex(0x1F4D2B);
    public static readonly Color4 Rock = Hex(0x8D8A80);
    public static readonly Color4 RockDark = Hex(0x6D6A62);
    public static readonly Color4 Trunk = Hex(0x6D4C41);
    public static readonly Color4 Asphalt = Hex(0x4A4D52);
    public static readonly Color4 Marking = Hex(0xF5F5F0);
    public static readonly Color4 Concrete = Hex(0xC8C6C0);
    public static readonly Color4 Glass = Hex(0x2F5D7C);
    public static readonly Color4 GlassLight = Hex(0x6FA8C8);
    public static readonly Color4 Roof = Hex(0x9AA3A8);
    public static readonly Color4 RoofRed = Hex(0xC0504D);
    /// <summary>
    /// Slightly darker than Color4.White (244 / 255 is about 0.96), so it is no substitute where a
    /// tint must leave colours unchanged.
    /// </summary>
    public static readonly Color4 White = Hex(0xF4F4F2);
    public static readonly Color4 OffWhite = Hex(0xE3E1DA);
    public static readonly Color4 Rubber = Hex(0x222326);
    public static readonly Color4 Metal = Hex(0xA7ADB3);
    public static readonly Color4 DarkMetal = Hex(0x5A6068);
    public static readonly Color4 Red = Hex(0xD84343);
    public static readonly Color4 Orange = Hex(0xF08A24);
    public static readonly Color4 Yellow = Hex(0xF6C531);
    public static readonly Color4 Navy = Hex(0x233E73);
    public static readonly Color4 Blue = Hex(0x2F7FD1);
    public static readonly Color4 Gold = Hex(0xC9A13B);
    public static readonly Color4 Skin = Hex(0xE0AC84);
    public static readonly Color4 Wood = Hex(0x9C6B3F);
    public static readonly Color4 Charcoal = Hex(0x2C2724);

    /// <summary>
    /// Shifts and masks out one byte per channel and divides by 255: 0xF08A24 gives 240, 138 and
    /// 36, or about 0.94, 0.54 and 0.14. Bits above the lowest 24 are ignored, and alpha is 1.
    /// </summary>
    public static Color4 Hex(uint rgb) => new(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f, 1f);
}
