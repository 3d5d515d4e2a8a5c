using System.Numerics;
using Game.Art.Outdoor;
using Game.Art.Pets;
using Game.Art.Roster;
using Game.Home;
using Game.Outdoor;
using Game.Outdoor.Wild;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Navigation;
using Host.Physics;
using Host.Rendering;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Art.Wild;

/// <summary>
/// The husky of the hunting scenes: a rigid body moved by <see cref="HuskyMoveController"/> through
/// <see cref="AnimalAnimator"/> on the "Husky Hunt" program, a bite zone at its mouth
/// (<see cref="HuskyAttackTrigger"/>, with the hold point for carried bodies under the skull), its health
/// (<see cref="PlayerBloodBar"/>), its voice and a coin burst. The talking parts of the outdoor template (voice
/// repeat, touch reactions, the talk-and-roam mover) are taken off.
/// </summary>
public static class HuskyHunter
{
    public const float RunSpeed = 7f;
    public const string CoinBurstName = "CoinBurst", AttackZoneName = "AttackZone", HornParentName = "HornParent", HowlName = "Howl";

    private static bool s_installed;

    static HuskyHunter() => ProcessStatics.Register(static () => s_installed = false);

    /// <summary>Makes every husky outdoor template a hunter (once per process, before the templates are built).</summary>
    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        PetTemplates.OutdoorExtras += static (pet, kind, _) =>
        {
            if (kind == PlayerType.Husky) Equip(pet);
        };
    }

    /// <summary>Equips one pet model (template or copy) for hunting and returns its mover.</summary>
    public static HuskyMoveController Equip(GameObject pet)
    {
        ArgumentNullException.ThrowIfNull(pet);
        GameLayers.Register();
        foreach (var c in pet.Components.ToArray())
            if (c is PlayerMoveController or CarNoveController or CharacterController or NavMeshAgent or PlayerAniController or RepeatStateMachine or PlayerSoundControl)
                EngineObject.DestroyImmediate(c);
        foreach (var c in pet.GetComponentsInChildren<Collider>(true)) EngineObject.DestroyImmediate(c);

        var model = pet.GetComponent<PetModel>();
        float scale = pet.Transform.LocalScale.X;
        var b = WildParts.ModelBounds(pet, new Bounds(pet.Transform.Position + new Vector3(0, 0.4f, 0), new Vector3(0.5f, 0.8f, 1f)));
        var centre = (b.Center - pet.Transform.Position) / scale;
        var size = b.Size / scale;

        var animator = pet.GetComponent<Animator>() ?? pet.AddComponent<Animator>();
        animator.RuntimeAnimatorController = WildAnimators.Husky;
        var wrapper = pet.GetComponent<AnimalAnimator>() ?? pet.AddComponent<AnimalAnimator>();
        wrapper.GotoSleep = 0;

        var body = pet.GetComponent<Rigidbody>() ?? pet.AddComponent<Rigidbody>();
        body.Mass = 20f;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        body.UseGravity = true;
        var box = pet.AddComponent<BoxCollider>();
        // a little narrower than the model and lifted off the ground by its own rounding, so it slides over bumps
        box.Center = centre + new Vector3(0, 0.04f, 0);
        box.Size = new Vector3(size.X * 0.8f, size.Y * 0.9f, size.Z * 0.85f);
        box.Material = new PhysicMaterial("Husky", 0f);

        // the bite zone: in front of the chest, reaching past the muzzle
        var zoneGo = new GameObject(AttackZoneName) { Layer = GameLayers.PlayerAni };
        zoneGo.Transform.SetParent(pet.Transform, false);
        var zone = zoneGo.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0, centre.Y, centre.Z + size.Z * 0.45f);
        zone.Size = new Vector3(MathF.Max(0.9f, size.X * 1.4f), size.Y, MathF.Max(1f, size.Z * 0.7f));
        var skull = pet.Transform.FindDeep("Skull") ?? pet.Transform;
        var hold = new GameObject(HornParentName);
        hold.Transform.SetParent(skull, false);
        float head = PetSpecs.Get(PlayerType.Husky).HeadSize;
        hold.Transform.LocalPosition = new Vector3(0, -head * 0.35f, head * 0.75f);
        var bite = zoneGo.AddComponent<HuskyAttackTrigger>();
        bite.hornParent = hold.Transform;

        var knockGo = pet.Transform.Find(OutdoorPet.KnockSourceName)?.GameObject;
        if (knockGo == null)
        {
            knockGo = new GameObject(OutdoorPet.KnockSourceName);
            knockGo.Transform.SetParent(pet.Transform, false);
        }
        var knock = knockGo.GetComponent<AudioSource>() ?? knockGo.AddComponent<AudioSource>();
        knock.PlayOnAwake = false;
        knock.Clip = Sound.SoundClips.Get("knock");

        var move = pet.AddComponent<HuskyMoveController>();
        move.playerAnimator = wrapper;
        move.rig = body;
        move.huskyController = bite;
        move.velocity = RunSpeed;
        move.BallAudio = knock;

        var blood = pet.AddComponent<PlayerBloodBar>();
        blood.playerMove = move;

        var voice = pet.AddComponent<WildVoice>();
        voice.source = model?.Voice ?? pet.GetComponent<AudioSource>();
        voice.bite = WildSounds.Bite();
        voice.howl = WildSounds.Howl();
        voice.hurt = WildSounds.Hurt(1f);

        var burst = new GameObject(CoinBurstName);
        burst.Transform.SetParent(pet.Transform, false);
        burst.Transform.LocalPosition = new Vector3(0, size.Y, 0);
        var ps = burst.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.PlayOnAwake = false;
        ps.Duration = 0.6f;
        ps.StartLifetime = new MinMax(0.6f, 1.1f);
        ps.StartSpeed = new MinMax(2.5f, 4.5f);
        ps.StartSize = new MinMax(0.12f, 0.2f);
        ps.StartColor = Color.Hex("#FFC83D");
        ps.StartColorAlt = Color.Hex("#FFE082");
        ps.GravityModifier = 0.8f;
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeRadius = 0.3f;
        ps.RateOverTime = 0f;
        ps.Bursts = [new Burst(0f, 24)];
        ps.SimulationSpace = SimulationSpace.World;
        ps.SizeOverLifetime = true;
        ps.SizeStart = 1f;
        ps.SizeEnd = 0.3f;
        burst.SetActive(false);
        return move;
    }

}
