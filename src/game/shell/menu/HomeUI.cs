using Game.Pets;
using Host;

namespace Game.Shell;

/// <summary>A menu with a clothes panel: swaps the main panel for the clothes chooser and back.</summary>
public sealed class HomeUI : Behaviour
{
    public GameObject? MainPanel, SelectClothesPanel, ClothesList;
    /// <summary>The pet chooser; asked to re-create the current pet when the clothes panel closes.</summary>
    public IPetChooser? selectPlayer;

    public void ShowClothPanel()
    {
        if (MainPanel.Exists()) MainPanel.SetActive(false);
        if (SelectClothesPanel.Exists()) SelectClothesPanel.SetActive(true);
    }

    public void HideClothPanel()
    {
        if (MainPanel.Exists()) MainPanel.SetActive(true);
        if (SelectClothesPanel.Exists()) SelectClothesPanel.SetActive(false);
        if (ClothesList.Exists()) ClothesList.SetActive(false);
        if (Partner.Alive(selectPlayer)) selectPlayer.InitPlayer();
    }

    public void BackButtonClick() => SceneManager.LoadScene("GameScene");
}
