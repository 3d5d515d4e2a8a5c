using System.Numerics;
using Game.Art.Roster;
using Game.Outdoor;
using Game.Pets;
using Host;
using Host.Animation;
using Host.Audio;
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
        _ = kind;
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
        return pmc;
    }

    private static Bounds ModelBounds(GameObject pet)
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
