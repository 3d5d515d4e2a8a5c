/*
 * Checks how the saved pet number becomes a pet in the home and outdoor scenes. NewHost starts a
 * build variant with that number saved, and Register adds the art and the pet templates for the
 * same variant. The test then builds a loader inside Engine.Build, steps the host and inspects the
 * resulting pet. Kinds that differ only by coat recolour the pet already in the scene, while other
 * kinds and the outdoor loader instantiate a template. The last tests cover the saved outfit, the
 * plain material swap and the hyena.
 */
using System.Numerics;
using Game.Art;
using Game.Art.Roster;
using Game.Home;
using Game.Pets;
using Game.Shell;
using Host;
using Host.Rendering;
using Host.Rigs;
using Host.Testing;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Tests.Pets;

public class PetLoaderTests
{
    /// <summary>
    /// The variant is a setting of the host, so it goes in at construction. The pet number is a
    /// saved value, written once the host exists and before any loader reads it. The caller owns
    /// the host and disposes it.
    /// </summary>
    private static HeadlessHost NewHost(string variant, int currentDog = 0)
    {
        var host = new HeadlessHost(new HeadlessOptions { Configure = o => o.Settings["variant"] = variant });
        Prefs.SetInt(PetRoster.CurrentDogKey, currentDog);
        host.Engine.Scenes.Register("Scene", _ => { });
        host.LoadScene("Scene");
        return host;
    }

    /// <summary>
    /// Call it after NewHost with the same variant; the loaders find their materials and templates
    /// by name among what is registered here.
    /// </summary>
    private static void Register(HeadlessHost host, string variant)
    {
        ArtResources.Register(host.Engine);
        var (kind, first) = Game.Art.Pets.PetKinds.ForVariant(variant);
        PetTemplates.Register(host.Engine, kind, first);
    }

    /// <summary>
    /// The pet is built with look 0, so in the rows with another number only the loader can have
    /// put the expected coat there.
    /// </summary>
    [Theory]
    [InlineData("husky", PlayerType.Husky, 0, "player_skin", "Husky0")]
    [InlineData("husky", PlayerType.Husky, 2, "player_skin", "Husky2")]
    [InlineData("wolf", PlayerType.Wolf, 1, "WolfMesh", "lang_1")]
    [InlineData("horse", PlayerType.Horse, 3, "Hair LOD1", "HorseHair3")]
    public void The_coat_kinds_keep_the_scene_pet_and_swap_its_coat(string variant, PlayerType kind, int n, string child, string material)
    {
        using var host = NewHost(variant, n);
        Register(host, variant);
        GameObject scenePet = null!;
        LoadDogs loader = null!;
        host.Engine.Build(() =>
        {
            // the scene's pet is built from the first look: the swap must recolour it
            scenePet = Game.Art.Pets.PetModels.Build(kind, 0);
            scenePet.AddComponent<PlayerAniController>();
            loader = new GameObject("LoadDogs").AddComponent<LoadDogs>();
            loader.CurrentPlayerType = kind;
        });
        host.Step();
        // The loader adopts the pet it finds in the scene; having no children shows that it did
        // not instantiate a second one.
        Assert.Same(scenePet, loader.Pet);
        Assert.Empty(loader.Transform.Children);
        var skin = scenePet.Transform.FindDeep(child)!.GetComponent<Renderer>()!;
        var expected = Resources.Load<Material>(material)!;
        Assert.Equal(material, skin.SharedMaterial!.Name);
        // The pet wears its own copy: same name and same texture, but another object, so a change
        // to this pet's material does not reach the loaded resource.
        Assert.NotSame(expected, skin.SharedMaterial);
        Assert.Same(expected.MainTexture, skin.SharedMaterial.MainTexture);
        // every part of that coat draws with the swapped material
        var parts = scenePet.GetComponentsInChildren<MeshRenderer>().Where(r => ReferenceEquals(r.MaterialSource, skin)).ToList();
        Assert.NotEmpty(parts);
        Assert.All(parts, p => Assert.Same(skin.SharedMaterial, p.DrawMaterial()));
        // Compares the colour in the first palette cell as well, since a matching name alone would
        // not prove that the drawn coat is the expected one.
        Assert.Equal(Game.Art.Pets.CoatPalette.CellColour(expected, 0), Game.Art.Pets.CoatPalette.CellColour(skin.DrawMaterial()!, 0));
    }

    /// <summary>
    /// Here the loader makes the pet itself. The sound source and the idle spot are found by name
    /// among the loader's children, so "S_audio" and "Pos" have to exist before the first step.
    /// </summary>
    [Theory]
    [InlineData("bear", PlayerType.Bear, 1, "Animal1")]
    [InlineData("dogs", PlayerType.RealDog, 2, "Dog2")]
    [InlineData("cat", PlayerType.Cat, 13, "Cat13")]
    [InlineData("kids", PlayerType.Kids, 0, "Kid0")]
    public void Other_kinds_load_their_template_on_the_start_spot_with_the_loaders_sound_and_idle_spot(string variant, PlayerType kind, int n, string template)
    {
        using var host = NewHost(variant, n);
        Register(host, variant);
        LoadDogs loader = null!;
        FollowCameraRig rig = null!;
        host.Engine.Build(() =>
        {
            rig = new GameObject("Camera").AddComponent<FollowCameraRig>();
            var go = new GameObject("LoadDogs");
            new GameObject("S_audio").Transform.SetParent(go.Transform, false);
            go.Transform.Find("S_audio")!.GameObject.AddComponent<Host.Audio.AudioSource>();
            new GameObject("Pos").Transform.SetParent(go.Transform, false);
            loader = go.AddComponent<LoadDogs>();
            loader.CurrentPlayerType = kind;
            // Three numbers for x, y and z, used as a local position under the loader.
            loader.playerStartPos = [0.5f, 0f, 1f];
            loader.drivenCamera = rig;
        });
        host.Step(2);
        var pet = loader.Pet!;
        Assert.Equal(template + "(Clone)", pet.Name);
        Assert.Same(loader.Transform, pet.Transform.Parent);
        Assert.Equal(new Vector3(0.5f, 0f, 1f), pet.Transform.LocalPosition);
        var c = pet.GetComponent<PlayerAniController>()!;
        Assert.Same(loader.Transform.Find("S_audio")!.GameObject.GetComponent<Host.Audio.AudioSource>(), c.AudioSet);
        Assert.Same(loader.Transform.Find("Pos"), c.PlayerPos);
        Assert.Equal(PlayerAniController.SceneType.LivingRoom, c.CurrentScene);
        Assert.Equal(PetTemplates.SavePrefix(n), pet.GetComponent<Swapper>()!.SavePath);
        // only the children's build hands the pet to the camera
        bool kids = kind == PlayerType.Kids;
        // Comparing with the flag covers both sides: the camera must hold the pet in the
        // children's build and must not hold it in the others.
        Assert.Equal(kids, ReferenceEquals(rig.Follow, pet.Transform));
        Assert.Equal(kids, ReferenceEquals(rig.LookAt, pet.Transform));
        Assert.Equal(kids, ReferenceEquals(rig.AnimatedTarget, pet.GetComponent<Host.Animation.Animator>()));
    }

    /// <summary>
    /// Numbers start at 0, so the first one beyond the roster equals its size: with 5 dogs, Dog4
    /// loads and Dog5 does not. Loading the last valid number first proves that the name is right
    /// and only the number is out of range.
    /// </summary>
    [Theory]
    [InlineData("dogs", "Dog", 5)]
    [InlineData("cat", "Cat", 20)]
    [InlineData("rat", "Animal", 1)]
    public void A_number_beyond_the_roster_is_not_registered(string variant, string name, int beyond)
    {
        using var host = NewHost(variant);
        Register(host, variant);
        string num = beyond.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.NotNull(Resources.Load<GameObject>(name + (beyond - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Null(Resources.Load<GameObject>(name + num));
        // The outdoor templates use the shared name "Animal" for each kind and must end at the
        // same number.
        Assert.Null(Resources.Load<GameObject>("OutDoor/Animal" + num));
        Assert.True(host.Log.Contains("Resource '" + name + num + "' not found.", LogLevel.Warning));
    }

    [Fact]
    public void The_outdoor_loader_places_the_pet_and_hands_it_to_the_camera_weather_and_ambient_sound()
    {
        using var host = NewHost("fox", 2);
        Register(host, "fox");
        OutDoorLoadDogs loader = null!;
        Follower weather = null!, ambient = null!;
        FollowCameraRig rig = null!;
        Camera cam = null!;
        host.Engine.Build(() =>
        {
            cam = new GameObject("PlayerCamera").AddComponent<Camera>();
            rig = cam.GameObject.AddComponent<FollowCameraRig>();
            weather = new GameObject("Enviro").AddComponent<Follower>();
            ambient = new GameObject("Ambient").AddComponent<Follower>();
            // Switched off beforehand, so that finding it active later shows the loader turned it
            // on.
            ambient.GameObject.SetActive(false);
            var parent = new GameObject("PlayerParent");
            parent.Transform.Position = new Vector3(3, 0, 4);
            loader = new GameObject("OutDoorLoadDogs").AddComponent<OutDoorLoadDogs>();
            loader.playerParent = parent.Transform;
            loader.cameraDriven = rig;
            loader.enviroMgr = weather;
            loader.am = ambient;
            loader.playerCamera = cam;
            // Asks for the outdoor UI too, which is not registered here, so the test also covers
            // the missing resource.
            loader.loadUIRoot = true;
        });
        host.Step(2);
        var pet = loader.Pet!;
        Assert.Equal("Animal2(Clone)", pet.Name);
        // The parent stands at (3, 0, 4) and the pet's world position equals it, so the pet sits
        // on the parent without an offset.
        Assert.Equal(new Vector3(3, 0, 4), pet.Transform.Position);
        Assert.Equal("Player", pet.Tag);
        Assert.Equal(Layers.Player, pet.Layer);
        Assert.Equal(PlayerAniController.SceneType.OutDoor, pet.GetComponent<PlayerAniController>()!.CurrentScene);
        Assert.True(pet.GetComponent<Swapper>()!.IsOutDoor);
        Assert.Same(pet.Transform, rig.Follow);
        Assert.Same(pet.Transform, rig.LookAt);
        Assert.Same(pet.GetComponent<Host.Animation.Animator>(), rig.AnimatedTarget);
        Assert.Same(pet, weather.Player);
        Assert.Same(pet, ambient.Player);
        Assert.True(ambient.GameObject.ActiveSelf);
        Assert.True(PlayerPrefsKey.Sound_state);
        // the outdoor UI roots belong to the outdoor scenes: missing, the loader carries on
        Assert.Null(loader.UIRoot);
        Assert.True(host.Log.Contains("Resource 'OutDoor/UI Root' not found.", LogLevel.Warning));
    }

    [Fact]
    public void The_saved_outfit_shows_outdoors_and_comes_back_after_the_pet_was_away()
    {
        using var host = NewHost("husky");
        Register(host, "husky");
        // Both keys must be saved before the pet is made, as its Swapper reads the outfit on
        // start. The saved number is one more than the list index: hat 2 is clothItems[1].
        Prefs.SetInt("FirstLoadPet0_", 1);
        Prefs.SetInt("Pet0_Hat", 2);
        GameObject pet = null!;
        host.Engine.Build(() => pet = EngineObject.Instantiate(Resources.Load<GameObject>("OutDoor/Animal0")!));
        host.Step();
        var s = pet.GetComponent<Swapper>()!;
        var hat = s.Cloths[Garments.Hat].clothItems[1].obj!;
        Assert.True(hat.ActiveSelf);
        // Hiding the hat by hand and switching the pet off and on shows that the outfit is put
        // back each time the pet is enabled, not only once at the start.
        hat.SetActive(false);
        pet.SetActive(false);
        pet.SetActive(true);
        Assert.True(hat.ActiveSelf);
    }

    /// <summary>
    /// The number is a zero-based index into the list: pet 1 takes the second material, blue. Pet 3
    /// lies beyond the two entries, so the skin keeps its material and a warning names the number.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(3, false)]
    public void ChangeMaterials_skips_a_pet_number_outside_its_list(int n, bool changed)
    {
        using var host = NewHost("husky", n);
        var a = new Material(Color.Red);
        var b = new Material(Color.Blue);
        Renderer skin = null!;
        host.Engine.Build(() =>
        {
            skin = Primitives.Create(PrimitiveType.Sphere, "Skin", new Material(Color.White)).GetComponent<Renderer>()!;
            var c = new GameObject("ChangeMaterials").AddComponent<ChangeMaterials>();
            c.materials = [a, b];
            c.playerSkin = skin;
        });
        host.Step(2);
        Assert.Equal(changed, ReferenceEquals(b, skin.SharedMaterial));
        Assert.Equal(!changed, host.Log.Contains("ChangeMaterials: no material for pet 3", LogLevel.Warning));
    }

    /// <summary>
    /// The same loader runs in both builds and the variant alone decides. The count goes by the
    /// clone's name, so other pet models in the scene would not disturb it.
    /// </summary>
    [Theory]
    [InlineData("lion", 1)]
    [InlineData("tiger", 0)]
    public void Only_the_lion_build_gets_a_hyena(string variant, int hyenas)
    {
        using var host = NewHost(variant);
        Register(host, variant);
        host.Engine.Build(() => new GameObject("Hyenas").AddComponent<LoadHyena>());
        host.Step(2);
        Assert.Equal(hyenas, EngineObject.FindObjectsOfType<Game.Art.Pets.PetModel>().Count(m => m.GameObject.Name == "Hyena(Clone)"));
    }

    /// <summary>A facility that follows the pet (weather, ambient sound).</summary>
    private sealed class Follower : Behaviour, IPetFollower
    {
        public GameObject? Player { get; set; }
    }
}
