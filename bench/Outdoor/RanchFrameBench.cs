using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Host;
using Host.Testing;

namespace Bench.Outdoor;

/// <summary>
/// Headless frame cost of the horse ranch while the boy rides in circles with the paddock horses grazing: mean ms and
/// bytes allocated per frame just after the start and after a long run (--minutes M, default 5), with the number of
/// scene objects, so growth shows. --shoot adds an arrow every two seconds (each arrow is a new object).
/// </summary>
public sealed class RanchFrameBench : IBenchmark
{
    public string Name => "ranch";
    public string Description => "horse ranch headless: ms and bytes per frame riding in circles, at the start and after --minutes M (default 5); --shoot adds arrows; --count lists renderers";

    public void Run(string[] args)
    {
        float minutes = 5f;
        int mi = Array.IndexOf(args, "--minutes");
        if (mi >= 0 && mi + 1 < args.Length) minutes = float.Parse(args[mi + 1], CultureInfo.InvariantCulture);
        bool shoot = args.Contains("--shoot");
        using var host = new HeadlessHost(new HeadlessOptions
        {
            InMemoryPrefs = true,
            FrameSeconds = 1f / 60f,
            Configure = o => o.Settings["variant"] = "horse",
        });
        for (int i = 0; i < 5; i++) Prefs.SetInt("StateDog_" + i.ToString(CultureInfo.InvariantCulture), i == 0 ? 2 : 1);
        Game.Scenes.SceneRegistry.RegisterAll(host.Engine.Scenes);
        host.LoadScene("OutDoor");
        host.Step(5);
        var h = host.Engine.Scenes.Handle<Game.Scenes.HorseRanchHandles>()!;
        if (args.Contains("--count"))
        {
            // where the draws come from: enabled renderers under each top-level object
            foreach (var go in host.Engine.AllObjects.Where(o => o.Transform.Parent == null))
            {
                int n = go.GetComponentsInChildren<Host.Rendering.MeshRenderer>(false).Count(r => r.Enabled);
                if (n > 0) Console.WriteLine($"  {go.Name,-24} {n,5} renderers");
            }
        }
        var ui = h.Screen;
        var rider = ui.riderPerson!;
        rider.Transform.Position = rider.StoredMount!.Transform.Position + new Vector3(-1.2f, 0, 0);
        host.Step(3);
        ui.MountButton();
        if (shoot)
        {
            Prefs.SetInt(Game.Outdoor.Horse.HorseExploreUI.GuideKey, 1);
            ui.WeaponEquip();
        }
        int frame = 0;
        void Drive()
        {
            frame++;
            TouchInput.Active.SetWidgetStick(new Vector2(0.45f, 0.8f));
            if (!shoot || frame % 120 != 0) return;
            ui.AimAtScreenCentre();
            ui.WeaponAttrick();
            ui.WeaponAttrickUp();
        }
        for (int i = 0; i < 600; i++) { Drive(); host.Step(); }
        var (startMs, startBytes) = Window(host, Drive, 600);
        int startObjects = host.Engine.AllObjects.Count;
        int total = (int)(minutes * 60f * 60f);
        for (int i = 0; i < total; i++) { Drive(); host.Step(); }
        var (lateMs, lateBytes) = Window(host, Drive, 600);
        int lateObjects = host.Engine.AllObjects.Count;
        Console.WriteLine($"{"",-10} {"start ms",9} {"start B",9} {"late ms",9} {"late B",9} {"objects",8} {"late objects",13}   (goal: well under 1 ms, 0 B in steady state, flat)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{(shoot ? "ranch+bow" : "ranch"),-10} {startMs,9:0.000} {startBytes,9:0} {lateMs,9:0.000} {lateBytes,9:0} {startObjects,8} {lateObjects,13}"));
    }

    private static (double ms, double bytes) Window(HeadlessHost host, Action drive, int frames)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) { drive(); host.Step(); }
        sw.Stop();
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        return (sw.Elapsed.TotalMilliseconds / frames, (b1 - b0) / (double)frames);
    }
}
