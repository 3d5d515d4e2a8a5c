using System.Numerics;
using Host;
using Host.Rendering;

namespace Game.Art.Pets;

/// <summary>
/// Bone names and paths shared by every body plan, so one set of clips animates every pet. Every bone rests at
/// identity rotation and unit scale; the visible meshes hang below the bones with their own offsets.
/// </summary>
public static class PetBones
{
    public const string Body = "Body";
    public const string Torso = "Body/Torso";
    public const string Breath = "Body/Torso/Breath";
    public const string Neck = "Body/Torso/Neck";
    public const string Head = "Body/Torso/Neck/Skull";
    public const string Jaw = Head + "/Jaw";
    public const string EarL = Head + "/EarL";
    public const string EarR = Head + "/EarR";
    public const string EyeL = Head + "/EyeL";
    public const string EyeR = Head + "/EyeR";
    public const string Lids = Head + "/Lids";
    public const string Tail = "Body/Torso/Tail";
    /// <summary>Front legs of quadrupeds; arms, wings or flippers of upright pets.</summary>
    public const string LegFL = "Body/Torso/LegFL";
    public const string LegFR = "Body/Torso/LegFR";
    /// <summary>Hind legs (the legs of upright pets).</summary>
    public const string LegBL = "Body/Torso/LegBL";
    public const string LegBR = "Body/Torso/LegBR";

    public static readonly string[] All = [Body, Torso, Breath, Neck, Head, Jaw, EarL, EarR, EyeL, EyeR, Lids, Tail, LegFL, LegFR, LegBL, LegBR];
}

/// <summary>Low-poly meshes shared by every pet (one upload each), and the part helpers that place them.</summary>
internal static class PetMeshes
{
    private static Mesh? s_sphere, s_round, s_ball, s_capsule, s_cone, s_cylinder, s_torus, s_cube;

    static PetMeshes() => ProcessStatics.Register(static () => s_sphere = s_round = s_ball = s_capsule = s_cone = s_cylinder = s_torus = s_cube = null);

    /// <summary>Unit-diameter sphere for big parts (bodies, heads).</summary>
    public static Mesh Sphere => s_sphere ??= Named(Primitives.Sphere(0.5f, 14, 9), "PetSphere");
    /// <summary>Unit-diameter sphere for middle-sized parts (limbs' joints, ears, tails, feet).</summary>
    public static Mesh Round => s_round ??= Named(Primitives.Sphere(0.5f, 11, 7), "PetRound");
    /// <summary>Unit-diameter sphere for small parts (eyes, noses, spots).</summary>
    public static Mesh Ball => s_ball ??= Named(Primitives.Sphere(0.5f, 8, 6), "PetBall");
    /// <summary>Capsule along Y, unit diameter, height 2.</summary>
    public static Mesh Capsule => s_capsule ??= Named(Primitives.Capsule(0.5f, 2f, 10, 3), "PetCapsule");
    /// <summary>Cone along Y, base radius 0.5 at the bottom, height 1.</summary>
    public static Mesh Cone => s_cone ??= Named(Primitives.Cone(0.5f, 1f, 10), "PetCone");
    public static Mesh Cylinder => s_cylinder ??= Named(Primitives.Cylinder(0.5f, 2f, 10), "PetCylinder");
    public static Mesh Torus => s_torus ??= Named(Primitives.Torus(0.5f, 0.15f, 14, 6), "PetTorus");
    public static Mesh Cube => s_cube ??= Named(Primitives.Box(Vector3.One), "PetCube");

    private static Mesh Named(Mesh m, string name) { m.Name = name; return m; }
}

/// <summary>
/// One material that carries a whole coat: a palette texture with one cell per coat colour. Parts of those colours
/// draw a copy of their mesh whose texture coordinates all sit in the colour's cell, so swapping the one material
/// (on the part named <see cref="SkinName"/>) recolours every part of the coat.
/// </summary>
internal sealed class CoatGroup(string skinName, Color[] palette)
{
    public string SkinName { get; } = skinName;
    public Color[] Palette { get; } = palette;
    public Material Material { get; } = CoatPalette.Material(skinName, palette);
    public List<MeshRenderer> Parts { get; } = new();

    public int CellOf(Color c) => Array.IndexOf(Palette, c);
}

/// <summary>Palette textures and the per-cell copies of the shared part meshes.</summary>
public static class CoatPalette
{
    /// <summary>Cells per palette texture (unused cells repeat the first colour).</summary>
    public const int Cells = 4;
    private static readonly Dictionary<(Mesh, int), Mesh> s_cellMeshes = new();

    static CoatPalette() => ProcessStatics.Register(static () => s_cellMeshes.Clear());

    /// <summary>A material whose texture holds <paramref name="colours"/> side by side; the material's own colour is white.</summary>
    public static Material Material(string name, IReadOnlyList<Color> colours)
    {
        var tex = new Texture2D(Cells, 1) { Name = name + " palette", FilterMode = FilterMode.Point, WrapMode = WrapMode.Clamp };
        for (int i = 0; i < Cells; i++)
        {
            var c = colours.Count == 0 ? Color.White : colours[i < colours.Count ? i : 0];
            var (r, g, b, a) = c.ToBytes();
            tex.SetPixel(i, 0, new Host.Imaging.Rgba32(r, g, b, a));
        }
        tex.Apply();
        return new Material(Color.White) { Name = name, MainTexture = tex };
    }

    /// <summary>The colour a palette material paints cell <paramref name="cell"/> with.</summary>
    public static Color CellColour(Material m, int cell)
    {
        if (m.MainTexture is not { } t) return m.Color;
        var p = t.GetPixel(Math.Clamp(cell, 0, t.Width - 1), 0);
        return new Color(p.R / 255f, p.G / 255f, p.B / 255f, p.A / 255f);
    }

    internal static Mesh CellMesh(Mesh shared, int cell)
    {
        if (s_cellMeshes.TryGetValue((shared, cell), out var m)) return m;
        var uv = new System.Numerics.Vector2[shared.VertexCount];
        Array.Fill(uv, new System.Numerics.Vector2((cell + 0.5f) / Cells, 0.5f));
        m = new Mesh(shared.Name + " cell " + cell);
        m.SetData(shared.Vertices, shared.Normals, uv, shared.Triangles);
        s_cellMeshes[(shared, cell)] = m;
        return m;
    }
}

/// <summary>Builds the objects of one model: bones, mesh parts with materials shared by colour.</summary>
internal sealed class PartKit
{
    private readonly Dictionary<Color, Material> _materials = new();
    /// <summary>Coats whose colours go through one palette material (husky, wolf, horse and its hair).</summary>
    public List<CoatGroup> Coats { get; } = new();

    public Material Mat(Color c)
    {
        if (!_materials.TryGetValue(c, out var m))
        {
            m = new Material(c) { Name = "Pet " + c };
            _materials[c] = m;
        }
        return m;
    }

    public static Transform Bone(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    /// <summary>Puts a renderer of a coat colour on its coat's palette (the mesh through <paramref name="setMesh"/>).</summary>
    public void Coat(MeshRenderer renderer, Mesh mesh, Color colour, Action<Mesh> setMesh)
    {
        foreach (var coat in Coats)
        {
            int cell = coat.CellOf(colour);
            if (cell < 0) continue;
            setMesh(CoatPalette.CellMesh(mesh, cell));
            renderer.SharedMaterial = coat.Material;
            coat.Parts.Add(renderer);
            return;
        }
    }

    /// <summary>A mesh part under <paramref name="parent"/>: position, Euler rotation in degrees, scale.</summary>
    public Transform Part(Transform parent, string name, Mesh mesh, Color colour, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = Rot.Euler(euler);
        go.Transform.LocalScale = scale;
        var filter = go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        foreach (var coat in Coats)
        {
            int cell = coat.CellOf(colour);
            if (cell < 0) continue;
            filter.SharedMesh = CoatPalette.CellMesh(mesh, cell);
            renderer.SharedMaterial = coat.Material;
            coat.Parts.Add(renderer);
            return go.Transform;
        }
        filter.SharedMesh = mesh;
        renderer.SharedMaterial = Mat(colour);
        return go.Transform;
    }

    /// <summary>A part whose local +Z looks along <paramref name="forward"/> with +Y along <paramref name="up"/> (markings on a surface).</summary>
    public Transform Oriented(Transform parent, string name, Mesh mesh, Color colour, Vector3 position, Vector3 scale, Vector3 forward, Vector3 up)
    {
        var t = Part(parent, name, mesh, colour, position, scale);
        t.LocalRotation = Rot.LookRotation(Vector3.Normalize(forward), Vector3.Normalize(up));
        return t;
    }

    /// <summary>A capsule limb from <paramref name="a"/> to <paramref name="b"/> in the parent's space.</summary>
    public Transform Limb(Transform parent, string name, Color colour, Vector3 a, Vector3 b, float radius)
    {
        Vector3 d = b - a;
        float len = d.Length();
        var t = Part(parent, name, PetMeshes.Capsule, colour, (a + b) * 0.5f, new Vector3(radius * 2, MathF.Max(len * 0.5f, radius), radius * 2));
        if (len > 1e-5f) t.LocalRotation = Rot.FromToRotation(Vec.Up, d / len);
        return t;
    }

    /// <summary>A cone from base <paramref name="a"/> to tip <paramref name="b"/>.</summary>
    public Transform Spike(Transform parent, string name, Color colour, Vector3 a, Vector3 b, float radius)
    {
        Vector3 d = b - a;
        float len = d.Length();
        var t = Part(parent, name, PetMeshes.Cone, colour, a, new Vector3(radius * 2, len, radius * 2));
        if (len > 1e-5f) t.LocalRotation = Rot.FromToRotation(Vec.Up, d / len);
        return t;
    }
}
