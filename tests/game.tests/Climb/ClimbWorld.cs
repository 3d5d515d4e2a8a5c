using System.Numerics;
using Game.Art;
using Game.Art.Anim;
using Game.Art.Climb;
using Game.Home;
using Game.Outdoor.Climb;
using Host;
using Host.Animation;
using Host.Physics;
using Host.Testing;
using PlayerType = Game.Home.PlayerAniController.PlayerType;
using SceneType = Game.Home.PlayerAniController.SceneType;

namespace Game.Tests.Climb;

/// <summary>
/// A talking pet and one climbable tree: a floor on "MoveLand" with its top at 0, the tree at the origin, and a
/// pet with the talking animator, its controller, a character controller and what <see cref="ClimbingPets"/> adds
/// (body, hip marker, <see cref="TreeAction"/>), standing 3 units in front of the trunk and facing it. Frames last
/// one physics step.
/// </summary>
internal sealed class ClimbWorld : IDisposable
{
    public static readonly Vector3 Start = new(0, 0, -3f);

    public HeadlessHost Host { get; }
    public PlayerAniController Pet { get; private set; } = null!;
    public TreeAction Climb { get; private set; } = null!;
    public Rigidbody Body { get; private set; } = null!;
    public Animator Anim { get; private set; } = null!;
    public ClimbTrees.Tree Tree { get; private set; } = null!;
    public int DoActions, PlayerExits, Entered, Exited;

    public ClimbWorld(bool autoAction = true)
    {
        // one physics step a frame, so a value set between frames is what the next contact sees
        Host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 0.02f });
        Host.Engine.Build(() => Create(autoAction));
        Host.Step();
        // the entry animation plays first; a tree entered during a transition is not taken
        Host.RunUntil(() => Anim.GetCurrentAnimatorStateInfo(0).IsTag(PetAnimators.TagIdle) && !Anim.IsInTransition(0), 600, "the entry");
    }

    private void Create(bool autoAction)
    {
        GameLayers.Register();
        var floor = new GameObject("Floor") { Layer = GameLayers.MoveLand };
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(30, 1, 30);
        box.Center = new Vector3(0, -0.5f, 0);
        var root = new GameObject("Park");
        Tree = ClimbTrees.AddTo(root.Transform, [Vector3.Zero])[0];
        Tree.Foot.autoAction = autoAction;
        Tree.Foot.OnDoAction += () => DoActions++;
        Tree.Foot.OnPlayerExit += () => PlayerExits++;

        var pet = new GameObject("Pet") { Layer = Layers.Player };
        pet.Transform.Position = Start;
        Anim = pet.AddComponent<Animator>();
        Anim.RuntimeAnimatorController = PetAnimators.PlayerAnimator;
        var cc = pet.AddComponent<CharacterController>();
        cc.Radius = 0.3f;
        cc.Height = 0.8f;
        cc.Center = new Vector3(0, 0.42f, 0);
        Pet = pet.AddComponent<PlayerAniController>();
        Pet.CurrentPlayerType = PlayerType.Panda;
        Pet.CurrentScene = SceneType.OutDoor;
        Climb = ClimbingPets.EquipTalker(pet, [Tree.Root.Transform])!;
        Climb.OnEnterTree += () => Entered++;
        Climb.OnExitTree += () => Exited++;
        Body = Pet.playerRigidbody!;
    }

    public Transform PetT => Pet.Transform;

    /// <summary>Sets the climb under way (as a tap on the tree does) and puts the pet inside the foot trigger.</summary>
    public void WalkIntoTheTree()
    {
        Pet.canClimb = true;
        PetT.Position = new Vector3(0, 0, -0.75f);
        Host.Step(2);
    }

    /// <summary>Runs until the climb state plays (the start is over).</summary>
    public void UntilClimbing()
        => Host.RunUntil(() => Anim.GetCurrentAnimatorStateInfo(0).IsName(PetAnimators.ClimbState) && !Anim.IsInTransition(0), 300, "the climb");

    /// <summary>Puts the climbing pet inside the top trigger, at its current distance from the trunk.</summary>
    public void ReachTheTop()
    {
        var p = PetT.Position;
        PetT.Position = p with { Y = ClimbTrees.TopAt };
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
