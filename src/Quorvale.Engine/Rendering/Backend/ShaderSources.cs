namespace Quorvale.Engine.Rendering.Backend;

/// <summary>
/// The engine's GLSL 330 programs: the lit surface program (sun, hemisphere ambient,
/// specular and reflection from glossiness and metallic, point and spot lights,
/// emission, a filtered shadow map and distance fog), the depth-only program of the
/// shadow pass, and the sky.
///
/// The lit program comes in variants (<see cref="LitVariant"/>) that leave out what a draw
/// does not use: highlights and sky reflection for a material of no gloss, the shadow
/// map beyond the shadow distance, local lights when none reaches the mesh, all lighting
/// for an unlit material. Each variant gives exactly the picture the full program gives
/// for such a draw; a software rasteriser spends most of a frame in this program, so every
/// term left out is time won.
/// </summary>
internal static class ShaderSources
{
    public const int MaxLights = Renderer.MaxLocalLights;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProjection;
        uniform float shadowNormalOffset;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragShadowPosition;

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // Sampling the shadow map a little off the surface keeps it from shadowing itself.
            fragShadowPosition = lightViewProjection * vec4(world.xyz + fragNormal * shadowNormalOffset, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The lit fragment program with only the parts a variant keeps.</summary>
    public static string LitFragmentFor(LitVariant variant) =>
        LitFragment.Replace("#version 330\n", "#version 330\n" + Defines(variant), StringComparison.Ordinal);

    private static string Defines(LitVariant v) =>
        $"#define UNLIT_ONLY {Bit(v.HasFlag(LitVariant.UnlitOnly))}\n#define SPECULAR {Bit(v.HasFlag(LitVariant.Specular))}\n" +
        $"#define SHADOWS {Bit(v.HasFlag(LitVariant.Shadows))}\n#define LIGHTS {Bit(v.HasFlag(LitVariant.Lights))}\n";

    private static int Bit(bool on) => on ? 1 : 0;

    private const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragShadowPosition;

        uniform sampler2D texture0;
        uniform sampler2D texture1;

        uniform vec4 baseColour;
        uniform float glossiness;
        uniform float metallic;
        uniform vec3 emission;
        uniform int unlit;
        uniform int receiveShadows;

        uniform vec3 cameraPosition;
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 skyColour;
        uniform vec3 horizonColour;

        uniform int fogOn;
        uniform vec2 fogRange;
        uniform vec3 fogColour;

        uniform int shadowOn;
        uniform float shadowTexel;
        uniform float shadowBias;
        uniform vec2 shadowFade;

        uniform int lightCount;
        uniform vec4 lightPositionRange[8];
        uniform vec4 lightColour[8];
        uniform vec4 lightDirectionCone[8];
        uniform float lightInnerCone[8];

        out vec4 finalColor;

        float sunShadow(vec3 n, vec3 l)
        {
            vec3 p = fragShadowPosition.xyz / fragShadowPosition.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = shadowBias * (1.0 + 2.0 * (1.0 - clamp(dot(n, l), 0.0, 1.0)));
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
            {
                for (int y = -1; y <= 1; y++)
                {
                    float depth = texture(texture1, p.xy + vec2(x, y) * shadowTexel).r;
                    lit += (p.z - bias > depth) ? 0.0 : 1.0;
                }
            }
            return lit / 9.0;
        }

        vec3 skyAlong(vec3 r)
        {
            float up = clamp(r.y, -1.0, 1.0);
            return up >= 0.0 ? mix(horizonColour, skyColour, sqrt(up)) : mix(horizonColour, ambientGround, min(1.0, -up * 3.0));
        }

        void main()
        {
            vec4 albedo = baseColour * fragColor * texture(texture0, fragTexCoord);
            vec3 colour;
            float dist = length(cameraPosition - fragPosition);
        #if UNLIT_ONLY
            colour = albedo.rgb + emission;
        #else
            if (unlit == 1)
            {
                colour = albedo.rgb + emission;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                // Our front faces wind clockwise on screen, which the API calls back-facing.
                if (gl_FrontFacing) n = -n;
                vec3 v = normalize(cameraPosition - fragPosition);
                vec3 l = -sunDirection;
                float gloss = clamp(glossiness, 0.0, 1.0);
                float metal = clamp(metallic, 0.0, 1.0);
                float shininess = exp2(1.0 + 10.0 * gloss);
                vec3 f0 = mix(vec3(0.04), albedo.rgb, metal);
                float nv = clamp(dot(n, v), 0.0, 1.0);
                vec3 fresnel = f0 + (vec3(1.0) - f0) * pow(1.0 - nv, 5.0) * gloss;
                vec3 diffuseColour = albedo.rgb * (1.0 - metal);

                float shadow = 1.0;
        #if SHADOWS
                if (shadowOn == 1 && receiveShadows == 1)
                {
                    shadow = mix(sunShadow(n, l), 1.0, smoothstep(shadowFade.x, shadowFade.y, dist));
                }
        #endif
                float nl = max(dot(n, l), 0.0);

                vec3 hemisphere = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 direct = sunColour * shadow;
                colour = diffuseColour * (hemisphere + direct * nl);
        #if SPECULAR
                vec3 h = normalize(l + v);
                // A sharp lobe for the clear coat and a broad one for the sheen under it, so flat
                // panels of low-poly models still show where the light falls.
                float nh = max(dot(n, h), 0.0);
                float highlight = (pow(nh, shininess) * (shininess + 2.0) / 8.0 + 0.35 * pow(nh, shininess * 0.06 + 2.0)) * nl;
                colour += fresnel * direct * highlight * gloss;
                // Smooth surfaces mirror the sky; rough ones only the average light around them.
                vec3 reflected = mix(hemisphere, skyAlong(reflect(-v, n)), gloss);
                colour += fresnel * reflected * mix(0.35, 1.0, metal) * gloss;
        #endif

        #if LIGHTS
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 toLight = lightPositionRange[i].xyz - fragPosition;
                    float d = length(toLight);
                    float range = lightPositionRange[i].w;
                    if (d >= range) continue;
                    vec3 ll = toLight / max(d, 1e-4);
                    float falloff = clamp(1.0 - (d * d) / (range * range), 0.0, 1.0);
                    falloff *= falloff;
                    float cosOuter = lightDirectionCone[i].w;
                    if (cosOuter > -1.0)
                    {
                        float c = dot(-ll, normalize(lightDirectionCone[i].xyz));
                        falloff *= smoothstep(cosOuter, lightInnerCone[i], c);
                    }
                    float lnl = max(dot(n, ll), 0.0);
        #if SPECULAR
                    vec3 lh = normalize(ll + v);
                    float lspec = pow(max(dot(n, lh), 0.0), shininess) * (shininess + 2.0) / 8.0 * lnl;
                    colour += lightColour[i].rgb * falloff * (diffuseColour * lnl + fresnel * lspec * gloss);
        #else
                    colour += lightColour[i].rgb * falloff * diffuseColour * lnl;
        #endif
                }
        #endif
                colour += emission;
            }
        #endif
            if (fogOn == 1)
            {
                float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
                colour = mix(colour, fogColour, f * f * (3.0 - 2.0 * f));
            }
            finalColor = vec4(colour, albedo.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec2 ndc;
        uniform mat4 inverseViewProjection;
        uniform vec3 skyColour;
        uniform vec3 horizonColour;
        uniform vec3 groundColour;
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        out vec4 finalColor;
        void main()
        {
            vec4 nearPoint = inverseViewProjection * vec4(ndc, -1.0, 1.0);
            vec4 farPoint = inverseViewProjection * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(farPoint.xyz / farPoint.w - nearPoint.xyz / nearPoint.w);
            float up = dir.y;
            vec3 colour = up >= 0.0 ? mix(horizonColour, skyColour, sqrt(up)) : mix(horizonColour, groundColour, min(1.0, -up * 4.0));
            float toSun = max(dot(dir, -sunDirection), 0.0);
            colour += sunColour * (pow(toSun, 900.0) * 1.5 + pow(toSun, 12.0) * 0.18);
            finalColor = vec4(colour, 1.0);
        }
        """;
}
