using System.Numerics;

namespace Host.UI;

/// <summary>Which pointer question a root answers: the widget kit's or the host's own UI.</summary>
public enum UIKind
{
    /// <summary>The widget kit (<see cref="UISystem.IsPointerOverKit"/>).</summary>
    Kit,
    /// <summary>The host's own UI elements (<see cref="UISystem.IsPointerOverHost"/>).</summary>
    Host,
}

/// <summary>
/// The top of a UI tree: lays out its children against a reference resolution scaled to the window, matching
/// the window's width, height or a blend of both. Roots paint in <see cref="SortingOrder"/> (then in the order
/// they were enabled); the topmost root under the pointer gets it first.
/// </summary>
public sealed class UIRoot : Behaviour
{
    private Vector2 _reference = new(1280, 720);
    private float _match = 0.5f;
    private int _sortingOrder;
    private UIKind _kind = UIKind.Kit;
    internal int SettingsVersion;
    internal long enableOrder;

    public UIKind Kind { get => _kind; set => _kind = value; }

    /// <summary>The design size in UI units; the window is scaled to it.</summary>
    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            if (value.X <= 0 || value.Y <= 0) throw new ArgumentOutOfRangeException(nameof(value), "the reference resolution must be positive");
            if (_reference != value) { _reference = value; SettingsVersion++; }
        }
    }

    /// <summary>0 follows the window's width, 1 its height; values between blend the two (in log space).</summary>
    public float Match
    {
        get => _match;
        set { float v = Maths.Clamp01(value); if (v != _match) { _match = v; SettingsVersion++; } }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder != value) { _sortingOrder = value; Engine.Current.Subsystem<UISystem>().RootOrderChanged(); } }
    }

    public UIRect Rect => UIRect.Of(GameObject);

    /// <summary>Screen pixels per UI unit for a window of the given size.</summary>
    public float ScaleFactorFor(int width, int height)
    {
        float lw = MathF.Log2(width / _reference.X);
        float lh = MathF.Log2(height / _reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * _match);
    }

    public float ScaleFactor
    {
        get
        {
            var s = Engine.Current.Screen;
            return ScaleFactorFor(s.Width, s.Height);
        }
    }

    /// <summary>A screen point (pixels, y up) in the root's UI units, relative to its centre.</summary>
    public Vector2 ScreenToUnits(Vector2 screen) => Rect.ScreenToLocal(screen);
    /// <summary>A point in the root's UI units (relative to its centre) on the screen.</summary>
    public Vector2 UnitsToScreen(Vector2 units) => Rect.LocalToScreen(units);

    internal override void SystemEnable()
    {
        UIRect.Of(GameObject);
        Engine.Current.Subsystem<UISystem>().AddRoot(this);
    }

    internal override void SystemDisable() => Engine.Current.FindSubsystem<UISystem>()?.RemoveRoot(this);
    internal override void SystemDestroy() => Engine.Current.FindSubsystem<UISystem>()?.RemoveRoot(this);
}
