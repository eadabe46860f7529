/*
 * Loads the GPU programs that draw the land, sky and sea, looks up their uniform locations once,
 * and wraps them in materials for mesh drawing. The constructor picks the cheap or the full
 * sources, and that choice then decides which sky is used, what counts as valid and what gets
 * unloaded. SetFrame pushes the palette, camera and time before the world is drawn; the sea's
 * depth map settings, the emission and the depth bias have setters of their own. Uniform values
 * stay in a program until overwritten, so the order of setter calls and draws matters.
 */
using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The three world shaders with their uniform locations, set once per frame from the palette and
/// the camera. The cheap set (for a rasteriser on the processor) lights and fogs each corner instead
/// of each pixel, draws the sky behind the ground at the far plane and leaves out the sea's glitter.
/// </summary>
internal sealed class WorldShaders : IDisposable
{
    public readonly Shader Lit;
    public readonly Shader Sky;
    public readonly Shader Sea;

    /// <summary>The cheap set's night sky, with its stars (the full set's sky draws both).</summary>
    public readonly Shader SkyNight;

    /// <summary>The cheap set's shader of the sun's picture (the default shader in the full set, which shades the sun itself).</summary>
    public readonly Shader Sun;
    /// <summary>
    /// The materials are structs holding a copy of their shader handle, so a new shader must be
    /// assigned to the material itself, as SetFrame does for the night sky.
    /// </summary>
    public Material LitMaterial;
    public Material SkyMaterial;
    public Material SeaMaterial;

    /// <summary>
    /// A location belongs to the program it was looked up in, so the night sky keeps its own set
    /// even though its uniform names match the day sky's.
    /// </summary>
    private readonly int _litSun, _litSunColor, _litSky, _litGround, _litFog, _litFogRange, _litCamera, _litEmission, _litBias;
    private readonly int _skyZenith, _skyHorizon, _skySun, _skyGlow, _skyStars;
    private readonly int _nightZenith, _nightHorizon, _nightSun, _nightGlow, _nightStars;
    private readonly int _seaDeep, _seaShallow, _seaFoam, _seaSun, _seaSunColor, _seaSky, _seaFog, _seaFogRange, _seaCamera, _seaTime, _seaRect, _seaHasDepth, _seaDepthMap;

    /// <summary>
    /// Needs an open window, because shaders are compiled in its graphics context. It does not
    /// report a failed load; Valid answers that afterwards.
    /// </summary>
    public unsafe WorldShaders(bool cheap = false)
    {
        Cheap = cheap;
        Lit = Raylib.LoadShaderFromMemory(cheap ? ShaderSources.LitVertexCheap : ShaderSources.LitVertex, cheap ? ShaderSources.ColorFragment : ShaderSources.LitFragment);
        Sky = Raylib.LoadShaderFromMemory(cheap ? ShaderSources.SkyVertexCheap : ShaderSources.SkyVertex, cheap ? ShaderSources.SkyFragmentCheap : ShaderSources.SkyFragment);
        Sea = Raylib.LoadShaderFromMemory(cheap ? ShaderSources.SeaVertexCheap : ShaderSources.SeaVertex, cheap ? ShaderSources.SeaFragmentCheap : ShaderSources.SeaFragment);
        Sun = cheap ? Raylib.LoadShaderFromMemory(ShaderSources.SunVertexCheap, ShaderSources.SunFragmentCheap) : default;
        // In the full set this is the same handle as Sky, not a second program, which is why
        // Dispose must not unload it there.
        SkyNight = cheap ? Raylib.LoadShaderFromMemory(ShaderSources.SkyVertexCheap, ShaderSources.SkyFragmentCheapStars) : Sky;
        _litSun = Loc(Lit, "sunDir");
        _litSunColor = Loc(Lit, "sunColor");
        _litSky = Loc(Lit, "skyAmbient");
        _litGround = Loc(Lit, "groundAmbient");
        _litFog = Loc(Lit, "fogColor");
        _litFogRange = Loc(Lit, "fogRange");
        _litCamera = Loc(Lit, "cameraPos");
        _litEmission = Loc(Lit, "emission");
        _litBias = Loc(Lit, "depthBias");
        _skyZenith = Loc(Sky, "zenithColor");
        _skyHorizon = Loc(Sky, "horizonColor");
        _skySun = Loc(Sky, "sunDir");
        _skyGlow = Loc(Sky, "sunGlow");
        _skyStars = Loc(Sky, "stars");
        _nightZenith = Loc(SkyNight, "zenithColor");
        _nightHorizon = Loc(SkyNight, "horizonColor");
        _nightSun = Loc(SkyNight, "sunDir");
        _nightGlow = Loc(SkyNight, "sunGlow");
        _nightStars = Loc(SkyNight, "stars");
        _seaDeep = Loc(Sea, "deepColor");
        _seaShallow = Loc(Sea, "shallowColor");
        _seaFoam = Loc(Sea, "foamColor");
        _seaSun = Loc(Sea, "sunDir");
        _seaSunColor = Loc(Sea, "sunColor");
        _seaSky = Loc(Sea, "skyColor");
        _seaFog = Loc(Sea, "fogColor");
        _seaFogRange = Loc(Sea, "fogRange");
        _seaCamera = Loc(Sea, "cameraPos");
        _seaTime = Loc(Sea, "time");
        _seaRect = Loc(Sea, "depthRect");
        _seaHasDepth = Loc(Sea, "hasDepth");
        _seaDepthMap = Loc(Sea, "depthMap");
        // Raylib binds a material's albedo texture to the sampler stored in this slot, so a
        // texture put in the sea material's albedo map arrives in the shader as depthMap. Locs is
        // a pointer, so the material's copy of the shader sees the change too.
        Sea.Locs[(int)ShaderLocationIndex.MapAlbedo] = _seaDepthMap;
        LitMaterial = Raylib.LoadMaterialDefault();
        LitMaterial.Shader = Lit;
        SkyMaterial = Raylib.LoadMaterialDefault();
        SkyMaterial.Shader = Sky;
        SeaMaterial = Raylib.LoadMaterialDefault();
        SeaMaterial.Shader = Sea;
    }

    /// <summary>True for the cheap set: the sky is then drawn after the ground, at the far plane.</summary>
    public bool Cheap { get; }

    /// <summary>
    /// Sun is an empty handle in the full set and would fail the check, so the two extra shaders
    /// are tested just for the cheap set.
    /// </summary>
    public bool Valid => Raylib.IsShaderValid(Lit) && Raylib.IsShaderValid(Sky) && Raylib.IsShaderValid(Sea) && (!Cheap || (Raylib.IsShaderValid(Sun) && Raylib.IsShaderValid(SkyNight)));

    public void SetFrame(in EnvironmentPalette p, Vector3 cameraPos, float time)
    {
        // The palette holds the direction the light travels; negating it gives the direction
        // towards the sun.
        var sunTo = SpaceConversion.ToRaylib(-p.SunDirection);
        var fogRange = new Vector2(p.FogStart, p.FogEnd);
        Set(Lit, _litSun, sunTo);
        Set(Lit, _litSunColor, V(p.SunColor));
        Set(Lit, _litSky, V(p.SkyAmbient));
        Set(Lit, _litGround, V(p.GroundAmbient));
        Set(Lit, _litFog, V(p.Fog));
        Raylib.SetShaderValue(Lit, _litFogRange, fogRange, ShaderUniformDataType.Vec2);
        Set(Lit, _litCamera, cameraPos);
        // Emission and depth bias go back to zero here, so a value left by the last frame's draws
        // does not carry over.
        SetEmission(0f);
        SetDepthBias(0f);
        Set(Sky, _skyZenith, V(p.Zenith));
        Set(Sky, _skyHorizon, V(p.Horizon));
        Set(Sky, _skySun, sunTo);
        // At night the glow is dimmed to 35%: a sun colour of (1, 0.8, 0.6) becomes (0.35, 0.28,
        // 0.21).
        Set(Sky, _skyGlow, p.Night ? V(p.SunColor) * 0.35f : V(p.SunColor));
        Raylib.SetShaderValue(Sky, _skyStars, p.Stars, ShaderUniformDataType.Float);
        if (Cheap)
        {
            Set(SkyNight, _nightZenith, V(p.Zenith));
            Set(SkyNight, _nightHorizon, V(p.Horizon));
            Set(SkyNight, _nightSun, sunTo);
            Set(SkyNight, _nightGlow, p.Night ? V(p.SunColor) * 0.35f : V(p.SunColor));
            Raylib.SetShaderValue(SkyNight, _nightStars, p.Stars, ShaderUniformDataType.Float);
            // A star value of 0 selects the plain sky and anything above it the starry one. Both
            // programs were given this frame's values above, so either can be drawn.
            SkyMaterial.Shader = p.Stars > 0f ? SkyNight : Sky;
        }
        Set(Sea, _seaDeep, V(p.DeepSea));
        Set(Sea, _seaShallow, V(p.ShallowSea));
        Set(Sea, _seaFoam, V(p.Foam));
        Set(Sea, _seaSun, sunTo);
        Set(Sea, _seaSunColor, V(p.SunColor));
        // The sea takes the horizon colour as its sky colour, so the two change together.
        Set(Sea, _seaSky, V(p.Horizon));
        Set(Sea, _seaFog, V(p.Fog));
        Raylib.SetShaderValue(Sea, _seaFogRange, fogRange, ShaderUniformDataType.Vec2);
        Set(Sea, _seaCamera, cameraPos);
        Raylib.SetShaderValue(Sea, _seaTime, time, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// SetFrame leaves these two values alone, so they hold until the next call. The flag is sent
    /// as a float, 1 or 0.
    /// </summary>
    public void SetSeaDepth(bool has, Vector4 rect)
    {
        Raylib.SetShaderValue(Sea, _seaHasDepth, has ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Sea, _seaRect, rect, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Affects lit draws made after the call, until it is set again or SetFrame clears it.
    /// </summary>
    public void SetEmission(float e) => Raylib.SetShaderValue(Lit, _litEmission, e, ShaderUniformDataType.Float);

    public void SetDepthBias(float b) => Raylib.SetShaderValue(Lit, _litBias, b, ShaderUniformDataType.Float);

    /// <summary>
    /// Must run while the window is still open, since unloading needs its graphics context.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadShader(Lit);
        Raylib.UnloadShader(Sky);
        Raylib.UnloadShader(Sea);
        if (Cheap)
        {
            Raylib.UnloadShader(Sun);
            Raylib.UnloadShader(SkyNight);
        }
    }

    /// <summary>
    /// Drops the alpha, as the colour uniforms set through here are Vec3.
    /// </summary>
    private static Vector3 V(Engine.Core.Color4 c) => new(c.r, c.g, c.b);

    private static void Set(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Gives -1 for a uniform the program lacks or does not use; setting a value at -1 has no
    /// effect, so both sets can share the same setter code.
    /// </summary>
    private static int Loc(Shader s, string name) => Raylib.GetShaderLocation(s, name);
}
