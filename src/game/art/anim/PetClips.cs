/*
 * Builds the pet's animation clips in code, as curves on bone paths. Each public method of
 * PetClips opens a ClipKit with a state name, a length and a loop flag, lets the kit's helpers add
 * curves, and hands back the kit's Clip. The curve helpers all end in Keys, which writes one curve
 * for one property of one bone. PetAnimators calls these methods while it builds its controllers
 * and renames some of the results, which is harmless to other states because each call makes a new
 * clip.
 */
using Game.Art.Pets;
using Host.Animation;
using B = Game.Art.Pets.PetBones;

namespace Game.Art.Anim;

/// <summary>Writes the curves of one procedural clip. Angles are degrees from the bone's rest (identity) pose.</summary>
internal sealed class ClipKit
{
    public const string X = "localEulerAngles.x", Y = "localEulerAngles.y", Z = "localEulerAngles.z";
    public const string PosX = "localPosition.x", PosY = "localPosition.y", PosZ = "localPosition.z";
    public const string SX = "localScale.x", SY = "localScale.y", SZ = "localScale.z";

    public AnimationClip Clip { get; }
    /// <summary>
    /// Wave and Chatter fall back to this when no end time is given, and the helpers use it to
    /// place their closing keys.
    /// </summary>
    public float Length { get; }

    public ClipKit(string name, float length, bool loop)
    {
        Length = length;
        Clip = new AnimationClip(name) { WrapMode = loop ? WrapMode.Loop : WrapMode.Once, Length = length };
    }

    /// <summary>
    /// Funnel for the curve helpers. Times are seconds from the start of the clip, and returning
    /// the kit is what lets calls be chained.
    /// </summary>
    public ClipKit Keys(string path, string property, params (float t, float v)[] keys)
    {
        Clip.SetCurve(path, property, AnimationCurve.Smooth(keys));
        return this;
    }

    /// <summary>A sine about <paramref name="centre"/> between t0 and t1 (whole clip by default), easing in and out over <paramref name="ramp"/> seconds.</summary>
    public ClipKit Wave(string path, string property, float centre, float amp, float period, float phase = 0f, float t0 = 0f, float t1 = -1f, float ramp = 0f, float rest = 0f)
    {
        // A negative end time means the end of the clip.
        if (t1 < 0) t1 = Length;
        var keys = new List<(float, float)>();
        // A window that opens late needs a key at 0, or nothing would pin the bone to rest before
        // the wave begins.
        if (t0 > 0) keys.Add((0f, rest));
        // Eight samples per cycle. The period has to be positive, because a zero step would never
        // move the loop forward.
        float step = period / 8f;
        // The small tolerance keeps the last sample when repeated float additions overshoot t1
        // slightly. A key lands on t1 itself only if the window is a whole number of steps: a 0.8
        // s period over 0.8 s gives keys at 0, 0.1 and so on up to 0.8.
        for (float t = t0; t <= t1 + 1e-4f; t += step)
        {
            // The envelope rises from 0 to 1 over the first ramp seconds and falls back over the
            // last. With a ramp of 0.2, a sample 0.05 s after t0 gets 0.25. Without a ramp the
            // wave runs at full strength through the whole window.
            float env = ramp <= 0 ? 1f : MathF.Min(1f, MathF.Min((t - t0) / ramp, (t1 - t) / ramp));
            // The centre is faded too, not only the swing; otherwise a wave about a centre other
            // than rest would start with a jump.
            float c = ramp <= 0 ? centre : rest + (centre - rest) * env;
            // Phase counts in cycles: 0.25 starts at the peak, 0.5 at the middle going down, 0.75
            // at the lowest point. The time is clamped so the tolerance above cannot put a key
            // past t1.
            keys.Add((MathF.Min(t, t1), c + amp * env * MathF.Sin(((t - t0) / period + phase) * MathF.Tau)));
        }
        // Brings the bone back to rest by the end of the clip when the wave stops early.
        if (t1 < Length - 1e-4f) keys.Add((Length, rest));
        return Keys(path, property, keys.ToArray());
    }

    /// <summary>Quick blinks (eyes squashed to a line) at the given times.</summary>
    public ClipKit Blinks(params float[] times)
    {
        // Each blink shuts over 0.06 s and reopens over 0.07 s. For the keys to stay in order,
        // times must ascend, lie more than 0.13 s apart, and keep that margin from both ends of
        // the clip.
        var keys = new List<(float, float)> { (0f, 1f) };
        foreach (float t in times)
        {
            keys.Add((t - 0.06f, 1f));
            keys.Add((t, 0.1f));
            keys.Add((t + 0.07f, 1f));
        }
        keys.Add((Length, 1f));
        var k = keys.ToArray();
        Keys(B.EyeL, SY, k);
        return Keys(B.EyeR, SY, k);
    }

    /// <summary>Both eyes held at <paramref name="open"/> (1 open, 0.1 shut) between fades.</summary>
    public ClipKit EyesHeld(float open, float fadeIn, float from, float to)
    {
        // The same fade length is used for closing and reopening. The clamp keeps the reopening
        // key inside the clip: held until 4 with a 0.01 fade in a 4 s clip, it lands on 4 rather
        // than 4.01.
        var k = new[] { (0f, 1f), (from, 1f), (from + fadeIn, open), (to, open), (MathF.Min(Length, to + fadeIn), 1f), (Length, 1f) };
        Keys(B.EyeL, SY, k);
        return Keys(B.EyeR, SY, k);
    }

    /// <summary>Mirrored ear pose: positive <paramref name="droop"/> lowers both ears outwards, positive <paramref name="back"/> lays them back.</summary>
    public ClipKit Ears(params (float t, float droop, float back)[] keys)
    {
        // Drooping is a roll, so its sign flips between the sides; laying back is a pitch and
        // keeps one sign. A droop of 30 with a back of 25 gives Z +30 on the left, Z -30 on the
        // right and X -25 on both.
        Keys(B.EarL, Z, keys.Select(k => (k.t, k.droop)).ToArray());
        Keys(B.EarR, Z, keys.Select(k => (k.t, -k.droop)).ToArray());
        Keys(B.EarL, X, keys.Select(k => (k.t, -k.back)).ToArray());
        return Keys(B.EarR, X, keys.Select(k => (k.t, -k.back)).ToArray());
    }

    /// <summary>Chewing or talking: the jaw opens to <paramref name="open"/> degrees every <paramref name="period"/> seconds.</summary>
    public ClipKit Chatter(float open, float period, float t0 = 0f, float t1 = -1f)
    {
        if (t1 < 0) t1 = Length;
        var keys = new List<(float, float)> { (0f, 0f) };
        int i = 0;
        // Only cycles that fit completely are written. With a period of 0.5 between 0.7 and 1.3,
        // one opening is made and the remaining 0.1 s stays closed.
        for (float t = t0; t + period <= t1 + 1e-4f; t += period, i++)
        {
            // The second of every three openings reaches 60 per cent, which breaks up the rhythm:
            // an angle of 24 gives 24, 14.4, 24, then repeats.
            float o = open * (i % 3 == 1 ? 0.6f : 1f);
            keys.Add((t + period * 0.05f, 0f));
            keys.Add((t + period * 0.45f, o));
            keys.Add((t + period * 0.95f, 0f));
        }
        keys.Add((Length, 0f));
        return Keys(B.Jaw, X, keys.Distinct().OrderBy(k => k.Item1).ToArray());
    }

    public ClipKit Event(float t, string operation)
    {
        Clip.AddEvent(t, operation);
        return this;
    }
}

/// <summary>The procedural clips of the pet animators. They animate bones by path, so every body plan shares them.</summary>
public static class PetClips
{
    /// <summary>
    /// Sign habits in the clips below: positive X on the head lowers the nose and negative X raises
    /// it, while negative X on a front leg lifts the paw forwards.
    /// </summary>
    private const string X = ClipKit.X, Y = ClipKit.Y, Z = ClipKit.Z, PY = ClipKit.PosY, PX = ClipKit.PosX, PZ = ClipKit.PosZ;

    /// <summary>Slow breathing and a tail sway, shared by the idle family.</summary>
    private static ClipKit Breathing(ClipKit k, float period, float depth, float tailAmp, float tailPeriod)
    {
        // Centre and swing are matched so that the scale runs from exactly 1 up to 1 + depth and
        // never shrinks below rest; Z gets 0.6 of that. A depth of 0.035 gives 1 to 1.035 in X and
        // 1 to 1.021 in Z.
        k.Wave(B.Breath, ClipKit.SX, 1f + depth * 0.5f, depth * 0.5f, period);
        k.Wave(B.Breath, ClipKit.SZ, 1f + depth * 0.3f, depth * 0.3f, period);
        k.Wave(B.Body, PY, 0.006f, 0.006f, period, 0.25f);
        k.Wave(B.Tail, Y, 0f, tailAmp, tailPeriod);
        return k;
    }

    public static AnimationClip EnterGame()
    {
        // pop in: drop from above, squash on landing, look around, wag
        var k = new ClipKit(PetAnimators.EnterState, 1.8f, false);
        // The body falls from 0.7 to the ground at 0.35 s and rebounds once to 0.08. The squash
        // keys in the next curves share the 0.35 s landing, so moving it means moving them as
        // well.
        k.Keys(B.Body, PY, (0f, 0.7f), (0.35f, 0f), (0.5f, 0.08f), (0.65f, 0f), (1.8f, 0f));
        k.Keys(B.Breath, ClipKit.SY, (0f, 1.1f), (0.35f, 0.85f), (0.5f, 1.05f), (0.65f, 1f), (1.8f, 1f));
        k.Keys(B.Body, ClipKit.SX, (0f, 0.6f), (0.35f, 1.05f), (0.6f, 1f), (1.8f, 1f));
        k.Keys(B.Body, ClipKit.SY, (0f, 0.6f), (0.35f, 0.92f), (0.6f, 1f), (1.8f, 1f));
        k.Keys(B.Body, ClipKit.SZ, (0f, 0.6f), (0.35f, 1.05f), (0.6f, 1f), (1.8f, 1f));
        k.Keys(B.Head, Y, (0f, 0f), (0.7f, 0f), (0.95f, -25f), (1.25f, 25f), (1.55f, 0f), (1.8f, 0f));
        k.Keys(B.Head, Z, (0f, 0f), (1.4f, 0f), (1.6f, 10f), (1.8f, 0f));
        k.Wave(B.Tail, Y, 0f, 30f, 0.3f, t0: 0.4f, t1: 1.8f, ramp: 0.2f);
        k.Chatter(18f, 0.5f, 0.7f, 1.3f);
        k.Ears((0f, 0f, 30f), (0.35f, 0f, 30f), (0.6f, 0f, -10f), (1f, 0f, 0f), (1.8f, 0f, 0f));
        return k.Clip;
    }

    public static AnimationClip Idle()
    {
        // Breath and tail both take 2 s, so two whole cycles fit the 4 s loop and the seam does
        // not show.
        var k = Breathing(new ClipKit(PetAnimators.MoodStates[0], 4f, true), 2f, 0.035f, 10f, 2f);
        k.Keys(B.Head, X, (0f, 0f), (1f, 3f), (2f, 0f), (3f, -2f), (4f, 0f));
        k.Keys(B.Head, Z, (0f, 0f), (2.5f, 0f), (3f, 5f), (3.6f, 0f), (4f, 0f));
        k.Blinks(1.1f, 3.3f);
        k.Ears((0f, 0f, 0f), (1.5f, 0f, 0f), (1.6f, 0f, -12f), (1.75f, 0f, 0f), (4f, 0f, 0f));
        return k.Clip;
    }

    public static AnimationClip IdleHappy()
    {
        var k = Breathing(new ClipKit(PetAnimators.MoodStates[1], 2f, true), 1f, 0.04f, 30f, 0.4f);
        // Equal centre and swing with phase 0.75 start the bounce at 0 and lift it to 0.05, never
        // below the ground. Breathing has already written this bone and property, so the order of
        // the two calls decides which curve is set last.
        k.Wave(B.Body, PY, 0.025f, 0.025f, 0.5f, 0.75f);
        k.Wave(B.Head, Z, 0f, 10f, 2f);
        k.Keys(B.Jaw, X, (0f, 6f), (2f, 6f));
        k.Blinks(1.4f);
        return k.Clip;
    }

    public static AnimationClip IdleSad()
    {
        var k = Breathing(new ClipKit(PetAnimators.MoodStates[2], 4f, true), 4f, 0.03f, 3f, 4f);
        // The head is already hanging at the first key and ends at the same 18 degrees; the
        // animator's crossfade, not the clip, brings the pet into the pose.
        k.Keys(B.Head, X, (0f, 18f), (2f, 22f), (4f, 18f));
        k.Keys(B.Tail, X, (0f, 35f), (4f, 35f));
        k.Ears((0f, 30f, 25f), (4f, 30f, 25f));
        k.EyesHeld(0.6f, 0.01f, 0f, 4f);
        return k.Clip;
    }

    public static AnimationClip IdleHungry()
    {
        var k = Breathing(new ClipKit(PetAnimators.MoodStates[3], 3f, true), 2f, 0.03f, 6f, 1.5f);
        k.Keys(B.Head, X, (0f, 8f), (0.8f, 14f), (1.5f, 8f), (3f, 8f));
        // The look to either side waits until 1.5 s, after the two jaw openings at 0.7 and 1.1 s
        // have finished.
        k.Keys(B.Head, Y, (0f, 0f), (1.5f, 0f), (2f, -18f), (2.6f, 18f), (3f, 0f));
        k.Keys(B.Jaw, X, (0f, 0f), (0.5f, 0f), (0.7f, 14f), (0.9f, 0f), (1.1f, 14f), (1.3f, 0f), (3f, 0f));
        k.Blinks(2.2f);
        return k.Clip;
    }

    public static AnimationClip IdleSleepy()
    {
        var k = Breathing(new ClipKit(PetAnimators.MoodStates[4], 5f, true), 3f, 0.03f, 2f, 5f);
        // Nodding off: the head sinks slowly to 22 degrees over 1.8 s, then jerks up within 0.3 s.
        // The yawn on the jaw follows from 3 s, with the head tilted along with it.
        k.Keys(B.Head, X, (0f, 5f), (1.8f, 22f), (2.1f, 4f), (5f, 5f));
        k.Keys(B.Jaw, X, (0f, 0f), (3f, 0f), (3.5f, 30f), (4.2f, 30f), (4.6f, 0f), (5f, 0f));
        k.Keys(B.Head, Z, (0f, 0f), (3f, 0f), (3.6f, -8f), (4.4f, -8f), (5f, 0f));
        k.EyesHeld(0.45f, 0.01f, 0f, 5f);
        k.Ears((0f, 18f, 10f), (5f, 18f, 10f));
        return k.Clip;
    }

    public static AnimationClip Stance()
    {
        // sit up tall and beg
        var k = Breathing(new ClipKit(PetAnimators.StanceState, 3f, true), 1.5f, 0.03f, 14f, 1f);
        k.Keys(B.Torso, X, (0f, -14f), (3f, -14f));
        // Bends against the torso's -14 degrees, so the face stays nearly level while the body
        // leans back.
        k.Keys(B.Head, X, (0f, 12f), (1.5f, 8f), (3f, 12f));
        k.Keys(B.LegFL, X, (0f, -35f), (1.5f, -45f), (3f, -35f));
        k.Keys(B.LegFR, X, (0f, -35f), (1.5f, -45f), (3f, -35f));
        k.Blinks(2f);
        return k.Clip;
    }

    public static AnimationClip Talk()
    {
        var k = new ClipKit(PetAnimators.TalkState, 1.2f, true);
        // Six openings of 0.2 s fill the 1.2 s loop exactly. The body's 0.4 s and the tail's 0.6 s
        // periods also divide it, so the loop closes on the pose it began with.
        k.Chatter(24f, 0.2f);
        k.Keys(B.Head, X, (0f, 0f), (0.3f, -4f), (0.6f, 2f), (0.9f, -3f), (1.2f, 0f));
        k.Keys(B.Head, Z, (0f, 0f), (0.6f, 4f), (1.2f, 0f));
        k.Wave(B.Body, PY, 0.01f, 0.01f, 0.4f);
        k.Wave(B.Tail, Y, 0f, 15f, 0.6f);
        k.Ears((0f, 0f, 0f), (0.4f, 0f, -8f), (0.8f, 0f, 4f), (1.2f, 0f, 0f));
        return k.Clip;
    }

    /// <summary>
    /// Serves both the listening state and the room's dragged state, which takes a second copy
    /// under another name; a change to the pose shows in both.
    /// </summary>
    public static AnimationClip Listen()
    {
        var k = new ClipKit(PetAnimators.ListenState, 2.4f, true);
        k.Keys(B.Head, Z, (0f, 16f), (1.2f, 19f), (2.4f, 16f));
        k.Keys(B.Head, X, (0f, -6f), (1.2f, -8f), (2.4f, -6f));
        k.Keys(B.Neck, X, (0f, -5f), (2.4f, -5f));
        k.Ears((0f, -8f, -22f), (0.6f, -8f, -28f), (1.2f, -8f, -22f), (2.4f, -8f, -22f));
        k.Wave(B.Tail, Y, 0f, 6f, 1.2f);
        k.Blinks(1.7f);
        return k.Clip;
    }

    public static AnimationClip TouchHead()
    {
        // ducks under the hand, eyes shut, shakes it off
        var k = new ClipKit(PetAnimators.TouchStates[1], 1.6f, false);
        k.Keys(B.Head, X, (0f, 0f), (0.2f, 22f), (0.8f, 22f), (1.1f, -6f), (1.6f, 0f));
        k.Keys(B.Neck, X, (0f, 0f), (0.2f, 10f), (0.8f, 10f), (1.1f, 0f), (1.6f, 0f));
        // The shake starts as the held duck ends at 0.85 s, and its ramp fades it in and out so
        // that it blends with the lifting head.
        k.Wave(B.Head, Y, 0f, 14f, 0.2f, t0: 0.85f, t1: 1.45f, ramp: 0.1f);
        // One full 0.6 s cycle fills this window, so it begins and ends at 0 without a ramp.
        k.Wave(B.Head, Z, 0f, 8f, 0.6f, t0: 0.2f, t1: 0.8f);
        k.EyesHeld(0.1f, 0.08f, 0.15f, 0.85f);
        k.Ears((0f, 0f, 0f), (0.2f, 12f, 40f), (0.85f, 12f, 40f), (1.1f, 0f, -10f), (1.6f, 0f, 0f));
        k.Wave(B.Tail, Y, 0f, 25f, 0.3f, t1: 1.6f, ramp: 0.2f);
        k.Keys(B.Body, PY, (0f, 0f), (0.2f, -0.03f), (0.85f, -0.03f), (1.05f, 0.04f), (1.3f, 0f), (1.6f, 0f));
        return k.Clip;
    }

    public static AnimationClip TouchBelly()
    {
        // giggles: wriggles, mouth open, paws up
        var k = new ClipKit(PetAnimators.TouchStates[2], 1.8f, false);
        k.Wave(B.Torso, Z, 0f, 7f, 0.25f, t0: 0.1f, t1: 1.5f, ramp: 0.15f);
        // The ramp lifts the centre along with the swing: halfway through it, both are 0.01
        // instead of 0.02. The body therefore leaves the ground smoothly and stays between 0 and
        // 0.04.
        k.Wave(B.Body, PY, 0.02f, 0.02f, 0.25f, t0: 0.1f, t1: 1.5f, ramp: 0.15f);
        k.Keys(B.Jaw, X, (0f, 0f), (0.2f, 26f), (1.4f, 22f), (1.8f, 0f));
        k.Keys(B.Head, X, (0f, 0f), (0.2f, -14f), (1.4f, -10f), (1.8f, 0f));
        k.Keys(B.LegFL, X, (0f, 0f), (0.25f, -40f), (1.4f, -40f), (1.8f, 0f));
        k.Keys(B.LegFR, X, (0f, 0f), (0.25f, -40f), (1.4f, -40f), (1.8f, 0f));
        k.EyesHeld(0.25f, 0.1f, 0.2f, 1.4f);
        k.Wave(B.Tail, Y, 0f, 35f, 0.25f, ramp: 0.2f);
        return k.Clip;
    }

    /// <summary>
    /// Also plays as the room's bow, from a renamed copy, so its length sets how long that bow
    /// lasts.
    /// </summary>
    public static AnimationClip TouchBelly2()
    {
        // a poke in the side: jumps aside and looks back
        var k = new ClipKit(PetAnimators.TouchStates[8], 1.6f, false);
        k.Keys(B.Body, PX, (0f, 0f), (0.15f, 0.08f), (1.2f, 0.08f), (1.6f, 0f));
        k.Keys(B.Body, PY, (0f, 0f), (0.1f, 0.1f), (0.25f, 0f), (1.6f, 0f));
        k.Keys(B.Torso, Z, (0f, 0f), (0.15f, -10f), (0.5f, 0f), (1.6f, 0f));
        k.Keys(B.Head, Y, (0f, 0f), (0.3f, -40f), (1.1f, -40f), (1.5f, 0f), (1.6f, 0f));
        k.Keys(B.Jaw, X, (0f, 0f), (0.15f, 20f), (0.4f, 0f), (1.6f, 0f));
        k.Wave(B.Tail, Y, 0f, 40f, 0.2f, t0: 0.3f, t1: 1.4f, ramp: 0.2f);
        k.Ears((0f, 0f, 0f), (0.15f, 0f, 30f), (0.6f, 0f, -15f), (1.6f, 0f, 0f));
        return k.Clip;
    }

    /// <summary>A paw lifted and shaken; <paramref name="side"/> −1 for the left foot, +1 for the right.</summary>
    public static AnimationClip TouchFeet(int side)
    {
        // Any negative side picks the left legs, but the angles below are multiplied by side, so
        // only -1 and +1 give the intended size.
        string leg = side < 0 ? B.LegFL : B.LegFR;
        string hind = side < 0 ? B.LegBL : B.LegBR;
        var k = new ClipKit(side < 0 ? PetAnimators.TouchStates[3] : PetAnimators.TouchStates[4], 1.5f, false);
        k.Keys(leg, X, (0f, 0f), (0.2f, -65f), (1.1f, -65f), (1.5f, 0f));
        // Four cycles of 0.2 s, placed inside the 0.2 to 1.1 s in which the paw is held up.
        k.Wave(leg, Z, 0f, 14f * side, 0.2f, t0: 0.25f, t1: 1.05f);
        k.Keys(hind, X, (0f, 0f), (0.2f, -25f), (1.1f, -25f), (1.5f, 0f));
        k.Keys(B.Torso, Z, (0f, 0f), (0.2f, 8f * side), (1.1f, 8f * side), (1.5f, 0f));
        k.Keys(B.Head, X, (0f, 0f), (0.3f, 20f), (1.1f, 20f), (1.5f, 0f));
        // The head turns opposite to side while the torso rolls with it.
        k.Keys(B.Head, Y, (0f, 0f), (0.3f, 20f * -side), (1.1f, 20f * -side), (1.5f, 0f));
        k.Keys(B.Jaw, X, (0f, 0f), (0.3f, 12f), (1f, 12f), (1.3f, 0f), (1.5f, 0f));
        k.Blinks(0.9f);
        return k.Clip;
    }

    /// <summary>Turns to look away after a swipe; <paramref name="side"/> −1 left, +1 right.</summary>
    public static AnimationClip Turn(int side)
    {
        var k = new ClipKit(side < 0 ? PetAnimators.TouchStates[5] : PetAnimators.TouchStates[6], 1.6f, false);
        k.Keys(B.Body, Y, (0f, 0f), (0.35f, 75f * side), (1.05f, 75f * side), (1.5f, 0f), (1.6f, 0f));
        // The head turns against the body's 75 degrees, with one glance the other way at 0.8 s, in
        // the middle of the hold.
        k.Keys(B.Head, Y, (0f, 0f), (0.35f, -25f * side), (0.8f, 10f * side), (1.05f, -25f * side), (1.5f, 0f), (1.6f, 0f));
        // Two small hops, each timed within a turn of the body: one on the way out, one on the way
        // back.
        k.Keys(B.Body, PY, (0f, 0f), (0.15f, 0.06f), (0.35f, 0f), (1.2f, 0.05f), (1.45f, 0f), (1.6f, 0f));
        k.Wave(B.Tail, Y, 0f, 20f, 0.4f, ramp: 0.2f);
        k.Blinks(0.7f);
        return k.Clip;
    }

    // ---- the five big actions ----

    public static AnimationClip Action1()
    {
        // jump for joy
        var k = new ClipKit(PetAnimators.ActionStates[0], 2.2f, false);
        // Crouch, leap to 0.32 at 0.75 s, land at 1.15 s, then a smaller hop at 1.7 s. Legs, torso
        // and squash are keyed to the same take-off and landing, so retime them together.
        k.Keys(B.Body, PY, (0f, 0f), (0.35f, -0.05f), (0.75f, 0.32f), (1.15f, 0f), (1.3f, -0.03f), (1.5f, 0f), (1.7f, 0.1f), (1.95f, 0f), (2.2f, 0f));
        k.Keys(B.Breath, ClipKit.SY, (0f, 1f), (0.35f, 0.88f), (0.55f, 1.1f), (1.15f, 0.9f), (1.35f, 1f), (2.2f, 1f));
        k.Keys(B.Torso, X, (0f, 0f), (0.35f, 8f), (0.6f, -18f), (0.95f, 5f), (1.2f, 0f), (2.2f, 0f));
        foreach (var leg in new[] { B.LegFL, B.LegFR })
            k.Keys(leg, X, (0f, 0f), (0.35f, 10f), (0.6f, -60f), (1.0f, -20f), (1.2f, 0f), (2.2f, 0f));
        foreach (var leg in new[] { B.LegBL, B.LegBR })
            k.Keys(leg, X, (0f, 0f), (0.35f, -10f), (0.6f, 40f), (1.0f, 10f), (1.2f, 0f), (2.2f, 0f));
        k.Keys(B.Head, X, (0f, 0f), (0.5f, -20f), (1.0f, 5f), (1.4f, -10f), (2.2f, 0f));
        k.Keys(B.Jaw, X, (0f, 0f), (0.5f, 28f), (1.1f, 20f), (1.5f, 0f), (2.2f, 0f));
        k.Ears((0f, 0f, 0f), (0.6f, -10f, 40f), (1.1f, 0f, -15f), (1.5f, 0f, 0f), (2.2f, 0f, 0f));
        // Held back until about the landing; with no end time the wag runs to the end of the clip.
        k.Wave(B.Tail, Y, 0f, 35f, 0.3f, t0: 1.1f, ramp: 0.2f);
        return k.Clip;
    }

    public static AnimationClip Action2()
    {
        // a full spin with a hop, head thrown back
        var k = new ClipKit(PetAnimators.ActionStates[1], 2.4f, false);
        // The angle stays at 360 after the spin. That faces the same way as 0, whereas a closing
        // key at 0 would unwind the whole turn.
        k.Keys(B.Body, Y, (0f, 0f), (0.3f, 0f), (1.5f, 360f), (2.4f, 360f));
        // Two peaks of 0.18 with a dip to 0.04 between them, both inside the spin.
        k.Keys(B.Body, PY, (0f, 0f), (0.3f, 0f), (0.6f, 0.18f), (0.9f, 0.04f), (1.2f, 0.18f), (1.5f, 0f), (2.4f, 0f));
        k.Keys(B.Head, X, (0f, 0f), (0.4f, -18f), (1.4f, -18f), (1.8f, 8f), (2.4f, 0f));
        k.Keys(B.Jaw, X, (0f, 0f), (0.5f, 25f), (1.5f, 25f), (1.9f, 0f), (2.4f, 0f));
        k.Wave(B.Tail, Y, 0f, 40f, 0.25f, ramp: 0.2f);
        k.Ears((0f, 0f, 0f), (0.6f, -25f, 30f), (1.4f, -25f, 30f), (1.9f, 0f, 0f), (2.4f, 0f, 0f));
        k.Keys(B.LegFL, X, (0f, 0f), (0.6f, -30f), (1.4f, -30f), (1.6f, 0f), (2.4f, 0f));
        k.Keys(B.LegFR, X, (0f, 0f), (0.6f, -30f), (1.4f, -30f), (1.6f, 0f), (2.4f, 0f));
        k.Blinks(2f);
        return k.Clip;
    }

    public static AnimationClip Action3()
    {
        // waves hello with the right paw
        var k = new ClipKit(PetAnimators.ActionStates[2], 2.6f, false);
        k.Keys(B.LegFR, X, (0f, 0f), (0.35f, -120f), (2.1f, -120f), (2.5f, 0f), (2.6f, 0f));
        // There is no ramp, so the paw waves at full swing until the window closes; the rest key
        // at 2.6 s then draws the sideways angle back as the leg comes down.
        k.Wave(B.LegFR, Z, 0f, 28f, 0.45f, t0: 0.4f, t1: 2.05f);
        k.Keys(B.Torso, Z, (0f, 0f), (0.35f, -6f), (2.1f, -6f), (2.5f, 0f), (2.6f, 0f));
        k.Keys(B.Torso, X, (0f, 0f), (0.35f, -8f), (2.1f, -8f), (2.5f, 0f), (2.6f, 0f));
        k.Keys(B.Head, Z, (0f, 0f), (0.4f, 14f), (1.3f, -8f), (2.1f, 14f), (2.6f, 0f));
        k.Chatter(20f, 0.35f, 0.5f, 1.6f);
        k.Wave(B.Tail, Y, 0f, 30f, 0.35f, ramp: 0.2f);
        k.Blinks(1.9f);
        return k.Clip;
    }

    public static AnimationClip Action4()
    {
        // a play bow, then a roll onto the side and back up
        var k = new ClipKit(PetAnimators.ActionStates[3], 3.2f, false);
        k.Keys(B.Torso, X, (0f, 0f), (0.4f, 22f), (1.0f, 22f), (1.3f, 0f), (3.2f, 0f));
        k.Keys(B.LegFL, X, (0f, 0f), (0.4f, -60f), (1.0f, -60f), (1.3f, 0f), (3.2f, 0f));
        k.Keys(B.LegFR, X, (0f, 0f), (0.4f, -60f), (1.0f, -60f), (1.3f, 0f), (3.2f, 0f));
        k.Keys(B.Head, X, (0f, 0f), (0.4f, -25f), (1.0f, -25f), (1.3f, 0f), (3.2f, 0f));
        k.Wave(B.Tail, Y, 0f, 45f, 0.2f, t0: 0.3f, t1: 1.2f, ramp: 0.1f);
        // The roll turns the torso by a full circle and stays at 360, so it does not roll back.
        k.Keys(B.Torso, Z, (0f, 0f), (1.3f, 0f), (2.5f, 360f), (3.2f, 360f));
        // The lift to 0.28 covers the middle of the roll, giving the turning torso room above the
        // ground; keep it inside the 1.3 to 2.5 s of the roll.
        k.Keys(B.Body, PY, (0f, 0f), (1.3f, 0f), (1.6f, 0.28f), (2.2f, 0.28f), (2.5f, 0f), (2.7f, 0.05f), (2.9f, 0f), (3.2f, 0f));
        // The splay side is read from the last letter of the bone path, so the left legs' paths
        // have to end in L for the two sides to swing apart.
        foreach (var leg in new[] { B.LegFL, B.LegFR, B.LegBL, B.LegBR })
            k.Keys(leg, Z, (0f, 0f), (1.4f, 0f), (1.7f, leg.EndsWith('L') ? -30f : 30f), (2.3f, leg.EndsWith('L') ? -30f : 30f), (2.6f, 0f), (3.2f, 0f));
        k.Keys(B.Jaw, X, (0f, 0f), (1.5f, 0f), (1.8f, 24f), (2.5f, 24f), (2.8f, 0f), (3.2f, 0f));
        k.EyesHeld(0.15f, 0.1f, 1.6f, 2.4f);
        return k.Clip;
    }

    public static AnimationClip Action5()
    {
        // a dance: bounce on the beat, sway, paws up in turn
        const float beat = 0.5f;
        var k = new ClipKit(PetAnimators.ActionStates[4], 4f, false);
        // Starts at the low point, so the body is on the ground at each beat and 0.1 up between
        // beats. The other periods are multiples of the beat, which keeps the dance in step when
        // the beat changes.
        k.Wave(B.Body, PY, 0.05f, 0.05f, beat, 0.75f, t0: 0f, t1: 4f, ramp: 0.25f);
        k.Wave(B.Torso, Z, 0f, 12f, beat * 2, t1: 4f, ramp: 0.3f);
        // Half a cycle behind the torso, so the head leans left while the torso leans right and
        // the other way round.
        k.Wave(B.Head, Z, 0f, 16f, beat * 2, 0.5f, t1: 4f, ramp: 0.3f);
        k.Wave(B.Body, Y, 0f, 25f, beat * 4, t1: 4f, ramp: 0.4f);
        // The legs run half a cycle apart, each between -85 and -5 degrees; the ramp takes them
        // from rest into that range and back.
        k.Wave(B.LegFL, X, -45f, 40f, beat * 2, 0f, t0: 0.3f, t1: 3.7f, ramp: 0.3f);
        k.Wave(B.LegFR, X, -45f, 40f, beat * 2, 0.5f, t0: 0.3f, t1: 3.7f, ramp: 0.3f);
        k.Wave(B.Tail, Y, 0f, 40f, beat, ramp: 0.3f);
        k.Chatter(16f, beat, 0.5f, 3.5f);
        k.Ears((0f, 0f, 0f), (1f, -15f, 10f), (2f, 15f, -10f), (3f, -15f, 10f), (4f, 0f, 0f));
        return k.Clip;
    }

    /// <summary>Play for action numbers the home scene gives without a clip of their own (toys, props).</summary>
    public static AnimationClip ActionPlay()
    {
        // Shared by the action numbers above 5 other than 13 and 14, so it suits no single toy:
        // action 6 plays this, action 13 plays Eat.
        var k = new ClipKit(PetAnimators.PlayState, 2.4f, false);
        k.Keys(B.Body, PX, (0f, 0f), (0.4f, 0.12f), (0.8f, -0.12f), (1.2f, 0.12f), (1.6f, -0.12f), (2.0f, 0f), (2.4f, 0f));
        k.Wave(B.Body, PY, 0.05f, 0.05f, 0.4f, 0.75f, t1: 2.0f, ramp: 0.2f);
        k.Keys(B.Torso, X, (0f, 0f), (0.3f, 14f), (1.8f, 14f), (2.2f, 0f), (2.4f, 0f));
        k.Wave(B.Tail, Y, 0f, 45f, 0.2f, ramp: 0.2f);
        k.Keys(B.Jaw, X, (0f, 0f), (0.3f, 22f), (1.9f, 22f), (2.2f, 0f), (2.4f, 0f));
        return k.Clip;
    }

    public static AnimationClip Eat()
    {
        // head down to the bowl, chomp, lick lips, look up pleased
        var k = new ClipKit(PetAnimators.EatState, 4.2f, false);
        // The bend is shared out as 38 degrees on the head, 25 on the neck and 6 on the torso, all
        // held from 0.5 to 3.1 s. The chewing window of 0.6 to 3.0 s lies inside that, giving
        // eight bites of 0.3 s.
        k.Keys(B.Head, X, (0f, 0f), (0.5f, 38f), (3.1f, 38f), (3.5f, -8f), (4.2f, 0f));
        k.Keys(B.Neck, X, (0f, 0f), (0.5f, 25f), (3.1f, 25f), (3.5f, 0f), (4.2f, 0f));
        k.Keys(B.Torso, X, (0f, 0f), (0.5f, 6f), (3.1f, 6f), (3.5f, 0f), (4.2f, 0f));
        k.Chatter(22f, 0.3f, 0.6f, 3.0f);
        k.Wave(B.Head, Y, 0f, 6f, 0.6f, t0: 0.6f, t1: 3.0f);
        k.Keys(B.Jaw, ClipKit.SX, (0f, 1f), (4.2f, 1f));
        k.Wave(B.Tail, Y, 0f, 30f, 0.35f, ramp: 0.3f);
        k.Blinks(1.5f, 2.6f, 3.8f);
        return k.Clip;
    }

    public static AnimationClip Sleep()
    {
        // settles down, head on the paws, slow breaths; wakes with a stretch
        var k = new ClipKit(PetAnimators.SleepState, 9f, false);
        // lying down: the body's vertical scale halves the torso's height above the ground whatever the pet's
        // legs, the torso's own scale undoes that for everything it carries, and the legs fold to half length
        (float, float)[] down = [(0f, 1f), (0.8f, 0.5f), (7.6f, 0.5f), (8.3f, 1f), (9f, 1f)];
        (float, float)[] up = [(0f, 1f), (0.8f, 2f), (7.6f, 2f), (8.3f, 1f), (9f, 1f)];
        k.Keys(B.Body, ClipKit.SY, down);
        // While the pet lies down, 0.5 on the body times 2 here gives 1, so what the torso carries
        // keeps its height. The two arrays must share their key times and stay reciprocal.
        k.Keys(B.Torso, ClipKit.SY, up);
        foreach (var leg in new[] { B.LegFL, B.LegFR, B.LegBL, B.LegBR })
            k.Keys(leg, ClipKit.SY, down);
        k.Keys(B.Torso, X, (0f, 0f), (0.8f, 4f), (7.6f, 4f), (8.1f, -12f), (8.6f, 0f), (9f, 0f));
        k.Keys(B.Neck, X, (0f, 0f), (0.8f, 28f), (7.6f, 28f), (8.2f, 0f), (9f, 0f));
        k.Keys(B.Head, X, (0f, 0f), (0.9f, 20f), (7.6f, 20f), (8.2f, -15f), (8.7f, 0f), (9f, 0f));
        k.Keys(B.Head, Z, (0f, 0f), (0.9f, 14f), (7.6f, 14f), (8.2f, 0f), (9f, 0f));
        // Paws forward during sleep, then reaching to -80 at 8.2 s for the waking stretch,
        // together with the torso's tilt and the yawn.
        k.Keys(B.LegFL, X, (0f, 0f), (0.8f, -40f), (7.6f, -40f), (8.2f, -80f), (8.7f, 0f), (9f, 0f));
        k.Keys(B.LegFR, X, (0f, 0f), (0.8f, -40f), (7.6f, -40f), (8.2f, -80f), (8.7f, 0f), (9f, 0f));
        // Rest has to be 1 here because this is a scale: the default of 0 would flatten the bone
        // at the first and last keys.
        k.Wave(B.Breath, ClipKit.SY, 1.02f, 0.03f, 2.2f, t0: 1f, t1: 7.6f, rest: 1f);
        k.Keys(B.Jaw, X, (0f, 0f), (7.7f, 0f), (8.0f, 32f), (8.4f, 32f), (8.7f, 0f), (9f, 0f));
        k.EyesHeld(0.1f, 0.3f, 0.4f, 7.9f);
        k.Ears((0f, 0f, 0f), (0.8f, 25f, 20f), (7.6f, 25f, 20f), (8.2f, 0f, -10f), (9f, 0f, 0f));
        k.Keys(B.Tail, X, (0f, 0f), (0.8f, 30f), (7.6f, 30f), (8.2f, 0f), (9f, 0f));
        return k.Clip;
    }

    // ---- outdoor locomotion ----

    public static AnimationClip Walk()
    {
        // Used as both the clip length and the stride period, so changing the pace keeps the loop
        // closed.
        const float p = 0.8f;
        var k = new ClipKit(PetAnimators.WalkState, p, true);
        // Legs move in diagonal pairs: front left with back right, and half a cycle later front
        // right with back left.
        k.Wave(B.LegFL, X, 0f, 25f, p, 0f);
        k.Wave(B.LegBR, X, 0f, 25f, p, 0f);
        k.Wave(B.LegFR, X, 0f, 25f, p, 0.5f);
        k.Wave(B.LegBL, X, 0f, 25f, p, 0.5f);
        // Two rises per stride, one for each diagonal pair, from 0 to 0.03.
        k.Wave(B.Body, PY, 0.015f, 0.015f, p / 2, 0.25f);
        k.Wave(B.Head, X, 0f, 4f, p / 2);
        k.Wave(B.Tail, Y, 0f, 12f, p);
        return k.Clip;
    }

    public static AnimationClip Run()
    {
        const float p = 0.45f;
        var k = new ClipKit(PetAnimators.RunState, p, true);
        k.Wave(B.LegFL, X, 0f, 45f, p, 0f);
        // The second leg of each pair trails by a tenth of a cycle, 0.045 s, and the hind pair
        // follows the front by half a cycle, which makes a gallop rather than the walk's diagonal
        // step.
        k.Wave(B.LegFR, X, 0f, 45f, p, 0.1f);
        k.Wave(B.LegBL, X, 0f, 45f, p, 0.5f);
        k.Wave(B.LegBR, X, 0f, 45f, p, 0.6f);
        k.Wave(B.Torso, X, 0f, 6f, p, 0.25f);
        k.Wave(B.Body, PY, 0.05f, 0.05f, p, 0.25f);
        k.Wave(B.Head, X, 0f, 6f, p, 0.5f);
        // Equal keys at both ends hold the ears laid back at a constant angle; X -20 is what Ears
        // would write for a back of 20.
        k.Keys(B.EarL, X, (0f, -20f), (p, -20f));
        k.Keys(B.EarR, X, (0f, -20f), (p, -20f));
        k.Keys(B.Tail, X, (0f, -20f), (p, -20f));
        return k.Clip;
    }

    public static AnimationClip Jump()
    {
        // Three states use this motion: the outdoor jump, and the room's jump and trampoline
        // spring through renamed copies.
        var k = new ClipKit(PetAnimators.JumpState, 0.9f, false);
        // A dip at 0.15 s, the peak of 0.35 at 0.45 s and the landing at 0.8 s leave 0.1 s on the
        // ground before the clip ends.
        k.Keys(B.Body, PY, (0f, 0f), (0.15f, -0.04f), (0.45f, 0.35f), (0.8f, 0f), (0.9f, 0f));
        k.Keys(B.Torso, X, (0f, 0f), (0.15f, 8f), (0.35f, -15f), (0.6f, 8f), (0.9f, 0f));
        foreach (var leg in new[] { B.LegFL, B.LegFR })
            k.Keys(leg, X, (0f, 0f), (0.3f, -50f), (0.7f, -10f), (0.9f, 0f));
        foreach (var leg in new[] { B.LegBL, B.LegBR })
            k.Keys(leg, X, (0f, 0f), (0.3f, 40f), (0.7f, 10f), (0.9f, 0f));
        return k.Clip;
    }

    // ---- climbing a tree ----

    /// <summary>How far the body rears up against the trunk while climbing, in degrees (nose up).</summary>
    public const float ClimbPitch = -72f;

    /// <summary>Rears up onto the trunk: the body tips nose-up, front paws reach for the bark.</summary>
    public static AnimationClip ClimbStart()
    {
        // The last keys equal the first frame of Climb: torso at ClimbPitch, body at 0.12, front
        // legs -70, hind legs -30, head 40, tail 50. Change a value in one clip and the other
        // needs it too, or the pet jerks as the loop begins.
        var k = new ClipKit(PetAnimators.ClimbStartState, 0.8f, false);
        k.Keys(B.Torso, X, (0f, 0f), (0.25f, 10f), (0.7f, ClimbPitch), (0.8f, ClimbPitch));
        k.Keys(B.Body, PY, (0f, 0f), (0.25f, -0.04f), (0.7f, 0.12f), (0.8f, 0.12f));
        foreach (var leg in new[] { B.LegFL, B.LegFR })
            k.Keys(leg, X, (0f, 0f), (0.3f, 20f), (0.7f, -70f), (0.8f, -70f));
        foreach (var leg in new[] { B.LegBL, B.LegBR })
            k.Keys(leg, X, (0f, 0f), (0.7f, -30f), (0.8f, -30f));
        k.Keys(B.Head, X, (0f, 0f), (0.7f, 40f), (0.8f, 40f));
        k.Keys(B.Tail, X, (0f, 0f), (0.7f, 50f), (0.8f, 50f));
        return k.Clip;
    }

    /// <summary>Hugging the trunk, paws reaching up in turn, front and hind crosswise.</summary>
    public static AnimationClip Climb()
    {
        const float p = 0.7f;
        var k = new ClipKit(PetAnimators.ClimbState, p, true);
        k.Keys(B.Torso, X, (0f, ClimbPitch), (p, ClimbPitch));
        k.Keys(B.Body, PY, (0f, 0.12f), (p, 0.12f));
        // Swings between -100 and -40 degrees about the pose ClimbStart ended in; phases of 0 and
        // 0.5 both start on that centre.
        k.Wave(B.LegFL, X, -70f, 30f, p, 0f);
        k.Wave(B.LegFR, X, -70f, 30f, p, 0.5f);
        k.Wave(B.LegBL, X, -30f, 25f, p, 0.5f);
        k.Wave(B.LegBR, X, -30f, 25f, p, 0f);
        k.Wave(B.Torso, Z, 0f, 5f, p);
        k.Keys(B.Head, X, (0f, 40f), (p, 40f));
        k.Wave(B.Head, Y, 0f, 8f, p * 2f);
        k.Keys(B.Tail, X, (0f, 50f), (p, 50f));
        return k.Clip;
    }

    /// <summary>Lets go at the top: pushes off, turns round in the air and lands on all fours with a bounce.</summary>
    public static AnimationClip ClimbJumpDown()
    {
        var k = new ClipKit(PetAnimators.ClimbJumpDownState, 1.2f, false);
        // Tips a further 8 degrees back to -80 for the push-off, then swings through to 10 before
        // levelling. No Y angle is keyed, so the clip itself does not change which way the pet
        // faces.
        k.Keys(B.Torso, X, (0f, ClimbPitch), (0.3f, ClimbPitch - 8f), (0.9f, 10f), (1.1f, 0f), (1.2f, 0f));
        // Touches down at 0.9 s, sinks to -0.05 for the bounce and is back at 0 by the end, ready
        // for the fade into an idle.
        k.Keys(B.Body, PY, (0f, 0.12f), (0.3f, 0.18f), (0.9f, 0f), (1.0f, -0.05f), (1.2f, 0f));
        foreach (var leg in new[] { B.LegFL, B.LegFR })
            k.Keys(leg, X, (0f, -70f), (0.3f, -90f), (0.8f, -40f), (1.0f, 0f), (1.2f, 0f));
        foreach (var leg in new[] { B.LegBL, B.LegBR })
            k.Keys(leg, X, (0f, -30f), (0.3f, 30f), (0.8f, 20f), (1.0f, 0f), (1.2f, 0f));
        k.Keys(B.Head, X, (0f, 40f), (0.5f, 0f), (1.2f, 0f));
        k.Keys(B.Tail, X, (0f, 50f), (0.6f, -20f), (1.2f, 0f));
        k.Keys(B.Jaw, X, (0f, 0f), (0.3f, 24f), (0.9f, 24f), (1.2f, 0f));
        return k.Clip;
    }

    /// <summary>
    /// Takes the same state name as Idle but belongs to the outdoor controller, with a shorter 3 s
    /// loop holding two breaths and two tail sways.
    /// </summary>
    public static AnimationClip Rest() => Breathing(new ClipKit(PetAnimators.MoodStates[0], 3f, true), 1.5f, 0.03f, 8f, 1.5f).Blinks(1.8f).Clip;
}
