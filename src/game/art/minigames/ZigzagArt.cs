/*
 * Builds the objects of the zigzag game in code, drawing shapes and materials from one ToyParts
 * instance. Road pieces, pick-ups, roadside props and effects are templates to be copied, while
 * Ground, Vehicle and MessageBalloon return ordinary scene objects. Behaviour comes from the ZIR
 * components attached here: road edges and cones carry a "Die" touch aimed at the tag "Player",
 * which Vehicle sets on its root, and gems send a score change to "GameController". Gem and
 * Vehicle take their effect objects as arguments, so Sparkle and Crash, which build such effects,
 * have to run first.
 */
using System.Numerics;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Imaging;
using Host.Rendering;
using Zigzag;
using Zigzag.Types;
using static Game.Art.MiniGames.ToyParts;

namespace Game.Art.MiniGames;

/// <summary>
/// The zigzag world: cream road slabs (straight pieces and corners) with deadly edges, gems, roadside trees, cones
/// and rocks, the vehicles, a scrolling meadow and the level-up balloon.
/// </summary>
public sealed class ZigzagArt
{
    /// <summary>
    /// Side length of a square road piece, centred on its origin; slabs and edge triggers are both
    /// sized from it.
    /// </summary>
    public const int RoadSize = 2;
    /// <summary>Half the road's width: the edge triggers stand just outside it.</summary>
    public const float HalfRoad = 1.05f;

    /// <summary>
    /// One instance serves all builders here, so pieces of the same colour share a material; Parts
    /// lets callers join in that sharing.
    /// </summary>
    private readonly ToyParts _t = new();
    public ToyParts Parts => _t;

    public static readonly Color Top = C("#FFF6E5"), Side = C("#FFB74D"), SideDark = C("#F57C00"), Meadow = C("#67C97E");

    /// <summary>
    /// Describes a call by method name and target tag. Both are plain strings, so renaming a method
    /// or tag elsewhere isn't caught by the compiler.
    /// </summary>
    private static TouchFunction Touch(string name, string tag, float parameter = 0) => new() { functionName = name, targetTag = tag, functionParameter = parameter };

    private void Slab(Transform t)
    {
        // Centred at -0.06 and 0.12 thick, the top face lies exactly at y = 0, the level from
        // which the other props measure their heights.
        _t.Box(t, "Top", Top, new Vector3(0, -0.06f, 0), new Vector3(RoadSize, 0.12f, RoadSize));
        // Spans y -0.72 to -0.12, meeting the underside of the top. It is 0.02 narrower, so its
        // walls don't coincide with the top's rim.
        _t.Box(t, "Side", Side, new Vector3(0, -0.42f, 0), new Vector3(RoadSize - 0.02f, 0.6f, RoadSize - 0.02f));
    }

    private static void Edge(GameObject piece, string name, Vector3 at, Vector3 size)
    {
        var e = Group(piece.Transform, name, at);
        // Raised by half its 0.8 height, the trigger stands on the road surface and covers y 0 to
        // 0.8.
        Trigger(e, new Vector3(0, 0.4f, 0), size);
        e.AddComponent<ZIRBlock>().touchFunctions = [Touch("Die", "Player")];
    }

    /// <summary>
    /// Road pieces and props are created without end as the run goes on, so each one carries its
    /// own distance-based removal.
    /// </summary>
    private static void Cleanup(GameObject go, float distance = 16f) => go.AddComponent<ZIRRemoveAfterDistance>().distance = distance;

    /// <summary>A straight piece along its local z; both sides are edges.</summary>
    public GameObject Straight()
    {
        var piece = Template("RoadStraight");
        Slab(piece.Transform);
        // Lifted a little so its upper face sits at 0.006, clear of the road surface; coplanar
        // faces would flicker.
        _t.Box(piece.Transform, "Line", C("#FFE0B2"), new Vector3(0, 0.001f, 0), new Vector3(0.12f, 0.01f, 1.2f));
        // The triggers are 0.3 wide, so a centre at 1.05 + 0.15 = 1.2 puts the inner face at 1.05
        // and the outer at 1.35.
        float edge = HalfRoad + 0.15f;
        Edge(piece, "EdgeL", new Vector3(-edge, 0, 0), new Vector3(0.3f, 0.8f, RoadSize));
        Edge(piece, "EdgeR", new Vector3(edge, 0, 0), new Vector3(0.3f, 0.8f, RoadSize));
        Cleanup(piece);
        return piece;
    }

    /// <summary>A corner entered from local −z and left towards local +x: the −x and +z sides are edges.</summary>
    public GameObject Turn()
    {
        var piece = Template("RoadTurn");
        Slab(piece.Transform);
        _t.Shape(piece.Transform, "Dot", PrimitiveType.Cylinder, C("#FFCC80"), new Vector3(0, 0.001f, 0), new Vector3(0.5f, 0.005f, 0.5f));
        float edge = HalfRoad + 0.15f;
        // Both edges are 0.6 longer than the road and reach 1.3 from the centre, so they overlap
        // at the outer corner near (-1.2, 1.2) and leave no gap there. The -z and +x sides stay
        // open for entry and exit.
        Edge(piece, "EdgeBack", new Vector3(-edge, 0, 0), new Vector3(0.3f, 0.8f, RoadSize + 0.6f));
        Edge(piece, "EdgeEnd", new Vector3(0, 0, edge), new Vector3(RoadSize + 0.6f, 0.8f, 0.3f));
        Cleanup(piece);
        return piece;
    }

    public GameObject Gem(AudioClip? sound, GameObject sparkle)
    {
        var gem = Template("Gem");
        // The visible cones hang under a child that spins and bobs, while the trigger sits on the
        // root and so keeps still.
        var spin = Group(gem.Transform, "Spin", new Vector3(0, 0.45f, 0));
        _t.Shape(spin.Transform, "Top", PrimitiveType.Cone, C("#EC407A"), new Vector3(0, 0.05f, 0), new Vector3(0.36f, 0.22f, 0.36f), glow: true);
        // The negative y scale turns this cone upside down; sharing the upper cone's position, the
        // two form a gem with a longer lower half.
        _t.Shape(spin.Transform, "Bottom", PrimitiveType.Cone, C("#F06292"), new Vector3(0, 0.05f, 0), new Vector3(0.36f, -0.32f, 0.36f), glow: true);
        // The last argument repeats the child's local height of 0.45, because the clip overwrites
        // that height.
        SpinAndBob(spin, 1.4f, 0.12f, 0.45f);
        Trigger(gem, new Vector3(0, 0.4f, 0), new Vector3(0.7f, 0.8f, 0.7f));
        var b = gem.AddComponent<ZIRBlock>();
        // One touch is worth 5 points, and removeAfterTouches = 1 keeps the gem from being
        // collected again.
        b.touchFunctions = [Touch("ChangeScore", "GameController", 5)];
        b.removeAfterTouches = 1;
        b.soundHit = sound;
        b.deathEffect = sparkle;
        Cleanup(gem);
        return gem;
    }

    /// <summary>A piece with no pick-up: the weighted list puts gems on some pieces only.</summary>
    public static GameObject Nothing()
    {
        var none = Template("NoPickup");
        // The empty copy has nothing to show or touch, so it is dropped after a tenth of a second
        // instead of waiting for distance.
        none.AddComponent<ZIRRemoveAfterTime>().removeAfter = 0.1f;
        return none;
    }

    public GameObject Tree(float size)
    {
        var tree = Template("Tree");
        _t.Shape(tree.Transform, "Trunk", PrimitiveType.Cylinder, C("#8D6E63"), new Vector3(0, 0.3f, 0), new Vector3(0.2f, 0.3f, 0.2f));
        // Only the crown and its highlight follow size; the trunk stays 0.6 high. The crown's
        // centre is at 1.15 for size 1 and at 2.0 for size 2.
        _t.Shape(tree.Transform, "Crown", PrimitiveType.Sphere, C("#43A047"), new Vector3(0, 0.85f * size + 0.3f, 0), new Vector3(0.9f, 1.0f, 0.9f) * size, shadow: true);
        _t.Shape(tree.Transform, "Shine", PrimitiveType.Sphere, C("#66BB6A"), new Vector3(-0.12f, 1.0f * size + 0.35f, -0.12f), new Vector3(0.5f, 0.5f, 0.5f) * size);
        var r = tree.AddComponent<ZIRRandomizeTransform>();
        r.rotationRangeY = new Vector2(0, 360);
        // With uniformScale on, only the x range is filled in, so copies vary in size without
        // being stretched.
        r.scaleRangeX = new Vector2(0.8f, 1.25f);
        r.uniformScale = true;
        Cleanup(tree);
        return tree;
    }

    /// <summary>A traffic cone: a crash for whatever runs into it.</summary>
    public GameObject Cone()
    {
        var cone = Template("Cone");
        _t.Box(cone.Transform, "Foot", C("#FF7043"), new Vector3(0, 0.03f, 0), new Vector3(0.5f, 0.06f, 0.5f));
        _t.Shape(cone.Transform, "Body", PrimitiveType.Cone, C("#FF7043"), new Vector3(0, 0.06f, 0), new Vector3(0.36f, 0.6f, 0.36f), shadow: true);
        _t.Shape(cone.Transform, "Band", PrimitiveType.Cylinder, C("#FFFFFF"), new Vector3(0, 0.3f, 0), new Vector3(0.24f, 0.05f, 0.24f));
        // The trigger is 0.4 wide against a foot of 0.5, so clipping the very rim of the foot
        // doesn't count as a crash.
        Trigger(cone, new Vector3(0, 0.3f, 0), new Vector3(0.4f, 0.6f, 0.4f));
        cone.AddComponent<ZIRBlock>().touchFunctions = [Touch("Die", "Player")];
        Cleanup(cone);
        return cone;
    }

    public GameObject Rock()
    {
        var rock = Template("Rock");
        // Stone and flower are only decoration: no trigger or touch function is added, so a rock
        // can't end the run.
        _t.Shape(rock.Transform, "Stone", PrimitiveType.Sphere, C("#B0BEC5"), new Vector3(0, 0.1f, 0), new Vector3(0.6f, 0.35f, 0.5f), shadow: true);
        _t.Shape(rock.Transform, "Flower", PrimitiveType.Sphere, C("#FFF176"), new Vector3(0.45f, 0.06f, 0.2f), new Vector3(0.14f, 0.1f, 0.14f));
        var r = rock.AddComponent<ZIRRandomizeTransform>();
        r.rotationRangeY = new Vector2(0, 360);
        r.scaleRangeX = new Vector2(0.7f, 1.3f);
        r.uniformScale = true;
        Cleanup(rock);
        return rock;
    }

    /// <summary>The meadow under the road: a big plane with a soft dotted texture that scrolls with the camera.</summary>
    public GameObject Ground(float y)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, y, 0);
        // Repeat wrapping is required by the 12 by 12 tiling below, which runs far past the
        // texture's 0 to 1 range.
        var tex = new Texture2D(64, 64) { Name = "Meadow", WrapMode = Host.Rendering.WrapMode.Repeat };
        for (int py = 0; py < 64; py++)
            for (int px = 0; px < 64; px++)
            {
                // Each 32-pixel cell measures from its centre at 16, giving a dot of radius 3. The
                // parity test keeps dots only in diagonal cells: pixel (16, 16) and (48, 48) are
                // dots, (48, 16) is in an odd cell and isn't.
                float dx = (px % 32) - 16f, dy = (py % 32) - 16f;
                bool dot = dx * dx + dy * dy < 9f && ((px / 32 + py / 32) & 1) == 0;
                tex.SetPixel(px, py, dot ? new Rgba32(255, 255, 255) : new Rgba32(222, 240, 226));
            }
        // Pixel writes are finished before Apply, which makes them take effect on the texture.
        tex.Apply();
        var plane = Primitives.Create(PrimitiveType.Plane, "Plane", new Material(Meadow) { MainTexture = tex, MainTextureScale = new Vector2(12, 12) });
        plane.Transform.SetParent(ground.Transform, false);
        plane.Transform.LocalScale = new Vector3(6, 1, 6);
        return ground;
    }

    public GameObject Vehicle(string name, Color body, Color roof, int style, GameObject crash)
    {
        // The tag is what the "Die" touches on edges and cones look for, so it must stay "Player".
        var v = new GameObject(name) { Tag = "Player" };
        var t = v.Transform;
        var model = Group(t, "Model");
        var m = model.Transform;
        // Length drives the body, wheel and lamp positions; style 0 is the short one, and any
        // value other than 0 or 1 ends up as the truck.
        float len = style == 0 ? 0.95f : 1.15f;
        _t.Box(m, "Body", body, new Vector3(0, 0.24f, 0), new Vector3(0.6f, 0.26f, len), shadow: true);
        switch (style)
        {
            case 0: // a little racer
                _t.Box(m, "Cabin", roof, new Vector3(0, 0.44f, -0.08f), new Vector3(0.48f, 0.18f, 0.48f));
                _t.Box(m, "Glass", C("#B3E5FC"), new Vector3(0, 0.44f, 0.17f), new Vector3(0.44f, 0.14f, 0.02f));
                _t.Box(m, "Spoiler", roof, new Vector3(0, 0.44f, -0.45f), new Vector3(0.56f, 0.04f, 0.12f));
                break;
            case 1: // a van
                _t.Box(m, "Box", roof, new Vector3(0, 0.55f, -0.08f), new Vector3(0.58f, 0.4f, 0.9f));
                _t.Box(m, "Glass", C("#B3E5FC"), new Vector3(0, 0.5f, 0.38f), new Vector3(0.5f, 0.2f, 0.02f));
                break;
            default: // an ice-cream truck
                // The truck's box is fixed white, so the roof colour has no effect for this style.
                _t.Box(m, "Box", C("#FFFFFF"), new Vector3(0, 0.58f, -0.12f), new Vector3(0.58f, 0.46f, 0.8f));
                _t.Shape(m, "Cone", PrimitiveType.Cone, C("#FFCC80"), new Vector3(0, 0.82f, -0.1f), new Vector3(0.2f, -0.25f, 0.2f));
                _t.Shape(m, "Scoop", PrimitiveType.Sphere, C("#F48FB1"), new Vector3(0, 0.9f, -0.1f), new Vector3(0.26f, 0.26f, 0.26f));
                break;
        }
        var wheels = new List<Transform>();
        foreach (float x in new[] { -0.31f, 0.31f })
            foreach (float z in new[] { -len * 0.32f, len * 0.32f })
            {
                // The group is what goes into the wheel list; the tyre's 90 degree tilt, which
                // lays the cylinder's axis along x, stays on the child, so turning the group
                // doesn't disturb it.
                var w = Group(m, "Wheel", new Vector3(x, 0.13f, z));
                _t.Shape(w.Transform, "Tyre", PrimitiveType.Cylinder, C("#263238"), Vector3.Zero, new Vector3(0.24f, 0.05f, 0.24f), new Vector3(0, 0, 90));
                wheels.Add(w.Transform);
            }
        _t.Shape(m, "Lamp", PrimitiveType.Cube, C("#FFF59D"), new Vector3(0, 0.26f, len / 2), new Vector3(0.4f, 0.06f, 0.02f), glow: true);
        var col = v.AddComponent<Host.Physics.BoxCollider>();
        col.Center = new Vector3(0, 0.35f, 0);
        // Both lengths, 0.95 and 1.15, exceed the cap, so each style gets the same 0.9 deep
        // collider, and it is narrower than the body too.
        col.Size = new Vector3(0.5f, 0.5f, Math.Min(len, 0.9f));
        var rb = v.AddComponent<Host.Physics.Rigidbody>();
        // Kinematic and without gravity, the body isn't moved by physics forces; its motion has to
        // come from script.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var p = v.AddComponent<ZIRPlayer>();
        p.wheels = wheels.ToArray();
        p.deathEffect = crash;
        p.speed = 3.2f;
        p.soundTurn = [Game.Art.Sound.SoundClips.Get("whoosh")];
        // Returned inactive, so the caller has to activate the vehicle it wants in play.
        v.SetActive(false);
        return v;
    }

    /// <summary>The crash: a burst of bits and a puff, tagged so a revive can clear it.</summary>
    public static GameObject Crash()
    {
        var fx = Template("Crash");
        fx.Tag = ZIRGameController.CrashTag;
        Burst(fx, C("#FFFFFF"), C("#FFB74D"), 30, 3.5f, 0.18f, 1.5f, 1.2f);
        // Four seconds outlasts the longest particle life of 1.2, so the burst isn't cut off.
        fx.AddComponent<ZIRRemoveAfterTime>().removeAfter = 4f;
        return fx;
    }

    public static GameObject Sparkle()
    {
        var fx = Template("Sparkle");
        Burst(fx, C("#F48FB1"), C("#FFFFFF"), 14, 2.2f, 0.12f, 0.3f);
        // Burst's default life is 0.8 seconds, so the sparkle has faded before removal at 1.2.
        fx.AddComponent<ZIRRemoveAfterTime>().removeAfter = 1.2f;
        return fx;
    }

    /// <summary>The level-up balloon over the vehicle: a pop-up text ("Base/Text") that faces the camera.</summary>
    public GameObject MessageBalloon(Quaternion facing)
    {
        var msg = new GameObject("Message");
        var b = Group(msg.Transform, "Base", new Vector3(0, 1.2f, 0));
        // Zero scale keeps the balloon invisible until the clip plays.
        b.Transform.LocalScale = Vector3.Zero;
        var text = Group(b.Transform, "Text");
        var mesh = text.AddComponent<TextMesh>();
        mesh.Text = "";
        mesh.FontSize = 64;
        mesh.CharacterSize = 0.1f;
        mesh.Anchor = TextAnchor.MiddleCenter;
        mesh.Alignment = TextAlignment.Center;
        mesh.Color = C("#7E57C2");
        msg.Transform.Rotation = facing;
        msg.AddComponent<ZIRLockRotation>();
        var clip = new AnimationClip("Pop") { WrapMode = Host.Animation.WrapMode.Once };
        // The scale overshoots to 1.25 at 0.2 s, settles at 1, holds until 1.3 s and is back to
        // zero at 1.6 s, so the balloon hides itself. The path "Base" must match the child's name.
        foreach (var axis in new[] { "x", "y", "z" })
            clip.SetCurve("Base", typeof(Transform), "localScale." + axis, new AnimationCurve(
                new Keyframe(0, 0), new Keyframe(0.2f, 1.25f), new Keyframe(0.35f, 1f), new Keyframe(1.3f, 1f), new Keyframe(1.6f, 0)));
        clip.SetCurve("Base", typeof(Transform), "localPosition.y", AnimationCurve.Linear(0, 1.0f, 1.6f, 1.8f));
        var anim = msg.AddComponent<Host.Animation.Animation>();
        anim.AddClip(clip);
        anim.Clip = clip;
        // The caller fills in the text, which starts empty, and plays the clip for each message.
        anim.PlayAutomatically = false;
        return msg;
    }
}
