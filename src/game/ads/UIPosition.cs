/*
 * Places one UI container so that it stays clear of the screen area lost to the safe zone and, in
 * portrait, below the top banner. Start, OnBannerShow and OnBannerHide settle bannerHight first
 * and then call Place, which picks the WidgetKit or the Plexi branch by CurrentUIType. Both
 * branches take their numbers from Measure, so PlayerPrefsKey.SaveArea has to be filled before
 * Start runs.
 */
using System.Globalization;
using System.Numerics;
using Game.Shell;
using Host;

namespace Game.Ads;

/// <summary>A rect of the host's own UI as <see cref="UIPosition"/> places it: anchors and a transform.</summary>
public interface IAnchoredRect
{
    Vector2 AnchorMin { get; }
    Vector2 AnchorMax { get; }
    Transform Transform { get; }
}

/// <summary>A plain anchored rect for scenes that place a container of the host's own UI.</summary>
public sealed class AnchoredRect : Component, IAnchoredRect
{
    /// <summary>
    /// With both anchors left at the centre, landscape placement gives Offset.X + inset and a plain
    /// Offset.Y.
    /// </summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
}

/// <summary>Keeps a UI container inside the safe area captured at start-up and below the top banner.</summary>
public sealed class UIPosition : Behaviour
{
    public enum UIType { WidgetKit = 0, Plexi = 1 }

    public UIType CurrentUIType = UIType.WidgetKit;
    public float UIWidth = 480f;
    public float UIHight = 480f;
    public Vector3 Offset;
    public bool bannerAdapt;
    public Transform? ContainerWidgetKit;
    public IAnchoredRect? ContainerPlexi;
    public Vector3 SetVec;
    public float bannerHight;

    protected override void Start()
    {
        if (bannerAdapt)
        {
            if (MobileAdsManager.Instance != null) bannerHight = MobileAdsManager.Instance.BannerHight();
            Log.Info("-----------bannerHight = " + bannerHight.ToString(CultureInfo.InvariantCulture));
        }
        Place();
    }

    public void OnBannerShow()
    {
        if (MobileAdsManager.Instance != null) bannerHight = MobileAdsManager.Instance.BannerHight();
        Log.Info("-------OnBannerShow-----");
        Place();
    }

    public void OnBannerHide()
    {
        bannerHight = 0f;
        Log.Info("-------OnBannerHide-----");
        Place();
    }

    private void Place()
    {
        if (CurrentUIType == UIType.WidgetKit) SetWidgetKitPosition();
        else SetPlexiPosition();
    }

    /// <summary>
    /// Converts pixels to UI units by letting the shorter screen side equal UIWidth. At 1920x1080
    /// with UIWidth 480 the span is 1920 * 480 / 1080 = 853.3, and a safe width of 1800 gives an
    /// inset of 853.3 * 120 / 1920 = 53.3. A square screen takes the portrait path.
    /// </summary>
    private (bool landscape, float span, float inset) Measure()
    {
        float w = Screen.Width, h = Screen.Height, u = UIWidth;
        var s = PlayerPrefsKey.SaveArea;
        if (h < w)
        {
            float span = w * u / h;
            return (true, span, span * (w - s.Width) / w);
        }
        float pspan = h * u / w;
        return (false, pspan, pspan * (h - s.Height) / h);
    }

    public void SetWidgetKitPosition()
    {
        if (ContainerWidgetKit.Exists() == false) return;
        var (landscape, span, inset) = Measure();
        ContainerWidgetKit!.LocalPosition = landscape
            ? new Vector3(Offset.X - span / 2f + inset, Offset.Y, Offset.Z)
            : new Vector3(Offset.X, Offset.Y + span / 2f - inset - bannerHight, Offset.Z);
    }

    public void SetPlexiPosition()
    {
        var c = ContainerPlexi;
        // The field is an interface, so a plain null test cannot see that the host has destroyed
        // the object behind it; the cast to EngineObject reaches that flag.
        if (c == null || (c is EngineObject eo && eo.IsDestroyed)) return;
        var (landscape, span, inset) = Measure();
        float u = UIWidth;
        float ax = c.AnchorMin.X, ayMin = c.AnchorMin.Y, ayMax = c.AnchorMax.Y;
        if (landscape)
        {
            // Anchors are matched exactly against 0, 0.5 and 1. With the span and inset above and
            // no offset, a left anchor gives -426.7 + 53.3 = -373.3; an unmatched value gives 0
            // and drops Offset.
            float x = ax == 0f ? Offset.X - span / 2f + inset
                : ax == 0.5f ? Offset.X + inset
                : ax == 1f ? Offset.X + span / 2f - inset
                : 0f;
            float y = ayMin == 0f && ayMax == 0f ? Offset.Y - u / 2f
                : (ayMin == 0f && ayMax == 1f) || ayMin == 0.5f ? Offset.Y
                : ayMin == 1f ? Offset.Y + u / 2f
                : 0f;
            SetVec = new Vector3(x, y, Offset.Z);
            c.Transform.LocalPosition = SetVec;
        }
        else
        {
            float x = ax == 0f ? Offset.X - u / 2f : ax == 0.5f ? Offset.X : ax == 1f ? Offset.X + u / 2f : 0f;
            c.Transform.LocalPosition = new Vector3(x, Offset.Y + span / 2f - inset - bannerHight, Offset.Z);
        }
    }
}
