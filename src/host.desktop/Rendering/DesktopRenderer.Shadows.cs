/*
 * Darkens the ground with soft quads from two sources: explicit blob shadow components, which
 * evaluate their own centre, radius and opacity, and renderers flagged to cast one, whose blob is
 * derived from their bounds. Both go through BlobQuad while depth writes are off, so overlapping
 * blobs blend instead of hiding each other.
 */
using System.Numerics;
using Host.Rendering;
using Raylib_cs;
using HCamera = Host.Rendering.Camera;

namespace Host.Desktop.Rendering;

/// <summary>Blob shadows: soft dark quads laid on the ground under their casters.</summary>
internal sealed unsafe partial class DesktopRenderer
{
    private void DrawBlobShadows(RenderWorld world, HCamera cam)
    {
        var blobs = world.BlobShadows;
        bool anyRendererBlob = false;
        var rs = world.Renderers;
        // Stops at the first caster; with none of either kind the batch is not flushed and no
        // state changes.
        for (int i = 0; i < rs.Count && !anyRendererBlob; i++) anyRendererBlob = rs[i].CastBlobShadow;
        if (blobs.Count == 0 && !anyRendererBlob) return;
        // Batched vertices are drawn with the state at flush time, so earlier work must go out
        // before depth writes stop.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        SetCulling(false);
        for (int i = 0; i < blobs.Count; i++)
        {
            var b = blobs[i];
            if (!cam.DrawsLayer(b.GameObject.Layer)) continue;
            var (c, r, a) = b.Evaluate();
            if (a > 0.005f) BlobQuad(c, r, a);
        }
        for (int i = 0; i < rs.Count; i++)
        {
            var r = rs[i];
            if (!r.CastBlobShadow || !cam.DrawsLayer(r.GameObject.Layer)) continue;
            var bb = r.Bounds;
            // Laid at height 0 and fading with the gap below the bounds: a bottom at 1 gives 0.4 *
            // 0.75 = 0.3, at 4 or higher 0.
            BlobQuad(new Vector3(bb.Center.X, 0f, bb.Center.Z), MathF.Max(bb.Extents.X, bb.Extents.Z) * 0.9f, 0.4f * (1f - Maths.Clamp01(bb.Min.Y / 4f)));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void BlobQuad(Vector3 c, float r, float alpha)
    {
        // The small lift avoids depth fighting with the ground.
        float y = c.Y + 0.02f;
        Rlgl.SetTexture(_blob.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(0, 0, 0, (byte)(Maths.Clamp01(alpha) * 255f));
        Corner(new Vector3(c.X - r, y, c.Z - r), 0, 0);
        Corner(new Vector3(c.X - r, y, c.Z + r), 0, 1);
        Corner(new Vector3(c.X + r, y, c.Z + r), 1, 1);
        Corner(new Vector3(c.X + r, y, c.Z - r), 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 world, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(world.X, world.Y, -world.Z);
    }
}
