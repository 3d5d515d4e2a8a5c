using Host;
using Host.Rendering;

namespace Game.Outdoor.Spawn;

/// <summary>
/// On a spawned plant: once it has lived its random 40-60 s, it withers away while unseen and far from the camera,
/// leaving its spawner's list so the next top-up replaces it.
/// </summary>
public sealed class PlantState : Behaviour
{
    /// <summary>A plant this close to the camera never withers.</summary>
    public const float KeepDistance = 50f;
    public const float MinLife = 40f, MaxLife = 60f;

    public Renderer? skinRender;
    public bool IsVisible = true;
    public bool IsAutoHide;
    public float AutoHideTime;
    public float hideTime = 20f;
    public IPlantSpawner? spawnPlant;

    protected override void Awake()
    {
        hideTime = Rand.Range(MinLife, MaxLife);
        AutoHideTime = Time.SinceStart;
        if (!skinRender.Exists()) skinRender = GetComponent<Renderer>() ?? GetComponentInChildren<Renderer>(includeInactive: true);
    }

    protected override void FixedUpdate()
    {
        IsVisible = skinRender.Exists() && skinRender.IsVisible;
        if (IsVisible || !IsAutoHide || Time.SinceStart - AutoHideTime < hideTime) return;
        var cam = Camera.Main;
        if (cam == null || System.Numerics.Vector3.Distance(cam.Transform.Position, Transform.Position) < KeepDistance) return;
        RemovePlayer();
    }

    /// <summary>Takes the plant out of its spawner's list and destroys it.</summary>
    public void RemovePlayer()
    {
        spawnPlant?.RemovePlant(Transform);
        Destroy(GameObject);
    }
}
