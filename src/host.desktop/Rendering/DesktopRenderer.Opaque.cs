using System.Numerics;
using Host.Rendering;
using Raylib_cs;
using HMaterial = Host.Rendering.Material;

namespace Host.Desktop.Rendering;

/// <summary>Opaque meshes: material set-up and one draw per mesh renderer.</summary>
internal sealed unsafe partial class DesktopRenderer
{
    private void ApplyMaterial(HMaterial mat)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Rl(mat.Color);
        bool textured = mat.MainTexture != null && Has(RenderFeatures.Textures);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = textured ? Textures.Get(mat.MainTexture!) : _white;
        SetCulling(!mat.DoubleSided);
        if (!Has(RenderFeatures.LitShader))
        {
            _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            return;
        }
        var p = textured ? _textured : _plain;
        _material.Shader = p.Shader;
        var sh = p.Shader;
        var scale = mat.MainTextureScale; var offset = mat.MainTextureOffset;
        if (scale != p.LastScale) { Raylib.SetShaderValue(sh, p.TexScale, &scale, ShaderUniformDataType.Vec2); p.LastScale = scale; }
        if (offset != p.LastOffset) { Raylib.SetShaderValue(sh, p.TexOffset, &offset, ShaderUniformDataType.Vec2); p.LastOffset = offset; }
        var e = new Vector3(mat.EmissionColor.R, mat.EmissionColor.G, mat.EmissionColor.B);
        if (e != p.LastEmission) { Raylib.SetShaderValue(sh, p.Emission, &e, ShaderUniformDataType.Vec3); p.LastEmission = e; }
        int unlit = mat.Unlit ? 1 : 0;
        if (unlit != p.LastUnlit) { Raylib.SetShaderValue(sh, p.Unlit, &unlit, ShaderUniformDataType.Int); p.LastUnlit = unlit; }
    }

    private void DrawMeshRenderer(MeshRenderer mr, HMaterial mat)
    {
        var mesh = mr.DrawMesh;
        if (mesh == null || !Meshes.TryGet(mesh, out var gpu)) return;
        ApplyMaterial(mat);
        var model = mr.Transform.LocalToWorldMatrix * Mirror;
        Raylib.DrawMesh(gpu, _material, Matrix4x4.Transpose(model));
        DrawCalls++;
    }
}
