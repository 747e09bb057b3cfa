namespace CityDrive.Engine.Raylib;

/// <summary>GLSL 330 sources of the backend's shaders (positions and directions arrive in OpenGL's space).</summary>
internal static class ShaderSources
{
    /// <summary>Most lights one draw can take; the quality level decides how many are used.</summary>
    public const int MaxLights = 16;

    /// <summary>The forward shader's two stages; lamps are lit per vertex or per pixel.</summary>
    public static (string vs, string fs) Forward(bool vertexLights)
    {
        string head = "#version 330\n" + (vertexLights ? "#define VERTEX_LIGHTS\n" : "");
        return (head + ForwardVertex + "\n", head + ForwardFragment + "\n");
    }

    /// <summary>
    /// Packed point and spot lights: position and range, colour times intensity, spot direction and
    /// cone cosine (w &lt; -1 means a point light).
    /// </summary>
    private const string Lamps = """
        #define MAX_LIGHTS 16
        uniform vec4 lightPosRange[MAX_LIGHTS];
        uniform vec4 lightColor[MAX_LIGHTS];
        uniform vec4 lightSpot[MAX_LIGHTS];
        uniform int lightCount;
        vec3 lamps(vec3 pos, vec3 n)
        {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 d = lightPosRange[i].xyz - pos;
                float dist = length(d);
                vec3 l = d / max(dist, 1e-4);
                float att = clamp(1.0 - dist / lightPosRange[i].w, 0.0, 1.0);
                att *= att;
                if (lightSpot[i].w > -1.5)
                {
                    float c = dot(-l, lightSpot[i].xyz);
                    att *= smoothstep(lightSpot[i].w, mix(lightSpot[i].w, 1.0, 0.25), c);
                }
                sum += lightColor[i].rgb * att * max(dot(n, l), 0.0);
            }
            return sum;
        }
        """;

    private const string ForwardVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        #ifdef VERTEX_LIGHTS
        out vec3 fragLamps;
        """ + "\n" + Lamps + "\n" + """
        #endif
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
        #ifdef VERTEX_LIGHTS
            fragLamps = lamps(fragPosition, fragNormal);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// One shader for lit, unlit and additive surfaces: a sun, ambient light, lamps, exponential fog,
    /// emission and an optional cube-map reflection.
    /// </summary>
    private const string ForwardFragment = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform samplerCube reflectionCube;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform vec4 reflectColor;
        uniform int mode;            // 0 lit, 1 unlit, 2 additive
        uniform vec3 viewPos;
        uniform vec3 sunDir;         // the way the sunlight travels
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int clipOn;
        uniform vec4 clipPlane;      // the mirror pass keeps only what lies above the water
        uniform int waterOn;         // 0 not water, 1 simple, 2 reflective, 3 refractive
        uniform sampler2D mirrorTex;
        uniform vec2 viewSize;
        uniform float waterTime;
        uniform float waveScale;
        uniform vec3 waterHorizon;
        uniform int shadowOn;
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        uniform float shadowTexel;
        // How much of the sun reaches this point: 1 in the open, 0 in shadow, soft at the edges.
        float sunlight(vec3 n)
        {
            if (shadowOn == 0) return 1.0;
            vec4 lp = lightVP * vec4(fragPosition, 1.0);
            vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = mix(0.0015, 0.0004, clamp(dot(n, -sunDir), 0.0, 1.0));
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += p.z - bias <= texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r ? 1.0 : 0.0;
            // Fade out towards the edge of the shadowed area rather than stopping at a line.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            return mix(1.0, lit / 9.0, clamp(min(edge.x, edge.y) * 10.0, 0.0, 1.0));
        }
        #ifdef VERTEX_LIGHTS
        in vec3 fragLamps;
        #else
        """ + "\n" + Lamps + "\n" + """
        #endif
        out vec4 finalColor;
        void main()
        {
            if (clipOn == 1 && dot(vec4(fragPosition, 1.0), clipPlane) < 0.0) discard;
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 col;
            if (mode == 2)
            {
                col = base.rgb * base.a;
            }
            else if (mode == 1)
            {
                col = base.rgb + emission.rgb;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float facing = max(dot(n, -sunDir), 0.0);
                vec3 light = ambient + sunColor * facing * (facing > 0.0 ? sunlight(n) : 1.0);
        #ifdef VERTEX_LIGHTS
                light += fragLamps;
        #else
                light += lamps(fragPosition, n);
        #endif
                col = base.rgb * light + emission.rgb;
                if (reflectColor.a > 0.0)
                {
                    vec3 v = normalize(fragPosition - viewPos);
                    vec3 r = reflect(v, n);
                    // The cube's faces were rendered along OpenGL's axes, so the direction is used as it is.
                    col += texture(reflectionCube, r).rgb * reflectColor.rgb * reflectColor.a;
                }
            }
            float alpha = mode == 2 ? 1.0 : base.a;
            if (waterOn > 0)
            {
                // Two crossing swells move the mirror picture about; grazing views see more mirror.
                vec2 w = vec2(sin(fragPosition.x * 0.35 + waterTime * 1.3) + sin(fragPosition.z * 0.53 - waterTime * 1.1),
                              cos(fragPosition.z * 0.41 + waterTime * 0.9) + cos(fragPosition.x * 0.29 - waterTime * 1.7)) * 0.5;
                vec3 v = normalize(viewPos - fragPosition);
                float fresnel = 0.25 + 0.75 * pow(1.0 - clamp(abs(v.y), 0.0, 1.0), 3.0);
                vec3 mirror = waterOn == 1 ? waterHorizon
                    : texture(mirrorTex, clamp(gl_FragCoord.xy / viewSize + w * waveScale * 0.2, 0.002, 0.998)).rgb;
                col = mix(col, mirror, fresnel * (waterOn == 1 ? 0.6 : 0.85));
                alpha = waterOn == 3 ? mix(base.a * 0.6, 1.0, fresnel) : mix(base.a, 1.0, fresnel);
            }
            if (fogOn == 1)
            {
                float f = clamp(exp(-fogDensity * length(viewPos - fragPosition)), 0.0, 1.0);
                col = mode == 2 ? col * f : mix(fogColor, col, f);
            }
            finalColor = vec4(col, alpha);
        }
        """;

    /// <summary>Depth only, from the sun: what casts shadows.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matProjection;
        uniform mat4 matView;
        out vec3 fragDir;
        void main()
        {
            fragDir = vertexPosition;
            vec4 p = matProjection * mat4(mat3(matView)) * vec4(vertexPosition, 1.0);
            gl_Position = p.xyww;
        }
        """;

    /// <summary>Two skies (gradients, or cube maps where given) blended by <c>blend</c>, times a tint.</summary>
    public const string SkyFragment = """
        #version 330
        in vec3 fragDir;
        uniform samplerCube skyA;
        uniform samplerCube skyB;
        uniform int cubeA;
        uniform int cubeB;
        uniform vec4 topA; uniform vec4 horizonA; uniform vec4 groundA;
        uniform vec4 topB; uniform vec4 horizonB; uniform vec4 groundB;
        uniform float blend;
        uniform vec4 tint;
        uniform int fogOn;
        uniform vec3 fogColor;
        out vec4 finalColor;
        vec3 gradient(vec3 d, vec4 top, vec4 horizon, vec4 ground)
        {
            return d.y >= 0.0 ? mix(horizon.rgb, top.rgb, pow(d.y, 0.6)) : mix(horizon.rgb, ground.rgb, pow(-d.y, 0.4));
        }
        void main()
        {
            vec3 d = normalize(fragDir);
            vec3 a = cubeA == 1 ? texture(skyA, d).rgb : gradient(d, topA, horizonA, groundA);
            vec3 b = cubeB == 1 ? texture(skyB, d).rgb : gradient(d, topB, horizonB, groundB);
            vec3 col = mix(a, b, clamp(blend, 0.0, 1.0)) * tint.rgb * 2.0;
            // Fog hides the horizon where the far plane cuts the city off.
            if (fogOn == 1) col = mix(col, fogColor, clamp(1.0 - abs(d.y) * 4.0, 0.0, 1.0) * 0.85);
            finalColor = vec4(col, 1.0);
        }
        """;
}
