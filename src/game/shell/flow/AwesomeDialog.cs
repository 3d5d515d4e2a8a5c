/*
 * Keeps a dialog's visibility in one animator parameter; because each activation runs Hide, a
 * caller activates the object first and calls Show afterwards.
 */
using Host;
using Host.Animation;
using Host.Audio;

namespace Game.Shell;

/// <summary>A dialog shown and hidden through its animator's "Running" parameter; hidden on every activation.</summary>
public sealed class AwesomeDialog : Behaviour
{
    public const string RunningParameter = "Running";

    public Animator? awesomeDialogAnimator;
    public int starsNumber;
    public AudioClip? starSoundEffect;

    protected override void Awake()
    {
        // An animator assigned beforehand is kept; otherwise the one on this object is used, and
        // with neither Show leaves the dialog as it is.
        if (!awesomeDialogAnimator.Exists()) awesomeDialogAnimator = GetComponent<Animator>();
    }

    protected override void OnEnable() => Hide();

    public void Show()
    {
        if (awesomeDialogAnimator.Exists()) awesomeDialogAnimator.SetTrigger(RunningParameter);
    }

    public void Hide()
    {
        StopAllRoutines();
        if (awesomeDialogAnimator.Exists()) awesomeDialogAnimator.SetBool(RunningParameter, false);
    }
}
