using System.Numerics;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace Lanesplit.Desktop.Rendering;

/// <summary>
/// One compiled lit program (a fixed number of light slots) with its uniform locations, drawing meshes
/// straight through rlgl: the program stays bound from one mesh to the next and each uniform is one GL call
/// (raylib's own mesh and uniform calls bind and unbind the program around every value, which a software
/// renderer pays for in full). The uniforms it was last sent are remembered, so a mesh with the same lights as
/// the one before sends none. Every setter and <see cref="Draw"/> expects the program to be bound
/// (<see cref="Use"/>).
/// </summary>
internal sealed unsafe class LitProgram
{
    public readonly int Slots;
    /// <summary>Whether this program darkens what the sun's shadow map says is in shadow.</summary>
    public readonly bool Shadowed;
    public readonly RlShader Shader;
    public readonly bool Ok;

    readonly int _mvp, _matModel, _matNormal, _baseColor, _emission, _gloss, _unlit, _useFog, _viewPos, _sunDir, _sunColor, _ambient,
        _fogColor, _fogParams, _fogShape, _lightPos, _lightColor, _lightDir, _shadowMatrix, _shadowMap, _shadowParams;
    int _frameSent = -1;
    ulong _lightsSent = ulong.MaxValue;

    public LitProgram(int slots, bool shadowed = false)
    {
        Slots = slots;
        Shadowed = shadowed;
        Shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment(slots, shadowed));
        Ok = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Ok) return;
        int L(string n) => Raylib.GetShaderLocation(Shader, n);
        _mvp = L("mvp"); _matModel = L("matModel"); _matNormal = L("matNormal");
        _baseColor = L("baseColor"); _emission = L("emission"); _gloss = L("glossiness"); _unlit = L("unlit");
        _useFog = L("useFog"); _viewPos = L("viewPos"); _sunDir = L("sunDir"); _sunColor = L("sunColor");
        _ambient = L("ambient"); _fogColor = L("fogColor"); _fogParams = L("fogParams"); _fogShape = L("fogShape");
        _lightPos = L("lightPos"); _lightColor = L("lightColor"); _lightDir = L("lightDir");
        _shadowMatrix = L("shadowMatrix"); _shadowMap = L("shadowMap"); _shadowParams = L("shadowParams");
    }

    public void Unload()
    {
        if (Ok) Raylib.UnloadShader(Shader);
    }

    public void Use() => Rlgl.EnableShader(Shader.Id);

    /// <summary>
    /// Draws one uploaded part. <paramref name="world"/> is the game's object-to-world matrix and
    /// <paramref name="viewProjection"/> the camera's, both as System.Numerics row-vector matrices.
    /// </summary>
    public void Draw(in Raylib_cs.Mesh part, in Matrix4x4 world, in Matrix4x4 viewProjection)
    {
        // The card multiplies column vectors: hand it the transposes. The normal matrix, the inverse transpose
        // of the model matrix, is then the plain inverse of the world matrix.
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(world * viewProjection));
        Rlgl.SetUniformMatrix(_matModel, Matrix4x4.Transpose(world));
        Rlgl.SetUniformMatrix(_matNormal, Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity);
        Rlgl.EnableVertexArray(part.VaoId);
        if (part.Indices != null) Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, part.VertexCount);
    }

    static void Set(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    static void Set(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    static void Set(int loc, float v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);

    static void Set(int loc, Vector4[] values, int count)
    {
        fixed (Vector4* p = values) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, count);
    }

    /// <summary>Sends the view's values (camera, sun, ambient, fog) once per <paramref name="frame"/> (a camera's pass).</summary>
    public void SetFrame(int frame, in FrameValues f)
    {
        if (frame == _frameSent) return;
        _frameSent = frame;
        _lightsSent = ulong.MaxValue;
        Set(_viewPos, f.ViewPos);
        Set(_sunDir, f.SunDir);
        Set(_sunColor, f.SunColor);
        Set(_ambient, f.Ambient);
        Set(_fogColor, f.FogColor);
        Set(_fogParams, f.FogParams);
        Set(_fogShape, f.FogShape);
        if (Shadowed)
        {
            Rlgl.SetUniformMatrix(_shadowMatrix, f.ShadowMatrix);
            int unit = ShadowTextureUnit;
            Rlgl.SetUniform(_shadowMap, &unit, (int)ShaderUniformDataType.Int, 1);
            Set(_shadowParams, f.ShadowParams);
        }
    }

    /// <summary>The texture unit the shadow map is bound to while the lit meshes are drawn.</summary>
    public const int ShadowTextureUnit = 1;

    /// <summary>
    /// Sends the first <see cref="Slots"/> entries of the light arrays unless the set named by
    /// <paramref name="key"/> (one bit per frame light) is what the program already has.
    /// </summary>
    public void SetLights(ulong key, Vector4[] pos, Vector4[] color, Vector4[] dir)
    {
        if (Slots == 0 || key == _lightsSent) return;
        _lightsSent = key;
        Set(_lightPos, pos, Slots);
        Set(_lightColor, color, Slots);
        Set(_lightDir, dir, Slots);
    }

    public void SetSurface(Vector4 color, Vector3 emission, float glossiness, bool unlit, bool fog)
    {
        Set(_baseColor, color);
        Set(_emission, emission);
        Set(_gloss, glossiness);
        Set(_unlit, unlit ? 1f : 0f);
        Set(_useFog, fog ? 1f : 0f);
    }

    /// <summary>What every program needs to know about the view being drawn.</summary>
    public readonly record struct FrameValues(Vector3 ViewPos, Vector3 SunDir, Vector3 SunColor, Vector3 Ambient,
        Vector3 FogColor, Vector3 FogParams, Vector3 FogShape, Matrix4x4 ShadowMatrix = default, Vector4 ShadowParams = default);
}
