using Host;
using Host.UI;

namespace Game.MiniGames;

/// <summary>
/// The back key on the desktop for screens built of panels (jigsaw, jump): Escape presses the back or close
/// button of the topmost visible panel, or the screen's own back button when no panel is open.
/// </summary>
public sealed class BackKeyButtons : Behaviour
{
    /// <summary>Panels with the button Escape presses on each, topmost first.</summary>
    public readonly List<(GameObject Panel, UIButton Button)> Panels = new();
    public UIButton? Fallback;

    protected override void Update()
    {
        if (!Engine.Current.Input.GetKeyDown(Key.Escape)) return;
        foreach (var (panel, button) in Panels)
            if (panel.Exists() && panel.ActiveInHierarchy)
            {
                if (button.Interactable) button.Click();
                return;
            }
        if (Fallback != null && Fallback.GameObject.ActiveInHierarchy && Fallback.Interactable) Fallback.Click();
    }
}
