/*
 * Assembles a complete pet object from a spec (proportions, plan, features) and a look (colours,
 * scales). The PetModels overloads resolve those two and hand them to a fresh PetBuilder, whose
 * Build makes the body, face, ears, tail and extras in that order, then the colliders and
 * components. The steps pass their results on through the builder's fields, so each relies on the
 * ones before it. PetModel stays on the root as the record of what was made. Sizes are laid out at
 * scale 1 with the ground at y = 0, and the root is scaled at the very end.
 */
using System.Numerics;
using Game.Art.Anim;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Physics;
using Host.Rendering;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Art.Pets;

/// <summary>
/// Builds pet models from the body-plan kit: a bone tree that every clip understands (<see cref="PetBones"/>),
/// shared low-poly meshes placed and coloured per kind and per individual, the touch colliders on the layer
/// "PlayerAni", a "CameraTarget" at head height, a voice source, the eyelid blend-shape stand-in, a blob shadow and
/// an animator running "PlayerAnimator".
/// </summary>
public static class PetModels
{
    /// <summary>
    /// BuildColliders writes these names out again as literals, in the same order, so a renamed
    /// collider has to change in both places.
    /// </summary>
    public static readonly string[] ColliderNames = ["Head", "Head2", "Belly", "Belly2", "LeftFeet", "RightFeet"];

    /// <summary>Blend-shape stand-in indices on the head's renderer (<see cref="PetModel.BlendShapes"/>).</summary>
    public const int ShapeTongue = 0, ShapeBlushL = 1, ShapeBlushR = 2, ShapeNose = 3, ShapeEyeClose = 4;

    public static int KindCount => PetSpecs.KindCount;

    /// <summary>How many individual pets (skins and proportions) a kind offers.</summary>
    public static int IndividualCount(PlayerType kind) => PetSpecs.Get(kind).Looks.Length;

    /// <summary>
    /// A new pet of <paramref name="kind"/> (the pet-kind number 0..21); <paramref name="individual"/> picks the skin,
    /// wrapping around <see cref="IndividualCount"/>. The root stands on the ground at the origin, facing +Z.
    /// </summary>
    public static GameObject Build(PlayerType kind, int individual = 0)
    {
        var spec = PetSpecs.Get(kind);
        int n = spec.Looks.Length;
        // The remainder keeps its sign in C#, so adding n and taking it again brings negatives
        // into range: with 3 looks, -1 gives -1, then 2, and picks the last look. A spec with no
        // looks would throw here, as n would be 0.
        var look = spec.Looks[((individual % n) + n) % n];
        var b = new PetBuilder(spec, look);
        // Passes the wrapped number, so the index recorded on the model is a valid index into the
        // kind's looks.
        return b.Build(kind, ((individual % n) + n) % n);
    }

    /// <summary>
    /// A pet of <paramref name="kind"/> with an explicit <paramref name="look"/>; with <paramref name="template"/> the
    /// root is a template (outside the scene, no hooks) that scenes instantiate.
    /// </summary>
    public static GameObject Build(PlayerType kind, PetLook look, int individual, bool template)
    {
        ArgumentNullException.ThrowIfNull(look);
        // Here individual is only recorded on the model, unwrapped; the look given decides the
        // appearance.
        return new PetBuilder(PetSpecs.Get(kind), look).Build(kind, individual, template);
    }

    /// <summary>A model from an adjusted spec (the wild animals: a kind's parts on other proportions or plan).</summary>
    public static GameObject Build(PetSpec spec, PetLook look, PlayerType kind, bool template)
    {
        ArgumentNullException.ThrowIfNull(spec);
        ArgumentNullException.ThrowIfNull(look);
        // The shape comes from the spec passed in, while kind still selects the coats and is what
        // the model reports. The individual is recorded as 0.
        return new PetBuilder(spec, look).Build(kind, 0, template);
    }

    /// <summary>
    /// The coats that go through one material for a kind: the child that carries it and the look's colours in
    /// palette order (husky "player_skin", wolf "WolfMesh", horse "Horse2 LOD" and its hair "Hair LOD1").
    /// </summary>
    public static IReadOnlyList<(string Skin, Color[] Palette)> Coats(PlayerType kind, PetLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        var legs = look.Legs ?? look.Main;
        // The order of colours differs by kind: husky and wolf put the legs fourth, the horse puts
        // them third and repeats the main colour. Kinds not listed return an empty list, so their
        // build gets no coat groups and BindCoats has nothing to do.
        return kind switch
        {
            PlayerType.Husky => [("player_skin", [look.Main, look.Second, look.Accent, legs])],
            PlayerType.Wolf => [("WolfMesh", [look.Main, look.Second, look.Accent, legs])],
            PlayerType.Horse => [("Horse2 LOD", [look.Main, look.Second, legs, look.Main]), ("Hair LOD1", [look.Accent])],
            _ => [],
        };
    }

    /// <summary>Per-kind yaw of the idle spot (degrees about Y) so that the pet shows its shape to a camera in front of it.</summary>
    public static float FacingYaw(PlayerType kind) => PetSpecs.Get(kind).Facing;
}

/// <summary>What the builder put on a pet, for the scene builder and tests.</summary>
public sealed class PetModel : Behaviour
{
    public PlayerType Kind { get; internal set; }
    /// <summary>
    /// Wrapped into the look range when the pet was built from kind and number, otherwise stored
    /// exactly as the caller gave it.
    /// </summary>
    public int Individual { get; internal set; }
    public string LookName { get; internal set; } = "";
    /// <summary>
    /// The look's main colour, which need not be the colour of the head: bipeds without the Monkey
    /// feature and beaked birds have heads in the second colour.
    /// </summary>
    public Color MainColor { get; internal set; }
    /// <summary>The head renderer whose part shapes close the eyes (shape 4), show the tongue (0), blush (1, 2), flare the nose (3).</summary>
    public SkinnedMeshRenderer BlendShapes { get; internal set; } = null!;
    public AudioSource Voice { get; internal set; } = null!;
    public Animator Animator { get; internal set; } = null!;
    /// <summary>
    /// A child of the root at the height of the skull bone, so it scales with the root but does not
    /// follow the head when a clip moves it.
    /// </summary>
    public Transform CameraTarget { get; internal set; } = null!;
    /// <summary>Height of the top of the head above the root, in the root's scaled units.</summary>
    public float Height { get; internal set; }
}

/// <summary>
/// Holds the state of one pet under construction. Build it once per instance: the kit's coat groups
/// stay filled and the bone fields still point at the first pet, so a second Build would mix the
/// two. Each PetModels overload creates a new builder for this reason.
/// </summary>
internal sealed class PetBuilder
{
    /// <summary>
    /// The spec after the look's head and leg scales are applied, so measurements taken from here
    /// already fit the individual.
    /// </summary>
    private readonly PetSpec _s;
    private readonly PetLook _l;
    private readonly PetFeature _f;
    private readonly PartKit _k = new();
    private static readonly Color EyeDark = Color.Hex("#1A1414");
    private static readonly Color Shine = Color.Hex("#FFFFFF");
    private static readonly Color MouthDark = Color.Hex("#6A1E26");
    private static readonly Color Tongue = Color.Hex("#E86A7A");
    private static readonly Color Blush = Color.Hex("#F79AAA");
    private static readonly Color Horn = Color.Hex("#EDE2C8");
    private static readonly Color Hoof = Color.Hex("#3A302A");

    /// <summary>
    /// The bones are set by the body step, except the jaw, which BuildFace adds. They are null
    /// until then, although their types do not say so.
    /// </summary>
    private Transform _root = null!, _body = null!, _torso = null!, _breath = null!, _neck = null!, _head = null!, _jaw = null!;
    private Transform _torsoMesh = null!, _headMesh = null!;
    private SkinnedMeshRenderer _skin = null!;
    /// <summary>
    /// Heights above the root before scaling: _hipH is that of the torso bone, _headY that of the
    /// skull bone. The body step computes both by adding up bone offsets, so they must change along
    /// with those offsets.
    /// </summary>
    private float _hipH, _headY;
    /// <summary>
    /// Half the skull's width, height and depth, set at the start of BuildFace and needed by the
    /// ears' successors: extras, forehead stripes and the face collider.
    /// </summary>
    private Vector3 _headHalf;

    public PetBuilder(PetSpec spec, PetLook look)
    {
        // young and stocky individuals differ in proportion, not only in colour
        _s = spec with { HeadSize = spec.HeadSize * look.HeadScale, LegLen = spec.LegLen * look.LegScale };
        _l = look;
        // Removal is applied last, so a feature named in both Add and Remove ends up absent, even
        // if the spec has it.
        _f = (spec.Features | look.Add) & ~look.Remove;
    }

    /// <summary>
    /// True when at least one of the given flags is set, which matters if a combined value is
    /// passed.
    /// </summary>
    private bool Has(PetFeature f) => (_f & f) != 0;
    private Color Main => _l.Main;
    private Color Second => _l.Second;
    private Color Accent => _l.Accent;
    private Color LegColour => _l.Legs ?? Main;
    /// <summary>
    /// Nearly the whole face is laid out in fractions of this size, so a look with a larger head
    /// scale enlarges eyes, ears and nose in step with the skull.
    /// </summary>
    private float H => _s.HeadSize;

    public GameObject Build(PlayerType kind, int individual, bool template = false)
    {
        // The layer is looked up by name on the next line, so it has to be registered first.
        GameLayers.Register();
        int layer = Layers.NameToLayer(GameLayers.PlayerAniName);
        var go = template ? GameObject.CreateTemplate(_s.Kind + " " + _l.Name) : new GameObject(_s.Kind + " " + _l.Name);
        _root = go.Transform;
        // The groups have to be in the kit before the first part is made, because parts are
        // gathered into them as the body goes up and BindCoats reads them at the end.
        foreach (var (skin, palette) in PetModels.Coats(kind, _l)) _k.Coats.Add(new CoatGroup(skin, palette));
        _body = PartKit.Bone(_root, "Body", Vector3.Zero);

        switch (_s.Plan)
        {
            case BodyPlan.Quadruped: BuildQuadruped(); break;
            default: BuildUpright(); break;
        }
        // The face comes before the extras because it sets _headHalf and creates "m_nose", which
        // the nose ring looks up by name. The ears and tail need only the bones from the body
        // step.
        BuildFace();
        BuildEars();
        BuildTail();
        BuildFeatures();
        // Runs after the last part is made, so that late parts are bound too, and after the
        // lookups by part name, because it renames the first part of a coat.
        BindCoats();
        var colliders = BuildColliders(layer);

        var model = go.AddComponent<PetModel>();
        model.Kind = kind;
        model.Individual = individual;
        model.LookName = _l.Name;
        model.MainColor = Main;
        model.BlendShapes = _skin;

        // The depth is a difference of world positions used as a local offset. That holds only
        // while the root's scale is still 1; scaling the root first would apply the scale twice.
        var target = PartKit.Bone(_root, "CameraTarget", new Vector3(0, _headY, _head.Position.Z - _root.Position.Z));
        model.CameraTarget = target;
        model.Height = _headY + H * 0.5f;

        var voice = go.AddComponent<AudioSource>();
        // The source starts silent; PetLipSync reads loudness from audio sources that are playing,
        // so the jaw stays at rest until something is played.
        voice.PlayOnAwake = false;
        model.Voice = voice;

        go.AddComponent<BlobShadow>().Opacity = 0.4f;
        // Setting the jaw here means PetLipSync does not search for it by name when it starts.
        go.AddComponent<PetLipSync>().Jaw = _jaw;
        _ = colliders;

        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = PetAnimators.PlayerAnimator;
        model.Animator = animator;

        // The kind's scale and the individual's size multiply: 1.2 and 0.5 give 0.6. Children
        // inherit this from the root, but Height is a plain number and has to be multiplied by
        // hand below.
        float scale = _s.Scale * _l.Size;
        _root.LocalScale = new Vector3(scale);
        model.Height *= scale;
        return go;
    }

    /// <summary>The first part of each coat carries its material under the coat's name; the others draw with it.</summary>
    private void BindCoats()
    {
        foreach (var coat in _k.Coats)
        {
            // A group can stay empty if the pet has no part in its colours; taking its first part
            // would then throw.
            if (coat.Parts.Count == 0) continue;
            var skin = coat.Parts[0];
            // The coat's name replaces the part's own, so after this the part can no longer be
            // found as, say, "m_torso".
            skin.GameObject.Name = coat.SkinName;
            for (int i = 1; i < coat.Parts.Count; i++) coat.Parts[i].MaterialSource = skin;
        }
    }

    // ---------------------------------------------------------------- bodies

    private void BuildQuadruped()
    {
        float len = _s.BodyLen, w = _s.BodyW, h = _s.BodyH, legR = _s.LegR;
        // The hip lies above the leg length because the legs start inside the body. With LegLen
        // 0.3 and a body height of 0.4 the torso is at 0.44, the leg pivots 0.06 lower at 0.38,
        // and drop is 0.38, which puts the feet at 0.
        _hipH = _s.LegLen + h * 0.35f;
        _torso = PartKit.Bone(_body, "Torso", new Vector3(0, _hipH, 0));
        // The trunk's shapes hang on Breath, while legs, neck and tail hang on Torso. A clip can
        // therefore swell Breath without stretching or moving the limbs.
        _breath = PartKit.Bone(_torso, "Breath", Vector3.Zero);
        _torsoMesh = _k.Part(_breath, "m_torso", PetMeshes.Sphere, Main, Vector3.Zero, new Vector3(w, h, len));
        // a fuller chest and haunch keep the silhouette from reading as a sausage
        _k.Part(_breath, "m_chest", PetMeshes.Sphere, Main, new Vector3(0, h * 0.06f, len * 0.28f), new Vector3(w * 1.04f, h * 1.02f, len * 0.5f));
        _k.Part(_breath, "m_haunch", PetMeshes.Sphere, Main, new Vector3(0, h * 0.02f, -len * 0.28f), new Vector3(w * 1.02f, h * 0.98f, len * 0.45f));
        if (Has(PetFeature.ChestPatch))
            _k.Part(_breath, "m_chestPatch", PetMeshes.Round, Second, new Vector3(0, -h * 0.05f, len * 0.43f), new Vector3(w * 0.7f, h * 0.8f, len * 0.18f));

        float legY = -h * 0.15f;
        // The distance from a leg's pivot to the ground. BuildColliders works out the same value
        // again for the feet, so a change to legY must be repeated there.
        float drop = _hipH + legY;
        foreach (var (name, x, z, front) in new[] { ("LegFL", -1f, 1f, true), ("LegFR", 1f, 1f, true), ("LegBL", -1f, -1f, false), ("LegBR", 1f, -1f, false) })
        {
            // The signs place each leg: x is -1 on the left and 1 on the right, z is 1 at the
            // front, since the pet faces +Z. The last value chooses a shoulder or a thigh.
            var leg = PartKit.Bone(_torso, name, new Vector3(x * w * 0.3f, legY, z * len * 0.3f));
            if (!front) _k.Part(leg, "m_thigh", PetMeshes.Round, Main, new Vector3(0, h * 0.1f, 0), new Vector3(legR * 3.2f, h * 0.75f, legR * 4.2f));
            else _k.Part(leg, "m_shoulder", PetMeshes.Round, Main, new Vector3(0, h * 0.12f, 0), new Vector3(legR * 2.8f, h * 0.6f, legR * 3.2f));
            // The limb ends one leg radius above the ground, and the hoof or paw fills the rest.
            _k.Limb(leg, "m_leg", LegColour, new Vector3(0, 0, 0), new Vector3(0, -drop + legR, 0), legR);
            if (Has(PetFeature.Hooves))
                _k.Part(leg, "m_hoof", PetMeshes.Cylinder, Hoof, new Vector3(0, -drop + legR * 0.5f, 0.005f), new Vector3(legR * 2.3f, legR * 0.5f, legR * 2.3f));
            else
                _k.Part(leg, "m_paw", PetMeshes.Ball, LegColour, new Vector3(0, -drop + legR * 0.7f, legR * 0.5f), new Vector3(legR * 2.5f, legR * 1.5f, legR * 3.2f));
        }

        float tilt = _s.NeckTilt * Maths.Deg2Rad;
        _neck = PartKit.Bone(_torso, "Neck", new Vector3(0, h * 0.22f, len * 0.4f));
        // Tilt is measured from upright: 0 degrees points the neck straight up, 90 straight
        // forward. With a length of 0.4, 60 degrees gives 0.2 up and about 0.35 forward.
        var end = new Vector3(0, MathF.Cos(tilt) * _s.NeckLen, MathF.Sin(tilt) * _s.NeckLen);
        _k.Limb(_neck, "m_neck", Main, new Vector3(0, -h * 0.1f, -0.02f), end, H * _s.NeckR);
        // Necks of 0.12 or shorter get no throat patch, even when the chest has one.
        if (Has(PetFeature.ChestPatch) && _s.NeckLen > 0.12f)
            _k.Limb(_neck, "m_throat", Second, new Vector3(0, -h * 0.12f, 0.05f), end * 0.75f + new Vector3(0, -H * 0.1f, H * 0.06f), H * 0.2f);
        _head = PartKit.Bone(_neck, "Skull", end + new Vector3(0, H * 0.12f, H * 0.05f));
        // Sums the heights of the torso, neck and skull bones set above. The camera target and the
        // model's height depend on it, so a moved bone must be matched here.
        _headY = _hipH + h * 0.22f + end.Y + H * 0.12f;
    }

    /// <summary>
    /// Builds the sitter, bird, penguin and biped plans. It uses the same bone names as the
    /// quadruped, so arms, wings and flippers are the front legs as far as clips are concerned.
    /// BodyLen serves as the depth of the trunk from front to back.
    /// </summary>
    private void BuildUpright()
    {
        float w = _s.BodyW, h = _s.BodyH, d = _s.BodyLen, legR = _s.LegR;
        bool sitter = _s.Plan == BodyPlan.Sitter;
        bool bird = _s.Plan is BodyPlan.Bird;
        bool penguin = _s.Plan is BodyPlan.Penguin;
        // A sitter's legs point forward, so the leg length does not raise its body; further down
        // it becomes the length of the foot instead. The other plans stand on LegLen plus one
        // radius.
        _hipH = sitter ? legR * 1.2f : _s.LegLen + legR;
        _torso = PartKit.Bone(_body, "Torso", new Vector3(0, _hipH, 0));
        _breath = PartKit.Bone(_torso, "Breath", Vector3.Zero);
        Color torsoColour = _s.Plan == BodyPlan.Biped ? Main : Main;
        // A bird's trunk leans by 12 degrees. The belly patch below has the same lean, otherwise
        // it would sink into the trunk at one end.
        _torsoMesh = _k.Part(_breath, "m_torso", PetMeshes.Sphere, torsoColour, new Vector3(0, h * 0.45f, 0), new Vector3(w, h, d), bird ? new Vector3(12, 0, 0) : default);
        if (sitter) _k.Part(_breath, "m_seat", PetMeshes.Round, Main, new Vector3(0, h * 0.2f, -d * 0.02f), new Vector3(w * 1.1f, h * 0.55f, d * 1.08f));
        if (Has(PetFeature.ChestPatch) || penguin || bird)
        {
            Color patch = Second;
            var p = _k.Part(_breath, "m_belly", PetMeshes.Sphere, patch, new Vector3(0, h * (penguin ? 0.4f : 0.42f), d * (penguin ? 0.2f : 0.2f)),
                new Vector3(w * (penguin ? 0.82f : 0.7f), h * (penguin ? 0.86f : 0.72f), d * 0.72f), bird ? new Vector3(12, 0, 0) : default);
            // The test is on the look's name, so renaming the "Parrot" look would hide its belly.
            // The part still exists and is only switched off.
            if (bird && _l.Name != "Parrot") p.GameObject.SetActive(false); // eagles are dark all over below the white head
        }
        // A biped without the Monkey feature is a clothed figure, and the palette changes meaning:
        // Second is the skin of head and hands, Main the sleeves, Accent the belt and legs, and
        // the leg colour the shoes.
        if (_s.Plan == BodyPlan.Biped && !Has(PetFeature.Monkey))
        {
            // collar and belt of the outfit
            _k.Part(_breath, "m_collar", PetMeshes.Torus, Second, new Vector3(0, h * 0.92f, 0), new Vector3(w * 0.42f, h * 0.3f, d * 0.6f));
            _k.Part(_breath, "m_belt", PetMeshes.Round, Accent, new Vector3(0, h * 0.02f, 0), new Vector3(w * 0.96f, h * 0.22f, d * 0.98f));
        }

        // arms, wings or flippers
        foreach (var (name, s) in new[] { ("LegFL", -1f), ("LegFR", 1f) })
        {
            // The pivot is at shoulder height, and wings, flippers and arms all hang down from it,
            // so turning the bone swings the whole limb.
            var arm = PartKit.Bone(_torso, name, new Vector3(s * w * (bird ? 0.42f : 0.4f), h * (bird ? 0.75f : 0.72f), bird ? -d * 0.05f : 0.02f));
            if (bird)
                _k.Part(arm, "m_wing", PetMeshes.Round, Main, new Vector3(s * 0.03f, -h * 0.38f, -d * 0.12f), new Vector3(0.09f, h * 0.9f, d * 0.85f), new Vector3(18, 0, s * 8));
            else if (penguin)
                _k.Part(arm, "m_flipper", PetMeshes.Round, Main, new Vector3(s * 0.04f, -h * 0.28f, 0), new Vector3(0.07f, h * 0.6f, d * 0.42f), new Vector3(0, 0, s * 14));
            else
            {
                bool monkey = Has(PetFeature.Monkey);
                // a monkey's arms hang to its knees
                float armLen = h * (sitter ? 0.55f : monkey ? 1.2f : 0.75f);
                Color sleeve = _s.Plan == BodyPlan.Biped ? Main : LegColour;
                var tip = new Vector3(s * 0.06f, -armLen, 0.08f);
                _k.Limb(arm, "m_arm", sleeve, Vector3.Zero, tip, legR * (sitter ? 1.0f : 0.85f));
                Color hand = _s.Plan == BodyPlan.Biped ? Second : Has(PetFeature.Gloves) ? Accent : LegColour;
                float hs = Has(PetFeature.Gloves) ? 2.8f : 2.1f;
                // The hand is centred on the arm's tip. Gloves raise its size from 2.1 to 2.8 leg
                // radii and, on plans other than biped, change its colour to the accent.
                _k.Part(arm, "m_hand", PetMeshes.Ball, hand, tip, new Vector3(legR * hs, legR * hs, legR * hs));
            }
        }

        // legs
        foreach (var (name, s) in new[] { ("LegBL", -1f), ("LegBR", 1f) })
        {
            // A sitter's leg pivot is raised by 0.12 of the body height, so ground level within
            // the bone is at -_hipH - h * 0.12. The foot below and the feet colliders both allow
            // for this.
            var leg = PartKit.Bone(_torso, name, new Vector3(s * w * (sitter ? 0.3f : 0.22f), sitter ? h * 0.12f : 0f, 0));
            if (sitter)
            {
                _k.Part(leg, "m_thigh", PetMeshes.Round, LegColour, new Vector3(s * 0.02f, 0, d * 0.12f), new Vector3(legR * 3.2f, legR * 3.2f, legR * 4.2f));
                // The centre is 0.75 leg radii above the ground, half of the foot's 1.5 radii of
                // height, so the sole rests on it.
                _k.Part(leg, "m_foot", PetMeshes.Round, LegColour, new Vector3(s * 0.02f, -_hipH - h * 0.12f + legR * 0.75f, d * 0.32f + _s.LegLen * 0.25f),
                    new Vector3(legR * 2.2f, legR * 1.5f, _s.LegLen));
            }
            else if (bird)
            {
                _k.Limb(leg, "m_leg", LegColour, Vector3.Zero, new Vector3(0, -_hipH + legR, 0.02f), legR);
                // Three talons from one ankle point, ending at x = -0.05, 0 and 0.05.
                for (int t = -1; t <= 1; t++)
                    _k.Spike(leg, "m_talon", LegColour, new Vector3(0, -_hipH + legR, 0.02f), new Vector3(t * 0.05f, -_hipH + 0.01f, 0.1f), legR * 0.7f);
            }
            else if (penguin)
            {
                // A penguin has no visible leg, only a foot, raised by half its height of 0.05.
                _k.Part(leg, "m_foot", PetMeshes.Round, LegColour, new Vector3(0, -_hipH + 0.025f, 0.08f), new Vector3(0.14f, 0.05f, 0.22f));
            }
            else if (Has(PetFeature.Monkey))
            {
                // furry legs on bare, pale feet
                _k.Limb(leg, "m_leg", Main, Vector3.Zero, new Vector3(0, -_hipH + legR * 1.2f, 0), legR * 1.1f);
                _k.Part(leg, "m_foot", PetMeshes.Round, LegColour, new Vector3(0, -_hipH + legR * 0.7f, legR * 0.9f), new Vector3(legR * 2.4f, legR * 1.4f, legR * 4.2f));
            }
            else
            {
                _k.Limb(leg, "m_leg", Accent, Vector3.Zero, new Vector3(0, -_hipH + legR * 1.2f, 0), legR * 1.1f);
                _k.Part(leg, "m_shoe", PetMeshes.Round, LegColour, new Vector3(0, -_hipH + legR * 0.8f, legR * 0.7f), new Vector3(legR * 2.6f, legR * 1.8f, legR * 4f));
            }
        }

        float neckY = h * (penguin ? 0.78f : 0.9f);
        _neck = PartKit.Bone(_torso, "Neck", new Vector3(0, neckY, bird ? d * 0.08f : 0));
        if (bird) _k.Limb(_neck, "m_neck", Second, new Vector3(0, -0.04f, 0), new Vector3(0, H * 0.35f, 0.02f), H * 0.3f);
        float up = penguin ? H * 0.3f : H * (bird ? 0.55f : 0.42f);
        _head = PartKit.Bone(_neck, "Skull", new Vector3(0, up, bird ? 0.04f : 0.01f));
        // As for the quadruped, this adds up the bone offsets above and must follow them if they
        // change.
        _headY = _hipH + neckY + up;
    }

    // ---------------------------------------------------------------- head

    private static float SurfaceZ(Vector3 half, float x, float y)
    {
        // Solves the ellipsoid equation for depth, which finds the point on the skull's front at a
        // given x and y. For half sizes 0.5, 0.47 and 0.5, the point (0.2, 0.1) leaves k at about
        // 0.79 and a depth of about 0.45.
        float k = 1f - (x * x) / (half.X * half.X) - (y * y) / (half.Y * half.Y);
        // The lower limit of 0.02 covers points beyond the skull's outline, where k turns negative
        // and the root would be NaN; they get about 0.14 of the half depth.
        return half.Z * MathF.Sqrt(MathF.Max(0.02f, k));
    }

    private void BuildFace()
    {
        bool monkey = Has(PetFeature.Monkey);
        bool human = _s.Plan == BodyPlan.Biped && !monkey;
        bool beak = Has(PetFeature.Beak);
        // Only the bird plan turns a beaked head to the second colour; a penguin's head keeps the
        // main one.
        Color headColour = human ? Second : beak && _s.Plan == BodyPlan.Bird ? Second : Main;
        _headHalf = new Vector3(H * 0.5f, H * 0.47f, H * _s.HeadLen * 0.5f);

        // the head carries the blend-shape stand-in renderer
        var headGo = new GameObject("m_head");
        headGo.Transform.SetParent(_head, false);
        // The sphere mesh is one unit across, so the scale is the full size, twice the half
        // extents.
        headGo.Transform.LocalScale = _headHalf * 2f;
        var skin = _skin = headGo.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = PetMeshes.Sphere;
        skin.SharedMaterial = _k.Mat(headColour);
        // This renderer is not made through Part, so it is offered to the coat groups explicitly,
        // with a setter through which the kit can give it another mesh.
        _k.Coat(skin, PetMeshes.Sphere, headColour, m => skin.SharedMesh = m);
        _headMesh = headGo.Transform;
        // cheeks widen the face a little
        _k.Part(_head, "m_cheeks", PetMeshes.Sphere, headColour, new Vector3(0, -H * 0.12f, H * _s.HeadLen * 0.08f), new Vector3(H * 1.06f, H * 0.7f, H * _s.HeadLen * 0.86f));

        float mz = _s.MuzzleLen, mw = _s.MuzzleW;
        float front = _headHalf.Z;
        Vector3 noseAt;
        Color muzzleColour = Has(PetFeature.FaceMask) || _s.Plan is BodyPlan.Sitter ? Second : Main;
        // The front of the face has four forms, tested in this order: beak, muzzle longer than
        // 0.01, monkey, flat. A beak wins even if the spec has a muzzle length. Each branch must
        // set noseAt and leave a part that the lookup after them can find; the jaw position
        // repeats the same order of tests.
        if (beak)
        {
            var a = new Vector3(0, -H * 0.02f, front * 0.8f);
            _k.Spike(_head, "m_beak", _s.Nose, a, a + new Vector3(0, -H * (_s.Plan == BodyPlan.Bird ? 0.14f : 0.04f), mz + H * 0.12f), mw * 0.75f);
            if (_s.Plan == BodyPlan.Bird)
                _k.Part(_head, "m_beakBase", PetMeshes.Ball, _s.Nose, a + new Vector3(0, 0, 0.01f), new Vector3(mw * 1.5f, mw * 1.2f, mw * 1.4f));
            noseAt = a + new Vector3(0, 0, mz);
        }
        else if (mz > 0.01f)
        {
            var mc = new Vector3(0, -H * 0.14f, front * 0.72f + mz * 0.3f);
            _k.Part(_head, "m_muzzle", PetMeshes.Sphere, muzzleColour, mc, new Vector3(mw, mw * 0.72f, mz + H * 0.15f));
            noseAt = mc + new Vector3(0, mw * 0.22f, (mz + H * 0.15f) * 0.47f);
            float ns = Has(PetFeature.BigNose) ? 2.2f : 1f;
            // A trunk takes the place of the nose, so "m_nose" does not exist on such a pet and
            // code that looks for it needs a fallback.
            if (!Has(PetFeature.Trunk))
                _k.Part(_head, "m_nose", PetMeshes.Ball, _s.Nose, noseAt, new Vector3(mw * 0.42f * ns, mw * 0.3f * ns, mw * 0.28f * ns));
        }
        else if (monkey)
        {
            // a pale heart of a face round the eyes and a rounded muzzle below, the nostrils on its top
            _k.Part(_head, "m_faceMask", PetMeshes.Sphere, Second, new Vector3(0, H * 0.05f, front * 0.48f), new Vector3(H * 0.86f, H * 0.62f, front * 1.02f));
            var snout = new Vector3(0, -H * 0.17f, front * 0.7f);
            _k.Part(_head, "m_muzzle", PetMeshes.Sphere, Second, snout, new Vector3(H * 0.62f, H * 0.4f, front * 0.7f));
            noseAt = snout + new Vector3(0, H * 0.09f, front * 0.33f);
            _k.Part(_head, "m_nose", PetMeshes.Ball, Accent, noseAt, new Vector3(H * 0.1f, H * 0.05f, H * 0.05f));
        }
        else
        {
            // flat faces (children): a small nose and nothing else in front
            noseAt = new Vector3(0, -H * 0.06f, front * 0.97f);
            _k.Part(_head, "m_nose", PetMeshes.Ball, _s.Nose, noseAt, new Vector3(H * 0.08f, H * 0.07f, H * 0.06f));
        }
        // Picks the part that the Nose shape will flare: the nose if there is one, the beak on
        // beaked pets, the muzzle where a trunk replaced the nose.
        var nose = _head.Find("m_nose") ?? _head.Find("m_beak") ?? _head.Find("m_muzzle")!;

        // mouth: a dark inside under the muzzle and a hinged jaw
        float jawZ = beak ? front * 0.78f : mz > 0.01f ? front * 0.62f : monkey ? front * 0.95f : front * 0.82f;
        float jawY = beak ? -H * 0.08f : mz > 0.01f ? -H * 0.24f : monkey ? -H * 0.24f : -H * 0.22f;
        // The width is at least 0.16 of the head, so a face with a very narrow muzzle still has a
        // mouth opening.
        _k.Part(_head, "m_mouth", PetMeshes.Ball, MouthDark, new Vector3(0, jawY + H * 0.02f, jawZ + mz * 0.2f), new Vector3(MathF.Max(mw * 0.7f, H * 0.16f), H * 0.08f, mz * 0.6f + H * 0.1f));
        // The jaw's parts are children of this bone and reach forward from it, so turning it about
        // X opens the mouth. The hinge is set slightly behind the mouth.
        _jaw = PartKit.Bone(_head, "Jaw", new Vector3(0, jawY, jawZ - H * 0.05f));
        Color jawColour = beak ? _s.Nose : human || monkey ? Second : muzzleColour;
        if (beak)
            _k.Spike(_jaw, "m_lowerBeak", jawColour, new Vector3(0, 0, H * 0.05f), new Vector3(0, -H * 0.02f, mz + H * 0.1f), mw * 0.55f);
        else if (mz > 0.01f)
            _k.Part(_jaw, "m_chin", PetMeshes.Round, jawColour, new Vector3(0, -H * 0.02f, mz * 0.45f + H * 0.08f), new Vector3(mw * 0.8f, mw * 0.34f, mz * 0.85f + H * 0.1f));
        else
            _k.Part(_jaw, "m_lip", PetMeshes.Ball, MouthDark, new Vector3(0, 0, H * 0.06f), new Vector3(H * 0.16f, H * 0.05f, H * 0.05f));
        var tongue = _k.Part(_jaw, "m_tongue", PetMeshes.Ball, Tongue, new Vector3(0, H * 0.02f, mz * 0.6f + H * 0.1f), new Vector3(mw * 0.4f, H * 0.03f, mz * 0.5f + H * 0.05f));
        // Shrunk to a fiftieth to hide it. The Tongue shape's target multiplies by 50, and 0.02
        // times 50 is 1, the full size, so the two numbers must change together.
        tongue.LocalScale *= 0.02f;

        // eyes sit on the front of the skull; each has a shine
        float ex = H * (beak ? 0.26f : 0.2f), ey = H * (human ? 0.02f : monkey ? 0.06f : 0.1f);
        // Eye depth follows the curve of the skull, so larger heads or wider-set eyes still have
        // them on the surface.
        float ez = SurfaceZ(_headHalf, ex, ey);
        float er = H * (_s.Plan is BodyPlan.Sitter or BodyPlan.Biped or BodyPlan.Penguin ? 0.18f : 0.165f);
        if (Has(PetFeature.EyePatches))
            foreach (var s in new[] { -1f, 1f })
                _k.Part(_head, "m_patch", PetMeshes.Ball, Accent, new Vector3(s * ex * 1.05f, ey - H * 0.03f, ez - H * 0.04f), new Vector3(er * 2.1f, er * 2.7f, er * 1.2f), new Vector3(0, 0, s * -30));
        if (Has(PetFeature.Mask))
            _k.Part(_head, "m_mask", PetMeshes.Round, Accent, new Vector3(0, ey, ez - H * 0.13f), new Vector3(H * 0.98f, er * 2.1f, H * 0.17f));
        if (Has(PetFeature.FaceMask) && !beak)
            _k.Part(_head, "m_face", PetMeshes.Round, Second, new Vector3(0, -H * 0.08f, front * 0.5f), new Vector3(H * 0.78f, H * 0.6f, H * _s.HeadLen * 0.55f));
        foreach (var (name, s) in new[] { ("EyeL", -1f), ("EyeR", 1f) })
        {
            // a monkey's eyes sit on its face mask, in front of the skull
            var eye = PartKit.Bone(_head, name, new Vector3(s * ex, ey, monkey ? ez + er * 0.2f : ez - er * 0.25f));
            // Looks with an iris colour get an iris and a smaller dark pupil in front of it;
            // without one the eye is a single dark ball. The shine goes on both.
            if (_l.Iris is { } iris)
            {
                _k.Part(eye, "m_iris", PetMeshes.Ball, iris, Vector3.Zero, new Vector3(er, er * 1.1f, er * 0.55f));
                _k.Part(eye, "m_pupil", PetMeshes.Ball, EyeDark, new Vector3(0, 0, er * 0.2f), new Vector3(er * 0.55f, er * 0.7f, er * 0.3f));
            }
            else _k.Part(eye, "m_eye", PetMeshes.Ball, EyeDark, Vector3.Zero, new Vector3(er, er * 1.12f, er * 0.6f));
            _k.Part(eye, "m_shine", PetMeshes.Ball, Shine, new Vector3(er * 0.2f, er * 0.24f, er * 0.3f), new Vector3(er * 0.36f, er * 0.36f, er * 0.12f));
        }

        // eyelids: one pivot above the eyes, lids hanging below it; shape 4 scales the pivot from open to closed
        var lids = PartKit.Bone(_head, "Lids", new Vector3(0, ey + er * 0.6f, monkey ? ez + er * 0.2f : ez - er * 0.25f));
        foreach (var s in new[] { -1f, 1f })
        {
            var lid = PartKit.Bone(lids, s < 0 ? "LidL" : "LidR", new Vector3(s * ex, 0, 0));
            // The lid hangs 0.55 er below its pivot, which is 0.6 er above the eye's centre. At
            // full scale the lid is thus centred 0.05 er above that point and covers the eye; as
            // the pivot flattens, the lid is drawn up to it.
            _k.Part(lid, "m_lid", PetMeshes.Ball, headColour, new Vector3(0, -er * 0.55f, er * 0.08f), new Vector3(er * 1.2f, er * 1.2f, er * 0.8f));
        }
        lids.LocalScale = new Vector3(1f, 0.01f, 0.01f); // a needle: invisible while the eyes are open

        // blush marks (shapes 1 and 2) start hidden
        Transform? blushL = null, blushR = null;
        foreach (var s in new[] { -1f, 1f })
        {
            float bx = ex * 1.45f, by = ey - H * 0.18f;
            var t = _k.Part(_head, s < 0 ? "m_blushL" : "m_blushR", PetMeshes.Ball, Blush, new Vector3(s * bx, by, SurfaceZ(_headHalf, bx, by) - H * 0.02f), new Vector3(H * 0.16f, H * 0.1f, H * 0.05f));
            // Without the Cheeks feature the blush is shrunk out of sight, and its shape brings it
            // back by a factor of 50. With it the marks are always visible.
            if (!Has(PetFeature.Cheeks)) t.LocalScale *= 0.02f;
            // The loop passes both sides, so both variables are set before the shapes below use
            // them without a null check.
            if (s < 0) blushL = t; else blushR = t;
        }

        // The shapes must be added in this order, because their positions are the public indices
        // from ShapeTongue (0) to ShapeEyeClose (4). The last argument is the part's scale when
        // the shape is fully on, worked out from its resting scale, so parts must be hidden before
        // this point.
        skin.AddPartShape("Tongue", tongue, tongue.LocalScale * 50f);
        // A hidden mark grows 50 times back to full size; one that is already showing only swells
        // by 1.4, since 50 would make it larger than the head.
        skin.AddPartShape("BlushL", blushL!, Has(PetFeature.Cheeks) ? blushL!.LocalScale * 1.4f : blushL!.LocalScale * 50f);
        skin.AddPartShape("BlushR", blushR!, Has(PetFeature.Cheeks) ? blushR!.LocalScale * 1.4f : blushR!.LocalScale * 50f);
        skin.AddPartShape("Nose", nose, nose.LocalScale * 1.35f);
        // The target is scale 1 on all axes, which undoes the flattening of the lid pivot above.
        skin.AddPartShape("EyeClose", lids, Vector3.One);

        if (Has(PetFeature.Whiskers) && mz > 0.01f)
            foreach (var s in new[] { -1f, 1f })
                for (int i = 0; i < 3; i++)
                {
                    // The three whiskers on a side start 0.012 apart, and the roll of -10, 0 and
                    // 10 degrees makes them fan out. The sign s mirrors the fan.
                    var a = noseAt + new Vector3(s * mw * 0.3f, -mw * 0.12f - i * 0.012f, -mz * 0.2f);
                    var t = _k.Part(_head, "m_whisker", PetMeshes.Cube, Color.Hex("#F4F0E8"), a + new Vector3(s * H * 0.2f, 0, 0), new Vector3(H * 0.42f, 0.006f, 0.006f));
                    t.LocalRotation = Rot.Euler(0, s * (12 - i * 6), s * (i - 1) * 10f);
                }

        if (Has(PetFeature.Hair))
        {
            Color hair = Accent;
            _k.Part(_head, "m_hair", PetMeshes.Sphere, hair, new Vector3(0, H * 0.1f, -H * 0.06f), new Vector3(H * 1.06f, H * 0.9f, H * 1.02f));
            _k.Part(_head, "m_fringe", PetMeshes.Round, hair, new Vector3(0, H * 0.32f, H * 0.26f), new Vector3(H * 0.86f, H * 0.3f, H * 0.4f), new Vector3(-15, 0, 0));
            // Pigtails are read only inside the Hair feature; the flag has no effect without it.
            if (Has(PetFeature.Pigtails))
                foreach (var s in new[] { -1f, 1f })
                    _k.Part(_head, "m_pigtail", PetMeshes.Round, hair, new Vector3(s * H * 0.6f, H * 0.05f, -H * 0.1f), new Vector3(H * 0.3f, H * 0.45f, H * 0.3f), new Vector3(0, 0, s * 25));
        }
    }

    private void BuildEars()
    {
        foreach (var (name, s) in new[] { ("EarL", -1f), ("EarR", 1f) })
        {
            float es = _s.EarSize;
            // Large round ears (size above 1.4) are set wider and lower than ordinary ones. Their
            // guarded arm has to precede the last one, which takes whatever is left.
            Vector3 at = _s.Ears switch
            {
                EarKind.Floppy => new Vector3(s * H * 0.42f, H * 0.22f, -H * 0.02f),
                EarKind.Elephant => new Vector3(s * H * 0.46f, H * 0.05f, -H * 0.12f),
                EarKind.Leaf => new Vector3(s * H * 0.38f, H * 0.28f, -H * 0.1f),
                EarKind.Human => new Vector3(s * H * 0.5f, -H * 0.02f, 0),
                EarKind.Long => new Vector3(s * H * 0.16f, H * 0.4f, -H * 0.05f),
                _ when _s.Ears == EarKind.Round && es > 1.4f => new Vector3(s * H * 0.44f, H * 0.26f, -H * 0.04f),
                _ => new Vector3(s * H * 0.27f, H * 0.36f, -H * 0.02f),
            };
            // The bone is made before the kind is examined, so both ear bones exist even if no
            // case below adds a shape to them.
            var ear = PartKit.Bone(_head, name, at);
            // Eye patches also turn the ears to the accent colour, inside and out for the kinds
            // that use these two variables.
            Color inner = Has(PetFeature.EyePatches) ? Accent : _s.Ears == EarKind.Round && _s.Kind == "Koala" ? Color.Hex("#F2F2F2") : Color.Hex("#F2B8C0");
            Color outer = Has(PetFeature.EyePatches) ? Accent : Main;
            switch (_s.Ears)
            {
                case EarKind.Pointy:
                {
                    var e = _k.Spike(ear, "m_ear", outer, Vector3.Zero, new Vector3(s * H * 0.06f, H * 0.36f * es, -H * 0.02f), H * 0.15f * es);
                    // The spike's thickness is set when it is made, so it is flattened afterwards,
                    // to 0.4 of its depth, to look like an ear rather than a horn.
                    e.LocalScale = e.LocalScale with { Z = e.LocalScale.Z * 0.4f };
                    var i = _k.Spike(ear, "m_earIn", inner, new Vector3(0, H * 0.02f, H * 0.025f), new Vector3(s * H * 0.05f, H * 0.28f * es, H * 0.01f), H * 0.09f * es);
                    i.LocalScale = i.LocalScale with { Z = i.LocalScale.Z * 0.3f };
                    break;
                }
                case EarKind.Floppy:
                    _k.Part(ear, "m_ear", PetMeshes.Round, Accent, new Vector3(s * H * 0.06f, -H * 0.22f * es, 0), new Vector3(H * 0.14f, H * 0.52f * es, H * 0.3f), new Vector3(0, 0, s * -12));
                    break;
                case EarKind.Round:
                    _k.Part(ear, "m_ear", PetMeshes.Ball, outer, new Vector3(0, H * 0.04f * es, 0), new Vector3(H * 0.3f * es, H * 0.28f * es, H * 0.12f));
                    _k.Part(ear, "m_earIn", PetMeshes.Ball, inner, new Vector3(0, H * 0.03f * es, H * 0.04f), new Vector3(H * 0.18f * es, H * 0.16f * es, H * 0.06f));
                    break;
                case EarKind.Long:
                    _k.Part(ear, "m_ear", PetMeshes.Capsule, Main, new Vector3(s * H * 0.04f, H * 0.5f * es, 0), new Vector3(H * 0.2f, H * 0.32f * es, H * 0.09f), new Vector3(0, 0, s * -8));
                    _k.Part(ear, "m_earIn", PetMeshes.Capsule, Color.Hex("#F6B8C4"), new Vector3(s * H * 0.04f, H * 0.5f * es, H * 0.03f), new Vector3(H * 0.11f, H * 0.26f * es, H * 0.05f), new Vector3(0, 0, s * -8));
                    break;
                case EarKind.Leaf:
                    _k.Part(ear, "m_ear", PetMeshes.Round, Main, new Vector3(s * H * 0.16f * es, H * 0.04f, 0), new Vector3(H * 0.36f * es, H * 0.13f * es, H * 0.18f * es), new Vector3(0, s * 10, s * 25));
                    _k.Part(ear, "m_earIn", PetMeshes.Round, inner, new Vector3(s * H * 0.17f * es, H * 0.05f, H * 0.03f), new Vector3(H * 0.26f * es, H * 0.08f * es, H * 0.08f * es), new Vector3(0, s * 10, s * 25));
                    break;
                case EarKind.Elephant:
                    _k.Part(ear, "m_ear", PetMeshes.Round, Main, new Vector3(s * H * 0.32f, -H * 0.1f, -H * 0.05f), new Vector3(H * 0.8f * es, H * 0.95f * es, H * 0.12f), new Vector3(0, s * -25, s * 10));
                    _k.Part(ear, "m_earIn", PetMeshes.Round, Second, new Vector3(s * H * 0.32f, -H * 0.1f, -H * 0.005f), new Vector3(H * 0.6f * es, H * 0.75f * es, H * 0.06f), new Vector3(0, s * -25, s * 10));
                    break;
                // The guarded case comes before plain Human so that monkeys do not get the small
                // human ears. It also moves the bone, replacing the position chosen above.
                case EarKind.Human when Has(PetFeature.Monkey):
                    // round, set wide out of the sides of the head
                    ear.LocalPosition = new Vector3(s * H * 0.56f, H * 0.04f, -H * 0.04f);
                    _k.Part(ear, "m_ear", PetMeshes.Ball, Main, new Vector3(s * H * 0.06f, 0, 0), new Vector3(H * 0.3f, H * 0.32f, H * 0.12f), new Vector3(0, s * 25, 0));
                    _k.Part(ear, "m_earIn", PetMeshes.Ball, Second, new Vector3(s * H * 0.07f, 0, H * 0.04f), new Vector3(H * 0.2f, H * 0.22f, H * 0.06f), new Vector3(0, s * 25, 0));
                    break;
                case EarKind.Human:
                    _k.Part(ear, "m_ear", PetMeshes.Ball, Second, Vector3.Zero, new Vector3(H * 0.1f, H * 0.2f, H * 0.14f));
                    break;
            }
        }
    }

    private void BuildTail()
    {
        float len = _s.Plan == BodyPlan.Quadruped ? _s.BodyLen : _s.BodyLen;
        Vector3 at = _s.Plan == BodyPlan.Quadruped
            ? new Vector3(0, _s.BodyH * 0.2f, -len * 0.47f)
            : new Vector3(0, _s.BodyH * (_s.Plan == BodyPlan.Bird ? 0.12f : 0.15f), -_s.BodyLen * 0.45f);
        // Made for pets of each plan, including those whose tail kind adds no shape, so the bone
        // tree stays the same.
        var tail = PartKit.Bone(_torso, "Tail", at);
        float tl = _s.TailLen;
        Color tip = Has(PetFeature.TailTip) ? Second : Main;
        // The Monkey feature overrides the spec's tail kind: it draws its own tail and returns
        // before the switch.
        if (Has(PetFeature.Monkey))
        {
            // long and thin, up behind the back and curled at the end
            // it sweeps out to one side, so it shows from the front
            Vector3[] curl = [new(0, 0.02f, -0.08f), new(0.08f, 0.06f, -0.16f), new(0.18f, 0.14f, -0.2f), new(0.27f, 0.26f, -0.18f), new(0.3f, 0.38f, -0.12f), new(0.25f, 0.45f, -0.08f), new(0.19f, 0.41f, -0.07f), new(0.2f, 0.34f, -0.08f)];
            // Eight points make seven joined segments. TailLen scales the path, but the thickness
            // stays at 0.03.
            for (int i = 0; i + 1 < curl.Length; i++)
                _k.Limb(tail, "m_tail", Main, curl[i] * tl, curl[i + 1] * tl, 0.03f);
            return;
        }
        switch (_s.Tail)
        {
            case TailKind.Bushy: // curled up over the back
                Chain(tail, [new(0, 0.06f, -0.06f), new(0, 0.18f, -0.1f), new(0, 0.28f, -0.04f), new(0, 0.3f, 0.06f)], [0.07f, 0.085f, 0.08f, 0.06f], tl, Main, tip);
                break;
            case TailKind.BushyDown:
                Chain(tail, [new(0, -0.02f, -0.08f), new(0, -0.1f, -0.2f), new(0, -0.2f, -0.3f), new(0, -0.28f, -0.36f)], [0.06f, 0.085f, 0.09f, 0.07f], tl, Main, tip);
                break;
            case TailKind.Thin:
            {
                var a = Vector3.Zero; var m = new Vector3(0, 0.12f, -0.25f) * tl; var e = new Vector3(0, 0.38f, -0.34f) * tl;
                _k.Limb(tail, "m_tail", Main, a, m, 0.035f);
                // On striped pets the whole outer half of the tail takes the accent colour.
                _k.Limb(tail, "m_tail2", Has(PetFeature.Stripes) ? Accent : Main, m, e, 0.032f);
                break;
            }
            case TailKind.Tuft:
            {
                var e = new Vector3(0, -0.3f, -0.2f) * tl;
                _k.Limb(tail, "m_tail", Main, Vector3.Zero, e, 0.025f);
                _k.Part(tail, "m_tuft", PetMeshes.Ball, Accent, e, new Vector3(0.09f, 0.13f, 0.09f));
                break;
            }
            case TailKind.Puff:
                _k.Part(tail, "m_tail", PetMeshes.Ball, Second, new Vector3(0, 0.03f, -0.03f), new Vector3(0.16f, 0.15f, 0.14f) * tl);
                break;
            case TailKind.Hair:
                // This tail and the fan have fixed sizes, so TailLen does not change them.
                _k.Part(tail, "m_tail", PetMeshes.Capsule, Accent, new Vector3(0, -0.22f, -0.1f), new Vector3(0.1f, 0.24f, 0.1f), new Vector3(-25, 0, 0));
                _k.Part(tail, "m_tail2", PetMeshes.Round, Accent, new Vector3(0, -0.42f, -0.16f), new Vector3(0.12f, 0.3f, 0.1f), new Vector3(-15, 0, 0));
                break;
            case TailKind.Ringed:
            {
                Vector3[] pts = [new(0.03f, 0.02f, -0.08f), new(0.09f, 0.05f, -0.16f), new(0.16f, 0.1f, -0.22f), new(0.23f, 0.17f, -0.26f), new(0.3f, 0.26f, -0.27f)];
                // Colours alternate along five balls, starting and ending with the main colour.
                for (int i = 0; i < pts.Length; i++)
                    _k.Part(tail, "m_tail", PetMeshes.Ball, i % 2 == 0 ? Main : Accent, pts[i] * tl, new Vector3(0.13f, 0.13f, 0.12f) * tl);
                break;
            }
            case TailKind.Squirrel:
                // Passes the main colour as the tip too, so the TailTip feature does not show on
                // this tail.
                Chain(tail, [new(0.04f, 0.02f, -0.1f), new(0.12f, 0.2f, -0.18f), new(0.2f, 0.42f, -0.16f), new(0.24f, 0.6f, -0.08f), new(0.22f, 0.7f, 0.02f)], [0.1f, 0.13f, 0.14f, 0.13f, 0.1f], tl, Main, Main);
                break;
            case TailKind.Stub:
                _k.Part(tail, "m_tail", PetMeshes.Ball, _s.Plan == BodyPlan.Penguin ? Main : Second.Equals(Color.Hex("#FFFFFF")) ? Main : Main, new Vector3(0, 0, -0.02f), new Vector3(0.1f, 0.08f, 0.1f) * tl);
                break;
            case TailKind.Fan:
                // A white-tailed bird is recognised by the look's name "Bald" together with a
                // beak; renaming that look would turn its tail to the accent colour.
                _k.Part(tail, "m_tail", PetMeshes.Round, Has(PetFeature.Beak) && _l.Name == "Bald" ? Second : Accent, new Vector3(0, -0.12f, -0.12f), new Vector3(0.24f, 0.05f, 0.34f), new Vector3(-40, 0, 0));
                break;
        }
    }

    /// <summary>
    /// Sets one rounded ball per point, close enough to overlap into a tail, with the tip colour on
    /// the last. radii needs an entry for each point. With a radius of 0.07 and scale 1 a ball
    /// measures 0.14 by 0.14 by 0.182.
    /// </summary>
    private void Chain(Transform parent, Vector3[] points, float[] radii, float scale, Color colour, Color tip)
    {
        for (int i = 0; i < points.Length; i++)
        {
            float r = radii[i] * 2f * scale;
            _k.Part(parent, "m_tail", PetMeshes.Round, i == points.Length - 1 ? tip : colour, points[i] * scale, new Vector3(r, r, r * 1.3f));
        }
    }

    // ---------------------------------------------------------------- markings and extras

    private void BuildFeatures()
    {
        float fz = _headHalf.Z;
        if (Has(PetFeature.Mane))
        {
            // The ring lies flat by default, and the quarter turn about X stands it up round the
            // face. Scale acts before the turn, so the Y value of 2.6 becomes its thickness from
            // front to back.
            var ring = _k.Part(_head, "m_mane", PetMeshes.Torus, Accent, new Vector3(0, -H * 0.02f, -H * 0.02f), new Vector3(H * 1.4f, H * 2.6f, H * 1.4f), new Vector3(90, 0, 0));
            _ = ring;
            _k.Part(_head, "m_maneBack", PetMeshes.Sphere, Accent, new Vector3(0, -H * 0.02f, -H * 0.25f), new Vector3(H * 1.55f, H * 1.6f, H * 0.9f));
            _k.Part(_neck, "m_maneNeck", PetMeshes.Round, Accent, new Vector3(0, _s.NeckLen * 0.45f, 0.02f), new Vector3(H * 1.25f, H * 1.35f, H * 1.1f));
        }
        if (Has(PetFeature.HorseMane))
        {
            float tilt = _s.NeckTilt * Maths.Deg2Rad;
            for (int i = 0; i < 5; i++)
            {
                float t = i / 4f;
                // Follows the same line as the neck in BuildQuadruped, at t = 0, 0.25, 0.5, 0.75
                // and 1, shifted back to the nape. If the neck's formula changes, this one must
                // too.
                var p = new Vector3(0, MathF.Cos(tilt) * _s.NeckLen * t + 0.02f, MathF.Sin(tilt) * _s.NeckLen * t - H * 0.26f);
                _k.Part(_neck, "m_mane", PetMeshes.Round, Accent, p + new Vector3(0, 0.02f, -0.03f), new Vector3(0.07f, 0.2f, 0.14f), new Vector3(-30, 0, 0));
            }
            _k.Part(_head, "m_forelock", PetMeshes.Round, Accent, new Vector3(0, H * 0.45f, fz * 0.2f), new Vector3(H * 0.25f, H * 0.3f, H * 0.3f), new Vector3(30, 0, 0));
        }
        if (Has(PetFeature.GoatHorns))
            foreach (var s in new[] { -1f, 1f })
            {
                var a = new Vector3(s * H * 0.16f, H * 0.38f, -H * 0.02f);
                var m = a + new Vector3(s * H * 0.06f, H * 0.26f, -H * 0.18f);
                _k.Limb(_head, "m_horn", Horn, a, m, H * 0.07f);
                // The tip starts where the limb ends and with the same radius, so the two pieces
                // read as one horn.
                _k.Spike(_head, "m_hornTip", Horn, m, m + new Vector3(s * H * 0.04f, -H * 0.02f, -H * 0.24f), H * 0.07f);
            }
        if (Has(PetFeature.BullHorns))
            foreach (var s in new[] { -1f, 1f })
            {
                var a = new Vector3(s * H * 0.36f, H * 0.3f, 0);
                var m = a + new Vector3(s * H * 0.34f, H * 0.02f, 0);
                _k.Limb(_head, "m_horn", Horn, a, m, H * 0.08f);
                _k.Spike(_head, "m_hornTip", Horn, m, m + new Vector3(s * H * 0.1f, H * 0.3f, H * 0.04f), H * 0.08f);
            }
        if (Has(PetFeature.Antlers))
        {
            Color antler = Color.Hex("#C8A070");
            foreach (var s in new[] { -1f, 1f })
            {
                var a = new Vector3(s * H * 0.16f, H * 0.4f, -H * 0.02f);
                var m = a + new Vector3(s * H * 0.3f, H * 0.5f, -H * 0.08f);
                var e = m + new Vector3(s * H * 0.22f, H * 0.45f, -H * 0.08f);
                _k.Limb(_head, "m_antler", antler, a, m, H * 0.05f);
                _k.Limb(_head, "m_antler", antler, m, e, H * 0.045f);
                // Adds a tine at the fork, leaning back towards the middle because of the negative
                // s; the next one grows from halfway down the lower beam.
                _k.Limb(_head, "m_antler", antler, m, m + new Vector3(-s * H * 0.05f, H * 0.4f, H * 0.08f), H * 0.04f);
                _k.Limb(_head, "m_antler", antler, Vector3.Lerp(a, m, 0.5f), Vector3.Lerp(a, m, 0.5f) + new Vector3(s * H * 0.05f, H * 0.25f, H * 0.16f), H * 0.04f);
            }
        }
        if (Has(PetFeature.Trunk))
        {
            Vector3 p = new(0, -H * 0.05f, fz * 0.85f);
            Vector3[] dirs = [new(0, -0.08f, 0.1f), new(0, -0.12f, 0.05f), new(0, -0.12f, 0.01f), new(0, -0.08f, 0.05f)];
            float r = H * 0.15f;
            foreach (var d in dirs)
            {
                // The steps are sized for a head of 0.46 and scale with it: a head of 0.92 doubles
                // them.
                var q = p + d * (H / 0.46f);
                _k.Limb(_head, "m_trunk", Main, p, q, r);
                // Narrowed between the segment and its joint, so the ball already has the next
                // segment's radius. Over four segments r falls from 0.15 to about 0.09 of the head
                // size.
                r *= 0.88f;
                _k.Part(_head, "m_trunkJoint", PetMeshes.Ball, Main, q, new Vector3(r * 2f));
                p = q;
            }
            _k.Part(_head, "m_trunkTip", PetMeshes.Ball, _s.Nose, p, new Vector3(r * 2.2f, r * 1.2f, r * 2.2f));
            foreach (var s in new[] { -1f, 1f })
                _k.Spike(_head, "m_tusk", Color.Hex("#FFF8E8"), new Vector3(s * H * 0.16f, -H * 0.28f, fz * 0.6f), new Vector3(s * H * 0.22f, -H * 0.42f, fz * 0.6f + H * 0.35f), H * 0.05f);
        }
        // Bipeds get a round beard with a moustache; the other plans get a single pointed one
        // under the chin.
        if (Has(PetFeature.Beard) && _s.Plan == BodyPlan.Biped)
        {
            // a full white beard round the chin and a moustache
            _k.Part(_head, "m_beard", PetMeshes.Round, Color.Hex("#FAFAFA"), new Vector3(0, -H * 0.3f, fz * 0.62f), new Vector3(H * 0.7f, H * 0.55f, H * 0.4f));
            _k.Part(_head, "m_moustache", PetMeshes.Ball, Color.Hex("#FAFAFA"), new Vector3(0, -H * 0.12f, fz * 0.95f), new Vector3(H * 0.36f, H * 0.1f, H * 0.1f));
        }
        else if (Has(PetFeature.Beard))
            _k.Spike(_head, "m_beard", Color.Hex("#F4EEE4"), new Vector3(0, -H * 0.32f, fz * 0.55f), new Vector3(0, -H * 0.68f, fz * 0.45f), H * 0.09f);
        if (Has(PetFeature.NoseRing))
        {
            var nose = _head.Find("m_nose");
            // A beaked pet, or one whose trunk took the nose's place, has no "m_nose", so the ring
            // falls back to a fixed spot on the front of the head.
            var at = nose != null ? nose.LocalPosition : new Vector3(0, -H * 0.1f, fz);
            _k.Part(_head, "m_ring", PetMeshes.Torus, Color.Hex("#E8C040"), at + new Vector3(0, -H * 0.09f, H * 0.02f), new Vector3(H * 0.24f, H * 0.5f, H * 0.24f), new Vector3(0, 0, 90));
        }
        if (Has(PetFeature.Stripes)) Stripes();
        if (Has(PetFeature.Spots)) Spots();
    }

    /// <summary>Dark bands across the back and sides of the torso and the forehead.</summary>
    private void Stripes()
    {
        // Bands are placed in the torso mesh's own space, where the body is a sphere of radius
        // 0.5, so they stretch and move with it.
        var t = _torsoMesh;
        bool quad = _s.Plan == BodyPlan.Quadruped;
        for (int i = 0; i < 5; i++)
        {
            float z = -0.34f + i * 0.16f;
            // The radius of the sphere's slice at z, with 0.54 in place of 0.5 so the bands stand
            // out from the skin. At z = -0.02 it is about 0.54, at z = -0.34 about 0.40. The floor
            // of 0.05 keeps the root from failing near the ends.
            float ring = 0.54f * MathF.Sqrt(MathF.Max(0.05f, 1f - 4f * z * z));
            foreach (var phi in new[] { 40f, 90f, 140f })
            {
                float a = phi * Maths.Deg2Rad;
                var n = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                // On a quadruped z runs along the body and the angles of 40, 90 and 140 degrees
                // arch over the back. On upright plans z becomes height and the angles turn round
                // the vertical axis, over the +Z side.
                var pos = quad ? new Vector3(n.X * ring, n.Y * ring, z) : new Vector3(n.X * ring, z, n.Y * ring);
                var tangent = quad ? new Vector3(-n.Y, n.X, 0) : new Vector3(-n.Y, 0, n.X);
                var normal = quad ? n : new Vector3(n.X, 0, n.Y);
                _k.Oriented(t, "m_stripe", PetMeshes.Cube, Accent, pos, new Vector3(0.045f, 0.3f, 0.03f), normal, tangent);
            }
        }
        for (int i = -1; i <= 1; i++)
            _k.Part(_head, "m_headStripe", PetMeshes.Ball, Accent, new Vector3(i * H * 0.12f, H * 0.3f, SurfaceZ(_headHalf, i * H * 0.12f, H * 0.3f) - H * 0.01f), new Vector3(H * 0.05f, H * 0.2f, H * 0.05f), new Vector3(-40, 0, i * 12));
    }

    /// <summary>Round spots scattered over the torso's upper half (the pattern is fixed per kind, so a pet keeps its spots).</summary>
    private void Spots()
    {
        // The seed uses only the lengths of the two names: 3 and 5 letters give 3 * 7919 + 5 =
        // 23762. The same kind and look therefore repeat their pattern, and a name of another
        // length would change it.
        var rng = new Random(_s.Kind.Length * 7919 + _l.Name.Length);
        bool quad = _s.Plan == BodyPlan.Quadruped;
        for (int i = 0; i < 11; i++)
        {
            // Each spot draws three numbers in a fixed order: position along the body, angle from
            // 15 to 165 degrees, then size. Adding or reordering draws would shift all the spots
            // that follow.
            float z = -0.38f + (float)rng.NextDouble() * 0.76f;
            float phi = (15f + (float)rng.NextDouble() * 150f) * Maths.Deg2Rad;
            float ring = 0.54f * MathF.Sqrt(MathF.Max(0.05f, 1f - 4f * z * z));
            var n = new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0);
            var pos = quad ? new Vector3(n.X * ring, n.Y * ring, z) : new Vector3(n.X * ring, z, n.Y * ring);
            var normal = quad ? n : new Vector3(n.X, 0, n.Y);
            float r = 0.07f + (float)rng.NextDouble() * 0.06f;
            _k.Oriented(_torsoMesh, "m_spot", PetMeshes.Ball, Accent, pos, new Vector3(r, r * 0.8f, 0.04f), normal, Vec.Up);
        }
    }

    // ---------------------------------------------------------------- touch colliders

    private List<Collider> BuildColliders(int layer)
    {
        var list = new List<Collider>();
        // Makes a child object on the given bone, so the collider follows the animation, and
        // returns it for the caller to set its size. The layer applies to the collider's object
        // alone.
        T Add<T>(Transform parent, string name, Vector3 at) where T : Collider, new()
        {
            var go = new GameObject(name) { Layer = layer };
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = at;
            var c = go.AddComponent<T>();
            list.Add(c);
            return c;
        }

        var head = Add<SphereCollider>(_head, "Head", new Vector3(0, H * 0.08f, 0));
        head.Radius = H * 0.52f;
        var face = Add<SphereCollider>(_head, "Head2", new Vector3(0, -H * 0.18f, _headHalf.Z * 0.7f + _s.MuzzleLen * 0.4f));
        // The lower bound stands in for a missing or narrow muzzle: the radius is never less than
        // 0.175 of the head size.
        face.Radius = MathF.Max(_s.MuzzleW, H * 0.25f) * 0.7f;

        if (_s.Plan == BodyPlan.Quadruped)
        {
            var belly = Add<BoxCollider>(_torso, "Belly", new Vector3(0, -_s.BodyH * 0.05f, _s.BodyLen * 0.22f));
            belly.Size = new Vector3(_s.BodyW * 1.02f, _s.BodyH * 0.9f, _s.BodyLen * 0.5f);
            var rump = Add<BoxCollider>(_torso, "Belly2", new Vector3(0, 0, -_s.BodyLen * 0.27f));
            rump.Size = new Vector3(_s.BodyW * 1.02f, _s.BodyH * 0.95f, _s.BodyLen * 0.45f);
            // Must equal the drop in BuildQuadruped: legs start 0.15 of the body height below the
            // torso bone.
            float drop = _hipH - _s.BodyH * 0.15f;
            // On four legs the front pair carries the feet colliders. The upright plans use LegBL
            // and LegBR instead, because their front pair are arms or wings.
            foreach (var (bone, name) in new[] { ("LegFL", "LeftFeet"), ("LegFR", "RightFeet") })
            {
                var feet = Add<CapsuleCollider>(_torso.Find(bone)!, name, new Vector3(0, -drop * 0.6f, 0.01f));
                feet.Radius = _s.LegR * 1.8f;
                feet.Height = drop * 0.9f;
            }
        }
        else
        {
            float h = _s.BodyH;
            var belly = Add<BoxCollider>(_torso, "Belly", new Vector3(0, h * 0.5f, _s.BodyLen * 0.1f));
            belly.Size = new Vector3(_s.BodyW * 0.9f, h * 0.45f, _s.BodyLen * 0.9f);
            var low = Add<BoxCollider>(_torso, "Belly2", new Vector3(0, h * 0.16f, _s.BodyLen * 0.1f));
            low.Size = new Vector3(_s.BodyW * 0.95f, h * 0.24f, _s.BodyLen * 0.95f);
            foreach (var (bone, name) in new[] { ("LegBL", "LeftFeet"), ("LegBR", "RightFeet") })
            {
                var leg = _torso.Find(bone)!;
                // Converts a point 0.06 above the ground into the leg bone's space by taking off
                // both the hip height and the bone's own offset, which is not zero on a sitter.
                float footY = -_hipH - leg.LocalPosition.Y + 0.06f;
                // A sitter's feet lie out in front of the body, so the collider is moved forward
                // by its depth and leg length.
                var feet = Add<SphereCollider>(leg, name, new Vector3(0, footY, _s.Plan == BodyPlan.Sitter ? _s.BodyLen * 0.3f + _s.LegLen * 0.3f : 0.05f));
                // Thin legs get at least 0.08, so they stay easy to touch: a leg radius of 0.02
                // would give only 0.036.
                feet.Radius = MathF.Max(_s.LegR * 1.8f, 0.08f);
            }
        }
        return list;
    }
}
