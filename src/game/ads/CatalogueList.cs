/*
 * Builds the catalogue's cards in code and adds them to a scrolling grid. AddRow stacks shade,
 * face, frame, picture and title, then hooks up the tap and has the grid lay itself out again. A
 * downloaded picture is handed to a CatalogueIcon, which destroys the texture when it is destroyed
 * itself; an entry without one gets a tinted atlas sprite instead.
 */
using System.Numerics;
using Game.Art.Menu;
using Host;
using Host.Rendering;
using Host.UI;

namespace Game.Ads;

/// <summary>A downloaded picture in the UI; it owns the texture and frees it with its row.</summary>
public sealed class CatalogueIcon : UIWidget
{
    /// <summary>
    /// Owned from the moment it is set, so a texture must not be shared between rows: the first row
    /// destroyed would take it from the others.
    /// </summary>
    public Texture2D? Texture;

    protected override void Paint(in UIPaintContext ctx)
    {
        // Skips a missing or already destroyed texture; otherwise the unit rectangle maps the
        // whole picture onto the widget.
        if (Texture is { IsDestroyed: false } t) ctx.Painter.DrawTexture(t, ctx.Rect, new Rect(0, 0, 1, 1), ctx.Tint(Color));
    }

    protected override void OnDestroy()
    {
        if (Texture != null) Destroy(Texture);
        Texture = null;
    }
}

/// <summary>
/// The scrolling grid of app cards in the catalogue panel: icon, title, and a tap that runs the row's action.
/// Rows are built directly (no template), so each card's picture is its own.
/// </summary>
public sealed class CatalogueList : Behaviour, ICatalogueList
{
    public static readonly Vector2 CardSize = new(170, 184);
    public const float IconSize = 112f;
    private static readonly Color Ink = Color.Hex("#4A3B2F");

    public UIScrollList? scroll;
    public UIRect? content;

    public int RowCount => scroll.Exists() ? scroll.RowCount : 0;

    public void ClearRows()
    {
        if (scroll.Exists()) scroll.ClearRows();
    }

    public void AddRow(MoreAppsHandler.ItemContainer item)
    {
        // A null item throws even when there is no content to fill, whereas missing content just
        // drops the row.
        ArgumentNullException.ThrowIfNull(item);
        if (!content.Exists()) return;
        // The count is read before this card is created, so with two rows present the new one is
        // named "Row2".
        var card = UIBuild.Element(content, "Row" + RowCount.ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero, CardSize);
        card.BlocksPointer = true;
        var shade = Sprite(card, "Shade", "Rounded", new Vector2(0, -4), CardSize, new Color(0, 0, 0, 0.12f), sliced: true);
        shade.Rect.Depth = 0;
        var face = Sprite(card, "Face", "Rounded", Vector2.Zero, CardSize, Color.White, sliced: true);
        face.Rect.Depth = 1;

        var frame = Sprite(face, "Frame", "Rounded", new Vector2(0, 26), new Vector2(IconSize + 10, IconSize + 10), Color.Hex("#EFE6D8"), sliced: true);
        frame.BorderScale = 0.6f;
        if (item.sprite != null)
        {
            // The frame is 10 units larger than the 112-unit picture, which leaves a border around
            // it.
            var pic = UIBuild.Element(frame, "Icon", Vector2.Zero, new Vector2(IconSize, IconSize)).GameObject.AddComponent<CatalogueIcon>();
            pic.Texture = item.sprite;
            pic.Rect.Depth = 1;
        }
        else
        {
            var back = Sprite(frame, "Back", "Rounded", Vector2.Zero, new Vector2(IconSize, IconSize), item.spriteBack, sliced: true);
            back.BorderScale = 0.6f;
            back.Rect.Depth = 1;
            // The fallback sprite is 112 * 0.74, about 83 units a side, so the coloured back shows
            // around it; an entry with no sprite name gets "PetFace".
            Sprite(back, "Icon", item.spriteName ?? "PetFace", new Vector2(0, -2), new Vector2(IconSize * 0.74f, IconSize * 0.74f), item.spriteColour).Rect.Depth = 1;
        }
        var title = UIBuild.Label(face, "Title", item.appName, 21, new Vector2(0, -58), new Vector2(CardSize.X - 14, 48), Ink);
        title.Overflow = UITextOverflow.Wrap;
        title.Rect.Depth = 2;

        var button = card.GameObject.AddComponent<UIButton>();
        // The button sits on the card but targets the face, so the shade is not its target.
        button.Target = face;
        button.NormalColor = Color.White;
        button.PressedColor = Color.Hex("#E8E0D4");
        // An entry without an action still gets its card and button, but a tap runs nothing.
        if (item.btnAction is { } tap) button.Clicked += tap;
        // Comes last, when the new card is complete, so that the grid can place it.
        scroll!.Grid?.Reposition();
    }

    private static UISprite Sprite(Component parent, string name, string sprite, Vector2 position, Vector2 size, Color color, bool sliced = false)
    {
        var s = UIBuild.Sprite(parent, name, sprite, position, size, color, sliced);
        s.Atlas = MenuArt.Atlas;
        return s;
    }
}
