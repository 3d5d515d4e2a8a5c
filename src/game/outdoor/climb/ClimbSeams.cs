namespace Game.Outdoor.Climb;

// What climbing offers the screens and scenes around it. Builders wire these; nothing finds them by name.

/// <summary>
/// The screen that shows the climb button of a locomotion climber (the raccoon's). Tree zones show and hide the
/// button through it and end a climb at the top.
/// </summary>
public interface IClimbScreen
{
    /// <summary>Shows (true) or hides the climb button.</summary>
    void SetTreeButton(bool show);

    /// <summary>What the exit button does: off the trunk, the exit button hidden.</summary>
    void ExitClimbButtonClick();
}
