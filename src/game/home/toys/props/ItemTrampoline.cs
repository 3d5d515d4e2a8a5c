/*
 * Runs one trampoline play from StartMove to Stop. StartMove sets out the board, puts the pet at
 * PlayerPos and turns gravity on; a second later DelayMove arms the fall check. PlayerSpring is
 * the bounce, called from outside at each landing. FixedUpdate ends the play once the armed pet is
 * down at the height it had in Start, and Stop undoes what StartMove switched on.
 */
using System.Numerics;
using Game.Ads;
using Game.Art.Anim;
using Game.Shell;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Physics;

namespace Game.Home.Toys;

/// <summary>
/// The trampoline: the pet is put on the board and bounces each time it lands; the player drags the board under
/// it; a pet that falls beside the board ends the play.
/// </summary>
public sealed class ItemTrampoline : Behaviour, ISpringBoard
{
    public const float SpringUp = 6f, SideStep = 0.1f;
    public const float ArmDelay = 1f;

    public Transform? Player;
    public Animator? PlayerAni;
    public PlayerAniController? playerControl;
    public Rigidbody? rig;
    public Transform? PlayerPos;
    public Transform? trampolineTrans;
    public Transform? trampolineStartTrans;
    public AudioClip? trampolineAudio, dropAudio;
    public bool IsMove;
    public MoveItemDog? MoveControl;
    public Vector3 playerStartPos;

    protected override void Start()
    {
        if (!playerControl.Exists()) playerControl = FindObjectOfType<PlayerAniController>();
        if (!Player.Exists() && playerControl.Exists()) Player = playerControl.Transform;
        if (!PlayerAni.Exists() && Player.Exists()) PlayerAni = Player.GetComponent<Animator>();
        if (!rig.Exists() && Player.Exists()) rig = Player.GetComponent<Rigidbody>();
        // The height kept here is the drop line for every later play, so PlayerPos has to lie
        // above it or the play ends as soon as it is armed.
        if (Player.Exists()) playerStartPos = Player.Position;
    }

    /// <summary>
    /// Looked up afresh at each use; null when there is no outdoor menu or guide, and callers then
    /// skip it.
    /// </summary>
    private static GameObject? Guide => UIOutDoor.instance is { } menu && menu.trampolineGuideObj.Exists() ? menu.trampolineGuideObj : null;

    public void StartMove()
    {
        if (Guide is { } guide) guide.SetActive(true);
        if (MobileAdsManager.Instance.Exists()) MobileAdsManager.Instance.HideBannerAds();
        if (trampolineTrans.Exists())
        {
            trampolineTrans.GameObject.SetActive(true);
            if (trampolineStartTrans.Exists())
            {
                trampolineTrans.Position = trampolineStartTrans.Position;
                trampolineTrans.Rotation = trampolineStartTrans.Rotation;
            }
        }
        if (Player.Exists() && PlayerPos.Exists()) Player.Position = PlayerPos.Position;
        if (rig.Exists())
        {
            rig.Velocity = Vector3.Zero;
            rig.UseGravity = true;
        }
        // Until this fires the pet's height is not checked. The call is pending by name, so Stop
        // can still cancel it.
        Invoke(nameof(DelayMove), ArmDelay);
    }

    public void DelayMove() => IsMove = true;

    /// <summary>Thrown up as the pet lands on the board, a little to one side.</summary>
    public void PlayerSpring()
    {
        if (rig.Exists())
        {
            int n = Rand.Range(-15, 15);
            // Adds to the current velocity instead of replacing it: a vertical speed of -2 becomes
            // 4. A draw of 10 pushes the pet sideways by -1, a draw of -10 by +1.
            rig.Velocity += new Vector3(-n * SideStep, SpringUp, 0);
        }
        if (PlayerAni.Exists() && PlayerAni.HasController && PlayerAni.HasParameter(PetAnimators.Spring)) PlayerAni.SetTrigger(PetAnimators.Spring);
        if (playerControl.Exists()) playerControl.PlayAudio(trampolineAudio, false);
    }

    protected override void FixedUpdate()
    {
        if (!IsMove || !Player.Exists()) return;
        // Being exactly at the starting height already counts as a drop.
        if (Player.Position.Y > playerStartPos.Y) return;
        Log.Info("-----------drop--------");
        // Clears IsMove, so one fall is handled once and not again on the next physics step.
        Stop();
        if (PlayerAni.Exists() && PlayerAni.HasController && PlayerAni.HasParameter(PetAnimators.Drop)) PlayerAni.SetTrigger(PetAnimators.Drop);
        if (playerControl.Exists()) playerControl.PlayAudio(dropAudio, false);
    }

    public void Stop()
    {
        if (MobileAdsManager.Instance.Exists()) MobileAdsManager.Instance.ShowBannerAds(TextAnchor.LowerCenter);
        IsMove = false;
        // Drops a DelayMove still waiting; otherwise a play stopped within its first second would
        // be armed after its end.
        CancelInvoke();
        if (rig.Exists())
        {
            rig.UseGravity = false;
            rig.Velocity = Vector3.Zero;
        }
        if (trampolineTrans.Exists()) trampolineTrans.GameObject.SetActive(false);
        if (MoveControl.Exists()) MoveControl.MoveItemEnd();
        if (Guide is { } guide) guide.SetActive(false);
    }
}
