/*
 * Checks when renderers share a material and when they get their own, what makes a material
 * transparent, and how blend shape weights reach the drawn mesh. The blend shape test puts two
 * kinds of shape on one SkinnedMeshRenderer: a frame of vertex deltas stored in the mesh, and a
 * part shape that scales another transform. Both are set through the same weight calls and share
 * one run of indexes.
 */
using System.Numerics;
using Host.Rendering;
using Host.Testing;

namespace Host.Tests.Rendering;

public class MaterialAndBlendShapeTests
{
    [Fact]
    public void Reading_material_copies_the_shared_one_and_clones_keep_their_own()
    {
        using var host = new HeadlessHost();
        var shared = new Material(Color.Red) { MainTextureScale = new Vector2(2, 3) };
        var a = Primitives.Create(PrimitiveType.Cube, "A", shared).GetComponent<MeshRenderer>()!;
        var b = Primitives.Create(PrimitiveType.Cube, "B", shared).GetComponent<MeshRenderer>()!;
        // Reading Material gives a its own copy, so the blue lands there and not on shared. From
        // then on a.SharedMaterial is no longer the shared object either.
        a.Material.Color = Color.Blue;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Color.Red, b.SharedMaterial!.Color);
        Assert.Equal(new Vector2(2, 3), a.Material.MainTextureScale);
        Assert.NotSame(shared, a.SharedMaterial);

        // SharedMaterial makes no copy, so this write changes the object that b still shares.
        b.SharedMaterial!.Color = Color.Green;
        Assert.Equal(Color.Green, shared.Color);

        var copy = EngineObject.Instantiate(a.GameObject).GetComponent<MeshRenderer>()!;
        copy.Material.Color = Color.Yellow;
        Assert.Equal(Color.Blue, a.Material.Color);
    }

    [Theory]
    [InlineData(1f, 0f, false)]
    [InlineData(0.5f, 0f, true)]
    [InlineData(1f, 3000f, true)]
    public void Transparency_comes_from_alpha_or_the_render_queue(float alpha, float queue, bool transparent)
    {
        var m = new Material(Color.White.WithAlpha(alpha));
        // A queue of 0 in the data means the material's queue is left as constructed, so only
        // alpha decides.
        if (queue > 0) m.RenderQueue = (int)queue;
        Assert.Equal(transparent, m.IsTransparent);
    }

    [Fact]
    public void Blend_shapes_move_vertices_by_weight_and_part_shapes_scale_their_part()
    {
        using var host = new HeadlessHost();
        var mesh = Primitives.Quad();
        var deltas = new Vector3[mesh.VertexCount];
        for (int i = 0; i < deltas.Length; i++) deltas[i] = new Vector3(0, 0, -1);
        mesh.AddBlendShapeFrame("Puff", deltas);
        var go = new GameObject("Face");
        var smr = go.AddComponent<SkinnedMeshRenderer>();
        smr.SharedMesh = mesh;
        var ear = new GameObject("Ear");
        ear.Transform.SetParent(go.Transform);
        // Part shapes are numbered after the mesh's own: Puff is 0, so EarUp becomes 1.
        int earShape = smr.AddPartShape("EarUp", ear.Transform, new Vector3(1, 3, 1));

        Assert.Equal(0, smr.GetBlendShapeIndex("Puff"));
        Assert.Equal(1, earShape);
        Assert.Same(mesh, smr.DrawMesh); // all weights 0: the mesh is drawn as it is
        smr.SetBlendShapeWeight("Puff", 50f);
        var baked = smr.DrawMesh!;
        // Weights run from 0 to 100, so 50 applies half of the -1 delta: Z drops by 0.5.
        Assert.Equal(mesh.VertexSpan[0].Z - 0.5f, baked.VertexSpan[0].Z, 5);
        Assert.Equal(50f, smr.GetBlendShapeWeight(0));
        int version = baked.Version;
        // With no weight changed, a second read must return the same baked mesh at the same
        // version, so nothing is baked again.
        Assert.Same(baked, smr.DrawMesh);
        Assert.Equal(version, smr.DrawMesh!.Version);

        smr.SetBlendShapeWeight(earShape, 100f);
        Assert.Equal(new Vector3(1, 3, 1), ear.Transform.LocalScale);
        smr.SetBlendShapeWeight(earShape, 150f); // clamped to 100
        Assert.Equal(100f, smr.GetBlendShapeWeight(earShape));

        smr.SetBlendShapeWeight("Nope", 10f);
        Assert.True(host.Log.Contains("no blend shape named 'Nope'", LogLevel.Warning));
        // An unknown name only logs a warning, but an index outside the two shapes throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => smr.SetBlendShapeWeight(7, 1f));
    }
}
