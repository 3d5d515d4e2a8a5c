using Host;

namespace Game.Ads;

/// <summary>An inert reward box that some scenes carry; only its delayed-load counter does anything.</summary>
public sealed class AdsVideo : Behaviour
{
    public GameObject? GiveCoinAni;
    public GameObject? CoinText;
    public bool IsReward;
    public bool IsLoad;
    public bool IsShowImmediately = true;
    public GameObject? ChildBox;
    public int LoadNumber;

    /// <summary>Counts delayed load attempts and stops all delayed calls after the third.</summary>
    public void LoadDelay()
    {
        LoadNumber++;
        if (LoadNumber > 3) CancelInvoke();
    }
}
