/*
 * Checks StaticBatching.Combine, which merges the enabled renderers under a root into one mesh per
 * material and disables the renderers it merged. The tests build a small scene inside Engine.Build
 * with the Part helper, combine it, then find the batches among the root's children. They cover
 * the space the merged vertices are in, the vertex limit, the filter, and the option that moves
 * plain colours into the vertices.
 */
using System.Numerics;
using Host.Rendering;
using Host.Testing;

namespace Host.Tests.Rendering;

public class StaticBatchingTests
{
    /// <summary>
    /// Builds one prop whose position, scale and turn are relative to the parent. The local values
    /// are set after SetParent, so they hold in the parent's space wherever the root stands.
    /// </summary>
    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material mat, Vector3 at, Vector3 scale, float yaw = 0f)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = scale;
        go.Transform.LocalRotation = Rot.Euler(0, yaw, 0);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = mat;
        return r;
    }

    [Fact]
    public void Props_merge_into_one_mesh_per_material_in_the_roots_space()
    {
        using var host = new HeadlessHost();
        var red = new Material(Color.Red) { Name = "Red" };
        var blue = new Material(Color.Blue) { Name = "Blue" };
        var cube = Primitives.Box(Vector3.One);
        // Assigned inside the Build callback, which must have run before Combine reads it.
        GameObject root = null!;
        var parts = new List<MeshRenderer>();
        MeshRenderer skipped = null!;
        host.Engine.Build(() =>
        {
            root = new GameObject("Props");
            // The root is moved off the origin so that vertices stored in world space would be
            // shifted twice in the bounds checked below.
            root.Transform.Position = new Vector3(10, 0, 0);
            for (int i = 0; i < 5; i++) parts.Add(Part(root.Transform, "Red" + i, cube, red, new Vector3(i * 2, 0, 0), Vector3.One));
            // Two long in X, then turned 90° about Y, so its long side must end up along Z after
            // merging.
            parts.Add(Part(root.Transform, "Blue", cube, blue, new Vector3(0, 3, 0), new Vector3(2, 1, 1), 90f));
            skipped = Part(root.Transform, "Off", cube, blue, Vector3.Zero, Vector3.One);
            skipped.Enabled = false;
        });
        var result = StaticBatching.Combine(root);
        // Five red and one blue: the disabled renderer is left out, although its material has a
        // batch.
        Assert.Equal(6, result.Merged);
        Assert.Equal(2, result.Batches);
        Assert.Equal(6 * cube.TriangleCount, result.Triangles);
        Assert.All(parts, p => Assert.False(p.Enabled));
        // The merged parts are disabled and so is Off, so the enabled renderers left are the
        // batches.
        var batches = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled).ToList();
        Assert.Equal(2, batches.Count);
        var redBatch = batches.Single(b => b.SharedMaterial == red);
        var mesh = redBatch.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(5 * cube.VertexCount, mesh.VertexCount);
        // the merged mesh covers what the parts covered, in the root's space
        var b = redBatch.Bounds;
        // The red cubes stand at X 0 to 8 with half size 0.5. With the root at 10 the world bounds
        // run from 9.5 to 18.5.
        Assert.Equal(new Vector3(10 - 0.5f, -0.5f, -0.5f), b.Min);
        Assert.Equal(new Vector3(10 + 8.5f, 0.5f, 0.5f), b.Max);
        // the turned blue box lies along Z
        var blueMesh = batches.Single(x => x.SharedMaterial == blue).GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(2f, blueMesh.Bounds.Size.Z, 3);
        Assert.Equal(1f, blueMesh.Bounds.Size.X, 3);
        // merging again finds nothing new
        Assert.Equal(0, StaticBatching.Combine(root).Merged);
    }

    [Fact]
    public void A_batch_is_split_before_the_index_limit_and_the_filter_keeps_parts_out()
    {
        using var host = new HeadlessHost();
        var mat = new Material(Color.White);
        var ball = Primitives.Sphere(0.5f, 64, 48);
        GameObject root = null!;
        MeshRenderer kept = null!;
        host.Engine.Build(() =>
        {
            root = new GameObject("Balls");
            // The division gives how many balls fit into one batch; two more overflow it and need
            // a second, but not a third.
            int count = StaticBatching.MaxVertices / ball.VertexCount + 2;
            for (int i = 0; i < count; i++) Part(root.Transform, "Ball", ball, mat, new Vector3(i, 0, 0), Vector3.One);
            kept = Part(root.Transform, "Lamp", ball, mat, Vector3.Zero, Vector3.One);
        });
        // The filter returns false for the lamp, so it stays enabled although it shares mesh and
        // material with the balls.
        var result = StaticBatching.Combine(root, r => r != kept);
        Assert.Equal(2, result.Batches);
        Assert.True(kept.Enabled);
        // Batches are told from the balls by their name prefix, so a change to the prefix must go
        // through the constant.
        Assert.All(root.GetComponentsInChildren<MeshFilter>().Where(f => f.GameObject.Name.StartsWith(StaticBatching.BatchPrefix, StringComparison.Ordinal)),
            f => Assert.True(f.SharedMesh!.VertexCount <= StaticBatching.MaxVertices));
    }

    [Fact]
    public void Plain_colours_can_share_one_batch_through_vertex_colours()
    {
        using var host = new HeadlessHost();
        var red = new Material(Color.Red) { Name = "Red" };
        var blue = new Material(Color.Blue) { Name = "Blue" };
        // The emission sets this material apart: a vertex colour can stand in for the plain colour
        // but does not carry the glow.
        var glow = new Material(Color.White) { Name = "Glow", EmissionColor = Color.Hex("#FFD27A") };
        var cube = Primitives.Box(Vector3.One);
        GameObject root = null!;
        host.Engine.Build(() =>
        {
            root = new GameObject("Props");
            Part(root.Transform, "A", cube, red, Vector3.Zero, Vector3.One);
            Part(root.Transform, "B", cube, blue, new Vector3(3, 0, 0), Vector3.One);
            Part(root.Transform, "C", cube, glow, new Vector3(6, 0, 0), Vector3.One);
        });
        var result = StaticBatching.Combine(root, bakeColours: true);
        // Red and blue share one batch and glow has the other; without bakeColours the three
        // materials would need three.
        Assert.Equal(2, result.Batches);
        var batches = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled).ToList();
        var shared = batches.Single(b => b.SharedMaterial != glow);
        // The colours now sit in the vertices, so the shared material is white and adds no tint of
        // its own.
        Assert.Equal(Color.White, shared.SharedMaterial!.Color);
        var colours = shared.GetComponent<MeshFilter>()!.SharedMesh!.Colors;
        // One cube's worth of vertices in each colour shows that both cubes are in this mesh and
        // kept their own colour.
        Assert.Equal(cube.VertexCount, colours.Count(c => c == Color.Red));
        Assert.Equal(cube.VertexCount, colours.Count(c => c == Color.Blue));
        // an emissive material keeps its own batch
        Assert.Contains(batches, b => b.SharedMaterial == glow);
    }
}
