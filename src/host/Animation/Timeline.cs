using System.Numerics;
using Host.Audio;

namespace Host.Animation;

/// <summary>
/// A sequence in time made of tracks: animator states and triggers, transform keys, object activation and sounds.
/// Built in code and played by a <see cref="PlayableDirector"/>; one asset may be shared by several directors.
/// </summary>
public sealed class TimelineAsset
{
    private readonly List<TimelineTrack> _tracks = new();

    public string Name { get; set; } = "Timeline";
    public IReadOnlyList<TimelineTrack> Tracks => _tracks;

    /// <summary>The end of the last clip or key, in seconds.</summary>
    public float Duration
    {
        get
        {
            float d = 0f;
            foreach (var t in _tracks) d = MathF.Max(d, t.End);
            return d;
        }
    }

    public AnimatorTrack AddAnimatorTrack(Animator? target) => Add(new AnimatorTrack { Target = target });
    public TransformTrack AddTransformTrack(Transform? target) => Add(new TransformTrack { Target = target });
    public ActivationTrack AddActivationTrack(GameObject? target) => Add(new ActivationTrack { Target = target });
    public AudioTrack AddAudioTrack(AudioSource? target) => Add(new AudioTrack { Target = target });

    private T Add<T>(T track) where T : TimelineTrack
    {
        _tracks.Add(track);
        return track;
    }
}

/// <summary>One track of a <see cref="TimelineAsset"/>.</summary>
public abstract class TimelineTrack
{
    public abstract float End { get; }
    /// <summary>Moves the track from time <paramref name="from"/> to <paramref name="to"/>: events in (from, to] fire.</summary>
    internal abstract void Advance(float from, float to);
    /// <summary>Sets what the track holds at <paramref name="time"/> without firing its events (a jump in time).</summary>
    internal virtual void Seek(float time) { }
    /// <summary>The director started playing: remember what the track will change.</summary>
    internal virtual void Begin() { }
    /// <summary>The director stopped: give back what only the playing changed.</summary>
    internal virtual void Finish() { }
}

/// <summary>Animator states cross-faded and triggers set at their times.</summary>
public sealed class AnimatorTrack : TimelineTrack
{
    private readonly List<(float At, string Name, float Fade, bool IsTrigger)> _keys = new();
    public Animator? Target { get; set; }
    public override float End => _keys.Count == 0 ? 0f : _keys[^1].At;

    /// <summary>Cross-fades to <paramref name="state"/> over <paramref name="fadeSeconds"/> at <paramref name="at"/>.</summary>
    public AnimatorTrack State(float at, string state, float fadeSeconds = 0.2f) => Insert((at, state, fadeSeconds, false));
    public AnimatorTrack Trigger(float at, string trigger) => Insert((at, trigger, 0f, true));

    private AnimatorTrack Insert((float, string, float, bool) key)
    {
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].At > key.Item1) i--;
        _keys.Insert(i, key);
        return this;
    }

    internal override void Advance(float from, float to)
    {
        var a = Target;
        if (!a.Exists() || !a.HasController) return;
        foreach (var (at, name, fade, trigger) in _keys)
        {
            if (!(at > from && at <= to)) continue;
            if (trigger) a.SetTrigger(name);
            else a.CrossFadeInFixedTime(name, fade);
        }
    }
}

/// <summary>Local position and rotation keys, linearly interpolated (rotation by slerp) between keys.</summary>
public sealed class TransformTrack : TimelineTrack
{
    private readonly List<(float At, Vector3 Position, Quaternion Rotation)> _keys = new();
    private Vector3 _savedPosition;
    private Quaternion _savedRotation = Quaternion.Identity;
    public Transform? Target { get; set; }
    /// <summary>Put the transform back where it was when the director stops.</summary>
    public bool RestoreOnStop { get; set; }
    public override float End => _keys.Count == 0 ? 0f : _keys[^1].At;

    public TransformTrack Key(float at, Vector3 localPosition, Vector3 localEuler) => Key(at, localPosition, Rot.Euler(localEuler));

    public TransformTrack Key(float at, Vector3 localPosition, Quaternion localRotation)
    {
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].At > at) i--;
        _keys.Insert(i, (at, localPosition, localRotation));
        return this;
    }

    /// <summary>The interpolated pose at <paramref name="time"/> (held before the first key and after the last).</summary>
    public (Vector3 Position, Quaternion Rotation) Sample(float time)
    {
        if (_keys.Count == 0) return (Vector3.Zero, Quaternion.Identity);
        if (time <= _keys[0].At) return (_keys[0].Position, _keys[0].Rotation);
        for (int i = 1; i < _keys.Count; i++)
        {
            var (t1, p1, r1) = _keys[i];
            if (time > t1) continue;
            var (t0, p0, r0) = _keys[i - 1];
            float u = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
            return (Vector3.Lerp(p0, p1, u), Rot.Slerp(r0, r1, u));
        }
        return (_keys[^1].Position, _keys[^1].Rotation);
    }

    internal override void Begin()
    {
        if (!Target.Exists()) return;
        _savedPosition = Target.LocalPosition;
        _savedRotation = Target.LocalRotation;
    }

    internal override void Advance(float from, float to) => Seek(to);

    internal override void Seek(float time)
    {
        if (!Target.Exists() || _keys.Count == 0) return;
        var (p, r) = Sample(time);
        Target.LocalPosition = p;
        Target.LocalRotation = r;
    }

    internal override void Finish()
    {
        if (!RestoreOnStop || !Target.Exists()) return;
        Target.LocalPosition = _savedPosition;
        Target.LocalRotation = _savedRotation;
    }
}

/// <summary>An object active during its clips and inactive between them; after the play it returns to how it was.</summary>
public sealed class ActivationTrack : TimelineTrack
{
    private readonly List<(float Start, float End)> _clips = new();
    private bool _saved;
    public GameObject? Target { get; set; }
    public override float End => _clips.Count == 0 ? 0f : _clips.Max(static c => c.End);

    public ActivationTrack Active(float start, float end)
    {
        _clips.Add((start, MathF.Max(start, end)));
        return this;
    }

    public bool IsActiveAt(float time)
    {
        foreach (var (s, e) in _clips)
            if (time >= s && time < e) return true;
        return false;
    }

    internal override void Begin()
    {
        if (Target.Exists()) _saved = Target.activeSelf;
    }

    internal override void Advance(float from, float to) => Seek(to);

    internal override void Seek(float time)
    {
        if (!Target.Exists()) return;
        bool on = IsActiveAt(time);
        if (Target.activeSelf != on) Target.SetActive(on);
    }

    internal override void Finish()
    {
        if (Target.Exists() && Target.activeSelf != _saved) Target.SetActive(_saved);
    }
}

/// <summary>Clips played on a source at their times (each takes the source over); the sound stops with the director.</summary>
public sealed class AudioTrack : TimelineTrack
{
    private readonly List<(float At, AudioClip Clip)> _clips = new();
    public AudioSource? Target { get; set; }
    public override float End => _clips.Count == 0 ? 0f : _clips.Max(static c => c.At + c.Clip.Length);

    public AudioTrack Play(float at, AudioClip clip)
    {
        _clips.Add((at, clip));
        return this;
    }

    internal override void Advance(float from, float to)
    {
        if (!Target.Exists()) return;
        foreach (var (at, clip) in _clips)
            if (at > from && at <= to)
            {
                Target.Clip = clip;
                Target.Play();
            }
    }

    internal override void Finish()
    {
        if (Target.Exists()) Target.Stop();
    }
}

public enum PlayState { Paused, Playing }

/// <summary>What a director does when its time reaches the end.</summary>
public enum DirectorWrapMode { Hold, Loop, None }

/// <summary>
/// Plays a <see cref="TimelineAsset"/> in scaled time. <see cref="Play"/> starts from the current time (0 after a
/// stop), <see cref="Pause"/> keeps the time, <see cref="Resume"/> goes on from it, <see cref="Stop"/> rewinds and
/// gives back what the tracks changed only while playing. At the end it holds, loops or stops (<see cref="WrapMode"/>).
/// </summary>
public sealed class PlayableDirector : Behaviour
{
    private float _time;
    private bool _begun;

    public TimelineAsset? PlayableAsset { get; set; }
    public bool PlayOnAwake { get; set; }
    public DirectorWrapMode WrapMode { get; set; } = DirectorWrapMode.None;
    public PlayState State { get; private set; } = PlayState.Paused;

    /// <summary>Seconds into the timeline; setting it jumps without firing the events passed over.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = Maths.Clamp(value, 0f, Duration);
            Evaluate();
        }
    }

    public float Duration => PlayableAsset?.Duration ?? 0f;

    /// <summary>Raised when the director stops (by <see cref="Stop"/> or at the end with <see cref="DirectorWrapMode.None"/>).</summary>
    public event Action<PlayableDirector>? Stopped;

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (PlayableAsset == null) return;
        if (!_begun)
        {
            _begun = true;
            foreach (var t in PlayableAsset.Tracks) t.Begin();
            // what stands at 0 fires as the play begins
            if (_time == 0f) foreach (var t in PlayableAsset.Tracks) t.Advance(-1f, 0f);
        }
        State = PlayState.Playing;
    }

    public void Pause() => State = PlayState.Paused;

    /// <summary>Goes on from the current time (plays from the start if it never began).</summary>
    public void Resume() => Play();

    public void Stop()
    {
        State = PlayState.Paused;
        _time = 0f;
        if (_begun && PlayableAsset != null)
            foreach (var t in PlayableAsset.Tracks) t.Finish();
        _begun = false;
        Stopped?.Invoke(this);
    }

    /// <summary>Applies the tracks' state at the current time without firing events.</summary>
    public void Evaluate()
    {
        if (PlayableAsset == null) return;
        foreach (var t in PlayableAsset.Tracks) t.Seek(_time);
    }

    protected internal override void Update()
    {
        if (State != PlayState.Playing || PlayableAsset == null) return;
        float duration = Duration;
        float from = _time;
        float to = from + Host.Time.Delta;
        if (to < duration)
        {
            Advance(from, to);
            return;
        }
        Advance(from, duration);
        switch (WrapMode)
        {
            case DirectorWrapMode.Hold:
                _time = duration;
                break;
            case DirectorWrapMode.Loop:
                _time = 0f;
                if (duration > 0f) Advance(-1f, (to - duration) % duration);
                break;
            default:
                Stop();
                break;
        }
    }

    private void Advance(float from, float to)
    {
        _time = to;
        foreach (var t in PlayableAsset!.Tracks) t.Advance(from, to);
    }

    protected internal override void OnDisable()
    {
        if (State == PlayState.Playing) Stop();
    }
}
