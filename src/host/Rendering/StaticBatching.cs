using System.Numerics;

namespace Host.Rendering;

/// <summary>
/// Static batching: the mesh renderers under a root that never move are merged into a few meshes, one set per
/// material (split where a mesh would pass <see cref="MaxVertices"/>, the drawing layer's 16-bit index limit). The
/// merged meshes hang under the root in its own space; the originals keep their objects and colliders but stop
/// drawing. Skinned renderers, particle systems, inactive objects and disabled renderers are left alone.
/// </summary>
public static class StaticBatching
{
    public const int MaxVertices = 65000;
    public const string BatchPrefix = "Static Batch ";

    /// <summary>What one merge did.</summary>
    public readonly record struct Result(int Merged, int Batches, int Triangles);

    /// <summary>
    /// Merges the static renderers under <paramref name="root"/> (its own included). With
    /// <paramref name="bakeColours"/>, plain materials (opaque, lit, untextured, no emission) that differ only in colour
    /// share one batch: their colour goes into the vertex colours of a white material.
    /// </summary>
    public static Result Combine(GameObject root, Func<MeshRenderer, bool>? include = null, bool bakeColours = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        var toRoot = Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        var groups = new Dictionary<Material, List<(Mesh mesh, Matrix4x4 m, Color tint)>>(ReferenceEqualityComparer.Instance);
        Material? plain = null;
        var order = new List<Material>();
        int mergedCount = 0;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (r is SkinnedMeshRenderer || !r.Enabled || !r.GameObject.ActiveInHierarchy) continue;
            if (r.GameObject.Name.StartsWith(BatchPrefix, StringComparison.Ordinal)) continue;
            if (include != null && !include(r)) continue;
            var mesh = r.GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh == null || mesh.VertexCount == 0) continue;
            var m = r.Transform.LocalToWorldMatrix * toRoot;
            for (int part = 0; part < mesh.SubMeshCount; part++)
            {
                var mat = r.GetSharedMaterial(part) ?? r.SharedMaterial;
                if (mat == null) continue;
                var tint = Color.White;
                if (bakeColours && IsPlain(mat))
                {
                    tint = mat.Color;
                    mat = plain ??= new Material(Color.White) { Name = "Static Colours" };
                }
                if (!groups.TryGetValue(mat, out var list))
                {
                    groups[mat] = list = new();
                    order.Add(mat);
                }
                list.Add((mesh.SubMeshView(part), m, tint));
            }
            r.Enabled = false;
            mergedCount++;
        }
        // the vertex work of each material is independent: merge them side by side, then make the objects here
        var merged = new List<MergedPart>[order.Count];
        Parallel.For(0, order.Count, i => merged[i] = Merge(groups[order[i]]));
        int batches = 0, triangles = 0;
        for (int i = 0; i < order.Count; i++)
        {
            var mat = order[i];
            foreach (var part in merged[i])
            {
                var go = new GameObject(BatchPrefix + mat.Name + " " + batches);
                go.Transform.SetParent(root.Transform, false);
                go.Layer = root.Layer;
                var combined = new Mesh(go.Name);
                combined.SetData(part.Vertices, part.Normals, part.Uv, part.Triangles, part.Colors);
                combined.RecalculateBounds();
                go.AddComponent<MeshFilter>().SharedMesh = combined;
                go.AddComponent<MeshRenderer>().SharedMaterial = mat;
                batches++;
                triangles += part.Triangles.Length / 3;
            }
        }
        return new Result(merged.Length == 0 ? 0 : mergedCount, batches, triangles);
    }

    private sealed record MergedPart(Vector3[] Vertices, Vector3[] Normals, Vector2[] Uv, Color[]? Colors, int[] Triangles);

    private static bool IsPlain(Material m)
        => m.MainTexture == null && !m.Unlit && !m.IsTransparent && m.EmissionColor.R <= 0f && m.EmissionColor.G <= 0f && m.EmissionColor.B <= 0f;

    private static List<MergedPart> Merge(List<(Mesh mesh, Matrix4x4 m, Color tint)> parts)
    {
        var result = new List<MergedPart>();
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var tris = new List<int>();
        bool anyColors = false;
        foreach (var (mesh, _, tint) in parts) anyColors |= mesh.ColorSpan.Length == mesh.VertexCount || tint != Color.White;
        void Flush()
        {
            if (tris.Count == 0) return;
            result.Add(new MergedPart(verts.ToArray(), normals.ToArray(), uvs.ToArray(), anyColors ? colors.ToArray() : null, tris.ToArray()));
            verts.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); tris.Clear();
        }
        foreach (var (mesh, m, tint) in parts)
        {
            var v = mesh.VertexSpan;
            if (verts.Count + v.Length > MaxVertices) Flush();
            if (v.Length > MaxVertices) continue;
            var n = mesh.NormalSpan;
            var uv = mesh.UvSpan;
            var c = mesh.ColorSpan;
            var t = mesh.TriangleSpan;
            int start = verts.Count;
            bool mirrored = m.GetDeterminant() < 0f;
            Matrix4x4.Invert(m, out var invM);
            var nm = Matrix4x4.Transpose(invM);
            for (int i = 0; i < v.Length; i++)
            {
                verts.Add(Vector3.Transform(v[i], m));
                normals.Add(i < n.Length ? SafeNormal(Vector3.TransformNormal(n[i], nm)) : Vector3.UnitY);
                uvs.Add(i < uv.Length ? uv[i] : Vector2.Zero);
                var vc = i < c.Length && c.Length == v.Length ? c[i] : Color.White;
                colors.Add(new Color(vc.R * tint.R, vc.G * tint.G, vc.B * tint.B, vc.A * tint.A));
            }
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                // a mirrored transform flips the winding; keep the faces facing out
                tris.Add(start + t[i]);
                tris.Add(start + (mirrored ? t[i + 2] : t[i + 1]));
                tris.Add(start + (mirrored ? t[i + 1] : t[i + 2]));
            }
        }
        Flush();
        return result;
    }

    private static Vector3 SafeNormal(Vector3 n)
    {
        float l = n.Length();
        return l > 1e-8f ? n / l : Vector3.UnitY;
    }
}
