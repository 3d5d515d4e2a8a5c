/*
 * Moves the pet with the pointer for as long as the component is enabled, so enabling it begins a
 * drag and disabling it ends one. OnEnable records where the pet was grabbed, and Update measures
 * each later pointer position against that record and eases the pet towards the result. OnDisable
 * lowers the drag flags again but leaves the pet where it was dragged, apart from the RealDog's
 * height.
 */
using System.Numerics;
using Game.Art.Anim;
using Host;
using Host.Animation;
using Host.Rendering;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Home.Toys;

/// <summary>
/// Enabled while the player drags the pet by hand: the pet follows the pointer sideways, and pointer travel up the
/// screen carries it back into the room (<see cref="DragY"/> units of depth per unit), within the limits.
/// </summary>
public sealed class DragPlayerAni : Behaviour
{
    public const string SelectParticleName = "SelectParticle";
    public const float FollowRate = 3f;
    public const float RealDogLift = 0.5f;

    public Transform? Player;
    public Animator? PlayerAni;
    public PlayerAniController? PlayerControl;
    public GameObject? SelectParticle;
    public Vector3 screenSpace;
    public Vector3 offset;
    public float startZ, startY;
    public float addY;
    public float MinX = -2.5f, MaxX = 2.5f, MinY, MaxY, MinZ = -1.5f, MaxZ = 1.8f;
    public float DragY = 4f;

    protected override void OnEnable()
    {
        if (!Player.Exists()) Player = Transform;
        if (!PlayerControl.Exists()) PlayerControl = Player.GetComponent<PlayerAniController>() ?? FindObjectOfType<PlayerAniController>();
        if (!PlayerAni.Exists()) PlayerAni = Player.GetComponent<Animator>();
        if (!SelectParticle.Exists()) SelectParticle = Player.Find(SelectParticleName)?.GameObject;
        var cam = Camera.Main;
        if (cam != null)
        {
            // Must come before the offset: PointerWorld reads this depth to place the flat pointer
            // in the world at the pet's distance from the camera.
            screenSpace = cam.WorldToScreenPoint(Player.Position);
            // Keeps the gap between pet and pointer, so the pet does not jump to the pointer when
            // grabbed.
            offset = Player.Position - PointerWorld(cam);
        }
        startZ = Player.Position.Z;
        startY = Player.Position.Y;
        SetDrag(true);
        if (SelectParticle.Exists()) SelectParticle.SetActive(true);
        if (PlayerControl.Exists())
        {
            PlayerControl.IsDrag = true;
            if (PlayerControl.CurrentPlayerType == PlayerType.RealDog) SetLocalY(startY + RealDogLift);
        }
    }

    private Vector3 PointerWorld(Camera cam)
    {
        var p = Input.PointerPosition;
        return cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, screenSpace.Z));
    }

    protected override void Update()
    {
        if (!Input.GetMouseButton(0) || Camera.Main is not { } cam || !Player.Exists()) return;
        var v = PointerWorld(cam) - offset;
        addY = v.Y - startY;
        // Upward travel becomes depth while height stays as it is. With startZ 0, raising the
        // pointer by 0.2 gives depth 0.8; raising it by 0.5 gives 2, which the limit cuts to 1.8.
        var target = GetLimitPos(new Vector3(v.X, Player.Position.Y, startZ + addY * DragY));
        // Covers a share of the remaining gap, 6% in a frame of 0.02 s. The clamp keeps a frame
        // longer than a third of a second from overshooting the target.
        Player.Position = Vector3.Lerp(Player.Position, target, Maths.Clamp01(Time.Delta * FollowRate));
    }

    protected override void OnDisable()
    {
        SetDrag(false);
        if (SelectParticle.Exists()) SelectParticle.SetActive(false);
        if (!PlayerControl.Exists()) return;
        PlayerControl.IsDrag = false;
        if (PlayerControl.CurrentPlayerType == PlayerType.RealDog) SetLocalY(startY);
    }

    /// <summary><paramref name="pos"/> with its x and depth held inside the drag limits.</summary>
    public Vector3 GetLimitPos(Vector3 pos) => new(Maths.Clamp(pos.X, MinX, MaxX), pos.Y, Maths.Clamp(pos.Z, MinZ, MaxZ));

    private void SetLocalY(float y)
    {
        if (!Player.Exists()) return;
        var p = Player.LocalPosition;
        Player.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    private void SetDrag(bool on)
    {
        if (PlayerAni.Exists() && PlayerAni.HasController && PlayerAni.HasParameter(PetAnimators.Drag)) PlayerAni.SetBool(PetAnimators.Drag, on);
    }
}
