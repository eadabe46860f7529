using Engine.Core;
using Engine.Rendering.Meshes;
using Engine.SceneGraph;

namespace Engine.Scenery;

/// <summary>
/// What lies on the ground of a scene, from its weather and its terrain: snow over everything but
/// the rock faces, ground darkened by rain, or a snow cap above the terrain's snow line. The drawn
/// ground, the trees and the map all read it, so the radar shows the ground the player sees.
/// </summary>
public readonly record struct GroundCover(bool Snow, bool Wet, float SnowLine)
{
    /// <summary>Bare, dry ground with no snow cap.</summary>
    public static GroundCover Bare => new(false, false, float.PositiveInfinity);

    public static GroundCover Of(SceneSettings env, Terrain? terrain) =>
        new(env.weather == WeatherKind.Snow, env.weather == WeatherKind.Rain, terrain?.snowLine ?? float.PositiveInfinity);

    public static readonly Color4 SnowWhite = Palette.Hex(0xEEF2F6);
    public static readonly Color4 SnowShade = Palette.Hex(0xD3DDE8);
    public static readonly Color4 FrostSand = Palette.Hex(0xC9C5B8);
    public static readonly Color4 WinterRock = Palette.Hex(0x6E7176);

    /// <summary>True where snow lies at <paramref name="h"/> metres over the sea (the cap's edge wanders with <paramref name="patch"/>, 0..1).</summary>
    public bool SnowAt(float h, float patch) => Snow ? h >= 1.2f : h > SnowLine + (patch - 0.5f) * 24f;

    /// <summary>The colour of bare ground <paramref name="bare"/> at height <paramref name="h"/> with this cover on it.</summary>
    public Color4 Over(Color4 bare, float h, float slope, float patch)
    {
        var c = bare;
        if (SnowAt(h, patch))
        {
            // Snow settles on all but the steepest faces, which stay cold grey rock.
            if (slope > 0.8f) c = Color4.Lerp(WinterRock, SnowShade, Math.Clamp((1.1f - slope) * 2f, 0f, 0.5f));
            else c = Color4.Lerp(SnowWhite, SnowShade, Math.Clamp(patch * 1.3f - 0.2f + slope * 0.5f, 0f, 1f));
        }
        else if (Snow && h < 1.2f) c = Color4.Lerp(FrostSand, Palette.Hex(0x8E8A80), h < 0.35f ? 0.6f : 0f);
        if (Wet) c = new Color4(c.r * 0.74f, c.g * 0.77f, c.b * 0.8f, c.a);
        return c;
    }

    /// <summary>The snowy version of a tree mesh, where the library has one.</summary>
    public string Tree(string mesh, float h) =>
        SnowAt(h, 0.5f) && MeshLibrary.Contains(mesh + ".snow") ? mesh + ".snow" : mesh;
}
