using System.Numerics;

namespace Host.Locomotion;

/// <summary>
/// The switchable input part of an <see cref="AnimalLocomotion"/> on the same object: the stick of the touch-input
/// device (or the "Horizontal"/"Vertical" axes when it is centred), the named virtual buttons
/// <see cref="JumpButton"/>, "Speed1" to "Speed3" and <see cref="SprintButton"/>, and the package's global
/// <see cref="LocomotionEvents.StanceMEvent"/> and <see cref="LocomotionEvents.SpeedMEvent"/>. Disabling it leaves
/// the animal to code (its AI, a rider, a screen).
/// </summary>
public sealed class LocomotionInput : Behaviour
{
    public static readonly string[] SpeedButtons = ["Speed1", "Speed2", "Speed3"];

    public AnimalLocomotion? Animal { get; set; }
    public string JumpButton { get; set; } = "Jump";
    public string SprintButton { get; set; } = "Sprint";
    public string HorizontalAxis { get; set; } = "Horizontal";
    public string VerticalAxis { get; set; } = "Vertical";
    /// <summary>Whether the global stance and speed events reach this animal.</summary>
    public bool ListenGlobalEvents { get; set; } = true;

    private Action<LocomotionEventValue>? _onStance, _onSpeed;

    protected internal override void Awake()
    {
        Animal ??= GetComponent<AnimalLocomotion>();
        // bound here, not lazily: a copy must not keep listening on behalf of its original
        _onStance = OnStance;
        _onSpeed = OnSpeed;
    }

    protected internal override void OnEnable()
    {
        if (!ListenGlobalEvents) return;
        if (_onStance != null) LocomotionEvents.StanceMEvent.AddListener(_onStance);
        if (_onSpeed != null) LocomotionEvents.SpeedMEvent.AddListener(_onSpeed);
    }

    protected internal override void OnDisable()
    {
        if (_onStance != null) LocomotionEvents.StanceMEvent.RemoveListener(_onStance);
        if (_onSpeed != null) LocomotionEvents.SpeedMEvent.RemoveListener(_onSpeed);
        // let go of the stick: the animal must not walk on by itself
        if (Animal.Exists()) Animal.MovementAxis = Vector2.Zero;
    }

    private void OnStance(LocomotionEventValue v)
    {
        if (Animal.Exists() && v.Kind == LocomotionEventValueKind.Int) Animal.Stance = v.Int;
    }

    private void OnSpeed(LocomotionEventValue v)
    {
        if (Animal.Exists()) Animal.SelectSpeed(LocomotionEvents.GearOf(v));
    }

    protected internal override void Update()
    {
        var a = Animal;
        if (!a.Exists()) return;
        var e = Engine.Current;
        var stick = e.Subsystem<TouchInputDevice>().LeftStick;
        if (stick == Vector2.Zero) stick = new Vector2(e.Input.GetAxis(HorizontalAxis), e.Input.GetAxis(VerticalAxis));
        a.MovementAxis = stick;
        if (!a.IsActiveAndEnabled) return;
        var input = e.Input;
        for (int i = 0; i < SpeedButtons.Length; i++)
            if (input.GetButtonDown(SpeedButtons[i])) a.SelectSpeed(i + 1);
        if (input.GetButtonDown(SprintButton)) a.Sprint = true;
        else if (input.GetButtonUp(SprintButton)) a.Sprint = false;
        if (input.GetButtonDown(JumpButton)) a.Jump();
    }
}
