namespace Desktop.Input;

/// <summary>
/// Sees every press and release of the mouse's left button and every wheel step as the system
/// delivers them, however close together, where the window library keeps only the button's state
/// and the last wheel step at each frame.
/// </summary>
internal interface IMouseWatcher
{
    /// <summary>
    /// Writes the left button's changes since the last call into <paramref name="leftButton"/>,
    /// oldest first (true: pressed, false: released), and returns how many there were (changes past
    /// the span's length are dropped); <paramref name="wheelSteps"/> is the wheel's steps since the
    /// last call (positive away from the player). Never waits.
    /// </summary>
    int Take(Span<bool> leftButton, out int wheelSteps);
}
