using System.Numerics;
using Game.Art.Outdoor;
using Game.Outdoor.Climb;
using Host;
using Host.Physics;
using Host.Rendering;

namespace Game.Art.Climb;

/// <summary>
/// Climbable trees: a tall, smooth trunk on the layer "Tree" with a round crown and a few apples, and the
/// triggers both climbers need. The talking pet's climber gets a foot trigger that starts the climb on arrival
/// and a top trigger that ends it; the locomotion climber gets a head zone along the trunk (the climb button) and
/// a top zone that ends its climb. Every collider stands on the tree's own spot, so a tap anywhere on the tree
/// sends the pet to the trunk.
/// </summary>
public static class ClimbTrees
{
    /// <summary>Trunk height and radius, the height at which the top zones begin, and the crown's size.</summary>
    public const float TrunkHeight = 4.2f, TrunkRadius = 0.3f, TopAt = 2.6f, CrownSize = 2.8f;
    /// <summary>Side of the foot trigger and of the zones round the trunk.</summary>
    public const float FootSide = 1.7f, ZoneSide = 1.9f;

    /// <summary>One tree and its triggers.</summary>
    public sealed class Tree
    {
        public required GameObject Root { get; init; }
        public required CapsuleCollider Trunk { get; init; }
        public required TriggerTreeAction Foot { get; init; }
        public required TriggerTreeAction Top { get; init; }
        public required TreeTrigger HeadZone { get; init; }
        public required TreeTrigger TopZone { get; init; }
    }

    public static readonly Color Bark = Color.Hex("#9A6A44"), BarkDark = Color.Hex("#7C5236");
    public static readonly Color[] Crowns = [Color.Hex("#86DE6E"), Color.Hex("#6DD07A"), Color.Hex("#A6E36A")];
    public static readonly Color Apple = Color.Hex("#F2504B");

    /// <summary>
    /// Adds climbable trees under <paramref name="parent"/> (a room, a garden, a park) at the given spots, in the
    /// parent's space. The layer table is registered on the way.
    /// </summary>
    public static List<Tree> AddTo(Transform parent, IEnumerable<Vector3> spots, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(spots);
        GameLayers.Register();
        var kit = new OutdoorKit(parent);
        var list = new List<Tree>();
        int i = 0;
        foreach (var at in spots) list.Add(Build(kit, parent, at, scale, i++));
        return list;
    }

    /// <summary>One climbable tree at <paramref name="at"/> in <paramref name="parent"/>'s space.</summary>
    public static Tree Build(OutdoorKit kit, Transform parent, Vector3 at, float scale, int index)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var root = OutdoorKit.Group("ClimbTree", parent, at, index * 47f);
        root.Transform.LocalScale = new Vector3(scale);
        var t = root.Transform;
        float h = TrunkHeight;

        // ---- looks ----
        kit.Part("Trunk", OutdoorKit.Cyl, Bark, new Vector3(0, h * 0.5f, 0), new Vector3(TrunkRadius * 2f, h, TrunkRadius * 2f), default, t);
        kit.Part("Roots", OutdoorKit.Cone, BarkDark, Vector3.Zero, new Vector3(TrunkRadius * 3.4f, 0.5f, TrunkRadius * 3.4f), default, t);
        kit.Part("Branch", OutdoorKit.Cyl, Bark, new Vector3(0.45f, h * 0.72f, 0), new Vector3(0.14f, 1.1f, 0.14f), new Vector3(0, 0, -50f), t);
        kit.Part("Branch", OutdoorKit.Cyl, Bark, new Vector3(-0.4f, h * 0.8f, 0.1f), new Vector3(0.12f, 0.9f, 0.12f), new Vector3(10f, 0, 45f), t);
        var leaf = Crowns[index % Crowns.Length];
        var light = Color.Lerp(leaf, Color.White, 0.18f);
        // the crown is mostly seen from below, out of the sun: a soft glow keeps its underside bright
        var leafMat = Leaves(leaf);
        var lightMat = Leaves(light);
        kit.Part("Crown", OutdoorKit.Ball, leaf, new Vector3(0, h + 0.5f, 0), new Vector3(CrownSize, CrownSize * 0.85f, CrownSize), default, t, leafMat);
        kit.Part("Crown", OutdoorKit.Ball, light, new Vector3(0.9f, h + 0.1f, 0.3f), new Vector3(1.7f), default, t, lightMat);
        kit.Part("Crown", OutdoorKit.Ball, leaf, new Vector3(-0.8f, h + 0.25f, -0.4f), new Vector3(1.8f), default, t, leafMat);
        kit.Part("Crown", OutdoorKit.Ball, light, new Vector3(-0.2f, h + 1.3f, 0.2f), new Vector3(1.5f), default, t, lightMat);
        Vector3[] apples = [new(0.9f, h - 0.3f, 0.9f), new(-1.1f, h - 0.1f, 0.5f), new(0.2f, h - 0.4f, -1.2f), new(1.3f, h + 0.5f, -0.4f)];
        foreach (var a in apples) kit.Part("Apple", OutdoorKit.Bead, Apple, a, new Vector3(0.26f), default, t);
        root.AddComponent<BlobShadow>().Opacity = 0.35f;

        // ---- colliders, all on the tree's spot ----
        int tree = GameLayers.Tree;
        var trunkGo = Child(t, "Tree", tree);
        var trunk = trunkGo.AddComponent<CapsuleCollider>();
        trunk.Radius = TrunkRadius;
        trunk.Height = h + 1f;
        trunk.Center = new Vector3(0, (h + 1f) * 0.5f, 0);

        var foot = Trigger(t, "TreeFoot", tree, new Vector3(0, 0.6f, 0), new Vector3(FootSide, 1.2f, FootSide)).AddComponent<TriggerTreeAction>();
        foot.autoAction = true;
        var top = Trigger(t, "TreeTop", tree, new Vector3(0, TopAt + 0.6f, 0), new Vector3(FootSide, 1.2f, FootSide)).AddComponent<TriggerTreeAction>();
        top.exitAnimation = TriggerTreeAction.JumpDownAnimation;

        // the locomotion climber's zones keep to the default layer: taps on the tree go to the trunk and the foot
        var head = Trigger(t, "TreeZone", 0, new Vector3(0, TopAt * 0.5f, 0), new Vector3(ZoneSide, TopAt, ZoneSide)).AddComponent<TreeTrigger>();
        head.HeadOnly = true;
        var jump = Trigger(t, "TreeJump", 0, new Vector3(0, TopAt + 0.8f, 0), new Vector3(ZoneSide, 1.6f, ZoneSide)).AddComponent<TreeTrigger>();
        jump.treeJump = true;

        return new Tree { Root = root, Trunk = trunk, Foot = foot, Top = top, HeadZone = head, TopZone = jump };
    }

    private static readonly Dictionary<Color, Material> s_leaves = new();

    static ClimbTrees() => ProcessStatics.Register(static () => { lock (s_leaves) s_leaves.Clear(); });

    private static Material Leaves(Color c)
    {
        lock (s_leaves)
        {
            if (!s_leaves.TryGetValue(c, out var m)) s_leaves[c] = m = OutdoorKit.Glow(c, Color.Lerp(Color.Black, c, 0.3f));
            return m;
        }
    }

    private static GameObject Child(Transform parent, string name, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(parent, false);
        return go;
    }

    private static GameObject Trigger(Transform parent, string name, int layer, Vector3 centre, Vector3 size)
    {
        var go = Child(parent, name, layer);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = centre;
        box.Size = size;
        return go;
    }
}
