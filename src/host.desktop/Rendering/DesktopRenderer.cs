using System.Numerics;
using System.Runtime.InteropServices;
using Host.Rendering;
using Raylib_cs;
using HCamera = Host.Rendering.Camera;
using HColor = Host.Color;
using HImage = Host.Imaging.Image;
using HMaterial = Host.Rendering.Material;
using HRenderTexture = Host.Rendering.RenderTexture;
using Texture2D = Raylib_cs.Texture2D;

namespace Host.Desktop.Rendering;

/// <summary>
/// Draws the engine's <see cref="RenderWorld"/> with raylib. The engine is left-handed (+Z forward); the GPU side is
/// right-handed, so every world position crosses over through one mirror (z → −z): model matrices carry it, and the
/// immediate-mode passes (blob shadows, particles, lines, sprites, text) apply it to their points.
/// </summary>
internal sealed unsafe class DesktopRenderer : IDisposable
{
    /// <summary>One variant of the lit shader with its uniform locations and the per-material values it last got.</summary>
    private sealed class LitProgram
    {
        public readonly Shader Shader;
        public readonly int TexScale, TexOffset, Emission, Unlit, AmbSky, AmbGround, LightCount, LightPos, LightDir, LightColor, ViewPos, Fog, FogColor;
        public Vector2 LastScale, LastOffset;
        public Vector3 LastEmission;
        public int LastUnlit;

        public LitProgram(bool textured)
        {
            Shader = Raylib.LoadShaderFromMemory(Shaders.Vertex(textured), Shaders.Fragment(textured));
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
            TexScale = Raylib.GetShaderLocation(Shader, "texScale");
            TexOffset = Raylib.GetShaderLocation(Shader, "texOffset");
            Emission = Raylib.GetShaderLocation(Shader, "emission");
            Unlit = Raylib.GetShaderLocation(Shader, "unlit");
            AmbSky = Raylib.GetShaderLocation(Shader, "ambientSky");
            AmbGround = Raylib.GetShaderLocation(Shader, "ambientGround");
            LightCount = Raylib.GetShaderLocation(Shader, "lightCount");
            LightPos = Raylib.GetShaderLocation(Shader, "lightPos");
            LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            Fog = Raylib.GetShaderLocation(Shader, "fog");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            Forget();
        }

        public bool Ready => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

        /// <summary>The per-material values are sent again on their next use (a new camera pass).</summary>
        public void Forget()
        {
            LastScale = LastOffset = new Vector2(float.NaN);
            LastEmission = new Vector3(float.NaN);
            LastUnlit = -1;
        }
    }

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
    private const int RlQuads = 0x0007, RlTriangles = 0x0004;

    private readonly Engine _engine;
    private readonly LitProgram _plain, _textured;
    private readonly Shader _sky;
    private Raylib_cs.Material _material;
    private readonly Texture2D _white, _blob, _dot;
    private readonly HMaterial _defaultMaterial = new(new HColor(0.8f, 0.8f, 0.8f));
    private readonly Dictionary<HRenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> _transparent = new();
    private readonly List<float> _transparentKey = new();
    private readonly Plane[] _planes = new Plane[6];
    private readonly Vector4[] _lightPos = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightDir = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[Shaders.MaxLights];
    private bool _cullingOff;

    public MeshCache Meshes { get; } = new();
    public TextureCache Textures { get; } = new();
    public Fonts Fonts { get; }
    /// <summary>Draw calls issued in the last frame (meshes; immediate-mode batches excluded).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>What is drawn; everything unless a benchmark switches parts off.</summary>
    public RenderFeatures Features { get; set; } = RenderFeatures.All;
    private bool Has(RenderFeatures f) => (Features & f) != 0;

    public DesktopRenderer(Engine engine, Fonts fonts)
    {
        _engine = engine;
        Fonts = fonts;
        _plain = new LitProgram(textured: false);
        _textured = new LitProgram(textured: true);
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _plain.Shader;
        _white = MakeTexture(1, static (_, _) => 255);
        _blob = MakeTexture(64, static (x, y) =>
        {
            float d = MathF.Sqrt(x * x + y * y);
            float a = Maths.Clamp01(1f - d);
            return (byte)(255f * a * a * (3f - 2f * a));
        });
        _dot = MakeTexture(32, static (x, y) =>
        {
            float d = MathF.Sqrt(x * x + y * y);
            float a = Maths.Clamp01((1f - d) * 1.6f);
            return (byte)(255f * a);
        });
    }

    public bool ShaderReady => _plain.Ready && _textured.Ready && _sky.Id != 0 && _sky.Id != Rlgl.GetShaderIdDefault();

    /// <summary>A white texture whose alpha is given over a disc (coordinates −1..1).</summary>
    private static Texture2D MakeTexture(int size, Func<float, float, byte> alpha)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = size == 1 ? (byte)255 : alpha((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f);
            }
        fixed (byte* p = px)
        {
            var img = new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib.LoadTextureFromImage(img);
            // the single white texel needs no filtering, and under a software renderer a bilinear fetch costs four
            Raylib.SetTextureFilter(t, size == 1 ? TextureFilter.Point : TextureFilter.Bilinear);
            return t;
        }
    }

    private static Vector3 Gl(Vector3 v) => new(v.X, v.Y, -v.Z);
    private static Raylib_cs.Color Rl(HColor c) => RaylibPainter.Rl(c);

    /// <summary>Draws every window camera in depth order into the current frame.</summary>
    public void DrawWorld(int width, int height)
    {
        DrawCalls = 0;
        var world = _engine.Subsystem<RenderWorld>();
        world.InvalidateCameraOrder();
        var cams = world.CamerasInOrder;
        bool any = false;
        for (int i = 0; i < cams.Count; i++)
        {
            if (cams[i].TargetTexture != null) continue;
            DrawCamera(world, cams[i], width, height);
            any = true;
        }
        if (!any) Raylib.ClearBackground(Rl(world.Settings.SkyHorizon));
    }

    [DllImport("libGL.so.1")]
    private static extern void glClear(uint mask);
    private const uint GlDepthBufferBit = 0x100;
    [DllImport("libGL.so.1")]
    private static extern void glFrontFace(uint mode);
    private const uint GlCw = 0x0900, GlCcw = 0x0901;

    private void DrawCamera(RenderWorld world, HCamera cam, int targetW, int targetH)
    {
        var pr = cam.PixelRect;
        int vx = (int)pr.X, vy = (int)pr.Y, vw = Math.Max(1, (int)pr.Width), vh = Math.Max(1, (int)pr.Height);
        bool full = vx == 0 && vy == 0 && vw == targetW && vh == targetH;
        // raylib's 2D calls use a top-left origin
        int topY = targetH - vy - vh;
        if (!full) Raylib.BeginScissorMode(vx, topY, vw, vh);
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                // the gradient itself is drawn after the opaque meshes, behind them, so covered pixels cost nothing
                Raylib.ClearBackground(Rl(world.Settings.SkyHorizon));
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(Rl(cam.BackgroundColor));
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                glClear(GlDepthBufferBit);
                break;
        }
        Rlgl.DrawRenderBatchActive();

        Begin3D(cam, vx, vy, vw, vh);
        SetFrameUniforms(world, cam);
        cam.CalculateFrustumPlanes(_planes);

        // opaque meshes in registration order (shared meshes and materials keep state changes few)
        _transparent.Clear();
        _transparentKey.Clear();
        var rs = world.Renderers;
        // opaque surfaces replace what is behind them: without blending a pixel is written without reading the old one
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        for (int i = 0; i < rs.Count; i++)
        {
            var r = rs[i];
            if (!cam.DrawsLayer(r.GameObject.Layer)) continue;
            if (r is MeshRenderer mr)
            {
                if (!Has(RenderFeatures.Opaque)) continue;
                var mat = mr.DrawMaterial() ?? _defaultMaterial;
                if (!TestBounds(r.Bounds)) continue;
                if (mat.IsTransparent) { AddTransparent(cam, r); continue; }
                DrawMeshRenderer(mr, mat);
            }
            else if (TestBounds(r.Bounds)) AddTransparent(cam, r);
        }
        SetCulling(true);
        if (cam.ClearFlags == CameraClearFlags.Skybox && Has(RenderFeatures.Sky)) DrawSky(world.Settings, cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        if (Has(RenderFeatures.BlobShadows)) DrawBlobShadows(world, cam);
        if (Has(RenderFeatures.Transparent)) DrawTransparent(cam);
        else _transparent.Clear();
        End3D(targetW, targetH);
        if (!full) Raylib.EndScissorMode();
    }

    private bool TestBounds(Bounds b)
    {
        foreach (var p in _planes)
        {
            Vector3 n = p.Normal;
            Vector3 pv = b.Center + new Vector3(n.X >= 0 ? b.Extents.X : -b.Extents.X, n.Y >= 0 ? b.Extents.Y : -b.Extents.Y, n.Z >= 0 ? b.Extents.Z : -b.Extents.Z);
            if (Vector3.Dot(n, pv) + p.D < 0f) return false;
        }
        return true;
    }

    private void AddTransparent(HCamera cam, Renderer r)
    {
        float depth = RenderWorld.ViewDepth(cam, r.Bounds.Center);
        // sorting order first, then far to near
        _transparent.Add(r);
        _transparentKey.Add(r.SortingOrder * 1e6f - depth);
    }

    /// <summary>
    /// The sky gradient as two bands at the far end of the view (top → horizon → bottom), depth-tested so only the
    /// pixels no mesh covered are shaded.
    /// </summary>
    private void DrawSky(RenderSettingsState s, HCamera cam)
    {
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

    private void Begin3D(HCamera cam, int vx, int vy, int vw, int vh)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        float aspect = vw / (float)vh;
        double near = Math.Max(1e-3, cam.NearClipPlane), far = Math.Max(near + 0.01, cam.FarClipPlane);
        Matrix4x4 proj = cam.Orthographic
            ? Raymath.MatrixOrtho(-cam.OrthographicSize * aspect, cam.OrthographicSize * aspect, -cam.OrthographicSize, cam.OrthographicSize, near, far)
            : Raymath.MatrixPerspective(cam.FieldOfView * Maths.Deg2Rad, aspect, near, far);
        Rlgl.MultMatrixf(proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var t = cam.Transform;
        var eye = Gl(t.Position);
        var view = Raymath.MatrixLookAt(eye, eye + Gl(t.Forward), Gl(t.Up));
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
        // the mirror keeps the picture but not the winding: front faces arrive clockwise
        Rlgl.DrawRenderBatchActive();
        glFrontFace(GlCw);
    }

    private static void End3D(int targetW, int targetH)
    {
        Raylib.EndMode3D();
        glFrontFace(GlCcw);
        Rlgl.Viewport(0, 0, targetW, targetH);
    }

    private void SetFrameUniforms(RenderWorld world, HCamera cam)
    {
        var s = world.Settings;
        var amb = s.AmbientLight.ToVector4() * s.AmbientIntensity;
        var sky = new Vector3(amb.X, amb.Y, amb.Z) * 1.1f;
        var ground = new Vector3(amb.X, amb.Y, amb.Z) * 0.7f;
        int n = 0;
        var lights = world.Lights;
        for (int i = 0; i < lights.Count && n < Shaders.MaxLights; i++)
        {
            var l = lights[i];
            var c = l.Color.ToVector4() * l.Intensity;
            var dir = Gl(l.Transform.Forward);
            var pos = Gl(l.Transform.Position);
            float type = l.Type switch { LightType.Directional => 0f, LightType.Point => 1f, _ => 2f };
            _lightPos[n] = new Vector4(pos, type);
            _lightDir[n] = new Vector4(dir, MathF.Cos(l.SpotAngle * 0.5f * Maths.Deg2Rad));
            _lightColor[n] = new Vector4(c.X, c.Y, c.Z, l.Range);
            n++;
        }
        var fog = new Vector4(s.Fog && Has(RenderFeatures.Fog) ? 1f : 0f, s.FogDensity, 0, 0);
        var fc = new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B);
        var eye = Gl(cam.Transform.Position);
        foreach (var p in (ReadOnlySpan<LitProgram>)[_plain, _textured])
        {
            var sh = p.Shader;
            Raylib.SetShaderValue(sh, p.AmbSky, &sky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.AmbGround, &ground, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.LightCount, &n, ShaderUniformDataType.Int);
            fixed (Vector4* q = _lightPos) Raylib.SetShaderValueV(sh, p.LightPos, q, ShaderUniformDataType.Vec4, Shaders.MaxLights);
            fixed (Vector4* q = _lightDir) Raylib.SetShaderValueV(sh, p.LightDir, q, ShaderUniformDataType.Vec4, Shaders.MaxLights);
            fixed (Vector4* q = _lightColor) Raylib.SetShaderValueV(sh, p.LightColor, q, ShaderUniformDataType.Vec4, Shaders.MaxLights);
            Raylib.SetShaderValue(sh, p.ViewPos, &eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.Fog, &fog, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(sh, p.FogColor, &fc, ShaderUniformDataType.Vec3);
            p.Forget();
        }
    }

    private void SetCulling(bool on)
    {
        if (on == !_cullingOff) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
        _cullingOff = !on;
    }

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
        if (mesh == null) return;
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
            ApplyMaterial(i == 0 ? mat : mr.DrawMaterial(i) ?? mat);
            Raylib.DrawMesh(gpu, _material, model);
            DrawCalls++;
        }
    }

    private void DrawBlobShadows(RenderWorld world, HCamera cam)
    {
        var blobs = world.BlobShadows;
        bool anyRendererBlob = false;
        var rs = world.Renderers;
        for (int i = 0; i < rs.Count && !anyRendererBlob; i++) anyRendererBlob = rs[i].CastBlobShadow;
        if (blobs.Count == 0 && !anyRendererBlob) return;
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
            BlobQuad(new Vector3(bb.Center.X, 0f, bb.Center.Z), MathF.Max(bb.Extents.X, bb.Extents.Z) * 0.9f, 0.4f * (1f - Maths.Clamp01(bb.Min.Y / 4f)));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void BlobQuad(Vector3 c, float r, float alpha)
    {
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

    private void DrawTransparent(HCamera cam)
    {
        if (_transparent.Count == 0) return;
        // insertion sort on the key: the list is short and mostly in the same order frame to frame
        for (int i = 1; i < _transparent.Count; i++)
        {
            var r = _transparent[i]; float k = _transparentKey[i];
            int j = i - 1;
            while (j >= 0 && _transparentKey[j] > k) { _transparent[j + 1] = _transparent[j]; _transparentKey[j + 1] = _transparentKey[j]; j--; }
            _transparent[j + 1] = r; _transparentKey[j + 1] = k;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count; i++)
        {
            switch (_transparent[i])
            {
                case MeshRenderer mr: DrawMeshRenderer(mr, mr.DrawMaterial() ?? _defaultMaterial); break;
                case SpriteRenderer sr: SetCulling(false); DrawSprite(sr); break;
                case TextMesh tm: SetCulling(false); DrawTextMesh(tm); break;
                case LineRenderer lr: SetCulling(false); DrawLine(cam, lr); break;
                case TrailRenderer tr: SetCulling(false); DrawTrail(cam, tr); break;
                case ParticleSystem ps: SetCulling(false); DrawParticles(cam, ps); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        SetCulling(true);
    }

    private void DrawSprite(SpriteRenderer sr)
    {
        var sprite = sr.Sprite;
        if (sprite == null) return;
        var tex = Textures.Get(sprite.Texture);
        var b = sprite.Bounds;
        var m = sr.Transform.LocalToWorldMatrix;
        var uv = sprite.UvRect;
        float u0 = uv.X, u1 = uv.XMax, v0 = uv.Y, v1 = uv.YMax;
        if (sr.FlipX) (u0, u1) = (u1, u0);
        if (sr.FlipY) (v0, v1) = (v1, v0);
        var tint = sr.Color;
        var mc = sr.SharedMaterial?.Color ?? HColor.White;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(RlQuads);
        var (r, g, bb, a) = (tint * mc).ToBytes();
        Rlgl.Color4ub(r, g, bb, a);
        Quad(m, b.Min.X, b.Min.Y, b.Max.X, b.Max.Y, u0, 1f - v0, u1, 1f - v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // A quad in a local XY rectangle; (s, t) are GPU texture coordinates.
    private static void Quad(in Matrix4x4 m, float x0, float y0, float x1, float y1, float s0, float t0, float s1, float t1)
    {
        Vtx(m, x0, y0, s0, t0);
        Vtx(m, x1, y0, s1, t0);
        Vtx(m, x1, y1, s1, t1);
        Vtx(m, x0, y1, s0, t1);
    }

    private static void Vtx(in Matrix4x4 m, float x, float y, float s, float t)
    {
        var w = Vector3.Transform(new Vector3(x, y, 0), m);
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(w.X, w.Y, -w.Z);
    }

    private void DrawTextMesh(TextMesh tm)
    {
        string text = tm.Text;
        if (string.IsNullOrEmpty(text)) return;
        var font = Fonts.For(tm.FontSize);
        float lineH = tm.LineHeight;
        float scale = lineH / font.BaseSize;
        // measure lines for alignment and the anchor
        float width = 0, line = 0; int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Fonts.NextCodepoint(text, ref i);
            if (cp == '\n') { width = MathF.Max(width, line); line = 0; lines++; continue; }
            line += Fonts.Advance(font, cp) * scale;
        }
        width = MathF.Max(width, line);
        float height = lines * lineH * tm.LineSpacing;
        var centre = tm.AnchorOffset(width, height);
        float left = centre.X - width / 2, top = centre.Y + height / 2;
        var m = tm.Transform.LocalToWorldMatrix;
        var (r, g, b, a) = tm.Color.ToBytes();
        float pen = left + LineStart(text, 0, font, scale, width, tm.Alignment);
        float baseY = top;
        Rlgl.SetTexture(font.Texture.Id);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Fonts.NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                baseY -= lineH * tm.LineSpacing;
                pen = left + LineStart(text, i + 1, font, scale, width, tm.Alignment);
                continue;
            }
            int gi = Raylib.GetGlyphIndex(font, cp);
            var rec = font.Recs[gi];
            var gl = font.Glyphs[gi];
            if (cp != ' ')
            {
                float pad = font.GlyphPadding;
                float x0 = pen + (gl.OffsetX - pad) * scale, x1 = x0 + (rec.Width + 2 * pad) * scale;
                float y1 = baseY - (gl.OffsetY - pad) * scale, y0 = y1 - (rec.Height + 2 * pad) * scale;
                float tw = font.Texture.Width, th = font.Texture.Height;
                float s0 = (rec.X - pad) / tw, s1 = (rec.X + rec.Width + pad) / tw;
                float t0 = (rec.Y + rec.Height + pad) / th, t1 = (rec.Y - pad) / th;
                Rlgl.Begin(RlQuads);
                Rlgl.Color4ub(r, g, b, a);
                Quad(m, x0, y0, x1, y1, s0, t0, s1, t1);
                Rlgl.End();
            }
            pen += Fonts.Advance(font, cp) * scale;
        }
        Rlgl.SetTexture(0);
    }

    private static float LineStart(string text, int from, Font font, float scale, float blockWidth, TextAlignment align)
    {
        if (align == TextAlignment.Left) return 0f;
        float w = 0;
        for (int i = from; i < text.Length; i++)
        {
            int cp = Fonts.NextCodepoint(text, ref i);
            if (cp == '\n') break;
            w += Fonts.Advance(font, cp) * scale;
        }
        return align == TextAlignment.Center ? (blockWidth - w) / 2 : blockWidth - w;
    }

    private static void Strip(HCamera cam, Vector3 a, Vector3 b, float wa, float wb, HColor ca, HColor cb)
    {
        var eye = cam.Transform.Position;
        var seg = b - a;
        if (seg.LengthSquared() < 1e-12f) return;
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
        int segs = lr.Loop ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            int j = (i + 1) % n;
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
            Pt(c - rx - uy, 0, 1); Pt(c + rx - uy, 1, 1); Pt(c + rx + uy, 1, 0); Pt(c - rx + uy, 0, 0);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        static void Pt(Vector3 w, float s, float t) { Rlgl.TexCoord2f(s, t); Rlgl.Vertex3f(w.X, w.Y, -w.Z); }
    }

    /// <summary>Draws a camera into its target texture and reads the pixels back (top row first).</summary>
    public HImage? RenderOffscreen(HCamera cam)
    {
        var target = cam.TargetTexture;
        if (target == null) return null;
        if (!_targets.TryGetValue(target, out var rt))
        {
            rt = Raylib.LoadRenderTexture(target.Width, target.Height);
            _targets[target] = rt;
        }
        var world = _engine.Subsystem<RenderWorld>();
        Raylib.BeginTextureMode(rt);
        DrawCamera(world, cam, target.Width, target.Height);
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        var result = CopyImage(img);
        Raylib.UnloadImage(img);
        // render targets come back bottom row first
        result?.FlipVerticalInPlace();
        return result;
    }

    /// <summary>Copies a raylib image (converted to RGBA8) into an engine image.</summary>
    internal static HImage? CopyImage(Raylib_cs.Image img)
    {
        if (img.Data == null || img.Width <= 0 || img.Height <= 0) return null;
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var result = new HImage(img.Width, img.Height);
        new ReadOnlySpan<byte>(img.Data, result.Pixels.Length).CopyTo(result.Pixels);
        return result;
    }

    public void EndFrame()
    {
        Meshes.EndFrame();
        Textures.EndFrame();
    }

    public void Dispose()
    {
        Meshes.Dispose();
        Textures.Dispose();
        foreach (var rt in _targets.Values) Raylib.UnloadRenderTexture(rt);
        _targets.Clear();
        Raylib.UnloadTexture(_white);
        Raylib.UnloadTexture(_blob);
        Raylib.UnloadTexture(_dot);
        Raylib.UnloadShader(_plain.Shader);
        Raylib.UnloadShader(_textured.Shader);
        Raylib.UnloadShader(_sky);
    }
}
