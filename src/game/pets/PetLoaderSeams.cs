using Host;
using Host.Rendering;

namespace Game.Pets;

/// <summary>A scene facility that follows the pet: the sky and weather manager, the ambient-sound manager.</summary>
public interface IPetFollower
{
    /// <summary>The pet the facility follows (set by the pet loaders).</summary>
    GameObject? Player { get; set; }
    /// <summary>The facility's own scene object (the ambient-sound manager is activated once it has its pet).</summary>
    GameObject GameObject { get; }
}

/// <summary>A HUD navigation component on an outdoor pet: it needs the scene's player camera.</summary>
public interface IHudNavigation
{
    Camera? playerCamera { get; set; }
}

/// <summary>The weather panel of the outdoor screens: it hides the joystick deck while it is open.</summary>
public interface IJoyDeckOwner
{
    GameObject? Panel_JoyDeck { get; set; }
    GameObject? Panel_JoyDeck1 { get; set; }
}
