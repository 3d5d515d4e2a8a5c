/*
 * Plays through the horse ranch headless: choosing and unlocking riders, mounting and calling the
 * horse, gears, the bow, and leaving for home. The nested Ranch class loads the scene and gives
 * the tests the handles, the screen and the current rider. Tests act through taps, pointer and
 * stick or call the screen's methods directly, then step the host so that zones, animation events
 * and arrows can respond. Preferences hold the unlock count and the closed guide, so they are set
 * before the step that reads them.
 */
using System.Numerics;
using Game.Art.Horse;
using Game.Outdoor.Horse;
using Game.Scenes;
using Host;
using Host.Locomotion;
using Host.Platform.Ads;
using Host.Riding;
using Host.Testing;

namespace Game.Tests.Outdoor;

public class HorseRanchTests
{
    private sealed class Ranch : IDisposable
    {
        public readonly OutdoorWorldRun Run;
        public readonly HorseRanchHandles H;
        public HorseExploreUI Ui => H.Screen;
        public HeadlessHost Host => Run.Host;

        /// <summary>
        /// The first horse's state is put in ahead of the caller's values, so each test has Horse0
        /// to ride. The other horses stay hidden unless a test adds their state.
        /// </summary>
        public Ranch(params (string key, int value)[] ints)
        {
            Run = new OutdoorWorldRun("horse", "all", [("StateDog_0", 2), .. ints]);
            Host.LoadScene("OutDoor");
            Host.Step(3);
            H = Host.Engine.Scenes.Handle<HorseRanchHandles>()!;
        }

        /// <summary>
        /// Read from the screen on each use, so it follows a change from the boy to the girl.
        /// </summary>
        public Rider Rider => Ui.riderPerson!;
        public Mount Horse0 => H.Horses[0].GetComponent<Mount>()!;

        /// <summary>Puts the rider beside the saddled horse and lets the zone notice.</summary>
        public void WalkToHorse()
        {
            // The offset of 1.2 puts the rider within the mounting zone; the steps are needed
            // because the zone reports only while frames run.
            Rider.Transform.Position = Horse0.Transform.Position + new Vector3(-1.2f, 0, 0);
            Host.Step(3);
        }

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void The_ranch_opens_with_the_boy_the_owned_horses_and_no_error()
    {
        using var r = new Ranch(("StateDog_3", 1));
        Assert.Equal(["Horse0", "Horse1", "Horse2", "Horse3", "Horse4"], r.H.Horses.Select(h => h.Name));
        // All five horses exist in the scene and ownership only switches them on: StateDog_0 at 2
        // and StateDog_3 at 1 both count as owned, an unset state does not.
        Assert.Equal([true, false, false, true, false], r.H.Horses.Select(h => h.ActiveSelf));
        Assert.True(r.H.Boy.ActiveSelf);
        Assert.False(r.H.Girl.ActiveSelf);
        Assert.Same(r.H.Boy.GetComponent<Rider>(), r.Ui.riderPerson);
        Assert.Same(r.H.Boy.GetComponent<AnimalLocomotion>(), r.Ui.newAnimal);
        Assert.Same(r.H.Boy.Transform, r.H.Rig.Anchor);
        Assert.True(r.Ui.girlLockObj!.ActiveSelf);
        Assert.Equal("0 / 3", r.Ui.girlLockLbl!.Text);
        Assert.True(r.H.Ambience.IsActive);
        Assert.Same(r.H.Weather.Manager, r.Ui.enviroMgr);
        Assert.Same(r.H.Boy, r.H.Weather.Manager.Player);
        Assert.True(Game.Shell.PlayerPrefsKey.Sound_state);
        Assert.Empty(r.Run.Errors);
    }

    [Fact]
    public void A_current_pet_number_without_a_horse_leaves_the_rider_on_foot()
    {
        // With pet number 9 no mount is stored, so tapping the call button must do nothing and
        // raise no error.
        using var r = new Ranch((Game.Pets.PetRoster.CurrentDogKey, 9));
        Assert.Null(r.Rider.StoredMount);
        Assert.False(r.Rider.CanCallAnimal);
        r.Run.Tap(r.H.Ui.Call);
        Assert.Empty(r.Run.Errors);
    }

    /// <summary>
    /// Each case starts at two videos of three, so a single one that counts reaches 3 and removes
    /// the lock. A failed video, one closed early and one finished under another tag all leave it
    /// at 2.
    /// </summary>
    public static TheoryData<VideoShowResult?, bool, string, int, bool> Videos => new()
    {
        // (forced result, close it early, tag on the screen when it ends, count after, lock shown after)
        { null, false, HorseExploreUI.VideoTag, 3, false },
        { VideoShowResult.Failed, false, HorseExploreUI.VideoTag, 2, true },
        { null, true, HorseExploreUI.VideoTag, 2, true },
        { null, false, "VideoReward", 2, true },
    };

    [Theory]
    [MemberData(nameof(Videos))]
    public void Only_a_finished_video_of_its_own_counts_towards_the_girl(VideoShowResult? forced, bool skip, string tag, int count, bool locked)
    {
        using var r = new Ranch((HorseExploreUI.GirlVideosKey, 2));
        Assert.Equal("2 / 3", r.Ui.girlLockLbl!.Text);
        r.Ui.RiderButtonClick("1");
        Assert.True(r.Ui.riderLockPanel!.ActiveSelf);
        r.Run.Ads.Settings.ForcedResult = forced;
        r.Ui.WatchTvGetRider();
        Assert.Equal(HorseExploreUI.VideoTag, r.Ui.videoAdTag);
        // Overwrites the tag while the video is pending, as if another reward had claimed the
        // screen by the time it ends.
        r.Ui.videoAdTag = tag;
        r.Host.Step();
        // The close comes one frame after the request, well before the video can finish.
        if (skip) r.Run.Ads.PressClose();
        r.Host.RunFor(1.5f);
        Assert.Equal(count, Prefs.GetInt(HorseExploreUI.GirlVideosKey, 0));
        Assert.Equal(locked, r.Ui.girlLockObj!.ActiveSelf);
        Assert.Equal(locked, r.Ui.riderLockPanel.ActiveSelf);
        // the girl is never chosen by the video itself
        Assert.Equal(0, r.Ui.currentRider);
        Assert.True(r.H.Boy.ActiveSelf);
    }

    /// <summary>
    /// Two videos still show the lock and three let the girl in. The tag is logged even when the
    /// choice is refused, and text that is not a number changes nothing and logs a warning.
    /// </summary>
    public static TheoryData<string, int, int, bool, string?> RiderClicks => new()
    {
        // (button text, girl's videos, rider after, lock panel shown, log line)
        { "0", 0, 0, false, "riderTag = 0" },
        { "1", 2, 0, true, "riderTag = 1" },
        { "1", 3, 1, false, "riderTag = 1" },
        { "Girl", 3, 0, false, null },
    };

    [Theory]
    [MemberData(nameof(RiderClicks))]
    public void Rider_buttons_choose_a_rider_or_show_the_lock(string text, int videos, int after, bool panel, string? line)
    {
        using var r = new Ranch((HorseExploreUI.GirlVideosKey, videos));
        // Clears what loading wrote, so the log line found below can come only from the click.
        r.Host.Log.Clear();
        r.Ui.RiderButtonClick(text);
        Assert.Equal(after, r.Ui.currentRider);
        Assert.Equal(panel, r.Ui.riderLockPanel!.ActiveSelf);
        // Rider, camera anchor and the weather's player must change together; if one lagged
        // behind, the view or the weather would stay with a hidden rider.
        var chosen = after == 1 ? r.H.Girl : r.H.Boy;
        Assert.True(chosen.ActiveSelf);
        Assert.False((after == 1 ? r.H.Boy : r.H.Girl).ActiveSelf);
        Assert.Same(chosen.Transform, r.H.Rig.Anchor);
        Assert.Same(chosen.GetComponent<Rider>(), r.Ui.riderPerson);
        Assert.Same(chosen, r.H.Weather.Manager.Player);
        if (line != null) Assert.True(r.Host.Log.Contains(line));
        else Assert.True(r.Host.Log.Contains("riderTag is not a number: " + text, LogLevel.Warning));
        Assert.Empty(r.Run.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Can_be_mounted_shows_exactly_one_of_mount_and_call(bool m)
    {
        using var r = new Ranch();
        r.Ui.OnCanbeMounted(m);
        Assert.Equal(m, r.Ui.mountBtn!.ActiveSelf);
        Assert.Equal(!m, r.Ui.callHorseBtn!.ActiveSelf);
    }

    [Fact]
    public void Mounting_steers_the_horse_and_dismounting_the_rider_again()
    {
        using var r = new Ranch();
        Assert.True(r.Ui.callHorseBtn!.ActiveSelf);
        r.WalkToHorse();
        Assert.True(r.Ui.mountBtn!.ActiveSelf);
        Assert.False(r.Ui.callHorseBtn.ActiveSelf);
        r.Run.Tap(r.H.Ui.Mount);
        Assert.True(r.Rider.IsRiding);
        // The gear and movement controls act on newAnimal, so it must point at the horse while
        // riding and back at the boy's own locomotion after dismounting.
        Assert.Same(r.Horse0.Animal, r.Ui.newAnimal);
        Assert.False(r.Ui.mountBtn.ActiveSelf || r.Ui.riderBtnParent!.ActiveSelf);
        Assert.True(r.Ui.dismountBtn!.ActiveSelf);
        var start = r.Horse0.Transform.Position;
        TouchInput.Active.SetWidgetStick(new Vector2(0, 1));
        r.Host.RunFor(1f);
        TouchInput.Active.SetWidgetStick(Vector2.Zero);
        Assert.True(Vector3.Distance(start, r.Horse0.Transform.Position) > 1f, "the horse walked");
        r.Run.Tap(r.H.Ui.Dismount);
        Assert.False(r.Rider.IsRiding);
        Assert.Same(r.H.Boy.GetComponent<AnimalLocomotion>(), r.Ui.newAnimal);
        // The rider gets down beside the horse, still within its zone, so the mount button returns
        // and not the call button.
        Assert.True(r.Ui.mountBtn.ActiveSelf && r.Ui.riderBtnParent!.ActiveSelf);
        Assert.False(r.Ui.dismountBtn.ActiveSelf);
        Assert.Empty(r.Run.Errors);
    }

    [Fact]
    public void Calling_brings_the_horse_to_the_rider()
    {
        using var r = new Ranch();
        // Starts well away from the horse, so it has to travel before the mount button can replace
        // the call button.
        r.Rider.Transform.Position = new Vector3(-12f, 0, -12f);
        r.Host.Step(3);
        r.Run.Tap(r.H.Ui.Call);
        Assert.True(r.Horse0.IsComing);
        r.Host.RunUntil(() => !r.Horse0.IsComing, 1200, "the horse to come");
        r.Host.Step(2);
        Assert.True(r.Ui.mountBtn!.ActiveSelf);
        Assert.False(r.Ui.callHorseBtn!.ActiveSelf);
        Assert.True(Vector3.Distance(r.Horse0.Transform.Position, r.Rider.Transform.Position) < 3.2f);
    }

    [Fact]
    public void Gears_go_one_two_three_one_with_their_sprites()
    {
        using var r = new Ranch();
        // Records the number, both sprite names and the animal's gear after each click, so a label
        // that runs ahead of the real gear is caught. Starting from 1, the clicks give 2, 3 and
        // then 1 again.
        var seen = new List<(int, string?, string?, int)>();
        for (int i = 0; i < 3; i++)
        {
            r.Ui.ButtonSpeedClick();
            seen.Add((r.Ui.speed, r.Ui.speedBtnSprite!.SpriteName, r.Ui.speedBtn!.NormalSprite, r.Ui.newAnimal!.Gear));
        }
        Assert.Equal([(2, "ButtonSpeed2", "ButtonSpeed2", 2), (3, "ButtonSpeed3", "ButtonSpeed3", 3), (1, "ButtonSpeed1", "ButtonSpeed1", 1)], seen);
        Assert.All(RanchArt.SpeedSprites, s => Assert.True(RanchArt.Atlas.Contains(s)));
    }

    [Fact]
    public void The_bow_guide_shows_on_every_equip_until_it_was_closed()
    {
        using var r = new Ranch();
        r.Ui.WeaponEquip();
        Assert.True(r.Ui.guidePanel!.ActiveSelf);
        // Aiming is enabled by an event in the draw animation, not by WeaponEquip itself, so this
        // time has to pass before isCanAttack is read.
        r.Host.RunFor(0.7f);
        // "Alpha5" took the bow out: its event enabled the aiming
        Assert.True(r.Rider.GetComponent<RiderCombat>()!.IsEquipped);
        Assert.True(r.Ui.isCanAttack);
        // A second equip puts the bow away, yet the guide stays up because only closing it stores
        // the flag.
        r.Ui.WeaponEquip();
        r.Host.RunFor(0.7f);
        Assert.True(r.Ui.guidePanel.ActiveSelf);
        Assert.False(r.Ui.isCanAttack);
        r.Ui.HideWeaponGuide();
        Assert.False(r.Ui.guidePanel.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(HorseExploreUI.GuideKey, 0));
        r.Ui.WeaponEquip();
        Assert.False(r.Ui.guidePanel.ActiveSelf);
    }

    /// <summary>
    /// Takes the bow out with the guide already marked as closed, so that no panel lies over the
    /// pasture when a test taps there.
    /// </summary>
    private static void BowOut(Ranch r)
    {
        Prefs.SetInt(HorseExploreUI.GuideKey, 1);
        r.Ui.WeaponEquip();
        r.Host.RunFor(0.7f);
        Assert.True(r.Ui.isCanAttack);
    }

    [Fact]
    public void A_tap_on_the_ground_aims_and_lifting_the_finger_shoots_an_arrow()
    {
        using var r = new Ranch();
        BowOut(r);
        var bow = r.Rider.GetComponent<RiderCombat>()!;
        // a point on the pasture in the lower middle of the screen, clear of the buttons
        var at = new Vector2(640, 260);
        r.Host.PointerDown(at);
        r.Host.Step();
        Assert.True(r.Ui.isBowAttact);
        var ray = r.H.Camera.ScreenPointToRay(at);
        // The test casts its own ray through the same screen point, limited to the ground layer,
        // and expects the marker at that hit.
        Assert.True(Host.Physics.Physics.Raycast(ray, out var hit, 800f, Layers.GetMask("MoveLand")));
        Assert.True(Vector3.Distance(hit.Point, r.H.Marker.Position) < 0.01f);
        // The aim button reaches the rider one frame after the touch set isBowAttact, hence the
        // second step.
        r.Host.Step();
        Assert.True(r.Host.Input.GetVirtualButton(RiderCombat.AimButton));
        Assert.True(bow.IsAiming);
        r.Host.PointerUp();
        r.Host.Step(2);
        Assert.False(r.Ui.isBowAttact);
        Assert.Equal(1, bow.ArrowsShot);
        r.Host.RunUntil(() => bow.LastArrow!.IsStuck, 300, "the arrow to land");
        // The arrow flies and sticks where it strikes, so it is only required to land near the
        // marker.
        Assert.True(Vector3.Distance(bow.LastArrow!.Transform.Position, r.H.Marker.Position) < 1.5f);
    }

    [Fact]
    public void Holding_the_stick_cancels_the_aim_without_shooting()
    {
        using var r = new Ranch();
        BowOut(r);
        var bow = r.Rider.GetComponent<RiderCombat>()!;
        r.Ui.isBowAttact = true; // an aim taken by another finger
        r.Host.PressUI(r.H.Ui.Stick);
        r.Host.Step();
        Assert.True(r.H.Ui.Stick.InUse);
        Assert.False(r.Ui.isBowAttact);
        r.Host.ReleasePointer();
        // These frames would let a shot go off if cancelling were treated like lifting the finger;
        // the arrow count must remain 0.
        r.Host.Step(2);
        Assert.Equal(0, bow.ArrowsShot);
        Assert.False(r.Host.Input.GetVirtualButton(RiderCombat.AimButton));
    }

    [Fact]
    public void An_arrow_in_a_target_counts_a_hit()
    {
        using var r = new Ranch();
        BowOut(r);
        var bow = r.Rider.GetComponent<RiderCombat>()!;
        var target = r.H.Targets[1];
        // Moves the aim marker directly and skips the tap, since a tap places it on the ground and
        // not on a target.
        r.H.Marker.Position = target.Transform.Position + new Vector3(0, 0, 0.1f);
        r.Ui.WeaponAttrick();
        r.Host.Step(2);
        r.Ui.WeaponAttrickUp();
        r.Host.Step(2);
        Assert.Equal(1, bow.ArrowsShot);
        r.Host.RunUntil(() => target.hits == 1, 300, "the target to be hit");
        // A stuck arrow becomes a child of what it hit, which shows that the hit came from this
        // target.
        Assert.Same(target.Transform, bow.LastArrow!.Transform.Parent);
    }

    [Fact]
    public void Home_leaves_for_the_home_scene()
    {
        using var r = new Ranch();
        r.Host.PressKey(Key.Escape);
        r.Host.RunUntil(() => r.Run.Ads.IsShowingFullScreen, 300, "the interstitial");
        r.Run.Ads.PressClose();
        // the home scene's sounds are made on a worker while it loads: wait in real time
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Frames alone do not move the worker along, so each step is followed by a short sleep.
        // After 60 seconds the loop gives up and the scene assertion reports the failure.
        while (r.Run.Scene != "GameScene" && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            r.Host.Step();
            Thread.Sleep(2);
        }
        Assert.Equal("GameScene", r.Run.Scene);
        Assert.Empty(r.Run.Errors);
    }
}
