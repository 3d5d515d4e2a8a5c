/*
 * Runs one breeding at a time, from choosing two parents to the kitten's birth. The chosen pair
 * lives in iscoupling, while the running flag, end time and parents are kept in Prefs so they
 * outlast the session. SelectCat fills the pair, SureCoupling asks for confirmation and
 * StartCoupling saves it. No timer runs here: a finished breeding is noticed when
 * ShowCouplingPanel is called, unless TimeCrunch ends it earlier for coins. Both ways lead through
 * Born, and HideBornPanel then reveals the kitten's row.
 */
using System.Globalization;
using Game.Shell;
using Host;
using Host.UI;

namespace Game.Pets;

/// <summary>
/// Breeding in the cat store: two owned cats are chosen as parents; 12 hours later (or at once for
/// <see cref="TimeCrunchCoins"/> coins) a kitten is born as the next pet number from 12 on, owned at once. The running
/// breeding is saved and survives restarts.
/// </summary>
public sealed class AnimalCoupling : Behaviour
{
    public const int FirstKitten = 12;
    public const int TimeCrunchCoins = 400;
    public const double CouplingHours = 12;
    public const string IsCouplingKey = "IsCoupling", NextCouplingTimeKey = "NextCouplingTime", BornKittenTagKey = "BornKittenTag", CatStatePrefix = "CatState";
    /// <summary>Prefix of the cat pictures; the pet number follows.</summary>
    public const string CatPicturePrefix = "Cat_";

    public GameObject? mainPanel, catCouplingPanel, KittenBornPanel, TimeCrunchPanel, VideoPanel, sureCouplingPanel, couplingPanel, downPanel;
    public UIProgressBar? progressBar;
    public UISprite?[] couplingCats = new UISprite?[2];
    public UISprite?[] bornCats = new UISprite?[2];
    public UISprite? bornKitten;
    public GameObject?[] cancelCatButton = new GameObject?[2];
    public List<GameObject> catsItem = new();
    public List<GameObject> couplingLove = new();
    /// <summary>
    /// Pet numbers of the two parents by slot. -1 marks a free slot, since 0 is a valid pet number.
    /// </summary>
    public int[] iscoupling = [-1, -1];
    public UIGrid? selectGrid, couplingGrid;
    public GameObject? couplingButton;
    public List<DogStoreItem> Kittens = new();

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Read from Prefs on every use, so a change to the key takes effect at once, even within the
    /// same method.
    /// </summary>
    private static bool Running => Prefs.GetInt(IsCouplingKey, 0) == 1;

    protected override void Awake() => iscoupling = [-1, -1];

    public void ShowCouplingPanel()
    {
        SetActive(mainPanel, false);
        for (int i = 0; i < catsItem.Count; i++)
        {
            // Selection marks are saved but the slots are not, so a mark can outlive its slot.
            // Left in place, it would make the first tap on that cat merely clear the mark instead
            // of choosing the cat.
            Prefs.SetInt(CatStatePrefix + I(i), 0);
            SetActive(catsItem[i], PetRoster.State(i) != PetRoster.Locked);
        }
        couplingGrid?.Reposition();
        foreach (var b in cancelCatButton) SetActive(b, !Running);

        if (!Running)
        {
            SetActive(catCouplingPanel, true);
            SetActive(downPanel, true);
            SetActive(couplingButton, false);
            SetActive(sureCouplingPanel, false);
            SetActive(couplingPanel, false);
            return;
        }
        SetActive(couplingButton, false);
        SetActive(downPanel, false);
        SetActive(sureCouplingPanel, false);
        SetActive(couplingPanel, true);
        // After a restart the slots hold -1, so the parents of the running breeding come from
        // Prefs.
        iscoupling[0] = Prefs.GetInt("IsCoupling0", -1);
        iscoupling[1] = Prefs.GetInt("IsCoupling1", -1);

        DateTime now = LocalClock.Now;
        DateTime end = NextCouplingTime(now);
        if (now >= end)
        {
            // The flag drops first so that opening the panel again does not bear a second kitten.
            // The parents' pictures must be drawn before the slots are emptied below.
            Prefs.SetInt(IsCouplingKey, 0);
            ShowParents(bornCats);
            SetActive(KittenBornPanel, true);
            Born();
            // the panel starts over so new parents can be chosen; the saved parents stay until the next breeding
            SetActive(catCouplingPanel, false);
            DelectCouplingCat(1);
            DelectCouplingCat(0);
            return;
        }
        SetActive(catCouplingPanel, true);
        ShowParents(couplingCats);
        int h = (end - now).Hours;
        // x is the share still to wait, in whole percent because the division is on integers. With
        // 5 full hours left, 500 / 12 gives 41, so x is 0.41 and the bar stands at 0.59. Minutes
        // are dropped, so the bar moves in hourly steps and is full during the last hour.
        float x = h * 100 / 12 * 0.01f;
        int steps = progressBar.Exists() ? progressBar.NumberOfSteps : 0;
        // the share waited is a whole percentage, logged as such
        Log.Info("h = " + I(h) + "   progressBar.numberOfSteps = " + I(steps) + "          " + x.ToString("0.##", CultureInfo.InvariantCulture));
        if (progressBar.Exists()) progressBar.Value = 1f - x;
    }

    /// <summary>The saved end of the running breeding; an unreadable text counts as <paramref name="now"/>.</summary>
    private static DateTime NextCouplingTime(DateTime now)
    {
        string text = Prefs.GetString(NextCouplingTimeKey, DateText.Format(now));
        if (DateText.TryParse(text, out var end)) return end;
        Log.Warning("AnimalCoupling: unreadable NextCouplingTime '" + text + "', taken as now");
        // The caller tests now >= end, so returning now ends the breeding with a birth instead of
        // leaving it stuck.
        return now;
    }

    private void ShowParents(UISprite?[] slots)
    {
        for (int s = 0; s < 2 && s < slots.Length; s++)
            if (slots[s].Exists())
            {
                slots[s]!.GameObject.SetActive(iscoupling[s] >= 0);
                if (iscoupling[s] >= 0) PetPictures.Apply(slots[s]!, iscoupling[s]);
            }
    }

    private void Born()
    {
        // k is the number of kittens born before this one. The first birth has k = 0, makes pet 12
        // owned and stores 1; the next makes pet 13.
        int k = Prefs.GetInt(BornKittenTagKey, 0);
        Prefs.SetInt(BornKittenTagKey, k + 1);
        Prefs.SetInt(PetRoster.StateKey(FirstKitten + k), PetRoster.Owned);
        if (bornKitten.Exists()) PetPictures.Apply(bornKitten, FirstKitten + k);
    }

    public void SelectCat(string tag)
    {
        if (!int.TryParse(tag, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return;
        // A mark of 2 means the cat is already chosen, so a second tap takes it back. If no slot
        // holds it, only the stale mark is cleared.
        if (Prefs.GetInt(CatStatePrefix + I(n), 0) == 2)
        {
            int slot = Array.IndexOf(iscoupling, n);
            if (slot >= 0) DelectCouplingCat(slot);
            else Prefs.SetInt(CatStatePrefix + I(n), 0);
        }
        else if (iscoupling[0] == -1 || iscoupling[1] == -1)
        {
            // Slot 0 is filled first. With both slots taken this branch is not reached, so tapping
            // a third cat changes nothing.
            int slot = iscoupling[0] == -1 ? 0 : 1;
            iscoupling[slot] = n;
            if (couplingCats[slot].Exists())
            {
                couplingCats[slot]!.GameObject.SetActive(true);
                PetPictures.Apply(couplingCats[slot]!, n);
            }
            Prefs.SetInt(CatStatePrefix + I(n), 2);
            if (n >= 0 && n < couplingLove.Count) SetActive(couplingLove[n], true);
        }
        SetActive(couplingButton, iscoupling[0] != -1 && iscoupling[1] != -1);
    }

    public void CancelSelectCat(string tag)
    {
        // Here the tag is a slot, 0 or 1, and not a pet number as in SelectCat.
        if (!int.TryParse(tag, NumberStyles.Integer, CultureInfo.InvariantCulture, out int slot) || slot is < 0 or > 1) return;
        if (iscoupling[slot] == -1) return;
        DelectCouplingCat(slot);
        SetActive(couplingButton, false);
    }

    /// <summary>
    /// Frees a slot and undoes what SelectCat did for its cat. An empty slot returns early, so
    /// repeated calls do no harm. The parents saved in Prefs and the coupling button are left to
    /// the callers.
    /// </summary>
    public void DelectCouplingCat(int tag)
    {
        if (tag is < 0 or > 1 || iscoupling[tag] == -1) return;
        int n = iscoupling[tag];
        if (couplingCats[tag].Exists()) couplingCats[tag]!.GameObject.SetActive(false);
        if (n >= 0 && n < couplingLove.Count) SetActive(couplingLove[n], false);
        Prefs.SetInt(CatStatePrefix + I(n), 0);
        iscoupling[tag] = -1;
    }

    /// <summary>
    /// Only swaps the panels for the confirmation step; nothing is saved until StartCoupling, so
    /// CancelCoupling just has to swap them back.
    /// </summary>
    public void SureCoupling()
    {
        SetActive(couplingButton, false);
        SetActive(downPanel, false);
        SetActive(sureCouplingPanel, true);
        foreach (var b in cancelCatButton) SetActive(b, false);
    }

    public void CancelCoupling()
    {
        SetActive(couplingButton, true);
        SetActive(downPanel, true);
        SetActive(sureCouplingPanel, false);
        foreach (var b in cancelCatButton) SetActive(b, true);
    }

    public void StartCoupling()
    {
        SetActive(couplingPanel, true);
        SetActive(sureCouplingPanel, false);
        Prefs.SetInt(IsCouplingKey, 1);
        if (progressBar.Exists()) progressBar.Value = 0f;
        // The end is saved as a clock time rather than a countdown, so waiting goes on while the
        // game is closed: a start at 20:00 ends at 08:00 the next day.
        Prefs.SetString(NextCouplingTimeKey, DateText.Format(LocalClock.Now.AddHours(CouplingHours)));
        Prefs.SetInt("IsCoupling0", iscoupling[0]);
        Prefs.SetInt("IsCoupling1", iscoupling[1]);
    }

    public void CloseCoupling()
    {
        // An unconfirmed choice is dropped on closing, while the parents of a running breeding
        // keep their slots.
        if (!Running)
        {
            DelectCouplingCat(1);
            DelectCouplingCat(0);
        }
        SetActive(catCouplingPanel, false);
        SetActive(mainPanel, true);
    }

    public void ShowTimeCrunch() => SetActive(TimeCrunchPanel, true);
    public void HideTimeCrunch() => SetActive(TimeCrunchPanel, false);

    public void TimeCrunch()
    {
        // Exactly 400 coins is enough. With 399 the video panel opens and neither coins nor
        // breeding change.
        if (PlayerPrefsKey.GetGameCoins() < TimeCrunchCoins)
        {
            SetActive(VideoPanel, true);
            return;
        }
        PlayerPrefsKey.AddGameCoins(-TimeCrunchCoins);
        Prefs.SetInt(IsCouplingKey, 0);
        // Must come before the slots are emptied at the end, as the pictures are drawn from
        // iscoupling.
        ShowParents(bornCats);
        Born();
        Prefs.SetInt("IsCoupling0", -1);
        Prefs.SetInt("IsCoupling1", -1);
        SetActive(catCouplingPanel, false);
        SetActive(TimeCrunchPanel, false);
        SetActive(KittenBornPanel, true);
        DelectCouplingCat(1);
        DelectCouplingCat(0);
    }

    public void HideBornPanel()
    {
        SetActive(KittenBornPanel, false);
        SetActive(mainPanel, true);
        // Row i belongs to pet 12 + i, so the order of Kittens must follow the order of birth.
        for (int i = 0; i < Kittens.Count; i++)
        {
            if (!Kittens[i].Exists()) continue;
            // a row shows once its kitten is born
            if (PetRoster.State(FirstKitten + i) != PetRoster.Locked) Kittens[i].GameObject.SetActive(true);
            // A state that was never saved reads as 1 here, so such a row is refreshed too.
            if (Prefs.GetInt(PetRoster.StateKey(FirstKitten + i), 1) == 1) Kittens[i].UpdataUIState();
        }
        selectGrid?.Reposition();
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go.Exists()) go.SetActive(on);
    }
}
