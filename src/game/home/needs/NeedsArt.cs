using System.Numerics;
using Host;
using Host.Animation;
using Host.Imaging;
using Host.Tweens;
using Host.UI;

namespace Game.Home;

/// <summary>
/// The thought bubble's pictures, drawn with code in full colour (a cloud, its trailing puffs and one picture per
/// need), and the bubble's open/close animator.
/// </summary>
public static class NeedsArt
{
    public const string Cloud = "ThinkCloud";
    public const string Puff = "ThinkPuff";
    public const string HungerIcon = "NeedHunger";
    public const string SleepIcon = "NeedSleep";
    public const string UnhappyIcon = "NeedUnhappy";

    private static readonly Lazy<UIAtlas> s_atlas = new(BuildAtlas, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The bubble's sprites; pure pixels, so one atlas serves every engine of the process.</summary>
    public static UIAtlas Atlas => s_atlas.Value;

    private static readonly Color Ink = Color.Hex("#5A4636");

    private static UIAtlas BuildAtlas()
    {
        // each picture is its own image: draw them side by side
        var images = new Image[5];
        Parallel.Invoke(
            () => images[0] = DrawCloud(320, 228),
            () => images[1] = DrawPuff(72),
            () => images[2] = DrawHunger(176),
            () => images[3] = DrawSleep(176),
            () => images[4] = DrawUnhappy(176));
        var b = new UIAtlasBuilder();
        b.AddImage(Cloud, images[0]);
        b.AddImage(Puff, images[1]);
        b.AddImage(HungerIcon, images[2]);
        b.AddImage(SleepIcon, images[3]);
        b.AddImage(UnhappyIcon, images[4]);
        return b.Build();
    }

    // ---- pictures ----

    private static readonly Color CloudEdge = Color.Hex("#9DB2CC");
    private static readonly Color CloudTop = Color.Hex("#FFFFFF");
    private static readonly Color CloudBottom = Color.Hex("#E3ECF8");

    private static float CloudShape(Vector2 p)
    {
        float d = Sdf.Circle(p, new Vector2(-0.86f, -0.16f), 0.46f);
        d = SmoothMin(d, Sdf.Circle(p, new Vector2(-0.42f, 0.28f), 0.52f), 0.12f);
        d = SmoothMin(d, Sdf.Circle(p, new Vector2(0.22f, 0.42f), 0.50f), 0.12f);
        d = SmoothMin(d, Sdf.Circle(p, new Vector2(0.80f, 0.12f), 0.46f), 0.12f);
        d = SmoothMin(d, Sdf.Circle(p, new Vector2(0.98f, -0.30f), 0.36f), 0.12f);
        d = SmoothMin(d, Sdf.Circle(p, new Vector2(0.40f, -0.38f), 0.44f), 0.12f);
        d = SmoothMin(d, Sdf.Circle(p, new Vector2(-0.32f, -0.40f), 0.44f), 0.12f);
        return d;
    }

    private static Image DrawCloud(int w, int h)
    {
        var c = new Canvas(w, h);
        c.Shadow(CloudShape, new Vector2(0.03f, -0.07f), 0.10f, 0.22f);
        c.Fill(p => CloudShape(p) - 0.045f, CloudEdge);
        c.FillGradient(CloudShape, CloudTop, CloudBottom, 0.6f, -0.75f);
        // a soft gloss on the upper left puff
        c.Fill(p => Sdf.Circle(p, new Vector2(-0.52f, 0.42f), 0.13f), Color.White.WithAlpha(0.9f));
        return c.ToImage();
    }

    private static Image DrawPuff(int size)
    {
        var c = new Canvas(size, size);
        float Shape(Vector2 p) => Sdf.Circle(p, Vector2.Zero, 0.72f);
        c.Shadow(Shape, new Vector2(0.04f, -0.1f), 0.14f, 0.22f);
        c.Fill(p => Shape(p) - 0.11f, CloudEdge);
        c.FillGradient(Shape, CloudTop, CloudBottom, 0.7f, -0.7f);
        return c.ToImage();
    }

    private static Image DrawHunger(int size)
    {
        var c = new Canvas(size, size);
        const float line = 0.055f;
        // a bone lying on a heap of kibble in a red bowl
        static float Bone(Vector2 p)
        {
            Vector2 q = Sdf.Rotate(p - new Vector2(0.04f, 0.44f), -16f);
            float bar = Sdf.Segment(q, new Vector2(-0.42f, 0), new Vector2(0.42f, 0), 0.12f);
            float knobs = MathF.Min(MathF.Min(Sdf.Circle(q, new Vector2(-0.52f, 0.13f), 0.15f), Sdf.Circle(q, new Vector2(-0.52f, -0.13f), 0.15f)),
                                    MathF.Min(Sdf.Circle(q, new Vector2(0.52f, 0.13f), 0.15f), Sdf.Circle(q, new Vector2(0.52f, -0.13f), 0.15f)));
            return SmoothMin(bar, knobs, 0.05f);
        }
        c.Outlined(Bone, Color.Hex("#FFF4DC"), Ink, line);
        Vector2[] kibble = [new(-0.56f, -0.16f), new(-0.3f, -0.04f), new(0.0f, -0.09f), new(0.3f, -0.02f), new(0.56f, -0.15f), new(-0.14f, 0.1f), new(0.16f, 0.12f)];
        Color[] kibbleColours = [Color.Hex("#C47A35"), Color.Hex("#A8612A"), Color.Hex("#C98A45"), Color.Hex("#A8612A"), Color.Hex("#C47A35"), Color.Hex("#B86F30"), Color.Hex("#C98A45")];
        for (int i = 0; i < kibble.Length; i++)
        {
            var k = kibble[i];
            c.Outlined(p => Sdf.Circle(p, k, 0.16f), kibbleColours[i], Ink, line * 0.8f);
        }
        static float Bowl(Vector2 p)
        {
            float body = Sdf.Box(p, new Vector2(0, -0.56f), new Vector2(0.72f, 0.32f), 0.28f);
            float cut = p.Y - (-0.28f);
            return MathF.Max(body, cut);
        }
        static float Rim(Vector2 p) => Sdf.Box(p, new Vector2(0, -0.28f), new Vector2(0.84f, 0.09f), 0.09f);
        c.Outlined(Bowl, Color.Hex("#E8524A"), Ink, line);
        c.Fill(p => MathF.Max(Bowl(p), MathF.Abs(p.Y + 0.56f) - 0.055f), Color.Hex("#FFFFFF").WithAlpha(0.85f));
        c.Outlined(Rim, Color.Hex("#F47A6B"), Ink, line);
        c.Fill(p => Sdf.Box(p, new Vector2(-0.38f, -0.25f), new Vector2(0.28f, 0.022f), 0.022f), Color.White.WithAlpha(0.6f));
        return c.ToImage();
    }

    private static Image DrawSleep(int size)
    {
        var c = new Canvas(size, size);
        const float line = 0.055f;
        static float Moon(Vector2 p) => Sdf.Subtract(Sdf.Circle(p, new Vector2(-0.3f, -0.16f), 0.62f), Sdf.Circle(p, new Vector2(0.04f, 0.1f), 0.52f));
        c.Outlined(Moon, Color.Hex("#FFD75E"), Color.Hex("#B8871F"), line);
        // a closed eye and a sleepy smile on the moon's face
        c.Fill(p => Sdf.Arc(p, new Vector2(-0.6f, -0.06f), 0.1f, 0.03f, -90f, 70f), Color.Hex("#8A5E12"));
        c.Fill(p => Sdf.Arc(p, new Vector2(-0.48f, -0.42f), 0.1f, 0.03f, -90f, 60f), Color.Hex("#8A5E12"));
        c.Fill(p => Sdf.Circle(p, new Vector2(-0.72f, -0.3f), 0.07f), Color.Hex("#FF9C8A").WithAlpha(0.8f));
        var blue = Color.Hex("#4F6FD0");
        c.Outlined(p => Zed(p, new Vector2(0.5f, -0.06f), 0.19f, 0.05f), blue, Color.White, 0.04f);
        c.Outlined(p => Zed(p, new Vector2(0.66f, 0.36f), 0.14f, 0.04f), blue, Color.White, 0.035f);
        c.Outlined(p => Zed(p, new Vector2(0.8f, 0.72f), 0.1f, 0.03f), blue, Color.White, 0.03f);
        c.Fill(p => Sdf.Star(p - new Vector2(-0.16f, 0.66f), 0.15f), Color.Hex("#FFD75E"));
        return c.ToImage();
    }

    private static Image DrawUnhappy(int size)
    {
        var c = new Canvas(size, size);
        const float line = 0.055f;
        static float Face(Vector2 p) => Sdf.Circle(p, new Vector2(0, -0.02f), 0.78f);
        c.Outlined(Face, Color.Hex("#FFD04F"), Color.Hex("#B8871F"), line);
        c.FillGradient(p => Sdf.Circle(p, new Vector2(0, -0.02f), 0.72f), Color.Hex("#FFD04F").WithAlpha(0f), Color.Hex("#F0A93A").WithAlpha(0.5f), 0.2f, -0.75f);
        var dark = Color.Hex("#5A3B17");
        // eyes, worried brows and a frown
        c.Fill(p => Ellipse(p, new Vector2(-0.27f, 0.08f), new Vector2(0.085f, 0.12f)), dark);
        c.Fill(p => Ellipse(p, new Vector2(0.27f, 0.08f), new Vector2(0.085f, 0.12f)), dark);
        c.Fill(p => Sdf.Circle(p, new Vector2(-0.24f, 0.13f), 0.03f), Color.White);
        c.Fill(p => Sdf.Circle(p, new Vector2(0.30f, 0.13f), 0.03f), Color.White);
        c.Fill(p => Sdf.Segment(p, new Vector2(-0.42f, 0.3f), new Vector2(-0.16f, 0.38f), 0.035f), dark);
        c.Fill(p => Sdf.Segment(p, new Vector2(0.42f, 0.3f), new Vector2(0.16f, 0.38f), 0.035f), dark);
        c.Fill(p => Sdf.Arc(p, new Vector2(0, -0.52f), 0.3f, 0.045f, 90f, 52f), dark);
        // a tear under the left eye
        static float Tear(Vector2 p)
        {
            Vector2 c0 = new(-0.36f, -0.22f);
            float drop = Sdf.Circle(p, c0, 0.1f);
            float tip = Sdf.Triangle(p, c0 + new Vector2(-0.095f, 0.03f), c0 + new Vector2(0.095f, 0.03f), c0 + new Vector2(0, 0.2f));
            return SmoothMin(drop, tip, 0.02f);
        }
        c.Outlined(Tear, Color.Hex("#5FB7F2"), Color.Hex("#2F7FC0"), 0.035f);
        c.Fill(p => Sdf.Circle(p, new Vector2(-0.39f, -0.24f), 0.03f), Color.White.WithAlpha(0.9f));
        return c.ToImage();
    }

    // ---- shape helpers ----

    private static float SmoothMin(float a, float b, float k)
    {
        float h = Maths.Clamp01(0.5f + 0.5f * (b - a) / k);
        return b + (a - b) * h - k * h * (1f - h);
    }

    private static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        Vector2 q = (p - c) / r;
        return (q.Length() - 1f) * MathF.Min(r.X, r.Y);
    }


    /// <summary>A letter Z of half size s and stroke t.</summary>
    private static float Zed(Vector2 p, Vector2 c, float s, float t)
    {
        Vector2 tl = c + new Vector2(-s, s), tr = c + new Vector2(s, s), bl = c + new Vector2(-s, -s), br = c + new Vector2(s, -s);
        return MathF.Min(MathF.Min(Sdf.Segment(p, tl, tr, t), Sdf.Segment(p, tr, bl, t)), Sdf.Segment(p, bl, br, t));
    }

    /// <summary>
    /// A small layered painter in straight alpha: shapes are signed distances in picture space (the shorter side
    /// spans [-1, 1], y up) painted over each other with anti-aliased edges.
    /// </summary>
    private sealed class Canvas
    {
        private readonly int _w, _h;
        private readonly float[] _px; // r, g, b, a per pixel
        private readonly float _unit; // picture units per pixel
        private readonly Vector2 _half;

        public Canvas(int w, int h)
        {
            _w = w; _h = h;
            _px = new float[w * h * 4];
            float m = MathF.Min(w, h);
            _unit = 2f / m;
            _half = new Vector2(w / m, h / m);
        }

        private Vector2 At(int x, int y) => new((x + 0.5f) * _unit - _half.X, _half.Y - (y + 0.5f) * _unit);

        private void Over(int i, Color c, float cover)
        {
            float a = c.A * cover;
            if (a <= 0f) return;
            float da = _px[i + 3];
            float oa = a + da * (1f - a);
            if (oa <= 0f) return;
            _px[i] = (c.R * a + _px[i] * da * (1f - a)) / oa;
            _px[i + 1] = (c.G * a + _px[i + 1] * da * (1f - a)) / oa;
            _px[i + 2] = (c.B * a + _px[i + 2] * da * (1f - a)) / oa;
            _px[i + 3] = oa;
        }

        private float Cover(float d) => Maths.Clamp01(0.5f - d / _unit);

        public void Fill(UIShape shape, Color colour) => Paint(shape, 0f, (_, d) => (colour, Cover(d)));

        /// <summary>Fills with a vertical blend from <paramref name="top"/> at y = <paramref name="yTop"/> to <paramref name="bottom"/>.</summary>
        public void FillGradient(UIShape shape, Color top, Color bottom, float yTop, float yBottom)
            => Paint(shape, 0f, (p, d) => (Color.Lerp(top, bottom, Maths.Clamp01((yTop - p.Y) / (yTop - yBottom))), Cover(d)));

        private const int Tile = 8;

        /// <summary>
        /// Paints where the shape reaches, tile by tile: a tile whose centre lies farther outside the shape than
        /// the tile's half diagonal plus <paramref name="reach"/> is skipped (distances never grow faster than
        /// the distance itself).
        /// </summary>
        private void Paint(UIShape shape, float reach, Func<Vector2, float, (Color colour, float cover)> ink)
        {
            float skip = Tile * 0.7072f * _unit + _unit + reach;
            for (int ty = 0; ty < _h; ty += Tile)
                for (int tx = 0; tx < _w; tx += Tile)
                {
                    var centre = new Vector2((tx + Tile * 0.5f) * _unit - _half.X, _half.Y - (ty + Tile * 0.5f) * _unit);
                    if (shape(centre) > skip) continue;
                    int yEnd = Math.Min(ty + Tile, _h), xEnd = Math.Min(tx + Tile, _w);
                    for (int y = ty; y < yEnd; y++)
                        for (int x = tx; x < xEnd; x++)
                        {
                            var p = At(x, y);
                            var (c, k) = ink(p, shape(p));
                            Over((y * _w + x) * 4, c, k);
                        }
                }
        }

        /// <summary>An outline of width <paramref name="line"/> around the shape, then its fill.</summary>
        public void Outlined(UIShape shape, Color fill, Color outline, float line)
        {
            Fill(p => shape(p) - line, outline);
            Fill(shape, fill);
        }

        /// <summary>A soft dark copy of the shape, offset and blurred over <paramref name="soft"/> units.</summary>
        public void Shadow(UIShape shape, Vector2 offset, float soft, float alpha)
        {
            var shade = new Color(0.12f, 0.16f, 0.28f, alpha);
            Paint(p => shape(p - offset), soft * 0.5f, (_, d) =>
            {
                float k = Maths.Clamp01(0.5f - d / soft);
                return (shade, k * k * (3f - 2f * k));
            });
        }

        public Image ToImage()
        {
            var img = new Image(_w, _h);
            var dst = img.Pixels;
            for (int i = 0; i < _px.Length; i++) dst[i] = (byte)MathF.Round(Maths.Clamp01(_px[i]) * 255f);
            return img;
        }
    }

    // ---- the bubble's animator ----

    /// <summary>
    /// States "Hidden" (at start), "Open" and "Close", entered on the triggers of the same names from any state;
    /// the open and close states pop the bubble's body in and out with a scale tween.
    /// </summary>
    public static RuntimeAnimatorController BubbleController()
    {
        var c = new RuntimeAnimatorController("ThinkBubble");
        c.AddTrigger(HideTittleBubble.OpenTrigger);
        c.AddTrigger(HideTittleBubble.CloseTrigger);
        var sm = c.BaseLayer.StateMachine;
        var hidden = sm.AddState("Hidden");
        var open = sm.AddState("Open");
        var close = sm.AddState("Close");
        sm.DefaultState = hidden;
        open.AddBehaviour(new BubblePop { Opening = true });
        close.AddBehaviour(new BubblePop { Opening = false });
        sm.AddAnyStateTransition(open).When(HideTittleBubble.OpenTrigger).WithDuration(0f);
        sm.AddAnyStateTransition(close).When(HideTittleBubble.CloseTrigger).WithDuration(0f);
        return c;
    }
}

/// <summary>Pops the animated object in (a small overshoot from a third of its size) or folds it away.</summary>
public sealed class BubblePop : StateMachineBehaviour
{
    public const float OpenSeconds = 0.42f;
    public const float CloseSeconds = 0.3f;
    public const float StartScale = 0.35f;
    public const float EndScale = 0.2f;

    public bool Opening;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var t = animator.Transform;
        t.KillTweens();
        if (Opening)
        {
            t.LocalScale = new Vector3(StartScale, StartScale, 1f);
            t.ScaleTo(new Vector3(1f, 1f, 1f), OpenSeconds).SetEase(Ease.OutBack);
        }
        else
        {
            t.ScaleTo(new Vector3(EndScale, EndScale, 1f), CloseSeconds).SetEase(Ease.InBack);
        }
    }
}

/// <summary>Lets the bubble drift gently up and down while it is shown.</summary>
public sealed class BubbleBob : Behaviour
{
    public float Amplitude = 5f;
    public float Period = 2.4f;
    private float _restY;
    private float _t;

    protected override void Awake() => _restY = Transform.LocalPosition.Y;

    protected override void Update()
    {
        _t += Engine.Current.Time.DeltaTime;
        float y = MathF.Sin(_t * MathF.PI * 2f / Period) * Amplitude;
        // only the height: the layout may move the picture sideways
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, _restY + y, p.Z);
    }
}
