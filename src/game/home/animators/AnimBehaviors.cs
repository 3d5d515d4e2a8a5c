using Game.Art.Anim;
using Host;
using Host.Animation;

namespace Game.Home;

internal static class AnimalLookup
{
    public static AnimalAnimator? Of(Animator animator)
        => animator.GetComponent<AnimalAnimator>() ?? animator.GetComponentInParent<AnimalAnimator>();
}

/// <summary>
/// On an animator state: sends the animal to sleep (sets "IDInt" to <see cref="transitionID"/>) after a number of
/// idle cycles. Entries while the animator stands in an "Idle"-tagged state count towards the animal's own
/// tiredness (which a jump clears); other entries count towards this behaviour's own cycles.
/// </summary>
public sealed class SleepAnimBehavior : StateMachineBehaviour
{
    public bool CyclesFromController;
    public int Cycles;
    public int transitionID;
    public int currentCycle;
    public AnimalAnimator? animal;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!animal.Exists()) animal = AnimalLookup.Of(animator);
        if (animal == null || animal.GotoSleep == 0) return;

        if (animator.GetCurrentAnimatorStateInfo(layerIndex).IsTag(PetAnimators.TagIdle))
        {
            animal.Tired++;
            if (animal.Tired >= animal.GotoSleep)
            {
                animal.SetIntID(transitionID);
                animal.Tired = 0;
            }
            return;
        }

        if (CyclesFromController)
        {
            Cycles = animal.GotoSleep;
            if (Cycles == 0) return;
        }
        currentCycle++;
        if (currentCycle >= Cycles)
        {
            animal.SetIntID(transitionID);
            currentCycle = 0;
        }
    }
}

/// <summary>On a jump state: flags the jump while it plays and clears the animal's tiredness.</summary>
public sealed class JumpAnimBehavior : StateMachineBehaviour
{
    public AnimalAnimator? animal;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!animal.Exists()) animal = AnimalLookup.Of(animator);
        if (animal == null) return;
        animal.Jump = true;
        animal.Tired = 0;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!animal.Exists()) animal = AnimalLookup.Of(animator);
        if (animal == null) return;
        animal.Jump = false;
    }
}

/// <summary>On a sub-state machine: picks an idle variant from 1 to <see cref="Range"/> each time it is entered.</summary>
public sealed class RandomAnimBehavior : StateMachineBehaviour
{
    public string Parameter = AnimalAnimator.IDIntParameter;
    public int Range;

    public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash)
    {
        int value = Rand.Range(1, Range + 1);
        animator.SetInteger(Parameter, value);
        if (Parameter == AnimalAnimator.IDIntParameter && animator.GetComponent<AnimalAnimator>() is { } animal)
            animal.SetIntID(value);
    }
}
