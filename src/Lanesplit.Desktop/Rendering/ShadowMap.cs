using System.Numerics;
using Lanesplit.Platform;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace Lanesplit.Desktop.Rendering;

/// <summary>
/// The sun's shadows near the rider: one depth map seen from the sun over a square of the road in front of the
/// camera (the bike, the rider, the traffic around them and the near props). It is drawn first each frame; the
/// lit meshes inside the square then look up whether the sun reaches them. Beyond it the vehicles' blob
/// shadows take over. The square is moved in whole texels so its edges do not crawl as the bike rides.
/// </summary>
internal sealed unsafe class ShadowMap
{
    /// <summary>Half the side of the shadowed square, metres.</summary>
    public const float HalfSize = 20f;

    /// <summary>Depth of the sun's box: how far above and below the square casters may stand.</summary>
    const float Depth = 120f;

    /// <summary>Casters flatter than this (the road, markings, puddles) throw no shadow worth a draw.</summary>
    const float FlatCaster = 0.12f;

    public readonly int Size;
    RlShader _program;
    int _mvp;
    uint _fbo, _depthTex;
    bool _ok;

    /// <summary>World (row vectors) to the sun's [-1, 1] box.</summary>
    public Matrix4x4 WorldToShadow { get; private set; }

    /// <summary>The world box the map covers (for picking receivers and casters).</summary>
    public Bounds Box { get; private set; }

    public uint Texture => _depthTex;
    public bool Ok => _ok;
    public int Casters { get; private set; }

    public ShadowMap(int size)
    {
        Size = size;
        _program = Raylib.LoadShaderFromMemory(LitShader.DepthVertex, LitShader.DepthFragment);
        if (_program.Id == 0 || _program.Id == Rlgl.GetShaderIdDefault()) { Log.Warn("The shadow program did not compile; blob shadows only"); return; }
        _mvp = Raylib.GetShaderLocation(_program, "mvp");
        _fbo = Rlgl.LoadFramebuffer();
        _depthTex = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_fbo, _depthTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        _ok = Rlgl.FramebufferComplete(_fbo);
        Rlgl.DisableFramebuffer();
        if (!_ok) Log.Warn("The shadow map could not be made on this graphics driver; blob shadows only");
    }

    public void Unload()
    {
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        if (_depthTex != 0) Rlgl.UnloadTexture(_depthTex);
        if (_program.Id != 0 && _program.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_program);
        _fbo = _depthTex = 0;
        _ok = false;
    }

    /// <summary>
    /// Places the sun's box over the ground in front of <paramref name="cam"/> and draws the casters of
    /// <paramref name="renderers"/> into the map. <paramref name="parts"/> hands out each mesh's card parts.
    /// </summary>
    public void Render(Platform.Camera cam, Vector3 toSun, IReadOnlyList<MeshRenderer> renderers, Func<Platform.Mesh, Raylib_cs.Mesh[]> parts)
    {
        var t = cam.transform;
        var flat = new Vector3(t.forward.X, 0f, t.forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        // Most of the square lies ahead of the camera, where the bike and the traffic are.
        var centre = new Vector3(t.position.X, 0f, t.position.Z) + flat * (HalfSize * 0.7f);
        var sun = Vector3.Normalize(toSun.Y < 0.15f ? new Vector3(toSun.X, 0.15f, toSun.Z) : toSun);
        var fwd = -sun;
        var right = Vector3.Cross(Vector3.UnitY, fwd);
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
        var up = Vector3.Cross(fwd, right);
        // Snap the centre to whole texels across the sun's view.
        float texel = 2f * HalfSize / Size;
        float cx = MathF.Round(Vector3.Dot(centre, right) / texel) * texel, cy = MathF.Round(Vector3.Dot(centre, up) / texel) * texel;
        float cz = Vector3.Dot(centre, fwd);
        // Rows: world → (right, up, forward) about the centre, scaled to [-1, 1] (depth from the sun's side).
        var m = new Matrix4x4(
            right.X / HalfSize, up.X / HalfSize, fwd.X * 2f / Depth, 0f,
            right.Y / HalfSize, up.Y / HalfSize, fwd.Y * 2f / Depth, 0f,
            right.Z / HalfSize, up.Z / HalfSize, fwd.Z * 2f / Depth, 0f,
            -cx / HalfSize, -cy / HalfSize, -cz * 2f / Depth, 1f);
        WorldToShadow = m;
        Box = new Bounds(centre, new Vector3(2f * HalfSize + 4f, 30f, 2f * HalfSize + 4f));

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_program.Id);
        int casters = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            if (!mr.isVisibleCandidate || !cam.ShowsLayer(mr.gameObject.layer)) continue;
            var b = mr.bounds;
            if (b.extents.Y < FlatCaster || !InSunBox(b, m)) continue;
            var meshParts = parts(mr.mesh!);
            var world = mr.transform.localToWorldMatrix;
            bool drew = false;
            for (int s = 0; s < meshParts.Length; s++)
            {
                var part = meshParts[s];
                if (part.VertexCount == 0) continue;
                var mat = mr.MaterialFor(s);
                if (mat != null && (mat.IsTransparent || mat.shader.IsUnlit)) continue;
                if (!drew) { Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(world * m)); drew = true; }
                Rlgl.EnableVertexArray(part.VaoId);
                if (part.Indices != null) Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
                else Rlgl.DrawVertexArray(0, part.VertexCount);
            }
            if (drew) casters++;
        }
        Casters = casters;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Whether a box's bounding sphere reaches into the sun's box.</summary>
    static bool InSunBox(in Bounds b, in Matrix4x4 m)
    {
        var c = Vector3.Transform(b.center, m);
        float r = b.extents.Length();
        float rs = r / HalfSize, rz = r * 2f / Depth;
        return MathF.Abs(c.X) <= 1f + rs && MathF.Abs(c.Y) <= 1f + rs && MathF.Abs(c.Z) <= 1f + rz;
    }
}
