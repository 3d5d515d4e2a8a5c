using Game.Art;
using Game.Outdoor.Raccoon;
using Host;
using Host.Locomotion;
using Host.Physics;

namespace Game.Outdoor.Climb;

/// <summary>
/// A tree zone for a locomotion climber: along the trunk it makes its tree the one to climb and offers the climb
/// button; at the top of the tree (<see cref="treeJump"/>) it ends the climb. Only colliders on the layer "Animal"
/// of a pet with a locomotion component and a <see cref="ClimbController"/> count, and with <see cref="HeadOnly"/>
/// only those named like a head.
/// </summary>
public sealed class TreeTrigger : Behaviour
{
    public bool HeadOnly;
    public bool treeJump;

    public event Action? OnEnterTree, OnExitTree;

    /// <summary>The screen with the climb button; the raccoon screen's <see cref="RaccoonOutDoorUI.main"/> when not set.</summary>
    public IClimbScreen? screen;

    private IClimbScreen? Screen => Partner.Alive(screen) ? screen : RaccoonOutDoorUI.main;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != Layers.NameToLayer(GameLayers.AnimalName)) return;
        if (!PassesHeadRule(other) || Climber(other) is not { } climber) return;
        if (treeJump && climber.isUsingTree)
        {
            OnEnterTree?.Invoke();
            Screen?.SetTreeButton(false);
            Screen?.ExitClimbButtonClick();
            return;
        }
        climber.treeTrans = Transform;
        OnEnterTree?.Invoke();
        if (!climber.isUsingTree) Screen?.SetTreeButton(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!treeJump && !(PassesHeadRule(other) && Climber(other) != null)) return;
        OnExitTree?.Invoke();
        Screen?.SetTreeButton(false);
    }

    private bool PassesHeadRule(Collider other)
        => !HeadOnly || other.GameObject.Name.ToLowerInvariant().Contains("head", StringComparison.Ordinal);

    private static ClimbController? Climber(Collider other)
        => other.GetComponentInParent<AnimalLocomotion>() != null ? other.GetComponentInParent<ClimbController>() : null;
}
