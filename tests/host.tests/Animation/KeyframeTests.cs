/*
 * Checks how curves are evaluated and how clips write their values to objects. The first two tests
 * call AnimationCurve directly and need no host. The other two attach a clip to an object, through
 * an Animator and through the legacy Animation component, step a headless host and read the
 * written properties back. The nested behaviours are the targets: one offers the animatable
 * interfaces and plain fields, the other a property that is reachable only after registration.
 */
using System.Numerics;
using Host.Animation;
using Host.Testing;

namespace Host.Tests.Animation;

public sealed class KeyframeTests
{
    /// <summary>
    /// The curve rises from 0 to 10 over 0 to 1 s. Clamp holds the nearest end key, so 2.5 gives 10
    /// and -1 gives 0. Loop takes 2.5 back to 0.5, and PingPong runs 1.5 backwards to 0.5; both
    /// read 5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Clamp, 2.5f, 10f)]
    [InlineData(WrapMode.Loop, 2.5f, 5f)]
    [InlineData(WrapMode.PingPong, 1.5f, 5f)]
    [InlineData(WrapMode.Clamp, -1f, 0f)]
    public void Curves_wrap_time_outside_their_keys(WrapMode mode, float time, float expected)
    {
        var c = AnimationCurve.Linear(0f, 0f, 1f, 10f);
        c.PreWrapMode = mode;
        c.PostWrapMode = mode;
        Assert.Equal(expected, c.Evaluate(time), 3);
    }

    [Fact]
    public void Curve_helpers_shape_as_named()
    {
        var lin = AnimationCurve.Linear(0f, 0f, 2f, 4f);
        Assert.Equal(1f, lin.Evaluate(0.5f), 4);
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 4);
        // An ease starts and ends slower than a straight line, so it lies below the line near the
        // start and above it near the end, crossing it at the middle.
        Assert.True(ease.Evaluate(0.1f) < 0.1f && ease.Evaluate(0.9f) > 0.9f);
        var step = AnimationCurve.Stepped((0f, 1f), (1f, 5f), (2f, 3f));
        // A stepped curve keeps a key's value right up to the next key, with no blending: 1 until
        // time 1, then 5 until time 2.
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1.5f));
        var smooth = AnimationCurve.Smooth((0f, 0f), (1f, 1f), (2f, 0f));
        Assert.Equal(1f, smooth.Evaluate(1f), 4);
        // Straight segments would give 0.95 here, so a value above 0.99 needs a level tangent at
        // the middle key.
        Assert.True(smooth.Evaluate(0.95f) > 0.99f); // flat through the peak, not a corner
        Assert.Equal(5f, AnimationCurve.Constant(0f, 3f, 5f).Evaluate(1.7f));

        // keys added out of order are kept sorted; a key at the same time replaces
        var c = new AnimationCurve();
        c.AddKey(2f, 2f); c.AddKey(0f, 0f); c.AddKey(1f, 9f); c.AddKey(1f, 1f);
        Assert.Equal([0f, 1f, 2f], c.Keys.Select(k => k.Time));
        Assert.Equal(1f, c.Evaluate(1f));
    }

    /// <summary>
    /// Stands in for a component with several kinds of animatable value. Colour, blend shapes and
    /// volume are reached through the interfaces, while Intensity, Frame and Lit are plain fields
    /// found by name and differ in type to cover conversion from the curve's float.
    /// </summary>
    private sealed class Glow : Behaviour, IAnimatableColor, IAnimatableBlendShapes, IAnimatableVolume
    {
        public float Intensity = 0f;
        public int Frame = 0;
        public bool Lit = false;
        public Color Color { get; set; } = Color.White;
        public float Volume { get; set; } = 1f;
        public readonly float[] Shapes = new float[2];
        /// <summary>
        /// Returns -1 for an unknown name. Blink sits at index 1, not 0, so the test also shows
        /// that the index looked up here is the one used for writing.
        /// </summary>
        public int GetBlendShapeIndex(string name) => name == "Blink" ? 1 : -1;
        public float GetBlendShapeWeight(int index) => Shapes[index];
        public void SetBlendShapeWeight(int index, float weight) => Shapes[index] = weight;
    }

    [Fact]
    public void Clips_drive_transforms_of_children_colours_blend_shapes_volume_and_fields_by_name()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 0.1f, InMemoryPrefs = true });
        var root = new GameObject("Pet");
        var head = new GameObject("Head");
        head.Transform.SetParent(root.Transform, false);
        var ear = new GameObject("Ear");
        ear.Transform.SetParent(head.Transform, false);
        ear.Transform.LocalEulerAngles = new Vector3(10f, 0f, 0f);
        var glow = ear.AddComponent<Glow>();

        var clip = new AnimationClip("all") { WrapMode = WrapMode.Loop };
        clip.SetCurve("Head", "localPosition.y", AnimationCurve.Linear(0f, 0f, 1f, 2f));
        clip.SetCurve("Head/Ear", "localEulerAngles.z", AnimationCurve.Linear(0f, 0f, 1f, 90f));
        clip.SetCurve("Head/Ear", "localScale.x", AnimationCurve.Linear(0f, 1f, 1f, 3f));
        clip.SetCurve("Head/Ear", typeof(Glow), "color.a", AnimationCurve.Linear(0f, 1f, 1f, 0f));
        clip.SetCurve("Head/Ear", "blendShape.Blink", AnimationCurve.Linear(0f, 0f, 1f, 100f));
        clip.SetCurve("Head/Ear", "volume", AnimationCurve.Linear(0f, 1f, 1f, 0f));
        clip.SetCurve("Head/Ear", typeof(Glow), "Intensity", AnimationCurve.Linear(0f, 0f, 1f, 4f));
        clip.SetCurve("Head/Ear", typeof(Glow), "Frame", AnimationCurve.Linear(0f, 0f, 1f, 10f));
        clip.SetCurve("Head/Ear", typeof(Glow), "Lit", AnimationCurve.Stepped((0f, 0f), (0.4f, 1f), (1f, 1f)));
        // No child has this path. The curve is skipped with a warning, and the clip's other curves
        // must still be applied.
        clip.SetCurve("Missing", "localPosition.x", AnimationCurve.Constant(0f, 1f, 1f));
        var c = new RuntimeAnimatorController();
        c.BaseLayer.StateMachine.AddState("All", clip);
        var anim = root.AddComponent<Animator>();
        anim.RuntimeAnimatorController = c;

        // Step 1 enters the state at time 0 and five more reach 0.5, the middle of each linear
        // curve: scale goes from 1 to 3 and reads 2, Frame goes from 0 to 10 and reads 5. Lit
        // switched on at 0.4.
        host.Step(6); // time 0.5
        Assert.Equal(1f, head.Transform.LocalPosition.Y, 3);
        var e = ear.Transform.LocalEulerAngles;
        Assert.Equal(10f, e.X, 2);   // an axis the clip does not animate keeps its rest angle
        Assert.Equal(45f, e.Z, 2);
        Assert.Equal(2f, ear.Transform.LocalScale.X, 3);
        Assert.Equal(0.5f, glow.Color.A, 3);
        Assert.Equal(50f, glow.Shapes[1], 2);
        Assert.Equal(0.5f, glow.Volume, 3);
        Assert.Equal(2f, glow.Intensity, 3);
        Assert.Equal(5, glow.Frame);
        Assert.True(glow.Lit);
        Assert.Contains(host.Log.Entries, x => x.Level == LogLevel.Warning && x.Text.Contains("'Missing'"));
    }

    private sealed class Panel : Behaviour
    {
        public float Opacity { get; set; } = 1f;
    }

    [Fact]
    public void Other_facilities_register_animatable_properties_of_their_own()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 0.1f, InMemoryPrefs = true });
        // The setter halves what it is given, so a curve value of 1 arrives as 0.5. That result
        // can only come from the registered setter, as Opacity starts at 1 and a direct write
        // would also leave 1.
        AnimatableProperties.Register<Panel>("fade", p => p.Opacity, (p, v) => p.Opacity = v * 0.5f);
        var go = new GameObject("Panel");
        var panel = go.AddComponent<Panel>();
        var clip = new AnimationClip("fade");
        clip.SetCurve("", "fade", AnimationCurve.Constant(0f, 1f, 1f));
        // The full name is needed because inside Host.Tests.Animation the bare word Animation
        // means the namespace.
        var legacy = go.AddComponent<Host.Animation.Animation>();
        legacy.AddClip(clip);
        legacy.Play("fade");
        host.Step();
        Assert.Equal(0.5f, panel.Opacity, 3);
    }
}
