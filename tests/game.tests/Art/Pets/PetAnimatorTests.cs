/*
 * Drives the pet animator controllers frame by frame in a headless host and checks which states
 * their parameters lead to. Most tests build a Fixture, set parameters on its animator, then wait
 * with WaitFor or WaitForTag until the expected state has settled. Two tests need no Fixture: one
 * reads the controller's parameters, states and clips directly, the other loads both controllers
 * through Resources. Frame limits bound each wait, so a missing transition shows up as a wait that
 * runs out.
 */
using Game.Art;
using Game.Art.Anim;
using Game.Art.Pets;
using Host;
using Host.Animation;
using Host.Testing;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Tests.Art.Pets;

public class PetAnimatorTests
{
    /// <summary>
    /// Owns a host with one built pet. The field initialiser creates the host before the
    /// constructor body runs, the art is registered before the pet is built, and two frames pass
    /// before a test sets its first parameter. Disposing the fixture disposes the host.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new(new HeadlessOptions { InMemoryPrefs = true });
        public readonly GameObject Pet;
        public readonly Animator Animator;

        public Fixture(PlayerType kind = PlayerType.Husky)
        {
            ArtResources.Register(Host.Engine);
            Pet = PetModels.Build(kind);
            Animator = Pet.GetComponent<Animator>()!;
            Host.Step(2);
        }

        public AnimatorStateInfo State => Animator.GetCurrentAnimatorStateInfo(0);
        /// <summary>
        /// False for the whole of a transition, whichever state is asked for, so a wait ends only
        /// once the blend is over.
        /// </summary>
        public bool In(string state) => !Animator.IsInTransition(0) && State.IsName(state);
        public void WaitFor(string state, int maxFrames = 120) => Host.RunUntil(() => In(state), maxFrames, state);
        /// <summary>
        /// Tags are shared by several states, so this accepts any state of the group; a test that
        /// needs one particular state must check its name as well.
        /// </summary>
        public void WaitForTag(string tag, int maxFrames = 900) => Host.RunUntil(() => !Animator.IsInTransition(0) && State.IsTag(tag), maxFrames, tag);
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Controller_has_the_whole_vocabulary()
    {
        var c = PetAnimators.PlayerAnimator;
        var p = c.Parameters.ToDictionary(x => x.Name, x => x.Type);
        foreach (var name in new[] { "TouchType", "ActionType", "IDInt", "Stance" }) Assert.Equal(AnimatorControllerParameterType.Int, p[name]);
        foreach (var name in new[] { "EnterGame", "EnterTouch", "EnterAction" }) Assert.Equal(AnimatorControllerParameterType.Trigger, p[name]);
        foreach (var name in new[] { "Speak", "Listen" }) Assert.Equal(AnimatorControllerParameterType.Bool, p[name]);

        var states = c.BaseLayer.StateMachine.States.ToDictionary(s => s.Name);
        foreach (var name in new[] { "action1", "action2", "action3", "action4", "action5" }) Assert.Equal("BigAction", states[name].Tag);
        foreach (var name in new[] { "touchHead", "touchBelly", "touchFeet1", "touchFeet2", "turnLeft", "turnRight" }) Assert.Equal("PartsAni", states[name].Tag);
        Assert.Equal("EnterGame", states["enterGame"].Tag);
        Assert.Equal("Talk", states["talk"].Tag);
        Assert.Equal("Idle", states["idle"].Tag);
        Assert.Equal("BigAction", states["eat"].Tag);
        Assert.Equal("BigAction", states["sleep"].Tag);
        // Keeps those of the five tags that at least one state carries, so the lists match only if
        // none of them is unused. Further tags on other states would not fail this.
        Assert.Equal(["EnterGame", "BigAction", "PartsAni", "Idle", "Talk"], new[] { "EnterGame", "BigAction", "PartsAni", "Idle", "Talk" }.Where(t => states.Values.Any(s => s.Tag == t)));
        // every state plays a clip of its own length, and the five actions differ
        Assert.All(states.Values, s => Assert.True(s.Motion is { Length: > 0.3f }, s.Name));
        // The signature lists which paths and properties a clip animates, sorted so that curve
        // order does not count. Key values are left out: two actions that move the same properties
        // in different ways would count as one and fail the check for five.
        var actionCurves = Enumerable.Range(1, 5).Select(n => string.Join(";", states["action" + n].Motion!.Curves.Select(x => x.binding.Path + x.binding.Property).Order())).ToList();
        Assert.Equal(5, actionCurves.Distinct().Count());
    }

    [Fact]
    public void Resources_hold_both_controllers()
    {
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true });
        ArtResources.Register(host.Engine);
        // The second registration is deliberate: repeating it must neither throw nor change which
        // controller instances the loads below return.
        ArtResources.Register(host.Engine);
        Assert.Same(PetAnimators.PlayerAnimator, Resources.Load<RuntimeAnimatorController>("PlayerAnimator"));
        Assert.Same(PetAnimators.AnimalsCanine, Resources.Load<RuntimeAnimatorController>("Animals Canine"));
        Assert.Equal("Animals Canine", PetAnimators.AnimalsCanine.Name);
    }

    /// <summary>
    /// Each number has a state of its own. All of them must carry the PartsAni tag, use up the
    /// trigger and fall back to plain idle, since no mood is set.
    /// </summary>
    [Theory]
    [InlineData(1, "touchHead")]
    [InlineData(2, "touchBelly")]
    [InlineData(3, "touchFeet1")]
    [InlineData(4, "touchFeet2")]
    [InlineData(5, "turnLeft")]
    [InlineData(6, "turnRight")]
    [InlineData(8, "touchBelly2")]
    public void Touch_trigger_plays_the_reaction_and_returns_to_idle(int type, string state)
    {
        using var f = new Fixture();
        f.Animator.SetInteger("TouchType", type);
        f.Animator.SetTrigger("EnterTouch");
        f.WaitFor(state, 30);
        Assert.True(f.State.IsTag("PartsAni"));
        // The transition must consume the trigger; if it stayed set, it could start the reaction
        // again.
        Assert.False(f.Animator.IsTriggerSet("EnterTouch"));
        f.WaitForTag("Idle", 300);
        // The tag alone is not enough here, because idleSad and listen are tagged Idle too.
        Assert.True(f.In("idle"));
    }

    [Fact]
    public void Reactions_end_in_the_current_mood_without_passing_through_plain_idle()
    {
        using var f = new Fixture();
        // Mood 2 is the sad one, and the pet must have settled in it before the touch begins.
        f.Animator.SetInteger("IDInt", 2);
        f.WaitFor("idleSad", 30);
        f.Animator.SetInteger("TouchType", 2);
        f.Animator.SetTrigger("EnterTouch");
        f.WaitFor("touchBelly", 30);
        var seen = new List<string>();
        for (int i = 0; i < 240; i++)
        {
            f.Host.Step();
            // The next state is looked at as well as the current one, so even a blend that only
            // heads for plain idle is recorded.
            foreach (var name in new[] { "idle", "idleSad" })
                if (f.State.IsName(name) || f.Animator.GetNextAnimatorStateInfo(0).IsName(name)) seen.Add(name);
        }
        Assert.Contains("idleSad", seen);
        Assert.DoesNotContain("idle", seen);
        // After 240 frames the pet must have come to rest, not still be blending.
        Assert.False(f.Animator.IsInTransition(0));
    }

    [Fact]
    public void New_touch_type_switches_reaction_without_the_trigger()
    {
        using var f = new Fixture();
        f.Animator.SetInteger("TouchType", 1);
        f.Animator.SetTrigger("EnterTouch");
        f.WaitFor("touchHead", 30);
        f.Host.Step(5);
        // EnterTouch is not set again: while a reaction plays, the changed number alone has to
        // cause the switch.
        f.Animator.SetInteger("TouchType", 3);
        f.WaitFor("touchFeet1", 30);
        // the same type again does not restart it
        f.Host.Step(20);
        // Twenty frames have moved the time well past the start, so a restart would show as a
        // smaller value after the next step.
        float t = f.State.NormalizedTime;
        f.Animator.SetInteger("TouchType", 3);
        f.Host.Step(1);
        Assert.True(f.State.NormalizedTime > t);
    }

    /// <summary>
    /// Numbers 1 to 5 have a state each, 13 and 14 lead to eat and sleep, and 11 and 15 share
    /// actionPlay.
    /// </summary>
    [Theory]
    [InlineData(1, "action1")]
    [InlineData(2, "action2")]
    [InlineData(3, "action3")]
    [InlineData(4, "action4")]
    [InlineData(5, "action5")]
    [InlineData(13, "eat")]
    [InlineData(14, "sleep")]
    [InlineData(11, "actionPlay")]
    [InlineData(15, "actionPlay")]
    public void Action_trigger_plays_the_numbered_action_and_returns_to_idle(int action, string state)
    {
        using var f = new Fixture();
        f.Animator.SetTrigger("EnterAction");
        // No frame is stepped between setting the trigger and the number, so both are in place
        // when the next frame runs.
        f.Animator.SetInteger("ActionType", action);
        f.WaitFor(state, 30);
        Assert.True(f.State.IsTag("BigAction"));
        f.WaitForTag("Idle", 900);
    }

    [Fact]
    public void Actions_move_the_bones_their_clips_name()
    {
        using var f = new Fixture(PlayerType.Penguin);
        var body = f.Pet.Transform.Find(PetBones.Body)!;
        var paw = f.Pet.Transform.Find(PetBones.LegFR)!;
        // The negated up axis is the direction the limb points in. A Y below -0.9 means it is
        // within about 26 degrees of straight down, which fixes the rest pose that the wave is
        // compared with.
        Assert.True((-paw.Up).Y < -0.9f);
        f.Animator.SetTrigger("EnterAction");
        f.Animator.SetInteger("ActionType", 1);
        float top = 0;
        // The highest point over 90 frames is kept, because a single reading could miss the top of
        // the jump.
        for (int i = 0; i < 90; i++) { f.Host.Step(); top = MathF.Max(top, body.LocalPosition.Y); }
        Assert.True(top > 0.25f, $"jump reached {top}");
        f.WaitForTag("Idle");
        f.Host.Step(20);
        f.Animator.SetTrigger("EnterAction");
        f.Animator.SetInteger("ActionType", 3);
        f.Host.RunFor(1f);
        // the right flipper hangs down at rest and points upwards while it waves
        Assert.True((-paw.Up).Y > 0.3f, $"paw points along {-paw.Up}");
    }

    [Fact]
    public void A_new_action_number_switches_within_big_actions()
    {
        using var f = new Fixture();
        f.Animator.SetTrigger("EnterAction");
        f.Animator.SetInteger("ActionType", 2);
        f.WaitFor("action2", 30);
        // Again only the number changes; the running action must give way without a second
        // EnterAction.
        f.Animator.SetInteger("ActionType", 4);
        f.WaitFor("action4", 30);
    }

    [Fact]
    public void Speak_listen_mood_and_stance_choose_the_calm_states()
    {
        using var f = new Fixture();
        f.Animator.SetBool("Listen", true);
        f.WaitFor("listen", 30);
        Assert.True(f.State.IsTag("Idle"));
        // Both flags change before the next frame, so the pet goes from listening to talking with
        // no frame in which neither is set.
        f.Animator.SetBool("Listen", false);
        f.Animator.SetBool("Speak", true);
        f.WaitFor("talk", 30);
        Assert.True(f.State.IsTag("Talk"));
        f.Animator.SetBool("Speak", false);
        f.WaitFor("idle", 30);

        string[] moods = ["idle", "idleHappy", "idleSad", "idleHungry", "idleSleepy"];
        // The value of IDInt is also the index into moods. The mixed order makes the pet change
        // straight from one mood to another, and ending on 0 brings it back to the plain idle that
        // the stance check starts from.
        foreach (int m in new[] { 2, 4, 1, 3, 0 })
        {
            f.Animator.SetInteger("IDInt", m);
            f.WaitFor(moods[m], 30);
            Assert.True(f.State.IsTag("Idle"));
        }
        f.Animator.SetInteger("Stance", 1);
        f.WaitFor("stance1", 30);
        f.Animator.SetInteger("Stance", 0);
        f.WaitFor("idle", 30);
    }

    [Fact]
    public void Entry_animation_is_tagged_and_ends_in_idle()
    {
        using var f = new Fixture();
        f.Animator.SetTrigger("EnterGame");
        f.WaitFor("enterGame", 10);
        Assert.True(f.State.IsTag("EnterGame"));
        f.WaitForTag("Idle", 200);
    }

    [Fact]
    public void Outdoor_controller_walks_runs_and_jumps()
    {
        using var f = new Fixture();
        // Swaps the controller on a live animator; the two frames after it let the new one start
        // before its state is read.
        f.Animator.RuntimeAnimatorController = PetAnimators.AnimalsCanine;
        f.Host.Step(2);
        f.WaitFor("idle", 10);
        f.Animator.SetFloat("Vertical", 0.4f);
        f.WaitFor("walk", 30);
        f.Animator.SetFloat("Vertical", 1f);
        f.WaitFor("run", 30);
        f.Animator.SetFloat("Vertical", 0f);
        f.WaitFor("idle", 60);
        // Vertical is back at 0, so here Speed alone has to start the walk.
        f.Animator.SetFloat("Speed", 0.3f);
        f.WaitFor("walk", 30);
        f.Animator.SetTrigger("Jump");
        f.WaitFor("jump", 30);
        // the talking parameters are still there while exploring
        f.Animator.SetInteger("TouchType", 1);
        // Looks for a complaint about an unknown parameter, which would mean that the outdoor
        // controller lacks TouchType.
        Assert.False(f.Host.Log.Contains("parameter"));
    }
}
