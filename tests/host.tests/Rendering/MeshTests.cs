/*
 * Checks mesh geometry: the built-in primitives, height fields, the validation in Mesh,
 * transformed bounds, and the copy rules of MeshFilter. The winding tests rest on one convention,
 * that the cross product of a triangle's edges points out of its front face. The primitive test
 * runs once per PrimitiveType, so a new enum value is covered without a change here.
 */
using System.Numerics;
using Host.Rendering;
using Host.Testing;

namespace Host.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<PrimitiveType> AllPrimitives => new(Enum.GetValues<PrimitiveType>());

    [Theory]
    [MemberData(nameof(AllPrimitives))]
    public void Primitives_face_outwards_with_unit_normals_and_tight_bounds(PrimitiveType type)
    {
        var m = Primitives.Shared(type);
        var v = m.VertexSpan; var n = m.NormalSpan; var t = m.TriangleSpan;
        Assert.True(m.TriangleCount > 0);
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, m.UvSpan.Length);
        Assert.InRange(m.TriangleCount, 2, 2000); // modest counts keep software rendering fast
        for (int i = 0; i < n.Length; i++) Assert.Equal(1f, n[i].Length(), 3);
        for (int k = 0; k < t.Length; k += 3)
        {
            Vector3 a = v[t[k]], b = v[t[k + 1]], c = v[t[k + 2]];
            // Its length does not matter, only which side it points to; the sum of the three
            // corner normals gives the side meant to be outside.
            var face = Vector3.Cross(b - a, c - a);
            var avg = n[t[k]] + n[t[k + 1]] + n[t[k + 2]];
            // clockwise seen from the front: the face normal agrees with the vertex normals
            Assert.True(Vector3.Dot(face, avg) > 0f, $"{type} triangle {k / 3} winds inwards");
        }
        var b0 = m.Bounds;
        foreach (var p in v) Assert.True(b0.Contains(p));
    }

    [Fact]
    public void Height_field_follows_the_samples_and_its_normals_point_up()
    {
        var h = new float[3, 4];
        h[1, 2] = 1f;
        // The first index of h runs along X and the second along Z. Three samples over width 2 and
        // four over depth 3 both give a step of 1, and heights are multiplied by 5.
        var m = Primitives.HeightField(h, new Vector3(2f, 5f, 3f));
        Assert.Equal(12, m.VertexCount);
        Assert.Equal(2 * 3 * 2, m.TriangleCount);
        // Vertices run along X first, three to a row, so sample [1, 2] is vertex 2 * 3 + 1 = 7, at
        // X 1, height 1 * 5 and Z 2.
        Assert.Equal(new Vector3(1f, 5f, 2f), m.VertexSpan[2 * 3 + 1]);
        foreach (var n in m.NormalSpan) Assert.True(n.Y > 0f);
        Assert.Equal(5f, m.Bounds.Max.Y, 4);
    }

    [Fact]
    public void Mesh_rejects_bad_triangles_and_bumps_its_version_on_change()
    {
        var m = new Mesh();
        m.Vertices = [Vector3.Zero, Vec.Up, Vec.Right];
        // Three vertices allow indexes 0 to 2, so 3 is out of range; the next line fails because
        // two indexes are no triangle.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.Triangles = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => m.Triangles = [0, 1]);
        // Read after the rejected assignments, so the rise below must come from the valid changes.
        int v = m.Version;
        m.Triangles = [0, 1, 2];
        m.RecalculateNormals();
        Assert.True(m.Version > v);
        // (up − 0) × (right − 0) = −Z: the triangle faces the camera looking along +Z
        Assert.Equal(new Vector3(0, 0, -1), m.NormalSpan[0]);
        // Vertices hands out a copy, so editing the array leaves the mesh as it was.
        var arr = m.Vertices;
        arr[0] = new Vector3(9, 9, 9);
        Assert.Equal(Vector3.Zero, m.VertexSpan[0]);
    }

    [Fact]
    public void Bounds_transform_covers_the_rotated_and_scaled_box()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        // Matrices apply left to right: scale, turn, then move. The half size 1 becomes 2, and a
        // 45° turn makes the X extent 2·cos 45° + 2·sin 45° = 2√2, while Y stays 2.
        var m = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromQuaternion(Rot.Euler(0, 45, 0)) * Matrix4x4.CreateTranslation(10, 0, 0);
        var w = b.Transformed(m);
        Assert.Equal(10f, w.Center.X, 4);
        Assert.Equal(2f * MathF.Sqrt(2f), w.Extents.X, 3);
        Assert.Equal(2f, w.Extents.Y, 4);
    }

    [Fact]
    public void Mesh_filter_mesh_is_a_private_copy_while_shared_mesh_is_shared()
    {
        using var host = new HeadlessHost();
        var a = Primitives.Create(PrimitiveType.Cube);
        var b = Primitives.Create(PrimitiveType.Cube);
        var fa = a.GetComponent<MeshFilter>()!;
        Assert.Same(fa.SharedMesh, b.GetComponent<MeshFilter>()!.SharedMesh);
        // The first read of Mesh makes the copy; later reads return that same one.
        var own = fa.Mesh!;
        Assert.NotSame(own, b.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Same(own, fa.Mesh);
        Assert.Equal(own.VertexCount, fa.SharedMesh!.VertexCount);
    }
}
