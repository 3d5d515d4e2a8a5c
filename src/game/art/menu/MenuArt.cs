/*
 * Draws the game's own menu icons as signed-distance functions and packs them, with the widget
 * kit's defaults, into one atlas. Each shape maps a point to a distance that is negative inside,
 * so the smaller of two distances joins shapes, and Sdf.Subtract cuts its second shape out of its
 * first. Points run from about -1 to 1 on both axes, with y pointing up. The first read of Atlas
 * runs the whole chain: kit defaults, Add, Wild.WildIcons.Add, then Build. IconNames is a separate
 * list kept by hand, so a shape added or renamed in Add must be changed there too.
 */
using System.Numerics;
using Host;
using Host.UI;

namespace Game.Art.Menu;

/// <summary>
/// The menus' atlas: the widget kit's shapes and icons plus the game's own icons (pet stances, activities,
/// actions), drawn once per process as signed-distance shapes. Sprites that use these name this atlas.
/// </summary>
public static class MenuArt
{
    /// <summary>
    /// ExecutionAndPublication lets one thread run the factory while others wait for its result. An
    /// exception from the factory is kept as well and thrown again on later reads, so a failed
    /// build is not retried.
    /// </summary>
    private static readonly Lazy<UIAtlas> s_atlas = new(() => Wild.WildIcons.Add(Add(UIAtlasBuilder.WithDefaults())).Build(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static UIAtlas Atlas => s_atlas.Value;

    /// <summary>The game's own icon names.</summary>
    public static IReadOnlyList<string> IconNames { get; } =
    [
        "Paw", "Tree", "Puzzle", "Eagle", "Apps", "Exit", "Stance0", "Stance1", "Mic", "Dance", "Jump", "Spin",
        "Trick", "PetFace", "Shirt", "Camera", "Bubble", "Disc", "Ball", "Frisbee", "Trampoline", "Hand",
    ];

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Returns the same builder it was given, so the call can sit inside the chain that ends in
    /// Build.
    /// </summary>
    private static UIAtlasBuilder Add(UIAtlasBuilder b)
    {
        // Size argument shared by the icons; Disc alone passes 512 because it is stretched much
        // larger.
        const int I = 128;
        // a large disc for hills and backdrops, crisp when stretched across the screen
        b.AddShape("Disc", 512, p => Sdf.Circle(p, Vector2.Zero, 0.995f));
        b.AddShape("Paw", I, Paw);
        // the toys: a ball with a seam, a frisbee seen from the side, a trampoline, a pointing hand
        b.AddShape("Ball", I, p => Sdf.Subtract(Sdf.Circle(p, Vector2.Zero, 0.8f),
            Sdf.Annular(Sdf.Circle(p, V(-0.9f, 0.9f), 1.05f), 0.07f)));
        // Sdf.Box takes a centre, half extents and a corner radius. The rim covers y -0.11 to 0.21
        // and the dome 0.16 to 0.36, so the two overlap and leave no gap.
        b.AddShape("Frisbee", I, p => Sdf.Union(
            Sdf.Box(p, V(0, 0.05f), V(0.85f, 0.16f), 0.16f),
            Sdf.Box(p, V(0, 0.26f), V(0.45f, 0.1f), 0.1f)));
        // The frame is hollowed to a band around its outline. Its lower edge lies at y 0.04 and
        // the legs start at 0.05, so they stay joined to it.
        b.AddShape("Trampoline", I, p => Sdf.Union(
            Sdf.Annular(Sdf.Box(p, V(0, 0.2f), V(0.82f, 0.16f), 0.16f), 0.08f),
            Sdf.Union(Sdf.Segment(p, V(-0.6f, 0.05f), V(-0.75f, -0.7f), 0.08f), Sdf.Segment(p, V(0.6f, 0.05f), V(0.75f, -0.7f), 0.08f))));
        b.AddShape("Hand", I, p => Sdf.Union(
            Sdf.Box(p, V(0.05f, -0.3f), V(0.42f, 0.4f), 0.2f),
            Sdf.Union(Sdf.Segment(p, V(-0.12f, 0f), V(-0.12f, 0.82f), 0.14f),
                Sdf.Segment(p, V(-0.42f, -0.28f), V(-0.62f, 0.05f), 0.12f))));
        b.AddShape("Tree", I, p =>
        {
            // The two side circles dip lower than the big one, whose bottom only touches the
            // trunk's top at y -0.2; their overlap is what ties crown and trunk together.
            float crown = MathF.Min(Sdf.Circle(p, V(0, 0.3f), 0.5f), MathF.Min(Sdf.Circle(p, V(-0.38f, 0.02f), 0.36f), Sdf.Circle(p, V(0.38f, 0.02f), 0.36f)));
            float trunk = Sdf.Box(p, V(0, -0.55f), V(0.12f, 0.35f), 0.04f);
            float ground = Sdf.Box(p, V(0, -0.86f), V(0.7f, 0.06f), 0.06f);
            return MathF.Min(MathF.Min(crown, trunk), ground);
        });
        b.AddShape("Puzzle", I, p =>
        {
            // The body's edges are x -0.63 to 0.47 and y -0.65 to 0.45. The knobs are centred just
            // outside the right and top edges so they bulge out, and the notch is centred exactly
            // on the left edge so half of it bites in. Moving the body means moving all three
            // circles.
            float body = Sdf.Box(p, V(-0.08f, -0.1f), V(0.55f, 0.55f), 0.08f);
            float knobTop = Sdf.Circle(p, V(-0.08f, 0.55f), 0.2f);
            float knobRight = Sdf.Circle(p, V(0.55f, -0.1f), 0.2f);
            float notchLeft = Sdf.Circle(p, V(-0.63f, -0.1f), 0.2f);
            return Sdf.Subtract(MathF.Min(body, MathF.Min(knobTop, knobRight)), notchLeft);
        });
        b.AddShape("Eagle", I, p =>
        {
            // a soaring bird seen from below: broad wings bent at the wrist, a fanned tail, a white-headed body
            Vector2 q = new(MathF.Abs(p.X), p.Y);
            // The wings are measured from q, whose x is folded to its absolute value, so one wing
            // is described and both appear. Both segments share the point (0.48, 0.3), which keeps
            // the wing unbroken at the bend. Body, head and tail straddle x = 0 already and use p.
            float inner = Sdf.Segment(q, V(0.05f, 0.05f), V(0.48f, 0.3f), 0.17f);
            float outer = Sdf.Segment(q, V(0.48f, 0.3f), V(0.92f, 0.12f), 0.12f);
            float body = Sdf.Box(p, V(0, -0.05f), V(0.15f, 0.38f), 0.15f);
            float head = Sdf.Circle(p, V(0, 0.42f), 0.15f);
            float tail = Sdf.Round(Sdf.Triangle(p, V(-0.24f, -0.72f), V(0.24f, -0.72f), V(0, -0.3f)), 0.03f);
            return MathF.Min(MathF.Min(MathF.Min(inner, outer), body), MathF.Min(head, tail));
        });
        b.AddShape("Apps", I, p =>
        {
            // Starts at the largest float so that the first tile wins the minimum whatever its
            // distance.
            float d = float.MaxValue;
            for (int i = 0; i < 4; i++)
            {
                // Parity of i picks the column and i < 2 the upper row: 0 is top left, 1 top
                // right, 2 bottom left, 3 bottom right. Tiles reach 0.32 from centres at 0.42,
                // which leaves a gap of 0.2 between them.
                var c = V(i % 2 == 0 ? -0.42f : 0.42f, i < 2 ? 0.42f : -0.42f);
                d = MathF.Min(d, Sdf.Box(p, c, V(0.32f, 0.32f), 0.12f));
            }
            return d;
        });
        b.AddShape("Exit", I, p =>
        {
            // a power symbol: an open ring and a bar
            float ring = Sdf.Arc(p, V(0, -0.08f), 0.62f, 0.12f, -90f, 140f);
            // The bar ends at y 0.78, above the ring's centre line at 0.54 (-0.08 + 0.62), so it
            // stands out of the opening.
            float bar = Sdf.Segment(p, V(0, 0.05f), V(0, 0.78f), 0.12f);
            return MathF.Min(ring, bar);
        });
        // The two stances share one function, so a change to Quadruped can alter both icons; 0
        // stands and 1 sits.
        b.AddShape("Stance0", I, p => Quadruped(p, sitting: false));
        b.AddShape("Stance1", I, p => Quadruped(p, sitting: true));
        b.AddShape("Mic", I, p =>
        {
            // A corner radius equal to the half width makes both ends fully round, giving a
            // capsule from y -0.18 to 0.78.
            float head = Sdf.Box(p, V(0, 0.3f), V(0.26f, 0.48f), 0.26f);
            float cradle = Sdf.Arc(p, V(0, 0.18f), 0.45f, 0.08f, -90f, 80f);
            // Starts at the lowest point of the cradle's centre line, about -0.27 (0.18 - 0.45),
            // so the parts connect.
            float stem = Sdf.Segment(p, V(0, -0.28f), V(0, -0.7f), 0.08f);
            float foot = Sdf.Segment(p, V(-0.3f, -0.72f), V(0.3f, -0.72f), 0.08f);
            return MathF.Min(MathF.Min(head, cradle), MathF.Min(stem, foot));
        });
        b.AddShape("Dance", I, p =>
        {
            float head = Sdf.Circle(p, V(-0.35f, -0.55f), 0.26f);
            float stem = Sdf.Segment(p, V(-0.12f, -0.55f), V(-0.12f, 0.7f), 0.08f);
            float flag = Sdf.Segment(p, V(-0.12f, 0.7f), V(0.45f, 0.35f), 0.1f);
            // Sdf.Star takes no centre, so the point is shifted instead: subtracting (0.5, -0.25)
            // puts the star there.
            float spark = Sdf.Star(p - V(0.5f, -0.25f), 0.32f);
            return MathF.Min(MathF.Min(head, stem), MathF.Min(flag, spark));
        });
        b.AddShape("Jump", I, p =>
        {
            // a ball in the air over its shadow, with speed lines below it
            float ball = Sdf.Circle(p, V(0, 0.35f), 0.32f);
            float l1 = Sdf.Segment(p, V(-0.18f, -0.12f), V(-0.18f, -0.35f), 0.07f);
            float l2 = Sdf.Segment(p, V(0.18f, -0.12f), V(0.18f, -0.35f), 0.07f);
            float shadow = Sdf.Box(p, V(0, -0.72f), V(0.5f, 0.08f), 0.08f);
            return MathF.Min(MathF.Min(ball, shadow), MathF.Min(l1, l2));
        });
        b.AddShape("Spin", I, p =>
        {
            float ring = Sdf.Arc(p, Vector2.Zero, 0.6f, 0.12f, 90f, 135f);
            float head = Sdf.Triangle(p, V(-0.18f, -0.2f), V(-0.72f, -0.62f), V(-0.68f, 0.05f));
            return MathF.Min(ring, Sdf.Round(head, 0.03f));
        });
        b.AddShape("Trick", I, p =>
        {
            // Adding to the point moves the star the other way, to (-0.12, -0.1), which leaves
            // room for the small star at the upper right.
            float star = Sdf.Star(p + V(0.12f, 0.1f), 0.72f);
            float s1 = Sdf.Star(p - V(0.62f, 0.62f), 0.26f);
            float s2 = Sdf.Circle(p, V(0.72f, -0.1f), 0.1f);
            return MathF.Min(star, MathF.Min(s1, s2));
        });
        b.AddShape("PetFace", I, p =>
        {
            float head = Sdf.Circle(p, V(0, -0.1f), 0.7f);
            float earL = Sdf.Round(Sdf.Triangle(p, V(-0.72f, 0.15f), V(-0.25f, 0.5f), V(-0.62f, 0.9f)), 0.05f);
            float earR = Sdf.Round(Sdf.Triangle(p, V(0.72f, 0.15f), V(0.25f, 0.5f), V(0.62f, 0.9f)), 0.05f);
            float eyes = MathF.Min(Sdf.Circle(p, V(-0.26f, 0.0f), 0.1f), Sdf.Circle(p, V(0.26f, 0.0f), 0.1f));
            float nose = Sdf.Circle(p, V(0, -0.28f), 0.1f);
            // Head and ears are joined before the cuts, so eyes and nose become holes that show
            // whatever lies behind the icon.
            return Sdf.Subtract(Sdf.Subtract(MathF.Min(head, MathF.Min(earL, earR)), eyes), nose);
        });
        b.AddShape("Shirt", I, p =>
        {
            float body = Sdf.Box(p, V(0, -0.2f), V(0.45f, 0.6f), 0.08f);
            float sleeves = Sdf.Segment(p, V(-0.75f, 0.15f), V(0.75f, 0.15f), 0.02f);
            float shoulders = Sdf.Box(p, V(0, 0.3f), V(0.8f, 0.18f), 0.1f);
            // Reaches down to y 0.32, below the shoulders' top edge at 0.48, so the cut leaves a
            // visible neckline.
            float collar = Sdf.Circle(p, V(0, 0.52f), 0.2f);
            return Sdf.Subtract(MathF.Min(body, MathF.Min(sleeves, shoulders)), collar);
        });
        b.AddShape("Camera", I, p =>
        {
            float body = Sdf.Box(p, V(0, -0.1f), V(0.85f, 0.55f), 0.15f);
            float top = Sdf.Box(p, V(-0.2f, 0.5f), V(0.28f, 0.12f), 0.05f);
            // The order matters: a hole of radius 0.38 is cut first and the lens of 0.24 is added
            // afterwards, leaving a ring 0.14 wide. Cutting last would erase the lens.
            float cut = Sdf.Subtract(MathF.Min(body, top), Sdf.Circle(p, V(0, -0.1f), 0.38f));
            return MathF.Min(cut, Sdf.Circle(p, V(0, -0.1f), 0.24f));
        });
        b.AddShape("Bubble", I, p =>
        {
            float body = Sdf.Box(p, V(0, 0.12f), V(0.85f, 0.58f), 0.4f);
            // The upper side of the tail lies at y -0.3, inside the body, whose lower edge is at
            // -0.46, so no seam shows.
            float tail = Sdf.Triangle(p, V(-0.45f, -0.3f), V(-0.05f, -0.3f), V(-0.55f, -0.85f));
            return MathF.Min(body, tail);
        });
        return b;
    }

    private static float Paw(Vector2 p)
    {
        // The toes are mirrored pairs around x = 0; change t1 with t4 and t2 with t3 to keep the
        // paw symmetric.
        float pad = Sdf.Box(p, V(0, -0.35f), V(0.42f, 0.32f), 0.3f);
        float t1 = Sdf.Circle(p, V(-0.58f, 0.12f), 0.17f);
        float t2 = Sdf.Circle(p, V(-0.22f, 0.45f), 0.18f);
        float t3 = Sdf.Circle(p, V(0.22f, 0.45f), 0.18f);
        float t4 = Sdf.Circle(p, V(0.58f, 0.12f), 0.17f);
        return MathF.Min(pad, MathF.Min(MathF.Min(t1, t2), MathF.Min(t3, t4)));
    }

    /// <summary>A four-legged pet in profile, standing or sitting.</summary>
    private static float Quadruped(Vector2 p, bool sitting)
    {
        // The standing pose returns from inside this block; the sitting pose is the code after it.
        if (!sitting)
        {
            float body = Sdf.Box(p, V(-0.05f, 0.0f), V(0.55f, 0.22f), 0.2f);
            float head = Sdf.Circle(p, V(0.6f, 0.35f), 0.24f);
            float snout = Sdf.Box(p, V(0.82f, 0.28f), V(0.14f, 0.1f), 0.08f);
            float ear = Sdf.Round(Sdf.Triangle(p, V(0.45f, 0.5f), V(0.62f, 0.55f), V(0.5f, 0.8f)), 0.03f);
            // Each leg starts at y -0.1, inside the body, whose underside is at -0.22, and all
            // four end at the same height so the pet stands level.
            float legs = MathF.Min(MathF.Min(Sdf.Segment(p, V(-0.45f, -0.1f), V(-0.45f, -0.7f), 0.09f), Sdf.Segment(p, V(-0.2f, -0.1f), V(-0.2f, -0.7f), 0.09f)),
                                   MathF.Min(Sdf.Segment(p, V(0.2f, -0.1f), V(0.2f, -0.7f), 0.09f), Sdf.Segment(p, V(0.42f, -0.1f), V(0.42f, -0.7f), 0.09f)));
            float tail = Sdf.Segment(p, V(-0.58f, 0.1f), V(-0.85f, 0.45f), 0.07f);
            return MathF.Min(MathF.Min(MathF.Min(body, head), MathF.Min(snout, ear)), MathF.Min(legs, tail));
        }
        float back = Sdf.Segment(p, V(-0.25f, -0.45f), V(0.2f, 0.2f), 0.3f);
        // Head and ear are those of the standing pose moved by (-0.25, 0.15), and the snout by
        // nearly the same, so a new head shape has to be made in both poses.
        float headS = Sdf.Circle(p, V(0.35f, 0.5f), 0.24f);
        float snoutS = Sdf.Box(p, V(0.58f, 0.43f), V(0.14f, 0.1f), 0.08f);
        float earS = Sdf.Round(Sdf.Triangle(p, V(0.2f, 0.65f), V(0.37f, 0.7f), V(0.25f, 0.95f)), 0.03f);
        float front = Sdf.Segment(p, V(0.3f, 0.0f), V(0.32f, -0.75f), 0.09f);
        float haunch = Sdf.Box(p, V(-0.25f, -0.62f), V(0.42f, 0.14f), 0.14f);
        float tailS = Sdf.Segment(p, V(-0.6f, -0.65f), V(-0.85f, -0.4f), 0.07f);
        return MathF.Min(MathF.Min(MathF.Min(back, headS), MathF.Min(snoutS, earS)), MathF.Min(MathF.Min(front, haunch), tailS));
    }

}
