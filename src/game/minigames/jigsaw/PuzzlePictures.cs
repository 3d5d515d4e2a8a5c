/*
 * Turns a picture's name into a scene by layering shapes back to front on a PictureCanvas and
 * keeping the result behind a Lazy. For a numbered picture, Paint seeds one random generator and
 * hands it through backdrop, props and foreground, so the sequence of draws is part of the
 * picture; the pet and the frame go on top in their turn. Textures may be created before their
 * picture is ready: they then carry one shared placeholder image, whose reference marks them as
 * unfinished until TryFinish or EnsurePainted swaps it out. Painting may start before or after
 * Register, since each loader checks the state when it runs.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Host;
using Host.Imaging;
using Host.Rendering;
using Host.UI;
using static Game.Minigames.Jigsaw.Shapes;

namespace Game.Minigames.Jigsaw;

/// <summary>
/// The puzzle pictures "1" to "45" and "Panda": square toy-like scenes, each with a pet kind in its own setting,
/// painted in managed code once per process and cached. They are registered under "PuzzleTexture/" + name as a
/// texture and as a sprite over the whole texture.
/// </summary>
public static class PuzzlePictures
{
    public const string Folder = "PuzzleTexture";
    /// <summary>
    /// The one name that is not a number, which is why Paint branches on it before parsing.
    /// </summary>
    public const string DefaultName = "Panda";
    /// <summary>
    /// Each numbered picture depends on its own number alone, so raising this adds pictures without
    /// altering the existing ones.
    /// </summary>
    public const int Count = 45;
    /// <summary>
    /// Side of a picture in pixels. Scenes are laid out from -1 to 1, so a change affects sharpness
    /// and painting time but not composition. The placeholder has the same size, so a sprite
    /// rectangle taken from an unpainted texture still fits after the swap.
    /// </summary>
    public const int Size = 384;

    /// <summary>All names in menu order: "1" … "45", then "Panda".</summary>
    public static IReadOnlyList<string> Names { get; } = Enumerable.Range(1, Count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(DefaultName).ToArray();

    /// <summary>
    /// An entry can exist before its image does, so presence alone does not mean painted. The
    /// dictionary object doubles as the lock that guards s_painting.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<Image>> s_images = new(StringComparer.Ordinal);

    /// <summary>
    /// The cast holds because Names is built with ToArray; another collection type there would make
    /// it throw. The comparison is case-sensitive, so "panda" is not found.
    /// </summary>
    public static bool Exists(string name) => Array.IndexOf((string[])Names, name) >= 0;

    /// <summary>The painted picture (cached for the process).</summary>
    public static Image Image(string name)
    {
        // Rejecting unknown names here keeps them out of the cache and means Paint receives either
        // "Panda" or a string that parses as a number.
        if (!Exists(name)) throw new ArgumentException($"no puzzle picture \"{name}\"", nameof(name));
        // GetOrAdd may run its factory on several threads at once, but one Lazy wins and is
        // returned to them all, so a picture is painted once and other callers wait for it. An
        // exception thrown by Paint is kept by the Lazy and thrown again on later requests.
        return s_images.GetOrAdd(name, n => new Lazy<Image>(() => Paint(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>Paints every picture not painted yet, on the thread pool, and waits for them.</summary>
    public static void PaintAll() => Parallel.ForEach(Names, n => Image(n));

    private static Task? s_painting;
    /// <summary>
    /// Shared by the textures that are still unpainted. IsPlaceholder compares references, so an
    /// equal-looking copy of this image would not be recognised.
    /// </summary>
    private static readonly Lazy<Image> s_placeholder = new(() =>
    {
        var img = new Image(Size, Size);
        img.Fill(new Rgba32(236, 228, 252, 255));
        return img;
    });

    /// <summary>Starts painting every picture in the background (once per process).</summary>
    public static Task PaintAllInBackground()
    {
        // The task is kept after it ends, so later calls get the same one, completed or failed,
        // instead of a new run. The lock stops two first callers from each starting their own.
        lock (s_images) return s_painting ??= Task.Run(PaintAll);
    }

    /// <summary>
    /// Still false while a thread is busy painting: the entry is there by then, but its value is
    /// not created until Paint returns.
    /// </summary>
    public static bool IsPainted(string name) => s_images.TryGetValue(name, out var l) && l.IsValueCreated;

    /// <summary>Whether a texture still shows the plain card a picture has until it is painted.</summary>
    public static bool IsPlaceholder(Texture2D texture) => ReferenceEquals(texture.Image, s_placeholder.Value);

    /// <summary>Gives a picture's texture its painted image, painting it now if it is not done yet.</summary>
    public static void EnsurePainted(Texture2D? texture)
    {
        // Can block the caller, either painting here or waiting for a thread that has already
        // begun this picture. The Exists test turns a texture with an unknown name into a no-op,
        // where Image would throw.
        if (texture != null && IsPlaceholder(texture) && Exists(texture.Name)) texture.Replace(Image(texture.Name));
    }

    /// <summary>Gives a picture's texture its painted image once the background painting has it; true when it shows the picture.</summary>
    public static bool TryFinish(Texture2D texture)
    {
        // Meant for polling: a finished texture returns at once and an unpainted one returns false
        // without starting work, so the Image call below finds its value ready. Something else,
        // such as PaintAllInBackground, has to do the painting.
        if (!IsPlaceholder(texture)) return true;
        if (!IsPainted(texture.Name)) return false;
        texture.Replace(Image(texture.Name));
        return true;
    }

    /// <summary>
    /// Registers the pictures with the engine's resources. A texture made before its picture is painted shows a
    /// plain card until <see cref="TryFinish"/> or <see cref="EnsurePainted"/> gives it the picture, so a menu
    /// need not wait for all of them.
    /// </summary>
    public static void Register(Engine e)
    {
        foreach (var name in Names)
        {
            string path = Folder + "/" + name;
            // Lets Register run again on the same engine without registering a path twice.
            if (e.Resources.Contains(path)) continue;
            // Painted or placeholder is decided when this loader runs, not at registration. Name
            // must be the bare picture name, because TryFinish and EnsurePainted look the image up
            // by it.
            e.Resources.Register(path, () => new Texture2D(IsPainted(name) ? Image(name) : s_placeholder.Value) { Name = name });
            e.Resources.RegisterForm(path, () =>
            {
                var tex = e.Resources.Load<Texture2D>(path)!;
                var s = Sprite.Create(tex, new Rect(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f));
                s.Name = name;
                return s;
            });
        }
    }

    // ---------------------------------------------------------------- painting

    private enum Theme { Meadow, Beach, Night, Snow, Sunset }
    /// <summary>
    /// Order counts: Paint casts a remainder of 7 to this type, so numbered pictures get the first
    /// seven kinds and Panda, with value 7, is left to PaintPanda. Reordering, or changing that
    /// divisor, gives existing pictures other pets.
    /// </summary>
    private enum Pet { Dog, Cat, Bunny, Bear, Bird, Penguin, Fox, Panda }

    /// <summary>
    /// Indexed by 7n modulo the length. Ten shares no factor with 7, so ten consecutive numbers get
    /// ten different furs; changing the length or order recolours existing pictures.
    /// </summary>
    private static readonly Color[] s_furs =
    [
        Color.Hex("#E8A15B"), Color.Hex("#F5F0E6"), Color.Hex("#8D6E63"), Color.Hex("#FFB74D"), Color.Hex("#B0BEC5"),
        Color.Hex("#6D4C41"), Color.Hex("#FF8A65"), Color.Hex("#FFD54F"), Color.Hex("#A1887F"), Color.Hex("#90A4AE"),
    ];
    /// <summary>
    /// Supplies the pet's accent at index n, the frame at n + 3 and random picks for props. With
    /// eight entries the offset of 3 keeps frame and accent on different colours.
    /// </summary>
    private static readonly Color[] s_brights =
    [
        Color.Hex("#FF5C93"), Color.Hex("#FFCA28"), Color.Hex("#42A5F5"), Color.Hex("#66BB6A"), Color.Hex("#AB47BC"),
        Color.Hex("#FF7043"), Color.Hex("#26C6DA"), Color.Hex("#EF5350"),
    ];

    private static Image Paint(string name)
    {
        var c = new PictureCanvas(Size);
        if (name == DefaultName) { PaintPanda(c); return c.ToImage(); }
        int n = int.Parse(name, System.Globalization.CultureInfo.InvariantCulture);
        // Seeded from the number alone, so a picture has the same layout whenever it is painted.
        // Adding, removing or reordering a Next or NextDouble call, here or in the helpers, shifts
        // the values drawn after it.
        var rng = new Random(n * 7919 + 13);
        // Picture 12 as an example: theme 11 % 5 = 1, Beach; pet (36 + 2) % 7 = 3, Bear; fur 84 %
        // 10 = 4; accent 12 % 8 = 4; frame 15 % 8 = 7.
        var theme = (Theme)((n - 1) % 5);
        var pet = (Pet)((n * 3 + n / 5) % 7);
        var fur = s_furs[(n * 7) % s_furs.Length];
        bool left = rng.Next(2) == 0;

        Backdrop(c, theme, rng, left);
        // props on the far side from the pet, at different heights, so every tile shows something of its own
        int props = 2 + rng.Next(2);
        for (int i = 0; i < props; i++)
        {
            // With a step of 0.26 and jitter below 0.1, up to three props stand between 0.3 and
            // 0.92, or between -0.85 and -0.23, which keeps their bases inside the picture.
            float x = (left ? 0.3f : -0.85f) + i * 0.26f + (float)rng.NextDouble() * 0.1f;
            Prop(c, theme, rng, new Vector2(x, Ground(theme) - 0.02f + (float)rng.NextDouble() * 0.05f), 0.8f + (float)rng.NextDouble() * 0.4f, i);
        }
        // The foot lands in -0.5 to -0.38 or in 0.22 to 0.34. Passing left as facingRight makes
        // the pet look across at the props, and being drawn after them it covers any it overlaps.
        float px = left ? -0.5f + (float)rng.NextDouble() * 0.12f : 0.22f + (float)rng.NextDouble() * 0.12f;
        float scale = 1.15f + (float)rng.NextDouble() * 0.25f;
        DrawPet(c, pet, new Vector2(px, Ground(theme) + 0.02f), scale, fur, s_brights[n % s_brights.Length], facingRight: left);
        Foreground(c, theme, rng);
        Frame(c, s_brights[(n + 3) % s_brights.Length]);
        return c.ToImage();
    }

    /// <summary>
    /// Height of the ground line. Backdrop, props and pet share it, so that things stand on the
    /// ground rather than float above it.
    /// </summary>
    private static float Ground(Theme t) => t == Theme.Beach ? -0.45f : -0.38f;

    private static void Backdrop(PictureCanvas c, Theme t, Random rng, bool petLeft)
    {
        float g = Ground(t);
        // The sun or moon goes on the side away from the pet.
        float sunX = petLeft ? 0.62f : -0.62f;
        switch (t)
        {
            case Theme.Meadow:
                // All covers every pixel, so the sky has to come first in each theme: it replaces
                // the canvas's initial black and would hide anything painted earlier.
                c.Gradient(All, Color.Hex("#5EC2F7"), Color.Hex("#D8F3FF"), 1f, g);
                Sun(c, V(sunX, 0.66f), 0.17f, Color.Hex("#FFD54F"));
                Clouds(c, rng, 0.45f);
                // A hill is the cap of a big circle centred far below the ground line. This one
                // tops out at g - 1.25 + 1.55 = g + 0.3, the next at g + 0.2, and the ground
                // gradient then covers what lies under g.
                c.Fill(p => Sdf.Circle(p, V(-0.5f, g - 1.25f), 1.55f), Color.Hex("#7CCB5B"));
                c.Fill(p => Sdf.Circle(p, V(0.7f, g - 1.4f), 1.6f), Color.Hex("#8ED567"));
                c.Gradient(p => HalfPlaneBelow(p, g), Color.Hex("#6CC04A"), Color.Hex("#4E9E3A"), g, -1f);
                break;
            case Theme.Beach:
                c.Gradient(All, Color.Hex("#4FC3F7"), Color.Hex("#E1F5FE"), 1f, 0f);
                Sun(c, V(sunX, 0.62f), 0.15f, Color.Hex("#FFEE58"));
                Clouds(c, rng, 0.5f);
                c.Gradient(p => HalfPlaneBelow(p, 0.02f), Color.Hex("#29B6F6"), Color.Hex("#0288D1"), 0.02f, g);
                for (int i = 0; i < 5; i++)
                {
                    // The five wave rows run from -0.08 down to -0.36, between the waterline at
                    // 0.02 and the flat sand at -0.45.
                    float y = -0.08f - i * 0.07f, x = -0.8f + (float)rng.NextDouble() * 1.6f;
                    c.Fill(p => Sdf.Segment(p, V(x - 0.09f, y), V(x + 0.09f, y), 0.008f), new Color(1, 1, 1, 0.7f));
                }
                // The minimum of two distances is the union of the shapes: flat sand plus a mound
                // on the pet's side. The mound's crest is at g - 0.9 + 1.0 = g + 0.1, which is why
                // the gradient starts there.
                c.Gradient(p => MathF.Min(HalfPlaneBelow(p, g), Sdf.Circle(p, V(petLeft ? -0.6f : 0.6f, g - 0.9f), 1.0f)), Color.Hex("#FFE0A3"), Color.Hex("#F4C26B"), g + 0.1f, -1f);
                break;
            case Theme.Night:
                c.Gradient(All, Color.Hex("#1A237E"), Color.Hex("#5C6BC0"), 1f, g);
                for (int i = 0; i < 28; i++)
                {
                    // The height is scaled to run from g + 0.05 to 1, so star centres stay above
                    // the ground line.
                    var s = V((float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * (0.95f - g) + g + 0.05f);
                    float r = 0.012f + (float)rng.NextDouble() * 0.02f;
                    c.Fill(p => Sdf.Star(p - s, r * 1.8f), Color.Hex("#FFF9C4"));
                }
                // A second disc shifted by (0.08, 0.06) is cut out of the first, leaving a
                // crescent that is thickest at the lower left.
                c.Fill(p => Sdf.Subtract(Sdf.Circle(p, V(sunX, 0.62f), 0.16f), Sdf.Circle(p, V(sunX + 0.08f, 0.68f), 0.14f)), Color.Hex("#FFF59D"));
                c.Fill(p => Sdf.Circle(p, V(0.1f, g - 1.3f), 1.5f), Color.Hex("#2E7D5B"));
                c.Gradient(p => HalfPlaneBelow(p, g), Color.Hex("#2F8F5F"), Color.Hex("#1B5E40"), g, -1f);
                break;
            case Theme.Snow:
                c.Gradient(All, Color.Hex("#81D4FA"), Color.Hex("#F1F8FF"), 1f, g);
                Sun(c, V(sunX, 0.7f), 0.13f, Color.Hex("#FFF176"));
                Mountains(c, petLeft);
                // Union of flat snow and a wide mound whose crest, g - 1.6 + 1.65 = g + 0.05, is
                // the top of the gradient.
                c.Gradient(p => MathF.Min(HalfPlaneBelow(p, g), Sdf.Circle(p, V(0, g - 1.6f), 1.65f)), Color.White, Color.Hex("#CFE3F5"), g + 0.05f, -1f);
                // Flakes fall over the whole backdrop, ground included, but are painted before the
                // props and pet and so stay behind them.
                for (int i = 0; i < 36; i++)
                {
                    var s = V((float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 2f - 1f);
                    float r = 0.008f + (float)rng.NextDouble() * 0.012f;
                    c.Fill(p => Sdf.Circle(p, s, r), new Color(1, 1, 1, 0.9f));
                }
                break;
            // Sunset is handled here. Its sun is low, with a rim reaching down to -0.2; when it is
            // on the left, the hill painted afterwards, with its crest at g + 0.25 = -0.13, hides
            // the lowest part.
            default:
                c.Gradient(All, Color.Hex("#FF8A65"), Color.Hex("#FFE082"), 1f, g);
                Sun(c, V(sunX, 0.05f), 0.25f, Color.Hex("#FFF3E0"));
                Clouds(c, rng, 0.55f, Color.Hex("#FFCCBC"));
                c.Fill(p => Sdf.Circle(p, V(-0.7f, g - 1.2f), 1.45f), Color.Hex("#A1887F"));
                c.Gradient(p => HalfPlaneBelow(p, g), Color.Hex("#C5A05A"), Color.Hex("#8D6E3A"), g, -1f);
                break;
        }
    }

    private static void Sun(PictureCanvas c, Vector2 at, float r, Color colour)
    {
        // The translucent halo goes under the solid disc; the other way round it would tint the
        // disc's surroundings and the disc alike.
        c.Fill(p => Sdf.Circle(p, at, r * 1.5f), colour.WithAlpha(0.3f));
        c.Fill(p => Sdf.Circle(p, at, r), colour);
    }

    private static void Clouds(PictureCanvas c, Random rng, float y, Color? tint = null)
    {
        for (int i = 0; i < 2; i++)
        {
            // One cloud starts between -0.7 and -0.3 and the other between 0.3 and 0.7, so each
            // half of the sky has one.
            var at = V(-0.7f + i * 1.0f + (float)rng.NextDouble() * 0.4f, y + (float)rng.NextDouble() * 0.35f);
            float s = 0.12f + (float)rng.NextDouble() * 0.06f;
            // Three puffs and a filling box are joined into one distance and filled once, so no
            // edges show where they overlap.
            UIShape cloud = p => MathF.Min(MathF.Min(Sdf.Circle(p, at, s), Sdf.Circle(p, at + V(s * 1.1f, -s * 0.3f), s * 0.75f)),
                MathF.Min(Sdf.Circle(p, at - V(s * 1.1f, s * 0.35f), s * 0.7f), Sdf.Box(p, at - V(0, s * 0.55f), V(s * 1.6f, s * 0.35f), s * 0.3f)));
            c.Fill(cloud, tint ?? Color.White);
        }
    }

    private static void Mountains(PictureCanvas c, bool petLeft)
    {
        // Mirrors the range: the tall peak stands at x = -0.2 when the pet is on the left and at
        // 0.2 when it is on the right.
        float k = petLeft ? 1f : -1f;
        c.Fill(p => Sdf.Round(Sdf.Triangle(p, V(-0.2f * k - 0.6f, -0.35f), V(-0.2f * k + 0.6f, -0.35f), V(-0.2f * k, 0.45f)), 0.02f), Color.Hex("#90A4AE"));
        c.Fill(p => Sdf.Round(Sdf.Triangle(p, V(0.55f * k - 0.5f, -0.35f), V(0.55f * k + 0.5f, -0.35f), V(0.55f * k, 0.25f)), 0.02f), Color.Hex("#78909C"));
        // The snow cap is the tall peak's triangle limited to y above 0.22. It repeats that
        // triangle's corners, so the two must be changed together.
        c.Fill(p => Sdf.Intersect(Sdf.Triangle(p, V(-0.2f * k - 0.6f, -0.35f), V(-0.2f * k + 0.6f, -0.35f), V(-0.2f * k, 0.45f)), 0.22f - p.Y), Color.White);
    }

    private static void Prop(PictureCanvas c, Theme t, Random rng, Vector2 at, float s, int i)
    {
        // Both draws happen for every prop, even where the kind has no use for the colour. Adding
        // i shifts the random kind by the prop's position in the row.
        int kind = (rng.Next(5) + i) % 5;
        var colour = s_brights[rng.Next(s_brights.Length)];
        switch (t, kind)
        {
            // The first matching case wins, so the Beach and Snow versions of kinds 0 and 1 must
            // stay above the general ones, which would otherwise catch them.
            case (Theme.Beach, 0 or 1):
                // a palm
                c.Outlined(p => Sdf.Segment(p, at, at + V(0.06f, 0.55f) * s, 0.035f * s), Color.Hex("#A1887F"));
                for (int l = 0; l < 5; l++)
                {
                    // Fronds point at -30, 25, 80, 135 and 190 degrees; halving the sine below
                    // flattens the fan.
                    float a = -30f + l * 55f;
                    var top = at + V(0.06f, 0.55f) * s;
                    var tip = top + new Vector2(MathF.Cos(a * Maths.Deg2Rad), MathF.Sin(a * Maths.Deg2Rad) * 0.5f) * 0.28f * s;
                    c.Outlined(p => Sdf.Segment(p, top, tip, 0.04f * s), Color.Hex("#43A047"));
                }
                break;
            case (Theme.Snow, 0 or 1):
                // The two balls overlap and are outlined as one union, so no dark line crosses the
                // snowman between them.
                c.Outlined(p => MathF.Min(Sdf.Circle(p, at + V(0, 0.12f) * s, 0.14f * s), Sdf.Circle(p, at + V(0, 0.34f) * s, 0.1f * s)), Color.White);
                c.Fill(p => Sdf.Box(p, at + V(0, 0.45f) * s, V(0.08f, 0.06f) * s, 0.01f), Color.Hex("#37474F"));
                c.Fill(p => Sdf.Triangle(p, at + V(0, 0.35f) * s, at + V(0.14f, 0.33f) * s, at + V(0, 0.31f) * s), Color.Hex("#FF7043"));
                break;
            case (_, 0):
                // a round tree
                c.Outlined(p => Sdf.Box(p, at + V(0, 0.15f) * s, V(0.04f, 0.15f) * s, 0.01f), Color.Hex("#8D6E63"));
                c.Outlined(p => MathF.Min(Sdf.Circle(p, at + V(0, 0.42f) * s, 0.2f * s), MathF.Min(Sdf.Circle(p, at + V(-0.14f, 0.32f) * s, 0.13f * s), Sdf.Circle(p, at + V(0.14f, 0.33f) * s, 0.13f * s))),
                    t == Theme.Sunset ? Color.Hex("#FFA726") : Color.Hex("#43A047"));
                c.Fill(p => Sdf.Circle(p, at + V(0.07f, 0.45f) * s, 0.03f * s), Color.Hex("#E53935"));
                c.Fill(p => Sdf.Circle(p, at + V(-0.09f, 0.36f) * s, 0.03f * s), Color.Hex("#E53935"));
                break;
            case (_, 1):
                // a little house
                c.Outlined(p => Sdf.Box(p, at + V(0, 0.14f) * s, V(0.17f, 0.14f) * s, 0.01f), Color.Hex("#FFF3E0"));
                // The roof starts at 0.27, just under the wall top at 0.28, so no gap shows, and
                // it overhangs the walls by 0.05 on each side.
                c.Outlined(p => Sdf.Round(Sdf.Triangle(p, at + V(-0.22f, 0.27f) * s, at + V(0.22f, 0.27f) * s, at + V(0, 0.46f) * s), 0.01f), colour);
                c.Fill(p => Sdf.Box(p, at + V(-0.06f, 0.08f) * s, V(0.045f, 0.08f) * s, 0.01f), Color.Hex("#8D6E63"));
                c.Fill(p => Sdf.Box(p, at + V(0.08f, 0.16f) * s, V(0.04f, 0.04f) * s, 0.005f), Color.Hex("#81D4FA"));
                break;
            case (_, 2):
                // balloons on strings
                for (int b = 0; b < 3; b++)
                {
                    var top = at + V(-0.1f + b * 0.1f, 0.55f + (b % 2) * 0.08f) * s;
                    var col = s_brights[(rng.Next(s_brights.Length) + b) % s_brights.Length];
                    // The string is painted before its balloon, which hides the upper end.
                    c.Fill(p => Sdf.Segment(p, at + V(0, 0.05f) * s, top, 0.004f), Color.Hex("#5D4037"));
                    c.Outlined(p => Ellipse(p, top, V(0.07f, 0.09f) * s), col);
                    c.Fill(p => Sdf.Circle(p, top + V(-0.025f, 0.035f) * s, 0.015f * s), new Color(1, 1, 1, 0.7f));
                }
                break;
            case (_, 3):
                // a patch of flowers
                for (int f = 0; f < 4; f++)
                {
                    var fc = at + V(-0.15f + f * 0.1f, 0.06f + (f % 2) * 0.05f) * s;
                    // Flower f picks from three neighbouring entries starting at 3f: 0-2, 3-5,
                    // then 6, 7 or 0, then 1-3. Flowers next to each other therefore never share a
                    // colour.
                    var col = s_brights[(f * 3 + rng.Next(3)) % s_brights.Length];
                    c.Fill(p => Sdf.Segment(p, at + V(-0.15f + f * 0.1f, -0.02f) * s, fc, 0.008f), Color.Hex("#388E3C"));
                    for (int k = 0; k < 5; k++)
                    {
                        float a = k * 72f * Maths.Deg2Rad;
                        var pc = fc + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.03f * s;
                        c.Fill(p => Sdf.Circle(p, pc, 0.025f * s), col);
                    }
                    c.Fill(p => Sdf.Circle(p, fc, 0.018f * s), Color.Hex("#FFEB3B"));
                }
                break;
            default:
                // a ball and a kite above
                var ball = at + V(0, 0.08f) * s;
                c.Outlined(p => Sdf.Circle(p, ball, 0.08f * s), colour);
                // Intersecting the ball with a thin horizontal band keeps the white stripe inside
                // its round edge.
                c.Fill(p => Sdf.Intersect(Sdf.Circle(p, ball, 0.08f * s), MathF.Abs(p.Y - ball.Y) - 0.015f * s), Color.White);
                var kite = at + V(0.12f, 0.85f) * s;
                // Two triangles on a common base form the kite. Its position scales with s, but
                // its corners do not, so it is 0.18 wide and 0.31 tall at any prop scale.
                c.Outlined(p => Sdf.Round(MathF.Min(Sdf.Triangle(p, kite + V(-0.09f, 0), kite + V(0.09f, 0), kite + V(0, 0.13f)), Sdf.Triangle(p, kite + V(-0.09f, 0), kite + V(0.09f, 0), kite + V(0, -0.18f))), 0.005f),
                    s_brights[(rng.Next(s_brights.Length) + 2) % s_brights.Length]);
                c.Fill(p => Sdf.Segment(p, kite + V(0, -0.18f), kite + V(-0.12f, -0.42f), 0.005f), Color.Hex("#5D4037"));
                break;
        }
    }

    private static void Foreground(PictureCanvas c, Theme t, Random rng)
    {
        // Grass blades start between -0.55 and -0.95, below the pet's foot. Snow and Sunset get no
        // foreground and draw nothing from the generator here.
        if (t is Theme.Meadow or Theme.Night)
            for (int i = 0; i < 14; i++)
            {
                float x = (float)rng.NextDouble() * 2f - 1f, y = -0.55f - (float)rng.NextDouble() * 0.4f;
                c.Fill(p => Sdf.Segment(p, V(x, y), V(x + 0.02f, y + 0.05f), 0.008f), t == Theme.Night ? Color.Hex("#43A047") : Color.Hex("#A5D66F"));
            }
        if (t == Theme.Beach)
        {
            float x = (float)rng.NextDouble() - 0.5f;
            c.Outlined(p => Sdf.Star(Sdf.Rotate(p - V(x, -0.78f), 15f), 0.07f), Color.Hex("#FF7043"));
            // Placed on the other side of the middle from the star: x = 0.3 gives -0.42.
            c.Outlined(p => Ellipse(p, V(-x * 1.4f, -0.86f), V(0.06f, 0.035f)), Color.Hex("#F8BBD0"));
        }
    }

    private static void Frame(PictureCanvas c, Color colour)
    {
        // Negating the box distance fills what lies outside it, a rim 0.025 wide or about 5
        // pixels. Painted last, it trims whatever runs up to the picture's edge.
        c.Fill(p => -Sdf.Box(p, Vector2.Zero, V(0.975f, 0.975f), 0.06f), colour);
    }

    // ---------------------------------------------------------------- pets

    private static void DrawPet(PictureCanvas c, Pet pet, Vector2 foot, float s, Color fur, Color accent, bool facingRight)
    {
        float f = facingRight ? 1f : -1f;
        // Maps pet coordinates, drawn as if facing right with the foot at the origin, to the
        // picture. For the panda, with foot (0.2, -0.36), scale 1.25 and f = -1, the head at (0.2,
        // 0.42) lands at (-0.05, 0.165).
        Vector2 P(float x, float y) => foot + new Vector2(x * f, y) * s;
        var light = Color.Lerp(fur, Color.White, 0.55f);
        var dark = Color.Lerp(fur, Color.Black, 0.35f);
        // Painted first so that the pet stands on its shadow.
        c.Shadow(p => Ellipse(p, foot, V(0.3f, 0.05f) * s), V(0, -0.01f), 0.05f, 0.35f);

        // The bird is coloured from accent, not fur, and returns before the four-legged drawing
        // below.
        if (pet == Pet.Bird)
        {
            c.Outlined(p => Ellipse(p, P(0, 0.22f), V(0.2f, 0.18f) * s), accent);
            c.Fill(p => Ellipse(p, P(0.03f, 0.17f), V(0.13f, 0.1f) * s), Color.Lerp(accent, Color.White, 0.6f));
            c.Outlined(p => Ellipse(p, P(-0.08f, 0.25f), V(0.12f, 0.07f) * s, 20f * f), Color.Lerp(accent, Color.Black, 0.25f));
            c.Outlined(p => Sdf.Circle(p, P(0.14f, 0.42f), 0.12f * s), accent);
            c.Fill(p => Sdf.Triangle(p, P(0.24f, 0.45f), P(0.34f, 0.41f), P(0.24f, 0.38f)), Color.Hex("#FFA000"));
            Eye(c, P(0.17f, 0.45f), 0.028f * s);
            c.Fill(p => MathF.Min(Sdf.Segment(p, P(-0.04f, 0.05f), P(-0.05f, 0f), 0.012f * s), Sdf.Segment(p, P(0.05f, 0.05f), P(0.06f, 0f), 0.012f * s)), Color.Hex("#FFA000"));
            return;
        }
        // Fixed colours here; accent shows in the cap band alone and fur is not used.
        if (pet == Pet.Penguin)
        {
            c.Outlined(p => Ellipse(p, P(0, 0.3f), V(0.17f, 0.3f) * s), Color.Hex("#37474F"));
            c.Fill(p => Ellipse(p, P(0.03f, 0.26f), V(0.12f, 0.22f) * s), Color.White);
            c.Outlined(p => Ellipse(p, P(-0.15f, 0.28f), V(0.05f, 0.14f) * s, -15f * f), Color.Hex("#263238"));
            Eye(c, P(0.07f, 0.47f), 0.028f * s);
            c.Fill(p => Sdf.Triangle(p, P(0.1f, 0.42f), P(0.2f, 0.4f), P(0.1f, 0.37f)), Color.Hex("#FFA000"));
            c.Fill(p => MathF.Min(Ellipse(p, P(-0.06f, 0.01f), V(0.06f, 0.025f) * s), Ellipse(p, P(0.08f, 0.01f), V(0.06f, 0.025f) * s)), Color.Hex("#FFA000"));
            c.Fill(p => Sdf.Box(p, P(0, 0.58f), V(0.09f, 0.02f) * s, 0.01f), accent); // a little cap band
            return;
        }

        bool panda = pet == Pet.Panda;
        var body = panda ? Color.White : fur;
        // tail
        switch (pet)
        {
            // The tail goes on before the body, which covers its root. Angles have to be mirrored
            // separately from positions: the arc switches between 180 and 0 degrees, and ellipse
            // turns are multiplied by f.
            case Pet.Cat: c.Outlined(p => Sdf.Arc(p, P(-0.34f, 0.3f), 0.14f * s, 0.035f * s, facingRight ? 180f : 0f, 80f), body); break;
            case Pet.Fox: c.Outlined(p => Ellipse(p, P(-0.34f, 0.2f), V(0.17f, 0.08f) * s, -30f * f), Color.Hex("#FF7043")); c.Fill(p => Sdf.Circle(p, P(-0.47f, 0.28f), 0.05f * s), Color.White); break;
            case Pet.Bunny: c.Outlined(p => Sdf.Circle(p, P(-0.27f, 0.2f), 0.07f * s), Color.White); break;
            case Pet.Dog: c.Outlined(p => Sdf.Segment(p, P(-0.24f, 0.22f), P(-0.36f, 0.38f), 0.035f * s), body); break;
        }
        // legs and body
        foreach (var lx in new[] { -0.16f, -0.06f, 0.09f, 0.19f })
            c.Outlined(p => Sdf.Box(p, P(lx, 0.07f), V(0.035f, 0.08f) * s, 0.03f * s), panda ? Color.Hex("#263238") : (lx < 0 ? dark : body));
        // Covers the tops of the legs, which reach 0.15 while the body's lowest point is at 0.07.
        c.Outlined(p => Ellipse(p, P(0, 0.2f), V(0.27f, 0.13f) * s), body);
        if (panda) c.Fill(p => Ellipse(p, P(0.12f, 0.22f), V(0.08f, 0.12f) * s), Color.Hex("#263238"));
        else c.Fill(p => Ellipse(p, P(0.05f, 0.15f), V(0.15f, 0.06f) * s), light);
        // head
        var head = P(0.2f, 0.42f);
        float hr = 0.16f * s;
        switch (pet)
        {
            case Pet.Cat:
            case Pet.Fox:
                var earCol = pet == Pet.Fox ? Color.Hex("#FF7043") : body;
                // Ears are painted before the head so that it hides their roots. These two are
                // mirror images around the head's centre, so their offsets need no f.
                c.Outlined(p => Sdf.Round(Sdf.Triangle(p, head + V(-0.13f, 0.07f) * s, head + V(-0.02f, 0.12f) * s, head + V(-0.1f, 0.26f) * s), 0.01f), earCol);
                c.Outlined(p => Sdf.Round(Sdf.Triangle(p, head + V(0.13f, 0.07f) * s, head + V(0.02f, 0.12f) * s, head + V(0.1f, 0.26f) * s), 0.01f), earCol);
                break;
            case Pet.Bunny:
                c.Outlined(p => Ellipse(p, head + V(-0.06f * f, 0.22f) * s, V(0.045f, 0.14f) * s, -10f), body);
                c.Outlined(p => Ellipse(p, head + V(0.05f * f, 0.23f) * s, V(0.045f, 0.14f) * s, 12f), body);
                c.Fill(p => Ellipse(p, head + V(0.05f * f, 0.23f) * s, V(0.02f, 0.1f) * s, 12f), Color.Hex("#F8BBD0"));
                break;
            case Pet.Bear:
            case Pet.Panda:
                var ec = panda ? Color.Hex("#263238") : dark;
                c.Outlined(p => Sdf.Circle(p, head + V(-0.11f, 0.12f) * s, 0.055f * s), ec);
                c.Outlined(p => Sdf.Circle(p, head + V(0.11f, 0.12f) * s, 0.055f * s), ec);
                break;
        }
        // From here on, offsets are added to head directly instead of going through P, so
        // one-sided features must multiply x by f themselves.
        c.Outlined(p => Sdf.Circle(p, head, hr), pet == Pet.Fox ? Color.Hex("#FF8A50") : body);
        if (pet == Pet.Dog)
            c.Outlined(p => Ellipse(p, head + V(-0.11f * f, 0.02f) * s, V(0.05f, 0.11f) * s, 15f * f), dark);
        // muzzle, eyes, nose, cheeks
        c.Fill(p => Ellipse(p, head + V(0.06f * f, -0.05f) * s, V(0.08f, 0.055f) * s), pet == Pet.Fox ? Color.White : light);
        if (panda)
        {
            // The dark patches share their centres with the two eyes and must come before them;
            // move a patch and its eye together.
            c.Fill(p => Ellipse(p, head + V(-0.02f * f, 0.03f) * s, V(0.04f, 0.05f) * s, 25f * f), Color.Hex("#263238"));
            c.Fill(p => Ellipse(p, head + V(0.1f * f, 0.03f) * s, V(0.04f, 0.05f) * s, -25f * f), Color.Hex("#263238"));
        }
        Eye(c, head + V(-0.02f * f, 0.03f) * s, 0.026f * s);
        Eye(c, head + V(0.1f * f, 0.03f) * s, 0.026f * s);
        c.Fill(p => Ellipse(p, head + V(0.09f * f, -0.035f) * s, V(0.028f, 0.02f) * s), Color.Hex("#3E2723"));
        c.Fill(p => Sdf.Circle(p, head + V(-0.07f * f, -0.04f) * s, 0.025f * s), Color.Hex("#FF8A80").WithAlpha(0.6f));
        // a collar in the picture's colour
        if (pet is Pet.Dog or Pet.Cat or Pet.Bear)
            c.Outlined(p => Sdf.Segment(p, head + V(-0.08f * f, -0.14f) * s, head + V(0.06f * f, -0.16f) * s, 0.022f * s), accent, 0.01f);
    }

    private static void Eye(PictureCanvas c, Vector2 at, float r)
    {
        c.Fill(p => Sdf.Circle(p, at, r), Color.Hex("#212121"));
        // The glint is not mirrored, so it sits at the upper right whichever way the pet faces.
        // Its far edge is about 0.85 r from the centre, inside the eye.
        c.Fill(p => Sdf.Circle(p, at + new Vector2(r * 0.35f, r * 0.35f), r * 0.35f), Color.White);
    }

    private static void PaintPanda(PictureCanvas c)
    {
        // This scene uses no random generator; its layout is fixed by the numbers here.
        c.Gradient(All, Color.Hex("#B2EBF2"), Color.Hex("#F1FBE8"), 1f, -0.35f);
        Sun(c, V(0.62f, 0.68f), 0.15f, Color.Hex("#FFE082"));
        // bamboo on the left, thick and thin stems with leaves
        for (int i = 0; i < 4; i++)
        {
            // Stems stand at -0.85, -0.69, -0.53 and -0.37, alternately 0.035 and 0.05 in
            // half-width.
            float x = -0.85f + i * 0.16f, w = 0.035f + (i % 2) * 0.015f;
            c.Outlined(p => Sdf.Box(p, V(x, 0.2f), V(w, 1.1f), w * 0.5f), Color.Hex("#7CB342"));
            for (int k = 0; k < 4; k++)
            {
                // Joints are 0.33 apart, and each stem's set is raised by 0.05 over the last so
                // that they do not line up. Leaves alternate sides with k.
                float y = -0.4f + k * 0.33f + i * 0.05f;
                c.Fill(p => Sdf.Box(p, V(x, y), V(w + 0.006f, 0.008f), 0.004f), Color.Hex("#558B2F"));
                float lx = x + (k % 2 == 0 ? 0.12f : -0.12f);
                c.Outlined(p => Ellipse(p, V(lx, y + 0.05f), V(0.1f, 0.025f), k % 2 == 0 ? 25f : -25f), Color.Hex("#9CCC65"), 0.01f);
            }
        }
        // Comes after the bamboo to bury the stems' lower ends, and before the panda, whose foot
        // is just above this line.
        c.Gradient(p => HalfPlaneBelow(p, -0.38f), Color.Hex("#8BC34A"), Color.Hex("#558B2F"), -0.38f, -1f);
        // Faces left, towards the bamboo. The white fur matters although the body is white anyway,
        // since the muzzle colour is mixed from it.
        DrawPet(c, Pet.Panda, V(0.2f, -0.36f), 1.25f, Color.White, Color.Hex("#FF5C93"), facingRight: false);
        // The stick is painted over the finished panda, running from its body up across its head.
        c.Outlined(p => Sdf.Segment(p, V(-0.05f, -0.1f), V(0.1f, 0.15f), 0.02f), Color.Hex("#7CB342"), 0.01f);
        Frame(c, Color.Hex("#4CC764"));
    }
}
