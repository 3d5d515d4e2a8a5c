using System.Globalization;
using System.Numerics;
using Game.Art.Roster;
using Game.Home;
using Game.Shell;
using Host;
using Host.Audio;
using Host.Rendering;
using Host.Rigs;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Pets;

/// <summary>
/// Puts the current pet ("CurrentDog") into the home scene: the husky, wolf and horse recolour the scene's pet
/// through their coat material; every other kind loads its template as a child of the loader, on
/// <see cref="playerStartPos"/>, with the loader's "S_audio" source and "Pos" idle spot.
/// </summary>
public sealed class LoadDogs : Behaviour
{
    public PlayerType CurrentPlayerType;
    public float[] playerStartPos = [0f, 0f, 0f];
    public FollowCameraRig? drivenCamera;
    public IPetFollower? mgr;

    /// <summary>The pet this loader put in place (the scene's pet for the recoloured kinds); null when nothing loaded.</summary>
    public GameObject? Pet { get; private set; }
    public bool Loaded { get; private set; }

    protected override void Awake() => Load();

    /// <summary>Loads once; the scene builder calls it early when it needs the pet while building.</summary>
    public GameObject? Load()
    {
        if (Loaded) return Pet;
        Loaded = true;
        int n = PetRoster.CurrentDog;
        string num = n.ToString(CultureInfo.InvariantCulture);
        switch (CurrentPlayerType)
        {
            case PlayerType.Husky: Recolour(("player_skin", "Husky" + num)); break;
            case PlayerType.Wolf: Recolour(("WolfMesh", "lang_" + num)); break;
            case PlayerType.Horse: Recolour(("Horse2 LOD", "Horse" + num), ("Hair LOD1", "HorseHair" + num)); break;
            default:
                Engine.Current.Build(() => Pet = Place(PetTemplates.HomeTemplateName(CurrentPlayerType) + num));
                break;
        }
        return Pet;
    }

    private void Recolour(params (string child, string material)[] coats)
    {
        var pet = EngineObject.FindObjectOfType<PlayerAniController>();
        if (pet == null) return;
        Pet = pet.GameObject;
        foreach (var (child, material) in coats)
        {
            var skin = pet.Transform.FindDeep(child)?.GameObject.GetComponent<Renderer>();
            var m = Resources.Load<Material>(material);
            if (skin == null || m == null) continue;
            skin.Material = new Material(m) { Name = m.Name };
        }
    }

    private GameObject? Place(string template)
    {
        var t = Resources.Load<GameObject>(template);
        if (t == null) return null;
        var go = EngineObject.Instantiate(t, Transform);
        go.Transform.LocalPosition = new Vector3(At(0), At(1), At(2));
        go.Transform.LocalRotation = Quaternion.Identity;
        if (go.GetComponent<PlayerAniController>() is { } c)
        {
            if (Transform.Find("S_audio")?.GameObject.GetComponent<AudioSource>() is { } audio) c.AudioSet = audio;
            c.PlayerPos = Transform.Find("Pos");
        }
        if (CurrentPlayerType == PlayerType.Kids)
        {
            if (drivenCamera.Exists())
            {
                drivenCamera.Follow = go.Transform;
                drivenCamera.LookAt = go.Transform;
                drivenCamera.AnimatedTarget = go.GetComponent<Host.Animation.Animator>();
            }
            if (mgr != null) mgr.Player = go;
        }
        return go;
    }

    private float At(int i) => i < playerStartPos.Length ? playerStartPos[i] : 0f;
}

/// <summary>
/// Puts the current pet into an outdoor scene: "OutDoor/Animal" + "CurrentDog" under <see cref="playerParent"/>,
/// followed by the camera rig, the weather and the ambient sound; optionally the outdoor UI root.
/// </summary>
public sealed class OutDoorLoadDogs : Behaviour
{
    public FollowCameraRig? cameraDriven;
    public IPetFollower? enviroMgr;
    public Camera? playerCamera;
    public Transform? playerParent;
    public IPetFollower? am;
    public bool loadUIRoot, loadRoot1;
    public IJoyDeckOwner? uiWeather;

    public GameObject? Pet { get; private set; }
    public GameObject? UIRoot { get; private set; }
    public bool Loaded { get; private set; }

    protected override void Awake() => Load();

    public GameObject? Load()
    {
        if (Loaded) return Pet;
        Loaded = true;
        Engine.Current.Build(LoadNow);
        return Pet;
    }

    private void LoadNow()
    {
        var t = Resources.Load<GameObject>(PetTemplates.OutDoorPrefix + PetRoster.CurrentDog.ToString(CultureInfo.InvariantCulture));
        if (t != null)
        {
            var go = EngineObject.Instantiate(t, playerParent);
            go.Transform.LocalPosition = Vector3.Zero;
            go.Transform.LocalRotation = Quaternion.Identity;
            Pet = go;
            if (cameraDriven.Exists())
            {
                cameraDriven.Follow = go.Transform;
                cameraDriven.LookAt = go.Transform;
                cameraDriven.AnimatedTarget = go.GetComponent<Host.Animation.Animator>();
                cameraDriven.Snap();
            }
            if (enviroMgr != null) enviroMgr.Player = go;
            foreach (var c in go.Components)
                if (c is IHudNavigation hud) hud.playerCamera = playerCamera;
            if (am != null)
            {
                am.Player = go;
                am.GameObject.SetActive(true);
            }
        }
        PlayerPrefsKey.Sound_state = true;
        if (!loadUIRoot) return;
        var ui = Resources.Load<GameObject>(loadRoot1 ? "OutDoor/UI Root 1" : "OutDoor/UI Root");
        if (ui == null) return;
        UIRoot = EngineObject.Instantiate(ui, Transform);
        if (uiWeather != null)
        {
            uiWeather.Panel_JoyDeck = UIRoot.Transform.FindDeep("JoyDeckPanel")?.GameObject;
            uiWeather.Panel_JoyDeck1 = UIRoot.Transform.FindDeep("JoyDeck")?.GameObject;
        }
    }
}

/// <summary>Recolours <see cref="playerSkin"/> with the material of the current pet.</summary>
public sealed class ChangeMaterials : Behaviour
{
    public List<Material> materials = new();
    public Renderer? playerSkin;

    protected override void Start()
    {
        int n = PetRoster.CurrentDog;
        if (n < 0 || n >= materials.Count)
        {
            Log.Warning("ChangeMaterials: no material for pet " + n.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (playerSkin.Exists()) playerSkin.Material = materials[n];
    }
}

/// <summary>In the lion build, puts a hyena in the outdoor scene under this object.</summary>
public sealed class LoadHyena : Behaviour
{
    protected override void Start()
    {
        if (!Variants.IsProduct("lion")) return;
        var t = Resources.Load<GameObject>(PetTemplates.HyenaPath);
        if (t == null) return;
        var go = EngineObject.Instantiate(t, Transform);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
    }
}
