using System.Numerics;
using Game.Art.Roster;
using Game.Outdoor;
using Game.Pets;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Locomotion;
using Host.Navigation;
using Host.Physics;
using Host.Rendering;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Art.Outdoor;

/// <summary>
/// What the talk-and-roam world adds to every outdoor pet template: a character controller sized to the model, a
/// disabled navigation agent for the walk to a seat, <see cref="PlayerMoveController"/> with its knock sound, and
/// the "PlayerOutDoor" animator (talking plus exploring). Installed once per process, before the templates build.
/// </summary>
public static class OutdoorPet
{
    /// <summary>Forward speed factor of the scene (the stick at full deflection).</summary>
    public const float WorkingMoveSpeed = 6f;
    public const string KnockSourceName = "BallAudio";

    private static bool s_installed;

    static OutdoorPet() => ProcessStatics.Register(static () => s_installed = false);

    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        PetTemplates.OutdoorExtras += static (pet, kind, n) => Equip(pet, kind, n);
    }

    /// <summary>Equips one template (or any pet model) for exploring.</summary>
    public static PlayerMoveController Equip(GameObject pet, PlayerType kind, int petNumber)
    {
        ArgumentNullException.ThrowIfNull(pet);
        _ = petNumber;
        var b = ModelBounds(pet);
        var local = b.Center - pet.Transform.Position;
        float height = MathF.Max(0.4f, b.Max.Y - pet.Transform.Position.Y);
        float radius = Maths.Clamp(MathF.Min(b.Size.X, b.Size.Z) * 0.5f, 0.15f, height * 0.5f);

        var cc = pet.AddComponent<CharacterController>();
        cc.Radius = radius;
        cc.Height = height;
        cc.Center = new Vector3(local.X, height * 0.5f + 0.02f, local.Z);
        cc.SlopeLimit = 50f;
        cc.StepOffset = MathF.Min(0.3f, height * 0.3f);

        var agent = pet.AddComponent<NavMeshAgent>();
        agent.Radius = radius;
        agent.Height = height;
        agent.AngularSpeed = 360f;
        agent.Acceleration = 12f;
        agent.Enabled = false;

        var knock = new GameObject(KnockSourceName);
        knock.Transform.SetParent(pet.Transform, false);
        var src = knock.AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        src.Clip = Sound.SoundClips.Get("knock");

        var animator = pet.GetComponent<Animator>();
        if (animator != null) animator.RuntimeAnimatorController = OutdoorAnimator.Controller;

        var pmc = pet.AddComponent<PlayerMoveController>();
        pmc.playerSwapper = pet.GetComponent<Swapper>();
        pmc.playerChara = cc;
        pmc.playerAgent = agent;
        pmc.playerAnimator = animator;
        pmc.BallAudio = src;
        pmc.MoveSpeed = WorkingMoveSpeed;
        if (kind is PlayerType.Wolf or PlayerType.Tiger or PlayerType.Lion) AddLocomotion(pet, b);
        return pmc;
    }

    /// <summary>
    /// The animal locomotion component of the wolf, tiger and lion: hip and chest markers, the input part (off) and
    /// the animal buttons' view of it. The walking stays with <see cref="PlayerMoveController"/> (the component
    /// plays the buttons' jumps, actions and bites) until <see cref="LetLocomotionDrive"/> hands the body over.
    /// </summary>
    private static void AddLocomotion(GameObject pet, Bounds b)
    {
        var root = pet.Transform.Position;
        float height = MathF.Max(0.4f, b.Max.Y - root.Y);
        float hipZ = b.Center.Z - root.Z - b.Extents.Z * 0.55f, chestZ = b.Center.Z - root.Z + b.Extents.Z * 0.45f;
        float pivotY = height * 0.55f;
        // the ground rays reach a little below the feet
        float multiplier = pivotY * 1.25f;
        LocomotionPivot.Add(pet.Transform, LocomotionPivot.HipName, new Vector3(0, pivotY, hipZ), multiplier);
        LocomotionPivot.Add(pet.Transform, LocomotionPivot.ChestName, new Vector3(0, pivotY, chestZ), multiplier);
        var loco = pet.AddComponent<AnimalLocomotion>();
        loco.DrivesBody = false;
        loco.Radius = MathF.Min(b.Extents.X, b.Extents.Z);
        var input = pet.AddComponent<LocomotionInput>();
        input.Enabled = false;
        pet.AddComponent<LocomotionButtons>().animal = loco;
    }

    /// <summary>
    /// Hands a wolf, tiger or lion copy over to its locomotion component: the movement controller stops, the
    /// component moves the character controller from the stick (its input part on) with the outdoor-locomotion
    /// animator, and health, bites and death are live. Returns null for pets without the component.
    /// </summary>
    public static AnimalLocomotion? LetLocomotionDrive(GameObject pet)
    {
        ArgumentNullException.ThrowIfNull(pet);
        var loco = pet.GetComponent<AnimalLocomotion>();
        if (loco == null) return null;
        if (pet.GetComponent<PlayerMoveController>() is { } pmc) pmc.Enabled = false;
        if (pet.GetComponent<Animator>() is { } animator)
        {
            animator.RuntimeAnimatorController = Game.Art.Anim.PetAnimators.AnimalsCanine;
            loco.Anim = animator;
        }
        loco.DrivesBody = true;
        if (loco.InputPart is { } input) input.Enabled = true;
        return loco;
    }

    /// <summary>The world bounds of a pet model's renderers (particles left out), or a small box at its feet without any.</summary>
    public static Bounds ModelBounds(GameObject pet)
    {
        Bounds? all = null;
        foreach (var r in pet.GetComponentsInChildren<Renderer>(true))
        {
            if (r is ParticleSystem) continue;
            var rb = r.Bounds;
            if (all is { } a) { a.Encapsulate(rb); all = a; } else all = rb;
        }
        return all ?? new Bounds(pet.Transform.Position + new Vector3(0, 0.4f, 0), new Vector3(0.6f, 0.8f, 0.8f));
    }
}
