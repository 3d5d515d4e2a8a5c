/*
 * Plays an animator controller on one animator: it tracks the state of each layer, moves between
 * states on parameters or requests, and writes the blended pose. Step first advances the layers in
 * order, running behaviour hooks and clip events on the way, then accumulates the weighted clips
 * in the binder, applies the pose and handles root motion. Request only stores a play or fade,
 * which the layer takes up at its next step. Parameters sit in parallel arrays; callers look up a
 * position with Index and pass it to the setters and getters, which treat -1 as a missing
 * parameter.
 */
namespace Host.Animation;

/// <summary>The animator's per-controller run state: parameters, layer runs, transitions, behaviours and clip events.</summary>
public sealed partial class Animator
{
    private sealed class StateRun
    {
        public AnimatorState State = null!;
        public StateMachineBehaviour[] Own = [];
        public AnimatorStateMachine[] Machines = [];   // enclosing machines, outermost first, excluding the layer root
        /// <summary>
        /// Stays null until Bind runs, and for a state without a clip; the pose code skips such a
        /// state although its time still advances.
        /// </summary>
        public PoseBinder.ClipMap? Map;
    }

    private sealed class LayerRun
    {
        public StateRun? Current, Next;
        /// <summary>
        /// Times count cycles and are not wrapped: 2.5 is halfway through the third cycle. Each
        /// Prev value is where the latest step began, so the pair spans the interval used for exit
        /// times, events and root motion.
        /// </summary>
        public float Nt, PrevNt, NextNt, PrevNextNt;
        public float TransTime, TransDuration;
        public bool InTransition;
        /// <summary>
        /// Set by a cut so that the next advance still starts its interval just before the state's
        /// start time.
        /// </summary>
        public bool Fresh;
        public float Weight;
        public bool HasPending;
        public StateRun? PendingState;
        /// <summary>
        /// A time of negative infinity means none was given, and a negative fade means a cut.
        /// </summary>
        public float PendingTime, PendingFade;
        public bool PendingFixed;
    }

    private sealed class Runtime
    {
        private readonly Animator _a;
        private readonly RuntimeAnimatorController? _c;
        public readonly int Version;
        public readonly PoseBinder Binder;
        private readonly AnimatorControllerParameterType[] _types;
        private readonly float[] _f;
        private readonly int[] _i;
        private readonly bool[] _b;
        private readonly float[] _vel;
        /// <summary>
        /// Maps a parameter's name hash to its position in the arrays above; if two parameters
        /// share a hash, the later one wins.
        /// </summary>
        private readonly Dictionary<int, int> _byHash = new();
        private readonly LayerRun[] _layers;
        private readonly Dictionary<AnimatorState, StateRun> _states = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<AnimatorStateMachine, StateMachineBehaviour[]> _machineBehaviours = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<string> _warned = new();
        private readonly List<Action> _moveReceivers = new();
        /// <summary>
        /// No component count equals -1, so the first refresh builds the list.
        /// </summary>
        private int _moveReceiversVersion = -1;

        public Runtime(Animator a, RuntimeAnimatorController? c)
        {
            _a = a;
            _c = c;
            Version = c?.Version ?? 0;
            Binder = new PoseBinder(a.GameObject);
            int n = c?.Parameters.Count ?? 0;
            _types = new AnimatorControllerParameterType[n];
            _f = new float[n]; _i = new int[n]; _b = new bool[n]; _vel = new float[n];
            for (int k = 0; k < n; k++)
            {
                var p = c!.Parameters[k];
                _types[k] = p.Type;
                // Only a Bool takes its default; a Trigger starts unset whatever DefaultBool says.
                _f[k] = p.DefaultFloat; _i[k] = p.DefaultInt; _b[k] = p.Type == AnimatorControllerParameterType.Bool && p.DefaultBool;
                _byHash[p.NameHash] = k;
            }
            int lc = c?.Layers.Count ?? 0;
            _layers = new LayerRun[lc];
            for (int l = 0; l < lc; l++)
            {
                _layers[l] = new LayerRun { Weight = l == 0 ? 1f : c!.Layers[l].DefaultWeight };
                foreach (var s in c!.StatesOf(l)) _states[s] = MakeStateRun(s);
            }
        }

        /// <summary>
        /// Collects the machines around a state and prepares behaviour instances. Machine instances
        /// are kept in a dictionary by machine, so states in the same machine share them, while
        /// each state gets its own set.
        /// </summary>
        private StateRun MakeStateRun(AnimatorState s)
        {
            var machines = new List<AnimatorStateMachine>();
            for (var m = s.Machine; m != null && m.Parent != null; m = m.Parent) machines.Insert(0, m);
            // For a state in B, with B inside A inside the root, the list is A, B and the root is
            // appended last. Machines therefore has at least one entry, and the hooks recognise
            // the root by its null Parent.
            var root = s.Machine;
            while (root.Parent != null) root = root.Parent;
            foreach (var m in machines.Append(root))
                if (!_machineBehaviours.ContainsKey(m)) _machineBehaviours[m] = m.behaviours.Select(b => b.CloneFor()).ToArray();
            return new StateRun
            {
                State = s,
                Own = s.behaviours.Select(b => b.CloneFor()).ToArray(),
                Machines = machines.Append(root).ToArray(),
            };
        }

        private bool _bound;

        /// <summary>Resolves every clip against the object on the first step, so the rest pose is the one set up before play.</summary>
        private void Bind()
        {
            _bound = true;
            foreach (var sr in _states.Values)
                if (sr.State.Motion != null) sr.Map = Binder.Map(sr.State.Motion);
        }

        public IEnumerable<T> Behaviours<T>() where T : StateMachineBehaviour
        {
            foreach (var sr in _states.Values) foreach (var b in sr.Own) if (b is T t) yield return t;
            foreach (var arr in _machineBehaviours.Values) foreach (var b in arr) if (b is T t) yield return t;
        }

        /// <summary>
        /// Carries values over from an earlier runtime where hash and type both match; other
        /// parameters keep their defaults. The damping velocity goes along, so a damped value
        /// continues without a jolt.
        /// </summary>
        public void CopyParametersFrom(Runtime old)
        {
            for (int k = 0; k < _types.Length; k++)
            {
                var p = _c!.Parameters[k];
                if (!old._byHash.TryGetValue(p.NameHash, out int j) || old._types[j] != _types[k]) continue;
                _f[k] = old._f[j]; _i[k] = old._i[j]; _b[k] = old._b[j]; _vel[k] = old._vel[j];
            }
        }

        /// <summary>
        /// Clears the playing states without calling exit hooks. With Current null, the next step
        /// starts each layer again from its default state or a newer request; parameters and layer
        /// weights stay.
        /// </summary>
        public void ResetStates()
        {
            foreach (var l in _layers)
            {
                l.Current = l.Next = null;
                l.InTransition = false;
                l.HasPending = false;
            }
        }

        // ---- parameters
        private void Warn(string text)
        {
            // The set holds the texts already logged, so a mistake repeated every frame is
            // reported once per runtime.
            if (_warned.Add(text)) Engine.Current.Log.Warning(text);
        }

        public bool HasParameter(int hash) => _byHash.ContainsKey(hash);

        public int Index(string name, AnimatorControllerParameterType type)
        {
            if (_byHash.TryGetValue(StringToHash(name), out int k) && (_types[k] == type || Compatible(_types[k], type))) return k;
            Warn(_c == null
                ? $"Animator on {_a.GameObject.Name} has no controller; parameter '{name}' ignored."
                : $"Animator on {_a.GameObject.Name}: parameter '{name}' does not exist.");
            return -1;
        }

        public int Index(int hash, AnimatorControllerParameterType type)
        {
            if (_byHash.TryGetValue(hash, out int k) && (_types[k] == type || Compatible(_types[k], type))) return k;
            Warn($"Animator on {_a.GameObject.Name}: parameter hash {hash} does not exist.");
            return -1;
        }

        // bools and triggers share storage, so SetBool may address a trigger and SetTrigger a bool
        private static bool Compatible(AnimatorControllerParameterType have, AnimatorControllerParameterType want)
            => have is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger
               && want is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;

        /// <summary>
        /// A direct set also zeroes the damping velocity, so a later Damp starts from rest. NaN is
        /// ignored because it would make the comparisons in Holds unreliable.
        /// </summary>
        public void SetFloat(int k, float v) { if (k >= 0 && !float.IsNaN(v)) { _f[k] = v; _vel[k] = 0f; } }
        public void Damp(int k, float target, float dampTime, float dt)
        {
            if (k < 0 || float.IsNaN(target)) return;
            // A damp time of zero or less jumps to the target, even when no time has passed; with
            // a positive damp time and no elapsed time the value stays put.
            if (dampTime <= 0f || dt <= 0f) { if (dampTime <= 0f) { _f[k] = target; _vel[k] = 0f; } return; }
            _f[k] = Maths.SmoothDamp(_f[k], target, ref _vel[k], dampTime, dt);
        }
        public float GetFloat(int k) => k < 0 ? 0f : _f[k];
        public void SetInt(int k, int v) { if (k >= 0) _i[k] = v; }
        public int GetInt(int k) => k < 0 ? 0 : _i[k];
        public void SetBool(int k, bool v) { if (k >= 0) _b[k] = v; }
        public bool GetBool(int k) => k >= 0 && _b[k];

        public float LayerWeight(int l) => l >= 0 && l < _layers.Length ? _layers[l].Weight : 0f;
        /// <summary>
        /// Layer 0 is excluded because the pose code blends it at full weight regardless.
        /// </summary>
        public void SetLayerWeight(int l, float w) { if (l > 0 && l < _layers.Length) _layers[l].Weight = Maths.Clamp01(w); }

        // ---- state info
        private float StateSpeed(StateRun s)
        {
            float mult = 1f;
            if (s.State.SpeedParameter != null && _byHash.TryGetValue(s.State.SpeedParameterHash, out int k)) mult = _f[k];
            return s.State.Speed * mult;
        }

        private static float ClipLength(StateRun s)
        {
            float len = s.State.Motion?.Length ?? 0f;
            // a state without a clip (or an empty one) still runs a cycle of one second, so exit times work
            return len > 1e-5f ? len : 1f;
        }

        private static bool Loops(StateRun s) => s.State.Motion?.IsLooping ?? false;

        private AnimatorStateInfo InfoOf(StateRun s, float nt)
        {
            float mult = 1f;
            if (s.State.SpeedParameter != null && _byHash.TryGetValue(s.State.SpeedParameterHash, out int k)) mult = _f[k];
            // The reported length is real playing time: a 2 second clip at speed 0.5 reports 4
            // seconds. Near zero speed the plain clip length is used, which avoids dividing by
            // zero.
            float eff = MathF.Abs(s.State.Speed * mult);
            float len = ClipLength(s);
            return new AnimatorStateInfo(s.State, nt, eff > 1e-6f ? len / eff : len, s.State.Speed, mult, Loops(s));
        }

        public AnimatorStateInfo Info(int layer, bool next)
        {
            if (layer < 0 || layer >= _layers.Length) return default;
            var l = _layers[layer];
            if (l.Current == null && !next)
            {
                // before the first step the layer reports its default state at time 0
                var d = _c!.Layers[layer].StateMachine.ResolveDefault();
                return d != null ? InfoOf(_states[d], 0f) : default;
            }
            // A next state exists only during a transition; otherwise the default value is
            // returned.
            if (next) return l.InTransition && l.Next != null ? InfoOf(l.Next, l.NextNt) : default;
            return InfoOf(l.Current!, l.Nt);
        }

        public bool InTransition(int layer) => layer >= 0 && layer < _layers.Length && _layers[layer].InTransition;

        /// <summary>
        /// Finds the state by hash and stores the request on the first layer that has it; a
        /// negative layer searches them all from 0. A second request for the same layer before its
        /// next step replaces the first.
        /// </summary>
        public void Request(int hash, string? name, int layer, float time, float fade, bool fixedTime)
        {
            if (_c == null) { Warn($"Animator on {_a.GameObject.Name} has no controller; cannot play '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'."); return; }
            for (int l = 0; l < _layers.Length; l++)
            {
                if (layer >= 0 && l != layer) continue;
                var st = _c.FindState(l, hash);
                if (st == null) continue;
                var lr = _layers[l];
                lr.HasPending = true;
                lr.PendingState = _states[st];
                lr.PendingTime = time;
                lr.PendingFade = fade;
                lr.PendingFixed = fixedTime;
                return;
            }
            Warn($"Animator on {_a.GameObject.Name}: state '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' could not be found.");
        }

        // ---- stepping
        public void Step(float dt)
        {
            if (_c == null) return;
            if (!_bound) Bind();
            for (int l = 0; l < _layers.Length; l++) StepLayer(l, _layers[l], dt);
            // Hooks and events run during the layer steps and may destroy the animator, in which
            // case no pose must be written.
            if (_a.destroyed) return;

            Binder.RootMotion = _a.ApplyRootMotion;
            Binder.BeginPose();
            for (int l = 0; l < _layers.Length; l++)
            {
                var lr = _layers[l];
                if (lr.Current == null) continue;
                float w = l == 0 ? 1f : lr.Weight;
                // A layer with no weight adds nothing to the pose, but its states, hooks and
                // events were already advanced above.
                if (w <= 0f) continue;
                bool over = l > 0;
                // The blend position runs from 0 to 1 over the transition. On the base layer at
                // 0.25 the two clips get 0.75 and 0.25; on a higher layer of weight 0.8 they get
                // 0.8 and 0.2, the second accumulated after the first.
                float t = lr.InTransition ? Maths.Clamp01(lr.TransDuration > 0f ? lr.TransTime / lr.TransDuration : 1f) : 0f;
                if (lr.Current.Map != null) Binder.Accumulate(lr.Current.Map, SampleTime(lr.Current, lr.Nt), over ? w : 1f - t, over);
                if (lr.InTransition && lr.Next?.Map != null) Binder.Accumulate(lr.Next.Map, SampleTime(lr.Next, lr.NextNt), over ? w * t : t, over);
                if (l == 0 && _a.ApplyRootMotion)
                {
                    // Root motion gets unwrapped seconds, so the interval stays continuous over a
                    // loop: from 1.9 to 2.1 cycles of a 2 second clip is 3.8 to 4.2.
                    if (lr.Current.Map != null) Binder.AccumulateRootMotion(lr.Current.Map, lr.PrevNt * lr.Current.Map.Clip.Length, lr.Nt * lr.Current.Map.Clip.Length, 1f - t);
                    if (lr.InTransition && lr.Next?.Map != null) Binder.AccumulateRootMotion(lr.Next.Map, lr.PrevNextNt * lr.Next.Map.Clip.Length, lr.NextNt * lr.Next.Map.Clip.Length, t);
                }
            }
            Binder.ApplyPose();
            RefreshMoveReceivers();
            if (_a.ApplyRootMotion)
            {
                var tr = _a.Transform;
                // The binder's delta is turned by the rotation held before this step's yaw is
                // added, so the position has to be worked out first.
                _a.DeltaPosition = System.Numerics.Vector3.Transform(Binder.RootDelta, tr.Rotation);
                _a.DeltaRotation = Rot.Euler(0f, Binder.RootYawDelta, 0f);
                // When a component handles OnAnimatorMove the transform is left alone, and the
                // handler can use the deltas stored just above.
                if (_moveReceivers.Count == 0)
                {
                    tr.Position += _a.DeltaPosition;
                    tr.Rotation *= _a.DeltaRotation;
                }
            }
            else
            {
                _a.DeltaPosition = System.Numerics.Vector3.Zero;
                _a.DeltaRotation = System.Numerics.Quaternion.Identity;
            }
            // Handlers are called with root motion off as well, when they see zero movement. They
            // run last so that the pose and deltas of this step are in place.
            CallAnimatorMove();
        }

        /// <summary>
        /// Turns cycles into a time inside the clip. For a looping 2 second clip, 2.25 cycles gives
        /// 0.5 seconds and -0.25 gives 1.5; a clip that does not loop holds its first or last
        /// frame.
        /// </summary>
        private static float SampleTime(StateRun s, float nt)
        {
            var clip = s.State.Motion!;
            float len = clip.Length;
            if (len <= 0f) return 0f;
            // Must come before the loop case, because IsLooping is true for PingPong too.
            if (clip.WrapMode == WrapMode.PingPong) return Maths.PingPong(nt * len, len);
            if (clip.IsLooping) { float f = nt - MathF.Floor(nt); return f * len; }
            return Maths.Clamp(nt, 0f, 1f) * len;
        }

        /// <summary>
        /// Advances one layer by a step. A layer with no current state only enters one and keeps
        /// its start time; otherwise a stored request is applied first, so the new state already
        /// receives this step's time.
        /// </summary>
        private void StepLayer(int li, LayerRun l, float dt)
        {
            if (l.Current == null)
            {
                // A stored request replaces the default state here, and its fade is dropped as
                // there is nothing to fade from.
                StateRun? first = l.HasPending ? l.PendingState : null;
                float startNt = 0f;
                if (first != null)
                {
                    startNt = float.IsNegativeInfinity(l.PendingTime) ? 0f : l.PendingFixed ? l.PendingTime / ClipLength(first) : l.PendingTime;
                    l.HasPending = false;
                }
                else
                {
                    var d = _c!.Layers[li].StateMachine.ResolveDefault();
                    if (d == null) return;
                    first = _states[d];
                }
                l.Current = first;
                l.Nt = startNt;
                // Starting the interval a hair before the start time lets an exit time that equals
                // it count as crossed in a looping state.
                l.PrevNt = startNt - 1e-6f;
                EnterState(li, null, first, startNt);
                // the first step begins the state; time starts moving from here
                AfterAdvance(li, l);
                return;
            }

            if (l.HasPending) ApplyPending(li, l);

            // advance
            l.PrevNt = l.Fresh ? l.Nt - 1e-6f : l.Nt;
            l.Fresh = false;
            // Time advances in cycles: 0.1 seconds at speed 1 in a 2 second clip adds 0.05.
            l.Nt += dt * StateSpeed(l.Current) / ClipLength(l.Current);
            if (l.InTransition && l.Next != null)
            {
                l.PrevNextNt = l.NextNt;
                l.NextNt += dt * StateSpeed(l.Next) / ClipLength(l.Next);
                // The blend moves forward even when the step is negative, so a transition still
                // ends.
                l.TransTime += MathF.Abs(dt);
                // Finishing here, before AfterAdvance, lets the new current state test its own
                // transitions in this same step.
                if (l.TransTime >= l.TransDuration) FinishTransition(li, l);
            }
            AfterAdvance(li, l);
        }

        private void AfterAdvance(int li, LayerRun l)
        {
            // No transition is tested while another runs, so only a request can cut one short.
            if (!l.InTransition) TryTransitions(li, l);
            if (_a.destroyed || l.Current == null) return;

            // per-frame hooks of the playing states
            var cur = l.Current;
            CallBehaviours(cur, li, l.Nt, Hook.Update);
            if (l.InTransition && l.Next != null) CallBehaviours(l.Next, li, l.NextNt, Hook.Update);

            // events
            if (cur.State.Motion != null)
            {
                float len = cur.State.Motion.Length;
                Binder.FireEvents(cur.State.Motion, l.PrevNt * len, l.Nt * len, Loops(cur));
            }
            if (l.InTransition && l.Next?.State.Motion != null)
            {
                float len = l.Next.State.Motion.Length;
                Binder.FireEvents(l.Next.State.Motion, l.PrevNextNt * len, l.NextNt * len, Loops(l.Next));
            }
        }

        private void ApplyPending(int li, LayerRun l)
        {
            l.HasPending = false;
            var target = l.PendingState!;
            // A fixed time is in seconds and becomes cycles: 0.5 in a 2 second clip is 0.25.
            // Otherwise the value already counts cycles.
            float nt = float.IsNegativeInfinity(l.PendingTime) ? 0f : l.PendingFixed ? l.PendingTime / ClipLength(target) : l.PendingTime;
            if (l.PendingFade < 0f)
            {
                // Play: cut at once
                if (target == l.Current && !l.InTransition && float.IsNegativeInfinity(l.PendingTime)) return;
                // A cut during a transition has two states to leave. The incoming one goes first,
                // with the transition cleared beforehand so its exit hook no longer sees one
                // running.
                if (l.InTransition && l.Next != null) { var n = l.Next; l.Next = null; l.InTransition = false; ExitState(li, n, l.NextNt, target); }
                var old = l.Current!;
                ExitState(li, old, l.Nt, target);
                l.Current = target;
                l.Nt = nt;
                l.PrevNt = nt - 1e-6f;
                EnterState(li, old, target, nt);
                l.Fresh = true;
                return;
            }
            // Ends a running transition at once, so the fade starts from its target and a relative
            // fade is measured against that state.
            if (l.InTransition) FinishTransition(li, l);
            float seconds = l.PendingFixed ? l.PendingFade : l.PendingFade * InfoOf(l.Current!, l.Nt).Length;
            StartTransition(li, l, target, nt, seconds);
        }

        /// <summary>
        /// Begins at most one transition. The root's any-state list is tried before the state's
        /// own, and within a list the earlier entry wins, so order is priority.
        /// </summary>
        private void TryTransitions(int li, LayerRun l)
        {
            var cur = l.Current!;
            var root = _c!.Layers[li].StateMachine;
            var anyList = root.AnyStateTransitions;
            for (int i = 0; i < anyList.Count; i++)
            {
                var t = anyList[i];
                if (t.Mute) continue;
                var dest = Resolve(t, cur);
                // Without this check a condition that stays true would restart the state it has
                // just led to.
                if (dest == null || (!t.CanTransitionToSelf && dest == cur)) continue;
                if (Fire(t, l, cur)) { Begin(li, l, t, dest); return; }
            }
            var own = cur.State.Transitions;
            for (int i = 0; i < own.Count; i++)
            {
                var t = own[i];
                if (t.Mute) continue;
                var dest = Resolve(t, cur);
                if (dest == null) continue;
                if (Fire(t, l, cur)) { Begin(li, l, t, dest); return; }
            }
        }

        /// <summary>
        /// Picks the target in order: a named state, the default of a named machine, then for an
        /// exit the default of the machine around the current one, or of the current machine if it
        /// is outermost. Null makes the caller skip the transition.
        /// </summary>
        private StateRun? Resolve(AnimatorStateTransition t, StateRun from)
        {
            AnimatorState? s = t.DestinationState;
            if (s == null && t.DestinationStateMachine != null) s = t.DestinationStateMachine.ResolveDefault();
            if (s == null && t.IsExit)
            {
                var parent = from.State.Machine.Parent ?? from.State.Machine;
                s = parent.ResolveDefault();
            }
            return s != null && _states.TryGetValue(s, out var run) ? run : null;
        }

        private bool Fire(AnimatorStateTransition t, LayerRun l, StateRun cur)
        {
            // With neither an exit time nor a condition there is nothing to wait for, and such a
            // transition never fires.
            if (!t.HasExitTime && t.Conditions.Count == 0) return false;
            if (t.HasExitTime)
            {
                float e = t.ExitTime;
                if (l.Nt < e) return false;
                // A looping state passes its exit time once per cycle. With exit time 0.75, a step
                // from 1.7 to 1.8 moves the floor from 0 to 1 and passes; 1.8 to 1.9 stays at 1
                // and does not. A state that does not loop passes at any time after the exit time.
                if (Loops(cur) && MathF.Floor(l.Nt - e) <= MathF.Floor(l.PrevNt - e)) return false;
            }
            var conds = t.Conditions;
            for (int i = 0; i < conds.Count; i++)
                if (!Holds(conds[i])) return false;
            return true;
        }

        private bool Holds(AnimatorCondition c)
        {
            if (!_byHash.TryGetValue(c.ParameterHash, out int k))
            {
                Warn($"Animator on {_a.GameObject.Name}: a transition uses parameter '{c.Parameter}', which does not exist.");
                return false;
            }
            switch (_types[k])
            {
                case AnimatorControllerParameterType.Bool:
                case AnimatorControllerParameterType.Trigger:
                    // Bools and triggers answer only to If and IfNot; any other mode is false.
                    return c.Mode == AnimatorConditionMode.IfNot ? !_b[k] : c.Mode == AnimatorConditionMode.If && _b[k];
                case AnimatorControllerParameterType.Int:
                    // Equality rounds the threshold to a whole number, so 2.6 is compared as 3,
                    // while Greater and Less use it unrounded.
                    return c.Mode switch
                    {
                        AnimatorConditionMode.Greater => _i[k] > c.Threshold,
                        AnimatorConditionMode.Less => _i[k] < c.Threshold,
                        AnimatorConditionMode.Equals => _i[k] == (int)MathF.Round(c.Threshold),
                        AnimatorConditionMode.NotEqual => _i[k] != (int)MathF.Round(c.Threshold),
                        _ => false,
                    };
                default:
                    return c.Mode switch
                    {
                        AnimatorConditionMode.Greater => _f[k] > c.Threshold,
                        AnimatorConditionMode.Less => _f[k] < c.Threshold,
                        AnimatorConditionMode.Equals => _f[k] == c.Threshold,
                        AnimatorConditionMode.NotEqual => _f[k] != c.Threshold,
                        _ => false,
                    };
            }
        }

        private void Begin(int li, LayerRun l, AnimatorStateTransition t, StateRun dest)
        {
            // the transition that fires consumes the triggers it tested
            var conds = t.Conditions;
            // Triggers are cleared only when the transition fires, so one that is set before the
            // exit time stays set until then. Bools keep their value.
            for (int i = 0; i < conds.Count; i++)
                if (conds[i] is var c && _byHash.TryGetValue(c.ParameterHash, out int k) && _types[k] == AnimatorControllerParameterType.Trigger) _b[k] = false;
            // A relative duration is a share of the current state's playing time: 0.25 of a 2
            // second clip at speed 2 is 0.25 seconds.
            float seconds = t.HasFixedDuration ? t.Duration : t.Duration * InfoOf(l.Current!, l.Nt).Length;
            StartTransition(li, l, dest, t.Offset, seconds);
        }

        private void StartTransition(int li, LayerRun l, StateRun dest, float offset, float seconds)
        {
            var from = l.Current!;
            l.Next = dest;
            l.NextNt = offset;
            l.PrevNextNt = offset - 1e-6f;
            l.TransTime = 0f;
            l.TransDuration = MathF.Max(0f, seconds);
            l.InTransition = true;
            // The new state is entered while the old one is still current; the old one is left
            // only when the transition finishes. A cut in ApplyPending does it the other way
            // round.
            EnterState(li, from, dest, offset);
            if (l.TransDuration <= 0f) FinishTransition(li, l);
        }

        private void FinishTransition(int li, LayerRun l)
        {
            var from = l.Current!;
            var to = l.Next!;
            l.InTransition = false;
            l.Next = null;
            float fromNt = l.Nt;
            l.Current = to;
            l.Nt = l.NextNt;
            // Takes over the incoming state's interval along with its time, so events in this last
            // stretch are still fired from the right starting point.
            l.PrevNt = l.PrevNextNt;
            // Exit hooks run after the swap, so a hook that asks for the layer's state sees the
            // new one; the old time was saved for them.
            ExitState(li, from, fromNt, to);
        }

        private enum Hook { Enter, Update, Exit }

        private void EnterState(int li, StateRun? from, StateRun to, float nt)
        {
            // machines entered from outside: outermost first
            foreach (var m in to.Machines)
            {
                if (m.Parent == null) continue;
                // A machine that already contained the previous state is not entered again: going
                // from a state in A to one in B inside A enters only B.
                if (from != null && m.Contains(from.State)) continue;
                foreach (var b in _machineBehaviours[m])
                {
                    var bb = b; int h = m.FullPathHash;
                    Engine.Current.SafeInvoke(_a, () => bb.OnStateMachineEnter(_a, h), $"{bb.GetType().Name}.OnStateMachineEnter");
                }
            }
            CallBehaviours(to, li, nt, Hook.Enter);
        }

        private void ExitState(int li, StateRun from, float nt, StateRun? to)
        {
            // Leaving mirrors entering: the state's exit hook comes first, then the machines it
            // leaves, innermost to outermost. The root is skipped, since a layer never leaves it.
            CallBehaviours(from, li, nt, Hook.Exit);
            for (int i = from.Machines.Length - 1; i >= 0; i--)
            {
                var m = from.Machines[i];
                if (m.Parent == null) continue;
                if (to != null && m.Contains(to.State)) continue;
                foreach (var b in _machineBehaviours[m])
                {
                    var bb = b; int h = m.FullPathHash;
                    Engine.Current.SafeInvoke(_a, () => bb.OnStateMachineExit(_a, h), $"{bb.GetType().Name}.OnStateMachineExit");
                }
            }
        }

        private void CallBehaviours(StateRun s, int li, float nt, Hook hook)
        {
            // Skips building the state info when neither the state nor the root, its only machine,
            // has behaviours.
            if (s.Own.Length == 0 && s.Machines.Length == 1 && _machineBehaviours[s.Machines[0]].Length == 0) return;
            var info = InfoOf(s, nt);
            for (int i = 0; i < s.Own.Length; i++) Call(s.Own[i], info, li, hook);
            // The state's own behaviours come first, then the root's, since it is last in the
            // list, then those of the nested machines from the innermost outwards.
            for (int m = s.Machines.Length - 1; m >= 0; m--)
            {
                var arr = _machineBehaviours[s.Machines[m]];
                for (int i = 0; i < arr.Length; i++) Call(arr[i], info, li, hook);
            }
        }

        private void Call(StateMachineBehaviour b, AnimatorStateInfo info, int li, Hook hook)
        {
            // Each call is guarded on its own, so one failing behaviour is logged and the others
            // still run.
            try
            {
                switch (hook)
                {
                    case Hook.Enter: b.OnStateEnter(_a, info, li); break;
                    case Hook.Update: b.OnStateUpdate(_a, info, li); break;
                    default: b.OnStateExit(_a, info, li); break;
                }
            }
            catch (Exception e)
            {
                Engine.Current.Log.Error($"{_a.GameObject.Name}/{b.GetType().Name}.OnState{hook}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }

        private void RefreshMoveReceivers()
        {
            var comps = _a.GameObject.Components;
            if (_moveReceiversVersion != comps.Count)
            {
                _moveReceiversVersion = comps.Count;
                _moveReceivers.Clear();
                foreach (var c in comps)
                {
                    if (c is not Behaviour b) continue;
                    foreach (var op in Messages.Lookup(b.GetType(), "OnAnimatorMove"))
                    {
                        var mi = op.Method;
                        // Only a method without parameters and with no return value fits the
                        // Action delegate; the first match is taken, so a component is called
                        // once.
                        if (mi.GetParameters().Length == 0 && mi.ReturnType == typeof(void))
                        {
                            var act = (Action)mi.CreateDelegate(typeof(Action), b);
                            var owner = b;
                            // The enabled check runs at call time, so switching a component off
                            // needs no rebuild of the list.
                            _moveReceivers.Add(() => { if (owner.IsActiveAndEnabled) act(); });
                            break;
                        }
                    }
                }
            }
        }

        private void CallAnimatorMove()
        {
            for (int i = 0; i < _moveReceivers.Count; i++)
            {
                var r = _moveReceivers[i];
                Engine.Current.SafeInvoke(_a, r, "OnAnimatorMove");
            }
        }
    }
}
