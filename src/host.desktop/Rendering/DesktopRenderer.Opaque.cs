/*
 * Fills the one shared _material from an engine material, then hands mesh parts to Raylib.DrawMesh
 * with the object's matrix. ApplyMaterial has to run directly before its draw, because _material
 * and the culling mode keep whatever the previous draw left in them. DrawTransparent sends its
 * mesh renderers through DrawMeshRenderer too.
 */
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
            // Without the lit feature, tiling, offset, emission and the unlit flag have no effect:
            // only colour, texture and culling reach the draw.
            _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            return;
        }
        var p = textured ? _textured : _plain;
        _material.Shader = p.Shader;
        var sh = p.Shader;
        var scale = mat.MainTextureScale; var offset = mat.MainTextureOffset;
        // Uniform values stay in the program between draws, so only changes are uploaded; code
        // that sets these uniforms elsewhere must keep the Last fields in step.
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
        if (mesh == null) return;
        // Row-vector order: world matrix first, Mirror second; the transpose then gives the layout
        // Raylib expects.
        var model = Matrix4x4.Transpose(mr.Transform.LocalToWorldMatrix * Mirror);
        int parts = mesh.SubMeshCount;
        if (parts == 1 || mr.MaterialCount == 1)
        {
            if (!Meshes.TryGet(mesh, out var gpu)) return;
            ApplyMaterial(mat);
            Raylib.DrawMesh(gpu, _material, model);
            DrawCalls++;
            return;
        }
        // a mesh in parts: part i with material slot i
        for (int i = 0; i < parts; i++)
        {
            if (!Meshes.TryGet(mesh.SubMeshView(i), out var gpu)) continue;
            // Slot 0 was resolved by the caller; an empty later slot falls back to it.
            ApplyMaterial(i == 0 ? mat : mr.DrawMaterial(i) ?? mat);
            Raylib.DrawMesh(gpu, _material, model);
            DrawCalls++;
        }
    }
}
