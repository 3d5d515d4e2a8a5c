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
internal sealed unsafe partial class DesktopRenderer : IDisposable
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

    private Engine _engine = null!;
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

    public DesktopRenderer(Engine engine, Fonts fonts) : this(fonts) => Attach(engine);

    /// <summary>
    /// The shaders and built-in textures only, before there is an engine (start-up makes them while the first scene
    /// is still being built); <see cref="Attach"/> gives it the engine to draw before the first frame.
    /// </summary>
    public DesktopRenderer(Fonts fonts)
    {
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

    public void Attach(Engine engine)
    {
        _engine = engine;
        Settle();
        if (!_settled) engine.Subsystem<FirstFrameSettle>().Renderer = this;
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
        Settle();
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
        // a scene built over several frames comes after the loading screen's fade to black: it stays black till then
        if (!any) Raylib.ClearBackground(_engine.Scenes.IsBuilding ? Rl(HColor.Black) : Rl(world.Settings.SkyHorizon));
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
            if (r is MarkerRenderer || !cam.DrawsLayer(r.GameObject.Layer)) continue;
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
        var skySys = _engine.FindSubsystem<Host.Sky.SkySystem>();
        bool skyBehind = cam.ClearFlags == CameraClearFlags.Skybox || (cam.ClearFlags == CameraClearFlags.SolidColor && skySys is { DomeShown: true });
        if (skyBehind && Has(RenderFeatures.Sky)) DrawSky(world.Settings, cam, skySys?.Manager);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        if (Has(RenderFeatures.BlobShadows)) DrawBlobShadows(world, cam);
        if (Has(RenderFeatures.Transparent)) DrawTransparent(cam);
        else _transparent.Clear();
        if (Has(RenderFeatures.Weather) && skySys?.Manager is { } weatherSky && weatherSky.Exists()) DrawWeather(skySys, weatherSky, cam);
        DrawDebugLines();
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

    /// <summary>Draws a camera into its target texture and reads the pixels back (top row first).</summary>
    public HImage? RenderOffscreen(HCamera cam)
    {
        var target = cam.TargetTexture;
        if (target == null || target.IsDestroyed) return null;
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
    private static HImage? CopyImage(Raylib_cs.Image img)
    {
        if (img.Data == null || img.Width <= 0 || img.Height <= 0) return null;
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var result = new HImage(img.Width, img.Height);
        new ReadOnlySpan<byte>(img.Data, result.Pixels.Length).CopyTo(result.Pixels);
        return result;
    }

    /// <summary>Frees the GPU target of <paramref name="target"/> (a later draw makes a new one).</summary>
    public void ReleaseTarget(HRenderTexture target)
    {
        if (!_targets.Remove(target, out var rt)) return;
        Raylib.UnloadRenderTexture(rt);
    }

    /// <summary>Off-screen targets alive on the GPU.</summary>
    public int TargetCount => _targets.Count;

    private readonly List<HRenderTexture> _deadTargets = new();

    public void EndFrame()
    {
        Meshes.EndFrame();
        Textures.EndFrame();
        // a destroyed render texture takes its GPU target with it
        if (_targets.Count == 0) return;
        _deadTargets.Clear();
        foreach (var t in _targets.Keys) if (t.IsDestroyed) _deadTargets.Add(t);
        foreach (var t in _deadTargets) ReleaseTarget(t);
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
        DisposeWeather();
    }
}
