/*
 * Carries one run from a paused start to its payout. Start fills the draw tables, lays the first
 * lanes and pauses; Unpause sets the clock going, while Update adds and removes lanes and moves
 * the camera and chasing line. A death arrives as ChangeLives, which ends the run or stops the
 * clock for a video, and OnVideoAdFinished then leads to SpawnPlayer or GameOver. GameOver,
 * GameOverSet and Victory all test isGameOver, which EndRun sets, so one run is paid by one of
 * them. Pausing, reviving and speed changes all write Time.Scale, so check them together.
 */
using System.Collections;
using System.Numerics;
using Game.Ads;
using Game.MiniGames;
using Game.Shell;
using Host;
using Host.Audio;
using Host.Platform.Ads;
using Host.UI;

namespace RoadCrossing;

/// <summary>
/// The road-crossing game: lanes made ahead of the camera from a weighted table, score and levels, lives with a
/// video revive, power-ups, the chasing line, and the start, pause, game-over and win panels. Scene objects reach
/// it by named messages (its object carries the tag "GameController").
/// </summary>
public sealed class RCGGameController : Behaviour, IVideoAdListener
{
    public const string ReviveTag = "SpawnPlayer";

    public GameObject[] playerObjects = [];
    public int currentPlayer;
    public int lives = 1;
    public UILabel? livesText;
    public float respawnTime = 1.2f;
    public GameObject? respawnObject;
    /// <summary>
    /// Separate from RCGPlayer.targetPosition, the static that hops steer by. Revive and victory
    /// write the marker's position to both.
    /// </summary>
    public static Vector3 targetPosition;
    public GameObject? cameraObject;
    public GameObject? moveButtonsObject;
    public bool swipeControls;
    public Vector3 swipeStart, swipeEnd;
    public float swipeDistance = 10;
    public float swipeTimeout = 1;
    public float swipeTimeoutCount;
    public Types.Powerup[] powerups = [];
    public bool stopPowerupsOnDeath;
    public Types.Lane[] lanes = [];
    public Types.Lane[] lanesList = [];
    public GameObject? victoryLane;
    public int lanesToVictory;
    public int lanesCreated;
    public Types.ObjectDrop[] objectDrops = [];
    public GameObject[] objectDropList = [];
    public bool dropInSequence = true;
    /// <summary>
    /// Starts at -1 so that the first drop in sequence is entry 0; with three entries it then runs
    /// 0, 1, 2, 0.
    /// </summary>
    public int currentDrop = -1;
    public int objectDropOffset = 4;
    /// <summary>
    /// Used in two ways: as the number of creation attempts in Start, and in Update as the distance
    /// in world units to keep filled ahead of the camera.
    /// </summary>
    public int precreateLanes = 20;
    public float nextLanePosition = 1;
    public int score;
    public UILabel? scoreText;
    public int highScore;
    public int scoreMultiplier = 1;
    public float gameSpeed = 1;
    public int levelUpEveryCoins = 5;
    /// <summary>
    /// Progress towards the next level, counted from raw changes without the score multiplier.
    /// </summary>
    public int increaseCount;
    public GameObject? deathLineObject;
    /// <summary>
    /// The X the chasing line is drawn towards. The line object trails behind this value, so moving
    /// one does not at once move the other.
    /// </summary>
    public float deathLineTargetPosX;
    public float deathLineSpeed = 1;
    public float deathLineSpeedIncrease = 1;
    public float deathLineSpeedMax = 1.5f;
    public GameObject? gameCanvas, pauseCanvas, gameOverCanvas, victoryCanvas;
    public bool isGameOver;
    public string mainMenuLevelName = "MainMenu";
    public AudioClip? soundLevelUp, soundGameOver, soundVictory;
    public string soundSourceTag = "GameController";
    public string confirmButton = "Submit", pauseButton = "Cancel";
    public bool isPaused;
    public int index;
    public string videoAdTag = "";

    /// <summary>Lanes further than this behind the chasing line (or the camera) are removed.</summary>
    public float removeLanesBehind = 12f;

    private readonly VideoAdClaim _video = new();
    /// <summary>
    /// Oldest lane first. RemoveLanesBehind relies on this order and looks only at the head, so
    /// lanes must be queued in the order they are laid out along X.
    /// </summary>
    private readonly Queue<GameObject> _createdLanes = new();
    private bool _listening;
    /// <summary>
    /// Set when a touch begins and read when one ends, because by the end the finger may have left
    /// the button it pressed.
    /// </summary>
    private bool _swipeFromUI;

    public int LanesAlive => _createdLanes.Count;

    protected override void Start()
    {
        // A change of zero just writes the starting score to its label; the ChangeLives(0) below
        // does the same for lives, though a start value of zero or less would also begin GameOver.
        ChangeScore(0);
        StartRoutine(ChangeLives(0));
        gameOverCanvas?.SetActive(false);
        victoryCanvas?.SetActive(false);

        highScore = Prefs.GetInt(HighScoreKey, 0);

        var table = new List<Types.Lane>();
        // Each lane is repeated laneChance times, so a plain uniform draw becomes weighted:
        // chances of 3 and 1 give four entries, and the first lane comes up three times in four. A
        // chance of zero leaves the lane out.
        foreach (var l in lanes) for (int i = 0; i < l.laneChance; i++) table.Add(l);
        lanesList = table.ToArray();
        var drops = new List<GameObject>();
        foreach (var d in objectDrops)
            if (d.droppedObject != null) for (int i = 0; i < d.dropChance; i++) drops.Add(d.droppedObject);
        objectDropList = drops.ToArray();

        int saved = Prefs.GetInt("CurrentPlayer", currentPlayer);
        // The saved index is checked against this scene's list before use, and the scene's own
        // currentPlayer is the fallback.
        if (saved < 0 || saved >= playerObjects.Length)
        {
            // a key written by another shop (or an older list) must not pick a character that is not here
            if (Prefs.HasKey("CurrentPlayer"))
                Log.Warning($"CurrentPlayer {saved} is not a character of this scene; playing {currentPlayer}.");
            saved = currentPlayer;
        }
        currentPlayer = saved;
        SetPlayer(currentPlayer);

        cameraObject ??= GameObject.FindWithTag("MainCamera");

        // CreateLane draws from lanesList without checking its length, so an empty table must be
        // kept away from it here and in Update.
        if (lanesList.Length > 0)
            for (index = 0; index < precreateLanes; index++)
                if (MayCreateLane()) CreateLane();

        foreach (var p in powerups)
        {
            // The configured duration becomes the full length, and duration turns into the time
            // left. Zero then means inactive, which ActivatePowerup depends on to tell a fresh
            // pickup from a refill.
            p.durationMax = p.duration;
            p.duration = 0;
            p.icon?.SetActive(false);
        }

        if (swipeControls) moveButtonsObject?.SetActive(false);
        if (deathLineObject != null) deathLineTargetPosX = deathLineObject.Transform.Position.X;

        // The scene opens paused with the pause panel showing, so play begins with Unpause.
        Pause();

        if (victoryLane != null && lanesToVictory <= 0)
            Log.Warning("If you want the victory lane to appear you must set the number of lanes to victory higher than 0");
        if (victoryLane == null && lanesToVictory > 0)
            Log.Warning("You must assign a victory lane which will appear after you passed the number of lanes to victory");
        if (victoryLane != null && lanesToVictory > 0 && victoryCanvas == null)
            Log.Warning("You must set a victory canvas from the scene that will appear when you win the game ( similar to how the game over canvas is set )");

        // Paired with RemoveListener in OnDestroy; _listening records that Start got this far, so
        // an object destroyed earlier does not remove what it never added.
        MobileAdsManager.NetworkB.AddListener(this);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening && Engine.HasCurrent) MobileAdsManager.NetworkB.RemoveListener(this);
        _listening = false;
    }

    /// <summary>The best-score key of the scene: two road-crossing scenes keep separate bests.</summary>
    public static string HighScoreKey => LittleGame.HighScoreKey();

    /// <summary>The character played (null when none is active).</summary>
    public GameObject? Player => currentPlayer >= 0 && currentPlayer < playerObjects.Length ? playerObjects[currentPlayer] : null;

    /// <summary>
    /// The comparison includes equality so that one more call gets through for the victory lane.
    /// With lanesToVictory 10, counts 0 to 9 make ordinary lanes, count 10 makes the victory lane,
    /// and count 11 stops creation.
    /// </summary>
    private bool MayCreateLane()
        => victoryLane == null || (lanesToVictory > 0 && lanesToVictory >= lanesCreated);

    public void SetPlayer(int playerNumber)
    {
        respawnObject?.SetActive(false);
        for (int i = 0; i < playerObjects.Length; i++) playerObjects[i]?.SetActive(i == playerNumber);
    }

    public void CreateLane()
    {
        // The victory lane does not advance nextLanePosition, since no lane follows it; raising
        // lanesCreated is what makes MayCreateLane refuse from then on.
        if (victoryLane != null && lanesToVictory > 0 && lanesCreated >= lanesToVictory)
        {
            Remember(Instantiate(victoryLane, new Vector3(nextLanePosition, 0, 0), Quaternion.Identity));
            lanesCreated++;
            return;
        }
        var lane = lanesList[Rand.Range(0, lanesList.Length)];
        // A table entry without an object leaves position and count untouched, so a later call
        // draws again for the same place and no gap appears.
        if (lane.laneObject == null) return;
        var made = Instantiate(lane.laneObject, new Vector3(nextLanePosition, 0, 0), Quaternion.Identity);
        Remember(made);
        // Unit stays below 1, so an itemChance of 1 passes on each draw and a chance of 0 fails on
        // each.
        if (objectDropList.Length > 0 && Unit() < lane.itemChance)
        {
            currentDrop = dropInSequence ? (currentDrop + 1 >= objectDropList.Length ? 0 : currentDrop + 1) : Rand.Range(0, objectDropList.Length);
            // The drop is made a child of its lane, so it needs no tracking of its own when the
            // lane is removed.
            var drop = Instantiate(objectDropList[currentDrop], made.Transform);
            drop.Transform.Position = made.Transform.Position + new Vector3(0, 0, Rand.Range(-objectDropOffset, objectDropOffset));
        }
        nextLanePosition += lane.laneWidth;
        lanesCreated++;
    }

    private void Remember(GameObject lane) => _createdLanes.Enqueue(lane);

    /// <summary>A float in [0, 1): a chance of 1 always passes.</summary>
    private static float Unit() => Rand.Range(0, 1 << 24) / (float)(1 << 24);

    protected override void Update()
    {
        var input = Engine.Current.Input;
        if (isGameOver)
        {
            if (input.GetButtonDown(confirmButton)) Restart();
            else if (input.GetButtonDown(pauseButton)) MainMenu();
        }
        else
        {
            if (input.GetButtonDown(pauseButton))
            {
                if (isPaused) Unpause(); else Pause();
            }
            if (swipeControls) ReadSwipes(input);
        }

        // At most one lane is added per frame. With precreateLanes at 20 and the camera at X 5,
        // lanes are added while nextLanePosition is below 25.
        if (lanesList.Length > 0 && cameraObject != null && nextLanePosition - cameraObject.Transform.Position.X < precreateLanes && MayCreateLane())
            CreateLane();
        RemoveLanesBehind();

        float dt = Time.Delta;
        if (cameraObject != null)
        {
            var rig = cameraObject.Transform;
            var player = Player;
            // While the character is inactive after a death, the camera follows the respawn
            // marker, which the player can steer; with neither active it stays where it is.
            Transform? follow = player != null && player.ActiveInHierarchy ? player.Transform
                : respawnObject != null && respawnObject.ActiveInHierarchy ? respawnObject.Transform : null;
            if (follow != null)
            {
                var p = rig.Position;
                var f = follow.Position;
                rig.Position = new Vector3(Maths.Lerp(p.X, f.X, 3 * dt), 0, Maths.Lerp(p.Z, f.Z, 3 * dt));
            }
        }

        if (deathLineObject != null)
        {
            float rigX = cameraObject?.Transform.Position.X ?? 0;
            // The camera pushes the target forward, so a fast player cannot leave the line far
            // behind, while the steady speed added next punishes standing still.
            if (rigX > deathLineTargetPosX) deathLineTargetPosX = rigX;
            if (!isGameOver) deathLineTargetPosX += deathLineSpeed * dt;
            var t = deathLineObject.Transform;
            var pos = t.Position;
            // Each frame closes a share of the gap, about half of it per second. With the target
            // moving at a steady speed of 1, the line settles about 2 units behind it, because
            // there half the gap equals the speed.
            t.Position = Vector3.Lerp(pos, new Vector3(deathLineTargetPosX, pos.Y, pos.Z), Maths.Clamp01(0.5f * dt));
        }
    }

    private void ReadSwipes(InputState input)
    {
        // A swipe counts only if the finger lifts before this runs out; each new touch refills it
        // from swipeTimeout.
        if (swipeTimeoutCount > 0) swipeTimeoutCount -= Time.Delta;
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            var at = new Vector3(touch.Position.X, touch.Position.Y, 0);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    // a press on a button is not a swipe
                    _swipeFromUI = PlayerPrefsKey.IsMouseOverUI;
                    swipeStart = swipeEnd = at;
                    swipeTimeoutCount = swipeTimeout;
                    break;
                case TouchPhase.Moved:
                    swipeEnd = at;
                    break;
                case TouchPhase.Ended:
                    swipeEnd = at;
                    if (swipeTimeoutCount > 0 && !_swipeFromUI && !isPaused)
                    {
                        var dir = SwipeDirection(swipeStart, swipeEnd, swipeDistance);
                        if (dir != null) MovePlayer(dir);
                    }
                    break;
            }
        }
    }

    /// <summary>The move a swipe from <paramref name="start"/> to <paramref name="end"/> asks for (pixels, y up), or null.</summary>
    public static string? SwipeDirection(Vector3 start, Vector3 end, float d)
    {
        // Differences are start minus end, so a finger moving right or up gives negative values.
        // Both axes must pass d, which means only diagonal swipes count: from (100,100) to
        // (130,130) with d at 10 gives -30 and -30, so "forward", while (150,100) leaves dy at 0
        // and gives null.
        float dx = start.X - end.X, dy = start.Y - end.Y;
        if (dx > d && dy < -d) return "left";
        if (dx < -d && dy > d) return "right";
        if (dy < -d && dx < -d) return "forward";
        if (dy > d && dx > d) return "backward";
        return null;
    }

    private void RemoveLanesBehind()
    {
        // With neither a chasing line nor a camera the limit is negative infinity, so no existing
        // lane falls behind it and none is removed.
        float behind = deathLineObject != null ? deathLineObject.Transform.Position.X : cameraObject?.Transform.Position.X ?? float.NegativeInfinity;
        while (_createdLanes.Count > 0)
        {
            var lane = _createdLanes.Peek();
            // The first lane still in reach ends the loop, as those queued after it lie further
            // ahead. With the line at X 20 and a margin of 12, a lane at 8 goes and one at 9
            // stays.
            if (lane.Exists() && lane.Transform.Position.X > behind - removeLanesBehind) break;
            _createdLanes.Dequeue();
            if (!lane.Exists()) continue;
            // a rider standing on a removed log would go with it
            var player = Player;
            if (player != null && player.Transform.IsChildOf(lane.Transform)) player.Transform.SetParent(null);
            Destroy(lane);
        }
    }

    // ------------------------------------------------------------------ score and levels

    public void ChangeScore(int changeValue)
    {
        // The multiplier affects the score but not level progress: a change of 3 at multiplier 2
        // adds 6 points and 3 towards the level.
        score += changeValue * scoreMultiplier;
        if (scoreText != null) scoreText.Text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        increaseCount += changeValue;
        if (increaseCount >= levelUpEveryCoins)
        {
            // Subtracting instead of zeroing carries the surplus over: 4 plus 3 with a step of 5
            // gives one level and leaves 2. One call raises at most one level.
            increaseCount -= levelUpEveryCoins;
            LevelUp();
        }
    }

    public void LevelUp()
    {
        // The step is taken whole or not at all, and the sum must stay strictly under the maximum:
        // 1 plus 0.2 under 1.5 gives 1.2. The sound plays either way.
        if (deathLineSpeed + deathLineSpeedIncrease < deathLineSpeedMax) deathLineSpeed += deathLineSpeedIncrease;
        PlaySound(soundLevelUp);
    }

    // ------------------------------------------------------------------ lives, revive, end of the run

    public IEnumerator ChangeLives(int changeValue)
    {
        // RCGPlayer.Die sends this with -1. A remaining life does not revive by itself; it only
        // allows the video offer, so going from 2 to 1 with no video ready still ends the run.
        lives += changeValue;
        if (livesText != null) livesText.Text = lives.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (lives <= 0) StartRoutine(GameOver(0.5f));
        else if (Player != null && changeValue < 0)
        {
            var m = MobileAdsManager.Instance;
            if (m != null && m.isRewardedAdReady())
            {
                // the run holds still while the revive video plays, so the chasing line does not eat the spot
                Time.Scale = 0;
                _video.ShowVideo(ref videoAdTag, ReviveTag);
            }
            else StartRoutine(GameOver(0.5f));
        }
        yield return null;
    }

    public IEnumerator SpawnPlayer()
    {
        // Runs after a granted video, once OnVideoAdFinished has restored the clock. The marker
        // stands in for the character during the wait and can be moved by MovePlayer, so its
        // position at the end is where the character returns.
        if (stopPowerupsOnDeath) EndAllPowerups();
        var player = Player;
        if (respawnObject != null && player != null)
        {
            respawnObject.Transform.SetPositionAndRotation(player.Transform.Position, player.Transform.Rotation);
            respawnObject.SetActive(true);
            respawnObject.SendMessage("Spawn", null, false);
        }
        yield return new WaitSeconds(respawnTime);
        // The state may have changed during the wait: Victory may have brought the character back
        // already, or the run may be over. Reviving then would disturb that outcome.
        if (player == null || player.ActiveSelf || isGameOver) yield break;
        player.SetActive(true);
        if (respawnObject != null)
        {
            targetPosition = respawnObject.Transform.Position;
            player.Transform.SetPositionAndRotation(targetPosition, respawnObject.Transform.Rotation);
            // Without this the character would still hold the target of the hop it died on.
            RCGPlayer.targetPosition = targetPosition;
            respawnObject.SetActive(false);
        }
        player.SendMessage("Spawn", null, false);
        KeepDeathLineBehind(player.Transform.Position.X);
    }

    /// <summary>Room the chasing line leaves a revived character, so the revive is not lost at once.</summary>
    public float reviveRoom = 3f;

    private void KeepDeathLineBehind(float x)
    {
        if (deathLineObject == null) return;
        var t = deathLineObject.Transform;
        // With the character at X 10 and reviveRoom 3, a line at 9 is set back to 7, while one at
        // 5 stays put. The target is capped at the character's X too, or the line would be drawn
        // straight past it.
        if (t.Position.X > x - reviveRoom) t.Position = new Vector3(x - reviveRoom, t.Position.Y, t.Position.Z);
        deathLineTargetPosX = MathF.Min(deathLineTargetPosX, x);
    }

    public IEnumerator GameOver(float delay)
    {
        if (isGameOver) yield break;
        EndAllPowerups();
        yield return new WaitSeconds(delay);
        // a win (or another end) during the wait has already paid the run in
        if (isGameOver) yield break;
        // EndRun comes before the payout so that the flag is already up for the other endings.
        EndRun();
        LittleGame.EarnCoin(score);
        if (gameOverCanvas != null)
        {
            gameOverCanvas.SetActive(true);
            ShowResult(gameOverCanvas, score);
        }
        PlaySound(soundGameOver);
    }

    /// <summary>Ends the run at once (the level loader's "show over"): pays in the score and a third of it more.</summary>
    public void GameOverSet()
    {
        if (isGameOver) return;
        EndAllPowerups();
        EndRun();
        int paid = score;
        LittleGame.EarnCoin(score);
        if (gameOverCanvas != null)
        {
            gameOverCanvas.SetActive(true);
            // Whole-number division drops the remainder: a score of 10 pays 10 and then 3, and the
            // panel shows 13. The extra third is paid only when there is a game-over panel.
            int third = score / 3;
            LittleGame.EarnCoin(third);
            paid += third;
            ShowResult(gameOverCanvas, paid);
        }
        PlaySound(soundGameOver);
    }

    public IEnumerator Victory(float delay)
    {
        if (isGameOver) yield break;
        EndAllPowerups();
        var player = Player;
        // A win can come while the marker is in play, so the character is switched on and moved to
        // the marker before it is told to celebrate. Its Victory message also makes it ignore
        // later deaths during the delay.
        if (player != null)
        {
            player.SetActive(true);
            if (respawnObject != null && respawnObject.ActiveInHierarchy)
            {
                targetPosition = respawnObject.Transform.Position;
                player.Transform.Position = targetPosition;
                RCGPlayer.targetPosition = targetPosition;
                respawnObject.SetActive(false);
            }
            player.SendMessage("Victory", null, false);
        }
        yield return new WaitSeconds(delay);
        if (isGameOver) yield break;
        EndRun();
        LittleGame.EarnCoin(score);
        if (victoryCanvas != null)
        {
            victoryCanvas.SetActive(true);
            ShowResult(victoryCanvas, score);
        }
        PlaySound(soundVictory);
    }

    private void EndRun()
    {
        // Once this is set, Update reads confirm as restart and pause as main menu, and Unpause
        // does nothing.
        isGameOver = true;
        if (pauseCanvas != null) Destroy(pauseCanvas);
        if (gameCanvas != null) Destroy(gameCanvas);
        isPaused = false;
        Time.Scale = 1;
    }

    private void ShowResult(GameObject panel, int coinsPaid)
    {
        SetText(panel, "TextScore", "SCORE " + score);
        // The best score is updated before its label is written, so a new record shows on this
        // very panel.
        if (score > highScore)
        {
            highScore = score;
            Prefs.SetInt(HighScoreKey, highScore);
        }
        SetText(panel, "TextHighScore", "HIGH SCORE " + highScore);
        SetText(panel, "TextCoin", "Coin " + coinsPaid);
    }

    private static void SetText(GameObject panel, string child, string text)
    {
        var t = panel.Transform.FindDeep(child);
        var label = t?.GameObject.GetComponent<UILabel>();
        if (label != null) label.Text = text;
    }

    // ------------------------------------------------------------------ power-ups

    public IEnumerator ActivatePowerup(int powerup)
    {
        if (powerup < 0 || powerup >= powerups.Length) yield break;
        var p = powerups[powerup];
        // A second pickup while one is running only refills the time, and the routine already
        // waiting keeps counting. With 4 of 10 seconds left it goes back to 10, and the start
        // messages are not sent twice.
        if (p.duration > 0)
        {
            p.duration = p.durationMax;
            yield break;
        }
        p.icon?.SetActive(true);
        if (p.startFunctionA.Length > 0) SendMessage(p.startFunctionA, p.startParamaterA, false);
        if (p.startFunctionB.Length > 0) SendMessage(p.startFunctionB, p.startParamaterB, false);
        p.duration = p.durationMax;
        var fill = p.icon?.Transform.FindDeep("FillAmount")?.GameObject.GetComponent<UISprite>();
        // A full duration of zero skips the loop, so the start and end messages go out back to
        // back.
        while (p.duration > 0)
        {
            yield return null;
            p.duration -= Time.Delta;
            if (fill != null) fill.FillAmount = p.duration / p.durationMax;
        }
        if (p.endFunctionA.Length > 0) SendMessage(p.endFunctionA, p.endParamaterA, false);
        if (p.endFunctionB.Length > 0) SendMessage(p.endFunctionB, p.endParamaterB, false);
        p.icon?.SetActive(false);
    }

    private void EndAllPowerups()
    {
        // This only clears the time left. Each running ActivatePowerup routine notices when it
        // next resumes, and sends its own end messages and hides its icon there.
        foreach (var p in powerups) p.duration = 0;
    }

    // ------------------------------------------------------------------ buttons and messages

    public void Pause()
    {
        isPaused = true;
        Time.Scale = 0;
        pauseCanvas?.SetActive(true);
        gameCanvas?.SetActive(false);
    }

    public void Unpause()
    {
        if (isGameOver) return;
        isPaused = false;
        // The stored gameSpeed is used instead of 1, so a speed set during the pause or before it
        // takes effect on resuming.
        Time.Scale = gameSpeed;
        pauseCanvas?.SetActive(false);
        gameCanvas?.SetActive(true);
    }

    public void Restart()
    {
        // The scale may be 0 from a pause, so it is put back before the scene changes; MainMenu
        // does the same.
        Time.Scale = 1;
        LittleGame.Restart();
    }

    public void MainMenu()
    {
        Time.Scale = 1;
        SceneManager.LoadScene(mainMenuLevelName);
    }

    public void SetScoreMultiplier(int setValue) => scoreMultiplier = setValue;

    public void SetGameSpeed(float setValue)
    {
        gameSpeed = setValue;
        // While paused the value is only stored, because writing the scale would set the game
        // moving behind the pause panel.
        if (!isPaused) Time.Scale = setValue;
        var source = GetComponent<AudioSource>();
        // The pitch does not depend on setValue: each call switches it between normal and half, so
        // a start call and an end call cancel out.
        if (source != null) source.Pitch = source.Pitch != 1 ? 1 : 0.5f;
    }

    public void SetPlayerSpeed(float setValue) => ToMover()?.SendMessage("SetPlayerSpeed", setValue, false);

    public void ResetDeathLine()
    {
        // Only the target is moved, so the line glides there through Update and does not jump.
        if (cameraObject != null) deathLineTargetPosX = cameraObject.Transform.Position.X;
    }

    public void MovePlayer(string moveDirection) => ToMover()?.SendMessage("Move", moveDirection, false);

    /// <summary>The active character, or else the active respawn marker that the player steers meanwhile.</summary>
    private GameObject? ToMover()
    {
        var p = Player;
        if (p != null && p.ActiveInHierarchy) return p;
        return respawnObject != null && respawnObject.ActiveInHierarchy ? respawnObject : null;
    }

    private void PlaySound(AudioClip? clip)
    {
        if (clip == null || soundSourceTag.Length == 0) return;
        GameObject.FindWithTag(soundSourceTag)?.GetComponent<AudioSource>()?.PlayOneShot(clip);
    }

    // ------------------------------------------------------------------ rewarded video

    public void OnVideoAdReady(string placementId) { }
    public void OnVideoAdStarted(string placementId) { }
    public void OnVideoAdError(string message) { }

    public void OnVideoAdFinished(string placementId, VideoShowResult result)
    {
        // Read before Finish, which takes the tag by reference and may change it.
        bool mine = videoAdTag == ReviveTag && _video.IsPending;
        bool granted = _video.Finish(ref videoAdTag, ReviveTag, result);
        if (!mine || _video.IsPending) return;
        // Undoes the stop made in ChangeLives, and must come before either routine starts. A
        // paused or finished run keeps the scale it has.
        if (!isPaused && !isGameOver) Time.Scale = gameSpeed;
        if (granted) StartRoutine(SpawnPlayer());
        // a revive that did not play through ends the run as if no video had been ready
        else StartRoutine(GameOver(0.5f));
    }
}
