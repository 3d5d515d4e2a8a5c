using System.Collections;
using System.Numerics;
using Game.Art.Town;
using Game.Art.Wild;
using Game.Outdoor;
using Game.Outdoor.Wild;
using Game.Shell;
using Host;
using Host.Locomotion;

namespace Game.Scenes;

/// <summary>
/// Developer staging for screenshots of the hunting scenes (the setting "debug.demo" = "hunt:MOMENT"): from the home
/// menu through "LoadScreen" into the husky's town, then in order hunt (a deer bitten to death), carry (its body
/// picked up), die (a wolf bites the husky down: the revive panel), video (the revive video playing), revive,
/// hydrant (sprayed), wreck (a parked car), crate (shattered), forest ("OutDoor1") and home; the big cats' run goes
/// through the forest door: tforest, tdie, trevive. The tour stops at the named moment.
/// </summary>
public sealed class HuntingTour : Behaviour
{
    public const string Prefix = "hunt:";
    public static readonly string[] HuskyMoments = ["hunt", "carry", "die", "video", "revive", "hydrant", "wreck", "crate", "forest", "home"];
    public static readonly string[] BigCatMoments = ["tforest", "tdie", "trevive"];

    public string stopAt = "";
    /// <summary>The moments reached so far, in order (the log names each one too).</summary>
    public List<string> Reached { get; } = new();

    /// <summary>Starts the tour when the setting asks for one (once per run).</summary>
    public static HuntingTour? InstallIfAsked(Engine e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!e.Options.Settings.TryGetValue("debug.demo", out var demo) || !demo.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        if (FindObjectOfType<HuntingTour>() is { } running) return running;
        var go = new GameObject("HuntingTour");
        DontDestroyOnLoad(go);
        var tour = go.AddComponent<HuntingTour>();
        tour.stopAt = demo[Prefix.Length..];
        return tour;
    }

    protected override void Start() => StartRoutine(BigCatMoments.Contains(stopAt) ? BigCat() : Husky());

    /// <summary>The player closes an interstitial as soon as its close button shows (rewarded videos play out).</summary>
    protected override void Update()
    {
        var ads = Host.Platform.Ads.AdStandIns.Of(Engine.Current);
        if (ads.FullScreen is { Kind: Host.Platform.Ads.FullScreenKind.Interstitial }) ads.PressClose();
    }

    /// <summary>Notes a moment (a warning when what it stages did not happen) and says whether the tour stops here.</summary>
    private bool Reach(string moment, bool happened = true)
    {
        Reached.Add(moment);
        if (happened) Log.Info("Tour: " + moment);
        else Log.Warning("Tour: " + moment + " did not happen");
        return moment == stopAt;
    }

    private static IEnumerator Until(Func<bool> condition, float seconds)
    {
        float end = Engine.Current.Time.UnscaledTime + seconds;
        while (!condition() && Engine.Current.Time.UnscaledTime < end) yield return null;
    }

    private static IEnumerator Seconds(float s)
    {
        float end = Engine.Current.Time.UnscaledTime + s;
        while (Engine.Current.Time.UnscaledTime < end) yield return null;
    }

    private static T? Handle<T>() where T : class => Engine.Current.Scenes.Handle<T>();

    private IEnumerator Home(Action<UIOutDoor> door)
    {
        yield return Until(() => UIOutDoor.instance != null && Engine.Current.Scenes.ActiveScene.Name == "GameScene", 20f);
        yield return Seconds(1.5f);
        if (UIOutDoor.instance is { } menu) door(menu);
    }

    private IEnumerator Husky()
    {
        yield return Home(m => m.OutDoorScene());
        yield return Until(() => Handle<HuskyTownHandles>() != null, 30f);
        var town = Handle<HuskyTownHandles>();
        if (town?.Pet is not { } pet || town.Hunting.Husky is not { } screen) yield break;
        yield return Seconds(1f);
        var device = TouchInput.Active;
        var t = pet.Transform;

        // hunt: a deer held in front of the husky until its bites kill it
        var deer = Spawned(town.Prey[0], t.Position + t.Forward * 1.3f);
        var wild = deer?.GetComponent<SceneWildAnimalAction>();
        float nextBite = 0f, giveUp = Engine.Current.Time.UnscaledTime + 20f;
        while (wild.Exists() && !wild.Death && Engine.Current.Time.UnscaledTime < giveUp)
        {
            deer!.Transform.Position = t.Position + t.Forward * 1.1f;
            deer.Transform.Rotation = t.Rotation * Rot.Euler(0, 90f, 0);
            if (Engine.Current.Time.UnscaledTime >= nextBite)
            {
                device.Tap(2);
                nextBite = Engine.Current.Time.UnscaledTime + 0.6f;
            }
            yield return null;
        }
        yield return Seconds(0.6f);
        if (Reach("hunt", wild.Exists() && wild.Death)) yield break;

        // carry: the lick button picks the body up
        device.Tap(3);
        yield return Seconds(0.8f);
        if (Reach("carry", deer.Exists() && deer.GetComponent<CornController>() is { isHornOn: true })) yield break;
        device.Tap(3);
        yield return Seconds(0.3f);

        // die: a wolf bites the husky's last health away
        var blood = pet.GetComponent<PlayerBloodBar>();
        if (blood != null) blood.life = 25f;
        var wolf = Spawned(town.Wolves[0], t.Position + t.Forward * 3f);
        yield return Until(() => blood == null || blood.Death, 15f);
        yield return Seconds(2.4f);
        if (wolf.Exists()) Destroy(wolf);
        if (Reach("die", blood != null && blood.Death && screen.Screen.RevivePanel.Exists() && screen.Screen.RevivePanel.ActiveSelf)) yield break;

        // revive by a rewarded video
        screen.Revive.Click();
        yield return Seconds(0.8f);
        if (Reach("video", Host.Platform.Ads.AdStandIns.Of(Engine.Current).FullScreen is { Kind: Host.Platform.Ads.FullScreenKind.RewardedVideo })) yield break;
        yield return Until(() => blood == null || !blood.Death, 10f);
        yield return Seconds(0.5f);
        if (Reach("revive", blood != null && !blood.Death)) yield break;

        // hydrant: run into it moving toward +x
        var hydrant = town.Hydrants[0];
        yield return RunInto(t, hydrant.Transform.Position, () => hydrant.waterFX.Exists() && hydrant.waterFX.ActiveSelf, 4f);
        yield return Seconds(0.6f);
        if (Reach("hydrant", hydrant.waterFX.Exists() && hydrant.waterFX.ActiveSelf)) yield break;

        // wreck: charge a parked car until it is wrecked
        foreach (var car in town.Traffic.ParkedCars.Take(1))
            for (int i = 0; i < 6 && !TownTrafficParts.IsWrecked(car); i++)
                yield return RunInto(t, car.Transform.Position, () => TownTrafficParts.IsWrecked(car), 1.6f);
        yield return Seconds(0.8f);
        if (Reach("wreck", town.Traffic.ParkedCars.Count > 0 && TownTrafficParts.IsWrecked(town.Traffic.ParkedCars[0]))) yield break;

        // crate: run into a breakable crate
        foreach (var crate in town.Traffic.Crates.Take(1))
            yield return RunInto(t, crate.Transform.Position, () => TownTrafficParts.IsBroken(crate), 4f);
        yield return Seconds(1.2f);
        if (Reach("crate", town.Traffic.Crates.Count > 0 && TownTrafficParts.IsBroken(town.Traffic.Crates[0]))) yield break;

        screen.Screen.OutDoor("1");
        yield return Until(() => Handle<ForestHandles>() != null, 30f);
        yield return Seconds(1.5f);
        if (Reach("forest", Engine.Current.Scenes.ActiveScene.Name == "OutDoor1")) yield break;
        if (Handle<ForestHandles>()?.Hunting.Husky?.Screen is { } forestScreen) forestScreen.BackGameScene();
        yield return Until(() => Engine.Current.Scenes.ActiveScene.Name == "GameScene", 30f);
        yield return Seconds(1.5f);
        Reach("home", Engine.Current.Scenes.ActiveScene.Name == "GameScene");
    }

    /// <summary>Puts the husky 3 units short of <paramref name="target"/> on its -x side and runs it in.</summary>
    private static IEnumerator RunInto(Transform pet, Vector3 target, Func<bool> done, float seconds)
    {
        var device = TouchInput.Active;
        var start = target + new Vector3(-3.2f, 0, 0);
        pet.Position = start with { Y = pet.Position.Y };
        pet.Rotation = Rot.Euler(0, 90f, 0);
        yield return null;
        device.SetWidgetStick(new Vector2(0, 1f));
        yield return Until(done, seconds);
        device.SetWidgetStick(Vector2.Zero);
    }

    private static GameObject? Spawned(Outdoor.Spawn.SpawnAnimals spawner, Vector3 at)
    {
        spawner.Spawn();
        var copy = spawner._SpawnedObjects.LastOrDefault();
        if (copy == null) return null;
        copy.Transform.Position = at;
        return copy;
    }

    private IEnumerator BigCat()
    {
        yield return Home(m => m.OutDoorMulti1Scene("1"));
        yield return Until(() => Handle<ForestHandles>() != null, 30f);
        var forest = Handle<ForestHandles>();
        if (forest?.Hunting.Locomotion is not { } cat || forest.Hunting.Tiger is not { } screen) yield break;
        yield return Seconds(1.5f);
        if (Reach("tforest", Engine.Current.Scenes.ActiveScene.Name == "OutDoor1")) yield break;
        cat.life = 20f;
        var t = cat.Transform;
        var wolf = Spawned(forest.Predators[0], t.Position + t.Forward * 3f);
        if (wolf?.GetComponent<AnimalAIControl>() is { } ai) ai.SetTarget(t);
        yield return Until(() => cat.Death, 20f);
        yield return Seconds(2.4f);
        if (wolf.Exists()) Destroy(wolf);
        if (Reach("tdie", cat.Death && screen.Screen.RevivePanel.Exists() && screen.Screen.RevivePanel.ActiveSelf)) yield break;
        screen.Revive.Click();
        yield return Until(() => !cat.Death, 10f);
        yield return Seconds(0.8f);
        Reach("trevive", !cat.Death);
    }
}
