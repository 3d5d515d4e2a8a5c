using System.Numerics;
using Game.Art;
using Game.Art.Outdoor;
using Game.Art.Pets;
using Game.Art.Roster;
using Game.Art.Town;
using Game.Art.Wild;
using Game.Outdoor;
using Game.Pets;
using Game.Shell;
using Host;
using Host.Audio;
using Host.Rigs;
using Host.Rendering;

namespace Game.Scenes;

/// <summary>The pet and its screen in a hunting scene.</summary>
public sealed class HuntingParts
{
    public required OutDoorLoadDogs Loader { get; init; }
    public required Transform PlayerParent { get; init; }
}

/// <summary>Set-up shared by the hunting scenes' builders: resources, preparation work and the pet.</summary>
public static class HuntingScene
{
    public static void Register(Engine e)
    {
        ArtResources.Register(e);
        GameLayers.Register();
        var (kind, first) = PetKinds.ForVariant(Variants.Resolve(e.Options).Id);
        OutdoorPet.Install();
        PetTemplates.Register(e, kind, first);
        WildAnimals.Register(e);
    }

    /// <summary>The build's pet voices and the outdoor clicks, made on workers before the switch.</summary>
    public static Task PrewarmSounds(Engine e)
    {
        var (kind, first) = PetKinds.ForVariant(Variants.Resolve(e.Options).Id);
        return Game.Art.Sound.SoundBank.Prewarm(Game.Art.Sound.PetVoices.SoundNames(kind, first).Concat(["knock", "coin"]));
    }

    /// <summary>Shared meshes and animators the builder would otherwise make on the switch frame.</summary>
    public static void PrewarmShared()
    {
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

    /// <summary>The current pet at <paramref name="spawn"/>, followed by the camera rig.</summary>
    public static HuntingParts HuskyPet(Engine e, Camera cam, FollowCameraRig rig, Vector3 spawn, List<AudioSource> ambient)
    {
        _ = e;
        _ = ambient;
        var parentGo = new GameObject("PlayerParent");
        parentGo.Transform.Position = spawn;
        var loaderGo = new GameObject("OutDoorLoadDogs");
        var loader = loaderGo.AddComponent<OutDoorLoadDogs>();
        loader.cameraDriven = rig;
        loader.playerCamera = cam;
        loader.playerParent = parentGo.Transform;
        loader.Load();
        return new HuntingParts { Loader = loader, PlayerParent = parentGo.Transform };
    }
}
