/*
 * Holds GLSL programs as constant strings in two sets: one works out light, sky and sea colour per
 * pixel, the cheaper one moves much of that work to the vertices. A vertex and a fragment string
 * make a pair when the out names and types of the first cover the ins of the second, so renaming a
 * varying means editing both. The caller compiles the pairs and supplies the uniforms, which GLSL
 * looks up by name. The lighting, fog curve, wave sum and depth scaling are written out again in
 * the cheaper set, so a change to one copy has to be repeated in the other or the two looks drift
 * apart.
 */
namespace Desktop.Rendering;

/// <summary>The GLSL of the world: lit flat-shaded geometry with fog, the sky dome and the sea.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Pairs with LitFragment. Since mvp multiplies the raw vertex position, it must already
    /// contain the model matrix; matModel is applied separately to get the world position that fog
    /// distance needs. The normal goes in with w = 0, so a translation in matNormal has no effect
    /// on it. The bias is multiplied by w because the later division by w would otherwise shrink it
    /// with distance: with bias 0.001, z = 49 and w = 50, depth goes from 0.98 to 0.979, the same
    /// 0.001 shift at any w. A positive bias pulls the surface towards the viewer.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float depthBias;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            gl_Position.z -= depthBias * gl_Position.w;
        }
        """;

    /// <summary>
    /// Back faces flip their normal, so a sheet is lit from whichever side is seen and triangle
    /// winding matters. The dot products expect sunDir to be unit length and to point towards the
    /// sun. A face turned to the sun gets 0.55 + 0.12 = 0.67 of sunColor, one edge-on gets 0.5 *
    /// 0.5 * 0.12 = 0.03, one turned away gets none. Emission 1 shows the base colour unlit, yet
    /// fog still covers it because fog is mixed in last. The fog curve rises early: halfway through
    /// fogRange gives 0.5 * 1.5 = 0.75. The max with 1.0 prevents a division by zero when both
    /// range ends are equal.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 cameraPos;
        uniform float emission;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec4 base = fragColor * colDiffuse;
            float ndl = max(dot(n, sunDir), 0.0);
            // Soft sun: a little light wraps past the terminator.
            float wrap = max(dot(n, sunDir) * 0.5 + 0.5, 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambient * 0.62 + sunColor * (ndl * 0.55 + wrap * wrap * 0.12));
            vec3 c = mix(lit, base.rgb, emission);
            float d = length(fragWorld - cameraPos);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 1.0), 0.0, 1.0);
            c = mix(c, fogColor, f * (2.0 - f));
            finalColor = vec4(c, base.a);
        }
        """;

    /// <summary>
    /// The untransformed vertex position serves as the view direction, so the dome mesh must be
    /// centred on its own origin. Because dir stays in model space while SkyFragment compares it
    /// with sunDir, rotating the dome through mvp would turn the sun and stars with it. Depth is
    /// left as the mesh gives it, unlike in SkyVertexCheap, so dome size, draw order and depth
    /// state decide what the sky covers.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 dir;
        void main()
        {
            dir = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// StarLight is spliced in after the #version line and before main, since GLSL needs a function
    /// declared before its use; a raw string has no trailing line break, hence the added "\n".
    /// Below the horizon up is 0, which leaves plain horizonColor before glow. The three sun terms
    /// are a wide glow, a tight glow and a disc: the disc is full within about 1.6 degrees of
    /// sunDir and gone by about 2.1. A star's strength, 0.6 to 1.0 before the fades, comes from its
    /// cell's hash and does not change with time; stars at 0 or below skips the search.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 dir;
        uniform vec3 zenithColor;
        uniform vec3 horizonColor;
        uniform vec3 sunDir;
        uniform vec3 sunGlow;
        uniform float stars;
        out vec4 finalColor;
        """ + "\n" + StarLight + "\n" + """
        void main()
        {
            vec3 d = normalize(dir);
            float up = clamp(d.y, 0.0, 1.0);
            vec3 c = mix(horizonColor, zenithColor, pow(up, 0.55));
            float s = max(dot(d, sunDir), 0.0);
            c += sunGlow * (pow(s, 8.0) * 0.35 + pow(s, 64.0) * 0.6 + smoothstep(0.9993, 0.9996, s) * 1.5);
            c += starLight(d, stars);
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>The night sky's stars in the direction d (unit length), <c>stars</c> their brightness: a few cells of a fine grid on the sky twinkle.</summary>
    private const string StarLight = """
        float hash(vec3 p) { return fract(sin(dot(p, vec3(127.1, 311.7, 74.7))) * 43758.5453); }
        vec3 starLight(vec3 d, float stars)
        {
            if (stars <= 0.0 || d.y <= 0.02) return vec3(0.0);
            vec3 cell = floor(d * 180.0);
            if (hash(cell) <= 0.985) return vec3(0.0);
            vec3 centre = (cell + 0.5 + (vec3(hash(cell + 1.3), hash(cell + 2.7), hash(cell + 4.1)) - 0.5) * 0.6) / 180.0;
            float dist = length(d - normalize(centre)) * 180.0;
            float tw = 0.6 + 0.4 * hash(cell + 9.0);
            return vec3(tw) * stars * smoothstep(0.35, 0.0, dist) * smoothstep(0.02, 0.25, d.y);
        }
        """;

    /// <summary>
    /// The wave phase uses world x and z, so neighbouring sea meshes meet without a step at shared
    /// edges. The three weights add up to 1 (0.5 + 0.35 + 0.15), which keeps a within -1 to 1 and
    /// the lift within 0.35 either way. The lift is added twice, to the world position for shading
    /// and to the model position for drawing; the two agree as long as matModel neither tilts the
    /// mesh nor scales its height.
    /// </summary>
    public const string SeaVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform float time;
        out vec3 fragWorld;
        out float wave;
        void main()
        {
            vec4 w = matModel * vec4(vertexPosition, 1.0);
            float a = sin(w.x * 0.045 + time * 0.9) * 0.5 + sin(w.z * 0.06 - time * 1.1) * 0.35 + sin((w.x + w.z) * 0.11 + time * 1.7) * 0.15;
            w.y += a * 0.35;
            wave = a;
            fragWorld = w.xyz;
            gl_Position = mvp * vec4(vertexPosition + vec3(0.0, a * 0.35, 0.0), 1.0);
        }
        """;

    /// <summary>
    /// Depth starts at 30, which reads as open sea, and stays there without a map or outside
    /// depthRect (xy is the corner, zw the size, in world units). The map's red channel spans 0 to
    /// 30: 0.1 means depth 3, where shallow is about 0.88 and the shallow colour's share about
    /// 0.78; from 14 down only deepColor remains. The exponentials flatten the slopes far away,
    /// calming the glitter. Looking straight down adds almost no sky, a grazing view up to 0.45.
    /// Surf can dip to -0.1, so foam is clamped before mixing. Fog comes last so that it also veils
    /// glint and foam.
    /// </summary>
    public const string SeaFragment = """
        #version 330
        in vec3 fragWorld;
        in float wave;
        uniform sampler2D depthMap;
        uniform vec4 depthRect;
        uniform float hasDepth;
        uniform vec3 deepColor;
        uniform vec3 shallowColor;
        uniform vec3 foamColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 cameraPos;
        uniform float time;
        out vec4 finalColor;
        void main()
        {
            float depth = 30.0;
            vec2 uv = (fragWorld.xz - depthRect.xy) / depthRect.zw;
            if (hasDepth > 0.5 && uv.x > 0.0 && uv.y > 0.0 && uv.x < 1.0 && uv.y < 1.0)
                depth = texture(depthMap, uv).r * 30.0;
            float shallow = 1.0 - smoothstep(0.0, 14.0, depth);
            vec3 c = mix(deepColor, shallowColor, shallow * shallow);
            // Gentle glitter of the waves: a few crossing wave trains, calmer in the distance.
            float dist = length(fragWorld - cameraPos);
            vec2 p = fragWorld.xz;
            vec2 slope = vec2(0.0);
            slope += vec2(0.8, 0.6) * cos(dot(p, vec2(0.8, 0.6)) * 0.21 + time * 1.3);
            slope += vec2(-0.5, 0.87) * cos(dot(p, vec2(-0.5, 0.87)) * 0.33 - time * 1.7) * 0.7;
            slope += vec2(0.96, -0.28) * cos(dot(p, vec2(0.96, -0.28)) * 0.53 + time * 2.1) * 0.45;
            slope *= 0.06 * exp(-dist / 350.0);
            vec3 n = normalize(vec3(slope.x + wave * 0.02 * exp(-dist / 300.0), 1.0, slope.y));
            vec3 v = normalize(cameraPos - fragWorld);
            vec3 h = normalize(v + sunDir);
            float glint = pow(max(dot(n, h), 0.0), 180.0);
            float fres = pow(1.0 - max(dot(n, v), 0.0), 4.0);
            c = mix(c, skyColor, fres * 0.45);
            c += sunColor * glint * 0.8;
            // A thin surf line where the water meets the beach, breathing with the waves.
            float surf = 0.45 + 0.35 * sin(time * 1.4 + depth * 9.0) + 0.2 * sin(dot(p, vec2(0.05, 0.08)) + time);
            float foam = smoothstep(0.55, 0.05, depth) * surf;
            c = mix(c, foamColor, clamp(foam, 0.0, 1.0) * 0.75);
            float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1.0), 0.0, 1.0);
            c = mix(c, fogColor, f * (2.0 - f));
            finalColor = vec4(c, 1.0);
        }
        """;

    // ---- the cheaper set, for a rasteriser on the processor ------------------------------------------
    // Every mesh is flat-shaded, so lighting each corner gives the same colours as lighting each
    // pixel; the fog is worked out per corner too. The fragment stage only copies a colour, and the
    // triangles carry one value to spread instead of three.

    public const string LitVertexCheap = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float depthBias;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 cameraPos;
        uniform float emission;
        out vec4 fragColor;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec4 base = vertexColor * colDiffuse;
            float ndl = max(dot(n, sunDir), 0.0);
            float wrap = max(dot(n, sunDir) * 0.5 + 0.5, 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambient * 0.62 + sunColor * (ndl * 0.55 + wrap * wrap * 0.12));
            vec3 c = mix(lit, base.rgb, emission);
            float d = length(world - cameraPos);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 1.0), 0.0, 1.0);
            fragColor = vec4(mix(c, fogColor, f * (2.0 - f)), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            gl_Position.z -= depthBias * gl_Position.w;
        }
        """;

    /// <summary>
    /// Completes LitVertexCheap, whose colour arrives already lit and fogged, with alpha kept for
    /// blending. That vertex stage cannot read gl_FrontFacing, so a face seen from behind is lit by
    /// its stored normal. Fog is spread evenly between corners: midway between a corner at 0 and
    /// one at 1 it is 0.5, where LitFragment could reach 0.75, so long triangles show the
    /// difference most. The input is a vec4, so SkyVertexCheap, which outputs a vec3 fragColor,
    /// needs its own fragment stage.
    /// </summary>
    public const string ColorFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// The sky at the far plane, drawn after the ground so only the sky that shows is shaded: its
    /// colour worked out per corner (the sun's disc and near glow are a picture drawn over it).
    /// </summary>
    public const string SkyVertexCheap = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 zenithColor;
        uniform vec3 horizonColor;
        uniform vec3 sunDir;
        uniform vec3 sunGlow;
        out vec3 dir;
        out vec3 fragColor;
        void main()
        {
            vec3 d = normalize(vertexPosition);
            float up = clamp(d.y, 0.0, 1.0);
            float s = max(dot(d, sunDir), 0.0);
            float s2 = s * s;
            float s8 = s2 * s2 * s2 * s2;
            fragColor = mix(horizonColor, zenithColor, pow(up, 0.55)) + sunGlow * s8 * 0.35;
            dir = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            gl_Position.z = gl_Position.w * 0.99999;
        }
        """;

    /// <summary>The cheap sky's sun picture, at the far plane like the sky: behind everything else.</summary>
    public const string SunVertexCheap = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            gl_Position.z = gl_Position.w * 0.99999;
        }
        """;

    /// <summary>
    /// Vertex colour tints the picture and its alpha scales the picture's alpha; how that blends
    /// over the sky is up to the caller's blend state. SunVertexCheap sets z to w * 0.99999, so
    /// depth after the division is 0.99999, just inside the far plane and therefore not clipped.
    /// The cheap sky uses the same depth, so the sun must be drawn after it, and a strict less-than
    /// depth test would reject the sun wherever the sky had written depth.
    /// </summary>
    public const string SunFragmentCheap = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    /// <summary>The cheap sky's pixels by day: the corners' colour.</summary>
    public const string SkyFragmentCheap = """
        #version 330
        in vec3 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor, 1.0);
        }
        """;

    /// <summary>The cheap sky's pixels at night: the corners' colour and the stars.</summary>
    public const string SkyFragmentCheapStars = """
        #version 330
        in vec3 dir;
        in vec3 fragColor;
        uniform float stars;
        out vec4 finalColor;
        """ + "\n" + StarLight + "\n" + """
        void main()
        {
            finalColor = vec4(fragColor + starLight(normalize(dir), stars), 1.0);
        }
        """;

    /// <summary>The sea shaded per corner (colour, sky in the water, fog); only its shallows are read per pixel.</summary>
    public const string SeaVertexCheap = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform float time;
        uniform vec3 skyColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 cameraPos;
        out vec2 fragPlace;
        out vec2 fragShade;
        void main()
        {
            vec4 w = matModel * vec4(vertexPosition, 1.0);
            float a = sin(w.x * 0.045 + time * 0.9) * 0.5 + sin(w.z * 0.06 - time * 1.1) * 0.35 + sin((w.x + w.z) * 0.11 + time * 1.7) * 0.15;
            w.y += a * 0.35;
            vec3 v = normalize(cameraPos - w.xyz);
            float fres = pow(1.0 - max(v.y, 0.0), 4.0);
            float dist = length(w.xyz - cameraPos);
            float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1.0), 0.0, 1.0);
            fragPlace = w.xz;
            fragShade = vec2(fres * 0.45, f * (2.0 - f));
            gl_Position = mvp * vec4(vertexPosition + vec3(0.0, a * 0.35, 0.0), 1.0);
        }
        """;

    /// <summary>
    /// The depth map is read per pixel because the shoreline would blur if spread between widely
    /// spaced corners. SeaVertexCheap sends two finished mix shares: x is the sky share, at most
    /// 0.45 and taken against a flat upward normal, and y is the fog share with its curve already
    /// applied, so it must not be curved again here. For a view direction with y = 0.5, the sky
    /// share is 0.0625 * 0.45, about 0.03. Foam has no time term and stays still. The 30 and 14
    /// match SeaFragment, so one depth map serves both.
    /// </summary>
    public const string SeaFragmentCheap = """
        #version 330
        in vec2 fragPlace;
        in vec2 fragShade;
        uniform sampler2D depthMap;
        uniform vec4 depthRect;
        uniform float hasDepth;
        uniform vec3 deepColor;
        uniform vec3 shallowColor;
        uniform vec3 foamColor;
        uniform vec3 skyColor;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            float depth = 30.0;
            vec2 uv = (fragPlace - depthRect.xy) / depthRect.zw;
            if (hasDepth > 0.5 && uv.x > 0.0 && uv.y > 0.0 && uv.x < 1.0 && uv.y < 1.0)
                depth = texture(depthMap, uv).r * 30.0;
            float shallow = 1.0 - smoothstep(0.0, 14.0, depth);
            vec3 c = mix(deepColor, shallowColor, shallow * shallow);
            c = mix(c, skyColor, fragShade.x);
            c = mix(c, foamColor, smoothstep(0.55, 0.05, depth) * 0.5);
            finalColor = vec4(mix(c, fogColor, fragShade.y), 1.0);
        }
        """;
}
