namespace Game.Home;

/// <summary>
/// What the pet controller and the climbing code need of the floor walker on the pet: whether it is walking, and a
/// way to stop it. The walker component implements it; a pet without one simply has no walker to stop.
/// </summary>
public interface IPlayerMove
{
    /// <summary>The walker is moving the pet to a target.</summary>
    bool IsMove { get; }

    /// <summary>Ends the walk where the pet stands.</summary>
    void Stop();
}
