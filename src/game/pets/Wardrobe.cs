using Host;
using Host.Rendering;

namespace Game.Pets;

/// <summary>One clothes type of a character's wardrobe; <c>name</c> is part of its save keys.</summary>
[Serializable]
public sealed class ClothSystem
{
    public string name = "";
    /// <summary>Number of variants across all garments of the type.</summary>
    public int allNum;
    /// <summary>Worn from the start.</summary>
    public bool defaultShow;
    public List<ClothItem> clothItems = new();
    /// <summary>Indices of the clothes types hidden while this type is worn.</summary>
    public List<int> hideCloth = new();
    /// <summary>Indices of the clothes types shown together with this type.</summary>
    public List<int> showCloth = new();
}

/// <summary>One garment model: its object, the objects that take the same material, and its variants.</summary>
[Serializable]
public sealed class ClothItem
{
    public GameObject? obj;
    public List<GameObject> objs = new();
    public Renderer? renderer;
    /// <summary>Which material slot of <see cref="renderer"/> a variant replaces.</summary>
    public int materialsId;
    public List<ClothInfo> clothInfos = new();
}

/// <summary>One variant of a garment: its material, name and price in coins (0 is free).</summary>
[Serializable]
public sealed class ClothInfo
{
    public Material? material;
    public string clothName = "";
    public int price;
}

/// <summary>The save keys of the pet roster, shared by the store, the wardrobe, breeding and the loaders.</summary>
public static class PetRoster
{
    public const string CurrentDogKey = "CurrentDog";
    public const string StateDogPrefix = "StateDog_";
    public const int Locked = 0, Owned = 1, Current = 2;

    public static int CurrentDog => Prefs.GetInt(CurrentDogKey, 0);
    public static string StateKey(int n) => StateDogPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static int State(int n) => Prefs.GetInt(StateKey(n), Locked);

    /// <summary>Makes <paramref name="n"/> the one current pet: the previous current pet drops back to owned.</summary>
    public static void MakeCurrent(int n)
    {
        int old = Prefs.GetInt(CurrentDogKey, n);
        if (old != n) Prefs.SetInt(StateKey(old), Owned);
        Prefs.SetInt(StateKey(n), Current);
        Prefs.SetInt(CurrentDogKey, n);
    }
}
