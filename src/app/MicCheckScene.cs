using System.Diagnostics;
using System.Numerics;
using Host;
using Host.Audio;
using Host.Rendering;
using Host.UI;

namespace App;

/// <summary>
/// The microphone check: records the default microphone into a looping clip, and after
/// <see cref="MicCheck.ListenSeconds"/> of sound plays what it heard back through an audio source, then listens
/// again. A meter shows the level of what is heard or played. It proves the sound path end to end — a real
/// microphone, <c>--mic-file</c> or SDL's disk driver in, the speaker or <c>--audio-out</c> out.
/// </summary>
public static class MicCheckScene
{
    public const string Name = "MicCheck";

    /// <summary>What tests need of the scene.</summary>
    public sealed record Handles(MicCheck Check, Camera Camera);

    public static Handles Build(Engine engine)
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Hex("#263248");
        camGo.AddComponent<AudioListener>();

        var root = UIBuild.Root("UI Root", referenceResolution: new Vector2(1280, 720));
        root.Rect.Stretch();
        var card = UIBuild.Sprite(root, "Card", "Rounded", Vector2.Zero, new Vector2(760, 360), UISkin.Window, sliced: true);
        UIBuild.Label(card, "Title", "Microphone check", 48, new Vector2(0, 120), new Vector2(680, 70));
        var status = UIBuild.Label(card, "Status", "", 28, new Vector2(0, 50), new Vector2(680, 50));
        var meter = UIBuild.ProgressBar(card, "Meter", new Vector2(0, -30), new Vector2(640, 44), 0f, UISkin.Positive);
        var low = UIBuild.Label(card, "ScaleLow", "-60 dB", 20, new Vector2(-220, -78), new Vector2(200, 30), UISkin.Text.WithAlpha(0.6f));
        low.Alignment = UITextAlignment.MiddleLeft;
        var high = UIBuild.Label(card, "ScaleHigh", "0 dB", 20, new Vector2(220, -78), new Vector2(200, 30), UISkin.Text.WithAlpha(0.6f));
        high.Alignment = UITextAlignment.MiddleRight;
        var device = UIBuild.Label(card, "Device", "", 22, new Vector2(0, -130), new Vector2(680, 36), UISkin.Text.WithAlpha(0.8f));

        var check = new GameObject("MicCheck").AddComponent<MicCheck>();
        check.Status = status;
        check.Meter = meter;
        check.DeviceLabel = device;
        return new Handles(check, cam);
    }
}

/// <summary>Listens, plays back what it heard, and shows the level. See <see cref="MicCheckScene"/>.</summary>
public sealed class MicCheck : Behaviour
{
    public enum Phase { NoMicrophone, Listening, Playing }

    /// <summary>How much sound is gathered before it is played back.</summary>
    public float ListenSeconds = 2f;
    /// <summary>The recording rate; the mixer's own rate, so playback needs no resampling.</summary>
    public int Frequency = AudioSystem.DefaultSampleRate;
    /// <summary>Length of the looping recording clip; longer than the listening span so it never laps itself.</summary>
    public const int ClipSeconds = 10;
    /// <summary>The meter spans this many decibels below full scale.</summary>
    public const float MeterRangeDb = 60f;
    private const int LevelWindow = 1024;

    public UILabel? Status;
    public UIProgressBar? Meter;
    public UILabel? DeviceLabel;

    public Phase State { get; private set; } = Phase.NoMicrophone;
    /// <summary>Listen-then-play rounds completed.</summary>
    public int Rounds { get; private set; }
    /// <summary>The level shown now, in dB below full scale (−∞ as −<see cref="MeterRangeDb"/>).</summary>
    public float LevelDb { get; private set; } = -MeterRangeDb;
    /// <summary>What was played back last (null before the first playback).</summary>
    public AudioClip? Reply { get; private set; }

    private AudioSource _speaker = null!;
    private AudioClip? _recording;
    private int _lastPosition;
    private long _heard;
    private float _peakDb;
    private readonly float[] _window = new float[LevelWindow];
    private readonly Stopwatch _wall = new();
    private float _gameStart;

    protected override void Start()
    {
        _speaker = GameObject.AddComponent<AudioSource>();
        _speaker.PlayOnAwake = false;
        var devices = Microphone.Devices;
        if (DeviceLabel != null) DeviceLabel.Text = devices.Length > 0 ? "Microphone: " + devices[0] : "";
        Listen();
        _wall.Start();
        _gameStart = Time.Unscaled;
    }

    private void Listen()
    {
        _recording = Microphone.Start(null, true, ClipSeconds, Frequency);
        if (_recording == null)
        {
            State = Phase.NoMicrophone;
            // a listed device can still refuse to record (busy, or a virtual device with no input)
            SetStatus(Microphone.Devices.Length > 0 ? "The microphone could not be opened." : "No microphone: nothing to hear.");
            Log.Info("MicCheck: no microphone.");
            return;
        }
        State = Phase.Listening;
        _lastPosition = 0;
        _heard = 0;
        _peakDb = -MeterRangeDb;
        SetStatus(FormattableString.Invariant($"Listening for {ListenSeconds:0.#} s …"));
        Log.Info(FormattableString.Invariant($"MicCheck: listening for {ListenSeconds:0.#} s at {Frequency} Hz."));
    }

    protected override void Update()
    {
        switch (State)
        {
            case Phase.Listening: UpdateListening(); break;
            case Phase.Playing:
                AudioListener.GetOutputData(_window, 0);
                ShowLevel(_window);
                if (!_speaker.IsPlaying)
                {
                    Rounds++;
                    Log.Info($"MicCheck: playback {Rounds} done.");
                    Listen();
                }
                break;
            default: ShowLevel(ReadOnlySpan<float>.Empty); break;
        }
    }

    private void UpdateListening()
    {
        if (!Microphone.IsRecording(null) || _recording == null || _recording.IsDestroyed)
        {
            Listen();
            return;
        }
        int len = _recording.Samples;
        int pos = Microphone.GetPosition(null);
        _heard += (pos - _lastPosition + len) % len;
        _lastPosition = pos;
        // the newest samples, just behind the write position
        _recording.GetData(_window, (pos - LevelWindow + len) % len);
        ShowLevel(_heard >= LevelWindow ? _window : ReadOnlySpan<float>.Empty);
        _peakDb = MathF.Max(_peakDb, LevelDb);

        int want = (int)(ListenSeconds * Frequency);
        if (_heard < want) return;
        // what was heard, oldest first: the span that ends at the write position
        var heard = new float[want];
        _recording.GetData(heard, (pos - want + len) % len);
        Microphone.End(null);
        Reply = AudioClip.FromSamples("MicCheck reply", heard, 1, Frequency);
        _speaker.Clip = Reply;
        _speaker.Play();
        State = Phase.Playing;
        SetStatus("Playing back what it heard …");
        Log.Info(FormattableString.Invariant($"MicCheck: heard {want / (float)Frequency:0.0} s (loudest {_peakDb:0} dB); playing it back."));
    }

    private void ShowLevel(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples) sum += s * (double)s;
        double rms = samples.IsEmpty ? 0 : Math.Sqrt(sum / samples.Length);
        LevelDb = rms > 0 ? MathF.Max(-MeterRangeDb, (float)(20 * Math.Log10(rms))) : -MeterRangeDb;
        Meter?.SetValueWithoutNotify(1f + LevelDb / MeterRangeDb);
    }

    private void SetStatus(string text)
    {
        if (Status != null) Status.Text = text;
    }

    /// <summary>
    /// The sound devices run on the wall clock. A screenshot run steps fixed frames as fast as they draw, so here the
    /// frame waits for the wall clock: the microphone, the speaker and the game then agree on how long has passed.
    /// In a normal run frames already follow the wall clock and this never waits.
    /// </summary>
    protected override void LateUpdate()
    {
        double ahead = Time.Unscaled - _gameStart - _wall.Elapsed.TotalSeconds;
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(ahead, 0.1)));
    }

    protected override void OnDestroy()
    {
        if (Microphone.IsRecording(null)) Microphone.End(null);
    }
}
