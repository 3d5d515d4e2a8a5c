using System.Numerics;
using Host;
using Host.Platform;
using Host.UI;

namespace Game.Ads;

/// <summary>
/// The full-screen carousel of three apps: pages 480 units apart in a clipped scroll panel, a dot per page, Next,
/// Previous, Download and dragging. The page on screen follows the panel's clip offset.
/// </summary>
public sealed class UIFullScreenMore : Behaviour
{
    public const float PageWidth = 480f;

    public GameObject?[] ScrollBarTag = new GameObject?[3];
    public int ShowTag = -1;
    public int UpShowTag = -1;
    public UIScrollList? scrollViewPanel;
    public Vector3 Setvec;
    /// <summary>The three apps' package ids, in page order.</summary>
    public string[] PackageIds = ["", "", ""];

    protected override void Update()
    {
        if (!scrollViewPanel.Exists()) return;
        float x = scrollViewPanel.ClipOffset.X;
        int page = PageAt(x);
        if (page >= 0 && page != ShowTag)
        {
            UpShowTag = ShowTag;
            ShowTag = page;
            Dot(ShowTag, true);
        }
        if (UpShowTag != ShowTag)
        {
            if (UpShowTag is >= 0 and <= 2 && IsShown(UpShowTag)) Dot(UpShowTag, false);
            UpShowTag = ShowTag;
        }
    }

    /// <summary>The page an offset means, or −1 where it changes nothing (exactly 240 or 700, or 960 and more).</summary>
    public static int PageAt(float x)
    {
        if (x < 240f) return 0;
        if (x > 240f && x < 700f) return 1;
        if (x > 700f && x < 960f) return 2;
        return -1;
    }

    public void Next()
    {
        int page = ShowTag switch { 0 => 1, 1 => 2, _ => 0 };
        GoTo(page);
    }

    public void Previous()
    {
        int page = ShowTag switch { 1 => 0, 2 => 1, _ => 2 };
        GoTo(page);
    }

    private void GoTo(int page)
    {
        float offset = page * PageWidth;
        Setvec = new Vector3(offset, 0, 0);
        ShowTag = page;
        // the clip offset moves the content by its negation
        if (scrollViewPanel.Exists()) scrollViewPanel.SetClipOffset(new Vector2(offset, 0));
        SetDot();
    }

    public void SetDot()
    {
        for (int i = 0; i < ScrollBarTag.Length; i++)
        {
            if (i == ShowTag) Dot(i, true);
            else if (IsShown(i)) Dot(i, false);
        }
    }

    public void DownLoad()
    {
        int page = ShowTag is 0 or 1 ? ShowTag : 2;
        if (page < PackageIds.Length) StoreLinks.Open(PackageIds[page]);
    }

    /// <summary>Closes the carousel.</summary>
    public void Close() => GameObject.SetActive(false);

    private bool IsShown(int i) => i >= 0 && i < ScrollBarTag.Length && ScrollBarTag[i] is { } d && d.Exists() && d.ActiveSelf;

    private void Dot(int i, bool shown)
    {
        if (i >= 0 && i < ScrollBarTag.Length && ScrollBarTag[i] is { } d && d.Exists()) d.SetActive(shown);
    }
}
