using Host;

namespace Game.Outdoor.Traffic;

/// <summary>The hunting screen's kill reward as a wrecked car pays it (coins, score and the name shown in the pop-up).</summary>
public interface IKillReward
{
    void ShowCoinParticle(int coins, int score, string name);
}

/// <summary>A kill reward from a plain call, for screens that do not implement <see cref="IKillReward"/> themselves.</summary>
public sealed class KillRewardCall(Action<int, int, string> pay) : IKillReward
{
    public void ShowCoinParticle(int coins, int score, string name) => pay(coins, score, name);
}

/// <summary>Finds scene objects by tag into a reused list, so a per-step search allocates nothing once the list has grown.</summary>
internal static class TagSearch
{
    public static void Fill(string tag, List<GameObject> into) => GameObject.FindGameObjectsWithTag(tag, into);
}
