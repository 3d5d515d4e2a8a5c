namespace Game.Ads;

// What the cross-promotion features offer the others. Builders wire these; nothing finds them by name.

/// <summary>The list of other apps the catalogue handler fills: add a row, clear them all, count them.</summary>
public interface ICatalogueList
{
    void AddRow(MoreAppsHandler.ItemContainer item);
    void ClearRows();
    int RowCount { get; }
}

/// <summary>A panel that closes itself on the back key; the home menu asks it before its own panels.</summary>
public interface IBackKeyTaker
{
    /// <summary>Closes what is open and returns true, or returns false when nothing of it is open.</summary>
    bool TakeBackKey();
}
