using System.Numerics;

namespace Host.Physics;

/// <summary>
/// A spring between this object's rigid body and <see cref="ConnectedBody"/> (or a fixed point in the world when
/// none): each physics step it pulls the two anchors together once they are further apart than
/// <see cref="MaxDistance"/>, with force <see cref="Spring"/> × stretch, less <see cref="Damper"/> × the speed at
/// which they part. A kinematic or missing body on one side takes no force; the other takes it all.
/// </summary>
public sealed class SpringJoint : Behaviour
{
    public Rigidbody? ConnectedBody { get; set; }
    /// <summary>The anchor in this object's space.</summary>
    public Vector3 Anchor { get; set; }
    /// <summary>The anchor in the connected body's space (world space without one).</summary>
    public Vector3 ConnectedAnchor { get; set; }
    public float Spring { get; set; } = 10f;
    public float Damper { get; set; } = 0.2f;
    /// <summary>Slack: the anchors may be this far apart before the spring pulls.</summary>
    public float MaxDistance { get; set; }

    /// <summary>The anchors' distance after the last step.</summary>
    public float CurrentDistance { get; private set; }

    private Rigidbody? _body;

    protected internal override void Awake() => _body = GetComponent<Rigidbody>();

    /// <summary>Connects the spring to a body; its anchor is the body's origin.</summary>
    public void Connect(Rigidbody? body)
    {
        ConnectedBody = body;
        ConnectedAnchor = Vector3.Zero;
    }

    protected internal override void FixedUpdate()
    {
        _body ??= GetComponent<Rigidbody>();
        Vector3 a = Transform.TransformPoint(Anchor);
        bool connected = ConnectedBody is { } cb && cb.Exists();
        Vector3 b = connected ? ConnectedBody!.Transform.TransformPoint(ConnectedAnchor) : ConnectedAnchor;
        Vector3 d = b - a;
        float dist = d.Length();
        CurrentDistance = dist;
        if (dist <= MaxDistance || dist < 1e-6f) return;
        Vector3 axis = d / dist;
        Vector3 va = _body is { IsKinematic: false } ? _body.GetPointVelocity(a) : Vector3.Zero;
        Vector3 vb = connected && ConnectedBody!.IsKinematic == false ? ConnectedBody.GetPointVelocity(b) : Vector3.Zero;
        float parting = Vector3.Dot(vb - va, axis);
        float f = Spring * (dist - MaxDistance) + Damper * parting;
        Vector3 force = axis * f;
        bool aMoves = _body is { IsKinematic: false };
        bool bMoves = connected && !ConnectedBody!.IsKinematic;
        if (aMoves) _body!.AddForceAtPosition(force, a);
        if (bMoves) ConnectedBody!.AddForceAtPosition(-force, b);
    }
}
