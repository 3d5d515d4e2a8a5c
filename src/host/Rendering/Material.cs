using System.Numerics;

namespace Host.Rendering;

/// <summary>
/// Surface look of a renderer: colour, main texture with scale and offset, emission and transparency. Renderers share
/// a material until code asks for <see cref="Renderer.Material"/>, which gives that renderer its own copy.
/// </summary>
public sealed class Material : EngineObject
{
    public const int GeometryQueue = 2000;
    public const int AlphaTestQueue = 2450;
    public const int TransparentQueue = 3000;

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material() { }
    public Material(Color color) => Color = color;

    /// <summary>A copy of <paramref name="source"/> (the per-renderer instance).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
        EmissionColor = source.EmissionColor;
        RenderQueue = source.RenderQueue;
        Unlit = source.Unlit;
        DoubleSided = source.DoubleSided;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        if (source._keywords != null) _keywords = new(source._keywords, StringComparer.Ordinal);
    }

    public override string Name { get; set; } = "Material";
    public Color Color { get; set; } = Color.White;
    public Texture2D? MainTexture { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    public Vector2 MainTextureOffset { get; set; } = Vector2.Zero;
    /// <summary>Light the surface gives off by itself (added after lighting).</summary>
    public Color EmissionColor { get; set; } = Color.Black;
    /// <summary>Draw order; from 2500 up the surface is blended and drawn after opaque ones, back to front.</summary>
    public int RenderQueue { get; set; } = GeometryQueue;
    /// <summary>Ignores lights and fog' darkening: the colour shows as is (sky domes, glowing bits).</summary>
    public bool Unlit { get; set; }
    public bool DoubleSided { get; set; }

    public bool IsTransparent => RenderQueue >= 2500 || Color.A < 0.999f;

    /// <summary>Shader-property style access for code that names properties ("_Color", "_EmissionColor"; "_TintColor",
    /// the tint of glowing and particle-style materials, is the main colour here).</summary>
    public void SetColor(string property, Color c)
    {
        switch (property)
        {
            case "_Color" or "_TintColor": Color = c; break;
            case "_EmissionColor": EmissionColor = c; break;
            default: throw new ArgumentException($"unknown colour property '{property}'", nameof(property));
        }
    }

    public Color GetColor(string property) => property switch
    {
        "_Color" or "_TintColor" => Color,
        "_EmissionColor" => EmissionColor,
        _ => throw new ArgumentException($"unknown colour property '{property}'", nameof(property)),
    };

    public void SetTexture(string property, Texture2D? texture)
    {
        if (property != "_MainTex") throw new ArgumentException($"unknown texture property '{property}'", nameof(property));
        MainTexture = texture;
    }

    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property != "_MainTex") throw new ArgumentException($"unknown texture property '{property}'", nameof(property));
        MainTextureOffset = offset;
    }

    public void SetFloat(string property, float value) => _floats[property] = value;
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;
    public bool HasProperty(string property) => property is "_Color" or "_TintColor" or "_EmissionColor" or "_MainTex" || _floats.ContainsKey(property);

    /// <summary>
    /// Shader keywords, for code that switches shader features by name ("_EMISSION"). Our one shader always adds
    /// <see cref="EmissionColor"/>, so a keyword is recorded (and copied with the material) but draws nothing by itself.
    /// </summary>
    public void EnableKeyword(string keyword) => (_keywords ??= new(StringComparer.Ordinal)).Add(keyword);
    public void DisableKeyword(string keyword) => _keywords?.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => _keywords?.Contains(keyword) ?? false;
    private HashSet<string>? _keywords;
}
