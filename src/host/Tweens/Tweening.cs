using System.Numerics;
using Host.Animation;

namespace Host.Tweens;

/// <summary>Starts value tweens and controls tweens by target (a transform, component, scene object or any object).</summary>
public static class Tweening
{
    internal static T Start<T>(T tween) where T : Tween
    {
        TweenSystem.For(Engine.Current).Add(tween);
        return tween;
    }

    /// <summary>Tweens from the getter's value at the start to <paramref name="end"/>.</summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration)
        => Start(new ValueTween<float>(getter, default, end, setter, duration, Lerps.Float, Lerps.AddFloat, null));
    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => Start(new ValueTween<Vector3>(getter, default, end, setter, duration, Lerps.Vector, Lerps.AddVector, null));
    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration)
        => Start(new ValueTween<Color>(getter, default, end, setter, duration, Lerps.Colour, Lerps.AddColour, null));

    /// <summary>Tweens between two given values, handing each one to <paramref name="setter"/>.</summary>
    public static ValueTween<float> Value(float from, float to, float duration, Action<float> setter)
        => Start(new ValueTween<float>(null, from, to, setter, duration, Lerps.Float, Lerps.AddFloat, null));
    public static ValueTween<Vector3> Value(Vector3 from, Vector3 to, float duration, Action<Vector3> setter)
        => Start(new ValueTween<Vector3>(null, from, to, setter, duration, Lerps.Vector, Lerps.AddVector, null));
    public static ValueTween<Color> Value(Color from, Color to, float duration, Action<Color> setter)
        => Start(new ValueTween<Color>(null, from, to, setter, duration, Lerps.Colour, Lerps.AddColour, null));

    /// <summary>A tween that does nothing for <paramref name="seconds"/> and then completes (a timer with callbacks).</summary>
    public static ValueTween<float> Delay(float seconds) => Value(0f, 1f, seconds, static _ => { }).SetEase(Ease.Linear);

    /// <summary>Kills the target's tweens (for a scene object, also those of its components); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Sys()?.ForTarget(target, t => t.Kill(complete)) ?? 0;
    public static int Pause(object target) => Sys()?.ForTarget(target, static t => t.Pause()) ?? 0;
    public static int Play(object target) => Sys()?.ForTarget(target, static t => t.Play()) ?? 0;
    public static int Complete(object target) => Sys()?.ForTarget(target, static t => t.Complete()) ?? 0;
    public static int Restart(object target) => Sys()?.ForTarget(target, static t => t.Restart()) ?? 0;
    public static bool IsTweening(object target)
    {
        var s = Sys();
        if (s == null) return false;
        bool any = false;
        s.ForTarget(target, t => any |= t.IsPlaying);
        return any;
    }

    public static int KillAll(bool complete = false) => Sys()?.ForAll(t => t.Kill(complete)) ?? 0;
    public static int PauseAll() => Sys()?.ForAll(static t => t.Pause()) ?? 0;
    public static int PlayAll() => Sys()?.ForAll(static t => t.Play()) ?? 0;

    private static TweenSystem? Sys() => Engine.HasCurrent ? Engine.Current.FindSubsystem<TweenSystem>() : null;
}

/// <summary>Tweens of transforms and of anything with a colour, alpha or volume.</summary>
public static class TweenExtensions
{
    public static ValueTween<Vector3> MoveTo(this Transform t, Vector3 to, float duration)
        => Tweening.Start(new ValueTween<Vector3>(() => t.Position, default, to, v => t.Position = v, duration, Lerps.Vector, Lerps.AddVector, t));
    public static ValueTween<Vector3> LocalMoveTo(this Transform t, Vector3 to, float duration)
        => Tweening.Start(new ValueTween<Vector3>(() => t.LocalPosition, default, to, v => t.LocalPosition = v, duration, Lerps.Vector, Lerps.AddVector, t));
    /// <summary>Moves by an offset from where the transform is when the tween starts.</summary>
    public static ValueTween<Vector3> MoveBy(this Transform t, Vector3 offset, float duration) => t.MoveTo(offset, duration).SetRelative();

    public static ValueTween<Vector3> ScaleTo(this Transform t, Vector3 to, float duration)
        => Tweening.Start(new ValueTween<Vector3>(() => t.LocalScale, default, to, v => t.LocalScale = v, duration, Lerps.Vector, Lerps.AddVector, t));
    public static ValueTween<Vector3> ScaleTo(this Transform t, float to, float duration) => t.ScaleTo(new Vector3(to), duration);

    /// <summary>Turns to world Euler angles; see <see cref="RotateMode"/> for how far.</summary>
    public static RotateTween RotateTo(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
        => Tweening.Start(new RotateTween(t, euler, null, mode, local: false, duration));
    public static RotateTween RotateTo(this Transform t, Quaternion to, float duration)
        => Tweening.Start(new RotateTween(t, Rot.ToEuler(to), to, RotateMode.Fast, local: false, duration));
    public static RotateTween LocalRotateTo(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
        => Tweening.Start(new RotateTween(t, euler, null, mode, local: true, duration));
    public static RotateTween LocalRotateTo(this Transform t, Quaternion to, float duration)
        => Tweening.Start(new RotateTween(t, Rot.ToEuler(to), to, RotateMode.Fast, local: true, duration));
    /// <summary>Turns by an Euler offset of any size about the object's own axes (720° about y turns twice).</summary>
    public static RotateTween RotateBy(this Transform t, Vector3 eulerOffset, float duration, bool worldAxes = false)
        => Tweening.Start(new RotateTween(t, eulerOffset, null, worldAxes ? RotateMode.WorldAxisAdd : RotateMode.LocalAxisAdd, local: true, duration));

    /// <summary>Moves through the points (from the current position), Catmull-Rom by default.</summary>
    public static PathTween PathTo(this Transform t, Vector3[] points, float duration, PathType type = PathType.CatmullRom, bool local = false)
        => Tweening.Start(new PathTween(t, points, type, local, duration));

    public static ValueTween<Color> ColorTo(this IAnimatableColor c, Color to, float duration)
        => Tweening.Start(new ValueTween<Color>(() => c.Color, default, to, v => c.Color = v, duration, Lerps.Colour, Lerps.AddColour, c));
    /// <summary>Fades the colour's alpha.</summary>
    public static ValueTween<float> FadeTo(this IAnimatableColor c, float alpha, float duration)
        => Tweening.Start(new ValueTween<float>(() => c.Color.A, default, alpha, v => c.Color = c.Color.WithAlpha(v), duration, Lerps.Float, Lerps.AddFloat, c));
    public static ValueTween<float> FadeTo(this IAnimatableAlpha a, float alpha, float duration)
        => Tweening.Start(new ValueTween<float>(() => a.Alpha, default, alpha, v => a.Alpha = v, duration, Lerps.Float, Lerps.AddFloat, a));
    public static ValueTween<float> VolumeTo(this IAnimatableVolume a, float volume, float duration)
        => Tweening.Start(new ValueTween<float>(() => a.Volume, default, volume, v => a.Volume = v, duration, Lerps.Float, Lerps.AddFloat, a));

    /// <summary>Kills the tweens of this transform (with <paramref name="complete"/>, jumping to their ends first).</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweening.Kill(t, complete);
    public static int PauseTweens(this Transform t) => Tweening.Pause(t);
    public static int PlayTweens(this Transform t) => Tweening.Play(t);
}
