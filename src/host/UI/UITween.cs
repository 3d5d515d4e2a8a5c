using System.Numerics;

namespace Host.UI;

public enum UITweenStyle { Once, Loop, PingPong }

public enum UIEase { Linear, EaseIn, EaseOut, EaseInOut, BackOut }

/// <summary>
/// A small animator for UI elements: plays from 0 to 1 over <see cref="Duration"/> (after <see cref="Delay"/>),
/// once, looping or back and forth, in real time unless told otherwise, and applies the eased factor. Play forward
/// or reverse; <see cref="Finished"/> fires when a once-style play ends.
/// </summary>
public abstract class UITweener : Behaviour
{
    private float _factor;
    private float _delayLeft;
    private int _direction = 1;
    private bool _playing;

    public float Duration { get; set; } = 0.3f;
    public float Delay { get; set; }
    public UITweenStyle Style { get; set; } = UITweenStyle.Once;
    public UIEase Ease { get; set; } = UIEase.EaseOut;
    /// <summary>True to run on unscaled time, so menus animate while the game is frozen.</summary>
    public bool IgnoreTimeScale { get; set; } = true;
    /// <summary>Starts playing forward on activation.</summary>
    public bool PlayOnEnable { get; set; }

    public event Action<UITweener>? Finished;
    public float Factor => _factor;
    public bool IsPlaying => _playing;

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) { ResetToBeginning(); PlayForward(); }
    }

    public void PlayForward() => Play(1);
    public void PlayReverse() => Play(-1);

    private void Play(int dir)
    {
        _direction = dir;
        _delayLeft = Delay;
        _playing = true;
    }

    public void ResetToBeginning()
    {
        _factor = 0f;
        _direction = 1;
        Apply(Eased(0f));
    }

    /// <summary>Jumps to a factor (0..1) and applies it.</summary>
    public void Sample(float factor)
    {
        _factor = Maths.Clamp01(factor);
        Apply(Eased(_factor));
    }

    protected internal override void Update()
    {
        if (!_playing) return;
        var time = Engine.Current.Time;
        float dt = IgnoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
        }
        float step = Duration <= 0f ? 1f : dt / Duration;
        _factor += step * _direction;
        bool finished = false;
        if (Style == UITweenStyle.Once)
        {
            if (_factor >= 1f || _factor <= 0f) { _factor = Maths.Clamp01(_factor); finished = true; }
        }
        else if (Style == UITweenStyle.Loop)
        {
            if (_factor > 1f) _factor -= MathF.Floor(_factor);
            else if (_factor < 0f) _factor += MathF.Ceiling(-_factor);
        }
        else
        {
            if (_factor > 1f) { _factor = 2f - _factor; _direction = -1; }
            else if (_factor < 0f) { _factor = -_factor; _direction = 1; }
        }
        Apply(Eased(_factor));
        if (finished)
        {
            _playing = false;
            UIEvents.Raise(this, Finished, this, "Finished");
        }
    }

    private float Eased(float t) => Ease switch
    {
        UIEase.EaseIn => t * t,
        UIEase.EaseOut => 1f - (1f - t) * (1f - t),
        UIEase.EaseInOut => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
        UIEase.BackOut => 1f + 2.70158f * MathF.Pow(t - 1f, 3) + 1.70158f * MathF.Pow(t - 1f, 2),
        _ => t,
    };

    /// <summary>Applies an eased factor (0 at the start, 1 at the end; may overshoot).</summary>
    protected abstract void Apply(float eased);

    internal override void AfterClone(Component original) => Finished = null;
}

/// <summary>Fades a panel's alpha (or, without a panel, the widgets' alpha on the same object).</summary>
public sealed class UITweenAlpha : UITweener
{
    public float From { get; set; }
    public float To { get; set; } = 1f;

    protected override void Apply(float eased)
    {
        float a = Maths.Clamp01(From + (To - From) * eased);
        if (GetComponent<UIPanel>() is { } panel) { panel.Alpha = a; return; }
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIWidget w && !w.destroyed) w.Alpha = a;
    }
}

/// <summary>Scales the element (and its children) between two local scales.</summary>
public sealed class UITweenScale : UITweener
{
    public Vector3 From { get; set; } = Vector3.Zero;
    public Vector3 To { get; set; } = Vector3.One;

    protected override void Apply(float eased) => Transform.LocalScale = From + (To - From) * eased;
}
