/*
 * Checks how MeshBuilder turns 2D outlines into triangles and into extruded solids. Triangulate
 * returns indexes into the polygon it was given, three per triangle, and the tests judge them by
 * signed area, which is positive for counter-clockwise order. The extrusion test then reads the
 * built mesh back and checks its bounds, winding, front face and texture coordinates.
 */
using System.Numerics;
using Host.Rendering;

namespace Host.Tests.Rendering;

public class OutlineMeshTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Covers both winding directions, inner corners and a point in the middle of a straight edge.
    /// The comb has several inner corners, where a careless cut would cross a gap.
    /// </summary>
    public static TheoryData<string, Vector2[]> Polygons => new()
    {
        { "square", [V(0, 0), V(1, 0), V(1, 1), V(0, 1)] },
        { "square clockwise", [V(0, 0), V(0, 1), V(1, 1), V(1, 0)] },
        { "L shape", [V(0, 0), V(2, 0), V(2, 1), V(1, 1), V(1, 2), V(0, 2)] },
        { "with a collinear point", [V(0, 0), V(0.5f, 0), V(1, 0), V(1, 1), V(0, 1)] },
        { "comb", [V(0, 0), V(3, 0), V(3, 2), V(2.5f, 2), V(2.5f, 0.5f), V(2, 0.5f), V(2, 2), V(1, 2), V(1, 0.5f), V(0.5f, 0.5f), V(0.5f, 2), V(0, 2)] },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void Triangulation_covers_the_polygon_exactly_once(string name, Vector2[] polygon)
    {
        var tris = MeshBuilder.Triangulate(polygon);
        Assert.True(tris.Length % 3 == 0, name);
        float sum = 0;
        for (int t = 0; t < tris.Length; t += 3)
        {
            var tri = new[] { polygon[tris[t]], polygon[tris[t + 1]], polygon[tris[t + 2]] };
            float a = MeshBuilder.SignedArea(tri);
            Assert.True(a > 0, $"{name}: triangle {t / 3} is not counter-clockwise");
            sum += a;
        }
        // With all areas positive, overlaps would push the sum up and gaps would pull it down. The
        // L shape must give 3; the clockwise square has area -1, hence the Abs.
        Assert.Equal(MathF.Abs(MeshBuilder.SignedArea(polygon)), sum, 4);
    }

    [Fact]
    public void A_circle_with_a_deep_notch_triangulates_to_its_area()
    {
        // a disc with a keyhole bite, like a jigsaw blank: many reflex points in a row
        var pts = new List<Vector2>();
        for (int i = 0; i < 64; i++)
        {
            float a = i / 64f * MathF.Tau;
            // Angles between 1.2 and 1.9 hold points 13 to 19, so seven neighbouring points are
            // pulled in to radius 0.35.
            float r = a is > 1.2f and < 1.9f ? 0.35f : 1f;
            pts.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        var tris = MeshBuilder.Triangulate(pts);
        // A simple polygon of n points splits into n - 2 triangles, here 62.
        Assert.Equal(pts.Count - 2, tris.Length / 3);
        float sum = 0;
        for (int t = 0; t < tris.Length; t += 3)
            sum += MeshBuilder.SignedArea([pts[tris[t]], pts[tris[t + 1]], pts[tris[t + 2]]]);
        Assert.Equal(MeshBuilder.SignedArea(pts), sum, 3);
    }

    [Fact]
    public void Extruded_outline_faces_the_camera_in_front_and_keeps_its_footprint()
    {
        var b = new MeshBuilder();
        Vector2[] square = [V(0, 0), V(1, 0), V(1, 1), V(0, 1)];
        // The depth is centred on Z = 0, so 0.1 reaches from -0.05 to 0.05. The bevel cuts into
        // the outline rather than growing it, which keeps the bounds at the unit square.
        b.AddExtrudedOutline(square, depth: 0.1f, bevel: 0.02f, uv: p => p * 0.5f);
        var mesh = b.Build();
        mesh.RecalculateBounds();
        Assert.Equal(new Vector3(0, 0, -0.05f), mesh.Bounds.Min, new Vec3Near(1e-5f));
        Assert.Equal(new Vector3(1, 1, 0.05f), mesh.Bounds.Max, new Vec3Near(1e-5f));

        var v = mesh.VertexSpan; var n = mesh.NormalSpan; var uv = mesh.UvSpan; var t = mesh.TriangleSpan;
        int frontTris = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            // every triangle is wound clockwise seen from where its normals point
            Vector3 fn = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(fn, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0);
            // Only the flat front has normals of exactly -Z; bevel and side triangles are not
            // counted. Four corners give two triangles.
            if (n[t[i]] == -Vector3.UnitZ) frontTris++;
        }
        Assert.Equal(2, frontTris);
        // the front face is inset by the bevel and its uvs follow the plane mapping
        for (int i = 0; i < v.Length; i++)
            if (n[i] == -Vector3.UnitZ)
            {
                // A bevel of 0.02 puts the front corners at 0.02 and 0.98; the range allows 0.001
                // more for rounding.
                Assert.InRange(v[i].X, 0.019f, 0.981f);
                Assert.Equal(new Vector2(v[i].X, v[i].Y) * 0.5f, uv[i]);
            }
    }

    /// <summary>
    /// Treats vectors within eps of each other as equal. The constant hash keeps the rule that
    /// equal values hash alike, which a hash of the coordinates would break.
    /// </summary>
    private sealed class Vec3Near(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        public int GetHashCode(Vector3 v) => 0;
    }
}
