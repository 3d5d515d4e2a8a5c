using System.Numerics;
using Host;
using Host.Physics;
using Host.Rendering;
using SceneType = Game.Home.PlayerAniController.SceneType;

namespace Game.Art.Room;

/// <summary>
/// The home scene's rooms, built from primitives: a floor on the layer "MoveLand", walls tagged "Wall" with
/// colliders, a window that lets in warm light, and furniture per room kind (the pet controller's SceneType). The
/// pet's idle spot is the origin, facing −Z, where the camera stands; the room opens towards the camera.
/// </summary>
public static class RoomBuilder
{
    /// <summary>Half width of the room (X), depth behind the pet (+Z) and in front of it (−Z), and wall height, in units.</summary>
    public const float HalfWidth = 4.2f, Back = 2.6f, Front = 5f, WallHeight = 3.4f;

    /// <summary>Builds the room of <paramref name="sceneType"/> under a new root object "Room" and sets the scene's lights, ambient and fog.</summary>
    public static GameObject Build(SceneType sceneType)
    {
        var root = new GameObject("Room");
        var k = new Kit(root.Transform);
        switch (sceneType)
        {
            case SceneType.KitchenRoom: Kitchen(k); break;
            case SceneType.BedRoom: Bedroom(k); break;
            case SceneType.OutDoor: Garden(k); break;
            default: Living(k); break;
        }
        return root;
    }

    private sealed class Kit(Transform root)
    {
        private readonly Dictionary<Color, Material> _mats = new();
        public Transform Root { get; } = root;

        public Material Mat(Color c, bool unlit = false, Color? glow = null)
        {
            if (!unlit && glow is null && _mats.TryGetValue(c, out var m)) return m;
            m = new Material(c) { Name = "Room " + c, Unlit = unlit, EmissionColor = glow ?? Color.Black };
            if (!unlit && glow is null) _mats[c] = m;
            return m;
        }

        public Transform Box(string name, Color c, Vector3 centre, Vector3 size, float yaw = 0, Transform? parent = null, Material? mat = null)
            => Shape(name, PrimitiveType.Cube, c, centre, size, new Vector3(0, yaw, 0), parent, mat);

        public Transform Shape(string name, PrimitiveType type, Color c, Vector3 centre, Vector3 scale, Vector3 euler = default, Transform? parent = null, Material? mat = null)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent ?? Root, false);
            go.Transform.LocalPosition = centre;
            go.Transform.LocalRotation = Rot.Euler(euler);
            go.Transform.LocalScale = scale;
            go.AddComponent<MeshFilter>().SharedMesh = Primitives.Shared(type);
            go.AddComponent<MeshRenderer>().SharedMaterial = mat ?? Mat(c);
            return go.Transform;
        }

        public GameObject Group(string name, Vector3 at, float yaw = 0)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(Root, false);
            go.Transform.LocalPosition = at;
            go.Transform.LocalRotation = Rot.Euler(0, yaw, 0);
            return go;
        }

        public void Light(string name, LightType type, Color c, float intensity, Vector3 at, Vector3 euler, float range = 10f)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(Root, false);
            go.Transform.LocalPosition = at;
            go.Transform.LocalRotation = Rot.Euler(euler);
            var l = go.AddComponent<Light>();
            l.Type = type;
            l.Color = c;
            l.Intensity = intensity;
            l.Range = range;
        }
    }

    private static Color C(string hex) => Color.Hex(hex);

    // ---------------------------------------------------------------- shell shared by the rooms

    private static void Shell(Kit k, Color wall, Color floor, Color trim, Color? stripe = null)
    {
        GameLayers.Register();
        int floorLayer = Layers.NameToLayer(GameLayers.MoveLandName);
        var f = k.Box("Floor", floor, new Vector3(0, -0.05f, (Back - Front) / 2), new Vector3(HalfWidth * 2, 0.1f, Back + Front));
        f.GameObject.Layer = floorLayer;
        f.GameObject.AddComponent<BoxCollider>();
        // floorboards: darker lines across the floor
        for (int i = -4; i <= 4; i++)
            k.Box("Board", floor.Scaled(0.9f), new Vector3(i * 0.95f, 0.002f, (Back - Front) / 2), new Vector3(0.03f, 0.004f, Back + Front));

        Wall(k, "BackWall", wall, new Vector3(0, WallHeight / 2, Back), new Vector3(HalfWidth * 2, WallHeight, 0.2f));
        Wall(k, "LeftWall", wall.Scaled(0.94f), new Vector3(-HalfWidth, WallHeight / 2, (Back - Front) / 2), new Vector3(0.2f, WallHeight, Back + Front));
        Wall(k, "RightWall", wall.Scaled(0.94f), new Vector3(HalfWidth, WallHeight / 2, (Back - Front) / 2), new Vector3(0.2f, WallHeight, Back + Front));
        // skirting and a picture rail in the trim colour
        k.Box("Skirting", trim, new Vector3(0, 0.08f, Back - 0.11f), new Vector3(HalfWidth * 2, 0.16f, 0.04f));
        k.Box("SkirtingL", trim, new Vector3(-HalfWidth + 0.11f, 0.08f, (Back - Front) / 2), new Vector3(0.04f, 0.16f, Back + Front));
        k.Box("SkirtingR", trim, new Vector3(HalfWidth - 0.11f, 0.08f, (Back - Front) / 2), new Vector3(0.04f, 0.16f, Back + Front));
        if (stripe is { } s)
        {
            k.Box("Dado", s, new Vector3(0, 0.6f, Back - 0.105f), new Vector3(HalfWidth * 2, 1.2f, 0.02f));
            k.Box("DadoRail", trim, new Vector3(0, 1.2f, Back - 0.12f), new Vector3(HalfWidth * 2, 0.05f, 0.04f));
        }
        k.Box("Ceiling", C("#FFF8EE"), new Vector3(0, WallHeight + 0.05f, (Back - Front) / 2), new Vector3(HalfWidth * 2, 0.1f, Back + Front));
    }

    private static void Wall(Kit k, string name, Color c, Vector3 centre, Vector3 size)
    {
        var w = k.Box(name, c, centre, size);
        w.GameObject.Tag = GameLayers.WallTag;
        w.GameObject.AddComponent<BoxCollider>();
    }

    /// <summary>A window on the back wall: frame, glowing sky panes, sill and curtains.</summary>
    private static void Window(Kit k, float x, float width, float height, Color curtain, Color sky)
    {
        float y = 1.75f, z = Back - 0.1f;
        k.Box("WindowSky", sky, new Vector3(x, y, z + 0.005f), new Vector3(width, height, 0.02f), mat: k.Mat(sky, unlit: true));
        var frame = C("#FFFFFF");
        k.Box("WindowFrameTop", frame, new Vector3(x, y + height / 2, z - 0.03f), new Vector3(width + 0.16f, 0.08f, 0.08f));
        k.Box("WindowFrameBottom", frame, new Vector3(x, y - height / 2, z - 0.03f), new Vector3(width + 0.16f, 0.08f, 0.08f));
        k.Box("WindowFrameL", frame, new Vector3(x - width / 2, y, z - 0.03f), new Vector3(0.08f, height, 0.08f));
        k.Box("WindowFrameR", frame, new Vector3(x + width / 2, y, z - 0.03f), new Vector3(0.08f, height, 0.08f));
        k.Box("WindowMullion", frame, new Vector3(x, y, z - 0.03f), new Vector3(0.05f, height, 0.05f));
        k.Box("WindowTransom", frame, new Vector3(x, y + height * 0.1f, z - 0.03f), new Vector3(width, 0.05f, 0.05f));
        k.Box("WindowSill", frame, new Vector3(x, y - height / 2 - 0.05f, z - 0.1f), new Vector3(width + 0.3f, 0.05f, 0.22f));
        // a sun and a cloud seen through the panes
        k.Shape("Sun", PrimitiveType.Sphere, C("#FFE27A"), new Vector3(x + width * 0.25f, y + height * 0.25f, z + 0.02f), new Vector3(0.3f, 0.3f, 0.02f), mat: k.Mat(C("#FFE27A"), unlit: true));
        k.Shape("Cloud", PrimitiveType.Sphere, C("#FFFFFF"), new Vector3(x - width * 0.2f, y + height * 0.15f, z + 0.02f), new Vector3(0.45f, 0.18f, 0.02f), mat: k.Mat(C("#FFFFFF"), unlit: true));
        foreach (var s in new[] { -1f, 1f })
        {
            k.Box("Curtain", curtain, new Vector3(x + s * (width / 2 + 0.18f), y - 0.1f, z - 0.12f), new Vector3(0.34f, height + 0.5f, 0.06f));
            k.Box("CurtainFold", curtain.Scaled(0.88f), new Vector3(x + s * (width / 2 + 0.1f), y - 0.1f, z - 0.14f), new Vector3(0.05f, height + 0.5f, 0.05f));
        }
        k.Shape("CurtainRod", PrimitiveType.Cylinder, C("#B08A5A"), new Vector3(x, y + height / 2 + 0.22f, z - 0.14f), new Vector3(0.04f, width / 2 + 0.5f, 0.04f), new Vector3(0, 0, 90));
        // sunlight falling in through the window
        k.Light("WindowLight", LightType.Spot, C("#FFE6B8"), 1.6f, new Vector3(x, y + 0.4f, z - 0.3f), new Vector3(50, 180, 0), 9f);
    }

    private static void Plant(Kit k, Vector3 at, float size = 1f)
    {
        var g = k.Group("Plant", at);
        k.Shape("Pot", PrimitiveType.Cylinder, C("#D9704A"), new Vector3(0, 0.2f * size, 0), new Vector3(0.36f, 0.2f, 0.36f) * size, parent: g.Transform);
        k.Shape("PotRim", PrimitiveType.Cylinder, C("#E88A62"), new Vector3(0, 0.4f * size, 0), new Vector3(0.4f, 0.03f, 0.4f) * size, parent: g.Transform);
        var leaf = C("#4CAF50");
        for (int i = 0; i < 7; i++)
        {
            float a = i * 51f;
            k.Shape("Leaf", PrimitiveType.Sphere, i % 2 == 0 ? leaf : C("#66BB6A"),
                new Vector3(MathF.Sin(a * Maths.Deg2Rad) * 0.14f, 0.62f + (i % 3) * 0.1f, MathF.Cos(a * Maths.Deg2Rad) * 0.14f) * size,
                new Vector3(0.16f, 0.5f, 0.08f) * size, new Vector3(25, a, 0), g.Transform);
        }
    }

    private static void Shelf(Kit k, Vector3 at, float width)
    {
        var wood = C("#C58B55");
        k.Box("Shelf", wood, at, new Vector3(width, 0.05f, 0.25f));
        Color[] books = [C("#E57373"), C("#64B5F6"), C("#FFD54F"), C("#81C784"), C("#BA68C8"), C("#FF8A65")];
        float x = at.X - width / 2 + 0.12f;
        for (int i = 0; x < at.X + width / 2 - 0.3f; i++)
        {
            float h = 0.22f + (i * 37 % 5) * 0.025f, w = 0.06f + (i % 3) * 0.015f;
            k.Box("Book", books[i % books.Length], new Vector3(x, at.Y + 0.025f + h / 2, at.Z), new Vector3(w, h, 0.18f), i % 4 == 3 ? 8 : 0);
            x += w + 0.012f;
        }
        k.Shape("Vase", PrimitiveType.Sphere, C("#4DB6AC"), new Vector3(at.X + width / 2 - 0.15f, at.Y + 0.12f, at.Z), new Vector3(0.14f, 0.2f, 0.14f));
    }

    private static void Frame(Kit k, Vector3 at, Vector2 size, Color picture)
    {
        k.Box("PictureFrame", C("#8D6E63"), at, new Vector3(size.X + 0.1f, size.Y + 0.1f, 0.04f));
        k.Box("Picture", picture, at + new Vector3(0, 0, -0.025f), new Vector3(size.X, size.Y, 0.01f));
        k.Shape("PictureHill", PrimitiveType.Sphere, C("#81C784"), at + new Vector3(0, -size.Y * 0.3f, -0.03f), new Vector3(size.X * 0.9f, size.Y * 0.4f, 0.01f));
    }

    private static void Lights(Kit k, Color ambient, Color fog)
    {
        RenderSettings.AmbientLight = ambient;
        RenderSettings.AmbientIntensity = 1f;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = fog;
        RenderSettings.FogDensity = 0.015f;
        k.Light("Sun", LightType.Directional, C("#FFF1DC"), 0.95f, new Vector3(0, 3, -2), new Vector3(42, 160, 0));
        k.Light("Fill", LightType.Directional, C("#C8D8FF"), 0.35f, new Vector3(0, 3, -2), new Vector3(25, 30, 0));
        k.Light("CeilingLamp", LightType.Point, C("#FFD9A0"), 0.8f, new Vector3(0, WallHeight - 0.5f, -0.5f), default, 7f);
    }

    // ---------------------------------------------------------------- rooms

    private static void Living(Kit k)
    {
        Shell(k, C("#FFE3C2"), C("#D9A066"), C("#FFFFFF"), C("#F5C9A0"));
        Lights(k, C("#8C7E78"), C("#FFE9D0"));
        Window(k, -1.9f, 1.5f, 1.3f, C("#E57373"), C("#9FD8FF"));

        // round rug under the pet
        k.Shape("Rug", PrimitiveType.Cylinder, C("#7986CB"), new Vector3(0, 0.005f, 0), new Vector3(2.6f, 0.005f, 2.0f));
        k.Shape("RugRing", PrimitiveType.Cylinder, C("#C5CAE9"), new Vector3(0, 0.008f, 0), new Vector3(1.9f, 0.005f, 1.4f));
        k.Shape("RugCentre", PrimitiveType.Cylinder, C("#7986CB"), new Vector3(0, 0.011f, 0), new Vector3(1.5f, 0.005f, 1.05f));

        // sofa against the back wall
        var sofa = k.Group("Sofa", new Vector3(1.5f, 0, Back - 0.55f));
        var fabric = C("#4DB6AC");
        k.Box("SofaBase", fabric, new Vector3(0, 0.25f, 0), new Vector3(2.2f, 0.4f, 0.85f), parent: sofa.Transform);
        k.Box("SofaBack", fabric.Scaled(0.92f), new Vector3(0, 0.7f, 0.32f), new Vector3(2.2f, 0.6f, 0.22f), parent: sofa.Transform);
        foreach (var s in new[] { -1f, 1f })
        {
            k.Box("SofaArm", fabric.Scaled(0.92f), new Vector3(s * 1.05f, 0.5f, 0), new Vector3(0.22f, 0.5f, 0.85f), parent: sofa.Transform);
            k.Box("Cushion", C("#FFF176"), new Vector3(s * 0.5f, 0.52f, -0.02f), new Vector3(0.9f, 0.14f, 0.7f), parent: sofa.Transform);
            k.Shape("SofaLeg", PrimitiveType.Cylinder, C("#6D4C41"), new Vector3(s * 0.95f, 0.03f, -0.3f), new Vector3(0.06f, 0.03f, 0.06f), parent: sofa.Transform);
        }
        k.Box("Pillow", C("#F06292"), new Vector3(-0.6f, 0.72f, 0.1f), new Vector3(0.4f, 0.36f, 0.14f), parent: sofa.Transform);

        Shelf(k, new Vector3(1.5f, 2.05f, Back - 0.25f), 1.6f);
        Frame(k, new Vector3(1.5f, 2.6f, Back - 0.12f), new Vector2(0.7f, 0.45f), C("#B3E5FC"));
        Plant(k, new Vector3(-3.3f, 0, Back - 0.5f), 1.4f);
        Plant(k, new Vector3(3.4f, 0, Back - 0.45f), 1f);

        // a side table with a lamp
        var table = k.Group("SideTable", new Vector3(-3.2f, 0, 0.5f));
        k.Shape("TableTop", PrimitiveType.Cylinder, C("#C58B55"), new Vector3(0, 0.6f, 0), new Vector3(0.6f, 0.03f, 0.6f), parent: table.Transform);
        k.Shape("TableLeg", PrimitiveType.Cylinder, C("#A0703F"), new Vector3(0, 0.3f, 0), new Vector3(0.08f, 0.3f, 0.08f), parent: table.Transform);
        k.Shape("LampShade", PrimitiveType.Cone, C("#FFF3E0"), new Vector3(0, 0.95f, 0), new Vector3(0.35f, 0.3f, 0.35f), parent: table.Transform, mat: k.Mat(C("#FFF3E0"), glow: C("#5A4020")));
        k.Shape("LampStem", PrimitiveType.Cylinder, C("#8D6E63"), new Vector3(0, 0.78f, 0), new Vector3(0.03f, 0.16f, 0.03f), parent: table.Transform);
        k.Light("LampLight", LightType.Point, C("#FFCC80"), 0.6f, new Vector3(-3.2f, 1.1f, 0.5f), default, 4f);

        // toys on the floor
        k.Shape("Ball", PrimitiveType.Sphere, C("#EF5350"), new Vector3(1.6f, 0.14f, -0.6f), new Vector3(0.28f));
        k.Shape("BallStripe", PrimitiveType.Torus, C("#FFFFFF"), new Vector3(1.6f, 0.14f, -0.6f), new Vector3(0.29f, 0.3f, 0.29f), new Vector3(0, 0, 70));
        k.Shape("Bowl", PrimitiveType.Cylinder, C("#42A5F5"), new Vector3(-1.5f, 0.06f, -0.4f), new Vector3(0.4f, 0.06f, 0.4f));
        k.Shape("BowlFood", PrimitiveType.Sphere, C("#A1887F"), new Vector3(-1.5f, 0.12f, -0.4f), new Vector3(0.3f, 0.08f, 0.3f));
    }

    private static void Kitchen(Kit k)
    {
        Shell(k, C("#E8F5E9"), C("#F3E2C4"), C("#FFFFFF"), C("#B2DFDB"));
        Lights(k, C("#85908A"), C("#E8F5E9"));
        // chequered floor tiles
        for (int x = -4; x < 4; x++)
            for (int z = -2; z < 3; z++)
                if (((x + z) & 1) == 0)
                    k.Box("Tile", C("#D9B98C"), new Vector3(x + 0.5f, 0.003f, z + 0.5f - 1.2f), new Vector3(1f, 0.006f, 1f));
        Window(k, 0.9f, 1.3f, 1.0f, C("#FFB74D"), C("#9FD8FF"));
        // counter run along the back wall
        var wood = C("#FFCC80");
        for (int i = 0; i < 5; i++)
        {
            float x = -3.6f + i * 0.9f;
            if (x > 0 && x < 2f) continue;
            k.Box("Cabinet", C("#FFFFFF"), new Vector3(x, 0.45f, Back - 0.4f), new Vector3(0.86f, 0.9f, 0.6f));
            k.Box("Handle", C("#90A4AE"), new Vector3(x + 0.3f, 0.7f, Back - 0.71f), new Vector3(0.03f, 0.16f, 0.03f));
            k.Box("Worktop", wood, new Vector3(x, 0.92f, Back - 0.42f), new Vector3(0.9f, 0.05f, 0.66f));
        }
        k.Box("Stove", C("#455A64"), new Vector3(-1.8f, 0.95f, Back - 0.42f), new Vector3(0.7f, 0.02f, 0.5f));
        k.Shape("Pot", PrimitiveType.Cylinder, C("#E53935"), new Vector3(-1.8f, 1.08f, Back - 0.45f), new Vector3(0.3f, 0.12f, 0.3f));
        // fridge
        k.Box("Fridge", C("#E3F2FD"), new Vector3(3.4f, 0.95f, Back - 0.45f), new Vector3(0.9f, 1.9f, 0.7f));
        k.Box("FridgeLine", C("#B0BEC5"), new Vector3(3.4f, 1.3f, Back - 0.81f), new Vector3(0.88f, 0.02f, 0.02f));
        k.Box("FridgeHandle", C("#90A4AE"), new Vector3(3.05f, 1.0f, Back - 0.83f), new Vector3(0.04f, 0.4f, 0.04f));
        // table with a fruit bowl
        var table = k.Group("Table", new Vector3(2.6f, 0, -0.6f));
        k.Shape("TableTop", PrimitiveType.Cylinder, wood, new Vector3(0, 0.75f, 0), new Vector3(1.1f, 0.03f, 1.1f), parent: table.Transform);
        k.Shape("TableLeg", PrimitiveType.Cylinder, C("#A0703F"), new Vector3(0, 0.37f, 0), new Vector3(0.1f, 0.37f, 0.1f), parent: table.Transform);
        k.Shape("Apple", PrimitiveType.Sphere, C("#E53935"), new Vector3(-0.1f, 0.85f, 0), new Vector3(0.14f), parent: table.Transform);
        k.Shape("Orange", PrimitiveType.Sphere, C("#FB8C00"), new Vector3(0.1f, 0.85f, 0.05f), new Vector3(0.14f), parent: table.Transform);
        k.Shape("Bowl", PrimitiveType.Cylinder, C("#42A5F5"), new Vector3(-1.4f, 0.06f, -0.3f), new Vector3(0.4f, 0.06f, 0.4f));
        k.Shape("BowlFood", PrimitiveType.Sphere, C("#A1887F"), new Vector3(-1.4f, 0.12f, -0.3f), new Vector3(0.3f, 0.08f, 0.3f));
        k.Shape("Mat", PrimitiveType.Cylinder, C("#FFAB91"), new Vector3(0, 0.005f, 0), new Vector3(2.0f, 0.005f, 1.5f));
        Plant(k, new Vector3(-3.4f, 0.95f, Back - 0.45f), 0.7f);
    }

    private static void Bedroom(Kit k)
    {
        Shell(k, C("#E3E8FF"), C("#C9A27E"), C("#FFFFFF"), C("#C5CAE9"));
        Lights(k, C("#7E7C90"), C("#E8EAF6"));
        Window(k, 0.2f, 1.3f, 1.2f, C("#9575CD"), C("#B3E0FF"));
        // bed in the corner
        var bed = k.Group("Bed", new Vector3(-2.6f, 0, Back - 1.2f));
        k.Box("BedFrame", C("#A1887F"), new Vector3(0, 0.25f, 0), new Vector3(1.5f, 0.3f, 2.1f), parent: bed.Transform);
        k.Box("Mattress", C("#FFFFFF"), new Vector3(0, 0.47f, 0), new Vector3(1.4f, 0.18f, 2.0f), parent: bed.Transform);
        k.Box("Duvet", C("#7986CB"), new Vector3(0, 0.58f, -0.2f), new Vector3(1.46f, 0.08f, 1.4f), parent: bed.Transform);
        k.Box("Headboard", C("#8D6E63"), new Vector3(0, 0.7f, 1.02f), new Vector3(1.5f, 0.9f, 0.08f), parent: bed.Transform);
        k.Box("BedPillow", C("#FFF9C4"), new Vector3(0, 0.65f, 0.7f), new Vector3(0.9f, 0.14f, 0.4f), parent: bed.Transform);
        // night stand with a lamp
        k.Box("NightStand", C("#BCAAA4"), new Vector3(-1.4f, 0.3f, Back - 0.35f), new Vector3(0.5f, 0.6f, 0.45f));
        k.Shape("LampShade", PrimitiveType.Cone, C("#FFE0B2"), new Vector3(-1.4f, 0.85f, Back - 0.35f), new Vector3(0.3f, 0.26f, 0.3f), mat: k.Mat(C("#FFE0B2"), glow: C("#5A4020")));
        k.Light("LampLight", LightType.Point, C("#FFCC80"), 0.7f, new Vector3(-1.4f, 1.0f, Back - 0.5f), default, 4f);
        // wardrobe and a toy box
        k.Box("Wardrobe", C("#D7CCC8"), new Vector3(3.3f, 1.1f, Back - 0.4f), new Vector3(1.2f, 2.2f, 0.6f));
        k.Box("WardrobeGap", C("#A1887F"), new Vector3(3.3f, 1.1f, Back - 0.71f), new Vector3(0.02f, 2.1f, 0.02f));
        k.Box("ToyBox", C("#FFB74D"), new Vector3(2.0f, 0.25f, -0.3f), new Vector3(0.7f, 0.5f, 0.5f), 20);
        k.Shape("Star", PrimitiveType.Sphere, C("#FFF176"), new Vector3(1.4f, 2.6f, Back - 0.12f), new Vector3(0.2f, 0.2f, 0.02f), mat: k.Mat(C("#FFF176"), unlit: true));
        k.Shape("Rug", PrimitiveType.Cylinder, C("#F48FB1"), new Vector3(0, 0.005f, 0), new Vector3(2.4f, 0.005f, 1.8f));
        Frame(k, new Vector3(2.0f, 2.0f, Back - 0.12f), new Vector2(0.6f, 0.5f), C("#FFE0B2"));
        Plant(k, new Vector3(3.4f, 0, 0.6f), 1f);
    }

    private static void Garden(Kit k)
    {
        GameLayers.Register();
        int floorLayer = Layers.NameToLayer(GameLayers.MoveLandName);
        RenderSettings.AmbientLight = C("#8A9AA8");
        RenderSettings.Fog = true;
        RenderSettings.FogColor = C("#CFE8FF");
        RenderSettings.FogDensity = 0.02f;
        var g = k.Box("Floor", C("#7CB342"), new Vector3(0, -0.05f, 0), new Vector3(40, 0.1f, 40));
        g.GameObject.Layer = floorLayer;
        g.GameObject.AddComponent<BoxCollider>();
        k.Light("Sun", LightType.Directional, C("#FFF4E0"), 1.1f, new Vector3(0, 5, 0), new Vector3(50, 150, 0));
        for (int i = 0; i < 6; i++)
        {
            float x = -6 + i * 2.4f, z = 4 + (i % 2) * 1.5f;
            k.Shape("Trunk", PrimitiveType.Cylinder, C("#795548"), new Vector3(x, 0.6f, z), new Vector3(0.25f, 0.6f, 0.25f));
            k.Shape("Crown", PrimitiveType.Sphere, i % 2 == 0 ? C("#43A047") : C("#66BB6A"), new Vector3(x, 1.7f, z), new Vector3(1.4f));
        }
    }
}
