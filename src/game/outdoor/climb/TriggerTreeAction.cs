using Host;

namespace Game.Outdoor.Climb;

/// <summary>
/// What a tree's trigger tells the talking pet's climber: at the foot of the trunk whether the climb starts on
/// entering and how the pet turns into it; at the top (<see cref="exitAnimation"/> "Climb Jump Down") that the
/// climb ends there.
/// </summary>
public sealed class TriggerTreeAction : Behaviour
{
    /// <summary>The <see cref="exitAnimation"/> of the trigger at the top of a tree.</summary>
    public const string JumpDownAnimation = "Climb Jump Down";

    public bool autoAction;
    public string playAnimation = "";
    public Transform? matchTarget;
    public string exitAnimation = "";
    public float startMatchTarget, endMatchTarget;
    public bool activeFromForward;
    public bool useTriggerRotation;

    /// <summary>A climb started here.</summary>
    public event Action? OnDoAction;
    public event Action? OnPlayerEnter, OnPlayerStay;
    /// <summary>Each frame of the climb's start animation.</summary>
    public event Action? OnPlayerExit;

    public bool IsTop => exitAnimation == JumpDownAnimation;

    internal void RaiseDoAction() => OnDoAction?.Invoke();
    internal void RaisePlayerExit() => OnPlayerExit?.Invoke();

    // raised by nothing; kept so scenes can bind them like the others
    internal void RaisePlayerEnter() => OnPlayerEnter?.Invoke();
    internal void RaisePlayerStay() => OnPlayerStay?.Invoke();
}
