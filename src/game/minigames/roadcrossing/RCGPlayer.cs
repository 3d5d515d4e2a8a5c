/*
 * Turns direction names from keys, swipes and messages into hops of one unit on a rounded grid.
 * Move sets the target and isMoving, Update walks there and scores on arrival, and one further
 * direction can wait in nextMove. While the character is attached to an object, its parent carries
 * it and Update leaves its position alone until Move detaches it. Score, deaths and revival go
 * through the controller by message, and the controller also writes the static targetPosition when
 * it puts the character back.
 */
using System.Collections;
using System.Numerics;
using Host;
using Host.Animation;
using Host.Audio;

namespace RoadCrossing;

/// <summary>
/// The hopping character: one lane per hop along +x, one column per side hop along z. Scores each new lane
/// reached, rides logs, and dies by named message from whatever it touches.
/// </summary>
public sealed class RCGPlayer : Behaviour
{
    /// <summary>
    /// The furthest lane scored so far, so going back and forth over the same lanes earns nothing
    /// more.
    /// </summary>
    public int moveProgress;
    public int moveScore = 1;
    public Transform thisTransform = null!;
    public GameObject? gameController;
    public float speed = 2.8f;
    public static float speedMultiplier = 1;
    public bool isMoving;
    public Vector3 previousPosition;
    public static Vector3 targetPosition;
    public GameObject? moveLimits;
    public float moveDelay;
    /// <summary>
    /// Holds one waiting direction, with "stop" meaning none; a newer press replaces it.
    /// </summary>
    public string nextMove = "stop";
    public string currentMove = "";
    public float moveHeight;
    public AnimationClip? animationMove, animationCoin, animationSpawn, animationVictory;
    public Animator? animatorObject;
    public GameObject[] deathEffect = [];
    public bool isInvulnerable;
    public Transform? attachedToObject;
    public bool isVictorious;
    public AudioClip[] soundMove = [], soundCoin = [];
    public string soundSourceTag = "GameController";

    /// <summary>
    /// Statics outlive a scene, so their starting values are registered here, and Start sets them
    /// again for each character.
    /// </summary>
    static RCGPlayer() => ProcessStatics.Register(static () => { speedMultiplier = 1; targetPosition = default; });

    private Host.Animation.Animation? _anim;

    protected override void Awake() => thisTransform = Transform;

    protected override void Start()
    {
        speedMultiplier = 1;
        targetPosition = thisTransform.Position;
        gameController ??= GameObject.FindWithTag("GameController");
        _anim = GetComponentInChildren<Host.Animation.Animation>(true);
    }

    protected override void Update()
    {
        if (isVictorious) return;
        if (moveLimits != null) moveLimits.Transform.Position = new Vector3(thisTransform.Position.X, 0, 0);
        float dt = Time.Delta;
        // The delay shrinks with the speed multiplier: a delay of 1 at multiplier 2 is over in
        // half a second.
        if (moveDelay > 0) moveDelay -= dt * speedMultiplier;

        // Keys are ignored while the clock is stopped, by a pause or by a revive video, so no hop
        // is queued up meanwhile.
        if (Time.Scale > 0)
        {
            var input = Engine.Current.Input;
            float h = input.GetAxisRaw("Horizontal"), v = input.GetAxisRaw("Vertical");
            if (h > 0 && v == 0) Move("right");
            else if (h < 0 && v == 0) Move("left");
            else if (v > 0 && h == 0) Move("forward");
            else if (v < 0 && h == 0) Move("backward");
        }

        if (isMoving && attachedToObject == null)
        {
            var pos = thisTransform.Position;
            if (Vector3.Distance(pos, targetPosition) > 0.1f)
            {
                thisTransform.Position = Vec.MoveTowards(pos, targetPosition, dt * speed * speedMultiplier);
                return;
            }
            // Arrival is accepted within 0.1 of the target, so reaching X 1 may leave the
            // character at 0.9, which is above 0 and scores. Coming back to 1 later is not above
            // the stored 1, so it does not.
            if (pos.X > moveProgress)
            {
                gameController?.SendMessage("ChangeScore", moveScore, false);
                moveProgress++;
            }
            isMoving = false;
        }

        if (!isMoving && nextMove != "stop" && nextMove != currentMove)
        {
            var next = nextMove;
            // Cleared before the call, because Move may store the direction again while moveDelay
            // is running, and clearing afterwards would lose it.
            nextMove = "stop";
            Move(next);
        }
    }

    public void Move(string moveDirection)
    {
        if (isVictorious) return;
        // A press during a hop or delay is kept for Update to play later.
        if (isMoving || moveDelay > 0)
        {
            // holding a direction would otherwise replay the hop that is already under way
            if (!string.Equals(moveDirection, currentMove, StringComparison.OrdinalIgnoreCase) || !isMoving) nextMove = moveDirection;
            return;
        }
        Vector3 step;
        float yaw;
        switch (moveDirection.ToLowerInvariant())
        {
            case "forward": yaw = 0; step = new Vector3(1, 0, 0); break;
            case "backward": yaw = 180; step = new Vector3(-1, 0, 0); break;
            case "right": yaw = 90; step = new Vector3(0, 0, -1); break;
            case "left": yaw = -90; step = new Vector3(0, 0, 1); break;
            default: return;
        }
        currentMove = moveDirection;
        // Done before the position is read, so the hop starts from free world space and the old
        // parent no longer drags the character.
        Detach();
        isMoving = true;
        thisTransform.Rotation = Rot.Euler(0, yaw, 0);
        previousPosition = thisTransform.Position;
        var to = previousPosition + step;
        // Rounding returns each hop to the grid, after a ride on a log or a stop just short of the
        // last target: from X 1.93 a forward hop aims at 2.93 and lands on 3.
        targetPosition = new Vector3(MathF.Round(to.X, MidpointRounding.ToEven), moveHeight, MathF.Round(to.Z, MidpointRounding.ToEven));

        if (animatorObject != null) animatorObject.Play("Jump", 0, 0f);
        else Types.Clips.Restart(_anim, animationMove, speed * speedMultiplier);
        PlayRandom(soundMove);
    }

    public void CancelMove(float moveDelayTime)
    {
        Types.Clips.Restart(_anim, animationMove, -speed * speedMultiplier);
        // isMoving is left as it is, so Update walks the character back to where the hop began,
        // with the hop clip played in reverse.
        targetPosition = previousPosition;
        moveDelay = moveDelayTime;
    }

    public void ChangeHeight(Transform targetHeight)
    {
        moveHeight = targetHeight.Position.Y;
        // The current target is changed too, so a hop already under way ends at the new height;
        // later hops take it from moveHeight.
        targetPosition = new Vector3(targetPosition.X, moveHeight, targetPosition.Z);
    }

    public void AddCoin(int addValue)
    {
        gameController?.SendMessage("ChangeScore", addValue, false);
        if (_anim != null && animationCoin != null && animationMove != null)
        {
            var s = _anim[animationCoin.Name] ?? _anim.AddClip(animationCoin, animationCoin.Name);
            // The coin clip goes on a higher layer at half weight, so it blends with the hop and
            // does not replace it.
            s.Layer = 1;
            s.Weight = 0.5f;
            s.Time = 0;
            s.Enabled = true;
        }
        PlayRandom(soundCoin);
    }

    public void Die(int deathType)
    {
        // The check for being active stops a second touch from costing another life once the
        // character has been switched off.
        if (isInvulnerable || isVictorious || !GameObject.ActiveInHierarchy) return;
        Detach();
        gameController?.SendMessage("ChangeLives", -1, false);
        if (deathEffect.Length > 0)
        {
            // The type is clamped into the list: with two effects, type 5 uses the second and -1
            // the first.
            var fx = deathEffect[Math.Clamp(deathType, 0, deathEffect.Length - 1)];
            if (fx != null) Instantiate(fx, thisTransform.Position, thisTransform.Rotation);
        }
        isMoving = false;
        nextMove = "stop";
        // Comes last, after the message and the effect, which still need the character's place and
        // rotation.
        GameObject.SetActive(false);
    }

    public void Spawn()
    {
        GameObject.SetActive(true);
        // The unfinished hop and any waiting direction from before the death are dropped, so the
        // character does not set off by itself.
        isMoving = false;
        nextMove = "stop";
        Types.Clips.Restart(_anim, animationSpawn, 1);
    }

    public void SetPlayerSpeed(float setValue)
    {
        // Movement reads the multiplier each frame, but clip speeds are stored in their states and
        // have to be updated here as well.
        speedMultiplier = setValue;
        if (_anim == null) return;
        if (animationMove != null && _anim[animationMove.Name] is { } m) m.Speed = speed * setValue;
        if (animationCoin != null && _anim[animationCoin.Name] is { } c) c.Speed = speed * setValue;
    }

    public void AttachToThis(Transform attachedObject)
    {
        attachedToObject = attachedObject;
        thisTransform.SetParent(attachedObject, true);
        // Zero in local space puts the character on the parent's own origin, and from there the
        // parent's movement carries it.
        thisTransform.LocalPosition = Vector3.Zero;
        isMoving = false;
    }

    public IEnumerator AttachAnimation(Transform attachedObject)
    {
        // The object can be removed with its lane during the glide, so its existence is checked on
        // each step and again before the final snap.
        while (attachedObject.Exists() && Vector3.Distance(thisTransform.Position, attachedObject.Position) > 0.1f)
        {
            thisTransform.Position = Vector3.Lerp(thisTransform.Position, attachedObject.Position, Maths.Clamp01(10 * Time.Delta));
            yield return new WaitFixedStep();
        }
        if (attachedObject.Exists()) thisTransform.Position = attachedObject.Position;
    }

    public void Detach()
    {
        attachedToObject = null;
        if (thisTransform.Parent != null) thisTransform.SetParent(null, true);
    }

    public void Victory()
    {
        // From now on Update, Move and Die return at once, so the winner can neither hop nor lose
        // a life.
        isVictorious = true;
        Types.Clips.Restart(_anim, animationVictory, 1);
    }

    private void PlayRandom(AudioClip[] clips)
    {
        if (soundSourceTag.Length == 0 || clips.Length == 0) return;
        var source = GameObject.FindWithTag(soundSourceTag)?.GetComponent<AudioSource>();
        source?.PlayOneShot(clips[Rand.Range(0, clips.Length)]);
    }
}
