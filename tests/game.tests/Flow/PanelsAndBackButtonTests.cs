/*
 * Covers the small interface pieces around scene changes: animated panels, the back button with
 * its exit dialog, self-hiding objects, a dialog driven by an animator flag and the walking
 * loader. Each test starts its own HeadlessHost, builds only the objects it needs and advances
 * frames to let clips, delays and loads run. Panels share the static counter
 * PanelAnim.uiAnimation, which goes up while one is playing and must be back at zero when it ends.
 * The back-button tests get their scene from EscapeWorld and own the host it returns.
 */
using Game.Scenes;
using Game.Shell;
using Host;
using Host.Animation;
using Host.Testing;
using Host.UI;

namespace Game.Tests.Flow;

public class PanelsAndBackButtonTests
{
    /// <summary>
    /// Builds one panel under a fresh UI root and runs a frame. With animated false the PanelAnim
    /// is added bare, without the clips that PanelClips.Attach brings. The active state is set
    /// last, after the component is in place.
    /// </summary>
    private static PanelAnim Panel(HeadlessHost host, bool active, bool animated = true)
    {
        PanelAnim? pa = null;
        host.Engine.Build(() =>
        {
            var root = UIBuild.Root();
            var panel = UIBuild.Stretched(root, "Panel").GameObject;
            pa = animated ? PanelClips.Attach(panel) : panel.AddComponent<PanelAnim>();
            panel.SetActive(active);
        });
        host.Step();
        return pa!;
    }

    [Fact]
    public void Showing_a_visible_panel_does_nothing()
    {
        using var host = new HeadlessHost();
        var pa = Panel(host, active: true);
        // A marker text: any clip started by the call would overwrite it, so finding it unchanged
        // shows that SetVisible returned without acting.
        pa.currentClip = "kept";
        pa.SetVisible(true, false);
        host.Step();
        Assert.False(pa.isPlaying);
        Assert.Equal("kept", pa.currentClip);
        Assert.Equal(0, PanelAnim.uiAnimation);
    }

    [Fact]
    public void Hiding_without_a_hide_clip_deactivates_at_once()
    {
        using var host = new HeadlessHost();
        var pa = Panel(host, active: true, animated: false);
        pa.hide = "";
        pa.SetVisible(false, false);
        // No frame runs after SetVisible, so the panel must be switched off inside the call
        // itself.
        Assert.False(pa.GameObject.ActiveSelf);
        Assert.False(pa.isPlaying);
    }

    [Fact]
    public void Show_plays_its_clip_and_hide_deactivates_after_the_clip_and_half_a_second()
    {
        using var host = new HeadlessHost();
        var pa = Panel(host, active: false);
        pa.SetVisible(true, false);
        Assert.True(pa.GameObject.ActiveSelf);
        Assert.True(pa.isPlaying);
        Assert.Equal(1, PanelAnim.uiAnimation);
        host.Step(2);
        Assert.True(pa.anim!.GetCurrentAnimatorStateInfo(0).IsName("Show"));
        host.RunUntil(() => !pa.isPlaying, 120);
        Assert.Equal(0, PanelAnim.uiAnimation);
        Assert.True(pa.GameObject.ActiveSelf);

        pa.SetVisible(false, false);
        // This moment lies between the end of the hide clip and the end of the half second that
        // follows it: the alpha has already reached 0, but the object is still active. Code that
        // tests ActiveSelf therefore sees the panel for a while after it has become invisible.
        host.RunFor(PanelClips.HideSeconds + 0.3f);
        Assert.True(pa.GameObject.ActiveSelf); // still settling
        Assert.Equal(0f, pa.GetComponent<UIPanel>()!.Alpha, 3);
        host.RunUntil(() => !pa.GameObject.ActiveSelf, 60);
        Assert.Equal(0, PanelAnim.uiAnimation);
    }

    [Fact]
    public void A_panel_hidden_while_play_is_frozen_still_goes_away()
    {
        using var host = new HeadlessHost();
        var pa = Panel(host, active: true);
        // With the time scale at 0, scaled time stands still, so both the hide clip and the wait
        // after it must run on unscaled time or the panel would never go away.
        host.Engine.Time.TimeScale = 0f;
        pa.SetVisible(false, false);
        host.RunUntil(() => !pa.GameObject.ActiveSelf, 120);
    }

    /// <summary>
    /// The setter moves the shared counter only when the value flips. If a repeated true counted
    /// twice, a single false could not bring the counter back to 0 and the interface would seem to
    /// be animating for ever.
    /// </summary>
    [Fact]
    public void Is_playing_counts_only_real_changes()
    {
        using var host = new HeadlessHost();
        var pa = Panel(host, active: true, animated: false);
        pa.isPlaying = true;
        pa.isPlaying = true;
        Assert.Equal(1, PanelAnim.uiAnimation);
        pa.isPlaying = false;
        pa.isPlaying = false;
        Assert.Equal(0, PanelAnim.uiAnimation);
    }

    /// <summary>
    /// The host is returned undisposed, so the caller must dispose it. "Here" holds the back button
    /// and, if asked for, the exit dialog; "Games" is the only other scene registered by this
    /// helper.
    /// </summary>
    private static (HeadlessHost host, EscapeEvent esc) EscapeWorld(bool withDialog)
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Here", e =>
        {
            var root = UIBuild.Root();
            if (withDialog) ExitConfirmDialog.Create(root);
            new GameObject("Back").AddComponent<EscapeEvent>();
        });
        host.Engine.Scenes.Register("Games", e => new GameObject("GamesRoot"));
        host.LoadScene("Here");
        host.Step();
        return (host, EngineObject.FindObjectOfType<EscapeEvent>()!);
    }

    [Theory]
    [InlineData("Games", "Games")]
    [InlineData("", "Here")]
    public void The_back_button_loads_its_scene(string sceneName, string expected)
    {
        var (host, esc) = EscapeWorld(withDialog: false);
        // The host arrives as part of a tuple, so it needs a using declaration of its own to be
        // disposed at the end of the test.
        using var _ = host;
        esc.sceneName = sceneName;
        esc.OnEscapeClick();
        host.RunFor(1f);
        Assert.Equal(expected, host.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Leaving_the_application_asks_first_and_yes_saves_and_quits()
    {
        var (host, esc) = EscapeWorld(withDialog: true);
        using var _ = host;
        esc.leaveTheApplication = true;
        // A scene name is set as well, to show that leaving the application takes precedence: the
        // dialog opens and the active scene stays "Here".
        esc.sceneName = "Games";
        esc.OnEscapeClick();
        host.Step();
        var confirm = EngineObject.FindObjectOfType<ExitConfirmDialog>()!;
        Assert.True(confirm.IsOpen);
        // Play is frozen while the question is open, and answering "stay" must set the scale back
        // to 1, or the game would remain stopped behind the closed dialog.
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        Assert.Equal("Here", host.Engine.Scenes.ActiveScene.Name);

        // the back key answers "stay"
        host.PressKey(Key.Escape);
        Assert.False(confirm.IsOpen);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        Assert.False(host.Engine.QuitRequested);

        esc.OnEscapeClick();
        host.Step();
        // The value is set without a save, so finding its name in the file shows that confirming
        // the dialog wrote the preferences to disk.
        Prefs.SetInt("Marker", 7);
        host.TapUI(confirm.dialog!.OkButton!);
        Assert.True(host.Engine.QuitRequested);
        Assert.Contains("\"Marker\"", File.ReadAllText(Path.Combine(host.DataDirectory, "prefs.json")), StringComparison.Ordinal);
    }

    /// <summary>
    /// Leaving always goes through the question, so with no dialog in the scene the click neither
    /// quits nor changes scene.
    /// </summary>
    [Fact]
    public void Without_the_dialog_leaving_does_nothing()
    {
        var (host, esc) = EscapeWorld(withDialog: false);
        using var _ = host;
        esc.leaveTheApplication = true;
        esc.OnEscapeClick();
        host.RunFor(0.5f);
        Assert.False(host.Engine.QuitRequested);
        Assert.Equal("Here", host.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Auto_hide_hides_its_object_after_its_delay_each_time_it_is_shown()
    {
        using var host = new HeadlessHost();
        AutoHide? hide = null;
        host.Engine.Build(() => hide = new GameObject("Toast").AddComponent<AutoHide>());
        // Still visible at 1.9 s and gone at 2.1 s, which puts the default delay at about two
        // seconds.
        host.RunFor(1.9f);
        Assert.True(hide!.GameObject.ActiveSelf);
        host.RunFor(0.2f);
        Assert.False(hide.GameObject.ActiveSelf);
        hide.delayTime = 0.5f;
        // Showing the object again must restart the countdown with the new delay of 0.5 s, so the
        // timer belongs to each activation and not to the object's first start.
        hide.GameObject.SetActive(true);
        host.RunFor(0.6f);
        Assert.False(hide.GameObject.ActiveSelf);
    }

    [Fact]
    public void Awesome_dialog_starts_hidden_and_shows_through_running()
    {
        using var host = new HeadlessHost();
        var c = new RuntimeAnimatorController("Dialog");
        c.AddBool(AwesomeDialog.RunningParameter);
        c.BaseLayer.StateMachine.AddState("Idle");
        AwesomeDialog? d = null;
        host.Engine.Build(() =>
        {
            var go = new GameObject("Dialog");
            go.AddComponent<Animator>().RuntimeAnimatorController = c;
            d = go.AddComponent<AwesomeDialog>();
        });
        host.Step();
        Assert.NotNull(d!.awesomeDialogAnimator);
        Assert.False(d.awesomeDialogAnimator!.GetBool(AwesomeDialog.RunningParameter));
        d.Show();
        Assert.True(d.awesomeDialogAnimator.GetBool(AwesomeDialog.RunningParameter));
        // Switching the object off and on must clear the flag that Show set, so a dialog that was
        // open when it was hidden comes back closed. No frame runs in between, so the reset
        // happens during the activation.
        d.GameObject.SetActive(false);
        d.GameObject.SetActive(true);
        Assert.False(d.awesomeDialogAnimator.GetBool(AwesomeDialog.RunningParameter));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_walking_loader_shows_progress_and_goes_home_when_its_scene_is_missing(bool walkSceneExists)
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("GameScene", e => new GameObject("HomeRoot"));
        if (walkSceneExists) host.Engine.Scenes.Register(UILoading.WalkSceneName, e => new GameObject("WalkRoot"));
        UIProgressBar? bar = null;
        host.Engine.Scenes.Register("Loader", e =>
        {
            var root = UIBuild.Root();
            // The bar starts half full, so the low value checked after the first frame can only
            // come from the loader resetting it.
            bar = UIBuild.ProgressBar(root, "Bar", value: 0.5f);
            new GameObject("Loader").AddComponent<UILoading>().ProgressBar = bar;
        });
        host.LoadScene("Loader");
        host.Step();
        // Progress is checked only when the walking scene exists. Without it the loader gives up
        // and goes to "GameScene", possibly before the bar has had time to move.
        if (walkSceneExists)
        {
            Assert.InRange(bar!.Value, 0f, 0.1f);
            host.RunFor(0.25f);
            Assert.InRange(bar.Value, 0.2f, 0.9f);
        }
        host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name != "Loader", 120);
        Assert.Equal(walkSceneExists ? UILoading.WalkSceneName : "GameScene", host.Engine.Scenes.ActiveScene.Name);
    }
}
