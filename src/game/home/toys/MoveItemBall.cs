/*
 * Plays a ball game between the player and the pet, moving the ball by hand in FixedUpdate.
 * StartMove places the ball and runs PlayMoveBehind, which sets IsFirst once the pet stands at its
 * far spot; a tap then launches the ball. Back and Forward turn the flight round after each hit by
 * refilling pointA, pointB, speed and dTime. A missed ball leads through MoveToIdlePos,
 * PlayMoveBack and ActionEnd to MoveControl.MoveItemEnd, while Stop cuts everything short.
 */
using System.Collections;
using System.Numerics;
using Game.Art.Anim;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Physics;
using Host.Rendering;
using Host.Tweens;

namespace Game.Home.Toys;

/// <summary>
/// The ball volley: the pet walks to its far spot; the player taps the ball to throw it; the pet jumps and heads
/// it back; a tap while it comes back returns it (the ring under the ball turns from far to near colours); a ball
/// that reaches the floor on the player's side ends the volley and the pet walks home happy.
/// </summary>
public sealed class MoveItemBall : Behaviour
{
    public const string TintColor = "_TintColor";
    public const string BallTag = "ball";
    public const string PlayerLayerName = "Player";

    // ---- scene-set ----
    public Transform? Player;
    public PlayerAniController? playerControl;
    public Animator? PlayerAni;
    public Transform? PlayerPos;
    public Transform? TargetPlayerPos;
    public Transform? Ball;
    public Transform? BallPos;
    public Transform? BallEndPos;
    public Behaviour? BallRotate;
    public Color Color1 = Color.Hex("#66DD77"), Color2 = Color.Hex("#FFD54F"), Color3 = Color.Hex("#FF7043");
    public Color SetColor;
    public GameObject? Circle;
    public Renderer? CircleRender;
    public Material[]? Mate;
    public AudioClip? BounceAudio, DogAudio1, DogAudio2;
    public Camera? TargetCamera;
    public float OffetX;

    // ---- state ----
    public Vector3 SetPos;
    public MoveItemDog? MoveControl;
    /// <summary>
    /// The phase of the volley: IsFirst waits for the opening tap, IsMove means the ball flies,
    /// IsBack that it flies towards the player, IsJump that the pet has jumped in this flight, and
    /// IsBackIdle that the pet is walking home.
    /// </summary>
    public bool IsMove, IsBack, IsJump, IsFirst = true, IsBackIdle;
    /// <summary>
    /// Length of one flight in seconds. FlightSpeed divides by it, so it must not be zero.
    /// </summary>
    public float time = 3f;
    public float g = -10f;
    public Vector3 speed, Gravity;
    public Vector3 pointA, pointB;
    public float MaxMoveTime = 40f, CurrentTime = 40f;
    public float colorDis;
    public bool isNormal = true;
    public float dTime;

    private readonly List<Tween> _petTweens = new();

    protected override void Start()
    {
        // playerControl is looked up first because Player and PlayerAni are filled from it.
        if (!playerControl.Exists()) playerControl = FindObjectOfType<PlayerAniController>();
        if (!Player.Exists() && playerControl.Exists()) Player = playerControl.Transform;
        if (!PlayerAni.Exists() && playerControl.Exists()) PlayerAni = playerControl.playerAni ?? playerControl.GetComponent<Animator>();
        if (!MoveControl.Exists()) MoveControl = GetComponent<MoveItemDog>();
        if (!TargetCamera.Exists()) TargetCamera = Camera.Main;
        // A third of the ball's path, the depth of one colour zone of the ring: local z values of
        // 0 and -9 give 3.
        if (BallPos.Exists() && BallEndPos.Exists()) colorDis = (BallPos.LocalPosition.Z - BallEndPos.LocalPosition.Z) / 3f;
        if (!CircleRender.Exists() && Circle.Exists()) CircleRender = Circle.GetComponent<Renderer>();
        if (Mate == null && CircleRender.Exists()) Mate = [CircleRender.Material];
    }

    // ---------------------------------------------------------------- volley

    public void StartMove()
    {
        if (BallRotate.Exists()) BallRotate.Enabled = false;
        if (Circle.Exists()) Circle.SetActive(false);
        PlayClip(DogAudio1);
        // Blocks the opening tap until PlayMoveBehind has brought the pet into place and sets it
        // again.
        IsFirst = false;
        IsMove = IsBack = IsJump = IsBackIdle = false;
        if (Ball.Exists())
        {
            Ball.GameObject.SetActive(true);
            if (BallPos.Exists()) Ball.Position = BallPos.Position;
        }
        if (BallPos.Exists()) pointA = BallPos.Position;
        // The ball is aimed OffetX beside the end spot; Forward adds the same offset back when it
        // places the pet, so a ball landing at x 2 with OffetX 0.5 sends the pet to x 2.5.
        if (BallEndPos.Exists()) pointB = BallEndPos.Position - new Vector3(OffetX, 0, 0);
        SetBool(PetAnimators.Move, true);
        // Ends an earlier run first, or its later steps would also move the pet and set IsFirst
        // too soon.
        StopRoutine(nameof(PlayMoveBehind));
        StartRoutine(PlayMoveBehind());
        CurrentTime = MaxMoveTime;
    }

    /// <summary>
    /// The waits overlap the tweens: the turn starts at 0 s and takes 1 s, the walk runs from 0.5 s
    /// to 2.5 s, the turn back ends at 3.5 s, and only then can the ball be thrown.
    /// </summary>
    public IEnumerator PlayMoveBehind()
    {
        yield return new WaitSeconds(0f);
        if (Player.Exists()) Track(Player.LocalRotateTo(new Vector3(0, 180, 0), 1f));
        yield return new WaitSeconds(0.5f);
        if (Player.Exists() && TargetPlayerPos.Exists()) Track(Player.MoveTo(TargetPlayerPos.Position, 2f).SetEase(Ease.Linear));
        yield return new WaitSeconds(2f);
        if (Player.Exists()) Track(Player.LocalRotateTo(Vector3.Zero, 1f));
        yield return new WaitSeconds(1f);
        SetBool(PetAnimators.Move, false);
        IsFirst = true;
    }

    /// <summary>The velocity of a flight from <see cref="pointA"/> to <see cref="pointB"/> in the ball's own axes (they point against the scene's x and z).</summary>
    private Vector3 FlightSpeed() => new(
        (pointA.X - pointB.X) / time,
        (pointB.Y - pointA.Y) / time - g * time / 2f,
        (pointA.Z - pointB.Z) / time);

    protected override void FixedUpdate()
    {
        float step = Time.FixedDelta;
        bool pressed = Input.PointerDownForStep;

        // 1. the first throw
        if (IsFirst && pressed && TappedBall())
        {
            IsMove = true;
            IsFirst = false;
            IsBackIdle = false;
            speed = FlightSpeed();
            if (!isNormal) speed.Z *= -1f;
            Gravity = Vector3.Zero;
            dTime = 0f;
            PlayClip(BounceAudio);
            if (BallRotate.Exists()) BallRotate.Enabled = true;
        }

        // 2.
        if (!IsMove || IsBackIdle || !Ball.Exists()) return;

        // 3. the player returns the ball
        if (pressed && IsBack && BallPos.Exists() && Ball.Position.Z >= BallPos.Position.Z && TappedBall())
        {
            // Forward sets IsMove again once it has a new path. If BallEndPos is missing it
            // returns early and the ball stops after this step.
            IsMove = false;
            IsBack = false;
            Forward();
            PlayClip(BounceAudio);
        }

        // 4. flight
        dTime += step;
        // The vertical speed gravity has added so far. With g -10 and time 3, a level flight
        // starts upwards at 15; after 1.5 s this is -15, so the ball is at its top, and after 3 s
        // it is back at its starting height.
        Gravity = new Vector3(0, g * dTime, 0);
        Ball.Translate(speed * step);
        Ball.Translate(Gravity * step);

        var p = Ball.Position;
        if (IsBack)
        {
            // 5. coming back to the player
            if (!BallPos.Exists()) return;
            float b = BallPos.Position.Z;
            if (p.Y <= pointB.Y && p.Z <= b)
            {
                // The ball is down and past the player's line, so it was missed. IsMove stays
                // true, but IsBackIdle halts the flight from the next step on.
                MoveToIdlePos();
                return;
            }
            Color? target = null;
            // With b at 0 and colorDis 3, the ring takes Color3 from z 6 up, Color2 from 3 to 6
            // and Color1 from 0 to 3. Below 0 there is no target and the last colour stays.
            if (p.Z >= b + 2f * colorDis)
            {
                // Only the farthest zone switches the ring on; it then stays on through the nearer
                // ones until the ball is returned or missed.
                if (Circle.Exists() && !Circle.ActiveSelf) Circle.SetActive(true);
                target = Color3;
            }
            else if (p.Z >= b + colorDis) target = Color2;
            else if (p.Z >= b) target = Color1;
            if (target is { } t) TintRing(t, step);
        }
        else
        {
            // 6. going to the pet
            bool jumpNow = isNormal ? p.Z >= pointB.Z - 0.5f : p.Z <= pointB.Z + 0.5f;
            // The jump begins half a unit before the landing point, and IsJump keeps it to one per
            // flight until Back clears it.
            if (jumpNow && !IsJump)
            {
                IsJump = true;
                SetTrigger(PetAnimators.Jump);
            }
            // Depth alone is not enough: the ball must also have come down to the landing height,
            // or it would turn round in mid-air.
            bool hit = p.Y <= pointB.Y && (isNormal ? p.Z >= pointB.Z : p.Z <= pointB.Z);
            if (hit)
            {
                IsMove = false;
                IsBack = true;
                Back();
                PlayClip(BounceAudio);
            }
        }
    }

    private void TintRing(Color target, float step)
    {
        var mats = Mate;
        if (mats == null || mats.Length == 0) return;
        var current = mats[0].GetColor(TintColor);
        // The blend closes a share of the remaining gap each step, a fifth at a step of 0.02 s, so
        // the colour glides instead of jumping. The first material's colour is the start for all
        // of them.
        SetColor = Color.Lerp(current, target, step * 10f);
        foreach (var m in mats) m.SetColor(TintColor, SetColor);
    }

    private bool TappedBall()
    {
        var cam = TargetCamera.Exists() ? TargetCamera : Camera.Main;
        if (cam == null) return false;
        int layer = Layers.NameToLayer(PlayerLayerName);
        // An unknown layer must stop here: in C# a shift by -1 counts as a shift by 31, so the ray
        // would test layer 31 instead of nothing.
        if (layer < 0) return false;
        return Physics.Raycast(cam.ScreenPointToRay(Input.PointerPosition), out var hit, PlayerAniController.RayLength, 1 << layer)
            && hit.Collider.CompareTag(BallTag);
    }

    public void Forward()
    {
        if (Circle.Exists()) Circle.SetActive(false);
        if (!Ball.Exists() || !BallEndPos.Exists()) return;
        pointA = Ball.Position;
        // The landing point is scattered by up to one unit to each side, so the pet has to run for
        // it.
        pointB = BallEndPos.Position + new Vector3(Rand.Range(-1f, 1f), 0, 0);
        speed = FlightSpeed();
        dTime = 0f;
        Gravity = Vector3.Zero;
        IsMove = true;
        if (!Player.Exists()) return;
        SetPos = new Vector3(pointB.X + OffetX, Player.Position.Y, Player.Position.Z);
        SetBool(PetAnimators.Run, true);
        // The run is 0.2 s shorter than the flight, 2.8 s against 3 s, so the pet is in place
        // before the ball comes down.
        Track(Player.MoveTo(SetPos, time - 0.2f).SetEase(Ease.Linear).OnComplete(PlayerMoveEnd));
    }

    public void Back()
    {
        if (!Ball.Exists() || !BallPos.Exists()) return;
        pointA = Ball.Position;
        // The scatter is much smaller than in Forward, which keeps the returning ball close to the
        // player's spot.
        pointB = BallPos.Position + new Vector3(Rand.Range(-0.2f, 0.2f), 0, 0);
        speed = FlightSpeed();
        Gravity = Vector3.Zero;
        dTime = 0f;
        IsMove = true;
        IsJump = false;
    }

    public void MoveToIdlePos()
    {
        Log.Info("----------MoveToIdlePos-----------");
        if (Ball.Exists()) Ball.GameObject.SetActive(false);
        // the ring goes with the ball, or it would stay on the floor after the volley
        if (Circle.Exists()) Circle.SetActive(false);
        SetBool(PetAnimators.Run, true);
        IsBackIdle = true;
        StopRoutine(nameof(PlayMoveBack));
        StartRoutine(PlayMoveBack());
    }

    public IEnumerator PlayMoveBack()
    {
        // The walk lasts as long as the wait below, so ActionEnd runs when the pet is home.
        if (Player.Exists() && PlayerPos.Exists()) Track(Player.MoveTo(PlayerPos.Position, 2f).SetEase(Ease.Linear));
        yield return new WaitSeconds(2f);
        ActionEnd();
    }

    public void ActionEnd()
    {
        if (playerControl.Exists()) playerControl.ResetPlayerIdlePos();
        SetBool(PetAnimators.Run, false);
        SetTrigger(PetAnimators.Happy);
        CancelInvoke();
        IsMove = false;
        PlayClip(DogAudio2);
        if (Ball.Exists()) Ball.GameObject.SetActive(false);
        // Comes last, so the pet and the ball are already settled when MoveControl is told that
        // the item has ended.
        CameraEnd();
    }

    public void CameraEnd()
    {
        IsMove = false;
        if (MoveControl.Exists()) MoveControl.MoveItemEnd();
    }

    public void PlayerMoveEnd() => SetBool(PetAnimators.Run, false);

    public void CameraMoveEnd() => IsFirst = true;

    public void OnMoveEnd()
    {
        if (Ball.Exists()) Ball.GameObject.SetActive(false);
    }

    public void DecreaseTime() => CurrentTime -= 1f;

    /// <summary>Ends the volley at once; the pet's moves and this volley's routines end with it.</summary>
    public void Stop()
    {
        IsMove = false;
        IsBack = IsJump = IsBackIdle = false;
        // Without this a tap could still launch the ball after the volley was stopped.
        IsFirst = false;
        if (Ball.Exists()) Ball.GameObject.SetActive(false);
        if (Circle.Exists()) Circle.SetActive(false);
        SetBool(PetAnimators.Run, false);
        SetBool(PetAnimators.Move, false);
        // A PlayMoveBehind left running would set IsFirst again, and a PlayMoveBack would still
        // call ActionEnd and report the end a second time.
        StopAllRoutines();
        CancelInvoke();
        KillPetTweens();
        if (playerControl.Exists() && playerControl.PlayerAgent.Exists() && playerControl.PlayerAgent.Enabled)
        {
            // The agent is halted while it is still enabled, since a disabled navigation agent
            // cannot take the order.
            playerControl.PlayerAgent.IsStopped = true;
            playerControl.PlayerAgent.Enabled = false;
        }
        if (MoveControl.Exists()) MoveControl.MoveItemEnd();
    }

    // ---------------------------------------------------------------- helpers

    private void Track(Tween t)
    {
        // Finished tweens are dropped on each call, so the list does not grow over a long volley.
        _petTweens.RemoveAll(static x => !x.IsActive);
        _petTweens.Add(t);
    }

    private void KillPetTweens()
    {
        foreach (var t in _petTweens) t.Kill();
        _petTweens.Clear();
    }

    private void PlayClip(AudioClip? clip)
    {
        if (playerControl.Exists()) playerControl.PlayAudio(clip, false);
    }

    private void SetBool(string name, bool value)
    {
        // Animators without a controller or without this parameter are passed over, so pets with
        // different animation sets can share the volley.
        if (PlayerAni.Exists() && PlayerAni.HasController && PlayerAni.HasParameter(name)) PlayerAni.SetBool(name, value);
    }

    private void SetTrigger(string name)
    {
        if (PlayerAni.Exists() && PlayerAni.HasController && PlayerAni.HasParameter(name)) PlayerAni.SetTrigger(name);
    }
}
