namespace Host.UI;

/// <summary>
/// Groups a subtree: its <see cref="Alpha"/> multiplies every widget beneath it, and with <see cref="Clipping"/>
/// its children are painted and hit only inside its rect.
/// </summary>
public sealed class UIPanel : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Maths.Clamp01(float.IsNaN(value) ? 0f : value);
    }

    public bool Clipping { get; set; }

    /// <summary>A fully transparent panel lets the pointer through (a faded-out panel cannot be pressed).</summary>
    public bool TransparentIgnoresPointer { get; set; } = true;

    public UIRect Rect => UIRect.Of(GameObject);

    internal override void SystemEnable() => UIRect.Of(GameObject);
}
