using System.Collections;
using System.Globalization;
using Game.Shell;
using Host;

namespace Game.Home.Backgrounds;

/// <summary>
/// Developer aid for screenshots (the setting "debug.demo"): "places" opens the chooser; "buy-garden" opens it,
/// brings the garden to the centre, buys it and selects it through the panel's own buttons; "places-N" selects
/// background N when it is unlocked; "fold" folds the menu away.
/// </summary>
public sealed class BackgroundsDemo : Behaviour
{
    public const string Setting = "debug.demo";
    public const int Garden = 3;

    public string Mode = "";
    public BackgroundsSetup.Handles? Parts;

    /// <summary>Whether <paramref name="mode"/> is one of this demo's.</summary>
    public static bool Handles(string mode) => mode is "places" or "buy-garden" or "fold" || mode.StartsWith("places-", StringComparison.Ordinal);

    // the one-time popup of other games would cover the panel
    protected override void Awake() => PlayerPrefsKey.IsFirstLoad = false;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        if (Parts == null) yield break;
        var chooser = Parts.Chooser;
        yield return new WaitRealSeconds(0.6f);
        if (Mode == "fold")
        {
            Parts.FoldButton.Click();
            yield break;
        }
        Parts.BackgroundButton.Click();
        if (Mode == "places") yield break;
        int target = Mode == "buy-garden" ? Garden
            : int.TryParse(Mode["places-".Length..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
        yield return new WaitRealSeconds(0.5f);
        chooser.CentreOnItem(target.ToString(CultureInfo.InvariantCulture));
        while (chooser.Centred != target || Parts.Carousel.IsMoving) yield return null;
        yield return new WaitRealSeconds(0.4f);
        if (Mode == "buy-garden" && Parts.Buy.GameObject.ActiveInHierarchy)
        {
            Parts.Buy.Click();
            Log.Info("Demo: bought background " + target.ToString(CultureInfo.InvariantCulture));
            yield return new WaitRealSeconds(0.4f);
        }
        if (Parts.Select.GameObject.ActiveInHierarchy)
        {
            Parts.Select.Click();
            Log.Info("Demo: selected background " + target.ToString(CultureInfo.InvariantCulture));
        }
    }
}
