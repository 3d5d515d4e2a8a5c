using System.Numerics;
using Game.Art.Outdoor;
using Game.Outdoor.Traffic;
using Host;
using Host.Physics;
using Host.Physics.Vehicles;
using Host.Rendering;

namespace Game.Art.Traffic;

/// <summary>The body styles of the town's toy cars.</summary>
public enum CarStyle { Sedan, Hatch, Sport, Van, Taxi, Police }

/// <summary>A driving car as built: its root (the driver goes here), body, wheels and the lamps the driver switches.</summary>
public sealed record TrafficCarParts(GameObject Root, Rigidbody Body, WheelCollider[] Wheels, GameObject BrakeLights, GameObject? LightBar, PoliceLights? Bar);

/// <summary>
/// Toy cars for the town: rounded bodies in bright colours on chunky tyres, a police car with its light bar, and
/// the damaged and wrecked looks of the parked cars. A driving car's root sits at its chassis' centre,
/// <see cref="RideHeight"/> above the road when it rests on its springs.
/// </summary>
public static class TrafficArt
{
    public const float RideHeight = 0.8f;
    public const float WheelRadius = 0.38f;
    public const float Suspension = 0.3f;
    public const float CarMass = 1000f;
    private static readonly Dictionary<Color, Material> s_mats = new();
    private static GameObject? s_tyre;
    private static Mesh? s_disc;

    static TrafficArt() => ProcessStatics.Register(static () => { s_mats.Clear(); s_tyre = null; s_disc = null; });

    /// <summary>A round cylinder of diameter 1 and height 1, centred: road bends and pads.</summary>
    public static Mesh Disc => s_disc ??= Primitives.Cylinder(0.5f, 1f, 28);

    public static Color C(string hex) => Color.Hex(hex);

    /// <summary>Bright paints for ordinary cars.</summary>
    public static readonly Color[] Paints =
    [
        C("#FF5A5F"), C("#3D8BFF"), C("#2EC4B6"), C("#FF9F1C"), C("#9B5DE5"), C("#7BD389"), C("#F15BB5"), C("#FEE440"),
    ];

    public static readonly Color TaxiYellow = C("#FFC928");
    public static readonly Color PoliceBlue = C("#2541B2");

    public static Material Mat(Color c)
    {
        lock (s_mats)
        {
            if (s_mats.TryGetValue(c, out var m)) return m;
            m = new Material(c) { Name = "Traffic " + c };
            s_mats[c] = m;
            return m;
        }
    }

    private static GameObject Box(Transform parent, string name, Color c, Vector3 at, Vector3 size, Vector3 euler = default)
        => MeshParts.Piece(parent, name, OutdoorKit.Cube, Mat(c), at, size, euler);

    private static GameObject Shape(Transform parent, string name, Mesh mesh, Material m, Vector3 at, Vector3 size, Vector3 euler = default)
        => MeshParts.Piece(parent, name, mesh, m, at, size, euler);

    /// <summary>
    /// The "FamilyCarTyre" template: a chunky black tyre with a white hub, its axle along x. Kept across scene
    /// loads, since the resource hands out the same template for the run.
    /// </summary>
    public static GameObject Tyre()
    {
        if (s_tyre.Exists()) return s_tyre;
        var g = GameObject.CreateTemplate(ISMART.TyreResource);
        float d = WheelRadius * 2f;
        Shape(g.Transform, "Tyre", OutdoorKit.Cyl, Mat(C("#2B2B33")), Vector3.Zero, new Vector3(d, 0.3f, d), new Vector3(0, 0, 90f));
        Shape(g.Transform, "Hub", OutdoorKit.Cyl, Mat(C("#E6E9EE")), Vector3.Zero, new Vector3(d * 0.5f, 0.32f, d * 0.5f), new Vector3(0, 0, 90f));
        Shape(g.Transform, "Spoke", OutdoorKit.Cube, Mat(C("#9AA5B1")), Vector3.Zero, new Vector3(0.34f, d * 0.42f, 0.08f));
        GameObject.DontDestroyOnLoad(g);
        s_tyre = g;
        return g;
    }

    /// <summary>Registers the tyre as the resource "FamilyCarTyre".</summary>
    public static void Register(Engine e)
    {
        if (!e.Resources.Contains(ISMART.TyreResource)) e.Resources.Register(ISMART.TyreResource, static () => Tyre());
    }

    /// <summary>The body of a car (no wheels, no physics) under <paramref name="parent"/>, in the root's space.</summary>
    public static GameObject Body(Transform parent, CarStyle style, Color paint, string name = "Look")
    {
        var g = new GameObject(name);
        g.Transform.SetParent(parent, false);
        var t = g.Transform;
        var light = Color.Lerp(paint, Color.White, 0.35f);
        var glass = C("#A8DDF7");
        var dark = C("#2B2B33");
        float y0 = -RideHeight; // the road
        float len = style switch { CarStyle.Van => 3.8f, CarStyle.Hatch => 3.0f, CarStyle.Sport => 3.5f, _ => 3.4f };
        float bodyH = style == CarStyle.Sport ? 0.45f : 0.6f;
        Box(t, "Body", paint, new Vector3(0, y0 + 0.45f + bodyH * 0.5f, 0), new Vector3(1.8f, bodyH, len));
        Box(t, "Skirt", dark, new Vector3(0, y0 + 0.42f, 0), new Vector3(1.7f, 0.1f, len - 0.3f));
        Box(t, "Bumper", light, new Vector3(0, y0 + 0.5f, len * 0.5f + 0.04f), new Vector3(1.7f, 0.22f, 0.14f));
        Box(t, "Bumper", light, new Vector3(0, y0 + 0.5f, -len * 0.5f - 0.04f), new Vector3(1.7f, 0.22f, 0.14f));
        float top = y0 + 0.45f + bodyH;
        (float cabH, float cabL, float cabZ) = style switch
        {
            CarStyle.Van => (0.85f, len - 0.9f, -0.35f),
            CarStyle.Sport => (0.4f, 1.5f, -0.3f),
            CarStyle.Hatch => (0.6f, 1.8f, -0.35f),
            _ => (0.55f, 1.8f, -0.2f),
        };
        Box(t, "Cabin", style == CarStyle.Police ? Color.White : Color.Lerp(paint, Color.White, 0.12f), new Vector3(0, top + cabH * 0.5f, cabZ), new Vector3(1.6f, cabH, cabL));
        Box(t, "Roof", light, new Vector3(0, top + cabH + 0.03f, cabZ), new Vector3(1.5f, 0.06f, cabL - 0.1f));
        Box(t, "Windshield", glass, new Vector3(0, top + cabH * 0.5f, cabZ + cabL * 0.5f + 0.01f), new Vector3(1.44f, cabH * 0.75f, 0.04f));
        Box(t, "RearWindow", glass, new Vector3(0, top + cabH * 0.5f, cabZ - cabL * 0.5f - 0.01f), new Vector3(1.44f, cabH * 0.7f, 0.04f));
        foreach (float x in new[] { -0.81f, 0.81f })
            Box(t, "SideWindow", glass, new Vector3(x, top + cabH * 0.52f, cabZ), new Vector3(0.04f, cabH * 0.62f, cabL - 0.3f));
        foreach (float x in new[] { -0.58f, 0.58f })
        {
            Shape(t, "HeadLight", OutdoorKit.Bead, OutdoorKit.Glow(C("#FFF6C8"), C("#8A7A3A")), new Vector3(x, y0 + 0.75f, len * 0.5f + 0.02f), new Vector3(0.32f, 0.2f, 0.08f));
            Box(t, "TailLight", C("#C62828"), new Vector3(x, y0 + 0.75f, -len * 0.5f - 0.02f), new Vector3(0.3f, 0.14f, 0.05f));
        }
        // wheel arches in the body's dark colour read as the toy's mudguards
        foreach (float x in new[] { -0.86f, 0.86f })
            foreach (float z in new[] { len * 0.33f, -len * 0.33f })
                Box(t, "Arch", Color.Lerp(paint, Color.Black, 0.35f), new Vector3(x, y0 + 0.78f, z), new Vector3(0.1f, 0.12f, 0.95f));
        switch (style)
        {
            case CarStyle.Taxi:
                Box(t, "TaxiSign", C("#FFFFFF"), new Vector3(0, top + cabH + 0.16f, cabZ), new Vector3(0.6f, 0.2f, 0.3f));
                Box(t, "Checker", C("#222222"), new Vector3(0, top - 0.12f, 0), new Vector3(1.82f, 0.12f, len * 0.6f));
                break;
            case CarStyle.Police:
                Box(t, "Stripe", Color.White, new Vector3(0, top - 0.2f, 0), new Vector3(1.82f, 0.18f, len * 0.7f));
                break;
            case CarStyle.Sport:
                Box(t, "Spoiler", dark, new Vector3(0, top + 0.18f, -len * 0.5f + 0.2f), new Vector3(1.6f, 0.06f, 0.35f));
                Box(t, "Stripe", Color.White, new Vector3(0, top + 0.005f, len * 0.25f), new Vector3(0.35f, 0.01f, len * 0.45f));
                break;
        }
        return g;
    }

    /// <summary>
    /// A driving car: a 1000 kg body on four wheel colliders (front pair first, as the driver steers wheels 0 and
    /// 1), its look, brake lights, and for the police a light bar with its siren. The root is on the layer "Car".
    /// </summary>
    public static TrafficCarParts BuildCar(Transform? parent, string name, Vector3 road, float yaw, CarStyle style, Color paint)
    {
        var g = new GameObject(name) { Layer = GameLayers.Car };
        g.Transform.SetParent(parent, false);
        g.Transform.Position = road + new Vector3(0, RideHeight, 0);
        g.Transform.Rotation = Rot.Euler(0, yaw, 0);
        var t = g.Transform;
        Body(t, style, paint);
        float len = style switch { CarStyle.Van => 3.8f, CarStyle.Hatch => 3.0f, CarStyle.Sport => 3.5f, _ => 3.4f };
        var chassis = g.AddComponent<BoxCollider>();
        chassis.Center = new Vector3(0, 0.05f, 0);
        chassis.Size = new Vector3(1.8f, 0.8f, len);
        var rb = g.AddComponent<Rigidbody>();
        rb.Mass = CarMass;
        rb.AngularDrag = 2f;
        rb.CenterOfMass = new Vector3(0, -0.3f, 0);
        rb.Inertia = 1200f;
        var wheels = new WheelCollider[4];
        float rest = CarMass * 9.81f / 4f / 35000f;
        float topY = WheelRadius + Suspension - rest - RideHeight;
        int i = 0;
        foreach (float z in new[] { len * 0.33f, -len * 0.33f })
            foreach (float x in new[] { -0.8f, 0.8f })
            {
                var w = new GameObject(i < 2 ? "FrontWheel" : "RearWheel") { Layer = GameLayers.Car };
                w.Transform.SetParent(t, false);
                w.Transform.LocalPosition = new Vector3(x, topY, z);
                var wc = w.AddComponent<WheelCollider>();
                wc.Radius = WheelRadius;
                wc.SuspensionDistance = Suspension;
                wheels[i++] = wc;
            }
        var brake = new GameObject("BrakeLights");
        brake.Transform.SetParent(t, false);
        var glowRed = OutdoorKit.Glow(C("#FF3B30"), C("#FF1A1A"));
        foreach (float x in new[] { -0.58f, 0.58f })
            Shape(brake.Transform, "BrakeLight", OutdoorKit.Bead, glowRed, new Vector3(x, -RideHeight + 0.75f, -len * 0.5f - 0.06f), new Vector3(0.36f, 0.2f, 0.1f));
        brake.SetActive(false);
        GameObject? barObj = null;
        PoliceLights? bar = null;
        if (style == CarStyle.Police) (barObj, bar) = LightBar(t, new Vector3(0, -RideHeight + 0.45f + 0.6f + 0.55f + 0.1f, -0.2f));
        return new TrafficCarParts(g, rb, wheels, brake, barObj, bar);
    }

    /// <summary>A roof bar with two red and two blue lamps (each a small light and its bulb) and a siren source.</summary>
    public static (GameObject, PoliceLights) LightBar(Transform parent, Vector3 at)
    {
        var g = new GameObject("PoliceLights");
        g.Transform.SetParent(parent, false);
        g.Transform.LocalPosition = at;
        Box(g.Transform, "Base", C("#37474F"), Vector3.Zero, new Vector3(1.3f, 0.1f, 0.3f));
        var pl = g.AddComponent<PoliceLights>();
        foreach (var (x, red) in new[] { (-0.5f, true), (-0.2f, true), (0.2f, false), (0.5f, false) })
        {
            var col = red ? C("#FF2D2D") : C("#2D7DFF");
            var lamp = Shape(g.Transform, red ? "Red" : "Blue", OutdoorKit.Bead, OutdoorKit.Glow(col, col), new Vector3(x, 0.12f, 0), new Vector3(0.3f, 0.18f, 0.26f));
            var l = lamp.AddComponent<Light>();
            l.Type = LightType.Point;
            l.Color = col;
            l.Intensity = 2f;
            l.Range = 5f;
            (red ? pl.RedLights : pl.BlueLights).Add(l);
        }
        var siren = g.AddComponent<Host.Audio.AudioSource>();
        siren.Clip = TrafficSounds.Siren();
        siren.Loop = true;
        siren.PlayOnAwake = false;
        siren.Volume = 0.35f;
        return (g, pl);
    }
}
