using Game.Art.Anim;
using Host;
using Host.Animation;
using Host.Physics;

namespace Game.Home;

/// <summary>
/// Sits beside an animal's animator: keeps the movement flags its controller and state behaviours share and
/// forwards parameter changes, remembering the last mood or idle variant given to "IDInt".
/// </summary>
public sealed class AnimalAnimator : Behaviour
{
    public const string IDIntParameter = PetAnimators.IDInt;
    /// <summary>The "IDInt" value that puts the animal to sleep.</summary>
    public const int SleepID = -100;

    public Rigidbody? rig;
    /// <summary>Idle cycles before sleeping; 0 never sleeps.</summary>
    public int GotoSleep;
    public Animator? animalAnim;
    public Animator? anim;
    public bool jump;
    public int idInt;
    public int actionID = -1;
    public int tired;
    public int loops = 1;
    public bool stand = true;
    public bool movementReleased;
    public float vertical;
    public float horizontal;

    public Animator? Anim => anim.Exists() ? anim : anim = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(includeInactive: true);
    public bool Jump { get => jump; set => jump = value; }
    public int Tired { get => tired; set => tired = value; }
    public int IDInt { get => idInt; set => idInt = value; }

    public bool MovementReleased
    {
        get => movementReleased;
        set { if (movementReleased != value) movementReleased = value; }
    }

    protected override void Awake()
    {
        rig = GetComponent<Rigidbody>();
        animalAnim = GetComponent<Animator>();
    }

    protected override void Start() => MovementReleased = true;

    public void SetIntID(int value)
    {
        idInt = value;
        Anim?.SetInteger(IDIntParameter, value);
    }

    public void SetBool(string _hash, bool value) => Anim?.SetBool(_hash, value);
    public void SetFloat(string _hash, float value) => Anim?.SetFloat(_hash, value);
    public void SetTrigger(string _hash) => Anim?.SetTrigger(_hash);

    public void SetSpring()
    {
        SetIntID(0);
        SetBool(PetAnimators.Stand, false);
        SetTrigger(PetAnimators.Spring);
    }

    public void SetJump()
    {
        SetIntID(0);
        SetBool(PetAnimators.Stand, false);
        SetTrigger(PetAnimators.Jump);
    }

    public void SetSleep()
    {
        SetIntID(SleepID);
        tired = 0;
    }

    /// <summary>The tag hash of the current state on layer 0 (0 without an animator).</summary>
    public int AnimTag() => Anim is { } a ? a.GetCurrentAnimatorStateInfo(0).TagHash : 0;

    public int GetAnimIDIntInteger() => Anim is { } a ? a.GetInteger(IDIntParameter) : 0;
}
