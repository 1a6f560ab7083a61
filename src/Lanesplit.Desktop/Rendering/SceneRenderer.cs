using System.Numerics;
using Lanesplit.Platform;
using Raylib_cs;
using PColor = Lanesplit.Platform.Color;
using RColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Lanesplit.Desktop.Rendering;

/// <summary>
/// Draws the scene graph each frame: every enabled camera in depth order with its sky or clear colour, the
/// meshes it shows (opaque ones near to far, so hidden pixels are rejected before they are shaded; then
/// see-through ones far to near), and the particles as camera-facing squares. The game's frame is left-handed;
/// the mirror to raylib's right-handed frame happens only here, in the view matrix, and the mesh cache turns
/// the triangles round to match.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    readonly MeshCache _meshes = new();
    readonly SkyPass _sky = new();
    ShadowMap? _shadowMap;
    LitProgram[] _shadowPrograms = Array.Empty<LitProgram>();
    // The camera the sun's shadow map was drawn for this frame (null: no real shadows this frame).
    Platform.Camera? _shadowCamera;
    bool _shadowPass;
    SceneLook _look;
    // One lit program per light-slot count (see LitShader.SlotCounts), and the flat material if they fail.
    LitProgram[] _programs = Array.Empty<LitProgram>();
    RlMaterial _flatMaterial;
    Texture2D _particleTexture;
    bool _shaderOk;
    int _pass;
    LitProgram.FrameValues _frameValues;
    Matrix4x4 _viewProjection;
    LitProgram? _bound;

    readonly List<Platform.Camera> _cameras = new();
    readonly List<Light> _lights = new();
    readonly float[] _lightScore = new float[256];
    readonly Vector4[] _lightPos = new Vector4[LitShader.FrameLights];
    readonly Vector4[] _lightColor = new Vector4[LitShader.FrameLights];
    readonly Vector4[] _lightDir = new Vector4[LitShader.FrameLights];
    int _frameLightCount;
    // The lights of the mesh drawn last, packed into the shader's slots; sent again only when the set changes.
    readonly Vector4[] _meshLightPos = new Vector4[LitShader.MaxLightsPerMesh];
    readonly Vector4[] _meshLightColor = new Vector4[LitShader.MaxLightsPerMesh];
    readonly Vector4[] _meshLightDir = new Vector4[LitShader.MaxLightsPerMesh];
    readonly List<DrawItem> _opaque = new();
    readonly List<DrawItem> _transparent = new();

    readonly record struct DrawItem(float Dist, MeshRenderer R, int Sub, Raylib_cs.Mesh Part, Bounds Bounds);

    /// <summary>Meshes drawn in the last frame (for the report).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent in the last frame (for the report).</summary>
    public int Triangles { get; private set; }

    /// <summary>Average time the drawing of the scene takes on the main thread (the card may still be busy after), ms.</summary>
    public double DrawMsAverage => _drawFrames == 0 ? 0 : _drawMsTotal / _drawFrames;
    double _drawMsTotal;
    int _drawFrames;
    public int MeshesCached => _meshes.Count;

    /// <summary>False when the lit shader failed to compile (meshes are then drawn flat).</summary>
    public bool ShaderOk => _shaderOk;

    public void Load()
    {
        _programs = LitShader.SlotCounts.Select(n => new LitProgram(n)).ToArray();
        _shaderOk = _programs.All(p => p.Ok);
        if (!_shaderOk)
        {
            Log.Error("The lit shader did not compile; meshes are drawn flat");
            foreach (var p in _programs) p.Unload();
            _programs = Array.Empty<LitProgram>();
        }
        _flatMaterial = Raylib.LoadMaterialDefault();

        var img = Raylib.GenImageGradientRadial(32, 32, 0.15f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _particleTexture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _sky.Dispose();
        if (_particleTexture.Id != 0) Raylib.UnloadTexture(_particleTexture);
        foreach (var p in _programs) p.Unload();
        foreach (var p in _shadowPrograms) p.Unload();
        _shadowMap?.Unload();
    }

    /// <summary>Shadow-map side in texels at high quality.</summary>
    const int ShadowMapSize = 1024;

    /// <summary>
    /// At high quality, by day, draws the sun's shadow map for the main camera (the first time also makes the
    /// map and the shadowed programs; if the driver cannot, the blob shadows stay alone).
    /// </summary>
    void PrepareShadows()
    {
        _shadowCamera = null;
        if (!_shadowMeansWanted()) return;
        var cam = Platform.Camera.main;
        if (cam == null || cam.orthographic || !cam.isActiveAndEnabled) return;
        if (_shadowMap == null)
        {
            _shadowMap = new ShadowMap(ShadowMapSize);
            _shadowPrograms = _shadowMap.Ok ? LitShader.SlotCounts.Select(n => new LitProgram(n, shadowed: true)).ToArray() : Array.Empty<LitProgram>();
            if (_shadowPrograms.Any(p => !p.Ok))
            {
                Log.Warn("The shadowed lit shader did not compile; blob shadows only");
                foreach (var p in _shadowPrograms) p.Unload();
                _shadowPrograms = Array.Empty<LitProgram>();
            }
        }
        if (!_shadowMap.Ok || _shadowPrograms.Length == 0) return;
        _shadowMap.Render(cam, _look.ToSun, RenderWorld.Current.Renderers, _meshes.Get);
        _shadowCamera = cam;
    }

    /// <summary>Real shadows: high quality and a sun bright enough to cast them (not at night, not in the rain).</summary>
    bool _shadowMeansWanted() => _shaderOk && QualitySettings.GetQualityLevel() >= 2 && _look.Night < 0.5f && _look.Overcast < 0.5f;

    /// <summary>Draws every camera into the window (sizes in screen units; render pixels may differ on HiDPI screens).</summary>
    public void Draw(int screenW, int screenH, int renderW, int renderH)
    {
        _sky.Prepare(QualitySettings.GetQualityLevel());
        _look = SceneLook.Current();
        DrawCalls = 0;
        Triangles = 0;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var world = RenderWorld.Current;
        _cameras.Clear();
        foreach (var c in world.Cameras)
            if (c.isActiveAndEnabled) _cameras.Add(c);
        // Stable insertion sort by depth: equal depths keep the order they were made in.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].depth > c.depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }
        PrepareShadows();
        Rlgl.Viewport(0, 0, renderW, renderH);
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        foreach (var cam in _cameras) DrawCamera(cam, screenW, screenH, renderW, renderH);
        _meshes.EndFrame();
        _drawMsTotal += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _drawFrames++;
    }

    void DrawCamera(Platform.Camera cam, int screenW, int screenH, int renderW, int renderH)
    {
        var r = cam.rect;
        float rx = Math.Clamp(r.X, 0f, 1f), ry = Math.Clamp(r.Y, 0f, 1f);
        float rw = Math.Clamp(r.Z, 0f, 1f - rx), rh = Math.Clamp(r.W, 0f, 1f - ry);
        if (rw <= 0f || rh <= 0f) return;
        int sx = (int)(rx * screenW), sy = (int)((1f - ry - rh) * screenH), sw = Math.Max(1, (int)(rw * screenW)), sh = Math.Max(1, (int)(rh * screenH));
        int px = (int)(rx * renderW), py = (int)(ry * renderH), pw = Math.Max(1, (int)(rw * renderW)), ph = Math.Max(1, (int)(rh * renderH));
        float aspect = (float)pw / ph;

        Raylib.BeginScissorMode(sx, sy, sw, sh);
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                Raylib.ClearBackground(ToR(_look.Fog));
                // Without its program (or for a flat view) the sky is a plain gradient behind everything.
                if (!_sky.Ok || cam.orthographic) DrawSky(cam, sx, sy, sw, sh);
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToR(cam.backgroundColor.WithAlpha(1f)));
                break;
            case CameraClearFlags.Depth:
                // glClear honours the colour mask: this clears depth only.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        Rlgl.DrawRenderBatchActive();

        var camT = cam.transform;
        var camPos = camT.position;
        var view = cam.worldToCameraMatrix;
        var mirroredView = view * Matrix4x4.CreateScale(1f, 1f, -1f);
        float near = MathF.Max(0.01f, cam.nearClipPlane), far = MathF.Max(near + 0.01f, cam.farClipPlane);

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.Viewport(px, py, pw, ph);
        var projection = cam.orthographic ? Ortho(cam.orthographicSize, aspect, near, far) : Perspective(cam.fieldOfView, aspect, near, far);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(mirroredView));
        // The same in the game's row-vector form, for the lit programs: world → mirrored view → clip.
        _viewProjection = mirroredView * Matrix4x4.Transpose(projection);

        var culling = cam.PrepareCulling(aspect);
        _shadowPass = ReferenceEquals(cam, _shadowCamera);
        SetFrameUniforms(camPos, culling);
        var shadowBox = _shadowPass ? _shadowMap!.Box : default;

        _opaque.Clear();
        _transparent.Clear();
        var renderers = RenderWorld.Current.Renderers;
        float fogHides = FogHidesBeyond();
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            if (!mr.isVisibleCandidate) continue;
            var b = mr.bounds;
            if (!culling.IsVisible(b, mr.gameObject.layer)) continue;
            // Near to far by the nearest point of the box: the road under the camera and the bike come first.
            float nearest = Vector3.Distance(Vector3.Clamp(camPos, b.min, b.max), camPos);
            // Whatever lies wholly in the thick of the fog would be drawn in the fog's colour alone.
            if (nearest > fogHides && mr.receiveFog) continue;
            var parts = _meshes.Get(mr.mesh!);
            for (int s = 0; s < parts.Length; s++)
            {
                if (parts[s].VertexCount == 0) continue;
                var mat = mr.MaterialFor(s);
                // Where the sun casts real shadows, a vehicle's blob shadow would darken the ground twice.
                if (_shadowPass && mat != null && mat.IsKeywordEnabled(Platform.Material.BlobShadowKeyword) && shadowBox.Contains(b.center)) continue;
                if (mat != null && mat.IsTransparent) _transparent.Add(new DrawItem(Vector3.Distance(b.center, camPos), mr, s, parts[s], b));
                else _opaque.Add(new DrawItem(nearest, mr, s, parts[s], b));
            }
        }
        _opaque.Sort(static (a, b) => a.Dist.CompareTo(b.Dist));
        if (_shadowPass)
        {
            Rlgl.ActiveTextureSlot(LitProgram.ShadowTextureUnit);
            Rlgl.EnableTexture(_shadowMap!.Texture);
            Rlgl.ActiveTextureSlot(0);
        }
        foreach (var item in _opaque) DrawItemNow(item);
        EndLitDrawing();
        if (_shadowPass)
        {
            Rlgl.ActiveTextureSlot(LitProgram.ShadowTextureUnit);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }

        if (cam.clearFlags == CameraClearFlags.Skybox && _sky.Ok && !cam.orthographic)
        {
            _sky.Draw(cam, aspect, _look, Platform.Time.unscaledDeltaTime);
            DrawFlares(cam, ph);
        }

        DrawParticles(cam);

        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.Dist.CompareTo(a.Dist));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var item in _transparent) DrawItemNow(item);
            EndLitDrawing();
            Rlgl.EnableDepthMask();
        }

        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, renderW, renderH);
        Raylib.EndScissorMode();
    }

    void DrawItemNow(in DrawItem item)
    {
        var mr = item.R;
        var world = mr.transform.localToWorldMatrix;
        // A mirrored object turns its triangles the other way round: draw both sides of it.
        bool mirrored = world.GetDeterminant() < 0f;
        if (mirrored) Rlgl.DisableBackfaceCulling();
        DrawPart(item.Part, world, mr.MaterialFor(item.Sub), mr.receiveFog, ProgramFor(item.Bounds, _shadowPass && _shadowMap!.Box.Intersects(item.Bounds)));
        if (mirrored) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>How dark the sun's shadow is: a low sun through haze (the sunset) casts a softer one.</summary>
    float ShadowStrength() => 0.8f * (1f - _look.Night) * (1f - _look.Overcast);

    /// <summary>The distance beyond which the fog covers a surface all but completely (99 %); no fog: infinity.</summary>
    static float FogHidesBeyond()
    {
        if (!RenderSettings.fog) return float.PositiveInfinity;
        float density = MathF.Max(RenderSettings.fogDensity, 1e-6f);
        return RenderSettings.fogMode switch
        {
            FogMode.Linear => RenderSettings.fogEndDistance > RenderSettings.fogStartDistance ? RenderSettings.fogEndDistance : float.PositiveInfinity,
            FogMode.Exponential => 4.6f / density,              // e^-4.6 ≈ 0.01
            _ => MathF.Sqrt(4.6f) / density,
        };
    }

    /// <summary>Lets go of the lit program and mesh, so raylib's own drawing finds the state it expects.</summary>
    void EndLitDrawing()
    {
        if (_bound == null) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _bound = null;
    }

    /// <summary>
    /// Picks the frame's lights whose reach touches <paramref name="b"/> (nearest the camera first) and the
    /// program with the fewest slots that holds them, binds it and sends it the lights; null without the lit
    /// programs.
    /// </summary>
    LitProgram? ProgramFor(Bounds b, bool shadowed = false)
    {
        if (!_shaderOk) return null;
        int max = Math.Min(LitShader.MaxLightsPerMesh, QualitySettings.pixelLightCount);
        int n = 0;
        ulong key = 0;
        var min = b.min;
        var maxCorner = b.max;
        for (int i = 0; i < _frameLightCount && n < max; i++)
        {
            var p = _lightPos[i];
            var at = new Vector3(p.X, p.Y, p.Z);
            if (Vector3.DistanceSquared(Vector3.Clamp(at, min, maxCorner), at) > p.W * p.W) continue;
            if (_lightColor[i].W > 0.5f && !SphereInCone(b.center, b.extents.Length(), at, _lightDir[i])) continue;
            _meshLightPos[n] = p;
            _meshLightColor[n] = _lightColor[i];
            _meshLightDir[n] = _lightDir[i];
            n++;
            key |= 1UL << i;
        }
        var programs = shadowed ? _shadowPrograms : _programs;
        int v = 0;
        while (programs[v].Slots < n) v++;
        var program = programs[v];
        // Slots beyond the mesh's lights hold a light of no colour and no reach.
        for (int k = n; k < program.Slots; k++) _meshLightPos[k] = _meshLightColor[k] = _meshLightDir[k] = Vector4.Zero;
        if (_bound != program)
        {
            program.Use();
            _bound = program;
        }
        program.SetFrame(_pass, _frameValues);
        program.SetLights(key, _meshLightPos, _meshLightColor, _meshLightDir);
        return program;
    }

    /// <summary>
    /// Whether a sphere reaches into a spotlight's cone (apex <paramref name="apex"/>, direction and cosine of
    /// the half angle in <paramref name="dirCos"/>); headlights light only what is in front of them.
    /// </summary>
    static bool SphereInCone(Vector3 center, float radius, Vector3 apex, Vector4 dirCos)
    {
        var v = center - apex;
        float along = Vector3.Dot(v, new Vector3(dirCos.X, dirCos.Y, dirCos.Z));
        float cos = dirCos.W, sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float across = MathF.Sqrt(MathF.Max(0f, v.LengthSquared() - along * along));
        // Distance from the sphere's centre to the cone's surface, outward positive.
        return across * cos - along * sin <= radius;
    }

    void DrawPart(Raylib_cs.Mesh part, in Matrix4x4 world, Platform.Material? mat, bool fog, LitProgram? program)
    {
        var color = mat?.color ?? PColor.white;
        if (program != null)
        {
            var em = mat?.emissionColor ?? PColor.black;
            program.SetSurface(color.ToVector4(), new Vector3(em.r, em.g, em.b), Math.Clamp(mat?.GetFloat("_Glossiness") ?? 0f, 0f, 1f),
                mat != null && mat.shader.IsUnlit, fog && RenderSettings.fog);
            program.Draw(part, world, _viewProjection);
        }
        else
        {
            var (r, g, b, a) = color.ToBytes();
            _flatMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor(r, g, b, a);
            Raylib.DrawMesh(part, _flatMaterial, Matrix4x4.Transpose(world));
        }
        DrawCalls++;
        Triangles += part.TriangleCount;
    }

    void SetFrameUniforms(Vector3 camPos, in CameraCulling culling)
    {
        if (!_shaderOk) return;
        var toSun = _look.ToSun;
        var sunCol = _look.SunLight;
        var amb = _look.Ambient;
        var fc = _look.Fog;
        var fogShape = new Vector3(RenderSettings.fogMode == FogMode.Linear ? 1f : 0f, RenderSettings.fogMode == FogMode.ExponentialSquared ? 1f : 0f,
            RenderSettings.fog ? 1f : 0f);
        // Each program takes these values when it first draws in this pass.
        _pass++;
        _frameValues = new LitProgram.FrameValues(camPos, toSun, new Vector3(sunCol.r, sunCol.g, sunCol.b), new Vector3(amb.r, amb.g, amb.b),
            new Vector3(fc.r, fc.g, fc.b), new Vector3(RenderSettings.fogDensity, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance), fogShape,
            _shadowPass ? Matrix4x4.Transpose(_shadowMap!.WorldToShadow) : Matrix4x4.Identity,
            new Vector4(1f / ShadowMapSize, 0.0005f, ShadowStrength(), 2f * ShadowMap.HalfSize / ShadowMapSize));

        // The lights whose reach is in view, nearest the camera first (by how far outside their reach it stands).
        _lights.Clear();
        foreach (var l in RenderWorld.Current.Lights)
        {
            if (l.type == LightType.Directional || !l.isLit || l.range <= 0f) continue;
            if (!culling.IsVisible(l.transform.position, l.range)) continue;
            if (_lights.Count >= _lightScore.Length) break;
            _lightScore[_lights.Count] = Vector3.Distance(l.transform.position, camPos) - l.range;
            _lights.Add(l);
        }
        int count = 0;
        for (int k = 0; k < LitShader.FrameLights && _lights.Count > 0; k++)
        {
            int best = 0;
            for (int i = 1; i < _lights.Count; i++) if (_lightScore[i] < _lightScore[best]) best = i;
            var l = _lights[best];
            var p = l.transform.position;
            var col = l.color * l.intensity;
            var dir = l.transform.forward;
            _lightPos[count] = new Vector4(p, l.range);
            _lightColor[count] = new Vector4(col.r, col.g, col.b, l.type == LightType.Spot ? 1f : 0f);
            _lightDir[count] = new Vector4(dir, MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * MathF.PI / 360f));
            count++;
            int last = _lights.Count - 1;
            _lights[best] = _lights[last];
            _lightScore[best] = _lightScore[last];
            _lights.RemoveAt(last);
        }
        _frameLightCount = count;
    }

    /// <summary>The sky as a plain gradient behind everything, for flat views and when the sky program is missing.</summary>
    void DrawSky(Platform.Camera cam, int sx, int sy, int sw, int sh)
    {
        var top = _look.SkyTop;
        var horizon = _look.SkyHorizon;
        var bottom = _look.Fog;
        if (cam.orthographic) { Raylib.DrawRectangleGradientV(sx, sy, sw, sh, ToR(top), ToR(horizon)); return; }
        var t = cam.transform;
        var fwd = t.forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        float pitch = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f));
        float tanY = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathF.PI / 360f);
        // Screen height of the horizon: the camera's pitch against its half field of view.
        float hy = sy + sh * 0.5f + MathF.Tan(pitch) / tanY * sh * 0.5f;
        if (flat.LengthSquared() < 1e-6f) hy = fwd.Y > 0 ? sy + sh * 2f : sy - sh;
        int h = (int)hy;
        int upper = Math.Max(1, (int)(sh * 0.9f));
        if (h - upper > sy) Raylib.DrawRectangle(sx, sy, sw, h - upper - sy, ToR(top));
        Raylib.DrawRectangleGradientV(sx, h - upper, sw, upper, ToR(top), ToR(horizon));
        if (h < sy + sh) Raylib.DrawRectangle(sx, h, sw, sy + sh - h, ToR(bottom));
    }

    readonly List<LensFlare> _flares = new();
    int _flareScanFrame = -1000;

    /// <summary>
    /// Sun flares glow in the sky: squares far out along the flare's direction, depth-tested, so buildings and
    /// hills in front hide them. <paramref name="viewHeight"/> is the view's height in pixels.
    /// </summary>
    void DrawFlares(Platform.Camera cam, int viewHeight)
    {
        if (Platform.Time.frameCount - _flareScanFrame >= 60 || Platform.Time.frameCount < _flareScanFrame)
        {
            // Flares are few and rarely made: look for them once a second rather than every frame.
            _flareScanFrame = Platform.Time.frameCount;
            _flares.Clear();
            _flares.AddRange(GameObject.FindObjectsOfType<LensFlare>(includeInactive: true));
        }
        var t = cam.transform;
        float far = MathF.Min(900f, cam.farClipPlane * 0.9f);
        float tanY = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathF.PI / 360f);
        // World size of one pixel at the flare's distance.
        float pixel = 2f * far * tanY / MathF.Max(1, viewHeight);
        bool any = false;
        foreach (var f in _flares)
        {
            if (f.flare == null || !f.isActiveAndEnabled || f.brightness <= 0f) continue;
            var light = f.GetComponent<Light>();
            var ft = f.transform;
            Vector3 dir = light != null && light.type != LightType.Directional ? ft.position - t.position : -ft.forward;
            if (dir.LengthSquared() < 1e-6f) continue;
            dir = Vector3.Normalize(dir);
            if (Vector3.Dot(dir, t.forward) <= 0.05f) continue;
            if (!any)
            {
                any = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetTexture(_particleTexture.Id);
                Rlgl.Begin((int)DrawMode.Quads);
            }
            var at = t.position + dir * far;
            var c = f.flare.color;
            float radius = MathF.Max(8f, viewHeight * 0.16f * f.flare.size) * pixel;
            float a = GameMath.Clamp01(0.55f * f.brightness * c.a);
            Billboard(at, t.right, t.up, radius * 2f, c.WithAlpha(a));
            Billboard(at, t.right, t.up, radius * 0.6f, PColor.Lerp(c, PColor.white, 0.7f).WithAlpha(GameMath.Clamp01(a * 1.6f)));
        }
        if (!any) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void Billboard(Vector3 pos, Vector3 right, Vector3 up, float size, PColor c)
    {
        var a = right * (size * 0.5f);
        var b = up * (size * 0.5f);
        Rlgl.Color4f(c.r, c.g, c.b, c.a);
        Rlgl.TexCoord2f(0f, 0f); V(pos - a + b);
        Rlgl.TexCoord2f(0f, 1f); V(pos - a - b);
        Rlgl.TexCoord2f(1f, 1f); V(pos + a - b);
        Rlgl.TexCoord2f(1f, 0f); V(pos + a + b);
    }

    void DrawParticles(Platform.Camera cam)
    {
        var systems = RenderWorld.Current.ParticleSystems;
        bool any = false;
        var camT = cam.transform;
        var right = camT.right;
        var up = camT.up;
        foreach (var ps in systems)
        {
            if (ps.particleCount == 0 || !ps.IsAttached || !ps.gameObject.activeInHierarchy) continue;
            if (!cam.ShowsLayer(ps.gameObject.layer)) continue;
            if (!any)
            {
                any = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                Rlgl.SetTexture(_particleTexture.Id);
                Rlgl.Begin((int)DrawMode.Quads);
            }
            var camPos = camT.position;
            bool stretched = ps.velocityStretch > 0f;
            foreach (ref readonly var p in ps.particles)
            {
                var pos = ps.WorldPosition(p);
                float s = ps.SizeOf(p) * 0.5f;
                var c = ps.ColorOf(p);
                Vector3 a, b;
                if (stretched)
                {
                    // A streak along the way the particle moves, as wide as its size, turned to face the eye.
                    var v = ps.WorldVelocity(p) * ps.velocityStretch;
                    var side = Vector3.Cross(v, pos - camPos);
                    float sl = side.Length();
                    if (sl < 1e-5f) continue;
                    a = side * (s / sl);
                    b = v * 0.5f;
                }
                else
                {
                    a = right * s;
                    b = up * s;
                }
                Rlgl.Color4f(c.r, c.g, c.b, c.a);
                Rlgl.TexCoord2f(0f, 0f); V(pos - a + b);
                Rlgl.TexCoord2f(0f, 1f); V(pos - a - b);
                Rlgl.TexCoord2f(1f, 1f); V(pos + a - b);
                Rlgl.TexCoord2f(1f, 0f); V(pos + a + b);
            }
        }
        if (!any) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    static RColor ToR(PColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    /// <summary>OpenGL perspective, in raylib's matrix layout.</summary>
    static Matrix4x4 Perspective(float fovDeg, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovDeg, 1f, 179f) * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2f * far * near / (near - far),
            0, 0, -1, 0);
    }

    static Matrix4x4 Ortho(float halfHeight, float aspect, float near, float far)
    {
        float hh = MathF.Max(0.001f, halfHeight), hw = hh * aspect;
        return new Matrix4x4(
            1f / hw, 0, 0, 0,
            0, 1f / hh, 0, 0,
            0, 0, -2f / (far - near), -(far + near) / (far - near),
            0, 0, 0, 1);
    }
}
