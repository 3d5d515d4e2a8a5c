/*
 * Builds the mini-game menu's object tree in code and wires its buttons to one UIGames component.
 * Build creates the root and that component first, because the tiles, app links and back button
 * register click handlers on it by method name. The tile loop walks MiniGameScenes.Tiles in step
 * with the caption, colour and icon arrays; the app loop walks menu.GamesList and calls LinkMarker
 * for the badges. The loading panel is then handed to the menu, and Handles returns the pieces a
 * caller may need to reach.
 */
using System.Numerics;
using Game.MiniGames;
using Game.MiniGames.Menu;
using Game.Shell;
using Host;
using Host.UI;

namespace Game.Scenes;

/// <summary>
/// The mini-game menu: a row of seven game tiles, a scrolling row of fifteen links to other apps, the coin total,
/// the back button and a loading panel with a spinner. The bottom strip stays free for the banner.
/// </summary>
public static class GamesScene
{
    public const string Name = MiniGameScenes.Menu;
    private const float TileWidth = 150, TileHeight = 188, TileGap = 14, TileRowY = 70;
    private const float AppSize = 96, AppRowY = -178;

    /// <summary>
    /// Read with the same index as MiniGameScenes.Tiles, as are s_colours and
    /// MiniGameArt.TileIcons. A new or moved tile needs its entry at the same place in each of
    /// them, and an array that is too short throws in the tile loop.
    /// </summary>
    private static readonly string[] s_captions = ["Breakout", "Memory", "Quiz", "Lines", "Road", "Zigzag", "Jump"];
    private static readonly Color[] s_colours =
    [
        Color.Hex("#FF7043"), Color.Hex("#AB47BC"), Color.Hex("#29B6F6"), Color.Hex("#66BB6A"), Color.Hex("#78909C"), Color.Hex("#FFCA28"), Color.Hex("#EC407A"),
    ];

    /// <summary>
    /// The link index wraps round these seven icons. Since s_colours has seven entries too, icon
    /// and colour repeat together: link 7 looks like link 0.
    /// </summary>
    private static readonly string[] s_appIcons = ["Game", "Star", "Heart", "Music", "Gift", "Happy", "Food"];

    public sealed class Handles
    {
        public required UIGames Menu { get; init; }
        public required UIRoot Root { get; init; }
        /// <summary>The game tiles by scene name.</summary>
        public required IReadOnlyDictionary<string, UIButton> Tiles { get; init; }
        /// <summary>The fifteen app links, by index.</summary>
        public required IReadOnlyList<UIButton> Apps { get; init; }
        public required UIButton Back { get; init; }
        public required GameObject LoadingPanel { get; init; }
    }

    [Scene(Name)]
    public static Handles Build(Engine e)
    {
        var root = UIBuild.Root("Games UI");
        MiniGameUI.Backdrop(root, "SkyGames");
        var go = new GameObject("UIGames");
        var menu = go.AddComponent<UIGames>();

        // Nine marks run from x = -560 to 560 in steps of 140, stars alternating with circles,
        // their heights cycling through 250, 220 and 190.
        for (int i = 0; i < 9; i++)
        {
            var dot = UIBuild.Sprite(root, "Confetti", i % 2 == 0 ? "Star" : "Circle", new Vector2(-560 + i * 140, 250 - (i % 3) * 30), new Vector2(26, 26),
                new Color(1, 1, 1, 0.55f));
            dot.Rect.Depth = 1;
        }
        var title = UIBuild.Label(root, "Title", "Mini Games", 64, new Vector2(0, 290), new Vector2(700, 90), Color.White);
        title.Effect = UITextEffect.Outline;
        title.EffectColor = Color.Hex("#2C7CB8");
        title.EffectDistance = new Vector2(3, -3);
        var back = MiniGameUI.IconButton(root, "ExitGames", "Home", new Vector2(0, 1), new Vector2(70, -66), MiniGameUI.Orange, menu, nameof(UIGames.ExitGames));
        var coins = MiniGameUI.Chip(root, "Coins", "Coin", Color.Hex("#FFB300"), new Vector2(1, 1), new Vector2(-130, -66));
        // The total is read while building, so the chip shows the coins held at that moment.
        coins.Text = LittleGame.Number(PlayerPrefsKey.GetGameCoins());

        var tiles = new Dictionary<string, UIButton>(StringComparer.Ordinal);
        // Centre of the first tile, chosen so the row is centred on x = 0. Seven tiles are 7 * 150
        // + 6 * 14 = 1134 wide, which gives -567 + 75 = -492; steps of 164 then end at 492.
        float left = -(MiniGameScenes.Tiles.Length * TileWidth + (MiniGameScenes.Tiles.Length - 1) * TileGap) / 2 + TileWidth / 2;
        for (int i = 0; i < MiniGameScenes.Tiles.Length; i++)
        {
            string scene = MiniGameScenes.Tiles[i];
            var pos = new Vector2(left + i * (TileWidth + TileGap), TileRowY);
            // The shadow is the tile's sibling on the root, 8 units lower and one depth step
            // behind, so it shows only along the bottom edge.
            var shadow = UIBuild.Sprite(root, "TileShadow", "Rounded", pos + new Vector2(0, -8), new Vector2(TileWidth, TileHeight), new Color(0, 0, 0, 0.18f), sliced: true);
            shadow.Rect.Depth = 2;
            var tile = UIBuild.Button(root, scene, "", pos, new Vector2(TileWidth, TileHeight), s_colours[i]);
            tile.Target!.Rect.Depth = 3;
            // One handler serves the whole row because the scene name travels with the click as
            // its argument.
            tile.OnClick.Add(menu, nameof(UIGames.SelectGames), scene);
            var badge = UIBuild.Sprite(tile, "Badge", "Circle", new Vector2(0, 26), new Vector2(112, 112), new Color(1, 1, 1, 0.95f));
            badge.Rect.Depth = 1;
            var icon = UIBuild.Sprite(badge, "Icon", MiniGameArt.TileIcons[i], Vector2.Zero, new Vector2(76, 76), s_colours[i]);
            icon.Rect.Depth = 2;
            if (scene == MiniGameScenes.Math)
            {
                var sum = UIBuild.Label(icon, "Sum", "1+2", 34, Vector2.Zero, new Vector2(76, 50), Color.White);
                sum.Rect.Depth = 3;
            }
            var caption = UIBuild.Label(tile, "Caption", s_captions[i], 28, new Vector2(0, -62), new Vector2(TileWidth - 12, 40), Color.White);
            caption.Effect = UITextEffect.Shadow;
            caption.Rect.Depth = 1;
            tiles[scene] = tile;
        }

        // The band is centred at y = -170 and spans -245 to -95, leaving room for the heading
        // between it and the tiles, whose lower edge is at -24.
        var moreBand = UIBuild.Sprite(root, "MoreAppsBand", "Pill", new Vector2(0, AppRowY + 8), new Vector2(1200, 150), new Color(1, 1, 1, 0.45f), sliced: true);
        moreBand.Rect.Depth = 2;
        var more = UIBuild.Label(root, "MoreApps", "More apps", 30, new Vector2(-460, AppRowY + 100), new Vector2(240, 44), Color.Hex("#2C5C8A"));
        more.Alignment = UITextAlignment.MiddleLeft;
        // A cell is 96 + 22 = 118 wide, so fifteen links need 1770 units against a view of 1140;
        // the clipping panel below cuts off what lies outside it.
        var list = UIBuild.ScrollList(root, "AppList", new Vector2(0, AppRowY), new Vector2(1140, AppSize + 20), UIScrollMovement.Horizontal, new Vector2(AppSize + 22, AppSize + 20));
        list.Rect.Depth = 3;
        list.GameObject.AddComponent<UIPanel>().Clipping = true;
        var apps = new List<UIButton>();
        for (int i = 0; i < menu.GamesList.Length; i++)
        {
            var colour = s_colours[i % s_colours.Length];
            var app = UIBuild.IconButton(list.Content!, "App" + LittleGame.Number(i), s_appIcons[i % s_appIcons.Length], Vector2.Zero, AppSize, colour);
            // The link's index is passed as text, so it must stay the index into menu.GamesList
            // that the marker below also uses.
            app.OnClick.Add(menu, nameof(UIGames.OpenGameLink), LittleGame.Number(i));
            apps.Add(app);
            menu.SetState.Add(LinkMarker(app, menu, menu.GamesList[i]));
        }

        var (loading, window) = MiniGameUI.Modal(root, "LoadingPanel", "Loading", MiniGameUI.Blue, new Vector2(460, 300));
        var spinner = UIBuild.Element(window, "Spinner", new Vector2(0, -20), new Vector2(120, 120));
        spinner.Depth = 3;
        spinner.GameObject.AddComponent<Spinner>().Build(spinner, MiniGameUI.Blue);
        menu.LoadingPanel = loading;

        MiniGameUI.UseAtlas(root);
        return new Handles { Menu = menu, Root = root, Tiles = tiles, Apps = apps, Back = back, LoadingPanel = loading };
    }

    /// <summary>The app's store badge in its corner: a download arrow, or (never on this desktop) an open mark.</summary>
    private static Game.Ads.SetDownLoadState LinkMarker(UIButton app, UIGames menu, string package)
    {
        var corner = new Vector2(AppSize * 0.36f, -AppSize * 0.36f);
        var download = UIBuild.Sprite(app.Rect, "DownLoadSprite", "Circle", corner, new Vector2(40, 40), Color.Hex("#43A047"));
        download.Rect.Depth = 2;
        var arrow = UIBuild.Sprite(download.Rect, "Arrow", "ArrowDown", Vector2.Zero, new Vector2(26, 26), Color.White);
        arrow.Rect.Depth = 3;
        var open = UIBuild.Sprite(app.Rect, "OpenSprite", "Circle", corner, new Vector2(40, 40), Color.Hex("#1E88E5"));
        open.Rect.Depth = 2;
        var play = UIBuild.Sprite(open.Rect, "Play", "Play", Vector2.Zero, new Vector2(24, 24), Color.White);
        play.Rect.Depth = 3;
        // Both badges share one corner and start hidden, leaving the marker that receives them to
        // decide which is shown.
        download.GameObject.SetActive(false);
        open.GameObject.SetActive(false);
        var marker = app.GameObject.AddComponent<Game.Ads.SetDownLoadState>();
        marker.PackageName = package;
        marker.DownLoadSprite = download.GameObject;
        marker.OpenSprite = open.GameObject;
        marker.GamesSet = menu;
        return marker;
    }
}
