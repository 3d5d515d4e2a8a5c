using System.Numerics;

namespace Host.UI;

/// <summary>
/// Keeps an element over a point in the 3D world (a health bar over an animal, a guide hand over the pet). The
/// game gives the projection: world point → screen pixels (y up) with depth in z, or null when the point is behind
/// the camera. Runs after the frame's movement, so it shows where the target ended up.
/// </summary>
public sealed class UIFollowWorld : Behaviour
{
    /// <summary>What to follow.</summary>
    public Transform? Target { get; set; }
    /// <summary>World → screen (pixels, y up, depth in z); null when the point is not in front of the camera.</summary>
    public Func<Vector3, Vector3?>? Projector { get; set; }
    /// <summary>Added to the target's position in world units (e.g. above the head).</summary>
    public Vector3 WorldOffset { get; set; }
    /// <summary>Added on screen, in UI units.</summary>
    public Vector2 ScreenOffset { get; set; }
    /// <summary>Hides the element while the point is behind the camera (or the target is gone).</summary>
    public bool HideWhenBehind { get; set; } = true;
    /// <summary>Whether the target was on screen at the last update.</summary>
    public bool IsOnScreen { get; private set; }

    protected internal override void LateUpdate() => Follow();

    /// <summary>Moves the element now.</summary>
    public void Follow()
    {
        var rect = UIRect.Of(GameObject);
        Vector3? p = null;
        if (Target is { destroyed: false } t && Projector != null) p = Projector(t.Position + WorldOffset);
        if (p is not { } s || s.Z < 0 || float.IsNaN(s.X) || float.IsNaN(s.Y))
        {
            IsOnScreen = false;
            if (HideWhenBehind) rect.Visible = false;
            return;
        }
        var screen = Engine.Current.Screen;
        IsOnScreen = s.X >= 0 && s.Y >= 0 && s.X <= screen.Width && s.Y <= screen.Height;
        rect.Visible = true;
        Vector2 scale = rect.ParentRect?.ScreenScale ?? Vector2.One;
        rect.SetScreenPosition(new Vector2(s.X, s.Y) + ScreenOffset * scale);
    }
}
