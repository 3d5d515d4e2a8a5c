/*
 * Drives the cat's outdoor scenes headless through OutdoorWorldRun and checks the cat's placement,
 * the props, the door and home buttons, shattering and a missing cat. A test sets its preferences
 * when it builds the run, loads a scene, then steps or runs the host, because input and physics
 * take effect only as frames pass. Scene objects are reached through CatSceneHandles, which
 * belongs to one loaded scene and must be fetched again after a change. Most scenarios close by
 * asserting that the run collected no errors.
 */
using System.Numerics;
using Game.Outdoor;
using Game.Outdoor.Cat;
using Game.Pets;
using Game.Scenes;
using Game.Shell;
using Host;
using Host.Physics;
using Host.UI;

namespace Game.Tests.Outdoor.Cat;

public class CatScenesTests
{
    /// <summary>
    /// Fetches the handles only after the load and two frames. The null-forgiving operator hides a
    /// missing handle, which then shows up as a null reference in the calling test.
    /// </summary>
    private static CatSceneHandles Load(OutdoorWorldRun w, string scene)
    {
        w.Host.LoadScene(scene);
        w.Host.Step(2);
        return w.Host.Engine.Scenes.Handle<CatSceneHandles>()!;
    }

    [Theory]
    [InlineData("OutDoor", 0)]
    [InlineData("OutDoor1", 1)]
    public void Each_cat_scene_puts_the_current_cat_on_the_ground_under_the_camera(string scene, int current)
    {
        // The preference goes in with the constructor because the scene picks its cat while
        // loading: 0 must give "Cat0(Clone)" and 1 "Cat1(Clone)".
        using var w = new OutdoorWorldRun("cat", ints: (PetRoster.CurrentDogKey, current));
        var h = Load(w, scene);
        w.Host.RunFor(1f);
        var cat = h.Cat!;
        Assert.Equal("Cat" + current + "(Clone)", cat.Name);
        Assert.Same(h.Screen.playerParent, cat.Transform.Parent);
        Assert.Same(h.Move, cat.GetComponent<CatMoveController>());
        Assert.NotNull(h.Move!.BallAudio);
        Assert.Same(h.Screen.ballAudio, h.Move.BallAudio);
        Assert.Same(cat.Transform, h.Rig.Follow);
        Assert.Equal("CameraFollow", h.Rig.LookAt!.GameObject.Name);
        Assert.True(h.Move.playerChara!.IsGrounded);
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData("OutDoor")]
    [InlineData("OutDoor1")]
    public void The_props_keep_their_exact_names_and_breakables_stand_still(string scene)
    {
        using var w = new OutdoorWorldRun("cat");
        var h = Load(w, scene);
        var names = h.World.Props.Select(p => p.Name).ToList();
        Assert.Contains("pen", names);
        Assert.Contains("LightMove", names);
        Assert.Contains("Chair_Simple", names);
        Assert.Contains("Stool_02", names);
        Assert.Contains("Stand_B", names);
        Assert.Contains(names, n => n.Contains("Col_", StringComparison.Ordinal));
        Assert.All(h.World.Props, p => Assert.Equal(OutdoorNames.MovePropsTag, p.Tag));
        Assert.All(h.World.Props, p => Assert.False(p.GetComponent<Rigidbody>()!.IsKinematic));
        // Order counts here: the vase is index 0 and the stand index 1, and the shattering test
        // picks its target by these indexes.
        Assert.Equal([CatMoveController.VaseName, CatMoveController.StandName], h.World.Breakables.Select(b => b.Name));
        // Passes for a breakable with no rigidbody as well as for a kinematic one, since neither
        // can be pushed about before it breaks.
        Assert.All(h.World.Breakables, b => Assert.True(b.GetComponent<Rigidbody>() is null or { IsKinematic: true }));
        // the chairs and stools have their own sounds; the pen and the yarn knock with the cat's
        foreach (var p in h.World.Props.Where(p => p.Name is "Chair_Simple" or "Stool_02" or "Stand_B"))
            Assert.NotNull(p.GetComponent<Host.Audio.AudioSource>());
    }

    [Fact]
    public void The_door_and_home_buttons_go_through_the_loading_screen()
    {
        // no loading-screen interstitial over the next scene
        using var w = new OutdoorWorldRun("cat", fill: "none");
        var h = Load(w, "OutDoor");
        var door = Button(h, "DoorButton");
        w.Tap(door);
        // The tap stores the destination at once, but the loading screen appears only on the next
        // frame, so the two are checked on either side of a step.
        Assert.Equal("OutDoor1", PlayerPrefsKey._sceneToLoad);
        w.Host.Step();
        Assert.Equal("LoadScreen", w.Scene);
        w.Host.RunFor(3f);
        Assert.Equal("OutDoor1", w.Scene);
        var room = w.Host.Engine.Scenes.Handle<CatSceneHandles>()!;
        w.Tap(Button(room, "BackButton"));
        Assert.Equal("GameScene", PlayerPrefsKey._sceneToLoad);
        w.Host.RunFor(3f);
        Assert.Equal("GameScene", w.Scene);
        Assert.Empty(w.Errors);
    }

    [Theory]
    // scene, breakable, pieces that stay
    [InlineData("OutDoor1", 0, 0)]
    [InlineData("OutDoor", 1, 5)]
    public void Running_into_a_breakable_shatters_what_it_no_longer_holds_up(string scene, int index, int staying)
    {
        using var w = new OutdoorWorldRun("cat");
        var h = Load(w, scene);
        var target = h.World.Breakables[index];
        var cat = h.Cat!;
        // on the surface the breakable stands on, facing it
        var at = target.Transform.Position;
        // The cat starts 0.7 short of the target on Z with no rotation, so a stick pushed fully
        // forward runs it into the breakable. The 0.05 lift keeps it from starting inside the
        // surface.
        cat.Transform.Position = new Vector3(at.X, at.Y + 0.05f, at.Z - 0.7f);
        cat.Transform.Rotation = Quaternion.Identity;
        w.Host.Step(2);
        TouchInput.Active.SetWidgetStick(new Vector2(0f, 1f));
        w.Host.RunFor(1.5f);
        TouchInput.Active.SetWidgetStick(Vector2.Zero);
        Assert.False(target.GetComponent<BoxCollider>()!.Enabled);
        var pieces = target.GetComponentInChildren<Host.Physics.Fracture.FracturedObject>()!;
        // With staying at 0 the whole object comes apart; with 5, all chunks but five must have
        // detached.
        Assert.Equal(pieces.Chunks.Count - staying, pieces.DetachedCount);
        // the loose pieces fall, come to rest and fade away
        w.Host.RunFor(8f);
        // The count of vanished chunks must equal the detached count, so the chunks that stay
        // attached must not fade.
        Assert.Equal(pieces.Chunks.Count - staying, pieces.Chunks.Count(c => c.IsGone));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Without_a_cat_template_the_scene_opens_empty_with_a_warning()
    {
        // Number 40 has no cat template, and the warning must name the path that was tried,
        // "OutDoor/Cat40".
        using var w = new OutdoorWorldRun("cat", ints: (PetRoster.CurrentDogKey, 40));
        var h = Load(w, "OutDoor");
        Assert.Null(h.Cat);
        Assert.Null(h.Move);
        Assert.Contains(w.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("OutDoor/Cat40", StringComparison.Ordinal));
        w.Host.RunFor(0.5f);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// Takes the first button with the name and throws if there is none, so a renamed button fails
    /// here and not at the tap.
    /// </summary>
    private static UIButton Button(CatSceneHandles h, string name)
        => h.Screen.ScreenRoot!.GetComponentsInChildren<UIButton>(true).First(b => b.GameObject.Name == name);
}
