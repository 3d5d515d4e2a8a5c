/*
 * Drives a director over one timeline with animator, activation, audio and transform tracks, and
 * checks what the tracks do as headless frames go by. World builds the scene, and the tests then
 * call Play, Pause or Resume, or set Time, and step the host. A frame lasts 0.1 s, so a step count
 * divided by ten is the timeline time since Play. The cue times in World fix the numbers expected
 * in the tests: moving a cue means working those out again.
 */
using System.Numerics;
using Host.Animation;
using Host.Audio;
using Host.Testing;

namespace Host.Tests.Animation;

public class TimelineTests
{
    private sealed class World : IDisposable
    {
        public HeadlessHost Host { get; } = new(new HeadlessOptions { InMemoryPrefs = true, FrameSeconds = 0.1f });
        public PlayableDirector Director = null!;
        public Animator Animator = null!;
        public GameObject Prop = null!;
        public AudioSource Source = null!;
        public Transform Mover = null!;

        /// <summary>
        /// The scene is made inside the engine's Build callback, then one frame runs before a test
        /// gets hold of it. The director is not yet playing in that frame, so it adds nothing to
        /// the timeline time.
        /// </summary>
        public World(DirectorWrapMode wrap = DirectorWrapMode.None)
        {
            Host.Engine.Build(() =>
            {
                var c = new RuntimeAnimatorController("c");
                c.AddTrigger("Wave");
                var sm = c.BaseLayer.StateMachine;
                sm.DefaultState = sm.AddState("idle");
                sm.AddState("dance");
                var pet = new GameObject("Pet");
                Animator = pet.AddComponent<Animator>();
                Animator.RuntimeAnimatorController = c;
                Prop = new GameObject("Prop");
                Prop.SetActive(false);
                Source = new GameObject("Speaker").AddComponent<AudioSource>();
                Mover = new GameObject("Mover").Transform;
                var clip = AudioClip.Create("pop", 22050, 1, 44100, false);
                var asset = new TimelineAsset();
                asset.AddAnimatorTrack(Animator).State(1f, "dance", 0f).Trigger(0f, "Wave");
                asset.AddActivationTrack(Prop).Active(0.5f, 1.5f);
                asset.AddAudioTrack(Source).Play(0.25f, clip);
                // This last key at 2 s gives the asset its duration: activation ends at 1.5 s, and
                // the half-second clip started at 0.25 s is over by 0.75 s.
                asset.AddTransformTrack(Mover).Key(0f, Vector3.Zero, Vector3.Zero).Key(2f, new Vector3(4, 0, 0), new Vector3(0, 90, 0));
                Director = new GameObject("Director").AddComponent<PlayableDirector>();
                Director.PlayableAsset = asset;
                Director.WrapMode = wrap;
            });
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Playing_runs_every_kind_of_track_at_its_time_and_stopping_gives_activation_back()
    {
        using var w = new World();
        Assert.Equal(2f, w.Director.Duration);
        w.Director.Play();
        // No frame has run since Play, so the cue at time 0 must fire within the Play call itself.
        Assert.True(w.Animator.IsTriggerSet("Wave"));
        w.Host.Step(3); // 0.3 s
        Assert.True(w.Source.IsPlaying);
        Assert.False(w.Prop.activeSelf);
        w.Host.Step(3); // 0.6 s
        Assert.True(w.Prop.activeSelf);
        // Linear between the keys: 4 * 0.6 / 2 = 1.2.
        Assert.Equal(1.2f, w.Mover.LocalPosition.X, 2);
        w.Host.Step(6); // 1.2 s
        Assert.True(w.Animator.GetCurrentAnimatorStateInfo(0).IsName("dance"));
        // 22 frames make 2.2 s, past the 2 s duration.
        w.Host.Step(10); // past the end
        Assert.Equal(PlayState.Paused, w.Director.State);
        Assert.Equal(0f, w.Director.Time);
        Assert.False(w.Prop.activeSelf);
        // Unlike the prop's active state, the moved position is not given back when the director
        // stops.
        Assert.Equal(4f, w.Mover.LocalPosition.X, 3);
    }

    [Fact]
    public void Pause_keeps_the_time_and_resume_goes_on_from_it()
    {
        using var w = new World();
        w.Director.Play();
        w.Host.Step(7);
        w.Director.Pause();
        float at = w.Director.Time;
        w.Host.Step(5);
        Assert.Equal(at, w.Director.Time);
        w.Director.Resume();
        w.Host.Step(2);
        Assert.Equal(at + 0.2f, w.Director.Time, 3);
        Assert.Equal(PlayState.Playing, w.Director.State);
    }

    [Fact]
    public void Setting_the_time_jumps_without_firing_what_lies_between()
    {
        using var w = new World();
        // Applied at once, with no step: 1.25 s lies inside the prop's 0.5 to 1.5 s span and gives
        // X = 4 * 1.25 / 2 = 2.5, while the audio cue at 0.25 s is jumped over.
        w.Director.Time = 1.25f;
        Assert.True(w.Prop.activeSelf);
        Assert.False(w.Source.IsPlaying);
        Assert.Equal(2.5f, w.Mover.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(DirectorWrapMode.Hold, 2f, PlayState.Playing)]
    [InlineData(DirectorWrapMode.Loop, 0.5f, PlayState.Playing)]
    [InlineData(DirectorWrapMode.None, 0f, PlayState.Paused)]
    public void At_the_end_the_director_holds_loops_or_stops(DirectorWrapMode wrap, float time, PlayState state)
    {
        using var w = new World(wrap);
        w.Director.Play();
        // 2.5 s on a 2 s timeline: Hold stays at 2, Loop wraps to 0.5, None goes back to 0 and
        // pauses.
        w.Host.Step(25);
        Assert.Equal(time, w.Director.Time, 3);
        Assert.Equal(state, w.Director.State);
    }
}
