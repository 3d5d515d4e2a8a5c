namespace Game.Home.Toys;

// What the toys offer the other features. Builders wire these; nothing finds them by name.

/// <summary>A trampoline that throws the pet up when it lands on the board (the board's trigger calls it).</summary>
public interface ISpringBoard
{
    void PlayerSpring();
}

/// <summary>
/// The husky's outdoor movement controller as a trampoline sees it: it is thrown up by a board it lands on. The
/// outdoor controller implements it; until it exists a board outdoors finds none and does nothing.
/// </summary>
public interface IHuskySpring
{
    void PlayerSpring();
}

/// <summary>The toy dispatcher as the plays see it: each play reports its end here.</summary>
public interface IToyDispatcher
{
    void MoveItemEnd();
}
