using System.Numerics;
using Game.Art;
using Game.Art.Outdoor;
using Game.Art.Pets;
using Game.Art.Roster;
using Game.Art.Town;
using Game.Art.Wild;
using Game.Outdoor;
using Game.Outdoor.Wild;
using Game.Pets;
using Game.Shell;
using Host;
using Host.Audio;
using Host.Rendering;
using Host.Rigs;

namespace Game.Scenes;

/// <summary>The pet and its screen in a hunting scene.</summary>
public sealed class HuntingParts
{
    public required OutDoorLoadDogs Loader { get; init; }
    public required Transform PlayerParent { get; init; }
    /// <summary>The husky's hunting screen (husky scenes).</summary>
    public HuntingScreens.HuskyHandles? Husky { get; init; }
    /// <summary>The big cat's screen (their forest).</summary>
    public HuntingScreens.TigerHandles? Tiger { get; init; }
    /// <summary>The pet's locomotion component when it moves the pet (their forest).</summary>
    public Host.Locomotion.AnimalLocomotion? Locomotion { get; init; }
}

/// <summary>Set-up shared by the hunting scenes' builders: resources, preparation work and the pet.</summary>
public static class HuntingScene
{
    /// <summary>Resources of a hunting scene; with <paramref name="hunter"/> the husky's templates become hunters.</summary>
    public static void Register(Engine e, bool hunter)
    {
        ArtResources.Register(e);
        GameLayers.Register();
        var (kind, first) = PetKinds.ForVariant(Variants.Resolve(e.Options).Id);
        // the home scene turns the pet's touch layer off against everything, and the matrix outlives it: the
        // husky's bite zone lives on that layer and must meet the animals' bodies again
        Host.Physics.Physics.IgnoreLayerCollision(GameLayers.PlayerAni, GameLayers.Animal, false);
        if (hunter) HuskyHunter.Install();
        else OutdoorPet.Install();
        PetTemplates.Register(e, kind, first);
        WildAnimals.Register(e);
    }

    /// <summary>The build's pet voices and the outdoor clicks, made on workers before the switch.</summary>
    public static Task PrewarmSounds(Engine e)
    {
        var (kind, first) = PetKinds.ForVariant(Variants.Resolve(e.Options).Id);
        return Game.Art.Sound.SoundBank.Prewarm(Game.Art.Sound.PetVoices.SoundNames(kind, first).Concat(["knock", "coin"]));
    }

    /// <summary>Shared meshes, animators and the weather's loops that the builder and the first frame would otherwise make.</summary>
    public static void PrewarmShared()
    {
        Game.Art.Sound.WeatherSounds.Prewarm();
        _ = OutdoorAnimator.Controller;
        _ = OutdoorProps.TrampolineController;
        _ = (OutdoorKit.Cube, OutdoorKit.Ball, OutdoorKit.Bead, OutdoorKit.Cyl, OutdoorKit.Cone, OutdoorKit.Roof, WildScenery.Disc);
    }

    public static void Wait(Task[] work, SceneLoadProgress progress)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(progress);
        for (int i = 0; i < work.Length; i++)
        {
            work[i].GetAwaiter().GetResult();
            progress.Value = (i + 1f) / work.Length;
        }
    }

    /// <summary>
    /// The current pet at <paramref name="spawn"/> as a hunter, followed by the camera rig, with the hunting screen
    /// whose button leads to the outdoor scene <paramref name="otherId"/> ("" for "OutDoor").
    /// </summary>
    public static HuntingParts HuskyPet(Camera cam, FollowCameraRig rig, Vector3 spawn, List<AudioSource> ambient, string otherId, string otherCaption)
    {
        var (loader, parent) = Load(cam, rig, spawn);
        var screen = HuntingScreens.Husky(loader.Pet, otherId, otherCaption);
        _ = ambient;
        return new HuntingParts { Loader = loader, PlayerParent = parent, Husky = screen };
    }

    /// <summary>The current wolf, tiger or lion at <paramref name="spawn"/>, moved by its locomotion component, with its screen.</summary>
    public static HuntingParts BigCat(Camera cam, FollowCameraRig rig, Vector3 spawn)
    {
        var (loader, parent) = Load(cam, rig, spawn);
        WildLocomotionLink? link = null;
        if (loader.Pet is { } pet)
        {
            var (kind, _) = PetKinds.ForVariant(Variants.Resolve(Engine.Current.Options).Id);
            link = ForestAnimals.EquipPet(pet, kind);
        }
        var screen = HuntingScreens.Tiger(link);
        return new HuntingParts { Loader = loader, PlayerParent = parent, Tiger = screen, Locomotion = link?.animal };
    }

    private static (OutDoorLoadDogs, Transform) Load(Camera cam, FollowCameraRig rig, Vector3 spawn)
    {
        var parentGo = new GameObject("PlayerParent");
        parentGo.Transform.Position = spawn;
        var loaderGo = new GameObject("OutDoorLoadDogs");
        var loader = loaderGo.AddComponent<OutDoorLoadDogs>();
        loader.cameraDriven = rig;
        loader.playerCamera = cam;
        loader.playerParent = parentGo.Transform;
        loader.Load();
        return (loader, parentGo.Transform);
    }
}
