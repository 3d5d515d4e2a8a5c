using System.Numerics;

namespace Host.Rendering;

/// <summary>Fog, ambient light and the sky gradient of the current scene (reset when a scene unloads).</summary>
public sealed class RenderSettingsState
{
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.75f, 0.82f, 0.90f);
    /// <summary>Exponential-squared fog density per world unit.</summary>
    public float FogDensity { get; set; } = 0.01f;
    public Color AmbientLight { get; set; } = new(0.42f, 0.45f, 0.52f);
    public float AmbientIntensity { get; set; } = 1f;
    public Color SkyTop { get; set; } = new(0.36f, 0.58f, 0.90f);
    public Color SkyHorizon { get; set; } = new(0.80f, 0.88f, 0.96f);
    public Color SkyBottom { get; set; } = new(0.62f, 0.66f, 0.70f);

    internal void Reset()
    {
        var d = new RenderSettingsState();
        Fog = d.Fog; FogColor = d.FogColor; FogDensity = d.FogDensity;
        AmbientLight = d.AmbientLight; AmbientIntensity = d.AmbientIntensity;
        SkyTop = d.SkyTop; SkyHorizon = d.SkyHorizon; SkyBottom = d.SkyBottom;
    }
}

/// <summary>Render settings of the current engine.</summary>
public static class RenderSettings
{
    private static RenderSettingsState S => Engine.Current.Subsystem<RenderWorld>().Settings;
    public static bool Fog { get => S.Fog; set => S.Fog = value; }
    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }
    public static float FogDensity { get => S.FogDensity; set => S.FogDensity = value; }
    public static Color AmbientLight { get => S.AmbientLight; set => S.AmbientLight = value; }
    public static float AmbientIntensity { get => S.AmbientIntensity; set => S.AmbientIntensity = value; }
    public static Color SkyTop { get => S.SkyTop; set => S.SkyTop = value; }
    public static Color SkyHorizon { get => S.SkyHorizon; set => S.SkyHorizon = value; }
    public static Color SkyBottom { get => S.SkyBottom; set => S.SkyBottom = value; }
}

/// <summary>
/// Everything drawable, registered by the built-in components while they are active and enabled: cameras, lights,
/// renderers and blob shadows. Advances particles and trails and decides visibility each frame (headless too), so the
/// desktop host only walks these lists.
/// </summary>
public sealed class RenderWorld : EngineSubsystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _ordered = new();
    private bool _orderDirty = true;
    private readonly List<Light> _lights = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<BlobShadow> _blobs = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<Plane[]> _cameraPlanes = new(4);

    public RenderSettingsState Settings { get; } = new();
    public IReadOnlyList<Light> Lights => _lights;
    /// <summary>All active renderers in registration order.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<BlobShadow> BlobShadows => _blobs;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    /// <summary>Set by the desktop host: draws one camera into its target and returns the pixels.</summary>
    public Func<Camera, Imaging.Image?>? OffscreenRenderer { get; set; }

    internal static RenderWorld Of(Component c) => Engine.Current.Subsystem<RenderWorld>();

    public IReadOnlyList<Camera> CamerasInOrder
    {
        get
        {
            if (_orderDirty)
            {
                _ordered.Clear();
                _ordered.AddRange(_cameras);
                // stable: equal depths keep registration order
                for (int i = 1; i < _ordered.Count; i++)
                {
                    var c = _ordered[i];
                    int j = i - 1;
                    while (j >= 0 && _ordered[j].Depth > c.Depth) { _ordered[j + 1] = _ordered[j]; j--; }
                    _ordered[j + 1] = c;
                }
                _orderDirty = false;
            }
            return _ordered;
        }
    }

    /// <summary>Depth may change at any time; callers that draw ask for a fresh order each frame.</summary>
    public void InvalidateCameraOrder() => _orderDirty = true;

    /// <summary>The first enabled camera tagged "MainCamera", in creation order.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
                if (c.GameObject.CompareTag(Camera.MainCameraTag) && (best == null || c.GameObject.creationOrder < best.GameObject.creationOrder)) best = c;
            return best;
        }
    }

    internal void AddCamera(Camera c) { if (!_cameras.Contains(c)) { _cameras.Add(c); _orderDirty = true; } }
    internal void RemoveCamera(Camera c) { if (_cameras.Remove(c)) _orderDirty = true; }
    internal void AddLight(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void RemoveLight(Light l) => _lights.Remove(l);
    internal void AddBlob(BlobShadow b) { if (!_blobs.Contains(b)) _blobs.Add(b); }
    internal void RemoveBlob(BlobShadow b) => _blobs.Remove(b);

    internal void Add(Renderer r)
    {
        if (r.worldSlot >= 0) return;
        r.worldSlot = _renderers.Count;
        _renderers.Add(r);
        if (r is ParticleSystem p) _particles.Add(p);
        if (r is TrailRenderer t) _trails.Add(t);
    }

    internal void Remove(Renderer r)
    {
        if (r.worldSlot < 0) return;
        int i = r.worldSlot;
        // keep draw order stable: shift the tail (removal is rare next to drawing)
        _renderers.RemoveAt(i);
        for (int k = i; k < _renderers.Count; k++) _renderers[k].worldSlot = k;
        r.worldSlot = -1;
        if (r is ParticleSystem p) _particles.Remove(p);
        if (r is TrailRenderer t) _trails.Remove(t);
        if (r.visible)
        {
            r.visible = false;
            NotifyVisibility(r.GameObject, false);
        }
    }

    protected internal override void SceneUnloaded() => Settings.Reset();

    protected internal override void Visibility()
    {
        var time = Engine.Time;
        for (int i = 0; i < _particles.Count; i++) _particles[i].Simulate(_particles[i].UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
        for (int i = 0; i < _trails.Count; i++) _trails[i].Track(time.TimeSinceStart);
        EvaluateVisibility();
    }

    /// <summary>
    /// Raises became-visible / became-invisible on objects whose renderers entered or left the view of every enabled
    /// camera (a renderer counts as seen while any camera that draws its layer has it in its frustum).
    /// </summary>
    internal void EvaluateVisibility()
    {
        int nc = _cameras.Count;
        while (_cameraPlanes.Count < nc) _cameraPlanes.Add(new Plane[6]);
        for (int c = 0; c < nc; c++) _cameras[c].CalculateFrustumPlanes(_cameraPlanes[c]);
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            bool now = false;
            int layer = r.GameObject.Layer;
            if (nc > 0)
            {
                var b = r.Bounds;
                for (int c = 0; c < nc && !now; c++)
                    now = _cameras[c].DrawsLayer(layer) && Camera.TestPlanes(_cameraPlanes[c], b);
            }
            if (now == r.visible) continue;
            r.visible = now;
            NotifyVisibility(r.GameObject, now);
            if (i >= _renderers.Count || _renderers[i] != r) i--; // a hook removed renderers
        }
    }

    private void NotifyVisibility(GameObject go, bool visible)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || (b.hooks & HookMask.Visibility) == 0 || !b.IsActiveAndEnabled) continue;
            if (visible) Engine.SafeCall(b, static x => x.OnBecameVisible(), "OnBecameVisible");
            else Engine.SafeCall(b, static x => x.OnBecameInvisible(), "OnBecameInvisible");
        }
    }

    /// <summary>Distance-sorted helper for transparent drawing (reused list, no allocation).</summary>
    public static float ViewDepth(Camera cam, Vector3 world) => Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward);
}
