using System.Numerics;
using Host;
using Host.UI;

namespace Game.Home.Backgrounds;

/// <summary>
/// The centre of the background carousel: a trigger area in the middle of the list. An item entering it becomes
/// the centred one (<see cref="centerId"/> is its name) and the chooser is told; while it stays, it grows the
/// nearer it is to the middle; on leaving it is back to its own size. Runs on real time, so a frozen game
/// still scrolls.
/// </summary>
public sealed class CenterEnter : Behaviour
{
    /// <summary>UI units per unit of the scaling rule (a third of the reference height of 1080, near the carousel's cell).</summary>
    public const float UnitsPerStep = 360f;
    public const float CentreScale = 1.15f, ScalePerUnit = 0.18f;

    public Vector3 setVec;
    /// <summary>Scene-set, not used.</summary>
    public Transform? Before;
    public string centerId = "";
    public UISelectBG? selectBg;
    /// <summary>The list whose items pass through the centre (scene-set).</summary>
    public UIScrollList? list;

    private readonly List<UIRect> _inside = new();
    private readonly List<UIRect> _scratch = new();

    protected override void Start() => setVec = new Vector3(CentreScale, CentreScale, 0);

    protected override void LateUpdate()
    {
        if (!list.Exists() || list.Content is not { } content || content.IsDestroyed) return;
        var area = UIRect.Of(GameObject).ScreenRect;
        _scratch.Clear();
        var children = content.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.ActiveSelf || go.GetComponent<UIRect>() is not { } r) continue;
            if (area.Contains(r.ScreenCenter)) _scratch.Add(r);
        }
        for (int i = _inside.Count - 1; i >= 0; i--)
        {
            var r = _inside[i];
            if (r.Exists() && _scratch.Contains(r)) continue;
            _inside.RemoveAt(i);
            if (r.Exists()) OnTriggerExitItem(r);
        }
        foreach (var r in _scratch)
        {
            if (!_inside.Contains(r))
            {
                _inside.Add(r);
                OnTriggerEnterItem(r);
            }
            OnTriggerStayItem(r);
        }
    }

    public void OnTriggerEnterItem(UIRect item)
    {
        centerId = item.GameObject.Name;
        if (selectBg.Exists()) selectBg.OnCenterFinshed();
    }

    public void OnTriggerStayItem(UIRect item)
    {
        var area = UIRect.Of(GameObject);
        float dx = MathF.Abs(item.ScreenCenter.X - area.ScreenCenter.X) / MathF.Max(1e-4f, area.ScreenScale.X) / UnitsPerStep;
        float s = MathF.Max(CentreScale - ScalePerUnit * dx, 1f);
        setVec = new Vector3(s, s, 0);
        if (!(s == 1.2f && item.Transform.LocalScale.X == 1.2f)) item.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    public void OnTriggerExitItem(UIRect item)
    {
        if (item.Transform.LocalScale.X > 1f) item.Transform.LocalScale = Vector3.One;
    }
}
