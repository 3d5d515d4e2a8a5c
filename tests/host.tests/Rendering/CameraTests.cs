/*
 * Checks the camera's conversions between world, screen and viewport points, its picking rays, the
 * choice of main camera and the visibility test. Every test opens a headless host before it
 * creates objects, and the expected screen centre of 640, 360 rests on that host's default screen
 * size. MakeCamera supplies a moved and tilted camera where a plain one at the origin could hide
 * mistakes in the transform.
 */
using System.Numerics;
using Host.Rendering;
using Host.Testing;

namespace Host.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(bool ortho = false, Rect? viewport = null)
    {
        var go = new GameObject("Cam") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 4f;
        cam.FieldOfView = 60f;
        // A null viewport leaves the camera's own default rect in place.
        if (viewport is { } v) cam.Rect = v;
        go.Transform.Position = new Vector3(1f, 2f, -10f);
        go.Transform.Rotation = Rot.Euler(10f, 20f, 0f);
        return cam;
    }

    /// <summary>
    /// Each row holds the projection, a pixel position and a depth in front of the camera. With the
    /// viewport covering x from 320 to 960, the rows at x = 10 and x = 1200 lie outside it, so the
    /// conversion must not clamp.
    /// </summary>
    public static TheoryData<bool, float, float, float> RoundTrips => new()
    {
        { false, 640f, 360f, 5f },
        { false, 10f, 700f, 30f },
        { true, 1200f, 50f, 12f },
        { true, 640f, 360f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Screen_and_world_points_round_trip(bool ortho, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(ortho, new Rect(0.25f, 0f, 0.5f, 1f));
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, z));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 3);
        var vp = cam.WorldToViewportPoint(world);
        var again = cam.ViewportToWorldPoint(vp);
        Assert.True(Vector3.Distance(world, again) < 1e-3f);
    }

    [Fact]
    public void Left_handed_axes_put_plus_x_right_and_plus_y_up_on_screen()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Cam");
        var cam = go.AddComponent<Camera>();
        // The camera is unmoved and looks along +Z, so a point straight ahead lands in the middle
        // and its depth comes back as Z. Screen Y grows upwards, as the last check shows.
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(5f, centre.Z, 4);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 5)).X > 640f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 5)).Y > 360f);
    }

    [Fact]
    public void Screen_point_ray_starts_on_the_near_plane_and_passes_through_the_point()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera();
        var target = new Vector3(3f, 0.5f, 4f);
        var sp = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(new Vector2(sp.X, sp.Y));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // The dot product measures how far the origin lies along the view direction. Plain
        // distance would not do, since an off-centre ray meets the near plane farther from the
        // camera.
        Assert.Equal(cam.NearClipPlane, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 3);
        // The direction has length 1, so the distance to the target can be used directly as the
        // position along the ray.
        var p = ray.GetPoint(Vector3.Distance(ray.Origin, target));
        Assert.True(Vector3.Distance(p, target) < 1e-2f, $"{p} vs {target}");

        cam.Orthographic = true;
        // In an orthographic view the rays run parallel to forward, so even a pixel far from the
        // centre gives the forward direction.
        var oray = cam.ScreenPointToRay(new Vector2(100, 100));
        Assert.True(Vector3.Distance(oray.Direction, cam.Transform.Forward) < 1e-5f);
    }

    [Fact]
    public void Main_camera_is_the_first_tagged_enabled_one_and_all_cameras_follow_depth()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("A").AddComponent<Camera>();
        a.Depth = 5;
        var b = new GameObject("B") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        b.Depth = -1;
        var c = new GameObject("C") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        c.Depth = 2;
        Assert.Same(b, Camera.Main);
        // Lower depth comes first, whatever the creation order: -1, 2, 5. The untagged camera is
        // listed here but cannot be Main.
        Assert.Equal([b, c, a], Camera.AllCameras.ToArray());
        b.Enabled = false;
        Assert.Same(c, Camera.Main);
        Assert.Equal([c, a], Camera.AllCameras.ToArray());
        // Deactivating the object removes its camera just as disabling the component did, and with
        // no tagged camera left Main is null.
        c.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Frustum_test_accepts_boxes_in_view_and_rejects_those_behind_or_beyond_far()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.FarClipPlane = 50f;
        Assert.True(cam.IsVisible(new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        Assert.False(cam.IsVisible(new Bounds(new Vector3(0, 0, -10), Vector3.One)));
        Assert.False(cam.IsVisible(new Bounds(new Vector3(0, 0, 60), Vector3.One)));
        // This box is within the depth range but far to the side, so the side planes have to
        // reject it.
        Assert.False(cam.IsVisible(new Bounds(new Vector3(40, 0, 10), Vector3.One)));
        // a big box straddling the edge still counts
        Assert.True(cam.IsVisible(new Bounds(new Vector3(12, 0, 10), new Vector3(10, 1, 1))));
    }
}
