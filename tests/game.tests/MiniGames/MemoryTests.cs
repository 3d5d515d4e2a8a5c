/*
 * Plays the card matching game on a headless host and checks dealing, turning, scoring, attempts,
 * the video offer and the way back to the menu. The nested Game class loads the scene and waits
 * for the first deal; tests then pick cards by pair number and tap them through the camera. Taps
 * are ignored while cards turn, so Attempt waits for Idle after each of its two taps. Tests that
 * need a game over set step to 1 and play a mismatch, which uses up the last attempt. The shuffle
 * tests at the end need no scene.
 */
using Game.MiniGames.Memory;
using Game.Scenes;
using Host;
using Host.Rendering;

namespace Game.Tests.MiniGames;

public class MemoryTests
{
    /// <summary>
    /// Within MemoryTests the plain name Game means this class and hides the namespace of the same
    /// name.
    /// </summary>
    private sealed class Game : IDisposable
    {
        public MiniGameWorld W { get; }
        public GameMemoryScene.Handles H { get; }
        public GameMemeoyController C => H.Controller;

        public Game(bool adManager = false, string fill = "none", float frameSeconds = 1f / 60f, params (string, string)[] settings)
        {
            W = new MiniGameWorld(adManager, fill, settings: settings);
            // Set before the scene loads, so the first deal already runs with this frame length.
            W.Host.FrameSeconds = frameSeconds;
            H = W.Load<GameMemoryScene.Handles>("GameMemory");
            Dealt();
        }

        public void Dealt() => W.Host.RunUntil(() => !C.isDealing, 900, "dealt");
        /// <summary>
        /// Also waits for dealing, because solving the last pair of a deck brings on the next deal.
        /// </summary>
        public void Idle() => W.Host.RunUntil(() => !C.isUncovering && !C.isDealing, 900, "idle");

        /// <summary>
        /// Searched afresh on each call, so the result follows the current deck. Cards held from
        /// before a new deal are out of date.
        /// </summary>
        public List<CardProperties> Cards => GameObject.FindGameObjectsWithTag("Card").Select(g => g.GetComponent<CardProperties>()!).ToList();
        public CardProperties[] Pair(int pair) => Cards.Where(c => c.Pair == pair).ToArray();
        /// <summary>
        /// Gives a card that cannot match the pair, for a sure mismatch.
        /// </summary>
        public CardProperties Other(int pair) => Cards.First(c => c.Pair != pair);

        public void Tap(CardProperties card) => W.Host.TapObject(card, H.Camera);

        /// <summary>Two cards as one attempt, run until every turn has finished.</summary>
        public void Attempt(CardProperties a, CardProperties b)
        {
            Tap(a);
            Idle();
            Tap(b);
            Idle();
        }

        public void Dispose() => W.Dispose();
    }

    [Theory]
    [InlineData(1, 4, 2, 2)]
    [InlineData(4, 6, 3, 2)]
    [InlineData(16, 14, 5, 2)]
    public void Decks_grow_every_third_deck_up_to_seven_pairs(int deck, int cards, int columns, int inLastColumn)
    {
        using var g = new Game();
        // The constructor has dealt deck 1, so deck - 1 further calls reach the wanted one. Pairs
        // follow 2 + (deck - 1) / 3 in whole numbers: deck 4 has 3 pairs and deck 16 has 7.
        for (int i = 1; i < deck; i++) g.C.CreateDeck();
        g.Dealt();
        // Rounded so that tiny float differences do not split one column into two.
        var dests = GameObject.FindGameObjectsWithTag("Destination").Select(d => MathF.Round(d.Transform.Position.X, 3)).ToList();
        Assert.Equal(cards, g.Cards.Count);
        Assert.Equal(columns, dests.Distinct().Count());
        // The last column may be shorter: 14 cards in 5 columns leave 2 there and 12 for the other
        // four.
        Assert.Equal(inLastColumn, dests.Count(x => x == dests.Max()));
        Assert.Equal(cards, g.C.maxstep);
        // the board is centred on the camera and every card is on screen
        foreach (var c in g.Cards)
        {
            var p = g.H.Camera.WorldToViewportPoint(c.Transform.Position);
            Assert.InRange(p.X, 0.05f, 0.95f);
            Assert.InRange(p.Y, 0.05f, 0.95f);
        }
    }

    [Fact]
    public void Solving_a_two_pair_deck_in_two_attempts_scores_63_and_pays_two_coins_and_deals_the_next()
    {
        using var g = new Game();
        g.Attempt(g.Pair(0)[0], g.Pair(0)[1]);
        // Checked before the second attempt, because solving the other pair replaces this deck.
        Assert.All(g.Pair(0), c => Assert.True(c.Solved));
        // An attempt of two cards costs one step, matched or not: the deck starts with 4, one per
        // card.
        Assert.Equal(3, g.C.step);
        g.Attempt(g.Pair(1)[0], g.Pair(1)[1]);
        Assert.Equal(63, g.C.score);
        Assert.Equal(2, g.C.coin);
        Assert.Equal("63", g.C.label_socre!.Text);
        Assert.Equal("2", g.C.label_coin!.Text);
        Assert.Equal(63, g.W.Host.Engine.Prefs.GetInt("Memory_Score", 0));
        // The new deck starts with a full set of attempts again.
        Assert.Equal(4, g.C.step);
        Assert.All(g.Cards, c => Assert.False(c.Solved));
    }

    [Fact]
    public void The_best_score_is_stored_only_when_beaten()
    {
        using var g = new Game();
        g.W.Host.Engine.Prefs.SetInt("Memory_Score", 100);
        // The game has already started with the earlier best score, so it is initialised again to
        // pick up the 100.
        g.C.InitData();
        g.Dealt();
        g.Attempt(g.Pair(0)[0], g.Pair(0)[1]);
        g.Attempt(g.Pair(1)[0], g.Pair(1)[1]);
        Assert.Equal(63, g.C.score);
        Assert.Equal(100, g.W.Host.Engine.Prefs.GetInt("Memory_Score", 0));
        Assert.Equal("100", g.C.label_bestscore!.Text);
    }

    [Fact]
    public void A_mismatch_stays_up_half_a_second_then_both_turn_back_showing_their_backs()
    {
        using var g = new Game();
        var a = g.Pair(0)[0];
        var b = g.Other(0);
        g.Tap(a);
        g.Idle();
        g.Tap(b);
        g.W.Host.RunFor(0.3f);
        Assert.True(FrontShows(a) && FrontShows(b));
        // Now 0.7 s have passed since the second tap. Both fronts still show, because the second
        // card first has to turn before the half second of waiting is over.
        g.W.Host.RunFor(0.4f);
        Assert.True(FrontShows(a) && FrontShows(b));
        g.Idle();
        Assert.False(FrontShows(a) || FrontShows(b));
        Assert.False(a.Selected || b.Selected);
        Assert.Equal(3, g.C.step);
    }

    [Fact]
    public void A_long_frame_still_turns_the_right_face_up()
    {
        // At 0.3 s per frame a turn has very few frames, so the change from back to front must not
        // rely on a frame falling near its middle.
        using var g = new Game(frameSeconds: 0.3f);
        var a = g.Pair(0)[0];
        g.Tap(a);
        g.Idle();
        Assert.True(FrontShows(a));
    }

    [Fact]
    public void Taps_on_a_card_that_is_up_or_on_a_third_card_or_during_a_turn_do_nothing()
    {
        using var g = new Game();
        var a = g.Pair(0)[0];
        var b = g.Other(0);
        var third = g.Cards.First(c => c != a && c != b);
        g.Tap(a);
        // The first card is still turning, so this tap is dropped and the count stays at 1.
        g.Tap(b);
        Assert.Equal(1, g.C.uncoveredCards);
        g.Idle();
        g.Tap(a);
        Assert.Equal(1, g.C.uncoveredCards);
        g.Tap(b);
        Assert.Equal(2, g.C.uncoveredCards);
        g.W.Host.RunFor(0.4f);
        g.Tap(third);
        Assert.False(third.Selected);
        // while the mismatch turns back, a quick pick waits too
        g.W.Host.RunUntil(() => g.C.uncoveredCards == 0, 120);
        // The count is back to 0 before the cards have finished turning, so the count alone would
        // let this tap through; the running turn has to block it.
        g.Tap(a);
        Assert.False(a.Selected);
        g.Idle();
        // Out of all these taps one attempt was made, costing one step: 4 - 1 = 3.
        Assert.Equal(1, g.C.totalMoves);
        Assert.Equal(3, g.C.step);
    }

    [Fact]
    public void A_mismatch_on_the_last_attempt_ends_the_game_once_and_pays_once()
    {
        using var g = new Game();
        g.Attempt(g.Pair(0)[0], g.Pair(0)[1]);
        g.Attempt(g.Pair(1)[0], g.Pair(1)[1]);
        g.Dealt();
        // Read after a solved deck that earned two coins. They are paid in at game over, which is
        // why the total is expected to rise by 2 afterwards.
        int coins = g.W.Coins;
        g.C.step = 1;
        g.Attempt(g.Pair(0)[0], g.Other(0));
        // Extra time in which a second game over or payment would show up.
        g.W.Host.RunFor(0.5f);
        Assert.Equal(1, g.C.GameOverCount);
        Assert.True(g.C.is_gameover);
        Assert.True(g.C.gameads!.ActiveSelf);
        Assert.Equal(coins + 2, g.W.Coins);
    }

    [Fact]
    public void A_finished_video_refills_the_attempts_and_the_next_game_over_pays_only_new_coins()
    {
        using var g = new Game(adManager: true, fill: "all", settings: ("ads.length", "1"));
        g.Attempt(g.Pair(0)[0], g.Pair(0)[1]);
        g.Attempt(g.Pair(1)[0], g.Pair(1)[1]);
        g.Dealt();
        int coins = g.W.Coins;
        // One attempt is left, so the next mismatch brings step to 0 and ends the game.
        g.C.step = 1;
        g.Attempt(g.Pair(0)[0], g.Other(0));
        Assert.Equal(coins + 2, g.W.Coins);
        // The video has to be loaded before the button can show it.
        g.W.Host.RunUntil(() => g.W.M!.isRewardedAdReady(), 300, "video ready");
        g.W.Host.TapUI(g.H.Watch);
        Assert.True(g.W.Ads.IsShowingFullScreen);
        g.W.Host.RunUntil(() => !g.W.Ads.IsShowingFullScreen, 1200, "video over");
        g.W.Host.Step(2);
        Assert.False(g.C.is_gameover);
        Assert.False(g.C.gameads!.ActiveSelf);
        Assert.Equal(g.C.maxstep, g.C.step);
        Assert.Equal(4, g.Cards.Count);

        g.C.step = 1;
        g.Attempt(g.Pair(0)[0], g.Other(0));
        Assert.Equal(2, g.C.GameOverCount);
        // The second game over comes with no new coins since the first, so the total stays at
        // coins + 2 and the earlier two are not paid again.
        Assert.Equal(coins + 2, g.W.Coins);
    }

    [Theory]
    [InlineData("skipped")]
    [InlineData("failed")]
    public void A_video_that_does_not_finish_leaves_the_offer_on_screen(string result)
    {
        using var g = new Game(adManager: true, fill: "all", settings: [("ads.length", "1"), ("ads.result", result)]);
        g.C.step = 1;
        g.Attempt(g.Pair(0)[0], g.Other(0));
        g.W.Host.RunUntil(() => g.W.M!.isRewardedAdReady(), 300, "video ready");
        g.C.ShowRewardedAd();
        g.W.Host.RunFor(0.2f);
        // A failed video may have left the screen already, so it is closed only if it is still
        // showing.
        if (g.W.Ads.IsShowingFullScreen) g.W.Ads.PressClose();
        // Runs well past the video length of 1, so a late result would still arrive before the
        // checks.
        g.W.Host.RunFor(2f);
        Assert.True(g.C.is_gameover);
        Assert.True(g.C.gameads!.ActiveSelf);
        Assert.Equal(0, g.C.step);
    }

    [Fact]
    public void A_finish_with_another_tag_or_no_show_of_ours_changes_nothing()
    {
        using var g = new Game(adManager: true, fill: "all");
        g.C.step = 1;
        g.Attempt(g.Pair(0)[0], g.Other(0));
        // The first call reports a finished video under a foreign tag. The second has the right
        // tag, but the controller has started no show. Neither may refill the attempts, so the
        // reward needs both the tag and a show of its own.
        g.C.videoAdTag = "SpawnPlayer";
        g.C.OnVideoAdFinished("rewardedVideo", Host.Platform.Ads.VideoShowResult.Finished);
        g.C.videoAdTag = "RewardContinue";
        g.C.OnVideoAdFinished("rewardedVideo", Host.Platform.Ads.VideoShowResult.Finished);
        Assert.True(g.C.is_gameover);
        Assert.Equal(0, g.C.step);
    }

    [Fact]
    public void Closing_the_offer_shows_the_result_and_a_restart_keeps_the_deck_size()
    {
        using var g = new Game();
        // Three more decks lead to deck 4, the first with 3 pairs. A restart that began from
        // scratch would have 2.
        for (int i = 0; i < 3; i++) g.C.CreateDeck();
        g.Dealt();
        Assert.Equal(3, g.C.pairCount);
        g.C.step = 1;
        g.Attempt(g.Pair(0)[0], g.Other(0));
        g.W.Host.TapUI(g.H.CloseAds);
        Assert.True(g.C.gameover!.ActiveSelf);
        Assert.Equal("0", g.C.label_youscore!.Text);
        g.W.Host.TapUI(g.H.Restart);
        g.Dealt();
        Assert.Equal(3, g.C.pairCount);
        Assert.Equal(6, g.Cards.Count);
        Assert.False(g.C.is_gameover);
        Assert.True(g.C.gamemain!.ActiveSelf);
    }

    [Fact]
    public void A_deck_without_shadows_plays_the_same()
    {
        using var g = new Game();
        g.C.shadow = false;
        // The first deck was dealt with shadows, so a new one is needed for the setting to take
        // effect.
        g.C.CreateDeck();
        g.Dealt();
        Assert.Empty(GameObject.FindGameObjectsWithTag("CardShadow"));
        g.Attempt(g.Pair(0)[0], g.Pair(0)[1]);
        Assert.All(g.Pair(0), c => Assert.True(c.Solved && FrontShows(c)));
    }

    [Fact]
    public void Back_on_the_continue_offer_closes_it_to_the_result()
    {
        using var g = new Game();
        g.C.step = 1;
        g.Attempt(g.Pair(0)[0], g.Other(0));
        // Here Escape stands for closing the offer, not for leaving: the result panel appears, and
        // its own button goes to the menu.
        g.W.Host.PressKey(Key.Escape);
        Assert.True(g.C.gameover!.ActiveSelf);
        Assert.False(g.C.gameads!.ActiveSelf);
        g.W.Host.TapUI(g.H.ResultBack);
        Assert.Equal("Games", g.W.Scene);
    }

    [Fact]
    public void Back_leaves_for_the_menu_at_once()
    {
        using var g = new Game();
        g.W.Host.PressKey(Key.Escape);
        Assert.Equal("Games", g.W.Scene);
    }

    [Fact]
    public void Shuffle_redraws_bytes_that_would_favour_low_positions()
    {
        // Bytes at or above the largest multiple of the remaining count within 255 are redrawn:
        // 252 for 4, 255 for 3 and 254 for 2. So 253, 255 and 254 are skipped. 6 % 4 = 2 swaps
        // positions 2 and 3, giving 0, 1, 3, 2; 4 % 3 = 1 swaps 1 and 2, giving 0, 3, 1, 2; 7 % 2
        // = 1 leaves position 1 in place.
        byte[] script = [253, 6, 255, 4, 254, 7];
        int next = 0;
        var list = new List<int> { 0, 1, 2, 3 };
        list.Shuffle(() => script[next++]);
        Assert.Equal([0, 3, 1, 2], list);
        // All six bytes were used for three swaps, so three were redrawn.
        Assert.Equal(script.Length, next);
    }

    [Fact]
    public void Shuffle_keeps_every_entry_and_leaves_short_lists_alone()
    {
        var one = new List<int> { 9 };
        // The byte source throws, so the test fails if a list of one entry draws at all.
        one.Shuffle(() => throw new InvalidOperationException("no byte is needed"));
        Assert.Equal([9], one);
        var many = Enumerable.Range(0, 50).ToList();
        many.Shuffle();
        // Sorting before comparing shows that no entry was lost or doubled, whatever the random
        // order.
        Assert.Equal(Enumerable.Range(0, 50), many.Order());
    }

    /// <summary>
    /// Judges by draw order: the side with the higher sorting order is drawn on top. Equal orders
    /// count as front not showing.
    /// </summary>
    private static bool FrontShows(CardProperties card)
        => card.Transform.Find("CardFront")!.GetComponent<SpriteRenderer>()!.SortingOrder > card.Transform.Find("CardBack")!.GetComponent<SpriteRenderer>()!.SortingOrder;
}
