using System.Globalization;
using System.Numerics;
using Game.Ads;
using Game.Art.Cat;
using Game.Home;
using Game.Pets;
using Game.Shell;
using Host;
using Host.Audio;
using Host.Rendering;
using Host.Rigs;
using Host.Sky;
using Host.UI;
using static Game.Pets.PetsUi;

namespace Game.Outdoor.Cat;

/// <summary>
/// The cat scenes' screen: puts the current cat into the scene under <see cref="playerParent"/>, aims the follow
/// camera at its "CameraFollow" point, forwards the jump button and leads to the other cat scene or home.
/// </summary>
public sealed class CatOutDoorUI : Behaviour
{
    public CatMoveController? catController;
    public AudioSource? ballAudio;
    public Camera? playerCamera;
    public FollowCameraRig? cameraDriven;
    public SkyManager? enviroMgr;
    public Transform? playerParent;

    /// <summary>The screen's widgets (the UI root).</summary>
    public GameObject? ScreenRoot { get; private set; }

    /// <summary>The cat made on creation, or null when the build has no such template.</summary>
    public GameObject? Cat { get; private set; }

    protected override void Awake()
    {
        var path = CatTemplates.PathFor(PetRoster.CurrentDog);
        var template = Resources.Load<GameObject>(path);
        if (template == null)
        {
            Log.Warning("CatOutDoorUI: no template " + path + "; the scene has no cat");
            return;
        }
        Cat = EngineObject.Instantiate(template, playerParent);
        Cat.Transform.LocalPosition = Vector3.Zero;
        Cat.Transform.LocalRotation = Quaternion.Identity;
        Cat.Transform.LocalScale = template.Transform.LocalScale;
        catController = Cat.GetComponent<CatMoveController>();
        if (catController.Exists()) catController.BallAudio = ballAudio;
        if (cameraDriven.Exists())
        {
            cameraDriven.Follow = Cat.Transform;
            cameraDriven.LookAt = Cat.Transform.Find("CameraFollow") ?? Cat.Transform;
            cameraDriven.LookHeight = 0f;
            cameraDriven.AnimatedTarget = Cat.GetComponent<Host.Animation.Animator>();
            cameraDriven.Snap();
        }
        if (enviroMgr.Exists()) enviroMgr.Player = Cat;
    }

    protected override void Start()
    {
        if (MobileAdsManager.Instance.Exists()) MobileAdsManager.Instance.ShowBannerAds(Game.Ads.TextAnchor.LowerCenter);
    }

    public void Jump()
    {
        if (catController.Exists()) catController.Jump();
    }

    public void BackGameScene()
    {
        Leave(LoadingSceneManager.HomeSceneName);
    }

    /// <summary>Goes to outdoor scene "OutDoor" + <paramref name="id"/> ("" the garden, "1" the room indoors).</summary>
    public void OutDoor(string id)
    {
        Leave("OutDoor" + (id ?? ""));
    }

    private static void Leave(string scene)
    {
        if (MobileAdsManager.Instance.Exists()) MobileAdsManager.Instance.HideBannerAds();
        PlayerPrefsKey._sceneToLoad = scene;
        SceneManager.LoadScene(Game.Scenes.LoadScreen.Name);
    }

    /// <summary>
    /// The screen's widgets: joystick (bottom left), jump and swipe buttons (bottom right), home, the door to the
    /// other cat scene and the coin label. <paramref name="otherScene"/> is the id <see cref="OutDoor"/> takes.
    /// </summary>
    public static CatOutDoorUI BuildScreen(string otherScene, string doorCaption, string doorIcon)
    {
        var go = new GameObject("UI Root");
        var root = go.AddComponent<UIRoot>();
        root.Kind = UIKind.Kit;
        root.ReferenceResolution = new Vector2(1280, 720);
        root.Match = 0.5f;
        root.Rect.Stretch();
        var rect = root.Rect;
        // the screen component goes on its own object so that the scene sets its fields before it wakes
        var holder = new GameObject("CatOutDoorUI");
        holder.SetActive(false);
        var ui = holder.AddComponent<CatOutDoorUI>();
        ui.ScreenRoot = go;

        var coins = CoinPill(rect, new Vector2(24, -20), out _);
        go.AddComponent<OutdoorCoinLabel>().label = coins;

        var home = HomeMenu.RoundButton(rect, "BackButton", "Home", OutdoorUI.Orange, 84, "Home");
        home.Rect.Anchor(new Vector2(0, 1), new Vector2(280, -22), new Vector2(84, 84), new Vector2(0, 1));
        home.OnClick.Add(ui, nameof(BackGameScene));
        home.GameObject.AddComponent<UIKeyShortcut>().Keys = [Key.Escape];

        var door = Pill(rect, "DoorButton", doorIcon, doorCaption, OutdoorUI.Blue, Vector2.Zero, new Vector2(230, 76));
        door.Rect.Anchor(new Vector2(1, 1), new Vector2(-30, -24), new Vector2(230, 76), new Vector2(1, 1));
        door.OnClick.Add(ui, nameof(OutDoor), otherScene);
        door.GameObject.AddComponent<UIKeyShortcut>().Keys = [Key.Tab];

        var jump = HomeMenu.RoundButton(rect, "JumpButton", "Jump", OutdoorUI.Orange, OutdoorUI.ContextSize, "Jump  [Space]");
        jump.Rect.Anchor(new Vector2(1, 0), new Vector2(-110, 120), new Vector2(OutdoorUI.ContextSize, OutdoorUI.ContextSize));
        jump.GameObject.AddComponent<UITouchAction>().Action = 1;
        jump.GameObject.AddComponent<UIKeyShortcut>().Keys = [Key.Space];
        var swipe = HomeMenu.RoundButton(rect, "AttackButton", "Paw", OutdoorUI.Pink, OutdoorUI.ContextSize, "Swipe  [E]");
        swipe.Rect.Anchor(new Vector2(1, 0), new Vector2(-250, 110), new Vector2(OutdoorUI.ContextSize, OutdoorUI.ContextSize));
        swipe.GameObject.AddComponent<UITouchAction>().Action = 2;
        swipe.GameObject.AddComponent<UIKeyShortcut>().Keys = [Key.E];

        OutdoorUI.Joystick(rect, Color.Hex("#F4A261"));
        _ = CultureInfo.InvariantCulture;
        return ui;
    }
}
