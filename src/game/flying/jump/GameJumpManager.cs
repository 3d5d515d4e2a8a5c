/*
 * Runs a course of rows that alternate sides along z. Start launches CRStartGame, which builds the
 * first rows through CreateSpawner and then raises the Start event. From there Update watches the
 * player controller, adding a row per touch and handing an old one to MoveRowBack. That coroutine
 * returns rows to the static freeSpawners pool, which CreateSpawner tries before the template.
 * SetGameOver acts once per run and leaves the announcement to CRGameOver.
 */
using System.Collections;
using System.Numerics;
using Host;
using Host.Platform;

namespace GameJump;

/// <summary>
/// Runs the jump game: builds the rows of planes on both sides, adds a row ahead and sends the oldest one back on
/// every jump, pools planes and rows, and ends the run when the pet falls or the player closes it.
/// </summary>
public sealed class GameJumpManager : Behaviour
{
    public const string ManagerTag = "GameManager";
    /// <summary>The jump game's best score in the preference store.</summary>
    public const string HighScoreKey = "HIGHSCORE";
    /// <summary>Speed at which a row sent back slides away (units/s).</summary>
    public const float RowBackSpeed = 20f;

    public static event Action<GameEvent>? NewGameEvent;
    /// <summary>
    /// Static, so these lists can outlast a scene's objects; Start empties them before it builds
    /// rows.
    /// </summary>
    public static List<GameObject> freePlanes = new();
    public static List<GameObject> freeSpawners = new();
    public static int maxFreePlanes = 20, maxFreeSpawners = 10;

    static GameJumpManager() => ProcessStatics.Register(static () =>
    {
        NewGameEvent = null;
        freePlanes = new();
        freeSpawners = new();
        maxFreePlanes = 20;
        maxFreeSpawners = 10;
    });

    public PlayerController? playerController;
    public GameObject? spawnerTemplate;
    public UIManager? uiManager;
    public GameObject? gold;
    public GameObject? firstPlane;
    public List<GameObject> planes = new();
    public float jumpDistance = 3f;
    public float maxSpeedOfPlane = 6f, minSpeedOfPlane = 4f;
    public float maxPlaneSpawningInterval = 1.3f, minPlaneSpawningInterval = 0.95f;
    public float goldFrequency;
    public int initialRows = 3;
    public float leftSpawnerX = 20f, rightSpawnerX = -30f;
    public int disappearZ = -20;
    public bool reuseObjects;
    public bool gameOver, freezeAllMovement, playerHasFallen;
    public List<GameObject> leftSpawnerList = new(), rightSpawnerList = new();
    public Vector3 randomLeftPosition, randomRightPosition;
    public int leftCount, rightCount;
    public bool check;

    protected override void Awake() => Tag = ManagerTag;

    protected override void Start()
    {
        gameOver = false;
        ScoreKeeper.Reset(HighScoreKey);
        // With the limits at 0, the size test in MoveRowBack fails and used rows are destroyed.
        if (!reuseObjects)
        {
            maxFreePlanes = 0;
            maxFreeSpawners = 0;
        }
        (freePlanes ??= new()).Clear();
        (freeSpawners ??= new()).Clear();
        StartRoutine(CRStartGame(initialRows));
    }

    public static void Raise(GameEvent e)
    {
        if (NewGameEvent == null) return;
        // Handlers are called one by one so that an exception in one is logged and the rest still
        // hear the event.
        foreach (var h in Delegate.EnumerateInvocationList(NewGameEvent))
        {
            try { h(e); }
            catch (Exception x) { Engine.Current.Log.Error($"GameJumpManager.NewGameEvent: {x.Message}"); }
        }
    }

    public IEnumerator CRStartGame(int initialSpawners)
    {
        uiManager?.ShowLoading();
        float y = firstPlane != null ? firstPlane.Transform.Position.Y : 0f;
        // Left rows take the odd multiples of jumpDistance and right rows the even ones. With 3
        // units and three rows a side, left gets z 3, 9, 15 and right gets 6, 12, 18.
        randomLeftPosition = new Vector3(leftSpawnerX, y, jumpDistance);
        for (int i = 0; i < initialSpawners; i++)
        {
            CreateSpawner(Vec.Left);
            // Building one row per frame spreads the work instead of stalling a single frame.
            yield return null;
        }
        randomRightPosition = new Vector3(rightSpawnerX, y, 2f * jumpDistance);
        for (int i = 0; i < initialSpawners; i++)
        {
            CreateSpawner(Vec.Right);
            yield return null;
        }
        yield return new WaitSeconds(1f);
        uiManager?.FinishLoading();
        Raise(GameEvent.Start);
    }

    /// <summary>A row on the left (flying −x) or the right (flying +x) side, at that side's next place.</summary>
    public GameObject? CreateSpawner(Vector3 direction)
    {
        GameObject row;
        bool reused = false;
        while (freeSpawners.Count > 0 && !freeSpawners[^1].Exists()) freeSpawners.RemoveAt(freeSpawners.Count - 1);
        // Destroyed entries were trimmed from the end above, so the last one left is usable.
        if (freeSpawners.Count > 0)
        {
            row = freeSpawners[^1];
            freeSpawners.RemoveAt(freeSpawners.Count - 1);
            row.SetActive(true);
            reused = true;
        }
        else if (spawnerTemplate != null) row = Instantiate(spawnerTemplate);
        else return null;
        var sc = row.GetComponent<SpawnerController>()!;
        sc.gameManager = this;
        sc.gameManagerObj = GameObject;
        bool left = direction.X < 0;
        if (left)
        {
            row.Transform.Position = randomLeftPosition;
            leftSpawnerList.Add(row);
            sc.planeMoveDirection = Vec.Left;
            // The side's next place moves on by two jumps, leaving the gap for the other side's
            // row.
            randomLeftPosition += new Vector3(0, 0, 2f * jumpDistance);
        }
        else
        {
            row.Transform.Position = randomRightPosition;
            rightSpawnerList.Add(row);
            sc.planeMoveDirection = Vec.Right;
            randomRightPosition += new Vector3(0, 0, 2f * jumpDistance);
        }
        row.SetActive(true);
        // A pooled row is restarted last, once its manager, position and direction are set.
        if (reused) sc.GetStarted();
        return row;
    }

    protected override void Update()
    {
        if (playerController != null)
        {
            // check lets one touch act once, however many frames isTouched stays true; it is
            // cleared below when the touch ends.
            if (playerController.isTouched && !check)
            {
                check = true;
                int count = playerController.count;
                bool odd = count % 2 == 1;
                CreateSpawner(odd ? Vec.Left : Vec.Right);
                // The row sent back is two behind the count: count 3 retires the first left row (z
                // 3), count 4 the first right row (z 6). Counts 1 and 2 only add rows.
                if (count > 2)
                {
                    // leftCount and rightCount index the oldest row not yet sent back. Entries are
                    // not removed from the lists, so a reused row appears again further on.
                    if (odd && leftCount < leftSpawnerList.Count) StartRoutine(MoveRowBack(leftSpawnerList[leftCount++]));
                    else if (!odd && rightCount < rightSpawnerList.Count) StartRoutine(MoveRowBack(rightSpawnerList[rightCount++]));
                }
            }
            if (!playerController.isTouched) check = false;
        }
        if (!gameOver && playerHasFallen) SetGameOver();
    }

    public void SetGameOver()
    {
        if (gameOver) return;
        gameOver = true;
        StartRoutine(CRGameOver());
    }

    public IEnumerator CRGameOver()
    {
        SoundPlayer.Play(SoundPlayer.Effect.GameOver);
        Raise(GameEvent.GameOver);
        // An end without a fall stops here; a fall also freezes movement for 2 seconds.
        if (!playerHasFallen) yield break;
        freezeAllMovement = true;
        yield return new WaitSeconds(2f);
        freezeAllMovement = false;
    }

    public IEnumerator MoveRowBack(GameObject rowSpawner)
    {
        if (!rowSpawner.Exists()) yield break;
        var sc = rowSpawner.GetComponent<SpawnerController>();
        if (sc != null) sc.stopRandom = true;
        foreach (var pc in rowSpawner.GetComponentsInChildren<PlaneController>())
            if (pc.CompareTag(PlaneController.PlaneTag)) pc.stopMoving = true;
        // Existence is checked on each pass because the row may be destroyed between frames. From
        // z 10 to -20 the slide covers 30 units, or 1.5 seconds.
        while (rowSpawner.Exists() && rowSpawner.Transform.Position.Z > disappearZ)
        {
            rowSpawner.Transform.Position -= new Vector3(0, 0, RowBackSpeed * Time.Delta);
            yield return null;
        }
        if (!rowSpawner.Exists()) yield break;
        // let the planes go: behind the line they free themselves on their next frame
        foreach (var pc in rowSpawner.GetComponentsInChildren<PlaneController>())
            pc.Transform.SetParent(null, true);
        // The planes were detached first, so neither pooling nor destroying the row takes them
        // along. A full pool sends the row to Destroy.
        if (!freeSpawners.Contains(rowSpawner) && freeSpawners.Count < maxFreeSpawners)
        {
            sc?.StopAllRoutines();
            freeSpawners.Add(rowSpawner);
            rowSpawner.SetActive(false);
        }
        else if (!freeSpawners.Contains(rowSpawner)) Destroy(rowSpawner);
    }
}
