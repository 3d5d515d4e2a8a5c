using System.Numerics;
using Host;
using Host.UI;

namespace Game.MiniGames;

/// <summary>
/// Widget recipes shared by the little games so they look alike: score chips, big buttons, and the full-screen
/// modal panels (confirm-exit, result, continue) that block everything behind them.
/// </summary>
public static class MiniGameUI
{
    public static readonly Color Ink = Color.Hex("#3B2F5C");
    public static readonly Color Yes = Color.Hex("#5CCB5F");
    public static readonly Color No = Color.Hex("#F2604C");
    public static readonly Color Blue = Color.Hex("#3FA7F5");
    public static readonly Color Orange = Color.Hex("#FF9F43");
    public static readonly Color Purple = Color.Hex("#8E6CF0");

    /// <summary>Colours a shop item: the button's normal colour, or a plain widget's colour.</summary>
    public static void Tint(GameObject button, Color c)
    {
        if (button.GetComponent<UIButton>() is { } b) b.NormalColor = c;
        else if (button.GetComponent<UIWidget>() is { } w) w.Color = c;
    }

    /// <summary>Gives every sprite under <paramref name="root"/> the mini-game atlas (call once the tree is built).</summary>
    public static void UseAtlas(Component root)
    {
        foreach (var s in root.GetComponentsInChildren<UISprite>(includeInactive: true)) s.Atlas = MiniGameArt.Atlas;
    }

    /// <summary>A full-screen vertical gradient, one opaque layer (<see cref="MiniGameArt.Backdrops"/> names them).</summary>
    public static void Backdrop(UIRoot root, string gradient)
    {
        var sky = UIBuild.Sprite(root, "Backdrop", gradient, Vector2.Zero, null, Color.White);
        // past the screen's sides, so the sprite's edge texels never show
        sky.Rect.Stretch(-40, -4, -40, -4);
    }

    /// <summary>A white chip with an icon and a value label; the label is returned.</summary>
    public static UILabel Chip(Component parent, string name, string icon, Color iconColor, Vector2 anchor, Vector2 position, float width = 210)
    {
        var chip = UIBuild.Sprite(parent, name, "Pill", Vector2.Zero, new Vector2(width, 64), new Color(1, 1, 1, 0.92f), sliced: true);
        chip.Rect.Anchor(anchor, position, new Vector2(width, 64));
        chip.BorderScale = 64 / 64f;
        var ic = UIBuild.Sprite(chip, "Icon", icon, new Vector2(-width / 2 + 34, 0), new Vector2(44, 44), iconColor);
        ic.Rect.Depth = 1;
        var label = UIBuild.Label(chip, "Value", "0", 34, new Vector2(22, 0), new Vector2(width - 80, 56), Ink);
        label.Rect.Depth = 1;
        return label;
    }

    /// <summary>A big rounded button bound to an operation of <paramref name="target"/>.</summary>
    public static UIButton Button(Component parent, string name, string caption, Vector2 position, Color color, Component target, string operation,
        object? argument = null, Vector2? size = null, string? icon = null)
    {
        var b = UIBuild.Button(parent, name, caption, position, size ?? new Vector2(300, 96), color, icon);
        b.OnClick.Add(target, operation, argument);
        return b;
    }

    /// <summary>A round icon button bound to an operation.</summary>
    public static UIButton IconButton(Component parent, string name, string icon, Vector2 anchor, Vector2 position, Color color, Component target, string operation, float diameter = 92)
    {
        var b = UIBuild.IconButton(parent, name, icon, Vector2.Zero, diameter, color);
        UIRect.Of(b.GameObject).Anchor(anchor, position, new Vector2(diameter, diameter));
        b.OnClick.Add(target, operation);
        return b;
    }

    /// <summary>
    /// A full-screen modal panel: a dark blocker that swallows the pointer and a centred window with a title.
    /// Returns the panel object (to show and hide) and the window to fill.
    /// </summary>
    public static (GameObject panel, UIRect window) Modal(Component parent, string name, string title, Color titleColor, Vector2 windowSize)
    {
        var panel = UIBuild.Stretched(parent, name);
        panel.Depth = 50;
        var blocker = UIBuild.Sprite(panel, "Blocker", "White", Vector2.Zero, null, new Color(0.1f, 0.06f, 0.2f, 0.6f));
        blocker.Rect.Stretch();
        blocker.Rect.Size = new Vector2(4000, 4000);
        blocker.Rect.BlocksPointer = true;
        var shadow = UIBuild.Sprite(panel, "Shadow", "Rounded", new Vector2(0, -10), windowSize, new Color(0, 0, 0, 0.25f), sliced: true);
        shadow.Rect.Depth = 1;
        var window = UIBuild.Sprite(panel, "Window", "Rounded", Vector2.Zero, windowSize, Color.Hex("#FFF8EC"), sliced: true);
        window.Rect.Depth = 2;
        window.Rect.BlocksPointer = true;
        var band = UIBuild.Sprite(window, "TitleBand", "Pill", new Vector2(0, windowSize.Y / 2 - 4), new Vector2(windowSize.X * 0.8f, 88), titleColor, sliced: true);
        band.Rect.Depth = 3;
        var t = UIBuild.Label(band, "Title", title, 44, Vector2.Zero, new Vector2(windowSize.X * 0.76f, 76), Color.White);
        t.Effect = UITextEffect.Outline;
        t.EffectColor = new Color(0, 0, 0, 0.25f);
        t.Rect.Depth = 4;
        panel.GameObject.SetActive(false);
        return (panel.GameObject, window.Rect);
    }

    /// <summary>A "caption: value" row on a panel window; the value label is returned.</summary>
    public static UILabel Row(UIRect window, string name, string caption, string icon, Color iconColor, float y)
    {
        var row = UIBuild.Sprite(window, name, "Pill", new Vector2(0, y), new Vector2(440, 70), Color.Hex("#F1E6D6"), sliced: true);
        row.Rect.Depth = 3;
        var ic = UIBuild.Sprite(row, "Icon", icon, new Vector2(-180, 0), new Vector2(46, 46), iconColor);
        ic.Rect.Depth = 4;
        var cap = UIBuild.Label(row, "Caption", caption, 30, new Vector2(-60, 0), new Vector2(180, 56), Ink);
        cap.Alignment = UITextAlignment.MiddleLeft;
        cap.Rect.Depth = 4;
        var val = UIBuild.Label(row, "Value", "0", 38, new Vector2(120, 0), new Vector2(180, 60), Ink);
        val.Alignment = UITextAlignment.MiddleRight;
        val.Rect.Depth = 4;
        return val;
    }

    /// <summary>A confirm-exit panel with "yes" and "no" bound to the controller's <c>ButtonYes</c>/<c>ButtonNo</c>.</summary>
    public static GameObject ConfirmExit(Component parent, Component controller)
    {
        var (panel, window) = Modal(parent, "ConfirmExitPanel", "Quit?", Orange, new Vector2(620, 380));
        var msg = UIBuild.Label(window, "Message", "End this game now?", 36, new Vector2(0, 40), new Vector2(540, 80), Ink);
        msg.Rect.Depth = 3;
        Button(window, "ButtonYes", "Yes", new Vector2(-140, -90), Yes, controller, "ButtonYes", size: new Vector2(220, 90)).Target!.Rect.Depth = 3;
        Button(window, "ButtonNo", "No", new Vector2(140, -90), No, controller, "ButtonNo", size: new Vector2(220, 90)).Target!.Rect.Depth = 3;
        return panel;
    }
}
