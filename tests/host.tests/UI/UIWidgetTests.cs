/*
 * Tests the UI widgets through a headless host: toggles, sliders, scroll lists, grids,
 * world-following elements, dialogs, tweens and cloned templates. A test builds a small tree under
 * one root, steps the host, drives it by taps, drags or property writes, and checks values, events
 * and screen positions. Expected positions are worked out by hand in pixels with y pointing up, so
 * the default 1280×720 window has its centre at (640, 360). Receiver is the target for operations
 * that widgets call by method name.
 */
using System.Numerics;
using Host.UI;
using static Host.Tests.UI.UITestKit;

namespace Host.Tests.UI;

public class UIWidgetTests
{
    [Fact]
    public void Toggle_group_keeps_one_on_and_fires_once_per_change_from_clicks_and_from_code()
    {
        using var host = NewHost();
        var root = Root();
        var group = new GameObject("group").AddComponent<UIToggleGroup>();
        var toggles = new UIToggle[3];
        var log = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // The first toggle is switched on while it is built, before the handler below is
            // attached, so its starting state does not reach the log.
            toggles[i] = UIBuild.Toggle(root, "T" + i, "preset " + i, new Vector2(0, 100 - i * 100), group: group, isOn: i == 0);
            int n = i;
            toggles[i].ValueChanged += (_, on) => log.Add($"{n}:{(on ? "on" : "off")}");
        }
        var changes = new List<UIToggle?>();
        group.Changed += t => changes.Add(t);
        host.Step();
        Assert.Same(toggles[0], group.ActiveToggle);

        // Switching the third toggle on forces the first one off. The log shows the off event
        // ahead of the on event, while the group reports the pair as one change carrying the new
        // active toggle.
        host.TapUI(toggles[2]);
        Assert.Equal(["0:off", "2:on"], log);
        Assert.Equal([toggles[2]], changes);
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        Assert.False(toggles[0].Checkmark!.Enabled);
        Assert.True(toggles[2].Checkmark!.Enabled);

        // clicking the one that is on changes nothing while the group needs one on
        host.TapUI(toggles[2]);
        Assert.Equal(2, log.Count);
        Assert.Single(changes);

        // from code: the same events, once
        toggles[1].IsOn = true;
        Assert.Equal(["0:off", "2:on", "2:off", "1:on"], log);
        Assert.Equal([toggles[2], toggles[1]], changes);
        toggles[1].IsOn = true;           // no change, no event
        Assert.Equal(2, changes.Count);

        // quietly
        toggles[0].SetIsOnWithoutNotify(true);
        // The second toggle has just gone off as well, yet the log keeps its four entries: the
        // quiet setter silences the toggle it displaces too, and the group still ends with one on.
        Assert.Equal(4, log.Count);
        Assert.Equal([true, false, false], toggles.Select(t => t.IsOn));

        // Once switching off is allowed, tapping the toggle that is on leaves the group empty, and
        // the group reports that as a change to null.
        group.AllowSwitchOff = true;
        host.TapUI(toggles[0]);
        Assert.False(toggles[0].IsOn);
        Assert.Null(group.ActiveToggle);
        Assert.Null(changes[^1]);
    }

    [Fact]
    public void Toggles_cloned_from_a_row_template_join_the_template_group()
    {
        using var host = NewHost();
        var root = Root();
        var group = new GameObject("group").AddComponent<UIToggleGroup>();
        var template = GameObject.CreateTemplate("Row");
        UIRect.Of(template).Size = new Vector2(200, 60);
        var t = template.AddComponent<UIToggle>();
        // The group lives outside the template, so the clones have to keep this reference instead
        // of getting a group of their own.
        t.Group = group;
        var rows = Enumerable.Range(0, 3).Select(i =>
        {
            var row = EngineObject.Instantiate(template, root.Transform);
            // Rows are 60 high and 100 apart, so they do not overlap and a tap reaches one row
            // only.
            UIRect.Of(row).Position = new Vector2(0, 100 - i * 100);
            return row.GetComponent<UIToggle>()!;
        }).ToArray();
        int changes = 0;
        group.Changed += _ => changes++;
        host.Step();
        Assert.Equal(rows, group.Toggles);   // the template's own toggle is not a member
        host.TapUI(rows[1]);
        host.TapUI(rows[2]);
        Assert.Equal([false, false, true], rows.Select(r => r.IsOn));
        // The second tap flips two toggles, rows[1] off and rows[2] on, but counts as one group
        // change.
        Assert.Equal(2, changes);
    }

    [Fact]
    public void Lone_toggle_flips_on_click_and_calls_a_bound_operation_with_its_value()
    {
        using var host = NewHost();
        var root = Root();
        var t = UIBuild.Toggle(root, "sound", "Sound");
        var rec = new GameObject("rec").AddComponent<Receiver>();
        // The binding is a target object plus a method name, and the toggle passes its new value
        // as the argument. Two taps from off therefore record true, then false.
        t.OnValueChanged.Add(rec, nameof(Receiver.SetSound));
        host.Step();
        host.TapUI(t);
        host.TapUI(t);
        Assert.Equal([true, false], rec.Values);
    }

    [Fact]
    public void Slider_follows_press_and_drag_and_moves_its_thumb()
    {
        using var host = NewHost();
        var root = Root();
        var slider = UIBuild.Slider(root, "volume", Vector2.Zero, new Vector2(400, 40));   // 440..840
        var values = new List<float>();
        slider.ValueChanged += values.Add;
        host.Step();

        // The track is 400 pixels wide from 440, so x = 540 gives (540 - 440) / 400 = 0.25. The
        // press alone sets the value, without any drag.
        host.PointerDown(new Vector2(540, 360));
        host.Step();
        Assert.Equal(0.25f, slider.Value, 3);
        // The drag ends at x = 900, 60 pixels past the track's end, which makes the value clamp at
        // 1.
        for (int x = 560; x <= 900; x += 20)
        {
            host.PointerMove(new Vector2(x, 370));
            host.Step();
        }
        host.PointerUp();
        host.Step();
        Assert.Equal(1f, slider.Value, 3);            // clamped past the end
        // The first reported value belongs to the press, which shows that the event fired before
        // the pointer moved.
        Assert.Equal(0.25f, values[0], 3);
        Assert.Equal(840f, slider.Thumb!.ScreenCenter.X, 1);
        Assert.Equal(1f, slider.Foreground!.FillAmount, 3);

        // Five steps put the stops at 0, 0.25, 0.5, 0.75 and 1. Setting 0.3 snaps to 0.25, and the
        // thumb goes to 440 + 0.25 × 400 = 540.
        slider.NumberOfSteps = 5;
        slider.Value = 0.3f;
        Assert.Equal(0.25f, slider.Value, 3);
        host.Step();
        Assert.Equal(540f, slider.Thumb!.ScreenCenter.X, 1);

        // a progress bar shows a value but takes no pointer and hides nothing
        var bar = UIBuild.ProgressBar(root, "bar", new Vector2(0, -200));
        bar.Value = 0.5f;
        host.Step();
        Assert.Equal(0.5f, bar.Foreground!.FillAmount, 3);
        // The pointer rests right on the bar, and the UI must still report that no widget is under
        // it.
        host.PointerOnUI(bar);
        Assert.False(host.UI.IsPointerOverKit);
    }

    [Fact]
    public void Scroll_list_drags_with_inertia_springs_back_and_centres_on_a_child()
    {
        using var host = NewHost();
        var root = Root();
        // 400 wide view, ten 100-unit cells in one row: 1000 units of content
        var list = UIBuild.ScrollList(root, "list", Vector2.Zero, new Vector2(400, 120), UIScrollMovement.Horizontal, new Vector2(100, 100));
        var items = new UIButton[10];
        int clicks = 0;
        for (int i = 0; i < 10; i++)
        {
            items[i] = UIBuild.Button(list.Content!, "Item" + i, i.ToString(System.Globalization.CultureInfo.InvariantCulture), default, new Vector2(90, 90));
            items[i].Clicked += () => clicks++;
        }
        host.Step(2);
        Assert.Equal(0f, list.ClipOffset.X, 2);
        Assert.Equal(440f + 50f, items[0].Rect.ScreenCenter.X, 1);

        // a drag that starts on an item scrolls the list and does not click the item
        host.Drag(items[2].Rect.ScreenCenter, items[2].Rect.ScreenCenter - new Vector2(200, 0), steps: 10);
        Assert.Equal(0, clicks);
        float afterDrag = list.ClipOffset.X;
        Assert.True(afterDrag >= 190f, $"offset {afterDrag}");
        // The pointer is already up here, so movement during these five frames can only come from
        // inertia.
        host.Step(5);
        Assert.True(list.ClipOffset.X > afterDrag + 1f, "momentum carries on after release");
        host.RunFor(3f);
        Assert.False(list.IsMoving);

        // dragged past the end, it springs back to the last page
        host.Drag(items[5].Rect.ScreenCenter, items[5].Rect.ScreenCenter - new Vector2(900, 0), steps: 10);
        // Content is 1000 wide and the view 400, so the largest resting offset is 1000 - 400 =
        // 600. The drag asks for far more, and the run gives the spring time to pull it back.
        host.RunFor(3f);
        Assert.Equal(600f, list.ClipOffset.X, 0);

        // centring
        UIRect? centred = null;
        list.CentredOn += r => centred = r;
        list.CentreOn(items[3].Rect);
        host.RunFor(2f);
        Assert.Same(items[3].Rect, centred);
        Assert.Equal(list.Rect.ScreenCenter.X, items[3].Rect.ScreenCenter.X, 0);
        // Item 3 is centred 350 into the content and half the view is 200, hence 350 - 200 = 150.
        // At that offset item 0 is centred at 440 + 50 - 150 = 340, left of the view's edge at
        // 440, and the hit test at the end depends on that.
        Assert.Equal(150f, list.ClipOffset.X, 0);

        // a tap on an item still clicks it
        host.TapUI(items[3]);
        // The count of one covers the whole test, so it also shows that neither drag clicked the
        // item it started on.
        Assert.Equal(1, clicks);

        // items outside the view are clipped away from the pointer
        Assert.Null(host.UI.HitTest(items[0].Rect.ScreenCenter, out _));
    }

    [Fact]
    public void Scroll_list_reports_each_move_of_its_view_and_not_a_standstill()
    {
        using var host = NewHost();
        var root = Root();
        var list = UIBuild.ScrollList(root, "list", Vector2.Zero, new Vector2(400, 120), UIScrollMovement.Horizontal, new Vector2(100, 100));
        var items = new UIButton[10];
        for (int i = 0; i < 10; i++) items[i] = UIBuild.Button(list.Content!, "Item" + i, "", default, new Vector2(90, 90));
        host.Step(2);
        var seen = new List<Vector2>();
        list.ValueChanged += seen.Add;
        list.SetClipOffset(new Vector2(120, 0));
        // Setting the offset it already has is a standstill, so the list of reports keeps one
        // entry.
        list.SetClipOffset(new Vector2(120, 0));
        Assert.Equal([new Vector2(120, 0)], seen);
        host.Drag(items[3].Rect.ScreenCenter, items[3].Rect.ScreenCenter - new Vector2(100, 0), steps: 5);
        Assert.True(seen.Count > 1);
        // The last report has to match the current offset; a final move made without an event
        // would leave listeners with a stale position.
        Assert.Equal(list.ClipOffset, seen[^1]);
    }

    [Fact]
    public void Scroll_list_rows_are_added_from_a_template_and_cleared()
    {
        using var host = NewHost();
        var root = Root();
        var list = UIBuild.ScrollList(root, "catalogue", Vector2.Zero, new Vector2(400, 300), UIScrollMovement.Vertical, new Vector2(400, 100), 1);
        var template = GameObject.CreateTemplate("ItemContainer");
        UIRect.Of(template).Size = new Vector2(380, 90);
        template.AddComponent<UIButton>();
        host.Step();
        var rows = Enumerable.Range(0, 3).Select(_ => list.AddRow(template)).ToArray();
        Assert.Equal(3, list.RowCount);
        // rows stack downwards from the view's top
        Assert.Equal(360f + 150f - 50f, UIRect.Of(rows[0]).ScreenCenter.Y, 1);
        // The view is 300 high around y = 360, so its top is at 510. Rows are 100 high: the first
        // is centred 50 below the top at 460, the third 250 below at 260. No step runs after
        // AddRow, so the layout must already be current.
        Assert.Equal(360f + 150f - 250f, UIRect.Of(rows[2]).ScreenCenter.Y, 1);
        list.ClearRows();
        Assert.Equal(0, list.RowCount);
        // The row count drops to zero at once, while the child objects are checked only after a
        // frame has run.
        host.Step();
        Assert.Empty(list.Content!.Transform.Children);
        Assert.Equal(Vector2.Zero, list.ClipOffset);
    }

    [Fact]
    public void Grid_lays_out_rows_of_cells_and_skips_inactive_children()
    {
        using var host = NewHost();
        var root = Root();
        var content = UIBuild.Element(root, "grid", Vector2.Zero, Vector2.Zero);
        content.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, Vector2.Zero);   // top-left of the screen
        var grid = content.GameObject.AddComponent<UIGrid>();
        grid.CellSize = new Vector2(100, 50);
        grid.MaxPerLine = 3;
        var cells = Enumerable.Range(0, 5).Select(i => UIBuild.Element(content, "c" + i, default, new Vector2(80, 40))).ToArray();
        // The hidden cell takes no slot: c0, c2 and c3 fill the first line of three, and c4 starts
        // the second.
        cells[1].GameObject.SetActive(false);
        grid.Reposition();
        // The grid hangs from the top-left corner at y = 720, so the first cell of 100×50 is
        // centred at (50, 720 - 25).
        Assert.Equal(new Vector2(50, 695), cells[0].ScreenCenter);
        Assert.Equal(new Vector2(150, 695), cells[2].ScreenCenter);
        Assert.Equal(new Vector2(250, 695), cells[3].ScreenCenter);
        Assert.Equal(new Vector2(50, 645), cells[4].ScreenCenter);
        // The content is resized to the slots in use, 3 × 100 wide and 2 × 50 high.
        Assert.Equal(new Vector2(300, 100), content.Size);
    }

    [Fact]
    public void World_following_element_sits_at_the_projected_point_plus_offsets_and_hides_behind_the_camera()
    {
        using var host = NewHost(1920, 1080);   // 1.5 px per unit
        var root = Root();
        var animal = new GameObject("animal");
        animal.Transform.Position = new Vector3(2, 0, 5);
        // a stand-in camera: 100 px per world unit around the screen centre, behind when z < 0
        Func<Vector3, Vector3?> project = w => w.Z < 0 ? null : new Vector3(960 + w.X * 100, 540 + w.Y * 100, w.Z);
        var bar = UIBuild.FollowWorld(root, "bar", animal.Transform, project, new Vector3(0, 1.5f, 0), new Vector2(100, 12));
        bar.ScreenOffset = new Vector2(0, 10);
        host.Step();
        // The point (2, 1.5) projects to x = 960 + 200 and y = 540 + 150. The screen offset is
        // given in UI units, so 10 becomes 15 pixels at 1.5 pixels per unit.
        Assert.Equal(new Vector2(1160, 540 + 150 + 15), UIRect.Of(bar.GameObject).ScreenCenter);
        Assert.True(bar.IsOnScreen);

        animal.Transform.Position = new Vector3(-1, 0, 5);
        host.Step();
        Assert.Equal(new Vector2(860, 705), UIRect.Of(bar.GameObject).ScreenCenter);

        // A negative z makes the projection return null, and the element must then hide instead of
        // staying at its last position.
        animal.Transform.Position = new Vector3(0, 0, -3);
        host.Step();
        Assert.False(UIRect.Of(bar.GameObject).Visible);
        Assert.Empty(host.PaintUI().Commands);
    }

    [Fact]
    public void Dialog_is_modal_answers_once_and_restores_time()
    {
        using var host = NewHost();
        var root = Root();
        var beneath = UIBuild.Button(root, "beneath", "Play");
        int beneathClicks = 0;
        beneath.Clicked += () => beneathClicks++;
        var dialog = UIBuild.Dialog(root, "ExitConfirmDialog", "Exit", "Leave the game?");
        dialog.FreezeTime = true;
        var answers = new List<bool>();
        dialog.Closed += answers.Add;
        host.Step();

        bool? first = null;
        // Showing the dialog stops time and swaps the message immediately; both are checked before
        // the next frame.
        dialog.Show(message: "Really leave?", onClose: ok => first = ok);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        Assert.Equal("Really leave?", dialog.Message!.Text);
        host.Step();
        host.TapUI(beneath);                 // the blocker takes it
        Assert.Equal(0, beneathClicks);
        Assert.True(host.UI.IsPointerOverKit);

        host.TapUI(dialog.CancelButton!);
        Assert.Equal(false, first);
        Assert.Equal([false], answers);
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.Equal(1f, host.Engine.Time.TimeScale);

        // This tap repeats the one swallowed earlier. It now gets through, so the open dialog was
        // what stopped it.
        host.TapUI(beneath);
        Assert.Equal(1, beneathClicks);

        // No callback is passed this time. The Closed event hears the second answer, while the
        // callback from the first Show must not be called again.
        dialog.Show();
        host.Step();
        host.TapUI(dialog.OkButton!);
        Assert.Equal([false, true], answers);
        Assert.Equal(false, first);          // the one-off callback heard only its own answer
    }

    [Fact]
    public void Tweens_animate_alpha_and_scale_in_real_time_even_when_frozen()
    {
        using var host = NewHost();
        var root = Root();
        var panel = UIBuild.Panel(root, "panel");
        var fade = panel.GameObject.AddComponent<UITweenAlpha>();
        fade.From = 0; fade.To = 1; fade.Duration = 0.5f; fade.Ease = UIEase.Linear;
        var pop = panel.GameObject.AddComponent<UITweenScale>();
        pop.From = new Vector3(0.5f, 0.5f, 1); pop.To = Vector3.One; pop.Duration = 0.5f; pop.Ease = UIEase.Linear;
        int finished = 0;
        fade.Finished += _ => finished++;
        // Engine time is stopped before the tweens start, so any progress below has to come from
        // real time.
        host.Engine.Time.TimeScale = 0f;
        host.Step();
        fade.ResetToBeginning(); fade.PlayForward();
        pop.ResetToBeginning(); pop.PlayForward();
        // Rewinding applies the From value straight away, before a frame has run.
        Assert.Equal(0f, panel.Alpha);
        host.RunFor(0.25f);
        // After 0.25 of 0.5 seconds a linear tween is halfway: alpha 0.5 and scale 0.5 + 0.5 × 0.5
        // = 0.75. The ranges leave room for frame timing.
        Assert.InRange(panel.Alpha, 0.45f, 0.55f);
        Assert.InRange(panel.Transform.LocalScale.X, 0.72f, 0.78f);
        // This brings the total to 0.75 seconds, past the end of both tweens. The values must rest
        // exactly at To, and the extra time must not raise Finished again.
        host.RunFor(0.5f);
        Assert.Equal(1f, panel.Alpha);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 4);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Cloned_widgets_get_their_own_wiring_and_fresh_layout()
    {
        using var host = NewHost();
        var root = Root();
        var template = GameObject.CreateTemplate("Row");
        UIRect.Of(template).Size = new Vector2(200, 60);
        var button = template.AddComponent<UIButton>();
        var rowLogic = template.AddComponent<Receiver>();
        // The button is bound to the template's own Receiver. Cloning has to redirect the binding
        // to the clone's Receiver, or a tap on either row would count on the template.
        button.OnClick.Add(rowLogic, nameof(Receiver.Hit));

        var a = EngineObject.Instantiate(template, root.Transform);
        var b = EngineObject.Instantiate(template, root.Transform);
        UIRect.Of(b).Position = new Vector2(0, -100);
        host.Step();
        Assert.Equal(new Vector2(640, 360), UIRect.Of(a).ScreenCenter);
        Assert.Equal(new Vector2(640, 260), UIRect.Of(b).ScreenCenter);

        host.TapUI(b.GetComponent<UIButton>()!);
        Assert.Equal(0, a.GetComponent<Receiver>()!.Hits);
        Assert.Equal(1, b.GetComponent<Receiver>()!.Hits);
        Assert.Equal(0, rowLogic.Hits);
    }

    /// <summary>
    /// It derives from Behaviour so it can be added to a game object and cloned with a template.
    /// Bindings find SetSound and Hit by name, so their parameters must suit the event: a bool for
    /// a toggle, none for a button.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public List<bool> Values { get; } = new();
        public int Hits { get; private set; }
        public void SetSound(bool on) => Values.Add(on);
        public void Hit() => Hits++;
    }
}
