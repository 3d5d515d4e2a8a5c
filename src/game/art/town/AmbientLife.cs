/*
 * Builds plant and bird template objects in code by combining scaled primitive meshes from
 * OutdoorKit. PlantTemplates returns a fresh list of four plants, each with a PlantState, while
 * BirdTemplate returns one bird whose BirdFlight is given its two wing pivots. Both assemble their
 * shapes through Part, which takes its material from Mat. The colour-keyed material cache is the
 * state they share.
 */
using System.Numerics;
using Game.Art.Outdoor;
using Game.Outdoor.Spawn;
using Host;
using Host.Rendering;

namespace Game.Art.Town;

/// <summary>
/// The plant and bird templates the hunting worlds' spawners copy: flowers, mushrooms, ferns and berry bushes
/// that wither away with <see cref="PlantState"/>, and little birds that circle over their spawner. Shared meshes
/// and one material per colour keep the copies cheap to draw.
/// </summary>
public static class AmbientLife
{
    /// <summary>
    /// Keyed by colour value and also used as its own lock, so any new access must lock it too.
    /// </summary>
    private static readonly Dictionary<Color, Material> s_mats = new();
    /// <summary>
    /// Clearing drops only the cache entries: parts already built keep their material, and the next
    /// request for that colour creates a new one.
    /// </summary>
    static AmbientLife() => ProcessStatics.Register(static () => { lock (s_mats) s_mats.Clear(); });

    private static Material Mat(Color c)
    {
        lock (s_mats)
        {
            // Parts of equal colour get the same material instance, so editing one recolours
            // plants and birds alike.
            if (!s_mats.TryGetValue(c, out var m)) s_mats[c] = m = new Material(c) { Name = "Wild " + c };
            return m;
        }
    }

    /// <summary>
    /// Position, rotation and scale are local to the parent; euler is in degrees and defaults to no
    /// rotation.
    /// </summary>
    private static Transform Part(Transform parent, string name, Mesh mesh, Color c, Vector3 at, Vector3 scale, Vector3 euler = default)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = Rot.Euler(euler);
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = Mat(c);
        return go.Transform;
    }

    /// <summary>The plant templates ("Flower_01", "Mushroom_01", "Fern_01", "Berry_01"), with the given flower colours.</summary>
    public static List<GameObject> PlantTemplates(Color[] flowers, Color leaf)
    {
        // The array also needs at least one entry, because blooms index it modulo its length; two
        // colours give 0, 1, 0.
        ArgumentNullException.ThrowIfNull(flowers);
        var list = new List<GameObject>();
        GameObject Plant(string name, Action<Transform> build)
        {
            var t = GameObject.CreateTemplate(name);
            build(t.Transform);
            var state = t.AddComponent<PlantState>();
            state.IsAutoHide = true;
            // Must run after build, which creates the renderers this search looks for.
            state.skinRender = t.GetComponentInChildren<Renderer>(includeInactive: true);
            list.Add(t);
            return t;
        }
        Plant("Flower_01", t =>
        {
            for (int i = 0; i < 3; i++)
            {
                // Gives (-0.18, 0), (0, 0.15) and (0.18, 0) in x and z, a shallow triangle rather
                // than a row.
                var p = new Vector3((i - 1) * 0.18f, 0, (i % 2) * 0.15f);
                Part(t, "Stem", OutdoorKit.Cyl, leaf, p + new Vector3(0, 0.18f, 0), new Vector3(0.04f, 0.36f, 0.04f));
                Part(t, "Bloom", OutdoorKit.Bead, flowers[i % flowers.Length], p + new Vector3(0, 0.38f, 0), new Vector3(0.22f, 0.14f, 0.22f));
            }
        });
        Plant("Mushroom_01", t =>
        {
            Part(t, "Stalk", OutdoorKit.Cyl, Color.Hex("#FFF3E0"), new Vector3(0, 0.13f, 0), new Vector3(0.13f, 0.26f, 0.13f));
            Part(t, "Cap", OutdoorKit.Ball, Color.Hex("#E53935"), new Vector3(0, 0.3f, 0), new Vector3(0.4f, 0.22f, 0.4f));
            Part(t, "Dot", OutdoorKit.Bead, Color.White, new Vector3(0.08f, 0.39f, 0.05f), new Vector3(0.07f));
        });
        Plant("Fern_01", t =>
        {
            // Five steps of 72 degrees close the circle; odd fronds are 10% lighter.
            for (int i = 0; i < 5; i++)
                Part(t, "Frond", OutdoorKit.Cone, Color.Lerp(leaf, Color.White, 0.1f * (i % 2)), new Vector3(0, 0.02f, 0), new Vector3(0.16f, 0.55f, 0.16f), new Vector3(35f, i * 72f, 0));
        });
        Plant("Berry_01", t =>
        {
            Part(t, "Bush", OutdoorKit.Ball, Color.Lerp(leaf, Color.Black, 0.08f), new Vector3(0, 0.3f, 0), new Vector3(0.8f, 0.6f, 0.7f));
            for (int i = 0; i < 4; i++)
            {
                // Quarter turns offset by 0.4 radians, on an ellipse that follows the bush's wider
                // x scale.
                float a = i * MathF.Tau / 4f + 0.4f;
                Part(t, "Berry", OutdoorKit.Bead, Color.Hex("#7E57C2"), new Vector3(MathF.Cos(a) * 0.34f, 0.38f, MathF.Sin(a) * 0.3f), new Vector3(0.1f));
            }
        });
        return list;
    }

    /// <summary>A little bird template ("Bird_01"…) in <paramref name="colour"/> that circles and flaps.</summary>
    public static GameObject BirdTemplate(string name, Color colour)
    {
        var t = GameObject.CreateTemplate(name);
        var body = t.Transform;
        Part(body, "Body", OutdoorKit.Ball, colour, Vector3.Zero, new Vector3(0.28f, 0.24f, 0.42f));
        Part(body, "Head", OutdoorKit.Ball, colour, new Vector3(0, 0.1f, 0.2f), new Vector3(0.2f));
        // The 90 degree turn about x lays the cone's y axis along z, the side the head is on.
        Part(body, "Beak", OutdoorKit.Cone, Color.Hex("#FFB020"), new Vector3(0, 0.1f, 0.3f), new Vector3(0.06f, 0.12f, 0.06f), new Vector3(90f, 0, 0));
        Part(body, "Tail", OutdoorKit.Cube, Color.Lerp(colour, Color.Black, 0.2f), new Vector3(0, 0.02f, -0.26f), new Vector3(0.16f, 0.03f, 0.16f));
        var flight = t.AddComponent<BirdFlight>();
        foreach (float side in new[] { -1f, 1f })
        {
            // The pivot sits near the body and the wing hangs 0.22 further out, so rotating the
            // pivot swings the wing from its root.
            var pivot = new GameObject(side < 0 ? "WingL" : "WingR");
            pivot.Transform.SetParent(body, false);
            pivot.Transform.LocalPosition = new Vector3(side * 0.1f, 0.04f, 0);
            Part(pivot.Transform, "Wing", OutdoorKit.Cube, Color.Lerp(colour, Color.White, 0.25f), new Vector3(side * 0.22f, 0, 0), new Vector3(0.42f, 0.03f, 0.22f));
            if (side < 0) flight.leftWing = pivot.Transform; else flight.rightWing = pivot.Transform;
        }
        return t;
    }
}
