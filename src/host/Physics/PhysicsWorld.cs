/*
 * Steps the 3D physics and keeps the step counter and layer matrix that the 2D step also uses.
 * FixedStep runs its phases in a set order: velocities, contact search, solver, position changes,
 * sleep, events, then the 2D step. The phases communicate through ContactPair objects:
 * FindContacts stamps a pair with the step number and queues it, Solve stores its impulses, and
 * CollectAndDeliverEvents compares stamp and flags with the previous step. Pairs live on between
 * steps, which supplies warm starting and the enter, stay and exit distinction. Changes made
 * between steps leave marks, stamp = -1 or _attachDirty, that the next step acts on.
 */
using System.Numerics;

namespace Host.Physics;

/// <summary>
/// The engine's physics: colliders, bodies and controllers, stepped once per fixed step after the physics-step hooks.
/// A step applies forces, finds contacts (sort-and-sweep on x, then exact tests), resolves them with sequential
/// impulses and speculative margins (no tunnelling, no resting jitter), moves the bodies, and then delivers
/// trigger and collision events. Bodies that stay still fall asleep; pairs of sleeping or static colliders keep their
/// contacts without being tested again.
/// </summary>
public sealed partial class PhysicsWorld : EngineSubsystem
{
    /// <summary>
    /// Penetration left uncorrected. Pushing bodies fully apart could end the contact and let it
    /// start again, step after step.
    /// </summary>
    private const float Slop = 0.005f;
    private const int Iterations = 8;
    private const int StepsToSleep = 25;

    internal readonly List<Collider> colliders = new(256);
    /// <summary>
    /// The same colliders as above, left in the last step's order on x so the insertion sort has
    /// little to do.
    /// </summary>
    private readonly List<Collider> _sweep = new(256);
    internal readonly List<Rigidbody> bodies = new(128);
    private readonly Dictionary<ulong, ContactPair> _pairs = new(256);
    private readonly List<ContactPair> _solve = new(256);
    private readonly List<ContactPair> _events = new(256);
    private readonly List<ContactPair> _dead = new(64);
    private readonly List<Component> _dispatchScratch = new(16);
    /// <summary>
    /// Bit b of entry a is set when layers a and b ignore each other; IgnoreLayerCollision writes
    /// both directions, so the sweep can test either one.
    /// </summary>
    private readonly uint[] _ignore = new uint[32];
    private bool _attachDirty;
    private int _step;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    /// <summary>Whether queries hit triggers when they ask for <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers { get; set; } = true;
    /// <summary>Speed below which contacts do not bounce.</summary>
    public float BounceThreshold { get; set; } = 1f;
    public int StepCount => _step;
    public int ColliderCount => colliders.Count;
    public int BodyCount => bodies.Count;
    public int ContactPairCount => _pairs.Count;
    public int SleepingBodyCount
    {
        get
        {
            int n = 0;
            foreach (var b in bodies) if (b.sleeping) n++;
            return n;
        }
    }

    // ------------------------------------------------------------------ layers

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(a), "layers are 0..31");
        if (ignore) { _ignore[a] |= 1u << b; _ignore[b] |= 1u << a; }
        else { _ignore[a] &= ~(1u << b); _ignore[b] &= ~(1u << a); }
        foreach (var c in colliders) c.stamp = -1; // retest resting contacts under the new matrix
    }
    /// <summary>
    /// The &amp; 31 wraps layers outside the range instead of throwing: 33 reads as 1.
    /// </summary>
    public bool GetIgnoreLayerCollision(int a, int b) => (_ignore[a & 31] & (1u << (b & 31))) != 0;
    /// <summary>The layers that layer <paramref name="layer"/> collides with, as a mask.</summary>
    public int CollisionMaskOf(int layer) => (int)~_ignore[layer & 31];

    // ------------------------------------------------------------------ registration

    internal void AddCollider(Collider c)
    {
        c.world = this;
        c.worldIndex = colliders.Count;
        colliders.Add(c);
        _sweep.Add(c);
        // A stamp that differs from the transform version makes FindContacts treat the collider as
        // moved.
        c.stamp = -1;
        // Finds only bodies already registered; a body added later sets _attachDirty, and the next
        // step attaches the collider to it.
        c.attached = FindBody(c);
        c.attached?.ResetInertia();
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        int i = c.worldIndex, last = colliders.Count - 1;
        colliders[i] = colliders[last];
        colliders[i].worldIndex = i;
        colliders.RemoveAt(last);
        _sweep.Remove(c);
        c.world = null;
        c.worldIndex = -1;
        c.attached = null;
        // Leaving the world raises no exit events; a later return gives a fresh enter.
        foreach (var kv in _pairs)
        {
            if (kv.Value.A == c || kv.Value.B == c)
            {
                kv.Value.dead = true;
                _pairs.Remove(kv.Key);
                // whatever rested on it falls
                WakeSleeping(kv.Value.A == c ? kv.Value.B : kv.Value.A);
            }
        }
    }

    internal void ColliderChanged(Collider c) => c.stamp = -1;

    internal void AddBody(Rigidbody b)
    {
        if (b.world == this) return;
        b.world = this;
        b.worldIndex = bodies.Count;
        // Forgets the last position, so a kinematic body does not get a huge velocity from the
        // place it had before.
        b.hasLast = false;
        bodies.Add(b);
        _attachDirty = true;
    }

    internal void RemoveBody(Rigidbody b)
    {
        if (b.world != this) return;
        int i = b.worldIndex, last = bodies.Count - 1;
        bodies[i] = bodies[last];
        bodies[i].worldIndex = i;
        bodies.RemoveAt(last);
        b.world = null;
        b.worldIndex = -1;
        _attachDirty = true;
    }

    internal void BodiesChanged() => _attachDirty = true;
    internal bool AttachmentsDirty => _attachDirty;

    private static Rigidbody? FindBody(Collider c)
    {
        // Starts at the collider's own object and walks up, so the nearest registered body owns
        // the collider; null means it has no body.
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            foreach (var comp in t.GameObject.components)
                if (comp is Rigidbody rb && rb.world != null) return rb;
        }
        return null;
    }

    internal void RefreshAttachments()
    {
        if (!_attachDirty) return;
        _attachDirty = false;
        // Ownership decides which pairs are tested at all, so each collider is marked as moved to
        // be tested anew.
        foreach (var c in colliders) { c.attached = FindBody(c); c.stamp = -1; }
        foreach (var b in bodies) b.ResetInertia();
    }

    protected internal override void SceneUnloaded()
    {
        // Runs backwards, because a removal moves the last element into slot i, and that element
        // has already been checked.
        for (int i = colliders.Count - 1; i >= 0; i--)
            if (colliders[i].destroyed) RemoveCollider(colliders[i]);
        for (int i = bodies.Count - 1; i >= 0; i--)
            if (bodies[i].destroyed) RemoveBody(bodies[i]);
        for (int i = colliders2D.Count - 1; i >= 0; i--)
            if (colliders2D[i].destroyed) RemoveCollider2D(colliders2D[i]);
    }

    // ------------------------------------------------------------------ step

    protected internal override void FixedStep(float dt)
    {
        if (dt <= 0) return;
        _step++;
        // Attachments must be current before anything reads them; FindContacts needs the new
        // velocities for its margins, and sleep is judged on the solved ones.
        RefreshAttachments();
        IntegrateVelocities(dt);
        FindContacts(dt);
        Solve(dt);
        IntegratePositions(dt);
        CorrectPositions();
        UpdateSleep();
        CollectAndDeliverEvents();
        Step2D();
    }

    private void IntegrateVelocities(float dt)
    {
        Vector3 g = Gravity * dt;
        foreach (var b in bodies)
        {
            var t = b.Transform;
            // A requested pose is applied once and cleared. For a kinematic body this precedes the
            // velocity estimate below, so the move counts as motion that can push others.
            if (b.movePosition is { } mp) { t.Position = mp; b.movePosition = null; }
            if (b.moveRotation is { } mr) { t.Rotation = mr; b.moveRotation = null; }
            if (!b.IsDynamic)
            {
                Vector3 p = t.Position;
                // Moving 0.1 units in a 0.02 s step gives 5 units per second; without a previous
                // position the velocity is zero.
                b.velocity = b.hasLast ? (p - b.lastPosition) / dt : Vector3.Zero;
                b.lastPosition = p;
                b.hasLast = true;
                continue;
            }
            b.hasLast = false;
            if (b.sleeping) continue;
            Vector3 v = b.velocity + b.pendingDv;
            Vector3 w = b.angularVelocity + b.pendingDw;
            b.pendingDv = b.pendingDw = Vector3.Zero;
            if (b.UseGravity) v += g;
            // Dividing rather than subtracting keeps damping from reversing the motion: drag 100
            // at dt 0.02 scales by 1/3, where 1 - 2 would give -1.
            if (b.Drag > 0) v *= 1f / (1f + b.Drag * dt);
            if (b.AngularDrag > 0) w *= 1f / (1f + b.AngularDrag * dt);
            float wl = w.Length();
            if (wl > b.MaxAngularVelocity && wl > 0) w *= b.MaxAngularVelocity / wl;
            // One NaN or infinite component makes the sum NaN or infinite, so a single test covers
            // all six.
            if (!float.IsFinite(v.X + v.Y + v.Z + w.X + w.Y + w.Z))
            {
                // a NaN or infinite push would carry into the transform and every contact it meets
                Engine.Log.Warning($"{b.GameObject.Name}: rigid body velocity is not finite; reset to zero");
                v = w = Vector3.Zero;
            }
            b.velocity = b.Freeze(v);
            b.angularVelocity = b.FreezeAngular(w);
        }
    }

    /// <summary>
    /// A collider's own velocity for contacts (bodies and kinematic motion). Controllers count as standing still:
    /// they move outside the step and do not push bodies (game code does that from the controller-hit hook).
    /// </summary>
    private static Vector3 VelocityOf(Collider c)
    {
        if (c.attached is { } rb) return rb.sleeping ? Vector3.Zero : rb.velocity;
        return Vector3.Zero;
    }

    /// <summary>Whether a collider is moving enough to wake a sleeping body it touches (a moved static collider is).</summary>
    private static bool Pushes(Collider c, float threshold)
    {
        // The linear speed compared is that of the end of the last step: velocity already holds
        // this step's gravity and would make a resting body look like a moving one. Speeds are
        // squared, so 4 * threshold means twice the sleep speed.
        if (c.attached is { } rb)
            return !rb.sleeping && (rb.settledVelocity.LengthSquared() > 4f * threshold || rb.angularVelocity.LengthSquared() > 4f * threshold);
        return c.active && c is not CharacterController;
    }

    private static void WakeSleeping(Collider c)
    {
        if (c.attached is { IsDynamic: true, sleeping: true } rb) rb.WakeUp();
    }

    private static bool IsAwakeDynamic(Collider c) => c.attached is { } rb && rb.IsDynamic && !rb.sleeping;

    private void FindContacts(float dt)
    {
        // Bounds, fattened by the distance a body may travel this step; colliders that moved are "active".
        foreach (var c in colliders)
        {
            int version = c.Transform.Version;
            ref readonly var s = ref c.Shape;
            // The sweep skips pairs with no active side, so this covers moved colliders,
            // controllers, awake bodies, and kinematic bodies even at rest.
            bool active = c.stamp != version || c is CharacterController || (c.attached is { } rb && (!rb.sleeping || !rb.IsDynamic));
            c.stamp = version;
            c.active = active;
            float m = c.ContactOffset;
            // A body at 10 units per second with dt 0.02 may travel 0.2 this step, so its box
            // grows by that plus the contact offset.
            if (c.attached is { } body && body.IsDynamic && !body.sleeping) m += body.velocity.Length() * dt;
            var mv = new Vector3(m);
            c.fatMin = s.Min - mv;
            c.fatMax = s.Max + mv;
        }
        // insertion sort keeps a nearly sorted list cheap
        for (int i = 1; i < _sweep.Count; i++)
        {
            var c = _sweep[i];
            float key = c.fatMin.X;
            int j = i - 1;
            while (j >= 0 && _sweep[j].fatMin.X > key) { _sweep[j + 1] = _sweep[j]; j--; }
            _sweep[j + 1] = c;
        }
        _solve.Clear();
        int n = _sweep.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _sweep[i];
            bool aBody = a.attached != null || a is CharacterController;
            for (int j = i + 1; j < n; j++)
            {
                var b = _sweep[j];
                if (b.fatMin.X > a.fatMax.X) break;
                if (!a.active && !b.active) continue; // nothing moved: contacts stand as they were (see events)
                if (!aBody && b.attached == null && b is not CharacterController) continue;
                if (a.fatMin.Y > b.fatMax.Y || a.fatMax.Y < b.fatMin.Y || a.fatMin.Z > b.fatMax.Z || a.fatMax.Z < b.fatMin.Z) continue;
                if (a.attached != null && a.attached == b.attached) continue;
                if ((_ignore[a.GameObject.Layer] & (1u << b.GameObject.Layer)) != 0) continue;
                if ((a.attached != null && !a.attached.DetectCollisions) || (b.attached != null && !b.attached.DetectCollisions)) continue;
                if (a is CharacterController && b.Transform.IsChildOf(a.Transform)) continue;
                if (b is CharacterController && a.Transform.IsChildOf(b.Transform)) continue;
                bool trigger = a.IsTrigger || b.IsTrigger;
                // A solid contact needs a dynamic body that can respond; triggers pass with any
                // body or a controller.
                if (!trigger && !(a.attached is { IsDynamic: true } || b.attached is { IsDynamic: true })) continue;
                TestPair(a, b, trigger, dt);
            }
        }
    }

    private void TestPair(Collider x, Collider y, bool trigger, float dt)
    {
        // Pairs are keyed and stored with the lower instance id first.
        Collider a = x, b = y;
        if (a.InstanceId > b.InstanceId) (a, b) = (b, a);
        ulong key = ((ulong)(uint)a.InstanceId << 32) | (uint)b.InstanceId;
        _pairs.TryGetValue(key, out var pair);
        // Solid pairs are caught before they meet: contact offset 0.01 and a relative speed of 10
        // at dt 0.02 give a margin of 0.21. Triggers report only real overlap.
        float margin = trigger ? 0f : MathF.Max(a.ContactOffset, b.ContactOffset) + (VelocityOf(a) - VelocityOf(b)).Length() * dt;
        // Returning here leaves an existing pair's seenStep old, which later ends the pair.
        if (!Geom.Contact(a.Shape, b.Shape, margin, out var nrm, out float sep, out var point)) return;
        if (trigger && sep > 0f) return;
        if (pair == null)
        {
            pair = new ContactPair(a, b);
            _pairs[key] = pair;
        }
        pair.trigger = trigger;
        pair.seenStep = _step;
        pair.resting = false;
        pair.normal = nrm;
        pair.sep = sep;
        pair.point = point;
        // Within the speculative margin alone a pair is solved but does not count as touching,
        // unless Solve finds a bounce.
        pair.touching = trigger || sep <= MathF.Max(a.ContactOffset, b.ContactOffset);
        if (!trigger) _solve.Add(pair);
    }

    private void Solve(float dt)
    {
        // Wake sleeping bodies that something clearly moving touches, or that are pushed deep; resting neighbours
        // at the usual contact depth leave each other asleep.
        foreach (var p in _solve)
        {
            Rigidbody? ra = p.A.attached, rb = p.B.attached;
            bool deep = p.sep < -0.05f;
            if (ra is { IsDynamic: true, sleeping: true } && (deep || Pushes(p.B, ra.SleepThreshold))) ra.WakeUp();
            if (rb is { IsDynamic: true, sleeping: true } && (deep || Pushes(p.A, rb.SleepThreshold))) rb.WakeUp();
        }
        // A second pass, since the loop above may have woken bodies and being awake decides the
        // masses. An inverse mass of 0 makes a static, kinematic or sleeping side immovable.
        foreach (var p in _solve)
        {
            p.ba = IsAwakeDynamic(p.A) ? p.A.attached : null;
            p.bb = IsAwakeDynamic(p.B) ? p.B.attached : null;
            p.invA = p.ba != null ? 1f / p.ba.Mass : 0f;
            p.invB = p.bb != null ? 1f / p.bb.Mass : 0f;
            p.accT = 0f;
            // Warm start from the impulse this contact needed last step: stacks settle in few iterations.
            float warm = p.wasTouching && p.invA + p.invB > 0 ? p.accN * 0.9f : 0f;
            p.accN = warm;
            if (warm > 0)
            {
                Vector3 wi = p.normal * warm;
                // The normal points from B towards A: a positive impulse pushes A along it and B
                // against it.
                if (p.ba != null) p.ba.velocity += p.ba.Freeze(wi * p.invA);
                if (p.bb != null) p.bb.velocity -= p.bb.Freeze(wi * p.invB);
            }
            Vector3 rel = VelocityOf(p.A) - VelocityOf(p.B);
            float vn = Vector3.Dot(rel, p.normal);
            // enter: the approach velocity first seen (before the speculative margin slows it); later: the current one
            if (p.wasTouching) p.impact = rel;
            else if (!p.hasImpact) { p.impact = rel; p.hasImpact = true; }
            float e = (Bounce(p.A) + Bounce(p.B)) * 0.5f;
            bool arrives = p.sep + vn * dt <= Slop;
            // Across a gap the pair may still approach just fast enough to close it: sep 0.1 at dt
            // 0.02 gives target -5, so an approach of 8 is cut to 5. Once they overlap, the target
            // allows no approach at all.
            p.target = p.sep > 0 ? -p.sep / dt : 0f;
            if (e > 0 && arrives && -vn > BounceThreshold)
            {
                // With bounciness 0.5, an approach of 4 (vn = -4) leaves at 2.
                p.target = -e * vn;
                // the bodies meet within this step and bounce apart: that is a contact, though it never shows a
                // touching separation at a step's end
                p.touching = true;
            }
            p.mu = (Friction(p.A) + Friction(p.B)) * 0.5f;
            // The contact lies against the normal as seen from A and along it as seen from B,
            // hence the signs.
            p.iA = Roll(p.A, p.ba, -p.normal, out p.rA);
            p.iB = Roll(p.B, p.bb, p.normal, out p.rB);
        }
        // Each impulse disturbs neighbouring contacts, so the list is passed over repeatedly;
        // every pass reads the velocities that earlier pairs just changed.
        for (int it = 0; it < Iterations; it++)
        {
            foreach (var p in _solve)
            {
                float inv = p.invA + p.invB;
                if (inv <= 0) continue;
                Vector3 va = p.ba?.velocity ?? VelocityOf(p.A), vb = p.bb?.velocity ?? VelocityOf(p.B);
                float vn = Vector3.Dot(va - vb, p.normal);
                float dj = (p.target - vn) / inv;
                // The running total is clamped, not the increment, so a later pass can take back
                // too much push without ever pulling: accN 3 and dj -5 give a total of 0 and an
                // applied -3.
                float acc = MathF.Max(p.accN + dj, 0f);
                dj = acc - p.accN;
                p.accN = acc;
                Vector3 imp = p.normal * dj;
                if (p.ba != null) p.ba.velocity += p.ba.Freeze(imp * p.invA);
                if (p.bb != null) p.bb.velocity -= p.bb.Freeze(imp * p.invB);
                if (p.mu <= 0) continue;

                // Friction against sliding at the contact point, bounded by the normal impulse. Spheres turn under it
                // (their normal impulse passes through the centre), so a pushed ball rolls instead of skidding to a stop.
                va = p.ba?.velocity ?? VelocityOf(p.A);
                vb = p.bb?.velocity ?? VelocityOf(p.B);
                if (p.ba != null && p.iA > 0) va += Vector3.Cross(p.ba.angularVelocity, p.rA);
                if (p.bb != null && p.iB > 0) vb += Vector3.Cross(p.bb.angularVelocity, p.rB);
                Vector3 rel = va - vb;
                Vector3 tangent = rel - p.normal * Vector3.Dot(rel, p.normal);
                float tl = tangent.Length();
                if (tl <= 1e-6f) continue;
                // Turning makes the contact point give way more easily, so inertia and lever enter
                // the divisor; tl / k is the impulse that would stop the sliding in full.
                float k = inv + p.iA * p.rA.LengthSquared() + p.iB * p.rB.LengthSquared();
                // Friction can use only what is left of its budget: mu 0.6, accN 10 and accT 4
                // leave 2. accT only grows within a step.
                float jt = MathF.Min(tl / k, p.mu * p.accN - p.accT);
                if (jt <= 0) continue;
                p.accT += jt;
                Vector3 ft = tangent * (-jt / tl);
                if (p.ba != null)
                {
                    p.ba.velocity += p.ba.Freeze(ft * p.invA);
                    if (p.iA > 0) p.ba.angularVelocity += p.ba.FreezeAngular(Vector3.Cross(p.rA, ft) * p.iA);
                }
                if (p.bb != null)
                {
                    p.bb.velocity -= p.bb.Freeze(ft * p.invB);
                    if (p.iB > 0) p.bb.angularVelocity -= p.bb.FreezeAngular(Vector3.Cross(p.rB, ft) * p.iB);
                }
            }
        }
    }

    /// <summary>The lever from a sphere body's centre to the contact, and its inverse inertia; zero for other shapes.</summary>
    private static float Roll(Collider c, Rigidbody? body, Vector3 towardsContact, out Vector3 r)
    {
        r = Vector3.Zero;
        // Only a sphere on the body's own object turns, and not when all rotation is frozen; an
        // inverse inertia of 0 makes the solver skip its angular terms.
        if (body == null || c is not SphereCollider || c.Transform != body.Transform
            || (body.Constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation) return 0f;
        r = towardsContact * c.shape.R;
        return 1f / body.Inertia;
    }

    /// <summary>
    /// A collider without a material does not bounce, but has friction 0.6.
    /// </summary>
    private static float Bounce(Collider c) => c.Material?.Bounciness ?? 0f;
    private static float Friction(Collider c) => c.Material?.DynamicFriction ?? 0.6f;

    private void IntegratePositions(float dt)
    {
        foreach (var b in bodies)
        {
            if (!b.IsDynamic || b.sleeping) continue;
            var t = b.Transform;
            if (b.velocity != Vector3.Zero) t.Position += b.velocity * dt;
            Vector3 w = b.angularVelocity;
            if (w != Vector3.Zero)
            {
                float angle = w.Length() * dt;
                // Multiplying on the left turns about world axes; normalising stops rounding
                // errors from building up over many steps.
                t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * t.Rotation);
            }
        }
    }

    private void CorrectPositions()
    {
        foreach (var p in _solve)
        {
            float inv = p.invA + p.invB;
            // Works from the separation measured before the move and removes only 40 percent of
            // the excess, without adding velocity. sep = -0.055 leaves 0.05 past the slop, so two
            // equal masses move 0.01 each.
            float depth = -p.sep - Slop;
            if (inv <= 0 || depth <= 0) continue;
            float k = depth * 0.4f / inv;
            if (p.ba != null) p.ba.Transform.Position += p.ba.Freeze(p.normal * (k * p.invA));
            if (p.bb != null) p.bb.Transform.Position -= p.bb.Freeze(p.normal * (k * p.invB));
        }
    }

    private void UpdateSleep()
    {
        foreach (var b in bodies)
        {
            // Recorded before the skip below, so sleeping and kinematic bodies have it too when
            // Pushes reads it next step.
            b.settledVelocity = b.velocity;
            if (!b.IsDynamic || b.sleeping) continue;
            float th = b.SleepThreshold;
            if (b.velocity.LengthSquared() < th && b.angularVelocity.LengthSquared() < th)
            {
                // Sleep needs StepsToSleep quiet steps in a row; one faster step restarts the
                // count.
                if (++b.stillSteps >= StepsToSleep) b.Sleep();
            }
            else b.stillSteps = 0;
        }
    }

    // ------------------------------------------------------------------ events

    private void CollectAndDeliverEvents()
    {
        _events.Clear();
        _dead.Clear();
        foreach (var kv in _pairs)
        {
            var p = kv.Value;
            // The sweep skipped such pairs, so without this they would look ended and raise an
            // exit.
            if (p.seenStep != _step && !p.A.active && !p.B.active)
            {
                p.seenStep = _step; // neither moved: the contact stands, as a resting one
                p.resting = true;
            }
            bool seen = p.seenStep == _step;
            bool now = seen && p.touching;
            // Touching last step but not now gives Exit, touching at neither time gives None.
            // wasTouching still holds the last step's answer here and may be overwritten only
            // afterwards.
            p.kind = now ? (p.wasTouching ? EventKind.Stay : EventKind.Enter) : p.wasTouching ? EventKind.Exit : EventKind.None;
            p.wasTouching = now;
            // Contacts of sleeping or still colliders stand without stay events.
            if (p.kind != EventKind.None && !(p.kind == EventKind.Stay && p.resting)) _events.Add(p);
            if (!seen) _dead.Add(p);
        }
        // Removal happens before any hook runs and wakes both sides, so that a sleeping body whose
        // support moved away starts to fall.
        foreach (var p in _dead)
        {
            _pairs.Remove(p.Key);
            p.dead = true;
            WakeSleeping(p.A);
            WakeSleeping(p.B);
        }
        foreach (var p in _events)
        {
            // A collider that left the world (deactivated, disabled, destroyed) raises nothing more, not even an exit.
            if (p.A.world == null || p.B.world == null) continue;
            if (!p.trigger) p.Fill();
            // Lets the next enter of a surviving pair record a fresh approach velocity.
            if (p.kind == EventKind.Exit) p.hasImpact = false;
            Deliver(p.A, p.B, p, p.colForA);
            Deliver(p.B, p.A, p, p.colForB);
        }
    }

    private void Deliver(Collider self, Collider other, ContactPair p, Collision col)
    {
        var go = self.GameObject;
        // Checked for each side, since a hook on the first may have deactivated or removed either
        // one.
        if (!go.ActiveInHierarchy || self.world == null || other.world == null) return;
        DeliverTo(go, other, p.kind, p.trigger, col);
        var rbGo = self.attached?.GameObject;
        // A collider on a child also reports to the object that carries its body.
        if (rbGo != null && rbGo != go && rbGo.ActiveInHierarchy) DeliverTo(rbGo, other, p.kind, p.trigger, col);
    }

    private void DeliverTo(GameObject go, Collider other, EventKind kind, bool trigger, Collision col)
    {
        if (!HasContactHooks(go)) return;
        // Hooks may add or remove components, so a copy is walked, and each component's state is
        // checked again just before its call.
        _dispatchScratch.Clear();
        _dispatchScratch.AddRange(go.components);
        foreach (var c in _dispatchScratch)
        {
            if (c is not Behaviour b || b.destroyed || !b.awakeCalled || !go.ActiveInHierarchy) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.Enter: if (trigger) b.OnTriggerEnter(other); else b.OnCollisionEnter(col); break;
                    case EventKind.Stay: if (trigger) b.OnTriggerStay(other); else b.OnCollisionStay(col); break;
                    case EventKind.Exit: if (trigger) b.OnTriggerExit(other); else b.OnCollisionExit(col); break;
                }
            }
            catch (Exception e) { LogHookFailure(b, HookName(kind, trigger), e); }
        }
    }

    private static readonly Dictionary<Type, bool> s_contactHooks = new();

    /// <summary>Whether any component of the object overrides a contact hook (checked per type once).</summary>
    internal static bool HasContactHooks(GameObject go)
    {
        foreach (var c in go.components)
            if (c is Behaviour && ContactHooksOf(c.GetType())) return true;
        return false;
    }

    private static bool ContactHooksOf(Type t)
    {
        // The cache is static and so shared by all worlds in the process; the lock covers use from
        // several threads.
        lock (s_contactHooks)
        {
            if (s_contactHooks.TryGetValue(t, out bool has)) return has;
            has = false;
            string[] names = [nameof(Behaviour.OnTriggerEnter), nameof(Behaviour.OnTriggerStay), nameof(Behaviour.OnTriggerExit),
                nameof(Behaviour.OnCollisionEnter), nameof(Behaviour.OnCollisionStay), nameof(Behaviour.OnCollisionExit),
                nameof(Behaviour.OnTriggerEnter2D), nameof(Behaviour.OnTriggerExit2D)];
            // Counts only true overrides: the method's first definition must be Behaviour's and
            // its declaring type another class, so a new method that merely shares a name does not
            // count.
            foreach (var mi in t.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
                if (mi.IsVirtual && mi.DeclaringType != typeof(Behaviour) && Array.IndexOf(names, mi.Name) >= 0 && mi.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                { has = true; break; }
            s_contactHooks[t] = has;
            return has;
        }
    }

    private static string HookName(EventKind k, bool trigger) => (k, trigger) switch
    {
        (EventKind.Enter, true) => "OnTriggerEnter",
        (EventKind.Stay, true) => "OnTriggerStay",
        (EventKind.Exit, true) => "OnTriggerExit",
        (EventKind.Enter, false) => "OnCollisionEnter",
        (EventKind.Stay, false) => "OnCollisionStay",
        _ => "OnCollisionExit",
    };

    internal void LogHookFailure(Behaviour b, string hook, Exception e)
    {
        string who = b.destroyed ? b.GetType().Name : $"{b.GameObject.Name}/{b.GetType().Name}";
        Engine.Log.Error($"{who}.{hook}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    internal enum EventKind : byte { None, Enter, Stay, Exit }

    internal sealed class ContactPair
    {
        public readonly Collider A, B;
        /// <summary>
        /// Refilled for each collision event of the pair, so a hook that keeps its Collision will
        /// see it change later.
        /// </summary>
        public readonly Collision colForA = new(), colForB = new();
        public bool trigger, touching, wasTouching, dead, hasImpact, resting;
        public int seenStep;
        public Vector3 normal, point, impact;
        /// <summary>
        /// sep is negative when overlapping; accN and accT are the normal and friction impulses
        /// summed over the step, and target is the relative normal speed the solver aims for.
        /// </summary>
        public float sep, accN, accT, invA, invB, target, mu, iA, iB;
        public Vector3 rA, rB;
        public Rigidbody? ba, bb;
        public EventKind kind;

        public ContactPair(Collider a, Collider b)
        {
            A = a;
            B = b;
            Collision.Link(colForA, colForB);
        }

        public ulong Key => ((ulong)(uint)A.InstanceId << 32) | (uint)B.InstanceId;

        public void Fill()
        {
            // impact is A's velocity relative to B, so its negative is B's relative to A.
            Collision.Fill(colForA, colForB, A, B, point, normal, -impact, normal * accN);
            colForA.contacts[0].Separation = sep;
            colForB.contacts[0].Separation = sep;
        }
    }
}
