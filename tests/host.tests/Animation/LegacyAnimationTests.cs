/*
 * Checks the legacy Animation component, which plays clips by name without a controller or states.
 * Most tests get a host and a component with two clips from Make, start one clip, step the host
 * and read the object's x. Unlike an Animator, the component needs no entry step: the first step
 * after Play already advances the clip by 0.1 s. The caller of Make owns the host and must dispose
 * it.
 */
using Host.Animation;
using Host.Testing;
using LegacyAnimation = Host.Animation.Animation;

namespace Host.Tests.Animation;

public sealed class LegacyAnimationTests
{
    /// <summary>
    /// Move runs x from 0 to 10 in one second, so x is ten times the clip time, and Hop holds x at
    /// 20, out of Move's range. Automatic play is turned off so that nothing runs before a test
    /// asks for it.
    /// </summary>
    private static (HeadlessHost host, LegacyAnimation anim) Make(WrapMode wrap = WrapMode.Once)
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 0.1f, InMemoryPrefs = true });
        var go = new GameObject("Car");
        var anim = go.AddComponent<LegacyAnimation>();
        anim.PlayAutomatically = false;
        var move = new AnimationClip("Move") { WrapMode = wrap };
        move.SetCurve("", "localPosition.x", AnimationCurve.Linear(0f, 0f, 1f, 10f));
        var hop = new AnimationClip("Hop");
        hop.SetCurve("", "localPosition.x", AnimationCurve.Constant(0f, 1f, 20f));
        anim.AddClip(move);
        anim.AddClip(hop);
        return (host, anim);
    }

    [Fact]
    public void Negative_speed_plays_backwards_from_the_end_and_stops_at_the_start()
    {
        var (host, anim) = Make();
        using var _ = host;
        anim["Move"]!.Speed = -1f;
        Assert.True(anim.Play("Move"));
        host.Step(3);
        // Play with a negative speed starts at the clip's end: 1 - 0.3 s leaves time 0.7 and x =
        // 7. Eight more steps pass 0, where a Once clip stops with the first frame applied.
        Assert.Equal(7f, anim.Transform.LocalPosition.X, 3);
        Assert.True(anim.IsPlaying("Move") && anim.IsAnyPlaying);
        host.Step(8);
        Assert.False(anim.IsPlaying("Move"));
        Assert.Equal(0f, anim.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Rewind_returns_to_the_first_frame_and_stop_ends_play()
    {
        var (host, anim) = Make(WrapMode.Loop);
        using var _ = host;
        anim.Play("Move");
        host.Step(5);
        Assert.Equal(0.5f, anim["Move"]!.NormalizedTime, 3);
        // Rewind sets the time to 0 but does not end play, so the next step carries on to 0.1 and
        // x = 1.
        anim.Rewind();
        Assert.Equal(0f, anim["Move"]!.Time);
        host.Step();
        Assert.Equal(1f, anim.Transform.LocalPosition.X, 3);
        host.Step(12); // loops on past the end
        Assert.True(anim.IsPlaying("Move"));
        // The clip has run 1.3 s since the rewind, which wraps to 0.3 and x = 3.
        Assert.Equal(3f, anim.Transform.LocalPosition.X, 2);
        anim.Stop();
        Assert.False(anim.IsAnyPlaying);
        Assert.Equal(0f, anim["Move"]!.Time);
    }

    [Fact]
    public void Once_plays_to_the_end_and_play_switches_clips()
    {
        var (host, anim) = Make();
        using var _ = host;
        anim.Play("Move");
        host.Step(12);
        Assert.False(anim.IsPlaying("Move"));
        // The end pose remains on the object after the clip has stopped.
        Assert.Equal(10f, anim.Transform.LocalPosition.X, 3);
        anim.Play("Move");
        anim.Play("Hop");
        // Play ends the other clip at once, before any step.
        Assert.False(anim.IsPlaying("Move"));
        host.Step();
        Assert.Equal(20f, anim.Transform.LocalPosition.X, 3);
        Assert.False(anim.Play("Nope"));
        Assert.Contains(host.Log.Entries, e => e.Text.Contains("'Nope'"));
    }

    [Fact]
    public void Cross_fade_blends_weights_and_stops_the_faded_clip()
    {
        // ClampForever keeps Move playing on its last frame. A Once clip would have stopped at its
        // end and left nothing to fade from.
        var (host, anim) = Make(WrapMode.ClampForever);
        using var _ = host;
        anim["Hop"]!.WrapMode = WrapMode.ClampForever;
        anim.Play("Move");
        host.Step(10); // Move held at its end: x = 10
        anim.CrossFade("Hop", 0.4f);
        host.Step(2);
        // Halfway through the 0.4 s fade both clips weigh 0.5: 10 × 0.5 + 20 × 0.5 = 15.
        Assert.Equal(15f, anim.Transform.LocalPosition.X, 2);
        Assert.Equal(0.5f, anim["Hop"]!.Weight, 3);
        host.Step(3);
        Assert.False(anim.IsPlaying("Move"));
        Assert.True(anim.IsPlaying("Hop"));
        Assert.Equal(20f, anim.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void Play_automatically_starts_the_default_clip_on_activation()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 0.1f, InMemoryPrefs = true });
        var clip = new AnimationClip("Woggle");
        clip.SetCurve("", "localScale.y", AnimationCurve.Linear(0f, 1f, 0.5f, 2f));
        LegacyAnimation anim = null!;
        // The clip is assigned inside the Build callback so that it is already set when the object
        // is activated; play then begins without a call to Play or a step.
        host.Engine.Build(() =>
        {
            var go = new GameObject("Block");
            anim = go.AddComponent<LegacyAnimation>();
            anim.Clip = clip;
        });
        Assert.True(anim.IsPlaying("Woggle"));
        // Assigning Clip also makes it available by name, with no AddClip. Its length is the time
        // of its last key.
        Assert.Equal(0.5f, anim["Woggle"]!.Length);
        host.Step(6);
        Assert.False(anim.IsAnyPlaying);
        Assert.Equal(2f, anim.Transform.LocalScale.Y, 3);
    }
}
