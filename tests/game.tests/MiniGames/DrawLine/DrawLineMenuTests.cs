/*
 * Opens the levels panel by tapping its button and compares what it shows with DataManager's
 * records. The table is filled on opening, so tests that need special records change them before
 * the tap and then read the rows from the static LevelsTable.tableLevels. The last test leaves the
 * panel alone and checks the save file and the single manager across a reload.
 */
using GameDrawLine;
using Host;
using Host.UI;

namespace Game.Tests.MiniGames.DrawLine;

/// <summary>The levels panel: mission locks from the records and the table of the current mission's levels.</summary>
public class DrawLineMenuTests
{
    /// <summary>
    /// The star sprites are found by child name under "Stars"; a renamed child ends the test with a
    /// null reference.
    /// </summary>
    private static UISprite Star(TableLevel level, string name) => level.Transform.Find("Stars/" + name)!.GameObject.GetComponent<UISprite>()!;

    [Fact]
    public void Missions_show_their_locks_and_the_table_is_rebuilt_on_each_opening()
    {
        using var d = new DrawLineWorld();
        Assert.Equal(["5x5", "6x6", "7x7", "8x8"], d.H.Missions.Select(m => m.missionTitle));
        Assert.Equal([false, true, true, true], d.H.Missions.Select(m => m.isLocked));
        Assert.False(d.H.Missions[0].Transform.Find("Lock")!.GameObject.ActiveSelf);
        Assert.False(d.H.Missions[1].GetComponent<UIButton>()!.Interactable);
        // hidden by alpha: the panel takes no pointer
        Assert.Null(d.W.Host.UI.HitTest(d.H.Missions[0].GetComponent<UIButton>()!.Rect.ScreenCenter, out _));

        d.W.Host.TapUI(d.H.Levels);
        d.W.Host.Step();
        Assert.Equal(12, LevelsTable.tableLevels.Count);
        var first = LevelsTable.tableLevels[0];
        Assert.Equal("Level-1", first.GameObject.Name);
        Assert.True(first.GetComponent<UIButton>()!.Interactable);
        Assert.False(first.Transform.Find("Lock")!.GameObject.ActiveSelf);
        Assert.True(LevelsTable.tableLevels[1].Transform.Find("Lock")!.GameObject.ActiveSelf);
        Assert.Equal("5x5", GameObject.Find("TopTitle")!.GetComponent<UILabel>()!.Text);

        d.W.Host.TapUI(d.H.CloseLevels);
        d.W.Host.TapUI(d.H.Levels);
        d.W.Host.Step();
        // Rows of the first opening may still hang under the parent as destroyed objects, so only
        // living ones are counted: 12 and not 24.
        Assert.Equal(12, d.H.Table.levelsParent!.Children.Count(c => !c.GameObject.IsDestroyed));
    }

    /// <summary>
    /// A star is lit when its index is below the count, so 2 lights the first and second. Counts
    /// outside 0 to 3, such as 5 and -1, hide all three sprites, yet the row keeps the odd number
    /// as it was.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 1, true)]
    [InlineData(2, 2, true)]
    [InlineData(3, 3, true)]
    [InlineData(5, 0, false)]
    [InlineData(-1, 0, false)]
    public void Stars_light_up_to_the_count_and_an_odd_count_shows_none(int stars, int lit, bool shown)
    {
        using var d = new DrawLineWorld();
        DataManager.instance!.filterdMissionsData![0].levelsData[0].starsNumber = stars;
        d.W.Host.TapUI(d.H.Levels);
        var level = LevelsTable.tableLevels[0];
        string[] names = ["FirstStar", "SecondStar", "ThirdStar"];
        for (int i = 0; i < 3; i++)
        {
            var s = Star(level, names[i]);
            Assert.Equal(shown, s.GameObject.ActiveSelf);
            if (shown) Assert.Equal(i < lit ? "Star" : "StarOutline", s.SpriteName);
        }
        Assert.Equal(stars, level.starsNumber);
    }

    [Fact]
    public void A_mission_without_records_logs_null_mission_data_and_stays_locked()
    {
        using var d = new DrawLineWorld();
        // The rows come from the scene's levels and not from the records, so the table still has a
        // first row to check after the records are cleared.
        DataManager.instance!.filterdMissionsData!.Clear();
        d.W.Host.TapUI(d.H.Levels);
        Assert.Contains(d.W.Host.Log.Entries, e => e.Text == "Null MissionData");
        Assert.True(LevelsTable.tableLevels[0].Transform.Find("Lock")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Scrolling_enables_only_the_buttons_inside_the_view()
    {
        using var d = new DrawLineWorld();
        d.W.Host.TapUI(d.H.Levels);
        d.W.Host.Step();
        var view = d.H.LevelsView.Rect.ScreenRect;
        // A row counts as inside by its centre alone, so one cut by the edge can be either. The
        // centre is read anew on each call because scrolling moves it.
        bool Inside(TableLevel t) => view.Contains(UIRect.Of(t.GameObject).ScreenCenter);
        Assert.All(LevelsTable.tableLevels, t => Assert.Equal(Inside(t), t.GetComponent<UIButton>()!.Enabled));
        d.H.LevelsView.SetClipOffset(new System.Numerics.Vector2(0, 150));
        d.W.Host.Step();
        // This makes sure that the scroll really pushed a row out; without it the comparison below
        // could pass with every button enabled.
        Assert.Contains(LevelsTable.tableLevels, t => !t.GetComponent<UIButton>()!.Enabled);
        Assert.All(LevelsTable.tableLevels, t => Assert.Equal(Inside(t), t.GetComponent<UIButton>()!.Enabled));
    }

    [Fact]
    public void The_save_file_is_made_in_the_data_directory_once_and_reloads_keep_one_manager()
    {
        using var d = new DrawLineWorld();
        var path = Path.Combine(d.W.Host.DataDirectory, "draw-lines.bin");
        Assert.True(File.Exists(path));
        var manager = DataManager.instance;
        d.Reload();
        Assert.Same(manager, DataManager.instance);
        // The manager outlives the reload, and the one the reloaded scene would bring must not
        // remain beside it.
        Assert.Single(EngineObject.FindObjectsOfType<DataManager>());
    }
}
