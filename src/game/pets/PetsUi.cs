/*
 * Builds ready-sized interface pieces, from single sprites and labels up to buttons, windows and
 * modal panels, and keeps no state beyond three colours taken from HomeMenu. Larger recipes are
 * assembled from the smaller ones: Modal calls Window, and both Window and Pill go through Sprite
 * and Label. Each call creates new elements under the given parent and hands back the part a
 * caller is likely to change next, which is not always the outermost one. Sizes inside a piece are
 * mostly fractions of its height or diameter, so it can be scaled by its size arguments.
 */
using System.Numerics;
using Game.Shell;
using Host;
using Host.UI;

namespace Game.Pets;

/// <summary>Widget recipes shared by the store and the dressing scene, in the home menu's toy-like style.</summary>
public static class PetsUi
{
    public static readonly Color Ink = HomeMenu.Ink, Cream = HomeMenu.Cream, Outline = HomeMenu.Outline;

    public static UIRoot Root()
    {
        var root = UIBuild.Root("UI Root", UIKind.Kit, new Vector2(1280, 720));
        root.Rect.Stretch();
        return root;
    }

    public static UISprite Sprite(Component parent, string name, string sprite, Vector2 position, Vector2 size, Color color, bool sliced = false)
        => HomeMenu.Sprite(parent, name, sprite, position, size, color, sliced);

    public static UILabel Label(Component parent, string name, string text, float size, Vector2 position, Vector2 box, Color colour, bool outline = false)
    {
        var l = UIBuild.Label(parent, name, text, size, position, box, colour);
        if (outline)
        {
            l.Effect = UITextEffect.Outline;
            l.EffectColor = Outline;
            l.EffectDistance = new Vector2(2f, -2f);
        }
        // Captions take depth 2, one above the icons and faces that are given depth 1 here.
        l.Rect.Depth = 2;
        return l;
    }

    /// <summary>A pill-shaped raised button with an icon and a caption.</summary>
    public static UIButton Pill(Component parent, string name, string icon, string caption, Color colour, Vector2 position, Vector2 size)
    {
        // The holder takes the pointer and carries the button, while the two pills under it are
        // only pictures.
        var holder = UIBuild.Element(parent, name, position, size);
        holder.BlocksPointer = true;
        var shade = Sprite(holder, "Shade", "Pill", new Vector2(0, -5), size, colour.Scaled(0.65f), sliced: true);
        // The border scales with the height: 64 gives 1 and 96 gives 1.5, on shade and face alike
        // so that their outlines match.
        shade.BorderScale = size.Y / 64f;
        var face = Sprite(holder, "Face", "Pill", Vector2.Zero, size, colour, sliced: true);
        face.BorderScale = size.Y / 64f;
        float iconSize = size.Y * 0.58f;
        // An empty caption makes an icon-only button with the icon in the centre; null is not
        // accepted.
        bool hasCaption = caption.Length > 0;
        // With a caption the icon moves to the left end. At size 200 by 64 it is about 37 wide and
        // sits at x = -100 + 38.4 = -61.6, and the caption gets a box 136 wide centred at about
        // 18.
        Sprite(face, "Icon", icon, new Vector2(hasCaption ? -size.X / 2 + size.Y * 0.6f : 0, 0), new Vector2(iconSize, iconSize), Color.White).Rect.Depth = 1;
        if (hasCaption)
            Label(face, "Label", caption, size.Y * 0.42f, new Vector2(size.Y * 0.28f, 0), new Vector2(size.X - size.Y, size.Y * 0.8f), Color.White, outline: true);
        var b = holder.GameObject.AddComponent<UIButton>();
        // Hover and press recolour the face alone, so the darker shade below keeps the raised
        // look.
        b.Target = face;
        b.NormalColor = colour;
        b.HoverColor = Color.Lerp(colour, Color.White, 0.15f);
        b.PressedColor = colour.Scaled(0.85f);
        return b;
    }

    public static UIButton Round(Component parent, string name, string icon, Color colour, float diameter, Vector2 position, string? caption = null)
    {
        var b = HomeMenu.RoundButton(parent, name, icon, colour, diameter, caption);
        // RoundButton takes no position, so it is set afterwards.
        b.Rect.Position = position;
        return b;
    }

    /// <summary>The coin balance in a dark pill, with an optional plus button beside it.</summary>
    public static UILabel CoinPill(UIRect parent, Vector2 topLeft, out UIRect pill)
    {
        var s = Sprite(parent, "Coins", "Pill", Vector2.Zero, new Vector2(210, 60), new Color(0, 0, 0, 0.3f), sliced: true);
        // Replaces the zero position above: the pill is pinned to the parent's upper left corner
        // and shifted by topLeft.
        s.Rect.Anchor(new Vector2(0, 1), topLeft, new Vector2(210, 60), new Vector2(0, 1));
        s.BorderScale = 60 / 64f;
        // The coin is larger than the pill on purpose of layout: 70 against a height of 60, and
        // centred at -78 it reaches 8 past the left edge at -105.
        var coin = Sprite(s, "Coin", "Circle", new Vector2(-78, 0), new Vector2(70, 70), Color.Hex("#F5A623"));
        Sprite(coin, "Face", "Coin", Vector2.Zero, new Vector2(62, 62), Color.Hex("#FFD54F")).Rect.Depth = 1;
        // Shows 0 until the caller writes the balance into the returned label; the pill's rect is
        // handed out for placing things beside it.
        var label = Label(s, "Count", "0", 34, new Vector2(30, 0), new Vector2(120, 52), Color.White, outline: true);
        label.Alignment = UITextAlignment.MiddleLeft;
        pill = s.Rect;
        return label;
    }

    /// <summary>A cream window with a shadow and a coloured title bar.</summary>
    public static UIRect Window(Component parent, string name, string title, Vector2 position, Vector2 size, Color colour)
    {
        var window = UIBuild.Element(parent, name, position, size);
        window.BlocksPointer = true;
        var shadow = Sprite(window, "Shadow", "Rounded", new Vector2(0, -10), size, new Color(0, 0, 0, 0.2f), sliced: true);
        shadow.BorderScale = 1.2f;
        var body = Sprite(window, "Body", "Rounded", Vector2.Zero, size, Cream, sliced: true);
        body.BorderScale = 1.2f;
        if (title.Length > 0)
        {
            // The bar keeps 80 units of the width free up to a limit of 400: a window 400 wide
            // gets 320, and from 480 on it stays at 400. Its centre lies 4 below the top edge, so
            // it straddles that edge.
            var bar = Sprite(window, "TitleBar", "Pill", new Vector2(0, size.Y / 2 - 4), new Vector2(MathF.Min(size.X - 80, 400), 70), colour, sliced: true);
            bar.BorderScale = 70 / 64f;
            bar.Rect.Depth = 3;
            Label(bar, "Title", title, 36, Vector2.Zero, new Vector2(380, 56), Color.White, outline: true);
        }
        return window;
    }

    /// <summary>
    /// A modal panel (inactive at first): a dim blocker and a popping window. Shown and hidden through the
    /// returned <see cref="PanelAnim"/> (it has no clips, so it hides after a short settle).
    /// </summary>
    public static (GameObject panel, UIRect window) Modal(Component parent, string name, string title, Vector2 size, Color colour)
    {
        var panel = UIBuild.Stretched(parent, name);
        panel.Depth = 500;
        var blocker = UIBuild.Stretched(panel, "Blocker");
        // Far larger than the 1280 by 720 layout, so the dimming and the pointer block also cover
        // the margins of other screen shapes.
        blocker.Size = new Vector2(4000, 4000);
        blocker.BlocksPointer = true;
        blocker.GameObject.AddComponent<UIBox>().Color = new Color(0.05f, 0.08f, 0.15f, 0.55f);
        var window = Window(panel, "Window", title, new Vector2(0, -10), size, colour);
        var pop = window.GameObject.AddComponent<UITweenScale>();
        pop.From = new Vector3(0.6f, 0.6f, 1f);
        pop.To = Vector3.One;
        pop.Duration = 0.3f;
        pop.Ease = UIEase.BackOut;
        // The pop belongs to the window, so it plays when the panel is switched on while the
        // blocker appears at full size.
        pop.PlayOnEnable = true;
        // Switched off last, once everything is built. The caller fills the returned window and,
        // if it wants PanelAnim behaviour, adds that component to the returned panel.
        panel.GameObject.SetActive(false);
        return (panel.GameObject, window);
    }

    /// <summary>A picture disc: coloured circle with the pet's face on it.</summary>
    public static UISprite PetDisc(Component parent, string name, Vector2 position, float size, Color back)
    {
        var disc = Sprite(parent, name, "Circle", position, new Vector2(size, size), back);
        var face = Sprite(disc, "Face", "PetFace", new Vector2(0, -2), new Vector2(size * 0.74f, size * 0.74f), Color.White);
        face.Rect.Depth = 1;
        // Returns the face and not the disc, so a caller can swap the picture, for instance with
        // PetPictures.Apply.
        return face;
    }
}
