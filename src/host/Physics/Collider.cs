using System.Numerics;

namespace Host.Physics;

/// <summary>How a query treats trigger colliders.</summary>
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

/// <summary>Surface properties of a collider: friction and bounciness in [0, 1].</summary>
public sealed class PhysicMaterial
{
    public string Name { get; set; } = "";
    public float DynamicFriction { get; set; } = 0.6f;
    public float StaticFriction { get; set; } = 0.6f;
    public float Bounciness { get; set; }
    public PhysicMaterial() { }
    public PhysicMaterial(string name, float friction = 0.6f, float bounciness = 0f)
    {
        Name = name; DynamicFriction = StaticFriction = friction; Bounciness = bounciness;
    }
}

/// <summary>The result of a ray or sphere cast.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public readonly Transform Transform => Collider.Transform;
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public readonly GameObject GameObject => Collider.GameObject;
}

/// <summary>One point of a contact between two colliders.</summary>
public struct ContactPoint
{
    public Vector3 Point;
    /// <summary>Points away from the other collider, towards this one.</summary>
    public Vector3 Normal;
    public float Separation;
    public Collider ThisCollider;
    public Collider OtherCollider;
}

/// <summary>
/// A contact between two colliders, as the collision hooks receive it: this side (<see cref="ThisCollider"/>) and
/// the other side (<see cref="Collider"/>, its object and body), the velocity of the other body relative to this one
/// (other − own; on enter, as they met), and the contact points. <see cref="Opposite"/> is the same contact as the
/// other side receives it (a pet's hit handed to the car it struck). The same instances are reused while the
/// contact lasts; copy what you keep.
/// </summary>
public sealed class Collision
{
    internal readonly ContactPoint[] contacts = new ContactPoint[1];
    /// <summary>The other side.</summary>
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>This side: the collider whose object receives the hook.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    public GameObject ThisGameObject => ThisCollider.GameObject;
    public Rigidbody? ThisRigidbody => ThisCollider.AttachedRigidbody;
    /// <summary>The contact seen from the other side.</summary>
    public Collision Opposite { get; internal set; } = null!;
    public Vector3 RelativeVelocity { get; internal set; }
    public Vector3 Impulse { get; internal set; }
    public ContactPoint[] Contacts => contacts;
    public int ContactCount => 1;
    public ContactPoint GetContact(int index) => contacts[index];

    /// <summary>
    /// A contact made by code (tests, scripted hits): <paramref name="self"/> meets <paramref name="other"/> at
    /// <paramref name="point"/>, <paramref name="normal"/> pointing towards <paramref name="self"/>, with the other
    /// body moving at <paramref name="relativeVelocity"/> relative to this one. Its <see cref="Opposite"/> is filled in.
    /// </summary>
    public static Collision Between(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        ArgumentNullException.ThrowIfNull(self);
        ArgumentNullException.ThrowIfNull(other);
        var a = new Collision();
        var b = new Collision();
        Link(a, b);
        Fill(a, b, self, other, point, normal, relativeVelocity, Vector3.Zero);
        return a;
    }

    internal static void Link(Collision a, Collision b)
    {
        a.Opposite = b;
        b.Opposite = a;
    }

    /// <summary>Fills both sides of one contact; <paramref name="normal"/> points towards <paramref name="self"/>.</summary>
    internal static void Fill(Collision forSelf, Collision forOther, Collider self, Collider other, Vector3 point, Vector3 normal,
        Vector3 relativeVelocity, Vector3 impulse)
    {
        forSelf.ThisCollider = self;
        forSelf.Collider = other;
        forSelf.RelativeVelocity = relativeVelocity;
        forSelf.Impulse = impulse;
        forSelf.contacts[0] = new ContactPoint { Point = point, Normal = normal, ThisCollider = self, OtherCollider = other };
        forOther.ThisCollider = other;
        forOther.Collider = self;
        forOther.RelativeVelocity = -relativeVelocity;
        forOther.Impulse = -impulse;
        forOther.contacts[0] = new ContactPoint { Point = point, Normal = -normal, ThisCollider = other, OtherCollider = self };
    }
}

/// <summary>A hit reported by a character controller while it moves.</summary>
public sealed class ControllerColliderHit
{
    public CharacterController Controller { get; internal set; } = null!;
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    /// <summary>The direction of the Move call that produced the hit (unit length).</summary>
    public Vector3 MoveDirection { get; internal set; }
    public float MoveLength { get; internal set; }
}

/// <summary>
/// Base of 3D colliders. A collider takes part in physics while it is enabled and its object is active; it belongs
/// to the nearest rigid body on itself or an ancestor.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private bool _enabled = true;
    internal PhysicsWorld? world;
    internal int worldIndex = -1;
    internal Rigidbody? attached;
    internal WorldShape shape;
    private int _shapeVersion = int.MinValue;
    internal Vector3 fatMin, fatMax;
    internal int stamp;
    internal bool active;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; world?.ColliderChanged(this); } }
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (destroyed || GameObject.IsTemplate || !GameObject.ActiveInHierarchy) return;
            if (value) Register(); else Unregister();
        }
    }

    public PhysicMaterial? Material { get; set; }
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (world == null) return GetComponentInParent<Rigidbody>();
            if (world.AttachmentsDirty) world.RefreshAttachments();
            return attached;
        }
    }
    /// <summary>Extra distance within which contacts between bodies count as touching.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    /// <summary>World-space bounding box.</summary>
    public Bounds Bounds
    {
        get
        {
            ref readonly var s = ref Shape;
            return Bounds.FromMinMax(s.Min, s.Max);
        }
    }

    /// <summary>The point on (or inside) the collider closest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) => Geom.ClosestPoint(Shape, position);
    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!Geom.Raycast(Shape, ray.Origin, ray.Direction, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit { Point = ray.GetPoint(t), Normal = n, Distance = t, Collider = this };
        return true;
    }

    internal ref WorldShape Shape
    {
        get
        {
            int v = Transform.Version;
            if (v != _shapeVersion)
            {
                shape = ComputeShape();
                _shapeVersion = v;
            }
            return ref shape;
        }
    }

    /// <summary>Call after changing a size parameter so the world shape is rebuilt.</summary>
    protected void ShapeChanged() => _shapeVersion = int.MinValue;

    internal abstract WorldShape ComputeShape();

    internal override void SystemEnable() { if (_enabled) Register(); }
    internal override void SystemDisable() => Unregister();
    internal override void SystemDestroy() => Unregister();
    internal override void AfterClone(Component original)
    {
        world = null; worldIndex = -1; attached = null; _shapeVersion = int.MinValue;
    }

    private void Register()
    {
        if (world != null) return;
        Engine.Current.Subsystem<PhysicsWorld>().AddCollider(this);
    }
    private void Unregister() => world?.RemoveCollider(this);

    protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = MathF.Max(0f, value); ShapeChanged(); } }

    internal override WorldShape ComputeShape()
        => WorldShape.Sphere(Transform.TransformPoint(_center), _radius * MaxAbs(Transform.LossyScale));
}

public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = Vector3.Abs(value); ShapeChanged(); } }

    internal override WorldShape ComputeShape()
        => WorldShape.Box(Transform.TransformPoint(_center), Transform.Rotation, _size * 0.5f * Vector3.Abs(Transform.LossyScale));
}

public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = MathF.Max(0f, value); ShapeChanged(); } }
    public float Height { get => _height; set { _height = MathF.Max(0f, value); ShapeChanged(); } }
    /// <summary>The local axis of the capsule: 0 X, 1 Y, 2 Z.</summary>
    public int Direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    internal override WorldShape ComputeShape() => CapsuleShape(Transform, _center, _radius, _height, _direction);

    internal static WorldShape CapsuleShape(Transform t, Vector3 center, float radius, float height, int direction)
    {
        Vector3 s = Vector3.Abs(t.LossyScale);
        Vector3 axis = direction == 0 ? Vec.Right : direction == 2 ? Vec.Forward : Vec.Up;
        float along = direction == 0 ? s.X : direction == 2 ? s.Z : s.Y;
        float across = direction == 0 ? MathF.Max(s.Y, s.Z) : direction == 2 ? MathF.Max(s.X, s.Y) : MathF.Max(s.X, s.Z);
        float r = radius * across;
        float half = MathF.Max(height * along * 0.5f - r, 0f);
        Vector3 c = t.TransformPoint(center);
        Vector3 w = t.TransformDirection(axis);
        return WorldShape.Capsule(c - w * half, c + w * half, r);
    }
}

/// <summary>
/// A height field over a rectangle starting at the object's position (rotation and scale are not applied).
/// Heights are a grid [row z, column x] of values in [0, 1] scaled by <see cref="Size"/>.Y.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private float[,] _heights = new float[2, 2];
    private Vector3 _size = new(10, 1, 10);
    private Vector3 _origin;

    public Vector3 Size { get => _size; set { _size = Vector3.Max(Vector3.Abs(value), new Vector3(1e-3f)); ShapeChanged(); } }
    public int Resolution => _heights.GetLength(1);
    public float CellSize => MathF.Min(_size.X / (_heights.GetLength(1) - 1), _size.Z / (_heights.GetLength(0) - 1));

    /// <summary>Sets the grid (at least 2×2, values in [0, 1]) and the world size it covers.</summary>
    public void SetHeights(float[,] heights, Vector3 size)
    {
        ArgumentNullException.ThrowIfNull(heights);
        if (heights.GetLength(0) < 2 || heights.GetLength(1) < 2) throw new ArgumentException("a height grid needs at least 2×2 samples", nameof(heights));
        _heights = (float[,])heights.Clone();
        Size = size;
    }
    public float[,] GetHeights() => (float[,])_heights.Clone();

    /// <summary>World height of the surface at (x, z), clamped to the terrain's rectangle.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        _ = Shape;
        return HeightAt(worldPosition.X, worldPosition.Z);
    }

    internal float HeightAt(float x, float z)
    {
        int cols = _heights.GetLength(1), rows = _heights.GetLength(0);
        float u = Maths.Clamp((x - _origin.X) / _size.X, 0f, 1f) * (cols - 1);
        float v = Maths.Clamp((z - _origin.Z) / _size.Z, 0f, 1f) * (rows - 1);
        int i = Math.Min((int)u, cols - 2), j = Math.Min((int)v, rows - 2);
        float fu = u - i, fv = v - j;
        float h00 = _heights[j, i], h10 = _heights[j, i + 1], h01 = _heights[j + 1, i], h11 = _heights[j + 1, i + 1];
        float h = (h00 * (1 - fu) + h10 * fu) * (1 - fv) + (h01 * (1 - fu) + h11 * fu) * fv;
        return _origin.Y + h * _size.Y;
    }

    internal Vector3 NormalAt(float x, float z)
    {
        float e = CellSize * 0.5f;
        float dx = HeightAt(x + e, z) - HeightAt(x - e, z);
        float dz = HeightAt(x, z + e) - HeightAt(x, z - e);
        return Vector3.Normalize(new Vector3(-dx, 2f * e, -dz));
    }

    internal override WorldShape ComputeShape()
    {
        _origin = Transform.Position;
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (float h in _heights) { lo = MathF.Min(lo, h); hi = MathF.Max(hi, h); }
        return new WorldShape
        {
            Kind = ShapeKind.Terrain, Terrain = this, Q = Quaternion.Identity,
            C = _origin + _size * 0.5f,
            Min = new Vector3(_origin.X, _origin.Y + lo * _size.Y - 0.01f, _origin.Z),
            Max = new Vector3(_origin.X + _size.X, _origin.Y + hi * _size.Y + 0.01f, _origin.Z + _size.Z),
        };
    }

    internal override void AfterClone(Component original)
    {
        base.AfterClone(original);
        _heights = (float[,])_heights.Clone();
    }
}
