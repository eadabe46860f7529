using Engine.Core;
using Engine.SceneGraph;


namespace Desktop.Rendering;

/// <summary>
/// The colours and light of one scene: each sky (day, morning, dusk, night) brings its own gradient, sun,
/// ambient light, fog and sea colours; values a scene file sets explicitly win over the sky's.
/// </summary>
internal readonly record struct EnvironmentPalette(
    Color4 Zenith, Color4 Horizon, Color4 SunColor, Vec3 SunDirection, Color4 SkyAmbient, Color4 GroundAmbient,
    Color4 Fog, float FogStart, float FogEnd, Color4 DeepSea, Color4 ShallowSea, Color4 Foam, float Stars, bool Night)
{
    private static readonly SceneSettings Defaults = new();

    public static EnvironmentPalette From(SceneSettings s)
    {
        var p = s.sky switch
        {
            SkyKind.Dusk => new EnvironmentPalette(
                Hex(0x2B3B73), Hex(0xF4A66A), new Color4(1f, 0.66f, 0.4f), Vec3.Normalize(new Vec3(-0.75f, -0.22f, 0.6f)),
                Hex(0x7A6F92), Hex(0x4A3A3A), Hex(0xE7A57A), 300f, 2400f, Hex(0x123F5C), Hex(0x3B8E9E), Hex(0xF6D8C0), 0f, false),
            // A low sun just up in the east: warm light, a peach haze and long shadows.
            SkyKind.Morning => new EnvironmentPalette(
                Hex(0x4F86CC), Hex(0xF3D3AE), new Color4(1f, 0.8f, 0.58f), Vec3.Normalize(new Vec3(-0.85f, -0.24f, -0.45f)),
                Hex(0x98A6C2), Hex(0x5E5246), Hex(0xEBD5BC), 400f, 2800f, Hex(0x0D5669), Hex(0x3AA9AE), Hex(0xFBEBDD), 0f, false),
            SkyKind.Night => new EnvironmentPalette(
                Hex(0x040917), Hex(0x1A2C4E), new Color4(0.32f, 0.38f, 0.55f), Vec3.Normalize(new Vec3(0.3f, -0.8f, -0.4f)),
                Hex(0x26324F), Hex(0x141822), Hex(0x15233F), 250f, 2200f, Hex(0x06182A), Hex(0x0F3A4A), Hex(0x53708A), 1f, true),
            _ => new EnvironmentPalette(
                Hex(0x3A8BDB), Hex(0xBFE1F6), new Color4(1f, 0.95f, 0.86f), Defaults.sunDirection,
                Hex(0x93A9C4), Hex(0x6A6455), Hex(0xBFE1F6), 400f, 2600f, Hex(0x0B5C6E), Hex(0x2DB5B4), Hex(0xF4FBFA), 0f, false),
        };
        // Explicit scene values win over the sky's own.
        if (s.fogColor != Defaults.fogColor) p = p with { Fog = s.fogColor, Horizon = s.fogColor };
        if (s.fogStart != Defaults.fogStart) p = p with { FogStart = s.fogStart };
        if (s.fogEnd != Defaults.fogEnd) p = p with { FogEnd = s.fogEnd };
        if (s.sunColor != Defaults.sunColor) p = p with { SunColor = s.sunColor };
        if (s.sunDirection != Defaults.sunDirection && s.sunDirection.LengthSquared() > 1e-6f) p = p with { SunDirection = Vec3.Normalize(s.sunDirection) };
        if (s.ambient != Defaults.ambient) p = p with { SkyAmbient = s.ambient };
        if (s.weather != WeatherKind.Clear)
        {
            // Overcast: greyer sky, weaker sun, nearer fog.
            var grey = s.weather == WeatherKind.Snow ? Hex(0xC9D2DC) : Hex(0x8E9AA6);
            p = p with
            {
                Zenith = Color4.Lerp(p.Zenith, grey, 0.7f),
                Horizon = Color4.Lerp(p.Horizon, grey, 0.6f),
                Fog = Color4.Lerp(p.Fog, grey, 0.6f),
                SunColor = Scale(p.SunColor, 0.55f),
                FogEnd = p.FogEnd * 0.6f,
                FogStart = p.FogStart * 0.5f,
                Stars = 0f,
            };
            // A winter sea is grey under snow; rain darkens the water and the shore.
            p = s.weather == WeatherKind.Snow
                ? p with { DeepSea = Hex(0x34505F), ShallowSea = Hex(0x6E8E98), Foam = Hex(0xF2F5F7), GroundAmbient = Hex(0xA7AFBA) }
                : p with { DeepSea = Scale(p.DeepSea, 0.8f), ShallowSea = Color4.Lerp(p.ShallowSea, Hex(0x4E7E86), 0.5f) };
        }
        return p;
    }

    private static Color4 Scale(Color4 c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    private static Color4 Hex(uint rgb) => Engine.Rendering.Meshes.Palette.Hex(rgb);
}
