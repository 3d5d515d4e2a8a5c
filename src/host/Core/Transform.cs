/*
 * Implements a node of the scene hierarchy: it stores a local pose and derives the world matrix
 * and rotation from it on demand. Changes to the pose or the parent end in MarkDirty, which flags
 * the node and its whole subtree; the next world read goes through Refresh, which brings the
 * ancestors up to date first. World setters convert their value into the parent's space and store
 * only local values. The parent link and the parent's child list describe the same relation and
 * are changed together in SetParent.
 */
using System.Numerics;

namespace Host;

/// <summary>Position, rotation and scale in a parent hierarchy. World values are cached and recomputed when dirty.</summary>
public sealed class Transform : Component
{
    /// <summary>
    /// List order is sibling order; the sibling methods only reorder it and leave the pose alone,
    /// so they need no MarkDirty.
    /// </summary>
    internal readonly List<Transform> children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// This and _worldRotation are valid only while _dirty is false; read them through Refresh.
    /// </summary>
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    /// <summary>Bumped whenever this transform or an ancestor moves (renderers and physics use it to skip unchanged work).</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Walks up from the new parent before anything is changed, so a refused call leaves the
        // hierarchy as it was. A cycle would make the loops over ancestors endless.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        bool wasActive = GameObject.ActiveInHierarchy;
        // The world pose must be read before relinking, since afterwards it would be worked out
        // against the new parent.
        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;
        _parent?.children.Remove(this);
        _parent = parent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            if (parent == null)
            {
                _localPosition = wp; _localRotation = wr; _localScale = ws;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(wp);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                Vector3 ps = parent.LossyScale;
                // Scale is carried over per axis: world 2 under a parent of 4 becomes local 0.5.
                // Parent rotation is ignored, as in LossyScale, so under a rotated, unevenly
                // scaled parent the shape may still change.
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        MarkDirty();
        bool nowActive = GameObject.ActiveInHierarchy;
        // Told last, when links and pose are already in place, and only if the move changed the
        // effective active state. Templates are left out.
        if (wasActive != nowActive && !GameObject.isTemplate) Engine.Current.OnHierarchyActiveChanged(GameObject, nowActive);
    }
    /// <summary>
    /// A parent scale of about zero would give infinity or NaN, so the world value is kept as the
    /// local one.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent.children.Remove(this);
        _parent.children.Add(this);
    }
    public void SetAsFirstSibling()
    {
        if (_parent == null) return;
        _parent.children.Remove(this);
        _parent.children.Insert(0, this);
    }
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent.children.Remove(this);
        // The index counts positions after removal: in A, B, C, moving A to 2 gives B, C, A, and 9
        // is clamped to the same place.
        _parent.children.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
    }
    /// <summary>
    /// A root has no sibling list and reports 0.
    /// </summary>
    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? 0;

    /// <summary>Finds a child by name or by a "a/b/c" path of names.</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        // Each part takes the first live child of that name and never backtracks: with two
        // children "a" where only the second holds "b", "a/b" gives null.
        foreach (var part in path.Split('/'))
        {
            if (cur == null) return null;
            Transform? next = null;
            foreach (var c in cur.children)
                if (!c.destroyed && c.GameObject.Name == part) { next = c; break; }
            cur = next;
        }
        return cur;
    }
    /// <summary>Depth-first search of all descendants by name.</summary>
    public Transform? FindDeep(string name)
    {
        // A child's whole subtree is searched before its next sibling, and this transform itself
        // is not tested. A destroyed child can't match, but its descendants are still searched.
        foreach (var c in children)
        {
            if (c.GameObject.Name == name && !c.destroyed) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }
    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    public Vector3 LocalEulerAngles { get => Rot.ToEuler(_localRotation); set => LocalRotation = Rot.Euler(value); }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        // Under an unrotated, unscaled parent at (10, 0, 0), setting (12, 0, 0) stores (2, 0, 0).
        set { _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value); MarkDirty(); }
    }
    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // World rotation is parent * local, so the local one is the parent's inverse * world.
        set { _localRotation = _parent == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value); MarkDirty(); }
    }
    public Vector3 EulerAngles { get => Rot.ToEuler(Rotation); set => Rotation = Rot.Euler(value); }
    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = _localScale;
            // A plain product of local scales up to the root, worked out on each read rather than
            // cached.
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }
    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _world; } }
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            // A zero scale on an axis leaves no inverse; identity is returned, and
            // InverseTransformPoint then gives its input back.
            return Matrix4x4.Invert(_world, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Vector3 Forward { get => Vector3.Transform(Vec.Forward, Rotation); set => Rotation = Rot.LookRotation(value); }
    /// <summary>
    /// Setting Right or Up replaces the whole rotation with the one taking the base axis to the
    /// value; the current rotation plays no part.
    /// </summary>
    public Vector3 Right { get => Vector3.Transform(Vec.Right, Rotation); set => Rotation = Rot.FromToRotation(Vec.Right, value); }
    public Vector3 Up { get => Vector3.Transform(Vec.Up, Rotation); set => Rotation = Rot.FromToRotation(Vec.Up, value); }

    public Vector3 TransformPoint(Vector3 p) { Refresh(); return Vector3.Transform(p, _world); }
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    /// <summary>
    /// Applies scale and rotation but no translation, whereas TransformDirection only rotates: at
    /// scale 2 a unit vector comes out 2 long here and 1 there.
    /// </summary>
    public Vector3 TransformVector(Vector3 v) { Refresh(); return Vector3.TransformNormal(v, _world); }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }
    public void Translate(Vector3 delta, bool relativeToSelf = true)
        => Position += relativeToSelf ? TransformDirection(delta) : delta;
    /// <summary>Rotates by Euler degrees, in local space (default) or world space.</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = Rot.Euler(eulerDegrees);
        // The right-hand quaternion acts first, so this order turns about the transform's own axes
        // and the one below about the world's.
        if (relativeToSelf) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }
    public void Rotate(Vector3 axis, float degrees, bool relativeToSelf = true)
    {
        if (relativeToSelf) LocalRotation = _localRotation * Rot.AngleAxis(degrees, axis);
        else Rotation = Rot.AngleAxis(degrees, axis) * Rotation;
    }
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rot.AngleAxis(degrees, axis);
        // Swings the offset from the point, then turns the orientation by the same amount, so the
        // same side keeps facing the point.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }
    public void LookAt(Vector3 target) => LookAt(target, Vec.Up);
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 d = target - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation is left as it
        // is.
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = Rot.LookRotation(d, worldUp);
    }
    public void LookAt(Transform target) => LookAt(target.Position);

    private void MarkDirty()
    {
        // A transform already dirty still bumps versions down its subtree, so moves that no one
        // read in between are counted too. Each pose change therefore costs a walk over all
        // descendants.
        if (_dirty) { Version++; PropagateDirty(); return; }
        _dirty = true;
        Version++;
        PropagateDirty();
    }
    private void PropagateDirty()
    {
        foreach (var c in children)
        {
            // Refresh trusts a clean flag without looking at ancestors, so every descendant has to
            // be flagged here.
            c._dirty = true;
            c.Version++;
            c.PropagateDirty();
        }
    }
    private void Refresh()
    {
        if (!_dirty) return;
        // Numerics matrices act on row vectors, so the leftmost applies first: scale, then
        // rotation, then translation.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's properties refreshes it first, so the recursion climbs until it
            // meets a clean ancestor or the root. Matrices compose local * parent, quaternions
            // parent * local.
            _world = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }

    /// <summary>Copies local pose from another transform (used when cloning).</summary>
    internal void CopyLocal(Transform other)
    {
        // Fields are written directly so that the three changes cost one MarkDirty; parent and
        // children are not copied.
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }
}
