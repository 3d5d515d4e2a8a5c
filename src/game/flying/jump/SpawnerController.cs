/*
 * Fills a row with evenly spaced planes and then releases one per interval until stopRandom is
 * set. GetStarted draws the row's speed, derives the interval from it and starts SpawnPlanes,
 * which calls SpawnNewPlane for each release. Planes come from the static pool that
 * PlaneController.BecomeFreePlane fills, or are cloned from the manager's templates when the pool
 * is empty. The manager's freezeAllMovement pauses both the releases and the planes.
 */
using System.Collections;
using System.Numerics;
using Host;

namespace GameJump;

/// <summary>A row: releases planes along its direction at its own speed, faster rows more often.</summary>
public sealed class SpawnerController : Behaviour
{
    public int initialPlanes = 7;
    public Vector3 planeMoveDirection = Vec.Left;
    public bool stopRandom = true;
    public float planeSpeed;
    public GameObject? gameManagerObj;
    public GameJumpManager? gameManager;
    public float waitTime;

    private bool _started;

    protected override void Awake() => gameManager ??= gameManagerObj?.GetComponent<GameJumpManager>();

    protected override void Start()
    {
        if (!_started) GetStarted();
    }

    /// <summary>The spawning interval of a row at <paramref name="speed"/>: the slowest row waits longest.</summary>
    public static float IntervalFor(float speed, float minSpeed, float maxSpeed, float maxInterval, float minInterval)
    {
        // With speeds 2 to 6 and intervals 3 s down to 1 s, speed 3 gives a = 0.25 and a wait of
        // 2.5 s. An empty speed range would divide by zero, so it takes a = 0, the longest
        // interval.
        float a = maxSpeed <= minSpeed ? 0f : (speed - minSpeed) / (maxSpeed - minSpeed);
        return Maths.Lerp(maxInterval, minInterval, a);
    }

    public void GetStarted()
    {
        _started = true;
        gameManager ??= gameManagerObj?.GetComponent<GameJumpManager>();
        if (gameManager == null) return;
        stopRandom = false;
        planeSpeed = Rand.Range(gameManager.minSpeedOfPlane, gameManager.maxSpeedOfPlane);
        waitTime = IntervalFor(planeSpeed, gameManager.minSpeedOfPlane, gameManager.maxSpeedOfPlane, gameManager.maxPlaneSpawningInterval, gameManager.minPlaneSpawningInterval);
        // Ends a spawning routine left from an earlier call, so that the row never has two
        // releasing planes at once.
        StopAllRoutines();
        StartRoutine(SpawnPlanes(initialPlanes));
    }

    public IEnumerator SpawnPlanes(int initialPlanes)
    {
        // The step is the distance a plane flies in one interval, so the prefilled planes keep the
        // same gap as later ones. Speed 2 and wait 1.5 s put them 3, 6, 9 units along; i starts at
        // 1 because the loop below releases at the row itself.
        var step = planeMoveDirection * planeSpeed * waitTime;
        for (int i = 1; i <= initialPlanes; i++) SpawnNewPlane(Transform.Position + step * i);
        while (!stopRandom)
        {
            while (gameManager!.freezeAllMovement) yield return null;
            if (stopRandom) yield break;
            SpawnNewPlane(Transform.Position);
            float waited = 0f;
            while (waited < waitTime)
            {
                yield return null;
                if (stopRandom) yield break;
                // Frozen frames don't count, as the planes stand still too; counting them would
                // bunch the next plane up against the last.
                if (!gameManager.freezeAllMovement) waited += Time.Delta;
            }
        }
    }

    public void SpawnNewPlane(Vector3 position)
    {
        if (gameManager == null) return;
        GameObject plane;
        bool reused = false;
        var pool = GameJumpManager.freePlanes;
        // a pooled plane can be gone with its old scene; skip those
        while (pool.Count > 0 && !pool[^1].Exists()) pool.RemoveAt(pool.Count - 1);
        if (pool.Count > 0)
        {
            int i = Rand.Range(0, pool.Count);
            plane = pool[i];
            // It must leave the pool before flying again, because BecomeFreePlane ignores a plane
            // the pool still holds.
            pool.RemoveAt(i);
            reused = true;
        }
        else
        {
            if (gameManager.planes.Count == 0) return;
            var template = gameManager.planes[Rand.Range(0, gameManager.planes.Count)];
            plane = Instantiate(template);
        }
        plane.Transform.SetParent(Transform, false);
        plane.Transform.Position = position;
        plane.Transform.Rotation = planeMoveDirection.X < 0 ? Rot.Euler(0, 180f, 0) : Quaternion.Identity;
        var pc = plane.GetComponent<PlaneController>()!;
        pc.dir = planeMoveDirection;
        pc.speed = planeSpeed;
        pc.gameManager = gameManager;
        pc.player = gameManager.playerController;
        if (reused)
        {
            // A pooled plane was stopped by BecomeFreePlane and its Start doesn't run again, so
            // GetStarted is called here to set it moving and roll for a coin.
            plane.SetActive(true);
            pc.GetStarted();
        }
        else plane.SetActive(true);
    }
}
