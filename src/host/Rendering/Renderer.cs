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

    private Material?[] _slots = [];

    /// <summary>
    /// How many material slots the renderer has: slot 0 is <see cref="SharedMaterial"/>; a mesh in parts
    /// (<see cref="Mesh.SubMeshCount"/>) draws part i with slot i (the last slot covers any further parts).
    /// </summary>
    public int MaterialCount => 1 + _slots.Length;

    /// <summary>All slots in order (a copy); setting it replaces them, slot 0 becoming the shared material.</summary>
    public Material?[] SharedMaterials
    {
        get
        {
            var all = new Material?[MaterialCount];
            all[0] = _material;
            _slots.CopyTo(all, 1);
            return all;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            SharedMaterial = value.Length > 0 ? value[0] : null;
            _slots = value.Length > 1 ? value[1..] : [];
        }
    }

    /// <summary>The material of slot <paramref name="slot"/> (null for a slot the renderer does not have).</summary>
    public Material? GetSharedMaterial(int slot)
    {
        if (slot == 0) return _material;
        return slot > 0 && slot <= _slots.Length ? _slots[slot - 1] : null;
    }

    /// <summary>Sets one slot, adding slots up to it when needed; a negative slot is refused.</summary>
    public void SetSharedMaterial(int slot, Material? material)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        if (slot == 0) { SharedMaterial = material; return; }
        if (slot > _slots.Length) Array.Resize(ref _slots, slot);
        _slots[slot - 1] = material;
    }

    /// <summary>
    /// Another renderer whose slot-0 material this one draws with: the parts of one coat follow a single material,
    /// so swapping that material recolours them all.
    /// </summary>
    public Renderer? MaterialSource { get; set; }

    /// <summary>The material slot <paramref name="slot"/> is drawn with (following <see cref="MaterialSource"/>).</summary>
    public Material? DrawMaterial(int slot = 0)
    {
        if (MaterialSource is { } src && !ReferenceEquals(src, this) && src.Exists()) return src.SharedMaterial;
        return slot < MaterialCount ? GetSharedMaterial(slot) : GetSharedMaterial(MaterialCount - 1);
    }

    /// <summary>Whether any enabled camera saw this renderer in the last visibility pass.</summary>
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
        _slots = (Material?[])_slots.Clone();
    }
}
