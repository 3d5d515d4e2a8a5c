/*
 * Builds camera-facing geometry on the CPU and feeds it to Rlgl in world space, with Z negated on
 * the way out. Lines and trails become a chain of Strip calls, one per pair of neighbouring
 * points, while particles become one quad each along the camera's right and up axes.
 * DrawTransparent calls these methods with culling off and depth writes disabled; DrawBolt reuses
 * Strip.
 */
using System.Numerics;
using Host.Rendering;
using Raylib_cs;
using HCamera = Host.Rendering.Camera;
using HColor = Host.Color;

namespace Host.Desktop.Rendering;

/// <summary>Camera-facing strips: line and trail renderers and particle systems.</summary>
internal sealed unsafe partial class DesktopRenderer
{
    private static void Strip(HCamera cam, Vector3 a, Vector3 b, float wa, float wb, HColor ca, HColor cb)
    {
        var eye = cam.Transform.Position;
        var seg = b - a;
        // Coincident points give no direction to widen across, so the piece is dropped.
        if (seg.LengthSquared() < 1e-12f) return;
        // The cross product is perpendicular to both the segment and the line to the eye, which
        // turns the strip's flat side to the camera. Each end has its own view direction and half
        // its own width to either side.
        var sideA = Vector3.Cross(seg, eye - a).Normalized() * (wa * 0.5f);
        var sideB = Vector3.Cross(seg, eye - b).Normalized() * (wb * 0.5f);
        Rlgl.Begin(RlTriangles);
        Col(ca); P(a - sideA); Col(cb); P(b - sideB); Col(cb); P(b + sideB);
        Col(ca); P(a - sideA); Col(cb); P(b + sideB); Col(ca); P(a + sideA);
        Rlgl.End();
        static void Col(HColor c) { var (r, g, bb, al) = c.ToBytes(); Rlgl.Color4ub(r, g, bb, al); }
        static void P(Vector3 w) => Rlgl.Vertex3f(w.X, w.Y, -w.Z);
    }

    private void DrawLine(HCamera cam, LineRenderer lr)
    {
        int n = lr.PositionCount;
        if (n < 2) return;
        // With 4 points an open line has 3 segments; a loop has 4, the last joining point 3 to (3
        // + 1) % 4 = 0.
        int segs = lr.Loop ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            int j = (i + 1) % n;
            // Width and colour run by point index, not by length, so unevenly spaced points
            // stretch the gradient.
            float ta = i / (float)segs, tb = (i + 1) / (float)segs;
            Strip(cam, lr.GetWorldPosition(i), lr.GetWorldPosition(j), lr.WidthAt(ta), lr.WidthAt(tb), lr.ColorAt(ta), lr.ColorAt(tb));
        }
    }

    private void DrawTrail(HCamera cam, TrailRenderer tr)
    {
        int n = tr.PositionCount;
        for (int i = 0; i + 1 < n; i++)
        {
            // age 0 is the head (start width and colour)
            float aa = tr.GetAge01(i), ab = tr.GetAge01(i + 1);
            Strip(cam, tr.GetPosition(i), tr.GetPosition(i + 1),
                Maths.LerpUnclamped(tr.StartWidth, tr.EndWidth, aa), Maths.LerpUnclamped(tr.StartWidth, tr.EndWidth, ab),
                HColor.Lerp(tr.StartColor, tr.EndColor, aa), HColor.Lerp(tr.StartColor, tr.EndColor, ab));
        }
    }

    private void DrawParticles(HCamera cam, ParticleSystem ps)
    {
        var parts = ps.Particles;
        if (parts.Length == 0) return;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var tint = ps.SharedMaterial?.Color ?? HColor.White;
        var tex = ps.SharedMaterial?.MainTexture is { } mt ? Textures.Get(mt).Id : _dot.Id;
        Rlgl.SetTexture(tex);
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            float h = ps.SizeOf(p) * 0.5f;
            if (h <= 0f) continue;
            var c = ps.WorldPositionOf(p);
            var (r, g, b, a) = (ps.ColorOf(p) * tint).ToBytes();
            var rx = right * h; var uy = up * h;
            Rlgl.Begin(RlQuads);
            Rlgl.Color4ub(r, g, b, a);
            // t is 1 at the lower corners and 0 at the upper ones, as texture rows run downwards.
            Pt(c - rx - uy, 0, 1); Pt(c + rx - uy, 1, 1); Pt(c + rx + uy, 1, 0); Pt(c - rx + uy, 0, 0);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        static void Pt(Vector3 w, float s, float t) { Rlgl.TexCoord2f(s, t); Rlgl.Vertex3f(w.X, w.Y, -w.Z); }
    }
}
