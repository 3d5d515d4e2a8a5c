using System.Numerics;

namespace Host.UI;

/// <summary>
/// Where an element sits on screen, in one frame of reference: the pivot's screen position, pixels per UI unit and
/// the element's size in UI units.
/// </summary>
public readonly record struct UIFrame(Vector2 Origin, Vector2 Scale, Vector2 Size, Vector2 Pivot)
{
    /// <summary>The element's rect in screen pixels (y up from the bottom-left).</summary>
    public Rect ScreenRect
    {
        get
        {
            Vector2 s = Size * Scale;
            Vector2 min = Origin - Pivot * s;
            // a negative scale (mirrored element) still yields a rect with positive size
            float x = MathF.Min(min.X, min.X + s.X), y = MathF.Min(min.Y, min.Y + s.Y);
            return new Rect(x, y, MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    /// <summary>The element's own rect in its UI units, relative to its pivot.</summary>
    public Rect LocalRect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    public Vector2 LocalToScreen(Vector2 local) => Origin + local * Scale;

    public Vector2 ScreenToLocal(Vector2 screen)
        => new(Scale.X == 0 ? 0 : (screen.X - Origin.X) / Scale.X, Scale.Y == 0 ? 0 : (screen.Y - Origin.Y) / Scale.Y);
}

/// <summary>
/// The layout of a UI element inside its parent element: anchors (fractions of the parent's rect), a pivot, a
/// position of the pivot relative to the anchors (the transform's local x and y, so moves and tweens of the
/// transform move the element) and a size added to the anchors' span. The transform's local scale scales the
/// element and its children around the pivot. Screen results are cached until the transform, the layout, the
/// parent or the window changes.
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _size = new(100, 100);
    private bool _fitSafeArea;
    private int _layoutVersion;

    // cache
    private bool _cacheValid;
    private int _cacheTransformVersion;
    private int _cacheLayoutVersion;
    private int _cacheParentStamp;
    private UIRect? _cacheParent;
    private bool _cacheParentKnown;
    private int _cacheParentTransformVersion;
    private int _cacheParentRectsAdded;
    private UIRect? _cacheFrameParent;
    // bumped whenever an element is added anywhere: an ancestor may have become an element
    private static int s_rectsAdded;
    private int _screenW, _screenH;
    private Rect _cacheSafe;
    private int _stamp;
    private UIFrame _frame;

    // children in paint order, rebuilt on each walk (reused list: no per-frame allocation)
    internal readonly List<UIRect> ordered = new();

    /// <summary>Anchor corners as fractions of the parent's rect (0,0 bottom-left; 1,1 top-right).</summary>
    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; _layoutVersion++; } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; _layoutVersion++; } } }
    /// <summary>The element's own reference point as a fraction of its size (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; _layoutVersion++; } } }
    /// <summary>Size in UI units added to the anchors' span: the whole size when both anchors coincide.</summary>
    public Vector2 Size { get => _size; set { if (_size != value) { _size = value; _layoutVersion++; } } }
    /// <summary>The pivot's offset from the anchor point, in the parent's UI units (the transform's local x, y).</summary>
    public Vector2 Position
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.LocalPosition; if (p.X != value.X || p.Y != value.Y) Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }
    /// <summary>Fills the screen's safe area (notches, rounded corners), ignoring anchors, size and position.</summary>
    public bool FitSafeArea { get => _fitSafeArea; set { if (_fitSafeArea != value) { _fitSafeArea = value; _layoutVersion++; } } }
    /// <summary>Order among siblings: higher depth is painted later and so lies on top. Equal depths keep sibling order.</summary>
    public int Depth { get; set; }
    /// <summary>Whether the element takes the pointer like a collider would (widgets that only show need not).</summary>
    public bool BlocksPointer { get; set; }
    /// <summary>Hidden elements (and their children) are neither painted nor hit, without deactivating the object.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Sets anchors, pivot, position and size at once.</summary>
    public UIRect Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchorMin; AnchorMax = anchorMax; Pivot = pivot; Size = size; Position = position;
        return this;
    }

    /// <summary>Anchors at one point of the parent (e.g. (1,1) for the top-right corner) with a fixed size.</summary>
    public UIRect Anchor(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
        => Set(anchor, anchor, pivot ?? anchor, position, size);

    /// <summary>Stretches over the parent's rect, inset by the given margins (left, bottom, right, top).</summary>
    public UIRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(-(left + right), -(bottom + top));
        Position = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    /// <summary>The nearest ancestor element, or null for a root.</summary>
    public UIRect? ParentRect
    {
        get
        {
            int tv = Transform.Version;
            int added = Volatile.Read(ref s_rectsAdded);
            if (_cacheParentKnown && _cacheParentTransformVersion == tv && _cacheParentRectsAdded == added
                && (_cacheParent == null || !_cacheParent.destroyed)) return _cacheParent;
            UIRect? found = null;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                found = t.GameObject.GetComponent<UIRect>();
                if (found != null) break;
            }
            _cacheParent = found;
            _cacheParentKnown = true;
            _cacheParentTransformVersion = tv;
            _cacheParentRectsAdded = added;
            return found;
        }
    }

    /// <summary>The root this element belongs to, or null when it is not under one.</summary>
    public UIRoot? Root
    {
        get
        {
            for (var r = this; r != null; r = r.ParentRect)
            {
                var root = r.GameObject.GetComponent<UIRoot>();
                if (root != null) return root;
            }
            return null;
        }
    }

    public UIFrame Frame { get { Refresh(); return _frame; } }
    /// <summary>The element's rect in screen pixels, y up from the bottom-left.</summary>
    public Rect ScreenRect { get { Refresh(); return _frame.ScreenRect; } }
    public Vector2 ScreenCenter => ScreenRect.Center;
    /// <summary>Screen pixels per UI unit of this element (its scale and every ancestor's).</summary>
    public Vector2 ScreenScale { get { Refresh(); return _frame.Scale; } }
    public Vector2 LocalToScreen(Vector2 local) => Frame.LocalToScreen(local);
    public Vector2 ScreenToLocal(Vector2 screen) => Frame.ScreenToLocal(screen);
    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    /// <summary>Moves the element so that its pivot lands on a screen point (for elements that follow something).</summary>
    public void SetScreenPosition(Vector2 screen)
    {
        var parent = ParentRect;
        if (parent == null)
        {
            Position = screen;
            return;
        }
        var pf = parent.Frame;
        Vector2 inParent = pf.ScreenToLocal(screen);
        AnchorReference(pf, out Vector2 aMin, out Vector2 aMax);
        Position = inParent - (aMin + (aMax - aMin) * _pivot);
    }

    private void AnchorReference(in UIFrame pf, out Vector2 aMin, out Vector2 aMax)
    {
        Vector2 pMin = -pf.Pivot * pf.Size;
        aMin = pMin + _anchorMin * pf.Size;
        aMax = pMin + _anchorMax * pf.Size;
    }

    /// <summary>A counter that changes whenever the computed frame does (children compare it to their cached value).</summary>
    internal int Stamp { get { Refresh(); return _stamp; } }

    internal void Invalidate() => _cacheValid = false;

    /// <summary>The frame, trusting that <paramref name="freshParent"/> was just brought up to date (walks of the
    /// tree refresh parents before children, so each element is checked once instead of once per ancestor).</summary>
    internal UIFrame FrameUnder(UIRect? freshParent)
    {
        Refresh(freshParent);
        return _frame;
    }

    private void Refresh(UIRect? freshParent = null)
    {
        var root = GameObject.GetComponent<UIRoot>();
        var screen = Engine.Current.Screen;
        if (root != null)
        {
            if (_cacheValid && _screenW == screen.Width && _screenH == screen.Height && _cacheLayoutVersion == _layoutVersion + root.SettingsVersion
                && _cacheSafe == screen.SafeArea) return;
            _screenW = screen.Width; _screenH = screen.Height; _cacheSafe = screen.SafeArea;
            _cacheLayoutVersion = _layoutVersion + root.SettingsVersion;
            float s = root.ScaleFactorFor(screen.Width, screen.Height);
            Vector2 scr = new(screen.Width, screen.Height);
            Store(new UIFrame(scr * _pivot, new Vector2(s, s), scr / s, _pivot));
            return;
        }

        var parent = ParentRect;
        int tv = Transform.Version;
        int ps = parent == null ? 0 : ReferenceEquals(parent, freshParent) && parent._cacheValid ? parent._stamp : parent.Stamp;
        if (_cacheValid && _cacheTransformVersion == tv && _cacheLayoutVersion == _layoutVersion && _cacheParentStamp == ps
            && ReferenceEquals(_cacheFrameParent, parent)
            && (!_fitSafeArea || _cacheSafe == screen.SafeArea) && (parent != null || (_screenW == screen.Width && _screenH == screen.Height))) return;
        _cacheTransformVersion = tv;
        _cacheLayoutVersion = _layoutVersion;
        _cacheParentStamp = ps;
        _cacheFrameParent = parent;
        _cacheSafe = screen.SafeArea;
        _screenW = screen.Width; _screenH = screen.Height;

        // an element outside any root lays out against the whole screen, one unit per pixel
        UIFrame pf = parent?.Frame ?? new UIFrame(Vector2.Zero, Vector2.One, new Vector2(screen.Width, screen.Height), Vector2.Zero);
        var ls = Transform.LocalScale;
        Vector2 scale = pf.Scale * new Vector2(ls.X, ls.Y);
        Vector2 size, pivotPos;
        if (_fitSafeArea)
        {
            var safe = screen.SafeArea;
            Vector2 sMin = pf.ScreenToLocal(new Vector2(safe.X, safe.Y));
            Vector2 sMax = pf.ScreenToLocal(new Vector2(safe.XMax, safe.YMax));
            size = sMax - sMin;
            pivotPos = sMin + size * _pivot;
            // the safe area is given in pixels: undo this element's own scale so it still fills it exactly
            size = new Vector2(ls.X == 0 ? 0 : size.X / ls.X, ls.Y == 0 ? 0 : size.Y / ls.Y);
        }
        else
        {
            AnchorReference(pf, out Vector2 aMin, out Vector2 aMax);
            size = aMax - aMin + _size;
            pivotPos = aMin + (aMax - aMin) * _pivot + Position;
        }
        Store(new UIFrame(pf.LocalToScreen(pivotPos), scale, size, _pivot));
    }

    private void Store(UIFrame f)
    {
        if (!_cacheValid || f != _frame) _stamp++;
        _frame = f;
        _cacheValid = true;
    }

    internal override void AttachTo(GameObject go)
    {
        base.AttachTo(go);
        Interlocked.Increment(ref s_rectsAdded);
    }

    internal override void AfterClone(Component original)
    {
        _cacheValid = false;
        _cacheFrameParent = null;
        _cacheParentKnown = false;
        _cacheParent = null;
        ordered.Clear();
    }

    /// <summary>The element of a scene object, added when missing.</summary>
    public static UIRect Of(GameObject go) => go.GetComponent<UIRect>() ?? go.AddComponent<UIRect>();
}
