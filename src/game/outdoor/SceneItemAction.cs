using Game.Art.Roster;
using Host;
using Host.Physics;

namespace Game.Outdoor;

/// <summary>The kinds of outdoor scene items.</summary>
public enum SceneItemType
{
    None = 0,
    NPC = 1,
    ParkBench = 2,
    DriveCar = 3,
    MoveCar = 4,
    FireHydrant = 5,
    Box = 6,
}

/// <summary>What an item's gift button opens.</summary>
public enum RewardType
{
    Nono = 0,
    Coin = 1,
    Character = 2,
    Cloth = 3,
    Skin = 4,
}

/// <summary>
/// The base of the outdoor scene items: while the pet stands in the item's trigger the item is the movement
/// controller's current item, and its <see cref="OpenBox"/> is its use.
/// </summary>
public abstract class SceneItemAction : Behaviour
{
    public SceneItemType itemType;
    /// <summary>The movement controller that last entered (either twin).</summary>
    public IOutdoorMover? pmc;

    public virtual void GetReward() { }

    public virtual void OpenBox() { }

    /// <summary>The reward an entering pet is told about: the gift boxes and people give theirs.</summary>
    protected virtual RewardType EntryReward => RewardType.Nono;

    protected static bool IsPlayer(Collider other) => other.GameObject.Tag == PetTemplates.PlayerTag;

    /// <summary>
    /// Caches the entering collider's movement controller when none is cached yet; false when there is none at all
    /// (a "Player" without a controller is ignored).
    /// </summary>
    protected bool CacheMover(Collider other)
    {
        if (!Partner.Alive(pmc)) pmc = other.GameObject.GetComponent<IOutdoorMover>();
        return Partner.Alive(pmc);
    }

    /// <summary>The common entry rule: a "Player" becomes the item's visitor.</summary>
    protected void CommonEnter(Collider other)
    {
        if (!IsPlayer(other) || !CacheMover(other)) return;
        pmc!.EnterItem(itemType, EntryReward, this);
    }

    protected void CommonExit(Collider other)
    {
        if (!IsPlayer(other) || !CacheMover(other)) return;
        pmc!.ExitItem();
    }
}
