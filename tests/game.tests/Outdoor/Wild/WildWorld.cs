/*
 * Supplies the world and the fakes that the wild animal tests share. WildWorld starts a headless
 * host, sets up the ads in a start scene, then loads a "Wild" scene whose builder makes the
 * ground, the camera and, if asked for, the husky and its screen. Animal and Bare then add animals
 * to the running world and step once, so the caller gets a live component. FakeSpawner and
 * FakeLocomotion record the calls they receive for the tests to compare.
 */
using System.Numerics;
using Game.Ads;
using Game.Art;
using Game.Art.Pets;
using Game.Art.Wild;
using Game.Outdoor.Wild;
using Game.Tests.Ads;
using Host;
using Host.Animation;
using Host.Physics;
using Host.Platform.Ads;
using Host.Rendering;
using Host.Testing;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Tests.Outdoor.Wild;

/// <summary>A spawner that records what leaves its list.</summary>
internal sealed class FakeSpawner : IWildSpawner
{
    public List<GameObject> Removed { get; } = new();
    public void RemoveSpawned(GameObject spawned) => Removed.Add(spawned);
}

/// <summary>The locomotion component as the forest screen drives it: records every call.</summary>
internal sealed class FakeLocomotion : IWildLocomotion
{
    private GameObject? _go;
    public List<string> Calls { get; } = new();
    /// <summary>
    /// The object is made on first use, so the fake itself can be constructed before there is a
    /// scene to hold it; later reads return the same transform.
    /// </summary>
    public Transform Transform => (_go ??= new GameObject("Tiger")).Transform;
    public float Life { get; set; } = 100f;
    public bool Death { get; set; }
    public float AttackStrength => 10f;
    public event Action? Died;
    /// <summary>
    /// Life and Death are set before the event is raised, so a listener that reads them already
    /// sees a dead animal.
    /// </summary>
    public void Die()
    {
        Life = -3f;
        Death = true;
        Died?.Invoke();
    }
    public void SetDriven(bool on) => Calls.Add("driven " + on);
    public void Jump() => Calls.Add("jump");
    public void PlayAction(int n) => Calls.Add("action " + n);
    public void SelectSpeed(int gear) => Calls.Add("gear " + gear);
    public void SetActionNumber(int n) => Calls.Add("number " + n);
    public void Attack(int n) => Calls.Add("attack " + n);
}

/// <summary>
/// A small hunting world: flat ground tagged "Plane", a camera looking at the origin, the ad manager with stand-in
/// ads, and, on request, the hunting husky with its screen. Animals are the real templates or bare ones.
/// </summary>
internal sealed class WildWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public AdStandIns Ads { get; }
    public Camera Camera { get; private set; } = null!;
    public GameObject? Pet { get; private set; }
    public HuskyMoveController? Move { get; private set; }
    public PlayerBloodBar? Blood { get; private set; }
    public HuntingScreens.HuskyHandles? Screen { get; private set; }

    public WildWorld(bool husky = true, bool screen = true, string fill = "all", string result = "finished", Action<WildWorld>? extra = null)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            Start = AdsWorld.AfterGate,
            Configure = o =>
            {
                o.Settings["ads.delay"] = "0";
                o.Settings["ads.length"] = "1";
                o.Settings["ads.fill"] = fill;
                o.Settings["ads.result"] = result;
            },
        });
        Ads = AdStandIns.Of(Host.Engine);
        Host.Engine.Scenes.Register("Start", _ => new GameObject("StartRoot"));
        Host.LoadScene("Start");
        Host.Engine.Build(() => new GameObject("MobileAdsManager").AddComponent<MobileAdsManager>());
        Host.Step(2);
        // This builder runs at LoadScene("Wild") further down, not here. Until then Camera, Pet,
        // Move, Blood and Screen are still null.
        Host.Engine.Scenes.Register("Wild", e =>
        {
            ArtResources.Register(e);
            WildAnimals.Register(e);
            var ground = new GameObject("Ground") { Tag = SceneWildAnimalAction.PlaneTag, Layer = GameLayers.MoveLand };
            // The box is 1 high and centred at -0.5, which puts its top at y = 0, the height at
            // which animals are placed.
            var gc = ground.AddComponent<BoxCollider>();
            gc.Size = new Vector3(200, 1, 200);
            gc.Center = new Vector3(0, -0.5f, 0);
            var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            Camera = camGo.AddComponent<Camera>();
            camGo.Transform.Position = new Vector3(0, 8, -16);
            camGo.Transform.LookAt(Vector3.Zero);
            if (husky)
            {
                Pet = PetModels.Build(PlayerType.Husky, 0);
                Pet.Tag = "Player";
                Pet.Layer = Layers.Player;
                Move = HuskyHunter.Equip(Pet);
                Blood = Pet.GetComponent<PlayerBloodBar>();
            }
            // Without the husky the screen is still built, with a null pet.
            if (screen) Screen = HuntingScreens.Husky(Pet, "1", "Forest");
            // Runs last in the builder, so a test's additions find the ground, the camera and the
            // husky in place, and they are there before the first step.
            extra?.Invoke(this);
        });
        Host.LoadScene("Wild");
        Host.Step();
    }

    public HuskyExploreUI? Ui => Screen?.Screen;

    /// <summary>A copy of a registered wild animal at <paramref name="at"/>, facing +Z.</summary>
    public SceneWildAnimalAction Animal(string name, Vector3 at, string? objectName = null)
    {
        GameObject go = null!;
        Host.Engine.Build(() => go = EngineObject.Instantiate(WildAnimals.Template(name)!, at, Quaternion.Identity));
        // Renamed before the step, so the animal's first update already runs under the new name.
        if (objectName != null) go.Name = objectName;
        Host.Step();
        return go.GetComponent<SceneWildAnimalAction>()!;
    }

    /// <summary>A bare animal: its behaviour, a body box and an animator with the bite tag on "bite".</summary>
    public SceneWildAnimalAction Bare(string name = "Deer_01", Vector3? at = null)
    {
        // Built by hand, so it has no sensor, carrying component or breed values; a test that
        // needs those takes Animal instead.
        SceneWildAnimalAction a = null!;
        Host.Engine.Build(() =>
        {
            var go = new GameObject(name) { Layer = GameLayers.Animal };
            go.Transform.Position = at ?? Vector3.Zero;
            var anim = go.AddComponent<Animator>();
            anim.RuntimeAnimatorController = WildAnimators.BuildWild(PetSpecs.Get(PlayerType.Deer));
            go.AddComponent<BoxCollider>().Size = Vector3.One;
            a = go.AddComponent<SceneWildAnimalAction>();
        });
        Host.Step();
        return a;
    }

    /// <summary>
    /// A live query: each read goes through the log again and includes errors logged since the last
    /// one.
    /// </summary>
    public IEnumerable<LogEntry> Errors => Host.Log.Entries.Where(e => e.Level == LogLevel.Error);

    public void Dispose() => Host.Dispose();
}
