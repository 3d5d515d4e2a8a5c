using System.Globalization;
using Game.Ads;
using Game.Outdoor.Wild;
using Game.Pets;
using Game.Shell;
using Host;
using Host.Audio;
using Host.Locomotion;
using Host.Rendering;
using Host.Rigs;
using Host.Sky;
using Host.UI;

namespace Game.Outdoor.Farm;

/// <summary>What the goat, fox and rabbit screens share: loading the pet, the animal buttons, the way home.</summary>
public static class FarmPetLoad
{
    /// <summary>Creates resource <paramref name="path"/> under <paramref name="parent"/>, or logs and returns null.</summary>
    public static GameObject? Load(string screen, string path, Transform? parent)
    {
        var template = Resources.Load<GameObject>(path);
        if (template == null)
        {
            Log.Warning(screen + ": no template " + path + "; the scene has no pet");
            return null;
        }
        var pet = EngineObject.Instantiate(template, parent);
        pet.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        pet.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        pet.Transform.LocalScale = template.Transform.LocalScale;
        return pet;
    }

    public static string CurrentNumber => PetRoster.CurrentDog.ToString(CultureInfo.InvariantCulture);

    /// <summary>The template the kind's screen makes its current pet from, or null when the scene holds its pets itself (the rabbits).</summary>
    public static string? TemplatePath(Game.Home.PlayerAniController.PlayerType kind) => kind switch
    {
        Game.Home.PlayerAniController.PlayerType.Goat => "OutDoor/Goat" + CurrentNumber,
        Game.Home.PlayerAniController.PlayerType.Fox => "OutDoor/Animal" + CurrentNumber,
        _ => null,
    };

    public static void Sleep(AnimalLocomotion? a)
    {
        if (a.Exists()) a.PlayAction(6);
    }

    public static void Howl(AnimalLocomotion? a)
    {
        if (a.Exists()) a.PlayAction(1);
    }

    public static void Attack(AnimalLocomotion? a)
    {
        if (!a.Exists()) return;
        a.SetActionNumber(-1);
        a.Attack(-1);
    }

    public static void Jump(AnimalLocomotion? a)
    {
        if (a.Exists()) a.Jump();
    }

    public static void Interstitial(string scene)
    {
        if (MobileAdsManager.Instance.Exists()) MobileAdsManager.Instance.ShowInterstitialAds(scene);
        else SceneManager.LoadScene(scene);
    }

    public static void VideoFirst(string scene)
    {
        if (MobileAdsManager.Instance.Exists()) MobileAdsManager.Instance.ShowVideoFirstAds(scene);
        else SceneManager.LoadScene(scene);
    }
}

/// <summary>
/// The goat's screen: puts "OutDoor/Goat"+n into the scene, anchors the camera rig on it, hands the camera between
/// the stick and the fingers, and forwards jump, sleep, butt and lick.
/// </summary>
public sealed class GoatOutDoorUI : Behaviour
{
    public ThirdPersonRig? cameraController;
    public RigTouchInput? inputSource;
    public SkyManager? enviroMgr;
    public AnimalLocomotion? newAnimal;
    public GoatController? goatController;
    public UIJoystick? stickControl;
    public bool isStickActive;
    public Transform? playerParent;

    public GameObject? Goat { get; private set; }
    private TouchInputDevice? _device;

    protected override void Awake()
    {
        Goat = FarmPetLoad.Load(nameof(GoatOutDoorUI), FarmPetLoad.TemplatePath(Game.Home.PlayerAniController.PlayerType.Goat)!, playerParent);
        if (Goat != null)
        {
            if (cameraController.Exists())
            {
                cameraController.Anchor = Goat.Transform;
                cameraController.Snap();
            }
            newAnimal = Goat.GetComponent<AnimalLocomotion>();
            goatController = Goat.GetComponentInChildren<GoatController>();
            if (enviroMgr.Exists()) enviroMgr.Player = Goat;
        }
        PlayerPrefsKey.Sound_state = true;
    }

    protected override void Start()
    {
        _device = TouchInput.Active;
        _device.DeviceAttached += OnAttached;
        _device.DeviceDetached += OnDetached;
    }

    protected override void OnDestroy()
    {
        if (_device == null) return;
        _device.DeviceAttached -= OnAttached;
        _device.DeviceDetached -= OnDetached;
        _device = null;
    }

    private static void OnAttached(string name) => Log.Info("Attached: " + name);
    private static void OnDetached(string name) => Log.Info("Detached: " + name);

    protected override void Update() => StickHandOver.Step(ref isStickActive, stickControl, cameraController, inputSource, Goat.Exists() ? Goat.Transform : null);

    public void BackGameScene() => FarmPetLoad.Interstitial("GameScene");

    public void Jump()
    {
        if (goatController.Exists()) goatController.JumpSound();
        FarmPetLoad.Jump(newAnimal);
    }

    public void Sleep() => FarmPetLoad.Sleep(newAnimal);
    public void ButtonAttackClick() => FarmPetLoad.Attack(newAnimal);

    public void ButtonLickClick()
    {
        if (goatController.Exists()) goatController.SetLickAction();
    }
}

/// <summary>The fox's screen: "OutDoor/Animal"+n on the locomotion component, followed by the camera.</summary>
public sealed class FoxOutDoorUI : Behaviour
{
    public FollowCameraRig? cameraDriven;
    public SkyManager? enviroMgr;
    public AnimalLocomotion? newAnimal;
    public Transform? playerParent;

    public GameObject? Fox { get; private set; }

    protected override void Awake()
    {
        Fox = FarmPetLoad.Load(nameof(FoxOutDoorUI), FarmPetLoad.TemplatePath(Game.Home.PlayerAniController.PlayerType.Fox)!, playerParent);
        if (Fox != null)
        {
            // the talk-and-roam template: the locomotion component takes the body over here
            newAnimal = Game.Art.Farm.FarmPets.LetLocomotionDrive(Fox);
            if (cameraDriven.Exists())
            {
                cameraDriven.SetTarget(Fox);
                cameraDriven.Snap();
            }
            if (enviroMgr.Exists()) enviroMgr.Player = Fox;
        }
        PlayerPrefsKey.Sound_state = true;
    }

    public void BackGameScene() => FarmPetLoad.VideoFirst("GameScene");
    public void Jump() => FarmPetLoad.Jump(newAnimal);
    public void Sleep() => FarmPetLoad.Sleep(newAnimal);
    public void ButtonAttackClick() => FarmPetLoad.Attack(newAnimal);
    public void ButtonHowlClick() => FarmPetLoad.Howl(newAnimal);

    /// <summary>The fox has no lick.</summary>
    public void ButtonLickClick() { }
}

/// <summary>
/// The rabbits' screen: one of the scene's rabbits (by the current pet number) on the locomotion component, the
/// coin counter, the camera and stick hand-over and the ambient sounds that follow it.
/// </summary>
public sealed class RabbitsOutDoorUI : Behaviour
{
    public static RabbitsOutDoorUI? main;

    static RabbitsOutDoorUI() => ProcessStatics.Register(static () => main = null);

    public UILabel? coinlbl;
    public List<Transform> targets = new();
    public ThirdPersonRig? cameraController;
    public UIJoystick? stickControl;
    public RigTouchInput? inputSource;
    public AmbientSoundManager? am;
    /// <summary>The sky manager, whose player object becomes the chosen rabbit.</summary>
    public SkyManager? enviroMgr;
    public AudioSource? coinAudio;
    public AudioClip? coinChip;
    public bool isStickActive;

    /// <summary>The rabbit chosen on creation, or null when the pet number has no rabbit.</summary>
    public Transform? Rabbit { get; private set; }

    protected override void Awake()
    {
        main = this;
        int n = PetRoster.CurrentDog;
        if (n < 0 || n >= targets.Count || !targets[n].Exists())
        {
            Log.Warning("RabbitsOutDoorUI: no rabbit " + n.ToString(CultureInfo.InvariantCulture) + " in the scene; the scene has no pet");
            return;
        }
        Rabbit = targets[n];
        Rabbit.GameObject.SetActive(true);
        if (cameraController.Exists())
        {
            cameraController.Anchor = Rabbit;
            cameraController.Snap();
        }
        if (am.Exists())
        {
            am.PlayerObject = Rabbit;
            am.Activate();
        }
        if (enviroMgr.Exists()) enviroMgr.Player = Rabbit.GameObject;
    }

    protected override void OnDestroy()
    {
        if (main == this) main = null;
    }

    protected override void OnEnable() => CoinController.CoinsChanged += UpdataCoinsLbl;
    protected override void OnDisable() => CoinController.CoinsChanged -= UpdataCoinsLbl;

    protected override void Start()
    {
        if (coinlbl.Exists()) coinlbl.Text = PlayerPrefsKey.GetGameCoins().ToString(CultureInfo.InvariantCulture);
        if (MobileAdsManager.Instance.Exists()) MobileAdsManager.Instance.ShowBannerAds(Game.Ads.TextAnchor.UpperCenter);
    }

    protected override void Update() => StickHandOver.Step(ref isStickActive, stickControl, cameraController, inputSource, Rabbit);

    public void UpdataCoinsLbl()
    {
        if (coinlbl.Exists()) coinlbl.Text = PlayerPrefsKey.GetGameCoins().ToString(CultureInfo.InvariantCulture);
        if (coinAudio.Exists() && coinChip != null) coinAudio.PlayOneShot(coinChip);
    }

    public void OutDoorScene()
    {
        if (MobileAdsManager.Instance.Exists()) MobileAdsManager.Instance.HideBannerAds();
        FarmPetLoad.VideoFirst("GameScene");
    }
}

/// <summary>
/// The rabbits' speed button: gear 1 → 2 → 3 → 1, each with its picture; the on-screen button's virtual button is
/// renamed so that it presses that gear's speed button of the locomotion component next time.
/// </summary>
public sealed class RabbitSpeed : Behaviour
{
    public int speed = 1;
    public UIVirtualButton? bh;
    public UISprite? speedImage;
    public string[] speedSprites = ["ButtonSpeed1", "ButtonSpeed2", "ButtonSpeed3"];

    public void ChangeSpeed()
    {
        int next = speed switch { 1 => 2, 2 => 3, 3 => 1, _ => 0 };
        if (next == 0) return;
        speed = next;
        if (speedImage.Exists() && speedSprites.Length >= next) speedImage.SpriteName = speedSprites[next - 1];
        if (bh.Exists()) bh.Name = "Speed" + next.ToString(CultureInfo.InvariantCulture);
    }
}
