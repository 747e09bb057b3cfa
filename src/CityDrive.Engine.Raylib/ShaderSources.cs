namespace CityDrive.Engine.Raylib;

/// <summary>GLSL 330 sources of the backend's shaders (positions and directions arrive in OpenGL's space).</summary>
internal static class ShaderSources
{
    /// <summary>Most lights one draw can take; the quality level decides how many are used.</summary>
    public const int MaxLights = 16;

    /// <summary>What a forward-shader variant compiles in; everything else is left out of it.</summary>
    [Flags]
    public enum Features
    {
        None = 0,
        /// <summary>Lamps lit per vertex rather than per pixel.</summary>
        VertexLights = 1,
        /// <summary>The sun's shadow map is read.</summary>
        Shadows = 2,
        /// <summary>Everything below a plane is cut away (the mirror pass of water).</summary>
        Clip = 4,
        /// <summary>The water surface: swell, mirror picture, fresnel.</summary>
        Water = 8,
        /// <summary>A cube-map reflection.</summary>
        Reflect = 16,
        /// <summary>Texture, colour and emission only.</summary>
        Unlit = 32,
        /// <summary>Adds light: texture times colour, faded by fog.</summary>
        Additive = 64,
        /// <summary>The pools of still lamps, read from a map seen from above.</summary>
        LampMap = 128,
        /// <summary>Many copies of one mesh in one draw, each with its own matrix (an attribute per instance).</summary>
        Instanced = 256,
        /// <summary>A random share of the texture's repeat cells glows in a rectangle of each cell (lit windows).</summary>
        CellGlow = 512,
        /// <summary>No lamp lit per pixel or per vertex reaches the view (by day): the lamp loop is left out.</summary>
        NoLamps = 1024,
    }

    /// <summary>The forward shader's two stages with only the <paramref name="features"/> asked for.</summary>
    public static (string vs, string fs) Forward(Features features)
    {
        var head = new System.Text.StringBuilder("#version 330\n");
        foreach (Features f in Enum.GetValues<Features>())
            if (f != Features.None && features.HasFlag(f)) head.Append("#define ").Append(Define(f)).Append('\n');
        return (head + ForwardVertex + "\n", head + ForwardFragment + "\n");
    }

    private static string Define(Features f) => f switch
    {
        Features.VertexLights => "VERTEX_LIGHTS",
        Features.Shadows => "SHADOWS",
        Features.Clip => "CLIP",
        Features.Water => "WATER",
        Features.Reflect => "REFLECT",
        Features.Unlit => "UNLIT",
        Features.LampMap => "LAMP_MAP",
        Features.Instanced => "INSTANCED",
        Features.CellGlow => "CELL_GLOW",
        Features.NoLamps => "NO_LAMPS",
        _ => "ADDITIVE",
    };

    /// <summary>
    /// Packed point and spot lights: position and range, colour times intensity and the sine of a
    /// spot's beam top, spot direction and cone cosine (w &lt; -1 means a point light).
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
                float facing = dot(n, l);
                if (lightSpot[i].w > -1.5)
                {
                    float c = dot(-l, lightSpot[i].xyz);
                    // A soft cone: full on the inner part, fading smoothly over the outer two fifths of the angle.
                    att *= smoothstep(lightSpot[i].w, mix(lightSpot[i].w, 1.0, 0.6), c);
                    // Above the beam's top (lightColor.w, a sine), the light fades out over about 3 degrees.
                    att *= 1.0 - smoothstep(lightColor[i].w, lightColor[i].w + 0.05, -l.y);
                    // A beam skimming the road (headlights) still shows on it: grazing light wraps a little.
                    facing = (facing + 0.35) / 1.35;
                }
                sum += lightColor[i].rgb * att * max(facing, 0.0);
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
        #ifdef INSTANCED
        in mat4 instanceTransform;
        uniform mat4 matViewProj;
        #endif
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
        #else
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #endif
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        #ifdef VERTEX_LIGHTS
            fragLamps = lamps(fragPosition, fragNormal);
        #endif
        #ifdef INSTANCED
            gl_Position = matViewProj * world;
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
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
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform vec3 viewPos;
        uniform vec3 sunDir;         // the way the sunlight travels
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform float fogDensity;
        #ifdef CLIP
        uniform vec4 clipPlane;      // the mirror pass keeps only what lies above the water
        #endif
        #ifdef REFLECT
        uniform samplerCube reflectionCube;
        uniform vec4 reflectColor;
        uniform float reflectSoft;   // how far apart the reflection's taps lie, in direction units
        #endif
        #ifdef WATER
        uniform int waterOn;         // 1 simple, 2 reflective, 3 refractive
        uniform sampler2D mirrorTex;
        uniform vec2 viewSize;
        uniform float waterTime;
        uniform float waveScale;
        uniform vec3 waterHorizon;
        #endif
        #ifdef SHADOWS
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        uniform float shadowTexel;
        // How much of the sun reaches this point: 1 in the open, 0 in shadow, soft at the edges.
        float sunlight(vec3 n)
        {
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
        #endif
        #ifdef LAMP_MAP
        uniform sampler2D lampMap;
        uniform vec4 lampMapRect;    // x0, z0, 1 / width, 1 / depth
        uniform vec4 lampMapScale;   // light per unit, height base, height range
        // Street lamps' pools: full on level ground, less on walls, fading above the lamps' height.
        vec3 lampPools(vec3 pos, vec3 n)
        {
            vec2 uv = (pos.xz - lampMapRect.xy) * lampMapRect.zw;
            if (uv.x <= 0.0 || uv.x >= 1.0 || uv.y <= 0.0 || uv.y >= 1.0) return vec3(0.0);
            vec4 t = texture(lampMap, uv);
            float above = pos.y - (lampMapScale.y + t.a * lampMapScale.z);
            float facing = n.y >= 0.0 ? mix(0.55, 1.0, n.y) : 0.35;
            return t.rgb * lampMapScale.x * facing * clamp(1.0 - above / 3.0, 0.0, 1.0);
        }
        #endif
        #ifdef CELL_GLOW
        uniform vec4 cellGlow;       // colour of a glowing cell
        uniform vec4 cellGlowRect;   // u0, v0, u1, v1 of the glowing part of a cell
        uniform float cellGlowShare; // share of the cells that glow
        // Each whole-number cell of the texture coordinates draws its own lot, the same every frame.
        vec3 cellGlowAt(vec2 uv)
        {
            vec2 f = fract(uv);
            if (f.x < cellGlowRect.x || f.x > cellGlowRect.z || f.y < cellGlowRect.y || f.y > cellGlowRect.w) return vec3(0.0);
            uvec2 c = uvec2(ivec2(floor(uv)) + 32768);
            uint h = c.x * 73856093u ^ c.y * 19349663u;
            h ^= h >> 13; h *= 0x5bd1e995u; h ^= h >> 15;
            return float(h & 65535u) < cellGlowShare * 65536.0 ? cellGlow.rgb : vec3(0.0);
        }
        #endif
        #ifdef VERTEX_LIGHTS
        in vec3 fragLamps;
        #elif !defined(UNLIT) && !defined(ADDITIVE) && !defined(NO_LAMPS)
        """ + "\n" + Lamps + "\n" + """
        #endif
        #if !defined(UNLIT) && !defined(ADDITIVE)
        // A soft shoulder on lit colour: up to 0.6 it stays as it is, above it approaches white without ever
        // flattening to it, keeping its hue, so lights that add up (two headlights on a wall) do not burn out.
        vec3 tone(vec3 c)
        {
            float m = max(max(c.r, c.g), c.b);
            if (m <= 0.6) return c;
            return c * ((0.6 + 0.4 * (1.0 - exp((0.6 - m) / 0.4))) / m);
        }
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef CLIP
            if (dot(vec4(fragPosition, 1.0), clipPlane) < 0.0) discard;
        #endif
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #if defined(ADDITIVE)
            vec3 col = base.rgb * base.a;
            float alpha = 1.0;
        #elif defined(UNLIT)
            vec3 col = base.rgb + emission.rgb;
            float alpha = base.a;
        #else
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float facing = max(dot(n, -sunDir), 0.0);
        #ifdef SHADOWS
            vec3 light = ambient + sunColor * facing * (facing > 0.0 ? sunlight(n) : 1.0);
        #else
            vec3 light = ambient + sunColor * facing;
        #endif
        #ifdef VERTEX_LIGHTS
            light += fragLamps;
        #elif !defined(NO_LAMPS)
            light += lamps(fragPosition, n);
        #endif
        #ifdef LAMP_MAP
            light += lampPools(fragPosition, n);
        #endif
            vec3 col = tone(base.rgb * light) + emission.rgb;
        #ifdef CELL_GLOW
            col += cellGlowAt(fragTexCoord);
        #endif
        #ifdef REFLECT
            // The street as paint shows it, not as a mirror: four taps round the mirror direction a few texels of the
            // cube apart (a bigger cube shows more detail), paler in colour, strongest at grazing angles. The cube's
            // faces were rendered along OpenGL's axes, so directions are used as they are.
            vec3 look = normalize(fragPosition - viewPos);
            vec3 r = reflect(look, n);
            vec3 t1 = normalize(cross(r, abs(r.y) < 0.9 ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0))) * reflectSoft;
            vec3 t2 = cross(r, t1);
            vec3 env = (texture(reflectionCube, r + t1).rgb + texture(reflectionCube, r - t1).rgb
                      + texture(reflectionCube, r + t2).rgb + texture(reflectionCube, r - t2).rgb) * 0.25;
            env = mix(vec3(dot(env, vec3(0.299, 0.587, 0.114))), env, 0.6);
            float sheen = mix(0.5, 1.0, pow(1.0 - clamp(-dot(look, n), 0.0, 1.0), 3.0));
            col += env * reflectColor.rgb * reflectColor.a * sheen;
        #endif
            float alpha = base.a;
        #endif
        #ifdef WATER
            // Two crossing swells move the mirror picture about; grazing views see more mirror.
            vec2 w = vec2(sin(fragPosition.x * 0.35 + waterTime * 1.3) + sin(fragPosition.z * 0.53 - waterTime * 1.1),
                          cos(fragPosition.z * 0.41 + waterTime * 0.9) + cos(fragPosition.x * 0.29 - waterTime * 1.7)) * 0.5;
            vec3 v = normalize(viewPos - fragPosition);
            float fresnel = 0.25 + 0.75 * pow(1.0 - clamp(abs(v.y), 0.0, 1.0), 3.0);
            vec3 mirror = waterOn == 1 ? waterHorizon
                : texture(mirrorTex, clamp(gl_FragCoord.xy / viewSize + w * waveScale * 0.2, 0.002, 0.998)).rgb;
            col = mix(col, mirror, fresnel * (waterOn == 1 ? 0.6 : 0.85));
            alpha = waterOn == 3 ? mix(base.a * 0.6, 1.0, fresnel) : mix(base.a, 1.0, fresnel);
        #endif
            if (fogOn == 1)
            {
                float f = clamp(exp(-fogDensity * length(viewPos - fragPosition)), 0.0, 1.0);
        #ifdef ADDITIVE
                col *= f;
        #else
                col = mix(fogColor, col, f);
        #endif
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
        void main() { }
        """;

    /// <summary>
    /// The sky's gradients and fog (after a "#version" line, with SKY_CUBE defined where a cube map
    /// stands in for either): without cube maps the colour is worked out per vertex of the dome.
    /// </summary>
    public const string SkyVertex = """
        in vec3 vertexPosition;
        uniform mat4 matProjection;
        uniform mat4 matView;
        out vec3 fragDir;
        """ + "\n" + SkyColours + "\n" + """
        #ifndef SKY_CUBE
        out vec3 skyColor;
        #endif
        void main()
        {
            fragDir = vertexPosition;
        #ifndef SKY_CUBE
            vec3 d = normalize(vertexPosition);
            skyColor = fogged(d, mix(gradient(d, topA, horizonA, groundA), gradient(d, topB, horizonB, groundB), clamp(blend, 0.0, 1.0)));
        #endif
            vec4 p = matProjection * mat4(mat3(matView)) * vec4(vertexPosition, 1.0);
            gl_Position = p.xyww;
        }
        """;

    /// <summary>Two skies (gradients, or cube maps where given) blended by <c>blend</c>, times a tint.</summary>
    public const string SkyFragment = """
        in vec3 fragDir;
        out vec4 finalColor;
        #ifdef SKY_CUBE
        uniform samplerCube skyA;
        uniform samplerCube skyB;
        uniform int cubeA;
        uniform int cubeB;
        """ + "\n" + SkyColours + "\n" + """
        void main()
        {
            vec3 d = normalize(fragDir);
            vec3 a = cubeA == 1 ? texture(skyA, d).rgb : gradient(d, topA, horizonA, groundA);
            vec3 b = cubeB == 1 ? texture(skyB, d).rgb : gradient(d, topB, horizonB, groundB);
            finalColor = vec4(fogged(d, mix(a, b, clamp(blend, 0.0, 1.0))), 1.0);
        }
        #else
        in vec3 skyColor;
        void main() { finalColor = vec4(skyColor, 1.0); }
        #endif
        """;

    private const string SkyColours = """
        uniform vec4 topA; uniform vec4 horizonA; uniform vec4 groundA;
        uniform vec4 topB; uniform vec4 horizonB; uniform vec4 groundB;
        uniform float blend;
        uniform vec4 tint;
        uniform int fogOn;
        uniform vec3 fogColor;
        vec3 gradient(vec3 d, vec4 top, vec4 horizon, vec4 ground)
        {
            return d.y >= 0.0 ? mix(horizon.rgb, top.rgb, pow(d.y, 0.6)) : mix(horizon.rgb, ground.rgb, pow(-d.y, 0.4));
        }
        // Tinted, and fog hides the horizon where the far plane cuts the city off.
        vec3 fogged(vec3 d, vec3 sky)
        {
            vec3 col = sky * tint.rgb * 2.0;
            return fogOn == 1 ? mix(col, fogColor, clamp(1.0 - abs(d.y) * 4.0, 0.0, 1.0) * 0.85) : col;
        }
        """;
}
