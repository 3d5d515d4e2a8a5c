using System.Numerics;
using Game.Art;
using Game.Art.Anim;
using Game.Art.Pets;
using Game.Art.Room;
using Game.Art.Sound;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Navigation;
using Host.Physics;
using Host.Rendering;
using Host.Tweens;
using Host.UI;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Home.Toys;

/// <summary>
/// Puts the toys and scripted props into the pet's room and onto the pet: the dispatcher with the ball and the
/// frisbee under a rig turned to face the player, the trampoline, the walker, the drag set-up on the pet, the
/// walk-in on the pet's parent, the props for the actions, the timeline show, the second panda of the pandas
/// variant, and the toy buttons with the drag button in the menu.
/// </summary>
public static class ToysSetup
{
    // ---- layout, world units (the pet stands at the origin; the player looks in along +z) ----
    /// <summary>Where the volley starts and ends on the player's side: right of centre, in front of the pet.</summary>
    public static readonly Vector3 BallStart = new(0.45f, 0.6f, -0.6f);
    /// <summary>The pet's far spot for the volley, towards the back wall.</summary>
    public const float VolleyDepth = 1.3f;
    public const float BallRadius = 0.1f;
    /// <summary>
    /// The volley's gravity in this room: a light beach ball, so that a three-second lob stays in the camera's
    /// view (at −10 it would climb eleven units, far through the ceiling).
    /// </summary>
    public const float BallGravity = -0.9f;
    /// <summary>The frisbee leaves from the player's left and flies across to the back right of the room.</summary>
    public static readonly Vector3 FrisbeeLaunch = new(-1.2f, 0.8f, -1.2f);
    /// <summary>The launch push across the room; the depth part is set at each launch.</summary>
    public static readonly Vector3 FrisbeeThrow = new(4f, 3.2f, 0f);
    /// <summary>Launch strength: the frisbee comes down about two units from the pet, inside the room.</summary>
    public const float FrisbeeForce = 0.44f;
    public const float TrampolineTop = 0.14f;
    /// <summary>The pet body's air drag: a bounce peaks about 0.9 units up and drifts at most about half a unit.</summary>
    public const float BodyDrag = 2.5f;
    /// <summary>Where the pet is put above the board when the trampoline starts.</summary>
    public const float TrampolineDropHeight = 0.8f;
    /// <summary>The pet's body collider starts this far above its feet, so a pet on the floor reads below its start height.</summary>
    public const float BodyClearance = 0.02f;
    /// <summary>The close-up of the camera animator, relative to the camera rig.</summary>
    public static readonly Vector3 CloseUp = new(0f, -0.1f, 1.1f);

    /// <summary>Action numbers of the props.</summary>
    public const int PathAction = 3, CloseUpAction = 4, ShowAction = 4, BowlAction = 13, CushionAction = 14, HeartsAction = 2;

    /// <summary>The trampoline board's layer, the one the camera's scene pointer looks at.</summary>
    public static int ToyLayer => Layers.NameToLayer(GameLayers.ToyName);

    public sealed class Parts
    {
        public required GameObject Root { get; init; }
        public required MoveItemDog Dispatcher { get; init; }
        public required MoveItemBall Ball { get; init; }
        public required MoveItemFrisBee Frisbee { get; init; }
        public required FrisBeeMove FrisbeeFlight { get; init; }
        public required PlayerMove Walker { get; init; }
        public required ItemTrampoline Trampoline { get; init; }
        public required GameObject Board { get; init; }
        public required SceneTrampolineAction BoardTrigger { get; init; }
        public required DragPlayerAni Drag { get; init; }
        public required CanDragPlayer Buttons { get; init; }
        public required MovePrologue WalkIn { get; init; }
        public required MoveItemPath Path { get; init; }
        public required PlayTimeLine Show { get; init; }
        public required CamereMove CloseUp { get; init; }
        public required MoveItems2 Hearts { get; init; }
        public required MoveItems3 Bowl { get; init; }
        public required MoveItemInPlayer Cushion { get; init; }
        public required IdleItems Butterfly { get; init; }
        public PandaPlayer? SecondPanda { get; init; }
        public required NavMeshAgent Agent { get; init; }
        public required Rigidbody Body { get; init; }
    }

    /// <summary>What the builder hands in: the pet and its place, the camera rig, the menu and the bubble.</summary>
    public sealed record Scene(
        GameObject Pet, PetModel Model, PlayerAniController Controller, PlayerType Kind, int Individual,
        Transform PlayerPos, Transform PlayerRoot, Camera Camera, Transform CameraRig,
        UIRoot UIRoot, Game.Shell.HomeMenu.Handles Menu, GameObject? ThinkObj);

    public static Parts Attach(Scene s)
    {
        GameLayers.Register();
        var pet = s.Pet;
        var kind = s.Kind;
        bool husky = kind is PlayerType.Husky or PlayerType.Koala;
        // the touch colliders answer rays only; the pet's body collides through its own collider on "Player". The
        // matrix outlives the scene, so "PlayerAni" keeps meeting itself (the jigsaw's tiles live on it)
        int touch = Layers.NameToLayer(GameLayers.PlayerAniName);
        for (int l = 0; l < 32; l++)
            if (l != touch) Physics.IgnoreLayerCollision(touch, l);
        int playerLayer = Layers.NameToLayer(MoveItemBall.PlayerLayerName);
        int itemLayer = Layers.NameToLayer(GameLayers.ItemName);
        Physics.IgnoreLayerCollision(itemLayer, playerLayer);

        var root = new GameObject("Toys");
        var bounds = Game.Scenes.GameScene.PetBounds(pet);
        float headY = s.Model.CameraTarget.Position.Y;

        // ---- the pet: body, agent, walker, drag ----
        var body = pet.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        body.Mass = 8f;
        // air drag keeps a trampoline bounce (6 up, a little sideways) inside the room's view
        body.Drag = BodyDrag;
        var bodyCol = new GameObject("Body") { Layer = playerLayer };
        bodyCol.Transform.SetParent(pet.Transform, false);
        var box = bodyCol.AddComponent<BoxCollider>();
        var local = bounds.Size;
        float h = MathF.Max(0.2f, local.Y - BodyClearance);
        box.Size = new Vector3(MathF.Max(0.25f, MathF.Min(local.X, local.Z) * 0.7f), h, MathF.Max(0.25f, MathF.Min(local.X, local.Z) * 0.7f));
        box.Center = new Vector3(0, BodyClearance + h / 2f, 0);
        s.Controller.playerRigidbody = body;

        var agent = pet.AddComponent<NavMeshAgent>();
        agent.Speed = 2.4f;
        agent.AngularSpeed = 360f;
        agent.Acceleration = 12f;
        agent.Radius = 0.3f;
        agent.StoppingDistance = 0.05f;
        agent.Enabled = false;
        s.Controller.PlayerAgent = agent;
        var walker = pet.AddComponent<PlayerMove>();
        walker.PlayerAgent = agent;
        s.Controller.playerMove = walker;
        var select = ToyArt.SelectRing(pet.Transform, MathF.Max(0.35f, MathF.Max(local.X, local.Z) * 0.55f));
        var drag = pet.AddComponent<DragPlayerAni>();
        drag.SelectParticle = select;
        drag.MinX = -RoomBuilder.HalfWidth + 0.8f;
        drag.MaxX = RoomBuilder.HalfWidth - 0.8f;
        drag.MinZ = -1.6f;
        drag.MaxZ = RoomBuilder.Back - 0.7f;
        drag.Enabled = false;

        // ---- the walk-in, on the pet's parent ----
        var walkIn = s.PlayerRoot.GameObject.AddComponent<MovePrologue>();
        walkIn.playerControl = s.Controller;
        // in the rig's space: from the front left of the room, facing the way it walks
        walkIn.startPos = new Vector3(3.2f, 0, 0.3f);

        // ---- the floor's navigation ----
        var nav = new GameObject("Navigation");
        nav.Transform.SetParent(root.Transform, false);
        var surface = nav.AddComponent<NavMeshSurface>();
        surface.Center = new Vector3(0, 0.5f, (RoomBuilder.Back - RoomBuilder.Front) / 2f);
        surface.Size = new Vector3(RoomBuilder.HalfWidth * 2f - 0.4f, 2f, RoomBuilder.Back + RoomBuilder.Front - 0.4f);
        surface.CellSize = 0.2f;
        surface.FloorMask = 1 << Layers.NameToLayer(GameLayers.MoveLandName);
        surface.ObstacleMask = 0;
        nav.AddComponent<RoomNavigation>().Surface = surface;

        // ---- the dispatcher with the ball and the frisbee ----
        var dispatcher = root.AddComponent<MoveItemDog>();
        dispatcher.playerControl = s.Controller;
        dispatcher.playerMoveControl = walker;
        dispatcher.ThinkObj = s.ThinkObj;
        var ball = root.AddComponent<MoveItemBall>();
        var fetch = root.AddComponent<MoveItemFrisBee>();
        dispatcher.BallControl = ball;
        dispatcher.FrisBeeControl = fetch;

        // the ball's rig faces the player: its axes run against the scene's
        var rig = ToyArt.Group(root.Transform, "BallRig", Vector3.Zero, new Vector3(0, 180, 0));
        Transform Spot(string name, Vector3 world)
        {
            var t = ToyArt.Group(rig, name, Vector3.Zero);
            t.Position = world;
            return t;
        }
        var ballPos = Spot("BallPos", BallStart);
        var ballEnd = Spot("BallEndPos", new Vector3(0, MathF.Max(0.45f, headY), VolleyDepth));
        var target = Spot("TargetPlayerPos", new Vector3(0, 0, VolleyDepth));
        var (ballT, ballMesh) = ToyArt.Ball(rig, BallRadius);
        ballT.GameObject.Layer = playerLayer;
        ballT.GameObject.Tag = MoveItemBall.BallTag;
        ballT.Position = BallStart;
        var spin = ballT.GameObject.AddComponent<BallRotate>();
        spin.Mesh = ballMesh;
        spin.Enabled = false;
        ballT.GameObject.SetActive(false);
        var ring = ToyArt.Ring(rig, Vector3.Zero, 0.2f, ball.Color3);
        ring.Transform.Position = new Vector3(BallStart.X, 0.02f, BallStart.Z);
        ring.SetActive(false);
        ball.Player = pet.Transform;
        ball.playerControl = s.Controller;
        ball.PlayerAni = s.Model.Animator;
        ball.PlayerPos = s.PlayerPos;
        ball.TargetPlayerPos = target;
        ball.Ball = ballT;
        ball.BallPos = ballPos;
        ball.BallEndPos = ballEnd;
        ball.BallRotate = spin;
        ball.Circle = ring;
        ball.CircleRender = ring.GetComponent<MeshRenderer>();
        ball.TargetCamera = s.Camera;
        ball.OffetX = 0f;
        ball.g = BallGravity;
        ball.BounceAudio = SoundClips.Get("bounce");
        ball.DogAudio1 = SoundClips.Pet(kind, PetCall.Happy, s.Individual);
        ball.DogAudio2 = SoundClips.Pet(kind, PetCall.Content, s.Individual);
        ball.MoveControl = dispatcher;

        var launcher = ToyArt.Group(root.Transform, "FrisbeeLauncher", FrisbeeLaunch);
        var frisbee = ToyArt.Frisbee(launcher);
        frisbee.Layer = itemLayer;
        foreach (var t in frisbee.GetComponentsInChildren<Transform>(true)) t.GameObject.Layer = itemLayer;
        var flight = frisbee.AddComponent<FrisBeeMove>();
        flight.FrisBeePos = Vector3.Zero;
        flight.force = FrisbeeForce;
        flight.FrisBeeForce = FrisbeeThrow;
        frisbee.SetActive(false);
        var mouth = MouthFrisbee(s.Model);
        fetch.Player = pet.Transform;
        fetch.playerControl = s.Controller;
        fetch.PlayerAni = s.Model.Animator;
        fetch.PlayerAgent = agent;
        fetch.PlayerPos = s.PlayerPos;
        fetch.FrisBee = frisbee.Transform;
        fetch.FrisMoveSet = flight;
        fetch.MouthFrisBee = mouth;
        fetch.MoveStartAudio = SoundClips.Get("whoosh");
        fetch.DogAudio = SoundClips.Pet(kind, PetCall.Happy, s.Individual);
        fetch.DogAudio2 = SoundClips.Pet(kind, PetCall.Content, s.Individual);
        fetch.MoveControl = dispatcher;

        // the second toy, beside the pet
        var item2 = ToyArt.SecondToy(root.Transform, yarn: kind is PlayerType.Cat or PlayerType.BigCats or PlayerType.Lion or PlayerType.Tiger);
        item2.Transform.Position = new Vector3(bounds.Max.X + 0.25f, 0, -0.25f);
        item2.SetActive(false);
        dispatcher.itemObj = husky ? null : item2;

        // ---- the trampoline: its board starts under the idle spot ----
        var trampoline = root.AddComponent<ItemTrampoline>();
        float boardRadius = Math.Clamp(MathF.Max(local.X, local.Z) * 0.42f, 0.32f, 0.7f);
        var (board, trigger) = ToyArt.Trampoline(root.Transform, boardRadius, TrampolineTop);
        foreach (var t in board.GetComponentsInChildren<Transform>(true)) t.GameObject.Layer = ToyLayer;
        board.Transform.Position = s.PlayerPos.Position;
        board.AddComponent<TrampolineDrag>();
        var boardTrigger = trigger.GameObject.AddComponent<SceneTrampolineAction>();
        boardTrigger.inGameScene = true;
        boardTrigger.trampoline = trampoline;
        boardTrigger.trampolineAnim = board.GetComponent<Animator>();
        var boardStart = ToyArt.Group(root.Transform, "TrampolineStart", s.PlayerPos.Position);
        var onBoard = ToyArt.Group(root.Transform, "TrampolinePlayerPos", s.PlayerPos.Position + new Vector3(0, TrampolineDropHeight, 0));
        board.SetActive(false);
        trampoline.Player = pet.Transform;
        trampoline.playerControl = s.Controller;
        trampoline.PlayerAni = s.Model.Animator;
        trampoline.rig = body;
        trampoline.PlayerPos = onBoard;
        trampoline.trampolineTrans = board.Transform;
        trampoline.trampolineStartTrans = boardStart;
        trampoline.trampolineAudio = SoundClips.Get("jump");
        trampoline.dropAudio = SoundClips.Pet(kind, PetCall.Sad, s.Individual);
        trampoline.MoveControl = dispatcher;
        dispatcher.trampolineControl = husky ? null : trampoline;
        // the camera steps back while the pet bounces, so the bounces stay in view
        var view = s.Camera.GameObject.AddComponent<TrampolineView>();
        view.Trampoline = trampoline;
        var look = s.Model.CameraTarget.Position;
        var away = Vector3.Normalize(s.Camera.Transform.Position - look);
        view.PullBack = away * Vector3.Distance(s.Camera.Transform.Position, look) * 0.9f + new Vector3(0, local.Y * 0.35f, 0);
        var caster = s.Camera.GameObject.AddComponent<PhysicsRaycaster>();
        caster.EventMask = 1 << ToyLayer;

        // ---- props and scripted pieces ----
        var props = ToyArt.Group(root.Transform, "Props", Vector3.Zero).GameObject;

        var pathHolder = pet.AddComponent<TweenPath>();
        pathHolder.Points = [new(0.9f, 0, -0.6f), new(1.6f, 0, 0.6f), new(0.4f, 0, 1.4f), new(-1.2f, 0, 1.1f), new(-1.5f, 0, -0.2f), new(-0.6f, 0, -0.7f), Vector3.Zero];
        pathHolder.Duration = 7f;
        pathHolder.OrientToPath = true;
        pathHolder.AutoPlay = false;
        var path = props.AddComponent<MoveItemPath>();
        path.playerControl = s.Controller;
        path.PlayerAni = s.Model.Animator;
        path.CurrentAniType = PathAction;
        path.tweenPath = pathHolder;

        // the close-up: the camera's rig glides in by its animator
        var rigAnimator = s.CameraRig.GameObject.AddComponent<Animator>();
        rigAnimator.RuntimeAnimatorController = ToyArt.CloseUpController(CloseUp);
        var closeUp = props.AddComponent<CamereMove>();
        closeUp.playerControl = s.Controller;
        closeUp.CurrentAniType = CloseUpAction;
        closeUp.IsCameraMove = true;
        closeUp.IsCameraAnim = true;
        closeUp.cameraAnimator = rigAnimator;
        closeUp.MoveTime = 5f;
        closeUp.DelayTime = 0.2f;
        closeUp.DelayBackTime = 3.2f;
        closeUp.Clips = [SoundClips.Get("star")];
        closeUp.ClipTime = [0.3f];

        // the timeline show: balloons float up beside the pet, a jingle plays and the pet hops
        var balloons = ToyArt.Balloons(props.Transform);
        var balloonsAt = new Vector3(bounds.Min.X - 0.35f, 0, 0.2f);
        balloons.Transform.Position = balloonsAt;
        balloons.SetActive(false);
        var show = new TimelineAsset { Name = "BalloonShow" };
        show.AddActivationTrack(balloons).Active(0f, 4.5f);
        show.AddTransformTrack(balloons.Transform).Key(0f, balloonsAt - new Vector3(0, 0.6f, 0), Vector3.Zero)
            .Key(1.2f, balloonsAt, new Vector3(0, 0, 6)).Key(3.2f, balloonsAt + new Vector3(0.1f, 0.25f, 0), new Vector3(0, 0, -6))
            .Key(4.5f, balloonsAt + new Vector3(0.2f, 2.6f, 0), Vector3.Zero);
        show.AddAudioTrack(props.AddComponent<AudioSource>()).Play(0.1f, SoundClips.Get("success"));
        show.AddAnimatorTrack(s.Model.Animator).Trigger(3.4f, PetAnimators.Happy);
        var director = props.AddComponent<PlayableDirector>();
        director.PlayableAsset = show;
        var timeline = props.AddComponent<PlayTimeLine>();
        timeline.playerControl = s.Controller;
        timeline.playableDirector = director;
        timeline.CurrentAniType = ShowAction;
        timeline.DelayStart = 0.2f;
        timeline.MoveTime = 4.6f;

        // hearts over the pet with a tweened close-up (the husky's and koala's action 2)
        var hearts = ToyArt.Group(props.Transform, "HeartsProp", Vector3.Zero).GameObject;
        var heartsFx = Hearts(hearts.Transform, new Vector3(0, bounds.Max.Y + 0.1f, 0));
        var heartsProp = hearts.AddComponent<MoveItems2>();
        heartsProp.playerControl = s.Controller;
        heartsProp.ChildItem = heartsFx;
        heartsProp.CurrentAniType = husky ? HeartsAction : -100;
        heartsProp.MoveTime = 3.5f;
        heartsProp.IsCameraMove = true;
        var heartsView = ToyArt.Group(props.Transform, "HeartsCloseUp", s.Camera.Transform.Position + (s.Model.CameraTarget.Position - s.Camera.Transform.Position) * 0.3f);
        heartsView.Rotation = s.Camera.Transform.Rotation;
        heartsProp.Movetarget = heartsView;
        heartsProp.DelayTime = 0.1f;
        heartsProp.MoveCameraTime = 0.8f;
        heartsProp.DelayBackTime = 2f;
        heartsProp.Clips = [SoundClips.Pet(kind, PetCall.Happy, s.Individual)];
        heartsProp.ClipTime = [0.2f];
        // the holder stays active so it hears the pet; the prop it shows is the effect
        heartsFx.SetActive(false);

        // food bowl for eating, set in front of the pet
        var bowlHolder = ToyArt.Group(props.Transform, "BowlProp", Vector3.Zero).GameObject;
        var bowlMesh = ToyArt.Bowl(bowlHolder.Transform);
        bowlMesh.Transform.LocalPosition = new Vector3(0, 0, MathF.Max(0.35f, local.Z * 0.55f));
        bowlMesh.SetActive(false);
        var bowl = bowlHolder.AddComponent<MoveItems3>();
        bowl.playerControl = s.Controller;
        bowl.ChildItem = bowlMesh;
        bowl.CurrentAniType = BowlAction;
        bowl.DelayStart = 0.3f;
        bowl.SetItemPos = true;
        bowl.MoveTime = 4.5f;
        bowl.Clips = [SoundClips.Get("pop"), SoundClips.Pet(kind, PetCall.Eat, s.Individual)];
        bowl.ClipTime = [0.05f, 1.0f];

        // a cushion under the sleeping pet, found by its name
        var cushion = ToyArt.Cushion(props.Transform, MathF.Max(0.7f, MathF.Max(local.X, local.Z) * 1.1f));
        var cushionHolder = ToyArt.Group(props.Transform, "CushionProp", Vector3.Zero).GameObject;
        var sleep = cushionHolder.AddComponent<MoveItemInPlayer>();
        sleep.playerControl = s.Controller;
        sleep.itemName = cushion.Name;
        cushion.Transform.SetParent(cushionHolder.Transform, false);
        sleep.CurrentAniType = CushionAction;
        sleep.DelayStart = 0.2f;
        sleep.SetItemPos = true;
        sleep.MoveTime = 9f;

        // a butterfly that visits the pet, and leaves when the pet listens or speaks
        var flyHolder = ToyArt.Group(props.Transform, "ButterflyProp", Vector3.Zero).GameObject;
        var fly = ToyArt.Butterfly(flyHolder.Transform);
        fly.Transform.LocalPosition = new Vector3(bounds.Extents.X * 0.6f, bounds.Max.Y + 0.15f, 0.15f);
        fly.SetActive(false);
        var butterfly = flyHolder.AddComponent<IdleItems>();
        butterfly.playerControl = s.Controller;
        butterfly.ChildItem = fly;
        butterfly.ChildAni = fly.GetComponent<Animator>();
        butterfly.CurrentAniType = husky ? 1 : PathAction;
        butterfly.DelayStart = 0.5f;
        butterfly.SetItemPos = true;
        butterfly.MoveTime = 8f;

        // ---- the pandas variant's second panda, beside the first ----
        PandaPlayer? panda = null;
        if (kind == PlayerType.Panda)
        {
            var second = PetModels.Build(PlayerType.Panda, (s.Individual + 1) % PetModels.IndividualCount(PlayerType.Panda));
            second.Name = "SecondPanda";
            second.Transform.Position = new Vector3(bounds.Min.X - 0.55f, 0, 0.45f);
            second.Transform.LocalRotation = Rot.Euler(0, s.PlayerRoot.Parent!.LocalEulerAngles.Y + 20f, 0);
            second.Transform.LocalScale = new Vector3(0.8f);
            panda = second.AddComponent<PandaPlayer>();
            panda.playerControl = s.Controller;
            panda.PlayerAni = second.GetComponent<Animator>();
        }

        // ---- buttons ----
        var buttons = ToyButtons.Add(s.Menu, s.UIRoot, kind, drag);
        if (s.Menu.Menu != null) s.Menu.Menu.trampolineGuideObj = buttons.TrampolineGuide;
        dispatcher.DragSet = buttons.Row;

        return new Parts
        {
            Root = root, Dispatcher = dispatcher, Ball = ball, Frisbee = fetch, FrisbeeFlight = flight, Walker = walker,
            Trampoline = trampoline, Board = board, BoardTrigger = boardTrigger, Drag = drag, Buttons = buttons.Row, WalkIn = walkIn,
            Path = path, Show = timeline, CloseUp = closeUp, Hearts = heartsProp, Bowl = bowl, Cushion = sleep, Butterfly = butterfly,
            SecondPanda = panda, Agent = agent, Body = body,
        };
    }

    /// <summary>A frisbee held crosswise in the pet's mouth, on the muzzle's collider so it moves with the head.</summary>
    private static GameObject MouthFrisbee(PetModel model)
    {
        var muzzle = model.Transform.FindDeep("Head2") ?? model.CameraTarget;
        var holder = ToyArt.Group(muzzle, "MouthFrisBee", Vector3.Zero, new Vector3(15, 0, 0));
        holder.Position = muzzle.Position + model.Transform.Forward * 0.12f - new Vector3(0, 0.05f, 0);
        ToyArt.FrisbeeMesh(holder);
        var scale = muzzle.LossyScale;
        holder.LocalScale = new Vector3(1f / MathF.Max(0.01f, scale.X), 1f / MathF.Max(0.01f, scale.Y), 1f / MathF.Max(0.01f, scale.Z));
        holder.GameObject.SetActive(false);
        return holder.GameObject;
    }

    /// <summary>A burst of pink hearts that floats up.</summary>
    private static GameObject Hearts(Transform parent, Vector3 at)
    {
        var go = new GameObject("Hearts");
        go.Transform.SetParent(parent, false);
        go.Transform.Position = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = true;
        ps.Loop = true;
        ps.Duration = 1f;
        ps.RateOverTime = 10f;
        ps.StartLifetime = new MinMax(1.2f, 1.8f);
        ps.StartSpeed = new MinMax(0.3f, 0.6f);
        ps.StartSize = new MinMax(0.08f, 0.14f);
        ps.StartColor = Color.Hex("#FF5C93");
        ps.StartColorAlt = Color.Hex("#FF9EC4");
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeRadius = 0.25f;
        ps.GravityModifier = -0.05f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.ColorOverLifetime = true;
        ps.ColorStart = Color.White;
        ps.ColorEnd = Color.White.WithAlpha(0f);
        ps.MaxParticles = 40;
        return go;
    }
}

/// <summary>
/// On the main camera: while the trampoline's board is out the camera eases back by <see cref="PullBack"/> (in its
/// parent's space) so the bounces stay in view, and returns to where it was when the board goes.
/// </summary>
public sealed class TrampolineView : Behaviour
{
    public ItemTrampoline? Trampoline;
    public Vector3 PullBack;
    /// <summary>Share of the remaining way covered per second.</summary>
    public float Rate = 4f;

    private Vector3 _rest;
    private bool _away;

    protected override void Start() => _rest = Transform.LocalPosition;

    protected override void LateUpdate()
    {
        bool out_ = Trampoline.Exists() && Trampoline.trampolineTrans.Exists() && Trampoline.trampolineTrans.GameObject.ActiveInHierarchy;
        if (!out_ && !_away) return;
        if (out_ && !_away) _rest = Transform.LocalPosition;
        _away = true;
        var target = out_ ? _rest + PullBack : _rest;
        var p = Vector3.Lerp(Transform.LocalPosition, target, Maths.Clamp01(Time.Delta * Rate));
        if (!out_ && Vector3.DistanceSquared(p, _rest) < 1e-6f)
        {
            p = _rest;
            _away = false;
        }
        Transform.LocalPosition = p;
    }
}

/// <summary>Bakes the room's walkable floor once the room's colliders are in the world.</summary>
public sealed class RoomNavigation : Behaviour
{
    public NavMeshSurface? Surface;

    protected override void Awake()
    {
        if (Surface.Exists()) Surface.BuildNavMesh();
    }
}
