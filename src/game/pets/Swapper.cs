using System.Globalization;
using Game.Shell;
using Host;
using Host.Animation;
using Host.Audio;
using Host.UI;

namespace Game.Pets;

/// <summary>
/// One character's wardrobe: which variant of each clothes type is worn and owned (saved under the prefix
/// <see cref="SavePath"/>), what is on display while the player edits a type, and buying.
/// </summary>
public sealed class Swapper : Behaviour
{
    public bool IsOutDoor;
    public List<ClothSystem> Cloths = new();
    public GameObject? ConfirmButton, BuyButton;
    public UILabel? CoinLabel;
    public string SavePath = "";
    public SelectPlayer? SelectSet;
    public Animator? PlayerAni;
    public AudioClip? JumpSound;
    public int CurrentClothesType;
    public int CurrentIndex;

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);
    /// <summary>Save key of the worn variant of a type (-1: none).</summary>
    public string WornKey(int type) => SavePath + Cloths[type].name;
    /// <summary>Save key of the ownership of variant <paramref name="index"/>.</summary>
    public string OwnedKey(int type, int index) => SavePath + Cloths[type].name + I(index);
    public string UnlockKey(int type) => SavePath + "Unlock" + Cloths[type].name;
    public string FirstLoadKey => "FirstLoad" + SavePath;

    protected override void Awake()
    {
        if (Prefs.GetInt(FirstLoadKey, 0) == 0)
        {
            for (int t = 0; t < Cloths.Count; t++)
            {
                if (Cloths[t].defaultShow)
                {
                    Prefs.SetInt(WornKey(t), 0);
                    Prefs.SetInt(OwnedKey(t, 0), 0);
                }
                else
                {
                    Prefs.SetInt(WornKey(t), -1);
                    bool free = GetClothInfo(Cloths[t].clothItems, 0)?.price == 0;
                    Prefs.SetInt(OwnedKey(t, 0), free ? -1 : 0);
                }
            }
            Prefs.SetInt(FirstLoadKey, 1);
        }
        if (IsOutDoor) Begin();
    }

    protected override void OnEnable()
    {
        // an outfit hidden while the character was away comes back
        if (IsOutDoor) Begin();
    }

    /// <summary>Shows the saved outfit.</summary>
    public void Begin()
    {
        for (int t = 0; t < Cloths.Count; t++)
        {
            int w = Prefs.GetInt(WornKey(t), 0);
            if (w != -1)
            {
                SetClothesVisible(t, w);
                continue;
            }
            HideAll(t);
            foreach (int h in Cloths[t].hideCloth)
            {
                if (!Valid(h)) continue;
                int hw = Prefs.GetInt(WornKey(h), 0);
                SetClothesVisible(h, hw < 0 ? 0 : hw);
            }
        }
        CurrentIndex = 0;
    }

    public void Jump()
    {
        if (PlayerAni.Exists()) PlayerAni.SetTrigger("EnterGame");
    }

    /// <summary>Opens a clothes type for editing: shows its worn variant (or the first) and the buttons that fit.</summary>
    public void Init(int ClothesType)
    {
        if (!Valid(ClothesType)) { Log.Warning("Swapper: no clothes type " + I(ClothesType)); return; }
        CurrentClothesType = ClothesType;
        CurrentIndex = Prefs.GetInt(WornKey(ClothesType), -1);
        if (CurrentIndex == -1)
        {
            CurrentIndex = 0;
            if (SelectSet.Exists()) SelectSet.ChangeSliderStatus(false);
        }
        else if (SelectSet.Exists()) SelectSet.ChangeSliderStatus(true);
        SetClothesVisible(CurrentClothesType, CurrentIndex);
        UpdateRelateCloth(CurrentClothesType);
        SetUIState();
    }

    public void ChangePrevious() => Step(-1);
    public void ChangeNext() => Step(1);

    private void Step(int delta)
    {
        if (!Valid(CurrentClothesType)) return;
        int n = Math.Max(1, Cloths[CurrentClothesType].allNum);
        CurrentIndex = ((CurrentIndex + delta) % n + n) % n;
        SetClothesVisible(CurrentClothesType, CurrentIndex);
        SetUIState();
    }

    /// <summary>Wears the variant on display.</summary>
    public void ClickConfirm()
    {
        if (!Valid(CurrentClothesType)) return;
        var c = Cloths[CurrentClothesType];
        Prefs.SetInt(WornKey(CurrentClothesType), CurrentIndex);
        foreach (int s in c.showCloth)
            if (Valid(s) && Prefs.GetInt(WornKey(s), 0) == -1) Prefs.SetInt(WornKey(s), 0);
        foreach (int h in c.hideCloth)
            if (Valid(h)) Prefs.SetInt(WornKey(h), -1);
    }

    /// <summary>Returns the type to its default look.</summary>
    public void ClickDefault()
    {
        if (!Valid(CurrentClothesType)) return;
        var c = Cloths[CurrentClothesType];
        Prefs.SetInt(WornKey(CurrentClothesType), -1);
        foreach (int s in c.showCloth)
            if (Valid(s)) Prefs.SetInt(WornKey(s), -1);
        if (c.hideCloth.Count == 0) Prefs.SetInt(WornKey(CurrentClothesType), 0);
        else
            foreach (int h in c.hideCloth)
                if (Valid(h) && Prefs.GetInt(WornKey(h), 0) == -1) Prefs.SetInt(WornKey(h), 0);
    }

    /// <summary>Buys the variant on display and wears it; too few coins asks the selection screen for more.</summary>
    public void ClickBuy(int tag)
    {
        if (!Valid(CurrentClothesType)) return;
        int price = GetClothInfo(Cloths[CurrentClothesType].clothItems, CurrentIndex)?.price ?? 0;
        if (PlayerPrefsKey.GetGameCoins() < price)
        {
            if (SelectSet.Exists()) SelectSet.ShowAddCoin();
            return;
        }
        Prefs.SetInt(OwnedKey(CurrentClothesType, CurrentIndex), 1);
        Prefs.SetInt(WornKey(CurrentClothesType), CurrentIndex);
        Prefs.SetInt(UnlockKey(CurrentClothesType), Prefs.GetInt(UnlockKey(CurrentClothesType), 0) + 1);
        PlayerPrefsKey.AddGameCoins(-price);
        SetUIState();
    }

    /// <summary>Shows flat variant <paramref name="index"/> of a type (an index beyond its variants shows nothing).</summary>
    public void SetClothesVisible(int type, int index)
    {
        if (Valid(type)) ChangeItem(Cloths[type].clothItems, index);
    }

    public void ChangeItem(List<ClothItem> items, int index)
    {
        int first = 0;
        bool found = false;
        foreach (var item in items)
        {
            if (item.obj.Exists()) item.obj.SetActive(false);
            int count = item.clothInfos.Count;
            if (!found && index >= first && index < first + count)
            {
                found = true;
                var info = item.clothInfos[index - first];
                if (item.obj.Exists()) item.obj.SetActive(true);
                if (item.renderer.Exists()) item.renderer.SetSharedMaterial(item.materialsId, info.material);
                foreach (var o in item.objs)
                    if (o.Exists() && o.GetComponent<Host.Rendering.Renderer>() is { } r) r.SetSharedMaterial(item.materialsId, info.material);
            }
            first += count;
        }
    }

    /// <summary>Flat variant <paramref name="index"/>; beyond the variants, the first variant of the first garment.</summary>
    public ClothInfo? GetClothInfo(List<ClothItem> items, int index)
    {
        int first = 0;
        foreach (var item in items)
        {
            if (index >= first && index < first + item.clothInfos.Count) return item.clothInfos[index - first];
            first += item.clothInfos.Count;
        }
        return items.Count > 0 && items[0].clothInfos.Count > 0 ? items[0].clothInfos[0] : null;
    }

    /// <summary>Hides the types this one hides and shows those worn with it.</summary>
    public void UpdateRelateCloth(int clothType)
    {
        if (!Valid(clothType)) return;
        var c = Cloths[clothType];
        foreach (int h in c.hideCloth)
            if (Valid(h)) HideAll(h);
        foreach (int s in c.showCloth)
        {
            if (!Valid(s)) continue;
            int w = Prefs.GetInt(WornKey(s), 0);
            SetClothesVisible(s, w == -1 ? 0 : w);
        }
    }

    /// <summary>Price and buttons of the variant on display; a free variant becomes owned when first shown.</summary>
    public void SetUIState()
    {
        if (!Valid(CurrentClothesType)) return;
        var info = GetClothInfo(Cloths[CurrentClothesType].clothItems, CurrentIndex);
        int price = info?.price ?? 0;
        if (CoinLabel.Exists()) CoinLabel.Text = I(price);
        string key = OwnedKey(CurrentClothesType, CurrentIndex);
        int state = Prefs.GetInt(key, 0);
        if (state == 0 && price == 0)
        {
            state = 1;
            Prefs.SetInt(key, 1);
        }
        UpdateUIState(state);
    }

    public void UpdateUIState(int state)
    {
        bool owned = state != 0;
        if (ConfirmButton.Exists()) ConfirmButton.SetActive(owned);
        if (BuyButton.Exists()) BuyButton.SetActive(!owned);
    }

    /// <summary>The clothes name of the variant on display (for the wardrobe's caption).</summary>
    public string CurrentClothName => Valid(CurrentClothesType) ? GetClothInfo(Cloths[CurrentClothesType].clothItems, CurrentIndex)?.clothName ?? "" : "";

    /// <summary>Shows the saved state of one type (and of the types it hides) without changing what is on display for editing.</summary>
    public void ShowWorn(int type)
    {
        if (!Valid(type)) return;
        int w = Prefs.GetInt(WornKey(type), 0);
        if (w >= 0)
        {
            SetClothesVisible(type, w);
            UpdateRelateCloth(type);
            return;
        }
        HideAll(type);
        foreach (int h in Cloths[type].hideCloth)
        {
            if (!Valid(h)) continue;
            int hw = Prefs.GetInt(WornKey(h), 0);
            SetClothesVisible(h, hw < 0 ? 0 : hw);
        }
    }

    private bool Valid(int type) => type >= 0 && type < Cloths.Count;

    private void HideAll(int type)
    {
        foreach (var item in Cloths[type].clothItems)
            if (item.obj.Exists()) item.obj.SetActive(false);
    }
}
