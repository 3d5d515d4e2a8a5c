/*
 * Builds a set of menu icons as signed-distance functions and hands each one to the atlas builder
 * under a string name. Add does the registering and returns the same builder, so calls can be
 * chained. Inside a shape, MathF.Min joins parts and Sdf.Subtract cuts the second shape out of the
 * first, so the order of those steps decides what survives. Coordinates are centred on zero with y
 * pointing up.
 */
using System.Numerics;
using Host.UI;

namespace Game.Art.Wild;

/// <summary>The hunting screens' icons, drawn into the menus' atlas: bite, two lick faces, howl, the two speed gears, weather and clock.</summary>
public static class WildIcons
{
    /// <summary>
    /// Kept by hand to match the names passed to AddShape in Add; a new icon needs an entry in both
    /// places.
    /// </summary>
    public static readonly string[] Names = ["Bite", "Lick", "LickBone", "Howl", "ButtonSpeed1", "ButtonSpeed2", "Weather", "Clock", "Skull"];

    private static Vector2 V(float x, float y) => new(x, y);

    public static UIAtlasBuilder Add(UIAtlasBuilder b)
    {
        ArgumentNullException.ThrowIfNull(b);
        const int I = 128;
        // open jaws with two fangs
        b.AddShape("Bite", I, p =>
        {
            float upper = Sdf.Subtract(Sdf.Circle(p, V(0, 0.25f), 0.7f), Sdf.Box(p, V(0, -0.3f), V(1f, 0.42f), 0f));
            float lower = Sdf.Subtract(Sdf.Circle(p, V(0, -0.35f), 0.55f), Sdf.Box(p, V(0, 0.3f), V(1f, 0.5f), 0f));
            float fangs = MathF.Min(Sdf.Triangle(p, V(-0.42f, 0.12f), V(-0.18f, 0.12f), V(-0.3f, -0.22f)),
                Sdf.Triangle(p, V(0.18f, 0.12f), V(0.42f, 0.12f), V(0.3f, -0.22f)));
            return MathF.Min(MathF.Min(upper, lower), fangs);
        });
        // a tongue out of a smile
        b.AddShape("Lick", I, p =>
        {
            float mouth = Sdf.Annular(Sdf.Circle(p, V(0, 0.45f), 0.62f), 0.09f);
            // Cuts away the top of the ring, which leaves just its lower arc as the smile.
            mouth = Sdf.Subtract(mouth, Sdf.Box(p, V(0, 0.8f), V(1f, 0.45f), 0f));
            float tongue = Sdf.Box(p, V(0, -0.42f), V(0.28f, 0.36f), 0.28f);
            return MathF.Min(mouth, tongue);
        });
        // a bone to carry
        b.AddShape("LickBone", I, p =>
        {
            float shaft = Sdf.Segment(p, V(-0.5f, -0.5f), V(0.5f, 0.5f), 0.14f);
            float ends = MathF.Min(MathF.Min(Sdf.Circle(p, V(-0.72f, -0.45f), 0.2f), Sdf.Circle(p, V(-0.45f, -0.72f), 0.2f)),
                MathF.Min(Sdf.Circle(p, V(0.72f, 0.45f), 0.2f), Sdf.Circle(p, V(0.45f, 0.72f), 0.2f)));
            return MathF.Min(shaft, ends);
        });
        // a moon with sound waves
        b.AddShape("Howl", I, p =>
        {
            // The second disc sits 0.32 from the first, and 0.32 + 0.42 exceeds 0.5, so it breaks
            // through the rim and leaves a crescent instead of a ring.
            float moon = Sdf.Subtract(Sdf.Circle(p, V(-0.3f, 0.25f), 0.5f), Sdf.Circle(p, V(-0.05f, 0.45f), 0.42f));
            float w1 = Sdf.Arc(p, V(-0.2f, -0.1f), 0.6f, 0.08f, -45f, 40f);
            float w2 = Sdf.Arc(p, V(-0.2f, -0.1f), 0.9f, 0.08f, -45f, 35f);
            return MathF.Min(moon, MathF.Min(w1, w2));
        });
        b.AddShape("ButtonSpeed1", I, p => Chevron(p, 0f));
        b.AddShape("ButtonSpeed2", I, p => MathF.Min(Chevron(p, -0.32f), Chevron(p, 0.32f)));
        b.AddShape("Weather", I, p =>
        {
            float sun = Sdf.Circle(p, V(0.25f, 0.3f), 0.36f);
            float cloud = MathF.Min(Sdf.Box(p, V(-0.1f, -0.35f), V(0.62f, 0.22f), 0.22f),
                MathF.Min(Sdf.Circle(p, V(-0.25f, -0.1f), 0.3f), Sdf.Circle(p, V(0.12f, -0.05f), 0.36f)));
            // The disc is taken out of the sun before the cloud is joined, so it opens a gap
            // between them; cutting after the join would eat the cloud too.
            return MathF.Min(Sdf.Subtract(sun, Sdf.Circle(p, V(0f, -0.15f), 0.5f)), cloud);
        });
        b.AddShape("Clock", I, p =>
        {
            float rim = Sdf.Annular(Sdf.Circle(p, Vector2.Zero, 0.78f), 0.1f);
            float hands = MathF.Min(Sdf.Segment(p, Vector2.Zero, V(0, 0.5f), 0.08f), Sdf.Segment(p, Vector2.Zero, V(0.36f, -0.1f), 0.08f));
            return MathF.Min(rim, hands);
        });
        b.AddShape("Skull", I, p =>
        {
            float head = MathF.Min(Sdf.Circle(p, V(0, 0.15f), 0.62f), Sdf.Box(p, V(0, -0.45f), V(0.36f, 0.25f), 0.1f));
            float eyes = MathF.Min(Sdf.Circle(p, V(-0.25f, 0.1f), 0.17f), Sdf.Circle(p, V(0.25f, 0.1f), 0.17f));
            return Sdf.Subtract(head, eyes);
        });
        return b;
    }

    /// <summary>
    /// Two strokes meet at a tip on the right, at x = dx + 0.2. For ButtonSpeed2, dx of -0.32 and
    /// 0.32 puts the tips at -0.12 and 0.52.
    /// </summary>
    private static float Chevron(Vector2 p, float dx) =>
        MathF.Min(Sdf.Segment(p, V(dx - 0.25f, 0.5f), V(dx + 0.2f, 0f), 0.12f), Sdf.Segment(p, V(dx + 0.2f, 0f), V(dx - 0.25f, -0.5f), 0.12f));
}
