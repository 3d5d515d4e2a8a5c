namespace Host.Physics;

/// <summary>Base of 3D colliders (box, sphere, capsule …).</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    public bool Enabled { get; set; } = true;
}

/// <summary>A contact between two colliders, as the collision hooks receive it.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public System.Numerics.Vector3 RelativeVelocity { get; internal set; }
}

/// <summary>A hit reported by a character controller while it moves.</summary>
public sealed class ControllerColliderHit
{
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public System.Numerics.Vector3 Point { get; internal set; }
    public System.Numerics.Vector3 Normal { get; internal set; }
    public System.Numerics.Vector3 MoveDirection { get; internal set; }
    public float MoveLength { get; internal set; }
}

/// <summary>Base of 2D colliders (point and ray queries on screen-space boards).</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }
}
