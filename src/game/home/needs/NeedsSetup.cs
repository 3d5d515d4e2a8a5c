using System.Numerics;
using Host;
using Host.Animation;
using Host.Physics;
using Host.Rendering;
using Host.UI;

namespace Game.Home;

/// <summary>What <see cref="NeedsSetup.Attach"/> built, for tests and other builders.</summary>
public sealed record NeedsHandles(
    PlayerStateManager Manager,
    HideTittleBubble Bubble,
    UIRoot Canvas,
    UIFollowWorld Follow,
    UIButton Button,
    UISprite[] Prompts);

/// <summary>
/// Adds the needs to a scene: the manager, and the thought bubble on its own canvas ("CanvasThink") floating over
/// the pet's head through the main camera.
/// </summary>
public static class NeedsSetup
{
    /// <summary>Above the followed point, in world units.</summary>
    public static readonly Vector3 HeadClearance = new(0f, 0.18f, 0f);
    /// <summary>Between the top of a round head and the bubble's tail, in world units.</summary>
    public const float HeadGap = 0.04f;
    /// <summary>Beside the head on screen, in UI units, so the pet's face stays visible.</summary>
    public static readonly Vector2 ScreenNudge = new(24f, 0f);
    /// <summary>Below menus, dialogs and ad overlays.</summary>
    public const int CanvasSortingOrder = -10;

    private static readonly Vector2 CloudCentre = new(122f, 98f);
    private static readonly Vector2 CloudSize = new(180f, 128f);
    /// <summary>The body from the tail (its pivot) to the cloud's far corner.</summary>
    private static readonly Vector2 ThinkSize = CloudCentre + CloudSize * 0.5f;
    private static readonly Vector2 IconSize = new(98f, 98f);

    /// <summary>
    /// Builds the needs into the scene being built. With no pet given (the pet loader places it later) the pet is
    /// looked up on the first frames and wired then.
    /// </summary>
    public static NeedsHandles Attach(GameObject? pet = null)
    {
        var canvas = UIBuild.Root(PlayerStateManager.ThinkCanvasName, UIKind.Kit, sortingOrder: CanvasSortingOrder);

        var bubbleRect = UIBuild.Element(canvas, "ThinkBubble", Vector2.Zero, new Vector2(8f, 8f));
        var bubbleGo = bubbleRect.GameObject;
        var follow = bubbleGo.AddComponent<UIFollowWorld>();
        follow.Projector = ProjectThroughMainCamera;
        follow.WorldOffset = HeadClearance;
        follow.ScreenOffset = ScreenNudge;
        var bubble = bubbleGo.AddComponent<HideTittleBubble>();
        var placement = bubbleGo.AddComponent<BubblePlacement>();
        placement.Follow = follow;

        var think = UIBuild.Element(bubbleRect, "Think", Vector2.Zero, ThinkSize);
        think.Pivot = Vector2.Zero;
        placement.Body = think;
        var ani = think.GameObject.AddComponent<Animator>();
        ani.RuntimeAnimatorController = NeedsArt.BubbleController();
        think.Transform.LocalScale = new Vector3(BubblePop.StartScale, BubblePop.StartScale, 1f);

        // the trail of puffs runs from the pet's head (the pivot) up to the cloud
        // (positions from the body's bottom-left corner)
        FromCorner(Sprite(think, "PuffSmall", NeedsArt.Puff, Vector2.Zero, Vector2.One), new Vector2(10f, 9f), new Vector2(20f, 20f));
        FromCorner(Sprite(think, "PuffLarge", NeedsArt.Puff, Vector2.Zero, Vector2.One), new Vector2(30f, 29f), new Vector2(30f, 30f));
        var cloud = Sprite(think, "Cloud", NeedsArt.Cloud, Vector2.Zero, Vector2.One);
        FromCorner(cloud, CloudCentre, CloudSize);
        cloud.GameObject.AddComponent<BubbleBob>();
        var button = cloud.GameObject.AddComponent<UIButton>();
        button.Target = cloud;
        button.OnClick.Add(bubble, nameof(HideTittleBubble.ThinkClick));

        var prompts = new[]
        {
            Sprite(cloud, "Hunger", NeedsArt.HungerIcon, new Vector2(4f, -3f), IconSize),
            Sprite(cloud, "Sleep", NeedsArt.SleepIcon, new Vector2(4f, -2f), IconSize),
            Sprite(cloud, "NoHappy", NeedsArt.UnhappyIcon, new Vector2(4f, -2f), IconSize),
        };
        foreach (var p in prompts) p.GameObject.SetActive(false);

        bubble.TittleAni = ani;
        bubble.Think = think.GameObject;
        bubble.States = [prompts[0].GameObject, prompts[1].GameObject, prompts[2].GameObject];
        think.GameObject.SetActive(false);
        bubbleGo.SetActive(false);

        var managerGo = new GameObject("PlayerStateManager");
        var manager = managerGo.AddComponent<PlayerStateManager>();
        manager.thinkBubble = bubble;
        if (pet != null) Wire(manager, bubble, follow, pet);
        // the pet (or its controller) may be placed after the scene is built: look for it on the first frames
        if (!manager.playerController.Exists()) managerGo.AddComponent<NeedsPetLink>().Pet = pet;

        return new NeedsHandles(manager, bubble, canvas, follow, button, prompts);
    }

    /// <summary>The point the bubble floats over: the pet's head collider, else its camera target, else the pet.</summary>
    public static Transform HeadOf(GameObject pet)
    {
        foreach (var c in pet.GetComponentsInChildren<Collider>(includeInactive: true))
            if (c.GameObject.Name == "Head") return c.Transform;
        return pet.Transform.FindDeep("CameraTarget") ?? pet.Transform;
    }

    /// <summary>From the followed point up to just above the head: a round head's top, else a fixed clearance.</summary>
    public static Vector3 ClearanceOver(Transform head)
        => head.GameObject.GetComponent<SphereCollider>() is { } sphere
            ? new Vector3(0f, (sphere.Center.Y + sphere.Radius) * head.LossyScale.Y + HeadGap, 0f)
            : HeadClearance;

    internal static void Wire(PlayerStateManager manager, HideTittleBubble bubble, UIFollowWorld? follow, GameObject pet)
    {
        var head = HeadOf(pet);
        var controller = pet.GetComponentInChildren<PlayerAniController>(includeInactive: true) ?? pet.GetComponentInParent<PlayerAniController>();
        if (!manager.playerController.Exists()) manager.playerController = controller;
        if (!bubble.playerSet.Exists()) bubble.playerSet = controller;
        if (!manager.thinkFollowObj.Exists()) manager.thinkFollowObj = head.GameObject;
        if (follow != null && !follow.Target.Exists())
        {
            follow.Target = head;
            follow.WorldOffset = ClearanceOver(head);
        }
    }

    private static Vector3? ProjectThroughMainCamera(Vector3 world)
        => Camera.Main is { } cam ? cam.WorldToScreenPoint(world) : null;

    private static void FromCorner(UISprite s, Vector2 centre, Vector2 size)
        => s.Rect.Anchor(Vector2.Zero, centre, size, new Vector2(0.5f, 0.5f));

    private static UISprite Sprite(Component parent, string name, string sprite, Vector2 position, Vector2 size)
    {
        var s = UIBuild.Sprite(parent, name, sprite, position, size);
        s.Atlas = NeedsArt.Atlas;
        return s;
    }
}

/// <summary>Finds the pet's controller once the pet loader has placed it and hands it to the needs.</summary>
public sealed class NeedsPetLink : Behaviour
{
    /// <summary>Frames to keep looking before giving up (the loader places the pet on its first frames).</summary>
    public const int SearchFrames = 30;

    /// <summary>The pet model when the scene knows it; else the first pet controller in the scene is taken.</summary>
    public GameObject? Pet;
    private int _frames;

    protected override void Update()
    {
        var controller = Pet.Exists()
            ? Pet.GetComponentInChildren<PlayerAniController>(includeInactive: true)
            : FindObjectOfType<PlayerAniController>();
        if (controller != null && GetComponent<PlayerStateManager>() is { } manager && manager.thinkBubble.Exists())
        {
            NeedsSetup.Wire(manager, manager.thinkBubble, manager.thinkBubble.GetComponent<UIFollowWorld>(), Pet.Exists() ? Pet : controller.GameObject);
            controller.SetIntID((int)manager._CurrentStatus);
            Enabled = false;
            return;
        }
        if (++_frames >= SearchFrames) Enabled = false;
    }
}

/// <summary>
/// Places the bubble beside the head: it opens towards the wider side of the screen (mirroring its body when the
/// head crosses the middle), and stays whole on screen near the edges (a close camera puts the head near the
/// top): pushed down from the top edge it also moves aside, so its tail stays off the head.
/// </summary>
public sealed class BubblePlacement : Behaviour
{
    /// <summary>Pixels kept free along the screen's edges, per UI unit.</summary>
    public float Margin = 8f;
    public UIFollowWorld? Follow;
    /// <summary>The body (tail at its pivot, cloud up and out to one side).</summary>
    public UIRect? Body;
    /// <summary>Sideways move per unit pushed down from the top edge.</summary>
    public float SlideAside = 0.6f;
    /// <summary>How far past the middle (a share of the width) the head goes before the bubble changes sides.</summary>
    public float SideHysteresis = 0.03f;

    /// <summary>+1 while the bubble opens to the right of the head, −1 to the left.</summary>
    public int Side { get; private set; } = 1;

    protected override void LateUpdate()
    {
        if (!Follow.Exists() || !Body.Exists()) return;
        // follow first, so the order of the two after-frame hooks does not matter
        Follow.Follow();
        var rect = UIRect.Of(GameObject);
        // hidden: the head is behind the camera
        if (!rect.Visible) return;
        var screen = Engine.Current.Screen;
        Vector2 scale = rect.ParentRect?.ScreenScale ?? Vector2.One;
        float head = rect.ScreenCenter.X - Follow.ScreenOffset.X * scale.X;
        float middle = screen.Width * 0.5f, band = screen.Width * SideHysteresis;
        if (Side > 0 && head > middle + band) Mirror();
        else if (Side < 0 && head < middle - band) Mirror();

        Vector2 tail = rect.ScreenCenter;
        Vector2 size = Body.Size * scale;
        Vector2 min = new(Side > 0 ? tail.X : tail.X - size.X, tail.Y), max = min + size;
        float m = Margin * scale.Y;
        Vector2 shift = Vector2.Zero;
        if (max.Y > screen.Height - m)
        {
            shift.Y = screen.Height - m - max.Y;
            shift.X = -shift.Y * SlideAside * Side;
        }
        if (min.Y + shift.Y < m) shift.Y = m - min.Y;
        if (max.X + shift.X > screen.Width - m) shift.X = screen.Width - m - max.X;
        if (min.X + shift.X < m) shift.X = m - min.X;
        if (shift != Vector2.Zero) rect.SetScreenPosition(tail + shift);
    }

    /// <summary>Flips the body's layout (not its pictures) to the other side of the tail.</summary>
    private void Mirror()
    {
        Side = -Side;
        Follow!.ScreenOffset = new Vector2(-Follow.ScreenOffset.X, Follow.ScreenOffset.Y);
        var body = Body!;
        body.Pivot = new Vector2(1f - body.Pivot.X, body.Pivot.Y);
        var t = body.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject.GetComponent<UIRect>();
            if (child == null) continue;
            child.AnchorMin = new Vector2(1f - child.AnchorMin.X, child.AnchorMin.Y);
            child.AnchorMax = new Vector2(1f - child.AnchorMax.X, child.AnchorMax.Y);
            child.Position = new Vector2(-child.Position.X, child.Position.Y);
        }
        Follow.Follow();
    }
}
