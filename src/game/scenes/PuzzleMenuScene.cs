/*
 * Assembles the jigsaw's picture menu in one pass of Build and returns the live components in a
 * Handles object. Build lays down the backdrop first, then the title, the scrolling list and its
 * hidden card template, then the audio sources and buttons, and last the settings panel.
 * UIDragMenu is the hub: it holds the audio sources, sliders, icons and panel, and the buttons and
 * sliders call back into it by method name. It therefore has to exist before the first button is
 * wired.
 */
using System.Numerics;
using Game.Art.Sound;
using Game.Minigames.Jigsaw;
using Game.MiniGames;
using Host;
using Host.Audio;
using Host.UI;

namespace Game.Scenes;

/// <summary>
/// The jigsaw's picture menu: a scrolling grid of the pictures over a sky, the back button home and a settings
/// panel with the music and sound sliders.
/// </summary>
public static class PuzzleMenuScene
{
    public const string Name = "PuzzleMenu";
    /// <summary>
    /// The pitch of the grid, gap included: a 190-unit card in a 212-unit cell leaves 22 units
    /// between neighbours. Five cells make a list 1060 units wide, inside the 1280-unit reference
    /// width.
    /// </summary>
    public static readonly Vector2 CellSize = new(212, 212);
    public const int PerRow = 5;
    public const float CardSize = 190f;

    public sealed class Handles
    {
        public required UIDragMenu Menu { get; init; }
        public required Test Pictures { get; init; }
        public required UIScrollList List { get; init; }
        public required UIButton Back { get; init; }
        public required UIButton Settings { get; init; }
        public required UIButton CloseSettings { get; init; }
        public required UIRoot Root { get; init; }
    }

    [Scene(Name)]
    public static Handles Build(Engine e)
    {
        PuzzlePictures.Register(e);
        var root = UIBuild.Root("PuzzleMenu UI", referenceResolution: new Vector2(1280, 720));
        var rootRect = UIRect.Of(root.GameObject);
        Backdrop(root);

        var title = UIBuild.Label(root, "Title", "Pick a picture", 50, new Vector2(0, 0), new Vector2(700, 70), Color.White);
        // Replaces the placement given to the builder: both anchors and the pivot sit at the top
        // centre, so the title hangs 16 units below the top edge whatever the screen's height.
        title.Rect.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(700, 70));
        title.Effect = UITextEffect.Outline;
        title.EffectColor = Color.Hex("#6A3FB5");
        title.EffectDistance = new Vector2(2.5f, -2.5f);
        var titleIcon = UIBuild.Sprite(root, "TitleIcon", "PuzzlePiece", Vector2.Zero, new Vector2(56, 56), Color.Hex("#FFCA28"));
        // Hangs from the same top-centre point as the title. Its middle lies 22 + 28 = 50 units
        // down and the title's 16 + 35 = 51, so change both offsets together.
        titleIcon.Rect.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-230, -22), new Vector2(56, 56));

        // the grid of pictures in a rounded tray
        var tray = UIBuild.Sprite(root, "Tray", "Rounded", new Vector2(0, -40), new Vector2(PerRow * CellSize.X + 40, 560), new Color(1, 1, 1, 0.35f), sliced: true);
        // The tray behind is 1100 by 560 and shares this centre, which leaves a rim of 20 units at
        // the sides and 10 above and below. At 540 units high the list shows about two and a half
        // rows.
        var list = UIBuild.ScrollList(root, "PictureList", new Vector2(0, -40), new Vector2(PerRow * CellSize.X, 540), UIScrollMovement.Vertical, CellSize, PerRow);
        // Cuts off cards that scroll out of the list's rectangle, which would otherwise be drawn
        // over the tray's rim and the title.
        list.GameObject.AddComponent<UIPanel>().Clipping = true;
        var content = list.Content!;
        var test = content.GameObject.AddComponent<Test>();
        test.item = PictureItem(content);

        var menuGo = new GameObject("UIDragMenu");
        var menu = menuGo.AddComponent<UIDragMenu>();
        test.menu = menu;

        var music = new GameObject("MenuMusic").AddComponent<AudioSource>();
        music.Clip = SoundClips.Get("music/games");
        music.Loop = true;
        music.PlayOnAwake = true;
        var sound = new GameObject("MenuSound").AddComponent<AudioSource>();
        sound.PlayOnAwake = false;
        menu.MusicAudio = music;
        menu.SoundAudio = sound;
        menu.ClickClip = SoundClips.Get("click");

        var back = UIBuild.IconButton(root, "BackButton", "Back", Vector2.Zero, 84, Color.Hex("#FF8A3D"));
        // Anchored to the top left corner but placed by its centre: 66 - 42 puts the left edge 24
        // units in, and 58 - 42 puts the top 16 units down, level with the title. The settings
        // button mirrors it on the right.
        back.Rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(66, -58), new Vector2(84, 84));
        back.OnClick.Add(menu, nameof(UIDragMenu.ExitGame));
        var settings = UIBuild.IconButton(root, "SettingsButton", "Settings", Vector2.Zero, 84, Color.Hex("#8E6CF0"));
        settings.Rect.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-66, -58), new Vector2(84, 84));
        // The target is bound by name together with the argument true, so ShowSettingPanel has to
        // keep a signature that accepts one bool. The panel's own buttons pass false.
        settings.OnClick.Add(menu, nameof(UIDragMenu.ShowSettingPanel), true);

        var (panel, close) = SettingsPanel(root, menu);
        // The panel is built active and switched straight afterwards. A missing setting makes the
        // lookup false, as does a value other than "settings", so the menu normally starts with
        // the panel hidden.
        menu.SettingPanel = panel;
        // for screenshots the developer option "--demo settings" opens the panel at start
        panel.SetActive(e.Options.Settings.TryGetValue(PuzzleDemo.Setting, out var demo) && demo == "settings");

        var keys = menuGo.AddComponent<BackKeyButtons>();
        keys.Panels.Add((panel, close));
        keys.Fallback = back;

        JigsawArt.Use(root);
        return new Handles { Menu = menu, Pictures = test, List = list, Back = back, Settings = settings, CloseSettings = close, Root = root };
    }

    private static void Backdrop(UIRoot root)
    {
        var sky = UIBuild.Stretched(root, "Sky").GameObject.AddComponent<UIBox>();
        sky.Color = Color.Hex("#9B7BF2");
        var glow = UIBuild.Sprite(root, "Glow", "GradientV", Vector2.Zero, null, Color.Hex("#FFD6F0"));
        glow.Rect.Stretch();
        glow.FlipY = true;
        // a scatter of soft puzzle pieces in the backdrop
        var rng = new Random(7);
        // The fixed seed gives the same scatter at each start. Every piece draws x, y and then
        // size, so an extra draw in the loop would shift the pieces after it.
        for (int i = 0; i < 14; i++)
        {
            var at = new Vector2(rng.Next(-620, 620), rng.Next(-340, 340));
            float s = rng.Next(50, 110);
            var piece = UIBuild.Sprite(root, "BackdropPiece", "PuzzlePiece", at, new Vector2(s, s), new Color(1, 1, 1, 0.13f));
        }
    }

    /// <summary>A picture card: a white rounded frame, the picture inset, a number badge.</summary>
    private static GameObject PictureItem(UIRect content)
    {
        var card = UIBuild.Sprite(content, "PictureItem", "Rounded", Vector2.Zero, new Vector2(CardSize, CardSize), Color.White, sliced: true);
        var button = card.GameObject.AddComponent<UIButton>();
        button.Target = card;
        // 190 - 18 = 172 units, which leaves a white border of 9 units on each side of the
        // picture.
        var image = UIBuild.Element(card, "Image", Vector2.Zero, new Vector2(CardSize - 18, CardSize - 18)).GameObject.AddComponent<UITexture>();
        image.Rect.Depth = 1;
        // The card is a template, handed on as test.item, so it stays hidden itself.
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    private static (GameObject Panel, UIButton Close) SettingsPanel(UIRoot root, UIDragMenu menu)
    {
        var panel = UIBuild.Stretched(root, "SettingPanel");
        panel.Depth = 50;
        var blocker = UIBuild.Sprite(panel, "Blocker", "White", Vector2.Zero, null, UISkin.Blocker);
        blocker.Rect.Stretch();
        // A button with no target and no click handler: it catches presses outside the window so
        // that they don't reach the cards and buttons behind the panel.
        blocker.GameObject.AddComponent<UIButton>().Target = null;
        var window = UIBuild.Sprite(panel, "Window", "Rounded", Vector2.Zero, new Vector2(640, 380), UISkin.Window, sliced: true);
        window.Rect.Depth = 1;
        var head = UIBuild.Label(window, "Caption", "Settings", 44, new Vector2(0, 140), new Vector2(500, 60), Color.Hex("#6A3FB5"));
        head.Rect.Depth = 2;

        // Both rows are built with the "Music" icon. The icon goes back through the out parameter
        // so that the caller can change the second one to "Sound" and hand both to the menu.
        UISlider Row(string name, float y, out UISprite icon)
        {
            icon = UIBuild.Sprite(window, name + "Icon", "Music", new Vector2(-230, y), new Vector2(64, 64), Color.Hex("#8E6CF0"));
            icon.Rect.Depth = 2;
            var slider = UIBuild.Slider(window, name + "Slider", new Vector2(50, y), new Vector2(380, 36));
            slider.Rect.Depth = 2;
            return slider;
        }
        menu.MusicSlider = Row("Music", 40, out var musicIcon);
        menu.SoundSlider = Row("Sound", -60, out var soundIcon);
        soundIcon.SpriteName = "Sound";
        menu.MusicButton = musicIcon;
        menu.SoundButton = soundIcon;
        // Wired after the slider fields are filled, so a value change can't reach the menu while
        // they are still null.
        menu.MusicSlider.OnValueChanged.Add(menu, nameof(UIDragMenu.OnMusicValueChanged));
        menu.SoundSlider.OnValueChanged.Add(menu, nameof(UIDragMenu.OnSoundValueChanged));

        var close = UIBuild.IconButton(window, "CloseButton", "Close", new Vector2(300, 170), 72, UISkin.Negative);
        close.Rect.Depth = 3;
        // Close and OK do the same thing. The sliders report their values through OnValueChanged,
        // so there is nothing left for OK to apply.
        close.OnClick.Add(menu, nameof(UIDragMenu.ShowSettingPanel), false);
        var ok = UIBuild.Button(window, "OkButton", "OK", new Vector2(0, -145), new Vector2(200, 70), UISkin.Positive);
        ok.Rect.Depth = 2;
        ok.OnClick.Add(menu, nameof(UIDragMenu.ShowSettingPanel), false);
        return (panel.GameObject, close);
    }
}
