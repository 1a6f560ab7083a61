using System.Numerics;
using Lanesplit.Game.World;
using Lanesplit.Platform;
using Raylib_cs;
using PColor = Lanesplit.Platform.Color;
using RColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Lanesplit.Desktop.Rendering;

/// <summary>
/// Draws the scene graph each frame: every enabled camera in depth order with its sky or clear colour, the
/// meshes it shows (opaque first, then see-through ones far to near), and the particles as camera-facing
/// squares. The game's frame is left-handed; the mirror to raylib's right-handed frame happens only here,
/// in the view matrix, and the mesh cache turns the triangles round to match.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    readonly MeshCache _meshes = new();
    RlShader _shader;
    RlMaterial _material;
    Texture2D _particleTexture;
    bool _shaderOk;

    int _locBaseColor, _locEmission, _locGloss, _locUnlit, _locUseFog, _locViewPos, _locSunDir, _locSunColor, _locAmbient,
        _locFogMode, _locFogColor, _locFogParams, _locLightCount, _locLightPos, _locLightColor, _locLightDir;

    readonly List<Platform.Camera> _cameras = new();
    readonly List<Light> _lights = new();
    readonly float[] _lightScore = new float[256];
    readonly Vector4[] _lightPos = new Vector4[LitShader.MaxLights];
    readonly Vector4[] _lightColor = new Vector4[LitShader.MaxLights];
    readonly Vector4[] _lightDir = new Vector4[LitShader.MaxLights];
    readonly List<(float Dist, MeshRenderer R, int Sub)> _transparent = new();

    /// <summary>Meshes drawn in the last frame (for the report).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Average time the drawing of the scene takes on the main thread (the card may still be busy after), ms.</summary>
    public double DrawMsAverage => _drawFrames == 0 ? 0 : _drawMsTotal / _drawFrames;
    double _drawMsTotal;
    int _drawFrames;
    public int MeshesCached => _meshes.Count;

    /// <summary>False when the lit shader failed to compile (meshes are then drawn flat).</summary>
    public bool ShaderOk => _shaderOk;

    public void Load()
    {
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _shaderOk = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!_shaderOk) Log.Error("The lit shader did not compile; meshes are drawn flat");
        _material = Raylib.LoadMaterialDefault();
        if (_shaderOk) _material.Shader = _shader;
        int L(string n) => Raylib.GetShaderLocation(_shader, n);
        _locBaseColor = L("baseColor"); _locEmission = L("emission"); _locGloss = L("glossiness"); _locUnlit = L("unlit");
        _locUseFog = L("useFog"); _locViewPos = L("viewPos"); _locSunDir = L("sunDir"); _locSunColor = L("sunColor");
        _locAmbient = L("ambient"); _locFogMode = L("fogMode"); _locFogColor = L("fogColor"); _locFogParams = L("fogParams");
        _locLightCount = L("lightCount"); _locLightPos = L("lightPos"); _locLightColor = L("lightColor"); _locLightDir = L("lightDir");

        var img = Raylib.GenImageGradientRadial(32, 32, 0.15f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _particleTexture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        if (_particleTexture.Id != 0) Raylib.UnloadTexture(_particleTexture);
        if (_shaderOk) Raylib.UnloadShader(_shader);
    }

    /// <summary>Draws every camera into the window (sizes in screen units; render pixels may differ on HiDPI screens).</summary>
    public void Draw(int screenW, int screenH, int renderW, int renderH)
    {
        DrawCalls = 0;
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
                Raylib.ClearBackground(ToR(SkyColors().Horizon));
                DrawSky(cam, sx, sy, sw, sh);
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
        Rlgl.SetMatrixProjection(cam.orthographic ? Ortho(cam.orthographicSize, aspect, near, far) : Perspective(cam.fieldOfView, aspect, near, far));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(mirroredView));

        SetFrameUniforms(camPos);

        _transparent.Clear();
        var culling = cam.PrepareCulling(aspect);
        var renderers = RenderWorld.Current.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            if (!mr.isVisibleCandidate) continue;
            var b = mr.bounds;
            if (!culling.IsVisible(b, mr.gameObject.layer)) continue;

            var parts = _meshes.Get(mr.mesh!);
            var world = mr.transform.localToWorldMatrix;
            var model = Matrix4x4.Transpose(world);
            // A mirrored object turns its triangles the other way round: draw both sides of it.
            bool mirrored = world.GetDeterminant() < 0f;
            if (mirrored) Rlgl.DisableBackfaceCulling();
            for (int s = 0; s < parts.Length; s++)
            {
                if (parts[s].VertexCount == 0) continue;
                var mat = mr.MaterialFor(s);
                if (mat != null && mat.IsTransparent) { _transparent.Add((Vector3.Distance(b.center, camPos), mr, s)); continue; }
                DrawPart(parts[s], model, mat, mr.receiveFog);
            }
            if (mirrored) Rlgl.EnableBackfaceCulling();
        }

        DrawParticles(cam);

        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.Dist.CompareTo(a.Dist));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (_, mr, s) in _transparent)
            {
                var parts = _meshes.Get(mr.mesh!);
                DrawPart(parts[s], Matrix4x4.Transpose(mr.transform.localToWorldMatrix), mr.MaterialFor(s), mr.receiveFog);
            }
            Rlgl.EnableDepthMask();
        }

        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, renderW, renderH);
        Raylib.EndScissorMode();
    }

    void DrawPart(Raylib_cs.Mesh part, Matrix4x4 model, Platform.Material? mat, bool fog)
    {
        var color = mat?.color ?? PColor.white;
        var em = mat?.emissionColor ?? PColor.black;
        if (_shaderOk)
        {
            Raylib.SetShaderValue(_shader, _locBaseColor, color.ToVector4(), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _locEmission, new Vector3(em.r, em.g, em.b), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locGloss, Math.Clamp(mat?.GetFloat("_Glossiness") ?? 0f, 0f, 1f), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _locUnlit, mat != null && mat.shader.IsUnlit ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(_shader, _locUseFog, fog && RenderSettings.fog ? 1 : 0, ShaderUniformDataType.Int);
        }
        else
        {
            var (r, g, b, a) = color.ToBytes();
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor(r, g, b, a);
        }
        Raylib.DrawMesh(part, _material, model);
        DrawCalls++;
    }

    void SetFrameUniforms(Vector3 camPos)
    {
        if (!_shaderOk) return;
        var sun = RenderSettings.ActiveSun();
        var toSun = RenderSettings.DirectionToSun();
        var sunCol = sun != null && sun.isLit ? sun.color * sun.intensity : PColor.black;
        var amb = RenderSettings.ambientLight * RenderSettings.ambientIntensity;
        Raylib.SetShaderValue(_shader, _locViewPos, camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSunDir, toSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSunColor, new Vector3(sunCol.r, sunCol.g, sunCol.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, new Vector3(amb.r, amb.g, amb.b), ShaderUniformDataType.Vec3);
        int mode = RenderSettings.fogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        var fc = RenderSettings.fogColor;
        Raylib.SetShaderValue(_shader, _locFogMode, RenderSettings.fog ? mode : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locFogColor, new Vector3(fc.r, fc.g, fc.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogParams, new Vector3(RenderSettings.fogDensity, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance), ShaderUniformDataType.Vec3);

        // The lights nearest the camera (by how far outside their reach it stands) light the view.
        _lights.Clear();
        foreach (var l in RenderWorld.Current.Lights)
        {
            if (l.type == LightType.Directional || !l.isLit || l.range <= 0f) continue;
            if (_lights.Count >= _lightScore.Length) break;
            _lightScore[_lights.Count] = Vector3.Distance(l.transform.position, camPos) - l.range;
            _lights.Add(l);
        }
        int max = Math.Min(LitShader.MaxLights, QualitySettings.pixelLightCount);
        int count = 0;
        for (int k = 0; k < max && _lights.Count > 0; k++)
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
        Raylib.SetShaderValue(_shader, _locLightCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Raylib.SetShaderValueV(_shader, _locLightPos, _lightPos, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(_shader, _locLightColor, _lightColor, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(_shader, _locLightDir, _lightDir, ShaderUniformDataType.Vec4, count);
        }
    }

    static (PColor Top, PColor Horizon, PColor Bottom, float SunSize) SkyColors()
    {
        var (top, horizon, bottom, sun) = RenderSettings.EffectiveSky();
        if (RenderSettings.fog)
        {
            // The far road fades into the fog colour; the sky meets it there, so no seam shows at the horizon.
            var f = RenderSettings.fogColor.WithAlpha(1f);
            horizon = PColor.Lerp(horizon, f, 0.65f);
            bottom = PColor.Lerp(bottom, f, 0.8f);
        }
        return (top, horizon, bottom, sun);
    }

    void DrawSky(Platform.Camera cam, int sx, int sy, int sw, int sh)
    {
        var (top, horizon, bottom, sunSize) = SkyColors();
        if (cam.orthographic) { Raylib.DrawRectangleGradientV(sx, sy, sw, sh, ToR(top), ToR(horizon)); return; }
        var t = cam.transform;
        var fwd = t.forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        float hy;
        float pitch = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f));
        float tanY = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathF.PI / 360f);
        // Screen height of the horizon: the camera's pitch against its half field of view.
        hy = sy + sh * 0.5f + MathF.Tan(pitch) / tanY * sh * 0.5f;
        if (flat.LengthSquared() < 1e-6f) hy = fwd.Y > 0 ? sy + sh * 2f : sy - sh;
        int h = (int)hy;
        int upper = Math.Max(1, (int)(sh * 0.9f)), lower = Math.Max(1, (int)(sh * 0.3f));
        if (h - upper > sy) Raylib.DrawRectangle(sx, sy, sw, h - upper - sy, ToR(top));
        Raylib.DrawRectangleGradientV(sx, h - upper, sw, upper, ToR(top), ToR(horizon));
        Raylib.DrawRectangleGradientV(sx, h, sw, lower, ToR(horizon), ToR(bottom));
        if (h + lower < sy + sh) Raylib.DrawRectangle(sx, h + lower, sw, sy + sh - h - lower, ToR(bottom));

        var sun = RenderSettings.ActiveSun();
        if (sunSize > 0f && sun != null && sun.isLit)
        {
            var toSun = RenderSettings.DirectionToSun();
            var sp = cam.WorldToScreenPoint(t.position + toSun * 1000f);
            if (sp.Z > 0f)
            {
                float radius = MathF.Max(2f, sunSize * sh * 1.2f);
                var c = sun.color;
                var glow = new PColor(GameMath.Clamp01(c.r * 0.5f + 0.5f), GameMath.Clamp01(c.g * 0.5f + 0.5f), GameMath.Clamp01(c.b * 0.5f + 0.5f), 0.45f);
                Raylib.DrawCircleGradient((int)sp.X, (int)sp.Y, radius * 4f, ToR(glow), ToR(glow.WithAlpha(0f)));
                Raylib.DrawCircle((int)sp.X, (int)sp.Y, radius, ToR(new PColor(1f, 0.98f, 0.9f)));
            }
        }
        DrawFlares(cam, sx, sy, sw, sh);
    }

    readonly List<LensFlare> _flares = new();
    int _flareScanFrame = -1000;

    /// <summary>Sun flares glow in the sky behind the scenery (so buildings and hills hide them).</summary>
    void DrawFlares(Platform.Camera cam, int sx, int sy, int sw, int sh)
    {
        if (Platform.Time.frameCount - _flareScanFrame >= 60 || Platform.Time.frameCount < _flareScanFrame)
        {
            // Flares are few and rarely made: look for them once a second rather than every frame.
            _flareScanFrame = Platform.Time.frameCount;
            _flares.Clear();
            _flares.AddRange(GameObject.FindObjectsOfType<LensFlare>(includeInactive: true));
        }
        var t = cam.transform;
        foreach (var f in _flares)
        {
            if (f.flare == null || !f.isActiveAndEnabled || f.brightness <= 0f) continue;
            var light = f.GetComponent<Light>();
            var ft = f.transform;
            Vector3 at = light != null && light.type != LightType.Directional ? ft.position : t.position - ft.forward * 1000f;
            var sp = cam.WorldToScreenPoint(at);
            if (sp.Z <= 0f || sp.X < sx - sw * 0.5f || sp.X > sx + sw * 1.5f || sp.Y < sy - sh * 0.5f || sp.Y > sy + sh * 1.5f) continue;
            var c = f.flare.color;
            float radius = MathF.Max(8f, sh * 0.16f * f.flare.size);
            float a = GameMath.Clamp01(0.55f * f.brightness * c.a);
            Raylib.DrawCircleGradient((int)sp.X, (int)sp.Y, radius, ToR(c.WithAlpha(a)), ToR(c.WithAlpha(0f)));
            Raylib.DrawCircleGradient((int)sp.X, (int)sp.Y, radius * 0.25f, ToR(PColor.Lerp(c, PColor.white, 0.7f).WithAlpha(GameMath.Clamp01(a * 1.6f))), ToR(c.WithAlpha(0f)));
        }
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
            foreach (ref readonly var p in ps.particles)
            {
                var pos = ps.WorldPosition(p);
                float s = ps.SizeOf(p) * 0.5f;
                var c = ps.ColorOf(p);
                var a = right * s; var b = up * s;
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
