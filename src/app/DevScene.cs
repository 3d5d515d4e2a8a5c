/*
 * Builds a small showcase scene in code and holds the components that animate it and take input.
 * Build sets the sky, ambient and fog values, then creates camera, lights, floor, shapes,
 * fountain, orbiter, ring, title and panel, and returns the parts a caller may want to reach. From
 * then on the per-frame Update methods do the work: Spin and Orbit move their own objects, while
 * DevPanel turns pointer input into a button press or a slider value. The panel and the fountain
 * share one ParticleSystem, whose emission rate the panel rewrites every frame.
 */
using System.Numerics;
using Host;
using Host.Imaging;
using Host.Rendering;
using Host.UI;

namespace App;

/// <summary>
/// The developer scene: a lit floor, each primitive with a blob shadow, particles, a trail, world text and a UI
/// panel with a label, a button and a slider. It shows what the engine draws and serves the window benchmark.
/// </summary>
public static class DevScene
{
    /// <summary>
    /// The window benchmark registers and loads the scene by this constant, but its start-up run
    /// passes the text "DevScene" literally, so a rename has to reach both.
    /// </summary>
    public const string Name = "DevScene";

    /// <summary>Handles for tests and the benchmark.</summary>
    public sealed record Handles(Camera Camera, Light Sun, ParticleSystem Fountain, DevPanel Panel, IReadOnlyList<MeshRenderer> Shapes);

    public static Handles Build(Engine engine)
    {
        var rs = engine.Subsystem<RenderWorld>().Settings;
        rs.SkyTop = Color.Hex("#5B9BE6");
        rs.SkyHorizon = Color.Hex("#D8E9F7");
        rs.SkyBottom = Color.Hex("#B7C9A8");
        rs.AmbientLight = Color.Hex("#646C82");
        rs.Fog = true;
        // Same colour as SkyHorizon, so the far floor fades into the horizon; change the two
        // together.
        rs.FogColor = Color.Hex("#D8E9F7");
        rs.FogDensity = 0.025f;

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.FarClipPlane = 200f;
        camGo.Transform.Position = new Vector3(0f, 4.2f, -9.5f);
        // The direction is target minus position, here (0, -3.3, 9.5) or about 19 degrees
        // downward, so the position must be set first.
        camGo.Transform.Rotation = Rot.LookRotation(new Vector3(0f, 0.9f, 0f) - camGo.Transform.Position);

        var sunGo = new GameObject("Sun");
        var sun = sunGo.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = Color.Hex("#FFF1DC");
        sun.Intensity = 0.8f;
        sun.Shadows = LightShadows.Soft;
        sunGo.Transform.Rotation = Rot.Euler(50f, 35f, 0f);

        var fillGo = new GameObject("Fill Light");
        var fill = fillGo.AddComponent<Light>();
        fill.Type = LightType.Point;
        fill.Color = Color.Hex("#9FC4FF");
        fill.Intensity = 0.35f;
        fill.Range = 12f;
        fillGo.Transform.Position = new Vector3(-4f, 3f, -3f);

        // The texture is two squares wide and repeats 20 times, which gives 40 squares along each
        // side of the floor.
        var floor = Primitives.Create(PrimitiveType.Plane, "Floor", new Material { Name = "Floor", MainTexture = Checker(), MainTextureScale = new Vector2(20, 20) });
        floor.Transform.LocalScale = new Vector3(8f, 1f, 8f);

        // Collects the six shapes and later the pedestal, seven renderers in all; the floor and
        // the orbiter are not added.
        var shapes = new List<MeshRenderer>();
        var kinds = new (PrimitiveType type, string colour, float lift)[]
        {
            (PrimitiveType.Cube, "#E8574A", 0.5f),
            (PrimitiveType.Sphere, "#4A90E2", 0.5f),
            (PrimitiveType.Capsule, "#F5C542", 1.0f),
            (PrimitiveType.Cylinder, "#50C878", 1.0f),
            (PrimitiveType.Cone, "#FF9F43", 0f),
            (PrimitiveType.Torus, "#A66CFF", 0.55f),
        };
        for (int i = 0; i < kinds.Length; i++)
        {
            var (type, colour, lift) = kinds[i];
            var go = Primitives.Create(type, type.ToString(), new Material(Color.Hex(colour)) { Name = type.ToString() });
            // Spreads the shapes over an arc from 27 to 153 degrees. The cube (i = 0) lands near x
            // 3.7, z 1.6 and the torus (i = 5) mirrors it at x -3.7. Dividing by Length - 1 puts
            // the last shape exactly on the end of the arc, and needs at least two entries: a
            // single one would give 0/0, a NaN position.
            float a = MathF.PI * (0.15f + 0.7f * i / (kinds.Length - 1));
            go.Transform.Position = new Vector3(MathF.Cos(a) * 4.2f, lift, MathF.Sin(a) * 2.2f + 0.6f);
            if (type == PrimitiveType.Torus) go.Transform.Rotation = Rot.Euler(70f, 0f, 0f);
            if (type == PrimitiveType.Cone) go.Transform.LocalScale = new Vector3(1.1f, 1.4f, 1.1f);
            var blob = go.AddComponent<BlobShadow>();
            blob.Radius = type is PrimitiveType.Cube ? 0.85f : 0.65f;
            go.AddComponent<Spin>().DegreesPerSecond = 25f + 10f * i;
            shapes.Add(go.GetComponent<MeshRenderer>()!);
        }

        // a pedestal with a fountain of sparkles in the middle
        var pedestal = Primitives.Create(PrimitiveType.Cylinder, "Pedestal", new Material(Color.Hex("#F2EDE4")));
        // The height equals the vertical scale, the same ratio as the unscaled cylinder above with
        // its lift of 1, so the base stays on the floor.
        pedestal.Transform.Position = new Vector3(0f, 0.25f, 1.2f);
        pedestal.Transform.LocalScale = new Vector3(1.4f, 0.25f, 1.4f);
        pedestal.AddComponent<BlobShadow>().Radius = 0.95f;
        shapes.Add(pedestal.GetComponent<MeshRenderer>()!);

        var fountainGo = new GameObject("Fountain");
        fountainGo.Transform.Position = new Vector3(0f, 0.55f, 1.2f);
        // A quarter turn about X points the emitter's local Z axis straight up.
        fountainGo.Transform.Rotation = Rot.Euler(-90f, 0f, 0f);
        var ps = fountainGo.AddComponent<ParticleSystem>();
        ps.RandomSeed = 7;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 18f;
        ps.ShapeRadius = 0.15f;
        ps.StartSpeed = new MinMax(3.5f, 4.5f);
        ps.StartLifetime = new MinMax(1.1f, 1.5f);
        ps.StartSize = new MinMax(0.12f, 0.22f);
        ps.StartColor = Color.Hex("#FFE27A");
        ps.StartColorAlt = Color.Hex("#FF7AB8");
        ps.GravityModifier = 0.6f;
        // Lasts only until the panel's first Update, which replaces it with 20 + 0.5 * 160 = 100.
        ps.RateOverTime = 70f;
        ps.Bursts = [new Burst(0f, 30)];
        ps.SimulationSpace = SimulationSpace.World;
        ps.SizeOverLifetime = true;
        ps.SizeStart = 1f;
        ps.SizeEnd = 0.3f;
        ps.ColorOverLifetime = true;
        ps.ColorStart = Color.White;
        ps.ColorEnd = Color.White.WithAlpha(0f);
        // With the slider at its top, 180 particles a second living at most 1.5 s make 270 alive,
        // which leaves room for two button bursts of 60.
        ps.MaxParticles = 400;

        // a small orbiting ball leaving a ribbon
        var orbiter = Primitives.Create(PrimitiveType.Sphere, "Orbiter", new Material(Color.Hex("#FFFFFF")) { EmissionColor = new Color(0.25f, 0.25f, 0.3f) });
        orbiter.Transform.LocalScale = new Vector3(0.3f);
        var orbit = orbiter.AddComponent<Orbit>();
        // Directly above the pedestal. The orbiter gets no position here, because Orbit writes it
        // on each Update.
        orbit.Centre = new Vector3(0f, 1.9f, 1.2f);
        orbit.Radius = 1.3f;
        var trail = orbiter.AddComponent<TrailRenderer>();
        // At 1.6 radians a second, 0.8 s covers 1.28 radians, so the ribbon spans about a fifth of
        // the circle.
        trail.Time = 0.8f;
        trail.StartWidth = 0.18f;
        trail.EndWidth = 0f;
        trail.StartColor = Color.Hex("#7AD7FF");
        trail.EndColor = Color.Hex("#7AD7FF").WithAlpha(0f);

        // a ring on the floor around the pedestal
        var ringGo = new GameObject("Ring");
        var ring = ringGo.AddComponent<LineRenderer>();
        ring.Loop = true;
        ring.StartWidth = ring.EndWidth = 0.06f;
        ring.StartColor = ring.EndColor = Color.Hex("#FFFFFFD0");
        ring.PositionCount = 48;
        for (int i = 0; i < 48; i++)
        {
            // Points are 7.5 degrees apart and the last sits at 352.5, so Loop has to draw the
            // closing segment.
            float a = i / 48f * MathF.Tau;
            ring.SetPosition(i, new Vector3(MathF.Cos(a) * 1.7f, 0.03f, 1.2f + MathF.Sin(a) * 1.7f));
        }

        var titleGo = new GameObject("Title");
        titleGo.Transform.Position = new Vector3(0f, 3.3f, 2.6f);
        var title = titleGo.AddComponent<TextMesh>();
        title.Text = "EchoPet";
        title.FontSize = 72;
        title.CharacterSize = 0.12f;
        title.Color = Color.Hex("#2E3A59");
        title.Anchor = TextAnchor.MiddleCenter;

        var panelGo = new GameObject("Dev Panel");
        var panel = panelGo.AddComponent<DevPanel>();
        panel.Fountain = ps;

        return new Handles(cam, sun, ps, panel, shapes);
    }

    /// <summary>A soft two-tone checker for the floor.</summary>
    private static Texture2D Checker()
    {
        var img = new Image(64, 64);
        var a = new Rgba32(0xC9, 0xE0, 0xAE, 255);
        var b = new Rgba32(0xB4, 0xD2, 0x96, 255);
        // Integer division picks the 32-pixel square: (40, 10) gives 1 + 0, odd, so b; (40, 40)
        // gives 1 + 1, even, so a. Opposite edges differ in tone, so the pattern carries on across
        // repeats.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                img.SetPixel(x, y, ((x / 32) + (y / 32)) % 2 == 0 ? a : b);
        return new Texture2D(img) { Name = "Checker", WrapMode = WrapMode.Repeat };
    }
}

/// <summary>Turns the object about the world's up axis.</summary>
public sealed class Spin : Behaviour
{
    public float DegreesPerSecond = 30f;

    /// <summary>
    /// The new turn is multiplied on the left, so it acts about the world axis after the existing
    /// rotation. The tilted torus therefore keeps its tilt while it turns; the other order would
    /// spin it about its own axis.
    /// </summary>
    protected override void Update()
        => Transform.Rotation = Rot.AngleAxis(DegreesPerSecond * Time.Delta, Vec.Up) * Transform.Rotation;
}

/// <summary>Circles a centre point, bobbing a little.</summary>
public sealed class Orbit : Behaviour
{
    public Vector3 Centre;
    public float Radius = 1f;
    public float Speed = 1.6f;
    private float _angle;

    protected override void Update()
    {
        _angle += Speed * Time.Delta;
        // Computed afresh from the angle, so a changed Centre or Radius shows on the next Update
        // and a position set elsewhere is overwritten. The doubled angle gives two bobs per lap,
        // and a lap takes about 3.9 s at the default speed.
        Transform.Position = Centre + new Vector3(MathF.Cos(_angle) * Radius, MathF.Sin(_angle * 2f) * 0.25f, MathF.Sin(_angle) * Radius);
    }
}

/// <summary>
/// The developer panel: a label, a button that bursts the fountain, and a slider for its emission rate. It paints
/// itself as a screen painter and reads the pointer in its per-frame hook.
/// </summary>
public sealed class DevPanel : Behaviour, IScreenPainter
{
    public ParticleSystem? Fountain;
    public int Presses { get; private set; }
    /// <summary>Slider value in 0..1.</summary>
    public float Value { get; set; } = 0.5f;
    /// <summary>
    /// _buttonHeld and _dragging are set when the mouse goes down and cleared when it comes up;
    /// _buttonHover is worked out anew each frame.
    /// </summary>
    private bool _buttonHeld, _buttonHover, _dragging;

    public int PaintOrder => 0;

    private const float PanelW = 320f, PanelH = 196f, Margin = 24f;
    /// <summary>
    /// Y grows upward, so this is the top left corner: at a height of 720 the panel spans y 500 to
    /// 696. It is recomputed on each read and so follows a window resize, for painting and hit
    /// tests alike.
    /// </summary>
    private Rect PanelRect => new(Margin, Engine.Current.Screen.Height - Margin - PanelH, PanelW, PanelH);
    private Rect ButtonRect { get { var p = PanelRect; return new Rect(p.X + 20, p.Y + 74, 130, 40); } }
    private Rect TrackRect { get { var p = PanelRect; return new Rect(p.X + 20, p.Y + 30, PanelW - 40, 8); } }

    /// <summary>
    /// Paired with OnDisable, so the panel is in the painters' list only while it is enabled.
    /// </summary>
    protected override void OnEnable() => Engine.Current.Subsystem<ScreenPainters>().Add(this);
    protected override void OnDisable() => Engine.Current.Subsystem<ScreenPainters>().Remove(this);

    protected override void Update()
    {
        var input = Engine.Current.Input;
        var p = input.PointerPosition;
        _buttonHover = ButtonRect.Contains(p);
        // Press, drag and release are handled in this order, so a click that begins and ends
        // within one frame still counts.
        if (input.GetMouseButtonDown(0))
        {
            if (_buttonHover) _buttonHeld = true;
            var track = TrackRect;
            // Widens the 8-unit track to a strip 32 high that is easier to grab. It ends 50 above
            // the panel's bottom, below the button at 74, so one press cannot start both.
            var grab = new Rect(track.X - 10, track.Y - 12, track.Width + 20, track.Height + 24);
            if (grab.Contains(p)) _dragging = true;
        }
        // Only _dragging is tested, so the drag goes on when the pointer leaves the strip, and the
        // clamp holds the value at the ends. The track starts at x 44 and is 280 wide, so x 184
        // gives 0.5.
        if (_dragging && input.GetMouseButton(0)) Value = Maths.Clamp01((p.X - TrackRect.X) / TrackRect.Width);
        if (input.GetMouseButtonUp(0))
        {
            // Fires on release, and only if the press also began on the button; sliding off before
            // letting go cancels it.
            if (_buttonHeld && _buttonHover) Press();
            _buttonHeld = false;
            _dragging = false;
        }
        // Maps the slider to 20 to 180 a second. Paint repeats this formula for its label, so
        // change both together.
        if (Fountain.Exists()) Fountain.RateOverTime = 20f + Value * 160f;
    }

    /// <summary>
    /// Can also be called without a pointer; the press is counted even when there is no fountain to
    /// burst.
    /// </summary>
    public void Press()
    {
        Presses++;
        if (Fountain.Exists()) Fountain.Emit(60);
        Log.Info($"Developer button pressed ({Presses}).");
    }

    public void Paint(IUiPainter g)
    {
        var p = PanelRect;
        // Later shapes cover earlier ones, so the shadow comes first, shifted right and down.
        g.FillRoundedRect(new Rect(p.X + 3, p.Y - 4, p.Width, p.Height), 16, new Color(0.1f, 0.15f, 0.25f, 0.18f));
        g.FillRoundedRect(p, 16, new Color(1f, 1f, 1f, 0.92f));
        g.DrawText("Developer scene", new Vector2(p.X + 20, p.YMax - 46), 26, Color.Hex("#2E3A59"));
        g.DrawText(FormattableString.Invariant($"Sparkles: {Fountain?.ParticleCount ?? 0}   × {Presses}"), new Vector2(p.X + 20, p.YMax - 70), 16, Color.Hex("#5A6785"));

        var b = ButtonRect;
        // The pressed colour needs the pointer still over the button, so it shows exactly when a
        // release would fire.
        var face = _buttonHeld && _buttonHover ? Color.Hex("#E0793B") : _buttonHover ? Color.Hex("#FFA060") : Color.Hex("#FF8C4B");
        g.FillRoundedRect(new Rect(b.X, b.Y - 3, b.Width, b.Height), 12, Color.Hex("#C96A30"));
        g.FillRoundedRect(b, 12, face);
        var size = g.MeasureText("Burst!", 20);
        g.DrawText("Burst!", new Vector2(b.X + (b.Width - size.X) / 2, b.Y + (b.Height - size.Y) / 2 + 1), 20, Color.White);

        var t = TrackRect;
        g.DrawText(FormattableString.Invariant($"Rate {20f + Value * 160f:0}/s"), new Vector2(b.XMax + 20, b.Y + 10), 18, Color.Hex("#2E3A59"));
        g.FillRoundedRect(t, 4, Color.Hex("#D5DCEA"));
        g.FillRoundedRect(new Rect(t.X, t.Y, t.Width * Value, t.Height), 4, Color.Hex("#4A90E2"));
        var knob = new Vector2(t.X + t.Width * Value, t.Y + t.Height / 2);
        // The white disc drawn next is 3 units smaller in radius, which leaves this one visible as
        // a rim.
        g.FillCircle(knob, 12, Color.Hex("#2F6FBF"));
        g.FillCircle(knob, 9, Color.White);
    }
}
