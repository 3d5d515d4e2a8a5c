/*
 * Dresses a pet model by measuring its head, eyes and torso and hanging garment pieces on the
 * skull and breath bones. Dress gets each shape from Mesh, which builds it once through Combine,
 * and places it with Piece; the fit lies in the transform, so pets of different sizes share
 * meshes. It then wraps the pieces in cloth items with priced colour variants and returns them
 * with the garments hidden. Materials and meshes are cached by name in two static dictionaries,
 * which a registered callback empties.
 */
using System.Numerics;
using Game.Art.Pets;
using Game.Pets;
using Host;
using Host.Rendering;

namespace Game.Art.Roster;

/// <summary>
/// The wardrobe of a pet model: hats and glasses on the skull, a collar and a scarf under the head, a shirt over the
/// torso, sized from the body-plan kit's bones so one set fits every kind. Types, in order: 0 hat, 1 glasses,
/// 2 collar (worn from the start), 3 scarf (hides the collar), 4 shirt (shows the collar with it). Hat, glasses and
/// shirt start with a bare variant, so their default look is nothing worn.
/// </summary>
public static class Garments
{
    /// <summary>
    /// These numbers index TypeNames, match positions in the list Dress returns, and are the values
    /// put in hideCloth and showCloth, so all of them must keep one order. Shirt comes last because
    /// it is the type that may be missing.
    /// </summary>
    public const int Hat = 0, Glasses = 1, Collar = 2, Scarf = 3, Shirt = 4;
    public static readonly string[] TypeNames = ["Hat", "Glasses", "Collar", "Scarf", "Shirt"];

    /// <summary>
    /// The name alone is the key: a later request with the same name gets the first material
    /// whatever its hex value, so each colour needs its own name.
    /// </summary>
    private static readonly Dictionary<string, Material> s_materials = new();
    private static readonly Dictionary<string, Mesh> s_meshes = new();

    static Garments() => ProcessStatics.Register(static () => { s_materials.Clear(); s_meshes.Clear(); });

    private static Material Mat(string name, string hex)
    {
        if (!s_materials.TryGetValue(name, out var m))
            s_materials[name] = m = new Material(Color.Hex(hex)) { Name = "Cloth " + name };
        return m;
    }

    private static ClothInfo Info(string name, string hex, int price) => new() { clothName = name, material = Mat(name, hex), price = price };

    /// <summary>Puts the garments on <paramref name="pet"/> (a model from the kit) and returns its clothes types.</summary>
    public static List<ClothSystem> Dress(GameObject pet)
    {
        ArgumentNullException.ThrowIfNull(pet);
        var skull = pet.Transform.Find(PetBones.Head);
        var breath = pet.Transform.Find(PetBones.Breath);
        // A model lacking either bone gets an empty list, not an exception; only a null pet
        // throws.
        if (skull == null || breath == null) return [];
        // The head piece's local scale serves as its full size. Without that piece 0.4 is assumed,
        // giving halves of 0.2.
        var headHalf = (skull.Find("m_head")?.LocalScale ?? new Vector3(0.4f)) * 0.5f;
        // the coat kinds name their torso after the coat it carries
        var torso = breath.Find("m_torso") ?? breath.Find("player_skin") ?? breath.Find("WolfMesh") ?? breath.Find("Horse2 LOD");
        // Without eye objects the positions are estimated from the head: halves of 0.2 give X of
        // 0.08 either way, Y 0.02 and Z 0.17.
        var eyeL = skull.Find("EyeL")?.LocalPosition ?? new Vector3(-headHalf.X * 0.4f, headHalf.Y * 0.1f, headHalf.Z * 0.85f);
        var eyeR = skull.Find("EyeR")?.LocalPosition ?? new Vector3(headHalf.X * 0.4f, headHalf.Y * 0.1f, headHalf.Z * 0.85f);
        float hx = headHalf.X;

        var white = Mat("White", "#FFFFFF");
        var gold = Mat("Tag", "#FFC83D");

        // ---- hats
        var party = Piece(skull, "PartyHat", Mesh("PartyHat", () => Combine(
            [(Primitives.Cone(0.5f, 1f, 16), Matrix4x4.Identity)],
            [(Primitives.Sphere(0.5f, 10, 7), Matrix4x4.CreateScale(0.32f) * Matrix4x4.CreateTranslation(0, 1f, 0))])),
            new Vector3(0, headHalf.Y * 0.78f, -headHalf.Z * 0.05f), new Vector3(hx * 0.9f, hx * 1.25f, hx * 0.9f), new Vector3(-12, 0, 8), white);
        // The dome and the brim are separate parts, so the variant colours the dome in slot 0
        // while the brim stays white in slot 1. Matrices apply left to right: the brim is
        // flattened first and then moved forward.
        var cap = Piece(skull, "Cap", Mesh("Cap", () => Combine(
            [(Primitives.Sphere(0.5f, 16, 8), Matrix4x4.CreateScale(1f, 0.62f, 1f))],
            [(Primitives.Cylinder(0.5f, 2f, 16), Matrix4x4.CreateScale(0.9f, 0.03f, 0.75f) * Matrix4x4.CreateTranslation(0, 0f, 0.42f))])),
            new Vector3(0, headHalf.Y * 0.62f, 0), new Vector3(hx * 1.7f, hx * 1.1f, hx * 1.7f), Vector3.Zero, Mat("CapBrim", "#FFFFFF"));

        // ---- glasses: two rims and a bridge in front of the eyes
        float rim = hx * 0.34f;
        // All three pieces are in one array, so rims and bridge share a single material slot. The
        // rim centres lie 0.62 either side of the middle, 1.24 apart.
        var glassesMesh = Mesh("Glasses", () => Combine(
            [(Primitives.Torus(0.5f, 0.09f, 18, 6), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(-0.62f, 0, 0)),
             (Primitives.Torus(0.5f, 0.09f, 18, 6), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.62f, 0, 0)),
             (Primitives.Cylinder(0.5f, 2f, 8), Matrix4x4.CreateScale(0.08f, 0.12f, 0.08f) * Matrix4x4.CreateRotationZ(MathF.PI / 2))]));
        var mid = (eyeL + eyeR) * 0.5f;
        // The minimum keeps the glasses from collapsing to no width when both eyes have the same
        // X.
        float eyeGap = MathF.Max(0.05f, MathF.Abs(eyeR.X - eyeL.X));
        // Dividing by 1.24 puts the rim centres on the eyes: a gap of 0.16 gives a scale of about
        // 0.129, and 0.62 times that is 0.08, half the gap.
        var glasses = Piece(skull, "Glasses", glassesMesh, mid + new Vector3(0, 0, rim * 0.55f),
            new Vector3(eyeGap / 1.24f, rim * 2f, rim * 2f), Vector3.Zero, null);

        // ---- collar and scarf under the head
        var neckAt = new Vector3(0, -headHalf.Y * 0.9f, -headHalf.Z * 0.4f);
        // Collar and scarf use the same neck point and would overlap if worn together, hence the
        // scarf type's hideCloth entry. The tag is a second part so it stays gold in each collar
        // colour.
        var collar = Piece(skull, "Collar", Mesh("Collar", () => Combine(
            [(Primitives.Torus(0.5f, 0.11f, 22, 6), Matrix4x4.Identity)],
            [(Primitives.Sphere(0.5f, 10, 7), Matrix4x4.CreateScale(0.2f) * Matrix4x4.CreateTranslation(0, -0.12f, 0.56f))])),
            neckAt, new Vector3(hx * 1.5f, hx * 1.2f, hx * 1.5f), new Vector3(-10, 0, 0), gold);
        var scarf = Piece(skull, "Scarf", Mesh("Scarf", () => Combine(
            [(Primitives.Torus(0.5f, 0.2f, 22, 8), Matrix4x4.Identity),
             (Primitives.Capsule(0.5f, 2f, 8, 2), Matrix4x4.CreateScale(0.22f, 0.3f, 0.08f) * Matrix4x4.CreateRotationZ(0.25f) * Matrix4x4.CreateTranslation(0.25f, -0.3f, 0.58f))])),
            neckAt, new Vector3(hx * 1.55f, hx * 1.3f, hx * 1.55f), new Vector3(-10, 0, 0), null);

        // ---- shirt over the torso (the front half for four-legged pets)
        GameObject? shirt = null;
        if (torso != null)
        {
            var ts = torso.LocalScale;
            // A torso taller than it is deep counts as upright: Y 0.5 and Z 0.35 does, Y 0.4 and Z
            // 0.7 is treated as four-legged.
            bool upright = ts.Z < ts.Y;
            var pos = torso.LocalPosition + (upright ? new Vector3(0, -ts.Y * 0.08f, 0) : new Vector3(0, ts.Y * 0.04f, ts.Z * 0.2f));
            // The four-legged shirt covers 0.72 of the length and was moved forward by 0.2 of it.
            // For a torso 0.7 long it spans about -0.11 to 0.39 around the torso's centre, leaving
            // the rear bare.
            var size = upright ? new Vector3(ts.X * 1.07f, ts.Y * 0.7f, ts.Z * 1.07f) : new Vector3(ts.X * 1.17f, ts.Y * 1.15f, ts.Z * 0.72f);
            shirt = Piece(breath, "Shirt", Mesh("Shirt", () => Combine(
                [(Primitives.Sphere(0.5f, 16, 10), Matrix4x4.Identity)],
                [(Primitives.Torus(0.5f, 0.04f, 22, 5), Matrix4x4.CreateScale(1.01f, 1f, 1.01f) * Matrix4x4.CreateTranslation(0, 0.1f, 0))])),
                pos, size, Rot.ToEuler(torso.LocalRotation), white).GameObject;
        }

        var types = new List<ClothSystem>
        {
            new()
            {
                // allNum is the number of variants over all items, the bare one included: 1 + 3 +
                // 2 here. Change it together with the items.
                name = TypeNames[Hat], allNum = 6,
                clothItems =
                [
                    Bare(),
                    Item(party.GameObject, party, Info("Party Red", "#F2504B", 0), Info("Party Blue", "#3FA7F5", 60), Info("Party Gold", "#FFC83D", 120)),
                    Item(cap.GameObject, cap, Info("Cap Green", "#4CC764", 80), Info("Cap Pink", "#FF6FA5", 80)),
                ],
            },
            new()
            {
                name = TypeNames[Glasses], allNum = 4,
                clothItems = [Bare(), Item(glasses.GameObject, glasses, Info("Glasses Black", "#2A2A30", 40), Info("Glasses Red", "#E53935", 50), Info("Glasses Gold", "#E8B030", 90))],
            },
            new()
            {
                name = TypeNames[Collar], allNum = 4, defaultShow = true,
                clothItems = [Item(collar.GameObject, collar, Info("Collar Red", "#E53935", 0), Info("Collar Blue", "#1E88E5", 40), Info("Collar Green", "#43A047", 40), Info("Collar Purple", "#8E24AA", 40))],
            },
            new()
            {
                name = TypeNames[Scarf], allNum = 3, hideCloth = [Collar],
                clothItems = [Item(scarf.GameObject, scarf, Info("Scarf Orange", "#FF8A3D", 70), Info("Scarf Teal", "#26C6B0", 70), Info("Scarf Berry", "#C2185B", 70))],
            },
        };
        // Appended last, so a model without a torso lacks this type but the other indexes do not
        // move.
        if (shirt != null)
            types.Add(new ClothSystem
            {
                name = TypeNames[Shirt], allNum = 4, showCloth = [Collar],
                clothItems = [Bare(), Item(shirt, shirt.GetComponent<MeshRenderer>()!, Info("Shirt Yellow", "#FFD54F", 100), Info("Shirt Sky", "#4FC3F7", 100), Info("Shirt Pink", "#F48FB1", 100))],
            });
        // Hides all garments, even the collar marked defaultShow, so showing the starting look is
        // left to the code that uses the list. Bare items have no object, hence the check.
        foreach (var t in types)
            foreach (var item in t.clothItems)
                if (item.obj.Exists()) item.obj.SetActive(false);
        return types;
    }

    /// <summary>The bare variant: no garment, free.</summary>
    private static ClothItem Bare() => new() { clothInfos = [new ClothInfo { clothName = "None", price = 0 }] };

    /// <summary>
    /// Slot 0 is the part that Piece leaves on the plain "Unset" material; a trim in slot 1 is kept
    /// apart from the variants.
    /// </summary>
    private static ClothItem Item(GameObject obj, MeshRenderer r, params ClothInfo[] infos) => new() { obj = obj, renderer = r, materialsId = 0, clothInfos = [.. infos] };

    private static MeshRenderer Piece(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Vector3 euler, Material? second)
    {
        var r = MeshParts.Piece(parent, name, mesh, Mat("Unset", "#FFFFFF"), position, scale, euler).GetComponent<MeshRenderer>()!;
        // The trim applies only when the mesh has a second part; a single-part mesh has no slot 1
        // to fill.
        if (second != null && mesh.SubMeshCount > 1) r.SetSharedMaterial(1, second);
        return r;
    }

    /// <summary>
    /// The build function runs only when the name is not cached, so dressing further pets reuses
    /// the mesh. A different shape needs a different name.
    /// </summary>
    private static Mesh Mesh(string name, Func<Mesh> build)
    {
        if (!s_meshes.TryGetValue(name, out var m))
        {
            m = build();
            m.Name = "Garment " + name;
            s_meshes[name] = m;
        }
        return m;
    }

    /// <summary>One mesh from placed primitives, in parts: each array of pieces becomes one part (material slot).</summary>
    public static Mesh Combine(params (Mesh mesh, Matrix4x4 at)[][] parts)
    {
        // Vertices of all parts go into one common set; only the triangle lists are kept per part.
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new int[parts.Length][];
        for (int p = 0; p < parts.Length; p++)
        {
            var t = new List<int>();
            foreach (var (mesh, at) in parts[p])
            {
                // Taken before this piece's vertices are added, so its indices can be shifted past
                // those already there: after 100 vertices, index 3 becomes 103.
                int baseIndex = v.Count;
                // The inverse transpose keeps normals perpendicular to the surface under uneven
                // scaling, which the flattened pieces rely on. A matrix that cannot be inverted is
                // used as it is.
                var normalAt = Matrix4x4.Invert(at, out var inv) ? Matrix4x4.Transpose(inv) : at;
                var mv = mesh.VertexSpan; var mn = mesh.NormalSpan; var mu = mesh.UvSpan;
                for (int i = 0; i < mv.Length; i++)
                {
                    v.Add(Vector3.Transform(mv[i], at));
                    // A source mesh with too few normals gets straight up, and one with too few
                    // UVs gets zero, so the three lists stay equally long.
                    n.Add(i < mn.Length ? Vector3.Normalize(Vector3.TransformNormal(mn[i], normalAt)) : Vector3.UnitY);
                    uv.Add(i < mu.Length ? mu[i] : Vector2.Zero);
                }
                foreach (int i in mesh.TriangleSpan) t.Add(baseIndex + i);
            }
            tris[p] = t.ToArray();
        }
        var m = new Mesh();
        m.SetData(v.ToArray(), n.ToArray(), uv.ToArray(), []);
        // Follows the vertex data because the triangles index into it. The order of the arrays
        // decides the material slots.
        m.SetSubMeshes(tris);
        return m;
    }
}
