/*
 * Builds the arithmetic quiz's windows and wires them to one GameMathController. The two
 * controllers are created first, because the buttons register handlers on them by method name; the
 * windows follow, and near the end the controller's fields receive the finished widgets. Answer
 * labels, buttons and colours share one index, which is also the argument sent to CheckAnswer, so
 * their order must stay the same. Once Build has returned, MenuBestFollower is the part of this
 * code that keeps running, copying the controller's best score into the start menu.
 */
using System.Numerics;
using Game.Art.Sound;
using Game.MiniGames;
using Game.MiniGames.Quiz;
using Host;
using Host.Audio;
using Host.UI;

namespace Game.Scenes;

/// <summary>
/// The arithmetic quiz on the host's own UI: a start menu, the play window (question card, time bar, four answer
/// buttons keyed 1–4), a result window and a confirm-exit window.
/// </summary>
public static class GameMathScene
{
    public const string Name = MiniGameScenes.Math;
    /// <summary>
    /// The answer grid's positions are fixed numbers that fit this size, so a larger button needs
    /// new offsets in the loop.
    /// </summary>
    private static readonly Vector2 AnswerSize = new(330, 150);

    /// <summary>
    /// Each member is required, so Build can't return a partly filled set.
    /// </summary>
    public sealed class Handles
    {
        public required GameMathController Controller { get; init; }
        public required GameMath.SoundController Sound { get; init; }
        public required UIRoot Root { get; init; }
        public required UIButton Play { get; init; }
        public required IReadOnlyList<UIButton> Answers { get; init; }
        public required UIButton Back { get; init; }
        public required UIButton SoundButton { get; init; }
        public required UIButton ResultRestart { get; init; }
        public required UIButton ResultBack { get; init; }
        public required UIButton ResultMenu { get; init; }
    }

    [Scene(Name)]
    public static Handles Build(Engine e)
    {
        var root = UIBuild.Root("GameMath UI", UIKind.Host);
        MiniGameUI.Backdrop(root, "SkyMath");
        var go = new GameObject("GameMathController");
        // Its fields are filled in step by step below, so code that runs while the component is
        // being added can't rely on them.
        var c = go.AddComponent<GameMathController>();
        // No field receives this source; it is reached as a component of the controller's own
        // object. It must not play on awake, or the click would sound as the scene opens.
        var tick = go.AddComponent<AudioSource>();
        tick.PlayOnAwake = false;
        tick.Clip = SoundClips.Get("click");
        tick.Volume = 0.5f;
        var soundGo = new GameObject("SoundController");
        var sound = soundGo.AddComponent<GameMath.SoundController>();
        soundGo.AddComponent<AudioSource>().PlayOnAwake = false;
        // Wrong answers and the end of the game share the same clip.
        sound.wrong = SoundClips.Get("fail");
        sound.levelUp = SoundClips.Get("success");
        sound.bestScore = SoundClips.Get("star");
        sound.gameover = SoundClips.Get("fail");
        // The answer loop below indexes this array with 0 to 3, so it must be set before the loop
        // and hold at least four colours.
        c.randomColors = [Color.Hex("#FF7043"), Color.Hex("#29B6F6"), Color.Hex("#66BB6A"), Color.Hex("#FFB300")];

        // ---- start menu ----
        var menu = UIBuild.Stretched(root, "MenuWindow");
        var badge = UIBuild.Sprite(menu, "Badge", "Rounded", new Vector2(0, 150), new Vector2(300, 200), Color.White, sliced: true);
        var badgeText = UIBuild.Label(badge, "Sum", "1+2", 120, Vector2.Zero, new Vector2(280, 180), MiniGameUI.Purple);
        badgeText.Rect.Depth = 1;
        var title = UIBuild.Label(menu, "Title", "Quick Math", 70, new Vector2(0, -10), new Vector2(700, 90), Color.White);
        title.Effect = UITextEffect.Outline;
        title.EffectColor = Color.Hex("#4B2C9C");
        title.EffectDistance = new Vector2(3, -3);
        var menuBestValue = UIBuild.Label(menu, "BestValue", "Best 0", 36, new Vector2(0, -85), new Vector2(400, 48), Color.White);
        var play = MiniGameUI.Button(menu, "StartPlay", "Play", new Vector2(0, -190), MiniGameUI.Yes, c, nameof(GameMathController.StartPlay), size: new Vector2(320, 110), icon: "Play");

        // A child of the root and not of a window, as is the sound button, so both stay on screen
        // while the controller switches windows. Depth 20 puts them above the menu and play
        // panels.
        var back = MiniGameUI.IconButton(root, "ButtonIsExitGame", "Back", new Vector2(0, 1), new Vector2(66, -62), MiniGameUI.Orange, c, nameof(GameMathController.ButtonIsExitGame), 84);
        back.Target!.Rect.Depth = 20;
        var soundBack = UIBuild.Sprite(root, "SoundButton", "Circle", Vector2.Zero, new Vector2(84, 84), MiniGameUI.Blue);
        soundBack.Rect.Anchor(new Vector2(1, 1), new Vector2(-66, -62), new Vector2(84, 84));
        soundBack.Rect.Depth = 20;
        // Assembled by hand from a sprite and a button. Target names the sprite the button acts
        // on, and the click goes to the sound controller, unlike the other buttons.
        var soundButton = soundBack.GameObject.AddComponent<UIButton>();
        soundButton.Target = soundBack;
        soundButton.OnClick.Add(sound, nameof(GameMath.SoundController.switchSound));
        // the speaker is a glyph of the icon font, switched between on and off
        sound.soundIcon = UIBuild.Label(soundBack, "SoundIcon", GameMath.SoundController.SoundOnGlyph, 50, Vector2.Zero, new Vector2(64, 64), Color.White);
        sound.soundIcon.Rect.Depth = 1;

        // ---- play window ----
        var game = UIBuild.Stretched(root, "GameWindow");
        var score = MiniGameUI.Chip(game, "Score", "Star", Color.Hex("#FFB300"), new Vector2(0.5f, 1), new Vector2(-250, -62));
        var coins = MiniGameUI.Chip(game, "Coins", "Coin", Color.Hex("#FFB300"), new Vector2(0.5f, 1), new Vector2(0, -62));
        var best = MiniGameUI.Chip(game, "Best", "Heart", MiniGameUI.No, new Vector2(0.5f, 1), new Vector2(250, -62));
        // Frame of 916 by 40 around a bar of 900 by 26, which leaves 8 at the sides and 7 above
        // and below. The border scale, 40 / 64 = 0.625, follows the frame's height and has to
        // change with it.
        var barFrame = UIBuild.Sprite(game, "BarFrame", "Pill", new Vector2(0, 208), new Vector2(916, 40), Color.White, sliced: true);
        barFrame.BorderScale = 40 / 64f;
        var bar = UIBuild.ProgressBar(barFrame, "TimeBar", Vector2.Zero, new Vector2(900, 26), 1f, Color.Hex("#FF7043"));
        bar.Rect.Depth = 1;
        var card = UIBuild.Sprite(game, "QuestionCard", "Rounded", new Vector2(0, 100), new Vector2(620, 150), Color.White, sliced: true);
        var question = UIBuild.Label(card, "Expression", "", 110, Vector2.Zero, new Vector2(600, 140), MiniGameUI.Ink);
        question.Rect.Depth = 1;
        var buttons = new List<UIButton>();
        for (int i = 0; i < 4; i++)
        {
            // Two columns and two rows: 0 and 1 on top, 2 and 3 below. With buttons of 330 by 150,
            // the columns end 10 either side of the middle, and the rows leave a gap of 16, from
            // -137 to -153.
            var pos = new Vector2(i % 2 == 0 ? -175 : 175, i < 2 ? -62 : -228);
            var b = UIBuild.Button(game, "Answer" + LittleGame.Number(i), "", pos, AnswerSize, c.randomColors[i]);
            // The button sends its own index, counted from 0, to CheckAnswer, which must match the
            // label's place in c.answers. The key hint shows index + 1, so key 1 belongs to answer
            // 0.
            b.OnClick.Add(c, nameof(GameMathController.CheckAnswer), i);
            var label = UIBuild.Label(b, "Text", "", 210, Vector2.Zero, AnswerSize - new Vector2(20, 10), Color.White);
            label.Effect = UITextEffect.Shadow;
            label.EffectDistance = new Vector2(3, -3);
            label.Rect.Depth = 1;
            // Placed from the button's top left corner: -165 + 22 = -143 and 75 - 20 = 55. Because
            // it is worked out from AnswerSize, the hint follows when the size changes.
            var key = UIBuild.Label(b, "Key", LittleGame.Number(i + 1), 24, new Vector2(-AnswerSize.X / 2 + 22, AnswerSize.Y / 2 - 20), new Vector2(30, 30), new Color(1, 1, 1, 0.7f));
            key.Rect.Depth = 1;
            c.answers.Add(label);
            buttons.Add(b);
        }
        // The controller and Handles.Answers share this one list, so a change made through either
        // is seen by both.
        c.answerButtons = buttons;

        // ---- result and confirm-exit windows ----
        var (fail, window) = MiniGameUI.Modal(root, "FailWindow", "Time's up!", MiniGameUI.No, new Vector2(640, 560));
        var resultScore = MiniGameUI.Row(window, "ScoreRow", "Score", "Star", Color.Hex("#FFB300"), 130);
        var resultCoin = MiniGameUI.Row(window, "CoinRow", "Coins", "Coin", Color.Hex("#FFB300"), 45);
        var resultBest = MiniGameUI.Row(window, "BestRow", "Best", "Heart", MiniGameUI.No, -40);
        var restart = MiniGameUI.Button(window, "Restart", "Again", new Vector2(-150, -170), MiniGameUI.Yes, c, nameof(GameMathController.Restart), size: new Vector2(250, 90));
        var toGames = MiniGameUI.Button(window, "BackTOSelectGameScene", "Games", new Vector2(150, -170), MiniGameUI.Blue, c, nameof(GameMathController.BackTOSelectGameScene), size: new Vector2(250, 90));
        var toMenu = MiniGameUI.IconButton(window, "gotoMenu", "Home", new Vector2(1, 1), new Vector2(-30, -30), MiniGameUI.Orange, c, nameof(GameMathController.gotoMenu), 70);
        // Raised above the window's own graphics, which would otherwise cover the buttons.
        foreach (var b in new[] { restart, toGames, toMenu }) b.Target!.Rect.Depth = 3;
        var exit = MiniGameUI.ConfirmExit(root, c);

        // Build itself doesn't show or hide the menu and the play window; it hands over their
        // objects, and the choice is left to the controller.
        c.menuWindow = menu.GameObject;
        c.gameWindow = game.GameObject;
        c.failWindow = fail;
        c.isexitWindow = exit;
        c.slider = bar;
        c.scoreValue = score;
        c.coinValue = coins;
        c.bestScoreValue = best;
        c.ResultScoreValue = resultScore;
        c.ResultCoinValue = resultCoin;
        c.ResultHigthScoreValue = resultBest;
        c.expression = question;
        // Filled from the saved value, with 0 when nothing has been saved, so the menu is right
        // before the follower's first update.
        menuBestValue.Text = "Best " + LittleGame.Number(Host.Prefs.GetInt(GameMathController.BestScoreKey, 0));
        go.AddComponent<MenuBestFollower>().Set(c, menuBestValue);

        MiniGameUI.UseAtlas(root);
        return new Handles
        {
            Controller = c, Sound = sound, Root = root, Play = play, Answers = buttons, Back = back, SoundButton = soundButton,
            ResultRestart = restart, ResultBack = toGames, ResultMenu = toMenu,
        };
    }

    /// <summary>Keeps the start menu's best score current after a run ends in the menu.</summary>
    private sealed class MenuBestFollower : Behaviour
    {
        private GameMathController? _c;
        private UILabel? _label;
        /// <summary>
        /// Starts at -1, so the first pass in the menu writes the text even for a best score of 0.
        /// </summary>
        private int _shown = -1;

        /// <summary>
        /// Must be called after AddComponent; until then both fields are null and Update does
        /// nothing.
        /// </summary>
        public void Set(GameMathController c, UILabel label) { _c = c; _label = label; }

        protected override void Update()
        {
            // Waits until the controller is in its menu. If a run lifts the best score from 40 to
            // 55, the label still says 40 during play, and the first update back in the menu
            // writes 55. After that the equal values end the method early.
            if (_c == null || _label == null || _c.bestScore == _shown || !_c.inMenu) return;
            _shown = _c.bestScore;
            _label.Text = "Best " + LittleGame.Number(_shown);
        }
    }
}
