namespace Stuntline.Engine.Raylib.Rendering;

/// <summary>What a surface shader variant computes.</summary>
[Flags]
internal enum SurfaceFeatures
{
    None = 0,
    /// <summary>Sun, ambient and specular light.</summary>
    Lit = 1,
    /// <summary>The emission map times the emission colour.</summary>
    Emission = 2,
    /// <summary>The point and spot lights that reach the drawn mesh (lit surfaces only).</summary>
    PointLights = 4,
    Fog = 8,
    /// <summary>Sun and ambient light worked out per vertex, without the highlight (lit surfaces only).</summary>
    VertexLight = 16,
    /// <summary>The fog worked out per vertex (with <see cref="Fog"/>).</summary>
    VertexFog = 32,
    /// <summary>No main texture: the colour and the vertex colours alone, without a texture read per pixel.</summary>
    Untextured = 64,
    All = Lit | Emission | PointLights | Fog | VertexLight | VertexFog | Untextured,
}

/// <summary>GLSL 330 sources of the 3D shaders.</summary>
internal static class ShaderSources
{
    public const int MaxPointLights = 4;

    /// <summary>The vertex shader of the surfaces with <paramref name="features"/>.</summary>
    public static string SurfaceVertex(SurfaceFeatures features) => Header(features) + SurfaceLight + SurfaceVertexBody;

    /// <summary>The fragment shader of the surfaces with <paramref name="features"/>.</summary>
    public static string SurfaceFragment(SurfaceFeatures features) => Header(features) + SurfaceLight + SurfaceFragmentBody;

    private static string Header(SurfaceFeatures f)
    {
        var text = "#version 330\n";
        if (f.HasFlag(SurfaceFeatures.Lit)) text += "#define LIT\n";
        if (f.HasFlag(SurfaceFeatures.Lit) && f.HasFlag(SurfaceFeatures.PointLights)) text += "#define POINT_LIGHTS\n";
        if (f.HasFlag(SurfaceFeatures.Emission)) text += "#define EMISSION\n";
        if (f.HasFlag(SurfaceFeatures.Fog)) text += "#define FOG\n";
        if (f.HasFlag(SurfaceFeatures.Lit) && f.HasFlag(SurfaceFeatures.VertexLight)) text += "#define VERTEX_LIGHT\n";
        if (f.HasFlag(SurfaceFeatures.Fog) && f.HasFlag(SurfaceFeatures.VertexFog)) text += "#define VERTEX_FOG\n";
        if (f.HasFlag(SurfaceFeatures.Untextured)) text += "#define UNTEXTURED\n";
        return text;
    }

    // Each feature is compiled in only where a draw needs it: a software renderer runs the fragment
    // shader for every pixel, and a branch on a uniform still costs it both sides.
    private const string SurfaceLight = """
        #ifdef LIT
        uniform vec3 sunDirection;   // direction the light travels
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        // Sky-lit from above, a little darker from below, plus the sun.
        vec3 skyAndSun(vec3 n)
        {
            return ambientColor * (0.8 + 0.2 * n.y) + sunColor * max(dot(n, -sunDirection), 0.0);
        }
        // The sun's highlight: the 32nd power by squaring, far cheaper than pow on a software renderer.
        vec3 highlight(vec3 n, vec3 toEye)
        {
            vec3 h = normalize(normalize(toEye) - sunDirection);
            float s = max(dot(n, h), 0.0);
            s *= s; s *= s; s *= s; s *= s; s *= s;
            return sunColor * (s * 0.25);
        }
        #endif

        """;

    private const string SurfaceVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform;   // offset xy, tiling zw
        uniform vec3 viewPosition;
        #ifdef VERTEX_FOG
        uniform float fogFalloff;
        out float fragFog;
        #endif
        out vec2 fragTexCoord;
        out vec4 fragColor;
        #if (defined(LIT) && !defined(VERTEX_LIGHT)) || (defined(FOG) && !defined(VERTEX_FOG))
        out vec3 fragToEye;
        #endif
        #ifdef LIT
        out vec3 fragNormal;
        #endif
        #ifdef VERTEX_LIGHT
        out vec3 fragLight;
        #endif
        #ifdef POINT_LIGHTS
        out vec3 fragPosition;
        #endif
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texTransform.zw + texTransform.xy;
            fragColor = vertexColor;
            vec3 toEye = viewPosition - world;
        #if (defined(LIT) && !defined(VERTEX_LIGHT)) || (defined(FOG) && !defined(VERTEX_FOG))
            fragToEye = toEye;
        #endif
        #ifdef VERTEX_FOG
            fragFog = exp2(-fogFalloff * dot(toEye, toEye));
        #endif
        #ifdef LIT
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #endif
        #ifdef VERTEX_LIGHT
            // Both sides, as the pixels' light does: a double-sided face seen from behind takes its far side's normal.
            fragLight = skyAndSun(dot(fragNormal, toEye) >= 0.0 ? fragNormal : -fragNormal);
        #endif
        #ifdef POINT_LIGHTS
            fragPosition = world;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string SurfaceFragmentBody = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        #if (defined(LIT) && !defined(VERTEX_LIGHT)) || (defined(FOG) && !defined(VERTEX_FOG))
        in vec3 fragToEye;
        #endif
        #ifdef LIT
        in vec3 fragNormal;
        #endif
        #ifdef VERTEX_LIGHT
        in vec3 fragLight;
        #endif
        #ifdef VERTEX_FOG
        in float fragFog;
        #endif
        #ifdef POINT_LIGHTS
        in vec3 fragPosition;
        uniform vec4 pointPosition[4];   // xyz, range in w
        uniform vec4 pointColor[4];
        uniform vec4 pointDirection[4];  // spot: xyz the way it shines, w the cosine of half its cone; w −2 for a point light
        uniform int pointCount;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        #ifdef EMISSION
        uniform sampler2D emissionMap;
        uniform vec4 emissionColor;
        #endif
        #ifdef FOG
        uniform vec3 fogColor;
        #ifndef VERTEX_FOG
        uniform float fogFalloff;    // density squared times log2(e): exp(-(density d)^2) as one exp2 of the squared distance
        #endif
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef UNTEXTURED
            vec4 base = colDiffuse * fragColor;
        #else
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #endif
            vec3 color = base.rgb;
        #ifdef LIT
        #if defined(VERTEX_LIGHT) && !defined(POINT_LIGHTS)
            color *= fragLight;
        #else
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
        #ifdef VERTEX_LIGHT
            vec3 light = fragLight;
        #else
            vec3 light = skyAndSun(n);
        #endif
        #ifdef POINT_LIGHTS
            for (int i = 0; i < pointCount; i++)
            {
                vec3 to = pointPosition[i].xyz - fragPosition;
                float d = length(to);
                vec3 l = to / max(d, 0.0001);
                float fall = clamp(1.0 - d / pointPosition[i].w, 0.0, 1.0);
                float cone = pointDirection[i].w;
                float spot = cone < -1.0 ? 1.0 : smoothstep(cone, mix(cone, 1.0, 0.25), dot(-l, pointDirection[i].xyz));
                light += pointColor[i].rgb * max(dot(n, l), 0.0) * fall * fall * spot;
            }
        #endif
        #ifdef VERTEX_LIGHT
            color *= light;
        #else
            color = color * light + highlight(n, fragToEye);
        #endif
        #endif
        #endif
        #ifdef EMISSION
            color += texture(emissionMap, fragTexCoord).rgb * emissionColor.rgb;
        #endif
        #ifdef VERTEX_FOG
            color = mix(fogColor, color, fragFog);
        #elif defined(FOG)
            color = mix(fogColor, color, exp2(-fogFalloff * dot(fragToEye, fragToEye)));
        #endif
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>
    /// The sky's fragment shader: the star field only where the sky has stars, and the sun's disc and
    /// its tight halo only when they are in view (the wide glow is per vertex).
    /// </summary>
    public static string SkyFragment(bool stars, bool sun) =>
        "#version 330\n" + (stars ? "#define STARS\n" : "") + (sun ? "#define SUN\n" : "") + SkyFragmentBody;

    /// <summary>How far from the sun, in degrees, its disc and tight halo still show: beyond, a frame needs no per-pixel sun.</summary>
    public const float SunHaloDegrees = 14f;

    // The gradient and the sun's wide glow are worked out per vertex of a finely ringed sphere; only
    // the sun's disc and tight halo and the stars, which are too small for that, are per pixel.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 zenithColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 sunColor;
        uniform vec3 sunDirection;   // towards the sun
        out vec3 direction;
        out vec3 gradient;
        void main()
        {
            direction = vertexPosition;
            vec3 d = normalize(vertexPosition);
            if (d.y >= 0.0) gradient = mix(horizonColor, zenithColor, pow(d.y, 0.55));
            else gradient = mix(horizonColor, groundColor, pow(min(-d.y * 4.0, 1.0), 0.6));
            float g = max(dot(d, sunDirection), 0.0);
            float g4 = g * g; g4 *= g4;
            gradient += sunColor * (g4 * g4 * g4 * 0.35);
            // Just inside the far end of the depth range: drawn after the opaque meshes, the sky only
            // shades the pixels they left empty.
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.999999, p.w);
        }
        """;

    private const string SkyFragmentBody = """
        in vec3 direction;
        in vec3 gradient;
        #ifdef SUN
        uniform vec3 sunColor;
        uniform vec3 sunDirection;   // towards the sun
        uniform float sunSize;       // cosine of the disc's angular radius
        #endif
        #ifdef STARS
        uniform float stars;
        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }
        #endif
        out vec4 finalColor;
        void main()
        {
            vec3 color = gradient;
        #if defined(SUN) || defined(STARS)
            vec3 d = normalize(direction);
        #endif
        #ifdef SUN
            float s = dot(d, sunDirection);
            // The halo's 200th power by squaring, far cheaper than pow on a software renderer.
            float g = max(s, 0.0);
            float g8 = g * g; g8 *= g8; g8 *= g8;
            float g64 = g8 * g8; g64 *= g64; g64 *= g64;
            float g128 = g64 * g64;
            color += sunColor * (g128 * g64 * g8 * 0.6);
            float edge = smoothstep(sunSize - 0.00015, sunSize + 0.00015, s);
            color = mix(color, sunColor * 1.4, edge);
        #endif
        #ifdef STARS
            if (d.y > 0.0)
            {
                vec3 cell = floor(d * 220.0);
                float h = hash(cell);
                float twinkle = step(0.996, h) * smoothstep(0.0, 0.25, d.y);
                color += vec3(twinkle * stars);
            }
        #endif
            finalColor = vec4(color, 1.0);
        }
        """;

    /// <summary>
    /// The smaller 3D picture stretched over the window as it is. The picture has a single level, so
    /// the shader names it: with a plain texture() a software renderer works out a level for every
    /// pixel of the window first, about a third of this pass, for the same bilinear result.
    /// </summary>
    public const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(textureLod(texture0, fragTexCoord, 0.0).rgb, 1.0);
        }
        """;

    /// <summary>
    /// A zoom blur towards the screen edges; the centre stays sharp. Each pixel takes as many taps as
    /// keep them about two texels apart along its streak, at most 12: the sharp centre one, the edges
    /// all twelve, so a boost costs a software renderer half as much as twelve everywhere.
    /// </summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float strength;
        out vec4 finalColor;
        void main()
        {
            vec2 fromCentre = fragTexCoord - vec2(0.5);
            float reach = strength * 0.12 * smoothstep(0.05, 0.6, length(fromCentre));
            vec2 streak = fromCentre * reach;
            float texels = length(streak * vec2(textureSize(texture0, 0)));
            int taps = int(clamp(ceil(texels * 0.5) + 1.0, 1.0, 12.0));
            // One level, named, as in the plain copy.
            vec3 sum = textureLod(texture0, fragTexCoord, 0.0).rgb;
            for (int i = 1; i < taps; i++)
            {
                sum += textureLod(texture0, fragTexCoord - streak * (float(i) / float(taps - 1)), 0.0).rgb;
            }
            finalColor = vec4(sum / float(taps), 1.0);
        }
        """;
}
