using System.Collections;
using Host;
using Host.Animation;

namespace Game.Shell;

/// <summary>
/// Shows and hides a UI panel through its animator: showing activates the panel and plays <see cref="show"/>;
/// hiding plays <see cref="hide"/> and deactivates the panel when it ends (at once when there is no hide clip).
/// </summary>
public sealed class PanelAnim : Behaviour
{
    /// <summary>Panel animations in progress (nothing reads it).</summary>
    public static int uiAnimation;

    static PanelAnim() => ProcessStatics.Register(static () => uiAnimation = 0);

    /// <summary>Extra seconds after a clip before the panel counts as settled.</summary>
    public const float SettleSeconds = 0.5f;

    public bool freez;
    public string hide = "Hide";
    public string show = "Show";
    public bool _isPlaying;
    public Animator? anim;
    public string currentClip = "";

    public bool isPlaying
    {
        get => _isPlaying;
        set
        {
            if (_isPlaying == value) return;
            _isPlaying = value;
            uiAnimation += value ? 1 : -1;
        }
    }

    public void SetVisible(bool visible, bool immediate)
    {
        if (GameObject.ActiveSelf == visible) return;
        currentClip = "";
        if (visible)
        {
            GameObject.SetActive(true);
            if (!string.IsNullOrEmpty(show)) Play(show);
        }
        else if (!string.IsNullOrEmpty(hide)) Play(hide);
        else GameObject.SetActive(false);
    }

    public void Play(string clip) => StartRoutine(PlayClipRoutine(clip));

    public IEnumerator PlayClipRoutine(string clip)
    {
        isPlaying = true;
        if (anim.Exists())
        {
            anim.SetTrigger(clip);
            // the animator takes the trigger at its next step; until then layer 0 still shows the old state
            yield return null;
            while (anim.Exists() && anim.GetCurrentAnimatorStateInfo(0).NormalizedTime < 1f) yield return null;
        }
        // real time, so a panel hidden while play is frozen (time scale 0) still goes away
        yield return new WaitRealSeconds(SettleSeconds);
        isPlaying = false;
        if (clip == hide) GameObject.SetActive(false);
    }
}
