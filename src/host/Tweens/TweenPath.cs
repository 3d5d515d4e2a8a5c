using System.Numerics;

namespace Host.Tweens;

/// <summary>
/// A path tween set up in the scene: the object moves through <see cref="Points"/> from where it stands. The tween
/// is kept after it completes so it can be paused, played and restarted; it exists from first use of
/// <see cref="Tween"/> or from the component's first frame, whichever comes first.
/// </summary>
public sealed class TweenPath : Behaviour
{
    private PathTween? _tween;

    public Vector3[] Points = [];
    public float Duration = 1f;
    public PathType PathType = PathType.CatmullRom;
    public bool Local;
    public bool Closed;
    public bool OrientToPath;
    public int Loops = 1;
    public LoopType LoopType = LoopType.Restart;
    public Ease Ease = Ease.Linear;
    public float Delay;
    /// <summary>Plays on its first frame; otherwise the tween waits paused for Play or Restart.</summary>
    public bool AutoPlay = true;

    public PathTween Tween
    {
        get
        {
            if (_tween == null || (!_tween.IsActive && !IsDestroyed))
            {
                _tween = Transform.PathTo(Points, Duration, PathType, Local)
                    .SetEase(Ease).SetLoops(Loops, LoopType).SetDelay(Delay).SetAutoKill(false);
                _tween.Closed = Closed;
                _tween.OrientToPath = OrientToPath;
                if (!AutoPlay) _tween.Pause();
            }
            return _tween;
        }
    }

    protected internal override void Start() => _ = Tween;

    protected internal override void OnDestroy() => _tween?.Kill();
}
