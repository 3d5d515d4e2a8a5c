/*
 * Measures the frame cost of a crowd of animals around the player's pet in the wild meadow. Run
 * loads the scene, places the animals in a ring, sets the first of them to pursue the pet and the
 * last ten to evade it, and steers the pet through the touch stick before each step. After a
 * warm-up, Window is called twice in a row, so that growth in time or memory shows as a
 * difference. The final distances to the pet tell whether the chase really took place.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Game.Art.Wild;
using Game.Outdoor.Wild;
using Game.Scenes;
using Host;
using Host.Testing;
using State = Game.Outdoor.Wild.SceneWildAnimalAction.State;

namespace Bench.Outdoor;

/// <summary>
/// Headless frame cost of the wild animals: the DevWild meadow with 30 more predators chasing the hunting husky
/// (through the navigation agents' per-frame path budget) and 10 more deer fleeing it, while the husky runs in
/// circles; mean ms and bytes allocated per frame after a warm-up, twice, so growth shows.
/// </summary>
public sealed class WildBench : IBenchmark
{
    public string Name => "wild";
    public string Description => "wild animals headless: 30 chasers and 10 fleeing deer round the husky; ms and bytes per frame (--chasers N)";

    public void Run(string[] args)
    {
        int ci = Array.IndexOf(args, "--chasers");
        // Zero is allowed and leaves only the ten deer; a value that is not a whole number throws.
        int chasers = ci >= 0 && ci + 1 < args.Length ? int.Parse(args[ci + 1], CultureInfo.InvariantCulture) : 30;
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true, FrameSeconds = 1f / 60f });
        SceneRegistry.RegisterAll(host.Engine.Scenes);
        host.LoadScene(DevWildScene.Name);
        host.Step(2);
        var h = host.Engine.Scenes.Handle<DevWildHandles>()!;
        // At this size a float loses any ordinary subtraction to rounding, so the value cannot run
        // down during the run.
        h.Blood!.life = float.MaxValue;
        var pet = h.Pet.Transform;
        var all = new List<SceneWildAnimalAction>();
        host.Engine.Build(() =>
        {
            for (int i = 0; i < chasers + 10; i++)
            {
                // Spreads the animals evenly on a circle of radius 22: with 40 of them they stand
                // 9 degrees apart, the chasers filling the first 270 degrees and the deer the
                // rest.
                float a = i * MathF.Tau / (chasers + 10);
                // Every third chaser is a bear, so 30 chasers are 10 bears and 20 wolves.
                string name = i < chasers ? (i % 3 == 0 ? "Bear_01" : "Wolf_01") : "Deer_01";
                var go = EngineObject.Instantiate(WildAnimals.Template(name)!, new Vector3(MathF.Cos(a) * 22f, 0, MathF.Sin(a) * 22f), Quaternion.Identity);
                // List order matters: the code below tells chasers from deer by index alone.
                all.Add(go.GetComponent<SceneWildAnimalAction>()!);
            }
        });
        host.Step(2);
        for (int i = 0; i < all.Count; i++) all[i].SetState(pet, i < chasers ? State.Pursue : State.Evade);
        // a steady circle of about 5 units round the meadow's middle
        bool still = Array.IndexOf(args, "--still") >= 0;
        // The stick has length 1 (0.6² + 0.8² = 1) and is set anew before each step; --still holds
        // it at zero.
        void Drive() => TouchInput.Active.SetWidgetStick(still ? Vector2.Zero : new Vector2(0.6f, 0.8f));
        for (int i = 0; i < 600; i++) { Drive(); host.Step(); }
        var (ms1, b1) = Window(host, Drive, 600);
        var (ms2, b2) = Window(host, Drive, 600);
        int biting = all.Take(chasers).Count(a => Vector3.Distance(a.Transform.Position, pet.Position) <= 6f);
        // Average throws on an empty sequence, hence the separate case for no chasers.
        float mean = chasers == 0 ? 0f : all.Take(chasers).Average(a => Vector3.Distance(a.Transform.Position, pet.Position));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"wild: {chasers} chasers + 10 deer: {ms1:0.000} ms, {b1:0} B per frame; later {ms2:0.000} ms, {b2:0} B; {biting}/{chasers} chasers within 6 units of the pet (mean {mean:0.0}) (goal: well under 1 ms, 0 B in steady state)"));
    }

    /// <summary>
    /// The drive callback is inside the measured loop, so its time and allocations count too.
    /// </summary>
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
