namespace Host.Rendering;

public enum LightType { Directional, Point, Spot }
public enum LightShadows { None, Hard, Soft }

/// <summary>A light; directional lights shine along the object's forward (+Z), spots too, points in all directions.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Distance at which point and spot lights fade out.</summary>
    public float Range { get; set; } = 10f;
    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;
    public LightShadows Shadows { get; set; } = LightShadows.None;
    /// <summary>Layers the light is meant for; the desktop renderer lights every layer with every light for now.</summary>
    public int CullingMask { get; set; } = -1;

    internal override void SystemEnable() => Engine.Current.Subsystem<RenderWorld>().AddLight(this);
    internal override void SystemDisable() => Engine.Current.Subsystem<RenderWorld>().RemoveLight(this);
    internal override void SystemDestroy() => Engine.Current.Subsystem<RenderWorld>().RemoveLight(this);
}

/// <summary>Marks an object as casting a soft round shadow on the ground below it.</summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>Radius in world units at ground contact; 0 takes it from the object's renderers.</summary>
    public float Radius { get; set; }
    public float Opacity { get; set; } = 0.55f;
    /// <summary>Height of the ground the shadow falls on (world Y).</summary>
    public float GroundHeight { get; set; }
    /// <summary>When set, asks the game for the ground height under a point (terrain, floors).</summary>
    public Func<System.Numerics.Vector3, float>? GroundProbe { get; set; }
    /// <summary>Height above the ground at which the shadow has faded away.</summary>
    public float FadeHeight { get; set; } = 4f;

    /// <summary>Centre on the ground, radius and opacity of the shadow this frame (opacity 0 when too high up).</summary>
    public (System.Numerics.Vector3 centre, float radius, float opacity) Evaluate()
    {
        var p = Transform.Position;
        float r = Radius;
        if (r <= 0f)
        {
            Bounds b = default;
            bool found = false;
            Gather(Transform, ref b, ref found);
            if (found) { r = MathF.Max(b.Extents.X, b.Extents.Z) * 0.9f; p = new(b.Center.X, b.Min.Y, b.Center.Z); }
            else r = 0.5f;
        }
        float ground = GroundProbe?.Invoke(p) ?? GroundHeight;
        float h = MathF.Max(0f, p.Y - ground);
        float k = 1f - Maths.Clamp01(h / MathF.Max(0.01f, FadeHeight));
        return (new System.Numerics.Vector3(p.X, ground, p.Z), r * (1f + 0.3f * (1f - k)), Opacity * k);
    }

    // the union of the drawn bounds under this object, walked without allocating (it runs every frame)
    private static void Gather(Transform t, ref Bounds b, ref bool found)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Renderer x || x is ParticleSystem || x is TrailRenderer || !x.IsActiveAndEnabled) continue;
            var xb = x.Bounds;
            if (found) b.Encapsulate(xb); else { b = xb; found = true; }
        }
        for (int i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i), ref b, ref found);
    }

    internal override void SystemEnable() => Engine.Current.Subsystem<RenderWorld>().AddBlob(this);
    internal override void SystemDisable() => Engine.Current.Subsystem<RenderWorld>().RemoveBlob(this);
    internal override void SystemDestroy() => Engine.Current.Subsystem<RenderWorld>().RemoveBlob(this);
}
