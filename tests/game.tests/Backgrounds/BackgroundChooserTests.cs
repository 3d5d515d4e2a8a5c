/*
 * Exercises the background chooser at two levels. Bare builds it alone in a headless scene with
 * hand-set prices, so a test can call it directly and read the preferences and the objects under
 * "Environment". Tests on HomeWorld load the whole home and tap, drag and wait as a player would,
 * checking coins, locks, room and pet together. Saved values go through the static Prefs, so they
 * have to be written before the chooser or the home starts, and frames must be stepped before
 * later effects are read.
 */
using System.Numerics;
using Game.Art.Room;
using Game.Home.Backgrounds;
using Host;
using Host.Navigation;
using Host.Physics;
using Host.Rendering;
using Host.Testing;
using Background = Game.Art.Room.RoomBuilder.Background;

namespace Game.Tests.Backgrounds;

public class BackgroundChooserTests
{
    /// <summary>A chooser alone in a scene: three lock marks, the home's templates, an "Environment" found by name.</summary>
    private sealed class Bare : IDisposable
    {
        public HeadlessHost Host { get; } = new(new HeadlessOptions());
        public UISelectBG Chooser { get; private set; } = null!;
        public GameObject[] Locks { get; } = new GameObject[3];
        public CenterEnter Centre { get; private set; } = null!;

        /// <summary>
        /// Prices are given by background number, one for each of the three locks. A negative saved
        /// number leaves the preference unwritten, which is how a first visit looks.
        /// </summary>
        public Bare(int[] prices, int saved = -1)
        {
            // This has to come after the host is made and before the chooser is built, because the
            // chooser takes its first background from the preference.
            if (saved >= 0) Prefs.SetInt(UISelectBG.SelectBGKey, saved);
            Host.Engine.Build(() =>
            {
                BackgroundsSetup.Register(Host.Engine);
                new GameObject(UISelectBG.EnvironmentName);
                var go = new GameObject("Chooser");
                Chooser = go.AddComponent<UISelectBG>();
                Chooser.prices = [.. prices];
                for (int i = 0; i < Locks.Length; i++)
                {
                    Locks[i] = new GameObject("Lock" + i);
                    Chooser.lockObj.Add(Locks[i]);
                }
                Centre = go.AddComponent<CenterEnter>();
                Chooser.centerEnter = Centre;
                Chooser.SelectBtn = new GameObject("Select");
                Chooser.BuyBtn = new GameObject("Buy");
            });
            // The chooser's fields are all filled inside Build; this first frame then lets it
            // start with them, so tests find the locks and the scene already set.
            Host.Step();
        }

        /// <summary>
        /// Stands in for the carousel: it writes the centred item's number as text and then calls
        /// the chooser's callback, in that order because the callback works from the number.
        /// </summary>
        public void Centred(int n)
        {
            Centre.centerId = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Chooser.OnCenterFinshed();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void First_opening_unlocks_the_free_background_and_locks_the_priced_ones()
    {
        using var w = new Bare([0, 300, 500]);
        Assert.Equal(1, Prefs.GetInt("OutDoorLock0", 0));
        Assert.Equal(0, Prefs.GetInt("OutDoorLock1", 0));
        Assert.Equal(0, Prefs.GetInt("OutDoorLock2", 0));
        Assert.Equal([false, true, true], w.Locks.Select(l => l.ActiveSelf));
        // the saved background (none yet: 0) is made under "Environment" at its origin
        var scene = w.Chooser.currentScene;
        Assert.NotNull(scene);
        Assert.Equal("Environment", scene!.Transform.Parent!.GameObject.Name);
        Assert.Equal(Vector3.Zero, scene.Transform.LocalPosition);
        Assert.StartsWith("Scene0", scene.Name);
    }

    [Fact]
    public void Selecting_the_saved_background_keeps_it_and_another_one_replaces_it()
    {
        using var w = new Bare([0, 0, 0], saved: 2);
        var first = w.Chooser.currentScene!;
        Assert.StartsWith("Scene2", first.Name);
        // Choosing the number already shown must not rebuild the scene, hence the check for the
        // same object and not just the same name.
        w.Chooser.SelectBG("2");
        w.Host.Step();
        Assert.Same(first, w.Chooser.currentScene);
        Assert.True(first.Exists());

        w.Chooser.SelectBG("1");
        w.Host.Step();
        Assert.False(first.Exists());
        Assert.StartsWith("Scene1", w.Chooser.currentScene!.Name);
        Assert.Equal(1, Prefs.GetInt(UISelectBG.SelectBGKey, 0));
        // A single child shows that the old background left the hierarchy and that the new one was
        // added just once.
        Assert.Single(GameObject.Find("Environment")!.Transform.Children);
    }

    [Fact]
    public void A_number_without_a_template_leaves_the_environment_empty_and_says_nothing()
    {
        using var w = new Bare([0, 0, 0]);
        // The environment held background 0 until now, so the empty result below shows that the
        // old scene is removed even when nothing can replace it. The number 9 is still saved.
        w.Chooser.SelectBG("9");
        w.Host.Step();
        Assert.Null(w.Chooser.currentScene);
        Assert.Empty(GameObject.Find("Environment")!.Transform.Children);
        Assert.DoesNotContain(w.Host.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(9, Prefs.GetInt(UISelectBG.SelectBGKey, 0));
    }

    /// <summary>
    /// Background 0 costs nothing and was unlocked when the chooser opened, so it offers Select.
    /// Background 1 costs 300 and is still locked, so it offers Buy.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_centred_background_shows_its_price_and_select_or_buy(int n, bool unlocked)
    {
        using var w = new Bare([0, 300, 500]);
        var label = new GameObject("Price").AddComponent<Host.UI.UILabel>();
        w.Chooser.pricelbl = label;
        w.Centred(n);
        Assert.Equal(n == 0 ? "0" : "300", label.Text);
        Assert.Equal(unlocked, w.Chooser.SelectBtn!.ActiveSelf);
        Assert.Equal(!unlocked, w.Chooser.BuyBtn!.ActiveSelf);
    }

    [Fact]
    public void Sprite_mode_shows_the_saved_sprite_and_falls_back_to_the_first()
    {
        // With three sprites, a saved 1 is in range and shown without a warning, while 7 is past
        // the end and gives sprite 0 with a warning. Each case has its own host, so neither sees
        // the other's log.
        foreach (var (saved, expected, warns) in new[] { (1, 1, false), (7, 0, true) })
        {
            using var host = new HeadlessHost(new HeadlessOptions());
            Prefs.SetInt(UISelectBG.SelectBGKey, saved);
            var sprites = Enumerable.Range(0, 3).Select(i => Sprite.Create(new Texture2D(4, 4))).ToList();
            SpriteRenderer bg = null!;
            host.Engine.Build(() =>
            {
                // The renderer is never handed to the chooser; the tag is its only link to it, so
                // the sprite check also covers that lookup.
                var tagged = new GameObject("BG") { Tag = UISelectBG.GameBGTag };
                bg = tagged.AddComponent<SpriteRenderer>();
                var c = new GameObject("Chooser").AddComponent<UISelectBG>();
                c.loadObj = false;
                c.SpriteSet = [.. sprites];
            });
            host.Step();
            Assert.Same(sprites[expected], bg.Sprite);
            Assert.Equal(warns, host.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.Contains("showing background 0", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void The_centre_names_the_entering_item_and_grows_it_by_its_distance()
    {
        using var w = new HomeWorld();
        var b = w.H.Backgrounds;
        w.Centre(2);
        Assert.Equal("2", b.Centre.centerId);
        var centred = b.Thumbnails[2].Transform.LocalScale.X;
        Assert.Equal(CenterEnter.CentreScale, centred, 2);
        // a neighbour outside the trigger keeps its own size
        Assert.Equal(1f, b.Thumbnails[1].Transform.LocalScale.X, 3);
        // dragging moves the centre off: the scale falls towards 1 with the distance
        w.Host.DragUI(b.Carousel, new Vector2(-60, 0), steps: 3);
        // The lower bound keeps the item from shrinking below its own size, and the 0.01 margin
        // demands a visible change from the full centre scale.
        Assert.InRange(b.Thumbnails[2].Transform.LocalScale.X, 1f, CenterEnter.CentreScale - 0.01f);
    }

    [Fact]
    public void Buying_and_selecting_the_garden_at_home_swaps_the_room_and_rebakes_the_floor()
    {
        using var w = new HomeWorld();
        var b = w.H.Backgrounds;
        Assert.StartsWith("Scene0", w.H.Room!.Name);
        // Loading the home may already have baked the floor, so the count is taken here and the
        // swap must add exactly one.
        int bakes = b.Navigation.Bakes;
        w.Centre(3);
        Assert.False(b.Select.GameObject.ActiveSelf);
        Assert.Equal("200", b.Chooser.pricelbl!.Text);
        w.Tap(b.Buy);
        // The garden costs 200 and nothing is left after buying, so the home starts with exactly
        // the price. One coin less is the case tested in
        // One_coin_short_opens_a_coin_panel_and_changes_nothing.
        Assert.Equal(0, w.Coins);
        Assert.Equal(1, Prefs.GetInt("OutDoorLock3", 0));
        Assert.False(b.Chooser.lockObj[3]!.ActiveSelf);
        Assert.Equal("0", w.H.Menu.Coins.Text);
        // Buying only unlocks the garden; the room changes with this second tap, which also closes
        // the panel.
        w.Tap(b.Select);
        Assert.False(b.Panel.ActiveSelf);
        Assert.Equal(3, Prefs.GetInt("SelectBG", 0));
        Assert.StartsWith("Scene3", w.H.Room!.Name);
        Assert.Equal(bakes + 1, b.Navigation.Bakes);
        // the garden's own light and sky came with it
        Assert.Equal(w.H.Room.GetComponent<RoomLook>()!.Sky, w.H.Camera.BackgroundColor);
        Assert.Empty(w.Errors);

        // the next visit starts in the garden
        w.Load();
        Assert.StartsWith("Scene3", w.H.Room!.Name);
    }

    /// <summary>
    /// With 199 coins against a price of 200 the purchase must fail. Whether videos are available
    /// decides which panel opens, and the other one must stay closed.
    /// </summary>
    [Theory]
    [InlineData(true, "VideoPanel")]
    [InlineData(false, "NoEnoughCoinPanel")]
    public void One_coin_short_opens_a_coin_panel_and_changes_nothing(bool videos, string panel)
    {
        using var w = new HomeWorld(videos, ints: ("GameCoins", 199));
        var b = w.H.Backgrounds;
        w.Host.RunFor(0.5f);
        w.Centre(3);
        var room = w.H.Room;
        w.Tap(b.Buy);
        Assert.Equal(199, w.Coins);
        Assert.Equal(0, Prefs.GetInt("OutDoorLock3", 0));
        Assert.True(b.Buy.GameObject.ActiveSelf);
        Assert.Same(room, w.H.Room);
        var shown = videos ? b.Chooser.VideoPanel! : b.Chooser.NoEnoughCoinPanel!;
        Assert.Equal(panel, shown.Name);
        Assert.True(shown.ActiveSelf);
        Assert.False((videos ? b.Chooser.NoEnoughCoinPanel! : b.Chooser.VideoPanel!).ActiveSelf);
    }

    /// <summary>
    /// The reward is 50, so 10 coins become 60. The tag is set when the video is started and has to
    /// be empty again after the payment, so that it cannot describe a later video.
    /// </summary>
    [Fact]
    public void The_coin_video_plays_the_video_placement_and_pays_fifty()
    {
        using var w = new HomeWorld(videos: true, ints: ("GameCoins", 10));
        w.Host.RunFor(0.5f);
        w.Centre(4);
        w.Tap(w.H.Backgrounds.Buy);
        var video = w.H.Backgrounds.Chooser.VideoPanel!;
        w.Tap(video.Transform.FindDeep("WatchVideo")!.GetComponent<Host.UI.UIButton>()!);
        Assert.Equal("AddCoins", w.H.Backgrounds.Chooser.videoAdTag);
        w.Host.RunUntil(() => w.Coins == 60, 600, "the reward");
        Assert.False(video.ActiveSelf);
        Assert.Equal("", w.H.Backgrounds.Chooser.videoAdTag);
    }

    [Fact]
    public void The_fold_button_swaps_its_picture_and_slides_the_menu_away_and_back()
    {
        using var w = new HomeWorld();
        var b = w.H.Backgrounds;
        var doors = w.H.Menu.Root.Transform.FindDeep("Doors")!.GameObject.GetComponent<Host.UI.UIRect>()!;
        float x = doors.ScreenRect.X;
        var picture = b.Chooser.DownButton!;
        var up = picture.Texture;
        w.Tap(b.FoldButton);
        Assert.True(b.Chooser.IsDown);
        Assert.Same(b.Chooser.TextureSet[1], picture.Texture);
        // The flag and the picture change with the tap, but the menu slides over time, so its
        // position is read only after 0.6 s.
        w.Host.RunFor(0.6f);
        Assert.True(doors.ScreenRect.XMax < 0, "the doors left the view");
        w.Tap(b.FoldButton);
        Assert.False(b.Chooser.IsDown);
        Assert.Same(up, picture.Texture);
        w.Host.RunFor(0.6f);
        Assert.Equal(x, doors.ScreenRect.X, 1);
    }

    [Theory]
    [InlineData(Background.LivingRoom)]
    [InlineData(Background.Bedroom)]
    [InlineData(Background.Kitchen)]
    [InlineData(Background.Garden)]
    [InlineData(Background.Seaside)]
    public void The_pet_and_its_toys_work_on_every_background(Background background)
    {
        // The enum value doubles as the background's number in the scene name, the saved choice
        // and the lock key. The lock is set to 1 so that the background counts as bought.
        int n = (int)background;
        using var w = new HomeWorld(ints: [("SelectBG", n), ("OutDoorLock" + n, 1)]);
        var room = w.H.Room!;
        Assert.StartsWith("Scene" + n, room.Name);
        // three bounds where the walls stand, a floor the pet and toys stand on
        var walls = room.GetComponentsInChildren<Transform>().Where(t => t.GameObject.CompareTag("Wall")).ToList();
        Assert.Equal(3, walls.Count);
        Assert.All(walls, t => Assert.NotNull(t.GameObject.GetComponent<BoxCollider>()));
        // A ray from half a unit above the middle of the room must meet a wall within 5 units. The
        // mask limits it to the "Default" layer, so the floor on "MoveLand" cannot answer for it.
        Assert.True(Physics.Raycast(new Vector3(0, 0.5f, 0), Vec.Forward, out var hit, 5f, Layers.GetMask("Default")));
        Assert.Equal("Wall", hit.Collider.GameObject.Tag);
        Assert.True(Physics.Raycast(new Vector3(1, 2, -1), Vec.Down, out var ground, 5f, Layers.GetMask("MoveLand")));
        Assert.Equal(0f, ground.Point.Y, 2);
        // the ball volley: the pet walks over the baked floor to its far spot
        w.H.Controller.IdleAnimation(11);
        w.Host.RunUntil(() => w.H.Toys.Ball.IsFirst, 400, "the pet at its far spot");
        // modest to draw
        int tris = room.GetComponentsInChildren<MeshRenderer>().Sum(r => r.DrawMesh?.TriangleCount ?? 0);
        Assert.InRange(tris, 1000, 60000);
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(2, "OutDoor2")]
    [InlineData(4, "OutDoor")]   // the seaside has no outdoor theme of its number
    public void The_outdoor_door_by_background_goes_to_a_scene_the_build_has(int background, string scene)
    {
        using var w = new HomeWorld(ints: [("SelectBG", background), ("OutDoorLock" + background, 1)]);
        // The call leaves its target in _sceneToLoad, so the choice can be checked without loading
        // the outdoor scene.
        w.H.Menu.Menu.OutDoorMultiScene();
        Assert.Equal(scene, Game.Shell.PlayerPrefsKey._sceneToLoad);
        Assert.True(w.Host.Engine.Scenes.Contains(scene));
    }
}

/// <summary>
/// Follows the garden's trees as the room changes from the first background to the garden and on to
/// another room. A climbing pet gets two trees and is switched to its outdoor mode, and leaving
/// must undo both; a pet that does not climb must notice no difference.
/// </summary>
public class GardenTreesTests
{
    [Theory]
    [InlineData("pandas", true)]
    [InlineData("husky", false)]
    public void The_garden_gives_climbers_trees_and_the_outdoors_and_other_rooms_take_them_back(string variant, bool climbs)
    {
        using var w = new HomeWorld(variant: variant, ints: [("OutDoorLock3", 1), ("OutDoorLock2", 1)]);
        var b = w.H.Backgrounds;
        var pet = w.H.Pet.GetComponent<Game.Home.PlayerAniController>()!;
        // Kept from before the garden, so that leaving it can be checked against the pet's real
        // starting mode.
        var home = pet.CurrentScene;
        b.Chooser.SelectBG("3");
        w.Host.Step();
        Assert.Equal(climbs ? 2 : 0, b.Navigation.Trees.Count);
        Assert.Equal(climbs ? Game.Home.PlayerAniController.SceneType.OutDoor : home, pet.CurrentScene);
        // For the husky the list is empty and this passes without checking a tree; the count above
        // covers that case.
        Assert.All(b.Navigation.Trees, t => Assert.Equal(Game.Art.GameLayers.Tree, t.Trunk.GameObject.Layer));
        b.Chooser.SelectBG("2");
        w.Host.Step();
        Assert.Empty(b.Navigation.Trees);
        Assert.Equal(home, pet.CurrentScene);
    }
}
