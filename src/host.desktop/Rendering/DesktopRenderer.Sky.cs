using System.Numerics;
using Host.Rendering;
using Raylib_cs;
using HCamera = Host.Rendering.Camera;
using HColor = Host.Color;

namespace Host.Desktop.Rendering;

/// <summary>The sky: a gradient drawn behind everything the meshes left uncovered.</summary>
internal sealed unsafe partial class DesktopRenderer
{
    /// <summary>
    /// The sky gradient as two bands at the far end of the view (top → horizon → bottom), depth-tested so only the
    /// pixels no mesh covered are shaded.
    /// </summary>
    private void DrawSky(RenderSettingsState s, HCamera cam, Host.Sky.SkyManager? manager)
    {
        // a scene with a sky manager gets its dome; both clear paths show the same sky
        if (manager.Exists())
        {
            DrawDome(manager, cam);
            return;
        }
        float d = cam.FarClipPlane * 0.97f;
        var fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        float h; // viewport y of the horizon
        if (flat.LengthSquared() < 1e-6f) h = fwd.Y < 0 ? 2f : -1f;
        else if (cam.Orthographic) h = fwd.Y < 0 ? 1f : 0f;
        else h = cam.WorldToViewportPoint(cam.Transform.Position + Vector3.Normalize(flat) * d).Y;
        // top colour at the viewport's top edge, horizon colour on the horizon, bottom colour at the lower edge
        HColor top = s.SkyTop, mid = s.SkyHorizon, bottom = s.SkyBottom;
        HColor atTop = h >= 1f ? bottom : top;
        HColor atBottom = h <= 0f ? top : bottom;
        float hc = Maths.Clamp01(h);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        SetCulling(false);
        Raylib.BeginShaderMode(_sky);
        Rlgl.Begin(RlQuads);
        if (hc < 1f) SkyBand(cam, d, hc, 1f, h >= 1f ? atTop : mid, atTop);
        if (hc > 0f) SkyBand(cam, d, 0f, hc, atBottom, h <= 0f ? atBottom : mid);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        SetCulling(true);
    }

    private static void SkyBand(HCamera cam, float d, float y0, float y1, HColor c0, HColor c1)
    {
        var a = cam.ViewportToWorldPoint(new Vector3(0, y0, d));
        var b = cam.ViewportToWorldPoint(new Vector3(1, y0, d));
        var c = cam.ViewportToWorldPoint(new Vector3(1, y1, d));
        var e = cam.ViewportToWorldPoint(new Vector3(0, y1, d));
        SkyVertex(a, c0); SkyVertex(b, c0); SkyVertex(c, c1); SkyVertex(e, c1);
    }

    private static void SkyVertex(Vector3 w, HColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Vertex3f(w.X, w.Y, -w.Z);
    }
}
