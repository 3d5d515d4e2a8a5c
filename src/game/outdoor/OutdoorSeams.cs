using Host;

namespace Game.Outdoor;

/// <summary>
/// A pet movement controller as the scene items see it (the item's cached <c>pmc</c>): both
/// <see cref="PlayerMoveController"/> and its twin <see cref="CarNoveController"/> offer it.
/// </summary>
public interface IOutdoorMover
{
    Transform Transform { get; }
    GameObject GameObject { get; }
    /// <summary>The pet stands in an item's zone: makes it the current item and shows its button.</summary>
    void EnterItem(SceneItemType type, RewardType reward, SceneItemAction item);
    /// <summary>The pet left the current item's zone (or the item went away).</summary>
    void ExitItem();
    /// <summary>The seat a bench offers.</summary>
    void SetTarget(Transform target);
    /// <summary>The pet's outfit swapper's transform, or null when it has none.</summary>
    Transform? SwapperTransform { get; }
}

/// <summary>
/// The outdoor screen as the movement controllers see it (<see cref="PlayerExploreUI"/> is the talk-and-roam one;
/// the kinds' own screens offer the same).
/// </summary>
public interface IOutdoorControls
{
    /// <summary>"gift", "sit", "car", "video" or "" (the jump button only).</summary>
    void ShowCurrentControlButton(string buttonName);
    void ShowVideoPanel();
    void ShowUnlockCharacterPanel();
    void ShowUnlockClothPanel();
    void ShowUnlockSkinPanel();
}

/// <summary>
/// The animal locomotion component of the wolf, tiger and lion models, as the outdoor animal buttons drive it.
/// </summary>
public interface IAnimalLocomotion
{
    void Jump();
    /// <summary>Plays action number <paramref name="n"/> (1 howl, 2 eat, 6 sleep).</summary>
    void PlayAction(int n);
    /// <summary>Selects speed gear 1, 2 or 3.</summary>
    void SelectSpeed(int gear);
    void SetActionNumber(int n);
    /// <summary>Attacks with number <paramref name="n"/> (−1 any).</summary>
    void Attack(int n);
}

/// <summary>The husky's movement controller as the trampoline uses it: the spring jump.</summary>
public interface IHuskySpring
{
    void PlayerSpring();
}

/// <summary>The home scene's trampoline toy: the spring it plays when a pet lands.</summary>
public interface IHomeTrampoline
{
    void PlayerSpring();
}
