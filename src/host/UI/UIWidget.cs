using System.Numerics;

namespace Host.UI;

/// <summary>What a widget needs to paint itself: the painter, its screen rect, its pixels per unit and the alpha
/// of the panels above it.</summary>
public readonly struct UIPaintContext
{
    public UIPaintContext(IUiPainter painter, UIRect rect, float alpha) : this(painter, rect, rect.Frame, alpha) { }

    internal UIPaintContext(IUiPainter painter, UIRect rect, in UIFrame f, float alpha)
    {
        Painter = painter;
        Element = rect;
        Rect = f.ScreenRect;
        Scale = new Vector2(MathF.Abs(f.Scale.X), MathF.Abs(f.Scale.Y));
        Alpha = alpha;
    }

    public IUiPainter Painter { get; }
    public UIRect Element { get; }
    public Rect Rect { get; }
    public Vector2 Scale { get; }
    /// <summary>Product of the alphas of the enclosing panels.</summary>
    public float Alpha { get; }

    public Color Tint(Color c) => new(c.R, c.G, c.B, c.A * Alpha);
}

/// <summary>
/// Something visible in a UI tree (label, sprite, texture, box). Widgets of one object paint in component order,
/// before the object's children.
/// </summary>
public abstract class UIWidget : Behaviour
{
    private UIRect? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Maths.Clamp01(value));
    }

    public UIRect Rect => _rect is { destroyed: false } r && r.GameObject == GameObject ? r : _rect = UIRect.Of(GameObject);

    internal override void SystemEnable() => _ = Rect;

    internal override void AfterClone(Component original) => _rect = null;

    /// <summary>Paints the widget. Called by the UI system for active, enabled widgets only.</summary>
    protected internal abstract void Paint(in UIPaintContext ctx);
}

/// <summary>A plain filled box, optionally rounded and outlined; the cheapest background.</summary>
public sealed class UIBox : UIWidget
{
    /// <summary>Corner radius in UI units (0 for square corners).</summary>
    public float CornerRadius { get; set; }
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;
    public bool Filled { get; set; } = true;

    protected internal override void Paint(in UIPaintContext ctx)
    {
        var r = ctx.Rect;
        if (Filled)
        {
            if (CornerRadius > 0) ctx.Painter.FillRoundedRect(r, CornerRadius * MathF.Min(ctx.Scale.X, ctx.Scale.Y), ctx.Tint(Color));
            else ctx.Painter.FillRect(r, ctx.Tint(Color));
        }
        if (OutlineWidth > 0) ctx.Painter.StrokeRect(r, OutlineWidth * MathF.Min(ctx.Scale.X, ctx.Scale.Y), ctx.Tint(OutlineColor));
    }
}

/// <summary>Shows (part of) a texture: pictures, screenshots, catalogue icons.</summary>
public sealed class UITexture : UIWidget
{
    public Rendering.Texture2D? Texture { get; set; }
    /// <summary>The part of the texture shown, 0..1 with v up.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Sets the rect's size to the texture's pixel size.</summary>
    public void MakePixelPerfect()
    {
        if (Texture != null) Rect.Size = new Vector2(Texture.Width * UvRect.Width, Texture.Height * UvRect.Height);
    }

    protected internal override void Paint(in UIPaintContext ctx)
    {
        if (Texture == null || Texture.IsDestroyed) return;
        ctx.Painter.DrawTexture(Texture, ctx.Rect, UvRect, ctx.Tint(Color));
    }
}
