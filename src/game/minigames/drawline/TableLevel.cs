using Host;

namespace GameDrawLine;

/// <summary>One button of the level table: its level number and stars.</summary>
public sealed class TableLevel : Behaviour
{
    public int ID = 1;
    public int starsNumber;

    protected override void Start()
    {
        if (ID != -1) return;
        string name = GameObject.Name;
        int dash = name.IndexOf('-', StringComparison.Ordinal);
        if (dash >= 0 && int.TryParse(name.AsSpan(dash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id)) ID = id;
    }
}
