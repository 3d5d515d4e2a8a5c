using System.Numerics;
using Game.Shell;
using Host;
using Host.UI;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Home.Toys;

/// <summary>
/// The toys' part of the home menu: a row along the bottom with the drag button (its hand guide beside it) and the
/// toy buttons the kind has, the ball's video badge, the play-time bar and the trampoline hint. The husky and the
/// koala get ball "11" and frisbee "12"; the other kinds play ball, the second toy and frisbee on "1", "2" and
/// "5" and get a trampoline "15".
/// </summary>
public static class ToyButtons
{
    public const float Size = 84f, Step = 108f;
    public static readonly Color BallColour = Color.Hex("#FF5C5C"), FrisbeeColour = Color.Hex("#FF5C93"),
        TrampolineColour = Color.Hex("#29B6F6"), DragColour = Color.Hex("#FFB23F"), ToyColour = Color.Hex("#AB47BC");

    public sealed record Result(CanDragPlayer Row, UIButton DragButton, GameObject TouchGuide, GameObject BallBadge,
        UIProgressBar Progress, GameObject TrampolineGuide, IReadOnlyList<GameObject> ActionButtons);

    /// <summary>Action buttons in the row's order: element 4 is "5", elements 5 and 6 the husky's "11" and "12".</summary>
    public static string[] ActionOrder(PlayerType kind) => kind is PlayerType.Husky or PlayerType.Koala
        ? ["1", "2", "3", "4", "5", "11", "12", "13", "14"]
        : ["1", "2", "3", "4", "5", "15", "13", "14"];

    public static Result Add(HomeMenu.Handles menu, UIRoot root, PlayerType kind, DragPlayerAni drag)
    {
        bool husky = kind is PlayerType.Husky or PlayerType.Koala;
        var buttons = (Dictionary<string, UIButton>)menu.Buttons;
        var menuRect = menu.Root.GetComponent<UIRect>()!;

        var row = UIBuild.Element(menuRect, "ToyRow");
        (string name, string icon, string caption, Color colour)[] toys = husky
            ? [("11", "Ball", "Ball", BallColour), ("12", "Frisbee", "Frisbee", FrisbeeColour)]
            : [("15", "Trampoline", "Bounce", TrampolineColour)];
        int count = toys.Length + 1;
        row.Anchor(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(count * Step, Size + 30), new Vector2(0.5f, 0));
        var canDrag = row.GameObject.AddComponent<CanDragPlayer>();

        UIButton Bind(UIButton b, string? action)
        {
            b.PlayClickSound = false;
            b.OnClick.Add(menu.Click, nameof(ButtonAudio.PlayAudio));
            if (action != null) b.OnClick.Add(menu.Menu, nameof(UIOutDoor.ClickPlayerAni), action);
            buttons[b.GameObject.Name] = b;
            return b;
        }

        // the drag button first, at the row's left
        var dragButton = HomeMenu.RoundButton(row, "DragButton", "Hand", DragColour, Size, "Drag");
        dragButton.Rect.Anchor(new Vector2(0, 1), new Vector2(Step / 2, -Size / 2), new Vector2(Size, Size));
        Bind(dragButton, null);
        for (int i = 0; i < toys.Length; i++)
        {
            var (name, icon, caption, colour) = toys[i];
            var b = HomeMenu.RoundButton(row, name, icon, colour, Size, caption);
            b.Rect.Anchor(new Vector2(0, 1), new Vector2(Step / 2 + (i + 1) * Step, -Size / 2), new Vector2(Size, Size));
            Bind(b, name);
        }
        if (!husky)
        {
            // the other kinds play their toys on the first, second and fifth action
            Relabel(buttons["1"], "Ball", "Ball", BallColour);
            Relabel(buttons["2"], "Paw", "Toy", ToyColour);
            Relabel(buttons["5"], "Frisbee", "Frisbee", FrisbeeColour);
        }
        var ball = buttons[husky ? "11" : "1"];
        ball.OnClick.Add(canDrag, nameof(CanDragPlayer.ClickButton));

        // the video badge on the ball: a ball bought with a video loses it
        var badge = HomeMenu.Sprite(ball.Rect, "ButtonPoint", "Circle", new Vector2(Size * 0.36f, Size * 0.36f), new Vector2(32, 32), Color.Hex("#FFB23F"));
        badge.Rect.Depth = 5;
        HomeMenu.Sprite(badge, "Play", "Play", Vector2.Zero, new Vector2(18, 18), Color.White).Rect.Depth = 1;
        badge.GameObject.SetActive(Prefs.GetInt(CanDragPlayer.HaveBuyBallKey, 0) == 0);

        // the hand that shows where to slide while the drag button is held
        var guide = HomeMenu.Sprite(row, "TouchGuide", "Hand", Vector2.Zero, new Vector2(70, 70), Color.White);
        guide.Rect.Anchor(new Vector2(0, 1), new Vector2(Step / 2 + 26, -Size / 2 + 30), new Vector2(70, 70));
        guide.Rect.Depth = 20;
        guide.GameObject.SetActive(false);

        // the play-time bar of the ball
        var bar = UIBuild.ProgressBar(menuRect, "BallProgress", Vector2.Zero, new Vector2(360, 26), 1f, Color.Hex("#66DD77"));
        bar.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(360, 26));
        bar.GameObject.SetActive(false);

        // the trampoline's hint
        var hint = HomeMenu.Sprite(menuRect, "TrampolineGuide", "Pill", Vector2.Zero, new Vector2(560, 64), new Color(0, 0, 0, 0.35f), sliced: true);
        hint.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0, -104), new Vector2(560, 64));
        hint.BorderScale = 1f;
        HomeMenu.Sprite(hint, "Hand", "Hand", new Vector2(-236, 0), new Vector2(46, 46), Color.White).Rect.Depth = 1;
        var text = UIBuild.Label(hint, "Text", "Slide the trampoline under your pet!", 26, new Vector2(24, 0), new Vector2(470, 50), Color.White);
        text.Rect.Depth = 1;
        hint.GameObject.SetActive(false);

        var order = ActionOrder(kind).Select(n => buttons[n].GameObject).ToArray();
        canDrag.Button = dragButton.GameObject;
        canDrag.DragButton = dragButton.GameObject;
        canDrag.ButtonPoint = badge.GameObject;
        canDrag.ActionButtons = order;
        canDrag.Progress = bar;
        canDrag.TouchGuide = guide.GameObject;
        canDrag.UICamera = root;
        canDrag.DragPlayerSet = drag;
        return new Result(canDrag, dragButton, guide.GameObject, badge.GameObject, bar, hint.GameObject, order);
    }

    private static void Relabel(UIButton b, string icon, string caption, Color colour)
    {
        var face = b.Transform.Find("Face");
        if (face?.Find("Icon")?.GameObject.GetComponent<UISprite>() is { } ic) ic.SpriteName = icon;
        if (face?.GameObject.GetComponent<UISprite>() is { } f) f.Color = colour;
        if (b.Transform.Find("Shade")?.GameObject.GetComponent<UISprite>() is { } shade) shade.Color = colour.Scaled(0.62f);
        if (b.Transform.Find("Caption")?.GameObject.GetComponent<UILabel>() is { } l) l.Text = caption;
        b.NormalColor = colour;
        b.HoverColor = Color.Lerp(colour, Color.White, 0.15f);
        b.PressedColor = colour.Scaled(0.85f);
    }
}
