/*
 * Steps a headless host by hand and checks when renderers count as visible and what the render
 * world holds. The tests build a scene, call Step so that visibility is worked out, then read
 * IsVisible or the callbacks recorded by Watcher. Cameras are left at the origin looking down +Z
 * unless turned, so the sign of a box's z decides whether it is in view. Each test creates and
 * disposes its own host, because GameObject and RenderSettings are used without naming one.
 */
using System.Numerics;
using Host.Rendering;
using Host.Testing;

namespace Host.Tests.Rendering;

public class VisibilityTests
{
    /// <summary>
    /// Keeps the callbacks in the order they arrive, so one list comparison catches a missing,
    /// repeated or swapped event.
    /// </summary>
    private sealed class Watcher : Behaviour
    {
        public readonly List<string> Events = new();
        protected internal override void OnBecameVisible() => Events.Add("visible");
        protected internal override void OnBecameInvisible() => Events.Add("invisible");
    }

    [Fact]
    public void Objects_hear_when_they_enter_and_leave_the_main_cameras_view_in_headless_steps()
    {
        using var host = new HeadlessHost();
        var camGo = new GameObject("Cam") { Tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>();
        var box = Primitives.Create(PrimitiveType.Cube, "Box");
        box.Transform.Position = new Vector3(0, 0, 5);
        var w = box.AddComponent<Watcher>();
        var r = box.GetComponent<MeshRenderer>()!;

        host.Step();
        Assert.Equal(["visible"], w.Events);
        Assert.True(r.IsVisible);

        // Nothing moved, so three more steps must add no event: the callbacks mark changes of
        // state, not frames.
        host.Step(3);
        Assert.Single(w.Events);

        box.Transform.Position = new Vector3(0, 0, -5);
        host.Step();
        Assert.Equal(["visible", "invisible"], w.Events);
        Assert.False(r.IsVisible);

        box.Transform.Position = new Vector3(0, 0, 5);
        host.Step();
        // Disabling reports invisible at once, before any step. The step after it must not report
        // the same loss again, so the count stays at 4.
        r.Enabled = false;
        Assert.Equal(["visible", "invisible", "visible", "invisible"], w.Events);
        host.Step();
        Assert.Equal(4, w.Events.Count);
    }

    [Fact]
    public void Culling_mask_and_a_missing_main_camera_make_nothing_visible()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var box = Primitives.Create(PrimitiveType.Cube);
        box.Transform.Position = new Vector3(0, 0, 5);
        box.Layer = 8;
        // The complement clears bit 8 alone, so this camera skips layer 8 and still takes the
        // others. The mask -1 used below has all bits set and brings the box back.
        cam.CullingMask = ~(1 << 8);
        host.Step();
        Assert.False(box.GetComponent<MeshRenderer>()!.IsVisible);
        cam.CullingMask = -1;
        host.Step();
        Assert.True(box.GetComponent<MeshRenderer>()!.IsVisible);
        // The box stays where it was seen a moment ago, so losing the camera is the sole cause of
        // the change.
        EngineObject.Destroy(cam.GameObject);
        host.Step(2);
        Assert.False(box.GetComponent<MeshRenderer>()!.IsVisible);
    }

    [Fact]
    public void Any_enabled_camera_makes_a_renderer_visible()
    {
        using var host = new HeadlessHost();
        var main = new GameObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var side = new GameObject("Side").AddComponent<Camera>();
        side.Transform.Rotation = Rot.Euler(0, 180, 0); // looks down -Z
        var box = Primitives.Create(PrimitiveType.Cube, "Behind");
        // At z -6 the box is behind Main and in front of Side, so the first visible event can come
        // from Side alone.
        box.Transform.Position = new Vector3(0, 0, -6);
        var w = box.AddComponent<Watcher>();
        var r = box.GetComponent<MeshRenderer>()!;
        host.Step();
        Assert.True(r.IsVisible);

        side.Enabled = false;
        host.Step();
        Assert.False(r.IsVisible);
        side.Enabled = true;
        // Side is enabled again, but an empty mask selects no layer. The box stays unseen and no
        // event is added, which the three-entry list at the end confirms.
        side.CullingMask = 0;
        host.Step();
        Assert.False(r.IsVisible);
        // the main camera turning round sees it again
        main.Transform.Rotation = Rot.Euler(0, 180, 0);
        host.Step();
        Assert.Equal(["visible", "invisible", "visible"], w.Events);
    }

    [Fact]
    public void A_marker_renderer_is_seen_by_its_box()
    {
        using var host = new HeadlessHost();
        new GameObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var area = new GameObject("SpawnArea");
        area.Transform.Position = new Vector3(8, 0, 10);
        area.Transform.LocalScale = new Vector3(2, 1, 2);
        var marker = area.AddComponent<MarkerRenderer>();
        marker.Size = new Vector3(4, 1, 4);
        var w = area.AddComponent<Watcher>();
        // Size is multiplied by the object's scale on each axis: 4 * 2 = 8, 1 * 1 = 1, 4 * 2 = 8.
        Assert.Equal(new Vector3(8, 1, 8), marker.Bounds.Size);
        host.Step();
        Assert.Equal(["visible"], w.Events);
        // With a depth of 8 the box reaches 4 either way from z -10, so no part of it comes in
        // front of the camera.
        area.Transform.Position = new Vector3(30, 0, -10);
        host.Step();
        Assert.Equal(["visible", "invisible"], w.Events);
    }

    [Fact]
    public void Render_world_lists_follow_activation_and_destruction()
    {
        using var host = new HeadlessHost();
        var world = host.Engine.Subsystem<RenderWorld>();
        var a = Primitives.Create(PrimitiveType.Sphere);
        var lightGo = new GameObject("L");
        lightGo.AddComponent<Light>();
        var b = Primitives.Create(PrimitiveType.Cube);
        Assert.Equal(2, world.Renderers.Count);
        Assert.Single(world.Lights);
        // Activation changes the lists at once, with no step in between. Destruction is checked
        // only after a step.
        a.SetActive(false);
        Assert.Same(b.GetComponent<MeshRenderer>(), Assert.Single(world.Renderers));
        a.SetActive(true);
        Assert.Equal(2, world.Renderers.Count);
        EngineObject.Destroy(b);
        EngineObject.Destroy(lightGo);
        host.Step();
        Assert.Same(a.GetComponent<MeshRenderer>(), Assert.Single(world.Renderers));
        Assert.Empty(world.Lights);
    }

    [Fact]
    public void Render_settings_return_to_defaults_when_the_scene_unloads()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("One", _ => { RenderSettings.Fog = true; RenderSettings.FogDensity = 0.3f; });
        host.Engine.Scenes.Register("Two", _ => { });
        host.LoadScene("One");
        Assert.True(RenderSettings.Fog);
        // Scene Two sets nothing itself, so fog can only be off here because leaving One reset it.
        // The density is compared with a fresh state object, so the test still holds if the
        // default changes.
        host.LoadScene("Two");
        Assert.False(RenderSettings.Fog);
        Assert.Equal(new RenderSettingsState().FogDensity, RenderSettings.FogDensity);
    }
}
