/*
 * Assembles wild predators as game objects and keeps their health bars current. Register gives the
 * engine a Build factory for each breed name and Template loads by that name, so Register has to
 * run first. Build strips the model of colliders, measures it, and only then adds movement, AI,
 * sensor and bar, so that the model alone sets the sizes. The sensor reaches the AI through a
 * WildAILink, and LocomotionBar copies the animal's life to the bar in Update.
 */
using System.Numerics;
using Game.Art.Anim;
using Game.Art.Pets;
using Game.Art.Wild;
using Game.Outdoor.Spawn;
using Game.Outdoor.Wild;
using Host;
using Host.Locomotion;
using Host.Physics;
using Host.Rendering;
using State = Game.Outdoor.Wild.SceneWildAnimalAction.State;

namespace Game.Art.Town;

/// <summary>
/// The big cats' forest predators: the wild wolves and bears on the animal locomotion component with its AI, so
/// they bite (and can be bitten by) a pet that moves the same way. A sensor with <c>isPanda</c> points the AI at
/// the pet; out of reach it wanders round its spot. A floating bar shows the component's health.
/// </summary>
public static class ForestPredators
{
    public const string ResourcePrefix = "Forest/";
    public static readonly string[] Names = ["Wolf_01", "Wolf_02", "Bear_01"];

    public static void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var name in Names)
        {
            var breed = WildAnimals.Breed(name);
            // The Contains test lets Register run again without registering a name twice.
            if (!engine.Resources.Contains(ResourcePrefix + name)) engine.Resources.Register(ResourcePrefix + name, () => Build(breed, template: true));
        }
    }

    public static GameObject? Template(string name) => Resources.Load<GameObject>(ResourcePrefix + name);

    public static GameObject Build(WildBreed breed, bool template)
    {
        ArgumentNullException.ThrowIfNull(breed);
        GameLayers.Register();
        var go = PetModels.Build(breed.Spec, breed.Look, breed.Base, template);
        go.Name = breed.Name;
        var model = go.GetComponent<PetModel>()!;
        // Destroyed at once, so the model's own colliders are gone before the controller and the
        // sensor's trigger are added.
        foreach (var c in go.GetComponentsInChildren<Collider>(true)) EngineObject.DestroyImmediate(c);
        SetLayer(go.Transform, GameLayers.Animal);
        float scale = go.Transform.LocalScale.X;
        var b = ModelBounds(go);
        var root = go.Transform.Position;
        // Bounds are in world units but the controller's sizes are local, hence the division: a
        // top 1 unit above the root at scale 0.5 gives height 2.
        float height = MathF.Max(0.4f, b.Max.Y - root.Y) / scale;
        float radius = Maths.Clamp(MathF.Min(b.Size.X, b.Size.Z) * 0.5f / scale, 0.15f, height * 0.5f);

        var cc = go.AddComponent<CharacterController>();
        cc.Radius = radius;
        cc.Height = height;
        cc.Center = new Vector3(0, height * 0.5f + 0.02f, (b.Center.Z - root.Z) / scale);
        cc.SlopeLimit = 50f;
        cc.StepOffset = MathF.Min(0.3f, height * 0.3f);

        // The hips sit 55% of the half length behind the model's centre and the chest 45% ahead of
        // it, both relative to the root and in local units.
        float hipZ = (b.Center.Z - root.Z - b.Extents.Z * 0.55f) / scale, chestZ = (b.Center.Z - root.Z + b.Extents.Z * 0.45f) / scale;
        float pivotY = height * 0.55f;
        LocomotionPivot.Add(go.Transform, LocomotionPivot.HipName, new Vector3(0, pivotY, hipZ), pivotY * 1.25f);
        LocomotionPivot.Add(go.Transform, LocomotionPivot.ChestName, new Vector3(0, pivotY, chestZ), pivotY * 1.25f);

        model.Animator.RuntimeAnimatorController = PetAnimators.AnimalsCanine;
        var loco = go.AddComponent<AnimalLocomotion>();
        loco.Anim = model.Animator;
        loco.life = breed.Life;
        loco.attackStrength = breed.AttackStrength;
        // Multiplied back to world units, unlike the controller's local radius.
        loco.Radius = radius * scale;
        var ai = go.AddComponent<AnimalAIControl>();
        ai.Animal = loco;
        ai.WanderRadius = 6f;
        var link = go.AddComponent<WildAILink>();
        link.ai = ai;
        go.AddComponent<AnimalRotationToTerrain>();

        var sensorGo = new GameObject(WildAnimals.SensorName) { Layer = GameLayers.Animal };
        sensorGo.Transform.SetParent(go.Transform, false);
        var zone = sensorGo.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        // The root's scale multiplies this again, so the reach in the world stays SenseRadius.
        zone.Radius = breed.SenseRadius / scale;
        zone.Center = new Vector3(0, 0.5f, 0);
        var sensor = sensorGo.AddComponent<TriggerSensor>();
        sensor.tiggerLayer = 1 << Layers.Player;
        sensor.sensorState = State.Pursue;
        sensor.enter = sensor.exit = true;
        sensor.isPanda = true;
        sensor.aiControl = link;

        // Dividing by scale cancels the root's own scale, so a small breed doesn't get a shrunken
        // bar.
        var bar = WildAnimals.BuildBar(go.Transform, (model.Height + WildAnimals.BarLift) / scale, 1f / scale);
        bar.MaxValue = (int)breed.Life;
        bar.Value = (int)breed.Life;
        var follow = go.AddComponent<LocomotionBar>();
        follow.animal = loco;
        follow.bar = bar;
        return go;
    }

    /// <summary>
    /// Runs before the sensor and the bar exist, so Build has to set the sensor's layer itself.
    /// </summary>
    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        foreach (var c in t.Children) SetLayer(c, layer);
    }

    private static Bounds ModelBounds(GameObject go)
    {
        Bounds? all = null;
        foreach (var r in go.GetComponentsInChildren<Renderer>(true))
        {
            if (r is ParticleSystem) continue;
            var rb = r.Bounds;
            // Starting from null, not from an empty box, keeps the world origin out of the union.
            if (all is { } a) { a.Encapsulate(rb); all = a; } else all = rb;
        }
        // With no renderer to measure, a box reaching from the root to 0.8 above it is used.
        return all ?? new Bounds(go.Transform.Position + new Vector3(0, 0.4f, 0), new Vector3(0.6f, 0.8f, 0.8f));
    }
}

/// <summary>Keeps a floating health bar on a locomotion animal's health (0 once dead).</summary>
public sealed class LocomotionBar : Behaviour
{
    public AnimalLocomotion? animal;
    public IBloodBarWidget? bar;

    protected override void Update()
    {
        if (!animal.Exists() || bar == null) return;
        // The cast drops the fraction, so a life of 0.6 shows as 0 while the animal still lives; a
        // negative life also shows as 0.
        int v = animal.Death ? 0 : Math.Max(0, (int)animal.life);
        if (bar.Value != v) bar.Value = v;
    }
}
