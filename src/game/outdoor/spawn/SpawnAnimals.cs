using System.Numerics;
using Host;
using Host.Rendering;

namespace Game.Outdoor.Spawn;

/// <summary>
/// Puts animals round its spot the first time its area comes into view (its own renderer, usually a marker that
/// draws nothing, stands for the area), hides them while the area is out of view and clears away the dead.
/// </summary>
public sealed class SpawnAnimals : Behaviour, Game.Outdoor.Wild.IWildSpawner
{
    public int spawnRadius = 10;
    public List<GameObject> objectToSpawn = new();
    public bool enableGroupSpawning;
    public int maxAnimals = 1;
    public List<GameObject> _SpawnedObjects = new();
    public bool HideInvisible = true;
    public Vector3 _PositionToSpawn;
    /// <summary>Who tells the dead and the carried apart; without it nothing counts as either.</summary>
    public ISpawnedLife? life;

    /// <summary>Spawns one animal, or <see cref="maxAnimals"/> of them with group spawning.</summary>
    public void Create()
    {
        int n = enableGroupSpawning ? maxAnimals : 1;
        for (int i = 0; i < n; i++) Spawn();
    }

    public void Spawn()
    {
        if (objectToSpawn.Count == 0) return;
        var template = objectToSpawn[Rand.Range(0, objectToSpawn.Count)];
        if (template == null) return;
        var here = Transform.Position;
        var p = here + Rand.InsideUnitSphere * spawnRadius;
        _PositionToSpawn = p with { Y = here.Y };
        var copy = Instantiate(template, _PositionToSpawn, Quaternion.Identity, Transform.Parent);
        copy.Transform.Rotation = Rot.Euler(0f, Rand.Range(0, 360), 0f);
        life?.Adopt(copy, this);
        _SpawnedObjects.Add(copy);
    }

    protected override void OnBecameVisible()
    {
        Prune();
        if (_SpawnedObjects.Count == 0)
        {
            Create();
            return;
        }
        if (!HideInvisible) return;
        foreach (var go in _SpawnedObjects) go.SetActive(true);
    }

    protected override void OnBecameInvisible()
    {
        if (!HideInvisible) return;
        for (int i = _SpawnedObjects.Count - 1; i >= 0; i--)
        {
            var go = _SpawnedObjects[i];
            if (!go.Exists()) { _SpawnedObjects.RemoveAt(i); continue; }
            // a carcass in the pet's mouth goes with the pet; it is cleared on a later pass once dropped
            if (life != null && life.IsCarried(go)) continue;
            if (life != null && life.IsDead(go))
            {
                _SpawnedObjects.RemoveAt(i);
                Destroy(go);
            }
            else go.SetActive(false);
        }
    }

    /// <summary>A dead animal cleared away by its own view check leaves the list.</summary>
    public void RemoveSpawned(GameObject spawned) => _SpawnedObjects.Remove(spawned);

    /// <summary>Objects destroyed elsewhere (a dead animal's own clean-up) leave the list.</summary>
    private void Prune() => _SpawnedObjects.RemoveAll(static go => !go.Exists());
}
