/*
 * Checks the police light bar, the traffic light and the LodSet pose copier in a headless town.
 * The tests build their objects inside the callback given to TrafficWorld, which runs while the
 * scene loads, and keep them in captured locals. TrafficWorld has already stepped one frame when
 * its constructor returns, so a test starts from the state after that frame.
 */
using System.Numerics;
using Game.Outdoor.Traffic;
using Host;
using Host.Rendering;

namespace Game.Tests.Outdoor.Traffic;

public sealed class TrafficLampTests
{
    [Fact]
    public void The_police_bar_flashes_twelve_steps_of_a_twentieth_of_a_second_and_sounds_the_siren()
    {
        PoliceLights bar = null!;
        Light red = null!, blue = null!;
        // one fixed step per frame, each as long as one flash step
        using var w = new TrafficWorld(t =>
        {
            var go = new GameObject("Bar");
            red = new GameObject("Red").AddComponent<Light>();
            blue = new GameObject("Blue").AddComponent<Light>();
            bar = go.AddComponent<PoliceLights>();
            bar.RedLights.Add(red);
            bar.BlueLights.Add(blue);
        }, frameSeconds: 0.05f, fixedStep: 0.05f);
        Assert.Equal(PoliceLights.LightsMode.Active, bar.lightsMode);
        Assert.True(bar.audiosource!.Enabled);
        string seen = "";
        // The lamps are read before stepping, so the first character is the state after the
        // constructor's frame. With 0.05 s per frame, 24 readings cover two rounds of twelve flash
        // steps, which also proves that the pattern repeats.
        for (int i = 0; i < 24; i++)
        {
            seen += red.Enabled ? "R" : blue.Enabled ? "B" : "-";
            w.Host.Step();
        }
        Assert.Equal("R-R-B-B-----R-R-B-B-----", seen);
        // Active works as a toggle here: called while the mode is Active, it leads to Inactive,
        // with both lamps and the siren off after the next frame.
        bar.Active();
        w.Host.Step();
        Assert.Equal(PoliceLights.LightsMode.Inactive, bar.lightsMode);
        Assert.False(red.Enabled);
        Assert.False(blue.Enabled);
        Assert.False(bar.audiosource.Enabled);
    }

    /// <summary>
    /// The last two cases lie in the second round: 25.5 s is 0.5 s into it and shows red, 35.5 s is
    /// 10.5 s into it and shows yellow like the 10.5 case.
    /// </summary>
    [Theory]
    [InlineData(5f, "R")]
    [InlineData(10.5f, "Y")]
    [InlineData(15f, "G")]
    [InlineData(21.5f, "-")]
    [InlineData(22.5f, "G")]
    [InlineData(23.5f, "-")]
    [InlineData(24.5f, "G")]
    [InlineData(25.5f, "R")]
    [InlineData(35.5f, "Y")]
    public void A_traffic_light_cycles_red_yellow_green_and_blinks_in_25_seconds(float at, string lit)
    {
        TrafficLights tl = null!;
        using var w = new TrafficWorld(t => tl = TownTraffic.TrafficLight(t.Root, Vector3.Zero, 0f), frameSeconds: 0.05f);
        w.Host.RunFor(at);
        string shown = tl.Red!.ActiveSelf ? "R" : tl.Yellow!.ActiveSelf ? "Y" : tl.Green!.ActiveSelf ? "G" : "-";
        Assert.Equal(lit, shown);
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(2, 3)]
    [InlineData(2, 2)]
    public void LodSet_copies_poses_up_to_the_shorter_list(int first, int second)
    {
        LodSet lod = null!;
        Transform a = null!, b = null!;
        using var w = new TrafficWorld(t =>
        {
            a = new GameObject("Parent").Transform;
            b = new GameObject("Parent2").Transform;
            for (int i = 0; i < first; i++)
            {
                var c = new GameObject("A" + i).Transform;
                c.SetParent(a, false);
                // The height of 1 sets even child 0 apart from an uncopied child at the origin;
                // child 2 gets (20, 1, 0) and scale 3.
                c.Position = new Vector3(i * 10, 1, 0);
                c.LocalScale = new Vector3(i + 1);
            }
            for (int i = 0; i < second; i++) new GameObject("B" + i).Transform.SetParent(b, false);
            lod = new GameObject("Lod").AddComponent<LodSet>();
            lod.Parent = a;
            lod.Parent2 = b;
        });
        w.Host.Step();
        int n = Math.Min(first, second);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(a.GetChild(i).Position, b.GetChild(i).Position);
            Assert.Equal(a.GetChild(i).LocalScale, b.GetChild(i).LocalScale);
        }
        // With 2 against 3, the third child of the second parent has no partner and must keep its
        // place at the origin.
        for (int i = n; i < second; i++) Assert.Equal(Vector3.Zero, b.GetChild(i).Position);
        Assert.Equal(first, lod.Props.Count);
        Assert.DoesNotContain(w.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void LodSet_without_a_second_parent_reports_the_first_ones_children()
    {
        using var w = new TrafficWorld(t =>
        {
            var a = new GameObject("Parent").Transform;
            for (int i = 0; i < 3; i++) new GameObject("A" + i).Transform.SetParent(a, false);
            new GameObject("Lod").AddComponent<LodSet>().Parent = a;
        });
        Assert.Contains(w.Host.Log.Entries, e => e.Text == "Child Count == 3");
    }
}
