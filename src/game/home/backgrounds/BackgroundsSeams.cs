using Host;

namespace Game.Home.Backgrounds;

// What the background chooser offers the other features. The home scene's builder wires these.

/// <summary>Told each time the chooser puts a (new) background into the scene, e.g. to bake the floor's navigation again.</summary>
public interface IBackgroundChanged
{
    void BackgroundChanged(GameObject background);
}
