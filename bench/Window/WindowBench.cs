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
/// Frames per second of the developer scene in the real window against a bare raylib loop drawing the same meshes,
/// in one run; and start-up time of the executable to its first frame. Needs a display: under Xvfb run
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- window</c>.
/// Options: --seconds S (per measurement, default 4), --rounds N (default 3, best kept), --extra N (extra cubes in every variant), --startups N.
/// </summary>
public sealed class WindowBench : IBenchmark
{
    public string Name => "window";
    public string Description => "developer scene fps vs bare raylib drawing the same meshes; start-up to first frame";

    private sealed record Snapshot(HMesh Mesh, Matrix4x4 World, Host.Color Colour);

    public void Run(string[] args)
    {
        float seconds = Opt(args, "--seconds", 4f);
        int extra = (int)Opt(args, "--extra", 0f);
        int startups = (int)Opt(args, "--startups", 3f);
        int rounds = Math.Max(1, (int)Opt(args, "--rounds", 3f));
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.WriteLine("no DISPLAY: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        Console.WriteLine(FormattableString.Invariant($"1280x720, MSAA 4x, best of {rounds} rounds of {seconds:0.#} s, {extra} extra cubes"));

        // one window for every loop: raylib does not reliably come back after its window was closed
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "window benchmark");
        // the machine may be shared: interleave the variants over a few rounds and keep each one's best
        double emptyFps = 0, fullFps = 0, meshFps = 0, bareFps = 0, bareLitFps = 0;
        int fullCalls = 0, meshCalls = 0;
        List<Snapshot> snapshot = [];
        for (int round = 0; round < rounds; round++)
        {
            emptyFps = Math.Max(emptyFps, MeasureEmpty(seconds));
            var full = MeasureScene(seconds, extra, meshesOnly: false);
            fullFps = Math.Max(fullFps, full.fps); fullCalls = full.calls;
            var mesh = MeasureScene(seconds, extra, meshesOnly: true);
            meshFps = Math.Max(meshFps, mesh.fps); meshCalls = mesh.calls; snapshot = mesh.meshes;
            bareFps = Math.Max(bareFps, MeasureBare(snapshot, seconds, lit: false));
            bareLitFps = Math.Max(bareLitFps, MeasureBare(snapshot, seconds, lit: true));
        }
        Raylib.CloseWindow();

        Console.WriteLine(FormattableString.Invariant($"bare raylib, empty frame         {emptyFps,8:0.0} fps"));

        Console.WriteLine(FormattableString.Invariant($"developer scene (everything)     {fullFps,8:0.0} fps   {fullCalls} mesh draws"));
        Console.WriteLine(FormattableString.Invariant($"developer scene (meshes only)    {meshFps,8:0.0} fps   {meshCalls} mesh draws"));
        Console.WriteLine(FormattableString.Invariant($"bare raylib, default shader      {bareFps,8:0.0} fps   {snapshot.Count} meshes"));
        Console.WriteLine(FormattableString.Invariant($"bare raylib, our lighting shader {bareLitFps,8:0.0} fps"));
        Console.WriteLine(FormattableString.Invariant($"ratio meshes-only / bare default  {meshFps / bareFps:0.000}"));
        Console.WriteLine(FormattableString.Invariant($"ratio meshes-only / bare lit      {meshFps / bareLitFps:0.000}   (engine overhead with the same shader)"));
        Console.WriteLine(FormattableString.Invariant($"ratio everything / bare default   {fullFps / bareFps:0.000}"));

        if (startups > 0) MeasureStartup(startups);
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

    private static (double fps, List<Snapshot> meshes, int calls) MeasureScene(float seconds, int extra, bool meshesOnly)
    {
        var dir = Path.Combine(Path.GetTempPath(), "echopet-bench-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(new EngineOptions { DataDirectory = dir });
        engine.Scenes.Register(App.DevScene.Name, e =>
        {
            App.DevScene.Build(e);
            AddCubes(extra);
            if (!meshesOnly) return;
            // leave only mesh renderers: the bare loop draws exactly these
            foreach (var go in e.AllObjects.ToArray())
                if (go.GetComponent<ParticleSystem>() != null || go.GetComponent<LineRenderer>() != null || go.GetComponent<TextMesh>() != null
                    || go.GetComponent<App.DevPanel>() != null)
                    EngineObject.Destroy(go);
                else if (go.GetComponent<TrailRenderer>() is { } t) EngineObject.Destroy(t);
                else if (go.GetComponent<BlobShadow>() is { } b) EngineObject.Destroy(b);
        });
        engine.Scenes.LoadSceneNow(App.DevScene.Name);
        var host = new DesktopHost();
        var world = engine.Subsystem<RenderWorld>();
        var snapshot = new List<Snapshot>();
        var watch = new Stopwatch();
        int warm = 60, counted = 0;
        bool done = false;
        host.Run(engine, new DesktopOptions
        {
            Unthrottled = true,
            KeepWindowOpen = true,
            MaxFrames = 1_000_000,
            AfterFrame = n =>
            {
                if (n == warm) watch.Start();
                else if (n > warm) counted++;
                if (watch.Elapsed.TotalSeconds >= seconds && !done)
                {
                    done = true;
                    foreach (var r in world.Renderers)
                        if (r is MeshRenderer mr && mr.DrawMesh is { } m)
                            snapshot.Add(new Snapshot(m, mr.Transform.LocalToWorldMatrix, mr.SharedMaterial?.Color ?? Host.Color.White));
                    engine.Quit();
                }
            },
        });
        double fps = counted / watch.Elapsed.TotalSeconds;
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return (fps, snapshot, host.LastDrawCalls);
    }

    /// <summary>The same meshes through plain raylib: upload once, DrawMesh each with its transform and colour.</summary>
    private static unsafe double MeasureBare(List<Snapshot> meshes, float seconds, bool lit)
    {
        var material = Raylib.LoadMaterialDefault();
        Shader shader = default;
        if (lit)
        {
            shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
            var one = Vector2.One; var amb = new Vector3(0.4f); int count = 1; var dir = new Vector4(0.3f, -0.8f, -0.5f, 0f);
            var col = new Vector4(0.8f, 0.8f, 0.8f, 10f);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "texScale"), &one, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambientSky"), &amb, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambientGround"), &amb, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightCount"), &count, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), &dir, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightColor"), &col, ShaderUniformDataType.Vec4);
            material.Shader = shader;
        }
        // one upload per distinct mesh, as a hand-written raylib program would do
        var uploaded = new Dictionary<HMesh, Raylib_cs.Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var s in meshes)
            if (!uploaded.ContainsKey(s.Mesh)) uploaded[s.Mesh] = Upload(s.Mesh);
        var mirror = Matrix4x4.CreateScale(1, 1, -1);
        var draws = meshes.Select(s => (uploaded[s.Mesh], Matrix4x4.Transpose(s.World * mirror), ToRl(s.Colour))).ToArray();
        var cam = new Camera3D(new Vector3(0f, 4.2f, 9.5f), new Vector3(0f, 0.9f, 0f), Vector3.UnitY, 50f, CameraProjection.Perspective);

        var watch = new Stopwatch();
        int frames = 0, n = 0;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(216, 233, 247, 255));
            Raylib.BeginMode3D(cam);
            // the meshes are wound clockwise (left-handed source, mirrored matrices), as in the engine's own pass
            Rlgl.DrawRenderBatchActive();
            glFrontFace(0x0900);
            foreach (var (mesh, m, c) in draws)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = c;
                Raylib.DrawMesh(mesh, material, m);
            }
            Raylib.EndMode3D();
            glFrontFace(0x0901);
            Raylib.EndDrawing();
            n++;
            if (n == 60) watch.Start();
            else if (n > 60) frames++;
            if (watch.Elapsed.TotalSeconds >= seconds) break;
        }
        double fps = frames / watch.Elapsed.TotalSeconds;
        foreach (var m in uploaded.Values) Raylib.UnloadMesh(m);
        if (lit) Raylib.UnloadShader(shader);
        return fps;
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

    private static unsafe Raylib_cs.Mesh Upload(HMesh m)
    {
        var v = m.VertexSpan; var n = m.NormalSpan; var uv = m.UvSpan; var t = m.TriangleSpan;
        var g = new Raylib_cs.Mesh(v.Length, m.TriangleCount);
        g.AllocVertices(); g.AllocNormals(); g.AllocTexCoords(); g.AllocIndices();
        for (int i = 0; i < v.Length; i++)
        {
            g.Vertices[i * 3] = v[i].X; g.Vertices[i * 3 + 1] = v[i].Y; g.Vertices[i * 3 + 2] = v[i].Z;
            g.Normals[i * 3] = n[i].X; g.Normals[i * 3 + 1] = n[i].Y; g.Normals[i * 3 + 2] = n[i].Z;
            g.TexCoords[i * 2] = uv[i].X; g.TexCoords[i * 2 + 1] = 1f - uv[i].Y;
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
