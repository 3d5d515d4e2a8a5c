namespace GameJump;

/// <summary>What the jump game announces: the start of a run and its end.</summary>
public enum GameEvent { Start = 0, Paused = 1, GameOver = 2 }
