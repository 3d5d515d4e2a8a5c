/*
 * Supplies the mesh that gets drawn for an object, either shared, privately copied or deformed by
 * blend shapes. MeshFilter holds the mesh and tracks whether it belongs to this object alone, and
 * MeshRenderer finds that filter on demand and draws what it holds. SkinnedMeshRenderer bypasses
 * the filter: it keeps its own shared mesh and bakes the weighted shape deltas into a second mesh
 * when DrawMesh is read. Bounds goes through DrawMesh too, so asking for bounds can trigger a
 * bake. Each AfterClone override separates a clone from state it would otherwise share with its
 * source.
 */
using System.Numerics;

namespace Host.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    /// <summary>
    /// True when _mesh belongs to this object alone, so it may be edited in place and has to be
    /// copied for a clone.
    /// </summary>
    private bool _owns;

    public Mesh? SharedMesh
    {
        get => _mesh;
        // Assigning here gives up ownership, so the next read of Mesh makes a new copy instead of
        // editing the shared one.
        set { _mesh = value; _owns = false; }
    }

    /// <summary>This object's own mesh: the first read copies the shared one, so edits touch no other object.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (!_owns && _mesh != null) { _mesh = _mesh.Copy(); _owns = true; }
            return _mesh;
        }
        // An assigned mesh counts as owned at once, so later reads return that same instance
        // without copying it.
        set { _mesh = value; _owns = true; }
    }

    internal override void AfterClone(Component original)
    {
        // An owned mesh is copied again, or edits through the clone would show on the source; a
        // mesh that isn't owned stays shared.
        if (_owns && _mesh != null) _mesh = _mesh.Copy();
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material, lit by the scene's lights.</summary>
public class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>The mesh drawn this frame (the filter's, or a deformed one for blend shapes).</summary>
    public virtual Mesh? DrawMesh
    {
        get
        {
            // The lookup is cached and repeated only while no filter is known or the known one was
            // destroyed, so a replaced filter is picked up.
            if (_filter == null || _filter.destroyed) _filter = GetComponent<MeshFilter>();
            // Reads SharedMesh rather than Mesh, because reading Mesh would make a private copy
            // just for drawing.
            return _filter?.SharedMesh;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var m = DrawMesh;
            // Without a mesh the bounds shrink to a zero-size box at the object's position.
            if (m == null) return new Bounds(Transform.Position, Vector3.Zero);
            return m.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    internal override void AfterClone(Component original)
    {
        base.AfterClone(original);
        // Forces a new lookup, so the clone draws from its own filter and not the source's.
        _filter = null;
    }
}

/// <summary>
/// A mesh renderer with named blend shapes: weights 0..100 move the mesh's vertices by its shape deltas, or scale a
/// part of the model (shapes added with <see cref="AddPartShape"/>) for models built from primitives.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    private Mesh? _shared;
    private Mesh? _baked;
    /// <summary>
    /// One weight per shape, in the combined order: mesh shapes first, then part shapes.
    /// </summary>
    private float[] _weights = [];
    /// <summary>
    /// Version of _shared that _baked was built from; -1 means a bake is due.
    /// </summary>
    private int _bakedFromVersion = -1;
    private bool _weightsDirty = true;
    private readonly List<PartShape> _parts = new();

    private sealed record PartShape(string Name, Transform Part, Vector3 BaseScale, Vector3 FullScale);

    public Mesh? SharedMesh
    {
        get => _shared;
        set { _shared = value; _bakedFromVersion = -1; _weightsDirty = true; }
    }

    private int MeshShapes => _shared?.BlendShapeCount ?? 0;
    public int BlendShapeCount => MeshShapes + _parts.Count;

    /// <summary>A shape that scales <paramref name="part"/> from its current local scale (weight 0) to <paramref name="fullScale"/> (100).</summary>
    public int AddPartShape(string name, Transform part, Vector3 fullScale)
    {
        // The part's scale at this moment becomes its weight 0 pose, so call this before anything
        // else scales the part.
        _parts.Add(new PartShape(name, part, part.LocalScale, fullScale));
        EnsureWeights();
        return BlendShapeCount - 1;
    }

    public int GetBlendShapeIndex(string name)
    {
        int i = _shared?.GetBlendShapeIndex(name) ?? -1;
        if (i >= 0) return i;
        int p = _parts.FindIndex(x => x.Name == name);
        // Part indexes follow the mesh's: with 3 mesh shapes, the second part shape has index 4.
        // On equal names the mesh shape wins.
        return p < 0 ? -1 : MeshShapes + p;
    }

    public string GetBlendShapeName(int index) => index < MeshShapes ? _shared!.GetBlendShapeName(index) : _parts[index - MeshShapes].Name;

    public float GetBlendShapeWeight(int index)
    {
        EnsureWeights();
        return (uint)index < (uint)_weights.Length ? _weights[index] : 0f;
    }

    public void SetBlendShapeWeight(int index, float weight)
    {
        EnsureWeights();
        // The cast turns a negative index into a huge number, so one comparison rejects both ends.
        // Reading a weight out of range gives 0, but setting one throws.
        if ((uint)index >= (uint)_weights.Length) throw new ArgumentOutOfRangeException(nameof(index), $"no blend shape {index} (of {_weights.Length})");
        weight = Maths.Clamp(weight, 0f, 100f);
        if (_weights[index] == weight) return;
        _weights[index] = weight;
        if (index >= MeshShapes)
        {
            var p = _parts[index - MeshShapes];
            // Part shapes act on the transform at once and need no bake: at weight 25, a base
            // scale of 1 and a full scale of 3 give 1.5.
            if (p.Part.Exists()) p.Part.LocalScale = Vector3.Lerp(p.BaseScale, p.FullScale, weight / 100f);
        }
        else _weightsDirty = true;
    }

    public void SetBlendShapeWeight(string name, float weight)
    {
        int i = GetBlendShapeIndex(name);
        if (i < 0) { Engine.Current.Log.Warning($"{GameObject.Name}: no blend shape named '{name}'"); return; }
        SetBlendShapeWeight(i, weight);
    }

    private void EnsureWeights()
    {
        // The shape count follows the mesh and the added parts, so the array is resized on use;
        // existing weights stay and new slots start at 0.
        if (_weights.Length != BlendShapeCount) Array.Resize(ref _weights, BlendShapeCount);
    }

    /// <summary>The mesh with the current weights applied (recomputed only when weights or the mesh change).</summary>
    public override Mesh? DrawMesh
    {
        get
        {
            if (_shared == null) return null;
            if (_shared.BlendShapeCount == 0) return _shared;
            EnsureWeights();
            bool any = false;
            for (int s = 0; s < _shared.BlendShapeCount; s++) any |= _weights[s] != 0f;
            // With all mesh weights at 0 the shared mesh is drawn directly, which saves the bake.
            if (!any) return _shared;
            if (!_weightsDirty && _bakedFromVersion == _shared.Version && _baked != null) return _baked;
            _baked ??= new Mesh(_shared.Name + " (Deformed)");
            var src = _shared.VertexSpan;
            var srcN = _shared.NormalSpan;
            // The last bake's buffer is reused while the vertex count matches, so animating
            // weights needn't allocate a new vertex array each time.
            var v = _baked.VertexCount == src.Length ? _baked.VertexBuffer : new Vector3[src.Length];
            var n = _baked.VertexCount == src.Length && _baked.NormalBuffer.Length == src.Length ? _baked.NormalBuffer : new Vector3[src.Length];
            // Every bake restarts from the undeformed vertices; adding deltas to the previous
            // result would pile them up.
            src.CopyTo(v);
            if (srcN.Length == src.Length) srcN.CopyTo(n);
            for (int s = 0; s < _shared.blendShapes.Count; s++)
            {
                // Weights become fractions: at 50, a delta of 2 moves a vertex by 1.
                float w = _weights[s] / 100f;
                if (w == 0f) continue;
                var shape = _shared.blendShapes[s];
                for (int i = 0; i < v.Length; i++) v[i] += shape.DeltaVertices[i] * w;
                if (shape.DeltaNormals != null)
                    for (int i = 0; i < n.Length; i++) n[i] += shape.DeltaNormals[i] * w;
            }
            // New arrays have to be handed to the mesh along with the other vertex data. Vertices
            // edited in place only need new bounds and a change mark.
            if (!ReferenceEquals(v, _baked.VertexBuffer))
                _baked.SetData(v, n, _shared.UvSpan.ToArray(), _shared.TriangleSpan.ToArray(), _shared.ColorSpan.Length > 0 ? _shared.ColorSpan.ToArray() : null);
            else
            {
                _baked.RecalculateBounds();
                _baked.MarkChanged();
            }
            _bakedFromVersion = _shared.Version;
            _weightsDirty = false;
            return _baked;
        }
    }

    internal override void AfterClone(Component original)
    {
        base.AfterClone(original);
        // Gives the clone its own weights, since a shared array would let either object change the
        // other's.
        _weights = (float[])_weights.Clone();
        // The bake is written in place, so the clone must drop it and build its own.
        _baked = null;
        _bakedFromVersion = -1;
        _weightsDirty = true;
    }
}
