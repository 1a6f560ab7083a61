/*
 * Builds and runs one GLSL program that paints the sky per pixel from the camera's axes and a set
 * of look values. Prepare compiles the variant for a quality level and, after the first successful
 * compile, uploads the shared triangle; it must have succeeded before Draw does anything, since
 * Draw returns at once while _ok is false. Draw advances the cloud drift, fills the uniforms and
 * issues the triangle, relying on the caller for an enabled depth test and an already filled depth
 * buffer. Unload drops just the program, while Dispose also frees the triangle.
 */
using System.Numerics;
using Lanesplit.Platform;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;
using Color = Lanesplit.Platform.Color;

namespace Lanesplit.Desktop.Rendering;

/// <summary>
/// The sky dome, drawn as one screen-filling square behind everything after the opaque meshes, so only the
/// pixels no mesh covered run its program (the depth test throws the others away before they are shaded).
/// Per pixel it turns the view direction into a gradient that rises from the fog's colour at the horizon, the
/// sun disc and its glow, the moon and stars at night, and drifting clouds (two layers of value noise at high
/// quality, one at low).
/// </summary>
internal sealed unsafe class SkyPass
{
    /// <summary>
    /// Positions pass straight through as clip coordinates, so no matrix is needed. With w at 1,
    /// the depth 0.99999 lies just inside the far plane: it still passes against a cleared buffer
    /// but loses to nearly anything a mesh has written.
    /// </summary>
    const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    // The direction is built in the game's own frame from the camera's axes (right, up, forward) scaled by the
    // tangents of the half fields of view, as the lit shader lights in it.
    const string Fragment =
        """
        #version 330
        in vec2 ndc;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camFwd;
        uniform vec2 tanHalf;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 fogColor;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec4 sunDisc;      // x strength, y cos of the disc's radius, z cos of its soft edge, w night
        uniform vec4 clouds;       // x cover, y drift x, z drift z, w overcast
        uniform vec3 cloudColor;
        uniform float time;
        out vec4 finalColor;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float hash3(vec3 p) { return fract(sin(dot(p, vec3(127.1, 311.7, 74.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
        }

        void main()
        {
            vec3 d = normalize(camFwd + camRight * (ndc.x * tanHalf.x) + camUp * (ndc.y * tanHalf.y));
            float up = d.y;
            float night = sunDisc.w;
            // Gradient: fog colour at and below the horizon, easing into the zenith colour.
            float h = clamp(up, 0.0, 1.0);
            vec3 col = mix(skyHorizon, skyTop, sqrt(h) * (2.0 - sqrt(h)) * 0.5 + h * 0.5);
            col = mix(fogColor, col, smoothstep(-0.02, 0.10, up));

            // Sun (or moon) and its glow.
            float c = dot(d, toSun);
            float g = max(c, 0.0);
            float g2 = g * g, g4 = g2 * g2, g16 = g4 * g4 * g4 * g4, g64 = g16 * g16 * g16 * g16;
            float above = smoothstep(-0.03, 0.02, up);
            vec3 glow = sunColor * (g64 * 0.55 + g16 * 0.18 + g4 * 0.06) * sunDisc.x;
            col += glow * above;
            float disc = smoothstep(sunDisc.z, sunDisc.y, c) * above;
            col = mix(col, sunColor * 1.1 + 0.1, disc * sunDisc.x);

            // Night: the moon where the sun would be, with its dark side turned away, and stars.
            float moon = smoothstep(0.99955, 0.99968, c) * above * night;
            vec3 side = normalize(cross(toSun, vec3(0.0, 1.0, 0.0)) + vec3(0.0, 0.0001, 0.0));
            float lit = smoothstep(0.99955, 0.99968, dot(d, normalize(toSun + side * 0.012)));
            vec3 moonCol = vec3(0.92, 0.93, 0.88) * (0.25 + 0.75 * (1.0 - lit * 0.85));
            col += vec3(0.10, 0.12, 0.16) * g16 * night * above;
        #ifdef STARS
            vec3 sp = d * 220.0;
            vec3 cell = floor(sp);
            float star = hash3(cell);
            vec3 at = cell + 0.5 + (vec3(hash3(cell + 7.1), hash3(cell + 3.7), hash3(cell + 1.3)) - 0.5) * 0.6;
            float twinkle = 0.75 + 0.25 * sin(time * (2.0 + star * 5.0) + star * 40.0);
            float s = step(0.985, star) * smoothstep(0.22, 0.0, length(sp - at)) * twinkle;
            col += vec3(s) * night * smoothstep(0.05, 0.3, up) * (1.0 - clouds.w);
        #endif
            col = mix(col, moonCol, moon);

        #ifdef CLOUDS
            // Clouds on a flat layer overhead, thinning toward the horizon where they lie far away.
            if (up > 0.0)
            {
                vec2 uv = d.xz / (up + 0.12) * 1.6 + clouds.yz;
                float n = noise(uv) * 0.62;
        #ifdef CLOUDS_FINE
                n += noise(uv * 2.7 + 3.1) * 0.28 + noise(uv * 6.3 + 9.4) * 0.10;
        #else
                n += 0.19;
        #endif
                float cover = clouds.x;
                float k = smoothstep(1.0 - cover, 1.0 - cover + 0.28, n) * smoothstep(0.0, 0.22, up);
                // Lit from the sun's side, darker underneath where they are thick.
                vec3 cc = cloudColor * (0.82 + 0.18 * (1.0 - n)) + sunColor * g4 * 0.25 * (1.0 - night);
                col = mix(col, cc, k * (0.55 + 0.4 * clouds.w));
            }
        #endif
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>
    /// The handle is usable only while _ok is true; Unload frees the program without clearing this
    /// field.
    /// </summary>
    RlShader _shader;
    bool _ok;
    /// <summary>
    /// Locations belong to the program currently loaded, so Prepare reads them again after each
    /// build. A uniform that a variant compiles out, such as cloudColor without CLOUDS, gets -1,
    /// which OpenGL ignores when it is set.
    /// </summary>
    int _camRight, _camUp, _camFwd, _tanHalf, _skyTop, _skyHorizon, _fogColor, _toSun, _sunColor, _sunDisc, _clouds, _cloudColor, _time;
    uint _vao, _vbo;
    /// <summary>
    /// Level the last build was tried at, or -1 when none is held.
    /// </summary>
    int _variant = -1;
    /// <summary>
    /// Offset added to the cloud noise coordinates; it survives a change of quality, so the clouds
    /// do not jump.
    /// </summary>
    Vector2 _drift;

    public bool Ok => _ok;

    /// <summary>Builds the program for the quality level (clouds with fine detail at high, plain at low, none at the lowest).</summary>
    public void Prepare(int quality)
    {
        // Makes repeated calls with the same level free, including after a failed compile, because
        // the level is recorded before the result is known.
        if (quality == _variant) return;
        // Has to come before _variant is set, as Unload resets it to -1.
        Unload();
        _variant = quality;
        // The levels add up: 0 gives stars alone, 1 adds clouds with a single noise layer, and 2
        // or more adds the finer layers.
        string defines = "#define STARS\n" + (quality >= 1 ? "#define CLOUDS\n" : "") + (quality >= 2 ? "#define CLOUDS_FINE\n" : "");
        // GLSL wants #version ahead of everything else, so the defines are inserted right after it
        // rather than put in front.
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment.Replace("#version 330\n", "#version 330\n" + defines));
        // raylib can hand back its own default shader when a compile fails. Treating that as
        // failure also keeps Unload from freeing a shader raylib still uses.
        _ok = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!_ok) { Log.Warn("The sky program did not compile; the sky is drawn as a plain gradient"); return; }
        int L(string n) => Raylib.GetShaderLocation(_shader, n);
        _camRight = L("camRight"); _camUp = L("camUp"); _camFwd = L("camFwd"); _tanHalf = L("tanHalf");
        _skyTop = L("skyTop"); _skyHorizon = L("skyHorizon"); _fogColor = L("fogColor"); _toSun = L("toSun");
        _sunColor = L("sunColor"); _sunDisc = L("sunDisc"); _clouds = L("clouds"); _cloudColor = L("cloudColor"); _time = L("time");
        if (_vao == 0)
        {
            // One triangle that covers the whole screen.
            var verts = stackalloc float[] { -1f, -1f, 0f, 3f, -1f, 0f, -1f, 3f, 0f };
            // The corners (-1,-1), (3,-1) and (-1,3) put the long edge on x + y = 2, which just
            // touches the screen corner (1,1); the excess is clipped away.
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            _vbo = Rlgl.LoadVertexBuffer(verts, 9 * sizeof(float), false);
            // Slot 0 is where raylib binds vertexPosition in the programs it links, so this one
            // vertex array fits each variant.
            Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 0, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.DisableVertexArray();
        }
    }

    /// <summary>
    /// Resetting _variant lets a later Prepare rebuild even at the same level. The vertex objects
    /// stay, as they do not depend on the program.
    /// </summary>
    public void Unload()
    {
        if (_ok) Raylib.UnloadShader(_shader);
        _ok = false;
        _variant = -1;
    }

    public void Dispose()
    {
        Unload();
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        // Zeroed handles make a second Dispose harmless and let Prepare create the triangle again.
        _vao = _vbo = 0;
    }

    /// <summary>Draws the dome for a perspective camera into what the opaque meshes left empty.</summary>
    public void Draw(Platform.Camera cam, float aspect, in SceneLook look, float dt)
    {
        if (!_ok) return;
        var t = cam.transform;
        // Degrees times pi/360 is half the angle in radians: a field of view of 90 gives tan 45° =
        // 1. The clamp keeps the half angle below 90°, where the tangent blows up.
        float tanY = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathF.PI / 360f);
        // Clouds drift with a light wind across the road.
        _drift += new Vector2(0.006f, 0.0025f) * dt;
        // Keeps the noise coordinates small enough for float precision. At 0.006 per unit of dt
        // the reset comes after roughly 167,000 units, and the pattern jumps once then.
        if (_drift.X > 1000f) _drift = Vector2.Zero;
        // An angular radius in radians, since its cosine is taken below. The lower bound keeps the
        // two disc edges distinct, which smoothstep needs.
        float size = Math.Clamp(look.SunSize, 0.005f, 0.2f);
        // Flushes what raylib has queued, so it is drawn before the state changes below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // Uniforms go to the bound program, so this precedes each Set.
        Rlgl.EnableShader(_shader.Id);
        Set(_camRight, t.right); Set(_camUp, t.up); Set(_camFwd, t.forward);
        var tan = new Vector2(tanY * aspect, tanY);
        Rlgl.SetUniform(_tanHalf, &tan, (int)ShaderUniformDataType.Vec2, 1);
        Set(_skyTop, look.SkyTop); Set(_skyHorizon, look.SkyHorizon); Set(_fogColor, look.Fog);
        Set(_toSun, look.ToSun);
        // The switch is abrupt at 0.5 and tints the glow as well as the disc.
        var sc = look.Night > 0.5f ? new Color(0.75f, 0.8f, 0.9f) : look.SunDiscColor;
        Set(_sunColor, sc);
        // Cosine falls as the angle grows, so the wider soft edge (1.25 times the radius) has the
        // smaller value and serves as smoothstep's lower edge. At full night the strength is at
        // least 0.6.
        var disc = new Vector4(MathF.Max(look.SunDisc, look.Night * 0.6f), MathF.Cos(size), MathF.Cos(size * 1.25f), look.Night);
        Rlgl.SetUniform(_sunDisc, &disc, (int)ShaderUniformDataType.Vec4, 1);
        var clouds = new Vector4(look.CloudCover, _drift.X, _drift.Y, look.Overcast);
        Rlgl.SetUniform(_clouds, &clouds, (int)ShaderUniformDataType.Vec4, 1);
        Set(_cloudColor, look.CloudColor);
        // Wrapped so the sine behind the stars' twinkle keeps its precision in long sessions.
        float time = Platform.Time.unscaledTime % 1000f;
        Rlgl.SetUniform(_time, &time, (int)ShaderUniformDataType.Float, 1);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        // Must be restored: later draws would write no depth, and a depth clear would have no
        // effect while the mask is off.
        Rlgl.EnableDepthMask();
    }

    static void Set(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    /// <summary>
    /// Alpha is dropped because the shader's colours are vec3.
    /// </summary>
    static void Set(int loc, Color c)
    {
        var v = new Vector3(c.r, c.g, c.b);
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }
}
