using System.Globalization;
using System.Numerics;
using Game.Art.Pets;
using Game.Art.Roster;
using Game.Art.Sound;
using Game.Outdoor;
using Game.Outdoor.Farm;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Locomotion;
using Host.Physics;
using Host.Rendering;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Art.Farm;

/// <summary>
/// The pets of the farmyard, the fox forest and the rabbit meadow on the animal locomotion component: "OutDoor/Goat"+n
/// (with its mouth, tongue, spring joint and bump sounds), the fox handed over from its talk-and-roam template, and
/// the meadow's rabbits.
/// </summary>
public static class FarmPets
{
    public const string GoatPrefix = "OutDoor/Goat";

    /// <summary>Registers "OutDoor/Goat"+n for the build's goats (once per engine).</summary>
    public static void RegisterGoats(Engine engine, int first)
    {
        ArgumentNullException.ThrowIfNull(engine);
        int count = PetTemplates.RosterSize(PlayerType.Goat, first);
        for (int n = 0; n < count; n++)
        {
            int individual = first + n, pet = n;
            string path = GoatPrefix + n.ToString(CultureInfo.InvariantCulture);
            if (!engine.Resources.Contains(path)) engine.Resources.Register(path, () => BuildGoat(individual, pet));
        }
    }

    /// <summary>A kit model of <paramref name="kind"/> dressed as pet <paramref name="petNumber"/>, tagged as the player.</summary>
    public static GameObject Model(PlayerType kind, int individual, int petNumber, bool template)
    {
        var look = RosterLooks.Look(kind, individual) ?? throw new ArgumentOutOfRangeException(nameof(individual));
        var go = PetModels.Build(kind, look, individual, template);
        go.Tag = PetTemplates.PlayerTag;
        go.Layer = Layers.Player;
        PetTemplates.Dress(go, petNumber, isOutDoor: true);
        return go;
    }

    public static GameObject BuildGoat(int individual, int petNumber)
    {
        var go = Model(PlayerType.Goat, individual, petNumber, template: true);
        go.Name = "Goat" + petNumber.ToString(CultureInfo.InvariantCulture);
        var b = Game.Art.Outdoor.OutdoorPet.ModelBounds(go);
        // a body, so that the goat bumps the farmyard's props (their sounds) and holds what it carries on a spring
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 40f;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        body.Drag = 0.5f;
        var capsule = go.AddComponent<CapsuleCollider>();
        float height = MathF.Max(0.5f, b.Max.Y - go.Transform.Position.Y);
        capsule.Direction = 2;
        capsule.Radius = MathF.Min(height * 0.35f, b.Extents.X);
        capsule.Height = MathF.Max(b.Size.Z, capsule.Radius * 2f);
        capsule.Center = new Vector3(0, capsule.Radius + 0.02f, b.Center.Z - go.Transform.Position.Z);
        var loco = Equip(go, b);

        var audioGo = new GameObject("GoatAudio");
        audioGo.Transform.SetParent(go.Transform, false);
        var audio = audioGo.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;

        // the mouth: a zone at the head, the tongue in and out, the hold point and the joint that keeps what it holds
        var head = go.Transform.Find(PetBones.Head) ?? go.Transform;
        var mouthGo = new GameObject("Mouth");
        mouthGo.Transform.SetParent(head, false);
        mouthGo.Transform.LocalPosition = new Vector3(0, -0.05f, 0.22f);
        var zone = mouthGo.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = 0.45f;
        var hold = new GameObject("MouthParent");
        hold.Transform.SetParent(mouthGo.Transform, false);
        hold.Transform.LocalPosition = new Vector3(0, -0.05f, 0.12f);
        var tongueIn = Tongue(mouthGo.Transform, "Tongue0", 0.04f);
        var tongueOut = Tongue(mouthGo.Transform, "Tongue1", 0.16f);
        tongueOut.SetActive(false);
        var joint = go.AddComponent<SpringJoint>();
        joint.Anchor = go.Transform.InverseTransformPoint(hold.Transform.Position);
        joint.Spring = 60f;
        joint.Damper = 4f;
        var mouth = mouthGo.AddComponent<GoatController>();
        mouth.tougue0 = tongueIn;
        mouth.tougue1 = tongueOut;
        mouth.mouthParent = hold.Transform;
        mouth.audioSouce = audio;
        mouth.lickChip = FarmSounds.Lick();
        mouth.jumpChip = SoundClips.Get("jump");
        mouth.joint = joint;

        var bumps = go.AddComponent<GoatCollisionController>();
        bumps.audioSource = audio;
        bumps.barrelChip = FarmSounds.Barrel();
        bumps.boxChip = FarmSounds.Box();
        bumps.daocaoChip = FarmSounds.Straw();
        bumps.cornChip = FarmSounds.Crop();
        bumps.cabbageChip = FarmSounds.Crop();
        _ = loco;
        return go;
    }

    private static GameObject Tongue(Transform parent, string name, float length)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(0, -0.02f, length * 0.5f);
        go.Transform.LocalScale = new Vector3(0.07f, 0.025f, length);
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Shared(PrimitiveType.Cube);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.Hex("#F06292")) { Name = "Tongue" };
        return go;
    }

    /// <summary>A rabbit of the meadow for pet <paramref name="petNumber"/>, inactive until the screen chooses it.</summary>
    public static GameObject BuildRabbit(int individual, int petNumber, Transform parent, Vector3 at)
    {
        var go = Model(PlayerType.Rabbits, individual, petNumber, template: false);
        go.Name = "Rabbit" + petNumber.ToString(CultureInfo.InvariantCulture);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = at;
        var b = Game.Art.Outdoor.OutdoorPet.ModelBounds(go);
        var cc = go.AddComponent<CharacterController>();
        float height = MathF.Max(0.3f, b.Max.Y - go.Transform.Position.Y);
        cc.Height = height;
        cc.Radius = Maths.Clamp(MathF.Min(b.Size.X, b.Size.Z) * 0.5f, 0.12f, height * 0.5f);
        cc.Center = new Vector3(0, height * 0.5f + 0.02f, 0);
        cc.StepOffset = MathF.Min(0.2f, height * 0.3f);
        Equip(go, b);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Hands a talk-and-roam copy (the fox's "OutDoor/Animal"+n) over to the locomotion component: its movement
    /// controller stops and the component steers its character controller from the stick and buttons.
    /// </summary>
    public static AnimalLocomotion LetLocomotionDrive(GameObject pet)
    {
        ArgumentNullException.ThrowIfNull(pet);
        if (pet.GetComponent<PlayerMoveController>() is { } pmc) pmc.Enabled = false;
        if (pet.GetComponent<AnimalLocomotion>() is { } existing)
        {
            Game.Art.Outdoor.OutdoorPet.LetLocomotionDrive(pet);
            if (existing.Anim.Exists()) existing.Anim.RuntimeAnimatorController = FarmAnimator.Controller;
            return existing;
        }
        var b = Game.Art.Outdoor.OutdoorPet.ModelBounds(pet);
        if (pet.GetComponent<CharacterController>() == null && pet.GetComponent<Rigidbody>() == null)
        {
            var cc = pet.AddComponent<CharacterController>();
            float height = MathF.Max(0.4f, b.Max.Y - pet.Transform.Position.Y);
            cc.Height = height;
            cc.Radius = Maths.Clamp(MathF.Min(b.Size.X, b.Size.Z) * 0.5f, 0.15f, height * 0.5f);
            cc.Center = new Vector3(0, height * 0.5f + 0.02f, 0);
        }
        return Equip(pet, b);
    }

    /// <summary>Hip and chest markers, the locomotion component driving the body, its input part on, the roaming program.</summary>
    private static AnimalLocomotion Equip(GameObject pet, Bounds b)
    {
        var root = pet.Transform.Position;
        float height = MathF.Max(0.3f, b.Max.Y - root.Y);
        float hipZ = b.Center.Z - root.Z - b.Extents.Z * 0.55f, chestZ = b.Center.Z - root.Z + b.Extents.Z * 0.45f;
        float pivotY = height * 0.55f;
        LocomotionPivot.Add(pet.Transform, LocomotionPivot.HipName, new Vector3(0, pivotY, hipZ), pivotY * 1.25f);
        LocomotionPivot.Add(pet.Transform, LocomotionPivot.ChestName, new Vector3(0, pivotY, chestZ), pivotY * 1.25f);
        var animator = pet.GetComponent<Animator>() ?? pet.AddComponent<Animator>();
        animator.RuntimeAnimatorController = FarmAnimator.Controller;
        var loco = pet.AddComponent<AnimalLocomotion>();
        loco.Anim = animator;
        loco.DrivesBody = true;
        loco.Radius = MathF.Min(b.Extents.X, b.Extents.Z);
        // the ground the locomotion stands on: everything but the pets and their touch colliders
        loco.GroundMask = Layers.AllLayers & ~(1 << Layers.Player) & ~(1 << GameLayers.PlayerAni);
        pet.AddComponent<LocomotionInput>().Enabled = true;
        return loco;
    }
}
