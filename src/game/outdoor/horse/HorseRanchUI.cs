/*
 * Builds the ranch's on-screen controls in code and wires them to one HorseExploreUI, which sits
 * on the same object as the UIRoot. Build makes the buttons, stick and panels from the corners
 * inwards, binds each click to a screen method by name, and stores in the screen's fields the
 * objects that the screen works with later. It returns a Parts with handles to the same controls.
 * After that HorseShootButton does the per-frame work here: it shows the shoot button while the
 * bow can fire and turns a press into the draw, while the release arrives as the ordinary click
 * bound in Build.
 */
using System.Numerics;
using Game.Art.Horse;
using Game.Shell;
using Host;
using Host.UI;
using static Game.Pets.PetsUi;

namespace Game.Outdoor.Horse;

/// <summary>
/// The horse ranch's screen as a UI root: home, the boy and girl rider buttons (the girl's lock with its
/// "n / 3"), the stick, jump, mount / dismount / call, sprint, speed, neigh, graze and doze, the bow and its
/// shot, the girl's unlock panel and the bow guide, all bound to a <see cref="HorseExploreUI"/>. Keys: WASD steer,
/// Space jumps, E shoots, F mounts, dismounts or calls, Q neighs, Z dozes, G grazes, X changes gear, Shift
/// sprints, B takes the bow out, Escape goes home.
/// </summary>
public static class HorseRanchUI
{
    /// <summary>
    /// Diameters in the 1280 by 720 reference units that Build lays everything out in, not device
    /// pixels.
    /// </summary>
    public const float Big = 120f, Small = 96f;
    public static readonly Color Green = HomeMenu.Green, Orange = HomeMenu.Orange, Blue = HomeMenu.Blue, Pink = HomeMenu.Pink, Purple = HomeMenu.Purple;
    public static readonly Color Brown = Color.Hex("#A1673A"), Red = Color.Hex("#F2604C"), Teal = Color.Hex("#26A69A"), Gold = Color.Hex("#FFB300");

    /// <summary>
    /// Handles to the controls of one Build call. The members are required, so a control added here
    /// must also be filled in at the end of Build or the code won't compile.
    /// </summary>
    public sealed class Parts
    {
        public required UIRoot Root { get; init; }
        public required HorseExploreUI Screen { get; init; }
        public required UIJoystick Stick { get; init; }
        public required UIButton Boy { get; init; }
        public required UIButton Girl { get; init; }
        public required UIButton Jump { get; init; }
        public required UIButton Mount { get; init; }
        public required UIButton Dismount { get; init; }
        public required UIButton Call { get; init; }
        public required UIButton Speed { get; init; }
        public required UIButton Sprint { get; init; }
        public required UIButton Neigh { get; init; }
        public required UIButton Graze { get; init; }
        public required UIButton Doze { get; init; }
        public required UIButton BowEquip { get; init; }
        public required UIButton Shoot { get; init; }
        public required UIButton Home { get; init; }
        public required UIButton WatchForGirl { get; init; }
        public required UIButton CloseLock { get; init; }
        public required UIButton CloseGuide { get; init; }
    }

    /// <summary>
    /// Makes a new object tree on every call and keeps no reference to it, so the caller holds the
    /// only Parts.
    /// </summary>
    public static Parts Build()
    {
        var go = new GameObject("UI Root");
        var root = go.AddComponent<UIRoot>();
        root.Kind = UIKind.Kit;
        root.ReferenceResolution = new Vector2(1280, 720);
        root.Match = 0.5f;
        root.Rect.Stretch();
        // The screen has to exist before the first button, because the Round helper below captures
        // it as the target of every click.
        var ui = go.AddComponent<HorseExploreUI>();
        var rect = root.Rect;

        // Makes one round button pinned to a corner or edge of the root. The offset runs from the
        // anchor with y upwards, so top anchors need a negative y and right anchors a negative x:
        // jump, at (-100, 110) from the bottom right, lands at (1180, 110) on the reference
        // screen. The op must name a public method of the screen; passing it with nameof keeps a
        // rename from breaking the binding unnoticed.
        UIButton Round(string name, string icon, Color colour, float size, Vector2 anchor, Vector2 at, string op, string? caption, params Key[] keys)
        {
            var b = HomeMenu.RoundButton(rect, name, icon, colour, size, caption);
            b.Rect.Anchor(anchor, at, new Vector2(size, size));
            Ranch(b);
            b.OnClick.Add(ui, op);
            if (keys.Length > 0) b.GameObject.AddComponent<UIKeyShortcut>().Keys = keys;
            return b;
        }

        var home = Round("BackButton", "Home", Orange, 84, new Vector2(0, 1), new Vector2(70, -62), nameof(HorseExploreUI.OutDoorScene), "Home", Key.Escape);

        // ---- riders, top left ----
        var riders = UIBuild.Element(rect, "RiderButtons");
        // An anchor x of 0.5 measures from the middle of the top edge, so at 1280 wide the pair
        // centres on 640 + 130 = 770. The buttons then sit 60 to either side, which leaves 32
        // between their 88-wide faces.
        riders.Anchor(new Vector2(0.5f, 1), new Vector2(130, -62), new Vector2(240, 110));
        ui.riderBtnParent = riders.GameObject;
        var boy = HomeMenu.RoundButton(riders, "BoyButton", "Boy", Blue, 88, "Boy");
        boy.Rect.Position = new Vector2(-60, 0);
        Ranch(boy);
        // The rider is passed as text: "0" is the boy and "1" the girl, matching the screen's
        // currentRider, where any value but 0 means the girl.
        boy.OnClick.Add(ui, nameof(HorseExploreUI.RiderButtonClick), "0");
        var girlBtn = HomeMenu.RoundButton(riders, "GirlButton", "Girl", Pink, 88, "Girl");
        girlBtn.Rect.Position = new Vector2(60, 0);
        Ranch(girlBtn);
        girlBtn.OnClick.Add(ui, nameof(HorseExploreUI.RiderButtonClick), "1");
        // The lock is a child of the girl's button, so it moves with it, and its depth puts the
        // dimming disc over her icon. The screen gets both the object and the count label.
        var lockObj = UIBuild.Element(girlBtn.Rect, "GirlLock", Vector2.Zero, new Vector2(88, 88));
        lockObj.Depth = 5;
        Sprite(lockObj, "Dim", "Circle", Vector2.Zero, new Vector2(88, 88), new Color(0, 0, 0, 0.45f));
        Sprite(lockObj, "Lock", "Lock", new Vector2(0, 10), new Vector2(40, 40), Color.White).Rect.Depth = 1;
        ui.girlLockLbl = Label(lockObj, "Count", "0 / 3", 22, new Vector2(0, -22), new Vector2(86, 28), Color.White, outline: true);
        ui.girlLockObj = lockObj.GameObject;

        // ---- the stick, bottom left ----
        var deck = UIBuild.Element(rect, "JoyDeck", Vector2.Zero, new Vector2(230, 230));
        deck.Anchor(new Vector2(0, 0), new Vector2(160, 160), new Vector2(230, 230));
        Sprite(deck, "Ring", "Circle", Vector2.Zero, new Vector2(230, 230), new Color(1f, 1f, 1f, 0.28f)).Rect.Depth = 1;
        Sprite(deck, "RingEdge", "Ring", Vector2.Zero, new Vector2(230, 230), new Color(1f, 1f, 1f, 0.8f)).Rect.Depth = 2;
        var knob = UIBuild.Element(deck, "Knob", Vector2.Zero, new Vector2(100, 100));
        // Ring, edge and knob take depths 1, 2 and 3 so the knob stays on top. The shade, face and
        // horseshoe are children of the knob and travel with it when the stick moves.
        knob.Depth = 3;
        Sprite(knob, "KnobShade", "Circle", new Vector2(0, -4), new Vector2(100, 100), new Color(0, 0, 0, 0.2f));
        Sprite(knob, "KnobFace", "Circle", Vector2.Zero, new Vector2(100, 100), Color.White).Rect.Depth = 1;
        var shoe = Sprite(knob, "KnobIcon", "Horseshoe", Vector2.Zero, new Vector2(54, 54), Brown);
        shoe.Atlas = RanchArt.Atlas;
        shoe.Rect.Depth = 2;
        deck.BlocksPointer = true;
        var stick = deck.GameObject.AddComponent<UIJoystick>();
        stick.Knob = knob;
        ui.stickControl = stick;

        // ---- riding and the horse, bottom right ----
        var br = new Vector2(1, 0);
        var jump = Round("JumpButton", "ArrowUp", Orange, Big, br, new Vector2(-100, 110), nameof(HorseExploreUI.RiderJump), "Jump [Space]", Key.Space);
        // Mount, dismount and call share one place and the F key, so only one of them may be
        // active at a time. Build leaves call showing and switches the other two off; the screen
        // receives all three objects to swap them.
        var mount = Round("MountButton", "Saddle", Green, Small, br, new Vector2(-250, 90), nameof(HorseExploreUI.MountButton), "Ride [F]", Key.F);
        var dismount = Round("DismountButton", "Dismount", Red, Small, br, new Vector2(-250, 90), nameof(HorseExploreUI.DismountButton), "Get off [F]", Key.F);
        var call = Round("CallHorseButton", "Whistle", Teal, Small, br, new Vector2(-250, 90), nameof(HorseExploreUI.CallAnimal), "Call [F]", Key.F);
        ui.mountBtn = mount.GameObject;
        ui.dismountBtn = dismount.GameObject;
        ui.callHorseBtn = call.GameObject;
        mount.GameObject.SetActive(false);
        dismount.GameObject.SetActive(false);

        var sprint = Round("SprintButton", "Sprint", Purple, Small, br, new Vector2(-100, 250), nameof(HorseExploreUI.ButtonShift), "Sprint [Shift]", Key.LeftShift, Key.RightShift);
        var speedBtn = Round("SpeedButton", RanchArt.SpeedSprites[0], Blue, Small, br, new Vector2(-250, 240), nameof(HorseExploreUI.ButtonSpeedClick), "Gear [X]", Key.X);
        // the gear picture is the button's own sprite, so a gear change sets both
        var gearIcon = speedBtn.Transform.FindDeep("Icon")!.GetComponent<UISprite>()!;
        // The screen gets the icon as speedBtnSprite to change the picture, and tinting is off so
        // that the button's state colours don't recolour it.
        speedBtn.Target = gearIcon;
        speedBtn.TintTarget = false;
        ui.speedBtn = speedBtn;
        ui.speedBtnSprite = gearIcon;

        var tr = new Vector2(1, 1);
        // The three 84-wide buttons step down the right edge by 108 (-60, -168, -276), which
        // leaves a gap of 24 between them.
        var neigh = Round("NeighButton", "Neigh", Gold, 84, tr, new Vector2(-70, -60), nameof(HorseExploreUI.ButtonHowlClick), "Neigh [Q]", Key.Q);
        var graze = Round("GrazeButton", "Grass", Green, 84, tr, new Vector2(-70, -168), nameof(HorseExploreUI.ButtonEatClick), "Graze [G]", Key.G);
        var doze = Round("DozeButton", "Sleep", Teal, 84, tr, new Vector2(-70, -276), nameof(HorseExploreUI.ButtonSleepClick), "Doze [Z]", Key.Z);

        // ---- the bow ----
        var bow = Round("BowButton", "Bow", Brown, Small, br, new Vector2(-400, 90), nameof(HorseExploreUI.WeaponEquip), "Bow [B]", Key.B);
        ui.bowBtn = bow.GameObject;
        var shoot = Round("ShootButton", "Bow", Red, Big, br, new Vector2(-400, 250), nameof(HorseExploreUI.WeaponAttrickUp), "Shoot [E]", Key.E);
        // Must come after Round has made the button, because the component looks up the UIButton
        // and UIRect on its own object when it is enabled.
        shoot.GameObject.AddComponent<HorseShootButton>().screen = ui;

        // ---- panels ----
        var (lockPanel, lockWindow) = Modal(rect, "RiderLockPanel", "Girl Rider", new Vector2(640, 420), Pink);
        var disc = Sprite(lockWindow, "Picture", "Circle", new Vector2(0, 60), new Vector2(130, 130), Pink);
        disc.Rect.Depth = 3;
        var girlIcon = Sprite(disc, "Icon", "Girl", Vector2.Zero, new Vector2(84, 84), Color.White);
        girlIcon.Atlas = RanchArt.Atlas;
        girlIcon.Rect.Depth = 4;
        Label(lockWindow, "Text", "Watch 3 videos to ride as the girl!", 28, new Vector2(0, -40), new Vector2(580, 40), Ink);
        // Centred at 120 and 240 wide, this spans 0 to 240; the Later button spans -240 to -40, so
        // the pair is balanced in the window with 40 between them.
        var watch = Pill(lockWindow, "WatchButton", "Ad", "Watch", Green, new Vector2(120, -135), new Vector2(240, 80));
        watch.OnClick.Add(ui, nameof(HorseExploreUI.WatchTvGetRider));
        var closeLock = Pill(lockWindow, "CloseButton", "Close", "Later", Red, new Vector2(-140, -135), new Vector2(200, 80));
        closeLock.OnClick.Add(ui, nameof(HorseExploreUI.HideRiderLockPanel));
        ui.riderLockPanel = lockPanel;

        var (guide, guideWindow) = Modal(rect, "GuidePanel", "Bow and Arrows", new Vector2(660, 420), Brown);
        var gdisc = Sprite(guideWindow, "Picture", "Circle", new Vector2(0, 60), new Vector2(130, 130), Brown);
        gdisc.Rect.Depth = 3;
        var bowIcon = Sprite(gdisc, "Icon", "Bow", Vector2.Zero, new Vector2(90, 90), Color.White);
        bowIcon.Atlas = RanchArt.Atlas;
        bowIcon.Rect.Depth = 4;
        Label(guideWindow, "Text", "Tap the ground to aim, lift your finger to shoot!", 26, new Vector2(0, -40), new Vector2(600, 40), Ink);
        var ok = Pill(guideWindow, "OkButton", "Check", "Got it", Green, new Vector2(0, -135), new Vector2(240, 80));
        ok.OnClick.Add(ui, nameof(HorseExploreUI.HideWeaponGuide));
        ui.guidePanel = guide;

        return new Parts
        {
            Root = root, Screen = ui, Stick = stick, Boy = boy, Girl = girlBtn, Jump = jump, Mount = mount, Dismount = dismount, Call = call,
            Speed = speedBtn, Sprint = sprint, Neigh = neigh, Graze = graze, Doze = doze, BowEquip = bow, Shoot = shoot, Home = home,
            WatchForGirl = watch, CloseLock = closeLock, CloseGuide = ok,
        };
    }

    /// <summary>The ranch's icons live in its own atlas.</summary>
    private static void Ranch(UIButton b)
    {
        // Only the child named "Icon" changes atlas, and a button without one is left alone. Any
        // icon name passed to Round must therefore exist in the ranch atlas, while the Pill
        // buttons keep the atlas they were made with.
        if (b.Transform.FindDeep("Icon")?.GetComponent<UISprite>() is { } icon) icon.Atlas = RanchArt.Atlas;
    }
}

/// <summary>
/// The shoot button: pressing it draws at the spot the screen's centre looks at (the marker goes there unless a
/// tap placed it), letting go looses the arrow (its click). Shown only while the bow is out.
/// </summary>
public sealed class HorseShootButton : Behaviour
{
    /// <summary>
    /// Set by Build just after the component is added; until then Update and OnPress do nothing.
    /// </summary>
    public HorseExploreUI? screen;
    private UIButton? _button;
    private UIRect? _rect;

    protected override void OnEnable()
    {
        _button = GetComponent<UIButton>();
        _rect = GetComponent<UIRect>();
        // Paired with the removal in OnDisable, so switching the object off and on never leaves
        // two handlers that would draw the bow twice per press.
        if (_button != null) _button.PressChanged += OnPress;
    }

    protected override void OnDisable()
    {
        if (_button != null) _button.PressChanged -= OnPress;
    }

    protected override void Update()
    {
        // Hides the rect instead of deactivating the object, since an inactive object gets no
        // Update and could never show itself again.
        if (_rect != null && screen.Exists()) _rect.Visible = screen.isCanAttack;
    }

    private void OnPress(UIButton b, bool down)
    {
        // Releases are ignored here because the click already handles them through
        // WeaponAttrickUp. The aim is set before WeaponAttrick so that the draw starts with the
        // marker in place.
        if (!down || !screen.Exists() || !screen.isCanAttack) return;
        screen.AimAtScreenCentre();
        screen.WeaponAttrick();
    }
}
