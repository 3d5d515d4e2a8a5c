namespace Game.Home;

// What the home scene offers the other features. Builders wire these; nothing finds them by name.

/// <summary>
/// Takes the pet's numbered actions from a button ("1" … "14", the action number as decimal text). The pet
/// controller is the one in the game; a model without it plays them through its animator.
/// </summary>
public interface IPetActionReceiver
{
    void ClickAniButton(string name);
}
