using System.Numerics;
using Game.Art;
using Game.Art.Outdoor;
using Game.Art.Traffic;
using Host;
using Host.Physics;
using Host.Physics.Fracture;
using Host.Rendering;

namespace Game.Outdoor.Traffic;

/// <summary>A road loop as laid: its waypoint chain, its cars (the police car among them), its traffic lights.</summary>
public sealed record TrafficLoop(WayRoad Road, IReadOnlyList<ISMART> Cars, ISMART? Police, IReadOnlyList<TrafficLights> Lights, GameObject Root);

/// <summary>
/// Lays the town's traffic onto a scene: road loops with their cars, police and lights; parked cars to wreck;
/// crates and fences that shatter. Scene builders call these with their own layout.
/// </summary>
public static class TownTraffic
{
    /// <summary>Waypoints float this high over the road: a car takes the nearest waypoint above its centre.</summary>
    public const float WaypointHeight = 2f;
    public const float RoadWidth = 7f;
    /// <summary>
    /// A town car takes its next waypoint this far before reaching one. Its steering in degrees is the target's
    /// sideways offset in units, which steers like a pure pursuit of a point about 16 units ahead for a car of this
    /// wheelbase; 14 keeps the target there and the cars within their lane through the bends.
    /// </summary>
    public const float NextWay = 14f;

    /// <summary>
    /// A loop through <paramref name="loop"/> (points on the road, in driving order; the last joins the first):
    /// its asphalt, a <see cref="WayRoad"/>, <paramref name="cars"/> cars of <paramref name="type"/> spread along it, a
    /// police car when asked, and traffic lights at every <paramref name="lightEvery"/>-th point (0: none).
    /// </summary>
    public static TrafficLoop Build(Transform parent, IReadOnlyList<Vector3> loop, ISMART.CType type, int cars = 3, bool police = false,
        int lightEvery = 4, string name = "RoadLoop", bool drawRoad = true, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (loop.Count < 2) throw new ArgumentException("a loop needs at least two points", nameof(loop));
        GameLayers.Register();
        var root = OutdoorKit.Group(name, parent, Vector3.Zero);
        if (drawRoad) RoadSurface(root.Transform, loop);

        var wayGo = new GameObject("WayRoad");
        wayGo.Transform.SetParent(root.Transform, false);
        var line = DrivingLine(loop);
        for (int i = 0; i < line.Count; i++)
        {
            var p = new GameObject("Way " + i) { Tag = WayRoad.WayTag };
            p.Transform.SetParent(wayGo.Transform, false);
            p.Transform.Position = line[i] + new Vector3(0, WaypointHeight, 0);
        }
        var road = wayGo.AddComponent<WayRoad>();

        var list = new List<ISMART>();
        ISMART? cop = null;
        var engine = TrafficSounds.Engine();
        int total = cars + (police ? 1 : 0);
        for (int k = 0; k < total; k++)
        {
            bool isCop = police && k == total - 1;
            int at = (int)((long)k * line.Count / Math.Max(1, total));
            Vector3 from = line[at], to = line[(at + 1) % line.Count];
            float yaw = MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180f / MathF.PI;
            var style = isCop ? CarStyle.Police : StyleFor(type, k + seed);
            var paint = isCop ? TrafficArt.PoliceBlue : style == CarStyle.Taxi ? TrafficArt.TaxiYellow : TrafficArt.Paints[(k * 3 + seed) % TrafficArt.Paints.Length];
            var parts = TrafficArt.BuildCar(root.Transform, isCop ? "PoliceCar" : $"Car_{style}_{k + 1:00}", from, yaw, style, paint);
            var driver = parts.Root.AddComponent<ISMART>();
            driver.CarType = isCop ? ISMART.CType.Police : type;
            driver.Waypoints = road;
            driver.EngineAudio = engine;
            driver.BrakeLights = parts.BrakeLights;
            driver.wheelShape = TrafficArt.Tyre();
            driver.policeAddons.PoliceLights = parts.LightBar;
            driver.NextWay = NextWay;
            parts.Root.AddComponent<BlobShadow>().Opacity = 0.35f;
            list.Add(driver);
            if (isCop) cop = driver;
        }

        var lights = new List<TrafficLights>();
        if (lightEvery > 0)
            for (int i = lightEvery / 2; i < loop.Count; i += lightEvery)
            {
                Vector3 at = loop[i], from = loop[(i + loop.Count - 1) % loop.Count], to = loop[(i + 1) % loop.Count];
                Vector3 dirIn = Vector3.Normalize(at - from), dirOut = Vector3.Normalize(to - at);
                // at a bend the post goes on the outside of the corner, clear of both roads; on a straight, beside it
                Vector3 off = dirIn - dirOut;
                off = off.LengthSquared() > 0.1f ? Vector3.Normalize(off) * ((RoadWidth * 0.5f + 0.9f) * 1.42f) : new Vector3(dirOut.Z, 0, -dirOut.X) * (RoadWidth * 0.5f + 0.9f);
                lights.Add(TrafficLight(root.Transform, at + off, MathF.Atan2(-dirIn.X, -dirIn.Z) * 180f / MathF.PI));
            }
        return new TrafficLoop(road, list, cop, lights, root);
    }

    /// <summary>Waypoint spacing along the driving line.</summary>
    public const float WaySpacing = 5f;
    /// <summary>Radius of the driving line through a bend.</summary>
    public const float BendRadius = 4f;

    /// <summary>
    /// The line the cars follow: the loop's corners rounded to <see cref="BendRadius"/>, with a waypoint every
    /// <see cref="WaySpacing"/> units, so the target a car chases is always a little way ahead on the road.
    /// </summary>
    public static List<Vector3> DrivingLine(IReadOnlyList<Vector3> loop)
    {
        var line = new List<Vector3>();
        int n = loop.Count;
        for (int i = 0; i < n; i++)
        {
            Vector3 a = loop[i], b = loop[(i + 1) % n], c = loop[(i + 2) % n];
            Vector3 d1 = Vector3.Normalize(b - a), d2 = Vector3.Normalize(c - b);
            float len = Vector3.Distance(a, b);
            // this segment runs from the end of the last bend to the start of the next one
            float cut = MathF.Min(BendRadius, len * 0.45f);
            float cutPrev;
            {
                Vector3 p0 = loop[(i + n - 1) % n];
                cutPrev = MathF.Min(BendRadius, MathF.Min(len, Vector3.Distance(p0, a)) * 0.45f);
            }
            Vector3 s0 = a + d1 * cutPrev, s1 = b - d1 * cut;
            float straight = Vector3.Distance(s0, s1);
            int steps = Math.Max(1, (int)MathF.Round(straight / WaySpacing));
            for (int k = 0; k < steps; k++) line.Add(Vector3.Lerp(s0, s1, k / (float)steps));
            // the bend: a quadratic curve from s1 through the corner's pull to the next segment's start
            Vector3 e = b + d2 * cut;
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(d1, d2), -1f, 1f));
            int bend = Math.Max(1, (int)MathF.Ceiling(turn / (MathF.PI / 6f)));
            for (int k = 0; k < bend; k++)
            {
                float t = k / (float)bend;
                line.Add((1 - t) * (1 - t) * s1 + 2 * (1 - t) * t * b + t * t * e);
            }
        }
        return line;
    }

    private static CarStyle StyleFor(ISMART.CType type, int k) => type switch
    {
        ISMART.CType.SportCar => CarStyle.Sport,
        ISMART.CType.Truck => CarStyle.Van,
        _ => (k % 4) switch { 0 => CarStyle.Sedan, 1 => CarStyle.Hatch, 2 => CarStyle.Taxi, _ => CarStyle.Sedan },
    };

    /// <summary>Asphalt strips between the loop's points with a dashed centre line, rounded at the corners.</summary>
    public static GameObject RoadSurface(Transform parent, IReadOnlyList<Vector3> loop, float width = RoadWidth)
    {
        var g = OutdoorKit.Group("Road", parent, Vector3.Zero);
        var asphalt = TrafficArt.Mat(Color.Hex("#5B6270"));
        var paint = TrafficArt.Mat(Color.Hex("#FFF4C2"));
        var kerb = TrafficArt.Mat(Color.Hex("#E8E2D6"));
        for (int i = 0; i < loop.Count; i++)
        {
            Vector3 a = loop[i], b = loop[(i + 1) % loop.Count];
            Vector3 mid = (a + b) * 0.5f;
            float len = Vector3.Distance(a, b);
            float yaw = MathF.Atan2(b.X - a.X, b.Z - a.Z) * 180f / MathF.PI;
            MeshParts.Piece(g.Transform, "Asphalt", OutdoorKit.Cube, asphalt, mid + new Vector3(0, 0.02f, 0), new Vector3(width, 0.04f, len), new Vector3(0, yaw, 0));
            // bends get a wider pad (cars round them a little wide); a straight join only fills its seam
            Vector3 before = loop[(i + loop.Count - 1) % loop.Count];
            bool bend = Vector3.Dot(Vector3.Normalize(a - before), Vector3.Normalize(b - a)) < 0.985f;
            float pad = bend ? width * 1.35f : width;
            // a hair below the strips, so the two tops do not fight where they overlap
            MeshParts.Piece(g.Transform, "Corner", TrafficArt.Disc, asphalt, a + new Vector3(0, 0.015f, 0), new Vector3(pad, 0.03f, pad));
            foreach (float s in new[] { -1f, 1f })
            {
                Vector3 dir = Vector3.Normalize(b - a);
                Vector3 side = new Vector3(dir.Z, 0, -dir.X) * (width * 0.5f + 0.15f) * s;
                MeshParts.Piece(g.Transform, "Kerb", OutdoorKit.Cube, kerb, mid + side + new Vector3(0, 0.06f, 0), new Vector3(0.3f, 0.12f, MathF.Max(0.1f, len - width)), new Vector3(0, yaw, 0));
            }
            int dashes = (int)(len / 3f);
            for (int d = 1; d < dashes; d++)
            {
                Vector3 p = Vector3.Lerp(a, b, d / (float)dashes);
                MeshParts.Piece(g.Transform, "Dash", OutdoorKit.Cube, paint, p + new Vector3(0, 0.045f, 0), new Vector3(0.18f, 0.01f, 1.2f), new Vector3(0, yaw, 0));
            }
        }
        return g;
    }

    /// <summary>A traffic light on a post: a dark housing, three dim lenses, and the lit lamps the cycle switches.</summary>
    public static TrafficLights TrafficLight(Transform parent, Vector3 at, float yaw)
    {
        var g = OutdoorKit.Group("TrafficLight", parent, at, yaw);
        var t = g.Transform;
        var post = TrafficArt.Mat(Color.Hex("#37474F"));
        MeshParts.Piece(t, "Post", OutdoorKit.Cyl, post, new Vector3(0, 1.6f, 0), new Vector3(0.16f, 3.2f, 0.16f));
        MeshParts.Piece(t, "Housing", OutdoorKit.Cube, TrafficArt.Mat(Color.Hex("#263238")), new Vector3(0, 3.5f, 0), new Vector3(0.5f, 1.4f, 0.4f));
        var tl = g.AddComponent<TrafficLights>();
        GameObject Lamp(string name, float y, Color on)
        {
            MeshParts.Piece(t, name + "Lens", OutdoorKit.Bead, TrafficArt.Mat(Color.Lerp(on, Color.Black, 0.7f)), new Vector3(0, y, 0.2f), new Vector3(0.3f, 0.3f, 0.1f));
            var lit = MeshParts.Piece(t, name, OutdoorKit.Bead, OutdoorKit.Glow(on, on), new Vector3(0, y, 0.23f), new Vector3(0.34f, 0.34f, 0.12f));
            lit.SetActive(false);
            return lit;
        }
        tl.Red = Lamp("Red", 3.95f, Color.Hex("#FF3B30"));
        tl.Yellow = Lamp("Yellow", 3.5f, Color.Hex("#FFCC00"));
        tl.Green = Lamp("Green", 3.05f, Color.Hex("#34C759"));
        var col = g.AddComponent<CapsuleCollider>();
        col.Radius = 0.12f;
        col.Height = 3.2f;
        col.Center = new Vector3(0, 1.6f, 0);
        return tl;
    }

    /// <summary>
    /// A parked car the pet can wreck, named like "Car_Taxi_01" (the wreck pays as "Taxi"): a kinematic body on the
    /// layer "Car" with its damaged and wrecked looks, smoke, shards, fire, explosion and crash sounds.
    /// </summary>
    public static CarBreakable ParkedCar(Transform parent, string name, Vector3 road, float yaw, CarStyle style, Color paint, IKillReward? reward = null)
    {
        var g = new GameObject(name) { Layer = GameLayers.Car };
        g.Transform.SetParent(parent, false);
        g.Transform.Position = road + new Vector3(0, TrafficArt.RideHeight, 0);
        g.Transform.Rotation = Rot.Euler(0, yaw, 0);
        TrafficArt.Body(g.Transform, style, paint);
        var tyre = TrafficArt.Tyre();
        int i = 0;
        foreach (float z in new[] { 1.12f, -1.12f })
            foreach (float x in new[] { -0.8f, 0.8f })
            {
                var w = GameObject.Instantiate(tyre, g.Transform);
                w.Name = "Tyre" + i++;
                w.Transform.LocalPosition = new Vector3(x, -TrafficArt.RideHeight + TrafficArt.WheelRadius, z);
                w.SetActive(true);
            }
        var box = g.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, -0.1f, 0);
        box.Size = new Vector3(1.9f, 1.4f, 3.5f);
        var rb = g.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.Mass = TrafficArt.CarMass;
        g.AddComponent<BlobShadow>().Opacity = 0.35f;
        var car = g.AddComponent<CarBreakable>();
        car.MaxHp = 100f;
        car.UseHp = true;
        car.CollisionForce = 50f;
        car.BrokenTemplates.Add(TrafficWrecks.Damaged(style, paint));
        car.BrokenTemplates.Add(TrafficWrecks.Wrecked(style));
        car.CollisionTemplates.Add(TrafficWrecks.Smoke());
        car.CollisionTemplates.Add(TrafficWrecks.Shards(paint));
        car.CollisionTemplates.Add(TrafficWrecks.Fire());
        car.ExplosiveEffectsTemplates = TrafficWrecks.Explosion();
        car.CollisionSounds.Add(TrafficSounds.Crash(0));
        car.CollisionSounds.Add(TrafficSounds.Crash(1));
        car.BreakingSounds.Add(TrafficSounds.Boom());
        car.ApplyExplosionForce = true;
        // an impulse: a pet beside the car is tossed a few units per second, not launched
        car.ExplosionForce = 120f;
        car.rewardScreen = reward;
        return car;
    }

    /// <summary>A wooden crate of 2×2×2 chunks on the layer "FracturedObject"; a knocked chunk takes the unsupported ones with it.</summary>
    public static FracturedObject Crate(Transform parent, Vector3 at, float size = 1.2f, float yaw = 0f, Color? wood = null)
    {
        var g = OutdoorKit.Group("Crate", parent, at, yaw);
        g.Layer = GameLayers.FracturedObject;
        var f = FracturedObject.SplitBox(g, new Vector3(size), 2, 2, 2, OutdoorKit.Cube, TrafficArt.Mat(wood ?? Color.Hex("#D39B5B")), 0.04f);
        f.ChunkMass = 2f;
        return f;
    }

    /// <summary>A picket fence from <paramref name="from"/> to <paramref name="to"/>: boards in two rows, posts at the ends.</summary>
    public static FracturedObject Fence(Transform parent, Vector3 from, Vector3 to, Color? paint = null)
    {
        Vector3 d = to - from;
        float len = MathF.Max(0.5f, new Vector2(d.X, d.Z).Length());
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var g = OutdoorKit.Group("Fence", parent, (from + to) * 0.5f, yaw + 90f);
        g.Layer = GameLayers.FracturedObject;
        int boards = Math.Max(1, (int)(len / 0.45f));
        var f = FracturedObject.SplitBox(g, new Vector3(len, 1.1f, 0.1f), boards, 2, 1, OutdoorKit.Cube, TrafficArt.Mat(paint ?? Color.White), 0.08f);
        f.ChunkMass = 1f;
        foreach (float x in new[] { -len * 0.5f - 0.08f, len * 0.5f + 0.08f })
            MeshParts.Piece(g.Transform, "Post", OutdoorKit.Cube, TrafficArt.Mat(Color.Hex("#B0BEC5")), new Vector3(x, 0.6f, 0), new Vector3(0.14f, 1.2f, 0.14f));
        return f;
    }
}
