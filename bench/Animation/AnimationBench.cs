/*
 * Measures whole engine frames with many animated pets and one endlessly looping tween per pet.
 * Run builds a single controller, shares it among all animators, warms up, then times the
 * requested number of frames. Frame feeds each animator changing parameters before stepping the
 * host, which keeps transitions happening throughout. Counter and Steps tally state entries and
 * clip events, and the last printed line shows that the animation work really took place.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Game.Art.Anim;
using Host;
using Host.Animation;
using Host.Testing;
using Host.Tweens;

namespace Bench.Animation;

/// <summary>200 animated pets (4 animated bones, 3 states with cross-fades and a state behaviour) plus 200 tweens.</summary>
public sealed class AnimationBench : IBenchmark
{
    public string Name => "animation";
    public string Description => "200 animators stepping (4 bones, cross-fades, events) and 200 looping tweens";

    /// <summary>
    /// Attached to the touch state alone, so Entries counts touches, not changes between idle and
    /// walk.
    /// </summary>
    private sealed class Counter : StateMachineBehaviour
    {
        public int Entries;
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Entries++;
    }

    /// <summary>
    /// Receives the clips' "Step" event, which names this method; renaming one without the other
    /// breaks the delivery count.
    /// </summary>
    private sealed class Steps : Behaviour
    {
        public int Count;
        public void Step() => Count++;
    }

    public void Run(string[] args)
    {
        // Arguments go by position, pets first and then frames; text that is not a whole number
        // throws.
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3000;
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true });

        var controller = BuildController();
        var animators = new List<Animator>();
        for (int i = 0; i < count; i++)
        {
            var root = new GameObject("Pet" + i);
            // These names must match the paths used for the curves in Pose, or the curves have no
            // bone to drive.
            foreach (var bone in new[] { "Head", "Tail", "LeftEar", "RightEar" })
                new GameObject(bone).Transform.SetParent(root.Transform, false);
            root.AddComponent<Steps>();
            var a = root.AddComponent<Animator>();
            a.RuntimeAnimatorController = controller;
            animators.Add(a);
            var ball = new GameObject("Ball" + i);
            // Durations run from 1.0 to 1.4 s by index, so ball 7 takes 1.2 s and the tweens do
            // not all turn round together. Endless loops keep the tween count constant during the
            // measurement.
            ball.Transform.MoveTo(new Vector3(i, 2f, 0f), 1f + i % 5 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }

        // warm up, with parameter traffic like a game's
        for (int f = 0; f < 300; f++) Frame(host, animators, f);

        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) Frame(host, animators, f);
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;

        var sys = host.Engine.Subsystem<AnimationSystem>();
        double usPerFrame = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"animators: {sys.AnimatorCount}, tweens: {host.Engine.Subsystem<TweenSystem>().Count}, frames: {frames}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame (whole engine): {usPerFrame:0.0} us  ({1e6 / usPerFrame:0} frames/s)"));
        // Divides the whole frame by the number of pets, so the engine's fixed cost is spread over
        // them as well.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"per animator incl. its tween: {usPerFrame / count:0.00} us"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated per frame: {(double)alloc / frames:0.0} bytes"));
        // The counters run from creation and are not reset, so both totals include the 300 warm-up
        // frames.
        int entries = animators.Sum(a => a.GetBehaviours<Counter>().Sum(c => c.Entries));
        int events = animators.Sum(a => a.GetComponent<Steps>()!.Count);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"state entries: {entries}, events delivered: {events}"));
    }

    private static void Frame(HeadlessHost host, List<Animator> animators, int f)
    {
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            // The target switches between 1 and 0 every 120 frames, shifted by the pet's index: at
            // f = 100, pet 0 is given 1 while pet 20 is given 0. That spreads the cross-fades over
            // many frames.
            a.SetFloat(PetAnimators.MoveSpeed, (f + i) % 240 < 120 ? 1f : 0f, 0.2f, 1f / 60f);
            // Each pet is touched once in 180 frames, 7 frames apart from its neighbour: pet 0 at
            // f = 0, pet 1 at f = 173.
            if ((f + i * 7) % 180 == 0) a.SetTrigger(PetAnimators.EnterTouch);
        }
        host.Step();
    }

    private static RuntimeAnimatorController BuildController()
    {
        var c = new RuntimeAnimatorController("BenchPet");
        c.AddFloat(PetAnimators.MoveSpeed);
        c.AddTrigger(PetAnimators.EnterTouch);
        var sm = c.BaseLayer.StateMachine;
        var idle = sm.AddState(PetAnimators.MoodStates[0], Pose("idle", 2f, 5f, 10f));
        idle.Tag = PetAnimators.TagIdle;
        var walk = sm.AddState(PetAnimators.WalkState, Pose("walk", 0.8f, 20f, 30f));
        var touch = sm.AddState(PetAnimators.TouchStates[1], Pose("touch", 1f, 40f, 5f, loop: false));
        touch.Tag = PetAnimators.TagPartsAni;
        touch.AddBehaviour(new Counter());
        // Idle and walk swap around a MoveSpeed of 0.5. Exactly 0.5 meets neither condition, so
        // the current state holds.
        idle.AddTransition(walk).AddCondition(AnimatorConditionMode.Greater, 0.5f, PetAnimators.MoveSpeed).Duration = 0.2f;
        walk.AddTransition(idle).AddCondition(AnimatorConditionMode.Less, 0.5f, PetAnimators.MoveSpeed).Duration = 0.2f;
        sm.AddAnyStateTransition(touch).When(PetAnimators.EnterTouch).WithDuration(0.1f);
        // No condition is needed to leave touch: its clip lasts 1 s, so the fade back to idle
        // starts 0.9 s in. Without this transition a touched pet would stay there, since its clip
        // does not loop and the any-state transition leads only to touch.
        touch.AddTransition(idle).WithExitTime(0.9f).WithDuration(0.2f);
        return c;
    }

    /// <summary>
    /// Builds a clip with five curves and one event. The smooth curves end on their starting value,
    /// so a looping clip joins up without a jump; the LeftEar curve is a plain ramp from 0 to 0.1.
    /// </summary>
    private static AnimationClip Pose(string name, float length, float headDeg, float tailDeg, bool loop = true)
    {
        var clip = new AnimationClip(name) { WrapMode = loop ? WrapMode.Loop : WrapMode.Once };
        clip.SetCurve("Head", "localEulerAngles.x", AnimationCurve.Smooth((0f, 0f), (length / 2f, headDeg), (length, 0f)));
        clip.SetCurve("Tail", "localEulerAngles.y", AnimationCurve.Smooth((0f, -tailDeg), (length / 2f, tailDeg), (length, -tailDeg)));
        clip.SetCurve("LeftEar", "localRotation.z", AnimationCurve.Linear(0f, 0f, length, 0.1f));
        clip.SetCurve("RightEar", "localPosition.y", AnimationCurve.Smooth((0f, 0f), (length / 2f, 0.05f), (length, 0f)));
        clip.SetCurve("", "localScale.y", AnimationCurve.Smooth((0f, 1f), (length / 2f, 1.03f), (length, 1f)));
        // Fires halfway through each pass, which for the 0.8 s walk clip is at 0.4 s.
        clip.AddEvent(length / 2f, "Step");
        return clip;
    }
}
