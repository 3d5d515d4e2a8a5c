/*
 * Checks that a pointer tap, turned into a ray by the main camera, hits the object under it and
 * not another one. Two boxes stand on opposite sides of the view, and a probe behaviour counts
 * presses whose ray hits its target, the right box. Tapping the left box first gives the negative
 * case, and tapping the right one the positive.
 */
using System.Numerics;
using Host;
using Host.Physics;
using Host.Rendering;
using Host.Testing;
using Xunit;

namespace Host.Tests.Runner;

public class WorldPointerTests
{
    private sealed class Clicks : Behaviour
    {
        public int Count;
        public GameObject? Target;
        protected internal override void Update()
        {
            if (!Input.GetMouseButtonDown(0) || Camera.Main is not { } cam) return;
            // The ray reaches 100 units and the boxes lie 10 in front of the camera, so range
            // plays no part; a hit on another collider is simply not counted.
            if (Host.Physics.Physics.Raycast(cam.ScreenPointToRay(Input.PointerPosition), out var hit, 100f) && hit.Collider.GameObject == Target) Count++;
        }
    }

    [Fact]
    public void A_tap_on_an_object_through_the_camera_hits_that_object_and_not_its_neighbour()
    {
        using var host = new HeadlessHost();
        Clicks clicks = null!;
        BoxCollider left = null!, right = null!;
        host.Engine.Build(() =>
        {
            var cam = new GameObject("Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -10);
            left = new GameObject("Left").AddComponent<BoxCollider>();
            left.Transform.Position = new Vector3(-2, 1.5f, 0);
            right = new GameObject("Right").AddComponent<BoxCollider>();
            right.Transform.Position = new Vector3(2, -1.5f, 0);
            clicks = new GameObject("Clicks").AddComponent<Clicks>();
            clicks.Target = right.GameObject;
        });
        host.Step();
        // screen y grows upwards: the higher, left box is up and to the left
        Assert.True(host.ScreenPointOf(left).X < host.ScreenPointOf(right).X && host.ScreenPointOf(left).Y > host.ScreenPointOf(right).Y);
        host.TapObject(left);
        // The count is read with no Step in between, so TapObject has to run the frame in which
        // Update sees the press.
        Assert.Equal(0, clicks.Count);
        host.TapObject(right);
        Assert.Equal(1, clicks.Count);
    }
}
