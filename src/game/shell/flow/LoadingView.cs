/*
 * Runs the dots and the paw from one unscaled clock, so they keep moving when the time scale is 0.
 * The percentage is only read from the manager's BarValue; the manager itself moves the bar.
 */
using System.Globalization;
using Host;
using Host.UI;

namespace Game.Shell;

/// <summary>The loading screen's liveliness: a hopping paw, trailing dots after "Loading" and the bar's percentage.</summary>
public sealed class LoadingView : Behaviour
{
    public static readonly string[] Tips =
    [
        "Tap your pet's head, belly or feet to see how it reacts.",
        "Speak to your pet and it will repeat what you say!",
        "Swipe across your pet to make it turn around.",
        "Feed your pet and let it sleep to keep it happy.",
        "Earn coins outdoors and in the little games.",
    ];

    public LoadingSceneManager? manager;
    public UILabel? title, percent, tip;
    public UIRect? paw;

    private float _t;
    /// <summary>
    /// -1 matches no dot count or percentage, so the first Update writes both texts.
    /// </summary>
    private int _shownPercent = -1, _shownDots = -1;
    private static readonly string[] s_titles = ["Loading", "Loading.", "Loading..", "Loading..."];
    private static readonly string[] s_percents = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    protected override void Start()
    {
        if (tip.Exists()) tip.Text = Tips[Engine.Current.Random.Range(0, Tips.Length)];
    }

    protected override void Update()
    {
        _t += Time.UnscaledDelta;
        // Three steps a second over four titles: at 1.5 s, 4 % 4 gives 0 and the dots start again.
        int dots = (int)(_t * 3f) % 4;
        if (title.Exists() && dots != _shownDots) { _shownDots = dots; title.Text = s_titles[dots]; }
        if (manager.Exists() && percent.Exists())
        {
            // The clamp keeps the index inside the 101 prepared texts; 0.456 shows "46%".
            int pc = Math.Clamp((int)MathF.Round(manager.BarValue * 100f), 0, 100);
            if (pc != _shownPercent) { _shownPercent = pc; percent.Text = s_percents[pc]; }
        }
        if (paw.Exists())
        {
            // a hop every 0.6 s with a squash on landing
            float phase = _t / 0.6f % 1f;
            float hop = MathF.Sin(phase * MathF.PI);
            paw.Position = new System.Numerics.Vector2(paw.Position.X, 40f + hop * 46f);
            // At phase 0 the height is 0.856 and the width 1.144; both are back at 1 by phase
            // 0.12.
            float squash = phase < 0.12f ? 1f - (0.12f - phase) * 1.2f : 1f;
            paw.Transform.LocalScale = new System.Numerics.Vector3(2f - squash, squash, 1f);
        }
    }
}
