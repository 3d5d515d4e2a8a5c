/*
 * Drives a flight level as a state machine over gameMode, with the chains 0 to 2 and 3 to 5 and
 * with 6 meaning finished. Each Update first runs MissionStart and MissionMessage if their flags
 * are still unset, then the current mission's method, then the timers and the press boost;
 * FixedUpdate moves the rig and picks the wing animation. Missions advance on public counters and
 * flags that other components write, such as FishCount from FishLogic. NextMission clears the
 * flags so that the cycle starts over. A crash goes through ResetByFall, and ContinueAfterFall
 * undoes it.
 */
using System.Collections;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Rendering;
using Host.UI;
using Animation = Host.Animation.Animation;

namespace Game.Flying;

/// <summary>
/// The flight scenes' mission controller on the main camera: runs the chain of missions of its level (0–2 on
/// level 1, 3–5 on level 2), moves the rig forward, speeds the eagle up on presses, flaps its wings, and handles
/// crashes, pause and leaving.
/// </summary>
public sealed class GameLogic : Behaviour
{
    /// <summary>
    /// Indexed by gameMode in MissionMessage, so it needs an entry for each mode from 0 to 5.
    /// </summary>
    public static readonly string[] Messages =
    [
        "Explore the world with checkpoints", "Let's find 8 blue feathers", "Get the first place",
        "Knock down bags", "Get 10 fishes quickly!", "Beat 2 eagles",
    ];
    /// <summary>Respawn zone of each mission.</summary>
    public static readonly int[] MissionZones = [0, 1, 2, 0, 0, 0];

    /// <summary>
    /// Seconds between NextMission and the new mission's message. The first mission does not wait,
    /// because GL_Mes_View starts out false.
    /// </summary>
    public const float MessageWait = 3.5f;
    /// <summary>What the clock holder says while fishing, when no clock runs.</summary>
    public const string FishGoal = "Goal: 10 fishes";
    public const float BaseSpeed = 25f;

    public int gameMode;
    public float thrust = BaseSpeed;
    /// <summary>
    /// The speed that boosts are computed from: each press adds 1, and it drops back to BaseSpeed
    /// once a boost has died away.
    /// </summary>
    public float SpInc = BaseSpeed;
    public Transform? SphereTransform;
    public Transform? ParentObject;
    public List<Transform> SpawnZones = new();
    public GameObject? Eagle;
    public Animation? EagleAnim;
    public float Equ_Points;
    public float Feather_left = 8;
    public float TimeLeft = 129;
    public int BagsLeft = 6;
    public int FishCount;
    /// <summary>
    /// Counts down despite its name: it is shown as "Eagles left", and mission 5 ends when it falls
    /// below 1.
    /// </summary>
    public int EaglesBeated = 2;
    public int[] BotsCounts = new int[2];
    public List<Transform> Checkpoint_waypoints = new();
    public GameObject? Checkpoint_template;
    public List<Transform> CheckPoint_Finding_Feathers = new();
    public List<Transform> Turbo_Feathers = new();
    public List<Transform> Speed_Targets = new();
    public int ch_idx = -1;
    public float Spawn_time_checkpoint;
    /// <summary>
    /// In mission 0 this asks for the next ring; in missions 1 and 2 it means the one-time setup is
    /// still to be done.
    /// </summary>
    public bool Checkpoint_spawn = true;
    public bool Checkpoint_time_spawn;
    public float NotifyTime;
    public bool Notify;
    public bool GL_Mes_View;
    public float GL_Mes_time;
    public bool Start_Mes_View, End_Mes_View;
    public bool EndedExploring, ShowEnding;
    public bool GoldBonus, turbo;
    /// <summary>
    /// Seconds left, shared by both bonuses: Update runs it down for GoldBonus and FixedUpdate for
    /// turbo.
    /// </summary>
    public float TimeBonus;
    public bool moving = true;
    public bool clicked, cooldown;
    public bool RandomizeFlups = true;
    /// <summary>
    /// Flap timer: at 10 the next FixedUpdate starts the wings. It fills by itself while
    /// RandomizeFlups is set, and a press sets it straight to 10.
    /// </summary>
    public float TimeFlupps;
    public bool EagleFlight;
    public float TimeWings;
    public float EagleSoundTime;
    public bool gotItem;
    public bool paused;
    public UILabel? Global_Messages;
    public UILabel? Points_Text, Bonus_Text, LimitsAlert;
    public GameObject? BonusHolder, PanelFading, LogoImage, Cursor;
    public GameObject[] Lines = [];
    public GameObject? MusicHolder;
    public AudioClip?[] BK_Music = [];
    public AudioClip?[] EagleSounds = [];
    public AudioClip?[] SFX = [];
    public AudioClip? Notification, GetPoints, GotFeather;
    public GameObject[] EagleBot = [];
    public GameObject? TargetBot;
    public GameObject[] TargetBotsFishModes = [];
    public GameObject? FishZone, BotsPointsPanel;
    public UILabel[] Counts = [];
    public GameObject[] TapMessages = [];
    public GameObject[] fishes = [];
    public GameObject? Scenemanager;
    /// <summary>The rig's steering (scene-set).</summary>
    public CameraRotation? Steering;
    /// <summary>The eagle menu, where the ending goes.</summary>
    public string MenuScene = "MainMenu";
    /// <summary>Flying about with no missions (the parrot builds' free flight).</summary>
    public bool FreeFlight;

    private Animation? _ownAnim;
    private AudioSource? _voice;
    private AudioSource? _eagleVoice;
    /// <summary>
    /// Set by ResetByFall and cleared by ContinueAfterFall; while it is set, pausing is refused and
    /// the cursor stays free.
    /// </summary>
    private bool _falling;
    private bool _ended;

    /// <summary>The run ended in a crash and waits for a continue, a restart or an exit.</summary>
    public bool IsDown => _falling;
    public AudioSource? MusicSource => MusicHolder.Exists() ? MusicHolder.GetComponent<AudioSource>() : null;

    protected override void Start()
    {
        if (Eagle.Exists()) EagleAnim ??= Eagle.GetComponentInChildren<Animation>();
        if (Eagle.Exists()) _eagleVoice = Eagle.GetComponent<AudioSource>();
        _ownAnim = GetComponent<Animation>();
        _voice = GetComponent<AudioSource>();
        SpInc = thrust;
        // A mode kept in SceneGM overrides the one set on this component; MissionStart writes the
        // current mode back there.
        var gm = SceneGM.Find();
        if (gm != null)
        {
            Scenemanager = gm.GameObject;
            gameMode = gm.GameMode;
        }
        // MissionStart, which otherwise starts the music, does not run in free flight.
        if (FreeFlight)
        {
            MusicSource?.Play();
            Music("FadeInMusic");
        }
    }

    protected override void OnDestroy()
    {
        // Gives the cursor back when the scene goes away, since Update locks it during flight; the
        // check covers a teardown with no engine left.
        if (Engine.HasCurrent) Engine.Current.Input.CursorLocked = false;
    }

    private void PlayOnCamera(AudioClip? clip, float volume) { if (clip != null) _voice?.PlayOneShot(clip, volume); }

    private static void Show(GameObject? go, bool on) { if (go.Exists()) go.SetActive(on); }
    private static void Show(Component? c, bool on) { if (c.Exists()) c.GameObject.SetActive(on); }

    private void PlayState(GameObject? go, string state)
    {
        if (!go.Exists()) return;
        go.SetActive(true);
        go.GetComponent<Animation>()?.Play(state);
    }

    private void Music(string clip)
    {
        if (MusicHolder.Exists()) MusicHolder.GetComponent<Animation>()?.Play(clip);
    }

    private void Trails(bool on)
    {
        foreach (var l in Lines)
        {
            if (!l.Exists()) continue;
            // Cleared before it is switched, so a trail does not draw a streak across a jump to a
            // respawn zone.
            l.GetComponent<TrailRenderer>()?.Clear();
            l.SetActive(on);
        }
    }

    protected override void Update()
    {
        float dt = Time.Delta;
        if (Input.BackPressed) PauseGame();
        // Worked out afresh each frame, so closing a panel or continuing after a crash locks the
        // cursor again without further calls.
        Engine.Current.Input.CursorLocked = !paused && !_falling && !_ended && gameMode < 6 && (FlyGameUI.main_ == null || !FlyGameUI.main_.AnyPanelOpen);

        // With both flags held true, neither MissionStart nor MissionMessage runs.
        if (FreeFlight) Start_Mes_View = End_Mes_View = true;
        // Must come before the message step: MissionStart fades the old music out and hides the
        // old text, and MissionMessage then brings in the new ones.
        if (!Start_Mes_View && gameMode < 6) MissionStart();
        if (GL_Mes_View)
        {
            GL_Mes_time += dt;
            if (GL_Mes_time >= MessageWait) { GL_Mes_View = false; GL_Mes_time = 0; }
        }
        if (!GL_Mes_View && !End_Mes_View && gameMode < 6) MissionMessage();

        switch (FreeFlight ? -1 : gameMode)
        {
            case 0: Mission0(dt); break;
            case 1: Mission1(dt); break;
            case 2: Mission2(dt); break;
            case 3: case 4: case 5: FishChain(dt); break;
        }

        EagleSoundTime += dt;
        if (EagleSoundTime >= 12f)
        {
            if (EagleSounds.Length > 0) PlayOnCamera(EagleSounds[Engine.Current.Random.Range(0, EagleSounds.Length)], 0.5f);
            EagleSoundTime = 0;
        }
        if (GoldBonus)
        {
            Show(BonusHolder, true);
            TimeBonus -= dt;
            if (TimeBonus <= 0)
            {
                TimeBonus = 0;
                Show(BonusHolder, false);
                GoldBonus = false;
            }
            if (Bonus_Text != null) Bonus_Text.Text = "Bonus: " + FlightClock.Format(TimeBonus);
        }
        // Holds the flapping for 5 s before FixedUpdate may return to gliding. Left alone, the
        // eagle flaps for 5 s and glides for 5 s, as the flap timer needs 10 s to fill again.
        if (EagleFlight)
        {
            TimeWings += dt;
            if (TimeWings >= 5f) { EagleFlight = false; TimeWings = 0; }
        }
        // Waits until the camera's own animation has finished. Clearing ShowEnding makes this run
        // once, and _ended then blocks pausing while the menu load is pending.
        if (ShowEnding && (_ownAnim == null || !_ownAnim.IsAnyPlaying))
        {
            Trails(false);
            Show(Points_Text, false);
            Show(Bonus_Text, false);
            Show(BonusHolder, false);
            MainMenu();
            Music("FadeOutMusic");
            Show(LogoImage, true);
            ShowEnding = false;
            _ended = true;
        }

        // While the press is held, thrust stays at 1.5 times SpInc; after the release it falls by
        // half of SpInc a second until it reaches BaseSpeed. The first press from 25 makes SpInc
        // 26 and thrust 39, which then drops by 13 a second and is back at 25 after about 1.1 s.
        // Pressing again before that keeps the raised SpInc, so the next boost peaks at 40.5.
        if (clicked)
        {
            if (!cooldown)
            {
                // Refilled each frame of the hold, so the wings keep beating.
                TimeFlupps = 10;
                thrust = SpInc * 1.5f;
            }
            else
            {
                thrust -= SpInc * 0.5f * dt;
                if (thrust <= BaseSpeed)
                {
                    // Both go back together; otherwise the next boost would start from the raised
                    // SpInc.
                    thrust = SpInc = BaseSpeed;
                    TimeFlupps = 0;
                    RandomizeFlups = true;
                    clicked = false;
                }
            }
        }
        // Read after the boost step, so a press takes effect on the next frame.
        if (!gotItem && !paused)
        {
            if (PressDown())
            {
                cooldown = false;
                RandomizeFlups = false;
                clicked = true;
                SpInc += 1;
            }
            if (PressUp()) cooldown = true;
        }
    }

    // A press is the primary pointer or Space; one that starts over a widget belongs to the widget.
    private bool _pressOwned;
    /// <summary>
    /// Space counts even with the pointer over a widget. A refused press leaves _pressOwned false,
    /// so its release is not reported by PressUp either.
    /// </summary>
    internal bool PressDown()
    {
        bool down = Input.GetMouseButtonDown(0) || Input.GetKeyDown(Key.Space);
        if (!down) return false;
        _pressOwned = Input.GetKeyDown(Key.Space) || !UiOverPointer();
        return _pressOwned;
    }
    internal bool PressHeld() => _pressOwned && (Input.GetMouseButton(0) || Input.GetKey(Key.Space));
    /// <summary>
    /// Reports a release once, when both inputs are up. It tests the held state and not the release
    /// event, so a release made during a pause is still noticed on the first frame after it.
    /// </summary>
    internal bool PressUp()
    {
        if (!_pressOwned) return false;
        if (Input.GetMouseButton(0) || Input.GetKey(Key.Space)) return false;
        _pressOwned = false;
        return true;
    }
    private static bool UiOverPointer() => Game.Shell.PlayerPrefsKey.IsMouseOverUI;

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDelta;
        if (turbo)
        {
            Show(BonusHolder, true);
            TimeBonus -= dt;
            // Overrides the press boost while turbo runs and fades with the time left: with SpInc
            // at 25, 5 s left gives 40 and 1 s left gives 28.
            thrust = SpInc + TimeBonus * 3f;
            if (TimeBonus <= 0)
            {
                TimeBonus = 0;
                Show(BonusHolder, false);
                turbo = false;
            }
            if (Bonus_Text != null) Bonus_Text.Text = "Turbo: " + FlightClock.Format(TimeBonus);
        }
        if (moving && SphereTransform != null)
        {
            var cam = Transform;
            // The direction comes from this object, the camera, but the position that moves is
            // SphereTransform's, so steering the camera steers the flight.
            SphereTransform.Position += cam.Forward * (thrust * dt);
        }
        if (RandomizeFlups) TimeFlupps += dt;
        if (EagleAnim != null)
        {
            if (TimeFlupps >= 10f)
            {
                if (EagleAnim["Glide"] is { } g) g.Speed = 2f;
                EagleAnim.CrossFade("Fly");
                EagleFlight = true;
                if (_eagleVoice != null && _eagleVoice.IsActiveAndEnabled && !_eagleVoice.IsPlaying) _eagleVoice.Play();
                TimeFlupps = 0;
            }
            else if (!EagleFlight)
            {
                if (EagleAnim["Fly"] is { } f) f.Speed = 1f;
                EagleAnim.CrossFade("Glide");
                if (_eagleVoice != null && _eagleVoice.IsPlaying) _eagleVoice.Stop();
            }
        }
    }

    // ---- missions ----

    private void MissionStart()
    {
        // One-time setup of a mission, run on the first Update after gameMode changes. It relies
        // on gameMode being below 6, which Update checks, because MissionZones has six entries.
        PlayState(PanelFading, "PanelFalling");
        // Mission 0 plays its music at once; the others fade the old track out here, and
        // MissionMessage swaps the clip before fading it back in.
        if (gameMode == 0)
        {
            var src = MusicSource;
            if (src != null && !src.IsPlaying) src.Play();
            Music("FadeInMusic");
        }
        else Music("FadeOutMusic");
        if (gameMode != 2) Show(Global_Messages, false);
        var gm = Scenemanager.Exists() ? Scenemanager.GetComponent<SceneGM>() : null;
        if (gm != null) gm.GameMode = gameMode;
        Trails(false);
        StartRoutine(SpawnOnPosition(2f, MissionZones[gameMode]));
        Start_Mes_View = true;
        // The first target is shown here; Mission2 sets ch_idx to 0 and goes on from index 1.
        if (gameMode == 2 && Speed_Targets.Count > 0) Speed_Targets[0].GameObject.SetActive(true);
        if (gameMode == 5)
        {
            // Fish are caught through their colliders, so removing these ends the fishing while
            // the fish stay visible in mission 5.
            foreach (var fish in GameObject.FindGameObjectsWithTag("Fish"))
            {
                foreach (var c in fish.GetComponents<Host.Physics.Collider>()) Destroy(c);
                var f = fish.GetComponent<FishLogic>();
                if (f?.Canv != null) f.Canv.SetActive(false);
            }
        }
    }

    private void MissionMessage()
    {
        if (gameMode >= 1)
        {
            var src = MusicSource;
            // A mission without a clip of its own keeps the current one, which is simply faded
            // back in.
            var clip = gameMode < BK_Music.Length ? BK_Music[gameMode] : null;
            if (src != null && clip != null)
            {
                src.Clip = clip;
                src.Loop = true;
                src.Play();
            }
            Music("FadeInMusic");
        }
        PlayOnCamera(Notification, 1.5f);
        if (Global_Messages != null) Global_Messages.Text = Messages[gameMode];
        PlayState(Global_Messages?.GameObject, "FadeIn_Text");
        End_Mes_View = true;
        // Restarts the clock that the mission's method waits on, so its delay counts from the
        // message and not from the mission change.
        if (gameMode <= 2)
        {
            Spawn_time_checkpoint = 0;
            Checkpoint_spawn = true;
        }
        else
        {
            NotifyTime = 0;
            Notify = true;
        }
    }

    private void NextMission(int mode)
    {
        // Called from within a mission's method, so the new mission's setup begins on the next
        // Update. GL_Mes_View holds the message back for MessageWait seconds, while MissionStart
        // does not wait.
        gameMode = mode;
        GL_Mes_View = true;
        GL_Mes_time = 0;
        Start_Mes_View = End_Mes_View = false;
        Spawn_time_checkpoint = 0;
        NotifyTime = 0;
    }

    private void Mission0(float dt)
    {
        // The first ring waits 5 s. The timer then stays past 5, so each later ring appears as
        // soon as Checkpoint_spawn is set again, until the waypoints run out.
        if (Spawn_time_checkpoint < 5f) Spawn_time_checkpoint += dt;
        else if (End_Mes_View && Checkpoint_spawn && ch_idx < Checkpoint_waypoints.Count - 1)
        {
            Show(PanelFading, false);
            Show(Global_Messages, false);
            // Starts at -1, so the first ring takes waypoint 0.
            ch_idx += 1;
            if (Checkpoint_template != null)
            {
                var w = Checkpoint_waypoints[ch_idx];
                var ring = Instantiate(Checkpoint_template, w.Position, w.Rotation);
                ring.SetActive(true);
            }
            Checkpoint_spawn = false;
        }
        ShowPoints("Points: ", Equ_Points);
        if (EndedExploring)
        {
            EndedExploring = false;
            NextMission(1);
        }
    }

    private void Mission1(float dt)
    {
        if (Spawn_time_checkpoint < 6f) Spawn_time_checkpoint += dt;
        else if (End_Mes_View && Checkpoint_spawn)
        {
            Show(Global_Messages, false);
            foreach (var f in CheckPoint_Finding_Feathers) if (f.Exists()) f.GameObject.SetActive(true);
            Show(BonusHolder, true);
            Show(PanelFading, false);
            Checkpoint_spawn = false;
        }
        TimeLeft -= dt;
        // Bonus_Text is shared, so the clock gives way to a running gold or turbo bonus; TimeLeft
        // goes on falling meanwhile. The starting 129 s reads "02:09:00".
        if (Bonus_Text != null && !GoldBonus && !turbo) Bonus_Text.Text = "Time left: " + FlightClock.Format(TimeLeft);
        ShowPoints("Feathers left: ", Feather_left);
        if (Feather_left <= 0)
        {
            Show(BonusHolder, false);
            NextMission(2);
            ch_idx = -1;
        }
    }

    private void Mission2(float dt)
    {
        if (Spawn_time_checkpoint < 5f) Spawn_time_checkpoint += dt;
        // Setup in two stages: the rivals and their target appear at 3 s, the turbo feathers at 5
        // s. Checkpoint_spawn stays set until the second stage, so the first repeats each frame
        // without changing anything more.
        if (End_Mes_View && Checkpoint_spawn)
        {
            if (Spawn_time_checkpoint >= 3f)
            {
                foreach (var b in EagleBot) Show(b, true);
                Show(TargetBot, true);
            }
            if (Spawn_time_checkpoint >= 5f)
            {
                Show(Global_Messages, false);
                foreach (var f in Turbo_Feathers) if (f.Exists()) f.GameObject.SetActive(true);
                ch_idx = 0;
                Show(PanelFading, false);
                Checkpoint_spawn = false;
            }
        }
        // Shows one further target for each time Checkpoint_time_spawn is set, and only once the
        // setup above is done. If the timer is set back, the next target waits until it reaches 2
        // s.
        if (End_Mes_View && !Checkpoint_spawn && Spawn_time_checkpoint >= 2f && Checkpoint_time_spawn && ch_idx < Speed_Targets.Count - 1)
        {
            ch_idx += 1;
            Speed_Targets[ch_idx].GameObject.SetActive(true);
            Checkpoint_time_spawn = false;
        }
        ShowPoints("Points: ", Equ_Points);
    }

    private void FishChain(float dt)
    {
        // Five seconds after the message, Notify lets the mission's objects be brought out once;
        // the counters below are shown and checked from the start.
        if (NotifyTime < 5f) NotifyTime += dt;
        else if (End_Mes_View && Notify)
        {
            Notify = false;
            if (gameMode == 4)
            {
                foreach (var b in EagleBot) Show(b, true);
                foreach (var t in TargetBotsFishModes) Show(t, true);
                Show(BonusHolder, true);
                Show(BotsPointsPanel, true);
                foreach (var c in Counts) Show(c, true);
                Show(FishZone, true);
            }
            else if (gameMode == 5)
            {
                foreach (var b in EagleBot)
                {
                    Show(b, true);
                    // The argument true makes the search include inactive children.
                    var bot = b.Exists() ? b.GetComponentInChildren<EagleBotLogic>(true) : null;
                    if (bot != null) bot.changeMaterial = true;
                }
                foreach (var t in TargetBotsFishModes) Show(t, true);
            }
            Show(PanelFading, false);
            Show(Global_Messages, false);
        }
        switch (gameMode)
        {
            case 3:
                ShowPoints("Bags left: ", BagsLeft);
                if (BagsLeft < 1) NextMission(4);
                break;
            case 4:
                ShowPoints("Fishes: ", FishCount);
                // FishGoal is a constant, so comparing references is enough to avoid setting the
                // same text each frame.
                if (Bonus_Text != null && !ReferenceEquals(Bonus_Text.Text, FishGoal)) Bonus_Text.Text = FishGoal;
                ShowCounts();
                // Met at the tenth fish. The zone is disabled so that its Update stops refilling.
                if (FishCount > 9)
                {
                    Show(BonusHolder, false);
                    Show(BotsPointsPanel, false);
                    foreach (var c in Counts) Show(c, false);
                    var zone = FishZone.Exists() ? FishZone.GetComponent<FishLogic>() : null;
                    if (zone != null) zone.Enabled = false;
                    FishCount = 0;
                    NextMission(5);
                }
                break;
            case 5:
                ShowPoints("Eagles left: ", EaglesBeated);
                ShowCounts();
                if (EaglesBeated < 1)
                {
                    // Update checks ShowEnding after this call, so the ending can begin in the
                    // same frame; mode 6 keeps the mission steps from running again.
                    ShowEnding = true;
                    gameMode = 6;
                }
                break;
        }
    }

    private void ShowCounts()
    {
        for (int i = 0; i < Counts.Length && i < BotsCounts.Length && i < _shownCounts.Length; i++)
        {
            if (Counts[i] == null || _shownCounts[i] == BotsCounts[i]) continue;
            _shownCounts[i] = BotsCounts[i];
            Counts[i].Text = BotsCounts[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    // The counters change rarely: their texts are rebuilt only when the value or the caption changes.
    private string? _shownPrefix;
    private float _shownValue;
    /// <summary>
    /// No real count is -1, so the first pass writes the text even for a count of 0.
    /// </summary>
    private readonly int[] _shownCounts = [-1, -1];

    private void ShowPoints(string prefix, float value)
    {
        // Comparing captions by reference works because the callers pass literals, and equal
        // literals are one object.
        if (Points_Text == null || (ReferenceEquals(prefix, _shownPrefix) && value == _shownValue)) return;
        _shownPrefix = prefix;
        _shownValue = value;
        Points_Text.Text = prefix + Num(value);
    }

    private static string Num(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- routines ----

    public IEnumerator SpawnOnPosition(float waitTime, int idxNum)
    {
        yield return new WaitSeconds(waitTime);
        MoveToZone(idxNum);
        // The rig stands still for 0.1 s after the jump, and the trails come on only after that.
        moving = false;
        yield return new WaitSeconds(0.1f);
        moving = true;
        Trails(true);
    }

    private void MoveToZone(int idxNum)
    {
        // An index past the end of SpawnZones leaves the rig where it is, but the steering is
        // still zeroed.
        if (ParentObject != null && idxNum < SpawnZones.Count)
            ParentObject.SetPositionAndRotation(SpawnZones[idxNum].Position, SpawnZones[idxNum].Rotation);
        if (Steering != null) { Steering.yaw = 0; Steering.pitch = 0; Steering.Apply(); }
    }

    public IEnumerator ResetByFall(float waitTime, int idxNum)
    {
        // A second crash while the first is being handled ends here, so the game-over panel is not
        // raised twice.
        if (_falling) yield break;
        _falling = true;
        Trails(false);
        PlayState(PanelFading, "PanelFalling");
        MoveToZone(idxNum);
        moving = false;
        // The rig has already been moved and stopped; the eagle and rivals vanish and the panel
        // opens 0.3 s later.
        yield return new WaitSeconds(0.3f);
        Show(Eagle, false);
        foreach (var b in EagleBot) Show(b, false);
        FlyGameUI.main_?.GameOver();
    }

    /// <summary>
    /// A continue after a crash: the eagle and (where the mission has them out) the rivals come back and the
    /// mission goes on from its own respawn zone.
    /// </summary>
    public void ContinueAfterFall()
    {
        if (!_falling) return;
        _falling = false;
        // The cap keeps mode 6, reached after the last mission, inside the six-entry table.
        MoveToZone(MissionZones[Math.Min(gameMode, 5)]);
        thrust = SpInc = BaseSpeed;
        clicked = false;
        Show(Eagle, true);
        var limits = Eagle.Exists() ? Eagle.GetComponent<LevelLimits>() : null;
        // Without this the countdown's fall flag would stay set, and flying out of bounds again
        // would not end the run.
        limits?.Clear();
        // Rivals return only if their mission had already brought them out; otherwise its own step
        // shows them later. The NotifyTime test matters between missions 4 and 5, where Notify is
        // still false from mission 4 but NextMission has set the time to 0.
        bool rivalsOut = (gameMode == 2 && !Checkpoint_spawn) || (gameMode is 4 or 5 && !Notify && NotifyTime >= 5f);
        foreach (var b in EagleBot)
        {
            if (!b.Exists()) continue;
            b.GetComponent<BotSpeed>()?.ResetPose();
            b.SetActive(rivalsOut);
        }
        if (TargetBot.Exists()) TargetBot.GetComponent<PathMover>()?.Rewind();
        Show(PanelFading, false);
        moving = true;
        Trails(true);
    }

    public IEnumerator Option(float waitTime, int LV_idx)
    {
        // Time runs again before the wait, so a restart from pause does not load a frozen scene.
        Time.Scale = 1f;
        yield return new WaitSeconds(waitTime);
        SceneManager.LoadScene(LV_idx);
    }

    private IEnumerator OptionByName(float waitTime, string scene)
    {
        Time.Scale = 1f;
        yield return new WaitSeconds(waitTime);
        SceneManager.LoadScene(scene);
    }

    // ---- buttons ----

    public void PauseGame()
    {
        // A crash or the ending has its own panel or scene change under way, which a pause must
        // not interrupt.
        if (_falling || _ended || gameMode >= 6) return;
        // One call both pauses and resumes, so the back key and the pause button can share it.
        paused = !paused;
        Show(Cursor, paused);
        Time.Scale = paused ? 0f : 1f;
        FlyGameUI.main_?.SetPansePanelState(paused);
    }

    /// <summary>Back to the eagle menu (by name: build index 0 is the logo here, which would restart the app).</summary>
    public void MainMenu()
    {
        PlayState(PanelFading, "PanelFalling");
        Music("FadeOutMusic");
        StartRoutine(OptionByName(1f, MenuScene));
    }

    public void Restart()
    {
        PlayState(PanelFading, "PanelFalling");
        StartRoutine(Option(1f, SceneManager.GetActiveScene().BuildIndex));
    }
}
