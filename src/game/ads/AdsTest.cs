using System.Collections;
using Host;

namespace Game.Ads;

/// <summary>The cross-promotion window as the ad test scene sees it; the catalogue installs the live one.</summary>
public interface IPromoWindow
{
    bool IsContentLoaded { get; }
    /// <summary>The window is on screen now.</summary>
    bool IsShowing => false;
    void Show(int hour);
}

public static class PromoWindows
{
    public static IPromoWindow? Current;
    static PromoWindows() => ProcessStatics.Register(static () => Current = null);
}

/// <summary>Button actions of the ad test scene.</summary>
public sealed class AdsTest : Behaviour
{
    /// <summary>Hidden until the cross-promotion window has content.</summary>
    public GameObject? crossBtn;

    protected override void Start()
    {
        if (crossBtn != null) StartRoutine(UpdateCrossBtn());
    }

    private IEnumerator UpdateCrossBtn()
    {
        while (crossBtn.Exists() && !crossBtn.ActiveSelf)
        {
            if (PromoWindows.Current is { IsContentLoaded: true }) crossBtn.SetActive(true);
            yield return new WaitSeconds(1f);
        }
    }

    public void TestScene() => SceneManager.LoadScene(1);
    public void AdsScene() => SceneManager.LoadScene(2);
    public void Back() => SceneManager.LoadScene(0);
    public void Clear() => Prefs.DeleteAll();
    public void ShowPromoWindow(int hour) => PromoWindows.Current?.Show(hour);
}
