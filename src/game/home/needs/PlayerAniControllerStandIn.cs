/*
 * Holds the pet's kind, action number and mood number, and forwards the mood that
 * PlayerStateManager picks to the animator.
 */
using System.Globalization;
using Host;
using Host.Animation;

namespace Game.Home;

// Stand-in for the pet controller until its own branch lands; only the members the needs call.
public sealed class PlayerAniController : Behaviour
{
    public enum PlayerType
    {
        Husky = 0, RealDog = 1, BigCats = 2, Rabbits = 3, Koala = 4, Kids = 5, Lion = 6, Eagle = 7, Wolf = 8, Tiger = 9,
        Horse = 10, Cat = 11, Goat = 12, Fox = 13, Bull = 14, Bear = 15, Elephant = 16, Deer = 17, Raccoon = 18,
        Squirrel = 19, Panda = 20, Penguin = 21,
    }

    public PlayerType CurrentPlayerType;
    public Animator? playerAni;
    public int ActionNumber = 1;
    public int IDInt;

    public void SetIntID(int value)
    {
        // IDInt keeps the value even when there is no animator or it lacks the parameter.
        IDInt = value;
        if (playerAni.Exists() && playerAni.HasParameter("IDInt")) playerAni.SetInteger("IDInt", value);
    }

    public void ClickAniButton(string name)
    {
        // Text that is not a whole number leaves ActionNumber unchanged; "-3" sets it to -3.
        if (int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) ActionNumber = n;
    }
}
