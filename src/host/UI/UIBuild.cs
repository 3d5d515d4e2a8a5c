/*
 * Builds ready-made UI widgets as trees of scene objects, and holds the palette they fall back on
 * when the caller gives no colour. Nearly all recipes go through Element, which makes the object,
 * parents it and centres it; Sprite and Label add a visual to that, and the larger recipes nest
 * those and then hand the parts to a controlling component such as UIButton or UISlider. Nothing
 * is kept between calls, so the returned component is the caller's handle on the tree. Child sizes
 * are worked out once from the size passed in, so resizing a finished widget does not rescale its
 * icon, caption or thumb.
 */
using System.Numerics;

namespace Host.UI;

/// <summary>The kit's default colours; scene builders may use their own.</summary>
public static class UISkin
{
    public static Color Primary { get; } = Color.Hex("#3FA7F5");
    public static Color Accent { get; } = Color.Hex("#FFB23F");
    public static Color Positive { get; } = Color.Hex("#5CCB5F");
    public static Color Negative { get; } = Color.Hex("#F2604C");
    public static Color Window { get; } = Color.Hex("#FFF8EC");
    /// <summary>
    /// Black at quarter opacity, so a track darkens whatever lies behind it instead of having a hue
    /// of its own.
    /// </summary>
    public static Color Track { get; } = new(0, 0, 0, 0.25f);
    public static Color Text { get; } = Color.Hex("#4A3B2F");
    public static Color TextOnButton { get; } = Color.White;
    public static Color Blocker { get; } = new(0, 0, 0, 0.55f);
}

/// <summary>
/// Recipes for common widgets as small trees of scene objects, for scene builders and tests. Every widget is an
/// ordinary object with components, so a recipe's result can be changed like anything else.
/// </summary>
public static class UIBuild
{
    /// <summary>
    /// Passed three times to Set in Element, which makes every position in these recipes an offset
    /// from the parent's centre, with x to the right and y upwards.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static UIRoot Root(string name = "UI Root", UIKind kind = UIKind.Kit, Vector2? referenceResolution = null, float match = 0.5f, int sortingOrder = 0)
    {
        var root = new GameObject(name).AddComponent<UIRoot>();
        root.Kind = kind;
        // Assigned only when given, so null keeps the component's own default resolution.
        if (referenceResolution is { } r) root.ReferenceResolution = r;
        root.Match = match;
        root.SortingOrder = sortingOrder;
        return root;
    }

    /// <summary>A plain element under <paramref name="parent"/>, centred on it at <paramref name="position"/>.</summary>
    public static UIRect Element(Component parent, string name, Vector2 position = default, Vector2? size = null)
    {
        var go = new GameObject(name);
        // The layer is copied from the parent when the element is created; changing the parent's
        // layer here later does not reach elements already built.
        go.Layer = parent.GameObject.Layer;
        go.Transform.SetParent(parent.Transform, false);
        return UIRect.Of(go).Set(Centre, Centre, Centre, position, size ?? new Vector2(100, 100));
    }

    /// <summary>An element stretched over its parent (inset by a margin).</summary>
    public static UIRect Stretched(Component parent, string name, float margin = 0)
        => Element(parent, name).Stretch(margin, margin, margin, margin);

    public static UILabel Label(Component parent, string name, string text, float fontSize = 32, Vector2 position = default, Vector2? size = null, Color? color = null)
    {
        // The default box follows the font size: at 32 it is 300 by 44.8, leaving room for one
        // line.
        var l = Element(parent, name, position, size ?? new Vector2(300, fontSize * 1.4f)).GameObject.AddComponent<UILabel>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color ?? UISkin.Text;
        return l;
    }

    public static UISprite Sprite(Component parent, string name, string spriteName, Vector2 position = default, Vector2? size = null, Color? color = null, bool sliced = false)
    {
        // A null size falls through to Element's 100 by 100.
        var s = Element(parent, name, position, size).GameObject.AddComponent<UISprite>();
        s.SpriteName = spriteName;
        s.Color = color ?? Color.White;
        if (sliced) s.Type = UISpriteType.Sliced;
        return s;
    }

    /// <summary>A rounded button with a caption (and an icon left of it when given).</summary>
    public static UIButton Button(Component parent, string name, string caption, Vector2 position = default, Vector2? size = null, Color? color = null, string? icon = null)
    {
        Vector2 sz = size ?? new Vector2(240, 80);
        var bg = Sprite(parent, name, "Rounded", position, sz, color ?? UISkin.Primary, sliced: true);
        var b = bg.GameObject.AddComponent<UIButton>();
        // The background sits on the button's own object. UIButton takes this sprite's colour as
        // its normal colour when it starts and then keeps writing its state tint to it, so
        // recolour a running button through NormalColor, not through the sprite.
        b.Target = bg;
        float textLeft = 0;
        if (icon != null)
        {
            float s = sz.Y * 0.6f;
            // Centres the icon in a square as wide as the button is high, at the left end. At 240
            // by 80 the icon is 48 wide at x = -80, covering -104 to -56.
            var ic = Sprite(bg, "Icon", icon, new Vector2(-sz.X / 2 + sz.Y / 2, 0), new Vector2(s, s), UISkin.TextOnButton);
            ic.Rect.Depth = 1;
            textLeft = sz.Y * 0.7f;
        }
        // An empty caption creates no label child, which leaves an icon-only or blank button; the
        // caption must not be null.
        if (caption.Length > 0)
        {
            // The label gives up textLeft on the left and moves right by half of it, so its right
            // edge stays put. At 240 by 80 with an icon, textLeft is 56 and the label is 160 wide
            // at x = 28, covering -52 to 108; without one it covers -108 to 108.
            var l = Label(bg, "Label", caption, sz.Y * 0.42f, new Vector2(textLeft / 2, 0), new Vector2(sz.X - textLeft - sz.Y * 0.3f, sz.Y * 0.8f), UISkin.TextOnButton);
            l.Effect = UITextEffect.Shadow;
            l.EffectDistance = new Vector2(1.5f, -1.5f);
            l.Rect.Depth = 1;
        }
        return b;
    }

    /// <summary>A round button showing an icon (home, back, close, play, settings …).</summary>
    public static UIButton IconButton(Component parent, string name, string icon, Vector2 position = default, float diameter = 96, Color? color = null)
    {
        var bg = Sprite(parent, name, "Circle", position, new Vector2(diameter, diameter), color ?? UISkin.Primary);
        var b = bg.GameObject.AddComponent<UIButton>();
        b.Target = bg;
        Sprite(bg, "Icon", icon, Vector2.Zero, new Vector2(diameter * 0.58f, diameter * 0.58f), UISkin.TextOnButton);
        return b;
    }

    /// <summary>A check box with a caption to its right.</summary>
    public static UIToggle Toggle(Component parent, string name, string caption, Vector2 position = default, Vector2? size = null, UIToggleGroup? group = null, bool isOn = false)
    {
        Vector2 sz = size ?? new Vector2(280, 64);
        var e = Element(parent, name, position, sz);
        var t = e.GameObject.AddComponent<UIToggle>();
        float box = sz.Y * 0.8f;
        // The box is flush with the left edge. At 280 by 64 it is 51.2 wide and covers -140 to
        // -88.8.
        var frame = Sprite(e, "Box", "Rounded", new Vector2(-sz.X / 2 + box / 2, 0), new Vector2(box, box), UISkin.Window, sliced: true);
        frame.BorderScale = box / 96f;
        var check = Sprite(frame, "Checkmark", "Check", Vector2.Zero, new Vector2(box * 0.8f, box * 0.8f), UISkin.Positive);
        t.Checkmark = check;
        if (caption.Length > 0)
        {
            // Fills the rest of the row after a gap of 12: at 280 by 64 it is 216.8 wide at x =
            // 31.6, covering -76.8 to 140.
            var l = Label(e, "Label", caption, sz.Y * 0.45f, new Vector2(box / 2 + 6, 0), new Vector2(sz.X - box - 12, sz.Y));
            l.Alignment = UITextAlignment.MiddleLeft;
        }
        // Comes after the checkmark is assigned and before the group is, so the starting state is
        // applied to a toggle that has its checkmark but belongs to no group yet.
        t.SetIsOnWithoutNotify(isOn);
        t.Group = group;
        return t;
    }

    /// <summary>A horizontal track with a fill and a round handle.</summary>
    public static UISlider Slider(Component parent, string name, Vector2 position = default, Vector2? size = null, float value = 0)
    {
        Vector2 sz = size ?? new Vector2(400, 40);
        var track = Sprite(parent, name, "Pill", position, sz, UISkin.Track, sliced: true);
        track.BorderScale = sz.Y / 64f;
        var s = track.GameObject.AddComponent<UISlider>();
        var fill = Sprite(track, "Fill", "Pill", Vector2.Zero, null, UISkin.Primary, sliced: true);
        // Replaces the default size that the null argument gave the fill, so it spans the track.
        fill.Rect.Stretch();
        fill.BorderScale = sz.Y / 64f;
        // The thumb is wider than the track is high: 56 on a track of 40, standing out by 8 above
        // and below.
        var thumb = Sprite(track, "Thumb", "Circle", Vector2.Zero, new Vector2(sz.Y * 1.4f, sz.Y * 1.4f), Color.White);
        thumb.Rect.Depth = 1;
        s.Foreground = fill;
        s.Thumb = thumb.Rect;
        // The value is set last, once the fill and thumb it has to move are assigned.
        s.SetValueWithoutNotify(value);
        return s;
    }

    public static UIProgressBar ProgressBar(Component parent, string name, Vector2 position = default, Vector2? size = null, float value = 0, Color? fillColor = null)
    {
        Vector2 sz = size ?? new Vector2(600, 36);
        var track = Sprite(parent, name, "Pill", position, sz, UISkin.Track, sliced: true);
        track.BorderScale = sz.Y / 64f;
        var bar = track.GameObject.AddComponent<UIProgressBar>();
        var fill = Sprite(track, "Fill", "Pill", Vector2.Zero, null, fillColor ?? UISkin.Positive, sliced: true);
        fill.Rect.Stretch(3, 3, 3, 3);
        // The fill is inset by 3 on each side, so its border scale uses a height 6 smaller: 30 /
        // 64 on a bar of 36. The bar's height must therefore exceed 6.
        fill.BorderScale = (sz.Y - 6) / 64f;
        bar.Foreground = fill;
        bar.SetValueWithoutNotify(value);
        return bar;
    }

    public static UIPanel Panel(Component parent, string name, bool stretch = true, bool clipping = false)
    {
        // Without stretch the panel gets Element's 100 by 100, since no size can be passed here;
        // set it on the result.
        var e = stretch ? Stretched(parent, name) : Element(parent, name);
        var p = e.GameObject.AddComponent<UIPanel>();
        p.Clipping = clipping;
        return p;
    }

    /// <summary>A clipped scroll list whose content is laid out as a grid of <paramref name="cellSize"/> cells.</summary>
    public static UIScrollList ScrollList(Component parent, string name, Vector2 position, Vector2 size, UIScrollMovement movement, Vector2 cellSize, int perLine = 0)
    {
        var view = Element(parent, name, position, size);
        var list = view.GameObject.AddComponent<UIScrollList>();
        list.Movement = movement;
        // the content hangs from the view's top-left corner and the grid fills it from there
        var content = Element(view, "Content");
        content.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        var grid = content.GameObject.AddComponent<UIGrid>();
        grid.CellSize = cellSize;
        grid.MaxPerLine = perLine;
        // Only a horizontal list with a positive perLine uses the vertical arrangement, so its
        // lines run across the scroll direction; a horizontal list with perLine 0, and a vertical
        // list with any perLine, use the horizontal one.
        grid.Arrangement = movement == UIScrollMovement.Horizontal && perLine > 0 ? UIGridArrangement.Vertical : UIGridArrangement.Horizontal;
        list.Content = content;
        return list;
    }

    /// <summary>A modal dialog over the whole parent, hidden until shown.</summary>
    public static UIDialog Dialog(Component parent, string name, string title = "", string message = "", string ok = "OK", string? cancel = "Cancel", Vector2? windowSize = null)
    {
        Vector2 ws = windowSize ?? new Vector2(720, 420);
        var e = Stretched(parent, name);
        // Far above the depth of 1 the other recipes give their parts, to put the dialog in front
        // of its siblings.
        e.Depth = 1000;
        var d = e.GameObject.AddComponent<UIDialog>();
        var blocker = Stretched(e, "Blocker");
        blocker.Size = new Vector2(4000, 4000);   // covers the window beyond the parent's rect too
        blocker.GameObject.AddComponent<UIBox>().Color = UISkin.Blocker;
        blocker.BlocksPointer = true;
        var window = Sprite(e, "Window", "Rounded", Vector2.Zero, ws, UISkin.Window, sliced: true);
        window.Rect.BlocksPointer = true;
        d.Blocker = blocker;
        d.Title = Label(window, "Title", title, 44, new Vector2(0, ws.Y / 2 - 50), new Vector2(ws.X - 60, 60));
        // The offsets are fixed, so the window must be well over 220 high for the message to have
        // room. At 720 by 420 the title covers y 130 to 190, the message -90 to 110 and the
        // buttons -182 to -98.
        var msg = Label(window, "Message", message, 30, new Vector2(0, 10), new Vector2(ws.X - 80, ws.Y - 220));
        msg.Overflow = UITextOverflow.Wrap;
        d.Message = msg;
        float y = -ws.Y / 2 + 70;
        // Null means a single centred OK button and leaves CancelButton unassigned, so code using
        // the dialog must allow for that; an empty string still makes a second button, without a
        // caption. With both at a width of 720, each is 300 wide at x = 180 and -180, 60 apart.
        if (cancel != null)
        {
            d.OkButton = Button(window, "OkButton", ok, new Vector2(ws.X / 4, y), new Vector2(ws.X / 2 - 60, 84), UISkin.Positive);
            d.CancelButton = Button(window, "CancelButton", cancel, new Vector2(-ws.X / 4, y), new Vector2(ws.X / 2 - 60, 84), UISkin.Negative);
        }
        else d.OkButton = Button(window, "OkButton", ok, new Vector2(0, y), new Vector2(ws.X / 2, 84), UISkin.Positive);
        // Deactivated only after every part is built and assigned, so the returned dialog is
        // complete but inactive.
        e.GameObject.SetActive(false);
        return d;
    }

    /// <summary>An element that follows a world transform through the game's projection.</summary>
    public static UIFollowWorld FollowWorld(Component parent, string name, Transform target, Func<Vector3, Vector3?> projector, Vector3 worldOffset = default, Vector2? size = null)
    {
        var f = Element(parent, name, Vector2.Zero, size).GameObject.AddComponent<UIFollowWorld>();
        f.Target = target;
        // The projector's result is nullable, so it can report that a world point has no place on
        // screen.
        f.Projector = projector;
        f.WorldOffset = worldOffset;
        return f;
    }
}
