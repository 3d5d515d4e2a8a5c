/*
 * Builds the memory game's camera, felt table, controller, HUD and two modal panels. The
 * GameMemeoyController is created before the interface, since the buttons call it by method name;
 * sprites, sounds, labels and panels are then assigned to its fields. The felt is painted pixel by
 * pixel in FeltSprite, with B turning colour values into bytes. Build ends by returning the
 * camera, the controller and the buttons in Handles, and nothing in this code runs per frame.
 */
using System.Numerics;
using Game.Art.Sound;
using Game.MiniGames;
using Game.MiniGames.Memory;
using Host;
using Host.Audio;
using Host.Imaging;
using Host.Rendering;
using Host.UI;

namespace Game.Scenes;

/// <summary>
/// The memory game: an orthographic camera over a felt table, the deck built by the controller, a HUD with score,
/// best, coins and attempts, and the continue-with-video and result panels.
/// </summary>
public static class GameMemoryScene
{
    public const string Name = MiniGameScenes.Memory;
    /// <summary>World height the camera shows, and the table's width (its x scale sets the board's size).</summary>
    private const float ViewHalfHeight = 6f, TableWidth = 5.6f;

    /// <summary>
    /// Back and ResultBack are different buttons that call the same controller method, one in the
    /// HUD and one in the result panel.
    /// </summary>
    public sealed class Handles
    {
        public required GameMemeoyController Controller { get; init; }
        public required Camera Camera { get; init; }
        public required UIRoot Root { get; init; }
        public required UIButton Back { get; init; }
        public required UIButton Watch { get; init; }
        public required UIButton CloseAds { get; init; }
        public required UIButton Restart { get; init; }
        public required UIButton ResultBack { get; init; }
    }

    [Scene(Name)]
    public static Handles Build(Engine e)
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        // This is half the visible height, so the view is 12 units tall, from -6 to 6; its width
        // follows from the screen's shape, about 21.3 units at 16:9.
        cam.OrthographicSize = ViewHalfHeight;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Hex("#7E57C2");
        camGo.Transform.Position = new Vector3(0, 0, -10);

        var felt = new GameObject("Felt");
        var fr = felt.AddComponent<SpriteRenderer>();
        fr.Sprite = FeltSprite();
        // Drawn below sprites of the default order 0, so the cards stay visible on the felt.
        fr.SortingOrder = -10;
        felt.Transform.Position = new Vector3(0, -0.3f, 1);
        // An empty object without a renderer: what the player sees is the felt sprite, and this
        // one carries just the scale that sets the board's width.
        var table = new GameObject("Table");
        table.Transform.LocalScale = new Vector3(TableWidth, 1, 1);

        var go = new GameObject("GameMemeoyController");
        var c = go.AddComponent<GameMemeoyController>();
        // On the controller's own object and silent at the start, because no clip is assigned
        // here; the clips go into the controller's fields below.
        go.AddComponent<AudioSource>().PlayOnAwake = false;
        c.spriteCardsFront = MemoryArt.Faces();
        c.spriteCardsBack = MemoryArt.Backs();
        c.spriteCardShadow = MemoryArt.Shadow();
        c.soundDealCard = SoundClips.Get("whoosh");
        c.soundUncoverCard = SoundClips.Get("click");
        c.soundFoundPair = SoundClips.Get("success");
        c.soundNoPair = SoundClips.Get("knock");
        c.soundButtonClick = SoundClips.Get("click");

        var root = UIBuild.Root("GameMemory UI");
        var main = UIBuild.Stretched(root, "GameMain");
        var back = MiniGameUI.IconButton(main, "BackTOSelectGameScene", "Back", new Vector2(0, 1), new Vector2(66, -62), MiniGameUI.Orange, c, nameof(GameMemeoyController.BackTOSelectGameScene), 84);
        c.label_socre = MiniGameUI.Chip(main, "Score", "Star", Color.Hex("#FFB300"), new Vector2(0.5f, 1), new Vector2(-250, -58));
        c.label_bestscore = MiniGameUI.Chip(main, "Best", "Heart", MiniGameUI.No, new Vector2(0.5f, 1), new Vector2(0, -58));
        c.label_coin = MiniGameUI.Chip(main, "Coins", "Coin", Color.Hex("#FFB300"), new Vector2(0.5f, 1), new Vector2(250, -58));
        var stepsBox = UIBuild.Sprite(main, "Steps", "Pill", Vector2.Zero, new Vector2(260, 64), new Color(1, 1, 1, 0.92f), sliced: true);
        // The final size is 420 wide, replacing the 260 given at creation. The children are placed
        // for 420: caption from -200 to -100, bar from -90 to 110 and number from 125 to 195, all
        // within 210 of the centre.
        stepsBox.Rect.Anchor(new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(420, 64));
        var stepsCaption = UIBuild.Label(stepsBox, "Caption", "Tries", 28, new Vector2(-150, 0), new Vector2(100, 50), MiniGameUI.Ink);
        stepsCaption.Rect.Depth = 1;
        var bar = UIBuild.ProgressBar(stepsBox, "StepBar", new Vector2(10, 0), new Vector2(200, 22), 1f, MiniGameUI.Yes);
        bar.Rect.Depth = 1;
        c.slider_step = bar;
        c.label_step = UIBuild.Label(stepsBox, "Value", "0", 32, new Vector2(160, 0), new Vector2(70, 50), MiniGameUI.Ink);
        c.label_step.Rect.Depth = 1;

        // The outer object goes to the controller for showing and hiding, while adsWindow is the
        // parent for the contents. The result panel below works the same way.
        var (ads, adsWindow) = MiniGameUI.Modal(root, "GameAds", "Out of tries!", MiniGameUI.Orange, new Vector2(640, 440));
        var offer = UIBuild.Label(adsWindow, "Offer", "Watch a video to get all your tries back?", 30, new Vector2(0, 50), new Vector2(560, 100), MiniGameUI.Ink);
        offer.Rect.Depth = 3;
        var watch = MiniGameUI.Button(adsWindow, "ShowRewardedAd", "Watch", new Vector2(-140, -110), MiniGameUI.Yes, c, nameof(GameMemeoyController.ShowRewardedAd), size: new Vector2(240, 90), icon: "Ad");
        var close = MiniGameUI.Button(adsWindow, "CloseGameAds", "No thanks", new Vector2(140, -110), MiniGameUI.No, c, nameof(GameMemeoyController.CloseGameAds), size: new Vector2(240, 90));

        var (over, overWindow) = MiniGameUI.Modal(root, "GameOver", "Well played!", MiniGameUI.Purple, new Vector2(640, 480));
        c.label_youscore = MiniGameUI.Row(overWindow, "ScoreRow", "Score", "Star", Color.Hex("#FFB300"), 90);
        c.label_youcoin = MiniGameUI.Row(overWindow, "CoinRow", "Coins", "Coin", Color.Hex("#FFB300"), 5);
        var restart = MiniGameUI.Button(overWindow, "RestartGame", "Again", new Vector2(-150, -140), MiniGameUI.Yes, c, nameof(GameMemeoyController.RestartGame), size: new Vector2(250, 90));
        var toGames = MiniGameUI.Button(overWindow, "ResultBack", "Games", new Vector2(150, -140), MiniGameUI.Blue, c, nameof(GameMemeoyController.BackTOSelectGameScene), size: new Vector2(250, 90));
        // Lifts the buttons of both panels above their window graphics.
        foreach (var b in new[] { watch, close, restart, toGames }) b.Target!.Rect.Depth = 3;

        c.gamemain = main.GameObject;
        c.gameads = ads;
        c.gameover = over;
        MiniGameUI.UseAtlas(root);
        return new Handles { Controller = c, Camera = cam, Root = root, Back = back, Watch = watch, CloseAds = close, Restart = restart, ResultBack = toGames };
    }

    /// <summary>A soft green felt with a stitched border, 16 × 10 world units.</summary>
    private static Sprite FeltSprite()
    {
        const int W = 320, H = 200;
        var img = new Image(W, H);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Position of the pixel's centre, measured from the middle of the image. Without
                // the half pixel the shape would sit slightly off centre.
                var p = new Vector2(x + 0.5f - W / 2f, y + 0.5f - H / 2f);
                // Signed distance to a rounded box, negative inside and positive outside. The box
                // stops 2 pixels short of the image, which leaves room for a soft edge.
                float d = Sdf.Box(p, Vector2.Zero, new Vector2(W / 2f - 2, H / 2f - 2), 26f);
                // Fades over one pixel at the outline: distance -0.5 gives full opacity, 0 gives
                // half and 0.5 gives none.
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                // The remainder runs from 0 to 4, so the grain adds between 0 and 0.024 to the
                // blend: a fine repeating pattern that needs no random numbers.
                float grain = ((x * 7 + y * 13) % 5) * 0.006f;
                // The blend is about 1 in the middle, which gives the lighter green, and falls
                // with distance: 158 pixels out it is 1 - 158 / 192, about 0.18, close to the
                // darker green.
                var col = Color.Lerp(Color.Hex("#43A047"), Color.Hex("#66BB6A"), 1f - p.Length() / (W * 0.6f) + grain);
                // Stitches in a band 7 to 10 pixels inside the edge. Integer division groups x + y
                // in runs of six, so 0 to 5 is painted, 6 to 11 is left as felt and 12 to 17 is
                // painted again.
                if (d > -10 && d < -7 && ((x + y) / 6) % 2 == 0) col = Color.Hex("#C8E6C9");
                // The rim is the outer 4 pixels. The test also holds outside the shape, so
                // half-transparent edge pixels are brown and not green.
                if (d > -4) col = Color.Hex("#8D6E63");
                img.SetPixel(x, y, new Rgba32(B(col.R), B(col.G), B(col.B), B(a)));
            }
        var tex = new Texture2D(img) { Name = "Felt" };
        // At 24 pixels per unit, 320 by 200 pixels become about 13.3 by 8.3 world units, with the
        // pivot in the middle.
        return Sprite.Create(tex, new Rect(0, 0, W, H), new Vector2(0.5f, 0.5f), 24f);
    }

    /// <summary>
    /// Clamps before the cast, because a byte would wrap around: 1.2 gives 306, which is held at
    /// 255 where a plain cast would leave 50. The blend can slightly exceed 1 near the centre.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
