using System.Globalization;
using Game.Art.Roster;
using Host;
using Host.UI;

namespace Game.Pets;

/// <summary>Puts the picture "Cat_" + pet number on a sprite (a missing picture leaves the sprite as it was).</summary>
public static class PetPictures
{
    public static void Apply(UISprite sprite, int petNumber)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var pic = Resources.Load<PetPicture>(AnimalCoupling.CatPicturePrefix + petNumber.ToString(CultureInfo.InvariantCulture));
        pic?.ApplyTo(sprite);
    }
}
