using System.Numerics;
using Host;
using Host.Physics;

namespace Game.Outdoor.Spawn;

/// <summary>
/// Keeps <see cref="maxPlants"/> plants scattered on the "Default" ground round the pet, topped up every
/// <see cref="SpawnTime"/> seconds; shows and hides them with its own renderer's view like the animal spawner.
/// </summary>
public sealed class SpawnPlant : Behaviour, IPlantSpawner
{
    /// <summary>Height above the chosen point the ground ray starts from, and its length.</summary>
    public const float RayHeight = 200f, RayLength = 400f;

    public float SpawnTime = 15f;
    public int spawnRadius = 20;
    public List<GameObject> objectToSpawn = new();
    public bool enableGroupSpawning;
    public int maxPlants = 10;
    public List<GameObject> _SpawnedObjects = new();
    public bool HideInvisible = true;
    public Transform? playerTrans;
    public Vector3 _PositionToSpawn;

    protected override void Start() => InvokeRepeating(nameof(RespawnRange), SpawnTime, SpawnTime);

    /// <summary>Spawns the plants missing from <see cref="maxPlants"/>.</summary>
    public void RespawnRange()
    {
        _SpawnedObjects.RemoveAll(static go => !go.Exists());
        for (int missing = maxPlants - _SpawnedObjects.Count; missing > 0; missing--) Spawn();
    }

    /// <summary>One plant on the ground at a random point round the pet; none when the ray finds no ground.</summary>
    public void Spawn()
    {
        if (objectToSpawn.Count == 0) return;
        var template = objectToSpawn[Rand.Range(0, objectToSpawn.Count)];
        if (template == null) return;
        var centre = playerTrans.Exists() ? playerTrans.Position : Transform.Position;
        var p = centre + Rand.InsideUnitSphere * spawnRadius;
        int ground = 1 << Layers.Default;
        if (!Physics.Raycast(p + new Vector3(0, RayHeight, 0), Vec.Down, out var hit, RayLength, ground, QueryTriggerInteraction.Ignore)) return;
        _PositionToSpawn = hit.Point;
        var copy = Instantiate(template, hit.Point, template.Transform.Rotation, Transform);
        if (copy.GetComponent<PlantState>() is { } state) state.spawnPlant = this;
        _SpawnedObjects.Add(copy);
        copy.SetActive(true);
    }

    public void RemovePlant(Transform plant)
    {
        if (plant != null) _SpawnedObjects.Remove(plant.GameObject);
    }

    protected override void OnBecameVisible()
    {
        _SpawnedObjects.RemoveAll(static go => !go.Exists());
        if (_SpawnedObjects.Count == 0)
        {
            RespawnRange();
            return;
        }
        if (!HideInvisible) return;
        foreach (var go in _SpawnedObjects) go.SetActive(true);
    }

    protected override void OnBecameInvisible()
    {
        if (!HideInvisible) return;
        _SpawnedObjects.RemoveAll(static go => !go.Exists());
        foreach (var go in _SpawnedObjects) go.SetActive(false);
    }
}
