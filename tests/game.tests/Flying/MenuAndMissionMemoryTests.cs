/*
 * Checks how the chosen mission travels from the eagle game's menu into its levels. A menu button
 * writes the mission number into a SceneGM object that survives scene loads, and the level reads
 * it when it starts; without that object Level_1 begins at mission 0. Other tests cover
 * restarting, leaving the menu and the free flight.
 */
using Game.Flying;
using Game.Scenes;
using Host;

namespace Game.Tests.Flying;

public class MenuAndMissionMemoryTests
{
    /// <summary>
    /// The second press asks for mission 0 while the camera is already flying, so a memory still at
    /// 4 proves that it was ignored.
    /// </summary>
    [Fact]
    public void A_mission_button_loads_its_level_after_the_five_second_flight_and_a_second_press_is_ignored()
    {
        using var w = new FlyWorld();
        var menu = w.Load<MainMenuScene.Handles>("MainMenu");
        menu.Menu.GameModeSection(4);
        menu.Menu.GameModeSection(0);
        Assert.Equal(4, menu.Memory.GameMode);
        Assert.True(menu.CamHolder.GetComponent<Host.Animation.Animation>()!.IsPlaying("MM_Way02"));
        // The waits of 4.8 s and 0.4 s enclose the five-second flight: still in the menu before it
        // ends, in the level at 5.2 s.
        w.Host.RunFor(4.8f);
        Assert.Equal("MainMenu", w.Scene);
        w.Host.RunFor(0.4f);
        Assert.Equal("Level_2", w.Scene);
        w.Host.Step();
        Assert.Equal(4, w.Handle<Level2Scene.Handles>().Logic.gameMode);
        Assert.NotNull(SceneGM.Find());
    }

    [Fact]
    public void Level_1_started_on_its_own_begins_at_the_first_mission()
    {
        using var w = new FlyWorld();
        var l = w.Load<Level1Scene.Handles>("Level_1");
        Assert.Null(SceneGM.Find());
        Assert.Equal(0, l.Logic.gameMode);
    }

    /// <summary>
    /// Restart is called while time stands still, so it must also bring the scale back to 1. New
    /// handles prove a real reload, and the changing position proves that the new run is moving.
    /// </summary>
    [Fact]
    public void A_restart_from_the_pause_panel_runs_again_at_the_mission_that_was_played()
    {
        using var w = new FlyWorld();
        w.Load<MainMenuScene.Handles>("MainMenu").Menu.GameModeSection(1);
        w.Host.RunUntil(() => w.Scene == "Level_1", 400);
        w.Host.Step();
        var l = w.Handle<Level1Scene.Handles>();
        Assert.Equal(1, l.Logic.gameMode);
        l.Screen.PauseGame();
        Assert.Equal(0f, Time.Scale);
        Assert.True(l.Screen.pausePanel!.ActiveSelf);
        l.Screen.Restart();
        w.Host.Step(2);
        Assert.Equal(1f, Time.Scale);
        var again = w.Handle<Level1Scene.Handles>();
        Assert.NotSame(l, again);
        Assert.Equal(1, again.Logic.gameMode);
        var start = again.Rig.Root.Transform.Position;
        w.Host.RunFor(0.5f);
        Assert.NotEqual(start, again.Rig.Root.Transform.Position);
    }

    [Fact]
    public void A_second_mission_memory_removes_itself_and_the_first_survives_scene_loads()
    {
        using var w = new FlyWorld();
        w.Load<MainMenuScene.Handles>("MainMenu").Menu.GameModeSection(2);
        var first = SceneGM.Find()!;
        w.Host.RunUntil(() => w.Scene == "Level_1", 400);
        w.Load<MainMenuScene.Handles>("MainMenu");
        // Gives the duplicate created by the second menu load a frame to remove itself before the
        // objects are counted.
        w.Host.Step();
        Assert.Single(EngineObject.FindObjectsOfType<SceneGM>());
        Assert.Same(first, SceneGM.Find());
        Assert.Equal(2, first.GameMode);
    }

    [Fact]
    public void Back_in_the_menu_goes_home_through_an_interstitial()
    {
        using var w = new FlyWorld();
        w.Load<MainMenuScene.Handles>("MainMenu");
        w.Host.PressKey(Key.Escape);
        w.Host.RunFor(0.2f);
        // The interstitial need not be up at this point, so it is closed only if it is showing.
        // Either way the home scene must follow.
        if (w.Ads.IsShowingFullScreen) w.Ads.PressClose();
        w.Host.RunUntil(() => w.Scene == "GameScene", 120);
    }

    [Fact]
    public void The_free_flight_has_no_missions_and_its_exit_goes_home()
    {
        using var w = new FlyWorld();
        var l = w.Load<Level1Scene.Handles>("FlyScene");
        var start = l.Rig.Root.Transform.Position;
        // Seven seconds is longer than the five after which Level_1 shows its first checkpoint, so
        // finding none means that no mission is running.
        w.Host.RunFor(7f);
        Assert.Null(GameObject.Find("Checkpoint(Clone)"));
        Assert.False(l.Logic.Global_Messages!.GameObject.ActiveSelf);
        Assert.True(Vector3Distance(start, l.Rig.Root.Transform.Position) > 100f);
        l.Screen.PauseGame();
        l.Screen.ExitGame();
        w.Host.Step(2);
        Assert.Equal("GameScene", w.Scene);
        Assert.Equal(1f, Time.Scale);
    }

    private static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);
}
