using System.Numerics;
using Host.UI;

namespace Host.Platform.Ads;

public enum FullScreenKind { Interstitial, Video, RewardedVideo }

/// <summary>A full-screen ad in front of the game; <paramref name="Ended"/> runs on the frame loop with the result.</summary>
public sealed class FullScreenShow(FullScreenKind kind, string placement, float videoSeconds, float autoCloseSeconds, Action<VideoShowResult> ended)
{
    public FullScreenKind Kind { get; } = kind;
    public string Placement { get; } = placement;
    /// <summary>Length of a video; 0 for an interstitial, which stays until closed.</summary>
    public float VideoSeconds { get; } = videoSeconds;
    public float AutoCloseSeconds { get; } = autoCloseSeconds;
    public float Elapsed { get; internal set; }
    public float Remaining => MathF.Max(0f, VideoSeconds - Elapsed);
    internal Action<VideoShowResult> Ended { get; } = ended;

    private int _countdownSeconds = -1;
    private string _countdown = "";

    /// <summary>The countdown line of a video, rebuilt only when the whole seconds change.</summary>
    public string CountdownText
    {
        get
        {
            int secs = (int)MathF.Ceiling(Remaining);
            if (secs != _countdownSeconds)
            {
                _countdownSeconds = secs;
                _countdown = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"{(Kind == FullScreenKind.RewardedVideo ? "Reward in" : "Video ends in")} {secs} s");
            }
            return _countdown;
        }
    }
}

/// <summary>
/// The two stand-in ad networks of one engine and their overlays: banner strips and the full-screen ad are
/// painted above every scene and survive scene loads; loads and videos run on real time, so a time scale of 0
/// does not freeze them. While a full-screen ad shows it takes all input (pointer, touches and keys) in the
/// input phase; its close or skip button ends it. Events are delivered in the pre-update phase of a frame.
/// </summary>
public sealed class AdStandIns : EngineSubsystem, IScreenPainter
{
    public const int OverlayPaintOrder = 10_000;

    private readonly List<(double due, Action action, string what)> _timers = new();
    private readonly List<(Action action, string what)> _posted = new();
    private readonly List<(Action action, string what)> _running = new();
    private double _now;
    private bool _holdUntilRelease;

    public AdStandInSettings Settings { get; private set; } = new();
    public AdNetworkA A { get; private set; } = null!;
    public AdNetworkB B { get; private set; } = null!;
    public int PaintOrder => OverlayPaintOrder;
    /// <summary>Runs before the UI so a full-screen ad takes the pointer first.</summary>
    public override int Order => -100;

    /// <summary>The full-screen ad in front, or null.</summary>
    public FullScreenShow? FullScreen { get; private set; }
    /// <summary>True while a full-screen ad covers the game; the UI ignores the pointer meanwhile.</summary>
    public bool IsShowingFullScreen => FullScreen != null;

    public static AdStandIns Of(Engine engine) => engine.Subsystem<AdStandIns>();

    protected internal override void Attached()
    {
        Settings = AdStandInSettings.FromSettings(Engine.Options.Settings, Engine.Log);
        A = new AdNetworkA(this);
        B = new AdNetworkB(this);
        Engine.Subsystem<ScreenPainters>().Add(this);
    }

    // ------------------------------------------------------------------ scheduling

    internal void Post(Action action, string what) => _posted.Add((action, what));

    internal void After(float seconds, Action action, string what)
    {
        if (seconds <= 0f) Post(action, what);
        else _timers.Add((_now + seconds, action, what));
    }

    internal void BeginFullScreen(FullScreenShow show)
    {
        FullScreen = show;
        _holdUntilRelease = Engine.Input.GetMouseButton(0);
    }

    /// <summary>Ends the full-screen ad as its close button (interstitial) or skip button (video) would.</summary>
    public void PressClose()
    {
        if (FullScreen is not { } s) return;
        End(s.Kind == FullScreenKind.Interstitial ? VideoShowResult.Finished : VideoShowResult.Skipped);
    }

    private void End(VideoShowResult result)
    {
        if (FullScreen is not { } s) return;
        FullScreen = null;
        Post(() => s.Ended(result), s.Placement + " ended");
    }

    // ------------------------------------------------------------------ frame phases

    protected internal override void Input()
    {
        var input = Engine.Input;
        if (FullScreen is { } s)
        {
            if (input.GetMouseButtonDown(0))
            {
                _holdUntilRelease = true;
                if (CloseButtonRect(s).Contains(input.PointerPosition)) PressClose();
            }
            else if (s.Kind == FullScreenKind.Interstitial && input.GetKeyDown(Key.Escape)) PressClose();
            input.ConsumeAll();
            return;
        }
        // The press that closed an ad is not handed to the game when the finger lifts.
        if (_holdUntilRelease)
        {
            if (input.GetMouseButton(0) || input.GetMouseButtonUp(0)) input.ConsumeAll();
            else _holdUntilRelease = false;
        }
    }

    protected internal override void PreUpdate()
    {
        _now += Engine.Time.UnscaledDeltaTime;
        if (FullScreen is { } s)
        {
            s.Elapsed += Engine.Time.UnscaledDeltaTime;
            if (s.Kind != FullScreenKind.Interstitial && s.Elapsed >= s.VideoSeconds)
                End(Settings.ForcedResult ?? VideoShowResult.Finished);
            else if (s.Kind == FullScreenKind.Interstitial && s.AutoCloseSeconds > 0f && s.Elapsed >= s.AutoCloseSeconds)
                End(VideoShowResult.Finished);
        }
        for (int i = 0; i < _timers.Count; i++)
        {
            if (_timers[i].due > _now) continue;
            _posted.Add((_timers[i].action, _timers[i].what));
            _timers.RemoveAt(i--);
        }
        if (_posted.Count == 0) return;
        // Callbacks may post more; those run next frame.
        _running.Clear();
        _running.AddRange(_posted);
        _posted.Clear();
        foreach (var (action, what) in _running)
        {
            try { action(); }
            catch (Exception e) { Engine.Log.Error($"Ad callback ({what}): {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
        _running.Clear();
    }

    protected internal override void Shutdown() => Engine.FindSubsystem<ScreenPainters>()?.Remove(this);

    // ------------------------------------------------------------------ layout (pixels, y up)

    public Rect BannerRect(BannerView b)
    {
        float h = b.GetHeightInPixels();
        float y = b.Position == AdPosition.Top ? Engine.Screen.Height - h : 0f;
        return new Rect(0, y, Engine.Screen.Width, h);
    }

    /// <summary>The close button of an interstitial or the skip button of a video.</summary>
    public Rect CloseButtonRect(FullScreenShow s)
    {
        float w = Engine.Screen.Width, h = Engine.Screen.Height;
        float u = MathF.Max(24f, MathF.Min(w, h) * 0.075f);
        if (s.Kind == FullScreenKind.Interstitial) return new Rect(w - u * 1.5f, h - u * 1.5f, u, u);
        return new Rect(w - u * 4.4f, u * 0.9f, u * 3.6f, u * 1.1f);
    }

    // ------------------------------------------------------------------ painting

    public void Paint(IUiPainter p)
    {
        foreach (var b in A.banners)
            if (b.IsVisible) AdArt.Banner(p, BannerRect(b), b.Position);
        if (FullScreen is { } s)
        {
            if (s.Kind == FullScreenKind.Interstitial) AdArt.Interstitial(p, s, CloseButtonRect(s));
            else AdArt.Video(p, s, CloseButtonRect(s));
        }
    }
}
