using System.Numerics;
using Host;
using Host.UI;

namespace Game.Home;

/// <summary>
/// Builds the voice-effect panel under a UI parent: a dimmed backdrop, a window with the ten preset toggles in one
/// group (two columns, preset order) and a close button, and the <see cref="UIMixer"/> that runs it with the ten
/// voice-effect groups. The panel starts hidden; a menu button calls <see cref="UIMixer.ShowPanel"/>.
/// </summary>
public static class VoiceEffectPanel
{
    public const string PanelName = "MixerPanel";
    private static readonly Color BoxColour = Color.Hex("#EAD7BC");

    public const float WindowWidth = 680f, WindowHeight = 560f, ToggleWidth = 280f, ToggleHeight = 68f, RowStep = 80f;

    public sealed class Handles
    {
        public required UIMixer Mixer { get; init; }
        public required GameObject Panel { get; init; }
        /// <summary>The preset toggles in preset order ("Common" … "Chipmunk").</summary>
        public required UIToggle[] Toggles { get; init; }
        public required UIButton Close { get; init; }
    }

    public static Handles Build(Component parent, bool hostUi = false)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var panel = UIBuild.Stretched(parent, PanelName);
        // the backdrop takes the pointer, so nothing under the panel reacts to it
        var backdrop = UIBuild.Sprite(panel, "Backdrop", "White", Vector2.Zero, null, UISkin.Blocker);
        backdrop.Rect.Stretch();
        backdrop.GameObject.AddComponent<UIButton>().Target = backdrop;

        var window = UIBuild.Sprite(panel, "Window", "Rounded", Vector2.Zero, new Vector2(WindowWidth, WindowHeight), UISkin.Window, sliced: true);
        window.Rect.Depth = 1;
        var title = UIBuild.Label(window, "Title", "Voice", 44f, new Vector2(0, WindowHeight / 2 - 52), new Vector2(WindowWidth - 160, 60));
        title.Rect.Depth = 2;

        var group = window.GameObject.AddComponent<UIToggleGroup>();
        var names = VoiceMixer.Names;
        var toggles = new UIToggle[names.Count];
        int rows = (names.Count + 1) / 2;
        float top = (rows - 1) * RowStep / 2f - 30f;
        for (int i = 0; i < names.Count; i++)
        {
            float x = i % 2 == 0 ? -ToggleWidth / 2 - 20 : ToggleWidth / 2 + 20;
            float y = top - i / 2 * RowStep;
            var t = UIBuild.Toggle(window, names[i], names[i], new Vector2(x, y), new Vector2(ToggleWidth, ToggleHeight), group, isOn: i == 0);
            UIRect.Of(t.GameObject).Depth = 2;
            // the box would vanish into the window's own cream
            if (t.Transform.Find("Box")?.GameObject.GetComponent<UISprite>() is { } box) box.Color = BoxColour;
            toggles[i] = t;
        }

        var close = UIBuild.IconButton(window, "CloseButton", "Close", new Vector2(WindowWidth / 2 - 44, WindowHeight / 2 - 44), 72, UISkin.Negative);
        UIRect.Of(close.GameObject).Depth = 3;

        // the mixer stays active while the panel is hidden, so the scene can find it
        var mixerGo = new GameObject(nameof(UIMixer));
        mixerGo.Transform.SetParent(parent.Transform, false);
        var mixer = mixerGo.AddComponent<UIMixer>();
        mixer.MixerPanel = panel.GameObject;
        mixer.Group = VoiceMixer.CreateGroups();
        mixer.UsePlexi = hostUi;
        if (hostUi) mixer.PlexiToggles = toggles;
        else mixer.Toggles = toggles;
        mixer.BindToggles();
        close.OnClick.Add(mixer, nameof(UIMixer.HidePanel));

        panel.GameObject.SetActive(false);
        return new Handles { Mixer = mixer, Panel = panel.GameObject, Toggles = toggles, Close = close };
    }
}
