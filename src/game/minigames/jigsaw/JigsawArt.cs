/*
 * Supplies the jigsaw's icons and the list of advertised apps. The icons are drawn from distance
 * functions, where the smaller of two distances joins shapes and Subtract cuts one out of another.
 * Build runs on the first read of Atlas and adds the named shapes plus one icon per OtherApps
 * entry to the default set. Use then points a widget tree's sprites at that atlas. An app's array
 * position ties it to its icon name and glyph.
 */
using System.Numerics;
using Host;
using Host.Platform;
using Host.UI;

namespace Game.Minigames.Jigsaw;

/// <summary>One of the maker's other apps that a solved picture advertises.</summary>
public sealed record OtherApp(string Name, string PackageId)
{
    public string Link => StoreLinks.DetailsUrl(PackageId);
}

/// <summary>The jigsaw's own sprites and the table of other apps (22 entries, icons "App0" … "App21").</summary>
public static class JigsawArt
{
    public const string MusicOn = "Music", MusicOff = "MusicOff", SoundOn = "Sound", SoundOff = "SoundOff";
    public const string DefaultLink = StoreLinks.DetailsPrefix + "com.echopet.games";

    /// <summary>
    /// The position here is the number Build gives to IconName, so inserting an entry in the middle
    /// shifts the icons of all later apps.
    /// </summary>
    public static readonly OtherApp[] OtherApps =
    [
        new("Puppy Pals", "com.echopet.puppypals"), new("Kitty Café", "com.echopet.kittycafe"),
        new("Bunny Hop", "com.echopet.bunnyhop"), new("Panda Picnic", "com.echopet.pandapicnic"),
        new("Fox Trails", "com.echopet.foxtrails"), new("Penguin Slide", "com.echopet.penguinslide"),
        new("Parrot Talk", "com.echopet.parrottalk"), new("Pony Meadow", "com.echopet.ponymeadow"),
        new("Bear Bakery", "com.echopet.bearbakery"), new("Tiger Run", "com.echopet.tigerrun"),
        new("Owl Night", "com.echopet.owlnight"), new("Duckling Pond", "com.echopet.ducklingpond"),
        new("Goat Climb", "com.echopet.goatclimb"), new("Hamster Wheel", "com.echopet.hamsterwheel"),
        new("Lion Roar", "com.echopet.lionroar"), new("Raccoon Rescue", "com.echopet.raccoonrescue"),
        new("Wolf Howl", "com.echopet.wolfhowl"), new("Turtle Beach", "com.echopet.turtlebeach"),
        new("Koala Nap", "com.echopet.koalanap"), new("Husky Sled", "com.echopet.huskysled"),
        new("Piggy Bank", "com.echopet.piggybank"), new("Frog Jump", "com.echopet.frogjump"),
    ];

    /// <summary>
    /// The id is not range checked; Build makes icons only for 0 to OtherApps.Length - 1.
    /// </summary>
    public static string IconName(int id) => "App" + id;

    /// <summary>
    /// Lazy for order as well as cost: static fields are set in textual order, so building here
    /// directly would find s_glyphs, declared further down, still null. The mode lets one thread
    /// build while others wait, and an exception from Build is kept and thrown again on later
    /// reads.
    /// </summary>
    private static readonly Lazy<UIAtlas> s_atlas = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);
    public static UIAtlas Atlas => s_atlas.Value;

    private static Vector2 V(float x, float y) => new(x, y);

    private static UIAtlas Build()
    {
        var b = UIAtlasBuilder.WithDefaults();
        b.AddShape(MusicOff, 128, p => MathF.Min(Note(p), Sdf.Segment(p, V(-0.75f, 0.75f), V(0.75f, -0.75f), 0.09f)));
        b.AddShape("Note", 128, Note);
        // Two circles of radius 1, centred 0.55 below and above the middle, overlap in a lens 0.45
        // high each way; the pupil is a hole of radius 0.22.
        b.AddShape("Eye", 128, p => Sdf.Subtract(Sdf.Intersect(Sdf.Circle(p, V(0, -0.55f), 1.0f), Sdf.Circle(p, V(0, 0.55f), 1.0f)), Sdf.Circle(p, Vector2.Zero, 0.22f)));
        b.AddShape("Retry", 128, p =>
        {
            float ring = Sdf.Arc(p, Vector2.Zero, 0.6f, 0.13f, 200f, 145f);
            float head = Sdf.Round(Sdf.Triangle(p, V(0.2f, 0.45f), V(0.75f, 0.72f), V(0.7f, 0.12f)), 0.03f);
            return MathF.Min(ring, head);
        });
        b.AddShape("PuzzlePiece", 128, p =>
        {
            // The body reaches from -0.63 to 0.47 across and up to 0.45. The knobs are centred
            // just outside the top and right edges, so they bulge out; the notch is centred on the
            // left edge, so half of its circle bites into the body.
            float body = Sdf.Box(p, V(-0.08f, -0.1f), V(0.55f, 0.55f), 0.08f);
            float knobTop = Sdf.Circle(p, V(-0.08f, 0.55f), 0.2f);
            float knobRight = Sdf.Circle(p, V(0.55f, -0.1f), 0.2f);
            float notchLeft = Sdf.Circle(p, V(-0.63f, -0.1f), 0.2f);
            return Sdf.Subtract(MathF.Min(body, MathF.Min(knobTop, knobRight)), notchLeft);
        });
        b.AddShape("Clock", 128, p => MathF.Min(Sdf.Annular(Sdf.Circle(p, Vector2.Zero, 0.8f), 0.1f),
            MathF.Min(Sdf.Segment(p, Vector2.Zero, V(0, 0.5f), 0.08f), Sdf.Segment(p, Vector2.Zero, V(0.38f, -0.1f), 0.08f))));
        b.AddShape("Swap", 128, p => MathF.Min(
            MathF.Min(Sdf.Segment(p, V(-0.7f, 0.3f), V(0.6f, 0.3f), 0.09f), Sdf.Round(Sdf.Triangle(p, V(0.45f, 0.6f), V(0.85f, 0.3f), V(0.45f, 0f)), 0.02f)),
            MathF.Min(Sdf.Segment(p, V(0.7f, -0.3f), V(-0.6f, -0.3f), 0.09f), Sdf.Round(Sdf.Triangle(p, V(-0.45f, 0f), V(-0.85f, -0.3f), V(-0.45f, -0.6f)), 0.02f))));
        for (int i = 0; i < OtherApps.Length; i++)
        {
            // Glyphs repeat after the 11 in s_glyphs. The lambda captures glyph and turn, which
            // are new on each pass; capturing the loop variable i instead would share one value
            // among all the lambdas.
            var glyph = s_glyphs[i % s_glyphs.Length];
            // Integer division comes first, so apps 0 to 10 get 0 degrees and 11 to 21 get 20: app
            // 14 is glyph 3 turned by 20. Below, scaling the point by 1.35 shrinks the glyph to
            // about 0.74 of its size, and dividing the result by 1.35 turns it back into a true
            // distance.
            float turn = i / s_glyphs.Length * 20f;
            // white glyph cut out of a rounded square; tinted per app by the widget
            b.AddShape(IconName(i), 128, p => Sdf.Subtract(Sdf.Box(p, Vector2.Zero, V(0.95f, 0.95f), 0.3f), glyph(Sdf.Rotate(p, turn) * 1.35f) / 1.35f));
        }
        return b.Build();
    }

    private static float Note(Vector2 p)
    {
        // Each stem runs up the right side of its head, at -0.2 and 0.65, and the beam joins the
        // two stem tops, so its ends must move with them.
        float head1 = Sdf.Circle(p, V(-0.4f, -0.45f), 0.22f), head2 = Sdf.Circle(p, V(0.45f, -0.3f), 0.22f);
        float s1 = Sdf.Segment(p, V(-0.2f, -0.45f), V(-0.2f, 0.55f), 0.07f), s2 = Sdf.Segment(p, V(0.65f, -0.3f), V(0.65f, 0.7f), 0.07f);
        float beam = Sdf.Segment(p, V(-0.2f, 0.55f), V(0.65f, 0.7f), 0.12f);
        return MathF.Min(MathF.Min(head1, head2), MathF.Min(MathF.Min(s1, s2), beam));
    }

    /// <summary>
    /// The length sets both the repeat and the turn in Build: a twelfth glyph would give app 11
    /// that new shape, unturned.
    /// </summary>
    private static readonly UIShape[] s_glyphs =
    [
        p => MathF.Min(Sdf.Box(p, V(0, -0.3f), V(0.32f, 0.25f), 0.22f), MathF.Min(MathF.Min(Sdf.Circle(p, V(-0.42f, 0.12f), 0.13f), Sdf.Circle(p, V(-0.15f, 0.38f), 0.14f)), MathF.Min(Sdf.Circle(p, V(0.15f, 0.38f), 0.14f), Sdf.Circle(p, V(0.42f, 0.12f), 0.13f)))),
        p => Sdf.Star(p, 0.7f),
        Sdf.Heart,
        Note,
        p => Sdf.Subtract(Sdf.Circle(p, Vector2.Zero, 0.6f), Sdf.Annular(p.Y, 0.05f)),
        p => MathF.Min(Shapes.Ellipse(p, V(-0.1f, 0), V(0.5f, 0.3f)), Sdf.Triangle(p, V(0.3f, 0), V(0.75f, 0.35f), V(0.75f, -0.35f))),
        p => MathF.Min(Sdf.Segment(p, V(-0.45f, 0), V(0.45f, 0), 0.12f), MathF.Min(MathF.Min(Sdf.Circle(p, V(-0.5f, 0.14f), 0.14f), Sdf.Circle(p, V(-0.5f, -0.14f), 0.14f)), MathF.Min(Sdf.Circle(p, V(0.5f, 0.14f), 0.14f), Sdf.Circle(p, V(0.5f, -0.14f), 0.14f)))),
        p => Sdf.Subtract(Sdf.Circle(p, Vector2.Zero, 0.62f), Sdf.Circle(p, V(0.28f, 0.2f), 0.5f)),
        p => MathF.Min(Sdf.Round(Sdf.Triangle(p, V(-0.6f, -0.1f), V(0.6f, -0.1f), V(0, 0.6f)), 0.03f), Sdf.Box(p, V(0, -0.38f), V(0.42f, 0.28f), 0.03f)),
        p => MathF.Min(Sdf.Circle(p, V(0, 0.15f), 0.5f), Sdf.Round(Sdf.Triangle(p, V(-0.35f, -0.15f), V(0.35f, -0.15f), V(0, -0.75f)), 0.03f)),
        p => MathF.Min(Sdf.Segment(p, V(0, -0.65f), V(0, 0.2f), 0.09f), MathF.Min(Sdf.Circle(p, V(0, 0.38f), 0.25f), Shapes.Ellipse(p, V(0.28f, -0.3f), V(0.22f, 0.1f), 30f))),
    ];

    /// <summary>The tint of an app's icon.</summary>
    public static Color IconColour(int id) => s_iconColours[id % s_iconColours.Length];

    /// <summary>
    /// Seven tints against eleven glyphs keep repeats apart: apps 0 and 11 share a glyph but take
    /// tints 0 and 4.
    /// </summary>
    private static readonly Color[] s_iconColours =
    [
        Color.Hex("#FF7043"), Color.Hex("#42A5F5"), Color.Hex("#EC407A"), Color.Hex("#66BB6A"), Color.Hex("#AB47BC"),
        Color.Hex("#FFA726"), Color.Hex("#26C6DA"),
    ];

    /// <summary>Sets this atlas on every sprite under a root (the recipes use the default one).</summary>
    public static void Use(Component root)
    {
        // Only the atlas is swapped and sprite names stay as they are; the first call may also
        // trigger Build.
        foreach (var s in root.GetComponentsInChildren<UISprite>(true)) s.Atlas = Atlas;
    }
}
