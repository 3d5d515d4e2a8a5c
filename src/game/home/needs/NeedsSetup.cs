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
    public static readonly Vector2 ScreenNudge = new(46f, 6f);
    /// <summary>Below menus, dialogs and ad overlays.</summary>
    public const int CanvasSortingOrder = -10;

    private static readonly Vector2 ThinkSize = new(236f, 184f);
    private static readonly Vector2 CloudCentre = new(140f, 114f);
    private static readonly Vector2 CloudSize = new(200f, 142f);
    private static readonly Vector2 IconSize = new(108f, 108f);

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
        var keep = bubbleGo.AddComponent<BubbleKeepOnScreen>();
        keep.Follow = follow;
        keep.BodySize = ThinkSize;

        var think = UIBuild.Element(bubbleRect, "Think", Vector2.Zero, ThinkSize);
        think.Pivot = Vector2.Zero;
        var ani = think.GameObject.AddComponent<Animator>();
        ani.RuntimeAnimatorController = NeedsArt.BubbleController();
        think.Transform.LocalScale = new Vector3(BubblePop.StartScale, BubblePop.StartScale, 1f);

        // the trail of puffs runs from the pet's head (the pivot) up to the cloud
        // (positions from the body's bottom-left corner)
        FromCorner(Sprite(think, "PuffSmall", NeedsArt.Puff, Vector2.Zero, Vector2.One), new Vector2(12f, 10f), new Vector2(22f, 22f));
        FromCorner(Sprite(think, "PuffLarge", NeedsArt.Puff, Vector2.Zero, Vector2.One), new Vector2(35f, 34f), new Vector2(34f, 34f));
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
/// Keeps the whole bubble on screen when the head is near an edge (a close camera puts it near the top): the
/// bubble slides in from the edge, its tail still starting at the head where there is room.
/// </summary>
public sealed class BubbleKeepOnScreen : Behaviour
{
    /// <summary>Pixels kept free along the screen's edges, per UI unit.</summary>
    public float Margin = 8f;
    public UIFollowWorld? Follow;
    /// <summary>The body's full size in UI units, measured from the bubble's point (its tail) up and to the right.</summary>
    public Vector2 BodySize;

    protected override void LateUpdate()
    {
        if (!Follow.Exists()) return;
        // follow first, so the order of the two after-frame hooks does not matter
        Follow.Follow();
        var rect = UIRect.Of(GameObject);
        // hidden: the head is behind the camera
        if (!rect.Visible) return;
        Vector2 scale = rect.ParentRect?.ScreenScale ?? Vector2.One;
        Vector2 tail = rect.ScreenCenter;
        Vector2 min = tail, max = tail + BodySize * scale;
        var screen = Engine.Current.Screen;
        float m = Margin * scale.Y;
        Vector2 shift = Vector2.Zero;
        if (max.X > screen.Width - m) shift.X = screen.Width - m - max.X;
        if (min.X + shift.X < m) shift.X = m - min.X;
        if (max.Y > screen.Height - m) shift.Y = screen.Height - m - max.Y;
        if (min.Y + shift.Y < m) shift.Y = m - min.Y;
        if (shift != Vector2.Zero) rect.SetScreenPosition(tail + shift);
    }
}
