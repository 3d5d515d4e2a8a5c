/*
 * Builds the 3D set that pets are shown on and sizes pets to fit it. Build overwrites the global
 * render settings, creates the floor, turntable, balloons, dots, lights and camera, and returns
 * the camera with the transform where a pet belongs. FitOnStage then scales and turns one pet,
 * while the caller places it under that transform. Materials and two low-detail meshes are cached
 * in static fields, shared between the parts that use them, and emptied by a callback registered
 * with ProcessStatics. StageSpin stands apart: it turns whatever object it is attached to.
 */
using System.Numerics;
using Game.Art.Pets;
using Host;
using Host.Rendering;

namespace Game.Art.Roster;

/// <summary>
/// The bright stage of the store and the dressing scene: a pastel sky, a soft floor, a two-tier turntable with a
/// gold rim, a few balloons and confetti dots behind, warm key light and a cool fill. Pets stand on
/// <see cref="Stage.Top"/>, scaled to one common height.
/// </summary>
public static class StageArt
{
    /// <summary>Height a pet is scaled to on the stage (world units).</summary>
    public const float PetHeight = 1.25f;

    public sealed class Stage
    {
        /// <summary>
        /// An empty, unscaled transform on the turntable's surface, not the visible disc named
        /// "Top".
        /// </summary>
        public required Transform Top { get; init; }
        public required Camera Camera { get; init; }
    }

    /// <summary>
    /// Keyed by colour text plus "u" for unlit. Parts with the same key share one material, so
    /// changing it recolours them all.
    /// </summary>
    private static readonly Dictionary<string, Material> s_mats = new();
    private static Mesh? s_dot, s_balloon;
    static StageArt() => ProcessStatics.Register(static () => { s_mats.Clear(); s_dot = s_balloon = null; });

    // small round things need few triangles: the software renderer pays for every one
    private static Mesh DotMesh => s_dot ??= Primitives.Sphere(0.5f, 8, 5);
    private static Mesh BalloonMesh => s_balloon ??= Primitives.Sphere(0.5f, 14, 9);

    /// <summary>
    /// Needs an object that already has a MeshFilter, as the sphere parts made by Part do.
    /// </summary>
    private static void Use(Transform t, Mesh mesh) => t.GameObject.GetComponent<MeshFilter>()!.SharedMesh = mesh;

    private static Material Mat(string hex, bool unlit = false)
    {
        string key = hex + (unlit ? "u" : "");
        if (!s_mats.TryGetValue(key, out var m)) s_mats[key] = m = new Material(Color.Hex(hex)) { Name = "Stage " + hex, Unlit = unlit };
        return m;
    }

    /// <summary>
    /// Position and scale are set after parenting, so both are relative to the parent; without a
    /// parent the part stays at the root.
    /// </summary>
    private static Transform Part(Transform? parent, string name, PrimitiveType type, string hex, Vector3 at, Vector3 scale, bool unlit = false)
    {
        var go = Primitives.Create(type, name, Mat(hex, unlit));
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = scale;
        return go.Transform;
    }

    /// <summary>Builds the stage; <paramref name="stageX"/> moves the turntable sideways in the view (negative: left).</summary>
    public static Stage Build(string accentHex = "#FF8FB8", float stageX = -1.05f)
    {
        RenderSettings.AmbientLight = Color.Hex("#A8A4B8");
        RenderSettings.AmbientIntensity = 1f;
        RenderSettings.SkyTop = Color.Hex("#8FD3FF");
        RenderSettings.SkyHorizon = Color.Hex("#FFF1F8");
        RenderSettings.SkyBottom = Color.Hex("#FFE3EE");
        RenderSettings.Fog = false;

        var root = new GameObject("Stage").Transform;
        Part(root, "Floor", PrimitiveType.Cylinder, "#FFE7C2", new Vector3(0, -0.05f, 2f), new Vector3(30f, 0.05f, 30f));
        Part(root, "FloorRing", PrimitiveType.Cylinder, "#FFD69A", new Vector3(stageX, -0.03f, 0), new Vector3(3.3f, 0.05f, 3.3f));
        var table = new GameObject("Turntable").Transform;
        table.SetParent(root, false);
        table.LocalPosition = new Vector3(stageX, 0, 0);
        Part(table, "Base", PrimitiveType.Cylinder, accentHex, new Vector3(0, 0.09f, 0), new Vector3(2.2f, 0.09f, 2.2f));
        Part(table, "Rim", PrimitiveType.Torus, "#FFC83D", new Vector3(0, 0.18f, 0), new Vector3(2.2f, 0.5f, 2.2f));
        var top = Part(table, "Top", PrimitiveType.Cylinder, "#FFF8EC", new Vector3(0, 0.22f, 0), new Vector3(1.85f, 0.04f, 1.85f));
        // A sibling of the disc rather than its child, because the disc's flat 1.85 by 0.04 scale
        // would squash a pet. Its height of 0.26 is the disc's 0.22 plus its Y scale of 0.04.
        var spot = new GameObject("PetSpot").Transform;
        spot.SetParent(table, false);
        spot.LocalPosition = new Vector3(0, 0.26f, 0);
        _ = top;

        // balloons and dots behind the stage
        (string hex, Vector3 at, float s)[] balloons =
        [
            ("#FF6FA5", new(-4.4f, 2.6f, 5.5f), 0.7f), ("#4FC3F7", new(-3.5f, 3.3f, 6.2f), 0.6f), ("#FFD54F", new(3.6f, 3.1f, 6.5f), 0.65f),
            ("#81C784", new(4.6f, 2.3f, 5.8f), 0.55f), ("#B39DDB", new(0.6f, 3.8f, 7.5f), 0.5f),
        ];
        foreach (var (hex, at, s) in balloons)
        {
            var b = Part(root, "Balloon", PrimitiveType.Sphere, hex, at, new Vector3(s, s * 1.18f, s));
            Use(b, BalloonMesh);
            // As a child of the balloon the knot shrinks with it: on a 0.7 balloon its width is
            // 0.18 × 0.7 = 0.126.
            Part(b, "Knot", PrimitiveType.Cone, hex, new Vector3(0, -0.55f, 0), new Vector3(0.18f, 0.12f, 0.18f));
            // Hangs from the root so the balloon's scale doesn't stretch it. For s = 0.7 its
            // centre is 1.12 below the balloon's.
            Part(root, "String", PrimitiveType.Cylinder, "#FFFFFF", at + new Vector3(0, -s * 1.6f, 0), new Vector3(0.015f, s * 1.0f, 0.015f), unlit: true);
        }
        // The fixed seed gives the same confetti on each build. An extra draw inside the loop
        // would shift all later dots.
        var rng = new Random(7);
        string[] dots = ["#FFFFFF", "#FFE082", "#F8BBD0", "#B3E5FC"];
        for (int i = 0; i < 26; i++)
        {
            // Ranges are x −7 to 7, y 1.2 to 5.2 and z 8 to 11, which is behind the balloons.
            var at = new Vector3((float)(rng.NextDouble() * 14 - 7), (float)(rng.NextDouble() * 4 + 1.2), (float)(rng.NextDouble() * 3 + 8));
            float s = (float)(rng.NextDouble() * 0.12 + 0.08);
            Use(Part(root, "Dot", PrimitiveType.Sphere, dots[i % dots.Length], at, new Vector3(s), unlit: true), DotMesh);
        }

        // Lights and camera get no parent, so removing the "Stage" root alone leaves them in the
        // scene.
        Light("Key", LightType.Directional, "#FFF4E2", 1.0f, new Vector3(45, 200, 0));
        Light("Fill", LightType.Directional, "#D6E4FF", 0.45f, new Vector3(20, 30, 0));

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 34f;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 40f;
        cam.ClearFlags = CameraClearFlags.Skybox;
        camGo.AddComponent<Host.Audio.AudioListener>();
        camGo.Transform.Position = new Vector3(0.25f, 1.9f, -5.8f);
        // Eye and target share x = 0.25, so the view is not turned sideways and a turntable at
        // −1.05 appears left of centre.
        camGo.Transform.LookAt(new Vector3(0.25f, 0.7f, 0));
        return new Stage { Top = spot, Camera = cam };
    }

    private static void Light(string name, LightType type, string hex, float intensity, Vector3 euler)
    {
        var go = new GameObject(name);
        go.Transform.LocalRotation = Rot.Euler(euler);
        var l = go.AddComponent<Light>();
        l.Type = type;
        l.Color = Color.Hex(hex);
        l.Intensity = intensity;
    }

    /// <summary>Scales a model so its height is <see cref="PetHeight"/> (long pets a little less) and stands it on its spot.</summary>
    public static void FitOnStage(GameObject pet, float facingYaw = 200f)
    {
        ArgumentNullException.ThrowIfNull(pet);
        Bounds? all = null;
        foreach (var r in pet.GetComponentsInChildren<Renderer>(includeInactive: false))
        {
            // Particle bounds would distort the measured size of the body.
            if (r is ParticleSystem) continue;
            var rb = r.Bounds;
            if (all is { } a) { a.Encapsulate(rb); all = a; } else all = rb;
        }
        // With no active renderer to measure, scale and rotation stay untouched.
        if (all is not { } b) return;
        // Length counts at 72 percent. A pet 1 high and 2 long has size 1.44, so it is scaled by
        // 1.25 / 1.44 ≈ 0.87.
        float size = MathF.Max(b.Size.Y, MathF.Max(b.Size.X, b.Size.Z) * 0.72f);
        // The guard avoids dividing by a size near zero; the pet is still turned.
        if (size > 1e-3f) pet.Transform.LocalScale *= PetHeight / size;
        pet.Transform.LocalRotation = Rot.Euler(0, facingYaw, 0);
    }
}

/// <summary>Turns its object slowly about the vertical axis (the store's turntable).</summary>
public sealed class StageSpin : Behaviour
{
    public float DegreesPerSecond = 18f;

    /// <summary>
    /// Scaling by frame time keeps the speed independent of frame rate: 18 degrees per second is
    /// one turn in 20 seconds.
    /// </summary>
    protected override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Engine.Current.Time.DeltaTime, 0));
}
