using System.Globalization;
using System.Numerics;
using Game.Art;
using Game.Art.Outdoor;
using Game.Art.Town;
using Game.Outdoor;
using Game.Outdoor.Spawn;
using Game.Outdoor.Wild;
using Host;
using Host.Audio;
using Host.Physics;
using Host.Rendering;
using Host.Rigs;
using Host.Sky;

namespace Game.Scenes;

/// <summary>
/// What the hunting scenes (the husky's town and forest, the big cats' forest) share: the camera and its rig, the
/// sky and ambience, animal, bird and plant spawners, hydrants, trampolines, loose props and the animals' walkable
/// area.
/// </summary>
public static class HuntingKit
{
    public const float FieldOfView = 52f;
    /// <summary>Cell of the animals' walkable area, in units: coarse, the animals only run across open ground.</summary>
    public const float NavCell = 1f;
    /// <summary>Side of the squares the static scenery is merged by, in units.</summary>
    public const float BatchCell = 34f;
    /// <summary>Size of a spawner's area marker (what must come into view for it to spawn).</summary>
    public static readonly Vector3 AreaSize = new(14f, 5f, 14f);

    public sealed record CameraParts(Camera Camera, FollowCameraRig Rig);

    public static CameraParts MainCamera(OutdoorTheme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 140f;
        cam.ClearFlags = CameraClearFlags.Skybox;
        cam.BackgroundColor = theme.SkyHorizon;
        camGo.AddComponent<AudioListener>();
        var rig = camGo.AddComponent<FollowCameraRig>();
        rig.Distance = 6f;
        rig.Height = 2.8f;
        rig.LookHeight = 0.9f;
        rig.CollisionMask = (1 << Layers.Default) | (1 << GameLayers.Building) | (1 << GameLayers.Car);
        return new CameraParts(cam, rig);
    }

    /// <summary>
    /// The scene's sky, weather and time of day (the weather panel the hunting screens' buttons open), with the
    /// world's sun as the one sun; <see cref="FollowPet"/> makes the loaded pet its player.
    /// </summary>
    public static SkyTime Sky(OutdoorTheme theme, Camera camera, Light? sun)
    {
        ArgumentNullException.ThrowIfNull(theme);
        var weather = Game.Outdoor.Weather.OutdoorWeather.Install(camera, null, theme.Hour, sun);
        // the hunting screens have their own weather and time buttons
        weather.UI.UseScreenButtons();
        return weather.Sky;
    }

    /// <summary>The sky manager follows the pet (rain and snow fall round it).</summary>
    public static void FollowPet(GameObject? pet)
    {
        if (pet != null && Host.Sky.SkyManager.Instance is { } m) m.Player = pet;
    }

    public static List<AudioSource> Ambience(bool crickets)
    {
        var go = new GameObject("Ambience");
        var list = new List<AudioSource> { Loop(go, OutdoorSounds.Birds()) };
        if (crickets) list.Add(Loop(go, OutdoorSounds.Crickets(), 0.5f));
        return list;
    }

    private static AudioSource Loop(GameObject go, AudioClip clip, float volume = 1f)
    {
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = true;
        s.Volume = volume;
        s.PlayOnAwake = true;
        return s;
    }

    /// <summary>An animal spawner at <paramref name="at"/> (on the ground there) whose area is a marker that draws nothing.</summary>
    public static SpawnAnimals Animals(Transform parent, string name, Vector3 at, IEnumerable<GameObject?> templates, int radius, int group, string? tag = null)
    {
        ArgumentNullException.ThrowIfNull(templates);
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = at;
        go.AddComponent<MarkerRenderer>().Size = AreaSize;
        var s = go.AddComponent<SpawnAnimals>();
        foreach (var t in templates)
            if (t != null) s.objectToSpawn.Add(t);
        s.spawnRadius = radius;
        s.enableGroupSpawning = group > 1;
        s.maxAnimals = Math.Max(1, group);
        s.life = tag == null ? WildSpawnLife.Instance : new TaggedLife(tag);
        return s;
    }

    /// <summary>Tags each copy as it is made (the templates are shared with other scenes).</summary>
    private sealed class TaggedLife(string tag) : ISpawnedLife
    {
        public void Adopt(GameObject copy, SpawnAnimals spawner)
        {
            copy.Tag = tag;
            WildSpawnLife.Instance.Adopt(copy, spawner);
        }
        public bool IsDead(GameObject copy) => WildSpawnLife.Instance.IsDead(copy);
        public bool IsCarried(GameObject copy) => WildSpawnLife.Instance.IsCarried(copy);
    }

    /// <summary>Little birds circling over <paramref name="at"/>.</summary>
    public static SpawnAnimals Birds(Transform parent, Vector3 at, int count)
    {
        Color[] colours = [Color.Hex("#3FA7F5"), Color.Hex("#FF8A3D"), Color.Hex("#FFD23F")];
        var templates = colours.Select((c, i) => AmbientLife.BirdTemplate("Bird_0" + (i + 1).ToString(CultureInfo.InvariantCulture), c)).ToList();
        var s = Animals(parent, "SpawnBirds", at, templates, 6, count);
        s.HideInvisible = true;
        return s;
    }

    /// <summary>Plants round the pet, topped up every 15 s.</summary>
    public static SpawnPlant Plants(Transform parent, Transform? pet, OutdoorTheme theme, int max, int radius)
    {
        ArgumentNullException.ThrowIfNull(theme);
        var go = new GameObject("SpawnPlant");
        go.Transform.SetParent(parent, false);
        var s = go.AddComponent<SpawnPlant>();
        s.objectToSpawn = AmbientLife.PlantTemplates(theme.Flowers, theme.GrassDark);
        s.maxPlants = max;
        s.spawnRadius = radius;
        s.playerTrans = pet;
        // the plant spawner follows no view of its own: its plants age one by one instead
        s.HideInvisible = false;
        return s;
    }

    public static List<SceneFireHydrantAction> Hydrants(OutdoorKit kit, Transform parent, IEnumerable<Vector3> spots, Func<float, float, float> height)
    {
        ArgumentNullException.ThrowIfNull(spots);
        ArgumentNullException.ThrowIfNull(height);
        var list = new List<SceneFireHydrantAction>();
        foreach (var at in spots)
        {
            var (root, water) = OutdoorProps.BuildHydrant(kit, parent, at with { Y = height(at.X, at.Z) });
            root.Layer = GameLayers.Firehydrant;
            var h = root.AddComponent<SceneFireHydrantAction>();
            h.itemType = SceneItemType.FireHydrant;
            h.waterFX = water;
            list.Add(h);
        }
        return list;
    }

    public static List<SceneTrampolineAction> Trampolines(OutdoorKit kit, Transform parent, IEnumerable<Vector3> spots)
    {
        ArgumentNullException.ThrowIfNull(spots);
        var list = new List<SceneTrampolineAction>();
        foreach (var at in spots)
        {
            var t = OutdoorProps.BuildTrampoline(kit, parent, at);
            var a = t.Zone.GameObject.AddComponent<SceneTrampolineAction>();
            a.trampolineAnim = t.Anim;
            list.Add(a);
        }
        return list;
    }

    /// <summary>Balls and cones tagged "MoveProps" (the pet knocks them about).</summary>
    public static List<GameObject> MoveProps(OutdoorKit kit, Transform parent, Vector3 near)
    {
        var list = new List<GameObject>
        {
            OutdoorProps.BeachBall(kit, parent, "Ball", near + new Vector3(2.5f, 0, 1.5f), 0.3f, 0.5f),
            OutdoorProps.BeachBall(kit, parent, "BigBall", near + new Vector3(-3f, 0, 4f), 2f, 0.9f),
        };
        for (int i = 0; i < 3; i++)
            list.Add(OutdoorProps.Cone(kit, parent, "Col_Cone" + i.ToString(CultureInfo.InvariantCulture), near + new Vector3(4f + i * 1.1f, 0, -2f)));
        return list;
    }

    /// <summary>
    /// The animals' walkable area over the whole ground, baked on the scene's first frame (the colliders are in the
    /// physics world by then): open ground is floor, trees, buildings, cars and props block.
    /// </summary>
    public static WildNavBake BakeAnimals(float size, float minY, float maxY)
    {
        var bake = new GameObject("AnimalArea").AddComponent<WildNavBake>();
        bake.centre = new Vector3(0, (minY + maxY) * 0.5f, 0);
        bake.size = new Vector3(size - 2f, maxY - minY + 4f, size - 2f);
        bake.cellSize = NavCell;
        bake.floorMask = 1 << Layers.Default;
        bake.agentRadius = 0.5f;
        return bake;
    }

    /// <summary>
    /// Merges the static scenery area by area (squares of <paramref name="cell"/> units), so the camera's view leaves
    /// out the batches behind it instead of drawing one world-wide batch.
    /// </summary>
    public static StaticBatching.Result BatchByArea(GameObject staticRoot, float cell)
    {
        ArgumentNullException.ThrowIfNull(staticRoot);
        var root = staticRoot.Transform;
        var areas = new Dictionary<(int, int), GameObject>();
        var children = new List<Transform>();
        for (int i = 0; i < root.ChildCount; i++) children.Add(root.GetChild(i));
        foreach (var c in children)
        {
            if (UnderDynamic(c, root)) continue;
            var p = c.Position;
            var key = ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Z / cell));
            if (!areas.TryGetValue(key, out var area))
            {
                area = new GameObject("Area " + key.Item1.ToString(CultureInfo.InvariantCulture) + "," + key.Item2.ToString(CultureInfo.InvariantCulture));
                area.Transform.SetParent(root, false);
                areas[key] = area;
            }
            c.SetParent(area.Transform, true);
        }
        int merged = 0, batches = 0, triangles = 0;
        foreach (var area in areas.Values)
        {
            var r = StaticBatching.Combine(area, x => !UnderDynamic(x.Transform, root), bakeColours: true);
            merged += r.Merged;
            batches += r.Batches;
            triangles += r.Triangles;
        }
        return new StaticBatching.Result(merged, batches, triangles);
    }

    /// <summary>Parts that move or switch on their own stay out of the static batches.</summary>
    public static bool UnderDynamic(Transform t, Transform root)
    {
        for (var p = t; p != null && p != root; p = p.Parent)
            if (p.GameObject.Name is "Beam" or "Mat") return true;
        return false;
    }
}
