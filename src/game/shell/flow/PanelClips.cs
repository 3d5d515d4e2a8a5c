using Host;
using Host.Animation;
using Host.UI;

namespace Game.Shell;

/// <summary>
/// The animations of the game's pop-up panels: "Show" grows the panel from 80 % with a slight overshoot while it
/// fades in, "Hide" shrinks and fades it out. Both run on real time so frozen menus animate too.
/// </summary>
public static class PanelClips
{
    public const float ShowSeconds = 0.28f;
    public const float HideSeconds = 0.18f;

    private static RuntimeAnimatorController? s_controller;

    static PanelClips() => ProcessStatics.Register(static () => s_controller = null);

    /// <summary>One controller shared by every panel (animators copy what they need).</summary>
    public static RuntimeAnimatorController Controller => s_controller ??= BuildController();

    private static RuntimeAnimatorController BuildController()
    {
        var c = new RuntimeAnimatorController("PanelAnim");
        c.AddTrigger("Show");
        c.AddTrigger("Hide");
        var sm = c.BaseLayer.StateMachine;
        var shown = sm.AddState("Shown", Pose("Shown", 1f, 1f));
        var showState = sm.AddState("Show", Curve("Show", [(0f, 0.8f, 0f), (ShowSeconds * 0.7f, 1.05f, 1f), (ShowSeconds, 1f, 1f)]));
        var hideState = sm.AddState("Hide", Curve("Hide", [(0f, 1f, 1f), (HideSeconds, 0.85f, 0f)]));
        sm.DefaultState = shown;
        sm.AddAnyStateTransition(showState).When("Show").WithDuration(0f);
        sm.AddAnyStateTransition(hideState).When("Hide").WithDuration(0f);
        return c;
    }

    private static AnimationClip Pose(string name, float scale, float alpha) => Curve(name, [(0f, scale, alpha), (0.05f, scale, alpha)]);

    private static AnimationClip Curve(string name, (float t, float scale, float alpha)[] keys)
    {
        var clip = new AnimationClip(name);
        var s = new AnimationCurve();
        var a = new AnimationCurve();
        foreach (var (t, scale, alpha) in keys)
        {
            s.AddKey(new Keyframe(t, scale));
            a.AddKey(new Keyframe(t, alpha));
        }
        clip.SetCurve("", "localScale.x", s);
        clip.SetCurve("", "localScale.y", s);
        clip.SetCurve("", typeof(UIPanel), "Alpha", a);
        return clip;
    }

    /// <summary>Gives <paramref name="panel"/> (an element with a <see cref="UIPanel"/>) an animator and a <see cref="PanelAnim"/>.</summary>
    public static PanelAnim Attach(GameObject panel)
    {
        if (panel.GetComponent<UIPanel>() == null) panel.AddComponent<UIPanel>();
        var animator = panel.GetComponent<Animator>() ?? panel.AddComponent<Animator>();
        animator.RuntimeAnimatorController = Controller;
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var pa = panel.GetComponent<PanelAnim>() ?? panel.AddComponent<PanelAnim>();
        pa.anim = animator;
        return pa;
    }
}
