namespace Stuntline.Engine.Raylib.Rendering;

/// <summary>GLSL 330 sources of the 3D shaders.</summary>
internal static class ShaderSources
{
    public const int MaxPointLights = 4;

    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform;   // offset xy, tiling zw
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texTransform.zw + texTransform.xy;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SurfaceFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D emissionMap;
        uniform vec4 colDiffuse;
        uniform vec4 emissionColor;
        uniform int lit;
        uniform vec3 sunDirection;   // direction the light travels
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec4 pointPosition[4];   // xyz, range in w
        uniform vec4 pointColor[4];
        uniform vec4 pointDirection[4];  // spot: xyz the way it shines, w the cosine of half its cone; w −2 for a point light
        uniform int pointCount;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color = base.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                // Sky-lit from above, a little darker from below.
                vec3 light = ambientColor * (0.8 + 0.2 * n.y);
                light += sunColor * max(dot(n, -sunDirection), 0.0);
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
                vec3 v = normalize(viewPosition - fragPosition);
                vec3 h = normalize(v - sunDirection);
                float spec = pow(max(dot(n, h), 0.0), 32.0) * 0.25;
                color = color * light + sunColor * spec;
            }
            color += texture(emissionMap, fragTexCoord).rgb * emissionColor.rgb;
            float dist = length(viewPosition - fragPosition);
            float fog = exp(-pow(fogDensity * dist, 2.0));
            color = mix(fogColor, color, clamp(fog, 0.0, 1.0));
            finalColor = vec4(color, base.a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            // Just inside the far end of the depth range: drawn after the opaque meshes, the sky only
            // shades the pixels they left empty.
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.999999, p.w);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 direction;
        uniform vec3 zenithColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 sunColor;
        uniform vec3 sunDirection;   // towards the sun
        uniform float sunSize;       // cosine of the disc's angular radius
        uniform float stars;
        out vec4 finalColor;
        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }
        void main()
        {
            vec3 d = normalize(direction);
            vec3 color;
            if (d.y >= 0.0) color = mix(horizonColor, zenithColor, pow(d.y, 0.55));
            else color = mix(horizonColor, groundColor, pow(min(-d.y * 4.0, 1.0), 0.6));
            float s = dot(d, sunDirection);
            float glow = pow(max(s, 0.0), 12.0) * 0.35 + pow(max(s, 0.0), 200.0) * 0.6;
            color += sunColor * glow;
            float edge = smoothstep(sunSize - 0.00015, sunSize + 0.00015, s);
            color = mix(color, sunColor * 1.4, edge);
            if (stars > 0.0 && d.y > 0.0)
            {
                vec3 cell = floor(d * 220.0);
                float h = hash(cell);
                float twinkle = step(0.996, h) * smoothstep(0.0, 0.25, d.y);
                color += vec3(twinkle * stars);
            }
            finalColor = vec4(color, 1.0);
        }
        """;

    /// <summary>A zoom blur towards the screen edges; the centre stays sharp.</summary>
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
            vec4 sum = vec4(0.0);
            const int taps = 12;
            for (int i = 0; i < taps; i++)
            {
                float t = float(i) / float(taps - 1);
                sum += texture(texture0, fragTexCoord - fromCentre * reach * t);
            }
            finalColor = sum / float(taps);
        }
        """;
}
