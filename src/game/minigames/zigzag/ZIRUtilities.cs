using System.Numerics;
using Game.MiniGames;
using Host;
using Host.Audio;
using Host.Platform;
using Host.Rendering;
using Host.UI;

namespace Zigzag;

/// <summary>Keeps the world rotation it had on its first frame (labels that must not turn with the vehicle).</summary>
public sealed class ZIRLockRotation : Behaviour
{
    private Quaternion _rotation;

    protected override void Start() => _rotation = Transform.Rotation;

    protected override void LateUpdate() => Transform.Rotation = _rotation;
}

/// <summary>Removes its object a while after it was made.</summary>
public sealed class ZIRRemoveAfterTime : Behaviour
{
    public float removeAfter = 1;

    protected override void Start() => Destroy(GameObject, removeAfter);
}

/// <summary>Removes its object once the camera has gone <see cref="distance"/> past it along x.</summary>
public sealed class ZIRRemoveAfterDistance : Behaviour
{
    public float distance = 10;
    private Transform? _camera;

    protected override void Start() => _camera = GameObject.FindWithTag("MainCamera")?.Transform;

    protected override void Update()
    {
        if (_camera != null && Transform.Position.X < _camera.Position.X - distance) Destroy(GameObject);
    }
}

/// <summary>The start text for the device: a tap on phones, a click elsewhere.</summary>
public sealed class ZIRTextByPlatform : Behaviour
{
    public string computerText = "CLICK TO START";
    public string mobileText = "TAP TO START";
    public string consoleText = "PRESS 'A' TO START";

    protected override void Start()
    {
        var label = GetComponent<UILabel>();
        if (label != null) label.Text = Device.IsMobile ? mobileText : computerText;
    }
}

/// <summary>Button actions: open a link, load a scene, restart the active one.</summary>
public sealed class ZIRLoadLevel : Behaviour
{
    public void LoadURL(string urlName) => AppServices.OpenUrl(urlName);

    public void LoadLevel(string levelName)
    {
        Time.Scale = 1;
        SceneManager.LoadScene(levelName);
    }

    public void RestartLevel()
    {
        Time.Scale = 1;
        LittleGame.Restart();
    }
}

/// <summary>Plays a random clip of a list (or a chosen one) on the source of the object with a tag.</summary>
public sealed class ZIRPlaySound : Behaviour
{
    public AudioClip[] audioList = [];
    public string audioSourceTag = "";
    public bool playOnStart;

    protected override void Start()
    {
        if (playOnStart) PlaySound();
    }

    public void PlaySound()
    {
        if (audioList.Length > 0) PlaySound(Rand.Range(0, audioList.Length));
    }

    public void PlaySound(int index)
    {
        if (audioSourceTag.Length == 0 || index < 0 || index >= audioList.Length) return;
        GameObject.FindWithTag(audioSourceTag)?.GetComponent<AudioSource>()?.PlayOneShot(audioList[index]);
    }
}

/// <summary>The game's sound on/off button.</summary>
public sealed class ZIRToggleSound : SoundToggle { }

/// <summary>Random rotation, scale and colour on the first frame.</summary>
public sealed class ZIRRandomizeTransform : Behaviour
{
    public Vector2 rotationRangeX, rotationRangeY, rotationRangeZ;
    public Vector2 scaleRangeX = Vector2.One, scaleRangeY = Vector2.One, scaleRangeZ = Vector2.One;
    public bool uniformScale;
    public Color[] colorList = [];

    protected override void Start()
    {
        Transform.LocalRotation = Rot.Euler(PropLooks.In(rotationRangeX), PropLooks.In(rotationRangeY), PropLooks.In(rotationRangeZ));
        if (uniformScale) scaleRangeY = scaleRangeZ = scaleRangeX;
        Transform.LocalScale = new Vector3(PropLooks.In(scaleRangeX), PropLooks.In(scaleRangeY), PropLooks.In(scaleRangeZ));
        if (colorList.Length == 0) return;
        PropLooks.PaintMeshes(GameObject, colorList[Rand.Range(0, colorList.Length)]);
    }
}

/// <summary>
/// The vehicle shop: the road-crossing shop's rules with its own money ("Money", shown with "$") and its own key
/// for the chosen vehicle.
/// </summary>
public sealed class ZIRShop : Behaviour
{
    public int moneyLeft;
    public string moneyKeyName = "Money";
    public string moneyTextSuffix = "$";
    public UILabel? moneyText;
    public Types.ShopItem[] shopItems = [];
    public int currentItem;
    public string prefsKeyName = "CurrentPlayer";
    public Color unselectedColor = new(0.6f, 0.6f, 0.6f, 1);
    public Color selectedColor = new(1, 1, 1, 1);
    public Color errorColor = new(1, 0, 0, 1);

    protected override void Start()
    {
        moneyLeft = Prefs.GetInt(moneyKeyName, moneyLeft);
        ShowMoney();
        currentItem = Prefs.GetInt(prefsKeyName, currentItem);
        UpdateItems();
    }

    private void ShowMoney()
    {
        if (moneyText != null) moneyText.Text = moneyLeft.ToString(System.Globalization.CultureInfo.InvariantCulture) + moneyTextSuffix;
    }

    public void UpdateItems()
    {
        for (int i = 0; i < shopItems.Length; i++)
        {
            var item = shopItems[i];
            item.lockState = Prefs.GetInt(item.prefsKeyName, item.lockState);
            if (item.itemButton == null) continue;
            MiniGameUI.Tint(item.itemButton, unselectedColor);
            var price = item.itemButton.Transform.FindDeep("TextPrice")?.GameObject;
            if (item.lockState <= 0)
            {
                price?.SetActive(true);
                if (price?.GetComponent<UILabel>() is { } label) label.Text = item.costToUnlock.ToString(System.Globalization.CultureInfo.InvariantCulture) + moneyTextSuffix;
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
            if (moneyLeft < item.costToUnlock)
            {
                UpdateItems();
                return;
            }
            item.lockState = 1;
            Prefs.SetInt(item.prefsKeyName, 1);
            moneyLeft -= item.costToUnlock;
            Prefs.SetInt(moneyKeyName, moneyLeft);
            ShowMoney();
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

/// <summary>Greys out a button that offers a rewarded video while no video is ready to be shown.</summary>
public sealed class VideoReadyButton : Behaviour
{
    protected override void Update()
    {
        var button = GetComponent<UIButton>();
        if (button == null) return;
        var ads = Game.Ads.MobileAdsManager.Instance;
        bool ready = ads != null && ads.isRewardedAdReady();
        if (button.Interactable != ready) button.Interactable = ready;
    }
}
