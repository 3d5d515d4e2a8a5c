/*
 * Exercises PlayerExploreUI inside a loaded outdoor scene: its talking and exploring modes,
 * context buttons, keys, joystick, reward videos and the way home. Tests reach the screen through
 * the handles from OutdoorWorldRun.Load and act either by tapping real buttons or by calling the
 * screen's methods directly. Results show up in the screen's panels, in the move controller and in
 * shared state such as PlayerPrefsKey and TouchInput.Active. Video tests follow one path: a panel
 * opens, WatchTv claims an ad, frames pass while it plays, then the reward is paid and the current
 * item opens.
 */
using System.Numerics;
using Game.Outdoor;
using Game.Scenes;
using Game.Shell;
using Host;
using Host.Platform.Ads;
using Host.UI;

namespace Game.Tests.Outdoor;

public class OutdoorScreenTests
{
    /// <summary>
    /// Lists the visible buttons in the fixed order written here, so expected arrays must keep that
    /// order, as in "car" before "speaker". An unassigned button throws and does not pass as
    /// hidden.
    /// </summary>
    private static string[] Shown(PlayerExploreUI ui)
        => new (string name, GameObject? go)[] { ("jump", ui.jumpBtn), ("sit", ui.sitBtn), ("gift", ui.giftBtn), ("video", ui.videoBtn), ("car", ui.carBtn), ("speaker", ui.speakerBtn) }
            .Where(b => b.go!.ActiveSelf).Select(b => b.name).ToArray();

    /// <summary>
    /// The jump is shown for each name but "car", which swaps it for the car and speaker buttons.
    /// An unknown or empty name leaves the jump alone.
    /// </summary>
    [Theory]
    [InlineData("car", new[] { "car", "speaker" })]
    [InlineData("", new[] { "jump" })]
    [InlineData("sit", new[] { "jump", "sit" })]
    [InlineData("gift", new[] { "jump", "gift" })]
    [InlineData("video", new[] { "jump", "video" })]
    [InlineData("anything", new[] { "jump" })]
    public void The_context_buttons_follow_the_name(string name, string[] shown)
    {
        using var w = new OutdoorWorldRun();
        var h = w.Load();
        // Starting from the car's buttons proves that the next call also hides what was left
        // showing; from a fresh screen a method that only shows buttons could pass.
        h.Screen!.ShowCurrentControlButton("car");
        h.Screen.ShowCurrentControlButton(name);
        Assert.Equal(shown, Shown(h.Screen));
    }

    [Fact]
    public void The_scene_opens_talking_and_explore_and_talk_switch_modes()
    {
        using var w = new OutdoorWorldRun();
        var h = w.Load();
        var ui = h.Screen!;
        Assert.Same(ui, PlayerExploreUI.main);
        Assert.NotNull(h.Pet);
        Assert.Same(h.Move, ui.playerMoveCon);
        // Talking mode means the move controller is off, the joystick is hidden, the ambient
        // sounds are silent and the camera is in its talking mode.
        Assert.False(h.Move!.Enabled);
        Assert.True(ui.MainPanel!.ActiveSelf);
        Assert.False(ui.JoyDeckPanel!.ActiveSelf || ui.JoyDeck!.ActiveSelf);
        Assert.All(h.Ambient, s => Assert.Equal(0f, s.Volume));
        Assert.True(h.CameraMode.Talking);

        w.Tap(w.Button(h, "ExploreButton"));
        Assert.False(ui.MainPanel.ActiveSelf);
        Assert.True(ui.JoyDeckPanel.ActiveSelf && ui.JoyDeck!.ActiveSelf);
        Assert.True(h.Move.Enabled);
        Assert.True(ui.playerControl!.isMove);
        // CurrentState is 0 while talking and 2 while exploring; the controller accepts stick and
        // button input in state 2 but not in state 0.
        Assert.Equal(2, PlayerPrefsKey.CurrentState);
        Assert.True(PlayerPrefsKey.Sound_state);
        Assert.All(h.Ambient, s => Assert.Equal(1f, s.Volume));
        // The camera follows the mode during a frame update, so it gets another step before it is
        // checked.
        w.Host.Step();
        Assert.False(h.CameraMode.Talking);
        Assert.True(h.Rig.Enabled);

        w.Tap(w.Button(h, "TalkButton"));
        Assert.True(ui.MainPanel.ActiveSelf);
        Assert.False(ui.JoyDeckPanel.ActiveSelf);
        Assert.False(h.Move.Enabled);
        Assert.False(ui.playerControl.isMove);
        Assert.Equal(0, PlayerPrefsKey.CurrentState);
        Assert.False(PlayerPrefsKey.Sound_state);
        Assert.All(h.Ambient, s => Assert.Equal(0f, s.Volume));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Keys_explore_steer_and_press_only_the_shown_buttons()
    {
        using var w = new OutdoorWorldRun();
        var h = w.Load();
        var ui = h.Screen!;
        // Space is the jump's only while exploring; E (sit) does nothing while the sit button is hidden
        w.Host.PressKey(Key.E);
        // Tab switches between the two modes: this press starts exploring and the one at the end
        // returns to talking.
        w.Host.PressKey(Key.Tab);
        Assert.False(ui.MainPanel!.ActiveSelf);
        var start = h.Pet!.Transform.Position;
        // SetKey holds the key down until it is released, which steering needs; PressKey makes a
        // single press.
        w.Host.Input.SetKey(Key.W, true);
        w.Host.Step(30);
        w.Host.Input.SetKey(Key.W, false);
        float walked = Vector3.Distance(start, h.Pet.Transform.Position);
        Assert.True(walked > 0.5f, $"walked {walked}");
        w.Host.Step(3);
        // No seat is near, so the sit button is hidden and E must not start a walk: the state
        // stays 2 and the agent stays idle.
        w.Host.PressKey(Key.E);
        Assert.Equal(2, PlayerPrefsKey.CurrentState);
        Assert.False(h.Move!.IsAgentMove);
        w.Host.PressKey(Key.Space);
        var anim = h.Pet.GetComponent<Host.Animation.Animator>()!;
        // the release reaches the device with the next frame; the jump follows once the walk has eased out
        w.Host.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName("jump"), 40, "the jump");
        w.Host.PressKey(Key.Tab);
        Assert.True(ui.MainPanel.ActiveSelf);
    }

    [Fact]
    public void A_mouse_drag_on_the_joystick_walks_the_pet()
    {
        using var w = new OutdoorWorldRun();
        var h = w.Load();
        w.Tap(w.Button(h, "ExploreButton"));
        var stick = h.Screen!.JoyDeck!.GetComponent<UIJoystick>()!;
        var centre = stick.Rect.ScreenCenter;
        var start = h.Pet!.Transform.Position;
        w.Host.PointerDown(centre);
        // The press gets a frame of its own so that the stick is already held when the pointer
        // moves.
        w.Host.Step();
        // Drags 200 upwards on the screen, far enough to bring the stick close to its full
        // deflection of 1.
        w.Host.PointerMove(centre + new Vector2(0, 200));
        w.Host.Step(20);
        Assert.True(stick.IsHeld);
        Assert.True(TouchInput.Active.LeftStickY > 0.9f);
        w.Host.PointerUp();
        w.Host.Step();
        Assert.Equal(Vector2.Zero, TouchInput.Active.LeftStick);
        // An upward stick is forward, and the pet's forward in this scene is the positive Z axis.
        Assert.True(h.Pet.Transform.Position.Z - start.Z > 1f, $"at {h.Pet.Transform.Position}");
    }

    /// <summary>
    /// Writes each call down as text, so a test can compare which calls were made, with what
    /// numbers and in what order.
    /// </summary>
    private sealed class Animal : IAnimalLocomotion
    {
        public List<string> Calls { get; } = new();
        public void Jump() => Calls.Add("jump");
        public void PlayAction(int n) => Calls.Add("action " + n);
        public void SelectSpeed(int gear) => Calls.Add("speed " + gear);
        public void SetActionNumber(int n) => Calls.Add("number " + n);
        public void Attack(int n) => Calls.Add("attack " + n);
    }

    /// <summary>
    /// Each click moves one gear up and wraps to 1 after the last: 2, 3, 1, 2 with three gears, and
    /// 2, 1, 2, 1 for a tiger, which has two.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 2, 3, 1, 2 })]
    [InlineData(true, new[] { 2, 1, 2, 1 })]
    public void The_speed_button_cycles_the_gears(bool tiger, int[] gears)
    {
        using var w = new OutdoorWorldRun();
        var ui = w.Load().Screen!;
        var animal = new Animal();
        ui.newAnimal = animal;
        ui.isTiger = tiger;
        foreach (int g in gears)
        {
            ui.ButtonSpeedClick();
            Assert.Equal(g, ui.speed);
            // Reads the newest call, so each click must pass its gear on to the animal and not
            // just change the screen's own field.
            Assert.Equal("speed " + g, animal.Calls[^1]);
        }
        ui.ButtonJumpClick();
        ui.ButtonHowlClick();
        ui.ButtonSleepClick();
        ui.ButtonEatClick();
        ui.ButtonAttackClick();
        // Skip drops the speed calls recorded above, one for each gear. The five clicks that
        // follow make six calls in all.
        Assert.Equal(["jump", "action 1", "action 6", "action 2", "number -1", "attack -1"], animal.Calls.Skip(gears.Length));
    }

    [Fact]
    public void A_finished_coin_video_pays_50_hides_the_panel_and_opens_the_current_box()
    {
        using var w = new OutdoorWorldRun();
        var h = w.Load();
        var ui = h.Screen!;
        ui.ExploreWorld();
        var box = h.Boxes.First(b => b.rewardType == Game.Outdoor.RewardType.Coin);
        // Makes the box the current item by hand, as if the pet had walked up to it; the paid
        // video opens whatever is current.
        h.Move!.EnterItem(SceneItemType.Box, Game.Outdoor.RewardType.Coin, box);
        // The box gets its controller by hand too, since the pet never came near it. Once opened,
        // it is no longer the controller's current item.
        box.pmc = h.Move;
        ui.ShowVideoPanel();
        w.Host.Step();
        Assert.True(ui.VideoPanel!.GameObject.ActiveSelf);
        int coins = PlayerPrefsKey.GetGameCoins();
        ui.WatchTv("0");
        // The tag marks a claim that is still waiting for its video. It goes back to empty when
        // the reward is paid.
        Assert.Equal("VideoReward", ui.videoAdTag);
        w.Host.RunFor(2.5f);
        Assert.Equal(coins + 50, PlayerPrefsKey.GetGameCoins());
        Assert.Equal("", ui.videoAdTag);
        Assert.True(box.boxAnim!.GetBool("Open"));
        Assert.Null(h.Move.itemAction);
        // The panel is checked only after another second, because it may close later than the
        // coins are paid.
        w.Host.RunFor(1f);
        Assert.False(ui.VideoPanel.GameObject.ActiveSelf);
        // The 0 is what an unset key reads as, so this fails unless the value was really saved.
        Assert.Equal(1, Prefs.GetInt("PlayerBoyState", 0));
    }

    [Fact]
    public void Another_listeners_video_leaves_the_screen_alone()
    {
        using var w = new OutdoorWorldRun();
        var h = w.Load();
        var ui = h.Screen!;
        ui.ShowVideoPanel();
        int coins = PlayerPrefsKey.GetGameCoins();
        // This claim has a tag of its own, so when its video ends the screen must not take the
        // reward as its own: no coins, and the panel stays open.
        string tag = "";
        new Game.Ads.VideoAdClaim().ShowVideo(ref tag, "AddCoins");
        w.Host.RunFor(2.5f);
        Assert.Equal(coins, PlayerPrefsKey.GetGameCoins());
        Assert.True(ui.VideoPanel!.GameObject.ActiveSelf);
        Assert.Equal("", ui.videoAdTag);
    }

    [Theory]
    [InlineData("all")]
    [InlineData("rewarded")]
    public void A_skin_video_from_either_network_hides_its_panel_and_opens_the_current_item(string fill)
    {
        using var w = new OutdoorWorldRun(fill: fill);
        var h = w.Load();
        // Half a second of frames gives the ads time to become ready before the video is asked
        // for.
        w.Host.RunFor(0.5f);
        var ui = h.Screen!;
        ui.ExploreWorld();
        var box = h.Boxes.First(b => b.rewardType == Game.Outdoor.RewardType.Skin);
        h.Move!.EnterItem(SceneItemType.Box, Game.Outdoor.RewardType.Skin, box);
        ui.ShowUnlockSkinPanel();
        w.Host.Step();
        ui.WatchTv("2");
        w.Host.RunFor(2.5f);
        // Depending on the network, the ad may still cover the screen after it has played and must
        // be closed by hand before the rest is checked.
        if (w.Ads.IsShowingFullScreen) { w.Ads.PressClose(); w.Host.RunFor(0.5f); }
        w.Host.RunFor(1f);
        Assert.False(ui.UnlockSkinPanel!.GameObject.ActiveSelf);
        Assert.True(box.boxAnim!.GetBool("Open"));
    }

    [Fact]
    public void Without_a_ready_video_the_watch_button_leaves_the_panel_open()
    {
        using var w = new OutdoorWorldRun(fill: "none");
        var h = w.Load();
        var ui = h.Screen!;
        ui.ShowUnlockClothPanel();
        w.Host.Step();
        // Searches below the cloth panel only, so a button of the same name in another panel
        // cannot be tapped by mistake.
        w.Tap(ui.UnlockClothPanel!.GetComponentsInChildren<UIButton>().First(b => b.GameObject.Name == "WatchButton"));
        w.Host.RunFor(1f);
        Assert.True(ui.UnlockClothPanel.GameObject.ActiveSelf);
        // An empty tag shows that no claim was left waiting; otherwise a later video could pay for
        // this press.
        Assert.Equal("", ui.videoAdTag);
    }

    [Fact]
    public void A_video_paid_while_a_bench_is_current_leaves_the_bench_alone()
    {
        using var w = new OutdoorWorldRun();
        var h = w.Load();
        var ui = h.Screen!;
        var bench = h.Benches[0];
        h.Move!.EnterItem(SceneItemType.ParkBench, Game.Outdoor.RewardType.Nono, bench);
        ui.rewardTag = 1;
        // Calls the reward step directly, as if a video had just been paid. With a bench or car
        // current it must not sit the pet down or start driving.
        ui.VideoReward();
        Assert.False(bench.isSit);
        h.Move.EnterItem(SceneItemType.DriveCar, Game.Outdoor.RewardType.Nono, h.DriveCar);
        ui.VideoReward();
        Assert.False(h.DriveCar.isDrive);
        // no controller at all: nothing to open, nothing thrown
        ui.playerMoveCon = null;
        ui.rewardTag = 0;
        ui.VideoReward();
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Returning_to_talking_while_driving_leaves_the_car_first()
    {
        using var w = new OutdoorWorldRun();
        var h = w.Load();
        var ui = h.Screen!;
        ui.ExploreWorld();
        var car = h.DriveCar;
        // Driving hangs the car under the pet, so its former parent is kept here to check that
        // leaving puts it back.
        var parent = car.Transform.Parent;
        h.Pet!.Transform.Position = car.Transform.Position + new Vector3(0, 0, 0);
        w.Host.Step(3);
        Assert.Same(car, h.Move!.itemAction);
        // Button 1 is the jump elsewhere, but with the car as the current item it starts the
        // drive.
        TouchInput.Active.Tap(1);
        w.Host.Step();
        Assert.True(h.Move.IsDriving);
        Assert.Same(h.Pet.Transform, car.Transform.Parent);
        ui.BackTalking();
        Assert.False(h.Move.IsDriving || car.isDrive);
        Assert.Same(parent, car.Transform.Parent);
        // Driving switches the pet's Swapper off and keeps a list of what it hid; leaving must
        // turn the Swapper on and empty that list.
        Assert.True(h.Move.playerSwapper!.Enabled);
        Assert.Empty(h.Move.HiddenByCar);
        Assert.Equal(0, PlayerPrefsKey.CurrentState);
    }

    [Fact]
    public void The_home_button_leaves_for_the_home_scene_through_an_interstitial()
    {
        using var w = new OutdoorWorldRun(fill: "interstitial");
        var h = w.Load();
        // The interstitial needs a moment to load, or Escape would have no ad to show on the way
        // out.
        w.Host.RunFor(0.5f);
        w.Host.PressKey(Key.Escape);
        w.Host.RunUntil(() => w.Ads.IsShowingFullScreen, 300, "the interstitial");
        w.Ads.PressClose();
        // the home scene's sounds are made on a worker while it loads: wait in real time
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (w.Scene != "GameScene" && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            w.Host.Step();
            Thread.Sleep(2);
        }
        Assert.Equal("GameScene", w.Scene);
        // The static reference must be cleared with the scene, or later code would reach a screen
        // that is gone.
        Assert.Null(PlayerExploreUI.main);
    }
}
