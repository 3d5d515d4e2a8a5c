using System.Numerics;
using Game.Art.Outdoor;
using Game.Art.Pets;
using Game.Home;
using Game.Outdoor.Wild;
using Host;
using Host.Animation;
using Host.Locomotion;
using Host.Physics;
using Host.Rendering;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Art.Wild;

/// <summary>
/// The forest of the wolf, tiger and lion builds, where the pet moves with the animal locomotion component: the pet's
/// set-up (<see cref="EquipPet"/>) and the forest predators, locomotion animals whose sensor
/// (<see cref="TriggerSensor.isPanda"/>) points their AI controller at the pet, so they chase and bite it and it
/// can die. Registered as "Wild/Forest/" + the breed's name ("Wild/Forest/Wolf_01", …).
/// </summary>
public static class ForestAnimals
{
    public const string ResourcePrefix = "Wild/Forest/";

    /// <summary>Registers a forest predator for every predator breed (once per engine).</summary>
    public static void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        GameLayers.Register();
        foreach (var name in WildAnimals.Predators)
        {
            var breed = WildAnimals.Breed(name);
            if (!engine.Resources.Contains(ResourcePrefix + name)) engine.Resources.Register(ResourcePrefix + name, () => BuildPredator(breed, template: true));
        }
    }

    public static GameObject? Template(string name) => Resources.Load<GameObject>(ResourcePrefix + name);

    /// <summary>
    /// Hands a wolf, tiger or lion copy to its locomotion component with the hunting program (bite, flinch, howl,
    /// sleep, lying dead), without its talking parts, and returns the hunting screens' view of it; null for a pet without the component.
    /// </summary>
    public static WildLocomotionLink? EquipPet(GameObject pet, PlayerType kind)
    {
        ArgumentNullException.ThrowIfNull(pet);
        var loco = OutdoorPet.LetLocomotionDrive(pet);
        if (loco == null) return null;
        // the forest has no talking mode: voice repeat and the touch reactions go
        foreach (var c in pet.Components.ToArray())
            if (c is PlayerAniController or RepeatStateMachine or PlayerSoundControl) EngineObject.DestroyImmediate(c);
        var animator = pet.GetComponent<Animator>();
        if (animator != null) animator.RuntimeAnimatorController = WildAnimators.Locomotion(kind.ToString(), PetSpecs.Get(kind));
        var voice = pet.GetComponent<WildVoice>() ?? pet.AddComponent<WildVoice>();
        voice.source = pet.GetComponent<PetModel>()?.Voice;
        voice.bite = WildSounds.Bite();
        voice.howl = WildSounds.Howl();
        voice.hurt = WildSounds.Hurt(0.8f);
        var link = pet.GetComponent<WildLocomotionLink>() ?? pet.AddComponent<WildLocomotionLink>();
        link.animal = loco;
        return link;
    }

    public static GameObject BuildPredator(WildBreed breed, bool template)
    {
        ArgumentNullException.ThrowIfNull(breed);
        var go = PetModels.Build(breed.Spec, breed.Look, breed.Base, template);
        go.Name = breed.Name;
        var model = go.GetComponent<PetModel>()!;
        foreach (var c in go.GetComponentsInChildren<Collider>(true)) EngineObject.DestroyImmediate(c);
        WildParts.SetLayer(go.Transform, GameLayers.Animal);
        float scale = go.Transform.LocalScale.X;
        var b = WildParts.ModelBounds(go, new Bounds(go.Transform.Position + new Vector3(0, 0.5f, 0), new Vector3(0.6f, 1f, 1f)));
        var local = (b.Center - go.Transform.Position) / scale;
        float height = MathF.Max(0.4f, b.Max.Y - go.Transform.Position.Y) / scale;
        float radius = MathF.Min(b.Size.X, b.Size.Z) * 0.5f / scale;

        model.Animator.RuntimeAnimatorController = WildAnimators.Locomotion(breed.Name, breed.Spec);
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = radius;
        cc.Height = height;
        cc.Center = new Vector3(local.X, height * 0.5f + 0.02f, local.Z);
        cc.SlopeLimit = 50f;
        cc.StepOffset = MathF.Min(0.3f, height * 0.3f);

        float pivotY = height * 0.55f;
        LocomotionPivot.Add(go.Transform, LocomotionPivot.HipName, new Vector3(0, pivotY, local.Z - b.Extents.Z * 0.55f / scale), pivotY * 1.25f);
        LocomotionPivot.Add(go.Transform, LocomotionPivot.ChestName, new Vector3(0, pivotY, local.Z + b.Extents.Z * 0.45f / scale), pivotY * 1.25f);
        var loco = go.AddComponent<AnimalLocomotion>();
        loco.Anim = model.Animator;
        loco.Radius = MathF.Min(b.Extents.X, b.Extents.Z);
        loco.life = breed.Life;
        loco.attackStrength = breed.AttackStrength;
        loco.GroundMask = 1 << GameLayers.MoveLand;
        var ai = go.AddComponent<AnimalAIControl>();
        ai.Animal = loco;
        var link = go.AddComponent<WildAILink>();
        link.ai = ai;

        var sensorGo = new GameObject(WildAnimals.SensorName) { Layer = GameLayers.Animal };
        sensorGo.Transform.SetParent(go.Transform, false);
        var zone = sensorGo.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = breed.SenseRadius / scale;
        zone.Center = new Vector3(0, 0.5f, 0);
        var sensor = sensorGo.AddComponent<TriggerSensor>();
        sensor.tiggerLayer = 1 << Layers.Player;
        sensor.sensorState = SceneWildAnimalAction.State.Pursue;
        sensor.isPanda = true;
        sensor.aiControl = link;

        var voice = go.AddComponent<WildVoice>();
        voice.source = model.Voice;
        voice.bite = WildSounds.Bite();
        voice.hurt = WildSounds.Hurt(breed.Voice);
        voice.howl = WildSounds.Howl();
        return go;
    }


}
