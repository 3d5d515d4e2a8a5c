using System.Collections;
using System.Numerics;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Rendering;
using Host.Tweens;

namespace Game.Home.Toys;

/// <summary>
/// The shared part of the action props: a prop shown for one action number, with its sounds on the pet's voice and
/// an optional camera close-up; any other pet event puts it away and snaps the camera back. The members differ in
/// whether they wait <see cref="DelayStart"/>, move to the pet, and how the camera moves.
/// </summary>
public abstract class ActionProp : Behaviour
{
    public const string PlayTrigger = "Play";

    // ---- scene-set ----
    public PlayerAniController? playerControl;
    public GameObject? ChildItem;
    public Animator? ChildAni;
    public int CurrentAniType = 4;
    public float MoveTime = 10f;
    public float DelayStart;
    public bool SetItemPos;
    public AudioClip?[] Clips = [];
    public float[] ClipTime = [];
    public bool IsCameraMove;
    public Transform? Movetarget;
    public float DelayTime;
    public float MoveCameraTime = 1f;
    public float DelayBackTime = 3f;

    // ---- state ----
    public bool IsMove;
    public Vector3 StartPos;
    public Quaternion StartRot = Quaternion.Identity;

    private PlayerAniController? _subscribed;
    private readonly List<Tween> _cameraTweens = new();

    /// <summary>The prop starts at the event itself rather than after <see cref="DelayStart"/>.</summary>
    protected virtual bool StartsAtOnce => false;
    /// <summary>The prop follows <see cref="SetItemPos"/> and moves to the pet when it shows.</summary>
    protected virtual bool MovesToPet => true;
    /// <summary>The prop plays <see cref="Clips"/>.</summary>
    protected virtual bool HasSounds => true;
    /// <summary>The prop may make a camera close-up.</summary>
    protected virtual bool UsesCamera => true;
    /// <summary>−1 (the pet entered the screen) stops a running prop.</summary>
    protected virtual bool StopsOnEntry => true;

    protected override void Start()
    {
        if (!playerControl.Exists()) playerControl = FindObjectOfType<PlayerAniController>();
        if (IsCameraMove && UsesCamera && Camera.Main is { } cam)
        {
            StartPos = cam.Transform.Position;
            StartRot = cam.Transform.Rotation;
        }
        Subscribe();
    }

    /// <summary>Subscribes to the pet's events; members that listen to more add theirs.</summary>
    protected virtual void Subscribe()
    {
        if (!playerControl.Exists()) return;
        playerControl.MoveComplete += HandleMoveComplete;
        _subscribed = playerControl;
    }

    protected virtual void Unsubscribe(PlayerAniController pet) => pet.MoveComplete -= HandleMoveComplete;

    protected override void OnDestroy()
    {
        if (_subscribed != null) Unsubscribe(_subscribed);
        _subscribed = null;
        KillCameraTweens();
    }

    protected PlayerAniController? Subscribed => _subscribed;

    public virtual void HandleMoveComplete(object sender, int e)
    {
        if (e == -1 && StopsOnEntry)
        {
            if (IsMove) StopAndSnapBack();
            return;
        }
        if (e == CurrentAniType)
        {
            if (IsMove) return;
            IsMove = true;
            if (StartsAtOnce) DelayStartSet();
            else Invoke(nameof(DelayStartSet), DelayStart);
            return;
        }
        if ((ChildItem.Exists() && ChildItem.ActiveSelf) || IsMove) StopAndSnapBack();
    }

    protected void StopAndSnapBack()
    {
        StopProp();
        if (IsCameraMove && UsesCamera) SnapCameraBack();
    }

    protected void StopProp()
    {
        IsMove = false;
        CancelInvoke();
        StopAllRoutines();
        if (ChildItem.Exists()) ChildItem.SetActive(false);
    }

    /// <summary>Puts the camera back where it started at once.</summary>
    protected virtual void SnapCameraBack()
    {
        KillCameraTweens();
        if (Camera.Main is not { } cam) return;
        cam.Transform.Position = StartPos;
        cam.Transform.Rotation = StartRot;
    }

    public void DelayStartSet()
    {
        if (HasSounds)
            for (int i = 0; i < Clips.Length; i++)
                StartRoutine(PlaySound(Clips[i], i < ClipTime.Length ? ClipTime[i] : 0f));
        if (ChildItem.Exists())
        {
            if (MovesToPet && SetItemPos && playerControl.Exists())
            {
                Transform.Position = playerControl.Transform.Position;
                Transform.Rotation = playerControl.Transform.Rotation;
            }
            ChildItem.SetActive(true);
            if (ChildAni.Exists() && ChildAni.HasController && ChildAni.HasParameter(PlayTrigger)) ChildAni.SetTrigger(PlayTrigger);
        }
        Invoke(nameof(HideChildItem), MoveTime);
        if (IsCameraMove && UsesCamera) Invoke(nameof(MoveCamera), DelayTime);
    }

    public IEnumerator PlaySound(AudioClip? sound, float time)
    {
        yield return new WaitSeconds(time);
        if (sound == null || !playerControl.Exists() || !playerControl.AudioSet.Exists()) yield break;
        var source = playerControl.AudioSet;
        source.Clip = sound;
        source.Play();
    }

    public virtual void MoveCamera()
    {
        if (Camera.Main is { } cam && Movetarget.Exists())
        {
            KillCameraTweens();
            _cameraTweens.Add(cam.Transform.MoveTo(Movetarget.Position, MoveCameraTime));
            _cameraTweens.Add(cam.Transform.RotateTo(Movetarget.Rotation, MoveCameraTime));
        }
        Invoke(nameof(MoveCameraBack), DelayBackTime);
    }

    public virtual void MoveCameraBack()
    {
        if (Camera.Main is not { } cam)
        {
            HideChildItem();
            return;
        }
        KillCameraTweens();
        _cameraTweens.Add(cam.Transform.MoveTo(StartPos, MoveCameraTime).OnComplete(HideChildItem));
        _cameraTweens.Add(cam.Transform.RotateTo(StartRot, MoveCameraTime));
    }

    public void HideChildItem()
    {
        IsMove = false;
        if (ChildItem.Exists()) ChildItem.SetActive(false);
    }

    private void KillCameraTweens()
    {
        foreach (var t in _cameraTweens) t.Kill();
        _cameraTweens.Clear();
    }
}

/// <summary>A prop that shows at the event itself, with sounds and a tweened close-up.</summary>
public sealed class MoveItems2 : ActionProp
{
    protected override bool StartsAtOnce => true;
    protected override bool MovesToPet => false;
}

/// <summary>A prop that shows after its delay at the pet's place, with sounds and a tweened close-up.</summary>
public sealed class MoveItems3 : ActionProp
{
}

/// <summary>A prop carried by the pet: like <see cref="MoveItems3"/>, and it may name its prop object instead of holding it.</summary>
public sealed class MoveItemInPlayer : ActionProp
{
    public string itemName = "";

    protected override void Start()
    {
        if (!ChildItem.Exists() && itemName.Length > 0)
        {
            ChildItem = GameObject.Find(itemName);
            if (ChildItem.Exists()) ChildItem.SetActive(false);
        }
        base.Start();
    }
}

/// <summary>
/// A close-up at the event itself: the camera is tweened, or, with <see cref="IsCameraAnim"/>, the camera's
/// animator plays its "Action3" close-up.
/// </summary>
public sealed class CamereMove : ActionProp
{
    public const string Action3 = "Action3";

    public bool IsCameraAnim;
    public Animator? cameraAnimator;

    protected override bool StartsAtOnce => true;
    protected override bool MovesToPet => false;

    protected override void Start()
    {
        if (IsCameraAnim && !cameraAnimator.Exists() && Camera.Main is { } cam)
            cameraAnimator = cam.GetComponent<Animator>() ?? cam.GameObject.AddComponent<Animator>();
        base.Start();
    }

    private bool HasCameraAnimator => cameraAnimator.Exists();

    private void SetAction3(bool on)
    {
        if (cameraAnimator.Exists() && cameraAnimator.HasController && cameraAnimator.HasParameter(Action3)) cameraAnimator.SetBool(Action3, on);
    }

    public override void HandleMoveComplete(object sender, int e)
    {
        if (e == -2 && IsCameraMove && HasCameraAnimator) SetAction3(false);
        base.HandleMoveComplete(sender, e);
    }

    protected override void SnapCameraBack()
    {
        if (HasCameraAnimator)
        {
            SetAction3(false);
            return;
        }
        base.SnapCameraBack();
    }

    public override void MoveCamera()
    {
        if (!HasCameraAnimator)
        {
            base.MoveCamera();
            return;
        }
        SetAction3(true);
        Invoke(nameof(MoveCameraBack), DelayBackTime);
    }

    public override void MoveCameraBack()
    {
        if (!HasCameraAnimator)
        {
            base.MoveCameraBack();
            return;
        }
        SetAction3(false);
    }
}

/// <summary>An idle prop (a butterfly by the pet): no sounds, no camera; listening or speaking puts it away.</summary>
public sealed class IdleItems : ActionProp
{
    protected override bool HasSounds => false;
    protected override bool UsesCamera => false;
    protected override bool StopsOnEntry => false;

    protected override void Subscribe()
    {
        base.Subscribe();
        if (Subscribed is { } pet) pet.ListenCall += HandleListenCall;
    }

    protected override void Unsubscribe(PlayerAniController pet)
    {
        base.Unsubscribe(pet);
        pet.ListenCall -= HandleListenCall;
    }

    public void HandleListenCall(object sender, int e)
    {
        if (!IsMove || e is not (0 or 2) || !ChildItem.Exists() || !ChildItem.ActiveSelf) return;
        StopProp();
    }
}
