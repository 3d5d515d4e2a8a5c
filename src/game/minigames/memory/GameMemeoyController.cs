/*
 * Runs a memory game whose decks are dealt and judged by coroutines. InitData resets the run and
 * calls CreateDeck, which builds the cards and starts dealCards; Update then picks cards, and
 * UncoverCard starts a turn for each. The second card's turn compares the pair, and a finished
 * turn deals the next deck, ends the run or hands input back. isDealing, _turning and
 * uncoveredCards together keep input out while something moves. Cards, shadows and destinations
 * are found by tag, so only one deck may exist at a time.
 */
using System.Collections;
using System.Numerics;
using Game.Ads;
using Host;
using Host.Audio;
using Host.Physics;
using Host.Platform.Ads;
using Host.Rendering;
using Host.UI;

namespace Game.MiniGames.Memory;

/// <summary>
/// The pairs game: deals a deck face down, turns two cards per attempt, keeps matches up and turns mismatches back.
/// Each deck allows two attempts per pair; a solved deck pays and deals the next (larger every third deck); running
/// out of attempts ends the run, and a rewarded video can refill them.
/// </summary>
public sealed class GameMemeoyController : Behaviour, IVideoAdListener
{
    public const string BestScoreKey = "Memory_Score";
    public const string RewardTag = "RewardContinue";
    public const int MaxPairs = 7;
    /// <summary>Card positions match their shadows within this share of a sprite pixel.</summary>
    private const float ShadowMatchPixels = 0.5f;

    public Sprite[] spriteCardsBack = [];
    public Sprite[] spriteCardsFront = [];
    public Sprite? spriteCardShadow;
    /// <summary>
    /// A speed, not a duration: a turn advances by Time.Delta × uncoverTime, so 4 turns a card in
    /// about a quarter of a second. dealTime works the same way for each dealt card.
    /// </summary>
    public float uncoverTime = 4f;
    public float dealTime = 4f;
    public float checkPairTime = 0.5f;
    public int cardsPadding = 4;
    public int pairCount = 2;
    public bool shadow = true;
    public float shadowOffsetX = 4f, shadowOffsetY = -4f;
    public float shadOffsetX, shadOffsetY;
    public int chosenCardsBack;
    public int[] chosenCardsFront = [];
    public Vector3 dealingStartPosition = new(-12800, -12800, -8);
    public int totalMoves;
    public int uncoveredCards;
    public Transform?[] selectedCards = new Transform?[2];
    public int oldPairCount;
    public bool isTouching, isUncovering, isDealing;
    public AudioClip? soundDealCard, soundButtonClick, soundUncoverCard, soundFoundPair, soundNoPair;
    public UILabel? label_socre, label_bestscore, label_coin, label_step;
    public UIProgressBar? slider_step;
    public GameObject? gamemain, gameover, gameads;
    public int coin, score, bestscore;
    public int step, maxstep;
    public int level_add;
    public bool is_gameover;
    public UILabel? label_youscore, label_youcoin;
    public string videoAdTag = "";

    /// <summary>The byte source of the deck shuffles (cryptographic unless a test scripts it).</summary>
    public Func<byte>? byteSource;

    /// <summary>Game overs of this scene (each pays only coins not paid before).</summary>
    public int GameOverCount { get; private set; }
    /// <summary>Coins of the run already paid into the saved total.</summary>
    public int PaidCoins { get; private set; }

    private readonly VideoAdClaim _claim = new();
    private AudioSource? _audio;
    /// <summary>
    /// Number of uncoverCard routines still running. A counter is needed because a mismatch runs
    /// several at once; Update takes no pick until it is back to 0.
    /// </summary>
    private int _turning;
    private float _scale = 1f;
    private Routine? _deal;

    protected override void Start()
    {
        _audio = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        _audio.PlayOnAwake = false;
        InitData();
        MobileAdsManager.NetworkB.AddListener(this);
    }

    protected override void OnDestroy() => MobileAdsManager.NetworkB.RemoveListener(this);

    public void InitData()
    {
        coin = 0;
        score = 0;
        PaidCoins = 0;
        bestscore = Prefs.GetInt(BestScoreKey, 0);
        step = maxstep = 0;
        is_gameover = false;
        gamemain?.SetActive(true);
        gameover?.SetActive(false);
        gameads?.SetActive(false);
        Show(label_socre, score);
        Show(label_bestscore, bestscore);
        Show(label_coin, coin);
        CreateDeck();
    }

    public void RestartGame() => InitData();

    public void CreateDeck()
    {
        // level_add counts the decks dealt at the current size. Starting from 0 with two pairs,
        // three decks raise it to 3, so the fourth deck has three pairs and restarts the count at
        // 1; growth stops at MaxPairs.
        if (level_add >= 3)
        {
            pairCount = Math.Min(pairCount + 1, MaxPairs);
            level_add = 0;
        }
        level_add++;
        step = maxstep = 2 * pairCount;
        ShowSteps();
        isDealing = true;

        // The old deck has to be gone at once, not at the end of the frame: dealCards, FindShadow
        // and IsSolved search by tag and would otherwise pick up its cards and shadows.
        DestroyImmediate(GameObject.Find("DeckParent"));
        DestroyImmediate(GameObject.Find("Temp"));
        selectedCards = new Transform?[2];
        totalMoves = 0;
        uncoveredCards = 0;

        chosenCardsBack = Rand.Range(0, Math.Max(1, spriteCardsBack.Length));
        var faces = Enumerable.Range(0, spriteCardsFront.Length).ToList();
        faces.Shuffle(byteSource);
        // Taking the first pairCount entries of a shuffled list gives distinct pictures. At least
        // pairCount front sprites are needed, because each pair number indexes this array below.
        chosenCardsFront = faces.Take(pairCount).ToArray();

        var deck = new GameObject("DeckParent");
        var temp = new GameObject("Temp");
        int n = 2 * pairCount;
        int rows = (int)MathF.Floor(MathF.Sqrt(n));
        int columns = (int)MathF.Ceiling(n / (float)rows);
        var pairs = new List<int>(n);
        for (int i = 0; i < pairCount; i++) { pairs.Add(i); pairs.Add(i); }
        pairs.Shuffle(byteSource);

        var back = spriteCardsBack.Length > 0 ? spriteCardsBack[chosenCardsBack] : null;
        int w = back != null ? (int)back.Rect.Width : MemoryArt.CardWidth;
        int h = back != null ? (int)back.Rect.Height : MemoryArt.CardHeight;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        int k = 0;
        // Fills the grid column by column. Seven pairs make n = 14 and rows = 3, so four columns
        // are full and the fifth holds two cards. k ends both loops and picks the pair number for
        // the slot.
        for (int c = 0; k < n; c++)
            for (int r = 0; r < rows && k < n; r++, k++)
            {
                int pair = pairs[k];
                var card = new GameObject("Card") { Tag = "Card" };
                var box = card.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(w, h);
                card.AddComponent<CardProperties>().Pair = pair;
                var front = new GameObject("CardFront");
                front.Transform.SetParent(card.Transform, false);
                front.Transform.LocalScale = new Vector3(1.15f);
                var fr = front.AddComponent<SpriteRenderer>();
                fr.Sprite = spriteCardsFront[chosenCardsFront[pair]];
                // The sorting order decides which side is visible: the back at 1 covers the front
                // at -1, and SwapSides negates both. The shadow's -2 stays beneath either state.
                fr.SortingOrder = -1;
                var backGo = new GameObject("CardBack");
                backGo.Transform.SetParent(card.Transform, false);
                var br = backGo.AddComponent<SpriteRenderer>();
                br.Sprite = back;
                br.SortingOrder = 1;
                card.Transform.SetParent(deck.Transform, false);
                card.Transform.Position = dealingStartPosition;

                var dest = new GameObject("Destination") { Tag = "Destination" };
                dest.Transform.SetParent(temp.Transform, false);
                var x = (cardsPadding + w) * c;
                var y = (cardsPadding + h) * r;
                dest.Transform.LocalPosition = new Vector3(x, y, 0);

                if (shadow)
                {
                    var sh = new GameObject("CardShadow") { Tag = "CardShadow" };
                    sh.AddComponent<SpriteRenderer>().Sprite = spriteCardShadow;
                    sh.GetComponent<SpriteRenderer>()!.SortingOrder = -2;
                    sh.Transform.SetParent(deck.Transform, false);
                    sh.Transform.Position = dealingStartPosition;
                }
                minX = MathF.Min(minX, x - w);
                minY = MathF.Min(minY, y - h);
                maxX = MathF.Max(maxX, x + w + shadowOffsetX);
                maxY = MathF.Max(maxY, y + h + shadowOffsetY);
            }

        float t = GameObject.Find("Table") is { } table ? table.Transform.LocalScale.X : 1f;
        // Scales the layout so that its right edge plus padding equals the table's X scale. With
        // two columns, a card width of 100 and the default padding and shadow offset, maxX is 104
        // + 100 + 4 = 208, so s = t / 212.
        float s = t / (maxX + cardsPadding);
        // The diagonals of the bounding rectangle cross at its centre. Moving temp back by the
        // scaled centre puts the middle of the layout where temp stood.
        var centre = LineIntersectionPoint(new Vector2(minX, maxY), new Vector2(maxX, minY), new Vector2(minX, minY), new Vector2(maxX, maxY));
        temp.Transform.Position -= new Vector3(s * centre.X, s * centre.Y, 0);
        deck.Transform.LocalScale = new Vector3(s);
        temp.Transform.LocalScale = new Vector3(s);
        shadOffsetX = s * shadowOffsetX;
        shadOffsetY = s * shadowOffsetY;
        _scale = s;
        DealCards();
    }

    /// <summary>The intersection of the line through ps1, pe1 with the line through ps2, pe2; (0, 0) when parallel.</summary>
    public static Vector2 LineIntersectionPoint(Vector2 ps1, Vector2 pe1, Vector2 ps2, Vector2 pe2)
    {
        // Each line is written as a·x + b·y = c and the two equations are solved by Cramer's rule.
        // delta is 0 for parallel lines, which would otherwise divide by zero.
        float a1 = pe1.Y - ps1.Y, b1 = ps1.X - pe1.X, c1 = a1 * ps1.X + b1 * ps1.Y;
        float a2 = pe2.Y - ps2.Y, b2 = ps2.X - pe2.X, c2 = a2 * ps2.X + b2 * ps2.Y;
        float delta = a1 * b2 - a2 * b1;
        if (delta == 0) return Vector2.Zero;
        return new Vector2((b2 * c1 - b1 * c2) / delta, (a1 * c2 - a2 * c1) / delta);
    }

    public void DealCards()
    {
        // a deal still running belongs to a deck that is gone
        StopRoutine(_deal);
        _deal = StartRoutine(dealCards());
    }

    private IEnumerator dealCards()
    {
        // The three lists are paired by index: card i and shadow i both go to destination i.
        // Without shadows the second list is empty and the length check skips it.
        var cards = GameObject.FindGameObjectsWithTag("Card");
        var shadows = GameObject.FindGameObjectsWithTag("CardShadow");
        var dests = GameObject.FindGameObjectsWithTag("Destination");
        for (int i = 0; i < cards.Length && i < dests.Length; i++)
        {
            float t = 0;
            Play(soundDealCard);
            var to = dests[i].Transform.Position;
            while (t < 1)
            {
                t += Time.Delta * dealTime;
                // t may overshoot on a long frame; the clamp makes the card and its shadow stop
                // exactly on their targets, which FindShadow relies on to match them.
                float u = MathF.Min(t, 1f);
                if (cards[i].Exists()) cards[i].Transform.Position = Vector3.Lerp(dealingStartPosition, to, u);
                if (i < shadows.Length && shadows[i].Exists())
                    shadows[i].Transform.Position = Vector3.Lerp(dealingStartPosition, to + new Vector3(shadOffsetX, shadOffsetY, 0), u);
                yield return null;
            }
            yield return null;
        }
        isDealing = false;
        yield return null;
    }

    protected override void Update()
    {
        if (LittleGame.BackPressed)
        {
            if (gameads.Exists() && gameads.ActiveSelf) CloseGameAds();
            else BackTOSelectGameScene();
            return;
        }
        if (isDealing || is_gameover) return;
        bool began = Input.GetMouseButtonDown(0);
        bool held = Input.GetMouseButton(0);
        // a turn still running (a mismatch turning back) holds input, so a turning card cannot be picked
        if ((!began && !held) || isTouching || _turning > 0 || uncoveredCards >= 2)
        {
            isTouching = false;
            return;
        }
        isTouching = true;
        if (Game.Shell.PlayerPrefsKey.IsMouseOverUI) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var hit = Physics2D.GetRayIntersection(cam.ScreenPointToRay(Input.PointerPosition));
        if (!hit || hit.Collider!.GetComponent<CardProperties>() is not { } card || card.Selected || card.Solved) return;
        UncoverCard(card.Transform);
    }

    /// <summary>Turns a card face up as the next card of the current attempt.</summary>
    public void UncoverCard(Transform card)
    {
        if (uncoveredCards >= 2 || card.GetComponent<CardProperties>() is not { } p) return;
        // The routine yields at least once before it compares the cards, so the entries set below
        // are in place by then.
        StartRoutine(uncoverCard(card, true));
        selectedCards[uncoveredCards] = card;
        p.Selected = true;
        uncoveredCards++;
    }

    private IEnumerator uncoverCard(Transform card, bool uncover)
    {
        _turning++;
        isUncovering = true;
        float t = 0;
        // Uncovering turns from 0 to 180 degrees and covering from 180 to 360, so a full cycle
        // ends where it began. At 90 and 270 the card is edge-on, which hides the swap of its
        // sides.
        float from = uncover ? 0 : 180, to = uncover ? 180 : 360, mid = uncover ? 90 : 270;
        Play(soundUncoverCard);
        var cardShadow = FindShadow(card);
        bool swapped = false;
        while (t < 1)
        {
            t += Time.Delta * uncoverTime;
            float a = from + (to - from) * MathF.Min(t, 1f);
            if (card.Exists()) card.Rotation = Rot.Euler(0, a, 0);
            if (cardShadow.Exists()) cardShadow.Rotation = Rot.Euler(0, a, 0);
            // the sides swap once the turn reaches its midpoint, however large the last step was
            if (!swapped && a >= mid)
            {
                swapped = true;
                if (card.Exists()) SwapSides(card);
            }
            yield return null;
        }

        // Only the turn of the second card judges the attempt. The first card's turn and both
        // covering turns skip this block, so an attempt costs one step, match or not.
        if (uncover && uncoveredCards == 2 && selectedCards[1] == card)
        {
            var first = selectedCards[0]?.GetComponent<CardProperties>();
            var second = selectedCards[1]?.GetComponent<CardProperties>();
            if (first != null && second != null)
            {
                if (first.Pair == second.Pair)
                {
                    Play(soundFoundPair);
                    first.Solved = second.Solved = true;
                }
                else
                {
                    Play(soundNoPair);
                    yield return new WaitSeconds(checkPairTime);
                    StartRoutine(uncoverCard(first.Transform, false));
                    StartRoutine(uncoverCard(second.Transform, false));
                }
                first.Selected = second.Selected = false;
            }
            totalMoves++;
            uncoveredCards = 0;
            step--;
            ShowSteps();
            yield return new WaitSeconds(0.1f);
        }

        // Tested before the step limit, so solving the deck on the last attempt still counts as
        // solved.
        if (IsSolved())
        {
            // Integer division: 2 or 3 pairs pay 2 coins, 7 pairs pay 4. They only join the run's
            // total here; EarnCoin pays them out.
            coin += pairCount / 2 + 1;
            Show(label_coin, coin);
            score += (maxstep - step + 1) * (10 * pairCount + 1);
            if (score > bestscore)
            {
                bestscore = score;
                Prefs.SetInt(BestScoreKey, bestscore);
            }
            Show(label_socre, score);
            Show(label_bestscore, bestscore);
            CreateDeck();
        }
        else if (step <= 0 && !is_gameover) GameOver();

        // Reached after CreateDeck as well, since the routine runs on the controller and outlives
        // the destroyed card. Without this step _turning would stay above 0 and block input for
        // good.
        _turning--;
        isUncovering = _turning > 0;
        yield return null;
    }

    private static void SwapSides(Transform card)
    {
        foreach (var child in card.Children)
            if (child.GetComponent<SpriteRenderer>() is { } sr) sr.SortingOrder = -sr.SortingOrder;
    }

    /// <summary>The card's shadow: the shadow placed at the card's position plus the offset (null when there is none).</summary>
    private Transform? FindShadow(Transform card)
    {
        // Shadows are not children of their cards, so they are matched by place. The tolerance is
        // half a sprite pixel in scaled units, far below the card spacing of (cardsPadding + w) ×
        // _scale, so a neighbour's shadow does not match.
        var want = card.Position + new Vector3(shadOffsetX, shadOffsetY, 0);
        float tolerance = ShadowMatchPixels * _scale;
        foreach (var s in GameObject.FindGameObjectsWithTag("CardShadow"))
            if (Vector3.Distance(s.Transform.Position, want) <= tolerance) return s.Transform;
        return null;
    }

    public bool IsSolved()
    {
        var cards = GameObject.FindGameObjectsWithTag("Card");
        // Without this check a scene with no cards would pass the loop and be paid as a solved
        // deck.
        if (cards.Length == 0) return false;
        foreach (var c in cards)
            if (c.GetComponent<CardProperties>() is not { Solved: true }) return false;
        return true;
    }

    /// <summary>
    /// Opens the ad panel first; the result panel follows from CloseGameAds. The coins are paid at
    /// once, so they are kept whether or not the run continues.
    /// </summary>
    public void GameOver()
    {
        is_gameover = true;
        GameOverCount++;
        gamemain?.SetActive(false);
        gameover?.SetActive(false);
        gameads?.SetActive(true);
        EarnCoin();
    }

    /// <summary>Pays the run's coins that have not been paid yet (a continued run pays only what it added).</summary>
    public void EarnCoin()
    {
        // A run that ends with 5 coins pays 5; if it is continued and reaches 8, the next game
        // over pays 8 - 5 = 3.
        LittleGame.EarnCoin(coin - PaidCoins);
        PaidCoins = coin;
    }

    public void ShowRewardedAd()
    {
        var m = MobileAdsManager.Instance;
        if (m.Exists() && m.isRewardedAdReady()) _claim.ShowVideo(ref videoAdTag, RewardTag);
    }

    /// <summary>
    /// Refills the attempts of the same deck: cards, score, coins and PaidCoins stay as they were,
    /// so play goes on from the pairs already solved.
    /// </summary>
    public void RewardContinueGame()
    {
        is_gameover = false;
        step = maxstep;
        ShowSteps();
        gamemain?.SetActive(true);
        gameover?.SetActive(false);
        gameads?.SetActive(false);
    }

    public void CloseGameAds()
    {
        gamemain?.SetActive(false);
        gameads?.SetActive(false);
        gameover?.SetActive(true);
        Show(label_youscore, score);
        Show(label_youcoin, coin);
    }

    public void BackTOSelectGameScene()
    {
        LittleGame.ShowAdInPlace();
        ExitLittleGame();
    }

    /// <summary>Loads "Games" at once, plain.</summary>
    public void ExitLittleGame()
    {
        SceneManager.LoadScene(MiniGameScenes.Menu);
    }

    public void Restart() => RestartGame();

    public void HandleShowResult(VideoShowResult result)
    {
        if (result == VideoShowResult.Finished) RewardContinueGame();
    }

    public void OnVideoAdReady(string placementId) { }
    public void OnVideoAdStarted(string placementId) { }
    public void OnVideoAdError(string message) { }

    /// <summary>
    /// The refill depends on what the claim makes of the stored tag and the result; ShowRewardedAd
    /// only starts the video and gives nothing itself.
    /// </summary>
    public void OnVideoAdFinished(string placementId, VideoShowResult result)
    {
        if (_claim.Finish(ref videoAdTag, RewardTag, result)) RewardContinueGame();
    }

    private void ShowSteps()
    {
        Show(label_step, step);
        // The cast avoids integer division, which would show 3 of 4 as 0; a maxstep of 0 empties
        // the bar instead of dividing by zero.
        if (slider_step.Exists()) slider_step.Value = maxstep > 0 ? step / (float)maxstep : 0f;
    }

    private void Play(AudioClip? clip)
    {
        if (clip != null && _audio.Exists()) _audio.PlayOneShot(clip);
    }

    private static void Show(UILabel? label, int value)
    {
        if (label.Exists()) label.Text = LittleGame.Number(value);
    }
}
