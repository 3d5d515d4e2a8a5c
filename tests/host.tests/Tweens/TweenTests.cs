/*
 * Checks tweens of rotation, position, scale, colour, plain values and paths, together with loops,
 * delays, pausing, killing and easing curves. A tween starts when it is created and is advanced by
 * the host's frames, so a test creates one, steps a known number of frames and compares the value
 * with the one worked out for that time. Most expectations use linear easing, where the share of
 * the duration gone by is also the share of the way covered. The easing curves are tested
 * directly, without a host.
 */
using System.Numerics;
using Host.Animation;
using Host.Testing;
using Host.Tweens;

namespace Host.Tests.Tweens;

public sealed class TweenTests
{
    /// <summary>
    /// Frames last a tenth of a second, so Step(5) is half a second. The expected values below rest
    /// on this length.
    /// </summary>
    private static HeadlessHost NewHost() => new(new HeadlessOptions { FrameSeconds = 0.1f, InMemoryPrefs = true });

    private static float Yaw(Transform t) => Rot.ToEuler(t.LocalRotation).Y;

    [Fact]
    public void A_relative_rotation_of_720_degrees_turns_twice()
    {
        using var host = NewHost();
        var go = new GameObject("Spinner");
        var tween = go.Transform.RotateBy(new Vector3(0f, 720f, 0f), 2f).SetEase(Ease.Linear);
        float turned = 0f, last = 0f;
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            float now = Yaw(go.Transform);
            // Yaw repeats after a full turn, so the angle is summed from frame to frame. 720
            // degrees over 20 frames is 36 per frame, well below the 180 at which the direction of
            // a difference becomes unclear.
            turned += Maths.DeltaAngle(last, now);
            last = now;
            if (i == 4) Assert.Equal(180f, now, 1); // a quarter of the way: half a turn
        }
        Assert.Equal(720f, turned, 1);
        Assert.True(tween.IsComplete);
        // Two whole turns end where they began, so the final rotation alone could not tell them
        // from no turn at all; the sum above does.
        Assert.True(Rot.Angle(Quaternion.Identity, go.Transform.LocalRotation) < 0.1f);
    }

    [Fact]
    public void Absolute_rotation_takes_the_short_way_unless_asked_to_go_beyond_360()
    {
        using var host = NewHost();
        var fast = new GameObject("Fast");
        var beyond = new GameObject("Beyond");
        fast.Transform.RotateTo(new Vector3(0f, 270f, 0f), 1f).SetEase(Ease.Linear);
        beyond.Transform.RotateTo(new Vector3(0f, 450f, 0f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        host.Step(5);
        Assert.Equal(315f, Yaw(fast.Transform), 1);     // −45°: the short way to −90°
        Assert.Equal(225f, Yaw(beyond.Transform), 1);   // half of 450°
        host.Step(5);
        Assert.Equal(270f, Yaw(fast.Transform), 1);
        // 450 degrees is one full turn and 90 more.
        Assert.Equal(90f, Yaw(beyond.Transform), 1);
    }

    [Fact]
    public void Yoyo_loops_go_there_and_back_and_complete_once()
    {
        using var host = NewHost();
        float v = -1f;
        int completes = 0, steps = 0;
        // Two loops of one second make one trip there and one back. Each finished loop counts as a
        // step, while OnComplete waits for the last one.
        Tweening.Value(0f, 1f, 1f, x => v = x).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        host.Step(5);
        Assert.Equal(0.5f, v, 3);
        host.Step(5);
        Assert.Equal(1f, v, 3);
        host.Step(3);
        // 1.3 seconds in, the way back is 0.3 done: 1 - 0.3 = 0.7.
        Assert.Equal(0.7f, v, 3);
        host.Step(10);
        Assert.Equal(0f, v, 3);
        Assert.Equal(1, completes);
        Assert.Equal(2, steps);
    }

    [Fact]
    public void Restart_loops_repeat_and_endless_loops_never_complete()
    {
        using var host = NewHost();
        float a = 0f, b = 0f;
        bool done = false;
        Tweening.Value(0f, 10f, 1f, x => a = x).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => done = true);
        var endless = Tweening.Value(0f, 10f, 1f, x => b = x).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        host.Step(13);
        // 1.3 seconds is 0.3 into the second loop, which started again from 0, so the value is 3.
        Assert.Equal(3f, a, 2);
        Assert.False(done);
        host.Step(20);
        Assert.True(done);
        // The three loops ended at 3 seconds, and the value then stays at the end and does not
        // return to the start.
        Assert.Equal(10f, a);
        Assert.True(endless.IsActive && !endless.IsComplete);
        // The way back began at 3 seconds from 10, so 0.3 seconds later the value is 10 - 3 = 7.
        Assert.Equal(7f, b, 2); // 3.3 s: the fourth loop runs backwards
    }

    [Fact]
    public void Real_time_tweens_run_at_time_scale_zero_and_scaled_ones_wait()
    {
        using var host = NewHost();
        var real = new GameObject("Real");
        var scaled = new GameObject("Scaled");
        host.Engine.Time.TimeScale = 0f;
        // SetUpdate(true) makes the tween count real frame time, so half a second still moves it
        // half of the 10 units while the scaled one stays at 0.
        real.Transform.MoveTo(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).SetUpdate(true);
        scaled.Transform.MoveTo(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        host.Step(5);
        Assert.Equal(5f, real.Transform.Position.X, 3);
        Assert.Equal(0f, scaled.Transform.Position.X, 3);
    }

    [Fact]
    public void Killing_the_tweens_of_a_target_leaves_the_others_running()
    {
        using var host = NewHost();
        var cat = new GameObject("Cat");
        var ball = new GameObject("Ball");
        bool catDone = false;
        cat.Transform.MoveTo(new Vector3(5f, 0f, 0f), 1f).OnComplete(() => catDone = true);
        cat.Transform.RotateBy(new Vector3(0f, 360f, 0f), 1f);
        var ballMove = ball.Transform.MoveTo(new Vector3(5f, 0f, 0f), 1f).SetEase(Ease.Linear);
        host.Step(2);

        // The tweens were made on the Transform, yet the GameObject finds them too, and Play below
        // finds the same two through the Transform. The returned number is how many tweens were
        // affected.
        Assert.Equal(2, Tweening.Pause(cat));
        var paused = cat.Transform.Position;
        host.Step(2);
        Assert.Equal(paused, cat.Transform.Position);
        Assert.Equal(2, Tweening.Play(cat.Transform));

        Assert.Equal(2, cat.Transform.KillTweens());
        // Two seconds is longer than the one-second move, so a surviving cat tween would have
        // reached 5 and called back by now.
        host.Step(20);
        Assert.False(catDone);
        Assert.NotEqual(5f, cat.Transform.Position.X);
        Assert.True(ballMove.IsComplete);
        Assert.Equal(5f, ball.Transform.Position.X);
        // Killed tweens are no longer found, so a second kill affects none.
        Assert.Equal(0, Tweening.Kill(cat));
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_calls_back()
    {
        using var host = NewHost();
        var go = new GameObject("Box");
        int done = 0;
        go.Transform.ScaleTo(3f, 1f).OnComplete(() => done++);
        host.Step();
        // The end value and the callback must both arrive within this call, as no frame runs
        // before the checks.
        Tweening.Kill(go, complete: true);
        Assert.Equal(new Vector3(3f), go.Transform.LocalScale);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Tweens_of_destroyed_targets_die_quietly()
    {
        using var host = NewHost();
        var go = new GameObject("Gone");
        bool done = false;
        var t = go.Transform.MoveTo(Vector3.One, 1f).OnComplete(() => done = true);
        host.Step();
        EngineObject.Destroy(go);
        // 1.5 seconds is longer than the tween, so if it had outlived its target it would have
        // finished or logged an error by now. The zero count at the end shows that it was also
        // removed from the system.
        host.Step(15);
        Assert.False(t.IsActive);
        Assert.False(done);
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
        Assert.Equal(0, host.Engine.Subsystem<TweenSystem>().Count);
    }

    [Fact]
    public void Delay_holds_the_start_and_the_start_value_is_taken_when_the_delay_ends()
    {
        using var host = NewHost();
        var go = new GameObject("Coin");
        go.Transform.MoveTo(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.Step(3);
        go.Transform.Position = new Vector3(6f, 0f, 0f); // moved during the delay
        host.Step(2);
        // The delay is exactly used up after five frames, so the coin is still where it was moved
        // to.
        Assert.Equal(6f, go.Transform.Position.X, 3);
        host.Step(5);
        // Half of the way from 6 to 10 is 8. Had the start been taken when the tween was created,
        // at 0, it would be 5.
        Assert.Equal(8f, go.Transform.Position.X, 2);
    }

    /// <summary>
    /// Has nothing but a Color, so the tweens can be checked without a real renderer.
    /// </summary>
    private sealed class Sprite : Behaviour, IAnimatableColor
    {
        public Color Color { get; set; } = Color.White;
    }

    [Fact]
    public void Colour_and_fade_tweens_drive_anything_with_a_colour()
    {
        using var host = NewHost();
        var s = new GameObject("Sprite").AddComponent<Sprite>();
        s.ColorTo(Color.Red, 1f).SetEase(Ease.Linear);
        s.FadeTo(0f, 0.5f).SetEase(Ease.Linear);
        host.Step(5);
        Assert.Equal(1f, s.Color.R, 3);
        // Half a second is half of the change from white to red, so green has dropped from 1 to
        // 0.5, while the shorter fade has just reached its end.
        Assert.Equal(0.5f, s.Color.G, 3);
        Assert.Equal(0f, s.Color.A, 3);
        Assert.Equal(1, Tweening.Kill(s.GameObject)); // the fade already completed and is gone
    }

    [Fact]
    public void Path_tweens_pass_through_every_point_and_end_at_the_last()
    {
        using var host = NewHost();
        var go = new GameObject("Walker");
        // The walk starts at the object's own position, the origin, which is not listed among the
        // points.
        var pts = new[] { new Vector3(2f, 0f, 2f), new Vector3(4f, 0f, 0f), new Vector3(6f, 0f, 2f) };
        var path = go.Transform.PathTo(pts, 2f).SetEase(Ease.Linear);
        path.OrientToPath = true;
        var closest = new float[pts.Length];
        Array.Fill(closest, float.MaxValue);
        for (int i = 0; i < 200; i++)
        {
            // The path is a little over 8 units in 2 seconds, so these short frames move about
            // 0.04 units each. Frames of 0.1 seconds would move about 0.4 and could jump past a
            // point by more than the 0.15 allowed.
            host.Engine.Frame(0.01f);
            for (int k = 0; k < pts.Length; k++) closest[k] = MathF.Min(closest[k], Vector3.Distance(go.Transform.Position, pts[k]));
        }
        Assert.All(closest, d => Assert.True(d < 0.15f, $"missed a point by {d}"));
        Assert.Equal(pts[^1], go.Transform.Position);
        // Three straight legs of about 2.83 units already add up to 8.49, and a curve through the
        // same points cannot be shorter.
        Assert.True(path.PathLength > 8f);
        // The last leg heads along (1, 0, 1), and a dot product above 0.8 keeps the facing within
        // about 37 degrees of it.
        Assert.True(Vector3.Dot(go.Transform.Forward, new Vector3(1f, 0f, 1f) / MathF.Sqrt(2f)) > 0.8f);
    }

    [Fact]
    public void A_path_component_keeps_its_tween_to_pause_play_and_restart()
    {
        using var host = NewHost();
        TweenPath comp = null!;
        host.Engine.Build(() =>
        {
            var car = new GameObject("MoveCar");
            comp = car.AddComponent<TweenPath>();
            comp.Points = [new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, 10f)];
            comp.PathType = PathType.Linear;
            comp.Duration = 1f;
        });
        var t = comp.Tween;
        host.Step(5);
        // The path covers 10 units in one second, so half the time gives 5.
        Assert.Equal(5f, comp.Transform.Position.Z, 2);
        t.TogglePause();
        host.Step(3);
        Assert.Equal(5f, comp.Transform.Position.Z, 2);
        t.Play();
        host.Step(10);
        // Unlike the finished fade above, this tween stays active after it completes, which is
        // what allows Restart to be called on it.
        Assert.True(t.IsComplete && t.IsActive);
        t.Restart();
        host.Step();
        // One frame after the restart is a tenth of the 10 units, counted from the beginning and
        // not from where the car stopped.
        Assert.Equal(1f, comp.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_frame_goes_on()
    {
        using var host = NewHost();
        float v = 0f;
        Tweening.Value(0f, 1f, 0.1f, x => v = x).OnComplete(() => throw new InvalidOperationException("boom"));
        // The exception must not escape from Step; if it did, the test would fail here before
        // reaching the checks.
        host.Step(3);
        Assert.Equal(1f, v);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("boom"));
    }

    /// <summary>
    /// Taken from the enum itself, so an ease added later is tested without changing this list.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        // Just before the end the curve must already be near 1, which catches one that only jumps
        // there at exactly 1. The looser precision leaves room for steep curves.
        Assert.Equal(1f, Easing.Evaluate(ease, 0.9999f), 1);
    }

    [Fact]
    public void Ease_shapes()
    {
        Assert.Equal(0.5f, Easing.Evaluate(Ease.InOutSine, 0.5f), 4);
        Assert.Equal(0.5f, Easing.Evaluate(Ease.InOutQuad, 0.5f), 4);
        // The samples run from 0.01 to 0.99. Back and elastic must overshoot 1 somewhere on the
        // way, while bounce must stay between 0 and 1.
        Assert.Contains(Enumerable.Range(1, 99), i => Easing.Evaluate(Ease.OutBack, i / 100f) > 1.05f);
        Assert.Contains(Enumerable.Range(1, 99), i => Easing.Evaluate(Ease.OutElastic, i / 100f) > 1.1f);
        Assert.True(Enumerable.Range(1, 99).All(i => Easing.Evaluate(Ease.OutBounce, i / 100f) is >= 0f and <= 1f));
        // The quadratic curves give 0.3 * 0.3 = 0.09 going in and 1 - 0.7 * 0.7 = 0.51 going out.
        Assert.True(Easing.Evaluate(Ease.InQuad, 0.3f) < 0.3f && Easing.Evaluate(Ease.OutQuad, 0.3f) > 0.3f);
    }
}
