namespace Host.Rendering;

/// <summary>
/// Base of everything the window draws. Registers with <see cref="RenderWorld"/> while active and enabled, so the
/// desktop host iterates renderers without searching the scene.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material? _material;
    private bool _ownsMaterial;
    internal bool visible;
    internal int worldSlot = -1;

    /// <summary>The shared material (changing it changes every renderer that uses it).</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set { _material = value; _ownsMaterial = false; }
    }

    /// <summary>This renderer's own material: the first read copies the shared one.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = _material is null ? new Material() : new Material(_material) { Name = _material.Name + " (Instance)" };
                _ownsMaterial = true;
            }
            return _material!;
        }
        set { _material = value; _ownsMaterial = true; }
    }

    /// <summary>Whether the main camera saw this renderer in the last visibility pass.</summary>
    public bool IsVisible => visible;
    /// <summary>Sprites and other sorted renderers draw in ascending order among transparent things.</summary>
    public int SortingOrder { get; set; }
    /// <summary>Draw a soft blob shadow under this renderer's bounds.</summary>
    public bool CastBlobShadow { get; set; }

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    internal override void SystemEnable() => RenderWorld.Of(this).Add(this);
    internal override void SystemDisable() => RenderWorld.Of(this).Remove(this);
    internal override void SystemDestroy() => RenderWorld.Of(this).Remove(this);

    internal override void AfterClone(Component original)
    {
        worldSlot = -1;
        visible = false;
        // an owned material stays owned: the copy gets its own
        if (_ownsMaterial && _material != null) _material = new Material(_material);
    }
}
