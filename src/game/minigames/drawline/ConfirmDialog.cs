/*
 * Opens and closes a dialog through two opposite animator flags, on animators that Start looks up
 * only where none were assigned beforehand.
 */
using Host;
using Host.Animation;

namespace GameDrawLine;

/// <summary>A dialog shown and hidden by its animator's "On"/"Off", with the fade overlay behind it.</summary>
public sealed class ConfirmDialog : Behaviour
{
    public Animator? animator;
    public Animator? blackAreaAnimator;

    protected override void Start()
    {
        animator ??= GetComponent<Animator>();
        blackAreaAnimator ??= GameObject.Find("BlackArea")?.GetComponent<Animator>();
    }

    public void Show()
    {
        blackAreaAnimator?.SetTrigger("Running");
        // The opposite flag is cleared before the wanted one is set, so the two are not true
        // together; Hide keeps the same order.
        animator?.SetBool("Off", false);
        animator?.SetBool("On", true);
    }

    public void Hide()
    {
        blackAreaAnimator?.SetBool("Running", false);
        animator?.SetBool("On", false);
        animator?.SetBool("Off", true);
    }

    /// <summary>
    /// Leaves neither flag set, so the animator is asked neither to open nor to close.
    /// </summary>
    public void ResetAnimationParameters()
    {
        animator?.SetBool("On", false);
        animator?.SetBool("Off", false);
    }
}
