/*
 * Builds a mission's level buttons when the table is enabled and then keeps their enabled state in
 * step with scrolling. OnEnable runs CreateLevels, which clones the template once per level and
 * has SettingUpLevel apply the stored progress, then sets the title and tint and finishes with a
 * first OnScroll pass. The static tableLevels list links the two halves: CreateLevels fills it,
 * and OnScroll walks it to switch each button through ChangeLevelStatus.
 */
using System.Numerics;
using Host;
using Host.UI;

namespace GameDrawLine;

/// <summary>
/// The level table of the wanted mission: one button per level with its lock and up to three stars, rebuilt each
/// time the table opens (the earlier buttons go first). Buttons inside the view's band are enabled as it scrolls.
/// </summary>
public sealed class LevelsTable : Behaviour
{
    public Transform? levelsParent;
    public string starOn = "Star", starOff = "StarOff";
    public GameObject? levelTemplate;
    public Transform? tempTransform;
    public DataManager.MissionData? tempMissionData;
    public DataManager.LevelData? tempLevelData;
    /// <summary>The scroll view whose moves call <see cref="OnScroll"/>; its visible band decides which buttons work.</summary>
    public UIScrollList? scrollView;

    /// <summary>
    /// Shared by all tables through the static field; Awake swaps in a new list, and CreateLevels
    /// destroys only the buttons it finds listed here.
    /// </summary>
    public static List<TableLevel> tableLevels = new();

    static LevelsTable() => ProcessStatics.Register(static () => tableLevels = new List<TableLevel>());

    protected override void Awake()
    {
        tableLevels = new List<TableLevel>();
        if (scrollView != null) scrollView.ValueChanged += _ => OnScroll();
    }

    protected override void OnEnable()
    {
        try
        {
            // Without a wanted mission this throws before CreateLevels runs, so the catch below
            // logs the error and buttons from an earlier opening stay as they are.
            var mission = Mission.wantedMission ?? throw new InvalidOperationException("no mission");
            CreateLevels();
            if (GameObject.Find("TopTitle")?.GetComponent<UILabel>() is { } title)
                title.Text = string.IsNullOrEmpty(mission.missionTitle) ? "Mission Title" : mission.missionTitle;
            // Searched after CreateLevels so that new buttons carrying the tag are tinted too.
            foreach (var go in GameObject.FindGameObjectsWithTag("TableLevel"))
                if (go.GetComponent<UISprite>() is { } s) s.Color = mission.missionColor;
            // Scrolling has not necessarily happened yet, so the starting enabled states are
            // worked out here.
            OnScroll();
        }
        catch (InvalidOperationException)
        {
            Log.Error("Make sure you selected a mission");
        }
    }

    public void CreateLevels()
    {
        // the buttons of an earlier opening go first
        foreach (var old in tableLevels)
            if (old.Exists()) DestroyImmediate(old.GameObject);
        // Cleared before the checks below, so an early return leaves an empty list rather than
        // references to destroyed buttons.
        tableLevels.Clear();
        var levels = Mission.wantedMission?.Levels;
        if (levels == null || levels.Count == 0 || levelTemplate == null || levelsParent == null)
        {
            Log.Info("There are no Levels in this Mission");
            return;
        }
        // IDs count from 1 while the list counts from 0: levels[0] becomes ID 1, named "Level-1".
        for (int id = 1; id <= levels.Count; id++)
        {
            var go = Instantiate(levelTemplate, levelsParent);
            go.SetActive(true);
            var tl = go.GetComponent<TableLevel>() ?? go.AddComponent<TableLevel>();
            // Must be set before SettingUpLevel, which looks up the progress by this ID.
            tl.ID = id;
            go.Name = "Level-" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            go.Transform.LocalScale = Vector3.One;
            SettingUpLevel(tl, id);
            tableLevels.Add(tl);
        }
        // Runs once after the loop, when the whole set of buttons is under the parent.
        levelsParent.GetComponent<UIGrid>()?.Reposition();
        Log.Info("New levels have been created");
    }

    /// <summary>
    /// Applies stored progress to one button. With no mission data, no level data or a locked level
    /// it returns early, and the button keeps the template's look.
    /// </summary>
    public void SettingUpLevel(TableLevel tableLevel, int ID)
    {
        var mission = Mission.wantedMission;
        tempMissionData = mission == null ? null : DataManager.FindMissionDataById(mission.ID, DataManager.instance?.filterdMissionsData);
        if (tempMissionData == null)
        {
            Log.Info("Null MissionData");
            return;
        }
        tempLevelData = tempMissionData.FindLevelDataById(tableLevel.ID);
        if (tempLevelData == null)
        {
            Log.Info("Null LevelData");
            return;
        }
        if (tempLevelData.isLocked) return;
        var t = tableLevel.Transform;
        if (tableLevel.GetComponent<UIButton>() is { } b) b.Interactable = true;
        t.Find("Stars")?.GameObject.SetActive(true);
        t.Find("Lock")?.GameObject.SetActive(false);
        if (t.Find("LevelTitle") is { } titleT)
        {
            titleT.GameObject.SetActive(true);
            if (titleT.GameObject.GetComponent<UILabel>() is { } label) label.Text = ID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        tableLevel.starsNumber = tempLevelData.starsNumber;
        int n = tempLevelData.starsNumber;
        string[] names = ["FirstStar", "SecondStar", "ThirdStar"];
        // With a count of 2, i = 0 and 1 get starOn and i = 2 gets starOff; a count of 0 shows
        // three starOff pictures.
        for (int i = 0; i < names.Length; i++)
        {
            if (t.Find("Stars/" + names[i])?.GameObject.GetComponent<UISprite>() is not { } star) continue;
            // a count outside 0..3 lights none
            bool valid = n is >= 0 and <= 3;
            star.GameObject.SetActive(valid);
            star.SpriteName = i < n ? starOn : starOff;
        }
    }

    /// <summary>Enables the buttons whose centre lies in the view's visible band, disables the rest.</summary>
    public void OnScroll()
    {
        Rect? band = scrollView != null ? scrollView.Rect.ScreenRect : null;
        foreach (var tl in tableLevels)
        {
            if (!tl.Exists()) continue;
            // Without a scroll view the band is null and every button counts as inside.
            bool inside = band is not { } r || r.Contains(UIRect.Of(tl.GameObject).ScreenCenter);
            ChangeLevelStatus(tl, inside);
        }
    }

    /// <summary>
    /// Switches components rather than the GameObject, so an object scrolled out of the band stays
    /// active and a later OnScroll can enable it again.
    /// </summary>
    public void ChangeLevelStatus(TableLevel tableLevel, bool isEnabled)
    {
        if (tableLevel.GetComponent<UISprite>() is { } image) image.Enabled = isEnabled;
        if (tableLevel.GetComponent<UIButton>() is { } button) button.Enabled = isEnabled;
        foreach (var label in tableLevel.GetComponentsInChildren<UILabel>()) label.Enabled = isEnabled;
        foreach (var sprite in tableLevel.GetComponentsInChildren<UISprite>()) sprite.Enabled = isEnabled;
    }
}
