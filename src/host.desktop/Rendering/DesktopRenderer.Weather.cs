/*
 * Renders what the sky manager simulates, in two separate passes. DrawSky calls DrawDome when a
 * manager exists; it builds its shader and noise texture on first use, moves the clouds on and
 * covers the view with one far quad. DrawWeather works out a single brightness from the ambient
 * light and the lightning flash, then draws rain, snow, leaves and the bolt with depth testing on
 * and depth writes off. Positions stay in engine space until a vertex is emitted, where Z is
 * negated.
 */
using System.Numerics;
using Host.Rendering;
using Host.Sky;
using Raylib_cs;
using HCamera = Host.Rendering.Camera;
using HColor = Host.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Host.Desktop.Rendering;

/// <summary>
/// The sky manager's world: the dome with sun, moon, stars and clouds, lightning bolts, rain streaks stretched along
/// their velocity with splashes where they land, and snowflakes. Everything is drawn from the manager's fixed pools,
/// so a frame allocates nothing.
/// </summary>
internal sealed unsafe partial class DesktopRenderer
{
    private const int RlLines = 0x0001;
    private Shader _dome;
    private Texture2D _cloudNoise;
    private bool _domeReady;
    /// <summary>
    /// Uniform locations belong to the loaded _dome and are looked up again whenever EnsureDome
    /// reloads it.
    /// </summary>
    private int _uTop, _uHorizon, _uBottom, _uSun, _uMoon, _uSunColor, _uBodies, _uClouds, _uCloudColor, _uEye;
    private Vector2 _cloudOffset;
    private float _cloudDetail;
    /// <summary>
    /// Negative until a dome has been drawn, so the first draw only records the time and moves no
    /// clouds.
    /// </summary>
    private double _lastCloudTime = -1;

    /// <summary>
    /// The flag is raised before loading, so a shader that fails to load is not compiled again on
    /// each draw; DrawDome checks the result instead.
    /// </summary>
    private void EnsureDome()
    {
        if (_domeReady) return;
        _domeReady = true;
        _dome = Raylib.LoadShaderFromMemory(SkyShaders.Vertex, SkyShaders.Fragment);
        _uTop = Raylib.GetShaderLocation(_dome, "skyTop");
        _uHorizon = Raylib.GetShaderLocation(_dome, "skyHorizon");
        _uBottom = Raylib.GetShaderLocation(_dome, "skyBottom");
        _uSun = Raylib.GetShaderLocation(_dome, "toSun");
        _uMoon = Raylib.GetShaderLocation(_dome, "toMoon");
        _uSunColor = Raylib.GetShaderLocation(_dome, "sunColor");
        _uBodies = Raylib.GetShaderLocation(_dome, "bodies");
        _uClouds = Raylib.GetShaderLocation(_dome, "clouds");
        _uCloudColor = Raylib.GetShaderLocation(_dome, "cloudColor");
        _uEye = Raylib.GetShaderLocation(_dome, "eye");
        _cloudNoise = MakeCloudNoise(256);
    }

    /// <summary>
    /// Does nothing if no dome was ever built. Clearing the flag lets a later DrawDome load
    /// everything anew.
    /// </summary>
    private void DisposeWeather()
    {
        if (!_domeReady) return;
        Raylib.UnloadShader(_dome);
        Raylib.UnloadTexture(_cloudNoise);
        _domeReady = false;
    }

    /// <summary>Tiling value noise of a few octaves, soft enough to read as cloud.</summary>
    private static Texture2D MakeCloudNoise(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float v = 0f, amp = 0.55f;
                int cells = 4;
                // Five octaves with 4, 8, 16, 32 and 64 cells, each at half the strength of the
                // one before. The strengths add up to about 1.066, slightly above the divisor
                // 1.05, so the brightest sums need the clamp to fit a byte.
                for (int o = 0; o < 5; o++)
                {
                    // The sample position spans exactly `cells` lattice steps across the image and
                    // the same number is the period, so opposite edges meet without a seam under
                    // the Repeat wrap.
                    v += amp * TileNoise(x * cells / (float)size, y * cells / (float)size, cells, o);
                    amp *= 0.5f;
                    cells *= 2;
                }
                byte b = (byte)Math.Clamp((int)(v / 1.05f * 255f), 0, 255);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = b;
                px[i + 3] = 255;
            }
        // The image only points at the array, so it must stay pinned until the upload has
        // returned.
        fixed (byte* p = px)
        {
            var img = new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Repeat);
            return t;
        }
    }

    private static float TileNoise(float x, float y, int period, int octave)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Smoothstep easing: the slope is zero at lattice points, which hides the grid. 0.25
        // becomes 0.15625.
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float Lattice(int ix, int iy)
        {
            // The second modulo brings negative indices into range as well: with period 4, -1
            // becomes 3 and 4 becomes 0.
            ix = ((ix % period) + period) % period;
            iy = ((iy % period) + period) % period;
            // An integer hash of cell and octave, the same on each run. The products are meant to
            // wrap, so this needs unchecked arithmetic; the low 16 bits of the mix become a value
            // from 0 to 1.
            uint h = (uint)(ix * 374761393 + iy * 668265263 + octave * 2147483647);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
        float a = Lattice(x0, y0), b = Lattice(x0 + 1, y0), c = Lattice(x0, y0 + 1), d = Lattice(x0 + 1, y0 + 1);
        return Maths.LerpUnclamped(Maths.LerpUnclamped(a, b, fx), Maths.LerpUnclamped(c, d, fx), fy);
    }

    /// <summary>The manager's dome: one quad over the whole view at the far end, shaded per direction.</summary>
    private void DrawDome(SkyManager sky, HCamera cam)
    {
        EnsureDome();
        // Raylib hands back its default shader when compiling fails; that would paint the view in
        // one flat colour, so no dome is drawn.
        if (_dome.Id == 0 || _dome.Id == Rlgl.GetShaderIdDefault()) return;
        var look = sky.Look;
        // clouds drift with the wind; advanced once per frame however many cameras draw
        double now = _engine.Time.TimeSinceStart;
        if (_lastCloudTime >= 0)
        {
            // A second camera in the same frame sees the same time and gets a step of 0. The upper
            // limit keeps the clouds from leaping after a stall: a gap of 3 seconds counts as
            // 0.25.
            float dt = (float)Math.Clamp(now - _lastCloudTime, 0, 0.25);
            // The constant part keeps clouds drifting in still air; a wind of 1 gives 0.024.
            float wind = 0.004f + sky.Weather.Current.Wind * 0.02f;
            _cloudOffset += new Vector2(0.85f, 0.35f) * (wind * dt);
            _cloudDetail += wind * 1.6f * dt;
        }
        _lastCloudTime = now;

        // Slightly nearer than the far plane, so the quad is not clipped, yet behind nearly
        // everything in view.
        float d = cam.FarClipPlane * 0.97f;
        var top = V3(look.SkyTop); var hor = V3(look.SkyHorizon); var bot = V3(look.SkyBottom);
        var sun = Gl(look.ToSun); var moon = Gl(look.ToMoon); var sunCol = V3(look.LightColor);
        // Four unrelated scalars share each vector, so the component order here must match how the
        // fragment shader reads it.
        var bodies = new Vector4(look.SunVisible, look.MoonVisible, look.Stars, sky.Flash);
        var clouds = new Vector4(look.CloudCover, _cloudOffset.X, _cloudOffset.Y, _cloudDetail);
        var cc = V3(look.CloudColor);
        var eye = Gl(cam.Transform.Position);
        Raylib.SetShaderValue(_dome, _uTop, &top, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_dome, _uHorizon, &hor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_dome, _uBottom, &bot, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_dome, _uSun, &sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_dome, _uMoon, &moon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_dome, _uSunColor, &sunCol, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_dome, _uBodies, &bodies, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_dome, _uClouds, &clouds, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_dome, _uCloudColor, &cc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_dome, _uEye, &eye, ShaderUniformDataType.Vec3);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        SetCulling(false);
        Raylib.BeginShaderMode(_dome);
        Rlgl.SetTexture(_cloudNoise.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(255, 255, 255, 255);
        DomeVertex(cam.ViewportToWorldPoint(new Vector3(0, 0, d)));
        DomeVertex(cam.ViewportToWorldPoint(new Vector3(1, 0, d)));
        DomeVertex(cam.ViewportToWorldPoint(new Vector3(1, 1, d)));
        DomeVertex(cam.ViewportToWorldPoint(new Vector3(0, 1, d)));
        Rlgl.End();
        // The quad has to go out while the dome shader, the noise texture and the disabled depth
        // writes are still in force.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        SetCulling(true);

        static void DomeVertex(Vector3 w) { Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(w.X, w.Y, -w.Z); }
    }

    private static Vector3 V3(HColor c) => new(c.R, c.G, c.B);

    /// <summary>Rain, splashes, snow and the bolt of a strike, after the transparent surfaces.</summary>
    private void DrawWeather(SkySystem sys, SkyManager sky, HCamera cam)
    {
        var pr = sky.Precipitation;
        var look = sky.Look;
        // Ambient channels of 0.5 each give about 0.79 and a full flash adds 0.5 before the clamp.
        // The result must stay within 1, because the snow colour below reaches exactly 255 there.
        float light = Maths.Clamp01(0.35f + 0.65f * (look.Ambient.R + look.Ambient.G + look.Ambient.B) / 2.2f + sky.Flash * 0.5f);
        Rlgl.DrawRenderBatchActive();
        // behind what is nearer (the transparent pass may have left the test off), without writing depth
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        if (sys.RainShown && pr.RainCount > 0) DrawRain(cam, pr, light);
        if (pr.SnowCount > 0) DrawSnow(cam, pr, light);
        if (pr.LeafCount > 0) DrawLeaves(cam, pr, light);
        // A zero seed means no bolt, and DrawBolt's generator could not leave zero anyway.
        if (sky.Flash > 0.25f && sky.BoltSeed != 0) DrawBolt(cam, sky);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawRain(HCamera cam, Precipitation pr, float light)
    {
        var drops = pr.RainDrops;
        // each streak is the way the drop travels in a short exposure: long when it falls past the view
        var streak = pr.RainVelocity * 0.045f;
        byte c = (byte)(150 + 90 * light);
        var eye = cam.Transform.Position;
        var fwd = cam.Transform.Forward;
        Rlgl.SetTexture(_white.Id);
        Rlgl.Begin(RlLines);
        for (int i = 0; i < drops.Length; i++)
        {
            var p = drops[i];
            var rel = p - eye;
            float z = Vector3.Dot(rel, fwd);
            // Depth along the view direction: drops behind the camera or almost touching it are
            // skipped.
            if (z < 0.3f) continue;
            // near drops read stronger than far ones
            byte a = (byte)(Maths.Clamp01(1.3f - z / 22f) * 150f);
            if (a < 8) continue;
            // bright at the drop, fading along the way it came
            Rlgl.Color4ub(c, c, (byte)Math.Min(255, c + 15), a);
            Rlgl.Vertex3f(p.X, p.Y, -p.Z);
            // The tail lies where the drop was 0.045 time units ago; its zero alpha makes the line
            // fade out.
            var q = p - streak;
            Rlgl.Color4ub(c, c, (byte)Math.Min(255, c + 15), 0);
            Rlgl.Vertex3f(q.X, q.Y, -q.Z);
        }
        // Lines and quads are different primitive modes, so the streaks end before the splashes
        // begin.
        Rlgl.End();
        // splashes: small flat discs that widen and fade where the drops met the ground
        var spots = pr.Splashes;
        var ages = pr.SplashAges;
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(RlQuads);
        for (int i = 0; i < spots.Length; i++)
        {
            float age = ages[i];
            // The pool is walked in full and shares its index with the ages; a slot that has
            // reached its life span is idle.
            if (age >= Precipitation.SplashLife) continue;
            // Halfway through, k = 0.5 gives a radius of 0.16, an alpha of 85 and the droplet's
            // highest hop, 0.18.
            float k = age / Precipitation.SplashLife;
            float r = 0.05f + 0.22f * k;
            byte a = (byte)((1f - k) * 170f);
            var p = spots[i];
            Rlgl.Color4ub(c, c, (byte)Math.Min(255, c + 20), a);
            Tex(new Vector3(p.X - r, p.Y, p.Z - r), 0, 0); Tex(new Vector3(p.X - r, p.Y, p.Z + r), 0, 1);
            Tex(new Vector3(p.X + r, p.Y, p.Z + r), 1, 1); Tex(new Vector3(p.X + r, p.Y, p.Z - r), 1, 0);
            // the crown of the splash: a droplet hopping up
            float hop = 0.18f * MathF.Sin(k * MathF.PI);
            float s = 0.03f;
            var right = cam.Transform.Right * s;
            // World up rather than camera up keeps the droplet upright when the camera tilts.
            var up = new Vector3(0, s, 0);
            var cpos = p + new Vector3(0, hop, 0);
            Tex(cpos - right - up, 0, 1); Tex(cpos + right - up, 1, 1); Tex(cpos + right + up, 1, 0); Tex(cpos - right + up, 0, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawSnow(HCamera cam, Precipitation pr, float light)
    {
        var flakes = pr.Snowflakes;
        var eye = cam.Transform.Position;
        var fwd = cam.Transform.Forward;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        byte c = (byte)(200 + 55 * light);
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(RlQuads);
        for (int i = 0; i < flakes.Length; i++)
        {
            var p = flakes[i];
            float z = Vector3.Dot(p - eye, fwd);
            if (z < 0.3f) continue;
            // Half sizes of 0.045, 0.063 or 0.081 come from the slot index, giving variety without
            // stored data or a size that changes between frames.
            float h = 0.045f + (i % 3) * 0.018f;
            // Full strength up to a depth of 10.4; the cut-off below falls at about 35.
            byte a = (byte)(Maths.Clamp01(1.4f - z / 26f) * 235f);
            if (a < 8) continue;
            Rlgl.Color4ub(c, c, 255, a);
            var rx = right * h; var uy = up * h;
            Tex(p - rx - uy, 0, 1); Tex(p + rx - uy, 1, 1); Tex(p + rx + uy, 1, 0); Tex(p - rx + uy, 0, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Picked with i &amp; 3, so the array must keep four entries unless that mask changes too.
    /// </summary>
    private static readonly HColor[] s_leafColours = [new(0.45f, 0.72f, 0.3f), new(0.95f, 0.62f, 0.2f), new(0.85f, 0.35f, 0.25f), new(1f, 0.85f, 0.4f)];

    /// <summary>Leaves: small spinning diamonds in autumn colours, flat to the wind.</summary>
    private void DrawLeaves(HCamera cam, Precipitation pr, float light)
    {
        var leaves = pr.Leaves;
        var phases = pr.LeafPhases;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        float t = pr.Time;
        Rlgl.SetTexture(_white.Id);
        Rlgl.Begin(RlQuads);
        for (int i = 0; i < leaves.Length; i++)
        {
            var p = leaves[i];
            // The phase offsets each leaf's angle, so they do not turn in unison.
            float spin = t * 6f + phases[i] * 3f;
            float cs = MathF.Cos(spin), sn = MathF.Sin(spin);
            // the leaf turns edge-on and back as it tumbles
            var a = (right * cs + up * sn) * 0.09f;
            // The short axis stays at right angles to the long one and swings between 0.01 and
            // 0.06; the constant part keeps an edge-on leaf from vanishing.
            var b = (up * cs - right * sn) * (0.05f * MathF.Abs(MathF.Sin(spin * 0.7f)) + 0.01f);
            var (r, g, bb, _) = s_leafColours[i & 3].Scaled(0.5f + 0.5f * light).ToBytes();
            Rlgl.Color4ub(r, g, bb, 235);
            // Tip, side, tip, side: walking round the outline gives a diamond instead of a crossed
            // quad.
            Tex(p - a, 0, 0); Tex(p - b, 0, 1); Tex(p + a, 1, 1); Tex(p + b, 1, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A jagged bolt from the clouds to the strike point, the same shape for the whole flash.</summary>
    private void DrawBolt(HCamera cam, SkyManager sky)
    {
        // Restarted from the same seed on each draw, so the shape repeats. An added, removed or
        // reordered Next call changes the points that follow it.
        uint state = (uint)sky.BoltSeed;
        float Next()
        {
            // A xorshift step; the low 24 bits are then mapped to the range -1 to 1.
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return (state & 0xFFFFFF) / (float)0xFFFFFF * 2f - 1f;
        }
        var bottom = sky.BoltPoint;
        var top = bottom + new Vector3(Next() * 8f, 70f, Next() * 8f);
        const int segments = 14;
        byte a = (byte)(Maths.Clamp01(sky.Flash) * 255f);
        var colour = new HColor(0.92f, 0.95f, 1f, a / 255f);
        var glow = new HColor(0.6f, 0.7f, 1f, a / 255f * 0.35f);
        Rlgl.SetTexture(_white.Id);
        var prev = top;
        for (int i = 1; i <= segments; i++)
        {
            float t = i / (float)segments;
            var p = Vector3.Lerp(top, bottom, t);
            // The last point gets no jitter, so the bolt ends exactly on the strike point. Each
            // segment drops 5 units and the vertical jitter is at most 1.2 either way, so the
            // points still run downwards.
            if (i < segments) p += new Vector3(Next() * 3.2f, Next() * 1.2f, Next() * 3.2f);
            // The wide faint glow goes first and the narrow bright core over it.
            Strip(cam, prev, p, 1.1f, 1.1f, glow, glow);
            Strip(cam, prev, p, 0.3f, 0.3f, colour, colour);
            prev = p;
        }
        Rlgl.SetTexture(0);
    }

    private static void Tex(Vector3 w, float s, float t) { Rlgl.TexCoord2f(s, t); Rlgl.Vertex3f(w.X, w.Y, -w.Z); }
}
