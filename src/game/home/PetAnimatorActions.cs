using System.Globalization;
using Game.Art.Anim;
using Host;
using Host.Animation;

namespace Game.Home;

/// <summary>
/// The action receiver of a pet model without its controller: the action number goes straight to the model's
/// animator ("ActionType", after "EnterAction" unless a big action is already playing), and nothing happens while
/// the pet is entering or between states.
/// </summary>
public sealed class PetAnimatorActions : Behaviour, IPetActionReceiver
{
    public Animator? animator;

    public void ClickAniButton(string name)
    {
        if (!animator.Exists()) return;
        if (!int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        if (info.IsTag(PetAnimators.TagEnterGame) || animator.IsInTransition(0)) return;
        if (!info.IsTag(PetAnimators.TagBigAction)) animator.SetTrigger(PetAnimators.EnterAction);
        animator.SetInteger(PetAnimators.ActionType, n);
    }
}
