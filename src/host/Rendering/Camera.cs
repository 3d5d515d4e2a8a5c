using System.Numerics;

namespace Host.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// An off-screen colour target a camera can draw into; the desktop host fills <see cref="Image"/> on read-back. The
/// GPU side is made on first use and freed by <see cref="Release"/> or when the texture is destroyed; a released
/// texture that is drawn again gets a new one.
/// </summary>
public sealed class RenderTexture : EngineObject
{
    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a render texture needs a positive size");
        Width = width;
        Height = height;
        Depth = depth;
    }

    public override string Name { get; set; } = "RenderTexture";
    public int Width { get; }
    public int Height { get; }
    /// <summary>Bits of the depth buffer (0 for none).</summary>
    public int Depth { get; }

    /// <summary>Frees the GPU target now; the last read-back stays in <see cref="Image"/>.</summary>
    public void Release()
    {
        if (Engine.HasCurrent) Engine.Current.Subsystem<RenderWorld>().TargetReleaser?.Invoke(this);
    }
    /// <summary>The last read-back of what was drawn (after <see cref="Camera.Render"/>), rows top-down.</summary>
    public Imaging.Image? Image { get; internal set; }
    /// <summary>Bumped each time the target is drawn.</summary>
    public int Version { get; internal set; }
}

/// <summary>
/// A view of the world: perspective or orthographic projection, clear behaviour, culling mask, draw order and a
/// viewport. Screen points are pixels with y up from the bottom-left and z the distance along the view direction.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic { get; set; }
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);
    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>Cameras draw in ascending depth; higher depth draws on top.</summary>
    public float Depth { get; set; }
    /// <summary>The viewport in normalised coordinates (0..1, y up).</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);
    /// <summary>When set the camera draws into this texture instead of the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public static Camera? Main => Engine.HasCurrent ? Engine.Current.Subsystem<RenderWorld>().MainCamera : null;
    /// <summary>Enabled cameras in draw order (ascending depth, then creation order).</summary>
    public static IReadOnlyList<Camera> AllCameras => Engine.Current.Subsystem<RenderWorld>().CamerasInOrder;

    /// <summary>Size of what the camera draws into (window or target texture).</summary>
    private (int w, int h) TargetSize
    {
        get
        {
            if (TargetTexture != null) return (TargetTexture.Width, TargetTexture.Height);
            var s = Engine.Current.Screen;
            return (s.Width, s.Height);
        }
    }

    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            var r = Rect;
            float x0 = Maths.Clamp01(r.X), y0 = Maths.Clamp01(r.Y);
            float x1 = Maths.Clamp01(r.X + r.Width), y1 = Maths.Clamp01(r.Y + r.Height);
            return new Rect(x0 * w, y0 * h, MathF.Max(1f, (x1 - x0) * w), MathF.Max(1f, (y1 - y0) * h));
        }
    }
    public int PixelWidth => (int)PixelRect.Width;
    public int PixelHeight => (int)PixelRect.Height;
    public float Aspect => PixelRect.Width / PixelRect.Height;

    /// <summary>World → camera space (camera looks along +Z, left-handed).</summary>
    public Matrix4x4 WorldToCameraMatrix
        => Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>Camera space → clip space (depth 0 at the near plane, 1 at the far plane).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float near = MathF.Max(1e-4f, NearClipPlane), far = MathF.Max(near + 1e-3f, FarClipPlane);
            if (Orthographic)
            {
                float h = OrthographicSize * 2f;
                return Matrix4x4.CreateOrthographicLeftHanded(h * Aspect, h, near, far);
            }
            return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(Maths.Clamp(FieldOfView, 0.01f, 179f) * Maths.Deg2Rad, Aspect, near, far);
        }
    }

    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 c = Vector3.Transform(world, WorldToCameraMatrix);
        Vector2 ndc;
        if (Orthographic) ndc = new Vector2(c.X / (OrthographicSize * Aspect), c.Y / OrthographicSize);
        else
        {
            float t = MathF.Tan(FieldOfView * 0.5f * Maths.Deg2Rad);
            float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
            ndc = new Vector2(c.X / (z * t * Aspect), c.Y / (z * t));
        }
        return new Vector3((ndc.X + 1f) * 0.5f, (ndc.Y + 1f) * 0.5f, c.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, z = viewport.Z;
        Vector3 c = Orthographic
            ? new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, z)
            : new Vector3(nx * z * MathF.Tan(FieldOfView * 0.5f * Maths.Deg2Rad) * Aspect, ny * z * MathF.Tan(FieldOfView * 0.5f * Maths.Deg2Rad), z);
        return Transform.Position + Vector3.Transform(c, Transform.Rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>A ray from the near plane through a viewport point (unit direction).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane));
        if (Orthographic) return new Ray(near, Transform.Forward);
        var far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane + 1f));
        return new Ray(near, Vector3.Normalize(far - near));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>The six planes of the view volume (inside where dot(normal, p) + d ≥ 0).</summary>
    public void CalculateFrustumPlanes(Span<Plane> planes)
    {
        if (planes.Length < 6) throw new ArgumentException("six planes", nameof(planes));
        Matrix4x4 m = WorldToCameraMatrix * ProjectionMatrix;
        // Gribb–Hartmann extraction for row vectors with depth in [0, 1].
        Vector4 c1 = new(m.M11, m.M21, m.M31, m.M41), c2 = new(m.M12, m.M22, m.M32, m.M42);
        Vector4 c3 = new(m.M13, m.M23, m.M33, m.M43), c4 = new(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Norm(c4 + c1);
        planes[1] = Norm(c4 - c1);
        planes[2] = Norm(c4 + c2);
        planes[3] = Norm(c4 - c2);
        planes[4] = Norm(c3);
        planes[5] = Norm(c4 - c3);
        static Plane Norm(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
    }

    /// <summary>Whether a world box touches the view volume.</summary>
    public bool IsVisible(Bounds b)
    {
        Span<Plane> planes = stackalloc Plane[6];
        CalculateFrustumPlanes(planes);
        return TestPlanes(planes, b);
    }

    internal static bool TestPlanes(ReadOnlySpan<Plane> planes, Bounds b)
    {
        foreach (var p in planes)
        {
            Vector3 n = p.Normal;
            Vector3 pv = b.Center + new Vector3(n.X >= 0 ? b.Extents.X : -b.Extents.X, n.Y >= 0 ? b.Extents.Y : -b.Extents.Y, n.Z >= 0 ? b.Extents.Z : -b.Extents.Z);
            if (Vector3.Dot(n, pv) + p.D < 0f) return false;
        }
        return true;
    }

    /// <summary>
    /// Draws this camera into its target texture now and reads the pixels back, rows top-down. Without a window (headless)
    /// the picture is the camera's clear colour at the target's size, so callers run the same path everywhere. Null
    /// when the camera has no target texture.
    /// </summary>
    public Imaging.Image? Render()
    {
        if (TargetTexture == null) return null;
        var world = Engine.Current.Subsystem<RenderWorld>();
        var img = world.OffscreenRenderer != null ? world.OffscreenRenderer(this) : world.StandInImage(this, TargetTexture.Width, TargetTexture.Height);
        if (img != null) { TargetTexture.Image = img; TargetTexture.Version++; }
        return img;
    }

    /// <summary>The colour the camera clears to: its background colour, the sky's horizon for a skybox, else black.</summary>
    public Color ClearColour => ClearFlags switch
    {
        CameraClearFlags.SolidColor => BackgroundColor,
        CameraClearFlags.Skybox => Engine.Current.Subsystem<RenderWorld>().Settings.SkyHorizon,
        _ => Color.Black,
    };

    internal override void SystemEnable() => Engine.Current.Subsystem<RenderWorld>().AddCamera(this);
    internal override void SystemDisable() => Engine.Current.Subsystem<RenderWorld>().RemoveCamera(this);
    internal override void SystemDestroy() => Engine.Current.Subsystem<RenderWorld>().RemoveCamera(this);
}
