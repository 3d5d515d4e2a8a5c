namespace Host.Locomotion;

/// <summary>
/// How an animal moves: the speed of each gear (1 walk, 2 trot, 3 run), the sprint factor, turn rate and jump.
/// Four-legged animals and two-legged riders on foot use different tables.
/// </summary>
public sealed class LocomotionGait
{
    /// <summary>Forward speed of gears 1, 2 and 3 in units per second.</summary>
    public float WalkSpeed { get; init; } = 2f;
    public float TrotSpeed { get; init; } = 4.5f;
    public float RunSpeed { get; init; } = 7f;
    /// <summary>Factor on the current gear's speed while sprinting.</summary>
    public float SprintFactor { get; init; } = 1.5f;
    /// <summary>Backing up is slower than walking forward.</summary>
    public float BackFactor { get; init; } = 0.5f;
    /// <summary>Turn rate at full stick, degrees per second; faster on the spot than at a run.</summary>
    public float TurnSpeed { get; init; } = 120f;
    public float TurnSpeedRunning { get; init; } = 90f;
    /// <summary>Upward speed of a jump in units per second.</summary>
    public float JumpSpeed { get; init; } = 5.5f;
    public bool Biped { get; init; }

    public static LocomotionGait Quadruped { get; } = new();

    /// <summary>A person on foot: slower gears, quick turns, a lower hop.</summary>
    public static LocomotionGait BipedWalk { get; } = new()
    {
        WalkSpeed = 1.4f,
        TrotSpeed = 3f,
        RunSpeed = 4.5f,
        SprintFactor = 1.3f,
        TurnSpeed = 240f,
        TurnSpeedRunning = 180f,
        JumpSpeed = 4.2f,
        Biped = true,
    };

    public float GearSpeed(int gear) => gear switch
    {
        <= 1 => WalkSpeed,
        2 => TrotSpeed,
        _ => RunSpeed,
    };
}
