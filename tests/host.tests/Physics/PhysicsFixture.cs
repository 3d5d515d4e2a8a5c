/*
 * Gives the physics tests a private engine and short builders for boxes, spheres, floors and
 * bodies, plus a component that logs contact hooks. xUnit creates a new fixture object for each
 * test case and disposes it afterwards, so a scene does not carry over from one case to the next.
 * A test builds objects, adds recorders, steps Host and reads the results.
 */
using System.Numerics;
using Host.Testing;

namespace Host.Tests.PhysicsTests;

using Host.Physics;

/// <summary>A headless engine stepping one fixed step per frame, and helpers to build small physics scenes.</summary>
public abstract class PhysicsFixture : IDisposable
{
    /// <summary>
    /// Also the host's frame length, so frames turn directly into time: Step(3) is 0.06 s. Tests
    /// use it to work out the distance covered in one frame.
    /// </summary>
    protected const float Dt = 0.02f;
    protected HeadlessHost Host { get; } = new(new HeadlessOptions { FrameSeconds = Dt, InMemoryPrefs = true });
    protected PhysicsWorld World => Host.Engine.Subsystem<PhysicsWorld>();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var b = go.AddComponent<BoxCollider>();
        b.Size = size;
        return b;
    }

    protected static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var s = go.AddComponent<SphereCollider>();
        s.Radius = radius;
        return s;
    }

    /// <summary>
    /// The box is 1 thick and centred half a unit lower, so y is the height of its top. Tests look
    /// it up and match events by the name "Floor".
    /// </summary>
    protected static BoxCollider Floor(float y = 0f, float size = 40f) => Box("Floor", new Vector3(0, y - 0.5f, 0), new Vector3(size, 1, size));

    /// <summary>
    /// A collider without this stays static. Adding a body to it lets it fall, because gravity is
    /// on unless the test turns it off.
    /// </summary>
    protected static Rigidbody Body(Collider c, float mass = 1f)
    {
        var rb = c.GameObject.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }
}

/// <summary>Records every contact hook it receives, as "Kind:OtherName".</summary>
public sealed class ContactRecorder : Behaviour
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Set by enter and stay but not by exit, so it still holds the last touch after the objects
    /// have parted.
    /// </summary>
    public Collision? LastCollision;
    /// <summary>
    /// Written on enter only, so later stays do not overwrite the speed of the impact.
    /// </summary>
    public Vector3 EnterRelativeVelocity;
    public ControllerColliderHit? LastHit;
    public int Hits;

    /// <summary>
    /// Matches the start of the text, so the prefix sets how wide the count is: "Collision" takes
    /// in enter, stay and exit, "CollisionEnter:Ball" just one kind and name. "TriggerEnter" also
    /// matches the 2D entries.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
    /// <summary>
    /// Empties the event list only; the last collision, the last hit and the hit count keep their
    /// values.
    /// </summary>
    public void Clear() => Events.Clear();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter:" + other.GameObject.Name);
    protected internal override void OnTriggerStay(Collider other) => Events.Add("TriggerStay:" + other.GameObject.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.GameObject.Name);
    protected internal override void OnCollisionEnter(Collision c)
    {
        Events.Add("CollisionEnter:" + c.GameObject.Name);
        LastCollision = c;
        EnterRelativeVelocity = c.RelativeVelocity;
    }
    protected internal override void OnCollisionStay(Collision c) { Events.Add("CollisionStay:" + c.GameObject.Name); LastCollision = c; }
    protected internal override void OnCollisionExit(Collision c) => Events.Add("CollisionExit:" + c.GameObject.Name);
    protected internal override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        Hits++;
        LastHit = hit;
        Events.Add("Hit:" + hit.GameObject.Name);
    }
    protected internal override void OnTriggerEnter2D(Collider2D other) => Events.Add("TriggerEnter2D:" + other.GameObject.Name);
    protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add("TriggerExit2D:" + other.GameObject.Name);
}
