using System.Numerics;
using Game.Art.Pets;
using Game.Outdoor.Wild;
using Host;
using Host.Animation;
using Host.Navigation;
using Host.Physics;
using Host.Rendering;
using PlayerType = Game.Home.PlayerAniController.PlayerType;
using State = Game.Outdoor.Wild.SceneWildAnimalAction.State;

namespace Game.Art.Wild;

/// <summary>One kind of wild animal: its body, its stats, how its sensor reacts to the pet and how far its bite reaches.</summary>
public sealed record WildBreed(
    string Name, PlayerType Base, PetSpec Spec, PetLook Look, State Sense,
    float Life, float Defense, int Value, int Score, float AttackStrength, float Speed, float SenseRadius, float Voice, float Reach = 1.8f);

/// <summary>
/// The wild animals of the hunting scenes as templates, named as their kills count ("Deer_01" counts for "Deer"):
/// deer and rabbits that flee, wolves and bears that chase and bite. Each is a kit animal on the "Wild Animal"
/// program with a kinematic body on the layer "Animal", a navigation agent, <see cref="SceneWildAnimalAction"/>,
/// a sensor zone (<see cref="TriggerSensor"/>, tripped by the layer "Player"), a health bar, a carryable body
/// (<see cref="CornController"/>) and <see cref="DisableWildActionScript"/> on its torso.
/// </summary>
public static class WildAnimals
{
    public const string ResourcePrefix = "Wild/";
    public const string SensorName = "Sensor", BarName = "BloodBar", MouthPoseName = "MouthPose";
    /// <summary>
    /// Scale of a fleeing animal's flight step: the step is the distance from the pet × this × the time step, so at 15
    /// a deer 5 units from the pet aims 1.5 units further on each physics step and runs at its agent's full speed.
    /// </summary>
    public const float FleeStep = 15f;
    /// <summary>Height of the health bar above the head, in units.</summary>
    public const float BarLift = 0.35f;

    private static Color C(string hex) => Color.Hex(hex);

    private static readonly PetSpec Rabbit = PetSpecs.Get(PlayerType.Rabbits) with
    {
        Plan = BodyPlan.Quadruped,
        Scale = 0.75f,
        BodyLen = 0.5f,
        BodyW = 0.36f,
        BodyH = 0.38f,
        LegLen = 0.16f,
        LegR = 0.07f,
        NeckLen = 0.08f,
        NeckTilt = 45f,
        HeadSize = 0.34f,
    };

    private static readonly PetSpec Bear = PetSpecs.Get(PlayerType.Bear) with
    {
        Plan = BodyPlan.Quadruped,
        Scale = 1.45f,
        BodyLen = 0.95f,
        BodyW = 0.62f,
        BodyH = 0.58f,
        LegLen = 0.34f,
        LegR = 0.11f,
        NeckLen = 0.12f,
        NeckTilt = 60f,
        NeckR = 0.5f,
        HeadSize = 0.4f,
        MuzzleLen = 0.16f,
    };

    public static readonly IReadOnlyList<WildBreed> Breeds =
    [
        new("Deer_01", PlayerType.Deer, PetSpecs.Get(PlayerType.Deer), PetSpecs.Get(PlayerType.Deer).Looks[0], State.Evade, 60f, 0f, 3, 15, 0f, 5.5f, 9f, 1.4f),
        new("Deer_02", PlayerType.Deer, PetSpecs.Get(PlayerType.Deer), PetSpecs.Get(PlayerType.Deer).Looks[1], State.Evade, 40f, 0f, 2, 10, 0f, 5f, 9f, 1.6f),
        new("Deer_03", PlayerType.Deer, PetSpecs.Get(PlayerType.Deer), PetSpecs.Get(PlayerType.Deer).Looks[2], State.Evade, 70f, 0f, 3, 15, 0f, 5.5f, 9f, 1.3f),
        new("Rabbit_01", PlayerType.Rabbits, Rabbit, new PetLook("Wild", C("#A89070"), C("#F4EADC"), C("#6E5A48")), State.Evade, 20f, 0f, 1, 5, 0f, 5f, 7f, 2.2f),
        new("Rabbit_02", PlayerType.Rabbits, Rabbit, new PetLook("Snow", C("#F2F0EC"), C("#FFFFFF"), C("#F4A6B4")), State.Evade, 20f, 0f, 1, 5, 0f, 5f, 7f, 2.3f),
        new("Wolf_01", PlayerType.Wolf, PetSpecs.Get(PlayerType.Wolf), new PetLook("Grey", C("#8A929E"), C("#ECEEF2"), C("#4A4E58")), State.Pursue, 80f, 0f, 4, 20, 10f, 5f, 11f, 0.9f),
        new("Wolf_02", PlayerType.Wolf, PetSpecs.Get(PlayerType.Wolf), new PetLook("Dusk", C("#5A5048"), C("#C8BCA8"), C("#2E2824")), State.Pursue, 90f, 2f, 4, 20, 12f, 5f, 11f, 0.85f),
        new("Bear_01", PlayerType.Bear, Bear, PetSpecs.Get(PlayerType.Bear).Looks[0], State.Pursue, 150f, 5f, 6, 30, 15f, 4f, 10f, 0.55f, 2.3f),
        new("Bear_02", PlayerType.Bear, Bear, PetSpecs.Get(PlayerType.Bear).Looks[3], State.Pursue, 120f, 4f, 5, 25, 12f, 4.2f, 10f, 0.6f, 2.1f),
    ];

    public static IEnumerable<string> Names => Breeds.Select(b => b.Name);
    public static IEnumerable<string> Prey => Breeds.Where(b => b.Sense == State.Evade).Select(b => b.Name);
    public static IEnumerable<string> Predators => Breeds.Where(b => b.Sense == State.Pursue).Select(b => b.Name);

    public static WildBreed Breed(string name) =>
        Breeds.FirstOrDefault(b => b.Name == name) ?? throw new ArgumentOutOfRangeException(nameof(name), name, "No such wild animal.");

    /// <summary>Registers every breed as the resource "Wild/" + name (once per engine; later calls add nothing).</summary>
    public static void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        GameLayers.Register();
        foreach (var b in Breeds)
        {
            var breed = b;
            if (!engine.Resources.Contains(ResourcePrefix + b.Name)) engine.Resources.Register(ResourcePrefix + b.Name, () => Build(breed, template: true));
        }
    }

    /// <summary>The registered template of a breed (null with the engine's warning when not registered).</summary>
    public static GameObject? Template(string name) => Resources.Load<GameObject>(ResourcePrefix + name);

    /// <summary>One animal of the breed; with <paramref name="template"/> outside the scene, for spawners to copy.</summary>
    public static GameObject Build(WildBreed breed, bool template)
    {
        ArgumentNullException.ThrowIfNull(breed);
        GameLayers.Register();
        var go = PetModels.Build(breed.Spec, breed.Look, breed.Base, template);
        go.Name = breed.Name;
        var model = go.GetComponent<PetModel>()!;
        // the kit's touch colliders belong to pets; the animal gets one body box instead
        foreach (var c in go.GetComponentsInChildren<Collider>(true)) EngineObject.DestroyImmediate(c);
        WildParts.SetLayer(go.Transform, GameLayers.Animal);
        float scale = go.Transform.LocalScale.X;

        var anim = model.Animator;
        anim.RuntimeAnimatorController = WildAnimators.For(breed.Name, breed.Spec);

        var b = WildParts.ModelBounds(go, new Bounds(go.Transform.Position + new Vector3(0, 0.5f, 0), new Vector3(0.6f, 1f, 1f)));
        var box = go.AddComponent<BoxCollider>();
        box.Center = (b.Center - go.Transform.Position) / scale;
        box.Size = b.Size / scale;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = 30f;
        body.Constraints = RigidbodyConstraints.FreezeRotation;

        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = breed.Speed;
        agent.AngularSpeed = 360f;
        agent.Acceleration = 16f;
        agent.Radius = MathF.Max(b.Size.X, b.Size.Z) * 0.3f;
        agent.Height = b.Size.Y;
        // fleeing animals chase a point just ahead of them: no braking before it, no stopping short of it
        agent.StoppingDistance = breed.Sense == State.Evade ? 0f : 0.3f;
        agent.AutoBraking = breed.Sense != State.Evade;
        agent.Enabled = false;

        var wild = go.AddComponent<SceneWildAnimalAction>();
        wild.life = breed.Life;
        wild.defense = breed.Defense;
        wild.value = breed.Value;
        wild.score = breed.Score;
        wild.attackStrength = breed.AttackStrength;
        // a bite reaches from snout to pet, not from across the clearing
        wild.pursueTargetDis = breed.Reach;
        if (breed.Sense == State.Evade) wild.evadeSpeed = FleeStep;
        wild.anim = anim;
        wild.agent = agent;

        var pose = new GameObject(MouthPoseName);
        pose.Transform.SetParent(go.Transform, false);
        // held crosswise in the jaws, hanging below them
        pose.Transform.LocalPosition = new Vector3(0f, -b.Size.Y * 0.35f, 0.05f);
        pose.Transform.LocalRotation = Rot.Euler(0f, 90f, 0f);
        var corn = go.AddComponent<CornController>();
        corn.coll = box;
        corn.rigid = body;
        corn.mouseTran = pose.Transform;

        var sensorGo = new GameObject(SensorName) { Layer = GameLayers.Animal };
        sensorGo.Transform.SetParent(go.Transform, false);
        var zone = sensorGo.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = breed.SenseRadius / scale;
        zone.Center = new Vector3(0, 0.5f, 0);
        var sensor = sensorGo.AddComponent<TriggerSensor>();
        sensor.wildAniaml = wild;
        sensor.tiggerLayer = 1 << Layers.Player;
        sensor.sensorState = breed.Sense;
        sensor.enter = sensor.exit = true;

        var torso = go.Transform.FindDeep("m_torso");
        (torso ?? go.Transform).GameObject.AddComponent<DisableWildActionScript>().itemScript = wild;

        var bar = BuildBar(go.Transform, (model.Height + BarLift) / scale, 1f / scale);
        bar.MaxValue = (int)breed.Life;
        bar.Value = (int)breed.Life;
        wild.bloodBar = bar;

        var voice = go.AddComponent<WildVoice>();
        voice.source = model.Voice;
        voice.bite = WildSounds.Bite();
        voice.hurt = WildSounds.Hurt(breed.Voice);
        return go;
    }

    private static Material? s_barBack;
    private static Mesh? s_barMesh;

    static WildAnimals() => ProcessStatics.Register(static () => { s_barBack = null; s_barMesh = null; });

    /// <summary>The floating bar: a dark frame and a coloured fill, on quads that face the camera.</summary>
    public static WildBloodBar BuildBar(Transform parent, float height, float size)
    {
        s_barMesh ??= Primitives.Quad(1f, 1f);
        s_barBack ??= new Material(Color.Hex("#2B2B33")) { Name = "Wild Bar Back", Unlit = true, DoubleSided = true };
        var root = new GameObject(BarName) { Layer = GameLayers.Animal };
        root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = new Vector3(0, height, 0);
        root.Transform.LocalScale = new Vector3(size);
        const float w = 0.9f, h = 0.12f;
        var back = MeshParts.Piece(root.Transform, "Back", s_barMesh, s_barBack, Vector3.Zero, new Vector3(w + 0.06f, h + 0.06f, 1f));
        back.Layer = GameLayers.Animal;
        var fillMat = new Material(WildBloodBar.Full) { Name = "Wild Bar Fill", Unlit = true, DoubleSided = true };
        var fill = MeshParts.Piece(root.Transform, "Fill", s_barMesh, fillMat, new Vector3(0, 0, -0.01f), new Vector3(w, h, 1f));
        fill.Layer = GameLayers.Animal;
        var bar = root.AddComponent<WildBloodBar>();
        bar.fill = fill.Transform;
        bar.fillRenderer = fill.GetComponent<MeshRenderer>();
        bar.width = w;
        return bar;
    }


}
