using System.Text;

namespace Lanesplit.Desktop.Rendering;

/// <summary>
/// The shader every mesh is drawn with: sun, ambient, fog and point or spot lights. Of the frame's lights (up
/// to <see cref="FrameLights"/>) each mesh gets only the few that reach it, and it is drawn with the program
/// built for that many lights (<see cref="SlotCounts"/>): a software renderer runs every branch of a shader for
/// every pixel, skipped or not, so a light slot that might be empty costs as much as a lit one. The programs
/// differ only in how many light slots they have; fog and the rest are written without branches for the same
/// reason.
/// </summary>
internal static class LitShader
{
    /// <summary>Lights chosen for a camera's view each frame.</summary>
    public const int FrameLights = 16;

    /// <summary>The light-slot counts there is a program for; a mesh uses the smallest that holds its lights.</summary>
    public static readonly int[] SlotCounts = { 0, 1, 2, 3, 4, 5, 6, 8 };

    public static int MaxLightsPerMesh => SlotCounts[^1];

    public const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Lighting is done in the game's own world frame (the mirroring lives only in the view matrix).
    // fogParams: x density, y linear start, z linear end; fogShape: x 1 for linear fog, y 1 for squared
    // exponential, z 1 when the scene has fog at all.
    /// <summary>Vertex program of the shadow map: positions only, through the sun's box.</summary>
    public const string DepthVertex =
        """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment =
        """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    const string Head =
        """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float glossiness;
        uniform float unlit;
        uniform float useFog;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 fogShape;
        out vec4 finalColor;

        // t to the power n without exp/log, after Schlick: close enough for a highlight and a fraction of the cost.
        float specPow(float t, float n) { return t / (n - n * t + t); }

        """;

    const string LightUniforms =
        """
        uniform vec4 lightPos[SLOTS];
        uniform vec4 lightColor[SLOTS];
        uniform vec4 lightDir[SLOTS];

        // Direction to light i (l) and how much of it reaches this point, range and spot cone included
        // (lightColor.w 1 for a spot). Every light function is called with constant slots only.
        float reach(int i, out vec3 l)
        {
            vec3 d = lightPos[i].xyz - fragPosition;
            float ld = length(d);
            l = d / max(ld, 1e-4);
            float att = clamp(1.0 - ld / max(lightPos[i].w, 1e-3), 0.0, 1.0);
            att *= att;
            float outer = lightDir[i].w;
            float cone = smoothstep(outer, mix(outer, 1.0, 0.3), dot(-l, lightDir[i].xyz));
            return att * mix(1.0, cone, lightColor[i].w);
        }

        // One point or spot light with its highlight.
        void addLight(int i, vec3 n, vec3 v, float shin, float ks, inout vec3 light, inout vec3 specular)
        {
            vec3 l;
            float att = reach(i, l);
            float ndl = max(dot(n, l), 0.0);
            light += lightColor[i].rgb * (ndl * att);
            specular += lightColor[i].rgb * (specPow(max(dot(n, normalize(l + v)), 0.0), shin) * ks * att * step(0.0001, ndl));
        }

        // The same light without a highlight (the farther lights of a crowded mesh).
        void addDiffuse(int i, vec3 n, inout vec3 light)
        {
            vec3 l;
            float att = reach(i, l);
            light += lightColor[i].rgb * (max(dot(n, l), 0.0) * att);
        }

        """;

    // The sun's shadow map around the bike: shadowMatrix takes a world point to the map's [-1, 1] box;
    // shadowParams x one texel, y depth bias, z strength, w one texel in metres. The point looked up is moved off
    // the surface along its normal and the bias grows as the sun grazes it, so a low sun leaves no stripes.
    const string ShadowFunctions =
        """
        uniform mat4 shadowMatrix;
        uniform sampler2D shadowMap;
        uniform vec4 shadowParams;

        float sunShadow(vec3 n, float ndl)
        {
            vec3 s = (shadowMatrix * vec4(fragPosition + n * (shadowParams.w * 2.0), 1.0)).xyz * 0.5 + 0.5;
            vec2 edge = min(s.xy, 1.0 - s.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0) * step(s.z, 1.0);
            float z = s.z - shadowParams.y * (1.0 + min(sqrt(max(1.0 - ndl * ndl, 0.0)) / max(ndl, 0.05), 8.0));
            // Four taps a texel and a half apart, blended by where the point falls between them: a soft ramp.
            vec2 tc = s.xy / (shadowParams.x * 1.5) - 0.5;
            vec2 f = fract(tc);
            vec2 at = (floor(tc) + 0.5) * (shadowParams.x * 1.5);
            float d = shadowParams.x * 1.5;
            float a = step(z, texture(shadowMap, at).r), b = step(z, texture(shadowMap, at + vec2(d, 0.0)).r);
            float c = step(z, texture(shadowMap, at + vec2(0.0, d)).r), e = step(z, texture(shadowMap, at + vec2(d, d)).r);
            float lit = mix(mix(a, b, f.x), mix(c, e, f.x), f.y);
            return 1.0 - (1.0 - lit) * fade * shadowParams.z;
        }

        """;

    const string Body =
        """
        void main()
        {
            vec4 albedo = baseColor * fragColor;
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 v = toEye / max(dist, 1e-4);
            float shin = mix(6.0, 90.0, glossiness);
            float ks = 0.08 + 0.6 * glossiness;
            float nd = max(dot(n, sunDir), 0.0);
            float shade = SHADOW;
            // Half-lambert wrap keeps shaded sides readable in the low-poly look.
            vec3 light = ambient + sunColor * (nd * 0.85 * shade + 0.15 * max(dot(n, sunDir) * 0.5 + 0.5, 0.0));
            vec3 specular = sunColor * (specPow(max(dot(n, normalize(sunDir + v)), 0.0), shin) * ks * step(0.0001, nd) * shade);
        LIGHTS
            vec3 col = mix(albedo.rgb * light + specular, albedo.rgb, unlit) + emission;
            // Compress highlights by the brightest channel so over-lit colours keep their hue: above 0.8 a
            // channel eases towards 1.
            float peak = max(col.r, max(col.g, col.b));
            float over = max(peak - 0.8, 0.0) / 0.2;
            float eased = peak - 0.2 * over + 0.2 * over / (1.0 + over);
            col *= eased / max(peak, 1e-4);
            float k = fogParams.x * dist;
            float fogExp = 1.0 - exp2(-1.442695 * k * mix(1.0, k, fogShape.y));
            float fogLinear = clamp((dist - fogParams.y) / max(fogParams.z - fogParams.y, 1e-4), 0.0, 1.0);
            float f = mix(fogExp, fogLinear, fogShape.x) * fogShape.z * useFog;
            finalColor = vec4(mix(col, fogColor, f), albedo.a);
        }
        """;

    /// <summary>Light slots that also give a highlight; the ones after them light without one.</summary>
    public const int HighlightSlots = 3;

    /// <summary>The fragment program with <paramref name="slots"/> light slots, with or without the sun's shadow map.</summary>
    public static string Fragment(int slots, bool shadow = false)
    {
        var calls = new StringBuilder();
        for (int i = 0; i < slots; i++)
            calls.Append(i < HighlightSlots ? "    addLight(" : "    addDiffuse(").Append(i).Append(i < HighlightSlots ? ", n, v, shin, ks, light, specular);\n" : ", n, light);\n");
        var lights = slots > 0 ? LightUniforms.Replace("SLOTS", slots.ToString(System.Globalization.CultureInfo.InvariantCulture)) : "";
        return Head + lights + (shadow ? ShadowFunctions : "") + Body.Replace("LIGHTS\n", calls.ToString()).Replace("SHADOW", shadow ? "sunShadow(n, nd)" : "1.0");
    }
}
