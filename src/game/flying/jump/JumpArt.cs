/*
 * Builds the game's models in code and keeps each finished mesh by name. Plane, Coin and Cloud ask
 * Cached for a mesh; on a miss their factory fills a MeshBuilder through Put, which bakes
 * placement and colour into the vertices. Callers receive the shared instance, so altering it
 * alters it for every user of that name.
 */
using System.Numerics;
using Host;
using Host.Rendering;

namespace GameJump;

/// <summary>
/// The jump game's toy models, each merged into one vertex-coloured mesh so that a plane is one draw: a propeller
/// plane (type 0), a biplane (type 1) and a jet (type 2), all with the nose towards +x and the deck on top at
/// <see cref="DeckHeight"/>; a gold coin; clouds.
/// </summary>
public static class JumpArt
{
    /// <summary>Height of a plane's top above its origin, where the pet stands.</summary>
    public const float DeckHeight = 0.45f;
    /// <summary>A plane's footprint: length along its flight, width across.</summary>
    public const float Length = 2.8f, Span = 2.3f;

    private static readonly Dictionary<string, Mesh> s_meshes = new(StringComparer.Ordinal);

    /// <summary>
    /// Clearing takes the same lock as Cached, so it cannot cut into a build on another thread.
    /// </summary>
    static JumpArt() => ProcessStatics.Register(static () => { lock (s_meshes) s_meshes.Clear(); });

    private static Mesh Cached(string name, Func<Mesh> make)
    {
        // The factory runs inside the lock, so two threads cannot build the same name twice.
        // Factories call Cached again for Ball, Tube and Capsule, which works because the thread
        // holding a C# lock may re-enter it. The name is the only key, so each model needs its
        // own.
        lock (s_meshes)
        {
            if (!s_meshes.TryGetValue(name, out var m)) s_meshes[name] = m = make();
            return m;
        }
    }

    /// <summary>Appends a primitive mesh, placed and coloured, to a builder.</summary>
    private static void Put(MeshBuilder b, Mesh part, Vector3 at, Vector3 scale, Quaternion rotation, Color colour)
    {
        var v = part.VertexSpan; var n = part.NormalSpan; var uv = part.UvSpan; var t = part.TriangleSpan;
        // A part's indices count from 0 and must be shifted past the vertices already present:
        // after 24 vertices, triangle 0, 1, 2 is stored as 24, 25, 26.
        int start = b.VertexCount;
        // System.Numerics uses row vectors, so this reads left to right: scale in the part's own
        // axes, then turn, then move.
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(at);
        for (int i = 0; i < v.Length; i++)
        {
            var p = Vector3.Transform(v[i], m);
            var nn = Vector3.Normalize(Vector3.TransformNormal(n[i] / scale, m));
            b.AddVertex(p, nn, uv.Length == v.Length ? uv[i] : Vector2.Zero, colour);
        }
        for (int i = 0; i < t.Length; i += 3) b.AddTriangle(start + t[i], start + t[i + 1], start + t[i + 2]);
    }

    // low-poly parts: a toy plane reads well with few facets, and sixty of them stay cheap to draw
    private static Mesh Box => Primitives.Shared(PrimitiveType.Cube);
    private static Mesh Ball => Cached("JumpBall", () => Primitives.Sphere(0.5f, 12, 8));
    private static Mesh Tube => Cached("JumpTube", () => Primitives.Cylinder(0.5f, 2f, 12));
    private static Mesh Capsule => Cached("JumpCapsule", () => Primitives.Capsule(0.5f, 2f, 12, 4));

    /// <summary>
    /// A quarter turn about z lays a part's y axis along x. Since scaling comes first, the y scale
    /// then sets length along the flight, the x scale height and the z scale width.
    /// </summary>
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    public static readonly Color[] BodyColours = [Color.Hex("#FFCA28"), Color.Hex("#42A5F5"), Color.Hex("#EF5350")];
    public static readonly Color[] WingColours = [Color.Hex("#FF7043"), Color.Hex("#FFFFFF"), Color.Hex("#ECEFF1")];

    public static Mesh Plane(int type) => Cached("JumpPlane" + type, () =>
    {
        var b = new MeshBuilder();
        // type must not be negative, as a negative remainder would index outside the arrays. Type
        // 3 would take the colours of type 0 but the default shape.
        var body = BodyColours[type % 3];
        var wing = WingColours[type % 3];
        var dark = Color.Hex("#37474F");
        var glass = Color.Hex("#B3E5FC");
        // Heights hang from the deck. With a unit cube, the top wing spans y 0.31 to 0.41 and the
        // stripe 0.405 to 0.425, so the stripe stands clear of the wing instead of sharing its top
        // face.
        float deck = DeckHeight;
        switch (type)
        {
            case 0:
                Put(b, Capsule, new Vector3(0, 0.05f, 0), new Vector3(0.72f, 1.35f, 0.72f), AlongX, body);
                Put(b, Box, new Vector3(0.15f, deck - 0.09f, 0), new Vector3(0.9f, 0.1f, Span), Quaternion.Identity, wing);
                Put(b, Box, new Vector3(-1.05f, 0.15f, 0), new Vector3(0.35f, 0.07f, 1.0f), Quaternion.Identity, wing);
                Put(b, Box, new Vector3(-1.1f, 0.45f, 0), new Vector3(0.3f, 0.5f, 0.07f), Quaternion.Identity, wing);
                Put(b, Ball, new Vector3(1.38f, 0.05f, 0), new Vector3(0.28f), Quaternion.Identity, dark);
                Put(b, Box, new Vector3(1.45f, 0.05f, 0), new Vector3(0.05f, 0.95f, 0.12f), Quaternion.Identity, dark);
                Put(b, Ball, new Vector3(0.55f, 0.32f, 0), new Vector3(0.4f, 0.3f, 0.36f), Quaternion.Identity, glass);
                break;
            case 1:
                Put(b, Capsule, new Vector3(0, 0f, 0), new Vector3(0.66f, 1.3f, 0.66f), AlongX, body);
                Put(b, Box, new Vector3(0.2f, deck - 0.09f, 0), new Vector3(0.8f, 0.1f, Span), Quaternion.Identity, wing);
                Put(b, Box, new Vector3(0.2f, -0.28f, 0), new Vector3(0.8f, 0.1f, Span * 0.95f), Quaternion.Identity, wing);
                // The struts run from y -0.23, the lower wing's top, to 0.39, just inside the
                // upper wing.
                foreach (float z in new[] { -0.85f, 0.85f })
                    Put(b, Box, new Vector3(0.2f, 0.08f, z), new Vector3(0.06f, 0.62f, 0.06f), Quaternion.Identity, dark);
                Put(b, Box, new Vector3(-1.0f, 0.4f, 0), new Vector3(0.3f, 0.5f, 0.07f), Quaternion.Identity, body);
                Put(b, Box, new Vector3(-1.0f, 0.1f, 0), new Vector3(0.32f, 0.07f, 0.9f), Quaternion.Identity, wing);
                Put(b, Tube, new Vector3(1.3f, 0f, 0), new Vector3(0.4f, 0.06f, 0.4f), AlongX, dark);
                Put(b, Box, new Vector3(1.36f, 0f, 0), new Vector3(0.05f, 0.9f, 0.12f), Quaternion.Identity, Color.Hex("#FFCA28"));
                break;
            default:
                Put(b, Capsule, new Vector3(0, 0.05f, 0), new Vector3(0.6f, 1.55f, 0.6f), AlongX, body);
                Put(b, Ball, new Vector3(1.45f, 0.05f, 0), new Vector3(0.35f, 0.3f, 0.3f), Quaternion.Identity, body);
                // swept wings as two slanted slabs meeting under the deck
                foreach (float side in new[] { -1f, 1f })
                    Put(b, Box, new Vector3(-0.05f, deck - 0.09f, side * Span * 0.26f), new Vector3(1.0f, 0.1f, Span * 0.52f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * 0.35f), wing);
                // About 20 degrees around z leans the fin's top back towards the tail.
                Put(b, Box, new Vector3(-1.15f, 0.5f, 0), new Vector3(0.45f, 0.6f, 0.07f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f), body);
                Put(b, Box, new Vector3(-1.15f, 0.15f, 0), new Vector3(0.35f, 0.07f, 0.95f), Quaternion.Identity, wing);
                Put(b, Ball, new Vector3(0.7f, 0.3f, 0), new Vector3(0.55f, 0.28f, 0.34f), Quaternion.Identity, glass);
                Put(b, Tube, new Vector3(-1.5f, 0.05f, 0), new Vector3(0.3f, 0.1f, 0.3f), AlongX, Color.Hex("#FFB74D"));
                break;
        }
        // a stripe on the deck so the landing spot reads from above
        Put(b, Box, new Vector3(0.15f, deck - 0.035f, 0), new Vector3(0.5f, 0.02f, Span * 0.6f), Quaternion.Identity, Color.Lerp(wing, body, 0.5f));
        var mesh = b.Build("JumpPlane" + type);
        mesh.RecalculateBounds();
        return mesh;
    });

    public static Mesh Coin => Cached("JumpCoin", () =>
    {
        var b = new MeshBuilder();
        // Turns the tube's axis from y to z, so the coin stands upright and shows its faces as
        // GoldController spins it about y.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Put(b, Tube, Vector3.Zero, new Vector3(0.7f, 0.06f, 0.7f), rot, Color.Hex("#FFC107"));
        // Narrower but deeper than the outer disc (0.075 against 0.06), so it shows on both faces
        // instead of being buried.
        Put(b, Tube, Vector3.Zero, new Vector3(0.5f, 0.075f, 0.5f), rot, Color.Hex("#FFE082"));
        Put(b, Box, Vector3.Zero, new Vector3(0.1f, 0.3f, 0.17f), Quaternion.Identity, Color.Hex("#FFA000"));
        var mesh = b.Build("JumpCoin");
        mesh.RecalculateBounds();
        return mesh;
    });

    public static Mesh Cloud(int seed) => Cached("JumpCloud" + seed, () =>
    {
        var b = new MeshBuilder();
        // A given seed repeats its cloud even after the cache is cleared. The draws come in a
        // fixed order, the count and then size, y and z per puff, so reordering them changes the
        // shapes.
        var rng = new Random(seed);
        int puffs = 4 + rng.Next(3);
        for (int i = 0; i < puffs; i++)
        {
            // s runs from 1.2 to just under 2.5. With a ball one unit across, even the smallest
            // puff is 1.56 long, more than the 1.3 step between centres; 4 puffs sit at x -2.6,
            // -1.3, 0 and 1.3.
            float s = 1.2f + (float)rng.NextDouble() * 1.3f;
            var at = new Vector3(i * 1.3f - puffs * 0.65f, (float)rng.NextDouble() * 0.5f, (float)rng.NextDouble() * 1.2f - 0.6f);
            Put(b, Ball, at, new Vector3(s * 1.3f, s * 0.8f, s), Quaternion.Identity, Color.White);
        }
        var mesh = b.Build("JumpCloud" + seed);
        mesh.RecalculateBounds();
        return mesh;
    });

    /// <summary>A coloured material that shows its mesh's vertex colours.</summary>
    public static Material VertexColoured(string name) => new(Color.White) { Name = name };
}
