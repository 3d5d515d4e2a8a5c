/*
 * Assembles the jigsaw screen in one pass and wires its parts together. Build makes the camera
 * rig, light and backdrop, then the puzzle object with its tile template, tray and sound sources,
 * and last the UI. The panel helpers share three things: the puzzle and UIPuzzleGame components
 * their buttons call, the dictionary of buttons by name, and the BackKeyButtons list that pairs
 * each panel with a button. Hud has to run before the pause button is looked up as the back key's
 * fallback. Winning and running out of time reach the panels through the puzzle's events,
 * subscribed after the panels exist.
 */
using System.Numerics;
using Game.Art.Sound;
using Game.Minigames.Jigsaw;
using Game.MiniGames;
using Host;
using Host.Audio;
using Host.Imaging;
using Host.Physics;
using Host.Rendering;
using Host.UI;
using DDP = Game.Minigames.Jigsaw.DDP;

namespace Game.Scenes;

/// <summary>
/// The jigsaw board: a camera rig carrying the puzzle (which detaches itself and cuts the chosen picture into
/// tiles), a backdrop, and the screen's clock, swap count, pause and peek buttons with the pause, peek, failure and
/// success panels on the host's own UI (so a press on them never picks a tile).
/// </summary>
public static class PuzzleGameScene
{
    public const string Name = "PuzzleGame";
    /// <summary>World size of one tile: the board fills about three quarters of the view's height.</summary>
    public const float BoardScale = 3.6f;

    public sealed class Handles
    {
        public required DPPuzzleController Puzzle { get; init; }
        public required UIPuzzleGame Panels { get; init; }
        public required DDP.AudioManager Audio { get; init; }
        public required Camera Camera { get; init; }
        public required UIRoot Root { get; init; }
        public required IReadOnlyDictionary<string, UIButton> Buttons { get; init; }
    }

    /// <summary>
    /// Both components are created before the HUD and panels, because the helpers write display
    /// fields such as RemainingTimeDisplay and PeekImage straight into them while building.
    /// </summary>
    [Scene(Name)]
    public static Handles Build(Engine e)
    {
        PuzzlePictures.Register(e);
        Game.Art.GameLayers.Register();
        int layer = Game.Art.GameLayers.PlayerAni;
        RenderSettings.AmbientLight = new Color(0.78f, 0.78f, 0.82f);
        RenderSettings.AmbientIntensity = 1f;
        RenderSettings.Fog = false;

        var rig = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = rig.AddComponent<Camera>();
        // With an orthographic camera, distance decides only what covers what, not how large it
        // looks. From the rig at z = -20 the puzzle lies 20 units away and the backdrop 40, both
        // inside the far plane of 60.
        cam.Orthographic = true;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Hex("#B9A6F5");
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 60f;
        rig.Transform.Position = new Vector3(0, 0, -20f);
        rig.AddComponent<AudioListener>();

        var sun = new GameObject("Light").AddComponent<Light>();
        sun.Intensity = 0.55f;
        sun.Transform.Rotation = Rot.Euler(35f, -25f, 0f);

        var background = Primitives.Create(PrimitiveType.Quad, "BackgroundImage", new Material { Unlit = true });
        background.Transform.Position = new Vector3(0, 0, 20f);

        // the puzzle with its tile template and the audio manager's two sources
        var puzzleGo = new GameObject("Puzzle");
        puzzleGo.Transform.SetParent(rig.Transform, false);
        puzzleGo.Transform.LocalPosition = new Vector3(0, 0, 20f);
        // Children of the puzzle are measured in tiles: a box of size 1 in the template becomes
        // 3.6 world units wide. The tray's outline below relies on the same scale.
        puzzleGo.Transform.LocalScale = new Vector3(BoardScale, BoardScale, BoardScale);
        var musicSrc = Child(puzzleGo, "Music").AddComponent<AudioSource>();
        musicSrc.PlayOnAwake = false;
        var sfxSrc = Child(puzzleGo, "Effects").AddComponent<AudioSource>();
        sfxSrc.PlayOnAwake = false;
        var audio = puzzleGo.AddComponent<DDP.AudioManager>();
        audio._musicPlaybackSource = musicSrc;
        audio._sfxPlaybackSource = sfxSrc;
        var puzzle = puzzleGo.AddComponent<DPPuzzleController>();
        PieceTemplate(puzzleGo, layer);
        Tray(puzzleGo);
        // The painted texture goes to the controller, not to the backdrop quad; nothing in this
        // builder puts it on the quad's material.
        puzzle.BackgroundImage = BackdropTexture();
        puzzle.PieceSlide = SoundClips.Get("pop");
        puzzle.PuzzleCompletionSound = SoundClips.Get("success");
        puzzle.TimeUpSound = SoundClips.Get("fail");
        puzzle.BackgroundMusic = SoundClips.Get("music/games");

        // the screen
        var root = UIBuild.Root("PuzzleGame UI", UIKind.Host, new Vector2(1280, 720));
        var panels = root.GameObject.AddComponent<UIPuzzleGame>();
        panels.SoundSource = new GameObject("UISound").AddComponent<AudioSource>();
        panels.SoundSource.PlayOnAwake = false;
        // This is the same source the audio manager plays music through, so a change made by
        // either component is heard in the other's music.
        panels.MusicSource = musicSrc;
        panels.victoryClip = SoundClips.Get("star");
        var buttons = new Dictionary<string, UIButton>(StringComparer.Ordinal);
        // Adds PauseButton to the dictionary, which the fallback lookup further down needs;
        // calling that lookup first would throw on the missing key.
        Hud(root, puzzle, panels, buttons);
        var keys = root.GameObject.AddComponent<BackKeyButtons>();
        panels.PeekPanel = PeekPanel(root, puzzle, panels, buttons, keys);
        panels.PausePanel = PausePanel(root, puzzle, panels, buttons, keys);
        panels.FailedPanel = FailedPanel(root, puzzle, panels, buttons, keys);
        panels.SuccessPanel = SuccessPanel(root, puzzle, panels, buttons, keys);
        keys.Fallback = buttons["PauseButton"];
        panels.FireWorks = FireWorks(rig);

        // Handlers run in the order they are added, so on a solved puzzle the screen's
        // GameFinished comes before the puzzle's own E_OnPuzzleSolved. Swapping these two lines
        // swaps that order.
        puzzle.OnPuzzleSolved += panels.GameFinished;
        puzzle.OnPuzzleSolved += puzzle.E_OnPuzzleSolved;
        puzzle.OnTimeUp += panels.GameFailed;

        // The demo driver is added only if the setting is present and not empty. A missing setting
        // ends the test at TryGetValue, so the length is not read from a null.
        if (e.Options.Settings.TryGetValue(PuzzleDemo.Setting, out var demo) && demo.Length > 0)
        {
            var d = root.GameObject.AddComponent<PuzzleDemo>();
            d.Mode = demo;
            d.Puzzle = puzzle;
            d.Panels = panels;
        }
        // Comes last so that it is given the finished UI tree, with the HUD and all panels in
        // place.
        JigsawArt.Use(root);
        return new Handles { Puzzle = puzzle, Panels = panels, Audio = audio, Camera = cam, Root = root, Buttons = buttons };
    }

    /// <summary>
    /// Passing false keeps the child's local pose, so it starts at the parent's origin and takes on
    /// its scale. Under the puzzle that means sizes in tiles, not in world units.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>"PuzzlePieceDP": a tile on the pet layer with a cell-sized box and the smaller trigger "PieceReplacement".</summary>
    private static void PieceTemplate(GameObject puzzle, int layer)
    {
        var tile = Child(puzzle, DPPuzzleController.TemplateName);
        tile.Layer = layer;
        tile.AddComponent<MeshFilter>();
        var mr = tile.AddComponent<MeshRenderer>();
        mr.SharedMaterial = new Material(Color.White) { Name = "PuzzlePiece" };
        tile.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.2f);
        // Kinematic and without gravity, so physics neither drops a tile nor pushes it aside when
        // colliders touch; moving it is left to code.
        var body = tile.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        tile.AddComponent<DPPieceController>();
        var trigger = Child(tile, DPPieceController.ReplacementName);
        trigger.Layer = layer;
        var t = trigger.AddComponent<BoxCollider>();
        // The trigger reaches 0.2 from the tile's centre and a tile's box reaches 0.5, so along an
        // axis they meet only when two centres are closer than 0.7. Tiles resting about one unit
        // apart therefore do not touch each other's triggers, while one dragged well over another
        // does.
        t.Size = new Vector3(0.4f, 0.4f, 0.6f);
        t.IsTrigger = true;
    }

    /// <summary>A dark rounded slot under the grid, showing where the tiles belong.</summary>
    private static void Tray(GameObject puzzle)
    {
        var tray = Child(puzzle, "Tray");
        var mf = tray.AddComponent<MeshFilter>();
        var b = new MeshBuilder();
        var outline = new List<Vector2>();
        const float pad = 0.12f, r = 0.12f;
        // The outline starts half a tile before the origin, so the first tile is centred on the
        // origin and the grid runs from -0.5 to about 2.52. With the padding the tray spans -0.62
        // to 2.64.
        float x0 = -0.5f - pad, y0 = -0.5f - pad, x1 = 2.52f + pad, y1 = 2.5204f + pad;
        // Walks the corners counter-clockwise from the bottom right, with seven points per quarter
        // circle in steps of 15 degrees, 28 in all. The first arc has its centre at (2.52, -0.5)
        // and goes from (2.52, -0.62) to (2.64, -0.5); the next begins straight above, so the
        // sides need no points of their own. Another corner order would make the outline cross
        // itself.
        foreach (var (cx, cy, a0) in new[] { (x1 - r, y0 + r, -90f), (x1 - r, y1 - r, 0f), (x0 + r, y1 - r, 90f), (x0 + r, y0 + r, 180f) })
            for (int i = 0; i <= 6; i++)
            {
                float a = (a0 + i * 15f) * Maths.Deg2Rad;
                outline.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
            }
        b.AddExtrudedOutline(outline, 0.05f, 0.03f, _ => Vector2.Zero);
        mf.SharedMesh = b.Build("PuzzleTray");
        tray.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.Hex("#7E62D6"));
        // Moves the tray away from the camera by slightly more than the 0.1 half depth of a tile's
        // box, so the tiles stay in front.
        tray.Transform.LocalPosition = new Vector3(0, 0, 0.12f);
    }

    /// <summary>A soft violet backdrop with a faint scatter of stars, painted once.</summary>
    private static Texture2D BackdropTexture()
    {
        const int w = 256, h = 144;
        var img = new Image(w, h);
        var rng = new Random(3);
        // The fixed seed gives the same stars on each run with the same generator. ToArray
        // matters: without it the query would run again for each pixel and draw new random stars
        // every time. Radii lie between 1.5 and 4 pixels.
        var stars = Enumerable.Range(0, 26).Select(_ => (x: rng.Next(w), y: rng.Next(h), r: 1.5f + (float)rng.NextDouble() * 2.5f)).ToArray();
        var top = Color.Hex("#A48CF2"); var bottom = Color.Hex("#F5C6E8");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = Color.Lerp(top, bottom, y / (float)(h - 1));
                foreach (var s in stars)
                {
                    float d = MathF.Sqrt((x - s.x) * (x - s.x) + (y - s.y) * (y - s.y));
                    // Whitens most at a star's centre and fades to nothing at its rim: 0.35 at
                    // distance 0, 0.175 at half the radius. Where stars overlap, each lightens the
                    // result of the one before.
                    if (d < s.r) c = Color.Lerp(c, Color.White, 0.35f * (1f - d / s.r));
                }
                img.SetPixel(x, y, new Rgba32((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), 255));
            }
        return new Texture2D(img) { Name = "PuzzleBackdrop" };
    }

    /// <summary>
    /// One point serves as both anchors and the pivot is the centre, so the offset runs from a
    /// screen corner to the middle of the button. The pause button at -62 with size 80 ends 22
    /// units from the right edge. The button is also filed under its name.
    /// </summary>
    private static UIButton Icon(Component parent, string name, string icon, Vector2 anchor, Vector2 at, Color colour, Dictionary<string, UIButton> buttons, float size = 80)
    {
        var b = UIBuild.IconButton(parent, name, icon, Vector2.Zero, size, colour);
        b.Rect.Set(anchor, anchor, new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
        buttons[name] = b;
        return b;
    }

    private static void Hud(UIRoot root, DPPuzzleController puzzle, UIPuzzleGame panels, Dictionary<string, UIButton> buttons)
    {
        UILabel Pill(string name, string icon, float x, Color colour)
        {
            var pill = UIBuild.Sprite(root, name, "Pill", Vector2.Zero, new Vector2(200, 64), new Color(1, 1, 1, 0.92f), sliced: true);
            pill.Rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(x, -54), new Vector2(200, 64));
            pill.BorderScale = 1f;
            var ic = UIBuild.Sprite(pill, "Icon", icon, new Vector2(-66, 0), new Vector2(44, 44), colour);
            ic.Rect.Depth = 1;
            var label = UIBuild.Label(pill, "Value", "", 34, new Vector2(20, 0), new Vector2(130, 50), Color.Hex("#4A3B2F"));
            label.Rect.Depth = 1;
            return label;
        }
        // The two pills are 200 wide and centred at 140 and 360, which leaves 20 units between
        // them. Their labels start empty and are handed to the controller to fill.
        puzzle.RemainingTimeDisplay = Pill("RemainingTime", "Clock", 140, Color.Hex("#FF8A3D"));
        puzzle.NumberOfAttemptsDisplay = Pill("Attempts", "Swap", 360, Color.Hex("#3FA7F5"));
        Icon(root, "PauseButton", "Pause", new Vector2(1, 1), new Vector2(-62, -54), Color.Hex("#8E6CF0"), buttons).OnClick.Add(panels, nameof(UIPuzzleGame.PauseGame));
        Icon(root, "PeekButton", "Eye", new Vector2(1, 1), new Vector2(-162, -54), Color.Hex("#26C6B0"), buttons).OnClick.Add(panels, nameof(UIPuzzleGame.ShowPeek));
    }

    /// <summary>
    /// Builds a hidden panel: a full-screen sheet that takes the pointer so presses do not reach
    /// the HUD behind, then the window and its title at rising depths. Callers add their content to
    /// the returned window and switch the returned panel.
    /// </summary>
    private static (UIRect Panel, UISprite Window) Modal(UIRoot root, string name, Vector2 size, string title, Color titleColour)
    {
        var panel = UIBuild.Stretched(root, name);
        panel.Depth = 40;
        var blocker = UIBuild.Sprite(panel, "Blocker", "White", Vector2.Zero, null, new Color(0.1f, 0.05f, 0.2f, 0.55f));
        blocker.Rect.Stretch();
        blocker.Rect.BlocksPointer = true;
        var window = UIBuild.Sprite(panel, "Window", "Rounded", Vector2.Zero, size, UISkin.Window, sliced: true);
        window.Rect.Depth = 1;
        var head = UIBuild.Label(window, "Title", title, 50, new Vector2(0, size.Y / 2 - 56), new Vector2(size.X - 60, 70), titleColour);
        head.Rect.Depth = 2;
        panel.GameObject.SetActive(false);
        return (panel, window);
    }

    private static UIButton Wide(Component parent, string name, string caption, string icon, Vector2 at, Color colour, Dictionary<string, UIButton> buttons)
    {
        var b = UIBuild.Button(parent, name, caption, at, new Vector2(250, 78), colour, icon);
        b.Rect.Depth = 2;
        buttons[name] = b;
        return b;
    }

    private static GameObject PausePanel(UIRoot root, DPPuzzleController puzzle, UIPuzzleGame panels, Dictionary<string, UIButton> buttons, BackKeyButtons keys)
    {
        var (panel, w) = Modal(root, "PausePanel", new Vector2(560, 520), "Paused", Color.Hex("#6A3FB5"));
        var resume = Wide(w, "ResumeButton", "Resume", "Play", new Vector2(0, 95), UISkin.Positive, buttons);
        resume.OnClick.Add(panels, nameof(UIPuzzleGame.ResumeGame));
        Wide(w, "PausePeekButton", "Peek", "Eye", new Vector2(0, 5), Color.Hex("#26C6B0"), buttons).OnClick.Add(panels, nameof(UIPuzzleGame.ShowPeek));
        var restart = Wide(w, "RestartButton", "Restart", "Retry", new Vector2(0, -85), UISkin.Accent, buttons);
        // One press calls two handlers, first ResetGame for the screen and then Reset for the
        // board. Both are needed, as each component keeps its own state.
        restart.OnClick.Add(panels, nameof(UIPuzzleGame.ResetGame));
        restart.OnClick.Add(puzzle, nameof(DPPuzzleController.Reset));
        Wide(w, "PauseMenuButton", "Pictures", "Home", new Vector2(0, -175), Color.Hex("#FF8A3D"), buttons).OnClick.Add(panels, nameof(UIPuzzleGame.ExitGame));
        // Pairs the panel with the button that stands in for the back key while it is open. Here
        // that is Resume; the failure and success panels have no round to go back to and name
        // their menu button.
        keys.Panels.Add((panel.GameObject, resume));
        return panel.GameObject;
    }

    private static GameObject FailedPanel(UIRoot root, DPPuzzleController puzzle, UIPuzzleGame panels, Dictionary<string, UIButton> buttons, BackKeyButtons keys)
    {
        var (panel, w) = Modal(root, "FailedPanel", new Vector2(560, 420), "Time's up!", UISkin.Negative);
        var clock = UIBuild.Sprite(w, "Clock", "Clock", new Vector2(0, 50), new Vector2(110, 110), Color.Hex("#FF8A3D"));
        clock.Rect.Depth = 2;
        var retry = Wide(w, "RetryButton", "Try again", "Retry", new Vector2(0, -70), UISkin.Positive, buttons);
        retry.OnClick.Add(panels, nameof(UIPuzzleGame.ResetGame));
        retry.OnClick.Add(puzzle, nameof(DPPuzzleController.Reset));
        var menu = Wide(w, "FailedMenuButton", "Pictures", "Home", new Vector2(0, -160), Color.Hex("#FF8A3D"), buttons);
        menu.OnClick.Add(panels, nameof(UIPuzzleGame.ExitGame));
        keys.Panels.Add((panel.GameObject, menu));
        return panel.GameObject;
    }

    private static GameObject SuccessPanel(UIRoot root, DPPuzzleController puzzle, UIPuzzleGame panels, Dictionary<string, UIButton> buttons, BackKeyButtons keys)
    {
        var (panel, w) = Modal(root, "SuccessPanel", new Vector2(620, 520), "Well done!", UISkin.Positive);
        for (int i = 0; i < 3; i++)
        {
            var star = UIBuild.Sprite(w, "Star" + i, "Star", new Vector2(-90 + i * 90, 130 + (i == 1 ? 14 : 0)), new Vector2(i == 1 ? 96 : 76, i == 1 ? 96 : 76), UISkin.Accent);
            star.Rect.Depth = 2;
        }
        var card = UIBuild.Sprite(w, "AppCard", "Rounded", new Vector2(0, -10), new Vector2(520, 130), Color.White, sliced: true);
        card.Rect.Depth = 2;
        // The icon and the empty name are starting values only; both objects are passed to
        // UIPuzzleGame below, which can then show another app on the card.
        var icon = UIBuild.Sprite(card, "AppIcon", "App0", new Vector2(-190, 0), new Vector2(100, 100), Color.White);
        icon.Rect.Depth = 3;
        var name = UIBuild.Label(card, "AppName", "", 34, new Vector2(40, 18), new Vector2(340, 46), Color.Hex("#4A3B2F"));
        name.Rect.Depth = 3;
        var get = UIBuild.Button(card, "DownLoadButton", "Get it", new Vector2(40, -30), new Vector2(200, 50), UISkin.Primary);
        get.Rect.Depth = 3;
        get.OnClick.Add(panels, nameof(UIPuzzleGame.DownLoad));
        buttons["DownLoadButton"] = get;
        panels.GameIconImage = icon;
        panels.GameNameText = name;
        var again = Wide(w, "PlayAgainButton", "Again", "Retry", new Vector2(-140, -170), UISkin.Accent, buttons);
        again.OnClick.Add(puzzle, nameof(DPPuzzleController.Reset));
        again.OnClick.Add(panels, nameof(UIPuzzleGame.ResetGame));
        // Puts the panel and the confetti away on a press. FireWorks is assigned only after this
        // method has returned, so the lambda has to read it from panels at click time; copying it
        // into a local here would capture a value from before that assignment.
        again.Clicked += () => { panel.GameObject.SetActive(false); panels.FireWorks?.SetActive(false); };
        var menu = Wide(w, "SuccessMenuButton", "Pictures", "Home", new Vector2(140, -170), Color.Hex("#FF8A3D"), buttons);
        menu.OnClick.Add(panels, nameof(UIPuzzleGame.ExitGame));
        keys.Panels.Add((panel.GameObject, menu));
        return panel.GameObject;
    }

    /// <summary>
    /// Does not use Modal, since the whole dark sheet acts as a close button and there is no title.
    /// Its depth of 60 against the others' 40 puts it on top when it is opened from the pause
    /// panel.
    /// </summary>
    private static GameObject PeekPanel(UIRoot root, DPPuzzleController puzzle, UIPuzzleGame panels, Dictionary<string, UIButton> buttons, BackKeyButtons keys)
    {
        var panel = UIBuild.Stretched(root, "PeekPanel");
        panel.Depth = 60;
        var blocker = UIBuild.Sprite(panel, "Blocker", "White", Vector2.Zero, null, new Color(0.1f, 0.05f, 0.2f, 0.6f));
        blocker.Rect.Stretch();
        var close = blocker.GameObject.AddComponent<UIButton>();
        close.Target = null;
        close.OnClick.Add(panels, nameof(UIPuzzleGame.HidePeek));
        buttons["PeekClose"] = close;
        var frame = UIBuild.Sprite(panel, "Frame", "Rounded", Vector2.Zero, new Vector2(560, 560), Color.White, sliced: true);
        frame.Rect.Depth = 1;
        var image = UIBuild.Element(frame, "PeekImage", Vector2.Zero, new Vector2(530, 530)).GameObject.AddComponent<UITexture>();
        image.Rect.Depth = 2;
        puzzle.PeekImage = image;
        var x = UIBuild.IconButton(frame, "PeekCloseButton", "Close", new Vector2(270, 270), 70, UISkin.Negative);
        x.Rect.Depth = 3;
        x.OnClick.Add(panels, nameof(UIPuzzleGame.HidePeek));
        buttons["PeekCloseButton"] = x;
        panel.GameObject.SetActive(false);
        // Inserted at the front, so peek stands ahead of the other panels in the list whatever
        // order they are built in. It can lie over an open pause panel, and then it is the one to
        // close first.
        keys.Panels.Insert(0, (panel.GameObject, x));
        return panel.GameObject;
    }

    /// <summary>Bursts of confetti over the board, started by the success panel.</summary>
    private static GameObject FireWorks(GameObject rig)
    {
        var root = new GameObject("FireWorks");
        root.Transform.SetParent(rig.Transform, false);
        root.Transform.LocalPosition = new Vector3(0, 0, 5f);
        var colours = new[] { "#FF5C93", "#FFCA28", "#42A5F5", "#66BB6A", "#AB47BC" };
        for (int i = 0; i < 5; i++)
        {
            var go = new GameObject("Burst" + i);
            go.Transform.SetParent(root.Transform, false);
            // Spreads the five bursts from x = -8 to 8 in steps of 4, with the heights alternating
            // between 2 and 4.5.
            go.Transform.LocalPosition = new Vector3(-8f + i * 4f, 2f + (i % 2) * 2.5f, 0f);
            var ps = go.AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            ps.Loop = true;
            ps.Duration = 1.2f + i * 0.15f;
            // No steady stream: particles come only from the burst of 40, which starts 0.1 seconds
            // later for each system. The loop lengths run from 1.2 to 1.8 seconds, so the systems
            // drift out of step instead of firing together.
            ps.RateOverTime = 0f;
            ps.Bursts = [new Burst(0.1f * i, 40)];
            ps.StartLifetime = new MinMax(0.9f, 1.5f);
            ps.StartSpeed = new MinMax(3f, 6f);
            ps.StartSize = new MinMax(0.25f, 0.45f);
            ps.StartColor = Color.Hex(colours[i]);
            // The second colour lies two places further on and wraps round: system 3 takes entry 0
            // and system 4 takes entry 1. The first colour is indexed by i directly, so the loop
            // must not outrun the array.
            ps.StartColorAlt = Color.Hex(colours[(i + 2) % colours.Length]);
            ps.Shape = ParticleShape.Sphere;
            ps.ShapeRadius = 0.2f;
            ps.GravityModifier = 0.5f;
            ps.SizeOverLifetime = true;
            ps.SizeStart = 1f;
            ps.SizeEnd = 0.3f;
            ps.ColorOverLifetime = true;
            ps.ColorStart = Color.White;
            ps.ColorEnd = Color.White.WithAlpha(0f);
            // Room for two bursts of 40. In the first system a particle can live 1.5 seconds while
            // the loop repeats after 1.2, so the old burst may still be fading when the next one
            // starts.
            ps.MaxParticles = 80;
        }
        root.SetActive(false);
        return root;
    }
}
