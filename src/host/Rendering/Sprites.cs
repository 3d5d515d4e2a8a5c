using System.Numerics;

namespace Host.Rendering;

/// <summary>A rectangle of a texture (pixels, y up from the texture's bottom-left) shown at a size in world units.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"sprite rect {rect} lies outside the {texture.Width}x{texture.Height} texture");
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        return new Sprite(texture, rect, pivot, pixelsPerUnit) { Name = texture.Name };
    }

    /// <summary>The whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f)
        => Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public override string Name { get; set; } = "Sprite";
    public Texture2D Texture { get; }
    public Rect Rect { get; }
    /// <summary>Normalised pivot within the rect (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>The rect in texture coordinates (0..1, v up).</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
    /// <summary>Local-space box (z = 0), pivot at the origin.</summary>
    public Bounds Bounds
    {
        get
        {
            var size = new Vector2(Rect.Width, Rect.Height) / PixelsPerUnit;
            var min = -Pivot * size;
            return Bounds.FromMinMax(new Vector3(min, 0), new Vector3(min + size, 0));
        }
    }
}

/// <summary>Draws a sprite in the object's XY plane, tinted, optionally flipped, ordered by <see cref="Renderer.SortingOrder"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public override Bounds Bounds
        => Sprite == null ? new Bounds(Transform.Position, Vector3.Zero) : Sprite.Bounds.Transformed(Transform.LocalToWorldMatrix);
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum TextAlignment { Left, Center, Right }

/// <summary>Text drawn in the world on the object's XY plane (readable from a camera looking along +Z).</summary>
public sealed class TextMesh : Renderer
{
    public string Text { get; set; } = "";
    /// <summary>Glyph raster size; with <see cref="CharacterSize"/> sets the world height of a line.</summary>
    public int FontSize { get; set; } = 32;
    public float CharacterSize { get; set; } = 0.1f;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public TextAlignment Alignment { get; set; } = TextAlignment.Left;
    public Color Color { get; set; } = Color.White;
    public float LineSpacing { get; set; } = 1f;

    /// <summary>World units per line of text (before the transform's scale).</summary>
    public float LineHeight => CharacterSize * FontSize * 0.1f;

    public override Bounds Bounds
    {
        get
        {
            int lines = 1, longest = 0, cur = 0;
            foreach (char ch in Text)
            {
                if (ch == '\n') { lines++; cur = 0; continue; }
                if (++cur > longest) longest = cur;
            }
            // an estimate: glyphs average about 0.55 of the line height
            var size = new Vector3(longest * LineHeight * 0.55f, lines * LineHeight * LineSpacing, 0.01f);
            var local = new Bounds(AnchorOffset(size.X, size.Y), size);
            return local.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>Centre of a text block of the given size relative to the object's origin for the anchor.</summary>
    public Vector3 AnchorOffset(float width, float height)
    {
        int col = (int)Anchor % 3, row = (int)Anchor / 3;
        float x = col switch { 0 => width / 2, 1 => 0, _ => -width / 2 };
        float y = row switch { 0 => -height / 2, 1 => 0, _ => height / 2 };
        return new Vector3(x, y, 0);
    }
}
