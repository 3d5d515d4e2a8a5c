using Game.Art.Pets;
using Host;
using Host.UI;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Art.Roster;

/// <summary>
/// The individual pets of each kind, numbered as the kit numbers them. The cat kind sells twelve cats (0–11) and has
/// kitten looks from 12 on, one per kitten born; other kinds keep the kit's own looks.
/// </summary>
public static class RosterLooks
{
    /// <summary>Cats for sale; kittens follow.</summary>
    public const int CatsForSale = 12;
    public const int KittenLooks = 8;

    private static readonly Lazy<PetLook[]> s_cats = new(BuildCats);

    public static int Count(PlayerType kind) => kind == PlayerType.Cat ? s_cats.Value.Length : PetSpecs.Get(kind).Looks.Length;

    /// <summary>Look <paramref name="individual"/> of a kind, or null beyond the roster.</summary>
    public static PetLook? Look(PlayerType kind, int individual)
    {
        var looks = kind == PlayerType.Cat ? s_cats.Value : PetSpecs.Get(kind).Looks;
        return individual >= 0 && individual < looks.Length ? looks[individual] : null;
    }

    private static Color C(string hex) => Color.Hex(hex);

    private static PetLook[] BuildCats()
    {
        var kit = PetSpecs.Get(PlayerType.Cat).Looks;
        var list = new List<PetLook>(kit.Take(4))
        {
            new("Calico", C("#F4EDE2"), C("#FFFFFF"), C("#D0823A"), Iris: C("#78C040"), Add: PetFeature.Spots),
            new("Black", C("#26242A"), C("#3A3840"), C("#141316"), Iris: C("#F0C030")),
            new("Cream", C("#F2D7A8"), C("#FFF3DE"), C("#D8A868"), Iris: C("#4A90E0"), Add: PetFeature.Stripes),
            new("Blue", C("#7A8AA6"), C("#C6CEDC"), C("#56637C"), Iris: C("#F0A030")),
            new("Tabby", C("#A88460"), C("#EADBC4"), C("#5E4630"), Iris: C("#78C040"), Add: PetFeature.Stripes),
            new("Snow", C("#FBFBF8"), C("#FFFFFF"), C("#E4E4E0"), Iris: C("#5AB4F0")),
            new("Chocolate", C("#6A4634"), C("#A07A60"), C("#48301F"), Iris: C("#E0C040"), Size: 1.05f),
            new("Lilac", C("#C8B8C8"), C("#F0E8F0"), C("#A090A4"), Iris: C("#E0A030"), Size: 0.95f),
        };
        // kittens: small, big-headed, in the colours their parents might give
        string[] names = ["Kitten Ginger", "Kitten Tuxedo", "Kitten Grey", "Kitten Snow", "Kitten Calico", "Kitten Cream", "Kitten Black", "Kitten Tabby"];
        int[] from = [0, 1, 2, 9, 4, 6, 5, 8];
        for (int i = 0; i < KittenLooks; i++)
            list.Add(list[from[i]] with { Name = names[i], Size = 0.72f, HeadScale = 1.24f, LegScale = 0.8f });
        return list.ToArray();
    }
}

/// <summary>A pet's picture for the widget kit: an icon of the menus' atlas in the pet's colours.</summary>
public sealed record PetPicture(string SpriteName, Color Fill, Color Mark)
{
    /// <summary>The picture of pet <paramref name="individual"/> of a kind (the kind's face in its coat colour).</summary>
    public static PetPicture? For(PlayerType kind, int individual) =>
        RosterLooks.Look(kind, individual) is { } l ? new PetPicture("PetFace", l.Main, l.Accent) : null;

    /// <summary>Paints a sprite with the picture.</summary>
    public void ApplyTo(UISprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        sprite.Atlas = Menu.MenuArt.Atlas;
        sprite.SpriteName = SpriteName;
        sprite.Color = Fill;
    }
}
