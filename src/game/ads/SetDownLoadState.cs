using Game.MiniGames;
using Game.MiniGames.Menu;
using Host;

namespace Game.Ads;

/// <summary>
/// A link marker of the mini-game menu's row of other apps. A visit shows the app's store badge: this desktop cannot
/// tell which of our apps are installed, so every app shows the download badge and none the open badge. It then hands
/// the walk on to the menu, which visits the next active marker.
/// </summary>
public sealed class SetDownLoadState : Behaviour, IDownloadMarker
{
    public string PackageName = "";
    public GameObject? DownLoadSprite;
    public GameObject? OpenSprite;
    public UIGames? GamesSet;

    /// <summary>Whether this marker has been visited since the menu opened.</summary>
    public bool Visited { get; private set; }

    public bool IsMarkerActive => GameObject.ActiveInHierarchy;

    public void SetInstallState()
    {
        Visited = true;
        if (DownLoadSprite.Exists()) DownLoadSprite.SetActive(true);
        if (OpenSprite.Exists()) OpenSprite.SetActive(false);
        if (GamesSet.Exists()) GamesSet.SetDownloadState();
    }
}
