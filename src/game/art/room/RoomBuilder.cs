/*
 * Assembles one of five pet-room scenes in code, from primitive shapes, lights and colliders, and
 * hands back its root object. Build picks a builder method, which first calls Shell and Lights for
 * an indoor room or Outside for an open one, then adds its own props. The calls share one Kit,
 * which parents the shapes to the root, reuses plain materials and holds the ambient, fog and sky
 * values the builder chose. Only once the builder has returned does Build copy those values into
 * the root's RoomLook. RoomLook then writes them to the global render settings and the main camera
 * when it is enabled, started or applied directly.
 */
using System.Numerics;
using Host;
using Host.Physics;
using Host.Rendering;
using SceneType = Game.Home.PlayerAniController.SceneType;

namespace Game.Art.Room;

/// <summary>
/// The home scene's backgrounds, built from primitives: a floor on the layer "MoveLand", three bounds tagged "Wall"
/// with colliders (walls indoors, a fence, hedges or railings outside), light, and furniture or scenery per
/// background. Every background has the same footprint, so the pet, its toys and props work on each. The pet's
/// idle spot is the origin, facing −Z, where the camera stands; the background opens towards the camera. The
/// root carries a <see cref="RoomLook"/> that sets the scene's ambient light, fog and the camera's clear colour
/// whenever the background appears.
/// </summary>
public static class RoomBuilder
{
    /// <summary>Half width of the room (X), depth behind the pet (+Z) and in front of it (−Z), and wall height, in units.</summary>
    public const float HalfWidth = 4.2f, Back = 2.6f, Front = 5f, WallHeight = 3.4f;

    /// <summary>The backgrounds by number, as the background chooser saves them.</summary>
    public enum Background { LivingRoom = 0, Bedroom = 1, Kitchen = 2, Garden = 3, Seaside = 4 }

    /// <summary>
    /// Equals the number of Background members, whose values run from 0 to 4 without gaps. A new
    /// background needs a new enum value, a higher count and its own case in Build.
    /// </summary>
    public const int BackgroundCount = 5;

    /// <summary>Builds the room of <paramref name="sceneType"/> under a new root object "Room" and sets the scene's lights, ambient and fog.</summary>
    public static GameObject Build(SceneType sceneType) => Build(sceneType switch
    {
        SceneType.KitchenRoom => Background.Kitchen,
        SceneType.BedRoom => Background.Bedroom,
        SceneType.OutDoor => Background.Garden,
        _ => Background.LivingRoom,
    });

    /// <summary>
    /// Builds a background under a new root "Room"; with <paramref name="template"/> the root is a template outside
    /// the scene (its copies bring their look with them), else the look applies now.
    /// </summary>
    public static GameObject Build(Background background, bool template = false)
    {
        // A template root is made by a different call from a scene root, but the same builders
        // fill both, so a background has one description for either use.
        var root = template ? GameObject.CreateTemplate("Room") : new GameObject("Room");
        var k = new Kit(root.Transform);
        // The builder has to run before the look is copied below, because Lights or Outside writes
        // the chosen colours into the kit during this call.
        switch (background)
        {
            case Background.Kitchen: Kitchen(k); break;
            case Background.Bedroom: Bedroom(k); break;
            case Background.Garden: Garden(k); break;
            // Seaside is reached only through this overload with an explicit Background, as the
            // SceneType mapping has no arm that yields it.
            case Background.Seaside: Seaside(k); break;
            // Catches LivingRoom and also any number outside the enum, so a stored value such as 9
            // cast to Background gives the living room instead of an empty root.
            default: Living(k); break;
        }
        // The component is added before its colours are known to it, so the four assignments that
        // follow must come before Apply.
        var look = root.AddComponent<RoomLook>();
        look.Ambient = k.Ambient;
        look.Fog = k.Fog;
        look.FogDensity = k.FogDensity;
        look.Sky = k.Sky;
        // Apply changes global render settings, so building a template must not call it, or the
        // scene on show would take the light of a background that is only being prepared. For a
        // live root the explicit call puts the colours just assigned into effect without waiting
        // for a later callback.
        if (!template) look.Apply();
        return root;
    }

    /// <summary>
    /// Working state for one Build call: the root to parent to, the material cache and the look
    /// values. A new kit is made per call, so neither materials nor colours carry over from one
    /// built background to another.
    /// </summary>
    private sealed class Kit(Transform root)
    {
        /// <summary>
        /// Holds plain lit materials only, keyed by colour. Shapes of one colour in a background
        /// share one material instance, so changing that instance later recolours them together.
        /// </summary>
        private readonly Dictionary<Color, Material> _mats = new();
        public Transform Root { get; } = root;
        /// <summary>
        /// Starting values only: the five builders each call Lights or Outside, which replace all
        /// three colours and the fog density. A new builder that calls neither would keep these.
        /// </summary>
        public Color Ambient = Color.Hex("#8C7E78"), Fog = Color.Hex("#FFE9D0"), Sky = Color.Hex("#FFE9D0");
        public float FogDensity = 0.015f;

        /// <summary>
        /// Returns the cached material for a plain colour, or makes one. Unlit and glowing
        /// materials are made afresh on each call and are left out of the cache.
        /// </summary>
        public Material Mat(Color c, bool unlit = false, Color? glow = null)
        {
            // The key is the colour alone, so special materials must bypass the lookup. Otherwise
            // the unlit white of the window's cloud could come back as the lit white already
            // cached for the window frame, or the reverse.
            if (!unlit && glow is null && _mats.TryGetValue(c, out var m)) return m;
            m = new Material(c) { Name = "Room " + c, Unlit = unlit, EmissionColor = glow ?? Color.Black };
            // Stores under the same condition as the lookup, which keeps unlit and glowing
            // variants from being handed to later plain shapes.
            if (!unlit && glow is null) _mats[c] = m;
            return m;
        }

        /// <summary>
        /// Size is the full edge length on each axis, centred on the given point. Only a turn about
        /// Y can be passed; a box that needs a tilt must use Shape or have its rotation set
        /// afterwards, as the dog house roof does.
        /// </summary>
        public Transform Box(string name, Color c, Vector3 centre, Vector3 size, float yaw = 0, Transform? parent = null, Material? mat = null)
            => Shape(name, PrimitiveType.Cube, c, centre, size, new Vector3(0, yaw, 0), parent, mat);

        /// <summary>
        /// Position, rotation and scale are local to the parent, or to the root when no parent is
        /// given. The props' numbers treat a cylinder as two units tall at scale 1, so its Y scale
        /// is half its height: a pot centred at 0.2 with Y scale 0.2 runs from 0 to 0.4. Shapes
        /// made here get no collider, so props do not block anything unless a caller adds one.
        /// </summary>
        public Transform Shape(string name, PrimitiveType type, Color c, Vector3 centre, Vector3 scale, Vector3 euler = default, Transform? parent = null, Material? mat = null)
        {
            var go = new GameObject(name);
            // Parents without keeping the world position, then sets the local values, so the
            // coordinates mean the same wherever the root or group stands.
            go.Transform.SetParent(parent ?? Root, false);
            go.Transform.LocalPosition = centre;
            go.Transform.LocalRotation = Rot.Euler(euler);
            go.Transform.LocalScale = scale;
            // The mesh is the shared one for its primitive type, so size and proportion come from
            // the transform's scale; editing the mesh itself would affect other shapes using it.
            go.AddComponent<MeshFilter>().SharedMesh = Primitives.Shared(type);
            // A material passed in wins and the colour argument is then not used for rendering,
            // which is why callers give the same colour to both.
            go.AddComponent<MeshRenderer>().SharedMaterial = mat ?? Mat(c);
            return go.Transform;
        }

        /// <summary>
        /// Makes an empty node for a prop of several shapes. Its scale is left alone, so child
        /// coordinates stay in room units, and one position and yaw move the whole prop.
        /// </summary>
        public GameObject Group(string name, Vector3 at, float yaw = 0)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(Root, false);
            go.Transform.LocalPosition = at;
            go.Transform.LocalRotation = Rot.Euler(0, yaw, 0);
            return go;
        }

        /// <summary>
        /// Lights hang from the root, even when they belong to a grouped prop, so their positions
        /// are room coordinates. For the directional lights the angles decide the effect, while
        /// position and range matter for the point and spot lights.
        /// </summary>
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
        // Registration comes before the name lookup on the next line, which needs the MoveLand
        // layer to exist to find its index.
        GameLayers.Register();
        int floorLayer = Layers.NameToLayer(GameLayers.MoveLandName);
        // The box is 0.1 thick and centred at −0.05, so its top lies at y = 0, the height that
        // props are placed from. In Z the centre is (2.6 − 5) / 2 = −1.2 and the depth 7.6, which
        // gives exactly −5 to 2.6.
        var f = k.Box("Floor", floor, new Vector3(0, -0.05f, (Back - Front) / 2), new Vector3(HalfWidth * 2, 0.1f, Back + Front));
        f.GameObject.Layer = floorLayer;
        f.GameObject.AddComponent<BoxCollider>();
        // floorboards: darker lines across the floor
        for (int i = -4; i <= 4; i++)
            k.Box("Board", floor.Scaled(0.9f), new Vector3(i * 0.95f, 0.002f, (Back - Front) / 2), new Vector3(0.03f, 0.004f, Back + Front));

        // Walls are centred on the footprint's edge and 0.2 thick, so the back wall's inner face
        // is at Back − 0.1. Trim, window and pictures are offset from that face. No wall is built
        // on the front side, where the camera looks in.
        Wall(k, "BackWall", wall, new Vector3(0, WallHeight / 2, Back), new Vector3(HalfWidth * 2, WallHeight, 0.2f));
        // The side walls use 94% of the back wall's colour, which sets them apart at the corners.
        // Their centre and length match the floor's, so they cover its full depth.
        Wall(k, "LeftWall", wall.Scaled(0.94f), new Vector3(-HalfWidth, WallHeight / 2, (Back - Front) / 2), new Vector3(0.2f, WallHeight, Back + Front));
        Wall(k, "RightWall", wall.Scaled(0.94f), new Vector3(HalfWidth, WallHeight / 2, (Back - Front) / 2), new Vector3(0.2f, WallHeight, Back + Front));
        // skirting and a picture rail in the trim colour
        k.Box("Skirting", trim, new Vector3(0, 0.08f, Back - 0.11f), new Vector3(HalfWidth * 2, 0.16f, 0.04f));
        // The side skirting is centred 0.11 inside the wall's centre line and is 0.04 thick, so it
        // starts just inside the wall and stands 0.03 proud of its face.
        k.Box("SkirtingL", trim, new Vector3(-HalfWidth + 0.11f, 0.08f, (Back - Front) / 2), new Vector3(0.04f, 0.16f, Back + Front));
        k.Box("SkirtingR", trim, new Vector3(HalfWidth - 0.11f, 0.08f, (Back - Front) / 2), new Vector3(0.04f, 0.16f, Back + Front));
        // The lower wall panel and its rail are built only when a stripe colour is given; null
        // leaves the back wall plain.
        if (stripe is { } s)
        {
            // Its front is at Back − 0.115, between the wall face at Back − 0.1 and the skirting's
            // front at Back − 0.13. That order keeps the panel visible over the wall and the
            // skirting visible over the panel.
            k.Box("Dado", s, new Vector3(0, 0.6f, Back - 0.105f), new Vector3(HalfWidth * 2, 1.2f, 0.02f));
            k.Box("DadoRail", trim, new Vector3(0, 1.2f, Back - 0.12f), new Vector3(HalfWidth * 2, 0.05f, 0.04f));
        }
        // Its underside meets the wall tops at WallHeight. It has no collider or tag, so it is
        // scenery only.
        k.Box("Ceiling", C("#FFF8EE"), new Vector3(0, WallHeight + 0.05f, (Back - Front) / 2), new Vector3(HalfWidth * 2, 0.1f, Back + Front));
    }

    /// <summary>
    /// Adds the two things that make a box a bound and not decoration, the tag and the collider.
    /// Code that looks for either would miss a wall built with Box alone.
    /// </summary>
    private static void Wall(Kit k, string name, Color c, Vector3 centre, Vector3 size)
    {
        var w = k.Box(name, c, centre, size);
        w.GameObject.Tag = GameLayers.WallTag;
        w.GameObject.AddComponent<BoxCollider>();
    }

    /// <summary>A window on the back wall: frame, glowing sky panes, sill and curtains.</summary>
    private static void Window(Kit k, float x, float width, float height, Color curtain, Color sky)
    {
        // The panes' middle height is fixed for every window, and z is the back wall's inner face.
        // Smaller z values come forward into the room.
        float y = 1.75f, z = Back - 0.1f;
        // The pane is 0.02 thick but set 0.005 back, so only a 0.005 layer stands in front of the
        // wall. Being unlit, it shows its full colour whatever the room's lamps do.
        k.Box("WindowSky", sky, new Vector3(x, y, z + 0.005f), new Vector3(width, height, 0.02f), mat: k.Mat(sky, unlit: true));
        var frame = C("#FFFFFF");
        k.Box("WindowFrameTop", frame, new Vector3(x, y + height / 2, z - 0.03f), new Vector3(width + 0.16f, 0.08f, 0.08f));
        k.Box("WindowFrameBottom", frame, new Vector3(x, y - height / 2, z - 0.03f), new Vector3(width + 0.16f, 0.08f, 0.08f));
        k.Box("WindowFrameL", frame, new Vector3(x - width / 2, y, z - 0.03f), new Vector3(0.08f, height, 0.08f));
        k.Box("WindowFrameR", frame, new Vector3(x + width / 2, y, z - 0.03f), new Vector3(0.08f, height, 0.08f));
        k.Box("WindowMullion", frame, new Vector3(x, y, z - 0.03f), new Vector3(0.05f, height, 0.05f));
        k.Box("WindowTransom", frame, new Vector3(x, y + height * 0.1f, z - 0.03f), new Vector3(width, 0.05f, 0.05f));
        // The sill is centred just under the bottom frame and is both wider and deeper than it, so
        // it juts into the room.
        k.Box("WindowSill", frame, new Vector3(x, y - height / 2 - 0.05f, z - 0.1f), new Vector3(width + 0.3f, 0.05f, 0.22f));
        // a sun and a cloud seen through the panes
        k.Shape("Sun", PrimitiveType.Sphere, C("#FFE27A"), new Vector3(x + width * 0.25f, y + height * 0.25f, z + 0.02f), new Vector3(0.3f, 0.3f, 0.02f), mat: k.Mat(C("#FFE27A"), unlit: true));
        k.Shape("Cloud", PrimitiveType.Sphere, C("#FFFFFF"), new Vector3(x - width * 0.2f, y + height * 0.15f, z + 0.02f), new Vector3(0.45f, 0.18f, 0.02f), mat: k.Mat(C("#FFFFFF"), unlit: true));
        foreach (var s in new[] { -1f, 1f })
        {
            // The factor s is −1 or 1 and mirrors the curtain about the window's middle. For a
            // width of 1.5 the centre is 0.93 out and the curtain covers 0.76 to 1.10, just clear
            // of the pane's edge at 0.75.
            k.Box("Curtain", curtain, new Vector3(x + s * (width / 2 + 0.18f), y - 0.1f, z - 0.12f), new Vector3(0.34f, height + 0.5f, 0.06f));
            k.Box("CurtainFold", curtain.Scaled(0.88f), new Vector3(x + s * (width / 2 + 0.1f), y - 0.1f, z - 0.14f), new Vector3(0.05f, height + 0.5f, 0.05f));
        }
        // The cylinder's long axis is turned from Y to X, so its Y scale is half the rod's length.
        // A 1.5 wide window gives 1.25, a rod of 2.5 that reaches past both curtains.
        k.Shape("CurtainRod", PrimitiveType.Cylinder, C("#B08A5A"), new Vector3(x, y + height / 2 + 0.22f, z - 0.14f), new Vector3(0.04f, width / 2 + 0.5f, 0.04f), new Vector3(0, 0, 90));
        // sunlight falling in through the window
        k.Light("WindowLight", LightType.Spot, C("#FFE6B8"), 1.6f, new Vector3(x, y + 0.4f, z - 0.3f), new Vector3(50, 180, 0), 9f);
    }

    /// <summary>
    /// The point given is the foot of the pot, so a plant can stand on the floor or on a worktop.
    /// Size is multiplied into offsets and dimensions alike, since the group itself is not scaled;
    /// a part added without it would drift on larger plants.
    /// </summary>
    private static void Plant(Kit k, Vector3 at, float size = 1f)
    {
        var g = k.Group("Plant", at);
        k.Shape("Pot", PrimitiveType.Cylinder, C("#D9704A"), new Vector3(0, 0.2f * size, 0), new Vector3(0.36f, 0.2f, 0.36f) * size, parent: g.Transform);
        k.Shape("PotRim", PrimitiveType.Cylinder, C("#E88A62"), new Vector3(0, 0.4f * size, 0), new Vector3(0.4f, 0.03f, 0.4f) * size, parent: g.Transform);
        var leaf = C("#4CAF50");
        for (int i = 0; i < 7; i++)
        {
            // Seven steps of 51° end at 306°, which spreads the leaves almost evenly around the
            // circle. The same angle places a leaf and turns it, and i % 3 cycles the heights
            // through 0.62, 0.72 and 0.82 before scaling.
            float a = i * 51f;
            k.Shape("Leaf", PrimitiveType.Sphere, i % 2 == 0 ? leaf : C("#66BB6A"),
                new Vector3(MathF.Sin(a * Maths.Deg2Rad) * 0.14f, 0.62f + (i % 3) * 0.1f, MathF.Cos(a * Maths.Deg2Rad) * 0.14f) * size,
                new Vector3(0.16f, 0.5f, 0.08f) * size, new Vector3(25, a, 0), g.Transform);
        }
    }

    /// <summary>
    /// The point given is the centre of the board. Books fill it from the left and the last stretch
    /// on the right is kept for the vase. A width of 0.42 or less gets the vase but no books.
    /// </summary>
    private static void Shelf(Kit k, Vector3 at, float width)
    {
        var wood = C("#C58B55");
        k.Box("Shelf", wood, at, new Vector3(width, 0.05f, 0.25f));
        Color[] books = [C("#E57373"), C("#64B5F6"), C("#FFD54F"), C("#81C784"), C("#BA68C8"), C("#FF8A65")];
        // Starts 0.12 in from the left end. With the living room's shelf, 1.6 wide at X = 1.5, x
        // runs from 0.82 while it is below 2.0, which gives 14 books and leaves the vase at 2.15.
        float x = at.X - width / 2 + 0.12f;
        for (int i = 0; x < at.X + width / 2 - 0.3f; i++)
        {
            // Sizes vary by arithmetic on the index, not by chance, so each build gives the same
            // shelf. i * 37 % 5 yields 0, 2, 4, 1, 3, so the first heights are 0.22, 0.27, 0.32,
            // 0.245 and 0.295.
            float h = 0.22f + (i * 37 % 5) * 0.025f, w = 0.06f + (i % 3) * 0.015f;
            // The 0.025 is half the board's thickness and h / 2 lifts the centre, so books of any
            // height stand on the board. Each fourth one is turned by 8°.
            k.Box("Book", books[i % books.Length], new Vector3(x, at.Y + 0.025f + h / 2, at.Z), new Vector3(w, h, 0.18f), i % 4 == 3 ? 8 : 0);
            // This step must stay positive, as it is what ends the loop.
            x += w + 0.012f;
        }
        k.Shape("Vase", PrimitiveType.Sphere, C("#4DB6AC"), new Vector3(at.X + width / 2 - 0.15f, at.Y + 0.12f, at.Z), new Vector3(0.14f, 0.2f, 0.14f));
    }

    /// <summary>
    /// The layers are stacked towards −Z, frame, then picture, then hill, so the picture faces the
    /// room only from the back wall. At Back − 0.12 the frame's rear touches the wall's inner face.
    /// </summary>
    private static void Frame(Kit k, Vector3 at, Vector2 size, Color picture)
    {
        k.Box("PictureFrame", C("#8D6E63"), at, new Vector3(size.X + 0.1f, size.Y + 0.1f, 0.04f));
        k.Box("Picture", picture, at + new Vector3(0, 0, -0.025f), new Vector3(size.X, size.Y, 0.01f));
        k.Shape("PictureHill", PrimitiveType.Sphere, C("#81C784"), at + new Vector3(0, -size.Y * 0.3f, -0.03f), new Vector3(size.X * 0.9f, size.Y * 0.4f, 0.01f));
    }

    /// <summary>
    /// Sets the look values that Build reads afterwards and adds the lamps common to the indoor
    /// rooms. Fog and sky take the same colour here, unlike outdoors, so distance fades into the
    /// camera's clear colour.
    /// </summary>
    private static void Lights(Kit k, Color ambient, Color fog)
    {
        k.Ambient = ambient;
        k.Fog = fog;
        k.Sky = fog;
        k.FogDensity = 0.015f;
        k.Light("Sun", LightType.Directional, C("#FFF1DC"), 0.95f, new Vector3(0, 3, -2), new Vector3(42, 160, 0));
        k.Light("Fill", LightType.Directional, C("#C8D8FF"), 0.35f, new Vector3(0, 3, -2), new Vector3(25, 30, 0));
        // Hangs half a unit below the ceiling, and its range of 7 keeps the warm light local,
        // unlike the two directional lights, which reach everything.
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
        // The three rug discs rise by 0.003 each, which puts their tops at 0.010, 0.013 and 0.016.
        // Equal heights would make the overlapping faces flicker.
        k.Shape("RugRing", PrimitiveType.Cylinder, C("#C5CAE9"), new Vector3(0, 0.008f, 0), new Vector3(1.9f, 0.005f, 1.4f));
        k.Shape("RugCentre", PrimitiveType.Cylinder, C("#7986CB"), new Vector3(0, 0.011f, 0), new Vector3(1.5f, 0.005f, 1.05f));

        // sofa against the back wall
        var sofa = k.Group("Sofa", new Vector3(1.5f, 0, Back - 0.55f));
        var fabric = C("#4DB6AC");
        k.Box("SofaBase", fabric, new Vector3(0, 0.25f, 0), new Vector3(2.2f, 0.4f, 0.85f), parent: sofa.Transform);
        k.Box("SofaBack", fabric.Scaled(0.92f), new Vector3(0, 0.7f, 0.32f), new Vector3(2.2f, 0.6f, 0.22f), parent: sofa.Transform);
        foreach (var s in new[] { -1f, 1f })
        {
            // Arms, cushions and legs are mirrored through s within the sofa's group, so their X
            // values are distances from its middle.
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
        // The glow makes the shade look lit but is only a property of its material; the light that
        // falls on the room comes from the separate LampLight.
        k.Shape("LampShade", PrimitiveType.Cone, C("#FFF3E0"), new Vector3(0, 0.95f, 0), new Vector3(0.35f, 0.3f, 0.35f), parent: table.Transform, mat: k.Mat(C("#FFF3E0"), glow: C("#5A4020")));
        k.Shape("LampStem", PrimitiveType.Cylinder, C("#8D6E63"), new Vector3(0, 0.78f, 0), new Vector3(0.03f, 0.16f, 0.03f), parent: table.Transform);
        // Repeats the side table's X and Z because lights are parented to the root. Moving the
        // table means changing this position too.
        k.Light("LampLight", LightType.Point, C("#FFCC80"), 0.6f, new Vector3(-3.2f, 1.1f, 0.5f), default, 4f);

        // toys on the floor
        k.Shape("Ball", PrimitiveType.Sphere, C("#EF5350"), new Vector3(1.6f, 0.14f, -0.6f), new Vector3(0.28f));
        // Shares the ball's centre and is slightly larger, so the band shows just above the
        // surface. The two positions have to change together.
        k.Shape("BallStripe", PrimitiveType.Torus, C("#FFFFFF"), new Vector3(1.6f, 0.14f, -0.6f), new Vector3(0.29f, 0.3f, 0.29f), new Vector3(0, 0, 70));
        k.Shape("Bowl", PrimitiveType.Cylinder, C("#42A5F5"), new Vector3(-1.5f, 0.06f, -0.4f), new Vector3(0.4f, 0.06f, 0.4f));
        k.Shape("BowlFood", PrimitiveType.Sphere, C("#A1887F"), new Vector3(-1.5f, 0.12f, -0.4f), new Vector3(0.3f, 0.08f, 0.3f));
    }

    /// <summary>
    /// Fits out the shell as a kitchen. The floor tiles use (x + z) &amp; 1 to fill alternate
    /// cells, and the bit test also holds for negative sums: −4 + −2 gives 0 and is laid, −3 + −2
    /// gives 1 and is left out. Tile tops at 0.006 cover the shell's floorboards at 0.004, which
    /// stay visible in the open cells.
    /// </summary>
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
            // Units sit 0.9 apart from the left: −3.6, −2.7, −1.8, −0.9 and 0. The stove and pot
            // further down are placed by hand over the third one.
            float x = -3.6f + i * 0.9f;
            if (x > 0 && x < 2f) continue;
            k.Box("Cabinet", C("#FFFFFF"), new Vector3(x, 0.45f, Back - 0.4f), new Vector3(0.86f, 0.9f, 0.6f));
            k.Box("Handle", C("#90A4AE"), new Vector3(x + 0.3f, 0.7f, Back - 0.71f), new Vector3(0.03f, 0.16f, 0.03f));
            // As wide as the spacing, so the worktops join into one surface while the 0.86 wide
            // cabinets below keep narrow gaps. The top is at 0.945.
            k.Box("Worktop", wood, new Vector3(x, 0.92f, Back - 0.42f), new Vector3(0.9f, 0.05f, 0.66f));
        }
        // Sits on the third unit with its own top at 0.96, which is where the pot's base begins.
        k.Box("Stove", C("#455A64"), new Vector3(-1.8f, 0.95f, Back - 0.42f), new Vector3(0.7f, 0.02f, 0.5f));
        k.Shape("Pot", PrimitiveType.Cylinder, C("#E53935"), new Vector3(-1.8f, 1.08f, Back - 0.45f), new Vector3(0.3f, 0.12f, 0.3f));
        // fridge
        k.Box("Fridge", C("#E3F2FD"), new Vector3(3.4f, 0.95f, Back - 0.45f), new Vector3(0.9f, 1.9f, 0.7f));
        // The fridge's front is at Back − 0.8, so this thin strip lies directly on it and reads as
        // the gap between two doors.
        k.Box("FridgeLine", C("#B0BEC5"), new Vector3(3.4f, 1.3f, Back - 0.81f), new Vector3(0.88f, 0.02f, 0.02f));
        k.Box("FridgeHandle", C("#90A4AE"), new Vector3(3.05f, 1.0f, Back - 0.83f), new Vector3(0.04f, 0.4f, 0.04f));
        // table with a fruit bowl
        var table = k.Group("Table", new Vector3(2.6f, 0, -0.6f));
        k.Shape("TableTop", PrimitiveType.Cylinder, wood, new Vector3(0, 0.75f, 0), new Vector3(1.1f, 0.03f, 1.1f), parent: table.Transform);
        k.Shape("TableLeg", PrimitiveType.Cylinder, C("#A0703F"), new Vector3(0, 0.37f, 0), new Vector3(0.1f, 0.37f, 0.1f), parent: table.Transform);
        // The table top ends at 0.78 and the fruit has a radius of 0.07, hence the height of 0.85
        // for both pieces.
        k.Shape("Apple", PrimitiveType.Sphere, C("#E53935"), new Vector3(-0.1f, 0.85f, 0), new Vector3(0.14f), parent: table.Transform);
        k.Shape("Orange", PrimitiveType.Sphere, C("#FB8C00"), new Vector3(0.1f, 0.85f, 0.05f), new Vector3(0.14f), parent: table.Transform);
        k.Shape("Bowl", PrimitiveType.Cylinder, C("#42A5F5"), new Vector3(-1.4f, 0.06f, -0.3f), new Vector3(0.4f, 0.06f, 0.4f));
        k.Shape("BowlFood", PrimitiveType.Sphere, C("#A1887F"), new Vector3(-1.4f, 0.12f, -0.3f), new Vector3(0.3f, 0.08f, 0.3f));
        k.Shape("Mat", PrimitiveType.Cylinder, C("#FFAB91"), new Vector3(0, 0.005f, 0), new Vector3(2.0f, 0.005f, 1.5f));
        // Raised to 0.95 so that the pot stands on the worktop instead of the floor.
        Plant(k, new Vector3(-3.4f, 0.95f, Back - 0.45f), 0.7f);
    }

    /// <summary>
    /// Fits out the shell as a bedroom. The bed's parts are local to its group, while the night
    /// stand, lamp and wardrobe are placed in room coordinates, so moving the bed leaves them where
    /// they are.
    /// </summary>
    private static void Bedroom(Kit k)
    {
        Shell(k, C("#E3E8FF"), C("#C9A27E"), C("#FFFFFF"), C("#C5CAE9"));
        Lights(k, C("#7E7C90"), C("#E8EAF6"));
        Window(k, 0.2f, 1.3f, 1.2f, C("#9575CD"), C("#B3E0FF"));
        // bed in the corner
        var bed = k.Group("Bed", new Vector3(-2.6f, 0, Back - 1.2f));
        k.Box("BedFrame", C("#A1887F"), new Vector3(0, 0.25f, 0), new Vector3(1.5f, 0.3f, 2.1f), parent: bed.Transform);
        k.Box("Mattress", C("#FFFFFF"), new Vector3(0, 0.47f, 0), new Vector3(1.4f, 0.18f, 2.0f), parent: bed.Transform);
        // Moved 0.2 towards the foot, the duvet covers local Z from −0.9 to 0.5, and the pillow
        // takes over from there to 0.9.
        k.Box("Duvet", C("#7986CB"), new Vector3(0, 0.58f, -0.2f), new Vector3(1.46f, 0.08f, 1.4f), parent: bed.Transform);
        k.Box("Headboard", C("#8D6E63"), new Vector3(0, 0.7f, 1.02f), new Vector3(1.5f, 0.9f, 0.08f), parent: bed.Transform);
        k.Box("BedPillow", C("#FFF9C4"), new Vector3(0, 0.65f, 0.7f), new Vector3(0.9f, 0.14f, 0.4f), parent: bed.Transform);
        // night stand with a lamp
        k.Box("NightStand", C("#BCAAA4"), new Vector3(-1.4f, 0.3f, Back - 0.35f), new Vector3(0.5f, 0.6f, 0.45f));
        k.Shape("LampShade", PrimitiveType.Cone, C("#FFE0B2"), new Vector3(-1.4f, 0.85f, Back - 0.35f), new Vector3(0.3f, 0.26f, 0.3f), mat: k.Mat(C("#FFE0B2"), glow: C("#5A4020")));
        // Follows the night stand by its own numbers and sits 0.15 in front of the shade, so it
        // has to be moved along with both.
        k.Light("LampLight", LightType.Point, C("#FFCC80"), 0.7f, new Vector3(-1.4f, 1.0f, Back - 0.5f), default, 4f);
        // wardrobe and a toy box
        k.Box("Wardrobe", C("#D7CCC8"), new Vector3(3.3f, 1.1f, Back - 0.4f), new Vector3(1.2f, 2.2f, 0.6f));
        // A thin strip laid on the wardrobe's front at Back − 0.7, which suggests two doors
        // without building them.
        k.Box("WardrobeGap", C("#A1887F"), new Vector3(3.3f, 1.1f, Back - 0.71f), new Vector3(0.02f, 2.1f, 0.02f));
        k.Box("ToyBox", C("#FFB74D"), new Vector3(2.0f, 0.25f, -0.3f), new Vector3(0.7f, 0.5f, 0.5f), 20);
        k.Shape("Star", PrimitiveType.Sphere, C("#FFF176"), new Vector3(1.4f, 2.6f, Back - 0.12f), new Vector3(0.2f, 0.2f, 0.02f), mat: k.Mat(C("#FFF176"), unlit: true));
        k.Shape("Rug", PrimitiveType.Cylinder, C("#F48FB1"), new Vector3(0, 0.005f, 0), new Vector3(2.4f, 0.005f, 1.8f));
        Frame(k, new Vector3(2.0f, 2.0f, Back - 0.12f), new Vector2(0.6f, 0.5f), C("#FFE0B2"));
        Plant(k, new Vector3(3.4f, 0, 0.6f), 1f);
    }

    // ---------------------------------------------------------------- outside

    /// <summary>
    /// The outside backgrounds' frame: the ground on "MoveLand", three invisible bounds tagged "Wall" where the
    /// room's walls stand (so balls, drags and walks stop at the same places), the sun, a sky backdrop with clouds.
    /// </summary>
    private static void Outside(Kit k, Color ground, Color skyTop, Color horizon, Color ambient)
    {
        // Needed here as well as in Shell, since an outdoor background does not call Shell and the
        // layer lookup below depends on it.
        GameLayers.Register();
        k.Ambient = ambient;
        // Fog takes the horizon colour and the sky the upper colour, so distant ground fades
        // towards the low backdrop while the camera clears to the high one.
        k.Fog = horizon;
        k.Sky = skyTop;
        k.FogDensity = 0.012f;
        int floorLayer = Layers.NameToLayer(GameLayers.MoveLandName);
        // The ground reaches far past the play area, from −20 to 20 in X and −14 to 26 in Z, which
        // carries it behind the sky backdrop. All of it is on MoveLand, so the bounds below, not
        // the ground's edge, mark off the play area.
        var f = k.Box("Floor", ground, new Vector3(0, -0.05f, 6f), new Vector3(40, 0.1f, 40));
        f.GameObject.Layer = floorLayer;
        f.GameObject.AddComponent<BoxCollider>();
        // These three use the same centres and sizes as the walls in Shell. A change to one set
        // must be made to the other, or the play area would differ indoors and out.
        Bound(k, "BackWall", new Vector3(0, WallHeight / 2, Back), new Vector3(HalfWidth * 2, WallHeight, 0.2f));
        Bound(k, "LeftWall", new Vector3(-HalfWidth, WallHeight / 2, (Back - Front) / 2), new Vector3(0.2f, WallHeight, Back + Front));
        Bound(k, "RightWall", new Vector3(HalfWidth, WallHeight / 2, (Back - Front) / 2), new Vector3(0.2f, WallHeight, Back + Front));
        // the sky: a far backdrop, brighter towards the horizon, with a sun and soft clouds
        k.Box("SkyHigh", skyTop, new Vector3(0, 14f, 24f), new Vector3(90, 16, 0.2f), mat: k.Mat(skyTop, unlit: true));
        // Covers heights from −0.25 to 6.25, and the upper backdrop starts at 6. Standing 0.2
        // nearer, it overlaps the upper one and leaves no gap between them.
        k.Box("SkyLow", horizon, new Vector3(0, 3f, 23.8f), new Vector3(90, 6.5f, 0.2f), mat: k.Mat(horizon, unlit: true));
        var sunColour = C("#FFF3B0");
        k.Shape("SkySun", PrimitiveType.Sphere, sunColour, new Vector3(-7f, 9.5f, 23.4f), new Vector3(2.6f, 2.6f, 0.1f), mat: k.Mat(sunColour, unlit: true));
        var cloud = C("#FFFFFF");
        (float x, float y, float s)[] clouds = [(-11f, 8f, 1.2f), (4f, 10.5f, 1.5f), (13f, 7.5f, 1f), (-2f, 12.5f, 0.9f)];
        // A cloud is three flat spheres with the middle one raised, and sz scales both size and
        // spacing. The cloud at x = 4 with scale 1.5 gets puffs at 2.05, 4 and 5.95, the middle
        // one at height 11.1. They stand at Z = 23.3, in front of the sun and the backdrop.
        foreach (var (x, y, sz) in clouds)
            for (int i = 0; i < 3; i++)
                k.Shape("Cloud", PrimitiveType.Sphere, cloud, new Vector3(x + (i - 1) * 1.3f * sz, y + (i == 1 ? 0.4f : 0) * sz, 23.3f),
                    new Vector3(2.2f, 1.3f, 0.1f) * sz, mat: k.Mat(cloud, unlit: true));
        k.Light("Sun", LightType.Directional, C("#FFF4E0"), 0.95f, new Vector3(0, 5, 0), new Vector3(48, 150, 0));
        k.Light("Fill", LightType.Directional, C("#CFE4FF"), 0.3f, new Vector3(0, 5, 0), new Vector3(25, 20, 0));
    }

    /// <summary>An invisible bound where a room wall would be: collider only, tagged "Wall".</summary>
    private static void Bound(Kit k, string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name) { Tag = GameLayers.WallTag };
        go.Transform.SetParent(k.Root, false);
        go.Transform.LocalPosition = centre;
        // The size goes into the transform's scale because the collider is left at its default
        // size, as with the boxes used for indoor walls. Without a mesh or renderer nothing is
        // drawn.
        go.Transform.LocalScale = size;
        go.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The point given is the foot of the stem. The parts go straight under the root without a
    /// group, so the scaled offsets are added to it by hand.
    /// </summary>
    private static void Flower(Kit k, Vector3 at, Color petal, float size = 1f)
    {
        k.Shape("Stem", PrimitiveType.Cylinder, C("#4E9A3A"), at + new Vector3(0, 0.14f * size, 0), new Vector3(0.03f, 0.14f, 0.03f) * size);
        k.Shape("Bloom", PrimitiveType.Sphere, petal, at + new Vector3(0, 0.32f * size, 0), new Vector3(0.2f, 0.12f, 0.2f) * size);
        k.Shape("Heart", PrimitiveType.Sphere, C("#FFE066"), at + new Vector3(0, 0.37f * size, 0), new Vector3(0.08f) * size);
    }

    /// <summary>
    /// Takes the foot of the trunk, which ends at 1.4 × size; the main crown begins at about 1.15 ×
    /// size and so hides the join. The two smaller crowns are shifted towards the camera and shaded
    /// lighter and darker, which breaks up the round outline.
    /// </summary>
    private static void Tree(Kit k, Vector3 at, float size, Color crown)
    {
        k.Shape("Trunk", PrimitiveType.Cylinder, C("#8D6E4F"), at + new Vector3(0, 0.7f * size, 0), new Vector3(0.28f, 0.7f, 0.28f) * size);
        k.Shape("Crown", PrimitiveType.Sphere, crown, at + new Vector3(0, 1.9f * size, 0), new Vector3(1.7f, 1.5f, 1.7f) * size);
        k.Shape("Crown", PrimitiveType.Sphere, crown.Scaled(1.08f), at + new Vector3(-0.45f * size, 1.6f * size, -0.3f * size), new Vector3(1.0f) * size);
        k.Shape("Crown", PrimitiveType.Sphere, crown.Scaled(0.92f), at + new Vector3(0.5f * size, 1.55f * size, -0.2f * size), new Vector3(1.05f) * size);
    }

    /// <summary>
    /// Dresses the outdoor frame as a garden. Mown stripes are laid only for even i, so strips 0.95
    /// wide alternate with equal strips of bare ground. Fence and hedges are visual only: the pet
    /// and toys are stopped by the invisible bounds from Outside, so shifting the fence does not
    /// shift the limit.
    /// </summary>
    private static void Garden(Kit k)
    {
        Outside(k, C("#86C95A"), C("#7EC8FF"), C("#D8F0FF"), C("#8FA0A8"));
        // mown stripes on the lawn
        for (int i = -4; i <= 4; i++)
            if ((i & 1) == 0)
                k.Box("LawnStripe", C("#93D366"), new Vector3(i * 0.95f, 0.002f, (Back - Front) / 2), new Vector3(0.95f, 0.004f, Back + Front));
        // a white picket fence along the back and hedges down the sides
        var white = C("#FFFFFF");
        k.Box("FenceRail", white, new Vector3(0, 0.35f, Back), new Vector3(HalfWidth * 2, 0.08f, 0.05f));
        k.Box("FenceRail", white, new Vector3(0, 0.8f, Back), new Vector3(HalfWidth * 2, 0.08f, 0.05f));
        // Steps of 0.32 with pickets 0.16 wide leave gaps as wide as the pickets. From −4.05 this
        // gives 26, the last at about 3.95.
        for (float x = -HalfWidth + 0.15f; x <= HalfWidth; x += 0.32f)
        {
            k.Box("Picket", white, new Vector3(x, 0.5f, Back - 0.04f), new Vector3(0.16f, 1f, 0.04f));
            k.Shape("PicketTip", PrimitiveType.Cone, white, new Vector3(x, 1.06f, Back - 0.04f), new Vector3(0.16f, 0.14f, 0.05f));
        }
        // The hedge spheres are 1.4 long but only 1.2 apart, so they overlap into a closed row on
        // either side.
        var hedge = C("#4CA64C");
        foreach (var side in new[] { -1f, 1f })
            for (int i = 0; i < 5; i++)
                k.Shape("Hedge", PrimitiveType.Sphere, i % 2 == 0 ? hedge : hedge.Scaled(1.1f),
                    new Vector3(side * (HalfWidth + 0.1f), 0.5f, Back - 0.6f - i * 1.2f), new Vector3(0.9f, 1.1f, 1.4f));
        // flower beds before the fence
        Color[] petals = [C("#FF6B8B"), C("#FFB347"), C("#B388FF"), C("#FF5252"), C("#FFFFFF"), C("#64B5F6")];
        k.Box("FlowerBed", C("#8D6E63"), new Vector3(-2.3f, 0.04f, Back - 0.35f), new Vector3(3.2f, 0.08f, 0.5f));
        k.Box("FlowerBed", C("#8D6E63"), new Vector3(2.3f, 0.04f, Back - 0.35f), new Vector3(3.2f, 0.08f, 0.5f));
        for (int i = 0; i < 16; i++)
        {
            // The first eight flowers run from −3.7 to −0.9 and the other eight from 0.9 to 3.7,
            // which keeps them within the two beds and leaves the middle open.
            float x = (i < 8 ? -3.7f : 0.9f) + (i % 8) * 0.4f;
            // The foot is 0.02 below the bed's top at 0.08, so stems start inside the soil. i % 2
            // staggers the row in depth and i % 3 varies the size between 1, 1.15 and 1.3.
            Flower(k, new Vector3(x, 0.06f, Back - 0.3f - (i % 2) * 0.12f), petals[i % petals.Length], 1f + (i % 3) * 0.15f);
        }
        // beyond the fence: trees, a hedge line and hills
        Tree(k, new Vector3(-5.5f, 0, 6f), 1.4f, C("#43A047"));
        Tree(k, new Vector3(3.2f, 0, 7.5f), 1.7f, C("#5CB85C"));
        Tree(k, new Vector3(7.5f, 0, 5f), 1.2f, C("#388E3C"));
        Tree(k, new Vector3(-1.5f, 0, 10f), 1.5f, C("#66BB6A"));
        // Centred below ground, so only the cap shows: 7 tall at −2 leaves 1.5 above the lawn.
        // Both hills end short of the sky backdrop at Z = 23.8.
        k.Shape("Hill", PrimitiveType.Sphere, C("#9CCC65"), new Vector3(-8f, -2f, 18f), new Vector3(18f, 7f, 6f));
        k.Shape("Hill", PrimitiveType.Sphere, C("#AED581"), new Vector3(9f, -2.5f, 19f), new Vector3(22f, 7f, 6f));
        // a red dog house on the right, a bird bath on the left, stepping stones and a watering can
        var house = k.Group("DogHouse", new Vector3(2.5f, 0, 1.6f), -20);
        k.Box("HouseBody", C("#E57373"), new Vector3(0, 0.42f, 0), new Vector3(0.95f, 0.84f, 0.9f), parent: house.Transform);
        k.Box("RoofL", C("#5D4037"), new Vector3(-0.27f, 1.0f, 0), new Vector3(0.66f, 0.07f, 1.05f), parent: house.Transform, mat: null);
        // Box accepts only a yaw, so the roll is set after the panel exists. Find looks it up by
        // name within the house, so renaming the panel in one place only would make this line
        // throw. At 38° the two panels meet over the middle at a height of about 1.2.
        house.Transform.Find("RoofL")!.LocalRotation = Rot.Euler(0, 0, 38);
        k.Box("RoofR", C("#5D4037"), new Vector3(0.27f, 1.0f, 0), new Vector3(0.66f, 0.07f, 1.05f), parent: house.Transform);
        house.Transform.Find("RoofR")!.LocalRotation = Rot.Euler(0, 0, -38);
        // Turned 90° about X, the cylinder shows its flat end to the front. X and Z scale are then
        // the door's width and height, and the small Y scale is its thickness.
        k.Shape("Door", PrimitiveType.Cylinder, C("#4E342E"), new Vector3(0, 0.32f, -0.455f), new Vector3(0.42f, 0.01f, 0.5f), new Vector3(90, 0, 0), house.Transform);
        k.Box("NamePlate", C("#FFF59D"), new Vector3(0, 0.72f, -0.46f), new Vector3(0.34f, 0.1f, 0.01f), parent: house.Transform);
        var bath = k.Group("BirdBath", new Vector3(-2.2f, 0, 1.5f));
        k.Shape("BathStem", PrimitiveType.Cylinder, C("#CFD8DC"), new Vector3(0, 0.35f, 0), new Vector3(0.14f, 0.35f, 0.14f), parent: bath.Transform);
        k.Shape("BathBowl", PrimitiveType.Cylinder, C("#ECEFF1"), new Vector3(0, 0.72f, 0), new Vector3(0.7f, 0.05f, 0.7f), parent: bath.Transform);
        k.Shape("BathWater", PrimitiveType.Cylinder, C("#81D4FA"), new Vector3(0, 0.76f, 0), new Vector3(0.58f, 0.01f, 0.58f), parent: bath.Transform);
        k.Shape("WateringCan", PrimitiveType.Cylinder, C("#29B6F6"), new Vector3(1.4f, 0.17f, 0.1f), new Vector3(0.3f, 0.17f, 0.3f));
        k.Shape("Spout", PrimitiveType.Cylinder, C("#29B6F6"), new Vector3(1.62f, 0.25f, 0.1f), new Vector3(0.04f, 0.16f, 0.04f), new Vector3(0, 0, -50));
        k.Shape("Ball", PrimitiveType.Sphere, C("#FFCA28"), new Vector3(-1.2f, 0.13f, -0.4f), new Vector3(0.26f));
        k.Shape("BallStripe", PrimitiveType.Torus, C("#E53935"), new Vector3(-1.2f, 0.13f, -0.4f), new Vector3(0.27f, 0.28f, 0.27f), new Vector3(0, 0, 70));
        // a butterfly of two painted wings above the flowers
        k.Shape("Wing", PrimitiveType.Sphere, C("#FF80AB"), new Vector3(-1.2f, 1.35f, Back - 0.6f), new Vector3(0.16f, 0.1f, 0.02f), new Vector3(0, 30, 25));
        k.Shape("Wing", PrimitiveType.Sphere, C("#FF80AB"), new Vector3(-1.05f, 1.35f, Back - 0.6f), new Vector3(0.16f, 0.1f, 0.02f), new Vector3(0, -30, -25));
    }

    /// <summary>
    /// Dresses the outdoor frame as a beach, with sand as the ground and the water laid over it as
    /// thin slabs. As in the garden, the railing and rocks only mark where the invisible bounds
    /// from Outside stand.
    /// </summary>
    private static void Seaside(Kit k)
    {
        Outside(k, C("#EBC46E"), C("#6EC6FF"), C("#E3F4FF"), C("#7E8890"));
        // the sea beyond the railing, with rows of foam and a wet strip of sand at its edge
        var sea = C("#1F9FD6");
        // Starts at Z = 2.75, just behind the back bound at 2.6, and runs to 23.25, so the water
        // is out of the play area.
        k.Box("Sea", sea, new Vector3(0, 0.01f, 13f), new Vector3(90, 0.02f, 20.5f));
        // Lies 0.002 above the main sea so that its darker colour shows from Z = 16.5 outwards.
        k.Box("SeaFar", C("#1E88C8"), new Vector3(0, 0.012f, 20f), new Vector3(90, 0.02f, 7f));
        // Reaches from Z = 2.5 to 4.1 but lies lower than the sea, which covers it from 2.75. Only
        // a narrow dark edge before the water remains visible.
        k.Box("WetSand", C("#D9AE5C"), new Vector3(0, 0.004f, 3.3f), new Vector3(90, 0.01f, 1.6f));
        for (int i = 0; i < 4; i++)
            k.Box("Foam", C("#FFFFFF"), new Vector3((i % 2) * 1.5f - 0.7f, 0.025f, 4.2f + i * 2.4f), new Vector3(30f - i * 3f, 0.01f, 0.14f));
        // a rope railing on posts where the back wall would stand
        var wood = C("#A1887F");
        // Posts run from −4.0 in steps of 1.1 and end at 3.7, eight in all, because the next would
        // pass HalfWidth.
        for (float x = -HalfWidth + 0.2f; x <= HalfWidth; x += 1.1f)
        {
            k.Shape("Post", PrimitiveType.Cylinder, wood, new Vector3(x, 0.45f, Back), new Vector3(0.12f, 0.45f, 0.12f));
            k.Shape("PostCap", PrimitiveType.Sphere, wood.Scaled(1.1f), new Vector3(x, 0.92f, Back), new Vector3(0.14f));
        }
        // Laid along X, the cylinder takes half its length as Y scale, so HalfWidth makes a rope
        // across the full width.
        k.Shape("Rope", PrimitiveType.Cylinder, C("#F5F5DC"), new Vector3(0, 0.8f, Back), new Vector3(0.04f, HalfWidth, 0.04f), new Vector3(0, 0, 90));
        k.Shape("Rope", PrimitiveType.Cylinder, C("#F5F5DC"), new Vector3(0, 0.5f, Back), new Vector3(0.04f, HalfWidth, 0.04f), new Vector3(0, 0, 90));
        // rocks down the sides
        var rock = C("#B0A89A");
        foreach (var side in new[] { -1f, 1f })
            for (int i = 0; i < 4; i++)
                k.Shape("Rock", PrimitiveType.Sphere, i % 2 == 0 ? rock : rock.Scaled(0.9f),
                    new Vector3(side * (HalfWidth + 0.2f), 0.2f, Back - 0.8f - i * 1.5f), new Vector3(1.1f, 0.8f, 1.2f), new Vector3(0, i * 37, 0));
        // a striped umbrella over a towel, a sand castle, a lifebuoy, a beach ball, shells and a starfish
        var umbrella = k.Group("Umbrella", new Vector3(-2.0f, 0, 1.7f));
        k.Shape("Pole", PrimitiveType.Cylinder, C("#FFFFFF"), new Vector3(0, 0.72f, 0), new Vector3(0.05f, 0.72f, 0.05f), parent: umbrella.Transform);
        k.Shape("Canopy", PrimitiveType.Cone, C("#FF5C7A"), new Vector3(0, 1.5f, 0), new Vector3(2.0f, 0.5f, 2.0f), parent: umbrella.Transform);
        // Smaller cones set higher cover the upper part of the one below, which gives the stripes
        // from plain single-colour shapes. Size and height have to be adjusted together or a band
        // sinks into the canopy.
        k.Shape("CanopyBand", PrimitiveType.Cone, C("#FFFFFF"), new Vector3(0, 1.61f, 0), new Vector3(1.2f, 0.3f, 1.2f), parent: umbrella.Transform);
        k.Shape("CanopyTop", PrimitiveType.Cone, C("#FF5C7A"), new Vector3(0, 1.7f, 0), new Vector3(0.55f, 0.15f, 0.55f), parent: umbrella.Transform);
        k.Box("Towel", C("#4FC3F7"), new Vector3(-1.8f, 0.01f, 0.9f), new Vector3(0.9f, 0.02f, 1.5f), 12);
        for (int i = 0; i < 3; i++)
            k.Box("TowelStripe", C("#FFFFFF"), new Vector3(-1.8f, 0.022f, 0.4f + i * 0.5f), new Vector3(0.9f, 0.005f, 0.1f), 12);
        var castle = k.Group("SandCastle", new Vector3(1.9f, 0, 1.5f), -15);
        var sand = C("#E9C46A");
        k.Box("Keep", sand, new Vector3(0, 0.25f, 0), new Vector3(0.8f, 0.5f, 0.6f), parent: castle.Transform);
        foreach (var sx in new[] { -1f, 1f })
        {
            k.Shape("Tower", PrimitiveType.Cylinder, sand, new Vector3(sx * 0.5f, 0.35f, 0), new Vector3(0.32f, 0.35f, 0.32f), parent: castle.Transform);
            k.Shape("TowerTop", PrimitiveType.Cone, sand.Scaled(0.95f), new Vector3(sx * 0.5f, 0.82f, 0), new Vector3(0.36f, 0.3f, 0.36f), parent: castle.Transform);
        }
        // The keep's front is at local Z = −0.3, so the gate is a thin plate lying directly on it.
        k.Box("Gate", C("#B5893B"), new Vector3(0, 0.14f, -0.305f), new Vector3(0.2f, 0.26f, 0.01f), parent: castle.Transform);
        k.Shape("Flag", PrimitiveType.Cube, C("#E53935"), new Vector3(0.58f, 1.07f, 0), new Vector3(0.16f, 0.1f, 0.01f), parent: castle.Transform);
        k.Shape("Bucket", PrimitiveType.Cylinder, C("#FFB300"), new Vector3(2.6f, 0.15f, 0.9f), new Vector3(0.3f, 0.15f, 0.3f));
        k.Shape("Lifebuoy", PrimitiveType.Torus, C("#F44336"), new Vector3(2.5f, 0.07f, -0.3f), new Vector3(0.9f, 0.9f, 0.9f));
        k.Shape("LifebuoyBand", PrimitiveType.Torus, C("#FFFFFF"), new Vector3(2.5f, 0.075f, -0.3f), new Vector3(0.91f, 0.5f, 0.91f), new Vector3(0, 45, 0));
        // One centre for the ball and its two bands, so moving this value keeps them together. The
        // bands are 0.01 wider than the ball and therefore show on its surface.
        var ball = new Vector3(1.3f, 0.16f, -0.2f);
        k.Shape("BeachBall", PrimitiveType.Sphere, C("#FFFFFF"), ball, new Vector3(0.32f));
        k.Shape("BeachBallBand", PrimitiveType.Torus, C("#1E88E5"), ball, new Vector3(0.33f, 0.34f, 0.33f), new Vector3(0, 0, 90));
        k.Shape("BeachBallBand", PrimitiveType.Torus, C("#FDD835"), ball, new Vector3(0.33f, 0.34f, 0.33f), new Vector3(0, 60, 90));
        // The starfish is three flat, narrow bars crossing at one point, turned to 20°, 92° and
        // 164°, which are steps of 72°. Each lies 0.002 above the last so that their tops do not
        // coincide.
        k.Shape("Starfish", PrimitiveType.Cylinder, C("#FF7043"), new Vector3(-0.9f, 0.01f, -0.4f), new Vector3(0.3f, 0.01f, 0.08f), new Vector3(0, 20, 0));
        k.Shape("Starfish", PrimitiveType.Cylinder, C("#FF7043"), new Vector3(-0.9f, 0.012f, -0.4f), new Vector3(0.3f, 0.01f, 0.08f), new Vector3(0, 92, 0));
        k.Shape("Starfish", PrimitiveType.Cylinder, C("#FF7043"), new Vector3(-0.9f, 0.014f, -0.4f), new Vector3(0.3f, 0.01f, 0.08f), new Vector3(0, 164, 0));
        k.Shape("Shell", PrimitiveType.Sphere, C("#FFCDD2"), new Vector3(0.8f, 0.03f, -0.6f), new Vector3(0.14f, 0.06f, 0.12f));
        k.Shape("Shell", PrimitiveType.Sphere, C("#FFF9C4"), new Vector3(-0.5f, 0.03f, 1.6f), new Vector3(0.12f, 0.05f, 0.1f));
        // a palm tree on the left and a sailing boat out at sea
        var palm = k.Group("Palm", new Vector3(-3.6f, 0, 2.1f));
        // Segments are 0.46 tall and 0.44 apart, so they overlap slightly. Each moves 0.06
        // sideways and gets thinner, which makes the trunk lean and taper; the sixth is centred at
        // x = 0.30 and ends near 2.65.
        for (int i = 0; i < 6; i++)
            k.Shape("PalmTrunk", PrimitiveType.Cylinder, i % 2 == 0 ? C("#A67C52") : C("#8D6642"), new Vector3(i * 0.06f, 0.22f + i * 0.44f, 0), new Vector3(0.26f - i * 0.015f, 0.23f, 0.26f - i * 0.015f), new Vector3(0, 0, -4), palm.Transform);
        for (int i = 0; i < 6; i++)
        {
            // Six fronds at 60° steps around x = 0.36, where the leaning trunk ends. The extra 90°
            // in their yaw turns the long side outwards, along the line from the trunk.
            float a = i * 60f;
            k.Shape("Frond", PrimitiveType.Sphere, i % 2 == 0 ? C("#43A047") : C("#66BB6A"),
                new Vector3(0.36f + MathF.Sin(a * Maths.Deg2Rad) * 0.6f, 2.72f, MathF.Cos(a * Maths.Deg2Rad) * 0.6f), new Vector3(1.4f, 0.12f, 0.4f), new Vector3(0, a + 90, -18), palm.Transform);
        }
        k.Shape("Coconut", PrimitiveType.Sphere, C("#6D4C41"), new Vector3(0.42f, 2.6f, 0.1f), new Vector3(0.18f), parent: palm.Transform);
        // Placed at Z = 13, in the middle of the main sea slab; the yaw of 15 turns hull, mast and
        // sail as one.
        var boat = k.Group("Boat", new Vector3(-2.6f, 0, 13f), 15);
        k.Box("Hull", C("#FFFFFF"), new Vector3(0, 0.2f, 0), new Vector3(1.8f, 0.4f, 0.6f), parent: boat.Transform);
        k.Box("HullStripe", C("#1565C0"), new Vector3(0, 0.3f, -0.305f), new Vector3(1.8f, 0.08f, 0.01f), parent: boat.Transform);
        k.Shape("Mast", PrimitiveType.Cylinder, C("#8D6E63"), new Vector3(0, 1.2f, 0), new Vector3(0.05f, 0.9f, 0.05f), parent: boat.Transform);
        // A cone squeezed to 0.05 in depth looks like a flat triangle.
        k.Shape("Sail", PrimitiveType.Cone, C("#FFEB3B"), new Vector3(0.3f, 1.3f, 0), new Vector3(0.9f, 1.4f, 0.05f), parent: boat.Transform);
    }
}

/// <summary>
/// A background's ambient light, fog and sky colour, applied to the scene and the main camera whenever the
/// background appears, so switching backgrounds switches the light with it.
/// </summary>
public sealed class RoomLook : Behaviour
{
    /// <summary>
    /// Filled in by Build after the component has been added, so an Apply that runs before then
    /// would use unset colours.
    /// </summary>
    public Color Ambient, Fog, Sky;
    public float FogDensity = 0.015f;

    /// <summary>
    /// Covers a background that is switched on again: its colours are set already, and applying
    /// them replaces those of the background shown before.
    /// </summary>
    protected override void OnEnable() => Apply();

    /// <summary>
    /// Applies once more at the first start, which picks up colours assigned after the component
    /// was enabled. Repeating it is harmless, because Apply only assigns the same values again.
    /// </summary>
    protected override void Start() => Apply();

    /// <summary>
    /// Writes to settings shared by the whole scene, so the look applied last wins. Nothing is
    /// restored when a background is disabled; the next one must apply its own.
    /// </summary>
    public void Apply()
    {
        RenderSettings.AmbientLight = Ambient;
        RenderSettings.AmbientIntensity = 1f;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Fog;
        RenderSettings.FogDensity = FogDensity;
        // The horizon takes the fog colour, so fogged distance and the lower sky meet without a
        // visible edge.
        RenderSettings.SkyHorizon = Fog;
        RenderSettings.SkyTop = Sky;
        // Skipped when there is no main camera or when it clears to something other than a solid
        // colour. A camera that appears later gets the colour only at the next Apply.
        if (Camera.Main is { } cam && cam.ClearFlags == CameraClearFlags.SolidColor) cam.BackgroundColor = Sky;
    }
}
