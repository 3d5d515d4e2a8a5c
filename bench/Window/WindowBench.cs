using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Host;
using Host.Desktop;
using Host.Desktop.Rendering;
using Host.Rendering;
using Raylib_cs;
using HMesh = Host.Rendering.Mesh;

namespace Bench.Window;

/// <summary>
/// Frames per second of the developer scene and the home scene in the real window against a bare raylib loop drawing
/// the same meshes (raylib's default shader, each mesh's colour and texture), in one run; what each part of the
/// drawing costs (the scene again with one part switched off); and start-up time of the executable to its first
/// frame. Needs a display: under Xvfb run
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- window</c>.
/// Options: --seconds S (per measurement, default 3), --rounds N (default 3, best kept), --extra N (extra cubes in the
/// developer scene), --startups N, --scene NAME (only this one; "GameScene+catalogue" opens the cached catalogue), --no-msaa (both sides),
/// --parts (cost of each part), --toys (the home scene as the cat with a fetch or a bounce running), --variant NAME (play
/// that variant with its whole cast owned, e.g. --variant horse --scene OutDoor for the ranch).
/// </summary>
public sealed class WindowBench : IBenchmark
{
    public string Name => "window";
    public string Description => "developer and home scene fps vs bare raylib drawing the same meshes (--parts: cost of each part); start-up to first frame";

    internal sealed record Snapshot(HMesh Mesh, Matrix4x4 World, Host.Color Colour, Host.Rendering.Texture2D? Texture, Vector2 Scale, Vector2 Offset);
    internal sealed record View(Vector3 Position, Vector3 Forward, Vector3 Up, float Fov, Host.Color Clear);
    internal sealed record Result(double Fps, double CpuMs, int Calls, List<Snapshot> Meshes, View View);

    private static readonly (string name, RenderFeatures off)[] s_parts =
    [
        ("without sky", RenderFeatures.Sky), ("without blob shadows", RenderFeatures.BlobShadows), ("without fog", RenderFeatures.Fog),
        ("without textures", RenderFeatures.Textures), ("default shader", RenderFeatures.LitShader),
        ("without transparent", RenderFeatures.Transparent), ("without UI", RenderFeatures.Ui),
        ("meshes only", RenderFeatures.Sky | RenderFeatures.BlobShadows | RenderFeatures.Transparent | RenderFeatures.Ui),
    ];

    public void Run(string[] args)
    {
        float seconds = Opt(args, "--seconds", 3f);
        int extra = (int)Opt(args, "--extra", 0f);
        int startups = (int)Opt(args, "--startups", 3f);
        int rounds = Math.Max(1, (int)Opt(args, "--rounds", 3f));
        bool msaa = !args.Contains("--no-msaa");
        bool parts = args.Contains("--parts");
        s_toys = args.Contains("--toys");
        int vi = Array.IndexOf(args, "--variant");
        s_variant = vi >= 0 && vi + 1 < args.Length ? args[vi + 1] : null;
        int si = Array.IndexOf(args, "--scene");
        string[] scenes = si >= 0 && si + 1 < args.Length ? [args[si + 1]] : [App.DevScene.Name, "GameScene"];
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.WriteLine("no DISPLAY: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        Console.WriteLine(FormattableString.Invariant($"1280x720, MSAA {(msaa ? "4x" : "off")} on both sides, best of {rounds} rounds of {seconds:0.#} s, {extra} extra cubes"));

        // one window for every loop: raylib does not reliably come back after its window was closed
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(1280, 720, "window benchmark");
        double emptyFps = 0;
        var variants = new List<(string scene, string name, RenderFeatures features)>();
        foreach (var sc in scenes)
        {
            variants.Add((sc, "everything", RenderFeatures.All));
            if (parts) foreach (var (n, off) in s_parts) variants.Add((sc, n, RenderFeatures.All & ~off));
        }
        var best = new double[variants.Count];
        var cpu = Enumerable.Repeat(double.MaxValue, variants.Count).ToArray();
        var calls = new int[variants.Count];
        var bare = new Dictionary<string, (double fps, double cpu, int meshes, int tris)>();
        // the machine may be shared: interleave the variants over a few rounds and keep each one's best
        for (int round = 0; round < rounds; round++)
        {
            emptyFps = Math.Max(emptyFps, MeasureEmpty(seconds));
            for (int v = 0; v < variants.Count; v++)
            {
                var r = MeasureScene(variants[v].scene, seconds, extra, variants[v].features);
                best[v] = Math.Max(best[v], r.Fps);
                cpu[v] = Math.Min(cpu[v], r.CpuMs);
                calls[v] = r.Calls;
                if (variants[v].features == RenderFeatures.All)
                {
                    var (bf, bc) = MeasureBare(r.Meshes, r.View, seconds);
                    int tris = r.Meshes.Sum(m => m.Mesh.TriangleCount);
                    var prev = bare.GetValueOrDefault(variants[v].scene, (0, double.MaxValue, 0, 0));
                    bare[variants[v].scene] = (Math.Max(prev.fps, bf), Math.Min(prev.cpu, bc), r.Meshes.Count, tris);
                }
            }
        }
        Raylib.CloseWindow();

        Console.WriteLine(FormattableString.Invariant($"bare raylib, empty frame {emptyFps,7:0.0} fps   (cpu-ms/frame: processor time of every thread, the software renderer's included; steadier than fps on a busy machine)"));
        foreach (var sc in scenes)
        {
            var (bfps, bcpu, bn, btris) = bare[sc];
            Console.WriteLine(FormattableString.Invariant($"{sc}: {"bare raylib, same meshes",-26} {bfps,7:0.0} fps {bcpu,6:0.0} cpu-ms/frame   {bn} meshes, {btris} triangles"));
            for (int v = 0; v < variants.Count; v++)
                if (variants[v].scene == sc)
                    Console.WriteLine(FormattableString.Invariant($"{sc}: {variants[v].name,-26} {best[v],7:0.0} fps {cpu[v],6:0.0} cpu-ms/frame   ratio to bare: fps {best[v] / bfps:0.000}, cpu {bcpu / cpu[v]:0.000}   {calls[v]} mesh draws"));
        }

        if (startups > 0) MeasureStartup(startups);
    }

    private static void DrawAllButOneStep()
    {
        var board = EngineObject.FindObjectOfType<GameDrawLine.GameManager>()!;
        var solution = GameDrawLine.GameManager.currentLevel!.solution;
        for (int p = 0; p < solution.Count; p++)
        {
            var path = solution[p];
            int end = p == solution.Count - 1 ? path.Length - 1 : path.Length;
            board.currentGridCell = board.previousGridCell = GameDrawLine.GameManager.gridCells![path[0]];
            board.GridCellClickBegan();
            for (int k = 1; k < end; k++)
            {
                board.currentGridCell = GameDrawLine.GameManager.gridCells[path[k]];
                board.GridCellClickMoved();
            }
        }
        board.time_count = board.current_time = 1e9f;
    }

    private static float Opt(string[] args, string name, float fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? float.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    private static void AddCubes(int extra)
    {
        var mat = new Host.Rendering.Material(Host.Color.Hex("#88AACC"));
        for (int i = 0; i < extra; i++)
        {
            var go = Primitives.Create(PrimitiveType.Cube, "Extra", mat);
            go.Transform.Position = new Vector3((i % 20 - 10) * 0.9f, 0.3f + (i / 20) * 0.6f, 6f + (i / 20 % 3));
            go.Transform.LocalScale = new Vector3(0.5f);
        }
    }

    /// <summary>--toys: the home scene (as the cat) keeps a frisbee fetch or a trampoline bounce running while it is measured.</summary>
    private static bool s_toys;
    private static string? s_variant;

    /// <summary>Starts the next toy when none runs, and keeps the trampoline's board under the bouncing pet.</summary>
    private static void KeepToysPlaying(Engine engine, int frame)
    {
        if (engine.Scenes.Handle<Game.Scenes.GameScene.Handles>() is not { } h) return;
        if (h.Toys.Board.ActiveSelf)
        {
            var p = h.Pet.Transform.Position;
            h.Toys.Board.Transform.Position = new Vector3(p.X, 0, p.Z);
        }
        if (!h.Controller.isMove && frame > 30) h.Controller.IdleAnimation(frame / 600 % 2 == 0 ? 5 : 15);
    }

    /// <summary>
    /// Runs a scene in the window for <paramref name="seconds"/>; <paramref name="configure"/> adds settings before it
    /// loads and <paramref name="capture"/> sees the engine on the last frame (the weather bench keeps its particles).
    /// </summary>
    internal static Result MeasureScene(string scene, float seconds, int extra, RenderFeatures features,
        Action<EngineOptions>? configure = null, Action<Engine>? capture = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "echopet-bench-" + Guid.NewGuid().ToString("N"));
        // "GameScene+catalogue": the home scene with the cached sample catalogue open
        string? panel = null;
        if (scene.IndexOf('+', StringComparison.Ordinal) is var plus and > 0) (scene, panel) = (scene[..plus], scene[(plus + 1)..]);
        if (panel == "catalogue") SeedCatalogue(dir);
        var options = new EngineOptions { DataDirectory = dir, PrefsPath = Path.Combine(dir, "prefs.json") };
        if (s_toys) options.Settings["variant"] = "cat";
        if (s_variant != null)
        {
            // the variant's whole cast owned, pet 0 current (the ranch shows owned horses only)
            options.Settings["variant"] = s_variant;
            Directory.CreateDirectory(dir);
            File.WriteAllText(options.PrefsPath, "{\"version\":1,\"ints\":{\"StateDog_0\":2,\"StateDog_1\":1,\"StateDog_2\":1,\"StateDog_3\":1,\"StateDog_4\":1},\"floats\":{},\"strings\":{}}");
        }
        configure?.Invoke(options);
        var engine = new Engine(options);
        if (panel != null) engine.Options.Settings[Game.Shell.HomeMenu.OpenPanelSetting] = panel;
        Game.Scenes.SceneRegistry.RegisterAll(engine.Scenes);
        engine.Scenes.Register(App.DevScene.Name, e =>
        {
            var h = App.DevScene.Build(e);
            AddCubes(extra);
            return h;
        });
        if (panel == "solved") GameDrawLine.GameDrawLineData.Current_Big_Level = 3;
        engine.Scenes.LoadSceneNow(scene);
        // "GameDrawLine+solved": the largest level with every line drawn but the last step of the last one
        if (panel == "solved") DrawAllButOneStep();
        // "OutDoor+hunt": the husky's town with 20 animals in view, its cars and 40 plants
        if (panel == "hunt") Bench.Outdoor.HuntFrameBench.Stage(engine.Scenes.Handle<Game.Scenes.HuskyTownHandles>()!);
        var host = new DesktopHost();
        var world = engine.Subsystem<RenderWorld>();
        var snapshot = new List<Snapshot>();
        View? view = null;
        var watch = new Stopwatch();
        double cpu0 = 0, cpu1 = 0;
        int warm = 60, counted = 0;
        bool done = false;
        host.Run(engine, new DesktopOptions
        {
            Unthrottled = true,
            KeepWindowOpen = true,
            MaxFrames = 1_000_000,
            Features = features,
            AfterFrame = n =>
            {
                if (s_toys) KeepToysPlaying(engine, n);
                if (n == warm) { watch.Start(); cpu0 = Cpu(); }
                else if (n > warm) counted++;
                if (watch.Elapsed.TotalSeconds >= seconds && !done)
                {
                    done = true;
                    cpu1 = Cpu();
                    // the opaque meshes as drawn now: the bare loop draws exactly these
                    foreach (var r in world.Renderers)
                        if (r is MeshRenderer mr && mr.DrawMesh is { } m && m.TriangleCount > 0 && mr.SharedMaterial is not { IsTransparent: true })
                        {
                            var mat = mr.SharedMaterial;
                            snapshot.Add(new Snapshot(m, mr.Transform.LocalToWorldMatrix, mat?.Color ?? new Host.Color(0.8f, 0.8f, 0.8f), mat?.MainTexture,
                                mat?.MainTextureScale ?? Vector2.One, mat?.MainTextureOffset ?? Vector2.Zero));
                        }
                    var cam = world.CamerasInOrder.FirstOrDefault(c => c.TargetTexture == null);
                    if (cam != null)
                        view = new View(cam.Transform.Position, cam.Transform.Forward, cam.Transform.Up, cam.FieldOfView,
                            cam.ClearFlags == CameraClearFlags.SolidColor ? cam.BackgroundColor : world.Settings.SkyHorizon);
                    capture?.Invoke(engine);
                    engine.Quit();
                }
            },
        });
        double fps = counted / watch.Elapsed.TotalSeconds;
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return new Result(fps, (cpu1 - cpu0) / Math.Max(1, counted), host.LastDrawCalls, snapshot, view ?? new View(new Vector3(0, 4.2f, -9.5f), Vector3.UnitZ, Vector3.UnitY, 50f, Host.Color.White));
    }

    /// <summary>
    /// The same meshes through plain raylib: upload once (texture tiling baked into the uvs), DrawMesh each with its
    /// transform, colour and texture under raylib's default shader, as a hand-written raylib program would.
    /// </summary>
    /// <summary>A cached catalogue as a previous run would have left it: the sample's descriptor and its icons.</summary>
    private static void SeedCatalogue(string dataDir)
    {
        string served = Path.Combine(dataDir, "served"), cache = Path.Combine(dataDir, Game.Ads.CatalogueCache.FolderName);
        CatalogueServer.Sample.Write(served, 1);
        Directory.CreateDirectory(cache);
        File.Copy(Path.Combine(served, CatalogueServer.Sample.DescriptorName), Path.Combine(cache, Game.Ads.CatalogueCache.DescriptorName));
        foreach (var app in CatalogueServer.Sample.Apps) File.Copy(Path.Combine(served, app.Icon), Path.Combine(cache, app.Icon + Game.Ads.CatalogueCache.IconSuffix));
    }

    /// <summary>Processor time of the whole process (the software renderer's threads included), ms.</summary>
    internal static double Cpu()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime.TotalMilliseconds;
    }

    /// <summary>The same meshes through plain raylib; <paramref name="extraDraw"/> draws more in the same 3D pass.</summary>
    internal static unsafe (double fps, double cpuMs) MeasureBare(List<Snapshot> meshes, View view, float seconds, Action? extraDraw = null)
    {
        var material = Raylib.LoadMaterialDefault();
        var white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        var uploaded = new Dictionary<(HMesh, Vector2, Vector2), Raylib_cs.Mesh>();
        var textures = new Dictionary<Host.Rendering.Texture2D, Raylib_cs.Texture2D>(ReferenceEqualityComparer.Instance);
        foreach (var s in meshes)
        {
            var key = (s.Mesh, s.Scale, s.Offset);
            if (!uploaded.ContainsKey(key)) uploaded[key] = Upload(s.Mesh, s.Scale, s.Offset);
            if (s.Texture != null && !textures.ContainsKey(s.Texture)) textures[s.Texture] = UploadTexture(s.Texture);
        }
        var mirror = Matrix4x4.CreateScale(1, 1, -1);
        var draws = meshes.Select(s => (uploaded[(s.Mesh, s.Scale, s.Offset)], Matrix4x4.Transpose(s.World * mirror), ToRl(s.Colour),
            s.Texture != null ? textures[s.Texture] : white)).ToArray();
        var eye = new Vector3(view.Position.X, view.Position.Y, -view.Position.Z);
        var fwd = new Vector3(view.Forward.X, view.Forward.Y, -view.Forward.Z);
        var cam = new Camera3D(eye, eye + fwd, new Vector3(view.Up.X, view.Up.Y, -view.Up.Z), view.Fov, CameraProjection.Perspective);
        var clear = ToRl(view.Clear);

        var watch = new Stopwatch();
        double cpu0 = 0;
        int frames = 0, n = 0;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            Raylib.BeginMode3D(cam);
            // the meshes are wound clockwise (left-handed source, mirrored matrices), as in the engine's own pass
            Rlgl.DrawRenderBatchActive();
            glFrontFace(0x0900);
            foreach (var (mesh, m, c, t) in draws)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = c;
                material.Maps[(int)MaterialMapIndex.Albedo].Texture = t;
                Raylib.DrawMesh(mesh, material, m);
            }
            extraDraw?.Invoke();
            Raylib.EndMode3D();
            glFrontFace(0x0901);
            Raylib.EndDrawing();
            n++;
            if (n == 60) { watch.Start(); cpu0 = Cpu(); }
            else if (n > 60) frames++;
            if (watch.Elapsed.TotalSeconds >= seconds) break;
        }
        double fps = frames / watch.Elapsed.TotalSeconds, cpuMs = (Cpu() - cpu0) / Math.Max(1, frames);
        foreach (var m in uploaded.Values) Raylib.UnloadMesh(m);
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        return (fps, cpuMs);
    }

    private static unsafe Raylib_cs.Texture2D UploadTexture(Host.Rendering.Texture2D t)
    {
        fixed (byte* p = t.Image.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(gpu, t.FilterMode == Host.Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(gpu, t.WrapMode == Host.Rendering.WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            return gpu;
        }
    }

    private static double MeasureEmpty(float seconds)
    {
        Raylib.SetTargetFPS(0);
        var watch = new Stopwatch();
        int frames = 0, n = 0;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(216, 233, 247, 255));
            Raylib.EndDrawing();
            if (++n == 60) watch.Start();
            else if (n > 60) frames++;
            if (watch.Elapsed.TotalSeconds >= seconds) break;
        }
        return frames / watch.Elapsed.TotalSeconds;
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern void glFrontFace(uint mode);

    private static Raylib_cs.Color ToRl(Host.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    private static unsafe Raylib_cs.Mesh Upload(HMesh m, Vector2 scale, Vector2 offset)
    {
        var v = m.VertexSpan; var n = m.NormalSpan; var uv = m.UvSpan; var t = m.TriangleSpan;
        var g = new Raylib_cs.Mesh(v.Length, m.TriangleCount);
        g.AllocVertices(); g.AllocNormals(); g.AllocTexCoords(); g.AllocIndices();
        for (int i = 0; i < v.Length; i++)
        {
            g.Vertices[i * 3] = v[i].X; g.Vertices[i * 3 + 1] = v[i].Y; g.Vertices[i * 3 + 2] = v[i].Z;
            if (n.Length == v.Length) { g.Normals[i * 3] = n[i].X; g.Normals[i * 3 + 1] = n[i].Y; g.Normals[i * 3 + 2] = n[i].Z; }
            var u = uv.Length == v.Length ? uv[i] * scale + offset : Vector2.Zero;
            g.TexCoords[i * 2] = u.X; g.TexCoords[i * 2 + 1] = 1f - u.Y;
        }
        for (int i = 0; i < t.Length; i++) g.Indices[i] = (ushort)t[i];
        Raylib.UploadMesh(ref g, false);
        return g;
    }

    /// <summary>Starts the built executable a few times and reads its own first-frame figure.</summary>
    private static void MeasureStartup(int runs)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "EchoPet.dll");
        if (!File.Exists(dll)) { Console.WriteLine("EchoPet.dll not next to the bench; start-up not measured"); return; }
        var firstFrame = new List<double>();
        var wall = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            string shot = Path.Combine(Path.GetTempPath(), $"echopet-bench-{Guid.NewGuid():N}.png");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { dll, "--scene", "DevScene", "--no-audio", "--frames", "1", "--screenshot", shot, "--data-dir", Path.GetTempPath() + "echopet-bench-data" })
                psi.ArgumentList.Add(a);
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            wall.Add(sw.Elapsed.TotalMilliseconds);
            File.Delete(shot);
            foreach (var line in output.Split('\n'))
                if (line.StartsWith("First frame after ", StringComparison.Ordinal)
                    && double.TryParse(line["First frame after ".Length..].Replace(" ms", "").Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var ms))
                    firstFrame.Add(ms);
        }
        firstFrame.Sort();
        wall.Sort();
        if (firstFrame.Count > 0)
            Console.WriteLine(FormattableString.Invariant($"start-up to first frame (DevScene): median {firstFrame[firstFrame.Count / 2]:0} ms of {firstFrame.Count} runs (whole run incl. exit: {wall[wall.Count / 2]:0} ms)"));
        else Console.WriteLine("start-up: no first-frame line read");
    }
}
