/*
 * Builds the photo feature's objects under the home menu's root and wires them together, in one
 * pass through Attach. A ScreenShotControl and the TakeScreenshot key handler share one new
 * object, while the camera button and the preview panel are separate children of the menu. The
 * local Bind connects each button to a ScreenShotControl method by name, so clicks go from button
 * to control, which holds references to the picture and the panel. The finished parts return as
 * Handles, and a setting can also attach a PhotoDemo that receives them.
 */
using System.Numerics;
using Game.Home;
using Game.Shell;
using Host;
using Host.Rendering;
using Host.UI;

namespace Game.Screenshot;

/// <summary>
/// Puts the photo feature into the home menu: the camera button beside the dressing door, the preview panel
/// (the picture in a white frame with Save, Share and Close) and the F9 screenshot key.
/// </summary>
public static class ScreenShotSetup
{
    /// <summary>What the home scene and tests reach.</summary>
    public sealed class Handles
    {
        public required ScreenShotControl Control { get; init; }
        public required UIButton CameraButton { get; init; }
        public required GameObject Panel { get; init; }
        public required UITexture Picture { get; init; }
        public required UIButton Save { get; init; }
        public required UIButton Share { get; init; }
        public required UIButton Close { get; init; }
        public required TakeScreenshot Keys { get; init; }
    }

    /// <summary>Top-left position of the camera button in the menu (beside the dressing and background doors).</summary>
    public static readonly Vector2 CameraButtonAt = new(440, -16);

    /// <summary>
    /// Call it once per menu: a second call would build a second set of objects and replace the
    /// buttons' entries in menu.Buttons, which are keyed by object name. The pet may be null and is
    /// passed on to the control as it is.
    /// </summary>
    public static Handles Attach(HomeMenu.Handles menu, PlayerAniController? pet, Camera camera)
    {
        var menuRect = menu.Root.GetComponent<UIRect>()!;
        var go = new GameObject("ScreenShotControl");
        go.Transform.SetParent(menu.Root.Transform, false);
        var control = go.AddComponent<ScreenShotControl>();
        control.CurrentCamera = camera;
        control.PlayerSet = pet;
        var keys = go.AddComponent<TakeScreenshot>();

        // Registers the button under its object's name, which must therefore be unique in the
        // menu. The cast needs menu.Buttons to be a Dictionary at run time; another read-only type
        // would throw here.
        UIButton Bind(UIButton b, string op)
        {
            b.PlayClickSound = false;
            b.OnClick.Add(menu.Click, nameof(ButtonAudio.PlayAudio));
            b.OnClick.Add(control, op);
            ((Dictionary<string, UIButton>)menu.Buttons)[b.GameObject.Name] = b;
            return b;
        }

        var cam = HomeMenu.RoundButton(menuRect, "CameraButton", "Camera", HomeMenu.Blue, HomeMenu.TopButtonSize, "Photo");
        cam.Rect.Anchor(new Vector2(0, 1), CameraButtonAt, new Vector2(HomeMenu.TopButtonSize, HomeMenu.TopButtonSize), new Vector2(0, 1));
        Bind(cam, nameof(ScreenShotControl.CaptureRenderTexture));

        // ---- the preview ----
        var panel = UIBuild.Stretched(menuRect, "ScreenShotPanel");
        panel.Depth = 600;
        var blocker = HomeMenu.Blocker(panel, new Color(0.05f, 0.08f, 0.15f, 0.7f));
        blocker.GameObject.AddComponent<UIPanel>();
        var size = new Vector2(760, 560);
        var window = UIBuild.Element(panel, "Window", new Vector2(0, 10), size);
        window.BlocksPointer = true;
        HomeMenu.Sprite(window, "Shadow", "Rounded", new Vector2(0, -10), size, new Color(0, 0, 0, 0.25f), sliced: true).BorderScale = 1.2f;
        HomeMenu.Sprite(window, "Body", "Rounded", Vector2.Zero, size, HomeMenu.Cream, sliced: true).BorderScale = 1.2f;
        HomeMenu.PopIn(window);
        var bar = HomeMenu.Sprite(window, "TitleBar", "Pill", new Vector2(0, size.Y / 2 - 6), new Vector2(360, 72), HomeMenu.Blue, sliced: true);
        // The f suffix matters: 72 / 64f is 1.125, while integer division would give 1.
        bar.BorderScale = 72 / 64f;
        HomeMenu.Caption(bar, "Title", "Say cheese!", 36, Vector2.Zero, new Vector2(340, 56), Color.White).Rect.Depth = 1;

        // a white photo frame, the picture inside it at the window's aspect
        var photoSize = new Vector2(600, 338);
        // Adding 28 to each dimension gives a 628 by 366 frame, so the centred 600 by 338 picture
        // keeps a 14-unit white border on every side.
        var frame = HomeMenu.Sprite(window, "PhotoFrame", "Rounded", new Vector2(0, 40), photoSize + new Vector2(28, 28), Color.White, sliced: true);
        frame.BorderScale = 0.5f;
        var pictureRect = UIBuild.Element(frame, "Picture", Vector2.Zero, photoSize);
        pictureRect.Depth = 1;
        var picture = pictureRect.GameObject.AddComponent<UITexture>();
        control.TextureShot = picture;

        // With centres at -140 and 140 and widths of 240, Save spans -260 to -20 and Share 20 to
        // 260, leaving a gap of 40.
        var save = Bind(HomeMenu.PillButton(window, "SaveShot", "ArrowDown", "Save", HomeMenu.Green, new Vector2(-140, -210), new Vector2(240, 76)), nameof(ScreenShotControl.SaveScreenShot));
        var share = Bind(HomeMenu.PillButton(window, "ShareShot", "Share", "Share", HomeMenu.Orange, new Vector2(140, -210), new Vector2(240, 76)), nameof(ScreenShotControl.ShareTexture));
        var close = Bind(HomeMenu.RoundButton(window, "CloseShot", "Close", HomeMenu.Red, 64, null), nameof(ScreenShotControl.CloseScreenShot));
        close.Rect.Position = new Vector2(size.X / 2 - 14, size.Y / 2 - 14);
        close.Rect.Depth = 5;

        // Hiding the panel doesn't switch off the control or the key handler, because their object
        // hangs from the menu root and not from the panel.
        panel.GameObject.SetActive(false);
        control.ScreenShotPanel = panel.GameObject;
        var handles = new Handles
        {
            Control = control, CameraButton = cam, Panel = panel.GameObject, Picture = picture,
            Save = save, Share = share, Close = close, Keys = keys,
        };
        // Comes last because the demo takes the complete handles; without the setting, or with a
        // value PhotoDemo doesn't handle, no demo component is added.
        if (Engine.Current.Options.Settings.TryGetValue(PhotoDemo.Setting, out var demo) && PhotoDemo.Handles(demo.Trim()))
        {
            var d = go.AddComponent<PhotoDemo>();
            d.Mode = demo.Trim();
            d.Parts = handles;
        }
        return handles;
    }
}
