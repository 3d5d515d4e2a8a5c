using System.Numerics;
using Game.Art;
using Game.Art.Anim;
using Game.Art.Climb;
using Game.Home;
using Game.Home.Toys;
using Host;
using Host.Animation;
using Host.Navigation;
using Host.Physics;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Outdoor.Climb;

/// <summary>
/// Which kinds climb trees, and what a talking pet needs for it outdoors: a rigid body for the fall (kinematic
/// until a climb lets go), a hip marker whose ray looks into the trunk, <see cref="TreeAction"/>, and the floor
/// walker with <see cref="TreeWalk"/>, which takes the pet to a tapped tree.
/// </summary>
public static class ClimbingPets
{
    public static bool Climbs(PlayerType kind) => kind is PlayerType.Raccoon or PlayerType.Squirrel or PlayerType.Koala
        or PlayerType.Panda or PlayerType.Bear or PlayerType.Cat or PlayerType.Kids;

    /// <summary>Equips a talking pet (one with a <see cref="PlayerAniController"/>) to climb the given trees.</summary>
    public static TreeAction? EquipTalker(GameObject pet, IReadOnlyList<Transform> trees)
    {
        ArgumentNullException.ThrowIfNull(pet);
        ArgumentNullException.ThrowIfNull(trees);
        var controller = pet.GetComponent<PlayerAniController>();
        if (controller == null) return null;
        GameLayers.Register();
        // the touch colliders answer rays only: in a falling body they must not catch on the ground
        int touch = GameLayers.PlayerAni;
        for (int l = 0; l < 32; l++)
            if (l != touch) Physics.IgnoreLayerCollision(touch, l);

        // a pet with a body of its own (the room's) keeps it as it is
        if (!controller.playerRigidbody.Exists())
        {
            var body = pet.GetComponent<Rigidbody>() ?? pet.AddComponent<Rigidbody>();
            body.Mass = 1f;
            body.UseGravity = false;
            body.IsKinematic = true;
            body.Constraints = RigidbodyConstraints.FreezeRotation;
            controller.playerRigidbody = body;
        }

        float hipHeight = HipHeight(pet);
        var hip = new GameObject("pivot_Hip");
        hip.Transform.SetParent(pet.Transform, false);
        hip.Transform.LocalPosition = new Vector3(0, hipHeight, 0);
        // its down direction is the pet's forward: the climber faces the trunk
        hip.Transform.LocalRotation = Rot.FromToRotation(Vec.Up, -Vec.Forward);

        var climb = pet.AddComponent<TreeAction>();
        climb.playerAnim = controller;
        climb.pivot_Hip = hip.Transform;
        climb.GroundLayer = 1 << GameLayers.MoveLand;
        climb.TreeLayer = 1 << GameLayers.Tree;

        var agent = pet.GetComponent<NavMeshAgent>();
        if (agent != null && pet.GetComponent<PlayerMove>() == null)
        {
            var walker = pet.AddComponent<PlayerMove>();
            walker.PlayerControl = controller;
            walker.PlayerAgent = agent;
            controller.playerMove = walker;
            var walk = pet.AddComponent<TreeWalk>();
            walk.pet = controller;
            walk.walker = walker;
            walk.trees.AddRange(trees);
        }
        return climb;
    }

    /// <summary>
    /// The one call for a room or a garden: climbable trees at <paramref name="spots"/> (in the room's space) and,
    /// when <paramref name="pet"/> is of a kind that climbs, the pet equipped to climb them. A pet that already has
    /// a floor walker (the home scene's) is taken to a tapped tree by its toy dispatcher; tree taps count where the
    /// pet controller's scene type is <c>OutDoor</c>.
    /// </summary>
    public static List<ClimbTrees.Tree> AddTrees(Transform room, IEnumerable<Vector3> spots, GameObject? pet, float scale = 1f)
    {
        var trees = ClimbTrees.AddTo(room, spots, scale);
        if (pet != null && pet.GetComponent<PlayerAniController>() is { } c && Climbs(c.CurrentPlayerType))
            EquipTalker(pet, trees.Select(t => t.Root.Transform).ToList());
        return trees;
    }

    private static float HipHeight(GameObject pet)
    {
        var cc = pet.GetComponent<CharacterController>();
        return cc != null ? cc.Height * 0.45f : 0.35f;
    }
}

/// <summary>
/// Sends the talking pet to a tapped climbable tree with the floor walker (the room's toy dispatcher does this at
/// home), over a walkable area baked between the pet and the tree, and gives the pet back when the walk ends. The
/// tree's foot trigger takes over on arrival.
/// </summary>
public sealed class TreeWalk : Behaviour
{
    /// <summary>A walk that has not arrived by then gives up, so input never stays blocked.</summary>
    public const float GiveUpSeconds = 8f;
    /// <summary>How near a tapped point must be to a tree's spot to count as that tree.</summary>
    public const float TreeReach = 1.5f;
    public const float WalkAnimSpeed = 0.4f;
    public const float NavCell = 0.25f, NavMargin = 3f;

    public PlayerAniController? pet;
    public PlayerMove? walker;
    public readonly List<Transform> trees = new();

    private PlayerAniController? _subscribed;
    private bool _walking;
    private float _since;

    public bool Walking => _walking;

    protected override void Start()
    {
        if (!pet.Exists()) pet = GetComponent<PlayerAniController>();
        if (!pet.Exists()) return;
        pet.MoveComplete += OnMoveComplete;
        _subscribed = pet;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.MoveComplete -= OnMoveComplete;
        _subscribed = null;
    }

    private void OnMoveComplete(object sender, int value)
    {
        if (value != -3 || !pet.Exists() || !walker.Exists() || _walking) return;
        // exploring (the screen holds the pet's isMove), the stick moves the pet, also for the kinds that still take taps
        if (pet.isMove) return;
        if (TreeAt(pet.ClickPoint) is not { } tree) return;
        Bake(tree.Position);
        walker.StartMove();
        pet.isMove = true;
        _walking = true;
        _since = 0f;
        SetMoveSpeed(WalkAnimSpeed);
    }

    protected override void Update()
    {
        if (!_walking) return;
        _since += Engine.Current.Time.DeltaTime;
        if (walker.Exists() && walker.IsMove && _since < GiveUpSeconds) return;
        if (walker.Exists() && walker.IsMove) walker.Stop();
        _walking = false;
        SetMoveSpeed(0f);
        if (!pet.Exists()) return;
        pet.isMove = false;
        if (pet.repeatSet.Exists()) pet.repeatSet.currentState = RepeatStateMachine.AnimalsStates.Idle;
    }

    private Transform? TreeAt(Vector3 point)
    {
        foreach (var t in trees)
        {
            if (!t.Exists()) continue;
            var d = t.Position - point;
            if (d.X * d.X + d.Z * d.Z <= TreeReach * TreeReach) return t;
        }
        return null;
    }

    private void Bake(Vector3 tree)
    {
        var me = Transform.Position;
        var min = Vector3.Min(me, tree) - new Vector3(NavMargin, 0, NavMargin);
        var max = Vector3.Max(me, tree) + new Vector3(NavMargin, 0, NavMargin);
        var centre = (min + max) * 0.5f;
        // trees are no obstacle: the walk ends in the trunk's foot trigger
        int obstacles = Layers.AllLayers & ~(1 << Layers.Player) & ~(1 << GameLayers.PlayerAni) & ~(1 << GameLayers.Item)
            & ~(1 << GameLayers.MoveLand) & ~(1 << GameLayers.Tree);
        NavMesh.Bake(new Bounds(centre with { Y = me.Y + 1f }, new Vector3(max.X - min.X, 6f, max.Z - min.Z)), NavCell,
            1 << GameLayers.MoveLand, obstacles, new NavBakeSettings { AgentRadius = 0.3f, StepHeight = 0.6f });
    }

    private void SetMoveSpeed(float v)
    {
        var a = pet.Exists() ? pet.playerAni : null;
        if (a.Exists() && a.HasController && a.HasParameter(PetAnimators.MoveSpeed)) a.SetFloat(PetAnimators.MoveSpeed, v);
    }
}
