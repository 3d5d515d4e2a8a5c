/*
 * Builds an eagle as a small tree of GameObjects and gives it looping wing-beat clips made in
 * code. Build hangs the parts under a "Model" child, asks Flap for four clips and starts "Glide".
 * The clips find the parts by path from "Model" ("WingL", "WingL/Tip", "Body"), so names and
 * nesting in Build must match the paths in Flap. The three part meshes are made on first use and
 * shared between eagles, while materials are new for each Build call.
 */
using System.Numerics;
using Host;
using Host.Animation;
using Host.Rendering;
using Animation = Host.Animation.Animation;

namespace Game.Art.Flying;

/// <summary>Colours of one eagle: the player's is brown with a white head, the rivals wear their own.</summary>
public readonly record struct EagleLook(Color Body, Color Head, Color Wing, Color Beak);

/// <summary>
/// The flying eagle, built from a few low-poly primitives facing +Z: body, white head with a hooked beak, fanned
/// tail and two wings hinged at the shoulders ("WingL", "WingR", each with an outer "Tip"). Its legacy animation
/// holds the flight clips "Fly" and "Glide" and the rivals' "Armature|Fly_main" and "Armature|Free_fly".
/// </summary>
public static class EagleModel
{
    public static readonly EagleLook Player = new(Color.Hex("#6B4226"), Color.Hex("#FFFFFF"), Color.Hex("#4E2F1A"), Color.Hex("#FFC928"));
    public static readonly EagleLook RivalRed = new(Color.Hex("#C0392B"), Color.Hex("#FFE0B2"), Color.Hex("#8E2418"), Color.Hex("#FFB300"));
    public static readonly EagleLook RivalBlue = new(Color.Hex("#2F6FD0"), Color.Hex("#E3F2FD"), Color.Hex("#1C4B99"), Color.Hex("#FFB300"));

    private static Mesh? s_ball, s_beak, s_feather;

    /// <summary>
    /// Clearing the cached meshes is enough of a reset, because the getters below rebuild a mesh
    /// whenever its field is null.
    /// </summary>
    static EagleModel() => ProcessStatics.Register(static () => { s_ball = null; s_beak = null; s_feather = null; });

    /// <summary>
    /// One unit across, like the two meshes below, so a piece's scale reads directly as its full
    /// size.
    /// </summary>
    private static Mesh Ball => s_ball ??= Primitives.Sphere(0.5f, 10, 7);
    private static Mesh Beak => s_beak ??= Primitives.Cone(0.5f, 1f, 8);
    private static Mesh Feather => s_feather ??= Primitives.Box(Vector3.One);

    /// <summary>The model; <paramref name="bodyMaterial"/> receives the body's material (the rivals flash it).</summary>
    public static GameObject Build(string name, EagleLook look, out Material bodyMaterial, float scale = 1f)
    {
        var root = new GameObject(name);
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        // Scaling this child rather than the root leaves the returned object at scale one for the
        // caller.
        model.Transform.LocalScale = new Vector3(scale);
        // The body and both outer wing panels share this material, so a colour change by the
        // caller shows on all three, and on this eagle only.
        bodyMaterial = new Material(look.Body) { Name = name + " body" };
        var wing = new Material(look.Wing);
        var head = new Material(look.Head);
        var beak = new Material(look.Beak);

        MeshParts.Piece(model.Transform, "Body", Ball, bodyMaterial, new Vector3(0, 0, 0), new Vector3(0.9f, 0.75f, 2.1f));
        MeshParts.Piece(model.Transform, "Head", Ball, head, new Vector3(0, 0.22f, 1.15f), new Vector3(0.62f, 0.6f, 0.7f));
        MeshParts.Piece(model.Transform, "Beak", Beak, beak, new Vector3(0, 0.16f, 1.55f), new Vector3(0.22f, 0.42f, 0.22f), new Vector3(80, 0, 0));
        MeshParts.Piece(model.Transform, "EyeL", Ball, new Material(Color.Hex("#222222")), new Vector3(-0.22f, 0.32f, 1.36f), new Vector3(0.1f));
        MeshParts.Piece(model.Transform, "EyeR", Ball, new Material(Color.Hex("#222222")), new Vector3(0.22f, 0.32f, 1.36f), new Vector3(0.1f));
        MeshParts.Piece(model.Transform, "Tail", Feather, wing, new Vector3(0, 0.05f, -1.25f), new Vector3(0.9f, 0.08f, 0.8f), new Vector3(-6, 0, 0));
        MeshParts.Piece(model.Transform, "TailTip", Feather, head, new Vector3(0, 0.03f, -1.62f), new Vector3(1.05f, 0.06f, 0.25f), new Vector3(-6, 0, 0));
        foreach (int side in new[] { -1, 1 })
        {
            var pivot = new GameObject(side < 0 ? "WingL" : "WingR");
            pivot.Transform.SetParent(model.Transform, false);
            // The pivot sits at the shoulder, so rotating it about Z swings the whole wing, tip
            // included.
            pivot.Transform.LocalPosition = new Vector3(0.38f * side, 0.18f, 0.2f);
            // Centred half its width out, the panel runs from the hinge at 0 to 1.8. The tip hinge
            // at 1.75 overlaps it slightly, which hides a gap when the tip bends.
            MeshParts.Piece(pivot.Transform, "Inner", Feather, wing, new Vector3(0.9f * side, 0, 0), new Vector3(1.8f, 0.1f, 1.05f));
            var tip = new GameObject("Tip");
            tip.Transform.SetParent(pivot.Transform, false);
            tip.Transform.LocalPosition = new Vector3(1.75f * side, 0, 0);
            MeshParts.Piece(tip.Transform, "Outer", Feather, bodyMaterial, new Vector3(0.75f * side, 0, -0.12f), new Vector3(1.5f, 0.08f, 0.8f), new Vector3(0, 8f * side, 0));
            MeshParts.Piece(tip.Transform, "Fingers", Feather, wing, new Vector3(1.55f * side, 0, -0.2f), new Vector3(0.4f, 0.06f, 0.55f));
        }
        // The component must sit on "Model", since the clip paths start there.
        var anim = model.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        anim.AddClip(Flap("Fly", 2.6f, 34f, 16f));
        anim.AddClip(Flap("Glide", 0.6f, 3f, 2f));
        anim.AddClip(Flap("Armature|Fly_main", 2.4f, 30f, 14f));
        anim.AddClip(Flap("Armature|Free_fly", 1.1f, 14f, 6f));
        anim.Play("Glide");
        return root;
    }

    /// <summary>A looping wing beat: shoulders swing by <paramref name="shoulder"/>°, the wing tips follow a little later.</summary>
    private static AnimationClip Flap(string name, float hz, float shoulder, float tip)
    {
        var clip = new AnimationClip(name) { WrapMode = Host.Animation.WrapMode.Loop };
        // Keys are spread over one beat: at 2.6 beats a second the period is about 0.385 s.
        float period = 1f / hz;
        const int Keys = 8;
        foreach (var (path, side) in new[] { ("WingL", -1f), ("WingR", 1f) })
        {
            var s = new (float, float)[Keys + 1];
            var t = new (float, float)[Keys + 1];
            for (int i = 0; i <= Keys; i++)
            {
                // The phase runs from 0 to a full turn inclusive, so the ninth key repeats the
                // first value and the loop closes without a jump.
                float ph = i / (float)Keys * MathF.Tau;
                // The side factor mirrors the angle so both wings rise together, and the 4° raises
                // the middle of the swing. "Fly" takes the right shoulder from 38° at key 2 to
                // -30° at key 6.
                s[i] = (i * period / Keys, side * (MathF.Sin(ph) * shoulder + 4f));
                t[i] = (i * period / Keys, side * MathF.Sin(ph - 0.9f) * tip);
            }
            clip.SetCurve(path, "localEulerAngles.z", AnimationCurve.Smooth(s));
            clip.SetCurve(path + "/Tip", "localEulerAngles.z", AnimationCurve.Smooth(t));
        }
        var body = new (float, float)[Keys + 1];
        // The body moves against the wings, by 34 * 0.004 = 0.136 units at most in "Fly". The
        // curve sets the height outright, which fits because Build places "Body" at y = 0.
        for (int i = 0; i <= Keys; i++) body[i] = (i * period / Keys, -MathF.Sin(i / (float)Keys * MathF.Tau) * shoulder * 0.004f);
        clip.SetCurve("Body", "localPosition.y", AnimationCurve.Smooth(body));
        return clip;
    }
}
