/*
 * Turns the curves of animation clips into writes on a live object tree, and calls the methods
 * named by clip events. Map resolves each curve binding to a slot, an index shared by the parallel
 * arrays for defaults, blended values and touched flags. A pose is then built in a fixed order:
 * BeginPose resets the values, Accumulate mixes in one clip at a time, and ApplyPose writes the
 * touched slots to components and transforms. Root motion takes a side path, summed between
 * BeginPose calls for a caller to read. Events need no pose state: FireEvents picks those inside
 * the played interval, and Deliver calls them through delegates that EventInvokers compiles and
 * caches.
 */
using System.Linq.Expressions;
using System.Numerics;

namespace Host.Animation;

/// <summary>
/// Resolves the curves of clips against one animated object tree once, and then samples weighted clips into
/// a flat array of property values and writes them out. Properties that a clip does not animate take their
/// default (the value captured at binding), so a cross-fade blends towards the rest pose, not towards stale values.
/// </summary>
internal sealed class PoseBinder
{
    /// <summary>
    /// Ties one clip to this binder's slots. Map refills the same instance when the clip changes,
    /// so a caller that holds on to it sees the new slots.
    /// </summary>
    internal sealed class ClipMap
    {
        public AnimationClip Clip = null!;
        /// <summary>
        /// The clip's version when Slots was built; a difference from Clip.Version means that the
        /// slots are out of date.
        /// </summary>
        public int Version;
        /// <summary>
        /// Parallel to the clip's curve list: entry i is the slot of curve i, or -1 where nothing
        /// could be bound.
        /// </summary>
        public int[] Slots = [];
    }

    /// <summary>
    /// A property read and written as a single float. Transform components have no channel, because
    /// their vectors and rotations are assigned whole through a TransformGroup.
    /// </summary>
    private abstract class Channel
    {
        public abstract float Read();
        public abstract void Write(float v);
    }

    private sealed class DelegateChannel(Func<float> get, Action<float> set) : Channel
    {
        public override float Read() => get();
        public override void Write(float v) => set(v);
    }

    /// <summary>
    /// Gathers the slots of one transform, so that ApplyPose can combine separately animated axes
    /// into one vector or rotation assignment.
    /// </summary>
    private sealed class TransformGroup(Transform t)
    {
        public readonly Transform T = t;
        // 0-2 position, 3-5 euler, 6-9 quaternion, 10-12 scale; a slot index or -1
        public readonly int[] Slots = [-1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1];
        /// <summary>
        /// Set when the first slot of that kind is bound. HasEuler and HasQuat also promise that
        /// every slot of their range is filled, which lets ApplyPose index those without a check
        /// for -1.
        /// </summary>
        public bool HasPos, HasEuler, HasQuat, HasScale;
    }

    private readonly GameObject _root;
    /// <summary>
    /// The position in this list is the slot number, and slots are not removed, so numbers held by
    /// maps and groups stay valid. A null entry marks a transform component.
    /// </summary>
    private readonly List<Channel?> _channels = new();
    private readonly List<TransformGroup> _groups = new();
    /// <summary>
    /// Lets clips that animate the same binding share a slot, which is what makes them blend.
    /// Failed lookups are kept as -1 too, so a child or component added later is not found by this
    /// binder.
    /// </summary>
    private readonly Dictionary<CurveBinding, int> _slotOf = new();
    private readonly Dictionary<AnimationClip, ClipMap> _maps = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _warned = new();
    /// <summary>
    /// The three arrays grow together and may be longer than the channel list; entries from
    /// SlotCount upwards carry no meaning.
    /// </summary>
    private float[] _defaults = new float[16];
    private float[] _values = new float[16];
    private bool[] _touched = new bool[16];

    public PoseBinder(GameObject root) => _root = root;

    public int SlotCount => _channels.Count;

    /// <summary>The binding of a clip (resolved on first use and again when the clip's curves change).</summary>
    public ClipMap Map(AnimationClip clip)
    {
        // Returns the cached map while the version matches. Otherwise the curves are resolved
        // again, and bindings seen before get their old slot back from _slotOf.
        if (_maps.TryGetValue(clip, out var m) && m.Version == clip.Version) return m;
        m ??= new ClipMap { Clip = clip };
        m.Version = clip.Version;
        var curves = clip.Curves;
        m.Slots = new int[curves.Count];
        for (int i = 0; i < curves.Count; i++) m.Slots[i] = SlotFor(curves[i].binding, clip.Name);
        _maps[clip] = m;
        return m;
    }

    private int SlotFor(CurveBinding b, string clipName)
    {
        if (_slotOf.TryGetValue(b, out int s)) return s;
        s = Resolve(b, clipName);
        _slotOf[b] = s;
        return s;
    }

    /// <summary>
    /// Appends a slot with its rest value. The channel is null for a transform component.
    /// </summary>
    private int NewSlot(Channel? ch, float defaultValue)
    {
        int s = _channels.Count;
        _channels.Add(ch);
        if (s >= _defaults.Length)
        {
            // _defaults doubles first and the other two copy its new length: slot 16, the
            // seventeenth, takes all three from 16 to 32 entries.
            Array.Resize(ref _defaults, _defaults.Length * 2);
            Array.Resize(ref _values, _defaults.Length);
            Array.Resize(ref _touched, _defaults.Length);
        }
        _defaults[s] = defaultValue;
        return s;
    }

    private void Warn(string text)
    {
        if (_warned.Add(text)) Engine.Current.Log.Warning(text);
    }

    /// <summary>
    /// Finds what a binding refers to, trying in turn transform components, registered properties,
    /// the colour, alpha, volume and blend shape interfaces, and last reflected members. The first
    /// match wins, and its present value becomes the slot's default. A failure warns and gives -1,
    /// which later steps skip.
    /// </summary>
    private int Resolve(CurveBinding b, string clipName)
    {
        Transform? t = string.IsNullOrEmpty(b.Path) ? _root.Transform : _root.Transform.Find(b.Path);
        if (t == null)
        {
            Warn($"Animation clip '{clipName}' on {_root.Name}: no child at path '{b.Path}'.");
            return -1;
        }
        var go = t.GameObject;
        string p = b.Property;
        // A binding without a component type is tried as a transform property first, so
        // "position.x" means the transform even if another component has a member of that name.
        if (b.ComponentType == null || b.ComponentType == typeof(Transform))
        {
            int comp = TransformComponent(p);
            if (comp >= 0) return TransformSlot(t, comp);
        }

        Component? target = b.ComponentType != null ? go.GetComponent(b.ComponentType) : null;
        // A binding that names a component type does not fall back to other components when that
        // type is absent.
        if (b.ComponentType != null && target == null)
        {
            Warn($"Animation clip '{clipName}' on {_root.Name}: '{b.Path}' has no {b.ComponentType.Name} for '{p}'.");
            return -1;
        }

        // properties registered by other facilities
        foreach (var c in Candidates(go, target))
        {
            if (AnimatableProperties.TryFindRegistered(c.GetType(), p, out var acc))
            {
                var obj = c;
                return NewSlot(new DelegateChannel(() => acc.get(obj), v => acc.set(obj, v)), acc.get(obj));
            }
        }

        // Brings material-style names to one form: "material._Color.r" becomes
        // "material._color.r", then "_color.r", then "color.r".
        string lower = p.ToLowerInvariant();
        if (lower.StartsWith("material.", StringComparison.Ordinal)) lower = lower["material.".Length..];
        if (lower.StartsWith("_", StringComparison.Ordinal)) lower = lower[1..];
        if (lower is "color.r" or "color.g" or "color.b" or "color.a")
        {
            var col = Find<IAnimatableColor>(go, target);
            if (col != null)
            {
                // The last letter picks the component: "color.b" gives index 2, which ColorGet and
                // ColorSet take as B. The setter reads the colour again on each write, so the four
                // channels can be written one after another without undoing each other.
                int ci = "rgba".IndexOf(lower[^1]);
                return NewSlot(new DelegateChannel(() => ColorGet(col.Color, ci), v => col.Color = ColorSet(col.Color, ci, v)), ColorGet(col.Color, ci));
            }
        }
        else if (lower == "alpha")
        {
            // A dedicated alpha property goes before the alpha part of a colour.
            var a = Find<IAnimatableAlpha>(go, target);
            if (a != null) return NewSlot(new DelegateChannel(() => a.Alpha, v => a.Alpha = v), a.Alpha);
            var col = Find<IAnimatableColor>(go, target);
            if (col != null) return NewSlot(new DelegateChannel(() => col.Color.A, v => col.Color = col.Color.WithAlpha(v)), col.Color.A);
        }
        else if (lower == "volume")
        {
            var a = Find<IAnimatableVolume>(go, target);
            if (a != null) return NewSlot(new DelegateChannel(() => a.Volume, v => a.Volume = v), a.Volume);
        }
        else if (lower.StartsWith("blendshape.", StringComparison.Ordinal))
        {
            var bs = Find<IAnimatableBlendShapes>(go, target);
            if (bs != null)
            {
                // The key is cut from p and not from the lowered text, so a shape name keeps its
                // case. "blendShape.3" gives index 3 directly, while a key that is no number is
                // looked up by name. A negative index falls through to the reflected members.
                string key = p[(p.IndexOf('.') + 1)..];
                int index = int.TryParse(key, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : bs.GetBlendShapeIndex(key);
                if (index >= 0) return NewSlot(new DelegateChannel(() => bs.GetBlendShapeWeight(index), v => bs.SetBlendShapeWeight(index, v)), bs.GetBlendShapeWeight(index));
            }
        }

        // any float, int or bool member by name
        foreach (var c in Candidates(go, target))
        {
            // Transforms are left out here, since their position, rotation and scale are bound
            // through groups above.
            if (c is Transform) continue;
            var acc = AnimatableProperties.Reflected(c.GetType(), p);
            if (acc == null) continue;
            var (get, set) = acc.Value;
            var obj = c;
            return NewSlot(new DelegateChannel(() => get(obj), v => set(obj, v)), get(obj));
        }
        Warn($"Animation clip '{clipName}' on {_root.Name}: nothing animatable named '{p}' at '{b.Path}'.");
        return -1;
    }

    /// <summary>
    /// With a target, that component alone is searched; otherwise the object's components that are
    /// not destroyed, in their list order.
    /// </summary>
    private static IEnumerable<Component> Candidates(GameObject go, Component? target)
    {
        if (target != null) { yield return target; yield break; }
        foreach (var c in go.Components) if (!c.IsDestroyed) yield return c;
    }

    /// <summary>
    /// A target that does not implement T gives null, even if another component on the object does.
    /// </summary>
    private static T? Find<T>(GameObject go, Component? target) where T : class
    {
        if (target != null) return target as T;
        foreach (var c in go.Components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    private static float ColorGet(Color c, int i) => i switch { 0 => c.R, 1 => c.G, 2 => c.B, _ => c.A };
    private static Color ColorSet(Color c, int i, float v) => i switch
    {
        0 => c with { R = v },
        1 => c with { G = v },
        2 => c with { B = v },
        _ => c with { A = v },
    };

    /// <summary>
    /// Maps a property name to an index into TransformGroup.Slots, or -1. The dot must be second to
    /// last: in "localPosition.y" it is at 13 of 15 characters, and axis 1 gives index 1. Likewise
    /// "localEulerAngles.z" gives 5, "localRotation.w" 9 and "localScale.x" 10. An axis of w is
    /// accepted for rotations only.
    /// </summary>
    private static int TransformComponent(string p)
    {
        int dot = p.LastIndexOf('.');
        if (dot <= 0 || dot != p.Length - 2) return -1;
        char axis = p[^1];
        string head = p[..dot];
        int a = axis switch { 'x' => 0, 'y' => 1, 'z' => 2, 'w' => 3, _ => -1 };
        if (a < 0) return -1;
        switch (head)
        {
            case "localPosition" or "m_LocalPosition" or "position": return a < 3 ? a : -1;
            case "localEulerAngles" or "localEulerAnglesRaw" or "eulerAngles": return a < 3 ? 3 + a : -1;
            case "localRotation" or "m_LocalRotation" or "rotation": return 6 + a;
            case "localScale" or "m_LocalScale" or "scale": return a < 3 ? 10 + a : -1;
            default: return -1;
        }
    }

    /// <summary>
    /// Returns the slot of one transform component, creating the transform's group and the slot
    /// when needed.
    /// </summary>
    private int TransformSlot(Transform t, int comp)
    {
        TransformGroup? g = null;
        foreach (var x in _groups) if (x.T == t) { g = x; break; }
        if (g == null) { g = new TransformGroup(t); _groups.Add(g); }
        // Different spellings such as "position.x" and "localPosition.x" are separate bindings but
        // must share a slot, or one would overwrite the other. This also finds slots that were
        // bound along with a sibling axis.
        if (g.Slots[comp] >= 0) return g.Slots[comp];
        float def = comp switch
        {
            < 3 => Get(t.LocalPosition, comp),
            < 6 => Get(t.LocalEulerAngles, comp - 3),
            < 10 => GetQ(t.LocalRotation, comp - 6),
            _ => Get(t.LocalScale, comp - 10),
        };
        int s = NewSlot(null, def);
        g.Slots[comp] = s;
        // Position and scale axes are bound singly; ApplyPose fills an unbound axis from the
        // transform's current value.
        if (comp < 3) g.HasPos = true;
        else if (comp < 6)
        {
            g.HasEuler = true;
            // euler components are bound together, so unanimated axes hold their rest angle
            var e = t.LocalEulerAngles;
            for (int k = 3; k < 6; k++)
                if (g.Slots[k] < 0) g.Slots[k] = NewSlot(null, Get(e, k - 3));
        }
        else if (comp < 10)
        {
            g.HasQuat = true;
            // a quaternion is only meaningful whole: bind all four components together
            for (int k = 6; k < 10; k++)
                if (g.Slots[k] < 0) g.Slots[k] = NewSlot(null, GetQ(t.LocalRotation, k - 6));
        }
        else g.HasScale = true;
        return s;
    }

    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
    private static float GetQ(Quaternion q, int i) => i == 0 ? q.X : i == 1 ? q.Y : i == 2 ? q.Z : q.W;

    /// <summary>Takes the current values of every bound property as the rest pose.</summary>
    public void CaptureDefaults()
    {
        // Reads the properties that have a channel; transform slots have none and are refreshed
        // from their groups below.
        for (int s = 0; s < _channels.Count; s++)
        {
            var ch = _channels[s];
            if (ch != null) _defaults[s] = ch.Read();
        }
        foreach (var g in _groups)
        {
            if (g.T.IsDestroyed) continue;
            var p = g.T.LocalPosition; var e = g.T.LocalEulerAngles; var q = g.T.LocalRotation; var sc = g.T.LocalScale;
            // The index ranges follow TransformGroup.Slots: k = 7 reads quaternion Y, and k = 11
            // reads scale Y.
            for (int k = 0; k < 13; k++)
            {
                int s = g.Slots[k];
                if (s < 0) continue;
                _defaults[s] = k < 3 ? Get(p, k) : k < 6 ? Get(e, k - 3) : k < 10 ? GetQ(q, k - 6) : Get(sc, k - 10);
            }
        }
    }

    /// <summary>Writes the rest pose back (before a controller swap or rebind).</summary>
    public void RestoreDefaults()
    {
        // BeginPose loads the defaults as values, and marking each slot as touched makes ApplyPose
        // write them. Collected root motion is reset on the way.
        BeginPose();
        for (int i = 0; i < _channels.Count; i++) _touched[i] = true;
        ApplyPose();
    }

    /// <summary>
    /// With root motion the object's own position and yaw curves are not written as values: their change over the
    /// frame is collected in <see cref="RootDelta"/> and <see cref="RootYawDelta"/> for the animator to apply.
    /// </summary>
    public bool RootMotion { get; set; }
    /// <summary>
    /// Sums of weighted movement since the last BeginPose, which sets both to zero. They must be
    /// read before the next pose begins.
    /// </summary>
    public Vector3 RootDelta { get; private set; }
    public float RootYawDelta { get; private set; }

    /// <summary>
    /// Null when no bound curve animates the root's own transform, in which case there is no root
    /// motion to collect.
    /// </summary>
    private TransformGroup? RootGroup()
    {
        foreach (var g in _groups) if (g.T == _root.Transform) return g;
        return null;
    }

    /// <summary>Adds the root's movement of a clip played from <paramref name="prevU"/> to <paramref name="curU"/> (unwrapped seconds).</summary>
    public void AccumulateRootMotion(ClipMap map, float prevU, float curU, float weight)
    {
        if (!RootMotion || weight <= 0f) return;
        var g = RootGroup();
        if (g == null) return;
        var clip = map.Clip;
        var curves = clip.Curves;
        var slots = map.Slots;
        float len = clip.Length;
        Vector3 d = RootDelta;
        float yaw = RootYawDelta;
        for (int i = 0; i < slots.Length; i++)
        {
            int s = slots[i];
            if (s < 0) continue;
            // Picks out the three position slots and Euler Y. Unbound group entries hold -1, so
            // the check for a negative slot has to come first, or an unresolved curve would match
            // them.
            int which = s == g.Slots[0] ? 0 : s == g.Slots[1] ? 1 : s == g.Slots[2] ? 2 : s == g.Slots[4] ? 3 : -1;
            if (which < 0) continue;
            float delta = CurveDelta(curves[i].curve, prevU, curU, len, clip.WrapMode) * weight;
            if (which == 0) d.X += delta; else if (which == 1) d.Y += delta; else if (which == 2) d.Z += delta; else yaw += delta;
        }
        RootDelta = d;
        RootYawDelta = yaw;
    }

    /// <summary>
    /// Gives how far a curve's value moves between two unwrapped times. A clip without length moves
    /// nothing, which also keeps the loop case from dividing by zero.
    /// </summary>
    private static float CurveDelta(AnimationCurve c, float prev, float cur, float len, WrapMode wrap)
    {
        if (len <= 0f) return 0f;
        if (wrap == WrapMode.Loop)
        {
            // every completed cycle adds the clip's whole travel
            float kp = MathF.Floor(prev / len), kc = MathF.Floor(cur / len);
            // For a linear curve from 0 to 2 over 2 seconds, going from 1.5 to 2.5 gives 0.5 - 1.5
            // + 1 * 2 = 1, the true travel and not a jump back. In backwards play kc - kp is
            // negative, so whole cycles are subtracted.
            return c.Evaluate(cur - kc * len) - c.Evaluate(prev - kp * len) + (kc - kp) * (c.Evaluate(len) - c.Evaluate(0f));
        }
        if (wrap == WrapMode.PingPong) return c.Evaluate(Maths.PingPong(cur, len)) - c.Evaluate(Maths.PingPong(prev, len));
        // Clamping both ends means that time spent before the start or past the end adds no
        // movement.
        return c.Evaluate(Maths.Clamp(cur, 0f, len)) - c.Evaluate(Maths.Clamp(prev, 0f, len));
    }

    /// <summary>
    /// Must run before the Accumulate and AccumulateRootMotion calls of a pose, since both add to
    /// what is reset here.
    /// </summary>
    public void BeginPose()
    {
        RootDelta = Vector3.Zero;
        RootYawDelta = 0f;
        int n = _channels.Count;
        Array.Copy(_defaults, _values, n);
        Array.Clear(_touched, 0, n);
    }

    /// <summary>Adds a clip sampled at <paramref name="time"/> with a blend weight (weights of one layer sum to 1).</summary>
    public void Accumulate(ClipMap map, float time, float weight, bool overrideLayer)
    {
        // Curves and slots are walked with one index, so a changed clip has to be mapped again
        // first. Map updates this same object, and the slots read below are then current.
        if (map.Version != map.Clip.Version) Map(map.Clip);
        var curves = map.Clip.Curves;
        var slots = map.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            int s = slots[i];
            if (s < 0) continue;
            float v = curves[i].curve.Evaluate(time);
            // An override layer moves the value reached so far towards the sample: 4 towards 10 at
            // weight 0.5 gives 7, so the order of calls matters. Otherwise each clip adds its
            // weighted offset from the default: with default 2, samples 10 and 4 at 0.5 each give
            // 2 + 4 + 1 = 7. A lone clip sampling 10 at weight 0.25 gives 4, the rest pose
            // supplying the remainder.
            if (overrideLayer) _values[s] += (v - _values[s]) * weight;
            else _values[s] += (v - _defaults[s]) * weight;
            _touched[s] = true;
        }
    }

    public void ApplyPose()
    {
        // Slots that no clip touched are skipped, so properties outside the current pose keep
        // whatever value other code gave them.
        for (int s = 0; s < _channels.Count; s++)
        {
            var ch = _channels[s];
            if (ch != null && _touched[s]) ch.Write(_values[s]);
        }
        foreach (var g in _groups)
        {
            var t = g.T;
            if (t.IsDestroyed) continue;
            var sl = g.Slots;
            // With root motion the root's position and rotation are left unwritten, because the
            // movement is reported through the deltas; its scale is still written.
            bool rootMoves = RootMotion && t == _root.Transform;
            // One touched axis is enough to write the vector. A bound but untouched axis then gets
            // its default, and an unbound one keeps its current value.
            if (!rootMoves && g.HasPos && (T(sl[0]) || T(sl[1]) || T(sl[2])))
                t.LocalPosition = new Vector3(V(sl[0], t.LocalPosition.X), V(sl[1], t.LocalPosition.Y), V(sl[2], t.LocalPosition.Z));
            if (rootMoves) { }
            else if (g.HasQuat && T(sl[6]))
            {
                var q = new Quaternion(_values[sl[6]], _values[sl[7]], _values[sl[8]], _values[sl[9]]);
                // Blending opposite rotations can cancel to almost nothing, and normalizing that
                // would give NaN or an arbitrary turn, so the rotation is then left as it is. The
                // limit is on the squared length.
                if (q.LengthSquared() > 1e-12f) t.LocalRotation = Quaternion.Normalize(q);
            }
            else if (g.HasEuler && (T(sl[3]) || T(sl[4]) || T(sl[5])))
                t.LocalRotation = Rot.Euler(_values[sl[3]], _values[sl[4]], _values[sl[5]]);
            if (g.HasScale && (T(sl[10]) || T(sl[11]) || T(sl[12])))
                t.LocalScale = new Vector3(V(sl[10], t.LocalScale.X), V(sl[11], t.LocalScale.Y), V(sl[12], t.LocalScale.Z));
        }
    }

    /// <summary>
    /// True for a bound slot that received a sample in this pose; -1 is safe to pass.
    /// </summary>
    private bool T(int slot) => slot >= 0 && _touched[slot];
    private float V(int slot, float fallback) => slot >= 0 ? _values[slot] : fallback;

    // ------------------------------------------------------------------ events

    /// <summary>
    /// Calls the events whose time lies in the played interval: (prev, cur] forwards, [cur, prev) backwards.
    /// Times are unwrapped seconds; looping clips repeat their events every cycle.
    /// </summary>
    public void FireEvents(AnimationClip clip, float prev, float cur, bool loop)
    {
        var events = clip.Events;
        // No time has passed when both ends are equal, so an event at exactly that time is not
        // repeated.
        if (events.Count == 0 || prev == cur) return;
        float len = clip.Length;
        if (loop && len > 0f)
        {
            if (cur > prev)
            {
                int first = (int)MathF.Floor(prev / len), last = (int)MathF.Floor(cur / len);
                // Limits a huge step to its last four cycles: with length 1, going from 0.5 to
                // 10.5 visits cycles 7 to 10 and not all eleven.
                if (last - first > 3) first = last - 3;
                // Shifts the interval into each cycle's own time. With length 2, going from 1.5 to
                // 2.5 tests (1.5, 2.5] and then (-0.5, 0.5], so an event at 0.25 fires in the
                // second.
                for (int k = first; k <= last; k++) FireWindow(events, prev - k * len, cur - k * len, len, forward: true);
            }
            else
            {
                int first = (int)MathF.Floor(prev / len), last = (int)MathF.Floor(cur / len);
                // The backwards limit keeps the four cycles nearest to the starting time.
                if (first - last > 3) last = first - 3;
                for (int k = first; k >= last; k--) FireWindow(events, prev - k * len, cur - k * len, len, forward: false);
            }
        }
        else FireWindow(events, prev, cur, len, cur > prev);
    }

    private void FireWindow(IReadOnlyList<AnimationEvent> events, float prev, float cur, float len, bool forward)
    {
        if (forward)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].Time;
                // Leaving out prev and including cur makes an event on the border of two steps
                // fire once. The length check drops events placed past the clip's end, with a
                // little room for rounding.
                if (t > prev && t <= cur && t <= len + 1e-6f) Deliver(events[i]);
            }
        }
        else
        {
            // Walks the list from its end, so events stored in time order are delivered latest
            // first in backwards play.
            for (int i = events.Count - 1; i >= 0; i--)
            {
                float t = events[i].Time;
                if (t >= cur && t < prev && t >= -1e-6f) Deliver(events[i]);
            }
        }
    }

    private void Deliver(AnimationEvent e)
    {
        // Checked for each event, so a handler that destroys or deactivates the object stops the
        // events still to come.
        if (_root.IsDestroyed || !_root.ActiveInHierarchy || string.IsNullOrEmpty(e.FunctionName)) return;
        var engine = Engine.Current;
        int received = 0;
        var comps = _root.Components;
        // Goes by index and reads the count each time, since a handler may add or remove
        // components, which would break an enumerator.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            var invoke = EventInvokers.For(b.GetType(), e.FunctionName);
            if (invoke == null) continue;
            // Counted before the call, so a handler that throws still counts as a receiver. Its
            // error is logged and the remaining components get the event too.
            received++;
            object? result;
            try { result = invoke(b, e); }
            catch (Exception ex)
            {
                engine.Log.Error($"{b.GameObject.Name}/{b.GetType().Name}.{e.FunctionName}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
                continue;
            }
            // Calling an iterator method only creates its enumerator; the body runs once the
            // routine scheduler steps it.
            if (result is System.Collections.IEnumerator routine) engine.Routines.Start(b, routine, e.FunctionName);
            if (comps.Count <= i) break;
        }
        if (received == 0) Warn($"Animation event '{e.FunctionName}' on {_root.Name} has no receiver.");
    }
}

/// <summary>
/// Compiled calls of an event's operation per (component type, name): the argument is taken from the event by
/// the operation's parameter type (int, enum, bool → int argument; float; string; the event itself; an object).
/// </summary>
internal static class EventInvokers
{
    /// <summary>
    /// Shared by all binders. A null entry records that a type has no suitable method, so the
    /// search is not repeated.
    /// </summary>
    private static readonly Dictionary<(Type, string), Func<object, AnimationEvent, object?>?> s_cache = new();

    public static Func<object, AnimationEvent, object?>? For(Type type, string name)
    {
        // Covers building as well as lookup: Dictionary does not allow concurrent writes, and a
        // pair is compiled once even if two threads ask together.
        lock (s_cache)
        {
            if (s_cache.TryGetValue((type, name), out var f)) return f;
            f = Build(type, name);
            s_cache[(type, name)] = f;
            return f;
        }
    }

    /// <summary>
    /// Chooses a method for the event and compiles a delegate that casts the component, converts
    /// the argument and calls it. Gives null when no method fits.
    /// </summary>
    private static Func<object, AnimationEvent, object?>? Build(Type type, string name)
    {
        var candidates = Array.ConvertAll(Messages.Lookup(type, name), static o => o.Method);
        System.Reflection.MethodInfo? chosen = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            // A method without parameters is a fallback: the search goes on, and the first one
            // with a supported parameter type replaces it. With Hit() and Hit(int), Hit(int) is
            // chosen.
            if (ps.Length == 0) { chosen ??= m; continue; }
            var pt = ps[0].ParameterType;
            if (pt == typeof(AnimationEvent) || pt == typeof(int) || pt.IsEnum || pt == typeof(float) || pt == typeof(double)
                || pt == typeof(string) || pt == typeof(bool) || !pt.IsValueType) { chosen = m; break; }
        }
        if (chosen == null) return null;
        var obj = Expression.Parameter(typeof(object), "o");
        var ev = Expression.Parameter(typeof(AnimationEvent), "e");
        var target = Expression.Convert(obj, type);
        var pars = chosen.GetParameters();
        Expression call;
        if (pars.Length == 0) call = Expression.Call(target, chosen);
        else
        {
            var pt = pars[0].ParameterType;
            // The event's integer serves int, enum and bool parameters, where any value but 0 is
            // true. An object reference of the wrong type arrives as null, because TypeAs does not
            // throw.
            Expression arg =
                pt == typeof(AnimationEvent) ? ev
                : pt == typeof(int) ? Expression.Property(ev, nameof(AnimationEvent.IntParameter))
                : pt.IsEnum ? Expression.Convert(Expression.Property(ev, nameof(AnimationEvent.IntParameter)), pt)
                : pt == typeof(bool) ? Expression.NotEqual(Expression.Property(ev, nameof(AnimationEvent.IntParameter)), Expression.Constant(0))
                : pt == typeof(float) ? Expression.Property(ev, nameof(AnimationEvent.FloatParameter))
                : pt == typeof(double) ? Expression.Convert(Expression.Property(ev, nameof(AnimationEvent.FloatParameter)), typeof(double))
                : pt == typeof(string) ? Expression.Property(ev, nameof(AnimationEvent.StringParameter))
                : Expression.TypeAs(Expression.Property(ev, nameof(AnimationEvent.ObjectReferenceParameter)), pt);
            call = Expression.Call(target, chosen, arg);
        }
        // The delegate has to return an object: a void call is followed by a null constant, and a
        // value type result is boxed. Deliver needs the result to recognize routines.
        Expression body = chosen.ReturnType == typeof(void)
            ? Expression.Block(call, Expression.Constant(null, typeof(object)))
            : Expression.Convert(call, typeof(object));
        return Expression.Lambda<Func<object, AnimationEvent, object?>>(body, obj, ev).Compile();
    }
}
