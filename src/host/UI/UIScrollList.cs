using System.Numerics;

namespace Host.UI;

public enum UIScrollMovement { Horizontal, Vertical, Free }

/// <summary>
/// A clipped view over a larger content element that the player drags, with momentum after release and a spring
/// back inside the content's bounds. <see cref="ClipOffset"/> is how far the view has scrolled (content moves the
/// other way). <see cref="CentreOn"/> brings a child to the view's centre; with <see cref="SnapToChildren"/> the
/// nearest child is centred after each drag. All motion runs in real time.
/// </summary>
public sealed class UIScrollList : UISelectable
{
    private UIRect? _content;
    private Vector2 _contentOrigin;
    private Vector2 _offset;
    private Vector2 _velocity;
    private bool _dragging;
    private bool _dragMovedThisFrame;
    private bool _centering;
    private Vector2 _centerTarget;
    private UIRect? _centerChild;

    /// <summary>The element holding the rows; a child of this one.</summary>
    public UIRect? Content
    {
        get => _content;
        set
        {
            _content = value;
            if (value != null) _contentOrigin = value.Position + _offset;
        }
    }

    public UIScrollMovement Movement { get; set; } = UIScrollMovement.Vertical;
    public bool Momentum { get; set; } = true;
    /// <summary>How fast momentum dies away, per second.</summary>
    public float Dampening { get; set; } = 6f;
    /// <summary>How fast springs (back inside bounds, to a centred child) close the gap, per second.</summary>
    public float SpringStrength { get; set; } = 12f;
    public bool RestrictWithinBounds { get; set; } = true;
    public bool SnapToChildren { get; set; }

    /// <summary>Raised when a centring (from code or a snap) has arrived.</summary>
    public event Action<UIRect>? CentredOn;
    public UIRect? CentredChild { get; private set; }
    /// <summary>Raised with the new <see cref="ClipOffset"/> whenever the view moves (drag, momentum, spring or code).</summary>
    public event Action<Vector2>? ValueChanged;
    public bool IsMoving => _dragging || _centering || _velocity != Vector2.Zero;

    /// <summary>How far the view has scrolled, in this element's units (the content sits at its origin minus this).</summary>
    public Vector2 ClipOffset
    {
        get => _offset;
        set
        {
            bool changed = value != _offset;
            _offset = value;
            ApplyOffset();
            if (changed) ValueChanged?.Invoke(value);
        }
    }

    /// <summary>Moves the view to an offset and stops any motion.</summary>
    public void SetClipOffset(Vector2 offset)
    {
        _velocity = Vector2.Zero;
        _centering = false;
        ClipOffset = offset;
    }

    private void ApplyOffset()
    {
        if (_content is { destroyed: false } c) c.Position = _contentOrigin - _offset;
    }

    protected internal override bool HandlesDrag => true;

    internal override void SystemEnable()
    {
        base.SystemEnable();
        var panel = GetComponent<UIPanel>() ?? GameObject.AddComponent<UIPanel>();
        panel.Clipping = true;
    }

    protected internal override void OnDragStart(Vector2 screen)
    {
        _dragging = true;
        _centering = false;
        _velocity = Vector2.Zero;
    }

    protected internal override void OnDrag(Vector2 screen, Vector2 delta)
    {
        Vector2 scale = Rect.ScreenScale;
        Vector2 d = new(scale.X == 0 ? 0 : delta.X / scale.X, scale.Y == 0 ? 0 : delta.Y / scale.Y);
        d = Constrain(d);
        if (RestrictWithinBounds)
        {
            // past the ends the content follows at half speed, then springs back on release
            Vector2 c = Correction();
            if (c.X != 0 && MathF.Sign(d.X) != MathF.Sign(c.X)) d.X *= 0.5f;
            if (c.Y != 0 && MathF.Sign(d.Y) != MathF.Sign(c.Y)) d.Y *= 0.5f;
        }
        ClipOffset = _offset - d;
        float dt = MathF.Max(1e-4f, Engine.Current.Time.UnscaledDeltaTime);
        // content velocity in units per second, smoothed over the last few frames
        _velocity = Vector2.Lerp(_velocity, d / dt, 0.6f);
        _dragMovedThisFrame = true;
    }

    protected internal override void OnDragEnd(Vector2 screen)
    {
        _dragging = false;
        if (!Momentum) _velocity = Vector2.Zero;
        if (SnapToChildren) CentreOnNearest();
    }

    /// <summary>The grid laying out the content, if any.</summary>
    public UIGrid? Grid => _content is { destroyed: false } c ? c.GameObject.GetComponent<UIGrid>() : null;

    /// <summary>The number of rows (active, not destroyed children of the content).</summary>
    public int RowCount
    {
        get
        {
            if (_content is not { destroyed: false } c) return 0;
            int n = 0;
            var children = c.Transform.Children;
            for (int i = 0; i < children.Count; i++)
                if (!children[i].destroyed && children[i].GameObject.activeSelf) n++;
            return n;
        }
    }

    /// <summary>Adds a row made from <paramref name="template"/> at the end of the content and re-lays out the grid.</summary>
    public GameObject AddRow(GameObject template)
    {
        if (_content is not { destroyed: false } c) throw new InvalidOperationException("the scroll list has no content element");
        var row = EngineObject.Instantiate(template, c.Transform);
        row.Name = template.Name;
        Grid?.Reposition();
        return row;
    }

    /// <summary>Removes every row (at the end of the frame, like any destruction) and returns to the start.</summary>
    public void ClearRows()
    {
        if (_content is not { destroyed: false } c) return;
        var children = c.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) EngineObject.Destroy(children[i].GameObject);
        Grid?.Reposition();
        SetClipOffset(Vector2.Zero);
    }

    /// <summary>Scrolls by <paramref name="amount"/> units (the mouse wheel: positive towards the start of the list).</summary>
    public void Scroll(float amount)
    {
        _centering = false;
        _velocity = Vector2.Zero;
        Vector2 d = Movement == UIScrollMovement.Horizontal ? new Vector2(amount, 0) : new Vector2(0, -amount);
        ClipOffset = _offset - d;
    }

    private Vector2 Constrain(Vector2 d) => Movement switch
    {
        UIScrollMovement.Horizontal => new Vector2(d.X, 0),
        UIScrollMovement.Vertical => new Vector2(0, d.Y),
        _ => d,
    };

    protected internal override void Update()
    {
        float dt = Engine.Current.Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        float spring = 1f - MathF.Exp(-SpringStrength * dt);
        if (_dragging)
        {
            // a finger held still loses its fling
            if (!_dragMovedThisFrame) _velocity *= MathF.Exp(-20f * dt);
            _dragMovedThisFrame = false;
            return;
        }
        if (_centering)
        {
            Vector2 gap = _centerTarget - _offset;
            if (gap.Length() < 0.5f)
            {
                _centering = false;
                ClipOffset = _centerTarget;
                Arrived();
            }
            else ClipOffset = _offset + gap * spring;
            return;
        }
        if (_velocity != Vector2.Zero)
        {
            ClipOffset = _offset - _velocity * dt;
            _velocity *= MathF.Exp(-Dampening * dt);
            if (_velocity.Length() < 2f) _velocity = Vector2.Zero;
        }
        if (RestrictWithinBounds)
        {
            Vector2 c = Correction();
            if (c != Vector2.Zero)
            {
                if (c.X != 0) _velocity.X = 0;
                if (c.Y != 0) _velocity.Y = 0;
                ClipOffset = c.Length() < 0.5f ? _offset - c : _offset - c * spring;
            }
        }
    }

    private void Arrived()
    {
        var child = _centerChild;
        _centerChild = null;
        if (child == null || child.destroyed) return;
        CentredChild = child;
        UIEvents.Raise(this, CentredOn, child, "CentredOn");
    }

    /// <summary>Scrolls so that <paramref name="child"/>'s centre comes to the view's centre (along the movement axes).</summary>
    public void CentreOn(UIRect child, bool immediate = false)
    {
        ArgumentNullException.ThrowIfNull(child);
        var f = Rect.Frame;
        Vector2 c = f.ScreenToLocal(child.ScreenCenter);
        Vector2 view = f.LocalRect.Center;
        Vector2 move = Constrain(view - c);   // how far the content must move
        _velocity = Vector2.Zero;
        _centerTarget = _offset - move;
        _centerChild = child;
        if (immediate)
        {
            _centering = false;
            ClipOffset = _centerTarget;
            Arrived();
        }
        else _centering = true;
    }

    /// <summary>Centres the content child nearest the view's centre; returns it (null without children).</summary>
    public UIRect? CentreOnNearest(bool immediate = false)
    {
        if (_content is not { destroyed: false } content) return null;
        var f = Rect.Frame;
        Vector2 view = f.LocalRect.Center;
        UIRect? best = null;
        float bestD = float.MaxValue;
        var children = content.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.activeSelf || go.GetComponent<UIRect>() is not { } r || !r.Visible) continue;
            float d = Constrain(f.ScreenToLocal(r.ScreenCenter) - view).LengthSquared();
            if (d < bestD) { bestD = d; best = r; }
        }
        if (best != null) CentreOn(best, immediate);
        return best;
    }

    /// <summary>The content's children's extent in this element's units (empty at the view's top-left without children).</summary>
    public Rect ContentBounds()
    {
        var f = Rect.Frame;
        var view = f.LocalRect;
        if (_content is not { destroyed: false } content) return new Rect(view.X, view.YMax, 0, 0);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        // the content's own rect counts when it has one (a grid sizes it to its cells)
        var cr = content.ScreenRect;
        if (cr.Width > 0 || cr.Height > 0)
        {
            Vector2 a = f.ScreenToLocal(new Vector2(cr.X, cr.Y)), b = f.ScreenToLocal(new Vector2(cr.XMax, cr.YMax));
            x0 = MathF.Min(a.X, b.X); x1 = MathF.Max(a.X, b.X);
            y0 = MathF.Min(a.Y, b.Y); y1 = MathF.Max(a.Y, b.Y);
        }
        var children = content.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.activeSelf || go.GetComponent<UIRect>() is not { } r || !r.Visible) continue;
            var sr = r.ScreenRect;
            Vector2 a = f.ScreenToLocal(new Vector2(sr.X, sr.Y)), b = f.ScreenToLocal(new Vector2(sr.XMax, sr.YMax));
            x0 = MathF.Min(x0, MathF.Min(a.X, b.X)); x1 = MathF.Max(x1, MathF.Max(a.X, b.X));
            y0 = MathF.Min(y0, MathF.Min(a.Y, b.Y)); y1 = MathF.Max(y1, MathF.Max(a.Y, b.Y));
        }
        if (x0 > x1)
        {
            // nothing to show: an empty extent at the content's pivot
            Vector2 o = f.ScreenToLocal(content.Frame.Origin);
            return new Rect(o.X, o.Y, 0, 0);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>How far the content must move to lie within the view (zero when it does).</summary>
    private Vector2 Correction()
    {
        if (_content is not { destroyed: false }) return Vector2.Zero;
        var view = Rect.Frame.LocalRect;
        var b = ContentBounds();
        float dx = 0, dy = 0;
        if (Movement != UIScrollMovement.Vertical)
        {
            if (b.Width <= view.Width || b.X > view.X) dx = view.X - b.X;
            else if (b.XMax < view.XMax) dx = view.XMax - b.XMax;
        }
        if (Movement != UIScrollMovement.Horizontal)
        {
            if (b.Height <= view.Height || b.YMax < view.YMax) dy = view.YMax - b.YMax;
            else if (b.Y > view.Y) dy = view.Y - b.Y;
        }
        return new Vector2(MathF.Abs(dx) < 1e-3f ? 0 : dx, MathF.Abs(dy) < 1e-3f ? 0 : dy);
    }

    internal override void AfterClone(Component original)
    {
        base.AfterClone(original);
        CentredOn = null;
        _dragging = false;
        _centering = false;
        _velocity = Vector2.Zero;
    }
}

public enum UIGridArrangement { Horizontal, Vertical }

/// <summary>
/// Lays out the active children of its element in cells from the top-left: along rows of
/// <see cref="MaxPerLine"/> cells (horizontal arrangement) or down columns. Sets its element's size to the grid's
/// extent so a scroll list sees the right bounds. Runs on its first frame and whenever <see cref="Reposition"/> is
/// called.
/// </summary>
public sealed class UIGrid : Behaviour
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    /// <summary>Cells per row (horizontal) or per column (vertical); 0 for a single line.</summary>
    public int MaxPerLine { get; set; }
    public UIGridArrangement Arrangement { get; set; } = UIGridArrangement.Horizontal;
    public bool HideInactive { get; set; } = true;
    /// <summary>Also set the element's own size to the grid's extent.</summary>
    public bool ResizeToFit { get; set; } = true;

    public int CellCount { get; private set; }

    protected internal override void Start() => Reposition();

    public void Reposition()
    {
        var self = UIRect.Of(GameObject);
        var children = Transform.Children;
        int index = 0, lines = 0, maxAlong = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (children[i].destroyed || (HideInactive && !go.activeSelf)) continue;
            var r = UIRect.Of(go);
            int along = MaxPerLine > 0 ? index % MaxPerLine : index;
            int across = MaxPerLine > 0 ? index / MaxPerLine : 0;
            int col = Arrangement == UIGridArrangement.Horizontal ? along : across;
            int row = Arrangement == UIGridArrangement.Horizontal ? across : along;
            Vector2 cellCentre = new(col * CellSize.X + CellSize.X / 2f, -(row * CellSize.Y + CellSize.Y / 2f));
            Vector2 size = r.Frame.Size;
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = new Vector2(0, 1);
            r.Position = cellCentre + (r.Pivot - new Vector2(0.5f, 0.5f)) * size;
            index++;
            maxAlong = Math.Max(maxAlong, along + 1);
            lines = Math.Max(lines, across + 1);
        }
        CellCount = index;
        if (ResizeToFit && self.AnchorMin == self.AnchorMax)
        {
            int cols = Arrangement == UIGridArrangement.Horizontal ? maxAlong : lines;
            int rows = Arrangement == UIGridArrangement.Horizontal ? lines : maxAlong;
            self.Size = new Vector2(cols * CellSize.X, rows * CellSize.Y);
        }
    }
}
