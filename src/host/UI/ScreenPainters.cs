namespace Host.UI;

/// <summary>Something drawn in screen space after the 3D world (the widget kit, ad overlays, debug text).</summary>
public interface IScreenPainter
{
    /// <summary>Lower orders are painted first; ad overlays sit above the widget kit.</summary>
    int PaintOrder { get; }
    void Paint(IUiPainter painter);
}

/// <summary>The screen-space painters of one engine, in paint order. The renderer walks them every frame.</summary>
public sealed class ScreenPainters : EngineSubsystem
{
    private readonly List<IScreenPainter> _painters = new();

    public IReadOnlyList<IScreenPainter> All => _painters;

    public void Add(IScreenPainter p)
    {
        if (_painters.Contains(p)) return;
        int i = 0;
        while (i < _painters.Count && _painters[i].PaintOrder <= p.PaintOrder) i++;
        _painters.Insert(i, p);
    }

    public void Remove(IScreenPainter p) => _painters.Remove(p);

    public void PaintAll(IUiPainter painter)
    {
        for (int i = 0; i < _painters.Count; i++) _painters[i].Paint(painter);
    }
}
