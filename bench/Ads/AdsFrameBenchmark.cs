/*
 * Times one headless host through four successive states: no ad manager, manager idle, two banners
 * shown, then a video placement shown. Run never resets between them, so the order of its steps
 * matters and each printed row also carries the cost of what was added before it. Measure steps
 * the host and paints the UI through NullPainter, whose drawing calls do nothing, so the figures
 * cover engine and UI work without any real drawing.
 */
using System.Diagnostics;
using Game.Ads;
using Host;
using Host.Platform.Ads;
using Host.Testing;
using Host.UI;

namespace Bench.Ads;

/// <summary>Frame cost and allocations of the ad manager and the stand-in networks in steady state.</summary>
public sealed class AdsFrameBenchmark : IBenchmark
{
    public string Name => "ads-frame";
    public string Description => "headless frame with the ad manager: idle, two banners, a video on screen (ms and bytes per frame)";

    public void Run(string[] args)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Configure = o => { o.Settings["ads.delay"] = "0"; o.Settings["ads.length"] = "3600"; } });
        host.Engine.Scenes.Register("Start", e => new GameObject("Root"));
        host.LoadScene("Start");
        var painter0 = new NullPainter();
        // Baseline, taken before the manager exists; the ad code's own share of a later row is
        // that row minus this one.
        Measure(host, painter0, "engine");
        host.Engine.Build(() => new GameObject("MobileAdsManager").AddComponent<MobileAdsManager>());
        host.Step(5);
        var painter = new NullPainter();
        Measure(host, painter, "idle");
        MobileAdsManager.Instance!.ShowBannerAds(TextAnchor.UpperCenter);
        MobileAdsManager.Instance.ShowBannerAds(TextAnchor.LowerCenter);
        Measure(host, painter, "banners");
        MobileAdsManager.NetworkB.Show(AdNetworkB.VideoPlacement);
        host.Step(2);
        Measure(host, painter, "video");
    }

    private static void Measure(HeadlessHost host, IUiPainter painter, string label)
    {
        const int frames = 20_000;
        var painters = host.Engine.Subsystem<ScreenPainters>();
        // Unmeasured frames take first-use costs, such as JIT compilation and growing lists, out
        // of the figures below.
        for (int i = 0; i < 500; i++) { host.Step(); painters.PaintAll(painter); }
        // Counts this thread's allocations alone. The Stopwatch created next is included, but
        // spread over 20,000 frames its few dozen bytes round to 0.0.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) { host.Step(); painters.PaintAll(painter); }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{label,-8} {sw.Elapsed.TotalMilliseconds * 1000.0 / frames,8:0.00} us/frame  {bytes / (double)frames,8:0.0} B/frame");
    }

    private sealed class NullPainter : IUiPainter
    {
        public int Width => 1280;
        public int Height => 720;
        public void FillRect(Rect r, Color c) { }
        public void FillRoundedRect(Rect r, float radius, Color c) { }
        public void StrokeRect(Rect r, float thickness, Color c) { }
        public void FillCircle(System.Numerics.Vector2 centre, float radius, Color c) { }
        public void Line(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float thickness, Color c) { }
        public void DrawTexture(Host.Rendering.Texture2D texture, Rect dest, Rect uv, Color tint) { }
        public void DrawText(string text, System.Numerics.Vector2 origin, float size, Color c) { }
        /// <summary>
        /// Gives layout a plausible non-zero size without a font: four characters at size 20
        /// measure 40 by 20.
        /// </summary>
        public System.Numerics.Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
        public void PushClip(Rect r) { }
        public void PopClip() { }
    }
}
