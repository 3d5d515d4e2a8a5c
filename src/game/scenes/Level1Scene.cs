/*
 * Builds the mission valley, or the same world for free flight, out of a pure height function and
 * fixed layouts computed in code. Create raises terrain and water first, then derives the
 * checkpoint loop, spawn zones, flight rig, pickups and race from them, and ends by handing the
 * references to the rig's GameLogic. Order matters: positions are sampled from Height, the rig
 * needs the first spawn zone, and the scoring components need the rig's logic. Checkpoint
 * template, feathers, rings and race target are left inactive here. Zone is also used by the
 * Level_2 scene.
 */
using System.Numerics;
using Game.Art.Flying;
using Game.Flying;
using Host;
using Host.Rendering;

namespace Game.Scenes;

/// <summary>
/// "Level_1": a valley of meadows, lakes and forests ringed by snowy mountains. Missions 0–2: 15 checkpoints,
/// 8 hidden blue feathers, then a race through 16 speed rings against two rival eagles.
/// </summary>
public static class Level1Scene
{
    public const string Name = "Level_1";
    /// <summary>
    /// Size is a full width while PlayHalf is measured from the centre, so the flight limits sit at
    /// ±620. The forest call doubles PlayHalf for that reason: 620 * 2.1 gives 1302.
    /// </summary>
    public const float Size = 1700f, PlayHalf = 620f, WaterLevel = 12f, MaxHeight = 230f;
    public const int Cells = 72;

    /// <summary>
    /// The required properties make the compiler reject a Create that forgets one. Logic and Screen
    /// read through Rig, so they cannot point at another rig's objects.
    /// </summary>
    public sealed class Handles
    {
        public required FlightSceneKit.Rig Rig { get; init; }
        public required Transform[] Waypoints { get; init; }
        public required Transform[] Feathers { get; init; }
        public required Transform[] SpeedRings { get; init; }
        public required Transform[] TurboFeathers { get; init; }
        public required GameObject[] Rivals { get; init; }
        public required GameObject RaceTarget { get; init; }
        public required Transform[] SpawnZones { get; init; }
        public required HeightFunction Height { get; init; }
        public GameLogic Logic => Rig.Logic;
        public FlyGameUI Screen => Rig.Screen;
    }

    /// <summary>
    /// Depends on x and z alone, so the terrain, the forest and Above agree on the ground at a
    /// given point. Changing a number here moves checkpoints, feathers and rings along with the
    /// land.
    /// </summary>
    public static float Height(float x, float z)
    {
        float h = 34f + 26f * FlightWorld.Waves(x, z, 1.3f);
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        // The mountains start 480 from the centre, measured on the larger axis, which makes the
        // ring square. The ramp is full at 810. At the 620 limit the ratio is 140 / 330 = 0.42,
        // which smooths to about 0.39 of the full rise.
        float rise = Maths.SmoothStep(0f, 1f, (edge - 480f) / 330f);
        h += rise * (150f + 60f * FlightWorld.Waves(x * 1.7f, z * 1.7f, 4.1f));
        h += Peak(x, z, 300, 260, 120, 150) + Peak(x, z, -330, -180, 110, 125) + Peak(x, z, 80, -420, 90, 80);
        // The first two hollows share their centres with the two water discs placed in Create,
        // (-170, 230) and (230, -210). Move a hollow and its disc together, or the lake ends up
        // away from its basin.
        h -= Peak(x, z, -170, 230, 130, 55) + Peak(x, z, 230, -210, 110, 50) + Peak(x, z, -60, -60, 70, 30);
        // The floor keeps overlapping hollows from digging below -6, which is 18 under the water
        // level.
        return MathF.Max(h, -6f);
    }

    /// <summary>
    /// A Gaussian bump: the full height at its centre, about 37% at distance r and under 2% at 2r.
    /// It never quite reaches zero, so bumps blend without a seam. r must not be zero.
    /// </summary>
    private static float Peak(float x, float z, float cx, float cz, float r, float height)
    {
        float d2 = ((x - cx) * (x - cx) + (z - cz) * (z - cz)) / (r * r);
        return height * MathF.Exp(-d2);
    }

    /// <summary>
    /// Takes the higher of ground plus clearance and minY. Over a basin at -6 with clearance 32 the
    /// sum is 26, so the default floor of 55 wins; over ground at 40 the result is 72.
    /// </summary>
    private static Vector3 Above(float x, float z, float clearance, float minY = 55f) => new(x, MathF.Max(Height(x, z) + clearance, minY), z);

    [Scene(Name)]
    public static Handles Build(Engine e) => Create(e, withMissions: true);

    /// <summary>The world; without missions it is the free flight of the parrot builds.</summary>
    internal static Handles Create(Engine e, bool withMissions)
    {
        _ = e;
        FlightSceneKit.Sky(Color.Hex("#4FA3F7"), Color.Hex("#CFE9FF"), 0.0016f);
        FlightWorld.Terrain(Height, Size, Cells, WaterLevel, MaxHeight);
        FlightWorld.Forest(Height, PlayHalf * 2.1f, 420, WaterLevel, 120f, 11);
        FlightWorld.Water(new Vector3(-170, WaterLevel, 230), 150f);
        FlightWorld.Water(new Vector3(230, WaterLevel, -210), 125f);
        FlightWorld.Clouds(22, Size, 190f, 5);
        FlightWorld.Limits(PlayHalf, 200f, out var wall);

        // the checkpoint tour: a loop around the valley
        var waypoints = new Transform[15];
        for (int k = 0; k < 15; k++)
        {
            // The loop starts at -90 degrees and covers 93% of a turn over 15 steps. The last
            // point, k = 14, is about 312 degrees on, which leaves a gap of some 48 degrees before
            // the first.
            float a = -MathF.PI / 2 + k / 15f * MathF.Tau * 0.93f;
            // Three lobes push the radius between 210 and 390. At k = 0 the sine is 1, so the
            // first checkpoint lies at about (0, -390), 170 ahead of the first spawn zone.
            float r = 300f + 90f * MathF.Sin(3f * a);
            var w = new GameObject("Waypoint" + k.ToString(System.Globalization.CultureInfo.InvariantCulture)).Transform;
            w.Position = Above(MathF.Cos(a) * r, MathF.Sin(a) * r, 32f);
            waypoints[k] = w;
        }
        var zones = new Transform[3];
        zones[0] = Zone("SpawnZone0", new Vector3(0, 95, -560), waypoints[0].Position);
        // Starts 20 above the last checkpoint, facing the middle of the valley. The third zone has
        // to wait until the race path is known.
        zones[1] = Zone("SpawnZone1", waypoints[14].Position + new Vector3(0, 20, 0), Vector3.Zero + new Vector3(0, 60, 0));

        var rig = FlightSceneKit.BuildRig(zones[0].Position, 0f, 1100f);
        rig.Root.Transform.Rotation = zones[0].Rotation;
        var logic = rig.Logic;
        rig.Limits.AreaLimit = wall;

        // the checkpoint template: a gold ring that turns to face the eagle
        var template = FlightWorld.Ring("Checkpoint", 9f, Color.Hex("#FFC107"), out var trig);
        template.AddComponent<Checkpoint>();
        // The scoring component sits on the ring's trigger object, not on the ring itself; the
        // speed rings below are wired the same way.
        var gold = trig.AddComponent<Points>();
        gold.gold_bonus = true;
        gold.gl = logic;
        template.SetActive(false);

        // blue feathers hidden in corners of the valley, low over the ground
        (float x, float z)[] spots = [(-420, 380), (380, 420), (460, -120), (-80, 470), (-470, -420), (120, 150), (-260, -330), (420, -450)];
        var feathers = new Transform[8];
        for (int i = 0; i < 8; i++)
        {
            var f = FlightWorld.FeatherPickup("BlueFeather" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Color.Hex("#2196F3"), 3.2f);
            // The floor of 24 replaces the default 55, so a feather can hang 14 above low ground
            // yet stays at least 12 above the water level.
            f.Transform.Position = Above(spots[i].x, spots[i].z, 14f, 24f);
            f.AddComponent<Points>().gl = logic;
            f.SetActive(false);
            feathers[i] = f.Transform;
        }

        // the race: 16 speed rings on a wide loop, green turbo feathers between some of them
        var rings = new Transform[16];
        var racePath = new Vector3[16];
        for (int k = 0; k < 16; k++)
        {
            // The angle falls as k grows, so the race runs round the valley in the opposite
            // direction to the checkpoint tour. It starts at 135 degrees with radius 400, and the
            // radius then varies between 340 and 460.
            float a = MathF.PI * 0.75f - k / 16f * MathF.Tau;
            float r = 400f + 60f * MathF.Cos(2f * a);
            racePath[k] = Above(MathF.Cos(a) * r, MathF.Sin(a) * r, 26f, 50f);
        }
        // A second loop is needed because a ring's facing depends on both neighbours, so the whole
        // path must exist first.
        for (int k = 0; k < 16; k++)
        {
            var ring = FlightWorld.Ring("SpeedRing" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), 10f, Color.Hex("#00E5FF"), out var rt);
            // Faces the ring along the line from the previous point to the next. Adding 15 instead
            // of subtracting 1 keeps the index positive: k = 0 uses points 1 and 15.
            var along = racePath[(k + 1) % 16] - racePath[(k + 15) % 16];
            ring.Transform.SetPositionAndRotation(racePath[k], Rot.LookRotation(along, Vec.Up));
            var p = rt.AddComponent<Points>();
            p.radial_target = true;
            p.gl = logic;
            ring.SetActive(false);
            rings[k] = ring.Transform;
        }
        var turbo = new Transform[6];
        for (int i = 0; i < 6; i++)
        {
            // Yields 1, 3, 5, 9, 11, 13: the extra 2 from the fourth feather on skips the gap
            // after ring 7. The largest k + 1 is 14, so the midpoint lookup below stays inside the
            // path.
            int k = 1 + i * 2 + (i > 2 ? 2 : 0);
            var f = FlightWorld.FeatherPickup("TurboFeather" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Color.Hex("#64DD17"), 3f);
            f.Transform.Position = Vector3.Lerp(racePath[k], racePath[k + 1], 0.5f);
            var p = f.AddComponent<Points>();
            p.green_bonus = true;
            p.gl = logic;
            p.TB_sound = FlightSounds.Bank("whoosh");
            f.SetActive(false);
            turbo[i] = f.Transform;
        }
        // Steps back 90 from the first ring, along the line from the second ring through the
        // first, and 6 up, so the racers begin with both rings ahead.
        var raceStart = racePath[0] + Vector3.Normalize(racePath[0] - racePath[1]) * 90f + new Vector3(0, 6, 0);
        zones[2] = Zone("SpawnZone2", raceStart, racePath[0]);

        var target = new GameObject("TargetBot");
        target.Transform.Position = racePath[0];
        var mover = target.AddComponent<PathMover>();
        mover.Points = racePath;
        mover.Speed = 30f;
        target.SetActive(false);
        // Up crossed with the heading gives a horizontal vector at right angles to it. The rivals
        // start 14 to either side of the player's start; their extra offsets of 10 and 16 follow
        // the world Z axis, not the heading.
        var side = Vector3.Normalize(Vector3.Cross(Vec.Up, racePath[0] - raceStart));
        var rivals = FlightRivals.Build([raceStart - side * 14f + new Vector3(0, 4, 10), raceStart + side * 14f + new Vector3(0, -3, 16)],
            zones[2].Rotation, [target.Transform, target.Transform], [target, target]);

        var music = FlightSceneKit.MusicHolder(FlightSounds.Bank("music/flight"));
        logic.MusicHolder = music;
        logic.BK_Music = [null, FlightSounds.Bank("music/flight"), FlightSounds.Bank("music/race")];
        // The spread copies the entries, so the three zones must be filled by this point; a later
        // change to the local array would not reach the logic.
        logic.SpawnZones = [.. zones];
        logic.Checkpoint_waypoints = [.. waypoints];
        logic.Checkpoint_template = template;
        logic.CheckPoint_Finding_Feathers = [.. feathers];
        logic.Turbo_Feathers = [.. turbo];
        logic.Speed_Targets = [.. rings];
        logic.EagleBot = rivals;
        logic.TargetBot = target;
        logic.gameMode = 0;
        // Free flight changes the logic's flag, the exit scene and two interface elements. The
        // missions' objects are still built and handed over, so Handles is complete in both cases.
        if (!withMissions)
        {
            logic.FreeFlight = true;
            rig.Screen.ExitScene = "GameScene";
            logic.PanelFading!.SetActive(false);
            logic.Points_Text!.Text = "Free flight";
        }

        var h = new Handles
        {
            Rig = rig, Waypoints = waypoints, Feathers = feathers, SpeedRings = rings, TurboFeathers = turbo, Rivals = rivals,
            RaceTarget = target, SpawnZones = zones, Height = Height,
        };
        return h;
    }

    /// <summary>
    /// Drops the height difference so the spawn heading is level, whatever the heights of the two
    /// points. The points must differ in x or z, or no direction is left to look along. From (0,
    /// 95, -560) towards (0, y, -390) the direction is (0, 0, 170) for any y.
    /// </summary>
    internal static Transform Zone(string name, Vector3 at, Vector3 lookAt)
    {
        var z = new GameObject(name).Transform;
        var dir = lookAt - at;
        dir.Y = 0;
        z.SetPositionAndRotation(at, Rot.LookRotation(dir, Vec.Up));
        return z;
    }
}
