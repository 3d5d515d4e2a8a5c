using System.Globalization;
using Game.Shell;
using Host;
using Host.UI;

namespace Game.Pets;

/// <summary>Shows the name of the variant on display and names the confirm button after what it will do.</summary>
public sealed class WardrobeCaption : Behaviour
{
    private SelectPlayer? _select;
    private UILabel? _name, _confirmLabel;
    private UISprite? _track, _knob;
    private static readonly Color WornTrack = HomeMenu.Green, BareTrack = new(0, 0, 0, 0.18f);
    private string _shown = "";
    private float _shownValue = -1f;

    public void Set(SelectPlayer select, UILabel name, UIButton confirm, UISprite? track = null, UISprite? knob = null)
    {
        _select = select;
        _name = name;
        _track = track;
        _knob = knob;
        _confirmLabel = confirm.GameObject.Transform.FindDeep("Label")?.GameObject.GetComponent<UILabel>();
    }

    protected override void LateUpdate()
    {
        if (!_select.Exists() || _select.Current is not { } s) return;
        string n = s.CurrentClothName;
        if (!ReferenceEquals(n, _shown) && _name.Exists()) { _name.Text = n; _shown = n; }
        float v = _select.usl.Exists() ? _select.usl.Value : 1f;
        if (v != _shownValue && _confirmLabel.Exists())
        {
            // at 0 the type is worn: the button takes it off
            _confirmLabel.Text = v > 0.5f ? "Wear" : "Take off";
            _shownValue = v;
            // the switch is on (knob right, green) while the type is worn
            bool worn = v <= 0.5f;
            if (_track.Exists()) _track.Color = worn ? WornTrack : BareTrack;
            if (_knob.Exists() && _track.Exists()) _knob.Rect.Position = new System.Numerics.Vector2((worn ? 1 : -1) * (_track.Rect.Size.X / 2 - _knob.Rect.Size.X / 2 - 3), 0);
        }
    }
}

/// <summary>Opens a panel from a button.</summary>
public sealed class PanelOpener : Behaviour
{
    public PanelAnim? Panel;

    public void Open()
    {
        if (Panel.Exists()) Panel.SetVisible(true, false);
    }
}

/// <summary>Keeps a second coin label in step with the balance.</summary>
public sealed class CoinMirror : Behaviour
{
    public UILabel? Label;
    private int _shown = -1;

    protected override void LateUpdate()
    {
        int c = PlayerPrefsKey.GetGameCoins();
        if (c == _shown || !Label.Exists()) return;
        _shown = c;
        Label.Text = c.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// Opens a named panel of the scene on its first frame when the setting "debug.open-panel" names it (screenshots
/// of the store's and the dressing scene's panels).
/// </summary>
public sealed class OpenPanelAtStart : Behaviour
{
    public const string Setting = "debug.open-panel";
    public Dictionary<string, Action> Panels = new(StringComparer.Ordinal);

    protected override void Start()
    {
        if (!Engine.Current.Options.Settings.TryGetValue(Setting, out var name) || string.IsNullOrWhiteSpace(name)) return;
        if (Panels.TryGetValue(name.Trim(), out var open)) open();
        else Log.Warning($"Setting \"{Setting}\": no panel '{name}' here ({string.Join(", ", Panels.Keys)}).");
    }
}
