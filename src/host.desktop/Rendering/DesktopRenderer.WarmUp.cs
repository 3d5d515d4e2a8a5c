using System.Numerics;
using Raylib_cs;

namespace Host.Desktop.Rendering;

/// <summary>The first use of each shader and pipeline state, paid before the first frame.</summary>
internal sealed unsafe partial class DesktopRenderer
{
    /// <summary>
    /// Draws a speck with every program in the states the frame uses (opaque lit, textured lit, sky, 2D sprites and
    /// text), so the GL driver compiles what it compiles lazily on a first draw now — while the first scene is still
    /// being built — and not inside the first frame. Nothing of it stays on screen: the first frame clears.
    /// </summary>
    public void WarmUp()
    {
        var speck = Raylib.GenMeshPlane(0.001f, 0.001f, 1, 1);
        var model = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, 0, -1));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableColorBlend();
        glFrontFace(GlCw);
        foreach (var p in (ReadOnlySpan<LitProgram>)[_plain, _textured])
        {
            _material.Shader = p.Shader;
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
            Raylib.DrawMesh(speck, _material, model);
            Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(speck, _material, model);
            Rlgl.EnableBackfaceCulling();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_sky);
        Rlgl.Begin(RlQuads);
        for (int i = 0; i < 4; i++) { Rlgl.Color4ub(255, 255, 255, 255); Rlgl.Vertex3f(i % 2 * 0.001f, i / 2 * 0.001f, -1f); }
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        glFrontFace(GlCcw);
        Rlgl.DisableDepthTest();
        Raylib.DrawTexture(_blob, -60, -60, Raylib_cs.Color.White);
        Raylib.DrawTextEx(Fonts.For(18), "a", new Vector2(-40, -40), 18, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        _material.Shader = _plain.Shader;
        Raylib.UnloadMesh(speck);
    }
}
