namespace Lanesplit.Desktop.Rendering;

/// <summary>The one shader every mesh is drawn with: sun, ambient, fog and up to eight point or spot lights.</summary>
internal static class LitShader
{
    public const int MaxLights = 8;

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
    public const string Fragment =
        """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float glossiness;
        uniform int unlit;
        uniform int useFog;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform int lightCount;
        uniform vec4 lightPos[8];
        uniform vec4 lightColor[8];
        uniform vec4 lightDir[8];
        out vec4 finalColor;

        float shoulder(float c) { return c < 0.8 ? c : 0.8 + 0.2 * (1.0 - exp(-(c - 0.8) / 0.2)); }

        void main()
        {
            vec4 albedo = baseColor * fragColor;
            vec3 col;
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            if (unlit == 1)
            {
                col = albedo.rgb;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 v = toEye / max(dist, 1e-4);
                float shin = mix(6.0, 90.0, glossiness);
                float ks = 0.08 + 0.6 * glossiness;
                float nd = max(dot(n, sunDir), 0.0);
                // Half-lambert wrap keeps shaded sides readable in the low-poly look.
                vec3 light = ambient + sunColor * (nd * 0.85 + 0.15 * max(dot(n, sunDir) * 0.5 + 0.5, 0.0));
                vec3 specular = nd > 0.0 ? sunColor * pow(max(dot(n, normalize(sunDir + v)), 0.0), shin) * ks : vec3(0.0);
                for (int i = 0; i < 8; i++)
                {
                    if (i >= lightCount) break;
                    vec3 d = lightPos[i].xyz - fragPosition;
                    float ld = length(d);
                    vec3 l = d / max(ld, 1e-4);
                    float att = clamp(1.0 - ld / max(lightPos[i].w, 1e-3), 0.0, 1.0);
                    att *= att;
                    if (lightColor[i].w > 0.5)
                    {
                        float c = dot(-l, lightDir[i].xyz);
                        float outer = lightDir[i].w;
                        att *= smoothstep(outer, mix(outer, 1.0, 0.3), c);
                    }
                    float ndl = max(dot(n, l), 0.0);
                    light += lightColor[i].rgb * ndl * att;
                    if (ndl > 0.0) specular += lightColor[i].rgb * pow(max(dot(n, normalize(l + v)), 0.0), shin) * ks * att;
                }
                col = albedo.rgb * light + specular;
            }
            col += emission;
            // Compress highlights by the brightest channel so over-lit colours keep their hue.
            float peak = max(col.r, max(col.g, col.b));
            if (peak > 0.8) col *= shoulder(peak) / peak;
            if (useFog == 1)
            {
                float f = 0.0;
                if (fogMode == 1) f = clamp((dist - fogParams.y) / max(fogParams.z - fogParams.y, 1e-4), 0.0, 1.0);
                else if (fogMode == 2) f = 1.0 - exp(-fogParams.x * dist);
                else if (fogMode == 3) { float k = fogParams.x * dist; f = 1.0 - exp(-k * k); }
                col = mix(col, fogColor, f);
            }
            finalColor = vec4(col, albedo.a);
        }
        """;
}
