/*
 * Builds the pieces of the road-crossing game from simple primitives and wires them to the game's
 * rules. Most methods return a template: visible parts hang under a root, and invisible triggers
 * carry an RCGBlock whose touch functions name what happens (Die, CancelMove, AddCoin) and which
 * tag it is aimed at. Cars, logs, the train and the sparkle effect must be built first, because
 * the lane and pick-up methods take them as arguments; lanes hand the movers to an RCGLane and may
 * write a sound onto them. The lanes share Slab for their ground, except the finish and the start
 * area.
 */
using System.Numerics;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Rendering;
using RoadCrossing;
using RoadCrossing.Types;
using static Game.Art.MiniGames.ToyParts;

namespace Game.Art.MiniGames;

/// <summary>
/// The road-crossing world: lane templates (grass with trees, roads with cars, rivers with logs, rails with a
/// train and a flashing signal), the finish lane, pick-ups, death effects, the chasing line and the side limits.
/// Lanes run along z across the strip; the playable strip is |z| ≤ <see cref="StripHalfWidth"/>.
/// </summary>
public sealed class RoadArt
{
    /// <summary>
    /// Cells sit at whole z from -6 to 6, which makes 13; that is why the strip's slabs are
    /// StripHalfWidth * 2 + 1 long. Trees, triggers and side limits are placed from this number as
    /// well.
    /// </summary>
    public const int StripHalfWidth = 6;
    /// <summary>How far lanes are drawn to each side (beyond the strip they are shaded).</summary>
    public const float LaneHalfLength = 13f;
    /// <summary>Height the river gives to a hop that does not land on a log: down into the water.</summary>
    public const float WaterHopHeight = -0.9f;

    /// <summary>
    /// One set of parts serves every shape this instance builds, and Parts hands the same object to
    /// callers.
    /// </summary>
    private readonly ToyParts _t = new();

    public static readonly Color Grass = C("#8BD45A"), GrassDark = C("#79C34B"), GrassEdge = C("#5E9E3A");
    public static readonly Color Road = C("#5B5F6B"), RoadLine = C("#F2F2F2"), Curb = C("#9EA3AE");
    public static readonly Color Water = C("#4FC3F7"), WaterDeep = C("#29A3E0"), Foam = C("#E1F5FE");
    public static readonly Color Wood = C("#A86B3C"), WoodEnd = C("#E0B27A"), Gravel = C("#A89A8A"), Rail = C("#7D8590"), Sleeper = C("#6D4C33");
    public static readonly Color Trunk = C("#8D5A36"), Leaf = C("#4CAF50"), LeafLight = C("#7BD66B");
    public static readonly Color Gold = C("#FFC83D");

    public ToyParts Parts => _t;

    // ---------------------------------------------------------------- lanes

    /// <summary>The slab every lane stands on, shaded beyond the strip, and the block that sets the hop height.</summary>
    private void Slab(GameObject lane, Color main, Color outer, float top, float hopHeight)
    {
        // The slab is 0.3 thick and centred 0.15 below top, so its surface lies exactly at top.
        // Lanes are one unit wide; the extra 0.001 makes neighbours overlap slightly and hides the
        // seam.
        var t = lane.Transform;
        _t.Box(t, "Slab", main, new Vector3(0, top - 0.15f, 0), new Vector3(1.001f, 0.3f, StripHalfWidth * 2 + 1));
        // With the present constants outerLen is 13 - 6.5 = 6.5 and mid is 6.5 + 3.25 = 9.75, so
        // each side piece runs from 6.5, where the strip ends, to 13.
        float outerLen = LaneHalfLength - (StripHalfWidth + 0.5f);
        float mid = StripHalfWidth + 0.5f + outerLen / 2;
        // The side pieces lie 0.01 lower than the strip, which keeps the border between them
        // crisp.
        _t.Box(t, "SideL", outer, new Vector3(0, top - 0.16f, mid), new Vector3(1.001f, 0.3f, outerLen));
        _t.Box(t, "SideR", outer, new Vector3(0, top - 0.16f, -mid), new Vector3(1.001f, 0.3f, outerLen));
        var height = Group(t, "Height", new Vector3(0, hopHeight, 0));
        // The object itself stands at hopHeight, but its trigger is shifted back by the same
        // amount and stays centred on y 0. For the river the object is at -0.9 and the offset is
        // +0.9, so a character at ground level still touches it.
        Trigger(height, new Vector3(0, -hopHeight, 0), new Vector3(0.9f, 2f, StripHalfWidth * 2 + 4));
        height.AddComponent<RCGBlock>().touchFunctions = [Touch("ChangeHeight", RCGBlock.TouchTarget)];
    }

    /// <summary>
    /// Function names and tags are plain strings, so a misspelt one still compiles; check them
    /// against the code that receives them.
    /// </summary>
    public static TouchFunction Touch(string name, string tag, int parameter = 0) => new() { functionName = name, targetTag = tag, functionParameter = parameter };

    /// <summary>
    /// Size stretches the crown upwards only: its bottom stays at y 0.45, just below the trunk's
    /// top at 0.5, while its top goes from 0.65 at size 0 to 1.25 at size 1. With blocks set, the
    /// tree also gets a light top and a trigger that cancels the move into its cell; without it,
    /// the tree is mere scenery.
    /// </summary>
    public GameObject Tree(Transform parent, Vector3 at, float size, bool blocks)
    {
        var tree = Group(parent, "Tree", at);
        _t.Shape(tree.Transform, "Trunk", PrimitiveType.Cylinder, Trunk, new Vector3(0, 0.25f, 0), new Vector3(0.22f, 0.25f, 0.22f));
        _t.Shape(tree.Transform, "Crown", PrimitiveType.Cube, Leaf, new Vector3(0, 0.55f + 0.3f * size, 0), new Vector3(0.75f, 0.6f * size + 0.2f, 0.75f), shadow: true);
        if (blocks) _t.Shape(tree.Transform, "Top", PrimitiveType.Cube, LeafLight, new Vector3(0, 0.95f + 0.55f * size, 0), new Vector3(0.5f, 0.3f, 0.5f));
        if (blocks)
        {
            Trigger(tree, new Vector3(0, 0.5f, 0), new Vector3(0.7f, 1f, 0.7f));
            tree.AddComponent<RCGBlock>().touchFunctions = [Touch("CancelMove", "Player", 0)];
        }
        return tree;
    }

    /// <summary>A grass lane; <paramref name="seed"/> picks where its trees stand.</summary>
    public GameObject GrassLane(int seed)
    {
        var lane = Template("Grass" + seed);
        // The generator is seeded from the lane's seed, so the same seed gives the same lane on
        // the same runtime. The draws depend on their order: an extra call to rng changes
        // everything placed after it.
        var rng = new Random(seed * 7919 + 17);
        Slab(lane, seed % 2 == 0 ? Grass : GrassDark, GrassEdge, 0, 0);
        // One to three attempts, not a promised number of trees.
        int trees = 1 + rng.Next(3);
        var used = new HashSet<int>();
        for (int i = 0; i < trees; i++)
        {
            // The upper bound of Next is exclusive, hence the + 1 to include cell 6.
            int z = rng.Next(-StripHalfWidth, StripHalfWidth + 1);
            // The middle cell stays free, and a cell drawn twice is skipped, not drawn again. A
            // lane can therefore end up with fewer trees than attempts, or with none, and never
            // has all its cells blocked.
            if (z == 0 || !used.Add(z)) continue;
            Tree(lane.Transform, new Vector3(0, 0, z), (float)rng.NextDouble(), true);
        }
        // a row of trees outside the strip frames the play field
        foreach (int side in new[] { -1, 1 })
            for (int k = 0; k < 1; k++)
            {
                // The inner loop runs once with k = 0, so each side gets one tree between 7.5 and
                // 8.5, outside the strip, and it does not block.
                float z = side * (StripHalfWidth + 1.5f + k * 2.2f + (float)rng.NextDouble());
                Tree(lane.Transform, new Vector3(0, 0, z), 0.4f + (float)rng.NextDouble() * 0.8f, false);
            }
        // About one lane in three gets a flower. The 0.3 added to z and the 0.25 in x keep it off
        // the cell's centre, where a tree may stand.
        if (rng.Next(3) == 0) _t.Shape(lane.Transform, "Flower", PrimitiveType.Sphere, C("#FF8AB3"), new Vector3(0.25f, 0.05f, rng.Next(-5, 6) + 0.3f), new Vector3(0.14f, 0.08f, 0.14f));
        return lane;
    }

    /// <summary>
    /// The vehicle is built along z with its front towards +z, the direction from laneStart to
    /// laneEnd in RoadLane. Touching its trigger sends Die to the player; the hit sound is filled
    /// in later by RoadLane.
    /// </summary>
    public GameObject Car(string name, Color body, Color cabin, bool truck)
    {
        var car = Template(name);
        var t = car.Transform;
        float len = truck ? 1.9f : 1.3f;
        _t.Box(t, "Body", body, new Vector3(0, 0.32f, 0), new Vector3(0.78f, 0.34f, len), shadow: true);
        if (truck)
        {
            _t.Box(t, "Cargo", C("#FAFAFA"), new Vector3(0, 0.68f, -0.22f), new Vector3(0.8f, 0.55f, 1.25f));
            _t.Box(t, "Cab", cabin, new Vector3(0, 0.6f, 0.62f), new Vector3(0.74f, 0.42f, 0.5f));
            _t.Box(t, "Windshield", C("#B3E5FC"), new Vector3(0, 0.66f, 0.88f), new Vector3(0.62f, 0.22f, 0.02f));
        }
        else
        {
            _t.Box(t, "Cabin", cabin, new Vector3(0, 0.6f, -0.08f), new Vector3(0.68f, 0.3f, 0.72f));
            _t.Box(t, "Windows", C("#B3E5FC"), new Vector3(0, 0.6f, -0.08f), new Vector3(0.7f, 0.2f, 0.6f));
        }
        // Wheels sit at 0.32 of the length from the middle, for example ±0.416 on a car of 1.3, so
        // they follow the body's length. The turn of 90 degrees about z lays the cylinder's axis
        // across the car.
        foreach (float x in new[] { -0.4f, 0.4f })
            foreach (float z in new[] { -len * 0.32f, len * 0.32f })
                _t.Shape(t, "Wheel", PrimitiveType.Cylinder, C("#2B2B2B"), new Vector3(x, 0.16f, z), new Vector3(0.3f, 0.06f, 0.3f), new Vector3(0, 0, 90));
        _t.Shape(t, "LightL", PrimitiveType.Cube, C("#FFF59D"), new Vector3(-0.25f, 0.36f, len / 2), new Vector3(0.14f, 0.1f, 0.04f), glow: true);
        _t.Shape(t, "LightR", PrimitiveType.Cube, C("#FFF59D"), new Vector3(0.25f, 0.36f, len / 2), new Vector3(0.14f, 0.1f, 0.04f), glow: true);
        // The trigger is 0.1 shorter than the body, 1.2 for a car and 1.8 for a truck, so a brush
        // with the very end of the bumper does not count.
        Trigger(car, new Vector3(0, 0.45f, 0), new Vector3(0.75f, 0.8f, len - 0.1f));
        var block = car.AddComponent<RCGBlock>();
        block.touchFunctions = [Touch("Die", "Player", 0)];
        return car;
    }

    /// <summary>
    /// Takes finished vehicles and keeps the array itself in the lane, so later changes to the
    /// array are seen by the lane too.
    /// </summary>
    public GameObject RoadLane(GameObject[] cars, AudioClip? hit)
    {
        var lane = Template("Road");
        Slab(lane, Road, C("#4B4F5A"), 0, 0);
        var t = lane.Transform;
        // Seven dashes, centred from z -5.5 to 6.5. They lie at x 0.48, on the lane's edge, so
        // adjoining roads appear divided by a broken line.
        for (int z = -StripHalfWidth; z <= StripHalfWidth; z += 2)
            _t.Box(t, "Dash", RoadLine, new Vector3(0.48f, 0.005f, z + 0.5f), new Vector3(0.05f, 0.01f, 0.9f));
        var l = lane.AddComponent<RCGLane>();
        l.movingObjects = cars;
        // The ends are at ±12, one unit inside the drawn lane. The longest vehicle reaches 0.95
        // from its centre, so it stays on the drawn road even at the very end.
        l.laneStart = new Vector3(0, 0, -LaneHalfLength + 1);
        l.laneEnd = new Vector3(0, 0, LaneHalfLength - 1);
        l.movingObjectsNumber = new Vector2(1, 3.5f);
        l.moveSpeed = new Vector2(1.6f, 3.4f);
        l.minimumObjectGap = 2;
        // The sound is written onto the vehicles passed in, not onto copies made here. If two
        // lanes are given the same vehicle, the last call decides its sound; objects without a
        // block are passed over.
        foreach (var c in cars) if (c.GetComponent<RCGBlock>() is { } b) b.soundHit = hit;
        return lane;
    }

    /// <summary>
    /// Length follows the seat count at 0.98 per segment, so three segments give 2.94. The cylinder
    /// mesh is two units tall, which is why its scale is len / 2.
    /// </summary>
    public GameObject Log(string name, int segments)
    {
        var log = Template(name);
        float len = segments * 0.98f;
        _t.Shape(log.Transform, "Trunk", PrimitiveType.Cylinder, Wood, new Vector3(0, -0.12f, 0), new Vector3(0.6f, len / 2, 0.6f), new Vector3(90, 0, 0), shadow: true);
        _t.Shape(log.Transform, "EndA", PrimitiveType.Cylinder, WoodEnd, new Vector3(0, -0.12f, len / 2), new Vector3(0.5f, 0.01f, 0.5f), new Vector3(90, 0, 0));
        _t.Shape(log.Transform, "EndB", PrimitiveType.Cylinder, WoodEnd, new Vector3(0, -0.12f, -len / 2), new Vector3(0.5f, 0.01f, 0.5f), new Vector3(90, 0, 0));
        // Seats are spread evenly around the log's middle: three segments put them at -1, 0 and 1,
        // two at -0.5 and 0.5.
        for (int i = 0; i < segments; i++)
        {
            // one seat per unit of length: a rider sits on the seat it landed on
            var seat = Group(log.Transform, "Seat" + i, new Vector3(0, 0, i - (segments - 1) / 2f));
            // Seats are one unit apart and each trigger is 0.9 long, so neighbouring triggers do
            // not overlap.
            Trigger(seat, new Vector3(0, 0, 0), new Vector3(0.9f, 0.8f, 0.9f));
            seat.AddComponent<RCGBlock>().touchFunctions = [Touch("AttachToThis", RCGBlock.TouchTarget)];
        }
        return log;
    }

    /// <summary>
    /// The water surface lies at -0.25, but the hop height is WaterHopHeight, so a hop that finds
    /// no seat goes below the surface and into the kill trigger.
    /// </summary>
    public GameObject RiverLane(GameObject[] logs, AudioClip? splash)
    {
        var lane = Template("River");
        var t = lane.Transform;
        Slab(lane, Water, WaterDeep, -0.25f, WaterHopHeight);
        _t.Box(t, "Foam", Foam, new Vector3(-0.47f, -0.245f, 0), new Vector3(0.06f, 0.01f, StripHalfWidth * 2 + 1));
        // This trigger covers y -1.95 to -0.45. A character sunk to -0.9 is inside it, while one
        // whose hop stays at height 0 on a log is above it. Change WaterHopHeight and this block
        // together.
        var water = Group(t, "Water", new Vector3(0, -1.2f, 0));
        Trigger(water, Vector3.Zero, new Vector3(0.9f, 1.5f, LaneHalfLength * 2));
        var kill = water.AddComponent<RCGBlock>();
        kill.touchFunctions = [Touch("Die", "Player", 1)];
        kill.soundHit = splash;
        var l = lane.AddComponent<RCGLane>();
        l.movingObjects = logs;
        // Logs use the full drawn length of ±13, without the margin that road vehicles have.
        l.laneStart = new Vector3(0, 0, -LaneHalfLength);
        l.laneEnd = new Vector3(0, 0, LaneHalfLength);
        l.movingObjectsNumber = new Vector2(3, 5);
        l.moveSpeed = new Vector2(0.9f, 1.7f);
        l.minimumObjectGap = 1.5f;
        return lane;
    }

    /// <summary>
    /// The engine covers z 1.3 to 3.5 and points towards +z like the cars. The wagons are centred
    /// at 0.2 and -2.1 behind it. The horn is attached later, by RailLane.
    /// </summary>
    public GameObject Train()
    {
        var train = Template("Train");
        var t = train.Transform;
        Color red = C("#E53935"), cream = C("#FFF3E0"), dark = C("#37474F");
        _t.Box(t, "Engine", red, new Vector3(0, 0.5f, 2.4f), new Vector3(0.82f, 0.8f, 2.2f), shadow: true);
        _t.Box(t, "Cab", dark, new Vector3(0, 0.98f, 2.0f), new Vector3(0.7f, 0.3f, 1f));
        _t.Shape(t, "Lamp", PrimitiveType.Cube, C("#FFF59D"), new Vector3(0, 0.7f, 3.51f), new Vector3(0.3f, 0.2f, 0.02f), glow: true);
        for (int i = 0; i < 2; i++)
        {
            float z = 0.2f - i * 2.3f;
            _t.Box(t, "Wagon" + i, i == 0 ? cream : C("#FFCC80"), new Vector3(0, 0.55f, z), new Vector3(0.8f, 0.8f, 2.1f), shadow: true);
            // A little wider and longer than the wagon, so the stripe's faces lie outside the
            // wagon's and do not flicker against them.
            _t.Box(t, "Stripe" + i, red, new Vector3(0, 0.55f, z), new Vector3(0.82f, 0.12f, 2.11f));
        }
        Trigger(train, new Vector3(0, 0.5f, 0.6f), new Vector3(0.8f, 1f, 6.6f));
        train.AddComponent<RCGBlock>().touchFunctions = [Touch("Die", "Player", 0)];
        return train;
    }

    /// <summary>
    /// Builds the track, a signal post and a hidden warning, then hands warning and train to the
    /// RCGLane. The horn is written onto the train passed in.
    /// </summary>
    public GameObject RailLane(GameObject train, AudioClip? horn)
    {
        var lane = Template("Rail");
        var t = lane.Transform;
        Slab(lane, Gravel, C("#8E8173"), 0, 0);
        // Sleepers run three cells past the strip on each side, from -9 to 9, while the rails
        // cover the whole drawn lane.
        for (int z = -StripHalfWidth - 3; z <= StripHalfWidth + 3; z++)
            _t.Box(t, "Sleeper", Sleeper, new Vector3(0, 0.02f, z), new Vector3(0.8f, 0.05f, 0.22f));
        _t.Box(t, "RailA", Rail, new Vector3(-0.25f, 0.07f, 0), new Vector3(0.06f, 0.06f, LaneHalfLength * 2));
        _t.Box(t, "RailB", Rail, new Vector3(0.25f, 0.07f, 0), new Vector3(0.06f, 0.06f, LaneHalfLength * 2));
        // the signal: a post beside the strip whose lamp blinks while the train is on its way
        var post = Group(t, "Signal", new Vector3(-0.42f, 0, StripHalfWidth + 0.8f));
        _t.Shape(post.Transform, "Pole", PrimitiveType.Cylinder, C("#ECEFF1"), new Vector3(0, 0.5f, 0), new Vector3(0.08f, 0.5f, 0.08f));
        _t.Box(post.Transform, "Head", dark, new Vector3(0, 1.05f, 0), new Vector3(0.3f, 0.24f, 0.16f));
        var warning = Group(t, "Warning", Vector3.Zero);
        // The blinking lamp hangs under Warning, not under the post, so that it can be hidden on
        // its own. It therefore repeats the post's x and z, and moving the signal means changing
        // both places.
        var blink = Group(warning.Transform, "Blink", new Vector3(-0.42f, 1.05f, StripHalfWidth + 0.8f));
        _t.Shape(blink.Transform, "Lamp", PrimitiveType.Sphere, C("#FF1744"), new Vector3(0, 0, -0.09f), new Vector3(0.2f, 0.2f, 0.06f), glow: true);
        _t.Shape(blink.Transform, "Glow", PrimitiveType.Sphere, C("#FF8A80"), new Vector3(0, 0, -0.1f), new Vector3(0.36f, 0.36f, 0.02f), glow: true);
        Pulse(blink, 0.4f, 0.01f, 1f);
        var strip = Group(warning.Transform, "Strip");
        _t.Shape(strip.Transform, "Bar", PrimitiveType.Cube, C("#FF5252"), new Vector3(0, 0.11f, 0), new Vector3(0.12f, 0.01f, StripHalfWidth * 2 + 1), glow: true);
        Pulse(strip, 0.4f, 0.01f, 1f);
        // Starts switched off, which hides lamp and strip together; the lane receives this object
        // as its warningEffect.
        warning.SetActive(false);
        var l = lane.AddComponent<RCGLane>();
        l.movingObjects = [train];
        // The path runs to ±19, six units past the drawn lane. The train reaches 3.5 at most from
        // its origin, so at either end it is wholly beyond the ground that is drawn.
        l.laneStart = new Vector3(0, 0, -LaneHalfLength - 6);
        l.laneEnd = new Vector3(0, 0, LaneHalfLength + 6);
        l.movingObjectsNumber = new Vector2(1, 1);
        l.moveSpeed = new Vector2(14, 18);
        l.moveDelay = 4.5f;
        l.warningTime = 2;
        l.warningEffect = warning;
        if (train.GetComponent<RCGBlock>() is { } b) b.soundHit = horn;
        return lane;
    }

    /// <summary>
    /// Colours the signal's head. Train declares a local of the same name and value, so changing
    /// this field leaves the train as it is.
    /// </summary>
    private static readonly Color dark = C("#37474F");

    /// <summary>
    /// Lays its own chequered ground in place of Slab, so this lane has no block that sets the hop
    /// height.
    /// </summary>
    public GameObject VictoryLane()
    {
        var lane = Template("Finish");
        var t = lane.Transform;
        // the finish line and a meadow beyond it, so the winner does not stand at the edge of the world
        for (int z = -StripHalfWidth; z <= StripHalfWidth; z++)
            _t.Box(t, "Check", (z & 1) == 0 ? C("#FFFFFF") : C("#263238"), new Vector3(0, -0.15f, z), new Vector3(1.001f, 0.3f, 1.001f));
        // Spans x 0.5 to 11.5, so it begins exactly where the row of tiles ends.
        _t.Box(t, "Meadow", Grass, new Vector3(6, -0.15f, 0), new Vector3(11, 0.3f, LaneHalfLength * 2));
        foreach (int side in new[] { -1, 1 })
        {
            _t.Shape(t, "Pole", PrimitiveType.Cylinder, C("#ECEFF1"), new Vector3(0, 1, side * (StripHalfWidth + 0.8f)), new Vector3(0.12f, 1, 0.12f));
        }
        // The banner's length of 13.6 reaches ±6.8, the z of the two poles.
        _t.Box(t, "Banner", Gold, new Vector3(0, 2.1f, 0), new Vector3(0.1f, 0.5f, StripHalfWidth * 2 + 1.6f));
        // Trees alternate sides and move outwards as they go back: z is 2, -3, 4, -5, 6, -7. They
        // do not block.
        for (int i = 0; i < 6; i++)
            Tree(t, new Vector3(3 + i * 1.3f, 0, (i % 2 == 0 ? 1 : -1) * (2 + i)), 0.6f, false);
        var finish = Group(t, "FinishLine");
        // Reaches |z| = 8, past both edges of the strip, so the line cannot be passed beside the
        // trigger. The touch is aimed at the GameController, not at the player.
        Trigger(finish, new Vector3(0, 0.5f, 0), new Vector3(0.6f, 1.5f, StripHalfWidth * 2 + 4));
        finish.AddComponent<RCGBlock>().touchFunctions = [Touch("Victory", "GameController", 1)];
        return lane;
    }

    // ---------------------------------------------------------------- pick-ups

    public GameObject Coin(AudioClip? sound, GameObject sparkle)
    {
        var coin = Template("Coin");
        // Only this child turns and bobs; the trigger sits on the root and stays still.
        var spin = Group(coin.Transform, "Spin", new Vector3(0, 0.35f, 0));
        _t.Shape(spin.Transform, "Disc", PrimitiveType.Cylinder, Gold, Vector3.Zero, new Vector3(0.42f, 0.04f, 0.42f), new Vector3(90, 0, 0), glow: true);
        _t.Shape(spin.Transform, "Face", PrimitiveType.Cylinder, C("#FFE082"), Vector3.Zero, new Vector3(0.26f, 0.045f, 0.26f), new Vector3(90, 0, 0), glow: true);
        // The last argument repeats the child's starting height, 0.35, and the two should be
        // changed together; power-ups do the same with 0.4.
        SpinAndBob(spin, 1.6f, 0.1f, 0.35f);
        Trigger(coin, new Vector3(0, 0.4f, 0), new Vector3(0.6f, 0.8f, 0.6f));
        var b = coin.AddComponent<RCGBlock>();
        b.touchFunctions = [Touch("AddCoin", "Player", 1)];
        // One touch uses the coin up, so it cannot be counted twice.
        b.removeAfterTouches = 1;
        b.soundHit = sound;
        b.deathEffect = sparkle;
        return coin;
    }

    /// <summary>A power-up pick-up: <paramref name="index"/> into the controller's power-ups.</summary>
    public GameObject PowerupPickup(int index, Color color, AudioClip? sound, GameObject sparkle)
    {
        var p = Template("Powerup" + index);
        var spin = Group(p.Transform, "Spin", new Vector3(0, 0.4f, 0));
        _t.Shape(spin.Transform, "Gem", PrimitiveType.Sphere, color, Vector3.Zero, new Vector3(0.42f, 0.42f, 0.42f), glow: true);
        _t.Shape(spin.Transform, "Ring", PrimitiveType.Torus, C("#FFFFFF"), Vector3.Zero, new Vector3(0.62f, 0.62f, 0.62f), new Vector3(90, 0, 0));
        // The index picks only the look here. Every value other than 0 and 1 gets the wing, so a
        // further power-up needs its own case to be told apart.
        switch (index)
        {
            case 0: // double score: two little stars
                _t.Shape(spin.Transform, "A", PrimitiveType.Cube, Gold, new Vector3(-0.12f, 0.3f, 0), new Vector3(0.12f, 0.12f, 0.12f), new Vector3(0, 0, 45), glow: true);
                _t.Shape(spin.Transform, "B", PrimitiveType.Cube, Gold, new Vector3(0.12f, 0.3f, 0), new Vector3(0.12f, 0.12f, 0.12f), new Vector3(0, 0, 45), glow: true);
                break;
            case 1: // slow motion: an hourglass
                // The negative height scale turns the upper cone upside down, so the two cones
                // face each other.
                _t.Shape(spin.Transform, "Top", PrimitiveType.Cone, C("#E3F2FD"), new Vector3(0, 0.36f, 0), new Vector3(0.2f, -0.15f, 0.2f));
                _t.Shape(spin.Transform, "Bottom", PrimitiveType.Cone, C("#E3F2FD"), new Vector3(0, 0.21f, 0), new Vector3(0.2f, 0.15f, 0.2f));
                break;
            default: // quick feet: a wing
                _t.Shape(spin.Transform, "Wing", PrimitiveType.Sphere, C("#FFFFFF"), new Vector3(0, 0.3f, 0), new Vector3(0.34f, 0.12f, 0.08f), new Vector3(0, 0, 20));
                break;
        }
        SpinAndBob(spin, 2.2f, 0.12f, 0.4f);
        Trigger(p, new Vector3(0, 0.4f, 0), new Vector3(0.6f, 0.8f, 0.6f));
        var b = p.AddComponent<RCGBlock>();
        // The index travels with the touch as its parameter, so it must match the order of the
        // controller's power-ups.
        b.touchFunctions = [Touch("ActivatePowerup", "GameController", index)];
        b.removeAfterTouches = 1;
        b.soundHit = sound;
        b.deathEffect = sparkle;
        return p;
    }

    /// <summary>
    /// Needs no ToyParts instance, so it is static and an effect can be made before any RoadArt
    /// exists. The result serves as the sparkle argument of the pick-ups.
    /// </summary>
    public static GameObject Effect(string name, Color a, Color b, int count, float speed, float size, float gravity)
    {
        var fx = Template(name);
        Burst(fx, a, b, count, speed, size, gravity);
        // Gives each burst its own end; nothing else here takes a spent effect away.
        fx.AddComponent<RCGRemoveAfter>().removeAfter = 1.5f;
        return fx;
    }

    // ---------------------------------------------------------------- start area, chasing line, limits

    public void StartArea(Transform parent)
    {
        // Built straight under the given parent, not as a template, and without a block for the
        // hop height. Rows -8 to 2 make eleven unit-wide lanes, and x & 1 alternates their greens,
        // for negative x too.
        var area = Group(parent, "StartArea");
        for (int x = -8; x <= 2; x++)
        {
            var lane = Group(area.Transform, "Start" + x, new Vector3(x, 0, 0));
            _t.Box(lane.Transform, "Slab", (x & 1) == 0 ? Grass : GrassDark, new Vector3(0, -0.15f, 0), new Vector3(1.001f, 0.3f, StripHalfWidth * 2 + 1));
            float outerLen = LaneHalfLength - (StripHalfWidth + 0.5f);
            float mid = StripHalfWidth + 0.5f + outerLen / 2;
            _t.Box(lane.Transform, "SideL", GrassEdge, new Vector3(0, -0.16f, mid), new Vector3(1.001f, 0.3f, outerLen));
            _t.Box(lane.Transform, "SideR", GrassEdge, new Vector3(0, -0.16f, -mid), new Vector3(1.001f, 0.3f, outerLen));
            // Row -2 has a blocking tree in each of its 13 cells, a fence behind the start. The
            // rows further back have one in every third cell, just for show; odd rows are shifted
            // by one. The & 3 yields 0 to 3 even for negative sums, so sizes stay between 0.3 and
            // 0.6.
            if (x <= -2)
                for (int z = -StripHalfWidth; z <= StripHalfWidth; z += (x == -2 ? 1 : 3))
                    Tree(lane.Transform, new Vector3(0, 0, z + (x & 1)), 0.3f + 0.1f * ((z + x) & 3), x == -2);
            // Runs for all rows. Even rows put their side trees at ±7.8 and odd ones at ±9.3,
            // which gives a staggered border.
            foreach (int side in new[] { -1, 1 })
                Tree(lane.Transform, new Vector3(0, 0, side * (StripHalfWidth + 1.8f + ((x & 1) * 1.5f))), 0.5f, false);
        }
    }

    /// <summary>The chasing line: a stormy wall that kills what it reaches; its front edge is 1.5 units behind its origin.</summary>
    public GameObject DeathLine(Transform? parent, float x)
    {
        var line = Group(parent, "DeathLine", new Vector3(x, 0, 0));
        var t = line.Transform;
        _t.Shape(t, "Edge", PrimitiveType.Cube, C("#EA80FC"), new Vector3(-1.5f, 0.02f, 0), new Vector3(0.12f, 0.04f, StripHalfWidth * 2 + 1), glow: true);
        for (int z = -StripHalfWidth - 2; z <= StripHalfWidth + 2; z += 2)
        {
            // z is even here, so z & 3 is 0 or 2 and the clouds alternate between heights 0.5 and
            // 0.8.
            var puff = Group(t, "Cloud", new Vector3(-2.3f, 0.5f + 0.15f * (z & 3), z));
            _t.Shape(puff.Transform, "A", PrimitiveType.Sphere, C("#9575CD"), Vector3.Zero, new Vector3(1.3f, 0.9f, 1.5f), shadow: true);
            _t.Shape(puff.Transform, "B", PrimitiveType.Sphere, C("#B39DDB"), new Vector3(0.35f, 0.35f, 0.5f), new Vector3(0.9f, 0.7f, 0.9f));
            var bolt = Group(puff.Transform, "Bolt", new Vector3(0.5f, -0.3f, -0.4f));
            _t.Shape(bolt.Transform, "Zap", PrimitiveType.Cube, C("#FFEB3B"), Vector3.Zero, new Vector3(0.08f, 0.5f, 0.08f), new Vector3(0, 0, 25), glow: true);
            Pulse(bolt, 0.3f + 0.1f * (z & 1), 0.01f, 1f);
        }
        var kill = Group(t, "Kill", new Vector3(-3f, 0, 0));
        // Centred at x -3 and 3 wide, the trigger covers -4.5 to -1.5, so its front matches the
        // glowing edge at -1.5. Move one and the other must follow, or the line kills before or
        // after it seems to.
        Trigger(kill, new Vector3(0, 0.5f, 0), new Vector3(3f, 3f, LaneHalfLength * 2));
        kill.AddComponent<RCGBlock>().touchFunctions = [Touch("Die", "Player", 0)];
        return line;
    }

    /// <summary>The side limits that follow the character: a step past the strip is cancelled; a rider carried further dies.</summary>
    public GameObject MoveLimits()
    {
        // Made without a parent and with no visible parts, only triggers. Negative z is the right
        // side, as in Slab.
        var limits = Group(null, "MoveLimits");
        foreach (int side in new[] { -1, 1 })
        {
            var stop = Group(limits.Transform, side < 0 ? "StopRight" : "StopLeft", new Vector3(0, 0, side * (StripHalfWidth + 1)));
            // Covers |z| 6.6 to 7.4: the last cell, 6, stays free and a step to 7 is cancelled.
            Trigger(stop, new Vector3(0, 0.5f, 0), new Vector3(3f, 3f, 0.8f));
            stop.AddComponent<RCGBlock>().touchFunctions = [Touch("CancelMove", "Player", 0)];
            var kill = Group(limits.Transform, side < 0 ? "EdgeRight" : "EdgeLeft", new Vector3(0, 0, side * (StripHalfWidth + 2.2f)));
            // Covers |z| 7.6 to 8.8, beyond the stop with a gap of 0.2, so it catches a rider
            // carried on by a log. Die is sent with 1, as in the river, not the 0 that cars use.
            Trigger(kill, new Vector3(0, 0.5f, 0), new Vector3(3f, 3f, 1.2f));
            kill.AddComponent<RCGBlock>().touchFunctions = [Touch("Die", "Player", 1)];
        }
        return limits;
    }
}
