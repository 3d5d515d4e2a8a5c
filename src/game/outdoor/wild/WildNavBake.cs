using System.Numerics;
using Game.Art;
using Host;
using Host.Navigation;
using Host.Physics;

namespace Game.Outdoor.Wild;

/// <summary>
/// Bakes the walkable area the wild animals run on, on its first frame (the scene's colliders have joined the
/// physics world by then): floors on <see cref="floorMask"/>, with everything else but the pet and the animals as
/// obstacles.
/// </summary>
public sealed class WildNavBake : Behaviour
{
    public Vector3 centre;
    public Vector3 size = new(60f, 6f, 60f);
    public float cellSize = 0.5f;
    public int floorMask = 1 << GameLayers.MoveLand;
    public float agentRadius = 0.4f;

    public NavGrid? Grid { get; private set; }

    /// <summary>Everything that blocks a run: all layers but floors, the pet and its touch parts, and the animals.</summary>
    public int ObstacleMask => Layers.AllLayers & ~floorMask & ~(1 << Layers.Player) & ~(1 << GameLayers.PlayerAni) & ~(1 << GameLayers.Animal);

    protected override void Start() => Bake();

    public NavGrid Bake() => Grid = NavMesh.Bake(new Bounds(centre, size), cellSize, floorMask, ObstacleMask,
        new NavBakeSettings { AgentRadius = agentRadius, StepHeight = 0.5f });
}
