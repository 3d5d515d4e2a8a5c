/*
 * Applies the saved lock state to the drawline mission menu. Awake first has the DataManager, if
 * there is one, load its game data, because SetLocks reads its records straight after. SetLocks
 * then pairs each record with a scene mission by ID, while RemoveLocks ignores the records and
 * opens every mission found.
 */
using Host;
using Host.UI;

namespace GameDrawLine;

/// <summary>The mission menu: loads the saved records and shows each mission button locked or open.</summary>
public sealed class Missions : Behaviour
{
    public bool enableLockFeature = true;

    protected override void Awake()
    {
        if (DataManager.instance.Exists()) DataManager.instance!.InitGameData();
        if (enableLockFeature) SetLocks();
        else RemoveLocks();
    }

    public void SetLocks()
    {
        var records = DataManager.instance?.filterdMissionsData;
        if (records == null) return;
        var missions = AllMissions();
        foreach (var record in records)
        {
            var mission = FindMissionById(record.ID, missions);
            // A record whose ID has no mission in the scene is skipped, so saved data may hold
            // more missions than the menu.
            if (mission == null) continue;
            mission.isLocked = record.isLocked;
            if (mission.isLocked)
            {
                if (mission.GetComponent<UIButton>() is { } b) b.Interactable = false;
            }
            else ShowLock(mission, false);
        }
    }

    public void RemoveLocks()
    {
        foreach (var mission in AllMissions())
        {
            mission.isLocked = false;
            ShowLock(mission, false);
        }
    }

    public static Mission? FindMissionById(int ID, Mission[]? missions)
    {
        if (missions == null) return null;
        foreach (var m in missions)
            if (m.ID == ID) return m;
        return null;
    }

    private static Mission[] AllMissions()
    {
        // Missions are found by tag, not by reference: an object needs both the "Mission" tag and
        // a Mission component to be listed.
        var found = GameObject.FindGameObjectsWithTag("Mission");
        var list = new List<Mission>(found.Length);
        foreach (var go in found)
            if (go.GetComponent<Mission>() is { } m) list.Add(m);
        return list.ToArray();
    }

    private static void ShowLock(Mission mission, bool shown) => mission.Transform.Find("Lock")?.GameObject.SetActive(shown);
}
