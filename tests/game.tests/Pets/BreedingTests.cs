/*
 * Drives cat breeding in the pet store through button taps and checks the panels, the parent slots
 * and the saved keys. Cats seeds a store with three owned cats, Open goes to the breeding panel,
 * and Pick and Breed choose parents and start a run. A run moves from two filled slots to a saved
 * end time twelve hours ahead, and ends in a birth when the time is up or 400 coins are paid.
 * Tests that need a run already under way write its keys before calling Open, since opening the
 * panel is what reads them.
 */
using System.Globalization;
using Game.Pets;
using Game.Scenes;
using Game.Shell;
using Game.Tests.Ads;
using Host;

namespace Game.Tests.Pets;

public class BreedingTests
{
    /// <summary>
    /// The same moment as the world's starting clock, so end times can be worked out from it
    /// exactly.
    /// </summary>
    private static readonly DateTime Now = AdsWorld.AfterGate;

    /// <summary>A cat store where cats 0 (current), 2 and 5 are owned.</summary>
    private static PetsWorld Cats(int coins = 200, string? dataDir = null, DateTime? now = null, params (string, int)[] more)
        => new("cat", dataDir: dataDir, now: now, ints: [(PetRoster.StateKey(0), 2), (PetRoster.StateKey(2), 1), (PetRoster.StateKey(5), 1), (PetRoster.CurrentDogKey, 0),
            (PlayerPrefsKey.GameCoinsKey, coins), .. more]);

    /// <summary>
    /// Opening the panel also settles a run that is due, so one of two panels may show. NotEqual
    /// demands exactly one of them, and the main panel must be hidden in both cases.
    /// </summary>
    private static AnimalCoupling Open(PetsWorld w, out PlayerStoreHandles h)
    {
        h = w.Store();
        var c = h.Coupling!;
        w.Tap(h.Buttons["BreedButton"]);
        // the breeding panel, or the birth panel when the kitten is due
        Assert.NotEqual(c.catCouplingPanel!.ActiveSelf, c.KittenBornPanel!.ActiveSelf);
        Assert.False(c.mainPanel!.ActiveSelf);
        return c;
    }

    private static void Pick(PetsWorld w, PlayerStoreHandles h, int cat) => w.Tap(h.Buttons["Cat" + cat.ToString(CultureInfo.InvariantCulture)]);

    /// <summary>
    /// Needs the breeding panel open with both slots free. The first cat goes to slot 0 and the
    /// second to slot 1; the coupling button can be tapped only once both are filled.
    /// </summary>
    private static void Breed(PetsWorld w, PlayerStoreHandles h, int a, int b)
    {
        Pick(w, h, a);
        Pick(w, h, b);
        w.Tap(h.Buttons["CouplingButton"]);
        w.Tap(h.Buttons["StartCoupling"]);
    }

    [Fact]
    public void Only_owned_cats_are_offered_and_a_third_cat_is_ignored()
    {
        using var w = Cats();
        var c = Open(w, out var h);
        Assert.Equal([0, 2, 5], Enumerable.Range(0, c.catsItem.Count).Where(i => c.catsItem[i].ActiveSelf));
        Assert.False(c.couplingButton!.ActiveSelf);
        Pick(w, h, 0);
        Pick(w, h, 2);
        Assert.True(c.couplingButton.ActiveSelf);
        Pick(w, h, 5);
        Assert.Equal([0, 2], c.iscoupling);
        // The ignored cat must leave no trace: neither its saved state nor its heart may be set,
        // or it would look chosen without holding a slot.
        Assert.Equal(0, w.Int("CatState5"));
        Assert.False(c.couplingLove[5].ActiveSelf);
        // a chosen cat picked again leaves its slot and the breed button goes
        Pick(w, h, 0);
        Assert.Equal([-1, 2], c.iscoupling);
        Assert.Equal(0, w.Int("CatState0"));
        Assert.False(c.couplingLove[0].ActiveSelf);
        Assert.False(c.couplingCats[0]!.GameObject.ActiveSelf);
        Assert.False(c.couplingButton.ActiveSelf);
        // the freed slot takes the next cat
        Pick(w, h, 5);
        Assert.Equal([5, 2], c.iscoupling);
        // Cancelling empties slot 1 and leaves slot 0 alone, so the list becomes [5, -1]; -1 marks
        // a free slot.
        w.Tap(h.Buttons["CancelCat1"]);
        Assert.Equal([5, -1], c.iscoupling);
        Assert.False(c.couplingButton.ActiveSelf);
    }

    [Fact]
    public void Starting_saves_the_breeding_and_closing_the_panel_leaves_it_running()
    {
        using var w = Cats();
        var c = Open(w, out var h);
        Breed(w, h, 2, 5);
        Assert.Equal(1, w.Int("IsCoupling"));
        Assert.Equal(2, w.Int("IsCoupling0"));
        Assert.Equal(5, w.Int("IsCoupling1"));
        Assert.Equal(DateText.Format(Now.AddHours(12)), Prefs.GetString("NextCouplingTime", ""));
        Assert.True(c.couplingPanel!.ActiveSelf);
        Assert.False(c.downPanel!.ActiveSelf);
        Assert.Equal(0, c.progressBar!.NumberOfSteps);
        w.Tap(h.Buttons["CloseCoupling"]);
        Assert.True(c.mainPanel!.ActiveSelf);
        // Closing only hides the panel. The parents stay in their slots and the saved flag stays
        // 1, so the run goes on.
        Assert.Equal([2, 5], c.iscoupling);
        Assert.Equal(1, w.Int("IsCoupling"));
    }

    /// <summary>
    /// Only whole hours count. With 11 h 59 min left, 11 / 12 is logged as 0.91 and the bar stands
    /// at 1 - 0.91 = 0.09. With 30 minutes left the hours are 0 and the bar is full, yet the kitten
    /// is not born.
    /// </summary>
    [Theory]
    [InlineData(11 * 60 + 59, 11, 0.09f, "0.91")]
    [InlineData(30, 0, 1f, "0")]
    public void The_bar_shows_the_share_of_whole_hours_waited(int minutesLeft, int hours, float value, string logged)
    {
        var end = Now.AddMinutes(minutesLeft);
        using var w = Cats(more: [("IsCoupling", 1), ("IsCoupling0", 2), ("IsCoupling1", 5)]);
        Prefs.SetString("NextCouplingTime", DateText.Format(end));
        var c = Open(w, out _);
        // The tolerance is slightly over one hundredth, so the bar may hold either 0.09 or the
        // unrounded 1 - 11/12 = 0.083.
        Assert.InRange(c.progressBar!.Value, value - 0.011f, value + 0.011f);
        Assert.True(c.couplingPanel!.ActiveSelf);
        Assert.True(c.couplingCats[0]!.GameObject.ActiveSelf);
        Assert.Equal("h = " + hours.ToString(CultureInfo.InvariantCulture) + "   progressBar.numberOfSteps = 0          " + logged,
            w.Host.Log.Entries.Single(e => e.Text.StartsWith("h = ", StringComparison.Ordinal)).Text);
        Assert.False(c.KittenBornPanel!.ActiveSelf);
    }

    [Fact]
    public void Kittens_are_pets_12_then_13_owned_and_not_current_with_their_rows()
    {
        // 800 coins pay for exactly two early births at 400 each, which is why the balance must
        // end at 0.
        using var w = Cats(coins: 800);
        var c = Open(w, out var h);
        Assert.False(h.Items[12].GameObject.ActiveSelf);
        Breed(w, h, 0, 2);
        w.Tap(h.Buttons["SpeedUp"]);
        w.Tap(h.Buttons["TimeCrunch"]);
        Assert.True(c.KittenBornPanel!.ActiveSelf);
        Assert.False(c.catCouplingPanel!.ActiveSelf);
        // State 1 means owned and 2 means current, so a newborn must not push aside the cat in
        // use.
        Assert.Equal(1, w.Int(PetRoster.StateKey(12)));
        Assert.Equal(0, w.Int(PetRoster.CurrentDogKey));
        Assert.Equal([-1, -1], c.iscoupling);
        // The default of 9 tells a stored -1 from a key that is missing.
        Assert.Equal(-1, w.Int("IsCoupling0", 9));
        w.Tap(h.Buttons["HideBornPanel"]);
        Assert.True(h.Items[12].GameObject.ActiveSelf);
        Assert.True(h.Items[12].SelectBtn!.ActiveSelf);
        Assert.False(h.Items[13].GameObject.ActiveSelf);

        w.Tap(h.Buttons["BreedButton"]);
        // The first kitten is a parent here, which shows that a newborn is offered for breeding at
        // once.
        Breed(w, h, 5, 12);
        w.Tap(h.Buttons["SpeedUp"]);
        w.Tap(h.Buttons["TimeCrunch"]);
        w.Tap(h.Buttons["HideBornPanel"]);
        Assert.Equal(1, w.Int(PetRoster.StateKey(13)));
        Assert.Equal(2, w.Int("BornKittenTag"));
        Assert.Equal(0, w.Coins);
        Assert.True(h.Items[13].GameObject.ActiveSelf);
    }

    /// <summary>
    /// The price is met at exactly 400. One coin less takes nothing, leaves the run going and opens
    /// the video panel instead of the birth panel.
    /// </summary>
    [Theory]
    [InlineData(399, false)]
    [InlineData(400, true)]
    public void Hatching_at_once_costs_400_coins(int coins, bool born)
    {
        using var w = Cats(coins: coins);
        var c = Open(w, out var h);
        Breed(w, h, 0, 2);
        w.Tap(h.Buttons["SpeedUp"]);
        w.Tap(h.Buttons["TimeCrunch"]);
        Assert.Equal(born ? 0 : 399, w.Coins);
        Assert.Equal(born ? 1 : 0, w.Int(PetRoster.StateKey(12)));
        Assert.Equal(born ? 0 : 1, w.Int("IsCoupling"));
        Assert.Equal(!born, h.Store.VideoPanel!.ActiveSelf);
        Assert.Equal(born, c.KittenBornPanel!.ActiveSelf);
    }

    [Fact]
    public void A_breeding_survives_a_new_process_and_gives_one_kitten_after_its_end()
    {
        string dir = Directory.CreateTempSubdirectory("pets-breed-").FullName;
        try
        {
            // The first world saves and is disposed before the second opens the same folder, so
            // what the second one knows comes from disk alone.
            using (var w = Cats(dataDir: dir))
            {
                Open(w, out var h);
                Breed(w, h, 2, 5);
                Prefs.Save();
            }
            // Built without Cats, whose starting values would be written over the saved ones. The
            // clock stands one minute past the twelve-hour end.
            using (var w = new PetsWorld("cat", dataDir: dir, now: Now.AddHours(12).AddMinutes(1)))
            {
                var c = Open(w, out var h);
                Assert.True(c.KittenBornPanel!.ActiveSelf);
                Assert.Equal(1, w.Int(PetRoster.StateKey(12)));
                Assert.Equal(0, w.Int("IsCoupling"));
                // the born panel shows the saved parents; the slots on screen are free for new parents
                Assert.True(c.bornCats[0]!.GameObject.ActiveSelf);
                Assert.Equal([-1, -1], c.iscoupling);
                Assert.False(c.catCouplingPanel!.ActiveSelf);
                // The saved parent stays after the birth although the slot on screen is already
                // -1; the born panel takes its pictures from the saved pair.
                Assert.Equal(2, w.Int("IsCoupling0"));
                w.Tap(h.Buttons["HideBornPanel"]);

                // opening again: idle, no second kitten
                w.Tap(h.Buttons["BreedButton"]);
                Assert.True(c.downPanel!.ActiveSelf);
                Assert.False(c.couplingPanel!.ActiveSelf);
                Assert.False(c.KittenBornPanel.ActiveSelf);
                // Still 1 after the second opening: the finished run was cleared at the first, so
                // it cannot pay out again.
                Assert.Equal(1, w.Int("BornKittenTag"));
                Assert.Equal(0, w.Int(PetRoster.StateKey(13)));
                Pick(w, h, 12);
                Assert.Equal(12, c.iscoupling[0]);
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// The stored text is not in the form that DateText reads. Falling back to the current time
    /// makes the run due at once, so the player gets the kitten and the run cannot stay stuck. The
    /// event is logged as a warning, not as an error.
    /// </summary>
    [Fact]
    public void An_unreadable_end_time_counts_as_now_with_a_warning()
    {
        using var w = Cats(more: [("IsCoupling", 1), ("IsCoupling0", 2), ("IsCoupling1", 5)]);
        Prefs.SetString("NextCouplingTime", "2026-03-14T22:00:00");
        var c = Open(w, out _);
        Assert.True(w.Logged("unreadable NextCouplingTime", LogLevel.Warning));
        Assert.True(c.KittenBornPanel!.ActiveSelf);
        Assert.Equal(1, w.Int(PetRoster.StateKey(12)));
        Assert.Empty(w.Errors);
    }
}
