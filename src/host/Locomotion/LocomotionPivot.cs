using System.Numerics;

namespace Host.Locomotion;

/// <summary>
/// A ray-origin marker on an animal model (hip, chest, water line): its object's position, and a multiplier that
/// scales the length of rays cast from it (ground probes reach from the marker to a little below the feet).
/// </summary>
public sealed class LocomotionPivot : Component
{
    public const string HipName = "Pivot_Hip", ChestName = "Pivot_Chest";

    /// <summary>Length of a ray from this marker, in units of the animal's vertical scale.</summary>
    public float Multiplier { get; set; } = 1f;

    public Vector3 Position => Transform.Position;

    /// <summary>Adds a marker named <paramref name="name"/> under <paramref name="parent"/>.</summary>
    public static LocomotionPivot Add(Transform parent, string name, Vector3 localPosition, float multiplier)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        var p = go.AddComponent<LocomotionPivot>();
        p.Multiplier = multiplier;
        return p;
    }

    /// <summary>The first marker whose upper-cased name contains <paramref name="part"/> ("HIP", "CHEST", "WATER").</summary>
    public static LocomotionPivot? Find(IReadOnlyList<LocomotionPivot> pivots, string part)
    {
        ArgumentNullException.ThrowIfNull(pivots);
        foreach (var p in pivots)
            if (p.Exists() && p.Name.ToUpperInvariant().Contains(part, StringComparison.Ordinal)) return p;
        return null;
    }
}
