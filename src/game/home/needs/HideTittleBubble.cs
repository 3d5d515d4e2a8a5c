using Host;
using Host.Animation;

namespace Game.Home;

/// <summary>
/// The thought bubble over the pet: shows one prompt picture for the most urgent need, opens and closes through
/// its animator, and when tapped asks the pet for the action that meets the need.
/// </summary>
public sealed class HideTittleBubble : Behaviour
{
    public const int PromptHunger = 0;
    public const int PromptSleep = 1;
    public const int PromptUnhappy = 2;
    public const string OpenTrigger = "Open";
    public const string CloseTrigger = "Close";
    /// <summary>Seconds the close animation gets before the bubble is hidden.</summary>
    public const float CloseDelay = 0.35f;

    /// <summary>The bubble's animator (triggers "Open" and "Close").</summary>
    public Animator? TittleAni;
    /// <summary>One prompt picture per need: 0 hunger, 1 sleep, 2 unhappy.</summary>
    public GameObject?[] States = [];
    /// <summary>The bubble's body.</summary>
    public GameObject? Think;
    /// <summary>The prompt shown.</summary>
    public int CurrentState;
    public PlayerAniController? playerSet;

    protected override void Start()
    {
        if (!playerSet.Exists()) playerSet = FindObjectOfType<PlayerAniController>();
    }

    /// <summary>Opens the bubble on one prompt, hiding the others.</summary>
    public void ShowPrompts(int state)
    {
        CancelInvoke(nameof(CloseCall));
        if (Think.Exists()) Think.SetActive(true);
        if (TittleAni.Exists())
        {
            // a close asked for while the bubble was hidden must not fold it up again right after it opens
            if (TittleAni.HasParameter(CloseTrigger)) TittleAni.ResetTrigger(CloseTrigger);
            TittleAni.SetTrigger(OpenTrigger);
        }
        CurrentState = state;
        for (int i = 0; i < States.Length; i++)
        {
            var prompt = States[i];
            if (!prompt.Exists()) continue;
            if (i == state) prompt.SetActive(true);
            else if (prompt.ActiveSelf) prompt.SetActive(false);
        }
    }

    /// <summary>Plays the close animation and hides the bubble when it is over.</summary>
    public void HidePrompts()
    {
        if (TittleAni.Exists())
        {
            if (TittleAni.HasParameter(OpenTrigger)) TittleAni.ResetTrigger(OpenTrigger);
            TittleAni.SetTrigger(CloseTrigger);
        }
        Invoke(nameof(CloseCall), CloseDelay);
    }

    public void CloseCall()
    {
        if (Think.Exists()) Think.SetActive(false);
        GameObject.SetActive(false);
    }

    /// <summary>The bubble's button: asks the pet to eat, sleep or play, as the prompt says.</summary>
    public void ThinkClick()
    {
        string str = CurrentState switch
        {
            PromptUnhappy => playerSet.Exists() && playerSet.CurrentPlayerType == PlayerAniController.PlayerType.Raccoon ? "-2" : "11",
            PromptSleep => "14",
            PromptHunger => "13",
            _ => "",
        };
        Engine.Current.Log.Info(" ------CurrentState = " + CurrentState.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "           -------------str = " + str);
        if (playerSet.Exists()) playerSet.ClickAniButton(str);
    }
}
