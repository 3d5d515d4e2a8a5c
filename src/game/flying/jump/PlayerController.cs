using System.Collections;
using System.Numerics;
using Game.Shell;
using Host;
using Host.Animation;
using Host.Physics;
using Host.Platform;

namespace GameJump;

/// <summary>
/// The pet: drops onto the first plane when play starts, jumps one row ahead on each tap (or Space), rides the
/// plane it lands on and scores its points, or falls into the sea.
/// </summary>
public sealed class PlayerController : Behaviour
{
    public const float StartHeight = 15f;
    public const float DropSpeed = 20f;
    public const float RayHeight = 0.5f, RayLength = 5f;
    public const float SinkSpeed = 10f, SinkBelow = -3f;

    public UIManager? UIManager;
    public GameJumpManager? gameManager;
    public GameObject? particle;
    public GameObject? childPlayer;
    public AnimationClip? playerJump;
    public float waitTimeToEnableTouch = 0.5f;
    public int count;
    public bool isTouched;
    public Rigidbody? rigidBody;
    public Animator? animator;
    public bool touchDisable = true;
    public Animator? doganimator;

    /// <summary>Layers the landing ray ignores: the pet's own.</summary>
    public int OwnLayers;

    private Routine? _move;
    private Vector3 _jumpTarget;

    protected override void Awake()
    {
        rigidBody ??= GetComponent<Rigidbody>();
        animator ??= GetComponent<Animator>();
    }

    protected override void OnEnable() => GameJumpManager.NewGameEvent += OnNewGameEvent;
    protected override void OnDisable() => GameJumpManager.NewGameEvent -= OnNewGameEvent;

    protected override void Start()
    {
        if (rigidBody != null) rigidBody.IsKinematic = true;
        Transform.Position += new Vector3(0, StartHeight, 0);
    }

    public void OnNewGameEvent(GameEvent gEvent)
    {
        if (gEvent == GameEvent.Start) StartRoutine(AppearAndEnableTouch());
    }

    public IEnumerator AppearAndEnableTouch()
    {
        while (UIManager.firstLoad) yield return null;
        yield return new WaitSeconds(0.5f);
        if (rigidBody != null)
        {
            rigidBody.IsKinematic = false;
            rigidBody.Velocity = new Vector3(0, -DropSpeed, 0);
        }
        yield return new WaitSeconds(waitTimeToEnableTouch + 0.3f);
        touchDisable = false;
    }

    /// <summary>A new press of the pointer or Space, not on a widget.</summary>
    private static bool Tapped()
    {
        var input = Engine.Current.Input;
        if (input.GetKeyDown(Key.Space)) return true;
        return input.GetMouseButtonDown(0) && !PlayerPrefsKey.IsMouseOverUI && !PlayerPrefsKey.IsMouseOvePlexi;
    }

    protected override void Update()
    {
        bool over = gameManager != null && gameManager.gameOver;
        if (Tapped()) TryJump();
        if (over && rigidBody is { IsKinematic: false } && Transform.Position.Y <= SinkBelow)
            rigidBody.Velocity = new Vector3(0, -SinkSpeed, 0);
    }

    /// <summary>Jumps when no jump is in progress, touch is enabled and the run is on.</summary>
    public bool TryJump()
    {
        if (isTouched || touchDisable || (gameManager != null && gameManager.gameOver)) return false;
        Jump();
        return true;
    }

    private void Jump()
    {
        SoundPlayer.Play(SoundPlayer.Effect.Jump);
        count++;
        if (rigidBody != null) { rigidBody.IsKinematic = true; rigidBody.Velocity = Vector3.Zero; }
        if (playerJump != null) animator?.SetTrigger(playerJump.Name);
        Transform.SetParent(null, true);
        _move = StartRoutine(MovePlayer());
        isTouched = true;
    }

    /// <summary>Length of the jump: the clip's, so the move ends as the clip does.</summary>
    public float JumpSeconds => playerJump?.Length ?? 0.9f;

    public IEnumerator MovePlayer()
    {
        var from = Transform.Position;
        _jumpTarget = from + new Vector3(0, 0, gameManager?.jumpDistance ?? 3f);
        float len = JumpSeconds;
        for (float t = 0; t < len; t += Time.Delta)
        {
            Transform.Position = Vector3.Lerp(from, _jumpTarget, t / len);
            yield return null;
        }
        Transform.Position = _jumpTarget;
        _move = null;
    }

    /// <summary>The jump clip's end: the move and the landing end together, then a ray down decides.</summary>
    public void OnAnimationEnd()
    {
        if (!isTouched || (gameManager != null && gameManager.gameOver)) return;
        if (_move != null) { StopRoutine(_move); _move = null; }
        Transform.Position = _jumpTarget;
        int mask = ~OwnLayers;
        var origin = Transform.Position + new Vector3(0, RayHeight, 0);
        if (!Physics.Raycast(origin, Vec.Down, out var hit, RayLength, mask, QueryTriggerInteraction.Ignore)
            || !hit.Collider.CompareTag(PlaneController.PlaneTag) || hit.Collider.GetComponent<PlaneController>() is not { } plane)
        {
            Fall();
            return;
        }
        Transform.SetParent(plane.Transform, true);
        plane.player = this;
        plane.Bounce();
        ScoreKeeper.Add(plane.Points);
    }

    private void Fall()
    {
        Transform.SetParent(null, true);
        if (rigidBody != null)
        {
            rigidBody.IsKinematic = false;
            rigidBody.DetectCollisions = false;
        }
        if (gameManager != null) gameManager.playerHasFallen = true;
    }

    /// <summary>The plane under the pet is leaving play: the pet lets go and falls, and the run ends.</summary>
    public void FallOff()
    {
        if (Transform.Parent == null) return;
        Fall();
    }
}
