/*
 * Sells and selects playable characters against the saved coin total. Start loads the coins and
 * the stored choice, then UpdateItems repaints the buttons from each item's lock state, where zero
 * or less means locked and anything above means owned. BuyItem pays for a locked item or simply
 * picks an owned one, stores the choice and repaints. coinsLeft is a copy of the saved total, so a
 * purchase has to change both.
 */
using Game.MiniGames;
using Game.Shell;
using Host;
using Host.UI;

namespace RoadCrossing;

/// <summary>
/// The character shop: item i is character i of the controller. Items are bought with the saved coin total and
/// the chosen one is stored under "CurrentPlayer", which the controller reads on its first frame.
/// </summary>
public sealed class RCGShop : Behaviour
{
    public int coinsLeft;
    public UILabel? coinsText;
    public Types.ShopItem[] shopItems = [];
    public int currentItem;
    public string prefsKeyName = "CurrentPlayer";
    public Color unselectedColor = new(0.6f, 0.6f, 0.6f, 1);
    public Color selectedColor = new(1, 1, 1, 1);
    public Color errorColor = new(1, 0, 0, 1);

    protected override void Start()
    {
        coinsLeft = PlayerPrefsKey.GetGameCoins();
        ShowCoins();
        // The field's own value is the fallback, so the configured character stays chosen until a
        // choice has been stored.
        currentItem = Prefs.GetInt(prefsKeyName, currentItem);
        UpdateItems();
    }

    private void ShowCoins()
    {
        if (coinsText != null) coinsText.Text = coinsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void UpdateItems()
    {
        for (int i = 0; i < shopItems.Length; i++)
        {
            var item = shopItems[i];
            // The saved state wins over the configured one. BuyItem writes under the same key, so
            // items that share a key unlock together.
            item.lockState = Prefs.GetInt(item.prefsKeyName, item.lockState);
            if (item.itemButton == null) continue;
            MiniGameUI.Tint(item.itemButton, unselectedColor);
            var price = item.itemButton.Transform.FindDeep("TextPrice")?.GameObject;
            if (item.lockState <= 0)
            {
                if (price != null)
                {
                    price.SetActive(true);
                    if (price.GetComponent<UILabel>() is { } label) label.Text = item.costToUnlock.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
            }
            else
            {
                price?.SetActive(false);
                if (i == currentItem) MiniGameUI.Tint(item.itemButton, selectedColor);
            }
        }
    }

    public void BuyItem(int itemNumber)
    {
        if (itemNumber < 0 || itemNumber >= shopItems.Length) return;
        var item = shopItems[itemNumber];
        if (item.lockState <= 0)
        {
            // With 80 coins left and a price of 100 the method stops here: nothing is spent or
            // stored, and the earlier choice stays.
            if (coinsLeft < item.costToUnlock)
            {
                UpdateItems();
                return;
            }
            item.lockState = 1;
            Prefs.SetInt(item.prefsKeyName, 1);
            coinsLeft -= item.costToUnlock;
            ShowCoins();
            PlayerPrefsKey.AddGameCoins(-item.costToUnlock);
        }
        currentItem = itemNumber;
        Prefs.SetInt(prefsKeyName, itemNumber);
        UpdateItems();
    }

    public void SelectItem(int itemNumber)
    {
        currentItem = itemNumber;
        Prefs.SetInt(prefsKeyName, itemNumber);
    }
}
