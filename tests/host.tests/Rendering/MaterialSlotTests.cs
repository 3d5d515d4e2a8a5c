/*
 * Checks meshes split into parts and the material slots that renderers draw them with. The first
 * test covers the index lists on the Mesh side; the other two cover MeshRenderer, where
 * SharedMaterials are the stored slots and DrawMaterial is what a part is finally drawn with. That
 * result can differ from the slot of the same number, through the last-slot rule or through
 * MaterialSource.
 */
using System.Numerics;
using Host.Rendering;
using Host.Testing;

namespace Host.Tests.Rendering;

public class MaterialSlotTests
{
    /// <summary>
    /// Four vertices and two one-triangle parts. Both parts use vertices 1 and 2, so the test can
    /// tell shared vertices from vertices split per part.
    /// </summary>
    private static Mesh TwoParts()
    {
        var m = new Mesh("Two");
        m.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One], null, null, []);
        m.SetSubMeshes([0, 1, 2], [1, 3, 2]);
        return m;
    }

    [Fact]
    public void A_mesh_in_parts_keeps_each_part_and_a_new_topology_joins_them_again()
    {
        using var host = new HeadlessHost();
        var m = TwoParts();
        Assert.Equal(2, m.SubMeshCount);
        Assert.Equal([0, 1, 2], m.GetSubMesh(0));
        Assert.Equal([1, 3, 2], m.GetSubMesh(1));
        Assert.Equal(2, m.TriangleCount);
        // a part drawn on its own shares the vertices and holds only its triangles; it is made once per change
        var view = m.SubMeshView(1);
        Assert.Equal([1, 3, 2], view.Triangles);
        Assert.Equal(4, view.VertexCount);
        Assert.Same(view, m.SubMeshView(1));
        var whole = new Mesh();
        // A mesh with a single part is its own view, so no second mesh is made.
        Assert.Same(whole, whole.SubMeshView(0));
        // Two indexes do not make a whole triangle, so the call throws; the parts set before are
        // expected to be replaced only by the next assignment.
        Assert.Throws<ArgumentException>(() => m.SetSubMeshes([0, 1]));

        m.Triangles = [0, 1, 2];
        Assert.Equal(1, m.SubMeshCount);
        Assert.Equal([0, 1, 2], m.GetSubMesh(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => m.GetSubMesh(1));
    }

    [Fact]
    public void Material_slots_grow_on_demand_and_slot_zero_is_the_shared_material()
    {
        using var host = new HeadlessHost();
        var red = new Material(Color.Red);
        var blue = new Material(Color.Blue);
        var r = Primitives.Create(PrimitiveType.Cube, "Garment", red).GetComponent<MeshRenderer>()!;
        Assert.Equal(1, r.MaterialCount);
        Assert.Null(r.GetSharedMaterial(3));

        // Setting slot 2 of a one-slot renderer grows it to three and leaves slot 1 null.
        r.SetSharedMaterial(2, blue);
        Assert.Equal(3, r.MaterialCount);
        Assert.Equal([red, null, blue], r.SharedMaterials);
        r.SetSharedMaterial(0, blue);
        Assert.Same(blue, r.SharedMaterial);
        Assert.Throws<ArgumentOutOfRangeException>(() => r.SetSharedMaterial(-1, red));

        r.SharedMaterials = [red, blue];
        Assert.Equal(2, r.MaterialCount);
        // parts beyond the slots draw with the last slot
        Assert.Same(blue, r.DrawMaterial(5));
    }

    [Fact]
    public void A_clone_owns_its_slots_and_a_renderer_can_draw_with_another_ones_material()
    {
        using var host = new HeadlessHost();
        var red = new Material(Color.Red);
        var blue = new Material(Color.Blue);
        var skin = Primitives.Create(PrimitiveType.Sphere, "player_skin", red).GetComponent<MeshRenderer>()!;
        var part = Primitives.Create(PrimitiveType.Sphere, "Leg", blue).GetComponent<MeshRenderer>()!;
        part.SetSharedMaterial(1, blue);
        // The source wins over the part's own slots: part holds blue but draws red.
        part.MaterialSource = skin;
        Assert.Same(red, part.DrawMaterial());
        // The source is looked up when drawing, so a new material on skin reaches part without
        // another call.
        skin.SharedMaterial = blue;
        Assert.Same(blue, part.DrawMaterial());

        var copy = EngineObject.Instantiate(part.GameObject).GetComponent<MeshRenderer>()!;
        // Writing to the clone's slot must not reach part; a slot array shared between the two
        // would turn part's slot 1 red.
        copy.SetSharedMaterial(1, red);
        Assert.Same(blue, part.GetSharedMaterial(1));
        // a destroyed source no longer lends its material
        EngineObject.DestroyImmediate(skin.GameObject);
        Assert.Same(blue, part.DrawMaterial());
    }
}
