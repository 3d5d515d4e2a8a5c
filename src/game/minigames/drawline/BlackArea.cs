using Host;
using Host.Animation;

namespace GameDrawLine;

/// <summary>The fade overlay: its animator's "Running" darkens the screen (between levels) and clears it.</summary>
public sealed class BlackArea : Behaviour
{
    public const string RunningParameter = "Running";
    public static Animator? blackAreaAnimator;

    static BlackArea() => ProcessStatics.Register(static () => blackAreaAnimator = null);

    protected override void Awake()
    {
        // an animator of an earlier scene load is gone: this one takes its place
        if (!blackAreaAnimator.Exists()) blackAreaAnimator = GetComponent<Animator>();
    }

    protected override void OnEnable() => Hide();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(blackAreaAnimator, GetComponent<Animator>())) blackAreaAnimator = null;
    }

    public static void Show()
    {
        if (blackAreaAnimator.Exists()) blackAreaAnimator!.SetBool(RunningParameter, true);
    }

    public static void Hide()
    {
        if (blackAreaAnimator.Exists()) blackAreaAnimator!.SetBool(RunningParameter, false);
    }
}
