/*
 * Runs a zigzag driving round from the start panel to the result panel. Start builds the first
 * stretch of road and pauses; Unpause begins the run, and each tap goes through TurnPlayer to the
 * vehicle as a SetTurn message. LateUpdate extends the road and moves the camera rig after the
 * vehicle, while Update keeps the ground under the rig. Touched objects and the vehicle call back
 * by message, with ChangeScore raising the speed and GameOver ending the run. A finished rewarded
 * video leads to RewardResumeGame, which clears isGameOver and waits in pause again.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Game.Ads;
using Game.MiniGames;
using Game.Shell;
using Host;
using Host.Audio;
using Host.Platform.Ads;
using Host.Rendering;
using Host.UI;
using Zigzag;

/// <summary>
/// The zigzag game: a road of straight runs and right-angle turns built ahead of the vehicle, a tap that turns it,
/// score and coins from gems, speed steps, a video continue and the result panel.
/// </summary>
public sealed class ZIRGameController : Behaviour, IVideoAdListener
{
    public const string ReviveTag = "ResumeGame";
    public const string CrashTag = "PLayerCrash";

    public GameObject? cameraObject;
    public GameObject[] playerObjects = [];
    public int currentPlayer;
    public Vector3 playerPos, playerPrevPos;
    public string turnButton = "Submit";
    public GameObject? groundObject;
    public GameObject[] groundDetails = [];
    public float detailsOffset = 4;
    /// <summary>
    /// The last road piece built. Each new piece is placed relative to it, and without it no road
    /// is built.
    /// </summary>
    public Transform? nextRoadSection;
    public float turnDirection;
    public float[] turnDirections = [0, 90];
    public int turnDirectionIndex;
    /// <summary>
    /// Direction the road is being built in: 0 runs along +z and 90 along +x. It belongs to the
    /// builder and is separate from turnDirection, the heading last sent to the vehicle.
    /// </summary>
    public float roadDirection;
    public bool previousWasATurn;
    public int defaultRoadSize = 2;
    public GameObject? roadStraight, roadTurn;
    public Vector2 roadSectionLength = new(0, 5);
    public int precreateRoads = 20;
    public Zigzag.Types.ItemDrop[] itemDrops = [];
    public GameObject[] itemDropList = [];
    public float itemDropOffset = 0.5f;
    public int score, highScore, coin;
    public int scoreToWin;
    /// <summary>
    /// The time scale used while the run is live. Pause sets the scale to 0 but leaves this value
    /// alone, so Unpause can restore the speed reached.
    /// </summary>
    public float gameSpeed = 1;
    public int levelUpEveryScore = 500;
    /// <summary>
    /// Score gathered towards the next speed step, kept apart from the total score.
    /// </summary>
    public int increaseCount;
    public float levelUpSpeedIncrease = 0.1f;
    public string[] levelUpMessages = [];
    public GameObject? messageObject;
    public GameObject? gameCanvas, canvesgame, pauseCanvas, gameresultCanvas, gameisexitCanvas, adsCanvase;
    public bool isGameOver;
    public string mainMenuLevelName = "MainMenu";
    public AudioClip? soundLevelUp, soundGameOver, soundVictory;
    public string soundSourceTag = "GameController";
    public string confirmButton = "Submit", pauseButton = "Cancel";
    /// <summary>
    /// gameStart turns true on the first Unpause and stays true through later pauses and a
    /// continue; until then TurnPlayer ignores taps.
    /// </summary>
    public bool isPaused, gameStart;
    public int index;
    public UILabel? label_score, label_bestscore, label_coin, youscore, youbestcoin, youcoin;
    public string videoAdTag = "";

    /// <summary>Distance to the last piece below which another section is built.</summary>
    public float buildAhead = 10f;

    private readonly VideoAdClaim _video = new();
    private bool _listening;
    private Material? _groundMaterial;

    /// <summary>The vehicle played (null when the list is empty).</summary>
    public GameObject? Player => currentPlayer >= 0 && currentPlayer < playerObjects.Length ? playerObjects[currentPlayer] : null;

    public static string HighScoreKey => LittleGame.HighScoreKey();

    protected override void Start()
    {
        ChangeScore(0);
        gameresultCanvas?.SetActive(false);
        highScore = Prefs.GetInt(HighScoreKey, 0);
        ShowScores();

        // Each drop is listed as often as its weight, so a plain random index gives weighted
        // picks: weights 3 and 1 make four entries and a 75% chance for the first. A weight of 0
        // leaves the drop out.
        var list = new List<GameObject>();
        foreach (var d in itemDrops)
            if (d.droppedObject != null) for (int i = 0; i < d.dropChance; i++) list.Add(d.droppedObject);
        itemDropList = list.ToArray();

        SetPlayer(currentPlayer);
        if (Player != null) playerPos = playerPrevPos = Player.Transform.Position;
        cameraObject ??= GameObject.FindWithTag("MainCamera");
        _groundMaterial = groundObject?.GetComponentInChildren<MeshRenderer>()?.Material;

        createSection(precreateRoads);
        // The run waits on the start panel with time stopped until Unpause is called.
        Pause();
        MobileAdsManager.NetworkB.AddListener(this);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        // The listener is removed only if Start added it and an engine still exists, since objects
        // can be destroyed while the engine shuts down.
        if (_listening && Engine.HasCurrent) MobileAdsManager.NetworkB.RemoveListener(this);
        _listening = false;
    }

    public void SetPlayer(int playerNumber)
    {
        for (int i = 0; i < playerObjects.Length; i++) playerObjects[i]?.SetActive(i == playerNumber);
    }

    /// <summary>
    /// Adds sectionCount sections, where a section is either one turn piece or one straight run.
    /// previousWasATurn carries over between calls, so the two kinds alternate even when LateUpdate
    /// asks for one at a time: 20 sections give 10 turns and 10 runs if both templates are set.
    /// </summary>
    public void createSection(int sectionCount)
    {
        if (nextRoadSection == null) return;
        for (index = 0; index < sectionCount; index++)
        {
            if (!previousWasATurn && roadTurn != null)
            {
                Vector3 at;
                float heading = 0;
                if (roadDirection != 90)
                {
                    roadDirection = 90;
                    // The turn piece is placed one step along the old direction, and the following
                    // run leaves it along the new one. With a size of 2, a road at (0, 0, 0)
                    // heading +z gets its turn at (0, 0, 2) and the next straight at (2, 0, 2).
                    at = nextRoadSection.Position + new Vector3(0, 0, defaultRoadSize);
                }
                else
                {
                    roadDirection = 0;
                    at = nextRoadSection.Position + new Vector3(defaultRoadSize, 0, 0);
                    heading = 180;
                }
                nextRoadSection = Instantiate(roadTurn, at, Rot.Euler(0, heading, 0)).Transform;
                previousWasATurn = true;
            }
            else if (roadStraight != null)
            {
                // The length may round to 0. The run then has no pieces but still clears
                // previousWasATurn, so the next section is a turn directly after the last one.
                int n = (int)MathF.Round(Rand.Range(roadSectionLength.X, roadSectionLength.Y), MidpointRounding.ToEven);
                // Drawn once per run, so the pick-ups of a run lie in one line instead of jumping
                // from side to side.
                float o = Rand.Range(-itemDropOffset, itemDropOffset);
                for (int k = 0; k < n; k++)
                {
                    bool alongX = roadDirection != 0;
                    var at = nextRoadSection.Position + (alongX ? new Vector3(defaultRoadSize, 0, 0) : new Vector3(0, 0, defaultRoadSize));
                    var piece = Instantiate(roadStraight, at, Rot.Euler(0, alongX ? 90 : 0, 0));
                    nextRoadSection = piece.Transform;
                    if (itemDropList.Length > 0)
                    {
                        var drop = itemDropList[Rand.Range(0, itemDropList.Length)];
                        // The shift follows the piece's own right axis, so one offset works for
                        // both road directions.
                        Instantiate(drop, at + piece.Transform.Right * o, piece.Transform.Rotation);
                    }
                    if (groundDetails.Length > 0)
                    {
                        var detail = groundDetails[Rand.Range(0, groundDetails.Length)];
                        float groundY = groundObject?.Transform.Position.Y ?? 0;
                        // With a size of 2 and an offset of 4 the shift is 2 to 6 on a z run and
                        // -6 to -2 on an x run. It is never smaller than one road size, which
                        // keeps the scenery off the middle of the road.
                        float side = roadDirection == 0
                            ? Rand.Range(defaultRoadSize, defaultRoadSize + detailsOffset)
                            : Rand.Range(-defaultRoadSize - detailsOffset, -defaultRoadSize);
                        Instantiate(detail, new Vector3(at.X, at.Y + groundY, at.Z) + piece.Transform.Right * side, Quaternion.Identity);
                    }
                }
                previousWasATurn = false;
            }
            else return;
        }
    }

    // ------------------------------------------------------------------ score

    public void ChangeScore(int changeValue)
    {
        score += changeValue;
        coin += 1;
        // A new best is stored at once, so it survives leaving in the middle of a run.
        if (score > highScore)
        {
            highScore = score;
            Prefs.SetInt(HighScoreKey, highScore);
        }
        ShowScores();
        increaseCount += changeValue;
        // The surplus carries over: at 480 of 500, a gain of 50 makes 530, takes one step and
        // leaves 30. A call takes one step at most, so a larger surplus waits for the next call.
        if (increaseCount >= levelUpEveryScore)
        {
            increaseCount -= levelUpEveryScore;
            gameSpeed += levelUpSpeedIncrease;
            Time.Scale = gameSpeed;
            LevelUpEffect();
        }
    }

    private void ShowScores()
    {
        string s = score.ToString(CultureInfo.InvariantCulture), b = highScore.ToString(CultureInfo.InvariantCulture), c = coin.ToString(CultureInfo.InvariantCulture);
        if (label_score != null) label_score.Text = s;
        if (label_bestscore != null) label_bestscore.Text = b;
        if (youbestcoin != null) youbestcoin.Text = b;
        if (label_coin != null) label_coin.Text = c;
    }

    /// <summary>
    /// Raises the speed by one step directly, without touching increaseCount, so progress towards
    /// the next scored step is kept.
    /// </summary>
    public void LevelUp()
    {
        gameSpeed += levelUpSpeedIncrease;
        Time.Scale = gameSpeed;
        LevelUpEffect();
    }

    public void LevelUpEffect()
    {
        if (messageObject != null)
        {
            var anim = messageObject.GetComponentInChildren<Host.Animation.Animation>(true);
            if (anim != null) { anim.Rewind(); anim.Play(); }
            if (levelUpMessages.Length > 0 && messageObject.Transform.Find("Base/Text") is { } t)
            {
                var text = levelUpMessages[Rand.Range(0, levelUpMessages.Length)];
                if (t.GameObject.GetComponent<TextMesh>() is { } mesh) mesh.Text = text;
                if (t.GameObject.GetComponent<UILabel>() is { } label) label.Text = text;
            }
        }
        PlaySound(soundLevelUp);
    }

    // ------------------------------------------------------------------ play, pause and the tap

    public void Pause()
    {
        // The flag blocks TurnPlayer, and the zero time scale makes ZIRPlayer.Update return early,
        // so the vehicle stands still.
        isPaused = true;
        Time.Scale = 0;
        pauseCanvas?.SetActive(true);
        gameCanvas?.SetActive(false);
        canvesgame?.SetActive(false);
        adsCanvase?.SetActive(false);
    }

    public void Unpause()
    {
        // A finished run cannot be resumed from here; RewardResumeGame has to clear isGameOver
        // first.
        if (isGameOver) return;
        isPaused = false;
        Time.Scale = gameSpeed;
        pauseCanvas?.SetActive(false);
        gameCanvas?.SetActive(true);
        canvesgame?.SetActive(true);
        // Only the first resume counts as the start and shows the message; later ones just
        // continue.
        if (!gameStart)
        {
            gameStart = true;
            LevelUpEffect();
        }
    }

    public void TurnPlayer()
    {
        var player = Player;
        if (!gameStart || isPaused || isGameOver || player == null || !player.ActiveInHierarchy) return;
        float heading = NextHeading();
        turnDirection = heading;
        // This only sets the heading to aim for; the vehicle swings round to it in its own Update.
        player.SendMessage("SetTurn", heading, false);
    }

    /// <summary>
    /// Advances to the next heading and returns it, so every call uses up a turn. With headings 0
    /// and 90 and the index at 0, the first call gives 90 and the second wraps to 0. An empty list
    /// falls back to switching between 0 and 90 by the last heading sent.
    /// </summary>
    private float NextHeading()
    {
        if (turnDirections.Length > 0)
        {
            turnDirectionIndex = turnDirectionIndex + 1 >= turnDirections.Length ? 0 : turnDirectionIndex + 1;
            return turnDirections[turnDirectionIndex];
        }
        return turnDirection == 0 ? 90 : 0;
    }

    protected override void Update()
    {
        var input = Engine.Current.Input;
        // desktop keys: Space taps (it starts the run from the start panel), Escape is the back button
        if (LittleGame.BackPressed) ButtonIsExitGame();
        else if (input.GetKeyDown(Key.Space) && !isGameOver && !(gameisexitCanvas?.ActiveSelf ?? false))
        {
            if (isPaused) Unpause(); else TurnPlayer();
        }

        if (cameraObject != null)
        {
            var rig = cameraObject.Transform.Position;
            // The ground follows the rig in x and z and keeps its height, so one finite object
            // serves an endless road. The texture offset below changes with the position, which
            // makes the surface appear to pass by.
            if (groundObject != null) groundObject.Transform.Position = new Vector3(rig.X, groundObject.Transform.Position.Y, rig.Z);
            playerPos = rig;
            if (_groundMaterial != null) _groundMaterial.MainTextureOffset = new Vector2(-0.4f * playerPos.X, -0.4f * playerPos.Z);
            playerPrevPos = playerPos;
        }
    }

    /// <summary>
    /// Runs after the Update calls, so it sees where the vehicle is in this frame. A crashed
    /// vehicle is inactive, which stops both the road and the camera.
    /// </summary>
    protected override void LateUpdate()
    {
        var player = Player;
        if (player == null || !player.ActiveInHierarchy) return;
        var p = player.Transform.Position;
        // At most one section is added per frame. If that was a run of length 0, the distance is
        // still short and the next frame adds another.
        if (nextRoadSection != null && Vector3.Distance(p, nextRoadSection.Position) < buildAhead) createSection(1);
        if (cameraObject != null)
        {
            var rig = cameraObject.Transform;
            rig.Position = new Vector3(p.X, rig.Position.Y, p.Z);
        }
        if (messageObject != null) messageObject.Transform.Position = p;
    }

    // ------------------------------------------------------------------ the end of a run

    public IEnumerator GameOver(float delay)
    {
        // The flag is set only after the delay, so two calls can be waiting together, such as a
        // crash and ButtonYes. The check is repeated after the wait so that only the first to wake
        // shows the results.
        if (isGameOver) yield break;
        var ads = MobileAdsManager.Instance;
        if (ads != null && ads.isVideoAdReady2()) ads.ShowVideoAd();
        yield return new WaitSeconds(delay);
        if (isGameOver) yield break;
        isGameOver = true;
        canvesgame?.SetActive(false);
        if (gameresultCanvas != null)
        {
            // The counter is raised each time results are shown, so the interstitial can appear
            // only while it is still 0.
            if (LittleGameData.Game_Car_Ads_Num == 0 && ads != null && ads.IsInterstitialReady) ads.ShowInterstitialAds("");
            LittleGameData.Game_Car_Ads_Num++;
            gameresultCanvas.SetActive(true);
            gameCanvas?.SetActive(false);
            if (youscore != null) youscore.Text = score.ToString(CultureInfo.InvariantCulture);
            if (youcoin != null) youcoin.Text = coin.ToString(CultureInfo.InvariantCulture);
        }
        PlaySound(soundGameOver);
    }

    public void ShowRewardedAd()
    {
        var ads = MobileAdsManager.Instance;
        if (ads == null || !ads.isRewardedAdReady()) return;
        // The panel is hidden before the video; OnVideoAdFinished either resumes the run or brings
        // the panel back.
        gameresultCanvas?.SetActive(false);
        _video.ShowVideo(ref videoAdTag, ReviveTag);
    }

    public void RewardResumeGame()
    {
        var player = Player;
        if (player == null) return;
        // Takes the next heading rather than the old one, so the vehicle does not go on along the
        // line it crashed on. turnDirection is updated too, keeping later taps in step.
        float heading = NextHeading();
        turnDirection = heading;
        // Must be cleared before the player resumes, because Unpause and TurnPlayer both refuse
        // while it is set.
        isGameOver = false;
        gameresultCanvas?.SetActive(false);
        player.SetActive(true);
        player.SendMessage("SetRestartposition", heading, false);
        var crash = GameObject.FindWithTag(CrashTag);
        if (crash != null) Destroy(crash);
        // The continued run waits in pause, giving the player time to get ready.
        Pause();
    }

    public void VedioAdsClose()
    {
        adsCanvase?.SetActive(false);
        gameresultCanvas?.SetActive(true);
    }

    // ------------------------------------------------------------------ leaving (the shared mini-game habits)

    public void ButtonIsExitGame()
    {
        // With the results showing the run is over and back leaves at once; otherwise the exit
        // question opens over a paused game.
        if (gameresultCanvas != null && gameresultCanvas.ActiveSelf) ExitLittleGame();
        else
        {
            gameisexitCanvas?.SetActive(true);
            Pause();
        }
    }

    public void ButtonYes()
    {
        gameisexitCanvas?.SetActive(false);
        // Ends the run through the same routine as a crash, but asks for no delay.
        StartRoutine(GameOver(0));
    }

    public void ButtonNo()
    {
        Unpause();
        gameisexitCanvas?.SetActive(false);
    }

    public void BackTOSelectGameScene() => ExitLittleGame();

    public void ExitLittleGame()
    {
        // The run's coins live only in this controller until now, so they are paid into the saved
        // total before the menu scene replaces it.
        EarnCoin();
        AddHappyValue();
        Time.Scale = 1;
        LittleGame.ExitLittleGame();
    }

    public void EarnCoin() => LittleGame.EarnCoin(coin);

    public void AddHappyValue() => LittleGame.AddHappyValue();

    public void Restart()
    {
        Time.Scale = 1;
        LittleGame.Restart();
    }

    public void GameMainRestart()
    {
        Restart();
        EarnCoin();
    }

    public void MainMenu()
    {
        Time.Scale = 1;
        SceneManager.LoadScene(mainMenuLevelName);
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
        // Read before Finish, which takes the tag by reference and may change it. Together with
        // the check below, it limits the panel's return to a continue video that was pending and
        // is now settled.
        bool mine = videoAdTag == ReviveTag && _video.IsPending;
        if (_video.Finish(ref videoAdTag, ReviveTag, result)) RewardResumeGame();
        // a continue that did not play through leaves the result panel, not an empty screen
        else if (mine && !_video.IsPending) gameresultCanvas?.SetActive(true);
    }
}
