using Host;
using Host.Audio;
using Host.UI;

namespace Game.Home;

/// <summary>
/// Voice repeat: keeps the microphone recording into a looping clip, listens once the level rises above a threshold
/// that adapts to the room, and after a short quiet plays the words back through the pet's voice (whose mixer group
/// gives the voice effect, to the replies and the pet's own sounds alike). Touches, actions and toys interrupt it by
/// writing <see cref="currentState"/>; a reply and a pet sound never overlap, as they share the one source.
/// </summary>
public sealed class RepeatStateMachine : Behaviour
{
    public enum AnimalsStates { Idle = 0, Listen = 1, Speak = 2, PlayAction = 3, Stop = 4, Pause = 5 }

    /// <summary>The current state and its three handlers.</summary>
    public sealed class State
    {
        public AnimalsStates? currentState;
        public Action enterState = DoNothing;
        public Action DoStateUpdate = DoNothing;
        public Action exitState = DoNothing;
    }

    public const string EnterStateName = "EnterState", StateUpdateName = "StateUpdate", ExitStateName = "ExitState";
    /// <summary>Samples of the level window.</summary>
    public const int LevelWindow = 256;
    /// <summary>Fewer samples than this in the window give no level.</summary>
    public const int MinLevelSamples = 100;
    /// <summary>Seconds of each threshold window.</summary>
    public const float ThresholdWindowSeconds = 0.5f;
    /// <summary>Pre-roll kept before the level first rose.</summary>
    public const float PreRollSeconds = 0.5f;
    /// <summary>Listening ends this long before the clip is full.</summary>
    public const float FullMarginSeconds = 0.6f;
    /// <summary>Quiet after the playback cut before the output is tested.</summary>
    public const float TailSeconds = 1f;
    /// <summary>The output counts as quiet when its lowest and highest bins sum below this.</summary>
    public const float QuietSpectrumSum = 0.01f;
    public const int SpectrumBins = 64;
    public const int TargetFrameRate = 30;

    public float _RecLowLimit = 0.04f;
    public float _RecCurrent = 0.04f;
    public float[] _RecArray = [0.04f, 0.04f, 0.04f, 0.04f, 0.04f];
    public int ArrayIndex;
    public float ArrayTime;
    public float MaxAvgVol = 0.04f;
    public int _Mic_Rec_Freq = 10000;
    public int _Mic_Max_Rec_Sec = 15;
    public float _Had_Rec_Secs;
    public float _Had_Ply_Secs;
    public float _AvgVol;
    public float _AvgVol_Duration = 1f;
    public float _AvgVol_DurationStart = 0.8f;
    public AudioSource? AudioSouceSet;
    public UILabel? statelbl;
    public PlayerAniController? PlayerAni;
    public float timeEnteredState;
    public State state = new();
    public AnimalsStates? lastState;
    public readonly Dictionary<AnimalsStates, Dictionary<string, Action>> _cache = new();
    public readonly float[] m_dataForCalAvgVol = new float[LevelWindow];
    public int m_rec_start_pos;
    public int m_rec_end_pos;
    public readonly float[] spectrum = new float[SpectrumBins];
    public bool IsPaused;
    public bool IsActive;

    // The clip this machine recorded into: the only clip it may destroy (the voice also plays the pet's own sounds,
    // which replace the recording on the source while they play).
    private AudioClip? _recording;
    private static readonly string[] s_stateNames = Enum.GetNames<AnimalsStates>();

    private static void DoNothing() { }

    /// <summary>Reading gives the state; every write is a change (exit and enter run again for the same state).</summary>
    public AnimalsStates? currentState
    {
        get => state.currentState;
        set
        {
            if (value is not { } next) return;
            lastState = state.currentState;
            timeEnteredState = Time.SinceStart;
            var exit = state.exitState;
            state.currentState = next;
            exit();
            var handlers = HandlersOf(next);
            state.enterState = handlers[EnterStateName];
            state.DoStateUpdate = handlers[StateUpdateName];
            state.exitState = handlers[ExitStateName];
            if (statelbl.Exists()) statelbl.Text = s_stateNames[(int)next];
            state.enterState();
        }
    }

    // The handlers of each state ("Listen" + "_StateUpdate" …), written out; a state without one does nothing.
    private Dictionary<string, Action> HandlersOf(AnimalsStates s)
    {
        if (_cache.TryGetValue(s, out var map)) return map;
        (Action enter, Action update, Action exit) h = s switch
        {
            AnimalsStates.Idle => (Idle_EnterState, Idle_StateUpdate, DoNothing),
            AnimalsStates.Listen => (Listen_EnterState, Listen_StateUpdate, Listen_ExitState),
            AnimalsStates.Speak => (Speak_EnterState, Speak_StateUpdate, Speak_ExitState),
            AnimalsStates.PlayAction => (PlayAction_EnterState, PlayAction_StateUpdate, DoNothing),
            AnimalsStates.Stop => (Stop_EnterState, DoNothing, DoNothing),
            _ => (DoNothing, DoNothing, DoNothing),
        };
        map = new Dictionary<string, Action>(3, StringComparer.Ordinal)
        {
            [EnterStateName] = h.enter,
            [StateUpdateName] = h.update,
            [ExitStateName] = h.exit,
        };
        _cache[s] = map;
        return map;
    }

    // ================================================================ lifecycle

    protected override void OnEnable() => IsActive = true;

    protected override void Start()
    {
        Engine.Current.Screen.TargetFrameRate = TargetFrameRate;
        if (!PlayerAni.Exists()) PlayerAni = FindObjectOfType<PlayerAniController>();
        ResolveVoice();
    }

    /// <summary>
    /// The source voice repeat records into and replies through, taken now if the first frame has not done it yet:
    /// the pet's voice (<see cref="PlayerAniController.AudioSet"/> of the pet on this model, which the pet loader may
    /// have set to a source beside the model), else a source on the model.
    /// </summary>
    public AudioSource? ResolveVoice()
    {
        if (AudioSouceSet.Exists()) return AudioSouceSet;
        var pet = GetComponent<PlayerAniController>();
        if (!pet.Exists()) pet = PlayerAni;
        AudioSouceSet = pet.Exists() && pet.AudioSet.Exists() ? pet.AudioSet : GetComponent<AudioSource>();
        return AudioSouceSet;
    }

    // The microphone's clip: the level and the reply are read from it even while a pet sound holds the source.
    private AudioClip? RecordingClip => _recording ?? (AudioSouceSet.Exists() ? AudioSouceSet.Clip : null);

    protected override void Update() => state.DoStateUpdate();

    protected override void OnDisable()
    {
        Log.Info(" ======= Enter OnDisable");
        IsActive = false;
        StopRecord();
    }

    protected override void OnDestroy()
    {
        IsActive = false;
        if (HasMicrophone && Microphone.IsRecording(null))
        {
            Log.Info("End Reocrd");
            Microphone.End(null);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (!IsActive) return;
            IsPaused = true;
            Log.Info(" ======= Enter Pause");
            StopRecord();
        }
        else if (IsPaused && IsActive)
        {
            Log.Info(" ======= Exit Pause");
            IsPaused = false;
            currentState = AnimalsStates.Idle;
        }
    }

    /// <summary>Stops recording and playback and waits in <see cref="AnimalsStates.Pause"/>.</summary>
    public void StopRecord()
    {
        currentState = AnimalsStates.Pause;
        StopAllRoutines();
        if (AudioSouceSet.Exists())
        {
            AudioSouceSet.Stop();
            AudioSouceSet.Clip = null;
        }
        if (HasMicrophone && Microphone.IsRecording(null))
        {
            Log.Info("End Reocrd");
            Microphone.End(null);
        }
    }

    private static bool HasMicrophone => Microphone.Devices.Length > 0;

    // ================================================================ level and threshold

    /// <summary>Measures the level of the newest 256 recorded samples and moves the adaptive threshold on.</summary>
    public void CalAvgVol()
    {
        int p = Microphone.GetPosition(null) - LevelWindow;
        var clip = RecordingClip;
        bool read = HasMicrophone && clip != null && clip.GetData(m_dataForCalAvgVol, Math.Max(p, 0));
        int n = p < 0 ? LevelWindow + p : LevelWindow;
        if (read && n > MinLevelSamples)
        {
            float peak = 0f;
            for (int i = 0; i < n; i++)
            {
                float a = MathF.Abs(m_dataForCalAvgVol[i]);
                if (a > peak) peak = a;
            }
            _AvgVol = peak;
        }
        else _AvgVol = 0f;

        if (ArrayTime >= ThresholdWindowSeconds)
        {
            ArrayIndex = (ArrayIndex + 1) % _RecArray.Length;
            _RecArray[ArrayIndex] = MaxAvgVol;
            ArrayTime = 0f;
            MaxAvgVol = _RecLowLimit;
            SetRecCurrent();
        }
        else
        {
            ArrayTime += Time.Delta;
            if (_AvgVol >= _RecLowLimit && _AvgVol > MaxAvgVol) MaxAvgVol = _AvgVol;
        }
    }

    /// <summary>The threshold is the mean of the ring of window peaks.</summary>
    public void SetRecCurrent()
    {
        float sum = 0f;
        foreach (float v in _RecArray) sum += v;
        _RecCurrent = sum / _RecArray.Length;
    }

    // ================================================================ states

    private void Idle_EnterState()
    {
        if (PlayerAni.Exists())
        {
            PlayerAni.SetListenState(false);
            PlayerAni.SetSpeakState(false);
        }
        RestartRecording();
    }

    private void Idle_StateUpdate()
    {
        CalAvgVol();
        m_rec_start_pos = Microphone.GetPosition(null);
        if (_AvgVol > _RecCurrent) currentState = AnimalsStates.Listen;
    }

    private void Listen_EnterState()
    {
        if (PlayerAni.Exists()) PlayerAni.SetListenState(true);
        _Had_Rec_Secs = 0f;
        _AvgVol = 0f;
        _AvgVol_Duration = _AvgVol_DurationStart;
        if (AudioSouceSet.Exists()) AudioSouceSet.Stop();
        if (Microphone.IsRecording(null))
        {
            m_rec_end_pos = m_rec_start_pos;
            _Had_Rec_Secs = PreRollSeconds;
            m_rec_start_pos = Microphone.GetPosition(null) - _Mic_Rec_Freq / 2;
            if (m_rec_start_pos < 0 && RecordingClip is { } clip) m_rec_start_pos += clip.Samples;
        }
        else
        {
            StartMicrophone(loop: false);
            m_rec_start_pos = 0;
            m_rec_end_pos = 0;
        }
    }

    private void Listen_StateUpdate()
    {
        if (PlayerAni.Exists() && !PlayerAni.IsCanSpeak())
        {
            currentState = AnimalsStates.PlayAction;
            return;
        }
        CalAvgVol();
        m_rec_end_pos = Microphone.GetPosition(null);
        float dt = Time.Delta;
        _Had_Rec_Secs += dt;
        if (_AvgVol >= _RecCurrent) _AvgVol_Duration = _AvgVol_DurationStart;
        else _AvgVol_Duration -= dt;
        if (_AvgVol_Duration <= 0f || _Had_Rec_Secs + FullMarginSeconds >= _Mic_Max_Rec_Sec) currentState = AnimalsStates.Speak;
    }

    private void Listen_ExitState()
    {
        if (PlayerAni.Exists()) PlayerAni.SetListenState(false);
    }

    private void Speak_EnterState()
    {
        if (PlayerAni.Exists()) PlayerAni.SetSpeakState(true);
        _Had_Ply_Secs = 0f;
        _AvgVol = 0f;
        var source = AudioSouceSet;
        if (!source.Exists()) return;
        source.Stop();
        source.Loop = false;
        source.Mute = false;
        if (Microphone.IsRecording(null))
        {
            Microphone.End(null);
            MoveRecordingToStart();
        }
        if (_recording != null) source.Clip = _recording;
        source.Play();
    }

    /// <summary>Copies the recording (which may wrap past the loop's end) to the clip's start, in order.</summary>
    public void MoveRecordingToStart()
    {
        var clip = RecordingClip;
        if (clip == null) return;
        int total = clip.Samples;
        int start = ((m_rec_start_pos % total) + total) % total;
        int length = m_rec_end_pos - m_rec_start_pos;
        if (length < 0) length += total;
        length = Math.Clamp(length, 0, total);
        if (length == 0) return;
        var reply = new float[length * clip.Channels];
        clip.GetData(reply, start);
        clip.SetData(reply, 0);
    }

    private void Speak_StateUpdate()
    {
        float limit = _Had_Rec_Secs - _AvgVol_DurationStart / 3f;
        var source = AudioSouceSet;
        if (_Had_Ply_Secs < limit)
        {
            _Had_Ply_Secs = source.Exists() ? source.Time : float.MaxValue;
            return;
        }
        if (source.Exists() && source.IsPlaying) source.Stop();
        _Had_Ply_Secs += Time.Delta;
        if (_Had_Ply_Secs - TailSeconds < limit) return;
        AudioListener.GetSpectrumData(spectrum, 0, FFTWindow.Rectangular);
        float sum = 0f;
        for (int i = 0; i < 4; i++) sum += spectrum[i] + spectrum[SpectrumBins - 1 - i];
        if (sum < QuietSpectrumSum) currentState = AnimalsStates.Idle;
    }

    private void Speak_ExitState()
    {
        if (PlayerAni.Exists()) PlayerAni.SetSpeakState(false);
        _AvgVol = 0f;
    }

    private void PlayAction_EnterState()
    {
        if (PlayerAni.Exists())
        {
            PlayerAni.SetSpeakState(false);
            PlayerAni.SetListenState(false);
        }
        if (AudioSouceSet.Exists()) AudioSouceSet.Stop();
    }

    private void PlayAction_StateUpdate()
    {
        if (PlayerAni.Exists() && PlayerAni.IsCanSpeak()) currentState = AnimalsStates.Idle;
    }

    private void Stop_EnterState() => RestartRecording();

    // Idle's and Stop's common part: silence the source, drop the old recording, record afresh into a loop.
    // The old recording is ours to destroy also when a pet sound has taken its place on the source.
    private void RestartRecording()
    {
        _AvgVol = 0f;
        var source = AudioSouceSet;
        if (source.Exists()) source.Stop();
        Microphone.End(null);
        if (_recording is { } old)
        {
            if (source.Exists() && ReferenceEquals(source.Clip, old)) source.Clip = null;
            try { Destroy(old); }
            catch (InvalidOperationException) { }
            _recording = null;
        }
        if (HasMicrophone) StartMicrophone(loop: true);
    }

    private void StartMicrophone(bool loop)
    {
        // a machine that was deactivated (a scene unloading, say) may still be told to listen by its neighbours'
        // deactivation; it must not open the microphone again behind the scene
        if (!IsActive) return;
        var clip = Microphone.Start(null, loop, _Mic_Max_Rec_Sec, _Mic_Rec_Freq);
        if (clip == null) return;
        _recording = clip;
        if (AudioSouceSet.Exists()) AudioSouceSet.Clip = clip;
    }
}
