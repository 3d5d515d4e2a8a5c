using Host;

namespace Zigzag.Types;

/// <summary>A pick-up kind of the road and its weight.</summary>
public sealed class ItemDrop
{
    public GameObject? droppedObject;
    public int dropChance = 1;
}

/// <summary>What a touchable object sends to the object found by a tag.</summary>
public sealed class TouchFunction
{
    public string functionName = "";
    public string targetTag = "";
    public float functionParameter;
}

/// <summary>One vehicle of the shop: its button (child "TextPrice"), lock state, price and unlock key.</summary>
public sealed class ShopItem
{
    public GameObject? itemButton;
    public int lockState;
    public int costToUnlock = 10000;
    public string prefsKeyName = "Van1Unlock";
}
