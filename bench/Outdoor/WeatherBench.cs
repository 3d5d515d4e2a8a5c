/*
 * Compares the engine's outdoor scene with a hand-written raylib loop in three kinds of weather,
 * and reports the sky's allocation per frame. Run prints the headless allocation figures first,
 * then opens a window and, round by round, measures the engine's scene and replays it in the bare
 * loop. The two are tied together by data: the scene measurement yields meshes and a view, and
 * Capture copies the particles that DrawBare then draws. The best figure of the rounds is kept for
 * each weather. The dot texture belongs to the open window, so it is made after the window opens
 * and unloaded before it closes.
 */
using System.Globalization;
using System.Numerics;
using Bench.Window;
using Host;
using Host.Desktop.Rendering;
using Host.Sky;
using Host.Testing;
using Raylib_cs;

namespace Bench.Outdoor;

/// <summary>
/// The outdoor world in heavy rain, snow and storm: frames per second in the real window (1280×720) against a bare
/// raylib loop drawing the same meshes and the same rain streaks, splashes, snowflakes and leaves, alternating over a
/// few rounds; and the sky's allocation per frame in steady state, headless (the sky alone, and the whole scene).
/// Needs a display: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- weather</c>.
/// Options: --seconds S (default 3), --rounds N (default 3), --no-msaa, --headless (allocation only), --parts (ours again with one part of the drawing off at a time).
/// </summary>
public sealed class WeatherBench : IBenchmark
{
    public string Name => "weather";
    public string Description => "outdoors in heavy rain, snow and storm: fps vs bare raylib drawing the same meshes and particles; sky allocation per frame";

    /// <summary>
    /// Each name is used both as the debug.weather setting and as a key for WeatherPresets.ByName,
    /// whose result is used without a null check, so it must be the name of a preset. The result
    /// arrays in Run share this order.
    /// </summary>
    private static readonly string[] s_weathers = ["Heavy Rain", "Snow", "Stormy"];

    /// <summary>What the bare loop draws besides the meshes, copied from the manager on the last frame.</summary>
    private sealed record Particles(Vector3[] Rain, Vector3 Streak, Vector3[] Splashes, float[] SplashAges, Vector3[] Snow, Vector3[] Leaves, bool RainShown);

    public void Run(string[] args)
    {
        // This is the length of one measurement, not of the run: each weather takes it twice per
        // round, once for the scene and once for the bare loop.
        float seconds = Opt(args, "--seconds", 3f);
        // A fraction is cut off and the result raised to at least 1, so 2.9 gives 2 rounds and 0
        // gives 1. With no round, counts would stay null and the CPU figures at double.MaxValue.
        int rounds = Math.Max(1, (int)Opt(args, "--rounds", 3f));
        bool msaa = !args.Contains("--no-msaa");
        // Runs before the display check, so the allocation figures are printed even where no
        // window can be opened.
        Allocation();
        if (args.Contains("--headless")) return;
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.WriteLine("no DISPLAY: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads these flags when the window is created, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(1280, 720, "weather benchmark");
        // Uploading a texture needs the graphics context that InitWindow creates.
        var dot = MakeDot();
        var ours = new double[s_weathers.Length];
        var bare = new double[s_weathers.Length];
        // Starts at the largest value so that the first Math.Min replaces it; the fps arrays start
        // at 0 and work the same way with Math.Max.
        var oursCpu = Enumerable.Repeat(double.MaxValue, s_weathers.Length).ToArray();
        var bareCpu = Enumerable.Repeat(double.MaxValue, s_weathers.Length).ToArray();
        var counts = new string[s_weathers.Length];
        for (int round = 0; round < rounds; round++)
            for (int i = 0; i < s_weathers.Length; i++)
            {
                // Filled by the callback passed to MeasureScene, and declared inside the loop so
                // that one weather cannot draw the particles of another.
                Particles? parts = null;
                string weather = s_weathers[i];
                var r = WindowBench.MeasureScene("OutDoor", seconds, 0, RenderFeatures.All, o =>
                {
                    o.Settings["debug.weather"] = weather;
                    o.Settings["debug.hour"] = "12";
                    o.Settings["debug.open-panel"] = "explore";
                }, e => parts = Capture(e));
                // The highest fps and the lowest CPU time are kept separately, so the two figures
                // of one weather may come from different rounds.
                ours[i] = Math.Max(ours[i], r.Fps);
                oursCpu[i] = Math.Min(oursCpu[i], r.CpuMs);
                // Relies on the callback having run during MeasureScene; a null here would fail on
                // the next line.
                var p = parts!;
                // Overwritten in each round, so the printed counts are those of the last one. Rain
                // counts as 0 while it is hidden, even if the drop array is not empty.
                counts[i] = $"{(p.RainShown ? p.Rain.Length : 0)} streaks, {p.Snow.Length} flakes, {p.Leaves.Length} leaves";
                // Uses the meshes and view the scene run has just returned, so both sides draw the
                // same picture from the same camera.
                var (bf, bc) = WindowBench.MeasureBare(r.Meshes, r.View, seconds, () => DrawBare(p, r.View, dot));
                bare[i] = Math.Max(bare[i], bf);
                bareCpu[i] = Math.Min(bareCpu[i], bc);
            }
        // The lines are held back and printed once the window is closed, directly above the main
        // table.
        var partsOff = new List<string>();
        if (args.Contains("--parts"))
            foreach (var (name, off) in new[] { ("without sky", RenderFeatures.Sky), ("without weather", RenderFeatures.Weather), ("without fog", RenderFeatures.Fog), ("without UI", RenderFeatures.Ui), ("without transparent", RenderFeatures.Transparent), ("without blob shadows", RenderFeatures.BlobShadows) })
                for (int i = 0; i < s_weathers.Length; i++)
                {
                    string weather = s_weathers[i];
                    // Clears one flag and leaves the other features on, so the gain over the full
                    // scene is the cost of that part alone. No capture is needed, since no bare
                    // loop follows.
                    var r = WindowBench.MeasureScene("OutDoor", seconds, 0, RenderFeatures.All & ~off, o =>
                    {
                        o.Settings["debug.weather"] = weather;
                        o.Settings["debug.hour"] = "12";
                        o.Settings["debug.open-panel"] = "explore";
                    });
                    partsOff.Add(FormattableString.Invariant($"{weather,-11} {name,-22} {r.Fps,6:0.0} fps {r.CpuMs,6:0.0} cpu-ms"));
                }
        // Must come before CloseWindow, which destroys the context that owns the texture.
        Raylib.UnloadTexture(dot);
        Raylib.CloseWindow();
        foreach (var line in partsOff) Console.WriteLine(line);
        Console.WriteLine(FormattableString.Invariant($"1280x720, MSAA {(msaa ? "4x" : "off")}, best of {rounds} rounds of {seconds:0.#} s   (goal: >= 30 fps and >= 0.90 of bare)"));
        // Both ratios are arranged so that above 1 means the engine is faster: fps is ours over
        // bare, CPU time is bare over ours. For example, 54 fps against 60 gives 0.900, and 8 ms
        // against 4 ms gives 0.500.
        for (int i = 0; i < s_weathers.Length; i++)
            Console.WriteLine(FormattableString.Invariant(
                $"{s_weathers[i],-11} ours {ours[i],6:0.0} fps {oursCpu[i],6:0.0} cpu-ms   bare raylib {bare[i],6:0.0} fps {bareCpu[i],6:0.0} cpu-ms   ratio fps {ours[i] / bare[i]:0.000}, cpu {bareCpu[i] / oursCpu[i]:0.000}   ({counts[i]})"));
    }

    /// <summary>
    /// Copies the particle data into new arrays, so that the bare loop can go on drawing this one
    /// frame after the scene has ended.
    /// </summary>
    private static Particles Capture(Engine e)
    {
        var m = e.FindSubsystem<SkySystem>()?.Manager ?? throw new InvalidOperationException("no sky manager in the scene");
        var p = m.Precipitation;
        // A streak is the rain's velocity times 0.045: a velocity of (0, -20, 0) gives (0, -0.9,
        // 0). DrawBare subtracts it from the drop, which puts the tail 0.9 above the head.
        return new Particles(p.RainDrops.ToArray(), p.RainVelocity * 0.045f, p.Splashes.ToArray(), p.SplashAges.ToArray(),
            p.Snowflakes.ToArray(), p.Leaves.ToArray(), e.FindSubsystem<SkySystem>()!.RainShown);
    }

    /// <summary>The particles as a hand-written raylib program would batch them: lines for streaks, quads for the rest.</summary>
    private static void DrawBare(Particles p, WindowBench.View view, Texture2D dot)
    {
        // With the view's up vector this spans the plane in which flakes, leaves and splash drops
        // face the camera. Forward must not be parallel to Up, or the cross product is zero and
        // cannot be normalized.
        var right = Vector3.Normalize(Vector3.Cross(view.Forward, view.Up));
        var up = view.Up;
        // Flushes what is already batched, because a batch is drawn with the state in force when
        // it is flushed, not when its vertices were added.
        Rlgl.DrawRenderBatchActive();
        // Without depth writes the translucent particles cannot cut holes in one another, whatever
        // order they are drawn in.
        Rlgl.DisableDepthMask();
        if (p.RainShown)
        {
            Rlgl.Begin(0x0001);
            foreach (var d in p.Rain)
            {
                Rlgl.Color4ub(210, 210, 225, 140);
                // Z changes sign on the way to raylib, here, at the tail and in Q. All three must
                // agree, or the particles would be mirrored against each other.
                Rlgl.Vertex3f(d.X, d.Y, -d.Z);
                var q = d - p.Streak;
                // The tail has alpha 0 and the head 140, so the streak fades out along its length.
                Rlgl.Color4ub(210, 210, 225, 0);
                Rlgl.Vertex3f(q.X, q.Y, -q.Z);
            }
            Rlgl.End();
            Rlgl.SetTexture(dot.Id);
            Rlgl.Begin(0x0007);
            for (int i = 0; i < p.Splashes.Length; i++)
            {
                // The arrays keep slots for splashes that have run out; age decides which ones are
                // drawn.
                if (p.SplashAges[i] >= Precipitation.SplashLife) continue;
                var s = p.Splashes[i];
                const float r = 0.15f;
                Rlgl.Color4ub(210, 210, 225, 120);
                // The first quad lies flat at the splash's height, 0.3 units on a side.
                Q(new Vector3(s.X - r, s.Y, s.Z - r), 0, 0); Q(new Vector3(s.X - r, s.Y, s.Z + r), 0, 1);
                Q(new Vector3(s.X + r, s.Y, s.Z + r), 1, 1); Q(new Vector3(s.X + r, s.Y, s.Z - r), 1, 0);
                // The second is a small drop 0.1 above it, 0.06 units on a side and turned to the
                // camera.
                var c = s + new Vector3(0, 0.1f, 0);
                var rx = right * 0.03f; var uy = up * 0.03f;
                Q(c - rx - uy, 0, 1); Q(c + rx - uy, 1, 1); Q(c + rx + uy, 1, 0); Q(c - rx + uy, 0, 0);
            }
            Rlgl.End();
        }
        // Set again here because the rain block, which also sets it, may have been skipped.
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin(0x0007);
        foreach (var f in p.Snow)
        {
            var rx = right * 0.06f; var uy = up * 0.06f;
            Rlgl.Color4ub(250, 250, 255, 220);
            Q(f - rx - uy, 0, 1); Q(f + rx - uy, 1, 1); Q(f + rx + uy, 1, 0); Q(f - rx + uy, 0, 0);
        }
        foreach (var l in p.Leaves)
        {
            // The corners lie on the two axes instead of at their sums, which makes a diamond 0.18
            // wide and 0.08 high.
            var rx = right * 0.09f; var uy = up * 0.04f;
            Rlgl.Color4ub(230, 150, 50, 235);
            Q(l - rx, 0, 0); Q(l - uy, 0, 1); Q(l + rx, 1, 1); Q(l + uy, 1, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Flushes while depth writes are still off; turning them on first would apply them to the
        // particles waiting in the batch.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        // The texture coordinate goes first because rlgl attaches the current one to the next
        // vertex.
        static void Q(Vector3 w, float s, float t) { Rlgl.TexCoord2f(s, t); Rlgl.Vertex3f(w.X, w.Y, -w.Z); }
    }

    /// <summary>
    /// Builds a soft white disc whose shape is only in the alpha channel, so the vertex colours
    /// alone tint the particles.
    /// </summary>
    private static unsafe Texture2D MakeDot()
    {
        const int size = 32;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Maps pixel centres to the range -1 to 1: x = 0 gives -0.96875 and x = 31 gives
                // 0.96875, so the disc is symmetric.
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                // Alpha is full up to a distance of 0.375 from the centre, then falls to 0 at 1.
                // At 0.5 it is 0.5 × 1.6 = 0.8 of full. The corners lie beyond 1 and are clamped,
                // as a negative value would not fit the byte.
                px[i + 3] = (byte)(255 * Math.Clamp((1 - MathF.Sqrt(dx * dx + dy * dy)) * 1.6f, 0, 1));
            }
        // The array is pinned only while raylib uploads it. The image points at managed memory, so
        // it must not be handed to raylib to free.
        fixed (byte* p = px)
            return Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    /// <summary>Bytes allocated per frame in steady state: the sky alone (manager, clock, weather, particles, lightning) and the scene.</summary>
    private static void Allocation()
    {
        Console.WriteLine("steady-state allocation, headless, 600 frames after 600 of warm-up (goal: 0 B in the sky)");
        foreach (var weather in s_weathers)
        {
            double sky, scene;
            // A fresh host for each measurement keeps the sky's figure free of the scene's
            // objects, and one weather free of the one before.
            using (var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true }))
            {
                SkyManager m = null!;
                host.Engine.Build(() =>
                {
                    var cam = new GameObject("Main Camera") { Tag = Host.Rendering.Camera.MainCameraTag };
                    cam.AddComponent<Host.Rendering.Camera>();
                    m = new GameObject("EnviroSky").AddComponent<SkyManager>();
                    m.Player = new GameObject("Player");
                });
                // Sets the weather at once, so the warm-up in PerFrame already runs in it.
                m.Weather.SetWeatherNow(WeatherPresets.ByName(weather)!.Id);
                sky = PerFrame(host);
            }
            using (var host = new HeadlessHost(new HeadlessOptions
            {
                InMemoryPrefs = true,
                Configure = o => { o.Settings["debug.weather"] = weather; o.Settings["debug.hour"] = "12"; },
            }))
            {
                // The scene is loaded by name, so the registry has to be filled first.
                Game.Scenes.SceneRegistry.RegisterAll(host.Engine.Scenes);
                host.LoadScene("OutDoor");
                scene = PerFrame(host);
            }
            Console.WriteLine(FormattableString.Invariant($"{weather,-11} sky alone {sky,8:0.0} B/frame   whole OutDoor scene {scene,8:0.0} B/frame"));
        }
    }

    /// <summary>
    /// Steps 600 frames uncounted, so that first-use allocations do not show, then averages over
    /// 600 more. Only allocations on the calling thread are counted.
    /// </summary>
    private static double PerFrame(HeadlessHost host)
    {
        host.Step(600);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        return (GC.GetAllocatedBytesForCurrentThread() - b0) / 600.0;
    }

    /// <summary>
    /// Returns the fallback when the option is missing or is the last argument with no value after
    /// it. A value that is not a number throws.
    /// </summary>
    private static float Opt(string[] args, string name, float fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? float.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
