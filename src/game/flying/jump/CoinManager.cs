/*
 * Holds one running coin total behind a static Instance. The first live copy claims Instance and
 * persists; a later copy destroys its own object at once. AddCoins and RemoveCoins pass listeners
 * the new total, not the change, while Reset and Start zero it without an event.
 */
using Host;

namespace GameJump;

/// <summary>The run's coins, kept by one object that survives scene loads until they are paid in.</summary>
public sealed class CoinManager : Behaviour
{
    public static CoinManager? Instance;
    public static event Action<int>? CoinsUpdated;

    public int Coins;

    static CoinManager() => ProcessStatics.Register(static () => { Instance = null; CoinsUpdated = null; });

    protected override void Awake()
    {
        if (Instance.Exists() && Instance != this)
        {
            DestroyImmediate(GameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => Coins = 0;

    protected override void OnDestroy()
    {
        // A rejected duplicate is destroyed too, and must not clear the survivor's reference.
        if (Instance == this) Instance = null;
    }

    public void Reset() => Coins = 0;

    public void AddCoins(int amount)
    {
        Coins += amount;
        CoinsUpdated?.Invoke(Coins);
    }

    public void RemoveCoins(int amount)
    {
        Coins -= amount;
        CoinsUpdated?.Invoke(Coins);
    }
}
