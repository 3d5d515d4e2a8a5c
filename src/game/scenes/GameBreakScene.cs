/*
 * Builds the breakout scene in code: camera, light, walls, paddle, ball, fifty blocks, the drop
 * templates and the HUD with its result and confirm panels. Build runs top to bottom and later
 * steps take objects made by earlier ones: the ball template goes into the extra-ball drop, the
 * drops go into the blocks, and the labels and panels are stored on the manager. Box, MakeBall,
 * PowerUp and CoinBurst each make one kind of object for it. The rules of play live in the
 * attached components, and Handles gives the caller direct references to the parts.
 */
using System.Numerics;
using Game.Art.Sound;
using Game.MiniGames;
using Game.MiniGames.Breakout;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Physics;
using Host.Rendering;
using Host.UI;

namespace Game.Scenes;

/// <summary>
/// The breakout board on the horizontal plane (x across, z up the screen) under a camera looking down: bouncy
/// walls, rows of bright blocks (some falling, some with coins and power-ups), the ball, "Paddle" and "Bottom".
/// </summary>
public static class GameBreakScene
{
    public const string Name = MiniGameScenes.Break;
    /// <summary>
    /// Rows must not exceed the number of entries in s_rowColours: with six rows, row 0 would ask
    /// for materials[5] of a five-entry array and throw.
    /// </summary>
    public const int Rows = 5, Columns = 10;
    /// <summary>
    /// Rows are 1.5 + 0.4 = 1.9 apart, so their centres run from z 5.5 to 13.1 and the last row
    /// ends at 13.85. The top wall's inner face is at 16.5, which leaves 2.65 for a ball 1.2 across
    /// to travel behind the blocks.
    /// </summary>
    public const float BlockWidth = 3.5f, BlockDepth = 1.5f, BlockGap = 0.4f, FirstRowZ = 5.5f;
    /// <summary>
    /// These are centre positions, not faces. The walls are 2 thick, so the open field is 21 to
    /// each side, and the blocks, ending at 19.3, leave a lane of 1.7 by each side wall.
    /// </summary>
    public const float WallX = 22f, TopWallZ = 17.5f, PaddleZ = -14.5f, BottomZ = -19f, BallRadius = 0.6f;
    private static readonly Vector3 s_paddleScale = new(5.5f, 1f, 1.1f);
    /// <summary>
    /// Listed from the top of the screen down: the first colour goes to the row farthest from the
    /// paddle.
    /// </summary>
    private static readonly Color[] s_rowColours =
        [Color.Hex("#FF5A5F"), Color.Hex("#FF9F43"), Color.Hex("#FFD93D"), Color.Hex("#6BCB77"), Color.Hex("#4D96FF")];

    public sealed class Handles
    {
        public required GameBreakManager Manager { get; init; }
        public required Paddle Paddle { get; init; }
        public required Ball Ball { get; init; }
        public required IReadOnlyList<Block> Blocks { get; init; }
        public required Camera Camera { get; init; }
        public required UIRoot Root { get; init; }
        /// <summary>
        /// The same template the "ExtraBall" drop holds, separate from Ball, which is the one in
        /// play at the start.
        /// </summary>
        public required GameObject BallTemplate { get; init; }
        /// <summary>Power-up and effect templates by kind: "Grow", "Shrink", "Slow", "ExtraBall", "Coin".</summary>
        public required IReadOnlyDictionary<string, GameObject> Drops { get; init; }
        public required UIButton Back { get; init; }
        public required UIButton Restart { get; init; }
        public required UIButton ResultBack { get; init; }
        public required UIButton Yes { get; init; }
        public required UIButton No { get; init; }
    }

    /// <summary>
    /// Sets up and wires everything before returning, so the handles are complete; the order of the
    /// steps matters wherever one object is passed into the next.
    /// </summary>
    [Scene(Name)]
    public static Handles Build(Engine e)
    {
        RenderSettings.AmbientLight = Color.Hex("#8C9CC8");
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 42f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Hex("#27215A");
        camGo.Transform.Position = new Vector3(0, 54, -10);
        // The view is only about 11 degrees off straight down, so the usual y-up vector would be
        // nearly parallel to it. Passing +z as up makes larger z appear higher on the screen.
        camGo.Transform.LookAt(new Vector3(0, 0, 0.5f), new Vector3(0, 0, 1));
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Intensity = 1.0f;
        sun.Color = Color.Hex("#FFF4E0");
        sun.Transform.EulerAngles = new Vector3(60, 20, 0);

        // One instance is shared by the walls, the paddle, the blocks and both balls, so a change
        // to it alters every bounce in the game.
        var bounce = new PhysicMaterial("Bouncy", 0f, 1f);
        Box("Board", new Vector3(0, -1.2f, -0.5f), new Vector3(2 * WallX + 4, 1, TopWallZ - BottomZ + 6), Color.Hex("#3B2F7A"), collider: false);
        // The lane's top is at -0.63 and the board's at -0.70, so the two surfaces don't flicker
        // through each other. The ball's lowest point is -0.6, just clear of the lane.
        Box("Lane", new Vector3(0, -0.68f, -0.7f), new Vector3(2 * WallX - 2, 0.1f, TopWallZ - BottomZ + 1.5f), Color.Hex("#4A3E99"), collider: false);
        foreach (var (n, pos, size) in new[]
                 {
                     ("WallLeft", new Vector3(-WallX, 0, -0.5f), new Vector3(2, 1.6f, TopWallZ - BottomZ + 4)),
                     ("WallRight", new Vector3(WallX, 0, -0.5f), new Vector3(2, 1.6f, TopWallZ - BottomZ + 4)),
                     ("WallTop", new Vector3(0, 0, TopWallZ), new Vector3(2 * WallX + 2, 1.6f, 2)),
                 })
            Box(n, pos, size, Color.Hex("#8E7CFF"), bounce);

        var bottom = new GameObject("Bottom");
        bottom.Transform.Position = new Vector3(0, 0, BottomZ);
        var bottomBox = bottom.AddComponent<BoxCollider>();
        bottomBox.Size = new Vector3(2 * WallX + 10, 4, 2);
        // As a trigger it reports the ball instead of bouncing it back. It is 54 wide, more than
        // the 46 between the outer faces of the side walls.
        bottomBox.IsTrigger = true;

        // the paddle ends a combo with a burst of sparks
        var paddleGo = Box("Paddle", new Vector3(0, 0, PaddleZ), Vector3.One, Color.Hex("#FFFFFF"), bounce);
        // The mesh and collider are unit cubes and the whole size sits in the transform's scale,
        // so one change of scale resizes what is seen and what is hit together.
        paddleGo.Transform.LocalScale = s_paddleScale;
        var stripe = Primitives.Create(PrimitiveType.Cube, "Stripe", new Material(Color.Hex("#FF5A5F")));
        // As a child with local values the stripe follows the paddle's scale: 0.5 of 5.5 is 2.75
        // wide now, and it stays half the paddle's width after a resize. The depth of 1.02 and a
        // top at 0.55 lift it just clear of the paddle's faces.
        stripe.Transform.SetParent(paddleGo.Transform, false);
        stripe.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        stripe.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1.02f);
        var prb = paddleGo.AddComponent<Rigidbody>();
        // Kinematic, so hits from the ball don't push the paddle; it has to be moved by code.
        prb.IsKinematic = true;
        prb.UseGravity = false;
        var paddle = paddleGo.AddComponent<Paddle>();
        paddleGo.AddComponent<EmitParticlesOnHit>();
        var sparks = paddleGo.AddComponent<ParticleSystem>();
        sparks.Loop = false;
        sparks.PlayOnAwake = false;
        // With no rate, no bursts and no play on awake, the system emits nothing by itself and
        // waits for a component to ask for sparks.
        sparks.RateOverTime = 0;
        sparks.StartLifetime = new MinMax(0.3f, 0.6f);
        sparks.StartSpeed = new MinMax(6f, 12f);
        sparks.StartSize = new MinMax(0.25f, 0.5f);
        sparks.StartColor = Color.Hex("#FFE66D");
        sparks.StartColorAlt = Color.White;
        sparks.Shape = ParticleShape.Hemisphere;
        sparks.ShapeRadius = 0.6f;
        // World space leaves flying sparks where they are when the paddle moves on.
        sparks.SimulationSpace = SimulationSpace.World;
        sparks.SizeOverLifetime = true;
        sparks.SizeStart = 1f;
        sparks.SizeEnd = 0f;
        sparks.MaxParticles = 120;

        // Made before the drops, because the "ExtraBall" setup below stores this reference. The
        // same method makes the template and the live ball, so extra balls match the first one.
        var ballTemplate = MakeBall(GameObject.CreateTemplate("Ball"), bounce);
        var ball = MakeBall(new GameObject("Ball"), bounce);
        // The paddle's front face is at z -13.95 and the ball's near edge at -13.5, so the ball
        // starts 0.45 clear of the paddle.
        ball.Transform.Position = new Vector3(0, 0, PaddleZ + 1.6f);

        var drops = new Dictionary<string, GameObject>(StringComparer.Ordinal)
        {
            ["Grow"] = PowerUp<ChangeSize>("Grow", Color.Hex("#6BCB77"), p => p.SizeIncrease = new Vector3(1.5f, 0, 0)),
            ["Shrink"] = PowerUp<ChangeSize>("Shrink", Color.Hex("#FF5A5F"), p => p.SizeIncrease = new Vector3(-1.5f, 0, 0)),
            ["Slow"] = PowerUp<ChangeSpeed>("Slow", Color.Hex("#4DD7FF"), _ => { }),
            ["ExtraBall"] = PowerUp<ExtraBall>("ExtraBall", Color.White, p => p.BallTemplate = ballTemplate),
            ["Coin"] = CoinBurst(),
        };
        // Ten entries for ten carrying blocks, so each is used once: three coins, two each of
        // Grow, Slow and ExtraBall, and one Shrink. The names must be keys of drops, or the lookup
        // throws.
        string[] dropOrder = ["Coin", "Grow", "Slow", "Coin", "ExtraBall", "Shrink", "Coin", "Grow", "ExtraBall", "Slow"];

        var woggle = Block.MakeWoggle();
        var blockMesh = Primitives.Box(new Vector3(BlockWidth, 1f, BlockDepth));
        var coinMesh = Primitives.Cylinder(0.45f, 0.2f);
        var coinMaterial = new Material(Color.Hex("#FFC83D")) { EmissionColor = Color.Hex("#5A3A00") };
        var blocks = new List<Block>();
        // ToArray runs the query once, so the ten blocks of a row share one material instead of
        // getting one each.
        var materials = s_rowColours.Select(c => new Material(c)).ToArray();
        // Centre of the leftmost block, with the row centred on x 0: ten blocks and nine gaps are
        // 38.6 wide, so left is -19.3 + 1.75 = -17.55 and the last centre is +17.55.
        float left = -(Columns * BlockWidth + (Columns - 1) * BlockGap) / 2 + BlockWidth / 2;
        int coinIndex = 0;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                var go = new GameObject("Block");
                go.Transform.Position = new Vector3(left + c * (BlockWidth + BlockGap), 0, FirstRowZ + r * (BlockDepth + BlockGap));
                go.AddComponent<MeshFilter>().SharedMesh = blockMesh;
                // Row 0 is nearest the paddle, so the index is turned round: r = 0 takes the last
                // colour and r = 4 the first.
                go.AddComponent<MeshRenderer>().SharedMaterial = materials[Rows - 1 - r];
                var col = go.AddComponent<BoxCollider>();
                col.Size = new Vector3(BlockWidth, 1f, BlockDepth);
                col.Material = bounce;
                var anim = go.AddComponent<Animation>();
                anim.PlayAutomatically = false;
                anim.AddClip(woggle);
                var block = go.AddComponent<Block>();
                // Marks every third block along a diagonal pattern: columns 0, 3, 6 and 9 in row
                // 0, then 2, 5 and 8 in row 1, making 17 of the 50.
                block.FallDown = (r + c) % 3 == 0;
                // every fifth block, staggered by row, carries a coin and drops something
                if ((c + 2 * r) % 5 == 2)
                {
                    var drop = go.AddComponent<DropPowerUpOnHit>();
                    // Blocks are visited row by row from the paddle side, so row 0 column 2 takes
                    // "Coin" and column 7 takes "Grow". The modulo restarts the list if the grid
                    // ever has more carriers than entries.
                    drop.effect_obj = drops[dropOrder[coinIndex++ % dropOrder.Length]];
                    var mark = new GameObject("CoinMark");
                    mark.Transform.SetParent(go.Transform, false);
                    // The coin is 0.2 thick and centred at 0.6, so it rests on the block's top at
                    // 0.5. It gets no collider, and the block's box stays the only thing to hit.
                    mark.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
                    mark.AddComponent<MeshFilter>().SharedMesh = coinMesh;
                    mark.AddComponent<MeshRenderer>().SharedMaterial = coinMaterial;
                }
                blocks.Add(block);
            }

        var managerGo = new GameObject("GameBreakManager");
        managerGo.AddComponent<AudioSource>().PlayOnAwake = false;
        var manager = managerGo.AddComponent<GameBreakManager>();
        manager.StartSound = SoundClips.Get("success");
        manager.FailedSound = SoundClips.Get("fail");

        // ---- HUD and panels on the widget kit ----
        var root = UIBuild.Root("GameBreak UI");
        var main = UIBuild.Stretched(root, "Main");
        // Parented to root rather than main, as the feedback text is, so switching main off leaves
        // both in place. The three chips below go under main.
        var back = MiniGameUI.IconButton(root, "ButtonIsExitGame", "Back", new Vector2(0, 1), new Vector2(66, -62), MiniGameUI.Orange, manager, nameof(GameBreakManager.ButtonIsExitGame), 84);
        manager.label_score = MiniGameUI.Chip(main, "Score", "Star", Color.Hex("#FFB300"), new Vector2(0.5f, 1), new Vector2(-250, -48));
        manager.label_best_score = MiniGameUI.Chip(main, "Best", "Heart", MiniGameUI.No, new Vector2(0.5f, 1), new Vector2(0, -48));
        manager.label_coin = MiniGameUI.Chip(main, "Coins", "Coin", Color.Hex("#FFB300"), new Vector2(0.5f, 1), new Vector2(250, -48));
        var feedback = UIBuild.Label(root, "FeedbackText", "", 40, new Vector2(0, -60), new Vector2(900, 60), Color.White);
        feedback.Effect = UITextEffect.Outline;
        feedback.EffectColor = Color.Hex("#27215A");
        feedback.EffectDistance = new Vector2(2, -2);
        feedback.Rect.Depth = 5;
        manager.FeedbackText = feedback;

        var (result, window) = MiniGameUI.Modal(root, "ResultPanel", "Breakout", MiniGameUI.Purple, new Vector2(680, 520));
        // The title is looked up by object name because Modal returns only the panel and its
        // window; a renamed "Title" would fail here while the scene is built.
        manager.ResultTitle = window.Transform.FindDeep("Title")!.GetComponent<UILabel>();
        manager.win_you_score = MiniGameUI.Row(window, "ScoreRow", "Score", "Star", Color.Hex("#FFB300"), 110);
        manager.win_you_coin = MiniGameUI.Row(window, "CoinRow", "Coins", "Coin", Color.Hex("#FFB300"), 25);
        manager.win_best_score = MiniGameUI.Row(window, "BestRow", "Best", "Heart", MiniGameUI.No, -60);
        var restart = MiniGameUI.Button(window, "Restart", "Again", new Vector2(-150, -170), MiniGameUI.Yes, manager, nameof(GameBreakManager.Restart), size: new Vector2(250, 90));
        var toGames = MiniGameUI.Button(window, "BackTOSelectGameScene", "Games", new Vector2(150, -170), MiniGameUI.Blue, manager, nameof(GameBreakManager.BackTOSelectGameScene), size: new Vector2(250, 90));
        restart.Target!.Rect.Depth = 3;
        toGames.Target!.Rect.Depth = 3;
        var confirm = MiniGameUI.ConfirmExit(root, manager);

        manager._objmain = main.GameObject;
        manager._objresult = result;
        manager._objissure = confirm;
        // Called once the widgets under root exist, so keep new ones above this line.
        MiniGameUI.UseAtlas(root);
        var yes = confirm.Transform.FindDeep("ButtonYes")!.GetComponent<UIButton>()!;
        var no = confirm.Transform.FindDeep("ButtonNo")!.GetComponent<UIButton>()!;
        return new Handles
        {
            Manager = manager, Paddle = paddle, Ball = ball.GetComponent<Ball>()!, Blocks = blocks, Camera = cam, Root = root, BallTemplate = ballTemplate,
            Drops = drops, Back = back, Restart = restart, ResultBack = toGames, Yes = yes, No = no,
        };
    }

    /// <summary>
    /// Gives the mesh and the collider the same size at scale 1. With collider false the box is
    /// pure scenery, and a null material leaves the collider without a special one.
    /// </summary>
    private static GameObject Box(string name, Vector3 position, Vector3 size, Color colour, PhysicMaterial? material = null, bool collider = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(size);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(colour);
        if (collider)
        {
            var c = go.AddComponent<BoxCollider>();
            c.Size = size;
            c.Material = material;
        }
        return go;
    }

    private static GameObject MakeBall(GameObject go, PhysicMaterial bounce)
    {
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Shared(PrimitiveType.Sphere);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Color.White) { EmissionColor = Color.Hex("#303030") };
        r.CastBlobShadow = true;
        // The collider radius of 0.5 is in local units: scaled by 1.2 it becomes the world radius
        // of 0.6 set by BallRadius.
        go.Transform.LocalScale = new Vector3(2 * BallRadius);
        var col = go.AddComponent<SphereCollider>();
        col.Radius = 0.5f;
        col.Material = bounce;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = 0f;
        body.AngularDrag = 0f;
        // Keeps the ball in the plane of play: a glancing hit can't lift it over the blocks or set
        // it spinning. With gravity and drag off as well, nothing but contacts slows or turns it.
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        go.AddComponent<Ball>();
        return go;
    }

    /// <summary>
    /// Builds an inactive-by-design pattern for one drop; T decides the effect and setup fills in
    /// its own values. Slow passes an empty setup and so keeps the defaults of ChangeSpeed.
    /// </summary>
    private static GameObject PowerUp<T>(string name, Color colour, Action<T> setup) where T : PowerUpBase, new()
    {
        var go = GameObject.CreateTemplate(name);
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Capsule(0.6f, 2.6f);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(colour) { EmissionColor = colour.Scaled(0.35f) };
        // Turns the upright capsule a quarter turn about z, so it lies along x and shows its long
        // side to the camera above.
        go.Transform.Rotation = Rot.Euler(0, 0, 90);
        var col = go.AddComponent<SphereCollider>();
        col.Radius = 1.1f;
        col.IsTrigger = true;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        go.AddComponent<AudioSource>().PlayOnAwake = false;
        var p = go.AddComponent<T>();
        p.Sound = SoundClips.Get(typeof(T) == typeof(ChangeSpeed) ? "whoosh" : "star");
        // Runs last, after the sound is set, so a setup may replace anything given here.
        setup(p);
        return go;
    }

    private static GameObject CoinBurst()
    {
        var go = GameObject.CreateTemplate("CoinBurst");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 0.5f;
        ps.RateOverTime = 0;
        // All 18 particles leave at time 0, within the limit of 24, and the rate of zero adds none
        // later.
        ps.Bursts = [new Burst(0f, 18)];
        ps.MaxParticles = 24;
        ps.StartLifetime = new MinMax(0.4f, 0.8f);
        ps.StartSpeed = new MinMax(5f, 10f);
        ps.StartSize = new MinMax(0.4f, 0.7f);
        ps.StartColor = Color.Hex("#FFC83D");
        ps.StartColorAlt = Color.Hex("#FFF3B0");
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.5f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.SizeOverLifetime = true;
        ps.SizeEnd = 0f;
        var audio = go.AddComponent<AudioSource>();
        audio.Clip = SoundClips.Get("coin");
        // A copy plays its coin sound as it wakes, so whoever spawns it needs no audio code.
        audio.PlayOnAwake = true;
        go.AddComponent<Projectile>();
        return go;
    }
}
