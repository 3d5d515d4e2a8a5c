using Host;
using Host.Rendering;

namespace Game.Outdoor.Traffic;

/// <summary>
/// A car route: its children, in order, are the waypoints, each tagged "Way". A chain without children has no
/// route, and its cars park.
/// </summary>
public sealed class WayRoad : Behaviour
{
    public const string WayTag = "Way";

    public List<Transform> waypoints = new();
    /// <summary>How the route is drawn in debug views.</summary>
    public Color colorRoad = Color.Hex("#FFD23F");
    public bool ShowLabels;
    public bool ShowLines = true;

    // the chain is read at creation too, so a car whose first frame runs first still finds its tagged waypoints
    protected override void Awake() => Collect();

    protected override void Start() => Collect();

    /// <summary>Whether the chain has at least one waypoint a car can drive to.</summary>
    public bool HasRoute => waypoints.Count > 0;

    private void Collect()
    {
        waypoints.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            child.GameObject.Tag = WayTag;
            waypoints.Add(child);
        }
    }
}
