using System.Numerics;
using System.Reflection;
using Game.Art;
using Game.Art.Anim;
using Game.Art.Pets;
using Game.Art.Room;
using Game.Art.Roster;
using Game.Home;
using Game.Pets;
using Game.Shell;
using Host;
using Host.Rendering;
using Host.UI;

namespace Game.Scenes;

/// <summary>
/// The home scene: a lit room, the current pet on its idle spot "PlayerPos", the main camera framing it, the tap
/// marker "ClickCircle" and a row of action buttons. Menus built on top of it reach its parts through
/// <see cref="Current"/>.
/// </summary>
public static class GameScene
{
    public const string SceneName = "GameScene";
    /// <summary>The action numbers of the button row: the five big actions, eat and sleep.</summary>
    public static readonly int[] ButtonActions = [1, 2, 3, 4, 5, 13, 14];
    private static readonly string[] s_icons = ["ArrowUp", "Star", "Happy", "Heart", "Music", "Food", "Sleep"];
    private static readonly Color[] s_buttonColours =
    [
        Color.Hex("#FF7043"), Color.Hex("#FFCA28"), Color.Hex("#66BB6A"), Color.Hex("#EC407A"), Color.Hex("#AB47BC"), Color.Hex("#29B6F6"), Color.Hex("#5C6BC0"),
    ];

    /// <summary>Camera framing: the pet fills about this share of the view's height.</summary>
    private const float PetShareOfView = 0.62f;
    private const float FieldOfView = 38f;
    private const float ButtonSize = 96f, ButtonGap = 18f, ButtonRowBottom = 24f;

    /// <summary>The scene's parts while it is loaded (null otherwise).</summary>
    public static Handles? Current { get; private set; }

    static GameScene() => ProcessStatics.Register(static () => Current = null);

    /// <summary>What the builder made, for menus and tests.</summary>
    public sealed class Handles
    {
        public required GameObject Room { get; init; }
        public required int SceneType { get; init; }
        public required GameObject Pet { get; init; }
        public required PetModel Model { get; init; }
        public required int Kind { get; init; }
        public required int Individual { get; init; }
        public required PetSoundSet Sounds { get; init; }
        /// <summary>The home-scene logic on the pet: controller, voice repeat, its reply source and the head-sound hook.</summary>
        public required HomePet.Parts PetParts { get; init; }
        /// <summary>The pet controller on the model (touches, actions, events).</summary>
        public PlayerAniController Controller => PetParts.Controller;
        /// <summary>Voice repeat on the model (listens and plays the player's words back).</summary>
        public RepeatStateMachine Repeat => PetParts.Repeat;
        public required Transform PlayerPos { get; init; }
        public required Camera Camera { get; init; }
        public required UIRoot UIRoot { get; init; }
        /// <summary>The row of action buttons; a fuller menu may hide or replace it.</summary>
        public required GameObject ButtonRow { get; init; }
        /// <summary>Each button by its action number (the button objects are named after the number).</summary>
        public required IReadOnlyDictionary<int, UIButton> Buttons { get; init; }
        public required ParticleSystem ClickCircle { get; init; }
    }

    [Scene(SceneName)]
    public static void Build(Engine e) => Create(e);

    /// <summary>Builds the scene into the engine's current scene; <paramref name="sceneType"/> picks the room (living room by default).</summary>
    public static Handles Create(Engine e, int sceneType = RoomBuilder.LivingRoom, ProductVariant? variant = null)
    {
        ArtResources.Register(e);
        variant ??= Variants.Resolve(e.Options);
        var (kind, first) = PetKinds.ForVariant(variant.Id);
        PetTemplates.Register(e, kind, first);
        int current = Prefs.GetInt("CurrentDog", 0);

        var room = RoomBuilder.Build(sceneType);

        // the pet loader: its children are the pet's sound source "S_audio" and idle spot "Pos"
        var loaderGo = new GameObject("LoadDogs");
        loaderGo.Transform.LocalRotation = Rot.Euler(0, PetModels.FacingYaw(kind), 0);
        var sAudio = new GameObject("S_audio");
        sAudio.Transform.SetParent(loaderGo.Transform, false);
        sAudio.AddComponent<Host.Audio.AudioSource>().PlayOnAwake = false;
        var pos = new GameObject("Pos").Transform;
        pos.SetParent(loaderGo.Transform, false);
        var loader = loaderGo.AddComponent<LoadDogs>();
        loader.CurrentPlayerType = (PlayerAniController.PlayerType)kind;
        var camera = MainCamera();
        var rig = camera.GameObject.AddComponent<Host.Rigs.FollowCameraRig>();
        // the home framing stays fixed: the rig only carries the targets the loader gives it (the children)
        rig.Enabled = false;
        loader.drivenCamera = rig;

        var click = ClickCircle();
        GameObject pet;
        HomePet.Parts parts;
        int individual = first + current;
        if (PetTemplates.HomeTemplateName(loader.CurrentPlayerType) == null)
        {
            // husky, wolf, horse: the scene keeps its pet and the loader recolours its coat
            if (RosterLooks.Look(kind, individual) == null) individual = first;
            pet = PetModels.Build(kind, individual);
            pet.Transform.Position = pos.Position;
            pet.Transform.LocalRotation = pos.Rotation;
            PetTemplates.Dress(pet, current, isOutDoor: true);
            var m = pet.GetComponent<PetModel>()!;
            parts = WirePet(pet, m, PetSounds.ForKind(kind, individual), kind, sceneType, pos, click);
            loader.Load();
        }
        else
        {
            pet = loader.Load() ?? FallbackPet(e, loader, kind, first, ref individual);
            parts = PartsOf(pet, click);
        }
        var model = pet.GetComponent<PetModel>()!;
        var sounds = PetSounds.ForKind(kind, individual);

        Frame(camera, model);
        var (ui, row, buttons) = ButtonRowFor(pet);
        Game.Home.NeedsSetup.Attach(pet);

        var marker = new GameObject("GameSceneHandles").AddComponent<SceneHandleOwner>();
        var h = new Handles
        {
            Room = room, SceneType = sceneType, Pet = pet, Model = model, Kind = kind, Individual = individual, Sounds = sounds,
            PetParts = parts,
            PlayerPos = pos, Camera = camera, UIRoot = ui, ButtonRow = row, Buttons = buttons, ClickCircle = click,
        };
        marker.Handles = h;
        Current = h;
        HomeMenu.Build(h);
        return h;
    }

    /// <summary>A saved pet number the build does not have shows the build's first pet instead.</summary>
    private static GameObject FallbackPet(Engine e, LoadDogs loader, int kind, int first, ref int individual)
    {
        e.Log.Warning("GameScene: no pet " + Prefs.GetInt("CurrentDog", 0).ToString(System.Globalization.CultureInfo.InvariantCulture) + " in this build; showing pet 0");
        individual = first;
        var t = Resources.Load<GameObject>(PetTemplates.HomeTemplateName(loader.CurrentPlayerType) + "0")!;
        GameObject go = null!;
        e.Build(() =>
        {
            go = EngineObject.Instantiate(t, loader.Transform);
            if (go.GetComponent<PlayerAniController>() is { } c)
            {
                c.AudioSet = loader.Transform.Find("S_audio")?.GameObject.GetComponent<Host.Audio.AudioSource>();
                c.PlayerPos = loader.Transform.Find("Pos");
            }
        });
        return go;
    }

    /// <summary>The home-scene logic a template already carries, with the scene's tap marker.</summary>
    private static HomePet.Parts PartsOf(GameObject pet, ParticleSystem click)
    {
        var controller = pet.GetComponent<PlayerAniController>()!;
        controller.ClickParticle = click;
        return new HomePet.Parts
        {
            Controller = controller,
            Repeat = pet.GetComponent<RepeatStateMachine>()!,
            Reply = pet.Transform.Find(HomePet.ReplySourceName)!.GameObject.GetComponent<Host.Audio.AudioSource>()!,
            SoundHook = pet.GetComponent<PlayerSoundControl>()!,
        };
    }

    /// <summary>
    /// The pet loader's part: the home-scene logic on the model (pet controller, voice repeat with its own reply
    /// source, head-sound hook) with the scene-set fields filled in, and the tap marker.
    /// </summary>
    private static HomePet.Parts WirePet(GameObject pet, PetModel model, PetSoundSet sounds, int kind, int sceneType, Transform pos, ParticleSystem click)
    {
        var parts = HomePet.Attach(pet, (PlayerAniController.PlayerType)kind, (PlayerAniController.SceneType)sceneType, model.Voice, pos,
            (Host.Audio.AudioClip[])sounds.TouchActions.Clone(), (Host.Audio.AudioClip[])sounds.BigActions.Clone(), model.BlendShapes);
        parts.Controller.ClickParticle = click;
        return parts;
    }

    private static Camera MainCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 60f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Hex("#FFE9D0");
        go.AddComponent<Host.Audio.AudioListener>();
        return cam;
    }

    private static void Frame(Camera cam, PetModel model)
    {
        var go = cam.GameObject;
        // frame the pet's bounds so that big and small kinds fill the view alike, leaving room for the buttons below
        var b = PetBounds(model.GameObject);
        float size = MathF.Max(b.Size.Y, MathF.Max(b.Size.X, b.Size.Z) * 0.75f);
        float viewHeightPerUnit = 2f * MathF.Tan(FieldOfView * 0.5f * Maths.Deg2Rad);
        float dist = MathF.Max(1.6f, size / (PetShareOfView * viewHeightPerUnit));
        var look = new Vector3(b.Center.X, b.Center.Y - size * 0.08f, b.Center.Z);
        go.Transform.Position = look + new Vector3(0, dist * 0.22f, -dist);
        go.Transform.LookAt(look);
    }

    /// <summary>World bounds of a model's visible parts.</summary>
    public static Bounds PetBounds(GameObject pet)
    {
        Bounds? all = null;
        foreach (var r in pet.GetComponentsInChildren<Renderer>())
        {
            if (r is ParticleSystem) continue;
            var rb = r.Bounds;
            if (all is { } a) { a.Encapsulate(rb); all = a; } else all = rb;
        }
        return all ?? new Bounds(pet.Transform.Position, Vector3.One);
    }

    private static ParticleSystem ClickCircle()
    {
        var go = new GameObject("ClickCircle");
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 0.6f;
        ps.RateOverTime = 0f;
        ps.Bursts = [new Burst(0f, 16)];
        ps.StartLifetime = new MinMax(0.35f, 0.6f);
        ps.StartSpeed = new MinMax(1.2f, 2f);
        ps.StartSize = new MinMax(0.06f, 0.12f);
        ps.StartColor = Color.Hex("#FFFFFF");
        ps.StartColorAlt = Color.Hex("#FFE082");
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeRadius = 0.1f;
        ps.GravityModifier = 0.6f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.SizeOverLifetime = true;
        ps.SizeStart = 1f;
        ps.SizeEnd = 0.2f;
        ps.ColorOverLifetime = true;
        ps.ColorStart = Color.White;
        ps.ColorEnd = Color.White.WithAlpha(0f);
        ps.MaxParticles = 32;
        return ps;
    }

    private static (UIRoot, GameObject, Dictionary<int, UIButton>) ButtonRowFor(GameObject pet)
    {
        var rootGo = new GameObject("UI Root");
        var root = rootGo.AddComponent<UIRoot>();
        root.Kind = UIKind.Kit;
        root.ReferenceResolution = new Vector2(1280, 720);
        root.Rect.Stretch();

        var row = new GameObject("ButtonRow");
        row.Transform.SetParent(rootGo.Transform, false);
        float width = ButtonActions.Length * ButtonSize + (ButtonActions.Length - 1) * ButtonGap;
        UIRect.Of(row).Anchor(new Vector2(0.5f, 0f), new Vector2(0, ButtonRowBottom), new Vector2(width, ButtonSize), new Vector2(0.5f, 0f));

        var relay = row.AddComponent<ActionButtonRelay>();
        relay.Pet = pet;
        var buttons = new Dictionary<int, UIButton>();
        for (int i = 0; i < ButtonActions.Length; i++)
        {
            int n = ButtonActions[i];
            string name = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var b = new GameObject(name);
            b.Transform.SetParent(row.Transform, false);
            UIRect.Of(b).Anchor(new Vector2(0f, 0.5f), new Vector2(i * (ButtonSize + ButtonGap), 0), new Vector2(ButtonSize, ButtonSize), new Vector2(0f, 0.5f));
            var disc = b.AddComponent<UISprite>();
            disc.SpriteName = "Circle";
            disc.Color = s_buttonColours[i];
            var button = b.AddComponent<UIButton>();
            button.NormalColor = s_buttonColours[i];
            button.HoverColor = Color.Lerp(s_buttonColours[i], Color.White, 0.2f);
            button.PressedColor = s_buttonColours[i].Scaled(0.85f);
            button.OnClick.Add(relay, nameof(ActionButtonRelay.Play), name);

            var icon = new GameObject("Icon");
            icon.Transform.SetParent(b.Transform, false);
            UIRect.Of(icon).Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ButtonSize * 0.56f, ButtonSize * 0.56f));
            icon.AddComponent<UISprite>().SpriteName = s_icons[i];
            buttons[n] = button;
        }
        return (root, row, buttons);
    }

    /// <summary>Clears <see cref="Current"/> when the scene goes.</summary>
    private sealed class SceneHandleOwner : Behaviour
    {
        public Handles? Handles;

        protected override void OnDestroy()
        {
            if (ReferenceEquals(Current, Handles)) Current = null;
        }
    }
}

/// <summary>
/// Forwards an action button to the pet: to its controller's <c>ClickAniButton</c>(name) when the pet has one, and
/// otherwise straight to the pet's animator (action number in "ActionType", then "EnterAction").
/// </summary>
public sealed class ActionButtonRelay : Behaviour
{
    public GameObject? Pet;
    private bool? _hasController;

    public void Play(string name)
    {
        if (Pet is not { } pet || !pet.Exists()) return;
        _hasController ??= pet.Components.Any(c => c.GetType().GetMethod("ClickAniButton", BindingFlags.Public | BindingFlags.Instance, [typeof(string)]) != null);
        if (_hasController == true)
        {
            pet.SendMessage("ClickAniButton", name);
            return;
        }
        if (!int.TryParse(name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n)) return;
        var animator = pet.GetComponent<Host.Animation.Animator>();
        if (animator == null) return;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        if (info.IsTag(PetAnimators.TagEnterGame) || animator.IsInTransition(0)) return;
        if (!info.IsTag(PetAnimators.TagBigAction)) animator.SetTrigger(PetAnimators.EnterAction);
        animator.SetInteger(PetAnimators.ActionType, n);
    }
}
