/*
 * Drives the pet store scene in a headless run and compares saved values with the objects on
 * screen after taps on its buttons. A pet's saved state is 0 for locked, 1 for owned and 2 for
 * current, and the current pet's number is saved under a key of its own, so a change of pet has to
 * move both. The store tests seed those values through PetsWorld, open the scene with Store() and
 * work on the handles it returns. The order matters: rows and stage are drawn from what was saved
 * before the scene loaded. The last test opens no store and builds a coin and a pet by hand.
 */
using Game.Pets;
using Game.Shell;
using Host;
using Host.Physics;
using Host.Platform.Ads;

namespace Game.Tests.Pets;

public class PetStoreTests
{
    /// <summary>
    /// The current-pet key takes the pet of the first pair with state 2. Owned((1, 2), (0, 1), (3,
    /// 1)) gives three state entries and current pet 1. Without a state 2, FirstOrDefault yields
    /// (0, 0) and the key becomes 0.
    /// </summary>
    private static (string, int)[] Owned(params (int pet, int state)[] states)
        => [.. states.Select(s => (PetRoster.StateKey(s.pet), s.state)), (PetRoster.CurrentDogKey, states.FirstOrDefault(s => s.state == 2).pet)];

    /// <summary>
    /// State 0 lights two things at once, the unlock button and the lock, while states 1 and 2
    /// light one each.
    /// </summary>
    [Theory]
    [InlineData(0, false, true, false, true)]
    [InlineData(1, true, false, false, false)]
    [InlineData(2, false, false, true, false)]
    public void A_row_shows_the_buttons_of_its_pets_state(int state, bool select, bool unlock, bool mark, bool locked)
    {
        // With state 2, pets 0 and 1 are both seeded as 2, and the current number is still 0
        // because the pair of pet 0 comes first. The expected marks therefore follow the row's own
        // state, not the current number.
        using var w = new PetsWorld(ints: Owned((0, 2), (2, state == 2 ? 1 : 0), (1, state)));
        var h = w.Store();
        var row = h.Items[1];
        Assert.Equal("Item1", row.GameObject.Name);
        Assert.Equal(500, row.dogCoins);
        Assert.Equal([select, unlock, mark, locked], new[] { row.SelectBtn!.ActiveSelf, row.UnlockBtn!.ActiveSelf, row.SelectSprite!.ActiveSelf, row.lockSprite!.ActiveSelf });
    }

    [Fact]
    public void A_row_with_an_unknown_state_keeps_what_it_shows()
    {
        using var w = new PetsWorld(ints: Owned((0, 2), (1, 1)));
        var row = w.Store().Items[1];
        // The row was drawn as owned when the store opened. Writing 7 afterwards and refreshing by
        // hand shows that a value outside 0 to 2 leaves the buttons of state 1 as they were.
        Prefs.SetInt(PetRoster.StateKey(1), 7);
        row.UpdataUIState();
        Assert.True(row.SelectBtn!.ActiveSelf);
        Assert.False(row.UnlockBtn!.ActiveSelf);
    }

    /// <summary>
    /// The price is 500, so 500 coins leave 0 and 499 is one short. A refused purchase changes
    /// neither coins nor state, and whether a video is ready decides which of the two panels opens.
    /// </summary>
    [Theory]
    [InlineData(500, false, 0, 1)]
    [InlineData(499, false, 499, 0)]
    [InlineData(499, true, 499, 0)]
    public void Unlocking_costs_the_rows_price_or_opens_the_video_or_no_coin_panel(int coins, bool videos, int coinsAfter, int stateAfter)
    {
        using var w = new PetsWorld(videos: videos, ints: [.. Owned((0, 2)), (PlayerPrefsKey.GameCoinsKey, coins)]);
        var h = w.Store();
        w.Host.RunFor(0.3f);
        var row = h.Items[2];
        w.Tap(FindIn(row, "UnlockBtn"));
        Assert.Equal(coinsAfter, w.Coins);
        Assert.Equal(stateAfter, w.Int(PetRoster.StateKey(2)));
        // The expected state doubles as the sign of a purchase: paid shows the select button and
        // no panel, unpaid shows one panel and never both.
        bool paid = stateAfter == 1;
        Assert.Equal(paid, row.SelectBtn!.ActiveSelf);
        Assert.Equal(!paid && videos, h.Store.VideoPanel!.ActiveSelf);
        Assert.Equal(!paid && !videos, h.Store.NoEnoughCoinPanel!.ActiveSelf);
        // owned, not current
        Assert.Equal(0, w.Int(PetRoster.CurrentDogKey));
        Assert.Equal(coinsAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), h.CoinLabel.Text);
    }

    /// <summary>
    /// Rows use the same button names, so the search starts at the row's own transform. A missing
    /// child or component ends the test with a null reference.
    /// </summary>
    private static Host.UI.UIButton FindIn(DogStoreItem row, string name) => row.Transform.FindDeep(name)!.GameObject.GetComponent<Host.UI.UIButton>()!;

    [Fact]
    public void Selecting_pet_3_while_pet_1_is_current_demotes_pet_1_and_puts_pet_3_on_the_stage()
    {
        using var w = new PetsWorld(ints: Owned((1, 2), (0, 1), (3, 1)));
        var h = w.Store();
        Assert.True(h.Store.dogs[1].ActiveSelf);
        // This one tap has to move three saved values: pet 1 from 2 to 1, pet 3 from 1 to 2, and
        // the current number from 1 to 3.
        w.Tap(FindIn(h.Items[3], "SelectBtn"));
        Assert.Equal(1, w.Int(PetRoster.StateKey(1)));
        Assert.Equal(2, w.Int(PetRoster.StateKey(3)));
        Assert.Equal(3, w.Int(PetRoster.CurrentDogKey));
        Assert.True(h.Items[1].SelectBtn!.ActiveSelf);
        Assert.True(h.Items[3].SelectSprite!.ActiveSelf);
        Assert.False(h.Items[3].SelectBtn!.ActiveSelf);
        // Comparing the whole list also fixes the stage at four models, numbered 0 to 3.
        Assert.Equal([false, false, false, true], h.Store.dogs.Select(d => d.ActiveSelf));
    }

    [Fact]
    public void A_saved_pet_the_stage_lacks_leaves_it_empty_with_a_warning()
    {
        // Number 9 lies past the stage's models, 0 to 3. The store must survive it with a warning
        // and log no error.
        using var w = new PetsWorld(ints: (PetRoster.CurrentDogKey, 9));
        var h = w.Store();
        Assert.All(h.Store.dogs, d => Assert.False(d.ActiveSelf));
        Assert.True(w.Logged("no stage model for pet 9", LogLevel.Warning));
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(null, false, 50)]
    [InlineData(VideoShowResult.Skipped, false, 0)]
    [InlineData(VideoShowResult.Failed, false, 0)]
    [InlineData(null, true, 0)]
    public void The_store_video_pays_50_coins_only_when_it_is_its_own_and_finished(VideoShowResult? forced, bool foreign, int gained)
    {
        using var w = new PetsWorld(videos: true, ints: Owned((0, 2)));
        var h = w.Store();
        w.Host.RunFor(0.5f);
        Assert.True(h.Store.addCoinButton!.ActiveSelf);
        w.Ads.Settings.ForcedResult = forced;
        // No balance was seeded, so the check works on the difference and not on an assumed
        // starting amount.
        int before = w.Coins;
        w.Tap(h.Buttons["AddCoinButton"]);
        Assert.True(h.Store.VideoPanel!.ActiveSelf);
        if (foreign) MobileAdsManagerShowsOwnVideo(w);
        else w.Tap(h.Buttons["WatchVideo"]);
        w.Host.RunFor(2f);
        Assert.Equal(before + gained, w.Coins);
        Assert.Equal(gained == 0, h.Store.VideoPanel.ActiveSelf);
        Assert.Equal("", h.Store.videoAdTag);
    }

    // someone else's rewarded video (the ad manager's own claim) finishing while the store listens
    private static void MobileAdsManagerShowsOwnVideo(PetsWorld w)
    {
        // The tag goes by reference into this local and not into the store's videoAdTag, so
        // whatever the claim writes there does not reach the store.
        string tag = "";
        new Game.Ads.VideoAdClaim().ShowVideo(ref tag, "AddCoins");
    }

    [Fact]
    public void Without_network_B_the_store_video_comes_from_network_A_and_pays_the_same()
    {
        // The fill value given here takes the place of the all-or-none choice that PetsWorld would
        // make from its videos flag.
        using var w = new PetsWorld(fill: "rewarded", ints: Owned((0, 2)));
        var h = w.Store();
        w.Host.RunFor(0.5f);
        // The property and the method differ in the case of one letter but give opposite answers
        // here. The store has to offer its video although the method says no.
        Assert.True(w.M.IsRewardedAdReady);
        Assert.False(w.M.isRewardedAdReady());
        int before = w.Coins;
        w.Tap(h.Buttons["AddCoinButton"]);
        w.Tap(h.Buttons["WatchVideo"]);
        // Checking the ad right after the tap and again after it ends ties the 50 coins to a video
        // that was really shown.
        Assert.True(w.Ads.IsShowingFullScreen);
        w.Host.RunFor(2f);
        Assert.False(w.Ads.IsShowingFullScreen);
        Assert.Equal(before + 50, w.Coins);
        Assert.False(h.Store.VideoPanel!.ActiveSelf);
    }

    [Fact]
    public void A_pet_bought_and_chosen_in_the_store_is_the_one_at_home()
    {
        using var w = new PetsWorld(ints: [.. Owned((0, 2)), (PlayerPrefsKey.GameCoinsKey, 600)]);
        // PetsWorld has registered a bare root under this name. The real builder must be in place
        // before the back button loads the scene, since the handles read below come from it.
        w.Host.Engine.Scenes.Register("GameScene", e => Game.Scenes.GameScene.Create(e));
        var h = w.Store();
        // Unlocking takes 500 of the 600 coins, hence the 100 left at the end. It has to come
        // before selecting, because a locked row shows no select button.
        w.Tap(FindIn(h.Items[2], "UnlockBtn"));
        w.Tap(FindIn(h.Items[2], "SelectBtn"));
        w.Tap(h.Buttons["BackButton"]);
        w.Host.RunUntil(() => w.Scene == "GameScene", 90, "home");
        w.Host.Step(2);
        var home = w.Host.Engine.Scenes.Handle<Game.Scenes.GameScene.Handles>()!;
        Assert.Equal(2, home.Individual);
        // The material name proves the look as well as the number: pet 2 must wear Husky2.
        Assert.Equal("Husky2", home.Pet.Transform.FindDeep("player_skin")!.GetComponent<Host.Rendering.Renderer>()!.SharedMaterial!.Name);
        Assert.Equal(100, w.Coins);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Back_with_no_ad_ready_goes_home_at_once()
    {
        using var w = new PetsWorld(ints: Owned((0, 2)));
        var h = w.Store();
        w.Tap(h.Buttons["BackButton"]);
        // The check stands before the wait and again after it, so an ad on leaving the store or on
        // arriving home fails the test.
        Assert.False(w.Ads.IsShowingFullScreen);
        // loaded in the background without an ad in between
        w.Host.RunUntil(() => w.Scene == "GameScene", 90, "home");
        Assert.False(w.Ads.IsShowingFullScreen);
    }

    [Theory]
    [InlineData(Layers.Player, 1, false)]
    [InlineData(Layers.Default, 0, true)]
    public void A_coin_counts_only_for_the_pet_on_layer_20(int layer, int gained, bool coinStays)
    {
        using var w = new PetsWorld();
        int changed = 0;
        CoinController.CoinsChanged += () => changed++;
        GameObject coin = null!, sound = null!;
        w.Host.Engine.Build(() =>
        {
            sound = new GameObject("CoinSound");
            coin = Game.Art.Roster.CoinArt.Create(System.Numerics.Vector3.Zero, sound.AddComponent<Host.Audio.AudioSource>()).GameObject;
            var pet = new GameObject("Pet") { Layer = layer };
            // Three units away the pet does not touch the coin, so the balance read below is the
            // one before contact.
            pet.Transform.Position = new System.Numerics.Vector3(0, 0, 3);
            pet.AddComponent<SphereCollider>();
            // A kinematic body is not moved by gravity or collisions, so the pet stays where the
            // test puts it.
            pet.AddComponent<Rigidbody>().IsKinematic = true;
        });
        var spin = coin.Transform.Find("Spin")!;
        var turned = spin.LocalRotation;
        int before = w.Coins;
        w.Host.Step(2);
        // the coin turns while it waits
        Assert.NotEqual(turned, spin.LocalRotation);
        // The pet is found by its Rigidbody, so index 0 is right as long as no other object in the
        // scene has one.
        EngineObject.FindObjectsOfType<Rigidbody>()[0].Transform.Position = System.Numerics.Vector3.Zero;
        w.Host.Step(3);
        Assert.Equal(before + gained, w.Coins);
        Assert.Equal(coinStays, coin.ActiveSelf);
        // One coin adds one to the balance and raises the event once, so the same number serves
        // for both checks.
        Assert.Equal(gained, changed);
        Assert.Equal(gained == 1, sound.GetComponent<Host.Audio.AudioSource>()!.IsPlaying);
    }
}
