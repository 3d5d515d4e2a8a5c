/*
 * Builds the lake level: a bowl-shaped terrain, the water and its float collider, pick-up points,
 * hanging bags, fish and two rivals on animated circuits. Build creates the rig early because
 * bags, fish zone and rival zone take its GameLogic, and it assigns the finished objects to that
 * logic at the end. The private methods each assemble one kind of object with its colliders and
 * behaviours. Items, fish, fish zone and rival targets are left inactive. Circle makes the looping
 * paths that the rival targets follow.
 */
using System.Numerics;
using Game.Art;
using Game.Art.Flying;
using Game.Flying;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Physics;
using Host.Rendering;
using Animation = Host.Animation.Animation;

namespace Game.Scenes;

/// <summary>
/// "Level_2": a round lake in a bowl of wooded hills. Missions 3–5: six bags on ropes over the water knocked down
/// with items from glowing pick-up points, fish caught at the surface while two rival eagles score in their zone,
/// then two hits on the rivals.
/// </summary>
public static class Level2Scene
{
    public const string Name = "Level_2";
    public const float Size = 1300f, PlayHalf = 500f, WaterLevel = 10f, LakeRadius = 250f, MaxHeight = 200f;
    public const int Cells = 64;
    /// <summary>Where the rivals circle while fishing, and how high.</summary>
    public const float CircuitRadius = 120f, CircuitHeight = 20f, CircuitSeconds = 22f;

    /// <summary>
    /// Build must set each required property or the code will not compile. FishZone here is the
    /// component, whereas the logic's property of the same name receives its GameObject.
    /// </summary>
    public sealed class Handles
    {
        public required FlightSceneKit.Rig Rig { get; init; }
        public required BagLogic[] Bags { get; init; }
        public required PickItem[] PickPoints { get; init; }
        public required FishLogic FishZone { get; init; }
        public required GameObject[] FishTemplates { get; init; }
        public required GameObject[] Rivals { get; init; }
        public required GameObject[] RivalTargets { get; init; }
        public required EaglesZone RivalZone { get; init; }
        public required BagLogic WaterSurface { get; init; }
        public required GameObject ItemTemplate { get; init; }
        public GameLogic Logic => Rig.Logic;
        public FlyGameUI Screen => Rig.Screen;
    }

    /// <summary>
    /// The lake bed is flat at -12, 22 under the water level, up to 230 from the centre. The bank
    /// then climbs until 380: at distance 305 the ramp is 0.5, so with no wave the ground is -12 +
    /// 30 = 18.
    /// </summary>
    public static float Height(float x, float z)
    {
        float d = MathF.Sqrt(x * x + z * z);
        float bowl = Maths.SmoothStep(0f, 1f, (d - LakeRadius + 20f) / 150f);
        float h = -12f + bowl * (60f + 30f * FlightWorld.Waves(x, z, 2.2f));
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        // The outer hills use the larger axis instead of the distance, so they form a square frame
        // around the round bowl, starting at 420 and full at 620.
        h += Maths.SmoothStep(0f, 1f, (edge - 420f) / 200f) * (110f + 40f * FlightWorld.Waves(x * 1.9f, z * 1.9f, 0.4f));
        return h;
    }

    [Scene(Name)]
    public static Handles Build(Engine e)
    {
        _ = e;
        FlightSceneKit.Sky(Color.Hex("#5AB0F8"), Color.Hex("#D9F0FF"), 0.0018f);
        FlightWorld.Terrain(Height, Size, Cells, WaterLevel, MaxHeight);
        FlightWorld.Forest(Height, PlayHalf * 2.1f, 300, WaterLevel, 140f, 23);
        FlightWorld.Clouds(16, Size, 170f, 9);
        FlightWorld.Limits(PlayHalf, 180f, out var wall);
        var water = FlightWorld.Water(new Vector3(0, WaterLevel, 0), LakeRadius + 30f);
        // The water carries the same component as the bags, and the Water flag tells the two roles
        // apart.
        var surface = water.AddComponent<BagLogic>();
        surface.Water = true;
        var floatGo = new GameObject("WaterFloat");
        floatGo.Transform.SetParent(water.Transform, false);
        floatGo.Transform.LocalPosition = new Vector3(0, -2.2f, 0);
        // The box spans -3.2 to -1.2 relative to the water object, so its top lies a little below
        // the surface. It is not made a trigger, unlike the bags' and fish colliders. Its 500 by
        // 500 footprint is a square that encloses the lake circle.
        floatGo.AddComponent<BoxCollider>().Size = new Vector3(LakeRadius * 2f, 2f, LakeRadius * 2f);

        var zones = new[] { Level1Scene.Zone("SpawnZone0", new Vector3(0, 48, -380), new Vector3(0, 30, 0)) };
        var rig = FlightSceneKit.BuildRig(zones[0].Position, 0f, 1000f);
        rig.Root.Transform.Rotation = zones[0].Rotation;
        var logic = rig.Logic;
        rig.Limits.AreaLimit = wall;

        var item = ItemTemplate();
        var picks = new PickItem[4];
        for (int i = 0; i < 4; i++)
        {
            // Places the points at 45, 135, 225 and 315 degrees; the first lands at about (148.5,
            // 42, 148.5). They share one item template, so a change to that object concerns all
            // four.
            float a = MathF.PI * (0.25f + 0.5f * i);
            picks[i] = PickPoint(new Vector3(MathF.Cos(a) * 210f, 42f, MathF.Sin(a) * 210f), item);
        }

        var bags = new BagLogic[6];
        for (int i = 0; i < 6; i++)
        {
            // Spaces the bags 60 degrees apart, with 0.3 radians (about 17 degrees) added, on a
            // circle of 140. That is inside the pick-up circle of 210. Bag ignores the height
            // passed here.
            float a = i / 6f * MathF.Tau + 0.3f;
            bags[i] = Bag(i, new Vector3(MathF.Cos(a) * 140f, 0, MathF.Sin(a) * 140f), a, logic);
        }

        // fish: two kinds, created by the zone in its corner of the lake and swimming to the middle
        var fishA = FishTemplate("FishOrange", Color.Hex("#FF8A3D"), Color.Hex("#FFD180"), 1f);
        var fishB = FishTemplate("FishSilver", Color.Hex("#90CAF9"), Color.Hex("#E3F2FD"), 1.25f);
        var middle = new GameObject("FishTarget").Transform;
        middle.Position = new Vector3(0, WaterLevel + 0.6f, 0);
        var zoneGo = new GameObject("FishZone");
        // The corner is about 240 from the centre, just inside the lake radius of 250. It has the
        // same height as the middle target, so the line between them is level.
        zoneGo.Transform.Position = new Vector3(-170, WaterLevel + 0.6f, -170);
        var fishZone = zoneGo.AddComponent<FishLogic>();
        // FishLogic serves both as the spawning zone and on the single fish; this flag marks the
        // zone. The templates keep the default.
        fishZone.FishZone = true;
        fishZone.FishTemplates = [fishA, fishB];
        fishZone.TargetView = middle;
        fishZone.gl = logic;
        // Relies on FishTemplate having added the component; the null-forgiving operator would
        // turn a missing one into an exception here.
        foreach (var t in new[] { fishA, fishB }) t.GetComponent<FishLogic>()!.GetFish = FlightSounds.Bank("pop");
        zoneGo.SetActive(false);

        // the rivals circle the lake after their targets and score where the circuit crosses the fishing corner
        var targets = new GameObject[2];
        for (int i = 0; i < 2; i++) targets[i] = RivalTarget(i);
        var rivalZoneGo = new GameObject("EaglesZone");
        float za = MathF.PI * 1.25f;
        // At 225 degrees the zone lies on the same diagonal as the fish corner, at about (-84.9,
        // 20, -84.9). The first target passes through its centre in plan view, at height 26. The
        // second passes at about (-102.5, 30, -102.5), still inside the box, which reaches to
        // -114.9 sideways and from 0 to 40 in height. Check both circuits when resizing it.
        rivalZoneGo.Transform.Position = new Vector3(MathF.Cos(za) * CircuitRadius, CircuitHeight, MathF.Sin(za) * CircuitRadius);
        var rz = rivalZoneGo.AddComponent<BoxCollider>();
        rz.IsTrigger = true;
        rz.Size = new Vector3(60, 40, 60);
        var rivalZone = rivalZoneGo.AddComponent<EaglesZone>();
        rivalZone.gl = logic;
        var ring = FlightWorld.Ring("EaglesZoneMark", 14f, Color.Hex("#FF7043"), out var markTrigger);
        // The ring is just a marker here. Its own trigger is removed so that the box above remains
        // the trigger for this zone.
        EngineObject.DestroyImmediate(markTrigger);
        ring.Transform.SetParent(rivalZoneGo.Transform, false);
        ring.Transform.LocalRotation = Rot.Euler(90, 0, 0);
        // Undoes the zone's height and adds the water level: -20 + 10 + 0.4 = -9.6 locally, which
        // puts the flat ring at 10.4, just above the water.
        ring.Transform.LocalPosition = new Vector3(0, -CircuitHeight + WaterLevel + 0.4f, 0);
        var rivals = FlightRivals.Build([new Vector3(-60, 30, -300), new Vector3(60, 34, -300)], Rot.Euler(0, 0, 0),
            [targets[0].Transform, targets[1].Transform], targets);

        var music = FlightSceneKit.MusicHolder(FlightSounds.Bank("music/lake"));
        logic.MusicHolder = music;
        var lake = FlightSounds.Bank("music/lake");
        // The music sits at indices 3 to 5, the numbers of this level's missions. The leading
        // nulls hold those positions, so removing them would shift the clips.
        logic.BK_Music = [null, null, null, lake, lake, lake];
        logic.SpawnZones = [.. zones];
        logic.EagleBot = rivals;
        logic.TargetBotsFishModes = targets;
        logic.FishZone = zoneGo;
        logic.fishes = [fishA, fishB];
        logic.gameMode = 3;

        return new Handles
        {
            Rig = rig, Bags = bags, PickPoints = picks, FishZone = fishZone, FishTemplates = [fishA, fishB], Rivals = rivals,
            RivalTargets = targets, RivalZone = rivalZone, WaterSurface = surface, ItemTemplate = item,
        };
    }

    /// <summary>
    /// The shapes are scaled on child objects while collider and body sit on the unscaled parent,
    /// so the radius of 1.2 keeps its size. The body is kinematic and the spin disabled, so the
    /// item stays still until other code releases it.
    /// </summary>
    private static GameObject ItemTemplate()
    {
        var go = new GameObject("Item") { Tag = "Item" };
        var vis = new GameObject("Stone");
        vis.Transform.SetParent(go.Transform, false);
        vis.Transform.LocalScale = new Vector3(1.3f, 1.1f, 1.5f);
        vis.AddComponent<MeshFilter>().SharedMesh = FlightWorld.Ball;
        vis.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.Hex("#FF5252")) { EmissionColor = Color.Hex("#5A1010") };
        var band = new GameObject("Band");
        band.Transform.SetParent(go.Transform, false);
        band.Transform.LocalScale = new Vector3(0.8f);
        band.AddComponent<MeshFilter>().SharedMesh = FlightWorld.RingMesh;
        band.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White);
        var col = go.AddComponent<SphereCollider>();
        col.Radius = 1.2f;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        rb.IsKinematic = true;
        var spin = go.AddComponent<SimpleRotation>();
        spin.speedRot = 540f;
        spin.Enabled = false;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The trigger of radius 6 belongs to the parent, so resizing glow, core or halo does not
    /// change how close a bird must come.
    /// </summary>
    private static PickItem PickPoint(Vector3 at, GameObject item)
    {
        var go = new GameObject("PickPoint");
        go.Transform.Position = at;
        var glow = new GameObject("Glow");
        glow.Transform.SetParent(go.Transform, false);
        glow.Transform.LocalScale = new Vector3(6.5f);
        glow.AddComponent<MeshFilter>().SharedMesh = FlightWorld.Ball;
        glow.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.Hex("#FFEB3B").WithAlpha(0.35f)) { Unlit = true };
        var core = new GameObject("Core");
        core.Transform.SetParent(go.Transform, false);
        core.Transform.LocalScale = new Vector3(2.4f);
        core.AddComponent<MeshFilter>().SharedMesh = FlightWorld.Ball;
        core.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.Hex("#FF5252")) { EmissionColor = Color.Hex("#B71C1C") };
        var ring = new GameObject("Halo");
        ring.Transform.SetParent(go.Transform, false);
        ring.Transform.LocalScale = new Vector3(6f);
        ring.AddComponent<MeshFilter>().SharedMesh = FlightWorld.RingMesh;
        ring.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.Hex("#FFD54F")) { EmissionColor = Color.Hex("#8D6E00") };
        var spin = ring.AddComponent<SimpleRotation>();
        // Turns the halo about the vertical axis alone; the X flag has to be cleared as well as
        // the Y flag set.
        spin.VecX = false;
        spin.VecY = true;
        spin.speedRot = 120f;
        var col = go.AddComponent<SphereCollider>();
        col.IsTrigger = true;
        col.Radius = 6f;
        var p = go.AddComponent<PickItem>();
        p.Item = item;
        return p;
    }

    /// <summary>
    /// Nests frame, rope and bag so that turning the rope about the beam carries the bag with it.
    /// The returned component sits on the bag, the innermost of the three.
    /// </summary>
    private static BagLogic Bag(int i, Vector3 at, float angle, GameLogic logic)
    {
        // Heights above zero: the beam at 56 and the rope's lower end at 34, so the rope is 22
        // long. The lengths below derive from these two.
        const float Top = 56f, Hang = 34f;
        var wood = new Material(Color.Hex("#8D6E63"));
        // a gallows-like frame standing in the water: two posts and a beam, the rope and the bag under its middle
        var frame = new GameObject("BagFrame" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The negated angle turns the frame's X axis away from the lake centre, so the beam, which
        // lies along Z, follows the circle and the opening between the posts faces the middle.
        frame.Transform.SetPositionAndRotation(new Vector3(at.X, 0, at.Z), Rot.Euler(0, -angle * Maths.Rad2Deg, 0));
        foreach (float s in new[] { -1f, 1f })
        {
            var post = Primitives.Create(PrimitiveType.Cylinder, "Post", wood);
            post.Transform.SetParent(frame.Transform, false);
            post.Transform.LocalPosition = new Vector3(0, Top / 2f - 4f, s * 12f);
            // A cylinder of scale 1 is 2 units tall, so scale 32 gives 64 units. Centred at 24,
            // the post runs from -8, below the water, up to the beam at 56.
            post.Transform.LocalScale = new Vector3(1.2f, Top / 2f + 4f, 1.2f);
        }
        var beam = Primitives.Create(PrimitiveType.Cube, "Beam", wood);
        beam.Transform.SetParent(frame.Transform, false);
        beam.Transform.LocalPosition = new Vector3(0, Top, 0);
        beam.Transform.LocalScale = new Vector3(1.4f, 1.4f, 26f);

        var rope = new GameObject("BagRope");
        rope.Transform.SetParent(frame.Transform, false);
        // The pivot is at the beam, not at the rope's middle, so a rotation swings the rope from
        // its upper end.
        rope.Transform.LocalPosition = new Vector3(0, Top, 0);
        var line = Primitives.Create(PrimitiveType.Cylinder, "Rope", new Material(Color.Hex("#D7CCC8")));
        line.Transform.SetParent(rope.Transform, false);
        line.Transform.LocalPosition = new Vector3(0, -(Top - Hang) / 2f, 0);
        line.Transform.LocalScale = new Vector3(0.25f, (Top - Hang) / 2f, 0.25f);
        var jerk = rope.AddComponent<Animation>();
        jerk.PlayAutomatically = false;
        var clip = new AnimationClip("RopeJerk");
        // A damped swing: 18 degrees, back to -10, then 5 and rest at 1.2 seconds. The empty path
        // targets the rope itself. The bag's centre is 25.5 below the pivot, so the peak moves it
        // about 7.9 along the beam, short of the posts at 12.
        clip.SetCurve("", "localEulerAngles.x", AnimationCurve.Smooth((0f, 0f), (0.15f, 18f), (0.45f, -10f), (0.8f, 5f), (1.2f, 0f)));
        jerk.AddClip(clip);
        jerk.Clip = clip;

        var bag = new GameObject("Bag" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)) { Tag = "Bag" };
        bag.Transform.SetParent(rope.Transform, false);
        // 22 of rope plus 3.5 puts the bag's centre at 30.5, about 20 above the water.
        bag.Transform.LocalPosition = new Vector3(0, -(Top - Hang) - 3.5f, 0);
        var sack = new GameObject("Sack");
        sack.Transform.SetParent(bag.Transform, false);
        sack.Transform.LocalScale = new Vector3(6f, 7.5f, 6f);
        sack.AddComponent<MeshFilter>().SharedMesh = FlightWorld.Ball;
        sack.AddComponent<MeshRenderer>().SharedMaterial = new Material(i % 2 == 0 ? Color.Hex("#FFB74D") : Color.Hex("#F06292"));
        var tie = Primitives.Create(PrimitiveType.Cylinder, "Tie", new Material(Color.Hex("#6D4C41")));
        tie.Transform.SetParent(bag.Transform, false);
        tie.Transform.LocalPosition = new Vector3(0, 3.6f, 0);
        tie.Transform.LocalScale = new Vector3(1.6f, 0.5f, 1.6f);
        var col = bag.AddComponent<SphereCollider>();
        col.IsTrigger = true;
        col.Radius = 3.6f;
        var rb = bag.AddComponent<Rigidbody>();
        // While kinematic, the bag ignores gravity and follows the rope. Mass and drag take effect
        // once other code makes it dynamic.
        rb.IsKinematic = true;
        rb.Mass = 3f;
        rb.Drag = 0.6f;
        var src = bag.AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        src.Clip = FlightSounds.Bank("splash");
        var spin = bag.AddComponent<SimpleRotation>();
        spin.speedRot = 200f;
        spin.Enabled = false;

        var splash = new GameObject("Splash");
        splash.Transform.SetParent(bag.Transform, false);
        splash.Transform.LocalPosition = new Vector3(0, -2f, 0);
        var ps = splash.AddComponent<ParticleSystem>();
        // The object is inactive, so the effect waits for activation. It then throws a single
        // burst of 40 drops, as the continuous rate is zero and looping is off.
        ps.PlayOnAwake = true;
        ps.Loop = false;
        ps.Duration = 1.2f;
        ps.RateOverTime = 0f;
        ps.Bursts = [new Burst(0f, 40)];
        ps.StartLifetime = new MinMax(0.6f, 1.2f);
        ps.StartSpeed = new MinMax(6f, 14f);
        ps.StartSize = new MinMax(0.6f, 1.4f);
        ps.StartColor = Color.Hex("#E1F5FE");
        ps.GravityModifier = 1.5f;
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeRadius = 3f;
        // World space leaves the drops where they were thrown instead of dragging them along with
        // the moving bag.
        ps.SimulationSpace = SimulationSpace.World;
        ps.SharedMaterial = new Material(Color.White) { Unlit = true };
        splash.SetActive(false);

        var bl = bag.AddComponent<BagLogic>();
        bl.Splash = splash;
        // Rope holds the knock sound, not the rope object built above.
        bl.Rope = FlightSounds.Bank("knock");
        bl.gl = logic;
        return bl;
    }

    /// <summary>
    /// The size scales the model, and the collider is multiplied separately because it sits on the
    /// unscaled root: radius 3 for the orange fish, 3.75 for the silver one. The marker is outside
    /// the model, so it neither grows nor wiggles with the body.
    /// </summary>
    private static GameObject FishTemplate(string name, Color body, Color belly, float size)
    {
        var go = new GameObject(name) { Tag = "Fish" };
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, false);
        model.Transform.LocalScale = new Vector3(size);
        MeshParts.Piece(model.Transform, "Body", FlightWorld.Ball, new Material(body), Vector3.Zero, new Vector3(1.3f, 1.5f, 3.2f));
        MeshParts.Piece(model.Transform, "Belly", FlightWorld.Ball, new Material(belly), new Vector3(0, -0.25f, 0.2f), new Vector3(1.1f, 1f, 2.4f));
        MeshParts.Piece(model.Transform, "Tail", Primitives.Shared(PrimitiveType.Cone), new Material(body), new Vector3(0, 0, -1.9f), new Vector3(0.3f, 1.4f, 1.8f), new Vector3(-90, 0, 0));
        MeshParts.Piece(model.Transform, "Eye", FlightWorld.Ball, new Material(Color.Hex("#212121")), new Vector3(0.45f, 0.25f, 1.05f), new Vector3(0.3f));
        var wiggle = model.AddComponent<Animation>();
        var clip = new AnimationClip("Swim") { WrapMode = Host.Animation.WrapMode.Loop };
        // The first and last keys are equal, so the loop repeats without a jump. One sweep across
        // and back takes 0.6 seconds.
        clip.SetCurve("", "localEulerAngles.y", AnimationCurve.Smooth((0f, -12f), (0.3f, 12f), (0.6f, -12f)));
        wiggle.AddClip(clip);
        wiggle.Clip = clip;
        // the label: a bobbing yellow marker so the fish can be spotted from high up
        var canv = new GameObject("Canv");
        canv.Transform.SetParent(go.Transform, false);
        canv.Transform.LocalPosition = new Vector3(0, 5f, 0);
        MeshParts.Piece(canv.Transform, "Marker", Primitives.Shared(PrimitiveType.Cone), new Material(Color.Hex("#FFEB3B")) { EmissionColor = Color.Hex("#807000") }, Vector3.Zero, new Vector3(1.6f, 1.6f, 1.6f), new Vector3(180, 0, 0));
        var spin = canv.AddComponent<SimpleRotation>();
        spin.VecX = false;
        spin.VecY = true;
        var col = go.AddComponent<SphereCollider>();
        col.IsTrigger = true;
        col.Radius = 3f * size;
        var f = go.AddComponent<FishLogic>();
        f.Canv = canv;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// A rival's target: circles the lake low over the fishing corner ("FishModeTarget" + n) and, once its eagle is
    /// hit, swings out on a wide, high circle instead ("FishModeTargetLost" + n), so the beaten eagle drifts away.
    /// </summary>
    private static GameObject RivalTarget(int i)
    {
        var go = new GameObject("TargetBotFishMode" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var anim = go.AddComponent<Animation>();
        string n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The second target flies 25 wider, 4 higher and 3 seconds slower, and starts half a turn
        // away. The laps of 22 and 25 seconds differ, so the spacing between the two keeps
        // changing.
        var circle = Circle("FishModeTarget" + n, CircuitRadius + i * 25f, CircuitHeight + i * 4f, CircuitSeconds + i * 3f, i * MathF.PI);
        var lost = Circle("FishModeTargetLost" + n, 330f, 70f + i * 10f, 30f, i * MathF.PI + 0.5f);
        anim.AddClip(circle);
        anim.AddClip(lost);
        // The fishing circle is the default clip; the lost circle is merely added and has to be
        // chosen by other code.
        anim.Clip = circle;
        go.Transform.Position = new Vector3(CircuitRadius, CircuitHeight, 0);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Samples a circle into position curves. The height uses twice the angle, so a lap has two
    /// rises and two dips of 6 around the given height. Seconds is the time for one lap and should
    /// be positive.
    /// </summary>
    private static AnimationClip Circle(string name, float radius, float height, float seconds, float phase)
    {
        var clip = new AnimationClip(name) { WrapMode = Host.Animation.WrapMode.Loop };
        const int Keys = 16;
        // One key more than the number of steps: the last repeats the first position a full turn
        // later, which closes the loop. With 22 seconds the keys are 1.375 seconds apart.
        var xs = new (float, float)[Keys + 1];
        var zs = new (float, float)[Keys + 1];
        var ys = new (float, float)[Keys + 1];
        for (int k = 0; k <= Keys; k++)
        {
            float t = k / (float)Keys;
            float a = phase + t * MathF.Tau;
            xs[k] = (t * seconds, MathF.Cos(a) * radius);
            zs[k] = (t * seconds, MathF.Sin(a) * radius);
            ys[k] = (t * seconds, height + 6f * MathF.Sin(a * 2f));
        }
        // The curves drive the local position, which equals the world position here because the
        // targets have no parent. Parenting a target would move its circuit.
        clip.SetCurve("", "localPosition.x", AnimationCurve.Smooth(xs));
        clip.SetCurve("", "localPosition.y", AnimationCurve.Smooth(ys));
        clip.SetCurve("", "localPosition.z", AnimationCurve.Smooth(zs));
        return clip;
    }
}

