/*
 * Plays the Level_1 missions in order: fifteen checkpoints, eight feathers, then the ring race
 * that leads back to the menu. Tests either fly the earlier mission or plant its result with
 * SceneGmFor before loading the level. Flying means placing the rig on a target, stepping so the
 * contact registers, and moving it away again. The remaining tests cover what holds in any
 * mission: speed control, pausing, the play-area limits, crashes, water and two text formats.
 */
using System.Numerics;
using Game.Flying;
using Game.Scenes;
using Host;

namespace Game.Tests.Flying;

public class MissionChainTests
{
    /// <summary>
    /// Null while no checkpoint is up, which the tests use to tell the waiting time from the moment
    /// a ring appears.
    /// </summary>
    private static GameObject? CurrentCheckpoint()
        => GameObject.Find("Checkpoint(Clone)");

    /// <summary>Flies through every checkpoint as it appears; returns how many were passed.</summary>
    private static int FlyTheTour(FlyWorld w, Level1Scene.Handles l)
    {
        int passed = 0;
        // The cap of 20 ends the loop even if the mission never changes. A correct run leaves it
        // after 15, when gameMode becomes 1.
        while (l.Logic.gameMode == 0 && passed < 20)
        {
            w.Host.RunUntil(() => CurrentCheckpoint() != null, 600, "checkpoint " + passed);
            var ring = CurrentCheckpoint()!;
            FlyWorld.Put(l.Rig, ring.Transform.Position);
            w.Host.Step(2);
            passed++;
            // Leaves the ring, so that the next checkpoint is entered from outside and not while
            // the rig still touches something.
            FlyWorld.Put(l.Rig, new Vector3(0, 120, 0));
            w.Host.Step();
        }
        return passed;
    }

    [Fact]
    public void The_first_message_shows_at_once_and_the_first_checkpoint_five_seconds_later()
    {
        using var w = new FlyWorld();
        var l = w.Load<Level1Scene.Handles>("Level_1");
        w.Host.Step();
        Assert.True(l.Logic.Global_Messages!.GameObject.ActiveSelf);
        Assert.Equal("Explore the world with checkpoints", l.Logic.Global_Messages.Text);
        // Encloses the five-second delay: nothing at 4.8 s, the first ring at 5.2 s.
        w.Host.RunFor(4.8f);
        Assert.Null(CurrentCheckpoint());
        w.Host.RunFor(0.4f);
        Assert.NotNull(CurrentCheckpoint());
        Assert.Equal(l.Waypoints[0].Position, CurrentCheckpoint()!.Transform.Position);
    }

    [Fact]
    public void The_fifteenth_checkpoint_starts_the_feathers_at_zone_1_whose_message_waits_and_whose_feathers_wait_longer()
    {
        using var w = new FlyWorld();
        var l = w.Load<Level1Scene.Handles>("Level_1");
        Assert.Equal(15, FlyTheTour(w, l));
        Assert.Equal(1, l.Logic.gameMode);
        Assert.Equal(15 * 500f, l.Logic.Equ_Points);
        // FlyTheTour leaves the rig held, so flight is switched on again by hand before the move
        // to the next zone is awaited.
        l.Logic.moving = true;
        w.Host.RunFor(2.1f);
        Assert.True(Vector3.Distance(l.SpawnZones[1].Position, l.Rig.Root.Transform.Position) < 5f);
        Assert.False(l.Logic.End_Mes_View);
        w.Host.RunFor(1.5f);
        Assert.Equal("Let's find 8 blue feathers", l.Logic.Global_Messages!.Text);
        Assert.True(l.Logic.End_Mes_View);
        // The waits add up from the end of the tour: 2.1 + 1.5 + 5.8 = 9.4 s with all feathers
        // hidden, and 0.3 s later, at 9.7 s, all of them are out.
        w.Host.RunFor(5.8f);
        Assert.All(l.Feathers, f => Assert.False(f.GameObject.ActiveSelf));
        w.Host.RunFor(0.3f);
        Assert.All(l.Feathers, f => Assert.True(f.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_feather_clock_runs_below_zero_without_ending_anything_and_the_last_feather_starts_the_race()
    {
        using var w = new FlyWorld();
        SceneGmFor(w, 1);
        var l = w.Load<Level1Scene.Handles>("Level_1");
        w.Host.RunFor(6.3f);
        // With 0.2 s left, one more second takes the clock to about -0.8. The mission must stay at
        // 1 and the label must still be written.
        l.Logic.TimeLeft = 0.2f;
        w.Host.RunFor(1f);
        Assert.True(l.Logic.TimeLeft < 0f);
        Assert.Equal(1, l.Logic.gameMode);
        Assert.StartsWith("Time left: ", l.Logic.Bonus_Text!.Text, StringComparison.Ordinal);
        for (int i = 0; i < 8; i++)
        {
            FlyWorld.Put(l.Rig, l.Feathers[i].Position);
            w.Host.Step(2);
        }
        Assert.Equal(2, l.Logic.gameMode);
        Assert.Equal(8 * 300f, l.Logic.Equ_Points);
    }

    [Fact]
    public void Ring_15_of_the_race_ends_the_chain_with_the_logo_and_returns_to_the_eagle_menu()
    {
        using var w = new FlyWorld();
        SceneGmFor(w, 2);
        var l = w.Load<Level1Scene.Handles>("Level_1");
        w.Host.RunFor(5.2f);
        Assert.All(l.Rivals, r => Assert.True(r.ActiveSelf));
        // Indices 0 to 15 make sixteen rings, and ring 15 is the last. Each is awaited before it
        // is flown through, since it becomes active only when its turn comes.
        for (int k = 0; k < 16; k++)
        {
            var ring = l.SpeedRings[k];
            w.Host.RunUntil(() => ring.GameObject.ActiveSelf, 300, "ring " + k);
            FlyWorld.Put(l.Rig, ring.Position);
            w.Host.Step(2);
            FlyWorld.Put(l.Rig, ring.Position + new Vector3(0, 40, 0));
            w.Host.Step();
        }
        w.Host.Step();
        Assert.True(l.Logic.LogoImage!.ActiveSelf);
        w.Host.RunUntil(() => w.Scene == "MainMenu", 120);
    }

    /// <summary>
    /// Minutes, seconds and hundredths are rounded separately. For 90 s the minutes are 1.5 and
    /// round to 2 while the seconds stay 30, giving 02:30:00; for 4.567 s the hundredths are 56.7
    /// and become 57.
    /// </summary>
    [Theory]
    [InlineData(129f, "02:09:00")]
    [InlineData(90f, "02:30:00")]
    [InlineData(4.567f, "00:05:57")]
    [InlineData(0f, "00:00:00")]
    public void The_clock_rounds_each_part(float seconds, string text) => Assert.Equal(text, FlightClock.Format(seconds));

    [Fact]
    public void Holding_speeds_up_by_half_and_a_release_falls_back_to_25_while_a_held_item_blocks_presses()
    {
        using var w = new FlyWorld();
        var l = w.Load<Level1Scene.Handles>("Level_1");
        var g = l.Logic;
        w.Host.PointerDown(new Vector2(640, 300));
        w.Host.Step();
        // The press raises the base speed to 26 in the first frame, and the thrust follows a frame
        // later at one and a half times that, 39.
        Assert.Equal(26f, g.SpInc);
        w.Host.Step();
        Assert.Equal(26f * 1.5f, g.thrust, 3);
        w.Host.PointerUp();
        w.Host.RunFor(0.5f);
        // Half a second after the release the thrust is between 32 and 33.2, so it falls gradually
        // from 39 and only later settles at exactly 25.
        Assert.InRange(g.thrust, 32f, 33.2f);
        w.Host.RunFor(2f);
        Assert.Equal(25f, g.thrust);
        Assert.Equal(25f, g.SpInc);
        Assert.False(g.clicked);

        g.gotItem = true;
        w.Host.Tap(new Vector2(640, 300));
        Assert.Equal(25f, g.SpInc);
        Assert.False(g.clicked);
    }

    [Fact]
    public void A_press_that_starts_on_the_pause_button_pauses_without_speeding_up()
    {
        using var w = new FlyWorld();
        var l = w.Load<Level1Scene.Handles>("Level_1");
        var pause = EngineObject.FindObjectsOfType<Host.UI.UIButton>().First(b => b.GameObject.Name == "PauseButton");
        // The press lands on a button, so it must pause the game without also counting as a press
        // to speed up.
        w.Host.TapUI(pause);
        Assert.True(l.Logic.paused);
        Assert.Equal(25f, l.Logic.SpInc);
        w.Host.PressKey(Key.Escape);
        Assert.False(l.Logic.paused);
        Assert.Equal(1f, Time.Scale);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 and 1.5 both show 2, and 0.4 already shows 0.
    /// </summary>
    [Theory]
    [InlineData(3f, "STAY BACK\n3")]
    [InlineData(2.5f, "STAY BACK\n2")]
    [InlineData(1.5f, "STAY BACK\n2")]
    [InlineData(0.4f, "STAY BACK\n0")]
    public void The_boundary_warning_rounds_halves_to_even(float cooldown, string text) => Assert.Equal(text, LevelLimits.AlertText(cooldown));

    [Fact]
    public void Three_seconds_beyond_the_limits_end_the_run_and_leaving_earlier_resets_the_countdown()
    {
        using var w = new FlyWorld();
        var l = w.Load<Level1Scene.Handles>("Level_1");
        var outside = new Vector3(Level1Scene.PlayHalf + 60f, 400f, 0);
        FlyWorld.Put(l.Rig, outside);
        w.Host.RunFor(1.5f);
        Assert.True(l.Logic.LimitsAlert!.GameObject.ActiveSelf);
        Assert.StartsWith("STAY BACK\n", l.Logic.LimitsAlert.Text, StringComparison.Ordinal);
        Assert.True(l.Rig.Limits.Tint > 0.4f);
        // Returns inside after 1.5 of the 3 seconds. The countdown must jump back to 3 at once,
        // while the tint gets two seconds to fade.
        FlyWorld.Put(l.Rig, new Vector3(0, 150, 0));
        w.Host.Step(2);
        Assert.Equal(3f, l.Rig.Limits.Cooldown);
        Assert.False(l.Logic.LimitsAlert.GameObject.ActiveSelf);
        w.Host.RunFor(2f);
        Assert.Equal(0f, l.Rig.Limits.Tint);

        FlyWorld.Put(l.Rig, outside);
        // If the first 1.5 s still counted, 2.8 s more would pass the limit, so no game over here
        // proves the reset. At 3.6 s the run must be over.
        w.Host.RunFor(2.8f);
        Assert.False(l.Screen.gameOverPanel!.ActiveSelf);
        w.Host.RunFor(0.8f);
        Assert.True(l.Rig.Limits.fall);
        Assert.True(l.Screen.gameOverPanel.ActiveSelf);
    }

    [Fact]
    public void Flying_into_the_ground_ends_the_run_with_every_eagle_hidden()
    {
        using var w = new FlyWorld();
        // The race mission brings the rivals out, so the crash can be seen to hide them together
        // with the player's eagle.
        SceneGmFor(w, 2);
        var l = w.Load<Level1Scene.Handles>("Level_1");
        w.Host.RunFor(5.5f);
        Assert.All(l.Rivals, r => Assert.True(r.ActiveSelf));
        FlyWorld.Put(l.Rig, new Vector3(100, l.Height(100, 100) - 3f, 100), hold: false);
        w.Host.RunFor(0.6f);
        Assert.True(l.Screen.gameOverPanel!.ActiveSelf);
        Assert.False(l.Screen.controlObj!.ActiveSelf);
        Assert.False(l.Rig.Eagle.ActiveSelf);
        Assert.All(l.Rivals, r => Assert.False(r.ActiveSelf));
        Assert.False(l.Logic.moving);
    }

    /// <summary>
    /// Four dips of half a unit below the surface, with a climb well clear between them, make `cap`
    /// alternate 1, 0, 1, 0. Touching water must not end the run.
    /// </summary>
    [Fact]
    public void Every_second_dip_into_the_water_splashes_aloud()
    {
        using var w = new FlyWorld();
        var l = w.Load<Level1Scene.Handles>("Level_1");
        var caps = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            FlyWorld.Put(l.Rig, new Vector3(-170, Level1Scene.WaterLevel - 0.5f, 230));
            w.Host.Step(2);
            caps.Add(l.Rig.Life.cap);
            FlyWorld.Put(l.Rig, new Vector3(-170, Level1Scene.WaterLevel + 30f, 230));
            w.Host.Step(2);
        }
        Assert.Equal([1, 0, 1, 0], caps);
        Assert.False(l.Screen.gameOverPanel!.ActiveSelf);
    }

    /// <summary>The mission memory as the menu leaves it, without the 5 s flight.</summary>
    internal static void SceneGmFor(FlyWorld w, int mode)
    {
        // Call this before loading a level, as the level looks for the memory when it starts. The
        // step afterwards gives the new object its first frame, so it is set up before the scene
        // changes.
        w.Host.Engine.Build(() =>
        {
            var go = new GameObject(SceneGM.ObjectName);
            go.AddComponent<SceneGM>().GameMode = mode;
            go.AddComponent<Host.Audio.AudioSource>();
        });
        w.Host.Step();
    }
}
