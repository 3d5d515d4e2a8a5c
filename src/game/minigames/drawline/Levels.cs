using Host;
using Host.Rendering;
using Host.UI;

namespace GameDrawLine;

/// <summary>One level layout: the dot pairs on the grid (and the paths that solve it).</summary>
public sealed class Level
{
    public bool showLevel = true;
    public bool showPairsNumber = true;
    public List<DotsPair> dotsPairs = new();

    /// <summary>The cells of each pair's path, dot to dot, in pair order: a known solution of the layout.</summary>
    public List<int[]> solution = new();

    /// <summary>A cell holding one end of a pair.</summary>
    public sealed class Dot
    {
        public int index;
    }

    /// <summary>Two dots to be joined, with the pictures shown before and after joining.</summary>
    public sealed class DotsPair
    {
        public bool showPair = true;
        public bool applyColorOnSprite = true;
        public Sprite? sprite;
        public Sprite? connectSprite;
        public Color color = Color.Red;
        public Color lineColor = Color.White;
        public Dot firstDot = new();
        public Dot secondDot = new();
    }
}

/// <summary>The level list of one mission and its grid size.</summary>
public sealed class LevelsManager : Behaviour
{
    public const int rowsLimit = 12;
    public const int colsLimit = 12;

    public Sprite? defaultSprite;
    public bool createRandomColor = true;
    public int numberOfCols = 5;
    public int numberOfRows = 5;
    public List<Level> levels = new();
}

/// <summary>
/// A mission object ("Mission-" + number): its number, lock, colour and title, set up from its name and its
/// level list when created. It is also the mission menu's button for that mission.
/// </summary>
public sealed class Mission : Behaviour
{
    public int ID = -1;
    public bool isLocked = true;
    public Color missionColor = Color.White;
    public string missionTitle = "New Mission";
    public int rowsNumber;
    public int colsNumber;
    public LevelsManager? levelsManagerComponent;

    /// <summary>The mission being played.</summary>
    public static Mission? wantedMission;

    static Mission() => ProcessStatics.Register(static () => wantedMission = null);

    protected override void Awake() => InitMission();

    public void InitMission()
    {
        string name = GameObject.Name;
        int dash = name.IndexOf('-', StringComparison.Ordinal);
        if (dash >= 0 && int.TryParse(name.AsSpan(dash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id))
            ID = id;
        else
            Log.Error("Invalid Mission Name");
        levelsManagerComponent = GetComponent<LevelsManager>();
        if (levelsManagerComponent != null)
        {
            rowsNumber = levelsManagerComponent.numberOfRows;
            colsNumber = levelsManagerComponent.numberOfCols;
        }
        if (string.IsNullOrEmpty(missionTitle) || missionTitle == "New Mission")
            missionTitle = rowsNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x" + colsNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Log.Info("Setting up Mission <b>" + missionTitle + "</b> of ID " + ID.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (GetComponent<UISprite>() is { } image) image.Color = missionColor;
        if (Transform.Find("Title")?.GameObject.GetComponent<UILabel>() is { } title) title.Text = missionTitle;
    }

    /// <summary>The levels of this mission (none without a level list).</summary>
    public List<Level>? Levels => (levelsManagerComponent ?? GetComponent<LevelsManager>())?.levels;
}
