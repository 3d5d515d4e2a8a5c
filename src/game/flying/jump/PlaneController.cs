using System.Collections;
using System.Numerics;
using Host;
using Host.Physics;

namespace GameJump;

/// <summary>A plane of a row: flies along its row, may carry a coin, bounces when the pet lands on it, and frees itself out of bounds.</summary>
public sealed class PlaneController : Behaviour
{
    public const string PlaneTag = "Plane";
    public const float CoinHeight = 1.9f;

    public int type;
    public float speed;
    public Vector3 dir;
    public bool stopMoving = true;
    public Rigidbody? rigidBody;
    public PlayerController? player;
    public GameObject? gameManagerObj;
    public GameJumpManager? gameManager;
    public bool isBounce;
    public float bounceTime = 0.07f;
    public float bounceLength = 0.2f;

    /// <summary>Points for landing on this plane: 1 for type 0, 2 for type 1, 3 for any other.</summary>
    public int Points => type switch { 0 => 1, 1 => 2, _ => 3 };

    private bool _started;

    protected override void Awake()
    {
        rigidBody ??= GetComponent<Rigidbody>();
        gameManager ??= gameManagerObj?.GetComponent<GameJumpManager>();
    }

    protected override void Start()
    {
        if (!_started) GetStarted();
    }

    public void GetStarted()
    {
        _started = true;
        stopMoving = false;
        isBounce = false;
        if (gameManager == null || GetComponentInChildren<GoldController>() != null || gameManager.gold == null) return;
        if (Rand.Range(0f, 1f) <= gameManager.goldFrequency)
        {
            var coin = Instantiate(gameManager.gold, Transform);
            coin.Transform.LocalPosition = new Vector3(0, CoinHeight, 0);
            coin.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (gameManager == null) return;
        if (!stopMoving && !gameManager.freezeAllMovement)
            Transform.Position += dir * speed * Time.Delta;
        // bounds run also while stopped, so planes of a row sent back free themselves
        var p = Transform.Position;
        if (p.X > gameManager.leftSpawnerX + 1 || p.X < gameManager.rightSpawnerX - 1 || p.Z <= gameManager.disappearZ + 2)
            BecomeFreePlane();
    }

    protected override void OnBecameInvisible()
    {
        if (gameManager == null || !GameObject.ActiveInHierarchy) return;
        var p = Transform.Position;
        if (dir.X * p.X > 0 || p.Z <= gameManager.disappearZ + 2) BecomeFreePlane();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!isBounce && collision.GameObject.GetComponentInParent<PlayerController>() != null) Bounce();
    }

    public void Bounce()
    {
        if (isBounce) return;
        isBounce = true;
        StartRoutine(PlaneBounce());
    }

    public IEnumerator PlaneBounce()
    {
        var start = Transform.LocalPosition;
        var low = start - new Vector3(0, bounceLength, 0);
        for (float t = 0; t < bounceTime; t += Time.Delta)
        {
            Transform.LocalPosition = Vector3.Lerp(start, low, t / bounceTime) with { X = Transform.LocalPosition.X, Z = Transform.LocalPosition.Z };
            yield return null;
        }
        for (float t = 0; t < bounceTime; t += Time.Delta)
        {
            Transform.LocalPosition = Vector3.Lerp(low, start, t / bounceTime) with { X = Transform.LocalPosition.X, Z = Transform.LocalPosition.Z };
            yield return null;
        }
        Transform.LocalPosition = Transform.LocalPosition with { Y = start.Y };
        isBounce = false;
        if (player != null) player.isTouched = false;
    }

    /// <summary>
    /// Leaves play: pooled when there is room, otherwise removed 0.2 s later. A pet riding it is let go first
    /// and falls; a plane already in the pool is left alone.
    /// </summary>
    public void BecomeFreePlane()
    {
        if (GameJumpManager.freePlanes.Contains(GameObject)) return;
        var rider = GetComponentInChildren<PlayerController>();
        rider?.FallOff();
        StopAllRoutines();
        isBounce = false;
        stopMoving = true;
        if (GameJumpManager.freePlanes.Count < GameJumpManager.maxFreePlanes)
        {
            GameJumpManager.freePlanes.Add(GameObject);
            Transform.SetParent(null, true);
            GameObject.SetActive(false);
        }
        else
        {
            GameObject.SetActive(false);
            Destroy(GameObject, 0.2f);
        }
    }
}
