namespace Game.MiniGames;

/// <summary>
/// A marker of the menu's row of links to the maker's other apps (install state shown per app). The menu walks
/// them in order and visits the next one whose object is active.
/// </summary>
public interface IDownloadMarker
{
    /// <summary>The marker's scene object is active.</summary>
    bool IsMarkerActive { get; }

    /// <summary>Shows the marker's install state.</summary>
    void SetInstallState();
}
