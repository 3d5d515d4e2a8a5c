using Host;
using Host.Physics;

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

/// <summary>A breakable car as the hunting pet's mover sees it: on collision entry with the layer "Car" it hands over the collision.</summary>
public interface IBreakableCar
{
    /// <summary>The collision as either side received it; the car reads it from its own side.</summary>
    void Damage(Collision collision);
    bool broken { get; }
}

/// <summary>Finds scene objects by tag into a reused list, so a per-step search allocates nothing once the list has grown.</summary>
internal static class TagSearch
{
    public static void Fill(string tag, List<GameObject> into)
    {
        into.Clear();
        foreach (var go in GameObject.FindGameObjectsWithTag(tag)) into.Add(go);
    }
}
