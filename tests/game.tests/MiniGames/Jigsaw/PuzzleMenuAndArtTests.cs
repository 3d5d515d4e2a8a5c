/*
 * Covers what surrounds the jigsaw board: the picture menu, saved volumes, moves between scenes,
 * the app advertised with each picture, the cut of the pieces and the painted pictures. Scene
 * tests run in a JigsawWorld, where the chosen picture and the volumes pass from menu to puzzle
 * through Prefs. The shape tests need no scene: they build PieceShapes directly and compare the
 * outlines and meshes of neighbouring cells. SideOf, AssertSameCurve and MirrorDifference do the
 * geometry and pixel comparisons.
 */
using System.Numerics;
using Game.Minigames.Jigsaw;
using Host;
using Host.Rendering;
using Host.UI;

namespace Game.Tests.MiniGames.Jigsaw;

public class PuzzleMenuAndArtTests
{
    [Fact]
    public void The_menu_lists_every_picture_in_number_order_and_a_card_enters_the_puzzle()
    {
        using var w = new JigsawWorld();
        w.Host.LoadScene("PuzzleMenu");
        w.Host.Step(2);
        var items = w.Menu().Pictures.Items;
        Assert.Equal(PuzzlePictures.Names, items.Select(i => i.Name));
        Assert.Equal(["1", "2", "3"], items.Take(3).Select(i => i.Name));
        // The 46 pictures are the numbers 1 to 45 and Panda.
        Assert.Contains(w.Host.Log.Entries, e => e.Text == "------sprites = 46");
        // Items count from 0 and follow number order, so items[6] is picture "7".
        var image = items[6].Transform.Find("Image")!.GameObject.GetComponent<UITexture>()!;
        Assert.Same(Resources.Load<Texture2D>("PuzzleTexture/7"), image.Texture);

        // cards show their pictures once the background painting has them
        w.Host.RunUntil(() => w.Menu().Pictures.Waiting == 0, 1200, "pictures painted");
        Assert.All(items, i => Assert.False(PuzzlePictures.IsPlaceholder(i.Transform.Find("Image")!.GameObject.GetComponent<UITexture>()!.Texture!)));

        w.Host.TapUI(items[6].GetComponent<UIButton>()!);
        w.Host.Step();
        Assert.Equal("PuzzleGame", w.Scene);
        // The card hands its choice to the puzzle scene through this key, the same one StartPuzzle
        // writes.
        Assert.Equal("7", Prefs.GetString(DPPuzzleController.PictureKey));
    }

    /// <summary>
    /// 0.01 still counts as muted and 0.02 does not, so the icon switches between them. The value
    /// is saved as set: 0.01 is not rounded down to 0.
    /// </summary>
    [Theory]
    [InlineData(0.01f, true)]
    [InlineData(0f, true)]
    [InlineData(0.02f, false)]
    public void A_volume_slider_at_the_bottom_shows_the_muted_icon_and_is_saved(float value, bool muted)
    {
        using var w = new JigsawWorld();
        w.Host.LoadScene("PuzzleMenu");
        w.Host.Step(2);
        var h = w.Menu();
        h.Menu.MusicSlider!.Value = value;
        h.Menu.SoundSlider!.Value = value;
        Assert.Equal(muted ? JigsawArt.MusicOff : JigsawArt.MusicOn, h.Menu.MusicButton!.SpriteName);
        Assert.Equal(muted ? JigsawArt.SoundOff : JigsawArt.SoundOn, h.Menu.SoundButton!.SpriteName);
        // The fallback of 1 differs from each tested value, so a volume that was never saved makes
        // the check fail.
        Assert.Equal(value, Prefs.GetFloat("PuzzleMusicVolume", 1f));
        Assert.Equal(value, Prefs.GetFloat("PuzzleSoundVolume", 1f));
        Assert.Equal(value, h.Menu.MusicAudio!.Volume);
    }

    [Fact]
    public void Saved_volumes_reach_the_menu_and_the_puzzles_sources()
    {
        using var w = new JigsawWorld();
        // The volumes are written before any scene loads, as the scenes take them up at start. Two
        // different values make a mix-up of music and sound visible.
        Prefs.SetFloat("PuzzleMusicVolume", 0.25f);
        Prefs.SetFloat("PuzzleSoundVolume", 0.5f);
        w.Host.LoadScene("PuzzleMenu");
        w.Host.Step();
        Assert.Equal(0.25f, w.Menu().Menu.MusicSlider!.Value);
        Assert.Equal(0.25f, w.Menu().Menu.MusicAudio!.Volume);
        w.StartPuzzle();
        var audio = w.Game().Audio;
        Assert.Equal(0.25f, audio._musicPlaybackSource!.Volume);
        Assert.Equal(0.5f, audio._sfxPlaybackSource!.Volume);
        Assert.Equal(0.5f, w.Game().Panels.SoundSource!.Volume);
    }

    [Fact]
    public void Menu_buttons_leave_for_home_and_the_game_back_for_the_menu()
    {
        using var w = new JigsawWorld();
        w.Host.LoadScene("PuzzleMenu");
        w.Host.Step();
        w.Host.TapUI(w.Menu().Settings);
        Assert.True(w.Menu().Menu.SettingPanel!.ActiveSelf);
        // What Escape does depends on the state: with the settings open it closes them, and during
        // play it opens the pause panel and stops the clock.
        w.Host.PressKey(Key.Escape);
        Assert.False(w.Menu().Menu.SettingPanel!.ActiveSelf);
        w.StartPuzzle();
        w.Host.PressKey(Key.Escape);
        Assert.True(w.Game().Panels.PausePanel!.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        w.Host.TapUI(w.Game().Buttons["PauseMenuButton"]);
        w.Host.Step(2);
        Assert.Equal("PuzzleMenu", w.Scene);
        // Pausing set the time scale to 0, and it outlives the scene, so leaving through the pause
        // panel has to bring it back to 1.
        Assert.Equal(1f, Time.Scale);
        w.Host.TapUI(w.Menu().Back);
        w.Host.Step(2);
        Assert.Equal("GameScene", w.Scene);
    }

    [Fact]
    public void From_home_through_a_won_and_a_lost_puzzle_and_back_home_without_an_error()
    {
        using var w = new JigsawWorld(wholeGame: true);
        Game.Shell.PlayerPrefsKey.IsFirstLoad = false; // no more-games popup over the home menu
        w.Host.LoadScene("GameScene");
        w.Host.RunFor(1f);
        w.Host.TapUI(EngineObject.FindObjectsOfType<UIButton>().First(b => b.GameObject.Name == "PuzzleButton"));
        w.Host.RunUntil(() => w.Scene == "PuzzleMenu", 300, "picture menu");
        w.Host.Step(2);
        w.Host.TapUI(w.Menu().Pictures.Items[4].GetComponent<UIButton>()!);
        w.Host.RunUntil(() => w.Scene == "PuzzleGame", 300, "puzzle");
        w.Host.Step();
        w.WaitUntilStill();
        // This puzzle was entered through the menu and not by StartPuzzle, so the waits for the
        // tiles and for the press guard are made here.
        w.Host.RunFor(0.6f);
        var p = w.Puzzle;
        Assert.Equal("5", p.PictureName);
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                string want = DPPuzzleController.ArrIndexToPieceName(r, c);
                var own = p._pieceInstances.Cast<GameObject>().First(t => t.GetComponent<DPPieceController>()!.OrigionalName == want);
                // Each swap puts one tile home without disturbing cells already settled, so a
                // single pass over the board solves it.
                if (own.Name != want) w.DragOnto(own, p.PieceAt(r, c)!);
            }
        Assert.True(w.Game().Panels.SuccessPanel!.ActiveSelf);
        // again, and this time the clock wins
        w.Host.TapUI(w.Game().Buttons["PlayAgainButton"]);
        w.WaitUntilStill();
        Assert.False(w.Game().Panels.SuccessPanel!.ActiveSelf);
        // p still serves after Play Again: the same controller deals a new game, again with all
        // tiles but the middle one displaced.
        Assert.Equal(8, p._pieceInstances.Cast<GameObject>().Count(t => t.Name != t.GetComponent<DPPieceController>()!.OrigionalName));
        // The clock starts at 60 s, so 61 s without a move is enough to lose.
        w.Host.RunFor(61f);
        Assert.True(w.Game().Panels.FailedPanel!.ActiveSelf);
        w.Host.TapUI(w.Game().Buttons["FailedMenuButton"]);
        w.Host.RunUntil(() => w.Scene == "PuzzleMenu", 300, "picture menu again");
        w.Host.Step(2);
        w.Host.TapUI(w.Menu().Back);
        w.Host.RunUntil(() => w.Scene == "GameScene", 300, "home");
        Assert.DoesNotContain(w.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Neighbouring pictures can share an entry: 1 and 2 give 0, 10 and 11 give 4, and 44 and 45
    /// give 21.
    /// </summary>
    [Theory]
    [InlineData("1", 0)]
    [InlineData("2", 0)]
    [InlineData("4", 1)]
    [InlineData("6", 2)]
    [InlineData("7", 3)]
    [InlineData("9", 3)]
    [InlineData("10", 4)]
    [InlineData("11", 4)]
    [InlineData("12", 5)]
    [InlineData("44", 21)]
    [InlineData("45", 21)]
    public void Each_picture_advertises_its_entry_of_the_other_apps(string picture, int id)
    {
        using var w = new JigsawWorld();
        var p = w.StartPuzzle(picture);
        var ui = w.Game().Panels;
        Assert.Equal(id, ui.IconId);
        Assert.Equal(JigsawArt.OtherApps[id].Link, ui.LinkUrl);
        Assert.Equal(JigsawArt.OtherApps[id].Name, ui.GameName);
        Assert.NotNull(p);
    }

    /// <summary>
    /// "0" and "46" lie just outside the numbers 1 to 45, and Panda is a picture without an entry
    /// of its own. IconId is 0 for these as it is for pictures 1 and 2, so 0 alone does not tell a
    /// match from a miss.
    /// </summary>
    [Theory]
    [InlineData("Panda")]
    [InlineData("0")]
    [InlineData("46")]
    public void A_name_outside_the_table_keeps_the_default_link(string picture)
    {
        using var w = new JigsawWorld();
        w.StartPuzzle(picture);
        var ui = w.Game().Panels;
        Assert.Equal(JigsawArt.DefaultLink, ui.LinkUrl);
        Assert.Equal(0, ui.IconId);
    }

    [Fact]
    public void Neighbouring_edges_are_one_curve_a_tab_on_one_side_and_its_blank_on_the_other()
    {
        foreach (var seed in new[] { "1", "17", "Panda" })
        {
            var shapes = new PieceShapes(3, 3, seed);
            for (int r = 0; r < 3; r++)
                for (int c = 0; c < 3; c++)
                {
                    // A side is 0 when flat, positive for a tab and negative for a blank. Only the
                    // outer border may be flat, which the next four checks demand in both
                    // directions.
                    var s = shapes.Sides(r, c);
                    Assert.Equal(r == 0, s.Bottom == 0);
                    Assert.Equal(c == 2, s.Right == 0);
                    Assert.Equal(r == 2, s.Top == 0);
                    Assert.Equal(c == 0, s.Left == 0);
                    if (c < 2)
                    {
                        // Looking only to the right and upwards compares each inner edge once.
                        // Outlines are centred on their own cell, so the neighbour's must be
                        // shifted by one unit to meet this one.
                        Assert.Equal(-s.Right, shapes.Sides(r, c + 1).Left);
                        AssertSameCurve(SideOf(shapes.Outline(r, c), 1), SideOf(shapes.Outline(r, c + 1), 3), new Vector2(1, 0));
                    }
                    if (r < 2)
                    {
                        Assert.Equal(-s.Top, shapes.Sides(r + 1, c).Bottom);
                        AssertSameCurve(SideOf(shapes.Outline(r, c), 2), SideOf(shapes.Outline(r + 1, c), 0), new Vector2(0, 1));
                    }
                }
        }
        // the cut follows the picture's name
        var a = new PieceShapes(3, 3, "5");
        Assert.Equal(a.Sides(1, 1), new PieceShapes(3, 3, "5").Sides(1, 1));
        // At least one other picture must cut the middle piece differently; n = 5 equals a itself
        // and cannot satisfy this.
        Assert.Contains(Enumerable.Range(1, 45), n => new PieceShapes(3, 3, n.ToString()).Sides(1, 1) != a.Sides(1, 1));
    }

    /// <summary>The points of one side (0 bottom, 1 right, 2 top, 3 left) of an outline, corners included.</summary>
    private static List<Vector2> SideOf(List<Vector2> outline, int side)
    {
        // The corners run anticlockwise from the bottom left, so side n goes from corner n to the
        // next. IndexOf compares exactly, so the outline must contain these very points.
        var corners = new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f) };
        int start = outline.IndexOf(corners[side]);
        int end = outline.IndexOf(corners[(side + 1) % 4]);
        var pts = new List<Vector2>();
        // The walk wraps around the end of the list because side 3 finishes at corner 0, which may
        // come earlier in the list than corner 3.
        for (int i = start; ; i = (i + 1) % outline.Count)
        {
            pts.Add(outline[i]);
            if (i == end) break;
        }
        return pts;
    }

    private static void AssertSameCurve(List<Vector2> mine, List<Vector2> theirs, Vector2 offset)
    {
        Assert.Equal(mine.Count, theirs.Count);
        // Both outlines run the same way round, so a shared edge is walked in opposite directions:
        // one piece's right side goes up while its neighbour's left side comes down. Reversing
        // lines the points up; it changes the list in place, which is harmless for the fresh lists
        // SideOf returns.
        theirs.Reverse();
        for (int i = 0; i < mine.Count; i++)
            Assert.True(Vector2.Distance(mine[i], theirs[i] + offset) < 1e-5f, $"point {i}: {mine[i]} vs {theirs[i] + offset}");
    }

    [Fact]
    public void A_tile_mesh_carries_its_tab_uvs_past_the_cell_and_faces_the_camera()
    {
        var shapes = new PieceShapes(3, 3, "8");
        var s = shapes.Sides(1, 1);
        var mesh = shapes.BuildMesh(1, 1, -0.01f);
        var uv = mesh.UvSpan.ToArray();
        float minU = uv.Min(u => u.X), maxU = uv.Max(u => u.X), minV = uv.Min(u => u.Y), maxV = uv.Max(u => u.Y);
        // UVs from 0 to 1 cover the cell itself, so a tab shows as a UV more than 0.1 outside that
        // range. Comparing two booleans also demands that a blank does not reach out.
        Assert.Equal(s.Left > 0, minU < -0.1f);
        Assert.Equal(s.Right > 0, maxU > 1.1f);
        Assert.Equal(s.Bottom > 0, minV < -0.1f);
        Assert.Equal(s.Top > 0, maxV > 1.1f);
        // The third argument of BuildMesh shifts the tile in z: the nearest face lies half the
        // depth in front of -0.01.
        Assert.Equal(-0.01f - PieceShapes.Depth / 2, mesh.Bounds.Min.Z, 4);
        // a border tile keeps a flat border side
        var corner = shapes.BuildMesh(0, 0, 0).VertexSpan.ToArray();
        // Cell (0, 0) has its border on the left and bottom, so no vertex may pass -0.5 on either
        // axis.
        Assert.Equal(-0.5f, corner.Min(v => v.X), 4);
        Assert.Equal(-0.5f, corner.Min(v => v.Y), 4);
    }

    [Fact]
    public void Pictures_are_painted_once_distinct_and_registered_as_texture_and_sprite()
    {
        using var w = new JigsawWorld();
        PuzzlePictures.Register(w.Host.Engine);
        var tex = Resources.Load<Texture2D>("PuzzleTexture/5")!;
        var sprite = Resources.Load<Sprite>("PuzzleTexture/5")!;
        Assert.Same(tex, sprite.Texture);
        Assert.Equal(new Rect(0, 0, tex.Width, tex.Height), sprite.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Same(PuzzlePictures.Image("5"), PuzzlePictures.Image("5"));
        Assert.Equal(PuzzlePictures.Size, tex.Width);
        Assert.Equal(tex.Width, tex.Height);

        // Equal pixels give equal hashes, which the set merges, so a count of 46 means no two
        // pictures are the same.
        var hashes = PuzzlePictures.Names.Select(n => Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(PuzzlePictures.Image(n).Pixels))).ToHashSet();
        Assert.Equal(46, hashes.Count);
        foreach (var n in new[] { "1", "20", "45", "Panda" })
        {
            var img = PuzzlePictures.Image(n);
            Assert.NotEqual(img.Pixels, img.FlippedVertically().Pixels);
            Assert.True(MirrorDifference(img) > 0.05, $"picture {n} looks mirror-symmetric");
        }
    }

    /// <summary>Share of pixels that differ clearly from their left-right mirror.</summary>
    private static double MirrorDifference(Host.Imaging.Image img)
    {
        // Each pixel of the left half is paired once with its mirror on the right, and the result
        // is the share of pairs that differ. A pair counts when its red, green and blue
        // differences add up to more than 60: 20 in each channel makes exactly 60 and does not
        // count. Alpha is ignored.
        int differ = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width / 2; x++)
            {
                var a = img.GetPixel(x, y); var b = img.GetPixel(img.Width - 1 - x, y);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60) differ++;
            }
        return differ / (double)(img.Width * img.Height / 2);
    }
}
