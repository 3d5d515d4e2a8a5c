/*
 * Checks the dressing scene: stepping through garments, buying, wearing and removing them,
 * choosing a character, and carrying the outfit to the home scene. Two kinds of saved value
 * matter: the type key holds the number of the worn variant, or -1, and the type key followed by a
 * number holds that variant's state, 0 before buying and 1 once owned. Tests seed a pet, load the
 * scene with Dress(), open the bar with Open and tap, or call the pet's Swapper directly. Results
 * are read from the saved values and from the garment objects, as the two can change at different
 * moments.
 */
using Game.Art.Roster;
using Game.Pets;
using Game.Shell;
using Host;
using Host.Platform.Ads;
using Host.Rendering;

namespace Game.Tests.Pets;

public class WardrobeTests
{
    /// <summary>
    /// Save prefix of pet 0: P + "Hat" is the worn hat and P + "Hat2" the state of hat variant 2.
    /// The last test compares it with the swapper's own SavePath.
    /// </summary>
    private const string P = "Pet0_";
    /// <summary>
    /// The state 2 and the current number 0 must agree, since both name the pet in use.
    /// </summary>
    private static readonly (string, int)[] PetZeroCurrent = [(PetRoster.StateKey(0), 2), (PetRoster.CurrentDogKey, 0)];

    /// <summary>Dress up, then a clothes type: the wardrobe bar opens.</summary>
    private static void Open(PetsWorld w, Game.Scenes.DressSceneHandles h, int type)
    {
        // Clothes0 stands for the row of type buttons: if it already shows, the dress button is
        // not tapped again.
        if (!h.Buttons["Clothes0"].GameObject.ActiveInHierarchy) w.Tap(h.Buttons["DressButton"]);
        w.Tap(h.Buttons["Clothes" + type.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        Assert.True(h.Buttons["Next"].GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_first_load_wears_the_default_types_and_owns_free_first_variants()
    {
        using var w = new PetsWorld(ints: PetZeroCurrent);
        var h = w.Dress();
        // In this key the prefix comes last, FirstLoadPet0_, unlike in the garment keys.
        Assert.Equal(1, w.Int("FirstLoad" + P));
        // hat, glasses and shirt start bare (free); the collar is worn; the scarf's first variant is for sale
        Assert.Equal([-1, -1, 0, -1, -1], Garments.TypeNames.Select(t => w.Int(P + t, 99)));
        // The fallback 99 would show up for a key that was never written, so the list proves that
        // the first load wrote all five. The entries follow the order of TypeNames.
        Assert.Equal([-1, -1, 0, 0, -1], Garments.TypeNames.Select(t => w.Int(P + t + "0", 99)));
        var s = h.Swappers[0];
        Assert.True(s.Cloths[Garments.Collar].clothItems[0].obj!.ActiveSelf);
        Assert.False(s.Cloths[Garments.Hat].clothItems[1].obj!.ActiveSelf);
        // a second load changes nothing
        Prefs.SetInt(P + "Hat", 2);
        // The saved 2 differs from the first-load value -1, so writing the defaults a second time
        // would be noticed.
        w.Dress();
        Assert.Equal(2, w.Int(P + "Hat"));
    }

    [Fact]
    public void Stepping_shows_one_variant_at_a_time_and_wraps_from_the_first_to_the_last()
    {
        using var w = new PetsWorld(ints: PetZeroCurrent);
        var h = w.Dress();
        var s = h.Swappers[0];
        Open(w, h, 0);
        // A saved -1 means no hat is worn, and the display then starts at variant 0, the bare one.
        Assert.Equal(0, s.CurrentIndex);
        w.Tap(h.Buttons["Previous"]);
        // Stepping back from 0 lands on allNum - 1, which is 5 for hats: the home test below saves
        // Hat = 5 after the same step.
        Assert.Equal(s.Cloths[Garments.Hat].allNum - 1, s.CurrentIndex);
        // Variant numbers run across the items, and variants can share one object and differ by
        // material. The last hat, number 5, is item 2 with its clothInfos[1].
        var cap = s.Cloths[Garments.Hat].clothItems[2];
        Assert.True(cap.obj!.ActiveSelf);
        Assert.False(s.Cloths[Garments.Hat].clothItems[1].obj!.ActiveSelf);
        // the variant's material goes into the garment's slot; its brim keeps slot 1
        Assert.Same(cap.clothInfos[1].material, cap.renderer!.GetSharedMaterial(cap.materialsId));
        Assert.NotSame(cap.clothInfos[1].material, cap.renderer.GetSharedMaterial(1));
        w.Tap(h.Buttons["Next"]);
        Assert.Equal(0, s.CurrentIndex);
        // Variant 0 is bare, so no hat object may stay on. Exists comes first because an item may
        // have no object.
        Assert.All(s.Cloths[Garments.Hat].clothItems, i => Assert.False(i.obj.Exists() && i.obj.ActiveSelf));
    }

    [Fact]
    public void A_free_variant_is_owned_on_first_display_and_a_priced_one_offers_buying()
    {
        using var w = new PetsWorld(ints: PetZeroCurrent);
        var h = w.Dress();
        Open(w, h, 0);
        w.Tap(h.Buttons["Next"]);
        // the red party hat is free
        Assert.Equal(1, w.Int(P + "Hat1"));
        Assert.True(h.Buttons["Confirm"].GameObject.ActiveSelf);
        Assert.False(h.Buttons["Buy"].GameObject.ActiveSelf);
        w.Tap(h.Buttons["Next"]);
        // Showing a priced variant must not give it away: its state stays 0 and its price of 60
        // goes to the label.
        Assert.Equal(0, w.Int(P + "Hat2"));
        Assert.False(h.Buttons["Confirm"].GameObject.ActiveSelf);
        Assert.True(h.Buttons["Buy"].GameObject.ActiveSelf);
        Assert.Equal("60", h.Swappers[0].CoinLabel!.Text);
    }

    /// <summary>
    /// The price is 60, so 60 coins are just enough and 59 are one short.
    /// </summary>
    [Theory]
    [InlineData(60, true)]
    [InlineData(59, false)]
    public void Buying_wears_the_variant_at_once_or_asks_for_coins(int coins, bool bought)
    {
        using var w = new PetsWorld(ints: [.. PetZeroCurrent, (PlayerPrefsKey.GameCoinsKey, coins)]);
        var h = w.Dress();
        Open(w, h, 0);
        // Two steps lead from variant 0 past the free variant 1 to variant 2, the priced one.
        w.Tap(h.Buttons["Next"]);
        w.Tap(h.Buttons["Next"]);
        w.Tap(h.Buttons["Buy"]);
        Assert.Equal(bought ? 0 : 59, w.Coins);
        Assert.Equal(bought ? 1 : 0, w.Int(P + "Hat2"));
        // A purchase leaves Hat2 = 1, Hat = 2 and UnlockHat = 1 without a confirm. A refused one
        // leaves them reading 0, -1 and 0.
        Assert.Equal(bought ? 2 : -1, w.Int(P + "Hat"));
        Assert.Equal(bought ? 1 : 0, w.Int(P + "UnlockHat"));
        Assert.Equal(bought, h.Buttons["Confirm"].GameObject.ActiveSelf);
        Assert.Equal(!bought, h.Select.NoCoinPanelAnim!.GameObject.ActiveSelf);
        Assert.Equal((bought ? 0 : 59).ToString(System.Globalization.CultureInfo.InvariantCulture), h.Select.CoinLabel!.Text);
    }

    [Fact]
    public void Each_confirm_flips_the_type_between_worn_and_its_default_look()
    {
        using var w = new PetsWorld(ints: PetZeroCurrent);
        var h = w.Dress();
        var s = h.Swappers[0];
        var glasses = s.Cloths[Garments.Glasses].clothItems[1].obj!;
        Open(w, h, 1);
        // On the switch 1 means not worn and 0 worn. Confirm goes by the switch, so after buying
        // it can still read 1 although the variant is already saved as worn.
        Assert.Equal(1f, h.Select.usl!.Value);
        w.Tap(h.Buttons["Next"]);
        w.Tap(h.Buttons["Buy"]);
        Assert.Equal(1, w.Int(P + "Glasses"));
        // the switch still reads "not worn", so confirm keeps the variant on display worn
        w.Tap(h.Buttons["Confirm"]);
        Assert.Equal(1, w.Int(P + "Glasses"));
        Assert.Equal(0f, h.Select.usl.Value);
        Assert.Equal("Close", h.Select.usp!.SpriteName);
        Assert.True(glasses.ActiveSelf);
        Assert.True(w.Logged("ClickConfirm"));
        // worn: confirm returns the type to its default look (its bare first variant)
        w.Tap(h.Buttons["Confirm"]);
        // The default look is saved as 0, not as the -1 of a first load; the glasses object is
        // hidden all the same.
        Assert.Equal(0, w.Int(P + "Glasses"));
        Assert.Equal(1f, h.Select.usl.Value);
        Assert.Equal("Check", h.Select.usp.SpriteName);
        Assert.False(glasses.ActiveSelf);
        // and again: the variant on display is worn
        w.Tap(h.Buttons["Confirm"]);
        // The display stayed on variant 1 while the default was worn, so the saved number over the
        // three confirms runs 1, 0, 1.
        Assert.Equal(1, w.Int(P + "Glasses"));
        Assert.True(glasses.ActiveSelf);
    }

    [Fact]
    public void The_scarf_hides_the_collar_and_its_default_look_brings_the_collar_back()
    {
        using var w = new PetsWorld(ints: PetZeroCurrent);
        var h = w.Dress();
        var s = h.Swappers[0];
        var collar = s.Cloths[Garments.Collar].clothItems[0].obj!;
        // Showing the scarf hides the collar object at once, while the saved numbers change with
        // the confirm below.
        s.Init(Garments.Scarf);
        Assert.False(collar.ActiveSelf);
        // Marks the scarf's first variant as owned, so that it can be confirmed without a
        // purchase.
        Prefs.SetInt(P + "Scarf0", 1);
        s.ClickConfirm();
        Assert.Equal(0, w.Int(P + "Scarf"));
        // Confirming swaps the pair: the scarf goes from -1 to 0 and the collar from 0 to -1.
        // ClickDefault then swaps them back.
        Assert.Equal(-1, w.Int(P + "Collar"));
        s.ClickDefault();
        Assert.Equal(-1, w.Int(P + "Scarf"));
        Assert.Equal(0, w.Int(P + "Collar"));
        // Begin runs before the objects are checked, so that they are compared with the saved
        // numbers just restored.
        s.Begin();
        Assert.True(collar.ActiveSelf);
        Assert.False(s.Cloths[Garments.Scarf].clothItems[0].obj!.ActiveSelf);

        // the shirt shows the collar with it; default on a type without hidden types leaves its first variant worn
        s.Init(Garments.Shirt);
        s.ClickDefault();
        Assert.Equal(0, w.Int(P + "Shirt"));
        // The collar was back at 0 before the shirt came up, and ends at -1: the shirt's default
        // does not restore it as the scarf's did.
        Assert.Equal(-1, w.Int(P + "Collar"));
    }

    [Fact]
    public void A_variant_index_beyond_the_type_shows_nothing_and_prices_as_the_first()
    {
        using var w = new PetsWorld(ints: PetZeroCurrent);
        var s = w.Dress().Swappers[0];
        var hats = s.Cloths[Garments.Hat];
        // No hat has number 40, so no object is switched on. The price lookup does not fail
        // either: it falls back to the very first info, checked as the same instance.
        s.SetClothesVisible(Garments.Hat, 40);
        Assert.All(hats.clothItems, i => Assert.False(i.obj.Exists() && i.obj.ActiveSelf));
        Assert.Same(hats.clothItems[0].clothInfos[0], s.GetClothInfo(hats.clothItems, 40));
    }

    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void Buying_the_second_character_costs_500(int coins, bool bought)
    {
        using var w = new PetsWorld(ints: [.. PetZeroCurrent, (PlayerPrefsKey.GameCoinsKey, coins)]);
        var h = w.Dress();
        w.Tap(h.Buttons["Player1"]);
        Assert.True(h.Select.UnlockPlayerPanelAnim!.GameObject.ActiveSelf);
        // Tapping a locked character opens the unlock panel and leaves the current one in place;
        // the change waits for the purchase.
        Assert.Equal(0, h.Select.CurrentPlayer);
        w.Tap(h.Buttons["Unlock"]);
        w.Tap(h.Buttons["BuyPlayer"]);
        w.Host.RunFor(0.8f);
        Assert.Equal(bought ? 0 : 499, w.Coins);
        Assert.Equal(bought ? 1 : 0, w.Int(SelectPlayer.PlayerBoyStateKey));
        // Buying also makes the character current: the number goes from 0 to 1 and the stage swaps
        // its models. With 499 coins both stay as they were.
        Assert.Equal(bought ? 1 : 0, w.Int(PetRoster.CurrentDogKey));
        Assert.Equal(bought, h.Players[1].ActiveSelf);
        Assert.Equal(!bought, h.Players[0].ActiveSelf);
        Assert.Equal(bought, !h.Select.LockBoy!.ActiveSelf);
        Assert.Equal(!bought, h.Select.NoCoinPanelAnim!.GameObject.ActiveSelf);
        Assert.False(h.Select.BuyPlayerPanelAnim!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Choosing_a_character_keeps_exactly_one_pet_current()
    {
        // Pet 2 is already owned, so one tap is enough and no panel has to be passed. Pet 0 drops
        // from 2 to 1 as pet 2 rises from 1 to 2.
        using var w = new PetsWorld(ints: [(PetRoster.StateKey(0), 2), (PetRoster.StateKey(2), 1), (PetRoster.CurrentDogKey, 0)]);
        var h = w.Dress();
        w.Tap(h.Buttons["Player2"]);
        Assert.Equal(2, w.Int(PetRoster.CurrentDogKey));
        Assert.Equal(1, w.Int(PetRoster.StateKey(0)));
        Assert.Equal(2, w.Int(PetRoster.StateKey(2)));
        Assert.True(h.Players[2].ActiveSelf);
        Assert.True(h.Select.SelectSprite[2].ActiveSelf);
        Assert.False(h.Select.SelectSprite[0].ActiveSelf);
        Assert.True(h.Select.dressButton!.ActiveSelf);
    }

    [Fact]
    public void A_saved_character_number_outside_the_stage_is_skipped_with_a_warning()
    {
        // This scene shows no character for a number it lacks, unlike the home scene, which falls
        // back to its first pet.
        using var w = new PetsWorld(ints: (PetRoster.CurrentDogKey, 40));
        var h = w.Dress();
        Assert.All(h.Players, p => Assert.False(p.ActiveSelf));
        Assert.True(w.Logged("no character 40", LogLevel.Warning));
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(null, 50)]
    [InlineData(VideoShowResult.Skipped, 0)]
    [InlineData(VideoShowResult.Failed, 0)]
    public void The_wardrobe_video_pays_50_coins_when_finished(VideoShowResult? forced, int gained)
    {
        // The 10 coins do not cover the price of 60. With videos ready the refused purchase opens
        // the video panel, where the purchase test above, run without videos, gets the no-coin
        // panel.
        using var w = new PetsWorld(videos: true, ints: [.. PetZeroCurrent, (PlayerPrefsKey.GameCoinsKey, 10)]);
        var h = w.Dress();
        w.Host.RunFor(0.5f);
        w.Ads.Settings.ForcedResult = forced;
        Open(w, h, 0);
        w.Tap(h.Buttons["Next"]);
        w.Tap(h.Buttons["Next"]);
        w.Tap(h.Buttons["Buy"]);
        Assert.True(h.Select.WatchTvPanelAnim!.GameObject.ActiveSelf);
        w.Tap(h.Buttons["WatchTv"]);
        w.Host.RunFor(2.5f);
        Assert.Equal(10 + gained, w.Coins);
        Assert.Equal(gained == 0, h.Select.WatchTvPanelAnim.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_home_pet_wears_the_outfit_chosen_in_the_dressing_scene()
    {
        using var w = new PetsWorld(ints: [.. PetZeroCurrent, (PlayerPrefsKey.GameCoinsKey, 500)]);
        var h = w.Dress();
        Open(w, h, 0);
        // One step back from variant 0 wraps to the last hat, number 5. Buying wears it at once,
        // so no confirm follows.
        w.Tap(h.Buttons["Previous"]);
        w.Tap(h.Buttons["Buy"]);
        w.Tap(h.Buttons["DoneButton"]);
        // the real home scene: its pet carries the same wardrobe under the same save prefix
        w.Host.Engine.Scenes.Register("GameScene", e => Game.Scenes.GameScene.Create(e));
        w.Tap(h.Buttons["BackButton"]);
        w.Host.Step(2);
        Assert.Equal("GameScene", w.Scene);
        var home = w.Host.Engine.Scenes.Handle<Game.Scenes.GameScene.Handles>()!;
        var s = home.Pet.GetComponent<Swapper>()!;
        Assert.Equal(P, s.SavePath);
        // Object index 2 and saved number 5 mean the same hat, because the number counts variants
        // and the index counts items.
        Assert.True(s.Cloths[Garments.Hat].clothItems[2].obj!.ActiveSelf);
        Assert.Equal(5, w.Int(P + "Hat"));
    }
}
