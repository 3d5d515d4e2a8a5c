namespace Host.Audio;

/// <summary>
/// Plays clips into the mix (2D: position and spatial settings do not change the sound). The main clip is played
/// with <see cref="Play"/> and has a position (<see cref="Time"/>, <see cref="TimeSamples"/>); one-shots play beside
/// it, each at the source's volume times their own scale (which may exceed 1). Pitch resamples the clip (2 is an
/// octave up and twice as fast); a pitch of 0 or below is silence and holds the position. Muting keeps the
/// position moving. A disabled source is stopped and cannot play.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    internal double position;   // in clip frames
    internal bool playing;
    internal bool paused;
    internal readonly List<OneShot> oneShots = new(2);
    private AudioSystem? _system;

    internal struct OneShot
    {
        public AudioClip Clip;
        public double Position;
        public float Scale;
    }

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            playing = false;
            paused = false;
            position = 0;
        }
    }

    /// <summary>Linear gain, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate, −3 to 3; 0 or below plays nothing.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 0f : Math.Clamp(value, -3f, 3f);
    }

    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Where the source's sound goes; null is straight to the listener.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>True while the main clip or any one-shot plays; false while paused.</summary>
    public bool IsPlaying => !paused && (playing || oneShots.Count > 0);

    /// <summary>Position of the main clip in seconds.</summary>
    public float Time
    {
        get => _clip == null ? 0f : (float)(position / _clip.Frequency);
        set
        {
            if (_clip == null) return;
            double p = Math.Clamp((double)value, 0, _clip.Length) * _clip.Frequency;
            position = Math.Min(p, _clip.Samples - 1e-6);
        }
    }

    /// <summary>Position of the main clip in frames.</summary>
    public int TimeSamples
    {
        get => (int)position;
        set
        {
            if (_clip == null) return;
            position = Math.Clamp(value, 0, _clip.Samples - 1);
        }
    }

    /// <summary>
    /// Starts the main clip: a playing clip restarts from the beginning, a paused one resumes, and a stopped one starts
    /// at <see cref="Time"/> (0 after <see cref="Stop"/> or the clip's end, or wherever it was set).
    /// </summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (_clip == null || _clip.IsDestroyed) return;
        if (playing && !paused) position = 0;
        paused = false;
        playing = true;
    }

    /// <summary>Plays <paramref name="clip"/> once beside the main clip, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || clip.IsDestroyed || !CanPlay("PlayOneShot")) return;
        if (float.IsNaN(volumeScale) || volumeScale < 0) volumeScale = 0;
        paused = false;
        oneShots.Add(new OneShot { Clip = clip, Position = 0, Scale = volumeScale });
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once from a new object "One shot audio" at <paramref name="point"/>, which removes
    /// itself when the clip has played; returns that source (null for a missing clip).
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, System.Numerics.Vector3 point, float volume = 1f)
    {
        if (clip == null || clip.IsDestroyed) return null;
        var go = new GameObject("One shot audio");
        go.Transform.Position = point;
        var src = go.AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        src.Clip = clip;
        src.Volume = volume;
        src.Play();
        Destroy(go, clip.Length + 0.1f);
        return src;
    }

    /// <summary>Stops the main clip (rewinding it) and every one-shot.</summary>
    public void Stop()
    {
        playing = false;
        paused = false;
        position = 0;
        oneShots.Clear();
    }

    public void Pause()
    {
        if (playing || oneShots.Count > 0) paused = true;
    }

    public void UnPause() => paused = false;

    private bool CanPlay(string what)
    {
        if (_system != null) return true;
        Engine.Current.Log.Warning($"Can not {what}: the audio source on '{(destroyed ? "?" : GameObject.Name)}' is disabled.");
        return false;
    }

    internal override void SystemEnable()
    {
        _system = Engine.Current.Subsystem<AudioSystem>();
        _system.Register(this);
        if (PlayOnAwake && _clip != null) Play();
    }

    internal override void SystemDisable()
    {
        Stop();
        _system?.Unregister(this);
        _system = null;
    }

    internal override void SystemDestroy() => SystemDisable();

    internal override void AfterClone(Component original)
    {
        // the cloner gave this copy its own list of voices; a copy starts silent
        _system = null;
        playing = paused = false;
        position = 0;
        oneShots.Clear();
    }
}
